using System.Numerics;
using Engine.Core;
using Engine.Ui;
using Game.Core;
using Game.Net.Login;
using Game.Ui;
using Game.Ui.Theme;
using R3;

namespace Game.Net.LoginScene;

/// <summary>
/// The confirm popup of the login's prompts (update, maintenance, asset error, repair): a title, a
/// text, and the confirm, cancel and close buttons the prompt asks for, in the prompt's size.
/// </summary>
public sealed class LoginConfirmPopup : PopupContainer
{
    public Node? body;
    public Text? titleText;
    public Text? contextText;
    public Button? confirmButton;
    public Button? cancelButton;
    public Button? closeButton;

    LoginPrompt? _prompt;

    public LoginConfirmPopup(IServiceProvider diContainer) : base(diContainer)
    {
        // The gates must stay up and the other prompts wait for a button.
        isFullPagebuttonActive = false;
    }

    public LoginPrompt? Prompt => _prompt;

    public void Setup(LoginPrompt prompt)
    {
        _prompt = prompt;
        // The gates come without a title: the ribbon then names the popup a notice.
        if (titleText != null) titleText.Value = string.IsNullOrEmpty(prompt.Title) ? Localization.Get("LoginNoticeTitle") : prompt.Title;
        if (contextText != null)
        {
            contextText.Value = prompt.Text;
            contextText.FontSize = LoginPrompt.FontSize;
        }
        if (body != null) body.Size = new Vector2(LoginPrompt.Width, LoginPrompt.Height);
        confirmButton?.Node.SetActive(prompt.ShowConfirm);
        cancelButton?.Node.SetActive(prompt.ShowCancel);
        closeButton?.Node.SetActive(prompt.ShowClose);
        // One button alone sits in the middle.
        if (confirmButton != null) confirmButton.Node.AnchoredPosition = new Vector2(prompt.ShowCancel ? 125 : 0, 40);
    }

    public void OnClickConfirm()
    {
        if (_prompt == null) return;
        _prompt.Confirm();
        if (_prompt.CloseSelfAfterConfirm) OnClose();
    }

    protected override void Start()
    {
        base.Start();
        confirmButton?.OnClick.Subscribe(_ => OnClickConfirm()).AddTo(this);
        cancelButton?.OnClick.Subscribe(_ => OnClose()).AddTo(this);
        closeButton?.OnClick.Subscribe(_ => OnClose()).AddTo(this);
    }

    public static Node Build(TemplateContext ctx)
    {
        Node root = UI.Node(nameof(LoginConfirmPopup)).Stretch();
        var popup = ctx.Add<LoginConfirmPopup>(root);
        var body = LoginUi.PopupBody(root, "", LoginPrompt.Width, LoginPrompt.Height, out var title);
        popup.body = body;
        popup.titleText = title;

        var text = LoginUi.Label(body, "Context", "", TextRole.Body);
        text.Node.Stretch(40, 130, 40, 60);
        text.RichText = false; // gate texts come from the server
        popup.contextText = text;

        LoginUi.Button("CancelButton", Localization.Get("LoginCancel"), ButtonStyle.Secondary, 220, 76, out var cancel)
            .Anchor(AnchorPreset.Bottom).Pos(-125, 40).Under(body);
        LoginUi.Button("ConfirmButton", Localization.Get("LoginConfirm"), ButtonStyle.Primary, 220, 76, out var confirm)
            .Anchor(AnchorPreset.Bottom).Pos(125, 40).Under(body);
        LoginUi.CloseButton(out var close).Under(body);
        popup.cancelButton = cancel;
        popup.confirmButton = confirm;
        popup.closeButton = close;
        return root;
    }
}

using Engine.Core;
using Engine.Ui;
using Game.Core;
using Game.Net.Login;
using Game.Ui;
using Game.Ui.Theme;
using R3;

namespace Game.Net.LoginScene;

/// <summary>Asks whether to download the missing asset files, showing their total size; the opener closes it.</summary>
public sealed class LoginDownloadPopup : PopupContainer
{
    public Text? fileSizeText;
    public Button? confirmButton;
    public Button? cancelButton;

    /// <summary>True for confirm, false for cancel.</summary>
    public readonly Subject<bool> onConfirmCallback = new();

    public LoginDownloadPopup(IServiceProvider diContainer) : base(diContainer)
    {
        // Only the buttons answer: a tap beside the popup must not leave the login without an answer.
        isFullPagebuttonActive = false;
    }

    public void Setup(long fileSize)
    {
        if (fileSizeText != null) fileSizeText.Value = LoginDownloadText.SizeText(fileSize);
    }

    public void OnClickConfirmBtn() => onConfirmCallback.OnNext(true);

    public void OnClickCancelBtn() => onConfirmCallback.OnNext(false);

    protected override void Start()
    {
        base.Start();
        confirmButton?.OnClick.Subscribe(_ => OnClickConfirmBtn()).AddTo(this);
        cancelButton?.OnClick.Subscribe(_ => OnClickCancelBtn()).AddTo(this);
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        onConfirmCallback.Dispose();
    }

    public static Node Build(TemplateContext ctx)
    {
        Node root = UI.Node(nameof(LoginDownloadPopup)).Stretch();
        var popup = ctx.Add<LoginDownloadPopup>(root);
        var body = LoginUi.PopupBody(root, Localization.Get("LoginDownloadTitle"), 600, 400, out _);

        var message = LoginUi.Label(body, "Message", Localization.Get("LoginDownloadContent"), TextRole.Body);
        message.Node.Ui().Anchor(AnchorPreset.StretchTop).Height(90);
        message.Node.AnchoredPosition = new System.Numerics.Vector2(0, -70);
        message.Node.SizeDelta = message.Node.SizeDelta with { X = -60 };

        var well = Themed.Panel("SizeWell", PanelStyle.Inset).Anchor(AnchorPreset.Center).Pos(0, 10).Size(420, 64).Under(body).Node;
        popup.fileSizeText = LoginUi.Label(well, "FileSize", "", TextRole.Heading);
        popup.fileSizeText.Node.Stretch();
        popup.fileSizeText.Color = UiTheme.Colors.GoldLight;

        LoginUi.Button("CancelButton", Localization.Get("LoginCancel"), ButtonStyle.Secondary, 220, 76, out var cancel)
            .Anchor(AnchorPreset.Bottom).Pos(-125, 40).Under(body);
        LoginUi.Button("ConfirmButton", Localization.Get("LoginConfirm"), ButtonStyle.Primary, 220, 76, out var confirm)
            .Anchor(AnchorPreset.Bottom).Pos(125, 40).Under(body);
        popup.cancelButton = cancel;
        popup.confirmButton = confirm;
        return root;
    }
}

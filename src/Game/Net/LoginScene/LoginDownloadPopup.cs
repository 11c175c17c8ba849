/*
 * Asks the player to confirm an asset download and publishes the answer as a bool. Build makes the
 * tree and binds both buttons, Setup then fills in the size, and a tap sends true or false through
 * onConfirmCallback. The popup does not close itself on an answer: LoginPage takes the first
 * value, closes the popup and hands the answer to the login flow.
 */
using Engine.Core;
using Engine.Ui;
using Game.Core;
using Game.Net.Login;
using Game.Ui;
using Game.Ui.Common;
using Game.Ui.Theme;
using R3;

namespace Game.Net.LoginScene;

/// <summary>Asks whether to download the missing asset files, showing their total size; the opener closes it.</summary>
public sealed class LoginDownloadPopup : PopupContainer
{
    public Text? fileSizeText;
    public CommonButton? confirmButton;
    public CommonButton? cancelButton;

    /// <summary>True for confirm, false for cancel.</summary>
    public readonly Subject<bool> onConfirmCallback = new();

    public LoginDownloadPopup(IServiceProvider diContainer) : base(diContainer)
    {
        // Only the buttons answer: a tap beside the popup must not leave the login without an answer.
        isFullPagebuttonActive = false;
    }

    /// <summary>
    /// Runs after Build, which leaves the size label empty.
    /// </summary>
    public void Setup(long fileSize)
    {
        if (fileSizeText != null) fileSizeText.Value = LoginDownloadText.SizeText(fileSize);
    }

    /// <summary>
    /// The automatic login calls this too, so its tap takes the same path as a real one.
    /// </summary>
    public void OnClickConfirmBtn() => onConfirmCallback.OnNext(true);

    public void OnClickCancelBtn() => onConfirmCallback.OnNext(false);

    protected override void OnDestroy()
    {
        // Disposing the subject publishes no answer; the two click handlers are what send one.
        base.OnDestroy();
        onConfirmCallback.Dispose();
    }

    public static Node Build(TemplateContext ctx)
    {
        var (root, body) = PopupParts.Frame(nameof(LoginDownloadPopup), 600, 400);
        var popup = ctx.Add<LoginDownloadPopup>(root);
        PopupParts.Title(body).Value = Localization.Get("LoginDownloadTitle");

        var message = LoginUi.Label(body, "Message", Localization.Get("LoginDownloadContent"), TextRole.Body);
        message.Node.Ui().Anchor(AnchorPreset.StretchTop).Height(90);
        message.Node.AnchoredPosition = new System.Numerics.Vector2(0, -70);
        // The label is stretched across the body, so -60 is relative to its width: 600 - 60 = 540.
        // Changing X alone keeps the height of 90 set above.
        message.Node.SizeDelta = message.Node.SizeDelta with { X = -60 };

        var well = Themed.Panel("SizeWell", PanelStyle.Inset).Anchor(AnchorPreset.Center).Pos(0, 10).Size(420, 64).Under(body).Node;
        popup.fileSizeText = LoginUi.Label(well, "FileSize", "", TextRole.Heading);
        popup.fileSizeText.Node.Stretch();
        popup.fileSizeText.Color = UiTheme.Colors.GoldLight;

        // The centres lie 250 apart and the buttons are 220 wide, which leaves a gap of 30.
        var cancel = PopupParts.Button("CancelButton", Localization.Get("LoginCancel"), ButtonStyle.Secondary, 220, 76).Ui()
            .Anchor(AnchorPreset.Bottom).Pos(-125, 40).Under(body).Node;
        var confirm = PopupParts.Button("ConfirmButton", Localization.Get("LoginConfirm"), ButtonStyle.Primary, 220, 76).Ui()
            .Anchor(AnchorPreset.Bottom).Pos(125, 40).Under(body).Node;
        popup.cancelButton = cancel.GetComponent<CommonButton>();
        popup.confirmButton = confirm.GetComponent<CommonButton>();
        Clicks.Bind(cancel, popup.OnClickCancelBtn, popup);
        Clicks.Bind(confirm, popup.OnClickConfirmBtn, popup);
        return root;
    }
}

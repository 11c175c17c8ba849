/*
 * Builds the popup in which a guild member writes a recruiting text, and hands that text to a
 * callback. Setup stores the callback and empties the field, so it has to run before a confirm can
 * deliver anything. Confirming passes the input and the callback to GuildViews.ConfirmText, which
 * deals with the entered text.
 */
using Engine.Core;
using Engine.Ui;
using Game.Core;
using Game.Data.Guild;
using Game.Ui;
using Game.Ui.Common;
using Game.Ui.Theme;

namespace Game.Screens.Guild;

/// <summary>The recruiting text to post on the server channel; an empty text is refused inside the popup.</summary>
public sealed class GuildPostRecruitmentPopup(IServiceProvider diContainer, UserGuildManager userGuildManager) : PopupContainer(diContainer)
{
    public const int TextLimit = 60;

    public readonly UserGuildManager userGuildManager = userGuildManager;
    public InputField? input;
    public Text? titleText, placeholder;
    public CommonButton? confirmButton;
    public Action<string>? postAction;

    public void Setup(Action<string> onConfirm, string defaultText)
    {
        postAction = onConfirm;
        if (titleText != null) titleText.Value = Localization.Format("GuildPostRecruitmentPopupSubTitle", RichText.Escape(userGuildManager.currentGuildData.CurrentValue?.guildName));
        // The default text is only displayed as the placeholder; it is not entered into the field,
        // which starts empty.
        if (placeholder != null) placeholder.Value = string.IsNullOrEmpty(defaultText) ? Localization.Get("GuildPostRecruitmentPopupPlaceholder") : defaultText;
        // Clears what an earlier use may have left, without raising the field's change event.
        input?.SetTextWithoutNotify("");
    }

    public void OnClickConfirmButton() => GuildViews.ConfirmText(uiManager, Node, input, postAction);

    public static Node Build(TemplateContext ctx)
    {
        var (root, panel, popup, _) = PopupParts.Titled<GuildPostRecruitmentPopup>(ctx, nameof(GuildPostRecruitmentPopup), 620, 560, Localization.Get("GuildPostRecruitmentPopupTitle", "發布招募"));
        popup.titleText = GuildViews.Text(panel, "TitleText", 0, -90, 540, 40, TextRole.Secondary, TextAnchor.MiddleCenter, AnchorPreset.Top);
        popup.input = GuildViews.Input(panel, "Input", "", TextLimit, 0, -130, 540, 220, multiLine: true);
        // The placeholder's text component is taken from the input just built, so Setup can
        // replace its wording later.
        popup.placeholder = popup.input.Placeholder?.GetComponent<Text>();
        popup.confirmButton = GuildViews.Button(panel, "ConfirmButton", Localization.Get("GuildPostRecruitmentPopupConfirm", "發布"), ButtonStyle.Primary, 0, 60, 240, 70, AnchorPreset.Bottom);
        popup.confirmButton.onClick += popup.OnClickConfirmButton;
        return root;
    }
}

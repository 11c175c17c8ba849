/*
 * Offers one event with a button that leads to it and a button that declines. Build makes the node
 * tree and binds the close button; Setup comes after it, stores the close action and hooks the
 * redirect button, which it skips if none has been set. Both paths call OnClose before the
 * caller's action.
 */
using System.Numerics;
using Engine.Core;
using Engine.Ui;
using Game.Core;
using Game.Ui;
using Game.Ui.Common;
using Game.Ui.Theme;

namespace Game.Screens.Home.Welfare;

/// <summary>
/// A banner with a way to its event: the redirect button closes the popup and then runs the opener's action;
/// the close button closes it and then runs the close action. No screen opens it yet.
/// </summary>
public sealed partial class WelfareRedirectPopup(IServiceProvider diContainer) : PopupContainer(diContainer)
{
    public ThemedImage? banner;
    public Node? remainTimeObj;
    public Text? remainTimeText;
    public CommonButton? redirectBtn, closeBtn;
    Action? _clickCloseAction;

    public void Setup(BonusEventData? eventData, Action? redirectAction, Action? clickCloseAction)
    {
        // Kept in a field because Build binds the close button to OnClickCloseBtn before this
        // action is known.
        _clickCloseAction = clickCloseAction;
        if (redirectBtn != null)
            redirectBtn.onClick += () =>
            {
                OnClose();
                redirectAction?.Invoke();
            };
    }

    public void OnClickCloseBtn()
    {
        OnClose();
        _clickCloseAction?.Invoke();
    }

    public static Node Build(TemplateContext ctx)
    {
        var (root, panel) = PopupParts.Frame(nameof(WelfareRedirectPopup), 640, 520);
        var popup = ctx.Add<WelfareRedirectPopup>(root);
        PopupParts.Title(panel).Value = Localization.Get("Welfare_Redirect_Title", "活動推薦");
        // The banner takes 60 to 290 below the panel's top; the time box starts at 306, a gap of
        // 16.
        popup.banner = Themed.Image("Banner", BannerArt.For("WelfareRedirect", Localization.Get("Welfare_Redirect_Banner", "精彩活動"))).Anchor(AnchorPreset.Top)
            .Pivot(0.5f, 1).Pos(0, -60).Size(580, 230).Under(panel).Node.GetComponent<ThemedImage>();
        var remain = Themed.Panel("RemainTimeObj", PanelStyle.Inset).Anchor(AnchorPreset.Top).Pivot(0.5f, 1).Pos(0, -306).Size(420, 44).Under(panel).Node;
        popup.remainTimeText = Themed.Label("RemainTimeText", "", TextRole.Number, TextAnchor.MiddleCenter).Fill().Under(remain).Node.GetComponent<Text>();
        popup.remainTimeObj = remain;
        var go = EventParts.Button(panel, "RedirectBtn", Localization.Get("Welfare_Redirect_Go", "前往"), ButtonStyle.Primary, 240, 72, new Vector2(0.5f, 0), new Vector2(0, 36));
        popup.redirectBtn = go.GetComponent<CommonButton>();
        var close = PopupParts.Close(panel);
        popup.closeBtn = close.GetComponent<CommonButton>();
        // Only the close button is bound here; the redirect button gets its handler in Setup,
        // where its action is known.
        Clicks.Bind(close, popup.OnClickCloseBtn, popup);
        return root;
    }
}

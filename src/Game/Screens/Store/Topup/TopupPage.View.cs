/*
 * Builds the trees of the top-up tab, of a single step's panel and of the home page's top-up
 * popup. The tab's tree has only holders and two panel templates, since the tabs and panels depend
 * on the settings and are made in TopupPage.Setup. The popup builds its one panel straight away
 * and takes the buy button out of it. Texts that depend on the step start empty and are filled by
 * the panel's Setup.
 */
using Engine.Core;
using Engine.Ui;
using Game.Core;
using Game.Ui;
using Game.Ui.Common;
using Game.Ui.Theme;

namespace Game.Screens.Store.Topup;

// The top-up tab: the background (rose for the first top-up, violet after), the hero standing behind, the step tabs
// across the top and the step's panel in the lower half. A panel: its tips, a row of day icons, and the claim or buy
// button; the total top-up panel also has the progress bar and the time left.
public sealed partial class TopupPage
{
    /// <summary>
    /// Picked by place: OnClickTopupTabBar takes 0 for the first tab and 1 for all others, so the
    /// order must stay.
    /// </summary>
    static readonly Art[] Backgrounds =
    [
        new PanelArt(new ShapeStyle { Top = Color.Hex("#7A3155"), Bottom = Color.Hex("#2A1230"), Radius = 14, Edge = UiTheme.Colors.GoldDark, EdgeWidth = 2 }),
        new PanelArt(new ShapeStyle { Top = Color.Hex("#3C2F78"), Bottom = Color.Hex("#151233"), Radius = 14, Edge = UiTheme.Colors.GoldDark, EdgeWidth = 2 }),
    ];

    public static Node Build(TemplateContext ctx)
    {
        var root = UI.Node(nameof(TopupPage)).Fill().Node;
        var page = ctx.Add<TopupPage>(root);
        var bg = Themed.Image("Background", Backgrounds[0]).Fill().Stretch(0, 8, 8, 8).Under(root).Node;
        page.background = bg.GetComponent<ThemedImage>();
        page.backgroundSprites = Backgrounds;
        // Serves as the origin for the hero: the figure is parented here and shifted by the offset
        // that OnClickTopupTabBar passes, so moving this node moves both heroes.
        page.heroHolder = UI.Node("HeroHolder").Anchor(AnchorPreset.Center).Pos(200, 260).Size(10, 10).Under(root).Node;
        var tabs = UI.Row("TabBar", spacing: 8, alignment: TextAnchor.MiddleCenter).Anchor(AnchorPreset.StretchTop).Pivot(0.5f, 1).Pos(0, -18).Height(60).InsetX(8, 16).Under(root).Node;
        page.tabBar = tabs.AddComponent<TabBar>();
        page.tabBar.curTabbar = new R3.ReactiveProperty<TabBarCell?>(null);
        page.tabContainer = tabs;
        // The panel's root fills its parent, so this holder has to supply the height.
        page.panelHolder = UI.Node("PanelHolder").Anchor(AnchorPreset.StretchBottom).Pivot(0.5f, 0).Pos(0, 20).Height(TopupPanelCell.Height).InsetX(16, 24).Under(root).Node;
        // Both templates run the same builder; Setup uses this one for step 1 and the other for
        // the later steps.
        page.firstTopupPrefab = new UiTemplate("FirstTopupPanel", c => TopupPanelCell.Build(c, total: false));
        page.totalTopupPrefab = new UiTemplate("TotalTopupPanel", c => TopupPanelCell.Build(c, total: true));
        return root;
    }
}

public sealed partial class TopupPanelCell
{
    public const float Height = 470;

    /// <summary>
    /// With total false the time and progress fields stay null, and the panel's Setup skips them by
    /// its null checks. A new node made only for total needs the same check there.
    /// </summary>
    public static Node Build(TemplateContext ctx, bool total)
    {
        var root = Themed.Panel(total ? "TotalTopupPanel" : "FirstTopupPanel", PanelStyle.Dark).Fill().Node;
        var cell = ctx.Add<TopupPanelCell>(root);
        cell.tipsText = StoreSubViews.Label(root, "TipsText", "", TextRole.Heading, AnchorPreset.Top, 0, -20, 500, 50);
        if (total)
        {
            cell.remainTimeGroup = UI.Node("RemainTimeGroup").Anchor(AnchorPreset.Top).Pos(0, -72).Size(500, 36).Under(root).Node;
            cell.remainTimeText = StoreSubViews.Label(cell.remainTimeGroup, "RemainTimeText", "", TextRole.Secondary, AnchorPreset.Center, 0, 0, 500, 36);
            cell.slider = StoreSubViews.Bar(root, "Slider", AnchorPreset.Top, -40, -120, 380, 26);
            // The two numbers read as one, such as 300/600: this box ends at 170 + 45 = 215,
            // aligned right, where the goal's box begins at 250 - 35 = 215, aligned left. The
            // panel's Setup adds the slash to this text.
            cell.progressText = StoreSubViews.Label(root, "ProgressText", "", TextRole.Number, AnchorPreset.Top, 170, -120, 90, 34, TextAnchor.MiddleRight);
            cell.goalText = StoreSubViews.Label(root, "GoalText", "", TextRole.Number, AnchorPreset.Top, 250, -120, 70, 34, TextAnchor.MiddleLeft);
        }
        // The last inset keeps the icons clear of what stands above them. The tips end at 20 + 50
        // = 70, so 90 is enough; with the progress row, which ends at 120 + 34 = 154, it is 160.
        // The 120 clears the button, whose top is at 24 + 76 = 100.
        cell.dayHolder = UI.Row("DayHolder", spacing: 10, alignment: TextAnchor.MiddleCenter).Anchor(AnchorPreset.StretchAll).Stretch(16, 120, 16, total ? 160 : 90).Under(root).Node;
        cell.claimButton = StoreSubViews.Button(root, "ClaimButton", Localization.Get("Topup_Claim", "領取"), ButtonStyle.Confirm, AnchorPreset.Bottom, 0, 24, 260, 76, cell.OnClickClaim, cell);
        // A child of the claim button, so it disappears with it whatever its own state.
        cell.claimNotice = Themed.Image("Notice", new MaskArt(MaskShape.Circle, UiTheme.Colors.Notice, Color.White.Fade(0.9f))).Anchor(AnchorPreset.TopRight).Pos(-6, -6).Size(24, 24)
            .Under(cell.claimButton).Node;
        // Lies exactly over the claim button's place; the panel's Setup switches each of them from
        // the View.
        cell.buyButton = StoreSubViews.Button(root, "BuyButton", Localization.Get("Topup_Buy", "前往儲值"), ButtonStyle.Primary, AnchorPreset.Bottom, 0, 24, 260, 76, cell.OnClickBuy, cell);
        return root;
    }
}

public sealed partial class TopupPopup
{
    /// <summary>
    /// Chosen by TopupPopup.Setup: 0 for step 1, 1 for any other step.
    /// </summary>
    static readonly Art[] Backgrounds =
    [
        new PanelArt(new ShapeStyle { Top = Color.Hex("#7A3155"), Bottom = Color.Hex("#2A1230"), Radius = 18, Edge = UiTheme.Colors.Gold, EdgeWidth = 3 }),
        new PanelArt(new ShapeStyle { Top = Color.Hex("#3C2F78"), Bottom = Color.Hex("#151233"), Radius = 18, Edge = UiTheme.Colors.Gold, EdgeWidth = 3 }),
    ];

    public static Node Build(TemplateContext ctx)
    {
        var (root, panel) = PopupParts.Frame(nameof(TopupPopup), 640, 1000);
        var popup = ctx.Add<TopupPopup>(root);
        // The frame's own panel image serves as the background, so changing its Art repaints the
        // whole popup.
        var bg = panel.GetComponent<ThemedImage>()!;
        bg.Art = Backgrounds[0];
        popup.background = bg;
        popup.backgroundSprites = Backgrounds;
        popup.heroHolder = UI.Node("HeroHolder").Anchor(AnchorPreset.Center).Pos(240, 330).Size(10, 10).Under(panel).Node;
        var first = Themed.Panel("FirstTitle", PanelStyle.Header).Anchor(AnchorPreset.Top).Pos(0, -14).Size(420, 70).Under(panel).Node;
        Themed.Label("Text", Localization.Get("TopupPopup_FirstTitle", "首儲好禮"), TextRole.ButtonLabelOnGold).Fill().Under(first);
        popup.firstTitle = first;
        // Takes the same place as the first title and starts hidden; Setup shows exactly one of
        // the two.
        var general = Themed.Panel("GeneralTitle", PanelStyle.Header).Anchor(AnchorPreset.Top).Pos(0, -14).Size(420, 70).Active(false).Under(panel).Node;
        Themed.Label("Text", Localization.Get("TopupPopup_Title", "累積儲值"), TextRole.ButtonLabelOnGold).Fill().Under(general);
        popup.generalTitle = general;
        PopupParts.Close(panel, popup);
        var holder = UI.Node("PanelHolder").Anchor(AnchorPreset.StretchBottom).Pivot(0.5f, 0).Pos(0, 120).Height(TopupPanelCell.Height).InsetX(20, 20).Under(panel).Node;
        // Built without the total parts, so the popup shows neither time left nor progress, even
        // for a later step.
        popup.panel = TopupPanelCell.Build(ctx, total: false).GetComponent<TopupPanelCell>();
        popup.panel!.Node.SetParent(holder);
        // The popup's own button leads to the store: the panel has none of its own.
        popup.panel.buyButton?.Destroy();
        // The panel's Setup switches the buy button whenever the field is set, so the field must
        // not keep the destroyed node.
        popup.panel.buyButton = null;
        PopupParts.BottomButton(panel, "GoButton", Localization.Get("TopupPopup_Go", "前往儲值"), ButtonStyle.Primary, 300, 80, 24);
        // The button is looked up by the name given in the call above; the two names must stay the
        // same.
        Clicks.Bind(panel.FindDeep("GoButton"), popup.OnClick, popup);
        return root;
    }
}

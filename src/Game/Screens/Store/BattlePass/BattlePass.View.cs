/*
 * Builds the node trees for the battle-pass tab, its track block, the level rows, the purchase
 * popup and the server-reward popup with its rows. A Build method creates a root, attaches the
 * component to it through the TemplateContext, stores the nodes that change later in that
 * component's fields and returns the root. Texts that depend on data start empty or with a
 * placeholder, and the component's own logic fills them and switches the marks on and off
 * afterwards. Templates nest: the page wraps the block's Build, the block wraps the row's Build
 * and the server-reward popup wraps its bar's Build, so inner trees are made when the outer
 * component needs them.
 */
using System.Numerics;
using Engine.Core;
using Engine.Ui;
using Game.Core;
using Game.Core.Installers;
using Game.Ui;
using Game.Ui.Common;
using Game.Ui.Images;
using Game.Ui.Lists;
using Game.Ui.Theme;

namespace Game.Screens.Store.BattlePass;

// The battle-pass tab: the three track tabs across the top and the track's block below: the banner (a downloaded
// picture over a themed ribbon), the grade tabs, the hints, the purchase and benefit buttons, and the level rows.
public sealed partial class BattlePassPage
{
    /// <summary>
    /// BattlePassPage reads a tab's index as a BattlePassType, so the order of these entries has to
    /// keep agreeing with that enum's values. The key goes to Localization.Get together with the
    /// label beside it.
    /// </summary>
    static readonly (string key, string label)[] Tracks = [("BattlePassTab_NormalBattle", "主線"), ("BattlePassTab_HardBattle", "困難"), ("BattlePassTab_Tower", "爬塔")];

    /// <summary>
    /// Only the tabs and an empty holder are built here; the block for a track is instantiated into
    /// the holder by Setup when a tab becomes current.
    /// </summary>
    public static Node Build(TemplateContext ctx)
    {
        var root = UI.Node(nameof(BattlePassPage)).Fill().Node;
        var page = ctx.Add<BattlePassPage>(root);
        var tabs = UI.Row("TrackTabs", spacing: 8, alignment: TextAnchor.MiddleCenter).Anchor(AnchorPreset.StretchTop).Pivot(0.5f, 1).Pos(0, -14).Height(60).InsetX(6, 14).Under(root).Node;
        var bar = StoreSubViews.Tabs(tabs, Tracks.Select(t => Localization.Get(t.key, t.label)), 150, 56);
        page.tabBar = bar;
        // The top inset of 86 clears the tab row, which starts 14 below the top and is 60 high: 14
        // + 60 = 74, leaving a gap of 12.
        page.blockHolder = UI.Node("BlockHolder").Fill().Stretch(0, 8, 8, 86).Under(root).Node;
        // Kept as a template rather than a built node because each change of track destroys the
        // old block and instantiates another from it.
        page.battlePassPrefab = new UiTemplate(nameof(BattlePass), BattlePass.Build);
        return root;
    }
}

public sealed partial class BattlePass
{
    /// <summary>
    /// The block is stacked by fixed offsets from the top: the banner takes 0 to 150, the grade
    /// tabs 164 to 220, the grade heading starts at 228 and the list well at 276. Changing one
    /// height means moving everything below it.
    /// </summary>
    public static Node Build(TemplateContext ctx)
    {
        var root = UI.Node(nameof(BattlePass)).Fill().Node;
        var block = ctx.Add<BattlePass>(root);
        var banner = Themed.Panel("Banner", PanelStyle.Header).Anchor(AnchorPreset.StretchTop).Pivot(0.5f, 1).Pos(0, 0).Height(150).InsetX(6, 6).Under(root).Node;
        // Replaces the art that the Header style gave this one panel, leaving the shared style
        // untouched for other panels.
        banner.GetComponent<ThemedImage>()!.Art = new PanelArt(new ShapeStyle { Top = Color.Hex("#7B4FC2"), Bottom = Color.Hex("#2B1A52"), Radius = 14, Edge = UiTheme.Colors.Gold, EdgeWidth = 2 });
        // The picture starts fully transparent, so the ribbon behind it is what shows until a
        // texture is loaded. It is parented before the texts and buttons so that they lie over it.
        var picture = Themed.Image("BannerImage", new MaskArt(MaskShape.Circle, Color.Clear)).Fill().Under(banner).Node;
        // Loading on awake is off because the path contains the track's name, which is known only
        // when BattlePass.Setup runs and calls LoadTex.
        block.bannerImage = picture.AddComponent(new ImageFromFile { awakeLoad = false, resizeBytexture = false, ui1 = picture.GetComponent<ThemedImage>() });
        block.bannerText = StoreSubViews.Label(banner, "BannerText", "", TextRole.Display, AnchorPreset.Left, 24, 18, 360, 70, TextAnchor.MiddleLeft);
        block.hintsText = StoreSubViews.Label(banner, "HintsText", "", TextRole.Body, AnchorPreset.Left, 24, -38, 380, 40, TextAnchor.MiddleLeft);
        // The right column, top to bottom: the price, the benefits and, in the banner's own space under them, the count.
        block.purchaseButton = StoreSubViews.Button(banner, "PurchaseButton", "", ButtonStyle.Primary, AnchorPreset.Right, -14, 42, 150, 52, block.OnClickPurchaseButton, block, 22);
        // Shares the exact place and size of the purchase button. ShowPurchased activates at most
        // one of the two, so they do not overlap on screen once a grade is selected.
        block.purchasedButton = StoreSubViews.Button(banner, "PurchasedButton", Localization.Get("BattlePassPurchased", "已購買"), ButtonStyle.Disabled, AnchorPreset.Right, -14, 42, 150, 52,
            () => { }, block, 22);
        // A word in a button's place, not a button: drawn grey, it took a tap and did nothing.
        block.purchasedButton.GetComponent<CommonButton>()!.SetEnable(false);
        // Hidden until SwitchPage has looked up the grade's record; without a record the grade
        // counts as not purchased.
        block.purchasedButton.SetActive(false);
        StoreSubViews.Button(banner, "ServerRewardButton", Localization.Get("BattlePassServerReward", "全服福利"), ButtonStyle.Secondary, AnchorPreset.Right, -14, -8, 150, 40,
            block.OnClickServerRewardButton, block, 20);
        block.purchaseCountText = StoreSubViews.Label(banner, "PurchaseCountText", "", TextRole.Caption, AnchorPreset.Right, -14, -48, 170, 24);

        var grades = UI.Row("GradeTabs", spacing: 6, alignment: TextAnchor.MiddleCenter).Anchor(AnchorPreset.StretchTop).Pivot(0.5f, 1).Pos(0, -164).Height(56).InsetX(6, 6).Under(root).Node;
        // The bar starts without cells, since the grades come from the track's settings.
        // SetupTabBar creates them under this same row, which is why the row is also kept as
        // gradeContainer.
        block.gradeBar = grades.AddComponent<TabBar>();
        // Starting from null means that the first real tab is a change of value, and that change
        // is what makes the subscription in SetupTabBar call SwitchPage.
        block.gradeBar.curTabbar = new R3.ReactiveProperty<TabBarCell?>(null);
        block.gradeContainer = grades;
        block.currentTabText = StoreSubViews.Label(root, "CurrentTabText", "", TextRole.Heading, AnchorPreset.Top, 0, -228, 400, 40);

        var well = Themed.Panel("ListWell", PanelStyle.Inset).Fill().Stretch(6, 4, 6, 276).Under(root).Node;
        // The item size comes from the row's own constants, so a change of row size reaches the
        // list without an edit here.
        block.scrollview = StoreSubViews.List(ctx, well, "LevelList", new Vector2(BattlePassCell.Width, BattlePassCell.Height), 10);
        block.cellPrefab = new UiTemplate(nameof(BattlePassCell), BattlePassCell.Build);
        return root;
    }
}

public sealed partial class BattlePassCell
{
    /// <summary>
    /// Read by the row's panel and by the list that lays the rows out. The title and both reward
    /// slots are placed by fixed offsets, so a new Width or Height needs those checked too.
    /// </summary>
    public const float Width = 540, Height = 150;

    /// <summary>
    /// Children are added from back to front: the reward slots first, their claimed marks over the
    /// icons, and the lock cover last over the whole row.
    /// </summary>
    public static Node Build(TemplateContext ctx)
    {
        var root = Themed.Panel(nameof(BattlePassCell), PanelStyle.Card).Size(Width, Height).Node;
        root.AddComponent<FadeGroup>();
        var cell = ctx.Add<BattlePassCell>(root);
        cell.titleText = StoreSubViews.Label(root, "TitleText", "", TextRole.Heading, AnchorPreset.Left, 16, 0, 150, 60, TextAnchor.MiddleLeft);
        var free = Themed.Panel("FreeSlot", PanelStyle.Inset).Anchor(AnchorPreset.Left).Pos(180, 0).Size(150, 130).Under(root).Node;
        StoreSubViews.Label(free, "FreeLabel", Localization.Get("BattlePassFree", "免費"), TextRole.Caption, AnchorPreset.Top, 0, -2, 140, 24);
        // Only an empty holder is made here; BattlePassCell.Icon destroys and recreates its
        // content each time the row is given a level.
        cell.basicIconHolder = StoreSubViews.Holder(free, "BasicIcon", AnchorPreset.Center, 0, -10, 96);
        cell.basicClaimed = Mark(free, "BasicClaimed");
        var deluxe = Themed.Panel("DeluxeSlot", PanelStyle.Inset).Anchor(AnchorPreset.Left).Pos(350, 0).Size(170, 130).Under(root).Node;
        deluxe.GetComponent<ThemedImage>()!.Art = new PanelArt(UiTheme.Style(PanelStyle.Inset) with { Edge = UiTheme.Colors.Gold, EdgeWidth = 2 });
        StoreSubViews.Label(deluxe, "DeluxeLabel", Localization.Get("BattlePassDeluxe", "進階"), TextRole.Caption, AnchorPreset.Top, 0, -2, 160, 24);
        cell.deluxeIconHolder = StoreSubViews.Holder(deluxe, "DeluxeIcon", AnchorPreset.Center, 0, -10, 96);
        cell.deluxeClaimed = Mark(deluxe, "DeluxeClaimed");
        // Built active, and hidden by BattlePassCell.Setup once the holder says that the pass is
        // purchased. It is separate from the lock cover, which depends on the level being
        // unlocked.
        var dlock = Themed.Image("DeluxeLock", new EmblemArt(MaskShape.Shield, UiTheme.Colors.TextMuted, UiTheme.Colors.Darker(UiTheme.Colors.TextMuted, 0.5f), "鎖"))
            .Anchor(AnchorPreset.TopRight).Pos(-4, -4).Size(40, 46).Under(deluxe).Node;
        cell.deluxeLock = dlock;
        // Fills the row above both reward slots, so a tap on a locked row lands on the cover and
        // shows the not-unlocked alert instead of reaching an icon. It starts hidden and Setup
        // decides per level.
        var cover = Themed.Panel("LockCover", PanelStyle.Dim).Fill().Active(false).Under(root).Node;
        PopupParts.Tappable(cover, inScrollList: true);
        Clicks.Bind(cover, cell.OnClickLockButton, cell);
        Themed.Image("LockIcon", new EmblemArt(MaskShape.Shield, UiTheme.Colors.TextSecondary, UiTheme.Colors.Darker(UiTheme.Colors.TextSecondary, 0.5f), "鎖")).Anchor(AnchorPreset.Center).Size(60, 70).Under(cover);
        cell.lockCover = cover;
        return root;
    }

    /// <summary>
    /// A dimmed overlay with a check, filling the slot it is given. Call it after the slot's icon
    /// holder is added, or the icon would lie over the mark. It starts inactive and
    /// BattlePassCell.Setup shows it for a claimed reward.
    /// </summary>
    static Node Mark(Node parent, string name)
    {
        var mark = Themed.Panel(name, PanelStyle.Dim).Fill().Active(false).Under(parent).Node;
        Themed.Image("Check", new EmblemArt(MaskShape.Check, UiTheme.Colors.Positive, UiTheme.Colors.Darker(UiTheme.Colors.Positive, 0.5f))).Anchor(AnchorPreset.Center).Size(64, 64).Under(mark);
        return mark;
    }
}

public sealed partial class BattlePassPurchasePopup
{
    /// <summary>
    /// The title is built empty and the title and price texts are handed to the popup's fields,
    /// because both depend on the track and grade being sold.
    /// </summary>
    public static Node Build(TemplateContext ctx)
    {
        var (root, panel, popup, title) = PopupParts.Titled<BattlePassPurchasePopup>(ctx, nameof(BattlePassPurchasePopup), 600, 560, "");
        popup.titleText = title;
        StoreSubViews.Label(panel, "Description", Localization.Get("BattlePassPurchaseDescription", "購買後解鎖本階全部進階獎勵"), TextRole.Body, AnchorPreset.Top, 0, -80, 520, 44);
        // The two slots mirror each other around the centre: at x = -130 and 130 with a width of
        // 200, their inner edges are at -30 and 30, a gap of 60.
        foreach (var (name, caption, x) in new[] { ("TotalIcon", Localization.Get("BattlePassPurchaseTotal", "總計可得"), -130f), ("InstantIcon", Localization.Get("BattlePassPurchaseInstant", "立即獲得"), 130f) })
        {
            var slot = Themed.Panel(name + "Slot", PanelStyle.Inset).Anchor(AnchorPreset.Center).Pos(x, 10).Size(200, 200).Under(panel).Node;
            StoreSubViews.Label(slot, "Caption", caption, TextRole.Secondary, AnchorPreset.Top, 0, -6, 190, 34);
            var holder = StoreSubViews.Holder(slot, name, AnchorPreset.Center, 0, -14, 110);
            // The slot's name decides which field receives the holder, so renaming "TotalIcon" in
            // the array alone would send both holders to instantIcon and leave totalIcon null.
            if (name == "TotalIcon") popup.totalIcon = holder;
            else popup.instantIcon = holder;
        }
        // The button names the price: the popup is the purchase's confirmation.
        var buy = PopupParts.BottomButton(panel, "PurchaseButton", Localization.Get("BattlePassPurchaseConfirm", "購買"), ButtonStyle.Primary, 260, 76, 30);
        // The price text is the button's own label, found by node name; if no such node exists the
        // field stays null.
        popup.priceText = buy.FindDeep("Label")?.GetComponent<Text>();
        Clicks.Bind(buy, popup.OnClickPurchaseButton, popup);
        return root;
    }
}

public sealed partial class BattlePassServerRewardPopup
{
    /// <summary>
    /// The title is fixed here because it is the same for every track. The count starts at "0", and
    /// the bars are made later from barPrefab.
    /// </summary>
    public static Node Build(TemplateContext ctx)
    {
        var (root, panel, popup, title) = PopupParts.Titled<BattlePassServerRewardPopup>(ctx, nameof(BattlePassServerRewardPopup), 620, 900, "");
        title.Value = Localization.Get("BattlePassServerRewardTitle", "全服購買福利");
        StoreSubViews.Label(panel, "CountCaption", Localization.Get("BattlePassServerRewardCountCaption", "全服購買次數"), TextRole.Secondary, AnchorPreset.Top, -60, -70, 240, 40, TextAnchor.MiddleRight);
        popup.purchaseCountText = StoreSubViews.Label(panel, "PurchaseCountText", "0", TextRole.Number, AnchorPreset.Top, 136, -70, 120, 40, TextAnchor.MiddleLeft);
        var well = Themed.Panel("ListWell", PanelStyle.Inset).Fill().Stretch(16, 24, 16, 110).Under(panel).Node;
        popup.scrollview = StoreSubViews.List(ctx, well, "BarList", new Vector2(BattlePassServerRewardBar.Width, BattlePassServerRewardBar.Height), 10);
        popup.barPrefab = new UiTemplate(nameof(BattlePassServerRewardBar), BattlePassServerRewardBar.Build);
        return root;
    }
}

public sealed partial class BattlePassServerRewardBar
{
    /// <summary>
    /// Shared by the bar's panel and the popup's list, so both agree on the row size.
    /// </summary>
    public const float Width = 560, Height = 150;

    public static Node Build(TemplateContext ctx)
    {
        var root = Themed.Panel(nameof(BattlePassServerRewardBar), PanelStyle.Card).Size(Width, Height).Node;
        var bar = ctx.Add<BattlePassServerRewardBar>(root);
        bar.titleText = StoreSubViews.Label(root, "TitleText", "", TextRole.Heading, AnchorPreset.TopLeft, 16, -8, 300, 36, TextAnchor.MiddleLeft);
        // Three holders of 96 at a step of 104 leave 8 between them: x is 16, 120 and 224 for i =
        // 0, 1 and 2. More rewards than three would have no holder.
        bar.rewardIcons = Enumerable.Range(0, 3).Select(i => StoreSubViews.Holder(root, "RewardIcon" + i, AnchorPreset.Left, 16 + i * 104, -16, 96)).ToArray();
        // The claim button, the unfinished mark and the claimed mark share one place at the right
        // edge and are all built active, so showing a row properly means leaving just one of them
        // on.
        bar.claimButton = StoreSubViews.Button(root, "ClaimButton", Localization.Get("BattlePassServerRewardClaim", "領取"), ButtonStyle.Confirm, AnchorPreset.Right, -16, 0, 150, 64, bar.OnClickClaim, bar);
        var unfinished = Themed.Panel("UnfinishedMark", PanelStyle.Inset).Anchor(AnchorPreset.Right).Pos(-16, 0).Size(150, 60).Under(root).Node;
        Themed.Label("Label", Localization.Get("BattlePassServerRewardUnfinished", "未達成"), TextRole.Secondary).Fill().Under(unfinished);
        bar.unfinishedMark = unfinished;
        var claimed = Themed.Panel("ClaimedMark", PanelStyle.Toast).Anchor(AnchorPreset.Right).Pos(-16, 0).Size(150, 60).Under(root).Node;
        Themed.Label("Label", Localization.Get("BattlePassServerRewardClaimed", "已領取"), TextRole.Heading).Fill().Under(claimed);
        bar.claimedMark = claimed;
        return root;
    }
}

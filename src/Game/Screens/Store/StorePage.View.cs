/*
 * Builds the node trees of the store page and of the package store inside it, and stores the nodes
 * that the page's logic needs in its fields. The page tree holds just the header, the tab column
 * and an empty container; sub pages are handed over as templates, so their trees are made when
 * StorePage.SwitchPage instantiates them. The package store's tree is one such template. In both
 * trees the order of the tab table decides the order of the bar's cells, and Setup and SwitchPage
 * read that place as an enum value.
 */
using System.Numerics;
using Engine.Core;
using Engine.Ui;
using Game.Core;
using Game.Core.Installers;
using Game.Screens.Store.Packages;
using Game.Ui;
using Game.Ui.Common;
using Game.Ui.Lists;
using Game.Ui.Theme;

namespace Game.Screens.Store;

// The store's tree: the header with the heart button, the six tabs down the left and the sub page beside them; a
// tab whose page is not built shows the empty area. The package store: its inner tabs across the top and the list.
public sealed partial class StorePage
{
    /// <summary>
    /// The page container starts at 132 + 12 = 144 and the tabs are 132 - 8 = 124 wide, so a change
    /// here moves both.
    /// </summary>
    public const float SideWidth = 132;

    /// <summary>
    /// Row i becomes cell i of the left bar, which StorePage casts to StoreSubPage: row 2 is
    /// PackageStore. Move a row only together with its enum value, and keep the triggered packages
    /// first, because Build takes cell 0 as triggerTab.
    /// </summary>
    static readonly (string key, string label, string glyph, MaskShape shape, string color)[] Tabs =
    [
        ("StorePage_Tab_Trigger", "限時禮包", "限", MaskShape.Diamond, "#E8574F"),
        ("StorePage_Tab_Exchange", "兌換商店", "兌", MaskShape.Hexagon, "#5B8CE0"),
        ("StorePage_Tab_Package", "禮包商城", "禮", MaskShape.Shield, "#E8B54A"),
        ("StorePage_Tab_MonthlyCard", "月卡", "月", MaskShape.Circle, "#5AD999"),
        ("StorePage_Tab_BattlePass", "通行證", "證", MaskShape.Star, "#B065D6"),
        ("StorePage_Tab_TopUp", "儲值活動", "儲", MaskShape.Circle, "#E07FC0"),
    ];

    public static Node Build(TemplateContext ctx)
    {
        var root = PageParts.Root(nameof(StorePage));
        var page = ctx.Add<StorePage>(root);
        var title = PageParts.Header(root, page, Localization.Get("StorePage_Title", "商店"));
        var heart = PopupParts.Button("HeartUpgradeButton", "♥", ButtonStyle.Secondary, 76, 64);
        heart.AnchorMin = heart.AnchorMax = heart.Pivot = new Vector2(1, 0.5f);
        heart.AnchoredPosition = new Vector2(-18, 0);
        // The title's parent is the header, so the button is placed against the header's right
        // edge, 18 inside it.
        heart.SetParent(title.Node.Parent);
        Clicks.Bind(heart, page.OnClickHeartUpgradeButton, page);

        var bar = StoreParts.SideBar(root, SideWidth, 10, 7);
        var side = bar.Node;
        for (int i = 0; i < Tabs.Length; i++)
        {
            var t = Tabs[i];
            var cell = PopupParts.IconTab("Tab" + i, Localization.Get(t.key, t.label), t.glyph, t.shape, Color.Hex(t.color), SideWidth - 8, 118);
            cell.SetParent(side);
            var tab = cell.GetComponent<TabBarCell>()!;
            bar.cells.Add(tab);
            tab.SetupEditor(bar);
        }
        page.leftBar = bar;
        page.triggerTab = bar.cells[0].Node;
        page.pageContainer = UI.Node("PageContainer").Fill().Stretch(SideWidth + 12, 0, 0, PageParts.HeaderHeight).Under(root).Node;
        // Half of SideWidth to the right (66) centres the label in the space beside the tabs. It
        // starts hidden; SwitchPage shows it for a tab without a template.
        page.emptyArea = Themed.Label("EmptyArea", Localization.Get("StorePage_Empty", "敬請期待"), TextRole.Secondary, TextAnchor.MiddleCenter)
            .Anchor(AnchorPreset.Center).Pos(SideWidth / 2, 0).Size(420, 60).Active(false).Under(root).Node;
        page.packageStorePrefab = new UiTemplate(nameof(PackageStore), BuildPackageStore);
        page.exchangeStorePrefab = new UiTemplate(nameof(ExchangeStore), ExchangeStore.Build);
        // A template still null after this call is allowed: SwitchPage then shows the empty area
        // for that tab.
        AddPassCardTopupTriggerPrefabs(page);
        return root;
    }

    /// <summary>
    /// Same rule as the left tabs: the place of a row is its PackageStoreSubPageIndex, so 1 is
    /// GemStore and 4 is DailyWish.
    /// </summary>
    static readonly (string key, string label)[] InnerTabs =
    [
        ("PackageStore_Tab_Newbie", "新手"), ("PackageStore_Tab_GemStore", "鑽石"), ("PackageStore_Tab_Package", "禮包"),
        ("PackageStore_Tab_Topup", "儲值"), ("PackageStore_Tab_DailyWish", "許願"),
    ];

    static Node BuildPackageStore(TemplateContext ctx)
    {
        var root = UI.Node(nameof(PackageStore)).Fill().Node;
        var store = ctx.Add<PackageStore>(root);
        var tabs = UI.Row("TabBar", spacing: 8, alignment: TextAnchor.MiddleCenter).Anchor(AnchorPreset.StretchTop).Pivot(0.5f, 1).Pos(0, -14).Height(64).InsetX(4, 12).Under(root).Node;
        var bar = tabs.AddComponent<TabBar>();
        // Made here with no current cell, so that PackageStore.Start finds a property to subscribe
        // to even when Setup has not run.
        bar.curTabbar = new R3.ReactiveProperty<TabBarCell?>(null);
        foreach (var (key, label) in InnerTabs)
        {
            var cell = PopupParts.TextTab("InnerTab" + bar.cells.Count, Localization.Get(key, label), 104, 58);
            cell.Node.SetParent(tabs);
            // Each inner tab gets a hidden dot, but the store keeps just the two that SetNotice
            // switches.
            cell.tipPoint = Themed.Image("TipPoint", new MaskArt(MaskShape.Circle, UiTheme.Colors.Notice, Color.White.Fade(0.9f))).Anchor(AnchorPreset.TopRight)
                .Pivot(0.5f, 0.5f).Pos(-8, -8).Size(22, 22).Active(false).Under(cell.Node).Node;
            bar.cells.Add(cell);
            cell.SetupEditor(bar);
        }
        store.tabBar = bar;
        store.newbieTab = bar.cells[(int)PackageStoreSubPageIndex.Newbie].Node;
        store.gemStoreTabNotice = bar.cells[(int)PackageStoreSubPageIndex.GemStore].tipPoint;
        store.packageNotice = bar.cells[(int)PackageStoreSubPageIndex.PackageStore].tipPoint;

        // The tab row ends 14 + 64 = 78 below the top, so the inset of 92 leaves a gap of 14 above
        // the list.
        var well = Themed.Panel("ListWell", PanelStyle.Inset).Fill().Stretch(0, 12, 12, 92).Under(root).Node;
        var list = UIScrollModule.Build(ctx, "PackageList", new Vector2(PackageCell.Width + 16, 1000), new Vector2(PackageCell.Width, PackageCell.Height), new Vector2(0, 12),
            new Padding(8, 8, 10, 10));
        var view = list.Node;
        view.SetParent(well);
        view.AnchorMin = new Vector2(0.5f, 0);
        view.AnchorMax = new Vector2(0.5f, 1);
        view.Pivot = new Vector2(0.5f, 0.5f);
        // With the anchors stretched from bottom to top, the height is the well's less 8, whatever
        // height the list was built with. The width is one cell plus the 8 of padding on either
        // side.
        view.SizeDelta = new Vector2(PackageCell.Width + 16, -8);
        view.AnchoredPosition = Vector2.Zero;
        // The sub page sits on the well itself, so switching its node hides or shows the list and
        // the empty hint together.
        var sub = ctx.Add<PackageStoreSubPage>(well);
        sub.scrollview = list;
        sub.packageCell = StoreParts.Template(ctx, InjectedObjectID.PackageCell, PackageCell.Build);
        sub.emptyHint = Themed.Label("EmptyHint", Localization.Get("PackageStore_Empty", "目前沒有可購買的禮包"), TextRole.Secondary, TextAnchor.MiddleCenter)
            .Anchor(AnchorPreset.Center).Size(420, 60).Active(false).Under(well).Node;
        store.packageStoreSubPage = sub;
        // The gem store and the daily wish: inner pages of their own, shown by their tabs.
        store.gemStorePage = GemStore.Build(ctx, root);
        store.dailyWishPage = Game.Screens.Store.DailyWish.DailyWish.Build(ctx, root);
        // Used by the gem store and daily wish tabs when their page is null; an empty package list
        // shows the sub page's own hint instead.
        store.emptyArea = Themed.Label("EmptyArea", Localization.Get("StorePage_Empty", "敬請期待"), TextRole.Secondary, TextAnchor.MiddleCenter)
            .Anchor(AnchorPreset.Center).Size(420, 60).Active(false).Under(root).Node;
        return root;
    }
}

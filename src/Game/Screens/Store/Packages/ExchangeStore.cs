/*
 * Runs the store's exchange tab: a row of inner tabs, one per store on display, above a body that
 * holds one shared item-pool page and the skin store. Build makes the nodes and the tab template;
 * Start then fills the tab bar from the stores and subscribes to the current tab, and each change
 * goes through SwitchPage, which hides the old page and sets up the chosen one.
 * ExchangeStoreSubPagePrefab is reused for every pool store, so its rows are replaced at each
 * switch. Purchases are sent by the cells; their replies arrive here through the store manager's
 * subject.
 */
using System.Numerics;
using Engine.Core;
using Engine.Ui;
using Game.Core;
using Game.Data.Economy;
using Game.Screens.Store.Skins;
using Game.Settings;
using Game.Ui;
using Game.Ui.Common;
using Game.Ui.Lists;
using Game.Ui.Theme;
using R3;

namespace Game.Screens.Store.Packages;

/// <summary>
/// The store page's exchange tab: an inner tab per exchange store on offer, each its item pool under its currencies;
/// the skin store (id 5) shows its skins instead. It shows the rewards of every exchange purchase reply.
/// </summary>
public sealed class ExchangeStore(IServiceProvider services, UIManager uiManager, UserStoreManager userStoreManager) : Component
{
    /// <summary>
    /// Ids compared with storeId: the first marks the tab that carries the notice point, the second
    /// the store that opens the skin page.
    /// </summary>
    public const int NoticeStoreId = 3, SkinStoreId = 5;

    public TabBar? tabBar;
    public Node? tabBarContent;
    public UiTemplate? tabbarCell;
    public List<StoreSetting> storeSettings = new();
    public ExchangeStoreSubPagePrefab? exchangePageSubPagePrefab;
    public SkinStore? skinStore;
    public Node? exchangeStoreNotice, _curPageObj;

    protected override void Start()
    {
        // Read once, and tabs refer to it by index, so the list must keep its order while the tabs
        // live.
        storeSettings = userStoreManager.GetDisplayStores();
        if (tabBar != null && tabBarContent != null && tabbarCell != null)
        {
            for (int i = 0; i < storeSettings.Count; i++)
            {
                var cell = tabbarCell.Instantiate(services, tabBarContent).GetComponentInChildren<TabBarCell>(includeInactive: true);
                if (cell == null) continue;
                // The index is the store's place in storeSettings, not the tab's place in the bar.
                // The two differ after a template without a TabBarCell is skipped, and SwitchPage
                // needs the store's.
                cell.index = i;
                cell._tabBar = tabBar;
                if (cell.text != null) cell.text.Value = Localization.Get("StoreName_" + storeSettings[i].storeId);
                if (storeSettings[i].storeId == NoticeStoreId) exchangeStoreNotice = cell.tipPoint;
                tabBar.cells.Add(cell);
                cell.SetupEditor(tabBar);
            }
            // Build has normally made the property already; replacing it would cut off whoever
            // subscribed to it before.
            tabBar.curTabbar ??= new ReactiveProperty<TabBarCell?>(null);
            // Set before subscribing: a ReactiveProperty hands its current value to a new
            // subscriber, so the first store opens at once. With no tabs the value stays null and
            // no page opens.
            if (tabBar.cells.Count > 0) tabBar.curTabbar.Value = tabBar.cells[0];
            tabBar.curTabbar.Subscribe(cell =>
            {
                if (cell != null) SwitchPage(cell.index);
            }).AddTo(this);
        }
        // One subscription covers purchases from all exchange cells, which alert on the reply but
        // leave its rewards to this screen. The notice is worked out again because a purchase can
        // change it.
        userStoreManager.OnPurchaseSubject.Subscribe(reply =>
        {
            StoreLists.ShowRewards(services, uiManager, reply.rewards);
            SetNotice();
        }).AddTo(this);
        SetNotice();
    }

    public StoreSetting? Current { get; private set; }

    public void SwitchPage(int index)
    {
        // The old page is hidden before the index is checked, so an index out of range leaves no
        // page showing and Current as it was.
        _curPageObj?.SetActive(false);
        if (index < 0 || index >= storeSettings.Count) return;
        Current = storeSettings[index];
        if (Current.storeId == SkinStoreId && skinStore != null)
        {
            _curPageObj = skinStore.Node;
            _curPageObj.SetActive(true);
            skinStore.Setup(Current);
        }
        else if (exchangePageSubPagePrefab != null)
        {
            _curPageObj = exchangePageSubPagePrefab.Node;
            // Activated before Setup because a PackageCell starts its layout routine only while
            // active in the hierarchy.
            _curPageObj.SetActive(true);
            exchangePageSubPagePrefab.Setup(Current);
        }
    }

    /// <summary>
    /// Does nothing when the notice store is not on display, as no tab has then supplied its tip
    /// point.
    /// </summary>
    public void SetNotice() => exchangeStoreNotice?.SetActive(userStoreManager.ExchangeTapHasNoticePoint());

    // The tabs across the top, the shared item-pool page and the skin store below them, both hidden until chosen.
    public static Node Build(TemplateContext ctx)
    {
        var root = UI.Node(nameof(ExchangeStore)).Fill().Node;
        var store = ctx.Add<ExchangeStore>(root);
        var tabs = UI.Row("TabBar", spacing: 8, alignment: TextAnchor.MiddleCenter).Anchor(AnchorPreset.StretchTop).Pivot(0.5f, 1).Pos(0, -14).Height(64).InsetX(4, 12).Under(root).Node;
        var bar = tabs.AddComponent<TabBar>();
        bar.curTabbar = new ReactiveProperty<TabBarCell?>(null);
        store.tabBar = bar;
        store.tabBarContent = tabs;
        // Runs once for each store in Start. Four tabs of 128 with three gaps of 8 take 536.
        store.tabbarCell = new UiTemplate("ExchangeStoreTab", _ =>
        {
            // Four stores fit across the page.
            var cell = PopupParts.TextTab("ExchangeStoreTab", "", 128, 58);
            cell.tipPoint = Themed.Image("TipPoint", new MaskArt(MaskShape.Circle, UiTheme.Colors.Notice, Color.White.Fade(0.9f))).Anchor(AnchorPreset.TopRight)
                .Pivot(0.5f, 0.5f).Pos(-8, -8).Size(22, 22).Active(false).Under(cell.Node).Node;
            return cell.Node;
        });
        // The top inset of 92 clears the tab bar, which ends at 14 + 64 = 78, and leaves a gap of
        // 14.
        var body = UI.Node("Body").Fill().Stretch(0, 0, 0, 92).Under(root).Node;
        store.exchangePageSubPagePrefab = ExchangeStoreSubPagePrefab.Build(ctx, body);
        store.skinStore = SkinStore.Build(ctx, body);
        return root;
    }
}

/// <summary>One exchange store's item pool under its currencies, sold-out items last.</summary>
public sealed class ExchangeStoreSubPagePrefab(UserStoreManager userStoreManager) : Component
{
    public const int VisibleCells = 12;

    public CurrencyNavbar? navbar;
    public UIScrollModule? scrollview;
    public UiTemplate? storeCell;
    public StoreSetting? storeSetting;
    public List<StoreItemPoolSetting> Rows { get; private set; } = new();
    bool _built;

    public void Setup(StoreSetting store)
    {
        storeSetting = store;
        StoreLists.ShowCurrencies(navbar, store.currencyAssetList);
        // The remaining limit is looked up per row to put sold-out items last. That order is fixed
        // here: after a purchase each cell refreshes itself, but a row just sold out keeps its
        // place until the next Setup.
        Rows = StoreLists.PoolRows(userStoreManager.GetDisplayStorePool(store.storeId), r => userStoreManager.GetRemainLimit(r.storeId, r.storeItemId));
        // _built goes by ref and lives on the page, so its state carries over when another store's
        // rows are filled into the same list.
        StoreLists.Fill(scrollview, storeCell, VisibleCells, Rows.Cast<object?>().ToList(), OnCellUpdate, ref _built);
    }

    public static void OnCellUpdate(Node cell, object? row)
    {
        // A null or foreign row leaves the cell untouched; inactive cells are searched too, as a
        // list may bind one before showing it.
        if (row is StoreItemPoolSetting item) cell.GetComponentInChildren<PackageCell>(includeInactive: true)?.SetupStoreItem(item);
    }

    public static ExchangeStoreSubPagePrefab Build(TemplateContext ctx, Node parent)
    {
        var root = UI.Node(nameof(ExchangeStoreSubPagePrefab)).Fill().Active(false).Under(parent).Node;
        var page = ctx.Add<ExchangeStoreSubPagePrefab>(root);
        page.navbar = StoreLists.Navbar(ctx, root);
        page.scrollview = StoreLists.List(ctx, root, "PoolList", new Vector2(PackageCell.Width, PackageCell.Height));
        page.storeCell = StoreLists.StoreCell(ctx);
        return page;
    }
}

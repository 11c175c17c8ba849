/*
 * Runs the store: which left tab is open, which inner tab of the package store, and which packages
 * its list shows. A caller's Setup sets the current cell of a tab bar, and the subscription made
 * in Start turns each change of that cell into SwitchPage. The store page destroys and
 * instantiates its sub pages, while the package store keeps its pages and switches them on and
 * off. The list under it reads its rows from the package manager and sets itself up again after
 * purchase replies.
 */
using System.Numerics;
using Engine.Core;
using Engine.Ui;
using Game.Core;
using Game.Core.Installers;
using Game.Core.Records;
using Game.Data.Economy;
using Game.Data.Progression;
using Game.Screens.Store.Packages;
using Game.Settings;
using Game.Ui;
using Game.Ui.Common;
using Game.Ui.Lists;
using Game.Ui.Theme;
using R3;

namespace Game.Screens.Store;

/// <summary>The store's left tabs; the value is the tab's index.</summary>
public enum StoreSubPage { TriggerPackage = 0, ExchangeStore = 1, PackageStore = 2, MonthlyCard = 3, BattlePass = 4, TopUp = 5 }

/// <summary>Which tab the store opens: the package store in place of the triggered packages when none is on offer.</summary>
public static class StoreTabs
{
    /// <summary>
    /// Open(0, false) gives 2 and Open(0, true) gives 0. Every other number comes back unchanged,
    /// even one out of range, which StorePage.Setup checks afterwards.
    /// </summary>
    public static int Open(int page, bool hasTriggerPackage) =>
        page == (int)StoreSubPage.TriggerPackage && !hasTriggerPackage ? (int)StoreSubPage.PackageStore : page;
}

/// <summary>
/// The store: six tabs down the left, each a sub page made anew on every change (the package store among them), and
/// the heart button to the VIP benefits. Callers open it at a tab; a package-store tab can open once at its top-up list.
/// </summary>
public sealed partial class StorePage : PageContainer, IStorePage
{
    readonly IServiceProvider _services;
    readonly UserPackageManager userPackageManager;
    readonly ScreenOpener _screens;

    public TabBar? leftBar;
    public Node? pageContainer, triggerTab;
    /// <summary>
    /// Null means that the tab has no page; SwitchPage then shows the empty area.
    /// </summary>
    public UiTemplate? triggerPackagePrefab, exchangeStorePrefab, packageStorePrefab, monthlyCardPrefab, battlePassPrefab, topUpPrefab;
    /// <summary>
    /// A request for one opening: Setup writes it, and SwitchPage reads and clears it when it makes
    /// a package store. Until then it outlasts visits to other tabs.
    /// </summary>
    public bool isTopupStore;
    /// <summary>
    /// The sub page on show, owned by this page: SwitchPage destroys it before making the next one.
    /// </summary>
    public Node? _curPageObj;
    /// <summary>
    /// Tells Setup whether Start has run, and so whether a change of the current cell can already
    /// be heard.
    /// </summary>
    bool _started;

    public StorePage(UIManager uiManager, IServiceProvider services, UserPackageManager userPackageManager) : base(uiManager)
    {
        _services = services;
        this.userPackageManager = userPackageManager;
        _screens = new ScreenOpener(services, uiManager);
        pageSignature = PageSignature.StorePage;
    }

    /// <summary>
    /// Works before and after Start. Before it, the cell is just stored, and the subscription in
    /// Start draws it; after it, setting another cell draws the page through that subscription. A
    /// page outside the bar's cells leaves the current tab alone.
    /// </summary>
    public void Setup(int page, bool _isTopupStore)
    {
        var hasTrigger = userPackageManager.GetDisplayTriggerPackage(PackageType.Trigger).Length > 0;
        if (!hasTrigger) triggerTab?.SetActive(false);
        page = StoreTabs.Open(page, hasTrigger);
        isTopupStore = _isTopupStore;
        if (leftBar == null || page < 0 || page >= leftBar.cells.Count) return;
        leftBar.curTabbar ??= new ReactiveProperty<TabBarCell?>(null);
        // Inside the store a call replaces the sub page even when its tab is current already.
        if (leftBar.curTabbar.Value == leftBar.cells[page] && _started) SwitchPage(page);
        else leftBar.curTabbar.Value = leftBar.cells[page];
    }

    protected override void Start()
    {
        _started = true;
        if (leftBar?.curTabbar == null) return;
        // Subscribing delivers the current cell at once, so a tab chosen by an earlier Setup is
        // drawn here. With no tab chosen the cell is null and nothing is built.
        leftBar.curTabbar.Subscribe(cell =>
        {
            if (cell != null) SwitchPage(cell.index);
        }).AddTo(leftBar);
    }

    public StoreSubPage Current { get; private set; }

    /// <summary>
    /// Makes the sub page anew even for the tab already open, so nothing a sub page holds in its
    /// own nodes survives a change. It does not move the bar's current cell: callers go through
    /// Setup.
    /// </summary>
    public void SwitchPage(int page)
    {
        _curPageObj?.Destroy();
        // Cleared at once, because the method may return below without a new page, and the next
        // call must not destroy the old node twice.
        _curPageObj = null;
        Current = (StoreSubPage)page;
        var template = Current switch
        {
            StoreSubPage.TriggerPackage => triggerPackagePrefab,
            StoreSubPage.ExchangeStore => exchangeStorePrefab,
            StoreSubPage.PackageStore => packageStorePrefab,
            StoreSubPage.MonthlyCard => monthlyCardPrefab,
            StoreSubPage.BattlePass => battlePassPrefab,
            StoreSubPage.TopUp => topUpPrefab,
            _ => null,
        };
        emptyArea?.SetActive(template == null);
        if (template == null || pageContainer == null) return;
        _curPageObj = template.Instantiate(_services, pageContainer);
        // The store's Setup has to follow the instantiation, as it needs the tab bar that the
        // template has just wired. With the flag set it opens index 3, the top-up list, otherwise
        // index 2; clearing the flag lets the next visit open the normal packages.
        if (Current == StoreSubPage.PackageStore && _curPageObj.GetComponentInChildren<PackageStore>(includeInactive: true) is { } store)
        {
            store.Setup(isTopupStore ? PackageStoreSubPageIndex.TopupStore : PackageStoreSubPageIndex.PackageStore);
            isTopupStore = false;
        }
        SetupPassCardTopupTrigger(_curPageObj);
    }

    public Node? emptyArea;

    public void OnClickHeartUpgradeButton() => _screens.OpenPage(InjectedObjectID.VipBenefitsPage);
}

/// <summary>The package store's inner tabs; the value is the tab's index.</summary>
public enum PackageStoreSubPageIndex { Newbie = 0, GemStore = 1, PackageStore = 2, TopupStore = 3, DailyWish = 4 }

/// <summary>
/// The package store: five inner tabs, three of them one package list of a package type, and the notices of free
/// packages. It shows the rewards of every package and energy purchase reply that has some.
/// </summary>
public sealed class PackageStore(IServiceProvider services, UIManager uiManager, UserPackageManager userPackageManager, UserEnergyPurchaseManager userEnergyPurchaseManager)
    : Component
{
    public TabBar? tabBar;
    public Node? gemStorePage, dailyWishPage, newbieTab, packageNotice, gemStoreTabNotice, emptyArea;
    public PackageStoreSubPage? packageStoreSubPage;
    public Node? _curPageObj;
    public PackageStoreSubPageIndex Current { get; private set; } = PackageStoreSubPageIndex.PackageStore;
    /// <summary>
    /// Set once Setup has accepted an index; Start looks only at whether it is null, to know if it
    /// must choose the default tab.
    /// </summary>
    int? _pending;

    public void Setup(PackageStoreSubPageIndex pageIndex) => Setup((int)pageIndex);

    /// <summary>
    /// The newbie tab and the notices are refreshed even when the index is then refused: with five
    /// tabs, Setup(5) updates them and keeps the current tab.
    /// </summary>
    public void Setup(int pageIndex)
    {
        newbieTab?.SetActive(userPackageManager.GetDisplayTriggerPackage(PackageType.Newbie).Length > 0);
        SetNotice();
        if (tabBar == null || pageIndex < 0 || pageIndex >= tabBar.cells.Count) return;
        tabBar.curTabbar ??= new ReactiveProperty<TabBarCell?>(null);
        // Setting the same cell again would not be reported, so the page is drawn directly.
        // Another cell is drawn by the subscription in Start, at once if that exists, or else when
        // it is made.
        if (tabBar.curTabbar.Value == tabBar.cells[pageIndex]) SwitchPage(pageIndex);
        else tabBar.curTabbar.Value = tabBar.cells[pageIndex];
        _pending = pageIndex;
    }

    public void SetNotice()
    {
        packageNotice?.SetActive(userPackageManager.HasNoticePoint(PackageType.Normal));
        gemStoreTabNotice?.SetActive(userPackageManager.HasNoticePoint(PackageType.StarStore));
    }

    protected override void Start()
    {
        tabBar?.curTabbar?.Subscribe(cell =>
        {
            if (cell != null) SwitchPage(cell.index);
        }).AddTo(this);
        // The notices are read again after each reply, because a purchase can change which package
        // types still have one.
        userPackageManager.OnPurchaseSubject.Subscribe(reply =>
        {
            ShowRewards(reply.rewards);
            SetNotice();
        }).AddTo(this);
        userEnergyPurchaseManager.OnPurchaseSubject.Subscribe(rewards =>
        {
            ShowRewards(rewards);
            SetNotice();
        }).AddTo(this);
        // Comes after the subscriptions, so that the change of cell made by this default is heard
        // and draws the list.
        if (_pending == null) Setup(PackageStoreSubPageIndex.PackageStore);
    }

    void ShowRewards(RewardData[]? rewards) => StoreLists.ShowRewards(services, uiManager, rewards);

    /// <summary>
    /// Hides every inner page first and then shows one, so two never overlap. Three of the indexes
    /// share one list node and differ in the type passed to it: 0 gives Newbie, 2 Normal and 3
    /// BuyGem.
    /// </summary>
    public void SwitchPage(int index)
    {
        Current = (PackageStoreSubPageIndex)index;
        packageStoreSubPage?.Node.SetActive(false);
        gemStorePage?.SetActive(false);
        dailyWishPage?.SetActive(false);
        emptyArea?.SetActive(false);
        switch (Current)
        {
            case PackageStoreSubPageIndex.Newbie:
            case PackageStoreSubPageIndex.PackageStore:
            case PackageStoreSubPageIndex.TopupStore:
                packageStoreSubPage?.Node.SetActive(true);
                packageStoreSubPage?.Setup(Current switch
                {
                    PackageStoreSubPageIndex.Newbie => PackageType.Newbie,
                    PackageStoreSubPageIndex.TopupStore => PackageType.BuyGem,
                    _ => PackageType.Normal,
                });
                break;
            case PackageStoreSubPageIndex.GemStore:
                if (gemStorePage != null)
                {
                    gemStorePage.SetActive(true);
                    // Set up on every visit, whereas the daily wish page below is only made
                    // active.
                    gemStorePage.GetComponent<GemStore>()?.Setup();
                }
                else emptyArea?.SetActive(true);
                break;
            case PackageStoreSubPageIndex.DailyWish:
                if (dailyWishPage != null) dailyWishPage.SetActive(true);
                else emptyArea?.SetActive(true);
                break;
        }
    }
}

/// <summary>The list of one package type, drawn with package cells; it rebuilds after every purchase reply.</summary>
public sealed class PackageStoreSubPage(UserPackageManager userPackageManager) : Component
{
    public const int VisibleCells = 9;

    public UIScrollModule? scrollview;
    public UiTemplate? packageCell;
    public PackageType packageType;
    public Node? emptyHint;
    public IDisposable? onPurchasePackage, onTransactionPurchasePackage;
    public List<MallPackageSetting> Rows { get; private set; } = new();
    /// <summary>
    /// The list takes its cell template and cell count once, through SetData; later calls only
    /// exchange the rows.
    /// </summary>
    bool _built;

    /// <summary>
    /// May be called again at any time, for the same type or another: it reads the rows afresh,
    /// refills the list and renews both subscriptions.
    /// </summary>
    public void Setup(PackageType packageType)
    {
        this.packageType = packageType;
        // Newbie and Trigger packages come from the manager's trigger list, every other type from
        // its normal one.
        var rows = packageType is PackageType.Newbie or PackageType.Trigger
            ? userPackageManager.GetDisplayTriggerPackage(packageType)
            : userPackageManager.GetDisplayPackages(packageType);
        Rows = PackageRules.Order(rows, userPackageManager.GetRemainLimit);
        emptyHint?.SetActive(Rows.Count == 0);
        if (scrollview != null && packageCell != null)
        {
            var data = Rows.Cast<object?>().ToList();
            if (!_built)
            {
                _built = true;
                scrollview.SetData(VisibleCells, packageCell, data, OnCell);
            }
            else scrollview.UpdateData(data, OnCell);
        }
        // The handlers capture the type of this call and call Setup themselves, so the old ones
        // must go first. Left alive, they would pile up with each reply and could redraw the list
        // with a former type.
        onPurchasePackage?.Dispose();
        onPurchasePackage = userPackageManager.OnPurchaseSubject.Subscribe(_ => Setup(packageType)).AddTo(this);
        onTransactionPurchasePackage?.Dispose();
        onTransactionPurchasePackage = userPackageManager.OnTransactionPurchasePackage.Subscribe(_ => Setup(packageType)).AddTo(this);
    }

    /// <summary>
    /// Fills a cell each time the list gives it a row; data of another kind leaves the cell as it
    /// was.
    /// </summary>
    static void OnCell(Node node, object? data)
    {
        if (data is MallPackageSetting row) node.GetComponentInChildren<PackageCell>(includeInactive: true)?.Setup(row, null);
    }
}

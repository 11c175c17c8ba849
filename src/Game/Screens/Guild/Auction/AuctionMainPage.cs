/*
 * Runs the auction screen: a page with three tabs, and the guild and server item lists shown in
 * two of them. Choosing a tab makes SwitchPage create that tab's content or show it again. A list
 * page's Setup takes the auctions of its domain, prepares its tabs and then calls Refresh, which
 * asks the subclass through GetListAtPage for the items to bind. Bid pushes from AuctionManager
 * lead back to Refresh while the list is visible, and bid-record replies open the panel beside the
 * bar that asked.
 */
using System.Numerics;
using Engine.Core;
using Engine.Ui;
using Game.Core;
using Game.Core.Installers;
using Game.Data.Guild.Events;
using Game.Net;
using Game.Settings;
using Game.Ui;
using Game.Ui.Common;
using Game.Ui.Common.GuildEvents;
using Game.Ui.Theme;
using R3;

namespace Game.Screens.Guild.Auction;

/// <summary>
/// The gem auctions: dividends, guild auctions and server auctions in three tabs. Each tab's content is made on its
/// first visit and then kept, hidden or shown (and refreshed) for the page's lifetime.
/// </summary>
public sealed class AuctionMainPage : PageContainer, IAuctionMainPage
{
    readonly IServiceProvider _services;
    readonly ScreenOpener _screens;
    public readonly AuctionManager auctionManager;

    public UiTemplate? dividendPage, guildPage, serverPage;
    /// <summary>
    /// Written at the end of SwitchPage, so it names the last tab whose content was really shown.
    /// </summary>
    public AuctionSubPage currPage;
    public TabBar? tabBar;
    public Node? pageContainer, currPageGo;
    /// <summary>
    /// Indexed by the AuctionSubPage value; a slot is null until its tab is first visited.
    /// </summary>
    public readonly Node?[] pageGameobjects = new Node?[3];

    readonly NodeSocket _socket;

    public AuctionMainPage(IServiceProvider services, UIManager uiManager, AuctionManager auctionManager, NodeSocket socket) : base(uiManager)
    {
        _socket = socket;
        _services = services;
        this.auctionManager = auctionManager;
        _screens = new ScreenOpener(services, uiManager);
    }

    protected override void Start()
    {
        base.Start();
        // The selected cell drives the content. Its index is cast straight to AuctionSubPage, so
        // the order of the tab labels in Build must follow the values of that enum.
        tabBar?.curTabbar?.Subscribe(cell => { if (cell != null) SwitchPage((AuctionSubPage)cell.index); }).AddTo(this);
        // A bid that was overtaken, a closed lot or a bid on one's own lead is refused by the server; its text says why.
        GuildRefusalAlerts.Show(_socket, uiManager, () => null, AuctionManager.BidItem, AuctionManager.ReserveBidItem,
            AuctionManager.AddWishlistItem, AuctionManager.RemoveWishlistItem).AddTo(this);
    }

    /// <summary>
    /// Asks the server for the auctions and then selects the tab. SwitchPage is not called
    /// directly: assigning the tab bar's current cell reaches it through the subscription made in
    /// Start.
    /// </summary>
    public void Setup(AuctionSubPage page)
    {
        auctionManager.EmitGetAllAuctionInfo();
        // When no cell has the wanted index, the selection stays as it is.
        if (tabBar?.curTabbar != null && tabBar.cells.FirstOrDefault(c => c.index == (int)page) is { } cell) tabBar.curTabbar.Value = cell;
    }

    public void SwitchPage(AuctionSubPage page)
    {
        // Keeps the value within the three slots. It comes before the hiding below, so a value
        // such as 3 leaves the visible tab alone.
        if ((int)page is < 0 or > 2 || pageContainer == null) return;
        foreach (var go in pageGameobjects) go?.SetActive(false);
        var slot = (int)page;
        // A null slot and a slot whose node was destroyed are treated alike: the content is made
        // anew. For example, the first visit to slot 1 instantiates guildPage, and the second only
        // shows the kept node.
        if (pageGameobjects[slot] is not { IsDestroyed: false } go2)
        {
            var template = page switch { AuctionSubPage.GuildPage => guildPage, AuctionSubPage.ServerPage => serverPage, _ => dividendPage };
            if (template == null) return;
            var made = template.Instantiate(_services, pageContainer);
            pageGameobjects[slot] = made;
            // The lookup by base class finds the guild and the server list alike; content without
            // it is taken to be the dividend page.
            if (made.GetComponent<AuctionSubPageAuctionList>() is { } list) list.Setup();
            else made.GetComponent<AuctionSubPageDividend>()?.Refresh();
            currPageGo = made;
        }
        else
        {
            // Shown before it is refreshed. While hidden, the list skipped the bid pushes, and
            // Refresh(true) now catches up with them, sorting and going back to the top.
            go2.SetActive(true);
            if (go2.GetComponent<AuctionSubPageAuctionList>() is { } list) list.Refresh(true);
            else go2.GetComponent<AuctionSubPageDividend>()?.Refresh();
            currPageGo = go2;
        }
        currPage = page;
    }

    public void OnClickHelpInfoButton() =>
        _screens.OpenPopup(InjectedObjectID.HelpInfoPopup, n => ScreenSetup.Call<HelpInfoPopup>(n, p =>
            p.Setup("Auction", "AuctionHelpInfoPopupTitle", "AuctionHelpInfoPopupDetailTitle", "AuctionHelpInfoPopupDetailContent")));

    public static Node Build(TemplateContext ctx)
    {
        var root = PageParts.Root(nameof(AuctionMainPage));
        var page = ctx.Add<AuctionMainPage>(root);
        page.pageSignature = PageSignature.AuctionMainPage;
        var title = PageParts.Header(root, page, Localization.Get("AuctionMainPageTitle", "拍賣行"));
        var help = GuildViews.Button(title.Node.Parent!, "HelpInfoButton", "?", ButtonStyle.Secondary, -20, 0, 60, 60, AnchorPreset.Right);
        help.Node.Pivot = new Vector2(1, 0.5f);
        Clicks.Bind(help.Node, page.OnClickHelpInfoButton, page);
        page.tabBar = ModeParts.Tabs(root, PageParts.HeaderHeight + 12,
            [Localization.Get("AuctionMainPageDividend", "分紅"), Localization.Get("AuctionMainPageGuild", "公會拍賣"), Localization.Get("AuctionMainPageServer", "全服拍賣")], 200, 64);
        // Leaves room for the tabs: they start 12 below the header and are 64 high, so they end at
        // 76, and the content begins at 90.
        page.pageContainer = UI.Node("PageContainer").Fill().Stretch(0, 0, 0, PageParts.HeaderHeight + 90).Under(root).Node;
        // The three templates only say how to make a tab's content; nothing is built until
        // SwitchPage instantiates one.
        page.dividendPage = new UiTemplate(InjectedObjectID.AuctionSubPageDividend, AuctionSubPageDividend.Build);
        page.guildPage = new UiTemplate(InjectedObjectID.AuctionSubPageGuild, AuctionSubPageGuild.Build);
        page.serverPage = new UiTemplate(InjectedObjectID.AuctionSubPageServer, AuctionSubPageServer.Build);
        return root;
    }
}

/// <summary>
/// The base of the two auction item lists: the auctions of its domain taken at set-up, a tab bar, the list of the chosen
/// tab, the wish-list and bid-record buttons, and the guild bid panel of its bars.
/// </summary>
public abstract class AuctionSubPageAuctionList : Component
{
    public readonly UIManager uiManager;
    public readonly AuctionManager auctionManager;
    readonly ScreenOpener _screens;

    public UiTemplate? auctionItemBar;
    /// <summary>
    /// Taken by Setup. On the guild page, the position in this list is also the tab number.
    /// </summary>
    public List<AuctionData> auctionDataList = new();
    public SelectMenu? tabBar;
    public Game.Ui.Lists.UIScrollModule? itemListScrollview;
    public Node? notStartGroup;
    /// <summary>
    /// The tab number given to GetListAtPage. It matches the id of the chosen tab cell.
    /// </summary>
    public int currentPage;
    public AuctionData? currentAuction;
    public AuctionGuildBidRecordList? auctionGuildBidRecordList;

    protected AuctionSubPageAuctionList(IServiceProvider services, UIManager uiManager, AuctionManager auctionManager)
    {
        this.uiManager = uiManager;
        this.auctionManager = auctionManager;
        _screens = new ScreenOpener(services, uiManager);
    }

    public abstract AuctionDomainType auctionDomainType { get; }

    /// <summary>
    /// Called by Setup after auctionDataList is filled and before the first Refresh. An override
    /// may therefore prepare what GetListAtPage needs, as the server page does with its item lists.
    /// </summary>
    public virtual void SetTabBar() { }

    /// <summary>
    /// Returns the items of one tab, or null when there is no such tab; Refresh then leaves the
    /// list as it is.
    /// </summary>
    public virtual List<AuctionItemData>? GetListAtPage(int page) => null;

    protected override void Start()
    {
        tabBar?.selectingCell.Subscribe(cell => SwitchTab(cell.id)).AddTo(this);
        // A hidden list is refreshed, sorted, when its tab is shown again.
        auctionManager.updateAuctionItemBid.Subscribe(_ => { if (Node.ActiveInHierarchy) Refresh(false); }).AddTo(this);
        // Both list pages may hear the same reply. OnItemBidRecords sorts this out by looking for
        // a bar of its own that asked.
        auctionManager.getAuctionItemBidRecord.Subscribe(OnItemBidRecords).AddTo(this);
    }

    /// <summary>
    /// Shows either the list with its tabs or the not-started group, never both. With no auctions
    /// it stops there, without joining a channel or binding the list.
    /// </summary>
    public void Setup()
    {
        auctionDataList = auctionManager.GetAuctionDataList(auctionDomainType);
        var none = auctionDataList.Count == 0;
        tabBar?.Node.SetActive(!none);
        itemListScrollview?.Node.SetActive(!none);
        notStartGroup?.SetActive(none);
        if (none) return;
        auctionManager.EmitJoinChannel(auctionDomainType);
        SetTabBar();
        currentPage = 0;
        Refresh(true);
    }

    public void Refresh(bool resetPosition)
    {
        if (GetListAtPage(currentPage) is not { } list) return;
        // The cheap path for bid pushes: with cells in place and as many records as before, only
        // the bars in view are set up again. If 12 records become 13, the counts differ and the
        // whole list is bound, still without a reset of the position.
        if (!resetPosition && itemListScrollview is { } shown && shown.objectList.Count > 0 && shown.dataList.Count == list.Count)
        {
            AuctionLists.RebindBars(shown);
            return;
        }
        // Sorts only on a reset, so items do not change places under the player's finger when a
        // bid arrives. The result is used through the same list object, so the sort has to work in
        // place.
        if (resetPosition) AuctionManager.SortAuctionItemList(list);
        var page = Node;
        // Cells already made are rebound and an empty list gets its first cells. Each bar receives
        // this page's node, under whose parent its gem alert appears.
        AuctionLists.Bind(itemListScrollview, auctionItemBar, list, (n, d) => n.GetComponent<AuctionItemBar>()?.Setup((AuctionItemData)d!, page), resetPosition);
    }

    public void SwitchTab(int index)
    {
        currentPage = index;
        // A tab change counts as a reset: the new tab's items are sorted and shown from the top.
        Refresh(true);
    }

    /// <summary>
    /// The popup's own Start only subscribes to bid pushes, so this Refresh is what fills it when
    /// it opens.
    /// </summary>
    public void OnClickWishListButton() =>
        _screens.OpenPopup(InjectedObjectID.AuctionWishListPopup, n => ScreenSetup.Call<AuctionWishListPopup>(n, p => p.Refresh(true)));

    /// <summary>
    /// Opens the popup first and sends the two requests afterwards, so opening does not wait for
    /// the server.
    /// </summary>
    public void OnClickBidRecordButton()
    {
        _screens.OpenPopup(InjectedObjectID.AuctionBidRecordPopup, n => ScreenSetup.Call<AuctionBidRecordPopup>(n, p => p.Refresh()));
        auctionManager.EmitGetPersonalRecentAuctionBidRecords();
        auctionManager.EmitGetGuildRecentAuctionBidRecords();
    }

    void OnItemBidRecords(AuctionItemBidRecord[] records)
    {
        // TakeAskingBar stands first in the test, so the flag is cleared even when there is no
        // panel to show. A reply that none of this page's bars asked for ends here. If two bars
        // are marked, the first in the cell list is taken and the other keeps its mark for the
        // next reply.
        if (AuctionLists.TakeAskingBar(itemListScrollview) is not { data: { } item, getGuildRecordButton: { } button } || auctionGuildBidRecordList == null) return;
        auctionGuildBidRecordList.ShowBeside(button.Node);
        auctionGuildBidRecordList.Setup(records, item);
    }

    /// <summary>The list page's view: tabs, the list, the not-started group, the two buttons and the guild bid panel.</summary>
    protected static Node BuildList<T>(TemplateContext ctx, string name, int tabs) where T : AuctionSubPageAuctionList
    {
        var root = UI.Node(name).Fill().Node;
        var page = ctx.Add<T>(root);
        page.auctionItemBar = new UiTemplate(InjectedObjectID.AuctionItemBar, AuctionItemBar.Build);
        // The tabs start without text, since each subclass names them: the guild page in SetTabBar
        // from its auctions, the server page once in Build.
        page.tabBar = AuctionViews.Tabs(root, "TabBar", 0, Enumerable.Repeat("", tabs).ToArray(), 160);
        page.itemListScrollview = GuildViews.List(ctx, root, "ItemListScrollview", new Vector2(700, 880), AuctionItemBar.Size, -10);
        page.notStartGroup = GuildViews.Empty(root, "NotStartGroup", Localization.Get("AuctionSubPageNotStart", "目前沒有進行中的拍賣"));
        var wish = GuildViews.Button(root, "WishListButton", Localization.Get("AuctionSubPageWishList", "願望清單"), ButtonStyle.Secondary, -130, 60, 220, 70, AnchorPreset.Bottom);
        var records = GuildViews.Button(root, "BidRecordButton", Localization.Get("AuctionSubPageBidRecord", "競標紀錄"), ButtonStyle.Secondary, 130, 60, 220, 70, AnchorPreset.Bottom);
        Clicks.Bind(wish.Node, page.OnClickWishListButton, page);
        Clicks.Bind(records.Node, page.OnClickBidRecordButton, page);
        page.auctionGuildBidRecordList = AuctionGuildBidRecordList.Build(ctx, root);
        return root;
    }
}

/// <summary>The guild's auctions, one tab per auction, titled by its event kind.</summary>
public sealed class AuctionSubPageGuild(IServiceProvider services, UIManager uiManager, AuctionManager auctionManager)
    : AuctionSubPageAuctionList(services, uiManager, auctionManager)
{
    /// <summary>One tab cell per event kind a guild auction can come from.</summary>
    public const int TabCells = 4;

    public override AuctionDomainType auctionDomainType => AuctionDomainType.GUILD;

    public override void SetTabBar()
    {
        if (tabBar == null) return;
        // Runs over the cells and not the auctions, so leftover tabs are hidden. With four cells
        // and two auctions, cells 0 and 1 are named and shown while 2 and 3 are hidden.
        for (int i = 0; i < tabBar.cells.Count; i++)
        {
            var shown = i < auctionDataList.Count;
            tabBar.cells[i].Node.SetActive(shown);
            // An auction without a record gets the name of the SERVER source type.
            if (shown) tabBar.cells[i].SetName(AuctionManager.GetAuctionTypeDisplayName(auctionDataList[i].auctionRecord?.sourceType ?? AuctionSourceType.SERVER));
        }
    }

    public override List<AuctionItemData>? GetListAtPage(int page)
    {
        // Also moves currentAuction to the tab's auction, but only for a valid page: with two
        // auctions, page 2 returns null and currentAuction stays unchanged.
        if (auctionDataList.Count == 0 || page < 0 || page >= auctionDataList.Count) return null;
        currentAuction = auctionDataList[page];
        return currentAuction.sortedAuctionItemList;
    }

    public static Node Build(TemplateContext ctx) => BuildList<AuctionSubPageGuild>(ctx, nameof(AuctionSubPageGuild), TabCells);
}

/// <summary>The first server auction, its items in four tabs by kind: heroes, gods, items, the rest.</summary>
public sealed class AuctionSubPageServer(IServiceProvider services, UIManager uiManager, AuctionManager auctionManager)
    : AuctionSubPageAuctionList(services, uiManager, auctionManager)
{
    /// <summary>
    /// One list per tab, replaced by SetTabBar. It starts empty, so GetListAtPage returns null
    /// until then.
    /// </summary>
    public List<AuctionItemData>[] _itemList = [];

    public override AuctionDomainType auctionDomainType => AuctionDomainType.SERVER_PREFIX;

    public override void SetTabBar()
    {
        currentAuction = auctionDataList.FirstOrDefault();
        // Computed before the tab bar is checked, so the lists exist even for a view without tabs.
        _itemList = currentAuction == null ? [] : AuctionRules.ServerTabs(currentAuction.sortedAuctionItemList);
        if (tabBar == null) return;
        // A tab is hidden when it has no list or its list is empty; the others keep their numbers,
        // so the tab number still picks the right list.
        for (int i = 0; i < tabBar.cells.Count; i++) tabBar.cells[i].Node.SetActive(i < _itemList.Length && _itemList[i].Count > 0);
    }

    public override List<AuctionItemData>? GetListAtPage(int page) => page >= 0 && page < _itemList.Length ? _itemList[page] : null;

    public static Node Build(TemplateContext ctx)
    {
        var root = BuildList<AuctionSubPageServer>(ctx, nameof(AuctionSubPageServer), AuctionRules.ServerTabCount);
        var menu = root.GetComponent<AuctionSubPageServer>()!.tabBar!;
        string[] names = [Localization.Get("AuctionSubPageServerHero", "英雄"), Localization.Get("AuctionSubPageServerGod", "神獸"), Localization.Get("AuctionSubPageServerItem", "道具"), Localization.Get("AuctionSubPageServerOther", "其他")];
        // Reads a name for each cell, so ServerTabCount must not exceed the four names above.
        // Their order must match the order of the lists from AuctionRules.ServerTabs.
        for (int i = 0; i < menu.cells.Count; i++) menu.cells[i].SetName(names[i]);
        return root;
    }
}

/// <summary>The pieces the auction screens' templates share.</summary>
static class AuctionViews
{
    /// <summary>A row of text tabs (a choice menu) <paramref name="top"/> below the top of <paramref name="parent"/>; cell i has id i.</summary>
    public static SelectMenu Tabs(Node parent, string name, float top, IReadOnlyList<string> labels, float width)
    {
        // Four tabs of 160 with gaps of 8 take 664 in all, which a wider label or another tab
        // would increase.
        var row = UI.Row(name, spacing: 8, alignment: TextAnchor.MiddleCenter).Anchor(AnchorPreset.StretchTop).Pivot(0.5f, 1).Pos(0, -top).Height(60).InsetX(16, 16)
            .Under(parent).Node;
        var menu = row.AddComponent<SelectMenu>();
        for (int i = 0; i < labels.Count; i++)
        {
            var cell = PopupParts.SelectTab("Tab" + i, labels[i], width, 56);
            cell.Node.SetParent(row);
            // The id is what a selection passes on to SwitchTab, and it equals the cell's position
            // in menu.cells. SetTabBar relies on that position, so the two must stay equal.
            cell.id = i;
            cell.selectMenu = menu;
            menu.cells.Add(cell);
        }
        return menu;
    }
}

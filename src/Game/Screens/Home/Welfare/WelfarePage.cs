/*
 * Shows the running bonus events as a tabbed list and routes a tap on a row to that event's page.
 * Setup reads the server and player dates, subscribes once and selects a tab cell; the tab
 * subscription then calls SwitchPage, where the list is rebuilt. SwitchPage takes a
 * WelfareRowInputs snapshot, lets WelfareRows.Build decide the rows and passes each through
 * CreateEvent, which also fills endTimes. Update compares endTimes with the server time and
 * rebuilds when one has passed. OnEnable and Start both lead into Setup, a pending redirect going
 * before the default tab.
 */
using Engine.Core;
using Engine.Ui;
using Game.Core;
using Game.Core.Installers;
using Game.Core.MainPage;
using Game.Data.Economy;
using Game.Data.Modes;
using Game.Data.Progression;
using Game.Net;
using Game.Net.Login;
using Game.Ui;
using Game.Ui.Common;
using Game.Ui.Lists;
using R3;

namespace Game.Screens.Home.Welfare;

/// <summary>
/// The hub of the bonus events: a side tab bar of four kinds, each a list of banner rows for the events running
/// for this player now, with their rewards and remaining time; a row opens its event's page. The rows are
/// rebuilt on every tab change, every UR record and profile change, and once whenever a listed row's end passes.
/// </summary>
public sealed partial class WelfarePage : PageContainer, IWelfarePage
{
    public const int VisibleCells = 5;

    readonly IServiceProvider _services;
    readonly ServerSettingManager serverSettingManager;
    readonly GameAccountManager gameAccountManager;
    readonly WelfareManager welfareManager;
    readonly UrEventManager urEventManager;
    readonly UserSkinEventManager userSkinEventManager;
    readonly LocalArenaManager localArenaManager;
    readonly ISevenDayCheckIn? checkInRewardManager;
    readonly GameTime? _gameTime;
    readonly ScreenOpener _screens;

    // ---- set by the template
    public TabBar? leftBar;
    public UIScrollModule? uIScrollModule;
    public UiTemplate? welfarePageScrollCell;
    /// <summary>Shown over the list while the tab has no row.</summary>
    public Node? emptyHint;

    // ---- state
    public WelfarePageType currPageType = WelfarePageType.Once;
    public DateTime serverStartTime, playerCreateTime;
    /// <summary>
    /// Ends of the rows now listed, refilled by each SwitchPage through CreateEvent and watched by
    /// Update; rows with no end are left out.
    /// </summary>
    public readonly List<DateTime> endTimes = new();
    public string bgPathFormat = WelfareRows.BgPathFormat;
    /// <summary>The rows of the tab shown.</summary>
    public List<BonusEventData> Rows { get; private set; } = new();
    /// <summary>How many times a tab was built (for the list's refreshes).</summary>
    public int BuildCount { get; private set; }
    /// <summary>
    /// Set by the first Setup that finds a tab bar. It keeps a repeated Setup from subscribing
    /// twice, and tells Start that a tab has already been asked for.
    /// </summary>
    bool _subscribed;

    public WelfarePage(UIManager uiManager, IServiceProvider services, ServerSettingManager serverSettingManager, GameAccountManager gameAccountManager,
        WelfareManager welfareManager, UrEventManager urEventManager, UserSkinEventManager userSkinEventManager, LocalArenaManager localArenaManager,
        ISevenDayCheckIn? checkInRewardManager = null, GameTime? gameTime = null) : base(uiManager)
    {
        _services = services;
        this.serverSettingManager = serverSettingManager;
        this.gameAccountManager = gameAccountManager;
        this.welfareManager = welfareManager;
        this.urEventManager = urEventManager;
        this.userSkinEventManager = userSkinEventManager;
        this.localArenaManager = localArenaManager;
        this.checkInRewardManager = checkInRewardManager;
        _gameTime = gameTime;
        _screens = new ScreenOpener(services, uiManager);
        pageSignature = PageSignature.WelfarePage;
    }

    GameTime Clock => _gameTime ?? GameTime.Instance;

    public void Setup(int pageType) => Setup((WelfarePageType)pageType);

    /// <summary>Prepares the page and shows tab <paramref name="pageType"/>.</summary>
    public void Setup(WelfarePageType pageType)
    {
        // An unknown server or profile leaves the zero date-time. As a row's start this means
        // already started, since no server time lies before it.
        serverStartTime = serverSettingManager.loggedInServerInfo?.releaseDate ?? default;
        playerCreateTime = gameAccountManager.currentUserProfile?.createTime ?? default;
        if (leftBar == null) return;
        leftBar.curTabbar ??= new ReactiveProperty<TabBarCell?>(null);
        if (!_subscribed)
        {
            _subscribed = true;
            leftBar.curTabbar.Subscribe(cell =>
            {
                // The property may hold null and hands its current value to a new subscriber, so
                // null is passed over. cell.index must be the WelfarePageType number, because
                // SwitchPage casts it back.
                if (cell != null) SwitchPage(cell.index);
            }).AddTo(leftBar);
            // The first value received is dropped, so subscribing does not itself rebuild the
            // list; later records do.
            urEventManager.userUrEventRecord.Skip(1).Subscribe(_ => SwitchPage((int)currPageType)).AddTo(this);
            gameAccountManager.OnUserProfileUpdated.Subscribe(_ => SwitchPage((int)currPageType)).AddTo(this);
        }
        var index = (int)pageType;
        if (index >= 0 && index < leftBar.cells.Count)
        {
            // A reactive property does not publish a value equal to the one it holds, so choosing
            // the tab already selected has to call SwitchPage directly; otherwise the page would
            // keep the old rows.
            if (leftBar.curTabbar.Value == leftBar.cells[index]) SwitchPage(index);
            else leftBar.curTabbar.Value = leftBar.cells[index];
        }
    }

    // Opened without a set-up call: the one-time tab, as the home page asks.
    protected override void Start()
    {
        if (!_subscribed) Setup(currPageType);
    }

    protected override void OnEnable()
    {
        if (welfareManager.redirectPage == WelfarePageType.None) return;
        var target = welfareManager.redirectPage;
        // The request is used up here, after its value is copied, so that the next enable does not
        // jump again.
        welfareManager.ResetRedirectPage();
        Setup(target);
    }

    protected override void Update()
    {
        var now = Clock.ServerTime;
        foreach (var end in endTimes)
        {
            // An end equal to now still counts as running, as WelfareRows.Build keeps a
            // time-limited row while now <= end. With an end of 12:00:00 the rebuild comes on the
            // first frame later than that.
            if (end >= now) continue;
            SwitchPage((int)currPageType);
            // SwitchPage has cleared and refilled endTimes, so going on with this foreach would
            // throw. One rebuild covers all the ends passed, since such rows are not built again.
            return;
        }
    }

    /// <summary>Rebuilds the list for tab <paramref name="index"/>.</summary>
    public void SwitchPage(int index)
    {
        endTimes.Clear();
        uIScrollModule?.SleepCells();
        currPageType = (WelfarePageType)index;
        BuildCount++;
        // One snapshot serves the whole build, so the rows are judged by the same Now. Level is
        // read afresh, while the two dates are those of the last Setup.
        var inputs = new WelfareRowInputs
        {
            Now = Clock.ServerTime,
            Level = gameAccountManager.currentUserProfile?.level ?? 0,
            PlayerCreateTime = playerCreateTime,
            ServerStartTime = serverStartTime,
            ThreeDayArena = localArenaManager.threeDayArenaRecord.Value,
            SkinEvent = userSkinEventManager.userRecord.CurrentValue,
            SevenDaysEnd = checkInRewardManager?.EventEndTime,
            DeliverSections = welfareManager.dailyAPBonusData?.deliverSections,
            DailyBonusRewards = welfareManager.dailyAPBonusSetting?.rewards?.Where(r => r != null).Select(r => r.ToItemData()).ToArray(),
        };
        // ToList runs CreateEvent at once for each row, which fills endTimes as a side effect; a
        // lazy sequence would repeat that on every pass over it.
        Rows = WelfareRows.Build(currPageType, inputs, Clock)
            .Select(r => CreateEvent(r.eventType, r.eventId, r.bgPath, r.rewardList, r.startTime, r.endTime)).ToList();
        emptyHint?.SetActive(Rows.Count == 0);
        if (Rows.Count == 0 || uIScrollModule == null || welfarePageScrollCell == null) return;
        uIScrollModule.SetData(VisibleCells, welfarePageScrollCell, Rows.Cast<object?>().ToList(), OnCellUpdate);
    }

    /// <summary>Makes a row and records its end, when it has one, among the ends the page watches.</summary>
    public BonusEventData CreateEvent(BonusEventType eventType, string eventId, string bgPath, ItemData[]? rewardList, DateTime startTime, DateTime endTime)
    {
        var data = new BonusEventData { eventType = eventType, eventId = eventId, bgPath = bgPath, rewardList = rewardList, startTime = startTime, endTime = endTime };
        // The daily login row has the zero date-time as its end. Were it recorded, Update would
        // find it earlier than now and rebuild the list on every frame.
        if (data.HasEnd) endTimes.Add(endTime);
        return data;
    }

    void OnCellUpdate(Node go, object? data)
    {
        if (data is BonusEventData row) go.GetComponentInChildren<WelfarePageScrollCell>(includeInactive: true)?.Setup(row, () => OnRowTapped(row));
    }

    static Action<Node> Redirect() => node => ScreenSetup.Call<IRedirectSetup>(node, p => p.Setup());

    /// <summary>Opens the row's event page (not as root).</summary>
    public void OnRowTapped(BonusEventData row)
    {
        Logger.Debug($"WelfarePage: {row.eventType} {row.eventId}");
        // Event_Newbie7 and Event_Newbie14 have no case, so a row of either kind would open
        // nothing; WelfareRows.Build makes no such rows.
        switch (row.eventType)
        {
            case BonusEventType.Event_UR: _screens.OpenPage(InjectedObjectID.WelfareUREventPage, Redirect()); break;
            case BonusEventType.Event_DailyBonus: _screens.OpenPage(InjectedObjectID.WelfareDailyBonusPage, Redirect()); break;
            case BonusEventType.Event_DailyLogin: _screens.OpenPage(InjectedObjectID.LoginRewardPage, Redirect()); break;
            case BonusEventType.Event_GlobalArena: _screens.OpenPage(InjectedObjectID.GlobalArenaEventPage); break;
            case BonusEventType.Event_GuildRank: _screens.OpenPage(InjectedObjectID.GuildRankingPage, Redirect()); break;
            case BonusEventType.Event_Spring: _screens.OpenPage(InjectedObjectID.EventSpringMainPage); break;
            case BonusEventType.Event_GuildOccupiedEvent: _screens.OpenPage(InjectedObjectID.GuildEventOccupiedEventPage); break;
            case BonusEventType.Event_LocalArena: _screens.OpenPage(InjectedObjectID.LocalArenaEventPage, Redirect()); break;
            case BonusEventType.Event_Novice: _screens.OpenPage(InjectedObjectID.NoviceEventPage); break;
            case BonusEventType.Event_Skin: _screens.OpenPage(InjectedObjectID.EventSkinPage, Redirect()); break;
            case BonusEventType.Event_SevenDaysLogin:
                _screens.OpenPage(InjectedObjectID.SevenDaysLoginPage, n => ScreenSetup.Call<ISevenDaysLoginPage>(n, p => p.SetData()));
                break;
        }
    }
}

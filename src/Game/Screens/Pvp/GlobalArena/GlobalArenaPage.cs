/*
 * Runs the cross-server arena screen, together with the ranking row, the new-season popup and the
 * score bubble it shows. The page subscribes to the manager's streams in Awake, and Start then
 * asks for the user record and both rankings, whose answers are cached and drawn by the handlers
 * here. The tab index picks which cached ranking is on view, and a one-shot permit lets a record
 * open a greeting. A tap on the match button sends a request; its answer plays a cutscene, then
 * the page goes out and the battle starts. Static builders make the nodes and fill the fields the
 * instance methods use.
 */
using Microsoft.Extensions.DependencyInjection;
using System.Globalization;
using System.Numerics;
using Engine.Core;
using Engine.Ui;
using Game.Battle;
using Game.Core;
using Game.Core.Installers;
using Game.Data.Modes;
using Game.Data.Progression;
using Game.Net;
using Game.Screens.Pvp.LocalArena;
using Game.Settings;
using Game.Ui;
using Game.Ui.Common;
using Game.Ui.Common.Players;
using Game.Ui.Lists;
using Game.Ui.Theme;
using R3;
using static Game.Data.Modes.GlobalArenaManager;

namespace Game.Screens.Pvp.GlobalArena;

/// <summary>
/// The cross-server arena: season and countdown, score, win rate and rank group, the two rankings with the own row, and
/// the match button. Once per visit from the hub it greets with the new-season popup or the score bubble.
/// </summary>
public sealed class GlobalArenaPage : PageContainer, IGlobalArenaEntry
{
    /// <summary>
    /// The two keys hold the score and season last seen. They are written together in
    /// ShowUserRecord and read with -1 as the default, so a player with nothing stored differs from
    /// one with a score of 0.
    /// </summary>
    public const string GlobalArenaPage_LastViewElo = "GlobalArenaPage_LastViewElo";
    public const string GlobalArenaPage_LastViewSeason = "GlobalArenaPage_LastViewSeason";
    /// <summary>
    /// Awake hands this item id to the currency bar as the second currency, after power.
    /// </summary>
    public const string ArenaCoinItem = "1005005";

    readonly GlobalArenaManager globalArenaManager;
    readonly PlayerPrefsManager playerPrefsManager;
    readonly BattleManager battleManager;
    readonly IServiceProvider diContainer;
    readonly GameTime _time;
    readonly ScreenOpener _screens;

    public UiTemplate? globalArenaRankingBar;
    /// <summary>
    /// Each ranking answer replaces its whole list, so a change of tab redraws from here without a
    /// new request. Tab 0 reads the global list, tab 1 the server list.
    /// </summary>
    public List<GlobalArenaPlayerRankData> _globalList = new(), _serverList = new();
    /// <summary>
    /// Null until an answer brings an own rank. The own row then shows the unranked form, or stays
    /// hidden while the list is empty too.
    /// </summary>
    public GlobalArenaPlayerRankData? _myGlobalData, _myServerData;
    public TabBar? rankingTabBar;
    public UIScrollModule? rankingScrollModule;
    public GlobalArenaRankingBar? myRankingBar;
    public Text? seasonIdText, seasonRemainTimeText, seasonRemainTimeDescriptionText, eloText, winRateText, rankGroupNameText;
    public GlobalArenaRankGroupIcon? rankGroupImage;
    public CurrencyNavbar? currencyNavbar;
    public Node? rewardNoti, startBattleButton;
    /// <summary>
    /// _currentPage is 0 for the global ranking and 1 for the server ranking. _lastSecond starts at
    /// int.MinValue so that the first countdown value counts as a change and is drawn.
    /// </summary>
    public int _currentPage, _lastSecond = int.MinValue;
    public LocalArenaMatchupCutscene? lastCutscene;
    /// <summary>
    /// Keeps a second Awake from subscribing again and adding the currencies twice.
    /// </summary>
    bool _created;

    public GlobalArenaPage(UIManager uiManager, IServiceProvider diContainer, GlobalArenaManager globalArenaManager, PlayerPrefsManager playerPrefsManager,
        BattleManager battleManager, GameTime? gameTime = null) : base(uiManager)
    {
        this.diContainer = diContainer;
        this.globalArenaManager = globalArenaManager;
        this.playerPrefsManager = playerPrefsManager;
        this.battleManager = battleManager;
        // A caller may pass its own clock; without one the shared instance drives the countdown.
        _time = gameTime ?? GameTime.Instance;
        _screens = new ScreenOpener(diContainer, uiManager);
        pageSignature = PageSignature.GlobalArenaPage;
    }

    /// <summary>
    /// The permit for one greeting. Setup(false) grants it, and the next record shown uses it up,
    /// whether or not a popup opened.
    /// </summary>
    public bool canShowPopup { get; set; }

    protected override void Awake()
    {
        if (_created) return;
        _created = true;
        // The subscriptions must stand before Start sends its requests, or an early answer would
        // find no handler. AddTo(this) ties each of them to the page's lifetime.
        globalArenaManager.onGetGlobalArenaUserRecord.Subscribe(_OnGetGlobalArenaUserRecord).AddTo(this);
        globalArenaManager.onGetCurrentRankList.Subscribe(_OnGetCurrentRankList).AddTo(this);
        globalArenaManager.onBattleStart.Subscribe(_OnBattleStart).AddTo(this);
        // A claim changes only whether something is left to collect, so the dot is refreshed and
        // the rest of the page stays as it is.
        globalArenaManager.onClaimDailyQuest.Subscribe(_ => _UpdateRewardNoti()).AddTo(this);
        globalArenaManager.onClaimRankReward.Subscribe(_ => _UpdateRewardNoti()).AddTo(this);
        currencyNavbar?.AddDisplayCurrency((int)AssetType.POWER, "", 0);
        currencyNavbar?.AddDisplayCurrency((int)AssetType.ITEM, ArenaCoinItem, 0);
        globalArenaRankingBar ??= new UiTemplate(nameof(GlobalArenaRankingBar), GlobalArenaRankingBar.Build);
        // The list gets its template and cell callback here with no rows; OnClickRankingTabBar
        // later only swaps the data through UpdateData.
        rankingScrollModule?.SetData(4, globalArenaRankingBar, new List<object?>(), OnCellUpdate, 1, false);
        if (globalArenaManager.currentUserRecord is { } record) ShowUserRecord(record, store: false);
    }

    protected override void Start()
    {
        base.Start();
        // The list opens on the global ranking: its tab is lit with it, not left for a tap that would change only its look.
        if (rankingTabBar is { curTabbar: { Value: null } current, cells: [var shown, ..] }) current.Value = shown;
        // The value is null while no tab is chosen, so only a real cell passes its index on.
        rankingTabBar?.curTabbar?.Subscribe(cell =>
        {
            if (cell != null) OnClickRankingTabBar(cell.index);
        }).AddTo(this);
        // Both rankings are asked for up front, so either tab can be drawn from the cache. The
        // answers may come in any order, as each one names its rank type and is stored by it.
        globalArenaManager.EmitUserRecord();
        globalArenaManager.EmitCurrentRankList(RankType.LOCAL);
        globalArenaManager.EmitCurrentRankList(RankType.GLOBAL);
    }

    public void Setup(bool redirect)
    {
        // A redirect leaves the permit untouched instead of clearing it: after Setup(false), a
        // later Setup(true) does not take the greeting back.
        if (!redirect) canShowPopup = true;
    }

    public void _OnGetGlobalArenaUserRecord(GlobalArenaUserRecord record) => ShowUserRecord(record, store: true);

    // The record the manager already holds (the hub asked for it) is shown at once, but the season and score seen are
    // stored only from the page's own answer: stored from the held one, they would match that answer, and the hub's
    // greeting (new season, score change) could never show.
    void ShowUserRecord(GlobalArenaUserRecord record, bool store)
    {
        // A record without a season is shown as season 0.
        if (seasonIdText != null) seasonIdText.Value = Localization.Format("GlobalArenaSeasonId", record.currentSeason?.seasonId ?? 0);
        // The rank group record decides between a placed and an unplaced player. An unplaced one
        // gets dashes and the no-group emblem, and the stored season and score stay as they were.
        if (record.rankGroupRecord != null)
        {
            var elo = record.rankRecord?.elo ?? 0;
            if (eloText != null) eloText.Value = Localization.Format("GlobalArenaEloDisplay", elo);
            // Without a rank record both numbers are 0, so WinRate has to accept zero battles.
            if (winRateText != null) winRateText.Value = PvpRules.WinRate(record.rankRecord?.totalWin ?? 0, record.rankRecord?.totalBattle ?? 0);
            if (rankGroupNameText != null) rankGroupNameText.Value = GetRankGroupDisplayName(record.currentRankGroup);
            rankGroupImage?.SetRankGroup(record.currentRankGroup);
            var season = record.currentSeason?.seasonId ?? 0;
            // The stored values must be read before the save below. Read after it they would equal
            // the new ones, and neither a new season nor a score change could be told.
            var storedSeason = playerPrefsManager.LoadInt(GlobalArenaPage_LastViewSeason, -1);
            var storedElo = playerPrefsManager.LoadInt(GlobalArenaPage_LastViewElo, -1);
            // PvpRules makes the choice from the permit, the stored pair and the new pair; any
            // other result opens nothing. If it picks the bubble for a stored score of 1200 and a
            // new one of 1230, the bubble is given 1200 and 1230.
            switch (PvpRules.Greeting(canShowPopup, storedSeason, storedElo, season, elo))
            {
                case GlobalArenaGreeting.NewSeason:
                    _screens.OpenPopup(InjectedObjectID.GlobalArenaNewSeasonPopup, n => n.GetComponent<GlobalArenaNewSeasonPopup>()?.SetData(elo, record.lastSeasonRank, record.currentRankGroup));
                    break;
                case GlobalArenaGreeting.ScoreBubble:
                    _screens.OpenPopup(InjectedObjectID.GlobalArenaPopupScoreChangeBubble, n => n.GetComponent<GlobalArenaPopupScoreChangeBubble>()?.SetValue(storedElo, elo));
                    break;
            }
            // With store false the record is only drawn, so the later answer is still compared
            // with what the player saw on the last visit.
            if (store)
            {
                playerPrefsManager.SaveInt(true, GlobalArenaPage_LastViewSeason, season);
                playerPrefsManager.SaveInt(true, GlobalArenaPage_LastViewElo, elo);
            }
        }
        else
        {
            if (eloText != null) eloText.Value = "-";
            if (winRateText != null) winRateText.Value = "-";
            if (rankGroupNameText != null) rankGroupNameText.Value = GetRankGroupDisplayName(PvpRules.NoRankGroup);
            rankGroupImage?.SetRankGroup(PvpRules.NoRankGroup);
        }
        _UpdateRewardNoti();
        // Cleared for a record of either kind, so records that arrive later in the visit pass
        // false to Greeting until Setup(false) is called again.
        canShowPopup = false;
    }

    /// <summary>
    /// Asks the manager anew each time instead of reading the event that led here, so records and
    /// both kinds of claim share one rule.
    /// </summary>
    void _UpdateRewardNoti() => rewardNoti?.SetActive(globalArenaManager.DoShowRewardNoti());

    void _OnGetCurrentRankList(CurrentRankListResponse response)
    {
        // A missing list becomes an empty one and null entries are dropped, so the row count used
        // for the unranked row counts real players only.
        var list = (response.rankList ?? []).Where(e => e != null).ToList();
        // Every rank type other than GLOBAL lands in the server pair. List and own rank are
        // replaced together, so the two always come from the same answer.
        if (response.rankType == RankType.GLOBAL) (_globalList, _myGlobalData) = (list, response.myRank);
        else (_serverList, _myServerData) = (list, response.myRank);
        // Redraws only when the list that arrived is the one on view. A LOCAL answer while tab 0
        // is open gives 0 == 1, so it is cached and waits for its tab.
        if (_currentPage == (response.rankType == RankType.GLOBAL ? 0 : 1)) OnClickRankingTabBar(_currentPage);
    }

    public void OnClickRankingTabBar(int index)
    {
        // Set before the list is updated, because OnCellUpdate reads it to decide whether a row
        // names its server.
        _currentPage = index;
        // Hidden first, so the own row shows only if one of the branches below turns it on again.
        myRankingBar?.Node.SetActive(false);
        // Any other index leaves the list as it was, with the own row hidden.
        if (index is not (0 or 1)) return;
        var (list, mine) = index == 1 ? (_serverList, _myServerData) : (_globalList, _myGlobalData);
        rankingScrollModule?.UpdateData(list.Cast<object?>().ToList(), null, true, true);
        if (mine != null)
        {
            myRankingBar?.Node.SetActive(true);
            myRankingBar?.SetData(mine, false);
        }
        else if (list.Count > 0)
        {
            // Others are ranked but the player is not, so the row shows the profile without a
            // rank. With an empty list, as before the first answer, it stays hidden and makes no
            // claim about the player's standing.
            myRankingBar?.Node.SetActive(true);
            myRankingBar?.SetNoRank(globalArenaManager.currentUserRecord);
        }
    }

    void OnCellUpdate(Node node, object? data)
    {
        // The server name is shown in the global ranking only; in the other one all rows belong to
        // the same server.
        if (data is GlobalArenaPlayerRankData entry) node.GetComponent<GlobalArenaRankingBar>()?.SetData(entry, _currentPage == 0);
    }

    protected override void Update()
    {
        // Without a season there is nothing to count down, and the texts and the button keep their
        // state.
        if (globalArenaManager.currentUserRecord?.currentSeason is not { } season) return;
        var left = PvpRules.SecondsLeft(season.endTime, _time.ServerTime);
        // Update runs far more often than the seconds change, so texts and button are touched only
        // when the value differs from the last one drawn.
        if (left == _lastSecond) return;
        _lastSecond = (int)left;
        if (left < 0)
        {
            if (seasonRemainTimeDescriptionText != null) seasonRemainTimeDescriptionText.Value = "";
            if (seasonRemainTimeText != null) seasonRemainTimeText.Value = Localization.Get("GlobalArenaSeasonEnd");
        }
        else if (seasonRemainTimeText != null) seasonRemainTimeText.Value = Utility.TimeLeftString(left, true, false, true);
        // The button goes one step before the end text comes: at 1 second there is a countdown and
        // a button, at 0 the countdown stands without the button, and at -1 the season-end text
        // replaces it.
        startBattleButton?.SetActive(left > 0);
    }

    public void OnClickMatchingButton()
    {
        if (globalArenaManager.currentUserRecord?.rankRecord == null) return; // nothing is sent without a record
        globalArenaManager.EmitBattleStart();
        // Covers a refused request with an alert, for as long as the page lives. An accepted one
        // comes back through _OnBattleStart.
        diContainer.GetRequiredService<PendingRequests>().AlertOnRefusal(uiManager, GlobalArenaManager.BattleStartEvent).AddTo(this);
    }

    void _OnBattleStart(GlobalArenaManager.BattleStartResponse response)
    {
        // The answer may come after the page is gone, or without a battle log; in both cases there
        // is nothing to play.
        if (IsGone || response.log is not { } log) return;
        uiManager.CloseAllPopup();
        var template = _screens.Template(InjectedObjectID.LocalArenaMatchupCutscene);
        if (template == null) return;
        // The cutscene is placed under this page's node, and a missing template or component ends
        // the start here, before any battle state is set.
        var cutscene = lastCutscene = template.Instantiate(diContainer, Node).GetComponent<LocalArenaMatchupCutscene>();
        if (cutscene == null) return;
        cutscene.SetupGlobalArena(response);
        cutscene.HoldTransitions(uiManager);
        // The callback carries the rest of the chain: the page is shown out first, and the battle
        // is prepared and started only inside the callback of that. The routine is started on the
        // UI manager, not on the page that is leaving.
        cutscene.Setup(response.userInfo, response.opponentInfo, () => { uiManager.StartRoutine(uiManager.ShowPageOut(() =>
        {
            battleManager.atkPlayerName = response.userInfo?.name;
            battleManager.defPlayerName = response.opponentInfo?.name;
            // The battle's top panels read the players from the log; this answer names them beside it.
            log.userDetail ??= response.userInfo;
            // Only a missing player is filled in; details the log already carries are kept.
            log.opponentDetail ??= response.opponentInfo;
            // Handed over before StartBattle, together with the names, so the battle has them from
            // its start.
            battleManager.resultPageExtraData = response;
            battleManager.StartBattle([log], BattleType.GlobalArena, null, false);
        })); }, LocalArenaPage.CutsceneTime);
    }

    public void OnClickTeamEditButton() =>
        _screens.OpenPage(InjectedObjectID.FormationTeamEditPage, n => ScreenSetup.Call<Game.Screens.Formation.Widgets.IFormationTeamEditPage>(n, p => p.Setup(true)));

    public void OnClickBattleReportButton() => _screens.OpenPopup(InjectedObjectID.GlobalArenaBattleReportPopup);

    public void OnClickRankButton() => _screens.OpenPopup(InjectedObjectID.GlobalArenaRankPopup);

    public void OnClickRewardButton() => _screens.OpenPopup(InjectedObjectID.GlobalArenaRewardDetailPopup, n => n.GetComponent<GlobalArenaRewardDetailPopup>()?.Setup());

    public void OnClickTitleDetailPopupButton() =>
        _screens.OpenPopup(InjectedObjectID.GlobalArenaRankingTitleDetailPopup, n => n.GetComponent<GlobalArenaRankingTitleDetailPopup>()?.Setup());

    public void OnClickStoreButton() => _screens.OpenPage(InjectedObjectID.StorePage, n => ScreenSetup.Call<IStorePage>(n, p => p.Setup(1, false)));

    public void OnClickHelpButton() => _screens.OpenPopup(InjectedObjectID.HelpInfoPopup,
        n => n.GetComponent<HelpInfoPopup>()?.Setup("GlobalArena", "GlobalArenaPageTitle", "GlobalArena_HelpInfo_Title", "GlobalArena_HelpInfo_Desc"));

    // ---------------- view ----------------

    public static Node Build(TemplateContext ctx)
    {
        var root = PageParts.Root(nameof(GlobalArenaPage));
        // The component is added before the buttons are made, because their handlers are methods
        // of this instance.
        var page = ctx.Add<GlobalArenaPage>(root);
        // Added as the first child, so the panels added after it are drawn over it.
        Themed.Image("ArenaGround", new PanelArt(new ShapeStyle { Top = Color.Hex("#2A1F4A"), Bottom = Color.Hex("#0E0A1C"), Radius = 0 })).Fill().Under(root);
        var header = PageParts.Header(root, page, Localization.Get("GlobalArenaPageTitle", "跨服競技場")).Node.Parent!;
        page.currencyNavbar = ModeParts.Currencies(ctx, header);
        // The panel begins 10 below the header and is 260 high, so it ends at 270; the tabs start
        // at 280 and the list at 350. A change of height here has to be carried on to both.
        var top = Themed.Panel("SeasonPanel", PanelStyle.Dark).Anchor(AnchorPreset.StretchTop).Pivot(0.5f, 1).Pos(0, -PageParts.HeaderHeight - 10).Height(260).InsetX(16, 16).Under(root).Node;
        page.seasonIdText = ModeParts.Label(top, "SeasonIdText", "", TextRole.Heading, new Vector2(0, 1), new Vector2(24, -14), new Vector2(220, 44), TextAnchor.MiddleLeft);
        page.seasonRemainTimeDescriptionText = ModeParts.Label(top, "SeasonRemainTimeDescriptionText", Localization.Get("GlobalArenaSeasonRemainTime", "賽季剩餘"),
            TextRole.Secondary, new Vector2(1, 1), new Vector2(-200, -14), new Vector2(160, 44), TextAnchor.MiddleRight);
        page.seasonRemainTimeText = ModeParts.Label(top, "SeasonRemainTimeText", "", TextRole.Body, new Vector2(1, 1), new Vector2(-24, -14), new Vector2(180, 44), TextAnchor.MiddleRight);
        page.rankGroupImage = GlobalArenaRankGroupIcon.Build(ctx, top, 140, "RankGroupImage");
        Place(page.rankGroupImage.Node, new Vector2(0, 0), new Vector2(30, 20));
        page.rankGroupNameText = ModeParts.Label(top, "RankGroupNameText", "", TextRole.Title, new Vector2(0, 0), new Vector2(190, 120), new Vector2(260, 56), TextAnchor.MiddleLeft);
        page.eloText = ModeParts.Label(top, "EloText", "", TextRole.Number, new Vector2(0, 0), new Vector2(190, 64), new Vector2(200, 44), TextAnchor.MiddleLeft);
        ModeParts.Label(top, "WinRateCaption", Localization.Get("GlobalArenaPage_WinRate", "勝率"), TextRole.Secondary, new Vector2(0, 0), new Vector2(190, 20), new Vector2(80, 40),
            TextAnchor.MiddleLeft);
        page.winRateText = ModeParts.Label(top, "WinRateText", "", TextRole.Number, new Vector2(0, 0), new Vector2(270, 20), new Vector2(120, 40), TextAnchor.MiddleLeft);
        var side = UI.Column("SideButtons", spacing: 10, alignment: TextAnchor.UpperRight).Anchor(AnchorPreset.BottomRight).Pivot(1, 0).Pos(-20, 16).Size(180, 150).Under(top).Node;
        PvpParts.Buttons(side,
        [
            ("TitleDetailButton", "GlobalArenaPage_Title", "段位說明", page.OnClickTitleDetailPopupButton),
            ("HelpButton", "GlobalArenaPage_Help", "玩法說明", page.OnClickHelpButton),
        ], page, 170, 60, column: true);

        // The order of the labels is the tab index: 0 must stay the global ranking and 1 the
        // server one, as OnClickRankingTabBar and _currentPage count on it.
        page.rankingTabBar = ModeParts.Tabs(root, PageParts.HeaderHeight + 280,
            [Localization.Get("GlobalArenaPage_GlobalTab", "跨服排行"), Localization.Get("GlobalArenaPage_ServerTab", "本服排行")], 240, 60, "RankingTabBar");
        // The 380 kept free at the bottom holds the 220 high button bar and the own row, which
        // stands at 236 and is 130 high, so it ends at 366, 14 below the list.
        page.rankingScrollModule = ModeParts.List(ctx, root, "RankingScrollModule", 16, 380, 16, PageParts.HeaderHeight + 350, new Vector2(660, 130), new Vector2(0, 8));
        page.myRankingBar = PvpParts.OwnRow<GlobalArenaRankingBar>(GlobalArenaRankingBar.Build(ctx), root, "MyRankingBar", 236);
        // Stays hidden until OnClickRankingTabBar has a ranking to place the player in or outside
        // of.
        page.myRankingBar.Node.SetActive(false);

        var bottom = Themed.Panel("BottomBar", PanelStyle.Dark).Anchor(AnchorPreset.StretchBottom).Pivot(0.5f, 0).Height(220).Under(root).Node;
        var row = UI.Row("Buttons", spacing: 12, alignment: TextAnchor.MiddleCenter).Anchor(AnchorPreset.StretchTop).Pivot(0.5f, 1).Pos(0, -14).Height(72).Under(bottom).Node;
        var made = PvpParts.Buttons(row,
        [
            ("TeamEditButton", "GlobalArenaPage_Team", "防守陣容", page.OnClickTeamEditButton),
            ("BattleReportButton", "GlobalArenaPage_Report", "戰報", page.OnClickBattleReportButton),
            ("RankButton", "GlobalArenaPage_Rank", "排行榜", page.OnClickRankButton),
            ("RewardButton", "GlobalArenaPage_Reward", "獎勵", page.OnClickRewardButton),
            ("StoreButton", "GlobalArenaPage_Store", "商店", page.OnClickStoreButton),
        ], page, 124, 68);
        // The dot hangs on the fourth button made above, the reward button. A button added or
        // moved before it shifts the index and puts the dot on the wrong one.
        page.rewardNoti = Themed.Image("RewardNoti", new MaskArt(MaskShape.Circle, UiTheme.Colors.Notice)).Anchor(AnchorPreset.TopRight).Pivot(1, 1).Pos(4, 4).Size(24, 24)
            .Active(false).Under(made[3]).Node;
        page.startBattleButton = ModeParts.Button(bottom, "StartBattleButton", Localization.Get("GlobalArenaPage_Match", "開始匹配"), ButtonStyle.Primary, 320, 90,
            new Vector2(0.5f, 0), new Vector2(0, 24));
        Clicks.Bind(page.startBattleButton, page.OnClickMatchingButton, page);
        return root;
    }

    internal static void Place(Node node, Vector2 anchor, Vector2 pos)
    {
        // With pivot and anchor equal, the position is the distance between the same corner of
        // parent and node. Anchor (0, 1) with (186, -10) puts the node's top left corner 186 right
        // of and 10 below the parent's.
        node.AnchorMin = node.AnchorMax = node.Pivot = anchor;
        node.AnchoredPosition = pos;
    }
}

/// <summary>A row of the global arena ranking: rank, the player, server, score, group and the three front heroes.</summary>
public sealed class GlobalArenaRankingBar(GameAccountManager gameAccountManager, BotTeamDetailManager botTeamDetailManager, HeroSettingManager heroSettingManager) : Component
{
    public Art[] rankingSprites = PvpParts.RankSprites;
    public ThemedImage? rankingIcon;
    public Text? rankingText, userNameText, battlePowerText, rankingTitleText, rankingPointText, serverText;
    public PlayerIcon? playerIcon;
    public PlayerTitleIcon? titleIcon;
    public GlobalArenaRankGroupIcon? rankingTitleIcon;
    /// <summary>
    /// Built with three icons; index i shows the hero at Front[i], and the fill loop stops at the
    /// shorter of the two arrays.
    /// </summary>
    public HeroIconController[] heroIcons = [];
    public Node? serverObj;
    public GlobalArenaPlayerRankData? _currentData;

    /// <summary>The front heroes' scale: their slots are built for it, and setting an icon up sets its scale again.</summary>
    public const float HeroScale = 0.5f;

    /// <summary>
    /// The order is that of the icons from left to right, so a change here moves heroes between
    /// slots.
    /// </summary>
    static readonly FormationPositionType[] Front = [FormationPositionType.FRONT_LEFT, FormationPositionType.FRONT_CENTRE, FormationPositionType.FRONT_RIGHT];

    public void SetData(GlobalArenaPlayerRankData data, bool showServerText)
    {
        // A row can be filled again for another player, so each call sets every part anew and
        // hides the hero slots that have no hero.
        _currentData = data;
        _SetRank(data.rank);
        if (userNameText != null) userNameText.Value = RichText.Escape(data.name ?? "");
        if (battlePowerText != null) battlePowerText.Value = NumberHelper.SimplifyAsChinese(data.power, "0.0");
        PvpParts.ShowPlayer(playerIcon, data.userId, data.icon, data.iconBorder, data.level, data.isBot);
        titleIcon?.SetTitle(data.titleLevel);
        serverObj?.SetActive(showServerText);
        if (serverText != null) serverText.Value = "[" + RichText.Escape(data.serverPrefix ?? "") + "]";
        if (rankingPointText != null) rankingPointText.Value = Localization.Format("GlobalArenaEloDisplay", data.elo);
        // A row without a group (0) is named like the icon shows it: the group of the unranked.
        if (rankingTitleText != null) rankingTitleText.Value = GetRankGroupDisplayName(PvpRules.ShownGroup(data.rankGroup));
        rankingTitleIcon?.SetRankGroup(data.rankGroup);
        // A bot that brings its own formation is drawn like a player. Only one with a null or
        // empty formation takes its heroes from the bot team table.
        var bot = data.isBot && (data.formation == null || data.formation.Length == 0);
        // The table is keyed by user id. A bot it does not know gets an empty list, which hides
        // all three hero slots.
        var rows = bot && botTeamDetailManager.settingDic.TryGetValue(data.userId ?? "", out var r) ? r : [];
        for (int i = 0; i < heroIcons.Length && i < Front.Length; i++)
        {
            if (bot) _SetBotHeroIcon(heroIcons[i], rows, Front[i]);
            else _SetHeroIcon(heroIcons[i], data.formation ?? [], Front[i]);
        }
    }

    /// <summary>
    /// Fills the own row from the account profile when no ranking entry exists for the player, so
    /// it needs no GlobalArenaPlayerRankData.
    /// </summary>
    public void SetNoRank(GlobalArenaUserRecord? record)
    {
        rankingIcon?.Node.SetActive(false);
        if (rankingText != null)
        {
            rankingText.Node.SetActive(true);
            // Words stand here in place of a rank number, at a fixed size. Both settings stay on
            // the text until something sets them again.
            rankingText.BestFit = false;
            rankingText.FontSize = 20;
            rankingText.Value = Localization.Get("GlobalArenaEventRewardBarRanking_NoRank");
        }
        // The profile may be null; the row then has an empty name and zeros.
        var profile = gameAccountManager.currentUserProfile;
        if (userNameText != null) userNameText.Value = RichText.Escape(profile?.name ?? "");
        if (battlePowerText != null) battlePowerText.Value = NumberHelper.SimplifyAsChinese(profile?.power ?? 0, "0.0");
        PvpParts.ShowPlayer(playerIcon, profile?.userId, profile?.icon ?? 0, profile?.iconBorder ?? 0, profile?.level ?? 0, false);
        titleIcon?.SetTitle(profile?.titleLevel ?? 0);
        serverObj?.SetActive(false);
        // Score text and group both come from the same rule, which also has to accept a null
        // record, as the page passes on whatever the manager holds.
        var (elo, group) = PvpRules.OwnStanding(record);
        if (rankingPointText != null) rankingPointText.Value = elo;
        if (rankingTitleText != null) rankingTitleText.Value = GetRankGroupDisplayName(group);
        rankingTitleIcon?.SetRankGroup(group);
        // No heroes are shown in this form; a later SetData turns the slots it fills on again.
        foreach (var icon in heroIcons) icon.Node.SetActive(false);
    }

    void _SetRank(int rank) => PvpParts.ShowRank(rankingIcon, rankingText, rankingSprites, rank);

    static void _SetHeroIcon(HeroIconController icon, Position[] formation, FormationPositionType position)
    {
        // Takes the first entry at this position and tolerates null entries. An empty position, or
        // one without hero data, hides the slot.
        var hero = formation.FirstOrDefault(p => p?.positionType == position)?.UserHeroData;
        icon.Node.SetActive(hero != null);
        if (hero != null) icon.Setup(hero, HeroScale, HeroScale, true);
    }

    void _SetBotHeroIcon(HeroIconController icon, List<BotTeamDetail> rows, FormationPositionType position)
    {
        var row = rows.FirstOrDefault(r => r.position == position);
        icon.Node.SetActive(row != null);
        // Bot rows carry only id and star, so the rarity is looked up in the hero settings and
        // falls back to the default value for an unknown hero.
        if (row != null) icon.Setup(row.heroId, row.star, heroSettingManager.GetSetting(row.heroId)?.rarity ?? default, 0, HeroScale, HeroScale, true);
    }

    public static Node Build(TemplateContext ctx)
    {
        // The size matches the cell size the page gives its list, 660 by 130; the two have to
        // change together.
        var node = Themed.Panel(nameof(GlobalArenaRankingBar), PanelStyle.Card).Size(660, 130).Node;
        var bar = ctx.Add<GlobalArenaRankingBar>(node);
        (bar.rankingIcon, bar.rankingText) = PvpParts.RankSlot(node, 70, 10);
        bar.playerIcon = PvpParts.PlayerIconAt(ctx, node, 84, 136);
        bar.titleIcon = PlayerTitleIcon.Build(node, 36, "TitleIcon");
        GlobalArenaPage.Place(bar.titleIcon.Node, new Vector2(0, 1), new Vector2(186, -10));
        bar.userNameText = ModeParts.Label(node, "UserNameText", "", TextRole.Heading, new Vector2(0, 1), new Vector2(226, -10), new Vector2(170, 40), TextAnchor.MiddleLeft);
        bar.userNameText.RichText = false;
        bar.serverObj = UI.Node("ServerObj").Anchor(AnchorPreset.BottomLeft).Pivot(0, 0).Pos(186, 48).Size(100, 30).Under(node).Node;
        bar.serverText = ModeParts.Label(bar.serverObj, "ServerText", "", TextRole.Caption, new Vector2(0, 0.5f), Vector2.Zero, new Vector2(100, 30), TextAnchor.MiddleLeft);
        bar.serverText.RichText = false;
        bar.battlePowerText = ModeParts.Label(node, "BattlePowerText", "", TextRole.Secondary, new Vector2(0, 0), new Vector2(186, 12), new Vector2(140, 32), TextAnchor.MiddleLeft);
        bar.rankingTitleIcon = GlobalArenaRankGroupIcon.Build(ctx, node, 56, "RankingTitleIcon");
        GlobalArenaPage.Place(bar.rankingTitleIcon.Node, new Vector2(0, 0.5f), new Vector2(330, 14));
        bar.rankingTitleText = ModeParts.Label(node, "RankingTitleText", "", TextRole.Caption, new Vector2(0, 0), new Vector2(320, 8), new Vector2(80, 28));
        bar.rankingPointText = ModeParts.Label(node, "RankingPointText", "", TextRole.Number, new Vector2(0, 1), new Vector2(396, -14), new Vector2(90, 40), TextAnchor.MiddleLeft);
        // One slot's width apart: nearer, a frame covers its neighbour's edge; further, the row runs into the score.
        var step = UiTheme.Metrics.IconSize * HeroScale;
        // Counted from the right edge: the last icon stands at -14 and each one before it a step
        // further left. With a step of 50 the three stand at -114, -64 and -14.
        bar.heroIcons = Enumerable.Range(0, 3).Select(i => ModeParts.HeroIcon(ctx, node, "HeroIcon" + i, HeroScale, new Vector2(1, 0.5f), new Vector2(-14 - (2 - i) * step, -6))).ToArray();
        return node;
    }
}

/// <summary>The greeting of a new season: the emblem of the group the player starts in, the score and last season's rank.</summary>
public sealed class GlobalArenaNewSeasonPopup(IServiceProvider services) : PopupContainer(services)
{
    public Text? contentText;
    public GlobalArenaRankGroupIcon? emblem;

    public void SetData(int currentElo, int lastSeasonRank, int rankGroup)
    {
        emblem?.SetRankGroup(rankGroup);
        // A last season rank of 0 means there was none, so the text for a new player is used,
        // which takes the score alone.
        if (contentText != null)
            contentText.Value = lastSeasonRank != 0
                ? Localization.Format("GlobalArenaNewSeasonPopupContent", currentElo, lastSeasonRank)
                : Localization.Format("GlobalArenaNewSeasonPopupContent_New", currentElo);
    }

    public static Node Build(TemplateContext ctx)
    {
        var (root, panel, popup, _) = PopupParts.Titled<GlobalArenaNewSeasonPopup>(ctx, nameof(GlobalArenaNewSeasonPopup), 600, 520, Localization.Get("GlobalArenaNewSeasonPopup_Title", "新賽季"));
        // The page's own group emblem: a fixed one drew the best group's over a player starting lower.
        popup.emblem = GlobalArenaRankGroupIcon.Build(ctx, panel, 160, "Emblem");
        popup.emblem.Node.AnchorMin = popup.emblem.Node.AnchorMax = new Vector2(0.5f, 1);
        popup.emblem.Node.Pivot = new Vector2(0.5f, 1);
        // Hung from the top centre of the panel: 60 down plus 160 of emblem ends at 220, which
        // leaves 20 above the text that starts at 240.
        popup.emblem.Node.AnchoredPosition = new Vector2(0, -60);
        popup.contentText = PopupParts.BodyText(panel, "ContentText", 30, 120, 30, 240);
        // The button only closes the popup. The season seen is stored by the page, not by this
        // confirmation.
        Clicks.Bind(PopupParts.BottomButton(panel, "ConfirmBtn", Localization.Get("btn_confirm", "確定"), ButtonStyle.Primary), popup.OnClose, popup);
        return root;
    }
}

/// <summary>The score change since the last visit: the old score and the change, coloured.</summary>
public sealed class GlobalArenaPopupScoreChangeBubble(IServiceProvider services) : PopupContainer(services)
{
    public Text? eloText;

    public void SetValue(int before, int after)
    {
        // PvpRules turns the two scores into one marked-up string, so the order matters: the
        // stored score first, then the new one.
        if (eloText != null) eloText.Value = PvpRules.ScoreBubbleText(before, after);
    }

    public static Node Build(TemplateContext ctx)
    {
        var (root, panel) = PopupParts.Frame(nameof(GlobalArenaPopupScoreChangeBubble), 420, 140, PanelStyle.Toast);
        var popup = ctx.Add<GlobalArenaPopupScoreChangeBubble>(root);
        // An invisible sheet over the whole popup that still takes taps, so a tap beside the panel
        // reaches it. As first sibling it lies behind the panel.
        Themed.Image("Shade", new PanelArt(new ShapeStyle { Top = Color.Clear, Bottom = Color.Clear, Radius = 0 }), raycast: true).Fill().Under(root).Node.SetAsFirstSibling();
        // Index 0 is the sheet only because it was just made the first sibling; without that the
        // click would be bound to another child.
        Clicks.Bind(root.Children[0], popup.OnClose, popup);
        popup.eloText = ModeParts.Label(panel, "EloText", "", TextRole.Title, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(380, 80));
        // The colour of the change is written as markup in the text, which would otherwise be
        // shown as plain characters.
        popup.eloText.RichText = true;
        return root;
    }
}

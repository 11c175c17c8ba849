/*
 * Builds and drives the global arena popups for the ranking, the rank-group explanation and the
 * rewards, along with the rows that fill their scroll lists. In each type a static Build lays out
 * the nodes and stores references in the public fields, and Start, Setup or SetData later fills
 * them with data. The ranking and reward popups read caches and records from GlobalArenaManager
 * and send requests through its Emit calls. Answers return through its observables, and the
 * popups' subscriptions then feed the lists again, so rows redraw from the manager's current
 * state. A claim therefore starts in a cell but is finished by the popup that holds it.
 */
using System.Globalization;
using System.Numerics;
using Engine.Core;
using Engine.Ui;
using Game.Core;
using Game.Core.Installers;
using Game.Core.Records;
using Game.Data.Modes;
using Game.Data.Progression;
using Game.Net;
using Game.Settings;
using Game.Ui;
using Game.Ui.Common;
using Game.Ui.Common.Players;
using Game.Ui.Lists;
using Game.Ui.Theme;
using R3;
using static Game.Data.Modes.GlobalArenaManager;

namespace Game.Screens.Pvp.GlobalArena;

/// <summary>The whole global arena ranking in four tabs: all servers, own server, and two past-season tabs.</summary>
public sealed class GlobalArenaRankPopup(IServiceProvider services, GlobalArenaManager globalArenaManager) : PopupContainer(services)
{
    public UiTemplate? globalArenaRankPopupBar;
    public TabBar? tabBar;
    public Node? rankPanel, pastSeasonPanel;
    public UIScrollModule? rankScrollModule;
    public GlobalArenaRankPopupBar? myBar;
    /// <summary>
    /// The tab last asked for. OnBar reads it to choose between server and guild, and an arriving
    /// list redraws this tab, so it must be set before any rows are fed.
    /// </summary>
    public int _currentIndex;
    public ThemedImage? panelImage;
    /// <summary>
    /// Two pictures for the same frame, both taken in Build. OnClickTabBar swaps them only when the
    /// image and both pictures exist; otherwise the frame keeps what it has.
    /// </summary>
    public Art? plainPanelArt, inlaidPanelArt;

    protected override void Start()
    {
        base.Start();
        globalArenaRankPopupBar ??= new UiTemplate(nameof(GlobalArenaRankPopupBar), GlobalArenaRankPopupBar.Build);
        // The list gets its row template and binding callback here, with no rows yet. This has to
        // precede the tab subscription, because choosing a tab leads to UpdateData, which passes
        // rows only.
        rankScrollModule?.SetData(6, globalArenaRankPopupBar, new List<object?>(), OnBar, 1, false);
        tabBar?.curTabbar?.Subscribe(c =>
        {
            if (c != null) OnClickTabBar(c.index);
        }).AddTo(this);
        // An answer redraws whichever tab is open now, not the one that asked. The manager has to
        // fill the cache before it fires this, since ShowTab sends a new request whenever the open
        // tab's cache is still null.
        globalArenaManager.onGetCurrentRankList.Subscribe(_ => OnClickTabBar(_currentIndex)).AddTo(this);
        // The first tab is chosen only if none is yet. Setting the value runs the subscription
        // above and so loads the first list, which is why it comes after both subscriptions.
        if (tabBar is { cells.Count: > 0 } bar && bar.curTabbar?.Value == null) bar.curTabbar!.Value = bar.cells[0];
    }

    public void Setup() { }

    /// <summary>
    /// Binds one list row. Only tab 0 mixes servers, so only there does the row show the server;
    /// tab 1 shows the guild instead.
    /// </summary>
    void OnBar(Node node, object? data)
    {
        if (data is GlobalArenaPlayerRankData entry) node.GetComponent<GlobalArenaRankPopupBar>()?.SetData(entry, _currentIndex == 0);
    }

    public void OnClickTabBar(int index)
    {
        // The tab is switched first because the choice of picture below depends on whether
        // rankPanel ended up active.
        ShowTab(index);
        // The list's well is laid into the frame's picture while the list shows.
        if (panelImage != null && plainPanelArt != null && inlaidPanelArt != null) panelImage.Art = rankPanel?.ActiveSelf == true ? inlaidPanelArt : plainPanelArt;
    }

    /// <summary>
    /// Hides both panels, then shows the one the index calls for: 0 and 1 share the list, 2 and 3
    /// share the past-season panel. Any other index leaves both hidden.
    /// </summary>
    void ShowTab(int index)
    {
        _currentIndex = index;
        pastSeasonPanel?.SetActive(false);
        rankPanel?.SetActive(false);
        // Both past-season tabs show the same fixed text, so they return before touching a cache
        // or sending a request.
        if (index is 2 or 3)
        {
            pastSeasonPanel?.SetActive(true);
            return;
        }
        if (index is not (0 or 1)) return;
        // Each list tab has its own cache, so going back to a tab already loaded redraws at once
        // without a request.
        var cache = index == 0 ? globalArenaManager.globalRankListCache : globalArenaManager.serverRankListCache;
        rankPanel?.SetActive(true);
        if (cache != null)
        {
            // A loaded cache may still hold a null rankList, which counts as an empty list here.
            // That is different from a null cache, which means the list has yet to be fetched.
            var list = (cache.rankList ?? []).Cast<object?>().ToList();
            rankScrollModule?.UpdateData(list, null, true, true);
            // The own row: a no-rank row when the list has entries but not the player, hidden for an empty list.
            myBar?.Node.SetActive(cache.myRank != null || list.Count > 0);
            if (cache.myRank != null) myBar?.SetData(cache.myRank, index == 0);
            else if (list.Count > 0) myBar?.SetNoRank(globalArenaManager.currentUserRecord);
        }
        else
        {
            // Both tabs use one scroll module, so the other tab's rows are cleared while this tab
            // waits for its answer.
            rankScrollModule?.UpdateData(new List<object?>(), null, true, true);
            // Only sends the request. The rows appear when onGetCurrentRankList fires and Start's
            // subscription calls OnClickTabBar again, this time with a cache.
            globalArenaManager.EmitCurrentRankList(index == 0 ? RankType.GLOBAL : RankType.LOCAL);
            myBar?.Node.SetActive(false);
        }
    }

    public static Node Build(TemplateContext ctx)
    {
        var (root, panel, popup, _) = PopupParts.Titled<GlobalArenaRankPopup>(ctx, nameof(GlobalArenaRankPopup), 680, 1060, Localization.Get("GlobalArenaRankPopup_Title", "排行榜"));
        // The order of the labels is the index that ShowTab tests: 0 all servers, 1 own server, 2
        // and 3 past seasons. Reordering them means changing ShowTab and OnBar as well.
        popup.tabBar = ModeParts.Tabs(panel, 60, [Localization.Get("GlobalArenaPage_GlobalTab", "跨服"), Localization.Get("GlobalArenaPage_ServerTab", "本服"),
            Localization.Get("GlobalArenaRankPopup_Past1", "上賽季"), Localization.Get("GlobalArenaRankPopup_Past2", "歷屆")], 150, 56);
        var rank = UI.Node("RankPanel").Fill().Stretch(0, 0, 0, 130).Under(panel).Node;
        popup.rankPanel = rank;
        popup.rankScrollModule = ModeParts.List(ctx, rank, "RankScrollModule", 16, 150, 16, 0, new Vector2(620, 120), new Vector2(0, 8));
        // The frame and the list's well (16 in at the sides, under the 130 of title and tabs, over the 150 of the own row) as one picture.
        popup.panelImage = panel.GetComponent<ThemedImage>();
        popup.plainPanelArt = popup.panelImage?.Art;
        // These insets repeat the layout above: 16 at the sides and 150 at the bottom come from
        // the list, 130 at the top from the rank panel. Change them together, or the drawn well no
        // longer lines up with the rows.
        popup.inlaidPanelArt = InlaidArt.Lay(popup.panelImage, popup.rankScrollModule.Node.Parent?.GetComponent<ThemedImage>(), 16, 130, 16, 150);
        // The player's own row is the same component as the list rows, but it sits in rankPanel
        // outside the scroll module, so it stays put while the list scrolls and disappears with
        // the panel on past-season tabs.
        popup.myBar = PvpParts.OwnRow<GlobalArenaRankPopupBar>(GlobalArenaRankPopupBar.Build(ctx), rank, "MyBar", 18);
        var past = UI.Node("PastSeasonPanel").Fill().Stretch(0, 0, 0, 130).Active(false).Under(panel).Node;
        ModeParts.Label(past, "PastText", Localization.Get("GlobalArenaRankPopup_PastEmpty", "尚無往屆賽季紀錄"), TextRole.Heading, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(500, 60));
        popup.pastSeasonPanel = past;
        return root;
    }
}

/// <summary>A row of the ranking popup: rank, player, server or guild, power, score and group.</summary>
public sealed class GlobalArenaRankPopupBar(GameAccountManager gameAccountManager) : Component
{
    public Art[] rankingSprites = PvpParts.RankSprites;
    public ThemedImage? rankingIcon;
    public Text? rankingText, userNameText, serverText, guildNameText, battlePowerText, eloText;
    public PlayerIcon? playerIcon;
    public PlayerTitleIcon? titleIcon;
    /// <summary>
    /// Both nodes are built at the same spot in the row, so at most one may be active at a time.
    /// </summary>
    public Node? serverObj, guildObj;
    public GlobalArenaRankGroupIcon? rankingTitleIcon;

    /// <summary>
    /// Fills the row from a ranking entry. The own row switches between this and SetNoRank as tabs
    /// change, so whatever one of them hides or writes, the other has to set again.
    /// </summary>
    public void SetData(GlobalArenaPlayerRankData entry, bool showServerText)
    {
        PvpParts.ShowRank(rankingIcon, rankingText, rankingSprites, entry.rank);
        if (userNameText != null) userNameText.Value = RichText.Escape(entry.name ?? "");
        if (battlePowerText != null) battlePowerText.Value = NumberHelper.SimplifyAsChinese(entry.power, "0.0");
        PvpParts.ShowPlayer(playerIcon, entry.userId, entry.icon, entry.iconBorder, entry.level, entry.isBot);
        titleIcon?.SetTitle(entry.titleLevel);
        serverObj?.SetActive(showServerText);
        guildObj?.SetActive(!showServerText);
        if (serverText != null) serverText.Value = "[" + RichText.Escape(entry.serverPrefix ?? "") + "]";
        if (guildNameText != null) guildNameText.Value = RichText.Escape(entry.guildName ?? "");
        if (eloText != null) eloText.Value = Localization.Format("GlobalArenaEloDisplay", entry.elo);
        rankingTitleIcon?.SetRankGroup(entry.rankGroup);
    }

    /// <summary>The player's own row when the list does not hold the player.</summary>
    public void SetNoRank(GlobalArenaUserRecord? record)
    {
        // There is no rank number to hand to ShowRank, so the icon is hidden and the text shown
        // directly.
        rankingIcon?.Node.SetActive(false);
        rankingText?.Node.SetActive(true);
        if (rankingText != null) rankingText.Value = Localization.Get("GlobalArenaEventRewardBarRanking_NoRank");
        // With no ranking entry to read, the name, power, icon and level come from the account
        // profile. A null profile gives an empty name and zeros.
        var p = gameAccountManager.currentUserProfile;
        if (userNameText != null) userNameText.Value = RichText.Escape(p?.name ?? "");
        if (battlePowerText != null) battlePowerText.Value = NumberHelper.SimplifyAsChinese(p?.power ?? 0, "0.0");
        PvpParts.ShowPlayer(playerIcon, p?.userId, p?.icon ?? 0, p?.iconBorder ?? 0, p?.level ?? 0, false);
        titleIcon?.SetTitle(p?.titleLevel ?? 0);
        // Neither line is filled here, so both are hidden; otherwise the own row would keep the
        // server or guild written by an earlier SetData.
        serverObj?.SetActive(false);
        guildObj?.SetActive(false);
        // OwnStanding accepts a null record and gives the score as finished text together with the
        // group, so no formatting is done here as it is in SetData.
        var (elo, group) = PvpRules.OwnStanding(record);
        if (eloText != null) eloText.Value = elo;
        rankingTitleIcon?.SetRankGroup(group);
    }

    public static Node Build(TemplateContext ctx)
    {
        var node = Themed.Panel(nameof(GlobalArenaRankPopupBar), PanelStyle.Card).Size(620, 120).Node;
        var bar = ctx.Add<GlobalArenaRankPopupBar>(node);
        (bar.rankingIcon, bar.rankingText) = PvpParts.RankSlot(node, 64, 10);
        bar.playerIcon = PvpParts.PlayerIconAt(ctx, node, 80, 130);
        bar.titleIcon = PlayerTitleIcon.Build(node, 34, "TitleIcon");
        GlobalArenaPage.Place(bar.titleIcon.Node, new Vector2(0, 1), new Vector2(180, -10));
        bar.userNameText = ModeParts.Label(node, "UserNameText", "", TextRole.Heading, new Vector2(0, 1), new Vector2(218, -8), new Vector2(200, 40), TextAnchor.MiddleLeft);
        bar.userNameText.RichText = false;
        // Shares position (180, 44) with GuildObj below; SetData turns on one and turns off the
        // other.
        bar.serverObj = UI.Node("ServerObj").Anchor(AnchorPreset.BottomLeft).Pivot(0, 0).Pos(180, 44).Size(120, 30).Under(node).Node;
        bar.serverText = ModeParts.Label(bar.serverObj, "ServerText", "", TextRole.Caption, new Vector2(0, 0.5f), Vector2.Zero, new Vector2(120, 30), TextAnchor.MiddleLeft);
        bar.guildObj = UI.Node("GuildObj").Anchor(AnchorPreset.BottomLeft).Pivot(0, 0).Pos(180, 44).Size(180, 30).Under(node).Node;
        bar.guildNameText = ModeParts.Label(bar.guildObj, "GuildNameText", "", TextRole.Caption, new Vector2(0, 0.5f), Vector2.Zero, new Vector2(180, 30), TextAnchor.MiddleLeft);
        bar.guildNameText.RichText = false;
        bar.battlePowerText = ModeParts.Label(node, "BattlePowerText", "", TextRole.Secondary, new Vector2(0, 0), new Vector2(180, 10), new Vector2(160, 30), TextAnchor.MiddleLeft);
        bar.rankingTitleIcon = GlobalArenaRankGroupIcon.Build(ctx, node, 64, "RankingTitleIcon");
        // The score label is 110 wide and set 16 in from the right edge, 126 in all, so the badge
        // at 130 stands just to its left.
        GlobalArenaPage.Place(bar.rankingTitleIcon.Node, new Vector2(1, 0.5f), new Vector2(-130, 0));
        bar.eloText = ModeParts.Label(node, "EloText", "", TextRole.Number, new Vector2(1, 0.5f), new Vector2(-16, 0), new Vector2(110, 44), TextAnchor.MiddleRight);
        return node;
    }
}

/// <summary>The rank groups and the score each needs, in runs of one badge.</summary>
public sealed class GlobalArenaRankingTitleDetailPopup(IServiceProvider services, GlobalArenaRankGroupSettingManager globalArenaRankGroupSettingManager) : PopupContainer(services)
{
    public UiTemplate? globalArenaRankingTitleCell;
    public UIScrollModule? rankingTitleScrollModule;

    /// <summary>
    /// Loads the list in one go, as the group settings are local data and need no request. The
    /// caller has to run it, since this popup has no Start of its own to fill the list.
    /// </summary>
    public void Setup()
    {
        var runs = PvpRules.TitleRuns(globalArenaRankGroupSettingManager.GetAllSetting()).Cast<object?>().ToList();
        globalArenaRankingTitleCell ??= new UiTemplate(nameof(GlobalArenaRankingTitleCell), GlobalArenaRankingTitleCell.Build);
        rankingTitleScrollModule?.SetData(6, globalArenaRankingTitleCell, runs, (n, d) =>
        {
            // Each list item is a whole run, not a single group. The test needs exactly this list
            // type: if TitleRuns gave its runs as another collection, the cells would stay blank
            // without an error.
            if (d is List<GlobalArenaRankGroupSetting> run) n.GetComponent<GlobalArenaRankingTitleCell>()?.SetData(run);
        }, 1, false);
    }

    public static Node Build(TemplateContext ctx)
    {
        var (root, panel, popup, _) = PopupParts.Titled<GlobalArenaRankingTitleDetailPopup>(ctx, nameof(GlobalArenaRankingTitleDetailPopup), 640, 1000,
            Localization.Get("GlobalArenaRankingTitleDetailPopup_Title", "段位說明"));
        popup.rankingTitleScrollModule = ModeParts.List(ctx, panel, "RankingTitleScrollModule", 20, 30, 20, 70, new Vector2(580, 180), new Vector2(0, 10));
        return root;
    }
}

/// <summary>A run of rank groups of one badge: the badge, the groups' names, and each group's lowest score (with its limit, if any, when alone).</summary>
public sealed class GlobalArenaRankingTitleCell : Component
{
    /// <summary>
    /// How many score labels Build makes for a cell. SetData fills no more than these, so a run of
    /// six groups would show six names but only five scores.
    /// </summary>
    public const int Slots = 5;

    public GlobalArenaRankGroupIcon? rankGroupIcon;
    public Text? groupedTitleText, limitedPointText, limitedCountText;
    public Node? groupedRoot, limitedRoot;
    public Text[] groupedPointTexts = [];

    /// <summary>
    /// Needs a run with at least one group, because the first one supplies the badge. A single
    /// group shows its score and limit; several show one score each in a row.
    /// </summary>
    public void SetData(List<GlobalArenaRankGroupSetting> run)
    {
        var first = run[0];
        rankGroupIcon?.SetRankGroup(first);
        // The groups by the names every other arena screen gives them (黃金組), not by their badge's number.
        if (groupedTitleText != null) groupedTitleText.Value = string.Join("／", run.Select(g => GetRankGroupDisplayName(g.rankGroupId)));
        // The two roots occupy the same place, so exactly one is made active, and both are set
        // each time so that a cell can change from one form to the other.
        var single = run.Count == 1;
        limitedRoot?.SetActive(single);
        groupedRoot?.SetActive(!single);
        if (single)
        {
            if (limitedPointText != null) limitedPointText.Value = Localization.Format("GlobalArenaEloDisplay", first.minElo);
            // A group without a limit (0) takes everyone with the score: 「限0人」 would read as a group no one can join.
            limitedCountText?.Node.SetActive(first.groupLimit > 0);
            if (limitedCountText != null) limitedCountText.Value = Localization.Format("GlobalArenaRankingTitle_Limited", first.groupLimit);
            return;
        }
        // Slots beyond the run are hidden.
        for (int k = 0; k < groupedPointTexts.Length; k++)
        {
            // With a run of three, labels 0 to 2 are shown and 3 and 4 hidden. The second check
            // keeps run[k] from being read past the end of the run.
            groupedPointTexts[k].Node.SetActive(k < run.Count);
            if (k < run.Count) groupedPointTexts[k].Value = Localization.Format("GlobalArenaEloDisplay", run[k].minElo);
        }
    }

    public static Node Build(TemplateContext ctx)
    {
        var node = Themed.Panel(nameof(GlobalArenaRankingTitleCell), PanelStyle.Card).Size(580, 180).Node;
        var cell = ctx.Add<GlobalArenaRankingTitleCell>(node);
        cell.rankGroupIcon = GlobalArenaRankGroupIcon.Build(ctx, node, 120, "RankGroupIcon");
        GlobalArenaPage.Place(cell.rankGroupIcon.Node, new Vector2(0, 0.5f), new Vector2(20, 0));
        cell.groupedTitleText = ModeParts.Label(node, "GroupedTitleText", "", TextRole.Heading, new Vector2(0, 1), new Vector2(160, -12), new Vector2(300, 44), TextAnchor.MiddleLeft);
        // GroupedRoot and LimitedRoot below have the same position and size; SetData decides which
        // one is seen.
        var grouped = UI.Row("GroupedRoot", spacing: 8, alignment: TextAnchor.MiddleLeft).Anchor(AnchorPreset.BottomLeft).Pivot(0, 0).Pos(160, 20).Size(400, 80).Under(node).Node;
        cell.groupedRoot = grouped;
        cell.groupedPointTexts = Enumerable.Range(0, Slots).Select(k =>
        {
            var t = Themed.Label("GroupedPointText" + k, "", TextRole.Number, TextAnchor.MiddleCenter).Size(76, 60).Under(grouped).Node;
            // Every label asks the row for the same 76, so the scores stand in even columns
            // however many digits they have.
            t.AddComponent<LayoutElement>().PreferredWidth = 76;
            return t.GetComponent<Text>()!;
        }).ToArray();
        var limited = UI.Node("LimitedRoot").Anchor(AnchorPreset.BottomLeft).Pivot(0, 0).Pos(160, 20).Size(400, 80).Active(false).Under(node).Node;
        cell.limitedRoot = limited;
        cell.limitedPointText = ModeParts.Label(limited, "LimitedPointText", "", TextRole.Number, new Vector2(0, 0.5f), Vector2.Zero, new Vector2(160, 50), TextAnchor.MiddleLeft);
        cell.limitedCountText = ModeParts.Label(limited, "LimitedCountText", "", TextRole.Secondary, new Vector2(0, 0.5f), new Vector2(170, 0), new Vector2(220, 50), TextAnchor.MiddleLeft);
        return node;
    }
}

/// <summary>The global arena rewards in three tabs: daily quests, rank-group rewards and season rewards, with claiming.</summary>
public sealed class GlobalArenaRewardDetailPopup(IServiceProvider services, GlobalArenaManager globalArenaManager,
    GlobalArenaDailyQuestRewardSettingManager dailyQuests, GlobalArenaRankGroupQuestRewardSettingManager rankGroupQuests,
    GlobalArenaSeasonRewardSettingManager seasonRewards) : PopupContainer(services)
{
    /// <summary>
    /// Kept for _ShowRewardList, which needs the services long after construction, while the
    /// constructor parameter itself goes to the base class.
    /// </summary>
    readonly IServiceProvider _services = services;

    public UiTemplate? dailyCell, divisionCell, seasonCell;
    public TabBar? tabBar;
    public Node[] page = [];
    public UIScrollModule? _dailyScrollModule, _rankGroupScrollModule, _seasonScrollModule;
    public GlobalArenaRewardDetailPopupSeasonRankingCell? mySeasonRankingCell;
    public Text? _eloText, _rankGroupText, _highestRankGroupText;

    /// <summary>
    /// Fills the header from the player's record: score, current group and best group. A null
    /// record is shown as score 0 and group 0. The claim subscriptions in Start don't refresh these
    /// texts.
    /// </summary>
    public void Setup()
    {
        var record = globalArenaManager.currentUserRecord;
        if (_eloText != null) _eloText.Value = Localization.Format("GlobalArenaRewardDetailPopup_Elo", record?.rankRecord?.elo ?? 0);
        if (_rankGroupText != null) _rankGroupText.Value = Localization.Format("GlobalArenaRewardDetailPopup_CurrentRankGroup", GetRankGroupDisplayName(record?.currentRankGroup ?? 0));
        if (_highestRankGroupText != null)
            _highestRankGroupText.Value = Localization.Format("GlobalArenaRewardDetailPopup_HighestRankGroup", GetRankGroupDisplayName(record?.rankGroupRecord?.maxRankGroup ?? 0));
    }

    protected override void Start()
    {
        base.Start();
        tabBar?.curTabbar?.Subscribe(c =>
        {
            // Shows the page whose position equals the tab's index and hides the others. Before a
            // tab is chosen c is null, its index equals no number, and every page is hidden.
            for (int i = 0; i < page.Length; i++) page[i].SetActive(c?.index == i);
        }).AddTo(this);
        // Picks the first tab if none is chosen yet; the subscription above then opens page 0.
        if (tabBar is { cells.Count: > 0 } bar && bar.curTabbar?.Value == null) bar.curTabbar!.Value = bar.cells[0];
        dailyCell ??= new UiTemplate(nameof(GlobalArenaRewardDetailPopupDailyCell), GlobalArenaRewardDetailPopupDailyCell.Build);
        divisionCell ??= new UiTemplate(nameof(GlobalArenaRewardDetailPopupDivsionCell), GlobalArenaRewardDetailPopupDivsionCell.Build);
        seasonCell ??= new UiTemplate(nameof(GlobalArenaRewardDetailPopupSeasonRankingCell), GlobalArenaRewardDetailPopupSeasonRankingCell.Build);
        // All three lists are filled when the popup starts, so changing tabs only shows or hides
        // pages and loads nothing.
        _dailyScrollModule?.SetData(5, dailyCell, dailyQuests.GetAllSetting().Cast<object?>().ToList(), OnDaily, 1, false);
        _rankGroupScrollModule?.SetData(5, divisionCell, rankGroupQuests.GetAllSetting().Cast<object?>().ToList(), OnDivision, 1, false);
        _seasonScrollModule?.SetData(5, seasonCell, seasonRewards.GetAllSetting().Cast<object?>().ToList(), OnSeason, 1, false);
        // Finds the band that holds the player's rank. If there is none, the setting is null and
        // the cell draws itself as unranked with no rewards.
        mySeasonRankingCell?.Setup(seasonRewards.GetSetting(globalArenaManager.currentLocalRank), globalArenaManager.currentLocalRank);
        // The answer to a claim made in a daily cell: first the items received are shown, then the
        // list is redrawn.
        globalArenaManager.onClaimDailyQuest.Subscribe(r =>
        {
            _ShowRewardList(r.rewardList ?? []);
            // The settings are the same as before; feeding them again makes the rows bind once
            // more, so OnDaily reads the record anew. The claim shows only if the manager has
            // updated that record before firing.
            _dailyScrollModule?.UpdateData(dailyQuests.GetAllSetting().Cast<object?>().ToList(), null, true, true);
        }).AddTo(this);
        // The same two steps for a rank-group claim. Only that list is fed again, because the
        // daily rows read a different part of the record.
        globalArenaManager.onClaimRankReward.Subscribe(r =>
        {
            _ShowRewardList(r.rewardList ?? []);
            _rankGroupScrollModule?.UpdateData(rankGroupQuests.GetAllSetting().Cast<object?>().ToList(), null, true, true);
        }).AddTo(this);
    }

    /// <summary>
    /// The record is read at binding time rather than stored with the row, so a redraw after a
    /// claim picks up the current state. It may be null, which the cell treats as no progress and
    /// nothing claimed.
    /// </summary>
    void OnDaily(Node n, object? d)
    {
        if (d is GlobalArenaDailyQuestRewardSetting row) n.GetComponent<GlobalArenaRewardDetailPopupDailyCell>()?.Setup(row, globalArenaManager.currentUserRecord?.dailyRewardRecord);
    }

    void OnDivision(Node n, object? d)
    {
        if (d is GlobalArenaRankGroupQuestRewardSetting row) n.GetComponent<GlobalArenaRewardDetailPopupDivsionCell>()?.Setup(row, globalArenaManager.currentUserRecord?.rankGroupRecord);
    }

    /// <summary>
    /// A rank of 0 tells the cell to show the band's range. Only mySeasonRankingCell is given the
    /// player's own rank.
    /// </summary>
    void OnSeason(Node n, object? d)
    {
        if (d is GlobalArenaSeasonRewardSetting row) n.GetComponent<GlobalArenaRewardDetailPopupSeasonRankingCell>()?.Setup(row, 0);
    }

    /// <summary>
    /// Shows the items of a claim as labels placed under the popup's parent, beside the popup
    /// rather than inside it.
    /// </summary>
    void _ShowRewardList(RewardData[] rewards)
    {
        // Without a parent node or the label template nothing is shown, and the caller still goes
        // on to redraw its list.
        if (Node.Parent == null || new ScreenOpener(_services, uiManager).Template(InjectedObjectID.ItemListLabelGroup) is not { } template) return;
        var group = template.Instantiate(_services, Node.Parent).GetComponent<ItemListLabelGroup>();
        if (group != null) StartRoutine(group.ShowLabels(rewards.Select(r => r.ToItemData()).ToArray(), null));
    }

    public static Node Build(TemplateContext ctx)
    {
        var (root, panel, popup, _) = PopupParts.Titled<GlobalArenaRewardDetailPopup>(ctx, nameof(GlobalArenaRewardDetailPopup), 680, 1060, Localization.Get("GlobalArenaRewardDetailPopup_Title", "獎勵"));
        popup._eloText = ModeParts.Label(panel, "EloText", "", TextRole.Body, new Vector2(0, 1), new Vector2(30, -60), new Vector2(300, 36), TextAnchor.MiddleLeft);
        popup._rankGroupText = ModeParts.Label(panel, "RankGroupText", "", TextRole.Body, new Vector2(0, 1), new Vector2(30, -98), new Vector2(300, 36), TextAnchor.MiddleLeft);
        popup._highestRankGroupText = ModeParts.Label(panel, "HighestRankGroupText", "", TextRole.Body, new Vector2(1, 1), new Vector2(-30, -98), new Vector2(300, 36), TextAnchor.MiddleRight);
        // The tab order must match the order of the pages below, since Start compares a tab's
        // index with a page's position.
        popup.tabBar = ModeParts.Tabs(panel, 140, [Localization.Get("GlobalArenaRewardDetailPopup_Daily", "每日任務"), Localization.Get("GlobalArenaRewardDetailPopup_Division", "段位獎勵"),
            Localization.Get("GlobalArenaRewardDetailPopup_Season", "賽季獎勵")], 200, 56);
        // One page for each of the three tabs. Page 0 begins active to agree with the first tab,
        // which Start selects.
        var pages = Enumerable.Range(0, 3).Select(i => UI.Node("Page" + i).Fill().Stretch(0, 0, 0, 210).Active(i == 0).Under(panel).Node).ToArray();
        popup.page = pages;
        popup._dailyScrollModule = ModeParts.List(ctx, pages[0], "DailyScrollModule", 16, 20, 16, 0, new Vector2(620, 140), new Vector2(0, 8));
        popup._rankGroupScrollModule = ModeParts.List(ctx, pages[1], "RankGroupScrollModule", 16, 20, 16, 0, new Vector2(620, 140), new Vector2(0, 8));
        // The bottom inset is 160 where the other lists have 20, to leave room for the player's
        // own row, which is 120 high.
        popup._seasonScrollModule = ModeParts.List(ctx, pages[2], "SeasonScrollModule", 16, 160, 16, 0, new Vector2(620, 120), new Vector2(0, 8));
        // Placed in page 2, so it is shown and hidden together with the season tab.
        popup.mySeasonRankingCell = PvpParts.OwnRow<GlobalArenaRewardDetailPopupSeasonRankingCell>(GlobalArenaRewardDetailPopupSeasonRankingCell.Build(ctx), pages[2],
            "MySeasonRankingCell", 20);
        return root;
    }

    /// <summary>The reward icons of a cell: slot i shows reward i, the slots beyond the rewards hidden.</summary>
    internal static void ShowRewards(ItemIconController[] icons, CostData[]? rewards)
    {
        // A null reward array counts as empty and hides all slots. With three slots and two
        // rewards, slots 0 and 1 are shown and 2 is hidden; a fourth reward would have no slot and
        // would not appear.
        var list = rewards ?? [];
        for (int i = 0; i < icons.Length; i++)
        {
            // It is the icon's parent that is switched, not the icon, so every icon needs a holder
            // of its own; with a shared one, the last slot would decide for all.
            icons[i].Node.Parent!.SetActive(i < list.Length);
            if (i < list.Length && list[i].TryToItemData() is { } item) icons[i].Setup(item, null, null, 0.7f, 0.7f, true, true);
        }
    }

    /// <summary>
    /// Shared by the daily and rank-group cells. The label is left empty here because each cell's
    /// Setup writes it according to the claim state.
    /// </summary>
    internal static CommonButton ClaimButton(Node cell, Action claim, Component owner)
    {
        var btn = ModeParts.Button(cell, "ClaimBtn", "", ButtonStyle.Confirm, 160, 64, new Vector2(1, 0.5f), new Vector2(-20, 0));
        Clicks.Bind(btn, claim, owner);
        return btn.GetComponent<CommonButton>()!;
    }

    /// <summary>
    /// Places the icons 84 apart from x = 20, so three slots stand at 20, 104 and 188 within their
    /// parent.
    /// </summary>
    internal static ItemIconController[] Slots(TemplateContext ctx, Node parent, int count) =>
        Enumerable.Range(0, count).Select(i => ModeParts.ItemIcon(ctx, parent, "ItemIcon" + i, 0.7f, new Vector2(0, 0.5f), new Vector2(20 + i * 84, -10))).ToArray();
}

/// <summary>A daily quest: battles or wins of the day against its count, and its claim.</summary>
public sealed class GlobalArenaRewardDetailPopupDailyCell(GlobalArenaManager globalArenaManager, PendingRequests pending, UIManager uiManager) : Component
{
    public Text? titleText, progressText;
    public CommonButton? claimBtn;
    public ItemIconController[] itemIcons = [];
    /// <summary>
    /// The reward the row now shows. Setup replaces it on every binding and the click reads it, so
    /// a refilled row claims the reward on display.
    /// </summary>
    public int _rewardId;

    public void Setup(GlobalArenaDailyQuestRewardSetting row, DailyRewardRecord? record)
    {
        _rewardId = row.rewardId;
        // The quest type picks both the counter to compare and the title's text key. A null record
        // counts as 0 battles or wins.
        var (progress, key) = row.type switch
        {
            GlobalArenaDailyQuestRewardSetting.QuestType.BATTLE_COUNT => (record?.battleCount ?? 0, "GlobalArenaRewardDetailPopup_Daily_BattleCount"),
            GlobalArenaDailyQuestRewardSetting.QuestType.WIN_COUNT => (record?.winCount ?? 0, "GlobalArenaRewardDetailPopup_Daily_WinCount"),
            _ => (0, ""),
        };
        if (titleText != null) titleText.Value = Localization.Format(key, row.count);
        GlobalArenaRewardDetailPopup.ShowRewards(itemIcons, row.rewardList);
        // Comparing with true turns a missing record or a missing claimed list into not claimed.
        var claimed = record?.claimedQuest?.Contains(row.rewardId) == true;
        // Claimed is tested first, because progress stays at or above the count after a claim and
        // the last case would offer it again. With a count of 5, progress 3 hides the button and
        // shows the progress text, while progress 5 offers the claim.
        if (claimed) Button(true, false, "GlobalArenaRewardDetailPopup_AlreadyClaimed", "");
        else if (progress < row.count) Button(false, false, "", Localization.Format("GlobalArenaRewardDetailPopup_Daily_Progress", progress, row.count));
        else Button(true, true, "GlobalArenaRewardDetailPopup_Claim", "");
    }

    /// <summary>
    /// The button and the progress text share the right side of the cell, so each of the three
    /// states passes an empty text for the one that is not wanted.
    /// </summary>
    void Button(bool shown, bool enabled, string labelKey, string progress)
    {
        claimBtn?.Node.SetActive(shown);
        if (claimBtn != null)
        {
            claimBtn.SetEnable(enabled);
            // An empty key leaves the old label alone; it is passed only when the button is
            // hidden, and both shown states supply their own key.
            if (claimBtn.buttonText != null && labelKey.Length > 0) claimBtn.buttonText.Value = Localization.Get(labelKey);
        }
        if (progressText != null) progressText.Value = progress;
    }

    /// <summary>
    /// Sends the claim and arranges an alert should it be refused. Success is not handled here: the
    /// popup's onClaimDailyQuest subscription shows the items and redraws the rows, this cell's
    /// button included.
    /// </summary>
    public void OnClickClaimBtn()
    {
        globalArenaManager.EmitClaimDailyQuest(_rewardId);
        pending.AlertOnRefusal(uiManager, ClaimDailyQuestEvent).AddTo(this);
    }

    public static Node Build(TemplateContext ctx)
    {
        var node = Themed.Panel(nameof(GlobalArenaRewardDetailPopupDailyCell), PanelStyle.Card).Size(620, 140).Node;
        var cell = ctx.Add<GlobalArenaRewardDetailPopupDailyCell>(node);
        cell.titleText = ModeParts.Label(node, "TitleText", "", TextRole.Heading, new Vector2(0, 1), new Vector2(20, -8), new Vector2(380, 40), TextAnchor.MiddleLeft);
        cell.itemIcons = GlobalArenaRewardDetailPopup.Slots(ctx, node, 3);
        cell.progressText = ModeParts.Label(node, "ProgressText", "", TextRole.Number, new Vector2(1, 0.5f), new Vector2(-24, 0), new Vector2(160, 44));
        cell.claimBtn = GlobalArenaRewardDetailPopup.ClaimButton(node, cell.OnClickClaimBtn, cell);
        return node;
    }
}

/// <summary>A rank-group reward: the group, its lowest score, and its claim once the best group reached is as good.</summary>
public sealed class GlobalArenaRewardDetailPopupDivsionCell(GlobalArenaManager globalArenaManager, GlobalArenaRankGroupSettingManager globalArenaRankGroupSettingManager,
    PendingRequests pending, UIManager uiManager) : Component
{
    public GlobalArenaRankGroupIcon? rankIcon;
    public Text? titleText, eloText;
    public CommonButton? claimBtn;
    public ItemIconController[] itemIcons = [];
    public int _rewardId;

    public void Setup(GlobalArenaRankGroupQuestRewardSetting row, RankGroupRecord? record)
    {
        _rewardId = row.rewardId;
        // The settings are looked up by a text key, so the number is written in the invariant
        // culture to give the same key under any device language.
        var group = globalArenaRankGroupSettingManager.GetSetting(row.requireRankGroup.ToString(CultureInfo.InvariantCulture));
        rankIcon?.SetRankGroup(row.requireRankGroup);
        // The limit is added after a dash only when it is above 0. With no setting found, the
        // comparison with null is false and the group's name stands alone.
        if (titleText != null)
            titleText.Value = GetRankGroupDisplayName(row.requireRankGroup) + (group?.groupLimit > 0 ? "-" + Localization.Format("GlobalArenaRankingTitle_Limited", group.groupLimit) : "");
        if (eloText != null) eloText.Value = Localization.Format("GlobalArenaRewardDetailPopup_RankGroup_EloMin", group?.minElo ?? 0);
        GlobalArenaRewardDetailPopup.ShowRewards(itemIcons, row.rewardList);
        // A lower group number is a better group. If the best group reached is 3, rewards for 3
        // and 4 can be claimed and the one for 2 cannot. A missing record counts as int.MaxValue,
        // worse than any real group, where 0 would have opened the rewards. Claimed is tested
        // first, as a claimed reward still meets the group requirement.
        var (enabled, key) = record?.claimedRewards?.Contains(row.rewardId) == true ? (false, "GlobalArenaRewardDetailPopup_AlreadyClaimed")
            : row.requireRankGroup < (record?.maxRankGroup ?? int.MaxValue) ? (false, "GlobalArenaRewardDetailPopup_NotAvailable")
            : (true, "GlobalArenaRewardDetailPopup_Claim");
        // Unlike the daily cell, the button stays visible in every state and is only disabled,
        // with its label giving the reason.
        if (claimBtn == null) return;
        claimBtn.SetEnable(enabled);
        if (claimBtn.buttonText != null) claimBtn.buttonText.Value = Localization.Get(key);
    }

    /// <summary>
    /// Like the daily claim, this only sends the request and arranges the refusal alert; the
    /// popup's onClaimRankReward subscription does the rest.
    /// </summary>
    public void OnClickClaimBtn()
    {
        globalArenaManager.EmitClaimRankReward(_rewardId);
        pending.AlertOnRefusal(uiManager, ClaimRankRewardEvent).AddTo(this);
    }

    public static Node Build(TemplateContext ctx)
    {
        var node = Themed.Panel(nameof(GlobalArenaRewardDetailPopupDivsionCell), PanelStyle.Card).Size(620, 140).Node;
        var cell = ctx.Add<GlobalArenaRewardDetailPopupDivsionCell>(node);
        cell.rankIcon = GlobalArenaRankGroupIcon.Build(ctx, node, 90, "RankIcon");
        GlobalArenaPage.Place(cell.rankIcon.Node, new Vector2(0, 0.5f), new Vector2(14, 0));
        cell.titleText = ModeParts.Label(node, "TitleText", "", TextRole.Heading, new Vector2(0, 1), new Vector2(114, -8), new Vector2(300, 40), TextAnchor.MiddleLeft);
        cell.eloText = ModeParts.Label(node, "EloText", "", TextRole.Secondary, new Vector2(0, 1), new Vector2(114, -46), new Vector2(300, 32), TextAnchor.MiddleLeft);
        // The holder runs from x = 100 to 400, between the badge on the left and the claim button,
        // which starts at 440 (620 less 20 and 160). The slots inside it therefore stand at 120,
        // 204 and 288 of the cell.
        var icons = UI.Node("Icons").Anchor(AnchorPreset.BottomLeft).Pivot(0, 0).Pos(100, 4).Size(300, 70).Under(node).Node;
        cell.itemIcons = GlobalArenaRewardDetailPopup.Slots(ctx, icons, 3);
        cell.claimBtn = GlobalArenaRewardDetailPopup.ClaimButton(node, cell.OnClickClaimBtn, cell);
        return node;
    }
}

/// <summary>A season reward band, or the player's own rank in it.</summary>
public sealed class GlobalArenaRewardDetailPopupSeasonRankingCell : Component
{
    public Art[] rankingSprites = PvpParts.RankSprites;
    public ThemedImage? rankingIcon;
    public Text? rankingText;
    public ItemIconController[] itemIcons = [];

    /// <summary>
    /// Serves both uses of the cell: a band in the list with myRank 0, and the player's own row
    /// with the real rank. A null row means the player falls in no band.
    /// </summary>
    public void Setup(GlobalArenaSeasonRewardSetting? row, int myRank)
    {
        if (row == null)
        {
            rankingIcon?.Node.SetActive(false);
            rankingText?.Node.SetActive(true);
            if (rankingText != null) rankingText.Value = Localization.Get("GlobalArenaEventRewardBarRanking_NoRank");
            // Hides the holders, just as ShowRewards does, so a later call with a band can show
            // the same slots again.
            foreach (var icon in itemIcons) icon.Node.Parent!.SetActive(false);
            return;
        }
        // The band's first rank stands for the whole band when ShowRank picks the icon. For a band
        // from 4 to 10, the text given is built from 4 and 10 when myRank is 0, and from 7 alone
        // when myRank is 7.
        PvpParts.ShowRank(rankingIcon, rankingText, rankingSprites, row.from,
            myRank != 0 ? Localization.Format("GlobalArenaEventRewardBarRanking_Self", myRank) : Localization.Format("GlobalArenaEventRewardBarRanking", row.from, row.to));
        GlobalArenaRewardDetailPopup.ShowRewards(itemIcons, row.rewardList);
    }

    public static Node Build(TemplateContext ctx)
    {
        var node = Themed.Panel(nameof(GlobalArenaRewardDetailPopupSeasonRankingCell), PanelStyle.Card).Size(620, 120).Node;
        var cell = ctx.Add<GlobalArenaRewardDetailPopupSeasonRankingCell>(node);
        (cell.rankingIcon, cell.rankingText) = PvpParts.RankSlot(node, 80, 20, 220);
        // Anchored to the right edge because this cell has no claim button there, unlike the daily
        // and rank-group cells.
        var icons = UI.Node("Icons").Anchor(AnchorPreset.Right).Pivot(1, 0.5f).Pos(-10, 10).Size(300, 90).Under(node).Node;
        cell.itemIcons = GlobalArenaRewardDetailPopup.Slots(ctx, icons, 3);
        return node;
    }
}

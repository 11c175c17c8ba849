/*
 * Walks one PvpWorld through the arena pages in a fixed order, answering them with canned replies,
 * calling page methods directly and saving a picture of each state. Shot runs the host, takes the
 * picture and adds its path to _shots; the sizes of the saved files are checked once at the end.
 * The steps share a single host, so pages pushed and records replied earlier still count later on.
 * Popups are closed between pictures so that one does not stay over the next.
 */
using Game.Core;
using Game.Core.Installers;
using Game.Core.Records;
using Game.Data.Modes;
using Game.Data.Progression;
using Game.Net.Records;
using Game.Screens.Pvp;
using Game.Screens.Pvp.GlobalArena;
using Game.Screens.Pvp.LocalArena;
using Game.Tests.Core;
using Game.Tests.EndToEnd;
using Game.Tests.Screens.Home;
using Game.Tests.TestHost;
using Game.Tests.Ui.Theme;
using static Game.Data.Modes.GlobalArenaManager;

namespace Game.Tests.Screens.Pvp;

/// <summary>
/// Pictures of every arena screen in the shared real window as a phone sees them, with the game's texts: the hub locked and
/// open, the local arena at ranks 1–3 and below, its cut-scene and popups, the three-day pages, the global arena and its
/// popups, a rank-group change. SHEET_DIR keeps them for a look.
/// </summary>
[Collection(GameWindowCollection.Name)]
public sealed class PvpSheetTests(GameWindowFixture window)
{
    static readonly string Root = DevServer.FindRepositoryRoot();

    /// <summary>
    /// Paths in the order taken. They are checked only after the last picture, so one bad picture
    /// does not keep the later ones from being written.
    /// </summary>
    readonly List<string> _shots = new();
    string _dir = "";

    /// <summary>
    /// Runs the host first, so that what was just opened or replied has time to appear before the
    /// capture. It closes nothing: the caller clears popups afterwards.
    /// </summary>
    void Shot(PvpWorld w, string name, float seconds = 0.6f)
    {
        w.Host.RunSeconds(seconds);
        _shots.Add(w.Host.Screenshot(Path.Combine(_dir, name)));
    }

    /// <summary>
    /// The id must match a userId in the opponent list reply for the detail to belong to a row;
    /// level, title level and the empty formation are the same for all.
    /// </summary>
    static OpponentDetail Player(string id, string name, int power, string leader) =>
        new() { userId = id, name = name, power = power, level = 40, titleLevel = 3, leaderId = leader, formation = [] };

    [GameWindowFact]
    public void The_arena_screens_draw()
    {
        // Must come before the first Shot, which builds its file path from this folder.
        _dir = SheetFolder.For("pvp-screens");
        // Declared before the world, so it is disposed after it and the texts outlast the screens
        // that use them.
        using var texts = new LocalizationScope(File.ReadAllText(Path.Combine(Root, "content", "Native", "Assets", "Localization.csv")));
        using var w = new PvpWorld(renderer: new PortraitWindow(window.Renderer));
        var host = w.Host;

        HomeWorld.Push(host, HomeWorld.Player(20, 10, 10));
        var hub = host.Push<PvpEntryPage>(InjectedObjectID.PvpEntryPage);
        hub.Setup();
        Shot(w, "hub-locked.png");
        HomeWorld.Push(host, HomeWorld.Player(40, 10, 10));
        // Kept in a variable because the global arena page is sent the same record again further
        // down.
        var season = new GlobalArenaUserRecord
        {
            currentSeason = new Season { seasonId = 3, startTime = PvpWorld.T("2026-03-01T00:00:00Z"), endTime = PvpWorld.T("2026-03-15T21:00:00Z") },
            rankRecord = new RankRecord { seasonId = 3, elo = 1320, totalWin = 7, totalBattle = 9 },
            rankGroupRecord = new RankGroupRecord { maxRankGroup = 3, claimedRewards = [] },
            dailyRewardRecord = new DailyRewardRecord { battleCount = 2, winCount = 1, claimedQuest = [1] }, currentRankGroup = 3, lastSeasonRank = 57,
        };
        // Unqualified event names come from the static using of GlobalArenaManager.
        // ReplayListEvent exists on both managers, so the local arena's events need their
        // LocalArenaManager prefix.
        w.Reply(UserRecordEvent, season);
        // The hub was set up before this record arrived, so its global arena part is redrawn by
        // hand.
        hub._UpdateGlobalArenaDisplay();
        Shot(w, "hub-open.png");

        // The local arena at rank 2 (the top three plates) and the ranks below.
        w.Reply(LocalArenaManager.GetUserRecordEvent, PvpWorld.Record(2, battleCount: 2));
        var page = host.Push<LocalArenaPage>(InjectedObjectID.LocalArenaPage);
        page.Setup();
        // Each opponent fills either botId or userId and leaves the other empty. Rank 2 is absent
        // because the player holds it.
        w.Reply(LocalArenaManager.OpponentListEvent, new
        {
            opponentList = new[]
            {
                new { botId = "", userId = "S1100004", rank = 1 }, new { botId = "BOT3", userId = "", rank = 3 }, new { botId = "", userId = "S1100005", rank = 4 },
                new { botId = "BOT2", userId = "", rank = 5 },
            },
        });
        // Details go out for user ids only, the player's own included; the two bots get none. The
        // first name carries bold tags, which shows how a plate draws markup in a name.
        w.Reply(LocalArenaManager.OpponentDetailEvent, new
        {
            opponentDetailList = new[] { Player("S1100004", "<b>白夜</b>", 98000, "1001"), Player("S1100005", "小雪球", 42000, "1102"), Player(PvpWorld.Me, "星辰旅人", 61000, "1203") },
        });
        Shot(w, "local-arena-top.png", 1.5f);
        host.Get<Game.Ui.UIManager>().CloseAllPopup();
        // Drops list entries that have no challenger cell as well as cells that are hidden, so the
        // assertion needs at least one cell really on show.
        var cells = page.challengerScrollview!.objectList.Select(n => n.GetComponent<LocalArenaChallengerCell>()).Where(c => c?.Node.ActiveInHierarchy == true).ToList();
        Assert.NotEmpty(cells);

        // The same page stays open: new replies alone move the player from rank 2 to 25. The
        // opponents are all bots this time, so the detail reply holds just the player.
        w.Reply(LocalArenaManager.GetUserRecordEvent, PvpWorld.Record(25, battleCount: 2));
        w.Reply(LocalArenaManager.OpponentListEvent, new
        {
            opponentList = new[] { new { botId = "BOT3", userId = "", rank = 2 }, new { botId = "BOT2", userId = "", rank = 21 }, new { botId = "BOT1", userId = "", rank = 26 } },
        });
        w.Reply(LocalArenaManager.OpponentDetailEvent, new { opponentDetailList = new[] { Player(PvpWorld.Me, "星辰旅人", 61000, "1203") } });
        Shot(w, "local-arena-below.png", 1.5f);

        page.StartBattle(new Game.Battle.BattleLog
        {
            isWin = true, userDetail = new UserProfileLite { name = "星辰旅人", leaderId = "1203", power = 61000, level = 40 },
            opponentDetail = new UserProfileLite { name = "小雪球", leaderId = "1102", power = 42000, level = 38 },
        });
        Shot(w, "matchup-cutscene.png", 1f);
        // The cut-scene is removed through its node, and one frame runs before the next reply.
        page.lastCutscene!.Node.Destroy();
        host.RunFrames(1);

        w.Reply(LocalArenaManager.BatchBattleEvent, new
        {
            rewardList = new[] { new RewardData(AssetType.GOLD, "0", 3000), new RewardData(AssetType.GOLD, "0", 1000) }, userRecord = PvpWorld.Record(25, 4).userRecord,
        });
        Shot(w, "quick-challenge.png");
        host.UIManager.CloseAllPopup();
        page.OnClickBattleCountPurchase(1);
        Shot(w, "buy-battles.png");
        host.UIManager.CloseAllPopup();
        page.onClickDailyReward();
        Shot(w, "daily-reward.png");
        host.UIManager.CloseAllPopup();
        // A first daily claim at rank 25: the rewards of its row, no rise (nothing was claimed before).
        var daily = host.Get<Game.Settings.LocalArenaDailyRankingRewardSettingManager>().GetSettingByRank(25)!.rewardList!;
        host.ShowPopup<LocalArenaRankupPopup>(InjectedObjectID.LocalArenaRankupPopup).Setup(daily, 0);
        Shot(w, "rank-up.png");
        host.UIManager.CloseAllPopup();
        page.OnClickBattleRecordButton();
        // Sent after the button has opened the records. One battle has the player as userId and
        // the other as opponentId, and each fills in only the other side's info.
        w.Reply(LocalArenaManager.ReplayListEvent, new
        {
            replayLists = new[]
            {
                new LocalArenaReplayData { userId = PvpWorld.Me, opponentId = "S1100005", battleResult = 1, rankDiff = 1, createTime = PvpWorld.T("2026-03-10T11:00:00Z"),
                    opponentInfo = new LocalAranaReplayUserInfo { name = "小雪球", level = 38, power = 42000, titleLevel = 2 } },
                new LocalArenaReplayData { userId = "S1100004", opponentId = PvpWorld.Me, battleResult = 1, rankDiff = 2, createTime = PvpWorld.T("2026-03-09T08:00:00Z"),
                    userInfo = new LocalAranaReplayUserInfo { name = "白夜", level = 50, power = 98000, titleLevel = 4 } },
            },
        });
        Shot(w, "battle-records.png");
        host.UIManager.CloseAllPopup();

        // The three-day arena.
        w.Reply(LocalArenaManager.ThreeDayArenaGetRecordEvent, new ThreeDayArenaRecord
        {
            eventRecord = new EventRecord { startTime = PvpWorld.T("2026-03-08T00:00:00Z"), endTime = PvpWorld.T("2026-03-11T21:00:00Z") }, claimedRewardList = [],
        });
        var ev = host.Push<LocalArenaEventPage>(InjectedObjectID.LocalArenaEventPage);
        ev.Setup();
        // Ranks 3 and 4 share the id BOT1, so the user id alone does not tell rows apart.
        w.Reply(LocalArenaManager.RankListEvent, new LocalArenaRankList
        {
            rankList = [new() { rank = 1, userId = "BOT3", isBot = true }, new() { rank = 2, userId = "BOT2", isBot = true }, new() { rank = 3, userId = "BOT1", isBot = true },
                new() { rank = 4, userId = "BOT1", isBot = true }],
        });
        Shot(w, "three-day-page.png", 1.2f);
        host.ShowPopup<LocalArenaEventPopup>(InjectedObjectID.LocalArenaEventPopup).Setup();
        Shot(w, "three-day-popup.png");
        host.UIManager.CloseAllPopup();

        // The global arena.
        var global = host.Push<GlobalArenaPage>(InjectedObjectID.GlobalArenaPage);
        // Set before the page runs its first frames, so that popups of its own do not get into the
        // picture.
        global.canShowPopup = false;
        host.RunFrames(2);
        w.Reply(UserRecordEvent, season);
        global.rankingTabBar!.curTabbar!.Value = global.rankingTabBar.cells[0];
        // Derives the varying fields from the rank: rank 1 gives power 51000 and prefix S2, rank 3
        // gives 53000 and S1. A bot has the id BOT1 and a null formation, a player one hero in the
        // front centre.
        GlobalArenaPlayerRankData Entry(int rank, string name, int elo, int group, bool bot = false) => new()
        {
            userId = bot ? "BOT1" : "S" + rank, name = name, rank = rank, elo = elo, rankGroup = group, power = 50000 + rank * 1000, serverPrefix = "S" + (rank % 3 + 1), isBot = bot,
            level = 40, formation = bot ? null : [new Position { positionType = FormationPositionType.FRONT_CENTRE, UserHeroData = new UserHero { heroId = "1001", star = 3 } }],
        };
        w.Reply(CurrentRankListEvent, new CurrentRankListResponse
        {
            rankType = RankType.GLOBAL, rankList = [Entry(1, "白夜", 2300, 1), Entry(2, "流星", 2100, 1), Entry(3, "影舞", 1800, 2), Entry(4, "守衛", 1500, 2, bot: true)],
        });
        Shot(w, "global-arena.png", 1f);
        // 1320 and 57 repeat the elo and lastSeasonRank of the season record above.
        host.ShowPopup<GlobalArenaNewSeasonPopup>(InjectedObjectID.GlobalArenaNewSeasonPopup).SetData(1320, 57, 3);
        Shot(w, "global-new-season.png");
        host.UIManager.CloseAllPopup();
        host.ShowPopup<GlobalArenaPopupScoreChangeBubble>(InjectedObjectID.GlobalArenaPopupScoreChangeBubble).SetValue(1335, 1320);
        Shot(w, "global-score-bubble.png");
        host.UIManager.CloseAllPopup();
        global.OnClickRankButton();
        Shot(w, "global-rank-popup.png");
        host.UIManager.CloseAllPopup();
        global.OnClickTitleDetailPopupButton();
        Shot(w, "global-titles.png");
        host.UIManager.CloseAllPopup();
        global.OnClickRewardButton();
        Shot(w, "global-rewards.png");
        host.UIManager.CloseAllPopup();
        global.OnClickBattleReportButton();
        // Lets the report popup run two frames before its list arrives.
        host.RunFrames(2);
        w.Reply(ReplayListEvent, new ReplayListResponse
        {
            type = ReplayType.OWN,
            replayList = [new ReplayDetail { userId = PvpWorld.Me, opponentId = "S2", battleResult = true, eloDiff = 15, userInfo = new() { name = "星辰旅人" },
                opponentInfo = new() { name = "流星", level = 45, power = 71000 }, createTime = PvpWorld.T("2026-03-10T10:00:00Z") }],
        });
        Shot(w, "global-reports.png");
        host.UIManager.CloseAllPopup();
        var result = host.ShowPopup<GlobalArenaRankingResultPopup>(InjectedObjectID.GlobalArenaRankingResultPopup);
        // A win that takes the elo from 1480 to 1510 and the group from 3 to 2. A lower group
        // number is the better one, as in the rank list above, where group 1 holds the highest
        // elos.
        result.SetData(true, new BattleStartResponse
        {
            beforeUserElo = 1480, rankRecord = new RankRecord { elo = 1510 }, beforeUserRankGroup = 3, currentRankGroup = 2, log = new Game.Battle.BattleLog { isWin = true },
        }, () => { });
        Shot(w, "global-group-change.png", 2.5f);
        host.UIManager.CloseAllPopup();
        // Gets no reply of its own, so it draws with what the earlier steps left in the world.
        host.Push<GlobalArenaEventPage>(InjectedObjectID.GlobalArenaEventPage);
        Shot(w, "global-event-page.png", 1f);

        // A size over 10,000 bytes rules out a missing or nearly empty picture but says nothing
        // about what it shows. The path is the failure message, so a failure names its picture.
        Assert.All(_shots, s => Assert.True(new FileInfo(s).Length > 10_000, s));
    }
}

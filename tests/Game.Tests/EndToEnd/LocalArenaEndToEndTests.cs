/*
 * Plays the local arena against a server whose clock the tests set, so the daily limit and its
 * reset can be reached without waiting. The first test works on the manager directly: it counts
 * accepted battles and refusals through subscriptions, uses up the day, moves the clock past the
 * reset and fights again. The second goes through the pages as another user on a server of its
 * own, from the hub to a battle and back, then through the batch, purchase and refusal popups.
 * Both finish an action by waiting for the client's state to settle, then hold it against the
 * server's log and world.
 */
using Game.Battle;
using Game.Core;
using Game.Core.Startup;
using Game.Data.Economy;
using Game.Data.Modes;
using Game.Net;
using Game.Net.Records;
using Game.Screens.Home;
using Game.Screens.Pvp;
using Game.Screens.Pvp.LocalArena;
using Game.Tests.Core;
using Game.Ui;
using Game.Ui.Common;
using R3;

namespace Game.Tests.EndToEnd;

/// <summary>
/// The local arena through the game's own composition against the local game server: the day's battles are
/// used up, the next start is refused and the arena stays usable, and the daily reset gives the battles back.
/// The login's other game-mode fetches are answered on the way.
/// </summary>
[Collection(CoreStatics.Name)]
public sealed class LocalArenaEndToEndTests(DevServerFixture fixture) : IClassFixture<DevServerFixture>
{
    const string Player = "S1100001";
    /// <summary>
    /// Noon UTC lies well before the reset at 21:00, and with the clock frozen the game day cannot
    /// change in the middle of a test.
    /// </summary>
    static readonly DateTime Morning = new(2026, 3, 10, 12, 0, 0, DateTimeKind.Utc);

    [Fact]
    public async Task The_days_battles_are_used_the_next_is_refused_and_released_and_the_daily_reset_gives_them_back()
    {
        var server = fixture.Server;
        await server.ResetAsync();
        // Set before the game logs in, so the records fetched by the login already belong to this
        // day.
        await server.SetClockAsync(set: Morning, frozen: true);
        using var e2e = new EndToEndGame(server, autoLogin: true);
        var (loop, game) = (e2e.Loop, e2e.Game);
        var arena = game.Get<LocalArenaManager>();
        loop.Scenes.Load(GameStartup.LoginScene);
        var (maze, boss, companions) = (game.Get<UserMazeManager>(), game.Get<MultiBossManager>(), game.Get<UserApostleManager>());
        // Each manager fills its own record from its own reply, so reaching the main scene is not
        // enough; the assertions below read all of them.
        e2e.Until(() => loop.Scenes.ActiveScene == GameStartup.MainScene && arena.userDataInfo.Value != null && arena.threeDayArenaRecord.Value != null
            && maze.mazeData != null && boss.multiBossUserProfile.Value != null && companions.userSystemRecord.Value != null, "the game-mode fetches of the login");
        Assert.Equal(3, maze.mazeData!.userRecord!.nextOpponents!.Length);
        Assert.Equal(["A1", "A2"], companions.userApostles.Keys);
        // Rank 8 with no battles fought is the base for the counts below and for the currentRank
        // of the first request.
        Assert.Equal((8, 0), (arena.userDataInfo.Value!.currentRanking, arena.userDataInfo.Value.userRecord!.battleCount));

        var answered = 0;
        // Counts the starts the server accepted; refused ones land in the list below, so the two
        // outcomes can be told apart.
        using var _logs = arena.BattleStartLogSubject.Subscribe(_ => answered++);
        var refusals = new List<SocketRefusal>();
        using var _refused = game.Get<NodeSocket>().onRefused.Subscribe(refusals.Add);

        // Each battle against an offered opponent; a win changes the offer, so it is asked for again first.
        int Fight()
        {
            var maps = 0;
            // Counted anew in each call, so the wait ends on the list that answers this request
            // and not an earlier one.
            using var _maps = arena.opponentListSubject.Subscribe(_ => maps++);
            arena.FetchOpponentList();
            e2e.Until(() => maps == 1, "the offered opponents");
            var me = arena.userDataInfo.Value!.currentRanking;
            // A smaller number is a better rank, so Min picks the highest opponent offered. The
            // player's own row is left out because the list may contain it.
            var target = arena.opponentList.Values.Where(o => o.userId != Player).Min(o => o.rank);
            arena.BattleStart(new LocalArenaBattleStart { currentRank = me, opponentRank = target });
            // The block is taken inside BattleStart, before the reply; otherwise the wait below
            // could end at once.
            Assert.True(arena.battleApiBlock);
            e2e.Until(() => !arena.battleApiBlock, "the battle answered");
            return target;
        }

        const int limit = 5; // battleCountLimit of the demo tables
        for (var i = 1; i <= limit; i++)
        {
            Fight();
            Assert.Equal(i, answered);
            Assert.Equal(i, arena.userDataInfo.Value!.userRecord!.battleCount);
        }

        // The sixth start of the day: the count of answers stays at 5 and one refusal is recorded
        // instead.
        Fight();
        Assert.Equal(limit, answered);
        Assert.Equal("LocalArena_BattleCountNotEnough", refusals.Single().error);
        Assert.False(arena.battleApiBlock);

        // Past 21:00 UTC a new game day begins.
        await server.SetClockAsync(set: new DateTime(2026, 3, 10, 21, 0, 1, DateTimeKind.Utc));
        // Subscribing to userDataInfo delivers the current record at once, which makes 1; the
        // fetched record makes 2, so the wait cannot end on yesterday's data.
        var records = 0;
        using var _records = arena.userDataInfo.Subscribe(_ => records++);
        arena.FetchUserData();
        e2e.Until(() => records == 2, "the record of the new day");
        Assert.Equal(0, arena.userDataInfo.Value!.userRecord!.battleCount);
        // The stamp is the day's boundary, 21:00:00, and not the moment of the fetch one second
        // later.
        Assert.Equal(new DateTime(2026, 3, 10, 21, 0, 0, DateTimeKind.Utc), arena.userDataInfo.Value.userRecord.lastResetTime);
        Fight();
        Assert.Equal(limit + 1, answered);

        var log = await server.GetLogAsync();
        var starts = log.Where(e => e.Kind == "socket" && e.Event == LocalArenaManager.BattleStartEvent).ToList();
        // Five accepted, one refused and one on the new day make 7 requests, so the client sent
        // the refused start too instead of holding it back.
        Assert.Equal(limit + 2, starts.Count);
        // Checks the names and their order, so an extra field in the request would fail here.
        Assert.All(starts, s => Assert.Equal(["currentRank", "opponentRank"], s.Payload.EnumerateObject().Select(p => p.Name)));
        Assert.Equal(8, starts[0].Payload.GetProperty("currentRank").GetInt32());
        Assert.Equal("[]", log.First(e => e.Event == LocalArenaManager.GetUserRecordEvent).Payload.GetRawText());
        var world = (await server.GetWorldAsync()).GetProperty("users").GetProperty(Player).GetProperty("localArena");
        Assert.Equal(1, world.GetProperty("battleCount").GetInt32());
        Assert.Equal(1, arena.userDataInfo.Value!.userRecord!.battleCount);
        // Entries without a userId become null instead of being filtered out, since the position
        // in the list is the rank: index 0 is rank 1.
        var ranks = (await server.GetWorldAsync()).GetProperty("localArena").GetProperty("ranks").EnumerateArray()
            .Select(e => e.TryGetProperty("userId", out var u) ? u.GetString() : null).ToList();
        Assert.Equal(ranks.IndexOf(Player) + 1, arena.userDataInfo.Value.currentRanking);
    }

    /// <summary>
    /// The arena as the veteran S1100002 plays it from the home page: the hub, the page's requests, a locked-team challenge
    /// of S1100005 one rank above through the cut-scene into the battle, the return to the page with the record of the
    /// victory, a batch of the other battles, a purchase at the table's price, and a refused start that the page survives.
    /// </summary>
    [Fact]
    public async Task The_veteran_challenges_one_rank_up_from_the_home_page_and_the_page_survives_a_refused_start()
    {
        const string Veteran = "S1100002", Above = "S1100005";
        // This test logs in as another user, so it starts its own server instead of using the
        // fixture's. Being declared first, it is disposed last, after the game connected to it.
        await using var server = await DevServer.StartAsync(user: Veteran);
        await server.SetClockAsync(set: Morning, frozen: true);
        using var quiet = new DailyPopupsOff();
        using var e2e = new EndToEndGame(server, autoLogin: true);
        var (loop, game) = (e2e.Loop, e2e.Game);
        var arena = game.Get<LocalArenaManager>();
        loop.Scenes.Load(GameStartup.LoginScene);
        e2e.Until(() => game.UIManager.CurrentPage is MainPageBg && !game.UIManager.Transitions.Busy && arena.userDataInfo.Value != null, "the home page");

        ((MainPageBg)game.UIManager.CurrentPage!).OnClickPvpButton();
        e2e.Until(() => game.UIManager.CurrentPage is PvpEntryPage && !game.UIManager.Transitions.Busy, "the hub");
        // Marks the end of the log so far; the login has already asked for arena data, and those
        // requests must not count as the page's.
        var since = (await server.GetLogAsync()).Max(e => e.Seq);
        ((PvpEntryPage)game.UIManager.CurrentPage!).OnClickLocalArenaBanner();
        e2e.Until(() => game.UIManager.CurrentPage is LocalArenaPage p && p.challengerScrollview!.dataList.Count == 5 && !game.UIManager.Transitions.Busy, "the arena page and its list");
        var page = (LocalArenaPage)game.UIManager.CurrentPage!;
        var log = (await server.GetLogAsync(since)).Where(e => e.Kind == "socket").Select(e => e.Event).ToList();
        // Distinct keeps the first appearance of each event, so this checks the order in which the
        // page first asks and tolerates repeats.
        Assert.Equal([LocalArenaManager.OpponentListEvent, LocalArenaManager.RankRewardEvent, LocalArenaManager.GetUserRecordEvent, LocalArenaManager.OpponentDetailEvent],
            log.Where(n => n.StartsWith("LocalArena:", StringComparison.Ordinal)).Distinct());
        // Sorted before comparing, as the order of the ids in the request does not matter here.
        // Five rows are listed, but details are asked for three user ids.
        var asked = (await server.GetLogAsync(since)).Last(e => e.Event == LocalArenaManager.OpponentDetailEvent).Payload.GetProperty("opponentIdList")
            .EnumerateArray().Select(e => e.GetString()).Order().ToList();
        Assert.Equal([Veteran, "S1100004", Above], asked);

        // The day's rank reward opens the rank-up popup: closed.
        LocalArenaRankupPopup? rankup = null;
        // The condition stores what it finds, so the same call waits for the popup and hands it
        // over; the popups further down are caught the same way.
        e2e.Until(() => (rankup = game.UIManager.popupCanvas.GetComponentsInChildren<LocalArenaRankupPopup>().FirstOrDefault()) != null, "the rank-up popup");
        rankup!.OnClose();
        e2e.Until(() => !game.UIManager.popupCanvas.GetComponentsInChildren<LocalArenaRankupPopup>().Any(), "the rank-up popup closed");

        // Team lock on: the challenge of rank 3 goes out at once; 3 s of cut-scene, then the battle.
        page.teamLockToggle!.IsOn = true;
        // Nodes without a cell give null here, hence the c?. in the search.
        var above = page.challengerScrollview!.objectList.Select(n => n.GetComponent<LocalArenaChallengerCell>()).First(c => c?.userId == Above)!;
        Assert.Equal(3, above.rank);
        Assert.True(above.aboveMeButtonGroup!.ActiveSelf);
        var battle = game.Get<BattleManager>();
        above.OnClickChallengeButton();
        e2e.Until(() => page.lastCutscene != null, "the cut-scene");
        // While the cut-scene plays the main scene must still be active; the battle scene may load
        // only afterwards.
        Assert.Equal(GameStartup.MainScene, loop.Scenes.ActiveScene);
        e2e.Until(() => loop.Scenes.ActiveScene == GameStartup.BattleScene, "the battle scene after the cut-scene");
        Assert.Equal(BattleType.LocalArena, battle.battleType);
        Assert.True(battle.battleLogs![0].isWin);
        Assert.Equal([10, 3], battle.rewards!.Select(r => r.amount));
        // The list runs from rank 1, so Skip(2).Take(2) gives ranks 3 and 4. The veteran now
        // stands third and the beaten opponent fourth: the two have swapped places.
        var ranks = (await server.GetWorldAsync()).GetProperty("localArena").GetProperty("ranks").EnumerateArray()
            .Select(e => e.TryGetProperty("userId", out var u) ? u.GetString() : e.GetProperty("botId").GetString()).ToList();
        Assert.Equal([Veteran, Above], ranks.Skip(2).Take(2));

        // Back from the battle: the hub and the arena page again, the record asked for and the rank corrected by it.
        MainPageControl.redirectPage = PageSignature.LocalArenaPage;
        loop.Scenes.Load(GameStartup.MainScene);
        // Loading the scene builds a new page, so p != page keeps the wait from accepting the old
        // one. The rank text "3" shows that the new record has arrived.
        e2e.Until(() => game.UIManager.CurrentPage is LocalArenaPage p && p != page && !game.UIManager.Transitions.Busy && p.curMyrank!.Value == "3", "the arena page again");
        // The redirect is static state and would outlive this test, so it is cleared once it has
        // served.
        MainPageControl.redirectPage = PageSignature.Null;
        page = (LocalArenaPage)game.UIManager.CurrentPage!;
        page.OnClickBattleRecordButton();
        BattleRecordPopup? records = null;
        e2e.Until(() => (records = game.UIManager.popupCanvas.GetComponentsInChildren<BattleRecordPopup>().FirstOrDefault()) is { localArenaReplayDatas.Length: 1 }, "the records");
        // The scroll view can hold inactive bars, so the first active one is taken.
        var bar = records!.recordBarScrollview!.objectList.Select(n => n.GetComponent<BattleRecordBar>()).First(b => b != null && b.Node.ActiveInHierarchy)!;
        Assert.True(bar.vectoryGroup!.ActiveSelf);
        Assert.True(bar.rankUpGroup!.ActiveSelf);
        // From rank 4 to rank 3 is a gain of one.
        Assert.Equal(1, records.localArenaReplayDatas[0].rankDiff);
        // Asks for the replay list as the defender without logging that user in. The defender's
        // copy still names the challenger as userId, and result 1 is the challenger's victory.
        var theirs = await server.DryRunAsync(LocalArenaManager.ReplayListEvent, Array.Empty<object>(), Above);
        var defence = theirs.GetProperty("reply").GetProperty("data").GetProperty("replayLists")[0];
        Assert.Equal((Veteran, Above, 1), (defence.GetProperty("userId").GetString(), defence.GetProperty("opponentId").GetString(), defence.GetProperty("battleResult").GetInt32()));
        records.OnClose();

        // A batch of the other four battles, then two bought back at the first tier's price.
        page.OnClickMultiChallenge(5);
        PVPQuickChallengePopup? quick = null;
        e2e.Until(() => (quick = game.UIManager.popupCanvas.GetComponentsInChildren<PVPQuickChallengePopup>().FirstOrDefault()) != null, "the batch result");
        // Five were asked for, but one of the day's five was already fought, so the request
        // carries 5 - 1 = 4.
        Assert.Equal(4, (await server.GetLogAsync()).Last(e => e.Event == LocalArenaManager.BatchBattleEvent).Payload.GetProperty("amount").GetInt32());
        // Four battles fought: four rounds and the total, and the count says four.
        Assert.Equal(Localization.Format("pvp_quick_challenge_success_times", 4), quick!.successTimesTxt!.Value);
        Assert.Equal(5, quick.cells.Count);
        Assert.Equal(Localization.Get("pvp_quick_challenge_total_gain"), quick.cells[^1].roundText!.Value);
        quick.onClickConfirmBtn();
        page.OnClickBattleCountPurchase(1);
        PVPBuyAdditionalChallengePopup? buy = null;
        e2e.Until(() => (buy = game.UIManager.popupCanvas.GetComponentsInChildren<PVPBuyAdditionalChallengePopup>().FirstOrDefault()) != null, "the purchase popup");
        // The field's value decides the purchase: the popup was opened with 1, and the request
        // below carries 2.
        buy!.inputField!.inputValue.Value = 2;
        buy.OnClickConfirmButton();
        // The batch left no battles, so the two bought are the two shown.
        e2e.Until(() => page.challengeTime!.Value == "2/5", "two battles left");
        var purchase = (await server.GetLogAsync()).Last(e => e.Event == LocalArenaManager.PurchaseBattleCountEvent).Payload;
        // Two battles for 40 in all, which is 20 each.
        Assert.Equal((2, 40), (purchase.GetProperty("amount").GetInt32(), purchase.GetProperty("cost")[0].GetProperty("amount").GetInt32()));

        // A start for a rank not offered: the refusal's texts, the list asked again, and the next start answered.
        var lists = (await server.GetLogAsync()).Count(e => e.Event == LocalArenaManager.OpponentListEvent);
        // Guards the premise: if rank 7 were on offer, the start below would not be refused for
        // the reason meant.
        Assert.DoesNotContain(arena.opponentList.Values, o => o.rank == 7);
        // Called directly, because a rank that is not offered has no cell whose button could be
        // pressed.
        page.ShowMatchupCutscene(7);
        CommonConfirmPopup? failed = null;
        e2e.Until(() => (failed = game.UIManager.popupCanvas.GetComponentsInChildren<CommonConfirmPopup>().FirstOrDefault(p => p.Node.ActiveInHierarchy)) != null, "the failure popup");
        Assert.Equal("對手已變動", failed!.titleText!.Value);
        e2e.Until(() => !arena.battleApiBlock, "the start released");
        Assert.Equal(lists + 1, (await server.WaitForAsync(LocalArenaManager.OpponentListEvent, lists + 1)).Count);
        failed.OnClickConfirmButton();
        // Subscribed after the refusal, so the count covers the next start alone.
        var answered = 0;
        using var _ = arena.BattleStartLogSubject.Subscribe(_ => answered++);
        e2e.Until(() => arena.opponentList.Values.Any(o => o.rank == 4), "the new list");
        // The veteran now holds rank 3, so that row is left out and the best of the remaining
        // ranks is challenged.
        page.ShowMatchupCutscene(arena.opponentList.Values.Where(o => o.rank != 3).Min(o => o.rank));
        e2e.Until(() => answered == 1, "the next start answered");
    }
}

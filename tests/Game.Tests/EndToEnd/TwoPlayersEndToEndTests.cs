using Engine.Input;
using Game.Battle;
using Game.Battle.Hud;
using Game.Core.Installers;
using Game.Core.Startup;
using Game.Data.Guild;
using Game.Data.Modes;
using Game.Data.Progression;
using Game.Net;
using Game.Net.Records;
using Game.Screens.Home;
using Game.Screens.Modes.MultiBoss;
using Game.Screens.Pvp;
using Game.Screens.Pvp.LocalArena;
using Game.Tests.Core;
using Game.Ui;
using Game.Ui.Common;

namespace Game.Tests.EndToEnd;

/// <summary>
/// Two clients of the real client code on one local server, each logged in as its own demo account: the guild
/// president S1100002 and S1100004, the first rank of the arena. Each client's frames are stepped while the other waits.
/// </summary>
[Collection(CoreStatics.Name)]
public sealed class TwoPlayersEndToEndTests
{
    const string President = "S1100002", Friend = "S1100004";

    [Fact]
    public async Task An_arena_challenge_between_them_reaches_both_their_battle_records()
    {
        await using var server = await DevServer.StartAsync(user: President);
        // A day of its own: the president's battles of the demo day are spent.
        await server.SetClockAsync(set: new DateTime(2026, 3, 10, 12, 0, 0, DateTimeKind.Utc), frozen: true);
        using var quiet = new DailyPopupsOff();
        using var a = new EndToEndGame(server, new FakeInputSource(), autoLogin: true);
        a.EnterHomePage();
        // The second client starts once the first has its downloads: the process keeps one data folder at a time.
        using var b = new EndToEndGame(server, new FakeInputSource(), autoLogin: true, account: Friend);
        b.EnterHomePage();

        // A challenges B, who holds the first rank, from the arena page, its team locked: the cut-scene, the battle, the result.
        var pageA = OpenArena(a);
        pageA.teamLockToggle!.IsOn = true;
        var cell = pageA.challengerScrollview!.objectList.Select(n => n.GetComponent<LocalArenaChallengerCell>()).First(c => c?.userId == Friend)!;
        Assert.Equal(1, cell.rank);
        cell.OnClickChallengeButton();
        a.Until(() => pageA.lastCutscene != null, "the cut-scene");
        var result = PlayToResult(a);
        var won = result.victoryGroup!.ActiveSelf;

        // B's arena shows the battle as a defence, won or lost as A's result said, and its rank after it.
        var pageB = OpenArena(b);
        b.Until(() => pageB.curMyrank!.Value == (won ? "4" : "1"), "B's rank after the challenge");
        pageB.OnClickBattleRecordButton();
        BattleRecordPopup? records = null;
        b.Until(() => (records = b.Game.UIManager.popupCanvas.GetComponentsInChildren<BattleRecordPopup>().FirstOrDefault()) is { localArenaReplayDatas.Length: > 0 }, "B's records");
        var defence = Assert.Single(records!.localArenaReplayDatas);
        Assert.Equal((President, Friend, won ? 1 : 0), (defence.userId, defence.opponentId, defence.battleResult));
        records.OnClose();

        // B's quick challenges of three: three rounds and their total, as the server fought them.
        var arenaB = b.Game.Get<LocalArenaManager>();
        arenaB.BatchBattle(new LocalArenaBatchBattleQuery { amount = 3 });
        PVPQuickChallengePopup? quick = null;
        b.Until(() => (quick = b.Game.UIManager.popupCanvas.GetComponentsInChildren<PVPQuickChallengePopup>().FirstOrDefault()) != null, "B's batch result");
        Assert.Equal(Game.Core.Localization.Format("pvp_quick_challenge_success_times", 3), quick!.successTimesTxt!.Value);
        Assert.Equal(4, quick.cells.Count);
    }

    static LocalArenaPage OpenArena(EndToEndGame e2e)
    {
        var ui = e2e.Game.UIManager;
        e2e.Until(() => ui.CurrentPage is MainPageBg && !ui.Transitions.Busy, "the home page");
        ((MainPageBg)ui.CurrentPage!).OnClickPvpButton();
        e2e.Until(() => ui.CurrentPage is PvpEntryPage && !ui.Transitions.Busy, "the arena hub");
        ((PvpEntryPage)ui.CurrentPage!).OnClickLocalArenaBanner();
        e2e.Until(() => ui.CurrentPage is LocalArenaPage p && p.challengerScrollview!.dataList.Count > 0 && !ui.Transitions.Busy, "the arena page and its list");
        // The day's rank reward opens the rank-up popup: closed.
        LocalArenaRankupPopup? rankup = null;
        e2e.Until(() => (rankup = ui.popupCanvas.GetComponentsInChildren<LocalArenaRankupPopup>().FirstOrDefault()) != null, "the rank-up popup");
        rankup!.OnClose();
        e2e.Until(() => !ui.popupCanvas.GetComponentsInChildren<LocalArenaRankupPopup>().Any(), "the rank-up popup closed");
        return (LocalArenaPage)ui.CurrentPage!;
    }

    /// <summary>Into the battle scene, skipped to its end, and the result page with its rewards in.</summary>
    static ResultPage PlayToResult(EndToEndGame e2e)
    {
        var game = e2e.Game;
        e2e.Until(() => game.Scenes.CoreGameSystem is { } core && core.skipButton is { ActiveInHierarchy: true }, "the battle scene");
        game.Scenes.CoreGameSystem!.OnClickSkipBattle();
        e2e.Until(() => game.Scenes.CoreGameSystem?.resultPage is ResultPage, "the result page");
        var page = (ResultPage)game.Scenes.CoreGameSystem!.resultPage!;
        var settle = e2e.Loop.Time.UnscaledTime + ResultPage.VictoryAnimationLength + 0.5;
        e2e.Until(() => e2e.Loop.Time.UnscaledTime > settle, "the result's rewards shown");
        return page;
    }

    static IEnumerable<string?> Alerts(EndToEndGame e2e) => e2e.Game.UIManager.Node.DescendantsAndSelf().Select(n => n.GetComponent<CommonAlertBar>())
        .OfType<CommonAlertBar>().Select(a => a.contentText?.Value);

    static T? Active<T>(EndToEndGame e2e) where T : Engine.Core.Component =>
        e2e.Game.UIManager.Node.DescendantsAndSelf().Select(n => n.GetComponent<T>()).OfType<T>().FirstOrDefault(p => p.Node.ActiveInHierarchy);

    static async Task<Dictionary<string, (long gold, int stamina)>> Profiles(DevServer server)
    {
        var users = (await server.GetWorldAsync()).GetProperty("users");
        return new[] { President, Friend }.ToDictionary(id => id, id => (users.GetProperty(id).GetProperty("profile").GetProperty("gold").GetInt64(),
            users.GetProperty(id).GetProperty("multiBoss").GetProperty("profile").GetProperty("stamina").GetInt32()));
    }
}

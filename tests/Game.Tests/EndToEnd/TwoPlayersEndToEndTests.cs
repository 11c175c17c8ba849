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
/// president S1100002 and S1100004, its friend and guild member and the first rank of the arena. Each client's frames are
/// stepped while the other waits.
/// </summary>
[Collection(CoreStatics.Name)]
public sealed class TwoPlayersEndToEndTests
{
    const string President = "S1100002", Friend = "S1100004";

    [Fact]
    public async Task A_raid_team_one_invites_to_is_put_to_the_other_who_joins_and_both_fight_to_a_result_that_shows_what_each_was_paid()
    {
        await using var server = await DevServer.StartAsync(user: President);
        using var quiet = new DailyPopupsOff();
        using var a = new EndToEndGame(server, new FakeInputSource(), autoLogin: true);
        a.EnterHomePage();
        // The second client starts once the first has its downloads: the process keeps one data folder at a time.
        using var b = new EndToEndGame(server, new FakeInputSource(), autoLogin: true, account: Friend);
        b.EnterHomePage();
        Assert.Equal(Friend, b.Game.Get<GameAccountManager>().currentUser?.userId);
        var bossA = a.Game.Get<MultiBossManager>();
        var bossB = b.Game.Get<MultiBossManager>();
        a.Until(() => bossA.multiBossUserProfile.Value != null, "A's multi-boss profile");
        b.Until(() => bossB.multiBossUserProfile.Value != null, "B's multi-boss profile");

        // A opens a team from the boss page.
        var pageA = new ScreenOpener(a.Game.Services, a.Game.UIManager).OpenPage(InjectedObjectID.MultiBossPage, MultiBossPage.SetupCall)!.GetComponent<MultiBossPage>()!;
        a.Until(() => pageA.teamButtonGroup!.ActiveSelf, "stage 1 open to A");
        bossA.EmitCreateTeam("1", MultiBossTeamVisibility.PUBLIC, 0);
        MultiBossLobbyPage? lobbyA = null;
        a.Until(() => (lobbyA = a.Game.UIManager.CurrentPage as MultiBossLobbyPage) != null && bossA.currTeamRedisRecord.Value is { isMember1Ready: true }, "A's lobby, A ready");
        // A invites B from an empty seat of its lobby: the invite popup lists its online friend B.
        var teamId = bossA.currTeamRedisRecord.Value!.teamId;
        lobbyA!.playerBases[1].OnClickInviteButton();
        InviteBlock? friend = null;
        a.Until(() => (friend = Active<InviteBlock>(a)) is { _userProfile: not null } && friend._currentMemberData?.userId == Friend, "B in A's invite list");
        friend!.OnClickInvite();
        a.Frames(2);
        await server.WaitForAsync("MultiBoss:Invite");

        // The inviter's button says the invitation went.
        Assert.Equal("已邀請", friend.inviteButton!.GetComponent<CommonButton>()!.buttonText!.Value);

        // B is asked on its home page, A and the stage named; its yes joins the team and opens its lobby, where it readies.
        b.Activate();
        CommonConfirmPopup? asked = null;
        b.Until(() => (asked = Active<CommonConfirmPopup>(b)) != null, "B asked to join A's team");
        Assert.StartsWith("星月 邀請你一起挑戰首領", asked!.contextext!.Value);
        asked.OnClickConfirmButton();
        MultiBossLobbyPage? lobbyB = null;
        b.Until(() => (lobbyB = b.Game.UIManager.CurrentPage as MultiBossLobbyPage) != null && !b.Game.UIManager.Transitions.Busy, "B's lobby");
        Assert.Equal(teamId, bossB.currTeamRedisRecord.Value?.teamId);
        if (bossB.currTeamRedisRecord.Value?.isMember2Ready != true) lobbyB!.OnClickReadyButton();
        b.Until(() => bossB.currTeamRedisRecord.Value?.isMember2Ready == true, "B ready");
        a.Until(() => lobbyA.playerBlocks[1].CurrUserData?.userId == Friend, "B in A's lobby");

        // A starts (the reminder of a team not full first); both clients play the battle to its result.
        var before = await Profiles(server);
        a.Until(() => lobbyA.startBtn is { isDisabled: false }, "A's start enabled by B's ready");
        lobbyA.OnClickStartBattleButton();
        CommonConfirmPopup? confirm = null;
        a.Until(() => (confirm = Active<CommonConfirmPopup>(a)) != null, "A's start confirmation");
        confirm!.OnClickConfirmButton();
        var resultA = PlayToResult(a);
        var resultB = PlayToResult(b);

        // What each was paid, as the server holds it and as each result page shows it; each client's stamina as the server's.
        var after = await Profiles(server);
        Assert.True(resultA.victoryGroup!.ActiveSelf, "the boss falls to the two teams");
        foreach (var (id, game, result) in new[] { (President, a, resultA), (Friend, b, resultB) })
        {
            var gold = after[id].gold - before[id].gold;
            Assert.True(gold > 0, $"{id} was paid");
            Assert.Equal([(AssetType.GOLD, gold)], result.rewardIcons.Select(i => (i.itemData!.asset_type, i.itemData.amount)));
            Assert.Equal(after[id].stamina, game.Game.Get<MultiBossManager>().multiBossUserProfile.Value!.stamina);
            Assert.Equal(before[id].stamina - 1, after[id].stamina);
        }
    }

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

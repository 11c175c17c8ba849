/*
 * Runs the boss lobby and its unlock battles through a game client, with a fresh server and game
 * for each test. Where a second player is needed, LogInOther signs B in on a raw socket, and the
 * test awaits B's replies in an inbox while Until waits on the client's pages and managers.
 * OpenLobbyAsLeader and WinUnlockBattles carry the client from the home page to the lobby or to
 * the result page, so each test starts at its own point of interest. Most tests end by reading the
 * server's log or world, which shows what was really sent and stored.
 */
using System.Text.Json;
using Engine.Core;
using Engine.Input;
using Game.Core.Installers;
using Game.Core.Startup;
using Game.Data.Modes;
using Game.Screens.Home;
using Game.Screens.Modes.MultiBoss;
using Game.Tests.Core;
using Game.Ui;
using Microsoft.Extensions.DependencyInjection;
using R3;

namespace Game.Tests.EndToEnd;

/// <summary>
/// The multi-player boss lobby against the local game server: the client (S1100002) creates a public team from the boss
/// page and a second veteran (S1100004, on a raw connection) finds it, joins, tries to kick the leader, readies; the
/// leader's start goes to the battle with the logs both members receive.
/// </summary>
[Collection(CoreStatics.Name)]
public sealed class MultiBossLobbyEndToEndTests
{
    /// <summary>
    /// Player is the client in the lobby and invite tests and Other is B on the raw socket; Veteran
    /// is the client in the unlock-battle tests. The first two also serve as keys into the server's
    /// world and log.
    /// </summary>
    const string Player = "S1100002", Other = "S1100004", Veteran = "S1100001";

    [Fact]
    public async Task A_public_team_is_found_joined_readied_and_started_by_its_leader()
    {
        // The using variables are disposed in reverse order, so the game goes first and the server
        // last, and the game is not left running against a closed server.
        await using var server = await DevServer.StartAsync(user: Player);
        using var quiet = new DailyPopupsOff();
        var input = new FakeInputSource();
        using var e2e = new EndToEndGame(server, input, autoLogin: true);
        var game = e2e.Game;
        var logs = new List<Game.Battle.BattleLog[]>();
        // Taken before the lobby opens, since the battle's cost is checked as a drop from these
        // figures.
        var staminaBefore = await Stamina(server);
        var (boss, shown, teamId) = OpenLobbyAsLeader(e2e);

        // B lists the teams, joins, is refused kicking the leader, readies.
        using var b = await DevServerTests.ConnectAsync(server);
        // The inbox is given its event names up front, so every reply awaited later must be listed
        // here, including "error", on which the refused kick arrives.
        var inbox = await LogInOther(server, b, "MultiBoss:ListTeams", "MultiBoss:JoinTeam", "MultiBoss:Kick", "MultiBoss:Ready", "MultiBoss:Battle", "error");
        await b.EmitAsync("MultiBoss:ListTeams", "");
        var listed = (await inbox.Next("MultiBoss:ListTeams")).GetProperty("data").GetProperty("teams").EnumerateArray().Select(t => t.GetProperty("teamId").GetString()).ToList();
        Assert.Contains(teamId, listed);
        // B names no seat and the server assigns one: B turns up at index 1 of the lobby's blocks,
        // which the later messages call p2.
        await b.EmitAsync("MultiBoss:JoinTeam", new { teamId, position = "none" });
        await inbox.Next("MultiBoss:JoinTeam");
        // Waits for both the data and the visible block, since the record can change before the
        // page shows it.
        e2e.Until(() => shown.playerBlocks[1].CurrUserData?.userId == Other && shown.playerBases[1].CurrPlayerBlock?.Node.ActiveSelf == true, "B in A's lobby");

        await b.EmitAsync("MultiBoss:Kick", new { teamId, userId = Player, position = "p1" });
        var refused = await inbox.Next("error");
        Assert.Equal("MultiBoss_NotLeader", refused.GetProperty("error").GetString());
        // The error alone would not prove that the kick did nothing, so the leader is checked as
        // well.
        Assert.Equal(Player, boss.currTeamRedisRecord.Value!.leaderId);

        await b.EmitAsync("MultiBoss:Ready", new { teamId, position = "p2" });
        await inbox.Next("MultiBoss:Ready");
        e2e.Until(() => shown.startBtn is { isDisabled: false }, "A's start enabled by B's ready");

        // A starts (the team is not full: the reminder asks first), confirms; the logs go to the battle; B gets them too.
        using var heard = boss.battleLogsResponse.Subscribe(l => logs.Add(l));
        // The subscription above stands before the start is pressed, so the logs cannot arrive
        // unheard.
        shown.OnClickStartBattleButton();
        Game.Ui.Common.CommonConfirmPopup? confirm = null;
        // The condition also assigns the popup it finds, so when the wait ends confirm holds the
        // active one. Inactive copies in the tree are passed over.
        e2e.Until(() => (confirm = game.UIManager.Node.DescendantsAndSelf().Select(n => n.GetComponent<Game.Ui.Common.CommonConfirmPopup>())
            .OfType<Game.Ui.Common.CommonConfirmPopup>().FirstOrDefault(p => p.Node.ActiveInHierarchy)) != null, "the start confirmation");
        confirm!.OnClickConfirmButton();
        // The logs must come as a single emission; the array in it then holds two entries, as does
        // the push B receives.
        e2e.Until(() => logs.Count == 1, "the battle logs");
        Assert.Equal(2, logs[0].Length);
        var pushed = (await inbox.Next("MultiBoss:Battle")).GetProperty("data").GetProperty("battleLogs");
        Assert.Equal(2, pushed.GetArrayLength());

        var log = await server.GetLogAsync();
        // Keeps one user's MultiBoss requests in the order of the log, so B's whole sequence can
        // be compared, the refused kick included.
        string[] Of(string user) => log.Where(e => e.Kind == "socket" && e.Event.StartsWith("MultiBoss:", StringComparison.Ordinal) && e.UserId == user)
            .Select(e => e.Event).ToArray();
        var mine = Of(Player);
        // Each count is exactly one, so a create, ready or start sent twice fails. The ready is
        // the one the lobby sent for the leader when it opened.
        Assert.Equal(1, mine.Count(e => e == "MultiBoss:CreateTeam"));
        Assert.Equal(1, mine.Count(e => e == "MultiBoss:Ready"));
        Assert.Equal(1, mine.Count(e => e == "MultiBoss:Battle"));
        Assert.Equal(["MultiBoss:ListTeams", "MultiBoss:JoinTeam", "MultiBoss:Kick", "MultiBoss:Ready"], Of(Other));
        var join = log.First(e => e.Kind == "socket" && e.Event == "MultiBoss:JoinTeam");
        Assert.Equal("none", join.Payload.GetProperty("position").GetString());
        var after = await Stamina(server);
        // Only a drop is asserted, not an amount; the line below then ties the client's displayed
        // figure to the server's exact value.
        Assert.True(after[Player] < staminaBefore[Player] && after[Other] < staminaBefore[Other], "both paid the battle's stamina");
        // The stamina shown is the server's, and the result page shows what the battle paid A.
        Assert.Equal(after[Player], boss.multiBossUserProfile.Value!.stamina);
        // The outcome of the battle is not fixed here, so the expected reward follows the logs:
        // one won log is enough for a single icon of 5000 gold, and no win means no icons.
        var paid = pushed.GetArrayLength() > 0 && logs[0].Any(l => l.isWin) ? 5000 : 0;
        e2e.Until(() => game.Scenes.CoreGameSystem is { skipButton.ActiveInHierarchy: true }, "the battle scene");
        game.Scenes.CoreGameSystem!.OnClickSkipBattle();
        e2e.Until(() => game.Scenes.CoreGameSystem?.resultPage is Game.Battle.Hud.ResultPage, "the result page");
        var result = (Game.Battle.Hud.ResultPage)game.Scenes.CoreGameSystem!.resultPage!;
        // The rewards are complete only after the victory animation, so the test waits out its
        // length plus half a second on the loop's unscaled clock, which the game's time scale does
        // not stretch.
        var settle = e2e.Loop.Time.UnscaledTime + Game.Battle.Hud.ResultPage.VictoryAnimationLength + 0.5;
        e2e.Until(() => e2e.Loop.Time.UnscaledTime > settle, "the result's rewards shown");
        Assert.Equal(paid == 0 ? [] : [(Game.Data.Progression.AssetType.GOLD, (long)paid)], result.rewardIcons.Select(i => (i.itemData!.asset_type, i.itemData.amount)));
    }

    /// <summary>
    /// Checks that the result can be seen and tapped: the loading screen must be gone before the
    /// tap, and the tap must lead to the boss page.
    /// </summary>
    [Fact]
    public async Task The_unlock_battles_result_is_uncovered_and_its_tap_leads_back_to_the_boss_page()
    {
        await using var server = await DevServer.StartAsync(user: Veteran);
        using var quiet = new DailyPopupsOff();
        var input = new FakeInputSource();
        using var e2e = new EndToEndGame(server, input, autoLogin: true);
        WinUnlockBattles(e2e);
        Assert.False(e2e.Game.UIManager.IsTransitionShowing, "the loading screen stayed over the result");
        new UiTestDriver(e2e.Loop, input).Click(new System.Numerics.Vector2(360, 40)); // the result's tap anywhere
        e2e.Until(() => e2e.Game.UIManager.CurrentPage is MultiBossPage && !e2e.Game.UIManager.Transitions.Busy, "back on the boss page");
    }

    [Fact]
    public async Task A_won_unlock_battles_result_lists_the_unlock_reward_and_a_later_lobby_shows_it_no_more()
    {
        await using var server = await DevServer.StartAsync(user: Veteran);
        using var quiet = new DailyPopupsOff();
        var input = new FakeInputSource();
        using var e2e = new EndToEndGame(server, input, autoLogin: true);
        var game = e2e.Game;
        var boss = game.Get<MultiBossManager>();
        var result = WinUnlockBattles(e2e);
        // Without this the next comparison would also pass with two empty lists, and so prove
        // nothing.
        Assert.NotEmpty(boss.unlockStageBattleRewards);
        // Compares type and amount in order, so a missing, extra or swapped icon fails. The
        // amounts are widened to long to match the icons' item data.
        Assert.Equal(boss.unlockStageBattleRewards.Select(r => (r.assetType, (long)r.amount)), result.rewardIcons.Select(i => (i.itemData!.asset_type, i.itemData.amount)));

        // Shown there, the reward is not shown again by a lobby opened later.
        new UiTestDriver(e2e.Loop, input).Click(new System.Numerics.Vector2(360, 40));
        e2e.Until(() => game.UIManager.CurrentPage is MultiBossPage && !game.UIManager.Transitions.Busy, "back on the boss page");
        // The team is created through the manager rather than the page's buttons; what matters is
        // only that a lobby opens after the reward was shown.
        boss.EmitCreateTeam("1", Game.Net.Records.MultiBossTeamVisibility.PUBLIC, 0);
        e2e.Until(() => game.UIManager.CurrentPage is MultiBossLobbyPage && !game.UIManager.Transitions.Busy, "the lobby");
        // A popup could open a few frames after the lobby, so the absence is checked only after 30
        // frames.
        e2e.Frames(30);
        Assert.DoesNotContain(game.UIManager.Node.DescendantsAndSelf(), n => n.GetComponent<Game.Ui.Common.CommonRewardPopup>() is { } p && p.Node.ActiveInHierarchy);
    }

    // The veteran has the first stage open and the second's unlock battles to win (they pay the stage's unlock reward
    // once): from the home page to the second stage's unlock, its editor's start and every battle skipped, to the result.
    static Game.Battle.Hud.ResultPage WinUnlockBattles(EndToEndGame e2e)
    {
        var game = e2e.Game;
        e2e.EnterHomePage();
        var boss = game.Get<MultiBossManager>();
        // The profile is awaited before the page opens, so that the page finds it loaded.
        e2e.Until(() => boss.multiBossUserProfile.Value != null, "the multi-boss profile");
        var page = new ScreenOpener(game.Services, game.UIManager).OpenPage(InjectedObjectID.MultiBossPage, MultiBossPage.SetupCall)!.GetComponent<MultiBossPage>()!;
        e2e.Until(() => page.bossSelectMenu?.cells.Count > 1, "the boss tabs");
        // Index 1 is the second stage, which is why the wait above asks for more than one cell.
        // Selecting it goes through the menu's own subject, as the page listens there.
        page.bossSelectMenu!.selectingCell.OnNext(page.bossSelectMenu.cells[1]);
        // The solo button group stands for a stage still locked, and its unlock button is used
        // next; an open stage shows the team group instead, as OpenLobbyAsLeader expects.
        e2e.Until(() => page.soloButtonGroup!.ActiveSelf, "stage 2 locked");
        page.OnClickSoloUnlockButton();
        MultiBossUnlockPage? unlock = null;
        e2e.Until(() => (unlock = game.UIManager.CurrentPage as MultiBossUnlockPage) != null && !game.UIManager.Transitions.Busy, "the unlock page");
        unlock!.OnClickBattleButton();
        Game.Screens.Formation.TeamEdit.OnceBattleTeamEditPage? edit = null;
        e2e.Until(() => (edit = game.UIManager.CurrentPage as Game.Screens.Formation.TeamEdit.OnceBattleTeamEditPage) != null && !game.UIManager.Transitions.Busy,
            "the team editor");
        edit!.OnClickBattleButton();

        e2e.Until(() => game.Scenes.CoreGameSystem is { skipButton.ActiveInHierarchy: true }, "the battle scene");
        // The number of battles is not assumed: each pass skips one, and the loop ends when the
        // result page is there.
        while (game.Scenes.CoreGameSystem?.resultPage is not Game.Battle.Hud.ResultPage)
        {
            var battle = game.Scenes.CoreGameSystem!;
            // Between two battles there is nothing to skip, so this waits for a battle that has
            // started and not ended, or for the result. Since && binds tighter than ||, the result
            // page alone is enough.
            e2e.Until(() => battle.resultPage is Game.Battle.Hud.ResultPage || battle.battleStart && !battle.battleEnd, "a battle under way");
            if (battle.resultPage is Game.Battle.Hud.ResultPage) break;
            battle.OnClickSkipBattle();
            // Gives the skip two frames to take effect before the battle's state is read again.
            e2e.Frames(2);
        }
        var result = (Game.Battle.Hud.ResultPage)game.Scenes.CoreGameSystem!.resultPage!;
        var settle = e2e.Loop.Time.UnscaledTime + Game.Battle.Hud.ResultPage.VictoryAnimationLength + 0.5;
        // Callers may read the reward icons at once, because this method returns only after they
        // have been shown.
        e2e.Until(() => e2e.Loop.Time.UnscaledTime > settle, "the result's rewards shown");
        return result;
    }

    /// <summary>
    /// Covers the race between a member's un-ready and the leader's start: the refusal must lift
    /// the blockers, show its reason and leave the same lobby usable.
    /// </summary>
    [Fact]
    public async Task A_start_the_server_refuses_after_a_member_unreadies_gives_the_lobby_back()
    {
        await using var server = await DevServer.StartAsync(user: Player);
        using var quiet = new DailyPopupsOff();
        var input = new FakeInputSource();
        using var e2e = new EndToEndGame(server, input, autoLogin: true);
        var game = e2e.Game;
        var driver = new UiTestDriver(e2e.Loop, input);
        var (_, shown, teamId) = OpenLobbyAsLeader(e2e);

        // B joins and readies; the leader's start is allowed.
        using var b = await DevServerTests.ConnectAsync(server);
        var inbox = await LogInOther(server, b, "MultiBoss:JoinTeam", "MultiBoss:Ready", "MultiBoss:UnReady");
        await b.EmitAsync("MultiBoss:JoinTeam", new { teamId, position = "none" });
        await inbox.Next("MultiBoss:JoinTeam");
        await b.EmitAsync("MultiBoss:Ready", new { teamId, position = "p2" });
        await inbox.Next("MultiBoss:Ready");
        e2e.Until(() => shown.startBtn is { isDisabled: false }, "A's start enabled by B's ready");

        // B un-readies as the leader's automatic start fires: the server refuses the start.
        await b.EmitAsync("MultiBoss:UnReady", new { teamId, position = "p2" });
        // B's own reply shows that the server has taken the un-ready, so the start that follows is
        // certain to meet a member who is not ready.
        await inbox.Next("MultiBoss:UnReady");
        // Called directly, since the button and its confirmation would stand in the way of a start
        // that fires on its own.
        shown.StartBattle();
        // Two waits are needed: the second condition could already hold before the start is under
        // way, so the pending state has to be seen first.
        e2e.Until(() => shown.IsBattlePending, "the start under way");
        e2e.Until(() => !shown.IsBattlePending && game.UIManager.alphaBlockerCount == 0 && !game.UIManager.IsTransitionShowing, "the lobby uncovered");
        var alerts = game.UIManager.Node.DescendantsAndSelf().Select(n => n.GetComponent<Game.Ui.Common.CommonAlertBar>()).OfType<Game.Ui.Common.CommonAlertBar>()
            .Select(a => a.contentText?.Value).ToList();
        Assert.Contains("尚有隊員未準備", alerts);
        // The very same page object must be current, so a lobby closed and opened again would
        // fail.
        Assert.Same(shown, game.UIManager.CurrentPage);

        // The lobby takes taps again: its help button opens the description.
        driver.Click(shown.Node.DescendantsAndSelf().First(n => n.Name == "HowToPlayButton"));
        e2e.Until(() => game.UIManager.Node.DescendantsAndSelf().Any(n => n.GetComponent<Game.Ui.Common.CommonDescriptionPopup>() is { } p && p.Node.ActiveInHierarchy),
            "the lobby's help");
        var log = await server.GetLogAsync();
        // Exactly one battle request shows both that the refusal came from the server and that the
        // client did not send the start again.
        Assert.Single(log, e => e.Kind == "socket" && e.Event == "MultiBoss:Battle" && e.UserId == Player);
    }

    [Fact]
    public async Task A_chat_invite_to_a_private_team_that_did_not_invite_the_player_shows_the_servers_refusal()
    {
        await using var server = await DevServer.StartAsync(user: Player);
        using var quiet = new DailyPopupsOff();
        var input = new FakeInputSource();
        using var e2e = new EndToEndGame(server, input, autoLogin: true);
        var game = e2e.Game;
        e2e.EnterHomePage();
        var boss = game.Get<MultiBossManager>();

        // B opens a private team; a link to it reaches A (as a chat message would carry it).
        using var b = await DevServerTests.ConnectAsync(server);
        var inbox = await LogInOther(server, b, "MultiBoss:CreateTeam");
        await b.EmitAsync("MultiBoss:CreateTeam", new { battleId = "1", visibility = "PRIVATE", requiredPower = 0 });
        var teamId = (await inbox.Next("MultiBoss:CreateTeam")).GetProperty("data").GetProperty("teamId").GetString();
        // The link is the encoded chat content, built with the same record types, and carries B's
        // name, the team's id and battle 1.
        var link = Game.Net.Records.WireJson.Encode(new Game.Net.Records.ChatMessageContentSystemTypeContent(Game.Net.Records.ChatMessageContentSystemType.MULTIBOSS_INVITE,
            (object)new Game.Net.Records.ChatMessageContentSystemTypeContent_MultiBossInvite("B", teamId, "1")));

        // True means only that the link was accepted; the player is still asked, and the join goes
        // out after the confirmation.
        Assert.True(boss.JoinFromInvite(link));
        Game.Ui.Common.CommonConfirmPopup? confirm = null;
        e2e.Until(() => (confirm = game.UIManager.Node.DescendantsAndSelf().Select(n => n.GetComponent<Game.Ui.Common.CommonConfirmPopup>())
            .OfType<Game.Ui.Common.CommonConfirmPopup>().FirstOrDefault(p => p.Node.ActiveInHierarchy)) != null, "the join confirmation");
        confirm!.OnClickConfirmButton();
        e2e.Until(() => Alerts(game).Contains("此隊伍僅限受邀者加入"), "the refusal's text");
        Assert.Null(boss.currTeamRedisRecord.Value);
        var log = await server.GetLogAsync();
        // One logged join request shows that the refusal was the server's answer and not a check
        // made in the client.
        Assert.Single(log, e => e.Kind == "socket" && e.Event == "MultiBoss:JoinTeam" && e.UserId == Player);
    }

    /// <summary>
    /// Gathers the text of every alert bar in the tree, active or not, so an alert that has already
    /// faded but is still there is found too. A bar without a text gives null.
    /// </summary>
    static List<string?> Alerts(GameStartup game) => game.UIManager.Node.DescendantsAndSelf().Select(n => n.GetComponent<Game.Ui.Common.CommonAlertBar>())
        .OfType<Game.Ui.Common.CommonAlertBar>().Select(a => a.contentText?.Value).ToList();

    // A enters the home page, opens the boss page and creates a public team: the lobby opens and readies A.
    static (MultiBossManager boss, MultiBossLobbyPage lobby, string teamId) OpenLobbyAsLeader(EndToEndGame e2e)
    {
        var game = e2e.Game;
        e2e.EnterHomePage();
        var boss = game.Get<MultiBossManager>();
        e2e.Until(() => boss.multiBossUserProfile.Value != null, "the multi-boss profile");
        var page = new ScreenOpener(game.Services, game.UIManager).OpenPage(InjectedObjectID.MultiBossPage, MultiBossPage.SetupCall)!.GetComponent<MultiBossPage>()!;
        // The team buttons are active only for a stage that is open, so this confirms that the
        // first stage can take a team before one is created.
        e2e.Until(() => page.teamButtonGroup!.ActiveSelf, "stage 1 unlocked");
        boss.EmitCreateTeam("1", Game.Net.Records.MultiBossTeamVisibility.PUBLIC, 0);
        MultiBossLobbyPage? lobby = null;
        e2e.Until(() => (lobby = game.UIManager.CurrentPage as MultiBossLobbyPage) != null, "the lobby");
        // The page can be current before the leader's ready has come back. Waiting for it also
        // ensures that the record is not null when its team id is read below.
        e2e.Until(() => boss.currTeamRedisRecord.Value is { isMember1Ready: true }, "the leader ready");
        return (boss, lobby!, boss.currTeamRedisRecord.Value!.teamId!);
    }

    // B logs in on a raw connection, its inbox listening for the given events.
    static async Task<DevServerTests.Inbox> LogInOther(DevServer server, SocketIOClient.SocketIO b, params string[] events)
    {
        var other = await server.LoginOfAsync(Other);
        // User:Login is added to the caller's events, and the inbox is made before the message is
        // sent, so the login reply is not missed. B is signed in by the time the inbox is
        // returned.
        var inbox = new DevServerTests.Inbox(b, ["User:Login", .. events]);
        await b.EmitAsync("User:Login", new { prefix = other.Prefix, token = other.Token, accountId = other.AccountId, deviceId = "b", deviceType = "desktop", platformType = "ANDROID" });
        await inbox.Next("User:Login");
        return inbox;
    }

    static async Task<Dictionary<string, int>> Stamina(DevServer server)
    {
        var users = (await server.GetWorldAsync()).GetProperty("users");
        // Reads the server's stored stamina for the leader and B, keyed by user id; a user missing
        // from the world makes GetProperty throw.
        return new[] { Player, Other }.ToDictionary(id => id, id => users.GetProperty(id).GetProperty("multiBoss").GetProperty("profile").GetProperty("stamina").GetInt32());
    }
}

/*
 * Drives a full client against one local server that both tests classes of fault share through the
 * class fixture, so each test resets the server before it scripts a fault or starts a client. The
 * scripted reply is set before the client logs in, then frames are run until the client's state
 * shows the outcome. Each result is checked twice, in the client's managers or screen and in the
 * server's log or world. A middle test without a fault guards the rule the others lean on: a
 * request counts as answered only under its own name.
 */
using Engine.Ui;
using Game.Core;
using Game.Data.Progression;
using Game.Net;
using Game.Net.Login;
using Game.Net.LoginScene;
using Game.Tests.Core;
using Game.Ui.Common;

namespace Game.Tests.EndToEnd;

/// <summary>
/// Faults of the way in through the game's own composition against the local game server: a start-up reply
/// lost before the connection drops, and user login replies that log nobody in.
/// </summary>
[Collection(CoreStatics.Name)]
public sealed class StartupFaultsEndToEndTests(DevServerFixture fixture) : IClassFixture<DevServerFixture>
{
    /// <summary>
    /// The reply is withheld on a live connection first, so the hero list stays empty with the
    /// request already logged; only then is the connection dropped, and the list can fill only from
    /// a request made after the new login.
    /// </summary>
    [Fact]
    public async Task A_start_up_reply_lost_before_a_drop_is_asked_for_again_and_the_hero_list_is_whole()
    {
        var server = fixture.Server;
        await server.ResetAsync();
        await server.ScriptAsync("Hero:GetUserAllHero", reply: null, once: true); // asked, never answered
        using var quiet = new DailyPopupsOff();
        using var e2e = new EndToEndGame(server, autoLogin: true);
        var heroes = e2e.Game.Get<UserHeroManager>();
        var socket = e2e.Game.Get<NodeSocket>();
        e2e.EnterMainScene();
        // The server has seen the request by now, and the 30 frames after it give a reply time to
        // arrive, so the empty list means unanswered rather than not yet asked.
        await server.WaitForAsync("Hero:GetUserAllHero");
        e2e.Frames(30);
        Assert.Empty(heroes.userHeroDic);

        Assert.Equal(1, await server.DisconnectAsync());
        e2e.Until(() => socket.isDisconnected, "the loss");
        e2e.Until(() => heroes.userHeroDic.Count > 0, "the hero list asked for again");

        var world = (await server.GetWorldAsync()).GetProperty("users").GetProperty(DevServer.VeteranUser);
        var owned = world.GetProperty("heroes").EnumerateArray().Select(h => h.GetProperty("heroId").GetString()!).ToList();
        // Both sides are compared as sequences, so a missing hero, an extra one or a different
        // order from the server's fails here.
        Assert.Equal(owned, heroes.userHeroDic.Keys);
        Assert.All(owned, id => Assert.NotNull(heroes.GetUserHero(id)));
        var log = (await server.GetLogAsync()).Where(e => e.Kind == "socket").Select(e => e.Event).ToList();
        Assert.Equal(2, log.Count(e => e == NodeSocket.UserLoginEvent));
        // After the second user login every start-up record is asked for again, not the lost one only.
        var second = log.LastIndexOf(NodeSocket.UserLoginEvent);
        // Skip keeps the log from the second login on, so the requests of the first login cannot
        // satisfy the check. With login, hero, login, hero the index is 2 and only the last two
        // entries are searched.
        Assert.Contains("Hero:GetUserAllHero", log.Skip(second));
        Assert.Contains("GetUserItemList", log.Skip(second));
        Assert.Equal(Game.Core.Startup.GameStartup.MainScene, e2e.Loop.Scenes.ActiveScene);
    }

    [Fact]
    public async Task Every_start_up_request_is_answered_under_its_own_name_so_none_is_asked_again_by_the_wait()
    {
        var server = fixture.Server;
        await server.ResetAsync();
        using var quiet = new DailyPopupsOff();
        using var e2e = new EndToEndGame(server, autoLogin: true);
        var steps = e2e.Game.Get<LoginDataSteps>();
        var unanswered = new List<string>();
        // Subscribed before the main scene is entered, so that an unanswered fetch during start-up
        // is collected too.
        using var _ = R3.ObservableSubscribeExtensions.Subscribe(steps.OnFetchUnanswered, unanswered.Add);
        using var log = new Game.Tests.Net.LogCapture();
        e2e.EnterMainScene();
        // Past the time-out of the waits (game time; frames, not the clock).
        e2e.Frames((int)(PendingRequests.DefaultTimeout.TotalSeconds * 60) + 120);
        // The frame count turns the time-out into frames at sixty a second and adds 120: a
        // time-out of 10 seconds would give 720. This search relies on the wording of the log
        // line, while the list of unanswered fetches checks the same rule without it.
        var asked = log.Lines.Where(l => l.Contains("was not answered", StringComparison.Ordinal)).ToList();
        Assert.True(asked.Count == 0, string.Join("\n", asked));
        Assert.Empty(unanswered);
    }

    /// <summary>
    /// The two strings only choose the reply: "null" sends null and "{}" sends an object with no
    /// members. Both must end in the same popup and the same retry.
    /// </summary>
    [Theory]
    [InlineData("null")]
    [InlineData("{}")]
    public async Task A_user_login_reply_without_a_user_says_so_and_the_retry_logs_the_veteran_in(string data)
    {
        var server = fixture.Server;
        await server.ResetAsync();
        // Scripted for one reply only, so the retry further down gets the server's ordinary
        // answer.
        await server.ScriptReplyAsync(NodeSocket.UserLoginEvent, data == "null" ? null : new { }, once: true);
        using var quiet = new DailyPopupsOff();
        using var e2e = new EndToEndGame(server, autoLogin: true);
        var accounts = e2e.Game.Get<GameAccountManager>();
        e2e.Loop.Scenes.Load(Game.Core.Startup.GameStartup.LoginScene);
        var page = e2e.Game.Scenes.LoginPage!;
        e2e.Until(() => page.Flow.LastUserLoginFailure != null, "the failed user login");

        // The screen is usable again and says why: the popup with the reason and a retry, the start button back.
        e2e.Frames(40);
        // A loading object that does not exist counts as hidden.
        Assert.False(e2e.Game.UIManager.loginLoading?.ActiveSelf ?? false);
        Assert.True(page.loginUserButton.Node.ActiveInHierarchy);
        Assert.Null(accounts.currentUser);
        var popup = e2e.Loop.Root.DescendantsAndSelf().Select(n => n.GetComponent<CommonConfirmPopup>()).Single(p => p != null)!;
        Assert.Equal(Localization.Get("LoginUserNoUser"), popup.contextext!.Value);
        Assert.Equal(Localization.Get("LoginRetry"), popup.confirmBtn!.GetComponentsInChildren<Text>(includeInactive: true).First().Value);
        var log = (await server.GetLogAsync()).Where(e => e.Kind == "socket").Select(e => e.Event).ToList();
        Assert.Equal([NodeSocket.UserLoginEvent], log); // no start-up request went out for nobody

        popup.OnClickConfirmButton();
        e2e.Until(() => e2e.Loop.Scenes.ActiveScene == Game.Core.Startup.GameStartup.MainScene, "the main scene");
        Assert.Equal(DevServer.VeteranUser, accounts.currentUser!.userId);
        // Distinct user ids of the requests other than the login must be exactly the veteran's, so
        // a request sent without a user or for another one fails, and so does a log with no such
        // request.
        var userIds = (await server.GetLogAsync()).Where(e => e.Kind == "socket" && e.Event != NodeSocket.UserLoginEvent).Select(e => e.UserId).Distinct();
        Assert.Equal([DevServer.VeteranUser], userIds);
    }
}

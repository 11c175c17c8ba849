/*
 * Checks GameAccountManager against a NetHost, whose fake web and fake wire take the place of the
 * HTTP server and the socket. An account login brings the token and account that LoginUser then
 * sends over the socket, so tests of the user login run LoginAccount first. Pushed events are
 * queued with Wire.Receive and checked after a Frame or a run of the loop has let them through.
 * Profile edits are tested for what is shown at once, what is sent, and what is put back after a
 * refusal.
 */
using Game.Core;
using Game.Net;
using Game.Net.Login;
using Game.Net.Records;
using Game.Tests.Core;
using R3;

namespace Game.Tests.Net;

/// <summary>
/// API_MAIN_DOMAIN is static and is written by a test here, so the class shares a collection with
/// the login flow tests: xUnit does not run classes of one collection in parallel.
/// </summary>
[Collection(CoreStatics.Name)]
public class GameAccountManagerTests
{
    /// <summary>
    /// S2 has the higher sort, which makes it the latest server for an account without a last one.
    /// </summary>
    static void AddServers(ServerSettingManager servers) => servers.SetServers(
    [
        new ServerInfo { serverPrefix = "S1", sort = 1, name = "server_name_S1" },
        new ServerInfo { serverPrefix = "S2", sort = 2, name = "server_name_S2" },
    ]);

    [Theory]
    [InlineData("", "S2")]
    [InlineData("S1", "S1")]
    public void The_server_is_the_accounts_last_one_or_else_the_latest(string lastLoginServer, string expected)
    {
        using var host = new NetHost();
        AddServers(host.Servers);
        host.Connect();
        host.LoginAccount(lastLoginServer);
        Assert.Equal(expected, host.Accounts.ServerPrefix);
        Assert.Equal("acc1", host.Accounts.currentAccount!.id);
    }

    [Fact]
    public void The_platform_login_asks_with_both_values_escaped_and_never_logs_the_token()
    {
        using var host = new NetHost();
        // The request address starts with this static value, so it has to be set before the login
        // is called.
        APIPath.API_MAIN_DOMAIN = "https://api.test/";
        host.Web.Handler = _ => FakeAnswer.Json(NetHost.LoginInfoJson());
        using var log = new LogCapture();
        host.Accounts.LoginAccountByPlatform("p 1&x", "t=&?k").Subscribe(_ => { }, _ => { });
        host.Frame();
        var request = Assert.Single(host.Web.Requests);
        // Without escaping, the "&" in "p 1&x" would end userId early and start another parameter.
        // The space becomes %20, "&" becomes %26, "=" becomes %3D and "?" becomes %3F.
        Assert.StartsWith("https://api.test/api/auth/accounts/cnlogin?userId=p%201%26x&accessToken=t%3D%26%3Fk", request.Url);
        Assert.Equal("t=&?k", request.Query("accessToken"));
        // Two secrets are looked for: the access token that was sent and the "tok-123" that the
        // login answer carries.
        Assert.DoesNotContain(log.Lines, l => l.Contains("tok-123") || l.Contains("t=&?k"));
    }

    [Fact]
    public void User_login_before_an_account_login_sends_nothing()
    {
        using var host = new NetHost();
        host.Connect();
        using var log = new LogCapture();
        host.Accounts.LoginUser();
        // Without a login token the call ends in a log line before anything is put on the wire,
        // although the socket is connected.
        Assert.Empty(host.Wire.Sent);
        Assert.True(log.Has("[ERROR] Login info/token not found."));
    }

    [Fact]
    public void User_login_sends_the_six_fields_in_order()
    {
        using var host = new NetHost();
        AddServers(host.Servers);
        host.Connect();
        // Called without an argument, the host's login answer names S1 as the last server. That is
        // why the prefix below is S1, where the rule for an empty last server would give S2.
        host.LoginAccount();
        host.Accounts.LoginUser();
        var (name, payload) = Assert.Single(host.Wire.Sent);
        Assert.Equal(NodeSocket.UserLoginEvent, name);
        // EnumerateObject yields properties in document order, so this comparison fixes the order
        // of the fields as well as their names.
        Assert.Equal(["prefix", "token", "accountId", "deviceId", "deviceType", "platformType"], payload.EnumerateObject().Select(p => p.Name));
        Assert.Equal(("S1", "tok-123", "acc1", "Test desktop", "ANDROID"),
            (payload.GetProperty("prefix").GetString(), payload.GetProperty("token").GetString(), payload.GetProperty("accountId").GetString(),
             payload.GetProperty("deviceType").GetString(), payload.GetProperty("platformType").GetString()));
        // The device id is made once and kept.
        host.Accounts.LoginUser();
        Assert.Equal(payload.GetProperty("deviceId").GetString(), host.Wire.Sent[1].payload.GetProperty("deviceId").GetString());
    }

    [Fact]
    public void A_device_whose_model_cannot_be_read_sends_UNKNOW_for_both()
    {
        // The function that reads the device model throws here. The login must still go out, with
        // the literal "UNKNOW" in both fields, spelled exactly so.
        using var host = new NetHost(() => throw new IOException("no model"));
        host.Connect();
        host.LoginAccount();
        host.Accounts.LoginUser();
        var payload = host.Wire.Sent.Single().payload;
        Assert.Equal(("UNKNOW", "UNKNOW"), (payload.GetProperty("deviceId").GetString(), payload.GetProperty("deviceType").GetString()));
    }

    [Fact]
    public void The_user_login_reply_sets_the_user_profile_and_last_login_time()
    {
        using var host = new NetHost();
        host.Connect();
        var users = new List<User>();
        host.Accounts.OnLoginedUser.Subscribe(users.Add);
        host.Wire.Receive(NodeSocket.UserLoginEvent, NetHost.Envelope(new
        {
            userId = "S1100001", serverPrefix = "S1", name = "玩家", accountId = "acc1",
            profile = new { userId = "S1100001", gems = 5 }, lastLoginTime = "2025-02-01T08:00:00.000Z",
        }));
        host.Frame();
        var user = Assert.Single(users);
        Assert.Equal("S1100001", user.userId);
        // The published user keeps the default time even though the reply carried one. The reply's
        // time is read as UTC and kept in GameTime, checked below.
        Assert.Equal(default, user.lastLoginTime);
        // Subscribers get a different object from the one the manager holds.
        Assert.NotSame(user, host.Accounts.currentUser);
        Assert.Equal(5, host.Accounts.currentUserProfile!.gems);
        Assert.Equal(new DateTime(2025, 2, 1, 8, 0, 0, DateTimeKind.Utc), host.GameTime.lastLoginTime);
    }

    [Fact]
    public void A_refused_user_login_changes_nothing()
    {
        using var host = new NetHost();
        host.Connect();
        var users = 0;
        host.Accounts.OnLoginedUser.Subscribe(_ => users++);
        host.Wire.Receive(NodeSocket.UserLoginEvent, NetHost.Envelope(null, error: "Invalid login token"));
        host.Frame();
        Assert.Equal(0, users);
        Assert.Null(host.Accounts.currentUser);
    }

    [Fact]
    public void A_second_HTTP_login_replaces_the_stream_of_the_first()
    {
        using var host = new NetHost();
        // A null answer leaves the request open, so both logins are in flight before either is
        // answered.
        host.Web.Handler = _ => null; // answered by hand
        var first = new List<LoginInfo>();
        var second = new List<LoginInfo>();
        host.Accounts.LoginAccountByPlatform("p", "t").Subscribe(first.Add);
        host.Accounts.LoginAccountByPlatform("p", "t").Subscribe(second.Add);
        foreach (var r in host.Web.Requests) r.Answer(FakeAnswer.Json(NetHost.LoginInfoJson()));
        Assert.Empty(first);
        // Both answers, the one to the first request included, end up in the second stream, which
        // therefore holds two entries while the first holds none.
        Assert.Equal(2, second.Count);
    }

    /// <summary>
    /// Both bodies arrive with a success status. The first is valid JSON with no account in it, the
    /// second cannot be parsed, and both have to end in the same exception type.
    /// </summary>
    [Theory]
    [InlineData("{\"account\":null}")]
    [InlineData("not json")]
    public void A_success_without_an_account_fails_the_login_instead_of_leaving_it_silent(string body)
    {
        using var host = new NetHost();
        host.Web.Handler = _ => FakeAnswer.Ok(body);
        Exception? failure = null;
        // In R3 a failure that ends a stream arrives in the completion Result, so the exception is
        // taken from there. A login that just stayed silent would leave it null and fail the test.
        host.Accounts.LoginAccountByPlatform("p", "t").Subscribe(_ => { }, r => failure = r.Exception);
        host.Frame();
        Assert.IsType<AccountLoginException>(failure);
        Assert.Null(host.Accounts.loginInfo);
    }

    [Fact]
    public void An_HTTP_failure_fails_the_login_with_the_request_error()
    {
        using var host = new NetHost();
        host.Web.Handler = _ => FakeAnswer.Http(401);
        Exception? failure = null;
        host.Accounts.LoginAccountByPlatform("p", "t").Subscribe(_ => { }, r => failure = r.Exception);
        host.Frame();
        Assert.Equal("HTTP 401", failure?.Message);
    }

    [Fact]
    public void A_name_waits_for_the_server_an_icon_shows_at_once_both_send_escaped_JSON_objects()
    {
        using var host = new NetHost();
        host.Connect();
        // The user login reply plants the profile that the two edits below work on.
        host.Wire.Receive(NodeSocket.UserLoginEvent, NetHost.Envelope(new { userId = "u", profile = new { userId = "u", name = "old" } }));
        host.Frame();
        var shown = new List<string?>();
        host.Accounts.OnUserProfileUpdated.Subscribe(p => shown.Add(p.name + "/" + p.icon));
        host.Accounts.UpdateName("say \"hi\"");
        host.Accounts.UpdateIcon(7);
        Assert.Equal("old", host.Accounts.currentUserProfile!.name); // a refused name must never show
        // One entry proves both halves: the icon edit published at once, still with the old name,
        // and the name edit published nothing.
        Assert.Equal(["old/7"], shown);
        var (name, payload) = host.Wire.Sent[0];
        Assert.Equal("UserProfile:UpdateName", name);
        // The payload has been parsed as JSON, so getting the quotes back intact shows that they
        // were escaped when sent.
        Assert.Equal("say \"hi\"", payload.GetProperty("name").GetString());
        Assert.Equal(7, host.Wire.Sent[1].payload.GetProperty("iconId").GetInt32());
    }

    [Theory]
    [InlineData("false")]
    [InlineData("error")]
    [InlineData("timeout")]
    [InlineData("true")]
    public void A_refused_edit_puts_the_earlier_value_back_publishes_it_and_says_so(string answer)
    {
        using var host = new NetHost();
        host.Connect();
        host.Wire.Receive(NodeSocket.UserLoginEvent, NetHost.Envelope(new { userId = "u", profile = new { userId = "u", description = "舊的", icon = 3 } }));
        host.Frame();
        var shown = new List<string?>();
        var refusals = new List<ProfileEditRefusal>();
        host.Accounts.OnUserProfileUpdated.Subscribe(p => shown.Add(p.description + "/" + p.icon));
        host.Accounts.OnProfileEditRefused.Subscribe(refusals.Add);
        // Two edits are open at the same time, so undoing the description must put back that one
        // field and not a copy of the whole earlier profile, which would also lose the new icon.
        host.Accounts.UpdateDescription("新的");
        host.Accounts.UpdateIcon(7);
        const string ev = GameAccountManager.UpdateDescriptionEvent;
        switch (answer)
        {
            case "false": host.Wire.Receive(ev, NetHost.Envelope(new { result = false }, name: ev)); break;
            case "true": host.Wire.Receive(ev, NetHost.Envelope(new { result = true }, name: ev)); break;
            case "error": host.Wire.Receive("error", NetHost.Envelope(null, error: "PlayerInfoEditName_Warning_NotEnoughGems", name: ev)); break;
            // For "timeout" no answer to the description is sent. The clock is run past the
            // default timeout further down.
            default: break;
        }
        host.Wire.Receive(GameAccountManager.UpdateIconEvent, NetHost.Envelope(new { result = true }, name: GameAccountManager.UpdateIconEvent));
        host.Frame();
        if (answer == "timeout") host.Loop.RunSeconds((float)PendingRequests.DefaultTimeout.TotalSeconds + 0.5f);
        var accepted = answer == "true";
        Assert.Equal(accepted ? "新的" : "舊的", host.Accounts.currentUserProfile!.description);
        Assert.Equal(7, host.Accounts.currentUserProfile.icon); // the other edit stands
        // Each edit publishes at once, giving "新的/3" and then "新的/7". A refusal adds a third
        // entry, "舊的/7", with the old description beside the new icon.
        Assert.Equal(accepted ? ["新的/3", "新的/7"] : ["新的/3", "新的/7", "舊的/7"], shown);
        Assert.Equal(accepted ? [] : [ev], refusals.Select(r => r.EventName));
        // AnsweredFalse tells a plain result of false from the other refusals: it is false for an
        // error and for a timeout.
        if (!accepted) Assert.Equal(answer == "false", refusals[0].AnsweredFalse);
    }

    [Fact]
    public void Profile_and_gadget_pushes_replace_the_held_records()
    {
        using var host = new NetHost();
        host.Connect();
        host.Wire.Receive("UserProfileUpdate", NetHost.Envelope(new { userId = "u", gold = 9 }));
        host.Wire.Receive("UserProfileUpdate", NetHost.Envelope(null));
        host.Wire.Receive("UserProfile:GetGadgetInfo", NetHost.Envelope(new { icon = new[] { "1", "2" } }));
        host.Frame();
        Assert.Equal(9, host.Accounts.currentUserProfile!.gold); // a push without a profile keeps the last one
        Assert.Equal(["1", "2"], host.Accounts.userGadget.icon);
        // The push has no border list, and the record then holds an empty one, not null.
        Assert.Empty(host.Accounts.userGadget.border);
    }

    [Fact]
    public void The_seen_icon_list_keeps_its_leading_empty_entry()
    {
        using var host = new NetHost();
        var updates = 0;
        host.Accounts.onIconSeenListUpdate.Subscribe(_ => updates++);
        host.Accounts.SaveSeenIcon("7");
        host.Accounts.SaveSeenIcon("7");
        // The first save appends ",7" to an empty string, which gives the leading empty entry when
        // the list is split. The second save finds 7 there and leaves the text alone, yet still
        // raises the update, hence two updates.
        Assert.Equal(",7", host.PlayerPrefs.LoadString(GameAccountManager.PPKey_IconSeenList, ""));
        Assert.Equal(["", "7"], host.Accounts.LoadIconSeenList());
        Assert.Equal(2, updates);
        // The file at pathHash holds the name of the key once, although the key was saved twice.
        Assert.Equal(GameAccountManager.PPKey_IconSeenList, File.ReadAllText(host.PlayerPrefs.pathHash));
    }

    [Fact]
    public void The_account_login_push_updates_the_account()
    {
        using var host = new NetHost();
        host.Connect();
        // This push carries the login info bare, without the envelope used for the other events
        // here.
        host.Wire.Receive("Account:LoginSuccess", NetHost.LoginInfoJson("S9"));
        host.Frame();
        Assert.Equal("S9", host.Accounts.ServerPrefix);
    }
}

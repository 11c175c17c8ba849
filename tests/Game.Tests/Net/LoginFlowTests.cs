/*
 * Drives LoginFlow from Start to the main scene through a LoginHost, which fakes the server list,
 * platform, account login, files and socket. Start asks the hosts for the server list and passes
 * the update and maintenance gates; the platform and account logins, the connect call and the
 * asset check lie between there and Ready. A tap on login then sends the user login over the
 * socket, and its reply leads to the data fetches and the next scene. Failures show as a stage
 * with an alert or prompt, from which Retry or Confirm goes on. Tests set the fakes first, then
 * run frames until a stage is reached.
 */
using Game.Core;
using Game.Net;
using Game.Net.Login;
using Game.Net.Platform;
using Game.Tests.Core;
using R3;

namespace Game.Tests.Net;

/// <summary>
/// The flow writes the static addresses in APIPath, so these tests share a collection with other
/// users of such statics and do not run beside them.
/// </summary>
[Collection(CoreStatics.Name)]
public class LoginFlowTests
{
    [Fact]
    public void The_whole_way_in_reaches_the_main_scene()
    {
        using var h = new LoginHost();
        h.Flow.Start();
        Assert.Equal(1, h.Platform.Inits);
        Assert.Equal("APP: " + Config.Data.BuildVersion + "\nRES: 333", h.Flow.appVersionText.CurrentValue);
        Assert.Equal(5, h.ServerListRequests); // all hosts asked in the first frame
        Assert.All(h.Net.Web.Requests, r => Assert.Contains("?clientVersion=" + Config.Data.BuildVersion + "&deviceType=android", r.Url));
        h.Until(LoginStage.Ready);

        // One server domain gives three addresses: the API one with a slash added, the socket one
        // bare and the download one with "/files/" added.
        Assert.Equal(("https://game.test/", "https://game.test", "https://game.test/files/"),
            (APIPath.API_MAIN_DOMAIN, APIPath.SOCKET_SERVER_DOMAIN, APIPath.DOWNLOAD_DOMAIN));
        Assert.Equal(["https://game.test"], h.Net.Wire.ConnectCalls);
        Assert.Equal(["start app=k3ma9wzt7bhyd2ul channel=Base version=" + Config.Data.BuildVersion, "user acc1"], h.Analytics.Events);
        Assert.Equal("S1", h.Net.Servers.loggedInServerInfo!.serverPrefix);
        Assert.Equal((1, 1), (h.Settings.Started, h.LocalizationLoads));
        Assert.Equal("歡迎", Assert.Single(h.Announcements)[0].title);
        Assert.True(h.Flow.UserPanelVisible.CurrentValue);
        Assert.Equal(Localization.Get("server_name_S1"), h.Flow.selectedPrefixText.CurrentValue);
        Assert.Empty(h.DownloadRequests); // nothing to download
        Assert.False(h.Flow.LoadingVisible.CurrentValue);

        h.Flow.OnClickLoginUser();
        // No frame has run since the click, so the loading sign and the hidden button are set
        // inside the call itself, which leaves no moment for a second tap.
        Assert.True(h.Flow.LoadingVisible.CurrentValue);
        Assert.False(h.Flow.LoginButtonVisible.CurrentValue);
        h.Until(LoginStage.Entered);
        // The extra frames give the fetches and the change of scene time to happen before they are
        // checked.
        h.Frames(5);
        Assert.Equal(["UserItemManager", "UserHeroManager"], h.Registered);
        Assert.Equal(["FetchGadget S1100001"], h.Fetched);
        Assert.True(h.Net.Socket.eventRegistered);
        Assert.Equal(LoginFlow.MainScene, h.Net.Loop.Scenes.ActiveScene);
    }

    [Fact]
    public void Four_hosts_failing_and_the_fifth_answering_is_no_failure()
    {
        using var h = new LoginHost();
        // There are five hosts, and the first four are down. The fail count ends at 4, one short
        // of the five failures that raise the alert.
        foreach (var host in LoginHost.Hosts[..4]) h.ServerList[host] = () => FakeAnswer.Down();
        h.ServerList["h5.test"] = () => FakeAnswer.Json(LoginHost.ServerAnswer("https://five.test"));
        h.Flow.Start();
        h.Until(LoginStage.Ready);
        Assert.Empty(h.Alerts);
        Assert.Equal("https://five.test/", APIPath.API_MAIN_DOMAIN);
        Assert.Equal(4, h.Flow.checkServerFailCount);
    }

    [Fact]
    public void Of_two_answers_in_one_frame_only_the_first_applied_counts()
    {
        using var h = new LoginHost();
        h.ServerList["h1.test"] = () => FakeAnswer.Json(LoginHost.ServerAnswer("https://one.test"));
        // Both hosts give a valid answer with a different domain. The three addresses are checked
        // together because a later answer must not overwrite even one of them.
        h.ServerList["h2.test"] = () => FakeAnswer.Json(LoginHost.ServerAnswer("https://two.test"));
        h.Flow.Start();
        h.Frames(2);
        Assert.True(h.Flow.domainFinish);
        Assert.Equal(("https://one.test/", "https://one.test", "https://one.test/files/"), (APIPath.API_MAIN_DOMAIN, APIPath.SOCKET_SERVER_DOMAIN, APIPath.DOWNLOAD_DOMAIN));
    }

    /// <summary>
    /// The first case moves a remote http address to https. The second already ends in a slash,
    /// which the API address must not double, while the socket address keeps it. The third is
    /// loopback, so http and the port stay as given.
    /// </summary>
    [Theory]
    [InlineData("http://game.example.com", "https://game.example.com/", "https://game.example.com")]
    [InlineData("https://game.example.com/", "https://game.example.com/", "https://game.example.com/")]
    [InlineData("http://127.0.0.1:5100", "http://127.0.0.1:5100/", "http://127.0.0.1:5100")]
    public void Remote_servers_are_reached_over_https_and_loopback_ones_as_given(string serverDomain, string api, string socket)
    {
        using var h = new LoginHost();
        foreach (var host in LoginHost.Hosts) h.ServerList[host] = () => FakeAnswer.Json(LoginHost.ServerAnswer(serverDomain));
        h.Flow.Start();
        h.Frames(2);
        Assert.Equal((api, socket), (APIPath.API_MAIN_DOMAIN, APIPath.SOCKET_SERVER_DOMAIN));
    }

    [Fact]
    public void An_unreadable_answer_counts_as_a_failed_host()
    {
        using var h = new LoginHost();
        h.ServerList["h1.test"] = () => FakeAnswer.Ok("<html>");
        // This answer parses, but its ftp address cannot be used, so it fails like the unreadable
        // one before it. The hosts not set here keep their default answer, and h3 wins by being
        // the first usable one.
        h.ServerList["h2.test"] = () => FakeAnswer.Json(LoginHost.ServerAnswer("ftp://x"));
        h.ServerList["h3.test"] = () => FakeAnswer.Json(LoginHost.ServerAnswer("https://three.test"));
        h.Flow.Start();
        h.Frames(2);
        Assert.Equal("https://three.test", APIPath.SOCKET_SERVER_DOMAIN);
    }

    [Fact]
    public void When_every_host_fails_the_alert_shows_once_and_the_player_can_retry()
    {
        using var h = new LoginHost();
        foreach (var host in LoginHost.Hosts) h.ServerList[host] = () => FakeAnswer.Http(503);
        h.Flow.Start();
        h.Until(LoginStage.ServersUnreachable);
        // More frames after the stage is reached would show a second alert if the failures were
        // reported again.
        h.Frames(10);
        Assert.Equal([new LoginAlert(LoginFlow.CannotReachServer, 2)], h.Alerts);
        Assert.True(h.Flow.CanRetry.CurrentValue);
        Assert.False(h.Flow.LoadingVisible.CurrentValue);
        Assert.Empty(h.Net.Wire.ConnectCalls);

        // Removing the overrides puts the hosts back to their default good answers, so the retry
        // can succeed.
        h.ServerList.Clear();
        h.Flow.Retry();
        h.Until(LoginStage.Ready);
        Assert.Single(h.Alerts);
        // Five requests from the first run and five from the retry: the retry asks all the hosts
        // again.
        Assert.Equal(10, h.ServerListRequests);
    }

    [Fact]
    public void The_update_gate_stops_the_run_and_opens_only_an_https_page()
    {
        using var h = new LoginHost();
        foreach (var host in LoginHost.Hosts) h.ServerList[host] = () => FakeAnswer.Json(LoginHost.ServerAnswer(update: true));
        h.Flow.Start();
        h.Until(LoginStage.UpdateRequired);
        // A gate that merely delayed the run would let a connect or a platform login through in
        // these frames.
        h.Frames(120);
        var prompt = Assert.Single(h.Prompts);
        Assert.Equal((LoginPromptKind.UpdateRequired, "", "請更新", true, false, false, false),
            (prompt.Kind, prompt.Title, prompt.Text, prompt.ShowConfirm, prompt.ShowClose, prompt.ShowCancel, prompt.CloseSelfAfterConfirm));
        // The prompt does not close itself on confirm, and the stage stays at UpdateRequired:
        // opening the page does not let the player past the gate.
        prompt.Confirm();
        Assert.Equal(["https://store.test/update"], h.OpenedUrls);
        Assert.Empty(h.Net.Wire.ConnectCalls);
        Assert.Equal(0, h.Platform.Logins);
        Assert.Equal(LoginStage.UpdateRequired, h.Flow.Stage.CurrentValue);
    }

    [Fact]
    public void An_update_page_that_is_not_https_is_not_opened()
    {
        using var h = new LoginHost();
        // The address comes from the server's answer, so its scheme is checked before it is
        // opened. A file address is dropped, and confirming opens nothing.
        foreach (var host in LoginHost.Hosts) h.ServerList[host] = () => FakeAnswer.Json(LoginHost.ServerAnswer(update: true, updateUrl: "file:///etc/passwd"));
        h.Flow.Start();
        h.Until(LoginStage.UpdateRequired);
        h.Prompts.Single().Confirm();
        Assert.Empty(h.OpenedUrls);
    }

    [Fact]
    public void The_maintenance_gate_shows_its_text_without_buttons_and_stops()
    {
        using var h = new LoginHost();
        foreach (var host in LoginHost.Hosts) h.ServerList[host] = () => FakeAnswer.Json(LoginHost.ServerAnswer(maintain: 1));
        h.Flow.Start();
        h.Until(LoginStage.Maintenance);
        h.Frames(120);
        var prompt = Assert.Single(h.Prompts);
        // With neither confirm nor close the prompt offers the player no way past it, and the run
        // does not connect behind it.
        Assert.Equal((LoginPromptKind.Maintenance, "維護中", false, false), (prompt.Kind, prompt.Text, prompt.ShowConfirm, prompt.ShowClose));
        Assert.Empty(h.Net.Wire.ConnectCalls);
    }

    // A refused or unanswered account login says why at once, with 重試, and tries nothing by itself; the retry runs the
    // whole sequence again.
    [Theory]
    [InlineData(401, "登入伺服器不接受這個帳號，請確認帳號後點擊「重試」。")]
    [InlineData(503, "登入伺服器發生錯誤，請稍後點擊「重試」。")]
    [InlineData(0, "登入伺服器沒有回應，請確認網路連線後點擊「重試」。")]
    [InlineData(200, "無法讀取登入伺服器的回覆，請點擊「重試」。")]
    public void A_failed_account_login_says_why_at_once_and_its_retry_runs_the_login_again(int status, string text)
    {
        using var h = new LoginHost();
        // The answer function reads this flag at every login, so clearing it later is enough to
        // make the retry succeed.
        var failed = true;
        // Status 0 is this test's own sign for a host that does not answer. With 200 the body is
        // "{}", a success without an account, which has to be told as an unreadable reply.
        h.AccountLogin = () => !failed ? FakeAnswer.Json(NetHost.LoginInfoJson())
            : status switch { 0 => FakeAnswer.Down(), 200 => FakeAnswer.Ok("{}"), _ => FakeAnswer.Http(status) };
        h.Flow.Start();
        h.Until(LoginStage.AccountLoginFailed);
        // The 600 frames give a hidden automatic retry time to show. A single login time
        // afterwards proves there was none.
        h.Frames(600);
        var prompt = Assert.Single(h.Prompts);
        Assert.Equal((LoginPromptKind.AccountLoginFailed, "帳號登入失敗", text, "LoginRetry"), (prompt.Kind, prompt.Title, prompt.Text, prompt.ConfirmTextKey));
        Assert.Single(h.AccountLoginTimes);
        Assert.False(h.Flow.LoadingVisible.CurrentValue);
        Assert.True(h.Flow.CanRetry.CurrentValue);
        failed = false;
        prompt.Confirm();
        h.Until(LoginStage.Ready);
        Assert.Equal(2, h.AccountLoginTimes.Count);
        // The sequence ran twice, but just one socket transport was made.
        Assert.Equal(1, h.Net.Transports.Created);
    }

    [Fact]
    public void Four_failed_platform_logins_leave_a_retry()
    {
        using var h = new LoginHost();
        // OnLogin receives the number of the attempt. The flow makes four attempts by itself and
        // then stops, so the fifth, which succeeds, has to come from Retry.
        h.Platform.OnLogin = n => n <= 4
            ? Observable.Throw<PlatformAccountInfo>(new PlatformSdkException("cancelled"))
            : Observable.Return(new PlatformAccountInfo("p1", "t"));
        h.Flow.Start();
        h.Until(LoginStage.PlatformLoginFailed);
        Assert.Equal(4, h.Platform.Logins);
        Assert.True(h.Flow.CanRetry.CurrentValue);
        h.Flow.Retry();
        h.Until(LoginStage.Ready);
        Assert.Equal(5, h.Platform.Logins);
    }

    [Fact]
    public void The_login_button_without_an_account_shows_the_account_panel_only()
    {
        using var h = new LoginHost();
        // Start was not called, so there is no account to log in with. The tap then opens the
        // panel where one can be entered and puts nothing on the wire.
        h.Flow.OnClickLoginUser();
        Assert.True(h.Flow.AccountPanelVisible.CurrentValue);
        Assert.False(h.Flow.UserPanelVisible.CurrentValue);
        Assert.Empty(h.Net.Wire.Sent);
    }

    [Theory]
    [InlineData("refused", "LoginUserRefusedPlain")]
    [InlineData("unanswered", "LoginUserNoAnswer")]
    [InlineData("unreadable", "LoginUserUnreadable")]
    [InlineData("null", "LoginUserNoUser")]
    [InlineData("{}", "LoginUserNoUser")]
    public void A_user_login_that_fails_gives_the_button_back_says_why_and_retries(string how, string textKey)
    {
        using var h = new LoginHost();
        var replies = 0;
        // The counter sends the first user login to the failure named by the case, and later ones
        // to a good reply, so the retry at the end can get in. The default arm returns no
        // messages, which is the unanswered case.
        h.UserLoginReply = () => replies++ > 0 ? [(NodeSocket.UserLoginEvent, NetHost.Envelope(LoginHost.UserData, name: NodeSocket.UserLoginEvent))] : how switch
        {
            "refused" => [("error", NetHost.Envelope(null, error: "AccountBanned", name: NodeSocket.UserLoginEvent))],
            "unreadable" => [(NodeSocket.UserLoginEvent, NetHost.Envelope(new { userId = 5, profile = "x" }, name: NodeSocket.UserLoginEvent))],
            "null" => [(NodeSocket.UserLoginEvent, NetHost.Envelope(null, name: NodeSocket.UserLoginEvent))],
            "{}" => [(NodeSocket.UserLoginEvent, NetHost.Envelope(new { }, name: NodeSocket.UserLoginEvent))],
            _ => [],
        };
        h.Flow.Start();
        h.Until(LoginStage.Ready);
        h.Flow.OnClickLoginUser();
        Assert.False(h.Flow.LoginButtonVisible.CurrentValue);
        // An unanswered login fails when the pending request times out, so the clock has to pass
        // that limit. The other cases have a reply and need just a few frames.
        if (how == "unanswered") h.Net.Loop.RunSeconds((float)PendingRequests.DefaultTimeout.TotalSeconds + 0.5f);
        else h.Frames(2);
        // A failed user login has no stage of its own: the flow goes back to Ready, where the
        // button works again.
        Assert.Equal(LoginStage.Ready, h.Flow.Stage.CurrentValue);
        Assert.True(h.Flow.LoginButtonVisible.CurrentValue);
        Assert.False(h.Flow.LoadingVisible.CurrentValue);
        Assert.Empty(h.Fetched);
        Assert.Null(h.Net.Accounts.currentUser); // nobody is logged in by a reply without a user id

        // The player is told why and offered a retry, which logs in.
        var prompt = Assert.Single(h.Prompts);
        Assert.Equal(LoginPromptKind.UserLoginFailed, prompt.Kind);
        Assert.Equal(Localization.Get(textKey), prompt.Text);
        Assert.DoesNotContain(textKey, prompt.Text); // the table has the text
        Assert.DoesNotContain("AccountBanned", prompt.Text); // the server's raw word stays in the log
        Assert.Equal("LoginRetry", prompt.ConfirmTextKey);
        prompt.Confirm();
        h.Until(LoginStage.Entered);
        // Confirm on the prompt sends the user login a second time, so there are two in all.
        Assert.Equal(2, h.Net.Wire.SentNames.Count(n => n == NodeSocket.UserLoginEvent));
        h.Frames(3);
        Assert.Equal(["FetchGadget S1100001"], h.Fetched);
    }

    [Theory]
    [InlineData("Invalid login token", 1, false)]
    [InlineData("Not logged in", 1, false)]
    [InlineData("Invalid login token", 2, true)]
    public void A_user_login_whose_token_the_server_no_longer_knows_logs_the_account_in_again_once(string refusal, int refusals, bool told)
    {
        // The server was run anew while the login page waited: the token of the account's login is gone with it.
        using var h = new LoginHost();
        int replies = 0, logins = 0;
        // The counter refuses as many user logins as the case asks for and accepts the next. With
        // two refusals, the old token is refused, the account is logged in again, the new token is
        // refused as well, and only then is the player told.
        h.UserLoginReply = () => replies++ < refusals
            ? [("error", NetHost.Envelope(null, error: refusal, name: NodeSocket.UserLoginEvent))]
            : [(NodeSocket.UserLoginEvent, NetHost.Envelope(LoginHost.UserData, name: NodeSocket.UserLoginEvent))];
        // The first account login hands out "old-token" and later ones "new-token", so the tokens
        // sent over the socket show which account login each user login relied on.
        h.AccountLogin = () => FakeAnswer.Json(NetHost.LoginInfoJson(token: ++logins == 1 ? "old-token" : "new-token"));
        h.Flow.Start();
        h.Until(LoginStage.Ready);
        h.Flow.OnClickLoginUser();
        h.Frames(10);
        var tokens = h.Net.Wire.Sent.Where(s => s.name == NodeSocket.UserLoginEvent).Select(s => s.payload.GetProperty("token").GetString()).ToList();
        Assert.Equal(["old-token", "new-token"], tokens);
        // The new account login goes through the platform login again, not just through the HTTP
        // request.
        Assert.Equal(2, h.Platform.Logins);
        if (!told)
        {
            h.Until(LoginStage.Entered);
            Assert.Empty(h.Prompts);
            return;
        }
        // Refused with the new token too: told as any refusal, and the retry sends the user login again, without a third account login.
        Assert.Equal(LoginPromptKind.UserLoginFailed, Assert.Single(h.Prompts).Kind);
        h.Prompts[0].Confirm();
        h.Until(LoginStage.Entered);
        Assert.Equal(2, logins);
    }

    [Fact]
    public void A_tap_before_the_socket_is_up_sends_the_user_login_once_it_connects()
    {
        using var h = new LoginHost();
        // The socket stays unconnected until ServerAccepts is called. Ready is reached all the
        // same, so a tap can come before the connection is up.
        h.Net.Wire.AutoConnect = false;
        h.Flow.Start();
        h.Until(LoginStage.Ready);
        h.Flow.OnClickLoginUser();
        h.Frames(10);
        Assert.DoesNotContain(NodeSocket.UserLoginEvent, h.Net.Wire.SentNames);
        h.Net.Wire.ServerAccepts();
        h.Until(LoginStage.Entered);
        // The tap was kept while the socket was down and sent once on connecting, neither lost nor
        // doubled.
        Assert.Equal(1, h.Net.Wire.SentNames.Count(n => n == NodeSocket.UserLoginEvent));
    }

    [Fact]
    public void A_reconnect_after_entering_logs_in_again_and_asks_for_the_records_again_without_entering_again()
    {
        using var h = new LoginHost();
        h.Flow.Start();
        h.Until(LoginStage.Ready);
        h.Flow.OnClickLoginUser();
        h.Until(LoginStage.Entered);
        h.Flow.Dispose(); // the login scene is gone
        // The flow is already disposed, so the second user login and the second fetch must come
        // from objects that outlive the login screen.
        h.Net.Wire.Drop();
        // One and a half seconds is enough for the socket to reconnect and send the user login
        // again.
        h.Net.Loop.RunSeconds(1.5f);
        Assert.Equal(2, h.Net.Wire.SentNames.Count(n => n == NodeSocket.UserLoginEvent));
        h.Frames(3);
        Assert.False(h.Net.Socket.isReconnecting);
        // What was lost while the connection was down is asked for again; the main scene is not entered again.
        Assert.Equal(["FetchGadget S1100001", "FetchGadget S1100001"], h.Fetched);
        Assert.Equal(1, h.ScenesLoaded);
    }

    [Theory]
    [InlineData(0)] // never answered
    [InlineData(2)]
    public void A_start_up_request_left_unanswered_is_sent_again_then_given_up_with_an_error(int answeredAt)
    {
        using var h = new LoginHost();
        // The manager waits on its own request too: the one answer must release both waits.
        var managerReleased = 0;
        h.Steps.AddFetch(2, "Heroes", _ =>
        {
            // The callback also runs when a wait is given up, so only real replies are counted.
            // This is why the unanswered case expects 0.
            h.Net.Pending.Wait("Hero:GetUserAllHero", r => { if (r.IsReplied) managerReleased++; });
            h.Net.Socket.EmitAction("Hero:GetUserAllHero", "", true);
        });
        int Asked() => h.Net.Wire.SentNames.Count(n => n == "Hero:GetUserAllHero");
        h.Net.Wire.OnEmit = (name, _) => name switch
        {
            NodeSocket.UserLoginEvent => [(name, NetHost.Envelope(LoginHost.UserData, name: name))],
            "Hero:GetUserAllHero" when Asked() == answeredAt => [(name, NetHost.Envelope(Array.Empty<object>(), name: name))],
            _ => [],
        };
        var unanswered = new List<string>();
        var notices = new List<string>();
        using var _ = h.Steps.OnFetchUnanswered.Subscribe(unanswered.Add);
        h.Steps.Notice = notices.Add;
        h.Flow.Start();
        h.Until(LoginStage.Ready);
        h.Flow.OnClickLoginUser();
        h.Until(LoginStage.Entered);
        // Entering does not wait for the answer: the stage is reached with the first request still
        // open.
        Assert.Equal(1, Asked());
        // Each round outlasts one timeout. One round more than the number of attempts would show a
        // request sent beyond the limit and lets the last wait run out.
        for (var i = 0; i < LoginDataSteps.FetchAttempts + 1; i++) h.Net.Loop.RunSeconds((float)PendingRequests.DefaultTimeout.TotalSeconds + 0.5f);
        Assert.Equal(answeredAt == 0 ? LoginDataSteps.FetchAttempts : answeredAt, Asked());
        Assert.Equal(answeredAt == 0 ? ["Hero:GetUserAllHero"] : [], unanswered);
        Assert.Equal(answeredAt == 0 ? [Localization.Get("LoginDataIncomplete")] : [], notices);
        Assert.Equal(answeredAt == 0 ? 0 : 1, managerReleased);
        // A key missing from the text table would appear as the key itself, and the comparison
        // above would not notice because both sides would show it.
        Assert.DoesNotContain("LoginDataIncomplete", string.Concat(notices));
        // Neither outcome may leave a wait behind, be it the manager's or the one that resends.
        Assert.Equal(0, h.Net.Pending.Count);
    }

    [Fact]
    public void A_second_entry_fetches_again_but_registers_nothing_twice()
    {
        using var h = new LoginHost();
        h.Flow.Start();
        h.Until(LoginStage.Ready);
        h.Flow.OnClickLoginUser();
        h.Until(LoginStage.Entered);
        h.Flow.Dispose(); // the first login screen went with its scene
        // The second flow is new but shares h.Steps and the other services with the first. What is
        // already registered is remembered there, so the list of registrations does not grow.
        using var again = new LoginFlow(h.Net.Loop, h.Platform, h.Net.Socket, h.Net.Accounts, h.Net.Assets, h.Net.Servers, h.Settings,
            h.Net.Pending, h.Net.Web, h.Analytics, h.Net.Settings, h.Steps) { LoadLocalization = () => { } };
        again.Start();
        h.Net.Loop.RunUntil(() => again.Stage.CurrentValue == LoginStage.Ready, 600);
        again.OnClickLoginUser();
        h.Net.Loop.RunUntil(() => again.Stage.CurrentValue == LoginStage.Entered, 600);
        Assert.Equal(["UserItemManager", "UserHeroManager"], h.Registered);
        // One fetch for each entry: unlike the registrations, the records are asked for anew.
        Assert.Equal(2, h.Fetched.Count);
    }

    [Fact]
    public void A_tutorial_that_goes_on_keeps_the_login_screen()
    {
        var tutorial = new FakeTutorial(continues: true);
        using var h = new LoginHost(tutorial);
        h.Flow.Start();
        h.Until(LoginStage.Ready);
        h.Flow.OnClickLoginUser();
        h.Until(LoginStage.Tutorial);
        h.Frames(5);
        // The tutorial holds back the change of scene but not the data, which has been fetched by
        // now.
        Assert.Equal(0, h.ScenesLoaded);
        Assert.Single(h.Fetched);
        var before = h.Announcements.Count;
        tutorial.End!();
        // Ending the tutorial by hand shows the announcements once more on the login screen.
        Assert.Equal(before + 1, h.Announcements.Count);
    }

    [Fact]
    public void Missing_files_are_confirmed_downloaded_and_shown_in_progress()
    {
        using var h = new LoginHost();
        h.Files.Add("ConfigData/A.json", new byte[600]);
        h.Files.Add("ConfigData/B.json", new byte[400]);
        var texts = new List<string>();
        h.Flow.downLoadText.Subscribe(texts.Add);
        h.Flow.Start();
        h.Until(LoginStage.ConfirmingDownload);
        // The player is asked once, for the sum of both files: 600 + 400 = 1000 bytes.
        Assert.Equal([1000L], h.DownloadRequests);
        // Sizes are divided by 1024: 1000 / 1024 = 0.9766, shown with three decimals as 0.977.
        Assert.Equal("檔案大小: 0.977 KB", LoginDownloadText.SizeText(1000));
        h.Flow.AnswerDownload(true);
        Assert.True(h.Flow.DownloadPanelVisible.CurrentValue);
        h.Until(LoginStage.Ready);
        Assert.False(h.Flow.DownloadPanelVisible.CurrentValue);
        Assert.Equal(1f, h.Flow.downloadBarFill.CurrentValue);
        // The last text has the same figure for done and total, so the progress is reported up to
        // the very end and does not stop at the last partial step.
        Assert.Equal(Localization.Format("DownloadProgressKB", "0.977", "0.977"), texts[^1]);
        Assert.Equal(2, h.Net.Assets.GetDownloadedList().Count);
    }

    [Fact]
    public void Declining_the_download_shows_the_account_panel_and_a_retry_asks_again()
    {
        using var h = new LoginHost();
        h.Files.Add("a.bin", new byte[10]);
        h.Flow.Start();
        h.Until(LoginStage.ConfirmingDownload);
        h.Flow.AnswerDownload(false);
        Assert.True(h.Flow.AccountPanelVisible.CurrentValue);
        Assert.True(h.Flow.CanRetry.CurrentValue);
        // A refusal is not remembered: the retry finds the file still missing and asks a second
        // time.
        h.Flow.Retry();
        h.Until(LoginStage.ConfirmingDownload);
        Assert.Equal(2, h.DownloadRequests.Count);
    }

    // A list the server does not have, its own error and no answer each say their own sentence, and each leaves a line in the log.
    [Theory]
    [InlineData(503, "DownloadAssetServerError")]
    [InlineData(404, "DownloadAssetMissing")]
    [InlineData(0, "DownloadAssetErrorPopupContent")]
    public void An_asset_list_that_cannot_be_fetched_shows_the_error_popup(int status, string textKey)
    {
        using var h = new LoginHost();
        h.Files.ListFails = true;
        // Status 0 again means that no answer came at all, which has its own sentence beside those
        // for 404 and 503.
        h.Files.ListFailure = status;
        using var log = new LogCapture();
        h.Flow.Start();
        h.Until(LoginStage.AssetError);
        var prompt = Assert.Single(h.Prompts);
        Assert.Equal((LoginPromptKind.AssetError, Localization.Get("DownloadAssetErrorPopupTitle"), Localization.Get(textKey), true, false),
            (prompt.Kind, prompt.Title, prompt.Text, prompt.CloseSelfAfterConfirm, prompt.ShowCancel));
        Assert.True(log.Has("[ERROR] the asset list could not be fetched"), string.Join("\n", log.Lines));
        Assert.False(h.Flow.LoadingVisible.CurrentValue);
        // Confirm closes the popup and leads to the account panel; the list is fetched again by
        // the Retry further down.
        prompt.Confirm();
        Assert.True(h.Flow.AccountPanelVisible.CurrentValue);
        h.Files.ListFails = false;
        h.Flow.Retry();
        h.Until(LoginStage.Ready);
    }

    // Each download fault has its own words: the network, a file the server does not have, a damaged file, a full disk with the room
    // still needed, a folder that cannot be written.
    [Theory]
    [InlineData("network")]
    [InlineData("missing")]
    [InlineData("bad hash")]
    [InlineData("disk full")]
    [InlineData("read-only")]
    public void A_failed_download_says_what_failed(string fault)
    {
        using var h = new LoginHost();
        h.Files.Add("ConfigData/A.json", new byte[600]);
        // B is 3 MiB and A is 600 bytes, so the two sizes can be told apart in the room reported
        // for a full disk.
        var b = h.Files.Add("ConfigData/B.json", new byte[3 * 1024 * 1024]);
        switch (fault)
        {
            case "network": h.Files.Unreachable.Add(b.url!); break;
            // The file stays on the asset list while its body is gone, so the list loads and the
            // fault shows at the download.
            case "missing": h.Files.Bodies.Remove(b.url!); break;
            // The replacement has the same length as the real file, so a check of the size would
            // pass and the hash has to find the damage.
            case "bad hash": h.Files.Bodies[b.url!] = new byte[b.size].Select(_ => (byte)1).ToArray(); break;
            // A real "no space left" from the kernel: the full device.
            case "disk full": h.Net.Assets.WriteBytes = (_, bytes) => File.WriteAllBytes("/dev/full", bytes); break;
            case "read-only": h.Net.Assets.WriteBytes = (path, _) => throw new UnauthorizedAccessException($"Access to the path '{path}' is denied."); break;
        }
        h.Flow.Start();
        h.Until(LoginStage.ConfirmingDownload);
        h.Flow.AnswerDownload(true);
        h.Until(LoginStage.AssetError);
        // The room needed covers both files: 3145728 + 600 = 3146328 bytes, and divided by 1048576
        // that is 3.0006, shown as 3.001 MB. The unwritable case names the folder and not the
        // file.
        var expected = fault switch
        {
            "network" => Localization.Get("DownloadAssetErrorPopupContent"),
            "missing" => Localization.Get("DownloadAssetMissing"),
            "bad hash" => Localization.Get("DownloadAssetDamaged"),
            "disk full" => Localization.Format("DownloadAssetNoSpace", "3.001 MB"), // both files: the disk filled up on the first
            _ => Localization.Format("DownloadAssetUnwritable", Path.Join(h.Net.Assets.AssetsDirectory, "ConfigData")),
        };
        Assert.Equal(expected, Assert.Single(h.Prompts).Text);
        Assert.DoesNotContain("DownloadAsset", expected); // the table has the text
        // Whatever the fault, B must not be listed as downloaded, or the list would claim a file
        // that is not there.
        Assert.DoesNotContain(h.Net.Assets.GetDownloadedList(), d => d.url == b.url);
    }

    [Fact]
    public void A_table_that_still_does_not_parse_after_one_new_fetch_stops_the_login()
    {
        using var h = new LoginHost();
        // The JSON is cut off at the source, so a second download brings the same unreadable text,
        // and fetching cannot cure it.
        h.Files.Add("ConfigData/HeroSettings.json", "[{\"heroId\":");
        var table = new FakeTable("/ConfigData/HeroSettings.json");
        h.Settings.Tables.Add(table);
        h.Flow.Start();
        h.Until(LoginStage.ConfirmingDownload);
        h.Flow.AnswerDownload(true);
        h.Until(LoginStage.AssetError);

        // Two requests are the first download and one new fetch after the parse failed. A third
        // would mean the flow keeps trying without end.
        Assert.Equal(2, h.Net.Web.Requests.Count(r => r.Path.EndsWith("/HeroSettings.json", StringComparison.Ordinal)));
        Assert.Equal(1, table.LoadsAgain);
        Assert.Equal(LoginPromptKind.AssetError, Assert.Single(h.Prompts).Kind);
        Assert.False(h.Flow.LoginButtonVisible.CurrentValue);
        // The button is hidden, but its handler is called directly to show that the flow itself
        // refuses to go on with a broken table.
        h.Flow.OnClickLoginUser();
        h.Frames(30);
        Assert.Empty(h.Fetched);
        Assert.Equal(0, h.ScenesLoaded);
    }

    [Fact]
    public void The_repair_downloads_the_whole_list_again()
    {
        using var h = new LoginHost();
        h.Files.Add("a.bin", new byte[2_000_000]);
        h.Flow.Start();
        h.Until(LoginStage.ConfirmingDownload);
        h.Flow.AnswerDownload(true);
        h.Until(LoginStage.Ready);
        h.Flow.OnClickDeleteAssetsButton();
        h.Frames(2);
        var prompt = h.Prompts.Single(p => p.Kind == LoginPromptKind.Repair);
        // 2000000 / 1048576 = 1.907, so the prompt states the size of the whole list, although the
        // file is already on the disk.
        Assert.Equal((Localization.Get("LoginPageRepairTitle"), Localization.Format("LoginPageRepairDescription", "1.907 MB"), true),
            (prompt.Title, prompt.Text, prompt.ShowCancel));
        prompt.Confirm();
        h.Until(LoginStage.Ready);
        // One request is from the first login and one from the repair, which fetched the file
        // again in spite of the copy already there.
        Assert.Equal(2, h.Net.Web.Requests.Count(r => r.Url.Contains("/files/a.bin")));
        Assert.Equal(Localization.Format("DownloadProgressMB", "1.907", "1.907"), h.Flow.downLoadText.CurrentValue);
    }

    [Fact]
    public void Choosing_a_server_changes_the_prefix_and_the_shown_name()
    {
        using var h = new LoginHost();
        h.Flow.Start();
        h.Until(LoginStage.Ready);
        // The model is not given the flow. It shares the account and server managers with it, and
        // the flow's server text follows the change made there.
        var select = new ServerSelectModel(h.Net.Accounts, h.Net.Servers);
        var closed = 0;
        select.closeRequested.Subscribe(_ => closed++);
        select.Choose("S2");
        Assert.Equal("S2", h.Net.Accounts.ServerPrefix);
        Assert.Equal(Localization.Get("server_name_S2"), h.Flow.selectedPrefixText.CurrentValue);
        // Choosing a server also asks for the selection window to be closed, once.
        Assert.Equal(1, closed);
    }
}

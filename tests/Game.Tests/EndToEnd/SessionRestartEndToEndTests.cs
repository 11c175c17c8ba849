using Engine.Core;
using Engine.Storage;
using Engine.Web;
using Game.Core;
using Game.Net;
using Game.Net.Login;
using Game.Net.Platform;
using Game.Screens.Home;
using Game.Tests.Core;
using Game.Ui.Common;
using R3;

namespace Game.Tests.EndToEnd;

/// <summary>
/// The local server stops and starts again on its save, in the middle of two players' sessions: each client logs in
/// again by itself, as its own account, and what the server acknowledged before is still there.
/// </summary>
[Collection(CoreStatics.Name)]
public class SessionRestartEndToEndTests
{
    const string Veteran = DevServer.VeteranUser, President = "S1100002";

    /// <summary>
    /// The second player: the client's connection, account, requests and session recovery over the real socket and
    /// HTTP, on a loop of its own, logged in with its own platform account as "--account" gives it.
    /// </summary>
    sealed class SecondClient : IDisposable
    {
        public readonly GameLoop Loop = new();
        public readonly NodeSocket Socket;
        public readonly GameAccountManager Accounts;
        public readonly PendingRequests Pending;
        public readonly SessionRecovery Recovery;
        public readonly List<string> Notices = new();
        public readonly AwaitedAnswers Answers = new();
        readonly IPlatformSDK _platform;
        readonly string _folder = Directory.CreateTempSubdirectory("e2e-second-").FullName;

        public SecondClient(string account)
        {
            var web = new EngineWebClient(new WebRequests(Loop, Answers.Http()) { RequestTimeout = DevServer.Timeout });
            var data = new DataDirectory(_folder);
            var prefs = new PreferenceStore(data);
            GameAccountManager? accounts = null;
            Socket = new NodeSocket(Loop, new Lazy<GameAccountManager>(() => accounts!), new SocketIoTransportFactory(), new GameTime(TimeProvider.System));
            Pending = new PendingRequests(Socket, Loop);
            Accounts = accounts = new GameAccountManager(Socket, new ServerSettingManager(), new PlayerPrefsManager(prefs, data), web, prefs, new GameTime(TimeProvider.System), Pending);
            var settings = new ClientSettings();
            Assert.Null(settings.ApplyArguments(["--account", account]));
            var desktop = new DesktopPlatformSDK(Loop, web, settings);
            var cnsdk = CNSDK.Create(Loop, desktop);
            desktop.Receiver = cnsdk;
            _platform = new CNPlatformSDK(cnsdk, settings);
            Recovery = new SessionRecovery(Socket, Accounts, _platform, Loop) { Notice = Notices.Add };
            Answers.Held = () => Pending.Count;
        }

        bool _accountIn, _userSent;

        /// <summary>
        /// The platform login, the account login and the user login, as the login page runs them: the user login once the
        /// socket is up (a loaded machine's connection may come after the account's answer, and a request sent before is lost).
        /// </summary>
        public void LogIn()
        {
            Socket.Connect();
            _platform.Login().Take(1).Subscribe(info => Accounts.LoginAccountByPlatform(info.userId, info.token).Subscribe(_ => _accountIn = true));
        }

        public void Step()
        {
            Loop.Step(1f / 60f);
            if (_accountIn && !_userSent && Socket.IsConnected)
            {
                _userSent = true;
                Accounts.LoginUser();
            }
        }

        public void Dispose()
        {
            Recovery.Dispose();
            Pending.Dispose();
            Socket.Dispose();
            Loop.Dispose();
            try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
        }
    }

    [Fact]
    public async Task Both_players_log_in_again_by_themselves_after_a_restart_and_keep_what_was_acknowledged()
    {
        var save = Path.Combine(Directory.CreateTempSubdirectory("e2e-restart-").FullName, "world.json");
        DevServer? server = await DevServer.StartAsync(user: Veteran, save: save);
        try
        {
            using var quiet = new DailyPopupsOff();
            using var a = new EndToEndGame(server, autoLogin: true);
            a.EnterHomePage();
            var game = a.Game;
            var accountsA = game.Get<GameAccountManager>();
            using var b = new SecondClient(President);
            // The waits step both clients: a frame in which the second awaits the loaded server is not counted either.
            a.Answers.Beside = b.Answers;
            void Until(Func<bool> done, string what) => a.Until(() =>
            {
                b.Step();
                return done();
            }, what);
            b.LogIn();
            Until(() => b.Accounts.currentUser != null, "the second player's login");
            b.Socket.eventRegistered = true;
            Assert.Equal((Veteran, President), (accountsA.currentUser!.userId, b.Accounts.currentUser!.userId));

            // Each one changes what the server keeps, and has its answer.
            accountsA.UpdateDescription("重啟之前的甲");
            b.Accounts.UpdateDescription("重啟之前的乙");
            await server.WaitForAsync("UserProfile:UpdateDescription", count: 2);
            Until(() => game.Get<PendingRequests>().Count == 0 && b.Pending.Count == 0, "both answers");

            // The server stops (its save written) and starts again on the same save and port, with new login tokens.
            var port = server.Port;
            await server.DisposeAsync();
            server = null;
            Until(() => !b.Socket.IsConnected && !game.Get<NodeSocket>().IsConnected, "both connections lost");
            Until(() => b.Notices.Count > 0, "the second player told of the loss");
            server = await DevServer.StartAsync(user: Veteran, save: save, listenPort: port);

            Until(() => !b.Recovery.IsRecovering && !game.Get<SessionRecovery>().IsRecovering, "both players logged in again");
            var log = await server.GetLogAsync();
            // Each logged in with the new token of its own account.
            bool LoggedIn(GameAccountManager accounts) => log.Any(e => e.Kind == "socket" && e.Event == "User:Login"
                && e.Payload.GetProperty("accountId").GetString() == accounts.currentAccount!.id && e.Payload.GetProperty("token").GetString() == accounts.loginInfo!.account!.token);
            Assert.True(LoggedIn(accountsA) && LoggedIn(b.Accounts));
            Assert.NotEqual(accountsA.currentAccount!.id, b.Accounts.currentAccount!.id);
            Assert.Equal((Veteran, President), (accountsA.currentUser!.userId, b.Accounts.currentUser!.userId));
            // The veteran's start-up records are asked again on his new login, and he is where he was, told so.
            var fetched = server.WaitForAsync("GetUserItemList");
            Until(() => fetched.IsCompleted, "the start-up records asked again");
            Assert.Equal(Veteran, Assert.Single(await fetched).UserId);
            Assert.IsType<MainPageBg>(game.UIManager.CurrentPage);
            Until(() => game.UIManager.Node.DescendantsAndSelf().Any(n => n.ActiveInHierarchy && n.GetComponent<CommonAlertBar>() is { } bar
                && bar.contentText?.Value == "已重新連線到伺服器"), "the line that says the player is back");
            Assert.Equal(["與伺服器的連線中斷，正在重新連線…", "已重新連線到伺服器"], b.Notices);

            // What was acknowledged before the restart is there, and a request after it is answered.
            Assert.Equal(("重啟之前的甲", "重啟之前的乙"), (accountsA.currentUserProfile!.description, b.Accounts.currentUserProfile!.description));
            var answered = false;
            b.Pending.Wait("UserProfile:UpdateDescription", r => answered = r.IsReplied);
            b.Accounts.UpdateDescription("重啟之後的乙");
            Until(() => answered, "a request after the restart answered");
            var world = await server.GetWorldAsync();
            Assert.Equal("重啟之前的甲", world.GetProperty("users").GetProperty(Veteran).GetProperty("profile").GetProperty("description").GetString());
        }
        finally
        {
            if (server != null) await server.DisposeAsync();
        }
    }
}

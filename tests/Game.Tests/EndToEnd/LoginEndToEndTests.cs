/*
 * Runs the login path of the real client classes against a DevServer started for each test. The
 * nested Client wires socket, HTTP, platform SDK, asset download and LoginFlow around one
 * GameLoop. Nothing moves unless that loop is stepped, so a test acts on the flow and then calls
 * Until, which runs frames until a stage or condition is reached. Results are checked from both
 * ends: the client's state and files on disk, and the server's request log and world. The data
 * folder can outlive a Client, which lets one test start a second client on what the first left.
 */
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Engine.Core;
using Engine.Storage;
using Engine.Web;
using Game.Core;
using Game.Net;
using Game.Net.Assets;
using Game.Net.Login;
using Game.Net.Platform;
using Game.Settings;
using Game.Tests.Core;
using Game.Tests.Net;
using Game.Tests.Settings;
using Microsoft.Extensions.DependencyInjection;
using R3;


namespace Game.Tests.EndToEnd;

/// <summary>
/// The real client code of the way in (socket, HTTP, desktop platform SDK, asset update, login flow)
/// against the local game server on a loopback port.
/// </summary>
[Collection(CoreStatics.Name)]
public class LoginEndToEndTests
{
    /// <summary>
    /// Builds the object graph by hand, because several parts refer to each other and the order of
    /// construction matters. Each instance owns its loop, socket and flow, and owns its folder only
    /// when it created that folder itself.
    /// </summary>
    sealed class Client : IDisposable
    {
        /// <summary>
        /// A field initializer, so the scope exists before the constructor body selects the server.
        /// Dispose releases it after the loop.
        /// </summary>
        readonly ApiPathScope _apiPath = new();
        /// <summary>
        /// True when the caller passed a folder; Dispose then leaves it on disk and the caller has
        /// to delete it.
        /// </summary>
        readonly bool _keepFolder;
        public readonly GameLoop Loop = new();
        public readonly string Folder;
        public readonly ClientSettings Settings = new();
        public readonly NodeSocket Socket;
        public readonly GameAccountManager Accounts;
        public readonly ServerSettingManager Servers = new();
        public readonly DownloadAssetManager Assets;
        public readonly PendingRequests Pending;
        public readonly LoginDataSteps Steps = new();
        public readonly LoginFlow Flow;
        /// <summary>
        /// Collects each value the flow emits when it asks for a download, so an empty list means
        /// that no download was offered.
        /// </summary>
        public readonly List<long> DownloadRequests = new();
        /// <summary>
        /// Counts runs of the one data step registered below, which shows how often the user's
        /// records were asked for.
        /// </summary>
        public int Fetches;

        /// <param name="folder">The data folder of an earlier run (kept); a new one by default.</param>
        /// <param name="settings">The settings loading; a fake that loads nothing by default.</param>
        public Client(string serverUrl, string? folder = null, Func<string, ISettingsLoading>? settings = null)
        {
            _keepFolder = folder != null;
            Folder = folder ?? Directory.CreateTempSubdirectory("e2e-client-").FullName;
            // Selects the server before any object that takes Settings is built; a rejected URL
            // fails the test here and not later as a time-out.
            Assert.True(Settings.UseServer(serverUrl));
            var data = new DataDirectory(Folder);
            var prefs = new PreferenceStore(data);
            var answers = new AwaitedAnswers();
            RealTimeFrames.Track(Loop, answers);
            var web = new EngineWebClient(new WebRequests(Loop, answers.Http()));
            GameAccountManager? accounts = null;
            // Socket and account manager need each other. The Lazy captures the local variable,
            // not its present null, so it yields the manager provided that nothing reads it before
            // the next statement has assigned it.
            Socket = new NodeSocket(Loop, new Lazy<GameAccountManager>(() => accounts!), new SocketIoTransportFactory(), new GameTime(TimeProvider.System));
            accounts = Accounts = new GameAccountManager(Socket, Servers, new PlayerPrefsManager(prefs, data), web, prefs, new GameTime(TimeProvider.System));
            // Frames may pass much faster than the server answers, so the limit on game time is
            // generous: at 1/60 s a frame, five minutes are 18,000 frames.
            Pending = new PendingRequests(Socket, Loop) { Timeout = TimeSpan.FromMinutes(5) };
            // Can be set only now, since the callback reads Pending, while the answers object was
            // needed earlier to build the web client.
            answers.Held = () => Pending.Count;
            var desktop = new DesktopPlatformSDK(Loop, web, Settings);
            var cnsdk = CNSDK.Create(Loop, desktop);
            // Closes the second cycle: CNSDK is created with the desktop SDK, which then gets
            // CNSDK as its receiver.
            desktop.Receiver = cnsdk;
            Assets = new DownloadAssetManager(Loop, web, DownloadManager.Create(Loop, web), data, Settings);
            // The step counts first and then sends the real request, so Fetches rises when the
            // step runs, not when the reply arrives.
            Steps.AddFetch(1, nameof(GameAccountManager.FetchGadget), _ =>
            {
                Fetches++;
                Accounts.FetchGadget();
            });
            // An empty builder is enough for the flow to switch to the main scene, so ActiveScene
            // can be checked without building any of its content.
            Loop.Scenes.Register(LoginFlow.MainScene, _ => { });
            // The factory receives the assets directory, so this has to follow the creation of
            // Assets. It runs inside the constructor, and whatever it assigns is set once the
            // constructor returns.
            var settingsLoading = settings?.Invoke(Assets.AssetsDirectory) ?? new FakeSettingsLoading();
            Flow = new LoginFlow(Loop, new CNPlatformSDK(cnsdk, Settings), Socket, Accounts, Assets, Servers, settingsLoading, Pending, web,
                new AnalyticsRecorder(), Settings, Steps) { LoadLocalization = () => { } };
            // Subscribed before a test can call Flow.Start, so the first request is not missed.
            Flow.DownloadRequests.Subscribe(DownloadRequests.Add);
        }

        /// <summary>Steps frames (1/60 s of game time each) while the server works, until the condition holds.</summary>
        public Task Until(Func<bool> condition, string because)
        {
            // The message is a lambda, so it reports the stage at the moment it is evaluated, not
            // the one at the call. The stepping is synchronous: when the completed task is
            // returned, the condition has already been met.
            RealTimeFrames.StepUntil(Loop, condition, () => $"{because} (stage {Flow.Stage.CurrentValue})");
            return Task.CompletedTask;
        }

        public Task Until(LoginStage stage) => Until(() => Flow.Stage.CurrentValue == stage, $"stage {stage}");

        /// <summary>
        /// Takes the flow down first, then the requests and the socket, and the loop they were
        /// built on after them. A folder that cannot be deleted because of an IOException does not
        /// fail the test.
        /// </summary>
        public void Dispose()
        {
            Flow.Dispose();
            Pending.Dispose();
            Socket.Dispose();
            Loop.Dispose();
            _apiPath.Dispose();
            if (_keepFolder) return;
            try { Directory.Delete(Folder, recursive: true); } catch (IOException) { }
        }
    }

    /// <summary>
    /// Writes one JSON table and one CSV file, small enough for the tests to compare whole. The
    /// caller deletes the directory.
    /// </summary>
    static DirectoryInfo DemoContent()
    {
        var dir = Directory.CreateTempSubdirectory("e2e-content-");
        Directory.CreateDirectory(Path.Combine(dir.FullName, "ConfigData"));
        Directory.CreateDirectory(Path.Combine(dir.FullName, "Data"));
        File.WriteAllText(Path.Combine(dir.FullName, "ConfigData", "VipSetting.json"), "[{\"level\":1}]");
        File.WriteAllText(Path.Combine(dir.FullName, "Data", "Localization.csv"), "key,zh\nhello,你好\n");
        return dir;
    }

    [Fact]
    public async Task The_way_in_races_the_hosts_logs_in_downloads_the_content_and_enters_the_game()
    {
        var content = DemoContent();
        try
        {
            // Declared inside the try, so the client is disposed first, then the server, and only
            // then does the finally block delete the content being served.
            await using var server = await DevServer.StartAsync(content.FullName);
            using var client = new Client(server.BaseUrl);
            client.Flow.Start();
            await client.Until(LoginStage.ConfirmingDownload);
            client.Flow.AnswerDownload(true);
            await client.Until(LoginStage.Ready);

            // The content is in the data folder, verified and recorded.
            var assets = Path.Combine(client.Folder, "Assets");
            Assert.Equal("key,zh\nhello,你好\n", File.ReadAllText(Path.Combine(assets, "Data", "Localization.csv")));
            Assert.Equal("[{\"level\":1}]", File.ReadAllText(Path.Combine(assets, "ConfigData", "VipSetting.json")));
            Assert.Equal(["ConfigData/VipSetting.json", "Data/Localization.csv"], client.Assets.GetDownloadedList().Select(d => d.fileName));
            // Single also checks that the download was offered exactly once.
            Assert.Equal(client.DownloadRequests.Single(), client.Assets.totalDownloadSize);

            client.Flow.OnClickLoginUser();
            await client.Until(LoginStage.Entered);
            // Entering does not wait for the gadget reply, so its arrival is awaited separately
            // before the log is read.
            await client.Until(() => client.Accounts.userGadget.icon.Length > 0, "the gadget reply");
            Assert.Equal("S1100001", client.Accounts.currentUser!.userId);
            Assert.Equal("S1100001", client.Accounts.currentUserProfile!.userId);

            var log = await server.GetLogAsync();
            var http = log.Where(e => e.Kind == "http").Select(e => e.Event).ToList();
            // The first server-list answer goes on at once: the race's slower hosts may still be answering.
            Assert.Equal("GET api/auth/servers", http[0]);
            // With the five requests listed next, this makes ten HTTP requests in all. The race is
            // counted apart because its requests may interleave with the later ones.
            Assert.Equal(5, http.Count(e => e == "GET api/auth/servers"));
            // Order matters here: the platform login, the file list twice, then one request for
            // each of the two demo files.
            Assert.Equal(["GET api/auth/accounts/cnlogin", "GET api/game-data/hash/latest", "GET api/game-data/hash/latest", "GET files", "GET files"],
                http.Where(e => e != "GET api/auth/servers"));
            var cnlogin = log.Single(e => e.Event == "GET api/auth/accounts/cnlogin").Payload;
            Assert.Equal(("demo", "local-dev"), (cnlogin.GetProperty("userId").GetString(), cnlogin.GetProperty("accessToken").GetString()));
            // The token expected in the socket login is the one in the server's own user record,
            // not the platform token "local-dev" sent to cnlogin.
            var world = await server.GetWorldAsync();
            var login = log.Single(e => e.Event == "User:Login").Payload;
            Assert.Equal(("S1", world.GetProperty("users").GetProperty("S1100001").GetProperty("account").GetProperty("token").GetString(), "ANDROID"),
                (login.GetProperty("prefix").GetString(), login.GetProperty("token").GetString(), login.GetProperty("platformType").GetString()));
            Assert.Equal(["User:Login", "UserProfile:GetGadgetInfo"], log.Where(e => e.Kind == "socket").Select(e => e.Event));
            Assert.Equal(JsonValueKind.String, log.Single(e => e.Event == "UserProfile:GetGadgetInfo").Payload.ValueKind);

            // The server drops the connection: the client comes back, logs the user in again and does not enter twice.
            Assert.Equal(1, await server.DisconnectAsync());
            // The loss has to be seen first. Otherwise the next condition could already hold on
            // the old connection, and the test would go on before any reconnection.
            await client.Until(() => client.Socket.isDisconnected, "the loss");
            await client.Until(() => client.Socket.IsConnected && !client.Socket.isDisconnected && !client.Socket.isReconnecting, "the second user login reply");
            Assert.Equal(2, (await server.GetLogAsync()).Count(e => e.Event == "User:Login"));
            // A second entry would begin on a later frame than the reply's. The records are asked for once more
            // (what was lost while the connection was down), by the reconnection, not by a second entry.
            client.Loop.RunFrames(30);
            // One fetch from the entry and one from the reconnection make 2; a second entry would
            // make it 3.
            Assert.Equal(2, client.Fetches);
            Assert.Equal(LoginStage.Entered, client.Flow.Stage.CurrentValue);
            Assert.Equal(LoginFlow.MainScene, client.Loop.Scenes.ActiveScene);
        }
        finally
        {
            content.Delete(recursive: true);
        }
    }

    [Fact]
    public async Task A_refused_user_login_gives_the_button_back_and_a_pack_is_extracted()
    {
        var content = DemoContent();
        try
        {
            await using var server = await DevServer.StartAsync(content.FullName);
            // Set before the client exists, so its whole download happens in this mode.
            await server.SetHttpAsync(assets: "pack");
            using var client = new Client(server.BaseUrl);
            client.Flow.Start();
            await client.Until(LoginStage.ConfirmingDownload);
            client.Flow.AnswerDownload(true);
            await client.Until(LoginStage.Ready);
            var assets = Path.Combine(client.Folder, "Assets");
            Assert.Equal("[{\"level\":1}]", File.ReadAllText(Path.Combine(assets, "ConfigData", "VipSetting.json")));
            // The archive must be gone once its files are in place.
            Assert.False(File.Exists(Path.Combine(assets, "content.zip")));

            // Because of once, just the first click is refused, and the second click below can
            // succeed without resetting the server.
            await server.ScriptErrorAsync("User:Login", "Server is full", once: true);
            var clicked = client.Loop.Time.UnscaledTime;
            client.Flow.OnClickLoginUser();
            await client.Until(() => client.Flow.LoginButtonVisible.CurrentValue, "the login button back");
            // Released by the refusal itself, not by the hold's time-out (minutes of game time).
            Assert.InRange(client.Loop.Time.UnscaledTime - clicked, 0, 5);
            Assert.Equal(LoginStage.Ready, client.Flow.Stage.CurrentValue);
            // A refused login must not start the data steps; the count reaches 1 only after the
            // accepted one.
            Assert.Equal(0, client.Fetches);

            client.Flow.OnClickLoginUser();
            await client.Until(LoginStage.Entered);
            Assert.Equal(1, client.Fetches);
        }
        finally
        {
            content.Delete(recursive: true);
        }
    }

    [Fact]
    public async Task A_downloaded_table_that_no_longer_parses_is_fetched_again_and_has_its_rows()
    {
        var content = DemoContent();
        // Shared by both clients. Neither deletes it, because it is passed in, so the finally
        // block does.
        var folder = Directory.CreateTempSubdirectory("e2e-client-").FullName;
        try
        {
            await using var server = await DevServer.StartAsync(content.FullName);
            // The block disposes the first client before its file is damaged and before the second
            // client opens the same folder.
            using (var first = new Client(server.BaseUrl, folder))
            {
                first.Flow.Start();
                await first.Until(LoginStage.ConfirmingDownload);
                first.Flow.AnswerDownload(true);
                await first.Until(LoginStage.Ready);
            }
            var table = Path.Combine(folder, "Assets", "ConfigData", "VipSetting.json");
            var whole = File.ReadAllText(table);
            // Keeps the first 6 of 13 characters, leaving [{"lev, which is not valid JSON. The
            // file still exists and is still recorded as downloaded, so only parsing can reveal
            // the damage.
            File.WriteAllText(table, whole[..(whole.Length / 2)]);
            // The highest sequence number so far, used below to leave the first client's requests
            // out of the log.
            long since = (await server.GetLogAsync()).Max(e => e.Seq);

            // The real settings controller over the data folder: the cut table fails to parse at the next start.
            ServiceProvider? tables = null;
            using var client = new Client(server.BaseUrl, folder, assets =>
            {
                var services = new ServiceCollection();
                services.AddSingleton(new SettingsSource(assets));
                // Singletons, so the manager inspected at the end is the same instance that the
                // controller loaded.
                foreach (var type in SettingsTestHost.ManagerTypes) services.AddSingleton(type);
                services.AddSingleton<GearSettingManager>();
                services.AddSingleton<SettingManagerController>();
                tables = services.BuildServiceProvider();
                return new SettingManagerControllerLoading(tables.GetRequiredService<SettingManagerController>());
            });
            // The factory has already run by now, so this holds the real provider. Being declared
            // after the client, it is disposed before it.
            using var _ = tables;
            client.Flow.Start();
            await client.Until(LoginStage.Ready);
            Assert.Empty(client.DownloadRequests); // every file was on the list of downloaded files
            client.Flow.OnClickLoginUser();
            await client.Until(LoginStage.Entered);

            var vip = tables!.GetRequiredService<VipSettingManager>();
            Assert.Equal(SettingLoadStatus.Loaded, vip.LoadStatus);
            Assert.Single(vip.ConfigMap);
            // The table on disk is whole again, and the log below shows that just this one file
            // was requested to repair it.
            Assert.Equal(whole, File.ReadAllText(table));
            var fetched = (await server.GetLogAsync(since)).Where(e => e.Event == "GET files").Select(e => e.Payload.GetProperty("fileName").GetString());
            Assert.Equal(["ConfigData/VipSetting.json"], fetched);
        }
        finally
        {
            content.Delete(recursive: true);
            Directory.Delete(folder, recursive: true);
        }
    }
}

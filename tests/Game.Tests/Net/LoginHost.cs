/*
 * Runs the login flow against fakes, frame by frame, with the test deciding what each outside
 * party answers. LoginHost builds a LoginFlow over a NetHost and the fakes declared before it,
 * routes web requests by path to replaceable answers, and gathers what the flow publishes into
 * lists. A test sets the answers, drives the flow with Until or Frames, then reads the lists.
 * Answers are looked up when a request arrives, so they can be changed midway. The constructor
 * writes the static APIPath fields, so two hosts alive at once share the same addresses.
 */
using System.Collections;
using Game.Core;
using Game.Net;
using Game.Net.Login;
using Game.Net.Platform;
using Game.Net.Records;
using Game.Settings;
using R3;

namespace Game.Tests.Net;

/// <summary>A platform SDK whose logins the test decides, attempt by attempt.</summary>
sealed class FakePlatform : IPlatformSDK
{
    public int Inits, Logins;
    /// <summary>
    /// Receives the attempt number, which Login raises before the call, so the first attempt is 1
    /// and a test can fail attempt 1 and accept attempt 2.
    /// </summary>
    public Func<int, Observable<PlatformAccountInfo>> OnLogin = _ => Observable.Return(new PlatformAccountInfo("p1", "platform-token"));
    public string UserId { get; set; } = "";
    public string Token { get; set; } = "";
    public void Init() => Inits++;
    public Observable<PlatformAccountInfo> Login() => OnLogin(++Logins);
    /// <summary>
    /// Completes without emitting a status, so a subscriber sees the end of the purchase but no
    /// result.
    /// </summary>
    public Observable<PlatformPaymentStatus> Purchase(string transaction, string name, string imageUrl, string price, string description, string callbackUrl) =>
        Observable.Empty<PlatformPaymentStatus>();
}

sealed class FakeSettingsLoading : ISettingsLoading
{
    public int Started;
    /// <summary>
    /// Number of steps that yield before the settings count as loaded: with 3, settingLoaded turns
    /// true on the fourth step; with 0, on the first.
    /// </summary>
    public int Frames = 3;
    public bool settingLoaded { get; private set; }

    /// <summary>
    /// Being an iterator, it runs nothing until it is first advanced, so Started counts loads that
    /// began running and not mere calls.
    /// </summary>
    public IEnumerator LoadRequiredSettings()
    {
        Started++;
        for (int i = 0; i < Frames; i++) yield return null;
        settingLoaded = true;
    }

    /// <summary>Tables the fake reports on; none by default.</summary>
    public List<FakeTable> Tables { get; } = new();
    /// <summary>
    /// Filtered afresh on each read. A FakeTable stays Failed, so once one is added this list is
    /// never empty until it is taken out of Tables.
    /// </summary>
    public IReadOnlyList<ISettingTable> FailedTables => Tables.Where(t => t.LoadStatus != SettingLoadStatus.Loaded).ToList();
    public void LoadAgain(IEnumerable<ISettingTable> tables)
    {
        foreach (var t in tables) t.LoadSetting();
    }
}

/// <summary>A table whose file never parses, however often it is fetched.</summary>
sealed class FakeTable(string settingPath) : ISettingTable
{
    public int LoadsAgain;
    public string SettingPath => settingPath;
    /// <summary>
    /// Counts the attempt and leaves LoadStatus at Failed, so a test can retry repeatedly and check
    /// how often the file was asked for.
    /// </summary>
    public void LoadSetting() => LoadsAgain++;
    public SettingLoadStatus LoadStatus => SettingLoadStatus.Failed;
    public Exception? LoadError { get; } = new System.Text.Json.JsonException("cut off");
}

sealed class FakeTutorial(bool continues) : ILoginTutorial
{
    /// <summary>
    /// Null until BeginOnLoginScreen has run; the callback is only stored, so the tutorial ends
    /// when the test invokes it.
    /// </summary>
    public Action? End;
    public bool BeginOnLoginScreen(Action onTutorialEnd)
    {
        End = onTutorialEnd;
        return continues;
    }
}

/// <summary>The login flow over fakes: five server-list hosts, an account login, an asset list and a socket wire.</summary>
sealed class LoginHost : IDisposable
{
    public static readonly string[] Hosts = ["h1.test", "h2.test", "h3.test", "h4.test", "h5.test"];

    public NetHost Net { get; } = new();
    public FakePlatform Platform { get; } = new();
    public FakeSettingsLoading Settings { get; } = new();
    public AnalyticsRecorder Analytics { get; } = new();
    public LoginDataSteps Steps { get; } = new();
    public List<string> Registered { get; } = new();
    public List<string> Fetched { get; } = new();
    public AssetServer Files { get; }
    public LoginFlow Flow { get; }

    /// <summary>Per server-list host: its answer (default: the server list).</summary>
    public Dictionary<string, Func<FakeAnswer?>> ServerList { get; } = new();
    public Func<FakeAnswer> AccountLogin { get; set; } = () => FakeAnswer.Json(NetHost.LoginInfoJson());
    /// <summary>The reply to "User:Login": the user, or a refusal, or nothing.</summary>
    public Func<IEnumerable<(string, object?)>> UserLoginReply { get; set; } = () => [(NodeSocket.UserLoginEvent, NetHost.Envelope(UserData, name: NodeSocket.UserLoginEvent))];
    /// <summary>
    /// Unscaled loop time of each account login request, in order; the difference between
    /// neighbours is the wait between two attempts.
    /// </summary>
    public List<double> AccountLoginTimes { get; } = new();
    public List<LoginPrompt> Prompts { get; } = new();
    public List<LoginAlert> Alerts { get; } = new();
    public List<long> DownloadRequests { get; } = new();
    public List<AnnouncementSetting[]> Announcements { get; } = new();
    public List<string> OpenedUrls { get; } = new();
    public int LocalizationLoads;
    public int ScenesLoaded;

    public static readonly object UserData = new { userId = "S1100001", serverPrefix = "S1", name = "玩家", accountId = "acc1", profile = new { userId = "S1100001" } };

    /// <summary>
    /// The update flag fills both requireUpdate and isUpdateRequired. assetUrl ends in "/files/",
    /// the prefix the web handler below matches, so changing one means changing the other.
    /// </summary>
    public static object ServerAnswer(string serverDomain = "https://game.test", bool update = false, int maintain = 0, object[]? assetData = null, string updateUrl = "https://store.test/update") => new
    {
        requireUpdate = update,
        serverDomain,
        servers = new object[]
        {
            new { id = "1", name = "server_name_S1", serverPrefix = "S1", sort = 1, recommended = true, releaseDate = "2025-01-01T00:00:00.000Z" },
            new { id = "2", name = "server_name_S2", serverPrefix = "S2", sort = 1, recommended = false },
        },
        announcements = new object[] { new { id = "a1", title = "歡迎", content = "內容" } },
        isUpdateRequired = update,
        updateUrl,
        assetUrl = serverDomain + "/files/",
        assetData = assetData ?? [],
        updateMessage = "請更新",
        maintainStatus = maintain,
        maintainMessage = "維護中",
    };

    public LoginHost(ILoginTutorial? tutorial = null)
    {
        APIPath.API_PROTO = "https://";
        // Copied, so a test that edits MAIN_DOMAINS leaves Hosts as it was.
        APIPath.MAIN_DOMAINS = Hosts.ToArray();
        APIPath.API_MAIN_DOMAIN = "https://h1.test/";
        APIPath.SOCKET_SERVER_DOMAIN = "";
        APIPath.DOWNLOAD_DOMAIN = "";
        Files = new AssetServer(Net); // its handler serves the asset list and files; wrapped below
        // Kept before the handler is replaced, as the new one falls back to it for paths it does
        // not know; read afterwards, it would be the new handler calling itself without end.
        var assets = Net.Web.Handler;
        Net.Web.Handler = r =>
        {
            if (r.Path == "/" + APIPath.GetServerInfos)
            {
                // The server-list path is the same on the five hosts, so the host name alone tells
                // which one is being asked.
                var host = new Uri(r.Url).Host;
                return ServerList.TryGetValue(host, out var answer) ? answer() : FakeAnswer.Json(ServerAnswer());
            }
            if (r.Path == "/" + APIPath.LoginGameAccountByPlatform)
            {
                AccountLoginTimes.Add(Net.Loop.Time.UnscaledTime);
                return AccountLogin();
            }
            // Files are keyed by the path after "/files/" plus the query: "/files/a.json?v=2"
            // becomes "a.json?v=2", so another query is another file. This test comes before the
            // body lookup, so a file marked unreachable fails even when it has a body.
            if (r.Path.StartsWith("/files/", StringComparison.Ordinal) && Files.Unreachable.Contains(r.Path["/files/".Length..] + new Uri(r.Url).Query))
                return FakeAnswer.Down();
            if (r.Path.StartsWith("/files/", StringComparison.Ordinal))
                return Files.Bodies.TryGetValue(r.Path["/files/".Length..] + new Uri(r.Url).Query, out var b) ? FakeAnswer.Ok(b) : FakeAnswer.Http(404);
            return assets(r);
        };
        // Events other than the user login get an empty reply list.
        Net.Wire.OnEmit = (name, _) => name == NodeSocket.UserLoginEvent ? UserLoginReply() : [];
        Net.Loop.Scenes.Register(LoginFlow.MainScene, _ => ScenesLoaded++);
        // The entry numbered 2 is added before the one numbered 1, so Registered tells ordering by
        // number (UserItemManager first) from ordering by insertion.
        Steps.AddRegistration(2, "UserHeroManager", () => Registered.Add("UserHeroManager"))
            .AddRegistration(1, "UserItemManager", () => Registered.Add("UserItemManager"))
            .AddFetch(1, "FetchGadget", id => Fetched.Add("FetchGadget " + id));
        Flow = new LoginFlow(Net.Loop, Platform, Net.Socket, Net.Accounts, Net.Assets, Net.Servers, Settings, Net.Pending, Net.Web, Analytics, Net.Settings, Steps, tutorial)
        {
            LoadLocalization = () => LocalizationLoads++,
            OpenUrl = OpenedUrls.Add,
        };
        // Subscribed before the constructor returns, so the lists are listening before a test runs
        // its first frame.
        Flow.Prompts.Subscribe(Prompts.Add);
        Flow.Alerts.Subscribe(Alerts.Add);
        Flow.DownloadRequests.Subscribe(DownloadRequests.Add);
        Flow.AnnouncementRequests.Subscribe(Announcements.Add);
    }

    public int ServerListRequests => Net.Web.Requests.Count(r => r.Path == "/" + APIPath.GetServerInfos);

    /// <summary>
    /// Looks at the current stage only, so a stage that is entered and left between two checks goes
    /// unnoticed.
    /// </summary>
    public void Until(LoginStage stage, int maxFrames = 600) =>
        Net.Loop.RunUntil(() => Flow.Stage.CurrentValue == stage, maxFrames, because: $"stage {stage} (now {Flow.Stage.CurrentValue})");

    public void Frames(int n = 1) => Net.Frame(n);

    public void Dispose()
    {
        // The flow goes first because it runs on the loop, web and socket that Net owns.
        Flow.Dispose();
        Net.Dispose();
    }
}

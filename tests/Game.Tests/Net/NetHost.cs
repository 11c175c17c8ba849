using Engine.Core;
using Engine.Storage;
using Game.Core;
using Game.Net;
using Game.Net.Assets;
using Game.Net.Login;
using Microsoft.Extensions.Time.Testing;
using R3;


namespace Game.Tests.Net;

/// <summary>
/// The connection and account services over fakes: a loop stepped by the test, a JSON round-tripping
/// socket wire, a web client answered on the next frame, a temporary data folder and a fake device clock.
/// </summary>
public sealed class NetHost : IDisposable
{
    public static readonly DateTimeOffset Now = new(2025, 3, 1, 12, 0, 0, TimeSpan.Zero);

    public GameLoop Loop { get; } = new();
    public FakeTimeProvider Clock { get; } = new(Now);
    public GameTime GameTime { get; }
    public FakeSocketTransport Wire { get; } = new();
    public FakeTransportFactory Transports { get; }
    public FakeWeb Web { get; }
    public string Folder { get; } = Directory.CreateTempSubdirectory("net-test-").FullName;
    public DataDirectory Data { get; }
    public PreferenceStore Prefs { get; }
    public PlayerPrefsManager PlayerPrefs { get; }
    public ServerSettingManager Servers { get; } = new();
    public NodeSocket Socket { get; }
    public GameAccountManager Accounts { get; }
    public PendingRequests Pending { get; }
    public ClientSettings Settings { get; } = new();

    readonly ApiPathScope _apiPath = new();
    readonly Func<string?> _readModel = DeviceUtil.ReadModel;

    public NetHost(Func<string>? deviceModel = null)
    {
        APIPath.SOCKET_SERVER_DOMAIN = "https://game.test";
        DeviceUtil.ReadModel = deviceModel ?? (() => "Test desktop");
        GameTime = new GameTime(Clock);
        Transports = new FakeTransportFactory(Wire);
        Web = new FakeWeb(Loop);
        Data = new DataDirectory(Folder);
        Prefs = new PreferenceStore(Data);
        PlayerPrefs = new PlayerPrefsManager(Prefs, Data);
        GameAccountManager? accounts = null;
        Socket = new NodeSocket(Loop, new Lazy<GameAccountManager>(() => accounts!), Transports, GameTime);
        Pending = new PendingRequests(Socket, Loop);
        accounts = new GameAccountManager(Socket, Servers, PlayerPrefs, Web, Prefs, GameTime, Pending);
        Accounts = accounts;
    }

    DownloadManager? _downloads;
    public DownloadManager Downloads => _downloads ??= DownloadManager.Create(Loop, Web);

    DownloadAssetManager? _assets;
    public DownloadAssetManager Assets => _assets ??= new DownloadAssetManager(Loop, Web, Downloads, Data, Settings);

    /// <summary>Connects over the fake wire and runs the frame that delivers "connect".</summary>
    public void Connect()
    {
        Socket.Connect();
        Frame();
    }

    public void Frame(int n = 1) => Loop.RunFrames(n);

    /// <summary>The account login answer of the demo account.</summary>
    public static object LoginInfoJson(string lastLoginServer = "S1", string token = "tok-123") => new
    {
        account = new
        {
            id = "acc1",
            loginId = "demo",
            token,
            lastLoginServer,
            users = new[] { new { userId = "S1100001", serverPrefix = "S1", name = "玩家", accountId = "acc1", lastLoginTime = "2025-01-01T00:00:00.000Z" } },
        },
    };

    /// <summary>Logs the account in through the fake HTTP answer and runs the frame that applies it.</summary>
    public void LoginAccount(string lastLoginServer = "S1")
    {
        var before = Web.Handler;
        Web.Handler = r => r.Path.EndsWith(APIPath.LoginGameAccountByPlatform) ? FakeAnswer.Json(LoginInfoJson(lastLoginServer)) : before(r);
        Accounts.LoginAccountByPlatform("p1", "platform-token").Subscribe(_ => { }, _ => { });
        Frame();
        Web.Handler = before;
    }

    public static object Envelope(object? data, string? error = null, string? serverTime = null, string name = "X:Y") => new
    {
        system = name.Split(':')[0],
        @event = name.Contains(':') ? name[(name.IndexOf(':') + 1)..] : name,
        status = error == null ? "success" : "error",
        data,
        error,
        serverTime,
    };

    public void Dispose()
    {
        Pending.Dispose();
        Socket.Dispose();
        Loop.Dispose();
        _apiPath.Dispose();
        DeviceUtil.ReadModel = _readModel;
        try { Directory.Delete(Folder, recursive: true); } catch (IOException) { }
    }
}

/// <summary>Puts the endpoint table back as it was, so tests that point it elsewhere leave no trace.</summary>
public sealed class ApiPathScope : IDisposable
{
    readonly string _proto = APIPath.API_PROTO, _api = APIPath.API_MAIN_DOMAIN, _socket = APIPath.SOCKET_SERVER_DOMAIN, _download = APIPath.DOWNLOAD_DOMAIN;
    readonly string[] _domains = APIPath.MAIN_DOMAINS;

    public void Dispose()
    {
        APIPath.API_PROTO = _proto;
        APIPath.API_MAIN_DOMAIN = _api;
        APIPath.SOCKET_SERVER_DOMAIN = _socket;
        APIPath.DOWNLOAD_DOMAIN = _download;
        APIPath.MAIN_DOMAINS = _domains;
    }
}

/// <summary>Collects the lines the game's logger writes while it lives, with debug output on.</summary>
public sealed class LogCapture : IDisposable
{
    readonly List<string> _lines = new();
    readonly IDisposable _on = Game.Tests.Core.LogSwitch.On();

    public LogCapture()
    {
        Logger.LineWritten += OnLine;
    }

    void OnLine(string line)
    {
        lock (_lines) _lines.Add(line);
    }

    public IReadOnlyList<string> Lines
    {
        get { lock (_lines) return _lines.ToList(); }
    }

    public bool Has(string fragment) => Lines.Any(l => l.Contains(fragment, StringComparison.Ordinal));

    public void Dispose()
    {
        Logger.LineWritten -= OnLine;
        _on.Dispose();
    }
}

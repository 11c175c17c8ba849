using Engine.Core;
using Game.Core;
using Game.Net.Platform;
using Game.Ui;
using R3;

namespace Game.Net.Login;

/// <summary>
/// Brings a session in the game back after its connection or its login was lost. A loss is told at once; the socket
/// connects again and logs the user in with the token it has; when the server no longer knows that token (it was
/// restarted, or the session ended), the account is logged in again through the platform for a new token and the user
/// with it. The user's login after a loss asks every start-up record again (<see cref="LoginFlow"/>), and the player is
/// told he is back.
/// </summary>
public sealed class SessionRecovery : IDisposable
{
    public const string LostKey = "Session_Connection_Lost", BackKey = "Session_Reconnected", LoginAgainFailedKey = "Session_Login_Again_Failed";
    /// <summary>The refusals of a server that does not know the session's login.</summary>
    public static readonly IReadOnlySet<string> SessionUnknown = new HashSet<string>(StringComparer.Ordinal) { "Invalid login token", "Not logged in" };
    static readonly TimeSpan RetryDelay = TimeSpan.FromSeconds(2);

    readonly NodeSocket _socket;
    readonly GameAccountManager _accounts;
    readonly IPlatformSDK _platform;
    readonly TimeProvider _timers;
    readonly MainThreadQueue _mainThread;
    readonly Lazy<UIManager>? _ui;
    readonly CompositeDisposable _subscriptions = new();
    IDisposable? _login;
    ITimer? _retry;
    bool _lost, _loggingIn, _toldFailed, _disposed;

    public SessionRecovery(NodeSocket socket, GameAccountManager accounts, IPlatformSDK platform, GameLoop loop, Lazy<UIManager>? ui = null)
    {
        _socket = socket;
        _accounts = accounts;
        _platform = platform;
        _timers = loop.UnscaledTimeProvider;
        _mainThread = loop.MainThread;
        _ui = ui;
        socket.onDisconnected.Subscribe(_ => OnLost()).AddTo(_subscriptions);
        socket.onRefused.Subscribe(r => OnRefusal(r.error)).AddTo(_subscriptions);
        socket.onArrival.Subscribe(a => OnRefusal(a.Error)).AddTo(_subscriptions);
        accounts.OnLoginedUser.Subscribe(_ => OnUserBack()).AddTo(_subscriptions);
    }

    /// <summary>What the player is told (the alert bar by default; replaceable for tests).</summary>
    public Action<string>? Notice { get; set; }

    /// <summary>True from a loss in the game until the user is logged in again.</summary>
    public bool IsRecovering => _lost;

    bool InGame => _socket.eventRegistered && _accounts.currentUser != null;

    void OnLost()
    {
        if (!InGame || _lost) return;
        _lost = true;
        Logger.Warning("the connection to the server was lost; connecting again");
        Tell(LostKey, "與伺服器的連線中斷，正在重新連線…");
    }

    void OnRefusal(string? error)
    {
        if (error == null || !SessionUnknown.Contains(error) || !InGame) return;
        if (!_lost)
        {
            _lost = true;
            Tell(LostKey, "與伺服器的連線中斷，正在重新連線…");
        }
        LoginAgain();
    }

    // The account login for a new token, then the user login with it on the connection that is up.
    void LoginAgain()
    {
        if (_loggingIn || _disposed) return;
        _loggingIn = true;
        Logger.Warning("the server does not know this session's login: logging in again");
        var prefix = _accounts.ServerPrefix;
        _login?.Dispose();
        var login = new SerialDisposable();
        _login = login;
        login.Disposable = _platform.Login().Take(1).Subscribe(info =>
            login.Disposable = _accounts.LoginAccountByPlatform(info.userId, info.token).Take(1).Subscribe(_ =>
            {
                // The player stays on the server he chose, whatever the account's last server says.
                _accounts.ServerPrefix = prefix;
                _loggingIn = false;
                _socket.isReconnecting = true;
                _accounts.LoginUser();
            }, Failed), Failed);
    }

    void Failed(Result r)
    {
        if (!r.IsFailure) return;
        _loggingIn = false;
        Logger.Warning($"logging in again failed: {r.Exception.Message}; trying again in {RetryDelay.TotalSeconds:0} s");
        // Said once a loss: the tries go on quietly until one goes through.
        if (!_toldFailed) Tell(LoginAgainFailedKey, "無法重新登入，稍後會再試一次");
        _toldFailed = true;
        _retry?.Dispose();
        _retry = _timers.CreateTimer(_ => _mainThread.Post(() =>
        {
            if (_lost && !_disposed) LoginAgain();
        }), null, RetryDelay, Timeout.InfiniteTimeSpan);
    }

    void OnUserBack()
    {
        if (!_lost) return;
        _lost = _toldFailed = false;
        Logger.Warning("logged in again after the loss");
        Tell(BackKey, "已重新連線到伺服器");
    }

    void Tell(string key, string fallback)
    {
        var text = Localization.Get(key, fallback);
        if (Notice is { } notice)
        {
            notice(text);
            return;
        }
        if (_ui?.Value is { IsRemoved: false } ui) ui.ShowAlert(text, 3);
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        _subscriptions.Dispose();
        _login?.Dispose();
        _retry?.Dispose();
    }
}

using System.Collections;
using Engine.Core;
using Game.Core;
using Game.Net.Assets;
using Game.Net.Platform;
using Game.Net.Records;
using Game.Settings;
using R3;

namespace Game.Net.Login;

/// <summary>Where the login is; the screen shows its panels and popups from it.</summary>
public enum LoginStage
{
    Created,
    CheckingServers,
    /// <summary>Every server-list host failed; <see cref="LoginFlow.Retry"/> races them again.</summary>
    ServersUnreachable,
    Announcements,
    Gates,
    /// <summary>The update gate: the run stops here.</summary>
    UpdateRequired,
    /// <summary>The maintenance gate: the run stops here.</summary>
    Maintenance,
    PlatformLogin,
    /// <summary>Four platform logins failed; <see cref="LoginFlow.Retry"/> tries again.</summary>
    PlatformLoginFailed,
    AccountLogin,
    /// <summary>The account login was refused or unanswered; the player was told why, and <see cref="LoginFlow.Retry"/> runs the login again.</summary>
    AccountLoginFailed,
    CheckingAssets,
    /// <summary>The asset list or the download failed; <see cref="LoginFlow.Retry"/> checks again.</summary>
    AssetError,
    ConfirmingDownload,
    /// <summary>The player declined the download; <see cref="LoginFlow.Retry"/> asks again.</summary>
    DownloadDeclined,
    Downloading,
    PostLogin,
    /// <summary>Waiting for the login button.</summary>
    Ready,
    UserLogin,
    EnteringGame,
    /// <summary>The newbie tutorial goes on on the login screen.</summary>
    Tutorial,
    /// <summary>The main scene is being loaded.</summary>
    Entered,
}

public enum LoginPromptKind { UpdateRequired, Maintenance, AssetError, Repair, UserLoginFailed, AccountLoginFailed }

/// <summary>A confirm popup for the screen to show (font size 20, 600 × 380, no cancel action).</summary>
public sealed class LoginPrompt
{
    public const int FontSize = 20, Width = 600, Height = 380;

    public required LoginPromptKind Kind { get; init; }
    public string Title { get; init; } = "";
    public string Text { get; init; } = "";
    public bool ShowConfirm { get; init; } = true;
    public bool ShowClose { get; init; } = true;
    public bool ShowCancel { get; init; }
    public bool CloseSelfAfterConfirm { get; init; }
    /// <summary>The localization key of the confirm button's label; the popup's own label when null.</summary>
    public string? ConfirmTextKey { get; init; }
    internal Action? onConfirm;

    public void Confirm() => onConfirm?.Invoke();
}

public readonly record struct LoginAlert(string Text, float Seconds);

/// <summary>
/// The login scene's sequence without its screen: the race of the server-list hosts, the announcement
/// files, the update and maintenance gates, the connection, the platform and account logins, the asset
/// update, the settings and the localization table, the announcements and the server panel; then, on the
/// login button, the user login, the managers' registration, the initial fetches and the main scene.
/// The screen binds its panels, texts and popups to the state below and calls the commands.
/// </summary>
public sealed class LoginFlow : IDisposable
{
    public const string CannotReachServer = "Can not reach to server";
    public const string MainScene = "DemoScene";
    public const string LoginFadeInTween = "LoginSpineFadeIn";
    const int PlatformLoginAttempts = 4;

    readonly GameLoop _loop;
    readonly IPlatformSDK platformSDK;
    readonly NodeSocket nodeSocket;
    readonly GameAccountManager gameAccountManager;
    readonly DownloadAssetManager downloadAssetManager;
    readonly ServerSettingManager serverSettingManager;
    readonly ISettingsLoading settingManagerController;
    readonly PendingRequests _pending;
    readonly IWebClient _web;
    readonly IAnalytics _analytics;
    readonly ClientSettings _settings;
    readonly LoginDataSteps _steps;
    readonly ILoginTutorial? _tutorial;

    readonly ReactiveProperty<LoginStage> _stage = new(LoginStage.Created);
    readonly ReactiveProperty<bool> _loading = new(false);
    readonly ReactiveProperty<bool> _accountPanel = new(false);
    readonly ReactiveProperty<string> _accountPanelTextKey = new(AccountPanelNotLoggedInKey);
    readonly ReactiveProperty<bool> _userPanel = new(false);
    readonly ReactiveProperty<bool> _downloadPanel = new(false);
    readonly ReactiveProperty<float> _downloadPanelAlpha = new(0);
    readonly ReactiveProperty<bool> _loginButton = new(true);
    readonly ReactiveProperty<bool> _canRetry = new(false);
    readonly ReactiveProperty<string> _selectedPrefixText = new("");
    readonly ReactiveProperty<string> _appVersionText = new("");
    readonly ReactiveProperty<float> _downloadFill = new(0);
    readonly ReactiveProperty<string> _downLoadText = new("");
    readonly Subject<LoginAlert> _alerts = new();
    readonly Subject<LoginPrompt> _prompts = new();
    readonly Subject<long> _downloadRequests = new();
    readonly Subject<AnnouncementSetting[]> _announcementRequests = new();
    readonly Subject<OrderedDictionary<string, ServerInfo>> _serverSelectRequests = new();
    readonly Subject<Unit> _fadeIn = new();

    readonly List<Routine> _routines = new();
    readonly CompositeDisposable _subscriptions = new();
    IDisposable? _platformLogin, _accountLogin, _assetCheck, _settingsFetch, _userLoginHold;
    IDisposable? _loginUser; // outlives the screen: it clears the reconnect flag of later user logins
    int _raceId, _raceFailures, _platformGeneration;
    bool _started, _disposed, _settingsReady, _settingsFailed, _settingsFetchedAgain, _userArrived;

    public LoginFlow(GameLoop loop, IPlatformSDK platformSDK, NodeSocket nodeSocket, GameAccountManager gameAccountManager,
        DownloadAssetManager downloadAssetManager, ServerSettingManager serverSettingManager, ISettingsLoading settingManagerController,
        PendingRequests pendingRequests, IWebClient web, IAnalytics analytics, ClientSettings settings, LoginDataSteps steps,
        ILoginTutorial? tutorial = null)
    {
        _loop = loop;
        this.platformSDK = platformSDK;
        this.nodeSocket = nodeSocket;
        this.gameAccountManager = gameAccountManager;
        this.downloadAssetManager = downloadAssetManager;
        this.serverSettingManager = serverSettingManager;
        this.settingManagerController = settingManagerController;
        _pending = pendingRequests;
        _web = web;
        _analytics = analytics;
        _settings = settings;
        _steps = steps;
        _tutorial = tutorial;
    }

    // ---------------- state for the screen ----------------

    /// <summary>The server-list answer that was applied.</summary>
    public ServerInfoResponse? serverInfoResponse { get; private set; }
    /// <summary>Server-list requests that failed, over the whole run.</summary>
    public int checkServerFailCount { get; private set; }
    /// <summary>A server-list answer has been applied (later answers are ignored).</summary>
    public bool domainFinish { get; private set; }

    public ReadOnlyReactiveProperty<LoginStage> Stage => _stage;
    /// <summary>The login loading overlay.</summary>
    public ReadOnlyReactiveProperty<bool> LoadingVisible => _loading;
    public ReadOnlyReactiveProperty<bool> AccountPanelVisible => _accountPanel;

    /// <summary>The account panel's texts: the account has not logged in; the player cancelled the resource download.</summary>
    public const string AccountPanelNotLoggedInKey = "LoginAccountPanelText", AccountPanelDownloadCancelledKey = "LoginDownloadCancelledText";

    /// <summary>The localization key of what the account panel says: why the login stopped.</summary>
    public ReadOnlyReactiveProperty<string> AccountPanelTextKey => _accountPanelTextKey;
    public ReadOnlyReactiveProperty<bool> UserPanelVisible => _userPanel;
    public ReadOnlyReactiveProperty<bool> DownloadPanelVisible => _downloadPanel;
    /// <summary>The alpha the download panel fades to, over 0.5 seconds.</summary>
    public ReadOnlyReactiveProperty<float> DownloadPanelAlpha => _downloadPanelAlpha;
    public ReadOnlyReactiveProperty<bool> LoginButtonVisible => _loginButton;
    /// <summary>A failure left the player something to retry (<see cref="Retry"/>).</summary>
    public ReadOnlyReactiveProperty<bool> CanRetry => _canRetry;
    /// <summary>The name of the selected server.</summary>
    public ReadOnlyReactiveProperty<string> selectedPrefixText => _selectedPrefixText;
    public ReadOnlyReactiveProperty<string> appVersionText => _appVersionText;
    /// <summary>The progress bar's fill, 0 to 1.</summary>
    public ReadOnlyReactiveProperty<float> downloadBarFill => _downloadFill;
    public ReadOnlyReactiveProperty<string> downLoadText => _downLoadText;

    /// <summary>An alert bar to show for the given seconds.</summary>
    public Observable<LoginAlert> Alerts => _alerts;
    /// <summary>A confirm popup to open.</summary>
    public Observable<LoginPrompt> Prompts => _prompts;
    /// <summary>The download confirmation to open with the total size in bytes; answer with <see cref="AnswerDownload"/>.</summary>
    public Observable<long> DownloadRequests => _downloadRequests;
    /// <summary>The announcements popup to open with these announcements.</summary>
    public Observable<AnnouncementSetting[]> AnnouncementRequests => _announcementRequests;
    /// <summary>The server selection to open with the server list.</summary>
    public Observable<OrderedDictionary<string, ServerInfo>> ServerSelectRequests => _serverSelectRequests;
    /// <summary>Replay the screen's fade-in (the tween "LoginSpineFadeIn") from its start.</summary>
    public Observable<Unit> FadeIn => _fadeIn;

    /// <summary>Reads the downloaded localization table (replaceable for tests).</summary>
    public Action LoadLocalization { get; set; } = () => Localization.Instance.Load();
    /// <summary>Opens the update page in the browser (replaceable for tests).</summary>
    public Action<string> OpenUrl { get; set; } = OpenWebPage.OpenUrl;
    /// <summary>The screen's page-out transition; it runs the given scene loader at its end. Without one the scene loads at once.</summary>
    public Func<Action, IEnumerator>? PageOut { get; set; }

    // ---------------- commands ----------------

    /// <summary>What the screen does when it is created: analytics, version label, SDK, then the login sequence.</summary>
    public void Start()
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (_started) return;
        _started = true;
        _analytics.Start(_settings.AnalyticsAppId, ClientSettings.AnalyticsChannel, Config.Data.BuildVersion);
        UpdateBuildVersionLabel();
        platformSDK.Init();
        _accountPanel.Value = false;
        RegisterDataChangeEvent();
        downloadAssetManager.downloadedFilesSize.Subscribe(UpdateDownloadProgress).AddTo(_subscriptions);
        Run(InitialAndLoginProcess(TimeSpan.Zero));
    }

    public void OnClickLoginUser()
    {
        if (gameAccountManager.currentAccount == null)
        {
            _accountPanelTextKey.Value = AccountPanelNotLoggedInKey;
            _accountPanel.Value = true;
            _userPanel.Value = false;
            return;
        }
        if (_stage.Value == LoginStage.UserLogin) return;
        _stage.Value = LoginStage.UserLogin;
        _loading.Value = true;
        _loginButton.Value = false;
        SendUserLogin(renewable: true);
    }

    void SendUserLogin(bool renewable)
    {
        nodeSocket.isReconnecting = false;
        _userArrived = false;
        _userLoginHold?.Dispose();
        // A refused, unreadable, user-less or unanswered user login gives the button back, says why and offers a retry.
        // The reply's subscribers run before the hold is released, so a user it logged in is already known here.
        _userLoginHold = _pending.Wait(NodeSocket.UserLoginEvent, r =>
        {
            _userLoginHold = null;
            if (_stage.Value != LoginStage.UserLogin || (r.IsReplied && _userArrived)) return;
            if (renewable && r.Outcome == RequestOutcome.Refused && r.Error is { } error && SessionRecovery.SessionUnknown.Contains(error))
            {
                RenewAccountLogin();
                return;
            }
            UserLoginFailed(r);
        });
        _loginUser ??= gameAccountManager.OnLoginedUser.Subscribe(OnUserLoggedIn);
        if (nodeSocket.IsConnected) gameAccountManager.LoginUser();
        else Run(LoginUserOnceConnected());
    }

    // The server no longer knows the token the account logged in with (it was run anew since: its tokens go with each
    // run): the account logs in again for a token it knows, on the server the player chose, and the user login goes
    // once more with it. A failure of that account login is told as any account login's.
    void RenewAccountLogin()
    {
        Logger.Debug("the server does not know the account's login token: the account logs in again");
        var prefix = gameAccountManager.ServerPrefix;
        void Failed(Result r)
        {
            if (r.IsFailure) AccountLoginFailed(r.Exception);
        }
        Replace(ref _platformLogin, platformSDK.Login().Take(1).Subscribe(info =>
            Replace(ref _accountLogin, gameAccountManager.LoginAccountByPlatform(info.userId, info.token).Take(1).Subscribe(_ =>
            {
                gameAccountManager.ServerPrefix = prefix;
                SendUserLogin(renewable: false);
            }, Failed)), Failed));
    }

    void UserLoginFailed(RequestResult r)
    {
        var text = UserLoginFailureText(r);
        Logger.Warning($"the user login failed ({r.Outcome}): {r.Error ?? "no user in the reply"}");
        _loading.Value = false;
        _loginButton.Value = true;
        // The start button is back, and the popup's own button retries: the page's retry button would cover the start button.
        _stage.Value = LoginStage.Ready;
        LastUserLoginFailure = text;
        _prompts.OnNext(new LoginPrompt
        {
            Kind = LoginPromptKind.UserLoginFailed,
            Title = Localization.Get("LoginUserFailedTitle"),
            Text = text,
            CloseSelfAfterConfirm = true,
            ConfirmTextKey = "LoginRetry",
            onConfirm = OnClickLoginUser,
        });
    }

    /// <summary>What the player is told of a failed user login: the server's refusal, an unreadable or user-less reply, or no answer.</summary>
    internal static string UserLoginFailureText(RequestResult r) => r.Outcome switch
    {
        RequestOutcome.TimedOut => Localization.Get("LoginUserNoAnswer"),
        RequestOutcome.Refused when string.IsNullOrWhiteSpace(r.Error) || r.Error == NodeSocket.UnreadableReply => Localization.Get("LoginUserUnreadable"),
        // The server's own word is for the log: the player reads a sentence (the word's own text when the table has one).
        RequestOutcome.Refused when Localization.Exists(r.Error!) => Localization.Format("LoginUserRefused", Localization.Get(r.Error)),
        RequestOutcome.Refused => Localization.Get("LoginUserRefusedPlain"),
        _ => Localization.Get("LoginUserNoUser"),
    };

    /// <summary>Why the last user login failed, as told to the player; null until one failed.</summary>
    public string? LastUserLoginFailure { get; private set; }

    // The socket connects in the background while the logins run: a tap that comes first sends the user
    // login once the connection is up (or gives up with the hold, which gives the button back).
    IEnumerator LoginUserOnceConnected()
    {
        while (!nodeSocket.IsConnected)
        {
            if (_stage.Value != LoginStage.UserLogin) yield break;
            yield return null;
        }
        gameAccountManager.LoginUser();
    }

    public void OnClickSelectServerButton() => _serverSelectRequests.OnNext(serverSettingManager.serverInfoList);

    public void OnClickAnnouncementButton() => ShowAnnouncement();

    /// <summary>The repair: offers to download the whole latest list again.</summary>
    public void OnClickDeleteAssetsButton()
    {
        _loading.Value = true;
        Replace(ref _assetCheck, downloadAssetManager.DoCheckLatestFiles().Subscribe(list =>
        {
            _loading.Value = false;
            var size = list.Sum(d => Math.Max(0, d.size));
            _prompts.OnNext(new LoginPrompt
            {
                Kind = LoginPromptKind.Repair,
                Title = Localization.Get("LoginPageRepairTitle"),
                Text = Localization.Format("LoginPageRepairDescription", LoginDownloadText.Size(size)),
                CloseSelfAfterConfirm = true,
                ShowCancel = true,
                onConfirm = () =>
                {
                    downloadAssetManager.DeleteAssetDataList();
                    downloadAssetManager.ResetDownloadedSize();
                    _ConfirmDownload();
                },
            });
        }, r =>
        {
            if (!r.IsFailure) return;
            _loading.Value = false;
            ShowAssetError(r.Exception);
        }));
    }

    /// <summary>The asset update check: the download popup, or straight on when nothing is missing.</summary>
    public void BeforeEnterGame()
    {
        _stage.Value = LoginStage.CheckingAssets;
        Replace(ref _assetCheck, downloadAssetManager.CheckLatestFiles().Subscribe(list =>
        {
            _loading.Value = false;
            if (list.Length > 0)
            {
                ShowDownloadPopup(list.Sum(d => Math.Max(0, d.size)));
                return;
            }
            _downloadPanel.Value = false;
            PostLogin();
        }, r =>
        {
            if (!r.IsFailure) return;
            _loading.Value = false;
            ShowAssetError(r.Exception);
        }));
    }

    public void ShowDownloadPopup(long fileSize)
    {
        _stage.Value = LoginStage.ConfirmingDownload;
        _downloadRequests.OnNext(fileSize);
    }

    /// <summary>The answer of the download popup (the screen closes the popup).</summary>
    public void AnswerDownload(bool confirm)
    {
        if (_stage.Value != LoginStage.ConfirmingDownload) return;
        if (confirm)
        {
            _ConfirmDownload();
            return;
        }
        _stage.Value = LoginStage.DownloadDeclined;
        _accountPanelTextKey.Value = AccountPanelDownloadCancelledKey;
        _accountPanel.Value = true;
        _canRetry.Value = true;
    }

    public void ShowAnnouncement()
    {
        if (string.IsNullOrEmpty(gameAccountManager.ServerPrefix))
            gameAccountManager.ServerPrefix = serverSettingManager.GetLatestServerPrefix();
        _announcementRequests.OnNext(serverSettingManager.announcements);
    }

    public void ShowUserPanel()
    {
        _userPanel.Value = true;
        if (serverSettingManager.GetServer(gameAccountManager.ServerPrefix) is { } server)
            _selectedPrefixText.Value = Localization.Get(server.name);
    }

    /// <summary>Plays the page-out transition and loads the main scene; nothing else.</summary>
    public void SkipLogin() => Run(PageOutAndLoad());

    /// <summary>Goes on after a failure that left <see cref="CanRetry"/> set.</summary>
    public void Retry()
    {
        if (!_canRetry.Value) return;
        _canRetry.Value = false;
        switch (_stage.Value)
        {
            case LoginStage.ServersUnreachable:
                Run(InitialAndLoginProcess(TimeSpan.Zero));
                break;
            case LoginStage.PlatformLoginFailed:
                StartPlatformLogin(1);
                break;
            case LoginStage.AccountLoginFailed:
                _platformLogin?.Dispose();
                Run(InitialAndLoginProcess(TimeSpan.Zero));
                break;
            case LoginStage.AssetError:
            case LoginStage.DownloadDeclined:
                _accountPanel.Value = false;
                _loading.Value = true;
                BeforeEnterGame();
                break;
        }
    }

    // ---------------- the sequence ----------------

    sealed class Flag
    {
        public bool Value;
    }

    void UpdateBuildVersionLabel() => _appVersionText.Value = "APP: " + Config.Data.BuildVersion + "\n" + "RES: 333";

    void RegisterDataChangeEvent() =>
        gameAccountManager.OnServerChanged.Subscribe(_ =>
        {
            var server = serverSettingManager.serverInfoList.Values.FirstOrDefault(s => s.serverPrefix == gameAccountManager.ServerPrefix);
            if (server != null) _selectedPrefixText.Value = Localization.Get(server.name);
        }).AddTo(_subscriptions);

    IEnumerator InitialAndLoginProcess(TimeSpan delay)
    {
        if (delay > TimeSpan.Zero) yield return new WaitForSecondsRealtime((float)delay.TotalSeconds);
        _loading.Value = true;
        var ok = new Flag();
        yield return CheckSystem(ok);
        if (!ok.Value)
        {
            // The run stops (unreachable hosts or a gate); the overlay goes so that the screen stays usable.
            _loading.Value = false;
            yield break;
        }
        _loading.Value = false;
        // The fade-in plays while the logins run: nothing needs it to end first, so the way in does not wait for it.
        _fadeIn.OnNext(Unit.Default);
        StartPlatformLogin(1);
    }

    IEnumerator CheckSystem(Flag ok)
    {
        _stage.Value = LoginStage.CheckingServers;
        yield return CheckServerMany();
        if (!domainFinish) yield break;
        _stage.Value = LoginStage.Announcements;
        yield return DownloadAnnouncementAsset();
        _stage.Value = LoginStage.Gates;
        var pass = new Flag();
        yield return CheckServerStatus(pass);
        if (!pass.Value) yield break;
        nodeSocket.Connect();
        ok.Value = true;
    }

    IEnumerator CheckServerMany()
    {
        var domains = APIPath.MAIN_DOMAINS;
        var race = ++_raceId;
        _raceFailures = 0;
        foreach (var domain in domains) Run(RacingDomain(CheckServerDomainUrl(domain), race, domains.Length));
        while (!domainFinish)
        {
            if (_raceFailures >= domains.Length)
            {
                _stage.Value = LoginStage.ServersUnreachable;
                _canRetry.Value = true;
                yield break;
            }
            yield return null;
        }
    }

    static string CheckServerDomainUrl(string domain) =>
        APIPath.API_PROTO + domain + "/" + APIPath.GetServerInfos +
        "?clientVersion=" + Uri.EscapeDataString(Config.Data.BuildVersion) + "&deviceType=android";

    IEnumerator RacingDomain(string urlPath, int race, int domainCount)
    {
        var request = _web.Get(urlPath);
        while (!request.IsDone) yield return null;
        if (request.Succeeded && HandleSuccessDomain(request.Text)) yield break;
        checkServerFailCount++;
        if (race != _raceId || domainFinish) yield break;
        _raceFailures++;
        if (_raceFailures == domainCount) _alerts.OnNext(new LoginAlert(CannotReachServer, 2));
    }

    /// <summary>Applies the first readable answer; false for an answer that cannot be used (the race goes on).</summary>
    internal bool HandleSuccessDomain(string jsonText)
    {
        if (domainFinish) return true;
        if (!WireJson.TryDecode<ServerInfoResponse>(jsonText, out var response, out _) || response == null)
        {
            Logger.Warning("a server-list answer that cannot be read");
            return false;
        }
        var socketAddress = EndpointRules.Secure(response.serverDomain);
        if (socketAddress == null)
        {
            Logger.Warning("a server-list answer without a usable server address");
            return false;
        }
        serverSettingManager.SetServers(response.servers);
        serverSettingManager.announcements = response.announcements?.OfType<AnnouncementSetting>().ToArray() ?? [];
        APIPath.API_MAIN_DOMAIN = socketAddress.EndsWith('/') ? socketAddress : socketAddress + "/";
        APIPath.SOCKET_SERVER_DOMAIN = socketAddress;
        APIPath.DOWNLOAD_DOMAIN = EndpointRules.Secure(response.assetUrl) ?? "";
        serverInfoResponse = response;
        domainFinish = true;
        return true;
    }

    IEnumerator DownloadAnnouncementAsset()
    {
        var list = downloadAssetManager.CheckDownloadInfos(serverInfoResponse!.assetData?.OfType<DownloadInfo>());
        if (list.Length == 0) yield break;
        var done = false;
        downloadAssetManager.DownloadDownloadInfos(list).Subscribe(_ => { }, _ => done = true);
        while (!done) yield return null;
    }

    IEnumerator CheckServerStatus(Flag pass)
    {
        var r = serverInfoResponse!;
        if (r.isUpdateRequired)
        {
            _stage.Value = LoginStage.UpdateRequired;
            _prompts.OnNext(new LoginPrompt
            {
                Kind = LoginPromptKind.UpdateRequired,
                Text = r.updateMessage ?? "",
                ShowClose = false,
                onConfirm = () => OpenUpdatePage(r.updateUrl),
            });
            yield break;
        }
        if (r.maintainStatus != MaintainStatus.normal)
        {
            _stage.Value = LoginStage.Maintenance;
            _prompts.OnNext(new LoginPrompt
            {
                Kind = LoginPromptKind.Maintenance,
                Text = r.maintainMessage ?? "",
                ShowConfirm = false,
                ShowClose = false,
            });
            yield break;
        }
        yield return null;
        pass.Value = true;
    }

    // The page comes from the server: only https (http on a loopback host) is handed to the browser.
    void OpenUpdatePage(string? url)
    {
        if (Engine.Web.Endpoints.IsAllowed(url) && Engine.Web.Endpoints.TryParse(url, out var uri) && uri.Scheme is "http" or "https")
            OpenUrl(uri.AbsoluteUri);
        else
            Logger.Warning("the update page is not an https address; not opened");
    }

    void StartPlatformLogin(int attempt)
    {
        _stage.Value = LoginStage.PlatformLogin;
        var generation = ++_platformGeneration;
        _platformLogin?.Dispose();
        var subscription = platformSDK.Login().Subscribe(info => DoLogin(info.userId, info.token), result =>
        {
            if (!result.IsFailure || generation != _platformGeneration) return;
            Logger.Warning($"platform login failed ({attempt}/{PlatformLoginAttempts}): {result.Exception.Message}");
            if (attempt < PlatformLoginAttempts)
            {
                StartPlatformLogin(attempt + 1);
                return;
            }
            _stage.Value = LoginStage.PlatformLoginFailed;
            _canRetry.Value = true;
        });
        // A login that failed at once has already started the next attempt, which owns the slot.
        if (generation == _platformGeneration) _platformLogin = subscription;
    }

    void DoLogin(string userId, string token)
    {
        _stage.Value = LoginStage.AccountLogin;
        _loading.Value = true;
        Replace(ref _accountLogin, gameAccountManager.LoginAccountByPlatform(userId, token).Subscribe(OnAccountLoggedIn, result =>
        {
            if (!result.IsFailure) return;
            AccountLoginFailed(result.Exception);
        }));
    }

    // The player is told at once why, and the popup's 重試 (or the page's retry button) runs the whole sequence again.
    void AccountLoginFailed(Exception error)
    {
        Logger.Warning("account login failed: " + error.Message);
        _loading.Value = false;
        _stage.Value = LoginStage.AccountLoginFailed;
        _canRetry.Value = true;
        _prompts.OnNext(new LoginPrompt
        {
            Kind = LoginPromptKind.AccountLoginFailed,
            Title = Localization.Get("LoginAccountFailedTitle"),
            Text = AccountLoginFailureText(error),
            CloseSelfAfterConfirm = true,
            ConfirmTextKey = "LoginRetry",
            onConfirm = Retry,
        });
    }

    /// <summary>What the player is told of a failed account login: refused, a server error, no answer, or an answer without an account.</summary>
    internal static string AccountLoginFailureText(Exception error) => Localization.Get((error as AccountLoginException)?.Fault switch
    {
        AccountLoginFault.Refused => "LoginAccountRefused",
        AccountLoginFault.ServerError => "LoginAccountServerError",
        AccountLoginFault.NoAnswer => "LoginAccountNoAnswer",
        _ => "LoginAccountUnreadable",
    });

    void OnAccountLoggedIn(LoginInfo info)
    {
        _analytics.SetUserId(info.account?.id ?? "");
        var last = info.account?.lastLoginServer;
        if (!string.IsNullOrEmpty(last) && serverSettingManager.GetServer(last) is { } server)
            serverSettingManager.loggedInServerInfo = server;
        serverSettingManager.loggedInServerInfo ??= serverSettingManager.GetServer(serverSettingManager.GetLatestServerPrefix());
        BeforeEnterGame();
    }

    /// <summary>What the player is told of a failed update: the network, a file the server does not have, the server's own error, a damaged file, a full disk (and how much it needs) or a folder that cannot be written.</summary>
    internal static string AssetErrorText(Exception? error) => error is DownloadException d ? d.Fault switch
    {
        DownloadFault.Damaged => Localization.Get("DownloadAssetDamaged"),
        DownloadFault.Missing => Localization.Get("DownloadAssetMissing"),
        DownloadFault.ServerError => Localization.Get("DownloadAssetServerError"),
        DownloadFault.NoSpace => Localization.Format("DownloadAssetNoSpace", LoginDownloadText.Size(d.NeededBytes)),
        DownloadFault.Unwritable => Localization.Format("DownloadAssetUnwritable", d.Folder ?? ""),
        _ => Localization.Get("DownloadAssetErrorPopupContent"),
    } : Localization.Get("DownloadAssetErrorPopupContent");

    void ShowAssetError(Exception? error)
    {
        _stage.Value = LoginStage.AssetError;
        _prompts.OnNext(new LoginPrompt
        {
            Kind = LoginPromptKind.AssetError,
            Title = Localization.Get("DownloadAssetErrorPopupTitle"),
            Text = AssetErrorText(error),
            CloseSelfAfterConfirm = true,
            onConfirm = () =>
            {
                _accountPanelTextKey.Value = AccountPanelNotLoggedInKey;
                _accountPanel.Value = true;
                _canRetry.Value = true;
            },
        });
    }

    void _ConfirmDownload()
    {
        _stage.Value = LoginStage.Downloading;
        _downloadPanel.Value = true;
        _downloadPanelAlpha.Value = 1;
        Run(ConfirmDownloadRoutine());
    }

    IEnumerator ConfirmDownloadRoutine()
    {
        yield return new WaitForSeconds(0.5f); // the panel fades in
        Replace(ref _assetCheck, downloadAssetManager.DownloadLatestFiles().Subscribe(ok =>
        {
            if (ok) Run(DownloadComplete());
        }, r =>
        {
            if (!r.IsFailure) return;
            _downloadPanel.Value = false;
            _downloadPanelAlpha.Value = 0;
            ShowAssetError(r.Exception);
        }));
    }

    void UpdateDownloadProgress(long done)
    {
        var total = downloadAssetManager.totalDownloadSize;
        _downloadFill.Value = total > 0 ? (float)((double)done / total) : 1f;
        _downLoadText.Value = LoginDownloadText.Progress(done, total);
    }

    IEnumerator DownloadComplete()
    {
        yield return new WaitForSeconds(1);
        _downloadPanelAlpha.Value = 0;
        yield return new WaitForSeconds(0.5f);
        yield return null;
        _downloadPanel.Value = false;
        yield return null;
        PostLogin();
    }

    void PostLogin()
    {
        _stage.Value = LoginStage.PostLogin;
        _settingsReady = _settingsFailed = false;
        Run(LoadSettings());
        try { LoadLocalization(); }
        catch (Exception e) { Logger.LogException(e); }
        ShowAnnouncement();
        ShowUserPanel();
        _loginButton.Value = true;
        _stage.Value = LoginStage.Ready;
    }

    // The settings, then the tables whose file does not parse: they are dropped from the list of downloaded
    // files and fetched again, once per start; a second failure stops the login as a failed download does.
    IEnumerator LoadSettings()
    {
        yield return settingManagerController.LoadRequiredSettings();
        var damaged = settingManagerController.FailedTables.Where(t => t.FileDoesNotParse()).ToList();
        if (damaged.Count == 0)
        {
            _settingsReady = true;
            yield break;
        }
        var names = string.Join(", ", damaged.Select(t => t.SettingPath));
        if (!_settingsFetchedAgain && downloadAssetManager.ForgetDownloaded(damaged.Select(t => t.SettingPath)) > 0)
        {
            _settingsFetchedAgain = true;
            Logger.Warning($"settings tables that do not parse are fetched again: {names}");
            var done = false;
            var fetched = false;
            Replace(ref _settingsFetch, downloadAssetManager.DownloadLatestFiles().Subscribe(_ => fetched = true, _ => done = true));
            while (!done) yield return null;
            if (fetched)
            {
                settingManagerController.LoadAgain(damaged);
                damaged = damaged.Where(t => t.FileDoesNotParse()).ToList();
                if (damaged.Count == 0)
                {
                    _settingsReady = true;
                    yield break;
                }
                names = string.Join(", ", damaged.Select(t => t.SettingPath));
            }
        }
        Logger.Error($"settings tables still do not parse: {names}; the login goes no further");
        _settingsFailed = true;
        _loading.Value = false;
        _loginButton.Value = false;
        ShowAssetError(new DownloadException("settings tables still do not parse: " + names, DownloadFault.Damaged));
    }

    void OnUserLoggedIn(User user)
    {
        // A reconnection logs the user in again: that answer must not enter the game a second time.
        if (nodeSocket.isReconnecting)
        {
            nodeSocket.isReconnecting = false;
            // Replies and pushes sent while the connection was down are lost: every start-up record is asked for again.
            if (nodeSocket.eventRegistered)
            {
                Logger.Warning("the connection came back: the start-up records are asked for again");
                FetchUserInitData(user.userId ?? "");
            }
            return;
        }
        if (_disposed) return;
        _userArrived = true;
        Run(EnterGame(user.userId ?? ""));
    }

    IEnumerator EnterGame(string userId)
    {
        _stage.Value = LoginStage.EnteringGame;
        _loading.Value = false;
        yield return null;
        while (!_settingsReady)
        {
            if (_settingsFailed) yield break; // the login went no further
            yield return null;
        }
        RegisterUserSocketEvent();
        FetchUserInitData(string.IsNullOrEmpty(userId) ? gameAccountManager.currentUser?.userId ?? "" : userId);
        if (_tutorial != null && _tutorial.BeginOnLoginScreen(() =>
            {
                ShowAnnouncement();
                ShowUserPanel();
            }))
        {
            _stage.Value = LoginStage.Tutorial;
            yield break;
        }
        _stage.Value = LoginStage.Entered;
        yield return PageOutAndLoad();
    }

    void RegisterUserSocketEvent()
    {
        if (nodeSocket.eventRegistered) return;
        _steps.RegisterAll();
        nodeSocket.eventRegistered = true;
    }

    void FetchUserInitData(string userId) => _steps.FetchAll(userId, nodeSocket, _pending);

    IEnumerator PageOutAndLoad()
    {
        if (PageOut != null) yield return PageOut(LoadMainScene);
        else LoadMainScene();
    }

    void LoadMainScene()
    {
        if (_loop.Scenes.Has(MainScene)) _loop.Scenes.LoadAsync(MainScene);
        else Logger.Error($"no scene named {MainScene}");
    }

    // ---------------- plumbing ----------------

    void Run(IEnumerator body)
    {
        if (_disposed) return;
        _routines.RemoveAll(r => r.IsDone);
        _routines.Add(_loop.Routines.Start(body));
    }

    static void Replace(ref IDisposable? slot, IDisposable subscription)
    {
        var old = slot;
        slot = subscription;
        if (!ReferenceEquals(old, subscription)) old?.Dispose();
    }

    /// <summary>Ends the screen's routines and subscriptions; the login-user subscription stays (it clears later reconnect flags).</summary>
    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        foreach (var r in _routines) r.Stop();
        _routines.Clear();
        _subscriptions.Dispose();
        _platformLogin?.Dispose();
        _accountLogin?.Dispose();
        _assetCheck?.Dispose();
        _settingsFetch?.Dispose();
        _userLoginHold?.Dispose();
    }
}

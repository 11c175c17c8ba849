using System.Text.Json;
using Engine.Storage;
using Game.Core;
using Game.Net.Login;
using Game.Net.Records;
using R3;

namespace Game.Net;

/// <summary>Why an account login failed, as the player is told.</summary>
public enum AccountLoginFault
{
    /// <summary>The login server said no (401, 403): the account was not accepted.</summary>
    Refused,
    /// <summary>The login server answered with another error status.</summary>
    ServerError,
    /// <summary>No answer: no connection, or none in time.</summary>
    NoAnswer,
    /// <summary>An answer without an account in it.</summary>
    Unreadable,
}

/// <summary>The account login failed; the message never holds a token.</summary>
public sealed class AccountLoginException(string message, AccountLoginFault fault = AccountLoginFault.Unreadable) : Exception(message)
{
    public AccountLoginFault Fault { get; } = fault;
}

/// <summary>The reply of the player's own profile edits: whether the server took the change.</summary>
public class UserProfileResult
{
    public bool result { get; set; }
}

/// <summary>An edit of the player's own profile that did not go through: the server's refusal or time-out, or a reply whose result was false.</summary>
public readonly record struct ProfileEditRefusal(string EventName, RequestResult Request)
{
    /// <summary>The server answered with result false (the edit's own alert), rather than an "error" or nothing.</summary>
    public bool AnsweredFalse => Request.IsReplied;
}

/// <summary>
/// Who the player is: the account of the account login (with its token), the chosen server, the user and
/// the user's full profile, and the unlocked gadgets. Logs the account in over HTTP and the user over the
/// socket, keeps the profile current from pushes, sends the player's own profile edits and keeps the
/// two "seen" lists of new-item markers.
/// </summary>
public sealed class GameAccountManager : Game.Ui.Common.IUserAccount
{
    public const string PPKey_IconSeenList = "PlayerIconSeenList";
    public const string PPKey_IconBorderSeenList = "PlayerIconBorderSeenList";
    public const string UpdateNameEvent = "UserProfile:UpdateName", UpdateDescriptionEvent = "UserProfile:UpdateDescription",
        UpdateIconEvent = "UserProfile:UpdateIcon", UpdateIconBorderEvent = "UserProfile:UpdateIconBorder", UpdateLeaderIdEvent = "UserProfile:UpdateLeaderId";
    static readonly string[] EditEvents = [UpdateNameEvent, UpdateDescriptionEvent, UpdateIconEvent, UpdateIconBorderEvent, UpdateLeaderIdEvent];

    readonly NodeSocket nodeSocket;
    readonly ServerSettingManager serverSettingManager;
    readonly PlayerPrefsManager playerPrefsManager;
    readonly IWebClient _web;
    readonly PreferenceStore _preferences;
    readonly GameTime? _gameTime;
    readonly PendingRequests? _pending;
    // The edits waiting for their answer, oldest first per event.
    readonly List<PendingEdit> _edits = new();

    Subject<LoginInfo> _onLoginSuccess = new();
    readonly Subject<User> _onLoginedUser = new();
    readonly Subject<string> _onServerChanged = new();
    readonly Subject<UserProfile> _onUserProfileUpdated = new();
    readonly Subject<bool> _onIconSeenListUpdate = new();
    readonly Subject<bool> _onIconBorderSeenListUpdate = new();
    readonly Subject<ProfileEditRefusal> _onProfileEditRefused = new();

    public GameAccountManager(NodeSocket nodeSocket, ServerSettingManager serverSettingManager, PlayerPrefsManager playerPrefsManager, IWebClient web, PreferenceStore preferences,
        PendingRequests pending)
        : this(nodeSocket, serverSettingManager, playerPrefsManager, web, preferences, null, pending) { }

    internal GameAccountManager(NodeSocket nodeSocket, ServerSettingManager serverSettingManager, PlayerPrefsManager playerPrefsManager, IWebClient web, PreferenceStore preferences, GameTime? gameTime,
        PendingRequests? pending = null)
    {
        _pending = pending;
        this.nodeSocket = nodeSocket;
        this.serverSettingManager = serverSettingManager;
        this.playerPrefsManager = playerPrefsManager;
        _web = web;
        _preferences = preferences;
        _gameTime = gameTime;
    }

    /// <summary>The last successful account login; null until then.</summary>
    public LoginInfo? loginInfo { get; private set; }
    public Account? currentAccount { get; private set; }
    public User? currentUser { get; private set; }
    public UserProfile? currentUserProfile { get; private set; }
    /// <summary>The prefix of the game server chosen at login.</summary>
    public string ServerPrefix { get; set; } = "";
    public UserGadget userGadget { get; private set; } = new();

    /// <summary>Fires once per account login; a fresh stream for every HTTP login.</summary>
    public Observable<LoginInfo> OnLoginSuccess => _onLoginSuccess;
    public Observable<User> OnLoginedUser => _onLoginedUser;
    public Observable<string> OnServerChanged => _onServerChanged;
    public Observable<UserProfile> OnUserProfileUpdated => _onUserProfileUpdated;
    public Observable<bool> onIconSeenListUpdate => _onIconSeenListUpdate;
    public Observable<bool> onIconBorderSeenListUpdate => _onIconBorderSeenListUpdate;
    /// <summary>An own profile edit that did not go through; a local change it made is already put back (and published).</summary>
    public Observable<ProfileEditRefusal> OnProfileEditRefused => _onProfileEditRefused;

    /// <summary>Registers the account handlers on the connection; the socket calls it once, on its first connect.</summary>
    public void Register(NodeSocket client)
    {
        client.RegisterRaw("Account:LoginSuccess", payload => HandleAccountLoginSuccess(payload));
        client.SubscribeResponseFor<UserWithProfile>(NodeSocket.UserLoginEvent).Subscribe(HandleUserLoginSucess);
        client.SubscribeResponseFor<UserProfile>("UserProfileUpdate").Subscribe(HandleUserProfileUpdate);
        client.SubscribeResponseFor<UserGadget>("UserProfile:GetGadgetInfo").Subscribe(HandleGadgetUpdates);
        foreach (var name in EditEvents)
            client.SubscribeResponseFor<UserProfileResult>(name).Subscribe(r => { if (r != null) OnEditAnswered(name, r.result); });
    }

    // ---------------- account login over HTTP ----------------

    /// <summary>The account login with the platform SDK's user id and access token.</summary>
    public Observable<LoginInfo> LoginAccountByPlatform(string userId, string token) =>
        HttpLogin(_web.Get(PlatformLoginUrl(userId, token)), platformLog: false);

    /// <summary>As <see cref="LoginAccountByPlatform"/>; failures go to the always-written log.</summary>
    public Observable<LoginInfo> LoginPlatform(string loginId, string token) =>
        HttpLogin(_web.Get(PlatformLoginUrl(loginId, token)), platformLog: true);

    /// <summary>The login with an id and a password (the developer harness).</summary>
    public Observable<LoginInfo> LoginAccount(string loginId, string password) =>
        HttpLogin(_web.PostForm(APIPath.API_MAIN_DOMAIN + APIPath.LoginGameAccount,
            [new("loginId", loginId), new("password", password)]), platformLog: false);

    static string PlatformLoginUrl(string userId, string token) =>
        APIPath.API_MAIN_DOMAIN + APIPath.LoginGameAccountByPlatform +
        "?userId=" + Uri.EscapeDataString(userId ?? "") + "&accessToken=" + Uri.EscapeDataString(token ?? "");

    Observable<LoginInfo> HttpLogin(WebResponse request, bool platformLog)
    {
        var subject = _onLoginSuccess = new Subject<LoginInfo>();
        request.AsObservable().Subscribe(r =>
        {
            if (r.Succeeded)
            {
                if (HandleAccountLoginSuccess(r.Text)) subject.OnCompleted();
                else subject.OnCompleted(Result.Failure(new AccountLoginException("Login info not found.")));
                return;
            }
            var error = r.Error ?? "account login failed";
            var fault = r.Outcome != WebOutcome.HttpError ? AccountLoginFault.NoAnswer
                : r.StatusCode is 401 or 403 ? AccountLoginFault.Refused : AccountLoginFault.ServerError;
            var failure = new AccountLoginException(error, fault);
            if (platformLog) Logger.LogException(failure);
            else Logger.Warning($"account login failed ({fault}): {error}");
            subject.OnCompleted(Result.Failure(failure));
        });
        return subject;
    }

    /// <summary>Takes a login answer (HTTP body or the "Account:LoginSuccess" push); false when it holds no account.</summary>
    public bool HandleAccountLoginSuccess(string payload)
    {
        if (!WireJson.TryDecode<LoginInfo>(payload, out var info, out _) || info?.account == null)
        {
            Logger.Error("account login answer without an account");
            return false;
        }
        Logger.Debug("account login succeeded: " + info.account.id);
        loginInfo = info;
        currentAccount = info.account;
        ServerPrefix = string.IsNullOrEmpty(info.account.lastLoginServer)
            ? serverSettingManager.GetLatestServerPrefix()
            : info.account.lastLoginServer;
        _onLoginSuccess.OnNext(info);
        return true;
    }

    // ---------------- user login over the socket ----------------

    /// <summary>Sends the user login; the logged-in user arrives on <see cref="OnLoginedUser"/>.</summary>
    public Observable<User> LoginUser()
    {
        var account = loginInfo?.account;
        if (account == null || string.IsNullOrEmpty(account.token))
        {
            Logger.Error("Login info/token not found.");
            return OnLoginedUser;
        }
        var device = DeviceUtil.GetDeviceInfo(_preferences);
        nodeSocket.EmitData(NodeSocket.UserLoginEvent,
            new LoginUserData(ServerPrefix, account.token, account.id, device.deviceId, device.deviceType, device.platform));
        return OnLoginedUser;
    }

    /// <summary>Takes the user login reply; one without a user id logs nobody in (the login screen takes it as a failed login).</summary>
    public void HandleUserLoginSucess(UserWithProfile? user)
    {
        if (user == null || string.IsNullOrEmpty(user.userId))
        {
            Logger.Error("the user login reply holds no user");
            return;
        }
        Logger.Debug("Login user as : " + user.userId + " prefix: " + user.serverPrefix + " name: " + user.name);
        currentUser = user.AsUser();
        currentUserProfile = user.profile;
        (_gameTime ?? GameTime.Instance).lastLoginTime = user.lastLoginTime;
        _onLoginedUser.OnNext(user.AsUser());
    }

    public void HandleUserProfileUpdate(UserProfile? userProfile)
    {
        // A push without a profile would leave the screens with nothing to show: the last profile stays.
        if (userProfile == null)
        {
            Logger.Warning("UserProfileUpdate without a profile; ignored");
            return;
        }
        currentUserProfile = userProfile;
        _onUserProfileUpdated.OnNext(userProfile);
    }

    public void HandleGadgetUpdates(UserGadget? gadget)
    {
        if (gadget != null) userGadget = gadget;
    }

    public void ChangeServer(string prefix)
    {
        ServerPrefix = prefix;
        _onServerChanged.OnNext(prefix);
    }

    public void FetchGadget() => nodeSocket.EmitAction("UserProfile:GetGadgetInfo", "", true);

    // ---------------- the player's own profile edits ----------------

    /// <summary>Sends the new name; the profile takes it from the server's "UserProfileUpdate", so a refused name never shows.</summary>
    public void UpdateName(string name) => Edit(UpdateNameEvent, "name", name, null);
    public void UpdateDescription(string desc) => Edit(UpdateDescriptionEvent, "description", desc, Change(p => p.description, (p, v) => p.description = v, desc));
    public void UpdateIcon(int iconId) => Edit(UpdateIconEvent, "iconId", iconId, Change(p => p.icon, (p, v) => p.icon = v, iconId));
    public void UpdateIconBorder(int borderId) => Edit(UpdateIconBorderEvent, "borderId", borderId, Change(p => p.iconBorder, (p, v) => p.iconBorder = v, borderId));
    public void UpdateLeaderId(string leaderId) => Edit(UpdateLeaderIdEvent, "leaderId", leaderId, Change(p => p.leaderId, (p, v) => p.leaderId = v, leaderId));

    sealed class PendingEdit
    {
        public required string EventName;
        public Func<bool>? Revert;
        public IDisposable? Hold;
    }

    /// <summary>Applies a value to the held profile now; the returned action puts the earlier one back while the profile still shows this one.</summary>
    Func<bool>? Change<T>(Func<UserProfile, T> get, Action<UserProfile, T> set, T value)
    {
        if (currentUserProfile is not { } profile) return null;
        var before = get(profile);
        set(profile, value);
        _onUserProfileUpdated.OnNext(profile);
        return () =>
        {
            if (!ReferenceEquals(currentUserProfile, profile) || !EqualityComparer<T>.Default.Equals(get(profile), value)) return false;
            set(profile, before);
            return true;
        };
    }

    // Shown at once; a refusal (a false result, an "error", no answer in time) puts the earlier value back.
    void Edit(string eventName, string key, object value, Func<bool>? revert)
    {
        var edit = new PendingEdit { EventName = eventName, Revert = revert };
        _edits.Add(edit);
        // Joint: a screen waiting on the same request (the tutorial's name popup) keeps its own release.
        edit.Hold = _pending?.Wait(eventName, r => { if (!r.IsReplied) Refused(edit, r); }, joint: true);
        Send(eventName, key, value);
    }

    void OnEditAnswered(string eventName, bool accepted)
    {
        var edit = _edits.Find(e => e.EventName == eventName);
        if (edit == null) return;
        if (accepted) Drop(edit);
        else Refused(edit, new RequestResult(eventName, RequestOutcome.Replied, null));
    }

    void Refused(PendingEdit edit, RequestResult result)
    {
        if (!_edits.Contains(edit)) return;
        Drop(edit);
        if (edit.Revert?.Invoke() == true && currentUserProfile is { } profile) _onUserProfileUpdated.OnNext(profile);
        _onProfileEditRefused.OnNext(new ProfileEditRefusal(edit.EventName, result));
    }

    void Drop(PendingEdit edit)
    {
        _edits.Remove(edit);
        edit.Hold?.Dispose();
    }

    void Send(string eventName, string key, object value) =>
        nodeSocket.EmitAction(eventName, JsonSerializer.Serialize(new Dictionary<string, object> { [key] = value }, WireJson.Options), false);

    // ---------------- seen lists ----------------

    public void SaveSeenIcon(string id) => SaveSeen(PPKey_IconSeenList, id, _onIconSeenListUpdate);
    public void SaveSeenIconBorder(string id) => SaveSeen(PPKey_IconBorderSeenList, id, _onIconBorderSeenListUpdate);
    public List<string> LoadIconSeenList() => LoadSeen(PPKey_IconSeenList);
    public List<string> LoadIconBorderSeenList() => LoadSeen(PPKey_IconBorderSeenList);

    void SaveSeen(string key, string id, Subject<bool> updated)
    {
        var list = LoadSeen(key);
        if (!list.Contains(id)) list.Add(id);
        playerPrefsManager.SaveString(true, key, string.Join(",", list));
        updated.OnNext(true);
    }

    List<string> LoadSeen(string key) => [.. playerPrefsManager.LoadString(key, "").Split(',')];

    /// <summary>A shallow copy of the profile's own fields (references shared).</summary>
    public UserProfile? CloneUserProfile()
    {
        var p = currentUserProfile;
        if (p == null) return null;
        return new UserProfile
        {
            userId = p.userId, level = p.level, vipLevel = p.vipLevel, chapter = p.chapter, battleIndex = p.battleIndex,
            HChapter = p.HChapter, HBattleIndex = p.HBattleIndex, name = p.name, description = p.description, power = p.power,
            icon = p.icon, iconBorder = p.iconBorder, titleLevel = p.titleLevel, leaderId = p.leaderId, joinGuild = p.joinGuild,
            id = p.id, user = p.user, gems = p.gems, gold = p.gold, exp = p.exp, realMoney = p.realMoney, vipExp = p.vipExp,
            pvpCoin = p.pvpCoin, ap = p.ap, apRecoveryTime = p.apRecoveryTime,
        };
    }
}

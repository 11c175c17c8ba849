using System.Collections;
using System.Globalization;
using Engine.Core;
using Game.Core;
using Game.Core.Installers;
using Game.Core.MainPage;
using Game.Data.Economy;
using Game.Data.Modes;
using Game.Net;
using Game.Ui;
using Game.Ui.Common;
using R3;

namespace Game.Screens.Home;

/// <summary>
/// Once per daily period: a popup key holds the time it was last shown (ISO 8601 UTC), and the popup
/// is offered again once a daily reset (21:00 UTC) has passed since then. A missing or unreadable
/// value offers it.
/// </summary>
public sealed class DailyPopupGate(PlayerPrefsManager playerPrefsManager, GameTime? gameTime = null)
{
    GameTime Time => gameTime ?? GameTime.Instance;

    public bool CheckBannerDisplay(string key)
    {
        var stored = playerPrefsManager.LoadString(key, "");
        if (string.IsNullOrWhiteSpace(stored)) return true;
        if (!DateTime.TryParseExact(stored, "O", CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind, out var shown)) return true;
        shown = shown.Kind == DateTimeKind.Unspecified ? DateTime.SpecifyKind(shown, DateTimeKind.Utc) : shown.ToUniversalTime();
        var now = Time.ServerTime;
        // The last reset not after now: the first one after now, a day earlier.
        var lastReset = Time.DailyResetTimeOf(now).AddDays(-1);
        return lastReset > shown;
    }

    /// <summary>Stores the showing time.</summary>
    public void MarkShown(string key) =>
        playerPrefsManager.SaveString(true, key, Time.ServerTime.ToUniversalTime().ToString("O", CultureInfo.InvariantCulture));
}

/// <summary>The chain's flags: set when the client starts, cleared for the rest of the run once a popup is shown or passed.</summary>
public sealed class EventPopupFlags
{
    public bool isShowLoginRewardPopup = true;
    public bool isShowLocalArenaEventPopup = true;
    public bool isShowEventSkinPopup = true;
    public bool isShowSevenDaysLoginPopup = true;
    public bool isShowTopupPopup = true;

    /// <summary>The flags of this run of the client.</summary>
    public static EventPopupFlags Process { get; set; } = new();
}

/// <summary>
/// The home page's daily popups, one after the other: monthly login reward, three-day arena event, skin
/// event, seven-day check-in, top-up event, then the triggered packages. Each at most once a daily period
/// and once a run; a popup whose event is not running, or that goes away without closing, is passed, so the
/// chain never waits for nothing.
/// </summary>
public sealed class EventPopupChain
{
    public const string LoginRewardKey = "LoginRewardShowTime";
    public const string LocalArenaEventKey = "LocalArenaEventShowTime";
    public const string EventSkinKey = "EventSkinShowTime";
    public const string SevenDaysLoginKey = "SevenDaysLoginShowTime";
    public const string EventTopupKey = "EventTopupShowTime";
    public const float StartDelay = 0.5f;

    readonly ScreenOpener _screens;
    readonly DailyPopupGate _gate;
    readonly GameAccountManager gameAccountManager;
    readonly LocalArenaManager? localArenaManager;
    readonly UserSkinEventManager? userSkinEventManager;
    readonly ISevenDayCheckIn? checkInRewardManager;
    readonly PaymentEventRewardManager? paymentEventRewardManager;
    readonly ITriggerPackages? userPackageManager;
    readonly GameTime? _gameTime;

    public EventPopupChain(ScreenOpener screens, DailyPopupGate gate, GameAccountManager gameAccountManager,
        LocalArenaManager? localArenaManager = null, UserSkinEventManager? userSkinEventManager = null, ISevenDayCheckIn? checkInRewardManager = null,
        PaymentEventRewardManager? paymentEventRewardManager = null, ITriggerPackages? userPackageManager = null, GameTime? gameTime = null)
    {
        _screens = screens;
        _gate = gate;
        this.gameAccountManager = gameAccountManager;
        this.localArenaManager = localArenaManager;
        this.userSkinEventManager = userSkinEventManager;
        this.checkInRewardManager = checkInRewardManager;
        this.paymentEventRewardManager = paymentEventRewardManager;
        this.userPackageManager = userPackageManager;
        _gameTime = gameTime;
    }

    public EventPopupFlags Flags { get; set; } = EventPopupFlags.Process;

    DateTime Now => (_gameTime ?? GameTime.Instance).ServerTime;

    /// <summary>The chain, as a step routine of the home page (it stops with the page).</summary>
    public IEnumerator ShowEventPopup()
    {
        yield return new WaitForSeconds(StartDelay);
        ShowLoginRewardPopup();
        yield return new WaitWhile(() => Flags.isShowLoginRewardPopup);
        ShowLocalArenaEventPopup();
        yield return new WaitWhile(() => Flags.isShowLocalArenaEventPopup);
        if (Flags.isShowEventSkinPopup && userSkinEventManager?.userRecord.CurrentValue is { } skin && Now <= skin.expiryTime)
        {
            ShowEventSkinPopup();
            yield return new WaitWhile(() => Flags.isShowEventSkinPopup);
        }
        if (Flags.isShowSevenDaysLoginPopup && checkInRewardManager is { } checkIn && Now <= checkIn.EventEndTime)
        {
            ShowSevenDaysLoginPopup();
            yield return new WaitWhile(() => Flags.isShowSevenDaysLoginPopup);
        }
        if (Flags.isShowTopupPopup)
        {
            ShowEventTopupPopup();
            yield return new WaitWhile(() => Flags.isShowTopupPopup);
        }
        if (userPackageManager != null) yield return userPackageManager.ShowTriggerPackagePopup();
    }

    public void ShowLoginRewardPopup() => ShowOne(LoginRewardKey, InjectedObjectID.LoginRewardPopup,
        () => Flags.isShowLoginRewardPopup, () => Flags.isShowLoginRewardPopup = false, null, Setup);

    public void ShowLocalArenaEventPopup() => ShowOne(LocalArenaEventKey, InjectedObjectID.LocalArenaEventPopup,
        () => Flags.isShowLocalArenaEventPopup, () => Flags.isShowLocalArenaEventPopup = false,
        () => localArenaManager?.threeDayArenaRecord.CurrentValue?.eventRecord is { } e && Now <= e.endTime, Setup);

    public void ShowEventSkinPopup() => ShowOne(EventSkinKey, InjectedObjectID.EventSkinPopup,
        () => Flags.isShowEventSkinPopup, () => Flags.isShowEventSkinPopup = false, null, Setup);

    public void ShowSevenDaysLoginPopup() => ShowOne(SevenDaysLoginKey, InjectedObjectID.SevenDaysLoginPopup,
        () => Flags.isShowSevenDaysLoginPopup, () => Flags.isShowSevenDaysLoginPopup = false, null,
        node => ScreenSetup.Call<ISevenDaysLoginPopup>(node, p => p.SetData()));

    public void ShowEventTopupPopup() => ShowOne(EventTopupKey, InjectedObjectID.TopupPopup,
        () => Flags.isShowTopupPopup, () => Flags.isShowTopupPopup = false,
        () => paymentEventRewardManager?.GetNowEvent() != null, Setup);

    static void Setup(Node node) => ScreenSetup.Call<IRedirectSetup>(node, p => p.Setup());

    void ShowOne(string key, string templateId, Func<bool> flag, Action clear, Func<bool>? condition, Action<Node> setup)
    {
        if (!_gate.CheckBannerDisplay(key))
        {
            clear();
            return;
        }
        if (!flag()) return;
        if (condition != null && !condition())
        {
            clear();
            return;
        }
        var popup = _screens.OpenPopup(templateId);
        if (popup == null)
        {
            clear();
            return;
        }
        popup.onCloseDelegate += () => clear();
        // Gone without closing (a scene change, an error): the chain goes on all the same.
        popup.Disposables.Add(Disposable.Create(clear));
        setup(popup.Node);
        _gate.MarkShown(key);
    }
}

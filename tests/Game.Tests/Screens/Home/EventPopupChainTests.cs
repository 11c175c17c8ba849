/*
 * Drives the chain of daily popups on a fake clock and checks which of them open, in what order,
 * and when the chain moves on. A chain test builds a host, sets the events' end times, makes the
 * chain and its gate, then starts ShowEventPopup as a routine and runs simulated seconds. The host
 * comes first because the managers and the saved preferences are taken from it. ChainPopup takes
 * the place of the real popups and logs its set-up calls in a static list. The last tests leave
 * the chain out and ask DailyPopupGate alone whether a popup may show again.
 */
using Engine.Core;
using Game.Core;
using Game.Core.Installers;
using Game.Core.MainPage;
using Game.Data.Economy;
using Game.Data.Modes;
using Game.Net;
using Game.Net.Records;
using Game.Screens.Home;
using Game.Tests.TestHost;
using Game.Ui;
using Game.Ui.Common;
using Microsoft.Extensions.Time.Testing;

namespace Game.Tests.Screens.Home;

/// <summary>A popup of the daily chain that says which set-up it got.</summary>
public sealed class ChainPopup(IServiceProvider sp) : PopupContainer(sp), IRedirectSetup, ISevenDaysLoginPopup
{
    /// <summary>
    /// Static because the host creates the popups and a test holds no reference to them. Entries
    /// stay in call order, so one comparison checks both the order and the kind of set-up.
    /// </summary>
    public static readonly List<string> Calls = new();
    public void Setup() => Calls.Add(Node.Name + ".Setup");
    public void SetData() => Calls.Add(Node.Name + ".SetData");
}

/// <summary>The daily check on a fake clock, and the chain's order, waits and skips.</summary>
[Collection(Game.Tests.Core.CoreStatics.Name)]
public sealed class EventPopupChainTests : IDisposable
{
    /// <summary>
    /// Midnight at the start of the test day. The clock begins at 10:00, eleven hours before the
    /// daily reset at 21:00.
    /// </summary>
    static readonly DateTime D = new(2025, 3, 10, 0, 0, 0, DateTimeKind.Utc);

    readonly FakeTimeProvider _clock = new(new DateTimeOffset(D.AddHours(10)));
    readonly GameTime _time;
    readonly FakeSevenDays _sevenDays = new();
    readonly CountingTriggerPackages _packages = new();
    ScreenHost? _host;

    public EventPopupChainTests()
    {
        _time = new GameTime(_clock);
        // xUnit makes a new instance of the class for each test case, so clearing here keeps one
        // case's calls out of the next.
        ChainPopup.Calls.Clear();
    }

    public void Dispose() => _host?.Dispose();

    /// <summary>
    /// The order is part of the expectation: the first test walks this array and requires the
    /// popups to open in just this sequence.
    /// </summary>
    static readonly string[] Popups =
        [InjectedObjectID.LoginRewardPopup, InjectedObjectID.LocalArenaEventPopup, InjectedObjectID.EventSkinPopup, InjectedObjectID.SevenDaysLoginPopup, InjectedObjectID.TopupPopup];

    ScreenHost Host(params string[] built) => Host(true, built);

    /// <summary>A host with the chain's popups that are built; <paramref name="topUp"/> says whether a top-up event runs (its table has a step).</summary>
    ScreenHost Host(bool topUp, params string[] built)
    {
        _host = new ScreenHost(o =>
        {
            // An id that is not in built gets no popup, which is how a test covers a screen the
            // chain cannot open. Naming the node after its id lets the log and OpenPopup be
            // compared with the ids.
            foreach (var id in built) o.Popup<ChainPopup>(id, (_, node) => node.Name = id);
            o.SettingsFiles["/ConfigData/PaymentEventRewardSetting.json"] =
                topUp ? """[{"id":"T1","eventName":"topup","step":1,"day":1,"amount":60,"duration":7}]""" : "[]";
        });
        _host.Settings<Game.Settings.PaymentEventRewardSettingManager>();
        _host.ConnectSocket();
        // Done before SkinEvent delivers a reply, since the skin record reaches its manager over
        // the wire and is not assigned directly like the arena record.
        _host.Get<UserSkinEventManager>().Register();
        return _host;
    }

    /// <summary>The skin event's record, as its reply brings it (none: no reply).</summary>
    void SkinEvent(ScreenHost host, DateTime? expiry)
    {
        if (expiry == null) return;
        host.Wire.Receive(UserSkinEventManager.GetUserData, Game.Tests.Net.NetHost.Envelope(new { userRecord = new { expiryTime = expiry } }, name: UserSkinEventManager.GetUserData));
        // A frame runs so that the reply is handled before the chain looks at the record.
        host.RunFrames(1);
    }

    (EventPopupChain chain, DailyPopupGate gate) Chain(ScreenHost host)
    {
        var prefs = host.Get<PlayerPrefsManager>();
        // The gate shares the host's preferences and the fake clock, and is returned with the
        // chain so that a test can mark a key beforehand or query it afterwards.
        var gate = new DailyPopupGate(prefs, _time);
        var chain = new EventPopupChain(new ScreenOpener(host.Services, host.UIManager), gate, host.Get<GameAccountManager>(),
            host.Get<LocalArenaManager>(), host.Get<UserSkinEventManager>(), _sevenDays, host.Get<PaymentEventRewardManager>(), _packages, _time)
        { Flags = new EventPopupFlags() };
        return (chain, gate);
    }

    /// <summary>
    /// Puts the three end times days after the clock's 10 March 10:00: 12, 15 and 16 March. The
    /// top-up event is not set here, as it depends on the settings given to Host.
    /// </summary>
    void AllRunning(ScreenHost host)
    {
        host.Get<LocalArenaManager>().threeDayArenaRecord.Value = new ThreeDayArenaRecord { eventRecord = new EventRecord { endTime = D.AddDays(2) } };
        SkinEvent(host, D.AddDays(5));
        _sevenDays.EventEndTime = D.AddDays(6);
    }

    /// <summary>
    /// The name of the first popup that is not closing, or null when there is none. The pattern
    /// also skips canvas children without a ChainPopup.
    /// </summary>
    string? OpenPopup(ScreenHost host) =>
        host.UIManager.popupCanvas.Children.Select(c => c.GetComponent<ChainPopup>()).FirstOrDefault(p => p is { IsClosing: false })?.Node.Name;

    void CloseOpen(ScreenHost host)
    {
        // First throws when nothing is open, so a chain that stalled fails here. The 0.3 seconds
        // afterwards cover the closing and the opening of the next popup.
        host.UIManager.popupCanvas.Children.Select(c => c.GetComponent<ChainPopup>()).First(p => p is { IsClosing: false })!.OnClose();
        host.RunSeconds(0.3f);
    }

    [Fact]
    public void On_a_first_start_each_running_event_opens_once_in_order_and_the_next_waits_for_the_close()
    {
        var host = Host(Popups);
        AllRunning(host);
        var (chain, gate) = Chain(host);
        var routine = host.UIManager.StartRoutine(chain.ShowEventPopup());
        host.RunSeconds(0.7f);
        foreach (var id in Popups)
        {
            Assert.Equal(id, OpenPopup(host));
            // Two seconds is far longer than the 0.3 that follow a close, so a chain that moved on
            // by time would be caught.
            host.RunSeconds(2f);
            Assert.Equal(id, OpenPopup(host)); // still waiting for the player
            CloseOpen(host);
        }
        host.RunFrames(3);
        Assert.True(routine.IsDone);
        Assert.Equal(1, _packages.Runs);
        // The seven-day popup is filled through SetData and the others through Setup. The exact
        // list also rules out a second set-up of the same popup.
        Assert.Equal(Popups.Select(p => p + (p == InjectedObjectID.SevenDaysLoginPopup ? ".SetData" : ".Setup")), ChainPopup.Calls);
        Assert.All([EventPopupChain.LoginRewardKey, EventPopupChain.EventTopupKey], k => Assert.False(gate.CheckBannerDisplay(k)));

        // Shown again the same day: every flag is down, only the triggered packages run.
        var again = host.UIManager.StartRoutine(chain.ShowEventPopup());
        host.RunSeconds(0.7f);
        Assert.True(again.IsDone);
        Assert.Null(OpenPopup(host));
        // The count goes from 1 to 2 because the packages run at the end of each pass, even one
        // that opens no popup.
        Assert.Equal(2, _packages.Runs);
    }

    [Fact]
    public void Ended_events_missing_top_up_and_unbuilt_screens_are_passed_without_waiting()
    {
        // The login reward shown today; the arena event ended; no top-up step; no skin event record.
        var host = Host(false, InjectedObjectID.SevenDaysLoginPopup, InjectedObjectID.TopupPopup);
        host.Get<LocalArenaManager>().threeDayArenaRecord.Value = new ThreeDayArenaRecord { eventRecord = new EventRecord { endTime = D.AddHours(-1) } };
        _sevenDays.EventEndTime = D.AddHours(10).AddSeconds(-1); // ended a second ago (an account made 8 days and 1 s ago)
        var (chain, gate) = Chain(host);
        gate.MarkShown(EventPopupChain.LoginRewardKey);
        var routine = host.UIManager.StartRoutine(chain.ShowEventPopup());
        // The same 0.7 seconds that bring up the first popup elsewhere are enough for the whole
        // chain here, so a passed event costs no wait for a close.
        host.RunSeconds(0.7f);
        Assert.True(routine.IsDone);
        Assert.Empty(ChainPopup.Calls);
        Assert.Equal(1, _packages.Runs);
        // A false flag means the event was checked and turned down; a flag still true means the
        // chain passed the event without that check.
        Assert.False(chain.Flags.isShowLoginRewardPopup);   // shown today
        Assert.False(chain.Flags.isShowLocalArenaEventPopup); // ended
        Assert.True(chain.Flags.isShowEventSkinPopup);        // not asked: no record
        Assert.True(chain.Flags.isShowSevenDaysLoginPopup);   // past its end: not asked
        Assert.False(chain.Flags.isShowTopupPopup);           // no event running
    }

    [Fact]
    public void A_popup_gone_without_closing_lets_the_chain_go_on()
    {
        var host = Host(Popups);
        AllRunning(host);
        var (chain, _) = Chain(host);
        host.UIManager.StartRoutine(chain.ShowEventPopup());
        host.RunSeconds(0.7f);
        // Destroying the node bypasses OnClose, so the chain has to notice that the popup is gone
        // rather than wait for a close that never comes.
        host.UIManager.popupCanvas.Children.First(c => c.Name == InjectedObjectID.LoginRewardPopup).Destroy();
        host.RunSeconds(0.3f);
        Assert.Equal(InjectedObjectID.LocalArenaEventPopup, OpenPopup(host));
    }

    /// <summary>
    /// What counts is whether a 21:00 reset lies between the showing and now, not whether 24 hours
    /// have passed. Shown at 22:00 on 10 March, the next reset is 45 hours after that day's
    /// midnight, so 44.5 is too early and 45.01 is enough. A missing or unreadable time counts as
    /// never shown.
    /// </summary>
    [Theory]
    [InlineData(null, 20.98, true)]
    [InlineData("not a time", 20.98, true)]
    [InlineData("2025-03-10T10:00:00.0000000Z", 20.98, false)]
    [InlineData("2025-03-10T10:00:00.0000000Z", 21.01, true)]   // a reset has passed since it showed
    [InlineData("2025-03-10T22:00:00.0000000Z", 44.5, false)]   // the next morning, before that day's reset
    [InlineData("2025-03-10T22:00:00.0000000Z", 45.01, true)]
    [InlineData("2025-03-10T20:59:59.0000000Z", 21.0, true)]    // exactly at the reset
    public void A_popup_is_offered_again_once_a_daily_reset_passed_since_it_showed(string? stored, double hoursAfterMidnight, bool offered)
    {
        var host = Host();
        var prefs = host.Get<PlayerPrefsManager>();
        if (stored != null) prefs.SaveString(true, "K", stored);
        // FakeTimeProvider refuses to go back in time, so the hours given must not fall before the
        // 10:00 start.
        _clock.SetUtcNow(new DateTimeOffset(D.AddHours(hoursAfterMidnight)));
        Assert.Equal(offered, new DailyPopupGate(prefs, _time).CheckBannerDisplay("K"));
    }

    [Fact]
    public void The_showing_time_is_stored_as_invariant_UTC()
    {
        var host = Host();
        var prefs = host.Get<PlayerPrefsManager>();
        var gate = new DailyPopupGate(prefs, _time);
        gate.MarkShown("K");
        // Seven decimals and the Z are the form the stored values of the test above use. The query
        // after it proves that the gate can read back what it wrote.
        Assert.Equal("2025-03-10T10:00:00.0000000Z", prefs.LoadString("K", ""));
        Assert.False(gate.CheckBannerDisplay("K"));
    }
}

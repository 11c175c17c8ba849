/*
 * Tests how the top-up event manager turns payment totals, step dates and claimed days into what
 * the player may buy or claim. ProfileOf sends a profile built from Event and Step, and the tests
 * query the manager with rows from the setting table. Dates are judged by server time, which is
 * the host's fake clock corrected by GameTime's timeDiff, so both are moved to reach a given day.
 * A new profile replaces the earlier one, which lets one test walk through several states.
 */
using Game.Data.Economy;
using Game.Settings;
using Game.Tests.Core;
using static Game.Data.Economy.PaymentEventRewardManager;

namespace Game.Tests.Data.Economy;

/// <summary>Top-up states on the server clock: steps reached, reward days opening by date, the advertised step.</summary>
[Collection(CoreStatics.Name)]
public sealed class PaymentEventRewardManagerTests : IDisposable
{
    /// <summary>
    /// Step 1 is the only one with two reward days, needed to tell a day already open from one to
    /// come. The amounts 30, 100 and 300 are the totals at which the steps are reached, and
    /// duration is counted in days.
    /// </summary>
    static readonly Dictionary<string, string> Tables = new()
    {
        ["/ConfigData/PaymentEventRewardSetting.json"] = """
            [{"id":"1-1","eventName":"E","step":1,"day":1,"amount":30,"duration":7},{"id":"1-2","eventName":"E","step":1,"day":2,"amount":30,"duration":7},
             {"id":"2-1","eventName":"E","step":2,"day":1,"amount":100,"duration":3},
             {"id":"3-1","eventName":"E","step":3,"day":1,"amount":300,"duration":3}]
            """,
    };

    readonly EconomyHost _host = EconomyFixtures.Host(Tables);
    readonly PaymentEventRewardManager _events;
    readonly PaymentEventRewardSettingManager _rows;

    public PaymentEventRewardManagerTests()
    {
        _events = _host.Registered<PaymentEventRewardManager>(m => m.Register());
        _rows = _host.Get<PaymentEventRewardSettingManager>();
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Rows are keyed by event name, step and day, so step 1 day 2 is "E_1_2", unlike its id "1-2".
    /// </summary>
    PaymentEventRewardSetting Row(int step, int day) => _rows.GetSetting($"E_{step}_{day}")!;

    /// <summary>
    /// One reached step as the server reports it, with an ISO time and one record per claimed day.
    /// No days given means an empty list, not null.
    /// </summary>
    static object Step(int step, string on, params int[] claimedDays) => new
    {
        step,
        accomplishedOn = on,
        claimedRecords = claimedDays.Select(d => new { eventName = "E", step, day = d }).ToArray(),
    };

    /// <summary>
    /// Profile is the event name brought in from PaymentEventRewardManager by the static using.
    /// </summary>
    void ProfileOf(params object[] events) => _host.Reply(Profile, new { profileData = events });

    static object Event(string name, int total, params object[] steps) => new { eventName = name, totalPaymentAmount = total, stepData = steps };

    /// <summary>
    /// FakeTimeProvider refuses to go back, so the time must not lie before the host's Now.
    /// </summary>
    void At(string iso) => _host.Clock.SetUtcNow(DateTimeOffset.Parse(iso, System.Globalization.CultureInfo.InvariantCulture));

    [Fact]
    public void An_empty_profile_offers_step_one_and_every_row_is_to_buy()
    {
        ProfileOf();
        Assert.Equal(["1-1", "1-2"], _events.GetNowEvent()!.Select(r => r.id));
        Assert.All(_rows.ConfigMap.Values, r => Assert.Equal(claimState.buy, _events.CheckClaim(r)));
        // A step the profile does not hold counts as fully claimed and as expired, so it can offer
        // nothing to claim.
        Assert.True(_events.GetUserAllClamed(2));
        Assert.True(_events.isExpire(2));
        Assert.False(_events.isAnyCanCliam());
    }

    [Fact]
    public void A_reward_day_opens_on_its_date_by_the_server_clock_and_a_day_to_come_reads_claimed()
    {
        // Half an hour after the step was reached, on the same date. Day 1 belongs to 3-3 and is
        // open; day 2 belongs to 3-4.
        At("2025-03-03T20:30:00Z");
        ProfileOf(Event("E", 30, Step(1, "2025-03-03T20:00:00.000Z")));
        Assert.Equal(claimState.canClaim, _events.CheckClaim(Row(1, 1)));
        Assert.Equal(claimState.claimed, _events.CheckClaim(Row(1, 2)));
        Assert.False(_events.CanClaim(Row(1, 2)));
        Assert.True(_events.isAnyCanCliam());
        // timeDiff is in seconds and is subtracted from the device's time: 20:30 plus four hours
        // is 00:30 on 3-4. Day 2 opens although less than five hours have passed since the step
        // was reached, because dates are compared and not elapsed time.
        Game.Core.GameTime.Instance.timeDiff = -4 * 3600; // the server runs four hours ahead of the device: its date is 3-4
        Assert.Equal(claimState.canClaim, _events.CheckClaim(Row(1, 2)));
        ProfileOf(Event("E", 30, Step(1, "2025-03-03T20:00:00.000Z", 1)));
        Assert.Equal(claimState.claimed, _events.CheckClaim(Row(1, 1)));
        Assert.True(_events.isClaimed(Row(1, 1)));
        // The total of 30 is below step 2's 100, so its row is still to buy.
        Assert.Equal(claimState.buy, _events.CheckClaim(Row(2, 1)));
    }

    [Fact]
    public void The_largest_total_counts_and_the_last_event_is_kept_as_the_total()
    {
        // Event F comes last with the smaller total and no steps, so the largest total and the
        // last one differ.
        ProfileOf(Event("E", 100, Step(1, "2025-03-01T00:00:00.000Z", 1, 2), Step(2, "2025-03-02T00:00:00.000Z")), Event("F", 30));
        Assert.Equal((100, 30), (_events.GettotalPaymentAmount(), _events.totalPaymentAmount));
        Assert.True(_events.GetUserPayment(3)); // step 2's amount reached, though step 3's is higher
        // By the same rule step 4 asks for step 3's 300, which a total of 100 does not reach.
        Assert.False(_events.GetUserPayment(4));
        Assert.Equal(["2-1"], _events.GetNowEvent()!.Select(r => r.id)); // step 1 is fully claimed
        Assert.True(_events.isAnyCanCliam()); // by the largest total, not the last event's 30
        // Days 1 and 2 of step 1; step 2 has no claims yet.
        Assert.Equal(2, _events.PaymentClaimedRecords.Count);
        Assert.Equal(new DateTime(2025, 3, 2, 0, 0, 0, DateTimeKind.Utc), _events.GetPaymentTime(2));
    }

    [Fact]
    public void A_fully_claimed_profile_advertises_nothing_a_held_step_never_expires_and_step_data_runs_for_its_duration()
    {
        ProfileOf(Event("E", 100, Step(1, "2025-02-20T00:00:00.000Z", 1, 2), Step(2, "2025-03-01T00:00:00.000Z", 1)));
        // Step 3 has not been bought, but it is not advertised either once the steps held are
        // fully claimed.
        Assert.Null(_events.GetNowEvent());
        // Step 2 is in the profile, and holding it is enough here. Its duration matters to
        // GetEventStepData, which the clock's 3-1 puts past step 1's run and inside step 2's.
        Assert.False(_events.isExpire(2));
        Assert.True(_events.isExpire(3)); // no event holds step 3
        Assert.False(_events.GetEventStepData(1, 1)); // step 1's seven days ended on 2-27
        Assert.True(_events.GetEventStepData(2, 1)); // step 2's three days run to 3-4
    }
}

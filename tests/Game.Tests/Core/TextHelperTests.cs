/*
 * Checks the helpers that turn seconds, moments and large numbers into display text, and the reset
 * checks that compare a moment with the latest daily, weekly or monthly reset. Each test case gets
 * a new instance, which loads the text table and freezes the game clock at Wednesday noon UTC
 * before the test body runs. The helpers read both through static state, so expected values follow
 * from the table, the frozen time and the arguments.
 */
using Game.Core;
using Microsoft.Extensions.Time.Testing;

namespace Game.Tests.Core;

/// <summary>
/// xUnit runs the classes of one collection one after another; in parallel, another class could
/// replace the static clock or texts mid-test.
/// </summary>
[Collection(CoreStatics.Name)]
public sealed class TextHelperTests : IDisposable
{
    /// <summary>
    /// Lower-case d comes from Days_short and upper-case D from TimeFormat_1, so an expected string
    /// shows which key produced it.
    /// </summary>
    const string Texts = """
        key,cn
        Days_short,d
        Hours_short,h
        Minutes_short,m
        Seconds_short,s
        LessThanOneMin,<1m
        TimeFormat_1,{0}D{1}H
        TimeFormat_2,{0}H{1}M
        TimeFormat_3,{0}M
        TimeFormat_4,{0}S
        Status_Online,online
        Just_now,now
        Minutes_ago,{0} min ago
        Hours_ago,{0} h ago
        Days_ago,{0} d ago
        PowerUnit_1,W
        PowerUnit_3,Y
        cash_short_cut_1,K
        cash_short_cut_2,M
        cash_short_cut_3,B
        """;

    static readonly DateTime Now = new(2024, 3, 6, 12, 0, 0, DateTimeKind.Utc); // a Wednesday
    readonly LocalizationScope _texts = new(Texts);
    readonly GameTime _time = new(new FakeTimeProvider(new DateTimeOffset(Now)));

    public TextHelperTests() => GameTime.UseInstance(_time);

    public void Dispose()
    {
        GameTime.UseInstance(null);
        _texts.Dispose();
    }

    /// <summary>
    /// The long form leads with days only when there are some or forceShowDay is set. The short
    /// form keeps just the largest unit, so 3660 s gives 1h and drops the minute; negative time
    /// counts as zero.
    /// </summary>
    [Theory]
    [InlineData(90061, false, false, false, "01:01:01:01")]
    [InlineData(3599, false, false, false, "00:59:59")]
    [InlineData(59, false, true, false, "00:00:00:59")]
    [InlineData(864000, false, false, false, "10:00:00:00")]
    [InlineData(86400, true, false, false, "1d")]
    [InlineData(7200, true, false, false, "2h")]
    [InlineData(3660, true, false, false, "1h")]
    [InlineData(61, true, false, false, "1m")]
    [InlineData(59, true, false, false, "<1m")]
    [InlineData(59, true, false, true, "59s")]
    [InlineData(-5, true, false, true, "0s")]
    public void TimeLeftString_cases(long sec, bool shortForm, bool forceShowDay, bool showSeconds, string expected) =>
        Assert.Equal(expected, Utility.TimeLeftString(sec, shortForm, forceShowDay, showSeconds));

    /// <summary>
    /// Two units are shown down to an hour, a zero second unit included (1H0M). Below that there is
    /// one: 125 s gives 2M and drops 5 s.
    /// </summary>
    [Theory]
    [InlineData(90061, "1D1H")]
    [InlineData(3600, "1H0M")]
    [InlineData(125, "2M")]
    [InlineData(59, "59S")]
    public void TimeLeftStringTwoUnit_cases(long sec, string expected) =>
        Assert.Equal(expected, Utility.TimeLeftStringTwoUnit(sec));

    /// <summary>
    /// A larger unit takes over one minute after its full length: 3600 s is still 60 minutes, while
    /// 3660 s, 61 minutes, becomes 1 h. Days follow the same pattern at 86400 and 86460.
    /// </summary>
    [Theory]
    [InlineData(-300, "online", "now")]       // a moment in the future counts as under a minute
    [InlineData(59, "online", "now")]
    [InlineData(60, "1 min ago", "1 min ago")]
    [InlineData(3600, "60 min ago", "60 min ago")]
    [InlineData(3660, "1 h ago", "1 h ago")]
    [InlineData(86400, "24 h ago", "24 h ago")]
    [InlineData(86460, "1 d ago", "1 d ago")]
    [InlineData(86400 * 3 + 5000, "3 d ago", "3 d ago")]
    public void Online_status_and_last_time_texts(int secondsAgo, string status, string lastTime)
    {
        var moment = Now.AddSeconds(-secondsAgo);
        Assert.Equal(status, Utility.GetUserOnlineStatus(moment));
        Assert.Equal(lastTime, Utility.GetLastTimeFormat(moment));
        // Told at a server time of its own, far from the game's clock: only the distance counts.
        var then = new DateTime(2020, 6, 1, 8, 0, 0, DateTimeKind.Utc);
        Assert.Equal(status, Utility.GetUserOnlineStatus(then.AddSeconds(-secondsAgo), then));
    }

    /// <summary>
    /// The language picks both the suffixes and the threshold: cn leaves 99999 whole, en already
    /// shortens 12345. Rounding comes after the division, so 999999999 / 10000 = 99999.9999 prints
    /// as 100000.0W.
    /// </summary>
    [Theory]
    [InlineData(99999, "cn", "99999")]
    [InlineData(100000, "cn", "10.0W")]
    [InlineData(123456, "cn", "12.3W")]
    [InlineData(999999999, "cn", "100000.0W")]
    [InlineData(1234567890, "cn", "1.2Y")]
    [InlineData(9999, "en", "9999")]
    [InlineData(12345, "en", "12.3K")]
    [InlineData(12345678, "en", "12.3M")]
    [InlineData(12345678901, "en", "12.3B")]
    public void Large_figures_are_simplified(long number, string language, string expected)
    {
        Localization.language = language;
        Assert.Equal(expected, NumberHelper.SimplifyAsChinese(number, "0.0"));
    }

    /// <summary>
    /// Without the hour field minutes run past 59: 6000 s is 100:00.
    /// </summary>
    [Theory]
    [InlineData(-5, false, "00:00")]
    [InlineData(3725, true, "01:02:05")]
    [InlineData(6000, false, "100:00")]
    [InlineData(59, true, "00:00:59")]
    public void Remaining_time_texts(long seconds, bool includeHour, string expected) =>
        Assert.Equal(expected, NumberHelper.ToRemainTimeString(seconds, includeHour));

    /// <summary>
    /// 730119 days lie between 0001-01-01 and 2000-01-01, times 86400 s.
    /// </summary>
    [Fact]
    public void Total_seconds_count_from_year_one() =>
        Assert.Equal(63082281600L, NumberHelper.ToTotalSeconds(new DateTime(2000, 1, 1)));

    /// <summary>
    /// Pass a UTC DateTime: the conversion would apply the machine's own offset to any other kind.
    /// </summary>
    static long Ms(DateTime t) => new DateTimeOffset(t).ToUnixTimeMilliseconds();

    [Theory]
    [InlineData(ResetType.Never, true)]
    [InlineData(ResetType.SubReset, true)]
    [InlineData((ResetType)9, false)]
    public void Reset_types_without_a_period(ResetType type, bool expected)
    {
        Assert.Equal(expected, Utility.IsTimeAfterResetPeriod(new ResetDetail { resetType = type }, 0));
        Assert.Equal(expected, Utility.IsTimeAfterResetPeriod(type, Ms(Now)));
    }

    [Theory]
    // server now: Wednesday 2024-03-06 12:00
    [InlineData(ResetType.Daily, "2024-03-05T21:00:01", true)]
    [InlineData(ResetType.Daily, "2024-03-05T20:59:59", false)]
    [InlineData(ResetType.Weekly, "2024-03-03T21:00:01", true)]   // after Sunday's reset
    [InlineData(ResetType.Weekly, "2024-03-03T20:00:00", false)]
    [InlineData(ResetType.Monthly, "2024-03-01T21:00:01", true)]
    [InlineData(ResetType.Monthly, "2024-03-01T20:00:00", false)]
    public void A_purchase_counts_when_it_lies_after_the_last_reset(ResetType type, string purchase, bool expected)
    {
        var t = DateTime.Parse(purchase, null, System.Globalization.DateTimeStyles.AdjustToUniversal | System.Globalization.DateTimeStyles.AssumeUniversal);
        Assert.Equal(expected, Utility.IsTimeAfterResetPeriod(type, Ms(t)));
    }

    [Fact]
    public void A_player_logged_in_across_a_reset_gets_the_new_period()
    {
        _time.lastLoginTime = Now.AddDays(-1); // logged in on Tuesday noon and never again
        var tuesdayEvening = Now.AddHours(-17); // Tuesday 19:00, before Tuesday's 21:00 reset
        // The latest reset is Tuesday 21:00 by the clock, so a 19:00 purchase belongs to the old
        // period. Measured from the Tuesday noon login, the latest reset would be Monday's and the
        // purchase would wrongly count.
        Assert.False(Utility.IsTimeAfterResetPeriod(ResetType.Daily, Ms(tuesdayEvening)));
    }

    [Fact]
    public void Reset_countdowns_count_to_the_next_reset_after_now()
    {
        _time.lastLoginTime = Now.AddDays(-3); // an old login does not hold the countdown back
        Assert.Equal("09:00:00", _time.GetDailyResetCountdownString(75600, false));
        // Day 0 is Sunday and 75600 s is 21:00, so Wednesday noon to Sunday 21:00 leaves 4 days
        // and 9 hours.
        Assert.Equal("04:09:00:00", _time.GetWeeklyResetCountdownString(0, 75600, false));
    }
}

/*
 * Checks GameTime's calendar arithmetic: the next daily, weekly and monthly reset, the number of
 * resets between two moments, and the server clock. Each test gets a GameTime over a fake clock
 * from At, so time stands still unless the test advances it. The reset tests set lastLoginTime
 * first, as the next reset is counted from there. Days turn at 21:00 UTC, not at midnight, and
 * most cases sit close to that edge.
 */
using Game.Core;
using Microsoft.Extensions.Time.Testing;

namespace Game.Tests.Core;

public sealed class GameTimeTests
{
    /// <summary>
    /// The UTC kind matters in At: a DateTimeOffset made from a DateTime of unspecified kind would
    /// take the machine's own time zone.
    /// </summary>
    static DateTime U(int y, int mo, int d, int h = 0, int mi = 0, int s = 0) => new(y, mo, d, h, mi, s, DateTimeKind.Utc);

    static (GameTime time, FakeTimeProvider clock) At(DateTime serverNow)
    {
        var clock = new FakeTimeProvider(new DateTimeOffset(serverNow));
        return (new GameTime(clock), clock);
    }

    /// <summary>
    /// The edge belongs to the new day: a login at 20:59:59 resets one second later, while one at
    /// 21:00:00 waits for the next day. The last case carries over into a new year.
    /// </summary>
    public static TheoryData<DateTime, DateTime> DailyCases => new()
    {
        { U(2024, 3, 5, 20, 59, 59), U(2024, 3, 5, 21) },
        { U(2024, 3, 5, 21), U(2024, 3, 6, 21) },
        { U(2024, 3, 5, 0), U(2024, 3, 5, 21) },
        { U(2024, 12, 31, 23), U(2025, 1, 1, 21) },
    };

    [Theory, MemberData(nameof(DailyCases))]
    public void Daily_reset_is_the_first_21h_after_the_last_login(DateTime login, DateTime expected)
    {
        var (time, _) = At(login);
        time.lastLoginTime = login;
        // 75600 is 21 * 3600, the second of the day at 21:00.
        Assert.Equal(expected, time.DailyResetTimeOf(75600, false));
    }

    public static TheoryData<DateTime, DateTime> WeeklyCases => new()
    {
        { U(2024, 3, 6, 10), U(2024, 3, 10, 21) },  // Wednesday → the following Sunday
        { U(2024, 3, 10, 22), U(2024, 3, 17, 21) }, // Sunday after the reset → next Sunday
        { U(2024, 3, 10, 20), U(2024, 3, 10, 21) }, // Sunday before the reset → the same day
    };

    [Theory, MemberData(nameof(WeeklyCases))]
    public void Weekly_reset_falls_on_the_given_weekday(DateTime login, DateTime expected)
    {
        var (time, _) = At(login);
        time.lastLoginTime = login;
        // Weekday 0 is Sunday, as in DayOfWeek; 10 March 2024 is one.
        Assert.Equal(expected, time.WeeklyResetTimeOf(0, 75600, false));
    }

    /// <summary>
    /// With day 1, a login at 20:00 on 1 January resets an hour later, while one at exactly 21:00
    /// moves on to 1 February.
    /// </summary>
    public static TheoryData<DateTime, int, DateTime> MonthlyCases => new()
    {
        { U(2023, 2, 10), 31, U(2023, 2, 28, 21) },
        // One month after a clamped day clamps again from the requested day: the 31st means the month's last day.
        { U(2023, 2, 28, 21, 30), 31, U(2023, 3, 31, 21) },
        { U(2023, 3, 31, 22), 31, U(2023, 4, 30, 21) },
        { U(2024, 1, 1, 20), 1, U(2024, 1, 1, 21) },
        { U(2024, 1, 1, 21), 1, U(2024, 2, 1, 21) },
        { U(2024, 12, 15), 1, U(2025, 1, 1, 21) },
    };

    [Theory, MemberData(nameof(MonthlyCases))]
    public void Monthly_reset_clamps_the_day_to_the_month(DateTime login, int day, DateTime expected)
    {
        var (time, _) = At(login);
        time.lastLoginTime = login;
        Assert.Equal(expected, time.MonthlyResetTimeOf(day, 75600, false));
    }

    [Fact]
    public void A_specified_reset_time_replaces_the_daily_span()
    {
        var (time, _) = At(U(2024, 3, 5, 5));
        time.lastLoginTime = U(2024, 3, 5, 5);
        // The flag decides whether the given seconds count. With true, 6 * 3600 sets the reset at
        // 06:00, an hour after the login; with false the same argument is ignored and 21:00
        // stands.
        Assert.Equal(U(2024, 3, 5, 6), time.DailyResetTimeOf(6 * 3600, true));
        Assert.Equal(U(2024, 3, 5, 21), time.DailyResetTimeOf(6 * 3600, false));
    }

    /// <summary>
    /// The result is the number of 21:00 marks between the two moments. From 1 March 10:00 to 5
    /// March 10:00 these are the evenings of the 1st to the 4th, so 4.
    /// </summary>
    public static TheoryData<DateTime, DateTime, int> ResetDayCases => new()
    {
        { U(2024, 3, 5, 10), U(2024, 3, 5, 20), 0 },  // both before 21:00
        { U(2024, 3, 5, 10), U(2024, 3, 5, 22), 1 },  // date before, server after
        { U(2024, 3, 5, 21), U(2024, 3, 5, 23), 0 },  // both after
        { U(2024, 3, 4, 22), U(2024, 3, 5, 22), 1 },
        { U(2024, 3, 1, 10), U(2024, 3, 5, 10), 4 },
    };

    [Theory, MemberData(nameof(ResetDayCases))]
    public void Counts_the_daily_resets_passed_since_a_date(DateTime date, DateTime serverNow, int expected)
    {
        var (time, _) = At(serverNow);
        Assert.Equal(expected, time.CountDateResetDays(date));
    }

    /// <summary>
    /// The week turns on Sunday at 21:00. From 1 March to 29 March that mark passes on the 3rd,
    /// 10th, 17th and 24th, so 4; two hours around it on 10 March are enough for 1.
    /// </summary>
    public static TheoryData<DateTime, DateTime, int> ResetWeekCases => new()
    {
        // From Sunday 21:00 on, a moment belongs to the week labelled by the following Monday's reset.
        { U(2024, 3, 10, 21, 30), U(2024, 3, 16, 10), 0 },
        { U(2024, 3, 11, 10), U(2024, 3, 17, 20), 0 },
        { U(2024, 3, 11, 10), U(2024, 3, 18, 10), 1 },
        { U(2024, 3, 10, 20), U(2024, 3, 10, 22), 1 },
        { U(2024, 3, 1, 12), U(2024, 3, 29, 12), 4 },
    };

    [Theory, MemberData(nameof(ResetWeekCases))]
    public void Counts_weekly_resets_between_two_moments(DateTime start, DateTime end, int expected)
    {
        var (time, _) = At(end);
        // The later moment comes first; swapped arguments would still compile.
        Assert.Equal(expected, time.CountDateResetWeeks(end, start, 1));
    }

    /// <summary>
    /// The month turns at 21:00 on its last day. From 15 January to 15 March that happens on 31
    /// January and 29 February, so 2. The moments are strings because an attribute cannot hold a
    /// DateTime.
    /// </summary>
    [Theory]
    [InlineData("2024-01-15T10:00:00", "2024-03-15T10:00:00", 2)]
    [InlineData("2024-01-31T22:00:00", "2024-02-01T10:00:00", 0)] // both labelled by the 1st of February's reset
    [InlineData("2024-01-31T20:00:00", "2024-02-01T10:00:00", 1)]
    [InlineData("2023-12-20T10:00:00", "2024-01-05T10:00:00", 1)]
    public void Counts_monthly_resets_between_two_moments(string start, string end, int expected)
    {
        // The text has no offset, so both styles are needed to read it as UTC and keep it so;
        // otherwise the result would depend on the machine's time zone.
        var e = DateTime.Parse(end, null, System.Globalization.DateTimeStyles.AdjustToUniversal | System.Globalization.DateTimeStyles.AssumeUniversal);
        var s = DateTime.Parse(start, null, System.Globalization.DateTimeStyles.AdjustToUniversal | System.Globalization.DateTimeStyles.AssumeUniversal);
        var (time, _) = At(e);
        Assert.Equal(expected, time.CountDateResetMonths(e, s, 1));
    }

    [Fact]
    public void A_wrong_device_clock_gives_the_server_time_after_one_reply()
    {
        var server = U(2024, 3, 5, 12);
        // The device shows 05:13 when the server has 12:00, a gap of 6 hours 47 minutes that one
        // SetServerTime has to close.
        var (time, clock) = At(server.AddHours(-7).AddMinutes(13)); // device clock off by hours
        time.SetServerTime(server);
        Assert.Equal(server, time.ServerTime);

        // Moving the device clock shows that the gap is kept and not a fixed server time: 90
        // seconds later it is 12:01:30.
        clock.Advance(TimeSpan.FromSeconds(90));
        Assert.Equal(server.AddSeconds(90), time.ServerTime);
        Assert.Equal(U(2024, 3, 5), time.ServerMidnight);
        Assert.Equal(new DateTimeOffset(server.AddSeconds(90)).ToUnixTimeSeconds(), time.ServerUnixForCountDown);
    }

    [Fact]
    public void Unix_conversions_apply_the_clock_difference()
    {
        var (time, _) = At(U(2024, 1, 1));
        // The three conversions treat the 30 seconds differently: the first leaves 100 as it is
        // (1:40), the second subtracts them (70, so 1:10) and the third adds them (130, so 2:10).
        time.timeDiff = 30;
        Assert.Equal(U(1970, 1, 1, 0, 1, 40), time.FromTimeStampToUnixTime(100));
        Assert.Equal(U(1970, 1, 1, 0, 1, 10), time.FromUnixTimeToUTC(100));
        Assert.Equal(U(1970, 1, 1, 0, 2, 10), time.FromUTCToUnixTime(100));
    }
}

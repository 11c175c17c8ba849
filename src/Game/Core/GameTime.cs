namespace Game.Core;

/// <summary>
/// The server's clock and the daily, weekly and monthly reset moments. The device keeps only the
/// difference between its own clock and the server's; all times here are UTC, so a time-zone or
/// daylight-saving change on the device does not move the server clock.
/// </summary>
public sealed class GameTime
{
    static GameTime? _instance;

    /// <summary>The one instance, made on first use and kept for the run (outside the container).</summary>
    public static GameTime Instance => _instance ??= new GameTime(TimeProvider.System);

    /// <summary>Replaces the instance (tests and tools); null makes a fresh one on next use.</summary>
    public static void UseInstance(GameTime? instance) => _instance = instance;

    public const double DefaultDailyResetSeconds = 75600;

    /// <summary>Device clock minus server clock, in seconds; 0 before the first reply.</summary>
    public double timeDiff;

    /// <summary>The user's last login time (UTC), set when the login succeeds.</summary>
    public DateTime lastLoginTime;

    /// <summary>Offset of the daily reset after midnight of the server date.</summary>
    public TimeSpan dailyResetTimeSpan = TimeSpan.FromHours(21);

    public GameTime(TimeProvider clock) => Clock = clock;

    /// <summary>The device clock.</summary>
    public TimeProvider Clock { get; set; }

    DateTime DeviceNow => Clock.GetUtcNow().UtcDateTime;

    /// <summary>Sets <see cref="timeDiff"/> from the server time carried by a reply.</summary>
    public void SetServerTime(DateTime serverTime)
    {
        var utc = serverTime.Kind == DateTimeKind.Local ? serverTime.ToUniversalTime() : DateTime.SpecifyKind(serverTime, DateTimeKind.Utc);
        timeDiff = (DeviceNow - utc).TotalSeconds;
    }

    /// <summary>The server's clock (UTC).</summary>
    public DateTime ServerTime => DeviceNow.AddSeconds(-timeDiff);

    public DateTime ServerMidnight => ServerTime.Date;

    /// <summary>Whole seconds from 1970-01-01 to <see cref="ServerTime"/>.</summary>
    public long ServerUnixForCountDown => (long)(ServerTime - Utility.date1970).TotalSeconds;

    public void SetDailyResetTime(TimeSpan hour) => dailyResetTimeSpan = hour;

    public DateTime FromTimeStampToUnixTime(double unixTimeStamp) => Utility.date1970.AddSeconds(unixTimeStamp);

    public DateTime FromUnixTimeToUTC(double unixTimeStamp) => Utility.date1970.AddSeconds(unixTimeStamp - timeDiff);

    public DateTime FromUTCToUnixTime(double unixTimeStamp) => Utility.date1970.AddSeconds(unixTimeStamp + timeDiff);

    TimeSpan ResetSpan(double dailyResetTime, bool specifyTime) =>
        specifyTime ? TimeSpan.FromHours(dailyResetTime / 3600.0) : dailyResetTimeSpan;

    // ---- reset moments: the first reset strictly after the reference time ----

    /// <summary>The first daily reset after the last login.</summary>
    public DateTime DailyResetTimeOf(double dailyResetTime = DefaultDailyResetSeconds, bool specifyTime = false) =>
        DailyResetTimeOf(lastLoginTime, dailyResetTime, specifyTime);

    /// <summary>The first daily reset after <paramref name="dateTime"/>.</summary>
    public DateTime DailyResetTimeOf(DateTime dateTime, double dailyResetTime = DefaultDailyResetSeconds, bool specifyTime = false)
    {
        var reset = dateTime.Date + ResetSpan(dailyResetTime, specifyTime);
        return dateTime < reset ? reset : reset.AddDays(1);
    }

    /// <summary>The first weekly reset (weekday Sunday 0 to Saturday 6) after the last login.</summary>
    public DateTime WeeklyResetTimeOf(int dayOfWeek, double dailyResetTime = DefaultDailyResetSeconds, bool specifyTime = false) =>
        WeeklyResetTimeOf(lastLoginTime, dayOfWeek, dailyResetTime, specifyTime);

    /// <summary>The first weekly reset (weekday Sunday 0 to Saturday 6) after <paramref name="dateTime"/>.</summary>
    public DateTime WeeklyResetTimeOf(DateTime dateTime, int dayOfWeek, double dailyResetTime = DefaultDailyResetSeconds, bool specifyTime = false)
    {
        var reset = dateTime.Date + ResetSpan(dailyResetTime, specifyTime);
        reset = reset.AddDays((((dayOfWeek - (int)reset.DayOfWeek) % 7) + 7) % 7);
        return dateTime < reset ? reset : reset.AddDays(7);
    }

    /// <summary>The first monthly reset (on day <paramref name="dayOfMonth"/>, clamped to the month's length) after the last login.</summary>
    public DateTime MonthlyResetTimeOf(int dayOfMonth, double dailyResetTime = DefaultDailyResetSeconds, bool specifyTime = false) =>
        MonthlyResetTimeOf(lastLoginTime, dayOfMonth, dailyResetTime, specifyTime);

    /// <summary>The first monthly reset after <paramref name="dateTime"/>.</summary>
    public DateTime MonthlyResetTimeOf(DateTime dateTime, int dayOfMonth, double dailyResetTime = DefaultDailyResetSeconds, bool specifyTime = false)
    {
        var span = ResetSpan(dailyResetTime, specifyTime);
        var reset = MonthlyReset(dateTime.Year, dateTime.Month, dayOfMonth, dateTime.Kind, span);
        if (dateTime < reset) return reset;
        var next = new DateTime(dateTime.Year, dateTime.Month, 1).AddMonths(1);
        // The day is clamped from the requested day again, so a reset on the 31st falls on the last day of every month.
        return MonthlyReset(next.Year, next.Month, dayOfMonth, dateTime.Kind, span);
    }

    static DateTime MonthlyReset(int year, int month, int dayOfMonth, DateTimeKind kind, TimeSpan span)
    {
        var day = Math.Clamp(dayOfMonth, 1, DateTime.DaysInMonth(year, month));
        var withSpan = new DateTime(year, month, 1, 0, 0, 0, kind) + span;
        // The reset span may reach past midnight; the day of the resulting moment is replaced, its time of day kept.
        return new DateTime(year, month, 1, withSpan.Hour, withSpan.Minute, withSpan.Second, kind).AddDays(day - 1);
    }

    // ---- countdowns: anchored on the server clock, so they stay right however long the session lasts ----

    public string GetDailyResetCountdownString(double dailyResetTime = DefaultDailyResetSeconds, bool specifyTime = false) =>
        Countdown(DailyResetTimeOf(ServerTime, dailyResetTime, specifyTime), t => t.AddDays(1));

    public string GetWeeklyResetCountdownString(int dayOfWeek, double dailyResetTime = DefaultDailyResetSeconds, bool specifyTime = false) =>
        Countdown(WeeklyResetTimeOf(ServerTime, dayOfWeek, dailyResetTime, specifyTime), t => t.AddDays(7));

    public string GetMonthlyResetCountdownString(int dayOfMonth, double dailyResetTime = DefaultDailyResetSeconds, bool specifyTime = false) =>
        Countdown(MonthlyResetTimeOf(ServerTime, dayOfMonth, dailyResetTime, specifyTime), t => t.AddMonths(1));

    string Countdown(DateTime target, Func<DateTime, DateTime> nextPeriod)
    {
        var now = ServerTime;
        if (target <= now) target = nextPeriod(target);
        return Utility.TimeLeftString((long)(target - now).TotalSeconds, false, false, false);
    }

    // ---- counting resets between two moments ----

    /// <summary>The number of 21:00 resets passed since <paramref name="date"/>.</summary>
    public int CountDateResetDays(DateTime date)
    {
        var now = ServerTime;
        var days = (int)(now.Date - date.Date).TotalDays;
        if (date.Hour >= 21) days -= 1;
        if (now.Hour >= 21) days += 1;
        return days;
    }

    /// <summary>The reset moment on weekday <paramref name="dayOfWeek"/> (Monday 1 to Sunday 7) at or before the first daily reset after <paramref name="date"/>.</summary>
    public DateTime GetWeekStartDate(DateTime date, int dayOfWeek)
    {
        var reset = DailyResetTimeOf(date, DefaultDailyResetSeconds, false);
        var weekday = reset.DayOfWeek == DayOfWeek.Sunday ? 7 : (int)reset.DayOfWeek;
        var back = weekday - dayOfWeek;
        if (back < 0) back += 7;
        return reset.AddDays(-back);
    }

    public int CountDateResetWeeks(DateTime endDate, DateTime startDate, int dayOfWeek) =>
        (int)((NumberHelper.ToTotalSeconds(GetWeekStartDate(endDate, dayOfWeek)) - NumberHelper.ToTotalSeconds(GetWeekStartDate(startDate, dayOfWeek))) / 604800);

    public int CountDateResetMonths(DateTime endDate, DateTime startDate, int dayOfMonth)
    {
        var end = DailyResetTimeOf(endDate, DefaultDailyResetSeconds, false);
        var start = DailyResetTimeOf(startDate, DefaultDailyResetSeconds, false);
        var months = (end.Year - start.Year) * 12 + (end.Month - start.Month);
        if (end.Day < dayOfMonth) months -= 1;
        if (start.Day < dayOfMonth) months += 1;
        return months;
    }
}

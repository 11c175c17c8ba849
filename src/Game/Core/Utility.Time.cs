using System.Globalization;

namespace Game.Core;

/// <summary>Shared helpers: time texts and reset periods.</summary>
public static partial class Utility
{
    /// <summary>1970-01-01 00:00:00 UTC.</summary>
    public static readonly DateTime date1970 = new(1970, 1, 1, 0, 0, 0, DateTimeKind.Utc);

    static string N(long value) => value.ToString(CultureInfo.InvariantCulture);
    static string D2(long value) => value.ToString("00", CultureInfo.InvariantCulture);

    /// <summary>Countdown text of a number of seconds: one unit in short form, else "dd:hh:mm:ss" or "hh:mm:ss".</summary>
    public static string TimeLeftString(long sec, bool shortForm, bool forceShowDay, bool showSecondWhenLessThanOneMin)
    {
        long days = sec / 86400, r = sec % 86400, hours = r / 3600, minutes = r % 3600 / 60, seconds = r % 60;
        if (shortForm)
        {
            if (sec >= 86400) return N(days) + Localization.Get("Days_short");
            if (r >= 3600) return N(hours) + Localization.Get("Hours_short");
            if (r % 3600 >= 60) return N(minutes) + Localization.Get("Minutes_short");
            return showSecondWhenLessThanOneMin
                ? N(Math.Max(0, seconds)) + Localization.Get("Seconds_short")
                : Localization.Get("LessThanOneMin");
        }
        return sec >= 86400 || forceShowDay
            ? $"{D2(days)}:{D2(hours)}:{D2(minutes)}:{D2(seconds)}"
            : $"{D2(hours)}:{D2(minutes)}:{D2(seconds)}";
    }

    /// <summary>Countdown text with the two largest units.</summary>
    public static string TimeLeftStringTwoUnit(long sec)
    {
        long days = sec / 86400, r = sec % 86400, hours = r / 3600, minutes = r % 3600 / 60, seconds = r % 60;
        if (sec >= 86400) return Localization.Format("TimeFormat_1", days, hours);
        if (r >= 3600) return Localization.Format("TimeFormat_2", hours, minutes);
        if (r % 3600 >= 60) return Localization.Format("TimeFormat_3", minutes);
        return Localization.Format("TimeFormat_4", seconds);
    }

    /// <summary>A player's online status from the moment of his last activity.</summary>
    public static string GetUserOnlineStatus(DateTime lastUpdate) => GetUserOnlineStatus(lastUpdate, GameTime.Instance.ServerTime);

    /// <summary>A player's online status from the moment of his last activity, told at the server time <paramref name="now"/>.</summary>
    public static string GetUserOnlineStatus(DateTime last, DateTime now) => AgoText(now - last, "Status_Online");

    /// <summary>How long ago a moment was.</summary>
    public static string GetLastTimeFormat(DateTime lastUpdate) => AgoText(GameTime.Instance.ServerTime - lastUpdate, "Just_now");

    static string AgoText(TimeSpan d, string underOneMinuteKey)
    {
        if (d < TimeSpan.FromMinutes(1)) return Localization.Get(underOneMinuteKey);
        if (d <= TimeSpan.FromMinutes(60)) return Localization.Format("Minutes_ago", (long)d.TotalMinutes);
        if (d <= TimeSpan.FromHours(24)) return Localization.Format("Hours_ago", (long)d.TotalHours);
        return Localization.Format("Days_ago", (long)d.TotalDays);
    }

    /// <summary>
    /// Whether a purchase at <paramref name="lastPurchaseTime"/> (milliseconds since 1970 UTC) falls into the
    /// current reset period. The period is the one that contains the server's now, so a player who stays
    /// logged in across a reset gets the new period's limits at once.
    /// </summary>
    public static bool IsTimeAfterResetPeriod(ResetDetail resetDetail, long lastPurchaseTime) =>
        IsTimeAfterResetPeriod(resetDetail.resetType, lastPurchaseTime);

    public static bool IsTimeAfterResetPeriod(ResetType resetType, long lastPurchaseTime)
    {
        var t = date1970.AddSeconds(lastPurchaseTime / 1000);
        var time = GameTime.Instance;
        var now = time.ServerTime;
        return resetType switch
        {
            ResetType.Daily => t > time.DailyResetTimeOf(now).AddDays(-1),
            ResetType.Weekly => t > time.WeeklyResetTimeOf(now, 0).AddDays(-7),
            ResetType.Monthly => t > time.MonthlyResetTimeOf(now, 1).AddMonths(-1),
            ResetType.Never or ResetType.SubReset => true,
            _ => false,
        };
    }
}

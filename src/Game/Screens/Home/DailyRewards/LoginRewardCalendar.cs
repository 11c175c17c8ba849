using System.Globalization;
using Game.Core;
using Game.Data.Economy;
using Game.Data.Progression;

namespace Game.Screens.Home.DailyRewards;

/// <summary>
/// The monthly login calendar as both screens show it: the header of a month, its days, and the
/// reward of a day, looked up by its month and day (never by its place in the month's rows).
/// </summary>
public static class LoginRewardCalendar
{
    /// <summary>The header texts of the month of <paramref name="now"/>: its name, its English abbreviation, the period from the 1st to its last day.</summary>
    public static (string month, string monthEng, string period) Header(DateTime now)
    {
        int days = DateTime.DaysInMonth(now.Year, now.Month);
        return (Localization.Get("LoginReward_month_" + now.Month.ToString(CultureInfo.InvariantCulture)),
            CultureInfo.InvariantCulture.DateTimeFormat.GetAbbreviatedMonthName(now.Month).ToUpperInvariant(),
            Localization.Format("LoginReward_periodFormat", now.Month, 1, now.Month, days));
    }

    /// <summary>The first reward of the day's row, or none when the row is missing or has no reward.</summary>
    public static ItemData? RewardOf(LoginRewardManager manager, int month, int day) =>
        manager.GetSpecificSetting(month, day)?.rewards is { Length: > 0 } rewards && rewards[0] is { } first ? first.ToItemData() : null;

    /// <summary>The dates of the coming days, today first; they may run into the next month.</summary>
    public static IEnumerable<DateTime> ComingDays(DateTime now, int count) =>
        Enumerable.Range(0, Math.Max(0, count)).Select(i => now.Date.AddDays(i));

    /// <summary>Claims today's reward once it is not taken; the manager sends one request while one waits.</summary>
    public static void ClaimToday(LoginRewardManager manager, DateTime now)
    {
        if (!manager.IsTakenReward(now.Month, now.Day)) manager.EmitGetTodayReward(now.Month, now.Day);
    }
}

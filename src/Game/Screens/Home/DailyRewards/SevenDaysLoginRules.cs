using Game.Core;

namespace Game.Screens.Home.DailyRewards;

/// <summary>What a day of the check-in offers now: one state, shown by one button.</summary>
public enum CheckInCellState
{
    /// <summary>Its period is still to come.</summary>
    NotClaimable,
    /// <summary>Its period is running and it is not taken.</summary>
    Claimable,
    /// <summary>Its period is over and it is not taken: it can be claimed late for gems.</summary>
    LateClaimable,
    Claimed,
}

/// <summary>The check-in's arithmetic: a day's state from the end of its period, and the countdown to the event's end.</summary>
public static class SevenDaysLoginRules
{
    /// <summary>
    /// d = the end of the day's period − now: below 0 the period is over, from 0 to one day (both included) it
    /// is running, above one day it is to come. A taken day is claimed once its period has begun.
    /// </summary>
    public static CheckInCellState StateOf(DateTime targetDay, DateTime now, bool isClaimed)
    {
        var d = targetDay - now;
        if (d > TimeSpan.FromDays(1)) return CheckInCellState.NotClaimable;
        if (isClaimed) return CheckInCellState.Claimed;
        return d < TimeSpan.Zero ? CheckInCellState.LateClaimable : CheckInCellState.Claimable;
    }

    /// <summary>The time left until the event's end: days and hours, else hours and minutes, else minutes (never below 0).</summary>
    public static string RemainText(TimeSpan r)
    {
        if (r.Days > 0) return Localization.Format("TimeFormat_1", r.Days, r.Hours);
        if (r.Hours > 0) return Localization.Format("TimeFormat_2", r.Hours, r.Minutes);
        return Localization.Format("TimeFormat_3", Math.Max(r.Minutes, 0));
    }

    /// <summary>Whether the player holds the gems of a late claim (the server checks again).</summary>
    public static bool CanPayLate(long gems, int lateGetRequiredGem) => gems >= lateGetRequiredGem;
}

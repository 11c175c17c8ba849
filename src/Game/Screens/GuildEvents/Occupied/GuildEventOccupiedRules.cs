using Game.Data.Guild.Events;
using Game.Screens.GuildEvents.Contest;

namespace Game.Screens.GuildEvents.Occupied;

/// <summary>The city war screens' arithmetic: countdowns, a city's point-info actions, the ranking order, doors and the end text.</summary>
public static class GuildEventOccupiedRules
{
    static long Seconds(DateTime end, DateTime now) => (long)Math.Floor((end - now).TotalSeconds);

    /// <summary>The main page's countdown: declaration, ready and attack phases with their time left; the end text's key otherwise.</summary>
    public static GuildEventContestRules.Phase MainCountdown(GuildEventOccupiedEventRecord? record, DateTime now)
    {
        if (record == null) return new("GuildEventOccupiedEndStage", 0, false);
        if (now < record.startTime) return new("GuildEventOccupiedDeclareStage", Seconds(record.startTime, now), true);
        if (now < record.readyEndTime) return new("GuildEventOccupiedReadyStage", Seconds(record.readyEndTime, now), true);
        if (now < record.eventEndTime) return new("GuildEventOccupiedAttackStage", Seconds(record.eventEndTime, now), true);
        return new("GuildEventOccupiedEndStage", 0, false);
    }

    /// <summary>The game page's countdown; <c>running</c> is true only in the attack phase (moves are offered then).</summary>
    public static GuildEventContestRules.Phase GameCountdown(GuildEventOccupiedEventRecord? record, DateTime now)
    {
        if (record == null) return new("GuildEventOccupiedEndStage", 0, false);
        if (now < record.readyEndTime) return new("GuildEventOccupiedReadyStage", Seconds(record.readyEndTime, now), false);
        if (now < record.eventEndTime) return new("GuildEventOccupiedAttackStage", Seconds(record.eventEndTime, now), true);
        return new("GuildEventOccupiedEndStage", 0, false);
    }

    public enum ButtonAction { None = 0, Declare = 1, EnterCity = 2, Spectator = 3, GiveupCity = 4 }

    /// <summary>What a city's point-info popup offers: the action button's label key (null: hidden), the give-up button, the no-action key.</summary>
    public readonly record struct PointChoice(string? actionLabelKey, bool giveup, string? noActionKey, ButtonAction action);

    public static PointChoice Choose(GuildEventOccupiedDeclareCityState city, string? ownGuildId, bool canManage, DateTime now, DateTime startTime)
    {
        var declared = ownGuildId != null && (city.declaredBy ?? []).Contains(ownGuildId);
        var holds = ownGuildId != null && city.occupiedBy == ownGuildId;
        if (city.status == GuildEventOccupiedEventStatus.END) return new(null, false, "GuildEventOccupiedCityEnd", ButtonAction.None);
        if (now >= startTime)
            return declared ? new("GuildEventOccupiedEnterCity", false, null, ButtonAction.EnterCity) : new("GuildEventOccupiedSpectator", false, null, ButtonAction.Spectator);
        if (canManage)
            return declared ? new("GuildEventOccupiedDeclared", holds, null, ButtonAction.None) : new("GuildEventOccupiedDeclare", holds, null, ButtonAction.Declare);
        return new(null, false, declared ? "GuildEventOccupiedDeclared" : "GuildEventOccupiedNotAdmin", ButtonAction.None);
    }

    /// <summary>More points first, then more wins, then more power, then the user id (ordinal).</summary>
    public static void SortRanking(List<GuildEventOccupiedPlayerState> players) =>
        players.Sort((x, y) =>
        {
            var c = y.points.CompareTo(x.points);
            if (c == 0) c = y.winCount.CompareTo(x.winCount);
            if (c == 0) c = (y.userProfileLite?.power ?? 0).CompareTo(x.userProfileLite?.power ?? 0);
            if (c == 0) c = string.CompareOrdinal(x.userId, y.userId);
            return c;
        });

    /// <summary>
    /// Whether a standing door keeps the player from stepping from <paramref name="from"/> to <paramref name="to"/>: the
    /// door of <paramref name="from"/> still has health, <paramref name="to"/> is its far side, and the player's guild does not hold the city.
    /// </summary>
    public static bool IsDoorBlock(GuildEventMapGraph map, GuildEventOccupiedGameCityState? city, string? ownGuildId, string from, string to)
    {
        if (city == null || (ownGuildId != null && city.occupiedBy == ownGuildId)) return false;
        if (city.doors?.FirstOrDefault(d => d.region == from) is not { health: > 0 }) return false;
        return map.Get(from)?.passDoor == to;
    }

    /// <summary>Within this many seconds two times count as the same.</summary>
    public const int Tolerance = 3;

    /// <summary>
    /// The end popup's key and the holding's minutes: the initial duration when the holding began as the ready phase
    /// ended, the occupied duration otherwise; the event-finish text when the war ended by time. Null key: no holder.
    /// </summary>
    public static (string key, int minutes) EndText(bool hasHolder, DateTime readyEndTime, DateTime eventEndTime, DateTime occupiedRequiredEndTime,
        int initialDuration, int occupiedDuration, DateTime now)
    {
        if (!hasHolder) return ("GuildEventOccupiedEndPopupContent_NoWinner", 0);
        var w = GuildEventContestRules.Whole;
        var initial = Math.Abs(w(readyEndTime) + initialDuration - w(occupiedRequiredEndTime)) < Tolerance;
        var minutes = (initial ? initialDuration : occupiedDuration) / 60;
        var byTime = Math.Abs(w(eventEndTime) - w(now)) < Tolerance;
        return (byTime ? "GuildEventOccupiedEndPopupContent_EventFinish" : "GuildEventOccupiedEndPopupContent_DefenceFinish", minutes);
    }
}

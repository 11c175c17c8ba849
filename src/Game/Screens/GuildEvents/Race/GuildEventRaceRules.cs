using System.Numerics;
using Game.Data.Guild.Events;
using Game.Net.Records;
using Game.Settings;

namespace Game.Screens.GuildEvents.Race;

/// <summary>The race screens' arithmetic: what the pages show from the ship models and the race rows.</summary>
public static class GuildEventRaceRules
{
    /// <summary>Distance units between two ships that place the rear one a full slot width away.</summary>
    public const float SlotDistance = 100;
    /// <summary>Reward rank of a guild that did not finish.</summary>
    public const int UnfinishedRank = 999;
    /// <summary>Seconds before its landing from which a missile is announced.</summary>
    public const int AlertSeconds = 4;
    public const int AlertSlots = 4;

    /// <summary>
    /// The star-rail trail's gradients for a summed boost value: a band of one gradient, then five steps blending
    /// into the next, by sixths.
    /// </summary>
    public static (int slow, int fast, float factor) StarRailBlend(int boost) => boost switch
    {
        <= 10 => (0, 0, 0),
        <= 15 => (0, 1, (boost - 10) / 6f),
        <= 25 => (1, 1, 0),
        <= 30 => (1, 2, (boost - 25) / 6f),
        <= 45 => (2, 2, 0),
        <= 50 => (2, 3, (boost - 45) / 6f),
        _ => (3, 3, 0),
    };

    /// <summary>Animation volleys for a missile count: one under 20, two under 100, three above.</summary>
    public static int Volleys(int missiles) => missiles < 20 ? 1 : missiles < 100 ? 2 : 3;

    /// <summary>Degrees (0 to 360) from one point to another, counter-clockwise from the right with Y up.</summary>
    public static float Angle(Vector2 from, Vector2 to) =>
        (MathF.Atan2(to.Y - from.Y, to.X - from.X) * 180 / MathF.PI + 360) % 360;

    /// <summary>The plasma ball's firing direction 1 to 7 for an angle; the sector from 112.5° to 180° is 7.</summary>
    public static int LaserDirection(float angle) => angle switch
    {
        <= 22.5f => 1,
        <= 67.5f => 2,
        <= 112.5f => 3,
        <= 180f => 7,
        <= 247.5f => 6,
        <= 292.5f => 5,
        <= 337.5f => 4,
        _ => 1,
    };

    /// <summary>An opponent's slot X: its lead over the player's ship in slot widths (−1 to 1) times the side's reach.</summary>
    public static float SlotX(float opponentDistance, float playerDistance, float forwardDistanceX, float backwardDistanceX)
    {
        var rel = Math.Clamp((opponentDistance - playerDistance) / SlotDistance, -1, 1);
        return rel * (rel >= 0 ? forwardDistanceX : backwardDistanceX);
    }

    /// <summary>The finish marker's X: the distance left in slot widths (0 to 1) times the forward reach.</summary>
    public static float GoalX(float maxDistance, float playerDistance, float forwardDistanceX) =>
        Math.Clamp((maxDistance - playerDistance) / SlotDistance, 0, 1) * forwardDistanceX;

    public static bool NearGoal(float maxDistance, float distance) => maxDistance < distance + SlotDistance;

    /// <summary>Each parallax layer's time scale: the common factor times the speed times its own, never quite still.</summary>
    public static float LayerTimeScale(float speedAll, float speed, float layerFactor) => MathF.Max(speedAll * speed * layerFactor, 0.0001f);

    /// <summary>The background's speed: the player's ship's, at most 2; still before the first race second.</summary>
    public static float BackgroundSpeed(float curSpeed, int time) => time == 0 ? 0 : MathF.Min(curSpeed, 2);

    /// <summary>
    /// The lobby's speed multiplier: the boost percent of the boarded members and cheers in whole tens, as a factor over
    /// 1; 0 while nobody has boarded.
    /// </summary>
    public static float SpeedMultiplier(int boarded, int cheers, int onBoardSpeedBoost, int cheerSpeedBoost)
    {
        if (boarded == 0) return 0;
        var tens = (onBoardSpeedBoost * boarded + cheerSpeedBoost * cheers) / 10;
        return tens / 10f + 1;
    }

    /// <summary>Seconds from the server's second of the day to the race's start; 0 once it has passed.</summary>
    public static long SecondsToStart(int startTime, DateTime serverTime) => Math.Max(0, startTime - SecondOfDay(serverTime));

    public static int SecondOfDay(DateTime serverTime) => (int)serverTime.TimeOfDay.TotalSeconds;

    /// <summary>Whether the player may still cheer: before the race's end, within the guild's daily cheers, not cheered yet.</summary>
    public static bool CanSupport(AirshipRacingGuildRecord? record, string userId, int guildPerDayLimit, int endTime, DateTime serverTime)
    {
        if (SecondOfDay(serverTime) >= endTime) return false;
        if (record == null) return true;
        var cheers = record.airshipRacingCheerRecords ?? [];
        if (cheers.Length >= guildPerDayLimit) return false;
        return !cheers.Any(c => c.userId == userId);
    }

    /// <summary>The member list's order: power ascending, equal power by user id.</summary>
    public static List<UserProfileLite> SortMembers(IEnumerable<UserProfileLite> profiles) =>
        profiles.OrderBy(p => p.power).ThenBy(p => p.userId, StringComparer.Ordinal).ToList();

    /// <summary>Entry of a four-sprite rank list (ranks 1, 2, 3 and the others) for a rank.</summary>
    public static int RankSprite(int rank) => rank is >= 1 and <= 3 ? rank - 1 : 3;

    /// <summary>The reward rank of a ship: its rank once finished, else the unfinished row's.</summary>
    public static int RewardRank(GuildEventRaceShipData ship) => ship.finishedResult != null ? ship.rank : UnfinishedRank;

    /// <summary>One attack alert: the firing guild, its missiles in flight and the seconds to their landing.</summary>
    public readonly record struct Alert(string? guildId, int amount, int countdown);

    /// <summary>
    /// The attack alerts of a broadcast: incoming missiles landing within four seconds, summed per guild into the
    /// first free or same-guild entry (taking the later countdown); a fifth guild is left out.
    /// </summary>
    public static Alert[] Alerts(IEnumerable<GuildEventRaceManager.RaceUseItemTargetBroadcast> incoming, int time)
    {
        var entries = Enumerable.Repeat(new Alert(null, 0, -1), AlertSlots).ToArray();
        foreach (var m in incoming)
        {
            var countdown = m.destoryAtTime - time + 1;
            if (countdown > AlertSeconds) continue;
            var slot = Array.FindIndex(entries, e => e.amount == 0 || e.guildId == m.guildId);
            if (slot < 0) continue;
            entries[slot] = new Alert(m.guildId, entries[slot].amount + m.amount, countdown);
        }
        return entries;
    }

    /// <summary>Items a target click fires: up to ten with the toggle ticked, else one.</summary>
    public static int ShotAmount(int held, bool useTen) => useTen ? Math.Min(held, GuildEventRaceManager.TenItems) : 1;

    /// <summary>The guild reward row of the race result: the own rank once finished, else the unfinished row.</summary>
    public static AirshipRacingGuildRankRewardSetting? ResultRow(AirshipRacingGuildRankRewardSettingManager table, GuildEventRaceShipData ship) =>
        table.GetSetting(RewardRank(ship));
}

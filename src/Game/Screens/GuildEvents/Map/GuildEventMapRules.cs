using System.Numerics;

namespace Game.Screens.GuildEvents.Map;

/// <summary>The arithmetic of the event map kit: countdown captions, marker offsets, rank sprites and the auto-attack step.</summary>
public static class GuildEventMapRules
{
    /// <summary>How far a marker may land from its node's centre, either way on each axis.</summary>
    public const float MarkerSpread = 40;

    /// <summary>Markers stand this far below their node's centre.</summary>
    public const float MarkerDrop = 100;

    /// <summary>An auto attack waits more than this many whole seconds after the unit's last one.</summary>
    public const long AutoAttackGap = 3;

    /// <summary>Where a marker lands on a node: a random point around the node, below its centre, so markers on one node do not cover each other.</summary>
    public static Vector2 MarkerTarget(Vector2 node, Random random)
    {
        var r1 = Spread(random);
        var r2 = Spread(random);
        return new Vector2(node.X + r1, node.Y + r2 - MarkerDrop);
    }

    static float Spread(Random random) => (float)(random.NextDouble() * 2 - 1) * MarkerSpread;

    /// <summary>A seed of a player's own landing draws, the same in every run (FNV-1a of the user id), so a map looks the same each time it is shown.</summary>
    public static int MarkerSeed(string userId)
    {
        unchecked
        {
            uint hash = 2166136261;
            foreach (var c in userId) hash = (hash ^ c) * 16777619;
            return (int)hash;
        }
    }

    /// <summary>The caption of a node whose state has just turned to cooldown: whole seconds, the fraction dropped.</summary>
    public static int CooldownCaptionAtSet(float cooldown) => (int)MathF.Floor(cooldown);

    /// <summary>The caption while the countdown runs: the seconds left, rounded up.</summary>
    public static int CooldownCaptionRunning(float cooldown) => (int)MathF.Ceiling(cooldown);

    /// <summary>Seconds until <paramref name="until"/>, rounded up and never below 0; an unset time (ticks 0) is 0.</summary>
    public static int SecondsLeft(DateTime until, DateTime now) =>
        until.Ticks == 0 ? 0 : Math.Max(0, (int)Math.Ceiling((until - now).TotalSeconds));

    /// <summary>Whether an auto attack may fire now, given the second of the unit's last one.</summary>
    public static bool AutoAttackDue(long lastAutoAttackSecond, long nowSecond) => lastAutoAttackSecond + AutoAttackGap < nowSecond;

    /// <summary>The sprite of a rank in a four-sprite list: ranks 1 to 3 their own, every other rank the fourth.</summary>
    public static int RankSprite(int rank) => rank is >= 1 and <= 3 ? rank - 1 : 3;

    /// <summary>The region name of a region number.</summary>
    public static string RegionName(int regionIndex) => "area" + regionIndex.ToString(System.Globalization.CultureInfo.InvariantCulture);
}

using Game.Data.Guild.Events;

namespace Game.Screens.GuildEvents.Contest;

/// <summary>The contest screens' arithmetic: phase countdowns, a stage view's look, the bonus tag, the top guilds and the link ids.</summary>
public static class GuildEventContestRules
{
    public const int Stages = 6;
    /// <summary>A boss on which the guilds together dealt less shows no top guild.</summary>
    public const float TopGuildMinDamage = 100;

    /// <summary>The phase of a countdown at server second <paramref name="now"/>: its title key and the whole seconds to its end.</summary>
    public readonly record struct Phase(string? titleKey, long seconds, bool running);

    static long Seconds(DateTime end, DateTime now) => (long)Math.Floor((end - now).TotalSeconds);

    /// <summary>The main page's countdown: pre-ready before the start, then ready and attack; not running without a record or after the end.</summary>
    public static Phase MainCountdown(GuildConstestEventRecord? record, DateTime now)
    {
        if (record == null) return new(null, 0, false);
        if (now < record.startTime) return new("GuildEventContestPreReadyStage", Seconds(record.startTime, now), true);
        if (now < record.readyEndTime) return new("GuildEventContestReadyStage", Seconds(record.readyEndTime, now), true);
        if (now < record.eventEndTime) return new("GuildEventContestAttackStage", Seconds(record.eventEndTime, now), true);
        return new(null, 0, false);
    }

    /// <summary>The game page's countdown: the ready or attack phase with its time left, else the end text's key alone.</summary>
    public static Phase GameCountdown(GuildConstestEventRecord? record, DateTime now)
    {
        if (record == null) return new("GuildEventContestEndStage", 0, false);
        if (now < record.readyEndTime) return new("GuildEventContestReadyStage", Seconds(record.readyEndTime, now), true);
        if (now < record.eventEndTime) return new("GuildEventContestAttackStage", Seconds(record.eventEndTime, now), true);
        return new("GuildEventContestEndStage", 0, false);
    }

    public enum BonusTag { Keep, Hide, Shown }

    /// <summary>A stage view by its stage's status: figure enabled, in-war icon, captured icon, and what the bonus tag does.</summary>
    public readonly record struct StageLook(bool enabled, bool inWar, bool captured, BonusTag bonus);

    public static StageLook Look(GuildContestEventStageInfo? info) => info?.status switch
    {
        null => new(false, false, false, BonusTag.Keep),
        GuildContestEventStatus.PRE_READY => new(false, false, false, BonusTag.Hide),
        GuildContestEventStatus.READY or GuildContestEventStatus.ATTACK or GuildContestEventStatus.NOT_ALL_BOSS_DEFEATED => new(true, true, false, BonusTag.Shown),
        GuildContestEventStatus.ALL_BOSS_DEFEATED => new(false, false, true, BonusTag.Shown),
        _ => new(false, false, true, BonusTag.Hide),
    };

    public enum BonusKind { None, Reward, Damage }

    /// <summary>The auction bonus wins over the damage bonus; the percentage is rounded halves to even.</summary>
    public static (BonusKind kind, int percent) Bonus(GuildContestEventStageInfo? info)
    {
        if (info == null) return (BonusKind.None, 0);
        if (info.auctionBonusMultiplier > 1) return (BonusKind.Reward, Percent(info.auctionBonusMultiplier));
        if (info.damageBonusMultiplier > 1) return (BonusKind.Damage, Percent(info.damageBonusMultiplier));
        return (BonusKind.None, 0);
    }

    static int Percent(float multiplier) => (int)Math.Round(((decimal)multiplier - 1) * 100, MidpointRounding.ToEven);

    /// <summary>The stage number of "boss3" (its fifth character); 0 for another name.</summary>
    public static int StageNumber(string? stageName) =>
        stageName is { Length: >= 5 } && stageName[4] is >= '1' and <= '6' ? stageName[4] - '0' : 0;

    /// <summary>
    /// The top guild of each stage's real and decoy boss (index 0 for stage 1): the first of the sorted rankings of that
    /// boss, kept only when the guilds together dealt it at least <see cref="TopGuildMinDamage"/>.
    /// </summary>
    public static (string[] real, string[] fake) TopGuilds(GuildContestEventStage? state)
    {
        var real = new string[Stages];
        var fake = new string[Stages];
        Array.Fill(real, "");
        Array.Fill(fake, "");
        if (state == null) return (real, fake);
        var realRegion = new string?[Stages];
        foreach (var info in state.stageStates ?? [])
            if (StageNumber(info.stageName) is var n and > 0) realRegion[n - 1] = info.realBossRegion;
        var sorted = (state.damageRankings ?? []).Select(r => new GuildContestEventDamageRanking
            { stageName = r.stageName, region = r.region, guildId = r.guildId, damage = r.damage, rank = r.rank }).ToList();
        GuildEventContestManager.SortDamageRankings(sorted);
        var realTotal = new float[Stages];
        var fakeTotal = new float[Stages];
        foreach (var r in sorted)
        {
            if (StageNumber(r.stageName) is not (var n and > 0)) continue;
            var isReal = r.region == realRegion[n - 1];
            var (ids, totals) = isReal ? (real, realTotal) : (fake, fakeTotal);
            if (ids[n - 1].Length == 0) ids[n - 1] = r.guildId ?? "";
            totals[n - 1] += r.damage;
        }
        for (int i = 0; i < Stages; i++)
        {
            if (realTotal[i] < TopGuildMinDamage) real[i] = "";
            if (fakeTotal[i] < TopGuildMinDamage) fake[i] = "";
        }
        return (real, fake);
    }

    /// <summary>The stage and region of a contest link "GuildEventContest_{stage}_{region}"; null for any other text.</summary>
    public static (string stage, string region)? ParseLink(string? linkId)
    {
        if (linkId == null) return null;
        var parts = linkId.Split('_');
        if (parts.Length != 3 || parts[0] != "GuildEventContest" || StageNumber(parts[1]) == 0 || parts[1].Length != 5 || !IsRegion(parts[2])) return null;
        return (parts[1], parts[2]);
    }

    /// <summary>"area" followed by one to three digits.</summary>
    public static bool IsRegion(string? region) =>
        region is { Length: >= 5 and <= 7 } && region.StartsWith("area", StringComparison.Ordinal) && region.AsSpan(4).IndexOfAnyExceptInRange('0', '9') < 0;

    /// <summary>The main page follows a link only between the start and the end of the event (whole seconds).</summary>
    public static bool LinkOpen(GuildConstestEventRecord? record, DateTime now)
    {
        if (record == null) return false;
        var t = Whole(now);
        return Whole(record.startTime) <= t && t <= Whole(record.eventEndTime);
    }

    public static long Whole(DateTime t) => t.Ticks / TimeSpan.TicksPerSecond;
}

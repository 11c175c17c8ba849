using Engine.Ui;
using Game.Core;
using Game.Data.Guild.Events;
using Game.Settings;
using static Game.Data.Guild.Events.GuildBossEventManager;

namespace Game.Screens.GuildEvents;

/// <summary>The phases the boss event page shows.</summary>
public enum DisplayLayout { None = 0, NotStarted = 1, Preparing = 2, Started = 3, End = 4 }

/// <summary>
/// One second of the boss event page: the layout, texts and fills it shows. Null texts (and a null fill) leave what
/// the page shows unchanged; <see cref="Changed"/> false means the second has not moved and nothing is redrawn.
/// </summary>
public sealed record GuildEventBossDisplay(bool Changed, int LastUpdateSecond, bool HasReceiveEventStart, DisplayLayout Layout = DisplayLayout.None,
    string? CountDownText = null, string? RemainTimeText = null, float? Fill = null, string? PhaseText = null, long BossRemain = 0, long UserRemain = 0)
{
    /// <summary>Whether the challenge buttons are drawn this second (the event runs).</summary>
    public bool ShowsButtons => Layout == DisplayLayout.Started;
}

/// <summary>The rules of the guild boss event screens, without a tree.</summary>
public static class GuildEventBossRules
{
    /// <summary>The bar levels at which the first and the second bonus phase end.</summary>
    public static readonly float[] TimeBarSplit = [0.645f, 0.29f];

    public const int RankedLimit = 20;

    static long Sec(DateTime t) => NumberHelper.ToTotalSeconds(t);

    /// <summary>
    /// The display of the second <paramref name="now"/> (whole server seconds): nothing without a lobby or when the
    /// countdown value equals <paramref name="lastUpdateSecond"/>; before the start (or at it, until the start is known)
    /// the countdown and the not-started or preparing layout; after it the remaining time, the bonus phase and the
    /// cooldowns; the end at the end time.
    /// </summary>
    public static GuildEventBossDisplay Display(GuildBossEventLobbyData? lobby, long now, int lastUpdateSecond, bool hasReceiveEventStart, GuildBossEventSetting? setting)
    {
        var unchanged = new GuildEventBossDisplay(false, lastUpdateSecond, hasReceiveEventStart);
        if (lobby == null) return unchanged;
        if (lobby.eventRecord is not { } record)
        {
            var next = (int)(Sec(lobby.nextStartTime) - now);
            if (next == lastUpdateSecond) return unchanged;
            return new GuildEventBossDisplay(true, next, hasReceiveEventStart, DisplayLayout.NotStarted, NumberHelper.ToRemainTimeString(next, true), Fill: 1);
        }
        var remain = (int)(Sec(record.startTime) - now);
        if (remain == lastUpdateSecond) return unchanged;
        if (lastUpdateSecond == 0 || remain <= -3) hasReceiveEventStart = remain <= 0;
        if (remain > 0 || !hasReceiveEventStart)
        {
            var layout = Sec(record.prepTime) - now >= 1 ? DisplayLayout.NotStarted : DisplayLayout.Preparing;
            return new GuildEventBossDisplay(true, remain, hasReceiveEventStart, layout, NumberHelper.ToRemainTimeString(remain, true), Fill: 1);
        }
        var left = Sec(record.endTime) - now;
        if (left <= 0) return new GuildEventBossDisplay(true, remain, hasReceiveEventStart, DisplayLayout.End, RemainTimeText: "00:00:00", Fill: 0);
        var (fill, phase) = Phase(setting, now - Sec(record.startTime));
        var me = lobby.myMemberData;
        return new GuildEventBossDisplay(true, remain, hasReceiveEventStart, DisplayLayout.Started, RemainTimeText: NumberHelper.ToRemainTimeString(left, true), Fill: fill,
            PhaseText: phase, BossRemain: Cooldown(me?.lastBossChallengeTime, setting?.bossChallengeCooldown ?? 0, now),
            UserRemain: Cooldown(me?.lastUserChallengeTime, setting?.userChallengeCooldown ?? 0, now));
    }

    /// <summary>The bar fill and phase text of <paramref name="elapsed"/> seconds since the start; outside every section the bar is full and the text stays.</summary>
    public static (float fill, string? phase) Phase(GuildBossEventSetting? setting, long elapsed)
    {
        var section = setting?.damageBonusSection?.FirstOrDefault(s => s.from <= elapsed && elapsed <= s.to);
        if (section == null) return (1, null);
        var d = section.to == section.from ? 0f : (float)(section.to - elapsed) / (section.to - section.from);
        var fill = section.multiplier switch
        {
            1 => TimeBarSplit[0] + d * (1 - TimeBarSplit[0]),
            2 => TimeBarSplit[1] + d * (TimeBarSplit[0] - TimeBarSplit[1]),
            3 => d * TimeBarSplit[1],
            _ => 1f,
        };
        return (fill, string.Format(System.Globalization.CultureInfo.InvariantCulture, "POINTX <size=30>{0}</size>", section.multiplier));
    }

    /// <summary>Seconds of a cooldown left: from a set time (not the zero date), else 0.</summary>
    public static long Cooldown(DateTime? last, int cooldown, long now) =>
        last is { } t && t > DateTime.UnixEpoch && t.Year > 1 ? Math.Max(0, Sec(t) + cooldown - now) : 0;

    /// <summary>What each layout shows: (remain and phase texts, challenge and battle buttons, message group), boss, unknown boss, not-started panel and team edit, countdown group.</summary>
    public static (bool started, bool boss, bool unknown, bool notStarted, bool countDown) Visibility(DisplayLayout layout) => layout switch
    {
        DisplayLayout.NotStarted => (false, false, true, true, true),
        DisplayLayout.Preparing => (false, true, false, true, true),
        DisplayLayout.Started => (true, true, false, false, true),
        DisplayLayout.End => (false, false, true, true, false),
        _ => (false, false, true, true, true),
    };

    /// <summary>The top twenty by ranking, the best first.</summary>
    public static List<T> Top<T>(IEnumerable<T>? entries, Func<T, int> ranking) =>
        (entries ?? []).Where(e => ranking(e) <= RankedLimit).OrderBy(ranking).ToList();

    /// <summary>The players the player may challenge: of other guilds, with points, in the lobby's order.</summary>
    public static List<GuildBossEventMemberData> Challengeable(GuildBossEventLobbyData? lobby) =>
        (lobby?.opponents ?? []).Where(o => o.guildId != lobby?.myMemberData?.guildId && o.score > 0).ToList();

    /// <summary>Seconds of a member's protection left at the refresh whose offset is <c>userProtectionCooldown − refresh second</c>.</summary>
    public static long ProtectionLeft(GuildBossEventMemberData member, long offset) =>
        member.lastChallengeByTime > DateTime.UnixEpoch && member.lastChallengeByTime.Year > 1 ? Sec(member.lastChallengeByTime) + offset : 0;

    /// <summary>The sprite index of a rank in a four-sprite row: 0 to 2 for the podium, 3 for any other rank.</summary>
    public static int RankSpriteIndex(int rank) => rank is >= 1 and <= 3 ? rank - 1 : 3;

    /// <summary>
    /// The result text: the own part ("_Self", or "_Self_NoRank" without an own record) and the guild part ("_Guild" with the
    /// reward row of the guild's rank, or "_Guild_NoRank" when the guild, the event record or the reward row is missing).
    /// </summary>
    public static string ResultText(GuildBossEventLobbyData? lobby, string? guildName, Func<int, int, GuildBossEventGuildRankGuildRewardSetting?> rewardRow)
    {
        var name = RichText.Escape(guildName);
        var own = lobby?.myMemberData is { } me
            ? Localization.Format("GuildEventBossResultPopupContent_Self", NumberHelper.SimplifyAsChinese(me.score, "0.0"), me.ranking)
            : Localization.Get("GuildEventBossResultPopupContent_Self_NoRank");
        var row = lobby is { myGuildData: { } g, eventRecord: { } e } ? rewardRow(e.eventIndex, g.ranking) : null;
        var guild = row != null && lobby?.myGuildData is { } mine
            ? Localization.Format("GuildEventBossResultPopupContent_Guild", name, NumberHelper.SimplifyAsChinese(mine.score, "0.0"), mine.ranking, row.guildFund, row.activePoint)
            : Localization.Format("GuildEventBossResultPopupContent_Guild_NoRank", name);
        return own + "\n\n" + guild;
    }
}

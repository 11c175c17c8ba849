/*
 * Checks the boss event rules as plain functions: each test builds a lobby, passes a moment in
 * whole seconds and compares the returned display, list, text or gate. Time is an argument counted
 * from a fixed Start, so no clock runs. Display keeps no state itself; the caller hands back the
 * last second drawn and whether the start was seen, which Run does over a series of seconds. Only
 * the result text test loads texts, and it does so in a scope it disposes.
 */
using Game.Core;
using Game.Screens.GuildEvents;
using Game.Settings;
using Game.Tests.Core;
using static Game.Data.Guild.Events.GuildBossEventManager;

namespace Game.Tests.Screens.GuildEvents;

/// <summary>The boss event page's second-by-second display, its lists and result text, and the raid hub's gates, without a tree.</summary>
[Collection(CoreStatics.Name)]
public sealed class GuildEventBossRulesTests
{
    static readonly DateTime Start = new(2026, 3, 10, 12, 10, 0, DateTimeKind.Utc);
    static long At(int secondsFromStart) => NumberHelper.ToTotalSeconds(Start) + secondsFromStart;

    /// <summary>
    /// The damage sections share their borders, 100 and 200, on purpose: the time bar test depends
    /// on which one wins there.
    /// </summary>
    static readonly GuildBossEventSetting Setting = new()
    {
        damageBonusSection = [new() { from = 0, to = 100, multiplier = 3 }, new() { from = 100, to = 200, multiplier = 2 }, new() { from = 200, to = 300, multiplier = 1 }],
        bossChallengeCooldown = 300, userChallengeCooldown = 60, userProtectionCooldown = 120,
    };

    /// <summary>
    /// Preparation begins 300 s before Start, so −400 is still before it and −1 inside it. Without
    /// an argument there is no own record and the event lasts an hour.
    /// </summary>
    static GuildBossEventLobbyData Lobby(GuildBossEventMemberData? me = null, int endAfter = 3600) => new()
    {
        eventRecord = new GuildBossEventRecord { prepTime = Start.AddMinutes(-5), startTime = Start, endTime = Start.AddSeconds(endAfter), eventIndex = 1 },
        myMemberData = me,
    };

    /// <summary>Runs the display over the seconds, carrying its state as the page does; the layouts shown.</summary>
    static List<DisplayLayout> Run(GuildBossEventLobbyData lobby, params int[] seconds)
    {
        var (last, started) = (0, false);
        var shown = new List<DisplayLayout>();
        foreach (var s in seconds)
        {
            // The state must be carried from call to call. With fresh values each time, a repeated
            // second would count as new and the start would never be remembered.
            var d = GuildEventBossRules.Display(lobby, At(s), last, started, Setting);
            (last, started) = (d.LastUpdateSecond, d.HasReceiveEventStart);
            // Unchanged seconds add nothing, so the list can be shorter than the seconds passed
            // in.
            if (d.Changed) shown.Add(d.Layout);
        }
        return shown;
    }

    [Fact]
    public void Reaching_the_start_shows_preparing_for_the_zero_second_then_started_and_a_stalled_frame_waits_until_three_seconds_past()
    {
        Assert.Equal([DisplayLayout.NotStarted, DisplayLayout.Preparing, DisplayLayout.Preparing, DisplayLayout.Started], Run(Lobby(), -400, -1, 0, 1));
        // 1 straight to −1: the start is not known yet, so the page waits (for the push) until remain −3.
        Assert.Equal([DisplayLayout.Preparing, DisplayLayout.Preparing, DisplayLayout.Preparing, DisplayLayout.Started], Run(Lobby(), -1, 1, 2, 3));
        // The last second is given as −1 so that the zero second differs from it and is drawn.
        var zero = GuildEventBossRules.Display(Lobby(), At(0), -1, false, Setting);
        Assert.Equal("00:00:00", zero.CountDownText);
        // Five seconds after the start the remaining time is −5, equal to the last second passed
        // in, so there is nothing to redraw.
        Assert.False(GuildEventBossRules.Display(Lobby(), At(5), -5, true, Setting).Changed, "the same second draws nothing");
        Assert.False(GuildEventBossRules.Display(null, At(5), 0, false, Setting).Changed);
    }

    [Theory]
    [InlineData(0, 0.29f, "3")]
    [InlineData(50, 0.145f, "3")]
    [InlineData(100, 0f, "3")] // both ends belong to a section: the first in table order wins
    [InlineData(150, 0.4675f, "2")]
    [InlineData(250, 0.8225f, "1")]
    [InlineData(400, 1f, null)] // no section: full bar, the text stays
    public void The_time_bar_falls_through_the_bonus_sections(int elapsed, float fill, string? multiplier)
    {
        // Within the first section the fill falls evenly: 0.29 at 0 s, half of it at 50 s, 0 at
        // 100 s. It jumps up again when the next section begins, so it is not one line over the
        // whole event.
        var (f, phase) = GuildEventBossRules.Phase(Setting, elapsed);
        Assert.Equal(fill, f, 2);
        Assert.Equal(multiplier == null ? null : $"POINTX <size=30>{multiplier}</size>", phase);
    }

    [Fact]
    public void Started_shows_the_time_left_and_the_cooldowns_from_the_own_record_and_the_end_empties_the_bar()
    {
        var me = new GuildBossEventMemberData { lastBossChallengeTime = Start.AddSeconds(10), lastUserChallengeTime = DateTime.UnixEpoch };
        // 60 s into 3600 leaves 3540 s, or 00:59:00. The boss was challenged at 10 s with a
        // cooldown of 300, so it is free at 310 and 250 s remain; the epoch time lies so far back
        // that its wait is 0, not negative.
        var d = GuildEventBossRules.Display(Lobby(me), At(60), -59, true, Setting);
        Assert.Equal((DisplayLayout.Started, "00:59:00", 250L, 0L), (d.Layout, d.RemainTimeText, d.BossRemain, d.UserRemain));
        var none = GuildEventBossRules.Display(Lobby(), At(60), -59, true, Setting);
        Assert.Equal((0L, 0L), (none.BossRemain, none.UserRemain));

        // Exactly at the end second the remaining time is 0, and that already counts as ended.
        var end = GuildEventBossRules.Display(Lobby(endAfter: 600), At(600), -599, true, Setting);
        Assert.Equal((DisplayLayout.End, "00:00:00", 0f), (end.Layout, end.RemainTimeText, end.Fill));
        Assert.Equal((false, false, true, true, false), GuildEventBossRules.Visibility(DisplayLayout.End));

        // With no event record the countdown runs to the next start time: 90 s before it gives
        // 00:01:30 and a full bar.
        var next = GuildEventBossRules.Display(new GuildBossEventLobbyData { nextStartTime = Start }, At(-90), 0, false, Setting);
        Assert.Equal((DisplayLayout.NotStarted, "00:01:30", 1f), (next.Layout, next.CountDownText, next.Fill));
    }

    [Fact]
    public void The_lists_keep_the_top_twenty_in_order_and_the_challenge_list_only_other_guilds_with_points()
    {
        // The ranks are out of order, and 21 lies just past the limit, so both the sorting and the
        // cut show.
        var ranked = new[] { 21, 3, 1, 20, 2 }.Select(r => new GuildBossEventMemberData { ranking = r }).ToArray();
        Assert.Equal([1, 2, 3, 20], GuildEventBossRules.Top(ranked, m => m.ranking).Select(m => m.ranking));
        var lobby = new GuildBossEventLobbyData
        {
            opponents = [M("own", "g1", 5), M("mate", "g1", 9), M("zero", "g2", 0), M("b", "g3", 2), M("a", "g2", 7)],
        };
        lobby.myMemberData = lobby.opponents[0];
        // The own guild, g1, is left out even though the mate has the most points, and so is the
        // zero score. The rest come as they stand in the input, b with 2 before a with 7, not
        // highest first.
        Assert.Equal(["b", "a"], GuildEventBossRules.Challengeable(lobby).Select(m => m.userId));

        // The offset is the protection minus the refresh second: challenged 30 s before the refresh, 90 s are left.
        var refresh = At(0);
        var offset = Setting.userProtectionCooldown - refresh;
        Assert.Equal(90, GuildEventBossRules.ProtectionLeft(new GuildBossEventMemberData { lastChallengeByTime = Start.AddSeconds(-30) }, offset));
        // A challenge at the epoch would give a large negative number and is held at 0; a record
        // without a challenge time gives 0 too.
        Assert.Equal(0, GuildEventBossRules.ProtectionLeft(new GuildBossEventMemberData { lastChallengeByTime = DateTime.UnixEpoch }, offset));
        Assert.Equal(0, GuildEventBossRules.ProtectionLeft(new GuildBossEventMemberData(), offset));
    }

    static GuildBossEventMemberData M(string id, string guild, long score) => new() { userId = id, guildId = guild, score = score };

    /// <summary>
    /// Ranks 1 to 3 map to sprites 0 to 2; all others tested, −1 for no rank included, share sprite
    /// 3.
    /// </summary>
    [Theory]
    [InlineData(-1, 3)]
    [InlineData(1, 0)]
    [InlineData(3, 2)]
    [InlineData(4, 3)]
    public void A_rank_row_takes_its_medal_or_the_fourth_sprite(int rank, int index) => Assert.Equal(index, GuildEventBossRules.RankSpriteIndex(rank));

    [Fact]
    public void The_result_text_falls_back_to_no_rank_without_the_own_records_the_event_or_a_reward_row()
    {
        // The short templates make each inserted value and its position visible in the result; the
        // no-rank forms take fewer values.
        using var texts = new LocalizationScope("key,cn\nGuildEventBossResultPopupContent_Self,自{0}第{1}\nGuildEventBossResultPopupContent_Self_NoRank,自無\n"
            + "GuildEventBossResultPopupContent_Guild,{0}得{1}第{2}資{3}活{4}\nGuildEventBossResultPopupContent_Guild_NoRank,{0}無\n");
        var row = new GuildBossEventGuildRankGuildRewardSetting { guildFund = 5000, activePoint = 100 };
        var full = Lobby(new GuildBossEventMemberData { score = 12345, ranking = 4 });
        full.myGuildData = new GuildBossEventGuildData { score = 20000, ranking = 2 };
        // The lookup answers only for event index 1 and guild rank 2, so it also checks which
        // numbers are passed. The opening bracket in the guild name is escaped, so the name shows
        // as text and not as markup.
        Assert.Equal("自12345第4\n\n&lt;b>星&lt;/b>得20000第2資5000活100", GuildEventBossRules.ResultText(full, "<b>星</b>", (e, r) => e == 1 && r == 2 ? row : null));
        // Without a reward row only the guild half falls back; the player's own line stays.
        Assert.Equal("自12345第4\n\n星無", GuildEventBossRules.ResultText(full, "星", (_, _) => null));
        // Here the lookup would give a row, but an empty lobby has no records, so both halves fall
        // back.
        Assert.Equal("自無\n\n星無", GuildEventBossRules.ResultText(new GuildBossEventLobbyData(), "星", (_, _) => row));
    }

    static readonly DateTime Release = new(2025, 1, 1, 0, 0, 0, DateTimeKind.Utc);
    static readonly GuildBossEventSetting Levels = new() { requiredGuildLevel = 2, requiredUserLevel = 20 };

    /// <summary>
    /// The gates are checked in this order: guild, three full days since release, then guild level
    /// and user level. The levels count only when the boss event flag is set, which is why 0 and 0
    /// pass without it, and the required values 2 and 20 themselves pass. Null days stand for an
    /// unknown release date, with the clock set 10 days on.
    /// </summary>
    [Theory]
    [InlineData(false, 10.0, false, 3, 50, RaidGate.NoGuild)]
    [InlineData(true, 2.9583, false, 3, 50, RaidGate.ReleaseDate)] // 2 days 23 hours
    [InlineData(true, 3.0, false, 0, 0, RaidGate.None)]
    [InlineData(true, -0.5, false, 3, 50, RaidGate.ReleaseDate)] // a clock before the release
    [InlineData(true, 3.0, true, 1, 50, RaidGate.GuildLevel)]
    [InlineData(true, 3.0, true, 1, 10, RaidGate.GuildLevel)] // only the guild-level alert
    [InlineData(true, 3.0, true, 2, 19, RaidGate.UserLevel)]
    [InlineData(true, 3.0, true, 2, 20, RaidGate.None)]
    [InlineData(true, null, false, 3, 50, RaidGate.ReleaseDate)] // the server list has no entry for the player's server
    [InlineData(true, null, true, 3, 50, RaidGate.ReleaseDate)]
    [InlineData(false, null, false, 3, 50, RaidGate.NoGuild)]
    public void The_raid_hub_gates_in_order(bool inGuild, double? days, bool bossEvent, int hallLevel, int userLevel, RaidGate gate) =>
        Assert.Equal(gate, RaidPage.Gate(inGuild, days is null ? null : Release, Release.AddDays(days ?? 10), bossEvent, hallLevel, userLevel, Levels));
}

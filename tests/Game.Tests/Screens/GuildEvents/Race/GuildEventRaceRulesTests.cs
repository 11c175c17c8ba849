/*
 * Pins the calculations behind the race screens with tables of inputs and expected results, so
 * that a changed threshold, cap or rounding rule shows up without building a screen. The functions
 * come in through the static usings of GuildEventRaceManager and GuildEventRaceRules, hence the
 * calls without a class name. The tests share no changing state; the fixed evening, the end second
 * and the small builders only supply input.
 */
using System.Numerics;
using Game.Data.Guild.Events;
using Game.Net.Records;
using Game.Screens.GuildEvents.Race;
using static Game.Data.Guild.Events.GuildEventRaceManager;
using static Game.Screens.GuildEvents.Race.GuildEventRaceRules;

namespace Game.Tests.Screens.GuildEvents.Race;

/// <summary>The race screens' arithmetic without a tree: trail bands, volleys, firing sectors, slots, the lobby's multiplier, cheering, alerts.</summary>
public sealed class GuildEventRaceRulesTests
{
    [Theory]
    [InlineData(0, 0, 0, 0)]
    [InlineData(10, 0, 0, 0)]
    [InlineData(12, 0, 1, 2)]        // two sixths into the first blend
    [InlineData(15, 0, 1, 5)]
    [InlineData(16, 1, 1, 0)]
    [InlineData(28, 1, 2, 3)]
    [InlineData(45, 2, 2, 0)]
    [InlineData(50, 2, 3, 5)]
    [InlineData(60, 3, 3, 0)]
    public void The_trail_blends_its_gradients_by_boost_bands(int boost, int slow, int fast, int sixths)
    {
        // The rows fit blends that start at boost 10, 25 and 45 and last six points: 28 is three
        // points past 25, so it gives 3/6 between gradients 1 and 2. Between blends both indexes
        // are equal and the factor is 0.
        var (s, f, factor) = StarRailBlend(boost);
        Assert.Equal((slow, fast), (s, f));
        Assert.Equal(sixths / 6f, factor, 5);
    }

    /// <summary>
    /// The step to two volleys is fixed at exactly 20. The step to three lies above 99 and no later
    /// than 150.
    /// </summary>
    [Theory]
    [InlineData(1, 1)]
    [InlineData(19, 1)]
    [InlineData(20, 2)]
    [InlineData(99, 2)]
    [InlineData(150, 3)]
    public void Missile_counts_give_one_to_three_volleys(int missiles, int volleys) => Assert.Equal(volleys, Volleys(missiles));

    /// <summary>
    /// Sector 1 straddles the zero angle, so about 350° belongs to it as well as 0°. The shooter
    /// stands at (10, 20) rather than the origin, so an angle taken from the target's position
    /// alone would fail.
    /// </summary>
    [Theory]
    [InlineData(100, 0, 1)]          // straight ahead
    [InlineData(100, 100, 2)]
    [InlineData(0, 100, 3)]
    [InlineData(-100, 0, 7)]         // exactly 180°: the sector up to 180 is 7
    [InlineData(-100, -100, 6)]
    [InlineData(0, -100, 5)]
    [InlineData(100, -100, 4)]
    [InlineData(100, -17.6f, 1)]     // about 350°
    public void The_laser_fires_in_the_sector_of_the_target(float dx, float dy, int direction) =>
        Assert.Equal(direction, LaserDirection(Angle(new Vector2(10, 20), new Vector2(10 + dx, 20 + dy))));

    /// <summary>
    /// The two sides have different scales. Ahead, 250 units fill the 200-wide slot; behind, 30
    /// units already move the ship by 60, so 100 units fill it. Beyond that the position is
    /// clamped, as 500 behind shows with -200.
    /// </summary>
    [Theory]
    [InlineData(1250, 1000, 200)]    // 250 ahead: a full slot forward
    [InlineData(970, 1000, -60)]     // 30 behind
    [InlineData(500, 1000, -200)]
    [InlineData(1000, 1000, 0)]
    public void An_opponent_stands_by_its_lead_in_slot_widths(float opponent, float player, float x) =>
        Assert.Equal(x, SlotX(opponent, player, 200, 200), 3);

    /// <summary>
    /// The boost is boarded × boardBoost + cheers × cheerBoost, so the first row has 3×50 + 2×20 =
    /// 190. Each whole ten adds 0.1 to a base of 1, but an empty ship gives 0 and not 1, whatever
    /// its cheers.
    /// </summary>
    [Theory]
    [InlineData(3, 2, 50, 20, 2.9f)]   // 190 → 19 → 2.9
    [InlineData(1, 0, 5, 2, 1.0f)]     // 5 div 10 is 0
    [InlineData(0, 4, 5, 2, 0f)]       // nobody on board
    public void The_lobby_multiplier_counts_whole_tens_of_boost(int boarded, int cheers, int boardBoost, int cheerBoost, float multiplier) =>
        Assert.Equal(multiplier, SpeedMultiplier(boarded, cheers, boardBoost, cheerBoost), 4);

    static readonly DateTime Evening = new(2026, 3, 10, 20, 10, 0, DateTimeKind.Utc);
    /// <summary>
    /// Seconds since midnight: 75000 is 20:50:00, forty minutes after Evening.
    /// </summary>
    const int End = 75000;

    static AirshipRacingGuildRecord Record(params string[] cheerers) =>
        new() { airshipRacingCheerRecords = cheerers.Select(id => new AirshipRacingGuildRecord.AirshipRacingOnBoardRecord { userId = id }).ToArray() };

    /// <summary>
    /// Both limits close at equality: two cheers under a limit of 2 are refused, and so is a cheer
    /// at the end second itself. A missing record counts as no cheers yet.
    /// </summary>
    public static TheoryData<AirshipRacingGuildRecord?, int, DateTime, bool> Supports => new()
    {
        { null, 50, Evening, true },
        { Record("a", "b"), 50, Evening, true },
        { Record("a", "b"), 2, Evening, false },                     // the guild's daily cheers are used up
        { Record("me"), 50, Evening, false },                        // cheered already
        { Record(), 50, Evening.Date.AddSeconds(End), false },       // the race has ended
    };

    [Theory, MemberData(nameof(Supports))]
    public void Cheering_is_open_until_the_end_within_the_limits(AirshipRacingGuildRecord? record, int guildLimit, DateTime now, bool open) =>
        Assert.Equal(open, CanSupport(record, "me", guildLimit, End, now));

    [Fact]
    public void Members_sort_weakest_first_ties_by_id()
    {
        // The tied members go in as b before a, so a stable sort by power alone would leave them
        // in the wrong order.
        var sorted = SortMembers([new UserProfileLite { userId = "b", power = 5 }, new UserProfileLite { userId = "c", power = 1 }, new UserProfileLite { userId = "a", power = 5 }]);
        Assert.Equal(["c", "a", "b"], sorted.Select(p => p.userId));
    }

    /// <summary>
    /// The index is the rank minus one, capped at 3.
    /// </summary>
    [Theory]
    [InlineData(1, 0)]
    [InlineData(2, 1)]
    [InlineData(3, 2)]
    [InlineData(4, 3)]
    [InlineData(999, 3)]
    public void Ranks_above_three_take_the_fourth_sprite(int rank, int sprite) => Assert.Equal(sprite, RankSprite(rank));

    static RaceUseItemTargetBroadcast Missile(string guild, int amount, int landing) => new() { guildId = guild, amount = amount, destoryAtTime = landing };

    [Fact]
    public void Alerts_sum_per_guild_in_four_entries_and_skip_far_landings()
    {
        // The time is 10 and the countdown is landing - now + 1, so g2 landing at 10 shows 1. The
        // two g1 entries merge into 2 + 3 = 5 with the later landing, 13 - 10 + 1 = 4. The landing
        // of g3 at 20 is too far off and takes no entry, and g6 is dropped because four guilds are
        // already listed.
        var alerts = Alerts([Missile("g1", 2, 12), Missile("g2", 1, 10), Missile("g1", 3, 13), Missile("g3", 1, 20), Missile("g4", 1, 11), Missile("g5", 4, 11), Missile("g6", 1, 11)], 10);
        Assert.Equal([("g1", 5, 4), ("g2", 1, 1), ("g4", 1, 2), ("g5", 4, 2)], alerts.Select(a => (a.guildId, a.amount, a.countdown)));
    }

    [Theory]
    [InlineData(7, true, 7)]
    [InlineData(25, true, 10)]
    [InlineData(25, false, 1)]
    public void A_target_click_fires_up_to_ten_with_the_toggle(int held, bool ten, int shot) => Assert.Equal(shot, ShotAmount(held, ten));

    [Fact]
    public void An_unfinished_ship_takes_the_row_of_rank_999()
    {
        // The live rank is 2 from the start, yet it earns no row: the rank that counts is the one
        // in finishedResult, and without that the answer is 999.
        var ship = new GuildEventRaceShipData("g", "g", 1, 1) { rank = 2 };
        Assert.Equal(999, RewardRank(ship));
        ship.finishedResult = new RaceShipFinishBroadcast { rank = 2 };
        Assert.Equal(2, RewardRank(ship));
    }

    [Theory]
    [InlineData(3.5f, 5, 2f)]
    [InlineData(1.2f, 5, 1.2f)]
    [InlineData(3.5f, 0, 0f)]
    public void The_sky_follows_the_ship_at_most_twice_and_stands_before_the_start(float speed, int time, float expected)
    {
        Assert.Equal(expected, BackgroundSpeed(speed, time));
        // Time 0 is passed here whatever the row says, so this checks the standing sky: the time
        // scale stops at a floor of 0.0001 and does not reach 0.
        Assert.Equal(0.0001f, LayerTimeScale(1, BackgroundSpeed(speed, 0), 0.5f));
    }
}

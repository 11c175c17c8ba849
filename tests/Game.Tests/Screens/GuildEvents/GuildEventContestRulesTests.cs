/*
 * Checks the contest and city war rules as plain functions of a record and a moment, with no
 * screen or host involved. Nearly all times are offsets in seconds from one fixed Start, and both
 * events share the same phases: ready until 600, attack until 2400, ended from then on. The tables
 * put their cases on or next to the boundaries, because that is where rounding and the choice of
 * phase matter. Both rule classes are imported statically, so some calls name their class to make
 * clear which one is meant.
 */
using Game.Data.Guild.Events;
using Game.Net.Records;
using Game.Screens.GuildEvents.Contest;
using Game.Screens.GuildEvents.Occupied;
using static Game.Screens.GuildEvents.Contest.GuildEventContestRules;
using static Game.Screens.GuildEvents.Occupied.GuildEventOccupiedRules;

namespace Game.Tests.Screens.GuildEvents;

/// <summary>The contest's and the city war's decisions without a tree: countdowns, stage looks, bonus tags, top guilds, links, point actions, ranking, end text.</summary>
public sealed class GuildEventContestRulesTests
{
    /// <summary>
    /// A fixed UTC moment keeps the results independent of the machine's clock and time zone.
    /// </summary>
    static readonly DateTime Start = new(2026, 3, 10, 20, 0, 0, DateTimeKind.Utc);

    /// <summary>
    /// Ready lasts 10 minutes and attack the next 30, so the phases change at 0, 600 and 2400
    /// seconds.
    /// </summary>
    static GuildConstestEventRecord Contest() => new() { startTime = Start, readyEndTime = Start.AddMinutes(10), eventEndTime = Start.AddMinutes(40) };

    /// <summary>
    /// Fractions are dropped: at -90.5 there are 90 seconds to the start and 690 to the ready end,
    /// and at 599.2 the remaining 0.8 reads 0. A boundary belongs to the phase it begins, so 600 is
    /// already attack with the full 1800 left. Before the start the game countdown already runs to
    /// the ready end, while the main one counts to the start.
    /// </summary>
    [Theory]
    [InlineData(-90.5, "GuildEventContestPreReadyStage", 90, "GuildEventContestReadyStage", 690)]
    [InlineData(0, "GuildEventContestReadyStage", 600, "GuildEventContestReadyStage", 600)]
    [InlineData(599.2, "GuildEventContestReadyStage", 0, "GuildEventContestReadyStage", 0)]
    [InlineData(600, "GuildEventContestAttackStage", 1800, "GuildEventContestAttackStage", 1800)]
    [InlineData(2400, null, 0, "GuildEventContestEndStage", 0)]
    public void Contest_countdowns_follow_the_phases(double at, string? mainKey, long mainLeft, string gameKey, long gameLeft)
    {
        var now = Start.AddSeconds(at);
        var main = MainCountdown(Contest(), now);
        Assert.Equal((mainKey, mainLeft), (main.titleKey, main.seconds));
        // The main countdown runs exactly when it has a title, so it still runs at 599.2 with 0
        // seconds shown.
        Assert.Equal(mainKey != null, main.running);
        var game = GameCountdown(Contest(), now);
        Assert.Equal((gameKey, gameLeft), (game.titleKey, game.seconds));
        // The cast picks the contest's overload, since a bare null would fit the city war's as
        // well. Without a record nothing runs on the main page and the game shows the end stage.
        Assert.False(MainCountdown((GuildConstestEventRecord?)null, now).running);
        Assert.Equal("GuildEventContestEndStage", GameCountdown((GuildConstestEventRecord?)null, now).titleKey);
    }

    /// <summary>
    /// Before the start the main page counts down the declaration while the game title already says
    /// ready. Running is true for the game only in the row at 600: not in the ready phase, and no
    /// longer at 2400.
    /// </summary>
    [Theory]
    [InlineData(-61, "GuildEventOccupiedDeclareStage", 61, "GuildEventOccupiedReadyStage", false)]
    [InlineData(1, "GuildEventOccupiedReadyStage", 599, "GuildEventOccupiedReadyStage", false)]
    [InlineData(600, "GuildEventOccupiedAttackStage", 1800, "GuildEventOccupiedAttackStage", true)]
    [InlineData(2400, "GuildEventOccupiedEndStage", 0, "GuildEventOccupiedEndStage", false)]
    public void City_war_countdowns_offer_moves_only_in_the_attack_phase(double at, string mainKey, long left, string gameKey, bool moves)
    {
        var record = new GuildEventOccupiedEventRecord { startTime = Start, readyEndTime = Start.AddMinutes(10), eventEndTime = Start.AddMinutes(40) };
        var main = GuildEventOccupiedRules.MainCountdown(record, Start.AddSeconds(at));
        Assert.Equal((mainKey, left), (main.titleKey, main.seconds));
        var game = GuildEventOccupiedRules.GameCountdown(record, Start.AddSeconds(at));
        Assert.Equal((gameKey, moves), (game.titleKey, game.running));
        Assert.False(GuildEventOccupiedRules.GameCountdown(null, Start).running);
    }

    /// <summary>
    /// No stage info leaves the bonus tag as it is, which differs from hiding it. END looks the
    /// same as ALL_BOSS_DEFEATED except that the tag goes away.
    /// </summary>
    [Theory]
    [InlineData(null, false, false, false, BonusTag.Keep)]
    [InlineData(GuildContestEventStatus.PRE_READY, false, false, false, BonusTag.Hide)]
    [InlineData(GuildContestEventStatus.READY, true, true, false, BonusTag.Shown)]
    [InlineData(GuildContestEventStatus.NOT_ALL_BOSS_DEFEATED, true, true, false, BonusTag.Shown)]
    [InlineData(GuildContestEventStatus.ALL_BOSS_DEFEATED, false, false, true, BonusTag.Shown)]
    [InlineData(GuildContestEventStatus.END, false, false, true, BonusTag.Hide)]
    public void A_stage_view_looks_by_its_status(GuildContestEventStatus? status, bool enabled, bool inWar, bool captured, BonusTag bonus) =>
        Assert.Equal(new StageLook(enabled, inWar, captured, bonus), Look(status is { } s ? new GuildContestEventStageInfo { status = s } : null));

    /// <summary>
    /// The percentage is the multiplier less one, times a hundred, so 1.25 gives 25. The halves
    /// used here are exact in binary, so 12.5 and 37.5 really are ties and test the rounding rule,
    /// not float noise.
    /// </summary>
    [Theory]
    [InlineData(1.25f, 1.5f, BonusKind.Reward, 25)]    // the auction bonus wins
    [InlineData(1.125f, 1f, BonusKind.Reward, 12)]     // 12.5 rounds to the even 12
    [InlineData(1.375f, 1f, BonusKind.Reward, 38)]     // 37.5 to the even 38
    [InlineData(1f, 1.5f, BonusKind.Damage, 50)]
    [InlineData(1f, 1f, BonusKind.None, 0)]
    public void The_bonus_tag_shows_one_percentage(float auction, float damage, BonusKind kind, int percent) =>
        Assert.Equal((kind, percent), Bonus(new GuildContestEventStageInfo { auctionBonusMultiplier = auction, damageBonusMultiplier = damage }));

    [Fact]
    public void Top_guilds_are_the_first_of_each_boss_and_none_below_a_hundred_damage_together()
    {
        // Boss1 has 40 + 70 = 110 damage in its real region, so g1 leads there; its fake region
        // has 99 and stays empty. Boss3 has 60 + 60 = 120 in area6, which is not its real region,
        // so the result lands in the fake list. The slot is the boss number less one.
        var state = new GuildContestEventStage
        {
            stageStates = [new() { stageName = "boss1", realBossRegion = "area8", fakeBossRegion = "area6" }, new() { stageName = "boss3", realBossRegion = "area8" }],
            damageRankings =
            [
                new() { stageName = "boss1", region = "area8", guildId = "g2", damage = 40 },
                new() { stageName = "boss1", region = "area8", guildId = "g1", damage = 70 },
                new() { stageName = "boss1", region = "area6", guildId = "g3", damage = 99 },
                new() { stageName = "boss3", region = "area6", guildId = "g2", damage = 60 },
                new() { stageName = "boss3", region = "area6", guildId = "g1", damage = 60 },
            ],
        };
        var (real, fake) = TopGuilds(state);
        Assert.Equal(["g1", "", "", "", "", ""], real);
        Assert.Equal(["", "", "g1", "", "", ""], fake);    // equal damage: the guild id orders
        Assert.Equal(40, state.damageRankings[0].damage); // the state's own list is not reordered
        // Without a state the slots exist but are empty, so a caller can index them without a null
        // check.
        Assert.All(TopGuilds(null).real, id => Assert.Equal("", id));
    }

    /// <summary>
    /// A link needs the contest prefix, a known boss and an area that ends in digits, with nothing
    /// after it. Anything else gives null, and the boss and the area are never returned separately.
    /// </summary>
    [Theory]
    [InlineData("GuildEventContest_boss3_area12", "boss3", "area12")]
    [InlineData("GuildEventContest_boss7_area1", null, null)]
    [InlineData("GuildEventContest_boss3_area1_x", null, null)]
    [InlineData("GuildEventContest_boss3_area", null, null)]
    [InlineData("GuildEventContest_boss3_area1x", null, null)]
    [InlineData("GuildEventContest_stage1_area1", null, null)]
    [InlineData("Other_boss3_area1", null, null)]
    [InlineData("", null, null)]
    public void Only_well_formed_contest_links_are_followed(string link, string? stage, string? region) =>
        Assert.Equal(stage == null ? null : (stage, region!), ParseLink(link));

    /// <summary>
    /// Both ends count as inside. The fraction is dropped before comparing, so 2400.9 is taken as
    /// 2400 and still opens, while 2401 does not.
    /// </summary>
    [Theory]
    [InlineData(-1, false)]
    [InlineData(0, true)]
    [InlineData(2400.9, true)]   // whole seconds
    [InlineData(2401, false)]
    public void The_main_page_follows_links_only_inside_the_event(double at, bool open) => Assert.Equal(open, LinkOpen(Contest(), Start.AddSeconds(at)));

    /// <summary>
    /// By default a city is in the declaration phase with no holder and no declarations, so each
    /// row below names only what differs.
    /// </summary>
    static GuildEventOccupiedDeclareCityState City(GuildEventOccupiedEventStatus status = GuildEventOccupiedEventStatus.WAR_DECLARATION, string holder = "", params string[] declared) =>
        new() { cityName = "Small Camp 1", status = status, occupiedBy = holder, declaredBy = declared };

    /// <summary>
    /// Each row gives the city, whether the player is a manager, and the seconds from the start. An
    /// ended city outranks everything else. From the start on, a guild that declared enters and a
    /// holder that did not may only watch. Before it, only a manager may declare, and once; another
    /// guild's declaration, as g9's, does not count. The flag in the choice is true just for a
    /// manager whose guild holds the city before the start.
    /// </summary>
    public static TheoryData<GuildEventOccupiedDeclareCityState, bool, double, PointChoice> Choices => new()
    {
        { City(GuildEventOccupiedEventStatus.END, "own", "own"), true, 10, new(null, false, "GuildEventOccupiedCityEnd", ButtonAction.None) },
        { City(declared: "own"), false, 0, new("GuildEventOccupiedEnterCity", false, null, ButtonAction.EnterCity) },
        { City(holder: "own"), true, 5, new("GuildEventOccupiedSpectator", false, null, ButtonAction.Spectator) },
        { City(holder: "own"), true, -5, new("GuildEventOccupiedDeclare", true, null, ButtonAction.Declare) },
        { City(holder: "own", declared: "own"), true, -5, new("GuildEventOccupiedDeclared", true, null, ButtonAction.None) },
        { City(declared: "g9"), true, -5, new("GuildEventOccupiedDeclare", false, null, ButtonAction.Declare) },
        { City(), false, -5, new(null, false, "GuildEventOccupiedNotAdmin", ButtonAction.None) },
        { City(holder: "own", declared: "own"), false, -5, new(null, false, "GuildEventOccupiedDeclared", ButtonAction.None) },
    };

    [Theory]
    [MemberData(nameof(Choices))]
    public void A_city_offers_what_the_phase_and_the_guild_allow(GuildEventOccupiedDeclareCityState city, bool manager, double atSeconds, PointChoice expected) =>
        Assert.Equal(expected, Choose(city, "own", manager, Start.AddSeconds(atSeconds), Start));

    [Fact]
    public void The_city_ranking_orders_points_wins_power_then_user_id()
    {
        // Power sits in the profile and not in the player state, so the sort has to reach through
        // userProfileLite for it.
        GuildEventOccupiedPlayerState P(string id, int points, int wins, long power) =>
            new() { userId = id, points = points, winCount = wins, userProfileLite = new UserProfileLite { userId = id, power = power } };
        // Each player settles one step: u3 wins on points despite a power of 1, u4 on wins, u1 on
        // power. U2 and u5 are equal in all three, and u5 is listed first, so only the user id can
        // put u2 ahead.
        var list = new List<GuildEventOccupiedPlayerState> { P("u5", 10, 1, 900), P("u4", 10, 2, 100), P("u3", 12, 0, 1), P("u2", 10, 1, 900), P("u1", 10, 1, 950) };
        SortRanking(list);
        Assert.Equal(["u3", "u4", "u1", "u2", "u5"], list.Select(p => p.userId));
    }

    /// <summary>
    /// Both times are seconds after the ready end. The initial hold ends at 300, so 302 is within
    /// three seconds of it and 303 is not. The war ends at 1800, so 1802 counts as ended by time
    /// and 1797 does not. Minutes are the hold time divided by 60: 300 gives 5 and 180 gives 3.
    /// </summary>
    [Theory]
    [InlineData(false, 0, 0, "GuildEventOccupiedEndPopupContent_NoWinner", 0)]
    [InlineData(true, 302, 500, "GuildEventOccupiedEndPopupContent_DefenceFinish", 5)]   // held since the ready end (within 3 s): the initial 300 s
    [InlineData(true, 303, 500, "GuildEventOccupiedEndPopupContent_DefenceFinish", 3)]   // any other holding: 180 s
    [InlineData(true, 900, 1802, "GuildEventOccupiedEndPopupContent_EventFinish", 3)]    // shown within 3 s of the end: by time
    [InlineData(true, 900, 1797, "GuildEventOccupiedEndPopupContent_DefenceFinish", 3)]
    public void The_end_popup_tells_how_the_war_ended(bool holder, int heldUntil, int shownAt, string key, int minutes)
    {
        // Start serves as the ready end here, since the rule is tested only through the distances
        // between the times.
        var readyEnd = Start;
        Assert.Equal((key, minutes), EndText(holder, readyEnd, readyEnd.AddSeconds(1800), readyEnd.AddSeconds(heldUntil), 300, 180, readyEnd.AddSeconds(shownAt)));
    }
}

/*
 * Checks the spirit list's rules as plain functions: the chapter score bar, the grouping of rows,
 * what an entry offers at each star, the star table, the skill lookup with its awake decision, and
 * the stat gains. Most tests build their rows in memory through the Entry helper, and the static
 * list E serves several of them, so a test must not change its rows. The skill test instead reads
 * its rows from a JSON table served by a PlayerDataHost. Many asserts compare whole tuples, so one
 * failure shows all the values of a case together.
 */
using Game.Core.Records;
using Game.Data.Progression;
using Game.Screens.Heroes.Spirits;
using Game.Settings;
using Game.Tests.Data;

namespace Game.Tests.Screens.Heroes;

public class SpiritRulesTests
{
    /// <summary>
    /// The defaults carry meaning in the tests: each row is worth 10 points, so the four rows of E
    /// total 40, and a row that names no spirits requires "s1" alone.
    /// </summary>
    static SpiritEntrySetting Entry(string id, int star, int chapter = 1, int score = 10, string[]? spirits = null, params (StatType type, float value)[] stats) => new()
    {
        entryId = id, star = star, chapter = chapter, spiritListScore = score, requiredSpiritIds = spirits ?? ["s1"],
        stats = stats.Select(s => new StatModify { statType = s.type, value = s.value }).ToArray(),
    };

    // E: stars 0..3; F: stars 0..1.
    static readonly List<SpiritEntrySetting> E = [Entry("E", 0, spirits: ["s1", "s2"]), Entry("E", 1), Entry("E", 2), Entry("E", 3)];

    [Fact]
    public void The_chapter_score_is_held_over_the_sum_of_its_rows_and_the_bar_stays_within_one()
    {
        // 25 / 40 is 0.625, which a float holds exactly, so the tuple can be compared without a
        // tolerance.
        var score = SpiritRules.Score(E, 25);
        Assert.Equal((25, 40, 0.625f, "25/", "40"), (score.Score, score.Total, score.Fill, score.ScoreText, score.TotalText));
        // 99 / 40 would be 2.475, so this holds only while the fill is capped at 1.
        Assert.Equal(1f, SpiritRules.Score(E, 99).Fill);
        // Without rows the total is 0; the fill has to come out as 0 and not as the result of a
        // division by zero.
        Assert.Equal(0f, SpiritRules.Score([], 5).Fill);
    }

    [Fact]
    public void Rows_group_by_entry_in_order_of_first_appearance_and_table_order_within()
    {
        // The entries are interleaved and B comes before A, so sorting by id or joining only
        // neighbouring rows would both fail here.
        var rows = new[] { Entry("B", 0), Entry("A", 0), Entry("B", 1), Entry("A", 1), Entry("C", 0) };
        var groups = SpiritRules.Group(rows);
        Assert.Equal(["B:0,1", "A:0,1", "C:0"], groups.Select(g => g[0].entryId + ":" + string.Join(",", g.Select(r => r.star))));
    }

    /// <summary>
    /// Star -1 stands for an entry not yet activated: it shows row 0 with its stars hidden. From
    /// star 0 on the row shown is the next one, so star 1 shows row 2, until star 3, where no next
    /// row exists and the last one stays. Owning the spirits decides only whether the activate or
    /// star-up button shows.
    /// </summary>
    [Theory]
    // star of the entry, owns the spirits: row shown, stars shown, slots, lit, activate, star up, top mark
    [InlineData(-1, true, 0, false, 3, 0, true, false, false)]
    [InlineData(-1, false, 0, false, 3, 0, false, false, false)]
    [InlineData(0, true, 1, true, 3, 0, false, true, false)]
    [InlineData(1, false, 2, true, 3, 1, false, false, false)]
    [InlineData(2, true, 3, true, 3, 2, false, true, false)]
    [InlineData(3, true, 3, true, 3, 3, false, false, true)]
    public void An_entry_offers_its_next_star_with_the_button_the_star_and_the_spirits_allow(int star, bool owns, int shownStar, bool stars, int slots,
        int lit, bool awake, bool starUp, bool top)
    {
        // The predicate gives the same answer for every spirit id, so a case means owning all the
        // required spirits or none.
        var state = SpiritRules.Entry(E, star, _ => owns);
        Assert.Equal((shownStar, stars, slots, lit, awake, starUp, top, true),
            (state.Row!.star, state.ShowStars, state.StarSlots, state.LitStars, state.ShowAwake, state.ShowStarUp, state.ShowStarMax, state.ShowDetail));
    }

    [Fact]
    public void The_costs_are_one_item_of_each_required_spirit()
    {
        // Star -1 makes row 0 the next one, and that is the only row of E with two required
        // spirits.
        var costs = SpiritRules.Entry(E, -1, _ => true).Costs;
        Assert.Equal(["ITEM:s1:1", "ITEM:s2:1"], costs.Select(c => $"{c.assetType}:{c.assetId}:{c.amount}"));
    }

    [Fact]
    public void The_star_table_lists_stars_above_0_with_the_stats_gathered_so_far()
    {
        var rows = new[]
        {
            Entry("E", 0, stats: [(StatType.ATK, 5), (StatType.HP, 50)]),
            Entry("E", 1, stats: [(StatType.ATK, 10)]),
            Entry("E", 2, stats: [(StatType.HP, 100), (StatType.ATK, 15)]),
        };
        // Star 0 gets no line of its own, yet its stats count in the later ones: ATK 5 + 10 = 15
        // at star 1 and 15 + 15 = 30 at star 2, HP 50 and then 150. HP comes first in both lines
        // although row 0 names ATK first.
        var table = SpiritRules.StarTable(rows);
        Assert.Equal([1, 2], table.Select(t => t.star));
        Assert.Equal(["HP:50", "ATK:15"], table[0].stats.Select(s => $"{s.statType}:{s.value}"));
        Assert.Equal(["HP:150", "ATK:30"], table[1].stats.Select(s => $"{s.statType}:{s.value}"));
        // Each line keeps its own figures: the later merge did not change the first.
        Assert.Equal(5, rows[0].stats![0].value);
    }

    [Fact]
    public void A_skill_before_its_first_star_shows_the_next_row_and_the_button_checks_costs_before_the_score()
    {
        using var host = new PlayerDataHost(new()
        {
            ["/ConfigData/SpiritSkillSetting.json"] = """
                [{"id":"1","skillId":"100011","chapter":1,"requiredScore":20,"stats":[{"statType":4,"value":10}]},
                 {"id":"2","skillId":"100012","chapter":1,"requiredScore":40,"stats":[{"statType":4,"value":25},{"statType":1,"value":100}]}]
                """,
        });
        var table = host.Table<SpiritSkillSettingManager>();
        // With no star yet, the first row serves as both the current and the next one, so there is
        // something to show and to pay for.
        var (first, next) = SpiritRules.Skill(table, "01", 0);
        Assert.Equal(("100011", "100011"), (first!.skillId, next!.skillId));
        var (now, after) = SpiritRules.Skill(table, "01", 1);
        Assert.Equal(("100011", "100012"), (now!.skillId, after!.skillId));
        // Two rows mean two stars, so at star 2 the last row is current and the next one is null.
        var (top, none) = SpiritRules.Skill(table, "01", 2);
        Assert.Equal(("100012", null), (top!.skillId, none?.skillId));
        // A skill id without rows gives null for both halves instead of throwing.
        Assert.Equal((null, null), (SpiritRules.Skill(table, "09", 0).setting, SpiritRules.Skill(table, "09", 0).next));

        // Both conditions fail here, with costs missing and a score of 0 against 40, so the answer
        // shows that the costs are checked first.
        Assert.Equal(SkillAwakeDecision.MissingCosts, SpiritRules.Awake(after, false, 0));
        Assert.Equal(SkillAwakeDecision.ScoreTooLow, SpiritRules.Awake(after, true, 39));
        // The required score is an inclusive bound: 39 is too low and 40 is enough.
        Assert.Equal(SkillAwakeDecision.Send, SpiritRules.Awake(after, true, 40));
        // Gains are the difference between the rows: ATK 25 - 10 = 15, and HP, absent from the
        // first row, counts from 0.
        Assert.Equal(new Dictionary<StatType, float> { [StatType.ATK] = 15, [StatType.HP] = 100 }, SpiritRules.SkillGains(now, after, 1));
        // At star 0 both arguments are the same row and a plain difference would be empty; the
        // star of 0 makes the whole row count as gained.
        Assert.Equal(new Dictionary<StatType, float> { [StatType.ATK] = 10 }, SpiritRules.SkillGains(first, first, 0));
    }

    [Fact]
    public void The_gain_is_what_the_total_stats_rose_by()
    {
        var before = new HeroStat(new() { [StatType.ATK] = 5 });
        var after = new HeroStat(new() { [StatType.ATK] = 15, [StatType.HP] = 50 });
        // HP is missing from the earlier stats and counts as 0 there, so its full 50 is the gain.
        Assert.Equal(new Dictionary<StatType, float> { [StatType.ATK] = 10, [StatType.HP] = 50 }, SpiritRules.Gains(before, after));
        // Stats that did not rise are left out of the result and not listed with 0.
        Assert.Empty(SpiritRules.Gains(after, after));
    }
}

/*
 * Tests TitleRules and the values that a TitleSetting derives from its rank, without any screen or
 * world. Row and Ladder supply a four-rank ladder of settings, and Detail feeds it to
 * TitleRules.Detail with a chosen rank, level, power and ownership. The state that comes back is
 * checked for the next rank, the requirement lines, the cost and the button. Other tests call the
 * tap check, the stat gains, the home character parser and the power texts directly.
 */
using Game.Core;
using Game.Core.MainPage;
using Game.Data.Progression;
using Game.Screens.Heroes.Titles;
using Game.Settings;

namespace Game.Tests.Screens.Heroes;

// The texts come from the process-wide localization table, which some tests replace.
[Collection(Game.Tests.Core.CoreStatics.Name)]
public class TitleRulesTests
{
    /// <summary>
    /// Anything left out is 0, meaning no demand or no bonus. With items at 0 requiredItems is null
    /// rather than an empty list, so the rules also have to cope with a missing list.
    /// </summary>
    static TitleSetting Row(int rank, int level = 0, long power = 0, int items = 0, int hp = 0, int atk = 0, int def = 0) => new()
    {
        titleRank = rank, requiredLevel = level, requiredPower = power, obtainedTitleAbilityPoint = 1,
        requiredItems = items > 0 ? [new ItemInfo { item = "1005001", count = items }] : null, hpBonus = hp, atkBonus = atk, defBonus = def,
    };

    // Ranks 1..4 of a small ladder: rank 1 asks nothing, rank 2 level 10 and 5000 power, rank 3 stones too, rank 4 is the top.
    static readonly Dictionary<int, TitleSetting> Ladder = new()
    {
        [1] = Row(1, hp: 50), [2] = Row(2, 10, 5000, hp: 80, atk: 10), [3] = Row(3, 20, 9000, 6, hp: 120, atk: 10, def: 3), [4] = Row(4),
    };

    /// <summary>
    /// Ranks outside the ladder look up as null, and 4 is passed as the top rank. The ownership
    /// answer is the same for every item asked about.
    /// </summary>
    static TitleDetailState Detail(int rank, int level, long power, bool owns = true) =>
        TitleRules.Detail(rank, r => Ladder.GetValueOrDefault(r), 4, level, power, _ => owns);

    /// <summary>
    /// The stones start again at 1 with each tier: ranks 4 to 7 form the second tier, so rank 7 has
    /// 7 - 3 = 4 stones, and rank 8 opens the third with 1.
    /// </summary>
    [Theory]
    [InlineData(3, 3, 1)]
    [InlineData(4, 1, 2)]
    [InlineData(7, 4, 2)]
    [InlineData(8, 1, 3)]
    [InlineData(10, 3, 3)]
    [InlineData(11, 1, 4)]
    public void Each_tier_counts_its_own_stones(int rank, int stones, int tier)
    {
        // Only the rank is set, so the stone count and the picture names must all come from it.
        // The tier fills the logo and stone names, while the rank itself, as two digits, fills the
        // icon: title_rank_03.
        var row = new TitleSetting { titleRank = rank };
        Assert.Equal((stones, $"title_rank_logo_0{tier}", $"title_rank_stone_0{tier}", $"title_rank_{rank:00}"), (row.stoneCount, row.largeIcon, row.stoneIcon, row.icon));
        Assert.Equal(tier, TitleArt.TierOf(rank));
    }

    [Fact]
    public void Without_a_title_the_first_rank_is_next_and_at_the_top_nothing_is()
    {
        var none = Detail(0, 1, 0);
        Assert.Null(none.Current);
        Assert.Equal(1, none.Next!.titleRank);
        Assert.False(none.IsMax);

        // Level and power are far above any demand, so it is the missing next rank alone that
        // prevents a promotion.
        var top = Detail(4, 99, 99999);
        Assert.Equal(4, top.Current!.titleRank);
        Assert.Equal((true, (TitleSetting?)null, "", false, (ItemData?)null), (top.IsMax, top.Next, top.RequirementText, top.CanPromote, top.CostItem));
    }

    [Theory]
    // level, power, owns: the lines of rank 2's requirements and whether the button may be pressed (items never block it)
    [InlineData(10, 5000, true, "10/10", "5000/5000", true)]
    [InlineData(9, 5000, true, "<#ee5555>9</color>/10", "5000/5000", false)]
    [InlineData(12, 4999, true, "12/10", "<#ee5555>4999</color>/5000", false)]
    [InlineData(12, 6000, false, "12/10", "6000/5000", true)]
    public void The_requirement_lines_and_the_button_follow_the_level_and_the_profile_power(int level, long power, bool owns, string levelLine, string powerLine, bool can)
    {
        // The player holds rank 1, so the lines describe rank 2: level 10 and 5000 power. Reaching
        // a value exactly is enough, and only the player's own number turns red when it falls
        // short.
        var state = Detail(1, level, power, owns);
        var lines = state.RequirementText.Split('\n');
        Assert.Equal(3, lines.Length);
        Assert.Equal(Localization.Get(TitleRules.KeyDescLevel, TitleRules.DescLevelText) + levelLine, lines[0]);
        Assert.Equal(Localization.Get(TitleRules.KeyDescPower, TitleRules.DescPowerText) + powerLine, lines[1]);
        Assert.Contains("20%", lines[2]);
        Assert.Equal(can, state.CanPromote);
    }

    [Fact]
    public void A_requirement_of_nothing_shows_the_none_text_and_never_blocks()
    {
        var state = Detail(0, 1, 0);
        var none = Localization.Get(TitleRules.KeyDescNone, TitleRules.DescNoneText);
        // Rank 1 demands level 0, which shows as the none text instead of 1/0.
        Assert.StartsWith(Localization.Get(TitleRules.KeyDescLevel, TitleRules.DescLevelText) + none, state.RequirementText);
        Assert.True(state.CanPromote);
    }

    [Fact]
    public void The_cost_is_the_first_required_item_and_shows_short_when_not_owned()
    {
        // From rank 2 the next is rank 3, asking level 20, 9000 power and 6 of the item. Level and
        // power are met, so the button stays usable although the cost is not covered.
        var state = Detail(2, 30, 10000, owns: false);
        Assert.Equal(("1005001", 6L, false, true), (state.CostItem!.asset_id, state.CostItem.amount, state.CostCovered, state.CanPromote));
    }

    /// <summary>
    /// The first failure wins. At level 9 with 1000 power and no items everything is short, yet the
    /// level is reported; once the level is met the power comes next, and the items last.
    /// </summary>
    [Theory]
    [InlineData(0, 0, false, PromoteCheck.NoNextRank)]
    [InlineData(9, 1000, false, PromoteCheck.NotEnoughLevel)]
    [InlineData(10, 4999, false, PromoteCheck.NotEnoughPower)]
    [InlineData(10, 5000, false, PromoteCheck.NotEnoughCost)]
    [InlineData(10, 5000, true, PromoteCheck.Ok)]
    public void The_tap_checks_the_rank_then_the_level_the_power_and_the_items(int level, long power, bool owns, PromoteCheck expected)
    {
        var next = expected == PromoteCheck.NoNextRank ? null : Ladder[2];
        Assert.Equal(expected, TitleRules.Check(next, level, power, owns));
        // Ok and NoNextRank have no alert text, while each of the three shortages must have one.
        Assert.Equal(expected is PromoteCheck.Ok or PromoteCheck.NoNextRank, TitleRules.Alert(expected) == null);
    }

    [Fact]
    public void A_promotion_gains_the_difference_and_the_whole_bonus_of_a_stat_new_to_the_rank()
    {
        Assert.Equal(new Dictionary<string, float> { ["HP"] = 50 }, TitleRules.Gains(Ladder[1], null));
        // HP rises from 50 to 80, a gain of 30. Rank 1 gives no attack, so the whole 10 counts.
        Assert.Equal(new Dictionary<string, float> { ["HP"] = 30, ["ATK"] = 10 }, TitleRules.Gains(Ladder[2], Ladder[1]));
        // Attack is 10 in both ranks and stays listed with a gain of 0, since the new rank still
        // grants it. A stat the new rank does not grant is left out, as defence is in the line
        // above.
        Assert.Equal(new Dictionary<string, float> { ["HP"] = 40, ["ATK"] = 0, ["PHY_DEF"] = 3 }, TitleRules.Gains(Ladder[3], Ladder[2]));
    }

    /// <summary>
    /// The pose is the number between _Lv and the next underscore or the end. Letters, nothing at
    /// all or a number too large for an int give 0 but keep the hero, while an empty or null value
    /// falls back to the default hero.
    /// </summary>
    [Theory]
    [InlineData("1001_Lv3", "1001", 3)]
    [InlineData("1001_Lv2_extra", "1001", 2)]
    [InlineData("1001", "1001", 0)]
    [InlineData("1001_LvX", "1001", 0)]
    [InlineData("1001_Lv", "1001", 0)]
    [InlineData("1001_Lv99999999999", "1001", 0)]
    [InlineData("", MainPageSetting.DefaultHeroId, 0)]
    [InlineData(null, MainPageSetting.DefaultHeroId, 0)]
    public void The_home_character_is_read_with_its_pose_and_an_unreadable_pose_is_0(string? stored, string hero, int pose) =>
        Assert.Equal((hero, pose), TitleRules.HomeHero(stored));

    [Fact]
    public void The_power_texts_are_after_before_and_the_signed_difference()
    {
        // The arguments go in as before, after, but the texts come out as after, before,
        // difference. Here 13284.4 - 13222 is shown as +62; a loss carries its own minus sign and
        // gets no plus.
        Assert.Equal(("13284", "13222", "+62"), TitleRules.PowerTexts(13222, 13284.4f));
        Assert.Equal(("900", "1000", "-100"), TitleRules.PowerTexts(1000, 900));
    }
}

/*
 * Checks the rules beneath the tactic page without opening a screen. The first class covers
 * TacticTree: how skills become a root, paths and connecting lines, how a cell looks, and the
 * texts and gains shown with it. The second covers TacticSkillDetail, which turns a skill and its
 * level into what the detail popup shows. Both work on TacticFixture's tables and a title record,
 * and share the convention that level -1 means locked and 0 means open but not learned.
 */
using System.Numerics;
using Game.Core;
using Game.Data.Progression;
using Game.Screens.Heroes.Titles;
using Game.Settings;

namespace Game.Tests.Screens.Heroes;

// The texts come from the process-wide localization table, which some tests replace.
[Collection(Game.Tests.Core.CoreStatics.Name)]
public class TacticTreeTests
{
    [Fact]
    public void The_tree_joins_the_root_to_the_rail_each_cell_to_the_one_before_and_the_last_header_to_the_first()
    {
        using var f = new TacticFixture();
        // The result is null for a group without skills, hence the assertion that it is not.
        var tree = TacticTree.Of(f.Tactics.GetTacticSkillDict("A"))!;
        Assert.Equal("R", tree.Root!.titleAbilityName);
        // Path keys stay text: "x" is a path like the others.
        Assert.Equal(["1", "2", "x"], tree.Paths.Select(p => p.Key));
        // Each node is written as its id and the ids it connects to, so "Head1>" is a header with
        // no connection.
        var lines = tree.Nodes().Select(n => $"{n.Id}>{string.Join(",", n.ConnectIds)}");
        // Nodes come root first, then path by path, each header before its cells. T1, which the
        // root joins, is not a node of the tree itself.
        Assert.Equal(["R>T1", "Head1>", "R-1>Head1", "R-1-1>R-1", "Head2>", "R-2>Head2", "Headx>Head1", "R-x>Headx"], lines);
    }

    [Fact]
    public void A_group_of_tier_one_skills_only_has_no_paths_and_a_group_without_skills_no_tree()
    {
        // B holds one skill whose name has no path part, while no skill at all belongs to C.
        using var f = new TacticFixture();
        var tree = TacticTree.Of(f.Tactics.GetTacticSkillDict("B"))!;
        Assert.Equal(("B", 0), (tree.Root!.titleAbilityName, tree.Paths.Count));
        Assert.Null(TacticTree.Of(f.Tactics.GetTacticSkillDict("C")));
    }

    /// <summary>
    /// The angle is signed, so a line towards negative y gives -90 and not 270. The last case is a
    /// 3-4-5 triangle: from (1, 1) to (4, 5) is 3 across and 4 up, a length of 5 at 53.13 degrees.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 10, 0, 0f, 10f)]
    [InlineData(0, 0, 0, 10, 90f, 10f)]
    [InlineData(5, 5, -5, 5, 180f, 10f)]
    [InlineData(0, 0, 0, -8, -90f, 8f)]
    [InlineData(1, 1, 4, 5, 53.1301f, 5f)]
    public void A_line_starts_at_its_node_turns_toward_the_other_and_spans_the_distance(float ax, float ay, float bx, float by, float degrees, float length)
    {
        var (position, turn, span) = TacticTree.Line(new Vector3(ax, ay, 0), new Vector3(bx, by, 0));
        Assert.Equal(new Vector2(ax, ay), position);
        Assert.Equal(degrees, turn, 3);
        Assert.Equal(length, span, 3);
    }

    /// <summary>
    /// In the tier 1 rows the bar waits for the level that opens the next skill: at 1 of 2 only the
    /// frame is lit, at 2 both are. The tier 2 row has nothing to wait for and is lit from level 0.
    /// </summary>
    [Theory]
    // level, max, tier, level the first skill it opens needs: locked, level shown, bar lit, frame lit
    [InlineData(-1, 5, 2, null, true, false, false, false)]
    [InlineData(0, 5, 2, null, false, true, true, true)]
    [InlineData(1, 5, 1, 2, false, true, false, true)]
    [InlineData(2, 5, 1, 2, false, true, true, true)]
    [InlineData(-1, 5, 1, 2, true, false, false, false)]
    public void A_cell_is_dim_while_locked_and_the_root_bar_also_until_it_opens_its_paths(int level, int max, int tier, int? unlockLevel,
        bool locked, bool showLevel, bool bar, bool frame)
    {
        var look = TacticTree.Look(level, max, tier, unlockLevel);
        Assert.Equal((locked, showLevel, bar, frame), (look.Locked, look.ShowLevel, look.BarActive, look.FrameActive));
        // The text is built even for a locked cell, as "-1/5"; ShowLevel is what keeps it from
        // view.
        Assert.Equal($"{level}/{max}", look.LevelText);
    }

    [Fact]
    public void A_skill_shows_locked_until_its_required_skill_has_its_level_and_then_at_level_0()
    {
        // R at 1 is enough for R-2 but not for R-1, which needs it at 2.
        using var f = new TacticFixture(("R", 1));
        Assert.Equal(-1, TacticTree.LevelOf(f.Tactics, "R-1", null));
        Assert.Equal(0, TacticTree.LevelOf(f.Tactics, "R-2", null));
        f.Learn(4, ("R", 2));
        Assert.Equal(0, TacticTree.LevelOf(f.Tactics, "R-1", null));
        // A level passed in wins over the record and is returned as it is, even above the maximum
        // of 3.
        Assert.Equal(7, TacticTree.LevelOf(f.Tactics, "R-1", 7));
    }

    [Fact]
    public void The_points_text_counts_the_group_and_the_unlock_text_shows_while_the_next_group_wants_more()
    {
        // Spent in A: two levels of R and one of R-2 at 1 point each, 3 in all. The first 3 is the
        // points left to spend.
        using var f = new TacticFixture(3, ("R", 2), ("R-2", 1));
        Assert.Equal(HeroScreensFormat("TacticPage_TacticPointText", 3, 3), TacticTree.PointsText(f.Tactics.GetTacticPointSpentOnGroup("A"), 3));
        Assert.Contains("5", TacticTree.UnlockText(f.Tactics.GetUnlockGroupSetting("A"), 3));
        // B wants 5 points in A, so at exactly 5 the condition is met and the text goes away.
        Assert.Null(TacticTree.UnlockText(f.Tactics.GetUnlockGroupSetting("A"), 5));
        // No group depends on C, so there is nothing to announce however few points are spent.
        Assert.Null(TacticTree.UnlockText(f.Tactics.GetUnlockGroupSetting("C"), 0));
    }

    /// <summary>
    /// The fallback has to equal the one PointsText uses, or the comparison fails when the
    /// localization table lacks the key.
    /// </summary>
    static string HeroScreensFormat(string key, params object[] args) =>
        string.Format(System.Globalization.CultureInfo.InvariantCulture, Localization.Get(key, "<color=#028bda>{0}</color>  ( 剩餘 : {1})"), args);

    [Fact]
    public void An_upgrade_shows_the_value_increases_of_the_four_main_stats_and_none_for_percentages()
    {
        using var f = new TacticFixture();
        // R's bonus of 100 is spread over its five levels, so level 2 gives 100 * 2 / 5 = 40.
        Assert.Equal(new Dictionary<StatType, float> { [StatType.HP] = 40 }, TacticTree.UpgradeGains(f.Tactics.GetSkillStatList("R", 2)));
        // R-1 has only a percentage bonus, so the result is empty even at its top level.
        Assert.Empty(TacticTree.UpgradeGains(f.Tactics.GetSkillStatList("R-1", 3)));
    }
}

// The texts come from the process-wide localization table, which some tests replace.
[Collection(Game.Tests.Core.CoreStatics.Name)]
public class TacticSkillDetailTests
{
    [Fact]
    public void A_locked_skill_shows_level_0_against_1_and_what_it_needs_of_its_group_and_its_skill()
    {
        // One point spent in A leaves group B (5 points) closed, and R at 1 is one level short for
        // R-1.
        using var f = new TacticFixture(("R", 1));
        var bRow = f.Tactics.GetTacticSkillSetting("B")!;
        var group = TacticSkillDetail.Describe(f.Tactics, bRow, -1);
        Assert.Equal((TacticDetailMode.Locked, 0, (int?)1), (group.Mode, group.CurrentShown, group.NextShown));
        Assert.Contains("5", group.Requirement);
        // Only the group blocks B, so its requirement is a single part with no line break.
        Assert.DoesNotContain("\n", group.Requirement);

        var skill = TacticSkillDetail.Describe(f.Tactics, f.Tactics.GetTacticSkillSetting("R-1")!, -1);
        // The numbers are the level needed, the level R has now and R's maximum.
        Assert.Equal(HeroFormat(TacticSkillDetail.KeyRequiredSkill, TacticSkillDetail.RequiredSkillText,
            Localization.Get("TitlePage_TacticSkillName_R", "上一招Skill"), 2, 1, 5), skill.Requirement);
        // Tips: the skill R-1 opens needs it at level 1.
        Assert.Equal(HeroFormat(TacticSkillDetail.KeyNextSkillTips, TacticSkillDetail.NextSkillTipsText, 1), skill.Tips);
    }

    [Fact]
    public void A_skill_locked_by_its_group_and_its_skill_joins_both_parts_with_a_line_break()
    {
        // C needs a point in B; a skill of C that also needs R.
        var tables = new Dictionary<string, string>(TacticFixture.Tables);
        // Only the skill table is replaced; the groups stay as they are, so C still asks for a
        // point in B.
        tables["/ConfigData/TitleAbilitySetting.json"] = """
            [{"titleAbilityName":"R","groupId":"A","maxLevel":5},{"titleAbilityName":"C","groupId":"C","maxLevel":1,
              "requiredCertainTitleAbilityLevel":{"groupId":"A","titleAbilityName":"R","level":3}}]
            """;
        // No title record is handed in, so no skill is learned and no point spent, and both
        // requirements are unmet.
        using var host = new Game.Tests.Data.PlayerDataHost(tables);
        host.Table<TacticGroupSettingManager>();
        host.Table<TacticSkillSettingManager>();
        var tactics = host.Get<TacticSkillManager>();
        var text = TacticSkillDetail.Describe(tactics, tactics.GetTacticSkillSetting("C")!, -1).Requirement;
        Assert.Equal(2, text.Split('\n').Length);
    }

    [Fact]
    public void Level_0_of_5_with_a_bonus_of_100_shows_0_against_20_and_costs_its_next_level()
    {
        using var f = new TacticFixture();
        var state = TacticSkillDetail.Describe(f.Tactics, f.Tactics.GetTacticSkillSetting("R")!, 0);
        Assert.Equal((TacticDetailMode.Upgrade, 0, (int?)1, 1), (state.Mode, state.CurrentShown, state.NextShown, state.Cost));
        var row = Assert.Single(state.Stats);
        // The bonus of 100 over five levels gives 20 a level: 0 at level 0 and 20 at level 1.
        Assert.Equal(("0", "20"), (TacticSkillDetail.Value(row.Stat), TacticSkillDetail.Value(row.Next!.Value)));
    }

    [Fact]
    public void At_the_top_level_only_the_current_stats_show_and_percentages_carry_their_sign()
    {
        using var f = new TacticFixture();
        // Level 3 is R-1's maximum, so there is no next level to compare with, and the tip about
        // the skill it opens is dropped too.
        var state = TacticSkillDetail.Describe(f.Tactics, f.Tactics.GetTacticSkillSetting("R-1")!, 3);
        Assert.Equal((TacticDetailMode.Max, (int?)null, (string?)null), (state.Mode, state.NextShown, state.Tips));
        var row = Assert.Single(state.Stats);
        Assert.Null(row.Next);
        Assert.Equal("6%", TacticSkillDetail.Value(row.Stat));
        // A stat with neither a value nor a percentage gives null, unlike a value of 0, which is
        // written as "0".
        Assert.Null(TacticSkillDetail.Value(new TacticSkillStat { statType = StatType.HP }));
    }

    /// <summary>
    /// Callers pass the key and fallback constants of TacticSkillDetail, so the expected text
    /// follows a change of wording and the tests check the numbers put into it.
    /// </summary>
    static string HeroFormat(string key, string fallback, params object[] args) =>
        string.Format(System.Globalization.CultureInfo.InvariantCulture, Localization.Get(key, fallback), args);
}

/*
 * Checks the campaign map's decisions and the geometry of its path panel by calling static methods
 * with plain values, without a host or a page. The rules in StageRules take their tables as lookup
 * functions, so small local functions serve as the data. The geometry tests share one chain:
 * Layout gives the points of a design, PointSizeOf derives the point size from them, and BossSpot
 * and MarkerSpot place the icons with both. Stage positions in code count from 0, while the
 * current stage and the stage names count from 1.
 */
using Game.Data.Economy;
using Game.Data.Tutorial;
using Game.Screens.Modes.Stages;
using Game.Settings;

namespace Game.Tests.Screens.Modes.Stages;

/// <summary>The map's rules without a tree: the chapter shown, stage states, the background, the checks, the bonus and its bar.</summary>
public sealed class StageRulesTests
{
    // Normal chapters 1 to 9, hard chapter H1.
    static ChapterSetting? Chapter(string id) =>
        id is "H1" || (int.TryParse(id, out var n) && n is >= 1 and <= 9) ? new ChapterSetting { chapterId = id, index = int.Parse(id.TrimStart('H')) } : null;

    /// <summary>
    /// Progress 5-1 after a normal win means chapter 4 was just cleared, so 4 is shown with index
    /// 99, which lies past its stages and makes them all completed. Progress 10-1 has no row here
    /// and falls back to chapter 9; the banner then depends on the win, and there is no next
    /// chapter to offer.
    /// </summary>
    [Theory]
    // progress chapter, index, difficulty, won last, last difficulty → chapter shown, index, banner, next chapter
    [InlineData(5, 1, ChapterDifficulty.NORMAL, true, ChapterDifficulty.NORMAL, "4", 99, true, true)]
    [InlineData(5, 1, ChapterDifficulty.NORMAL, false, ChapterDifficulty.NORMAL, "5", 1, false, false)]
    [InlineData(5, 3, ChapterDifficulty.NORMAL, true, ChapterDifficulty.NORMAL, "5", 3, false, false)]
    [InlineData(10, 1, ChapterDifficulty.NORMAL, true, ChapterDifficulty.NORMAL, "9", 99, true, false)]
    [InlineData(10, 1, ChapterDifficulty.NORMAL, false, ChapterDifficulty.NORMAL, "9", 99, false, false)]
    [InlineData(5, 1, ChapterDifficulty.NORMAL, true, ChapterDifficulty.HARD, "5", 1, false, false)] // the win was a hard one
    [InlineData(2, 1, ChapterDifficulty.HARD, true, ChapterDifficulty.HARD, "H1", 99, true, false)]
    [InlineData(1, 2, ChapterDifficulty.HARD, false, ChapterDifficulty.NORMAL, "H1", 2, false, false)]
    public void The_map_shows_the_progress_chapter_or_the_one_the_last_win_cleared(int chapter, int index, ChapterDifficulty difficulty, bool won,
        ChapterDifficulty last, string shown, int shownIndex, bool banner, bool next)
    {
        var c = StageRules.Choose(Chapter, chapter, index, difficulty, won, last);
        // The banner value is expected twice: the win is used up exactly when the clear banner is
        // shown, so in these rows a win that shows no banner stays unconsumed.
        Assert.Equal((shown, shownIndex, banner, next, banner), (c.Chapter?.chapterId, c.BattleIndex, c.ShowChapterClear, c.HaveNextChapter, c.ConsumedWin));
    }

    /// <summary>
    /// The lookup finds nothing for any id; the choice itself still comes back, with a null
    /// chapter.
    /// </summary>
    [Fact]
    public void A_chapter_without_rows_on_either_side_is_shown_empty() =>
        Assert.Null(StageRules.Choose(_ => null, 1, 1, ChapterDifficulty.HARD, false, ChapterDifficulty.NORMAL).Chapter);

    [Theory]
    [InlineData(1, "CLLLLLLLLL", false)]
    [InlineData(3, "XXCLLLLLLL", true)]
    [InlineData(10, "XXXXXXXXXC", true)]
    [InlineData(99, "XXXXXXXXXX", true)]
    public void Points_are_completed_before_the_current_stage_and_locked_after_it(int current, string states, bool firstArrowOn)
    {
        // i counts from 0 and current from 1: with current 3, points 0 and 1 are completed, point
        // 2 is current and the rest are locked.
        var got = string.Concat(Enumerable.Range(0, 10).Select(i => StageRules.StateOf(i, current) switch
        {
            StageState.Completed => 'X',
            StageState.Current => 'C',
            _ => 'L',
        }));
        Assert.Equal(states, got);
        Assert.Equal(firstArrowOn, StageRules.ArrowOn(0, current));
        // Arrow 8 leads from the ninth point to the tenth, so it lights once the tenth stage is
        // reached; in the same way arrow 0 is dark only at stage 1.
        Assert.Equal(current >= 10, StageRules.ArrowOn(8, current));
    }

    /// <summary>
    /// Numbers are filled up to three digits, so "7" gives 007, and other plain names are kept as
    /// they are. A value with a slash, an empty one or null gives no path.
    /// </summary>
    [Theory]
    [InlineData("7", "/CommonBg/007.jpg")]
    [InlineData("12", "/CommonBg/012.jpg")]
    [InlineData("forest", "/CommonBg/forest.jpg")]
    [InlineData("bg_chapter_1", "/CommonBg/bg_chapter_1.jpg")]
    [InlineData("../../etc/passwd", null)]
    [InlineData("a/b", null)]
    [InlineData("", null)]
    [InlineData(null, null)]
    public void A_background_number_is_padded_and_a_name_that_could_leave_the_folder_is_refused(string? background, string? path) =>
        Assert.Equal(path, StageRules.BackgroundPath(background));

    /// <summary>
    /// The first check that fails decides. The first row fails all four and still gives Ignored;
    /// the second has no stage left and gives AllClear although it is also locked and without
    /// stamina. The stamina limit is five: 4 is refused, 5 goes.
    /// </summary>
    [Theory]
    [InlineData(true, false, true, 0, BattleButtonCheck.Ignored)]
    [InlineData(false, false, true, 0, BattleButtonCheck.AllClear)]
    [InlineData(false, true, true, 0, BattleButtonCheck.Locked)]
    [InlineData(false, true, false, 4, BattleButtonCheck.NoStamina)]
    [InlineData(false, true, false, 5, BattleButtonCheck.Go)]
    public void The_battle_button_checks_animation_all_clear_requirement_then_stamina(bool animating, bool stage, bool locked, int ap, BattleButtonCheck check) =>
        Assert.Equal(check, StageRules.CheckBattle(animating, stage, locked, ap));

    /// <summary>
    /// With a stage still to play, the current chapter is taken off: 3 gives 2. Without one it
    /// counts as cleared and 3 stays 3. Index 0 with a stage would give -1 and is held at 0.
    /// </summary>
    [Theory]
    [InlineData(3, true, 2)]
    [InlineData(3, false, 3)]
    [InlineData(1, true, 0)]
    [InlineData(0, true, 0)] // the demo chapter, or an empty one: never negative
    public void Cleared_chapters_leave_out_the_chapter_still_being_played(int index, bool hasStage, int cleared) =>
        Assert.Equal(cleared, StageRules.ClearedChapters(index, hasStage));

    [Theory]
    [InlineData(0, new string[0], null)]
    [InlineData(1, new string[0], "B1")]
    [InlineData(2, new[] { "B1" }, "B2")]
    [InlineData(3, new[] { "B1", "B2", "B3" }, null)]
    [InlineData(1, new[] { "B1" }, null)] // B2 waits for chapter 2 to be cleared
    public void The_bonus_box_offers_the_first_unclaimed_reward_of_a_cleared_chapter(int cleared, string[] claimed, string? offered)
    {
        // Three bonus rows, one for each of chapters 1 to 3; null from the fourth on marks the end
        // of the table, which the all-claimed case reaches.
        ChapterBonusReward? Row(int n) => n <= 3 ? new ChapterBonusReward { settingId = "B" + n, requiredChapter = n } : null;
        Assert.Equal(offered, StageRules.UnclaimedBonus(Row, cleared, claimed.Contains)?.settingId);
    }

    /// <summary>
    /// The fill doesn't simply grow with the count: for normal chapters 13 gives 0.87, 14 gives 0
    /// and 16 gives 0.05. Hard chapters read another list, where 13 gives 0.0225. The comparison is
    /// exact, so a change that rounds differently fails here.
    /// </summary>
    [Theory]
    [InlineData(ChapterDifficulty.NORMAL, 3, 0.05f)]
    [InlineData(ChapterDifficulty.NORMAL, 0, 0f)]
    [InlineData(ChapterDifficulty.NORMAL, -1, 0f)]
    [InlineData(ChapterDifficulty.NORMAL, 13, 0.87f)]
    [InlineData(ChapterDifficulty.NORMAL, 14, 0f)]
    [InlineData(ChapterDifficulty.NORMAL, 16, 0.05f)]
    [InlineData(ChapterDifficulty.NORMAL, 26, 0f)]
    [InlineData(ChapterDifficulty.HARD, 13, 0.0225f)]
    [InlineData(ChapterDifficulty.HARD, 0, 0f)]
    [InlineData(ChapterDifficulty.HARD, -5, 0f)]
    public void The_bonus_bar_fill_follows_its_two_lists_and_never_reads_below_zero(ChapterDifficulty difficulty, int cleared, float fill) =>
        Assert.Equal(fill, StageRules.BonusFill(difficulty, cleared));

    /// <summary>
    /// The two story steps share one action, but Msg_Avg8 has none, so a story-like step name isn't
    /// enough to get it.
    /// </summary>
    [Theory]
    [InlineData(TutorNewbieStep.Stage_1_1, StageTutorialAction.FirstBattle)]
    [InlineData(TutorNewbieStep.Msg_Avg6, StageTutorialAction.Story)]
    [InlineData(TutorNewbieStep.Stage_1_2, StageTutorialAction.SecondBattle)]
    [InlineData(TutorNewbieStep.Msg_Avg7, StageTutorialAction.Story)]
    [InlineData(TutorNewbieStep.Stage_1_3, StageTutorialAction.ThirdBattle)]
    [InlineData(TutorNewbieStep.Stage_Page_Press_Chapter_Reward_Button, StageTutorialAction.ChapterReward)]
    [InlineData(TutorNewbieStep.Msg_Avg8, StageTutorialAction.None)]
    [InlineData(TutorNewbieStep.Msg_End, StageTutorialAction.None)]
    public void Each_tutorial_step_of_the_map_has_its_action(TutorNewbieStep step, StageTutorialAction action) =>
        Assert.Equal(action, StageTutorial.ActionOf(step));

    [Theory]
    [InlineData(0, "StagePointPanel_1")]
    [InlineData(1, "StagePointPanel_1")]
    [InlineData(7, "StagePointPanel_7")]
    [InlineData(8, "StagePointPanel_1")]
    public void A_path_design_outside_two_to_seven_takes_the_first_path(int design, string id) => Assert.Equal(id, StagePointPanel.TemplateId(design));

    /// <summary>
    /// The counts run from a single stage to 15, and each is tried on all seven path designs.
    /// </summary>
    [Theory]
    [InlineData(1), InlineData(3), InlineData(6), InlineData(10), InlineData(12), InlineData(15)]
    public void Every_path_has_a_point_for_each_stage_apart_inside_the_map_with_the_first_name_inside(int count)
    {
        for (var design = 1; design <= 7; design++)
        {
            var points = StagePointPanel.Layout(design, count);
            var size = StagePointPanel.PointSizeOf(points);
            Assert.Equal(count, points.Length);
            // Points may shrink when a path is crowded, but not below 40 and not above the
            // standard size.
            Assert.InRange(size, 40, StagePointPanel.PointSize);
            // The limits are for a point's centre; half the size is taken off so that the whole
            // point stays inside. Y grows upwards, and the lower limit keeps FirstPointBottom free
            // at the bottom.
            Assert.All(points, p => Assert.InRange(MathF.Abs(p.X), 0, StagePointPanel.Width / 2 - size / 2));
            Assert.All(points, p => Assert.InRange(p.Y, -StagePointPanel.Height / 2 + StagePointPanel.FirstPointBottom, StagePointPanel.Height / 2 - size / 2));
            // Centres of neighbours must be more than one point size apart, so two points in a row
            // can't touch.
            for (var i = 1; i < points.Length; i++) Assert.True((points[i] - points[i - 1]).Length() > size, $"design {design}: points {i} and {i + 1} overlap");
            // the first point's name hangs under it: point, gap and a line of text stay above the panel's bottom
            Assert.True(points[0].Y - size / 2 - 4 - 26 >= -StagePointPanel.Height / 2, $"design {design}: the first name leaves the panel");
        }
    }

    [Theory]
    [InlineData(6), InlineData(10), InlineData(12)]
    public void A_boss_icon_covers_no_other_stage_s_point_or_name(int count)
    {
        for (var design = 1; design <= 7; design++)
        {
            var points = StagePointPanel.Layout(design, count);
            var size = StagePointPanel.PointSizeOf(points);
            // BossPositions gives positions from 0, so ten stages test 4 and 9, and the message
            // adds one for the stage number. The boss's own position is passed too, because only
            // the other stages must stay uncovered.
            foreach (var at in StagePointPanel.BossPositions(count))
                Assert.False(StagePointPanel.CoversAPoint(points, at, StagePointPanel.BossSpot(points, at, size), size), $"design {design}: the boss of stage {at + 1} covers a stage");
        }
    }

    [Theory]
    [InlineData(6), InlineData(10), InlineData(12)]
    public void The_players_marker_covers_no_other_stage_s_point_or_name_nor_a_boss_and_stays_in_the_panel(int count)
    {
        for (var design = 1; design <= 7; design++)
        {
            var points = StagePointPanel.Layout(design, count);
            var size = StagePointPanel.PointSizeOf(points);
            // The spots of the bosses don't depend on where the player stands, so they are worked
            // out once for each design.
            var bosses = StagePointPanel.BossPositions(count).Select(b => StagePointPanel.BossSpot(points, b, size)).ToList();
            for (var at = 0; at < count; at++)
            {
                var spot = StagePointPanel.MarkerSpot(points, at, size);
                Assert.False(StagePointPanel.MarkerCovers(points, at, spot, size), $"design {design}: the marker at stage {at + 1} covers a stage");
                // The spot is the middle of the marker's bottom edge, so the rectangle goes half a
                // width to the left and its full height upwards.
                var marker = new Engine.Core.Rect(spot.X - StagePointPanel.MarkerWidth / 2, spot.Y, StagePointPanel.MarkerWidth, StagePointPanel.MarkerHeight);
                const float half = StagePointPanel.BossIconSize / 2, mark = 12; // the BOSS mark reaches that far under the icon
                // The boss rectangle is lengthened only downwards: it starts 12 lower and is 12
                // taller, so its top stays at the icon's top edge.
                Assert.DoesNotContain(bosses, b => new Engine.Core.Rect(b.X - half, b.Y - half - mark, 2 * half, 2 * half + mark).Overlaps(marker));
                Assert.InRange(MathF.Abs(spot.X), 0, StagePointPanel.Width / 2 - StagePointPanel.MarkerWidth / 2);
            }
        }
    }

    /// <summary>
    /// Counting goes on from 1 until a number is missing: chapter 2 has 2-1 to 2-3, and 2-5 isn't
    /// reached. H1 doesn't take over the row 1-1. For the empty chapter the row "-1" would match an
    /// id built from nothing, yet the count must be 0.
    /// </summary>
    [Theory]
    [InlineData("6", "6-1 6-2 6-3 6-4 6-5 6-6 6-7 6-8 6-9 6-10 6-11 6-12", 12)]
    [InlineData("1", "1-1 1-2 1-3 1-4 1-5 1-6 2-1", 6)]
    [InlineData("2", "2-1 2-2 2-3 2-5", 3)] // the chapter ends before the gap
    [InlineData("H1", "1-1 H1-1", 1)]
    [InlineData("nope", "6-1", 0)]
    [InlineData("", "-1", 0)]
    public void A_chapter_has_the_stages_numbered_from_one_without_a_gap(string chapter, string rows, int count) =>
        Assert.Equal(count, StageRules.StageCount(rows.Split(' ').ToHashSet().Contains, chapter));

    /// <summary>
    /// The positions fit count / 2 - 1 and count - 1: ten stages give 4 and 9. A single stage has
    /// just one boss, at 0, and an empty chapter none.
    /// </summary>
    [Theory]
    [InlineData(10, "4,9")]
    [InlineData(12, "5,11")]
    [InlineData(6, "2,5")]
    [InlineData(2, "0,1")]
    [InlineData(1, "0")]
    [InlineData(0, "")]
    public void Boss_icons_stand_at_the_middle_and_the_last_stage(int count, string positions) =>
        Assert.Equal(positions, string.Join(",", StagePointPanel.BossPositions(count)));
}

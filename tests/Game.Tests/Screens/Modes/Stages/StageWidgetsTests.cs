/*
 * Checks the stage path panel and the chapter bonus popup on widgets built from their templates
 * inside a StageHost. xUnit makes a new instance of the class for each test case, so the host and
 * its UI tree start fresh and go with Dispose. A test gets its widget from Panel or Popup, feeds
 * it a chapter, a state or a cleared count, and reads its public fields. Tests that compare
 * WorldBounds run frames first, once the data is in.
 */
using Game.Core;
using Game.Core.Installers;
using Game.Screens.Modes.Stages;
using Game.Settings;
using Game.Tests.Core;
using Game.Ui.Theme;

namespace Game.Tests.Screens.Modes.Stages;

/// <summary>The path's boss icons and the chapter bonus popup on the demo tables.</summary>
[Collection(CoreStatics.Name)]
public sealed class StageWidgetsTests : IDisposable
{
    readonly StageHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Instantiates one design's template straight under the alert layer, without ShowPopup and
    /// without running a frame. The panel stays as built until the caller sets a chapter.
    /// </summary>
    StagePointPanel Panel(int design) =>
        _host.Host.UIManager.Instantiate(_host.Host.Template(StagePointPanel.TemplateId(design)), _host.Host.UIManager.alert).GetComponent<StagePointPanel>()!;

    [Fact]
    public void Boss_icons_show_their_stage_s_boss_or_keep_their_picture_without_a_row()
    {
        var panel = Panel(2);
        var before = panel.bossIcons[0].bossIcon!.Art;
        panel.SetChapter("nope");
        Assert.Same(before, panel.bossIcons[0].bossIcon!.Art);

        Assert.IsType<EmblemArt>(before);
        panel.SetChapter("6");
        Assert.Equal(("IconHero", _host.Get<BattleSettingManager>().GetSetting("6-6")!.bossId!), panel.bossIcons[0].bossIcon!.SpriteKey); // the hero's portrait
        Assert.Equal(["6-1", "6-10"], new[] { panel.stagePoints[0].stageNameText!.Value, panel.stagePoints[9].stageNameText!.Value });
        // chapter 6 has twelve stages: a point for each, joined by eleven arrows, the bosses at the sixth and the last
        Assert.Equal(12, panel.stagePoints.Count);
        Assert.Equal("6-12", panel.stagePoints[^1].stageNameText!.Value);
        Assert.Equal(11, panel.stageArrows.Count);
        // Boss indexes count from zero: 5 is stage 6-6, whose bossId gave the portrait above, and
        // 11 is 6-12.
        Assert.Equal([5, 11], panel.bossIcons.Select(b => b.index));
        // SetStageState counts stages from one while the list counts from zero, so 11 makes
        // stagePoints[10] current and leaves stagePoints[11] locked.
        panel.SetStageState(11);
        Assert.Equal(StageState.Current, panel.stagePoints[10].GetState());
        Assert.Equal(StageState.Lock, panel.stagePoints[11].GetState());

        panel.SetStageState(StageRules.AllClearIndex);
        Assert.All(panel.bossIcons, b => Assert.True(b.completedMark!.ActiveSelf));
        Assert.All(panel.stageArrows, a => Assert.Same(panel.stageArrowOnImage, a.Art));
        // Stage 6 is the first boss's own, at index 5: it shows the border, and the completed mark
        // from the all-clear state is taken back. The second boss, still ahead, shows the effect
        // instead.
        panel.SetStageState(6);
        Assert.Equal((false, true, false), (panel.bossIcons[0].effect!.ActiveSelf, panel.bossIcons[0].border!.ActiveSelf, panel.bossIcons[0].completedMark!.ActiveSelf));
        Assert.Equal((true, false), (panel.bossIcons[1].effect!.ActiveSelf, panel.bossIcons[1].border!.ActiveSelf));
        // The current stage's rim stands behind the boss's picture, not over it.
        var current = panel.bossIcons[0];
        Assert.True(current.border!.SiblingIndex < current.bossIcon!.Node.SiblingIndex, "the rim covers the boss's picture");
        panel.bossIcons[1].SetState(StageState.OnBattle); // leaves the icon as it was
        Assert.True(panel.bossIcons[1].effect!.ActiveSelf);
    }

    [Fact]
    public void Stage_points_take_taps_only_while_someone_listens_to_them()
    {
        var panel = Panel(1);
        panel.SetChapter("6");
        var icon = panel.stagePoints[0].stageIcon!;
        Assert.False(icon.RaycastTarget); // the campaign map listens to none: a tap there is no control
        Assert.False(icon.Node.GetComponent<Engine.Input.ObservablePointerTrigger>()!.Enabled);

        StagePoint? tapped = null;
        // The listener comes after SetChapter, when the points already exist, so the assignment
        // itself has to switch them on.
        panel.onClickStagePoint = p => tapped = p;
        Assert.True(icon.RaycastTarget);
        _host.Host.Click(icon.Node);
        Assert.Same(panel.stagePoints[0], tapped);
    }

    // Chapters of three, six and twelve stages on every design, and the path as built before it knows its chapter.
    public static TheoryData<int, string?> Paths()
    {
        var data = new TheoryData<int, string?>();
        // Seven designs by four chapters give 28 cases; a null chapter means that the test skips
        // SetChapter.
        for (var design = 1; design <= 7; design++)
            foreach (var chapter in new[] { null, "H1", "1", "6" }) data.Add(design, chapter);
        return data;
    }

    [Theory]
    [MemberData(nameof(Paths))]
    public void The_path_s_dots_stay_clear_of_every_stage_point_name_and_boss_and_each_step_shows_some(int design, string? chapter)
    {
        var panel = Panel(design);
        if (chapter != null) panel.SetChapter(chapter);
        _host.Host.RunFrames(1);
        var names = panel.stagePoints.Select(p => (p.Node.Name + " name", p.stageNameText!.Node.WorldBounds));
        var bosses = panel.bossIcons.SelectMany(b => new[] { (b.Node.Name, b.Node.WorldBounds), (b.Node.Name + " mark", b.bossMark!.WorldBounds) });
        var boxes = names.Concat(bosses).ToArray();
        foreach (var line in panel.stageArrows.Select(a => a.Node).Concat(panel.bossLines))
        {
            // A line without children would pass the loops below without a single check, so
            // emptiness fails here first.
            Assert.True(line.Children.Count > 0, $"{line.Name} shows no dot");
            // Names and bosses are tested as boxes, points as discs: a dot 10 wide and a point 60
            // wide must have centres at least (10 + 60) / 2 = 35 apart.
            foreach (var dot in line.Children.Select(d => d.WorldBounds))
            {
                foreach (var (what, box) in boxes) Assert.False(dot.Overlaps(box), $"{line.Name} crosses {what}");
                // the points are round: a dot may sit by a point's corner, not on its disc
                foreach (var point in panel.stagePoints.Select(p => p.stageIcon!.Node.WorldBounds))
                    Assert.True((dot.Center - point.Center).Length() >= (dot.Width + point.Width) / 2, $"{line.Name} lies on a point");
            }
        }
    }

    [Theory]
    [InlineData("/Images/Boss/boss_01.png", true)]
    [InlineData("../../outside.png", false)]
    [InlineData("/Images/../../../outside.png", false)]
    public void A_boss_picture_path_must_stay_inside_the_downloaded_files(string path, bool loads)
    {
        var icon = Panel(1).bossIcons[0];
        icon.SetIconByPath(path);
        // The third case starts under /Images like the accepted one and then climbs out, so
        // looking at how a path begins would not be enough.
        Assert.Equal(loads ? path : "", icon.bossIconLoader!.filePath);
    }

    ChapterBonusRewardPopup Popup(ChapterDifficulty difficulty, int cleared)
    {
        var ui = _host.Host.UIManager;
        var popup = ui.ShowPopup<ChapterBonusRewardPopup>(_host.Host.Template(InjectedObjectID.ChapterBonusRewardPopup));
        popup.SetData(difficulty, cleared);
        _host.Host.RunFrames(2);
        return popup;
    }

    [Theory]
    [InlineData(0, 1)]
    [InlineData(-3, 1)] // a negative count counts as none cleared
    [InlineData(3, 4)]
    public void The_bonus_popup_shows_the_first_group_with_the_chapters_left_to_the_next_reward(int cleared, int next)
    {
        var popup = Popup(ChapterDifficulty.NORMAL, cleared);
        // next is a chapter number, not a distance: with 3 cleared the next reward is at 4 and the
        // text gets 4 - 3 = 1. A count of -3 is clamped to 0, so the text gets 1 - 0 = 1.
        var reached = Math.Max(0, cleared);
        Assert.All(popup.rewardIcons, c => Assert.True(c.Node.ActiveSelf));
        // With 3 reached the claimed points read true, true, true, false, false, false. Comparing
        // whole sequences also pins the group at six icons.
        Assert.Equal(Enumerable.Range(1, 6).Select(n => n <= reached), popup.rewardIcons.Select(c => c.claimedPoint!.ActiveSelf));
        Assert.Equal(Localization.Format("ChapterRewardPopupTips", (next - reached).ToString()), popup.nextRewardText!.Value);
        Assert.Equal(StageRules.BonusFill(ChapterDifficulty.NORMAL, reached), popup.fill);
        Assert.Equal("第一章\n啟程之地", popup.rewardIcons[0].chapterText!.Value);
    }

    [Theory]
    [InlineData(ChapterDifficulty.NORMAL)]
    [InlineData(ChapterDifficulty.HARD)] // "困難 第一章" is wider than the cell at the caption's size
    public void A_chapter_s_name_stands_whole_on_its_own_line_under_its_number_within_its_cell(ChapterDifficulty difficulty)
    {
        var popup = Popup(difficulty, 0);
        foreach (var text in popup.rewardIcons.Where(c => c.Node.ActiveSelf).Select(c => c.chapterText!))
        {
            var layout = text.Layout;
            Assert.True(layout.Fits, $"{text.Value} overflows its cell");
            // Lines are counted after layout: the text has one line break of its own, so a third
            // line would mean that a part had wrapped.
            Assert.Equal(2, layout.Lines.Count);
            Assert.Matches(@"^(困難 )?第.+章\n\S+$", text.Value);
        }
    }

    [Fact]
    public void The_points_on_the_bar_cover_no_rewards_count()
    {
        var popup = Popup(ChapterDifficulty.NORMAL, 2);
        foreach (var cell in popup.rewardIcons)
        {
            var count = cell.rewardIcon!.userItemIconController!.amountText!.Node.WorldBounds;
            // Both points are measured in every cell, whichever of the two is showing.
            foreach (var point in new[] { cell.claimedPoint!, cell.unclaimedPoint! })
                Assert.False(point.WorldBounds.Overlaps(count), $"{cell.Node.Name}: the point {point.Name} covers the count");
        }
    }

    [Fact]
    public void Past_every_reward_the_last_group_shows_reached_and_the_text_stays()
    {
        // 20 lies past the last reward, so the popup stays on its final group, which fills only
        // two cells; the others must be inactive.
        var popup = Popup(ChapterDifficulty.NORMAL, 20);
        Assert.Equal(2, popup.rewardIcons.Count(c => c.Node.ActiveSelf)); // CB013 and CB014
        Assert.All(popup.rewardIcons.Where(c => c.Node.ActiveSelf), c => Assert.True(c.claimedPoint!.ActiveSelf));
        Assert.Equal(Localization.Get("ChapterRewardPopup_AllReached"), popup.nextRewardText!.Value);
        var hard = Popup(ChapterDifficulty.HARD, 0);
        Assert.Equal("困難 第一章\n啟程之地", hard.rewardIcons[0].chapterText!.Value);
    }
}

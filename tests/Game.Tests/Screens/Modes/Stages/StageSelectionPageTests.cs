/*
 * Drives the campaign map page without a display. Each test builds a StageHost, optionally editing
 * the player's JSON profile first, opens the page, then clicks nodes or feeds server messages in
 * through Receive and Refuse. Results are read from the page's fields, from the alerts and from
 * the requests the host recorded under Sent. Flags on host.Chapters and profile values must be set
 * before Open when a test is about how the map comes up. Animations, popups and timeouts need time
 * to pass, so tests advance it with RunFrames, RunSeconds, RunUntil or Settle before they check.
 */
using System.Text.Json.Nodes;
using Game.Battle;
using Game.Core;
using Game.Core.Installers;
using Game.Data.Economy;
using Game.Data.Modes;
using Game.Data.Tutorial;
using Game.Net;
using Game.Screens.Modes.Stages;
using Game.Settings;
using Game.Tests.Core;
using Game.Ui.Common;

namespace Game.Tests.Screens.Modes.Stages;

/// <summary>The campaign map headless on the demo player (6-2): what it shows, the battle's three ways in, refusals, rewards.</summary>
[Collection(CoreStatics.Name)]
public sealed class StageSelectionPageTests : IDisposable
{
    /// <summary>
    /// Filled by Host() and null until then, hence the null-conditional in Dispose. xUnit makes a
    /// new instance of the class for each test case, so hosts are not carried from one case to the
    /// next.
    /// </summary>
    StageHost? _host;

    public void Dispose() => _host?.Dispose();

    /// <summary>
    /// Overwrites the field without disposing what was there, so a test should call it once.
    /// Without a profile edit the player stands on 6-2, and the default step is the one at which
    /// the tutorial is complete.
    /// </summary>
    StageHost Host(Action<JsonObject>? profile = null, TutorNewbieStep step = TutorNewbieStep.Msg_End) => _host = new StageHost(profile, step);

    /// <summary>
    /// Returns the edit rather than applying it, because the host runs it on the profile. Chapter
    /// and stage are written in any case; stamina and level only when given, so At(6, 2, 4) changes
    /// the stamina and leaves the demo level alone.
    /// </summary>
    static Action<JsonObject> At(int chapter, int battleIndex, int? ap = null, int? level = null) => p =>
    {
        p["chapter"] = chapter;
        p["battleIndex"] = battleIndex;
        if (ap is { } a) p["ap"] = a;
        if (level is { } l) p["level"] = l;
    };

    /// <summary>
    /// States come in the order of the points, so element 0 is the chapter's first stage. The page
    /// must already have built its panel.
    /// </summary>
    static StageState[] States(StageSelectionPage page) => page.stagePointPanel!.stagePoints.Select(p => p.GetState()).ToArray();

    [Fact]
    public void Mid_chapter_the_path_is_lit_to_the_current_stage_and_the_marker_stands_on_it()
    {
        var host = Host();
        var page = host.Open();
        // currentIndex counts from 1 while stagePoints counts from 0: index 2 is stage 6-2 and
        // sits at stagePoints[1].
        Assert.Equal(("6", 2, "6-2"), (page.chapterSetting.chapterId, page.currentIndex, page.battleSetting?.battleId));
        Assert.Equal([StageState.Completed, StageState.Current, .. Enumerable.Repeat(StageState.Lock, 10)], States(page)); // a point for each of the twelve stages
        Assert.Equal("StagePointPanel_6", page.stagePointPanel!.Node.Name); // chapter 6 draws path 6
        Assert.Equal(["6-1", "6-2"], page.stagePointPanel.stagePoints.Take(2).Select(p => p.Node.Name));
        MarkerAt(page, 2);
        // Single also proves that opening the page asked for the history once and not twice. The
        // raw text is compared, so field order and spacing count too.
        Assert.Equal("""{"chapterId":"6"}""", host.Sent(UserChapterManager.GetChapterClaimRewardHistory).Single().GetRawText());
        Assert.True(page.normalBar!.ActiveSelf);
        Assert.False(page.hardBar!.ActiveSelf);
    }

    [Theory]
    [InlineData(6, 11, 12)] // past the tenth stage of a long chapter the point and the marker follow
    [InlineData(6, 12, 12)]
    [InlineData(2, 3, 6)] // a short chapter has no points beyond its stages
    public void The_path_has_a_point_for_each_stage_and_the_marker_stands_on_the_current_one(int chapter, int index, int stages)
    {
        var page = Host(At(chapter, index)).Open();
        // The exact count catches both a missing point and a spare one: chapter 6 needs 12 points,
        // chapter 2 only 6.
        Assert.Equal(stages, page.stagePointPanel!.stagePoints.Count);
        var current = page.stagePointPanel.stagePoints[index - 1];
        Assert.Equal(StageState.Current, current.GetState());
        Assert.Equal($"{chapter}-{index}", current.Node.Name);
        MarkerAt(page, index);
    }

    /// <summary>The marker stands by the stage's point, where the rule puts it clear of the other stages, and near it.</summary>
    static void MarkerAt(StageSelectionPage page, int index)
    {
        var panel = page.stagePointPanel!;
        var points = panel.stagePoints.Select(p => p.Node.AnchoredPosition).ToArray();
        // MarkerSpot takes a zero-based index and the width of the stage's point, and answers in
        // the panel's own coordinates. The panel's position is therefore added before comparing
        // with the marker.
        var spot = StagePointPanel.MarkerSpot(points, index - 1, panel.stagePoints[index - 1].Node.Size.X);
        Assert.Equal(panel.Node.AnchoredPosition + spot, page.playerMarker!.AnchoredPosition);
        // The check above computes its expected value with the page's own rule, so it would follow
        // a change to that rule. This bound is independent and fails if the rule puts the marker
        // far from its stage.
        Assert.True((spot - points[index - 1]).Length() < 160, "the marker stands by its stage");
    }

    /// <summary>
    /// The expected layout is (chapter - 1) % 7 + 1: chapter 8 gives 7 % 7 + 1 = 1, chapter 12
    /// gives 11 % 7 + 1 = 5, chapter 14 gives 13 % 7 + 1 = 7.
    /// </summary>
    [Theory]
    [InlineData(1, 1)]
    [InlineData(4, 4)]
    [InlineData(7, 7)]
    [InlineData(8, 1)] // the chapters take the seven layouts in turn
    [InlineData(12, 5)]
    [InlineData(14, 7)]
    public void Each_demo_chapter_draws_its_own_path_layout(int chapter, int layout)
    {
        var host = Host(At(chapter, 2));
        var page = host.Open();
        Assert.Equal($"StagePointPanel_{layout}", page.stagePointPanel!.Node.Name);
        Assert.Equal(StageState.Current, page.stagePointPanel.stagePoints[1].GetState());
        var designs = host.Get<ChapterSettingManager>().ConfigMap.Values.Where(c => c.difficulty == ChapterDifficulty.NORMAL && c.index > 0).Select(c => c.pathDesign);
        // Distinct and Order reduce the chapters to the set of layouts in use, so a layout that no
        // normal chapter draws fails here, and so does an eighth one.
        Assert.Equal([1, 2, 3, 4, 5, 6, 7], designs.Distinct().Order());
    }

    [Theory]
    [InlineData(1), InlineData(2), InlineData(3), InlineData(4), InlineData(5), InlineData(6), InlineData(7)] // each of the seven layouts
    public void A_stages_name_lies_over_no_other_stage_nor_its_name_and_stays_on_the_map(int chapter)
    {
        var page = Host(At(chapter, 2)).Open();
        var points = page.stagePointPanel!.stagePoints;
        // World bounds put the map, the points and the names in one coordinate space, though they
        // hang under different parents.
        var map = page.stagePointPanel.Node.WorldBounds;
        for (var i = 0; i < points.Count; i++)
        {
            var name = points[i].stageNameText!.Node.WorldBounds;
            // The edges are inclusive: a name that just touches the border of the map passes.
            Assert.True(name.X >= map.X && name.XMax <= map.XMax && name.Y >= map.Y && name.YMax <= map.YMax, $"{points[i].Node.Name}'s name leaves the map");
            // The inner loop covers all points, not just the later ones, because the check is not
            // symmetric: name i over point j is a different case from name j over point i.
            for (var j = 0; j < points.Count; j++)
            {
                // A name may lie over its own stage, and it would of course overlap itself.
                if (j == i) continue;
                Assert.False(name.Overlaps(points[j].Node.WorldBounds), $"{points[i].Node.Name}'s name lies over {points[j].Node.Name}");
                Assert.False(name.Overlaps(points[j].stageNameText!.Node.WorldBounds), $"{points[i].Node.Name}'s name touches {points[j].Node.Name}'s");
            }
        }
    }

    [Theory]
    [InlineData(12, 10, false)] // the auto battle opens past the twelfth chapter's tenth stage
    [InlineData(12, 11, true)]
    [InlineData(13, 2, true)]
    public void Past_the_twelfth_chapter_s_tenth_stage_the_auto_battle_starts_a_chain_on_the_current_stage(int chapter, int index, bool open)
    {
        var host = Host(At(chapter, index));
        var page = host.Open();
        Assert.Equal(open, page.autoBattleButton!.ActiveSelf);
        // The closed row ends here, as there is no button to press.
        if (!open) return;
        host.Host.Click(page.autoBattleButton);
        host.Host.RunUntil(() => host.Host.Exists("CommonSelectionPopup"), 200, "the story choice");
        // The button is looked up inside the popup just found, so a ConfirmBtn elsewhere in the
        // tree cannot be hit by mistake.
        host.Host.Click(host.Host.Find<CommonSelectionPopup>().Node.DescendantsAndSelf().First(n => n.Name == "ConfirmBtn"));
        host.Host.RunUntil(() => StageBattleAutoController.InstanceIn(host.Host.Loop) != null, 200, "the auto controller");
        var auto = StageBattleAutoController.InstanceIn(host.Host.Loop)!;
        // The chain presses battle by itself after a delay, so this wait gets a larger limit than
        // the ones for the popup and the controller.
        host.Host.RunUntil(() => host.Sent(StageBattleStarter.NormalBattleEvent).Length == 1, 400, "the chain's battle request");
        // Only the battle id is checked here; the whole request body is pinned by the team lock
        // test.
        Assert.Contains($"\"battleId\":\"{chapter}-{index}\"", host.Sent(StageBattleStarter.NormalBattleEvent)[0].GetRawText());
        Assert.Equal(Localization.Get($"ChapterTitle{chapter}"), auto.chapterText!.Value);
    }

    [Fact]
    public void After_a_chapter_s_last_win_the_cleared_chapter_shows_its_banner_then_the_map_moves_on()
    {
        // The profile already stands on 7-1, where a win on the last stage of chapter 6 leaves the
        // player. With the win flag set, the page must step back and show chapter 6 first.
        var host = Host(At(7, 1));
        host.Chapters.isWinLastBattle = true;
        // Waiting for the entry would miss the moment under test, since by then the map has moved
        // on to chapter 7.
        var page = host.Open(waitForEntry: false);
        Assert.Equal(("6", StageRules.AllClearIndex, true), (page.chapterSetting.chapterId, page.currentIndex, page.haveNextChapter));
        // Opening the page uses up the flag, so the same win is not celebrated again the next time
        // the map opens.
        Assert.False(host.Chapters.isWinLastBattle);
        Assert.All(States(page), s => Assert.Equal(StageState.Completed, s));
        host.Host.RunUntil(() => page.chapterClearBanner!.ActiveSelf, 300, "the clear banner");
        // Once settled, the page shows the stage the profile named from the start, and the banner
        // is gone.
        host.Settle();
        Assert.Equal(("7", 1), (page.chapterSetting.chapterId, page.currentIndex));
        Assert.False(page.chapterClearBanner!.ActiveSelf);
    }

    [Theory]
    [InlineData(15, 1, true)] // past the last chapter after a win: the banner, no next chapter
    [InlineData(15, 1, false)]
    [InlineData(7, 1, false)] // a lost battle: no banner even at a chapter's first stage
    public void No_next_chapter_or_no_win_leaves_the_map_where_it_is(int chapter, int index, bool won)
    {
        var host = Host(At(chapter, index));
        host.Chapters.isWinLastBattle = won;
        var page = host.Open();
        // Chapter 15 does not exist, so the map falls back to chapter 14 in its all-clear state
        // whether or not the last battle was won. A player on 7-1 without a win simply stays
        // there.
        var expected = chapter == 15 ? ("14", StageRules.AllClearIndex) : ("7", 1);
        Assert.Equal(expected, (page.chapterSetting.chapterId, page.currentIndex));
        if (chapter == 15)
        {
            // With everything cleared there is no current stage to fight: the press answers with
            // an alert and no request goes out.
            host.Host.Click(page.battleButton!);
            Assert.Contains(Localization.Get("ChapterAllClearNormal"), host.Alerts());
            Assert.Empty(host.Sent(StageBattleStarter.NormalBattleEvent));
            // The marker stands on the last point.
            Assert.Equal(page.stagePointPanel!.stagePoints[^1].Node.AnchoredPosition.X, page.playerMarker!.AnchoredPosition.X, 1);
        }
    }

    [Fact]
    public void A_hard_battle_reopens_the_hard_chapters_once()
    {
        var host = Host(p =>
        {
            p["level"] = 60;
            p["HChapter"] = 1;
            p["HBattleIndex"] = 2;
        });
        // Must be set before Open, since the page picks normal or hard chapters as it opens. It is
        // reset to NORMAL by the opening, which the first assertion checks, so the next visit
        // starts on the normal chapters.
        host.Chapters.lastBattleDifficulty = ChapterDifficulty.HARD;
        var page = host.Open();
        Assert.Equal(("H1", 2, ChapterDifficulty.NORMAL), (page.chapterSetting.chapterId, page.currentIndex, host.Chapters.lastBattleDifficulty));
        Assert.True(page.hardBar!.ActiveSelf);
        Assert.True(page.hardEffect1!.ActiveSelf);
        // Switching back lands on chapter 6: the normal progress is kept apart from HChapter and
        // HBattleIndex, which the profile edit set.
        host.Host.Click(page.difficultyButton!);
        host.Settle();
        Assert.Equal("6", page.chapterSetting.chapterId);
    }

    [Fact]
    public void While_the_entry_plays_the_buttons_look_disabled_and_once_it_is_over_the_mini_game_button_opens_the_main_game()
    {
        var host = Host(); // level 20: the mini-game button is shown
        var page = host.Open(waitForEntry: false);
        // Two frames are enough for the entry to have begun and too few for it to end.
        host.Host.RunFrames(2);
        Assert.True(page.isAnimationPlaying);
        Engine.Core.Node[] buttons = [page.backButton!, page.battleButton!, page.difficultyButton!, page.helpButton!, page.mainGameButton!, page.bonusRewardBoxStandIn!.Node,
            page.stagePointPanel!.stagePoints[0].Node];
        // The check asks whether the fade groups let the node be used, so it covers buttons at
        // different depths, down to a single stage point.
        Assert.All(buttons, b => Assert.False(Engine.Ui.FadeGroup.AllowsInteraction(b), b.Name));

        host.Settle();
        // The same list is checked again, so a button that the entry blocked and did not release
        // shows up by name.
        Assert.All(buttons, b => Assert.True(Engine.Ui.FadeGroup.AllowsInteraction(b), b.Name));
        host.Host.Click(page.mainGameButton!);
        host.Host.RunUntil(() => host.Host.Exists("MainGameMainPage"), 300, "the main game page");
    }

    [Fact]
    public void Hard_chapters_stay_locked_below_their_level()
    {
        // The demo player is level 20, while the hard chapter test raises the level to 60 to get
        // in.
        var host = Host();
        var page = host.Open();
        host.Host.Click(page.difficultyButton!);
        Assert.Contains(Localization.Get("ChapterHardLockedTips"), host.Alerts());
        Assert.Equal("6", page.chapterSetting.chapterId);
    }

    [Fact]
    public void With_team_lock_the_battle_goes_out_with_the_current_team_and_only_its_reply_starts_it()
    {
        var host = Host();
        var page = host.Open();
        // A reply nobody asked for starts nothing.
        host.Receive(StageBattleStarter.NormalBattleEvent, new { record = new { battleId = "6-2" }, log = StageHost.Log("6-2") });
        // No battle logs means the stray reply was ignored, although its contents match the
        // player's current stage.
        Assert.Null(host.Get<BattleManager>().battleLogs);

        host.Host.Click(page.teamLockButton!);
        // The lock is written to the player prefs.
        Assert.True(host.Get<PlayerPrefsManager>().LoadBool(StageSelectionPage.TeamLockKey, false));
        host.Host.Click(page.battleButton!);
        host.Host.RunUntil(() => host.Sent(StageBattleStarter.NormalBattleEvent).Length == 1, 200, "the battle request");
        Assert.Equal("""{"battleId":"6-2","battleType":"0","formationType":"NORMAL","teamId":0}""", host.Sent(StageBattleStarter.NormalBattleEvent)[0].GetRawText());
        // Called directly rather than clicked, so the method's own guard is what stops a second
        // request, not a blocked button.
        page.OnClickBattleButton(); // the start is under way: nothing more goes out
        Assert.Single(host.Sent(StageBattleStarter.NormalBattleEvent));

        // Set to HARD on purpose: the NORMAL seen at the end can then only come from the reply
        // being taken up.
        host.Chapters.lastBattleDifficulty = ChapterDifficulty.HARD;
        host.Receive(StageBattleStarter.NormalBattleEvent, new { record = new { battleId = "6-2" }, log = StageHost.Log("6-2") });
        var battle = host.Get<BattleManager>();
        // isAuto is false because the player pressed the button and no chain was running.
        Assert.Equal(("6-2", BattleType.Normal, false), (battle.battleId, battle.battleType, battle.isAuto));
        Assert.Equal(ChapterDifficulty.NORMAL, host.Chapters.lastBattleDifficulty);
    }

    [Fact]
    public void The_chain_s_stop_button_turns_the_map_s_auto_switch_off()
    {
        var host = Host(At(13, 2));
        var page = host.Open();
        // Starts the chain directly with an empty list, in place of going through the selection
        // popup. The controller is there at once, with no frames run in between.
        page.ConfirmAuto([]);
        Assert.True(page.autoBattleOnIcon!.ActiveSelf);
        var auto = StageBattleAutoController.InstanceIn(host.Host.Loop)!;
        // The search is limited to the controller's own node, so it is the chain's stop button
        // that gets clicked.
        host.Host.Click(host.Host.Find("StopButton", auto.Node));
        Assert.False(page.isAutoBattle);
        Assert.False(page.autoBattleOnIcon.ActiveSelf);
        // One tap on the switch starts a chain again, as on a map that never had one.
        host.Host.Click(page.autoBattleButton!);
        host.Host.RunUntil(() => host.Host.Exists("CommonSelectionPopup"), 200, "the story choice");
    }

    [Fact]
    public void The_chain_presses_no_battle_under_a_page_opened_over_the_map_and_takes_up_again_when_it_shows()
    {
        var host = Host();
        var page = host.Open();
        page.ConfirmAuto([]);
        // The player opens a page over the map before the chain's press.
        var cover = host.Host.Push<FakeTeamEditor>(InjectedObjectID.BattleCoreTeamEditPage);
        // Running one second past the press delay makes the empty result below mean something: an
        // uncovered map would have sent its battle by then.
        host.Host.RunSeconds(StageBattleAutoController.PressDelay + 1);
        Assert.Empty(host.Sent(StageBattleStarter.NormalBattleEvent));
        Assert.Same(cover, host.Host.UIManager.CurrentPage);
        // Going back removes the cover. Nothing else is pressed, so the request that follows comes
        // from the chain resuming on its own.
        host.Host.UIManager.Onback();
        host.Host.RunUntil(() => host.Sent(StageBattleStarter.NormalBattleEvent).Length == 1, 400, "the chain's battle request once the map shows");
    }

    [Fact]
    public void A_map_shown_while_a_stopped_chain_s_controller_is_still_going_stays_manual()
    {
        var host = Host();
        var ui = host.Host.UIManager;
        // The controller is put up by hand before any map exists and stopped straight away, which
        // leaves a stopped controller for the opening page to find.
        var auto = ui.Instantiate(host.Host.Template(InjectedObjectID.StageBattleAutoController), ui.alert).GetComponent<StageBattleAutoController>()!;
        auto.OnClickStop();
        // Back on the map (a battle's next pressed as the player stopped the chain): the ended chain is not taken up again.
        var page = host.Open();
        Assert.False(page.isAutoBattle);
        // Again longer than the press delay, so a chain wrongly taken up would have shown itself.
        host.Host.RunSeconds(StageBattleAutoController.PressDelay + 1);
        Assert.Empty(host.Sent(StageBattleStarter.NormalBattleEvent));
        host.Host.Click(page.battleButton!);
        host.Host.RunUntil(() => host.Host.UIManager.CurrentPage is FakeTeamEditor, 200, "the team editor");
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_refused_or_unanswered_battle_gives_the_page_back_stops_the_chain_and_says_why(bool refused)
    {
        var host = Host();
        var page = host.Open();
        // The map's own switch opens only past 12-10 and this player stands on 6-2, so the chain
        // is started through the method.
        page.ConfirmAuto([]);
        var auto = StageBattleAutoController.InstanceIn(host.Host.Loop)!;
        host.Host.RunUntil(() => host.Sent(StageBattleStarter.NormalBattleEvent).Length == 1, 400, "the chain's battle request");
        // A refusal arrives as a server message. For the unanswered case, time runs one second
        // past the default timeout, so the pending request ends as timed out.
        if (refused) host.Refuse(StageBattleStarter.NormalBattleEvent, "Battle_StageLocked");
        else host.Host.RunSeconds((float)PendingRequests.DefaultTimeout.TotalSeconds + 1);
        host.Host.RunUntil(() => !host.Host.UIManager.IsTransitionShowing, 300, "the page-in");
        Assert.False(page.isAnimationPlaying);
        // The blockers are counted, so every one raised for the start must have been taken down
        // again for this to be zero.
        Assert.Equal(0, host.Host.UIManager.alphaBlockerCount);
        Assert.True(auto.IsStopped);
        Assert.False(page.isAutoBattle);
        // The expected text is built by the same RequestAlert.Text from the outcome and the code,
        // so the test pins which failure is reported and not its wording. A timeout has no code,
        // hence the null.
        Assert.Contains(RequestAlert.Text(new RequestResult(StageBattleStarter.NormalBattleEvent, refused ? RequestOutcome.Refused : RequestOutcome.TimedOut,
            refused ? "Battle_StageLocked" : null)), host.Alerts());
        // Usable again: the battle button opens the team editor.
        host.Host.Click(page.battleButton!);
        host.Host.RunUntil(() => host.Host.UIManager.CurrentPage is FakeTeamEditor, 200, "the team editor");
    }

    [Fact]
    public void Without_team_lock_the_editor_is_set_up_on_the_stage_s_enemies_and_its_start_sends_the_battle()
    {
        var host = Host();
        var page = host.Open();
        host.Host.Click(page.battleButton!);
        host.Host.RunUntil(() => host.Host.UIManager.CurrentPage is FakeTeamEditor, 200, "the team editor");
        var editor = (FakeTeamEditor)host.Host.UIManager.CurrentPage!;
        // Distinct reduces the enemies to their battle ids. One id is left only if all belong to
        // 6-2, and an empty list fails as well.
        Assert.Equal(["6-2"], editor.enemies!.Select(e => e.battleId).Distinct());
        // Stands for the player pressing start in the editor: the page listens to this stream and
        // sends the battle when true comes through.
        editor.start.OnNext(true);
        host.Host.RunUntil(() => host.Sent(StageBattleStarter.NormalBattleEvent).Length == 1, 200, "the battle request");

        // The reply hands the battle over, whose scene closes the page: nothing more is started on it.
        using var log = new Game.Tests.Net.LogCapture();
        host.Receive(StageBattleStarter.NormalBattleEvent, new { record = new { battleId = "6-2" }, log = StageHost.Log("6-2") });
        // A few frames give a routine started too late on the closing page the chance to run and
        // log its error.
        host.Host.RunFrames(3);
        Assert.Equal("6-2", host.Get<BattleManager>().battleId);
        Assert.DoesNotContain(log.Lines, l => l.Contains("Exception", StringComparison.Ordinal) || l.Contains("cannot start a routine", StringComparison.Ordinal));
    }

    /// <summary>
    /// The rows sit on either side of the limit: 4 is one short, 5 is exactly enough.
    /// </summary>
    [Theory]
    [InlineData(4, true)]
    [InlineData(5, false)]
    public void Below_five_stamina_the_stamina_item_popup_opens_instead(int ap, bool popup)
    {
        var host = Host(At(6, 2, ap));
        var page = host.Open();
        host.Host.Click(page.battleButton!);
        // A fixed number of frames, because the two rows wait for different things: the popup or
        // the editor.
        host.Host.RunFrames(30);
        Assert.Equal(popup, host.Host.Exists(InjectedObjectID.ItemUsePopup) || host.Host.Loop.Root.DescendantsAndSelf().Any(n => n.ActiveInHierarchy && n.Name.StartsWith("ItemUsePopup", StringComparison.Ordinal)));
        // The exact opposite of the line above, so showing both or neither fails.
        Assert.Equal(!popup, host.Host.UIManager.CurrentPage is FakeTeamEditor);
    }

    [Fact]
    public void The_battle_s_price_bears_the_stamina_picture_the_bar_above_shows()
    {
        var page = Host().Open();
        var price = page.battleCostHolder!.DescendantsAndSelf().Single(n => n.Name == "CostIcon").GetComponent<Game.Ui.Theme.ThemedImage>()!.Art;
        var bar = page.currencyNavbar!.currencyPairList.Single(p => p.itemData.asset_type == Game.Data.Progression.AssetType.USER_ENERGY).currencyHolder.icon;
        // Without this check, a missing picture would surface as a null reference on the next line
        // instead of a clear failure.
        Assert.NotNull(price);
        // Picture keys are compared and not the art objects, which may differ for the same
        // picture.
        Assert.Equal(((Game.Ui.Theme.ThemedImage)bar!).Art!.PictureKey, price.PictureKey);
    }

    [Fact]
    public void The_bonus_box_counts_cleared_chapters_only_and_claims_the_first_unclaimed()
    {
        var host = Host(); // chapter 6 with a current stage: five chapters cleared
        var page = host.Open();
        // Before any history has arrived, nothing counts as claimed, so the first box is offered.
        Assert.Equal("CB01", page.unclaimedBonusReward?.settingId);
        host.Receive(UserChapterManager.GetChapterBonusHistory, new[] { "CB01", "CB02", "CB03", "CB04" });
        Assert.Equal("CB05", page.unclaimedBonusReward?.settingId);
        // Kept in a local because the page's property moves on once the claim is answered, and the
        // rewards are counted afterwards.
        var claimed = page.unclaimedBonusReward!;
        Assert.Equal(StageSelectionPage.BoxFull, page.bonusRewardBox!.Player.GetCurrent(0)?.Animation);
        host.Host.Click(page.bonusRewardBoxStandIn!.Node);
        Assert.Equal("""{"settingId":"CB05"}""", host.Sent(UserChapterManager.ClaimChapterBonusReward).Single().GetRawText());
        host.Receive(UserChapterManager.ClaimChapterBonusReward, new { history = new { settingId = "CB05" } });
        host.Host.RunSeconds(0.5f); // the claim shows what it gave
        var given = host.Host.Find<CommonRewardPopup>();
        // One slot per reward. Inactive slots are counted too, so a spare hidden one would fail.
        Assert.Equal(claimed.rewards!.Length, given.Node.GetComponentsInChildren<ExtensionSlot>(includeInactive: true).Count());
        given.OnClose();
        host.Host.RunSeconds(1);
        // CB06 needs chapter 6, which is not cleared: the box is idle and opens the popup on (normal, 5).
        Assert.Null(page.unclaimedBonusReward);
        Assert.Equal(StageSelectionPage.BoxIdle, page.bonusRewardBox.Player.GetCurrent(0)?.Animation);
        host.Host.RunSeconds(1); // a button takes one tap at a time
        host.Host.Click(page.bonusRewardBoxStandIn.Node);
        host.Host.RunFrames(20);
        var popup = host.Host.Find<ChapterBonusRewardPopup>();
        Assert.Equal(StageRules.BonusFill(ChapterDifficulty.NORMAL, 5), popup.fill);
    }

    [Fact]
    public void Claimed_progress_rewards_show_after_the_entry_and_the_claimed_steps_are_marked()
    {
        var host = Host(At(6, 3));
        // Filled before Open, as if the last battle had earned them, because the page shows them
        // as part of its entry.
        host.Chapters.claimedProgressReward.AddRange(host.Get<ChapterProgressRewardSettingManager>().GetSettingList("6")[0].rewards!);
        var page = host.Open(waitForEntry: false);
        host.Host.RunUntil(() => host.Host.Exists("CommonRewardPopup"), 300, "the reward popup");
        // The reward popup is part of the entry, which is still going on. That is why Open was
        // told not to wait, and why the popup is closed before settling.
        Assert.True(page.isAnimationPlaying);
        host.Host.Find<CommonRewardPopup>().OnClose();
        host.Settle();
        // The list is emptied once shown, so the rewards do not come up again on the next visit.
        Assert.Empty(host.Chapters.claimedProgressReward);

        // The history row is for the chapter on screen. Its count of 2 must leave the cell at
        // progress 2 marked as claimed.
        host.Receive(UserChapterManager.GetChapterClaimRewardHistory, new[] { new { userId = "S1100001", chapterId = "6", count = 2 } });
        var cell = page.progressBar!.rewardProgressCells.Single(c => c.progress == 2);
        Assert.Equal(Game.Ui.Common.RewardProgressState.CLAIMED, cell.rewardProgressState);
    }
}

/*
 * Checks what the page at the end of a battle shows for each battle type and end reason: the
 * panel, level block, rewards, condition line, buttons and level-up popup. A test builds a
 * PageHost, sends a profile or fills a manager where the case needs it, pushes the page and then
 * calls one of its Show methods. Texts and active flags are often read straight after that call,
 * while positions, fades and the popup are read after RunSeconds has let the page play. The battle
 * type and the managers' data are set before the Show call, since the page's content depends on
 * them. The collection keeps these tests from running in parallel with others.
 */
using Game.Battle;
using Game.Battle.Hud;
using Game.Core.Records;
using Game.Data.Progression;
using Game.Net.Records;
using Game.Settings;
using Game.Tests.Core;
using Game.Tests.TestHost;
using Game.Ui.Common;

namespace Game.Tests.Battle;

[Collection(CoreStatics.Name)]
public sealed class ResultPageTests
{
    const string Texts = "key,cn\nresultPage_player_level,等級 {0}\nresultPage_player_exp,{0}/{1}\nresultPage_player_exp_max,已滿級\n" +
        "BattleResultWinConditionWin,勝利條件：\nBattleResultWinConditionWinRound,{0}回合內獲勝\nBattleResultWinConditionLose,失敗：\n" +
        "BattleResultWinConditionLoseRound,未能在{0}回合內獲勝\nmaze_battle_result_win_content_2,積分 {0}\n";

    /// <summary>
    /// totalExp counts from the very start, so the span of a level is the difference to the next
    /// row: level 2 runs from 120 to 400, which is 280. Level 3 is the last row and serves as the
    /// top level. levelUpStamina of level 2 is the 22 that the popup test counts with.
    /// </summary>
    const string Levels = """
        [{"level":1,"totalExp":0,"staminaMax":62,"levelUpStamina":0},{"level":2,"totalExp":120,"staminaMax":64,"levelUpStamina":22},
         {"level":3,"totalExp":400,"staminaMax":66,"levelUpStamina":23}]
        """;

    sealed class PageHost : IDisposable
    {
        /// <summary>
        /// The tables go in through the options callback, ahead of the Settings calls that ask for
        /// the managers reading them. The battle type is set here too, so it is in place before a
        /// test can push the page.
        /// </summary>
        public PageHost(BattleType type = BattleType.Normal)
        {
            Host = new ScreenHost(o =>
            {
                o.SettingsFiles["/ConfigData/UserLevelSetting.json"] = Levels;
                // The three amounts differ, so the treasure box test can tell by the amount alone
                // which reward lies in which box.
                o.SettingsFiles["/ConfigData/LocalArenaBattleWinRewardSetting.json"] = """
                    [{"rewardId":1,"rewardList":[{"assetType":0,"assetId":"0","amount":50}],"score":1},
                     {"rewardId":2,"rewardList":[{"assetType":1,"assetId":"0","amount":900}],"score":1},
                     {"rewardId":3,"rewardList":[{"assetType":10,"assetId":"1001002","amount":7}],"score":1}]
                    """;
            });
            Host.Settings<UserLevelSettingManager>();
            Host.Settings<LocalArenaBattleWinRewardSettingManager>();
            Host.Get<BattleManager>().battleType = type;
        }

        public ScreenHost Host { get; }
        /// <summary>
        /// Hands the profile to the account manager instead of the page, so it works before the
        /// page exists and again while it is open, as the popup test does to raise the level.
        /// </summary>
        public void Profile(int level, int exp, int ap = 40) =>
            Host.Get<Game.Net.GameAccountManager>().HandleUserProfileUpdate(new UserProfile { level = level, exp = exp, ap = ap });
        public ResultPage Page() => Host.Push<ResultPage>(Game.Core.Installers.InjectedObjectID.ResultPage);
        public void Dispose() => Host.Dispose();
    }

    /// <summary>
    /// Gold rewards of 100, 200 and so on, distinct so that their order can be checked. For a
    /// battle that paid nothing the tests pass null to the page, not the empty array that
    /// Rewards(0) would give.
    /// </summary>
    static RewardSetting[] Rewards(int n) => Enumerable.Range(1, n).Select(i => new RewardSetting { assetType = AssetType.GOLD, assetId = "0", amount = i * 100 }).ToArray();

    /// <summary>
    /// The numbers come from Levels: 200 in all at level 2 is 200 - 120 = 80 within the level, out
    /// of 400 - 120 = 280, so the bar stands at 80 / 280. At level 3 there is no next row, so the
    /// text says the level is full, the bar is 1 and the gain of 30 is left blank although it was
    /// passed.
    /// </summary>
    [Theory]
    [InlineData(2, 200, "等級 2", "80/280", 80f / 280, "+30")]
    [InlineData(1, 0, "等級 1", "0/120", 0f, "+30")]
    [InlineData(3, 900, "等級 3", "已滿級", 1f, "")]
    public void The_level_block_shows_the_experience_within_the_level_and_a_full_bar_at_the_top(int level, int exp, string levelText, string expText, float fill, string add)
    {
        using var texts = new LocalizationScope(Texts);
        using var host = new PageHost();
        host.Profile(level, exp);
        var page = host.Page();
        page.ShowBattleResult("Atk Win", [], Rewards(2), 30, 0, 0);
        Assert.Equal((levelText, expText, add), (page.playerLevelText!.Value, page.expText!.Value, page.addExpText!.Value));
        // Compared to four decimals, because the fill is a float quotient.
        Assert.Equal(fill, page.expBar!.FillAmount, 4);
        Assert.Equal([100L, 200L], page.rewardIcons.Select(i => i.itemData!.amount));
        Assert.True(page.victoryGroup!.ActiveSelf && !page.defeatGroup!.ActiveSelf);
    }

    [Fact]
    public void The_rewards_title_stands_above_the_reward_icons()
    {
        using var texts = new LocalizationScope(Texts);
        using var host = new PageHost();
        host.Profile(2, 200);
        var page = host.Page();
        page.ShowBattleResult("Atk Win", [], Rewards(3), 30, 0, 0);
        // The bounds below are read after three seconds, to give the layout and the page's opening
        // animation time to run.
        host.Host.RunSeconds(3);
        var title = host.Host.Find("RewardsTitle").GetComponent<Engine.Ui.Text>()!;
        var words = title.BoxToScreen(new Engine.Core.Rect(0, 0, title.Layout.ContentSize.X, title.Layout.ContentSize.Y));
        var exp = host.Host.Find("ExpGroup").WorldBounds;
        foreach (var icon in page.rewardIcons)
        {
            // Joins the bounds of the active nodes that have a Graphic, so a part drawn outside
            // the icon's own box counts as well. Spans 0 to 10 and 5 to 20 join into 0 to 20.
            // Aggregate has no seed and throws on an empty sequence, so an icon that draws nothing
            // fails the test too.
            var drawn = icon.Node.DescendantsAndSelf().Where(n => n.ActiveInHierarchy && n.GetComponent<Engine.Ui.Graphic>() != null)
                .Select(n => n.WorldBounds).Aggregate((a, b) => Engine.Core.Rect.FromMinMax(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Max(a.XMax, b.XMax), MathF.Max(a.YMax, b.YMax)));
            Assert.False(drawn.Overlaps(title.Node.WorldBounds), $"an icon {drawn} lies over the title {title.Node.WorldBounds}");
            Assert.False(drawn.Overlaps(exp), $"an icon {drawn} lies over the experience {exp}");
        }
    }

    [Theory]
    [InlineData("Def Win")]
    [InlineData("Over round limit")]
    public void The_round_limit_is_a_defeat_like_the_defenders_win(string reason)
    {
        using var host = new PageHost();
        var page = host.Page();
        page.ShowBattleResult(reason, [], null, 0, 0, 0);
        Assert.True(page.defeatGroup!.ActiveSelf && !page.victoryGroup!.ActiveSelf);
        // The two reasons share the defeat panel but stay apart in the manager, which must hold
        // the exact text that was passed.
        Assert.Equal(reason, host.Host.Get<BattleManager>().finalReason);
    }

    // The local arena pays a lost battle too; the campaign tower's reply may hold rewards on a loss.
    [Theory]
    [InlineData(BattleType.LocalArena, 1)]
    [InlineData(BattleType.CampaignTower, 2)]
    [InlineData(BattleType.Normal, 0)]
    public void A_defeat_shows_what_it_paid_in_its_own_panel_under_the_advice(BattleType type, int paid)
    {
        using var host = new PageHost(type);
        var page = host.Page();
        // The tower has its own entry, which is told of the win by a flag, while ShowBattleResult
        // gets just the reason.
        if (type == BattleType.CampaignTower) page.ShowCampaignTowerBattleResult(false, "Def Win", [], paid == 0 ? null : Rewards(paid));
        else page.ShowBattleResult("Def Win", [], paid == 0 ? null : Rewards(paid), 0, 0, 0);
        host.Host.RunSeconds(3);
        Assert.Equal(paid > 0, page.defeatRewardsGroup!.ActiveInHierarchy);
        // The count is checked before the loop: with no icons the loop body would not run, and
        // missing rewards would pass unnoticed.
        Assert.Equal(paid, page.rewardIcons.Count);
        var content = host.Host.Find("DefeatContent").WorldBounds;
        var cards = new[] { page.defFormationBtn!, page.defSupportBtn!, page.defAreaBtn! }.Select(c => c.WorldBounds).ToList();
        foreach (var icon in page.rewardIcons)
        {
            var title = host.Host.Find("DefeatRewardsTitle").WorldBounds;
            Assert.True(icon.Node.ActiveInHierarchy && icon.Node.IsDescendantOf(page.defeatGroup!), "the icon is not on the defeat");
            // An exact 1 asks for a finished fade; an icon still fading in after the three seconds
            // fails.
            Assert.Equal(1f, Game.Ui.UiFx.FadeAlpha(icon.Node));
            var drawn = icon.Node.WorldBounds;
            Assert.True(drawn.X >= content.X && drawn.Y >= content.Y && drawn.XMax <= content.XMax && drawn.YMax <= content.YMax, $"an icon {drawn} runs out of the panel {content}");
            Assert.DoesNotContain(cards, c => c.Overlaps(drawn));
            Assert.False(title.Overlaps(drawn), $"an icon {drawn} lies over its title {title}");
        }
    }

    [Theory]
    [InlineData("Atk Win", "VicFullPageBtn")]
    [InlineData("Def Win", "DefFullPageBtn")]
    public void The_full_page_button_takes_a_tap_beside_the_panel_and_draws_nothing(string reason, string button)
    {
        using var host = new PageHost();
        var page = host.Page();
        page.ShowBattleResult(reason, [], null, 0, 0, 0);
        // Waits a second beyond the animation's length on a defeat as well, since
        // victoryAnimationEnd turns true after that time there too, as the text-only test shows.
        host.Host.RunSeconds(ResultPage.VictoryAnimationLength + 1);
        // The point (8, 8) lies in the corner of the screen, away from the panel, so the hit must
        // come from the button that spans the page.
        Assert.Equal(button, host.Host.Ui.Raycast(new System.Numerics.Vector2(8, 8))?.Node.Name);
        var frame = ((Engine.Rendering.HeadlessRenderer)host.Host.Renderer).Calls;
        // Looks for a draw call that covers the whole screen with an alpha below 8, which is what
        // a nearly invisible button image would leave. A backdrop one can see has a higher alpha
        // and passes. The cast relies on the host having been built without a renderer of its own.
        Assert.DoesNotContain(frame, c => c.Dest.Width >= host.Host.Renderer.Width && c.Dest.Height >= host.Host.Renderer.Height && c.Color.A < 8);
    }

    [Fact]
    public void The_level_up_popup_opens_once_after_the_victory_animation_even_when_the_profile_updates_again()
    {
        using var texts = new LocalizationScope(Texts);
        using var host = new PageHost();
        // Level 1 with 100 experience: the 50 won below make 150, past the 120 that level 2 asks
        // for.
        host.Profile(1, 100);
        var page = host.Page();
        page.ShowBattleResult("Atk Win", [], null, 50, 1, 40);
        // The result alone opens no popup; the new level arrives with the profile update that
        // follows.
        Assert.Null(page.shownLevelUpPopup);
        // 40 before the battle, 5 spent on it, 22 given by level 2: the level-up goes from 35 to 57.
        host.Profile(2, 150, 57);
        // Half a second is still inside the victory animation: the popup is held back, and the
        // block over the page is already active.
        host.Host.RunSeconds(0.5f);
        Assert.True(page.fullPageBlock!.ActiveSelf);
        Assert.Null(page.shownLevelUpPopup);
        host.Host.RunSeconds(ResultPage.VictoryAnimationLength);
        var popup = Assert.IsType<LevelUpPopup>(page.shownLevelUpPopup);
        Assert.Equal(("35", "57"), (popup.currentApText!.Value, popup.newApText!.Value));
        // 500 is past the 400 of level 3, so this is a second level gain. The page must keep the
        // popup it has, and Assert.Same would catch a replacement.
        host.Profile(3, 500);
        host.Host.RunFrames(5);
        Assert.Same(popup, page.shownLevelUpPopup);
        Assert.Equal("等級 3", page.playerLevelText!.Value); // the block follows every update
        // The block outlives the animation and goes once the popup is closed, so a popup that
        // stays open keeps the page covered.
        popup.OnClose();
        host.Host.RunSeconds(0.5f);
        Assert.False(page.fullPageBlock.ActiveSelf);
    }

    /// <summary>
    /// A reason is split at "::" into a key that picks the sentence and a value that fills it:
    /// "Round::5" gives the round sentence with 5. "Round" alone keeps the sentence and leaves the
    /// number's place empty. Null, or a reason that is no condition, gives no line.
    /// </summary>
    [Theory]
    [InlineData(true, "Round::5", "勝利條件：5回合內獲勝")]
    [InlineData(false, "Round::5", "失敗原因：未能在5回合內獲勝")]
    [InlineData(true, "Round", "勝利條件：回合內獲勝")]
    // The battle's own end reason names no condition: no condition line, the usual defeat text.
    [InlineData(true, "Atk Win", null)]
    [InlineData(false, "Def Win", null)]
    [InlineData(false, "Over round limit", null)]
    [InlineData(true, null, null)]
    public void The_campaign_towers_condition_is_its_key_and_value(bool win, string? reason, string? text)
    {
        // The game's own table, not a hand-made one: a key built from the end reason fails as a missing text.
        using var texts = new LocalizationScope(LocalizationScope.DemoTable.Value);
        using var host = new PageHost(BattleType.CampaignTower);
        var page = host.Page();
        page.ShowCampaignTowerBattleResult(win, reason, [], Rewards(1));
        // A win has one text node to show or hide, while a defeat has a group around its text, so
        // the active flag is read from different nodes.
        var condition = win ? page.winConditionText!.Node : page.campaignTowerDefeatTextGroup!;
        Assert.Equal(text != null, condition.ActiveSelf);
        if (text != null) Assert.Equal(text, win ? page.winConditionText!.Value : page.campaignTowerDefeatText!.Value);
        Assert.Equal(win, page.victoryGroup!.ActiveSelf);
        // On a defeat exactly one of the two is active: the tower's condition group or the usual
        // defeat text.
        if (!win) Assert.Equal(text == null, page.normalDefeatText!.ActiveSelf);
        Assert.Single(page.rewardIcons);
        Assert.Equal(("Round", "5"), ResultPage.SplitCondition("Round::5"));
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(2, true)]
    public void A_maze_victory_shows_its_score_and_hides_its_reward_group_without_rewards(int rewards, bool shown)
    {
        using var texts = new LocalizationScope(Texts);
        using var host = new PageHost(BattleType.Maze);
        // The score reaches the page through the manager, not through the arguments of
        // ShowBattleResult.
        host.Host.Get<BattleManager>().score = 1234;
        var page = host.Page();
        page.ShowBattleResult("Atk Win", [], rewards == 0 ? null : Rewards(rewards), 0, 0, 0);
        Assert.Equal("積分 1234", page.mazeScoreText!.Value);
        Assert.Equal(shown, page.victoryResultContentMazeRewardGroup!.ActiveSelf);
        Assert.True(page.victoryResultContentMazeGroup!.ActiveSelf && !page.victoryResultContentNormalGroup!.ActiveSelf);
        // Counts the children of the maze's own group, so icons placed in the normal reward group
        // would not satisfy it. With null rewards the group is hidden and empty as well.
        Assert.Equal(rewards, page.mazeRewardsGroup!.Children.Count);
    }

    [Fact]
    public void A_text_only_result_hides_next_and_back_and_shows_its_line_and_that_a_tap_anywhere_goes_on()
    {
        using var host = new PageHost(BattleType.GlobalArena);
        var page = host.Page();
        // Read before the result is shown, to prove that ShowTextOnlyResult is what turns the hint
        // on.
        Assert.False(page.defFullPageBtn!.Find("TapHint")!.ActiveSelf);
        page.ShowTextOnlyResult("Def Win", "輸給了對手", []);
        Assert.Equal("輸給了對手", page.defeatResultContentTextGroupText!.Value);
        Assert.False(page.nextBtn!.ActiveSelf || page.backBtn!.ActiveSelf || page.defeatResultContentNormalGroup!.ActiveSelf);
        var hint = page.defFullPageBtn!.Find("TapHint")!;
        // ActiveInHierarchy also asks for active parents, so the defeat panel around the hint must
        // be showing.
        Assert.True(hint.ActiveInHierarchy);
        Assert.Equal("點擊任意處繼續", hint.GetComponent<Engine.Ui.Text>()!.Value);
        // The flag belongs to defeats too: false right after the call, true once the victory
        // animation's length has passed.
        Assert.False(page.victoryAnimationEnd);
        host.Host.RunSeconds(ResultPage.VictoryAnimationLength + 0.1f);
        Assert.True(page.victoryAnimationEnd);
    }

    [Fact]
    public void In_the_local_arena_choosing_box_two_shows_the_first_reward_in_it_then_opens_the_others()
    {
        using var host = new PageHost(BattleType.LocalArena);
        // Must be set before the result is shown, because the boxes are filled from it. The ids
        // point into the reward table of PageHost: the claimed 1 is 50, and the others 2 and 3 are
        // 900 and 7, so the boxes start as 50, 900, 7.
        host.Host.Get<Game.Data.Modes.LocalArenaManager>().curBattleStartRespone = new LocalArenaBattleStartRespone { claimRewardId = 1, otherRewardList = [2, 3] };
        var page = host.Page();
        page.ShowBattleResult("Atk Win", [], null, 0, 0, 0);
        var boxes = page.victoryLayer!.treasureBoxes;
        Assert.Equal([50L, 900L, 7L], boxes.Select(b => b.treasure!.itemData!.amount));
        host.Host.RunFrames(5);
        host.Host.Click(boxes[2].treasureBox!);
        // The index counts from zero, so this is the last box. The claimed 50 takes the place of
        // its 7 as soon as it is tapped, and its cover goes away.
        Assert.Equal(50L, boxes[2].treasure!.itemData!.amount);
        Assert.False(boxes[2].treasureBox!.ActiveSelf);
        Assert.True(boxes[0].treasureBox!.ActiveSelf && boxes[1].treasureBox!.ActiveSelf);
        // The other two covers stay on at first and are gone within 1.1 seconds; boxes 0 and 1
        // keep their 50 and 900.
        host.Host.RunSeconds(1.1f);
        Assert.False(boxes[0].treasureBox!.ActiveSelf || boxes[1].treasureBox!.ActiveSelf);
        Assert.Equal([50L, 900L, 50L], boxes.Select(b => b.treasure!.itemData!.amount));
    }
}

/*
 * Drives the guild boss demo screens through a real screen host and checks their fixed data, page,
 * conquest popup and list popups. xUnit makes a new instance for each test, so each starts with
 * its own texts, host and battle scene counter. Page pushes the main page, Conquest opens the
 * conquest popup over it, and the popup tests click a page button, run some time and then look the
 * popup up. The constructor empties the record of sent messages and Dispose asserts it is still
 * empty, so every test also proves that its steps sent nothing. The shared collection keeps these
 * tests from running beside others in it, as the localization is static.
 */
using Game.Ui.Theme;
using Engine.Core;
using Engine.Ui;
using Game.Battle;
using Game.Core;
using Game.Core.Installers;
using Game.Screens.GuildEvents.Demo;
using Game.Tests.Core;
using Game.Tests.EndToEnd;
using Game.Tests.Screens.Home;
using Game.Tests.TestHost;
using Game.Ui.Common;

namespace Game.Tests.Screens.GuildEvents;

/// <summary>The guild boss demo: its built-in data, the page's countdown and strongholds, the conquest and the five popups; none of them sends anything.</summary>
[Collection(CoreStatics.Name)]
public sealed class GuildBossDemoTests : IDisposable
{
    static readonly string Root = DevServer.FindRepositoryRoot();

    /// <summary>
    /// A field initializer runs before the constructor body, so the real texts are loaded before
    /// the host builds any screen.
    /// </summary>
    readonly LocalizationScope _texts = new(File.ReadAllText(Path.Combine(Root, "content", "Native", "Assets", "Localization.csv")));
    readonly ScreenHost _host;
    int _battleScenes;

    public GuildBossDemoTests()
    {
        _host = new HomeWorld().Host();
        // The battle scene is replaced by a counter: a test can see that it was asked for without
        // the scene being built.
        _host.Loop.Scenes.Register(Game.Core.Startup.GameStartup.BattleScene, _ => _battleScenes++);
        // Starting the host may itself send messages; dropping them here leaves only what the test
        // causes for the check in Dispose.
        _host.Wire.Sent.Clear();
    }

    public void Dispose()
    {
        // Runs after each test body, which makes it the shared half of every test here: a screen
        // that starts sending fails whichever test opens it.
        Assert.Empty(_host.Wire.Sent);
        _host.Dispose();
        _texts.Dispose();
    }

    static string Text(string key) => Localization.Get(key);

    GuildBossMainPage Page()
    {
        var page = _host.Push<GuildBossMainPage>(InjectedObjectID.GuildBossMainPage);
        // Setup comes before the first frame, so the page is filled when the tests read it.
        page.Setup();
        _host.RunFrames(1);
        return page;
    }

    /// <summary>
    /// Looks up a popup that is already open; unlike Page and Conquest it opens nothing, so the
    /// click and the wait must come first.
    /// </summary>
    T Popup<T>() where T : Component => _host.Find<T>();

    // The list's cells as they stand on screen, top first (a recycling list keeps its cells in no such order).
    static List<T> Rows<T>(Game.Ui.Lists.UIScrollModule list) where T : Component =>
        list.objectList.Where(c => c.Parent == list.grid.Node).OrderBy(c => c.WorldBounds.Y).ThenBy(c => c.WorldBounds.X).Select(c => c.GetComponent<T>()!).ToList();

    // ---------------- built-in data ----------------

    [Theory]
    [InlineData(3599, "00:59:59")]
    [InlineData(3661, "01:01:01")]
    [InlineData(0, "00:00:00")]
    public void The_countdown_writes_two_digits_for_each_part(int seconds, string text) => Assert.Equal(text, GuildBossDemoData.CountdownText(seconds));

    /// <summary>
    /// Pins the demo logs entry by entry, since the report and rescue record popups are checked
    /// against the same positions further down.
    /// </summary>
    [Fact]
    public void The_logs_hold_their_entries_in_the_written_order()
    {
        var report = GuildBossDemoData.ReportLog();
        Assert.Equal(42, report.Count);
        // Entries are 0, announcements 1: two entries, then five rounds of A 0 0 0 B 0 0, then A 0 0 0 B.
        var round = "1000100";
        // 2 entries, 5 rounds of 7 and a tail of 5 make the 42 above. Joining the types to one
        // string checks kind and order at once.
        Assert.Equal("00" + string.Concat(Enumerable.Repeat(round, 5)) + "10001", string.Concat(report.Select(r => r.type)));
        // Index 2 is the first announcement A and index 6 the first B (the round 1000100 starts at
        // 2), so only A may mention the previous round.
        Assert.Contains("上一輪試練未能通關", report[2].content);
        Assert.DoesNotContain("上一輪", report[6].content);

        var rescue = GuildBossDemoData.RescueLog();
        Assert.Equal(["11月24日", "11月23日", "11月22日", "11月21日", "11月20日", "11月19日", "11月18日", "11月17日"], rescue.Select(d => d.date));
        Assert.Equal([3, 2, 2, 3, 4, 3, 3, 2], rescue.Select(d => d.logs.Length));
        // The first line of each day is the received one and all after it are gifts, so a day of 4
        // has 1 and 3.
        Assert.All(rescue, d => Assert.Equal("xxx 收到你贈送的 救援令X1", d.logs[0]));
        Assert.All(rescue.SelectMany(d => d.logs.Skip(1)), l => Assert.Equal("xxx 贈送給你 救援令X1", l));
    }

    [Fact]
    public void The_rewards_and_boxes_are_the_fixed_lists()
    {
        var rows = GuildBossDemoData.RewardRows();
        Assert.Equal(30, rows.Count);
        // The tuple is compared as a whole, so a wrong type, id or amount in any of the 30 rows of
        // 3 fails.
        Assert.All(rows.SelectMany(r => r), i => Assert.Equal((Game.Data.Progression.AssetType.ITEM, "0", 100L), (i.asset_type, i.asset_id, i.amount)));
        Assert.All(rows, r => Assert.Equal(3, r.Length));
        var boxes = GuildBossDemoData.GiftBoxList();
        // The amounts run 1 to 49 in list order, so they pin both the number of boxes and their
        // sequence.
        Assert.Equal(Enumerable.Range(1, 49).Select(n => (long)n), boxes.Select(b => b.giftItem!.amount));
        Assert.All(boxes, b => Assert.Equal(("自己", false), (b.ownerName, b.isOpened)));
        // The gift box test expects the same 9 as active dividers in the popup; changing the box
        // count means changing both.
        Assert.Equal(9, GuildBossDemoData.Dividers(boxes.Count));
    }

    /// <summary>
    /// The conquest replays this stored reply, so it must hold what a battle needs: a record,
    /// rounds and heroes on both sides.
    /// </summary>
    [Fact]
    public void The_stored_battle_reads_as_a_complete_battle_reply()
    {
        var reply = GuildBossConquestPopup.ReadStoredBattle();
        Assert.NotNull(reply?.record);
        var log = reply!.log!;
        Assert.NotEmpty(log.roundLogs!);
        Assert.NotEmpty(log.attackTeam!.heroes!);
        Assert.NotEmpty(log.defenseTeam!.heroes!);
        // The outcome is stored twice, in the record and in the log, and the two must agree.
        Assert.Equal(reply.record!.battleResult, log.isWin);
    }

    // ---------------- page ----------------

    [Fact]
    public void The_page_counts_an_hour_down_from_fifty_nine_fifty_nine_and_stops_at_zero()
    {
        var page = Page();
        Assert.Equal(Localization.Format("GuildBossMainPageResetCountdown", "00:59:59"), page.resetCountdownText!.Value);
        // Slightly over one second, so one tick surely falls due and a second one does not.
        _host.RunSeconds(1.05f);
        Assert.Equal(Localization.Format("GuildBossMainPageResetCountdown", "00:59:58"), page.resetCountdownText.Value);
        page.resetCountdown = 2;
        // Four seconds run on a count of two: the spare two show that it stops at 0 and does not
        // go on to −1.
        _host.RunSeconds(4);
        Assert.Equal((0, Localization.Format("GuildBossMainPageResetCountdown", "00:00:00")), (page.resetCountdown, page.resetCountdownText.Value));
        Assert.Equal(2, page.currencyNavbar!.Content!.Children.Count(c => c.ActiveSelf));
    }

    [Fact]
    public void Strongholds_show_their_level_and_progress_and_completed_ones_are_grey_still_and_open_nothing()
    {
        var page = Page();
        var objects = page.guildBossObjects;
        Assert.Equal([Text("GuildBossObjectLevelElite"), Text("GuildBossObjectLevelNormal")], objects.Take(2).Select(o => o.levelText!.Value));
        Assert.Equal(Localization.Format("GuildBossObjectProcess", "0%"), objects[0].processText!.Value);
        Assert.Equal([false, false, true, true, true], objects.Select(o => o.isCompleted));
        // Progress and completed marks are opposites: each stronghold shows one of them, following
        // the completed flag above.
        Assert.Equal([true, true, false, false, false], objects.Select(o => o.processText!.Node.ActiveSelf));
        Assert.Equal([false, false, true, true, true], objects.Select(o => o.completedText!.ActiveSelf));
        Assert.Equal(objects[2].grayMaterial, objects[2].petSpine!.Color);
        // A missing track and an empty one both count as standing still, since either leaves the
        // pet without an animation.
        Assert.True(objects[2].petSpine!.Player.GetCurrent(0) is null or { IsEmpty: true });
        Assert.Equal("idle", objects[0].petSpine!.Player.GetCurrent(0)!.Animation);

        // The completed stronghold is clicked first, while no conquest popup is open. After the
        // other click the popup would exist and the absence could not be checked.
        objects[3].OnClick();
        _host.RunSeconds(0.3f);
        Assert.False(_host.Exists(nameof(GuildBossConquestPopup)));
        objects[0].OnClick();
        _host.RunSeconds(0.3f);
        Assert.Equal(Text("GuildBossObjectLevelElite"), Popup<GuildBossConquestPopup>().bossLevelText!.Value);
    }

    /// <summary>
    /// Each row pairs a button's node name with a popup's type name. The host finds popups by that
    /// name, so renaming a button node breaks its row only at run time, while nameof follows a
    /// renamed type.
    /// </summary>
    [Theory]
    [InlineData("DescriptionButton", nameof(CommonMultiDescriptionPopup))]
    [InlineData("DailyRewardButton", nameof(GuildBossRewardPopup))]
    [InlineData("RankingButton", nameof(GuildBossRankingPopup))]
    [InlineData("ReportButton", nameof(GuildBossReportLogPopup))]
    [InlineData("RescueButton", nameof(GuildBossRescuePopup))]
    [InlineData("ChestButton", nameof(GuildBossGiftBoxPopup))]
    public void Each_page_button_opens_its_popup(string button, string popup)
    {
        Page();
        _host.Click(button);
        _host.RunSeconds(0.4f);
        Assert.True(_host.Exists(popup), popup + " is open");
    }

    [Fact]
    public void The_description_shows_the_rule_and_reward_tabs()
    {
        Page();
        _host.Click("DescriptionButton");
        _host.RunSeconds(0.4f);
        var popup = Popup<CommonMultiDescriptionPopup>();
        // Gathers the text of every node that has a Text component; OfType drops the nulls of the
        // nodes without one. The test thus does not depend on where in the popup the title and the
        // rule stand.
        var texts = popup.Node.DescendantsAndSelf().Select(n => n.GetComponent<Text>()?.Value).OfType<string>().ToList();
        Assert.Contains(Text("CommonMultiDescriptionPopupTitle"), texts);
        Assert.Contains(Text("GuildBossMainPageRuleHowToPlay"), texts);
    }

    // ---------------- conquest ----------------

    GuildBossConquestPopup Conquest(int level)
    {
        // The popup is opened directly and not by clicking a stronghold, so a test picks the level
        // freely; the page beneath is still pushed first.
        Page();
        var popup = _host.ShowPopup<GuildBossConquestPopup>(InjectedObjectID.GuildBossConquestPopup);
        popup.Setup(level);
        _host.RunFrames(1);
        return popup;
    }

    [Fact]
    public void The_conquest_shows_the_level_bar_progress_condition_and_count()
    {
        var popup = Conquest(1);
        // Level 1 takes the bar image at index 1. Same compares the reference, so an equal looking
        // copy would not pass.
        Assert.Same(popup.tempBarImgs[1], popup.bossNameBar!.Art);
        Assert.Equal("628/800", popup.processBar!.processText!.Value);
        Assert.Equal((Text("GuildBossConquestPopupCondition_1304"), Localization.Format("GuildBossConquestPopupConquestCount", 5)),
            (popup.conditionText!.Value, popup.conquestCountText!.Value));
    }

    [Fact]
    public void Turning_a_difficulty_on_shows_its_hint_and_turning_one_off_changes_nothing()
    {
        var popup = Conquest(0);
        // Setting the toggle raises its change event, so the hint comes from the popup's own
        // handler and not from a direct call.
        popup.difficultyCheckBoxes[2].toggle!.IsOn = true;
        Assert.Equal((Text("GuildBossConquestPopupHintsStrong"), new Color(238, 85, 85)), (popup.tipsText!.Value, popup.tipsIndicator!.Color));
        popup.difficultyCheckBoxes[0].toggle!.IsOn = true;
        Assert.Equal((Text("GuildBossConquestPopupHintsWeak"), new Color(17, 204, 119)), (popup.tipsText.Value, popup.tipsIndicator.Color));
        // Switching off raises the event too, with false. The handler must ignore it, so the hint
        // of the last one switched on stays.
        popup.difficultyCheckBoxes[0].toggle!.IsOn = false;
        Assert.Equal(Text("GuildBossConquestPopupHintsWeak"), popup.tipsText.Value);
        // Level 7 must neither throw nor disturb the display: text and colour stay those of the
        // weak hint.
        popup.SetTipsText(7);
        Assert.Equal((Text("GuildBossConquestPopupHintsWeak"), new Color(17, 204, 119)), (popup.tipsText.Value, popup.tipsIndicator.Color));
    }

    [Fact]
    public void The_conquest_replays_the_stored_battle_as_a_guild_boss_battle_without_a_request()
    {
        var popup = Conquest(0);
        popup.OnClickConquestButton();
        // The counter raised by the scene callback marks the moment the battle is handed over; the
        // manager is read only after it. That no request was made is asserted in Dispose.
        _host.RunUntil(() => _battleScenes == 1, 300, "the battle scene loads");
        var battles = _host.Get<BattleManager>();
        // Although the battle comes from a stored reply, it is not flagged as a replay, and it
        // runs without a battle setting.
        Assert.Equal((BattleType.GuildBoss, false, null), (battles.battleType, battles.isReplay, battles.battleSetting));
        Assert.Single(battles.battleLogs!);
        Assert.NotEmpty(battles.battleLogs![0].roundLogs!);
    }

    // ---------------- popups ----------------

    [Fact]
    public void The_daily_rewards_fill_level_one_rows_and_a_claim_lists_the_reward()
    {
        Page();
        _host.Click("DailyRewardButton");
        _host.RunSeconds(0.4f);
        var popup = Popup<GuildBossRewardPopup>();
        // Counts the data, not the cells: a recycling list makes cells only for the rows in view,
        // so the cell count would not show all 30.
        Assert.Equal(30, popup.scrollModule!.dataList.Count);
        var bar = Rows<GuildBossRewardBar>(popup.scrollModule)[0];
        Assert.Equal(Localization.Format("GuildBossRewardPageCellTitle", 1), bar.titleText!.Value);
        Assert.Equal(3, bar.scrollModule!.dataList.Count);
        // Searched below this row's node, because other rows have a ClaimButton of the same name.
        _host.Click(_host.Find("ClaimButton", bar.Node));
        _host.RunSeconds(0.4f);
        var list = Popup<ItemListPopup>();
        Assert.Equal((1, 100L, Text("commonpopup_reward")), (list.dataList.Length, list.dataList[0].amount, list.titleText!.Value));
    }

    [Fact]
    public void The_rankings_own_line_ranks_nowhere_on_both_tabs_and_second_place_shows_its_sprite_and_score()
    {
        Page();
        _host.Click("RankingButton");
        _host.RunSeconds(0.4f);
        var popup = Popup<GuildBossRankingPopup>();
        var rows = Rows<GuildBossRankingBar>(popup.rankingScrollModule!);
        var second = rows[1];
        // Second place shows a sprite in place of a number, taken from index 1 (rank less one).
        // The tenth below shows the other case: no icon and the number as text.
        Assert.Equal((true, false, "1228"), (second.rankingIcon!.Node.ActiveSelf, second.rankingText!.Node.ActiveSelf, second.todayScore!.Value));
        Assert.Same(second.rankingSprites[1], second.rankingIcon.Art);
        var tenth = rows[9];
        Assert.Equal((false, "10"), (tenth.rankingIcon!.Node.ActiveSelf, tenth.rankingText!.Value));

        // The tab refills the existing cells, so the reference to the second row stays valid and
        // shows its guild form: a score with P, and a head name in place of the player icon.
        popup.OnClickGuildTab();
        Assert.Equal((Text("GuildBossRankPageNotInRank"), false), (popup.myRankingBar!.rankingText!.Value, popup.myRankingBar.rankingIcon!.Node.ActiveSelf));
        Assert.Equal(("1228P", false, true), (second.todayScore.Value, second.playerIcon!.Node.ActiveSelf, second.headNameText!.Node.ActiveSelf));
        Assert.Equal((false, true), (popup.activeMemberTab!.ActiveSelf, popup.activeGuildTab!.ActiveSelf));
        // Going back checks that the member tab restores what the guild tab changed, not just that
        // it fills fresh cells.
        popup.OnClickMemberTab();
        Assert.Equal((Text("GuildBossRankPageNotInRank"), Text("GuildBossRankPagePlayer")), (popup.myRankingBar.rankingText.Value, popup.row2Label!.Value));
        Assert.Equal(("1228", true), (second.todayScore.Value, second.playerIcon.Node.ActiveSelf));
    }

    [Fact]
    public void Sorting_the_rescue_list_twice_gives_back_fifty_down_to_one_and_the_icon_upright()
    {
        Page();
        _host.Click("RescueButton");
        _host.RunSeconds(0.4f);
        var popup = Popup<GuildBossRescuePopup>();
        Assert.Equal("25500", Rows<GuildBossRescueBar>(popup.scrollview!)[0].powerText!.Value);
        // The list starts at 50 and falls, so the first sort turns it to rising with 1 on top, and
        // the second turns it back.
        popup.OnClickPowerSort();
        Assert.Equal((1, MaskShape.DropTurned), ((int)popup.dataList[0]!, Arrow(popup)));
        popup.OnClickPowerSort();
        // The list holds its numbers as objects, so the expected range is cast to objects for an
        // element by element comparison.
        Assert.Equal(Enumerable.Range(1, 50).Reverse().Cast<object?>(), popup.dataList);
        Assert.Equal((true, MaskShape.Drop), (popup.isDescending, Arrow(popup)));

        // Art draws upright whatever its node's turn: the arrow's own shape shows the order.
        static MaskShape Arrow(GuildBossRescuePopup popup) => ((MaskArt)popup.powerSortIcon!.GetComponent<ThemedImage>()!.Art!).Shape;
    }

    [Fact]
    public void The_rescue_record_lists_eight_days_with_their_lines()
    {
        Page();
        _host.Click("RescueButton");
        _host.RunSeconds(0.4f);
        _host.Click("RescueRecordButton");
        _host.RunSeconds(0.4f);
        var popup = Popup<GuildBossRescueLogPopup>();
        var cells = popup.logCellScrollview!.Content!.Children.Select(c => c.GetComponent<GuildBossRescueLogCell>()!).ToList();
        Assert.Equal(["11月24日", "11月23日"], cells.Take(2).Select(c => c.dateText!.Value));
        // Cell 4 is the fifth day, 11月20日, the one with four lines in the rescue log; each line is
        // one child.
        Assert.Equal(4, cells[4].logParent!.Children.Count);
    }

    [Fact]
    public void The_report_log_makes_one_cell_a_frame_coloured_by_kind()
    {
        Page();
        _host.Click("ReportButton");
        // Takes the popup as soon as it exists, without the usual wait, because its cells are
        // still being made at that point.
        var popup = _host.RunUntil(() => _host.Exists(nameof(GuildBossReportLogPopup))) >= 0 ? Popup<GuildBossReportLogPopup>() : null;
        var content = popup!.scrollRect!.Content!;
        // Waits for all 42 report entries to have a cell; reading colours earlier could miss
        // cells.
        _host.RunUntil(() => content.Children.Count == 42, 120, "every report cell made");
        var cells = content.Children.Select(c => c.GetComponent<GuildBossReportLogCell>()!).ToList();
        // Cells stand in log order, so cell 0 is an entry (type 0) and cell 2 the first
        // announcement (type 1), each with its own colour.
        Assert.Equal(new Color(17, 102, 204), cells[0].logTypeImg!.Color);
        Assert.Equal(new Color(238, 85, 85), cells[2].logTypeImg!.Color);
    }

    [Fact]
    public void An_opened_gift_box_stays_open_until_another_catalogue_entry_closes_every_box()
    {
        Page();
        _host.Click("ChestButton");
        _host.RunSeconds(0.4f);
        var popup = Popup<GuildBossGiftBoxPopup>();
        Assert.Equal(49, popup.tempGiftBoxData.Count);
        Assert.Equal(9, popup.giftBoxDividerParent!.Children.Count(c => c.ActiveSelf));
        var parents = popup.catalogController!.cells;
        Assert.Equal(3, parents.Count);
        Assert.Equal([true, false, false], parents.Select(p => p.isON));
        Assert.True(parents[0].cells[3].isLocked);
        Assert.Equal(Text("#GuildBossGiftBoxPopupCatalogTemp_0_0"), ((Game.Ui.Common.CatalogChildCell)parents[0].cells[0]).normalText!.Value);

        // The fifth box on screen. Rows sorts by position, as the order of a recycling list's
        // cells says nothing about place.
        var box = Rows<GuildBossGiftBox>(popup.giftBoxScrollview!)[4];
        Assert.False(box.content!.ActiveSelf);
        _host.Click(_host.Find("Button", box.Node));
        _host.RunFrames(1);
        // The opened state lives in the data, not only in the cell, so it is looked up by the
        // box's id; Single also fails if two boxes share one.
        Assert.True(popup.tempGiftBoxData.Single(b => b.id == box.boxData!.id).isOpened);
        Assert.Equal((true, "Unlocked"), (box.content.ActiveSelf, box.giftBoxSpine!.Player.GetCurrent(0)!.Animation));
        Assert.Single(popup.tempGiftBoxData, b => b.isOpened);

        // Pushes the second entry of the first group straight into its selection stream, in place
        // of a click. The box cell held from above must then be redrawn closed as well.
        parents[0].selectingCell.OnNext(parents[0].cells[1]);
        _host.RunFrames(1);
        Assert.DoesNotContain(popup.tempGiftBoxData, b => b.isOpened);
        Assert.False(box.content.ActiveSelf);
    }
}

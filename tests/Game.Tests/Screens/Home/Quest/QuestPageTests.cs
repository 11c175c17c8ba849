/*
 * Drives the quest page through a headless host and checks both what it draws and what it sends. A
 * test builds an EventsWorld at a fixed time and level, opens the page directly or through the
 * quest button on home, then plays the server by answering or refusing requests. Frames are run
 * after a step where the page or a popup needs time to catch up, and the world's record of sent
 * requests shows what a tap asked for. The world, the text table and the popup flags belong to one
 * test case and are undone in Dispose.
 */
using Game.Ui.Common;
using Engine.Core;
using Game.Core.Installers;
using Game.Core.Records;
using Game.Core.Sound;
using Game.Data.Economy;
using Game.Data.Progression;
using Game.Net;
using Game.Net.Records;
using Game.Screens.Home;
using Game.Screens.Home.Quest;
using Game.Tests.Core;
using Game.Tests.TestHost;

namespace Game.Tests.Screens.Home.Quest;

/// <summary>The quest page in a headless host: opened from home, its tabs, rows and claims held on their answers.</summary>
[Collection(CoreStatics.Name)]
public sealed class QuestPageTests : IDisposable
{
    /// <summary>
    /// Expected texts are compared as literals, so their wording comes from this small table: a
    /// header row, then one key and its text per row. With 3 and 8 the first row gives 3天8小時後重置.
    /// </summary>
    readonly LocalizationScope _texts = new("key,cn\nQuestPageWeeklyQuestResetTime,{0}天{1}小時後重置\nQuestPageCurrentActivePoint,{0}/{1}\nQuest_NotComplete,任務未完成\n" +
        "Quest_NoPointReward,目前沒有可領取的活躍度獎勵\n");
    /// <summary>
    /// Null until a test or an opening helper builds it, so the helpers that answer requests need
    /// an opened world first.
    /// </summary>
    EventsWorld? _world;

    /// <summary>
    /// The flags are static and outlive a test, so five of them are turned off before any home page
    /// is pushed and Dispose puts a default object back. xUnit runs constructor and Dispose around
    /// each test case, and classes of one collection do not run in parallel with each other.
    /// </summary>
    public QuestPageTests() => EventPopupFlags.Process = new EventPopupFlags { isShowLoginRewardPopup = false, isShowLocalArenaEventPopup = false, isShowEventSkinPopup = false, isShowSevenDaysLoginPopup = false, isShowTopupPopup = false };

    public void Dispose()
    {
        _world?.Dispose();
        _texts.Dispose();
        EventPopupFlags.Process = new EventPopupFlags();
    }

    /// <summary>
    /// Answers the four lists without pushing a home page, so _home stays null and Box cannot be
    /// used after it. The more callback reaches the host's options at start, which is how a test
    /// swaps a settings file.
    /// </summary>
    ScreenHost Start(int level = 45, Action<ScreenHostOptions>? more = null)
    {
        _world = new EventsWorld("2025-03-13T12:30:00Z", level);
        var host = _world.Start(more);
        Lists();
        return host;
    }

    // The server's four lists.
    void Lists()
    {
        // DQ1 and DQ2 carry the same count of 1 yet show as reached and in progress, because each
        // count is held against that quest's own target. The 20 points stay below the first box
        // reward at 40.
        _world!.Reply(UserQuestManager.GetDailyQuestList, new DailyQuestResponse
        {
            dailyQuestList = [new QuestRecord { questId = "DQ1", count = 1 }, new QuestRecord { questId = "DQ2", count = 1 }, new QuestRecord { questId = "DQ3", count = 1, isClaimed = true }],
            dailyActivePointRecord = new DailyActivePointRecord { activityPoint = 20 },
        });
        _world.Reply(UserQuestManager.GetWeeklyQuestList, new WeeklyQuestResponse { weeklyQuestList = [new QuestRecord { questId = "WQ1", count = 3 }] });
        _world.Reply(UserQuestManager.GetAchievementList, new AchievementResponse { achievementList = [] });
        _world.Reply(UserQuestManager.GetUserHistory, new AchievementHistoryResponse { userHistory = [new AchievementHistory { gameSystemKey = "Battle|BattleWin", count = 6 }] });
    }

    QuestPage Open(ScreenHost host)
    {
        var page = host.Push<QuestPage>(InjectedObjectID.QuestPage);
        host.RunFrames(2);
        return page;
    }

    /// <summary>
    /// Walks the live node tree, so the rows come in tree order and those on a hidden tab are left
    /// out. Daily and weekly rows share one component, told apart by isDailyQuest, and a bar with a
    /// null record is skipped. Call it again after a change, since the list is a snapshot.
    /// </summary>
    static List<QuestBar> Bars(ScreenHost host, bool daily) => host.Loop.Root.DescendantsAndSelf().Where(n => n.ActiveInHierarchy)
        .Select(n => n.GetComponent<QuestBar>()).OfType<QuestBar>().Where(b => b.record != null && b.isDailyQuest == daily).ToList();

    [Fact]
    public void The_quest_button_opens_the_daily_tab_with_rows_by_state_and_rewards_by_level()
    {
        // Start is not used here because home must be pushed and have made its requests before the
        // lists are answered.
        _world = new EventsWorld("2025-03-13T12:30:00Z", 45);
        var host = _world.Start();
        host.Push<MainPageBg>(InjectedObjectID.MainPageBG, rootPage: true);
        host.RunSeconds(1f);
        Lists(); // the home page asked for every list
        host.Click("QuestButton");
        host.RunUntil(() => host.UIManager.CurrentPage is QuestPage && !host.UIManager.Transitions.Busy, because: "the quest page");
        host.RunFrames(2);
        var page = (QuestPage)host.UIManager.CurrentPage!;
        Assert.True(page.dailyQuestPanel!.ActiveSelf);
        Assert.False(page.weeklyQuestPanel!.ActiveSelf);
        var bars = Bars(host, daily: true);
        Assert.Equal(["DQ1", "DQ2", "DQ3"], bars.Select(b => b.record!.questId)); // reached, in progress, claimed
        Assert.Equal([QuestRowView.Reached, QuestRowView.InProgress, QuestRowView.Claimed], bars.Select(b => b.View));
        // DQ1's second reward is 2000 for each player level, so level 45 shows 90000.
        Assert.Equal(2000 * 45, bars[0].rewardIcons[1].itemData!.amount);
        Assert.False(bars[0].rewardIconScroll!.Horizontal); // 2 rewards
        Assert.True(bars[1].rewardIconScroll!.Horizontal); // 5 rewards scroll
        Assert.False(bars[2].rewardIconScroll!.Horizontal); // 4 rewards do not
        // DQ1 lights this dot, being reached and not claimed; the box cannot do it at 20 of 40
        // points.
        Assert.True(page.dailyQuestNotice!.ActiveSelf);
        Assert.Equal("20/40", page.activePointText!.Value);
        Assert.Equal(QuestPage.IdleAnimation, page.rewardBox!.Player.GetCurrent(0)?.Animation);
        // Counted from the world's clock, so changing the start time given above changes this
        // text.
        Assert.Equal("3天8小時後重置", page.weeklyResetTimeText!.Value);
    }

    [Fact]
    public void An_accepted_claim_hides_the_row_s_buttons_and_asks_for_the_list_again()
    {
        var host = Start();
        Open(host);
        var bar = Bars(host, daily: true)[0];
        // Taken before the tap, so that lists asked for while opening do not matter and only the
        // difference is checked.
        var lists = _world!.Sent(UserQuestManager.GetDailyQuestList).Count;
        host.Click(bar.claimButton!.Node);
        Assert.Equal(["""{"questId":"DQ1"}"""], _world.Sent(UserQuestManager.ClaimDailyReward));
        // No answer has arrived yet: the buttons go at the tap itself, so the reward cannot be
        // tapped for twice while the request is open.
        Assert.False(bar.claimButton!.Node.ActiveSelf);
        Assert.False(bar.redirectButton!.Node.ActiveSelf);
        Assert.Contains(SoundEffect.QuestBottom, host.Sounds.Played);
        // The answer names no rewards, so the popup below has to take them from the row that was
        // tapped.
        _world.Reply(UserQuestManager.ClaimDailyReward, new DailyQuestResponse());
        host.RunSeconds(0.5f);
        var given = host.Find<CommonRewardPopup>(); // the row's rewards, the level's amounts
        Assert.Equal(bar.rewards.Count, given.Node.GetComponentsInChildren<ExtensionSlot>(includeInactive: true).Count());
        given.OnClose();
        host.RunSeconds(1);
        Assert.Equal(lists + 1, _world.Sent(UserQuestManager.GetDailyQuestList).Count);
        _world.Reply(UserQuestManager.GetDailyQuestList, new DailyQuestResponse { dailyQuestList = [new QuestRecord { questId = "DQ1", count = 1, isClaimed = true }] });
        Assert.Equal(QuestRowView.Claimed, Bars(host, daily: true).Single(b => b.record!.questId == "DQ1").View);
    }

    /// <summary>
    /// Both failures must end alike: the row is reached again with its button back, so the player
    /// can retry, and an alert shows. The refusal's key is turned into its text from the table,
    /// while the time-out's alert is only required to exist.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_refused_or_timed_out_claim_puts_the_row_back_from_the_manager_with_an_alert(bool timeOut)
    {
        var host = Start();
        var page = Open(host);
        page.OnClickQuestTabBar(QuestPage.WeeklyTab);
        host.RunFrames(2);
        // WQ2 with a count of 5 gives the weekly tab a row that can be claimed.
        _world!.Reply(UserQuestManager.GetWeeklyQuestList, new WeeklyQuestResponse { weeklyQuestList = [new QuestRecord { questId = "WQ2", count = 5 }] });
        var bar = Bars(host, daily: false).Single(b => b.record!.questId == "WQ2");
        host.Click(bar.claimButton!.Node);
        Assert.Single(_world.Sent(UserQuestManager.ClaimWeeklyReward));
        if (timeOut) host.RunSeconds((float)PendingRequests.DefaultTimeout.TotalSeconds + 0.5f);
        else _world.Refuse(UserQuestManager.ClaimWeeklyReward, "Quest_NotComplete");
        host.RunFrames(2);
        // This is the bar found before the tap, so the same row has to be put back in place.
        Assert.Equal(QuestRowView.Reached, bar.View);
        Assert.True(bar.claimButton.Node.ActiveSelf);
        Assert.NotNull(_world.Alert());
        if (!timeOut) Assert.Equal("任務未完成", _world.Alert());
    }

    /// <summary>
    /// Only DQ1 is both reached and unclaimed, so it alone is sent: DQ2 is in progress and DQ3 is
    /// claimed already. Once the new list marks DQ1 claimed nothing qualifies, and the second call
    /// must leave the count of requests at one.
    /// </summary>
    [Fact]
    public void Claim_all_sends_the_finished_quests_and_with_none_sends_nothing()
    {
        var host = Start();
        var page = Open(host);
        page.OnClickClaimAllButton();
        Assert.Equal(["""{"questIdList":["DQ1"]}"""], _world!.Sent(UserQuestManager.ClaimDailyMultiReward));
        _world.Reply(UserQuestManager.ClaimDailyMultiReward, new DailyQuestResponse());
        host.RunSeconds(0.5f);
        Assert.Equal(Bars(host, daily: true)[0].rewards.Count, host.Find<CommonRewardPopup>().Node.GetComponentsInChildren<ExtensionSlot>(includeInactive: true).Count());
        _world.Reply(UserQuestManager.GetDailyQuestList, new DailyQuestResponse { dailyQuestList = [new QuestRecord { questId = "DQ1", count = 1, isClaimed = true }] });
        host.Find<CommonRewardPopup>().OnClose();
        host.RunSeconds(0.5f);
        page.OnClickClaimAllButton();
        Assert.Single(_world.Sent(UserQuestManager.ClaimDailyMultiReward));
        host.RunFrames(2);
        Assert.Equal(Game.Core.Localization.Get(QuestPage.NothingToClaimKey), _world.Alert()); // the tap is not silent
    }

    /// <summary>
    /// The box holds the day's points against the next reward's: 20 against 40 sends nothing and
    /// names the target, while 40 against 40 sends a claim, so the limit is inclusive.
    /// </summary>
    [Fact]
    public void The_activity_box_claims_only_at_the_first_reward_s_points()
    {
        var host = Start();
        var page = Open(host);
        page.OnClickDailyActiveRewardButton();
        Assert.Empty(_world!.Sent(UserQuestManager.ClaimDailyPointReward));
        host.RunFrames(2);
        Assert.Equal(Game.Core.Localization.Format(QuestPage.PointsShortKey, "40"), _world.Alert()); // the tap says what it lacks
        _world.Reply(UserQuestManager.GetDailyQuestList, new DailyQuestResponse { dailyActivePointRecord = new DailyActivePointRecord { activityPoint = 40 } });
        Assert.Equal(QuestPage.FullAnimation, page.rewardBox!.Player.GetCurrent(0)?.Animation);
        page.OnClickDailyActiveRewardButton();
        Assert.Single(_world.Sent(UserQuestManager.ClaimDailyPointReward));

        // The accepted claim shows what it gave and asks for the daily list again, whose points redraw the box.
        var asked = _world.Sent(UserQuestManager.GetDailyQuestList).Count;
        // Unlike the quest claims above, this answer names its rewards, and the popup must show a
        // slot for both.
        _world.Reply(UserQuestManager.ClaimDailyPointReward, new DailyPointRewardResponse
        {
            rewards = [new RewardData { assetType = AssetType.GEM, assetId = "0", amount = 50 }, new RewardData { assetType = AssetType.GOLD, assetId = "0", amount = 2000 }],
        });
        host.RunFrames(2);
        var popup = host.Find<Game.Ui.Common.CommonRewardPopup>();
        Assert.Equal(2, popup.RewardSlot!.ChildCount);
        Assert.Equal(asked + 1, _world.Sent(UserQuestManager.GetDailyQuestList).Count);
        // With the first reward taken the next one stands at 80, so 10 points leave the box idle.
        _world.Reply(UserQuestManager.GetDailyQuestList, new DailyQuestResponse { dailyActivePointRecord = new DailyActivePointRecord { activityPoint = 10 } });
        Assert.Equal(QuestPage.IdleAnimation, page.rewardBox!.Player.GetCurrent(0)?.Animation);
    }

    /// <summary>
    /// Set only by the OpenFromHome without parameters. Box reads the home dot from it, so Box
    /// works only after that helper.
    /// </summary>
    MainPageBg? _home;

    (ScreenHost, QuestPage) OpenFromHome()
    {
        _world = new EventsWorld("2025-03-13T12:30:00Z", 45);
        var host = _world.Start();
        _home = host.Push<MainPageBg>(InjectedObjectID.MainPageBG, rootPage: true);
        host.RunSeconds(1f);
        Lists();
        // Nothing else to claim: the weekly quest is taken and no achievement is reached, so the home dot is the daily one.
        _world.Reply(UserQuestManager.GetWeeklyQuestList, new WeeklyQuestResponse { weeklyQuestList = [new QuestRecord { questId = "WQ1", count = 3, isClaimed = true }] });
        // An empty history takes back the six wins from Lists, which would make AC2-1 claimable
        // and light the home dot.
        _world.Reply(UserQuestManager.GetUserHistory, new AchievementHistoryResponse { userHistory = [] });
        host.Click("QuestButton");
        host.RunUntil(() => host.UIManager.CurrentPage is QuestPage && !host.UIManager.Transitions.Busy, because: "the quest page");
        host.RunFrames(2);
        return (host, (QuestPage)host.UIManager.CurrentPage!);
    }

    /// <summary>
    /// A record compares by value, so one assertion checks the animation, the text and both dots,
    /// and a failure prints them together.
    /// </summary>
    sealed record BoxView(string? Animation, string Points, bool DailyDot, bool HomeDot);

    BoxView Box(QuestPage page) => new(page.rewardBox!.Player.GetCurrent(0)?.Animation, page.activePointText!.Value, page.dailyQuestNotice!.ActiveSelf,
        _home!.questBtnNotice!.ActiveSelf);

    /// <summary>
    /// Its one quest is claimed, so no row can light a dot and the points alone decide. The rewards
    /// stand at 40 and 80: Points(50) reaches the first and not the second.
    /// </summary>
    void Points(int points) => _world!.Reply(UserQuestManager.GetDailyQuestList, new DailyQuestResponse
    {
        dailyQuestList = [new QuestRecord { questId = "DQ1", count = 1, isClaimed = true }],
        dailyActivePointRecord = new DailyActivePointRecord { activityPoint = points },
    });

    /// <summary>
    /// Answers a point claim as accepted. The page then asks for the daily list again, so a test
    /// follows this with Points to supply that answer.
    /// </summary>
    void Claimed(int gold) => _world!.Reply(UserQuestManager.ClaimDailyPointReward, new DailyPointRewardResponse
    {
        rewards = [new RewardData { assetType = AssetType.GOLD, assetId = "0", amount = gold }],
    });

    /// <summary>
    /// Walks 80 points through both rewards. At 80/40 the box is lit; the first claim moves the
    /// target to 80/80, still lit; the second leaves no next reward, so the box is idle at the same
    /// 80/80. Only the animation, the dots and AllPointRewardsClaimed tell the last two steps
    /// apart.
    /// </summary>
    [Fact]
    public void Each_activity_reward_once_taken_stays_taken_and_the_dots_go_out_with_the_last_one()
    {
        var (host, page) = OpenFromHome();
        Points(80);
        Assert.Equal(new BoxView(QuestPage.FullAnimation, "80/40", true, true), Box(page));

        page.OnClickDailyActiveRewardButton();
        Claimed(5000);
        Points(80);
        host.RunFrames(2);
        // The second reward is the next: still lit, toward 80.
        Assert.Equal(new BoxView(QuestPage.FullAnimation, "80/80", true, true), Box(page));
        host.UIManager.CloseAllPopup();
        host.RunFrames(2);

        page.OnClickDailyActiveRewardButton();
        Claimed(10000);
        Points(80);
        host.RunFrames(2);
        Assert.Equal(new BoxView(QuestPage.IdleAnimation, "80/80", false, false), Box(page));
        Assert.True(page.AllPointRewardsClaimed);
        // Nothing left: a tap sends nothing.
        page.OnClickDailyActiveRewardButton();
        Assert.Equal(2, _world!.Sent(UserQuestManager.ClaimDailyPointReward).Count);
        host.RunFrames(2);
        Assert.Equal("目前沒有可領取的活躍度獎勵", _world.Alert());

        // A restart's manager knows both are taken today.
        var restarted = Microsoft.Extensions.DependencyInjection.ActivatorUtilities.CreateInstance<UserQuestManager>(host.Services);
        // The second manager shares the services but not the first one's fields, so this count
        // must come from something kept outside the manager.
        Assert.Equal(2, restarted.PointRewardsClaimed);
        Assert.Null(restarted.NextPointReward);

        // The next day starts again from the first reward.
        _world.Clock.Advance(TimeSpan.FromDays(1));
        // 40 points light the box only because the target is back at 40; were both claims still
        // counted, there would be no reward to offer.
        Points(40);
        Assert.Equal(new BoxView(QuestPage.FullAnimation, "40/40", true, true), Box(page));
    }

    /// <summary>
    /// The manager starts out offering the first reward, and the refusal itself makes it count as
    /// taken. The target moves from 40 to 80, which 50 points do not reach, so the dots go out and
    /// a second tap sends nothing.
    /// </summary>
    [Fact]
    public void A_reward_taken_in_an_earlier_session_is_refused_with_its_own_text_and_shown_taken()
    {
        var (host, page) = OpenFromHome();
        Points(50);
        page.OnClickDailyActiveRewardButton();
        _world!.Refuse(UserQuestManager.ClaimDailyPointReward, QuestPage.NoPointRewardError);
        host.RunFrames(2);
        Assert.Equal("目前沒有可領取的活躍度獎勵", _world.Alert());
        Points(50);
        host.RunFrames(2);
        Assert.Equal(new BoxView(QuestPage.IdleAnimation, "50/80", false, false), Box(page));
        page.OnClickDailyActiveRewardButton();
        Assert.Single(_world.Sent(UserQuestManager.ClaimDailyPointReward));
    }

    /// <summary>
    /// An empty settings list leaves the target at 0, which any points reach, so the 20 from Lists
    /// are enough to send a claim. The box has neither its idle nor its full animation, so an
    /// absent or an empty entry is accepted.
    /// </summary>
    [Fact]
    public void With_an_empty_activity_table_the_box_is_never_set_and_claims_at_any_point()
    {
        var host = Start(more: o => o.SettingsFiles["/ConfigData/DailyActivityRewardSettings.json"] = "[]");
        var page = Open(host);
        Assert.Equal(0, page.activeRewardPoint);
        Assert.True(page.rewardBox!.Player.GetCurrent(0) is null or { IsEmpty: true });
        page.OnClickDailyActiveRewardButton();
        Assert.Single(_world!.Sent(UserQuestManager.ClaimDailyPointReward));
    }

    [Fact]
    public void Achievements_show_their_progress_and_tab_1_shows_no_panel()
    {
        var host = Start();
        var page = Open(host);
        page.OnClickQuestTabBar(QuestPage.AchievementTab);
        host.RunFrames(2);
        var bars = host.Loop.Root.DescendantsAndSelf().Where(n => n.ActiveInHierarchy).Select(n => n.GetComponent<AchievementBar>()).OfType<AchievementBar>()
            .Where(b => b.setting != null).ToList();
        // Sorted before comparing, so the check does not depend on the order of the rows.
        Assert.Equal(new[] { "AC1-1", "AC2-1", "AC2-2" }, bars.Select(b => b.setting!.achievementId!).OrderBy(x => x, StringComparer.Ordinal));
        Assert.Equal(QuestRowView.Reached, bars.Single(b => b.setting!.achievementId == "AC2-1").View); // 6 of 5 wins
        Assert.Equal(QuestRowView.InProgress, bars.Single(b => b.setting!.achievementId == "AC2-2").View);
        // The text under the title stays clear of the reward icons below it.
        Assert.All(bars, b => Assert.False(b.contentText!.Node.WorldBounds.Overlaps(b.rewardIconScroll!.Node.WorldBounds), b.setting!.achievementId));
        host.Click(bars.Single(b => b.setting!.achievementId == "AC2-1").claimButton!.Node);
        Assert.Equal(["""{"achievementId":"AC2-1"}"""], _world!.Sent(UserQuestManager.ClaimAchievementReward));

        // This tab has none of the three panels, so a page with all of them hidden is a valid
        // state.
        page.OnClickQuestTabBar(QuestPage.EmptyTab);
        Assert.False(page.dailyQuestPanel!.ActiveSelf || page.weeklyQuestPanel!.ActiveSelf || page.achievementPanel!.ActiveSelf);
    }

    // The quest page as the player opens it, from home, at a level; the lists carry in-progress rows of each game system.
    QuestPage OpenFromHome(int level)
    {
        // Unlike the other overload this sets no counts and an empty history, so the rows tests
        // look at start in progress, and it leaves _home null. Callers take the host from
        // _world.Host.
        _world = new EventsWorld("2025-03-13T12:30:00Z", level);
        var host = _world.Start();
        host.Push<MainPageBg>(InjectedObjectID.MainPageBG, rootPage: true);
        host.RunSeconds(1f);
        _world.Reply(UserQuestManager.GetDailyQuestList, new DailyQuestResponse
        {
            dailyQuestList = [new QuestRecord { questId = "DQ1" }, new QuestRecord { questId = "DQ2" }, new QuestRecord { questId = "DQ3" }],
            dailyActivePointRecord = new DailyActivePointRecord { activityPoint = 0 },
        });
        _world.Reply(UserQuestManager.GetWeeklyQuestList, new WeeklyQuestResponse { weeklyQuestList = [new QuestRecord { questId = "WQ1" }, new QuestRecord { questId = "WQ2" }] });
        _world.Reply(UserQuestManager.GetAchievementList, new AchievementResponse { achievementList = [] });
        _world.Reply(UserQuestManager.GetUserHistory, new AchievementHistoryResponse { userHistory = [] });
        host.Click("QuestButton");
        host.RunUntil(() => host.UIManager.CurrentPage is QuestPage && !host.UIManager.Transitions.Busy, because: "the quest page");
        host.RunFrames(2);
        return (QuestPage)host.UIManager.CurrentPage!;
    }

    /// <summary>
    /// Each case names a tab, an in-progress quest on it and the type name of the page its button
    /// must open. The waits for transitions matter because the next step acts on whichever page is
    /// current.
    /// </summary>
    [Theory]
    [InlineData(QuestPage.DailyTab, "DQ2", "StageSelectionPage")] // battles: the main story
    [InlineData(QuestPage.DailyTab, "DQ3", "FormationMainPage")] // heroes
    [InlineData(QuestPage.WeeklyTab, "WQ1", "StageSelectionPage")]
    [InlineData(QuestPage.WeeklyTab, "WQ2", "StorePage")] // the shop
    public void A_go_button_opens_where_the_quest_is_done_over_the_quests_and_back_returns_to_them(int tab, string questId, string opened)
    {
        var page = OpenFromHome(45);
        var host = _world!.Host;
        page.OnClickQuestTabBar(tab);
        host.RunFrames(2);
        var bar = Bars(host, daily: tab == QuestPage.DailyTab).Single(b => b.record!.questId == questId);
        Assert.Equal(QuestRowView.InProgress, bar.View);
        host.Click(bar.redirectButton!.Node);
        host.RunUntil(() => host.UIManager.CurrentPage is not QuestPage && !host.UIManager.Transitions.Busy, because: "the quest's page");
        Assert.Equal(opened, host.UIManager.CurrentPage!.GetType().Name);
        host.RunSeconds(3f); // the map's entry animation takes no back
        host.UIManager.CurrentPage.OnBackBtnClicked();
        host.RunUntil(() => host.UIManager.CurrentPage is QuestPage && !host.UIManager.Transitions.Busy, because: "back to the quests");
    }

    /// <summary>
    /// At level 3, DQ1 and AC1-1 have no page to go to and show no button, while DQ2 and AC2-1 in
    /// the same lists keep theirs, which shows the button is decided row by row. The level limits
    /// are then checked on QuestRedirects directly, without a page.
    /// </summary>
    [Fact]
    public void A_row_whose_system_has_no_page_or_is_locked_shows_no_go_button()
    {
        var page = OpenFromHome(3);
        var host = _world!.Host;
        var login = Bars(host, daily: true).Single(b => b.record!.questId == "DQ1"); // logging in: done by playing, no page
        Assert.Equal((QuestRowView.InProgress, false), (login.View, login.redirectButton!.Node.ActiveSelf));
        Assert.True(Bars(host, daily: true).Single(b => b.record!.questId == "DQ2").redirectButton!.Node.ActiveSelf);
        page.OnClickQuestTabBar(QuestPage.AchievementTab);
        host.RunFrames(2);
        var levels = host.Find<AchievementBar>(b => b.setting?.achievementId == "AC1-1"); // levelling up: 3 of 5
        Assert.Equal((QuestRowView.InProgress, false), (levels.View, levels.redirectButton!.Node.ActiveSelf));
        Assert.True(host.Find<AchievementBar>(b => b.setting?.achievementId == "AC2-1").redirectButton!.Node.ActiveSelf);
        // The guild and the campaign hub open at the levels the levels table names: below, the entry does not offer itself.
        static int Levels(string key) => key switch { "Guild" => 15, "Tower" => 8, _ => 20 };
        // One level on each side of the limit: closed at 14, open at 15. Other keys give 20, so
        // opening at 15 also shows that the Guild key is the one looked up.
        Assert.False(QuestRedirects.Opens(QuestRedirect.Guild, HomeWorld.Player(14, 6, 2), Levels));
        Assert.True(QuestRedirects.Opens(QuestRedirect.Guild, HomeWorld.Player(15, 6, 2), Levels));
        // The campaign hub follows the Tower key: it opens at 8, which the default of 20 would not
        // allow.
        Assert.False(QuestRedirects.Opens(QuestRedirect.Campaign, HomeWorld.Player(7, 3, 2), Levels));
        Assert.True(QuestRedirects.Opens(QuestRedirect.Campaign, HomeWorld.Player(8, 1, 2), Levels));
        Assert.Equal(QuestRedirect.Campaign, QuestRedirects.Of("Tower"));
    }
}

/*
 * Drives the tower's popups as a player would, with ModesWorld standing for the server and the
 * clock. A test calls Start, opens a popup by its object id, hands it records or lets it ask for
 * them, presses its buttons and reads its fields. Reply and Refuse play the server's answers, Sent
 * lists the payloads sent and Alert gives the text shown. Advance moves the world's clock, which
 * starts at noon UTC, while RunFrames and RunSeconds move the screen, so a test about elapsed time
 * may need both.
 */
using Game.Ui;
using Game.Core.Installers;
using Game.Core.Records;
using Game.Data.Economy;
using Game.Data.Modes;
using Game.Data.Progression;
using Game.Net;
using Game.Net.Records;
using Game.Screens.Modes.CampaignTower;
using Game.Settings;
using Game.Tests.Core;
using Game.Tests.TestHost;
using Game.Ui.Common;

namespace Game.Tests.Screens.Modes;

/// <summary>The tower's popups: the time-away claim, the quick claim, the missions and the dispatch choice, with their refusals.</summary>
[Collection(CoreStatics.Name)]
public sealed class TowerPopupTests : IDisposable
{
    /// <summary>
    /// The texts the tests compare against, as a small CSV with a key column and a cn column.
    /// Refusal codes such as Tower_NoOfflineReward are keys here too, which is how a refusal's code
    /// turns up as a readable alert.
    /// </summary>
    readonly LocalizationScope _texts = new("key,cn\nCampaignTowerSpeedupRewardPopupLimit,次數已用完\nCampaignTowerHeroSelectPopup_HeroCountNotMeet,請選兩名\n"
        + "item_name_1005001,天賦石\nitem_name_1002018,初級精煉石\ncommon_itemName_GOLD,金幣\nTower_NoOfflineReward,尚未累積\nTower_TaskNotFinished,任務尚未完成\nCampaignTowerMissonPopupDuration,{0} 小時\nTower_HeroBusy,英雄忙碌\n"
        + "ConditionController_Camp,要 {0}、{1} 星、{2}\nConditionController_AnyCamp,要 {0}、{1} 星\nCampsite_OCEAN,海洋\n");
    ModesWorld? _world;

    public void Dispose()
    {
        _world?.Dispose();
        _texts.Dispose();
    }

    /// <summary>
    /// Builds the world and returns its screen host. settings maps a config path to JSON that takes
    /// the place of that table. Call it once in a test: a second call would overwrite _world and
    /// leave the first one undisposed.
    /// </summary>
    ScreenHost Start(Dictionary<string, string>? settings = null)
    {
        _world = new ModesWorld();
        return _world.Start(settings: settings);
    }

    /// <summary>
    /// Reads the three estimated earnings and gives -1 for an icon that is hidden or has no item,
    /// so a hidden icon can't be mistaken for an amount of 0. The fourth icon, the drop, is left
    /// out.
    /// </summary>
    static List<long> Amounts(CampaignTowerAfkPopup popup) => popup.itemIcons.Take(3).Select(i => i.Node.ActiveSelf ? i.itemData?.amount ?? -1 : -1).ToList();

    [Fact]
    public void The_time_away_popup_counts_whole_ticks_and_refreshes_just_after_the_next()
    {
        var host = Start();
        var popup = host.ShowPopup<CampaignTowerAfkPopup>(InjectedObjectID.CampaignTowerAfkPopup);
        // From 10:50:01 to noon is 1:09:59, which is six whole ticks of ten minutes with one
        // second to go. The rates of 1, 2 and 12 a tick give 6, 12 and 72, and the refresh falls
        // at 1 + 0.1 seconds, just past the tick.
        popup.SetData(ModesWorld.Record(1, lastOffline: "2026-03-10T10:50:01Z", drop: 0));
        host.RunFrames(1);
        Assert.Equal(6, popup.ticks);
        Assert.Equal([6L, 12, 72], Amounts(popup));
        Assert.False(popup.itemIcons[3].Node.ActiveSelf);
        Assert.Equal(3, popup.boxSpriteIndex);
        Assert.Equal("01:09:59", popup.timeText!.Value);
        Assert.Equal(1.1, popup.firstRefresh!.Value, 6);
        // The clock and the frames move separately: Advance makes the seventh tick due, and
        // RunSeconds lets the refresh at 1.1 seconds fire and count it.
        _world!.Advance(TimeSpan.FromSeconds(1.2));
        host.RunSeconds(1.2f);
        Assert.Equal(7, popup.ticks);
        Assert.Equal([7L, 14, 84], Amounts(popup));
    }

    [Fact]
    public void Each_rate_is_named_by_the_item_it_earns_and_a_rate_of_none_earns_no_icon()
    {
        // This row sets rates of 0, 2 and 20 a tick; over the same six ticks as in the test above,
        // the last two come to 12 and 120.
        var host = Start(new() { ["/ConfigData/TowerLevelSetting.json"] = """
            [{"towerLevel":5,"goldDrop":20,"offline_reward_1005001":0,"offline_reward_1002018":2,"completeRewardList":[]}]
            """ });
        var popup = host.ShowPopup<CampaignTowerAfkPopup>(InjectedObjectID.CampaignTowerAfkPopup);
        popup.SetData(ModesWorld.Record(5, lastOffline: "2026-03-10T10:50:01Z", drop: 0));
        host.RunFrames(1);
        var names = Enumerable.Range(0, 3).Select(i => popup.Node.DescendantsAndSelf().Single(n => n.Name == "RateName" + i).GetComponent<Engine.Ui.Text>()!.Value);
        Assert.Equal(["天賦石", "初級精煉石", "金幣"], names);
        Assert.Equal(["0 / 每次", "2 / 每次", "20 / 每次"], popup.rewardTexts.Select(t => t.Value));
        // The talent stone earns nothing at this level: no icon of none of it among what was earned.
        Assert.Equal([-1L, 12, 120], Amounts(popup));
    }

    [Fact]
    public void The_quick_claim_s_price_bears_the_gem_it_is_paid_in()
    {
        var host = Start();
        var popup = host.ShowPopup<CampaignTowerSpeedupRewardPopup>(InjectedObjectID.CampaignTowerSpeedupRewardPopup);
        var icon = popup.Node.DescendantsAndSelf().Single(n => n.Name == "GemIcon").GetComponent<Game.Ui.Theme.ThemedImage>()!.Art;
        Assert.Equal(Game.Ui.Theme.ArtCatalog.For("ItemIcon", "GEM")!.PictureKey, icon!.PictureKey);
    }

    [Fact]
    public void Without_a_tick_length_or_a_level_row_nothing_is_estimated_and_confirm_closes()
    {
        // A tick length of 0 allows no tick count, so there is no estimate and no refresh to
        // schedule. The drop of 4 comes from the record itself and is still shown.
        var host = Start(new() { ["/ConfigData/TowerSystemSetting.json"] = """[{"id":"1","offlineTickTime":0,"accumulateOfflineTimeCap":28800,"quickFinishCost":[]}]""" });
        var popup = host.ShowPopup<CampaignTowerAfkPopup>(InjectedObjectID.CampaignTowerAfkPopup);
        popup.SetData(ModesWorld.Record(9, lastOffline: "2026-03-10T02:00:00Z", drop: 4));
        host.RunSeconds(1);
        Assert.Null(popup.firstRefresh);
        Assert.Equal([-1L, -1, -1], Amounts(popup));
        Assert.Equal(4, popup.itemIcons[3].itemData!.amount);
        popup.OnClickConfirmButton();
        host.RunSeconds(0.5f);
        Assert.Empty(_world!.Sent(CampaignTowerAfkPopup.ClaimEvent));
        Assert.True(popup.IsRemoved || popup.IsClosing);
    }

    [Fact]
    public void The_claim_waits_once_and_a_refusal_frees_it_with_an_alert_while_the_answer_shows_the_rewards()
    {
        var host = Start();
        var popup = host.ShowPopup<CampaignTowerAfkPopup>(InjectedObjectID.CampaignTowerAfkPopup);
        popup.SetData(ModesWorld.Record(1, lastOffline: "2026-03-10T11:40:00Z"));
        popup.OnClickConfirmButton();
        popup.OnClickConfirmButton();
        Assert.Equal([""], _world!.Sent(CampaignTowerAfkPopup.ClaimEvent));
        _world.Refuse(CampaignTowerAfkPopup.ClaimEvent, "Tower_NoOfflineReward");
        Assert.False(popup.wait);
        Assert.Equal("尚未累積", _world.Alert());
        // This press gets through only because the refusal has cleared wait; its answer brings the
        // reward popup and closes this one.
        popup.OnClickConfirmButton();
        _world.Reply(CampaignTowerAfkPopup.ClaimEvent, new[] { new RewardData { assetType = AssetType.GOLD, assetId = "0", amount = 24 } });
        host.RunSeconds(0.5f);
        Assert.True(host.Find<CommonRewardPopup>().Node.ActiveInHierarchy);
        Assert.True(popup.IsRemoved || popup.IsClosing);
    }

    [Fact]
    public void The_quick_claim_alerts_without_claims_left_sends_the_shown_cost_and_frees_itself_on_a_refusal()
    {
        var host = Start();
        var popup = host.ShowPopup<CampaignTowerSpeedupRewardPopup>(InjectedObjectID.CampaignTowerSpeedupRewardPopup);
        // The first argument is the number of claims left and the third the price: with 0 left,
        // confirm only alerts.
        popup.SetData(0, 120, 100);
        popup.OnClickConfirm();
        Assert.Equal("次數已用完", _world!.Alert());
        Assert.Empty(_world.Sent(CampaignTowerSpeedupRewardPopup.QuickClaimEvent));
        popup.SetData(3, 120, 50);
        Assert.Equal("50", popup.costText!.Value);
        popup.OnClickConfirm();
        popup.OnClickConfirm();
        Assert.Equal(["""{"cost":50}"""], _world.Sent(CampaignTowerSpeedupRewardPopup.QuickClaimEvent));
        // Nobody answers this request. Half a second past DefaultTimeout it has run out, and that
        // is what clears wait here.
        host.RunSeconds((float)PendingRequests.DefaultTimeout.TotalSeconds + 0.5f);
        Assert.False(popup.wait);
        popup.OnClickConfirm();
        Assert.Equal(2, _world.Sent(CampaignTowerSpeedupRewardPopup.QuickClaimEvent).Count);
    }

    /// <summary>
    /// The default end is an hour before the starting clock, so a task with heroes and no end of
    /// its own is ready to claim, while one without heroes waits to be sent whatever its end says.
    /// </summary>
    static CampaignTowerDispatchTaskRecord Task(string id, string taskId, string[]? heroes = null, string end = "2026-03-10T11:00:00Z", bool finished = false) =>
        new() { id = id, taskId = taskId, heroIds = heroes ?? [], taskEndTime = ModesWorld.T(end), finished = finished };

    /// <summary>
    /// Collects bars from the whole tree, keeping those on active nodes that hold a record, so bars
    /// not bound to a task are left out.
    /// </summary>
    static List<CampaignTowerMissionBar> Bars(ScreenHost host) => host.Loop.Root.DescendantsAndSelf().Where(n => n.ActiveInHierarchy)
        .Select(n => n.GetComponent<CampaignTowerMissionBar>()).OfType<CampaignTowerMissionBar>().Where(b => b.taskRecord != null).ToList();

    [Fact]
    public void Missions_show_each_state_skip_tasks_without_a_row_and_count_down_to_the_claim()
    {
        var host = Start();
        // Set before the popup opens, so that the list is there when it asks. a2 ends two seconds
        // after the starting clock, a3 has heroes and the default end already past, and a5 names a
        // task id without a row.
        _world!.Reply(UserCampaignTowerManager.GetDispatchTaskList, new[]
        {
            Task("a1", "DT1"), Task("a2", "DT1", ["1001", "1002"], end: "2026-03-10T12:00:02Z"), Task("a3", "DT2", ["1101", "1203"]),
            Task("a4", "DT1", finished: true), Task("a5", "DT9"),
        });
        host.ShowPopup<CampaignTowerMissionPopup>(InjectedObjectID.CampaignTowerMissionPopup);
        host.RunFrames(2);
        var bars = Bars(host).ToDictionary(b => b.taskRecord!.id!);
        Assert.DoesNotContain("a5", bars.Keys);
        Assert.Equal(MissionBarState.Waiting, bars["a1"].state);
        Assert.Equal("1 小時", bars["a1"].durationText!.Value);
        Assert.Equal(MissionBarState.Counting, bars["a2"].state);
        Assert.True(bars["a2"].heroPanel!.ActiveSelf);
        Assert.Equal(MissionBarState.Claimable, bars["a3"].state);
        Assert.Equal(MissionBarState.Claimed, bars["a4"].state);
        Assert.Equal([true, false, false, false, false], bars["a1"].stars.Select(s => s.ActiveSelf));
        Assert.False(bars["a3"].extraMark!.ActiveSelf);
        // Three seconds take the clock past a2's end, two seconds away; the frames that follow
        // give the bar time to notice and turn claimable.
        _world.Advance(TimeSpan.FromSeconds(3));
        host.RunSeconds(1.1f);
        Assert.Equal(MissionBarState.Claimable, bars["a2"].state);
    }

    [Fact]
    public void No_mission_says_when_missions_open_and_the_word_goes_once_they_come()
    {
        var host = Start();
        _world!.Reply(UserCampaignTowerManager.GetDispatchTaskList, Array.Empty<object>());
        var popup = host.ShowPopup<CampaignTowerMissionPopup>(InjectedObjectID.CampaignTowerMissionPopup);
        host.RunFrames(2);
        var word = popup.scrollModule!.emptyWord!;
        Assert.True(word.ActiveInHierarchy);
        Assert.Equal(Game.Core.Localization.Get("CampaignTowerMissionPopup_Empty"), word.GetComponent<Engine.Ui.Text>()!.Value);
        _world.Reply(UserCampaignTowerManager.GetDispatchTaskList, new[] { Task("a1", "DT1") });
        // Asks for the list again, so that the open popup gets the new answer in place of the
        // empty one.
        host.Get<UserCampaignTowerManager>().EmitGetDispatchTaskList();
        host.RunFrames(2);
        Assert.Single(Bars(host));
        Assert.False(word.ActiveInHierarchy);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_refused_or_unanswered_claim_puts_the_bar_back_to_its_record(bool timeOut)
    {
        var host = Start();
        _world!.Reply(UserCampaignTowerManager.GetDispatchTaskList, new[] { Task("a3", "DT2", ["1101", "1203"]) });
        host.ShowPopup<CampaignTowerMissionPopup>(InjectedObjectID.CampaignTowerMissionPopup);
        host.RunFrames(2);
        var bar = Bars(host).Single();
        bar.OnClickClaimRewardButton();
        // The bar shows Claimed at once, before an answer comes. Its record still has finished
        // false and a past end, which is why a failed claim leads back to Claimable.
        Assert.Equal(MissionBarState.Claimed, bar.state);
        Assert.Equal(["""{"id":"a3"}"""], _world.Sent(UserCampaignTowerManager.ClaimTask));
        if (timeOut) host.RunSeconds((float)PendingRequests.DefaultTimeout.TotalSeconds + 0.5f);
        else _world.Refuse(UserCampaignTowerManager.ClaimTask, "Tower_TaskNotFinished");
        Assert.Equal(MissionBarState.Claimable, bar.state);
        Assert.True(bar.claimButton!.ActiveSelf);
        if (!timeOut) Assert.Equal("任務尚未完成", _world.Alert());
    }

    /// <summary>
    /// Rows made by hand, since CheckCondition takes the row itself; AutoCases names them by id.
    /// Campsite.ALL sets no limit on the camp.
    /// </summary>
    static readonly CampaignTowerDispatchTaskConditionSetting AnyCamp = new() { id = "c1", taskId = "T", campsite = Campsite.ALL, heroRarity = HeroRarity.R, star = 1 };
    static readonly CampaignTowerDispatchTaskConditionSetting OceanUr = new() { id = "c2", taskId = "T", campsite = Campsite.OCEAN, heroRarity = HeroRarity.UR, star = 3 };
    static readonly CampaignTowerDispatchTaskConditionSetting Impossible = new() { id = "c3", taskId = "T", campsite = Campsite.UNDERWORLD, heroRarity = HeroRarity.UR, star = 9 };

    /// <summary>
    /// With c2 the hero that meets it, 1306, comes first and 1001 is added after it. When no free
    /// hero meets the row, as with c3 or with 1306 busy, 1001 comes alone. In c1,c2,c1 the first
    /// two rows have filled both places, so the third adds no one.
    /// </summary>
    public static TheoryData<string, string[], string[]> AutoCases => new()
    {
        // conditions, busy, chosen
        { "", [], [] },
        { "c2", [], ["1306", "1001"] },
        { "c3", [], ["1001"] },
        { "c1,c2,c1", [], ["1001", "1306"] },
        { "c1,c1,c1", ["1001", "1002"], ["1101", "1203"] },
        { "c2", ["1306"], ["1001"] },
    };

    [Theory]
    [MemberData(nameof(AutoCases))]
    public void The_automatic_choice_meets_the_conditions_first_and_stops_at_two(string conditions, string[] busy, string[] chosen)
    {
        Start();
        var manager = _world!.Host.Get<CampaignTowerDispatchTaskConditionSettingManager>();
        var owned = _world.Host.Get<UserHeroManager>().userHeroDic.Values.ToList();
        // RemoveEmptyEntries matters: an empty piece would fall to the default arm and become the
        // Impossible row.
        var rows = conditions.Split(',', StringSplitOptions.RemoveEmptyEntries).Select(c => c switch { "c1" => AnyCamp, "c2" => OceanUr, _ => Impossible }).ToList();
        var result = DispatchRules.AutoChoice(owned, busy, rows, (h, c) => manager.CheckCondition([h], c));
        Assert.Equal(chosen, result.Select(h => h.heroId));
        // An awakened hero counts as UR; stars and the camp still count.
        Assert.True(manager.CheckCondition([owned.Single(h => h.heroId == "1306")], OceanUr));
        Assert.False(manager.CheckCondition([owned.Single(h => h.heroId == "1001")], OceanUr));
    }

    [Fact]
    public void The_dispatch_popup_lists_free_heroes_asks_before_an_unmet_send_and_frees_its_start_on_a_refusal()
    {
        var host = Start();
        // The busy task runs past the starting clock and holds 1002 and 1101, so neither may be
        // offered for t2.
        _world!.Reply(UserCampaignTowerManager.GetDispatchTaskList, new[] { Task("busy", "DT1", ["1002", "1101"], end: "2026-03-11T00:00:00Z"), Task("t2", "DT2") });
        var popup = host.ShowPopup<CampaignTowerHeroSelectPopup>(InjectedObjectID.CampaignTowerHeroSelectPopup);
        popup.SetData(host.Get<CampaignTowerDispatchTaskSettingManager>().GetSetting("DT2")!, "t2");
        host.RunFrames(2);
        Assert.Equal(["1001", "1203", "1306"], popup.heroObjectList.Select(h => h.heroId));
        Assert.Equal(TabbarCellState.Selected, popup.campTabBar!.cells[0].state.Value); // 全部, the list shown, is lit
        // The condition, a framed emblem a player taps, says what it asks.
        host.Click(Assert.Single(popup.conditionIcons).Node.Find("Base")!);
        Assert.Equal(ConditionController.Describe(popup.conditionIcons[0].conditionSetting!), _world.Alert());
        Assert.StartsWith("要 ", _world.Alert());
        popup.OnClickHeroCampsiteTabBar(3); // OCEAN
        Assert.Equal(["1306"], popup.heroList!.dataList.OfType<UserHero>().Select(h => h.heroId));

        // The camp tab narrows heroList.dataList but not heroObjectList, whose indexes 0, 1 and 2
        // still mean 1001, 1203 and 1306.
        popup.SelectHero(popup.heroObjectList[0]);
        popup.OnClickStart();
        Assert.Equal("請選兩名", _world.Alert());
        popup.SelectHero(popup.heroObjectList[1]);
        popup.SelectHero(popup.heroObjectList[2]); // both slots taken: no change
        Assert.Equal(["1001", "1203"], popup.selectedHeros.Select(h => h.heroId));
        Assert.False(popup.meetCondition);
        // Two heroes are chosen but the condition is unmet, so start opens a confirm popup and
        // sends nothing yet.
        popup.OnClickStart();
        host.RunSeconds(0.5f);
        var confirm = host.Find<CommonConfirmPopup>();
        Assert.Empty(_world.Sent(UserCampaignTowerManager.DispatchTask));

        // Emptying slot 0 drops 1001 and moves 1203 up, so the next pick lands second. With 1306
        // in the team the condition is met and start sends without asking.
        popup.OnClickTeamSlot(0);
        popup.SelectHero(popup.heroObjectList[2]);
        Assert.True(popup.meetCondition);
        Assert.Equal(["1203", "1306"], popup.selectedHeros.Select(h => h.heroId));
        popup.OnClickStart();
        popup.OnClickStart();
        Assert.Equal(["""{"id":"t2","heroIds":["1203","1306"]}"""], _world.Sent(UserCampaignTowerManager.DispatchTask));
        _world.Refuse(UserCampaignTowerManager.DispatchTask, "Tower_HeroBusy");
        Assert.False(popup.wait);
        Assert.Equal("英雄忙碌", _world.Alert());
        popup.OnClickStart();
        _world.Reply(UserCampaignTowerManager.DispatchTask, Task("t2", "DT2", ["1203", "1306"], end: "2026-03-10T14:00:00Z"));
        host.RunSeconds(0.5f);
        Assert.True(popup.IsRemoved || popup.IsClosing);
        Assert.NotNull(confirm);
    }

    [Fact]
    public void The_automatic_choice_greys_while_the_team_is_the_one_it_would_pick()
    {
        var host = Start();
        _world!.Reply(UserCampaignTowerManager.GetDispatchTaskList, new[] { Task("t2", "DT2") });
        var popup = host.ShowPopup<CampaignTowerHeroSelectPopup>(InjectedObjectID.CampaignTowerHeroSelectPopup);
        popup.SetData(host.Get<CampaignTowerDispatchTaskSettingManager>().GetSetting("DT2")!, "t2");
        host.RunFrames(2);
        var face = popup.autoButton!.Node.GetComponent<Game.Ui.Theme.ThemedImage>()!;
        Assert.False(popup.autoButton.isDisabled || face.Grey);
        host.Click(popup.autoButton.Node);
        var picked = popup.selectedHeros.Select(h => h.heroId).ToList();
        Assert.Equal(2, picked.Count);
        Assert.True(popup.autoButton.isDisabled && face.Grey, "a second press could change nothing");
        host.RunSeconds(0.5f); // past the button's own cool-down, so that only its being off stops the press
        host.Click(popup.autoButton.Node);
        Assert.Equal(picked, popup.selectedHeros.Select(h => h.heroId));
        // Emptying a slot makes the team differ from the automatic choice, which turns the button
        // on again.
        popup.OnClickTeamSlot(0);
        Assert.False(popup.autoButton.isDisabled || face.Grey);
        host.RunSeconds(0.5f);
        host.Click(popup.autoButton.Node);
        // Compared in sorted order, because the refilled team may hold the same two heroes in
        // other slots.
        Assert.Equal(picked.Order(), popup.selectedHeros.Select(h => h.heroId).Order());
    }
}

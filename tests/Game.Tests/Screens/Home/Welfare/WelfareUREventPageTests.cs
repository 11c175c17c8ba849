/*
 * Checks the UR event page through a running host: every test opens the page with `Open`, acts by
 * clicking buttons or by answering a request through `_world.Reply`, and then reads the page's
 * fields and the rows that `Rows` gathers from the node tree. Frames are run after clicks, so the
 * page can react before it is read. The texts and the world belong to one test, since xUnit builds
 * a new instance for each, and `Dispose` ends both.
 */
using Game.Core.Installers;
using Game.Data.Economy;
using Game.Net.Records;
using Game.Screens.Home.Welfare;
using Game.Tests.Core;

namespace Game.Tests.Screens.Home.Welfare;

/// <summary>The UR event page in a headless host: event buttons, kinds, the point track and rows that never claim.</summary>
[Collection(CoreStatics.Name)]
public sealed class WelfareUREventPageTests : IDisposable
{
    /// <summary>
    /// `$x` takes the hero's name and `$p` the number wanted, as in "英雄 賽菈菲 達 5 星" for 賽菈菲 and 5.
    /// </summary>
    readonly LocalizationScope _texts = new("key,cn\nUrQuest_Desc_1,英雄 $x 達 $p 星\nUrQuest_Desc_2,英雄 $x 達 $p 星\nUrQuest_Desc_10,英雄 $x 達 $p 階\n");
    readonly EventsWorld _world = new();

    /// <summary>
    /// Reverse order of creation: the host goes first, while the texts it reads are still in place.
    /// </summary>
    public void Dispose()
    {
        _world.Dispose();
        _texts.Dispose();
    }

    WelfareUREventPage Open()
    {
        var host = _world.Start();
        var page = host.Push<WelfareUREventPage>(InjectedObjectID.WelfareUREventPage);
        page.Setup();
        host.RunFrames(3);
        return page;
    }

    /// <summary>
    /// Walks the whole tree but keeps active rows bound to a quest, so rows of a hidden list don't
    /// count. The walk's order is kept, and the tests of order rely on it.
    /// </summary>
    List<WelfareURMissionRow> Rows() => _world.Host.Loop.Root.DescendantsAndSelf().Where(n => n.ActiveInHierarchy)
        .Select(n => n.GetComponent<WelfareURMissionRow>()).OfType<WelfareURMissionRow>().Where(r => r.questSetting != null).ToList();

    [Fact]
    public void The_first_event_shows_its_kind_0_quests_by_order_id_and_no_row_can_claim()
    {
        var page = Open();
        Assert.Equal(["UR1", "UR2"], page.eventButtons.Select(b => b.cacheId));
        Assert.True(page.eventButtons[0].selected);
        Assert.Equal("UR1", page.currEventId);
        var rows = Rows();
        Assert.Equal(["2", "1"], rows.Select(r => r.questSetting!.questId)); // order ids 1, 2
        Assert.Equal("英雄 賽菈菲 達 5 星", rows[0].contentLabel!.Value);
        Assert.All(rows, r =>
        {
            // No record has been answered yet, so the progress is dashes, not a count such as 0.
            Assert.Equal(" -- / -- ", r.processText!.Value);
            Assert.True(r.commonButton!.isDisabled);
        });
        // Clicking anyway shows that the disabled state blocks the request and isn't only a look.
        rows[0].commonButton!.Click();
        _world.Host.RunFrames(2);
        Assert.Empty(_world.Sent(UrEventManager.ClaimReward));
    }

    [Fact]
    public void A_record_marks_its_claimed_quest_and_moves_the_track_by_the_claimed_points()
    {
        var page = Open();
        // The two lists do different work: the quest record, with quest 1 alone, marks the row,
        // and the point record, with two claims, moves the track.
        _world.Reply(UrEventManager.GetUserRecord, new UrEventRecord
        {
            userQuestRecord = [new UrEventUserQuestRecord { eventId = "UR1", questId = "1", isClaimed = true }],
            userPointRecord = [new UrEventUserQuestRecord { eventId = "UR1", questId = "1", isClaimed = true }, new UrEventUserQuestRecord { eventId = "UR1", questId = "2", isClaimed = true }],
        });
        var claimed = Rows().Single(r => r.questSetting!.questId == "1");
        Assert.True(claimed.claimedObj!.ActiveSelf);
        Assert.False(claimed.commonButton!.Node.ActiveSelf);
        Assert.Equal("20", page.pointText!.Value); // two claimed quests of 10 points
        Assert.Equal([10, 20, 30], page.missionRewardProgressBar!.stepProgress);
        // 20 lands exactly on the second of the steps 10, 20 and 30.
        Assert.Equal(20, page.missionRewardProgressBar.currentProgress);
    }

    [Fact]
    public void An_event_with_kind_1_only_hides_the_tab_of_kind_0_and_keeps_the_kind_shown()
    {
        var page = Open();
        page.eventButtons[1].button!.Click();
        _world.Host.RunFrames(2);
        Assert.Equal("UR2", page.currEventId);
        // The tab cells are indexed by kind, so cell 0 is the tab of kind 0.
        Assert.False(page.missionTabBar!.cells[0].Node.ActiveSelf);
        Assert.True(page.missionTabBar.cells[1].Node.ActiveSelf);
        Assert.Empty(Rows()); // kind 0 is still the kind shown: its list is empty
        page.SwitchMissionTab(1);
        _world.Host.RunFrames(2);
        Assert.Equal(["1"], Rows().Select(r => r.questSetting!.questId));

        // Kept to compare by reference: a rebuilt list with equal quests would still fail the
        // check below.
        var builds = page.currQuests;
        page.eventButtons[1].button!.Click(); // the selected event's button does nothing
        _world.Host.RunFrames(2);
        Assert.Same(builds, page.currQuests);
    }

    [Fact]
    public void The_largest_step_is_the_skin_and_rewards_the_manager_reports_open_the_reward_popup()
    {
        var page = Open();
        var cells = page.missionRewardProgressBar!.rewardProgressCells.OfType<WelfareURProgressCell>().ToList();
        Assert.Equal(3, cells.Count);
        // Sprite 1 marks the last cell and sprite 0 an ordinary one; the last cell's item is also
        // drawn at one and a half times its size.
        Assert.Same(cells[2].Temp_Sprite[1], cells[2].stepImage!.Art);
        Assert.Same(cells[0].Temp_Sprite[0], cells[0].stepImage!.Art);
        Assert.Equal(1.5f, cells[2].displayItem!.LocalScale.X);

        // Answered without any claim being clicked: the popup follows the manager's report, not
        // the button.
        _world.Reply(UrEventManager.ClaimReward, new { rewardList = new[] { new { assetType = 0, assetId = "0", amount = 50 } } });
        _world.Host.RunSeconds(0.5f);
        Assert.True(_world.Host.Exists("CommonRewardPopup"));
    }
}

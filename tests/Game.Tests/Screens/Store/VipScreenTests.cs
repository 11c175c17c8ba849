/*
 * Checks the VIP levels page, its help popup and two ways of opening the page: the heart in the
 * store and the one on the companion screen. The main test sets the player's level and experience
 * before the world starts, opens the page, and compares every row's flags with what that level
 * should offer. It then claims a reward through a refusal and a success, so later steps rely on
 * the state left by earlier ones. The companion test instead reads the log for warnings about the
 * page.
 */
using Game.Core;
using Game.Core.Installers;
using Game.Data.Economy;
using Game.Screens.Store;
using Game.Screens.Store.Vip;
using Game.Tests.Core;
using Game.Tests.Screens.Home;
using Game.Tests.Settings;
using Game.Ui.Common;

namespace Game.Tests.Screens.Store;

[Collection(CoreStatics.Name)]
public sealed class VipScreenTests
{
    /// <summary>
    /// Finds the rows by walking the whole node tree and keeps those that are visible and have a
    /// setting. They are keyed by level, so two visible rows for one level would make ToDictionary
    /// throw.
    /// </summary>
    static Dictionary<int, VipBenefitsPrefab> Rows(PassCardWorld world) =>
        world.Host.Loop.Root.DescendantsAndSelf().Select(n => n.GetComponent<VipBenefitsPrefab>()).OfType<VipBenefitsPrefab>()
            .Where(r => r.setting != null && r.Node.ActiveInHierarchy).ToDictionary(r => r.setting!.vipLv);

    [Fact]
    public void The_store_heart_opens_the_levels_and_a_reached_level_is_claimed_once_a_refusal_alerting()
    {
        using var world = new PassCardWorld();
        // Level 1 with 60 experience, set before Start because the host is built from this
        // profile.
        world.Store.Home.Profile.vipLevel = 1;
        world.Store.Home.Profile.vipExp = 60;
        world.Start();
        var store = world.Open(StoreSubPage.PackageStore);
        world.Host.Click(store.Node.FindDeep("HeartUpgradeButton")!);
        // Waits for the transition as well as the page, so that the rows are read once the page
        // stands still.
        world.Host.RunUntil(() => world.Host.UIManager.CurrentPage is VipBenefitsPage && !world.Host.UIManager.Transitions.Busy, because: "the VIP page");
        world.Reply(UserVipRecordManager.GetRecordEvent, new { vipClaim = Array.Empty<int>() });
        var rows = Rows(world);
        Assert.Equal([0, 1, 2, 3], rows.Keys.Order());
        Assert.Equal(1f, rows[0].Fill); // needs nothing: full, not a division by zero
        // Level 1 is reached and unclaimed, level 2 is the next one, and level 3 lies beyond it.
        // Just one of the first three flags is set in each of these rows, and they go with the
        // claim, redirect and lock buttons used below.
        Assert.Equal(new VipRowView(true, false, false, true, false), rows[1].View);
        Assert.Equal(new VipRowView(false, true, false, true, false), rows[2].View);
        Assert.Equal(new VipRowView(false, false, true, false, false), rows[3].View);
        Assert.Equal(VipBenefitsPrefab.color_gray, rows[3].icon!.Color);
        Assert.Equal("60/300", rows[2].fillText!.Value);
        // A reward icon tells what it is when tapped.
        world.Host.Click(rows[2].itemHolder!.Children.First());
        world.Host.RunSeconds(0.4f);
        Assert.True(world.Host.Exists(nameof(CommonItemDetailPopup)));
        world.Host.Find<CommonItemDetailPopup>().OnClose();
        world.Host.RunSeconds(1);

        rows[1].OnClickClaim();
        // The second click comes while the first claim is still waiting and must not send another.
        rows[1].OnClickClaim();
        Assert.Equal(["""{"vipLevel":1}"""], world.Sent(UserVipRecordManager.ClaimEvent));
        world.Host.Refuse(UserVipRecordManager.ClaimEvent, "Vip_Claimed");
        world.Host.RunFrames(2);
        Assert.Equal(Localization.Get("Vip_Claimed"), world.Store.Alert());
        // After a refusal the button stays, so the player can try again, as the next step does.
        Assert.True(rows[1].claimButtonObj!.ActiveSelf);

        rows[1].OnClickClaim();
        world.Reply(UserVipRecordManager.ClaimEvent, new { rewards = new[] { new { assetType = 0, assetId = "0", amount = 50 } } });
        // Two answers are played: the claim brings the rewards, and the record brings the list of
        // claimed levels. The row then loses its claim flag and gains the last one.
        world.Reply(UserVipRecordManager.GetRecordEvent, new { vipClaim = new[] { 1 } });
        world.Host.RunSeconds(0.5f);
        Assert.True(world.Host.Exists(nameof(CommonRewardPopup)));
        Assert.Equal(new VipRowView(false, false, false, true, true), rows[1].View);

        world.Host.UIManager.CloseAllPopup();
        world.Host.RunSeconds(3); // the refusal's alert has gone
        world.Host.Click(rows[2].redirectButtonObj!); // a level not reached says what it lacks
        world.Host.RunFrames(2);
        // Level 2 needs 300 and the player has 60, which leaves 240.
        Assert.Equal("再獲得240點VIP經驗即可達到VIP2，儲值可獲得VIP經驗", world.Store.Alert());
        world.Host.RunSeconds(3);
        world.Host.Click(rows[3].lockButton!); // and a locked one what unlocks it
        world.Host.RunFrames(2);
        // The shortfall counts from the player's whole experience to level 3's own requirement,
        // not from level 2.
        Assert.Equal($"再獲得{rows[3].setting!.requireExp - 60}點VIP經驗即可達到VIP3，儲值可獲得VIP經驗", world.Store.Alert());
    }

    [Fact]
    public void The_help_popup_has_twelve_ratio_rows_and_its_tabs_switch_groups()
    {
        using var world = new PassCardWorld();
        world.Start();
        var popup = world.Host.ShowPopup<VipBenefitsHelpPopup>(InjectedObjectID.VipBenefitsHelpPopup);
        popup.Setup();
        world.Host.RunFrames(2);
        Assert.Equal(12, popup.rows.Count);
        Assert.Equal(["18", "22.5", "4.4", "14.7"], popup.rows[2].scoreTexts.Select(t => t.Value));
        Assert.True(popup.scoreRatioGroup!.ActiveSelf);
        popup.tabBar!.curTabbar!.Value = popup.tabBar.cells[1];
        Assert.False(popup.scoreRatioGroup.ActiveSelf);
        Assert.True(popup.textGroup!.ActiveSelf);
    }
}

/// <summary>
/// Uses the log collection because the test judges the page by the warnings captured while it
/// opens.
/// </summary>
[Collection(LogCaptureCollection.Name)]
public sealed class VipOpenerTests
{
    [Fact]
    public void The_companion_s_heart_opens_the_levels_with_their_set_up()
    {
        // Created before the world, so warnings from its start are caught as well.
        using var log = new LogCapture();
        using var world = new Game.Tests.Screens.Story.Companion.CompanionWorld();
        world.Open();
        world.Host.Click("HeartButton");
        world.Host.RunUntil(() => world.Host.UIManager.CurrentPage is VipBenefitsPage && !world.Host.UIManager.Transitions.Busy, because: "the VIP page");
        // Only warnings that name the page count; others from the companion screen do not fail the
        // test.
        Assert.Empty(log.Warnings(l => l.Contains(nameof(VipBenefitsPage), StringComparison.Ordinal)));
    }
}

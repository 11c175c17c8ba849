/*
 * Runs the daily bonus page in a headless EventsWorld, where a test sets the time, the gems and
 * the server's replies. Open builds the world, delivers the sections and pushes the page; the
 * tests then read the period rows and button sets or tap a claim. A claim goes out as
 * WelfareManager.ClaimBonus and holds IsClaiming until it is answered, refused or timed out, while
 * a block's state follows the section data and the server time. The sections used run 12:00 to
 * 14:00 and 18:00 to 20:00, and claiming the first one late costs 50 gems.
 */
using Game.Core.Installers;
using Game.Data.Economy;
using Game.Net;
using Game.Screens.Home.Welfare;
using Game.Tests.Core;
using Game.Ui.Common;

namespace Game.Tests.Screens.Home.Welfare;

/// <summary>The daily bonus page in a headless host: its sections, their blocks on the server clock, and claims held on their answer.</summary>
[Collection(CoreStatics.Name)]
public sealed class WelfareDailyBonusPageTests : IDisposable
{
    /// <summary>
    /// The server's refusal text and the page's own not-enough-gems text differ on purpose of
    /// comparison: 伺服器：鑽石不足 against 鑽石不足 tells a test which of the two paths raised the alert.
    /// </summary>
    readonly LocalizationScope _texts = new(
        "key,cn\nWelfare_DailyBonus_TimePeriod_1,第一時段\nWelfare_DailyBonus_TimePeriod_2,第二時段\nWelfare_DailyBonus_TimePeriod_short_1,午間\n" +
        "Welfare_DailyBonus_btn_claim,領取\nWelfare_DailyBonus_btn_claimWithCost,補領\nWelfare_DailyBonus_alert_notYetClaim,尚未開始\n" +
        "Welfare_DailyBonus_alert_alreadyClaim,已領取過\nWelfare_DailyBonus_alert_notEnoughCost,鑽石不足\nWelfare_DailyBonus_claimWithCost_content,花費 {0} 鑽石補領？\n" +
        "Welfare_NotEnoughGem,伺服器：鑽石不足\nCommon_Request_Timeout,連線逾時\n");

    /// <summary>
    /// Null until Open runs, since each test picks its own time and gems.
    /// </summary>
    EventsWorld? _world;

    public void Dispose()
    {
        // The world goes before the texts, so the table stays in place while the host is taken
        // down.
        _world?.Dispose();
        _texts.Dispose();
    }

    /// <summary>
    /// The order matters: gems are set before the world starts, and the sections arrive before the
    /// page's Setup, so the blocks are built from data already there. The default of 2480 gems
    /// covers the cost of 50.
    /// </summary>
    WelfareDailyBonusPage Open(string now, long gems = 2480, bool firstDelivered = false)
    {
        _world = new EventsWorld(now);
        _world.Home.Profile.gems = gems;
        var host = _world.Start();
        _world.Reply(WelfareManager.GetAllDailyBonusData, EventsWorld.Sections(first: firstDelivered));
        var page = host.Push<WelfareDailyBonusPage>(InjectedObjectID.WelfareDailyBonusPage);
        page.Setup();
        host.RunFrames(2);
        return page;
    }

    /// <summary>
    /// At 12:30 the first section is running and can be claimed, while the second, from 18:00, is
    /// not yet open. The row takes the long period title and the block the short one.
    /// </summary>
    [Fact]
    public void Each_section_gets_a_period_row_and_a_claim_block_in_order()
    {
        var page = Open("2025-03-13T12:30:00Z");
        Assert.Equal(["第一時段", "第二時段"], page.periodRows.Select(r => r.titleLabel!.Value));
        Assert.Equal(["12:00 - 14:00", "18:00 - 20:00"], page.periodRows.Select(r => r.periodLabel!.Value));
        Assert.Equal([0, 1], page.buttonSets.Select(b => b.sectionIndex));
        Assert.Equal("午間", page.buttonSets[0].titleLabel!.Value);
        Assert.Equal([BonusSectionState.Claim, BonusSectionState.NotYet], page.buttonSets.Select(b => b.State));
        Assert.Equal(60, page.buttonSets[0].itemIcon!.itemData!.amount);
    }

    [Fact]
    public void A_free_claim_sends_one_request_with_the_table_s_costs_and_the_data_push_marks_it_claimed()
    {
        var page = Open("2025-03-13T12:30:00Z");
        var host = _world!.Host;
        host.Click(page.buttonSets[0].claimButton!.Node);
        host.Click(page.buttonSets[0].claimButton!.Node); // a second tap while it waits sends nothing
        // The costs go along even though this claim falls inside the period and is free. The list
        // holds one request after two taps, because IsClaiming blocks the second.
        Assert.Equal(["""{"sectionIndex":0,"costs":[{"assetType":"GEM","assetId":"0","amount":50}]}"""], _world.Sent(WelfareManager.ClaimBonus));
        Assert.True(page.IsClaiming);

        // The answer ends the waiting and brings the reward popup, but does not itself supply the
        // section data; the block is checked as claimed only after the new sections come in below.
        _world.Reply(WelfareManager.ClaimBonus, new { rewards = new[] { new { assetType = "USER_ENERGY", assetId = "0", amount = 60 } } });
        Assert.False(page.IsClaiming);
        Assert.Contains(WelfareManager.GetAllDailyBonusData, host.Wire.SentNames); // the manager asks for the sections again
        host.RunSeconds(0.5f);
        Assert.True(host.Exists("CommonRewardPopup"));
        _world.Reply(WelfareManager.GetAllDailyBonusData, EventsWorld.Sections(first: true));
        Assert.Equal(BonusSectionState.Claimed, page.buttonSets[0].State);
        Assert.True(page.buttonSets[0].alreadyClaimObj!.ActiveSelf);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_refused_or_timed_out_claim_alerts_and_the_block_follows_the_data(bool timeOut)
    {
        var page = Open("2025-03-13T12:30:00Z");
        var host = _world!.Host;
        host.Click(page.buttonSets[0].claimButton!.Node);
        // Half a second beyond the default timeout makes sure that the pending request has
        // expired.
        if (timeOut) host.RunSeconds((float)PendingRequests.DefaultTimeout.TotalSeconds + 0.5f);
        else _world.Refuse(WelfareManager.ClaimBonus, "Welfare_NotEnoughGem");
        host.RunFrames(3);
        Assert.False(page.IsClaiming);
        Assert.Equal(timeOut ? "連線逾時" : "伺服器：鑽石不足", _world.Alert());
        // No new section data came, so the block stays claimable and its button works again: a
        // failed claim must not mark the bonus as taken or leave the player locked out.
        Assert.Equal(BonusSectionState.Claim, page.buttonSets[0].State);
        Assert.False(page.buttonSets[0].claimButton!.isDisabled);
    }

    [Fact]
    public void The_blocks_follow_the_server_clock_every_minute_not_the_device_clock()
    {
        var page = Open("2025-03-13T11:58:30Z");
        Assert.Equal(BonusSectionState.NotYet, page.buttonSets[0].State);
        // The device clock runs ahead of the server by an hour: the server time decides.
        _world!.Time.timeDiff = 3600;
        // From 11:58:30 this takes the device clock past 12:00, where the first section opens.
        // Less the 3600 seconds of timeDiff, the server time is still only a little after 11:00,
        // so the block must stay NotYet.
        _world.Clock.Advance(TimeSpan.FromMinutes(2));
        _world.Host.RunSeconds(61);
        Assert.Equal(BonusSectionState.NotYet, page.buttonSets[0].State);
        _world.Time.timeDiff = 0;
        // With no difference left, the same clock means a server time past 12:00. The blocks
        // refresh once a minute, so 61 seconds are needed to be sure of one refresh.
        _world.Host.RunSeconds(61);
        Assert.Equal(BonusSectionState.Claim, page.buttonSets[0].State);
    }

    [Theory]
    [InlineData("2025-03-13T11:00:00Z", false, "尚未開始")]
    [InlineData("2025-03-13T13:00:00Z", true, "已領取過")]
    public void Too_early_or_twice_alerts_and_sends_nothing(string now, bool delivered, string alert)
    {
        var page = Open(now, firstDelivered: delivered);
        // The handler is called directly, not through the button, so its own check of the
        // section's state is what stops the request. At 11:00 the section has not begun; at 13:00
        // it is running but already delivered.
        page.sectionIndex(0);
        _world!.Host.RunFrames(2);
        Assert.Equal(alert, _world.Alert());
        Assert.Empty(_world.Sent(WelfareManager.ClaimBonus));
    }

    [Fact]
    public void A_late_claim_asks_to_confirm_the_cost_and_without_the_gems_alerts_instead()
    {
        // At 15:00 the first section is over and undelivered, which is the one case that costs
        // gems.
        var page = Open("2025-03-13T15:00:00Z");
        var host = _world!.Host;
        Assert.Equal(BonusSectionState.ClaimWithCost, page.buttonSets[0].State);
        Assert.True(page.buttonSets[0].costObj!.ActiveSelf);
        Assert.Equal("50", page.buttonSets[0].costValue!.Value);
        Assert.Equal("補領", page.buttonSets[0].claimButtonText!.Value);
        host.Click(page.buttonSets[0].claimButton!.Node);
        host.RunSeconds(0.5f);
        var confirm = host.Find<CommonConfirmPopup>();
        Assert.Equal("花費 50 鑽石補領？", confirm.contextext!.Value);
        // Opening the question sends nothing; the claim leaves only once the player confirms.
        Assert.Empty(_world.Sent(WelfareManager.ClaimBonus));
        confirm.OnClickConfirmButton();
        host.RunFrames(2);
        Assert.Single(_world.Sent(WelfareManager.ClaimBonus));

        // Open overwrites the field, so the first world has to be disposed here. Clearing the
        // field keeps Dispose from disposing it again should the second Open fail before it
        // assigns a new one.
        _world.Dispose();
        _world = null;
        // 49 gems is one short of the cost, the nearest amount that must be turned away before any
        // request.
        var poor = Open("2025-03-13T15:00:00Z", gems: 49);
        poor.sectionIndex(0);
        _world!.Host.RunFrames(2);
        Assert.Equal("鑽石不足", _world.Alert());
        Assert.Empty(_world.Sent(WelfareManager.ClaimBonus));
    }
}

/*
 * Tests the monthly card tab, the top-up tab and the top-up popup by feeding server replies into a
 * PassCardWorld and reading the cells, the panels and the requests sent. Each test starts its own
 * world, takes the time from GameTime's server clock and places purchase, expiry and step times
 * around it. Profile, Step and Iso build the top-up replies. Requests stay open until the test
 * answers or refuses them, which is what lets it tap twice in between.
 */
using Game.Core.Installers;
using Game.Core;
using Game.Data.Economy;
using Game.Screens.Store;
using Game.Screens.Store.MonthCard;
using Game.Screens.Store.Topup;
using Game.Tests.Core;
using Game.Ui.Common;
using static Game.Screens.Store.MonthCard.MonthlyCardPage;

namespace Game.Tests.Screens.Store;

/// <summary>
/// GameTime.Instance is shared by the whole process. Being in one xUnit collection keeps these
/// tests from running in parallel with others of that collection.
/// </summary>
[Collection(CoreStatics.Name)]
public sealed class MonthCardTopupScreenTests
{
    /// <summary>
    /// The "O" format keeps fractions of a second and the time's kind, and the invariant culture
    /// keeps the text the same on every machine.
    /// </summary>
    static string Iso(DateTime t) => t.ToString("O", System.Globalization.CultureInfo.InvariantCulture);

    [Fact]
    public void Cards_show_their_state_and_a_claim_is_sent_once_and_kept_on_a_refusal()
    {
        using var world = new PassCardWorld();
        world.Start();
        var now = GameTime.Instance.ServerTime;
        // MC1 is bought 10 days ago and has 20 days and 3 hours left; MC2 ran out 10 days ago.
        // Neither has been claimed today, so only the expiry tells the two apart.
        world.Reply(MonthCardManager.GetAllRecord, new[]
        {
            new { monthCardId = "MC1", purchaseTime = Iso(now.AddDays(-10)), expiryTime = Iso(now.AddDays(20).AddHours(3)), dailyClaimed = false },
            new { monthCardId = "MC2", purchaseTime = Iso(now.AddDays(-40)), expiryTime = Iso(now.AddDays(-10)), dailyClaimed = false },
        });
        var store = world.Open(StoreSubPage.MonthlyCard);
        var page = store._curPageObj!.GetComponent<MonthlyCardPage>()!;
        var (normal, gold) = (page.normalMonthlyCard!, page.deluxeMonthlyCard!);
        // 20 days and 3 hours count as 21 days while today's reward is still to be claimed.
        Assert.Equal((MonthlyCardStatus.NotClaimed, 21), (normal.Status, normal.RemainTime));
        Assert.Equal(Localization.Format("MonthlyCardRemainDayCount", 21), normal.activatedRemainCountText!.Value);
        Assert.Equal(MonthlyCardStatus.NotPurchased, gold.Status); // run out: bought again, not claimed
        // Each line shows every reward: the card's purchase pays a ticket beside its gems, a day pays stamina beside its gems.
        Assert.Equal(["980", "1"], MonthlyCardCell.AmountsOf(gold.instantRewardRow));
        Assert.Equal(["150", "30"], MonthlyCardCell.AmountsOf(gold.dailyRewardRow));
        // The total is the instant reward plus 30 days of the daily one: 980 + 30 × 150 = 5480
        // gems, the single ticket, and 30 × 30 = 900 stamina.
        Assert.Equal(["5480", "1", "900"], MonthlyCardCell.AmountsOf(gold.totalRewardRow));
        Assert.Equal(["150", "30"], MonthlyCardCell.AmountsOf(gold.activatedDailyRewardRow));
        world.Host.RunFrames(2);
        // The price is the currency's token and the amount, as on the package cells, not the item icon with its own tiny amount.
        Assert.Equal("490", gold.priceText!.Value);
        // Inactive children are searched too, so an item icon that is merely hidden would also
        // fail the test.
        Assert.Empty(gold.priceIcon!.Node.GetComponentsInChildren<UserItemIconController>(includeInactive: true));
        // The total row is the longest, with three rewards, so it is the one checked for running
        // past the card's right edge.
        Assert.All(gold.totalRewardRow!.Children, pair => Assert.True(pair.WorldBounds.XMax <= gold.Node.WorldBounds.XMax, $"{pair.WorldBounds} in {gold.Node.WorldBounds}"));
        // A card that is not active shows the full 30 days, not a count taken from its old expiry.
        Assert.Equal(Localization.Format("MonthlyCardRemainDayCount", 30), gold.activatedRemainCountText!.Value);

        normal.OnClickClaimButton();
        // The second tap comes before any answer, so one request in the list proves that the cell
        // holds back while a claim is open.
        normal.OnClickClaimButton();
        Assert.Single(world.Sent(MonthCardManager.ClaimDaily));
        world.Host.Refuse(MonthCardManager.ClaimDaily, "MonthCard_Claimed");
        world.Host.RunFrames(2);
        Assert.Equal(MonthlyCardStatus.NotClaimed, normal.Status);
        Assert.Equal(Localization.Get("MonthCard_Claimed"), world.Store.Alert());

        // Tapping again shows that the refusal released the cell: the count of requests goes from
        // one to two.
        normal.OnClickClaimButton();
        Assert.Equal(2, world.Sent(MonthCardManager.ClaimDaily).Count);
        world.Reply(MonthCardManager.ClaimDaily, new { monthCardId = "MC1", purchaseTime = Iso(now.AddDays(-10)), expiryTime = Iso(now.AddDays(20).AddHours(3)), dailyClaimed = true });
        world.Host.RunSeconds(0.5f);
        // The expiry is the same as before, yet the count drops from 21 to 20, because the day now
        // claimed is no longer counted.
        Assert.Equal((MonthlyCardStatus.Claimed, 20), (normal.Status, normal.RemainTime));
        Assert.True(normal.claimedGroup!.ActiveSelf);
        Assert.False(normal.claimButton!.ActiveSelf);
        Assert.True(world.Host.Exists(nameof(CommonRewardPopup)));
    }

    [Fact]
    public void A_card_purchase_refused_drops_the_loading_blocker_and_changes_nothing()
    {
        using var world = new PassCardWorld();
        world.Start();
        var store = world.Open(StoreSubPage.MonthlyCard);
        var cell = store._curPageObj!.GetComponent<MonthlyCardPage>()!.normalMonthlyCard!;
        cell.OnClickPurchaseButton();
        // Real money is asked for first: the card's name, what it pays at once and its price.
        world.Host.RunSeconds(0.4f);
        var confirm = world.Host.Find<Game.Screens.Store.Packages.PackageConfirmPopup>();
        Assert.Equal(("普通月卡", "150"), (confirm.nameText!.Value, confirm.costText!.Value));
        // Opening the confirm popup must not start a payment; the transaction is requested only
        // after the confirm button is clicked.
        Assert.Empty(world.Sent(UserPaymentManager.CreateTransactionAPI));
        world.Host.Click(confirm.Node.FindDeep("ConfirmButton")!);
        // The blocker is up from the click until the server answers. The refusal below has to take
        // it down again, or the player would be left with a locked screen.
        Assert.True(world.Host.UIManager.LoadingBlocker!.ActiveSelf);
        Assert.Equal(["""{"productId":"MC1","productType":"MonthlyCard"}"""], world.Sent(UserPaymentManager.CreateTransactionAPI));
        world.Host.Refuse(UserPaymentManager.CreateTransactionAPI, "MonthCard_StillActive");
        world.Host.RunFrames(2);
        Assert.False(world.Host.UIManager.LoadingBlocker!.ActiveSelf);
        Assert.Equal(MonthlyCardStatus.NotPurchased, cell.Status);
    }

    /// <summary>
    /// A profile reply with the single event "E". total is the amount paid so far, and steps holds
    /// only the steps already reached, each built by Step.
    /// </summary>
    object Profile(int total, params object[] steps) => new { profileData = new[] { new { eventName = "E", totalPaymentAmount = total, stepData = steps } } };

    /// <summary>
    /// days lists the days already claimed, one record each. With none given, claimedRecords is an
    /// empty array, not null.
    /// </summary>
    static object Step(int step, DateTime on, params int[] days) => new
    {
        step, accomplishedOn = Iso(on), claimedRecords = days.Select(d => new { eventName = "E", step, day = d }).ToArray(),
    };

    [Fact]
    public void The_top_up_tab_shows_reached_steps_walks_the_days_and_a_double_tap_claims_once()
    {
        using var world = new PassCardWorld();
        world.Start();
        var store = world.Open(StoreSubPage.TopUp);
        // Opening the tab asks for the profile once; the test counts on from this one request
        // after the claim.
        Assert.Single(world.Sent(PaymentEventRewardManager.Profile));
        var now = GameTime.Instance.ServerTime;
        // Steps 1 and 2 are reached and nothing is claimed yet. Step 3 is missing from the reply,
        // and its panel is expected to offer the purchase instead of a claim.
        world.Reply(PaymentEventRewardManager.Profile, Profile(150, Step(1, now), Step(2, now.AddMinutes(30))));
        var page = store._curPageObj!.GetComponent<TopupPage>()!;
        page.Setup(store);
        world.Host.RunFrames(2);
        Assert.Equal([true, true, true], page.tabBar!.cells.Select(c => c.Node.ActiveSelf)); // step 2's amount reached: step 3 is on the way
        var first = page.panelList[0];
        Assert.Equal(new TopupClaimView(1, true, true, true, false), first.View);
        // A day's card shows each of its rewards.
        Assert.Equal([31L, 5000L], first.dayIcons[1].GetComponentsInChildren<Game.Ui.Common.UserItemIconController>().Select(i => i.itemData!.amount));
        Assert.True(first.Node.ActiveSelf);
        Assert.False(page.panelList[1].Node.ActiveSelf);
        Assert.Equal("150/", page.panelList[1].progressText!.Value); // the total, at most the amount
        Assert.Equal(new TopupClaimView(1, false, false, false, true), page.panelList[2].View);
        Assert.True(page.panelList[2].remainTimeGroup!.ActiveSelf);
        Assert.Equal(Localization.Get("Topup_RemainTime") + Localization.Format("TimeFormat_1", 7, 0), page.panelList[2].remainTimeText!.Value);

        first.OnClickClaim();
        // Tapped again before the reply, so the exact one-item list below shows that the second
        // tap sent nothing.
        first.OnClickClaim();
        Assert.Equal(["""{"eventName":"E","step":1,"day":1}"""], world.Sent(PaymentEventRewardManager.Claim));
        world.Reply(PaymentEventRewardManager.Claim, new { rewards = new[] { new { assetType = 0, assetId = "0", amount = 30 } } });
        world.Host.RunSeconds(0.5f);
        Assert.True(world.Host.Exists(nameof(CommonRewardPopup)));
        // One request from opening the tab and one after the claim: the claim's reply carries only
        // rewards, so the claimed day has to come from a fresh profile.
        Assert.Equal(2, world.Sent(PaymentEventRewardManager.Profile).Count);
        // The same profile with day 1 of step 1 now among its claimed records.
        world.Reply(PaymentEventRewardManager.Profile, Profile(150, Step(1, now, 1), Step(2, now.AddMinutes(30))));
        Assert.Equal(new TopupClaimView(3, true, false, false, false), page.panelList[0].View); // days 2 and 3 to come read claimed: the button stays disabled

        // The buy button of an unreached step leaves the tab: the store switches to the package
        // store, opened at its top-up page.
        page.panelList[2].OnClickBuy();
        world.Host.RunFrames(3);
        Assert.Equal(StoreSubPage.PackageStore, store.Current);
        Assert.Equal(Game.Screens.Store.PackageStoreSubPageIndex.TopupStore, store._curPageObj!.GetComponent<PackageStore>()!.Current);
    }

    [Fact]
    public void A_top_up_claim_button_that_takes_no_tap_draws_greyed_until_the_next_day_opens()
    {
        using var world = new PassCardWorld();
        world.Start();
        var store = world.Open(StoreSubPage.TopUp);
        var now = GameTime.Instance.ServerTime;
        // Only step 1 is reached, and day 1 is open, so the button starts out enabled and in
        // colour.
        world.Reply(PaymentEventRewardManager.Profile, Profile(150, Step(1, now)));
        world.Host.RunFrames(2);
        // The node and its image are looked up once and kept, so the later checks also rely on the
        // panel reusing them when a new profile arrives.
        var claim = store._curPageObj!.FindDeep("FirstTopupPanel")!.FindDeep("ClaimButton")!;
        var face = claim.GetComponent<Game.Ui.Theme.ThemedImage>()!;
        Assert.False(face.Grey);

        world.Host.Click(claim);
        world.Reply(PaymentEventRewardManager.Claim, new { rewards = new[] { new { assetType = 0, assetId = "0", amount = 30 } } });
        world.Host.RunSeconds(0.5f);
        world.Reply(PaymentEventRewardManager.Profile, Profile(150, Step(1, now, 1)));
        world.Host.RunFrames(2);
        Assert.True(claim.ActiveInHierarchy);
        Assert.True(face.Grey); // day 2 is still to come: the button is off and looks it
        // The reward popup is closed before the button is clicked again, so that it cannot be the
        // popup that stops the click. The single request then shows that the button itself took no
        // tap.
        world.Host.Find<CommonRewardPopup>().OnClose();
        world.Host.RunSeconds(0.5f);
        world.Host.Click(claim);
        Assert.Single(world.Sent(PaymentEventRewardManager.Claim));

        // A day later the next day opens: the button is on again and draws so.
        world.Reply(PaymentEventRewardManager.Profile, Profile(150, Step(1, now.AddDays(-1), 1)));
        world.Host.RunFrames(2);
        Assert.False(face.Grey);
        world.Host.Click(claim);
        Assert.Equal(2, world.Sent(PaymentEventRewardManager.Claim).Count);
    }

    [Fact]
    public void The_home_top_up_popup_s_claim_shows_the_day_s_rewards_and_then_draws_it_claimed()
    {
        using var world = new PassCardWorld();
        world.Start();
        var now = GameTime.Instance.ServerTime;
        // The profile is answered before the popup is shown, so its panel can be filled on the
        // first Setup.
        world.Reply(PaymentEventRewardManager.Profile, Profile(150, Step(1, now)));
        var popup = world.Host.ShowPopup<TopupPopup>(InjectedObjectID.TopupPopup);
        popup.Setup();
        world.Host.RunFrames(2);
        var panel = popup.panel!;
        Assert.Equal(new TopupClaimView(1, true, true, true, false), panel.View);
        // Counted here and not assumed, because starting the world and opening the popup may have
        // asked for profiles already. The claim must add exactly one.
        var fetched = world.Sent(PaymentEventRewardManager.Profile).Count;

        panel.OnClickClaim();
        world.Reply(PaymentEventRewardManager.Claim, new { rewards = new[] { new { assetType = 0, assetId = "0", amount = 30 } } });
        world.Host.RunSeconds(0.5f);
        var given = world.Host.Find<CommonRewardPopup>();
        Assert.NotEmpty(given.Node.GetComponentsInChildren<ExtensionSlot>(includeInactive: true));
        Assert.Equal(fetched + 1, world.Sent(PaymentEventRewardManager.Profile).Count);
        world.Reply(PaymentEventRewardManager.Profile, Profile(150, Step(1, now, 1)));
        // No frame runs between the reply and these checks, so the panel must take in the new
        // profile while the reply is handled.
        Assert.False(popup.panel!.View.noticeShown); // no red dot and no enabled claim for a day taken
        Assert.False(popup.panel.View.claimEnabled);
        Assert.False(popup.panel.claimNotice!.ActiveSelf);
    }
}

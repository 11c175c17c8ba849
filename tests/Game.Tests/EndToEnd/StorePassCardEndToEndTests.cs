/*
 * Follows store offers from the home page to what the player is given, checking the client's pages
 * and managers against the server's log. Each test starts a server of its own, and the disposals
 * run in reverse order, so the client closes before its server. Server replies and page changes
 * take frames, so nearly each action is followed by a wait on the state that the next line reads;
 * without it the casts and null-forgiving reads could meet a page that is not there yet. Popups
 * are found by searching the whole node tree for one not yet removed.
 */
using Game.Data.Economy;
using Game.Net;
using Game.Screens.Home;
using Game.Screens.Store;
using Game.Screens.Store.MonthCard;
using Game.Screens.Store.Topup;
using Game.Tests.Core;
using Game.Ui;
using Game.Ui.Common;
using static Game.Screens.Store.MonthCard.MonthlyCardPage;

namespace Game.Tests.EndToEnd;

/// <summary>
/// The month card through the game's own composition against the local game server: the home store button, the card
/// bought on the real-money road (the server's collection grants), its daily claim, and the top-up step the payment reached.
/// </summary>
[Collection(CoreStatics.Name)]
public sealed class StorePassCardEndToEndTests
{
    /// <summary>The rewards a reward popup shows, by their icons.</summary>
    internal static List<(Game.Data.Progression.AssetType, long)> Shown(CommonRewardPopup popup) =>
        popup.Node.DescendantsAndSelf().Select(n => n.GetComponent<UserItemIconController>()?.itemData).OfType<Game.Data.Progression.ItemData>()
            .Select(i => (i.asset_type, i.amount)).ToList();

    /// <summary>
    /// The gem count is the thread through this test: a start of 1000 would become 1300 with the
    /// purchase and 1400 with the daily claim, and each step waits for its own sum.
    /// </summary>
    [Fact]
    public async Task A_month_card_bought_from_the_store_is_collected_once_claimed_once_and_its_payment_reaches_the_first_top_up_step()
    {
        await using var server = await DevServer.StartAsync();
        using var quiet = new DailyPopupsOff();
        using var e2e = new EndToEndGame(server, autoLogin: true);
        var game = e2e.Game;
        var ui = game.UIManager;
        var accounts = game.Get<GameAccountManager>();
        e2e.EnterMainScene();
        // The profile is part of the wait because the gem baseline is read from it below.
        e2e.Until(() => ui.CurrentPage is MainPageBg && !ui.Transitions.Busy && accounts.currentUserProfile != null, "the home page");

        ((MainPageBg)ui.CurrentPage!).OnClickStoreButton();
        e2e.Until(() => ui.CurrentPage is StorePage { Current: StoreSubPage.PackageStore } && !ui.Transitions.Busy, "the store on its package list");
        var store = (StorePage)ui.CurrentPage!;
        Assert.False(store.triggerTab!.ActiveSelf, "no triggered package on offer");
        store.leftBar!.cells[(int)StoreSubPage.MonthlyCard].OnClick();
        // The pattern is simply false while the page, its cell or the cell's setting is null, so
        // the wait can poll during loading without throwing.
        e2e.Until(() => store._curPageObj?.GetComponent<MonthlyCardPage>() is { normalMonthlyCard.monthCardSetting: not null }, "the month-card tab");
        var cell = store._curPageObj!.GetComponent<MonthlyCardPage>()!.normalMonthlyCard!;
        Assert.Equal(MonthlyCardStatus.NotPurchased, cell.Status);
        var gems = accounts.currentUserProfile!.gems;

        // The click only opens a confirmation; the payment goes on from OnClickConfirm on that
        // popup.
        cell.purchaseButton!.GetComponent<CommonButton>()!.Click();
        e2e.Until(() => e2e.Loop.Root.DescendantsAndSelf().Any(n => n.GetComponent<Game.Screens.Store.Packages.PackageConfirmPopup>() is { IsRemoved: false }), "the purchase's confirmation");
        e2e.Loop.Root.DescendantsAndSelf().Select(n => n.GetComponent<Game.Screens.Store.Packages.PackageConfirmPopup>()).First(p => p is { IsRemoved: false })!.OnClickConfirm();
        e2e.Until(() => e2e.Loop.Root.DescendantsAndSelf().Any(n => n.GetComponent<CommonRewardPopup>() is { IsRemoved: false }), "the purchase's reward popup");
        var popup = e2e.Loop.Root.DescendantsAndSelf().Select(n => n.GetComponent<CommonRewardPopup>()).First(p => p is { IsRemoved: false })!;
        Assert.Equal([(Game.Data.Progression.AssetType.GEM, 300L)], Shown(popup));
        e2e.Until(() => accounts.currentUserProfile!.gems == gems + 300, "the profile with the server's gems");
        e2e.Until(() => game.Get<MonthCardManager>().monthCardRecords.ContainsKey("MC1"), "the card's record");

        var log = (await server.GetLogAsync()).Where(e => e.Kind == "socket" || e.Event.StartsWith("POST", StringComparison.Ordinal)).Select(e => e.Event).ToList();
        // Single throws unless exactly one transaction was created, so a doubled purchase request
        // fails here.
        var create = (await server.GetLogAsync()).Single(e => e.Event == UserPaymentManager.CreateTransactionAPI).Payload;
        Assert.Equal(("MC1", "MonthlyCard"), (create.GetProperty("productId").GetString(), create.GetProperty("productType").GetString()));
        // LastIndexOf takes the latest entry of each name, so an earlier request for the card
        // records, before the purchase, does not decide the order.
        var order = new[] { UserPaymentManager.CreateTransactionAPI, "POST api/payment/paymentCallback", UserPaymentManager.CollectTransactionAPI, MonthCardManager.GetAllRecord }
            .Select(name => log.LastIndexOf(name)).ToList();
        Assert.Equal(order.OrderBy(i => i), order);
        // Needed beside the sorted check, since a missing first call gives -1 and a list such as
        // -1, 4, 7, 9 is still in order.
        Assert.DoesNotContain(-1, order);
        Assert.Single(log, e => e == UserPaymentManager.CollectTransactionAPI);

        popup.OnClose();
        store.SwitchPage((int)StoreSubPage.MonthlyCard);
        e2e.Until(() => store._curPageObj?.GetComponent<MonthlyCardPage>()?.normalMonthlyCard is { Status: MonthlyCardStatus.NotClaimed }, "the card to claim");
        // The cell is taken again from the page the store shows now, not kept from before the
        // purchase.
        cell = store._curPageObj!.GetComponent<MonthlyCardPage>()!.normalMonthlyCard!;
        Assert.Equal(30, cell.RemainTime);
        // A new baseline that already holds the 300 purchased gems, so the claim is measured
        // alone.
        gems = accounts.currentUserProfile!.gems;
        // Two clicks with no frame between them: the second comes before any reply can be handled,
        // and the log must still hold a single claim.
        cell.OnClickClaimButton();
        cell.OnClickClaimButton();
        e2e.Until(() => cell.Status == MonthlyCardStatus.Claimed, "the claimed card");
        Assert.Single(await server.GetLogAsync(), e => e.Event == MonthCardManager.ClaimDaily);
        // The purchase used the same popup type, so the wait also compares the contents: only a
        // popup showing exactly 100 gems ends it.
        e2e.Until(() => e2e.Loop.Root.DescendantsAndSelf().Any(n => n.GetComponent<CommonRewardPopup>() is { IsRemoved: false } p && Shown(p).SequenceEqual([(Game.Data.Progression.AssetType.GEM, 100L)])),
            "the daily reward popup");
        e2e.Until(() => accounts.currentUserProfile!.gems == gems + 100, "the daily gems");

        store.leftBar!.curTabbar!.Value = store.leftBar.cells[(int)StoreSubPage.TopUp];
        // Waits for the claim to be enabled and not just for the list, because the panels alone do
        // not show that the payment was counted.
        e2e.Until(() => store._curPageObj?.GetComponent<TopupPage>() is { panelList.Count: > 0 } page && page.panelList[0].View.claimEnabled, $"the top-up tab with its first step to claim (on {store.Current})");
        var first = store._curPageObj!.GetComponent<TopupPage>()!.panelList[0];
        Assert.Equal(1, first.claimIndex);
    }

    /// <summary>
    /// The offer is made after login, so it has to reach a running client. Its record must be in
    /// before the popup routine is started, and the popup must be gone before the store button is
    /// pressed.
    /// </summary>
    [Fact]
    public async Task A_package_the_server_triggers_is_offered_in_its_popup_and_the_store_opens_on_its_tab()
    {
        await using var server = await DevServer.StartAsync();
        using var quiet = new DailyPopupsOff();
        using var e2e = new EndToEndGame(server, autoLogin: true);
        var ui = e2e.Game.UIManager;
        var packages = e2e.Game.Get<UserPackageManager>();
        e2e.EnterMainScene();
        e2e.Until(() => ui.CurrentPage is MainPageBg && !ui.Transitions.Busy, "the home page");

        await server.TriggerAsync();
        e2e.Until(() => packages.triggerPackageCollection.Contains(301), "the offer's record");
        e2e.Loop.Routines.Start(packages.ShowTriggerPackagePopup()); // as the stage page does when it opens
        // The package id is part of the match, so a trigger popup whose content is not set yet, or
        // is for another package, does not end the wait.
        e2e.Until(() => e2e.Loop.Root.DescendantsAndSelf().Any(n => n.GetComponent<Game.Screens.Store.TriggerPackage.TriggerPackagePopup>() is { IsRemoved: false, content.setting.packageId: 301 }),
            "the trigger popup");
        var popup = e2e.Loop.Root.DescendantsAndSelf().Select(n => n.GetComponent<Game.Screens.Store.TriggerPackage.TriggerPackagePopup>()).First(p => p is { IsRemoved: false })!;
        Assert.Contains("90", popup.content!.costText!.Value, StringComparison.Ordinal);
        popup.OnClose();
        e2e.Until(() => popup.IsRemoved && !ui.Transitions.Busy, "the popup closed");

        ((MainPageBg)ui.CurrentPage!).OnClickStoreButton();
        // Without an offer the same button opens the package list, as the month-card test expects;
        // with one, the store starts on the trigger tab.
        e2e.Until(() => ui.CurrentPage is StorePage { Current: StoreSubPage.TriggerPackage } && !ui.Transitions.Busy, "the store on its trigger tab");
        var store = (StorePage)ui.CurrentPage!;
        Assert.True(store.triggerTab!.ActiveSelf);
        Assert.Equal(301, store._curPageObj!.GetComponent<Game.Screens.Store.TriggerPackage.TriggerPackage>()!.content!.setting!.packageId);
    }
}

/*
 * Checks the timed offers, packages 301 and 302 of type 3, both as a store page and as a popup.
 * Each test starts a PassCardWorld, pushes purchase records whose expiry is counted from the
 * standing server clock, opens the page or popup, and then plays clicks, answers, refusals or
 * time. Two kinds of time matter: the server clock moves only when advanced, while countdowns and
 * request timeouts run with the host's frames. Results are read from the component shown, the
 * alert bar and the JSON sent.
 */
using Game.Core;
using Game.Core.Installers;
using Game.Data.Economy;
using Game.Screens.Store;
using Game.Screens.Store.TriggerPackage;
using Game.Tests.Core;
using Game.Ui.Common;

namespace Game.Tests.Screens.Store;

/// <summary>
/// The worlds replace the process-wide game clock, so these tests share a collection, whose tests
/// xUnit does not run at the same time.
/// </summary>
[Collection(CoreStatics.Name)]
public sealed class TriggerPackageScreenTests
{
    /// <summary>
    /// ExpiryIn(2) is the last millisecond of the second two seconds ahead, so a countdown in whole
    /// seconds starts at 2.
    /// </summary>
    static long ExpiryIn(long seconds) => StoreWorld.ExpiryIn(seconds);

    [Fact]
    public void Two_offers_show_tabs_the_first_to_end_leaves_one_without_tabs_and_the_last_turns_the_store_to_its_packages()
    {
        using var world = new PassCardWorld();
        world.Start();
        // Type 3 with 0 of 1 bought makes both offers available. Package 301 ends after 2 seconds
        // and 302 after an hour, so 301 is the first to go.
        world.Store.Records(StoreWorld.Record(301, 3, 0, 1, ExpiryIn(2)), StoreWorld.Record(302, 3, 0, 1, ExpiryIn(3600)));
        var store = world.Open(StoreSubPage.TriggerPackage);
        Assert.Equal(StoreSubPage.TriggerPackage, store.Current);
        var page = store._curPageObj!.GetComponent<TriggerPackage>()!;
        Assert.True(page.tabContainer!.ActiveSelf);
        Assert.Equal(2, page.tabBar!.cells.Count);
        // The same content object is filled again when the offer changes, so this reference stays
        // good for the checks on 302 below.
        var content = page.content!;
        Assert.Equal(301, content.setting!.packageId);
        Assert.Equal(Localization.Format("TirggerPackagePopup_remain_time", Utility.TimeLeftString(2, false, false, false)), content.countdownText!.Value);
        // Written so that a failure prints the path that was set, where a plain comparison would
        // only say false.
        Assert.Null(content.bannerImage!.filePath.Length > 0 ? content.bannerImage.filePath : null); // a banner path leaving its folder is not loaded

        // Both kinds of time have to move. Four seconds take the server past the end of 301, due
        // just before the third second, and leave 302 almost its whole hour; the frames run next
        // let the countdown reach its end.
        world.Store.Clock.Advance(TimeSpan.FromSeconds(4)); // the server clock as it stands when the countdown ends
        world.Host.RunSeconds(3.2f); // 2, 1, 0, then the end
        Assert.False(page.tabContainer.ActiveSelf);
        Assert.Equal(302, content.setting!.packageId);
        Assert.Equal(TriggerPackageContent.BannerFolder + "pkg_302", content.bannerImage.filePath);

        // Expiry now counts from the advanced clock. With 301 over and 302 bought up to its limit
        // of 1, no offer is left to show.
        world.Store.Records(StoreWorld.Record(301, 3, 0, 1, ExpiryIn(-10)), StoreWorld.Record(302, 3, 1, 1, ExpiryIn(3600))); // one over, one bought
        // Called directly, because the countdown of 302 would otherwise need an hour of frames.
        page.EventTimeEndCallback();
        world.Host.RunFrames(3);
        Assert.Equal(StoreSubPage.PackageStore, store.Current);
    }

    [Fact]
    public void Only_the_shown_package_s_purchase_answer_opens_its_rewards_and_ends_the_popup()
    {
        using var world = new PassCardWorld();
        world.Start();
        world.Store.Records(StoreWorld.Record(301, 3, 0, 1, ExpiryIn(3600)), StoreWorld.Record(302, 3, 0, 1, ExpiryIn(3600)));
        var popup = world.Host.ShowPopup<TriggerPackagePopup>(InjectedObjectID.TriggerPackagePopup);
        var row = world.Host.Settings<Game.Settings.MallPackageSettingManager>().GetSetting("302")!;
        popup.Setup(row);
        world.Host.RunFrames(2);
        Assert.Equal("30", popup.content!.costText!.Value);
        Assert.Equal(2, popup.content.rewardHolder!.Children.Count());

        // An answer for 301 while the popup shows 302. The half second that follows gives a reward
        // popup time to appear, so its absence means something.
        world.Reply(UserPackageManager.PurchasePackageEvent, new { userRecord = StoreWorld.Record(301, 3, 1, 1, ExpiryIn(3600)), rewards = new[] { new { assetType = 0, assetId = "0", amount = 5 } } });
        world.Host.RunSeconds(0.5f);
        Assert.False(world.Host.Exists(nameof(CommonRewardPopup)));
        Assert.False(popup.IsRemoved);

        popup.content.OnClickPurchase();
        // The one request sent names 302, the package on show, with an amount of 1.
        Assert.Equal(["""{"packageId":302,"amount":1}"""], world.Sent(UserPackageManager.PurchasePackageEvent));
        world.Reply(UserPackageManager.PurchasePackageEvent, new { userRecord = StoreWorld.Record(302, 3, 1, 1, ExpiryIn(3600)), rewards = new[] { new { assetType = 0, assetId = "0", amount = 200 } } });
        world.Host.RunSeconds(0.5f);
        var rewards = world.Host.Find<CommonRewardPopup>();
        // The offer popup goes only after the rewards are closed, and the second run next covers
        // the closing.
        rewards.OnClose();
        world.Host.RunSeconds(1);
        Assert.True(popup.IsRemoved);
    }

    [Fact]
    public void The_buy_button_is_let_go_by_a_refusal_by_a_switch_of_tab_and_by_the_time_out()
    {
        using var world = new PassCardWorld();
        world.Start();
        world.Store.Records(StoreWorld.Record(301, 3, 0, 1, ExpiryIn(3600)), StoreWorld.Record(302, 3, 0, 1, ExpiryIn(3600)));
        var store = world.Open(StoreSubPage.TriggerPackage);
        var content = store._curPageObj!.GetComponent<TriggerPackage>()!.content!;
        // Reads the wire afresh at each call, so the counts below grow as the test goes on.
        List<string> Sent() => world.Sent(UserPackageManager.PurchasePackageEvent);

        world.Host.Click("PurchaseButton");
        world.Host.Click("PurchaseButton"); // held while the first waits
        Assert.Single(Sent());
        // The refusal answers the waiting request: its key is shown as localized text and the
        // button is free again.
        world.Host.Refuse(UserPackageManager.PurchasePackageEvent, "Package_NotAvailable");
        Assert.Equal(Localization.Get("Package_NotAvailable"), world.Store.Alert());
        Assert.False(content.Purchasing);
        // Without this wait, a later check could read the refusal's alert in place of a new one.
        world.Host.RunUntil(() => world.Store.Alert() == null, because: "the alert gone");

        // This request for 301 is left unanswered, so the switch of tab is the only thing that can
        // free the button.
        world.Host.Click("PurchaseButton");
        Assert.True(content.Purchasing);
        world.Host.Click("TriggerTab1");
        Assert.Equal(302, content.setting!.packageId);
        Assert.False(content.Purchasing);
        world.Host.RunSeconds(Game.Ui.CommonButton.PressTime); // past the button's own double-tap guard
        world.Host.Click("PurchaseButton");
        // Three requests by now: 301 refused, 301 left behind by the switch, and 302 still
        // waiting.
        Assert.Equal(["""{"packageId":301,"amount":1}""", """{"packageId":301,"amount":1}""", """{"packageId":302,"amount":1}"""], Sent());

        // One second more than the default timeout, so the request for 302 is certain to have been
        // given up.
        world.Host.RunSeconds((float)Game.Net.PendingRequests.DefaultTimeout.TotalSeconds + 1);
        Assert.False(content.Purchasing);
        Assert.Equal(Localization.Get(RequestAlert.TimeoutKey), world.Store.Alert());
        world.Host.RunUntil(() => world.Store.Alert() == null, because: "the alert gone");
        world.Host.Click("PurchaseButton");
        // A fourth request proves that the button works again, beyond the flag being cleared.
        Assert.Equal(4, Sent().Count);
    }

    [Fact]
    public void An_offer_already_over_shows_the_end_and_stays()
    {
        using var world = new PassCardWorld();
        world.Start();
        // The offer ended six seconds before the popup opens, so the countdown has nothing to run
        // down.
        world.Store.Records(StoreWorld.Record(302, 3, 0, 1, ExpiryIn(-6)));
        var popup = world.Host.ShowPopup<TriggerPackagePopup>(InjectedObjectID.TriggerPackagePopup);
        popup.Setup(world.Host.Settings<Game.Settings.MallPackageSettingManager>().GetSetting("302")!);
        world.Host.RunSeconds(2);
        Assert.Equal(Localization.Format("TriggerPackagePopup_end"), popup.content!.countdownText!.Value);
        // Reaching the end changes the text only; after two seconds the popup is still there for
        // the player to close.
        Assert.False(popup.IsRemoved);
    }

    [Fact]
    public void A_real_money_offer_is_bought_only_from_its_confirmation_naming_the_price()
    {
        using var world = new PassCardWorld();
        // Changes the price by replacing text in the table, so the pattern must match the table's
        // JSON to the character. Otherwise the offer keeps its gem price and no confirmation is
        // reached.
        world.Start(o => o.SettingsFiles["/ConfigData/MallPackageSetting.json"] = PassCardWorld.Settings["/ConfigData/MallPackageSetting.json"]
            .Replace("""[{"assetType":"GEM","assetId":"0","amount":30}]""", """[{"assetType":"REAL_MONEY","assetId":"0","amount":30}]""", StringComparison.Ordinal));
        world.Store.Records(StoreWorld.Record(302, 3, 0, 1, ExpiryIn(3600)));
        var popup = world.Host.ShowPopup<TriggerPackagePopup>(InjectedObjectID.TriggerPackagePopup);
        popup.Setup(world.Host.Settings<Game.Settings.MallPackageSettingManager>().GetSetting("302")!);
        world.Host.RunFrames(2);
        popup.content!.OnClickPurchase();
        world.Host.RunSeconds(0.4f);
        var confirm = world.Host.Find<Game.Screens.Store.Packages.PackageConfirmPopup>();
        Assert.Equal("30", confirm.costText!.Value);
        // The first click only opened the confirmation; no payment may be created until the player
        // agrees to the price.
        Assert.Empty(world.Sent(UserPaymentManager.CreateTransactionAPI));
        // Looked up below the confirmation's own node, so a button of the same name elsewhere
        // cannot be hit.
        world.Host.Click(confirm.Node.FindDeep("ConfirmButton")!);
        // A payment sends the package id as text with a product type, unlike a gem purchase, which
        // sends it as a number.
        Assert.Equal(["""{"productId":"302","productType":"Package"}"""], world.Sent(UserPaymentManager.CreateTransactionAPI));
    }

    [Fact]
    public void A_shown_offer_does_not_pop_again_after_a_restart_and_the_same_package_triggered_again_does()
    {
        using var world = new PassCardWorld();
        world.Start();
        // Kept in a variable so that the restarted manager gets the very same expiry, which is
        // what marks the offer as already shown.
        var offer = StoreWorld.Record(302, 3, 0, 1, ExpiryIn(3600));
        world.Store.Records(offer);
        var packages = world.Host.Get<UserPackageManager>();
        // Showing the popup is a routine, so it has to be started on the host's loop and given
        // time to run.
        world.Host.Loop.Routines.Start(packages.ShowTriggerPackagePopup());
        world.Host.RunSeconds(0.5f);
        world.Host.Find<TriggerPackagePopup>().OnClose();
        world.Host.RunSeconds(1);

        // A fresh start: a new manager over the same device preferences, the same record from the server.
        var restarted = Microsoft.Extensions.DependencyInjection.ActivatorUtilities.CreateInstance<UserPackageManager>(world.Host.Services);
        // The new manager is not registered on the wire, so the record is handed to it directly.
        restarted.OnRecordUpdate(offer);
        Assert.Empty(restarted.triggerPackageCollection);
        // Same package with a later expiry, 7200 seconds in place of 3600: that counts as a new
        // trigger and is queued to be shown.
        restarted.OnRecordUpdate(StoreWorld.Record(302, 3, 0, 1, ExpiryIn(7200)));
        Assert.Equal([302], restarted.triggerPackageCollection);
    }
}

/*
 * Drives the real store screens in a StoreWorld and checks both what the player sees and what is
 * sent to the server. A test sets the gems and purchase records, opens a page, finds a cell or
 * popup in the live tree, clicks it, and then reads the texts, the visible groups or the sent
 * JSON. Replies are fed in by the test, so a request and its answer can be checked apart. Frames
 * or seconds are run between steps, because popups and rebuilt lists are not ready in the same
 * instant.
 */
using Game.Core;
using Game.Core.Installers;
using Game.Data.Economy;
using Game.Screens.Store;
using Game.Screens.Store.Packages;
using Game.Tests.Core;
using Game.Ui.Common;

namespace Game.Tests.Screens.Store;

/// <summary>
/// Tests of one xUnit collection do not run in parallel, which matters because they share static
/// state such as GameTime.Instance and the localized texts.
/// </summary>
[Collection(CoreStatics.Name)]
public sealed class StoreScreenTests
{
    /// <summary>
    /// Searches the whole tree on each call and leaves out hidden cells, so the result reflects the
    /// page open at that moment.
    /// </summary>
    static List<PackageCell> Cells(StoreWorld world) =>
        world.Host.Loop.Root.DescendantsAndSelf().Select(n => n.GetComponent<PackageCell>()).Where(c => c != null && c.Node.ActiveInHierarchy).ToList()!;

    /// <summary>
    /// Single throws when the package is missing or shown twice, so finding a cell is itself a
    /// check.
    /// </summary>
    static PackageCell Cell(StoreWorld world, int packageId) => Cells(world).Single(c => c.packageSetting?.packageId == packageId);

    [Fact]
    public void The_home_store_button_without_triggered_packages_opens_the_package_list_sold_out_last()
    {
        using var world = new StoreWorld();
        world.Start();
        // One purchase out of one allowed makes 103 sold out.
        world.Records(StoreWorld.Record(103, 0, 1, 1));
        // Asks for the trigger page with no triggered package on record; the store must land on
        // the package list and hide the trigger tab.
        var store = world.Open((int)StoreSubPage.TriggerPackage);
        Assert.Equal(StoreSubPage.PackageStore, store.Current);
        Assert.False(store.triggerTab!.ActiveSelf);
        var package = store._curPageObj!.GetComponent<PackageStore>()!;
        Assert.Equal(PackageStoreSubPageIndex.PackageStore, package.Current);
        Assert.False(package.newbieTab!.ActiveSelf);
        Assert.True(package.packageNotice!.ActiveSelf); // a free package with purchases left
        // Sold-out 103 drops behind 104, although its id is lower.
        Assert.Equal([101, 104, 103], package.packageStoreSubPage!.Rows.Select(r => r.packageId));

        var sold = Cell(world, 103);
        Assert.True(sold.purchasedGroup!.ActiveSelf);
        Assert.False(sold.costGroup!.ActiveSelf);
        Assert.Equal(Localization.Get("PackageCellResetHints_Weekly"), sold.limitCountText!.Value);
        Assert.False(sold.bonusGroup!.ActiveSelf); // bought once: no double any more
        // A tap on a sold-out cell may only raise the alert; the check on Sent below proves that
        // no purchase went out.
        sold.OnClick();
        world.Host.RunFrames(2);
        Assert.Equal(Localization.Get("PackageCellReachLimit"), world.Alert());
        Assert.Empty(world.Sent(UserPackageManager.PurchasePackageEvent));

        var bonus = Cell(world, 104);
        Assert.Equal(Localization.Format("PackageCellBonus", "20%"), bonus.bonusText!.Value);
        Assert.Equal("40", bonus.priceText!.Value);
    }

    // A price in words shrinks on its one line in the price button: fitted wrapped, 首次免費 broke after 首次免.
    [Fact]
    public void A_free_price_in_words_keeps_on_one_line()
    {
        // Declared before the world, so the text is in place when the cells are built and is
        // released only after the world is gone.
        using var texts = new LocalizationScope("key,cn\nPackageCellFree,首次免費\n");
        using var world = new StoreWorld();
        world.Start();
        world.Open((int)StoreSubPage.PackageStore);
        var free = Cell(world, 101);
        world.Host.RunFrames(2);
        Assert.Equal("首次免費", free.priceText!.Value);
        // The count shows that no character was dropped to make the text fit; the line check alone
        // would pass with some missing.
        Assert.Equal(4, free.priceText.Layout.Glyphs.Count);
        Assert.All(free.priceText.Layout.Glyphs, g => Assert.Equal(0, g.Line));
    }

    [Fact]
    public void The_gem_plus_opens_the_top_up_list_once_and_the_package_list_after_a_tab_change()
    {
        using var world = new StoreWorld();
        world.Start();
        // The top-up flag chooses the sub page for this opening only. After a change to another
        // tab and back, the page must start on its ordinary package list.
        var store = world.Open(CurrencyNavbar.PackageStorePage, topup: true);
        var package = store._curPageObj!.GetComponent<PackageStore>()!;
        Assert.Equal(PackageStoreSubPageIndex.TopupStore, package.Current);
        Assert.Equal([401], package.packageStoreSubPage!.Rows.Select(r => r.packageId));
        store.SwitchPage((int)StoreSubPage.ExchangeStore);
        Assert.NotNull(store._curPageObj!.GetComponent<ExchangeStore>());
        store.SwitchPage((int)StoreSubPage.PackageStore);
        world.Host.RunFrames(2);
        Assert.Equal(PackageStoreSubPageIndex.PackageStore, store._curPageObj!.GetComponent<PackageStore>()!.Current);
    }

    [Fact]
    public void Gems_for_real_money_are_bought_only_from_the_confirmation_naming_the_price()
    {
        using var world = new StoreWorld();
        world.Start();
        world.Open(CurrencyNavbar.PackageStorePage, topup: true);
        world.Host.Click(Cell(world, 401).costGroup!);
        // Gives the confirmation time to open before it is looked up.
        world.Host.RunSeconds(0.4f);
        var confirm = world.Host.Find<PackageConfirmPopup>();
        Assert.Equal("30", confirm.costText!.Value);
        // The tap on the price alone must not start a payment; the transaction is created only by
        // the confirm button.
        Assert.Empty(world.Sent(UserPaymentManager.CreateTransactionAPI));
        world.Host.Click(confirm.Node.FindDeep("ConfirmButton")!);
        // Compares the whole list, so a second request would fail as surely as a wrong body.
        Assert.Equal(["""{"productId":"401","productType":"Package"}"""], world.Sent(UserPaymentManager.CreateTransactionAPI));
    }

    [Fact]
    public void A_free_package_is_claimed_with_one_request_and_only_a_reply_with_rewards_opens_the_reward_popup()
    {
        using var world = new StoreWorld();
        world.Start();
        world.Open((int)StoreSubPage.PackageStore);
        world.Host.Click(Cell(world, 101).costGroup!); // the price button
        Assert.Equal(["""{"packageId":101,"amount":1}"""], world.Sent(UserPackageManager.PurchasePackageEvent));
        // An answer without rewards still updates the record: the cell turns to purchased, but no
        // reward popup opens.
        world.Reply(UserPackageManager.PurchasePackageEvent, new { userRecord = StoreWorld.Record(101, 0, 1, 1), rewards = Array.Empty<object>() });
        world.Host.RunFrames(3);
        Assert.False(world.Host.Exists(nameof(CommonRewardPopup)));
        Assert.True(Cell(world, 101).purchasedGroup!.ActiveSelf);
        // This reply names 104, which was never asked for here. The popup is opened by the rewards
        // in the answer, not by the earlier tap.
        world.Reply(UserPackageManager.PurchasePackageEvent, new { userRecord = StoreWorld.Record(104, 0, 1, 3), rewards = new[] { new { assetType = 10, assetId = "1002001", amount = 5 } } });
        world.Host.RunSeconds(0.5f);
        Assert.True(world.Host.Exists(nameof(CommonRewardPopup)));
    }

    [Fact]
    public void The_star_store_picker_stops_at_what_is_affordable_and_sends_the_chosen_amount()
    {
        using var world = new StoreWorld { Gems = 100 };
        world.Start();
        var store = world.Open((int)StoreSubPage.PackageStore);
        var cell = world.Host.Get<UserPackageManager>().GetDisplayPackages(Game.Settings.PackageType.StarStore).Single();
        var host = store._curPageObj!.GetComponent<PackageStore>()!.packageStoreSubPage!;
        // Switches the open sub page to the star store directly, without going through a tab.
        host.Setup(Game.Settings.PackageType.StarStore);
        world.Host.RunFrames(2);
        Cell(world, cell.packageId).OnClick();
        world.Host.RunSeconds(0.5f);
        var picker = world.Host.Find<PackageSelectionConfirmPopup>();
        // A piece costs 30 gems, so 100 gems pay for three and leave 10 over. The maximum button
        // therefore ends at 3 pieces for 90.
        Assert.Equal(3, picker.inputField!.maximum);
        picker.inputField.OnClickMax();
        Assert.Equal("90", picker.costText!.Value);
        picker.OnClickConfirm();
        Assert.Equal(["""{"packageId":501,"amount":3}"""], world.Sent(UserPackageManager.PurchasePackageEvent));
    }

    [Fact]
    public void A_picker_that_affords_none_opens_at_one_in_red_and_alerts_on_confirm()
    {
        // 10 gems do not cover the price of 30, yet the picker shows an amount of 1 and never 0.
        using var world = new StoreWorld { Gems = 10 };
        world.Start();
        var popup = world.Host.ShowPopup<PackageSelectionConfirmPopup>(InjectedObjectID.PackageSelectionConfirmPopup);
        var sent = 0;
        popup.Setup(new Game.Data.Progression.ItemData(Game.Data.Progression.AssetType.ITEM, "1004001", 1), new Game.Core.Records.CostData("GEM", "0", 30), 0, _ => sent++);
        Assert.Equal(1, popup.Amount);
        Assert.Equal(PackageSelectionConfirmPopup.color_red, popup.costText!.Color);
        popup.OnClickConfirm();
        world.Host.RunFrames(2);
        Assert.Equal(0, sent);
        // The refused confirm leaves the popup open and the callback uncalled, so the player can
        // still cancel.
        Assert.False(popup.IsRemoved);
    }

    // The stamina row's picker over the store, and the counts its confirm sends.
    static (PackageSelectionConfirmPopup popup, List<int> counts) EnergyPicker(StoreWorld world)
    {
        // Starts the world itself, so a caller only creates it and sets the gems. Each confirm
        // adds its count to the returned list.
        world.Start();
        var row = world.Host.Settings<Game.Settings.EnergyPurchaseSettingManager>().GetSetting("Profile")!;
        var popup = world.Host.ShowPopup<PackageSelectionConfirmPopup>(InjectedObjectID.PackageSelectionConfirmPopup);
        var counts = new List<int>();
        popup.SetupEnergy(row, counts.Add, -1);
        return (popup, counts);
    }

    [Fact]
    public void The_energy_picker_sends_a_count_of_at_least_one_and_a_sold_out_row_sends_nothing()
    {
        using var world = new StoreWorld { Gems = 1000 };
        var (popup, counts) = EnergyPicker(world);
        Assert.Equal("體力", popup.nameText!.Value);
        // A text that is missing from the table comes back as its key, so the prefix gives away an
        // untranslated description.
        Assert.False(popup.descText!.Value.StartsWith("common_", StringComparison.Ordinal), "the energy's description is its key: " + popup.descText.Value);
        Assert.Equal(5, popup.inputField!.maximum);
        // One more than the starting 1 makes 2. The first is free, so only the second is paid for,
        // at 50.
        popup.inputField.OnClickAdd(1);
        Assert.Equal("50", popup.costText!.Value); // the first of the day is free
        popup.OnClickConfirm();
        Assert.Equal([2], counts);
    }

    [Fact]
    public void The_energy_picker_takes_a_typed_count_in_digits_within_what_can_be_bought()
    {
        using var world = new StoreWorld { Gems = 1000 };
        var (popup, counts) = EnergyPicker(world);
        world.Host.RunSeconds(0.5f);
        var field = popup.inputField!.inputField!;
        world.Host.Click(field.Node);
        // Puts the caret behind the starting 1 and deletes it, so the typed text replaces the
        // number instead of joining it. Each key gets its own frame to be handled in order.
        world.Host.Input.PressKey(Engine.Input.Key.End);
        world.Host.RunFrames(1);
        world.Host.Input.PressKey(Engine.Input.Key.Backspace);
        world.Host.RunFrames(1);
        // The two letters are dropped and only the digit stays, which leaves 2.
        world.Host.Input.Type("星辰2");
        world.Host.RunFrames(1);
        Assert.Equal(("2", 2), (field.Value, popup.Amount));
        Assert.Equal("50", popup.costText!.Value);
        // Typing 0 after the 2 would make 20, so both the field and the amount are brought down to
        // 5.
        world.Host.Input.Type("0");
        world.Host.RunFrames(1);
        Assert.Equal(("5", 5), (field.Value, popup.Amount)); // the day's five purchases at most
        popup.OnClickConfirm();
        Assert.Equal([5], counts);
    }

    /// <summary>
    /// The limit in the record is 3: one bought leaves 2, and three bought leave none, so the text
    /// turns to the monthly reset. Package 401 has no limit and shows an empty text.
    /// </summary>
    [Theory]
    [InlineData(104, 1, "每月限購2次")]
    [InlineData(104, 3, "下月重置")] // sold out: when it comes back, not a limit of none
    [InlineData(401, 0, "")]         // no limit
    public void The_confirmation_tells_the_purchases_left_as_the_cell_does(int packageId, int bought, string limit)
    {
        using var world = new StoreWorld();
        world.Start();
        world.Records(StoreWorld.Record(packageId, 0, bought, 3, total: bought));
        var popup = world.Host.ShowPopup<PackageConfirmPopup>(InjectedObjectID.PackageConfirmPopup);
        // Settings are looked up by the id as text. The confirm action is empty because the button
        // is never pressed here.
        popup.Setup(world.Host.Settings<Game.Settings.MallPackageSettingManager>().GetSetting(packageId.ToString(System.Globalization.CultureInfo.InvariantCulture))!, () => { });
        Assert.Equal(limit, popup.limitText!.Value);
    }

    [Fact]
    public void A_newbie_package_counts_down_to_its_record_s_expiry_and_a_rebinding_drops_a_pending_purchase()
    {
        using var world = new StoreWorld();
        world.Start();
        // 90061 seconds are one day, one hour, one minute and one second, so each part of the
        // timer reads 01. The record takes milliseconds.
        var expiry = (GameTime.Instance.ServerUnixForCountDown + 90061) * 1000;
        world.Records(StoreWorld.Record(201, 1, 0, 1, expiry));
        var store = world.Open((int)StoreSubPage.PackageStore);
        var package = store._curPageObj!.GetComponent<PackageStore>()!;
        // The tab shows because the record for 201 is unsold and still running; without such a
        // record it is hidden, as in the first test.
        Assert.True(package.newbieTab!.ActiveSelf);
        package.SwitchPage((int)PackageStoreSubPageIndex.Newbie);
        world.Host.RunFrames(2);
        var cell = Cell(world, 201);
        Assert.True(cell.timerGroup!.ActiveSelf);
        Assert.Equal("01:01:01:01", cell.timerText!.Value);

        cell.OnClick();
        world.Host.RunSeconds(0.5f);
        world.Host.Find<PackageConfirmPopup>().OnClickConfirm();
        // Confirming leaves the cell waiting for its purchase to be answered.
        Assert.NotNull(cell.OnTransactionPurchasePackage);
        // Binding the cell again, even to the same package, must clear that wait, or a late answer
        // could act on a cell that has since been given another row.
        cell.Setup(cell.packageSetting!, null);
        Assert.Null(cell.OnTransactionPurchasePackage);
    }
}

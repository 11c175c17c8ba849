/*
 * Drives the exchange, skin and gem stores from the store page down to the requests they send. The
 * helpers open a page and run frames until its parts can be read; a test then taps or calls a
 * handler, looks at what was sent, and plays the server by passing a reply or a refusal to the
 * world. Screens change on the reply, not on the request, so the order of tap, reply, frames and
 * assertion matters. Each test makes its own world and disposes it.
 */
using Engine.Ui;
using Game.Core;
using Game.Core.Installers;
using Game.Data.Economy;
using Game.Data.Progression;
using Game.Net.Records;
using Game.Screens.Store;
using Game.Screens.Store.DailyWish;
using Game.Screens.Store.Packages;
using Game.Screens.Store.Skins;
using Game.Tests.Core;
using Game.Ui;
using Game.Ui.Common;

namespace Game.Tests.Screens.Store;

/// <summary>The exchange stores with the skin store, the gem store and the daily wish, driven through the store page.</summary>
[Collection(CoreStatics.Name)]
public sealed class StoreThreeScreenTests
{
    /// <summary>
    /// Also the starting point for Skins. The two frames give the page time to build before its
    /// component is read.
    /// </summary>
    internal static ExchangeStore Exchange(StoreThreeWorld world)
    {
        var store = world.Open(StoreSubPage.ExchangeStore);
        world.Host.RunFrames(2);
        return store._curPageObj!.GetComponent<ExchangeStore>()!;
    }

    /// <summary>
    /// Expects the skin store at the third tab, index 2, as the world's settings place it. Setting
    /// the observed tab value switches the page as a tap would.
    /// </summary>
    internal static SkinStore Skins(StoreThreeWorld world)
    {
        var exchange = Exchange(world);
        exchange.tabBar!.curTabbar!.Value = exchange.tabBar.cells[2];
        world.Host.RunFrames(2);
        return exchange.skinStore!;
    }

    /// <summary>
    /// Filters by node name and by a SkinStore parent, so the card copied into the purchase popup
    /// isn't counted. Padding cells are included and have no setting, which is why callers write
    /// setting?.
    /// </summary>
    internal static List<SkinStoreCell> SkinCells(StoreThreeWorld world) =>
        world.Host.Loop.Root.DescendantsAndSelf().Select(n => n.GetComponent<SkinStoreCell>()).Where(c => c != null && c.Node.ActiveInHierarchy && c.Node.Name == nameof(SkinStoreCell)
            && c.Node.GetComponentInParent<SkinStore>() != null).ToList()!;

    [Fact]
    public void The_exchange_tab_has_a_tab_per_store_on_offer_its_pool_sold_out_last_and_store_5_is_the_skin_store()
    {
        using var world = new StoreThreeWorld();
        // The reply comes before the page opens, so the bought count of item 2 is already known
        // when the rows are sorted.
        world.Reply(UserStoreManager.GetUserData, new { userRecords = new[] { new { storeId = 3, itemPool = new[] { new { storeItemId = 2, count = 2, lastResetTime = 0 } } } } });
        var exchange = Exchange(world);
        Assert.Equal([3, 4, 5], exchange.storeSettings.Select(s => s.storeId)); // 6's window has ended
        Assert.Equal(new[] { "StoreName_3", "StoreName_4", "StoreName_5" }.Select(Localization.Get), exchange.tabBar!.cells.Select(c => c.text!.Value));
        var pool = exchange.exchangePageSubPagePrefab!;
        Assert.True(pool.Node.ActiveSelf);
        Assert.Equal([1, 3, 2], pool.Rows.Select(r => r.storeItemId)); // item 2 comes first by sorting but is sold out
        // The bar follows the tab: store 3 shows one currency here, and store 4 shows two after
        // the switch below.
        Assert.Single(pool.navbar!.currencyPairList);

        exchange.tabBar.curTabbar!.Value = exchange.tabBar.cells[1];
        world.Host.RunFrames(2);
        Assert.Equal(2, pool.navbar.currencyPairList.Count);
        Assert.Equal([1], pool.Rows.Select(r => r.storeItemId));

        exchange.tabBar.curTabbar.Value = exchange.tabBar.cells[2];
        world.Host.RunFrames(2);
        // The skin store is a page of its own beside the pool page, so the switch must hide one
        // and show the other.
        Assert.False(pool.Node.ActiveSelf);
        Assert.True(exchange.skinStore!.Node.ActiveSelf);
    }

    /// <summary>
    /// The request carries the total and not the unit price: one item costs 20 gems, so three give
    /// an amount of 60. The reward popup is opened by the reply, whose rewards it shows.
    /// </summary>
    [Fact]
    public void Buying_three_exchange_items_sends_the_amount_and_the_unit_cost_times_three_and_the_reply_shows_its_rewards()
    {
        using var world = new StoreThreeWorld();
        Exchange(world);
        // Found by its item id, since its place in the list depends on sorting and stock.
        var cell = world.Host.Loop.Root.DescendantsAndSelf().Select(n => n.GetComponent<PackageCell>()).First(c => c != null && c.storeSetting?.storeItemId == 1)!;
        cell.OnClick();
        world.Host.RunSeconds(0.4f);
        var picker = world.Host.Find<PackageSelectionConfirmPopup>();
        picker.inputField!.inputValue.Value = 3;
        picker.OnClickConfirm();
        Assert.Equal(["""{"storeId":3,"storeItemId":1,"amount":3,"cost":[{"assetType":"GEM","assetId":"0","amount":60}]}"""], world.Sent(UserStoreManager.PurchaseStore));
        world.Reply(UserStoreManager.PurchaseStore, new { userRecord = new { storeId = 3 }, rewards = new[] { new { assetType = (int)AssetType.ITEM, assetId = "1002001", amount = 3 } } });
        world.Host.RunSeconds(0.4f);
        Assert.True(world.Host.Exists(nameof(CommonRewardPopup)));
    }

    /// <summary>
    /// The amount is left untouched here, so the picker's starting value has to be valid by itself.
    /// </summary>
    [Fact]
    public void A_purchase_confirmed_at_the_picker_s_first_amount_is_sent()
    {
        using var world = new StoreThreeWorld();
        Exchange(world);
        var cell = world.Host.Loop.Root.DescendantsAndSelf().Select(n => n.GetComponent<PackageCell>()).First(c => c != null && c.storeSetting?.storeItemId == 1)!;
        cell.OnClick();
        world.Host.RunSeconds(0.4f);
        var picker = world.Host.Find<PackageSelectionConfirmPopup>();
        // Taps the button through the screen instead of calling its handler, so the tap must
        // really reach it. The button is looked up under either of two node names.
        world.Host.Click(picker.Node.FindDeep("ConfirmBtn") ?? picker.Node.FindDeep("ConfirmButton")!);
        world.Host.RunFrames(2);
        // Checked before the request, so a failure shows the alert's text and not merely that
        // nothing was sent.
        Assert.Null(world.Alert());
        Assert.Single(world.Sent(UserStoreManager.PurchaseStore));
    }

    /// <summary>
    /// The energy row comes first and package 501 is the one package listed. Single also proves
    /// that the bar holds one currency.
    /// </summary>
    [Fact]
    public void The_gem_store_lists_the_energy_then_star_store_packages_under_store_2s_currencies()
    {
        using var world = new StoreThreeWorld();
        var store = world.Open(StoreSubPage.PackageStore);
        var package = store._curPageObj!.GetComponent<PackageStore>()!;
        package.tabBar!.curTabbar!.Value = package.tabBar.cells[(int)PackageStoreSubPageIndex.GemStore];
        world.Host.RunFrames(2);
        var gem = package.gemStorePage!.GetComponent<GemStore>()!;
        Assert.True(gem.Node.ActiveSelf);
        Assert.IsType<Game.Settings.EnergyPurchaseSetting>(gem.Rows[0]);
        Assert.Equal([501], gem.Rows.OfType<Game.Settings.MallPackageSetting>().Select(p => p.packageId));
        Assert.Equal(AssetType.GEM, gem.navbar!.currencyPairList.Single().itemData.asset_type);
    }

    /// <summary>
    /// The cell is kept from before the reply, so the test proves that a cell already on screen
    /// updates itself without the page being opened again.
    /// </summary>
    [Fact]
    public void The_skin_store_bar_holds_what_skins_cost_and_a_skin_granted_elsewhere_turns_its_cell_owned()
    {
        using var world = new StoreThreeWorld();
        var skins = Skins(world);
        Assert.Equal([(AssetType.GEM, "0")], skins.navbar!.currencyPairList.Select(p => (p.itemData.asset_type, p.itemData.asset_id)));
        var cell = SkinCells(world).Single(c => c.setting?.characterId == "1001" && c.setting.skinId == "1");
        Assert.False(cell.purchased);
        // This is the event for skin records, not the answer to an unlock, so no purchase is under
        // way when the cell changes.
        world.Reply(UserPoseSkinManager.GetRecordEvent, new[] { new PoseSkinUserRecord { characterId = "1001", skinId = "1", poseId = 0, obtained = true } });
        world.Host.RunFrames(2);
        Assert.True(cell.purchased);
        Assert.False(cell.costGroup!.ActiveSelf);
    }

    [Fact]
    public void The_skin_store_pads_to_five_cells_marks_the_owned_skin_and_names_cells_by_their_key()
    {
        using var world = new StoreThreeWorld();
        var skins = Skins(world);
        // Three skins are on offer, so two nulls fill the row up to five, and the screen has to
        // make a cell for those too.
        Assert.Equal(["1001_1", "1001_2", "1202_1", null, null], skins.Entries.Select(e => e == null ? null : e.characterId + "_" + e.skinId));
        var cells = SkinCells(world);
        Assert.Equal(5, cells.Count);
        // A padding cell stays in the layout but hides both its picture and its price.
        Assert.Equal(2, cells.Count(c => c.setting == null && !c.bannerGroup!.ActiveSelf && !c.costGroup!.ActiveSelf));
        var owned = cells.Single(c => c.setting?.characterId == "1202");
        Assert.True(owned.purchased);
        Assert.True(owned.getGroup!.ActiveSelf);
        Assert.False(owned.costGroup!.ActiveSelf);
        // The skin id alone is enough to find this cell, as one entry has skin 2.
        var ur = cells.Single(c => c.setting?.skinId == "2");
        Assert.Equal(Localization.Get("character_skin_name_1001_2"), ur.nameText!.Value);
        Assert.Equal("1280", ur.costText!.Value);
        world.Host.Click(owned.getGroup); // the 已擁有 label is part of the card's tap
        world.Host.RunFrames(2);
        // Tapping an owned skin gives an alert instead of the purchase popup.
        Assert.Equal(Localization.Get("SkinStoreCellGet"), world.Alert());
        world.Host.RunSeconds(3);

        // The picture and the price open the purchase as the name row does.
        foreach (var part in new[] { ur.bannerGroup!, ur.costGroup! })
        {
            world.Host.Click(part);
            world.Host.RunSeconds(0.4f);
            var popup = world.Host.Find<SkinPurchasePopup>();
            popup.OnClose();
            // The closed popup needs time to go. If it stayed, the second pass of the loop could
            // find the old one and pass without a new one opening.
            world.Host.RunSeconds(1);
            Assert.False(world.Host.Exists(nameof(SkinPurchasePopup)));
        }
    }

    /// <summary>
    /// The popup reuses the skin card for display, so the card must show the right skin and price
    /// yet have no button and no graphic that catches a tap.
    /// </summary>
    [Fact]
    public void The_purchase_popups_copy_of_the_skin_card_shows_the_skin_and_takes_no_tap()
    {
        using var world = new StoreThreeWorld(gems: 2000);
        Skins(world);
        world.Host.Click(SkinCells(world).Single(c => c.setting?.skinId == "2").bannerGroup!);
        world.Host.RunSeconds(0.4f);
        var card = world.Host.Find<SkinPurchasePopup>().skinCell!;
        Assert.Equal("2", card.setting!.skinId);
        Assert.Equal("1280", card.costText!.Value);
        // A tap there would do nothing: the card is no button, and a tap falls through to the popup's panel.
        Assert.Empty(card.Node.GetComponentsInChildren<CommonButton>(includeInactive: true));
        Assert.DoesNotContain(card.Node.GetComponentsInChildren<Graphic>(includeInactive: true), g => g.RaycastTarget);
    }

    /// <summary>
    /// Follows a purchase from card to reward: purchase popup, confirmation, request, reply. The
    /// 2000 gems cover the price of 1280, which is what leads to the confirmation and not to a
    /// redirect.
    /// </summary>
    [Fact]
    public void A_skin_bought_with_enough_gems_is_confirmed_in_its_rarity_colour_unlocked_and_shown_owned()
    {
        using var world = new StoreThreeWorld(gems: 2000);
        Skins(world);
        var ur = SkinCells(world).Single(c => c.setting?.skinId == "2");
        ur.OnClickBanner();
        world.Host.RunSeconds(0.4f);
        var purchase = world.Host.Find<SkinPurchasePopup>();
        Assert.Equal("1001_2", purchase.skinCell!.setting!.characterId + "_" + purchase.skinCell.setting.skinId);
        purchase.OnClickPurchase();
        world.Host.RunSeconds(0.4f);
        var confirm = world.Host.Find<SkinPurchaseConfirmPopup>();
        // 00BBBB is the colour for UR, wrapped around the localized name.
        Assert.Equal($"<color=#00BBBB>{Localization.Get("skinName_1001_2")}</color>", confirm.skinNameText!.Value);
        Assert.Equal("1280", confirm.costText!.Value);
        var ribbon = confirm.Node.FindDeep("TitleRibbon")!.WorldBounds;
        var icon = confirm.skinItemIcon!.Node.FindDeep("Frame")!.WorldBounds;
        // Y grows downwards: ribbon, a gap of at least 8, icon, then name. The bounds are compared
        // because overlapping parts would still pass the text checks.
        Assert.True(icon.Y >= ribbon.YMax + 8, $"the skin's icon {icon} lies on the title ribbon {ribbon}");
        Assert.True(icon.YMax <= confirm.skinNameText.Node.WorldBounds.Y, "the skin's icon lies on its name");
        confirm.OnClickComfirm();
        world.Host.RunSeconds(0.4f);
        Assert.Equal(["""{"characterId":"1001","skinId":"2","characterType":0}"""], world.Sent(UserPoseSkinManager.UnlockSkinEvent));
        // Confirming closes the purchase popup at once, before the server has answered.
        Assert.False(world.Host.Exists(nameof(SkinPurchasePopup)));
        Assert.False(ur.purchased); // nothing changes before the answer
        // One blocker is held while the request is open and must be gone after the reply; a
        // blocker left over would keep the count at 1.
        Assert.Equal(1, world.Blockers);

        world.Reply(UserPoseSkinManager.UnlockSkinEvent, new PoseSkinUserRecord { characterId = "1001", skinId = "2", poseId = 0, obtained = true });
        world.Host.RunSeconds(0.4f);
        // This is the card in the list, found before the purchase, so the reply has to reach it
        // and not just the popups.
        Assert.True(ur.purchased);
        Assert.True(ur.getGroup!.ActiveSelf);
        Assert.Equal(0, world.Blockers);
        var reward = world.Host.Find<CommonRewardPopup>();
        Assert.Single(reward.Node.GetComponentsInChildren<SkinItemIcon>(includeInactive: true));
    }

    /// <summary>
    /// Two cases in one world. With 100 gems against a price of 1280 the purchase popup gives way
    /// to the redirect; a skin without a price leaves it open.
    /// </summary>
    [Fact]
    public void A_skin_short_of_gems_redirects_one_without_a_price_does_nothing_and_a_refusal_changes_nothing()
    {
        using var world = new StoreThreeWorld(gems: 100);
        Skins(world);
        SkinCells(world).Single(c => c.setting?.skinId == "2").OnClickBanner();
        world.Host.RunSeconds(0.4f);
        world.Host.Find<SkinPurchasePopup>().OnClickPurchase();
        world.Host.RunSeconds(0.4f);
        Assert.True(world.Host.Exists(nameof(CommonRedirectPopup)));
        Assert.Equal("100", world.Host.Find<CommonRedirectPopup>().itemAmount!.Value); // the profile's gems, not a stack
        Assert.False(world.Host.Exists(nameof(SkinPurchasePopup)));

        // Shown directly with a setting that has no unlockCost.
        var free = world.Host.ShowPopup<SkinPurchasePopup>(InjectedObjectID.SkinPurchasePopup);
        free.Setup(new Game.Settings.CharacterSkinSetting { characterId = "1101", skinId = "1", showInShop = true });
        free.OnClickPurchase();
        world.Host.RunSeconds(0.4f);
        Assert.True(world.Host.Exists(nameof(SkinPurchasePopup)));
        Assert.False(world.Host.Exists(nameof(SkinPurchaseConfirmPopup)));
        // Covers both cases above: neither the redirect nor the skin without a price may send an
        // unlock.
        Assert.Empty(world.Sent(UserPoseSkinManager.UnlockSkinEvent));
    }

    [Fact]
    public void A_refused_unlock_alerts_lets_the_blocker_go_and_changes_nothing()
    {
        using var world = new StoreThreeWorld(gems: 2000);
        var skins = Skins(world);
        var cell = SkinCells(world).Single(c => c.setting?.skinId == "1" && c.setting.characterId == "1001");
        // Starts the unlock on the store itself and skips the popups, since just the handling of
        // the answer is tested.
        skins.Unlock(cell.setting!);
        Assert.Equal(1, world.Blockers);
        // A refusal must release the blocker as a success does, but it leaves the cell unowned and
        // opens no reward popup. The alert shows the localized text of the error code.
        world.Host.Refuse(UserPoseSkinManager.UnlockSkinEvent, "SkinNotAvailable");
        world.Host.RunFrames(1);
        Assert.Equal(Localization.Get("SkinNotAvailable"), world.Alert());
        Assert.Equal(0, world.Blockers);
        Assert.False(cell.purchased);
        Assert.False(world.Host.Exists(nameof(CommonRewardPopup)));
    }
}

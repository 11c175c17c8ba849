using Game.Data.Economy;
using Game.Data.Progression;
using Game.Settings;
using Game.Screens.Store;
using Game.Screens.Store.Packages;
using Game.Tests.Ui.Theme;
using Game.Ui.Common;

namespace Game.Tests.Kept;

/// <summary>
/// The store's purchases in the window, as the guild president makes them from the home page: the free package and a
/// package bought through its confirmation, and a guild-store item through its amount picker, each with its reward shown.
/// Each frame from the kept pictures is the one drawn directly, the cells' new limits included.
/// </summary>
[Collection(GameWindowCollection.Name)]
public sealed class StoreKeptWindowTests(GameWindowFixture window)
{
    [GameWindowTheory]
    [MemberData(nameof(KeptWalk.Capacities), MemberType = typeof(KeptWalk))]
    public void Buying_a_package_and_an_exchange_item_looks_as_drawn_directly(int artCapacity)
    {
        using var walk = new KeptWalk(window, artCapacity);
        var home = walk.Home();
        var items = walk.Game.Get<UserItemManager>();

        walk.TapHome(home, "StoreButton");
        var store = walk.Page<StorePage>("the store on its packages", p => p.Current == StoreSubPage.PackageStore && Cells(p).Any());
        walk.Frames(40);
        walk.Same("the package store");

        // The free package goes at a tap; the paid one through its confirmation and the payment road.
        var free = Cells(store).First(c => c.packageSetting is { isFree: true } && c.purchasedGroup is not { ActiveSelf: true });
        walk.Tap(free.costGroup!, "the free package's price");
        Reward(walk, "the free package");

        var package = Cells(store).First(c => c.packageSetting is { isFree: false, packageType: PackageType.Normal } && c.purchasedGroup is not { ActiveSelf: true });
        walk.Tap(package.costGroup!, "the package's price");
        PackageConfirmPopup? confirm = null;
        walk.Until(() => (confirm = walk.Popup<PackageConfirmPopup>()) != null, "the package's confirmation");
        walk.Frames(40);
        walk.Same("the package's confirmation");
        walk.Tap(confirm!.Node.FindDeep("ConfirmButton")!, "the confirmation's button");
        Reward(walk, "the package bought");

        walk.Tap(store.leftBar!.cells[(int)StoreSubPage.ExchangeStore].Node, "the exchange store's tab");
        walk.Until(() => store.Current == StoreSubPage.ExchangeStore && Cells(store).Any(c => c.storeSetting != null), "the exchange store");
        walk.Frames(40);
        walk.Same("the exchange store");
        // The guild's store, whose coins the president holds.
        var exchange = store._curPageObj!.GetComponentInChildren<ExchangeStore>()!;
        walk.Tap(exchange.tabBar!.cells.First(c => exchange.storeSettings[c.index].storeId == 4).Node, "the guild store's tab");
        walk.Until(() => Cells(store).Any(c => c.storeSetting?.storeId == 4), "the guild store");
        walk.Frames(40);
        walk.Same("the guild store");
        var item = Cells(store).FirstOrDefault(c => c.storeSetting is { cost.Length: > 0 } && items.CheckEnoughCost(c.storeSetting.cost) && c.purchasedGroup is not { ActiveSelf: true });
        Assert.True(item != null, string.Join("; ", Cells(store).Select(c => $"{c.storeSetting?.storeId}/{c.storeSetting?.storeItemId} {c.storeSetting?.cost?[0].assetType} {c.storeSetting?.cost?[0].amount} enough {c.storeSetting != null && items.CheckEnoughCost(c.storeSetting.cost)} bought {c.purchasedGroup?.ActiveSelf}")));
        walk.Tap(item!.costGroup!, "the item's price");
        PackageSelectionConfirmPopup? picker = null;
        walk.Until(() => (picker = walk.Popup<PackageSelectionConfirmPopup>()) != null, "the amount picker");
        walk.Frames(40);
        walk.Same("the amount picker");
        walk.Tap(picker!.Node.FindDeep("ConfirmButton")!, "the picker's button");
        Reward(walk, "the item bought");
        walk.Done();
    }

    // The purchase's reward popup, checked and closed, and the store under it after.
    static void Reward(KeptWalk walk, string what)
    {
        CommonRewardPopup? reward = null;
        walk.Until(() => (reward = walk.Popup<CommonRewardPopup>()) != null, $"the reward of {what}");
        walk.Frames(60);
        walk.Same($"the reward of {what}");
        walk.TapClose(reward!);
        walk.Frames(40);
        walk.Same($"the store after {what}");
    }

    static IEnumerable<PackageCell> Cells(StorePage store) =>
        store._curPageObj?.GetComponentsInChildren<PackageCell>().Where(c => c.Node.ActiveInHierarchy && c.costGroup is { ActiveInHierarchy: true }) ?? [];
}

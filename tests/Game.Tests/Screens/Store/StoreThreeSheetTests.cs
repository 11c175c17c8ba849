/*
 * Walks the store screens through three worlds built one after another, each drawing through the
 * shared window's renderer, and saves a picture at every stop. Server replies, tab changes and
 * direct calls of click handlers bring each screen into the state wanted, and the host then runs
 * long enough for it to settle before the picture. The paths gather in one list, which is checked
 * only after the last world has closed. The pictures are not compared with a reference: a missing
 * or very small file fails the test, while a wrong layout is left to the eye.
 */
using Game.Data.Economy;
using Game.Screens.Store;
using Game.Screens.Store.DailyWish;
using Game.Screens.Store.Gacha;
using Game.Screens.Store.Packages;
using Game.Screens.Store.Skins;
using Game.Tests.TestHost;
using Game.Tests.Ui.Theme;

namespace Game.Tests.Screens.Store;

/// <summary>Pictures of the astrology page, the wish list, the gem, exchange and skin stores and the daily wish in the shared real window; SHEET_DIR keeps them.</summary>
[Collection(GameWindowCollection.Name)]
public sealed class StoreThreeSheetTests(GameWindowFixture window)
{
    [GameWindowFact]
    public void The_astrology_wish_list_stores_and_wheel_draw()
    {
        var dir = SheetFolder.For("store-three-screens");
        var shots = new List<string>();
        // The final size check sees only what passes through here, so a picture taken by calling
        // the host directly would go unchecked.
        void Shot(ScreenHost host, string name) => shots.Add(host.Screenshot(Path.Combine(dir, name)));

        using (var world = AstrologyScreenTests.World(renderer: new PortraitWindow(window.Renderer)))
        {
            var host = world.Host;
            world.Open(1004);
            host.RunSeconds(0.6f);
            Shot(host, "astrology-no-wish.png");
            // The record arrives only after the first picture, so one open page is shown both
            // without a wish and with one.
            world.Reply(GachaManager.getRecord, GachaWorld.Record("1004", 12, 20, wishes: ["1301"]));
            host.RunSeconds(1f);
            Shot(host, "astrology-wish-set.png");
            var page = (GachaSubPageAstrology)host.Find<GachaMainPage>().CurrentSubPage!;
            var popup = AstrologyScreenTests.OpenWishList(world, page.OnClickSetWishListButton);
            host.RunSeconds(0.5f);
            Shot(host, "wish-list-astrology.png");
            popup.OnClose();
            host.RunSeconds(0.5f);

            var main = host.Find<GachaMainPage>();
            // The tab is chosen by its index value 1001, not by its position, and Single throws if
            // that banner is missing or listed twice.
            main.leftBar!.curTabbar!.Value = main.leftBar.cells.Single(c => c.index == 1001);
            host.RunFrames(3);
            world.Reply(GachaManager.getRecord, GachaWorld.Record("1001", 140, 10, wishes: ["1101", "1301"], obtained: ["1101"], point: 30, rewardStep: 1));
            host.RunSeconds(0.4f);
            // The sub page is read again after the switch, because the one held in page belongs to
            // the tab just left.
            var normal = (GachaSubPageNormal)main.CurrentSubPage!;
            var list = AstrologyScreenTests.OpenWishList(world, normal.OnClickWishListButton);
            host.RunSeconds(0.5f);
            Shot(host, "wish-list-normal.png");
            list.OnClose();
            host.RunSeconds(0.5f);
            normal.OnClickTreasureBoxButton();
            host.RunSeconds(0.6f);
            Shot(host, "treasure-preview.png");
        }

        using (var world = new StoreThreeWorld(gems: 2000, renderer: new PortraitWindow(window.Renderer)))
        {
            var host = world.Host;
            var store = world.Open(StoreSubPage.PackageStore);
            var package = store._curPageObj!.GetComponent<PackageStore>()!;
            package.tabBar!.curTabbar!.Value = package.tabBar.cells[(int)PackageStoreSubPageIndex.GemStore];
            host.RunSeconds(0.6f);
            Shot(host, "gem-store.png");

            var wheel = DailyWishScreenTests.Open(world, 0, 2, 5, 9);
            host.RunSeconds(0.6f);
            Shot(host, "daily-wish-no-chance.png");
            wheel.Page.OnClickRecordButton();
            host.RunSeconds(0.6f);
            Shot(host, "daily-wish-record.png");
        }

        // The world before this one must be disposed first: each sets the process-wide game clock
        // when it starts and clears it when it ends.
        using (var world = new StoreThreeWorld(gems: 2000, renderer: new PortraitWindow(window.Renderer)))
        {
            var host = world.Host;
            var exchange = StoreThreeScreenTests.Exchange(world);
            host.RunSeconds(0.6f);
            Shot(host, "exchange-store-3.png");
            exchange.tabBar!.curTabbar!.Value = exchange.tabBar.cells[1];
            host.RunSeconds(0.6f);
            Shot(host, "exchange-store-4.png");
            // Here tabs go by position, so a change in which stores are on offer, or in their
            // order, changes what the pictures show.
            exchange.tabBar.curTabbar.Value = exchange.tabBar.cells[2];
            host.RunSeconds(0.8f);
            Shot(host, "skin-store.png");
            // The skin table of StoreThreeWorld has one row with skinId 2, which is what lets
            // Single hold.
            StoreThreeScreenTests.SkinCells(world).Single(c => c.setting?.skinId == "2").OnClickBanner();
            host.RunSeconds(0.8f);
            Shot(host, "skin-purchase-ur.png");
            host.Find<SkinPurchasePopup>().OnClickPurchase();
            host.RunSeconds(0.8f);
            Shot(host, "skin-confirm-ur.png");
        }
        // The path is passed as the assertion's message, so a failure names the picture.
        foreach (var shot in shots) Assert.True(new FileInfo(shot).Length > 10_000, shot);
    }
}

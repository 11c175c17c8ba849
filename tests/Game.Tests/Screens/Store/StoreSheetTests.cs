/*
 * Walks one game world with 100 gems through the package page, its cells and two popups, and takes
 * a picture at six points. The steps share that world, so each picture depends on the pages
 * switched and popups closed before it. The pictures are checked by file size, not by content;
 * what they show is for a person to judge.
 */
using Game.Core;
using Game.Core.Installers;
using Game.Data.Progression;
using Game.Screens.Store;
using Game.Screens.Store.Packages;
using Game.Tests.TestHost;
using Game.Tests.Ui.Theme;

namespace Game.Tests.Screens.Store;

/// <summary>Pictures of the store page, its package cells in each state and the two purchase popups; SHEET_DIR keeps them.</summary>
[Collection(GameWindowCollection.Name)]
public sealed class StoreSheetTests(GameWindowFixture window)
{
    [GameWindowFact]
    public void The_store_page_its_cells_and_popups_draw()
    {
        var dir = SheetFolder.For("store-screens");
        var shots = new List<string>();
        void Shot(ScreenHost host, string name) => shots.Add(host.Screenshot(Path.Combine(dir, name)));

        using (var world = new StoreWorld { Gems = 100 })
        {
            // The world draws through the fixture's renderer, which the screenshots need.
            var host = world.Start(renderer: new PortraitWindow(window.Renderer));
            world.Records(StoreWorld.Record(103, 0, 0, 1), StoreWorld.Record(104, 0, 3, 3, total: 3),
                StoreWorld.Record(201, 1, 0, 1, (GameTime.Instance.ServerUnixForCountDown + 90061) * 1000));
            var store = world.Open((int)StoreSubPage.TriggerPackage);
            host.RunSeconds(1f);
            Shot(host, "store-package-list.png");

            var package = store._curPageObj!.GetComponent<PackageStore>()!;
            package.SwitchPage((int)PackageStoreSubPageIndex.Newbie);
            host.RunSeconds(1.2f);
            var energyRow = host.Settings<Game.Settings.EnergyPurchaseSettingManager>().GetSetting("Profile")!;
            package.packageStoreSubPage!.Setup(Game.Settings.PackageType.Normal);
            host.RunFrames(2);
            var cells = host.Loop.Root.DescendantsAndSelf().Select(n => n.GetComponent<PackageCell>()).OfType<PackageCell>().Where(c => c.Node.ActiveInHierarchy).ToList();
            // The last active cell is refilled with the energy row, so one picture holds both
            // kinds. Switching the page afterwards brings the package cells back.
            cells[^1].SetupEnergy(energyRow);
            host.RunSeconds(0.5f);
            Shot(host, "store-cells-with-energy.png");
            package.SwitchPage((int)PackageStoreSubPageIndex.Newbie);
            host.RunSeconds(1.2f);
            Shot(host, "store-newbie-timer.png");

            var confirm = host.ShowPopup<PackageConfirmPopup>(InjectedObjectID.PackageConfirmPopup);
            confirm.Setup(host.Settings<Game.Settings.MallPackageSettingManager>().GetSetting("104")!, () => { });
            host.RunSeconds(0.5f);
            Shot(host, "store-confirm-popup.png");
            confirm.OnClose();
            host.RunSeconds(0.5f);

            var picker = host.ShowPopup<PackageSelectionConfirmPopup>(InjectedObjectID.PackageSelectionConfirmPopup);
            picker.Setup(new ItemData(AssetType.ITEM, "1004001", 1), new Game.Core.Records.CostData("GEM", "0", 30), 3, _ => { });
            host.RunSeconds(0.5f);
            Shot(host, "store-picker-affordable.png");
            // The maximum goes up from 3 before 5 is entered. Five at 30 gems cost 150, more than
            // the 100 held, while three would cost 90.
            picker.inputField!.maximum = 5;
            picker.inputField.inputValue.Value = 5;
            host.RunFrames(3);
            Shot(host, "store-picker-red.png");
        }
        // Checked after the last picture, so one that is too small doesn't keep the others from
        // being written.
        foreach (var shot in shots) Assert.True(new FileInfo(shot).Length > 10_000, shot);
    }
}

/*
 * Walks through the hero screens in a real window and saves a picture at each stop, for a person
 * to look at. One long test visits support, poses, horoscope, gallery and talisman in a single
 * world, then uses two fresh worlds for the monster god's poses and the home character chooser.
 * Every stop has the same rhythm: open or click, run some seconds so that the screen settles, then
 * shoot. Pages and popups are closed again between stops, because the next screen opens on the
 * same host. The only assertion comes at the end, on the saved files.
 */
using Engine.Rendering;
using Game.Core.Installers;
using Game.Screens.Heroes;
using Game.Screens.Heroes.Gallery;
using Game.Screens.Heroes.Horoscope;
using Game.Screens.Heroes.Talisman;
using Game.Tests.TestHost;
using Game.Tests.Ui.Theme;
using Game.Ui;

namespace Game.Tests.Screens.Heroes;

/// <summary>
/// Pictures of the hero screens drawn in the shared real window as a phone sees them, on the demo data's tables,
/// texts and player. SHEET_DIR keeps them for a look.
/// </summary>
[Collection(GameWindowCollection.Name)]
public sealed class HeroesSheetTests(GameWindowFixture window)
{
    static string Dir() => SheetFolder.For("heroes-screens");

    /// <summary>
    /// Builds a new portrait wrapper at each read, so the three worlds each get their own over the
    /// one window renderer of the fixture.
    /// </summary>
    IRenderer Phone => new PortraitWindow(window.Renderer);

    /// <summary>
    /// Returns the path of the saved picture, which the test collects for its final check.
    /// </summary>
    static string Shot(ScreenHost host, string dir, string name) => host.Screenshot(Path.Combine(dir, name));

    /// <summary>The demo monster god with two poses.</summary>
    public const string God = "2001";

    [GameWindowFact]
    public void The_support_pose_and_talisman_screens_draw()
    {
        var dir = Dir();
        // Filled across all three worlds and checked once at the end, so an empty picture does not
        // keep the later ones from being taken.
        var shots = new List<string>();
        using (var world = new HeroesWorld(Phone))
        {
            var host = world.Screen;
            var support = host.Push<SupportPage>(InjectedObjectID.SupportPage);
            support.Setup();
            // The run time comes before the shot on purpose: without it the picture could catch
            // the page halfway through opening.
            host.RunSeconds(1.2f);
            shots.Add(Shot(host, dir, "support-page.png"));

            var pose = host.Push<MonsterGodPosePage>(InjectedObjectID.MonsterGodPosePage);
            pose.Setup("1001", 1, "0");
            host.RunSeconds(1f);
            shots.Add(Shot(host, dir, "pose-hero.png"));
            // The three cells of this hero stand for different states: 0 is the pose the encounter
            // is played from, 1 is shot as locked and 2 as unlockable. Demo data that changes
            // these poses would leave the file names wrong without failing the test.
            pose.OnClickCell(pose.selectMenu!.cells[1]);
            host.RunSeconds(0.8f);
            shots.Add(Shot(host, dir, "pose-hero-locked.png"));
            pose.OnClickCell(pose.selectMenu!.cells[2]);
            host.RunSeconds(0.8f);
            shots.Add(Shot(host, dir, "pose-hero-unlockable.png"));
            // Back to the first cell, since the encounter is started from the selected pose and
            // the last one clicked was still to be unlocked.
            pose.OnClickCell(pose.selectMenu!.cells[0]);
            host.RunSeconds(0.8f);
            pose.OnClickEncounterBtn();
            host.RunSeconds(0.3f);
            shots.Add(Shot(host, dir, "pose-hero-encounter.png"));
            // The encounter is ended before going back, so the page is left in its ordinary state.
            pose.EndEncounter();
            host.UIManager.Onback();
            host.RunSeconds(0.6f);

            var horoscope = host.Push<HoroscopePage>(InjectedObjectID.HoroscopePage);
            horoscope.Setup();
            host.RunSeconds(0.8f);
            shots.Add(Shot(host, dir, "horoscope-level2.png"));
            horoscope.OnInfoClick();
            host.RunSeconds(0.8f);
            shots.Add(Shot(host, dir, "horoscope-info.png"));
            // The info popup is closed first and given time to go; only then does Onback leave the
            // page beneath it.
            host.UIManager.CloseAllPopup();
            host.RunSeconds(0.6f);
            host.UIManager.Onback();
            host.RunSeconds(0.6f);

            var gallery = host.Push<GalleryPage>(InjectedObjectID.GalleryPage);
            host.RunSeconds(0.6f);
            shots.Add(Shot(host, dir, "gallery-entry.png"));
            gallery.OnClickHeroGalleryButton();
            host.RunSeconds(1.2f);
            shots.Add(Shot(host, dir, "hero-gallery.png"));
            var heroGallery = host.Find<HeroGalleryPage>();
            // Each hero is picked for the state its gallery entry has in the demo player: one to
            // unlock, one to upgrade, one not owned. The popup is closed after each shot, so the
            // next click lands on the bare list.
            foreach (var (hero, name) in new[] { ("1002", "gallery-detail-unlock.png"), ("1001", "gallery-detail-upgrade.png"), ("1003", "gallery-detail-not-owned.png") })
            {
                // The predicate finds the cell by its hero id, and a cell with no setting yet is
                // passed over by the null check.
                host.Find<HeroGalleryPrefab>(c => c.heroSetting?.heroId == hero).OnClickButton();
                host.RunSeconds(0.8f);
                shots.Add(Shot(host, dir, name));
                host.UIManager.CloseAllPopup();
                host.RunSeconds(0.5f);
            }
            var detail = host.ShowPopup<HeroGalleryDetailPopup>(InjectedObjectID.HeroGalleryDetailPopup);
            // A hero at its gallery's top level, as the page opens it: the top row alone.
            var galleries = host.Get<Game.Data.Progression.HeroGalleryManager>();
            // Tries levels 1 to 99 and keeps the highest that has a row. Last throws when none
            // matches, so hero 1001 needs at least one gallery level in the tables.
            var top = Enumerable.Range(1, 99).Last(level => galleries.GetHeroGallerySetting("1001", level) != null);
            detail.Setup("1001", [galleries.GetHeroGallerySetting("1001", top)!], false, null);
            host.RunSeconds(0.6f);
            shots.Add(Shot(host, dir, "gallery-detail-max.png"));
            // An upgrade the hero's stars have not reached: its button greyed under the red hint.
            detail.Setup("1001", galleries.GetHeroGalleryUpgradeSettings(host.Get<Game.Settings.HeroSettingManager>().GetSetting("1001")!.rarity, 3), false, null);
            host.RunSeconds(0.6f);
            shots.Add(Shot(host, dir, "gallery-detail-not-reached.png"));
            host.UIManager.CloseAllPopup();
            host.RunSeconds(0.5f);
            // Two steps back, because the hero gallery was opened from the gallery's entry page:
            // the first returns there, the second leaves it.
            host.UIManager.Onback();
            host.RunSeconds(0.6f);
            host.UIManager.Onback();
            host.RunSeconds(0.6f);

            var talisman = host.Push<TalismanMainPage>(InjectedObjectID.TalismanMainPage);
            talisman.Setup(TalismanSubPage.Info);
            host.RunSeconds(1f);
            shots.Add(Shot(host, dir, "talisman-info.png"));
            // Tabs are switched through the values the page listens to, not by a click: first the
            // tab bar's current cell, then the menu's selecting subject below.
            talisman.tabBar!.curTabbar!.Value = talisman.tabBar.cells[1];
            host.RunSeconds(1.2f);
            shots.Add(Shot(host, dir, "talisman-enhancement.png"));
            talisman.talismanTabMenu!.selectingCell.OnNext(talisman.talismanTabCells[2]);
            host.RunSeconds(1f);
            shots.Add(Shot(host, dir, "talisman-inherite.png"));

            // Its popups, each over the page.
            var popups = new (string id, string name, Action<Engine.Core.Node>? setup)[]
            {
                (InjectedObjectID.TalismanInheritPopup, "talisman-popup-inherit.png", n => n.GetComponent<TalismanInheritPopup>()!
                    .Setup(new UserTalisman("1", 2, true, true), new UserTalisman("0", 1, true, true), new R3.Subject<UserTalisman>())),
                (InjectedObjectID.TalismanRefinePopup, "talisman-popup-refine.png", null),
                (InjectedObjectID.TalismanIdentifyPopup, "talisman-popup-identify.png", null),
                (InjectedObjectID.TalismanDecomposeAllPopup, "talisman-popup-decompose-all.png", null),
                (InjectedObjectID.TalismanDecomposeConfirmPopup, "talisman-popup-decompose-confirm.png", null),
                (InjectedObjectID.TalismanDetailPopup, "talisman-popup-detail.png", null),
                (InjectedObjectID.TalismanOverallPopup, "talisman-popup-overall.png", null),
            };
            // All are shown through their common base type, so one loop serves them. Only the
            // inherit popup is handed data, two talismans and a subject for the outcome; the rest
            // are drawn just as they open.
            foreach (var (id, name, setup) in popups)
            {
                var popup = host.ShowPopup<PopupContainerBase>(id);
                setup?.Invoke(popup.Node);
                host.RunSeconds(0.8f);
                shots.Add(Shot(host, dir, name));
                host.UIManager.CloseAllPopup();
                host.RunSeconds(0.5f);
            }
        }
        // A fresh world, so the pages and poses visited above cannot show in this picture.
        using (var world = new HeroesWorld(Phone))
        {
            var host = world.Screen;
            var god = host.Push<MonsterGodPosePage>(InjectedObjectID.MonsterGodPosePage);
            god.Setup(God, 1, "0");
            host.RunSeconds(1f);
            god.OnClickCell(god.selectMenu!.cells[1]);
            host.RunSeconds(0.6f);
            shots.Add(Shot(host, dir, "pose-monster-god.png"));
        }
        using (var world = new HeroesWorld(Phone))
        {
            // The home character chooser: the pose page over the home character on the shared canvas.
            var host = world.Screen;
            var canvas = CharacterCanvasControl.FindOrCreate(host.Loop);
            // Set before the chooser is pushed, so the loader is in place when the chooser first
            // asks for a character to draw behind it.
            canvas.loadHeroBackground = Game.Screens.Home.HomeCharacterStandIn.Loader(canvas.Node, null, world.Get<Game.Settings.HeroSettingManager>());
            var chooser = host.Push<Game.Screens.Home.Character.MainPageHeroSelectionPage>(InjectedObjectID.MainPageHeroSelectionPage);
            chooser.Setup("1001", null, _ => { });
            host.RunSeconds(1f);
            shots.Add(Shot(host, dir, "home-chooser.png"));
            chooser.OnClickChangeButton();
            host.RunSeconds(1f);
            shots.Add(Shot(host, dir, "home-chooser-popup.png"));
        }
        // Checks that each picture was written, not what it shows. A missing file throws on
        // Length, and an empty one fails with its path as the message.
        foreach (var shot in shots) Assert.True(new FileInfo(shot).Length > 0, shot);
    }
}

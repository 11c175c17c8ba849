/*
 * Draws the formation screens and widgets in the real window shared by the test collection and
 * saves pictures of them. The first test walks through pages, tabs, popups and widgets, with a new
 * host for each group, and takes a screenshot at each stop; it asserts little more than text
 * spacing and that the pictures exist. The second compares pixels: the page shown from kept
 * pictures against the page drawn directly, then the backdrop's picture against its shapes. The
 * art pictures are looked up by renderer, not by host, so a switch changed there has to be put
 * back.
 */
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Nodes;
using Engine.Core;
using Engine.Ui;
using Game.Core.Installers;
using Game.Data.Progression;
using Game.Net.Records;
using Game.Screens.Formation;
using Game.Screens.Formation.Widgets;
using Game.Screens.Heroes;
using Game.Tests.Core;
using Game.Tests.Ui.Theme;
using Game.Ui;
using Game.Tests.TestHost;

namespace Game.Tests.Screens.Formation;

/// <summary>
/// The formation screens drawn in the shared real window, seen as a phone, with the demo player's data and no art
/// downloaded: the edit and detail views, the hero tab page, the level-up views and tabs, the bubbles, the sweep
/// popups and the gear and soul widgets. SHEET_DIR keeps the pictures for a look.
/// </summary>
[Collection(GameWindowCollection.Name)]
public sealed class FormationSheetTests(GameWindowFixture window)
{
    static string Dir() => SheetFolder.For("formation-sheet");

    /// <summary>
    /// Found relative to the demo config folder and read from disk at each access, so each test
    /// reads it once, into its localization scope.
    /// </summary>
    static string Texts => File.ReadAllText(Path.Combine(Game.Tests.Settings.DemoSettingsTests.DemoConfigData, "..", "Native", "Assets", "Localization.csv"));

    // A sixth hero on team 0 (the detail view needs six) and a player past the gear gate.
    FormationHost Host() => new(new PortraitWindow(window.Renderer), profile: p => { p["chapter"] = 6; p["level"] = 20; },
        formations: teams => teams[0]!["formationPosition"]![5]!["heroId"] = "1102");

    [GameWindowFact]
    public void The_formation_screens_draw_in_the_theme()
    {
        var dir = Dir();
        var shots = new List<string>();
        string Shot(FormationHost host, string name, int frames = 40)
        {
            // The frames run before the picture is taken, so that the last click or setup has
            // reached the screen. A stop that needs longer passes its own count, such as 60 for
            // the tutorial drag.
            host.Host.RunFrames(frames);
            var path = host.Host.Screenshot(Path.Combine(dir, name + ".png"));
            shots.Add(path);
            return path;
        }
        // Opened before the first page is pushed and held until the test ends, so all the hosts
        // below draw with the same texts.
        using var texts = new LocalizationScope(Texts);

        using (var host = Host())
        {
            var page = host.Host.Push<FormationMainPage>(InjectedObjectID.FormationMainPage);
            page.Setup(false);
            Shot(host, "01-edit");
            Game.Tests.Screens.Heroes.HeroScreens.NoCrowdedText(page.Node);
            page.OnClickFormationArrayPopupButton();
            Shot(host, "02-edit-team-names", 10);
            page.OnClickFormationArrayPopupButton();
            page.OnClickDetailPage();
            Shot(host, "03-detail-level");
            // Tabs are switched by writing the bar's current cell, not by a click. The detail view
            // is reached through the page, so OnClickDetailPage has to come first.
            page.formationDetail!.tabBar!.curTabbar!.Value = page.formationDetail.tabBar.cells[1];
            Shot(host, "04-detail-equipment");
            page.formationDetail.tabBar.curTabbar.Value = page.formationDetail.tabBar.cells[2];
            Shot(host, "05-detail-souls");
        }

        // The drag lesson of the newbie tutorial: the copy over the list, the pointers on the empty back-right cell.
        using (var host = new FormationHost(new PortraitWindow(window.Renderer)))
        {
            // This host gets none of the changes made in Host(), so no sixth hero is put on team 0
            // and the back-right cell is free for the pointers. The step is set before the page is
            // pushed, so the page finds the lesson already under way.
            host.Get<Game.Data.Tutorial.NewbieTutorialManager>().currentStep = Game.Data.Tutorial.TutorNewbieStep.Msg_Team_Edit_Force_Drag_Hero_To_Cell;
            var page = host.Host.Push<FormationMainPage>(InjectedObjectID.FormationMainPage);
            page.Setup(false);
            Shot(host, "01b-tutorial-drag", 60);
        }

        using (var host = Host())
        {
            var tab = host.Host.Push<HeroTabBarPage>(InjectedObjectID.HeroTabBarPage);
            tab.Setup(HeroTabBarPage.TabBarPage.HeroPage, FormationPositionType.FRONT_LEFT);
            Shot(host, "06-hero-tab-level-up-info");
            tab.leftBar!.curTabbar!.Value = tab.leftBar.cells[1];
            Shot(host, "07-hero-tab-equipment-strip");
            // The level-up page is fetched only after its tab is chosen again and a few frames
            // have run, so it is the page on show when its button is pressed.
            tab.leftBar.curTabbar.Value = tab.leftBar.cells[0];
            host.Host.RunFrames(5);
            var levelUp = tab.LevelUpPage!;
            levelUp.OnClickLevelUpPage();
            foreach (var (index, name) in new[] { (0, "08-level"), (1, "09-talent"), (2, "10-star-up") })
            {
                // The cell is found by its own index and not by its place in the list, so the
                // right tab is picked even if the cells are ordered differently.
                levelUp.levelPages.leftBar!.curTabbar!.Value = levelUp.levelPages.leftBar.cells.First(c => c.index == index);
                Shot(host, name);
            }
            // The position is changed before the tab: the awakening and rarity tabs are each shown
            // for a hero at five stars, and the cells are searched after Setup has run for that
            // hero.
            levelUp.Setup(host.Formations.allFormation["NORMAL-0"].GetFormationPosition(FormationPositionType.BACK_RIGHT)); // 1102, SSR at five stars
            levelUp.levelPages.leftBar!.curTabbar!.Value = levelUp.levelPages.leftBar.cells.First(c => c.index == FormationLevelUpPage.AwakeningTab);
            Shot(host, "11-awakening");
            levelUp.Setup(host.Formations.allFormation["NORMAL-1"].GetFormationPosition(FormationPositionType.FRONT_RIGHT)); // 1201, SR at five stars
            levelUp.levelPages.leftBar.curTabbar.Value = levelUp.levelPages.leftBar.cells.First(c => c.index == FormationLevelUpPage.RarityTab);
            Shot(host, "12-rarity");

            levelUp.OnFormationUpGradeSuccessBubble();
            Shot(host, "13-upgrade-bubble");
            // Each bubble is closed before the next is shown; otherwise the earlier one would
            // still be up in the following picture.
            host.Host.UIManager.CloseAllPopup();
            levelUp.OnFormationUpGradeTalentActiveBubble();
            Shot(host, "14-talent-active-bubble");
            host.Host.UIManager.CloseAllPopup();
            var before = host.Heroes.GetUserHero("1302")!;
            // A round trip through JSON gives a separate hero, so setting the star and grade on it
            // leaves the before side, and the host's own record, unchanged.
            var after = JsonSerializer.Deserialize<UserHero>(JsonSerializer.Serialize(before))!;
            after.star = 5;
            after.grade = 0;
            host.Get<TotlePowerManager>().GetPower();
            host.Host.ShowPopup<HeroRarePromoteSuccessBubble>(InjectedObjectID.HeroRarePromoteSuccessBubble).Setup(before, after);
            Shot(host, "15-promotion-bubble", 60);
            host.Host.UIManager.CloseAllPopup();
        }

        using (var host = Host())
        {
            var sweep = host.Host.ShowPopup<BlitzPopup>(InjectedObjectID.FormationBlitzPopup);
            sweep.Setup(new ItemData(AssetType.ITEM, "1005001", 19));
            Shot(host, "16-sweep");
            // The sweep popup is not closed first, so the result is shown while it is still open;
            // both go with the CloseAllPopup that follows.
            var result = host.Host.ShowPopup<BlitzResultPopup>(InjectedObjectID.FormationBlitzResultPopup);
            result.Setup(host.Get<Game.Settings.BlitzManager>().FindSettingByItemId("1005001")![0], 4, "1005001", 19, null, 12);
            Shot(host, "17-sweep-result", 40);
            host.Host.UIManager.CloseAllPopup();
            host.Host.ShowPopup<BlitzRestoreStaminalPopup>(InjectedObjectID.BlitzRestoreStaminalPopup).Setup();
            Shot(host, "18-restore-stamina");
        }

        using (var host = Host())
        {
            var canvas = UI.Canvas("WidgetSheet", sortingOrder: 500);
            host.Host.Loop.Add(canvas);
            UI.Image("Ground", Game.Ui.Theme.UiTheme.Colors.NightDeep).Stretch().Under(canvas);
            var ctx = new TemplateContext(host.Host.Services);
            var row = 0;
            // Puts the node's centre on a grid measured from the canvas's top left corner, 135
            // apart across and 150 down. It reads the outer row at the moment of the call: column
            // 2 in row 1 lands at (360, -250). Whoever adds a group must raise row first, or it
            // covers the one before.
            void Place(Node node, int column, float scale = 1)
            {
                node.AnchorMin = node.AnchorMax = new Vector2(0, 1);
                node.Pivot = new Vector2(0.5f, 0.5f);
                node.AnchoredPosition = new Vector2(90 + column * 135, -100 - row * 150);
                node.LocalScale = new Vector2(scale, scale);
                node.SetParent(canvas);
            }
            // One loop spreads the looks: the type wraps after four, so r = 5 has the type of r =
            // 1, while the rarity runs from 1 to 7 and the upgrade rank from 4 to 28.
            for (var r = 1; r <= 7; r++)
            {
                var gear = GearIcon.Build(ctx);
                Place(gear, r - 1);
                gear.GetComponent<GearIcon>()!.Setup(new UserGear { gearType = (GearType)((r - 1) % 4), rarityRank = r, levelRank = r * 3, valueRank = r - 1, upgradeRank = r * 4 }, null, 1, 1, false, true);
            }
            row++;
            for (var r = 1; r <= 7; r++)
            {
                var soul = SoulSlotController.Build(ctx);
                Place(soul, r - 1);
                // The socket runs from 1 to 4 and starts again at r = 5. Only the third soul is
                // locked, so the lock can be compared with its neighbours.
                soul.GetComponent<SoulSlotController>()!.Setup(new UserSoul { userSoulId = "s" + r, soulPosition = (SoulPositionType)((r - 1) % 4 + 1), typeId = "0" + r, rank = r, level = r * 2, isLocked = r == 3 },
                    true, true, true, true, false);
            }
            row++;
            for (var n = 1; n <= 4; n++)
            {
                var empty = SoulSlotController.Build(ctx);
                Place(empty, n - 1);
                empty.GetComponent<SoulSlotController>()!.SetEquipEmpty(n);
            }
            row++;
            for (var r = 1; r <= 6; r++)
            {
                var icon = SoulIconController.Build(ctx);
                Place(icon, r - 1);
                icon.GetComponent<SoulIconController>()!.Setup(new UserSoul { userSoulId = "i" + r, soulPosition = SoulPositionType.p1, typeId = "0" + (r + 2), rank = r, level = 1 }, false, false, 1, 1, true);
            }
            row++;
            var steps = HeroStarUpCell.Build(ctx);
            Place(steps, 0);
            steps.GetComponent<HeroStarUpCell>()!.ChangeActive(true);
            var marked = HeroStarUpCell.Build(ctx);
            Place(marked, 1);
            marked.GetComponent<HeroStarUpCell>()!.statusGO!.SetActive(true);
            marked.GetComponent<HeroStarUpCell>()!.tmp!.Value = "攻擊+12";
            row++;
            var bar = StateBar.Build(ctx);
            Place(bar, 2);
            bar.GetComponent<StateBar>()!.Setup("攻擊", "845", "", "905");
            // Built before row is raised but placed after it, and only the placing reads row, so
            // the attributes land one row below the bar.
            var attributes = FormationGearInfoAttributes.Build(ctx);
            row++;
            Place(attributes, 2);
            attributes.GetComponent<FormationGearInfoAttributes>()!.SetWithStatModifyArray(
                [new Game.Core.Records.StatModify { statType = StatType.ATK, value = 40, multiplier = 2 }, new Game.Core.Records.StatModify { statType = StatType.HP, value = 300, multiplier = 0 }], 5);
            Shot(host, "19-gear-and-soul-widgets", 10);
        }
        // Only the files are checked here; how the screens look is left to whoever opens the
        // pictures.
        foreach (var shot in shots) Assert.True(File.Exists(shot), shot);
    }

    /// <summary>
    /// The formation page in the wide window, where still parts are shown from kept pictures: after a team switch, a
    /// cell set up anew in place, a faction tab and a scroll, it looks as it does drawn directly.
    /// </summary>
    [GameWindowFact]
    public void The_formation_page_from_its_kept_pictures_looks_as_drawn_directly()
    {
        var dir = Dir();
        using var texts = new LocalizationScope(Texts);
        // Takes the window's renderer itself, without the PortraitWindow wrapper, which gives the
        // wide layout this test is about.
        using var host = new FormationHost(window.Renderer);
        var page = host.Host.Push<FormationMainPage>(InjectedObjectID.FormationMainPage);
        page.Setup(false);
        host.Host.RunFrames(40);
        page.OnChangeTeamId("1");
        host.Host.RunFrames(5);
        var bases = page.petCellDragDrop!.commonDragDropBases;
        var cell = bases[0].cell.Value!.Node.GetComponent<FormationMainPagePetCell>()!;
        // The first cell is given the second cell's data while its node stays in place. A picture
        // kept from before would still show the old pet, so this checks that changed content is
        // drawn again.
        cell.UpdateData(bases[1].cell.Value!.Node.GetComponent<FormationMainPagePetCell>()!.curData!);
        host.Host.Click(page.bottomPetTabList!.cells.First(c => c.index == (int)Campsite.OCEAN).Node);
        host.Host.RunFrames(5);
        page.backpackScrollView!.scrollView.HorizontalNormalizedPosition = 0.5f;
        // Until the team's power bar has gone.
        host.Host.RunSeconds(3);

        var kept = new Engine.Tests.Rendering.PngPixels(host.Host.Screenshot(Path.Combine(dir, "kept-pictures.png")));
        // At least one container must have been shown again from its picture. Without that, both
        // screenshots would come from direct drawing and their match would prove nothing.
        Assert.Contains(host.Host.Loop.Root.GetComponentsInChildren<BufferedContainer>(), c => c.Reuses > 0);
        // Only the way of drawing changes. The test runs no frames between the two screenshots, so
        // the page is in the same state and a difference points to the kept pictures.
        host.Host.Ui.KeepSubtreePictures = false;
        var direct = new Engine.Tests.Rendering.PngPixels(host.Host.Screenshot(Path.Combine(dir, "drawn-directly.png")));
        // The same pixels but for rounding where see-through layers meet in a picture (a step or three).
        var differing = 0;
        // Each pixel is compared, with 3 as the tolerance given to Near. The count is kept instead
        // of stopping at the first miss, so that the failure message tells a stray pixel from a
        // whole area.
        for (var y = 0; y < direct.Height; y++)
            for (var x = 0; x < direct.Width; x++)
                if (!Engine.Tests.Rendering.PngPixels.Near(kept[x, y], direct[x, y], 3)) differing++;
        Assert.True(differing == 0, $"{differing} pixels differ between the kept pictures and the page drawn directly");

        // The backdrop alone, shown from its own picture, as its shapes drawn one by one.
        host.Host.Ui.KeepSubtreePictures = true;
        var root = page.Node;
        // Leaves the backdrop as the page's only active child, so the next comparison covers
        // nothing else. The loop walks a copy of the list, so switching a child cannot disturb it.
        foreach (var child in root.Children.ToList()) child.SetActive(child.Name == "Backdrop");
        var art = Game.Ui.Theme.ArtPictures.For(window.Renderer);
        // Earlier drawing may already have stored a backdrop picture. Clearing the store forces a
        // new one, and the count is read after that, so a rise can only come from the screenshot
        // below.
        art.Clear();
        var made = art.Made;
        var pictured = new Engine.Tests.Rendering.PngPixels(host.Host.Screenshot(Path.Combine(dir, "backdrop-picture.png")));
        Assert.True(art.Made > made, "the backdrop was not kept as a picture");
        // With the store off, the same backdrop is drawn shape by shape. The renderer is shared
        // with the other tests in the collection, so the finally block turns the store on again
        // even when an assertion fails.
        art.Enabled = false;
        try
        {
            var shapes = new Engine.Tests.Rendering.PngPixels(host.Host.Screenshot(Path.Combine(dir, "backdrop-shapes.png")));
            // The counter is used a second time and has to start from zero for this comparison.
            differing = 0;
            for (var y = 0; y < shapes.Height; y++)
                for (var x = 0; x < shapes.Width; x++)
                    if (!Engine.Tests.Rendering.PngPixels.Near(pictured[x, y], shapes[x, y], 3)) differing++;
            Assert.True(differing == 0, $"{differing} pixels differ between the backdrop's picture and its shapes");
        }
        finally { art.Enabled = true; }
    }
}

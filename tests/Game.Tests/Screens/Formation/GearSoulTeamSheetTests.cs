/*
 * Draws the team editors, gear screens and soul screens in a real window and writes a PNG of each
 * state. The window comes from a shared collection fixture, and FormationHost instances built on a
 * portrait view of it are disposed as each block or test ends. A test pushes a page or popup,
 * calls its setup methods, lets frames run and then captures. The sheet tests assert only that the
 * files exist, so their look is judged by eye, while the kept-pictures test compares two captures
 * pixel by pixel. The localization scope is opened before the first host and so outlives the last
 * one.
 */
using Engine.Core;
using Game.Core.Installers;
using Game.Data.Progression;
using Game.Net.Records;
using Game.Screens.Formation;
using Game.Screens.Formation.TeamEdit;
using Game.Settings;
using Game.Tests.Core;
using Game.Tests.Ui.Theme;
using Game.Tests.TestHost;

namespace Game.Tests.Screens.Formation;

/// <summary>
/// The gear screens, the soul screens and the team editors drawn in the shared real window, seen as a phone, with the
/// demo player's data and no art downloaded. SHEET_DIR keeps the pictures for a look.
/// </summary>
[Collection(GameWindowCollection.Name)]
public sealed partial class GearSoulTeamSheetTests(GameWindowFixture window)
{
    /// <summary>
    /// The tests here write into one folder, so picture names must differ between them: the t, g
    /// and s prefixes and the battle-core names keep them apart.
    /// </summary>
    static string Dir() => SheetFolder.For("gear-soul-team-sheet");

    /// <summary>
    /// Read from disk at each access, by a path relative to the demo configuration data. A missing
    /// CSV throws before any page is pushed.
    /// </summary>
    static string Texts => File.ReadAllText(Path.Combine(Game.Tests.Settings.DemoSettingsTests.DemoConfigData, "..", "Native", "Assets", "Localization.csv"));

    /// <summary>
    /// Each call makes a new host that the caller must dispose; only the window's renderer is
    /// shared between them. The profile is raised to chapter 6 and level 20 as the host is built,
    /// before any screen is pushed.
    /// </summary>
    FormationHost Host() => new(new PortraitWindow(window.Renderer), profile: p => { p["chapter"] = 6; p["level"] = 20; });

    /// <summary>
    /// Gathers the paths of one test's pictures, so that the test can check them together at its
    /// end.
    /// </summary>
    sealed class Sheet(string dir)
    {
        public readonly List<string> Shots = new();

        /// <summary>
        /// Frames run before the capture, so a page just pushed has been laid out and its opening
        /// has moved on. Pages mostly use the default 40, and popups or changes within an open page
        /// mostly pass 20.
        /// </summary>
        public void Shot(FormationHost host, string name, int frames = 40)
        {
            host.Host.RunFrames(frames);
            Shots.Add(host.Host.Screenshot(Path.Combine(dir, name + ".png")));
        }
    }

    /// <summary>
    /// An enemy's position is its index in the arguments, counted from 0: Enemies("1001", "1002")
    /// puts 1001 at 0 and 1002 at 1.
    /// </summary>
    static EnemySetting[] Enemies(params string[] heroes) => heroes.Select((h, i) => new EnemySetting { heroId = h, position = i }).ToArray();

    /// <summary>
    /// Each editor gets its own host, disposed before the next one opens, so no page or open list
    /// is carried from one picture into another.
    /// </summary>
    [GameWindowFact]
    public void The_team_editors_draw_in_the_theme()
    {
        var sheet = new Sheet(Dir());
        using var texts = new LocalizationScope(Texts);
        using (var host = Host())
        {
            var page = host.Host.Push<FormationTeamEditPage>(InjectedObjectID.FormationTeamEditPage);
            page.Setup(true);
            sheet.Shot(host, "t1-formation-team-edit");
            page.OnClickPetListButton(true);
            sheet.Shot(host, "t2-formation-team-edit-list");
        }
        using (var host = Host())
        {
            var page = host.Host.Push<BattleCoreTeamEditPage>(InjectedObjectID.BattleCoreTeamEditPage);
            // Only this picture sets a battle condition, a hero limit with parameter 4 and a round
            // limit with parameter 10, and it does so before the teams are set up.
            page.SetBattleCondition(new BattleConditionSetting { teamCondition = BttleTeamCondition.HeroLimit, teamConParam = 4, winCondition = BattleWinCondition.PassWithinRound, winConParam = 10 });
            page.SetupSingleTeamBattle(Enemies("1001", "1002", "1101", "1203"), true);
            sheet.Shot(host, "t3-battle-core-one-round");
        }
        using (var host = Host())
        {
            var page = host.Host.Push<BattleCoreTeamEditPage>(InjectedObjectID.BattleCoreTeamEditPage);
            // One enemy team per round, of different sizes: two heroes in the first and one in the
            // second.
            page.SetupDualTeamBattle([Enemies("1001", "1002"), Enemies("2001")]);
            page.OnClickPetListButton(true);
            sheet.Shot(host, "t4-battle-core-two-rounds");
        }
        using (var host = Host())
        {
            var page = host.Host.Push<BattleCoreTeamEditPage>(InjectedObjectID.BattleCoreTeamEditPage);
            page.SetupThreeTeamBattle();
            // The three-team mode takes no enemies itself, unlike the single and dual setups, so
            // they follow in a call of their own, one team per round.
            page.SetupMultiEnemyTeam([Enemies("1001"), Enemies("1002"), Enemies("1101")]);
            page.OnClickRoundButton(2);
            sheet.Shot(host, "t5-battle-core-three-rounds");
        }
        using (var host = Host())
        {
            var page = host.Host.Push<OnceBattleTeamEditPage>(InjectedObjectID.OnceBattleTeamEditPage);
            page.SetupBattleData([3, 3, 3], [Enemies("1001", "1002"), Enemies("1101"), Enemies("2001")]);
            sheet.Shot(host, "t6-once-battle");
        }
        // Checked after the hosts are gone, with the path as the message, so a failure names the
        // picture that is missing.
        foreach (var shot in sheet.Shots) Assert.True(File.Exists(shot), shot);
    }

    /// <summary>
    /// The battle core editor with its enemies and the list open, frozen in time, in the real window: its kept
    /// pictures (the list's cells, the name plates under the figures) look as the editor drawn directly.
    /// </summary>
    [GameWindowFact]
    public void The_battle_core_editor_from_its_kept_pictures_looks_as_drawn_directly()
    {
        using var texts = new LocalizationScope(Texts);
        using var host = Host();
        var page = host.Host.Push<BattleCoreTeamEditPage>(InjectedObjectID.BattleCoreTeamEditPage);
        page.SetupSingleTeamBattle(Enemies("1001", "1002", "1101", "1203"), true);
        page.OnClickPetListButton(true);
        host.Host.RunFrames(40);
        // The list is moved off its starting position so that the comparison covers a scrolled
        // list, and the five frames after it let the move take effect while the clock still runs.
        page.backpackScrollView!.scrollView.HorizontalNormalizedPosition = 0.37f;
        host.Host.RunFrames(5);
        // The figures breathe: the clock stands still for both pictures.
        host.Host.Loop.Time.TimeScale = 0;
        var dir = Dir();
        // The kept version has to be captured first, as the switch below turns the keeping off for
        // this host.
        var kept = new Engine.Tests.Rendering.PngPixels(host.Host.Screenshot(Path.Combine(dir, "battle-core-kept-pictures.png")));
        var plates = host.Host.Loop.Root.GetComponentsInChildren<Engine.Ui.BufferedContainer>().Where(c => c.Node.Name == "NamePlate").ToList();
        // Guards against an empty comparison: if no name plate had been reused, both captures
        // could have been drawn directly and would match without proving anything.
        Assert.Contains(plates, c => c.Reuses > 0);
        // Host, scroll position and stopped clock stay as they were, so the way of drawing is the
        // only thing that changes between the two captures.
        host.Host.Ui.KeepSubtreePictures = false;
        var direct = new Engine.Tests.Rendering.PngPixels(host.Host.Screenshot(Path.Combine(dir, "battle-core-drawn-directly.png")));
        // All differing pixels are counted instead of stopping at the first, so the failure
        // message tells how large the difference is. Near is given a tolerance of 3, and beyond
        // that not one pixel may differ.
        var differing = 0;
        for (var y = 0; y < direct.Height; y++)
            for (var x = 0; x < direct.Width; x++)
                if (!Engine.Tests.Rendering.PngPixels.Near(kept[x, y], direct[x, y], 3)) differing++;
        Assert.True(differing == 0, $"{differing} pixels differ between the kept pictures and the editor drawn directly");
    }
}

public sealed partial class GearSoulTeamSheetTests
{
    /// <summary>
    /// One host serves the gear pictures and another the soul pictures. Within a host the pages
    /// stack up, so popups are closed between captures; one left open would show in the next
    /// picture.
    /// </summary>
    [GameWindowFact]
    public void The_gear_and_soul_screens_draw_in_the_theme()
    {
        var sheet = new Sheet(Dir());
        using var texts = new LocalizationScope(Texts);
        using (var host = Host())
        {
            var tab = host.Host.Push<HeroTabBarPage>(InjectedObjectID.HeroTabBarPage);
            tab.Setup(HeroTabBarPage.TabBarPage.EquipmentPage, FormationPositionType.FRONT_LEFT);
            sheet.Shot(host, "g1-gear-tab");
            // The pictures rest on the demo player having a hero at the front left with at least
            // one gear; without it the test stops here.
            var position = host.Formations.curUserFormation.Value.GetFormationPosition(FormationPositionType.FRONT_LEFT)!;
            var gear = position.positionGrade!.userGears![0];
            host.Host.ShowPopup<Game.Screens.Formation.Gear.FormationGearInfoBubble>(InjectedObjectID.FormationGearInfoBubble).Setup(position, gear, true);
            sheet.Shot(host, "g2-gear-info", 20);
            host.Host.UIManager.CloseAllPopup();
            host.Host.ShowPopup<Game.Screens.Formation.Gear.FormationGearMasterPopup>(InjectedObjectID.FormationGearMasterPopup).Setup(position);
            sheet.Shot(host, "g3-gear-master", 20);
            host.Host.UIManager.CloseAllPopup();
            host.Host.ShowPopup<Game.Screens.Formation.Gear.FormationGearOneClickEnhancedBubble>(InjectedObjectID.FormationGearOneClickEnhancedBubble).Setup(position.positionGrade.userGears);
            sheet.Shot(host, "g4-one-click", 20);
            host.Host.UIManager.CloseAllPopup();
            var up = host.Host.Push<Game.Screens.Formation.Gear.FormationGearUpgradePage>(InjectedObjectID.FormationGearUpgradePage);
            up.Setup(position, GearType.HELMET, Game.Data.Progression.GearPageTab.Rarity);
            sheet.Shot(host, "g5-upgrade-rarity");
            // The enum's value is used as the index of the tab cell, so the bar's cells must keep
            // the order of GearPageTab. Rarity is left out because the setup above already opened
            // and pictured it.
            foreach (var t in new[] { Game.Data.Progression.GearPageTab.Level, Game.Data.Progression.GearPageTab.Value, Game.Data.Progression.GearPageTab.Upgrade })
            {
                up.leftBar!.curTabbar!.Value = up.leftBar.cells[(int)t];
                sheet.Shot(host, "g6-upgrade-" + t, 20);
            }
            // Gems on their way from the costs to the gear, the bar lighting the next one.
            up.OnClickInscription();
            // Captured after 50 frames, in the middle of the animation; the 1.5 seconds that
            // follow give it time to end before the page is set up for other gear.
            sheet.Shot(host, "g6-upgrade-inscribing", 50);
            host.Host.RunSeconds(1.5f);
            host.Host.UIManager.CloseAllPopup();
            var center = host.Formations.curUserFormation.Value.GetFormationPosition(FormationPositionType.FRONT_CENTRE)!;
            // The page already open is set up again for another hero's gloves, so it must replace
            // what it showed for the helmet.
            up.Setup(center, GearType.GLOVES, Game.Data.Progression.GearPageTab.Rarity);
            sheet.Shot(host, "g7-forging-preview", 20);
            var helmet = position.positionGrade.userGears.First(g => g.gearType == GearType.HELMET);
            // A made-up result one rarity rank above the helmet and at the same level, so the
            // bubble can show a rise without the player's own gear being changed.
            var after = new UserGear { gearType = GearType.HELMET, rarityRank = helmet.rarityRank + 1, levelRank = helmet.levelRank };
            host.Host.ShowPopup<Game.Screens.Formation.Gear.FormationGearBuildSuccessBubble>(InjectedObjectID.FormationGearBuildSuccessBubble).SetupRarityRankup(helmet, after);
            sheet.Shot(host, "g8-success", 20);
            host.Host.UIManager.CloseAllPopup();
            host.Host.ShowPopup<Game.Screens.Formation.Gear.FormationGearValueUpInfoBubble>(InjectedObjectID.FormationGearValueUpInfoBubble).SetupValueTalent(helmet);
            sheet.Shot(host, "g9-value-talent", 20);
        }
        using (var host = Host())
        {
            var tab = host.Host.Push<HeroTabBarPage>(InjectedObjectID.HeroTabBarPage);
            tab.Setup(HeroTabBarPage.TabBarPage.BattleSoulPage, FormationPositionType.FRONT_CENTRE);
            sheet.Shot(host, "s1-soul-tab");
            var edit = host.Host.Push<Game.Screens.Formation.Soul.FormationSoulEditPage>(InjectedObjectID.FormationSoulEditPage);
            edit.Setup(FormationPositionType.FRONT_CENTRE);
            sheet.Shot(host, "s2-soul-equip");
            // The edit page that is already open moves to its level-up tab; no second page is
            // pushed.
            edit.DirectPage(Game.Screens.Formation.Soul.FormationSoulEditPage.SoulEditPage.LevelupSoul, false);
            sheet.Shot(host, "s3-soul-levelup");
            var souls = host.Get<UserSoulManager>();
            var soul = souls.userSoulList.First();
            var card = host.Host.ShowPopup<Game.Screens.Formation.Soul.FormationSoulInfoBubble>(InjectedObjectID.FormationSoulInfoBubble);
            card.Setup(soul, souls.GetUserSoulSlot(FormationPositionType.FRONT_CENTRE), host.Formations.curUserFormation.Value, FormationPositionType.FRONT_CENTRE);
            // The card gets its soul first and its button configuration second, the same order the
            // screen tests use.
            card.ButtonSetup(Game.Screens.Formation.Widgets.FormationSoulInfoBubbleButtons.HeroPage);
            sheet.Shot(host, "s4-soul-card", 20);
            host.Host.UIManager.CloseAllPopup();
            host.Host.ShowPopup<Game.Screens.Formation.Soul.FormationSoulFilterMaterialPopup>(InjectedObjectID.FormationSoulFilterMaterialPopup);
            sheet.Shot(host, "s5-soul-filter", 20);
            host.Host.UIManager.CloseAllPopup();
            // The level is raised by 3 on a new soul built from the first, so the bubble has a
            // before and an after while the player's soul keeps its level.
            host.Host.ShowPopup<Game.Screens.Formation.Soul.FormationSoulLevelupSuccessBubble>(InjectedObjectID.FormationSoulLevelupSuccessBubble).Setup(soul, new UserSoul(soul) { level = soul.level + 3 });
            sheet.Shot(host, "s6-soul-success", 20);
            host.Host.UIManager.CloseAllPopup();
            var merge = host.Host.Push<Game.Screens.Formation.Soul.FormationSoulMergePage>(InjectedObjectID.FormationSoulMergePage);
            sheet.Shot(host, "s7-soul-merge");
            var recycle = host.Host.Push<Game.Screens.Formation.Soul.FormationSoulRecyclePage>(InjectedObjectID.FormationSoulRecyclePage);
            // Souls are placed before the breakdown is pressed, since the confirmation pictured
            // next is about chosen souls.
            recycle.OnClickAutoAdd();
            sheet.Shot(host, "s8-soul-recycle");
            recycle.OnClickBreakdown();
            sheet.Shot(host, "s9-soul-recycle-confirm", 20);
        }
        foreach (var shot in sheet.Shots) Assert.True(File.Exists(shot), shot);
    }
}

/*
 * Walks the monster-god screens in one long run over a single HeroWorld and saves a picture at
 * each stage, from the main page through backpack, info tabs, team and resonance to evolving. The
 * stages build on each other: pages are opened from the page before or by template, and server
 * answers are fed in with Receive to bring up the success views. Local helpers take the picture,
 * wait for a page and clear popups between stages. At the end each saved file is checked for size,
 * and along the way some views are checked for crowded text.
 */
using System.Numerics;
using Engine.Core;
using Engine.Ui;
using Game.Core.Installers;
using Game.Data.Progression;
using Game.Net.Records;
using Game.Screens.Heroes.MonsterGods;
using Game.Settings;
using Game.Tests.TestHost;
using Game.Tests.Ui.Theme;
using Game.Ui;
using Game.Ui.Theme;

namespace Game.Tests.Screens.Heroes;

/// <summary>Pictures of the monster-god screens in the shared real window. SHEET_DIR keeps them for a look.</summary>
[Collection(GameWindowCollection.Name)]
public sealed class MonsterGodSheetTests(GameWindowFixture window)
{
    [GameWindowFact]
    public void The_monster_god_screens_draw()
    {
        var dir = HeroScreens.SheetDir();
        var shots = new List<string>();
        using var world = new HeroWorld(renderer: new PortraitWindow(window.Renderer));
        var host = world.Host;
        // Each path is kept in shots, so a picture taken through this helper is also covered by
        // the size check at the end.
        string Shot(string name)
        {
            var path = host.Screenshot(Path.Combine(dir, "monster-god-" + name + ".png"));
            shots.Add(path);
            return path;
        }
        // Waits for the page type and for the transition to finish; without the second condition a
        // picture could catch the page halfway in. The type's name is given as the reason if the
        // wait fails.
        void Page<T>(Func<bool>? ready = null) where T : PageContainer =>
            host.RunUntil(() => host.UIManager.CurrentPage is T && !host.UIManager.Transitions.Busy && (ready?.Invoke() ?? true), because: typeof(T).Name);
        void ClosePopups()
        {
            host.UIManager.CloseAllPopup();
            // The time lets the popups leave before the next step draws or opens anything.
            host.RunSeconds(0.4f);
        }

        var main = host.Push<MonsterGodMainPage>(InjectedObjectID.MonsterGodMainPage);
        host.RunSeconds(0.5f);
        Shot("main");

        // The icon states over the main page: shards, unreleased, locked, owned, occupied.
        var strip = Themed.Panel("IconStrip", PanelStyle.Dark).Anchor(AnchorPreset.Bottom).Pivot(0.5f, 0).Pos(0, 40).Size(700, 220).Under(main.Node).Node;
        var icons = UI.Row("Icons", spacing: 14, alignment: TextAnchor.MiddleCenter).Fill().Under(strip).Node;
        MonsterGodIconController Icon()
        {
            var node = host.Template(InjectedObjectID.MonsterGodIconController).Instantiate(host.Services, icons);
            // The row lays its children out by their layout element, so the icon's width has to be
            // given here.
            node.AddComponent<LayoutElement>().PreferredWidth = UiTheme.Metrics.IconSize;
            return node.GetComponent<MonsterGodIconController>()!;
        }
        Icon().Setup("2001", true, 0, 12, 1, 1, true);
        Icon().SetupUser("9999", 1, 1, true);
        Icon().SetupUser("2002", 1, 1, true);
        Icon().SetupUser("2003", 1, 1, true);
        // This icon shows the same god as the first one, but from the player's own record and
        // marked as occupied.
        var occupied = Icon();
        occupied.SetupUser("2001", 1, 1, true);
        occupied.SetOccupied(true);
        host.RunSeconds(0.3f);
        Shot("icons");
        // The strip hangs under the main page's node and has to go before the walk continues from
        // that page.
        strip.Destroy();

        main.OnClickOverviewButton();
        Page<MonsterGodBackpackPage>();
        host.RunSeconds(0.5f);
        Shot("backpack");

        ((MonsterGodBackpackPage)host.UIManager.CurrentPage!).OnClickMonsterGodCell("2003");
        Page<MonsterGodInfoMainPage>();
        var info = (MonsterGodInfoMainPage)host.UIManager.CurrentPage!;
        foreach (var sub in Enum.GetValues<MonsterGodInfoSubPage>())
        {
            // The tab is switched by setting the bar's value, with the enum value as index into
            // its cells, so the order of the cells must match the order of MonsterGodInfoSubPage.
            info.leftBar!.curTabbar!.Value = info.leftBar.cells[(int)sub];
            host.RunSeconds(0.4f);
            Shot("info-" + sub.ToString().ToLowerInvariant());
            HeroScreens.NoCrowdedText(info.Node);
        }
        // The loop ends on whichever tab is last in the enum; the cast of currPage below holds
        // only with the Info tab chosen.
        info.leftBar!.curTabbar!.Value = info.leftBar.cells[(int)MonsterGodInfoSubPage.Info];
        host.RunSeconds(0.2f);
        ((MonsterGodInfoSubPageInfo)info.currPage!).OnClickSkillInfoButton();
        host.RunSeconds(0.4f);
        Shot("skill-bubble");
        HeroScreens.NoCrowdedText(host.Find<MonsterGodSkillInfoBubble>().Node);
        ClosePopups();

        // The god not owned, then its first star.
        info.Setup("2002", MonsterGodInfoSubPage.Info);
        host.RunSeconds(0.4f);
        Shot("info-not-owned");
        // The rarity is taken from the player's present record, so the answer below changes the
        // star and the shards but not the rarity.
        var unlocked = world.Get<UserMonsterGodManager>().userMonsterGodDic["2002"];
        // Nothing was clicked to ask for this: the answer alone has to bring up the success view.
        world.Receive(UserMonsterGodManager.EnhancementEvent, new MonsterGodTalentUpData
        {
            userMonsterGod = new UserMonsterGod { monsterGodId = "2002", rarity = unlocked.rarity, star = 1, shards = 15 },
        });
        host.RunSeconds(0.6f);
        Shot("unlock-success");
        ClosePopups();
        host.RunSeconds(1.5f);
        Shot("info-unlocked");

        // Talents of 2001.
        info.Setup("2001", MonsterGodInfoSubPage.Enhancement);
        host.RunSeconds(0.4f);
        Shot("info-talents-2001");

        host.UIManager.ShowPage(host.Template(InjectedObjectID.MonsterGodFormationPage));
        Page<MonsterGodFormationPage>();
        var team = (MonsterGodFormationPage)host.UIManager.CurrentPage!;
        host.RunSeconds(0.4f);
        // An icon already in the team would not show a new god being placed, so the first free one
        // is dragged.
        var icon = team.backpackMonsterGodList.First(i => !i.iconController!.IsOccupied());
        var slot = team.backpackDragDrop!.commonDragDropBases.Single(b => b.index == 2).Node;
        // The button stays down, since the picture is of the drag itself. The pointer stops 30 by
        // 40 off the slot's centre, which leaves the slot visible beside the dragged icon.
        host.Driver.Drag(icon.Node.WorldBounds.Center, slot.WorldBounds.Center + new Vector2(30, 40), steps: 16, release: false);
        host.RunFrames(3);
        Shot("team-mid-drag");
        // Letting go ends the drag before another page is shown; a held pointer would carry over
        // into it.
        host.Driver.Release();
        host.RunSeconds(0.3f);

        host.UIManager.ShowPage(host.Template(InjectedObjectID.MonsterGodKizunaMainPage));
        Page<MonsterGodKizunaMainPage>();
        host.RunSeconds(0.4f);
        Shot("resonance");
        var kizuna = (MonsterGodKizunaMainPage)host.UIManager.CurrentPage!;
        kizuna.blocks[0].OnClickKizunaBlock();
        host.RunSeconds(0.4f);
        Shot("resonance-detail");
        // The answer names MR1 as activated, which stands in for pressing the button in the detail
        // view opened above.
        world.Receive(UserMonsterGodManager.ActivateResonanceEvent, new UserMonsterGodResonanceProfileData { userMonsterGodResonanceProfile = new() { activatedResonance = ["MR1"] } });
        host.RunSeconds(0.5f);
        Shot("resonance-success");
        ClosePopups();

        var evolveNode = host.UIManager.ShowPage(host.Template(InjectedObjectID.MonsterGodEvolvePage));
        var evolve = evolveNode.GetComponent<MonsterGodEvolvePage>()!;
        // Setup comes before the wait, so the page has its content by the time the transition is
        // over.
        evolve.Setup();
        Page<MonsterGodEvolvePage>();
        evolve.OnClickUpgradeButton();
        evolve.OnClickUpgradeButton();
        host.RunSeconds(0.4f);
        Shot("evolve");
        evolve.OnClickTalentButton();
        host.RunSeconds(0.4f);
        Shot("evolve-talent");
        ClosePopups();

        // Size is a rough test that something was drawn: a file of 10,000 bytes or less fails, and
        // the message is its path. What the pictures look like is left to the eye.
        foreach (var shot in shots) Assert.True(new FileInfo(shot).Length > 10_000, shot);
    }
}

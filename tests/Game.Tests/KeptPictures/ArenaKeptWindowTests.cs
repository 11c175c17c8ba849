/*
 * Walks one player from the home page through the arena to a running battle, once for each
 * art-picture capacity. KeptWalk drives the game: Page and Until wait for a state, Frames lets it
 * run on, and Tap presses a node once a press there would reach it. Same then compares a directly
 * drawn frame with a kept one, and Drawn checks nodes against the kept frame of the latest Same,
 * so it has to follow the Same for its screen. The steps depend on each other, since each starts
 * on the screen the one before it left.
 */
using Engine.Core;
using Game.Ui;
using Game.Core.Startup;
using Game.Screens.Formation.TeamEdit;
using Game.Screens.Pvp;
using Game.Screens.Pvp.LocalArena;
using Game.Tests.Ui.Theme;

namespace Game.Tests.Kept;

/// <summary>
/// The local arena in the window, as the guild president plays it from the home page: the hub, the arena page, a
/// challenge through the team editor (its teams switched, its god chosen), the VS cut-scene and the battle. Each frame
/// from the kept pictures is the one drawn directly, and the editor's controls and the cut-scene's name plates show.
/// </summary>
[Collection(GameWindowCollection.Name)]
public sealed class ArenaKeptWindowTests(GameWindowFixture window)
{
    [GameWindowTheory]
    [MemberData(nameof(KeptWalk.Capacities), MemberType = typeof(KeptWalk))]
    public void The_team_editor_the_cut_scene_and_the_battle_look_as_drawn_directly(int artCapacity)
    {
        using var walk = new KeptWalk(window, artCapacity);
        var home = walk.Home();

        walk.TapHome(home, "PvpButton");
        var hub = walk.Page<PvpEntryPage>("the arena hub");
        walk.Frames(30);
        walk.Same("the arena hub");
        walk.Tap(hub.Node.FindDeep("LocalArenaBanner")!, "the local arena banner");
        var page = walk.Page<LocalArenaPage>("the arena page and its list", p => p.challengerScrollview!.dataList.Count == 5);
        // The day's rank reward opens the rank-up popup.
        walk.Until(() => walk.Popup<LocalArenaRankupPopup>() != null, "the rank-up popup");
        walk.Frames(40);
        walk.Same("the rank-up popup");
        walk.Tap(walk.Popup<LocalArenaRankupPopup>()!.Node.FindDeep("ConfirmBtn")!, "the rank-up popup's button");
        walk.Until(() => walk.Popup<LocalArenaRankupPopup>() == null, "the rank-up popup closed");
        walk.Frames(30);
        walk.Same("the arena page");

        // Skips rows that are hidden or whose above-me button group is off, as the button pressed
        // next sits inside that group; First throws if no such row shows.
        var above = page.challengerScrollview!.objectList.Select(n => n.GetComponent<LocalArenaChallengerCell>())
            .First(c => c is { Node.ActiveInHierarchy: true } && c.aboveMeButtonGroup!.ActiveSelf)!;
        walk.Tap(above.aboveMeButtonGroup!.FindDeep("ChallengeButton")!, "the challenge button");
        var edit = walk.Page<BattleCoreTeamEditPage>("the team editor");
        walk.Frames(40);
        walk.Same("the team editor");
        walk.Drawn("the team editor", edit.backButton!, edit.teamPresetList!, edit.monsterGodEditButton!, edit.vsBattlePowerText!.Node,
            edit.vsBattleEnemyPowerText!.Node, edit.startButton!);

        // Tabs count from 0, so 1 presses TeamButton1, named team 2 in messages. Ending on 0
        // leaves the first team's tab as the last one pressed before the battle.
        foreach (var team in new[] { 1, 0 })
        {
            walk.Tap(edit.teamPresetList!.FindDeep("TeamButton" + team)!, $"team {team + 1}'s tab");
            walk.Frames(30);
            walk.Same($"the team editor on team {team + 1}");
        }
        walk.Drawn("the team editor after the tabs", edit.teamPresetList!, edit.vsBattlePowerText.Node, edit.startButton!);

        walk.Tap(edit.monsterGodEditButton!, "the god button");
        // The editor is a PageContainer too, so without the condition this wait could end on the
        // editor before the new page opens.
        var gods = walk.Page<PageContainer>("the gods' team page", p => p != edit);
        walk.Frames(40);
        walk.Same("the gods' team page");
        walk.TapBack(gods);
        // Requires the very same editor instance, because the steps below go on using the nodes
        // held in edit.
        walk.Page<BattleCoreTeamEditPage>("the team editor again", p => p == edit);
        walk.Frames(40);
        walk.Same("the team editor after the god choice");
        walk.Drawn("the team editor after the god choice", edit.monsterGodEditButton!, edit.startButton!);

        walk.Tap(edit.startButton!, "開始戰鬥");
        walk.Until(() => page.lastCutscene is { Node.ActiveInHierarchy: true }, "the cut-scene");
        var cut = page.lastCutscene!;
        walk.Frames(45);
        walk.Same("the VS cut-scene");
        walk.Drawn("the VS cut-scene", cut.challengerInfoBar!.Node, cut.defenderInfoBar!.Node);
        // The plates name both players, from the battle's log.
        Assert.False(string.IsNullOrEmpty(cut.challengerInfoBar.playerName!.Value), "the challenger's name plate is empty");
        Assert.False(string.IsNullOrEmpty(cut.defenderInfoBar.playerName!.Value), "the defender's name plate is empty");
        walk.Drawn("the VS cut-scene's names", cut.challengerInfoBar.playerName.Node, cut.defenderInfoBar.playerName.Node);

        // The active scene alone is not enough: battleStart must also be set before frames are
        // counted.
        walk.Until(() => walk.Loop.Scenes.ActiveScene == GameStartup.BattleScene && walk.Game.Scenes.CoreGameSystem is { battleStart: true }, "the battle");
        walk.Frames(60);
        walk.Same("the battle begun");
        walk.Frames(120);
        walk.Same("the battle on");
        // At capacity 3 this demands more than 6 pictures made and at most 3 held, which proves
        // that eviction took place.
        walk.Done();
    }
}

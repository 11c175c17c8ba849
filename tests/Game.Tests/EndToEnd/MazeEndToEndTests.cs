/*
 * Plays a maze run from the home page to its end against the local server. The seeded player is
 * first made strong enough to win, then the test goes through the challenge hub, fights round 1 in
 * the battle scene and leaves the remaining rounds to the automatic mode. Each step calls a page's
 * handler or clicks its button and then runs frames until the next page is ready. At the end the
 * page, the socket log and the server's saved record must agree on the rounds, bonuses and
 * treasures. Two static settings are changed on the way and restored in the finally block.
 */
using System.Text.Json.Nodes;
using Game.Battle.Hud;
using Game.Core;
using Game.Data.Economy;
using Game.Data.Modes;
using Game.Net;
using Game.Screens.Home;
using Game.Screens.Modes.Hubs;
using Game.Screens.Modes.Maze;
using Game.Tests.Core;
using Game.Ui;

namespace Game.Tests.EndToEnd;

/// <summary>
/// The maze against the local game server with a strong level 35 player, opened from the challenge hub: round 1 won in the battle scene and back
/// on the page, then the automatic chain on opponent 1 with the bonus picked by itself, to the cleared run.
/// </summary>
[Collection(CoreStatics.Name)]
public sealed class MazeEndToEndTests(DevServerFixture fixture) : IClassFixture<DevServerFixture>
{
    const string Player = "S1100001";

    [Fact]
    public async Task Round_one_in_the_battle_scene_then_the_automatic_chain_clears_the_run()
    {
        var server = fixture.Server;
        await server.ResetAsync();
        // The first reset gives a clean seed to read; the edited copy is put back by a second
        // reset below.
        var seed = (await server.GetWorldAsync()).GetProperty("users").GetProperty(Player);
        // A JsonElement is read-only, so its raw text is parsed again into nodes that can be
        // changed.
        var profile = JsonNode.Parse(seed.GetProperty("profile").GetRawText())!.AsObject();
        profile["level"] = 35;
        var formations = JsonNode.Parse(seed.GetProperty("formations").GetRawText())!.AsArray();
        // Raises the heroes in all formations to level 200. Positions that are null or have no
        // grade object are left as they are.
        foreach (var f in formations)
            foreach (var p in f!["formationPosition"]!.AsArray())
                if (p?["positionGrade"] is JsonObject grade) grade["heroLevel"] = 200;
        await server.ResetAsync(new { users = new Dictionary<string, object> { [Player] = new { profile, formations } } });

        // The battle's end names the page to go back to; it must not outlive this test.
        var previousRedirect = MainPageControl.redirectPage;
        // Static state shared with other tests, so the old value is kept for the finally block.
        var previousFlags = EventPopupFlags.Process;
        // With all five flags off, these popups do not get in the way of the home page.
        EventPopupFlags.Process = new EventPopupFlags
        {
            isShowLoginRewardPopup = false, isShowLocalArenaEventPopup = false, isShowEventSkinPopup = false, isShowSevenDaysLoginPopup = false, isShowTopupPopup = false,
        };
        try
        {
            using var e2e = new EndToEndGame(server, autoLogin: true);
            var game = e2e.Game;
            var maze = game.Get<UserMazeManager>();
            // Saved before the login scene is loaded, so the value is in place well before the
            // battle scene starts.
            game.Get<PlayerPrefsManager>().SaveFloat(true, Game.Battle.Scene.CoreGameSystem.BattleTimeScaleKey, 3);
            e2e.Loop.Scenes.Load(Game.Core.Startup.GameStartup.LoginScene);
            // The page alone is not enough: the transition must be over and the maze record must
            // have arrived from the server.
            e2e.Until(() => game.UIManager.CurrentPage is MainPageBg && !game.UIManager.Transitions.Busy && maze.mazeData?.userRecord != null, "the home page");

            // Home → the challenge hub → the maze.
            ((MainPageBg)game.UIManager.CurrentPage!).OnClickCampaignButton();
            e2e.Until(() => game.UIManager.CurrentPage is CampaignPage { menu: not null } && !game.UIManager.Transitions.Busy, "the challenge hub");
            var hub = (CampaignPage)game.UIManager.CurrentPage!;
            hub.menu!.mazeButton!.button!.Click();
            // Waits for the text of the opponent at index 2, the one clicked below, because the
            // page can be current before its opponents are filled in.
            e2e.Until(() => game.UIManager.CurrentPage is MazePage page && page.mazeEnemys[2].playerText!.Value != "" && !game.UIManager.Transitions.Busy,
                "the maze page with its opponents");
            var first = (MazePage)game.UIManager.CurrentPage!;
            Assert.Equal(0, first.round);

            // Round 1 in the battle scene, and back.
            first.OnClickEnemy(2);
            e2e.Until(() => game.Scenes.CoreGameSystem?.resultPage is ResultPage, "the result page");
            var result = (ResultPage)game.Scenes.CoreGameSystem!.resultPage!;
            Assert.True(result.victoryGroup!.ActiveSelf);
            result.nextBtn!.GetComponent<Game.Ui.CommonButton>()!.Click();
            // The page must be a new instance, as the battle scene replaced the one clicked
            // before. Its round has gone from 0 to 1, which shows that the win was counted.
            RealTimeFrames.StepUntil(e2e.Loop, () => game.UIManager.CurrentPage is MazePage page && page != first && page.round == 1 && !game.UIManager.IsTransitionShowing,
                () => $"the maze page again after round 1: {game.UIManager.CurrentPage?.GetType().Name} round {(game.UIManager.CurrentPage as MazePage)?.round} level {maze.mazeData?.userRecord?.level} scene {game.Scenes.CoreGameSystem != null}");
            var page = (MazePage)game.UIManager.CurrentPage!;
            // Automatic mode is started only after the reward popups and the transition are gone.
            e2e.Until(() => !page.Node.GetComponentsInChildren<Game.Ui.Common.CommonRewardPopup>().Any() && !game.UIManager.IsTransitionShowing, "the page settled");
            game.UIManager.CloseAllPopup();

            // The automatic chain on opponent 1, the bonus chosen by itself.
            page.OnClickAuto();
            // Declared outside the condition, which assigns it on each check; when the wait ends
            // it holds the popup that was found.
            MazeAutoChallengeSettingPopup? settings = null;
            e2e.Until(() => (settings = game.UIManager.popupCanvas.GetComponentsInChildren<MazeAutoChallengeSettingPopup>().FirstOrDefault()) != null, "the settings");
            // Inactive boxes are searched too, and the one with index 1 selects the opponent for
            // the automatic rounds.
            foreach (var box in settings!.toggleGroupLevel!.GetComponentsInChildren<CommonCheckBox>(includeInactive: true))
                if (box.index == 1) box.toggle!.IsOn = true;
            settings.OnClickConfirmButton();
            var available = game.Get<Game.Settings.MazeSettingManager>().GetSettingSetting("0")!.availableLevel;
            // Reaching the last round is not the end: the page must also show its cleared group
            // and have left automatic mode.
            RealTimeFrames.StepUntil(e2e.Loop, () => page.round == available && page.clearBottomUIGroup!.ActiveSelf && !page.isAuto,
                () => $"the cleared run: round {page.round} auto {page.isAuto} level {maze.mazeData?.userRecord?.level} choices {maze.mazeData?.userRecord?.statBonusChoices?.Length} "
                    + $"buff {page.mazeSelectBuff != null} treasure {page.mazeStageTreasure != null} blockers {game.UIManager.alphaBlockerCount} page {game.UIManager.CurrentPage?.GetType().Name} "
                    + $"scene {game.Scenes.CoreGameSystem != null}\n{server.RecentOutput}");
            Assert.Equal(Localization.Format("maze_page_current_progress", available, available), page.roundTxt!.Value);
            Assert.False(page.playingBottomUIGroup!.ActiveSelf);

            var log = await server.GetLogAsync();
            var battles = log.Where(e => e.Kind == "socket" && e.Event == UserMazeManager.BattleEvent).Select(e => e.Payload).ToList();
            // Requires one battle for each level, in order and without repeats: if available were
            // 3, the payloads would have to read 1, 2, 3.
            Assert.Equal(Enumerable.Range(1, available), battles.Select(b => b.GetProperty("level").GetInt32()));
            // The first battle is skipped because it was fought by hand against another opponent;
            // the rest must carry the index ticked in the settings.
            Assert.All(battles.Skip(1), b => Assert.Equal(1, b.GetProperty("star").GetInt32()));
            var setting = game.Get<Game.Settings.MazeSettingManager>().GetSettingSetting("0")!;
            // One bonus choice is expected for each level that offers one, though the test itself
            // never picks any.
            Assert.Equal(setting.statBonusLevels!.Length, log.Count(e => e.Kind == "socket" && e.Event == UserMazeManager.BonusStatsSelectEvent));
            Assert.Equal(setting.treasureRewardLevel!, log.Where(e => e.Kind == "socket" && e.Event == UserMazeManager.TreasureEvent)
                .Select(e => e.Payload.GetProperty("treasureLevelIndex").GetInt32()));

            // Read from the server's world, so the run is shown to be stored there and not just
            // displayed by the client.
            var record = (await server.GetWorldAsync()).GetProperty("users").GetProperty(Player).GetProperty("maze");
            Assert.Equal(available, record.GetProperty("level").GetInt32());
            Assert.Equal(setting.treasureRewardLevel!, record.GetProperty("rewardClaimedIndices").EnumerateArray().Select(e => e.GetInt32()));
            Assert.Equal(setting.statBonusLevels!.Length, record.GetProperty("statBonusClaimed").GetArrayLength());
        }
        finally
        {
            // Runs after the game has been disposed, since its using declaration is inside the
            // try, so nothing in its shutdown can overwrite the restored values.
            MainPageControl.redirectPage = previousRedirect;
            EventPopupFlags.Process = previousFlags;
        }
    }
}

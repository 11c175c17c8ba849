using Game.Battle;
using Game.Battle.Hud;
using Game.Battle.Scene;
using Game.Core.Startup;
using Game.Data.Progression;
using Game.Net;
using Game.Screens.Formation.TeamEdit;
using Game.Screens.Home;
using Game.Screens.Home.Quest;
using Game.Screens.Modes.Stages;
using Game.Tests.Core;
using Game.Ui.Common;

namespace Game.Tests.EndToEnd;

/// <summary>
/// The campaign's whole loop through the game's own composition against the local game server: home, the map, the
/// team editor, the battle the server computed replayed at top speed, its result with the server's rewards, and back
/// on the map with the progress the server saved.
/// </summary>
[Collection(CoreStatics.Name)]
public sealed class StagesEndToEndTests
{
    const string User = "S1100007"; // the demo user at 2-3

    [Fact]
    public async Task A_stage_is_fought_from_the_map_through_the_editor_and_the_map_moves_on()
    {
        await using var server = await DevServer.StartAsync(user: User);
        int Ap(System.Text.Json.JsonElement world) => world.GetProperty("users").GetProperty(User).GetProperty("profile").GetProperty("ap").GetInt32();
        EventPopupFlags.Process = new EventPopupFlags
        {
            isShowLoginRewardPopup = false, isShowLocalArenaEventPopup = false, isShowEventSkinPopup = false, isShowSevenDaysLoginPopup = false, isShowTopupPopup = false,
        };
        try
        {
            using var e2e = new EndToEndGame(server, autoLogin: true);
            var (loop, game) = (e2e.Loop, e2e.Game);
            loop.Scenes.Load(GameStartup.LoginScene);
            e2e.Until(() => game.UIManager.CurrentPage is MainPageBg, "the home page");
            game.Get<PlayerPrefsManager>().SaveFloat(true, CoreGameSystem.BattleTimeScaleKey, 3);
            var apBefore = Ap(await server.GetWorldAsync());

            // The main-story button opens the map on the current stage.
            ((MainPageBg)game.UIManager.CurrentPage!).OnClickMainStoryButton();
            e2e.Until(() => game.UIManager.CurrentPage is StageSelectionPage { isAnimationPlaying: false } && !game.UIManager.Transitions.Busy, "the map");
            var map = (StageSelectionPage)game.UIManager.CurrentPage!;
            Assert.Equal("2-3", map.battleSetting?.battleId);

            // Through the team editor into the battle.
            map.OnClickBattleButton();
            e2e.Until(() => game.UIManager.CurrentPage is BattleCoreTeamEditPage { selectedHeroIndex.Count: > 0 } && !game.UIManager.Transitions.Busy, "the team editor with its team");
            ((BattleCoreTeamEditPage)game.UIManager.CurrentPage!).OnClickBattleButton();
            e2e.Until(() => game.Scenes.CoreGameSystem is { resultPage: { victoryAnimationEnd: true } }, "the result page");
            var result = game.Scenes.CoreGameSystem!.resultPage!;
            Assert.Equal(3f, game.Scenes.CoreGameSystem.timeScale);

            // The result shows what the server answered.
            var log = await server.GetLogAsync();
            var end = Assert.Single(log, e => e.Kind == "socket" && e.Event == "Battle:NormalBattleEnd");
            Assert.Equal("2-3", end.Payload.GetProperty("battleId").GetString());
            var events = log.Where(e => e.Kind == "socket").Select(e => e.Event).ToList();
            var start = events.IndexOf(StageBattleStarter.NormalBattleEvent);
            Assert.Equal("2-3", log.Single(e => e.Kind == "socket" && e.Event == StageBattleStarter.NormalBattleEvent).Payload.GetProperty("battleId").GetString());
            e2e.Until(() => server.GetLogAsync().Result.Any(e => e.Event == "Chapter:ClaimChapterProgressReward"), "the progress claim");
            events = (await server.GetLogAsync()).Where(e => e.Kind == "socket").Select(e => e.Event).ToList();
            Assert.True(start < events.IndexOf("Battle:NormalBattleEnd") && events.IndexOf("Battle:NormalBattleEnd") < events.IndexOf("Chapter:ClaimChapterProgressReward"),
                string.Join(", ", events));
            var shown = result.rewardIcons.Select(i => (i.itemData!.asset_type, i.itemData.asset_id, i.itemData.amount)).ToList();
            Assert.Contains((AssetType.GOLD, "0", 1000L), shown);

            // The world kept the progress and took the stamina.
            var world = await server.GetWorldAsync();
            Assert.Equal(4, world.GetProperty("users").GetProperty(User).GetProperty("profile").GetProperty("battleIndex").GetInt32());
            Assert.Equal(apBefore - StageRules.StaminaCost, Ap(world));

            // Next leads back to the map, on the next stage.
            result.nextBtn!.GetComponent<Game.Ui.CommonButton>()!.Click();
            e2e.Until(() => loop.Scenes.ActiveScene == GameStartup.MainScene && game.UIManager.CurrentPage is StageSelectionPage { isAnimationPlaying: false }, "the map again");
            var again = (StageSelectionPage)game.UIManager.CurrentPage!;
            Assert.Equal(("2-4", 4), (again.battleSetting?.battleId, again.currentIndex));
            Assert.Equal(StageState.Current, again.stagePointPanel!.stagePoints[3].GetState());

            // Home, then the daily quests: the won stage counts for the battle-win quest.
            game.UIManager.OnMainPage();
            e2e.Until(() => game.UIManager.CurrentPage is MainPageBg { IsGone: false } && !game.UIManager.Transitions.Busy, "home again");
            ((MainPageBg)game.UIManager.CurrentPage!).OnClickQuestButton();
            e2e.Until(() => game.UIManager.CurrentPage is QuestPage && !game.UIManager.Transitions.Busy, "the quest page");
            var quests = (QuestPage)game.UIManager.CurrentPage!;
            QuestBar? Wins() => quests.dailyQuestScrollModule!.objectList.Select(n => n.GetComponent<QuestBar>())
                .FirstOrDefault(b => b?.record?.questId == "DQ2" && b.Node.Parent == quests.dailyQuestScrollModule.grid.Node);
            e2e.Until(() => Wins()?.record?.count == 1, "the battle-win quest counted");
            Assert.Equal("1/3", Wins()!.processBar!.processText!.Value);
        }
        finally
        {
            EventPopupFlags.Process = new EventPopupFlags();
            // The battle's way back stays set for the process: the next login must land home.
            Game.Core.MainPageControl.redirectPage = Game.Ui.PageSignature.Null;
        }
    }

    /// <summary>
    /// The map's 挑戰 when no battle can be had says why: a campaign cleared to its end (where the server leaves the
    /// progress past the last chapter, as winning its last stage does) is told on the map without a request, and a stage
    /// the server no longer counts as open (the progress moved back while the map showed it) is refused with its text.
    /// </summary>
    [Theory]
    [InlineData(15, 1, false, false, "已通關所有普通章節")]
    [InlineData(15, 1, true, false, "已通關所有普通章節")]
    [InlineData(2, 3, false, true, "請先通關前一個關卡")]
    public async Task The_maps_challenge_without_a_battle_to_have_tells_why(int chapter, int battleIndex, bool lastStageJustWon, bool progressMovesBack, string alert)
    {
        await using var server = await DevServer.StartAsync(user: User);
        var profile = System.Text.Json.Nodes.JsonNode.Parse((await server.GetWorldAsync()).GetProperty("users").GetProperty(User).GetProperty("profile").GetRawText())!;
        profile["chapter"] = chapter;
        profile["battleIndex"] = battleIndex;
        await server.ResetAsync(new { users = new Dictionary<string, object> { [User] = new { profile } } });
        EventPopupFlags.Process = new EventPopupFlags
        {
            isShowLoginRewardPopup = false, isShowLocalArenaEventPopup = false, isShowEventSkinPopup = false, isShowSevenDaysLoginPopup = false, isShowTopupPopup = false,
        };
        try
        {
            var input = new Engine.Input.FakeInputSource();
            using var e2e = new EndToEndGame(server, input, autoLogin: true);
            var (loop, game) = (e2e.Loop, e2e.Game);
            var driver = new Engine.Input.UiTestDriver(loop, input);
            loop.Scenes.Load(GameStartup.LoginScene);
            e2e.Until(() => game.UIManager.CurrentPage is MainPageBg, "the home page");
            if (lastStageJustWon)
            {
                // As the result page of the last stage's win leaves it: the map plays the clear banner, with no chapter to move on to.
                var chapters = game.Get<Game.Data.Modes.UserChapterManager>();
                (chapters.isWinLastBattle, chapters.lastBattleDifficulty) = (true, Game.Settings.ChapterDifficulty.NORMAL);
            }
            ((MainPageBg)game.UIManager.CurrentPage!).OnClickMainStoryButton();
            e2e.Until(() => game.UIManager.CurrentPage is StageSelectionPage { isAnimationPlaying: false } && !game.UIManager.Transitions.Busy, "the map");
            var map = (StageSelectionPage)game.UIManager.CurrentPage!;
            if (!progressMovesBack) Assert.Equal(("14", StageRules.AllClearIndex), (map.chapterSetting.chapterId, map.currentIndex));
            if (progressMovesBack)
            {
                profile["battleIndex"] = 1;
                await server.ResetAsync(new { users = new Dictionary<string, object> { [User] = new { profile } } });
            }

            driver.Click(map.battleButton!);
            if (progressMovesBack)
            {
                e2e.Until(() => game.UIManager.CurrentPage is BattleCoreTeamEditPage { selectedHeroIndex.Count: > 0 } && !game.UIManager.Transitions.Busy, "the team editor");
                driver.Click(((BattleCoreTeamEditPage)game.UIManager.CurrentPage!).startButton!);
            }
            e2e.Until(() => Alerts(game).Contains(alert), "the alert that says why");
            e2e.Until(() => !game.UIManager.IsTransitionShowing && game.UIManager.alphaBlockerCount == 0, "the screen uncovered");
            Assert.Null(game.Scenes.CoreGameSystem);
            var battles = (await server.GetLogAsync()).Count(e => e.Kind == "socket" && e.Event == StageBattleStarter.NormalBattleEvent);
            Assert.Equal(progressMovesBack ? 1 : 0, battles);
        }
        finally
        {
            EventPopupFlags.Process = new EventPopupFlags();
        }
    }

    static List<string?> Alerts(GameStartup game) => game.UIManager.Node.DescendantsAndSelf().Select(n => n.GetComponent<CommonAlertBar>())
        .OfType<CommonAlertBar>().Select(a => a.contentText?.Value).ToList();
}

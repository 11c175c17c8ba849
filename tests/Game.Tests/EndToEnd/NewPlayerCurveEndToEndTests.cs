using System.Text.Json;
using System.Text.Json.Nodes;
using Game.Battle;
using Game.Core.Startup;
using Game.Data.Economy;
using Game.Data.Modes;
using Game.Data.Tutorial;
using Game.Net;
using Game.Screens.Formation.TeamEdit;
using Game.Screens.Home;
using Game.Screens.Modes.Stages;
using Game.Settings;
using Game.Tests.Core;
using R3;

namespace Game.Tests.EndToEnd;

/// <summary>
/// The new player from the tutorial's end on, against the local game server: the tutorial's draw is a partner it does
/// not own, and with it in the team the player wins each stage once from 1-1 through 2-3 as the client asks for them;
/// no gate holds it back (the map's 挑戰 at 2-1 opens the team editor), and the level the server pushes is the client's.
/// </summary>
[Collection(CoreStatics.Name)]
public sealed class NewPlayerCurveEndToEndTests
{
    const string Player = DevServer.NewPlayer;

    static JsonNode Node(JsonElement e) => JsonNode.Parse(e.GetRawText())!;

    [Fact]
    public async Task The_new_player_clears_each_stage_once_from_the_tutorials_end_through_2_3_without_a_gate_holding_it_back()
    {
        await using var server = await DevServer.StartAsync(user: Player);
        var seed = (await server.GetWorldAsync()).GetProperty("users").GetProperty(Player);
        var profile = Node(seed.GetProperty("profile"));
        var heroes = Node(seed.GetProperty("heroes")).AsArray();
        var formations = Node(seed.GetProperty("formations")).AsArray();
        var owned = heroes.Select(h => (string)h!["heroId"]!).ToHashSet();

        // The tutorial's draw, as the server answers it at that step: a hero the new player does not own.
        var atDraw = new JsonObject();
        foreach (var step in Enum.GetValues<TutorNewbieStep>().Where(s => s <= TutorNewbieStep.Msg_Main_Page)) atDraw[step.ToString()] = "1";
        profile["tutorialProgress"] = atDraw;
        await server.ResetAsync(new { users = new Dictionary<string, object> { [Player] = new { profile } } });
        var draw = await server.DryRunAsync("Gacha:Draw", new { gachaId = "1001", count = 1 }, Player);
        var drawn = draw.GetProperty("reply").GetProperty("data").GetProperty("gachaRewards")[0].GetProperty("assetId").GetString()!;
        Assert.DoesNotContain(drawn, owned);

        // The world the tutorial leaves: every step done, the new partner in the team's free cell.
        var done = new JsonObject();
        foreach (var step in Enum.GetValues<TutorNewbieStep>()) done[step.ToString()] = "1";
        profile["tutorialProgress"] = done;
        var partner = heroes[0]!.DeepClone();
        partner["id"] = "665f0a1b2c3d4e5f607602ff";
        partner["heroId"] = drawn;
        partner["star"] = 1;
        heroes.Add(partner);
        var cell = formations[0]!["formationPosition"]!.AsArray().First(p => string.IsNullOrEmpty((string?)p!["heroId"]))!;
        cell["heroId"] = drawn;
        await server.ResetAsync(new { users = new Dictionary<string, object> { [Player] = new { profile, heroes, formations } } });

        EventPopupFlags.Process = new EventPopupFlags
        {
            isShowLoginRewardPopup = false, isShowLocalArenaEventPopup = false, isShowEventSkinPopup = false, isShowSevenDaysLoginPopup = false, isShowTopupPopup = false,
        };
        try
        {
            using var e2e = new EndToEndGame(server, autoLogin: true);
            var (loop, game) = (e2e.Loop, e2e.Game);
            loop.Scenes.Load(GameStartup.LoginScene);
            e2e.Until(() => game.UIManager.CurrentPage is MainPageBg && !game.UIManager.Transitions.Busy, "the home page");
            var socket = game.Get<NodeSocket>();
            var chapters = game.Get<UserChapterManager>();
            var battles = game.Get<BattleSettingManager>();
            var account = game.Get<GameAccountManager>();
            var refusals = new List<string>();
            using var refused = socket.onRefused.Subscribe(r => refusals.Add(r.ToString() ?? ""));
            BattleStartResponse? started = null;
            BattleEndResponse? ended = null;
            using var starts = socket.SubscribeResponseFor<BattleStartResponse>(StageBattleStarter.NormalBattleEvent).Subscribe(r => started = r);
            using var ends = socket.SubscribeResponseFor<BattleEndResponse>("Battle:NormalBattleEnd").Subscribe(r => ended = r);

            var stages = new[] { "1-1", "1-2", "1-3", "1-4", "1-5", "1-6", "2-1", "2-2", "2-3" };
            foreach (var battleId in stages)
            {
                // The client's own check of the stage's gate, with the profile the server pushed.
                Assert.False(chapters.IsBattleLocked(battles.GetSetting(battleId)), $"{battleId} locked at level {account.currentUserProfile!.level}");
                if (battleId == "2-1")
                {
                    // The first gate, on the map: 挑戰 opens the team editor instead of 「尚未達成關卡挑戰條件」. The map opens
                    // at the stage the profile names, which the push after 1-6's end moves on.
                    e2e.Until(() => account.currentUserProfile is { chapter: 2, battleIndex: 1 }, "the profile at 2-1");
                    ((MainPageBg)game.UIManager.CurrentPage!).OnClickMainStoryButton();
                    e2e.Until(() => game.UIManager.CurrentPage is StageSelectionPage { isAnimationPlaying: false } && !game.UIManager.Transitions.Busy, "the map");
                    var map = (StageSelectionPage)game.UIManager.CurrentPage!;
                    Assert.Equal("2-1", map.battleSetting?.battleId);
                    Assert.False(map.isBattleLocked);
                    map.OnClickBattleButton();
                    e2e.Until(() => game.UIManager.CurrentPage is BattleCoreTeamEditPage && !game.UIManager.Transitions.Busy, "the team editor of 2-1");
                    game.UIManager.OnMainPage();
                    e2e.Until(() => game.UIManager.CurrentPage is MainPageBg { IsGone: false } && !game.UIManager.Transitions.Busy, "home again");
                }
                (started, ended) = (null, null);
                socket.EmitData(StageBattleStarter.NormalBattleEvent, new BattleStartParam { battleId = battleId, battleType = "0", formationType = "NORMAL", teamId = 0 });
                e2e.Until(() => started != null || refusals.Count > 0, $"the battle of {battleId}");
                Assert.Empty(refusals);
                Assert.True(started!.log!.isWin, $"{battleId} lost");
                socket.EmitData("Battle:NormalBattleEnd", new BattleEndParam { battleId = battleId });
                e2e.Until(() => ended != null || refusals.Count > 0, $"the end of {battleId}");
                Assert.Empty(refusals);
                Assert.True(ended!.expGain > 0, battleId);
            }

            // The server moved the player on to 2-4, and the client holds the level it reached.
            var after = (await server.GetWorldAsync()).GetProperty("users").GetProperty(Player).GetProperty("profile");
            Assert.Equal((2, 4), (after.GetProperty("chapter").GetInt32(), after.GetProperty("battleIndex").GetInt32()));
            e2e.Until(() => account.currentUserProfile!.level == after.GetProperty("level").GetInt32(), "the pushed level");
            // The next chapter's gate is in reach of the stages left before it.
            Assert.True(after.GetProperty("level").GetInt32() >= game.Get<ChapterUnlockRequirementManager>().GetSetting("2-1")!.userLevel);
        }
        finally
        {
            EventPopupFlags.Process = new EventPopupFlags();
            Game.Core.MainPageControl.redirectPage = Game.Ui.PageSignature.Null;
        }
    }
}

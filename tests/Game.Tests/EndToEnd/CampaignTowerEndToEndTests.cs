using System.Text.Json.Nodes;
using Game.Battle.Scene;
using Game.Core.Installers;
using Game.Core.Startup;
using Game.Data.Economy;
using Game.Data.Modes;
using Game.Net;
using Game.Screens.Formation.TeamEdit;
using Game.Screens.Home;
using Game.Screens.Modes.CampaignTower;
using Game.Screens.Modes.Hubs;
using Game.Tests.Core;
using Game.Ui;
using Game.Ui.Common;

namespace Game.Tests.EndToEnd;

/// <summary>
/// The idle tower against the local game server, through the game's own composition: from the home page to the tower
/// through the challenge hub, the first level won through the team editor and the battle scene, the time-away
/// claim after the clock moved, and a dispatch task sent and claimed.
/// </summary>
[Collection(CoreStatics.Name)]
public sealed class CampaignTowerEndToEndTests(DevServerFixture fixture) : IClassFixture<DevServerFixture>
{
    const string Player = "S1100001";

    static JsonNode Seed(string key) => JsonNode.Parse(File.ReadAllText(Path.Combine(DevServer.FindRepositoryRoot(), "devserver", "world", "users", Player, key + ".json")))!;

    [Fact]
    public async Task The_tower_is_climbed_its_time_away_claimed_and_a_mission_sent_and_claimed()
    {
        var server = fixture.Server;
        // A player in chapter 5 who has not fought the tower, with a team strong enough for its first level.
        var profile = Seed("profile");
        profile["chapter"] = 5;
        profile["battleIndex"] = 1;
        var formations = Seed("formations");
        foreach (var f in formations.AsArray())
            foreach (var p in f!["formationPosition"]!.AsArray())
                if (p!["positionGrade"] is JsonObject grade) grade["heroLevel"] = 60;
        await server.ResetAsync(new { users = new Dictionary<string, object?> { [Player] = new { profile, formations, tower = (object?)null } } });
        var start = await server.SetClockAsync(set: new DateTime(2026, 3, 10, 12, 0, 0, DateTimeKind.Utc), frozen: true);
        var quiet = new DailyPopupsOff();
        try
        {
            using var e2e = new EndToEndGame(server, autoLogin: true);
            var game = e2e.Game;
            e2e.Loop.Scenes.Load(GameStartup.LoginScene);
            e2e.Until(() => game.UIManager.CurrentPage is MainPageBg && !game.UIManager.Transitions.Busy, "the home page");
            game.Get<PlayerPrefsManager>().SaveFloat(true, CoreGameSystem.BattleTimeScaleKey, 3);
            var tower = game.Get<UserCampaignTowerManager>();
            e2e.Until(() => tower.towerRecord != null, "the tower record");
            Assert.Equal(0, tower.towerRecord!.level);

            // Home → the challenge hub → the tower.
            ((MainPageBg)game.UIManager.CurrentPage!).OnClickCampaignButton();
            e2e.Until(() => game.UIManager.CurrentPage is CampaignPage { menu: not null } && !game.UIManager.Transitions.Busy, "the challenge hub");
            var hub = (CampaignPage)game.UIManager.CurrentPage!;
            Assert.False(hub.menu!.towerButton!.button!.isDisabled);
            hub.menu.towerButton.button!.Click();
            e2e.Until(() => game.UIManager.CurrentPage is CampaignTowerPage && !game.UIManager.Transitions.Busy, "the tower page");
            var page = (CampaignTowerPage)game.UIManager.CurrentPage!;
            Assert.False(page.rewardBox!.ActiveSelf);

            // The first level through the team editor; the battle plays and its result leads back to the tower.
            page.OnClickBattleButton();
            e2e.Until(() => game.UIManager.CurrentPage is BattleCoreTeamEditPage && !game.UIManager.Transitions.Busy, "the team editor");
            var editor = (BattleCoreTeamEditPage)game.UIManager.CurrentPage!;
            // The team is the server's: tapped before it arrived, the battle would be refused as a team without heroes.
            e2e.Until(() => editor.GridHeroes().Any(h => h != null) && editor.selectedHeroIndex.Count > 0, "the team on the editor's grid");
            editor.OnClickBattleButton();
            e2e.Until(() => game.Scenes.CoreGameSystem?.resultPage is { } r && r.Node.ActiveInHierarchy, "the battle's result");
            var result = game.Scenes.CoreGameSystem!.resultPage!;
            e2e.Until(() => result.backBtn is { ActiveInHierarchy: true } || result.vicFullPageBtn is { ActiveInHierarchy: true }, "the result's button");
            (result.backBtn is { ActiveInHierarchy: true } b ? b : result.vicFullPageBtn!).GetComponent<CommonButton>()!.Click();
            e2e.Until(() => game.UIManager.CurrentPage is CampaignTowerPage { record.level: 1 } && !game.UIManager.Transitions.Busy, "back on the tower at level 1");
            page = (CampaignTowerPage)game.UIManager.CurrentPage!;
            Assert.True(page.rewardBox!.ActiveSelf);
            e2e.Until(() => tower.taskRecordDict.Count > 0, "the dispatch tasks");

            // Two hours and ten minutes away: the time-away popup claims them.
            await server.SetClockAsync(advance: TimeSpan.FromMinutes(130));
            Game.Core.GameTime.Instance.SetServerTime(start.AddMinutes(130));
            page.OnClickRewardButton();
            e2e.Until(() => FindPopup<CampaignTowerAfkPopup>(game) is { record: not null }, "the time-away popup");
            var afk = FindPopup<CampaignTowerAfkPopup>(game)!;
            Assert.Equal(130, afk.ticks);
            afk.OnClickConfirmButton();
            e2e.Until(() => FindPopup<CommonRewardPopup>(game) != null, "the rewards");
            FindPopup<CommonRewardPopup>(game)!.OnClose();

            // Two heroes on the first task; claimed once its time is over.
            var task = tower.taskRecordDict.Values.First(t => t.taskId == "DT1");
            page.OnClickMissionButton();
            e2e.Until(() => FindPopup<CampaignTowerMissionPopup>(game) != null, "the missions");
            game.UIManager.ShowPopup<CampaignTowerHeroSelectPopup>(InjectedObjectID.CampaignTowerHeroSelectPopup)!
                .SetData(game.Get<Game.Settings.CampaignTowerDispatchTaskSettingManager>().GetSetting("DT1")!, task.id!);
            var select = FindPopup<CampaignTowerHeroSelectPopup>(game)!;
            select.OnClickAutoSend();
            Assert.Equal(2, select.selectedHeros.Count);
            select.OnClickStart();
            e2e.Until(() => tower.taskRecordDict[task.id!].heroIds is { Length: 2 }, "the dispatched task");
            await server.SetClockAsync(advance: TimeSpan.FromHours(1));
            // A reply or push sent before the clock moved, read after, carries the old time; the server's clock is
            // stopped, so the client's is held where the server's now stands until the bar has seen the task end.
            e2e.Until(() =>
            {
                Game.Core.GameTime.Instance.SetServerTime(start.AddMinutes(190));
                return Bars(game).Any(bar => bar.taskRecord?.id == task.id && bar.state == MissionBarState.Claimable);
            }, "the task ready to claim");
            Bars(game).First(bar => bar.taskRecord?.id == task.id).OnClickClaimRewardButton();
            e2e.Until(() => tower.taskRecordDict[task.id!].finished, "the claimed task");

            var log = (await server.GetLogAsync()).Where(e => e.Kind == "socket").Select(e => e.Event).ToList();
            int At(string name) => log.IndexOf(name);
            Assert.True(At("Tower:Battle") >= 0 && At("Tower:Battle") < At("Tower:ClaimOfflineReward") && At("Tower:ClaimOfflineReward") < At("Tower:DispatchTask")
                && At("Tower:DispatchTask") < At("Tower:ClaimTask"), string.Join(", ", log));
            Assert.Single(log, e => e == "Tower:Battle");
            var record = (await server.GetWorldAsync()).GetProperty("users").GetProperty(Player).GetProperty("tower");
            Assert.Equal(1, record.GetProperty("record").GetProperty("level").GetInt32());
            var fought = DateTime.Parse(record.GetProperty("record").GetProperty("lastOfflineRewardTime").GetString()!, null, System.Globalization.DateTimeStyles.RoundtripKind);
            Assert.Equal(start.AddMinutes(130), fought);
            var stored = record.GetProperty("tasks").EnumerateArray().Single(t => t.GetProperty("id").GetString() == task.id);
            Assert.True(stored.GetProperty("finished").GetBoolean());
            var items = (await server.GetWorldAsync()).GetProperty("users").GetProperty(Player).GetProperty("items").EnumerateArray()
                .ToDictionary(i => i.GetProperty("itemId").GetString()!, i => i.GetProperty("amount").GetInt64());
            Assert.True(items["1002018"] >= 130);
        }
        finally
        {
            quiet.Dispose();
        }
    }

    static T? FindPopup<T>(GameStartup game) where T : PopupContainerBase =>
        game.UIManager.popupCanvas.Children.Select(c => c.GetComponent<T>()).FirstOrDefault(p => p is { IsClosing: false });

    static List<CampaignTowerMissionBar> Bars(GameStartup game) => game.UIManager.popupCanvas.DescendantsAndSelf()
        .Select(n => n.GetComponent<CampaignTowerMissionBar>()).OfType<CampaignTowerMissionBar>().Where(b => b.Node.ActiveInHierarchy).ToList();
}

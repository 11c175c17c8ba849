using System.Text.Json;
using Game.Battle;
using Game.Battle.Scene;
using Game.Core.Startup;
using Game.Net;
using Game.Tests.Core;
using R3;

namespace Game.Tests.EndToEnd;

/// <summary>
/// A stage battle from the local game server, through the game's own composition: the request, the
/// hand-off and the battle scene's replay of the server's log to its end.
/// </summary>
[Collection(CoreStatics.Name)]
public sealed class BattleEndToEndTests(DevServerFixture fixture) : IClassFixture<DevServerFixture>
{
    [Fact]
    public async Task A_stage_battle_of_the_server_plays_to_its_end_showing_the_logged_states()
    {
        var server = fixture.Server;
        await server.ResetAsync();
        using var e2e = new EndToEndGame(server, autoLogin: true);
        var (loop, game) = (e2e.Loop, e2e.Game);
        loop.Scenes.Load(GameStartup.LoginScene);
        e2e.Until(() => loop.Scenes.ActiveScene == GameStartup.MainScene, "the main scene");
        game.Get<PlayerPrefsManager>().SaveFloat(true, CoreGameSystem.BattleTimeScaleKey, 3);

        BattleStartResponse? reply = null;
        using var _ = game.Get<NodeSocket>().SubscribeResponseFor<BattleStartResponse>(StageBattleStarter.NormalBattleEvent).Subscribe(r => reply = r);
        RequestResult? outcome = null;
        var starter = Microsoft.Extensions.DependencyInjection.ActivatorUtilities.CreateInstance<StageBattleStarter>(game.Services);
        using var request = starter.Start("1-1", 0, r => outcome = r);
        e2e.Until(() => game.Scenes.CoreGameSystem is { battleStart: true }, "the battle's rounds begin");
        Assert.True(outcome?.IsReplied);
        var scene = game.Scenes.CoreGameSystem!;
        var log = reply!.log!;
        Assert.Equal("1-1", game.Get<BattleManager>().battleId);
        Assert.Equal(3, loop.Time.TimeScale);
        e2e.Until(() => scene.sequenceRoutine is { IsDone: true }, "the battle played to its end");

        // The one request, with the stage page's parameter.
        var requests = (await server.GetLogAsync()).Where(e => e.Kind == "socket" && e.Event == StageBattleStarter.NormalBattleEvent).ToList();
        var sent = Assert.Single(requests).Payload;
        Assert.Equal(("1-1", "0", "NORMAL", 0), (sent.GetProperty("battleId").GetString(), sent.GetProperty("battleType").GetString(),
            sent.GetProperty("formationType").GetString(), sent.GetProperty("teamId").GetInt32()));

        // Every unit under its serial id, each HP bar at the unit's last logged state.
        var heroes = log.attackTeam!.heroes!.Concat(log.defenseTeam!.heroes!).ToList();
        Assert.Equal(log.attackTeam.heroes!.Select(h => h.serialId).Order(), scene.atkTeamPets!.Keys.Order());
        Assert.Equal(log.defenseTeam.heroes!.Select(h => h.serialId).Order(), scene.defTeamPets!.Keys.Order());
        var actions = log.roundLogs!.SelectMany(r => r.actions ?? []).ToList();
        foreach (var hero in heroes)
        {
            var last = actions.SelectMany(a => a.state ?? []).LastOrDefault(s => s.ID == hero.serialId) ?? hero.stat!;
            var pet = scene.FindPet(hero.serialId)!;
            Assert.Equal(last.CURRENT_HP, pet.currentHp);
            Assert.Equal(last.MAX_HP > 0 ? (float)Math.Clamp(last.CURRENT_HP / last.MAX_HP, 0, 1) : 0, pet.hpBar!.hpBar!.FillAmount, 3);
        }

        // The god SP at the attacker's last logged value, the end reason the log's.
        var godSp = actions.SelectMany(a => a.teamState ?? []).LastOrDefault(t => t.teamId == log.attackTeam.teamId)?.godSP ?? 0;
        Assert.Equal(godSp.ToString("0", System.Globalization.CultureInfo.InvariantCulture), scene.atkTeamGodSpText!.Value);
        var reason = actions.Last(a => a.displayType == ActionDisplayType.BattleEnd).executor;
        Assert.Equal(reason, scene.preEndReason);
        Assert.Equal(reason, scene.battleEndReason);

        // Nothing left running: no routine of the scene, no open clip stream.
        Assert.Equal(0, scene.RunningRoutines);
        Assert.All(scene.atkTeamPets.Values.Concat(scene.defTeamPets.Values), p => Assert.Equal(0, p.OpenClipStreams));
    }
}

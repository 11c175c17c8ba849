using System.Globalization;
using Game.Battle;
using Game.Battle.Hud;
using Game.Battle.Scene;
using Game.Core;
using Game.Data.Progression;
using Game.Ui;
using System.Text.Json;
using Game.Core.Startup;
using Game.Net;
using Game.Tests.Core;
using R3;

namespace Game.Tests.EndToEnd;

/// <summary>
/// The showcase stage of the local game server, through the game's own composition: the request, the
/// hand-off and the battle scene's replay of the server's log to its end, with every performance,
/// number, effect and state the log holds.
/// </summary>
[Collection(CoreStatics.Name)]
public sealed class BattleEndToEndTests(DevServerFixture fixture) : IClassFixture<DevServerFixture>
{
    const string Showcase = "D-1";

    /// <summary>The display types that have a performance, and the name of the performance each reaches.</summary>
    static readonly Dictionary<ActionDisplayType, string[]> Performances = new()
    {
        [ActionDisplayType.Attack] = [nameof(CoreGameSystem.PerformAttack)],
        [ActionDisplayType.Skill] = [nameof(CoreGameSystem.PerformSkill)],
        [ActionDisplayType.PassiveSkill] = [nameof(CoreGameSystem.PerformSkill)],
        [ActionDisplayType.TriggerSkill] = [nameof(CoreGameSystem.PerformSkill)],
        [ActionDisplayType.GodSkill] = [nameof(CoreGameSystem.PerformGodSkill)],
        [ActionDisplayType.DOT] = ["DOT"],
        [ActionDisplayType.Heal] = ["Heal"],
        [ActionDisplayType.Death] = [nameof(CoreGameSystem.PerformDead), nameof(CoreGameSystem.PerformDeadLast)],
        [ActionDisplayType.SPRegen] = ["SPRegen"],
    };

    [Fact]
    public async Task The_showcase_stage_plays_to_its_end_with_every_performance_number_and_state_of_its_log()
    {
        var server = fixture.Server;
        await server.ResetAsync();
        // The battle's end sets the way back to the stage page for the process; the next test's login must land home.
        using var redirect = Disposable.Create(() => Game.Core.MainPageControl.redirectPage = Game.Ui.PageSignature.Null);
        using var e2e = new EndToEndGame(server, autoLogin: true);
        var (loop, game) = (e2e.Loop, e2e.Game);
        e2e.EnterMainScene();
        game.Get<PlayerPrefsManager>().SaveFloat(true, CoreGameSystem.BattleTimeScaleKey, 3);

        BattleStartResponse? reply = null;
        using var replies = game.Get<NodeSocket>().SubscribeResponseFor<BattleStartResponse>(StageBattleStarter.NormalBattleEvent).Subscribe(r => reply = r);
        RequestResult? outcome = null;
        var starter = Microsoft.Extensions.DependencyInjection.ActivatorUtilities.CreateInstance<StageBattleStarter>(game.Services);
        using var request = starter.Start(Showcase, 0, r => outcome = r);
        e2e.Until(() => game.Scenes.CoreGameSystem != null, "the battle scene");
        var scene = game.Scenes.CoreGameSystem!;

        // What the replay does, as it does it.
        var performed = new List<(ActionLog action, string performance)>();
        // A skill that removes buffs has taken their effects off by the time the next performance starts.
        var cleansedLeft = new List<string>();
        scene.performanceStarted += (a, p) =>
        {
            if (performed.Count > 0 && performed[^1].action.displayType == ActionDisplayType.Skill)
                foreach (var info in performed[^1].action.infos ?? [])
                    foreach (var removed in info.buffRemoved ?? [])
                        if (scene.pendingDestroyGoList.Any(e => e.pet?.serialId == info.targetSerialId && e.effectId == removed.buffId && !e.effectGo.IsDestroyed))
                            cleansedLeft.Add($"{info.targetSerialId}: {removed.buffId}");
            performed.Add((a, p));
        };
        var numbers = new List<CoreGameSystem.ShownNumber>();
        using var shown = scene.numbersShown.Subscribe(numbers.Add);
        var hpOutOfRange = new List<string>();
        void WatchHp()
        {
            foreach (var pet in (scene.atkTeamPets?.Values ?? Enumerable.Empty<Game.Battle.Actions.BattlePet>()).Concat(scene.defTeamPets?.Values ?? Enumerable.Empty<Game.Battle.Actions.BattlePet>()))
                if (pet.currentHp < 0 || pet.currentHp > pet.maxHp) hpOutOfRange.Add($"{pet.serialId}: {pet.currentHp} of {pet.maxHp}");
        }

        e2e.Until(() => scene.battleStart, "the battle's rounds begin");
        Assert.True(outcome?.IsReplied);
        var log = reply!.log!;
        Assert.Equal((Showcase, 3f), (game.Get<BattleManager>().battleId, loop.Time.TimeScale));
        e2e.Until(() =>
        {
            WatchHp();
            return scene.sequenceRoutine is { IsDone: true };
        }, "the battle played to its end");
        // The deaths of the last round are not waited: their clips end a moment later.
        var settled = loop.Time.Time + 2;
        e2e.Until(() => loop.Time.Time >= settled, "the last clips");

        // The one request, with the stage page's parameter.
        var requests = (await server.GetLogAsync()).Where(e => e.Kind == "socket" && e.Event == StageBattleStarter.NormalBattleEvent).ToList();
        var sent = Assert.Single(requests).Payload;
        Assert.Equal((Showcase, "0", "NORMAL", 0), (sent.GetProperty("battleId").GetString(), sent.GetProperty("battleType").GetString(),
            sent.GetProperty("formationType").GetString(), sent.GetProperty("teamId").GetInt32()));

        var actions = log.roundLogs!.SelectMany(r => r.actions ?? []).ToList();
        // Every performed display type of the log reached its performance, once per action.
        foreach (var (type, names) in Performances)
        {
            var expected = actions.Count(a => a.displayType == type);
            Assert.Equal((type, expected), (type, performed.Count(p => p.action.displayType == type && names.Contains(p.performance))));
        }
        Assert.Contains(performed, p => p.performance == nameof(CoreGameSystem.PerformGodSkill) && log.defenseTeam!.gods!.Any(g => g.serialId == p.action.executor));

        // Every damage and heal was shown on its target, its numbers adding up to its amount (each hit's share cut to a whole number).
        var shownInfos = actions.Where(a => Performances.ContainsKey(a.displayType)).SelectMany(a => a.infos ?? []).ToList();
        foreach (var heal in new[] { false, true })
            foreach (var group in shownInfos.Where(i => heal ? i.skillType == InfoSkillType.Heal : CoreGameSystem.IsDamage(i.skillType)).GroupBy(i => i.targetSerialId))
            {
                var logged = group.Sum(i => Math.Truncate(i.amount));
                var total = numbers.Where(n => n.serialId == group.Key && n.heal == heal && long.TryParse(n.text, out _)).Sum(n => long.Parse(n.text, CultureInfo.InvariantCulture));
                Assert.InRange(total, logged - 3 * group.Count(), logged);
            }
        Assert.Contains(numbers, n => n.crit);
        Assert.Contains(numbers, n => n.text == Game.Core.Localization.Get("BattleMissText"));

        // Each HP bar ends at its unit's last logged HP and never left 0 to its maximum; the units the log kills lost their bar and figure.
        Assert.Empty(hpOutOfRange);
        var heroes = log.attackTeam!.heroes!.Concat(log.defenseTeam!.heroes!).ToList();
        Assert.Equal(log.attackTeam.heroes!.Select(h => h.serialId).Order(), scene.atkTeamPets!.Keys.Order());
        Assert.Equal(log.defenseTeam.heroes!.Select(h => h.serialId).Order(), scene.defTeamPets!.Keys.Order());
        var killed = actions.Where(a => a.displayType == ActionDisplayType.Death).Select(a => a.executor).ToHashSet();
        Assert.NotEmpty(killed);
        foreach (var hero in heroes)
        {
            var last = actions.SelectMany(a => a.state ?? []).LastOrDefault(s => s.ID == hero.serialId) ?? hero.stat!;
            var pet = scene.FindPet(hero.serialId)!;
            Assert.Equal(last.CURRENT_HP, pet.currentHp);
            if (killed.Contains(hero.serialId)) Assert.True(pet.hpBar == null && pet.petSpineGo == null, hero.serialId + " still shown " + pet.isDead + " " + pet.skeletonGraphic?.Player.GetCurrent(0) + " round " + log.roundLogs!.FindIndex(r => (r.actions ?? []).Any(a => a.displayType == ActionDisplayType.Death && a.executor == hero.serialId)));
            else Assert.Equal(last.MAX_HP > 0 ? (float)Math.Clamp(last.CURRENT_HP / last.MAX_HP, 0, 1) : 0, pet.hpBar!.hpBar!.FillAmount, 3);
        }

        // A removed buff's effect is gone: a cleanse takes it off at once, an expiry by its round's end.
        Assert.Empty(cleansedLeft);
        Assert.Contains(actions, a => a.displayType == ActionDisplayType.Skill && (a.infos ?? []).Any(i => i.buffRemoved is { Count: > 0 }));
        var removals = actions.SelectMany(a => (a.infos ?? []).SelectMany(i => (i.buffRemoved ?? []).Select(b => (i.targetSerialId, b.buffId))));
        foreach (var (target, buffId) in removals.Distinct())
        {
            var grantedAgain = actions.SkipWhile(a => !(a.infos ?? []).Any(i => i.targetSerialId == target && (i.buffRemoved ?? []).Any(b => b.buffId == buffId)))
                .Skip(1).Any(a => (a.infos ?? []).Any(i => i.targetSerialId == target && i.buffGranted?.buffId == buffId));
            if (!grantedAgain) Assert.DoesNotContain(scene.pendingDestroyGoList, e => e.pet?.serialId == target && e.effectId == buffId && !e.effectGo.IsDestroyed);
        }

        // The god SP at the attacker's last logged value, the end reason the log's.
        var godSp = actions.SelectMany(a => a.teamState ?? []).LastOrDefault(t => t.teamId == log.attackTeam.teamId)?.godSP ?? 0;
        Assert.Equal(godSp.ToString("0", CultureInfo.InvariantCulture), scene.atkTeamGodSpText!.Value);
        var reason = actions.Last(a => a.displayType == ActionDisplayType.BattleEnd).executor;
        Assert.Equal((reason, reason), (scene.preEndReason, scene.battleEndReason));

        // Nothing left open: no routine of the scene, no hit handler, no clip stream of a unit or a god.
        Assert.Equal((0, 0), (scene.RunningRoutines, scene.OpenHitHandlers));
        Assert.All(scene.atkTeamPets.Values.Concat(scene.defTeamPets.Values), p => Assert.Equal(0, p.OpenClipStreams));
        Assert.Equal((0, 0), (scene.currentAtkGod!.OpenClipStreams, scene.currentDefGod!.OpenClipStreams));
    }
    [Fact]
    public async Task A_won_stage_ends_on_the_result_page_with_the_servers_rewards_and_returns_to_the_stage_selection()
    {
        var server = fixture.Server;
        // Only the current stage is fought: the player stands at 1-1 for it.
        await server.ResetAsync();
        var seeded = System.Text.Json.Nodes.JsonNode.Parse((await server.GetWorldAsync()).GetProperty("users").GetProperty("S1100001").GetProperty("profile").GetRawText())!;
        seeded["chapter"] = 1;
        seeded["battleIndex"] = 1;
        await server.ResetAsync(new { users = new { S1100001 = new { profile = seeded } } });
        using var redirect = Disposable.Create(() => MainPageControl.redirectPage = PageSignature.Null);
        using var e2e = new EndToEndGame(server, autoLogin: true);
        var (loop, game) = (e2e.Loop, e2e.Game);
        e2e.EnterMainScene();
        game.Get<PlayerPrefsManager>().SaveFloat(true, CoreGameSystem.BattleTimeScaleKey, 3);
        var before = await server.GetWorldAsync();

        BattleEndResponse? reply = null;
        using var replies = game.Get<NodeSocket>().SubscribeResponseFor<BattleEndResponse>(BattleEndRouting.NormalBattleEndEvent).Subscribe(r => reply = r);
        var starter = Microsoft.Extensions.DependencyInjection.ActivatorUtilities.CreateInstance<StageBattleStarter>(game.Services);
        using var request = starter.Start("1-1");
        e2e.Until(() => game.Scenes.CoreGameSystem is { battleStart: true }, "the battle's rounds begin");
        var scene = game.Scenes.CoreGameSystem!;
        Assert.Equal(3f, loop.Time.TimeScale);
        e2e.Until(() => scene.resultPage != null, "the result page");
        var page = scene.resultPage!;

        // The page shows what the server answered, which is the world's reward of the stage.
        Assert.NotNull(reply);
        // The server-only rule file of the stages.
        using var rules = JsonDocument.Parse(File.ReadAllText(Path.Combine(Game.Tests.Settings.DemoSettingsTests.DemoConfigData, "..", "..", "devserver", "world", "rules", "stages.json")));
        var worldRewards = rules.RootElement.GetProperty("stages").GetProperty("1-1");
        var expected = worldRewards.GetProperty("rewards").EnumerateArray()
            .Select(r => ((AssetType)r.GetProperty("assetType").GetInt32(), r.GetProperty("assetId").GetString(), (long)r.GetProperty("amount").GetInt32())).ToArray();
        Assert.Equal(expected, reply!.rewards!.Select(r => (r.assetType, r.assetId, (long)r.amount)));
        Assert.Equal(expected, page.rewardIcons.Select(i => (i.itemData!.asset_type, i.itemData.asset_id, i.itemData.amount)));
        Assert.Equal(worldRewards.GetProperty("exp").GetInt32(), reply.expGain);
        var profile = game.Get<GameAccountManager>().currentUserProfile!;
        e2e.Until(() => page.playerLevelText!.Value.Contains(profile.level.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal), "the pushed profile's level");
        Assert.Equal("+" + reply.expGain.ToString(CultureInfo.InvariantCulture), page.addExpText!.Value);
        Assert.Equal(PageSignature.StageSelectionPage, MainPageControl.redirectPage);

        // Leaving: the main scene, the hand-off forgotten, normal speed.
        var settle = loop.Time.UnscaledTime + ResultPage.VictoryAnimationLength + 0.5;
        e2e.Until(() => loop.Time.UnscaledTime >= settle, "the victory has played");
        page.nextBtn!.GetComponent<Game.Ui.CommonButton>()!.Click();
        e2e.Until(() => loop.Scenes.ActiveScene == GameStartup.MainScene && scene.IsRemoved, "the main scene");
        Assert.Equal(PageSignature.StageSelectionPage, MainPageControl.redirectPage);
        Assert.Equal((BattleType.None, (BattleLog[]?)null, 1f), (game.Get<BattleManager>().battleType, game.Get<BattleManager>().battleLogs, loop.Time.TimeScale));

        // The server saw the battle and its end once each, and the player owns the rewards.
        var log = (await server.GetLogAsync()).Where(e => e.Kind == "socket" && e.Event.StartsWith("Battle:", StringComparison.Ordinal)).ToList();
        Assert.Equal([StageBattleStarter.NormalBattleEvent, BattleEndRouting.NormalBattleEndEvent], log.Select(e => e.Event));
        Assert.Equal("1-1", log[1].Payload.GetProperty("battleId").GetString());
        var after = await server.GetWorldAsync();
        long Stack(JsonElement world, string itemId) => world.GetProperty("users").GetProperty("S1100001").GetProperty("items").EnumerateArray()
            .Where(s => s.GetProperty("itemId").GetString() == itemId).Select(s => s.GetProperty("amount").GetInt64()).FirstOrDefault();
        long Gold(JsonElement world) => world.GetProperty("users").GetProperty("S1100001").GetProperty("profile").GetProperty("gold").GetInt64();
        // Gold is a profile amount that other systems also pay in over time: it at least grew by the reward, and the client shows the server's.
        foreach (var (type, id, amount) in expected)
            if (type == AssetType.GOLD) Assert.True(Gold(after) >= Gold(before) + amount, $"gold {Gold(before)} → {Gold(after)}");
            else Assert.Equal(Stack(before, id!) + amount, Stack(after, id!));
        Assert.Contains(expected, r => r.Item1 == AssetType.ITEM);
    }
}

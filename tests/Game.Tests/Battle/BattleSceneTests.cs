using Engine.Core;
using Game.Battle;
using Game.Battle.Actions;
using Game.Battle.Hud;
using Game.Battle.Scene;
using Game.Tests.Core;
using Microsoft.Extensions.DependencyInjection;

namespace Game.Tests.Battle;

// Replaces the shared localization table.
[Collection(CoreStatics.Name)]
public class BattleSceneTests
{
    static BattleLog OneRound(params ActionLog[] actions) => Logs.Battle(Logs.Round(1, [.. actions, Logs.End("Atk Win")]));

    [Fact]
    public void Every_unit_is_placed_under_its_serial_id_and_lookups_find_units_only()
    {
        using var battle = new BattleHost();
        var log = Logs.Battle(Logs.Round(1, Logs.End("Atk Win")));
        log.defenseTeam!.heroes!.Add(Logs.Hero("d0", 5, "1201"));
        var scene = battle.Start(log);
        battle.Host.RunFrames(2);

        Assert.Equal(["a0", "a1", "a2"], scene.atkTeamPets!.Keys.Order());
        Assert.Equal(["d0", "d1", "d2"], scene.defTeamPets!.Keys.Order());
        // The second "d0" (slot 5) is not taken: the first keeps the id.
        Assert.Same(scene.defTeamsGo[0].GetComponent<BattlePet>(), scene.FindPet("d0"));
        Assert.Equal(["a1", "d2"], scene.FindPets(["a1", "ga", "Atk Win", "d2", null]).Select(p => p.serialId));
        Assert.Empty(scene.FindPets(null));
        Assert.Null(scene.FindPet("ga"));
        Assert.NotNull(scene.FindGod("gd"));
        Assert.True(scene.IsDefendTeamGod("gd") && !scene.IsAttackTeamGod("gd") && scene.IsAttackTeam("a2") && !scene.IsDefendTeam("a2"));
        Assert.True(scene.FindPet("d1")!.isEnemy);
        Assert.True(scene.FindPet("d1")!.skeletonGraphic!.FlipX);
        Assert.False(scene.FindPet("a1")!.skeletonGraphic!.FlipX);
        Assert.Equal(3000, scene.atkTeamMaxTotalHp);
    }

#if DEBUG
    [Fact]
    public void The_developers_buttons_cover_none_of_the_battles_bars_buttons_or_field()
    {
        using var battle = new BattleHost();
        var scene = battle.Start(OneRound());
        battle.Host.RunFrames(2);
        var root = battle.Host.Loop.Root;
        var buttons = battle.Host.Find("DebugButtons");
        string[] bar = ["AtkPlayerInfoPanel", "DefPlayerInfoPanel", "AtkTeamTotalHp", "DefTeamTotalHp", "Versus", "RoundInfo", "PauseButton", "BattleField",
            "GodPanel", "SpeedButton", "SkipButton"];
        foreach (var button in buttons.Children)
            foreach (var name in bar)
            {
                var part = root.DescendantsAndSelf().First(n => n.Name == name);
                Assert.False(button.WorldBounds.Overlaps(part.WorldBounds), $"{button.Name} covers {name}");
            }
    }
#endif

    [Fact]
    public void The_battle_plays_to_its_end_with_the_last_reason_and_the_logged_states()
    {
        using var texts = new LocalizationScope(null);
        using var battle = new BattleHost();
        var log = Logs.Battle(
            Logs.Round(0, Logs.Action(ActionDisplayType.SyncStat, null, Logs.Stat("d0", 900))),
            Logs.Round(1, Logs.End("Def Win")),
            Logs.Round(2, Logs.Action(ActionDisplayType.AddBuff, null, Logs.Stat("a1", 0, sp: 50)), Logs.End("Atk Win")));
        var scene = battle.Start(log);
        Assert.Equal("Atk Win", scene.preEndReason);
        battle.PlayToEnd();

        Assert.Equal("Atk Win", scene.battleEndReason);
        Assert.Equal(2, scene.currentRound);
        Assert.Equal(0.9f, scene.FindPet("d0")!.hpBar!.hpBar!.FillAmount, 3);
        Assert.Equal((0d, 0d), (scene.FindPet("a1")!.currentHp, scene.FindPet("a1")!.currentEn));
        Assert.Equal("第<#66DDDD>2</color>回", scene.battleTurnDisplayText!.Value);
        Assert.True(scene.battleStart);
    }

    [Fact]
    public void Round_zero_counts_as_round_one_and_ages_nothing()
    {
        using var texts = new LocalizationScope(null);
        using var battle = new BattleHost();
        var scene = battle.Start(Logs.Battle(Logs.Round(0), Logs.Round(1, Logs.End("Atk Win"))));
        battle.Host.RunUntil(() => scene.battleStart, 300);
        var effect = new CoreGameSystem.EffectGameObject(null, battle.Loop.Add(new Node("Effect")), "B1", 1, 0);
        scene.pendingDestroyGoList.Add(effect);
        battle.Host.RunUntil(() => scene.currentRound == 1, 300);
        Assert.Equal("第<#66DDDD>1</color>回", scene.battleTurnDisplayText!.Value);
        Assert.Contains(effect, scene.pendingDestroyGoList);
        battle.PlayToEnd();
        Assert.Empty(scene.pendingDestroyGoList);
    }

    [Fact]
    public void Performed_actions_wait_half_a_second_before_they_start_and_state_copies_do_not()
    {
        using var battle = new BattleHost();
        var log = OneRound(
            Logs.Action(ActionDisplayType.SyncStat, null, Logs.Stat("d0", 900)),
            Logs.Action(ActionDisplayType.Heal, null, Logs.Stat("d0", 800)),
            Logs.Action(ActionDisplayType.DOT, "d0", Logs.Stat("d0", 700)),
            Logs.Action(ActionDisplayType.Skill, "a0", Logs.Stat("d0", 600)).On("d0"));
        var scene = battle.Start(log);
        battle.Host.RunUntil(() => scene.battleStart, 300);
        var changes = new List<(double hp, double time)>();
        double last = 1000;
        battle.Host.RunUntil(() =>
        {
            var hp = scene.FindPet("d0")!.currentHp;
            if (hp != last) changes.Add((last = hp, battle.Loop.Time.Time));
            return scene.sequenceRoutine!.IsDone;
        }, 600);

        Assert.Equal([900d, 800d, 700d, 600d], changes.Select(c => c.hp));
        var gap = (int i) => changes[i].time - changes[i - 1].time;
        Assert.InRange(gap(1), 0.5, 0.6);
        Assert.InRange(gap(2), 0, 0.06);
        Assert.InRange(gap(3), 0.5, 0.6);
    }

    [Fact]
    public void The_stored_speed_drives_the_engine_once_the_rounds_begin()
    {
        using var battle = new BattleHost();
        battle.Host.Get<Game.Net.PlayerPrefsManager>().SaveFloat(true, CoreGameSystem.BattleTimeScaleKey, 3);
        var scene = battle.Start(OneRound());
        Assert.Equal(1, battle.Loop.Time.TimeScale);
        battle.Host.RunUntil(() => scene.battleStart, 300);
        Assert.Equal((3f, 3f), (scene.timeScale, battle.Loop.Time.TimeScale));
        Assert.Same(scene.gameSpeedSprite[2], scene.gameSpeedIcon!.Art);
    }

    sealed class RecordingIcon : BattleGodIcon
    {
        public readonly List<(int cooldown, double sp)> Calls = new();
        public override void SetCooldown(int cooldown, double currectSp) => Calls.Add((cooldown, currectSp));
    }

    static (CoreGameSystem scene, RecordingIcon[] icons) WithIcons(BattleHost battle, params double[] costs)
    {
        var scene = battle.Start(OneRound());
        battle.Host.RunFrames(2);
        var icons = costs.Select(c => new RecordingIcon { requiredSp = c, godId = "g" }).ToArray();
        scene.atkGodIcons = [.. icons];
        return (scene, icons);
    }

    [Fact]
    public void A_ready_god_takes_its_share_of_the_team_sp_before_the_next_icon()
    {
        using var battle = new BattleHost();
        var (scene, icons) = WithIcons(battle, 30, 40);
        scene.SyncTeam([
            new TeamStateLog { teamId = "D", godSP = 99, gods = [Logs.God("x", 0), Logs.God("y", 1)] },
            new TeamStateLog { teamId = "A", godSP = 50, gods = [Logs.God("ga", 0), Logs.God("gb", 1)] },
        ]);
        Assert.Equal([(0, 50d)], icons[0].Calls);
        Assert.Equal([(0, 20d)], icons[1].Calls);
        Assert.Equal(("50", 50 / 120f), (scene.atkTeamGodSpText!.Value, scene.atkTeamGodSpBar!.FillAmount));
    }

    [Theory]
    [InlineData(1, 0, new[] { 2, 0, 1 }, new[] { 70d, 40d, 10d })]
    [InlineData(1, 2, new[] { 2, 0, 1 }, new[] { 0d, -30d, -60d })]
    [InlineData(-1, 0, new[] { 0, 1, 2 }, new[] { 70d, 40d, 10d })]
    public void Round_end_visits_the_god_icons_from_the_one_after_the_last_caster(int lastCaster, int firstCooldown, int[] order, double[] sps)
    {
        using var battle = new BattleHost();
        var (scene, icons) = WithIcons(battle, 30, 30, 30);
        scene.atkTeamGodSp = 70;
        scene.atkLastSkillGodPosition = lastCaster;
        var gods = new List<RoundEndGodState> { new() { roundLeft = 0 }, new() { roundLeft = 0 }, new() { roundLeft = 0 } };
        gods[order[0]].roundLeft = firstCooldown;
        scene.SyncRoundEndState(new RoundEndTeamState { gods = gods }, true);
        for (int i = 0; i < 3; i++) Assert.Equal(sps[i], Assert.Single(icons[order[i]].Calls).sp);

        foreach (var icon in icons) icon.Calls.Clear();
        scene.SyncRoundEndState(new RoundEndTeamState { gods = gods }, false);
        Assert.All(icons, i => Assert.Empty(i.Calls));
    }

    [Fact]
    public void Round_limited_effects_age_at_each_round_end()
    {
        using var battle = new BattleHost();
        var scene = battle.Start(OneRound());
        battle.Host.RunFrames(2);
        Node Effect(string name) => battle.Loop.Add(new Node(name));
        var now = battle.Loop.Time.Time;
        var one = new CoreGameSystem.EffectGameObject(null, Effect("one"), "b", 1, now - 5);
        var young = new CoreGameSystem.EffectGameObject(null, Effect("young"), "b", 1, now);
        var three = new CoreGameSystem.EffectGameObject(null, Effect("three"), "b", 3, now - 5);
        scene.pendingDestroyGoList.AddRange([one, young, three]);

        scene.AgeEffects();
        battle.Host.RunFrames(1);
        Assert.Equal([three], scene.pendingDestroyGoList);
        Assert.Equal(2, three.duration);
        Assert.True(one.effectGo.IsDestroyed);
        Assert.False(young.effectGo.IsDestroyed); // shown less than half a second ago: it goes half a second later
        battle.Host.RunSeconds(0.55f);
        Assert.True(young.effectGo.IsDestroyed);

        scene.AgeEffects();
        Assert.Equal(1, Assert.Single(scene.pendingDestroyGoList).duration);
        scene.AgeEffects();
        Assert.Empty(scene.pendingDestroyGoList);
        battle.Host.RunFrames(1);
        Assert.True(three.effectGo.IsDestroyed);
    }

    sealed class RecordingAuto : IStageBattleAuto
    {
        public readonly List<int> Started = new();
        public void BattleOnStarted(CoreGameSystem coreGame) => Started.Add(coreGame.gameCount);
        public void BattleEnded(string? reason, ResultPage page) { }
        public void EnableAutoStory(Game.Data.Economy.IAVGPlayer? player) { }
    }

    [Fact]
    public void A_sequence_plays_each_battle_with_its_banner_and_tabs_and_tells_the_auto_chain_of_each()
    {
        using var texts = new LocalizationScope("key,cn\nbattle_core_first_battle,第一戰\nbattle_core_second_battle,第二戰\n");
        var auto = new RecordingAuto();
        using var battle = new BattleHost(o => o.AddServices(s => s.AddSingleton<IStageBattleAuto>(auto)));
        var scene = battle.Start(OneRound(), OneRound());
        Assert.True(scene.roundTabs[0].ActiveSelf && scene.roundTabs[1].ActiveSelf && !scene.roundTabs[2].ActiveSelf);
        battle.Host.RunUntil(() => scene.battleRoundDisplayEffect!.ActiveSelf, 120);
        Assert.Equal("第一戰", scene.battleRoundDisplayText!.Value);
        battle.Host.RunUntil(() => scene.gameCount == 1 && scene.battleRoundDisplayEffect!.ActiveSelf, 900);
        Assert.Equal("第二戰", scene.battleRoundDisplayText!.Value);
        battle.PlayToEnd();
        Assert.Equal(2, scene.gameCount);
        Assert.Equal([0, 1], auto.Started);
    }
}

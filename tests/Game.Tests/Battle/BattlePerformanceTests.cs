/*
 * Plays single action logs on a Stage and checks what they do to pets, HP, shown numbers, camera
 * and speed. A test builds an action with the helpers, starts it with stage.Play, and runs frames
 * until the routine ends, either through stage.Finish or in its own loop that samples values on
 * the way. The helper's action carries a state that puts d0 at 555, so 555 afterwards means the
 * state was copied; tests that follow HP through the amounts set that state to null first. Clips
 * and animation recorders have to be in place before the action is played, since clip events time
 * the hits.
 */
using Engine.Animation;
using Engine.Core;
using Engine.Tweening;
using Game.Battle;
using Game.Battle.Actions;
using Game.Battle.Scene;
using Game.Tests.Core;
using static Game.Tests.Battle.Stage;

namespace Game.Tests.Battle;

/// <summary>The action table and the performances it starts: attacks, skills, god skills, deaths.</summary>
// The localization table is the process's own: tests that set it run one at a time.
[Collection(CoreStatics.Name)]
public class BattlePerformanceTests
{
    static ActionInfo Damage(string target, double amount, string source = "a0", InfoSkillType kind = InfoSkillType.Physical) =>
        new() { sourceSerialId = source, targetSerialId = target, skillType = kind, amount = amount };

    /// <summary>
    /// Targets are a comma-separated list, and an empty string means none: without
    /// RemoveEmptyEntries it would become one target with an empty id. The state's 555 differs from
    /// the 1000 that d0 starts with, so a copy is visible.
    /// </summary>
    static ActionLog Action(ActionDisplayType type, string? executor, string targets, params ActionInfo[] infos)
    {
        var action = Logs.Action(type, executor, Logs.Stat("d0", 555));
        action.targets = targets.Split(',', StringSplitOptions.RemoveEmptyEntries).ToList();
        action.infos = infos.ToList();
        return action;
    }

    /// <summary>
    /// An empty performance name means that none may start, and the last column says whether the
    /// state is copied. The two are separate: SyncStat, AddBuff and RemoveBuff copy without a
    /// performance or an executor. An attack whose targets are only a god and an unknown id does
    /// neither, nor does a type outside the enum such as 99.
    /// </summary>
    [Theory]
    [InlineData(ActionDisplayType.Attack, "a0", "d0", "PerformAttack", true)]
    [InlineData(ActionDisplayType.Attack, "a0", "ga,nobody", "", false)]
    [InlineData(ActionDisplayType.Attack, "nobody", "d0", "", false)]
    [InlineData(ActionDisplayType.Skill, "a0", "d0", "PerformSkill", true)]
    [InlineData(ActionDisplayType.PassiveSkill, "a0", "d0", "PerformSkill", true)]
    [InlineData(ActionDisplayType.TriggerSkill, "a0", "d0", "PerformSkill", true)]
    [InlineData(ActionDisplayType.DOT, "d0", "d0", "DOT", true)]
    [InlineData(ActionDisplayType.DOT, "nobody", "d0", "", false)]
    [InlineData(ActionDisplayType.Heal, "a0", "d0", "Heal", true)]
    [InlineData(ActionDisplayType.SPRegen, "a0", "", "SPRegen", true)]
    [InlineData(ActionDisplayType.SyncStat, null, "", "", true)]
    [InlineData(ActionDisplayType.AddBuff, null, "", "", true)]
    [InlineData(ActionDisplayType.RemoveBuff, null, "", "", true)]
    [InlineData(ActionDisplayType.PetSkill, "a0", "d0", "", false)]
    [InlineData(ActionDisplayType.Aura, "a0", "d0", "", false)]
    [InlineData(ActionDisplayType.Shield, "a0", "d0", "", false)]
    [InlineData(ActionDisplayType.Strengthen, "a0", "d0", "", false)]
    [InlineData(ActionDisplayType.Evade, "a0", "d0", "", false)]
    [InlineData((ActionDisplayType)99, "a0", "d0", "", false)]
    public void Each_display_type_reaches_its_performance_and_copies_the_states_it_owns(ActionDisplayType type, string? executor, string targets,
        string performance, bool synced)
    {
        using var texts = new LocalizationScope(null);
        using var stage = new Stage();
        var action = Action(type, executor, targets, Damage("d0", 10));
        if (type is ActionDisplayType.Skill or ActionDisplayType.PassiveSkill or ActionDisplayType.TriggerSkill) action.skillId = "10012";
        var frames = stage.Finish(stage.Play(action));

        Assert.Equal(performance.Length > 0 ? [performance] : Array.Empty<string>(), stage.Performed);
        Assert.Equal(synced ? 555 : 1000, stage.Pet("d0").currentHp);
        // An action that shows nothing is over a frame later.
        if (performance.Length == 0 && !synced) Assert.Equal(1, frames);
    }

    [Fact]
    public void A_heal_raises_the_hp_by_its_amount_cut_to_a_whole_number_and_shows_it()
    {
        using var texts = new LocalizationScope(null);
        using var stage = new Stage();
        stage.Pet("a1").SyncState(Logs.Stat("a1", 2000, 5000));
        var heal = Action(ActionDisplayType.Heal, "a0", "a1", new ActionInfo { targetSerialId = "a1", skillType = InfoSkillType.Heal, amount = 1234.9 });
        heal.state = null;
        stage.Finish(stage.Play(heal));

        // 2000 + 1234 = 3234: the .9 is dropped, not rounded up, in the HP and in the shown text
        // alike.
        Assert.Equal(3234, stage.Pet("a1").currentHp);
        Assert.Equal(new CoreGameSystem.ShownNumber("a1", "1234", true, false), Assert.Single(stage.Numbers));
    }

    [Fact]
    public void Two_hits_of_half_show_the_whole_amount_and_take_it_off_at_each_hit()
    {
        using var texts = new LocalizationScope(null);
        using var stage = new Stage();
        // Each Hit carries its share of the amount in f: 0.5 of 800 is 400, so d0 goes from 1000
        // to 600 and then to 200.
        stage.Clips("a0", Clip("attack", 0.4f, Event(0.05f, "Move"), Event(0.1f, "Hit", f: 0.5f), Event(0.2f, "Hit", f: 0.5f), Event(0.4f, "AttackEnd")));
        var attack = Action(ActionDisplayType.Attack, "a0", "d0", Damage("d0", 800));
        attack.state = null;
        var routine = stage.Play(attack);
        // Stops between the two hits, because only there can the HP show that damage is taken hit
        // by hit and not all at the end.
        stage.Battle.Host.RunUntil(() => stage.Numbers.Count == 1, 120, "the first hit");
        Assert.Equal(600, stage.Pet("d0").currentHp);
        stage.Finish(routine);

        Assert.Equal(["400", "400"], stage.NumbersOn("d0"));
        Assert.Equal(200, stage.Pet("d0").currentHp);
        // The side's total follows the hits too: d0's 200 plus 2000 for the rest of its side.
        Assert.Equal(2200, stage.Scene.defTeamCurrentTotalHp);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void An_attack_ignores_shake_and_slow_motion_that_a_skill_obeys(bool skill)
    {
        using var texts = new LocalizationScope(null);
        using var stage = new Stage();
        var clip = skill ? "skill1" : "attack";
        // Both runs get the same shake and slow-motion events; only the clip's name and its end
        // event differ, so a difference in the result comes from the kind of action.
        stage.Clips("a0", Clip(clip, 0.4f, Event(0.1f, "Shake", i: 3), Event(0.1f, "SlowMotionOn", f: 0.3f), Event(0.2f, "SlowMotionOff"),
            Event(0.4f, skill ? "Skill1End" : "AttackEnd")));
        var action = Action(skill ? ActionDisplayType.Skill : ActionDisplayType.Attack, "a0", "d0", Damage("d0", 10));
        action.skillId = "10012";
        var routine = stage.Play(action);
        // These start at the values an attack must leave alone. The extremes are gathered while
        // frames run, since slow motion is switched off at 0.2, before the clip ends.
        float slowest = 1, shake = 0;
        stage.Battle.Host.RunUntil(() =>
        {
            slowest = MathF.Min(slowest, stage.Loop.Time.TimeScale);
            shake = MathF.Max(shake, stage.Scene.shakeRange);
            return routine.IsDone;
        }, 600);

        // The skill slows to the event's 0.3 and its shake of 3 becomes a range of 96; the attack
        // keeps full speed and no shake.
        Assert.Equal(skill ? (0.3f, 96f) : (1f, 0f), (slowest, shake));
        Assert.Equal(1, stage.Loop.Time.TimeScale);
    }

    [Fact]
    public void A_skill_on_its_own_unit_takes_it_off_the_targets_at_the_first_hit()
    {
        using var texts = new LocalizationScope(null);
        using var stage = new Stage();
        stage.Clips("a0", Clip("skill1", 0.5f, Event(0.1f, "Hit", f: 0.5f, s: "fx_slash"), Event(0.2f, "Hit", f: 0.5f, s: "fx_slash"), Event(0.5f, "Skill1End")));
        var self = Started(stage.Pet("a0").skeletonGraphic!);
        var target = Started(stage.Pet("d0").skeletonGraphic!);
        // The caster is listed first among its own targets and has an info of its own, yet must
        // not react or receive the hit effect.
        var skill = Action(ActionDisplayType.Skill, "a0", "a0,d0", Damage("d0", 600), Damage("a0", 50, kind: InfoSkillType.SPDebuff));
        skill.skillId = "10012";
        var routine = stage.Play(skill);
        // Gathered on each frame, as an effect may be gone by the end. Being a set, it folds both
        // hits into one entry, so a single entry means that no effect appeared under any other
        // parent.
        var effects = new HashSet<(string parent, string effect)>();
        stage.Battle.Host.RunUntil(() =>
        {
            foreach (var n in stage.Loop.Root.DescendantsAndSelf().Where(n => n.Name == "fx_slash")) effects.Add((n.Parent!.Name, n.Name));
            return routine.IsDone;
        }, 600);

        Assert.DoesNotContain("attacked", self);
        Assert.Equal(2, target.Count(a => a == "attacked"));
        Assert.Equal([("DefTeamPanel", "fx_slash")], effects);
        Assert.Equal(["300", "300"], stage.NumbersOn("d0"));
    }

    /// <summary>
    /// No clip is registered for a0 here, so no clip event can end the skill; it has to finish by
    /// itself after the name has been shown.
    /// </summary>
    [Fact]
    public void A_skill_without_a_clip_dims_names_and_ends_at_once()
    {
        using var texts = new LocalizationScope("key,cn\nSkillDisplayName_10011,擊\n");
        using var stage = new Stage();
        var started = Started(stage.Pet("a0").skeletonGraphic!);
        var skill = Action(ActionDisplayType.Skill, "a0", "d0");
        skill.skillId = "10011";
        var routine = stage.Play(skill);
        stage.Battle.Host.RunFrames(2);
        var banner = stage.Loop.Root.FindDeep("NewSkillEffect")!;
        Assert.Equal("擊", banner.GetComponent<Game.Battle.Hud.NewPassiveSkillEffect>()!.skillNameText!.Value);
        // After two frames the cover may still read 0, so a running tween counts as dimming too.
        Assert.True(stage.Scene.sceneController!.dimCover!.Alpha > 0 || Engine.Tweening.Tweens.For(stage.Loop).IsTweening(stage.Scene.sceneController.dimCover));
        var start = stage.Loop.Time.Time;
        stage.Finish(routine);

        // The name's second, then the skill's end at once: the states, no clip.
        Assert.InRange(stage.Loop.Time.Time - start, 0.9, 1.1);
        Assert.Equal(555, stage.Pet("d0").currentHp);
        Assert.DoesNotContain(started, a => a.StartsWith("skill", StringComparison.Ordinal));
        // The cover fades back after the routine has ended, so it needs this extra time before its
        // alpha is read.
        stage.Battle.Host.RunSeconds(0.5f);
        Assert.Equal(0, stage.Scene.sceneController.dimCover.Alpha, 2);
    }

    /// <summary>
    /// From 500, a heal of 300 gives 800 and adds no fx_mend node, while a heal of 0 leaves 500 and
    /// adds the node under the pet.
    /// </summary>
    [Theory]
    [InlineData(0, 500, true)]
    [InlineData(300, 800, false)]
    public void A_heal_granted_as_a_buff_raises_the_hp_and_one_of_nothing_shows_its_effect(double amount, double hp, bool effect)
    {
        using var texts = new LocalizationScope(null);
        using var stage = new Stage();
        stage.Pet("a1").SyncState(Logs.Stat("a1", 500, 1000));
        // The granted buff "Heal" is what makes this a heal; the info's own type is SPDebuff.
        var skill = Action(ActionDisplayType.Skill, "a0", "a1", new ActionInfo
        {
            sourceSerialId = "a0", targetSerialId = "a1", skillType = InfoSkillType.SPDebuff, amount = amount,
            buffGranted = new BuffInfo { buffId = "Heal", serialId = "h1", roundLeft = 1 }, buffId = "fx_mend",
        });
        skill.skillId = "10011";
        skill.state = null;
        stage.Finish(stage.Play(skill));

        Assert.Equal(hp, stage.Pet("a1").currentHp);
        Assert.Equal(effect, stage.Pet("a1").Node.Children.Any(c => c.Name == "fx_mend"));
    }

    [Fact]
    public void A_camera_command_fires_once_both_its_halves_are_there_and_slow_motion_keeps_a_tenth_of_the_speed()
    {
        using var stage = new Stage();
        var scene = stage.Scene;
        var camera = scene.sceneController!;
        // A weight without a duration is only half a command: the zoom stays at 300 and the
        // duration stays empty until the other half arrives.
        scene.cameraZoomWeight = 1;
        scene.SetCameraZoom();
        Assert.Equal(CoreGameSystem.cameraEventEmptyValue, scene.cameraZoomDuration);
        Assert.Equal(300, camera.targetZoom);
        // Zero is a real duration, distinct from the empty value. The zoom then applies within the
        // call, with no frame run, and the weight is emptied so that the command cannot fire
        // twice.
        scene.cameraZoomDuration = 0;
        scene.SetCameraZoom();
        Assert.Equal((210f, (float)CoreGameSystem.cameraEventEmptyValue), (camera.Distance, scene.cameraZoomWeight));

        // A follow whose four values are all nothing moves nothing but is used up.
        (scene.cameraFollowSourceWeight, scene.cameraFollowSourceTransition, scene.cameraFollowTargetWeight, scene.cameraFollowTargetTransition) = (0, 0, 0, 0);
        scene.SetCameraFollowTarget(stage.Pet("a0").Node, [stage.Pet("d0")]);
        Assert.Equal(CoreGameSystem.cameraEventEmptyValue, scene.cameraFollowSourceWeight);
        Assert.Single(camera.targetGroup.Members);

        scene.timeScale = 2;
        // The factor multiplies the scene's own speed but is held to at least 0.1: 2 × 0.05 would
        // be 0.1, and the floor makes it 2 × 0.1 = 0.2. Above the floor, 3 × 0.5 = 1.5.
        scene.SwitchSlowMotion(0.05f);
        Assert.Equal(0.2f, stage.Loop.Time.TimeScale, 4);
        scene.timeScale = 3;
        scene.SwitchSlowMotion(0.5f);
        Assert.Equal(1.5f, stage.Loop.Time.TimeScale, 4);
    }

    // ---------- gods

    /// <summary>Two gods on each side; the first of each is on the field.</summary>
    static BattleLog TwoGodsEach()
    {
        var log = Logs.Battle(Logs.Round(1, Logs.End("Atk Win")));
        log.attackTeam!.gods!.Add(Logs.God("ga2", 1, "5003"));
        log.defenseTeam!.gods!.Add(Logs.God("gd2", 1, "5004"));
        return log;
    }

    /// <summary>
    /// The targets are d0 and d1 whichever side the god is on; the damage goes by the infos, which
    /// a caller may leave out.
    /// </summary>
    static ActionLog GodSkill(string god, params ActionInfo[] infos)
    {
        var action = Action(ActionDisplayType.GodSkill, god, "d0,d1", infos);
        action.skillId = "20011";
        return action;
    }

    /// <summary>The names of the nodes that appear under a node while a routine runs.</summary>
    static HashSet<string> Appearing(Stage stage, Node under, Routine routine)
    {
        // Looks again on each frame to catch short-lived nodes. Names already present are gathered
        // too, so a result means something only for a name that was not there before.
        var names = new HashSet<string>();
        stage.Battle.Host.RunUntil(() =>
        {
            foreach (var n in under.DescendantsAndSelf()) names.Add(n.Name);
            return routine.IsDone;
        }, 60 * 30, "the god's skill ends");
        return names;
    }

    [Fact]
    public void A_god_already_on_the_field_teleports_with_both_effects_and_loads_nothing()
    {
        using var texts = new LocalizationScope(null);
        using var stage = new Stage(TwoGodsEach());
        var display = stage.Scene.currentAtkGod!;
        // Held from before the skill, so that the same object afterwards proves the figure was not
        // loaded again.
        var figure = display.skeletonGraphic!;
        var routine = stage.Play(GodSkill("ga", Damage("d0", 300, "ga", InfoSkillType.GodDamage)));
        var seen = Appearing(stage, display.Node, routine);

        Assert.Contains("BattleEffect4002", seen);
        Assert.Contains("BattleEffect4001", seen);
        Assert.Same(figure, display.skeletonGraphic);
        Assert.False(figure.IsRemoved);
        Assert.Equal(("ga", CoreGameSystem.AtkGodRestSpot), (display.serialId, display.Node.LocalPosition));
        // The god's 300 lands as two hits of 150.
        Assert.Equal(["150", "150"], stage.NumbersOn("d0"));
        // The HP is the state's 555 and not 1000 - 300 = 700: the copied state has the last word
        // over the damage counted on the way.
        Assert.Equal((555, 0), (stage.Pet("d0").currentHp, stage.Scene.atkLastSkillGodPosition));
    }

    [Theory]
    [InlineData("ga2", false)]
    [InlineData("gd2", true)]
    public void Another_god_of_the_side_takes_over_the_display_mirrored_on_the_defending_side(string god, bool defender)
    {
        using var texts = new LocalizationScope(null);
        using var stage = new Stage(TwoGodsEach());
        var display = defender ? stage.Scene.currentDefGod! : stage.Scene.currentAtkGod!;
        var old = display.skeletonGraphic!;
        // Attached to the old figure before the swap, to show that it is removed without playing
        // move2.
        var oldClips = Started(old);
        stage.Finish(stage.Play(GodSkill(god, Damage("a0", 10, god, InfoSkillType.GodDamage))), 60 * 30);

        Assert.True(old.IsRemoved);
        Assert.DoesNotContain("move2", oldClips);
        Assert.NotSame(old, display.skeletonGraphic);
        // The display object stays and takes on the new god's ids. Only gd2, on the defending
        // side, is marked as an enemy and flipped.
        Assert.Equal((god, defender ? "5004" : "5003", defender, defender), (display.serialId, display.godId, display.isEnemyGod, display.skeletonGraphic!.FlipX));
        Assert.Equal(0, display.OpenClipStreams);
    }

    [Fact]
    public void A_god_skill_whose_hits_name_no_damage_plays_to_its_end_without_reactions()
    {
        using var texts = new LocalizationScope(null);
        using var stage = new Stage(TwoGodsEach());
        var reactions = Started(stage.Pet("d0").skeletonGraphic!);
        // No infos are passed, so there is nothing to show or react to, but the skill must still
        // reach its end and bring the scene's UI back to full alpha.
        stage.Finish(stage.Play(GodSkill("ga")), 60 * 30);

        Assert.DoesNotContain("attacked", reactions);
        Assert.Empty(stage.Numbers);
        Assert.Equal(1, stage.Scene.sceneUICanvasGroup!.Alpha);
    }

    // ---------- deaths

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Only_the_last_death_holds_the_replay_and_only_a_mid_battle_one_takes_the_effects_away(bool isLast)
    {
        using var texts = new LocalizationScope(null);
        using var stage = new Stage();
        stage.Clips("d1");
        var pet = stage.Pet("d1");
        // Tied to the dying pet and put in the scene's pending list, where the two cases must
        // treat it differently.
        var effect = new CoreGameSystem.EffectGameObject(pet, pet.Node.AddChild(new Node("burn")), "B101", 3, 0);
        stage.Scene.pendingDestroyGoList.Add(effect);
        var death = Logs.Action(ActionDisplayType.Death, "d1", Logs.Stat("d1", 0));
        var frames = stage.Finish(stage.Play(death, isLast));

        // The last death keeps the routine busy for 24 to 30 frames. Any other returns after one
        // frame while the death carries on, so half a second is run before the shared checks.
        if (isLast) Assert.InRange(frames, 0.4 * 60, 0.5 * 60);
        else
        {
            Assert.Equal(1, frames);
            Assert.DoesNotContain(effect, stage.Scene.pendingDestroyGoList);
            stage.Battle.Host.RunSeconds(0.5f);
        }
        Assert.Equal(isLast, stage.Scene.pendingDestroyGoList.Contains(effect));
        // The HP bar and the figure go in both cases, but isDead is set only by a death that is
        // not the last.
        Assert.Equal((!isLast, true, true), (pet.isDead, pet.hpBar == null, pet.petSpineGo == null));
    }
}

using System.Collections;
using Engine.Animation;
using Engine.Core;
using Game.Battle.Actions;
using Game.Ui.Figures;

namespace Game.Battle.Scene;

// A hero's attack and skill: the unit plays one clip and the events keyed into it time the dash, each
// hit with its share of the numbers, the targets' reactions, the hit effects, sound, shake, slow motion
// and camera moves. The outcome is the server's; the clip only decides when each part shows.
public partial class CoreGameSystem
{
    /// <summary>What one performance keeps for its handlers.</summary>
    public abstract class ActionRun(List<BattlePet> targets, List<ActionInfo>? infos, List<BattleStatLog>? heroSyncs)
    {
        public readonly List<BattlePet> targets = targets;
        public readonly List<ActionInfo>? infos = infos;
        public readonly List<BattleStatLog>? heroSyncs = heroSyncs;
        /// <summary>The last hit reaction and the last hit effect started.</summary>
        public Routine? attackedStream, effectStream;
        /// <summary>Whether the clip's end ran (it runs once, also when the clip ends without its event).</summary>
        public bool ended;
    }

    /// <summary>An attack's or a skill's run: its unit.</summary>
    public sealed class PerformanceRun(BattlePet executor, List<BattlePet> targets, List<ActionInfo>? infos, List<BattleStatLog>? heroSyncs)
        : ActionRun(targets, infos, heroSyncs)
    {
        public readonly BattlePet executor = executor;
    }

    /// <summary>The clip id of a skill without a clip of its own.</summary>
    public const string NoClip = "skill0";

    /// <summary>The unit's clip for a skill, or null when the skill has none.</summary>
    string? SkillClip(string? skillId) =>
        !string.IsNullOrEmpty(skillId) && skillDisplaySettingManager?.GetSetting(skillId) is { clipId: { Length: > 0 } clip } && clip != NoClip ? clip : null;

    /// <summary>Whether an event ends a skill clip: its name equals the clip id plus "end", both lower-cased.</summary>
    public static bool IsSkillEnd(string eventName, string clipId) =>
        string.Equals(eventName, clipId + "end", StringComparison.OrdinalIgnoreCase);

    // ---------- the attack

    public IEnumerator PerformAttack(BattlePet executor, List<BattlePet> targets, List<ActionInfo>? infos, List<BattleStatLog>? heroSyncs)
    {
        var run = new PerformanceRun(executor, targets, infos, heroSyncs);
        yield return DisplayBattleEffectOnSource(infos, BattleEffectDisplayPhase.Instant);
        yield return Wait(executor.PerformAttack(), e => AttackHandler(run, e));
        if (!run.ended) AttackEnd(run);
        foreach (var info in infos ?? [])
            if (info.skillType == InfoSkillType.Heal) ShowHealText(info, 1, true);
        HideTotalDamageText();
    }

    void AttackHandler(PerformanceRun run, SkeletonEvent e)
    {
        switch (e.Name)
        {
            case FigureClips.Move:
                run.executor.MoveToTarget(run.targets, IsAttackTeam(run.executor.serialId), actionMoveTime);
                break;
            case FigureClips.Hit:
                HitReactions(run, attack: true);
                run.effectStream = StartRoutine(ShowHitEffect(run.executor, run.targets, e, true, null, false, null));
                ShowGrantedBuffs(run.infos);
                DisplayDamage(run.infos, e.Float, true);
                break;
            case FigureClips.EffectShow:
                run.effectStream = StartRoutine(ShowHitEffect(run.executor, run.targets, e, e.Int == 0, run.infos, false, null));
                break;
            case FigureClips.PlaySound:
                if (!string.IsNullOrEmpty(e.String)) SFX(e.String);
                break;
            case "AttackEnd":
                AttackEnd(run);
                break;
        }
    }

    void AttackEnd(PerformanceRun run)
    {
        run.ended = true;
        if (hitEffectAssetBundle != null) resources?.Unload(hitEffectAssetBundle);
        DisplayEffectOnTarget(run.infos);
        DisplayEffectOnSource(run.infos);
        StartRoutine(DisplayBattleEffectOnSource(run.infos, BattleEffectDisplayPhase.AttackEnd));
        SyncPet(run.heroSyncs);
        run.executor.MoveBack();
    }

    /// <summary>
    /// One hit reaction per damage info on a unit other than the executor (a unit named twice reacts twice).
    /// In an attack, shared damage of a skill with a clip plays that clip on the sharer instead.
    /// </summary>
    void HitReactions(PerformanceRun run, bool attack)
    {
        foreach (var info in run.infos ?? [])
        {
            if (!IsDamage(info.skillType) || string.IsNullOrEmpty(info.targetSerialId) || info.targetSerialId == run.executor.serialId) continue;
            if (FindPet(info.targetSerialId) is not { } target) continue;
            if (attack && info.skillType == InfoSkillType.SharedDamage && SkillClip(info.skillId) is { } clip)
                run.attackedStream = StartRoutine(PerformSkillDisplayAnimation(target, clip));
            else
                run.attackedStream = StartRoutine(PerformSingleAttacked(target, run.infos));
        }
    }

    // ---------- the skill

    public IEnumerator PerformSkill(BattlePet executor, List<BattlePet> targets, string? skillId, List<ActionInfo>? infos, List<BattleStatLog>? heroSyncs)
    {
        PauseGame(true);
        targetPets = [.. targets, executor];
        sceneController?.PerformDim(targetPets, null, sceneController.dimSpeed, 0.463f, 0.745f);
        yield return NewDisplaySkillName(executor, skillId);
        PauseGame(false);
        var run = new PerformanceRun(executor, targets, infos, heroSyncs);
        yield return DisplayBattleEffectOnSource(infos, BattleEffectDisplayPhase.Instant);
        yield return SkillClipOrEnd(run, skillId);
        HideTotalDamageText();
        DisplayTextAndUpdateBuffInfoFromInfo(infos, false);
    }

    /// <summary>The skill's clip with the skill handler, its end inside; without a clip (or for a dead unit) the end at once.</summary>
    IEnumerator SkillClipOrEnd(PerformanceRun run, string? skillId)
    {
        if (SkillClip(skillId) is { } clip && !run.executor.isDead)
        {
            yield return Wait(run.executor.PerformSkill(clip), e => SkillHandler(run, e, clip, removeSelf: true, particles: true, end: SkillEnd));
            if (!run.ended) SkillEnd(run);
        }
        else SkillEnd(run);
    }

    /// <summary>
    /// The events of a skill clip; <paramref name="end"/> runs on the clip's end event. The mini-skill's
    /// handler keeps the executor among the targets and ignores particle events.
    /// </summary>
    void SkillHandler(PerformanceRun run, SkeletonEvent e, string clipId, bool removeSelf, bool particles, Action<PerformanceRun> end)
    {
        switch (e.Name)
        {
            case FigureClips.Move:
                run.executor.MoveToTarget(run.targets, IsAttackTeam(run.executor.serialId), actionMoveTime);
                break;
            case FigureClips.Hit:
                if (removeSelf) run.targets.Remove(run.executor);
                HitReactions(run, attack: false);
                DisplayDamage(run.infos, e.Float, true);
                if (run.targets.Count > 0) run.effectStream = StartRoutine(ShowHitEffect(run.executor, run.targets, e, true, null, false, null));
                break;
            case FigureClips.EffectShow:
                if (run.targets.Count > 0) run.effectStream = StartRoutine(ShowHitEffect(run.executor, run.targets, e, e.Int == 0, run.infos, false, null));
                break;
            case FigureClips.Tackle:
                foreach (var t in run.targets) t.PerformDown();
                break;
            case "ParticleEffect":
                if (particles) ShowParticleSkillOn(run.infos);
                break;
            default:
                CommonClipEvent(e, run.executor, run.targets);
                break;
        }
        if (!run.ended && IsSkillEnd(e.Name, clipId)) end(run);
    }

    /// <summary>Sound, shake, slow motion and the camera halves: what the skill and reaction handlers share.</summary>
    void CommonClipEvent(SkeletonEvent e, BattlePet executor, List<BattlePet> targets)
    {
        if (!CameraHalves.TryGetValue(e.Name, out var half))
        {
            ReactionEvent(e);
            return;
        }
        half.keep(this, e);
        switch (half.command)
        {
            case CameraCommand.Follow: SetCameraFollowTarget(executor.Node, targets); break;
            case CameraCommand.Zoom: SetCameraZoom(); break;
            default: SetCameraShake(); break;
        }
    }

    enum CameraCommand { Follow, Zoom, Shake }

    /// <summary>The events that each carry one half of a camera command: where the value goes, and the command it may complete.</summary>
    static readonly Dictionary<string, (Action<CoreGameSystem, SkeletonEvent> keep, CameraCommand command)> CameraHalves = new()
    {
        [FigureClips.CamFollowTargetWeight] = ((s, e) => s.cameraFollowTargetWeight = e.Int, CameraCommand.Follow),
        [FigureClips.CamFollowTargetTransition] = ((s, e) => s.cameraFollowTargetTransition = e.Float, CameraCommand.Follow),
        [FigureClips.CamFollowSourceWeight] = ((s, e) => s.cameraFollowSourceWeight = e.Int, CameraCommand.Follow),
        [FigureClips.CamFollowSourceTransition] = ((s, e) => s.cameraFollowSourceTransition = e.Float, CameraCommand.Follow),
        [FigureClips.CamZoomWeight] = ((s, e) => s.cameraZoomWeight = e.Float, CameraCommand.Zoom),
        [FigureClips.CamZoomDuration] = ((s, e) => s.cameraZoomDuration = e.Float, CameraCommand.Zoom),
        [FigureClips.CamShakeWeight] = ((s, e) => s.cameraShakeWeight = e.Int, CameraCommand.Shake),
        [FigureClips.CamShakeDuration] = ((s, e) => s.cameraShakeDuration = e.Float, CameraCommand.Shake),
    };

    /// <summary>The end of a skill: heals granted as buffs, heal numbers, display effects and banners, buffs, the states, the way back.</summary>
    void SkillEnd(PerformanceRun run)
    {
        run.ended = true;
        var infos = run.infos;
        foreach (var info in infos ?? [])
        {
            if (FindPet(info.targetSerialId) is not { } target) continue;
            if (info.buffGranted?.buffId == "Heal" && info.amount > 0) DamageToPet(target, -Whole(info.amount), 0);
            else if (!string.IsNullOrEmpty(info.buffId)) ShowBuffEffect(info.buffId, null, target, -1, false);
        }
        DisplayHealDamage(infos, 1, true);
        DisplayEffectOnTarget(infos);
        DisplayEffectOnSource(infos);
        StartRoutine(DisplayBattleEffectOnSource(infos, BattleEffectDisplayPhase.AttackEnd));
        ShowGrantedBuffs(infos);
        SyncPet(run.heroSyncs);
        run.executor.MoveBack();
        sceneController?.PerformUnDim(targetPets, null, sceneController.dimSpeed);
        ResetCameraEvent();
    }

    /// <summary>A unit answers shared damage by playing a skill clip of its own.</summary>
    public IEnumerator PerformSkillDisplayAnimation(BattlePet executor, string clipId)
    {
        var self = new List<BattlePet> { executor };
        yield return Wait(executor.PerformSkill(clipId), e =>
        {
            CommonClipEvent(e, executor, self);
            if (IsSkillEnd(e.Name, clipId)) ResetCameraEvent();
        });
    }

    // ---------- the variants no display type reaches

    /// <summary>The short skill ("skill1") without dimming, its end keyed on "Skill1End".</summary>
    public IEnumerator PerformMiniSkill(BattlePet executor, List<BattlePet> targets, List<ActionInfo>? infos, List<BattleStatLog>? heroSyncs)
    {
        PauseGame(true);
        targetPets = [.. targets, executor];
        var run = new PerformanceRun(executor, targets, infos, heroSyncs);
        yield return DisplayBattleEffectOnSource(infos, BattleEffectDisplayPhase.Instant);
        yield return Wait(executor.PerformMiniSkill(), e => SkillHandler(run, e, FigureClips.Skill1, removeSelf: false, particles: false, end: MiniSkillEnd));
        if (!run.ended) MiniSkillEnd(run);
        yield return run.attackedStream;
        yield return run.effectStream;
        HideTotalDamageText();
        DisplayTextAndUpdateBuffInfoFromInfo(infos, false);
    }

    void MiniSkillEnd(PerformanceRun run)
    {
        run.ended = true;
        SyncPet(run.heroSyncs);
        foreach (var info in run.infos ?? []) ShowBuffEffect(info.buffId, null, FindPet(info.targetSerialId), -1, false);
        DisplayEffectOnTarget(run.infos);
        DisplayEffectOnSource(run.infos);
        StartRoutine(DisplayBattleEffectOnSource(run.infos, BattleEffectDisplayPhase.AttackEnd));
        ShowGrantedBuffs(run.infos);
        run.executor.MoveBack();
        ResetCameraEvent();
    }

    /// <summary>A skill shown with the passive banners on its targets instead of the name and the dimming.</summary>
    public IEnumerator PerformPassiveSkill(BattlePet executor, List<BattlePet> targets, string? skillId, List<ActionInfo>? infos, List<BattleStatLog>? heroSyncs)
    {
        PauseGame(true);
        targetPets = [.. targets, executor];
        PauseGame(false);
        var run = new PerformanceRun(executor, targets, infos, heroSyncs);
        yield return DisplayNewPassiveSkillEffect(skillId, targets);
        yield return SkillClipOrEnd(run, skillId);
        HideTotalDamageText();
        DisplayTextAndUpdateBuffInfoFromInfo(infos, false);
    }

    public IEnumerator SkillCutScene(BattlePet executor)
    {
        yield return new WaitForSeconds(1.5f / timeScale);
    }
}

using System.Collections;
using System.Numerics;
using Engine.Animation;
using Engine.Core;
using Engine.Tweening;
using Engine.Ui;
using Game.Battle.Actions;
using Game.Battle.Effects;
using Game.Battle.Hud;
using Game.Core;
using Game.Ui.Figures;
using R3;

namespace Game.Battle.Scene;

// A monster god's skill: the side's display god teleports to its skill spot (taking the acting god's
// figure when another god of the side acts), then a flash, the cut-in with the skill's name, the skill
// clip with its hits, and the teleport back to its rest spot.
public partial class CoreGameSystem
{
    public static readonly Vector2 AtkGodSkillSpot = new(-253.2f, -95), DefGodSkillSpot = new(253.2f, -95);
    public static readonly Vector2 AtkGodRestSpot = new(-460, 5), DefGodRestSpot = new(460, 5);
    /// <summary>How long the flash before the cut-in stays, in scaled seconds.</summary>
    public const float GodFlashSeconds = 1;
    public const string GodFlashSound = "BattleSfx085.wav";

    /// <summary>Plays a template's "play" clip once under a god; the effect goes when the clip completes.</summary>
    void OneShotEffect(string path, BattleGod god)
    {
        if (BattlePrefabs.Get(path) is not { } template) return;
        var effect = template.Instantiate(services, god.Node);
        Reset(effect);
        PlayOnceThenDestroy(effect);
    }

    /// <summary>Position zero, scale one, no rotation.</summary>
    static void Reset(Node node)
    {
        node.LocalPosition = Vector2.Zero;
        node.LocalScale = Vector2.One;
        node.Rotation = 0;
    }

    /// <summary>
    /// Plays "play" once on the effect's skeleton and destroys the effect when it completes; an effect
    /// without a skeleton goes after the stand-in clip length.
    /// </summary>
    public static SkeletonGraphic? PlayOnceThenDestroy(Node effect, Action? completed = null)
    {
        if (effect.GetComponentInChildren<SkeletonGraphic>(includeInactive: true) is not { } skeleton)
        {
            effect.Destroy(SkeletonData.FallbackDuration);
            return null;
        }
        var entry = skeleton.SetAnimation(0, GeneratedEffects.PlayClip, false);
        entry.Complete += _ =>
        {
            completed?.Invoke();
            effect.Destroy();
        };
        return skeleton;
    }

    // ---------- the teleports

    /// <summary>The display god teleports to its side's skill spot, swapping to <paramref name="executorGod"/> on the way when <paramref name="changeGod"/>.</summary>
    public IEnumerator PerformGodTp(BattleGod currentGod, BattleGod? executorGod, bool changeGod)
    {
        OneShotEffect(BattlePrefabs.TeleportOut, currentGod);
        var bound = !changeGod || executorGod == null;
        yield return Wait(currentGod.PerformTpOut(), e =>
        {
            PlaySoundEvent(e);
            if (e.Name == "Move1End" && changeGod && executorGod != null) SwapGod(currentGod, executorGod, () => bound = true);
        });
        if (!bound && changeGod && executorGod != null && !_swapping.Contains(currentGod)) SwapGod(currentGod, executorGod, () => bound = true);
        currentGod.Node.SetAsLastSibling();
        currentGod.MoveToTarget(currentGod.isEnemyGod ? DefGodSkillSpot : AtkGodSkillSpot, 0);
        OneShotEffect(BattlePrefabs.TeleportIn, currentGod);
        // The teleport in listens to the figure it will show: once the swapped one is bound.
        if (!bound) yield return new WaitUntil(() => bound || IsRemoved);
        yield return Wait(currentGod.PerformTpIn(), PlaySoundEvent);
    }

    public IEnumerator PerformGodTpBack(BattleGod currentGod)
    {
        OneShotEffect(BattlePrefabs.TeleportOut, currentGod);
        yield return Wait(currentGod.PerformTpOut(), PlaySoundEvent);
        currentGod.MoveToTarget(currentGod.isEnemyGod ? DefGodRestSpot : AtkGodRestSpot, 0);
        currentGod.Node.SetAsFirstSibling();
        OneShotEffect(BattlePrefabs.TeleportIn, currentGod);
        yield return Wait(currentGod.PerformTpIn(), PlaySoundEvent);
    }

    void PlaySoundEvent(SkeletonEvent e)
    {
        if (e.Name == FigureClips.PlaySound && !string.IsNullOrEmpty(e.String)) SFX(e.String);
    }

    readonly HashSet<BattleGod> _swapping = new();

    /// <summary>
    /// The display god takes the acting god's figure and identity: the old figure goes, the acting god's
    /// bundle (or god "2001"'s, or a generated figure) is placed, bound, mirrored on the defending side.
    /// </summary>
    void SwapGod(BattleGod display, BattleGod executorGod, Action bound)
    {
        _swapping.Add(display);
        if (display.skeletonGraphic is { IsRemoved: false } old && FigureRootUnder(display.Node, old.Node) is { } oldRoot) oldRoot.Destroy();
        var id = BattleAssetPaths.Allowed(executorGod.godId, BattleAssetPaths.FallbackGod, "god");
        var look = FigureLook.God(id, executorGod.rarity);
        LoadSkeleton(GodPath(id), () => FigureGenerator.Template(look)).Take(1).Subscribe(loaded =>
        {
            _swapping.Remove(display);
            if (IsRemoved || display.IsRemoved) return;
            if (loaded.bundle != null) assetBundleResList.Add(loaded.bundle);
            var figure = loaded.template.Instantiate(services, display.Node);
            figure.AnchorMin = figure.AnchorMax = new Vector2(0.5f, 0);
            Reset(figure);
            figure.LocalScale = new Vector2(UnitScale, UnitScale);
            figure.SetAsFirstSibling();
            display.SetSkeletonGraphic(figure.GetComponentInChildren<SkeletonGraphic>(includeInactive: true));
            if (display.skeletonGraphic != null) display.skeletonGraphic.FlipX = executorGod.isEnemyGod;
            display.UpdateData(executorGod);
            bound();
        }).AddTo(this);
    }

    /// <summary>The child of <paramref name="holder"/> that holds <paramref name="node"/> (a figure's root sits directly under its holder).</summary>
    static Node? FigureRootUnder(Node holder, Node node)
    {
        for (var n = node; n != null; n = n.Parent)
            if (n.Parent == holder) return n;
        return null;
    }

    // ---------- the skill

    public IEnumerator PerformGodSkill(BattleGod executor, string? skillId, List<BattlePet> targets, List<ActionInfo>? infos, List<BattleStatLog>? heroSyncs)
    {
        PauseGame(false);
        var waiting = true;
        PerformZoomGod(executor, targets);
        if (BattlePrefabs.Get(BattlePrefabs.GodSkillFlash) is { } flashTemplate)
        {
            var flash = flashTemplate.Instantiate(services, executor.Node);
            flash.LocalPosition = new Vector2(0, 100);
            if (flash.GetComponentInChildren<Animator>() is { } animator)
            {
                animator.Play("Active");
                Game.Core.Sound.SoundManager.Instance?.PlayOneShot(GodFlashSound);
            }
            StartRoutine(WaitSecondToDo(GodFlashSeconds, () =>
            {
                waiting = false;
                flash.Destroy();
            }));
        }
        else StartRoutine(WaitSecondToDo(GodFlashSeconds, () => waiting = false));
        yield return new WaitWhile(() => waiting);

        waiting = true;
        var cutIn = BattlePrefabs.Get(BattlePrefabs.GodSkillCutscene)?.Instantiate(services, uICanvas);
        var cutscene = cutIn?.GetComponentInChildren<GodSkillCutscene>();
        if (cutIn != null && cutscene != null)
        {
            Reset(cutIn);
            cutscene.GodSkillCutsceneIn(executor.godId, GodSkillName(skillId), !executor.isEnemyGod, () =>
            {
                waiting = false;
                cutIn.Destroy();
            });
            yield return new WaitWhile(() => waiting && !cutIn.IsDestroyed);
        }
        else cutIn?.Destroy();

        var run = new GodRun(executor, targets, infos, heroSyncs);
        ResetCameraEvent();
        sceneController?.PerformDim(targetPets, executor, sceneController.dimSpeed, 0.463f, 0.745f);
        yield return Wait(executor.PerformSkill(), e => GodHandler(run, e));
        if (!run.ended) GodSkillEnd(run);
        yield return PerformGodTpBack(executor);
        yield return run.attackedStream;
        HideTotalDamageText();
        yield return new WaitForSeconds(actionMoveTime);
    }

    /// <summary>The skill's name in the cut-in: its display name when the table has it, else the id itself.</summary>
    string GodSkillName(string? skillId)
    {
        if (!string.IsNullOrEmpty(skillId) && skillDisplaySettingManager?.GetSetting(skillId) is { } row)
            return Localization.Get("SkillDisplayName_" + row.skillId);
        return skillId ?? "";
    }

    /// <summary>A god skill's run: the display god.</summary>
    sealed class GodRun(BattleGod god, List<BattlePet> targets, List<ActionInfo>? infos, List<BattleStatLog>? heroSyncs) : ActionRun(targets, infos, heroSyncs)
    {
        public readonly BattleGod god = god;
    }

    void GodHandler(GodRun run, SkeletonEvent e)
    {
        switch (e.Name)
        {
            case FigureClips.Hit:
                foreach (var info in run.infos ?? [])
                {
                    if (!IsDamage(info.skillType) || string.IsNullOrEmpty(info.targetSerialId) || info.targetSerialId == run.god.serialId) continue;
                    if (FindPet(info.targetSerialId) is { } target) run.attackedStream = StartRoutine(PerformSingleAttacked(target, run.infos));
                }
                DisplayDamage(run.infos, e.Float, true);
                if (run.targets.Count > 0) run.effectStream = StartRoutine(ShowHitEffect(run.god.godId, run.targets, e, true, null, false, null));
                break;
            case "SkillEnd":
                GodSkillEnd(run);
                break;
            case FigureClips.Tackle:
                foreach (var t in run.targets) t.PerformDown();
                break;
            default:
                ReactionEvent(e);
                break;
        }
    }

    void GodSkillEnd(GodRun run)
    {
        run.ended = true;
        sceneUICanvasGroup?.FadeTo(1, 0.1f);
        sceneController?.PerformUnDim(targetPets, run.god, sceneController.dimSpeed);
        SyncPet(run.heroSyncs);
    }
}

using System.Collections;
using Engine.Animation;
using Engine.Core;
using Engine.Tweening;
using Game.Battle.Actions;
using Game.Battle.Effects;
using Game.Battle.Hud;
using Game.Ui.Figures;
using R3;

namespace Game.Battle.Scene;

// Hit effects: on an executor's "Hit" or "EffectShow" the effect the event names plays once for the whole
// action or on every target, and its own events drive the rest of the hit (reactions, numbers, sound,
// shake, slow motion, knock-downs, the final sync and the granted buffs).
public partial class CoreGameSystem
{
    public const string DefaultHitEffect = "effect2005";

    /// <summary>Hit-effect handlers still listening (each detaches on its "EffectShowEnd", or when its last effect is gone).</summary>
    public int OpenHitHandlers { get; private set; }

    public IEnumerator ShowHitEffect(BattlePet executor, List<BattlePet> targets, SkeletonEvent e, bool showOnTargets, List<ActionInfo>? infos,
        bool isGodSkill, List<BattleStatLog>? heroSyncs) =>
        ShowHitEffect(executor.petId, targets, e, showOnTargets, infos, isGodSkill, heroSyncs);

    /// <summary>
    /// The effect of an executor's starting event (its text names it; empty: "effect2005"), from the
    /// executor's own folder or else the common one, once for the whole action or once per target. Ends when
    /// the last effect made is gone.
    /// </summary>
    public IEnumerator ShowHitEffect(string? executorPetId, List<BattlePet> targets, SkeletonEvent e, bool showOnTargets, List<ActionInfo>? infos,
        bool isGodSkill, List<BattleStatLog>? heroSyncs)
    {
        var name = e.String?.Trim('\r', '\n') ?? "";
        string? path;
        if (name.Length == 0)
        {
            name = DefaultHitEffect;
            path = BattleAssetPaths.EffectBundle(name);
        }
        else
        {
            path = BattleAssetPaths.OwnEffectBundle(executorPetId, name);
            if (path == null || !BundleExists(path)) path = BattleAssetPaths.EffectBundle(name);
        }
        var effects = new List<Node>();
        var handler = new HitHandler(this, targets, e, infos, heroSyncs);
        if (!showOnTargets)
        {
            if (EffectBundleExists(path))
            {
                var load = new LoadWait(LoadEffectBundle(path), this);
                if (!load.IsOver) yield return load;
                if (load.Bundle?.Template(name)?.Instantiate(services) is { } effect)
                {
                    if (effect.GetComponentInChildren<SkeletonGraphic>(includeInactive: true) is { } skeleton) skeleton.Player.Event += EffectEvent;
                    effects.Add(effect);
                }
            }
            handler.Attach(effectSpineEvent.Subscribe(handler.WholeAction));
        }
        else
        {
            if (EffectBundleExists(path))
                foreach (var target in targets)
                {
                    var load = new LoadWait(LoadEffectBundle(path), this);
                    if (!load.IsOver) yield return load;
                    if (load.Bundle?.Template(name)?.Instantiate(services) is not { } effect) continue;
                    effects.Add(effect);
                    handler.hitTargets.Add(target);
                    if (effect.GetComponentInChildren<SkeletonGraphic>(includeInactive: true) is { } skeleton) skeleton.Player.Event += target.EffectEvent;
                    hitEffectAssetBundle = load.Bundle.bundle ?? hitEffectAssetBundle;
                }
            handler.Attach(petEffectSpineEvent.Subscribe(handler.PerTarget));
        }

        var first = targets.Count > 0 ? targets[0] : null;
        var firstIsAttacker = first != null && IsAttackTeam(first.serialId);
        for (int i = 0; i < effects.Count && i < targets.Count; i++)
        {
            var effect = effects[i];
            var target = targets[i];
            if (target.IsRemoved || target.Node.Parent == null)
            {
                effect.Destroy();
                continue;
            }
            if (showOnTargets) Place(effect, target);
            else
            {
                effect.SetParent(target.Node.Parent.Parent);
                Reset(effect);
                if (!isGodSkill) effect.LocalPosition = firstIsAttacker ? new(atkTeamPosition.X, atkTeamPosition.Y) : new(defTeamPosition.X, defTeamPosition.Y);
            }
            if (effect.GetComponentInChildren<SkeletonGraphic>(includeInactive: true) is { } skeleton) skeleton.FlipX = firstIsAttacker;
            PlayOnceThenDestroy(effect, () => (firstIsAttacker ? defTeamPanel : atkTeamPanel)?.SetActive(true));
        }

        while (effects.Count > 0 && !effects[^1].IsDestroyed) yield return new WaitForSeconds(hitEffectDelay);
        // An effect that never said "EffectShowEnd" takes its handler with it.
        handler.Detach();
    }

    /// <summary>Sends an effect's animation event to the effects shown once for a whole action.</summary>
    public void EffectEvent(TrackEntry trackEntry, SkeletonEvent e) => effectSpineEvent.OnNext(e);

    /// <summary>What the events of one hit effect do, for a whole action or per target.</summary>
    sealed class HitHandler(CoreGameSystem scene, List<BattlePet> targets, SkeletonEvent start, List<ActionInfo>? infos, List<BattleStatLog>? heroSyncs)
    {
        public readonly List<BattlePet> hitTargets = new();
        IDisposable? _subscription;

        public void Attach(IDisposable subscription)
        {
            _subscription = subscription;
            scene.OpenHitHandlers++;
        }

        public void Detach()
        {
            if (_subscription == null) return;
            _subscription.Dispose();
            _subscription = null;
            scene.OpenHitHandlers--;
        }

        public void WholeAction(SkeletonEvent e)
        {
            if (e.Name == FigureClips.Hit)
            {
                scene.StartRoutine(scene.PerformAttacked(targets, infos));
                scene.DisplayDamage(infos, e.Float, true);
            }
            else Common(e, targets);
        }

        public void PerTarget(BattlePet.SpineEffectEvent pe)
        {
            var e = pe.e;
            if (e.Name == FigureClips.Hit)
            {
                foreach (var info in infos ?? [])
                {
                    if (info.targetSerialId != pe.battlePet.serialId) continue;
                    scene.StartRoutine(scene.PerformSingleAttacked(pe.battlePet, infos));
                    scene.DisplaySingleDamageWithDelay(info, e.Float, true);
                }
            }
            else Common(e, hitTargets);
        }

        void Common(SkeletonEvent e, List<BattlePet> downed)
        {
            switch (e.Name)
            {
                case FigureClips.PlaySound:
                    if (!string.IsNullOrEmpty(e.String)) scene.SFX(e.String);
                    break;
                case FigureClips.Shake:
                    scene.ShakeEffect(e);
                    break;
                case FigureClips.SlowMotionOn:
                    // The speed the executor's starting event asked for, not this event's.
                    scene.SwitchSlowMotion(start.Float);
                    break;
                case FigureClips.SlowMotionOff:
                    scene.SwitchSlowMotion(1);
                    break;
                case FigureClips.Tackle:
                    foreach (var t in downed) t.PerformDown();
                    break;
                case GeneratedEffects.EffectShowEnd:
                    scene.SyncPet(heroSyncs);
                    if (e.Float > 0) scene.DisplayDamage(infos, 1, true);
                    scene.ShowGrantedBuffs(infos);
                    Detach();
                    break;
            }
        }
    }

    /// <summary>A screen shake of the strength an event's integer names (0 and 5 short, along one axis).</summary>
    public void ShakeEffect(SkeletonEvent e)
    {
        shakeDirection = ShakeDirection.Anywhere;
        shakingScreen = 0.25f;
        switch (e.Int)
        {
            case 0: (shakeDirection, shakingScreen, shakeRange) = (ShakeDirection.Vertical, 0.06667f, 18); break;
            case 1: shakeRange = 24; break;
            case 2: shakeRange = 48; break;
            case 3: shakeRange = 96; break;
            case 4: shakeRange = 192; break;
            case 5: (shakeDirection, shakingScreen, shakeRange) = (ShakeDirection.Horisonal, 0.06667f, 18); break;
        }
    }
}

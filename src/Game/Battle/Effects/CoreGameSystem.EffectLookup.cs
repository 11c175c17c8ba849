using System.Collections;
using System.Numerics;
using Engine.Animation;
using Engine.Core;
using Engine.Tweening;
using Engine.Ui;
using Game.Battle.Actions;
using Game.Battle.Effects;
using Game.Core;
using Game.Core.Resources;
using R3;

namespace Game.Battle.Scene;

// Effects on units: how an effect id, a buff id or an effect name becomes a template (a downloaded or
// built-in bundle's, or a generated one), how an effect is placed and fixed to a bone, the shown effects
// with their rounds, the removal of a dead unit's effects and the one-shot effect player.
public partial class CoreGameSystem
{
    /// <summary>The seconds between looks at whether a shown effect is gone.</summary>
    public const float hitEffectDelay = 0.1f;
    /// <summary>How long an effect shown once (without rounds) stays.</summary>
    public const float OneOffSeconds = 5;

    /// <summary>An effect bundle's templates: a loaded bundle's, or the generated effect of its name.</summary>
    public sealed class EffectBundle(AssetBundleRes? bundle, string name)
    {
        public AssetBundleRes? bundle = bundle;
        public string name = name;

        /// <summary>The template of that name: the bundle's (none when it lacks it); a generated effect answers any name with its own look.</summary>
        public UiTemplate? Template(string template) => bundle != null ? bundle.GetSpinePrefab(template) : GeneratedEffects.Template(name);
    }

    // ---------- lookups

    static string FindEffect(List<BuffEffect> map, string? key)
    {
        foreach (var row in map)
            if (string.Equals(row.buffId, key, StringComparison.Ordinal)) return row.effectName ?? "";
        return "";
    }

    public string FindEffectFromEffectId(string? effectId) => FindEffect(effectIdEffectMap, effectId);
    public string FindEffectFromBuffId(string? buffId) => FindEffect(buffIdEffectMap, buffId);
    public string FindEffectFromSkillId(string? skillId) => FindEffect(skillIdEffectMap, skillId);

    /// <summary>The bundle of a buff's effect: the buff's visual when its display row has one, else the buff id itself; null when that is no plain name.</summary>
    public string? GetEffectPathWithBuffId(string? buffId)
    {
        var visual = !string.IsNullOrEmpty(buffId) && buffDisplaySettingManager?.GetSetting(buffId) is { } row ? row.visual : buffId;
        return BattleAssetPaths.EffectBundle(visual);
    }

    public bool IsBuffEffectExist(string? buffId) => EffectBundleExists(GetEffectPathWithBuffId(buffId));

    /// <summary>Whether an effect bundle is there: downloaded or built in, or generated for a name of the common effect folder.</summary>
    public bool EffectBundleExists(string? path) =>
        path != null && (BundleExists(path) || BattleAssetPaths.CommonEffectName(path) != null);

    /// <summary>Loads an effect bundle (once); a load that fails, or a path with nothing there, ends without a value.</summary>
    public Observable<EffectBundle> LoadEffectBundle(string? path)
    {
        if (path == null) return Observable.Empty<EffectBundle>();
        var name = BattleAssetPaths.CommonEffectName(path) ?? Path.GetFileNameWithoutExtension(path);
        if (resources != null && BundleExists(path))
            return resources.LoadAssetBundleAsync(path).Take(1).Select(b =>
                {
                    assetBundleResList.Add(b);
                    return new EffectBundle(b, name);
                })
                .Catch<EffectBundle, Exception>(e =>
                {
                    Logger.Warning($"battle: effect bundle {path} did not load ({e.Message})");
                    return Observable.Empty<EffectBundle>();
                });
        return BattleAssetPaths.CommonEffectName(path) != null ? Observable.Return(new EffectBundle(null, name)) : Observable.Empty<EffectBundle>();
    }

    /// <summary>Waits until a load has delivered or ended; the bundle, or null.</summary>
    sealed class LoadWait : IWait
    {
        bool _over;
        public EffectBundle? Bundle;
        public LoadWait(Observable<EffectBundle> load, Component owner) =>
            load.Take(1).Subscribe(b => { Bundle = b; _over = true; }, _ => { }, _ => _over = true).AddTo(owner);
        public bool IsOver => _over;
    }

    // ---------- effects that stay on a unit

    /// <summary>
    /// Shows a buff's (or a named) effect on a unit: fixed to <paramref name="attachedJointName"/>, or to the
    /// effect's bone in the joint table; kept for <paramref name="duration"/> rounds, or 5 s for -1 (unless
    /// <paramref name="syncPet"/> keeps it with the unit's own effects).
    /// </summary>
    public void ShowBuffEffect(string? buffId, string? attachedJointName, BattlePet? pet, int duration, bool syncPet)
    {
        if (pet == null || string.IsNullOrEmpty(buffId)) return;
        LoadEffectBundle(GetEffectPathWithBuffId(buffId)).Subscribe(bundle =>
        {
            if (IsRemoved || pet.IsRemoved || bundle.Template(buffId) is not { } template) return;
            var effect = template.Instantiate(services, pet.Node);
            effect.LocalScale = Vector2.One;
            effect.LocalPosition = Vector2.Zero;
            var joint = attachedJointName;
            if (string.IsNullOrEmpty(joint))
            {
                var row = effectJointMap.FindIndex(j => j.effectName == buffId);
                joint = row >= 0 && effectJointMap[row].jointName != WholeBody ? effectJointMap[row].jointName : null;
            }
            if (!string.IsNullOrEmpty(joint)) AttackEffectToBone(effect, pet, joint);
            var rounds = duration;
            if (rounds == -1)
            {
                if (!syncPet)
                {
                    effect.Destroy(OneOffSeconds);
                    return;
                }
                pet.syncPetBuffEffects.Add(new BattlePet.EffectObject(buffId, effect));
                rounds = 999;
            }
            pendingDestroyGoList.Add(new EffectGameObject(pet, effect, buffId, rounds, Loop.Time.Time));
        }).AddTo(this);
    }

    public const string WholeBody = "wholeBody";

    /// <summary>Fixes an effect to a bone of the unit's figure (position only); without a figure it stays where it is.</summary>
    public void AttackEffectToBone(Node fx, BattlePet petToAttach, string boneName)
    {
        var follower = fx.AddComponent<BoneFollower>();
        var graphic = petToAttach.Node.GetComponentInChildren<SkeletonGraphic>(includeInactive: true);
        if (graphic != null) follower.Bind(graphic, boneName);
    }

    /// <summary>A dead unit's timed effects go at once.</summary>
    public void DeleteSkillEffectOnDied(BattlePet pet)
    {
        for (int i = 0; i < pendingDestroyGoList.Count;)
        {
            var entry = pendingDestroyGoList[i];
            if (entry.pet?.serialId == pet.serialId)
            {
                if (!entry.effectGo.IsDestroyed) entry.effectGo.Destroy();
                pendingDestroyGoList.RemoveAt(i);
            }
            else i++;
        }
    }

    /// <summary>Destroys and drops the entries of a unit whose effect id matches: every one, or only the first.</summary>
    int DropEffects(string? serialId, string? effectId, bool all)
    {
        int dropped = 0;
        for (int i = 0; i < pendingDestroyGoList.Count;)
        {
            var entry = pendingDestroyGoList[i];
            if (entry.pet?.serialId == serialId && entry.effectId == effectId)
            {
                if (!entry.effectGo.IsDestroyed) entry.effectGo.Destroy();
                pendingDestroyGoList.RemoveAt(i);
                dropped++;
                if (!all) break;
            }
            else i++;
        }
        return dropped;
    }

    // ---------- one-shot effects

    /// <summary>
    /// Plays a named effect once at a unit's place (mirrored on the attacking side) and ends when it is gone.
    /// Its "PlaySound" events are heard while it lives; a load that fails or a missing template ends at once.
    /// </summary>
    public IEnumerator ShowBattleEffect(BattlePet? target, string effectName)
    {
        if (target == null) yield break;
        var load = new LoadWait(LoadEffectBundle(BattleAssetPaths.EffectBundle(effectName)), this);
        if (!load.IsOver) yield return load;
        if (load.Bundle?.Template(effectName) is not { } template || target.IsRemoved) yield break;
        var effect = template.Instantiate(services);
        var skeleton = effect.GetComponentInChildren<SkeletonGraphic>(includeInactive: true);
        if (skeleton != null) skeleton.Player.Event += EffectEvent;
        using var sounds = effectSpineEvent.Subscribe(e =>
        {
            if (e.Name == Game.Ui.Figures.FigureClips.PlaySound && !string.IsNullOrEmpty(e.String)) SFX(e.String);
        });
        Place(effect, target);
        var attacker = IsAttackTeam(target.serialId);
        if (skeleton != null) skeleton.FlipX = attacker;
        PlayOnceThenDestroy(effect, () => (attacker ? defTeamPanel : atkTeamPanel)?.SetActive(true));
        while (!effect.IsDestroyed) yield return new WaitForSeconds(hitEffectDelay);
    }

    /// <summary>Puts an effect at a unit's place: beside it under the same parent, drawn over it.</summary>
    static void Place(Node effect, BattlePet target)
    {
        effect.SetParent(target.Node.Parent);
        Reset(effect);
        effect.LocalPosition = target.Node.LocalPosition;
        effect.ZOrder = target.Node.ZOrder + 1;
    }

    /// <summary>Finds the units of a fire-beam skill; the beam itself shows nothing.</summary>
    public void ShowParticleSkillOn(List<ActionInfo>? infos)
    {
        if (infos == null) return;
        foreach (var info in infos) FindPet(info.targetSerialId);
    }

    /// <summary>A god's own effect named by an event, made and routed to the god's effect events, not placed (no caller).</summary>
    public IEnumerator ShowInEffect(BattleGod battleGod, SkeletonEvent e)
    {
        var name = e.String?.Trim('\r', '\n') ?? "";
        var path = BattleAssetPaths.OwnEffectBundle(battleGod.godId, name);
        if (name.Length == 0 || path == null || !BundleExists(path)) yield break;
        var load = new LoadWait(LoadEffectBundle(path), this);
        if (!load.IsOver) yield return load;
        if (load.Bundle?.Template(name)?.Instantiate(services)?.GetComponentInChildren<SkeletonGraphic>() is { } skeleton)
            skeleton.Player.Event += battleGod.EffectEvent;
    }

    static readonly HashSet<string> AuraBuffs = ["battle_status_stun", "battle_status_paralysis", "battle_status_silence", "battle_status_petrify", "battle_status_halt"];

    public static bool IsAuraDisplayableBuff(string? buffId) => buffId != null && AuraBuffs.Contains(buffId);
}

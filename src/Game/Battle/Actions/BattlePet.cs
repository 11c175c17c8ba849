/*
 * Drives one unit on the battlefield. SetData and SyncState copy the logged state into fields and
 * the HP bar; the Perform methods start clips and return event streams the replay can wait on.
 * Skeleton events enter through Event and reach those streams by way of ActorClips, whose
 * time-outs Update counts down. A knock-back spans several steps: TacklePlay leaves a target,
 * Update notices it and starts a routine, and that routine brings the unit back to ownPosition.
 * Set petSpineGo before SetSkeletonGraphic, and hpBar before SetData if the bar is to show the
 * first state.
 */
using System.Collections;
using System.Numerics;
using Engine.Animation;
using Engine.Core;
using Engine.Tweening;
using Engine.Ui;
using Game.Battle.Hud;
using Game.Battle.Scene;
using Game.Core;
using Game.Settings;
using Game.Ui.Figures;
using R3;

namespace Game.Battle.Actions;

/// <summary>
/// One combatant on the field: its figure, its HP bar and display copies of its HP, energy and buffs, which
/// the server's states overwrite. The replay plays its clips and times everything on their events; the
/// actor itself holds no battle logic.
/// </summary>
public class BattlePet : Component
{
    public sealed record EffectObject(string? effectId, Node effectGo);
    public sealed record SpineEffectEvent(BattlePet battlePet, SkeletonEvent e);

    public UiTemplate? battleEffectActiveSkill, battleEffectPassiveSkill, battleEffectKizuna, battleEffectLine,
        battleEffectBuff, battleEffectDebuff, battleEffectSoul, battleEffectNewPassiveSkill, battleEffectNewSkillEffect;
    public string petTag = "";
    public string? petId;
    public string? serialId;
    /// <summary>
    /// Neither SyncState at 0 HP nor PerformDead changes this; whoever plays the death has to set
    /// it, and dimming then leaves the unit alone.
    /// </summary>
    public bool isDead;
    public HpBar? hpBar;
    public Node? petSpineGo;
    public int standPosition;
    public double maxHp, currentHp;
    public double maxShieldHp, currentShieldHp, maxProtectShieldHp, currentProtectShieldHp;
    public double maxEn, currentEn;
    /// <summary>
    /// HasEffect, DestroyEffect and PerformDead look only at this list. Effects made by
    /// ShowBuffEffect are not in it: they go to the scene's pendingDestroyGoList or remove
    /// themselves.
    /// </summary>
    public readonly List<EffectObject> syncPetBuffEffects = new();
    public SkeletonGraphic? skeletonGraphic;
    /// <summary>
    /// The resting place in the parent's coordinates, where a fall after a knock-back ends.
    /// </summary>
    public Vector2 ownPosition;
    /// <summary>
    /// The fall started last by Update; the routine clears it once its delay is over.
    /// </summary>
    Routine? _coroutine;
    /// <summary>
    /// Target of a knock-back that Update has not picked up yet; zero means there is none.
    /// </summary>
    Vector2 _tackleToPos;
    public float fallDownPlayDelay;
    public Subject<SpineEffectEvent>? effectSpineEvent;
    public Subject<BattlePet>? shieldBreakEvent;
    public bool isEnemy;
    /// <summary>The scene the unit plays in: its shared effect list and resources.</summary>
    public CoreGameSystem? scene;

    readonly ActorClips _clips;
    /// <summary>
    /// The last approach, kept so that MoveBack can reverse it.
    /// </summary>
    Tweener<Vector2>? _move;

    public BattlePet()
    {
        _clips = new ActorClips(nameof(BattlePet));
        battleEffectActiveSkill = BattleEffectLabels.Template(BattleEffectType.ActiveSkill);
        battleEffectPassiveSkill = BattleEffectLabels.Template(BattleEffectType.PassiveSkill);
        battleEffectKizuna = BattleEffectLabels.Template(BattleEffectType.Kizuna);
        battleEffectLine = BattleEffectLabels.Template(BattleEffectType.Line);
        battleEffectBuff = BattleEffectLabels.Template(BattleEffectType.Buff);
        battleEffectDebuff = BattleEffectLabels.Template(BattleEffectType.Debuff);
        battleEffectSoul = BattleEffectLabels.Template(BattleEffectType.Soul);
        battleEffectNewPassiveSkill = NewPassiveSkillEffect.Passive;
        battleEffectNewSkillEffect = NewPassiveSkillEffect.SkillName;
    }

    public double MaxShieldHp { get => maxShieldHp; set => maxShieldHp = value; }
    public double CurrentShieldHp { get => currentShieldHp; set => currentShieldHp = value; }
    public double MaxProtectShieldHp { get => maxProtectShieldHp; set => maxProtectShieldHp = value; }
    public double CurrentProtectShieldHp { get => currentProtectShieldHp; set => currentProtectShieldHp = value; }

    /// <summary>The unit's skeleton events.</summary>
    public Observable<SkeletonEvent> petSpineEvent => _clips.Events;

    /// <summary>Clip streams still waiting for their end event.</summary>
    public int OpenClipStreams => _clips.OpenCount;

    // ---------- binding

    public void SetData(BattleHeroLog data, Subject<SpineEffectEvent>? effectSpineEvent, Subject<BattlePet>? shieldBreakEvent)
    {
        this.effectSpineEvent = effectSpineEvent;
        this.shieldBreakEvent = shieldBreakEvent;
        serialId = data.serialId;
        standPosition = data.position;
        petId = data.heroInfo?.heroId;
        if (data.stat != null) SyncState(data.stat);
    }

    public void SetSkeletonGraphic()
    {
        // Renewed before the new figure is hooked up, so its events never reach streams opened on
        // the old one.
        _clips.Renew();
        skeletonGraphic = petSpineGo?.GetComponentInChildren<SkeletonGraphic>(includeInactive: true);
        if (skeletonGraphic != null) skeletonGraphic.Player.Event += Event;
        PerformIdle();
    }

    /// <summary>Takes HP and energy from a logged state (no energy at 0 HP) and shows them with the buffs.</summary>
    public void SyncState(BattleStatLog petSync)
    {
        maxHp = petSync.MAX_HP;
        currentHp = petSync.CURRENT_HP;
        maxEn = petSync.MAX_SP;
        currentEn = petSync.CURRENT_HP > 0 ? petSync.CURRENT_SP : 0;
        // The fields are already up to date here, so a unit without a bar still holds the right
        // numbers.
        if (hpBar == null) return;
        hpBar.SetHp(currentHp, maxHp);
        hpBar.SetBuff(petSync.Buffs);
        hpBar.SetEnergy(currentEn, maxEn);
    }

    public void Event(TrackEntry trackEntry, SkeletonEvent e) => _clips.Events.OnNext(e);

    public void EffectEvent(TrackEntry trackEntry, SkeletonEvent e) => effectSpineEvent?.OnNext(new SpineEffectEvent(this, e));

    // ---------- clips

    public void PerformIdle() => skeletonGraphic?.SetAnimation(0, FigureClips.Idle, true);

    /// <summary>
    /// The clip starts on this call, not on subscription, and earlier events are not replayed, so
    /// subscribe at once. Without a live figure nothing plays and the length counts as 0, but the
    /// caller still gets a stream, which completes after the 0.5 s grace that Update counts down.
    /// </summary>
    Observable<SkeletonEvent> Clip(string clip, Func<string, bool> isEnd, bool idleAfter)
    {
        var graphic = skeletonGraphic is { IsRemoved: false } g ? g : null;
        var length = graphic?.Player.GetDuration(clip) ?? 0;
        return _clips.Play(clip, length, isEnd, idleAfter ? PerformIdle : null, graphic == null ? null : () => graphic.SetAnimation(0, clip, false));
    }

    /// <summary>
    /// EndsWith compares the whole event name, ignoring case: "attackend" ends an attack,
    /// "PreAttackEnd" does not.
    /// </summary>
    Observable<SkeletonEvent> Clip(string clip, string endEvent, bool idleAfter = true) => Clip(clip, ActorClips.EndsWith(endEvent), idleAfter);

    public Observable<SkeletonEvent> PerformAttack() => Clip(FigureClips.Attack, "AttackEnd");
    public Observable<SkeletonEvent> PerformWin() => Clip(FigureClips.Win, "WinEnd");
    public Observable<SkeletonEvent> PerformMiniSkill() => Clip(FigureClips.Skill1, "Skill1End");
    public Observable<SkeletonEvent> PerformAttacked() => Clip(FigureClips.Attacked, "AttackedEnd");
    public Observable<SkeletonEvent> PerformDown() => Clip(FigureClips.Down, "DownEnd");
    public Observable<SkeletonEvent> PerformJumpIn() => Clip(FigureClips.In, "InEnd");

    /// <summary>A skill clip; it ends on the event named as the clip plus "end", in any case.</summary>
    public Observable<SkeletonEvent> PerformSkill(string clipId)
    {
        Logger.Debug("PerformSkill : " + petTag);
        var end = clipId + "end";
        // The log lines are written per subscriber of the returned stream, and not at all without
        // one, though the clip is already playing.
        return Clip(clipId, name => string.Equals(name, end, StringComparison.OrdinalIgnoreCase), idleAfter: true)
            .Do(onNext: e => Logger.Debug("PerformSkill Event" + e.Name), onCompleted: _ => Logger.Debug("SkillEnd"));
    }

    /// <summary>The death clip; the unit's permanent buff effects go first, and it stays on the clip's last frame.</summary>
    public Observable<SkeletonEvent> PerformDead()
    {
        foreach (var effect in syncPetBuffEffects) effect.effectGo.Destroy();
        syncPetBuffEffects.Clear();
        // With no return to idle, the last frame holds whether the stream ends by its event or by
        // its time-out.
        return Clip(FigureClips.Die, "DieEnd", idleAfter: false);
    }

    // ---------- moves

    /// <summary>Moves next to the targets (the near side of the first), or to the origin without targets; <see cref="MoveBack"/> returns along the same path.</summary>
    public void MoveToTarget(List<BattlePet>? targets, bool isAttackTeam, float moveTime)
    {
        var destination = Vector2.Zero;
        if (targets is { Count: > 0 })
        {
            // The mean of the target positions: X 100 and X 200 give 150.
            foreach (var t in targets) destination += t.Node.LocalPosition;
            destination /= targets.Count;
            var half = targets[0].Node.Size.X / 2;
            // Stops half the first target's width short, on the side the mover comes from. With a
            // mean X of 150 and a width of 80, the attack team stops at 110 and the other team at
            // 190.
            destination.X += isAttackTeam ? -half : half;
        }
        // Not killed on arrival, because MoveBack plays this same tween backwards.
        _move = Node.MoveLocal(destination, moveTime).SetAutoKill(false);
    }

    public void MoveBack()
    {
        if (_move is { IsActive: true } move) move.PlayBackwards();
    }

    /// <summary>Knock-back strengths: sideways, up and hold time by the "Tackle" event's integer.</summary>
    public static (float x, float y, float hold) TackleOf(int value) => value switch
    {
        0 => (20, 45, 0.3f),
        1 => (25, 60, 0.3f),
        2 => (30, 75, 0.3f),
        3 => (60, 25, 0.3f),
        4 => (20, 600, 1f),
        _ => (0, 2, 0.3f),
    };

    public void TacklePlay(SkeletonEvent? tackleEvent, bool isAttackTeam)
    {
        // A missing event counts as -1 and takes the default strength: no sideways shift, 2 up,
        // 0.3 s hold.
        var (x, y, hold) = TackleOf(tackleEvent?.Int ?? -1);
        fallDownPlayDelay = hold;
        // The attack team is pushed towards lower X, the other team towards higher X. Strength 1
        // from (100, 0) leads to (75, 60) or (125, 60).
        var destination = Node.LocalPosition + new Vector2(isAttackTeam ? -x : x, y);
        _tackleToPos = destination;
        moveTo(destination, null);
    }

    void moveTo(Vector2 to, Action? action)
    {
        // Running tweens on the node go first, else two moves would set its position at the same
        // time.
        Node.KillTweens();
        var tween = Node.MoveLocal(to, 0.15f);
        if (action != null) tween.OnComplete(action);
    }

    IEnumerator fallingDownPlay(float delay)
    {
        // The wait begins about when the knock-back does, so a hold of 0.3 s is 0.15 s of flight
        // and roughly 0.15 s at the far point.
        yield return new WaitForSeconds(delay);
        // Even when the routine stopped here is this one, the lines below still run, as no further
        // yield follows.
        if (_coroutine != null) { var running = _coroutine; _coroutine = null; StopRoutine(running); }
        var here = Node.LocalPosition;
        // Two legs of 0.15 s each, first vertical, then sideways. At rest in (0, 0) and knocked to
        // (25, 60), the unit goes to (25, 0) and then to (0, 0).
        moveTo(new Vector2(here.X, ownPosition.Y), () => moveTo(ownPosition, null));
    }

    public void ForceStop()
    {
        Node.KillTweens();
        ownPosition = Vector2.Zero;
        // Cleared so that Update starts no fall for a knock-back still waiting to be picked up.
        _tackleToPos = Vector2.Zero;
        Node.LocalPosition = Vector2.Zero;
    }

    protected override void Update()
    {
        // Time-outs follow the figure's speed: at a TimeScale of 2, a 1 s clip plus its 0.5 s
        // grace runs out after 0.75 s of frame time.
        _clips.Tick(Time.DeltaTime * (skeletonGraphic is { IsRemoved: false } g ? g.TimeScale : 1));
        // The first test asks whether a knock-back is pending, the second whether it leads away
        // from the resting place by more than about 0.03 units; otherwise there is nothing to fall
        // back from.
        if (_tackleToPos.LengthSquared() > 0.0001f && Vector2.DistanceSquared(_tackleToPos, ownPosition) > 0.001f)
        {
            _coroutine = StartRoutine(fallingDownPlay(fallDownPlayDelay));
            // Reset in the same frame, so one knock-back starts one fall instead of a new one
            // every frame.
            _tackleToPos = Vector2.Zero;
        }
    }

    /// <summary>
    /// Completes the open streams, so a replay waiting on this unit's clips goes on after it is
    /// gone.
    /// </summary>
    protected override void OnDestroy() => _clips.CompleteAll();

    // ---------- look

    public void DimSpine(float duration, float dimPetValue)
    {
        if (isDead) return;
        skeletonGraphic?.ColorTo(Color.FromFloats(dimPetValue, dimPetValue, dimPetValue), duration);
        FadeOutHpBar(duration);
    }

    public void UnDimSpine(float duration)
    {
        // Without this check, undimming the field would fade a dead unit's HP bar back in.
        if (isDead) return;
        skeletonGraphic?.ColorTo(Color.White, duration);
        FadeInHpBar(duration);
    }

    public void FadeOutHpBar(float duration) => HpBarGroup()?.FadeTo(0, duration);
    public void FadeInHpBar(float duration) => HpBarGroup()?.FadeTo(1, duration);

    /// <summary>
    /// Null when the bar is missing, removed or has no FadeGroup; the fades then do nothing.
    /// </summary>
    FadeGroup? HpBarGroup() => hpBar is { IsRemoved: false } bar ? bar.Node.GetComponent<FadeGroup>() : null;

    /// <summary>A label over the unit's head for <paramref name="duration"/> seconds; nothing without a figure, its head bone or a template.</summary>
    public IEnumerator ShowBattleEffect(BattleEffectType effectType, float duration, string? text)
    {
        // As an iterator, this checks the figure when the routine first runs, not when the method
        // is called.
        if (petSpineGo is not { IsDestroyed: false } || skeletonGraphic is not { IsRemoved: false } graphic) yield break;
        if (graphic.FindBone(FigureClips.HeadBone) == null) yield break;
        var template = effectType switch
        {
            BattleEffectType.Kizuna => battleEffectKizuna,
            BattleEffectType.Soul => battleEffectSoul,
            BattleEffectType.Buff => battleEffectBuff,
            BattleEffectType.Debuff => battleEffectDebuff,
            BattleEffectType.ActiveSkill => battleEffectActiveSkill,
            BattleEffectType.PassiveSkill => battleEffectPassiveSkill,
            BattleEffectType.Line => battleEffectLine,
            _ => null,
        };
        // The label goes into the layer that holds the HP bar, not under the unit's own node, so
        // the bar must still be in place.
        if (template == null || hpBar is not { IsRemoved: false } bar || bar.Node.Parent is not { } layer) yield break;
        var label = template.Instantiate(null, layer);
        label.AddComponent<BoneFollower>().Bind(graphic, FigureClips.HeadBone);
        if (!string.IsNullOrEmpty(text) && label.GetComponentInChildren<Text>() is { } t) t.Value = text;
        // The label's removal is scheduled on the label itself and does not depend on this
        // routine; the wait below only lets a caller yield until the time is up.
        label.Destroy(duration);
        yield return new WaitForSeconds(duration);
    }

    /// <summary>
    /// The buff's visual effect on the unit, kept for its rounds (or 5 s for a buff without an end). A passive
    /// buff comes back with every state update, as it is never remembered as shown: while its effect is still
    /// on the unit it gets no second one, else the copies would pile up for the rest of the battle.
    /// </summary>
    public virtual void ShowBuffEffect(BuffInfo buff, BuffDisplaySetting? buffDisplaySetting)
    {
        if (string.IsNullOrEmpty(buffDisplaySetting?.visual) || scene == null) return;
        var visual = buffDisplaySetting.visual;
        scene.LoadEffectBundle(BattleAssetPaths.EffectBundle(visual)).Subscribe(bundle =>
        {
            // The bundle can arrive later than the request, when the unit or scene may be gone, so
            // both are checked again here.
            if (IsRemoved || scene.IsRemoved || bundle.Template(visual) is not { } template) return;
            // Checked after loading, not before: two requests for the same buff could both pass an
            // early check and then each add an effect.
            if (buff.isPassive && ShowsEffect(buff.buffId)) return;
            var effect = template.Instantiate(scene.services, Node);
            effect.LocalPosition = Vector2.Zero;
            // A roundLeft of -1 makes the effect remove itself after OneOffSeconds, and it is not
            // listed. Any other value, such as 2, is listed with the scene together with the
            // rounds left and the current time.
            if (buff.roundLeft == -1) effect.Destroy(CoreGameSystem.OneOffSeconds);
            else scene.pendingDestroyGoList.Add(new CoreGameSystem.EffectGameObject(this, effect, buff.buffId, buff.roundLeft, Loop.Time.Time));
        }).AddTo(this);
    }

    /// <summary>
    /// The scene is known to be set, as ShowBuffEffect returns early without one. Entries whose
    /// node is already destroyed do not count, so a passive buff can show again.
    /// </summary>
    bool ShowsEffect(string? effectId) => scene!.pendingDestroyGoList.Exists(e => e.pet == this && e.effectId == effectId && !e.effectGo.IsDestroyed);

    public bool HasEffect(string effectId) => syncPetBuffEffects.Exists(e => e.effectId == effectId);

    public void DestroyEffect(string effectId)
    {
        // Removes the first match only; with the same id listed twice, the second effect stays. An
        // unknown id changes nothing.
        var i = syncPetBuffEffects.FindIndex(e => e.effectId == effectId);
        if (i < 0) return;
        syncPetBuffEffects[i].effectGo.Destroy();
        syncPetBuffEffects.RemoveAt(i);
    }

    public bool ContainEffect(string effectId) => false;

    public void UpdatePetIcons() { }
}

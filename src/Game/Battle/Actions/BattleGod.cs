using System.Numerics;
using Engine.Animation;
using Engine.Core;
using Engine.Tweening;
using Game.Battle.Hud;
using Game.Ui.Figures;
using R3;

namespace Game.Battle.Actions;

/// <summary>
/// A team's monster god: on the god panel, the display god with the figure of the god on the field; or a
/// data record of one god of a team, found by its serial id. The display god takes over another god's
/// identity when that god acts.
/// </summary>
public class BattleGod : Component
{
    public string? godId;
    public string? serialId;
    public int position;
    public double requiredSp;
    public bool isEnemyGod;
    /// <summary>The god's rarity, for its pictures.</summary>
    public Game.Data.Progression.MonsterGodRarity rarity;
    public BattleGodIcon? battleGodIcon;
    public SkeletonGraphic? skeletonGraphic;
    /// <summary>The stream of the last <see cref="PerformSkill"/>.</summary>
    public Subject<SkeletonEvent>? skillEvent;
    public readonly Subject<SkeletonEvent> godeffectEffect = new();
    public Node? oriParent;
    public Vector2 oriScale, oriPos;

    readonly ActorClips _clips = new(nameof(BattleGod));
    Tweener<Vector2>? _move;

    public Observable<SkeletonEvent> godSpineEvent => _clips.Events;
    public int OpenClipStreams => _clips.OpenCount;

    public void SetData(BattleGodLog data, bool isEnemyGod)
    {
        godId = data.godInfo?.godId;
        serialId = data.serialId;
        position = data.position;
        this.isEnemyGod = isEnemyGod;
        requiredSp = data.godInfo?.requiredGodSP ?? 0;
        rarity = data.godInfo?.rarity ?? default;
    }

    /// <summary>Takes another god's identity; the side stays this god's.</summary>
    public void UpdateData(BattleGod data)
    {
        godId = data.godId;
        serialId = data.serialId;
        position = data.position;
        requiredSp = data.requiredSp;
        rarity = data.rarity;
    }

    /// <summary>Binds a figure (the first under the god when none is given); no clip starts.</summary>
    public void SetSkeletonGraphic(SkeletonGraphic? graphic)
    {
        _clips.Renew();
        skeletonGraphic = graphic ?? Node.GetComponentInChildren<SkeletonGraphic>(includeInactive: true);
        if (skeletonGraphic == null) return;
        oriParent = skeletonGraphic.Node.Parent;
        oriScale = skeletonGraphic.Node.LocalScale;
        oriPos = skeletonGraphic.Node.LocalPosition;
        skeletonGraphic.Player.Event += Event;
    }

    public void ResetParent()
    {
        if (skeletonGraphic == null || oriParent == null) return;
        skeletonGraphic.Node.SetParent(oriParent);
        skeletonGraphic.Node.LocalScale = oriScale;
        skeletonGraphic.Node.LocalPosition = oriPos;
    }

    public void PerformIdle()
    {
        Node.SetActive(true);
        skeletonGraphic?.SetAnimation(0, FigureClips.Idle, true);
    }

    Observable<SkeletonEvent> Clip(string clip, string endEvent, bool idleAfter)
    {
        var graphic = skeletonGraphic is { IsRemoved: false } g ? g : null;
        var length = graphic?.Player.GetDuration(clip) ?? 0;
        return _clips.Play(clip, length, ActorClips.EndsWith(endEvent), idleAfter ? PerformIdle : null,
            graphic == null ? null : () => graphic.SetAnimation(0, clip, false));
    }

    public Observable<SkeletonEvent> PerformTpOut() => Clip(FigureClips.TeleportOut, "Move1End", idleAfter: false);
    public Observable<SkeletonEvent> PerformTpIn() => Clip(FigureClips.TeleportIn, "Move2End", idleAfter: true);
    public Observable<SkeletonEvent> PerformBattleIn() => Clip(FigureClips.In, "InEnd", idleAfter: true);

    public Observable<SkeletonEvent> PerformSkill()
    {
        Node.SetActive(true);
        var stream = Clip(FigureClips.GodSkill, "SkillEnd", idleAfter: true);
        // Kept so that the scene's own animations can send into the skill's listeners.
        var relay = new Subject<SkeletonEvent>();
        stream.Subscribe(relay.OnNext, relay.OnCompleted);
        skillEvent = relay;
        return relay;
    }

    public void Event(TrackEntry trackEntry, SkeletonEvent e) => _clips.Events.OnNext(e);
    public void EffectEvent(TrackEntry trackEntry, SkeletonEvent e) => godeffectEffect.OnNext(e);

    public void EnterSceneCallBack() { }

    public void ExitSceneCallBack()
    {
        Node.SetActive(false);
        skillEvent?.OnNext(new SkeletonEvent("StartSkillEffect", 0, 0, null, 0));
    }

    public void DimSpine(float duration, float dimPetValue) =>
        skeletonGraphic?.ColorTo(Color.FromFloats(dimPetValue, dimPetValue, dimPetValue), duration);

    public void UnDimSpine(float duration) => skeletonGraphic?.ColorTo(Color.White, duration);

    public void MoveToTarget(Vector2 position, float moveTime)
    {
        if (moveTime <= 0)
        {
            Node.KillTweens();
            Node.LocalPosition = position;
            _move = null;
            return;
        }
        _move = Node.MoveLocal(position, moveTime).SetAutoKill(false);
    }

    public void MoveBack()
    {
        if (_move is { IsActive: true } move) move.PlayBackwards();
    }

    protected override void Update() => _clips.Tick(Time.DeltaTime * (skeletonGraphic is { IsRemoved: false } g ? g.TimeScale : 1));

    protected override void OnDestroy() => _clips.CompleteAll();
}

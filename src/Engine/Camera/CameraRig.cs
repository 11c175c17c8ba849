using System.Numerics;
using Engine.Core;
using Engine.Tweening;

namespace Engine.Camera;

/// <summary>
/// What a camera frames: members with a weight (0 leaves a member out), a radius in world units and an
/// offset from the member's position (a point on it other than its pivot).
/// </summary>
public sealed class CameraTargetGroup
{
    public sealed class Member(Node target, float weight, float radius)
    {
        public Node Target { get; } = target;
        public float Weight { get; set; } = weight;
        public float Radius { get; set; } = radius;
        public Vector2 Offset { get; set; }
    }

    public enum CentreMode
    {
        /// <summary>The middle of the box around the members.</summary>
        BoundsCentre,
        /// <summary>The members' positions averaged by weight.</summary>
        WeightedAverage,
    }

    readonly List<Member> _members = new();

    public IReadOnlyList<Member> Members => _members;
    public CentreMode Centre { get; set; } = CentreMode.BoundsCentre;

    /// <summary>Adds a member, or updates it when the target is already one.</summary>
    public Member Add(Node target, float weight = 1, float radius = 0)
    {
        if (Find(target) is { } m)
        {
            m.Weight = weight;
            m.Radius = radius;
            return m;
        }
        m = new Member(target, weight, radius);
        _members.Add(m);
        return m;
    }

    public bool Remove(Node target) => _members.RemoveAll(m => m.Target == target) > 0;
    public void RemoveAll(Predicate<Member> match) => _members.RemoveAll(match);
    public void Clear() => _members.Clear();
    public Member? Find(Node target) => _members.Find(m => m.Target == target);
}

/// <summary>
/// A 2D camera for a world-space scene. It sits on the world root, a node under a canvas whose rect is
/// the view: each frame (at <see cref="FramePhase.Layout"/>) it maps world units onto that rect with
/// <see cref="Node.SetLayoutOverride"/>, so the world draws under it and UI canvases of a higher sorting
/// order draw over it. The world root's rect is the world origin, so a child's anchored position is its
/// world position. The camera looks at <see cref="Position"/>, shows <see cref="OrthographicSize"/> world
/// units from bottom to top, and can follow a target or a group, zoom and shake.
/// </summary>
public sealed class CameraRig : Component
{
    public const string PositionProperty = "Position", SizeProperty = "OrthographicSize", ShakeProperty = "Shake";

    Node? _followNode;
    CameraTargetGroup? _group;

    /// <summary>The world point at the centre of the view.</summary>
    public Vector2 Position { get; set; }

    /// <summary>World units visible from the bottom of the view to its top; 0 or less shows one world unit per layout unit.</summary>
    public float OrthographicSize { get; set; }

    /// <summary>Added to the position while shaking (world units); back to zero when the shake ends.</summary>
    public Vector2 ShakeOffset { get; set; }

    /// <summary>Seconds to close most of the gap to the followed target (0: at once). Zooming to fit uses it too.</summary>
    public float FollowDamping { get; set; }

    /// <summary>While following a group, the size is set so that every member (with its radius) fits, plus the padding.</summary>
    public bool ZoomToFit { get; set; }
    public float FitPadding { get; set; }
    public float MinSize { get; set; } = 1f;
    public float MaxSize { get; set; } = float.MaxValue;

    public Node? FollowTarget => _followNode;
    public CameraTargetGroup? FollowGroup => _group;

    public void Follow(Node target)
    {
        _followNode = target;
        _group = null;
    }

    public void Follow(CameraTargetGroup group)
    {
        _group = group;
        _followNode = null;
    }

    public void StopFollowing()
    {
        _followNode = null;
        _group = null;
    }

    /// <summary>The view's size: the parent's rect (the canvas) in its layout units.</summary>
    public Vector2 ViewSize => Node.Parent?.LocalRect.Size ?? Vector2.Zero;

    float Aspect => ViewSize is { Y: > 0 } v ? v.X / v.Y : 1f;

    /// <summary>The size in use: <see cref="OrthographicSize"/>, or the view's height when that is not set.</summary>
    public float EffectiveSize => OrthographicSize > 0 ? OrthographicSize : Math.Max(ViewSize.Y, 1e-3f);

    /// <summary>The part of the world in view (shake excluded).</summary>
    public Rect ViewBounds
    {
        get
        {
            var h = EffectiveSize;
            var w = h * Aspect;
            return new Rect(Position.X - w / 2, Position.Y - h / 2, w, h);
        }
    }

    /// <summary>World (the world root's space) to the parent's layout space.</summary>
    public Matrix3x2 WorldToParent
    {
        get
        {
            var view = Node.Parent?.LocalRect ?? new Rect(0, 0, 0, 0);
            var k = view.Height > 0 ? view.Height / EffectiveSize : 1f;
            return Matrix3x2.CreateTranslation(-(Position + ShakeOffset)) * Matrix3x2.CreateScale(k)
                 * Matrix3x2.CreateTranslation(view.X + view.Width / 2, view.Y + view.Height / 2);
        }
    }

    /// <summary>World to screen pixels, as last applied.</summary>
    public Matrix3x2 WorldToScreen => Node.LocalToWorld;

    public Vector2 WorldToScreenPoint(Vector2 world) => Vector2.Transform(world, Node.LocalToWorld);
    public Vector2? ScreenToWorldPoint(Vector2 screen) => Node.WorldToLocal(screen);

    /// <summary>Where a node's pivot is in world units.</summary>
    public Vector2 WorldPositionOf(Node node) =>
        node.Parent == Node ? node.LocalPosition : Node.WorldToLocal(Vector2.Transform(Vector2.Zero, node.LocalToWorld)) ?? Vector2.Zero;

    public Tweener<Vector2> MoveTo(Vector2 position, float duration) =>
        Tweens.For(Loop).To(() => Position, p => Position = p, position, duration).SetTarget(this, PositionProperty);

    public Tweener<float> ZoomTo(float size, float duration) =>
        Tweens.For(Loop).To(() => EffectiveSize, s => OrthographicSize = s, size, duration).SetTarget(this, SizeProperty);

    /// <summary>Random jolts within <paramref name="strength"/> world units that die down; the view is back at rest when it ends.</summary>
    public Tweener<Vector2> Shake(Vector2 strength, float duration, int vibrato = 25) =>
        Tweens.For(Loop).Shake(() => ShakeOffset, o => ShakeOffset = o, duration, strength, vibrato).SetTarget(this, ShakeProperty);

    public bool IsShaking => Node?.Loop?.GetService<Tweens>()?.Find(this).Any(t => t.Property == ShakeProperty) == true;

    protected internal override void OnEnable()
    {
        Cameras.For(Loop).Add(this);
        Apply();
    }

    protected internal override void OnDisable() => Cameras.For(Loop).Remove(this);

    internal void Step(float dt)
    {
        if (_followNode is { } target)
        {
            if (target.IsDestroyed) _followNode = null;
            else Position = Damp(Position, WorldPositionOf(target), dt);
        }
        else if (_group != null && Frame(_group) is { } framing)
        {
            Position = Damp(Position, framing.centre, dt);
            if (ZoomToFit) OrthographicSize = Damp(EffectiveSize, framing.size, dt);
        }
        Apply();
    }

    /// <summary>Centre and fitting size of a group; null when no live member has weight.</summary>
    (Vector2 centre, float size)? Frame(CameraTargetGroup group)
    {
        group.RemoveAll(m => m.Target.IsDestroyed);
        Vector2 min = new(float.MaxValue), max = new(float.MinValue), sum = Vector2.Zero;
        float weights = 0;
        foreach (var m in group.Members)
        {
            if (m.Weight <= 0 || !m.Target.ActiveInHierarchy) continue;
            var p = WorldPositionOf(m.Target) + m.Offset;
            var r = new Vector2(Math.Max(0, m.Radius));
            min = Vector2.Min(min, p - r);
            max = Vector2.Max(max, p + r);
            sum += p * m.Weight;
            weights += m.Weight;
        }
        if (weights <= 0) return null;
        var centre = group.Centre == CameraTargetGroup.CentreMode.WeightedAverage ? sum / weights : (min + max) / 2;
        // Half extents around the centre that hold every member, then the height that shows them.
        var half = Vector2.Max(max - centre, centre - min) + new Vector2(FitPadding);
        var size = Math.Max(half.Y * 2, half.X * 2 / Aspect);
        return (centre, Math.Clamp(size, MinSize, MaxSize));
    }

    float Blend(float dt) => FollowDamping <= 0 ? 1f : 1f - MathF.Exp(-dt / FollowDamping);
    Vector2 Damp(Vector2 from, Vector2 to, float dt) => Vector2.Lerp(from, to, Blend(dt));
    float Damp(float from, float to, float dt) => float.Lerp(from, to, Blend(dt));

    /// <summary>Puts the world root where the camera says (the loop does this once per frame).</summary>
    public void Apply() => Node.SetLayoutOverride(new Rect(0, 0, 0, 0), WorldToParent);
}

/// <summary>Steps the loop's cameras once per frame at <see cref="FramePhase.Layout"/>, after tweens have moved what they follow.</summary>
public sealed class Cameras : IFrameSystem
{
    readonly List<CameraRig> _rigs = new();

    public static Cameras For(GameLoop loop) => loop.GetOrAddService(l =>
    {
        var c = new Cameras();
        l.AddSystem(FramePhase.Layout, c);
        return c;
    });

    internal void Add(CameraRig rig) { if (!_rigs.Contains(rig)) _rigs.Add(rig); }
    internal void Remove(CameraRig rig) => _rigs.Remove(rig);

    void IFrameSystem.OnFrame(GameLoop loop)
    {
        foreach (var rig in _rigs.ToArray())
        {
            try { rig.Step(loop.Time.DeltaTime); }
            catch (Exception e) { EngineErrors.Report(e, rig); }
        }
    }
}

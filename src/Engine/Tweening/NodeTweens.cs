/*
 * Starts tweens that move, scale, rotate, resize, punch or shake a node. Each helper gets the
 * Tweens of the node's loop, hands it closures that read and write one property, and tags the
 * tween with the node and a property key. NodeSpace adds a position measured in the parent's
 * space, which the local moves animate and which is converted to and from the anchored position on
 * each access. Local and anchored moves therefore end up writing the same property and share the
 * same keys.
 */
using System.Numerics;
using Engine.Core;

namespace Engine.Tweening;

/// <summary>Tweens of a node's rect transform. Each is keyed by (node, property), so a newer one on the same property replaces the older.</summary>
public static class NodeTweens
{
    /// <summary>
    /// The keys name the property written, not the helper: anchored and local moves, punches and
    /// shakes of the position all use Position. The axes have keys of their own, so an X move and a
    /// Y move do not replace each other.
    /// </summary>
    public const string Position = "Position", PositionX = "Position.X", PositionY = "Position.Y";
    public const string Scale = "Scale", Rotation = "Rotation", Size = "Size";

    /// <summary>The tweens of the node's loop (the main loop while the node is not yet in a live tree).</summary>
    public static Tweens GetTweens(this Node node) => Tweens.For(node.Loop ?? GameLoop.Main
        ?? throw new InvalidOperationException($"'{node.Name}' is not in a live tree and there is no main loop to tween it on"));

    /// <summary>
    /// The closures capture the node and access its property when invoked, so no start value is
    /// read in this method.
    /// </summary>
    public static Tweener<Vector2> MoveAnchored(this Node node, Vector2 end, float duration) =>
        node.GetTweens().To(() => node.AnchoredPosition, v => node.AnchoredPosition = v, end, duration).SetTarget(node, Position);

    /// <summary>
    /// The setter takes the current position and replaces only X, so a Y written meanwhile by
    /// something else is kept.
    /// </summary>
    public static Tweener<float> MoveAnchoredX(this Node node, float end, float duration) =>
        node.GetTweens().To(() => node.AnchoredPosition.X, v => node.AnchoredPosition = node.AnchoredPosition with { X = v }, end, duration).SetTarget(node, PositionX);

    public static Tweener<float> MoveAnchoredY(this Node node, float end, float duration) =>
        node.GetTweens().To(() => node.AnchoredPosition.Y, v => node.AnchoredPosition = node.AnchoredPosition with { Y = v }, end, duration).SetTarget(node, PositionY);

    /// <summary>Moves the pivot in the parent's space (see <see cref="NodeSpace"/>).</summary>
    public static Tweener<Vector2> MoveLocal(this Node node, Vector2 end, float duration) =>
        node.GetTweens().To(() => node.LocalPosition, v => node.LocalPosition = v, end, duration).SetTarget(node, Position);

    /// <summary>
    /// Both closures go through LocalPosition, so the anchor reference is worked out again on each
    /// access, following a parent that changes size during the tween.
    /// </summary>
    public static Tweener<float> MoveLocalX(this Node node, float end, float duration) =>
        node.GetTweens().To(() => node.LocalPosition.X, v => node.LocalPosition = node.LocalPosition with { X = v }, end, duration).SetTarget(node, PositionX);

    public static Tweener<float> MoveLocalY(this Node node, float end, float duration) =>
        node.GetTweens().To(() => node.LocalPosition.Y, v => node.LocalPosition = node.LocalPosition with { Y = v }, end, duration).SetTarget(node, PositionY);

    /// <summary>
    /// Shares its key with PunchScale and ShakeScale, so a punch started during a scale tween takes
    /// its place.
    /// </summary>
    public static Tweener<Vector2> ScaleTo(this Node node, Vector2 end, float duration) =>
        node.GetTweens().To(() => node.LocalScale, v => node.LocalScale = v, end, duration).SetTarget(node, Scale);

    /// <summary>
    /// Uses the same factor for both axes.
    /// </summary>
    public static Tweener<Vector2> ScaleTo(this Node node, float end, float duration) => node.ScaleTo(new Vector2(end), duration);

    /// <summary>Rotation in degrees, counter-clockwise, taken the long way when asked (no wrapping).</summary>
    public static Tweener<float> RotateTo(this Node node, float degrees, float duration) =>
        node.GetTweens().To(() => node.Rotation, v => node.Rotation = v, degrees, duration).SetTarget(node, Rotation);

    /// <summary>
    /// Animates SizeDelta, the node's own size property, rather than a measured rect.
    /// </summary>
    public static Tweener<Vector2> SizeTo(this Node node, Vector2 end, float duration) =>
        node.GetTweens().To(() => node.SizeDelta, v => node.SizeDelta = v, end, duration).SetTarget(node, Size);

    /// <summary>
    /// The punch is an offset, not an end value as in MoveAnchored.
    /// </summary>
    public static Tweener<Vector2> PunchAnchored(this Node node, Vector2 punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        node.GetTweens().Punch(() => node.AnchoredPosition, v => node.AnchoredPosition = v, punch, duration, vibrato, elasticity).SetTarget(node, Position);

    public static Tweener<Vector2> PunchScale(this Node node, Vector2 punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        node.GetTweens().Punch(() => node.LocalScale, v => node.LocalScale = v, punch, duration, vibrato, elasticity).SetTarget(node, Scale);

    /// <summary>
    /// Punch is used here with vectors, so the angle travels in X with Y at 0, and the setter drops
    /// Y. Callers get a Tweener of Vector2, where RotateTo gives one of float.
    /// </summary>
    public static Tweener<Vector2> PunchRotation(this Node node, float degrees, float duration, int vibrato = 10, float elasticity = 1f) =>
        node.GetTweens().Punch(() => new Vector2(node.Rotation, 0), v => node.Rotation = v.X, new Vector2(degrees, 0), duration, vibrato, elasticity).SetTarget(node, Rotation);

    /// <summary>
    /// Duration comes before strength here, the reverse of the punch helpers. Strength is given per
    /// axis, so a zero component asks for no shake along that axis.
    /// </summary>
    public static Tweener<Vector2> ShakeAnchored(this Node node, float duration, Vector2 strength, int vibrato = 10) =>
        node.GetTweens().Shake(() => node.AnchoredPosition, v => node.AnchoredPosition = v, duration, strength, vibrato).SetTarget(node, Position);

    public static Tweener<Vector2> ShakeScale(this Node node, float duration, Vector2 strength, int vibrato = 10) =>
        node.GetTweens().Shake(() => node.LocalScale, v => node.LocalScale = v, duration, strength, vibrato).SetTarget(node, Scale);

    /// <summary>
    /// Carries the angle in X as PunchRotation does, with a strength of 0 for the unused Y.
    /// </summary>
    public static Tweener<Vector2> ShakeRotation(this Node node, float duration, float degrees, int vibrato = 10) =>
        node.GetTweens().Shake(() => new Vector2(node.Rotation, 0), v => node.Rotation = v.X, duration, new Vector2(degrees, 0), vibrato).SetTarget(node, Rotation);

    /// <summary>Kills every tween that animates the node; returns how many.</summary>
    public static int KillTweens(this Node node, bool complete = false) =>
        node.Loop is { } loop && loop.GetService<Tweens>() is { } tweens ? tweens.Kill(node, complete) : 0;
}

/// <summary>Where a node's pivot sits in its parent's space (the parent's pivot is the origin, y up).</summary>
public static class NodeSpace
{
    /// <summary>
    /// An extension block lets LocalPosition be read and assigned like a property of Node, which
    /// the setters above depend on.
    /// </summary>
    extension(Node node)
    {
        /// <summary>The pivot's position in the parent's local space; setting it moves the anchored position.</summary>
        public Vector2 LocalPosition
        {
            // The anchored position is an offset from the anchor reference, so adding that point
            // gives parent space; the setter subtracts the same point, and the two must stay
            // inverse.
            get => node.AnchoredPosition + AnchorReference(node);
            set => node.AnchoredPosition = value - AnchorReference(node);
        }
    }

    /// <summary>
    /// Finds the point in the parent's rect from which the anchored position is measured. For a
    /// parent rect at (-100, -50) sized 200 by 100, anchors (0, 0) to (1, 0.5) and pivot (0.5,
    /// 0.5), the corners are (-100, -50) and (100, 0), giving (0, -25).
    /// </summary>
    static Vector2 AnchorReference(Node node)
    {
        // Without a parent the rect is all zeros, so the reference is the origin and local and
        // anchored positions are equal.
        var pr = node.Parent?.LocalRect ?? default;
        var aMin = new Vector2(pr.X + node.AnchorMin.X * pr.Width, pr.Y + node.AnchorMin.Y * pr.Height);
        var aMax = new Vector2(pr.X + node.AnchorMax.X * pr.Width, pr.Y + node.AnchorMax.Y * pr.Height);
        // The node's pivot picks the point between the anchor corners; when both anchors coincide,
        // the pivot has no effect.
        return aMin + (aMax - aMin) * node.Pivot;
    }
}

/*
 * Turns drags, wheel turns and calls from code into changes of the content node's
 * AnchoredPosition. These paths first refresh two cached rectangles, both in the view's local
 * space, and then work out the correction that would bring the content back to its edges; the
 * movement type decides whether it is applied, softened or left for later. Drag events only place
 * the content, while LateUpdate samples the drag's speed and, after release, runs the glide and
 * the spring back frame by frame. Moves are reported as they are made, and LateUpdate also reports
 * a change of normalized position that came from elsewhere, such as a resize.
 */
using System.Numerics;
using Engine.Core;
using Engine.Input;
using R3;

namespace Engine.Ui;

public enum MovementType
{
    /// <summary>The content may be pulled past its edges and springs back.</summary>
    Elastic,
    /// <summary>The content stops at its edges.</summary>
    Clamped,
    /// <summary>
    /// CalculateOffset returns zero for this type, so there are no edges and only the decay of the
    /// velocity ends a glide.
    /// </summary>
    Unrestricted,
}

/// <summary>
/// A scroll view: dragging or the wheel moves <see cref="Content"/> inside the viewport, with elastic
/// edges and inertia. Positions are normalized with 0 at the left and bottom and 1 at the right and top.
/// Drags begin past the input system's drag threshold, so a drag that starts on a button in the list
/// scrolls the list and does not click it.
/// </summary>
public sealed class ScrollRect : Component, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    readonly Subject<Vector2> _changed = new();
    /// <summary>
    /// The first two are fixed when a drag begins, in view units and anchored units. The third is
    /// the content's place at the end of the last LateUpdate, from which the drag's speed is
    /// measured.
    /// </summary>
    Vector2 _pointerStart, _contentStart, _prevPosition;
    bool _dragging;
    /// <summary>
    /// NaN equals nothing, so the first check counts as a move and emits the starting position.
    /// </summary>
    Vector2 _lastNormalized = new(float.NaN, float.NaN);
    /// <summary>
    /// Caches that go stale when the content, the view or their sizes change: call UpdateBounds
    /// before reading them.
    /// </summary>
    Rect _view, _content;

    public Node? Content { get; set; }
    /// <summary>The visible area; the scroll view's own node when not set.</summary>
    public Node? Viewport { get; set; }
    public bool Horizontal { get; set; }
    public bool Vertical { get; set; } = true;
    public MovementType MovementType { get; set; } = MovementType.Elastic;
    /// <summary>Seconds the content takes to spring back after being pulled past an edge.</summary>
    public float Elasticity { get; set; } = 0.1f;
    public bool Inertia { get; set; } = true;
    /// <summary>Share of the velocity kept after one second of gliding.</summary>
    public float DecelerationRate { get; set; } = 0.135f;
    /// <summary>Layout units the content moves per wheel notch.</summary>
    public float ScrollSensitivity { get; set; } = 60;

    /// <summary>Layout units per second the content glides at (zero when still).</summary>
    public Vector2 Velocity { get; set; }
    public bool IsDragging => _dragging;

    /// <summary>Emits the normalized position whenever the content moved.</summary>
    public Observable<Vector2> OnValueChanged => _changed;

    Node ViewNode => Viewport ?? Node;

    public Vector2 ContentSize => Content?.Size ?? Vector2.Zero;
    public Vector2 ViewSize => ViewNode.LocalRect.Size;

    public void StopMovement() => Velocity = Vector2.Zero;

    // How near its place content springing back stops, in the view's units.
    const float SpringRest = 0.5f;

    // ---- normalized position

    public Vector2 NormalizedPosition
    {
        get => new(HorizontalNormalizedPosition, VerticalNormalizedPosition);
        set { SetNormalized(value.X, 0); SetNormalized(value.Y, 1); }
    }

    public float HorizontalNormalizedPosition { get => GetNormalized(0); set => SetNormalized(value, 0); }
    public float VerticalNormalizedPosition { get => GetNormalized(1); set => SetNormalized(value, 1); }

    float GetNormalized(int axis)
    {
        UpdateBounds();
        float cs = _content.Size[axis], vs = _view.Size[axis];
        float cmin = axis == 0 ? _content.X : _content.Y, vmin = axis == 0 ? _view.X : _view.Y;
        // Content that fits has no range to divide by. It reads 0 in place, or 1 when it sits
        // below or left of the view's edge.
        if (cs <= vs + 1e-3f) return vmin > cmin + 1e-3f ? 1 : 0;
        // With a view from 0 to 300 and content from -700 to 300, this is 700 / 700 = 1, the top.
        return (vmin - cmin) / (cs - vs);
    }

    void SetNormalized(float value, int axis)
    {
        if (Content == null || float.IsNaN(value)) return;
        UpdateBounds();
        float hidden = _content.Size[axis] - _view.Size[axis];
        float cmin = axis == 0 ? _content.X : _content.Y, vmin = axis == 0 ? _view.X : _view.Y;
        // The inverse of GetNormalized: for 700 hidden units, 1 puts the content's lower edge 700
        // below the view's and 0 aligns the two. Values outside 0 to 1 are not clamped, and the
        // Horizontal and Vertical switches are not consulted.
        float targetMin = vmin - value * hidden;
        var p = Content.AnchoredPosition;
        float delta = targetMin - cmin;
        if (MathF.Abs(delta) < 1e-4f) return;
        Content.AnchoredPosition = axis == 0 ? p with { X = p.X + delta } : p with { Y = p.Y + delta };
        UpdateBounds();
        NotifyIfMoved();
    }

    /// <summary>Scrolls the least distance that shows the whole item (a node inside the content), stopping any glide.</summary>
    public void ScrollIntoView(Node item)
    {
        if (Content == null) return;
        StopMovement();
        UpdateBounds();
        var r = BoundsIn(ViewNode, item);
        var move = Vector2.Zero;
        // The left edge is tested first here and the top edge first below, so an item that sticks
        // out on both sides is aligned by its left or top.
        if (Horizontal) move.X = r.X < _view.X ? _view.X - r.X : r.XMax > _view.XMax ? _view.XMax - r.XMax : 0;
        if (Vertical) move.Y = r.YMax > _view.YMax ? _view.YMax - r.YMax : r.Y < _view.Y ? _view.Y - r.Y : 0;
        if (move == Vector2.Zero) return;
        // The added offset cuts the move short where it would pull the content past its own edge.
        SetContentPosition(Content.AnchoredPosition + move + CalculateOffset(move));
    }

    // ---- input

    public void OnInitializePotentialDrag(PointerEvent e) => Velocity = Vector2.Zero;

    public void OnBeginDrag(PointerEvent e)
    {
        if (Content == null || !IsActiveAndEnabled) return;
        UpdateBounds();
        // Measured from the press, not from where the drag was recognized, so the content also
        // covers the distance travelled before the threshold.
        _pointerStart = ToViewLocal(e.PressPosition);
        _contentStart = Content.AnchoredPosition;
        _dragging = true;
        OnDrag(e with { Delta = e.Position - e.PressPosition });
    }

    public void OnDrag(PointerEvent e)
    {
        if (!_dragging || Content == null) return;
        UpdateBounds();
        var delta = ToViewLocal(e.Position) - _pointerStart;
        // Computed from the drag's start each time, so the rubber band's shortening does not add
        // up from event to event.
        var position = _contentStart + delta;
        if (!Horizontal) position.X = Content.AnchoredPosition.X;
        if (!Vertical) position.Y = Content.AnchoredPosition.Y;
        var offset = CalculateOffset(position - Content.AnchoredPosition);
        position += offset;
        if (MovementType == MovementType.Elastic)
        {
            // The position now lies exactly on the edge. The offset points back inside, so
            // subtracting its shortened form lets the content out again by part of the pull.
            if (offset.X != 0) position.X -= RubberDelta(offset.X, _view.Width);
            if (offset.Y != 0) position.Y -= RubberDelta(offset.Y, _view.Height);
        }
        SetContentPosition(position);
    }

    /// <summary>
    /// The velocity is left as it is: LateUpdate carries it on as the glide.
    /// </summary>
    public void OnEndDrag(PointerEvent e) => _dragging = false;

    public void OnScroll(PointerEvent e)
    {
        if (Content == null) return;
        UpdateBounds();
        var delta = e.ScrollDelta;
        delta.Y *= -1; // the wheel turned up shows what lies above: the content moves down
        // A list that scrolls one way also takes the wheel's other axis when that is the stronger
        // one.
        if (Vertical && !Horizontal && MathF.Abs(delta.X) > MathF.Abs(delta.Y)) delta.Y = delta.X;
        if (Horizontal && !Vertical && MathF.Abs(delta.Y) > MathF.Abs(delta.X)) delta.X = delta.Y;
        var position = Content.AnchoredPosition;
        if (Horizontal) position.X -= delta.X * ScrollSensitivity;
        if (Vertical) position.Y += delta.Y * ScrollSensitivity;
        // Elastic content may pass its edge here; LateUpdate springs it back.
        if (MovementType == MovementType.Clamped) position += CalculateOffset(position - Content.AnchoredPosition);
        SetContentPosition(position);
    }

    // ---- motion

    protected internal override void LateUpdate()
    {
        if (Content == null) return;
        UpdateBounds();
        float dt = Time.UnscaledDeltaTime;
        var offset = CalculateOffset(Vector2.Zero);
        if (!_dragging && (offset != Vector2.Zero || Velocity != Vector2.Zero) && dt > 0)
        {
            var position = Content.AnchoredPosition;
            var velocity = Velocity;
            for (int axis = 0; axis < 2; axis++)
            {
                // An axis past its edge springs and skips the glide; the other axis may still
                // glide in the same frame.
                if (MovementType == MovementType.Elastic && offset[axis] != 0)
                {
                    float v = velocity[axis];
                    float target = position[axis] + offset[axis];
                    float next = SmoothDamp(position[axis], target, ref v, Elasticity, dt);
                    // Within half a pixel it is in place: its last glide would not show, and a list still moving drops taps.
                    if (MathF.Abs(next - target) < SpringRest) { next = target; v = 0; }
                    Set(ref position, axis, next);
                    Set(ref velocity, axis, v);
                }
                else if (Inertia)
                {
                    // The power makes the decay independent of frame rate: at 0.135 and 60 frames
                    // a second, a speed of 1000 drops to about 967 after one frame. Below 1 unit a
                    // second it is cut to zero, since decay alone would take very long to end the
                    // motion.
                    float v = velocity[axis] * MathF.Pow(DecelerationRate, dt);
                    if (MathF.Abs(v) < 1) v = 0;
                    Set(ref velocity, axis, v);
                    Set(ref position, axis, position[axis] + v * dt);
                }
                else Set(ref velocity, axis, 0);
            }
            Velocity = velocity;
            if (MovementType == MovementType.Clamped)
            {
                // The bounds still describe the place before this step, so the pending move is
                // passed in. This also brings clamped content back after a resize.
                offset = CalculateOffset(position - Content.AnchoredPosition);
                position += offset;
            }
            SetContentPosition(position);
        }
        if (_dragging && Inertia && dt > 0)
        {
            var v = (Content.AnchoredPosition - _prevPosition) / dt;
            // Blends in a sixth of the newest speed per frame at 60 frames a second. One jerky
            // frame counts for little, and holding the pointer still before release lets the speed
            // die away.
            Velocity = Vector2.Lerp(Velocity, v, MathF.Min(1, dt * 10));
        }
        _prevPosition = Content.AnchoredPosition;
        NotifyIfMoved();
    }

    static void Set(ref Vector2 v, int axis, float value) { if (axis == 0) v.X = value; else v.Y = value; }

    /// <summary>
    /// Drag, wheel, glide and ScrollIntoView all move the content through here, which holds an axis
    /// that is switched off in place.
    /// </summary>
    void SetContentPosition(Vector2 position)
    {
        if (Content == null) return;
        if (!Horizontal) position.X = Content.AnchoredPosition.X;
        if (!Vertical) position.Y = Content.AnchoredPosition.Y;
        if (position == Content.AnchoredPosition) return;
        Content.AnchoredPosition = position;
        UpdateBounds();
        NotifyIfMoved();
    }

    void NotifyIfMoved()
    {
        var n = NormalizedPositionNoUpdate();
        if (n == _lastNormalized) return;
        // Stored before emitting, so a subscriber that moves the content again compares against
        // the new value.
        _lastNormalized = n;
        _changed.OnNext(n);
    }

    Vector2 NormalizedPositionNoUpdate()
    {
        float N(int axis)
        {
            float cs = _content.Size[axis], vs = _view.Size[axis];
            float cmin = axis == 0 ? _content.X : _content.Y, vmin = axis == 0 ? _view.X : _view.Y;
            if (cs <= vs + 1e-3f) return vmin > cmin + 1e-3f ? 1 : 0;
            return (vmin - cmin) / (cs - vs);
        }
        return new Vector2(N(0), N(1));
    }

    // Bounds in the viewport's local space (y up). Content smaller than the view counts as the view's size, placed by its pivot.
    void UpdateBounds()
    {
        _view = ViewNode.LocalRect;
        if (Content == null) { _content = _view; return; }
        var c = BoundsIn(ViewNode, Content);
        var excess = _view.Size - c.Size;
        var pivot = Content.Pivot;
        // The spare room is shared out by the pivot: content 200 high in a view of 300 with pivot
        // Y 1 is extended 100 downwards, so it rests at the top. It also means the content is
        // never smaller than the view in CalculateOffset.
        if (excess.X > 0) c = new Rect(c.X - excess.X * pivot.X, c.Y, _view.Width, c.Height);
        if (excess.Y > 0) c = new Rect(c.X, c.Y - excess.Y * pivot.Y, c.Width, _view.Height);
        _content = c;
    }

    static Rect BoundsIn(Node space, Node node)
    {
        Span<Vector2> corners = stackalloc Vector2[4];
        node.GetWorldCorners(corners);
        if (!Matrix3x2.Invert(space.LocalToWorld, out var inv)) return default;
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        foreach (var w in corners)
        {
            var p = Vector2.Transform(w, inv);
            x0 = MathF.Min(x0, p.X); y0 = MathF.Min(y0, p.Y); x1 = MathF.Max(x1, p.X); y1 = MathF.Max(y1, p.Y);
        }
        return Rect.FromMinMax(x0, y0, x1, y1);
    }

    Vector2 ToViewLocal(Vector2 screen) => ViewNode.WorldToLocal(screen) ?? Vector2.Zero;

    /// <summary>
    /// Returns what must be added, after a move by delta, to leave no gap between content and view.
    /// If the content's top would end at 260 in a view reaching 300, the Y offset is 40. An axis
    /// that is switched off gives 0.
    /// </summary>
    Vector2 CalculateOffset(Vector2 delta)
    {
        var offset = Vector2.Zero;
        if (MovementType == MovementType.Unrestricted) return offset;
        float minX = _content.X + delta.X, maxX = _content.XMax + delta.X;
        float minY = _content.Y + delta.Y, maxY = _content.YMax + delta.Y;
        if (Horizontal)
        {
            if (minX > _view.X) offset.X = _view.X - minX;
            else if (maxX < _view.XMax) offset.X = _view.XMax - maxX;
        }
        if (Vertical)
        {
            if (maxY < _view.YMax) offset.Y = _view.YMax - maxY;
            else if (minY > _view.Y) offset.Y = _view.Y - minY;
        }
        return offset;
    }

    /// <summary>
    /// Grows ever more slowly and stays below the view's size: in a view of 300, a pull of 100 past
    /// the edge shows as about 46.
    /// </summary>
    static float RubberDelta(float overStretching, float viewSize) =>
        (1 - 1 / (MathF.Abs(overStretching) * 0.55f / MathF.Max(viewSize, 1) + 1)) * MathF.Max(viewSize, 1) * MathF.Sign(overStretching);

    /// <summary>
    /// One step of a critically damped spring, with a polynomial standing in for the exponential.
    /// The caller keeps the velocity between frames and must pass a dt above zero.
    /// </summary>
    static float SmoothDamp(float current, float target, ref float velocity, float smoothTime, float dt)
    {
        smoothTime = MathF.Max(0.0001f, smoothTime);
        float omega = 2f / smoothTime;
        float x = omega * dt;
        float exp = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        float change = current - target;
        float temp = (velocity + omega * change) * dt;
        velocity = (velocity - omega * temp) * exp;
        float output = target + (change + temp) * exp;
        // A step that would cross the target lands on it with zero velocity, so the spring does
        // not swing past.
        if (target - current > 0 == output > target) { output = target; velocity = (output - target) / dt; }
        return output;
    }

    protected internal override void OnDisable()
    {
        // Later drag events are ignored until a new drag begins, and re-enabling does not resume
        // an old glide.
        _dragging = false;
        Velocity = Vector2.Zero;
    }

    protected internal override void OnDestroy()
    {
        _changed.OnCompleted();
        _changed.Dispose();
    }
}

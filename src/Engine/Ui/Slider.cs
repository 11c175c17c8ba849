/*
 * Turns presses and drags along a track into a bounded number, and shows that number by moving the
 * anchors of two optional nodes. Pointer input passes through MoveTo to NormalizedValue and then
 * Value, so it meets the same clamping, rounding and notification as a change from code. The
 * three-argument Set only writes one axis of a vector.
 */
using System.Numerics;
using Engine.Core;
using Engine.Input;
using R3;

namespace Engine.Ui;

public enum SliderDirection { LeftToRight, RightToLeft, BottomToTop, TopToBottom }

/// <summary>
/// A value between <see cref="MinValue"/> and <see cref="MaxValue"/> set by pressing or dragging along
/// the slider; it stretches <see cref="FillRect"/> up to the value and places <see cref="HandleRect"/> at it.
/// </summary>
public sealed class Slider : Selectable, IDragHandler, IInitializePotentialDragHandler
{
    readonly Subject<float> _changed = new();
    float _min, _max = 1, _value;
    bool _whole;

    /// <summary>
    /// Assigning either node moves nothing by itself; its anchors are written at the next Set or
    /// OnEnable.
    /// </summary>
    public Node? FillRect { get; set; }
    public Node? HandleRect { get; set; }
    public SliderDirection Direction { get; set; } = SliderDirection.LeftToRight;

    /// <summary>
    /// A new bound re-clamps the current value and notifies if that moves it, so set the range
    /// before the value: 50 assigned while the maximum is still 1 becomes 1.
    /// </summary>
    public float MinValue { get => _min; set { _min = value; Set(_value, true); } }
    public float MaxValue { get => _max; set { _max = value; Set(_value, true); } }
    public bool WholeNumbers { get => _whole; set { _whole = value; Set(_value, true); } }
    public float Value { get => _value; set => Set(value, true); }
    public void SetValueWithoutNotify(float value) => Set(value, false);

    public float NormalizedValue
    {
        get => MathF.Abs(_max - _min) < 1e-6f ? 0 : Math.Clamp((_value - _min) / (_max - _min), 0, 1);
        set => Value = float.Lerp(_min, _max, value);
    }

    public Observable<float> OnValueChanged => _changed;

    void Set(float value, bool notify)
    {
        // Bounds may be given in descending order; Math.Clamp throws when its minimum exceeds its
        // maximum.
        float lo = MathF.Min(_min, _max), hi = MathF.Max(_min, _max);
        value = Math.Clamp(value, lo, hi);
        if (_whole) value = MathF.Round(value, MidpointRounding.AwayFromZero);
        bool changed = value != _value;
        _value = value;
        // Runs even for an unchanged value, since a new bound shifts its normalized position.
        // Subscribers are called last and see the finished state.
        UpdateVisuals();
        if (changed && notify) _changed.OnNext(value);
    }

    int Axis => Direction is SliderDirection.LeftToRight or SliderDirection.RightToLeft ? 0 : 1;
    bool Reversed => Direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;

    void UpdateVisuals()
    {
        float n = NormalizedValue;
        int axis = Axis;
        if (FillRect != null)
        {
            Vector2 min = Vector2.Zero, max = Vector2.One;
            // At n = 0.25 the fill spans 0 to 0.25, or 0.75 to 1 when reversed.
            if (Reversed) Set(ref min, axis, 1 - n); else Set(ref max, axis, n);
            FillRect.AnchorMin = min;
            FillRect.AnchorMax = max;
        }
        if (HandleRect != null)
        {
            Vector2 min = Vector2.Zero, max = Vector2.One;
            float at = Reversed ? 1 - n : n;
            Set(ref min, axis, at);
            Set(ref max, axis, at);
            HandleRect.AnchorMin = min;
            HandleRect.AnchorMax = max;
        }
    }

    static void Set(ref Vector2 v, int axis, float value) { if (axis == 0) v.X = value; else v.Y = value; }

    public override void OnPointerDown(PointerEvent e)
    {
        base.OnPointerDown(e);
        if (IsInteractable()) MoveTo(e.Position);
    }

    public void OnInitializePotentialDrag(PointerEvent e) { }

    public void OnDrag(PointerEvent e)
    {
        if (IsInteractable()) MoveTo(e.Position);
    }

    void MoveTo(Vector2 screen)
    {
        // The track is the fill's (or handle's) parent, else the slider itself.
        var track = FillRect?.Parent ?? HandleRect?.Parent ?? Node;
        if (track.WorldToLocal(screen) is not { } local) return;
        var r = track.LocalRect;
        // A point 50 into a 200-wide track gives 0.25, or 0.75 once reversed; the floor on the
        // size avoids dividing by zero.
        float t = Axis == 0 ? (local.X - r.X) / MathF.Max(r.Width, 1e-3f) : (local.Y - r.Y) / MathF.Max(r.Height, 1e-3f);
        t = Math.Clamp(t, 0, 1);
        NormalizedValue = Reversed ? 1 - t : t;
    }

    protected internal override void OnEnable()
    {
        base.OnEnable();
        UpdateVisuals();
    }

    protected internal override void OnDestroy()
    {
        _changed.OnCompleted();
        _changed.Dispose();
    }
}

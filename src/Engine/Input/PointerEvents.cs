using System.Numerics;
using Engine.Core;

namespace Engine.Input;

/// <summary>One pointer event as a handler receives it (a snapshot: handlers may keep it).</summary>
public sealed record PointerEvent
{
    /// <summary>Where the pointer is, in screen pixels.</summary>
    public Vector2 Position { get; init; }
    /// <summary>Where the press began.</summary>
    public Vector2 PressPosition { get; init; }
    /// <summary>Movement since the last event of this gesture.</summary>
    public Vector2 Delta { get; init; }
    /// <summary>Wheel movement (scroll events): y positive scrolls up.</summary>
    public Vector2 ScrollDelta { get; init; }
    /// <summary>Unscaled engine seconds when this event was raised (the click time of a click).</summary>
    public double Time { get; init; }
    public double PressTime { get; init; }
    /// <summary>The node whose graphic the pointer is over.</summary>
    public Node? Hit { get; init; }
    /// <summary>The node of the handler receiving the event.</summary>
    public Node? Target { get; internal set; }
    public bool Dragging { get; init; }

    public override string ToString() => $"PointerEvent({Position}, hit {Hit?.Name}, target {Target?.Name})";
}

public interface IPointerDownHandler { void OnPointerDown(PointerEvent e); }
public interface IPointerUpHandler { void OnPointerUp(PointerEvent e); }
/// <summary>A press and release on the same handler without a drag in between.</summary>
public interface IPointerClickHandler { void OnPointerClick(PointerEvent e); }
/// <summary>Held without moving past the drag threshold for <see cref="InputSystem.LongPressSeconds"/>.</summary>
public interface ILongPressHandler { void OnLongPress(PointerEvent e); }
/// <summary>A press on something that may be dragged (before the threshold is passed).</summary>
public interface IInitializePotentialDragHandler { void OnInitializePotentialDrag(PointerEvent e); }
public interface IBeginDragHandler { void OnBeginDrag(PointerEvent e); }
public interface IDragHandler { void OnDrag(PointerEvent e); }
public interface IEndDragHandler { void OnEndDrag(PointerEvent e); }
public interface IScrollHandler { void OnScroll(PointerEvent e); }

/// <summary>Receives typed text and editing keys while it has the keyboard focus.</summary>
public interface IKeyboardFocus
{
    void OnFocusChanged(bool focused);
    /// <summary>Called once per frame while focused with that frame's committed characters and the composition in progress.</summary>
    void OnTextInput(IReadOnlyList<int> chars, string composition, InputSystem input);
}

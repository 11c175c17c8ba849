using System.Numerics;
using Engine.Core;
using Engine.Ui;
using R3;

namespace Engine.Input;

/// <summary>
/// Routes the pointer and the keyboard at <see cref="FramePhase.Input"/>. A press goes to the nearest
/// pointer-down handler at or above the topmost raycast target under the pointer (reverse draw order);
/// nodes under a fade group with input off receive nothing but still block what lies below, and a
/// full-screen graphic with no handler swallows the pointer. A release on the same click handler is a
/// click; moving past <see cref="DragThreshold"/> begins a drag on the nearest drag handler instead and
/// cancels the click. Escape is the device's back key (<see cref="Back"/>); Enter submits.
/// </summary>
public sealed class InputSystem : IFrameSystem
{
    readonly GameLoop _loop;
    readonly UiSystem _ui;
    readonly Subject<Unit> _back = new();
    readonly Subject<Unit> _submit = new();

    bool _wasDown;
    Vector2 _lastPosition;
    // The gesture under way.
    Vector2 _pressPosition;
    double _pressTime;
    Node? _pressHit;
    // The node that takes each kind of event; every enabled handler component on it gets the event.
    Node? _downNode, _clickNode, _dragNode, _longPressNode;
    bool _dragging, _eligibleForClick, _longPressed;
    IKeyboardFocus? _focus;

    internal InputSystem(GameLoop loop, UiSystem ui, IInputSource source)
    {
        _loop = loop;
        _ui = ui;
        Source = source;
    }

    public IInputSource Source { get; }

    /// <summary>Screen pixels the pointer must move before a press becomes a drag.</summary>
    public float DragThreshold { get; set; } = 10;
    public float LongPressSeconds { get; set; } = 0.5f;

    /// <summary>The device's back key (Escape) was pressed.</summary>
    public Observable<Unit> Back => _back;
    /// <summary>Enter was pressed while no text field had the focus.</summary>
    public Observable<Unit> Submit => _submit;

    public bool IsPointerDown => _wasDown;
    public Vector2 PointerPosition => _lastPosition;
    public bool IsDragging => _dragging;

    /// <summary>The text field that receives typed characters, or null.</summary>
    public IKeyboardFocus? Focus => _focus;

    public void SetFocus(IKeyboardFocus? focus)
    {
        if (_focus == focus) return;
        var old = _focus;
        _focus = focus;
        old?.OnFocusChanged(false);
        focus?.OnFocusChanged(true);
    }

    double Now => _loop.Time.UnscaledTime;

    public void OnFrame(GameLoop loop)
    {
        Source.BeginFrame();
        Pointer();
        Keyboard();
    }

    void Pointer()
    {
        var pos = Source.PointerPosition;
        bool down = Source.PointerDown;
        var delta = pos - _lastPosition;

        if (down && !_wasDown) Press(pos);
        else if (down && _wasDown) Hold(pos, delta);
        else if (!down && _wasDown) Release(pos, delta);

        var wheel = Source.Wheel;
        if (wheel != Vector2.Zero && Raycast(pos) is { } over && over.Interactable)
        {
            SendAll<IScrollHandler>(FindHandlerNode<IScrollHandler>(over.Node), Event(pos, Vector2.Zero, over.Node) with { ScrollDelta = wheel }, static (h, e) => h.OnScroll(e));
        }
        _lastPosition = pos;
        _wasDown = down;
    }

    void Press(Vector2 pos)
    {
        _pressPosition = pos;
        _pressTime = Now;
        _dragging = false;
        _longPressed = false;
        _eligibleForClick = true;
        var hit = Raycast(pos);
        _pressHit = hit is { Interactable: true } h ? h.Node : null;
        _downNode = _clickNode = _dragNode = _longPressNode = null;

        // A press anywhere but the focused field takes the keyboard focus away from it.
        if (_focus is Component fc && (_pressHit == null || !(_pressHit == fc.Node || _pressHit.IsDescendantOf(fc.Node)))) SetFocus(null);
        if (_pressHit == null) return;

        _downNode = FindHandlerNode<IPointerDownHandler>(_pressHit);
        _clickNode = FindHandlerNode<IPointerClickHandler>(_pressHit);
        _dragNode = FindHandlerNode<IDragHandler>(_pressHit);
        _longPressNode = FindHandlerNode<ILongPressHandler>(_pressHit);
        var e = Event(pos, Vector2.Zero, _pressHit);
        SendAll<IPointerDownHandler>(_downNode, e, static (h, e) => h.OnPointerDown(e));
        SendAll<IInitializePotentialDragHandler>(_dragNode, e, static (h, e) => h.OnInitializePotentialDrag(e));
    }

    void Hold(Vector2 pos, Vector2 delta)
    {
        if (_pressHit == null) return;
        if (!_dragging && _dragNode != null && Vector2.Distance(pos, _pressPosition) >= DragThreshold)
        {
            _dragging = true;
            _eligibleForClick = false;
            var begin = Event(_pressPosition, Vector2.Zero, _pressHit);
            SendAll<IBeginDragHandler>(_dragNode, begin with { Position = pos, Delta = pos - _pressPosition }, static (h, e) => h.OnBeginDrag(e));
            // The pressed widget lets go when a drag elsewhere takes over (a button in a list un-presses).
            if (_downNode != null && _downNode != _dragNode)
            {
                SendAll<IPointerUpHandler>(_downNode, Event(pos, delta, _pressHit), static (h, e) => h.OnPointerUp(e));
                _downNode = null;
            }
            delta = pos - _pressPosition;
        }
        if (_dragging && delta != Vector2.Zero)
            SendAll<IDragHandler>(_dragNode, Event(pos, delta, _pressHit, dragging: true), static (h, e) => h.OnDrag(e));

        if (!_dragging && !_longPressed && _longPressNode != null && Now - _pressTime >= LongPressSeconds - 1e-6
            && Vector2.Distance(pos, _pressPosition) < DragThreshold)
        {
            _longPressed = true;
            SendAll<ILongPressHandler>(_longPressNode, Event(pos, Vector2.Zero, _pressHit), static (h, e) => h.OnLongPress(e));
        }
    }

    void Release(Vector2 pos, Vector2 delta)
    {
        if (_pressHit == null) return;
        var hitNow = Raycast(pos);
        var e = Event(pos, delta, hitNow?.Node);
        SendAll<IPointerUpHandler>(_downNode, e, static (h, e) => h.OnPointerUp(e));
        if (_eligibleForClick && _clickNode != null && hitNow is { Interactable: true } h && FindHandlerNode<IPointerClickHandler>(h.Node) == _clickNode)
            SendAll<IPointerClickHandler>(_clickNode, e, static (h, e) => h.OnPointerClick(e));
        if (_dragging)
            SendAll<IEndDragHandler>(_dragNode, Event(pos, delta, hitNow?.Node, dragging: true), static (h, e) => h.OnEndDrag(e));
        _dragging = false;
        _pressHit = null;
        _downNode = _clickNode = _dragNode = _longPressNode = null;
    }

    void Keyboard()
    {
        if (_focus is Component { IsActiveAndEnabled: false }) SetFocus(null);
        // While a text field has the keyboard, Escape only ends its editing.
        if (_focus == null && Source.KeyPressed(Key.Escape)) _back.OnNext(Unit.Default);
        if (_focus != null)
        {
            _focus.OnTextInput(Source.Chars, Source.Composition, this);
            return;
        }
        if (Source.KeyPressed(Key.Enter) || Source.KeyPressed(Key.KeypadEnter)) _submit.OnNext(Unit.Default);
    }

    /// <summary>Control (either side) is held.</summary>
    public bool ControlDown => Source.KeyDown(Key.LeftControl) || Source.KeyDown(Key.RightControl);

    RaycastHit? Raycast(Vector2 pos) => _ui.Raycast(pos);

    PointerEvent Event(Vector2 pos, Vector2 delta, Node? hit, bool dragging = false) => new()
    {
        Position = pos, PressPosition = _pressPosition, Delta = delta, Time = Now, PressTime = _pressTime, Hit = hit, Dragging = dragging,
    };

    /// <summary>Sends the event to every enabled component on <paramref name="node"/> that handles <typeparamref name="T"/>.</summary>
    static void SendAll<T>(Node? node, PointerEvent e, Action<T, PointerEvent> call) where T : class
    {
        if (node == null) return;
        e.Target = node;
        var components = node.Components;
        // Indexed: a handler may add or remove components while it runs.
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c is not T handler || !c.IsActiveAndEnabled) continue;
            try { call(handler, e); }
            catch (Exception ex) { EngineErrors.Report(ex, c); }
        }
    }

    /// <summary>The nearest node at or above <paramref name="from"/> with an enabled component implementing <typeparamref name="T"/>, skipping nodes whose input is off.</summary>
    public static Node? FindHandlerNode<T>(Node? from) where T : class
    {
        for (var n = from; n != null; n = n.Parent)
        {
            foreach (var c in n.Comps())
            {
                if (c is T && c.IsActiveAndEnabled)
                {
                    if (FadeGroup.AllowsInteraction(n)) return n;
                    break;
                }
            }
        }
        return null;
    }

    /// <summary>The first enabled component implementing <typeparamref name="T"/> on the node that would take the event.</summary>
    public static Component? FindHandler<T>(Node? from) where T : class
    {
        var node = FindHandlerNode<T>(from);
        if (node == null) return null;
        foreach (var c in node.Comps())
            if (c is T && c.IsActiveAndEnabled) return c;
        return null;
    }
}

using Engine.Rendering;
using Engine.Core;
using Engine.Input;
using R3;

namespace Engine.Ui;

public enum SelectionState { Normal, Pressed, Disabled }

/// <summary>How a widget shows its state: tinting its graphic, swapping its sprite, or not at all.</summary>
public enum Transition { None, ColorTint, SpriteSwap }

/// <summary>The tints of the three states (multiplied into the target graphic's colour).</summary>
public readonly record struct ColorBlock(Color Normal, Color Pressed, Color Disabled)
{
    public static readonly ColorBlock Default = new(Color.White, new Color(200, 200, 200), new Color(200, 200, 200, 128));
}

/// <summary>
/// Base of the widgets the pointer presses: interactable flag (also off under a fade group whose
/// input is off), pressed state, and the look of each state on its target graphic.
/// </summary>
public abstract class Selectable : Component, IPointerDownHandler, IPointerUpHandler
{
    Graphic? _target;
    bool _targetSet;
    SelectionState _shown = SelectionState.Normal;
    bool _lookApplied;
    Sprite? _normalSprite;

    public bool Interactable { get; set; } = true;
    public Transition Transition { get; set; } = Transition.ColorTint;
    public ColorBlock Colors { get; set; } = ColorBlock.Default;
    public Sprite? PressedSprite { get; set; }
    public Sprite? DisabledSprite { get; set; }

    /// <summary>The graphic that shows the state; the node's own graphic unless set.</summary>
    public Graphic? TargetGraphic
    {
        get => _targetSet ? _target : Node?.GetComponent<Graphic>();
        set { RestoreLook(); _target = value; _targetSet = true; }
    }

    public bool IsPressed { get; private set; }

    /// <summary>Takes input: interactable and not under a fade group with input off.</summary>
    public bool IsInteractable() => Interactable && FadeGroup.AllowsInteraction(Node);

    public SelectionState State => !IsInteractable() ? SelectionState.Disabled : IsPressed ? SelectionState.Pressed : SelectionState.Normal;

    public virtual void OnPointerDown(PointerEvent e) { if (IsInteractable()) IsPressed = true; ApplyLook(); }
    public virtual void OnPointerUp(PointerEvent e) { IsPressed = false; ApplyLook(); }

    protected internal override void LateUpdate() => ApplyLook();
    protected internal override void OnEnable() => ApplyLook();
    protected internal override void OnDisable()
    {
        IsPressed = false;
        RestoreLook();
    }

    /// <summary>Shows the current state on the target graphic.</summary>
    public void ApplyLook()
    {
        var state = State;
        if (_lookApplied && state == _shown) return;
        var g = TargetGraphic;
        if (g == null) return;
        if (g is Image img && Transition == Transition.SpriteSwap)
        {
            if (!_lookApplied || _shown == SelectionState.Normal) _normalSprite = img.Sprite;
            img.Sprite = state switch
            {
                SelectionState.Pressed => PressedSprite ?? _normalSprite,
                SelectionState.Disabled => DisabledSprite ?? _normalSprite,
                _ => _normalSprite,
            };
            g.StateTint = Color.White;
        }
        else if (Transition == Transition.ColorTint)
        {
            g.StateTint = state switch { SelectionState.Pressed => Colors.Pressed, SelectionState.Disabled => Colors.Disabled, _ => Colors.Normal };
        }
        else g.StateTint = Color.White;
        _shown = state;
        _lookApplied = true;
    }

    void RestoreLook()
    {
        if (!_lookApplied) return;
        var g = TargetGraphic;
        if (g != null)
        {
            g.StateTint = Color.White;
            if (g is Image img && _shown != SelectionState.Normal && _normalSprite != null && Transition == Transition.SpriteSwap) img.Sprite = _normalSprite;
        }
        _lookApplied = false;
        _shown = SelectionState.Normal;
    }
}

/// <summary>A button: clicks while interactable come out of <see cref="OnClick"/>.</summary>
public class Button : Selectable, IPointerClickHandler
{
    readonly Subject<PointerEvent> _click = new();

    public Observable<PointerEvent> OnClick => _click;

    public virtual void OnPointerClick(PointerEvent e)
    {
        if (!IsInteractable()) return;
        _click.OnNext(e);
    }

    /// <summary>Clicks from code, as a tap would.</summary>
    public void Click() => OnPointerClick(new PointerEvent { Target = Node, Hit = Node, Time = Node.Loop?.Time.UnscaledTime ?? 0 });

    protected internal override void OnDestroy()
    {
        _click.OnCompleted();
        _click.Dispose();
    }
}

/// <summary>An on/off switch; in a <see cref="ToggleGroup"/> turning one on turns the others off.</summary>
public class Toggle : Selectable, IPointerClickHandler
{
    readonly Subject<bool> _changed = new();
    bool _isOn;
    ToggleGroup? _group;

    /// <summary>Shown while on.</summary>
    public Graphic? Checkmark { get; set; }

    public Observable<bool> OnValueChanged => _changed;

    public bool IsOn { get => _isOn; set => Set(value, notify: true); }

    public void SetIsOnWithoutNotify(bool value) => Set(value, notify: false);

    public ToggleGroup? Group
    {
        get => _group;
        set
        {
            if (_group == value) return;
            _group?.Unregister(this);
            _group = value;
            _group?.Register(this);
            if (_isOn) _group?.NotifyToggleOn(this);
        }
    }

    void Set(bool value, bool notify)
    {
        if (_isOn == value) { ShowCheckmark(); return; }
        // The last toggle on in a group that may not be all off stays on.
        if (!value && _group is { AllowSwitchOff: false } g && g.ActiveToggles().All(t => t == this)) { ShowCheckmark(); return; }
        _isOn = value;
        if (value) _group?.NotifyToggleOn(this, notify);
        ShowCheckmark();
        if (notify) _changed.OnNext(value);
    }

    void ShowCheckmark()
    {
        if (Checkmark != null) Checkmark.Enabled = _isOn;
    }

    public virtual void OnPointerClick(PointerEvent e)
    {
        if (!IsInteractable()) return;
        IsOn = !_isOn;
    }

    protected internal override void OnEnable()
    {
        base.OnEnable();
        ShowCheckmark();
    }

    protected internal override void OnDestroy()
    {
        _group?.Unregister(this);
        _changed.OnCompleted();
        _changed.Dispose();
    }

    internal void TurnOffByGroup(bool notify)
    {
        if (!_isOn) return;
        _isOn = false;
        ShowCheckmark();
        if (notify) _changed.OnNext(false);
    }
}

/// <summary>At most one of its toggles is on; with <see cref="AllowSwitchOff"/> off, exactly one once any is.</summary>
public sealed class ToggleGroup : Component
{
    readonly List<Toggle> _toggles = [];

    public bool AllowSwitchOff { get; set; }
    public IReadOnlyList<Toggle> Toggles => _toggles;

    internal void Register(Toggle t) { if (!_toggles.Contains(t)) _toggles.Add(t); }
    internal void Unregister(Toggle t) => _toggles.Remove(t);

    internal void NotifyToggleOn(Toggle on, bool notify = true)
    {
        foreach (var t in _toggles.ToArray())
            if (t != on) t.TurnOffByGroup(notify);
    }

    public IEnumerable<Toggle> ActiveToggles() => _toggles.Where(t => t.IsOn);
    public Toggle? FirstActiveToggle => _toggles.FirstOrDefault(t => t.IsOn);
    public bool AnyTogglesOn => _toggles.Any(t => t.IsOn);

    public void SetAllTogglesOff(bool notify = true)
    {
        foreach (var t in _toggles.ToArray()) t.TurnOffByGroup(notify);
    }

    protected internal override void Start()
    {
        if (!AllowSwitchOff && !AnyTogglesOn && _toggles.Count > 0) _toggles[0].IsOn = true;
    }
}

using System.Numerics;
using Engine.Core;
using Engine.Input;
using Engine.Tweening;
using Engine.Ui;
using Game.Ui.Theme;
using R3;

namespace Game.Ui.Common;

/// <summary>
/// The drag handle of an icon in a scrolling list whose icons are dropped on the slots of a drag group: a drag along
/// the list scrolls it, any other drag lifts the icon onto the group's drag layer, where it follows the pointer and
/// lights the slot it overlaps; released, it goes back to its place in the list and reports the slot it was released
/// on. A tap is a click.
/// </summary>
public abstract class ListIconDragHandle : Component
{
    public ObservablePointerTrigger? trigger;
    public readonly Subject<Unit> OnClickEvent = new();
    public readonly Subject<int> onDroppedBaseIndex = new();
    public bool drag, draged;
    public CommonDragDrop? main;
    public Node? oriParent;
    public ScrollRect? scrollRect;
    public readonly DragTargets<CommonDragDropBase> targets;
    // The current gesture scrolls the list (a drag along it) rather than lifting the icon.
    bool _scrolling;
    // Where the icon sat in its parent when lifted: a list cell goes back to its own place in the list.
    Vector2 _home;

    protected ListIconDragHandle() => targets = new((slot, on) => { if (LightsSlots) slot.lightEffect?.SetActive(on); });

    public CommonDragDropBase? target => targets.Target;
    public IReadOnlyList<CommonDragDropBase> targetList => targets.List;

    /// <summary>Whether the icon sits in the list: it scrolls the list and is lifted out of it (else it is dragged where it is).</summary>
    protected virtual bool InList => true;

    /// <summary>Whether the icon may be lifted now.</summary>
    protected virtual bool CanLift => true;

    /// <summary>Whether the slot under the icon shows its light.</summary>
    protected virtual bool LightsSlots => true;

    /// <summary>Where the lifted icon is held, from the pointer.</summary>
    protected virtual Vector2 PointerOffset => Vector2.Zero;

    /// <summary>Whether <paramref name="slot"/>, met through <paramref name="area"/>, takes the icon: by default the slots of its group.</summary>
    protected virtual bool Takes(CommonDragDropBase slot, OverlapArea area) => slot.main != null && slot.main == main;

    /// <summary>Whether a drag that starts with <paramref name="delta"/> scrolls a list of that direction (else it lifts the icon).</summary>
    public static bool ScrollsList(Vector2 delta, bool horizontalList) =>
        horizontalList ? MathF.Abs(delta.X) >= MathF.Abs(delta.Y) : MathF.Abs(delta.Y) >= MathF.Abs(delta.X);

    protected override void Start()
    {
        oriParent = Node.Parent;
        scrollRect ??= Node.Parent?.GetComponentInParent<ScrollRect>();
        trigger ??= Node.GetOrAddComponent<ObservablePointerTrigger>();
        trigger.OnPointerDownAsObservable().Subscribe(_ => draged = false).AddTo(this);
        trigger.OnPointerClickAsObservable().Subscribe(_ => { if (!draged) OnClickEvent.OnNext(Unit.Default); }).AddTo(this);
        trigger.OnInitializePotentialDragAsObservable().Subscribe(e => scrollRect?.OnInitializePotentialDrag(e)).AddTo(this);
        trigger.OnBeginDragAsObservable().Subscribe(BeginDrag).AddTo(this);
        trigger.OnDragAsObservable().Subscribe(e => { if (_scrolling) scrollRect?.OnDrag(e); }).AddTo(this);
        trigger.OnEndDragAsObservable().Subscribe(e =>
        {
            if (!_scrolling) return;
            _scrolling = false;
            scrollRect?.OnEndDrag(e);
        }).AddTo(this);
        trigger.OnScrollAsObservable().Subscribe(e => scrollRect?.OnScroll(e)).AddTo(this);
        trigger.OnPointerUpAsObservable().Subscribe(_ => { if (drag) Drop(); }).AddTo(this);
        if (Node.GetComponent<OverlapArea>() is { } area)
        {
            area.OnEnter.Subscribe(OnEnter).AddTo(this);
            area.OnExit.Subscribe(OnExit).AddTo(this);
        }
    }

    void BeginDrag(PointerEvent e)
    {
        draged = true;
        if (scrollRect != null && InList && ScrollsList(e.Position - e.PressPosition, scrollRect.Horizontal))
        {
            _scrolling = true;
            scrollRect.OnBeginDrag(e);
            return;
        }
        Drag();
    }

    /// <summary>Lifts the icon onto the drag layer; nothing while dragging or while it may not lift.</summary>
    public void Drag()
    {
        if (drag || !CanLift) return;
        drag = draged = true;
        _home = Node.LocalPosition;
        if (InList && main?.dragTF is { } layer)
        {
            var world = Vector2.Transform(Vector2.Zero, Node.LocalToWorld);
            Node.SetParent(layer);
            Place(world);
        }
    }

    Vector2 Pointer => Node.Loop?.GetService<InputSystem>()?.PointerPosition ?? Vector2.Zero;

    protected override void Update()
    {
        if (drag) Place(Pointer + PointerOffset);
    }

    void Place(Vector2 world)
    {
        if (Node.Parent?.WorldToLocal(world) is { } local) Node.LocalPosition = local;
    }

    CommonDragDropBase? SlotOf(OverlapArea other) =>
        other.Node.GetComponent<CommonDragDropBase>() is { } slot && Takes(slot, other) ? slot : null;

    void OnEnter(OverlapArea other)
    {
        if (drag && SlotOf(other) is { } slot) targets.Enter(slot);
    }

    void OnExit(OverlapArea other)
    {
        if (drag && SlotOf(other) is { } slot) targets.Exit(slot);
    }

    /// <summary>Ends the drag: puts the icon back in the list and reports the slot it was released on, if any.</summary>
    public void Drop()
    {
        drag = false;
        var dropped = targets.Drop();
        if (InList && oriParent != null) Node.SetParent(oriParent);
        Node.LocalPosition = InList ? _home : Vector2.Zero;
        if (dropped != null) onDroppedBaseIndex.OnNext(dropped.index);
    }

    protected override void OnDestroy()
    {
        OnClickEvent.Dispose();
        onDroppedBaseIndex.Dispose();
    }

    /// <summary>
    /// Lets the handle on <paramref name="root"/> take the pointer before the <paramref name="icon"/> under it (whose own
    /// drags would all scroll the list): a clear hit area drawn over the icon carries the handle's trigger.
    /// </summary>
    protected static void TakePointer(ListIconDragHandle handle, Node root, Node? icon)
    {
        if (icon?.GetComponent<ThemedImage>() is { } inner) inner.RaycastTarget = false;
        var hit = UI.Node("Hit").Fill().Under(root).Node.AddComponent<ThemedImage>();
        hit.Color = Color.Clear;
        hit.RaycastTarget = true;
        handle.trigger = hit.Node.AddComponent<ObservablePointerTrigger>();
    }
}

/// <summary>
/// The slots a dragged icon overlaps, in the order entered: the last entered is the target (its light on); leaving
/// the target makes the first slot left the target.
/// </summary>
public sealed class DragTargets<T> where T : class
{
    readonly List<T> _list = new();
    readonly Action<T, bool> _light;

    public DragTargets(Action<T, bool> light) => _light = light;

    public T? Target { get; private set; }
    public IReadOnlyList<T> List => _list;

    public void Enter(T slot)
    {
        if (Target != null) _light(Target, false);
        Target = slot;
        _light(slot, true);
        _list.Add(slot);
    }

    public void Exit(T slot)
    {
        if (!_list.Remove(slot)) return;
        if (slot == Target)
        {
            Target = _list.Count > 0 ? _list[0] : null;
            if (Target != null) _light(Target, true);
        }
        _light(slot, false);
    }

    /// <summary>The target at the drop (its light off); the list is emptied.</summary>
    public T? Drop()
    {
        var dropped = Target;
        if (dropped != null) _light(dropped, false);
        Target = null;
        _list.Clear();
        return dropped;
    }
}

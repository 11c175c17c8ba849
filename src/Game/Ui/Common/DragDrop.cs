using System.Numerics;
using Engine.Animation;
using Engine.Core;
using Engine.Input;
using Engine.Tweening;
using Engine.Ui;
using Game.Core;
using R3;

namespace Game.Ui.Common;

/// <summary>
/// A group of numbered slots for rearranging by dragging: each slot holds at most one cell, and dropping
/// a cell on another slot of the same group swaps the two slots' cells. Overlap between the dragged
/// cell and the slots comes from their <see cref="OverlapArea"/>s.
/// </summary>
public class CommonDragDrop : Component
{
    readonly IServiceProvider container;
    /// <summary>A slot whose cell changed.</summary>
    public readonly Subject<CommonDragDropBase> subject = new();
    /// <summary>The cell being dragged, or none.</summary>
    public readonly ReactiveProperty<CommonDragDropCell?> drag = new();
    public List<CommonDragDropBase> commonDragDropBases = new();
    /// <summary>The layer that holds a dragged cell above all slots.</summary>
    public Node? dragTF;
    public UiTemplate? CellPrefabs;

    public CommonDragDrop(IServiceProvider container) => this.container = container;

    protected override void Start()
    {
        subject.Subscribe(slot => Logger.Debug($"CommonDragDrop: slot {slot.index} holds {slot.cell.Value?.Name ?? "nothing"}")).AddTo(this);
        foreach (var slot in commonDragDropBases)
        {
            slot.main = this;
            slot.Setup();
        }
    }

    /// <summary>Makes a cell from the template in slot <paramref name="index"/>.</summary>
    public CommonDragDropCell? Create(int index, out Node? go)
    {
        go = null;
        if (CellPrefabs == null || index < 0 || index >= commonDragDropBases.Count) return null;
        var slot = commonDragDropBases[index];
        go = CellPrefabs.Instantiate(container, slot.cellTf ?? slot.Node);
        go.LocalPosition = Vector2.Zero;
        var cell = go.GetComponentInChildren<CommonDragDropCell>(includeInactive: true);
        if (cell == null) return null;
        slot.cell.Value = cell;
        cell.cellBase = slot;
        return cell;
    }

    /// <summary>Destroys the cell objects in the slots; the slots' values wait for the next <see cref="Create"/>.</summary>
    public void ResetDragDropGroup()
    {
        foreach (var slot in commonDragDropBases)
        {
            if (slot.cell.Value is not { } cell || slot.cellTf == null) continue;
            foreach (var child in slot.cellTf.Children.ToArray())
                if (child.Name == cell.Node.Name) child.Destroy();
        }
    }

    protected override void OnDestroy()
    {
        subject.Dispose();
        drag.Dispose();
    }
}

/// <summary>A numbered slot of a drag group.</summary>
public class CommonDragDropBase : Component
{
    public int index;
    public readonly ReactiveProperty<CommonDragDropCell?> cell = new();
    /// <summary>Where the slot's cell sits.</summary>
    public Node? cellTf;
    public CommonDragDrop? main;
    public Node? floorEffect;
    /// <summary>Shown while the slot is the drop target.</summary>
    public Node? lightEffect;
    /// <summary>Replayed when a cell lands in the slot.</summary>
    public Node? dropEffect;
    /// <summary>Shown while a cell of this slot is dragged.</summary>
    public Node[] showWhenDraggingGOs = [];
    IDisposable? _reports;

    public Node CellParent => cellTf ?? Node;

    /// <summary>From now on every value of <see cref="cell"/>, the current one included, is reported to the group.</summary>
    public void Setup()
    {
        _reports?.Dispose();
        _reports = cell.Subscribe(_ => main?.subject.OnNext(this)).AddTo(this);
    }

    public void DropToBase(CommonDragDropCell? newCell)
    {
        if (newCell == null)
        {
            cell.Value = null;
            return;
        }
        newCell.Node.SetParent(CellParent);
        newCell.Node.LocalPosition = Vector2.Zero;
        newCell.cellBase = this;
        cell.Value = newCell;
        if (dropEffect != null)
        {
            dropEffect.SetAsLastSibling();
            dropEffect.SetActive(false);
            dropEffect.SetActive(true);
        }
    }

    internal void Light(bool on) => lightEffect?.SetActive(on);

    protected override void OnDestroy() => cell.Dispose();
}

/// <summary>A cell of a drag group: dragged with the pointer, dropped on a slot to swap places.</summary>
public class CommonDragDropCell : Component
{
    public CommonDragDropBase? cellBase;
    public ObservablePointerTrigger? trigger;
    /// <summary>While dragged, the cell is held at the point where it was grabbed.</summary>
    public bool movePivot;
    /// <summary>While dragged, the cell grows by <see cref="scaleRatio"/>.</summary>
    public bool isScale;
    /// <summary>On a drop, the displaced cell is not told.</summary>
    public bool droppedOnlyCallSelf;
    public float scaleRatio = 1.05f;
    public Node? scaleTarget;

    /// <summary>A tap that was not a drag.</summary>
    public readonly Subject<Unit> OnClickEvent = new();
    public readonly Subject<int> onDroppedBaseIndex = new();
    public readonly Subject<CommonDragDropBase> onDroppedBase = new();
    public readonly Subject<CommonDragDropCell> onDroppedCell = new();
    public readonly Subject<CommonDragDropCell> onDropedSelfCell = new();
    public readonly Subject<CommonDragDropBase> onDroppedSelfBase = new();
    public readonly Subject<CommonDragDropCell?> onDropedTargerCell = new();
    public readonly Subject<CommonDragDropBase> onDroppedTargerBase = new();

    bool drag, draged;
    public CommonDragDropBase? target;
    Vector2 oriSizeDelta, oriPivot, oriScale;
    readonly List<CommonDragDropBase> targetList = new();
    Node[] _shownForDrag = [];

    public bool IsDragging => drag;
    public IReadOnlyList<CommonDragDropBase> TargetList => targetList;

    protected override void Awake()
    {
        oriSizeDelta = Node.SizeDelta;
        oriPivot = Node.Pivot;
        if (scaleTarget != null) oriScale = scaleTarget.LocalScale;
    }

    protected override void Start()
    {
        Setup();
        if (Node.GetComponentInChildren<SkeletonGraphic>() is { } skeleton)
            skeleton.Node.Size = new Vector2(skeleton.Data.Width, skeleton.Data.Height);
    }

    public void Setup()
    {
        trigger ??= Node.GetOrAddComponent<ObservablePointerTrigger>();
        trigger.OnPointerClickAsObservable().Subscribe(_ => { if (!draged) OnClickEvent.OnNext(Unit.Default); }).AddTo(this);
        trigger.OnPointerDownAsObservable().Subscribe(_ => draged = false).AddTo(this);
        trigger.OnDragAsObservable().Subscribe(_ => Drag()).AddTo(this);
        trigger.OnPointerUpAsObservable().Subscribe(_ => Drop(true)).AddTo(this);
        if (Node.GetComponent<OverlapArea>() is { } area)
        {
            area.OnEnter.Subscribe(OnOverlapEnter).AddTo(this);
            area.OnExit.Subscribe(OnOverlapExit).AddTo(this);
        }
    }

    Vector2 Pointer => Node.Loop?.GetService<InputSystem>()?.PointerPosition ?? Vector2.Zero;

    public void Drag()
    {
        if (drag) return;
        drag = draged = true;
        var group = cellBase?.main;
        if (group != null) group.drag.Value = this;
        if (group?.dragTF is { } layer) MoveKeepingPlace(layer);
        if (movePivot)
        {
            var r = Node.LocalRect;
            if (Node.WorldToLocal(Pointer) is { } p)
            {
                var pivot = new Vector2(
                    r.Width == 0 ? 0 : Math.Clamp((p.X - r.X) / r.Width, 0, 1),
                    r.Height == 0 ? 0 : Math.Clamp((p.Y - r.Y) / r.Height, 0, 1));
                var place = Vector2.Transform(Vector2.Zero, Node.LocalToWorld);
                Node.Pivot = pivot;
                PlaceAt(place);
            }
        }
        if (isScale && scaleTarget != null)
        {
            Node.SizeDelta = oriSizeDelta * scaleRatio;
            scaleTarget.LocalScale = new Vector2(scaleRatio, scaleRatio);
        }
        _shownForDrag = cellBase?.showWhenDraggingGOs ?? [];
        foreach (var go in _shownForDrag) go.SetActive(true);
    }

    protected override void Update()
    {
        if (drag) PlaceAt(Pointer);
    }

    void MoveKeepingPlace(Node parent)
    {
        var world = Vector2.Transform(Vector2.Zero, Node.LocalToWorld);
        Node.SetParent(parent);
        PlaceAt(world);
    }

    void PlaceAt(Vector2 world)
    {
        if (Node.Parent?.WorldToLocal(world) is { } local) Node.LocalPosition = local;
    }

    CommonDragDropBase? SlotOf(OverlapArea other)
    {
        var slot = other.Node.GetComponent<CommonDragDropBase>();
        if (slot == null || slot.main == null || slot.main != cellBase?.main) return null;
        return slot;
    }

    void OnOverlapEnter(OverlapArea other)
    {
        if (!drag || SlotOf(other) is not { } slot || slot == cellBase) return;
        target?.Light(false);
        target = slot;
        slot.Light(true);
        targetList.Add(slot);
    }

    void OnOverlapExit(OverlapArea other)
    {
        if (!drag || SlotOf(other) is not { } slot) return;
        targetList.Remove(slot);
        if (slot == target)
        {
            target = targetList.Count > 0 ? targetList[0] : null;
            target?.Light(true);
        }
        slot.Light(false);
    }

    void RestoreLook()
    {
        if (movePivot)
        {
            Node.Pivot = oriPivot;
        }
        if (isScale)
        {
            Node.SizeDelta = oriSizeDelta;
            if (scaleTarget != null) scaleTarget.LocalScale = oriScale;
        }
    }

    public void Drop(bool isReactive = true)
    {
        drag = false;
        var group = cellBase?.main;
        if (group != null) group.drag.Value = null;
        RestoreLook();
        var own = cellBase;
        if (target is { } to && own != null)
        {
            var displaced = to.cell.Value;
            if (isReactive)
            {
                onDroppedTargerBase.OnNext(to);
                onDropedTargerCell.OnNext(displaced);
                onDropedSelfCell.OnNext(own.cell.Value ?? this);
                onDroppedSelfBase.OnNext(own);
            }
            if (!droppedOnlyCallSelf && displaced != null)
            {
                displaced.onDroppedBaseIndex.OnNext(own.index);
                displaced.onDroppedBase.OnNext(own);
                displaced.onDroppedCell.OnNext(this);
            }
            Node.SetParent(to.CellParent);
            Node.LocalPosition = Vector2.Zero;
            own.DropToBase(displaced);
            to.DropToBase(this);
            if (isReactive)
            {
                onDroppedCell.OnNext(to.cell.Value ?? this);
                onDroppedBaseIndex.OnNext(to.index);
                onDroppedBase.OnNext(to);
            }
            to.Light(false);
        }
        else if (own != null)
        {
            Node.SetParent(own.CellParent);
            Node.LocalPosition = Vector2.Zero;
        }
        EndDrag();
    }

    public void DropTo(CommonDragDropBase target, bool isReactive = true)
    {
        this.target = target;
        Drop(isReactive);
    }

    /// <summary>Ends a drag without messages and without changing any slot: the cell goes under <paramref name="hiddenCellBase"/>.</summary>
    public void DropToHidden(CommonDragDropBase hiddenCellBase)
    {
        drag = false;
        if (cellBase?.main is { } group) group.drag.Value = null;
        RestoreLook();
        target?.Light(false);
        Node.SetParent(hiddenCellBase.CellParent);
        Node.LocalPosition = Vector2.Zero;
        EndDrag();
    }

    void EndDrag()
    {
        foreach (var go in _shownForDrag) go.SetActive(false);
        _shownForDrag = [];
        target = null;
        targetList.Clear();
    }

    protected override void OnDestroy()
    {
        foreach (var s in new IDisposable[] { OnClickEvent, onDroppedBaseIndex, onDroppedBase, onDroppedCell, onDropedSelfCell, onDroppedSelfBase, onDropedTargerCell, onDroppedTargerBase })
            s.Dispose();
    }
}

using System.Numerics;

namespace Engine.Core;

/// <summary>
/// An object of the scene tree: name, tag, parent, ordered children, an active flag, a rect
/// transform and components.
/// <para>
/// The rect transform follows the usual UI-engine convention so that positions read the same as
/// in layout terms: anchors and pivot are normalized with (0,0) at the bottom-left of the parent
/// rect and y grows upwards; <see cref="AnchoredPosition"/> is the pivot's offset from the anchor
/// reference point. The canvas at the root maps this space to screen pixels (y down).
/// </para>
/// </summary>
public sealed class Node
{
    readonly List<Node> _children = new();
    readonly List<Component> _components = new();
    Node? _parent;
    bool _activeSelf = true;
    bool _activeInHierarchy;
    GameLoop? _loop;

    Vector2 _anchorMin = new(0.5f, 0.5f), _anchorMax = new(0.5f, 0.5f), _pivot = new(0.5f, 0.5f);
    Vector2 _anchoredPosition, _sizeDelta = new(100, 100), _localScale = Vector2.One;
    float _rotation;
    int _zOrder;
    (Rect rect, Matrix3x2 toParent)? _layoutOverride;

    // Cached transform, recomputed lazily. The local part (rect and transform to the parent) is valid while
    // nothing of the node's own changed and the parent's rect is the one it was computed from; the world part
    // while the local part and the parent's world transform are the ones it was computed from. Stamps are per
    // node counters, bumped when what they stand for changes, so a scroll that moves one content node leaves
    // the thousands of rows below it valid: each is brought up to date only when it is asked for.
    bool _localDirty = true, _worldDirty = true;
    int _parentRectStamp = -1, _worldLocalStamp = -1, _worldParentStamp = -1;
    int _rectStamp, _localStamp, _worldStamp;
    Rect _rect;
    Matrix3x2 _toParent = Matrix3x2.Identity;
    Matrix3x2 _localToWorld = Matrix3x2.Identity;

    // What the subtree may draw, in this node's local space (see SubtreeBoundsInParent).
    bool _boundsDirty = true;
    int _boundsRectStamp = -1, _boundsVersion, _inParentLocalStamp = -1, _inParentBoundsVersion = -1;
    DrawExtent _subtree, _inParent;
    // With many children, their extents side by side, so that a walk can pass over those outside its clip
    // without touching them (see ChildExtents).
    DrawExtent[]? _childExtents;
    int _childExtentCount;
    const int IndexedChildCount = 32;
    // Whether the children draw in sibling order (no z-order sorting), checked once per change of the children.
    int _orderVersion = -1;
    bool _siblingOrder;

    // A picture kept of this subtree (a buffered container), told when anything below changes what it draws.
    IDrawingCache? _drawingCache;
    static int _liveCaches;

    public Node(string name = "Node") { Name = name; }

    public string Name { get; set; }
    public string? Tag { get; set; }

    /// <summary>A top-level node so marked is kept when a scene loads.</summary>
    public bool SurvivesSceneLoad { get; set; }

    /// <summary>Free slot for the layer that owns this node (the UI toolkit keeps per-node state here).</summary>
    public object? UserData { get; set; }

    public Node? Parent => _parent;
    public IReadOnlyList<Node> Children => _children;
    public int ChildCount => _children.Count;
    public Node GetChild(int index) => _children[index];
    public IReadOnlyList<Component> Components => _components;

    /// <summary>The loop this node is live in, or null while it is built off-tree.</summary>
    public GameLoop? Loop => _loop;
    public bool IsLive => _loop != null;
    public bool IsDestroyed { get; private set; }
    internal bool PendingDestroy { get; set; }

    /// <summary>Bumped whenever children are added, removed or reordered; layout and draw caches key on it.</summary>
    public int ChildrenVersion { get; private set; }

    // ---------- hierarchy ----------

    public int SiblingIndex
    {
        get => _parent?._children.IndexOf(this) ?? 0;
        set => SetSiblingIndex(value);
    }

    public Node AddChild(Node child)
    {
        child.SetParent(this);
        return child;
    }

    /// <summary>Re-parents this node (null detaches it). Keeps the local rect transform values.</summary>
    public void SetParent(Node? parent, int index = -1)
    {
        if (parent == _parent && index < 0) return;
        for (var p = parent; p != null; p = p._parent)
            if (p == this) throw new InvalidOperationException($"'{Name}' cannot become a child of its own descendant '{parent!.Name}'");
        if (IsDestroyed) throw new InvalidOperationException($"'{Name}' is destroyed");

        var oldParent = _parent;
        if (oldParent != null)
        {
            oldParent._children.Remove(this);
            oldParent.ChildrenVersion++;
            oldParent.InvalidateBelow();
        }
        _parent = parent;
        if (parent != null)
        {
            if (index < 0 || index > parent._children.Count) parent._children.Add(this);
            else parent._children.Insert(index, this);
            parent.ChildrenVersion++;
            parent.InvalidateBelow();
        }
        _localDirty = _worldDirty = true;
        oldParent?.MarkBoundsDirty();
        parent?.MarkBoundsDirty();
        RefreshState(parent?._loop, parent != null && parent._activeInHierarchy && _activeSelf);
    }

    public void SetSiblingIndex(int index)
    {
        if (_parent == null) return;
        var list = _parent._children;
        list.Remove(this);
        list.Insert(Math.Clamp(index, 0, list.Count), this);
        _parent.ChildrenVersion++;
        _parent.InvalidateBelow();
    }

    public void SetAsFirstSibling() => SetSiblingIndex(0);
    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    /// <summary>Child by name, or a path of names separated by '/' ("Panel/Title").</summary>
    public Node? Find(string path)
    {
        var node = this;
        foreach (var part in path.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            Node? next = null;
            foreach (var c in node._children)
                if (c.Name == part) { next = c; break; }
            if (next == null) return null;
            node = next;
        }
        return node;
    }

    /// <summary>Depth-first search of the subtree (this node included) for the first node with the name.</summary>
    public Node? FindDeep(string name)
    {
        if (Name == name) return this;
        foreach (var c in _children)
            if (c.FindDeep(name) is { } found) return found;
        return null;
    }

    public IEnumerable<Node> DescendantsAndSelf()
    {
        yield return this;
        foreach (var c in _children)
            foreach (var d in c.DescendantsAndSelf())
                yield return d;
    }

    public bool IsDescendantOf(Node ancestor)
    {
        for (var p = _parent; p != null; p = p._parent)
            if (p == ancestor) return true;
        return false;
    }

    public string Path => _parent == null || _parent._parent == null && _parent._loop?.Root == _parent ? Name : _parent.Path + "/" + Name;

    // ---------- activity ----------

    public bool ActiveSelf => _activeSelf;
    public bool ActiveInHierarchy => _activeInHierarchy;

    public void SetActive(bool active)
    {
        if (_activeSelf == active) return;
        _activeSelf = active;
        _parent?.ChildLayoutChanged();
        _parent?.MarkBoundsDirty();
        InvalidateParentDrawing();
        RefreshState(_loop, (_parent == null ? _loop?.Root == this : _parent._activeInHierarchy) && active);
    }

    internal void AttachAsRoot(GameLoop loop) => RefreshState(loop, _activeSelf);

    // Recomputes live-ness and hierarchical activity for this subtree, firing component calls on changes.
    void RefreshState(GameLoop? loop, bool activeInHierarchy)
    {
        if (IsDestroyed) return;
        if (loop == null) activeInHierarchy = false;
        var wasLoop = _loop;
        _loop = loop;
        if (wasLoop != loop) MarkBoundsDirty(); // what draws may measure itself by the loop's renderer
        if (activeInHierarchy != _activeInHierarchy || wasLoop != loop)
        {
            var wasActive = _activeInHierarchy;
            _activeInHierarchy = activeInHierarchy;
            if (wasActive && (!activeInHierarchy || wasLoop != loop))
                foreach (var c in _components) c.HierarchyDeactivated(wasLoop!);
            if (activeInHierarchy) ForEachOfCopy(_components, loop!, static (c, l) => c.HierarchyActivated(l));
        }
        ForEachOfCopy(_children, (loop, activeInHierarchy), static (child, state) => child.RefreshState(state.loop, state.activeInHierarchy && child._activeSelf));
    }

    // Over a copy, as a call may add or remove items; the copy is rented, so switching a row on or off allocates nothing.
    static void ForEachOfCopy<T, TState>(List<T> items, TState state, Action<T, TState> call)
    {
        int count = items.Count;
        if (count == 0) return;
        var copy = System.Buffers.ArrayPool<T>.Shared.Rent(count);
        try
        {
            items.CopyTo(copy);
            for (int i = 0; i < count; i++) call(copy[i], state);
        }
        finally { System.Buffers.ArrayPool<T>.Shared.Return(copy, clearArray: true); }
    }

    // ---------- components ----------

    public T AddComponent<T>() where T : Component, new() => AddComponent(new T());

    public T AddComponent<T>(T component) where T : Component
    {
        if (IsDestroyed) throw new InvalidOperationException($"'{Name}' is destroyed");
        if (component.Node != null) throw new InvalidOperationException($"{component.GetType().Name} is already on '{component.Node.Name}'");
        component.Node = this;
        _components.Add(component);
        if (component is IDrawnExtent) MarkBoundsDirty();
        InvalidateDrawing();
        component.Attached();
        if (_activeInHierarchy) component.HierarchyActivated(_loop!);
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
            if (c is T t && !c.IsRemoved) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    public T GetOrAddComponent<T>() where T : Component, new() => GetComponent<T>() ?? AddComponent<T>();

    public void GetComponents<T>(List<T> into) where T : class
    {
        foreach (var c in _components)
            if (c is T t && !c.IsRemoved) into.Add(t);
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if ((includeInactive || _activeInHierarchy || !IsLive) && GetComponent<T>() is { } mine) return mine;
        foreach (var child in _children)
        {
            if (!includeInactive && !child._activeSelf) continue;
            if (child.GetComponentInChildren<T>(includeInactive) is { } found) return found;
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list;
    }

    void CollectInChildren<T>(List<T> list, bool includeInactive) where T : class
    {
        if (!includeInactive && !_activeSelf) return;
        GetComponents(list);
        foreach (var child in _children) child.CollectInChildren(list, includeInactive);
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var n = this; n != null; n = n._parent)
            if (n.GetComponent<T>() is { } found) return found;
        return null;
    }

    internal void RemoveComponentNow(Component component)
    {
        if (!_components.Remove(component)) return;
        if (component is IDrawnExtent) MarkBoundsDirty();
        InvalidateDrawing();
        component.Detached(_activeInHierarchy ? _loop : null);
    }

    // ---------- destruction ----------

    /// <summary>Destroys this node and its subtree at the end of the frame (or after a delay in scaled seconds).</summary>
    public void Destroy(float delay = 0f)
    {
        if (IsDestroyed) return;
        if (_loop == null) { DestroyNow(); return; }
        _loop.QueueDestroy(this, delay);
    }

    /// <summary>Destroys immediately: for nodes built off-tree and for the loop's end-of-frame pass.</summary>
    public void DestroyNow()
    {
        if (IsDestroyed) return;
        var loop = _loop;
        if (_parent != null)
        {
            _parent._children.Remove(this);
            _parent.ChildrenVersion++;
            _parent.MarkBoundsDirty();
            _parent.InvalidateBelow();
            _parent = null;
        }
        TearDown(loop);
    }

    void TearDown(GameLoop? loop)
    {
        foreach (var child in _children.ToArray()) child.TearDown(loop);
        if (_activeInHierarchy)
            foreach (var c in _components) c.HierarchyDeactivated(loop!);
        _activeInHierarchy = false;
        foreach (var c in _components.ToArray()) c.Detached(null, destroyed: true);
        _components.Clear();
        _children.Clear();
        DrawingCache = null;
        _loop = null;
        IsDestroyed = true;
    }

    // ---------- rect transform ----------

    public Vector2 AnchorMin { get => _anchorMin; set { if (_anchorMin != value) { _anchorMin = value; MarkDirty(); } } }
    public Vector2 AnchorMax { get => _anchorMax; set { if (_anchorMax != value) { _anchorMax = value; MarkDirty(); } } }
    public Vector2 Pivot { get => _pivot; set { if (_pivot != value) { _pivot = value; MarkDirty(); } } }
    public Vector2 AnchoredPosition { get => _anchoredPosition; set { if (_anchoredPosition != value) { _anchoredPosition = value; MarkDirty(); } } }
    /// <summary>Size beyond the anchors' span (equals the size when both anchors meet).</summary>
    public Vector2 SizeDelta { get => _sizeDelta; set { if (_sizeDelta != value) { _sizeDelta = value; MarkDirty(); _parent?.ChildLayoutChanged(); } } }
    public Vector2 LocalScale { get => _localScale; set { if (_localScale != value) { _localScale = value; MarkDirty(); _parent?.ChildLayoutChanged(); } } }
    /// <summary>Rotation in degrees, counter-clockwise.</summary>
    public float Rotation { get => _rotation; set { if (_rotation != value) { _rotation = value; MarkDirty(); } } }
    /// <summary>Draw order among siblings: higher draws later (on top); ties keep sibling order.</summary>
    public int ZOrder { get => _zOrder; set { if (_zOrder != value) { _zOrder = value; _parent?.BumpChildren(); } } }

    void BumpChildren()
    {
        ChildrenVersion++;
        InvalidateBelow();
    }

    /// <summary>Bumped whenever a child's size delta, scale or active flag changes; layout groups key on it.</summary>
    public int ChildLayoutVersion { get; private set; }

    void ChildLayoutChanged() => ChildLayoutVersion++;

    /// <summary>Sets anchors to stretch over the whole parent with the given insets.</summary>
    public Node Stretch(float left = 0, float bottom = 0, float right = 0, float top = 0)
    {
        _anchorMin = Vector2.Zero; _anchorMax = Vector2.One;
        var sizeDelta = new Vector2(-(left + right), -(top + bottom));
        if (sizeDelta != _sizeDelta) _parent?.ChildLayoutChanged();
        _sizeDelta = sizeDelta;
        _anchoredPosition = new Vector2(left + (-(left + right)) * _pivot.X, bottom + (-(top + bottom)) * _pivot.Y);
        MarkDirty();
        return this;
    }

    /// <summary>The size of the rect, as laid out in the parent.</summary>
    public Vector2 Size
    {
        get { EnsureLocal(); return _rect.Size; }
        set
        {
            var parentSize = ParentRect().Size;
            SizeDelta = value - (_anchorMax - _anchorMin) * parentSize;
        }
    }

    /// <summary>The rect in local space: origin at the pivot, y up.</summary>
    public Rect LocalRect { get { EnsureLocal(); return _rect; } }

    /// <summary>Local space → the parent's local space.</summary>
    public Matrix3x2 LocalToParent { get { EnsureLocal(); return _toParent; } }

    /// <summary>Local space → canvas/world space (y up, before the canvas maps to screen).</summary>
    public Matrix3x2 LocalToWorld { get { EnsureWorld(); return _localToWorld; } }

    /// <summary>The four corners of the rect in world space: bottom-left, top-left, top-right, bottom-right.</summary>
    public void GetWorldCorners(Span<Vector2> corners)
    {
        var r = LocalRect; var m = LocalToWorld;
        corners[0] = Vector2.Transform(new Vector2(r.X, r.Y), m);
        corners[1] = Vector2.Transform(new Vector2(r.X, r.YMax), m);
        corners[2] = Vector2.Transform(new Vector2(r.XMax, r.YMax), m);
        corners[3] = Vector2.Transform(new Vector2(r.XMax, r.Y), m);
    }

    /// <summary>Axis-aligned bounds of the rect in world space.</summary>
    public Rect WorldBounds
    {
        get
        {
            Span<Vector2> c = stackalloc Vector2[4];
            GetWorldCorners(c);
            float x0 = MathF.Min(MathF.Min(c[0].X, c[1].X), MathF.Min(c[2].X, c[3].X));
            float x1 = MathF.Max(MathF.Max(c[0].X, c[1].X), MathF.Max(c[2].X, c[3].X));
            float y0 = MathF.Min(MathF.Min(c[0].Y, c[1].Y), MathF.Min(c[2].Y, c[3].Y));
            float y1 = MathF.Max(MathF.Max(c[0].Y, c[1].Y), MathF.Max(c[2].Y, c[3].Y));
            return Rect.FromMinMax(x0, y0, x1, y1);
        }
    }

    /// <summary>Maps a world point into this node's local space (null when the transform is degenerate).</summary>
    public Vector2? WorldToLocal(Vector2 world)
        => Matrix3x2.Invert(LocalToWorld, out var inv) ? Vector2.Transform(world, inv) : null;

    /// <summary>
    /// Replaces the anchor computation: this node's rect and its transform to the parent space are
    /// given (a canvas uses it to map the reference layout onto the window).
    /// </summary>
    public void SetLayoutOverride(Rect localRect, Matrix3x2 localToParent)
    {
        if (_layoutOverride is { } o && o.rect == localRect && o.toParent == localToParent) return;
        _layoutOverride = (localRect, localToParent);
        MarkDirty();
    }

    public void ClearLayoutOverride()
    {
        if (_layoutOverride == null) return;
        _layoutOverride = null;
        MarkDirty();
    }

    /// <summary>
    /// Says that this node's own rect transform changed. Its cached transform is recomputed when next asked
    /// for, and the subtree below follows it the same way.
    /// </summary>
    public void MarkDirty()
    {
        _localDirty = true;
        _parent?.MarkBoundsDirty();
        InvalidateParentDrawing();
    }

    Rect ParentRect() => _parent?.LocalRect ?? new Rect(0, 0, 0, 0);

    void EnsureLocal()
    {
        if (_parent is { } p)
        {
            p.EnsureLocal();
            UpdateLocal(p._rectStamp, p._rect);
        }
        else UpdateLocal(0, default);
    }

    void EnsureWorld()
    {
        if (_parent is { } p)
        {
            p.EnsureWorld();
            UpdateLocal(p._rectStamp, p._rect);
            if (!_worldDirty && _worldLocalStamp == _localStamp && _worldParentStamp == p._worldStamp) return;
            _localToWorld = _toParent * p._localToWorld;
            _worldParentStamp = p._worldStamp;
        }
        else
        {
            UpdateLocal(0, default);
            if (!_worldDirty && _worldLocalStamp == _localStamp) return;
            _localToWorld = _toParent;
        }
        _worldLocalStamp = _localStamp;
        _worldDirty = false;
        _worldStamp++;
    }

    // The parent is up to date: recomputes the local part when its own values or the parent's rect changed.
    void UpdateLocal(int parentRectStamp, Rect pr)
    {
        if (!_localDirty && _parentRectStamp == parentRectStamp) return;
        Rect rect;
        Matrix3x2 toParent;
        if (_layoutOverride is { } o)
        {
            rect = o.rect;
            toParent = o.toParent;
        }
        else
        {
            var aMin = new Vector2(pr.X + _anchorMin.X * pr.Width, pr.Y + _anchorMin.Y * pr.Height);
            var aMax = new Vector2(pr.X + _anchorMax.X * pr.Width, pr.Y + _anchorMax.Y * pr.Height);
            var size = aMax - aMin + _sizeDelta;
            var pivotPos = aMin + (aMax - aMin) * _pivot + _anchoredPosition;
            rect = new Rect(-_pivot.X * size.X, -_pivot.Y * size.Y, size.X, size.Y);
            toParent = Matrix3x2.CreateScale(_localScale);
            if (_rotation != 0) toParent *= Matrix3x2.CreateRotation(_rotation * MathF.PI / 180f);
            toParent *= Matrix3x2.CreateTranslation(pivotPos);
        }
        if (rect != _rect) _rectStamp++;
        if (rect != _rect || toParent != _toParent || _localDirty) _localStamp++;
        _rect = rect;
        _toParent = toParent;
        _parentRectStamp = parentRectStamp;
        _localDirty = false;
    }

    // ---------- pictures kept of subtrees ----------

    /// <summary>
    /// The picture kept of this subtree (see <c>Engine.Ui.BufferedContainer</c>), told of every change below that
    /// alters what the subtree draws; null when none is kept. One per node.
    /// </summary>
    public IDrawingCache? DrawingCache
    {
        get => _drawingCache;
        set
        {
            if (_drawingCache == value) return;
            if (_drawingCache == null) Interlocked.Increment(ref _liveCaches);
            else if (value == null) Interlocked.Decrement(ref _liveCaches);
            _drawingCache = value;
        }
    }

    /// <summary>
    /// Says that what this node draws changed: the pictures kept of the subtrees it is in are drawn anew. Moves,
    /// sizes, activity, children, components, colours and texts say so themselves; a graphic whose look changes
    /// by other means calls it.
    /// </summary>
    public void InvalidateDrawing() => Invalidate(own: true);

    // A child came, went, moved or changed: what is drawn below this node, not its own graphics.
    void InvalidateBelow() => Invalidate(own: false);

    void Invalidate(bool own)
    {
        if (_liveCaches == 0) return;
        if (_unseen > 0) return;
        // Drawn changes (a text laid out by best fit, a sprite that arrived, a binding made late) count once the
        // frame's drawing is done: a picture made this frame of the subtree as it stood before is drawn anew.
        if (_drawingPhase > 0)
        {
            if (!_pendingInvalidation)
            {
                _pendingInvalidation = true;
                (_pending ??= []).Add(this);
            }
            return;
        }
        if (own) OwnLayerVersion++;
        for (var n = this; n != null; n = n._parent)
        {
            n._drawVersion++;
            n.LayerVersion++;
            n._drawingCache?.Invalidate();
        }
    }

    /// <summary>
    /// Says that what this node draws moved on by itself, as it does every frame while it plays (a skeleton's pose):
    /// the pictures kept of the subtrees it is in are drawn anew, but <see cref="DrawVersion"/> stays, since a still
    /// picture of what lies below a popup (its blurred background) stands still for motion.
    /// </summary>
    public void InvalidateMotion()
    {
        if (_liveCaches == 0 || _unseen > 0) return;
        if (_drawingPhase > 0)
        {
            InvalidateDrawing();
            return;
        }
        OwnLayerVersion++;
        for (var n = this; n != null; n = n._parent)
        {
            n.LayerVersion++;
            n._drawingCache?.Invalidate();
        }
    }

    /// <summary>Bumped on this node and every node above it by each change of what the subtree draws, motion included (the frame's layers key on it).</summary>
    internal int LayerVersion;
    /// <summary>Bumped by each change of what this node's own graphics draw, motion included.</summary>
    internal int OwnLayerVersion;
    /// <summary>What the frame's layers last saw of this node (see <c>Engine.Ui.UiSystem</c>).</summary>
    internal object? LayerState;

    /// <summary>
    /// Bumped, on this node and every node above it, by each change that alters what the subtree draws; a picture of
    /// what lies below another node (a popup's blurred background) compares sums of these to know that it is stale.
    /// </summary>
    public int DrawVersion => _drawVersion;
    int _drawVersion;
    bool _pendingInvalidation;

    /// <summary>Counts as a kept picture for the walk of changes (a capture of a part of the tree that is not a subtree).</summary>
    public static void AddWatcher() => Interlocked.Increment(ref _liveCaches);
    public static void RemoveWatcher() => Interlocked.Decrement(ref _liveCaches);

    [ThreadStatic] static int _drawingPhase;
    [ThreadStatic] static int _unseen;
    [ThreadStatic] static List<Node>? _pending;

    /// <summary>While the returned scope lasts (the UI drawing a frame), changes are taken as changes once it ends.</summary>
    internal static DrawingScope DrawingPhase()
    {
        _drawingPhase++;
        return default;
    }

    internal readonly struct DrawingScope : IDisposable
    {
        public void Dispose()
        {
            if (--_drawingPhase > 0 || _pending is not { Count: > 0 } pending) return;
            _pending = null;
            foreach (var n in pending)
            {
                n._pendingInvalidation = false;
                n.InvalidateDrawing();
            }
        }
    }

    /// <summary>
    /// While the returned scope lasts, changes are no change to kept pictures: for a graphic that puts a setting on while
    /// it draws and takes it off again before it returns.
    /// </summary>
    public static UnseenScope UnseenChanges()
    {
        _unseen++;
        return default;
    }

    public readonly struct UnseenScope : IDisposable
    {
        public void Dispose() => _unseen--;
    }

    // What this node draws in its parent changed (it moved, came or went): the parent's pictures and those above.
    void InvalidateParentDrawing() => _parent?.InvalidateBelow();

    // ---------- what the subtree draws ----------

    /// <summary>Says that what this node itself draws changed (a text's words, a graphic added or switched).</summary>
    public void MarkDrawnExtentDirty()
    {
        MarkBoundsDirty();
        InvalidateDrawing();
    }

    // This node's subtree bounds, and so those of every ancestor, are stale. A dirty node's ancestors are
    // always dirty too (computing a node's bounds computes its whole subtree), so the walk stops at the first.
    internal void MarkBoundsDirty()
    {
        for (var n = this; n != null && !n._boundsDirty; n = n._parent) n._boundsDirty = true;
    }

    /// <summary>
    /// What this subtree may draw, as bounds in the parent's local space: nothing (<see cref="DrawExtent.Nothing"/>),
    /// a rect, or <see cref="DrawExtent.Unknown"/> when something in it cannot say (it is never skipped). Inactive
    /// nodes draw nothing. Cached, and brought up to date when asked for after a change below.
    /// </summary>
    public DrawExtent SubtreeBoundsInParent
    {
        get
        {
            EnsureLocal();
            return BoundsInParentUpToDate();
        }
    }

    /// <summary>What this subtree may draw, in this node's own local space.</summary>
    public DrawExtent SubtreeBounds
    {
        get
        {
            EnsureLocal();
            return BoundsUpToDate();
        }
    }

    /// <summary>As <see cref="SubtreeBoundsInParent"/>, for a walk that has just brought the parent up to date.</summary>
    internal DrawExtent SubtreeBoundsInUpToDateParent()
    {
        if (_parent is { } p) UpdateLocal(p._rectStamp, p._rect);
        return BoundsInParentUpToDate();
    }

    // The local part is up to date.
    DrawExtent BoundsInParentUpToDate()
    {
        var own = BoundsUpToDate();
        if (_inParentLocalStamp == _localStamp && _inParentBoundsVersion == _boundsVersion) return _inParent;
        _inParent = own.Transform(_toParent);
        _inParentLocalStamp = _localStamp;
        _inParentBoundsVersion = _boundsVersion;
        return _inParent;
    }

    /// <summary>
    /// The extent of each child in this node's local space, in sibling order (inactive ones draw nothing), for a
    /// node with many children whose local part is up to date; empty when there are few.
    /// </summary>
    internal ReadOnlySpan<DrawExtent> ChildExtentsUpToDate()
    {
        BoundsUpToDate();
        return _childExtents == null ? default : _childExtents.AsSpan(0, _childExtentCount);
    }

    /// <summary>Whether the children draw in sibling order (no child's z-order puts it before an earlier sibling).</summary>
    public bool ChildrenDrawInSiblingOrder
    {
        get
        {
            if (_orderVersion == ChildrenVersion) return _siblingOrder;
            bool sorted = true;
            int lastZ = int.MinValue;
            foreach (var c in _children)
            {
                if (c._zOrder < lastZ) { sorted = false; break; }
                lastZ = c._zOrder;
            }
            _siblingOrder = sorted;
            _orderVersion = ChildrenVersion;
            return sorted;
        }
    }

    // The local part is up to date.
    DrawExtent BoundsUpToDate()
    {
        if (!_boundsDirty && _boundsRectStamp == _rectStamp) return _subtree;
        var extent = DrawExtent.Nothing;
        foreach (var c in _components)
            if (c is IDrawnExtent d && c.Enabled && !c.IsRemoved) extent = extent.Union(d.LocalDrawExtent is { } r ? DrawExtent.Of(r) : DrawExtent.Unknown);
        int n = _children.Count;
        if (n >= IndexedChildCount)
        {
            if (_childExtents == null || _childExtents.Length < n) _childExtents = new DrawExtent[Math.Max(n, (_childExtents?.Length ?? 0) * 2)];
            _childExtentCount = n;
        }
        else
        {
            _childExtents = null;
            _childExtentCount = 0;
        }
        for (int i = 0; i < n; i++)
        {
            var child = _children[i];
            var e = child._activeSelf ? child.SubtreeBoundsInUpToDateParent() : DrawExtent.Nothing;
            if (_childExtents != null) _childExtents[i] = e;
            extent = extent.Union(e);
        }
        if (extent != _subtree) _boundsVersion++;
        _subtree = extent;
        _boundsRectStamp = _rectStamp;
        _boundsDirty = false;
        return extent;
    }

    public override string ToString() => $"Node({Name})";
}

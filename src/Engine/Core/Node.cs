using System.Numerics;

namespace Engine.Core;

/// <summary>
/// An object of the scene tree: name, tag, parent, ordered children, an active flag, a rect
/// transform and components.
/// <para>
/// The rect transform follows the usual UI-engine convention so that positions read the same as
/// in layout specs: anchors and pivot are normalized with (0,0) at the bottom-left of the parent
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

    // Cached transform, recomputed lazily when marked dirty.
    bool _dirty = true;
    Rect _rect;
    Matrix3x2 _localToWorld = Matrix3x2.Identity;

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
        }
        _parent = parent;
        if (parent != null)
        {
            if (index < 0 || index > parent._children.Count) parent._children.Add(this);
            else parent._children.Insert(index, this);
            parent.ChildrenVersion++;
        }
        MarkDirty();
        RefreshState(parent?._loop, parent != null && parent._activeInHierarchy && _activeSelf);
    }

    public void SetSiblingIndex(int index)
    {
        if (_parent == null) return;
        var list = _parent._children;
        list.Remove(this);
        list.Insert(Math.Clamp(index, 0, list.Count), this);
        _parent.ChildrenVersion++;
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
        if (activeInHierarchy != _activeInHierarchy || wasLoop != loop)
        {
            var wasActive = _activeInHierarchy;
            _activeInHierarchy = activeInHierarchy;
            if (wasActive && (!activeInHierarchy || wasLoop != loop))
                foreach (var c in _components) c.HierarchyDeactivated(wasLoop!);
            if (activeInHierarchy)
                foreach (var c in _components.ToArray()) c.HierarchyActivated(loop!);
        }
        foreach (var child in _children.ToArray())
            child.RefreshState(loop, activeInHierarchy && child._activeSelf);
    }

    // ---------- components ----------

    public T AddComponent<T>() where T : Component, new() => AddComponent(new T());

    public T AddComponent<T>(T component) where T : Component
    {
        if (IsDestroyed) throw new InvalidOperationException($"'{Name}' is destroyed");
        if (component.Node != null) throw new InvalidOperationException($"{component.GetType().Name} is already on '{component.Node.Name}'");
        component.Node = this;
        _components.Add(component);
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
        _loop = null;
        IsDestroyed = true;
    }

    // ---------- rect transform ----------

    public Vector2 AnchorMin { get => _anchorMin; set { _anchorMin = value; MarkDirty(); } }
    public Vector2 AnchorMax { get => _anchorMax; set { _anchorMax = value; MarkDirty(); } }
    public Vector2 Pivot { get => _pivot; set { _pivot = value; MarkDirty(); } }
    public Vector2 AnchoredPosition { get => _anchoredPosition; set { _anchoredPosition = value; MarkDirty(); } }
    /// <summary>Size beyond the anchors' span (equals the size when both anchors meet).</summary>
    public Vector2 SizeDelta { get => _sizeDelta; set { _sizeDelta = value; MarkDirty(); } }
    public Vector2 LocalScale { get => _localScale; set { _localScale = value; MarkDirty(); } }
    /// <summary>Rotation in degrees, counter-clockwise.</summary>
    public float Rotation { get => _rotation; set { _rotation = value; MarkDirty(); } }
    /// <summary>Draw order among siblings: higher draws later (on top); ties keep sibling order.</summary>
    public int ZOrder { get => _zOrder; set { if (_zOrder != value) { _zOrder = value; _parent?.BumpChildren(); } } }

    void BumpChildren() => ChildrenVersion++;

    /// <summary>Sets anchors to stretch over the whole parent with the given insets.</summary>
    public Node Stretch(float left = 0, float bottom = 0, float right = 0, float top = 0)
    {
        _anchorMin = Vector2.Zero; _anchorMax = Vector2.One;
        _sizeDelta = new Vector2(-(left + right), -(top + bottom));
        _anchoredPosition = new Vector2(left + (-(left + right)) * _pivot.X, bottom + (-(top + bottom)) * _pivot.Y);
        MarkDirty();
        return this;
    }

    /// <summary>The size of the rect, as laid out in the parent.</summary>
    public Vector2 Size
    {
        get { EnsureTransform(); return _rect.Size; }
        set
        {
            var parentSize = ParentRect().Size;
            _sizeDelta = value - (_anchorMax - _anchorMin) * parentSize;
            MarkDirty();
        }
    }

    /// <summary>The rect in local space: origin at the pivot, y up.</summary>
    public Rect LocalRect { get { EnsureTransform(); return _rect; } }

    /// <summary>Local space → canvas/world space (y up, before the canvas maps to screen).</summary>
    public Matrix3x2 LocalToWorld { get { EnsureTransform(); return _localToWorld; } }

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
        _layoutOverride = (localRect, localToParent);
        MarkDirty();
    }

    public void ClearLayoutOverride() { _layoutOverride = null; MarkDirty(); }

    /// <summary>Marks this subtree's cached transforms stale.</summary>
    public void MarkDirty()
    {
        if (_dirty) return;
        _dirty = true;
        foreach (var c in _children) c.MarkDirty();
    }

    Rect ParentRect() => _parent?.LocalRect ?? new Rect(0, 0, 0, 0);

    void EnsureTransform()
    {
        if (!_dirty) return;
        Matrix3x2 parentWorld = _parent?.LocalToWorld ?? Matrix3x2.Identity;
        if (_layoutOverride is { } o)
        {
            _rect = o.rect;
            _localToWorld = o.toParent * parentWorld;
        }
        else
        {
            var pr = ParentRect();
            var aMin = new Vector2(pr.X + _anchorMin.X * pr.Width, pr.Y + _anchorMin.Y * pr.Height);
            var aMax = new Vector2(pr.X + _anchorMax.X * pr.Width, pr.Y + _anchorMax.Y * pr.Height);
            var size = aMax - aMin + _sizeDelta;
            var pivotPos = aMin + (aMax - aMin) * _pivot + _anchoredPosition;
            _rect = new Rect(-_pivot.X * size.X, -_pivot.Y * size.Y, size.X, size.Y);
            var local = Matrix3x2.CreateScale(_localScale);
            if (_rotation != 0) local *= Matrix3x2.CreateRotation(_rotation * MathF.PI / 180f);
            local *= Matrix3x2.CreateTranslation(pivotPos);
            _localToWorld = local * parentWorld;
        }
        _dirty = false;
    }

    public override string ToString() => $"Node({Name})";
}

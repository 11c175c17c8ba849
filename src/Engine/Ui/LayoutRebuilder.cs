using System.Numerics;
using Engine.Core;

namespace Engine.Ui;

/// <summary>Sizes a layout group asks of a child. A negative value means "not given".</summary>
public interface ILayoutElement
{
    float MinWidth { get; }
    float PreferredWidth { get; }
    float FlexibleWidth { get; }
    float MinHeight { get; }
    float PreferredHeight { get; }
    float FlexibleHeight { get; }
    /// <summary>Among several elements on one node, the highest priority's values win.</summary>
    int LayoutPriority { get; }
}

/// <summary>Something that sets rect sizes in the layout pass: layout groups (their children) and size fitters (their own node).</summary>
public interface ILayoutController
{
    /// <summary>Measures the children along x (groups only).</summary>
    void CalculateHorizontal();
    void SetHorizontal();
    void CalculateVertical();
    void SetVertical();
}

/// <summary>
/// The layout pass at <see cref="FramePhase.Layout"/>: keeps canvases fitted to the window, then
/// rebuilds every layout root whose controllers were marked dirty or whose children changed
/// (added, removed, shown, hidden, resized) or whose own size changed. Each rebuild measures
/// children first and sets parents first, x before y (so text heights follow the widths they got).
/// </summary>
public sealed class LayoutRebuilder : IFrameSystem
{
    readonly UiSystem _ui;
    readonly List<LayoutController> _controllers = [];
    readonly HashSet<Node> _roots = [];

    internal LayoutRebuilder(UiSystem ui) { _ui = ui; }

    /// <summary>How many layout roots were rebuilt so far (for tests and benches).</summary>
    public int RebuildCount { get; private set; }

    internal void Register(LayoutController c) { if (!_controllers.Contains(c)) _controllers.Add(c); }
    internal void Unregister(LayoutController c) => _controllers.Remove(c);

    /// <summary>Asks for the layout around this node (its own controllers and those above it) to be rebuilt in this frame's layout pass.</summary>
    public static void MarkDirty(Node? node)
    {
        for (var n = node; n != null; n = n.Parent)
            foreach (var c in n.Comps())
                if (c is LayoutController lc) lc.Dirty = true;
    }

    /// <summary>Rebuilds the layout of the subtree at <paramref name="node"/> now (and of the layout root above it).</summary>
    public static void ForceRebuild(Node node) => Rebuild(RootOf(node));

    public void OnFrame(GameLoop loop)
    {
        foreach (var c in _ui.Canvases()) c.Refresh();
        _roots.Clear();
        for (int i = 0; i < _controllers.Count; i++)
        {
            var c = _controllers[i];
            if (!c.IsActiveAndEnabled) continue;
            if (c.Dirty || c.Signature() != c.LastSignature) _roots.Add(RootOf(c.Node));
        }
        if (_roots.Count == 0) return;
        // Outer roots first; a root inside another is rebuilt with it.
        foreach (var root in _roots.ToArray())
        {
            bool nested = false;
            for (var p = root.Parent; p != null && !nested; p = p.Parent) nested = _roots.Contains(p);
            if (nested) continue;
            Rebuild(root);
            RebuildCount++;
        }
    }

    // The topmost node of the chain of nodes whose layout depends on the one below.
    static Node RootOf(Node node)
    {
        var root = node;
        for (var p = node.Parent; p != null; p = p.Parent)
        {
            bool drives = false;
            foreach (var c in p.Comps())
                if (c is LayoutController { Enabled: true }) { drives = true; break; }
            if (!drives) break;
            root = p;
        }
        return root;
    }

    static void Rebuild(Node root)
    {
        var list = new List<LayoutController>();
        Collect(root, list);
        if (list.Count == 0) return;
        for (int i = list.Count - 1; i >= 0; i--) list[i].CalculateHorizontal();
        foreach (var c in list) c.SetHorizontal();
        for (int i = list.Count - 1; i >= 0; i--) list[i].CalculateVertical();
        foreach (var c in list) c.SetVertical();
        foreach (var c in list)
        {
            c.Dirty = false;
            c.LastSignature = c.Signature();
        }
    }

    // Depth-first, parents before children; on one node the size fitter before the group.
    static void Collect(Node node, List<LayoutController> into)
    {
        if (!node.ActiveSelf) return;
        foreach (var c in node.Comps())
            if (c is ContentSizeFitter { Enabled: true } f) into.Add(f);
        foreach (var c in node.Comps())
            if (c is LayoutController { Enabled: true } lc and not ContentSizeFitter) into.Add(lc);
        foreach (var child in node.Kids()) Collect(child, into);
    }
}

/// <summary>Base of layout groups and size fitters: registration with the layout pass and change detection.</summary>
public abstract class LayoutController : Component, ILayoutController
{
    internal bool Dirty = true;
    internal long LastSignature;

    public abstract void CalculateHorizontal();
    public abstract void SetHorizontal();
    public abstract void CalculateVertical();
    public abstract void SetVertical();

    /// <summary>Asks for a rebuild in this frame's layout pass.</summary>
    public void SetDirty() => Dirty = true;

    protected internal override void OnEnable()
    {
        Dirty = true;
        Loop.GetService<UiSystem>()?.Layout.Register(this);
        LayoutRebuilder.MarkDirty(Node.Parent);
    }

    protected internal override void OnDisable()
    {
        Node.Loop?.GetService<UiSystem>()?.Layout.Unregister(this);
        LayoutRebuilder.MarkDirty(Node.Parent);
    }

    // What a rebuild depends on that changes without telling: own size, children, their sizes and activity
    // (the node counts changes to the last two, so a frame's check does not walk the children).
    internal long Signature()
    {
        var node = Node;
        return HashCode.Combine(node.LocalRect.Size, node.ChildrenVersion, node.ChildLayoutVersion);
    }

    /// <summary>Sets one axis of a node's size, keeping its anchors (changes nothing when equal).</summary>
    internal static void SetSize(Node node, int axis, float size)
    {
        var parent = node.Parent?.LocalRect.Size ?? Vector2.Zero;
        var span = (node.AnchorMax - node.AnchorMin) * parent;
        var sd = node.SizeDelta;
        float want = size - (axis == 0 ? span.X : span.Y);
        if (axis == 0 ? Near(sd.X, want) : Near(sd.Y, want)) return;
        node.SizeDelta = axis == 0 ? sd with { X = want } : sd with { Y = want };
    }

    internal static bool Near(float a, float b) => MathF.Abs(a - b) < 1e-3f;
}

/// <summary>Reads the sizes of layout elements.</summary>
public static class LayoutUtility
{
    public static float GetMinSize(Node node, int axis) => Get(node, axis == 0 ? static e => e.MinWidth : static e => e.MinHeight, 0);

    public static float GetPreferredSize(Node node, int axis) =>
        MathF.Max(GetMinSize(node, axis), Get(node, axis == 0 ? static e => e.PreferredWidth : static e => e.PreferredHeight, 0));

    public static float GetFlexibleSize(Node node, int axis) => Get(node, axis == 0 ? static e => e.FlexibleWidth : static e => e.FlexibleHeight, 0);

    /// <summary>Whether a layout group leaves the child out.</summary>
    public static bool Ignores(Node child) => child.GetComponent<LayoutElement>() is { Enabled: true, IgnoreLayout: true };

    // Highest priority wins; within a priority the largest value; negatives mean "not given".
    static float Get(Node node, Func<ILayoutElement, float> read, float fallback)
    {
        float value = fallback;
        int priority = int.MinValue;
        foreach (var c in node.Comps())
        {
            if (c is not ILayoutElement e || !c.Enabled) continue;
            if (c is LayoutElement { IgnoreLayout: true }) continue;
            float v = read(e);
            if (v < 0) continue;
            if (e.LayoutPriority > priority) { priority = e.LayoutPriority; value = v; }
            else if (e.LayoutPriority == priority && v > value) value = v;
        }
        return value;
    }
}

/// <summary>Overrides the sizes a node gives to layout groups; negative values are "not given".</summary>
public sealed class LayoutElement : Component, ILayoutElement
{
    bool _ignore;
    float _minW = -1, _minH = -1, _prefW = -1, _prefH = -1, _flexW = -1, _flexH = -1;

    public bool IgnoreLayout { get => _ignore; set { _ignore = value; Changed(); } }
    public float MinWidth { get => _minW; set { _minW = value; Changed(); } }
    public float MinHeight { get => _minH; set { _minH = value; Changed(); } }
    public float PreferredWidth { get => _prefW; set { _prefW = value; Changed(); } }
    public float PreferredHeight { get => _prefH; set { _prefH = value; Changed(); } }
    public float FlexibleWidth { get => _flexW; set { _flexW = value; Changed(); } }
    public float FlexibleHeight { get => _flexH; set { _flexH = value; Changed(); } }
    public int LayoutPriority { get; set; } = 1;

    void Changed() { if (Node != null) LayoutRebuilder.MarkDirty(Node); }
}

public enum FitMode { Unconstrained, MinSize, PreferredSize }

/// <summary>Sizes its own node to its minimum or preferred size (from its graphic or its layout group).</summary>
public sealed class ContentSizeFitter : LayoutController
{
    FitMode _h, _v;

    public FitMode HorizontalFit { get => _h; set { _h = value; SetDirty(); } }
    public FitMode VerticalFit { get => _v; set { _v = value; SetDirty(); } }

    public override void CalculateHorizontal() { }
    public override void CalculateVertical() { }
    public override void SetHorizontal() => Fit(0, _h);
    public override void SetVertical() => Fit(1, _v);

    void Fit(int axis, FitMode mode)
    {
        if (mode == FitMode.Unconstrained) return;
        float size = mode == FitMode.MinSize ? LayoutUtility.GetMinSize(Node, axis) : LayoutUtility.GetPreferredSize(Node, axis);
        SetSize(Node, axis, size);
    }
}

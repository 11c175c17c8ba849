using System.Numerics;
using Engine.Core;
using Engine.Ui;

namespace Engine.Input;

/// <summary>
/// Drives a headless UI through the real input router: finds nodes, clicks them where they show,
/// drags, scrolls and types, stepping the loop a frame per input step. Fails with a tree dump when a
/// node is missing, hidden or covered.
/// </summary>
public sealed class UiTestDriver
{
    readonly GameLoop _loop;
    readonly FakeInputSource _input;

    public UiTestDriver(GameLoop loop, FakeInputSource input)
    {
        _loop = loop;
        _input = input;
    }

    UiSystem Ui => _loop.GetService<UiSystem>() ?? throw new InvalidOperationException("the UI is not installed on this loop");

    /// <summary>Frame length the driver steps with.</summary>
    public float FrameTime { get; set; } = 1f / 60f;

    public void Frames(int count = 1) => _loop.RunFrames(count, FrameTime);

    /// <summary>The first node with that name (or path, with '/') under the loop's root.</summary>
    public Node Find(string name)
    {
        return FindOrNull(name) ?? throw new UiTestException($"no node named '{name}'\n{Dump()}");
    }

    /// <summary>By name, or by a path of names ("Row/Label") starting at any node.</summary>
    public Node? FindOrNull(string name)
    {
        int slash = name.IndexOf('/');
        if (slash < 0) return _loop.Root.FindDeep(name);
        string first = name[..slash], rest = name[(slash + 1)..];
        foreach (var n in _loop.Root.DescendantsAndSelf())
            if (n.Name == first && n.Find(rest) is { } found) return found;
        return null;
    }

    public T Find<T>(string name) where T : class =>
        Find(name).GetComponent<T>() ?? throw new UiTestException($"'{name}' has no {typeof(T).Name}\n{Dump()}");

    /// <summary>Presses and releases on the node (a frame each), after checking the pointer would hit it.</summary>
    public void Click(Node node) => Click(PointOn(node));

    public void Click(string name) => Click(Find(name));

    public void Click(Vector2 screen)
    {
        _input.Press(screen);
        Frames();
        _input.Release();
        Frames();
    }

    /// <summary>Presses on the node and holds for the given seconds before releasing.</summary>
    public void LongPress(Node node, float seconds = 0.6f)
    {
        _input.Press(PointOn(node));
        _loop.RunSeconds(seconds, FrameTime);
        _input.Release();
        Frames();
    }

    /// <summary>Presses at <paramref name="from"/>, moves to <paramref name="to"/> over <paramref name="steps"/> frames, releases.</summary>
    public void Drag(Vector2 from, Vector2 to, int steps = 10, bool release = true)
    {
        _input.Press(from);
        Frames();
        for (int i = 1; i <= steps; i++)
        {
            _input.MoveTo(Vector2.Lerp(from, to, i / (float)steps));
            Frames();
        }
        if (!release) return;
        _input.Release();
        Frames();
    }

    /// <summary>Drags from the node by a screen-pixel offset.</summary>
    public void Drag(Node node, Vector2 by, int steps = 10, bool release = true)
    {
        var from = PointOn(node);
        Drag(from, from + by, steps, release);
    }

    public void Release()
    {
        _input.Release();
        Frames();
    }

    /// <summary>Turns the wheel over the node (positive scrolls up).</summary>
    public void Scroll(Node node, float amount)
    {
        _input.MoveTo(PointOn(node));
        _input.Scroll(amount);
        Frames();
    }

    public void Type(string text)
    {
        _input.Type(text);
        Frames();
    }

    public void PressKey(Key key)
    {
        _input.PressKey(key);
        Frames();
    }

    /// <summary>
    /// A screen point where the pointer hits the node: the centre of its part left visible by clips.
    /// Throws with a tree dump when the node is inactive, clipped away, or covered by something else.
    /// </summary>
    public Vector2 PointOn(Node node)
    {
        if (!node.ActiveInHierarchy) throw new UiTestException($"'{node.Path}' is not active\n{Dump()}");
        var bounds = node.WorldBounds;
        for (var p = node.Parent; p != null; p = p.Parent)
            if (UiSystem.ClipperOf(p) is { } clip) bounds = bounds.Intersect(clip.ClipRect);
        var screen = _loop.ScreenSize;
        bounds = bounds.Intersect(new Rect(0, 0, screen.X, screen.Y));
        if (bounds.Width <= 0 || bounds.Height <= 0) throw new UiTestException($"'{node.Path}' is not on screen ({node.WorldBounds})\n{Dump()}");
        var point = bounds.Center;
        var hit = Ui.Raycast(point);
        bool ok = hit is { } h && (h.Node == node || h.Node.IsDescendantOf(node)
            || node.IsDescendantOf(h.Node) && !HasRaycastTarget(node));
        if (!ok)
        {
            string what = hit is { } x ? $"'{x.Node.Path}' ({x.Graphic.GetType().Name})" : "nothing";
            throw new UiTestException($"'{node.Path}' is not hit at {point}: the pointer hits {what}\n{Dump()}");
        }
        if (hit is { Interactable: false } blocked) throw new UiTestException($"'{node.Path}' is hit at {point} but takes no input (a fade group above has input off; hit '{blocked.Node.Path}')\n{Dump()}");
        return point;
    }

    static bool HasRaycastTarget(Node node)
    {
        foreach (var n in node.DescendantsAndSelf())
            if (n.ActiveInHierarchy && n.GetComponent<Graphic>() is { RaycastTarget: true, Enabled: true }) return true;
        return false;
    }

    /// <summary>The whole UI with screen rects, for failure messages.</summary>
    public string Dump()
    {
        var sb = new System.Text.StringBuilder();
        foreach (var c in _loop.Root.Children) sb.Append(TreeDump.Of(c, screenRects: true));
        return sb.ToString();
    }
}

public sealed class UiTestException(string message) : Exception(message);

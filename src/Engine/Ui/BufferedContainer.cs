using System.Numerics;
using Engine.Core;
using Engine.Rendering;

namespace Engine.Ui;

/// <summary>
/// Keeps a picture of its node's subtree (the node's own graphics and everything below) and shows that picture, one
/// textured quad, on the frames that follow, until something inside changes; then the subtree is drawn anew.
/// <para>
/// When to use it: on a subtree that is drawn unchanged frame after frame and costs more than one picture of its
/// size to draw: a menu, a card, a list cell, a chat bubble, a name plate. Add it to the subtree's root node
/// (<c>node.AddComponent&lt;BufferedContainer&gt;()</c>); nothing else changes. Not worth it for a subtree that
/// changes every frame (an animated figure, a running timer, a fading panel): it then simply draws the subtree
/// directly, and it only makes a picture once the subtree has stood still for a frame.
/// </para>
/// <para>
/// What it sees: moves, sizes, turns, activity, children and components coming and going, colours, fades, texts,
/// the engine's images and skeletons. A graphic whose look follows state of its own (a field set without telling,
/// the clock) calls <see cref="Graphic"/>'s <c>SetVisualDirty</c>, or its screen calls
/// <see cref="Node.InvalidateDrawing"/>, whenever it changes; otherwise the picture keeps its old look.
/// The container itself may move freely: its picture goes with it (at rest exactly as drawn directly; while it moves
/// by parts of a pixel, to the nearest pixel). What draws past the subtree's rects (shadows, glows) must stay within
/// <see cref="Margin"/>.
/// </para>
/// Off for headless renderers unless the UI is told otherwise (<see cref="UiSystem.KeepSubtreePictures"/>), so that
/// recorded frames show every draw. With <see cref="UiSystem.CheckKeptPictures"/> on, every showing first lists the
/// draws the subtree would make now and compares them with those the picture was made of; a difference (a change no
/// one told) is a stale picture.
/// </summary>
public sealed class BufferedContainer : Component, IDrawingCache
{
    const int MaxSide = 2048;
    const long MaxPixels = 1L << 20;
    const float SizeSlack = 0.01f;

    IRenderTexture? _picture;
    PictureKey _key, _seen;
    bool _hasSeen;
    int _version;
    Vector2 _lastOrigin = new(float.NaN), _madeAt = new(float.NaN);
    int _unkeptVersion = -1;

    /// <summary>Layout units kept around the subtree's rects for what its graphics draw past them.</summary>
    public float Margin { get; set; } = 12;

    /// <summary>Times the subtree was drawn into the picture (for tests and diagnostics).</summary>
    public int Redraws { get; private set; }

    /// <summary>Frames the picture stood in for the subtree (for tests and diagnostics).</summary>
    public int Reuses { get; private set; }

    /// <summary>Whether a picture is kept now.</summary>
    public bool HasPicture => _picture != null;

    // The UI frame the picture was last shown at: one no frame shows for a while (its page hidden, its list at rest
    // inside a picture of the frame's layers) is let go.
    internal int ShownAt;
    internal (int Width, int Height)? PictureSize => _picture is { } p ? (p.Width, p.Height) : null;
    internal bool Listed;

    /// <summary>Lets the picture go when it was not shown since <paramref name="frame"/>; false once there is none.</summary>
    internal bool LetGoIfUnshownSince(int frame)
    {
        if (_picture != null && ShownAt < frame) Release();
        return _picture != null;
    }

    /// <summary>Forgets the picture: the subtree is drawn anew (as a change inside does).</summary>
    public void Invalidate() => _version++;

    // The node's own rect is part of the key: a resize that keeps the subtree's pixel size (or one through the anchors, which
    // tells no one) still moves what is drawn inside it.
    readonly record struct PictureKey(int Version, float M11, float M12, float M21, float M22, float Alpha, int Width, int Height, float FracX, float FracY, Rect Own);

    // With the check on: what the picture was made of, places taken from where it stood.
    List<ProbedDraw>? _madeOf, _probed;

    protected internal override void Awake() => Node.DrawingCache = this;

    protected internal override void OnDestroy()
    {
        if (Node.DrawingCache == this) Node.DrawingCache = null;
        Release();
    }

    void Release()
    {
        _picture?.Dispose();
        _picture = null;
        _hasSeen = false;
    }

    /// <summary>
    /// Where the subtree's picture would be shown when it is drawn from it as it stands; null when it would be drawn
    /// directly (it cannot be kept, it cannot be bounded, it is too large).
    /// </summary>
    internal Rect? PicturePlace(IRenderer renderer)
    {
        if (!renderer.PlacesTargets || _unkeptVersion == _version) return null;
        var extent = Node.SubtreeBounds;
        if (extent.IsNothing || extent.IsUnknown) return null;
        var (origin, w, h) = Placed(extent);
        if (w <= 0 || h <= 0 || w > MaxSide || h > MaxSide || (long)w * h > MaxPixels) return null;
        var at = new Vector2(MathF.Floor(origin.X), MathF.Floor(origin.Y));
        return _picture != null && (w, h) == (_key.Width, _key.Height) ? new Rect(at.X + _drawn.X, at.Y + _drawn.Y, _drawn.W, _drawn.H) : new Rect(at.X, at.Y, w, h);
    }

    // The picture's top left on the screen and its size in pixels.
    (Vector2 Origin, int W, int H) Placed(DrawExtent extent)
    {
        var node = Node;
        float margin = Margin * UiMath.ScaleOf(node);
        var bounds = DrawExtent.TransformBounds(extent.Bounds, node.LocalToWorld);
        var origin = new Vector2(bounds.X - margin, bounds.Y - margin);
        // A pixel more than the bounds need holds any part of a pixel the subtree stands at: its size stays while it moves
        // (the bounds' own rounding, which moves with the subtree, is let go).
        return (origin, (int)MathF.Ceiling(bounds.Width + 2 * margin - SizeSlack) + 1, (int)MathF.Ceiling(bounds.Height + 2 * margin - SizeSlack) + 1);
    }

    /// <summary>
    /// Shows the subtree from its picture, making the picture first when the subtree stood still since the last frame;
    /// false when the caller draws the subtree directly (it changed, it cannot be bounded, it is too large).
    /// </summary>
    internal bool TryDraw(UiSystem ui, IRenderer renderer, float alpha)
    {
        if (!renderer.PlacesTargets || _unkeptVersion == _version) return false;
        var node = Node;
        var extent = node.SubtreeBounds;
        if (extent.IsNothing) return true;
        if (extent.IsUnknown) return false;
        var m = node.LocalToWorld;
        var (origin, w, h) = Placed(extent);
        var whole = new Vector2(MathF.Floor(origin.X), MathF.Floor(origin.Y));
        var frac = origin - whole;
        if (w <= 0 || h <= 0 || w > MaxSide || h > MaxSide || (long)w * h > MaxPixels) return false;
        var key = new PictureKey(_version, m.M11, m.M12, m.M21, m.M22, alpha, w, h, frac.X, frac.Y, node.LocalRect);
        bool moving = origin != _lastOrigin;
        var step = origin - _lastOrigin;
        _lastOrigin = origin;

        if (_picture != null && key == _key)
        {
            if (ui.CheckKeptPictures && IsStale(ui, alpha, origin, away: origin != _madeAt)) return false;
            ShownAt = ui.DrawFrame;
            Show(renderer, whole);
            Reuses++;
            return true;
        }
        // Moving by parts of a pixel, the picture stands in at the nearest pixel; at rest it is made for where it stands.
        if (_picture != null && moving && key with { FracX = 0, FracY = 0 } == _key with { FracX = 0, FracY = 0 })
        {
            // Not checked: what the subtree snaps to whole pixels of the screen (edges, a gradient's bands, their number) is
            // drawn otherwise at another part of a pixel, and at rest the picture is made anew where it stands, and checked.
            ShownAt = ui.DrawFrame;
            Show(renderer, new Vector2(MathF.Round(origin.X - _key.FracX), MathF.Round(origin.Y - _key.FracY)));
            Reuses++;
            return true;
        }
        // A picture is made only of a subtree that stood still since the last frame; until then it is drawn directly.
        if (!_hasSeen || _seen with { FracX = 0, FracY = 0 } != key with { FracX = 0, FracY = 0 })
        {
            _seen = key;
            _hasSeen = true;
            return false;
        }
        if (LeavesSoon(renderer, step, whole, w, h)) return false;
        if (ui.CheckKeptPictures) ui.Probe(Node, alpha, origin, _madeOf ??= []);
        else _madeOf = null;
        if (!Make(ui, renderer, whole, w, h, alpha))
        {
            _unkeptVersion = _version;
            Release();
            return false;
        }
        _key = key;
        _madeAt = origin;
        ui.Probe(Node, alpha, whole, _drawnProbe ??= []);
        _drawn = FrameLayers.DrawnPlace(_drawnProbe, (0, 0, w, h));
        ShownAt = ui.DrawFrame;
        ui.ListPicture(this);
        Show(renderer, whole);
        return true;
    }

    // A picture costs a pass of its own; drawn from fewer frames than this it costs more than drawing the subtree directly.
    internal const int FramesToPayForPicture = 4;

    // Moving at this pace, the picture would leave what shows it (the clip, else the screen) before it paid for itself:
    // a row flung through a list, bound again as it comes in, is gone a frame or two later.
    static bool LeavesSoon(IRenderer renderer, Vector2 step, Vector2 at, int w, int h)
    {
        if (!float.IsFinite(step.X) || !float.IsFinite(step.Y) || step == Vector2.Zero) return false;
        var seen = renderer.CurrentClip ?? new Rect(0, 0, renderer.Width, renderer.Height);
        static float FramesLeft(float step, float from, float to, float start, float end) =>
            step > 0 ? (end - from) / step : step < 0 ? (to - start) / -step : float.PositiveInfinity;
        float frames = MathF.Min(FramesLeft(step.X, at.X, at.X + w, seen.X, seen.XMax), FramesLeft(step.Y, at.Y, at.Y + h, seen.Y, seen.YMax));
        return frames < FramesToPayForPicture;
    }

    bool Make(UiSystem ui, IRenderer renderer, Vector2 at, int w, int h, float alpha)
    {
        // The picture fills the texture's top left: a subtree a little smaller than before (a camera zooming out,
        // an icon gone) keeps its texture instead of making one anew, which costs more than drawing it.
        if (_picture == null || _picture.Width < w || _picture.Height < h || (long)_picture.Width * _picture.Height > 2L * w * h)
        {
            _picture?.Dispose();
            _picture = renderer.CreateLayerTexture(w, h);
        }
        bool kept;
        renderer.BeginRenderTexture(_picture, Color.Clear, at);
        try { kept = ui.DrawKept(renderer, Node, alpha); }
        finally { renderer.EndRenderTexture(); }
        Redraws++;
        return kept;
    }

    // The subtree drawn now differs from the one the picture was made of: reported, and the picture made anew.
    // Moved by whole pixels from where it was made, what the subtree snaps to the screen's pixels (a gradient's bands) may
    // land a pixel otherwise and a step of colour apart in the draws it would make there: no change of the subtree.
    bool IsStale(UiSystem ui, float alpha, Vector2 origin, bool away)
    {
        if (_madeOf == null)
        {
            ui.Probe(Node, alpha, origin, _madeOf = []);
            return false;
        }
        ui.Probe(Node, alpha, origin, _probed ??= []);
        if (Difference(_madeOf, _probed, away ? AwayTolerance : PlaceTolerance, away ? AwayColourSteps : 0) is not { } difference) return false;
        ui.ReportStale(Node, difference);
        Invalidate();
        return true;
    }

    // Where it stands, the subtree draws as it did: places within a twentieth of a pixel, colours exact.
    internal const float PlaceTolerance = 0.05f;
    const float AwayTolerance = 1.01f;
    const int AwayColourSteps = 3;

    internal static string? Difference(List<ProbedDraw> made, List<ProbedDraw> now, float tolerance, int colourSteps = 0)
    {
        int n = Math.Min(made.Count, now.Count);
        for (int i = 0; i < n; i++)
            if (!made[i].SameAs(now[i], tolerance, colourSteps)) return $"draw {i + 1} of {made.Count} was {made[i]}, is now {now[i]}";
        if (made.Count == now.Count) return null;
        return made.Count > now.Count ? $"made of {made.Count} draws, now {now.Count}: {made[n]} is gone" : $"made of {made.Count} draws, now {now.Count}: {now[n]} is new";
    }

    // The part of the picture its subtree drew in, from its top left: the clear margin around it (room for what may draw
    // past the subtree's rects, mostly nothing) is left out of what is shown, where it would blend nothing over the screen.
    (int X, int Y, int W, int H) _drawn;
    List<ProbedDraw>? _drawnProbe;

    void Show(IRenderer renderer, Vector2 at)
    {
        var (x, y, w, h) = _drawn;
        renderer.DrawKeptPicture(_picture!, new Rect(x, y, w, h), new Rect(at.X + x, at.Y + y, w, h), Color.White);
    }
}

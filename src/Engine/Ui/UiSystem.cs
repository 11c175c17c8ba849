using System.Numerics;
using Engine.Core;
using Engine.Input;
using Engine.Rendering;

namespace Engine.Ui;

/// <summary>
/// The UI's frame systems and shared state, one per loop (a loop service). Installing it keeps the
/// loop's screen size on the renderer's window size, lays out at <see cref="FramePhase.Layout"/>, draws
/// every canvas at <see cref="FramePhase.Draw"/> (in sorting order, each tree depth-first in sibling
/// order with <see cref="Node.ZOrder"/> stable-sorted, inactive nodes skipped), and, given an input
/// source, routes pointer and keys at <see cref="FramePhase.Input"/>.
/// </summary>
public sealed partial class UiSystem : IFrameSystem
{
    readonly GameLoop _loop;
    readonly List<Canvas> _canvases = [];
    readonly Stack<List<Node>> _childLists = new();
    readonly Stack<List<IGraphicEffect>> _effectLists = new();
    ITexture? _white;

    UiSystem(GameLoop loop, IRenderer renderer)
    {
        _loop = loop;
        Renderer = renderer;
        Layout = new LayoutRebuilder(this);
        KeepSubtreePictures = !renderer.IsHeadless || KeepPicturesHeadless;
        CheckKeptPictures = CheckKeptPicturesByDefault;
    }

    /// <summary>Whether UIs installed from now on keep subtree pictures on a headless renderer too (tests that check them).</summary>
    public static bool KeepPicturesHeadless { get; set; }

    /// <summary>Whether UIs installed from now on check their kept pictures (<see cref="CheckKeptPictures"/>).</summary>
    public static bool CheckKeptPicturesByDefault { get; set; }

    /// <summary>
    /// Whether every showing of a kept picture first compares the draws its subtree would make now with those it was made
    /// of: a difference is a stale picture, which fails the frame (the loop's step throws once the frame is done) and is
    /// drawn directly. Off for a player: it costs nothing then.
    /// </summary>
    public bool CheckKeptPictures { get; set; }

    /// <summary>Stale pictures found so far: the container's path and what differed.</summary>
    public IReadOnlyList<string> StalePictures => _stale;
    readonly List<string> _stale = [];

    /// <summary>Whether a stale picture fails the frame (on by default); off, it is only listed in <see cref="StalePictures"/>.</summary>
    public bool FailOnStalePicture { get; set; } = true;

    internal void ReportStale(Node node, string difference)
    {
        var message = $"stale kept picture of {node.Path}: {difference}";
        _stale.Add(message);
        if (FailOnStalePicture) _loop.FailFrame(new StalePictureException(message));
    }

    DrawProbe? _probe;

    /// <summary>Lists the draws made before <paramref name="stop"/> in a whole frame (what a capture of the screen below it shows).</summary>
    internal void ProbeBelow(Node stop, List<ProbedDraw> into)
    {
        var probe = _probe ??= new DrawProbe(Renderer);
        probe.Start(Vector2.Zero, into, leaveOutMoving: true);
        DrawSubtree(probe, _loop.Root, stop);
    }

    /// <summary>Lists the draws <paramref name="root"/>'s subtree would make now, places taken from <paramref name="origin"/>.</summary>
    internal void Probe(Node root, float alpha, Vector2 origin, List<ProbedDraw> into)
    {
        var probe = _probe ??= new DrawProbe(Renderer);
        probe.Start(origin, into);
        DrawKept(probe, root, alpha);
    }

    /// <summary>Installs the UI on the loop: drawing through <paramref name="renderer"/>, input from <paramref name="input"/> when given.</summary>
    public static UiSystem Install(GameLoop loop, IRenderer renderer, IInputSource? input = null)
    {
        if (loop.GetService<UiSystem>() != null) throw new InvalidOperationException("the UI is already installed on this loop");
        var ui = new UiSystem(loop, renderer);
        // The frame's layers follow every change, as a kept picture does.
        Node.AddWatcher();
        loop.SetService(ui);
        loop.AddSystem(FramePhase.Input, new ScreenSync(ui));
        if (input != null)
        {
            ui.Input = new InputSystem(loop, ui, input);
            loop.SetService(ui.Input);
            loop.AddSystem(FramePhase.Input, ui.Input);
        }
        loop.AddSystem(FramePhase.Layout, ui.Layout);
        loop.AddSystem(FramePhase.Draw, ui);
        loop.ScreenResized += ui.OnScreenResized;
        ui.SyncScreen();
        ui.RecomputeSafeArea();
        return ui;
    }

    public GameLoop Loop => _loop;
    public IRenderer Renderer { get; }
    public InputSystem? Input { get; private set; }
    public LayoutRebuilder Layout { get; }

    /// <summary>Whether the draw phase begins and ends the renderer's frame itself (off when the host does).</summary>
    public bool ManageFrame { get; set; } = true;
    public Color ClearColor { get; set; } = new(16, 16, 20);

    /// <summary>
    /// Whether subtrees under a <see cref="BufferedContainer"/> are shown from their kept pictures (on for a window,
    /// off for a headless renderer, so that recorded frames show every draw; tests of the pictures switch it on).
    /// </summary>
    public bool KeepSubtreePictures { get; set; }

    /// <summary>
    /// Whether, with <see cref="KeepSubtreePictures"/>, a whole frame is drawn from kept pictures of its still layers, what
    /// moves drawn directly over or between them (on by default; see <see cref="FrameLayers"/>).
    /// </summary>
    public bool KeepFrameLayers { get; set; } = true;

    FrameLayers? _layers;

    /// <summary>
    /// While a graphic that reads the screen below it draws in a frame of kept layers: where what lies below it may
    /// differ from what lay below it in the frame <see cref="BelowChange.Since"/>, this frame being
    /// <see cref="BelowChange.Now"/>. Null in a frame drawn directly, where nothing is known of what changed.
    /// </summary>
    internal BelowChange? BelowChanged { get; set; }

    /// <summary>The part drawn into a kept picture now, and whether one of its graphics drew a part outside it.</summary>
    internal Node? KeptSubject;
    internal bool KeptSeesOutside;

    /// <summary>
    /// Whether the last frame showed <paramref name="node"/> from kept pictures: its own container's, or the frame's still
    /// layers (the whole of it, or its still parts around what moves in it); for tests and diagnostics.
    /// </summary>
    public bool DrawnFromPicture(Node node)
    {
        if (_layers?.Showed(node) == true) return true;
        for (var n = node; n != null; n = n.Parent)
            if (n.DrawingCache is BufferedContainer { HasPicture: true } kept && kept.ShownAt == DrawFrame) return true;
        return false;
    }

    /// <summary>Whether each frame describes its layers (<see cref="LayerReport"/>; for diagnostics).</summary>
    public bool ReportLayers { get; set; } = ReportLayersByDefault;

    /// <summary>Whether UIs installed from now on describe their layers (<see cref="ReportLayers"/>).</summary>
    public static bool ReportLayersByDefault { get; set; }

    /// <summary>The last frame's layers, one line each: a picture or a part drawn directly, its place and its parts.</summary>
    public string LayerReport => _layers?.Report ?? "";

    /// <summary>Pictures of the frame's still layers made so far (for tests and diagnostics).</summary>
    public int LayerPicturesMade => _layers?.Made ?? 0;

    /// <summary>Pictures of the frame's still layers kept now, and their pixels with the free textures kept for reuse.</summary>
    public (int Pictures, long Pixels) LayerPicturesKept => _layers is { } l ? (l.Kept, l.KeptPixels) : (0, 0);

    /// <summary>The area of the window not covered by notches or rounded corners, in screen pixels (the whole window on a desktop).</summary>
    public Rect SafeArea { get; private set; }

    /// <summary>Computes the safe area for a window size; null means the whole window. Set it to simulate a device.</summary>
    public Func<Vector2, Rect>? SafeAreaProvider
    {
        get => _safeAreaProvider;
        set { _safeAreaProvider = value; RecomputeSafeArea(); }
    }
    Func<Vector2, Rect>? _safeAreaProvider;

    /// <summary>A 1×1 white texture for untextured shapes that need a texture (rotated or radial fills).</summary>
    public ITexture WhiteTexture => _white ??= Renderer.CreateTexture("white", 1, 1, [255, 255, 255, 255]);

    void OnScreenResized(Vector2 size)
    {
        RecomputeSafeArea();
        foreach (var child in _loop.Root.Kids())
            child.GetComponent<Canvas>()?.Refresh();
    }

    void RecomputeSafeArea()
    {
        var screen = _loop.ScreenSize;
        SafeArea = _safeAreaProvider?.Invoke(screen) ?? new Rect(0, 0, screen.X, screen.Y);
    }

    internal void SyncScreen()
    {
        var size = new Vector2(Renderer.Width, Renderer.Height);
        if (size.X > 0 && size.Y > 0 && size != _loop.ScreenSize) _loop.ScreenSize = size;
    }

    sealed class ScreenSync(UiSystem ui) : IFrameSystem
    {
        public void OnFrame(GameLoop loop) => ui.SyncScreen();
    }

    // ---------- canvases ----------

    /// <summary>The live top-level canvases, bottom first (ascending sorting order, ties in sibling order).</summary>
    public IReadOnlyList<Canvas> Canvases()
    {
        _canvases.Clear();
        foreach (var child in _loop.Root.Kids())
            if (child.ActiveSelf && child.GetComponent<Canvas>() is { IsActiveAndEnabled: true } c) _canvases.Add(c);
        // Insertion sort: stable, and canvases are few.
        for (int i = 1; i < _canvases.Count; i++)
        {
            var c = _canvases[i];
            int j = i - 1;
            while (j >= 0 && _canvases[j].SortingOrder > c.SortingOrder) { _canvases[j + 1] = _canvases[j]; j--; }
            _canvases[j + 1] = c;
        }
        return _canvases;
    }

    // ---------- drawing ----------

    public void OnFrame(GameLoop loop)
    {
        DrawFrame++;
        if (ManageFrame) Renderer.BeginFrame(ClearColor);
        // What graphics set while they draw (a tint put on and taken off) is no change to a kept picture.
        using (Node.DrawingPhase())
        {
            try { DrawSubtree(Renderer, loop.Root); }
            finally { if (ManageFrame) Renderer.EndFrame(); }
        }
        if (DrawFrame % UnshownPictureFrames == 0) LetGoUnshownPictures();
    }

    /// <summary>Frames drawn so far.</summary>
    internal int DrawFrame { get; private set; }

    /// <summary>Frames after which a buffered container's picture that no frame showed is let go.</summary>
    public const int UnshownPictureFrames = 60;

    readonly List<BufferedContainer> _pictured = [];

    internal void ListPicture(BufferedContainer kept)
    {
        if (kept.Listed) return;
        kept.Listed = true;
        _pictured.Add(kept);
    }

    void LetGoUnshownPictures()
    {
        int since = DrawFrame - UnshownPictureFrames;
        for (int i = _pictured.Count - 1; i >= 0; i--)
        {
            var kept = _pictured[i];
            if (!kept.IsRemoved && kept.LetGoIfUnshownSince(since)) continue;
            kept.Listed = false;
            _pictured[i] = _pictured[^1];
            _pictured.RemoveAt(_pictured.Count - 1);
        }
    }

    /// <summary>Pictures kept by buffered containers now, and their pixels.</summary>
    public (int Pictures, long Pixels) ContainerPicturesKept
    {
        get
        {
            int n = 0;
            long pixels = 0;
            foreach (var kept in _pictured)
                if (kept.PictureSize is { } size) { n++; pixels += (long)size.Width * size.Height; }
            return (n, pixels);
        }
    }

    /// <summary>Draws a buffered container's subtree as it stands (into its picture); false when a graphic in it cannot be kept.</summary>
    internal bool DrawKept(IRenderer renderer, Node root, float alpha)
    {
        var walk = RentWalk(renderer, null);
        walk.KeptRoot = root;
        try
        {
            walk.Draw(root, alpha);
            return walk.Keepable;
        }
        finally { Return(walk); }
    }

    // Walks and canvas lists are kept for the next frame; a draw inside a draw (a blur, a kept picture) takes another.
    readonly Stack<DrawWalk> _walks = new();
    readonly Stack<List<Canvas>> _canvasLists = new();

    internal DrawWalk RentWalk(IRenderer renderer, Node? stop)
    {
        var walk = _walks.Count > 0 ? _walks.Pop() : new DrawWalk(this);
        walk.Reset(renderer, stop);
        return walk;
    }

    internal void ReturnWalk(DrawWalk walk) => Return(walk);

    void Return(DrawWalk walk)
    {
        walk.Reset(null, null);
        _walks.Push(walk);
    }

    List<Canvas> RentCanvases() => _canvasLists.Count > 0 ? _canvasLists.Pop() : new List<Canvas>();
    void Return(List<Canvas> list) { list.Clear(); _canvasLists.Push(list); }

    /// <summary>
    /// Draws the tree below <paramref name="root"/> (the loop's root: every canvas in order) into the
    /// renderer's current target, stopping when it reaches <paramref name="stopBefore"/>: that node and
    /// everything after it in draw order are left out. Returns whether it stopped there. A blur pass uses
    /// it to capture "everything drawn before this node".
    /// </summary>
    public bool DrawSubtree(IRenderer renderer, Node root, Node? stopBefore = null)
    {
        // A graphic of a kept part drawing another part of the tree (a picture of a tutorial's target) shows what its
        // part's picture cannot follow: that part is drawn directly.
        if (KeptSubject is { } subject && root != _loop.Root && root != subject && !root.IsDescendantOf(subject)) KeptSeesOutside = true;
        var walk = RentWalk(renderer, stopBefore);
        try { return DrawSubtree(walk, renderer, root, stopBefore); }
        finally { Return(walk); }
    }

    bool DrawSubtree(DrawWalk walk, IRenderer renderer, Node root, Node? stopBefore)
    {
        if (root == _loop.Root)
        {
            // A copy: a graphic drawing the screen below it (a blur) asks for the canvases again.
            var canvases = RentCanvases();
            canvases.AddRange(Canvases());
            // The whole frame: it starts at the last graphic that paints the whole screen opaquely (a page's backdrop,
            // a popup's blurred picture); what would be drawn before it cannot show.
            var cover = stopBefore == null ? LastCover = SkipHiddenBelow ? LastOpaqueCover(canvases, renderer) : null : null;
            bool layered = stopBefore == null && KeepSubtreePictures && KeepFrameLayers && renderer == Renderer && renderer.PlacesTargets && !renderer.InRenderTexture;
            if (layered && !(_layers?.Resting ?? false))
                (_layers ??= new FrameLayers(this)).Draw(renderer, canvases, cover);
            else
            {
                if (layered) _layers!.Rest();
                else if (stopBefore == null && renderer == Renderer) _layers?.Clear();
                walk.StartAt(cover);
                foreach (var c in canvases)
                {
                    walk.Draw(c.Node, 1f);
                    if (walk.Stopped) break;
                }
            }
            Return(canvases);
        }
        else
        {
            // Start with what the ancestors impose: their fade and their clips.
            int pushed = 0;
            var chain = new List<Node>();
            for (var p = root.Parent; p != null; p = p.Parent) chain.Add(p);
            for (int i = chain.Count - 1; i >= 0; i--)
                if (ClipperOf(chain[i]) is { } clip) { renderer.PushClip(clip.ClipRect); pushed++; }
            float alpha = root.Parent != null ? FadeGroup.AlphaOf(root.Parent) : 1f;
            walk.Draw(root, alpha);
            for (int i = 0; i < pushed; i++) renderer.PopClip();
        }
        return walk.Stopped;
    }

    /// <summary>Whether a whole frame leaves out what lies below the last graphic covering the screen opaquely (on by default).</summary>
    public bool SkipHiddenBelow { get; set; } = true;

    /// <summary>The graphic the last whole frame started at, everything before it hidden (null: the frame drew all; for tests and diagnostics).</summary>
    public Graphic? LastCover { get; private set; }

    Graphic? LastOpaqueCover(List<Canvas> canvases, IRenderer renderer)
    {
        var screen = new Rect(0, 0, renderer.Width, renderer.Height);
        Graphic? found = null;
        for (int i = canvases.Count - 1; i >= 0 && found == null; i--) found = CoverIn(canvases[i].Node, screen);
        return found;
    }

    // In reverse draw order: the first cover met is the last one drawn. Subtrees under a fade or a clip hold none.
    Graphic? CoverIn(Node node, Rect screen)
    {
        if (!node.ActiveSelf) return null;
        foreach (var c in node.Comps())
        {
            if (!c.Enabled) continue;
            if (c is FadeGroup g && g.Alpha < 1) return null;
            if (c is IClipper) return null;
        }
        if (node.ChildCount > 0)
        {
            var children = RentChildren();
            OrderedChildren(node, children);
            Graphic? found = null;
            for (int i = children.Count - 1; i >= 0 && found == null; i--) found = CoverIn(children[i], screen);
            Return(children);
            if (found != null) return found;
        }
        var comps = node.Components;
        for (int i = comps.Count - 1; i >= 0; i--)
            if (comps[i] is Graphic { IsActiveAndEnabled: true } graphic && graphic.CoversOpaquely(screen)) return graphic;
        return null;
    }

    internal static IClipper? ClipperOf(Node node)
    {
        foreach (var c in node.Comps())
            if (c is IClipper clipper && c.Enabled) return clipper;
        return null;
    }

    /// <summary>The node's children in draw order: sibling order, stable-sorted by <see cref="Node.ZOrder"/>.</summary>
    public static void OrderedChildren(Node node, List<Node> into)
    {
        into.Clear();
        if (node.ChildrenDrawInSiblingOrder)
        {
            into.AddRange(node.Children);
            return;
        }
        bool sorted = true;
        int lastZ = int.MinValue;
        foreach (var c in node.Kids())
        {
            into.Add(c);
            if (c.ZOrder < lastZ) sorted = false;
            lastZ = c.ZOrder;
        }
        if (sorted) return;
        for (int i = 1; i < into.Count; i++)
        {
            var c = into[i];
            int j = i - 1;
            while (j >= 0 && into[j].ZOrder > c.ZOrder) { into[j + 1] = into[j]; j--; }
            into[j + 1] = c;
        }
    }

    List<Node> RentChildren() => _childLists.Count > 0 ? _childLists.Pop() : new List<Node>();
    void Return(List<Node> list) { list.Clear(); _childLists.Push(list); }
    List<IGraphicEffect> RentEffects() => _effectLists.Count > 0 ? _effectLists.Pop() : new List<IGraphicEffect>();
    void Return(List<IGraphicEffect> list) { list.Clear(); _effectLists.Push(list); }

    /// <summary>Draws <see cref="Start"/> to <see cref="End"/> of a probe, a subtree or a graphic shown from its own picture at <see cref="Place"/>.</summary>
    internal readonly record struct KeptSpan(int Start, int End, Rect Place, Rect? Clip);

    internal sealed class DrawWalk(UiSystem ui)
    {
        readonly UiDrawContext _ctx = new(null!, ui);
        readonly HashSet<Node> _aboveStart = [];
        IRenderer renderer = null!;
        Node? stop;
        Graphic? _start;
        public bool Stopped;

        public void Reset(IRenderer? to, Node? stopBefore)
        {
            renderer = to!;
            _ctx.Renderer = to!;
            _ctx.Alpha = 1;
            stop = stopBefore;
            _start = null;
            _aboveStart.Clear();
            Stopped = false;
            KeptRoot = null;
            Keepable = true;
            Collect = null;
            LayerMake = false;
            Spans = null;
            _inSpan = false;
        }
        /// <summary>The frame's layers this walk gathers the items of, drawing nothing.</summary>
        public FrameLayers? Collect;
        /// <summary>Whether the walk draws a picture of the frame's layers: kept subtrees inside are drawn directly, and what cannot be kept is told.</summary>
        public bool LayerMake;

        /// <summary>Draws a node's own graphics (not its children), at <paramref name="alpha"/> with its fade applied, from <paramref name="start"/> on when given.</summary>
        public void DrawOwn(Node node, float alpha, Graphic? start)
        {
            _start = start;
            DrawGraphics(node, alpha);
            _start = null;
        }
        /// <summary>The buffered container whose picture this walk draws (shown directly, not from its picture).</summary>
        public Node? KeptRoot;
        /// <summary>False once the walk drew a graphic a picture cannot keep.</summary>
        public bool Keepable = true;

        /// <summary>Draws nothing before <paramref name="cover"/>: only the path down to its node is walked until then.</summary>
        public void StartAt(Graphic? cover)
        {
            _start = cover;
            _aboveStart.Clear();
            for (var n = cover?.Node; n != null; n = n.Parent) _aboveStart.Add(n);
        }

        /// <summary>
        /// With a probe, where the draws of each outermost subtree kept in a picture of its own lie, and of each graphic
        /// shown from one (<see cref="Graphic.OneTextureOn"/>): drawn to the screen, it is one texture, whatever it draws
        /// into its picture.
        /// </summary>
        public List<KeptSpan>? Spans;
        bool _inSpan;

        public void Draw(Node node, float alpha)
        {
            if (Spans == null || _inSpan || renderer is not DrawProbe probe || node == KeptRoot || !ui.KeepSubtreePictures
                || node.DrawingCache is not BufferedContainer { Enabled: true } kept || kept.PicturePlace(ui.Renderer) is not { } place)
            {
                DrawNode(node, alpha);
                return;
            }
            int start = probe.Draws.Count;
            var clip = renderer.CurrentClip;
            _inSpan = true;
            try { DrawNode(node, alpha); }
            finally { _inSpan = false; }
            if (probe.Draws.Count > start) Spans.Add(new KeptSpan(start, probe.Draws.Count, place, clip));
        }

        void DrawNode(Node node, float alpha)
        {
            if (Stopped) return;
            if (node == stop) { Stopped = true; return; }
            if (!node.ActiveSelf) return;
            if (_start != null && !_aboveStart.Contains(node)) return;
            // A kept picture is drawn to the screen or into another kept picture; a plain render texture (a blur's capture,
            // a turned panel's picture) would keep less of the alpha of its see-through parts than drawing them does.
            if (Collect != null && _start == null && Collect.Whole(node, alpha, renderer.CurrentClip)) return;
            if (_start == null && Collect == null && !LayerMake && node != KeptRoot && node.DrawingCache is BufferedContainer { Enabled: true } kept && ui.KeepSubtreePictures
                && (KeptRoot != null || !renderer.InRenderTexture) && (stop == null || !stop.IsDescendantOf(node)) && kept.TryDraw(ui, renderer, alpha)) return;
            IClipper? clipper = null;
            bool hideOwnGraphics = false;
            foreach (var c in node.Comps())
            {
                if (!c.Enabled) continue;
                switch (c)
                {
                    case FadeGroup g: alpha = g.IgnoreParentGroups ? g.Alpha : alpha * g.Alpha; break;
                    case Mask m: clipper ??= m; hideOwnGraphics = !m.ShowMaskGraphic; break;
                    case IClipper cl: clipper ??= cl; break;
                }
            }
            if (alpha <= 0.002f)
            {
                // Invisible: nothing below draws, but a stop node inside still ends the walk.
                if (stop != null && stop.IsDescendantOf(node)) Stopped = true;
                return;
            }

            if (!hideOwnGraphics && (_start == null || node == _start.Node))
            {
                if (Collect != null)
                {
                    Collect.Own(node, alpha, renderer.CurrentClip, _start);
                    _start = null;
                }
                else DrawGraphics(node, alpha);
            }

            bool clipped = false;
            if (clipper != null)
            {
                renderer.PushClip(clipper.ClipRect);
                clipped = true;
            }
            if (node.ChildCount > 0)
            {
                var children = ui.RentChildren();
                OrderedChildren(node, children);
                // Under a clip, a child whose whole subtree draws outside it is skipped without a look inside
                // (a long scrolled list costs its visible rows). The clip is taken into this node's space once;
                // with many children drawn in sibling order, their extents are read side by side.
                Rect area = default;
                bool culls = renderer.CurrentClip is { } clip && ClipInLocal(node, clip, out area);
                var extents = culls && node.ChildrenDrawInSiblingOrder ? node.ChildExtentsUpToDate() : default;
                for (int i = 0; i < children.Count; i++)
                {
                    var child = children[i];
                    if (culls && !(extents.Length == children.Count ? extents[i] : child.ActiveSelf ? child.SubtreeBoundsInUpToDateParent() : DrawExtent.Nothing).MayShowIn(area))
                    {
                        if (stop != null && (stop == child || stop.IsDescendantOf(child))) { Stopped = true; break; }
                        continue;
                    }
                    Draw(child, alpha);
                    if (Stopped) break;
                }
                ui.Return(children);
            }
            if (clipped) renderer.PopClip();
        }

        // The clip (screen) as bounds in the node's local space, a unit wider all round so that rounding never
        // skips what the graphics' own test would draw; false when the node's transform cannot be inverted.
        static bool ClipInLocal(Node node, Rect clip, out Rect area)
        {
            area = default;
            if (!Matrix3x2.Invert(node.LocalToWorld, out var toLocal)) return false;
            var r = DrawExtent.TransformBounds(clip, toLocal);
            area = new Rect(r.X - 1, r.Y - 1, r.Width + 2, r.Height + 2);
            return true;
        }

        void DrawGraphics(Node node, float alpha)
        {
            List<IGraphicEffect>? effects = null;
            bool started = _start == null;
            foreach (var c in node.Comps())
            {
                if (c is not Graphic g || !g.IsActiveAndEnabled) continue;
                // The cover's node: its graphics before the cover are hidden by it, and the walk draws normally from it on.
                if (!started)
                {
                    if (c != _start) continue;
                    started = true;
                    _start = null;
                }
                // Skip what the clip hides entirely (long scrolled lists stay cheap).
                if (renderer.CurrentClip is { } clip && !clip.Overlaps(g.DrawBounds)) continue;
                if (effects == null)
                {
                    effects = ui.RentEffects();
                    foreach (var e in node.Comps())
                        if (e is IGraphicEffect fx && e.Enabled) effects.Add(fx);
                }
                _ctx.Alpha = alpha;
                if ((KeptRoot != null || LayerMake) && !g.CanBeKept) Keepable = false;
                if (renderer is DrawProbe { LeavesOutMoving: true } && g.Moves) continue;
                if (Spans != null && !_inSpan && effects.Count == 0 && renderer is DrawProbe probe && g.OneTextureOn(ui.Renderer, _ctx) is { } place)
                {
                    int start = probe.Draws.Count;
                    var under = renderer.CurrentClip;
                    g.DrawWithEffects(_ctx, effects);
                    if (probe.Draws.Count > start) Spans.Add(new KeptSpan(start, probe.Draws.Count, place, under));
                    continue;
                }
                g.DrawWithEffects(_ctx, effects);
            }
            if (effects != null) ui.Return(effects);
        }
    }

    // ---------- hit testing ----------

    /// <summary>
    /// The topmost raycast-target graphic under a screen point, in reverse draw order, honouring
    /// clips and fade groups that let input pass. <see cref="RaycastHit.Interactable"/> is false when a
    /// fade group above has input switched off (the hit still blocks what lies below).
    /// </summary>
    public RaycastHit? Raycast(Vector2 screenPoint)
    {
        var canvases = RentCanvases();
        canvases.AddRange(Canvases());
        try
        {
            for (int i = canvases.Count - 1; i >= 0; i--)
                if (RaycastNode(canvases[i].Node, screenPoint, null, true) is { } hit) return hit;
            return null;
        }
        finally { Return(canvases); }
    }

    RaycastHit? RaycastNode(Node node, Vector2 p, Rect? clip, bool interactable)
    {
        if (!node.ActiveSelf) return null;
        Rect? childClip = clip;
        IPointerRemap? remap = null;
        foreach (var c in node.Comps())
        {
            if (!c.Enabled) continue;
            if (c is FadeGroup g)
            {
                if (!g.BlocksInput) return null;
                if (!g.Interactable) interactable = false;
                else if (g.IgnoreParentGroups) interactable = true;
            }
            else if (c is IClipper cl)
            {
                var r = cl.ClipRect;
                childClip = childClip is { } cc ? cc.Intersect(r) : r;
            }
            if (c is IPointerRemap m) remap ??= m;
        }
        if (clip is { } outer && !Inside(outer, p)) return null;
        // Children drawn elsewhere are tested where they are laid out; the clips above apply to the point as drawn.
        var childPoint = remap == null ? p : remap.MapToChildren(p);
        if (remap != null) childClip = null;
        if (node.ChildCount > 0 && childPoint is { } cp)
        {
            var children = RentChildren();
            OrderedChildren(node, children);
            RaycastHit? found = null;
            for (int i = children.Count - 1; i >= 0 && found == null; i--)
                found = RaycastNode(children[i], cp, childClip, interactable);
            Return(children);
            if (found != null) return found;
        }
        var comps = node.Components;
        for (int i = comps.Count - 1; i >= 0; i--)
            if (comps[i] is Graphic { RaycastTarget: true, IsActiveAndEnabled: true } graphic && graphic.HitTest(p))
                return new RaycastHit(graphic, node, interactable);
        return null;
    }

    static bool Inside(Rect r, Vector2 p) => p.X >= r.X && p.X <= r.XMax && p.Y >= r.Y && p.Y <= r.YMax;
}

/// <summary>A kept picture showed a subtree other than the one it stands for.</summary>
public sealed class StalePictureException(string message) : Exception(message);

/// <summary>What the pointer hit: the graphic, its node, and whether input reaches it.</summary>
public readonly record struct RaycastHit(Graphic Graphic, Node Node, bool Interactable);

/// <summary>Where what lies below a graphic that reads the screen may differ from the frame <see cref="Since"/> (frames of the frame's layers; none: −1).</summary>
internal readonly record struct BelowChange(int Since, int Now, Rect Area);

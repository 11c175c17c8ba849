using System.Numerics;
using Engine.Core;
using Engine.Rendering;

namespace Engine.Ui;

/// <summary>
/// A whole frame drawn from kept pictures of its still layers. The frame's tree is walked without drawing: a subtree
/// that has stood still long enough (nothing in it told of a change, its place, size, fade and clip the same) is one
/// still item; a subtree that changed inside is opened, down to what changed, so that its still parts are items of
/// their own, and one that moves as a whole is drawn directly as one. What moves (a breathing figure, a glow, a tween,
/// a ticking clock) is drawn directly, over or between pictures of the still items around it: consecutive still items
/// make one picture, a still item drawn after something that moves joins an earlier picture where it overlaps nothing
/// drawn between, and what moves wholly under an opaque graphic drawn after it is left out (mostly under one, drawn only around it). A picture is made once its
/// items stood as they are for a frame and shown until one of them changes; pictures no frame shows any more (a page
/// closed or hidden) are let go at the end of the frame. With the UI's check on, every showing compares what the
/// items would draw now with what the picture was made of.
/// </summary>
sealed class FrameLayers(UiSystem ui)
{
    /// <summary>
    /// Frames a part that changes again and again must stand still before it is drawn from a picture: a clock ticking each
    /// second stays out. A part that changed once (a page come, a tap) is taken in after <see cref="SettleOnce"/>.
    /// </summary>
    public const int Settle = 90;
    public const int SettleOnce = 8;
    // Frames with nothing moving at all after which the frame stood still: the parts that were restless (cells picked by
    // turns, a list's cells switched by a tab) are taken in again, where a second and a half of the same parts moving
    // (a glow, a figure) is needed otherwise.
    internal const int Quiet = 45;
    // Pixels kept around a part's rects for what its graphics draw past them (an art's shadow, an outline).
    const float Margin = 32;
    // Frames within which a picture made again counts as made again soon.
    const int RemadeSoon = 30;
    // A still item joins a picture only if that grows the picture by little more than the item's own area.
    const float JoinSlack = 64 * 64;
    // A part put into pictures made again and again (its neighbours changing by turns, so that the pictures around it
    // are cut otherwise each time: taps picking cells of a list) is drawn directly, as one, for a while: each picture
    // costs more than the frames it is shown save.
    const int RemakesRestless = 3, RemadeRestless = 60;
    internal const int RestlessFrames = 240;
    // The last frame whose parts that changed lately were others than the frame before's, and the last that closed a second
    // and a half of the same ones (none, or a blur that changes every frame): the frame stood still, and what was restless
    // is taken in again (a list at rest after a scroll).
    int _changedAt, _changing, _stillSince = int.MinValue / 2;

    readonly List<LayerItem> _items = [];
    readonly List<Segment> _segments = [];
    readonly Stack<List<int>> _indexLists = new();
    readonly Dictionary<(Node, bool), Picture> _pictures = [];
    readonly List<(Node, bool)> _gone = [];
    readonly List<(IRenderTexture texture, int freed)> _pool = [];
    DrawProbe? _collectProbe, _checkProbe;
    readonly List<ProbedDraw> _noDraws = [];
    int _frame;
    Rect _screen;

    /// <summary>Pictures made so far (for tests and diagnostics).</summary>
    public int Made { get; private set; }
    /// <summary>Pictures kept now.</summary>
    public int Kept => _pictures.Values.Count(p => p.Texture != null);
    /// <summary>Pixels of the pictures kept now and of the free ones kept for reuse.</summary>
    public long KeptPixels => _pictures.Values.Sum(p => p.Texture is { } t ? (long)t.Width * t.Height : 0) + _pool.Sum(p => (long)p.texture.Width * p.texture.Height);

    // A frame mostly of parts that move (a race, a battle) gains nothing from pictures and pays for looking: after a few
    // frames in a row (longer than a page come takes to settle) the frame is drawn directly for a second, and looked at again.
    // Found still moving when looked at again, it rests again at once, twice as long each time up to a few seconds: a
    // contest map looked at for a third of its frames paid more for looking than its pictures saved.
    const int BusyFrames = 24, RestFrames = 60, BusyParts = 48, BusyAgain = 2;
    internal const int LongestRest = 4 * RestFrames;
    int _busy, _restUntil, _rests;
    bool _rested;

    /// <summary>Whether the frame is drawn directly for now, most of it moving.</summary>
    public bool Resting => _frame + 1 < _restUntil;

    /// <summary>
    /// A frame drawn directly while resting. The pictures are kept for the frames looked at again after the rest, which
    /// show them at once where their parts are as they were; the rest's end lets go those no frame shows.
    /// </summary>
    public void Rest()
    {
        _rested = true;
        _frame++;
        foreach (var p in _pictures.Values) p.Used = _frame;
        LetGoUnused();
    }

    bool Busy(bool now)
    {
        int direct = 0;
        float area = 0;
        // Only what moves counts: a part that is never kept (a glow over the screen, a blur behind popups) is drawn directly
        // either way, and the still parts around it gain from their pictures. Looked at again after a rest, only what
        // moves from frame to frame: what changed during the rest (a list come to rest) changed once.
        foreach (var item in _items)
            if (item.Unkept) continue;
            else if (now ? item.Now : item.Moving)
            {
                direct++;
                area += Area(item.Bounds);
            }
        // Busy only where the pictures save little: a list scrolling in a panel over a page leaves the panel, its shadows and
        // its rims drawn over the whole window, to its picture.
        return (direct > BusyParts || area > Area(_screen) * 0.75f) && _saved < Area(_screen);
    }

    // What the pictures shown saved in the last frame looked at, and in this one so far.
    float _saved, _saving;

    public void Draw(IRenderer renderer, List<Canvas> canvases, Graphic? cover)
    {
        _frame++;
        (_saved, _saving) = (_saving, 0);
        // What the window shows: a part drawn past the screen's edge into a wider window is kept there too.
        _screen = new Rect(0, 0, Math.Max(renderer.Width, renderer.FramebufferWidth), Math.Max(renderer.Height, renderer.FramebufferHeight));
        _items.Clear();
        // The walk that gathers the items draws nothing; its clips go to a probe.
        var probe = _collectProbe ??= new DrawProbe(renderer);
        probe.Start(Vector2.Zero, _noDraws);
        var collect = ui.RentWalk(probe, null);
        try
        {
            collect.Collect = this;
            collect.StartAt(cover);
            foreach (var c in canvases) collect.Draw(c.Node, 1f);
        }
        finally { ui.ReturnWalk(collect); }

        Partition();
        int changing = 0;
        foreach (var item in _items)
            if (item.Moving) changing = unchecked(changing * 31 + System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(item.Node) + (item.IsOwn ? 1 : 0));
        if (changing != _changing) (_changing, _changedAt) = (changing, _frame);
        if (_frame - _changedAt > (changing == 0 ? Quiet : Settle)) _stillSince = _frame;
        FindOpaque(renderer);
        if (ui.ReportLayers) Report = Describe();
        // The first frame looked at after a rest sees at once all that changed during it.
        if (_rested) _rested = false;
        else
        {
            _busy = Busy(now: _rests > 0) ? _busy + 1 : 0;
            if (_busy == 0) _rests = 0;
        }
        if (_busy >= (_rests > 0 ? BusyAgain : BusyFrames))
        {
            _busy = 0;
            _restUntil = _frame + Math.Min(RestFrames << Math.Min(_rests, 8), LongestRest);
            _rests++;
        }
        Rect? clip = null;
        _below.Start(ui.ClearColor, _screen);
        for (int k = 0; k < _segments.Count; k++)
        {
            var s = _segments[k];
            if (s.Picture)
            {
                SetClip(renderer, ref clip, null);
                _showing = k;
                if (Show(renderer, s)) _below.Shown(_pictures[(_items[s.Items[0]].Node, _items[s.Items[0]].IsOwn)], _shownCut);
                else _below.Drew(s.Bounds);
                continue;
            }
            var reader = ReaderOf(s);
            if (reader == null && ShowsOnlyIn(k, s) is { } shows)
            {
                // Only what shows of it is drawn, under one clip: the rest is under an opaque graphic drawn after it.
                SetClip(renderer, ref clip, null);
                renderer.PushClip(shows);
                DrawItems(renderer, s.Items, make: false);
                renderer.PopClip();
                _below.Drew(shows);
                continue;
            }
            if (reader != null) ui.BelowChanged = BelowChangeFor(reader);
            try { DrawItems(renderer, s.Items, make: false, ref clip); }
            finally { ui.BelowChanged = null; }
            _below.Drew(s.Bounds);
        }
        SetClip(renderer, ref clip, null);
        ForgetReaders();
        HoldRestless();
        foreach (var s in _segments) Return(s.Items);
        _segments.Clear();
        _items.Clear();
        LetGoUnused();
    }

    /// <summary>The last frame's layers, one line each, when <see cref="UiSystem.ReportLayers"/> is on.</summary>
    public string Report { get; private set; } = "";

    string Describe()
    {
        var b = new System.Text.StringBuilder();
        foreach (var s in _segments)
        {
            b.Append(s.Picture ? "picture " : "direct  ").Append($"{s.Bounds.X:0},{s.Bounds.Y:0} {s.Bounds.Width:0}x{s.Bounds.Height:0}: ");
            b.AppendJoin(" | ", s.Items.Take(8).Select(i => (_items[i].IsOwn ? "own " : "") + _items[i].Node.Path));
            if (s.Items.Count > 8) b.Append($" and {s.Items.Count - 8} more");
            b.Append('\n');
        }
        foreach (var (k, a) in _opaque) b.Append($"opaque  {a.X:0},{a.Y:0} {a.Width:0}x{a.Height:0}: drawn in picture {k}\n");
        return b.ToString();
    }

    /// <summary>Lets every picture go (the frame is drawn directly now).</summary>
    public void Clear()
    {
        foreach (var p in _pictures.Values) p.Texture?.Dispose();
        _pictures.Clear();
        foreach (var (t, _) in _pool) t.Dispose();
        _pool.Clear();
    }

    // ---------- the walk without drawing ----------

    sealed class Seen
    {
        public int Version = -1, OwnVersion = -1;
        public Matrix3x2 M, OwnM;
        public Rect Rect, OwnRect;
        public float Alpha = -1, OwnAlpha = -1;
        public Rect? Clip, OwnClip;
        public Changes Whole = new(), Moved = new(), Own = new();
        public int Unkeepable = -1, OwnUnkeepable = -1;
        // Where it moved over the frames it has been moving (a bullet line's path so far).
        public Rect Path, OwnPath;
        public int PathFrame = -2, OwnPathFrame = -2;
        public Remakes Remade, OwnRemade;
    }

    // How often a part went into a picture made soon after the last one it went into.
    struct Remakes
    {
        int _at, _count, _until, _times, _held;
        public Remakes() { _at = _until = int.MinValue / 2; }
        /// <summary>It went into a picture made at <paramref name="frame"/>: true when it went into too many soon.</summary>
        public bool Made(int frame)
        {
            // Kept for a long while since the last: what made it restless is over.
            if (frame - _at > RestlessFrames) _times = 0;
            _count = frame - _at <= RemadeRestless ? _count + 1 : 1;
            _at = frame;
            return _count >= RemakesRestless;
        }

        /// <summary>
        /// Restless from <paramref name="frame"/> on for a while, longer each time it is restless again soon after (its
        /// neighbours still changing by turns), and then taken in again as a part never restless.
        /// </summary>
        public void Hold(int frame)
        {
            _count = 0;
            _until = Math.Max(_until, frame + (RestlessFrames << Math.Min(_times, 2)));
            _at = Math.Max(_at, _until);
            _held = frame;
            _times++;
        }

        /// <summary>Whether it is restless at <paramref name="frame"/>: not once the frame stood still since it was held.</summary>
        public readonly bool Restless(int frame, int stillSince) => frame < _until && _held > stillSince;
    }

    // A part that moves takes, for the layers around it, the whole of where it moved while it keeps moving: what may be
    // drawn before it does not change from frame to frame as it goes (a picture made again and again).
    Rect Travelled(ref Rect path, ref int pathFrame, Rect now)
    {
        path = pathFrame == _frame - 1 && path.Width > 0 ? Union(path, now) : now;
        pathFrame = _frame;
        return path;
    }

    // The frames of the last two changes of a part.
    struct Changes
    {
        int _last, _before;
        public Changes() { _last = _before = int.MinValue / 2; }
        public void At(int frame) { _before = _last; _last = frame; }
        /// <summary>Whether it changes from frame to frame (a figure moving in it), not now and then.</summary>
        public readonly bool Continual => _last - _before <= 4;
        /// <summary>Whether the part stood still long enough: long for one that changed again soon after a change.</summary>
        public readonly bool Settled(int frame) => frame - _last > (_last - _before <= Settle ? Settle : SettleOnce);
    }

    static Seen SeenOf(Node node) => node.LayerState as Seen ?? (Seen)(node.LayerState = new Seen());

    /// <summary>
    /// The walk meets <paramref name="node"/>, drawn at <paramref name="alpha"/> under <paramref name="clip"/>: true when
    /// the whole subtree is an item (still, or moving as one), false when the walk opens it.
    /// </summary>
    internal bool Whole(Node node, float alpha, Rect? clip)
    {
        var seen = SeenOf(node);
        // Its rect as well as its place: a resize through the anchors tells no one, and moves what is drawn inside it.
        var m = node.LocalToWorld;
        var rect = node.LocalRect;
        bool moved = seen.M != m || seen.Rect != rect || seen.Alpha != alpha || seen.Clip != clip;
        bool changed = seen.Version != node.LayerVersion;
        if (moved) { seen.M = m; seen.Rect = rect; seen.Alpha = alpha; seen.Clip = clip; seen.Moved.At(_frame); }
        if (changed) seen.Version = node.LayerVersion;
        if (moved || changed) seen.Whole.At(_frame);
        var extent = node.SubtreeBounds;
        if (extent.IsNothing) return true;
        bool restless = seen.Remade.Restless(_frame, _stillSince);
        bool still = !restless && seen.Whole.Settled(_frame) && seen.Unkeepable != node.LayerVersion;
        // Changed inside while it stands where it was: opened, so that its still parts are kept. Moving as a whole (a
        // scrolled list, a row in it), all of it moves: drawn directly as one, from its own kept picture where it has one.
        // So is one kept in a picture of its own that changed now and then (a list's cell tapped), not from frame to frame
        // (a figure moving in it): opened, its parts would be drawn one by one, or go into pictures cut around the part
        // that changed. And one restless: opened, its parts would each go into the pictures cut around them.
        bool ownPicture = node.DrawingCache is BufferedContainer { Enabled: true } && ui.KeepSubtreePictures;
        if (!restless && !still && seen.Moved.Settled(_frame) && node.ChildCount > 0 && !(ownPicture && !seen.Whole.Continual)) return false;
        var bounds = extent.IsUnknown ? (node.ChildCount == 0 ? OwnBounds(node) : _screen) : Widen(DrawExtent.TransformBounds(extent.Bounds, m), Margin);
        // Still, but its parts far apart over a large part of the screen (menus along its edges): opened, so that each is
        // kept in a picture of about its size instead of one of the whole screen, mostly clear, drawn every frame.
        if (still && node.ChildCount > 1 && !extent.IsUnknown && Sparse(node, Visible(bounds, clip))) return false;
        var visible = Visible(bounds, clip);
        if (!still && !restless && visible.Width > 0) visible = Travelled(ref seen.Path, ref seen.PathFrame, visible);
        // A part found unkeepable (a glow, a blur) reads the screen below it: a leaf as far as its graphics say.
        float reads = node.ChildCount == 0 ? OwnReads(node) : 0;
        bool unkept = seen.Unkeepable == node.LayerVersion || reads > 0;
        Add(new LayerItem(node, false, still, !seen.Whole.Settled(_frame), alpha, clip, null, visible, node.LayerVersion, m, rect, moved || changed)
            { Unkept = unkept, Reach = reads > 0 ? reads : unkept ? float.PositiveInfinity : 0 });
        return true;
    }

    // How far the node's own graphics that cannot be kept read the screen below them (none: 0, all of them keepable).
    static float OwnReads(Node node)
    {
        float reach = 0;
        foreach (var c in node.Comps())
            if (c is Graphic { IsActiveAndEnabled: true, CanBeKept: false } g) reach = MathF.Max(reach, MathF.Max(1, g.ReadReach));
        return reach;
    }

    // Whether a node over a quarter of the screen or more draws, its own graphics and its children together, over less
    // than six tenths of it.
    bool Sparse(Node node, Rect bounds)
    {
        float area = Area(bounds);
        if (area < Area(_screen) / 4) return false;
        var own = OwnBounds(node).Intersect(bounds);
        float parts = own.Width > 0 && own.Height > 0 ? Area(own) : 0;
        var m = node.LocalToWorld;
        foreach (var child in node.Children)
        {
            if (!child.ActiveSelf) continue;
            var e = child.SubtreeBoundsInParent;
            if (e.IsUnknown) return false;
            if (e.IsNothing) continue;
            var r = Widen(DrawExtent.TransformBounds(e.Bounds, m), Margin).Intersect(bounds);
            if (r.Width > 0 && r.Height > 0) parts += Area(r);
            if (parts > area * 0.6f) return false;
        }
        return true;
    }

    /// <summary>The walk opens <paramref name="node"/>: its own graphics are an item, drawn at <paramref name="alpha"/> (its fade applied).</summary>
    internal void Own(Node node, float alpha, Rect? clip, Graphic? start)
    {
        bool any = false, drawsChild = false;
        foreach (var c in node.Comps())
        {
            if (c is Graphic { IsActiveAndEnabled: true }) any = true;
            if (c is IPointerRemap { DrawnChild: not null } && c.Enabled) drawsChild = true;
        }
        if (!any) return;
        float reads = OwnReads(node);
        bool keepable = reads == 0;
        var seen = SeenOf(node);
        var m = node.LocalToWorld;
        var rect = node.LocalRect;
        // A graphic that draws a child itself (a panel turned in space) changes with that child.
        int version = drawsChild ? node.LayerVersion : node.OwnLayerVersion;
        bool now = seen.OwnVersion != version || seen.OwnM != m || seen.OwnRect != rect || seen.OwnAlpha != alpha || seen.OwnClip != clip;
        if (now)
        {
            seen.OwnVersion = version;
            seen.OwnM = m;
            seen.OwnRect = rect;
            seen.OwnAlpha = alpha;
            seen.OwnClip = clip;
            seen.Own.At(_frame);
        }
        bool restless = seen.OwnRemade.Restless(_frame, _stillSince);
        bool still = keepable && !restless && seen.Own.Settled(_frame) && seen.OwnUnkeepable != version;
        var visible = Visible(OwnBounds(node), clip);
        if (!still && !restless && visible.Width > 0) visible = Travelled(ref seen.OwnPath, ref seen.OwnPathFrame, visible);
        Add(new LayerItem(node, true, still, !seen.Own.Settled(_frame), alpha, clip, start, visible, version, m, rect, now) { Unkept = !keepable, Reach = reads });
    }

    // How far the node's effects (shadows, outlines) draw its graphics' copies from them, in pixels.
    static float EffectReach(Node node)
    {
        float reach = 0;
        Span<Vector2> offsets = stackalloc Vector2[8];
        foreach (var c in node.Comps())
            if (c is IGraphicEffect fx && c.Enabled)
            {
                int n = Math.Min(fx.GetOffsets(offsets), offsets.Length);
                for (int i = 0; i < n; i++) reach = MathF.Max(reach, MathF.Max(MathF.Abs(offsets[i].X), MathF.Abs(offsets[i].Y)));
            }
        return reach * UiMath.ScaleOf(node);
    }

    static Rect Widen(Rect r, float by) => new(r.X - by, r.Y - by, r.Width + 2 * by, r.Height + 2 * by);

    // What the node's own graphics draw on the screen, widened by what they may draw past it.
    static Rect OwnBounds(Node node)
    {
        Rect? bounds = null;
        foreach (var c in node.Comps())
            if (c is Graphic { IsActiveAndEnabled: true } g)
            {
                var b = Widen(g.DrawBounds, g.DeclaresDrawBounds ? EffectReach(node) + 1 : Margin);
                bounds = bounds is { } u ? Rect.FromMinMax(MathF.Min(u.X, b.X), MathF.Min(u.Y, b.Y), MathF.Max(u.XMax, b.XMax), MathF.Max(u.YMax, b.YMax)) : b;
            }
        return bounds ?? default;
    }

    // On the screen, and within the clip.
    Rect Visible(Rect bounds, Rect? clip)
    {
        var r = bounds.Intersect(_screen);
        if (clip is { } c) r = r.Intersect(new Rect(c.X - 1, c.Y - 1, c.Width + 2, c.Height + 2));
        return r.Width <= 0 || r.Height <= 0 ? default : r;
    }

    void Add(LayerItem item)
    {
        if (item.Bounds.Width <= 0 || item.Bounds.Height <= 0) return;
        _items.Add(item);
    }

    // ---------- layers ----------

    // Moving: not still because it changed lately (not because it cannot be kept); Now: it changed since the last frame looked at.
    // Unkept: its own graphics can never be kept (a glow that reads the screen below it); Reach: how far from a pixel
    // they read it.
    readonly record struct LayerItem(Node Node, bool IsOwn, bool Still, bool Moving, float Alpha, Rect? Clip, Graphic? Start, Rect Bounds, int Version, Matrix3x2 M, Rect Rect, bool Now = false)
    {
        public bool Unkept { get; init; }
        public float Reach { get; init; }
    }

    sealed class Segment
    {
        public bool Picture;
        public List<int> Items = null!;
        public Rect Bounds;
    }

    readonly Stack<Segment> _spare = new();

    Segment NewSegment(bool picture, int item)
    {
        var s = _spare.Count > 0 ? _spare.Pop() : new Segment();
        s.Picture = picture;
        s.Items = _indexLists.Count > 0 ? _indexLists.Pop() : [];
        s.Items.Add(item);
        s.Bounds = _items[item].Bounds;
        return s;
    }

    void Return(List<int> list)
    {
        list.Clear();
        _indexLists.Push(list);
    }

    static float Area(Rect r) => r.Width * r.Height;
    static Rect Union(Rect a, Rect b) => Rect.FromMinMax(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Max(a.XMax, b.XMax), MathF.Max(a.YMax, b.YMax));

    // A part that moves wholly under an opaque graphic drawn after it (a panel over a breathing figure) cannot show: it is
    // left out, and the still parts around it are one picture. Only large graphics cover, and only parts worth a look are
    // looked at, so that a frame of many small moving parts costs a few tests each.
    readonly List<int> _covers = [];

    void LeaveOutHidden()
    {
        _covers.Clear();
        float large = Area(_screen) / 16;
        for (int j = 0; j < _items.Count; j++)
            if (_items[j] is { IsOwn: true, Alpha: >= 1 } c && Area(c.Bounds) >= large) _covers.Add(j);
        if (_covers.Count == 0) return;
        int removed = 0;
        for (int i = 0; i < _items.Count; i++)
        {
            var item = _items[i];
            bool hidden = false;
            if (!item.Still && Area(item.Bounds) >= 32 * 32)
                foreach (int j in _covers)
                {
                    if (j <= i + removed) continue;
                    // A glow drawn between reads what lies below it, the part under the cover too, as far as its reach
                    // from what shows: a part within that of the cover's edge shows in it.
                    float reach = ReachBetweenItems(i, j - removed);
                    if (float.IsPositiveInfinity(reach)) break;
                    var cover = _items[j - removed];
                    var read = Widen(item.Bounds, MathF.Ceiling(reach));
                    if (!Contains(cover.Bounds, read) || cover.Clip is { } c && !Contains(c, read)) continue;
                    if (CoversOpaquely(cover.Node, read)) { hidden = true; break; }
                }
            if (!hidden) continue;
            _items.RemoveAt(i--);
            removed++;
        }
    }

    // How far the parts drawn between two items read the screen below them (none: 0).
    float ReachBetweenItems(int from, int to)
    {
        float reach = 0;
        for (int k = from + 1; k < to; k++) reach = MathF.Max(reach, _items[k].Reach);
        return reach;
    }

    static bool Contains(Rect outer, Rect inner) => outer.X <= inner.X && outer.Y <= inner.Y && outer.XMax >= inner.XMax && outer.YMax >= inner.YMax;

    static bool CoversOpaquely(Node node, Rect area)
    {
        foreach (var c in node.Comps())
            if (c is Graphic { IsActiveAndEnabled: true } g && g.CoversOpaquely(area)) return true;
        return false;
    }

    void Partition()
    {
        foreach (var s in _segments) _spare.Push(s);
        _segments.Clear();
        LeaveOutHidden();
        for (int i = 0; i < _items.Count; i++)
        {
            var item = _items[i];
            if (!item.Still)
            {
                _segments.Add(NewSegment(false, i));
                continue;
            }
            // The picture it joins is drawn before every later segment: it must overlap none of them.
            int best = -1;
            float growth = float.MaxValue;
            for (int j = _segments.Count - 1; j >= 0; j--)
            {
                var s = _segments[j];
                if (s.Picture)
                {
                    float g = Area(Union(s.Bounds, item.Bounds)) - Area(s.Bounds);
                    if (g < growth) { growth = g; best = j; }
                }
                if (s.Bounds.Overlaps(item.Bounds)) break;
            }
            if (best >= 0 && growth <= Area(item.Bounds) + JoinSlack)
            {
                var s = _segments[best];
                s.Items.Add(i);
                s.Bounds = Union(s.Bounds, item.Bounds);
            }
            else _segments.Add(NewSegment(true, i));
        }
    }

    // ---------- pictures ----------

    readonly record struct ItemKey(Node Node, bool IsOwn, int Version, Matrix3x2 M, Rect Rect, float Alpha, Rect? Clip, Graphic? Start);

    sealed class Picture
    {
        public IRenderTexture? Texture;
        public (int X, int Y, int W, int H) Place, SeenPlace;
        // What the picture holds and shows: the place of its parts that draw something (a popup's panel, not the closer
        // over the whole screen that only takes taps).
        public (int X, int Y, int W, int H) Drawn;
        // When its parts were last seen as they are now, when it was last made, and how long its parts must stand before
        // it is made again: a picture made again soon after it was made (parts taking turns to move) waits longer each time.
        public int SeenSince, MadeAt = int.MinValue / 2, Wait;
        public ItemKey[] MadeOf = [], SeenOf = [];
        public int Used;
        public List<ProbedDraw>? Probed;
        /// <summary>Its parts draw nothing (a see-through panel that takes taps): nothing is shown.</summary>
        public bool Empty;
        /// <summary>
        /// Its parts fill fewer pixels than the picture would (a backdrop's one texture, a name plate and its text in a
        /// picture widened around a moving figure): drawn as they are, which costs less than showing a picture.
        /// </summary>
        public bool Direct;
        /// <summary>The pixels showing the picture saves on drawing its parts directly.</summary>
        public float Saves;
    }

    readonly List<ItemKey> _keys = [];
    List<ProbedDraw>? _probedNow;

    // Shows the segment's picture; true when it is the picture shown before, shown as before (where it is cut around what
    // covers it, _shownCut tells how).
    bool Show(IRenderer renderer, Segment s)
    {
        var first = _items[s.Items[0]];
        var id = (first.Node, first.IsOwn);
        if (!_pictures.TryGetValue(id, out var picture)) _pictures[id] = picture = new Picture();
        picture.Used = _frame;
        _keys.Clear();
        foreach (int i in s.Items)
        {
            var it = _items[i];
            _keys.Add(new ItemKey(it.Node, it.IsOwn, it.Version, it.M, it.Rect, it.Alpha, it.Clip, it.Start));
        }
        int x0 = (int)MathF.Floor(s.Bounds.X), y0 = (int)MathF.Floor(s.Bounds.Y);
        var place = (x0, y0, (int)MathF.Ceiling(s.Bounds.XMax) - x0, (int)MathF.Ceiling(s.Bounds.YMax) - y0);
        if ((picture.Texture != null || picture.Empty || picture.Direct) && place == picture.Place && Same(picture.MadeOf, _keys))
        {
            if (!ui.CheckKeptPictures || !IsStale(picture, s, first.Node))
            {
                _shownCut = 0;
                if (picture.Direct) DrawDirect(renderer, picture, s);
                else if (!picture.Empty) ShowPicture(renderer, picture, s);
                return true;
            }
        }
        else if (place != picture.SeenPlace || !Same(picture.SeenOf, _keys))
        {
            // A picture is made of parts that stood as they are since the last frame; until then they are drawn directly.
            picture.SeenPlace = place;
            picture.SeenOf = [.. _keys];
            picture.SeenSince = _frame;
            DrawItems(renderer, s.Items, make: false);
            return false;
        }
        else if (_frame - picture.SeenSince < picture.Wait)
        {
            DrawItems(renderer, s.Items, make: false);
            return false;
        }
        picture.Wait = _frame - picture.MadeAt < RemadeSoon ? Math.Min(picture.Wait * 2 + 4, Settle) : 0;
        picture.MadeAt = _frame;
        // What the parts draw, to leave out a picture of nothing and to check the picture against when it is shown.
        Probe(s, picture.Probed ??= []);
        picture.Empty = picture.Probed.Count == 0;
        var drawn = DrawnPlace(picture.Probed, place);
        float direct = OneTexture(picture.Probed, _spans) ? 0 : DirectCost(picture.Probed, _spans, drawn);
        picture.Direct = direct < (long)drawn.W * drawn.H;
        picture.Saves = picture.Direct ? 0 : MathF.Min(direct, 8 * Area(_screen)) - (long)drawn.W * drawn.H;
        if (picture.Empty || picture.Direct)
        {
            if (picture.Texture != null) Free(picture.Texture);
            picture.Texture = null;
            picture.Place = place;
            picture.MadeOf = [.. _keys];
            if (picture.Direct) DrawDirect(renderer, picture, s);
            return false;
        }
        var (x, y, w, h) = drawn;
        if (picture.Texture is { } old && (old.Width < w || old.Height < h || (long)old.Width * old.Height > 2L * w * h))
        {
            Free(old);
            picture.Texture = null;
        }
        picture.Texture ??= Take(renderer, w, h);
        renderer.BeginRenderTexture(picture.Texture, Color.Clear, new Vector2(x, y));
        bool keepable;
        try { keepable = DrawItems(renderer, s.Items, make: true); }
        finally { renderer.EndRenderTexture(); }
        if (!keepable)
        {
            // A part shows what lies outside it (a blur of the screen below): it is drawn directly from now on.
            Free(picture.Texture);
            picture.Texture = null;
            DrawItems(renderer, s.Items, make: false);
            return false;
        }
        Made++;
        bool restless = false;
        foreach (int i in s.Items)
        {
            var seen = SeenOf(_items[i].Node);
            restless |= (_items[i].IsOwn ? ref seen.OwnRemade : ref seen.Remade).Made(_frame);
        }
        if (restless) _restless.Add(_showing);
        _madeSaves += picture.Saves;
        _madeShown += (long)drawn.W * drawn.H;
        picture.Place = place;
        picture.Drawn = drawn;
        picture.MadeOf = [.. _keys];
        ShowPicture(renderer, picture, s);
        return false;
    }

    // The segments whose pictures made in this frame went too often into pictures made soon, and what the pictures made in
    // it save a frame and show.
    readonly List<int> _restless = [];
    float _madeSaves, _madeShown;

    // Pictures made again and again cost more than the frames they are shown save, unless their parts drawn directly cost
    // twice what they show (a page's backdrop, rail and header of many shapes around a hero list's cells, updated by
    // turns): made again, they pay for themselves in two frames shown, where their parts held restless would be drawn
    // directly until the frame stood still. Weighed over the frame's pictures, since one change cuts them all.
    void HoldRestless()
    {
        if (_restless.Count > 0 && _madeSaves < _madeShown)
            foreach (int k in _restless) Hold(_segments[k].Items);
        _restless.Clear();
        (_madeSaves, _madeShown) = (0, 0);
    }

    // The picture's parts are restless together, so that they are taken in again together, in one picture.
    void Hold(List<int> items)
    {
        foreach (int i in items)
        {
            var it = _items[i];
            var seen = SeenOf(it.Node);
            (it.IsOwn ? ref seen.OwnRemade : ref seen.Remade).Hold(_frame);
            // Inside a subtree kept in a picture of its own (a list's cell), the whole of it is drawn directly, from
            // that picture, not its parts one by one.
            for (var n = it.Node.Parent; n != null; n = n.Parent)
                if (n.DrawingCache is BufferedContainer { Enabled: true })
                {
                    SeenOf(n).Remade.Hold(_frame);
                    break;
                }
        }
    }

    // What drawing the parts directly costs, in pixels filled: each draw's pixels within its clip and the picture's place,
    // a text's glyphs taken as full squares of its size, and each draw a 32-pixel square more for what a draw costs itself.
    // A picture costs its whole place, clear pixels and all: one of the whole window over menus filling eight tenths of it
    // fills more than the menus do.
    const float DrawCost = 32 * 32;

    // Where the parts drew in the last probe, within the place (a popup's panel, not the closer over the whole screen that
    // only takes taps): each draw's rect under its clip, a line's and an outline's thickness around it, a text's lines as
    // squares of its size with room for what rises above and falls below them, and a pixel more all round for edges
    // that blend. A draw turned, a shader or a pass of its own takes the whole place.
    internal static (int X, int Y, int W, int H) DrawnPlace(List<ProbedDraw> draws, (int X, int Y, int W, int H) place)
    {
        Rect? drawn = null;
        foreach (var d in draws)
        {
            if (d.Kind is ProbedKind.Shader or ProbedKind.Target || d.Rotation != 0 && d.Kind is not (ProbedKind.Text or ProbedKind.RoundedOutline)) return place;
            if (d.Kind is ProbedKind.TargetEnd or ProbedKind.ShaderEnd) continue;
            var r = d.Dest;
            if (d.Kind == ProbedKind.Text && d.Text is { } t)
            {
                int lines = 1, longest = 0, run = 0;
                foreach (char ch in t)
                    if (ch == '\n') { lines++; longest = Math.Max(longest, run); run = 0; }
                    else run++;
                longest = Math.Max(longest, run);
                float size = d.Value;
                r = new Rect(r.X - size, r.Y - size, (longest + 2) * (size + MathF.Abs(d.Rotation)), (lines + 2) * size * 1.5f);
            }
            else if (d.Kind is ProbedKind.Line or ProbedKind.Outline or ProbedKind.RoundedOutline) r = Widen(r, d.Value + 1);
            r = Widen(r, 2);
            if (d.Clip is { } c) r = r.Intersect(c);
            if (r.Width <= 0 || r.Height <= 0) continue;
            drawn = drawn is { } u ? Union(u, r) : r;
        }
        if (drawn is not { } a) return place;
        var within = a.Intersect(new Rect(place.X, place.Y, place.W, place.H));
        if (within.Width <= 0 || within.Height <= 0) return place;
        int x0 = (int)MathF.Floor(within.X), y0 = (int)MathF.Floor(within.Y);
        return (x0, y0, (int)MathF.Ceiling(within.XMax) - x0, (int)MathF.Ceiling(within.YMax) - y0);
    }

    // Drawn directly, the parts are one texture: a picture of them would only copy it.
    static bool OneTexture(List<ProbedDraw> draws, List<UiSystem.KeptSpan> kept) =>
        draws.Count == 1 && draws[0].Kind is ProbedKind.Texture or ProbedKind.NineSlice
        || kept.Count == 1 && kept[0].Start == 0 && kept[0].End == draws.Count;

    // A subtree kept in a picture of its own (a menu, a panel) costs, drawn directly, that one picture's pixels, however
    // many draws it was made of: counted part by part, a layer of kept menus would seem to cost more than one picture of
    // the whole window over them, which fills the menus' pixels and all the clear ones between.
    static float DirectCost(List<ProbedDraw> draws, List<UiSystem.KeptSpan> kept, (int X, int Y, int W, int H) place)
    {
        var within = new Rect(place.X, place.Y, place.W, place.H);
        float cost = 0;
        int next = 0;
        for (int i = 0; i < draws.Count; i++)
        {
            if (next < kept.Count && kept[next].Start == i)
            {
                var k = kept[next++];
                cost += DrawCost;
                var shown = k.Place.Intersect(within);
                if (k.Clip is { } kc) shown = shown.Intersect(kc);
                if (shown.Width > 0 && shown.Height > 0) cost += shown.Width * shown.Height;
                i = k.End - 1;
                continue;
            }
            var d = draws[i];
            // A pass into a texture of its own (a panel turned in space) or a shader is what a picture saves most.
            if (d.Kind is ProbedKind.Target or ProbedKind.Shader) return float.MaxValue;
            if (d.Kind is ProbedKind.TargetEnd or ProbedKind.ShaderEnd) continue;
            cost += DrawCost;
            var dest = d.Kind == ProbedKind.Text && d.Text is { } t ? new Rect(d.Dest.X, d.Dest.Y, t.Length * d.Value, d.Value * 1.25f) : d.Dest;
            var r = dest.Intersect(within);
            if (d.Clip is { } c) r = r.Intersect(c);
            if (r.Width > 0 && r.Height > 0) cost += r.Width * r.Height;
        }
        return cost;
    }

    // The parts the last frame showed from pictures (for tests and diagnostics).
    readonly HashSet<Node> _shown = [];
    int _shownFrame;

    /// <summary>
    /// Whether the last frame showed <paramref name="node"/> from pictures of the frame's layers: the whole of it, or,
    /// something in it moving, its still parts.
    /// </summary>
    public bool Showed(Node node)
    {
        if (_shownFrame != _frame) return false;
        for (var n = node; n != null; n = n.Parent)
            if (_shown.Contains(n)) return true;
        foreach (var n in _shownOwn)
            if (n == node || n.IsDescendantOf(node)) return true;
        foreach (var n in _shown)
            if (n.IsDescendantOf(node)) return true;
        return false;
    }

    readonly HashSet<Node> _shownOwn = [];

    void ShowPicture(IRenderer renderer, Picture picture, Segment s)
    {
        if (_shownFrame != _frame) { _shown.Clear(); _shownOwn.Clear(); _shownFrame = _frame; }
        _saving += picture.Saves;
        foreach (int i in s.Items)
            (_items[i].IsOwn ? _shownOwn : _shown).Add(_items[i].Node);
        var (x, y, w, h) = picture.Drawn;
        if (!Uncovered(_showing, new Rect(x, y, w, h)))
        {
            renderer.DrawKeptPicture(picture.Texture!, new Rect(0, 0, w, h), new Rect(x, y, w, h), Color.White);
            return;
        }
        _shownCut = CutHash();
        foreach (var r in _around)
            renderer.DrawKeptPicture(picture.Texture!, new Rect(r.X - x, r.Y - y, r.Width, r.Height), r, Color.White);
    }

    // Parts that are one texture drawn as they are: covered in part, the texture is drawn around what covers it (drawn
    // again under each piece's clip, which only a plain texture may be).
    void DrawDirect(IRenderer renderer, Picture picture, Segment s)
    {
        var probed = picture.Probed;
        if (probed is not [{ Kind: ProbedKind.Texture or ProbedKind.NineSlice } one] || !Uncovered(_showing, one.Clip is { } c ? one.Dest.Intersect(c) : one.Dest))
        {
            DrawItems(renderer, s.Items, make: false);
            return;
        }
        _shownCut = CutHash();
        foreach (var r in _around)
        {
            renderer.PushClip(r);
            DrawItems(renderer, s.Items, make: false);
            renderer.PopClip();
        }
    }

    // ---------- what lies below a part that reads the screen ----------

    // What the frame drew so far, for a part that reads the screen below it (a glow): the pictures shown as they were
    // shown before, in order and cut as they were, and where everything else drew. Below a part that saw the same
    // pictures in the frame before, what lies below differs from then only where the rest drew, now or then.
    sealed class BelowSoFar
    {
        public Color Clear;
        public Rect Screen, Changed;
        public readonly List<(Picture Picture, (int, int, int, int) Place, int Cut)> Pictures = [];
        public int Frame = int.MinValue / 2, Used;

        public void Start(Color clear, Rect screen)
        {
            (Clear, Screen, Changed) = (clear, screen, default);
            Pictures.Clear();
        }

        public void Shown(Picture picture, int cut) => Pictures.Add((picture, picture.Place, cut));

        public void Drew(Rect r)
        {
            if (r.Width > 0 && r.Height > 0) Changed = Changed.Width > 0 ? Union(Changed, r) : r;
        }

        public bool SameAs(BelowSoFar other)
        {
            if (Clear != other.Clear || Screen != other.Screen || Pictures.Count != other.Pictures.Count) return false;
            for (int i = 0; i < Pictures.Count; i++)
                if (Pictures[i].Picture != other.Pictures[i].Picture || Pictures[i].Place != other.Pictures[i].Place || Pictures[i].Cut != other.Pictures[i].Cut) return false;
            return true;
        }

        public void CopyFrom(BelowSoFar other)
        {
            (Clear, Screen, Changed) = (other.Clear, other.Screen, other.Changed);
            Pictures.Clear();
            Pictures.AddRange(other.Pictures);
        }
    }

    readonly BelowSoFar _below = new();
    // What lay below each part that reads the screen when it was drawn last.
    readonly Dictionary<Node, BelowSoFar> _readers = [];
    readonly List<Node> _readersGone = [];
    // How the picture shown last was cut around what covers it (0: shown whole).
    int _shownCut;

    // The part of a segment drawn directly that reads the screen below it, where it is a node of that one graphic: what
    // another graphic of its own drew before it would not be known.
    Node? ReaderOf(Segment s)
    {
        if (s.Items.Count != 1 || _items[s.Items[0]] is not { Reach: > 0 } item || item.Node.ChildCount > 0 && !item.IsOwn) return null;
        int graphics = 0;
        foreach (var c in item.Node.Comps())
            if (c is Graphic { IsActiveAndEnabled: true }) graphics++;
        return graphics == 1 ? item.Node : null;
    }

    BelowChange BelowChangeFor(Node reader)
    {
        if (!_readers.TryGetValue(reader, out var last)) _readers[reader] = last = new BelowSoFar();
        bool same = last.Frame == _frame - 1 && _below.SameAs(last);
        var area = !same ? _screen : last.Changed.Width > 0 ? (_below.Changed.Width > 0 ? Union(last.Changed, _below.Changed) : last.Changed) : _below.Changed;
        last.CopyFrom(_below);
        last.Frame = last.Used = _frame;
        return new BelowChange(same ? _frame - 1 : -1, _frame, area);
    }

    void ForgetReaders()
    {
        foreach (var (node, state) in _readers)
            if (state.Used != _frame) _readersGone.Add(node);
        foreach (var node in _readersGone) _readers.Remove(node);
        _readersGone.Clear();
    }

    int CutHash()
    {
        var h = new HashCode();
        foreach (var r in _around) h.Add(r);
        return h.ToHashCode() | 1;
    }

    // ---------- what later opaque graphics cover ----------

    // The frame's large opaque graphics (a panel over the home page, a page's backdrop) and the segment each is drawn in.
    // A picture shown before one of them shows only what lies around it: nothing under it can show. Parts drawn directly
    // that read the screen are drawn whole (a glow or a blur reads the screen as it draws, once a frame); others, mostly
    // covered, only around it.
    readonly List<(int Segment, Rect Area)> _opaque = [];
    readonly List<Rect> _around = [], _cut = [];
    // The segments with a part that reads the screen drawn before it, and how far from a pixel it reads.
    readonly List<(int Segment, float Reach)> _reading = [];
    // The segment being drawn.
    int _showing;
    // More pieces than this cost more in draws than the pixels they leave out.
    const int MostPieces = 8;

    void FindOpaque(IRenderer renderer)
    {
        _opaque.Clear();
        _reading.Clear();
        for (int k = 0; k < _segments.Count; k++)
        {
            float reach = 0;
            foreach (int i in _segments[k].Items) reach = MathF.Max(reach, _items[i].Reach);
            if (reach > 0) _reading.Add((k, reach));
        }
        // A renderer that records a picture as the draws it was made of shows it whole.
        if (renderer is HeadlessRenderer { ShowPicturesAsDrawn: true }) return;
        float large = Area(_screen) / 16;
        for (int k = 1; k < _segments.Count; k++)
            foreach (int i in _segments[k].Items)
            {
                var it = _items[i];
                // The frame's first part, begun at a graphic of its node, has nothing drawn before it.
                if (it.Alpha < 1 || it.Start != null) continue;
                // A whole subtree draws its node's graphics first, under a fade or a mask of its own.
                if (!it.IsOwn && FadedOrMasked(it.Node)) continue;
                foreach (var c in it.Node.Comps())
                {
                    if (c is not Graphic { IsActiveAndEnabled: true } g || g.OpaqueArea() is not { } a) continue;
                    if (it.Clip is { } clip) a = a.Intersect(clip);
                    // Whole pixels within it: the pieces around it are whole pixels of the picture, shown as drawn.
                    a = Rect.FromMinMax(MathF.Ceiling(a.X), MathF.Ceiling(a.Y), MathF.Floor(a.XMax), MathF.Floor(a.YMax));
                    if (a.Width > 0 && a.Height > 0 && Area(a) >= large) _opaque.Add((k, a));
                }
            }
    }

    static bool FadedOrMasked(Node node)
    {
        foreach (var c in node.Comps())
            if (c.Enabled && c is FadeGroup or IClipper) return true;
        return false;
    }

    // Cuts the parts of <paramref name="place"/> that no opaque graphic drawn after segment <paramref name="segment"/> covers
    // into _around: false when none covers any of it, or when the pieces would be too many.
    bool Uncovered(int segment, Rect place)
    {
        _around.Clear();
        bool covered = false;
        foreach (var (k, opaque) in _opaque)
        {
            if (k <= segment || !opaque.Overlaps(place)) continue;
            // What a glow drawn between reads shows within its reach of the cover's edge.
            float reach = MathF.Ceiling(ReachBetweenSegments(segment, k));
            if (float.IsPositiveInfinity(reach)) continue;
            var a = Widen(opaque, -reach);
            if (a.Width <= 0 || a.Height <= 0 || !a.Overlaps(place)) continue;
            if (!covered) { _around.Add(place); covered = true; }
            Cut(a);
            if (_around.Count > MostPieces) return false;
        }
        return covered;
    }

    // A segment drawn directly that an opaque graphic drawn after it covers in large part (a breathing figure under a panel
    // over its page): the bounds of the pieces around the cover, when they leave out at least half of it. Not one that
    // reads the screen, which must see all below it: what reads below it later (a glow) sees the covered part's edge
    // within its reach, which is left in.
    Rect? ShowsOnlyIn(int segment, Segment s)
    {
        foreach (int i in s.Items)
            if (_items[i].Reach > 0) return null;
        if (!Uncovered(segment, s.Bounds)) return null;
        var shows = default(Rect);
        foreach (var r in _around)
            if (r.Width > 0 && r.Height > 0) shows = shows.Width > 0 ? Union(shows, r) : r;
        // Wholly covered, it is for LeaveOutHidden to leave out.
        return shows.Width > 0 && Area(shows) <= Area(s.Bounds) / 2 ? shows : null;
    }

    // How far a part that reads the screen drawn before it (a glow), drawn after segment <paramref name="from"/> and no later
    // than segment <paramref name="to"/>, reads it (none: 0): it must see all that lies below it within that of what shows.
    float ReachBetweenSegments(int from, int to)
    {
        float reach = 0;
        foreach (var (k, r) in _reading)
            if (k > from && k <= to) reach = MathF.Max(reach, r);
        return reach;
    }

    void Cut(Rect c)
    {
        _cut.Clear();
        foreach (var r in _around)
        {
            if (!r.Overlaps(c)) { _cut.Add(r); continue; }
            if (c.Y > r.Y) _cut.Add(Rect.FromMinMax(r.X, r.Y, r.XMax, c.Y));
            if (c.YMax < r.YMax) _cut.Add(Rect.FromMinMax(r.X, c.YMax, r.XMax, r.YMax));
            float y0 = MathF.Max(r.Y, c.Y), y1 = MathF.Min(r.YMax, c.YMax);
            if (c.X > r.X) _cut.Add(Rect.FromMinMax(r.X, y0, c.X, y1));
            if (c.XMax < r.XMax) _cut.Add(Rect.FromMinMax(c.XMax, y0, r.XMax, y1));
        }
        _around.Clear();
        _around.AddRange(_cut);
    }

    static bool Same(ItemKey[] a, List<ItemKey> b)
    {
        if (a.Length != b.Count) return false;
        for (int i = 0; i < a.Length; i++)
            if (a[i] != b[i]) return false;
        return true;
    }

    // What the parts would draw now differs from what the picture was made of: a change no one told.
    bool IsStale(Picture picture, Segment s, Node first)
    {
        Probe(s, _probedNow ??= []);
        var made = picture.Probed!;
        if (BufferedContainer.Difference(made, _probedNow, BufferedContainer.PlaceTolerance) is not { } difference) return false;
        // Named by the part whose draws differ.
        int at = 0;
        while (at < made.Count && at < _probedNow.Count && made[at].SameAs(_probedNow[at], BufferedContainer.PlaceTolerance)) at++;
        int part = 0;
        while (part + 1 < _starts.Count && _starts[part + 1] <= at) part++;
        ui.ReportStale(_items[s.Items[part]].Node, difference);
        if (picture.Texture != null) Free(picture.Texture);
        picture.Texture = null;
        picture.Empty = picture.Direct = false;
        return true;
    }

    // Where each part's draws start in the last probe.
    readonly List<int> _starts = [];

    // Where the last probe's subtrees kept in pictures of their own drew.
    readonly List<UiSystem.KeptSpan> _spans = [];

    void Probe(Segment s, List<ProbedDraw> into)
    {
        var probe = _checkProbe ??= new DrawProbe(ui.Renderer);
        probe.Start(Vector2.Zero, into);
        _starts.Clear();
        _spans.Clear();
        DrawItems(probe, s.Items, make: true, probe);
    }

    // Draws the items in order; into a picture (or a probe), false when one of them cannot be kept, which is then drawn directly.
    bool DrawItems(IRenderer renderer, List<int> items, bool make, DrawProbe? probe = null)
    {
        Rect? clip = null;
        bool all = DrawItems(renderer, items, make, ref clip, probe);
        SetClip(renderer, ref clip, null);
        return all;
    }

    // Parts under the same clip one after another are drawn under one push of it: each push draws what the batch holds.
    static void SetClip(IRenderer renderer, ref Rect? current, Rect? wanted)
    {
        if (current == wanted) return;
        if (current != null) renderer.PopClip();
        if (wanted is { } w) renderer.PushClip(w);
        current = wanted;
    }

    bool DrawItems(IRenderer renderer, List<int> items, bool make, ref Rect? clip, DrawProbe? probe = null)
    {
        bool all = true;
        var walk = ui.RentWalk(renderer, null);
        try
        {
            foreach (int i in items)
            {
                var it = _items[i];
                if (probe != null) _starts.Add(probe.Draws.Count);
                walk.Spans = probe != null ? _spans : null;
                walk.LayerMake = make;
                walk.Keepable = true;
                if (make) (ui.KeptSubject, ui.KeptSeesOutside) = (it.Node, false);
                SetClip(renderer, ref clip, it.Clip);
                if (it.IsOwn) walk.DrawOwn(it.Node, it.Alpha, it.Start);
                else walk.Draw(it.Node, it.Alpha);
                if (make && ui.KeptSeesOutside) walk.Keepable = false;
                ui.KeptSubject = null;
                if (make && !walk.Keepable)
                {
                    all = false;
                    var seen = SeenOf(it.Node);
                    if (it.IsOwn) seen.OwnUnkeepable = it.Version;
                    else seen.Unkeepable = it.Version;
                }
            }
        }
        finally { ui.ReturnWalk(walk); }
        return all;
    }

    // ---------- textures ----------

    IRenderTexture Take(IRenderer renderer, int w, int h)
    {
        for (int i = 0; i < _pool.Count; i++)
        {
            var t = _pool[i].texture;
            if (t.Width >= w && t.Height >= h && (long)t.Width * t.Height <= 2L * w * h)
            {
                _pool.RemoveAt(i);
                return t;
            }
        }
        return renderer.CreateLayerTexture(w, h);
    }

    void Free(IRenderTexture texture) => _pool.Add((texture, _frame));

    // Pictures no frame showed are let go; their textures are kept a few frames for the pictures made next.
    void LetGoUnused()
    {
        foreach (var (id, p) in _pictures)
            if (p.Used != _frame) _gone.Add(id);
        foreach (var id in _gone)
        {
            if (_pictures.Remove(id, out var p) && p.Texture != null) Free(p.Texture);
        }
        _gone.Clear();
        for (int i = _pool.Count - 1; i >= 0; i--)
            if (_frame - _pool[i].freed > 2 || _pool.Count > 4)
            {
                _pool[i].texture.Dispose();
                _pool.RemoveAt(i);
            }
    }
}

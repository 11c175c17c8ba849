/*
 * Turns a run of renderer calls into a list of plain records that can be compared one by one with
 * the list from another run. Start clears the state and sets the origin; each draw call then packs
 * its arguments into a ProbedDraw and hands it to Add, which stamps the clip in force, shifts
 * places by the origin and appends to Draws. The clip stack and the stack of open targets are
 * shared by these calls, so pushes, pops, begins and ends must arrive in drawing order.
 * ProbedDraw.SameAs then decides whether two records match, and ToString describes one for a
 * message.
 */
using System.Numerics;
using Engine.Core;
using Engine.Text;

namespace Engine.Rendering;

/// <summary>One draw a probe saw: its kind, what it samples or writes, where, in what colour and under what clip.</summary>
public readonly record struct ProbedDraw(
    ProbedKind Kind, Rect Dest, Color Color, Rect? Clip, object? Source = null, string? Text = null,
    Rect Part = default, float Value = 0, float Rotation = 0, Vector2 P0 = default, Vector2 P1 = default, Vector2 P2 = default, Vector2 P3 = default)
{
    /// <summary>Whether two draws are the same, their places within <paramref name="tolerance"/> pixels and their colours within <paramref name="colourSteps"/>.</summary>
    public bool SameAs(in ProbedDraw other, float tolerance, int colourSteps = 0)
    {
        // Kind, text and source part must match exactly, while Value and Rotation may differ by a
        // thousandth: 0.5 matches 0.5005 but not 0.502. Sources match as the same object or
        // through Equals, and two null sources match by reference.
        if (Kind != other.Kind || !Near(Color, other.Color, colourSteps) || !ReferenceEquals(Source, other.Source) && !Equals(Source, other.Source)
            || Text != other.Text || Part != other.Part || MathF.Abs(Value - other.Value) > 1e-3f || MathF.Abs(Rotation - other.Rotation) > 1e-3f) return false;
        if (!Near(Dest, other.Dest, tolerance)) return false;
        // A clip on one side only is a difference, whatever its size. Past that test both are set
        // or both null, which is why the other's Value can be read.
        if (Clip.HasValue != other.Clip.HasValue || Clip is { } c && !Near(c, other.Clip!.Value, tolerance)) return false;
        // Points are held to straight-line distance, stricter than the per-edge test on Dest: with
        // a tolerance of 1, a shift of (0.8, 0.8) passes for Dest but is about 1.13 away here and
        // fails.
        return Vector2.Distance(P0, other.P0) <= tolerance && Vector2.Distance(P1, other.P1) <= tolerance
            && Vector2.Distance(P2, other.P2) <= tolerance && Vector2.Distance(P3, other.P3) <= tolerance;
    }

    static bool Near(Color a, Color b, int steps) =>
        Math.Abs(a.R - b.R) <= steps && Math.Abs(a.G - b.G) <= steps && Math.Abs(a.B - b.B) <= steps && Math.Abs(a.A - b.A) <= steps;

    static bool Near(Rect a, Rect b, float t) =>
        MathF.Abs(a.X - b.X) <= t && MathF.Abs(a.Y - b.Y) <= t && MathF.Abs(a.Width - b.Width) <= t && MathF.Abs(a.Height - b.Height) <= t;

    public override string ToString()
    {
        // Text wins over the source, so a filled image shows its fill settings here and not its
        // texture's name, and a text draw shows its words and not its font.
        var what = Text != null ? $" \"{Text}\"" : Source switch { ITexture t => $" {t.Name}", IShader s => $" {s.Name}", IFont f => $" {f.Name}", _ => "" };
        return $"{Kind}{what} at ({Dest.X:0.#},{Dest.Y:0.#} {Dest.Width:0.#}x{Dest.Height:0.#}) colour {Color.R},{Color.G},{Color.B},{Color.A}"
               + (Clip is { } c ? $" clip ({c.X:0.#},{c.Y:0.#} {c.Width:0.#}x{c.Height:0.#})" : "");
    }
}

/// <summary>
/// Shader, ShaderEnd, Target and TargetEnd are markers, not shapes: they bracket the draws between
/// them, so a change of shader or target shows up in the list.
/// </summary>
public enum ProbedKind { Texture, NineSlice, Filled, Quad, Rect, RoundedRect, Outline, RoundedOutline, Line, Text, Shader, ShaderEnd, Target, TargetEnd }

/// <summary>
/// A renderer that draws nothing and keeps the list of draws it was asked for, their places taken from
/// <see cref="Origin"/>: what a subtree would draw, to be compared with what it drew before. Graphics keep no state from
/// its draws (<see cref="IRenderer.IsProbe"/>); sizes and fonts are those of the renderer it stands beside.
/// </summary>
public sealed class DrawProbe(IRenderer beside) : IRenderer
{
    /// <summary>
    /// Holds clips in screen pixels as callers push them; only the copy put on a record is shifted
    /// by Origin.
    /// </summary>
    readonly ClipStack _clips = new();
    readonly Stack<ClipStack.Saved> _targets = new();

    /// <summary>The draws seen since <see cref="Start"/>.</summary>
    public List<ProbedDraw> Draws { get; private set; } = [];

    /// <summary>Whether graphics that move on by themselves are left out (what a still picture shows of them is as they stood).</summary>
    public bool LeavesOutMoving { get; private set; }

    /// <summary>The screen point draws are taken from.</summary>
    public Vector2 Origin { get; private set; }

    /// <summary>Starts a new list, places taken from <paramref name="origin"/>.</summary>
    public void Start(Vector2 origin, List<ProbedDraw>? into = null, bool leaveOutMoving = false)
    {
        LeavesOutMoving = leaveOutMoving;
        Draws = into ?? [];
        // A list passed in is emptied and filled in place, so the list to compare against must be
        // a different one.
        Draws.Clear();
        Origin = origin;
        _clips.Clear();
        _targets.Clear();
    }

    public bool IsHeadless => true;
    public bool IsProbe => true;
    public int Width => beside.Width;
    public int Height => beside.Height;
    public int FramebufferWidth => beside.FramebufferWidth;
    public int FramebufferHeight => beside.FramebufferHeight;
    public IFont DefaultFont => beside.DefaultFont;

    public void BeginFrame(Color clear) { }
    public void EndFrame() { }

    /// <summary>
    /// No file is read: the handle is named after the file and is one pixel by one.
    /// </summary>
    public ITexture LoadTexture(string path) => new ProbeTexture(Path.GetFileNameWithoutExtension(path), 1, 1);
    public ITexture LoadTexture(string name, ReadOnlySpan<byte> encoded) => new ProbeTexture(name, 1, 1);
    public ITexture CreateTexture(string name, int width, int height, ReadOnlySpan<byte> rgba) => new ProbeTexture(name, width, height);
    public ITexture MissingTexture(string name) => new ProbeTexture(name, 0, 0);
    public void UpdateTexture(ITexture texture, Rect region, ReadOnlySpan<byte> rgba) { }
    public IFont LoadFont(string path) => beside.DefaultFont;

    public void DrawTexture(ITexture texture, Rect source, Rect dest, Color tint, float rotation = 0, Vector2 pivot = default) =>
        Add(new ProbedDraw(ProbedKind.Texture, dest, tint, null, texture, Part: source, Rotation: rotation, P0: pivot));

    /// <summary>
    /// The four borders are folded into one weighted number so that SameAs notices a change: 1, 2,
    /// 3, 4 gives 1 + 14 + 93 + 508 = 616, and swapping left and top gives 610.
    /// </summary>
    public void DrawNineSlice(ITexture texture, Rect source, Rect dest, Borders borders, Color tint) =>
        Add(new ProbedDraw(ProbedKind.NineSlice, dest, tint, null, texture, Part: source, Value: borders.Left + 7 * borders.Top + 31 * borders.Right + 127 * borders.Bottom));

    /// <summary>
    /// The fill settings travel as text, such as "Radial360/Top/True", and so are compared exactly;
    /// the amount is kept as given, unclamped.
    /// </summary>
    public void DrawFilled(ITexture texture, Rect source, Rect dest, Color tint, FillMethod method, float amount, FillOrigin origin = FillOrigin.Default, bool clockwise = true) =>
        Add(new ProbedDraw(ProbedKind.Filled, dest, tint, null, texture, Text: $"{method}/{origin}/{clockwise}", Part: source, Value: amount));

    public void DrawQuad(ITexture texture, Rect source, Vector2 p0, Vector2 p1, Vector2 p2, Vector2 p3, Color tint) =>
        Add(new ProbedDraw(ProbedKind.Quad, QuadBounds.Of(p0, p1, p2, p3), tint, null, texture, Part: source, P0: p0, P1: p1, P2: p2, P3: p3));

    public void FillRect(Rect rect, Color color) => Add(new ProbedDraw(ProbedKind.Rect, rect, color, null));
    public void FillRoundedRect(Rect rect, float radius, Color color) => Add(new ProbedDraw(ProbedKind.RoundedRect, rect, color, null, Value: radius));
    public void DrawRectOutline(Rect rect, float thickness, Color color) => Add(new ProbedDraw(ProbedKind.Outline, rect, color, null, Value: thickness));
    /// <summary>
    /// Value already carries the thickness, so the radius goes in Rotation.
    /// </summary>
    public void DrawRoundedRectOutline(Rect rect, float radius, float thickness, Color color) =>
        Add(new ProbedDraw(ProbedKind.RoundedOutline, rect, color, null, Value: thickness, Rotation: radius));

    /// <summary>
    /// The ends are kept besides the box because both diagonals of a box share the same bounds.
    /// </summary>
    public void DrawLine(Vector2 from, Vector2 to, float thickness, Color color) =>
        Add(new ProbedDraw(ProbedKind.Line, Rect.FromMinMax(MathF.Min(from.X, to.X), MathF.Min(from.Y, to.Y), MathF.Max(from.X, to.X), MathF.Max(from.Y, to.Y)),
            color, null, Value: thickness, P0: from, P1: to));

    /// <summary>
    /// The text is not measured, so Dest has no size and only its position counts. The span is
    /// copied to a string because a record cannot hold a span. Size goes in Value and spacing in
    /// Rotation.
    /// </summary>
    public void DrawText(IFont font, ReadOnlySpan<char> text, Vector2 position, float size, Color color, float spacing = 0) =>
        Add(new ProbedDraw(ProbedKind.Text, new Rect(position.X, position.Y, 0, 0), color, null, font, text.ToString(), Value: size, Rotation: spacing));

    // The caller's kept glyphs are left as they are: they belong to the renderer that draws.
    public void DrawText(IFont font, string text, Vector2 position, float size, Color color, float spacing, ref KeptGlyphs? kept) =>
        DrawText(font, text.AsSpan(), position, size, color, spacing);

    public void PushClip(Rect rect) => _clips.Push(rect);
    public void PopClip() => _clips.Pop();
    public Rect? CurrentClip => _clips.Current;

    public IRenderTexture CreateRenderTexture(int width, int height) => new ProbeTexture($"render{width}x{height}", width, height);
    public IRenderTexture CreateLayerTexture(int width, int height) => new ProbeTexture($"layer{width}x{height}", width, height);

    public void BeginRenderTexture(IRenderTexture target, Color clear)
    {
        // Recorded before the clips are saved, so the marker carries the clip outside the target;
        // EndRenderTexture restores first for the same reason.
        Add(new ProbedDraw(ProbedKind.Target, default, clear, null, target));
        _targets.Push(_clips.Save());
    }

    /// <summary>
    /// The interface's default body throws for an origin other than zero; this one accepts it and
    /// leaves it out of the record, as draws inside stay in screen pixels.
    /// </summary>
    public void BeginRenderTexture(IRenderTexture target, Color clear, Vector2 origin) => BeginRenderTexture(target, clear);

    public void EndRenderTexture()
    {
        // An end without a begin is ignored and leaves no marker.
        if (_targets.Count == 0) return;
        _clips.Restore(_targets.Pop());
        Add(new ProbedDraw(ProbedKind.TargetEnd, default, default, null));
    }

    public bool InRenderTexture => _targets.Count > 0;

    public IShader LoadShader(string name, string? vertexSource, string fragmentSource) => beside.LoadShader(name, vertexSource, fragmentSource);
    public void BeginShader(IShader shader) => Add(new ProbedDraw(ProbedKind.Shader, default, default, null, shader));
    public void EndShader() => Add(new ProbedDraw(ProbedKind.ShaderEnd, default, default, null));

    public void RequestScreenshot(string path) { }
    public void Dispose() { }

    void Add(ProbedDraw d)
    {
        var o = Origin;
        // With Origin (100, 50), a rectangle at (110, 70) is stored at (10, 20), so a subtree that
        // moved together with its origin gives the same places.
        d = d with
        {
            Dest = d.Dest with { X = d.Dest.X - o.X, Y = d.Dest.Y - o.Y },
            Clip = _clips.Current is { } c ? c with { X = c.X - o.X, Y = c.Y - o.Y } : null,
        };
        // Only these two kinds keep screen points in P0 to P3. A texture's P0 is its pivot, a
        // fraction of Dest, and must not be shifted; a new kind that stores screen points needs a
        // branch here.
        if (d.Kind == ProbedKind.Quad) d = d with { P0 = d.P0 - o, P1 = d.P1 - o, P2 = d.P2 - o, P3 = d.P3 - o };
        else if (d.Kind == ProbedKind.Line) d = d with { P0 = d.P0 - o, P1 = d.P1 - o };
        Draws.Add(d);
    }

    /// <summary>
    /// Has no Equals of its own, so two handles with the same name and size still count as
    /// different sources in SameAs.
    /// </summary>
    sealed class ProbeTexture(string name, int width, int height) : IRenderTexture
    {
        public string Name { get; } = name;
        public int Width { get; } = width;
        public int Height { get; } = height;
        public bool IsValid => true;
        public void Dispose() { }
    }
}

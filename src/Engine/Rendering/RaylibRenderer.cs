using System.Numerics;
using System.Runtime.InteropServices;
using Engine.Core;
using Engine.Text;
using Raylib_cs;
using Color = Engine.Core.Color;
using RlColor = Raylib_cs.Color;

namespace Engine.Rendering;

public sealed record WindowOptions
{
    public int Width { get; init; } = 540;
    public int Height { get; init; } = 960;
    public string Title { get; init; } = "";
    public bool Resizable { get; init; } = true;
    public int TargetFps { get; init; } = 60;
    /// <summary>A font file to use in place of the system's CJK font.</summary>
    public string? FontPath { get; init; }
}

/// <summary>
/// The window back end. Raylib allows one window per process: constructing this opens it,
/// disposing closes it. Everything must be called from the thread that created it. A draw of
/// colour or tint alpha 0 leaves every pixel as it was under each of its blends, so it is dropped.
/// </summary>
public sealed unsafe partial class RaylibRenderer : IRenderer
{
    const int RlTriangles = 0x0004;
    static readonly Color PlaceholderColor = new(150, 70, 150, 170);

    readonly ClipStack _clips = new();
    readonly Stack<(RaylibRenderTexture target, ClipStack.Saved clips, Vector2 origin)> _targets = new();
    readonly DynamicFont? _systemFont;
    readonly RenderCounters _counting = new();
    string? _screenshotPath;
    bool _inFrame;
    uint _shapesTexture;

    public RaylibRenderer(WindowOptions? options = null)
    {
        options ??= new WindowOptions();
        RaylibSetup.QuietLogs();
        if (Raylib.IsWindowReady()) throw new InvalidOperationException("a raylib window is already open in this process");
        var flags = options.Resizable ? ConfigFlags.ResizableWindow : 0;
        Raylib.SetConfigFlags(flags);
        // raylib goes on after a failed platform start and dies in native code: a display we cannot reach is an exception here.
        using var display = DisplayHold.Open();
        Raylib.InitWindow(options.Width, options.Height, options.Title);
        if (!Raylib.IsWindowReady()) throw new InvalidOperationException("could not open a window (is a display available?)");
        if (options.TargetFps > 0) Raylib.SetTargetFPS(options.TargetFps);
        Raylib.SetExitKey(KeyboardKey.Null); // Escape is the back key, not "quit"

        _systemFont = DynamicFont.Load(FontLocator.FindDefaultFonts(options.FontPath));
        if (_systemFont == null) EngineLog.WarningOnce("font:system", "no CJK font found; text falls back to raylib's built-in Latin font");
        DefaultFont = _systemFont ?? (IFont)new FixedFont("builtin", isValid: false);
        if (_systemFont != null)
        {
            var shapes = _systemFont.Pages[0].Texture();
            Raylib.SetShapesTexture(shapes, Rl(GlyphPage.WhiteBlock));
            _shapesTexture = shapes.Id;
        }
    }

    public bool IsHeadless => false;
    public int Width => Raylib.GetScreenWidth();
    public int Height => Raylib.GetScreenHeight();
    public int FramebufferWidth => Raylib.GetRenderWidth();
    public int FramebufferHeight => Raylib.GetRenderHeight();
    public IFont DefaultFont { get; }

    /// <summary>What the last whole frame drew (see <see cref="RenderCounters"/>).</summary>
    public RenderCounters LastFrame { get; } = new();

    /// <summary>The user closed the window.</summary>
    public bool CloseRequested => Raylib.WindowShouldClose();

    public void BeginFrame(Color clear)
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Rl(clear));
        _clips.Clear();
        _counting.Reset();
        _inFrame = true;
    }

    public void EndFrame()
    {
        UseBlend(false);
        while (_targets.Count > 0) EndRenderTexture();
        if (_clips.Depth > 0) { _clips.Clear(); Raylib.EndScissorMode(); }
        if (_screenshotPath is { } path)
        {
            _screenshotPath = null;
            // Read the back buffer before it is presented; afterwards its contents are undefined.
            Rlgl.DrawRenderBatchActive();
            var image = Raylib.LoadImageFromScreen();
            ImageFiles.Export(image, path);
            Raylib.UnloadImage(image);
        }
        Raylib.EndDrawing();
        _counting.CopyTo(LastFrame);
        _inFrame = false;
    }

    public void RequestScreenshot(string path) => _screenshotPath = path;

    // ---- textures

    public ITexture LoadTexture(string path)
    {
        var name = Path.GetFileNameWithoutExtension(path);
        var data = ImageFiles.ReadFile(path);
        if (data == null) return Missing(name, $"texture not found: {path}");
        return LoadTexture(name, data);
    }

    public ITexture LoadTexture(string name, ReadOnlySpan<byte> encoded)
    {
        if (!ImageFiles.TryDecode(encoded, out var image)) return Missing(name, $"texture could not be decoded: {name}");
        try { return Upload(name, image); }
        finally { Raylib.UnloadImage(image); }
    }

    public ITexture CreateTexture(string name, int width, int height, ReadOnlySpan<byte> rgba)
    {
        if (width <= 0 || height <= 0 || rgba.Length < width * height * 4)
            return Missing(name, $"texture {name}: {rgba.Length} bytes for {width}x{height} RGBA");
        fixed (byte* p = rgba)
            return Upload(name, new Image { Data = p, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 });
    }

    public ITexture MissingTexture(string name) => new RaylibTexture(name, default, valid: false);

    // Whether every pixel of an image is at full alpha (a photo, a page's backdrop): drawn so, it hides what lies under it.
    static bool IsOpaque(Image image)
    {
        if (image.Data == null) return false;
        switch (image.Format)
        {
            case PixelFormat.UncompressedGrayscale or PixelFormat.UncompressedR5G6B5 or PixelFormat.UncompressedR8G8B8:
                return true;
            case PixelFormat.UncompressedR8G8B8A8:
                return AllOpaque(new ReadOnlySpan<uint>(image.Data, image.Width * image.Height));
            default:
                return false;
        }
    }

    // RGBA8 pixels read as little-endian words: alpha is the top byte.
    static bool AllOpaque(ReadOnlySpan<uint> pixels)
    {
        const uint alpha = 0xFF000000;
        int i = 0;
        if (System.Numerics.Vector.IsHardwareAccelerated)
        {
            var mask = new System.Numerics.Vector<uint>(alpha);
            var words = System.Runtime.InteropServices.MemoryMarshal.Cast<uint, System.Numerics.Vector<uint>>(pixels);
            foreach (var w in words)
                if (!System.Numerics.Vector.EqualsAll(w & mask, mask)) return false;
            i = words.Length * System.Numerics.Vector<uint>.Count;
        }
        for (; i < pixels.Length; i++)
            if ((pixels[i] & alpha) != alpha) return false;
        return true;
    }

    public void UpdateTexture(ITexture texture, Rect region, ReadOnlySpan<byte> rgba)
    {
        if (texture is not RaylibTexture { IsValid: true } t || region.Width <= 0 || region.Height <= 0) return;
        if (rgba.Length < (int)region.Width * (int)region.Height * 4) return;
        // Earlier draws of this frame read the texture when the batch is drawn: draw them first.
        Rlgl.DrawRenderBatchActive();
        if (t.Opaque) t.Opaque = AllOpaque(System.Runtime.InteropServices.MemoryMarshal.Cast<byte, uint>(rgba[..((int)region.Width * (int)region.Height * 4)]));
        fixed (byte* p = rgba)
            Raylib.UpdateTextureRec(t.Texture, new Rectangle(region.X, region.Y, region.Width, region.Height), p);
    }

    ITexture Missing(string name, string message)
    {
        EngineLog.WarningOnce("texture:" + name, message);
        return MissingTexture(name);
    }

    public TextureLedger Textures { get; } = new();

    ITexture Upload(string name, Image image)
    {
        var texture = Raylib.LoadTextureFromImage(image);
        if (texture.Id == 0) return new RaylibTexture(name, default, valid: false);
        Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        return Track(new RaylibTexture(name, texture, valid: true) { Opaque = IsOpaque(image) });
    }

    T Track<T>(T texture) where T : RaylibTexture
    {
        if (!texture.IsValid) return texture;
        texture.Ledger = Textures;
        Textures.Add(texture.Name, texture.Width, texture.Height);
        return texture;
    }

    public IFont LoadFont(string path) => DynamicFont.Load(path) ?? (IFont)new FixedFont(Path.GetFileNameWithoutExtension(path), isValid: false);

    // ---- pictures

    public void DrawTexture(ITexture texture, Rect source, Rect dest, Color tint, float rotation = 0, Vector2 pivot = default)
    {
        if (tint.A == 0 || !Visible(rotation == 0 ? dest : RotatedBounds(dest, pivot)) || !TryTexture(texture, dest, tint, out var t)) return;
        _counting.Draw(DrawKind.Texture, Seen(dest), t.Texture.Id);
        // A picture kept and shown again (a page's still layers, its backdrop) hides what it covers where it is opaque.
        bool opaque = t.Opaque || (t is RaylibRenderTexture { Premultiplied: true } picture && OpaqueWhereShown(picture, source));
        UseBlend(t is RaylibRenderTexture { Premultiplied: true }, Hides(t, opaque, tint, dest));
        var origin = new Vector2(pivot.X * dest.Width, pivot.Y * dest.Height);
        var d = new Rectangle(dest.X + origin.X, dest.Y + origin.Y, dest.Width, dest.Height);
        bool nearest = rotation == 0 && PixelForPixel(source, dest);
        if (nearest) _counting.Unfiltered(Seen(dest));
        UseFilter(t, nearest);
        if (t is RaylibRenderTexture { Premultiplied: true })
        {
            // Premultiplied colour over anything; the tint premultiplied to match.
            float a = tint.A / 255f;
            Raylib.DrawTexturePro(t.Texture, t.Source(source), d, origin, rotation, new RlColor((byte)(tint.R * a + 0.5f), (byte)(tint.G * a + 0.5f), (byte)(tint.B * a + 0.5f), tint.A));
            return;
        }
        Raylib.DrawTexturePro(t.Texture, t.Source(source), d, origin, rotation, Rl(tint));
    }

    // A large picture drawn pixel for pixel (a kept layer, a page's backdrop made at its size): whole pixels of it onto whole
    // pixels of what is drawn into, as many, where the framebuffer's pixels are the screen's, and no shader of the caller's
    // reads it between texels (a blur). Each pixel's centre then lands on a texel's centre, where the bilinear read is that
    // texel alone: read as the nearest, it costs the rasterizer on the processor a quarter of the reads.
    bool PixelForPixel(Rect source, Rect dest) =>
        dest.Width * dest.Height >= PixelForPixelArea && dest.Width == MathF.Abs(source.Width) && dest.Height == MathF.Abs(source.Height)
        && Whole(dest.X) && Whole(dest.Y) && Whole(source.X) && Whole(source.Y)
        && (CurrentTarget != null || (FramebufferWidth == Width && FramebufferHeight == Height)) && PlainDraws && !_inShader;

    static bool Whole(float v) => v == MathF.Floor(v);

    // Smaller pictures save little, and one texture drawn both ways switches its filter, which draws the batch so far.
    const float PixelForPixelArea = 64 * 64;

    void UseFilter(RaylibTexture t, bool nearest)
    {
        if (t.Nearest == nearest) return;
        // Draws waiting in the batch read the texture as it is set when the batch is drawn.
        Rlgl.DrawRenderBatchActive();
        Raylib.SetTextureFilter(t.Texture, nearest ? TextureFilter.Point : TextureFilter.Bilinear);
        t.Nearest = nearest;
    }

    public void DrawNineSlice(ITexture texture, Rect source, Rect dest, Borders borders, Color tint)
    {
        if (tint.A == 0 || !Visible(dest) || !TryTexture(texture, dest, tint, out var t)) return;
        _counting.Draw(DrawKind.NineSlice, Seen(dest), t.Texture.Id);
        UseFilter(t, false);
        UseBlend(false, Hides(t, t.Opaque, tint, dest));
        var c = Rl(tint);
        // Borders shrink together when the destination is smaller than the two of them.
        float sx = MathF.Min(1, dest.Width / MathF.Max(borders.Left + borders.Right, 1e-3f));
        float sy = MathF.Min(1, dest.Height / MathF.Max(borders.Top + borders.Bottom, 1e-3f));
        float dl = borders.Left * sx, dr = borders.Right * sx, dt = borders.Top * sy, db = borders.Bottom * sy;
        float sw = MathF.Abs(source.Width), sh = MathF.Abs(source.Height);
        ReadOnlySpan<float> srcX = [source.X, source.X + borders.Left, source.X + sw - borders.Right, source.X + sw];
        ReadOnlySpan<float> srcY = [source.Y, source.Y + borders.Top, source.Y + sh - borders.Bottom, source.Y + sh];
        ReadOnlySpan<float> dstX = [dest.X, dest.X + dl, dest.XMax - dr, dest.XMax];
        ReadOnlySpan<float> dstY = [dest.Y, dest.Y + dt, dest.YMax - db, dest.YMax];
        for (int row = 0; row < 3; row++)
        for (int col = 0; col < 3; col++)
        {
            var d = Rect.FromMinMax(dstX[col], dstY[row], dstX[col + 1], dstY[row + 1]);
            var s = Rect.FromMinMax(srcX[col], srcY[row], srcX[col + 1], srcY[row + 1]);
            if (d.Width <= 0 || d.Height <= 0 || s.Width <= 0 || s.Height <= 0) continue;
            Raylib.DrawTexturePro(t.Texture, t.Source(s), Rl(d), Vector2.Zero, 0, c);
        }
    }

    public void DrawFilled(ITexture texture, Rect source, Rect dest, Color tint, FillMethod method, float amount,
        FillOrigin origin = FillOrigin.Default, bool clockwise = true)
    {
        amount = Math.Clamp(amount, 0, 1);
        if (amount <= 0 || tint.A == 0 || !Visible(dest)) return;
        if (!TryTexture(texture, dest, tint, out var t)) return;
        _counting.Draw(DrawKind.Filled, Seen(dest), t.Texture.Id);
        UseFilter(t, false);
        UseBlend(false, Hides(t, t.Opaque, tint, dest));
        switch (method)
        {
            case FillMethod.Horizontal:
            case FillMethod.Vertical:
                var (s, d) = FillGeometry.Linear(source, dest, method, amount, origin);
                Raylib.DrawTexturePro(t.Texture, t.Source(s), Rl(d), Vector2.Zero, 0, Rl(tint));
                break;
            case FillMethod.Radial360:
                DrawRadial(t, source, dest, tint, amount, origin, clockwise);
                break;
        }
    }

    void DrawRadial(RaylibTexture t, Rect source, Rect dest, Color tint, float amount, FillOrigin origin, bool clockwise)
    {
        Span<Vector2> fan = stackalloc Vector2[FillGeometry.MaxRadialPoints];
        int n = FillGeometry.Radial(amount, origin, clockwise, fan);
        var src = t.Source(source);
        float tw = t.Texture.Width, th = t.Texture.Height;
        Rlgl.CheckRenderBatchLimit((n - 1) * 3);
        BeginTriangles(t.Texture.Id);
        Rlgl.Color4ub(tint.R, tint.G, tint.B, tint.A);
        for (int i = 1; i < n - 1; i++)
        {
            // Unit-square points (0..1, y down) map linearly into dest and into the source rectangle.
            Vertex(fan[0]); Vertex(fan[i + 1]); Vertex(fan[i]);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);

        void Vertex(Vector2 p)
        {
            Rlgl.TexCoord2f((src.X + p.X * src.Width) / tw, (src.Y + p.Y * src.Height) / th);
            Rlgl.Vertex2f(dest.X + p.X * dest.Width, dest.Y + p.Y * dest.Height);
        }
    }

    public void DrawQuad(ITexture texture, Rect source, Vector2 p0, Vector2 p1, Vector2 p2, Vector2 p3, Color tint)
    {
        var bounds = QuadBounds.Of(p0, p1, p2, p3);
        if (tint.A == 0 || !Visible(bounds) || !TryTexture(texture, bounds, tint, out var t)) return;
        _counting.Draw(DrawKind.Quad, Seen(bounds), t.Texture.Id);
        UseFilter(t, false);
        UseBlend(false, Hides(t, t.Opaque, tint, bounds));
        Rlgl.CheckRenderBatchLimit(6);
        BeginTriangles(t.Texture.Id);
        QuadVertices(t, new TexturedQuad(source, p0, p1, p2, p3, tint));
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    public void DrawQuads(ITexture texture, ReadOnlySpan<TexturedQuad> quads)
    {
        if (quads.IsEmpty) return;
        if (texture is not RaylibTexture { IsValid: true } t)
        {
            foreach (var q in quads) DrawQuad(texture, q.Source, q.P0, q.P1, q.P2, q.P3, q.Tint);
            return;
        }
        var bounds = Bounds();
        bool counted = false;
        int open = 0;
        for (int i = 0; i < quads.Length; i++)
        {
            var q = quads[i];
            var box = QuadBounds.Of(q.P0, q.P1, q.P2, q.P3);
            if (q.Tint.A == 0 || !box.Overlaps(bounds)) continue;
            if (!counted)
            {
                _counting.Draw(DrawKind.Quads, box.Intersect(bounds), t.Texture.Id);
                UseFilter(t, false);
                UseBlend(false);
                counted = true;
            }
            else _counting.Fill(box.Intersect(bounds), t.Texture.Id);
            // Runs of quads between checks of the batch's room: the check may draw the batch so far and start anew.
            if (open == 0)
            {
                Rlgl.CheckRenderBatchLimit(6 * Math.Min(QuadRun, quads.Length - i));
                BeginTriangles(t.Texture.Id);
            }
            QuadVertices(t, q);
            if (++open == QuadRun)
            {
                Rlgl.End();
                open = 0;
            }
        }
        if (open > 0) Rlgl.End();
        if (counted) Rlgl.SetTexture(0);
    }

    const int QuadRun = 256;

    // Two triangles, counter-clockwise on screen (y down): top-left, bottom-left, bottom-right; top-left, bottom-right, top-right.
    static void QuadVertices(RaylibTexture t, in TexturedQuad q)
    {
        var src = t.Source(q.Source);
        float tw = t.Texture.Width, th = t.Texture.Height;
        // A negative side flips the region it spans, as raylib's own drawing reads it (render textures are stored bottom-up).
        float left = src.Width < 0 ? src.X - src.Width : src.X, right = src.Width < 0 ? src.X : src.X + src.Width;
        float top = src.Height < 0 ? src.Y - src.Height : src.Y, bottom = src.Height < 0 ? src.Y : src.Y + src.Height;
        float u0 = left / tw, u1 = right / tw, v0 = top / th, v1 = bottom / th;
        Rlgl.Color4ub(q.Tint.R, q.Tint.G, q.Tint.B, q.Tint.A);
        Vertex(q.P1, u0, v0); Vertex(q.P0, u0, v1); Vertex(q.P3, u1, v1);
        Vertex(q.P1, u0, v0); Vertex(q.P3, u1, v1); Vertex(q.P2, u1, v0);

        static void Vertex(Vector2 p, float u, float v)
        {
            Rlgl.TexCoord2f(u, v);
            Rlgl.Vertex2f(p.X, p.Y);
        }
    }

    // The batch forgets the texture when its draw mode changes at Begin, and a new draw made for another
    // texture starts in quad mode: name the texture on both sides of Begin so triangles keep it.
    static void BeginTriangles(uint texture)
    {
        Rlgl.SetTexture(texture);
        Rlgl.Begin(RlTriangles);
        Rlgl.SetTexture(texture);
    }

        bool TryTexture(ITexture texture, Rect dest, Color tint, out RaylibTexture t)
    {
        if (texture is RaylibTexture { IsValid: true } rt) { t = rt; return true; }
        t = null!;
        DrawPlaceholder(texture.Name, dest, tint);
        return false;
    }

    void DrawPlaceholder(string name, Rect dest, Color tint)
    {
        EngineLog.WarningOnce("texture:" + name, $"drawing missing texture: {name}");
        var panel = PlaceholderColor.Multiply(tint);
        FillRect(dest, panel);
        DrawRectOutline(dest, 1, new Color(255, 255, 255, (byte)(120 * tint.Alpha)));
        if (dest.Width < 8 || dest.Height < 8 || string.IsNullOrEmpty(name)) return;
        PushClip(dest);
        float size = Math.Clamp(dest.Height * 0.25f, 10, 18);
        DrawText(DefaultFont, name, new Vector2(dest.X + 3, dest.Y + 2), size, new Color(255, 255, 255, (byte)(220 * tint.Alpha)));
        PopClip();
    }

    // ---- shapes

    public void FillRect(Rect rect, Color color)
    {
        if (color.A == 0 || !Visible(rect)) return;
        _counting.Draw(DrawKind.Rect, Seen(rect), _shapesTexture);
        UseBlend(false);
        Raylib.DrawRectangleRec(Rl(rect), Rl(color));
    }

    public void FillRoundedRect(Rect rect, float radius, Color color)
    {
        if (radius <= 0) { FillRect(rect, color); return; }
        if (color.A == 0 || !Visible(rect)) return;
        _counting.Draw(DrawKind.RoundedRect, Seen(rect), _shapesTexture);
        UseBlend(false);
        Raylib.DrawRectangleRounded(Rl(rect), Roundness(rect, radius), Segments(radius), Rl(color));
    }

    public void DrawRectOutline(Rect rect, float thickness, Color color)
    {
        if (color.A == 0 || !Visible(rect)) return;
        _counting.Draw(DrawKind.Outline, new Rect(0, 0, 2 * (rect.Width + rect.Height), thickness), _shapesTexture);
        UseBlend(false);
        Raylib.DrawRectangleLinesEx(Rl(rect), thickness, Rl(color));
    }

    public void DrawRoundedRectOutline(Rect rect, float radius, float thickness, Color color)
    {
        if (radius <= 0) { DrawRectOutline(rect, thickness, color); return; }
        if (color.A == 0 || !Visible(rect)) return;
        _counting.Draw(DrawKind.RoundedOutline, new Rect(0, 0, 2 * (rect.Width + rect.Height), thickness), _shapesTexture);
        UseBlend(false);
        Raylib.DrawRectangleRoundedLinesEx(Rl(rect), Roundness(rect, radius), Segments(radius), thickness, Rl(color));
    }

    public void DrawLine(Vector2 from, Vector2 to, float thickness, Color color)
    {
        if (color.A == 0) return;
        _counting.Draw(DrawKind.Line, new Rect(0, 0, Vector2.Distance(from, to), thickness), _shapesTexture);
        UseBlend(false);
        Raylib.DrawLineEx(from, to, thickness, Rl(color));
    }

    // raylib takes corner roundness as a share of the shorter side.
    static float Roundness(Rect r, float radius) => Math.Clamp(radius * 2 / MathF.Max(MathF.Min(r.Width, r.Height), 1), 0, 1);
    static int Segments(float radius) => Math.Clamp((int)(radius / 2), 4, 16);

    // ---- text

    public void DrawText(IFont font, ReadOnlySpan<char> text, Vector2 position, float size, Color color, float spacing = 0)
    {
        if (text.IsEmpty || color.A == 0) return;
        if (font is not DynamicFont dynamic)
        {
            DrawFallbackText(font, text, position, size, color, spacing);
            return;
        }
        float lineHeight = dynamic.LineHeight(size);
        if (!TextMayShow(position, lineHeight * (1 + text.Count('\n')))) return;
        _scratch.Count = 0;
        LayOut(dynamic, text, size, spacing, _scratch);
        DrawGlyphs(dynamic, _scratch, position, size, color);
    }

    public void DrawText(IFont font, string text, Vector2 position, float size, Color color, float spacing, ref KeptGlyphs? kept)
    {
        if (font is not DynamicFont dynamic)
        {
            kept = null;
            DrawText(font, text.AsSpan(), position, size, color, spacing);
            return;
        }
        if (string.IsNullOrEmpty(text) || color.A == 0) return;
        if (kept == null || !kept.Matches(font, text, size, spacing)) kept = _laidOut.Of(dynamic, text, size, spacing, this);
        if (!TextMayShow(position, kept.Height)) return;
        DrawGlyphs(dynamic, kept, position, size, color);
    }

    readonly KeptGlyphs _scratch = new(FixedFont.Instance, "", 0, 0);

    // Texts laid out lately, shared by whoever draws the same text again: a row of a long list bound again to a message
    // shown before, a tab's labels shown again, are not laid out again.
    readonly LaidOutTexts _laidOut = new();

    sealed class LaidOutTexts
    {
        const int Capacity = 2048;
        readonly Dictionary<(DynamicFont, string, float, float), LinkedListNode<KeptGlyphs>> _byText = [];
        readonly LinkedList<KeptGlyphs> _recent = new();

        public KeptGlyphs Of(DynamicFont font, string text, float size, float spacing, RaylibRenderer renderer)
        {
            var key = (font, text, size, spacing);
            if (_byText.TryGetValue(key, out var node))
            {
                _recent.Remove(node);
                _recent.AddFirst(node);
                return node.Value;
            }
            var glyphs = new KeptGlyphs(font, text, size, spacing);
            renderer.LayOut(font, text, size, spacing, glyphs);
            _byText[key] = _recent.AddFirst(glyphs);
            if (_recent.Count > Capacity)
            {
                var last = _recent.Last!.Value;
                _recent.RemoveLast();
                _byText.Remove(((DynamicFont)last.Font, last.Text, last.Size, last.Spacing));
            }
            return glyphs;
        }
    }

    void DrawFallbackText(IFont font, ReadOnlySpan<char> text, Vector2 position, float size, Color color, float spacing)
    {
        if (!font.IsValid) EngineLog.WarningOnce("font:" + font.Name, $"font not found: {font.Name}");
        UseBlend(false);
        Raylib.DrawTextEx(Raylib.GetFontDefault(), text.ToString(), position, size, MathF.Max(spacing, size / 10), Rl(color));
    }

    // Text runs right and down from its position: nothing to draw when that lies outside the clip.
    bool TextMayShow(Vector2 position, float height)
    {
        var bounds = Bounds();
        return !(position.X >= bounds.XMax || position.Y >= bounds.YMax || position.Y + height <= bounds.Y);
    }

    /// <summary>The glyphs of a text, their boxes from its position, rasterizing new characters now.</summary>
    void LayOut(DynamicFont dynamic, ReadOnlySpan<char> text, float size, float spacing, KeptGlyphs into)
    {
        _counting.TextLayout();
        float lineHeight = dynamic.LineHeight(size);
        int px = DynamicFont.PixelSize(size);
        float scale = size / px;
        dynamic.Prepare(text, px);
        if (into.Quads.Length < text.Length) Array.Resize(ref into.Quads, text.Length);
        float x = 0, y = 0;
        bool first = true;
        foreach (var rune in text.EnumerateRunes())
        {
            int cp = rune.Value;
            if (cp == '\n') { x = 0; y += lineHeight; first = true; continue; }
            if (cp < 32) continue;
            if (!first) x += spacing;
            first = false;
            var g = dynamic.GetGlyph(cp, px);
            if (g.Page >= 0) into.Add(new GlyphQuad(g.Page, g.Source, x + g.OffsetX * scale, y + g.OffsetY * scale, g.Source.Width * scale, g.Source.Height * scale));
            x += g.Advance * scale;
        }
        into.Height = y + lineHeight;
    }

    void DrawGlyphs(DynamicFont dynamic, KeptGlyphs glyphs, Vector2 position, float size, Color color)
    {
        int px = DynamicFont.PixelSize(size);
        // Drawn one texel a pixel at whole pixels, so glyphs stay crisp.
        bool snap = MathF.Abs(size / px - 1) < 1e-3f;
        var bounds = Bounds();
        _counting.Call(DrawKind.Text);
        UseBlend(false);
        var tint = Rl(color);
        int page = -1;
        Texture2D texture = default;
        var quads = glyphs.Quads;
        for (int i = 0; i < glyphs.Count; i++)
        {
            ref readonly var q = ref quads[i];
            float gx = position.X + q.X, gy = position.Y + q.Y;
            if (snap) { gx = MathF.Round(gx); gy = MathF.Round(gy); }
            if (gx >= bounds.XMax || gy >= bounds.YMax || gx + q.Width <= bounds.X || gy + q.Height <= bounds.Y) continue;
            if (q.Page != page)
            {
                page = q.Page;
                texture = dynamic.Pages[page].Texture();
            }
            _counting.Fill(new Rect(gx, gy, q.Width, q.Height).Intersect(bounds), texture.Id);
            Raylib.DrawTexturePro(texture, Rl(q.Source), new Rectangle(gx, gy, q.Width, q.Height), Vector2.Zero, 0, tint);
        }
    }

    // ---- clipping

    /// <summary>What can be seen now: the clip, or the whole target.</summary>
    Rect Bounds() => _clips.Current ?? (_targets.Count > 0
        ? new Rect(_targets.Peek().origin.X, _targets.Peek().origin.Y, _targets.Peek().target.Width, _targets.Peek().target.Height)
        : new Rect(0, 0, Width, Height));

    // Draws wholly outside what can be seen are dropped before they reach the batch.
    bool Visible(Rect r) => r.Overlaps(Bounds());

    Rect Seen(Rect r) => r.Intersect(Bounds());

    static Rect RotatedBounds(Rect dest, Vector2 pivot)
    {
        var p = new Vector2(dest.X + pivot.X * dest.Width, dest.Y + pivot.Y * dest.Height);
        float radius = MathF.Sqrt(MathF.Max(pivot.X, 1 - pivot.X) * MathF.Max(pivot.X, 1 - pivot.X) * dest.Width * dest.Width
                                  + MathF.Max(pivot.Y, 1 - pivot.Y) * MathF.Max(pivot.Y, 1 - pivot.Y) * dest.Height * dest.Height);
        return new Rect(p.X - radius, p.Y - radius, 2 * radius, 2 * radius);
    }

    public void PushClip(Rect rect)
    {
        ApplyScissor(_clips.Push(rect));
    }

    public void PopClip()
    {
        if (!_clips.Pop()) return;
        if (_clips.Current is { } r) ApplyScissor(r);
        else Raylib.EndScissorMode();
    }

    public Rect? CurrentClip => _clips.Current;

    void ApplyScissor(Rect r)
    {
        // Clips are screen pixels; a placed target shows the screen from its origin.
        var o = _targets.Count > 0 ? _targets.Peek().origin : Vector2.Zero;
        int x0 = (int)MathF.Floor(r.X - o.X), y0 = (int)MathF.Floor(r.Y - o.Y);
        int x1 = (int)MathF.Ceiling(r.XMax - o.X), y1 = (int)MathF.Ceiling(r.YMax - o.Y);
        Raylib.BeginScissorMode(x0, y0, Math.Max(x1 - x0, 0), Math.Max(y1 - y0, 0));
    }

    // ---- render textures

    public IRenderTexture CreateRenderTexture(int width, int height) => Track(new RaylibRenderTexture(this, $"render{width}x{height}", LoadTarget(width, height), premultiplied: false));

    public IRenderTexture CreateLayerTexture(int width, int height) => Track(new RaylibRenderTexture(this, $"layer{width}x{height}", LoadTarget(width, height), premultiplied: true));

    RenderTexture2D LoadTarget(int width, int height)
    {
        // Loading binds the screen's framebuffer: what is pending for the target drawn into now is drawn there first,
        // and that target is bound again after.
        var current = CurrentTarget;
        if (current != null) Rlgl.DrawRenderBatchActive();
        var rt = LoadColourTarget(Math.Max(width, 1), Math.Max(height, 1));
        if (rt.Id != 0) Raylib.SetTextureFilter(rt.Texture, TextureFilter.Bilinear);
        if (current != null) Rlgl.EnableFramebuffer(current.Target.Id);
        return rt;
    }

    // A framebuffer with a colour texture and nothing else. raylib's own render texture adds a depth buffer, which 2D
    // drawing never tests against: under a software GL it doubles what every kept picture costs the process.
    // Unloading deletes a depth attachment only where there is one.
    static RenderTexture2D LoadColourTarget(int width, int height)
    {
        uint id = Rlgl.LoadFramebuffer();
        if (id == 0) return default;
        Rlgl.EnableFramebuffer(id);
        var texture = new Texture2D { Id = Rlgl.LoadTexture(null, width, height, PixelFormat.UncompressedR8G8B8A8, 1), Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        Rlgl.FramebufferAttach(id, texture.Id, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        bool complete = Rlgl.FramebufferComplete(id);
        Rlgl.DisableFramebuffer();
        if (complete) return new RenderTexture2D { Id = id, Texture = texture };
        if (texture.Id != 0) Rlgl.UnloadTexture(texture.Id);
        Rlgl.UnloadFramebuffer(id);
        return default;
    }

    const int GlOne = 1, GlSrcAlpha = 0x0302, GlOneMinusSrcAlpha = 0x0303, GlFuncAdd = 0x8006;

    // The blend in force, set only when a draw needs another one (each change draws the batch so far).
    // Into a layer, colour blends as usual and alpha adds up as coverage, which leaves premultiplied colour;
    // a layer is drawn from as premultiplied colour.
    BlendMode? _blend;

    void UseBlend(bool fromLayer, bool hides = false)
    {
        // A draw that hides all it covers is written as it is: blending it would give its own colour, and makes a rasterizer
        // on the processor read every pixel under it first (and keep the draws before it that it covers wholly).
        if (hides != _unblended)
        {
            Rlgl.DrawRenderBatchActive();
            if (hides) Rlgl.DisableColorBlend();
            else Rlgl.EnableColorBlend();
            _unblended = hides;
        }
        if (hides) return;
        var wanted = fromLayer ? BlendMode.AlphaPremultiply : CurrentTarget is { Premultiplied: true } ? BlendMode.CustomSeparate : BlendMode.Alpha;
        if (_blend == wanted) return;
        _blend = wanted;
        if (wanted == BlendMode.CustomSeparate) Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
        Raylib.BeginBlendMode(wanted);
    }

    bool _unblended;

    /// <summary>
    /// Whether draws that need no blending (they hide all they cover) or no filtering (pixel for pixel) skip it, which changes
    /// no pixel (on; off only to compare with).
    /// </summary>
    public bool PlainDraws { get; set; } = true;

    // Whether a draw of this texture with this tint hides all it covers: each of its pixels at full alpha, the tint too, and
    // no shader of the caller's to say otherwise. What it leaves then is its colour alone, as into a layer (colour at full
    // alpha is the same premultiplied).
    bool Hides(RaylibTexture t, bool opaque, Color tint, Rect dest)
    {
        if (!opaque || tint.A != 255 || _inShader || !PlainDraws) return false;
        _counting.Unblended(Seen(dest));
        return true;
    }

    // Whether the part of a layer shown is at full alpha, and the pixels around it that its bilinear reads may touch.
    // Read back where that costs no more than a copy, from the second showing of a pass of the layer on (one made anew for
    // every showing, an effect's, is never read): each part shown (all of it, mostly; the pieces around what covers it) is
    // read once a pass, up to a few; a part inside one found opaque is opaque too.
    bool OpaqueWhereShown(RaylibRenderTexture picture, Rect source)
    {
        if (!ReadBackIsCheap) return false;
        if (picture.ShownPass != picture.Pass)
        {
            (picture.ShownPass, picture.Shown) = (picture.Pass, 0);
            picture.Read.Clear();
        }
        if (++picture.Shown < 2) return false;
        var area = Rect.FromMinMax(MathF.Max(0, MathF.Floor(source.X) - 1), MathF.Max(0, MathF.Floor(source.Y) - 1),
            MathF.Min(picture.Width, MathF.Ceiling(source.XMax) + 1), MathF.Min(picture.Height, MathF.Ceiling(source.YMax) + 1));
        foreach (var (read, opaque) in picture.Read)
            if (read == area || (opaque && read.X <= area.X && read.Y <= area.Y && read.XMax >= area.XMax && read.YMax >= area.YMax)) return opaque;
        if (picture.Read.Count >= PartsReadAPass) return false;
        bool found = ReadsOpaque(picture, area);
        picture.Read.Add((area, found));
        return found;
    }

    const int PartsReadAPass = 8;

    bool ReadsOpaque(RaylibRenderTexture picture, Rect area)
    {
        int x = (int)area.X, y = (int)area.Y, w = (int)area.Width, h = (int)area.Height;
        var read = ReadPixelsCall();
        if (read == null || w <= 0 || h <= 0) return false;
        Rlgl.DrawRenderBatchActive();
        var pixels = System.Buffers.ArrayPool<uint>.Shared.Rent(w * h);
        try
        {
            Rlgl.BindFramebuffer(GlReadFramebuffer, picture.Target.Id);
            // Stored bottom-up; BGRA words keep alpha in the top byte as RGBA ones do.
            fixed (uint* p = pixels) read(x, picture.Height - y - h, w, h, GlBgra, GlUnsignedByte, p);
            Rlgl.BindFramebuffer(GlReadFramebuffer, CurrentTarget?.Target.Id ?? 0);
            return AllOpaque(pixels.AsSpan(0, w * h));
        }
        finally { System.Buffers.ArrayPool<uint>.Shared.Return(pixels); }
    }

    RaylibRenderTexture? CurrentTarget => _targets.Count > 0 ? _targets.Peek().target : null;

    public bool InRenderTexture => _targets.Count > 0;
    public bool InLayerTexture => CurrentTarget is { Premultiplied: true };

    public void BeginRenderTexture(IRenderTexture target, Color clear) => BeginRenderTexture(target, clear, Vector2.Zero);

    public bool PlacesTargets => true;

    public void BeginRenderTexture(IRenderTexture target, Color clear, Vector2 origin)
    {
        if (target is not RaylibRenderTexture { IsValid: true } rt) return;
        if (_clips.Depth > 0) Raylib.EndScissorMode();
        if (_targets.Count > 0) UnplaceTarget(_targets.Peek().origin);
        origin = new Vector2(MathF.Round(origin.X), MathF.Round(origin.Y));
        _targets.Push((rt, _clips.Save(), origin));
        rt.Pass++;
        _counting.TargetPass();
        Raylib.BeginTextureMode(rt.Target);
        Raylib.ClearBackground(Rl(clear));
        PlaceTarget(origin);
    }

    public void EndRenderTexture()
    {
        if (_targets.Count == 0) return;
        if (_clips.Depth > 0) Raylib.EndScissorMode();
        var (_, saved, origin) = _targets.Pop();
        UnplaceTarget(origin);
        Raylib.EndTextureMode();
        if (_targets.Count > 0)
        {
            Raylib.BeginTextureMode(_targets.Peek().target.Target);
            PlaceTarget(_targets.Peek().origin);
        }
        _clips.Restore(saved);
        if (_clips.Current is { } r) ApplyScissor(r);
    }

    const int GlReadFramebuffer = 0x8CA8, GlDrawFramebuffer = 0x8CA9, GlFramebuffer = 0x8D40, GlColorBufferBit = 0x4000;

    // The whole of what is drawn into: the screen, or the render texture.
    public bool CopyTargetInto(IRenderTexture into) =>
        CopyTargetInto(into, CurrentTarget is { } target ? new Rect(0, 0, target.Width, target.Height) : new Rect(0, 0, Width, Height));

    public bool CopyTargetInto(IRenderTexture into, Rect area)
    {
        if (into is not RaylibRenderTexture { IsValid: true } to || (_targets.Count > 0 && _targets.Peek().origin != Vector2.Zero)) return false;
        var from = CurrentTarget;
        if (from == to) return false;
        // A scaled copy reads each pixel bilinearly, which only the GL call itself takes; raylib's copies the nearest pixel.
        bool scaled = to.Width != (int)area.Width || to.Height != (int)area.Height;
        var blit = LinearBlit();
        if (scaled && blit == null) return false;
        // What is pending in the batch belongs to the picture copied.
        Rlgl.DrawRenderBatchActive();
        uint fromId = from?.Target.Id ?? 0;
        // Screen pixels to the framebuffer's (more on a high-density screen); framebuffers are stored bottom-up.
        float sx = from != null ? 1 : FramebufferWidth / (float)Math.Max(Width, 1), sy = from != null ? 1 : FramebufferHeight / (float)Math.Max(Height, 1);
        int height = from?.Height ?? FramebufferHeight;
        int x0 = (int)MathF.Round(area.X * sx), x1 = (int)MathF.Round(area.XMax * sx);
        int y0 = height - (int)MathF.Round(area.YMax * sy), y1 = height - (int)MathF.Round(area.Y * sy);
        Rlgl.BindFramebuffer(GlReadFramebuffer, fromId);
        Rlgl.BindFramebuffer(GlDrawFramebuffer, to.Target.Id);
        to.Pass++;
        if (blit != null) blit(x0, y0, x1, y1, 0, 0, to.Width, to.Height, GlColorBufferBit, GlLinear);
        else BlitFramebuffer(x0, y0, x1, y1, 0, 0, to.Width, to.Height, GlColorBufferBit);
        Rlgl.BindFramebuffer(GlFramebuffer, fromId);
        return true;
    }

    const int GlLinear = 0x2601;

    public bool ReadBackIsCheap => _softwareGl ??= IsSoftwareGl();
    bool? _softwareGl;

    // The GL renderer's own name: the software rasterizers say so in it.
    static bool IsSoftwareGl()
    {
        if (!NativeLibrary.TryLoad("raylib", typeof(Raylib).Assembly, null, out var lib) || !NativeLibrary.TryGetExport(lib, "glad_glGetString", out var slot)
            || slot == 0 || *(nint*)slot == 0) return false;
        var name = Marshal.PtrToStringAnsi(((delegate* unmanaged<int, nint>)*(nint*)slot)(GlRenderer)) ?? "";
        return name.Contains("llvmpipe", StringComparison.OrdinalIgnoreCase) || name.Contains("softpipe", StringComparison.OrdinalIgnoreCase)
            || name.Contains("SwiftShader", StringComparison.OrdinalIgnoreCase) || name.Contains("Software", StringComparison.OrdinalIgnoreCase);
    }

    const int GlRenderer = 0x1F01;

    public bool ReadPixels(IRenderTexture texture, Span<byte> rgba)
    {
        if (texture is not RaylibRenderTexture { IsValid: true } t || rgba.Length < t.Width * t.Height * 4) return false;
        // Draws waiting in the batch may go into this texture.
        Rlgl.DrawRenderBatchActive();
        void* pixels = Rlgl.ReadTexturePixels(t.Texture.Id, t.Width, t.Height, PixelFormat.UncompressedR8G8B8A8);
        if (pixels == null) return false;
        try
        {
            // Stored bottom-up.
            int row = t.Width * 4;
            var from = new ReadOnlySpan<byte>(pixels, row * t.Height);
            for (int y = 0; y < t.Height; y++) from.Slice((t.Height - 1 - y) * row, row).CopyTo(rgba.Slice(y * row, row));
        }
        finally { Raylib.MemFree(pixels); }
        return true;
    }

    public bool ReadTargetPixels(Rect area, Span<byte> bgra)
    {
        if (_targets.Count > 0 && _targets.Peek().origin != Vector2.Zero) return false;
        var from = CurrentTarget;
        int width = from?.Width ?? FramebufferWidth, height = from?.Height ?? FramebufferHeight;
        // Screen pixels are the framebuffer's only where it has no more of them (no high-density screen).
        if (from == null && (width != Width || height != Height)) return false;
        int x = (int)area.X, y = (int)area.Y, w = (int)area.Width, h = (int)area.Height;
        if (x < 0 || y < 0 || w <= 0 || h <= 0 || x + w > width || y + h > height || bgra.Length < w * h * 4) return false;
        var read = ReadPixelsCall();
        if (read == null) return false;
        // What is pending in the batch belongs to the picture read.
        Rlgl.DrawRenderBatchActive();
        Rlgl.BindFramebuffer(GlReadFramebuffer, from?.Target.Id ?? 0);
        // In the order a rasterizer on the processor stores its pixels: a copy of its rows, where RGBA is converted pixel by
        // pixel on the way (six times as long).
        fixed (byte* p = bgra) read(x, height - y - h, w, h, GlBgra, GlUnsignedByte, p);
        return true;
    }

    const int GlBgra = 0x80E1, GlUnsignedByte = 0x1401;

    static delegate* unmanaged<int, int, int, int, int, int, void*, void> ReadPixelsCall()
    {
        if (!_readLooked)
        {
            _readLooked = true;
            if (NativeLibrary.TryLoad("raylib", typeof(Raylib).Assembly, null, out var lib)) NativeLibrary.TryGetExport(lib, "glad_glReadPixels", out _readSlot);
        }
        return _readSlot == 0 || *(nint*)_readSlot == 0 ? null : (delegate* unmanaged<int, int, int, int, int, int, void*, void>)*(nint*)_readSlot;
    }

    static bool _readLooked;
    static nint _readSlot;

    // raylib's GL loader keeps each GL function it loaded in a pointer it exports: the blit is called through it with the
    // filter raylib's own call leaves at nearest. Null where the library has no such pointer or it was never loaded.
    static delegate* unmanaged<int, int, int, int, int, int, int, int, int, int, void> LinearBlit()
    {
        if (!_blitLooked)
        {
            _blitLooked = true;
            if (NativeLibrary.TryLoad("raylib", typeof(Raylib).Assembly, null, out var lib)) NativeLibrary.TryGetExport(lib, "glad_glBlitFramebuffer", out _blitSlot);
        }
        return _blitSlot == 0 ? null : (delegate* unmanaged<int, int, int, int, int, int, int, int, int, int, void>)*(nint*)_blitSlot;
    }

    static bool _blitLooked;
    static nint _blitSlot;

    // The binding declares this call without its arguments: the corners of the source and of the destination (x0, y0, x1, y1).
    [LibraryImport("raylib", EntryPoint = "rlBlitFramebuffer")]
    private static partial void BlitFramebuffer(int srcX0, int srcY0, int srcX1, int srcY1, int dstX0, int dstY0, int dstX1, int dstY1, int mask);

    // Vertices are moved as they are given, so the batch may hold draws of several placements.
    static void PlaceTarget(Vector2 origin)
    {
        if (origin == Vector2.Zero) return;
        Rlgl.PushMatrix();
        Rlgl.Translatef(-origin.X, -origin.Y, 0);
    }

    static void UnplaceTarget(Vector2 origin)
    {
        if (origin != Vector2.Zero) Rlgl.PopMatrix();
    }

    // ---- shaders

    public IShader LoadShader(string name, string? vertexSource, string fragmentSource)
    {
        nint vs = vertexSource == null ? 0 : Marshal.StringToCoTaskMemUTF8(vertexSource);
        nint fs = Marshal.StringToCoTaskMemUTF8(fragmentSource);
        try
        {
            var shader = Raylib.LoadShaderFromMemory((sbyte*)vs, (sbyte*)fs);
            bool ok = shader.Id != 0 && shader.Id != Rlgl.GetShaderIdDefault();
            if (!ok) EngineLog.WarningOnce("shader:" + name, $"shader {name} did not compile; drawing without it");
            return new RaylibShader(name, shader, ok);
        }
        finally
        {
            if (vs != 0) Marshal.FreeCoTaskMem(vs);
            Marshal.FreeCoTaskMem(fs);
        }
    }

    public void BeginShader(IShader shader)
    {
        if (shader is RaylibShader { IsValid: true } s)
        {
            UseBlend(false);
            Raylib.BeginShaderMode(s.Shader);
            _inShader = true;
        }
    }

    public void EndShader()
    {
        Raylib.EndShaderMode();
        _inShader = false;
    }

    bool _inShader;

    public void Dispose()
    {
        if (!Raylib.IsWindowReady()) return;
        if (_inFrame) EndFrame();
        Raylib.SetShapesTexture(new Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 },
            new Rectangle(0, 0, 1, 1));
        _systemFont?.Dispose();
        Raylib.CloseWindow();
    }

    internal static RlColor Rl(Color c) => new(c.R, c.G, c.B, c.A);
    static Rectangle Rl(Rect r) => new(r.X, r.Y, r.Width, r.Height);

    class RaylibTexture(string name, Texture2D texture, bool valid) : ITexture
    {
        public string Name { get; } = name;
        public Texture2D Texture { get; } = texture;
        public int Width => Texture.Width;
        public int Height => Texture.Height;
        public bool IsValid { get; private set; } = valid;
        public TextureLedger? Ledger;
        /// <summary>Every pixel at full alpha (known of images loaded or made from pixels; render textures are not).</summary>
        public bool Opaque;
        /// <summary>Read as the nearest texel, not bilinearly (see <c>PixelForPixel</c>).</summary>
        public bool Nearest;

        /// <summary>A source rectangle in top-down picture pixels, as raylib wants it for this texture.</summary>
        public virtual Rectangle Source(Rect r) => new(r.X, r.Y, r.Width, r.Height);

        public void Dispose()
        {
            if (IsValid && Raylib.IsWindowReady())
            {
                // Draws waiting in the batch sample the texture when the batch is drawn: they go first.
                Rlgl.DrawRenderBatchActive();
                Unload();
            }
            if (IsValid) Ledger?.Remove(Name, Width, Height);
            IsValid = false;
        }

        protected virtual void Unload() => Raylib.UnloadTexture(Texture);
    }

    sealed class RaylibRenderTexture(RaylibRenderer owner, string name, RenderTexture2D target, bool premultiplied) : RaylibTexture(name, target.Texture, target.Id != 0), IRenderTexture
    {
        public RenderTexture2D Target { get; } = target;
        /// <summary>A layer: holds premultiplied colour (see <see cref="CreateLayerTexture"/>).</summary>
        public bool Premultiplied { get; } = premultiplied;
        /// <summary>Passes drawn into it so far; the showings of the last pass shown, and the parts of it read, opaque or not.</summary>
        public int Pass, ShownPass = -1, Shown;
        public readonly List<(Rect Area, bool Opaque)> Read = [];

        // Render textures are stored bottom-up.
        public override Rectangle Source(Rect r) => new(r.X, Texture.Height - r.Y - r.Height, r.Width, -r.Height);

        // The framebuffer with its colour texture (once: the texture is not unloaded again on its own). Unloading binds
        // the screen's framebuffer: a target drawn into now (a picture let go while a kept picture is made) is bound
        // again, or the draws after would go to the screen.
        protected override void Unload()
        {
            Raylib.UnloadRenderTexture(Target);
            if (owner.CurrentTarget is { } current && current != this) Rlgl.EnableFramebuffer(current.Target.Id);
        }
    }

    sealed class RaylibShader(string name, Shader shader, bool valid) : IShader
    {
        readonly Dictionary<string, int> _locations = [];
        public string Name { get; } = name;
        public Shader Shader { get; } = shader;
        public bool IsValid { get; private set; } = valid;

        int Location(string uniform)
        {
            if (!_locations.TryGetValue(uniform, out var loc)) _locations[uniform] = loc = Raylib.GetShaderLocation(Shader, uniform);
            return loc;
        }

        public void SetFloat(string uniform, float value) { if (IsValid) Raylib.SetShaderValue(Shader, Location(uniform), &value, ShaderUniformDataType.Float); }
        public void SetVector2(string uniform, Vector2 value) { if (IsValid) Raylib.SetShaderValue(Shader, Location(uniform), &value, ShaderUniformDataType.Vec2); }
        public void SetVector4(string uniform, Vector4 value) { if (IsValid) Raylib.SetShaderValue(Shader, Location(uniform), &value, ShaderUniformDataType.Vec4); }

        public void Dispose()
        {
            if (IsValid && Raylib.IsWindowReady()) Raylib.UnloadShader(Shader);
            IsValid = false;
        }
    }
}

using System.Numerics;
using Engine.Core;
using Engine.Text;

namespace Engine.Rendering;

/// <summary>Kinds of draws; <see cref="Quads"/> is a batch of quads of one texture (the window counts it once).</summary>
public enum DrawKind { Texture, NineSlice, Filled, Rect, RoundedRect, Outline, RoundedOutline, Line, Text, Placeholder, Quad, Quads }

/// <summary>
/// One recorded draw. <see cref="Dest"/> is where it lands (for text: the measured box; for lines: the
/// bounding box); <see cref="Clip"/> is the clip in force; <see cref="Target"/> names the render texture drawn into.
/// <see cref="Value"/> holds the fill amount, the line or outline thickness, the corner radius, the font size or a batched quad's batch size.
/// <see cref="Points"/> holds a quad's corners (bottom-left, top-left, top-right, bottom-right; <see cref="Dest"/> is their bounding box).
/// </summary>
public readonly record struct DrawCall(
    DrawKind Kind, Rect Dest, Color Color, Rect? Clip,
    string? Texture = null, string? Text = null, float Value = 0, float Rotation = 0, string? Target = null,
    IReadOnlyList<Vector2>? Points = null);

/// <summary>
/// The back end without a window: it records each frame's draw calls and measures text with
/// the font it was given (<see cref="FixedFont"/> by default), so layout runs in tests as in the window.
/// </summary>
public sealed class HeadlessRenderer : IRenderer
{
    readonly List<DrawCall> _calls = [];
    readonly ClipStack _clips = new();
    readonly Stack<(HeadlessTexture target, ClipStack.Saved clips)> _targets = new();
    string? _screenshotPath;
    Color _clear;

    public HeadlessRenderer(int width = 540, int height = 960, IFont? font = null)
    {
        Width = width;
        Height = height;
        DefaultFont = font ?? FixedFont.Instance;
    }

    public TextureLedger Textures { get; } = new();

    public bool IsHeadless => true;
    public int Width { get; private set; }
    public int Height { get; private set; }
    public int FramebufferWidth => Width;
    public int FramebufferHeight => Height;
    public IFont DefaultFont { get; }

    /// <summary>Draw calls since the current (or last) frame began.</summary>
    public IReadOnlyList<DrawCall> Calls => _calls;
    public int FrameCount { get; private set; }
    public bool InFrame { get; private set; }

    /// <summary>Stands in for a window resize.</summary>
    public void Resize(int width, int height) { Width = width; Height = height; }

    public void BeginFrame(Color clear)
    {
        _calls.Clear();
        _clips.Clear();
        _clear = clear;
        InFrame = true;
    }

    public void EndFrame()
    {
        InFrame = false;
        FrameCount++;
        if (_screenshotPath is { } path)
        {
            _screenshotPath = null;
            ImageFiles.SaveSolidPng(path, FramebufferWidth, FramebufferHeight, _clear);
        }
    }

    /// <summary>Pixels are not kept without a window.</summary>
    public void UpdateTexture(ITexture texture, Rect region, ReadOnlySpan<byte> rgba) { }

    public ITexture LoadTexture(string path)
    {
        var name = Path.GetFileNameWithoutExtension(path);
        var size = ImageFiles.ProbeFile(path);
        return size is { } s ? Track(new HeadlessTexture(name, s.width, s.height)) : MissingTexture(name, $"texture not found or unreadable: {path}");
    }

    public ITexture LoadTexture(string name, ReadOnlySpan<byte> encoded)
    {
        var size = ImageFiles.Probe(encoded);
        return size is { } s ? Track(new HeadlessTexture(name, s.width, s.height)) : MissingTexture(name, $"texture could not be decoded: {name}");
    }

    public ITexture CreateTexture(string name, int width, int height, ReadOnlySpan<byte> rgba)
    {
        if (width <= 0 || height <= 0 || rgba.Length < width * height * 4)
            return MissingTexture(name, $"texture {name}: {rgba.Length} bytes for {width}x{height} RGBA");
        return Track(new HeadlessTexture(name, width, height));
    }

    HeadlessTexture Track(HeadlessTexture texture)
    {
        texture.Ledger = Textures;
        Textures.Add(texture.Name, texture.Width, texture.Height);
        return texture;
    }

    public ITexture MissingTexture(string name) => new HeadlessTexture(name, 0, 0, valid: false);

    ITexture MissingTexture(string name, string message)
    {
        EngineLog.WarningOnce("texture:" + name, message);
        return MissingTexture(name);
    }

    public IFont LoadFont(string path) => DynamicFont.Load(path) ?? (IFont)new FixedFont(Path.GetFileNameWithoutExtension(path), isValid: false);

    public void DrawTexture(ITexture texture, Rect source, Rect dest, Color tint, float rotation = 0, Vector2 pivot = default) =>
        AddTextured(DrawKind.Texture, texture, dest, tint, 0, rotation);

    /// <summary>
    /// Draws a kept subtree's picture: with <see cref="ShowPicturesAsDrawn"/>, as the draws it was made of, placed where
    /// it shows; otherwise as one texture.
    /// </summary>
    public void DrawKeptPicture(ITexture texture, Rect source, Rect dest, Color tint)
    {
        if (ShowPicturesAsDrawn && texture is HeadlessTexture { Content: { } content, IsValid: true } picture && source.Width > 0 && source.Height > 0)
            ShowPicture(picture, content, source, dest, tint);
        else DrawTexture(texture, source, dest, tint);
    }

    /// <summary>
    /// Whether a kept subtree's picture shown on the screen is recorded as the draws it was made of, placed where it
    /// shows, instead of as one texture (see <see cref="DrawKeptPicture"/>): the frame's calls then show what a window
    /// shows (a stale picture, stale). Taken by renderers made from now on from <see cref="ShowPicturesAsDrawnByDefault"/>.
    /// </summary>
    public bool ShowPicturesAsDrawn { get; set; } = ShowPicturesAsDrawnByDefault;
    public static bool ShowPicturesAsDrawnByDefault { get; set; }

    void ShowPicture(HeadlessTexture picture, List<DrawCall> content, Rect source, Rect dest, Color tint)
    {
        float sx = dest.Width / source.Width, sy = dest.Height / source.Height;
        var at = picture.MadeAt + source.Position;
        Vector2 Map(Vector2 p) => new(dest.X + (p.X - at.X) * sx, dest.Y + (p.Y - at.Y) * sy);
        Rect MapRect(Rect r)
        {
            var p = Map(r.Position);
            return new Rect(p.X, p.Y, r.Width * sx, r.Height * sy);
        }
        // Only the part of the picture shown: what was drawn outside it does not show in a window either.
        var shown = new Rect(at.X, at.Y, source.Width, source.Height);
        foreach (var call in content)
        {
            // Only what landed inside the picture shows.
            if (!call.Dest.Overlaps(call.Clip is { } own ? own.Intersect(shown) : shown) && call.Dest.Width > 0 && call.Dest.Height > 0) continue;
            var clip = MapRect(call.Clip is { } c ? c.Intersect(shown) : shown);
            if (_clips.Current is { } outer) clip = clip.Intersect(outer);
            var placed = call with
            {
                Dest = MapRect(call.Dest),
                Color = call.Color.Multiply(tint),
                Clip = clip,
                Target = _targets.Count > 0 ? _targets.Peek().target.Name : null,
                Points = call.Points is { } pts ? [.. pts.Select(Map)] : null,
            };
            _calls.Add(placed);
            _targets.TryPeek(out var into);
            into.target?.Content?.Add(placed);
        }
    }

    public void DrawNineSlice(ITexture texture, Rect source, Rect dest, Borders borders, Color tint) =>
        AddTextured(DrawKind.NineSlice, texture, dest, tint, 0, 0);

    public void DrawFilled(ITexture texture, Rect source, Rect dest, Color tint, FillMethod method, float amount,
        FillOrigin origin = FillOrigin.Default, bool clockwise = true) =>
        AddTextured(DrawKind.Filled, texture, dest, tint, Math.Clamp(amount, 0, 1), 0);

    public void DrawQuad(ITexture texture, Rect source, Vector2 p0, Vector2 p1, Vector2 p2, Vector2 p3, Color tint)
    {
        var bounds = QuadBounds.Of(p0, p1, p2, p3);
        var kind = DrawKind.Quad;
        if (!texture.IsValid)
        {
            EngineLog.WarningOnce("texture:" + texture.Name, $"drawing missing texture: {texture.Name}");
            kind = DrawKind.Placeholder;
        }
        Add(new DrawCall(kind, bounds, tint, null, Texture: texture.Name, Points: [p0, p1, p2, p3]));
    }

    /// <summary>Each quad recorded as one <see cref="DrawKind.Quad"/>, <see cref="DrawCall.Value"/> holding the size of its batch.</summary>
    public void DrawQuads(ITexture texture, ReadOnlySpan<TexturedQuad> quads)
    {
        int first = _calls.Count;
        foreach (var q in quads) DrawQuad(texture, q.Source, q.P0, q.P1, q.P2, q.P3, q.Tint);
        for (int i = first; i < _calls.Count; i++) _calls[i] = _calls[i] with { Value = quads.Length };
    }

    public void FillRect(Rect rect, Color color) => Add(new DrawCall(DrawKind.Rect, rect, color, null));
    public void FillRoundedRect(Rect rect, float radius, Color color) => Add(new DrawCall(DrawKind.RoundedRect, rect, color, null, Value: radius));
    public void DrawRectOutline(Rect rect, float thickness, Color color) => Add(new DrawCall(DrawKind.Outline, rect, color, null, Value: thickness));
    public void DrawRoundedRectOutline(Rect rect, float radius, float thickness, Color color) =>
        Add(new DrawCall(DrawKind.RoundedOutline, rect, color, null, Value: thickness));

    public void DrawLine(Vector2 from, Vector2 to, float thickness, Color color) =>
        Add(new DrawCall(DrawKind.Line, Rect.FromMinMax(MathF.Min(from.X, to.X), MathF.Min(from.Y, to.Y),
            MathF.Max(from.X, to.X), MathF.Max(from.Y, to.Y)), color, null, Value: thickness));

    public void DrawText(IFont font, ReadOnlySpan<char> text, Vector2 position, float size, Color color, float spacing = 0)
    {
        if (!font.IsValid) EngineLog.WarningOnce("font:" + font.Name, $"font not found: {font.Name}");
        var box = font.Measure(text, size, spacing);
        Add(new DrawCall(DrawKind.Text, new Rect(position.X, position.Y, box.X, box.Y), color, null, Texture: font.Name, Text: text.ToString(), Value: size));
    }

    /// <summary>Recorded as the text drawn; a kept text is laid out (measured) only when it changed.</summary>
    public void DrawText(IFont font, string text, Vector2 position, float size, Color color, float spacing, ref KeptGlyphs? kept)
    {
        if (kept == null || !kept.Matches(font, text, size, spacing))
        {
            if (kept == null) kept = new KeptGlyphs(font, text, size, spacing);
            else kept.Reset(font, text, size, spacing);
            TextLayouts++;
        }
        DrawText(font, text.AsSpan(), position, size, color, spacing);
    }

    /// <summary>Texts laid out into kept glyphs so far (a kept text that only moves is not laid out again).</summary>
    public int TextLayouts { get; private set; }

    public void PushClip(Rect rect) => _clips.Push(rect);
    public void PopClip() => _clips.Pop();
    public Rect? CurrentClip => _clips.Current;

    public IRenderTexture CreateRenderTexture(int width, int height) =>
        Track(new HeadlessTexture($"render{width}x{height}", Math.Max(width, 1), Math.Max(height, 1)));

    public IRenderTexture CreateLayerTexture(int width, int height) =>
        Track(new HeadlessTexture($"layer{width}x{height}", Math.Max(width, 1), Math.Max(height, 1)));

    public void BeginRenderTexture(IRenderTexture target, Color clear) => BeginRenderTexture(target, clear, Vector2.Zero);

    /// <summary>Draws into a placed target are recorded in screen pixels, as they are given.</summary>
    public void BeginRenderTexture(IRenderTexture target, Color clear, Vector2 origin)
    {
        var t = (HeadlessTexture)target;
        // A layer keeps what it was drawn of, to be shown as such (see ShowPicturesAsDrawn).
        if (ShowPicturesAsDrawn && t.Name.StartsWith("layer", StringComparison.Ordinal))
        {
            (t.Content ??= []).Clear();
            t.MadeAt = new Vector2(MathF.Round(origin.X), MathF.Round(origin.Y));
        }
        _targets.Push((t, _clips.Save()));
    }

    public bool PlacesTargets => true;

    public void EndRenderTexture()
    {
        if (_targets.Count == 0) return;
        _clips.Restore(_targets.Pop().clips);
    }

    public bool InRenderTexture => _targets.Count > 0;
    public bool InLayerTexture => _targets.Count > 0 && _targets.Peek().target.Name.StartsWith("layer", StringComparison.Ordinal);

    public IShader LoadShader(string name, string? vertexSource, string fragmentSource) => new NoShader(name);
    public void BeginShader(IShader shader) { }
    public void EndShader() { }

    public void RequestScreenshot(string path) => _screenshotPath = path;

    public void Dispose() { }

    void AddTextured(DrawKind kind, ITexture texture, Rect dest, Color tint, float value, float rotation)
    {
        if (!texture.IsValid)
        {
            EngineLog.WarningOnce("texture:" + texture.Name, $"drawing missing texture: {texture.Name}");
            kind = DrawKind.Placeholder;
        }
        Add(new DrawCall(kind, dest, tint, null, Texture: texture.Name, Value: value, Rotation: rotation));
    }

    void Add(DrawCall call)
    {
        var target = _targets.Count > 0 ? _targets.Peek().target : null;
        call = call with { Clip = _clips.Current, Target = target?.Name };
        _calls.Add(call);
        target?.Content?.Add(call);
    }

    sealed class HeadlessTexture(string name, int width, int height, bool valid = true) : IRenderTexture
    {
        /// <summary>What a layer was last drawn of (when pictures show as drawn), in screen pixels from <see cref="MadeAt"/>.</summary>
        public List<DrawCall>? Content;
        public Vector2 MadeAt;
        public string Name { get; } = name;
        public int Width { get; } = width;
        public int Height { get; } = height;
        public bool IsValid { get; private set; } = valid;
        public TextureLedger? Ledger;

        public void Dispose()
        {
            if (IsValid) Ledger?.Remove(Name, Width, Height);
            IsValid = false;
        }
    }

    sealed class NoShader(string name) : IShader
    {
        public string Name { get; } = name;
        public bool IsValid => true;
        public void SetFloat(string uniform, float value) { }
        public void SetVector2(string uniform, Vector2 value) { }
        public void SetVector4(string uniform, Vector4 value) { }
        public void Dispose() { }
    }
}

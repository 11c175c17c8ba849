using System.Numerics;
using Engine.Core;
using Engine.Text;

namespace Engine.Rendering;

/// <summary>
/// Everything that draws. Two back ends: <see cref="RaylibRenderer"/> (the window) and
/// <see cref="HeadlessRenderer"/> (no window; records draw calls for tests).
/// Coordinates are pixels, origin top-left, y down. Nothing here throws for a missing asset:
/// loads return a handle whose <see cref="ITexture.IsValid"/> is false, and drawing it shows a
/// tinted placeholder panel with the asset's name (logged once through <see cref="EngineLog"/>).
/// </summary>
public interface IRenderer : IDisposable
{
    bool IsHeadless { get; }

    /// <summary>
    /// Whether this renderer only looks at what would be drawn (<see cref="DrawProbe"/>): a graphic keeps nothing of a
    /// draw through it (no picture made, no renderer remembered), and draws as it would to the screen.
    /// </summary>
    bool IsProbe => false;

    /// <summary>Window size in screen pixels (what input and layout use).</summary>
    int Width { get; }
    int Height { get; }

    /// <summary>Framebuffer size in device pixels (differs from the window on high-DPI screens).</summary>
    int FramebufferWidth { get; }
    int FramebufferHeight { get; }

    /// <summary>The font drawn when a caller names none: the CJK-capable system font, or a stand-in.</summary>
    IFont DefaultFont { get; }

    void BeginFrame(Color clear);
    void EndFrame();

    // Textures. Loads never throw; a failed load gives an invalid handle that draws as a placeholder.
    ITexture LoadTexture(string path);
    /// <summary>From encoded PNG or JPG bytes; <paramref name="name"/> names it in logs and placeholders.</summary>
    ITexture LoadTexture(string name, ReadOnlySpan<byte> encoded);
    /// <summary>From raw RGBA8 pixels, row by row from the top, <c>width * height * 4</c> bytes.</summary>
    ITexture CreateTexture(string name, int width, int height, ReadOnlySpan<byte> rgba);
    /// <summary>A handle that always draws as the placeholder for <paramref name="name"/>.</summary>
    ITexture MissingTexture(string name);

    /// <summary>
    /// Replaces the pixels of a part of a texture made by <see cref="CreateTexture"/> (raw RGBA8, row by row from
    /// the top, <c>width * height * 4</c> bytes of the region). Draws already made this frame of other parts are kept.
    /// </summary>
    void UpdateTexture(ITexture texture, Rect region, ReadOnlySpan<byte> rgba);

    IFont LoadFont(string path);

    /// <summary>
    /// Draws the <paramref name="source"/> part of a texture (texture pixels; a negative width or height
    /// flips) into <paramref name="dest"/>, rotated by <paramref name="rotation"/> degrees clockwise
    /// around <paramref name="pivot"/> (0..1 inside dest; 0.5,0.5 is the centre).
    /// </summary>
    void DrawTexture(ITexture texture, Rect source, Rect dest, Color tint, float rotation = 0, Vector2 pivot = default);

    /// <summary>
    /// Shows a kept subtree's picture (a layer texture its subtree was drawn into): as that texture; a renderer that
    /// records draws may record the draws it was made of instead (see <see cref="HeadlessRenderer.ShowPicturesAsDrawn"/>).
    /// </summary>
    void DrawKeptPicture(ITexture picture, Rect source, Rect dest, Color tint) => DrawTexture(picture, source, dest, tint);

    /// <summary>9-slice: the corners keep their size, the edges stretch one way, the centre both ways.</summary>
    void DrawNineSlice(ITexture texture, Rect source, Rect dest, Borders borders, Color tint);

    /// <summary>Draws only the filled part of an image (progress bars, radial timers), <paramref name="amount"/> 0..1.</summary>
    void DrawFilled(ITexture texture, Rect source, Rect dest, Color tint, FillMethod method, float amount,
        FillOrigin origin = FillOrigin.Default, bool clockwise = true);

    /// <summary>
    /// Draws the <paramref name="source"/> part of a texture onto a free quadrilateral: its bottom-left,
    /// top-left, top-right and bottom-right corners land on <paramref name="p0"/> to <paramref name="p3"/> (screen pixels).
    /// </summary>
    void DrawQuad(ITexture texture, Rect source, Vector2 p0, Vector2 p1, Vector2 p2, Vector2 p3, Color tint);

    /// <summary>
    /// Draws quads of one texture, in order, as one batch: the same picture as each drawn with <see cref="DrawQuad"/>,
    /// for less (a skeleton's parts on one page).
    /// </summary>
    void DrawQuads(ITexture texture, ReadOnlySpan<TexturedQuad> quads)
    {
        foreach (var q in quads) DrawQuad(texture, q.Source, q.P0, q.P1, q.P2, q.P3, q.Tint);
    }

    void FillRect(Rect rect, Color color);
    void FillRoundedRect(Rect rect, float radius, Color color);
    void DrawRectOutline(Rect rect, float thickness, Color color);
    void DrawRoundedRectOutline(Rect rect, float radius, float thickness, Color color);
    void DrawLine(Vector2 from, Vector2 to, float thickness, Color color);

    /// <summary>
    /// Draws one line of text with its top-left at <paramref name="position"/>; '\n' starts a new line.
    /// Layout (wrapping, alignment) belongs to the caller, who measures through <see cref="IFont"/>.
    /// </summary>
    void DrawText(IFont font, ReadOnlySpan<char> text, Vector2 position, float size, Color color, float spacing = 0);

    /// <summary>
    /// As <see cref="DrawText(IFont, ReadOnlySpan{char}, Vector2, float, Color, float)"/>, with the caller keeping the
    /// text's laid-out glyphs in <paramref name="kept"/>: made on the first call, drawn from on later ones while the
    /// text, font, size and spacing stay the same (a text that only moves), made anew when one of them changes.
    /// </summary>
    void DrawText(IFont font, string text, Vector2 position, float size, Color color, float spacing, ref KeptGlyphs? kept)
    {
        kept = null;
        DrawText(font, text.AsSpan(), position, size, color, spacing);
    }

    /// <summary>Intersects the clip with <paramref name="rect"/> until the matching <see cref="PopClip"/>.</summary>
    void PushClip(Rect rect);
    void PopClip();
    /// <summary>The clip in force, or null when nothing clips.</summary>
    Rect? CurrentClip { get; }

    IRenderTexture CreateRenderTexture(int width, int height);
    /// <summary>
    /// A render texture for a picture of see-through layers kept to be drawn again: what is drawn into it is stored
    /// premultiplied, and <see cref="DrawTexture"/> blends it as such, so the picture shows as its layers drawn
    /// directly would (a plain render texture loses the alpha of translucent draws).
    /// </summary>
    IRenderTexture CreateLayerTexture(int width, int height);
    /// <summary>Draws go into <paramref name="target"/> until <see cref="EndRenderTexture"/>; the clip stack starts empty inside.</summary>
    void BeginRenderTexture(IRenderTexture target, Color clear);

    /// <summary>
    /// As <see cref="BeginRenderTexture(IRenderTexture, Color)"/>, the target's top-left corner showing the screen point
    /// <paramref name="origin"/> (whole pixels): draws and clips stay in screen pixels and land in the target moved
    /// by -origin, so a part of the screen is drawn into a picture of its own size.
    /// </summary>
    void BeginRenderTexture(IRenderTexture target, Color clear, System.Numerics.Vector2 origin)
    {
        if (origin != System.Numerics.Vector2.Zero) throw new NotSupportedException($"{GetType().Name} draws into render textures at their origin only");
        BeginRenderTexture(target, clear);
    }

    /// <summary>Whether <see cref="BeginRenderTexture(IRenderTexture, Color, System.Numerics.Vector2)"/> takes an origin other than zero.</summary>
    bool PlacesTargets => false;
    void EndRenderTexture();
    /// <summary>Whether draws go into a render texture now (between <see cref="BeginRenderTexture"/> and its end), not to the screen.</summary>
    bool InRenderTexture { get; }
    /// <summary>Whether draws go into a layer texture now (<see cref="CreateLayerTexture"/>): a kept picture drawn there keeps its see-through parts.</summary>
    bool InLayerTexture => false;

    /// <summary>
    /// Copies what the screen or the render texture drawn into now holds so far into <paramref name="into"/>, scaled
    /// to its size. False where this renderer cannot, or where the target is placed at an origin other than zero: the
    /// caller draws what it needs again.
    /// </summary>
    bool CopyTargetInto(IRenderTexture into) => CopyTargetInto(into, new Rect(0, 0, Width, Height));

    /// <summary>
    /// As <see cref="CopyTargetInto(IRenderTexture)"/>, from the part <paramref name="area"/> (screen pixels) of what is
    /// drawn into now, each pixel of <paramref name="into"/> read bilinearly at its centre: a copy at a quarter of the
    /// size holds the mean of the middle two by two pixels of each four by four.
    /// </summary>
    bool CopyTargetInto(IRenderTexture into, Rect area) => false;

    /// <summary>
    /// Reads a render texture's pixels into <paramref name="rgba"/> (RGBA8, row by row from the top,
    /// <c>width * height * 4</c> bytes), once what is drawn into it so far is done. False where this renderer cannot.
    /// </summary>
    bool ReadPixels(IRenderTexture texture, Span<byte> rgba) => false;

    /// <summary>
    /// Reads the part <paramref name="area"/> (whole screen pixels) of what the screen or the render texture drawn into
    /// now holds so far into <paramref name="bgra"/> as the target stores it (BGRA8, row by row from the bottom,
    /// <c>width * height * 4</c> bytes), which a rasterizer on the processor copies as it is: one wait for the draws
    /// before it, where a copy read back waits for them and then for the copy. False where this renderer cannot, or
    /// where the target is placed at an origin other than zero or has more pixels than the screen's.
    /// </summary>
    bool ReadTargetPixels(Rect area, Span<byte> bgra) => false;

    /// <summary>
    /// Whether <see cref="ReadPixels"/> costs no more than a copy: true for a rasterizer that draws on the processor
    /// anyway; on a graphics card a read back waits for every draw before it, so effects keep their work there.
    /// </summary>
    bool ReadBackIsCheap => false;

    /// <summary>The textures this renderer holds now (none counted where it keeps no ledger).</summary>
    TextureLedger? Textures => null;

    /// <summary>From GLSL source (null vertex source: the default one). Headless: a valid no-op.</summary>
    IShader LoadShader(string name, string? vertexSource, string fragmentSource);
    void BeginShader(IShader shader);
    void EndShader();

    /// <summary>
    /// Saves the frame as PNG when it ends: called inside a frame, that frame; between frames, the next one.
    /// Headless writes a picture of the frame's clear colour at the framebuffer size.
    /// </summary>
    void RequestScreenshot(string path);
}

/// <summary>One quad of a batch (see <see cref="IRenderer.DrawQuad"/> for the corners and the source).</summary>
public readonly record struct TexturedQuad(Rect Source, Vector2 P0, Vector2 P1, Vector2 P2, Vector2 P3, Color Tint);

static class QuadBounds
{
    /// <summary>The bounding box of a quad's four corners.</summary>
    public static Rect Of(Vector2 p0, Vector2 p1, Vector2 p2, Vector2 p3) =>
        Rect.FromMinMax(MathF.Min(MathF.Min(p0.X, p1.X), MathF.Min(p2.X, p3.X)), MathF.Min(MathF.Min(p0.Y, p1.Y), MathF.Min(p2.Y, p3.Y)),
            MathF.Max(MathF.Max(p0.X, p1.X), MathF.Max(p2.X, p3.X)), MathF.Max(MathF.Max(p0.Y, p1.Y), MathF.Max(p2.Y, p3.Y)));
}

/// <summary>A texture handle. Invalid handles (missing file, no window) draw as placeholders.</summary>
public interface ITexture : IDisposable
{
    string Name { get; }
    int Width { get; }
    int Height { get; }
    bool IsValid { get; }
}

/// <summary>An off-screen target that can then be drawn as a texture.</summary>
public interface IRenderTexture : ITexture;

public interface IShader : IDisposable
{
    string Name { get; }
    bool IsValid { get; }
    void SetFloat(string uniform, float value);
    void SetVector2(string uniform, Vector2 value);
    void SetVector4(string uniform, Vector4 value);
}

/// <summary>Widths of the four fixed borders of a 9-slice, in texture pixels.</summary>
public readonly record struct Borders(float Left, float Top, float Right, float Bottom)
{
    public static readonly Borders None = default;
    public static Borders All(float v) => new(v, v, v, v);
    public bool IsZero => Left == 0 && Top == 0 && Right == 0 && Bottom == 0;
}

public enum FillMethod { Horizontal, Vertical, Radial360 }

/// <summary>
/// Where filling starts. Horizontal: Left (default) or Right. Vertical: Bottom (default) or Top.
/// Radial: the angle where the sweep starts, Top (default), Right, Bottom or Left.
/// </summary>
public enum FillOrigin { Default, Left, Right, Bottom, Top }

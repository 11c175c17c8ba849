/*
 * Presents an already open renderer as one with a narrower screen. Width is worked out here and
 * Dispose does nothing; the other members hand their arguments to the wrapped window and return
 * its answer. The wrapper keeps no drawing state of its own: clips, render targets, shaders and
 * textures live in the window, so calls made through either object act on the same state. Begin
 * and End calls must therefore pair up across both.
 */
using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.Text;

namespace Game.Tests.Ui.Theme;

/// <summary>
/// The shared landscape window seen as a phone: layout and input get a portrait screen of the window's
/// height at 9:16 in its left part; every draw goes to the window as it is. Pictures then show the
/// portrait layout the game is made for, with the rest of the window left clear.
/// </summary>
public sealed class PortraitWindow(IRenderer window) : IRenderer
{
    public bool IsHeadless => window.IsHeadless;
    /// <summary>
    /// Multiplies before dividing because this is integer arithmetic: a height of 1024 gives 9216 /
    /// 16 = 576, while 9 / 16 first would give 0. It is worked out once, at construction, whereas
    /// Height is read from the window on each call, so the 9:16 ratio holds as long as the window
    /// keeps its height.
    /// </summary>
    public int Width { get; } = window.Height * 9 / 16;
    public int Height => window.Height;
    /// <summary>
    /// The framebuffer sizes describe the whole window, not the portrait part, so FramebufferWidth
    /// is not in proportion to Width.
    /// </summary>
    public int FramebufferWidth => window.FramebufferWidth;
    public int FramebufferHeight => window.FramebufferHeight;
    public IFont DefaultFont => window.DefaultFont;

    public void BeginFrame(Color clear) => window.BeginFrame(clear);
    public void EndFrame() => window.EndFrame();
    public ITexture LoadTexture(string path) => window.LoadTexture(path);
    public ITexture LoadTexture(string name, ReadOnlySpan<byte> encoded) => window.LoadTexture(name, encoded);
    public ITexture CreateTexture(string name, int width, int height, ReadOnlySpan<byte> rgba) => window.CreateTexture(name, width, height, rgba);
    public ITexture MissingTexture(string name) => window.MissingTexture(name);
    public void UpdateTexture(ITexture texture, Rect region, ReadOnlySpan<byte> rgba) => window.UpdateTexture(texture, region, rgba);
    public IFont LoadFont(string path) => window.LoadFont(path);
    /// <summary>
    /// Coordinates need no offset in the draw calls, since the portrait screen starts at the
    /// window's own left edge and has its full height.
    /// </summary>
    public void DrawTexture(ITexture texture, Rect source, Rect dest, Color tint, float rotation = 0, Vector2 pivot = default) =>
        window.DrawTexture(texture, source, dest, tint, rotation, pivot);
    public void DrawKeptPicture(ITexture picture, Rect source, Rect dest, Color tint) => window.DrawKeptPicture(picture, source, dest, tint);
    public void DrawNineSlice(ITexture texture, Rect source, Rect dest, Borders borders, Color tint) => window.DrawNineSlice(texture, source, dest, borders, tint);
    public void DrawFilled(ITexture texture, Rect source, Rect dest, Color tint, FillMethod method, float amount, FillOrigin origin = FillOrigin.Default, bool clockwise = true) =>
        window.DrawFilled(texture, source, dest, tint, method, amount, origin, clockwise);
    public void DrawQuad(ITexture texture, Rect source, Vector2 p0, Vector2 p1, Vector2 p2, Vector2 p3, Color tint) => window.DrawQuad(texture, source, p0, p1, p2, p3, tint);
    public void FillRect(Rect rect, Color color) => window.FillRect(rect, color);
    public void FillRoundedRect(Rect rect, float radius, Color color) => window.FillRoundedRect(rect, radius, color);
    public void DrawRectOutline(Rect rect, float thickness, Color color) => window.DrawRectOutline(rect, thickness, color);
    public void DrawRoundedRectOutline(Rect rect, float radius, float thickness, Color color) => window.DrawRoundedRectOutline(rect, radius, thickness, color);
    public void DrawLine(Vector2 from, Vector2 to, float thickness, Color color) => window.DrawLine(from, to, thickness, color);
    public void DrawText(IFont font, ReadOnlySpan<char> text, Vector2 position, float size, Color color, float spacing = 0) => window.DrawText(font, text, position, size, color, spacing);
    /// <summary>
    /// Clips go on the window's own stack and none is added for the portrait area: a draw that
    /// reaches past Width is not cut here and shows in the part beside it.
    /// </summary>
    public void PushClip(Rect rect) => window.PushClip(rect);
    public void PopClip() => window.PopClip();
    public Rect? CurrentClip => window.CurrentClip;
    public IRenderTexture CreateRenderTexture(int width, int height) => window.CreateRenderTexture(width, height);
    public IRenderTexture CreateLayerTexture(int width, int height) => window.CreateLayerTexture(width, height);
    public bool InRenderTexture => window.InRenderTexture;
    public bool InLayerTexture => window.InLayerTexture;
    public TextureLedger? Textures => window.Textures;
    public void BeginRenderTexture(IRenderTexture target, Color clear) => window.BeginRenderTexture(target, clear);
    // What the window does better than the interface's defaults, passed on so pictures show the client's own drawing.
    public bool PlacesTargets => window.PlacesTargets;
    /// <summary>
    /// An interface member that has a default body still compiles when it is not forwarded, and the
    /// default then runs in place of the window's version. A new member of that kind has to be
    /// passed on by hand.
    /// </summary>
    public void BeginRenderTexture(IRenderTexture target, Color clear, Vector2 origin) => window.BeginRenderTexture(target, clear, origin);
    public void DrawQuads(ITexture texture, ReadOnlySpan<TexturedQuad> quads) => window.DrawQuads(texture, quads);
    /// <summary>
    /// Passing kept on by ref lets what the window stores there reach the caller's own variable,
    /// ready for the next call with the same text.
    /// </summary>
    public void DrawText(IFont font, string text, Vector2 position, float size, Color color, float spacing, ref KeptGlyphs? kept) =>
        window.DrawText(font, text, position, size, color, spacing, ref kept);
    public void EndRenderTexture() => window.EndRenderTexture();
    public bool CopyTargetInto(IRenderTexture into, Rect area) => window.CopyTargetInto(into, area);
    public bool ReadPixels(IRenderTexture texture, Span<byte> rgba) => window.ReadPixels(texture, rgba);
    /// <summary>
    /// The parameter names give blue first here but red first in ReadPixels, so a buffer from one
    /// cannot be read as the other without swapping the two channels.
    /// </summary>
    public bool ReadTargetPixels(Rect area, Span<byte> bgra) => window.ReadTargetPixels(area, bgra);
    public bool ReadBackIsCheap => window.ReadBackIsCheap;
    public IShader LoadShader(string name, string? vertexSource, string fragmentSource) => window.LoadShader(name, vertexSource, fragmentSource);
    public void BeginShader(IShader shader) => window.BeginShader(shader);
    public void EndShader() => window.EndShader();
    public void RequestScreenshot(string path) => window.RequestScreenshot(path);

    /// <summary>The window belongs to the fixture: it stays open.</summary>
    public void Dispose() { }
}

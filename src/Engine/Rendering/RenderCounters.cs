using System.Globalization;
using System.Text;
using Engine.Core;

namespace Engine.Rendering;

/// <summary>
/// What one frame asked of the window's renderer: draws by kind, pixels covered (the visible part of each draw's
/// box, summed, so overdraw counts every time), texture switches between consecutive draws and render-target
/// passes. Shapes and text share the font's page as their texture, so they switch nothing between them.
/// </summary>
public sealed class RenderCounters
{
    static readonly DrawKind[] Kinds = Enum.GetValues<DrawKind>();
    readonly int[] _calls = new int[Kinds.Length];
    uint _lastTexture = uint.MaxValue;

    public int Calls(DrawKind kind) => _calls[(int)kind];
    public int TotalCalls => _calls.Sum();
    public double PixelsFilled { get; private set; }
    /// <summary>Of those, the pixels of draws that hide what they cover, written without blending.</summary>
    public double PixelsUnblended { get; private set; }
    /// <summary>Of those, the pixels of pictures drawn pixel for pixel, read as the nearest texel.</summary>
    public double PixelsUnfiltered { get; private set; }
    public int TextureSwitches { get; private set; }
    public int TargetPasses { get; private set; }
    /// <summary>Texts laid out into glyphs (a kept text that only moves is not).</summary>
    public int TextLayouts { get; private set; }

    internal void Draw(DrawKind kind, Rect visible, uint texture)
    {
        _calls[(int)kind]++;
        Fill(visible, texture);
    }

    /// <summary>Pixels of a part of a draw (a glyph of a text) and the texture they come from.</summary>
    internal void Fill(Rect visible, uint texture)
    {
        if (visible.Width > 0 && visible.Height > 0) PixelsFilled += visible.Width * visible.Height;
        if (texture != _lastTexture) { if (_lastTexture != uint.MaxValue) TextureSwitches++; _lastTexture = texture; }
    }

    internal void Unblended(Rect visible)
    {
        if (visible.Width > 0 && visible.Height > 0) PixelsUnblended += visible.Width * visible.Height;
    }

    internal void Unfiltered(Rect visible)
    {
        if (visible.Width > 0 && visible.Height > 0) PixelsUnfiltered += visible.Width * visible.Height;
    }

    internal void Call(DrawKind kind) => _calls[(int)kind]++;

    internal void TextLayout() => TextLayouts++;

    internal void TargetPass() { TargetPasses++; _lastTexture = uint.MaxValue; }

    internal void CopyTo(RenderCounters into)
    {
        Array.Copy(_calls, into._calls, _calls.Length);
        into.PixelsFilled = PixelsFilled;
        into.PixelsUnblended = PixelsUnblended;
        into.PixelsUnfiltered = PixelsUnfiltered;
        into.TextureSwitches = TextureSwitches;
        into.TargetPasses = TargetPasses;
        into.TextLayouts = TextLayouts;
    }

    internal void Reset()
    {
        Array.Clear(_calls);
        PixelsFilled = 0;
        PixelsUnblended = 0;
        PixelsUnfiltered = 0;
        TextureSwitches = 0;
        TargetPasses = 0;
        TextLayouts = 0;
        _lastTexture = uint.MaxValue;
    }

    /// <summary>One line: the draws by kind, then the pixels in window areas of the given size, switches and passes.</summary>
    public string Describe(int windowPixels)
    {
        var s = new StringBuilder();
        foreach (var kind in Kinds)
            if (_calls[(int)kind] > 0) s.Append(CultureInfo.InvariantCulture, $"{kind} {_calls[(int)kind]}, ");
        s.Append(CultureInfo.InvariantCulture,
            $"{TotalCalls} draws; filled {PixelsFilled / Math.Max(windowPixels, 1):0.0} windows ({PixelsUnblended / Math.Max(windowPixels, 1):0.0} unblended, {PixelsUnfiltered / Math.Max(windowPixels, 1):0.0} unfiltered); {TextureSwitches} texture switches; {TargetPasses} render-target passes; {TextLayouts} texts laid out");
        return s.ToString();
    }
}

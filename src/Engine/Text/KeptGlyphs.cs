using Engine.Core;

namespace Engine.Text;

/// <summary>
/// A text laid out once into its glyphs' pictures and places, kept by whoever draws the text and handed back to the
/// renderer on later frames: while the text, its font, size and spacing stay, it is drawn from these glyphs wherever
/// it has moved, without looking its characters up again (a bullet line, a name plate, a flying number).
/// </summary>
public sealed class KeptGlyphs
{
    internal KeptGlyphs(IFont font, string text, float size, float spacing) => Reset(font, text, size, spacing);

    public IFont Font { get; private set; } = null!;
    public string Text { get; private set; } = "";
    public float Size { get; private set; }
    public float Spacing { get; private set; }

    /// <summary>Keeps another text from now on (laid out anew into the same room: a rebound row allocates nothing here).</summary>
    internal void Reset(IFont font, string text, float size, float spacing)
    {
        Font = font;
        Text = text;
        Size = size;
        Spacing = spacing;
        Count = 0;
        Height = 0;
    }

    /// <summary>Each drawn glyph: its atlas page, its part of the page, and its box from the text's position (screen pixels).</summary>
    internal GlyphQuad[] Quads = [];
    internal int Count;
    /// <summary>The height of all lines, from the text's position.</summary>
    internal float Height;

    internal bool Matches(IFont font, string text, float size, float spacing) =>
        ReferenceEquals(font, Font) && size == Size && spacing == Spacing && (ReferenceEquals(text, Text) || text == Text);

    internal void Add(in GlyphQuad quad)
    {
        if (Count == Quads.Length) Array.Resize(ref Quads, Math.Max(8, Count * 2));
        Quads[Count++] = quad;
    }
}

internal readonly record struct GlyphQuad(int Page, Rect Source, float X, float Y, float Width, float Height);

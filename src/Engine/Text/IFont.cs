using System.Numerics;

namespace Engine.Text;

/// <summary>
/// Font metrics. Sizes are in pixels: a glyph drawn at size 24 belongs to a line of
/// <see cref="LineHeight"/>(24) pixels. Glyph positions are relative to the top of the line.
/// </summary>
public interface IFont
{
    string Name { get; }

    /// <summary>False for the stand-in used when the real font could not be found.</summary>
    bool IsValid { get; }

    /// <summary>Distance between two baselines at this size.</summary>
    float LineHeight(float size);

    /// <summary>Distance from the top of the line to the baseline at this size.</summary>
    float Ascent(float size);

    /// <summary>How far the pen moves after this character at this size.</summary>
    float Advance(int codepoint, float size);
}

public static class FontExtensions
{
    /// <summary>Width of the widest line and the height of all lines ('\n' breaks lines; '\r' is ignored).</summary>
    public static Vector2 Measure(this IFont font, ReadOnlySpan<char> text, float size, float spacing = 0)
    {
        if (text.IsEmpty) return Vector2.Zero;
        float width = 0, line = 0;
        int lines = 1;
        bool first = true;
        foreach (var rune in text.EnumerateRunes())
        {
            int cp = rune.Value;
            if (cp == '\n') { width = MathF.Max(width, line); line = 0; lines++; first = true; continue; }
            if (cp == '\r') continue;
            if (!first) line += spacing;
            line += font.Advance(cp, size);
            first = false;
        }
        return new Vector2(MathF.Max(width, line), lines * font.LineHeight(size));
    }
}

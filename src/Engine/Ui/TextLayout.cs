using System.Numerics;
using System.Text;
using Engine.Core;
using Engine.Text;

namespace Engine.Ui;

/// <summary>Where text sits in its box.</summary>
public enum TextAnchor { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }

public enum VerticalOverflow
{
    /// <summary>Lines below the box are still drawn.</summary>
    Overflow,
    /// <summary>Only whole lines that fit in the box are drawn.</summary>
    Truncate,
}

/// <summary>The settings text is laid out with. Sizes are layout units.</summary>
public sealed record TextSettings
{
    public float FontSize { get; init; } = 24;
    public TextAnchor Alignment { get; init; } = TextAnchor.UpperLeft;
    /// <summary>Multiplies the distance between lines.</summary>
    public float LineSpacing { get; init; } = 1;
    /// <summary>Extra space between characters.</summary>
    public float CharacterSpacing { get; init; }
    /// <summary>Break lines at the box width (else lines run past it).</summary>
    public bool Wrap { get; init; } = true;
    public VerticalOverflow VerticalOverflow { get; init; } = VerticalOverflow.Overflow;
    public bool RichText { get; init; } = true;
    /// <summary>With <see cref="RichText"/> off, sprite tags numbered below this still show as their pictures; 0 for none.</summary>
    public int PlainSprites { get; init; }
    /// <summary>Use the largest whole size between <see cref="MinSize"/> and <see cref="MaxSize"/> at which the text fits the box.</summary>
    public bool BestFit { get; init; }
    public float MinSize { get; init; } = 10;
    public float MaxSize { get; init; } = 40;
}

/// <summary>A stretch of one line drawn in one style. Position is its top-left in the box (y down).</summary>
public readonly record struct TextRun(string Text, Vector2 Position, float Size, Color? Color, bool Bold, int Link);

/// <summary>
/// One visible character: its box (y down from the box's top-left), its index in the source, its link (0: none),
/// its size and the run that draws it (-1: none, a space).
/// </summary>
public readonly record struct GlyphBox(int Codepoint, int SourceIndex, int VisibleIndex, Rect Rect, int Link, int Line, float Size = 0, int Run = -1);

public readonly record struct TextLine(float X, float Y, float Width, float Height, int FirstGlyph, int GlyphCount);

public sealed class TextLayoutResult
{
    internal TextLayoutResult(RichText parsed) { Parsed = parsed; }

    public RichText Parsed { get; private set; }
    /// <summary>The size used (the best fit, or the asked size).</summary>
    public float FontSize { get; internal set; }
    public List<TextLine> Lines { get; } = [];
    public List<TextRun> Runs { get; } = [];
    /// <summary>Glyphs of the lines shown, in text order (line breaks have none).</summary>
    public List<GlyphBox> Glyphs { get; } = [];
    /// <summary>Width of the widest line and height of all lines, before truncation.</summary>
    public Vector2 ContentSize { get; internal set; }
    /// <summary>Whether the text fits the box (height, and width when not wrapping).</summary>
    public bool Fits { get; internal set; }
    public string VisibleText => Parsed.VisibleText;
    public IReadOnlyList<string> Links => Parsed.Links;
    /// <summary>Whether any glyph is a sprite.</summary>
    public bool HasSprites { get; internal set; }

    // Emptied to be laid out into again: its lists keep their room.
    internal void Reset(RichText parsed)
    {
        Parsed = parsed;
        Lines.Clear();
        Runs.Clear();
        Glyphs.Clear();
        HasSprites = false;
    }

    /// <summary>The glyph boxes of link <paramref name="link"/> (1-based).</summary>
    public IEnumerable<GlyphBox> LinkGlyphs(int link) => Glyphs.Where(g => g.Link == link);
}

/// <summary>
/// Lays out text in a box as a pure function of the font's metrics: rich-text runs, wrapping (at
/// spaces, and between CJK characters except before closing punctuation), alignment, line spacing,
/// truncation and best fit. Headless tests use <see cref="FixedFont"/>.
/// </summary>
public static class TextLayout
{
    public static TextLayoutResult Layout(string? text, IFont font, TextSettings settings, Vector2 box) =>
        Layout(RichText.Parse(text, settings.RichText, null, settings.PlainSprites), font, settings, box);

    /// <summary>
    /// As <see cref="Layout(string?, IFont, TextSettings, Vector2)"/>, of text parsed already (a text laid out in several
    /// boxes parses once), into <paramref name="into"/>'s room when given: its lists are emptied and filled again.
    /// </summary>
    public static TextLayoutResult Layout(RichText parsed, IFont font, TextSettings settings, Vector2 box, TextLayoutResult? into = null)
    {
        if (!settings.BestFit) return LayoutAt(parsed, font, settings, box, settings.FontSize, into);

        int lo = (int)MathF.Ceiling(settings.MinSize), hi = (int)MathF.Floor(MathF.Max(settings.MaxSize, settings.MinSize));
        int best = 0;
        bool found = false;
        // The fit is monotonic in the size: search the largest size that fits, by the lines' measures alone.
        while (lo <= hi)
        {
            int mid = (lo + hi) / 2;
            BreakLines(parsed, font, settings, settings.Wrap ? MathF.Max(box.X, 0) : float.PositiveInfinity, mid, out float total, out float widest);
            if (Fits(total, widest, box, settings.Wrap && _lines!.Count == 0)) { best = mid; found = true; lo = mid + 1; }
            else hi = mid - 1;
        }
        return LayoutAt(parsed, font, settings, box, found ? best : MathF.Max(1, settings.MinSize), into);
    }

    // Every line's width is measured without its trailing spaces, so with wrapping a character wider than the box
    // (which fits at no break) shows in the widest line too; wrapped text with no lines fits any width.
    static bool Fits(float total, float widest, Vector2 box, bool noWrappedLines) =>
        total <= box.Y + Eps && (noWrappedLines || widest <= box.X + Eps);

    /// <summary>
    /// The <see cref="TextLayoutResult.ContentSize"/> of the text at its own size, lines broken at
    /// <paramref name="wrapWidth"/> when it wraps (a preferred size): nothing but the size is made.
    /// </summary>
    public static Vector2 Measure(RichText parsed, IFont font, TextSettings settings, float wrapWidth)
    {
        BreakLines(parsed, font, settings, settings.Wrap ? MathF.Max(wrapWidth, 0) : float.PositiveInfinity, settings.FontSize, out float total, out float widest);
        return new Vector2(widest, total);
    }

    // Sizes and advances of the characters, the lines they break into (at maxWidth) and the lines' measures, into the
    // thread's working arrays (_sizes, _advances, _lines, _widths, _heights, _ascents).
    static void BreakLines(RichText parsed, IFont font, TextSettings s, float maxWidth, float size, out float total, out float widest)
    {
        var chars = parsed.Chars;
        var styles = parsed.Styles;
        float scale = size / s.FontSize; // <size=N> scales with the best fit
        int n = chars.Count;
        var sizes = Scratch(ref _sizes, n);
        var advances = Scratch(ref _advances, n);
        for (int i = 0; i < n; i++)
        {
            var st = styles[chars[i].Style];
            sizes[i] = st.Size is { } ts ? ts * (s.BestFit ? scale : 1) : size;
            int cp = chars[i].Codepoint;
            advances[i] = cp is '\n' or '\r' ? 0 : RichText.IsSprite(cp) ? sizes[i] : font.Advance(cp, sizes[i]);
        }

        float spacing = s.CharacterSpacing;
        // Break into lines: [start, end) ranges of chars, end excluding the '\n'.
        var lines = _lines ??= [];
        lines.Clear();
        int lineStart = 0;
        for (int i = 0; i <= n; i++)
        {
            if (i < n && chars[i].Codepoint != '\n') continue;
            BreakParagraph(lineStart, i);
            lineStart = i + 1;
        }
        if (n == 0) lines.Clear();

        // Measure lines.
        var widths = Scratch(ref _widths, lines.Count);
        var heights = Scratch(ref _heights, lines.Count);
        var ascents = Scratch(ref _ascents, lines.Count);
        total = 0;
        widest = 0;
        for (int l = 0; l < lines.Count; l++)
        {
            var (a, b) = lines[l];
            float lineSize = size;
            bool any = false;
            for (int i = a; i < b; i++) { if (!any || sizes[i] > lineSize) lineSize = sizes[i]; any = true; }
            heights[l] = font.LineHeight(lineSize) * s.LineSpacing;
            ascents[l] = font.Ascent(lineSize);
            widths[l] = Width(advances, spacing, a, TrimEnd(chars, a, b));
            total += heights[l];
            widest = MathF.Max(widest, widths[l]);
        }

        void BreakParagraph(int start, int end)
        {
            int ls = start;
            float w = 0;
            for (int i = start; i < end; i++)
            {
                float adv = advances[i] + (i > ls ? spacing : 0);
                if (w + adv > maxWidth + Eps && i > ls && !IsSpace(chars[i].Codepoint))
                {
                    int brk = CanBreakBefore(i) ? i : LastBreak(ls, i);
                    if (brk <= ls) brk = i; // no break opportunity: cut the word
                    while (brk < i && IsSpace(chars[brk].Codepoint)) brk++; // spaces hang at the line's end
                    lines.Add((ls, brk));
                    ls = brk;
                    w = Width(advances, spacing, ls, i);
                    adv = advances[i] + (i > ls ? spacing : 0);
                }
                w += adv;
            }
            lines.Add((ls, end));
        }

        int LastBreak(int ls, int i)
        {
            for (int k = i - 1; k > ls; k--)
                if (CanBreakBefore(k)) return k;
            return ls;
        }

        bool CanBreakBefore(int i)
        {
            if (i <= 0) return false;
            int prev = chars[i - 1].Codepoint, cur = chars[i].Codepoint;
            if (IsSpace(prev) && !IsSpace(cur)) return true;
            if (NoBreakBefore(cur) || NoBreakAfter(prev)) return false;
            return FixedFont.IsWide(cur) || FixedFont.IsWide(prev) || RichText.IsSprite(cur) || RichText.IsSprite(prev);
        }
    }

    const float Eps = 0.01f;

    static float Width(float[] advances, float spacing, int a, int b)
    {
        float w = 0;
        for (int i = a; i < b; i++) w += advances[i] + (i > a ? spacing : 0);
        return w;
    }

    static int TrimEnd(IReadOnlyList<StyledChar> chars, int a, int b)
    {
        while (b > a && IsSpace(chars[b - 1].Codepoint)) b--;
        return b;
    }

    static TextLayoutResult LayoutAt(RichText parsed, IFont font, TextSettings s, Vector2 box, float size, TextLayoutResult? into)
    {
        BreakLines(parsed, font, s, s.Wrap ? MathF.Max(box.X, 0) : float.PositiveInfinity, size, out float total, out float widest);
        var chars = parsed.Chars;
        var styles = parsed.Styles;
        var (sizes, advances, lines, widths, heights, ascents) = (_sizes!, _advances!, _lines!, _widths!, _heights!, _ascents!);
        float spacing = s.CharacterSpacing;
        var result = into ?? new TextLayoutResult(parsed);
        result.Reset(parsed);
        result.FontSize = size;
        if (result.Glyphs.Capacity < chars.Count) result.Glyphs.Capacity = chars.Count;
        if (result.Lines.Capacity < lines.Count) result.Lines.Capacity = lines.Count;
        result.ContentSize = new Vector2(widest, total);
        result.Fits = Fits(total, widest, box, s.Wrap && lines.Count == 0);

        // Place lines by alignment; truncation keeps the whole lines inside the box.
        int h = (int)s.Alignment % 3, v = (int)s.Alignment / 3;
        int shown = lines.Count;
        float shownHeight = total;
        if (s.VerticalOverflow == VerticalOverflow.Truncate)
        {
            float y0 = 0;
            shown = 0;
            for (int l = 0; l < lines.Count && y0 + heights[l] <= box.Y + Eps; l++) { y0 += heights[l]; shown++; }
            shownHeight = y0;
        }
        float y = (box.Y - shownHeight) * (v * 0.5f);
        var sb = _text ??= new StringBuilder();
        sb.Clear();
        for (int l = 0; l < shown; l++)
        {
            var (a, b) = lines[l];
            float x = (box.X - widths[l]) * (h * 0.5f);
            int firstGlyph = result.Glyphs.Count;
            int runStart = -1, runGlyph = 0;
            float runX = 0, runY = 0;
            float pen = x;
            for (int i = a; i < b; i++)
            {
                var ch = chars[i];
                if (ch.Codepoint == '\r') continue;
                if (i > a) pen += spacing;
                float top = y + ascents[l] - font.Ascent(sizes[i]);
                float lh = font.LineHeight(sizes[i]);
                var st = styles[ch.Style];
                bool sprite = RichText.IsSprite(ch.Codepoint);
                if (runStart >= 0 && (sprite || chars[runStart].Style != ch.Style || sizes[runStart] != sizes[i])) FlushRun(runStart);
                if (sprite)
                {
                    // A sprite is its own square, drawn by the text itself, in no run.
                    result.Glyphs.Add(new GlyphBox(ch.Codepoint, ch.SourceIndex, i, new Rect(pen, top, advances[i], lh), st.Link, l, sizes[i]));
                    result.HasSprites = true;
                    pen += advances[i];
                    continue;
                }
                if (runStart < 0) { runStart = i; runX = pen; runY = top; runGlyph = result.Glyphs.Count; sb.Clear(); }
                result.Glyphs.Add(new GlyphBox(ch.Codepoint, ch.SourceIndex, i, new Rect(pen, top, advances[i], lh), st.Link, l, sizes[i]));
                Append(sb, ch.Codepoint);
                pen += advances[i];
            }
            if (runStart >= 0) FlushRun(runStart);
            result.Lines.Add(new TextLine(x, y, widths[l], heights[l], firstGlyph, result.Glyphs.Count - firstGlyph));
            y += heights[l];

            void FlushRun(int start)
            {
                var st = styles[chars[start].Style];
                if (!IsBlank(sb))
                {
                    var run = result.Runs.Count;
                    result.Runs.Add(new TextRun(RunText(sb, parsed.VisibleText), new Vector2(runX, runY), sizes[start], st.Color, st.Bold, st.Link));
                    for (int g = runGlyph; g < result.Glyphs.Count; g++)
                        if (!IsSpace(result.Glyphs[g].Codepoint)) result.Glyphs[g] = result.Glyphs[g] with { Run = run };
                }
                runStart = -1;
                sb.Clear();
            }
        }
        return result;
    }

    static bool IsBlank(StringBuilder sb)
    {
        foreach (var chunk in sb.GetChunks())
            if (!chunk.Span.IsWhiteSpace()) return false;
        return true;
    }

    // A run that is the whole shown text (a plain one-line label) shares its string.
    static string RunText(StringBuilder sb, string whole) =>
        sb.Length == whole.Length && sb.Equals(whole.AsSpan()) ? whole : sb.ToString();

    [ThreadStatic] static float[]? _sizes, _advances, _widths, _heights, _ascents;
    [ThreadStatic] static List<(int start, int end)>? _lines;
    [ThreadStatic] static StringBuilder? _text;

    static float[] Scratch(ref float[]? kept, int length)
    {
        if (kept == null || kept.Length < length) kept = new float[Math.Max(length, Math.Max(16, (kept?.Length ?? 0) * 2))];
        return kept;
    }

    static bool IsSpace(int cp) => cp is ' ' or '\t' or 0x3000;

    // Closing punctuation stays with the character before it; opening punctuation with the one after.
    static bool NoBreakBefore(int cp) => cp is '，' or '。' or '、' or '！' or '？' or '；' or '：' or '」' or '』' or '）' or '》' or '〉' or '】' or '…'
        or ',' or '.' or '!' or '?' or ';' or ':' or ')' or ']' or '}' or '%' or '～';
    static bool NoBreakAfter(int cp) => cp is '「' or '『' or '（' or '《' or '〈' or '【' or '(' or '[' or '{';

    static void Append(StringBuilder sb, int cp)
    {
        if (cp <= 0xFFFF) { sb.Append((char)cp); return; }
        Span<char> pair = stackalloc char[2];
        new Rune(cp).EncodeToUtf16(pair);
        sb.Append(pair);
    }
}

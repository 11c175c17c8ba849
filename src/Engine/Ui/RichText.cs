using System.Globalization;
using System.Text;
using Engine.Core;

namespace Engine.Ui;

/// <summary>The style of a stretch of rich text. A null colour or size means the text's own.</summary>
public readonly record struct TextStyle(Color? Color, float? Size, bool Bold, int Link);

/// <summary>One visible character of parsed rich text (a UTF-16 code unit pair counts as one).</summary>
public readonly record struct StyledChar(int Codepoint, int Style, int SourceIndex);

/// <summary>
/// The rich-text subset: <c>&lt;color=#RRGGBB&gt;</c> (or #RRGGBBAA, quoted or not), the short form
/// <c>&lt;#RRGGBB&gt;</c>, both closed by <c>&lt;/color&gt;</c>; <c>&lt;b&gt;</c>; <c>&lt;i&gt;</c> (accepted, drawn upright);
/// <c>&lt;size=N&gt;</c>; <c>&lt;a href="…"&gt;</c> links; <c>&lt;sprite=N&gt;</c>, picture N of the loop's
/// <see cref="ITextSpriteSet"/> drawn as one character of the font size; and the entities <c>&amp;lt;</c>, <c>&amp;gt;</c>, <c>&amp;amp;</c>.
/// Anything else is shown as it is written. Text from players goes through <see cref="Escape"/> so that
/// its tags show literally.
/// </summary>
public sealed class RichText
{
    readonly List<StyledChar> _chars = [];
    readonly List<TextStyle> _styles = [];
    readonly List<string> _links = [];

    RichText() { }

    /// <summary>A sprite is kept as one character in plane 15's private use area: this plus its number.</summary>
    public const int SpriteBase = 0xF0000;
    public const int MaxSprites = 0x1000;

    public static bool IsSprite(int codepoint) => codepoint is >= SpriteBase and < SpriteBase + MaxSprites;

    /// <summary>The string parsed and whether its markup was read (a text keeps its parse while these stand).</summary>
    public string Source { get; private set; } = "";
    public bool Rich { get; private set; }
    /// <summary>Without markup, the sprite tags below this number were still read as their pictures.</summary>
    public int PlainSprites { get; private set; }

    public IReadOnlyList<StyledChar> Chars => _chars;
    public IReadOnlyList<TextStyle> Styles => _styles;
    /// <summary>Addresses of the links, by link number minus one (0 in a style means "no link").</summary>
    public IReadOnlyList<string> Links => _links;
    /// <summary>The text as shown, without markup.</summary>
    public string VisibleText { get; private set; } = "";

    /// <summary>Makes text safe to put inside rich text: its tags and entities show as written.</summary>
    public static string Escape(string? text)
    {
        if (string.IsNullOrEmpty(text)) return "";
        if (text.AsSpan().IndexOfAny('<', '&') < 0) return text;
        return text.Replace("&", "&amp;").Replace("<", "&lt;");
    }

    /// <summary>Removes the markup, leaving what would be shown.</summary>
    public static string Strip(string? text) => Parse(text, rich: true).VisibleText;

    public static RichText Parse(string? text, bool rich = true) => Parse(text, rich, null);

    /// <summary>
    /// As <see cref="Parse(string?, bool)"/>, into <paramref name="into"/>'s room when given (a text given a new string
    /// parses it into its old parse, which it alone holds). Without markup, <c>&lt;sprite=N&gt;</c> with N below
    /// <paramref name="plainSprites"/> is still one picture (a field that shows emoji): every other tag and entity stays as written.
    /// </summary>
    public static RichText Parse(string? text, bool rich, RichText? into, int plainSprites = 0)
    {
        text ??= "";
        var result = into ?? new RichText();
        result.Source = text;
        result.Rich = rich;
        result.PlainSprites = rich ? 0 : Math.Max(0, plainSprites);
        var sprites = result.PlainSprites;
        result._chars.Clear();
        result._styles.Clear();
        result._links.Clear();
        if (result._chars.Capacity < text.Length) result._chars.Capacity = text.Length;
        // Tag stacks, made on the first tag; a text without markup shows its own string.
        List<Color>? colors = null;
        List<float>? sizes = null;
        List<int>? links = null;
        int bold = 0;
        int style = -1;
        bool asWritten = true;
        TextStyle current = default;

        int i = 0;
        while (i < text.Length)
        {
            char c = text[i];
            if ((rich || sprites > 0) && c == '<' && TryTag(text, i, out int end, out var tag))
            {
                if (Sprite(tag) is int sprite && (rich || sprite < sprites))
                {
                    Add(SpriteBase + sprite, i);
                    asWritten = false;
                    i = end;
                    continue;
                }
                if (rich && Apply(tag)) { asWritten = false; i = end; continue; }
            }
            int cp = c;
            int length = 1;
            if (rich && c == '&' && TryEntity(text, i, out cp, out length)) asWritten = false;
            else if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                cp = char.ConvertToUtf32(c, text[i + 1]);
                length = 2;
            }
            Add(cp, i);
            i += length;
        }
        if (result._styles.Count == 0) result._styles.Add(default);
        result.VisibleText = asWritten ? text : Visible(result._chars);
        return result;

        void Add(int cp, int source)
        {
            var want = new TextStyle(colors is { Count: > 0 } ? colors[^1] : null, sizes is { Count: > 0 } ? sizes[^1] : null, bold > 0, links is { Count: > 0 } ? links[^1] : 0);
            if (style < 0 || want != current)
            {
                current = want;
                style = result._styles.IndexOf(want);
                if (style < 0) { style = result._styles.Count; result._styles.Add(want); }
            }
            result._chars.Add(new StyledChar(cp, style, source));
        }

        // "sprite=N" exactly, N written plainly.
        static int? Sprite(ReadOnlySpan<char> tag)
        {
            if (!tag.StartsWith("sprite=", StringComparison.Ordinal)) return null;
            var digits = tag["sprite=".Length..];
            if (digits.Length is 0 or > 4 || (digits.Length > 1 && digits[0] == '0')) return null;
            foreach (var d in digits) if (!char.IsAsciiDigit(d)) return null;
            var n = int.Parse(digits, NumberStyles.None, CultureInfo.InvariantCulture);
            return n < MaxSprites ? n : null;
        }

        bool Apply(ReadOnlySpan<char> tag)
        {
            if (tag.Equals("b", StringComparison.OrdinalIgnoreCase)) { bold++; return true; }
            if (tag.Equals("/b", StringComparison.OrdinalIgnoreCase)) { bold = Math.Max(0, bold - 1); return true; }
            if (tag.Equals("i", StringComparison.OrdinalIgnoreCase) || tag.Equals("/i", StringComparison.OrdinalIgnoreCase)) return true;
            if (tag.Equals("/color", StringComparison.OrdinalIgnoreCase)) { if (colors is { Count: > 0 }) colors.RemoveAt(colors.Count - 1); return true; }
            if (tag.Equals("/size", StringComparison.OrdinalIgnoreCase)) { if (sizes is { Count: > 0 }) sizes.RemoveAt(sizes.Count - 1); return true; }
            if (tag.Equals("/a", StringComparison.OrdinalIgnoreCase)) { if (links is { Count: > 0 }) links.RemoveAt(links.Count - 1); return true; }
            if (tag.Length > 1 && tag[0] == '#')
            {
                if (!Color.TryParseHex(tag, out var short_)) return false;
                (colors ??= []).Add(short_);
                return true;
            }
            if (StartsWith(tag, "color="))
            {
                if (!TryColor(Unquote(tag["color=".Length..]), out var color)) return false;
                (colors ??= []).Add(color);
                return true;
            }
            if (StartsWith(tag, "size="))
            {
                if (!float.TryParse(Unquote(tag["size=".Length..]), NumberStyles.Float, CultureInfo.InvariantCulture, out var size) || size <= 0) return false;
                (sizes ??= []).Add(size);
                return true;
            }
            if (StartsWith(tag, "a href="))
            {
                result._links.Add(Unquote(tag["a href=".Length..]).ToString());
                (links ??= []).Add(result._links.Count);
                return true;
            }
            return false;
        }
    }

    static string Visible(List<StyledChar> chars)
    {
        var sb = _visible ??= new StringBuilder();
        sb.Clear();
        Span<char> pair = stackalloc char[2];
        foreach (var ch in chars)
        {
            if (ch.Codepoint <= 0xFFFF) { sb.Append((char)ch.Codepoint); continue; }
            new Rune(ch.Codepoint).EncodeToUtf16(pair);
            sb.Append(pair);
        }
        var visible = sb.ToString();
        sb.Clear();
        return visible;
    }

    [ThreadStatic] static StringBuilder? _visible;

    static bool StartsWith(ReadOnlySpan<char> s, string prefix) => s.StartsWith(prefix, StringComparison.OrdinalIgnoreCase);

    static ReadOnlySpan<char> Unquote(ReadOnlySpan<char> s)
    {
        s = s.Trim();
        if (s.Length >= 2 && (s[0] == '"' && s[^1] == '"' || s[0] == '\'' && s[^1] == '\'')) return s[1..^1];
        return s;
    }

    static bool TryColor(ReadOnlySpan<char> value, out Color color)
    {
        if (Color.TryParseHex(value, out color)) return true;
        switch (value.ToString().ToLowerInvariant())
        {
            case "white": color = Color.White; return true;
            case "black": color = Color.Black; return true;
            case "red": color = Color.Red; return true;
            case "green": color = Color.Green; return true;
            case "blue": color = Color.Blue; return true;
            case "yellow": color = Color.Yellow; return true;
            case "grey": case "gray": color = Color.Gray; return true;
            case "orange": color = new Color(255, 128, 0); return true;
            default: return false;
        }
    }

    // A tag is '<' + up to 256 characters without '<' or a line break + '>'.
    static bool TryTag(string text, int start, out int end, out ReadOnlySpan<char> tag)
    {
        tag = default;
        end = start;
        int limit = Math.Min(text.Length, start + 258);
        for (int j = start + 1; j < limit; j++)
        {
            char c = text[j];
            if (c == '>')
            {
                if (j == start + 1) return false;
                tag = text.AsSpan(start + 1, j - start - 1);
                end = j + 1;
                return true;
            }
            if (c == '<' || c == '\n') return false;
        }
        return false;
    }

    static bool TryEntity(string text, int i, out int cp, out int length)
    {
        var rest = text.AsSpan(i);
        if (rest.StartsWith("&lt;")) { cp = '<'; length = 4; return true; }
        if (rest.StartsWith("&gt;")) { cp = '>'; length = 4; return true; }
        if (rest.StartsWith("&amp;")) { cp = '&'; length = 5; return true; }
        cp = '&';
        length = 1;
        return false;
    }
}

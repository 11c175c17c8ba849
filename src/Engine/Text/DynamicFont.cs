using System.Buffers.Binary;
using Raylib_cs;

namespace Engine.Text;

/// <summary>
/// A TrueType/OpenType font whose glyphs are rasterized on demand, on the CPU, into shared atlas pages,
/// so an open-ended set of Traditional Chinese characters costs only the glyphs actually shown.
/// Glyphs are rasterized at the whole pixel size they are drawn at (sizes are rounded to a whole
/// pixel), so text is drawn one texel per pixel: crisp at every size, with no mipmaps and no blur
/// from scaling a large master down. Metrics need no window; pages become textures on first draw.
/// </summary>
public sealed unsafe class DynamicFont : IFont, IDisposable
{
    public const int PageSize = 1024;
    const int MinPixelSize = 4, MaxPixelSize = 256, Padding = 1;

    readonly byte[] _data;
    readonly float _ascent, _descent, _lineGap; // font units
    readonly Dictionary<long, Glyph> _glyphs = [];
    readonly List<GlyphPage> _pages = [];
    readonly List<int> _pending = [];
    int _fallbackCodepoint = -1;

    DynamicFont(string name, byte[] data, float ascent, float descent, float lineGap)
    {
        Name = name;
        _data = data;
        _ascent = ascent;
        _descent = descent;
        _lineGap = lineGap;
    }

    public string Name { get; }
    public bool IsValid => true;
    public IReadOnlyList<GlyphPage> Pages => _pages;
    public int GlyphCount => _glyphs.Count;

    /// <summary>Loads a font file, or returns null (logged once) when it is missing or not a font.</summary>
    public static DynamicFont? Load(string path)
    {
        var name = Path.GetFileNameWithoutExtension(path);
        byte[] data;
        try { data = File.ReadAllBytes(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            EngineLog.WarningOnce("font:" + name, $"font not found: {path} ({e.Message})");
            return null;
        }
        var font = FromBytes(name, data);
        if (font == null) EngineLog.WarningOnce("font:" + name, $"not a usable TrueType font: {path}");
        return font;
    }

    public static DynamicFont? FromBytes(string name, byte[] data)
    {
        if (!TryReadVerticalMetrics(data, out var ascent, out var descent, out var lineGap) || ascent - descent <= 0) return null;
        return new DynamicFont(name, data, ascent, descent, lineGap);
    }

    /// <summary>Pixel size glyphs are rasterized at for a requested size.</summary>
    public static int PixelSize(float size) => Math.Clamp((int)MathF.Round(size), MinPixelSize, MaxPixelSize);

    float Scale(float size) => size / (_ascent - _descent);
    public float LineHeight(float size) => (_ascent - _descent + _lineGap) * Scale(size);
    public float Ascent(float size) => _ascent * Scale(size);

    public float Advance(int codepoint, float size)
    {
        int px = PixelSize(size);
        return GetGlyph(codepoint, px).Advance * (size / px);
    }

    /// <summary>The glyph of a character at a whole pixel size, rasterizing it now when it is new.</summary>
    public Glyph GetGlyph(int codepoint, int pixelSize)
    {
        if (_glyphs.TryGetValue(Key(codepoint, pixelSize), out var g)) return g;
        _pending.Clear();
        _pending.Add(codepoint);
        Rasterize(pixelSize);
        return _glyphs[Key(codepoint, pixelSize)];
    }

    /// <summary>Rasterizes every new character of a text in one pass (cheaper than one by one).</summary>
    public void Prepare(ReadOnlySpan<char> text, int pixelSize)
    {
        _pending.Clear();
        foreach (var rune in text.EnumerateRunes())
        {
            int cp = rune.Value;
            if (cp < 32 || _glyphs.ContainsKey(Key(cp, pixelSize)) || _pending.Contains(cp)) continue;
            _pending.Add(cp);
        }
        if (_pending.Count > 0) Rasterize(pixelSize);
    }

    static long Key(int codepoint, int pixelSize) => ((long)pixelSize << 32) | (uint)codepoint;

    void Rasterize(int pixelSize)
    {
        RaylibSetup.QuietLogs();
        var cps = _pending.ToArray();
        GlyphInfo* infos;
        fixed (byte* d = _data)
        fixed (int* c = cps)
            infos = Raylib.LoadFontData(d, _data.Length, pixelSize, c, cps.Length, FontType.Default);
        if (infos == null)
        {
            foreach (var cp in cps) _glyphs[Key(cp, pixelSize)] = Glyph.Empty(cp);
            return;
        }
        var missing = new List<int>();
        try
        {
            for (int i = 0; i < cps.Length; i++)
            {
                var info = infos[i];
                bool hasImage = info.Image.Data != null && info.Image.Width > 0 && info.Image.Height > 0;
                if (!hasImage && info.AdvanceX == 0 && !IsBlank(cps[i])) { missing.Add(cps[i]); continue; }
                var glyph = new Glyph(cps[i], -1, default, info.OffsetX, info.OffsetY, info.AdvanceX);
                // raylib renders the space as a blank box: keep only its advance.
                if (hasImage && cps[i] != ' ') glyph = Place(glyph, info.Image);
                _glyphs[Key(cps[i], pixelSize)] = glyph;
            }
        }
        finally { Raylib.UnloadFontData(infos, cps.Length); }

        foreach (var cp in missing)
        {
            // Not in this font: show the fallback box (or '?') with the character's own key, reported once.
            EngineLog.WarningOnce($"glyph:{Name}:{cp:X}", $"font {Name} has no glyph for U+{cp:X4}");
            int fb = FallbackCodepoint();
            _glyphs[Key(cp, pixelSize)] = fb >= 0 && fb != cp ? GetGlyph(fb, pixelSize) with { Codepoint = cp } : Glyph.Empty(cp);
        }
    }

    static bool IsBlank(int cp) => cp == ' ' || cp == 0x3000 || cp == 0xA0 || char.IsWhiteSpace((char)Math.Min(cp, 0xFFFF));

    int FallbackCodepoint()
    {
        if (_fallbackCodepoint != -1) return _fallbackCodepoint;
        _fallbackCodepoint = -2;
        foreach (var candidate in new[] { 0x25A1, '?' })
        {
            var g = GetGlyph(candidate, 16);
            if (g.Advance > 0) { _fallbackCodepoint = candidate; break; }
        }
        return _fallbackCodepoint;
    }

    Glyph Place(Glyph glyph, Image image)
    {
        int w = image.Width, h = image.Height;
        if (w + 2 * Padding > PageSize || h + 2 * Padding > PageSize) return glyph;
        foreach (var page in _pages)
            if (page.TryAdd(image, out var r)) return glyph with { Page = page.Index, Source = r };
        var fresh = new GlyphPage(_pages.Count);
        _pages.Add(fresh);
        fresh.TryAdd(image, out var rect);
        return glyph with { Page = fresh.Index, Source = rect };
    }

    public void Dispose()
    {
        foreach (var p in _pages) p.Dispose();
        _pages.Clear();
        _glyphs.Clear();
    }

    /// <summary>Reads ascender, descender and line gap from the 'hhea' table (the font units stb_truetype scales by).</summary>
    internal static bool TryReadVerticalMetrics(byte[] data, out float ascent, out float descent, out float lineGap)
    {
        ascent = descent = lineGap = 0;
        var span = data.AsSpan();
        const int offset = 0; // a collection (ttcf) is refused: raylib reads the face at offset 0 only
        if (span.Length < offset + 12) return false;
        uint version = BinaryPrimitives.ReadUInt32BigEndian(span[offset..]);
        if (version != 0x00010000 && version != 0x4F54544F /* OTTO */ && version != 0x74727565 /* true */) return false;
        int tables = BinaryPrimitives.ReadUInt16BigEndian(span[(offset + 4)..]);
        for (int i = 0; i < tables; i++)
        {
            int rec = offset + 12 + i * 16;
            if (span.Length < rec + 16) return false;
            if (!span.Slice(rec, 4).SequenceEqual("hhea"u8)) continue;
            int at = (int)BinaryPrimitives.ReadUInt32BigEndian(span[(rec + 8)..]);
            if (at < 0 || span.Length < at + 10) return false;
            ascent = BinaryPrimitives.ReadInt16BigEndian(span[(at + 4)..]);
            descent = BinaryPrimitives.ReadInt16BigEndian(span[(at + 6)..]);
            lineGap = BinaryPrimitives.ReadInt16BigEndian(span[(at + 8)..]);
            return true;
        }
        return false;
    }
}

/// <summary>
/// A rasterized character. <see cref="Source"/> is its place on atlas page <see cref="Page"/>
/// (-1: nothing to draw, e.g. a space); offsets place it relative to the pen at the top of the line.
/// </summary>
public readonly record struct Glyph(int Codepoint, int Page, Engine.Core.Rect Source, float OffsetX, float OffsetY, float Advance)
{
    public static Glyph Empty(int codepoint) => new(codepoint, -1, default, 0, 0, 0);
}

/// <summary>One atlas page: an RGBA picture on the CPU (white, coverage in alpha) and, once drawn in a window, its texture.</summary>
public sealed unsafe class GlyphPage : IDisposable
{
    const int Padding = 1;
    readonly byte[] _pixels = new byte[DynamicFont.PageSize * DynamicFont.PageSize * 4];
    readonly List<(int y, int height, int x)> _shelves = [];
    int _nextShelfY;
    int _dirtyMinY = int.MaxValue, _dirtyMaxY = -1;
    Texture2D _texture;
    bool _uploaded;

    internal GlyphPage(int index) => Index = index;

    public int Index { get; }
    public ReadOnlySpan<byte> Pixels => _pixels;

    internal bool TryAdd(Image image, out Engine.Core.Rect rect)
    {
        int w = image.Width + 2 * Padding, h = image.Height + 2 * Padding;
        rect = default;
        int shelf = -1;
        for (int i = 0; i < _shelves.Count; i++)
        {
            var s = _shelves[i];
            if (s.height >= h && s.height <= h + h / 3 + 2 && s.x + w <= DynamicFont.PageSize) { shelf = i; break; }
        }
        if (shelf < 0)
        {
            if (_nextShelfY + h > DynamicFont.PageSize) return false;
            _shelves.Add((_nextShelfY, h, 0));
            _nextShelfY += h;
            shelf = _shelves.Count - 1;
        }
        var (y, height, x) = _shelves[shelf];
        _shelves[shelf] = (y, height, x + w);
        Blit(image, x + Padding, y + Padding);
        rect = new Engine.Core.Rect(x + Padding, y + Padding, image.Width, image.Height);
        _dirtyMinY = Math.Min(_dirtyMinY, y);
        _dirtyMaxY = Math.Max(_dirtyMaxY, y + h);
        return true;
    }

    void Blit(Image image, int px, int py)
    {
        var src = (byte*)image.Data;
        int bpp = image.Format == PixelFormat.UncompressedGrayAlpha ? 2 : 1;
        for (int row = 0; row < image.Height; row++)
        for (int col = 0; col < image.Width; col++)
        {
            byte a = src[(row * image.Width + col) * bpp + (bpp - 1)];
            int o = ((py + row) * DynamicFont.PageSize + px + col) * 4;
            _pixels[o] = _pixels[o + 1] = _pixels[o + 2] = 255;
            _pixels[o + 3] = a;
        }
    }

    /// <summary>The page as a texture, creating or updating it first (needs a window).</summary>
    internal Texture2D Texture()
    {
        if (!_uploaded)
        {
            fixed (byte* p = _pixels)
            {
                var image = new Image { Data = p, Width = DynamicFont.PageSize, Height = DynamicFont.PageSize, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                _texture = Raylib.LoadTextureFromImage(image);
            }
            Raylib.SetTextureFilter(_texture, TextureFilter.Bilinear);
            _uploaded = true;
            _dirtyMaxY = -1;
            _dirtyMinY = int.MaxValue;
        }
        else if (_dirtyMaxY >= 0)
        {
            int y0 = _dirtyMinY, y1 = Math.Min(_dirtyMaxY, DynamicFont.PageSize);
            fixed (byte* p = &_pixels[y0 * DynamicFont.PageSize * 4])
                Raylib.UpdateTextureRec(_texture, new Rectangle(0, y0, DynamicFont.PageSize, y1 - y0), p);
            _dirtyMaxY = -1;
            _dirtyMinY = int.MaxValue;
        }
        return _texture;
    }

    public void Dispose()
    {
        if (_uploaded && Raylib.IsWindowReady()) Raylib.UnloadTexture(_texture);
        _uploaded = false;
    }
}

using System.Buffers.Binary;
using Raylib_cs;

namespace Engine.Text;

/// <summary>
/// A TrueType/OpenType font whose glyphs are rasterized on demand, on the CPU, into shared atlas pages,
/// so an open-ended set of Traditional Chinese characters costs only the glyphs actually shown.
/// Glyphs are rasterized at the whole pixel size they are drawn at (sizes are rounded to a whole
/// pixel), so text is drawn one texel per pixel: crisp at every size, with no mipmaps and no blur
/// from scaling a large master down. Advances are the font's own widths scaled to the size, not whole pixels: a
/// line's width is in proportion to its size, so text laid out at one size lines up when drawn at another.
/// Metrics need no window; pages become textures on first draw.
/// </summary>
public sealed unsafe class DynamicFont : IFont, IDisposable
{
    public const int PageSize = 1024;
    const int MinPixelSize = 4, MaxPixelSize = 256;

    readonly Face[] _faces;
    readonly Dictionary<long, Glyph> _glyphs = [];
    readonly List<GlyphPage> _pages = [];
    readonly List<int> _pending = [];
    int _fallbackCodepoint = -1;

    /// <summary>One font file. Lengths are in font units, as in its 'head' and 'hhea' tables.</summary>
    sealed record Face(string Name, byte[] Data, float UnitsPerEm, float Ascent, float Descent, float LineGap, FontAdvances? Advances)
    {
        /// <summary>Pixels per font unit: the size is the em, as in common UI toolkits (a CJK character is about one size wide).</summary>
        public float Scale(float size) => size / UnitsPerEm;

        /// <summary>raylib scales a font so that ascent to descent spans the size it is given: the size that makes our em.</summary>
        public int RasterSize(int pixelSize) => Math.Max(1, (int)MathF.Round(pixelSize * (Ascent - Descent) / UnitsPerEm));

        public float RasterScale(int pixelSize) => RasterSize(pixelSize) / (Ascent - Descent);
    }

    DynamicFont(Face[] faces)
    {
        _faces = faces;
        Name = faces[0].Name;
        _pages.Add(new GlyphPage(0));
    }

    /// <summary>The first face's name; it sets the line metrics.</summary>
    public string Name { get; }
    public bool IsValid => true;
    public IReadOnlyList<string> FaceNames => _faces.Select(f => f.Name).ToArray();
    public IReadOnlyList<GlyphPage> Pages => _pages;
    public int GlyphCount => _glyphs.Count;

    /// <summary>
    /// Loads a font from one or more files: a character missing from the first is taken from the next
    /// (a CJK face without Latin letters, then a Latin face). Files that are missing or are not fonts
    /// are logged once and skipped; null when none is usable.
    /// </summary>
    public static DynamicFont? Load(params string[] paths)
    {
        var faces = new List<Face>();
        foreach (var path in paths)
        {
            var name = Path.GetFileNameWithoutExtension(path);
            byte[] data;
            try { data = File.ReadAllBytes(path); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                EngineLog.WarningOnce("font:" + name, $"font not found: {path} ({e.Message})");
                continue;
            }
            if (ReadFace(name, data) is { } face) faces.Add(face);
            else EngineLog.WarningOnce("font:" + name, $"not a usable TrueType font: {path}");
        }
        return faces.Count > 0 ? new DynamicFont([.. faces]) : null;
    }

    public static DynamicFont? FromBytes(string name, byte[] data) => ReadFace(name, data) is { } f ? new DynamicFont([f]) : null;

    static Face? ReadFace(string name, byte[] data) =>
        TryReadMetrics(data, out var unitsPerEm, out var ascent, out var descent, out var lineGap) && ascent - descent > 0 && unitsPerEm > 0
            ? new Face(name, data, unitsPerEm, ascent, descent, lineGap, FontAdvances.Read(data))
            : null;

    /// <summary>Pixel size glyphs are rasterized at for a requested size.</summary>
    public static int PixelSize(float size) => Math.Clamp((int)MathF.Round(size), MinPixelSize, MaxPixelSize);

    public float LineHeight(float size) => (_faces[0].Ascent - _faces[0].Descent + _faces[0].LineGap) * _faces[0].Scale(size);
    public float Ascent(float size) => _faces[0].Ascent * _faces[0].Scale(size);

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
        var todo = _pending.ToArray();
        // Faces in order; each keeps what it has, passing the rest on.
        float baseline = _faces[0].Ascent * _faces[0].RasterScale(pixelSize);
        foreach (var face in _faces)
        {
            if (todo.Length == 0) break;
            float shift = MathF.Round(baseline - face.Ascent * face.RasterScale(pixelSize));
            todo = RasterizeFrom(face, pixelSize, todo, shift);
        }
        foreach (var cp in todo)
        {
            // In no face: show the fallback box (or '?') under the character's own key, reported once.
            EngineLog.WarningOnce($"glyph:{Name}:{cp:X}", $"font {Name} has no glyph for U+{cp:X4}");
            int fb = FallbackCodepoint();
            _glyphs[Key(cp, pixelSize)] = fb >= 0 && fb != cp ? GetGlyph(fb, pixelSize) with { Codepoint = cp } : Glyph.Empty(cp);
        }
    }

    /// <summary>Rasterizes what the face has and returns the characters it lacks.</summary>
    int[] RasterizeFrom(Face face, int pixelSize, int[] cps, float shiftY)
    {
        GlyphInfo* infos;
        fixed (byte* d = face.Data)
        fixed (int* c = cps)
            infos = Raylib.LoadFontData(d, face.Data.Length, face.RasterSize(pixelSize), c, cps.Length, FontType.Default);
        if (infos == null) return cps;
        var missing = new List<int>();
        try
        {
            for (int i = 0; i < cps.Length; i++)
            {
                var info = infos[i];
                bool hasImage = info.Image.Data != null && info.Image.Width > 0 && info.Image.Height > 0;
                if (!hasImage && info.AdvanceX == 0) { missing.Add(cps[i]); continue; }
                // The advance is the font's own, scaled to the em: raylib's whole-pixel advance at the rounded raster size is
                // off by up to a pixel a character, differently at each size, so a line laid out at one size and drawn at
                // another (any canvas scale) would end somewhere else than its layout says, under what follows it.
                float advance = face.Advances?.Of(cps[i]) is { } units ? units * face.Scale(pixelSize) : info.AdvanceX;
                var glyph = new Glyph(cps[i], -1, default, info.OffsetX, info.OffsetY + shiftY, advance);
                // raylib renders the space as a blank box: keep only its advance.
                if (hasImage && !IsBlank(cps[i])) glyph = Place(glyph, info.Image);
                _glyphs[Key(cps[i], pixelSize)] = glyph;
            }
        }
        finally { Raylib.UnloadFontData(infos, cps.Length); }
        return [.. missing];
    }

    static bool IsBlank(int cp) => cp <= 0xFFFF && char.IsWhiteSpace((char)cp);

    int FallbackCodepoint()
    {
        if (_fallbackCodepoint != -1) return _fallbackCodepoint;
        _fallbackCodepoint = -2;
        foreach (var candidate in new[] { 0x25A1, '?' })
        {
            if (_faces.Any(f => HasGlyph(f, candidate))) { _fallbackCodepoint = candidate; break; }
        }
        return _fallbackCodepoint;
    }

    static bool HasGlyph(Face face, int cp)
    {
        int one = cp;
        GlyphInfo* info;
        fixed (byte* d = face.Data)
            info = Raylib.LoadFontData(d, face.Data.Length, 8, &one, 1, FontType.Default);
        if (info == null) return false;
        bool has = info[0].AdvanceX > 0;
        Raylib.UnloadFontData(info, 1);
        return has;
    }

    Glyph Place(Glyph glyph, Image image)
    {
        foreach (var page in _pages)
            if (page.TryAdd(image, out var r)) return glyph with { Page = page.Index, Source = r };
        var fresh = new GlyphPage(_pages.Count);
        if (!fresh.TryAdd(image, out var rect)) return glyph; // larger than a page: advance only
        _pages.Add(fresh);
        return glyph with { Page = fresh.Index, Source = rect };
    }

    public void Dispose()
    {
        foreach (var p in _pages) p.Dispose();
        _pages.Clear();
        _glyphs.Clear();
    }

    /// <summary>Reads units per em ('head') and ascender, descender and line gap ('hhea').</summary>
    internal static bool TryReadMetrics(byte[] data, out float unitsPerEm, out float ascent, out float descent, out float lineGap)
    {
        unitsPerEm = ascent = descent = lineGap = 0;
        bool head = false, hhea = false;
        var span = data.AsSpan();
        // A collection (ttcf) is refused: raylib reads the face at offset 0 only.
        if (span.Length < 12) return false;
        uint version = BinaryPrimitives.ReadUInt32BigEndian(span);
        if (version != 0x00010000 && version != 0x4F54544F /* OTTO */ && version != 0x74727565 /* true */) return false;
        int tables = BinaryPrimitives.ReadUInt16BigEndian(span[4..]);
        for (int i = 0; i < tables; i++)
        {
            int rec = 12 + i * 16;
            if (span.Length < rec + 16) return false;
            var tag = span.Slice(rec, 4);
            int at = (int)BinaryPrimitives.ReadUInt32BigEndian(span[(rec + 8)..]);
            if (tag.SequenceEqual("head"u8))
            {
                if (at < 0 || span.Length < at + 20) return false;
                unitsPerEm = BinaryPrimitives.ReadUInt16BigEndian(span[(at + 18)..]);
                head = true;
            }
            else if (tag.SequenceEqual("hhea"u8))
            {
                if (at < 0 || span.Length < at + 10) return false;
                ascent = BinaryPrimitives.ReadInt16BigEndian(span[(at + 4)..]);
                descent = BinaryPrimitives.ReadInt16BigEndian(span[(at + 6)..]);
                lineGap = BinaryPrimitives.ReadInt16BigEndian(span[(at + 8)..]);
                hhea = true;
            }
        }
        return head && hhea;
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

    /// <summary>A white block kept at the corner of the first page: shapes drawn through it share the text's texture, so panels and text batch together.</summary>
    public static readonly Engine.Core.Rect WhiteBlock = new(1, 1, 2, 2);

    internal GlyphPage(int index)
    {
        Index = index;
        if (index != 0) return;
        for (int y = 0; y < 4; y++)
        for (int x = 0; x < 4; x++)
            _pixels.AsSpan((y * DynamicFont.PageSize + x) * 4, 4).Fill(255);
        _shelves.Add((0, 4, 4));
        _nextShelfY = 4;
        _dirtyMinY = 0;
        _dirtyMaxY = 4;
    }

    public int Index { get; }
    public ReadOnlySpan<byte> Pixels => _pixels;

    internal bool TryAdd(Image image, out Engine.Core.Rect rect)
    {
        int w = image.Width + 2 * Padding, h = image.Height + 2 * Padding;
        rect = default;
        if (w > DynamicFont.PageSize || h > DynamicFont.PageSize) return false;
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

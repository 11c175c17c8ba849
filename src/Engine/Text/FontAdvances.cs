using System.Buffers.Binary;

namespace Engine.Text;

/// <summary>
/// The advance widths of a font file, in font units, read from its 'cmap', 'hhea' and 'hmtx' tables. The character
/// map is chosen and read as raylib's rasterizer (stb_truetype) does, so the width is that of the glyph drawn.
/// </summary>
internal sealed class FontAdvances
{
    readonly byte[] _data;
    readonly int _map, _metrics, _longMetrics;

    FontAdvances(byte[] data, int map, int metrics, int longMetrics)
    {
        _data = data;
        _map = map;
        _metrics = metrics;
        _longMetrics = longMetrics;
    }

    /// <summary>The tables of a font file; null when one is missing or does not fit in the file.</summary>
    public static FontAdvances? Read(byte[] data)
    {
        var span = data.AsSpan();
        if (span.Length < 12) return null;
        int tables = U16(span, 4);
        int cmap = -1, hhea = -1, hmtx = -1;
        for (int i = 0; i < tables; i++)
        {
            int rec = 12 + i * 16;
            if (span.Length < rec + 16) return null;
            var tag = span.Slice(rec, 4);
            long at = BinaryPrimitives.ReadUInt32BigEndian(span[(rec + 8)..]);
            if (at >= span.Length) return null;
            if (tag.SequenceEqual("cmap"u8)) cmap = (int)at;
            else if (tag.SequenceEqual("hhea"u8)) hhea = (int)at;
            else if (tag.SequenceEqual("hmtx"u8)) hmtx = (int)at;
        }
        if (cmap < 0 || hhea < 0 || hmtx < 0 || span.Length < hhea + 36 || span.Length < cmap + 4) return null;
        int longMetrics = U16(span, hhea + 34);
        if (longMetrics == 0 || span.Length < hmtx + 4L * longMetrics) return null;

        // The last Unicode map wins: Microsoft's BMP or full repertoire, or any of the Unicode platform.
        int map = -1;
        int maps = U16(span, cmap + 2);
        for (int i = 0; i < maps; i++)
        {
            int rec = cmap + 4 + 8 * i;
            if (span.Length < rec + 8) return null;
            int platform = U16(span, rec), encoding = U16(span, rec + 2);
            long at = cmap + (long)BinaryPrimitives.ReadUInt32BigEndian(span[(rec + 4)..]);
            if (platform == 0 || platform == 3 && encoding is 1 or 10) map = at + 4 <= span.Length ? (int)at : -1;
        }
        return map < 0 ? null : new FontAdvances(data, map, hmtx, longMetrics);
    }

    /// <summary>The advance of the character's glyph, in font units; null when the font does not map it.</summary>
    public int? Of(int codepoint)
    {
        int glyph = GlyphIndex(codepoint);
        if (glyph <= 0) return null;
        // Glyphs past the long metrics share the last advance.
        int at = _metrics + 4 * Math.Min(glyph, _longMetrics - 1);
        return U16(_data, at);
    }

    int GlyphIndex(int cp)
    {
        var d = _data.AsSpan();
        int m = _map;
        try
        {
            switch (U16(d, m))
            {
                case 0:
                    return cp < U16(d, m + 2) - 6 ? d[m + 6 + cp] : 0;
                case 6:
                {
                    int first = U16(d, m + 6), count = U16(d, m + 8);
                    return cp >= first && cp < first + count ? U16(d, m + 10 + (cp - first) * 2) : 0;
                }
                case 4:
                {
                    if (cp > 0xFFFF) return 0;
                    int segments = U16(d, m + 6) / 2;
                    int ends = m + 14, starts = ends + 2 * segments + 2, deltas = starts + 2 * segments, ranges = deltas + 2 * segments;
                    // The first segment whose end is at or past the character.
                    int lo = 0, hi = segments - 1, seg = -1;
                    while (lo <= hi)
                    {
                        int mid = (lo + hi) / 2;
                        if (U16(d, ends + 2 * mid) >= cp) { seg = mid; hi = mid - 1; }
                        else lo = mid + 1;
                    }
                    if (seg < 0) return 0;
                    int start = U16(d, starts + 2 * seg);
                    if (cp < start) return 0;
                    int offset = U16(d, ranges + 2 * seg);
                    if (offset == 0) return (cp + (short)U16(d, deltas + 2 * seg)) & 0xFFFF;
                    // As the rasterizer reads it: the glyph from the range, without the segment's delta.
                    return U16(d, ranges + 2 * seg + offset + 2 * (cp - start));
                }
                case 12:
                case 13:
                {
                    long groups = BinaryPrimitives.ReadUInt32BigEndian(d[(m + 12)..]);
                    long lo = 0, hi = groups - 1;
                    while (lo <= hi)
                    {
                        long mid = (lo + hi) / 2;
                        int g = checked(m + 16 + (int)mid * 12);
                        long first = BinaryPrimitives.ReadUInt32BigEndian(d[g..]), last = BinaryPrimitives.ReadUInt32BigEndian(d[(g + 4)..]);
                        if (cp < first) hi = mid - 1;
                        else if (cp > last) lo = mid + 1;
                        else
                        {
                            long glyph = BinaryPrimitives.ReadUInt32BigEndian(d[(g + 8)..]);
                            return (int)(U16(d, m) == 12 ? glyph + cp - first : glyph);
                        }
                    }
                    return 0;
                }
                default:
                    return 0;
            }
        }
        // A map cut short by the file's end maps nothing past it.
        catch (Exception e) when (e is ArgumentOutOfRangeException or IndexOutOfRangeException or OverflowException)
        {
            return 0;
        }
    }

    static int U16(ReadOnlySpan<byte> d, int at) => BinaryPrimitives.ReadUInt16BigEndian(d[at..]);
}

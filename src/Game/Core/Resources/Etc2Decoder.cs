/*
 * Expands ETC2 level data into RGBA bytes by working through 4×4 pixel blocks, left to right and
 * then top to bottom. Decode checks the length, reads each block as big-endian 64-bit words and
 * copies the decoded pixels into the picture. DecodeColor fills a 16-entry scratch block itself or
 * hands the word to DecodeT, DecodeH or DecodePlanar, depending on which colour sum leaves its
 * range. For Rgba8, DecodeAlpha runs afterwards, since it only replaces the alpha byte of pixels
 * already there. Nothing is kept between calls.
 */
using System.Buffers.Binary;

namespace Game.Core.Resources;

/// <summary>
/// Decodes ETC2 compressed pixel data (RGB, RGB with punch-through alpha, RGBA with EAC alpha) to
/// RGBA 8-bit pixels, for drivers that cannot take the compressed formats.
/// </summary>
public static class Etc2Decoder
{
    public enum Format { Rgb8, Rgb8A1, Rgba8 }

    public static int BlockBytes(Format format) => format == Format.Rgba8 ? 16 : 8;

    /// <summary>Bytes of one level of <paramref name="width"/> × <paramref name="height"/> pixels.</summary>
    public static long LevelSize(Format format, int width, int height) =>
        (long)((width + 3) / 4) * ((height + 3) / 4) * BlockBytes(format);

    /// <summary>
    /// The row is the 3-bit table number of a block half, the column the 2-bit pixel index: its
    /// high bit gives the sign, its low bit picks the larger step. Row 0 with index 3 is -8.
    /// </summary>
    static readonly int[,] Modifiers =
    {
        { 2, 8, -2, -8 }, { 5, 17, -5, -17 }, { 9, 29, -9, -29 }, { 13, 42, -13, -42 },
        { 18, 60, -18, -60 }, { 24, 80, -24, -80 }, { 33, 106, -33, -106 }, { 47, 183, -47, -183 },
    };

    static readonly int[] Distances = [3, 6, 11, 16, 23, 32, 41, 64];

    /// <summary>
    /// The row is the block's 4-bit table number, the column the 3-bit pixel index. Columns 0 to 3
    /// lower the base alpha, columns 4 to 7 raise it or leave it alone.
    /// </summary>
    static readonly int[,] AlphaModifiers =
    {
        { -3, -6, -9, -15, 2, 5, 8, 14 }, { -3, -7, -10, -13, 2, 6, 9, 12 },
        { -2, -5, -8, -13, 1, 4, 7, 12 }, { -2, -4, -6, -13, 1, 3, 5, 12 },
        { -3, -6, -8, -12, 2, 5, 7, 11 }, { -3, -7, -9, -11, 2, 6, 8, 10 },
        { -4, -7, -8, -11, 3, 6, 7, 10 }, { -3, -5, -8, -11, 2, 4, 7, 10 },
        { -2, -6, -8, -10, 1, 5, 7, 9 }, { -2, -5, -8, -10, 1, 4, 7, 9 },
        { -2, -4, -8, -10, 1, 3, 7, 9 }, { -2, -5, -7, -10, 1, 4, 6, 9 },
        { -3, -4, -7, -10, 2, 3, 6, 9 }, { -1, -2, -3, -10, 0, 1, 2, 9 },
        { -4, -6, -8, -9, 3, 5, 7, 8 }, { -3, -5, -7, -9, 2, 4, 6, 8 },
    };

    /// <summary>Decodes one level to RGBA, rows top to bottom as stored.</summary>
    public static byte[] Decode(ReadOnlySpan<byte> data, int width, int height, Format format)
    {
        // Partial blocks count as whole ones, so 5×3 pixels in Rgb8 need 2×1 blocks, or 16 bytes.
        // Longer input is accepted and its tail ignored.
        var size = LevelSize(format, width, height);
        if (width <= 0 || height <= 0 || data.Length < size)
            throw new InvalidDataException("ETC2 level is shorter than its size");
        var rgba = new byte[width * height * 4];
        var blocksX = (width + 3) / 4;
        var blocksY = (height + 3) / 4;
        var blockBytes = BlockBytes(format);
        Span<uint> block = stackalloc uint[16]; // packed RGBA per pixel, index x*4+y
        var offset = 0;
        for (var by = 0; by < blocksY; by++)
        for (var bx = 0; bx < blocksX; bx++, offset += blockBytes)
        {
            var bytes = data.Slice(offset, blockBytes);
            if (format == Format.Rgba8)
            {
                // The colour word is the second half of the 16 bytes but must be decoded first:
                // DecodeColor writes alpha 255, which DecodeAlpha then replaces.
                DecodeColor(BinaryPrimitives.ReadUInt64BigEndian(bytes[8..]), punchThrough: false, block);
                DecodeAlpha(BinaryPrimitives.ReadUInt64BigEndian(bytes), block);
            }
            else
            {
                DecodeColor(BinaryPrimitives.ReadUInt64BigEndian(bytes), format == Format.Rgb8A1, block);
            }
            for (var x = 0; x < 4; x++)
            for (var y = 0; y < 4; y++)
            {
                int px = bx * 4 + x, py = by * 4 + y;
                // Edge blocks reach past the picture: at width 5 the second block supplies column
                // 4, and its columns 5 to 7 are dropped.
                if (px >= width || py >= height) continue;
                var p = block[x * 4 + y];
                var o = (py * width + px) * 4;
                rgba[o] = (byte)(p >> 24);
                rgba[o + 1] = (byte)(p >> 16);
                rgba[o + 2] = (byte)(p >> 8);
                rgba[o + 3] = (byte)p;
            }
        }
        return rgba;
    }

    /// <summary>
    /// Red goes into the top byte and alpha into the lowest. Clamping here lets callers add
    /// modifiers and distances without checking the range.
    /// </summary>
    static uint Pack(int r, int g, int b, int a = 255) =>
        ((uint)Clamp(r) << 24) | ((uint)Clamp(g) << 16) | ((uint)Clamp(b) << 8) | (uint)Clamp(a);

    static int Clamp(int v) => v < 0 ? 0 : v > 255 ? 255 : v;
    static int Bits(ulong w, int lowBit, int count) => (int)((w >> lowBit) & ((1UL << count) - 1));
    /// <summary>
    /// The Ext helpers repeat the top bits below the value so that the largest input reaches 255:
    /// Ext5(31) is 248 | 7 = 255, where a plain shift would stop at 248.
    /// </summary>
    static int Ext4(int v) => (v << 4) | v;
    static int Ext5(int v) => (v << 3) | (v >> 2);
    static int Ext6(int v) => (v << 2) | (v >> 4);
    static int Ext7(int v) => (v << 1) | (v >> 6);
    /// <summary>
    /// Reads three bits as two's complement, -4 to 3: 5 becomes -3.
    /// </summary>
    static int Signed3(int v) => v >= 4 ? v - 8 : v;

    /// <summary>The 2-bit index of pixel i (column-major): most significant bit in bits 16..31, least in 0..15.</summary>
    static int PixelIndex(ulong w, int i) => (Bits(w, 16 + i, 1) << 1) | Bits(w, i, 1);

    static void DecodeColor(ulong w, bool punchThrough, Span<uint> block)
    {
        var diffOrOpaque = Bits(w, 33, 1) == 1;
        var flip = Bits(w, 32, 1) == 1;
        // With punch-through alpha there is no individual mode: bit 33 marks an opaque block.
        var differential = punchThrough || diffOrOpaque;
        var opaque = !punchThrough || diffOrOpaque;

        int r1, g1, b1, r2, g2, b2;
        if (!differential)
        {
            r1 = Ext4(Bits(w, 60, 4)); r2 = Ext4(Bits(w, 56, 4));
            g1 = Ext4(Bits(w, 52, 4)); g2 = Ext4(Bits(w, 48, 4));
            b1 = Ext4(Bits(w, 44, 4)); b2 = Ext4(Bits(w, 40, 4));
        }
        else
        {
            int r = Bits(w, 59, 5), g = Bits(w, 51, 5), b = Bits(w, 43, 5);
            // The second colour is stored as a signed step from the first. A sum outside 0 to 31
            // is no colour but selects another mode: red 30 with step 3 gives 33 and leads to
            // DecodeT. The tests must stay in the order red, green, blue, because a block whose
            // red overflows may have any green and blue sums.
            int dr = r + Signed3(Bits(w, 56, 3)), dg = g + Signed3(Bits(w, 48, 3)), db = b + Signed3(Bits(w, 40, 3));
            if (dr is < 0 or > 31) { DecodeT(w, opaque, block); return; }
            if (dg is < 0 or > 31) { DecodeH(w, opaque, block); return; }
            // Planar blocks have no transparent pixels, so the opaque flag is not passed on.
            if (db is < 0 or > 31) { DecodePlanar(w, block); return; }
            r1 = Ext5(r); g1 = Ext5(g); b1 = Ext5(b);
            r2 = Ext5(dr); g2 = Ext5(dg); b2 = Ext5(db);
        }

        int table1 = Bits(w, 37, 3), table2 = Bits(w, 34, 3);
        for (var x = 0; x < 4; x++)
        for (var y = 0; y < 4; y++)
        {
            var i = x * 4 + y;
            // With flip the halves are the upper and lower two rows, otherwise the left and right
            // two columns; each half has its own base colour and table.
            var second = flip ? y >= 2 : x >= 2;
            var index = PixelIndex(w, i);
            // In a block that is not opaque, index 2 is a transparent pixel and index 0 the bare
            // base colour. Indices 1 and 3 keep the larger steps, so table 0 offers 0, +8 and -8.
            if (!opaque && index == 2) { block[i] = 0; continue; }
            var modifier = !opaque && index == 0 ? 0 : Modifiers[second ? table2 : table1, index];
            block[i] = second
                ? Pack(r2 + modifier, g2 + modifier, b2 + modifier)
                : Pack(r1 + modifier, g1 + modifier, b1 + modifier);
        }
    }

    static void DecodeT(ulong w, bool opaque, Span<uint> block)
    {
        // Red is split around bit 58, which carries no part of the colour.
        var r1 = Ext4((Bits(w, 59, 2) << 2) | Bits(w, 56, 2));
        var g1 = Ext4(Bits(w, 52, 4));
        var b1 = Ext4(Bits(w, 48, 4));
        var r2 = Ext4(Bits(w, 44, 4));
        var g2 = Ext4(Bits(w, 40, 4));
        var b2 = Ext4(Bits(w, 36, 4));
        // Bits 34 and 35 are the upper part of the distance number and bit 32 the lowest: 10 and 1
        // make 5, a distance of 32.
        var d = Distances[(Bits(w, 34, 2) << 1) | Bits(w, 32, 1)];
        Span<uint> paint = [Pack(r1, g1, b1), Pack(r2 + d, g2 + d, b2 + d), Pack(r2, g2, b2), Pack(r2 - d, g2 - d, b2 - d)];
        Paint(w, opaque, paint, block);
    }

    static void DecodeH(ulong w, bool opaque, Span<uint> block)
    {
        var r1 = Bits(w, 59, 4);
        var g1 = (Bits(w, 56, 3) << 1) | Bits(w, 52, 1);
        var b1 = (Bits(w, 51, 1) << 3) | (Bits(w, 48, 2) << 1) | Bits(w, 47, 1);
        var r2 = Bits(w, 43, 4);
        var g2 = (Bits(w, 40, 3) << 1) | Bits(w, 39, 1);
        var b2 = Bits(w, 35, 4);
        // The lowest bit of the distance number is not stored but follows from which colour is
        // larger. It must be taken from the 4-bit values, before Ext4 widens them, or the packed
        // channels would overlap.
        var order = ((r1 << 8) | (g1 << 4) | b1) >= ((r2 << 8) | (g2 << 4) | b2) ? 1 : 0;
        var d = Distances[(Bits(w, 34, 1) << 2) | (Bits(w, 32, 1) << 1) | order];
        r1 = Ext4(r1); g1 = Ext4(g1); b1 = Ext4(b1);
        r2 = Ext4(r2); g2 = Ext4(g2); b2 = Ext4(b2);
        Span<uint> paint = [Pack(r1 + d, g1 + d, b1 + d), Pack(r1 - d, g1 - d, b1 - d), Pack(r2 + d, g2 + d, b2 + d), Pack(r2 - d, g2 - d, b2 - d)];
        Paint(w, opaque, paint, block);
    }

    static void Paint(ulong w, bool opaque, ReadOnlySpan<uint> paint, Span<uint> block)
    {
        for (var i = 0; i < 16; i++)
        {
            var index = PixelIndex(w, i);
            block[i] = !opaque && index == 2 ? 0 : paint[index];
        }
    }

    static void DecodePlanar(ulong w, Span<uint> block)
    {
        // Three colours are stored: at the block's origin (o), four pixels to the right (h) and
        // four pixels down (v). Red and blue have 6 bits, green 7.
        var ro = Ext6(Bits(w, 57, 6));
        var go = Ext7((Bits(w, 56, 1) << 6) | Bits(w, 49, 6));
        var bo = Ext6((Bits(w, 48, 1) << 5) | (Bits(w, 43, 2) << 3) | (Bits(w, 39, 3)));
        var rh = Ext6((Bits(w, 34, 5) << 1) | Bits(w, 32, 1));
        var gh = Ext7(Bits(w, 25, 7));
        var bh = Ext6(Bits(w, 19, 6));
        var rv = Ext6(Bits(w, 13, 6));
        var gv = Ext7(Bits(w, 6, 7));
        var bv = Ext6(Bits(w, 0, 6));
        for (var x = 0; x < 4; x++)
        for (var y = 0; y < 4; y++)
        {
            // Adding 2 before the shift rounds to the nearest quarter step: with ro 0, rh 255 and
            // y 0, column 3 gets (765 + 2) >> 2 = 191. Far corners can leave 0 to 255, and Pack
            // clamps them.
            block[x * 4 + y] = Pack(
                (x * (rh - ro) + y * (rv - ro) + 4 * ro + 2) >> 2,
                (x * (gh - go) + y * (gv - go) + 4 * go + 2) >> 2,
                (x * (bh - bo) + y * (bv - bo) + 4 * bo + 2) >> 2);
        }
    }

    static void DecodeAlpha(ulong w, Span<uint> block)
    {
        var baseValue = Bits(w, 56, 8);
        var multiplier = Bits(w, 52, 4);
        var table = Bits(w, 48, 4);
        for (var i = 0; i < 16; i++)
        {
            // Pixel 0 has the highest three bits, 45 to 47, and pixel 15 the lowest. Base 100,
            // multiplier 2, table 0 and index 7 give 100 + 14 * 2 = 128.
            var index = Bits(w, 45 - 3 * i, 3);
            var alpha = Clamp(baseValue + AlphaModifiers[table, index] * multiplier);
            block[i] = (block[i] & 0xFFFFFF00u) | (uint)alpha;
        }
    }
}

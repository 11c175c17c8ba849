using System.Buffers.Binary;

namespace Game.Tests.Core.Resources;

/// <summary>Writes ETC2 blocks bit by bit, for decoding tests.</summary>
static class Etc2TestEncoder
{
    static ulong Put(ulong w, int lowBit, int count, int value) =>
        w | (((ulong)value & ((1UL << count) - 1)) << lowBit);

    /// <summary>Pixel indices (0..3) for pixels in column-major order (x*4+y).</summary>
    static ulong PutIndices(ulong w, int[] indices)
    {
        for (var i = 0; i < 16; i++)
        {
            w = Put(w, 16 + i, 1, indices[i] >> 1);
            w = Put(w, i, 1, indices[i] & 1);
        }
        return w;
    }

    public static byte[] Bytes(ulong w)
    {
        var b = new byte[8];
        BinaryPrimitives.WriteUInt64BigEndian(b, w);
        return b;
    }

    /// <summary>Individual mode: two 4-bit colours, tables, flip and indices.</summary>
    public static ulong Individual((int r, int g, int b) c1, (int r, int g, int b) c2, int table1, int table2, bool flip, int[] indices)
    {
        ulong w = 0;
        w = Put(w, 60, 4, c1.r); w = Put(w, 56, 4, c2.r);
        w = Put(w, 52, 4, c1.g); w = Put(w, 48, 4, c2.g);
        w = Put(w, 44, 4, c1.b); w = Put(w, 40, 4, c2.b);
        w = Put(w, 37, 3, table1); w = Put(w, 34, 3, table2);
        w = Put(w, 32, 1, flip ? 1 : 0);
        return PutIndices(w, indices);
    }

    /// <summary>Differential mode: a 5-bit colour and a 3-bit signed delta per channel (the sums must stay in 0..31).</summary>
    public static ulong Differential((int r, int g, int b) c, (int r, int g, int b) delta, int table1, int table2, bool flip, int[] indices, bool diffBit = true)
    {
        ulong w = 0;
        w = Put(w, 59, 5, c.r); w = Put(w, 56, 3, delta.r);
        w = Put(w, 51, 5, c.g); w = Put(w, 48, 3, delta.g);
        w = Put(w, 43, 5, c.b); w = Put(w, 40, 3, delta.b);
        w = Put(w, 37, 3, table1); w = Put(w, 34, 3, table2);
        w = Put(w, 33, 1, diffBit ? 1 : 0);
        w = Put(w, 32, 1, flip ? 1 : 0);
        return PutIndices(w, indices);
    }

    /// <summary>T mode: two 4-bit colours and a distance index 0..7; the red sum is made to overflow.</summary>
    public static ulong T((int r, int g, int b) c1, (int r, int g, int b) c2, int distance, int[] indices, bool diffBit = true)
    {
        ulong w = 0;
        w = Put(w, 59, 2, c1.r >> 2); w = Put(w, 56, 2, c1.r);
        w = Put(w, 52, 4, c1.g); w = Put(w, 48, 4, c1.b);
        w = Put(w, 44, 4, c2.r); w = Put(w, 40, 4, c2.g); w = Put(w, 36, 4, c2.b);
        w = Put(w, 34, 2, distance >> 1); w = Put(w, 32, 1, distance);
        w = Put(w, 33, 1, diffBit ? 1 : 0);
        // R = bits 63..59, dR = bits 58..56; bits 63, 62, 61 and 58 are free: make R + dR leave 0..31.
        var low = (int)((w >> 59) & 3);
        var dLow = (int)((w >> 56) & 3);
        if (low + dLow < 4) w = Put(w, 58, 1, 1); // R small, dR = -4 + dLow: negative sum
        else w = Put(w, 61, 3, 7);                 // R = 28 + low, dR = dLow ≥ 0: sum above 31
        return PutIndices(w, indices);
    }

    /// <summary>H mode: two 4-bit colours and the two stored distance bits; the green sum overflows, red stays in range.</summary>
    public static ulong H((int r, int g, int b) c1, (int r, int g, int b) c2, int distanceHigh2, int[] indices, bool diffBit = true)
    {
        ulong w = 0;
        w = Put(w, 59, 4, c1.r);
        w = Put(w, 56, 3, c1.g >> 1); w = Put(w, 52, 1, c1.g);
        w = Put(w, 51, 1, c1.b >> 3); w = Put(w, 48, 2, c1.b >> 1); w = Put(w, 47, 1, c1.b);
        w = Put(w, 43, 4, c2.r);
        w = Put(w, 40, 3, c2.g >> 1); w = Put(w, 39, 1, c2.g);
        w = Put(w, 35, 4, c2.b);
        w = Put(w, 34, 1, distanceHigh2 >> 1); w = Put(w, 32, 1, distanceHigh2);
        w = Put(w, 33, 1, diffBit ? 1 : 0);
        // Red: R = bits 63..59 with bit 63 free, dR = bits 58..56 (all data): keep R + dR in range.
        var r = (int)((w >> 59) & 31);
        var dr = (int)((w >> 56) & 7); if (dr >= 4) dr -= 8;
        if (r + dr < 0) w = Put(w, 63, 1, 1);
        // Green: G = bits 55..51 with 55, 54, 53 free; dG = bits 50..48 with 50 free.
        var low = (int)((w >> 51) & 3);
        var dLow = (int)((w >> 48) & 3);
        if (low + dLow < 4) w = Put(w, 50, 1, 1);
        else w = Put(w, 53, 3, 7);
        return PutIndices(w, indices);
    }

    /// <summary>Planar mode with 6-7-6 colours O, H, V; the blue sum is made to overflow, red and green stay in range.</summary>
    public static ulong Planar((int r, int g, int b) o, (int r, int g, int b) h, (int r, int g, int b) v)
    {
        ulong w = 0;
        w = Put(w, 57, 6, o.r);
        w = Put(w, 56, 1, o.g >> 6); w = Put(w, 49, 6, o.g);
        w = Put(w, 48, 1, o.b >> 5); w = Put(w, 43, 2, o.b >> 3); w = Put(w, 39, 3, o.b);
        w = Put(w, 34, 5, h.r >> 1); w = Put(w, 32, 1, h.r);
        w = Put(w, 25, 7, h.g);
        w = Put(w, 19, 6, h.b);
        w = Put(w, 13, 6, v.r);
        w = Put(w, 6, 7, v.g);
        w = Put(w, 0, 6, v.b);
        w = Put(w, 33, 1, 1);
        static int S3(int x) => x >= 4 ? x - 8 : x;
        // Red: bit 63 free.
        if ((int)((w >> 59) & 31) + S3((int)((w >> 56) & 7)) < 0) w = Put(w, 63, 1, 1);
        // Green: bit 55 free.
        if ((int)((w >> 51) & 31) + S3((int)((w >> 48) & 7)) < 0) w = Put(w, 55, 1, 1);
        // Blue: B = bits 47..43 with 47, 46, 45 free; dB = bits 42..40 with 42 free.
        var low = (int)((w >> 43) & 3);
        var dLow = (int)((w >> 40) & 3);
        if (low + dLow < 4) w = Put(w, 42, 1, 1);
        else w = Put(w, 45, 3, 7);
        return w;
    }

    /// <summary>An EAC alpha block: base, multiplier, table and sixteen 3-bit indices (column-major).</summary>
    public static ulong Alpha(int baseValue, int multiplier, int table, int[] indices)
    {
        ulong w = 0;
        w = Put(w, 56, 8, baseValue);
        w = Put(w, 52, 4, multiplier);
        w = Put(w, 48, 4, table);
        for (var i = 0; i < 16; i++) w = Put(w, 45 - 3 * i, 3, indices[i]);
        return w;
    }
}

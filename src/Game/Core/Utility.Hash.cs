using System.Security.Cryptography;
using System.Text;

namespace Game.Core;

public static partial class Utility
{
    /// <summary>Block un-permutation: dst[j] = src[(mask >> 4j) &amp; 15] for the 16 bytes of a block.</summary>
    public static void shuffle16(Span<byte> dst, ReadOnlySpan<byte> src, ulong mask)
    {
        for (var j = 0; j < 16; j++)
            dst[j] = src[(int)((mask >> (4 * j)) & 15)];
    }

    /// <summary>SHA-1 of the ASCII text (other characters become "?") as 40 lowercase hexadecimal digits.</summary>
    public static string sha1Hashed(string text) => sha1Hashed(Encoding.ASCII.GetBytes(text));

    /// <summary>SHA-1 of the bytes as 40 lowercase hexadecimal digits.</summary>
    public static string sha1Hashed(byte[] bytes) => Convert.ToHexStringLower(SHA1.HashData(bytes));
}

/*
 * Builds the scrambled texture and bundle files that the tests hand to the game's readers. Ktx
 * makes a plain KTX image, which ScrambleTexture then wraps, while ScrambleBundle works directly
 * on a payload. Each scrambling undoes the reader's steps in reverse order with the keys and table
 * from Config.Data, so a change on one side needs the matching change on the other.
 */
using System.Buffers.Binary;
using System.Text;
using Game.Core;
using Game.Core.Resources;

namespace Game.Tests.Core.Resources;

/// <summary>The asset pipeline's side of the scrambled formats, for round-trip tests.</summary>
static class ScrambleTestEncoder
{
    public static readonly byte[] Ktx11 = [0xAB, 0x4B, 0x54, 0x58, 0x20, 0x31, 0x31, 0xBB, 0x0D, 0x0A, 0x1A, 0x0A];

    /// <summary>A KTX 1.1 file (header, key/value data, levels with their size words).</summary>
    public static byte[] Ktx(uint internalFormat, int width, int height, byte[][] levels, int keyValueBytes = 0, int? declaredLevels = null)
    {
        var header = new byte[64];
        Ktx11.CopyTo(header, 0);
        void W(int at, uint v) => BinaryPrimitives.WriteUInt32LittleEndian(header.AsSpan(at), v);
        W(12, 0x04030201);
        W(28, internalFormat);
        W(36, (uint)width);
        W(40, (uint)height);
        // A declaredLevels that differs from levels.Length gives a header that disagrees with the
        // data after it.
        W(56, (uint)(declaredLevels ?? levels.Length));
        W(60, (uint)keyValueBytes);
        var body = new List<byte>(header);
        body.AddRange(Enumerable.Repeat((byte)0x5A, keyValueBytes));
        foreach (var level in levels)
        {
            var size = new byte[4];
            BinaryPrimitives.WriteUInt32LittleEndian(size, (uint)level.Length);
            body.AddRange(size);
            body.AddRange(level);
        }
        return body.ToArray();
    }

    /// <summary>Prefixes a per-file key and scrambles the 64 header bytes that follow it.</summary>
    public static byte[] ScrambleTexture(byte[] ktx, string randomKey)
    {
        var r = Encoding.ASCII.GetBytes(randomKey);
        var k = Encoding.ASCII.GetBytes(Config.Data.TextureKey);
        var file = r.Concat(ktx).ToArray();
        // XOR comes before the addition because the reader subtracts and then XORs. With plain
        // 0xF0, k 0x0F and r 0x51, 0xFF + 0x51 wraps to 0x50, and 0x50 - 0x51 wraps back to 0xFF.
        // The header starts at 16 only if randomKey has 16 characters.
        for (var i = 0; i < 64; i++)
            file[16 + i] = (byte)((file[16 + i] ^ k[i % 16]) + r[i % 16]);
        return file;
    }

    /// <summary>The scrambled bundle of a payload, for a file of the given name.</summary>
    public static byte[] ScrambleBundle(string fileName, byte[] payload)
    {
        var digest = Encoding.ASCII.GetBytes(Utility.sha1Hashed(Path.GetFileNameWithoutExtension(fileName)));
        var xored = payload.Select((b, i) => (byte)(b ^ digest[i % 40])).ToArray();
        var table = Config.Data.BundlePermutationTable;
        var scrambled = (byte[])xored.Clone();
        // Whole blocks alone are permuted; the last Length % 16 bytes keep their XORed place from
        // the clone. Nibble j of the word tells where byte j goes.
        for (var b = 0; b < xored.Length / 16; b++)
            for (var j = 0; j < 16; j++)
                scrambled[16 * b + (int)((table[b % 4] >> (4 * j)) & 15)] = xored[16 * b + j];
        return "eeab"u8.ToArray().Concat(new byte[] { 1, 2, 3, 4 }).Concat(scrambled).ToArray();
    }
}

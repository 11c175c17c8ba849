using System.Buffers.Binary;
using System.Text;

namespace Game.Core.Resources;

/// <summary>The pixel data a texture file carries, before it becomes an engine texture.</summary>
public sealed class TexturePayload
{
    /// <summary>A plain image file (PNG, JPEG…): the whole file, for the engine's image decoder.</summary>
    public byte[]? ImageFile { get; init; }

    public int Width { get; init; }
    public int Height { get; init; }
    public ResourceManager.ETC2_FMT Format { get; init; }

    /// <summary>The compressed data of each mipmap level, in order, without their size words.</summary>
    public IReadOnlyList<byte[]> Levels { get; init; } = [];

    public bool IsPlainImage => ImageFile != null;

    public Etc2Decoder.Format Etc2Format => Format switch
    {
        ResourceManager.ETC2_FMT.ETC2_RGB8A1 => Etc2Decoder.Format.Rgb8A1,
        ResourceManager.ETC2_FMT.ETC2_RGBA8 => Etc2Decoder.Format.Rgba8,
        _ => Etc2Decoder.Format.Rgb8,
    };

    /// <summary>One level decoded to RGBA 8-bit.</summary>
    public byte[] DecodeLevelRgba(int level) =>
        Etc2Decoder.Decode(Levels[level], Math.Max(1, Width >> level), Math.Max(1, Height >> level), Etc2Format);

    /// <summary>All levels decoded to RGBA 8-bit, level after level in one buffer.</summary>
    public byte[] DecodeRgba()
    {
        var total = 0L;
        for (var i = 0; i < Levels.Count; i++)
            total += (long)Math.Max(1, Width >> i) * Math.Max(1, Height >> i) * 4;
        var result = new byte[total];
        var offset = 0;
        for (var i = 0; i < Levels.Count; i++)
        {
            var level = Etc2Decoder.Decode(Levels[i], Math.Max(1, Width >> i), Math.Max(1, Height >> i), Etc2Format);
            level.CopyTo(result, offset);
            offset += level.Length;
        }
        return result;
    }
}

/// <summary>
/// The scrambled file formats of the asset pipeline: textures whose KTX header is scrambled with a
/// per-file key, and bundles whose 16-byte blocks are permuted and XORed with a name digest.
/// </summary>
public static class ScrambledFiles
{
    public const int MaxTextureSize = 8192;

    /// <summary>KTX 1.1 file identifier.</summary>
    public static ReadOnlySpan<byte> KtxIdentifier => [0xAB, 0x4B, 0x54, 0x58, 0x20, 0x31, 0x31, 0xBB, 0x0D, 0x0A, 0x1A, 0x0A];

    /// <summary>Signature of a scrambled bundle.</summary>
    public static ReadOnlySpan<byte> BundleSignature => "eeab"u8;

    static byte[] TextureKey()
    {
        var key = Config.Data.TextureKey ?? "";
        if (key.Length != 16) throw new InvalidOperationException("The texture key must have 16 characters");
        return Encoding.ASCII.GetBytes(key);
    }

    static ulong[] PermutationTable()
    {
        var table = Config.Data.BundlePermutationTable;
        if (table is not { Length: 4 }) throw new InvalidOperationException("The bundle permutation table must have 4 words");
        return table;
    }

    /// <summary>data[start+i] = ((data[start+i] − R[i mod 16]) mod 256) XOR K[i mod 16], key positions counted from the start of the region.</summary>
    public static void Decrypt(byte[] data, int nStartOffset, int nSizeToDecrypt, string randomKey) =>
        Decrypt(data.AsSpan(nStartOffset, nSizeToDecrypt), KeyBytes(randomKey), TextureKey());

    internal static void Decrypt(Span<byte> region, ReadOnlySpan<byte> randomKey, ReadOnlySpan<byte> textureKey)
    {
        if (randomKey.Length < 16) throw new ArgumentException("The per-file key must have 16 characters");
        for (var i = 0; i < region.Length; i++)
            region[i] = (byte)((byte)(region[i] - randomKey[i & 15]) ^ textureKey[i & 15]);
    }

    /// <summary>Each character of the key taken as one byte.</summary>
    static byte[] KeyBytes(string key)
    {
        var bytes = new byte[key.Length];
        for (var i = 0; i < key.Length; i++) bytes[i] = (byte)key[i];
        return bytes;
    }

    public static bool IsKTXFile(ReadOnlySpan<byte> data, int offset) =>
        offset >= 0 && data.Length - offset >= 12 && data.Slice(offset, 12).SequenceEqual(KtxIdentifier);

    /// <summary>
    /// Reads a texture file: a scrambled KTX (its header decoded in place) or a plain image file.
    /// Throws <see cref="InvalidDataException"/> for a file too short or whose header does not fit its data.
    /// </summary>
    public static TexturePayload ReadTexture(byte[] bytes)
    {
        if (bytes.Length < 28) throw new InvalidDataException("texture file too short");
        var randomKey = bytes.AsSpan(0, 16);
        var textureKey = TextureKey();
        Span<byte> probe = stackalloc byte[12];
        bytes.AsSpan(16, 12).CopyTo(probe);
        Decrypt(probe, randomKey, textureKey);
        if (!probe.SequenceEqual(KtxIdentifier)) return new TexturePayload { ImageFile = bytes };
        if (bytes.Length < 80) throw new InvalidDataException("KTX header cut short");
        Decrypt(bytes.AsSpan(16, 64), randomKey, textureKey);
        return ReadKtx(bytes, 16);
    }

    /// <summary>Reads a KTX 1.1 image whose (already decoded) header starts at <paramref name="offset"/>.</summary>
    public static TexturePayload ReadKtx(byte[] bytes, int offset)
    {
        var span = bytes.AsSpan();
        if (span.Length - offset < 64) throw new InvalidDataException("KTX header cut short");
        uint Word(int at) => BinaryPrimitives.ReadUInt32LittleEndian(bytes.AsSpan(offset + at, 4));

        var format = (ResourceManager.ETC2_FMT)Word(28) switch
        {
            ResourceManager.ETC2_FMT.ETC2_RGB8A1 => ResourceManager.ETC2_FMT.ETC2_RGB8A1,
            ResourceManager.ETC2_FMT.ETC2_RGBA8 => ResourceManager.ETC2_FMT.ETC2_RGBA8,
            _ => ResourceManager.ETC2_FMT.ETC2_RGB8,
        };
        uint width = Word(36), height = Word(40), levels = Math.Max(1u, Word(56)), kv = Word(60);
        if (width is 0 or > MaxTextureSize || height is 0 or > MaxTextureSize)
            throw new InvalidDataException($"KTX size {width}x{height} out of range");
        var maxLevels = (uint)Math.Floor(Math.Log2(Math.Max(width, height))) + 1;
        if (levels > maxLevels) throw new InvalidDataException("KTX announces too many mipmap levels");

        long at = offset + 64L;
        if (kv > span.Length - at) throw new InvalidDataException("KTX key/value data beyond the file");
        at += kv;

        var payload = new TexturePayload { Width = (int)width, Height = (int)height, Format = format };
        var etc2 = payload.Etc2Format;
        var list = new List<byte[]>((int)levels);
        for (var level = 0; level < levels; level++)
        {
            if (span.Length - at < 4) throw new InvalidDataException("KTX level size beyond the file");
            var imageSize = BinaryPrimitives.ReadUInt32LittleEndian(span.Slice((int)at, 4));
            at += 4;
            var expected = Etc2Decoder.LevelSize(etc2, Math.Max(1, (int)width >> level), Math.Max(1, (int)height >> level));
            if (imageSize != expected) throw new InvalidDataException($"KTX level {level} has {imageSize} bytes, its blocks need {expected}");
            if (imageSize > span.Length - at) throw new InvalidDataException("KTX level data beyond the file");
            list.Add(span.Slice((int)at, (int)imageSize).ToArray());
            at += imageSize;
        }
        return new TexturePayload { Width = (int)width, Height = (int)height, Format = format, Levels = list };
    }

    /// <summary>Whether the bytes start with the scrambled-bundle signature "eeab".</summary>
    public static bool IsScrambledBundle(ReadOnlySpan<byte> bytes) => bytes.Length >= 4 && bytes[..4].SequenceEqual(BundleSignature);

    /// <summary>
    /// The descrambled bundle bytes: blocks un-permuted by the table word of their index mod 4, the tail
    /// copied, then every byte XORed with the SHA-1 digest text of the file's name without extension.
    /// Null for a file shorter than 8 bytes.
    /// </summary>
    public static byte[]? DecryptMemory(string strPath, byte[] enryptedMemory)
    {
        if (enryptedMemory.Length < 8) return null;
        var table = PermutationTable();
        var n = enryptedMemory.Length - 8;
        var output = new byte[n];
        var blocks = n / 16;
        for (var b = 0; b < blocks; b++)
            Utility.shuffle16(output.AsSpan(16 * b, 16), enryptedMemory.AsSpan(8 + 16 * b, 16), table[b % 4]);
        enryptedMemory.AsSpan(8 + 16 * blocks).CopyTo(output.AsSpan(16 * blocks));
        var digest = Encoding.ASCII.GetBytes(Utility.sha1Hashed(Path.GetFileNameWithoutExtension(strPath)));
        for (var i = 0; i < n; i++) output[i] ^= digest[i % 40];
        return output;
    }

    /// <summary>The bundle bytes to load: descrambled when the signature is there, else as they are.</summary>
    public static byte[]? BundleBytes(string strPath, byte[] bytes) =>
        IsScrambledBundle(bytes) ? DecryptMemory(strPath, bytes) : bytes;
}

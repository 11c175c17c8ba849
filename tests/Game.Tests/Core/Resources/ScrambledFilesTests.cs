/*
 * Checks the readers of scrambled textures and bundles, mostly by a round trip:
 * ScrambleTestEncoder scrambles known bytes and the reader must give them back. Because a mistake
 * shared by encoder and reader would cancel out, some tests also compute the expected bytes
 * directly from the keys and the permutation table. Textures carry their own 16-byte key in front
 * of the header, while a bundle's key comes from its file name. Broken textures must end in
 * InvalidDataException, and input that is not scrambled must come back as the same array.
 */
using System.Text;
using Game.Core;
using Game.Core.Resources;

namespace Game.Tests.Core.Resources;

public sealed class ScrambledFilesTests
{
    const string FileKey = "Qw3rTy7uIo9pAs2D";

    /// <summary>
    /// Three equal corner colours make the planar gradient flat, so all pixels of the block match.
    /// Red and blue are 6-bit values here and green is 7-bit.
    /// </summary>
    static byte[] SolidBlock(int r, int g, int b) => Etc2TestEncoder.Bytes(Etc2TestEncoder.Planar((r, g, b), (r, g, b), (r, g, b)));

    [Fact]
    public void The_header_decoder_subtracts_the_file_key_and_xors_the_texture_key()
    {
        var data = new byte[40];
        for (var i = 0; i < data.Length; i++) data[i] = (byte)(i * 37);
        var copy = (byte[])data.Clone();
        ResourceManager.Decrypt(copy, 4, 20, FileKey);

        var k = Encoding.ASCII.GetBytes(Config.Data.TextureKey);
        for (var i = 0; i < 40; i++)
        {
            // The key index restarts where the range starts, and the subtraction wraps: at i = 7
            // the data is 3 and 'r' is 114, so -111 becomes 145 before the XOR. Bytes outside
            // 4..23 must stay as they were.
            var expected = i is >= 4 and < 24 ? (byte)(((data[i] - FileKey[(i - 4) % 16]) & 255) ^ k[(i - 4) % 16]) : data[i];
            Assert.Equal(expected, copy[i]);
        }
    }

    [Fact]
    public void A_scrambled_KTX_with_one_level_has_its_pixels_at_offset_84()
    {
        var level = SolidBlock(10, 20, 30);
        var file = ScrambleTestEncoder.ScrambleTexture(ScrambleTestEncoder.Ktx(37492, 4, 4, [level]), FileKey);
        // 16 key bytes, 64 header bytes and a 4-byte size word put the single 8-byte block at 84.
        // It lies past the scrambled range, so it can be compared before decoding.
        Assert.Equal(level, file[84..92]);

        var texture = ScrambledFiles.ReadTexture(file);

        Assert.False(texture.IsPlainImage);
        Assert.Equal((4, 4), (texture.Width, texture.Height));
        Assert.Equal(ResourceManager.ETC2_FMT.ETC2_RGB8, texture.Format);
        Assert.Equal(level, Assert.Single(texture.Levels));
        Assert.True(ResourceManager.IsKTXFile(file, 16)); // decoded in place
        var rgba = texture.DecodeRgba();
        // The colour parts widen to 8 bits by repeating their top bits: 10 gives 40, 20 gives 40,
        // and 30 gives 120 | 1 = 121.
        Assert.Equal([(10 << 2) | (10 >> 4), (20 << 1) | (20 >> 6), (30 << 2) | (30 >> 4), 255], rgba[..4]);
    }

    [Theory]
    [InlineData(37492u, ResourceManager.ETC2_FMT.ETC2_RGB8)]
    [InlineData(37494u, ResourceManager.ETC2_FMT.ETC2_RGB8A1)]
    [InlineData(37496u, ResourceManager.ETC2_FMT.ETC2_RGBA8)]
    [InlineData(6408u, ResourceManager.ETC2_FMT.ETC2_RGB8)] // any other value is taken as ETC2 RGB
    public void The_internal_format_picks_the_texture_format(uint internalFormat, ResourceManager.ETC2_FMT expected)
    {
        // The level must have the size its format needs, or the read fails: a 4 x 4 block takes 16
        // bytes for RGBA8 and 8 for the other two formats.
        var block = internalFormat == 37496 ? new byte[16] : new byte[8];
        var file = ScrambleTestEncoder.ScrambleTexture(ScrambleTestEncoder.Ktx(internalFormat, 4, 4, [block]), FileKey);
        Assert.Equal(expected, ScrambledFiles.ReadTexture(file).Format);
    }

    [Fact]
    public void Mipmap_levels_follow_each_other_after_the_key_value_data()
    {
        // 8 x 4 pixels need two blocks; the halved 4 x 2 level still fills a whole one.
        byte[][] levels = [SolidBlock(1, 1, 1).Concat(SolidBlock(2, 2, 2)).ToArray(), SolidBlock(3, 3, 3)];
        var file = ScrambleTestEncoder.ScrambleTexture(ScrambleTestEncoder.Ktx(37492, 8, 4, levels, keyValueBytes: 12), FileKey);

        var texture = ScrambledFiles.ReadTexture(file);

        Assert.Equal(levels, texture.Levels);
        var rgba = texture.DecodeRgba();
        // The decoded levels lie one after the other: 128 bytes for the first and 32 for the
        // second. Byte 128 is therefore the second level's first red, where 3 gives 12.
        Assert.Equal(8 * 4 * 4 + 4 * 2 * 4, rgba.Length);
        Assert.Equal((3 << 2) | (3 >> 4), rgba[8 * 4 * 4]);
    }

    [Fact]
    public void A_PNG_is_a_plain_image()
    {
        byte[] png = [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A, .. new byte[40]];
        var texture = ScrambledFiles.ReadTexture(png);
        Assert.True(texture.IsPlainImage);
        Assert.Same(png, texture.ImageFile);
    }

    public static TheoryData<string, byte[]> BrokenTextures
    {
        get
        {
            // Two cases can share this array because ScrambleTexture works on a copy. The patched
            // case builds its own, since Patch writes into the array it is given. Patching has to
            // come before scrambling, while the header is still plain.
            var ok = ScrambleTestEncoder.Ktx(37492, 4, 4, [new byte[8]]);
            var data = new TheoryData<string, byte[]>
            {
                { "shorter than 28 bytes", new byte[27] },
                { "header cut", ScrambleTestEncoder.ScrambleTexture(ok, FileKey)[..60] },
                { "level data cut", ScrambleTestEncoder.ScrambleTexture(ok, FileKey)[..^1] },
                { "level size not matching its blocks", ScrambleTestEncoder.ScrambleTexture(ScrambleTestEncoder.Ktx(37492, 4, 4, [new byte[16]]), FileKey) },
                { "key/value data beyond the file", ScrambleTestEncoder.ScrambleTexture(Patch(ScrambleTestEncoder.Ktx(37492, 4, 4, [new byte[8]]), 60, 100000), FileKey) },
                { "too large", ScrambleTestEncoder.ScrambleTexture(ScrambleTestEncoder.Ktx(37492, 16384, 4, []), FileKey) },
                { "zero width", ScrambleTestEncoder.ScrambleTexture(ScrambleTestEncoder.Ktx(37492, 0, 4, []), FileKey) },
                { "too many levels", ScrambleTestEncoder.ScrambleTexture(ScrambleTestEncoder.Ktx(37492, 4, 4, [new byte[8]], declaredLevels: 4), FileKey) },
            };
            return data;
        }
    }

    static byte[] Patch(byte[] ktx, int at, uint value)
    {
        System.Buffers.Binary.BinaryPrimitives.WriteUInt32LittleEndian(ktx.AsSpan(at), value);
        return ktx;
    }

    /// <summary>
    /// The text only labels the case in the test results.
    /// </summary>
    [Theory, MemberData(nameof(BrokenTextures))]
    public void A_broken_texture_file_fails_the_read(string why, byte[] file)
    {
        Assert.False(string.IsNullOrEmpty(why));
        Assert.Throws<InvalidDataException>(() => ScrambledFiles.ReadTexture(file));
    }

    [Fact]
    public void A_40_byte_bundle_payload_has_two_permuted_blocks_and_an_8_byte_tail()
    {
        var payload = Enumerable.Range(0, 40).Select(i => (byte)(i * 7 + 3)).ToArray();
        var file = ScrambleTestEncoder.ScrambleBundle("Assets/atlas/heroes.bundle", payload);
        Assert.True(ScrambledFiles.IsScrambledBundle(file));

        // The folder differs from the one used for scrambling, yet the key is the same, because
        // only "heroes" is hashed.
        var output = ResourceManager.DecryptMemory("/somewhere/heroes.bundle", file);

        Assert.Equal(payload, output);
        // Independently of the encoder: block 1 uses table word 1, the tail is only XORed.
        var digest = Encoding.ASCII.GetBytes(Utility.sha1Hashed("heroes"));
        var word1 = Config.Data.BundlePermutationTable[1];
        for (var j = 0; j < 16; j++)
            Assert.Equal(output![16 + j], (byte)(file[8 + 16 + (int)((word1 >> (4 * j)) & 15)] ^ digest[(16 + j) % 40]));
        for (var i = 32; i < 40; i++)
            Assert.Equal(output![i], (byte)(file[8 + i] ^ digest[i % 40]));
    }

    /// <summary>
    /// 0 leaves just the 8-byte prefix and 15 has no whole block to permute. 64 uses each of the
    /// four table words once, and 1000 gives 62 blocks plus an 8-byte tail, so table and digest
    /// both wrap.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(15)]
    [InlineData(64)]
    [InlineData(1000)]
    public void Bundles_of_any_length_descramble_back(int length)
    {
        var payload = new byte[length];
        new Random(length).NextBytes(payload);
        var file = ScrambleTestEncoder.ScrambleBundle("ui_common.bundle", payload);
        Assert.Equal(payload, ScrambledFiles.BundleBytes("x/ui_common.bundle", file));
    }

    [Fact]
    public void Plain_and_short_bundles()
    {
        byte[] plain = [1, 2, 3, 4, 5, 6, 7, 8, 9];
        Assert.Same(plain, ScrambledFiles.BundleBytes("a.bundle", plain));
        // Seven bytes carry the mark but are shorter than the 8-byte prefix, so the result is null
        // and not an empty payload.
        Assert.Null(ResourceManager.DecryptMemory("a.bundle", "eeab123"u8.ToArray()));
        Assert.False(ScrambledFiles.IsScrambledBundle("eea"u8));
    }

    [Fact]
    public void Sha1_texts_are_lowercase_hex()
    {
        Assert.Equal("a9993e364706816aba3e25717850c26c9cd0d89d", Utility.sha1Hashed("abc"));
        // Text is hashed as ASCII, where a character outside that range turns into '?'. Names that
        // differ only in such characters therefore share a digest.
        Assert.Equal(Utility.sha1Hashed("?"), Utility.sha1Hashed("é"));
        Assert.Equal(Utility.sha1Hashed("abc"), Utility.sha1Hashed("abc"u8.ToArray()));
    }

    [Fact]
    public void Shuffle16_picks_source_positions_from_the_nibbles()
    {
        var src = Enumerable.Range(100, 16).Select(i => (byte)i).ToArray();
        var dst = new byte[16];
        // The lowest nibble belongs to dst[0]: it is F, so dst[0] holds src[15], which is 115.
        Utility.shuffle16(dst, src, 0x0123456789ABCDEFUL);
        Assert.Equal(src.Reverse(), dst);
    }
}

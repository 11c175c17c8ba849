/*
 * Checks ETC2 and EAC decoding pixel by pixel against colours recomputed with the format's
 * arithmetic. Each test packs one or more 64-bit blocks with Etc2TestEncoder, passes their
 * big-endian bytes to Etc2Decoder and compares the RGBA result. Expected values come from the
 * tables and expansion helpers held here, so they do not depend on the decoder. Block indices run
 * down columns (pixel i is x = i / 4, y = i % 4), while decoded pixels run along rows, and Px
 * converts between the two.
 */
using Game.Core.Resources;

namespace Game.Tests.Core.Resources;

public sealed class Etc2DecoderTests
{
    static int Clamp(int v) => Math.Clamp(v, 0, 255);
    /// <summary>
    /// Repeats the four bits in both halves of the byte, so 3 becomes 51 (0x33) and 15 becomes 255.
    /// </summary>
    static int E4(int v) => v * 17;
    /// <summary>
    /// Refills the low bits from the top ones so that 31 reaches 255; 20 becomes 160 | 5 = 165.
    /// </summary>
    static int E5(int v) => (v << 3) | (v >> 2);

    /// <summary>
    /// The row is the block's table number and the column the pixel index: 0 and 1 add the small
    /// and large step, 2 and 3 subtract them.
    /// </summary>
    static readonly int[][] Modifiers =
    [
        [2, 8, -2, -8], [5, 17, -5, -17], [9, 29, -9, -29], [13, 42, -13, -42],
        [18, 60, -18, -60], [24, 80, -24, -80], [33, 106, -33, -106], [47, 183, -47, -183],
    ];

    static readonly int[] Distances = [3, 6, 11, 16, 23, 32, 41, 64];

    /// <summary>
    /// Each column and each row holds 0 to 3 once, so either half of a block meets all four
    /// indices, and swapping x and y would change the picture.
    /// </summary>
    static readonly int[] Ramp = [0, 1, 2, 3, 3, 2, 1, 0, 1, 3, 0, 2, 2, 0, 3, 1];

    /// <summary>RGBA of pixel (x, y) of a decoded 4×4 block.</summary>
    static (int r, int g, int b, int a) Px(byte[] rgba, int x, int y, int width = 4)
    {
        // The width must be that of the whole image, not of a block: (3, 3) in a 6-pixel-wide
        // image starts at byte (3 * 6 + 3) * 4 = 84.
        var o = (y * width + x) * 4;
        return (rgba[o], rgba[o + 1], rgba[o + 2], rgba[o + 3]);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Individual_mode_uses_the_subblock_colour_and_modifier(bool flip)
    {
        // The extremes force clamping: blue 15 expands to 255 and cannot rise, green 0 cannot
        // fall.
        var c1 = (r: 3, g: 9, b: 15);
        var c2 = (r: 12, g: 0, b: 7);
        var w = Etc2TestEncoder.Individual(c1, c2, 2, 6, flip, Ramp);
        var rgba = Etc2Decoder.Decode(Etc2TestEncoder.Bytes(w), 4, 4, Etc2Decoder.Format.Rgb8);

        for (var x = 0; x < 4; x++)
        for (var y = 0; y < 4; y++)
        {
            // With flip the halves lie one above the other, without it side by side.
            var second = flip ? y >= 2 : x >= 2;
            var c = second ? c2 : c1;
            var m = Modifiers[second ? 6 : 2][Ramp[x * 4 + y]];
            Assert.Equal((Clamp(E4(c.r) + m), Clamp(E4(c.g) + m), Clamp(E4(c.b) + m), 255), Px(rgba, x, y));
        }
    }

    [Fact]
    public void Differential_mode_adds_the_signed_delta()
    {
        // Deltas are three-bit two's complement, so -3 is stored as 5. The sums 17, 7 and 27 stay
        // within 0..31, since a sum outside that range would select another mode.
        var w = Etc2TestEncoder.Differential((20, 5, 31), (-3 & 7, 2, -4 & 7), 0, 7, false, Ramp);
        var rgba = Etc2Decoder.Decode(Etc2TestEncoder.Bytes(w), 4, 4, Etc2Decoder.Format.Rgb8);

        var m00 = Modifiers[0][Ramp[0]];
        Assert.Equal((Clamp(E5(20) + m00), Clamp(E5(5) + m00), Clamp(E5(31) + m00), 255), Px(rgba, 0, 0));
        // Pixel (3, 0) is entry 12 of Ramp, index 2, so table 7 gives -47 and red becomes 140 - 47
        // = 93.
        var m30 = Modifiers[7][Ramp[12]];
        Assert.Equal((Clamp(E5(17) + m30), Clamp(E5(7) + m30), Clamp(E5(27) + m30), 255), Px(rgba, 3, 0));
    }

    [Fact]
    public void T_mode_paints_four_colours_from_two_bases()
    {
        var c1 = (r: 10, g: 4, b: 1);
        var c2 = (r: 6, g: 8, b: 14);
        var w = Etc2TestEncoder.T(c1, c2, 5, Ramp);
        var rgba = Etc2Decoder.Decode(Etc2TestEncoder.Bytes(w), 4, 4, Etc2Decoder.Format.Rgb8);
        // Only the second base is shifted by the distance, here 32: its red 102 gives 134, 102 and
        // 70, and its blue 238 + 32 is clamped to 255.
        var d = Distances[5];
        (int, int, int, int)[] paint =
        [
            (E4(10), E4(4), E4(1), 255),
            (Clamp(E4(6) + d), Clamp(E4(8) + d), Clamp(E4(14) + d), 255),
            (E4(6), E4(8), E4(14), 255),
            (Clamp(E4(6) - d), Clamp(E4(8) - d), Clamp(E4(14) - d), 255),
        ];
        for (var i = 0; i < 16; i++) Assert.Equal(paint[Ramp[i]], Px(rgba, i / 4, i % 4));
    }

    [Theory]
    [InlineData(9, 2, 5, 3, 12, 1)]  // first base larger: the order bit is 1
    [InlineData(2, 2, 5, 9, 12, 1)]  // first base smaller: the order bit is 0
    public void H_mode_takes_the_last_distance_bit_from_the_base_order(int r1, int g1, int b1, int r2, int g2, int b2)
    {
        const int stored = 2; // distance bits 2 and 1
        var w = Etc2TestEncoder.H((r1, g1, b1), (r2, g2, b2), stored, Ramp);
        var rgba = Etc2Decoder.Decode(Etc2TestEncoder.Bytes(w), 4, 4, Etc2Decoder.Format.Rgb8);
        // The bases are compared as 12-bit numbers with red on top. 0x925 against 0x3C1 gives 1,
        // so the distance is entry 5, 32; 0x225 against 0x9C1 gives 0 and entry 4, 23.
        var order = ((r1 << 8) | (g1 << 4) | b1) >= ((r2 << 8) | (g2 << 4) | b2) ? 1 : 0;
        var d = Distances[(stored << 1) | order];
        (int, int, int, int) C(int r, int g, int b, int s) => (Clamp(E4(r) + s), Clamp(E4(g) + s), Clamp(E4(b) + s), 255);
        (int, int, int, int)[] paint = [C(r1, g1, b1, d), C(r1, g1, b1, -d), C(r2, g2, b2, d), C(r2, g2, b2, -d)];
        for (var i = 0; i < 16; i++) Assert.Equal(paint[Ramp[i]], Px(rgba, i / 4, i % 4));
    }

    [Fact]
    public void Planar_mode_interpolates_between_three_corners()
    {
        // These corners push the far pixel out of range both ways: at (3, 3) red computes to 289
        // and blue to -97, so both clamps are exercised.
        var w = Etc2TestEncoder.Planar((0, 0, 63), (63, 64, 0), (32, 127, 10));
        var rgba = Etc2Decoder.Decode(Etc2TestEncoder.Bytes(w), 4, 4, Etc2Decoder.Format.Rgb8);
        int E6(int v) => (v << 2) | (v >> 4);
        int E7(int v) => (v << 1) | (v >> 6);
        // H and V are the colours at x = 4 and y = 4, one step beyond the block, and the + 2
        // rounds the division by four. Red at (3, 0) is (3 * 255 + 2) >> 2 = 191.
        int Lerp(int o, int h, int v, int x, int y) => Clamp((x * (h - o) + y * (v - o) + 4 * o + 2) >> 2);
        for (var x = 0; x < 4; x++)
        for (var y = 0; y < 4; y++)
            Assert.Equal(
                (Lerp(E6(0), E6(63), E6(32), x, y), Lerp(E7(0), E7(64), E7(127), x, y), Lerp(E6(63), E6(0), E6(10), x, y), 255),
                Px(rgba, x, y));
    }

    [Fact]
    public void Punch_through_alpha_makes_index_2_transparent_and_index_0_exact()
    {
        // In this format a clear bit 33 permits transparent pixels instead of choosing individual
        // mode. Both halves use table 3, so the expected colour depends on the index alone.
        var transparent = Etc2TestEncoder.Differential((16, 8, 4), (0, 0, 0), 3, 3, false, Ramp, diffBit: false);
        var rgba = Etc2Decoder.Decode(Etc2TestEncoder.Bytes(transparent), 4, 4, Etc2Decoder.Format.Rgb8A1);
        for (var i = 0; i < 16; i++)
        {
            var expected = Ramp[i] switch
            {
                0 => (E5(16), E5(8), E5(4), 255),
                1 => (Clamp(E5(16) + 42), Clamp(E5(8) + 42), Clamp(E5(4) + 42), 255),
                2 => (0, 0, 0, 0),
                _ => (Clamp(E5(16) - 42), Clamp(E5(8) - 42), Clamp(E5(4) - 42), 255),
            };
            Assert.Equal(expected, Px(rgba, i / 4, i % 4));
        }

        // An opaque block (bit 33 set) decodes as plain differential colour.
        var opaque = Etc2TestEncoder.Differential((16, 8, 4), (0, 0, 0), 3, 3, false, Ramp, diffBit: true);
        var solid = Etc2Decoder.Decode(Etc2TestEncoder.Bytes(opaque), 4, 4, Etc2Decoder.Format.Rgb8A1);
        Assert.All(Enumerable.Range(0, 16), i => Assert.Equal(255, solid[i * 4 + 3]));
        Assert.Equal(Clamp(E5(16) - 13), Px(solid, 0, 2).r); // index 2 → −a of table 3

        // T mode with punch-through: index 2 transparent too.
        var t = Etc2TestEncoder.T((1, 2, 3), (4, 5, 6), 0, Ramp, diffBit: false);
        var tRgba = Etc2Decoder.Decode(Etc2TestEncoder.Bytes(t), 4, 4, Etc2Decoder.Format.Rgb8A1);
        // Pixel (0, 2) has index 2, which would otherwise show the plain second base.
        Assert.Equal((0, 0, 0, 0), Px(tRgba, 0, 2));
        Assert.Equal((E4(1), E4(2), E4(3), 255), Px(tRgba, 0, 0));
    }

    [Fact]
    public void EAC_alpha_is_base_plus_modifier_times_multiplier()
    {
        int[] indices = [0, 1, 2, 3, 4, 5, 6, 7, 7, 6, 5, 4, 3, 2, 1, 0];
        // Indices 0 to 7 pick -2 to 9 from this row: index 3 gives 200 - 70 = 130, and index 7
        // gives 263, clamped to 255.
        int[] table11 = [-2, -5, -7, -10, 1, 4, 6, 9];
        var alpha = Etc2TestEncoder.Alpha(200, 7, 11, indices);
        var color = Etc2TestEncoder.Planar((10, 20, 30), (10, 20, 30), (10, 20, 30));
        // The alpha block comes before the colour block, 16 bytes in all.
        var block = Etc2TestEncoder.Bytes(alpha).Concat(Etc2TestEncoder.Bytes(color)).ToArray();

        var rgba = Etc2Decoder.Decode(block, 4, 4, Etc2Decoder.Format.Rgba8);

        for (var i = 0; i < 16; i++)
        {
            var p = Px(rgba, i / 4, i % 4);
            Assert.Equal(Clamp(200 + table11[indices[i]] * 7), p.a);
            Assert.Equal((10 << 2) | (10 >> 4), p.r);
        }
    }

    [Fact]
    public void Sizes_that_are_not_a_multiple_of_four_use_whole_blocks()
    {
        // 6×5 pixels: 2×2 blocks of distinct solid colours.
        var blocks = new[] { (5, 0, 0), (0, 40, 0), (0, 0, 60), (60, 120, 60) }
            .SelectMany(c => Etc2TestEncoder.Bytes(Etc2TestEncoder.Planar(c, c, c))).ToArray();
        // Both sides round up to two blocks, so four blocks of 8 bytes make 32.
        Assert.Equal(blocks.Length, Etc2Decoder.LevelSize(Etc2Decoder.Format.Rgb8, 6, 5));

        var rgba = Etc2Decoder.Decode(blocks, 6, 5, Etc2Decoder.Format.Rgb8);

        Assert.Equal(6 * 5 * 4, rgba.Length);
        // The four probes hit one block each, including the cut-off right and bottom ones, so a
        // wrong block order or row stride shows up.
        Assert.Equal((5 << 2) | (5 >> 4), Px(rgba, 3, 3, 6).r);
        Assert.Equal((40 << 1) | (40 >> 6), Px(rgba, 5, 0, 6).g);
        Assert.Equal((60 << 2) | (60 >> 4), Px(rgba, 0, 4, 6).b);
        Assert.Equal((120 << 1) | (120 >> 6), Px(rgba, 5, 4, 6).g);
        // 24 bytes hold three of the four blocks needed, and short input must throw rather than
        // give a partial picture.
        Assert.Throws<InvalidDataException>(() => Etc2Decoder.Decode(blocks.AsSpan(0, 24), 6, 5, Etc2Decoder.Format.Rgb8));
    }
}

using Engine.Effects;

namespace Engine.Tests.Effects;

/// <summary>The glow's spread made again only where the light changed is the spread made whole.</summary>
public sealed class BloomSpreadTests
{
    const int W = 135, H = 240;

    static byte[] Night(int seed)
    {
        var rng = new Random(seed);
        var px = new byte[W * H * 4];
        rng.NextBytes(px);
        // Mostly dark, with bright spots scattered: most texels below the threshold, as on a real page.
        for (int i = 0; i < px.Length; i += 4)
            if (rng.Next(8) != 0) px[i] = px[i + 1] = px[i + 2] = (byte)(px[i] / 4);
        return px;
    }

    // A patch of light moved in: at the middle, over the left edge, over the top-right corner (the blur wraps round both).
    [Theory]
    [InlineData(60, 100, 6, 9, 9)]
    [InlineData(0, 50, 3, 20, 9)]
    [InlineData(130, 0, 5, 4, 12)]
    [InlineData(20, 20, 120, 200, 5)]
    [InlineData(70, 235, 1, 1, 1)]
    public void A_patch_of_changed_light_gives_the_spread_made_whole(int x, int y, int w, int h, int radius)
    {
        var before = Night(1);
        var after = (byte[])before.Clone();
        var rng = new Random(2);
        for (int j = y; j < y + h; j++)
            for (int i = x; i < x + w; i++)
            {
                int o = (j % H * W + i % W) * 4;
                after[o] = 255; after[o + 1] = (byte)rng.Next(256); after[o + 2] = (byte)rng.Next(256);
            }
        var kept = new BloomPass();
        Assert.Equal((0, H), kept.Spread((byte[])before.Clone(), W, H, 0.74f, radius));
        var (band, rows) = kept.Spread(after, W, H, 0.74f, radius);
        var whole = new BloomPass();
        whole.Spread(after, W, H, 0.74f, radius);

        Assert.Equal(whole.SpreadPicture.pixels, kept.SpreadPicture.pixels);
        Assert.Equal(whole.SpreadPicture.cells, kept.SpreadPicture.cells);
        // The band uploaded holds every row that differs from the spread before.
        var first = new BloomPass();
        first.Spread(before, W, H, 0.74f, radius);
        for (int row = 0; row < H; row++)
            if (!first.SpreadPicture.pixels.AsSpan(row * W * 4, W * 4).SequenceEqual(whole.SpreadPicture.pixels.AsSpan(row * W * 4, W * 4)))
                Assert.InRange(row, band, band + rows - 1);
    }

    [Fact]
    public void Unchanged_light_uploads_nothing_and_other_settings_make_it_whole()
    {
        var pass = new BloomPass();
        var night = Night(3);
        pass.Spread(night, W, H, 0.74f, 9);
        // A dark texel darker still: no light changed.
        int dark = Array.FindIndex(Enumerable.Range(0, W * H).ToArray(), i => Math.Max(night[i * 4], Math.Max(night[i * 4 + 1], night[i * 4 + 2])) < 60);
        night[dark * 4] = 0;
        Assert.Equal((0, 0), pass.Spread(night, W, H, 0.74f, 9));
        Assert.Equal((0, H), pass.Spread(night, W, H, 0.6f, 9));
        Assert.Equal((0, H), pass.Spread(night, W, H, 0.6f, 4));
    }
}

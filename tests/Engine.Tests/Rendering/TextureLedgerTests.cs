/*
 * Checks the renderer's running count and byte total of live textures as they are made and
 * disposed.
 */
using Engine.Rendering;

namespace Engine.Tests.Rendering;

public sealed class TextureLedgerTests
{
    [Fact]
    public void A_texture_counts_from_its_making_to_its_first_dispose_and_a_missing_one_never()
    {
        var r = new HeadlessRenderer(720, 1280);
        var picture = r.CreateLayerTexture(100, 50);
        var target = r.CreateRenderTexture(720, 1280);
        var icon = r.CreateTexture("icon", 2, 2, new byte[16]);
        r.MissingTexture("gone");
        Assert.Equal(3, r.Textures.Count);
        // Every pixel counts four bytes, and the missing texture adds nothing: (5000 + 921600 + 4)
        // * 4 = 3706416.
        Assert.Equal((100 * 50 + 720 * 1280 + 4) * 4L, r.Textures.Bytes);
        Assert.Equal(("layer100x50", 1, 100 * 50 * 4L), r.Textures.Largest(2).Last());

        picture.Dispose();
        // The second dispose must not lower the totals again.
        picture.Dispose();
        target.Dispose();
        Assert.Equal(1, r.Textures.Count);
        Assert.Equal(16, r.Textures.Bytes);
        Assert.Equal(["icon"], r.Textures.ByName.Keys);
        icon.Dispose();
        Assert.Equal((0, 0L), (r.Textures.Count, r.Textures.Bytes));
    }
}

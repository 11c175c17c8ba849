using Engine.Rendering;
using Game.Ui.Figures;

namespace Game.Tests.Ui.Figures;

public class FigureTests
{
    [Fact]
    public void Part_pictures_are_made_from_their_keys()
    {
        var renderer = new HeadlessRenderer();
        var key = FigureParts.Key(PartShape.Ellipse, 44, 48);
        var texture = FigureParts.Get(renderer, key);
        Assert.True(texture is { IsValid: true }, key);
        var px = FigureParts.Render(PartShape.Ellipse, 48, 44, 0.05f);
        Assert.Equal(0, px[3]);
        int centre = (22 * 48 + 24) * 4;
        Assert.Equal(255, px[centre + 3]);
        Assert.InRange(px[centre], 200, 255);
    }
}

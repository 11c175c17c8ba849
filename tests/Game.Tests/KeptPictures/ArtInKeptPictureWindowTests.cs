using Engine.Core;
using Engine.Rendering;
using Engine.Ui;
using Game.Tests.TestHost;
using Game.Tests.Ui.Theme;
using Game.Ui.Theme;

namespace Game.Tests.Kept;

/// <summary>
/// A kept subtree of more panels than the art pictures hold: the pictures of its panels are made and let go while the
/// subtree's own picture is drawn, and that picture looks as the subtree drawn directly.
/// </summary>
[Collection(GameWindowCollection.Name)]
public sealed class ArtInKeptPictureWindowTests(GameWindowFixture window)
{
    [GameWindowTheory]
    [InlineData(1)]
    [InlineData(3)]
    [InlineData(384)]
    public void A_kept_row_of_panels_beyond_the_art_capacity_looks_as_drawn_directly(int capacity)
    {
        void Row(Node canvas, bool keep)
        {
            var row = UI.Node("Row").Fill().Under(canvas).Node;
            // Panels of one look and size at other parts of a pixel, and of other sizes.
            for (int i = 0; i < 6; i++)
                Themed.Image("Panel" + i, new PanelArt(UiTheme.Style(i % 2 == 0 ? ButtonStyle.Primary : ButtonStyle.Secondary)))
                    .Anchor(AnchorPreset.TopLeft).Pivot(0, 1).Pos(20 + 80.4f * (i % 3), -40.3f - 90.35f * (i / 3)).Size(i < 4 ? 70 : 70 + i, 60).Under(row);
            if (keep) row.AddComponent<BufferedContainer>();
        }
        void Small(IRenderer r) => ArtPictures.For(r).Capacity = capacity;
        var direct = KeptPictures.Of(window, c => Row(c, keep: false), Small);
        var kept = KeptPictures.Of(window, c => Row(c, keep: true), Small);
        KeptPictures.AssertSame(direct, kept);
    }

    // Emblems with a glyph in rows bound again and again: their pictures made anew (new parts of a pixel) or their shapes
    // drawn, the glyph drawn again is not laid out again.
    [GameWindowFact]
    public void An_emblem_glyph_drawn_again_is_not_laid_out_again()
    {
        var r = window.Renderer;
        var badge = new EmblemArt(MaskShape.Circle, new Color(200, 60, 40), new Color(250, 220, 120), "7" + Environment.ProcessId % 10);
        int Layouts(float x)
        {
            r.BeginFrame(Color.Black);
            badge.Draw(new ArtCanvas(r, new Rect(x, 100, 48, 48), 1, c => c));
            r.EndFrame();
            return r.LastFrame.TextLayouts;
        }
        Layouts(10);
        Assert.Equal(0, Layouts(60.3f));
        Assert.Equal(0, Layouts(10));
    }
}

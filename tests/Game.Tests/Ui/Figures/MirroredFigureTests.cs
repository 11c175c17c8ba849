using System.Numerics;
using Engine.Core;
using Engine.Tests.Rendering;
using Engine.Ui;
using Game.Data.Progression;
using Game.Tests.TestHost;
using Game.Tests.Ui.Theme;
using Game.Ui.Figures;

namespace Game.Tests.Ui.Figures;

/// <summary>
/// Figures drawn mirrored in a real window (the defending side of a battle, its god): a flipped figure covers
/// about the pixels its unflipped self covers, mirrored about its feet.
/// </summary>
[Collection(GameWindowCollection.Name)]
public sealed class MirroredFigureTests(GameWindowFixture window)
{
    static readonly Color Backdrop = new(20, 24, 40);

    [GameWindowFact]
    public void A_flipped_figure_is_its_unflipped_picture_mirrored()
    {
        using var host = new ScreenHost(o => { o.UseNet = false; o.UseGameInstaller = false; }, window.Renderer);
        var canvas = UI.Canvas("MirrorCanvas", 0).Node;
        canvas.GetComponent<CanvasScaler>()!.ReferenceResolution = new Vector2(GameWindowFixture.Width, GameWindowFixture.Height);
        UI.Image("Backdrop", Backdrop).Fill().Under(canvas);
        host.Loop.Add(canvas);

        (string name, FigureLook look, float scale)[] figures =
        [
            ("hero", FigureLook.Hero("1001", Campsite.OLYMPUS, HeroRarity.SSR, HeroType.WARRIOR, HeroGender.F), 1.2f),
            ("god", FigureLook.God("2001", MonsterGodRarity.SSR), 0.8f),
        ];
        // Each figure stands in its own quarter of the window, once as it is and once flipped.
        var placed = new List<(string name, bool flipped, Node node)>();
        for (int i = 0; i < figures.Length; i++)
            foreach (var flipped in new[] { false, true })
            {
                var (name, look, scale) = figures[i];
                var node = FigureGenerator.CreateNode(look);
                node.AnchorMin = node.AnchorMax = new Vector2((i * 2 + (flipped ? 1 : 0) + 0.5f) / 4f, 0.2f);
                node.LocalScale = new Vector2(scale);
                node.SetParent(canvas);
                var g = node.GetComponent<FigureGraphic>()!;
                g.FlipX = flipped;
                g.TimeScale = 0;
                placed.Add((name, flipped, node));
            }

        var path = Path.Combine(SheetFolder.For("mirror"), "mirrored-figures.png");
        host.Screenshot(path);
        var png = new PngPixels(path);
        Assert.True(PngPixels.Near(png[4, 4], Backdrop, 12), $"the picture shows its backdrop ({png[4, 4]})");
        int quarter = png.Width / 4;

        foreach (var (name, _, _) in figures)
        {
            var plain = placed.Single(p => p.name == name && !p.flipped).node;
            var flipped = placed.Single(p => p.name == name && p.flipped).node;
            var a = Mask(png, FeetX(plain), quarter);
            var b = Mask(png, FeetX(flipped), quarter);
            int covered = a.Count(v => v), coveredFlipped = b.Count(v => v);
            Assert.True(covered > 2000, $"{name}: the unflipped figure covers {covered} pixels");
            Assert.True(Math.Abs(coveredFlipped - covered) <= covered / 10, $"{name}: flipped covers {coveredFlipped} pixels, unflipped {covered}");

            // The flipped mask against the unflipped one mirrored about the feet (a pixel of slack for rounding).
            int h = png.Height, w = quarter, agree = 0;
            for (int y = 0; y < h; y++)
                for (int x = 0; x < w; x++)
                {
                    if (!b[y * w + x]) continue;
                    int mx = w - 1 - x;
                    for (int dx = -1; dx <= 1; dx++)
                        if (mx + dx >= 0 && mx + dx < w && a[y * w + mx + dx]) { agree++; break; }
                }
            Assert.True(agree >= coveredFlipped * 0.9, $"{name}: {agree} of {coveredFlipped} flipped pixels match the unflipped figure mirrored");
        }
    }

    static int FeetX(Node node) => (int)MathF.Round(Vector2.Transform(Vector2.Zero, node.LocalToWorld).X);

    // The pixels a figure covers in a window-high band of the given width centred on its feet.
    static bool[] Mask(PngPixels png, int centre, int width)
    {
        var mask = new bool[width * png.Height];
        int x0 = centre - width / 2;
        for (int y = 0; y < png.Height; y++)
            for (int x = 0; x < width; x++)
            {
                int px = x0 + x;
                mask[y * width + x] = px >= 0 && px < png.Width && !PngPixels.Near(png[px, y], Backdrop, 12);
            }
        return mask;
    }
}

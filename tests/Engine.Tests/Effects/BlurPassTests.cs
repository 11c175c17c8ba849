using Engine.Core;
using Engine.Effects;
using Engine.Rendering;
using Engine.Tests.Rendering;
using Engine.Tests.Ui;
using Engine.Ui;

namespace Engine.Tests.Effects;

public class BlurPassTests
{
    // A scenery canvas below, a popup canvas above: the blur node, then the popup panel.
    static BlurPass Scene(GameLoop loop)
    {
        loop.Add(UI.Canvas("Back").Children(UI.Image("Scenery", Color.Green).Size(300, 300)));
        loop.Add(UI.Canvas("Popups", sortingOrder: 10).Children(
            UI.Node("Blur").Fill().Add<BlurPass>().Out(out BlurPass blur),
            UI.Image("Panel", Color.White).Size(200, 100)));
        return blur;
    }

    [Fact]
    public void Captures_what_lies_below_once_then_redraws_the_kept_picture_each_frame()
    {
        using var host = new UiHost();
        var blur = Scene(host.Loop);
        blur.Downsample = 2;
        blur.AddBlur();

        var first = host.Frame().ToList();
        // The scenery is drawn to the screen, then again into the full-size capture; the panel stays out of it.
        Assert.Equal(new[] { "render720x1280", "render360x640", "render360x640" },
            first.Where(c => c.Target != null).Select(c => c.Target));
        Assert.Equal(Color.Green, first.First(c => c.Target == "render720x1280").Color);
        var kept = first.Single(c => c.Target == null && c.Kind == DrawKind.Texture);
        Assert.Equal(("render360x640", new Rect(0, 0, 720, 1280)), (kept.Texture, kept.Dest));
        Assert.True(first.IndexOf(kept) < first.FindIndex(c => c.Color == Color.White && c.Kind == DrawKind.Rect), "the blur lies under the panel");
        Assert.Equal(1, blur.Captures);

        var second = host.Frame();
        Assert.DoesNotContain(second, c => c.Target != null);
        Assert.Contains(second, c => c.Kind == DrawKind.Texture && c.Texture == "render360x640");

        blur.AddBlur(); // a second popup: capture again
        host.Frame();
        blur.Refresh();
        host.Frame();
        Assert.Equal(3, blur.Captures);

        blur.RemoveBlur();
        host.Frame();
        Assert.True(blur.IsOn);
        blur.RemoveBlur();
        Assert.DoesNotContain(host.Frame(), c => c.Kind == DrawKind.Texture);
        Assert.Equal(4, blur.Captures);
    }
}

[Collection(WindowCollection.Name)]
public sealed class BlurWindowTests(WindowFixture window) : IDisposable
{
    readonly string _dir = Directory.CreateTempSubdirectory("blur-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [WindowFact]
    public void Backdrop_behind_a_panel_is_blurred_and_the_panel_is_sharp()
    {
        var r = window.Renderer;
        int w = r.Width, h = r.Height;
        // 4-pixel black and white bars, with a red block, exactly one texel per screen pixel.
        var rgba = new byte[w * h * 4];
        for (int y = 0; y < h; y++)
        for (int x = 0; x < w; x++)
        {
            int o = (y * w + x) * 4;
            bool red = x is > 60 and < 200 && y is > 80 and < 220;
            byte v = (byte)((x / 4) % 2 == 0 ? 255 : 0);
            (rgba[o], rgba[o + 1], rgba[o + 2], rgba[o + 3]) = red ? ((byte)220, (byte)30, (byte)30, (byte)255) : (v, v, v, (byte)255);
        }
        using var stripes = r.CreateTexture("stripes", w, h, rgba);
        using var loop = new GameLoop();
        UiSystem.Install(loop, r);
        loop.Add(UI.Canvas("Back").Children(UI.RawImage("Scenery", stripes).Fill()));
        loop.Add(UI.Canvas("Popups", sortingOrder: 10).Children(
            UI.Node("Blur").Fill().Add<BlurPass>().Out(out BlurPass blur),
            UI.Image("Panel", new Color(40, 90, 200)).Size(400, 240)));

        var sharp = Path.Combine(_dir, "sharp.png");
        r.RequestScreenshot(sharp);
        loop.RunFrames(1);
        blur.Downsample = 2;
        blur.AddBlur();
        var shot = Path.Combine(_dir, "blurred.png");
        loop.RunFrames(2);
        r.RequestScreenshot(shot);
        loop.RunFrames(1);

        int Contrast(PngPixels png, int y)
        {
            int lo = 255, hi = 0;
            for (int x = 300; x < 340; x++) { lo = Math.Min(lo, png[x, y].R); hi = Math.Max(hi, png[x, y].R); }
            return hi - lo;
        }
        var before = new PngPixels(sharp);
        var after = new PngPixels(shot);
        const int row = 100; // above the panel, beside the red block
        Assert.True(Contrast(before, row) > 200, $"bars before: {Contrast(before, row)}");
        Assert.True(Contrast(after, row) < 60, $"bars behind the popup: {Contrast(after, row)}");
        Assert.InRange((int)after[320, row].R, 80, 180);
        // The red block bleeds into its surroundings; the panel in the middle stays sharp.
        Assert.True(after[202, 150].R > after[202, 150].G + 20, $"red bleeds out: {after[202, 150]}");
        Assert.True(PngPixels.Near(after[w / 2, h / 2], new Color(40, 90, 200), 6), $"panel {after[w / 2, h / 2]}");
        Assert.True(PngPixels.Near(after[w / 2 - 148, h / 2], new Color(40, 90, 200), 6), $"panel edge {after[w / 2 - 148, h / 2]}");
    }
}

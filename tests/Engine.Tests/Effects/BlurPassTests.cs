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

    [WindowFact]
    public void The_blur_made_on_the_processor_gives_the_picture_of_the_shader_passes()
    {
        var r = window.Renderer;
        int w = r.Width, h = r.Height;
        var rgba = new byte[w * h * 4];
        for (int y = 0; y < h; y++)
        for (int x = 0; x < w; x++)
        {
            int o = (y * w + x) * 4;
            // Thin lines, a lone pixel and colour at the edges, where the boxes wrap.
            bool line = x % 7 == 0 || y % 11 == 3 || (x == w / 2 && y == h / 3) || x == w - 1 || y == 0;
            (rgba[o], rgba[o + 1], rgba[o + 2], rgba[o + 3]) = line ? ((byte)250, (byte)(x * 255 / w), (byte)(y * 255 / h), (byte)255) : ((byte)(x % 3 * 20), (byte)30, (byte)60, (byte)255);
        }
        using var scenery = r.CreateTexture("scenery", w, h, rgba);
        using var loop = new GameLoop();
        var ui = UiSystem.Install(loop, r);
        loop.Add(UI.Canvas("Back").Children(UI.RawImage("Scenery", scenery).Fill(), UI.Node("Badge").Size(80, 80).Add<Untold>().Out(out Untold badge)));
        loop.Add(UI.Canvas("Popups", sortingOrder: 10).Children(UI.Node("Blur").Fill().Add<BlurPass>().Out(out BlurPass blur)));
        PngPixels Shot(string name)
        {
            var path = Path.Combine(_dir, name + ".png");
            r.RequestScreenshot(path);
            loop.RunFrames(1);
            return new PngPixels(path);
        }
        var sharp = Shot("sharp");
        // Checked, so that a change no one tells is seen (and listed, not failed).
        (ui.CheckKeptPictures, ui.FailOnStalePicture) = (true, false);
        blur.AddBlur();
        // The game's own blur; one at half size; none; one wider than the picture, whose box wraps round it more than once.
        foreach (var (downsample, strength) in new[] { (1, 5), (2, 5), (1, 0), (4, 32) })
        {
            (blur.Downsample, blur.Strength) = (downsample, strength);
            blur.OnProcessor = false;
            var shaders = Shot($"shaders-{downsample}-{strength}");
            blur.OnProcessor = true;
            blur.Refresh();
            var processor = Shot($"processor-{downsample}-{strength}");
            // A change no one told, seen by the check while the blurred picture covers the screen: the frame starts at the
            // blur, so what lies below is drawn for it, and gives the picture a capture of the screen as drawn gives.
            loop.RunFrames(1);
            int captures = blur.Captures;
            badge.Look = badge.Look == Color.Red ? Color.Blue : Color.Red;
            var stale = Shot($"stale-{downsample}-{strength}");
            Assert.Equal(captures + 1, blur.Captures);
            Assert.Same(blur, ui.LastCover);
            blur.Refresh();
            var fresh = Shot($"fresh-{downsample}-{strength}");
            Assert.Equal(0, Engine.Tests.Effects.PictureDifference.Of(stale, fresh, w, h).Differing);
            var (worst, p99, _) = Engine.Tests.Effects.PictureDifference.Of(processor, shaders, w, h);
            Assert.True(worst <= 1, $"downsample {downsample}, strength {strength}: the processor's blur differs from the passes' by up to {worst} steps, {p99} at the 99th percentile");
            if (strength > 0) Assert.True(Engine.Tests.Effects.PictureDifference.Of(processor, sharp, w, h).Differing > w * h / 4, $"downsample {downsample}, strength {strength}: blurred");
        }
    }

    // A graphic whose look follows a field set without telling anyone.
    sealed class Untold : Graphic
    {
        public Color Look = Color.Blue;
        protected internal override void OnDraw(UiDrawContext ctx) => ctx.Renderer.FillRect(Node.WorldBounds, ctx.Resolve(Look));
    }
}

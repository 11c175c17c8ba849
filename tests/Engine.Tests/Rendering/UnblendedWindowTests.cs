using System.Numerics;
using Engine.Core;
using Engine.Rendering;

namespace Engine.Tests.Rendering;

/// <summary>
/// Draws that hide all they cover (an opaque image at full alpha, a kept layer opaque where it is shown) are written
/// without blending, and pictures drawn pixel for pixel are read as the nearest texel: the screen shows, pixel for pixel,
/// what it shows with every draw blended and filtered.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class UnblendedWindowTests(WindowFixture window) : IDisposable
{
    readonly string _dir = Directory.CreateTempSubdirectory("unblended-").FullName;

    public void Dispose()
    {
        window.Renderer.PlainDraws = true;
        Directory.Delete(_dir, recursive: true);
    }

    // Four by four pixels of other colours, at full alpha or with one see-through pixel.
    static byte[] Pixels(bool seeThrough)
    {
        var rgba = new byte[4 * 4 * 4];
        for (int i = 0; i < 16; i++)
        {
            rgba[i * 4] = (byte)(i * 16);
            rgba[i * 4 + 1] = (byte)(255 - i * 12);
            rgba[i * 4 + 2] = (byte)(60 + i * 9);
            rgba[i * 4 + 3] = 255;
        }
        if (seeThrough) rgba[5 * 4 + 3] = 128;
        return rgba;
    }

    // Stripes under everything, so that a draw blended where it should not be, or not where it should, shows.
    static void Stripes(IRenderer r)
    {
        for (int x = 0; x < 540; x += 12) r.FillRect(new Rect(x, 0, 6, 960), new Color((byte)(x % 255), 90, (byte)(255 - x % 200), 255));
    }

    static void Opaque(IRenderer r, IRenderTexture layer)
    {
        r.BeginRenderTexture(layer, Color.Clear);
        r.FillRect(new Rect(0, 0, layer.Width, layer.Height), new Color(30, 140, 90));
        r.FillRoundedRect(new Rect(10, 10, 60, 40), 8, new Color(250, 200, 40, 150));
        r.EndRenderTexture();
    }

    // Eighty by eighty pixels fading from clear to opaque, of other colours.
    static byte[] Fading()
    {
        var rgba = new byte[80 * 80 * 4];
        for (int y = 0; y < 80; y++)
        for (int x = 0; x < 80; x++)
        {
            int i = (y * 80 + x) * 4;
            (rgba[i], rgba[i + 1], rgba[i + 2], rgba[i + 3]) = ((byte)(x * 3), (byte)(y * 3), (byte)((x * y) % 256), (byte)(x * 255 / 79));
        }
        return rgba;
    }

    (PngPixels Png, double Unblended, double Unfiltered) Scene(bool unblended)
    {
        var r = window.Renderer;
        r.PlainDraws = unblended;
        using var photo = r.CreateTexture("photo", 4, 4, Pixels(seeThrough: false));
        using var cutout = r.CreateTexture("cutout", 4, 4, Pixels(seeThrough: true));
        using var updated = r.CreateTexture("updated", 4, 4, Pixels(seeThrough: false));
        using var backdrop = r.CreateLayerTexture(120, 90);
        using var ringed = r.CreateLayerTexture(120, 90);
        using var remade = r.CreateLayerTexture(120, 90);
        using var fading = r.CreateTexture("fading", 80, 80, Fading());
        using var outer = r.CreateLayerTexture(160, 120);
        Opaque(r, backdrop);
        // Opaque but for a see-through rim: shown whole it blends; its middle, well inside the rim, hides.
        r.BeginRenderTexture(ringed, Color.Clear);
        r.FillRect(new Rect(2, 2, 116, 86), new Color(200, 60, 60));
        r.EndRenderTexture();
        Opaque(r, remade);
        var shot = Path.Combine(_dir, $"scene-{unblended}.png");
        double unblendedPixels = 0, unfilteredPixels = 0;
        for (int frame = 0; frame < 3; frame++)
        {
            r.BeginFrame(Color.Black);
            Stripes(r);
            // Pictures of full alpha, placed at parts of a pixel, stretched, turned, tinted, sliced, bent.
            r.DrawTexture(photo, new Rect(0, 0, 4, 4), new Rect(10.3f, 20.6f, 64, 48), new Color(200, 180, 255));
            r.DrawTexture(photo, new Rect(1, 1, 2, 2), new Rect(100, 20, 50, 50), Color.White, 30, new Vector2(0.5f, 0.5f));
            r.DrawNineSlice(photo, new Rect(0, 0, 4, 4), new Rect(170, 20, 90, 60), Borders.All(1), Color.White);
            r.DrawQuad(photo, new Rect(0, 0, 4, 4), new Vector2(280, 90), new Vector2(290, 20), new Vector2(360, 30), new Vector2(350, 95), Color.White);
            r.DrawFilled(photo, new Rect(0, 0, 4, 4), new Rect(380, 20, 60, 60), Color.White, FillMethod.Radial360, 0.6f);
            // Not hiding: a see-through pixel, a faded tint, an image whose update brought a see-through pixel.
            r.DrawTexture(cutout, new Rect(0, 0, 4, 4), new Rect(10, 120, 64, 64), Color.White);
            r.DrawTexture(photo, new Rect(0, 0, 4, 4), new Rect(90, 120, 64, 64), new Color(255, 255, 255, 200));
            if (frame == 1) r.UpdateTexture(updated, new Rect(1, 1, 1, 1), [10, 20, 30, 100]);
            r.DrawTexture(updated, new Rect(0, 0, 4, 4), new Rect(170, 120, 64, 64), Color.White);
            // Kept layers shown frame after frame, whole and in part, at parts of a pixel too.
            r.DrawTexture(backdrop, new Rect(0, 0, 120, 90), new Rect(10, 220, 120, 90), Color.White);
            r.DrawTexture(backdrop, new Rect(20, 15, 60, 50), new Rect(150.5f, 220.25f, 60, 50), Color.White);
            r.DrawTexture(ringed, new Rect(0, 0, 120, 90), new Rect(230, 220, 120, 90), Color.White);
            r.DrawTexture(ringed, new Rect(10, 10, 100, 70), new Rect(370, 220, 100, 70), Color.White);
            // A layer drawn into anew with a hole in it: what it was known to be is forgotten, and the stripes show through.
            if (frame == 2)
            {
                r.BeginRenderTexture(remade, Color.Clear);
                r.FillRect(new Rect(0, 0, 120, 40), new Color(30, 140, 90));
                r.EndRenderTexture();
            }
            r.DrawTexture(remade, new Rect(0, 0, 120, 90), new Rect(10, 330, 120, 90), Color.White);
            r.DrawTexture(remade, new Rect(0, 0, 120, 90), new Rect(150, 330, 120, 90), Color.White);
            // Pixel for pixel: a see-through image; a layer drawn into another one placed on the screen, shown in turn.
            r.DrawTexture(fading, new Rect(0, 0, 80, 80), new Rect(290, 330, 80, 80), Color.White);
            r.BeginRenderTexture(outer, Color.Clear, new Vector2(380, 320));
            r.FillRect(new Rect(380, 320, 160, 20), new Color(90, 30, 200, 160));
            r.DrawTexture(ringed, new Rect(0, 0, 120, 90), new Rect(390, 330, 120, 90), Color.White);
            r.EndRenderTexture();
            r.DrawTexture(outer, new Rect(0, 0, 160, 120), new Rect(380, 320, 160, 120), Color.White);
            if (frame == 2) r.RequestScreenshot(shot);
            r.EndFrame();
            (unblendedPixels, unfilteredPixels) = (r.LastFrame.PixelsUnblended, r.LastFrame.PixelsUnfiltered);
        }
        return (new PngPixels(shot), unblendedPixels, unfilteredPixels);
    }

    [WindowFact]
    public void Draws_written_unblended_and_unfiltered_look_as_blended_and_filtered_and_only_those_that_may_are()
    {
        var (blended, none, unread) = Scene(unblended: false);
        var (written, unblended, unfiltered) = Scene(unblended: true);
        Assert.Equal((0, 0), (none, unread));
        for (int y = 0; y < 440; y++)
        for (int x = 0; x < 540; x++)
            Assert.True(blended[x, y] == written[x, y], $"at {x},{y}: blended {blended[x, y]}, unblended {written[x, y]}");
        // The opaque images (the turned one by its unturned box), the backdrop whole and in part and the ringed layer's
        // middle; the see-through image, the faded tint, the updated image, the ringed layer whole and the layer with a hole
        // are blended.
        Assert.Equal(64 * 48 + 50 * 50 + 90 * 60 + 80 * 75 + 60 * 60 + 120 * 90 + 60 * 50 + 100 * 70, unblended);
        // Pixel for pixel: the backdrop and the ringed layer whole, the ringed layer's middle, the remade layer twice, the
        // fading image, the ringed layer into the placed one, and that one.
        Assert.Equal(120 * 90 * 5 + 100 * 70 + 80 * 80 + 160 * 120, unfiltered);
        // Where the remade layer has its hole, the stripes show, as under any see-through picture.
        Assert.NotEqual(new Color(0, 0, 0), written[15, 400]);
    }
}

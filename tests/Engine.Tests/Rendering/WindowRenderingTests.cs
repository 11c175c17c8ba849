/*
 * Draws small scenes through the real window's renderer and checks what reaches the screen. A test
 * draws between BeginFrame and EndFrame, asks for a screenshot before the last EndFrame, and then
 * reads the file back as PngPixels to compare single pixels or count them. The exception is the
 * memory test, which compares the process's working set before and after drawing. The renderer
 * comes from the window fixture and is shared, so each test disposes the textures it makes and
 * ends each frame it begins.
 */
using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.Text;

namespace Engine.Tests.Rendering;

[Collection(WindowCollection.Name)]
public sealed class WindowRenderingTests(WindowFixture window) : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test, so each has its own folder for screenshots, and
    /// Dispose removes it with all it holds.
    /// </summary>
    readonly string _dir = Directory.CreateTempSubdirectory("render-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>
    /// Serves as the mark of "nothing drawn here" too: a pixel still near this colour counts as
    /// untouched.
    /// </summary>
    static readonly Color Background = new(20, 22, 30);
    /// <summary>
    /// In the sample scene only the two size 32 lines use this colour, so counting pixels near it
    /// counts their ink and nothing of the other shapes.
    /// </summary>
    static readonly Color TextColor = new(255, 235, 4);
    const string Chinese = "繁體中文：英雄召喚與公會戰";

    [WindowFact]
    public void Sample_drawing_lands_where_it_was_drawn_and_the_clip_holds()
    {
        var r = window.Renderer;
        var font = r.DefaultFont;
        // A machine without such a font fails the test here, since the ink counts below would mean
        // nothing.
        Assert.True(font.IsValid, "a CJK font should be found on this machine");

        // A 2x2 picture of four solid colours, scaled up without mixing at the quadrant centres.
        byte[] rgba =
        [
            255, 0, 0, 255, /**/ 0, 255, 0, 255,
            0, 0, 255, 255, /**/ 255, 255, 255, 255,
        ];
        using var picture = r.CreateTexture("quad", 2, 2, rgba);
        // Loading a file that is not there must give a texture that says it is not valid, not
        // throw; it is still passed to DrawTexture below.
        using var missing = r.LoadTexture(Path.Combine(_dir, "no-such-picture.png"));
        Assert.False(missing.IsValid);

        const float size = 32;
        var textPos = new Vector2(40, 400);
        var box = font.Measure(Chinese, size);
        // The clip cuts only at the right: it starts at the text's left edge, leaves 10 pixels
        // above and below, and ends halfway through the measured width. Rounding keeps that edge
        // on a whole pixel, so the casts to int below lose nothing. A text 400 wide gives a clip
        // from x 40 to 240.
        var clip = new Rect(textPos.X, textPos.Y - 10, MathF.Round(box.X / 2), box.Y + 20);
        var shot = Path.Combine(_dir, "sample.png");

        for (int frame = 0; frame < 3; frame++)
        {
            r.BeginFrame(Background);
            r.FillRect(new Rect(40, 40, 200, 100), new Color(40, 90, 200));
            r.FillRoundedRect(new Rect(260, 40, 200, 100), 20, new Color(200, 60, 60));
            r.DrawRectOutline(new Rect(40, 160, 200, 60), 3, Color.White);
            r.DrawTexture(picture, new Rect(0, 0, 2, 2), new Rect(300, 160, 200, 200), Color.White);
            r.DrawTexture(missing, new Rect(0, 0, 1, 1), new Rect(40, 240, 220, 120), Color.White);
            r.DrawText(font, Chinese, new Vector2(40, 600), size, TextColor); // unclipped, for the eye
            r.DrawText(font, "Latin 123 abc", new Vector2(40, 660), 20, Color.White);
            r.DrawText(font, Chinese, new Vector2(40, 700), 16, Color.White);
            // From here to PopClip drawing is held to the clip; without the pop, the next frame's
            // shapes would be cut as well.
            r.PushClip(clip);
            r.DrawText(font, Chinese, textPos, size, TextColor);
            r.PopClip();
            // Asked for while the frame is still open, so that this third frame, drawn whole, is
            // the one saved; the file is read only after EndFrame.
            if (frame == 2) r.RequestScreenshot(shot);
            r.EndFrame();
        }

        var png = new PngPixels(shot);
        // The screenshot has the renderer's own size, so the coordinates used for drawing can
        // index its pixels directly.
        Assert.Equal((r.Width, r.Height), (png.Width, png.Height));
        Assert.True(PngPixels.Near(png[140, 90], new Color(40, 90, 200)), $"panel pixel {png[140, 90]}");
        // The 2x2 picture fills 200x200 from (300, 160), so each texel covers 100x100 and the
        // first one's centre is at (350, 210). Filtering mixes colours near the borders between
        // texels, not at these centres.
        Assert.True(PngPixels.Near(png[350, 210], Color.Red), $"picture top-left {png[350, 210]}");
        Assert.True(PngPixels.Near(png[450, 210], Color.Green), $"picture top-right {png[450, 210]}");
        Assert.True(PngPixels.Near(png[350, 310], Color.Blue), $"picture bottom-left {png[350, 310]}");
        Assert.False(PngPixels.Near(png[150, 300], Background), "a missing picture draws a placeholder panel");

        bool IsText(Color c) => PngPixels.Near(c, TextColor, 40);
        int tx0 = (int)textPos.X, ty0 = (int)textPos.Y, tx1 = (int)(textPos.X + box.X), ty1 = (int)(textPos.Y + box.Y);
        // Counts from the text's left edge to the clip's edge; the clipped text must really be
        // there, or finding none outside would prove nothing.
        int inside = png.Count(tx0, ty0, (int)clip.XMax, ty1, IsText);
        // Starts at the clip's edge and reaches 20 pixels above, below and past the measured text,
        // so ink that slips by the clip on the right is caught wherever the glyphs lie in their
        // line.
        int outside = png.Count((int)clip.XMax, ty0 - 20, tx1 + 20, ty1 + 20, IsText);
        Assert.True(inside > 200, $"text pixels inside the clip: {inside}");
        Assert.Equal(0, outside);
        // The unclipped copy shows the text across its whole measured width.
        Assert.True(png.Count((int)clip.XMax, 600, tx1, 600 + (int)box.Y, IsText) > 200);
        // Past the measured width, with 4 pixels to spare for soft edges, there must be no ink: a
        // Measure that came out too short would show here.
        Assert.Equal(0, png.Count(tx1 + 4, 600, r.Width, 600 + (int)box.Y, IsText));
    }

    [WindowFact]
    public void A_layer_of_see_through_draws_shows_as_the_draws_made_directly_would()
    {
        var r = window.Renderer;
        using var layer = r.CreateLayerTexture(100, 100);
        var shot = Path.Combine(_dir, "layer.png");
        // Three stacked translucent squares and a half-faded tint: once directly (left), once through the layer (right).
        void Layers(float x, float y)
        {
            // The three shapes lie inside one another, so a point may have one, two or three
            // see-through colours over it, each blended with what the ones before it left.
            r.FillRect(new Rect(x, y, 100, 100), new Color(0, 0, 0, 60));
            r.FillRect(new Rect(x + 10, y + 10, 80, 80), new Color(255, 200, 40, 120));
            r.FillRoundedRect(new Rect(x + 30, y + 30, 40, 40), 8, new Color(40, 90, 255, 200));
        }
        var stripes = new Color(200, 200, 200);
        for (int frame = 0; frame < 2; frame++)
        {
            r.BeginFrame(Background);
            // The stripe runs from x 0 to 400 and so lies under both copies. The layer has to let
            // it through just as the direct draws do, which a plain background alone would not
            // test.
            r.FillRect(new Rect(0, 40, 400, 20), stripes);
            Layers(20, 0);
            // Cleared to transparent, so the layer holds only the three shapes and their coverage;
            // the background and stripe come in when it is drawn on the screen.
            r.BeginRenderTexture(layer, Color.Clear);
            Layers(0, 0);
            r.EndRenderTexture();
            r.DrawTexture(layer, new Rect(0, 0, 100, 100), new Rect(200, 0, 100, 100), Color.White);
            if (frame == 1) r.RequestScreenshot(shot);
            r.EndFrame();
        }

        var png = new PngPixels(shot);
        // Points are counted from each copy's corner: (5, 5) is read at (25, 5) and (205, 5). They
        // take in one, two and three shapes, on the stripe (y 40 to 60) and off it. A layer that
        // applied a colour's alpha both when filled and when shown would differ here; 3 allows for
        // rounding.
        foreach (var (x, y) in new[] { (5, 5), (15, 15), (5, 45), (15, 45), (35, 35), (50, 50), (50, 45), (95, 95) })
            Assert.True(PngPixels.Near(png[20 + x, y], png[200 + x, y], 3), $"at {x},{y}: directly {png[20 + x, y]}, through the layer {png[200 + x, y]}");
    }

    [WindowFact]
    public void Render_texture_is_drawn_upright_and_filled_images_cover_their_share()
    {
        var r = window.Renderer;
        using var target = r.CreateRenderTexture(100, 100);
        // One white texel takes on the tint, so a filled image made from it is plain green and
        // only the covered share matters.
        using var white = r.CreateTexture("white", 1, 1, [255, 255, 255, 255]);
        var shot = Path.Combine(_dir, "target.png");

        for (int frame = 0; frame < 2; frame++)
        {
            r.BeginFrame(Background);
            // OpenGL keeps a render texture's rows from the bottom up. The two halves differ in
            // colour so that an image shown upside down is noticed.
            r.BeginRenderTexture(target, Color.Clear);
            r.FillRect(new Rect(0, 0, 100, 50), Color.Red); // top half red
            r.FillRect(new Rect(0, 50, 100, 50), Color.Blue);
            r.EndRenderTexture();
            r.DrawTexture(target, new Rect(0, 0, 100, 100), new Rect(20, 20, 100, 100), Color.White);
            r.DrawFilled(white, new Rect(0, 0, 1, 1), new Rect(200, 20, 100, 100), Color.Green, FillMethod.Horizontal, 0.25f);
            r.DrawFilled(white, new Rect(0, 0, 1, 1), new Rect(320, 20, 100, 100), Color.Green, FillMethod.Vertical, 0.5f);
            r.DrawFilled(white, new Rect(0, 0, 1, 1), new Rect(200, 200, 100, 100), Color.Green, FillMethod.Radial360, 0.25f);
            if (frame == 1) r.RequestScreenshot(shot);
            r.EndFrame();
        }

        var png = new PngPixels(shot);
        // The target is shown from y 20 to 120, so its halves meet at y 70: y 30 lies in the upper
        // one and y 110 in the lower.
        Assert.True(PngPixels.Near(png[70, 30], Color.Red), $"top of the render texture {png[70, 30]}");
        Assert.True(PngPixels.Near(png[70, 110], Color.Blue), $"bottom of the render texture {png[70, 110]}");
        // A quarter of 100 pixels from x 200 ends at x 225, so 210 is covered and 240 is not.
        Assert.True(PngPixels.Near(png[210, 70], Color.Green) && PngPixels.Near(png[240, 70], Background), "horizontal fill: left quarter");
        Assert.True(PngPixels.Near(png[370, 110], Color.Green) && PngPixels.Near(png[370, 30], Background), "vertical fill: bottom half");
        // A quarter sweep clockwise from the top is the top-right quadrant.
        Assert.True(PngPixels.Near(png[280, 220], Color.Green), $"radial top-right {png[280, 220]}");
        // The image's centre is (250, 250); these points lie in the top-left and bottom-right
        // quadrants, which a quarter sweep must not reach.
        Assert.True(PngPixels.Near(png[220, 220], Background) && PngPixels.Near(png[280, 280], Background), "radial: other quadrants empty");
    }

    [WindowFact]
    public void A_drawn_render_texture_costs_the_process_its_colour_pixels_and_no_more()
    {
        // Under a software GL a texture's pixels live in the process: a target that also keeps a depth buffer costs
        // twice its colour. Large enough that the rest of the process stays well below the margin.
        var r = window.Renderer;
        const int Side = 1024, Count = 16;
        // Four bytes a pixel: 4 x 1024 x 1024 x 16 is 64 MiB.
        long colour = 4L * Side * Side * Count;
        var targets = new List<IRenderTexture>();
        // An empty frame is finished before the first reading, so that what a bare frame needs is
        // already in the starting figure.
        r.BeginFrame(Background);
        r.EndFrame();
        long before = Environment.WorkingSet;
        try
        {
            r.BeginFrame(Background);
            for (int i = 0; i < Count; i++)
            {
                var target = r.CreateLayerTexture(Side, Side);
                // Kept at once, before any drawing, so that the finally block frees the target
                // even when a later call throws; it also keeps all of them alive until the memory
                // is read.
                targets.Add(target);
                r.BeginRenderTexture(target, Color.Red);
                // Filling the whole target touches all its pixels. Memory that is set aside but
                // never written need not show in the working set.
                r.FillRect(new Rect(0, 0, Side, Side), Color.Blue);
                r.EndRenderTexture();
                r.DrawTexture(target, new Rect(0, 0, Side, Side), new Rect(10 + 20 * i, 10, 16, 16), Color.White);
            }
            r.EndFrame();
            long grown = Environment.WorkingSet - before;
            // The limit is one and a half times the colour, 96 MiB: colour alone takes 64, while a
            // depth buffer of the same size would make it 128.
            Assert.True(grown < colour * 3 / 2, $"{Count} targets of {Side}x{Side} ({colour >> 20} MiB of colour) grew the process by {grown >> 20} MiB");
        }
        finally
        {
            foreach (var t in targets) t.Dispose();
        }
    }

    [WindowFact]
    public void A_render_texture_made_while_drawing_into_a_placed_one_leaves_its_draws_there()
    {
        var r = window.Renderer;
        using var outer = r.CreateLayerTexture(200, 100);
        var made = new List<IRenderTexture>();
        var shot = Path.Combine(_dir, "made-inside.png");
        var origin = new Vector2(100, 300);
        r.BeginFrame(Background);
        // With an origin, draws into the layer keep using screen coordinates: a square at (110,
        // 310) lands at (10, 10) in the texture.
        r.BeginRenderTexture(outer, Color.Clear, origin);
        // Each square is drawn just before a picture is made (as a panel's picture is, the first time it is wanted inside a kept one).
        for (int i = 0; i < 3; i++)
        {
            r.FillRect(new Rect(origin.X + 10 + 60 * i, origin.Y + 10, 40, 40), Color.Red);
            // Made while the outer layer is the target and the red square has just been drawn;
            // neither the making nor the switch of target may lose that square or send it
            // elsewhere.
            var inner = r.CreateLayerTexture(40, 40);
            made.Add(inner);
            r.BeginRenderTexture(inner, Color.Clear);
            r.FillRect(new Rect(0, 0, 40, 40), Color.Blue);
            // Ending the inner target must bring back the outer one with its origin, since the
            // next draw again uses screen coordinates.
            r.EndRenderTexture();
            r.DrawTexture(inner, new Rect(0, 0, 40, 40), new Rect(origin.X + 10 + 60 * i, origin.Y + 55, 40, 40), Color.White);
        }
        r.EndRenderTexture();
        r.DrawTexture(outer, new Rect(0, 0, 200, 100), new Rect(origin.X, origin.Y, 200, 100), Color.White);
        r.RequestScreenshot(shot);
        r.EndFrame();
        // The pictures are freed only after EndFrame, as draws of the frame read from them.
        foreach (var t in made) t.Dispose();

        var png = new PngPixels(shot);
        for (int i = 0; i < 3; i++)
        {
            // Square 1 spans x 170 to 210 and y 310 to 350, so its middle is (190, 330); the
            // picture below it spans y 355 to 395, with its middle at 375.
            Assert.True(PngPixels.Near(png[130 + 60 * i, 330], Color.Red, 3), $"square {i}: {png[130 + 60 * i, 330]}");
            Assert.True(PngPixels.Near(png[130 + 60 * i, 375], Color.Blue, 3), $"picture {i}: {png[130 + 60 * i, 375]}");
        }
        // If the target were lost and the origin still taken off, the first square would cover
        // (10, 10) to (50, 50) of the screen, and this point with it.
        Assert.True(PngPixels.Near(png[30, 30], Background, 3), "nothing lands on the screen outside the picture");
    }

    [WindowFact]
    public void A_free_quad_shows_its_texture_whatever_was_drawn_before_it()
    {
        var r = window.Renderer;
        // Four blocks of 4×4 texels: red above green on the left, blue above white on the right.
        var pixels = new byte[8 * 8 * 4];
        for (int y = 0; y < 8; y++)
        for (int x = 0; x < 8; x++)
        {
            // Four different colours, so a quad that is turned, mirrored or drawn without its
            // texture gives a wrong colour at one of the points read below.
            var c = (x < 4, y < 4) switch { (true, true) => Color.Red, (false, true) => Color.Blue, (true, false) => Color.Green, _ => Color.White };
            var i = (y * 8 + x) * 4;
            (pixels[i], pixels[i + 1], pixels[i + 2], pixels[i + 3]) = (c.R, c.G, c.B, c.A);
        }
        using var four = r.CreateTexture("four", 8, 8, pixels);
        using var white = r.CreateTexture("white", 1, 1, [255, 255, 255, 255]);
        var shot = Path.Combine(_dir, "quads.png");
        for (int frame = 0; frame < 2; frame++)
        {
            r.BeginFrame(Background);
            r.FillRect(new Rect(0, 0, 10, 10), Color.Yellow);
            // The corners go bottom-left, top-left, top-right, bottom-right on the screen. This
            // quad follows a plain rectangle and the second one a radial fill, so each starts from
            // what another kind of draw left behind.
            r.DrawQuad(four, new Rect(0, 0, 8, 8), new(100, 200), new(100, 100), new(200, 100), new(200, 200), Color.White);
            r.DrawFilled(white, new Rect(0, 0, 1, 1), new Rect(400, 400, 50, 50), Color.Green, FillMethod.Radial360, 0.5f);
            r.DrawQuad(four, new Rect(0, 0, 8, 8), new(300, 200), new(300, 100), new(400, 100), new(400, 200), Color.White);
            if (frame == 1) r.RequestScreenshot(shot);
            r.EndFrame();
        }
        var png = new PngPixels(shot);
        // Each quad shows 8 texels over 100 pixels, so a block of one colour is 50 wide and its
        // centre lies 25 or 75 from the quad's corner.
        foreach (var x0 in new[] { 100, 300 })
        {
            Assert.True(PngPixels.Near(png[x0 + 25, 125], Color.Red), $"quad at {x0}: top-left {png[x0 + 25, 125]}");
            Assert.True(PngPixels.Near(png[x0 + 75, 125], Color.Blue), $"quad at {x0}: top-right {png[x0 + 75, 125]}");
            Assert.True(PngPixels.Near(png[x0 + 25, 175], Color.Green), $"quad at {x0}: bottom-left {png[x0 + 25, 175]}");
        }
    }
}

/*
 * Checks the steps of the glow effect in a real window by drawing a picture in two ways and
 * comparing the screenshots pixel by pixel. The first tests take single steps: the blur, the copy
 * of what is drawn, the quarter-size copy and the faintest visible level. The later ones use
 * GlowScene, a night scene with the glow pass on a canvas above it, and set the pass against a
 * reference glow laid over the same scene. A screenshot is requested before the frame ends and
 * read back afterwards. Many tests also check that enough pixels are lit or changed, since two
 * black pictures would match as well.
 */
using Engine.Core;
using Engine.Effects;
using Engine.Rendering;
using Engine.Tests.Rendering;
using Engine.Ui;

namespace Engine.Tests.Effects;

/// <summary>The glow's cheaper steps in a real window: each gives the picture the plain step gives.</summary>
[Collection(WindowCollection.Name)]
public sealed class BloomWindowTests(WindowFixture window) : IDisposable
{
    /// <summary>
    /// The test framework makes a new instance for each test, so every test writes its pictures to
    /// a folder of its own, which Dispose removes.
    /// </summary>
    readonly string _dir = Directory.CreateTempSubdirectory("bloom-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>
    /// Suited to a 135 by 240 picture: large shapes, a line one pixel wide and a 3 by 3 speck that
    /// a blur missing single texels would get wrong. The last bar fills x 130 to 135 and y 200 to
    /// 240, right up to two edges.
    /// </summary>
    static void Pattern(IRenderer r, float x, float y)
    {
        r.FillRect(new Rect(x + 10, y + 10, 30, 50), Color.White);
        r.FillRect(new Rect(x + 60, y + 20, 1, 80), new Color(255, 120, 40));
        r.FillRect(new Rect(x + 0, y + 100, 3, 3), new Color(40, 200, 255));
        r.FillRoundedRect(new Rect(x + 80, y + 120, 40, 30), 8, new Color(200, 60, 220));
        r.FillRect(new Rect(x + 130, y + 200, 5, 40), Color.White); // at the edges: the blur wraps around them
    }

    [WindowFact]
    public void The_paired_box_blur_sums_what_the_one_texel_blur_sums()
    {
        var r = window.Renderer;
        const int w = 135, h = 240;
        using var source = r.CreateRenderTexture(w, h);
        using var single = r.CreateRenderTexture(w, h);
        using var paired = r.CreateRenderTexture(w, h);
        using var work = r.CreateRenderTexture(w, h);
        // The order matters below: 0 and 1 are the plain horizontal and vertical blur, 2 and 3 the
        // paired ones.
        var shaders = new[] { BlurPass.BoxBlurSource("vec2(1.0, 0.0)"), BlurPass.BoxBlurSource("vec2(0.0, 1.0)"),
            BlurPass.BoxBlurSource("vec2(1.0, 0.0)", paired: true), BlurPass.BoxBlurSource("vec2(0.0, 1.0)", paired: true) }
            .Select((s, i) => r.LoadShader("blur" + i, null, s)).ToArray();
        Assert.All(shaders, s => Assert.True(s.IsValid));
        // Radius 0 is the case with no neighbours to sum, and both odd and even radii are tried
        // because texels read in pairs can leave one over.
        foreach (int radius in new[] { 0, 1, 2, 5, 9, 12 })
        {
            var shot = Path.Combine(_dir, $"blur-{radius}.png");
            r.BeginFrame(Color.Black);
            r.BeginRenderTexture(source, Color.Black);
            Pattern(r, 0, 0);
            r.EndRenderTexture();
            // Both blurs start from the same source and use the same work texture in turn, so the
            // shaders are the one thing that differs between the results.
            foreach (var (horizontal, vertical, into) in new[] { (shaders[0], shaders[1], single), (shaders[2], shaders[3], paired) })
            {
                // The horizontal pass goes into the work texture and the vertical one from there
                // into the result. Texture coordinates run from 0 to 1, so one texel is 1/w wide
                // and 1/h high.
                ShaderPass.Run(r, horizontal, source, work, s => { s.SetVector2("texelSize", new(1f / w, 1f / h)); s.SetFloat("radius", radius); });
                ShaderPass.Run(r, vertical, work, into, s => { s.SetVector2("texelSize", new(1f / w, 1f / h)); s.SetFloat("radius", radius); });
            }
            r.DrawTexture(single, new Rect(0, 0, w, h), new Rect(0, 0, w, h), Color.White);
            // Drawn from x 200, clear of the first picture's 135 columns, so that one screenshot
            // holds both.
            r.DrawTexture(paired, new Rect(0, 0, w, h), new Rect(200, 0, w, h), Color.White);
            r.RequestScreenshot(shot);
            r.EndFrame();

            var png = new PngPixels(shot);
            int lit = 0;
            for (int y = 0; y < h; y++)
                for (int x = 0; x < w; x++)
                {
                    // One step of difference per channel is allowed for rounding.
                    Assert.True(PngPixels.Near(png[x, y], png[200 + x, y], 1), $"radius {radius} at {x},{y}: one texel a read {png[x, y]}, two {png[200 + x, y]}");
                    if (png[x, y].R > 8) lit++;
                }
            // Guards against two empty pictures agreeing. At radius 0 the pattern alone lights
            // about 2,900 pixels.
            Assert.True(lit > 1500, $"radius {radius}: {lit} pixels lit");
        }
        foreach (var s in shaders) s.Dispose();
    }

    [WindowFact]
    public void What_is_drawn_so_far_is_copied_as_it_stands_from_the_screen_and_from_a_render_texture()
    {
        var r = window.Renderer;
        using var copy = r.CreateRenderTexture(r.Width, r.Height);
        using var target = r.CreateRenderTexture(r.Width, r.Height);
        using var second = r.CreateRenderTexture(r.Width, r.Height);
        var shot = Path.Combine(_dir, "copy.png");
        r.BeginFrame(Color.Black);
        Pattern(r, 0, 0);
        // The copy is taken in the middle of the frame, with the screen still the target, and must
        // hold what has been drawn up to here.
        Assert.True(r.CopyTargetInto(copy));
        // Into a render texture: its own picture so far, and the draws after it go on into it.
        r.BeginRenderTexture(target, Color.Black);
        Pattern(r, 0, 0);
        Assert.True(r.CopyTargetInto(second));
        // Drawn after the copy was taken. It shows that copying left the render texture as the
        // target: the square must turn up in that texture.
        r.FillRect(new Rect(0, 300, 20, 20), Color.Green);
        r.EndRenderTexture();
        // The region of 150 by 260 takes in the whole pattern. The two copies go to the right of
        // the original and below it, so each can be compared at a fixed offset within one
        // screenshot.
        r.DrawTexture(copy, new Rect(0, 0, 150, 260), new Rect(200, 0, 150, 260), Color.White);
        r.DrawTexture(second, new Rect(0, 0, 150, 260), new Rect(0, 400, 150, 260), Color.White);
        r.DrawTexture(target, new Rect(0, 300, 20, 20), new Rect(200, 400, 20, 20), Color.White);
        r.RequestScreenshot(shot);
        r.EndFrame();

        var png = new PngPixels(shot);
        for (int y = 0; y < 260; y++)
            for (int x = 0; x < 150; x++)
            {
                Assert.True(PngPixels.Near(png[x, y], png[200 + x, y], 1), $"copied from the screen at {x},{y}: drawn {png[x, y]}, copied {png[200 + x, y]}");
                Assert.True(PngPixels.Near(png[x, y], png[x, 400 + y], 1), $"copied from a render texture at {x},{y}: drawn {png[x, y]}, copied {png[x, 400 + y]}");
            }
        // The green square is shown at (200, 400) and is 20 wide, so this is its middle.
        Assert.True(PngPixels.Near(png[210, 410], Color.Green, 1), $"drawn into the render texture after the copy: {png[210, 410]}");
    }

    [WindowFact]
    public void A_copy_at_quarter_size_holds_the_mean_of_the_middle_of_each_four_by_four_and_reads_back_top_down()
    {
        var r = window.Renderer;
        var noise = new byte[64 * 64 * 4];
        new Random(7).NextBytes(noise);
        // Full alpha keeps blending out of it, so the noise reaches the screen with its colours as
        // they are.
        for (int i = 3; i < noise.Length; i += 4) noise[i] = 255;
        using var picture = r.CreateTexture("noise", 64, 64, noise);
        using var quarter = r.CreateRenderTexture(16, 16);
        var pixels = new byte[16 * 16 * 4];
        var shot = Path.Combine(_dir, "noise.png");
        r.BeginFrame(Color.Black);
        // Drawn at one pixel per texel. Neighbours in noise have nothing in common, so a copy that
        // read the wrong texels would give a clearly different mean.
        r.DrawTexture(picture, new Rect(0, 0, 64, 64), new Rect(0, 0, 64, 64), Color.White);
        r.FillRect(new Rect(64, 0, 200, 200), Color.White); // beside the part copied: none of it may show
        Assert.True(r.CopyTargetInto(quarter, new Rect(0, 0, 64, 64)));
        // Read back within the same frame, before the screenshot exists; the screenshot later
        // supplies the values to compare with.
        Assert.True(r.ReadPixels(quarter, pixels));
        r.RequestScreenshot(shot);
        r.EndFrame();

        var png = new PngPixels(shot);
        for (int y = 0; y < 16; y++)
            for (int x = 0; x < 16; x++)
            {
                // Row y of the pixels read is matched with screen rows from 4y on, counted from
                // the top, so a picture read back upside down would fail.
                int o = (y * 16 + x) * 4;
                for (int c = 0; c < 3; c++)
                {
                    int Channel(Color p) => c == 0 ? p.R : c == 1 ? p.G : p.B;
                    // For texel (0, 0) these are the pixels (1, 1), (2, 1), (1, 2) and (2, 2): the
                    // inner four of the block of sixteen.
                    float mean = (Channel(png[4 * x + 1, 4 * y + 1]) + Channel(png[4 * x + 2, 4 * y + 1]) + Channel(png[4 * x + 1, 4 * y + 2]) + Channel(png[4 * x + 2, 4 * y + 2])) / 4f;
                    Assert.True(Math.Abs(pixels[o + c] - mean) <= 1, $"texel {x},{y} channel {c}: {pixels[o + c]}, the middle's mean {mean}");
                }
            }
    }

    [WindowFact]
    public void A_glow_fainter_than_the_faintest_shown_changes_no_pixel_and_one_that_faint_does()
    {
        // The game's glow, a tinted one, a strong one and one so weak that no level shows.
        foreach (var (intensity, tint) in new[] { (0.13f, Color.White), (0.13f, new Color(200, 120, 60)), (0.6f, Color.White), (0.001f, Color.White) })
            FaintGlow(intensity, tint);
    }

    void FaintGlow(float intensity, Color tint)
    {
        var r = window.Renderer;
        // The lowest glow level that should alter a picture at this strength and tint. A value
        // above 255 means that no level shows, and the last check is then skipped.
        int faint = BloomPass.FaintestShown(intensity, tint);
        // Under it every grey and colour of the eight bits, light and dark, since the blend takes from each.
        const int w = 256, h = 64;
        // Red runs over 0 to 255 across the width. Green follows it in the upper half and runs
        // against it in the lower, and blue climbs by 4 a row up to 252.
        var below = new byte[w * h * 4];
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                int o = (y * w + x) * 4;
                (below[o], below[o + 1], below[o + 2], below[o + 3]) = ((byte)x, (byte)(y < 32 ? x : 255 - x), (byte)(y * 4), 255);
            }
        using var picture = r.CreateTexture("below", w, h, below);
        using var shader = r.LoadShader("glow-faint", null, BloomPass.GlowSource);
        Assert.True(shader.IsValid);
        var pixels = new byte[4 * 4 * 4];
        // Draws the picture with an even glow of the given level over it and returns the
        // screenshot. The glow is a 4 by 4 texture of one grey, stretched over the whole area, so
        // each pixel receives the same level. Level 0 leaves the glow out and gives the bare
        // picture.
        PngPixels Laid(int level, string name)
        {
            for (int i = 0; i < pixels.Length; i++) pixels[i] = i % 4 == 3 ? (byte)255 : (byte)level;
            using var glow = r.CreateTexture("faint-" + level, 4, 4, pixels);
            var shot = Path.Combine(_dir, name + ".png");
            r.BeginFrame(Color.Black);
            r.DrawTexture(picture, new Rect(0, 0, w, h), new Rect(0, 0, w, h), Color.White);
            if (level > 0)
            {
                r.BeginShader(shader);
                shader.SetFloat("intensity", intensity);
                r.DrawTexture(glow, new Rect(0, 0, 4, 4), new Rect(0, 0, w, h), tint);
                r.EndShader();
            }
            r.RequestScreenshot(shot);
            r.EndFrame();
            return new PngPixels(shot);
        }
        var bare = Laid(0, $"bare-{intensity}-{tint}");
        // One level below the faintest must leave each pixel as it was. With a faintest level of 1
        // there is nothing to try, as level 0 means no glow at all.
        if (faint > 1) Assert.Equal(0, PictureDifference.Of(bare, Laid(faint - 1, $"fainter-{intensity}-{tint}"), w, h).Differing);
        // At the faintest level itself a single changed pixel is enough; this keeps the threshold
        // from being set too high.
        if (faint <= 255) Assert.True(PictureDifference.Of(bare, Laid(faint, $"faintest-{intensity}-{tint}"), w, h).Differing > 0, $"intensity {intensity}, tint {tint}: a glow of {faint} changed nothing");
    }

    [WindowFact]
    public void The_glow_is_laid_only_over_cells_it_changes()
    {
        var r = window.Renderer;
        using var scene = new GlowScene(r, _dir);
        var pass = scene.Pass;
        // The shot runs a frame, and the spread and its cells are read after it because that frame
        // is what fills them.
        scene.Shot("faint-cells");
        var (pixels, cells) = pass.SpreadPicture;
        int faint = BloomPass.FaintestShown(pass.Intensity, Color.White);
        // The spread has a quarter of the screen's width and height, and a cell is 4 by 4 of its
        // texels, or 16 by 16 screen pixels. The cell count rounds up so that a partial column
        // still gets one: a width of 720 gives 180 texels and 45 cells.
        int sw = r.Width / 4, sh = r.Height / 4, cw = (sw + 3) / 4;
        int laid = 0, faintOnly = 0;
        for (int cy = 0; cy * 4 < sh; cy++)
            for (int cx = 0; cx < cw; cx++)
            {
                // The cell's texels and the ring round it that a pixel's bilinear read reaches.
                int brightest = 0;
                // Runs one texel beyond the cell on each side, so 6 by 6 texels are looked at.
                for (int y = cy * 4 - 1; y <= cy * 4 + 4; y++)
                    for (int x = cx * 4 - 1; x <= cx * 4 + 4; x++)
                    {
                        // Adding the size before the remainder turns -1 into the last row or
                        // column, so the ring wraps round the edges as the glow does.
                        int o = (((y + sh) % sh) * sw + (x + sw) % sw) * 4;
                        brightest = Math.Max(brightest, Math.Max(pixels[o], Math.Max(pixels[o + 1], pixels[o + 2])));
                    }
                if (cells[cy * cw + cx])
                {
                    // A cell that is laid must hold a level that can show somewhere in its reach;
                    // otherwise drawing it would be wasted work.
                    laid++;
                    Assert.True(brightest >= faint, $"cell {cx},{cy} laid, its glow {brightest} under the faintest shown {faint}");
                }
                else if (brightest > 0 && brightest < faint) faintOnly++;
            }
        Assert.True(laid > 0, "no cell laid");
        // Without a faint cell in the scene, the check above could pass even if cells were picked
        // by any light at all.
        Assert.True(faintOnly > 0, "no cell of faint glow left out: the night has none to show it");
    }

    // A night with lights over a dark gradient: a moon, lanterns, thin bright lines and specks, a lit window row, a bar at
    // the right edge (the blur and the bilinear read both wrap round it to the left edge), and a dim sky that never glows.
    static Node Night(int w, int h)
    {
        var canvas = UI.Canvas("Night", 0);
        // Strips 64 high, each a little lighter than the one above. The anchor and pivot are
        // top-left and y grows upward, so a distance down from the top is passed as its negative.
        for (int y = 0; y < h; y += 64) UI.Image("Sky", new Color(10, (byte)(20 + y * 40 / h), (byte)(50 + y * 60 / h))).Anchor(AnchorPreset.TopLeft).Pivot(0, 1).Pos(0, -y).Size(w, 64).Under(canvas);
        // Takes the distance from the left and from the top, and gives each light the same name.
        // Tests pick lights by their order under that name.
        void Light(float x, float y, float lw, float lh, Color c) => UI.Image("Light", c).Anchor(AnchorPreset.TopLeft).Pivot(0, 1).Pos(x, -y).Size(lw, lh).Under(canvas);
        // The moon must stay the first light added and the lanterns must come next: the tests
        // below take the first light as the moon and the second as a lantern.
        Light(w * 0.6f, h * 0.1f, 120, 120, new Color(255, 248, 220));
        foreach (var (x, y) in new[] { (40, 500), (160, 520), (300, 480) }) Light(x, y, 36, 48, new Color(255, 200, 90));
        Light(0, 700, w * 0.7f, 2, Color.White);
        Light(270, 300, 1, 200, new Color(255, 230, 160));
        // The remainders scatter twelve specks over the left half and the top 300 units, the same
        // way on each run.
        for (int i = 0; i < 12; i++) Light(i * 97 % (w / 2), i * 53 % 300, 2, 2, Color.White);
        for (int x = 20; x < w / 2; x += 60) Light(x, 820, 30, 20, new Color(250, 220, 120));
        Light(w - 12, 100, 12, 200, Color.White);
        return canvas;
    }

    /// <summary>The night on its canvas with a glow above it, in the window, frames taken as pictures.</summary>
    sealed class GlowScene : IDisposable
    {
        readonly IRenderer _r;
        readonly string _dir;
        public GameLoop Loop { get; }
        public Node Night { get; }
        public Node Node { get; }
        public BloomPass Pass { get; }

        public GlowScene(IRenderer r, string dir)
        {
            (_r, _dir) = (r, dir);
            Loop = new GameLoop(new System.Numerics.Vector2(r.Width, r.Height));
            // The UI system is installed before the first canvas joins the loop.
            UiSystem.Install(Loop, r);
            Loop.Add(Night = BloomWindowTests.Night(720, 1280)); // the canvas lays out the 720×1280 reference screen
            // Sorted above the night's canvas, which has order 0, so the night is already drawn
            // when the pass comes to read it.
            var canvas = UI.Canvas("Glow", 1);
            Node = UI.Node("Bloom").Stretch().Under(canvas).Node;
            Pass = Node.AddComponent(new BloomPass());
            Loop.Add(canvas);
        }

        public PngPixels Shot(string name)
        {
            var path = Path.Combine(_dir, name + ".png");
            // The request has to come before the step, because the step draws the frame that is
            // saved. Each shot therefore moves the scene on by one frame.
            _r.RequestScreenshot(path);
            Loop.Step(1f / 60f);
            return new PngPixels(path);
        }

        /// <summary>The frame with the glow as it was laid before in place of the pass.</summary>
        public PngPixels Whole(string name)
        {
            bool on = Pass.IsOn;
            // The pass is switched off first, so that the reference is the one glow in the
            // picture. It takes over the pass's threshold, scatter and intensity, which leaves the
            // way of laying the glow as the difference.
            Pass.IsOn = false;
            var reference = Node.AddComponent(new ReferenceGlow { Threshold = Pass.Threshold, Scatter = Pass.Scatter, Intensity = Pass.Intensity });
            var shot = Shot(name);
            reference.Destroy();
            // A destroyed node or component goes at the end of a frame, so one more frame runs
            // before the pass comes back on. Without it the next picture could hold both glows.
            Loop.Step(1f / 60f);
            Pass.IsOn = on;
            return shot;
        }

        public void Dispose() => Loop.Dispose();
    }

    [WindowFact]
    public void The_glow_copied_at_quarter_size_and_laid_where_it_glows_gives_the_picture_of_the_full_copy_laid_whole()
    {
        var r = window.Renderer;
        using var scene = new GlowScene(r, _dir);
        var pass = scene.Pass;
        pass.IsOn = false;
        // The night without any glow, kept as the base for counting which pixels the glow lights.
        var dark = scene.Shot("no-glow");
        // The game's own glow, then stronger and wider ones, where a difference shows plainly.
        foreach (var (scatter, intensity) in new[] { (0.7f, 0.13f), (0.7f, 0.6f), (0.2f, 0.6f), (1f, 0.6f) })
        {
            (pass.IsOn, pass.Scatter, pass.Intensity) = (true, scatter, intensity);
            var glow = scene.Shot($"glow-{scatter}-{intensity}");
            // Read before Whole runs, since that switches the pass off and steps further frames.
            float laid = pass.LaidShare;
            var whole = scene.Whole($"whole-{scatter}-{intensity}");

            var (w, p99, _) = PictureDifference.Of(glow, whole, r.Width, r.Height);
            Assert.True(w <= 1, $"scatter {scatter}, intensity {intensity}: the glow differs from the one laid whole by up to {w} steps, {p99} at the 99th percentile");
            var (_, _, lit) = PictureDifference.Of(glow, dark, r.Width, r.Height);
            // The glow must reach more than a fiftieth of the screen, which is 18,432 pixels at
            // 720 by 1280; an absent glow could not pass.
            Assert.True(lit > r.Width * r.Height / 50, $"scatter {scatter}, intensity {intensity}: {lit} pixels glow");
            // Round the bar at the right edge the glow wraps to the left edge, as the whole composite's read does.
            Assert.True(glow[1, 200].B > dark[1, 200].B + (intensity > 0.5f ? 3 : 1), $"scatter {scatter}, intensity {intensity}: no glow wrapped round to the left edge: {glow[1, 200]} over {dark[1, 200]}");
            // At scatter 1 the glow spreads widest, so no limit is set on its share; at the
            // narrower settings part of the screen must have been left out.
            if (scatter <= 0.7f) Assert.True(laid < 0.8f, $"scatter {scatter}: laid over {laid:P0} of the screen");
        }
    }

    [WindowFact]
    public void A_lantern_moving_over_the_kept_night_is_read_in_its_band_alone_and_glows_as_the_whole_read_would()
    {
        var r = window.Renderer;
        using var scene = new GlowScene(r, _dir);
        var pass = scene.Pass;
        pass.Intensity = 0.6f;
        // The moon is light 0, so this is the first lantern, which starts near the left edge at x
        // 40.
        var lantern = scene.Night.Children.Where(n => n.Name == "Light").ElementAt(1);
        // 12 to the right and 4 down a move. The 36 moves of the test take the lantern to x 472,
        // still on the 720 wide canvas.
        void Move() => lantern.AnchoredPosition += new System.Numerics.Vector2(12, -4);
        // Moving, it is drawn directly over the pictures of the still night once they are made again around it.
        for (int f = 0; f < 30; f++)
        {
            Move();
            scene.Loop.Step(1f / 60f);
        }
        for (int i = 0; i < 3; i++)
        {
            // Whole has just had the pass switched off in the later rounds, so the pass gets one
            // moving frame of its own before the frame that is measured.
            Move();
            scene.Loop.Step(1f / 60f);
            Move();
            var glow = scene.Shot($"lantern-{i}");
            Assert.True(pass.ReadShare < 0.4f, $"read {pass.ReadShare:P0} of the screen");
            // Where it was a frame before glows no more, and where it is glows, as the glow of the whole night read.
            var whole = scene.Whole($"lantern-whole-{i}");
            var (w, p99, _) = PictureDifference.Of(glow, whole, r.Width, r.Height);
            Assert.True(w <= 1, $"step {i}: the glow differs from the one of the whole night by up to {w} steps, {p99} at the 99th percentile");
        }
    }

    [WindowFact]
    public void A_still_night_keeps_its_glow_as_it_was_and_a_light_that_moves_makes_it_anew()
    {
        var r = window.Renderer;
        using var scene = new GlowScene(r, _dir);
        var pass = scene.Pass;
        pass.Intensity = 0.6f;
        var first = scene.Shot("still-1");
        // Counts the frames in which the pass reused its glow. It is read after the first shot, so
        // the next still frame must raise it by exactly one.
        int kept = pass.Kept;
        var second = scene.Shot("still-2");
        Assert.Equal(kept + 1, pass.Kept);
        // A kept glow has to give the very same picture, so no pixel may differ here, not even by
        // one step.
        Assert.Equal(0, PictureDifference.Of(first, second, r.Width, r.Height).Differing);

        // The moon moves down: its glow goes with it.
        var moon = scene.Night.Children.First(n => n.Name == "Light");
        moon.AnchoredPosition += new System.Numerics.Vector2(0, -300);
        var moved = scene.Shot("moved");
        // The count stands still: the moved light forced the glow to be made again. It is checked
        // before Whole runs more frames.
        Assert.Equal(kept + 1, pass.Kept);
        var whole = scene.Whole("moved-whole");
        var (w, p99, _) = PictureDifference.Of(moved, whole, r.Width, r.Height);
        Assert.True(w <= 1, $"the glow of the moved moon differs from the one laid whole by up to {w} steps, {p99} at the 99th percentile");
        // Leaving one place and covering another changes 2 × 120 × 120 = 28,800 pixels at the
        // reference size for the moon alone, so the picture must differ widely from the one before
        // the move.
        Assert.True(PictureDifference.Of(moved, second, r.Width, r.Height).Differing > 20_000, "the moon moved and its glow with it");
    }
}

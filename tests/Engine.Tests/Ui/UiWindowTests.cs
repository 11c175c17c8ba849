/*
 * Draws a sample UI in a real window and reads its screenshot back, to check slicing, clipping,
 * tinting, partial fill and Chinese text by their pixels. The types before the test class are the
 * frame for window tests: the attribute skips them without a display, and the collection hands its
 * classes one shared fixture, whose renderer opens at first use. The sample test installs the UI
 * on a loop of its own and must run a frame after each change before the screen shows it.
 */
using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.Ui;
using Raylib_cs;
using Color = Engine.Core.Color;
using Image = Engine.Ui.Image;

namespace Engine.Tests.Ui;

/// <summary>A test that opens a real window; it runs where a display is present (./test runs under xvfb-run).</summary>
public sealed class UiWindowFactAttribute : FactAttribute
{
    /// <summary>
    /// Skip is decided when the attribute is built, so a skipped test never reaches the fixture's
    /// renderer. An empty DISPLAY counts as unset.
    /// </summary>
    public UiWindowFactAttribute()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            Skip = "needs a display: DISPLAY is unset (run under xvfb-run -a -s \"-noreset -screen 0 1280x1024x24\", as ./test does; without -noreset the display resets between windows and one can lose it)";
    }
}

/// <summary>
/// Raylib allows one window per process. This collection runs alone, after the parallel ones, so its
/// window never meets another test's.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class UiWindowCollection : ICollectionFixture<UiWindowFixture>
{
    /// <summary>
    /// xunit joins test classes to the collection by this string, so they name the constant rather
    /// than repeat the text.
    /// </summary>
    public const string Name = "ui window";
}

/// <summary>
/// Building the fixture opens no window; the first read of Renderer does. A run whose window tests
/// are all skipped therefore needs no display, and Dispose then has nothing to close.
/// </summary>
public sealed class UiWindowFixture : IDisposable
{
    RaylibRenderer? _renderer;

    /// <summary>
    /// Tests rely on this size: the sample asserts a 540 by 960 screenshot, and others read pixel
    /// columns up to 539.
    /// </summary>
    public RaylibRenderer Renderer => _renderer ??= new RaylibRenderer(new WindowOptions { Width = 540, Height = 960, Title = "ui tests", TargetFps = 0 });

    public void Dispose() => _renderer?.Dispose();
}

[Collection(UiWindowCollection.Name)]
public sealed class UiWindowTests(UiWindowFixture window)
{
    static readonly Color Background = new(24, 26, 36);
    static readonly Color PanelFill = new(52, 64, 96);
    /// <summary>
    /// Must stay apart from the row colour by more than the tolerance used below: they differ by 38
    /// in red and 56 in blue, against 30.
    /// </summary>
    static readonly Color RowColor = new(90, 60, 40);
    static readonly Color ButtonColor = new(200, 80, 60);

    /// <summary>A 24x24 frame picture: a 6-pixel light border around a fill, for 9-slicing.</summary>
    static ITexture FramePicture(IRenderer r, Color border, Color fill)
    {
        const int n = 24, b = 6;
        var rgba = new byte[n * n * 4];
        for (int y = 0; y < n; y++)
        for (int x = 0; x < n; x++)
        {
            // Columns and rows 0 to 5 and 18 to 23 are border, which leaves a fill of 12 by 12.
            var c = x < b || y < b || x >= n - b || y >= n - b ? border : fill;
            // Four bytes a pixel, row after row: pixel (7, 1) starts at (24 + 7) × 4 = 124.
            int o = (y * n + x) * 4;
            rgba[o] = c.R; rgba[o + 1] = c.G; rgba[o + 2] = c.B; rgba[o + 3] = 255;
        }
        return r.CreateTexture("frame", n, n, rgba);
    }

    public static string ShotPath => Path.Combine(Path.GetTempPath(), "engine-ui-sample.png");

    [UiWindowFact]
    public void A_sample_view_draws_in_the_window_with_slices_clipping_and_chinese_text()
    {
        var r = window.Renderer;
        using var loop = new GameLoop();
        var ui = UI_Install(loop, r);
        // The border given here must match the 6 pixels painted into the picture, or slicing would
        // stretch part of the frame.
        var frame = new Sprite(FramePicture(r, new Color(220, 200, 140), PanelFill), border: Borders.All(6));
        var rowFrame = new Sprite(FramePicture(r, new Color(160, 120, 80), RowColor), border: Borders.All(6));

        loop.Add(UI.Canvas().Children(
            UI.Image("Background", Background).Fill(),
            UI.Image("Header", sprite: frame).Anchor(AnchorPreset.StretchTop).Pivot(0.5f, 1).Height(140).Children(
                UI.Text("Title", "英雄召喚<color=#FFD24A>限定</color>活動", 44).Fill().Add<Outline>(o => { o.EffectColor = Color.Black; o.EffectDistance = new Vector2(2, 2); })),
            UI.ScrollView("List", spacing: 12, background: new Color(0, 0, 0, 90)).Anchor(AnchorPreset.Top).Pivot(0.5f, 1).Pos(0, -180).Size(640, 700).Out(out var list)
                .Items(Enumerable.Range(0, 12).Select(i => UI.Image($"Row{i}", sprite: rowFrame).Height(110).Children(
                    UI.Image("Icon", new Color(90, 200, 120)).Anchor(AnchorPreset.Left).Pivot(0, 0.5f).Pos(20, 0).Size(80, 80),
                    UI.Text("Name", $"第{i + 1}名 公會成員・戰力{(12 - i) * 1234}", 30, alignment: TextAnchor.MiddleLeft).Fill().Stretch(120, 0, 20, 0)))),
            UI.Image("Progress", new Color(40, 40, 50)).Anchor(AnchorPreset.Bottom).Pivot(0.5f, 0).Pos(0, 300).Size(560, 24).Children(
                UI.Image("Fill", new Color(80, 200, 255), type: ImageType.Filled).Fill().With<Image>(i => i.FillAmount = 0.65f)),
            UI.Button("Confirm", "確定", ButtonColor, frame).Anchor(AnchorPreset.Bottom).Pivot(0.5f, 0).Pos(-150, 120).Size(260, 100),
            UI.Button("Cancel", "取消", sprite: frame).Anchor(AnchorPreset.Bottom).Pivot(0.5f, 0).Pos(150, 120).Size(260, 100)));

        var scroll = list.GetComponent<ScrollRect>()!;
        // The scroll position is a fraction of the range, so the list is laid out first. Twelve
        // rows of 110 and eleven gaps of 12 make 1452 against a view of 700, which leaves room to
        // scroll.
        loop.RunFrames(2);
        scroll.VerticalNormalizedPosition = 0.62f; // a row cut by the view's bottom edge
        loop.RunFrames(1);
        r.RequestScreenshot(ShotPath);
        loop.RunFrames(1);

        var shot = Raylib.LoadImage(ShotPath);
        try
        {
            Assert.Equal((540, 960), (shot.Width, shot.Height));
            Color At(float x, float y) { var c = Raylib.GetImageColor(shot, (int)x, (int)y); return new Color(c.R, c.G, c.B, c.A); }
            // Compares channel by channel and ignores alpha; each channel may be off by the
            // tolerance.
            bool Near(Color a, Color b, int tol = 30) => Math.Abs(a.R - b.R) <= tol && Math.Abs(a.G - b.G) <= tol && Math.Abs(a.B - b.B) <= tol;
            int Count(Rect area, Func<Color, bool> match)
            {
                int n = 0;
                for (int y = (int)area.Y; y < (int)area.YMax; y++)
                for (int x = (int)area.X; x < (int)area.XMax; x++)
                    if (match(At(x, y))) n++;
                return n;
            }

            // The header is a 9-sliced frame: light border at its edge, the fill in its middle.
            var header = loop.Find("Canvas/Header")!.WorldBounds;
            // Two pixels in lies within the border, 6 units or about 4.5 pixels at scale 0.75. The
            // next point, 40 across and 20 down, is past it.
            Assert.True(Near(At(header.X + 2, header.Center.Y), new Color(220, 200, 140)), $"header border {At(header.X + 2, header.Center.Y)}");
            Assert.True(Near(At(header.X + 40, header.Y + 20), PanelFill), $"header fill {At(header.X + 40, header.Y + 20)}");

            // Rows show inside the list and nothing of them past its bottom edge.
            var view = list.WorldBounds;
            // The view is about 480 by 525 pixels, so 20000 is under a tenth of it and leaves room
            // for gaps, icons and text.
            Assert.True(Count(new Rect(view.X, view.Y, view.Width, view.Height), c => Near(c, RowColor, 12)) > 20000);
            Assert.Equal(0, Count(new Rect(view.X, view.YMax + 2, view.Width, 30), c => Near(c, RowColor, 12)));

            // Chinese text drew: light pixels in the first visible row's name.
            var name = scroll.Content!.Children.Select(c => c.Find("Name")!).First(n => n.WorldBounds.Y > view.Y);
            Assert.True(Count(name.WorldBounds, c => c.R > 200 && c.G > 200 && c.B > 200) > 150, "text pixels in a row");

            var confirm = loop.Find("Canvas/Confirm")!.WorldBounds;
            Assert.True(Near(At(confirm.X + 30, confirm.Y + 20), ButtonColor.Multiply(PanelFill)), $"button fill {At(confirm.X + 30, confirm.Y + 20)}"); // the sprite tinted by the button colour
            var fill = loop.Find("Canvas/Progress/Fill")!.WorldBounds;
            // The node's bounds stay at full width whatever the fill amount. Of about 420 pixels
            // 0.65 ends near 273, so the samples at 252 and 294 fall on either side of the end.
            Assert.True(Near(At(fill.X + fill.Width * 0.6f, fill.Center.Y), new Color(80, 200, 255)));
            Assert.False(Near(At(fill.X + fill.Width * 0.7f, fill.Center.Y), new Color(80, 200, 255)));
        }
        finally { Raylib.UnloadImage(shot); }
    }

    static UiSystem UI_Install(GameLoop loop, IRenderer r) => UiSystem.Install(loop, r);
}

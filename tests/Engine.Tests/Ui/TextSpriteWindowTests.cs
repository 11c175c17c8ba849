using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.Tests.Rendering;
using Engine.Ui;

namespace Engine.Tests.Ui;

/// <summary>Sprites in a line of text, drawn in the window: each sits right after the glyph before it.</summary>
[Collection(UiWindowCollection.Name)]
public sealed class TextSpriteWindowTests(UiWindowFixture window)
{
    // Draws nothing: the square it was given is checked against the text's ink.
    sealed class Squares : ITextSpriteSet
    {
        public readonly List<Rect> Drawn = [];
        public int Count => 25;
        public void Draw(IRenderer renderer, int index, Rect screen, Color tint) => Drawn.Add(screen);
    }

    const string Greeting = "大家早安！今天也一起努力吧<sprite=0>";

    // Sizes and canvas scales of the game's texts with emoji (bubbles 24, the input 26, the home strip), in windows of
    // several sizes; spacing, bold, best fit and a Latin face's letters change the run's width.
    public static readonly (string name, string text, float size, float scale, TextSettings settings)[] Cases =
    [
        ("bubble 24 at 0.75", Greeting, 24, 0.75f, new()),
        ("input 26 at 0.75", Greeting, 26, 0.75f, new()),
        ("strip 20 at 0.75", Greeting, 20, 0.75f, new()),
        ("bubble 24 at 1", Greeting, 24, 1, new()),
        ("bubble 24 at 0.8", Greeting, 24, 0.8f, new()),
        ("bubble 28 at 0.5", Greeting, 28, 0.5f, new()),
        ("22 at 1.25", Greeting, 22, 1.25f, new()),
        ("spacing 3", Greeting, 24, 0.75f, new() { CharacterSpacing = 3 }),
        ("bold", "<b>大家早安！今天也一起努力吧</b><sprite=0>", 24, 0.75f, new()),
        ("best fit", Greeting, 24, 0.75f, new() { BestFit = true, MinSize = 10, MaxSize = 33 }),
        ("latin face", "星月 Lv50 衝塔 go!<sprite=0>", 24, 0.75f, new()),
        ("sprite mid-line", "早安<sprite=0>大家好吧<sprite=1>", 26, 0.75f, new()),
    ];

    [UiWindowFact]
    public void Every_sprite_starts_where_the_glyph_before_it_ends()
    {
        var failures = new List<string>();
        foreach (var c in Cases)
        {
            var r = window.Renderer;
            using var loop = new GameLoop();
            UiSystem.Install(loop, r);
            var set = new Squares();
            loop.SetService<ITextSpriteSet>(set);
            float boxWidth = c.settings.BestFit ? 470 : 700;
            var canvas = loop.Add(UI.Canvas().Children(
                UI.Image("Background", Color.Black).Fill(),
                UI.Text("Line", c.text, c.size, Color.White, TextAnchor.MiddleLeft).Anchor(AnchorPreset.TopLeft).Pivot(0, 1).Pos(20, -40).Size(boxWidth, 60)
                    .With<Engine.Ui.Text>(t => t.Settings = c.settings with { FontSize = c.size, Alignment = TextAnchor.MiddleLeft, Wrap = false })));
            canvas.GetComponent<CanvasScaler>()!.ReferenceResolution = new Vector2(r.Width / c.scale, r.Height / c.scale);
            loop.RunFrames(1);
            var path = Path.Combine(Path.GetTempPath(), $"engine-text-sprite-{Environment.ProcessId}.png");
            set.Drawn.Clear();
            r.RequestScreenshot(path);
            loop.RunFrames(1);
            var shot = new PngPixels(path);
            File.Delete(path);

            var text = loop.Find("Canvas/Line")!.GetComponent<Engine.Ui.Text>()!;
            var glyphs = text.Layout.Glyphs;
            Assert.Equal(glyphs.Count(g => RichText.IsSprite(g.Codepoint)), set.Drawn.Count);
            float boldShift = c.text.StartsWith("<b>") ? MathF.Max(1, text.ResolvedFontSize * c.scale / 24) : 0;
            int left = (int)text.Node.WorldBounds.X;
            for (int k = 0, s = 0; k < glyphs.Count; k++)
            {
                if (!RichText.IsSprite(glyphs[k].Codepoint)) continue;
                var square = set.Drawn[s++];
                // The ink of the text before the sprite, in the sprite's rows, up to the sprite's far side.
                int y0 = (int)square.Y, y1 = (int)MathF.Ceiling(square.YMax), far = (int)MathF.Ceiling(square.XMax);
                int ink = -1;
                for (int x = left; x < far; x++)
                    if (shot.Count(x, y0, x + 1, y1, p => p.R > 96) > 0) ink = x + 1;
                float gap = square.X - ink;
                // No ink under the sprite (a pixel of the glyph's soft edge at most), and no more than a bearing between them.
                if (gap < -1.5f - boldShift || gap > square.Width * 0.25f)
                    failures.Add($"{c.name}: sprite {s} at x {square.X:0.#}, the text's ink ends at {ink} (size {text.ResolvedFontSize} on screen {text.ResolvedFontSize * c.scale:0.#})");
            }
        }
        Assert.True(failures.Count == 0, string.Join("\n", failures));
    }
}

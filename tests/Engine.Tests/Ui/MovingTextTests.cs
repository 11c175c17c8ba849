/*
 * Proves that laid-out glyphs are kept while a text only moves, and made anew when its string or
 * size changes. The first class counts layouts through a whole headless UI; the second draws
 * straight through the window's renderer, handing it a kept-glyphs holder by ref, and compares
 * pixels and the layout count of the last frame. The window tests share one renderer, so glyphs
 * laid out by an earlier draw can still be at hand for a later one.
 */
using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.Ui;
using Raylib_cs;
using Color = Engine.Core.Color;

namespace Engine.Tests.Ui;

public class MovingTextTests
{
    [Fact]
    public void A_text_that_only_moves_keeps_its_laid_out_glyphs_and_a_change_lays_it_out_anew()
    {
        using var host = new UiHost();
        host.Show(UI.Text("Bullet", "今晚八點<color=#FFD24A>公會戰</color>！", 28).Anchor(AnchorPreset.TopLeft).Pos(700, -100).Size(400, 40)
            .Add<Outline>(o => o.EffectDistance = new Vector2(1, 1)));
        var node = host.Loop.Find("Canvas/Bullet")!;
        var text = node.GetComponent<Engine.Ui.Text>()!;
        // The colour tag cuts the string into 今晚八點, 公會戰 and ！. Show has already run a frame, so
        // the counter stands at one layout per run.
        int runs = text.Layout.Runs.Count;
        Assert.Equal(3, runs);
        Assert.Equal(runs, host.Renderer.TextLayouts);

        // Flying across the screen: drawn every frame (with its outline's four copies), laid out never again.
        for (int f = 0; f < 30; f++)
        {
            node.AnchoredPosition -= new Vector2(13.3f, 0.5f);
            Assert.Equal(3 * 5, host.Frame().Count(c => c.Kind == DrawKind.Text));
        }
        Assert.Equal(runs, host.Renderer.TextLayouts);

        // A new string or a new size is laid out again, once.
        text.Value = "集合！";
        // The first frame may lay out and the second must reuse, so the total rises by exactly
        // one: 集合！ has no tag and is a single run.
        host.Frame();
        host.Frame();
        Assert.Equal(runs + 1, host.Renderer.TextLayouts);
        node.LocalScale = new Vector2(1.5f);
        host.Frame();
        host.Frame();
        Assert.Equal(runs + 2, host.Renderer.TextLayouts);
    }
}

[Collection(UiWindowCollection.Name)]
public sealed class MovingTextWindowTests(UiWindowFixture window)
{
    [UiWindowFact]
    public void Kept_glyphs_draw_the_same_pixels_as_the_text_laid_out_each_frame_and_lay_out_nothing_while_moving()
    {
        var r = window.Renderer;
        var font = r.DefaultFont;
        var shot = Path.Combine(Path.GetTempPath(), $"kept-glyphs-{Environment.ProcessId}.png");
        const string line = "彈幕 12：今晚八點公會戰，Go!";
        Engine.Text.KeptGlyphs? kept = null;

        // The screenshot is requested before EndFrame and read after it. Only rows 80 to 139 are
        // compared, which hold the text at y 90 to 91.
        Color[] Draw(Vector2 at, bool keep)
        {
            r.BeginFrame(Color.Black);
            if (keep) r.DrawText(font, line, at, 26, Color.White, 0.5f, ref kept);
            else r.DrawText(font, line.AsSpan(), at, 26, Color.White, 0.5f);
            r.RequestScreenshot(shot);
            r.EndFrame();
            var image = Raylib.LoadImage(shot);
            try
            {
                var list = new List<Color>();
                for (int y = 80; y < 140; y++)
                for (int x = 0; x < 540; x++) { var c = Raylib.GetImageColor(image, x, y); list.Add(new Color(c.R, c.G, c.B)); }
                return [.. list];
            }
            finally { Raylib.UnloadImage(image); }
        }

        // Fills the holder, so that the moved draws below start with glyphs to reuse.
        Draw(new Vector2(10, 90), keep: true);
        for (int f = 1; f <= 3; f++)
        {
            var at = new Vector2(10 + f * 37.4f, 90 + f * 0.3f);
            var kept1 = Draw(at, keep: true);
            // LastFrame describes the latest draw, so it must be read before the next one.
            Assert.Equal(0, r.LastFrame.TextLayouts);
            Assert.Equal(kept1, Draw(at, keep: false));
            Assert.Equal(1, r.LastFrame.TextLayouts);
        }
        File.Delete(shot);
    }

    [UiWindowFact]
    public void A_text_drawn_again_by_another_holder_or_after_another_text_is_not_laid_out_again()
    {
        var r = window.Renderer;
        var font = r.DefaultFont;
        Engine.Text.KeptGlyphs? row = null, other = null;
        int Layouts(string text, ref Engine.Text.KeptGlyphs? kept)
        {
            r.BeginFrame(Color.Black);
            r.DrawText(font, text, new Vector2(10, 90), 26, Color.White, 0, ref kept);
            r.EndFrame();
            return r.LastFrame.TextLayouts;
        }

        // A recycled row bound to a message, then another, then the first again; another row showing the first.
        string first = "第 17 則訊息：公會首領已出現！" + Environment.ProcessId, second = "第 18 則訊息：大家準時集合" + Environment.ProcessId;
        Assert.Equal(1, Layouts(first, ref row));
        Assert.Equal(1, Layouts(second, ref row));
        // An equal string in a new object, while the holder has moved on to the second text: reuse
        // goes by characters, and reaches beyond the holder's own last glyphs.
        Assert.Equal(0, Layouts(new string(first.AsSpan()), ref row));
        Assert.Equal(0, Layouts(first, ref other));
        Assert.Same(row, other);
    }
}

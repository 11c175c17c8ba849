using Engine.Core;
using Engine.Effects;
using Engine.Rendering;
using Engine.Tests.Rendering;

namespace Engine.Tests.Effects;

/// <summary>The glow's cheaper steps in a real window: each gives the picture the plain step gives.</summary>
[Collection(WindowCollection.Name)]
public sealed class BloomWindowTests(WindowFixture window) : IDisposable
{
    readonly string _dir = Directory.CreateTempSubdirectory("bloom-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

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
        var shaders = new[] { BlurPass.BoxBlurSource("vec2(1.0, 0.0)"), BlurPass.BoxBlurSource("vec2(0.0, 1.0)"),
            BlurPass.BoxBlurSource("vec2(1.0, 0.0)", paired: true), BlurPass.BoxBlurSource("vec2(0.0, 1.0)", paired: true) }
            .Select((s, i) => r.LoadShader("blur" + i, null, s)).ToArray();
        Assert.All(shaders, s => Assert.True(s.IsValid));
        foreach (int radius in new[] { 0, 1, 2, 5, 9, 12 })
        {
            var shot = Path.Combine(_dir, $"blur-{radius}.png");
            r.BeginFrame(Color.Black);
            r.BeginRenderTexture(source, Color.Black);
            Pattern(r, 0, 0);
            r.EndRenderTexture();
            foreach (var (horizontal, vertical, into) in new[] { (shaders[0], shaders[1], single), (shaders[2], shaders[3], paired) })
            {
                ShaderPass.Run(r, horizontal, source, work, s => { s.SetVector2("texelSize", new(1f / w, 1f / h)); s.SetFloat("radius", radius); });
                ShaderPass.Run(r, vertical, work, into, s => { s.SetVector2("texelSize", new(1f / w, 1f / h)); s.SetFloat("radius", radius); });
            }
            r.DrawTexture(single, new Rect(0, 0, w, h), new Rect(0, 0, w, h), Color.White);
            r.DrawTexture(paired, new Rect(0, 0, w, h), new Rect(200, 0, w, h), Color.White);
            r.RequestScreenshot(shot);
            r.EndFrame();

            var png = new PngPixels(shot);
            int lit = 0;
            for (int y = 0; y < h; y++)
                for (int x = 0; x < w; x++)
                {
                    Assert.True(PngPixels.Near(png[x, y], png[200 + x, y], 1), $"radius {radius} at {x},{y}: one texel a read {png[x, y]}, two {png[200 + x, y]}");
                    if (png[x, y].R > 8) lit++;
                }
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
        Assert.True(r.CopyTargetInto(copy));
        // Into a render texture: its own picture so far, and the draws after it go on into it.
        r.BeginRenderTexture(target, Color.Black);
        Pattern(r, 0, 0);
        Assert.True(r.CopyTargetInto(second));
        r.FillRect(new Rect(0, 300, 20, 20), Color.Green);
        r.EndRenderTexture();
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
        Assert.True(PngPixels.Near(png[210, 410], Color.Green, 1), $"drawn into the render texture after the copy: {png[210, 410]}");
    }
}

/*
 * Measures how far the glow of BloomPass strays from a reference glow built here with four small
 * shaders. The reference picks out the bright parts at quarter size, blurs them across and then
 * down, and lays the result over the picture. A second frame draws the same picture with pass.Glow
 * instead. Both frames are saved as screenshots, read back and compared pixel by pixel through a
 * histogram of colour differences.
 */
using Engine.Core;
using Engine.Effects;
using Engine.Rendering;
using Engine.Tests.Rendering;

namespace Engine.Tests.Effects;

/// <summary>
/// The glow of a picture as the bloom lays it now (down and up its chain) against the glow as it was made before:
/// one box blur as wide as the whole spread, at quarter size.
/// </summary>
public static class GlowComparison
{
    /// <summary>Draws <paramref name="picture"/> with each glow over it, saves both frames beside <paramref name="shots"/>, and gives how far they differ (colour steps: the worst pixel, and the 99th percentile).</summary>
    public static (int Worst, int Percentile99) Differences(IRenderer r, IRenderTexture picture, BloomPass pass, string shots)
    {
        // Whole-number division would give 0 for a picture under 4 pixels wide or high, so each
        // side is held to at least 1.
        int w = picture.Width, h = picture.Height, qw = Math.Max(1, w / 4), qh = Math.Max(1, h / 4);
        var dest = new Rect(0, 0, w, h);
        using var bright = r.CreateRenderTexture(qw, qh);
        using var work = r.CreateRenderTexture(qw, qh);
        // The order matters, as the passes below pick shaders by index: 0 bright parts, 1 blur
        // across, 2 blur down, 3 laying over the picture.
        var shaders = new[] { Bright, WideBlur("vec2(1.0, 0.0)"), WideBlur("vec2(0.0, 1.0)"), Laid }
            .Select((s, i) => r.LoadShader("reference" + i, null, s)).ToArray();
        try
        {
            // Asserted inside the try, so the shaders are disposed even when one of them is
            // invalid.
            Assert.All(shaders, s => Assert.True(s.IsValid));
            string reference = shots + "-reference.png", chained = shots + "-chained.png";
            r.BeginFrame(Color.Black);
            r.DrawTexture(picture, dest, dest, Color.White);
            // The shader divides by 1 - threshold; the cap of 0.99 keeps that divisor from
            // reaching zero.
            Run(r, shaders[0], picture, bright, s => s.SetFloat("threshold", Math.Clamp(pass.Threshold, 0, 0.99f)));
            // The radius counts quarter-size texels: 5 gives a box of 11, about 44 picture pixels.
            // The shader reads the centre, then the pairs 1-2 and 3-4 on both sides at weight 2,
            // then the odd texel 5 singly: 1 + 8 + 2 = 11, its divisor.
            Run(r, shaders[1], bright, work, s => { s.SetVector2("texelSize", new(1f / qw, 1f / qh)); s.SetFloat("radius", pass.Radius); });
            // The two textures swap roles, so no pass reads the texture it writes, and the
            // finished blur ends up in bright.
            Run(r, shaders[2], work, bright, s => { s.SetVector2("texelSize", new(1f / qw, 1f / qh)); s.SetFloat("radius", pass.Radius); });
            r.BeginShader(shaders[3]);
            shaders[3].SetFloat("intensity", pass.Intensity);
            r.DrawTexture(bright, new Rect(0, 0, qw, qh), dest, Color.White);
            r.EndShader();
            r.RequestScreenshot(reference);
            r.EndFrame();

            r.BeginFrame(Color.Black);
            r.DrawTexture(picture, dest, dest, Color.White);
            pass.Glow(r, picture, dest, Color.White);
            // Requested before EndFrame, as for the reference, so that each file holds its own
            // frame; both are read only after the second frame has ended.
            r.RequestScreenshot(chained);
            r.EndFrame();

            var (a, b) = (new PngPixels(reference), new PngPixels(chained));
            var counts = new int[256];
            // Only the area common to the picture and both screenshots is compared, which keeps
            // the indexing in range when their sizes differ.
            int width = Math.Min(w, Math.Min(a.Width, b.Width)), height = Math.Min(h, Math.Min(a.Height, b.Height));
            for (int y = 0; y < height; y++)
                for (int x = 0; x < width; x++)
                {
                    var (p, q) = (a[x, y], b[x, y]);
                    // A pixel counts once, under its largest channel difference: differences of 3,
                    // 10 and 1 add one to counts[10].
                    counts[Math.Max(Math.Abs(p.R - q.R), Math.Max(Math.Abs(p.G - q.G), Math.Abs(p.B - q.B)))]++;
                }
            // The worst difference is the highest bucket that holds any pixel.
            int worst = Array.FindLastIndex(counts, c => c > 0), seen = 0, p99 = 0;
            // Adds up buckets from 0 until 99% of the pixels are covered. With 10000 pixels, 9800
            // in bucket 0 and 150 in bucket 1, the sum reaches 9950 at d = 1, past 9900, so p99 is
            // 1.
            for (int d = 0; d < 256; d++) if ((seen += counts[d]) >= width * height * 0.99) { p99 = d; break; }
            return (worst, p99);
        }
        finally { foreach (var s in shaders) s.Dispose(); }
    }

    /// <summary>
    /// Draws the whole of one texture stretched over the whole of another through a shader. The
    /// uniforms are set between BeginShader and the draw, so they are in place when the draw uses
    /// them.
    /// </summary>
    static void Run(IRenderer r, IShader shader, IRenderTexture from, IRenderTexture to, Action<IShader> uniforms)
    {
        r.BeginRenderTexture(to, Color.Black);
        r.BeginShader(shader);
        uniforms(shader);
        r.DrawTexture(from, new Rect(0, 0, from.Width, from.Height), new Rect(0, 0, to.Width, to.Height), Color.White);
        r.EndShader();
        r.EndRenderTexture();
    }

    // The shaders of the glow as it was made before, kept as they stood.
    const string Bright = """
        #version 330
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        uniform float threshold;
        out vec4 finalColor;
        void main()
        {
            vec3 c = texture(texture0, fragTexCoord).rgb;
            float level = max(c.r, max(c.g, c.b));
            float k = clamp((level - threshold) / (1.0 - threshold), 0.0, 1.0);
            finalColor = vec4(c * k, 1.0);
        }
        """;

    /// <summary>
    /// Splits the glow into a colour and an alpha: (0.5, 0.25, 0) becomes (1, 0.5, 0) at alpha 0.5.
    /// Ordinary alpha blending multiplies the two back together and dims the picture beneath by 1 -
    /// alpha. Where there is no glow, the test on a avoids dividing by zero and leaves the picture
    /// as it is.
    /// </summary>
    const string Laid = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform float intensity;
        out vec4 finalColor;
        void main()
        {
            vec3 b = texture(texture0, fragTexCoord).rgb * intensity * (colDiffuse * fragColor).rgb;
            float a = clamp(max(b.r, max(b.g, b.b)), 0.0, 1.0);
            finalColor = a > 0.0 ? vec4(b / a, a) : vec4(0.0);
        }
        """;

    // A box blur along one axis, 2·radius+1 texels wide, two neighbouring texels read in one bilinear sample.
    static string WideBlur(string direction) => $$"""
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec2 texelSize;
        uniform float radius;
        out vec4 finalColor;
        void main()
        {
            int r = int(clamp(radius, 0.0, 32.0));
            vec2 step = {{direction}} * texelSize;
            vec3 sum = vec3(0.0);
            sum += texture(texture0, fragTexCoord).rgb;
            int i = 1;
            for (; i + 1 <= r; i += 2)
            {
                vec2 pair = step * (float(i) + 0.5);
                sum += 2.0 * (texture(texture0, fragTexCoord + pair).rgb + texture(texture0, fragTexCoord - pair).rgb);
            }
            if (i == r)
                sum += texture(texture0, fragTexCoord + step * float(r)).rgb + texture(texture0, fragTexCoord - step * float(r)).rgb;
            finalColor = vec4(sum / float(2 * r + 1), 1.0) * colDiffuse * fragColor;
        }
        """;
}

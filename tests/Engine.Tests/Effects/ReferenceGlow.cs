using System.Numerics;
using Engine.Core;
using Engine.Effects;
using Engine.Rendering;
using Engine.Ui;

namespace Engine.Tests.Effects;

/// <summary>
/// The glow as it was laid before it was drawn small and laid where it glows: what lies below drawn again at the screen's
/// size, its bright parts taken at quarter size, spread by the same box blur, laid over the whole screen. Put beside a
/// switched-off <see cref="BloomPass"/> to compare the two on one frame.
/// </summary>
public sealed class ReferenceGlow : Graphic
{
    IShader? _bright, _horizontal, _vertical, _glow;
    IRenderTexture? _capture, _small, _work;

    public ReferenceGlow() { RaycastTarget = false; }

    public float Threshold { get; init; } = 0.74f;
    public float Intensity { get; init; } = 0.13f;
    public float Scatter { get; init; } = 0.7f;

    int Radius => (int)MathF.Round(1 + Math.Clamp(Scatter, 0, 1) * 11);

    // Built into the engine's tests, which see its internals, and linked into the game's, which do not.
#if OUTSIDE_ENGINE
    protected override Rect DrawBounds => Node.Loop is { } loop ? new Rect(0, 0, loop.ScreenSize.X, loop.ScreenSize.Y) : Node.WorldBounds;
    protected override bool CanBeKept => false;
    protected override void OnDraw(UiDrawContext ctx) => Draw(ctx);
    protected override void OnDestroy() => Release();
#else
    protected internal override Rect DrawBounds => Node.Loop is { } loop ? new Rect(0, 0, loop.ScreenSize.X, loop.ScreenSize.Y) : Node.WorldBounds;
    protected internal override bool CanBeKept => false;
    protected internal override void OnDraw(UiDrawContext ctx) => Draw(ctx);
    protected internal override void OnDestroy() => Release();
#endif

    void Draw(UiDrawContext ctx)
    {
        if (ctx.IsEffectPass || ctx.Ui is not { } ui || ctx.Renderer.IsHeadless) return;
        var r = ctx.Renderer;
        _bright ??= r.LoadShader("ReferenceBright", null, Bright);
        _horizontal ??= r.LoadShader("ReferenceBlurH", null, Blur("vec2(1.0, 0.0)"));
        _vertical ??= r.LoadShader("ReferenceBlurV", null, Blur("vec2(0.0, 1.0)"));
        _glow ??= r.LoadShader("ReferenceGlow", null, Laid);
        int width = r.Width, height = r.Height, sw = Math.Max(1, width / 4), sh = Math.Max(1, height / 4);
        _capture ??= r.CreateRenderTexture(width, height);
        _small ??= r.CreateRenderTexture(sw, sh);
        _work ??= r.CreateRenderTexture(sw, sh);
        // Drawn again rather than copied, which gives the screen's own picture on a window larger than the screen laid out.
        r.BeginRenderTexture(_capture, ui.ClearColor);
        ui.DrawSubtree(r, ui.Loop.Root, stopBefore: Node);
        r.EndRenderTexture();
        Run(r, _bright, _capture, _small, s => s.SetFloat("threshold", Math.Clamp(Threshold, 0, 0.99f)));
        Run(r, _horizontal, _small, _work, s => { s.SetVector2("texelSize", new Vector2(1f / sw, 1f / sh)); s.SetFloat("radius", Radius); });
        Run(r, _vertical, _work, _small, s => { s.SetVector2("texelSize", new Vector2(1f / sw, 1f / sh)); s.SetFloat("radius", Radius); });
        r.BeginShader(_glow);
        _glow.SetFloat("intensity", Intensity);
        r.DrawTexture(_small, new Rect(0, 0, sw, sh), new Rect(0, 0, width, height), ctx.Resolve(DrawColor));
        r.EndShader();
    }

    static void Run(IRenderer r, IShader shader, IRenderTexture from, IRenderTexture to, Action<IShader> uniforms)
    {
        r.BeginRenderTexture(to, Color.Black);
        r.BeginShader(shader);
        uniforms(shader);
        r.DrawTexture(from, new Rect(0, 0, from.Width, from.Height), new Rect(0, 0, to.Width, to.Height), Color.White);
        r.EndShader();
        r.EndRenderTexture();
    }

    void Release()
    {
        foreach (var t in new ITexture?[] { _capture, _small, _work }) t?.Dispose();
        foreach (var s in new IShader?[] { _bright, _horizontal, _vertical, _glow }) s?.Dispose();
    }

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
    static string Blur(string direction) => $$"""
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
            vec3 sum = texture(texture0, fragTexCoord).rgb;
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

/// <summary>How far two frames' pictures differ: colour steps of the worst pixel and at the 99th percentile, over a part of them.</summary>
public static class PictureDifference
{
    public static (int Worst, int Percentile99, int Differing) Of(Engine.Tests.Rendering.PngPixels a, Engine.Tests.Rendering.PngPixels b, int width, int height)
    {
        var counts = new int[256];
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
            {
                var (p, q) = (a[x, y], b[x, y]);
                counts[Math.Max(Math.Abs(p.R - q.R), Math.Max(Math.Abs(p.G - q.G), Math.Abs(p.B - q.B)))]++;
            }
        int worst = Array.FindLastIndex(counts, c => c > 0), seen = 0, p99 = 0;
        for (int d = 0; d < 256; d++) if ((seen += counts[d]) >= width * height * 0.99) { p99 = d; break; }
        return (worst, p99, width * height - counts[0]);
    }
}

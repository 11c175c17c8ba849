using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.Ui;

namespace Engine.Effects;

/// <summary>
/// Lets the bright parts of what lies below it glow. Put it on a full-screen node of a canvas above the layers
/// it treats: every frame it runs, it takes everything drawn before this node (copied from the target drawn into,
/// or drawn again by <see cref="UiSystem.DrawSubtree"/> up to this node), keeps what is brighter than
/// <see cref="Threshold"/> in a picture a quarter of the screen's size, spreads it with a horizontal then a vertical box blur as wide as <see cref="Scatter"/> asks, and lays it
/// over the screen, <see cref="Intensity"/> strong. Headless, without working shaders, or at no intensity it draws nothing.
/// </summary>
public sealed class BloomPass : Graphic
{
    const int Downsample = 4;
    const int MaxRadius = 12;

    IShader? _bright, _horizontal, _vertical, _glow;
    IRenderer? _shaderOwner;
    IRenderTexture? _capture, _small, _work;

    public BloomPass() { RaycastTarget = false; }

    public bool IsOn { get; set; } = true;
    /// <summary>The brightness (0..1, of a pixel's brightest channel) above which it glows.</summary>
    public float Threshold { get; set; } = 0.74f;
    /// <summary>How strongly the glow is laid over the picture (0: none).</summary>
    public float Intensity { get; set; } = 0.13f;
    /// <summary>How far the glow spreads, 0..1.</summary>
    public float Scatter { get; set; } = 0.7f;

    /// <summary>Frames that laid the glow (for tests and diagnostics).</summary>
    public int Passes { get; private set; }

    /// <summary>The blur's radius in pixels of the quarter-size picture.</summary>
    public int Radius => (int)MathF.Round(1 + Math.Clamp(Scatter, 0, 1) * (MaxRadius - 1));

    protected internal override Rect DrawBounds => Node.Loop is { } loop ? new Rect(0, 0, loop.ScreenSize.X, loop.ScreenSize.Y) : Node.WorldBounds;

    // It shows what is drawn below it, which a picture of its subtree would freeze.
    protected internal override bool CanBeKept => false;

    protected internal override void OnDraw(UiDrawContext ctx)
    {
        if (!IsOn || Intensity <= 0 || ctx.IsEffectPass || ctx.Ui is not { } ui) return;
        var r = ctx.Renderer;
        if (r.IsHeadless || !EnsureShaders(r)) return;
        int width = r.Width, height = r.Height;
        if (width <= 0 || height <= 0) return;
        int sw = Math.Max(1, width / Downsample), sh = Math.Max(1, height / Downsample);
        if (_capture == null || _capture.Width != width || _capture.Height != height)
        {
            ReleaseTargets();
            _capture = r.CreateRenderTexture(width, height);
            _small = r.CreateRenderTexture(sw, sh);
            _work = r.CreateRenderTexture(sw, sh);
        }
        Passes++;
        // What lies below is drawn already: copied where the renderer can, drawn again where it cannot.
        if (!r.CopyTargetInto(_capture))
        {
            r.BeginRenderTexture(_capture, ui.ClearColor);
            try { ui.DrawSubtree(r, ui.Loop.Root, stopBefore: Node); }
            finally { r.EndRenderTexture(); }
        }

        ShaderPass.Run(r, _bright!, _capture, _small!, s => s.SetFloat("threshold", Math.Clamp(Threshold, 0, 0.99f)));
        ShaderPass.Run(r, _horizontal!, _small!, _work!, s => BlurUniforms(s, _work!));
        ShaderPass.Run(r, _vertical!, _work!, _small!, s => BlurUniforms(s, _small!));

        r.BeginShader(_glow!);
        _glow!.SetFloat("intensity", Intensity);
        r.DrawTexture(_small!, new Rect(0, 0, sw, sh), new Rect(0, 0, width, height), ctx.Resolve(DrawColor));
        r.EndShader();
    }

    void BlurUniforms(IShader shader, IRenderTexture to)
    {
        shader.SetVector2("texelSize", new Vector2(1f / to.Width, 1f / to.Height));
        shader.SetFloat("radius", Radius);
    }

    bool EnsureShaders(IRenderer r)
    {
        if (_shaderOwner != r)
        {
            ReleaseShaders();
            _shaderOwner = r;
            _bright = r.LoadShader("BloomBright", null, BrightSource);
            _horizontal = r.LoadShader("BloomBlurHorizontal", null, BlurPass.BoxBlurSource("vec2(1.0, 0.0)", paired: true));
            _vertical = r.LoadShader("BloomBlurVertical", null, BlurPass.BoxBlurSource("vec2(0.0, 1.0)", paired: true));
            _glow = r.LoadShader("BloomGlow", null, GlowSource);
        }
        return _bright!.IsValid && _horizontal!.IsValid && _vertical!.IsValid && _glow!.IsValid;
    }

    // What lies above the threshold, from nothing at the threshold to the full colour at white.
    const string BrightSource = """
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

    // The glow is added to the picture below: blending by alpha, a glow b over a picture d gives d·(1 − a) + b
    // with a the glow's brightest channel, which comes close to d + b where the picture below is dark.
    const string GlowSource = """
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

    protected internal override void OnDestroy()
    {
        ReleaseTargets();
        ReleaseShaders();
    }

    void ReleaseTargets()
    {
        _capture?.Dispose();
        _small?.Dispose();
        _work?.Dispose();
        _capture = _small = _work = null;
    }

    void ReleaseShaders()
    {
        _bright?.Dispose();
        _horizontal?.Dispose();
        _vertical?.Dispose();
        _glow?.Dispose();
        _bright = _horizontal = _vertical = _glow = null;
        _shaderOwner = null;
    }
}

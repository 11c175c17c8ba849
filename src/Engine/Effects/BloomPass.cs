using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.Ui;

namespace Engine.Effects;

/// <summary>
/// Lets the bright parts of what lies below it glow. Put it on a full-screen node of a canvas above the layers
/// it treats: every frame it runs, it takes everything drawn before this node (copied from the target drawn into,
/// or drawn again by <see cref="UiSystem.DrawSubtree"/> up to this node), keeps what is brighter than
/// <see cref="Threshold"/> in a picture a quarter of the screen's size, spreads it as wide as <see cref="Scatter"/> asks,
/// and lays it over the screen, <see cref="Intensity"/> strong. Headless, without working shaders, or at no intensity
/// it draws nothing.
/// </summary>
/// <remarks>
/// The spread is a blur over 2·<see cref="Radius"/>+1 texels of the quarter picture. Done there, each of its two
/// passes reads a texel row that wide for every texel; instead the bright picture is halved down a chain until the
/// spread is a few texels wide, blurred at that size, and brought back up the chain with a tent filter. The blur at
/// the bottom is narrowed by what the halving and the tents spread themselves, so the glow keeps the width (the
/// variance) of the one wide blur.
/// </remarks>
public sealed class BloomPass : Graphic
{
    const int Downsample = 4;
    const int MaxRadius = 12;
    // The chain stops halving before the blur at its bottom would be narrower than this many texels, or its picture
    // smaller than this many pixels a side.
    const float NarrowestSpread = 4f;
    const int SmallestLevel = 8;

    IShader? _bright, _horizontal, _vertical, _up, _glow;
    IRenderer? _shaderOwner;
    IRenderTexture? _capture, _work;
    // Level 0 is the quarter picture, each next one half the one before.
    readonly List<IRenderTexture> _levels = [];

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
        if (_capture == null || _capture.Width != width || _capture.Height != height)
        {
            ReleaseTargets();
            _capture = r.CreateRenderTexture(width, height);
        }
        Passes++;
        // What lies below is drawn already: copied where the renderer can, drawn again where it cannot.
        if (!r.CopyTargetInto(_capture))
        {
            r.BeginRenderTexture(_capture, ui.ClearColor);
            try { ui.DrawSubtree(r, ui.Loop.Root, stopBefore: Node); }
            finally { r.EndRenderTexture(); }
        }
        Glow(r, _capture, new Rect(0, 0, width, height), ctx.Resolve(DrawColor));
    }

    /// <summary>Lays the glow of <paramref name="picture"/> over <paramref name="dest"/>.</summary>
    public void Glow(IRenderer r, IRenderTexture picture, Rect dest, Color tint)
    {
        if (!EnsureShaders(r)) return;
        int sw = Math.Max(1, picture.Width / Downsample), sh = Math.Max(1, picture.Height / Downsample);
        float spread = 2 * Radius + 1;
        int depth = ChainDepth(spread, sw, sh);
        EnsureLevels(r, sw, sh, depth);
        var quarter = _levels[0];
        ShaderPass.Run(r, _bright!, picture, quarter, s => s.SetFloat("threshold", Math.Clamp(Threshold, 0, 0.99f)));
        // Down: a picture drawn at half its size with bilinear filtering reads each 2×2 block's mean in one sample.
        for (int i = 1; i <= depth; i++)
        {
            var (from, to) = (_levels[i - 1], _levels[i]);
            r.BeginRenderTexture(to, Color.Black);
            r.DrawTexture(from, new Rect(0, 0, from.Width, from.Height), new Rect(0, 0, to.Width, to.Height), Color.White);
            r.EndRenderTexture();
        }
        var bottom = _levels[depth];
        float halfWidth = (BottomSpread(spread, depth) - 1) / 2;
        ShaderPass.Run(r, _horizontal!, bottom, _work!, s => SpreadUniforms(s, _work!, halfWidth));
        ShaderPass.Run(r, _vertical!, _work!, bottom, s => SpreadUniforms(s, bottom, halfWidth));
        // Up: each level from the one below it, through a tent over its texels.
        for (int i = depth - 1; i >= 0; i--)
        {
            var below = _levels[i + 1];
            ShaderPass.Run(r, _up!, below, _levels[i], s => s.SetVector2("texelSize", new Vector2(1f / below.Width, 1f / below.Height)));
        }

        r.BeginShader(_glow!);
        _glow!.SetFloat("intensity", Intensity);
        r.DrawTexture(quarter, new Rect(0, 0, sw, sh), dest, tint);
        r.EndShader();
    }

    /// <summary>How many times the quarter picture is halved for a blur <paramref name="spread"/> texels wide.</summary>
    internal static int ChainDepth(float spread, int width, int height)
    {
        int depth = 0;
        while (spread / (2 << depth) >= NarrowestSpread && Math.Min(width, height) >> (depth + 1) >= SmallestLevel) depth++;
        return depth;
    }

    /// <summary>
    /// The width, in texels of the chain's bottom, of the box blur there that spreads as far (same variance) as a box
    /// <paramref name="spread"/> texels wide at quarter size, less what the halvings (a 2-texel box each) and the tents
    /// on the way up (variance ½ texel² each) spread.
    /// </summary>
    internal static float BottomSpread(float spread, int depth)
    {
        if (depth == 0) return spread;
        double variance = (spread * spread - 1) / 12.0, chain = 0;
        for (int i = 1; i <= depth; i++)
        {
            double texel = 1 << i, below = 1 << (i - 1);
            chain += 0.25 * below * below; // the halving into level i: the mean of two texels of the level above
            chain += 0.5 * texel * texel;  // the tent that brings level i back up
        }
        double scale = 1 << depth;
        double left = Math.Max(0, variance - chain) / (scale * scale);
        return (float)Math.Sqrt(12 * left + 1);
    }

    void EnsureLevels(IRenderer r, int sw, int sh, int depth)
    {
        if (_levels.Count == depth + 1 && _levels[0].Width == sw && _levels[0].Height == sh) return;
        foreach (var level in _levels) level.Dispose();
        _levels.Clear();
        _work?.Dispose();
        for (int i = 0; i <= depth; i++) _levels.Add(r.CreateRenderTexture(Math.Max(1, sw >> i), Math.Max(1, sh >> i)));
        _work = r.CreateRenderTexture(_levels[depth].Width, _levels[depth].Height);
    }

    static void SpreadUniforms(IShader shader, IRenderTexture to, float halfWidth)
    {
        shader.SetVector2("texelSize", new Vector2(1f / to.Width, 1f / to.Height));
        shader.SetFloat("halfWidth", halfWidth);
    }

    bool EnsureShaders(IRenderer r)
    {
        if (_shaderOwner != r)
        {
            ReleaseShaders();
            _shaderOwner = r;
            _bright = r.LoadShader("BloomBright", null, BrightSource);
            _horizontal = r.LoadShader("BloomSpreadHorizontal", null, SpreadSource("vec2(1.0, 0.0)"));
            _vertical = r.LoadShader("BloomSpreadVertical", null, SpreadSource("vec2(0.0, 1.0)"));
            _up = r.LoadShader("BloomUp", null, UpSource);
            _glow = r.LoadShader("BloomGlow", null, GlowSource);
        }
        return _bright!.IsValid && _horizontal!.IsValid && _vertical!.IsValid && _up!.IsValid && _glow!.IsValid;
    }

    // A box blur along one axis, 2·halfWidth+1 texels wide: the texels within halfWidth whole, the next ones on both
    // sides in the part the width reaches into them.
    static string SpreadSource(string direction) => $$"""
        #version 330
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        uniform vec2 texelSize;
        uniform float halfWidth;
        out vec4 finalColor;
        void main()
        {
            int r = int(floor(halfWidth));
            float part = halfWidth - float(r);
            vec2 step = {{direction}} * texelSize;
            vec3 sum = vec3(0.0);
            for (int i = -r; i <= r; i++)
                sum += texture(texture0, fragTexCoord + step * float(i)).rgb;
            vec2 edge = step * float(r + 1);
            sum += part * (texture(texture0, fragTexCoord + edge).rgb + texture(texture0, fragTexCoord - edge).rgb);
            finalColor = vec4(sum / (float(2 * r + 1) + 2.0 * part), 1.0);
        }
        """;

    // Twice the size: the 3×3 tent (1 2 1) over the texels of the smaller picture, in four bilinear samples between them.
    const string UpSource = """
        #version 330
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        uniform vec2 texelSize;
        out vec4 finalColor;
        void main()
        {
            vec2 h = 0.5 * texelSize;
            vec3 sum = texture(texture0, fragTexCoord + vec2(-h.x, -h.y)).rgb + texture(texture0, fragTexCoord + vec2(h.x, -h.y)).rgb
                     + texture(texture0, fragTexCoord + vec2(-h.x, h.y)).rgb + texture(texture0, fragTexCoord + vec2(h.x, h.y)).rgb;
            finalColor = vec4(sum * 0.25, 1.0);
        }
        """;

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
        _work?.Dispose();
        foreach (var level in _levels) level.Dispose();
        _levels.Clear();
        _capture = _work = null;
    }

    void ReleaseShaders()
    {
        _bright?.Dispose();
        _horizontal?.Dispose();
        _vertical?.Dispose();
        _up?.Dispose();
        _glow?.Dispose();
        _bright = _horizontal = _vertical = _up = _glow = null;
        _shaderOwner = null;
    }
}

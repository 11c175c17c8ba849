using System.Numerics;
using System.Runtime.CompilerServices;
using Engine.Core;
using Engine.Rendering;
using Engine.Ui;

namespace Game.Screens.GuildEvents.Race;

/// <summary>One of the trail's gradients, tail (left) to head (right).</summary>
public readonly record struct StarRailGradient(Color tail, Color head);

/// <summary>The trail's own material: the two gradients it blends and the blend factor.</summary>
public sealed class StarRailMaterial
{
    public StarRailGradient _GradientTexSlow;
    public StarRailGradient _GradientTexFast;
    public float _SpeedFactor;

    public StarRailMaterial Copy() => (StarRailMaterial)MemberwiseClone();
}

/// <summary>
/// The star-rail trail behind a ship: a shader blends the slow and the fast gradient by the speed factor across
/// the trail's width. Without a shader (headless, or a failed compile) the same blend is drawn in strips.
/// </summary>
public sealed class StarRailTrail : Graphic
{
    const int Strips = 12;

    const string FragmentSource = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform vec4 slowTail;
        uniform vec4 slowHead;
        uniform vec4 fastTail;
        uniform vec4 fastHead;
        uniform float speedFactor;
        uniform vec2 span;
        out vec4 finalColor;
        void main() {
            float t = clamp((gl_FragCoord.x - span.x) / max(span.y, 1.0), 0.0, 1.0);
            vec4 slow = mix(slowTail, slowHead, t);
            vec4 fast = mix(fastTail, fastHead, t);
            finalColor = mix(slow, fast, speedFactor) * fragColor;
        }
        """;

    static readonly ConditionalWeakTable<IRenderer, IShader> Shaders = new();

    /// <summary>The material drawn; another one draws anew.</summary>
    public StarRailMaterial? material { get => _material; set { if (!ReferenceEquals(_material, value)) { _material = value; SetVisualDirty(); } } }
    StarRailMaterial? _material;

    // Its shader runs only on the screen (a render texture gets bands of colour), and its material's fields change
    // without telling: a picture of it would not show it as it is.
    protected override bool CanBeKept => false;

    protected override void OnDraw(UiDrawContext ctx)
    {
        if (material is not { } m) return;
        var dest = ctx.Place(Node.WorldBounds);
        if (dest.Width <= 0 || dest.Height <= 0) return;
        var tint = ctx.Resolve(DrawColor);
        var shader = Shaders.GetValue(ctx.Renderer, r => r.LoadShader("StarRail", null, FragmentSource));
        if (shader.IsValid && !ctx.Renderer.InRenderTexture)
        {
            ctx.Renderer.BeginShader(shader);
            shader.SetVector4("slowTail", Vec(m._GradientTexSlow.tail));
            shader.SetVector4("slowHead", Vec(m._GradientTexSlow.head));
            shader.SetVector4("fastTail", Vec(m._GradientTexFast.tail));
            shader.SetVector4("fastHead", Vec(m._GradientTexFast.head));
            shader.SetFloat("speedFactor", m._SpeedFactor);
            shader.SetVector2("span", new Vector2(dest.X, dest.Width));
            ctx.Renderer.FillRect(dest, tint);
            ctx.Renderer.EndShader();
            return;
        }
        var w = dest.Width / Strips;
        for (var i = 0; i < Strips; i++)
        {
            var t = (i + 0.5f) / Strips;
            var c = Blend(m, t).Multiply(tint);
            ctx.Renderer.FillRect(new Rect(dest.X + i * w, dest.Y, w + 0.5f, dest.Height), c);
        }
    }

    /// <summary>The trail's colour at <paramref name="t"/> (0 tail, 1 head), as the shader mixes it.</summary>
    public static Color Blend(StarRailMaterial m, float t) =>
        Color.Lerp(Color.Lerp(m._GradientTexSlow.tail, m._GradientTexSlow.head, t), Color.Lerp(m._GradientTexFast.tail, m._GradientTexFast.head, t), m._SpeedFactor);

    static Vector4 Vec(Color c) => new(c.R / 255f, c.G / 255f, c.B / 255f, c.A / 255f);
}

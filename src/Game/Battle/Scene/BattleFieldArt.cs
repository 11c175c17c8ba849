using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Game.Ui.Figures;
using Game.Ui.Theme;

namespace Game.Battle.Scene;

/// <summary>
/// The battle field drawn in code for a background whose pictures are missing: a sky, the ground and a
/// front strip, in one of a few colour schemes picked by the background's name (the same name, the same
/// field), with its hills, clouds, stones and grass placed by the name too.
/// </summary>
public sealed class BattleFieldArt : Art
{
    public enum Layer { Sky, Ground, Front }

    sealed record Scheme(Color SkyTop, Color SkyLow, Color Far, Color Near, Color GroundTop, Color GroundLow, Color Detail, Color Light, bool Night);

    static readonly Scheme[] Schemes =
    [
        // Meadow under a day sky.
        new(Color.Hex("#4E86C8"), Color.Hex("#BFE0F2"), Color.Hex("#7FA6B8"), Color.Hex("#5F8F5A"), Color.Hex("#7BAA52"), Color.Hex("#3F6E34"), Color.Hex("#2E5228"), Color.Hex("#FFF4C8"), false),
        // Dusk over red rock.
        new(Color.Hex("#3A2F5C"), Color.Hex("#F2A46A"), Color.Hex("#8A5A6E"), Color.Hex("#7A4A3C"), Color.Hex("#B07A4E"), Color.Hex("#6B3F2C"), Color.Hex("#4A2A1E"), Color.Hex("#FFD08A"), false),
        // Night in the game's own blue, with gold light.
        new(UiTheme.Colors.NightDeep, UiTheme.Colors.PanelTop, UiTheme.Colors.PanelEdge, Color.Hex("#2E4A5A"), Color.Hex("#35585E"), Color.Hex("#1C2E36"), Color.Hex("#12202A"), UiTheme.Colors.GoldLight, true),
        // Snowfield.
        new(Color.Hex("#8FB3D9"), Color.Hex("#E8F1F8"), Color.Hex("#B9CCDD"), Color.Hex("#9DB4C6"), Color.Hex("#EEF3F7"), Color.Hex("#B8C7D3"), Color.Hex("#8A9DAE"), Color.Hex("#FFFFFF"), false),
        // Desert.
        new(Color.Hex("#5FA6D9"), Color.Hex("#F3E3B8"), Color.Hex("#C9A26E"), Color.Hex("#B88A52"), Color.Hex("#E2BE7A"), Color.Hex("#B0864A"), Color.Hex("#8A6234"), Color.Hex("#FFF2C0"), false),
        // The underworld's ember light.
        new(Color.Hex("#1E0F24"), Color.Hex("#6E2A3C"), Color.Hex("#4A2038"), Color.Hex("#3A1A2A"), Color.Hex("#5A3040"), Color.Hex("#2A141E"), Color.Hex("#1A0A12"), UiTheme.Colors.Warning, true),
    ];

    readonly Layer _layer;
    readonly Scheme _scheme;
    readonly int _seed;
    readonly string _name;

    /// <summary>The size the field is drawn at once, then shown from (the background's shape, about a pixel per unit on screen).</summary>
    public const int BakedWidth = 1280, BakedHeight = 758;

    /// <summary>The layer drawn once per run and shown as one picture of its own part of the field.</summary>
    public static Art Baked(BattleFieldArt layer) =>
        new BakedArt($"battle-field:{layer._layer}:{layer._name}", layer, BakedWidth, (int)MathF.Round(BakedHeight * ShareOf(layer._layer)));

    /// <summary>The share of the field's height a layer covers, from the bottom: the sky all, the ground below the horizon, the front a strip.</summary>
    public static float ShareOf(Layer layer) => layer switch { Layer.Ground => 1 - Horizon, Layer.Front => FrontShare, _ => 1 };

    public const float FrontShare = 0.18f;

    BattleFieldArt(Layer layer, string name)
    {
        _name = name;
        _layer = layer;
        _seed = new FigureLook(name, FigureKind.Hero, default, default, default, default).Seed;
        _scheme = Schemes[_seed % Schemes.Length];
    }

    public static BattleFieldArt Sky(string name) => new(Layer.Sky, name);
    public static BattleFieldArt Ground(string name) => new(Layer.Ground, name);
    public static BattleFieldArt Front(string name) => new(Layer.Front, name);

    /// <summary>The share of the picture's height above the horizon.</summary>
    public const float Horizon = 0.45f;

    public override void Draw(in ArtCanvas c)
    {
        var d = c.Dest;
        if (d.Width <= 0 || d.Height <= 0) return;
        var dice = new FigureDice(_seed + (int)_layer * 7919);
        switch (_layer)
        {
            case Layer.Sky: DrawSky(c, d, dice); break;
            case Layer.Ground: DrawGround(c, d, dice); break;
            default: DrawFront(c, d, dice); break;
        }
    }

    void Part(in ArtCanvas c, PartShape shape, Rect r, Color color)
    {
        if (r.Width <= 0 || r.Height <= 0) return;
        var part = FigureParts.Get(c.Renderer, shape, r.Width, r.Height);
        c.Renderer.DrawTexture(part.Texture, part.Source, r, c.Paint(color));
    }

    void DrawSky(in ArtCanvas c, Rect d, FigureDice dice)
    {
        var s = _scheme;
        ShapePainter.Gradient(c.Renderer, d, 0, s.SkyTop, s.SkyLow, c.Paint);
        float h = d.Height * Horizon;
        // The sun or the moon, with its glow.
        var sun = new Vector2(d.X + d.Width * (0.2f + (float)dice.NextDouble() * 0.6f), d.Y + h * 0.3f);
        float r = d.Height * 0.07f;
        Art.Mask(c, MaskShape.Glow, new Rect(sun.X - r * 4, sun.Y - r * 4, r * 8, r * 8), s.Light.Fade(0.45f));
        Art.Mask(c, MaskShape.Circle, new Rect(sun.X - r, sun.Y - r, r * 2, r * 2), s.Light);
        if (s.Night)
            for (int i = 0; i < 40; i++)
            {
                var p = new Vector2(d.X + (float)dice.NextDouble() * d.Width, d.Y + (float)dice.NextDouble() * h * 0.8f);
                float sz = 1 + (float)dice.NextDouble() * 2.2f;
                c.Renderer.FillRect(new Rect(p.X, p.Y, sz, sz), c.Paint(Color.White.Fade(0.4f + (float)dice.NextDouble() * 0.5f)));
            }
        // Clouds: soft clusters.
        for (int i = 0; i < 5; i++)
        {
            var cx = d.X + (float)dice.NextDouble() * d.Width;
            var cy = d.Y + h * (0.15f + (float)dice.NextDouble() * 0.45f);
            float w = d.Width * (0.08f + (float)dice.NextDouble() * 0.1f);
            var cloud = Color.Lerp(s.SkyLow, Color.White, 0.6f).Fade(s.Night ? 0.18f : 0.7f);
            for (int j = 0; j < 4; j++)
                Art.Mask(c, MaskShape.Circle, new Rect(cx + (j - 1.5f) * w * 0.35f, cy - w * (j % 2 == 0 ? 0.25f : 0.4f), w * 0.6f, w * 0.45f), cloud);
        }
        // Far mountains, then near hills, along the horizon.
        for (int i = 0; i < 7; i++)
        {
            float w = d.Width * (0.16f + (float)dice.NextDouble() * 0.12f), mh = h * (0.16f + (float)dice.NextDouble() * 0.18f);
            float x = d.X + d.Width * (i / 6f) - w / 2;
            Part(c, PartShape.Spike, new Rect(x, d.Y + h - mh + 2, w, mh), s.Far);
        }
        for (int i = 0; i < 6; i++)
        {
            float w = d.Width * (0.2f + (float)dice.NextDouble() * 0.1f), hh = h * (0.06f + (float)dice.NextDouble() * 0.06f);
            float x = d.X + d.Width * (i / 5f) - w / 2;
            Part(c, PartShape.Ellipse, new Rect(x, d.Y + h - hh * 0.6f, w, hh * 1.2f), s.Near);
        }
    }

    void DrawGround(in ArtCanvas c, Rect d, FigureDice dice)
    {
        var s = _scheme;
        // The picture is the part below the horizon; sizes keep to the whole field's height.
        float fieldHeight = d.Height / ShareOf(Layer.Ground);
        float top = d.Y;
        var ground = d;
        ShapePainter.Gradient(c.Renderer, ground, 0, s.GroundTop, s.GroundLow, c.Paint);
        // Bands that widen towards the viewer.
        for (int i = 0; i < 6; i++)
        {
            float t = (i + 1) / 7f;
            float y = top + ground.Height * t * t;
            c.Renderer.FillRect(new Rect(d.X, y, d.Width, MathF.Max(1, ground.Height * 0.012f * (1 + i))), c.Paint(s.Detail.Fade(0.18f)));
        }
        // Stones and tufts, bigger nearer the front.
        for (int i = 0; i < 26; i++)
        {
            float t = (float)dice.NextDouble();
            float y = top + ground.Height * (0.05f + t * 0.9f);
            float size = fieldHeight * (0.012f + t * 0.03f);
            float x = d.X + (float)dice.NextDouble() * d.Width;
            if (dice.Next(3) == 0) Part(c, PartShape.Ellipse, new Rect(x, y - size * 0.4f, size * 1.6f, size * 0.8f), s.Detail.Fade(0.7f));
            else
                for (int j = 0; j < 3; j++)
                    Part(c, PartShape.Spike, new Rect(x + j * size * 0.35f, y - size, size * 0.45f, size), Color.Lerp(s.Detail, s.GroundTop, 0.3f).Fade(0.8f));
        }
    }

    void DrawFront(in ArtCanvas c, Rect d, FigureDice dice)
    {
        var s = _scheme;
        float bottom = d.YMax;
        float fieldHeight = d.Height / FrontShare;
        // A dark rim of grass and rocks framing the bottom of the field.
        for (int i = 0; i < 16; i++)
        {
            float w = d.Width * (0.06f + (float)dice.NextDouble() * 0.08f);
            float h = fieldHeight * (0.05f + (float)dice.NextDouble() * 0.07f);
            float x = d.X + d.Width * (i / 15f) - w / 2;
            if (i % 3 == 0) Part(c, PartShape.Ellipse, new Rect(x, bottom - h * 0.7f, w * 1.3f, h * 1.4f), s.Detail);
            else
                for (int j = 0; j < 4; j++)
                    Part(c, PartShape.Spike, new Rect(x + j * w * 0.22f, bottom - h * (0.8f + j % 2 * 0.4f), w * 0.3f, h * (0.8f + j % 2 * 0.4f) + 2), UiTheme.Colors.Darker(s.Detail, 0.15f));
        }
    }
}

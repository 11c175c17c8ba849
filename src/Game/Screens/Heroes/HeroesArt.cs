using System.Numerics;
using Engine.Core;
using Game.Ui.Theme;

namespace Game.Screens.Heroes;

/// <summary>Faint stars and two soft nebulae over the night ground: the sky behind the collection screens.</summary>
public sealed class StarFieldArt(Color? nebula = null) : Art
{
    static readonly (float x, float y, float size)[] Stars =
    [
        (0.06f, 0.08f, 5), (0.21f, 0.15f, 3), (0.37f, 0.05f, 4), (0.55f, 0.12f, 3), (0.71f, 0.06f, 5), (0.9f, 0.14f, 4),
        (0.12f, 0.34f, 3), (0.31f, 0.42f, 2), (0.83f, 0.36f, 3), (0.64f, 0.48f, 2), (0.08f, 0.62f, 4), (0.27f, 0.74f, 3),
        (0.93f, 0.66f, 4), (0.48f, 0.82f, 3), (0.76f, 0.9f, 4), (0.17f, 0.93f, 2),
    ];

    readonly Color _nebula = nebula ?? Color.Hex("#6A4FB8");

    public override void Draw(in ArtCanvas c)
    {
        var d = c.Dest;
        float unit = MathF.Min(d.Width, d.Height);
        Mask(c, MaskShape.Glow, Around(new Vector2(d.X + d.Width * 0.2f, d.Y + d.Height * 0.3f), unit * 1.1f), _nebula.Fade(0.22f));
        Mask(c, MaskShape.Glow, Around(new Vector2(d.X + d.Width * 0.85f, d.Y + d.Height * 0.75f), unit * 1.2f), Color.Hex("#2E6FB8").Fade(0.18f));
        StarField(c, Stars, 1.6f, glow: 0.18f);
    }

    public static Rect Around(Vector2 centre, float size) => new(centre.X - size / 2, centre.Y - size / 2, size, size);
}

/// <summary>
/// The stage behind a character's large figure: a sky in the character's hue fading into the night, a halo where
/// the figure stands, rays, and a round floor of light under its feet.
/// </summary>
public sealed class PoseBackdropArt(Color hue, float floor = 0.84f) : Art
{
    static readonly (float x, float y, float size)[] Stars =
    [
        (0.08f, 0.1f, 4), (0.26f, 0.05f, 3), (0.45f, 0.14f, 3), (0.63f, 0.07f, 4), (0.86f, 0.12f, 3), (0.12f, 0.3f, 2), (0.91f, 0.33f, 3),
    ];

    public Color Hue { get; } = hue;

    public override void Draw(in ArtCanvas c)
    {
        var d = c.Dest;
        var r = c.Renderer;
        r.PushClip(d);
        var top = UiTheme.Colors.Darker(Hue, 0.72f);
        var middle = UiTheme.Colors.Darker(Hue, 0.45f);
        ShapePainter.Gradient(r, d with { Height = d.Height * 0.55f }, 0, top, middle, c.Paint);
        ShapePainter.Gradient(r, d with { Y = d.Y + d.Height * 0.55f - 1, Height = d.Height * 0.45f + 1 }, 0, middle, UiTheme.Colors.NightDeep, c.Paint);
        StarField(c, Stars, 1.6f, glow: 0.2f);
        float unit = MathF.Min(d.Width, d.Height);
        var halo = new Vector2(d.X + d.Width / 2, d.Y + d.Height * 0.5f);
        Mask(c, MaskShape.Glow, StarFieldArt.Around(halo, unit * 1.5f), UiTheme.Colors.Lighter(Hue, 0.3f).Fade(0.35f));
        Mask(c, MaskShape.Glow, StarFieldArt.Around(halo, unit * 0.8f), UiTheme.Colors.GoldLight.Fade(0.16f));
        var floorAt = new Vector2(d.X + d.Width / 2, d.Y + d.Height * floor);
        Mask(c, MaskShape.Glow, new Rect(floorAt.X - unit * 0.7f, floorAt.Y - unit * 0.16f, unit * 1.4f, unit * 0.32f), UiTheme.Colors.Lighter(Hue, 0.4f).Fade(0.45f));
        Mask(c, MaskShape.Circle, new Rect(floorAt.X - unit * 0.42f, floorAt.Y - unit * 0.06f, unit * 0.84f, unit * 0.12f), UiTheme.Colors.GoldLight.Fade(0.16f));
        r.PopClip();
    }
}

/// <summary>The pictures of the talisman screens: a charm (a jade token on a cord) and the large card faces.</summary>
public static class TalismanArt
{
    public static readonly Art Charm = new LayeredArt(
        new MaskArt(MaskShape.Glow, UiTheme.Colors.Glow),
        new EmblemArt(MaskShape.Diamond, Color.Hex("#3FA37F"), UiTheme.Colors.GoldLight, "符", UiTheme.Colors.GoldLight, 0.78f));

    static readonly (string glyph, string hue)[] Faces = [("護", "#3F8FD6"), ("靈", "#A25ED9"), ("炎", "#D9643F")];

    /// <summary>The card faces the talisman card shows by the talisman's number.</summary>
    public static readonly Art[] Cards = Faces.Select(f => (Art)new TalismanCardArt(f.glyph, Color.Hex(f.hue))).ToArray();
}

/// <summary>A talisman's card: a tall tablet in its hue with a gold border, a halo and its glyph.</summary>
public sealed class TalismanCardArt(string glyph, Color hue) : Art
{
    public override void Draw(in ArtCanvas c)
    {
        var d = c.Dest;
        var style = new ShapeStyle
        {
            Top = UiTheme.Colors.Lighter(hue, 0.15f), Bottom = UiTheme.Colors.Darker(hue, 0.55f), Radius = d.Width * 0.08f,
            Edge = UiTheme.Colors.Gold, EdgeWidth = MathF.Max(2, d.Width * 0.02f), InnerEdge = UiTheme.Colors.GoldLight.Fade(0.5f), InnerInset = d.Width * 0.05f,
            Gloss = new Color(255, 255, 255, 40),
        };
        ShapePainter.Draw(c.Renderer, d, c.Scale, style, c.Paint);
        var centre = new Vector2(d.X + d.Width / 2, d.Y + d.Height * 0.45f);
        float s = MathF.Min(d.Width, d.Height);
        Mask(c, MaskShape.Glow, StarFieldArt.Around(centre, s * 1.1f), UiTheme.Colors.GoldLight.Fade(0.35f));
        Mask(c, MaskShape.Diamond, StarFieldArt.Around(centre, s * 0.62f), UiTheme.Colors.Darker(hue, 0.3f));
        Glyph(c, glyph, centre, s * 0.34f, UiTheme.Colors.GoldLight);
    }
}

/// <summary>
/// The astrolabe: concentric rings with their ticks, a faint zodiac wheel, and the constellation's lines between the
/// places of its nodes (shares of the picture's half size from its centre, y up).
/// </summary>
public sealed class AstrolabeArt(IReadOnlyList<Vector2> nodes) : Art
{
    public override void Draw(in ArtCanvas c)
    {
        var d = c.Dest;
        var r = c.Renderer;
        var centre = d.Center;
        float radius = MathF.Min(d.Width, d.Height) / 2;
        Mask(c, MaskShape.Glow, StarFieldArt.Around(centre, radius * 2.4f), Color.Hex("#3B5BB8").Fade(0.35f));
        Mask(c, MaskShape.Circle, StarFieldArt.Around(centre, radius * 2), Color.Hex("#0E1530").Fade(0.85f));
        foreach (var (share, alpha) in new[] { (1f, 0.55f), (0.86f, 0.3f), (0.58f, 0.4f), (0.3f, 0.25f) })
            Ring(c, centre, radius * share, UiTheme.Colors.GoldLight.Fade(alpha), MathF.Max(1.5f, radius * 0.008f));
        for (int i = 0; i < 36; i++)
        {
            float a = i * MathF.PI / 18, inner = radius * (i % 3 == 0 ? 0.88f : 0.92f);
            var dir = new Vector2(MathF.Cos(a), MathF.Sin(a));
            r.DrawLine(centre + dir * inner, centre + dir * radius * 0.98f, MathF.Max(1, radius * 0.006f), c.Paint(UiTheme.Colors.Gold.Fade(0.5f)));
        }
        for (int i = 0; i < 12; i++)
        {
            float a = i * MathF.PI / 6 + MathF.PI / 12;
            var dir = new Vector2(MathF.Cos(a), MathF.Sin(a));
            r.DrawLine(centre + dir * radius * 0.58f, centre + dir * radius * 0.86f, MathF.Max(1, radius * 0.004f), c.Paint(UiTheme.Colors.GoldLight.Fade(0.18f)));
        }
        for (int i = 1; i < nodes.Count; i++)
            r.DrawLine(Place(centre, radius, nodes[i - 1]), Place(centre, radius, nodes[i]), MathF.Max(2, radius * 0.012f), c.Paint(Color.Hex("#9EC3FF").Fade(0.6f)));
    }

    static Vector2 Place(Vector2 centre, float radius, Vector2 share) => centre + new Vector2(share.X, -share.Y) * radius;

    static void Ring(in ArtCanvas c, Vector2 centre, float radius, Color color, float width)
    {
        const int Steps = 96;
        var prev = centre + new Vector2(radius, 0);
        for (int i = 1; i <= Steps; i++)
        {
            float a = i * 2 * MathF.PI / Steps;
            var next = centre + new Vector2(MathF.Cos(a), MathF.Sin(a)) * radius;
            c.Renderer.DrawLine(prev, next, width, c.Paint(color));
            prev = next;
        }
    }
}

/// <summary>A star of the horoscope: lit (gold, glowing) once its level is reached, else a dim silver point.</summary>
public static class HoroscopeStars
{
    public static readonly Art Lit = new LayeredArt(
        new MaskArt(MaskShape.Glow, UiTheme.Colors.GoldLight.Fade(0.75f)),
        new MaskArt(MaskShape.Star, UiTheme.Colors.GoldLight, UiTheme.Colors.GoldDark, 0.62f),
        new MaskArt(MaskShape.Glow, Color.White.Fade(0.5f), null, 0.3f));

    public static readonly Art Dim = new LayeredArt(
        new MaskArt(MaskShape.Glow, Color.Hex("#7FA0E0").Fade(0.25f)),
        new MaskArt(MaskShape.Star, Color.Hex("#5E6B8C"), Color.Hex("#2A3352"), 0.5f));

    /// <summary>The flash over the last star of a page.</summary>
    public static readonly Art Flash = new MaskArt(MaskShape.Glow, Color.White.Fade(0.9f));
}

/// <summary>The gallery's pictures: its stars and the plate under a card's name.</summary>
public static class GalleryArt
{
    public static readonly Art Star = new MaskArt(MaskShape.Star, UiTheme.Colors.GoldLight, UiTheme.Colors.GoldDark);
    public static readonly Art AwakenStar = new MaskArt(MaskShape.Star, Color.Hex("#FF7BD5"), Color.Hex("#8A2A6E"));

    /// <summary>A name plate in a rarity's colour, fading up into the card.</summary>
    public static Art NamePlate(Color rarity) => new PanelArt(new ShapeStyle
    {
        Top = UiTheme.Colors.Darker(rarity, 0.35f).Fade(0.85f), Bottom = UiTheme.Colors.Darker(rarity, 0.65f), Radius = 10,
        Edge = rarity, EdgeWidth = 2,
    });
}

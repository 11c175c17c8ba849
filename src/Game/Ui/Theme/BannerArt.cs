using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.Text;

namespace Game.Ui.Theme;

/// <summary>
/// The stand-in of a downloaded event banner: a card in the event's colour, light falling from the upper
/// right, a scatter of stars, a large emblem on the right and the event's title on the left. It shows
/// until the banner picture arrives (or always, when none ships).
/// </summary>
public sealed class BannerArt(string title, string glyph, Color hue, string? subtitle = null, float titleAt = 0.3f) : Art
{
    public string Title { get; } = title;
    public Color Hue { get; } = hue;

    static readonly (float x, float y, float size)[] Stars =
    [
        (0.08f, 0.18f, 5), (0.22f, 0.78f, 4), (0.36f, 0.12f, 6), (0.48f, 0.86f, 4), (0.57f, 0.22f, 5), (0.93f, 0.14f, 4), (0.88f, 0.84f, 5),
    ];

    /// <summary>A banner for a name: the title, the name's first character as the emblem, the theme hue of the name.</summary>
    public static BannerArt For(string name, string title, string? subtitle = null) =>
        new(title, title.Length > 0 ? title[..1] : "活", ArtCatalog.Hue(name), subtitle);

    public override void Draw(in ArtCanvas c)
    {
        var d = c.Dest;
        var r = c.Renderer;
        float unit = c.Scale;
        var style = new ShapeStyle
        {
            Top = UiTheme.Colors.Lighter(Hue, 0.05f), Bottom = UiTheme.Colors.Darker(Hue, 0.62f), Radius = 16,
            Edge = UiTheme.Colors.Lighter(Hue, 0.35f).Fade(0.8f), EdgeWidth = 2, Gloss = new Color(255, 255, 255, 26),
            Shadow = UiTheme.Colors.Shadow, ShadowSize = 8, ShadowOffset = new(0, -4),
        };
        ShapePainter.Draw(r, d, unit, style, c.Paint);

        r.PushClip(new Rect(d.X + 2, d.Y + 2, d.Width - 4, d.Height - 4));
        // Light from the upper right, and a floor of shade under the title.
        Mask(c, MaskShape.Glow, new Rect(d.XMax - d.Height * 1.6f, d.Y - d.Height * 0.9f, d.Height * 2.2f, d.Height * 2.2f), Color.White.Fade(0.16f));
        Mask(c, MaskShape.Glow, new Rect(d.X - d.Height * 0.6f, d.Y + d.Height * 0.35f, d.Width * 0.9f, d.Height * 1.2f), new Color(0, 0, 0, 70));
        StarField(c, Stars, 1.3f, glow: 0.18f);

        // The emblem on the right, in a halo; it never takes more than a third of the width.
        float size = MathF.Min(d.Height * 0.62f, d.Width * 0.3f);
        var centre = new Vector2(d.XMax - size * 0.75f, d.Y + d.Height * 0.42f);
        if (glyph.Length > 0)
        {
            Mask(c, MaskShape.Glow, new Rect(centre.X - size, centre.Y - size, size * 2, size * 2), UiTheme.Colors.GoldLight.Fade(0.28f));
            new EmblemArt(MaskShape.Shield, UiTheme.Colors.Gold, UiTheme.Colors.GoldDark, glyph, UiTheme.Colors.TextOnGold)
                .Draw(c.With(new Rect(centre.X - size / 2, centre.Y - size / 2, size, size)));
        }

        // The title in the upper left, with a gold rule under it and the line below.
        if (Title.Length > 0)
        {
            float titleSize = MathF.Min(d.Height * 0.2f, 40 * unit);
            var left = d.X + MathF.Min(d.Height * 0.16f, 34 * unit);
            var titleBox = c.Font.Measure(Title, titleSize);
            var titlePos = new Vector2(left, d.Y + d.Height * (subtitle == null ? 0.45f : titleAt) - titleBox.Y / 2);
            Engine.Text.KeptGlyphs? kept = null;
            r.DrawText(c.Font, Title, titlePos + new Vector2(0, MathF.Max(1, titleSize / 14)), titleSize, c.Paint(new Color(0, 0, 0, 160)), 0, ref kept);
            r.DrawText(c.Font, Title, titlePos, titleSize, c.Paint(UiTheme.Colors.GoldLight), 0, ref kept);
            float ruleY = titlePos.Y + titleBox.Y + 5 * unit;
            r.FillRect(new Rect(left, ruleY, MathF.Min(titleBox.X, d.Width * 0.5f), MathF.Max(2, 2 * unit)), c.Paint(UiTheme.Colors.Gold.Fade(0.75f)));
            if (!string.IsNullOrEmpty(subtitle))
            {
                kept = null;
                r.DrawText(c.Font, subtitle, new Vector2(left, ruleY + 8 * unit), titleSize * 0.5f, c.Paint(UiTheme.Colors.Text.Fade(0.92f)), 0, ref kept);
            }
        }
        r.PopClip();
    }
}

/// <summary>A lit stage: a dusky backdrop, a spotlight from above and a glowing floor disc, for a character to stand on.</summary>
public sealed class StageArt(Color hue) : Art
{
    static readonly (float x, float y, float size)[] Stars = [(0.1f, 0.12f, 5), (0.3f, 0.06f, 4), (0.7f, 0.1f, 6), (0.86f, 0.2f, 4), (0.55f, 0.04f, 5)];

    public override void Draw(in ArtCanvas c)
    {
        var d = c.Dest;
        ShapePainter.Draw(c.Renderer, d, c.Scale, new ShapeStyle
        {
            Top = UiTheme.Colors.Darker(hue, 0.35f), Bottom = UiTheme.Colors.NightDeep, Radius = 14, Edge = UiTheme.Colors.Darker(hue, 0.1f).Fade(0.6f), EdgeWidth = 1.5f,
        }, c.Paint);
        c.Renderer.PushClip(d);
        StarField(c, Stars, 1.2f, glow: 0.2f);
        Mask(c, MaskShape.Glow, new Rect(d.X + d.Width * 0.1f, d.Y - d.Height * 0.2f, d.Width * 0.8f, d.Height * 1.1f), UiTheme.Colors.Lighter(hue, 0.5f).Fade(0.35f));
        Mask(c, MaskShape.Circle, new Rect(d.X + d.Width * 0.17f, d.YMax - d.Height * 0.16f, d.Width * 0.66f, d.Height * 0.12f), UiTheme.Colors.GoldLight.Fade(0.22f));
        Mask(c, MaskShape.Glow, new Rect(d.X + d.Width * 0.05f, d.YMax - d.Height * 0.3f, d.Width * 0.9f, d.Height * 0.3f), UiTheme.Colors.Glow);
        c.Renderer.PopClip();
    }
}

/// <summary>
/// The stand-in of a character's figure: a tall card in the character's colour in a gold frame, its initial, and a halo
/// behind it. It shows where the figure's bundle is missing.
/// </summary>
public sealed class FigureCardArt(string glyph, Color hue) : Art
{
    public override void Draw(in ArtCanvas c)
    {
        var d = c.Dest;
        float w = MathF.Min(d.Width * 0.62f, d.Height * 0.42f), h = w * 1.45f;
        var card = new Rect(d.X + (d.Width - w) / 2, d.Y + (d.Height - h) * 0.8f, w, h);
        Mask(c, MaskShape.Glow, new Rect(card.X - w * 0.5f, card.Y - h * 0.25f, w * 2, h * 1.5f), UiTheme.Colors.Lighter(hue, 0.4f).Fade(0.45f));
        new PortraitArt(glyph, hue).Draw(c.With(card));
        ShapePainter.Draw(c.Renderer, card, c.Scale, new ShapeStyle
        {
            Top = Color.Clear, Bottom = Color.Clear, Radius = UiTheme.Metrics.IconRadius * 2, Edge = UiTheme.Colors.Gold, EdgeWidth = 4,
            InnerEdge = UiTheme.Colors.GoldLight.Fade(0.6f), InnerInset = 9,
        }, c.Paint);
    }
}

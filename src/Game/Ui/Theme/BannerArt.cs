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
public sealed class BannerArt(string title, string glyph, Color hue, string? subtitle = null) : Art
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

        // The emblem on the right, in a halo.
        float size = d.Height * 0.78f;
        var centre = new Vector2(d.XMax - size * 0.72f, d.Y + d.Height * 0.5f);
        Mask(c, MaskShape.Glow, new Rect(centre.X - size, centre.Y - size, size * 2, size * 2), UiTheme.Colors.GoldLight.Fade(0.28f));
        new EmblemArt(MaskShape.Shield, UiTheme.Colors.Gold, UiTheme.Colors.GoldDark, glyph, UiTheme.Colors.TextOnGold)
            .Draw(c.With(new Rect(centre.X - size / 2, centre.Y - size / 2, size, size)));

        // The title, with a gold rule under it.
        float titleSize = MathF.Min(d.Height * 0.24f, 44 * unit);
        var left = d.X + d.Height * 0.2f;
        var titleBox = c.Font.Measure(Title, titleSize);
        var titlePos = new Vector2(left, d.Y + d.Height * (subtitle == null ? 0.5f : 0.4f) - titleBox.Y / 2);
        r.DrawText(c.Font, Title, titlePos + new Vector2(0, MathF.Max(1, titleSize / 14)), titleSize, c.Paint(new Color(0, 0, 0, 160)));
        r.DrawText(c.Font, Title, titlePos, titleSize, c.Paint(UiTheme.Colors.GoldLight));
        float ruleY = titlePos.Y + titleBox.Y + 6 * unit;
        r.FillRect(new Rect(left, ruleY, MathF.Min(titleBox.X, d.Width * 0.5f), MathF.Max(2, 2 * unit)), c.Paint(UiTheme.Colors.Gold.Fade(0.75f)));
        if (subtitle != null)
        {
            float subSize = titleSize * 0.5f;
            r.DrawText(c.Font, subtitle, new Vector2(left, ruleY + 8 * unit), subSize, c.Paint(UiTheme.Colors.Text.Fade(0.9f)));
        }
        r.PopClip();
    }
}

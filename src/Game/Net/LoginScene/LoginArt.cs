using System.Numerics;
using Engine.Core;
using Engine.Ui;
using Game.Ui.Theme;

namespace Game.Net.LoginScene;

/// <summary>
/// The login screen's backdrop drawn in code: a dusk sky over night, a golden glow behind the title,
/// scattered stars and two ranges of hills. A downloaded key visual, once there, replaces it as the
/// background image's sprite.
/// </summary>
public sealed class LoginBackdropArt : Art
{
    static readonly Color SkyTop = Color.Hex("#2A2350");
    static readonly Color SkyMiddle = Color.Hex("#1B2342");
    static readonly Color FarHills = Color.Hex("#141A30");
    static readonly Color NearHills = Color.Hex("#0C1020");

    // Star positions as shares of the width and height, with their sizes: fixed, so every frame is the same.
    static readonly (float x, float y, float size)[] Stars =
    [
        (0.08f, 0.06f, 10), (0.22f, 0.13f, 6), (0.35f, 0.04f, 8), (0.61f, 0.09f, 6), (0.78f, 0.05f, 11),
        (0.91f, 0.15f, 7), (0.14f, 0.27f, 5), (0.86f, 0.31f, 6), (0.05f, 0.42f, 7), (0.95f, 0.45f, 5),
        (0.47f, 0.17f, 5), (0.70f, 0.22f, 8), (0.28f, 0.36f, 5), (0.58f, 0.40f, 6),
    ];

    public override void Draw(in ArtCanvas c)
    {
        var d = c.Dest;
        var r = c.Renderer;
        // Sky: a gradient over the upper two thirds, night below.
        var sky = d with { Height = d.Height * 0.68f };
        ShapePainter.Gradient(r, sky, 0, SkyTop, SkyMiddle, c.Paint);
        ShapePainter.Gradient(r, d with { Y = sky.YMax - 1, Height = d.YMax - sky.YMax + 1 }, 0, SkyMiddle, UiTheme.Colors.NightDeep, c.Paint);

        // The glow behind the title.
        float glow = d.Width * 1.1f;
        Mask(c, MaskShape.Glow, new Rect(d.X + (d.Width - glow) / 2, d.Y + d.Height * 0.24f - glow / 2, glow, glow), UiTheme.Colors.Glow.Fade(0.9f));
        float halo = d.Width * 0.55f;
        Mask(c, MaskShape.Glow, new Rect(d.X + (d.Width - halo) / 2, d.Y + d.Height * 0.24f - halo / 2, halo, halo), UiTheme.Colors.GoldLight.Fade(0.25f));

        StarField(c, Stars, 2.2f);

        // Hills: overlapping discs whose tops make the ridge line.
        Hills(c, d, d.Y + d.Height * 0.70f, d.Width * 0.62f, FarHills, [-0.1f, 0.25f, 0.6f, 0.95f, 1.2f]);
        Hills(c, d, d.Y + d.Height * 0.78f, d.Width * 0.75f, NearHills, [0.05f, 0.45f, 0.9f]);
        r.FillRect(d with { Y = d.Y + d.Height * 0.86f, Height = d.Height * 0.14f + 1 }, c.Paint(NearHills));
    }

    static void Hills(in ArtCanvas c, Rect d, float ridge, float diameter, Color color, float[] centres)
    {
        foreach (var x in centres)
        {
            var cx = d.X + d.Width * x;
            Mask(c, MaskShape.Circle, new Rect(cx - diameter / 2, ridge, diameter, diameter), color);
        }
        c.Renderer.FillRect(new Rect(d.X, ridge + diameter / 2, d.Width, d.YMax - ridge - diameter / 2 + 1), c.Paint(color));
    }
}

/// <summary>Small builders the login screens share, in the theme's look (buttons and popup parts are the common ones).</summary>
internal static class LoginUi
{
    /// <summary>The fluent builder over an existing node.</summary>
    public static UiBuilder Ui(this Node node) => new(node);

    public static Text Label(Node parent, string name, string text, TextRole role, TextAnchor alignment = TextAnchor.MiddleCenter) =>
        Themed.Label(name, text, role, alignment).Under(parent).Node.GetComponent<Text>()!;
}

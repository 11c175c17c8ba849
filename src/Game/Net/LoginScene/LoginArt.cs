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

/// <summary>Small builders the login screens share, in the theme's look.</summary>
internal static class LoginUi
{
    /// <summary>A themed button with a centred label; returns the builder of the button node.</summary>
    public static UiBuilder Button(string name, string label, ButtonStyle style, float width, float height, out Button button, float fontSize = UiTheme.TextSize.Body)
    {
        var b = Themed.Button(name, style).Size(width, height);
        button = b.Node.AddComponent<Button>();
        var text = Themed.Label("Label", label, style == ButtonStyle.Primary ? TextRole.ButtonLabelOnGold : TextRole.ButtonLabel).Fill().Under(b.Node)
            .Node.GetComponent<Text>()!;
        text.FontSize = fontSize;
        UiTheme.Button(b.Node, style, text);
        return b;
    }

    /// <summary>The round close button of a popup, at its top-right corner.</summary>
    public static UiBuilder CloseButton(out Button button)
    {
        var b = Button("CloseButton", "✕", ButtonStyle.Close, 64, 64, out button, UiTheme.TextSize.Heading)
            .Anchor(AnchorPreset.TopRight).Pos(12, 12);
        return b;
    }

    /// <summary>A popup body in the dark panel look with a gold title ribbon across its top.</summary>
    public static Node PopupBody(Node root, string title, float width, float height, out Text titleText)
    {
        var body = Themed.Panel("Body", PanelStyle.Dark).Anchor(AnchorPreset.Center).Size(width, height).Under(root).Node;
        var ribbon = Themed.Panel("Header", PanelStyle.Header).Anchor(AnchorPreset.Top).Pivot(0.5f, 0.5f).Pos(0, 0).Size(MathF.Min(width - 120, 380), 62).Under(body).Node;
        titleText = Themed.Label("Title", title, TextRole.Heading).Fill().Under(ribbon).Node.GetComponent<Text>()!;
        titleText.Color = UiTheme.Colors.TextOnGold;
        return body;
    }

    /// <summary>The fluent builder over an existing node.</summary>
    public static UiBuilder Ui(this Node node) => new(node);

    public static Text Label(Node parent, string name, string text, TextRole role, TextAnchor alignment = TextAnchor.MiddleCenter) =>
        Themed.Label(name, text, role, alignment).Under(parent).Node.GetComponent<Text>()!;
}

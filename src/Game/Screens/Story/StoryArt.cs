/*
 * Paints screen art from shapes and text, without picture files. The backdrop has two separate
 * paths: a vignette that only darkens the top and bottom edges, and a landscape painted back to
 * front, where sky, horizon glow, sun, hills and ground partly cover one another, so the order of
 * the calls is part of the picture. Sizes are shares of the destination rectangle, so both arts
 * scale with it.
 */
using System.Numerics;
using Engine.Core;
using Game.Ui.Figures;
using Game.Ui.Theme;

namespace Game.Screens.Story;

/// <summary>
/// A story backdrop drawn in code where its picture file is missing, the same every time for a name: a sky in a
/// hue of the name, a glow low on the horizon, hills, and a darker ground.
/// </summary>
public sealed class StoryBackdropArt(string name, bool vignette = false) : Art
{
    public string Name { get; } = name;

    public override void Draw(in ArtCanvas c)
    {
        var d = c.Dest;
        var r = c.Renderer;
        if (vignette)
        {
            ShapePainter.Gradient(r, d with { Height = d.Height * 0.3f }, 0, new Color(0, 0, 0, 200), Color.Clear, c.Paint);
            ShapePainter.Gradient(r, d with { Y = d.Y + d.Height * 0.7f, Height = d.Height * 0.3f }, 0, Color.Clear, new Color(0, 0, 0, 200), c.Paint);
            return;
        }
        // One dice seeded from the name feeds the hue, horizon, sun and hills in turn, so adding,
        // removing or moving a draw changes what later draws give for a name.
        var dice = new FigureDice(StoryFigures.StableHash(Name));
        int shift = dice.Next(16);
        var top = FigurePalette.Shift(Color.Hex("#1D2350"), shift);
        var middle = FigurePalette.Shift(Color.Hex("#4B5C9A"), shift);
        var low = FigurePalette.Shift(Color.Hex("#D89A7A"), shift);
        float horizon = d.Y + d.Height * (0.55f + dice.Next(10) * 0.01f);
        // The outer hills are centred on the left and right edges, and the ground runs 0.04 of the
        // height past the bottom; the clip cuts both off.
        r.PushClip(d);
        ShapePainter.Gradient(r, d with { Height = horizon - d.Y }, 0, top, middle, c.Paint);
        ShapePainter.Gradient(r, new Engine.Core.Rect(d.X, horizon - d.Height * 0.12f, d.Width, d.Height * 0.12f), 0, Color.Clear, low.Fade(0.7f), c.Paint);
        float unit = MathF.Min(d.Width, d.Height) / 720f;
        var sun = new Vector2(d.X + d.Width * (0.2f + dice.Next(60) * 0.01f), horizon - d.Height * 0.08f);
        Mask(c, MaskShape.Glow, Around(sun, 520 * unit), low.Fade(0.55f));
        Mask(c, MaskShape.Circle, Around(sun, 120 * unit), Color.Hex("#FFF0D0").Fade(0.8f));
        for (int i = 0; i < 4; i++)
        {
            float w = d.Width * (0.5f + dice.Next(40) * 0.01f), h = d.Height * (0.08f + dice.Next(10) * 0.01f);
            float x = d.X + d.Width * (i / 3f) - w / 2;
            // Starts 0.6 h above the horizon and reaches 1.4 h below it; the ground drawn
            // afterwards hides the lower part, leaving a low dome.
            Mask(c, MaskShape.Circle, new Engine.Core.Rect(x, horizon - h * 0.6f, w, h * 2), FigurePalette.Shift(top, -2 - i % 2));
        }
        r.FillRect(new Engine.Core.Rect(d.X, horizon + d.Height * 0.04f, d.Width, d.Bottom() - horizon), c.Paint(FigurePalette.Shift(top, -4)));
        r.PopClip();
    }

    static Engine.Core.Rect Around(Vector2 centre, float size) => new(centre.X - size / 2, centre.Y - size / 2, size, size);
}

/// <summary>A short label drawn as art (a button face without a sprite).</summary>
public sealed class LabelArt(string text, Color color, float share = 0.42f) : Art
{
    public string Text { get; } = text;
    public Color Ink { get; } = color;

    public override void Draw(in ArtCanvas c) =>
        Glyph(c, Text, new Vector2(c.Dest.X + c.Dest.Width / 2, c.Dest.Y + c.Dest.Height / 2), c.Dest.Height * share, Ink);
}

static class RectBottom
{
    public static float Bottom(this Engine.Core.Rect r) => r.Y + r.Height;
}

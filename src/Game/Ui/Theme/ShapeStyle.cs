using System.Numerics;
using Engine.Core;
using Engine.Rendering;

namespace Game.Ui.Theme;

/// <summary>
/// A look drawn from shapes alone: a rounded rectangle filled with a vertical gradient (layered bands),
/// an outer edge, an optional inner edge, a gloss over the top part and a soft drop shadow.
/// Sizes are layout units; they scale with the canvas.
/// </summary>
public sealed record ShapeStyle
{
    public Color Top { get; init; } = Color.White;
    public Color Bottom { get; init; } = Color.White;
    public float Radius { get; init; } = UiTheme.Metrics.PanelRadius;
    public Color Edge { get; init; } = Color.Clear;
    public float EdgeWidth { get; init; }
    public Color InnerEdge { get; init; } = Color.Clear;
    public float InnerInset { get; init; } = 5;
    /// <summary>A light sheen over the top third.</summary>
    public Color Gloss { get; init; } = Color.Clear;
    public Color Shadow { get; init; } = Color.Clear;
    /// <summary>How far the shadow spreads beyond the shape.</summary>
    public float ShadowSize { get; init; }
    /// <summary>Shadow offset, y up (negative y drops it below).</summary>
    public Vector2 ShadowOffset { get; init; } = new(0, -4);

    /// <summary>The fill halfway down, where a label on it sits.</summary>
    public Color Middle => Color.Lerp(Top, Bottom, 0.5f);

    /// <summary>The same style with every colour greyed (a disabled or locked look).</summary>
    public ShapeStyle Greyed() => this with
    {
        Top = UiTheme.Colors.Grey(Top), Bottom = UiTheme.Colors.Grey(Bottom), Edge = UiTheme.Colors.Grey(Edge),
        InnerEdge = UiTheme.Colors.Grey(InnerEdge), Gloss = UiTheme.Colors.Grey(Gloss),
    };
}

/// <summary>Draws shape styles into screen rectangles.</summary>
public static class ShapePainter
{
    const int ShadowLayers = 4;
    static readonly float[] GlossSteps = [0.42f, 0.24f];

    /// <summary>
    /// Draws <paramref name="style"/> into <paramref name="dest"/> (screen pixels); <paramref name="scale"/>
    /// is screen pixels per layout unit and <paramref name="paint"/> turns each colour into the one drawn
    /// (tint, inherited fade).
    /// </summary>
    public static void Draw(IRenderer r, Rect dest, float scale, ShapeStyle style, Func<Color, Color> paint)
    {
        if (dest.Width <= 0 || dest.Height <= 0) return;
        float radius = MathF.Min(style.Radius * scale, MathF.Min(dest.Width, dest.Height) / 2);

        if (style.Shadow.A > 0 && style.ShadowSize > 0)
        {
            var offset = new Vector2(style.ShadowOffset.X, -style.ShadowOffset.Y) * scale;
            float spread = style.ShadowSize * scale;
            for (int i = ShadowLayers; i >= 1; i--)
            {
                float grow = spread * i / ShadowLayers;
                var layer = new Rect(dest.X - grow + offset.X, dest.Y - grow + offset.Y, dest.Width + 2 * grow, dest.Height + 2 * grow);
                Fill(r, layer, radius + grow, paint(style.Shadow.Fade(1f / (ShadowLayers + 1))));
            }
        }

        Gradient(r, dest, radius, style.Top, style.Bottom, paint);

        if (style.Gloss.A > 0)
        {
            // The upper part of the inner shape itself (clipped), so round shapes keep their outline; two
            // steps of half the gloss soften its lower edge.
            float inset = MathF.Max(2, style.EdgeWidth * scale);
            var inner = new Rect(dest.X + inset, dest.Y + inset, dest.Width - 2 * inset, dest.Height - 2 * inset);
            float innerRadius = MathF.Max(0, radius - inset);
            var half = paint(style.Gloss.Fade(0.5f));
            foreach (var share in GlossSteps)
            {
                var area = inner with { Height = inner.Height * share };
                if (area.Width <= 0 || area.Height <= 0) continue;
                r.PushClip(area);
                Fill(r, inner, innerRadius, half);
                r.PopClip();
            }
        }

        if (style.InnerEdge.A > 0)
        {
            float inset = style.InnerInset * scale;
            var inner = new Rect(dest.X + inset, dest.Y + inset, dest.Width - 2 * inset, dest.Height - 2 * inset);
            if (inner.Width > 0 && inner.Height > 0)
                Outline(r, inner, MathF.Max(0, radius - inset), MathF.Max(1, scale), paint(style.InnerEdge));
        }

        if (style.Edge.A > 0 && style.EdgeWidth > 0)
        {
            float w = MathF.Max(1, style.EdgeWidth * scale);
            var edge = new Rect(dest.X + w / 2, dest.Y + w / 2, dest.Width - w, dest.Height - w);
            Outline(r, edge, MathF.Max(0, radius - w / 2), w, paint(style.Edge));
        }
    }

    /// <summary>
    /// A vertical gradient in a rounded rectangle: the rounded ends keep the end colours, the straight
    /// middle is laid in bands that step from one colour to the other.
    /// </summary>
    public static void Gradient(IRenderer r, Rect dest, float radius, Color top, Color bottom, Func<Color, Color> paint)
    {
        if (top == bottom || dest.Height < 2 * radius + 2)
        {
            Fill(r, dest, radius, paint(top == bottom ? top : Color.Lerp(top, bottom, 0.5f)));
            return;
        }
        Fill(r, dest, radius, paint(bottom));
        Fill(r, dest with { Height = 2 * radius + 1 }, radius, paint(top));
        float y0 = dest.Y + radius, span = dest.Height - 2 * radius;
        // About one band per 4 pixels: steps too small to see, few enough to stay cheap.
        int bands = Math.Clamp((int)(span / 4), 2, 32);
        for (int i = 0; i < bands; i++)
        {
            float a = y0 + span * i / bands, b = y0 + span * (i + 1) / bands;
            var band = Rect.FromMinMax(dest.X, MathF.Floor(a), dest.XMax, MathF.Ceiling(b));
            r.FillRect(band, paint(Color.Lerp(top, bottom, (i + 0.5f) / bands)));
        }
    }

    static void Fill(IRenderer r, Rect rect, float radius, Color color)
    {
        if (color.A == 0) return;
        if (radius <= 0.5f) r.FillRect(rect, color);
        else r.FillRoundedRect(rect, radius, color);
    }

    static void Outline(IRenderer r, Rect rect, float radius, float thickness, Color color)
    {
        if (color.A == 0) return;
        if (radius <= 0.5f) r.DrawRectOutline(rect, thickness, color);
        else r.DrawRoundedRectOutline(rect, radius, thickness, color);
    }
}

using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.Ui;

namespace Crawler;

/// <summary>
/// Whether a player can read a text: its colour against what is drawn under it, as accessibility checks judge it (a
/// contrast ratio of relative luminances, 3:1 at least), and how much of it a clip leaves in sight.
/// </summary>
public static class Readable
{
    /// <summary>Below this a text does not stand out from its ground (the large-text threshold of accessibility checks).</summary>
    public const double MinContrast = 3.0;

    /// <summary>A text cut to fewer pixels than this in height (of a line at least twice as tall) cannot be read.</summary>
    public const float MinVisibleHeight = 7;

    public static double Luminance(Color c)
    {
        static double Channel(byte v)
        {
            double s = v / 255.0;
            return s <= 0.03928 ? s / 12.92 : Math.Pow((s + 0.055) / 1.055, 2.4);
        }
        return 0.2126 * Channel(c.R) + 0.7152 * Channel(c.G) + 0.0722 * Channel(c.B);
    }

    public static double Contrast(Color a, Color b)
    {
        double la = Luminance(a), lb = Luminance(b);
        return (Math.Max(la, lb) + 0.05) / (Math.Min(la, lb) + 0.05);
    }

    /// <summary><paramref name="over"/> drawn with its alpha on an opaque <paramref name="under"/>.</summary>
    public static Color Blend(Color under, Color over, float alpha)
    {
        alpha = Math.Clamp(alpha, 0, 1);
        byte Mix(byte u, byte o) => (byte)Math.Round(u + (o - u) * alpha);
        return new Color(Mix(under.R, over.R), Mix(under.G, over.G), Mix(under.B, over.B));
    }

    /// <summary>
    /// The colour of the screen at <paramref name="point"/> just before draw number <paramref name="before"/>: the draws
    /// before it that cover the point, blended in order over black. Null when a draw whose colour is unknown (a picture
    /// whose average the target does not know, a figure, a kept picture) still shows through there.
    /// </summary>
    public static Color? GroundAt(IReadOnlyList<ProbedDraw> draws, int before, Vector2 point, Func<ProbedDraw, Color?> averageOf)
    {
        Color ground = Color.Black;
        bool known = true;
        for (int i = 0; i < before && i < draws.Count; i++)
        {
            var d = draws[i];
            if (d.Kind is ProbedKind.Text or ProbedKind.Shader or ProbedKind.ShaderEnd or ProbedKind.Target or ProbedKind.TargetEnd
                or ProbedKind.Line or ProbedKind.Outline or ProbedKind.RoundedOutline) continue;
            if (!d.Dest.Contains(point) || d.Clip is { } clip && !clip.Contains(point) || d.Rotation != 0) continue;
            Color? colour = d.Kind is ProbedKind.Rect or ProbedKind.RoundedRect ? d.Color : averageOf(d) is { } avg ? avg.Multiply(d.Color) : null;
            float alpha = (colour?.A ?? d.Color.A) / 255f;
            if (colour == null)
            {
                // A picture of unknown colour: what it covers stays unknown unless something opaque comes over it.
                if (alpha > 0.3f) known = false;
                continue;
            }
            if (alpha >= 0.98f) known = true;
            ground = Blend(ground, colour.Value, alpha);
        }
        return known ? ground : null;
    }

    /// <summary>The texts of a screen that cannot be read, each with why.</summary>
    public static IEnumerable<string> Unreadable(IReadOnlyList<Text> texts, IReadOnlyList<ProbedDraw> draws, Func<ProbedDraw, Color?> averageOf)
    {
        foreach (var t in texts)
        {
            // A field's hint, gone once the player types, is drawn faint on purpose.
            if (t.Node.Name == "Placeholder") continue;
            var laid = t.GetGlyphScreenRects().Where(g => g.screen.Width > 0 && g.screen.Height > 0).ToList();
            var glyphs = laid.Select(g => g.screen).ToList();
            if (glyphs.Count == 0) continue;
            var box = glyphs.Aggregate((a, b) => Rect.FromMinMax(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Max(a.XMax, b.XMax), MathF.Max(a.YMax, b.YMax)));
            var clip = Clip(t.Node);
            var seen = clip is { } c ? box.Intersect(c) : box;
            var shown = Short(t.VisibleText);
            float lineHeight = glyphs.Max(g => g.Height);
            // A row a list's edge cuts is scrolled to, not cut for good.
            if (!seen.IsEmpty && seen.Height < MinVisibleHeight && lineHeight >= 2 * MinVisibleHeight && t.Node.GetComponentInParent<ScrollRect>() == null)
            {
                yield return $"\"{shown}\" is cut to {seen.Height:0} px of its {lineHeight:0} at {t.Node.Path}";
                continue;
            }
            // A sliver at a list's edge is not read there: its contrast is judged where it is scrolled to.
            if (seen.IsEmpty || seen.Height < MinVisibleHeight && lineHeight >= 2 * MinVisibleHeight) continue;
            int at = FirstDrawOf(t, draws, laid);
            if (at < 0) continue;
            float alpha = t.DrawColor.Alpha * Screen.SeenAlpha(t.Node);
            // What lies under the text is judged under its glyphs, not at its middle only: a count over a bar reads on the
            // bar's light fill at one end and on its dark track at the other.
            (double ratio, Color ink, Color ground)? worst = null;
            foreach (var point in GroundPoints(glyphs, seen))
            {
                if (GroundAt(draws, at, point, averageOf) is not { } ground) continue;
                var ink = Blend(ground, t.DrawColor, alpha);
                double ratio = Contrast(ink, ground);
                if (ratio >= MinContrast || worst is { } w && w.ratio <= ratio) continue;
                // An outline or a shadow in a colour that stands out from the text's carries it.
                if (t.Node.Components.OfType<Shadow>().Any(s => s.Enabled && Contrast(Blend(ground, s.EffectColor, s.EffectColor.Alpha * alpha), ink) >= MinContrast)) continue;
                worst = (ratio, ink, ground);
            }
            if (worst is { } found)
                yield return $"\"{shown}\" has a contrast of {found.ratio:0.0}:1 ({found.ink} on {found.ground}) at {t.Node.Path}";
        }
    }

    /// <summary>The middles of the glyphs in sight, at most eight of them spread over the text, its two ends among them.</summary>
    static IEnumerable<Vector2> GroundPoints(List<Rect> glyphs, Rect seen)
    {
        var inSight = glyphs.Select(g => g.Intersect(seen)).Where(g => !g.IsEmpty).ToList();
        if (inSight.Count == 0)
        {
            yield return seen.Center;
            yield break;
        }
        const int Most = 8;
        int step = Math.Max(1, (inSight.Count + Most - 2) / (Most - 1));
        for (int i = 0; i < inSight.Count; i += step) yield return inSight[i].Center;
        if ((inSight.Count - 1) % step != 0) yield return inSight[^1].Center;
    }

    // The first draw of the text's own: a run of its words that starts where one of its glyphs does. Another text's
    // words inside its box (a name shown again by a popup over it) are not its own: a text kept in a picture, drawn
    // from it rather than as words, is left unjudged.
    static int FirstDrawOf(Text t, IReadOnlyList<ProbedDraw> draws, List<(GlyphBox glyph, Rect screen)> glyphs)
    {
        var visible = t.VisibleText;
        for (int i = 0; i < draws.Count; i++)
        {
            var d = draws[i];
            if (d.Kind != ProbedKind.Text || string.IsNullOrWhiteSpace(d.Text) || !visible.Contains(d.Text, StringComparison.Ordinal)) continue;
            // Its own runs are drawn in its colour (a run of another colour, marked up, is left unjudged).
            if (!SameInk(d.Color, t.DrawColor)) continue;
            int first = char.ConvertToUtf32(d.Text, 0);
            foreach (var (glyph, screen) in glyphs)
                if (glyph.Codepoint == first && MathF.Abs(screen.X - d.Dest.X) <= 3 && d.Dest.Y >= screen.Y - screen.Height && d.Dest.Y <= screen.YMax)
                    return i;
        }
        return -1;
    }

    static bool SameInk(Color a, Color b) => Math.Abs(a.R - b.R) <= 3 && Math.Abs(a.G - b.G) <= 3 && Math.Abs(a.B - b.B) <= 3;

    static Rect? Clip(Node node)
    {
        Rect? clip = null;
        for (var p = node.Parent; p != null; p = p.Parent)
            foreach (var c in p.Components)
                if (c.Enabled && c is IClipper clipper) clip = clip is { } r ? r.Intersect(clipper.ClipRect) : clipper.ClipRect;
        return clip;
    }

    static string Short(string s) => s.Length <= 40 ? s.Replace('\n', ' ') : s[..40].Replace('\n', ' ') + "…";
}

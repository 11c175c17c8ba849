using Engine.Core;
using Engine.Tweening;
using Engine.Ui;

namespace Crawler;

/// <summary>
/// What crowds a text besides another text: a picture or panel drawn over part of it, its own pill or button too small
/// for it, a box that runs past the window, and a text moving over the controls of its screen.
/// </summary>
public static partial class Crowding
{
    [System.Text.RegularExpressions.GeneratedRegex("Glow|Light|Shine|Flash|Fx|Effect|Frame|Border|Outline|Mask|Shadow|Highlight|Sparkle")]
    private static partial System.Text.RegularExpressions.Regex SeeThrough();

    // An opaque picture's part over a glyph that counts: a third of the glyph, as for two texts.
    const float GlyphShare = 1 / 3f;

    /// <summary>The visible non-text pictures of the layers, drawn opaquely.</summary>
    public static List<(Node Node, Rect Bounds)> OpaquePictures(IReadOnlyList<Layer> layers, Rect screen)
    {
        var found = new List<(Node, Rect)>();
        foreach (var layer in layers)
            foreach (var root in layer.Roots)
                foreach (var n in root.DescendantsAndSelf())
                {
                    if (!n.ActiveInHierarchy || n.GetComponent<Graphic>() is not { Enabled: true } g || g is Text) continue;
                    if (g is not (Image or RawImage)) continue;
                    if (g.DrawColor.A < 200 || Screen.SeenAlpha(n) < 0.8f) continue;
                    // A glow, a light, a frame or a mask lets what lies under it show through: its picture is mostly clear.
                    if (SeeThrough().IsMatch(n.Name)) continue;
                    var seen = Screen.VisibleBounds(n, screen);
                    if (seen.Width < 4 || seen.Height < 4) continue;
                    found.Add((n, seen));
                }
        return found;
    }

    /// <summary>
    /// Texts a picture drawn after them covers in part: some of their glyphs a third or more, not all of them (a panel over
    /// the whole of a text puts it out of sight, as a menu over the page does).
    /// </summary>
    public static IEnumerable<string> PicturesOverTexts(IReadOnlyList<Text> texts, IReadOnlyList<(Node Node, Rect Bounds)> pictures, Func<Node, Layer?> layerOf)
    {
        foreach (var t in texts)
        {
            // Only what is drawn: the glyphs of a row half out of its list are cut at the list's edge.
            var glyphs = t.GetGlyphScreenRects().Select(g => Screen.Clipped(t.Node, g.screen)).Where(r => r.Width > 1 && r.Height > 1).ToList();
            if (glyphs.Count == 0) continue;
            var box = Union(glyphs);
            var layer = layerOf(t.Node);
            var over = pictures.Where(p => p.Bounds.Overlaps(box) && p.Node != t.Node && !t.Node.IsDescendantOf(p.Node)
                && layerOf(p.Node) == layer && Checks.DrawsAfter(p.Node, t.Node)).ToList();
            // A text a picture hides whole (a view's ground over the page) is out of sight: nothing crowds it.
            if (over.Any(p => glyphs.All(g => Share(g, p.Bounds) >= 0.99f))) continue;
            foreach (var (node, bounds) in over)
            {
                int covered = glyphs.Count(g => Share(g, bounds) >= GlyphShare);
                if (covered == 0) continue;
                yield return $"\"{Short(t.VisibleText)}\" is drawn over by {node.Path} ({covered} of {glyphs.Count} glyphs)";
                break;
            }
        }
    }

    /// <summary>
    /// Texts that fill or cross the pill, tag or button they are written on: the nearest picture above them, as wide as
    /// twice its height at least and at most three lines tall, whose inside (less a margin of a twelfth of its height) the
    /// glyphs run past.
    /// </summary>
    public static IEnumerable<string> TextsPastTheirPill(IReadOnlyList<Text> texts)
    {
        foreach (var t in texts)
        {
            var glyphs = t.GetGlyphScreenRects().Select(g => g.screen).Where(r => r.Width > 1 && r.Height > 1).ToList();
            if (glyphs.Count == 0) continue;
            var box = Union(glyphs);
            float line = glyphs.Max(g => g.Height);
            int depth = 0;
            for (var p = t.Node.Parent; p != null && depth < 2; p = p.Parent, depth++)
            {
                if (p.GetComponent<Graphic>() is not { Enabled: true } g || g is Text || g.DrawColor.A < 120) continue;
                var pill = p.WorldBounds;
                if (pill.Height > 3 * line || pill.Width < 2 * pill.Height || !pill.Contains(box.Center)) break;
                float margin = MathF.Max(2, pill.Height / 12);
                if (box.X < pill.X + margin || box.XMax > pill.XMax - margin)
                    yield return $"\"{Short(t.VisibleText)}\" fills its {p.Name} ({Fmt(box)} in {Fmt(pill)}) at {t.Node.Path}";
                break;
            }
        }
    }

    /// <summary>
    /// Boxes that run past the window: an opaque picture narrower than most of the screen holding a text or a control,
    /// cut by the window's edge and by no clip before it.
    /// </summary>
    public static IEnumerable<string> BoxesPastTheWindow(IReadOnlyList<(Node Node, Rect Bounds)> pictures, Rect screen)
    {
        foreach (var (node, _) in pictures)
        {
            var own = node.WorldBounds;
            if (own.Width >= 0.6f * screen.Width || own.Height >= 0.6f * screen.Height) continue;
            var clipped = Screen.VisibleBounds(node, new Rect(-1e6f, -1e6f, 2e6f, 2e6f));
            bool past = clipped.X < screen.X - 4 || clipped.XMax > screen.XMax + 4 || clipped.Y < screen.Y - 4 || clipped.YMax > screen.YMax + 4;
            if (!past || !clipped.Overlaps(screen)) continue;
            if (!node.DescendantsAndSelf().Any(n => n != node && n.ActiveInHierarchy && (n.GetComponent<Text>() is { Enabled: true } tx && !string.IsNullOrWhiteSpace(tx.Value) || n.GetComponent<Selectable>() != null))) continue;
            yield return $"{node.Path} runs past the window ({Fmt(clipped)})";
        }
    }

    /// <summary>Texts in motion (a marquee, a bullet comment) over a control of their own screen.</summary>
    public static IEnumerable<string> MovingTextsOverControls(IReadOnlyList<Text> texts, IReadOnlyList<Control> controls, Func<Node, Layer?> layerOf)
    {
        foreach (var t in texts)
        {
            if (t.Node.Loop is not { } loop || !Moving(t.Node, Tweens.For(loop))) continue;
            var glyphs = t.GetGlyphScreenRects().Select(g => g.screen).Where(r => r.Width > 1 && r.Height > 1).ToList();
            if (glyphs.Count == 0) continue;
            var box = Union(glyphs);
            var layer = layerOf(t.Node);
            foreach (var c in controls)
                if (c.Node is { } n && !t.Node.IsDescendantOf(n) && layerOf(n) == layer && n.WorldBounds.Overlaps(box))
                {
                    yield return $"\"{Short(t.VisibleText)}\" moves over {c.Address}";
                    break;
                }
        }
    }

    // A tween moving the node or a node above it is playing.
    static bool Moving(Node node, Tweens tweens)
    {
        for (var n = node; n != null; n = n.Parent)
            foreach (var tw in tweens.Find(n))
                if (tw.IsActive && tw.IsPlaying && tw.Property is { } p && p.StartsWith(NodeTweens.Position, StringComparison.Ordinal)) return true;
        return false;
    }

    static float Share(Rect glyph, Rect over)
    {
        if (!glyph.Overlaps(over)) return 0;
        var common = glyph.Intersect(over);
        return common.Width * common.Height / (glyph.Width * glyph.Height);
    }

    static Rect Union(List<Rect> rects) =>
        rects.Aggregate((a, b) => Rect.FromMinMax(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Max(a.XMax, b.XMax), MathF.Max(a.YMax, b.YMax)));

    static string Short(string s) => s.Length <= 40 ? s.Replace('\n', ' ') : s[..40].Replace('\n', ' ') + "…";
    static string Fmt(Rect r) => $"{r.X:0},{r.Y:0} {r.Width:0}x{r.Height:0}";
}

using Engine.Core;
using Engine.Tweening;
using Engine.Ui;

namespace Crawler;

/// <summary>
/// What crowds a text besides another text: a picture or panel drawn over part of it, a neighbour's picture under it,
/// its own pill or button too small for it or its edge across it, a box that runs past the window, and a text moving
/// over the controls of its screen.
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
    /// Texts at rest written over a picture of a neighbour: another of the like items the text's own item is one of (a
    /// stage's name over the point of the stage below it on the map, a cell's name over the icon of the next cell). The
    /// items are the children of the nearest node holding both, alike in name (digits aside) and in their parts'
    /// kinds; the picture is drawn before the text (one drawn after it is judged as a picture over a text), in the
    /// same layer, and seen there: no opaque panel drawn between them covers where they meet.
    /// </summary>
    public static IEnumerable<string> TextsOverNeighbours(IReadOnlyList<Text> texts, IReadOnlyList<(Node Node, Rect Bounds)> pictures, Func<Node, Layer?> layerOf)
    {
        foreach (var t in texts)
        {
            // A text in motion passes over what it meets: judged as moving.
            if (t.Node.Loop is { } loop && Moving(t.Node, Tweens.For(loop))) continue;
            var glyphs = t.GetGlyphScreenRects().Select(g => Screen.Clipped(t.Node, g.screen)).Where(r => r.Width > 1 && r.Height > 1).ToList();
            if (glyphs.Count == 0) continue;
            var box = Union(glyphs);
            var layer = layerOf(t.Node);
            // A text hidden whole by a picture drawn after it is out of sight.
            if (pictures.Any(p => p.Bounds.Overlaps(box) && layerOf(p.Node) == layer && Checks.DrawsAfter(p.Node, t.Node) && glyphs.All(g => Share(g, p.Bounds) >= 0.99f))) continue;
            foreach (var (node, bounds) in pictures)
            {
                if (!bounds.Overlaps(box) || node == t.Node || t.Node.IsDescendantOf(node) || node.IsDescendantOf(t.Node)) continue;
                if (layerOf(node) != layer || Checks.DrawsAfter(node, t.Node)) continue;
                int covered = glyphs.Count(g => Share(g, bounds) >= GlyphShare);
                if (covered == 0 || Neighbours(t.Node, node) is not { } other || Checks.DrawnOver(node, t.Node, box.Intersect(bounds))) continue;
                yield return $"\"{Short(t.VisibleText)}\" lies over {node.Path}, a picture of its neighbour {other.Name} ({covered} of {glyphs.Count} glyphs)";
                break;
            }
        }
    }

    // The item holding the picture when it and the item holding the text are like children of the node holding both.
    static Node? Neighbours(Node text, Node picture)
    {
        Node? mine = text;
        for (; mine?.Parent != null; mine = mine.Parent)
            if (picture.IsDescendantOf(mine.Parent)) break;
        if (mine?.Parent is not { } common) return null;
        var theirs = picture;
        while (theirs.Parent != common) theirs = theirs.Parent!;
        if (theirs == mine || Stem(theirs.Name) != Stem(mine.Name)) return null;
        return Kinds(theirs) == Kinds(mine) ? theirs : null;
    }

    static string Stem(string name) => new(name.Where(c => !char.IsDigit(c) && c is not ('[' or ']' or '-' or '_' or ' ')).ToArray());

    static string Kinds(Node item) => string.Join(",", item.Components.Select(c => c.GetType().Name).Order(StringComparer.Ordinal));

    /// <summary>
    /// Texts that fill or cross the pill, tag or button they are written on: the nearest picture above them, as wide as
    /// twice its height at least and at most three lines tall, whose inside (less a margin of a twelfth of its height) the
    /// glyphs run past, or whose edge they straddle (a line hung from a button's lower edge, half on its face, half off).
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
                if (pill.Height > 3 * line || pill.Width < 2 * pill.Height) break;
                if (!pill.Contains(box.Center))
                {
                    if (Straddles(box, pill, line)) yield return $"\"{Short(t.VisibleText)}\" straddles the edge of its {p.Name} ({Fmt(box)} across {Fmt(pill)}) at {t.Node.Path}";
                    break;
                }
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

    // Glyphs lying a quarter of a line or more both inside a pill and outside it, across one of its edges.
    static bool Straddles(Rect box, Rect pill, float line)
    {
        if (!box.Overlaps(pill)) return false;
        var common = box.Intersect(pill);
        float quarter = line / 4;
        bool acrossY = common.Height >= quarter && box.Height - common.Height >= quarter;
        bool acrossX = common.Width >= quarter && box.Width - common.Width >= quarter;
        return acrossY && common.Width >= quarter || acrossX && common.Height >= quarter;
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

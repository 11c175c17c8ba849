using Engine.Core;
using Engine.Tweening;
using Engine.Ui;

namespace Crawler;

/// <summary>
/// What crowds a text besides another text: a picture or panel drawn over part of it, a neighbour's picture or a badge
/// of its own item under it, its own pill or button too small for it or its edge across it, a box that runs past the
/// window, and a text moving over the controls of its screen.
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

    /// <summary>
    /// Texts at rest written over a picture drawn before them that is not their ground: a badge, an icon, a figure under
    /// the text (a cell's talent grade over its rarity badge or over the god's picture). The ground is what the text lies
    /// in, the face of the control it is written on, and a picture holding the whole of it that is a plate for it (three
    /// lines tall at most: a count's dark plate, a bar), holds it with half a line's room on every side (a list's word in
    /// its well), or is the ground of the item holding both (it covers three quarters of that item, or the item draws
    /// nothing of its own under it). A picture of a like neighbour is judged as a neighbour's; one drawn after the text as
    /// a picture over it; and one hidden where they meet by a panel drawn between them is not seen.
    /// </summary>
    public static IEnumerable<string> TextsOverPicturesUnder(IReadOnlyList<Text> texts, IReadOnlyList<(Node Node, Rect Bounds)> pictures, Func<Node, Layer?> layerOf, Rect screen)
    {
        foreach (var t in texts)
        {
            if (t.Node.Loop is { } loop && Moving(t.Node, Tweens.For(loop))) continue;
            // Only pictures of the text's own item: a text standing on its page lies over the page's scene (a sky
            // scrolling behind ships, a boss's glow), which is its ground, judged for contrast alone.
            if (ItemOf(t.Node) is not { } item || Area(item.WorldBounds) >= PageShare * Area(screen)) continue;
            var glyphs = t.GetGlyphScreenRects().Select(g => Screen.Clipped(t.Node, g.screen)).Where(r => r.Width > 1 && r.Height > 1).ToList();
            if (glyphs.Count == 0) continue;
            var box = Union(glyphs);
            var layer = layerOf(t.Node);
            if (pictures.Any(p => p.Bounds.Overlaps(box) && layerOf(p.Node) == layer && Checks.DrawsAfter(p.Node, t.Node) && glyphs.All(g => Share(g, p.Bounds) >= 0.99f))) continue;
            var faces = Faces(t.Node);
            foreach (var (node, bounds) in pictures)
            {
                if (!bounds.Overlaps(box) || node == t.Node || t.Node.IsDescendantOf(node) || node.IsDescendantOf(t.Node) || !node.IsDescendantOf(item)) continue;
                if (layerOf(node) != layer || Checks.DrawsAfter(node, t.Node) || faces.Contains(node) || Holds(bounds, Letters(t, box)) && IsGround(node, t.Node, box, glyphs.Max(g => g.Height))) continue;
                int covered = glyphs.Count(g => Share(g, bounds) >= GlyphShare);
                if (covered == 0 || Neighbours(t.Node, node) != null || Checks.DrawnOver(node, t.Node, box.Intersect(bounds))) continue;
                yield return $"\"{Short(t.VisibleText)}\" lies over {node.Path}, a picture under it ({covered} of {glyphs.Count} glyphs)";
                break;
            }
        }
    }

    /// <summary>A text's item: the nearest node above it that draws a face of its own (a card, a cell, a panel).</summary>
    static Node? ItemOf(Node text)
    {
        for (var n = text.Parent; n != null; n = n.Parent)
            if (n.GetComponent<Graphic>() is { Enabled: true } g && g is not Text && g.DrawColor.A >= 120) return n;
        return null;
    }

    /// <summary>An item covering this share of the window is the page itself.</summary>
    const float PageShare = 0.4f;

    // The faces of the controls a text is written on: the graphic each control above it shows its state with.
    static HashSet<Node> Faces(Node text)
    {
        var faces = new HashSet<Node>();
        for (var n = text.Parent; n != null; n = n.Parent)
            if (n.GetComponent<Selectable>() is { TargetGraphic.Node: { } face }) faces.Add(face);
        return faces;
    }

    // A picture holding a text is its ground when it is a plate for it, the text stands well inside it, or it is the ground
    // of the item holding both.
    static bool IsGround(Node picture, Node text, Rect box, float line)
    {
        var own = picture.WorldBounds;
        if (own.Height <= 3 * line) return true;
        // Laid inside it with room on every side (a list's word in the middle of its well), not hugging its outline.
        float room = line / 2;
        if (box.X - own.X >= room && own.XMax - box.XMax >= room && box.Y - own.Y >= room && own.YMax - box.YMax >= room) return true;
        var item = picture.Parent;
        while (item != null && !text.IsDescendantOf(item)) item = item.Parent;
        if (item == null) return true;
        if (item.GetComponent<Graphic>() is not { Enabled: true } g || g is Text || g.DrawColor.A < 120) return true;
        var whole = item.WorldBounds;
        return !whole.IsEmpty && own.Overlaps(whole) && Area(own.Intersect(whole)) >= 0.75f * Area(whole);
    }

    static float Area(Rect r) => r.Width * r.Height;

    /// <summary>
    /// A text's box without its lines' leading: a font's line is taller than its letters (a window's fonts by a third),
    /// and a plate or a bar's fill holds the letters though the leading reaches past it.
    /// </summary>
    static Rect Letters(Text text, Rect box)
    {
        var size = text.ResolvedFontSize;
        var line = text.ResolvedFont.LineHeight(size);
        if (line <= size || line <= 0) return box;
        // The leading of the first line's top and the last line's foot, in screen pixels.
        var trim = text.BoxToScreen(new Rect(0, 0, 1, line)).Height * (1 - size / line) / 2;
        return Rect.FromMinMax(box.X, box.Y + trim, box.XMax, box.YMax - trim);
    }

    static bool Holds(Rect outer, Rect inner) =>
        inner.X >= outer.X - 1 && inner.Y >= outer.Y - 1 && inner.XMax <= outer.XMax + 1 && inner.YMax <= outer.YMax + 1;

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
    /// Boxes that run past the window: an opaque picture narrower than most of the screen that is a control, holds a
    /// text or a control, or is the ground of a box whose text or control lies on it (a currency box's plate beside its
    /// amount and its + button), cut by the window's edge and by no clip before it.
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
            if (node.GetComponent<Selectable>() == null && !node.DescendantsAndSelf().Any(n => n != node && Content(n)) && !LaidOn(node, own)) continue;
            yield return $"{node.Path} runs past the window ({Fmt(clipped)})";
        }
    }

    static bool Content(Node n) => n.ActiveInHierarchy && (n.GetComponent<Text>() is { Enabled: true } tx && !string.IsNullOrWhiteSpace(tx.Value) || n.GetComponent<Selectable>() != null);

    // A text or control of the picture's box (its parent, drawing nothing itself) lying on the picture, which lies within
    // the box: a glow spread around a tab past its edges is no plate of it.
    static bool LaidOn(Node picture, Rect own)
    {
        if (picture.Parent is not { } box || box.GetComponent<Graphic>() is { Enabled: true } and not Text || !Holds(box.WorldBounds, own)) return false;
        return box.Children.Where(c => c != picture).SelectMany(c => c.DescendantsAndSelf()).Any(n => Content(n) && own.Overlaps(n.WorldBounds));
    }

    /// <summary>
    /// Texts laid out on lines a player reads as broken: a short name or title (a few words, none longer than
    /// <see cref="NameWord"/> letters, no sentence's punctuation) that a wrapped line breaks inside one of its words
    /// (「第一章 啟 / 程之地」), and a wrapped text cut to the lines its box holds, its last words never shown.
    /// </summary>
    public static IEnumerable<string> BrokenLines(IReadOnlyList<Text> texts)
    {
        foreach (var t in texts)
        {
            var glyphs = t.Layout.Glyphs;
            if (glyphs.Count == 0) continue;
            var visible = t.VisibleText;
            int last = visible.Length - 1;
            while (last >= 0 && char.IsWhiteSpace(visible[last])) last--;
            // A glyph stands at the first half of a pair (an inline sticker past the plane of common letters).
            if (last > 0 && char.IsLowSurrogate(visible[last])) last--;
            if (t.Wrap && t.VerticalOverflow == VerticalOverflow.Truncate && glyphs[^1].VisibleIndex < last)
            {
                yield return $"\"{Short(visible)}\" has more lines than its box holds, cut after \"{Short(visible[..(glyphs[^1].VisibleIndex + 1)].TrimEnd())}\" at {t.Node.Path}";
                continue;
            }
            if (!IsName(visible)) continue;
            for (int i = 1; i < glyphs.Count; i++)
            {
                var (a, b) = (glyphs[i - 1], glyphs[i]);
                // A break the text asks for, or one at a space, leaves its words whole.
                if (b.Line == a.Line || b.VisibleIndex != a.VisibleIndex + 1 || b.VisibleIndex >= visible.Length) continue;
                if (!char.IsLetterOrDigit(visible[a.VisibleIndex]) || !char.IsLetterOrDigit(visible[b.VisibleIndex])) continue;
                yield return $"\"{Short(visible)}\" is broken inside a word, \"{Short(visible[..b.VisibleIndex])}\" over \"{Short(visible[b.VisibleIndex..])}\", at {t.Node.Path}";
                break;
            }
        }
    }

    /// <summary>The longest word of a name or title; a longer run of letters is prose, which may wrap anywhere.</summary>
    public const int NameWord = 8;

    // A name or title: words of letters and digits only, a few of them, each short.
    static bool IsName(string text)
    {
        var words = text.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
        return words.Length is > 0 and <= 3 && words.All(w => w.Length <= NameWord && w.All(char.IsLetterOrDigit));
    }

    /// <summary>
    /// Texts a column or a row of the layout lays past its own box: it stacks more than it holds, and the last of its
    /// lines hangs past it, onto what lies beyond (a section's border, the next section). A group the layout sizes to
    /// its content, a list's content and a group of no room of its own (a point things are stacked from) hold whatever
    /// they lay.
    /// </summary>
    public static IEnumerable<string> TextsPastTheirColumn(IReadOnlyList<Text> texts, Rect screen)
    {
        var judged = new HashSet<Node>();
        foreach (var t in texts)
        {
            // The line the text is, or lies in, and the group that lays it.
            Node? line = t.Node;
            while (line?.Parent is { } p && p.GetComponent<HorizontalOrVerticalLayoutGroup>() is not { Enabled: true }) line = p;
            if (line?.Parent is not { } group || !judged.Add(group)) continue;
            var layout = group.GetComponent<HorizontalOrVerticalLayoutGroup>()!;
            if (group.GetComponent<ContentSizeFitter>() is { Enabled: true }
                || group.GetComponentInParent<ScrollRect>() is { Content: { } content } && (group == content || group.IsDescendantOf(content))) continue;
            int axis = layout is VerticalLayoutGroup ? 1 : 0;
            var own = group.WorldBounds;
            var laid = group.Children.Where(c => c.ActiveInHierarchy).ToList();
            if (laid.Count < 2 || (axis == 1 ? own.Height : own.Width) < laid.Min(c => axis == 1 ? c.WorldBounds.Height : c.WorldBounds.Width)) continue;
            // The section the group is laid in: the nearest picture holding it, short of the page's own ground. A group
            // drawn on nothing of its own has no edge a player sees.
            if (SectionOf(group, screen) is not { } section) continue;
            var edge = section.WorldBounds;
            foreach (var c in laid)
            {
                var r = c.WorldBounds;
                float past = axis == 1 ? MathF.Max(own.Y - r.Y, r.YMax - own.YMax) : MathF.Max(own.X - r.X, r.XMax - own.XMax);
                float pastSection = axis == 1 ? MathF.Max(edge.Y - r.Y, r.YMax - edge.YMax) : MathF.Max(edge.X - r.X, r.XMax - edge.XMax);
                if (past < 1 || pastSection < 1 || texts.FirstOrDefault(x => x.Node.IsDescendantOf(c) || x.Node == c) is not { } shown) continue;
                yield return $"\"{Short(shown.VisibleText)}\" is laid {past:0} px past its {group.Name}, {pastSection:0} past its section {section.Name} ({Fmt(r)} in {Fmt(edge)}) at {shown.Node.Path}";
                break;
            }
        }
    }

    static Node? SectionOf(Node group, Rect screen)
    {
        for (var n = group; n != null; n = n.Parent)
            if (n.GetComponent<Graphic>() is { Enabled: true } g && g is not Text && g.DrawColor.A >= 120)
                return Screen.Spans(n.WorldBounds, screen) || Area(n.WorldBounds) >= PageShare * Area(screen) ? null : n;
        return null;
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

using System.Text;
using Engine.Animation;
using Engine.Core;
using Engine.Ui;

namespace Crawler;

/// <summary>
/// Places a player finds empty with no word why: a list with no row, a list the page hid for having none and left a
/// hole for, a list or grid whose every cell is the same empty slot, a popup with nothing under its heading.
/// </summary>
public static partial class Emptiness
{
    /// <summary>
    /// Names what a picture with no sprite draws (the game's drawn-in-code art), so cards that each draw a different
    /// figure are not read as one empty slot repeated; null where it cannot say.
    /// </summary>
    public static Func<Graphic, string?>? PictureOf { get; set; }

    /// <summary>
    /// Whether a node shows a thing of the game's (an item or hero icon with its content in): a row of the same reward
    /// shown again and again is that reward, not empty slots, though every cell looks alike and says no word.
    /// </summary>
    public static Func<Node, bool>? HoldsContent { get; set; }

    public static IEnumerable<string> Of(IReadOnlyList<Layer> layers, IReadOnlyList<Text> texts, IReadOnlyList<Control> controls, Rect screen, Func<Node, bool> isBack)
    {
        foreach (var layer in layers)
            foreach (var root in layer.Roots)
                foreach (var n in root.DescendantsAndSelf())
                {
                    if (n.GetComponent<ScrollRect>() is { Enabled: true } list && list.Content is { } content)
                    {
                        if (!n.ActiveInHierarchy)
                        {
                            if (n.Parent is { ActiveInHierarchy: true } && HiddenHole(n, texts, controls, screen) is { } hole) yield return hole;
                            continue;
                        }
                        var area = Screen.VisibleBounds(n, screen);
                        if (area.Width < 40 || area.Height < 40) continue;
                        if (!content.Children.Any(c => c.ActiveSelf))
                        {
                            if (!SaidIn(area, texts, content)) yield return $"the list {n.Path} shows no row and no word why";
                        }
                        else if (AllEmptySlots(content) is { } count && !SaidIn(area, texts, content) && Unsaid(n, area, texts, screen) is { } blank)
                            yield return $"the list {n.Path} shows {count} empty slots{blank} and no word why";
                        continue;
                    }
                    if (n.ActiveInHierarchy && n.GetComponent<LayoutGroup>() is { Enabled: true } && n.GetComponentInParent<ScrollRect>() is not { } && AllEmptySlots(n) is { } slots)
                    {
                        var area = Screen.VisibleBounds(n, screen);
                        if (area.Width >= 40 && area.Height >= 40 && !SaidIn(Grown(area, 60), texts, n) && Unsaid(n, area, texts, screen) is { } blank)
                            yield return $"the grid {n.Path} shows {slots} empty slots{blank} and no word why";
                    }
                }
        // The popup on top: one under another is out of reach, its controls not listed.
        foreach (var layer in layers.Count > 0 && layers[^1].IsPopup ? [layers[^1]] : Array.Empty<Layer>())
        {
            if (HeadingOnly(layer, texts, screen, isBack) is { } f) yield return f;
            foreach (var well in BlankWells(layer, texts, screen)) yield return well;
        }
    }

    // A list the page turned off (no rows to show) leaves its place empty: no text, no control and no list where it was.
    static string? HiddenHole(Node list, IReadOnlyList<Text> texts, IReadOnlyList<Control> controls, Rect screen)
    {
        var area = list.WorldBounds.Intersect(screen);
        if (area.Width < 120 || area.Height < 120 || Screen.Spans(area, screen)) return null;
        if (texts.Any(t => area.Contains(t.Node.WorldBounds.Center))) return null;
        if (controls.Any(c => area.Contains(c.Point))) return null;
        // Something else stands in that place (another tab's list, a view shown instead).
        if (list.Parent!.Children.Any(s => s != list && s.ActiveInHierarchy && s.WorldBounds.Overlaps(area) && s.DescendantsAndSelf().Any(d => d.GetComponent<ScrollRect>() != null || d.GetComponent<SkeletonGraphic>() != null)))
            return null;
        // Only a list whose own rows hang on it being shown: one the player has a way to fill (its content laid out for rows).
        if (list.GetComponent<ScrollRect>()!.Content is not { } content || content.Children.Any(c => c.ActiveSelf)) return null;
        return $"the list {list.Path} is hidden, empty, and nothing says why";
    }

    /// <summary>
    /// Whether the word a grid of empty slots lacks is missing from its info panel too: null when the panel beside the
    /// grid says it; else what to add to the finding (the blank panel, part of the same emptiness, or nothing).
    /// </summary>
    static string? Unsaid(Node grid, Rect area, IReadOnlyList<Text> texts, Rect screen)
    {
        if (PanelBeside(grid, area, screen, fields => fields.Count >= 2 && fields.Any(f => string.IsNullOrWhiteSpace(f.Value))) is not { } panel) return "";
        return texts.Any(t => t.Node.IsDescendantOf(panel)) ? null : $", its info panel {panel.Name} blank,";
    }

    /// <summary>
    /// The panel beside a grid or list that tells of its chosen cell: the nearest one in the tree, a picture near it and
    /// apart from it whose text fields are what <paramref name="tells"/> asks (for a blank info panel, two or more, some
    /// left blank: a bar of counts or a column of tabs has none blank).
    /// </summary>
    static Node? PanelBeside(Node grid, Rect area, Rect screen, Func<List<Text>, bool> tells)
    {
        var near = Grown(area, 60);
        for (Node? below = grid, up = grid.Parent; up != null; below = up, up = up.Parent)
            foreach (var s in up.Children)
            {
                if (s == below || !s.ActiveInHierarchy || s.GetComponent<Graphic>() is not { Enabled: true } g || g is Text) continue;
                var b = s.WorldBounds;
                if (Screen.Spans(b, screen) || !b.Overlaps(near) || b.Intersect(area) is { IsEmpty: false } common && common.Width * common.Height > 0.1f * b.Width * b.Height) continue;
                var fields = s.DescendantsAndSelf().Where(d => d.ActiveInHierarchy && d.GetComponent<Text>() is { Enabled: true }).Select(d => d.GetComponent<Text>()!).ToList();
                if (tells(fields)) return s;
            }
        return null;
    }

    /// <summary>
    /// Lists whose rows each carry the mark of the chosen row, none wearing it, beside a panel telling of a chosen one
    /// (two texts with words in it or more, the panel larger than two rows): the panel shows a detail that belongs to no
    /// row of the list.
    /// </summary>
    public static IEnumerable<string> DetailsOfNoRow(IReadOnlyList<Layer> layers, IReadOnlyList<Text> texts, Rect screen)
    {
        var seen = texts.ToHashSet();
        foreach (var layer in layers)
            foreach (var root in layer.Roots)
                foreach (var n in root.DescendantsAndSelf())
                {
                    if (!n.ActiveInHierarchy || n.GetComponent<ScrollRect>() is not { Enabled: true, Content: { } content }) continue;
                    var rows = content.Children.Where(c => c.ActiveInHierarchy).ToList();
                    if (rows.Count == 0 || rows.Any(r => MarkOf(r) is not { } mark || mark.ActiveInHierarchy)) continue;
                    var area = Screen.VisibleBounds(n, screen);
                    if (area.IsEmpty) continue;
                    // A bar the size of a row beside the list (the player's own row, a summary) is no detail of a chosen one.
                    float row = rows.Max(r => r.WorldBounds.Width * r.WorldBounds.Height);
                    if (PanelBeside(n, area, screen, fields => fields.Count(seen.Contains) >= 2) is { } panel && panel.WorldBounds.Width * panel.WorldBounds.Height >= 2 * row)
                        yield return $"the list {n.Path} lights none of its rows beside {panel.Path}, which tells of one";
                }
    }

    // The part a row a player taps to choose shows itself chosen with, shown or not: the row's own, not the mark of an
    // item icon in it (a bag's pick), nor a glow of a row that is no choice (a quest one can claim).
    static Node? MarkOf(Node row) => !Taps(row) ? null
        : row.Children.FirstOrDefault(d => SelectionMark().IsMatch(d.Name) && d.GetComponent<Graphic>() is { Enabled: true } and not Text);

    static bool SaidIn(Rect area, IReadOnlyList<Text> texts, Node content) =>
        texts.Any(t => area.Contains(t.Node.WorldBounds.Center) && !t.Node.IsDescendantOf(content));

    static Rect Grown(Rect r, float by) => Rect.FromMinMax(r.X - by, r.Y - by, r.XMax + by, r.YMax + by);

    /// <summary>The number of cells when there are four or more and every one draws the same with no word in it; null otherwise.</summary>
    public static int? AllEmptySlots(Node container)
    {
        var cells = container.Children.Where(c => c.ActiveInHierarchy).ToList();
        if (cells.Count < 4) return null;
        string? look = null;
        foreach (var cell in cells)
        {
            if (cell.DescendantsAndSelf().Any(d => d.ActiveInHierarchy && d.GetComponent<Text>() is { Enabled: true } t && !string.IsNullOrWhiteSpace(t.Value))) return null;
            if (cell.DescendantsAndSelf().Any(d => d.ActiveInHierarchy && d.GetComponent<SkeletonGraphic>() is { Enabled: true })) return null;
            if (HoldsContent != null && cell.DescendantsAndSelf().Any(d => d.ActiveInHierarchy && HoldsContent(d))) return null;
            var mine = Look(cell);
            if (mine.Length == 0) return null;
            if (look == null) look = mine;
            else if (look != mine) return null;
        }
        return cells.Count;
    }

    // What a cell draws, without where: the pictures it shows and their colours. The selection mark is left out: the
    // chosen cell of empty slots is an empty slot too.
    static string Look(Node cell)
    {
        var sb = new StringBuilder();
        foreach (var n in cell.DescendantsAndSelf())
        {
            if (!n.ActiveInHierarchy || n.GetComponent<Graphic>() is not { Enabled: true } g || g is Text || g.DrawColor.A < 8) continue;
            if (InMark(n, cell)) continue;
            sb.Append(n.Name).Append(':').Append(g is Image { Sprite: { } s } ? s.Name : PictureOf?.Invoke(g) ?? g.GetType().Name).Append(g.DrawColor).Append(';');
        }
        return sb.ToString();
    }

    static bool InMark(Node n, Node cell)
    {
        for (var m = n; m != null && m != cell; m = m.Parent)
            if (SelectionMark().IsMatch(m.Name)) return true;
        return false;
    }

    [System.Text.RegularExpressions.GeneratedRegex("^(High|Hight)[Ll]ight|^(Selected|Select|Chosen|Focus)(Mark|Frame|Bg|Border)?$")]
    private static partial System.Text.RegularExpressions.Regex SelectionMark();

    /// <summary>
    /// A popup whose only words are its heading and the labels of its ways out, with nothing else under the heading
    /// to look at or tap (no picture of an item or hero, no figure, no list row, no control but its close): an empty frame.
    /// </summary>
    static string? HeadingOnly(Layer layer, IReadOnlyList<Text> texts, Rect screen, Func<Node, bool> isBack)
    {
        // Anything to tap but a way out (a field, a row, a switched-off button), or a list with rows, is content.
        foreach (var root in layer.Roots)
            foreach (var n in root.DescendantsAndSelf())
            {
                if (!n.ActiveInHierarchy || Screen.Spans(n.WorldBounds, screen)) continue;
                if (n.Components.Any(c => c.Enabled && (c is Selectable || c is Engine.Input.IPointerClickHandler)) && !isBack(n)) return null;
                if (n.GetComponent<ScrollRect>() is { Content: { } rows } && rows.Children.Any(c => c.ActiveSelf)) return null;
            }
        // The heading is what the popup names its title; a popup without one is not judged here.
        static bool Heading(Node n) => TitleName(n.Name) || n.Parent is { } p && TitleName(p.Name);
        var titles = layer.Roots.SelectMany(r => r.DescendantsAndSelf()).Where(n => n.ActiveInHierarchy && n.GetComponent<Text>() is { Enabled: true } && Heading(n)).ToList();
        if (titles.Count == 0) return null;
        var mine = texts.Where(t => layer.Holds(t.Node)).ToList();
        if (mine.Any(t => !Heading(t.Node) && !InControl(t.Node, layer, screen))) return null;
        var heading = titles[0].GetComponent<Text>()!;
        foreach (var root in layer.Roots)
            foreach (var n in root.DescendantsAndSelf())
            {
                if (!n.ActiveInHierarchy) continue;
                if (n.GetComponent<SkeletonGraphic>() is { Enabled: true } || n.GetComponent<RawImage>() is { Enabled: true }) return null;
                if (n.GetComponent<Image>() is { Enabled: true, Sprite: not null } && (n.Name.Contains("Icon", StringComparison.Ordinal) || n.Name.Contains("Item", StringComparison.Ordinal)
                    || n.Name.Contains("Hero", StringComparison.Ordinal) || n.Name.Contains("Cell", StringComparison.Ordinal) || n.Name.Contains("Figure", StringComparison.Ordinal)
                    || n.Name.Contains("Picture", StringComparison.Ordinal) || n.Name.Contains("Image", StringComparison.Ordinal)) && !InControl(n, layer, screen)) return null;
            }
        return $"the popup {layer.Template} shows only its heading \"{heading.Value.Replace('\n', ' ')}\" and nothing under it";
    }

    /// <summary>
    /// Panels of a popup that has words elsewhere standing empty: a picture laid out to hold words (text fields in it,
    /// every one blank) with nothing else in it to see or tap and no other text laid over it, a record well left
    /// empty under its heading.
    /// </summary>
    static IEnumerable<string> BlankWells(Layer layer, IReadOnlyList<Text> texts, Rect screen)
    {
        var mine = texts.Where(t => layer.Holds(t.Node)).ToList();
        if (mine.Count == 0) yield break;
        foreach (var root in layer.Roots)
            foreach (var n in root.DescendantsAndSelf())
            {
                if (!n.ActiveInHierarchy || n.GetComponent<Graphic>() is not { Enabled: true } g || g is Text || g.DrawColor.A < 120) continue;
                var area = Screen.VisibleBounds(n, screen);
                if (area.Width < 120 || area.Height < 60 || Screen.Spans(n.WorldBounds, screen) || Taps(n)) continue;
                var inside = n.DescendantsAndSelf().Where(d => d != n && d.ActiveInHierarchy).ToList();
                var fields = inside.Select(d => d.GetComponent<Text>()).OfType<Text>().Where(t => t.Enabled).ToList();
                if (fields.Count == 0 || fields.Any(f => !string.IsNullOrWhiteSpace(f.Value))) continue;
                // Anything else in it (a picture, a figure, a list, a control) is what it shows.
                if (inside.Any(d => d.GetComponent<Text>() == null && (d.GetComponent<Graphic>() is { Enabled: true } || d.GetComponent<ScrollRect>() != null || Taps(d)))) continue;
                if (mine.Any(t => area.Overlaps(t.Node.WorldBounds))) continue;
                yield return $"the panel {n.Path} of the popup {layer.Template} stands empty, its {fields[0].Node.Name} blank, among the popup's words";
            }
    }

    static bool Taps(Node n) => n.Components.Any(c => c.Enabled && (c is Selectable || c is Engine.Input.IPointerClickHandler));

    static bool TitleName(string name) => name.Contains("Title", StringComparison.OrdinalIgnoreCase) || name.Contains("Header", StringComparison.Ordinal);

    // Inside a control that is no backdrop (a popup's ground that closes it takes taps over the whole screen).
    static bool InControl(Node node, Layer layer, Rect screen)
    {
        for (var n = node; n != null && layer.Holds(n); n = n.Parent)
            if (!Screen.Spans(n.WorldBounds, screen) && n.Components.Any(c => c.Enabled && (c is Selectable || c is Engine.Input.IPointerClickHandler))) return true;
        return false;
    }
}

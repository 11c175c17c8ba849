using System.Numerics;
using System.Security.Cryptography;
using System.Text;
using System.Text.RegularExpressions;
using Engine.Core;
using Engine.Input;
using Engine.Rendering;
using Engine.Ui;

namespace Crawler;

/// <summary>A control the crawl can tap: where it is (an address of names that finds it again) and where the pointer goes.</summary>
public sealed record Control(string Address, string Kind, Vector2 Point, Node? Node, string Layer)
{
    /// <summary>The tap outside a popup: no node, a point of the popup's backdrop.</summary>
    public const string Outside = "outside";
    /// <summary>A control that acts on the press itself, not on a tap's release.</summary>
    public const string Press = "press";
    public override string ToString() => Kind == Outside ? $"outside({Point.X:0},{Point.Y:0})" : Address;
}

/// <summary>What the screen is at one moment: its stack of templates, its draw list and its key, its controls.</summary>
public sealed partial class Screen
{
    public required IReadOnlyList<Layer> Layers { get; init; }
    public required string Templates { get; init; }
    /// <summary>The draw list with timers and motion left out, hashed: what a tap is judged to have changed.</summary>
    public required string DrawHash { get; init; }
    public required IReadOnlyList<ProbedDraw> Draws { get; init; }
    public required IReadOnlyList<Control> Controls { get; init; }
    /// <summary>Enabled controls the raycast gives to another node of their own layer: (control, the node hit).</summary>
    public required IReadOnlyList<(Control Control, string HitBy)> Covered { get; init; }

    public string Key => Templates + "#" + DrawHash[..12];

    public static string TemplatesOf(IReadOnlyList<Layer> layers) => string.Join(" > ", layers.Select(l => l.Template));

    /// <summary>Looks at the screen as it stands: probes the draw list and lists the tappable controls.</summary>
    public static Screen Look(ICrawlTarget target, int cellsPerList)
    {
        var loop = target.Loop;
        var ui = loop.GetService<UiSystem>()!;
        var probe = new DrawProbe(ui.Renderer);
        probe.Start(Vector2.Zero, leaveOutMoving: true);
        ui.DrawSubtree(probe, loop.Root);
        var draws = probe.Draws.ToList();
        var layers = target.Layers();
        var (controls, covered) = FindControls(target, layers, cellsPerList);
        return new Screen
        {
            Layers = layers,
            Templates = TemplatesOf(layers),
            DrawHash = Hash(draws),
            Draws = draws,
            Controls = controls,
            Covered = covered,
        };
    }

    /// <summary>
    /// The templates a player sees: from the highest layer that, with the layers over it, covers what lies under it up to
    /// the top. A layer covers when every tap on the screen falls on it or over it and its panels and theirs (not a
    /// see-through shade over the whole screen) lie over three quarters of the screen: the pages under it neither show nor
    /// answer, so an overlay opened over one page is the same view as over another.
    /// </summary>
    public static string SeenTemplates(GameLoop loop, IReadOnlyList<Layer> layers)
    {
        if (layers.Count < 2) return TemplatesOf(layers);
        var ui = loop.GetService<UiSystem>()!;
        var size = loop.ScreenSize;
        var screen = new Rect(0, 0, size.X, size.Y);
        const int Columns = 9, Rows = 16;
        var points = Enumerable.Range(0, Columns * Rows).Select(i => new Vector2((i % Columns + 0.5f) * size.X / Columns, (i / Columns + 0.5f) * size.Y / Rows)).ToArray();
        var stack = layers.ToList();
        // The layer each point's tap falls on (-1: none), and the highest layer with a panel over the point.
        var taps = points.Select(p => ui.Raycast(p) is { } hit ? stack.FindLastIndex(l => l.Holds(hit.Node)) : -1).ToArray();
        var panels = new int[points.Length];
        Array.Fill(panels, -1);
        for (int at = 0; at < stack.Count; at++)
            foreach (var node in stack[at].Roots.SelectMany(r => r.DescendantsAndSelf()))
            {
                if (!node.ActiveInHierarchy || node.GetComponent<Graphic>() is not ({ RaycastTarget: true, IsActiveAndEnabled: true } and not Text)) continue;
                var bounds = node.WorldBounds;
                if (Spans(bounds, screen)) continue;
                for (int i = 0; i < points.Length; i++)
                    if (points[i].X >= bounds.X && points[i].X <= bounds.XMax && points[i].Y >= bounds.Y && points[i].Y <= bounds.YMax) panels[i] = Math.Max(panels[i], at);
            }
        for (int from = stack.Count - 1; from >= 1; from--)
            if (taps.All(t => t >= from) && panels.Count(p => p >= from) * 4 >= points.Length * 3)
                return TemplatesOf(stack.Skip(from).ToList());
        return TemplatesOf(layers);
    }

    /// <summary>The share of draws one list has that the other has not (0 when alike, 1 when nothing is common).</summary>
    public static double ChangedShare(IReadOnlyList<ProbedDraw> a, IReadOnlyList<ProbedDraw> b)
    {
        if (a.Count == 0 && b.Count == 0) return 0;
        var counts = new Dictionary<string, int>();
        foreach (var d in a) { var k = Hash([d]); counts[k] = counts.GetValueOrDefault(k) + 1; }
        int common = 0;
        foreach (var d in b) { var k = Hash([d]); if (counts.GetValueOrDefault(k) > 0) { counts[k]--; common++; } }
        return 1 - (double)common / Math.Max(a.Count, b.Count);
    }

    /// <summary>The hash of the draws that do not lie within <paramref name="within"/>.</summary>
    public static string HashOutside(IReadOnlyList<ProbedDraw> draws, Rect within) =>
        Hash(draws.Where(d => !(d.Dest.X >= within.X && d.Dest.Y >= within.Y && d.Dest.XMax <= within.XMax && d.Dest.YMax <= within.YMax)).ToList());

    static string Hash(List<ProbedDraw> draws)
    {
        var sb = new StringBuilder();
        foreach (var d in draws)
        {
            if (d.Kind is ProbedKind.Shader or ProbedKind.ShaderEnd or ProbedKind.Target or ProbedKind.TargetEnd) continue;
            sb.Append((int)d.Kind).Append(' ');
            // Places to a grid of 4 px: a settling layout's last fraction of a pixel is no change.
            sb.Append(MathF.Round(d.Dest.X / 4)).Append(',').Append(MathF.Round(d.Dest.Y / 4)).Append(',')
              .Append(MathF.Round(d.Dest.Width / 4)).Append(',').Append(MathF.Round(d.Dest.Height / 4)).Append(' ');
            sb.Append(d.Color.R / 16).Append(d.Color.G / 16).Append(d.Color.B / 16).Append(d.Color.A / 32).Append(' ');
            // A picture's turn, to 15 degrees: an order's arrow turned over is the change its tap made. (A text's and an
            // outline's field of that name hold spacing and a radius.)
            if (d.Kind == ProbedKind.Texture && ((int)MathF.Round(d.Rotation / 15) % 24 + 24) % 24 is var turn and not 0) sb.Append('r').Append(turn).Append(' ');
            if (d.Text != null) sb.Append(Timeless(d.Text));
            else if (d.Source is ITexture t) sb.Append(t.Name);
            sb.Append('\n');
        }
        return Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(sb.ToString())));
    }

    /// <summary>A text with its clock readings (a countdown, a time of day) blanked: the clock moving is no change a tap made.</summary>
    public static string Timeless(string text) => ClockReading().Replace(text, "#");

    [GeneratedRegex(@"\d+\s*[:：]\s*\d{2}(\s*[:：]\s*\d{2})?|\d+\s*(天|小時|時|分鐘|分|秒|d|h|m|s)(?![A-Za-z])")]
    private static partial Regex ClockReading();

    // ---------------- controls ----------------

    static (List<Control>, List<(Control, string)>) FindControls(ICrawlTarget target, IReadOnlyList<Layer> layers, int cellsPerList)
    {
        var controls = new List<Control>();
        var covered = new List<(Control, string)>();
        var ui = target.Loop.GetService<UiSystem>()!;
        var screen = new Rect(0, 0, target.Loop.ScreenSize.X, target.Loop.ScreenSize.Y);
        var seen = new HashSet<Node>();
        var kinds = new Dictionary<Node, Dictionary<string, Node>>();
        // Badges come after every other control: a state's share of taps goes to what is drawn as a control first.
        var badges = new List<Control>();
        Rect[]? beside = null;
        (Node, Rect)[]? pictures = null;
        foreach (var node in target.Loop.Root.DescendantsAndSelf())
        {
            if (!node.ActiveInHierarchy || seen.Contains(node)) continue;
            var kind = ControlKind(target, node);
            // What a player reads as tappable though it takes no tap (an icon, a price tag, a link's blue words, a framed
            // badge), and a control switched off that is drawn as on: tapped, either must answer.
            bool seeming = false;
            if (kind == null && SeemingControl(target, node) is { } seems) (kind, seeming) = (seems, true);
            if (kind == null && LooksLikeBadge(target, node, () => beside ??= WordsAndControls(target, screen), () => pictures ??= Pictures(target, screen)))
            {
                (kind, seeming) = (Badge, true);
                // Its frame and face are parts of it, no badges of their own.
                foreach (var part in node.DescendantsAndSelf()) if (part != node) seen.Add(part);
            }
            if (kind == null) continue;
            // The first rows of a list, and after them one row of each kind the list shows (locked, owned, claimed...).
            if (CellOf(node) is { } cell && cell.Index >= cellsPerList && !NewKind(kinds, cell.Row)) continue;
            if (SeenAlpha(node) < 0.05f || !ShowsAnything(node)) continue;
            var layerOfNode = LayerOf(layers, node);
            if (Spans(node.WorldBounds, screen))
            {
                // A popup's backdrop that closes it: the tap outside the popup stands for it. On a page, a control over
                // the whole screen is its tap-anywhere (to go on, to leave a view): tapped where nothing else takes it.
                if (layerOfNode is { IsPopup: false } && FreePoint(ui, node, screen) is { } free)
                    controls.Add(new Control(AddressOf(node), kind, free, node, layerOfNode.Template));
                continue;
            }
            var bounds = VisibleBounds(node, screen);
            if (bounds.Width < 2 || bounds.Height < 2) continue;
            var point = OnScreen(node, bounds.Center);
            var hit = ui.Raycast(point);
            var layer = LayerOf(layers, node);
            var control = new Control(AddressOf(node), kind, point, node, layer?.Template ?? "");
            if (seeming)
            {
                // What lets the pointer through to what lies below (a picture of what its panel describes, an empty slot)
                // takes no tap of its own: a tap there is the tap of what lies below it.
                if (PassesPointer(node)) continue;
                // Tapped where it is drawn, unless a control of its own takes that tap (it is tried as itself), or another
                // layer lies over it (a popup: out of reach).
                if (hit is { } sh && (ControlKind(target, sh.Node) != null || AncestorControlAnywhere(target, sh.Node) != null || LayerOf(layers, sh.Node) != layer)) continue;
                // A badge under what its page draws over it (a view on its own ground) is out of sight.
                if (kind == Badge && hit is { } over && !IsRelated(over.Node, node) && DrawnAfter(over.Node, node)) continue;
                (kind == Badge ? badges : controls).Add(control);
                continue;
            }
            if (hit is { } h && (h.Node == node || h.Node.IsDescendantOf(node) || node.IsDescendantOf(h.Node) && !HasRaycastTarget(node)))
            {
                if (!h.Interactable) continue;
                controls.Add(control);
                // A control inside a control is its own candidate; the outer one is tapped where the inner one is not.
                continue;
            }
            // A node over the whole screen that takes taps is a modal catcher (a mode's own panel, a popup's backdrop):
            // what lies below it is out of reach as under a popup, not covered by a neighbour.
            if (hit is { } catcher && Spans(catcher.Node.WorldBounds, screen)) continue;
            // A popup drawn inside its page (a bubble, a dropdown of presets) covers what lies below it while it is open,
            // as a popup of its own layer does: out of reach, not covered.
            // Tapped there, it must still answer (the bubble closes, or the control acts): a few of them a bubble are.
            // A field being edited takes a tap on it for its caret: nothing that lies below it is reached there.
            if (hit is { } typing && typing.Node.GetComponentInParent<InputField>() is { IsFocused: true }) continue;
            if (hit is { } inPage && InPagePopup(target, inPage.Node, layer, screen) is { } bubble && !node.IsDescendantOf(bubble))
            {
                if (controls.Count(c => c.Kind == Under && c.Layer == (layer?.Template ?? "")) < UnderPerBubble)
                    controls.Add(control with { Kind = Under });
                continue;
            }
            // A part drawn over the whole control hides it: it is out of sight, not covered.
            if (hit is { } hider && HiddenBy(hider.Node, node, bounds, layer)) continue;
            // The cell's own hit area beside the control (a cell taking taps for its icon).
            if (hit is { } area && area.Node.Parent == node.Parent && TakesPointer(area.Node)) continue;
            // A button that takes no pointer anywhere (a lesson's ring marking where to drop) is covered by nothing.
            if (!HasRaycastTarget(node)) continue;
            if (hit is { } other && layer != null && layer.Holds(other.Node) && LayerOf(layers, other.Node) == layer && ControlKind(target, other.Node) is null
                && !IsRelated(other.Node, node))
                covered.Add((control, other.Node.Path));
            else if (hit is { } o2 && layer != null && ControlKind(target, o2.Node) != null && LayerOf(layers, o2.Node) == layer && !IsRelated(o2.Node, node))
                covered.Add((control, o2.Node.Path));
        }
        controls.AddRange(badges);
        // The tap outside a popup: a point of the screen the popup's own content leaves free.
        if (layers.Count > 0 && layers[^1].IsPopup)
        {
            var top = layers[^1];
            foreach (var p in new[] { new Vector2(6, screen.Height / 2), new Vector2(screen.Width / 2, 6), new Vector2(screen.Width - 6, screen.Height - 6), new Vector2(6, 6) })
            {
                var hit = ui.Raycast(p);
                if (hit is not { } h || !top.Holds(h.Node)) continue;
                // A point on the popup's own panel (a bubble placed against the screen's edge) is no tap outside it.
                if (h.Node.GetComponent<Graphic>() != null && !Spans(h.Node.WorldBounds, screen)) continue;
                // The popup's backdrop may take the tap itself (it closes the popup): that is the tap outside.
                if (AncestorControl(target, h.Node, top) is { } taker && !Spans(taker.WorldBounds, screen)) continue;
                controls.Add(new Control(Control.Outside, Control.Outside, p, null, top.Template));
                break;
            }
        }
        return (controls, covered);
    }

    /// <summary>
    /// Whether a node is named or labelled as a way back or out: BackButton, CloseBtn, TapToClose, PetListCloseButton,
    /// SkipButton (a battle's, whose result page then leads back), ResumeButton (a pause's), a child text "返回", "關閉", "取消", or "跳過" (what skips a story or a show leaves it); not ItemBackpackButton nor a Backdrop.
    /// </summary>
    public static bool LooksLikeBack(Node node)
    {
        if (BackName().IsMatch(node.Name)) return true;
        foreach (var child in node.Children)
            if (child.ActiveSelf && child.GetComponent<Text>() is { } text && IsBackLabel(text.Value)) return true;
        return false;
    }

    public static bool IsBackLabel(string label) => BackLabel().IsMatch(label);

    /// <summary>Whether a control is labelled or named as the way on into the game: start, enter, log in, confirm a download.</summary>
    public static bool LooksLikeOn(Node node) =>
        OnName().IsMatch(node.Name) || node.DescendantsAndSelf().Any(d => d.ActiveInHierarchy && d.GetComponent<Text>() is { } t && OnLabel().IsMatch(t.Value));

    [GeneratedRegex(@"^(Start|Login|Enter|Confirm|Retry)\w*(Btn|Button)$|^(StartGame|TapToStart)")]
    private static partial Regex OnName();

    [GeneratedRegex(@"^\W*(開始遊戲|進入遊戲|登入|點擊開始|開始|下載|確定)\W*$")]
    private static partial Regex OnLabel();

    /// <summary>Whether a label names a way out of a screen or a game: a back's, or 結束, 離開, 退出.</summary>
    public static bool IsLeaveLabel(string label) => BackLabel().IsMatch(label) || LeaveLabel().IsMatch(label);

    [GeneratedRegex(@"^\W*(結束|離開|退出)(遊戲|戰鬥|挑戰)?\W*$")]
    private static partial Regex LeaveLabel();

    /// <summary>Whether a node's name alone names it a way back or out.</summary>
    public static bool NamedBack(string name) => BackName().IsMatch(name);

    [GeneratedRegex(@"^\W*(返回|關閉|取消|跳過)\W*$")]
    private static partial Regex BackLabel();

    // A run's stop gives the player the screen back (an automatic chain of battles goes on until it is stopped).
    [GeneratedRegex(@"(Back|Close|Return|Exit|Cancel|Skip)(Btn|Button)?$|^(Back|Close|Return|Exit|Cancel|Skip|Resume|Stop)(Btn|Button)|TapToClose|Closer$")]
    private static partial Regex BackName();

    /// <summary>Whether a rect covers nine tenths of the screen.</summary>
    public static bool Spans(Rect r, Rect screen)
    {
        var common = r.Intersect(screen);
        return !common.IsEmpty && common.Width * common.Height >= 0.9f * screen.Width * screen.Height;
    }

    /// <summary>
    /// Whether a control looks chosen among its sibling controls (a tab bar's selected tab): its look differs from
    /// theirs while they look alike. A tap on it may do nothing, and the screen shows why.
    /// </summary>
    public static bool LooksChosen(ICrawlTarget target, Node node)
    {
        if (node.Parent is not { } parent) return false;
        var siblings = parent.Children.Where(n => n != node && n.ActiveInHierarchy && ControlKind(target, n) != null).ToList();
        // A row that alone wears its highlight (the open mail) looks chosen, however unlike each other the rest look
        // (read and unread mails, one with its gift); a list's only row has no others to differ from.
        if (WearsHighlight(node)) return siblings.All(s => !WearsHighlight(s));
        if (siblings.Count == 0) return false;
        var mine = Look(node);
        var theirs = siblings.Select(Look).ToList();
        return theirs.All(t => t != mine) && theirs.Distinct().Count() < theirs.Count + (theirs.Count == 1 ? 1 : 0);
    }

    /// <summary>
    /// Whether a control wears a selected mark as a part of its own (named Selected or Chosen) that no control of its
    /// name beside it wears: one of a set of tabs (a server list's categories, an announcement's tabs), whatever its name.
    /// </summary>
    public static bool WearsChoiceMark(Node node)
    {
        static bool Marked(Node n) => n.Children.Any(c => c.ActiveInHierarchy && ChoiceMark().IsMatch(c.Name) && c.GetComponent<Graphic>() is { Enabled: true } and not Text);
        return Marked(node) && (node.Parent?.Children.Where(n => n != node && n.ActiveInHierarchy && n.Name == node.Name).All(n => !Marked(n)) ?? true);
    }

    /// <summary>
    /// Whether a control is one of a numbered set beside it (TeamButton0 to TeamButton4), named alike but for its number:
    /// a set of choices, as a tab bar's tabs are, whose chosen one may show it by its plate alone.
    /// </summary>
    public static bool OfNumberedSet(Node node)
    {
        var stem = node.Name.TrimEnd("0123456789".ToCharArray());
        if (stem.Length == node.Name.Length || stem.Length == 0 || node.Parent is not { } parent) return false;
        return parent.Children.Any(n => n != node && n.ActiveInHierarchy && n.Name.Length > stem.Length && n.Name.StartsWith(stem, StringComparison.Ordinal)
            && n.Name.AsSpan(stem.Length).IndexOfAnyExceptInRange('0', '9') < 0);
    }

    [GeneratedRegex("^(Selected|Chosen)(Mark|Frame|Bg|Image)?$")]
    private static partial Regex ChoiceMark();

    static bool WearsHighlight(Node node) => node.DescendantsAndSelf().Any(n => n != node && n.ActiveInHierarchy && n.GetComponent<Graphic>() is { Enabled: true } g
        && g is not Text && Highlight().IsMatch(n.Name));

    [GeneratedRegex("^(High|Hight)[Ll]ight|^(Selected|Chosen|Focus)(Mark|Frame|Bg)?$")]
    private static partial Regex Highlight();

    // The look of a control: which of its parts are shown and in what colour; its words and icons left out.
    static string Look(Node node)
    {
        var sb = new StringBuilder();
        foreach (var n in node.DescendantsAndSelf())
        {
            if (!n.ActiveInHierarchy) continue;
            sb.Append(n == node ? "." : n.Name).Append(':');
            foreach (var c in n.Components)
                if (c is Graphic { Enabled: true } g and not Text) sb.Append(g.GetType().Name).Append(g.Color.R / 24).Append(g.Color.G / 24).Append(g.Color.B / 24).Append(g.Color.A / 64);
                else if (c is Text { Enabled: true } tx) sb.Append("T").Append(tx.Color.R / 24).Append(tx.Color.G / 24).Append(tx.Color.B / 24);
            sb.Append(';');
        }
        return sb.ToString();
    }

    /// <summary>
    /// The popup drawn inside its page that <paramref name="hit"/> belongs to: a bubble, tip, menu or popup by its name, or
    /// a panel laid under a shade of its own over the whole screen that takes the tap (a tap beside it closes it): while
    /// open, it covers what lies below it as a popup of its own layer does.
    /// </summary>
    public static Node? InPagePopup(ICrawlTarget target, Node hit, Layer? layer, Rect screen)
    {
        for (var n = hit; n != null && (layer == null || layer.Holds(n)); n = n.Parent)
        {
            if (layer != null && layer.Roots.Contains(n)) break;
            if (n.Name.EndsWith("Popup", StringComparison.Ordinal) || n.Name.EndsWith("Bubble", StringComparison.Ordinal)
                || n.Name.EndsWith("Tips", StringComparison.Ordinal) || n.Name.EndsWith("Menu", StringComparison.Ordinal)) return n;
            if (n.ChildCount > 1 && n.Children.Any(c => c.ActiveInHierarchy && c != hit && Spans(c.WorldBounds, screen) && ControlKind(target, c) != null)
                && !Spans(hit.WorldBounds, screen)) return n;
        }
        return null;
    }

    // Whether the node hit, a panel it lies on, or any part of what it belongs to that is drawn over the control (a
    // view's own ground beside its buttons), is drawn opaquely over all of the control's rect.
    static bool HiddenBy(Node hit, Node control, Rect bounds, Layer? layer)
    {
        Node? branch = null;
        for (var n = hit; n != null && (layer == null || layer.Holds(n)) && !control.IsDescendantOf(n); n = n.Parent)
        {
            if (layer != null && layer.Roots.Contains(n)) break;
            branch = n;
        }
        if (branch == null) return false;
        foreach (var n in branch.DescendantsAndSelf())
            if (n.ActiveInHierarchy && n.GetComponent<Graphic>() is { Enabled: true } g and not Text && g.Color.A >= 200
                && SeenAlpha(n) >= 0.8f && Contains(n.WorldBounds, bounds)) return true;
        return false;
    }

    static bool Contains(Rect outer, Rect inner) =>
        inner.X >= outer.X - 1 && inner.Y >= outer.Y - 1 && inner.XMax <= outer.XMax + 1 && inner.YMax <= outer.YMax + 1;

    static bool TakesPointer(Node n) => n.Components.Any(c => c.Enabled && (c is IPointerClickHandler || c is IPointerDownHandler || c is IBeginDragHandler));

    // A point of the screen where the raycast gives the node itself (or a part of it that takes no tap of its own).
    static Vector2? FreePoint(UiSystem ui, Node node, Rect screen)
    {
        for (int y = 1; y < 10; y++)
            for (int x = 1; x < 6; x++)
            {
                var p = new Vector2(screen.Width * x / 6, screen.Height * y / 10);
                if (ui.Raycast(p) is { } h && (h.Node == node || h.Node.IsDescendantOf(node) && !HasClickHandler(h.Node)) && h.Interactable) return p;
            }
        return null;
    }

    // Whether a is drawn after b (over it): the later of their branches under the node they share.
    static bool DrawnAfter(Node a, Node b)
    {
        var above = new Dictionary<Node, Node>();
        for (Node? n = b, child = null; n != null; child = n, n = n.Parent) above[n] = child!;
        for (Node? n = a, child = null; n != null; child = n, n = n.Parent)
            if (above.TryGetValue(n, out var bChild))
            {
                if (child == null || bChild == null) return false;
                foreach (var c in n.Children)
                {
                    if (c == child) return false;
                    if (c == bChild) return true;
                }
                return false;
            }
        return false;
    }

    static bool IsRelated(Node a, Node b) => a == b || a.IsDescendantOf(b) || b.IsDescendantOf(a);

    static Node? AncestorControl(ICrawlTarget target, Node node, Layer layer)
    {
        for (var n = node; n != null && layer.Holds(n); n = n.Parent)
            if (ControlKind(target, n) != null || HasClickHandler(n)) return n;
        return null;
    }

    static Node? AncestorControlAnywhere(ICrawlTarget target, Node node)
    {
        for (var n = node; n != null; n = n.Parent)
            if (ControlKind(target, n) != null) return n;
        return null;
    }

    /// <summary>The kind of a seeming control: "disabled" for one switched off but drawn as on, the target's word for what
    /// looks tappable; null for what is neither.</summary>
    public static string? SeemingControl(ICrawlTarget target, Node node)
    {
        bool selectable = false;
        foreach (var c in node.Components)
            if (c.Enabled && c is Selectable s)
            {
                selectable = true;
                if (!s.Interactable && FadeGroup.AllowsInteraction(node) && DrawnAsOn(s)) return Disabled;
            }
        if (target.LooksDisabledButOn(node)) return Disabled;
        // A control switched off and drawn so is what it looks.
        if (selectable || node.Components.Any(c => c.Enabled && c is IPointerClickHandler)) return null;
        return target.LooksTappable(node);
    }

    /// <summary>The kind of a framed picture a player reads as a badge to tap (a title's, an emblem), though it takes no tap.</summary>
    public const string Badge = "badge";

    // An icon's size: smaller is a mark beside a word (a currency's coin, a lock), larger a card or a portrait.
    const float BadgeMin = 40, BadgeMax = 180, BadgeAspect = 1.5f;

    /// <summary>
    /// Whether a picture that takes no tap reads as a badge, emblem or item-like icon a player taps: drawn in layers of its
    /// own (a frame or rim over a plate, a face on it), about square and of an icon's size, standing on its own on a
    /// panel, a card or a popup (not on a page's ground). Not the ground of a text nor a mark beside one or beside a control (a currency's coin by its count, a
    /// rank's medal by its name, a picture over its empty list's word, the ends of a slider), nor one of a row of like
    /// pictures (a card's camp and gender): <paramref name="beside"/> gives the rects of the texts and controls shown,
    /// <paramref name="pictures"/> the pictures. Not holding a control nor part of one, not the fill of the panel it
    /// lies on (a portrait filling its frame, a backdrop), not a line or a band (a divider, a bar).
    /// </summary>
    public static bool LooksLikeBadge(ICrawlTarget target, Node node, Func<IReadOnlyList<Rect>> beside, Func<IReadOnlyList<(Node Node, Rect Rect)>> pictures)
    {
        if (node.GetComponent<Graphic>() is not { Enabled: true } g || g is Text || node.Parent == null || TakesPointer(node)) return false;
        var b = node.WorldBounds;
        float small = MathF.Min(b.Width, b.Height), large = MathF.Max(b.Width, b.Height);
        if (small < BadgeMin || large > BadgeMax || large > BadgeAspect * small) return false;
        if (SeenAlpha(node) < 0.5f || g.Color.A < 128) return false;
        float gap = small / 2;
        foreach (var r in beside())
            // What it lies on (a backdrop that closes its popup) is no neighbour: what it lies on takes its tap, if any.
            if (!(Contains(r, b) && r.Width * r.Height >= 4 * b.Width * b.Height) && (b.Contains(r.Center) || Near(r, b, gap))) return false;
        // One of a row of like pictures (a hero card's camp and gender, a battle's slots, the steps of a track) is a mark
        // of what it lies on.
        foreach (var (other, r) in pictures())
            if (!IsRelated(other, node) && Like(r, b) && (Near(r, b, small) || Near(r, b, 2 * small) && Joined(r, b, pictures()))) return false;
        foreach (var n in node.DescendantsAndSelf())
            if (n.ActiveInHierarchy && (ControlKind(target, n) != null || n.GetComponent<Selectable>() is { Enabled: true })) return false;
        // Part of a control, one switched off or chosen too (a chosen skin's lock): it is tried as that control. A
        // popup's backdrop over the whole screen is none.
        var whole = new Rect(0, 0, target.Loop.ScreenSize.X, target.Loop.ScreenSize.Y);
        for (var p = node.Parent; p != null; p = p.Parent)
            if (ControlKind(target, p) != null || !Spans(p.WorldBounds, whole) && p.Components.Any(c => c is Selectable or IPointerClickHandler)) return false;
        // The panel it lies on: the nearest picture drawn under it, many times its size, and no page's ground or scene
        // (a marker on a map, a boss's emblem on its stage).
        Node? panel = null;
        for (var p = node.Parent; p != null && panel == null; p = p.Parent)
            if (p.GetComponent<Graphic>() is { Enabled: true } under and not Text && under.Color.A > 0) panel = p;
        if (panel == null || panel.WorldBounds.Width * panel.WorldBounds.Height < 4 * b.Width * b.Height || Spans(panel.WorldBounds, whole)) return false;
        return Layered(target, node, b);
    }

    // Whether a rect lies beside another within a gap, its middle level with it (left or right of it) or in line with it
    // (above or below it, as a caption): a heading that runs along the top of a whole panel is no caption of it.
    static bool Near(Rect r, Rect b, float gap)
    {
        bool level = r.Center.Y >= b.Y && r.Center.Y <= b.YMax;
        bool inLine = r.Center.X >= b.X && r.Center.X <= b.XMax;
        float dx = MathF.Max(r.X - b.XMax, b.X - r.XMax), dy = MathF.Max(r.Y - b.YMax, b.Y - r.YMax);
        return level && dx <= gap || inLine && dy <= gap;
    }

    // Whether the node draws two layers or more over most of its rect (a rim and its body, a plate and a face): a framed
    // picture, not a flat one.
    static bool Layered(ICrawlTarget target, Node node, Rect b)
    {
        var ui = target.Loop.GetService<UiSystem>()!;
        var probe = new DrawProbe(ui.Renderer);
        probe.Start(Vector2.Zero);
        ui.DrawSubtree(probe, node);
        int layers = 0;
        foreach (var d in probe.Draws)
        {
            if (d.Kind is ProbedKind.Text or ProbedKind.Line or ProbedKind.Shader or ProbedKind.ShaderEnd or ProbedKind.Target or ProbedKind.TargetEnd || d.Color.A < 40) continue;
            var common = d.Dest.Intersect(b);
            if (!common.IsEmpty && common.Width * common.Height >= 0.4f * b.Width * b.Height && ++layers >= 2) return true;
        }
        return false;
    }

    // Whether a line (a thin picture) lies between two rects, its middle between theirs and in neither: steps of a track.
    static bool Joined(Rect a, Rect b, IReadOnlyList<(Node Node, Rect Rect)> pictures)
    {
        foreach (var (_, r) in pictures)
        {
            var c = r.Center;
            if (MathF.Min(r.Width, r.Height) <= 10 && !a.Contains(c) && !b.Contains(c)
                && c.X >= MathF.Min(a.Center.X, b.Center.X) - 2 && c.X <= MathF.Max(a.Center.X, b.Center.X) + 2
                && c.Y >= MathF.Min(a.Center.Y, b.Center.Y) - 2 && c.Y <= MathF.Max(a.Center.Y, b.Center.Y) + 2) return true;
        }
        return false;
    }

    // Whether two rects are of about one size.
    static bool Like(Rect r, Rect b)
    {
        float ratio = MathF.Min(r.Width, r.Height) / MathF.Min(b.Width, b.Height);
        return ratio >= 0.75f && ratio <= 1.33f && MathF.Max(r.Width, r.Height) <= BadgeAspect * MathF.Min(r.Width, r.Height);
    }

    // The shown pictures up to a badge's size (lines too), with where they lie.
    static (Node, Rect)[] Pictures(ICrawlTarget target, Rect screen) => target.Loop.Root.DescendantsAndSelf()
        .Where(n => n.ActiveInHierarchy && n.GetComponent<Graphic>() is { Enabled: true } g && g is not Text && g.Color.A >= 40 && SeenAlpha(n) >= 0.05f)
        .Select(n => (n, VisibleBounds(n, screen))).Where(p => p.Item2.Width >= 2 && p.Item2.Height >= 2 && MathF.Max(p.Item2.Width, p.Item2.Height) <= 1.33f * BadgeMax).ToArray();

    // Where the shown texts and controls lie: what a picture under or beside one of them is the ground or the mark of.
    static Rect[] WordsAndControls(ICrawlTarget target, Rect screen) => target.Loop.Root.DescendantsAndSelf()
        .Where(n => n.ActiveInHierarchy && SeenAlpha(n) >= 0.05f
            && (n.GetComponent<Text>() is { Enabled: true } t && !string.IsNullOrWhiteSpace(t.Value) || n.GetComponent<Selectable>() is { Enabled: true } || ControlKind(target, n) != null))
        .Select(n => VisibleBounds(n, screen)).Where(r => r.Width > 0 && r.Height > 0).ToArray();

    /// <summary>The kind of a control that a bubble or menu its page left open lies over.</summary>
    public const string Under = "under";
    const int UnderPerBubble = 3;

    /// <summary>The kind of a control switched off that is drawn as on.</summary>
    public const string Disabled = "disabled";

    // Whether a switched-off selectable looks as it would switched on: no transition, a sprite swap with no sprite of
    // its own for off, or a tint of off that is the tint of on.
    static bool DrawnAsOn(Selectable s) => s.TargetGraphic == null || s.Transition switch
    {
        Transition.None => true,
        Transition.SpriteSwap => s.DisabledSprite == null,
        _ => s.Colors.Disabled == s.Colors.Normal,
    };

    static bool PassesPointer(Node node)
    {
        for (var n = node; n != null; n = n.Parent)
            if (n.GetComponent<FadeGroup>() is { Enabled: true, BlocksInput: false }) return true;
        return false;
    }

    static bool HasClickHandler(Node n) => n.Components.Any(c => c is IPointerClickHandler && c.Enabled);

    /// <summary>What kind of control a node is, or null when it takes no tap (none, or disabled, or the tab already chosen).</summary>
    public static string? ControlKind(ICrawlTarget target, Node node)
    {
        foreach (var c in node.Components)
        {
            if (!c.Enabled || c is not IPointerClickHandler) continue;
            switch (c)
            {
                case Toggle t:
                    if (!t.IsInteractable()) return null;
                    // A tab already chosen, in a group that keeps one on, shows that a tap on it does nothing.
                    if (t.IsOn && t.Group is { AllowSwitchOff: false }) return null;
                    return "toggle";
                case InputField f:
                    return f.IsInteractable() ? "input" : null;
                case Selectable s:
                    return s.IsInteractable() ? "button" : null;
                case ObservablePointerTrigger trigger when !ListensToClicks(trigger):
                    // A trigger that acts on the press alone (a note of a rhythm game, a shoot button) is tapped as a
                    // player taps it, once it is wholly shown (a note fading in is not there yet). One kept for drags
                    // or for a press's look (a drag surface, a list passing drags on, a press that scales) is no control.
                    if (ActsOnPress(trigger)) return WhollyShown(node) ? Control.Press : null;
                    continue;
                default:
                    if (target.IsDisabled(c)) return null;
                    return c.GetType().Name;
            }
        }
        return null;
    }

    // Whether any part of a control is drawn: a menu faded out picture by picture takes taps it does not show.
    static bool ShowsAnything(Node node)
    {
        float fade = SeenAlpha(node);
        foreach (var n in node.DescendantsAndSelf())
            if (n.ActiveInHierarchy && n.GetComponent<Graphic>() is { Enabled: true } g && g.Color.A * fade * (n == node ? 1 : SeenAlpha(n) / MathF.Max(fade, 1e-3f)) >= 13)
                return true;
        return false;
    }

    static readonly System.Reflection.FieldInfo? ClickSubject =
        typeof(ObservablePointerTrigger).GetField("_click", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance);

    // Whether anything ever asked the trigger for its clicks (it makes their stream on that first ask).
    static bool ListensToClicks(ObservablePointerTrigger trigger) => ClickSubject == null || ClickSubject.GetValue(trigger) != null;

    static System.Reflection.FieldInfo? TriggerField(string name) =>
        typeof(ObservablePointerTrigger).GetField(name, System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance);

    static readonly System.Reflection.FieldInfo? PressSubject = TriggerField("_down");
    static readonly System.Reflection.FieldInfo?[] OtherSubjects =
        new[] { "_up", "_longPress", "_potentialDrag", "_beginDrag", "_drag", "_endDrag" }.Select(TriggerField).ToArray();

    // Whether the trigger is asked for its presses and for nothing else that a press, a hold or a drag gives.
    static bool ActsOnPress(ObservablePointerTrigger trigger) =>
        PressSubject?.GetValue(trigger) != null && OtherSubjects.All(f => f != null && f.GetValue(trigger) == null);

    // Whether the node's own picture and every fade above it are at full strength.
    static bool WhollyShown(Node node) =>
        SeenAlpha(node) >= 0.95f && (node.GetComponent<Graphic>() is not { } g || g.Color.A >= 242);

    static bool HasRaycastTarget(Node node)
    {
        foreach (var n in node.DescendantsAndSelf())
            if (n.ActiveInHierarchy && n.GetComponent<Graphic>() is { RaycastTarget: true, Enabled: true }) return true;
        return false;
    }

    /// <summary>The node's rect cut by every clip above it and by the screen.</summary>
    /// <summary>
    /// How opaque a node is seen: its fade groups' alphas, but not that of a child a remapper draws itself (a turned
    /// menu's content, kept at alpha 0 so that it never draws flat): the remapper's picture shows it.
    /// </summary>
    public static float SeenAlpha(Node node)
    {
        float a = 1;
        for (var n = node; n != null; n = n.Parent)
        {
            if (n.Parent != null && DrawnBy(n.Parent) is { } remap && remap.DrawnChild == n) continue;
            if (n.GetComponent<FadeGroup>() is { Enabled: true } g)
            {
                a *= g.Alpha;
                if (g.IgnoreParentGroups) break;
            }
        }
        return a;
    }

    static IPointerRemap? DrawnBy(Node node)
    {
        foreach (var c in node.Components)
            if (c.Enabled && c is IPointerRemap remap) return remap;
        return null;
    }

    /// <summary>Where a point of a node's layout is drawn: moved by each remapper above it (a turned menu).</summary>
    public static Vector2 OnScreen(Node node, Vector2 point)
    {
        for (var n = node.Parent; n != null; n = n.Parent)
            if (DrawnBy(n) is { } remap) point = remap.MapFromChildren(point);
        return point;
    }

    /// <summary>What the lists and masks a node sits in let it show of <paramref name="r"/>.</summary>
    public static Rect Clipped(Node node, Rect r)
    {
        for (var p = node.Parent; p != null; p = p.Parent)
            foreach (var c in p.Components)
                if (c.Enabled && c is IClipper clip) r = r.Intersect(clip.ClipRect);
        return r;
    }

    public static Rect VisibleBounds(Node node, Rect screen) => Clipped(node, node.WorldBounds).Intersect(screen);

    /// <summary>Whether a node is a row of a list, or inside one.</summary>
    public static bool IsCell(Node node) => CellIndex(node) != null;

    /// <summary>Kinds of row tapped past the first rows of one list, at most.</summary>
    const int KindsPerList = 8;

    // Whether a row is the first of its kind in its list (rows of one kind are tapped through it alone).
    static bool NewKind(Dictionary<Node, Dictionary<string, Node>> kinds, Node row)
    {
        if (!kinds.TryGetValue(row.Parent!, out var known)) kinds[row.Parent!] = known = new();
        var kind = KindOf(row);
        if (known.TryGetValue(kind, out var first)) return first == row;
        if (known.Count >= KindsPerList) return false;
        known[kind] = row;
        return true;
    }

    /// <summary>
    /// The kind of a row: which of its parts are shown and in what colour, its words and pictures' names left out (a
    /// locked card shows its lock, an unowned hero is greyed, a claimed reward wears its tick).
    /// </summary>
    public static string KindOf(Node row)
    {
        var sb = new StringBuilder();
        foreach (var n in row.DescendantsAndSelf())
        {
            if (!n.ActiveInHierarchy || n == row) continue;
            if (n.GetComponent<Graphic>() is { Enabled: true } g && g is not Text)
                sb.Append(n.Name).Append(':').Append(g.DrawColor.R / 64).Append(g.DrawColor.G / 64).Append(g.DrawColor.B / 64).Append(g.DrawColor.A / 128).Append(';');
        }
        return sb.ToString();
    }

    /// <summary>The row of a list the node stands in; null outside a list.</summary>
    public static Node? RowOf(Node node) => CellOf(node)?.Row;

    // The row of a list a node is, or lies in, with its place among the shown rows.
    static (Node Row, int Index)? CellOf(Node node)
    {
        for (var n = node; n.Parent != null; n = n.Parent)
            if (n.Parent.Parent?.GetComponent<ScrollRect>() is { } s1 && s1.Content == n.Parent
                || n.Parent.GetComponentInParent<ScrollRect>() is { } s2 && s2.Content == n.Parent)
            {
                int i = 0;
                foreach (var sib in n.Parent.Children)
                {
                    if (sib == n) return (n, i);
                    if (sib.ActiveSelf) i++;
                }
            }
        return null;
    }

    /// <summary>The place of a node in a scroll list's content (its row), or null outside lists.</summary>
    static int? CellIndex(Node node) => CellOf(node)?.Index;

    public static Layer? LayerOf(IReadOnlyList<Layer> layers, Node node)
    {
        for (int i = layers.Count - 1; i >= 0; i--)
            if (layers[i].Holds(node)) return layers[i];
        return null;
    }

    /// <summary>Names from the root, each with its place among same-named siblings: "Root/Panel/Cell[2]/Button".</summary>
    public static string AddressOf(Node node)
    {
        var parts = new List<string>();
        for (var n = node; n.Parent != null; n = n.Parent)
        {
            int ordinal = 0;
            foreach (var sib in n.Parent.Children)
            {
                if (sib == n) break;
                if (sib.Name == n.Name) ordinal++;
            }
            parts.Add(ordinal == 0 ? n.Name : $"{n.Name}[{ordinal}]");
        }
        parts.Reverse();
        return string.Join("/", parts);
    }

    /// <summary>The node at an address, or null.</summary>
    public static Node? Resolve(Node root, string address)
    {
        var node = root;
        foreach (var part in address.Split('/'))
        {
            string name = part;
            int ordinal = 0;
            int open = part.LastIndexOf('[');
            if (open > 0 && part.EndsWith(']') && int.TryParse(part[(open + 1)..^1], out var o)) { name = part[..open]; ordinal = o; }
            Node? next = null;
            foreach (var child in node.Children)
                if (child.Name == name && ordinal-- == 0) { next = child; break; }
            if (next == null) return null;
            node = next;
        }
        return node;
    }
}

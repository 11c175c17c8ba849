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
        foreach (var node in target.Loop.Root.DescendantsAndSelf())
        {
            if (!node.ActiveInHierarchy || seen.Contains(node)) continue;
            var kind = ControlKind(target, node);
            if (kind == null) continue;
            if (CellIndex(node) is { } cell && cell >= cellsPerList) continue;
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
            if (hit is { } inPage && InPagePopup(inPage.Node, layer) is { } bubble && !node.IsDescendantOf(bubble)) continue;
            // A part drawn over the whole control hides it: it is out of sight, not covered.
            if (hit is { } hider && HiddenBy(hider.Node, node, bounds, layer)) continue;
            // The cell's own hit area beside the control (a cell taking taps for its icon).
            if (hit is { } area && area.Node.Parent == node.Parent && TakesPointer(area.Node)) continue;
            if (hit is { } other && layer != null && layer.Holds(other.Node) && LayerOf(layers, other.Node) == layer && ControlKind(target, other.Node) is null
                && !IsRelated(other.Node, node))
                covered.Add((control, other.Node.Path));
            else if (hit is { } o2 && layer != null && ControlKind(target, o2.Node) != null && LayerOf(layers, o2.Node) == layer && !IsRelated(o2.Node, node))
                covered.Add((control, o2.Node.Path));
        }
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
        if (siblings.Count == 0) return false;
        var mine = Look(node);
        var theirs = siblings.Select(Look).ToList();
        return theirs.All(t => t != mine) && theirs.Distinct().Count() < theirs.Count + (theirs.Count == 1 ? 1 : 0);
    }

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

    static Node? InPagePopup(Node hit, Layer? layer)
    {
        for (var n = hit; n != null && (layer == null || layer.Holds(n)); n = n.Parent)
        {
            if (layer != null && layer.Roots.Contains(n)) break;
            if (n.Name.EndsWith("Popup", StringComparison.Ordinal) || n.Name.EndsWith("Bubble", StringComparison.Ordinal)) return n;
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

    static bool IsRelated(Node a, Node b) => a == b || a.IsDescendantOf(b) || b.IsDescendantOf(a);

    static Node? AncestorControl(ICrawlTarget target, Node node, Layer layer)
    {
        for (var n = node; n != null && layer.Holds(n); n = n.Parent)
            if (ControlKind(target, n) != null || HasClickHandler(n)) return n;
        return null;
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

    public static Rect VisibleBounds(Node node, Rect screen)
    {
        var bounds = node.WorldBounds;
        for (var p = node.Parent; p != null; p = p.Parent)
            foreach (var c in p.Components)
                if (c.Enabled && c is IClipper clip) bounds = bounds.Intersect(clip.ClipRect);
        return bounds.Intersect(screen);
    }

    /// <summary>The place of a node in a scroll list's content (its row), or null outside lists.</summary>
    static int? CellIndex(Node node)
    {
        for (var n = node; n.Parent != null; n = n.Parent)
            if (n.Parent.Parent?.GetComponent<ScrollRect>() is { } s1 && s1.Content == n.Parent
                || n.Parent.GetComponentInParent<ScrollRect>() is { } s2 && s2.Content == n.Parent)
            {
                int i = 0;
                foreach (var sib in n.Parent.Children)
                {
                    if (sib == n) return i;
                    if (sib.ActiveSelf) i++;
                }
            }
        return null;
    }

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

using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.Ui;
using Game.Core;
using Game.Ui;
using Game.Ui.Common;
using Game.Ui.Theme;

namespace Game.Screens.Formation;

/// <summary>The pieces the formation screens share: the backdrop, the header with back and help, buttons and labels.</summary>
static class FormationUi
{
    public const float HeaderHeight = 104;

    /// <summary>A full-screen page root (taking the pointer) with the formation backdrop.</summary>
    public static Node PageRoot(string name)
    {
        var root = UI.Node(name).Stretch().Node;
        var bg = Themed.Image("Backdrop", new FormationBackdropArt(), raycast: true).Stretch().Under(root).Node;
        bg.GetComponent<ThemedImage>()!.Color = Color.White;
        return root;
    }

    /// <summary>The header across the top: the back button, the title and the help button.</summary>
    public static (Node header, Text title, Node back, Node help) Header(Node root, string title)
    {
        var header = UI.Node("Header").Anchor(AnchorPreset.StretchTop).Pivot(0.5f, 1).Height(HeaderHeight).Under(root).Node;
        Themed.Image("HeaderBg", new PanelArt(new ShapeStyle
        {
            Top = UiTheme.Colors.NightDeep.WithAlpha(0.95f), Bottom = UiTheme.Colors.Night.WithAlpha(0.85f), Radius = 0,
            Shadow = UiTheme.Colors.Shadow, ShadowSize = 10, ShadowOffset = new(0, -6),
        })).Fill().Under(header);
        Themed.Image("HeaderRule", new PanelArt(new ShapeStyle { Top = UiTheme.Colors.GoldDark, Bottom = UiTheme.Colors.Gold, Radius = 0 }))
            .Anchor(AnchorPreset.StretchBottom).Pivot(0.5f, 0).Height(3).Under(header);
        var back = Button("BackButton", "◀", ButtonStyle.Close, 72, 72).Anchor(AnchorPreset.Left).Pivot(0, 0.5f).Pos(18, 0).Under(header).Node;
        var text = Themed.Label("Title", title, TextRole.Title).Anchor(AnchorPreset.StretchMiddle).Height(60).InsetX(110, 110).Under(header).Node.GetComponent<Text>()!;
        var help = Button("HelpButton", "?", ButtonStyle.Close, 64, 64).Anchor(AnchorPreset.Right).Pivot(1, 0.5f).Pos(-20, 0).Under(header).Node;
        return (header, text, back, help);
    }

    /// <summary>
    /// Keeps a picture of a still subtree (drawn anew when something in it tells of a change); ThemedImage art changes are
    /// told with <see cref="Node.InvalidateDrawing"/>. <paramref name="margin"/> holds what its shadows draw past it.
    /// </summary>
    public static BufferedContainer Keep(Node? node, float margin = 12)
    {
        if (node == null) return new BufferedContainer();
        var kept = node.GetComponent<BufferedContainer>() ?? node.AddComponent<BufferedContainer>();
        kept.Margin = margin;
        return kept;
    }

    /// <summary>
    /// The team preset buttons: the current team's on the gold plate, the others' on the steel one, each number in the
    /// ink that reads on its plate.
    /// </summary>
    public static void ShowTeamButtons(IReadOnlyList<ThemedImage> buttons, Art[] plates, int current)
    {
        for (var i = 0; i < buttons.Count; i++)
        {
            buttons[i].Art = plates[i == current ? 1 : 0];
            buttons[i].Node.InvalidateDrawing();
            if (buttons[i].Node.FindDeep("Label")?.GetComponent<Text>() is { } label)
                label.Color = UiTheme.LabelColor(i == current ? ButtonStyle.Primary : ButtonStyle.Secondary);
        }
    }

    /// <summary>A common button of a style with its label.</summary>
    public static UiBuilder Button(string name, string label, ButtonStyle style, float width = 200, float height = 72, float fontSize = UiTheme.TextSize.Body)
    {
        var b = Themed.Button(name, style).Size(width, height);
        var image = b.Node.GetComponent<ThemedImage>()!;
        image.RaycastTarget = true;
        var text = Themed.Label("Label", label, TextRole.ButtonLabel).Fill().Stretch(8, 0, 8, 0).Under(b.Node).Node.GetComponent<Text>()!;
        text.FontSize = fontSize;
        text.BestFit = true;
        text.MinSize = 12;
        text.MaxSize = fontSize;
        UiTheme.Button(b.Node, style, text);
        b.Node.AddComponent(new CommonButton { scaler = true, image = image, buttonText = text });
        return b;
    }

    /// <summary>
    /// Makes <paramref name="node"/> a drop base of <paramref name="group"/> at <paramref name="index"/>: an overlap
    /// area, and the selection glow <paramref name="glow"/> units outside it, hidden until a drag hovers it.
    /// </summary>
    public static CommonDragDropBase DropBase(Node node, int index, CommonDragDrop group, float glow)
    {
        node.AddComponent<OverlapArea>();
        var slot = node.AddComponent<CommonDragDropBase>();
        slot.index = index;
        slot.cellTf = node;
        slot.main = group;
        slot.lightEffect = Themed.Image("Light", ArtCatalog.Selection).Fill().Stretch(-glow, -glow, -glow, -glow).Active(false).Under(node).Node;
        return slot;
    }

    /// <summary>
    /// A table of stats before and after, a row a stat (its name, the value now, an arrow and the value after); the
    /// value labels go to <paramref name="cur"/> and <paramref name="next"/>. The caller places the table.
    /// </summary>
    public static Node StatChangeTable(Node parent, string name, IReadOnlyList<Game.Data.Progression.StatType> types, Vector2 size, List<Text> cur, List<Text> next)
    {
        var table = Themed.Panel(name, PanelStyle.Inset).Anchor(AnchorPreset.Top).Pivot(0.5f, 1).Size(size.X, size.Y).Under(parent).Node;
        for (var i = 0; i < types.Count; i++)
        {
            var row = UI.Node("Stat" + i).Anchor(AnchorPreset.StretchTop).Pivot(0.5f, 1).Height(44).Pos(0, -6 - 46 * i).Under(table).Node;
            Themed.Label("Name", Localization.Get(types[i].ToString()), TextRole.Secondary, TextAnchor.MiddleLeft).Fill().Stretch(20, 0, size.X - 160, 0).Under(row);
            cur.Add(Themed.Label("Cur", "", TextRole.Body, TextAnchor.MiddleRight).Fill().Stretch(150, 0, size.X - 300, 0).Under(row).Node.GetComponent<Text>()!);
            Themed.Label("Arrow", "▶", TextRole.Caption).Fill().Stretch(300, 0, size.X - 320, 0).Under(row).Node.GetComponent<Text>()!.Color = UiTheme.Colors.Gold;
            var after = Themed.Label("Next", "", TextRole.Body, TextAnchor.MiddleLeft).Fill().Stretch(340, 0, 16, 0).Under(row).Node.GetComponent<Text>()!;
            after.Color = UiTheme.Colors.Positive;
            next.Add(after);
        }
        return table;
    }

    /// <summary>A progress bar: a track with a horizontally filled bar inside, empty at first; the caller places the track.</summary>
    public static (Node track, ThemedImage fill) FillBar(Node parent, string name, string fillName, Vector2 size)
    {
        var track = Themed.Panel(name, PanelStyle.BarTrack).Size(size.X, size.Y).Under(parent).Node;
        var fill = Themed.Panel(fillName, PanelStyle.BarFill).Fill().Stretch(3, 3, 3, 3).Under(track).Node.GetComponent<ThemedImage>()!;
        fill.Type = ImageType.Filled;
        fill.FillMethod = Engine.Rendering.FillMethod.Horizontal;
        fill.FillAmount = 0;
        return (track, fill);
    }

    /// <summary>The hero strip across the top of a page, under the header.</summary>
    public static HeroScrollGroup Strip(TemplateContext ctx, Node root)
    {
        var strip = HeroScrollGroup.Build(ctx, 600);
        strip.AnchorMin = strip.AnchorMax = new Vector2(0.5f, 1);
        strip.Pivot = new Vector2(0.5f, 1);
        strip.AnchoredPosition = new Vector2(0, -HeaderHeight - 4);
        strip.SetParent(root);
        return strip.GetComponent<HeroScrollGroup>()!;
    }

    /// <summary>A vertical tab bar down the left edge, its first tab <paramref name="top"/> below the page's top.</summary>
    public static TabBar LeftTabs(Node root, IReadOnlyList<string> labels, float top)
    {
        var bar = UI.Node("LeftBar").Anchor(AnchorPreset.TopLeft).Pivot(0, 1).Pos(8, top).Size(110, labels.Count * 110).Under(root).Node;
        var tabs = TabBarTemplates.Build(bar, "Tabs", labels, new Vector2(100, 96), vertical: true, spacing: 12);
        tabs.Node.AnchorMin = tabs.Node.AnchorMax = tabs.Node.Pivot = new Vector2(0.5f, 1);
        tabs.Node.AnchoredPosition = Vector2.Zero;
        tabs.Node.SizeDelta = new Vector2(100, labels.Count * 96 + (labels.Count - 1) * 12);
        return tabs;
    }

    /// <summary>Writes a label when there is one.</summary>
    public static void SetText(Text? text, string value)
    {
        if (text != null) text.Value = value;
    }

    /// <summary>A themed label.</summary>
    public static Text Label(Node parent, string name, string text, TextRole role, TextAnchor alignment = TextAnchor.MiddleCenter) =>
        Themed.Label(name, text, role, alignment).Under(parent).Node.GetComponent<Text>()!;

    /// <summary>A titled section: a card panel with a small gold caption at its top-left.</summary>
    public static Node Section(Node parent, string name, string caption)
    {
        var panel = Themed.Panel(name, PanelStyle.Card).Under(parent).Node;
        var label = Themed.Label("Caption", caption, TextRole.Secondary, TextAnchor.MiddleLeft).Anchor(AnchorPreset.StretchTop).Pivot(0.5f, 1)
            .Height(34).InsetX(18, 18).Under(panel).Node.GetComponent<Text>()!;
        label.Node.AnchoredPosition = new Vector2(label.Node.AnchoredPosition.X, -6);
        label.Color = UiTheme.Colors.Gold;
        return panel;
    }

    /// <summary>The hex of a colour for a rich-text tag ("#RRGGBB").</summary>
    public static string Hex(Color c) => $"#{c.R:X2}{c.G:X2}{c.B:X2}";
}

/// <summary>The formation backdrop: a night sky over a lit arena floor.</summary>
public sealed class FormationBackdropArt : Art
{
    // Laid on an opaque gradient over the whole rectangle.
    public override bool Opaque => true;

    // Its gradient, glow and rings fill the window about twice over: drawn once into a kept picture, then shown as one quad.
    // (As the page's opaque cover it is drawn by its image even under a kept subtree, so the art keeps its own picture.)
    public override string? PictureKey => "FormationBackdrop";

    public override void Draw(in ArtCanvas c)
    {
        var d = c.Dest;
        ShapePainter.Gradient(c.Renderer, d, 0, UiTheme.Colors.Night, UiTheme.Colors.NightDeep, c.Paint);
        // A warm glow where the board stands, and two faint rings of the arena floor.
        var glow = new Rect(d.X - d.Width * 0.2f, d.Y + d.Height * 0.08f, d.Width * 1.4f, d.Height * 0.55f);
        Mask(c, MaskShape.Glow, glow, UiTheme.Colors.Gold.Fade(0.12f));
        var floor = new Rect(d.X + d.Width * 0.04f, d.Y + d.Height * 0.2f, d.Width * 0.92f, d.Height * 0.34f);
        c.Renderer.DrawRoundedRectOutline(floor, floor.Height / 2, MathF.Max(1, c.Scale * 2), c.Paint(UiTheme.Colors.GoldDark.Fade(0.25f)));
        var inner = new Rect(floor.X + floor.Width * 0.12f, floor.Y + floor.Height * 0.18f, floor.Width * 0.76f, floor.Height * 0.64f);
        c.Renderer.DrawRoundedRectOutline(inner, inner.Height / 2, MathF.Max(1, c.Scale * 1.5f), c.Paint(UiTheme.Colors.PanelEdge.Fade(0.25f)));
    }
}

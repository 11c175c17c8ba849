using System.Numerics;
using Engine.Core;
using Engine.Ui;
using Engine.Rendering;
using Game.Core.Installers;
using Game.Ui;
using Game.Ui.Common;
using Game.Ui.Theme;
using Microsoft.Extensions.DependencyInjection;

namespace Game.Screens.Home;

/// <summary>The parts the bonus-event and quest pages share: side and top tabs, reward icons in rows, the empty hint, the header's currencies.</summary>
static class EventParts
{
    /// <summary>
    /// Tall tabs down the left edge below <paramref name="top"/>: an emblem over its label on a card, gold when current.
    /// The bar's current tab starts empty; the page chooses one.
    /// </summary>
    public static TabBar SideTabs(Node root, List<(string label, string glyph, MaskShape shape, Color color)> tabs, float width, float top)
    {
        var side = UI.Column("LeftBar", spacing: 12, alignment: TextAnchor.UpperCenter).Node;
        side.SetParent(root);
        side.AnchorMin = new Vector2(0, 0);
        side.AnchorMax = new Vector2(0, 1);
        side.Pivot = new Vector2(0, 1);
        side.AnchoredPosition = new Vector2(6, -top);
        side.SizeDelta = new Vector2(width, -top - 16);
        var bar = side.AddComponent<TabBar>();
        bar.curTabbar = new R3.ReactiveProperty<TabBarCell?>(null);
        for (int i = 0; i < tabs.Count; i++)
        {
            var (label, glyph, shape, color) = tabs[i];
            var cell = PopupParts.IconTab("Tab" + i, label, glyph, shape, color, width - 10, 128);
            cell.SetParent(side);
            Add(bar, cell.GetComponent<TabBarCell>()!);
        }
        return bar;
    }

    /// <summary>
    /// A row of tabs across <paramref name="parent"/>, <paramref name="top"/> below its top edge, each with its red dot
    /// (hidden). The bar's current tab starts empty; the page chooses one.
    /// </summary>
    public static TabBar TopTabs(Node parent, float top, IReadOnlyList<string> labels, float tabWidth, float height, string name = "TabBar")
    {
        var row = UI.Row(name, spacing: 10, alignment: TextAnchor.MiddleCenter).Anchor(AnchorPreset.StretchTop).Pivot(0.5f, 1).Pos(0, -top)
            .Height(height + 4).InsetX(12, 12).Under(parent).Node;
        var bar = row.AddComponent<TabBar>();
        bar.curTabbar = new R3.ReactiveProperty<TabBarCell?>(null);
        for (int i = 0; i < labels.Count; i++)
        {
            var cell = PopupParts.TextTab("Tab" + i, labels[i], tabWidth, height);
            cell.Node.SetParent(row);
            cell.tipPoint = Themed.Image("TipPoint", new MaskArt(MaskShape.Circle, UiTheme.Colors.Notice, Color.White.Fade(0.9f))).Anchor(AnchorPreset.TopRight)
                .Pivot(0.5f, 0.5f).Pos(-8, -8).Size(22, 22).Active(false).Under(cell.Node).Node;
            Add(bar, cell);
        }
        return bar;
    }

    /// <summary>
    /// Calls <paramref name="switchTo"/> with each new tab's index for <paramref name="owner"/>'s lifetime, then makes tab
    /// <paramref name="initial"/> current when none is (null: leaves that to the caller).
    /// </summary>
    public static void Follow(TabBar? bar, Action<int> switchTo, Component owner, int? initial = 0)
    {
        if (bar == null) return;
        bar.curTabbar ??= new R3.ReactiveProperty<TabBarCell?>(null);
        R3.ObservableSubscribeExtensions.Subscribe(bar.curTabbar, cell =>
        {
            if (cell != null) switchTo(cell.index);
        }).AddTo(owner);
        if (initial is { } i && bar.curTabbar.Value == null && i >= 0 && i < bar.cells.Count) bar.curTabbar.Value = bar.cells[i];
    }

    static void Add(TabBar bar, TabBarCell cell)
    {
        bar.cells.Add(cell);
        cell.SetupEditor(bar);
    }

    /// <summary>A button of a style placed in <paramref name="parent"/> at an anchor (also its pivot) and an offset.</summary>
    public static Node Button(Node parent, string name, string label, ButtonStyle style, float width, float height, Vector2 anchor, Vector2 pos, float fontSize = 0)
    {
        var button = PopupParts.Button(name, label, style, width, height, fontSize);
        button.AnchorMin = button.AnchorMax = button.Pivot = anchor;
        button.AnchoredPosition = pos;
        button.SetParent(parent);
        return button;
    }

    /// <summary>The registered template of <paramref name="id"/>, or one made from the screen's own builder.</summary>
    public static UiTemplate Template(TemplateContext ctx, string id, Func<TemplateContext, Node> build) =>
        ctx.Services.GetKeyedService<UiTemplate>(id) ?? new UiTemplate(id, build);

    /// <summary>The currency bar at the right of a page header; the page adds its currencies when it starts.</summary>
    public static CurrencyNavbar Currencies(TemplateContext ctx, Node header)
    {
        var navbar = ModeParts.Currencies(ctx, header);
        navbar.Node.AddComponent(new CurrencyStarter(navbar));
        return navbar;
    }

    /// <summary>Adds the energy and the gems to the bar once it starts.</summary>
    sealed class CurrencyStarter(CurrencyNavbar navbar) : Component
    {
        protected override void Start()
        {
            navbar.AddDisplayCurrency((int)Game.Data.Progression.AssetType.USER_ENERGY, "", 0);
            navbar.AddDisplayCurrency((int)Game.Data.Progression.AssetType.GEM, "", 0);
        }
    }

    /// <summary>The "claimed" stamp across the right of a row, hidden until the row is claimed.</summary>
    public static Node Stamp(Node row, string text)
    {
        var stamp = UI.Node("ClaimedObj").Anchor(AnchorPreset.Right).Pivot(1, 0.5f).Pos(-24, 0).Size(170, 72).Active(false).Under(row).Node;
        Themed.Image("Ring", new PanelArt(new ShapeStyle
        {
            Top = UiTheme.Colors.Positive.Fade(0.12f), Bottom = UiTheme.Colors.Positive.Fade(0.2f), Radius = 14,
            Edge = UiTheme.Colors.Positive, EdgeWidth = 3, InnerEdge = UiTheme.Colors.Positive.Fade(0.5f), InnerInset = 6,
        })).Fill().Under(stamp);
        var label = Themed.Label("Label", text, TextRole.Heading, TextAnchor.MiddleCenter).Fill().Under(stamp).Node.GetComponent<Text>()!;
        label.Color = UiTheme.Colors.Positive;
        stamp.Rotation = -8;
        return stamp;
    }

    /// <summary>A quiet line in the middle of a well, for a list with nothing in it.</summary>
    public static Node EmptyHint(Node parent, string text)
    {
        var hint = UI.Node("EmptyHint").Anchor(AnchorPreset.Center).Size(420, 200).Under(parent).Node;
        Themed.Image("Glyph", new EmblemArt(MaskShape.Hexagon, UiTheme.Colors.PanelEdge, UiTheme.Colors.WellEdge, "空", UiTheme.Colors.TextMuted))
            .Anchor(AnchorPreset.Top).Pivot(0.5f, 1).Size(96, 96).Under(hint);
        Themed.Label("Text", text, TextRole.Secondary, TextAnchor.MiddleCenter).Anchor(AnchorPreset.StretchBottom).Pivot(0.5f, 0).Height(60).Under(hint);
        hint.SetActive(false);
        return hint;
    }

    /// <summary>An item host at a scale, centred in a slot of the scaled size, for rows of rewards.</summary>
    public static ItemIconController RewardIcon(TemplateContext ctx, Node parent, float scale, string name = "RewardSlot")
    {
        float size = UiTheme.Metrics.IconSize * scale;
        var slot = UI.Node(name).Size(size, size).Under(parent).Node;
        slot.AddComponent<LayoutElement>().PreferredWidth = size;
        var icon = ItemIconController.Build(ctx);
        icon.AnchorMin = icon.AnchorMax = new Vector2(0.5f, 0.5f);
        icon.SetParent(slot);
        return icon.GetComponent<ItemIconController>()!;
    }
}

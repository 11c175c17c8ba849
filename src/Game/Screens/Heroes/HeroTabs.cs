using System.Numerics;
using Engine.Core;
using Engine.Ui;
using Game.Ui;
using Game.Ui.Common;
using Game.Ui.Theme;
using R3;

namespace Game.Screens.Heroes;

/// <summary>The tab bars of the collection screens: gold when selected, night blue otherwise.</summary>
public static class HeroTabs
{
    /// <summary>Makes <paramref name="node"/> a tab bar with no current tab (<see cref="Cell"/> makes its first tab current).</summary>
    public static TabBar Bar(Node node)
    {
        var bar = node.AddComponent<TabBar>();
        bar.curTabbar = new ReactiveProperty<TabBarCell?>(null);
        return bar;
    }

    /// <summary>
    /// A row of text tabs across <paramref name="parent"/>, <paramref name="top"/> below its top edge, one for each
    /// (index, label); no tab is current until the screen chooses one.
    /// </summary>
    public static TabBar TextRow(Node parent, float top, IEnumerable<(int index, string label)> tabs, float tabWidth, float inset, float spacing)
    {
        var row = UI.Row("TabBar", spacing: spacing, alignment: TextAnchor.MiddleCenter).Anchor(AnchorPreset.StretchTop).Pivot(0.5f, 1).Pos(0, -top)
            .Height(60).InsetX(inset, inset).Under(parent).Node;
        var bar = Bar(row);
        foreach (var (index, label) in tabs)
        {
            var cell = PopupParts.TextTab("Tab" + index, label, tabWidth, 56);
            cell.Node.SetParent(row);
            bar.cells.Add(cell);
            cell.SetupEditor(bar);
            cell.index = index;
        }
        return bar;
    }

    /// <summary>A tab of <paramref name="bar"/> with its label (and an emblem glyph when given), appended at the end.</summary>
    public static TabBarCell Cell(TabBar bar, Node parent, string name, string label, Vector2 size, string? glyph = null)
    {
        var node = UI.Node(name).Size(size.X, size.Y).Node;
        node.AddComponent<LayoutElement>().PreferredWidth = size.X;
        node.GetComponent<LayoutElement>()!.PreferredHeight = size.Y;
        var normal = Themed.Panel("Normal", PanelStyle.Card).Fill().Under(node).Node;
        normal.GetComponent<ThemedImage>()!.RaycastTarget = true;
        var selected = Themed.Panel("Selected", PanelStyle.Header).Fill().Under(node).Node;
        selected.GetComponent<ThemedImage>()!.RaycastTarget = true;
        selected.SetActive(false);
        var cell = node.AddComponent<TabBarCell>();
        cell.isChangeImage = true;
        cell.normalImage = normal;
        cell.seletedImage = selected;
        cell.selectedColor = UiTheme.Colors.TextOnGold;
        cell.normalColor = UiTheme.Colors.TextSecondary;
        cell.blockColor = UiTheme.Colors.TextMuted;
        if (glyph != null)
        {
            var emblem = Themed.Image("Icon", new EmblemArt(MaskShape.Hexagon, UiTheme.Colors.PanelTop, UiTheme.Colors.PanelEdge, glyph, UiTheme.Colors.GoldLight))
                .Anchor(AnchorPreset.Top).Pivot(0.5f, 1).Pos(0, -14).Size(size.X * 0.58f, size.X * 0.58f).Under(node).Node;
            emblem.GetComponent<ThemedImage>()!.RaycastTarget = false;
        }
        var text = Themed.Label("Label", label, TextRole.Heading).Fill().Stretch(4, 6, 4, glyph != null ? size.X * 0.62f : 4).Under(node).Node.GetComponent<Text>()!;
        text.BestFit = true;
        text.MinSize = 14;
        text.MaxSize = glyph != null ? UiTheme.TextSize.Body : UiTheme.TextSize.Heading;
        text.RaycastTarget = false;
        cell.text = text;
        node.SetParent(parent);
        bar.cells.Add(cell);
        cell.SetupEditor(bar);
        cell.index = bar.cells.Count - 1;
        bar.curTabbar!.Value ??= cell;
        return cell;
    }
}

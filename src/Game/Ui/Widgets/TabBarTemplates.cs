using System.Numerics;
using Engine.Core;
using Engine.Ui;
using Game.Ui.Theme;
using R3;

namespace Game.Ui;

/// <summary>
/// Tab bars in the game's look: each tab a plate with its label, gold when selected, steel when not,
/// greyed with a lock when blocked. Cell i gets index i unless the caller gives the indexes.
/// </summary>
public static class TabBarTemplates
{
    /// <summary>
    /// A bar of tabs laid out in a row (or a column) under <paramref name="parent"/>; the bar's current tab is the
    /// first one until a screen sets it.
    /// </summary>
    public static TabBar Build(Node parent, string name, IReadOnlyList<string> labels, Vector2 cellSize, bool vertical = false, float spacing = 8,
        IReadOnlyList<int>? indexes = null)
    {
        var bar = (vertical ? UI.Column(name, spacing, TextAnchor.UpperCenter) : UI.Row(name, spacing, TextAnchor.MiddleCenter)).Under(parent).Node;
        var tabBar = bar.AddComponent<TabBar>();
        for (var i = 0; i < labels.Count; i++)
        {
            var cell = Cell(bar, "TabCell" + i, labels[i], cellSize);
            cell.SetupEditor(tabBar);
            tabBar.cells.Add(cell);
            cell.index = indexes != null && i < indexes.Count ? indexes[i] : i;
        }
        tabBar.cellCount = labels.Count;
        tabBar.curTabbar = new ReactiveProperty<TabBarCell?>(tabBar.cells.FirstOrDefault());
        return tabBar;
    }

    static TabBarCell Cell(Node bar, string name, string label, Vector2 size)
    {
        var node = UI.Node(name).Size(size.X, size.Y).Under(bar).Node;
        var hit = node.AddComponent<ThemedImage>();
        hit.Color = Color.Clear;
        hit.RaycastTarget = true;
        var cell = node.AddComponent<TabBarCell>();
        cell.isChangeImage = true;
        cell.normalImage = Plate(node, "Normal", ButtonStyle.Secondary);
        cell.seletedImage = Plate(node, "Selected", ButtonStyle.Primary);
        cell.lockedImage = Plate(node, "Locked", ButtonStyle.Disabled);
        cell.seletedImage.SetActive(false);
        cell.lockedImage.SetActive(false);
        var text = Themed.Label("Label", label, TextRole.ButtonLabel, TextAnchor.MiddleCenter).Fill().Stretch(6, 0, 6, 0).Under(node).Node.GetComponent<Text>()!;
        text.BestFit = true;
        text.MinSize = 14;
        text.MaxSize = UiTheme.TextSize.Body;
        cell.text = text;
        cell.selectedColor = UiTheme.Colors.TextOnGold;
        // White: a label that wraps stands on the plate's gloss, where the cream of other text reads below 3:1.
        cell.normalColor = Color.White;
        cell.blockColor = UiTheme.Colors.TextOff;
        var lockMark = Themed.Image("Lock", new EmblemArt(MaskShape.Shield, UiTheme.Colors.PanelTop, UiTheme.Colors.NightDeep, "鎖", UiTheme.Colors.TextMuted))
            .Anchor(AnchorPreset.TopRight).Pivot(0.5f, 0.5f).Pos(-10, -10).Size(26, 26).Active(false).Under(node).Node;
        cell.lockImg = lockMark.GetComponent<ThemedImage>();
        return cell;
    }

    static Node Plate(Node cell, string name, ButtonStyle style) => Themed.Button(name, style).Fill().Under(cell).Node;
}

/*
 * Builds the two kinds of entry in a catalogue list. The parent entry is a themed button whose
 * image and label are handed to a CommonButton. The child entry stacks three groups over the same
 * area, for the normal, selected and locked looks, each with its own text, and stores them in the
 * cell so that its look can be switched by activating one group and hiding the others.
 */
using System.Numerics;
using Engine.Core;
using Engine.Ui;
using Game.Ui.Theme;

namespace Game.Ui.Common;

public partial class CatalogParentCell
{
    /// <summary>A parent entry: a steel header with its label and a gold marker.</summary>
    public static Node Build(TemplateContext ctx)
    {
        var node = Themed.Button("CatalogParentCell", ButtonStyle.Secondary).Size(240, 64).Node;
        // Repeats the node's height for a parent layout group, which sizes children by their
        // preferred height.
        node.AddComponent<LayoutElement>().PreferredHeight = 64;
        var image = node.GetComponent<ThemedImage>()!;
        image.RaycastTarget = true;
        // The right inset of 40 clears the marker, which covers 16 to 32 from the right edge.
        var label = Themed.Label("Label", "", TextRole.ButtonLabel, TextAnchor.MiddleLeft).Fill().Stretch(22, 0, 40, 0).Under(node).Node.GetComponent<Text>()!;
        Themed.Image("Marker", new MaskArt(MaskShape.Diamond, UiTheme.Colors.GoldLight)).Anchor(AnchorPreset.Right).Pivot(1, 0.5f).Pos(-16, 0).Size(16, 16).Under(node);
        var cell = node.AddComponent<CatalogParentCell>();
        // Image and label are assigned in the initializer, so they are in place before the button
        // is attached.
        cell.button = node.AddComponent(new CommonButton { image = image, buttonText = label });
        return node;
    }
}

public partial class CatalogChildCell
{
    /// <summary>A child entry: plain text, a gold bar when chosen, a greyed look with a lock when locked.</summary>
    public static Node Build(TemplateContext ctx)
    {
        var node = UI.Node("CatalogChildCell").Size(220, 54).Node;
        node.AddComponent<LayoutElement>().PreferredHeight = 54;
        var hit = node.AddComponent<ThemedImage>();
        // The root takes the taps, so the whole row responds whichever group is showing, including
        // the 16-wide indent on the left.
        hit.RaycastTarget = true;
        var cell = node.AddComponent<CatalogChildCell>();
        var normal = Themed.Panel("NormalGroup", PanelStyle.Card).Fill().Stretch(16, 2, 0, 2).Under(node).Node;
        cell.normalText = Themed.Label("Label", "", TextRole.Secondary, TextAnchor.MiddleLeft).Fill().Stretch(20, 0, 10, 0).Under(normal).Node.GetComponent<Text>();
        // Starts hidden like the lock group, leaving the normal look as the initial state.
        var selected = Themed.Panel("SelectGroup", PanelStyle.Header).Fill().Stretch(16, 2, 0, 2).Active(false).Under(node).Node;
        cell.onSelectText = Themed.Label("Label", "", TextRole.ButtonLabelOnGold, TextAnchor.MiddleLeft).Fill().Stretch(20, 0, 10, 0).Under(selected).Node.GetComponent<Text>();
        var locked = Themed.Panel("LockGroup", PanelStyle.Inset).Fill().Stretch(16, 2, 0, 2).Active(false).Under(node).Node;
        cell.lockText = Themed.Label("Label", "", TextRole.Caption, TextAnchor.MiddleLeft).Fill().Stretch(20, 0, 40, 0).Under(locked).Node.GetComponent<Text>();
        // The lock reaches 36 from the right edge, and the locked text stops at 40 to clear it.
        Themed.Image("Lock", new EmblemArt(MaskShape.Shield, UiTheme.Colors.TextMuted, UiTheme.Colors.WellEdge, "鎖")).Anchor(AnchorPreset.Right).Pivot(1, 0.5f).Pos(-8, 0).Size(28, 28).Under(locked);
        cell.normalGroup = normal;
        cell.selectGroup = selected;
        cell.lockGroup = locked;
        return node;
    }
}

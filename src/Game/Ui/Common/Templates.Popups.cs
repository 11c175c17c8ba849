/*
 * Builds the message bar, the item detail panels, the item list and the item label, and fills
 * their controllers' fields with the nodes made. Texts without fixed wording start empty and are
 * written through those fields later. The detail panels share CommonItemDetailPopup.Icon, which
 * wraps ItemIconController.Build and marks the icon as a picture. The list popup and the label
 * group do not build their entries: they hold a template that makes one when asked.
 */
using System.Numerics;
using Engine.Core;
using Engine.Ui;
using Game.Core.Installers;
using Game.Ui.Lists;
using Game.Ui.Theme;
using Microsoft.Extensions.DependencyInjection;

namespace Game.Ui.Common;

public partial class CommonAlertBar
{
    /// <summary>A dark pill across the middle of the screen with the message in it.</summary>
    public static Node Build(TemplateContext ctx)
    {
        var root = UI.Node("CommonAlertBar").Anchor(AnchorPreset.Center).Size(600, 76).Node;
        var bar = root.AddComponent<CommonAlertBar>();
        // It floats over what the player is doing: taps go through it to the screen below.
        var pill = Themed.Panel("Bar", PanelStyle.Toast).Fill().Raycast(false).Under(root).Node;
        Themed.Image("Spark", new MaskArt(MaskShape.Diamond, UiTheme.Colors.Gold)).Anchor(AnchorPreset.Left).Pivot(0, 0.5f).Pos(22, 0).Size(16, 16).Under(pill);
        Themed.Image("Spark2", new MaskArt(MaskShape.Diamond, UiTheme.Colors.Gold)).Anchor(AnchorPreset.Right).Pivot(1, 0.5f).Pos(-22, 0).Size(16, 16).Under(pill);
        var text = Themed.Label("Content", "", TextRole.Body, TextAnchor.MiddleCenter).Fill().Stretch(50, 6, 50, 6).Under(pill).Node.GetComponent<Text>()!;
        // The message box is 500 by 64 units after its insets. A long message shrinks to fit it,
        // down to size 14, and a short one grows no larger than body text.
        text.BestFit = true;
        text.MinSize = 14;
        text.MaxSize = UiTheme.TextSize.Body;
        bar.contentText = text;
        // The layout group is added for the bar's field but switched off, because while enabled it
        // would arrange the pill, which is already stretched over the root.
        bar.group = root.AddComponent(new HorizontalLayoutGroup { ChildAlignment = TextAnchor.MiddleCenter });
        bar.group.Enabled = false;
        return root;
    }
}

public partial class CommonItemDetailPopup
{
    public static Node Build(TemplateContext ctx)
    {
        var root = UI.Node("CommonItemDetailPopup").Fill().Node;
        var popup = ctx.Add<CommonItemDetailPopup>(root);
        var bg = Themed.Panel("Bg", PanelStyle.Bubble).Anchor(AnchorPreset.Center).Size(420, 250).Under(root).Node;
        // The panel takes taps itself, so a tap on it does not fall through to what lies behind.
        bg.GetComponent<ThemedImage>()!.RaycastTarget = true;
        popup.bg = bg;
        // The texts start at 120 and the icon at 22, so the scaled icon has 98 units of width.
        // Raising the scale or moving the icon means checking that gap.
        popup.itemIcon = Icon(ctx, bg, new Vector2(22, -22), 0.6f);
        popup.nameText = Themed.Label("Name", "", TextRole.Heading, TextAnchor.UpperLeft).Anchor(AnchorPreset.TopLeft).Pivot(0, 1).Pos(120, -24).Size(280, 36).Under(bg).Node.GetComponent<Text>();
        popup.amountText = Themed.Label("Amount", "", TextRole.Secondary, TextAnchor.UpperLeft).Anchor(AnchorPreset.TopLeft).Pivot(0, 1).Pos(120, -66).Size(280, 30).Under(bg).Node.GetComponent<Text>();
        Themed.Panel("Rule", PanelStyle.Header).Anchor(AnchorPreset.StretchTop).Pivot(0.5f, 1).Pos(0, -112).Height(2).InsetX(22, 22).Under(bg);
        // The top inset of 126 starts the description 12 units under the rule, which covers 112 to
        // 114. At the panel's height of 250 this leaves 106 units for the text.
        var desc = Themed.Label("Desc", "", TextRole.Secondary, TextAnchor.UpperLeft).Fill().Stretch(24, 18, 24, 126).Under(bg).Node.GetComponent<Text>()!;
        desc.Color = UiTheme.Colors.Text;
        popup.descText = desc;
        return root;
    }

    /// <summary>
    /// The icon of the item a panel describes, placed at its top-left at a scale: a picture of what the panel says,
    /// not a way to it.
    /// </summary>
    internal static ItemIconController Icon(TemplateContext ctx, Node parent, Vector2 topLeft, float scale)
    {
        // The icon is a complete ItemIconController host; the flag set next is what makes it a
        // picture.
        var node = ItemIconController.Build(ctx);
        node.GetComponent<ItemIconController>()!.isPicture = true;
        node.AnchorMin = node.AnchorMax = new Vector2(0, 1);
        // Scaling works around the pivot, so with the pivot in the top-left corner the icon
        // shrinks towards that corner and stays exactly at the given offset at any scale.
        node.Pivot = new Vector2(0, 1);
        node.AnchoredPosition = topLeft;
        node.SetParent(parent);
        node.LocalScale = new Vector2(scale, scale);
        return node.GetComponent<ItemIconController>()!;
    }
}

public partial class ItemInfoBubble
{
    public static Node Build(TemplateContext ctx)
    {
        var root = UI.Node("ItemInfoBubble").Fill().Node;
        var bubble = ctx.Add<ItemInfoBubble>(root);
        var body = Themed.Panel("Popup", PanelStyle.Bubble).Anchor(AnchorPreset.Center).Size(380, 210).Under(root).Node;
        bubble.popup = body;
        // The same kind of icon at a larger scale: it has 106 units between its left edge at 18
        // and the texts at 124.
        bubble.itemIcon = CommonItemDetailPopup.Icon(ctx, body, new Vector2(18, -18), 0.8f);
        bubble.itemNameText = Themed.Label("Name", "", TextRole.Heading, TextAnchor.UpperLeft).Anchor(AnchorPreset.TopLeft).Pivot(0, 1).Pos(124, -22).Size(240, 34).Under(body).Node.GetComponent<Text>();
        bubble.itemAmountText = Themed.Label("Amount", "", TextRole.Secondary, TextAnchor.UpperLeft).Anchor(AnchorPreset.TopLeft).Pivot(0, 1).Pos(124, -62).Size(240, 28).Under(body).Node.GetComponent<Text>();
        bubble.itemDescriptionText = Themed.Label("Desc", "", TextRole.Secondary, TextAnchor.UpperLeft).Fill().Stretch(20, 16, 20, 124).Under(body).Node.GetComponent<Text>();
        return root;
    }
}

public partial class ItemListPopup
{
    public static Node Build(TemplateContext ctx)
    {
        var (root, panel) = PopupParts.Frame("ItemListPopup", 620, 620);
        var popup = ctx.Add<ItemListPopup>(root);
        popup.titleText = PopupParts.Title(panel);
        var well = Themed.Panel("ListWell", PanelStyle.Inset).Fill().Stretch(24, 28, 24, 60).Under(panel).Node;
        var list = UIScrollModule.Build(ctx, "ItemList", new Vector2(548, 500), new Vector2(100, 100), new Vector2(8, 8), new Padding(12, 12, 12, 12), 5);
        list.Node.SetParent(well);
        popup.scrollModule = list;
        // The template runs the builder for each cell with the context it is handed then, not with
        // the one from this method.
        popup.itemIconPrefab = new UiTemplate("ItemCell", c =>
        {
            var icon = ItemIconController.Build(c);
            icon.LocalScale = Vector2.One;
            return icon;
        });
        // GetService returns null when no pool is registered, so the field can be null and
        // building the popup still succeeds.
        popup.itemIconPool = ctx.Services.GetService<ItemIconController.Pool>();
        return root;
    }
}

public partial class ItemListLabelGroup
{
    public static Node Build(TemplateContext ctx)
    {
        var root = UI.Node("ItemListLabelGroup").Anchor(AnchorPreset.Center).Size(480, 80).Node;
        var group = ctx.Add<ItemListLabelGroup>(root);
        // The builder is passed as a method and not called, so the group is built without any
        // labels in it.
        group.labelPrefab = new UiTemplate(InjectedObjectID.ItemListLabel, ItemListLabel.Build);
        return root;
    }
}

public partial class ItemListLabel
{
    public static Node Build(TemplateContext ctx)
    {
        var root = UI.Node("ItemListLabel").Size(420, 72).Node;
        var label = root.AddComponent<ItemListLabel>();
        // The visible part is a child that starts fully faded out, so a new label shows nothing
        // until its fade group is raised. The root stays outside the fade and keeps the label's
        // size of 420 by 72.
        var core = Themed.Panel("Core", PanelStyle.Toast).Fill().Fade(0).Under(root).Node;
        label.canvasGroup = core.GetComponent<FadeGroup>();
        var icon = ItemIconController.Build(ctx);
        // The icon is fixed to the middle of the left edge, 12 units in. The text starts at 110,
        // so the icon has 98 units of width.
        icon.AnchorMin = icon.AnchorMax = new Vector2(0, 0.5f);
        icon.Pivot = new Vector2(0, 0.5f);
        icon.AnchoredPosition = new Vector2(12, 0);
        icon.SetParent(core);
        label.itemIconController = icon.GetComponent<ItemIconController>();
        label.itemText = Themed.Label("ItemText", "", TextRole.Body, TextAnchor.MiddleLeft).Fill().Stretch(110, 0, 16, 0).Under(core).Node.GetComponent<Text>();
        return root;
    }
}

/*
 * Builds the node trees of three small widgets in code: a cost row, a reward slot and a square
 * condition tile. Each Build creates a root node, puts the widget's component on it, then makes
 * the child nodes and stores in the component's fields the ones it keeps hold of. The root is
 * returned without a parent, so the caller has to place it. Texts start empty or at zero, because
 * no item or amount is known yet.
 */
using System.Numerics;
using Engine.Core;
using Engine.Ui;
using Game.Ui.Theme;

namespace Game.Ui.Common;

public partial class CostPrefab
{
    /// <summary>
    /// Serves as the row's height and as the side of the square icon space, so changing it also
    /// shifts the counts sideways.
    /// </summary>
    public const float MinHeight = 56;

    /// <summary>
    /// A row as wide as what it holds: the cost's icon, the owned count and "/" with the cost. The row sizes its
    /// children from their preferred widths in one pass (a count with its own fitter was placed by its old width).
    /// </summary>
    public static Node Build(TemplateContext ctx)
    {
        // The 240 is only a starting width, since the horizontal fit replaces it with the
        // preferred width; the height stays fixed.
        var row = UI.Row("CostPrefab", spacing: 4, alignment: TextAnchor.MiddleLeft).Size(240, MinHeight).Fit(FitMode.PreferredSize, FitMode.Unconstrained).Node;
        var group = row.GetComponent<HorizontalLayoutGroup>()!;
        group.ControlChildWidth = true;
        var c = ctx.Add<CostPrefab>(row);
        // The icon hangs under this holder and not under the row, so the row lays out the holder
        // while the icon keeps its own size and its 0.45 scale.
        var space = UI.Node("IconSpace").Size(MinHeight, MinHeight).Under(row).Node;
        c.iconSpace = space.AddComponent<LayoutElement>();
        var icon = ItemIconController.Build(ctx);
        icon.SetParent(space);
        icon.LocalScale = new Vector2(0.45f, 0.45f);
        c.iic = icon.GetComponent<ItemIconController>();
        c.SizeIconSpace();
        // The two counts read as one "owned/cost", so they keep no gap between them.
        var counts = UI.Row("Counts", spacing: 0, alignment: TextAnchor.MiddleLeft).Height(40).Under(row).Node;
        counts.GetComponent<HorizontalLayoutGroup>()!.ControlChildWidth = true;
        c.userItemCountText = Themed.Label("Owned", "0", TextRole.Number, TextAnchor.MiddleRight).Height(40).Under(counts).Node.GetComponent<Text>();
        c.costAmountText = Themed.Label("Cost", "/0", TextRole.Number, TextAnchor.MiddleLeft).Height(40).Under(counts).Node.GetComponent<Text>();
        c.layoutGroup = row;
        return row;
    }
}

public partial class ExtensionSlot
{
    /// <summary>A reward slot: the icon holder, the name below it and the amount under the name.</summary>
    public static Node Build(TemplateContext ctx)
    {
        var root = UI.Node("ExtensionSlot").Size(140, 190).Node;
        var slot = ctx.Add<ExtensionSlot>(root);
        slot.objectLoader = UI.Node("ObjectLoader").Anchor(AnchorPreset.Top).Pivot(0.5f, 0.5f).Pos(0, -66).Size(UiTheme.Metrics.IconSize, UiTheme.Metrics.IconSize).Under(root).Node;
        // Measured from the bottom, the amount takes 0 to 26 and the name 26 to 60, so they touch
        // without overlapping; a taller amount needs a higher offset here.
        var name = Themed.Label("ItemName", "", TextRole.Secondary, TextAnchor.UpperCenter).Anchor(AnchorPreset.StretchBottom).Pivot(0.5f, 0).Pos(0, 26).Height(34).InsetX(8, 8).Under(root).Node.GetComponent<Text>()!;
        // A long name shrinks to fit its box, from the theme's small size down to 14.
        name.BestFit = true;
        name.MinSize = 14;
        name.MaxSize = UiTheme.TextSize.Small;
        slot.itemNameText = name;
        slot.amountText = Themed.Label("Amount", "", TextRole.Caption, TextAnchor.UpperCenter).Anchor(AnchorPreset.StretchBottom).Pivot(0.5f, 0).Pos(0, 0).Height(26).Under(root).Node.GetComponent<Text>();
        return root;
    }
}

public partial class ConditionController
{
    /// <summary>
    /// Adds the children from back to front: plate, frame, campsite, stars, tick. Reordering them
    /// changes what covers what.
    /// </summary>
    public static Node Build(TemplateContext ctx)
    {
        var root = UI.Node("ConditionController").Size(96, 96).Node;
        var c = root.AddComponent<ConditionController>();
        // The plate fills the tile and is the one image here that asks for raycasts, so the click
        // is bound to it and not to the root.
        var plate = Themed.Image("Base", ArtCatalog.ItemBase(0), raycast: true).Fill().Under(root).Node;
        c.services = ctx.Services;
        Clicks.Bind(plate, c.OnClick, c);
        c.frame = Themed.Image("Frame").Fill().Under(root).Node.GetComponent<ThemedImage>();
        c.campsite = Themed.Image("Campsite").Anchor(AnchorPreset.Center).Size(46, 46).Under(root).Node.GetComponent<ThemedImage>();
        // Seven stars of size 12 give a row (12 + 1) * 7 = 91 wide, which fits the 96 wide tile;
        // size 13 would give 98 and stick out.
        var stars = HeroStarListBase.Build(7, 12);
        stars.AnchorMin = stars.AnchorMax = new Vector2(0.5f, 0);
        stars.Pivot = new Vector2(0.5f, 0);
        stars.AnchoredPosition = new Vector2(0, 6);
        stars.SetParent(root);
        c.heroStar = stars.GetComponent<HeroStarListBase>();
        var tick = Themed.Image("Tick", new LayeredArt(new MaskArt(MaskShape.Circle, UiTheme.Colors.Positive, UiTheme.Colors.Darker(UiTheme.Colors.Positive, 0.5f)), new MaskArt(MaskShape.Check, Color.White, share: 0.62f)))
            .Anchor(AnchorPreset.TopRight).Pivot(1, 1).Pos(-2, -2).Size(28, 28).Under(root).Node;
        c.tickIcon = tick;
        tick.SetActive(false);
        return root;
    }
}

/*
 * Builds the reward progress bars and the cells that stand on them, in three styles.
 * ProgressParts.Bar makes the track, fill, cell group and progress text, and each bar's Build
 * stores these in its controller together with a template for its own kind of cell. Cells are not
 * made along with the bar: they come from that template later and belong in the group, whose width
 * equals the track's. The cells get their dots, buttons and notice points from ProgressParts too,
 * so a change there reaches all three styles.
 */
using System.Numerics;
using Engine.Animation;
using Engine.Core;
using Engine.Rendering;
using Engine.Ui;
using Game.Core.Installers;
using Game.Ui.Theme;

namespace Game.Ui.Common;

/// <summary>
/// Holds the pieces the bars and cells have in common. The methods only create and place nodes; the
/// callers keep the references and decide what is shown.
/// </summary>
static class ProgressParts
{
    /// <summary>A bar: the track, its fill and the group the cells sit in (its width is the bar's length).</summary>
    public static (Node root, ThemedImage fill, Node group, Text text) Bar(string name, float width)
    {
        // The root is 80 units wider than the bar: the track starts at 20, which leaves 60 free at
        // the right end. A bar of 520 gets a root of 600.
        var root = UI.Node(name).Size(width + 80, 150).Node;
        var track = Themed.Panel("Track", PanelStyle.BarTrack).Anchor(AnchorPreset.Left).Pivot(0, 0.5f).Pos(20, 0).Size(width, 22).Under(root).Node;
        var fill = CommonProcessBar.Fill(track, PanelStyle.BarFill);
        // The with expression copies the shared bar style and changes the two colours in the copy,
        // so other bars using that style keep their look.
        fill.Art = new PanelArt(UiTheme.Style(PanelStyle.BarFill) with
        {
            Top = UiTheme.Colors.GoldLight, Bottom = UiTheme.Colors.Gold,
        });
        // The group has the same left edge and width as the track, so a distance along it is the
        // same distance along the bar: with a width of 520, the halfway point is at 260. Its
        // height of 0 puts it on the bar's middle line. Change both widths together.
        var group = UI.Node("ProgressGroup").Anchor(AnchorPreset.Left).Pivot(0, 0.5f).Pos(20, 0).Size(width, 0).Under(root).Node;
        var text = Themed.Label("Progress", "", TextRole.Number, TextAnchor.MiddleLeft).Anchor(AnchorPreset.TopLeft).Pivot(0, 1).Pos(20, 0).Size(200, 30).Under(root).Node.GetComponent<Text>()!;
        return (root, fill, group, text);
    }

    /// <summary>A dot on the bar in a colour.</summary>
    public static Node Dot(string name, Node parent, Color color, float size = 20) =>
        Themed.Image(name, new MaskArt(MaskShape.Circle, color, UiTheme.Colors.Darker(color, 0.55f))).Anchor(AnchorPreset.Center).Size(size, size).Under(parent).Node;

    /// <summary>
    /// The notice starts inactive, so whoever uses the returned node has to switch it on.
    /// </summary>
    public static Node Notice(Node parent, Vector2 pos) =>
        Themed.Image("NoticePoint", new MaskArt(MaskShape.Circle, UiTheme.Colors.Notice, Color.White)).Anchor(AnchorPreset.Center).Pos(pos.X, pos.Y).Size(18, 18).Active(false).Under(parent).Node;

    public static CommonButton Button(string name, Node parent, Art art, Vector2 pos, Vector2 size)
    {
        // The image is made to catch taps because the button on the same node depends on it for
        // its tap area.
        var node = Themed.Image(name, art, raycast: true).Anchor(AnchorPreset.Center).Pos(pos.X, pos.Y).Size(size.X, size.Y).Under(parent).Node;
        return node.AddComponent(new CommonButton { scaler = true });
    }
}

public partial class TreasureRewardProgressCell
{
    public static Node Build(TemplateContext ctx)
    {
        var node = UI.Node("TreasureRewardProgressCell").Size(80, 120).Node;
        var cell = node.AddComponent<TreasureRewardProgressCell>();
        // The three dots share the centre of the cell and all are active after building, as are
        // the two buttons below, which share one place. The cell's code has to choose which one of
        // each set to show.
        cell.initProgressPoint = ProgressParts.Dot("InitPoint", node, UiTheme.Colors.PanelEdge, 16);
        cell.activeProgressPoint = ProgressParts.Dot("ActivePoint", node, UiTheme.Colors.GoldLight);
        cell.inactiveProgressPoint = ProgressParts.Dot("InactivePoint", node, UiTheme.Colors.WellEdge);
        cell.unClaimedRewardBtn = ProgressParts.Button("UnClaimedRewardBtn", node, ArtCatalog.TreasureBox("On"), new Vector2(0, 40), new Vector2(56, 56));
        cell.claimedRewardBtn = ProgressParts.Button("ClaimedRewardBtn", node, ArtCatalog.TreasureBox("Unlocked"), new Vector2(0, 40), new Vector2(56, 56));
        cell.rewardProgressPointText = Themed.Label("Point", "", TextRole.Number, TextAnchor.MiddleCenter).Anchor(AnchorPreset.Center).Pos(0, -30).Size(80, 28).Under(node).Node.GetComponent<Text>();
        // The chest is 56 units wide around (0, 40), so its top-right corner is at (28, 68). The
        // notice is centred just inside that corner and has to move with the chest.
        cell.noticePoint = ProgressParts.Notice(node, new Vector2(24, 62));
        return node;
    }
}

public partial class TreasureRewardProgressBar
{
    public static Node Build(TemplateContext ctx)
    {
        var (root, fill, group, text) = ProgressParts.Bar("TreasureRewardProgressBar", 520);
        var bar = ctx.Add<TreasureRewardProgressBar>(root);
        // Despite the field's name this is the fill image of the bar and not a slider control.
        bar.rewardProgressSlider = fill;
        bar.progressGroup = group;
        bar.rewardCurrentProgressTxt = text;
        bar.treasureRewardProgressCell = new UiTemplate(InjectedObjectID.TreasureRewardProgressCell, TreasureRewardProgressCell.Build);
        return root;
    }
}

public partial class TreasureRewardProgressCellCustom
{
    public static Node Build(TemplateContext ctx)
    {
        var node = UI.Node("TreasureRewardProgressCellCustom").Size(90, 140).Node;
        var cell = ctx.Add<TreasureRewardProgressCellCustom>(node);
        ProgressParts.Dot("Point", node, UiTheme.Colors.GoldLight);
        // An empty holder of icon size marks where the reward goes. The icon is not built here;
        // the cell gets a template for it next.
        cell.rewardDisplayPos = UI.Node("RewardDisplayPos").Anchor(AnchorPreset.Center).Pos(0, 56).Size(UiTheme.Metrics.IconSize, UiTheme.Metrics.IconSize).Under(node).Node;
        cell.itemIconController = new UiTemplate(InjectedObjectID.ItemIconController, ItemIconController.Build);
        // The button is fully transparent and is added after the holder, so it lies over whatever
        // icon is put there and takes the taps in its place.
        cell.rewardBtn = ProgressParts.Button("RewardBtn", node, new PanelArt(new ShapeStyle { Top = Color.Clear, Bottom = Color.Clear }), new Vector2(0, 56), new Vector2(80, 80));
        cell.rewardProgressPointText = Themed.Label("Point", "", TextRole.Number, TextAnchor.MiddleCenter).Anchor(AnchorPreset.Center).Pos(0, -30).Size(80, 28).Under(node).Node.GetComponent<Text>();
        cell.noticePoint = ProgressParts.Notice(node, new Vector2(30, 90));
        return node;
    }
}

public partial class TreasureRewardProgressBarCustom
{
    public static Node Build(TemplateContext ctx)
    {
        var (root, fill, group, text) = ProgressParts.Bar("TreasureRewardProgressBarCustom", 520);
        var bar = ctx.Add<TreasureRewardProgressBarCustom>(root);
        bar.rewardProgressSlider = fill;
        bar.progressGroup = group;
        bar.rewardCurrentProgressTxt = text;
        // The template is named by a plain string here, while the other two bars use an
        // InjectedObjectID.
        bar.treasureRewardProgressCell = new UiTemplate("TreasureRewardProgressCellCustom", TreasureRewardProgressCellCustom.Build);
        return root;
    }
}

public partial class TreasureRewardProgressCellStyle2
{
    public static Node Build(TemplateContext ctx)
    {
        var node = UI.Node("TreasureRewardProgressCellStyle2").Size(90, 140).Node;
        var cell = node.AddComponent<TreasureRewardProgressCellStyle2>();
        cell.activeProgressPoint = ProgressParts.Dot("ActivePoint", node, UiTheme.Colors.GoldLight);
        cell.inactiveProgressPoint = ProgressParts.Dot("InactivePoint", node, UiTheme.Colors.WellEdge);
        var box = UI.Node("Box").Anchor(AnchorPreset.Center).Pos(0, 50).Size(70, 70).Under(node).Node;
        // The chest that is seen is this still image, which starts with the locked art. It shares
        // the box node with the skeleton added next, so both move and scale together.
        cell.boxStandIn = Themed.Image("BoxArt", ArtCatalog.TreasureBox(LOCKED_BOX_KEY)).Fill().Under(box).Node.GetComponent<ThemedImage>();
        // The skeleton data holds three animation names with durations of 0.3, 1 and 0.5 and no
        // drawing, so it supplies timing and nothing to look at. With a null starting animation
        // none is chosen until the cell's code plays one.
        var skeleton = box.AddComponent(new SkeletonGraphic(SkeletonData.Parse(
            """{"animations":{"Locked":{"duration":0.3},"On":{"duration":1},"Unlocked":{"duration":0.5}}}""", "TreasureBox")) { StartingAnimation = null });
        skeleton.Color = Color.Clear;
        // The skeleton must not catch taps, which are meant for the transparent button placed over
        // the box.
        skeleton.RaycastTarget = false;
        cell.boxSkeletonGraphic = skeleton;
        cell.rewardBtn = ProgressParts.Button("RewardBtn", node, new PanelArt(new ShapeStyle { Top = Color.Clear, Bottom = Color.Clear }), new Vector2(0, 50), new Vector2(80, 80));
        cell.rewardProgressPointText = Themed.Label("Point", "", TextRole.Number, TextAnchor.MiddleCenter).Anchor(AnchorPreset.Center).Pos(0, -30).Size(80, 28).Under(node).Node.GetComponent<Text>();
        // The box is 70 units wide around (0, 50), so its top-right corner is at (35, 85) and the
        // notice is centred just inside it.
        cell.noticePoint = ProgressParts.Notice(node, new Vector2(30, 82));
        return node;
    }
}

public partial class TreasureRewardProgressBarStyle2
{
    public static Node Build(TemplateContext ctx)
    {
        var (root, fill, group, text) = ProgressParts.Bar("TreasureRewardProgressBarStyle2", 520);
        var bar = ctx.Add<TreasureRewardProgressBarStyle2>(root);
        bar.rewardProgressSlider = fill;
        bar.progressGroup = group;
        bar.rewardCurrentProgressTxt = text;
        // The template has to make the cell of the same style, since this bar's controller works
        // with the nodes that cell's Build sets up.
        bar.treasureRewardProgressCell = new UiTemplate(InjectedObjectID.TreasureRewardProgressCellStyle2, TreasureRewardProgressCellStyle2.Build);
        return root;
    }
}

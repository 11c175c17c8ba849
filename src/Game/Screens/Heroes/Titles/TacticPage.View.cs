using System.Numerics;
using Engine.Core;
using Engine.Ui;
using Game.Core;
using Game.Ui;
using Game.Ui.Common;
using Game.Ui.Theme;

namespace Game.Screens.Heroes.Titles;

// The tactic sub-page, top to bottom: the group tabs, the points panel, the tree panel (lines behind; the tier-one
// cell at the top left, the joint "T1" where the first path's header sits, the paths one under the other, each a
// header on the left rail and its cells to the right) and the reset button.
public sealed partial class TacticPage
{
    /// <summary>Where the tree's left rail runs (x) and where the first path starts (y), in the tree panel.</summary>
    public const float RailX = 86, PathsTop = -182, PathHeight = 148, CellWidth = 112, CellHeight = 104, CellsLeft = 150, CellGap = 22;

    public static Node Build(TemplateContext ctx)
    {
        var root = UI.Node(nameof(TacticPage)).Fill().Node;
        var page = ctx.Add<TacticPage>(root);

        var tabs = UI.Row("SkillTabbar", spacing: 10, alignment: TextAnchor.MiddleLeft).Anchor(AnchorPreset.StretchTop).Pivot(0.5f, 1).Pos(0, -4).Height(64).Under(root).Node;
        page.skillTabbar = HeroTabs.Bar(tabs);
        page.skillTabContainer = tabs;

        var points = Themed.Panel("PointPanel", PanelStyle.Dark).Anchor(AnchorPreset.StretchTop).Pivot(0.5f, 1).Pos(0, -80).Height(96).Under(root).Node;
        Themed.Image("PointIcon", TitleDetailCell.TacticPointArt).Anchor(AnchorPreset.Left).Pivot(0, 0.5f).Pos(20, 10).Size(48, 48).Under(points);
        Themed.Label("PointCaption", Localization.Get("TacticPage_TacticPointCaption", "本頁投入戰法點"), TextRole.Secondary, TextAnchor.MiddleLeft)
            .Anchor(AnchorPreset.TopLeft).Pivot(0, 1).Pos(80, -10).Size(260, 30).Under(points);
        var point = Themed.Label("TacticPointText", "", TextRole.Heading, TextAnchor.MiddleLeft).Anchor(AnchorPreset.TopLeft).Pivot(0, 1).Pos(80, -40).Size(460, 40).Under(points).Node.GetComponent<Text>()!;
        page.tacticPointText = point;
        var desc = Themed.Label("TacticDescText", "", TextRole.Caption, TextAnchor.MiddleLeft).Anchor(AnchorPreset.StretchBottom).Pivot(0.5f, 0).Pos(0, -30).Height(28)
            .InsetX(20, 20).Under(points).Node.GetComponent<Text>()!;
        desc.Color = UiTheme.Colors.GoldLight;
        page.tacticDescText = desc;
        page.tacticInfoText = Themed.Label("TacticInfoText", "", TextRole.Caption).Active(false).Under(points).Node.GetComponent<Text>();

        var panel = Themed.Panel("TreePanel", PanelStyle.Inset).Fill().Stretch(0, 112, 0, 214).Under(root).Node;
        var group = UI.Node("SkillGroup").Fill().Fade(1).Under(panel).Node;
        page.skillGroup = group.GetComponent<FadeGroup>();
        page.lineLayer = UI.Node("LineLayer").Fill().Under(group).Node;

        var line = new UiTemplate("TacticLine", _ => UI.Image("Line", UiTheme.Colors.Gold.Fade(0.55f)).Raycast(false).Node);
        page.skillCellPrefab = new UiTemplate("TacticSkillCell", c => TacticSkillCell.Build(c, line, false));

        var rootCell = TacticSkillCell.Build(ctx, line, true);
        rootCell.Name = "TierOneCell";
        rootCell.AnchorMin = rootCell.AnchorMax = new Vector2(0, 1);
        rootCell.AnchoredPosition = new Vector2(RailX, -24 - CellHeight / 2);
        rootCell.SetParent(group);
        page.tierOneCell = rootCell.GetComponent<TacticSkillCell>();

        // The joint on the rail where the first path's header comes: the root's line ends there.
        var joint = Themed.Image("T1", new MaskArt(MaskShape.Circle, UiTheme.Colors.Gold)).Anchor(0, 1).Pivot(0.5f, 0.5f).Pos(RailX, PathsTop - PathHeight / 2).Size(14, 14).Under(group).Node;
        joint.AddComponent(new CellNode { NodeID = TacticTree.RootJoint });

        page.SkillTreeContent = UI.Column("SkillTreeContent", spacing: 0, alignment: TextAnchor.UpperLeft).Anchor(AnchorPreset.StretchTop).Pivot(0.5f, 1)
            .Pos(0, PathsTop).Height(PathHeight * 4).Under(group).Node;
        page.TacticSkillTreeBarPrefab = new UiTemplate("TacticSkillTreeBar", c => TacticSkillBar.Build(c, line));

        var reset = HeroPageParts.Button(root, "ResetBtn", Localization.Get("TitlePage_TacticSkill_Reset", "重置戰法"), ButtonStyle.Danger, new Vector2(220, 80), new Vector2(1, 0), new Vector2(0, 10), page.OnClickResetBtn, page);
        Themed.Label("ResetHint", Localization.Get("TitlePage_TacticSkill_ResetHint", "重置後返還該分頁投入的戰法點"), TextRole.Caption, TextAnchor.MiddleLeft)
            .Anchor(AnchorPreset.BottomLeft).Pivot(0, 0).Pos(6, 24).Size(330, 50).Under(root).Node.GetComponent<Text>()!.Wrap = true;
        return root;
    }
}

public sealed partial class TacticSkillBar
{
    /// <summary>One path: the header on the rail and a row of cells to its right.</summary>
    public static Node Build(TemplateContext ctx, UiTemplate line)
    {
        var row = UI.Node("TacticSkillTreeBar").Size(572, TacticPage.PathHeight).Node;
        row.AddComponent<LayoutElement>().PreferredHeight = TacticPage.PathHeight;
        var bar = ctx.Add<TacticSkillBar>(row);
        var header = UI.Image("Header", Color.White).Anchor(0, 0.5f).Pivot(0.5f, 0.5f).Pos(TacticPage.RailX, 0).Size(22, 22).Rotation(45).Raycast(false).Under(row).Node;
        bar.headerNode = header.AddComponent(ctx.Create<CellNode>());
        bar.headerNode.lineSize = 6;
        bar.cellContainer = UI.Row("CellContainer", spacing: TacticPage.CellGap, alignment: TextAnchor.MiddleLeft).Anchor(AnchorPreset.StretchMiddle)
            .Pivot(0, 0.5f).Pos(TacticPage.CellsLeft, 0).Height(TacticPage.CellHeight).InsetX(TacticPage.CellsLeft, 0).Under(row).Node;
        return row;
    }
}

public sealed partial class TacticSkillCell
{
    /// <summary>A skill cell: its rail, glow, frame, emblem, lock and the level pill below; the node draws its line with <paramref name="line"/>.
    /// A cell that only shows a skill (the detail popup's two) is no button.</summary>
    public static Node Build(TemplateContext ctx, UiTemplate line, bool tierOne, bool tappable = true)
    {
        var root = UI.Node("TacticSkillCell").Size(TacticPage.CellWidth, TacticPage.CellHeight).Node;
        root.AddComponent<LayoutElement>().PreferredWidth = TacticPage.CellWidth;
        var cell = ctx.Add<TacticSkillCell>(root);
        // The rail reaches back toward the path's start (its width is set after layout); the root's is a plinth.
        var bar = tierOne
            ? UI.Image("HorizontalBar", Color.White).Anchor(0.5f, 0).Pivot(0, 0.5f).Pos(-50, -4).Size(100, 8)
            : UI.Image("HorizontalBar", Color.White).Anchor(0.5f, 0.5f).Pivot(1, 0.5f).Pos(0, 0).Size(0, 10);
        cell.horizontalBar = bar.Raycast(false).Under(root).Node;
        cell.skillIconBg = Themed.Image("SkillIconBg", new MaskArt(MaskShape.Glow, Color.White.Fade(0.5f))).Anchor(AnchorPreset.Center).Size(150, 150).Under(root).Node.GetComponent<ThemedImage>();
        cell.border = Themed.Image("Border", new MaskArt(MaskShape.Hexagon, Color.White)).Anchor(AnchorPreset.Center).Size(104, 104).Under(root).Node.GetComponent<ThemedImage>();
        Themed.Image("Well", new MaskArt(MaskShape.Hexagon, UiTheme.Colors.NightDeep)).Anchor(AnchorPreset.Center).Size(92, 92).Under(root);
        cell.skillIcon = Themed.Image("SkillIcon").Anchor(AnchorPreset.Center).Size(86, 86).Under(root).Node.GetComponent<ThemedImage>();
        var locked = UI.Node("LockGroup").Fill().Under(root).Node;
        Themed.Image("Shade", new MaskArt(MaskShape.Hexagon, new Color(8, 10, 20, 150))).Anchor(AnchorPreset.Center).Size(92, 92).Under(locked);
        Themed.Image("Lock", new EmblemArt(MaskShape.Shield, UiTheme.Colors.PanelEdge, UiTheme.Colors.NightDeep, "鎖", UiTheme.Colors.Text)).Anchor(AnchorPreset.Center).Size(44, 44).Under(locked);
        cell.lockGroup = locked;
        var pill = Themed.Panel("LevelTextGroup", PanelStyle.Toast).Anchor(AnchorPreset.Bottom).Pivot(0.5f, 1).Pos(0, 6).Size(88, 32).Under(root).Node;
        var level = Themed.Label("LevelText", "", TextRole.Number).Fill().Under(pill).Node.GetComponent<Text>()!;
        level.Color = UiTheme.Colors.GoldLight;
        cell.levelText = level;
        cell.levelTextGroup = pill;
        if (tappable)
        {
            var button = root.AddComponent(new CommonButton { scaler = true, scaleSize = 0.95f });
            var hit = UI.Image("Hit", Color.Clear).Fill().Under(root).Node;
            button.image = hit.GetComponent<Image>();
            Clicks.Bind(root, cell.OnClick, cell);
        }
        var node = root.AddComponent(ctx.Create<CellNode>());
        node.linePrefab = line;
        node.lineSize = 6;
        return root;
    }
}

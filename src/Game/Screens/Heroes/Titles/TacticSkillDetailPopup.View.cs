/*
 * Builds the node tree of the skill popup and stores the nodes that change in the popup's fields,
 * so that Setup only has to fill and toggle them. Build places the frame, the cells, the stat area
 * and the bottom groups, with Cell and Tips making the repeated pieces. Stat rows are not made
 * here: statBar wraps TacticSkillStatBar.Build, and setupStatGroup instantiates it when it runs
 * short of rows. LevelUpBurst follows the SkeletonGraphic on its own node: ShowLeveupEffect starts
 * the animation, and Update turns the animation's time into the glow's scale and alpha.
 */
using System.Numerics;
using Engine.Animation;
using Engine.Core;
using Engine.Ui;
using Game.Core;
using Game.Ui;
using Game.Ui.Common;
using Game.Ui.Theme;

namespace Game.Screens.Heroes.Titles;

// The detail popup: the skill's name on the ribbon, the two cells with the arrow, the stat rows, then one of the
// three bottom groups (what a locked skill needs; the price and the upgrade button; the top-level note), and the
// level-up burst over everything.
public sealed partial class TacticSkillDetailPopup
{
    public static Node Build(TemplateContext ctx)
    {
        // The fixed offsets below share out these 740 units: cells from 64 to 254 below the top,
        // the stat caption from 266 to 306, the rows from 310 to 460. The tallest bottom group
        // starts 494 below the top (740 − 36 − 210), so taller parts above have 34 units to grow
        // into.
        var (root, panel) = PopupParts.Frame(nameof(TacticSkillDetailPopup), 600, 740);
        var popup = ctx.Add<TacticSkillDetailPopup>(root);
        popup.skillNameText = PopupParts.Title(panel);
        PopupParts.Close(panel, popup);

        var line = new UiTemplate("TacticLine", _ => UI.Image("Line", Color.Clear).Node);
        var cells = UI.Node("Cells").Anchor(AnchorPreset.StretchTop).Pivot(0.5f, 1).Pos(0, -64).Height(190).Under(panel).Node;
        var stage = Themed.Panel("CellStage", PanelStyle.Inset).Fill().Stretch(28, 0, 28, 0).Under(cells).Node;
        // The cells sit 150 to either side of the middle. The popup's Setup writes −150 again when
        // a next level exists, so change both places together.
        popup.curCell = Cell(ctx, stage, line, "CurCell", -150, Localization.Get("TitlePage_TacticSkillPopup_Current", "當前"));
        var arrow = Themed.Image("NextCellArrow", new LayeredArt(new MaskArt(MaskShape.Glow, UiTheme.Colors.Glow), new MaskArt(MaskShape.Diamond, UiTheme.Colors.Gold, UiTheme.Colors.GoldDark)))
            .Anchor(AnchorPreset.Center).Pos(0, 8).Size(34, 46).Under(stage).Node;
        popup.nextCellArrow = arrow;
        popup.nextCell = Cell(ctx, stage, line, "NextCell", 150, Localization.Get("TitlePage_TacticSkillPopup_Next", "下一級"));

        Themed.Label("StatCaption", Localization.Get("TitlePage_TacticSkillPopup_Stats", "戰法效果"), TextRole.Heading, TextAnchor.MiddleLeft)
            .Anchor(AnchorPreset.StretchTop).Pivot(0.5f, 1).Pos(0, -266).Height(40).InsetX(40, 40).Under(panel).Node.GetComponent<Text>()!.Color = UiTheme.Colors.GoldLight;
        // Three rows fit: 3 × 44 plus two gaps of 6 make 144 of the 150. The width is provisional,
        // as setupStatGroup sets it with each list that has rows.
        popup.statGroup = UI.Column("StatGroup", spacing: 6).Anchor(AnchorPreset.Top).Pivot(0.5f, 1).Pos(0, -310).Size(400, 150).Under(panel).Node;
        popup.statBar = new UiTemplate("TacticSkillStatBar", TacticSkillStatBar.Build);

        // This group, ButtonGroup and MaxGroup take the same place at the bottom; Setup leaves one
        // of them active, by the state's mode.
        var require = Themed.Panel("RequireGroup", PanelStyle.Inset).Anchor(AnchorPreset.StretchBottom).Pivot(0.5f, 0).Pos(0, 36).Height(210).InsetX(36, 36).Under(panel).Node;
        Themed.Image("LockMark", new EmblemArt(MaskShape.Shield, UiTheme.Colors.PanelEdge, UiTheme.Colors.NightDeep, "鎖", UiTheme.Colors.Text)).Anchor(AnchorPreset.TopLeft)
            .Pivot(0, 1).Pos(18, -16).Size(40, 40).Under(require);
        Themed.Label("RequireCaption", Localization.Get("TitlePage_TacticSkillPopup_Require", "解鎖條件"), TextRole.Heading, TextAnchor.MiddleLeft).Anchor(AnchorPreset.StretchTop)
            .Pivot(0.5f, 1).Pos(0, -16).Height(40).InsetX(68, 18).Under(require);
        // The insets of 60 and 66 leave 84 of the 210 units for this text, clear of the caption,
        // which ends 56 below the top, and of the tip, which ends 50 above the bottom.
        var requirement = Themed.Label("RequirementDescText", "", TextRole.Body, TextAnchor.UpperLeft).Fill().Stretch(22, 60, 22, 66).Under(require).Node.GetComponent<Text>()!;
        // The requirement can hold two parts, for group and skill, joined by a line break.
        requirement.Wrap = true;
        requirement.Color = Color.Hex("#F5A29B");
        popup.requirementDescText = requirement;
        popup.requireTipsText = Tips(require, "RequireTipsText", 16);
        popup.requireGroup = require;

        var buttons = UI.Node("ButtonGroup").Anchor(AnchorPreset.StretchBottom).Pivot(0.5f, 0).Pos(0, 40).Height(190).InsetX(36, 36).Under(panel).Node;
        // At 130 the tip clears the price and the button, which both reach from 10 to 100.
        popup.nextTipsText = Tips(buttons, "NextTipsText", 130);
        // Price (220) and button (270) stand side by side in the 528 units left by the insets,
        // with 38 between them.
        var price = Themed.Panel("Cost", PanelStyle.Inset).Anchor(AnchorPreset.BottomLeft).Pivot(0, 0).Pos(0, 10).Size(220, 90).Under(buttons).Node;
        Themed.Image("PointIcon", TitleDetailCell.TacticPointArt).Anchor(AnchorPreset.Left).Pivot(0, 0.5f).Pos(12, 0).Size(52, 52).Under(price);
        var costText = Themed.Label("CostValueText", "0", TextRole.Number, TextAnchor.MiddleLeft).Fill().Stretch(76, 0, 10, 0).Under(price).Node.GetComponent<Text>()!;
        costText.FontSize = UiTheme.TextSize.Title;
        costText.Color = UiTheme.Colors.Info;
        popup.costValueText = costText;
        popup.cost = price;
        var upgrade = HeroPageParts.Button(buttons, "UpgradeBtn", Localization.Get("TitlePage_TacticSkillPopup_Upgrade", "升級"), ButtonStyle.Primary, new Vector2(270, 90), new Vector2(1, 0), new Vector2(0, 10), popup.OnClickUpgrade, popup, UiTheme.TextSize.Title);
        popup.buttonGroup = buttons;

        var max = Themed.Panel("MaxGroup", PanelStyle.Inset).Anchor(AnchorPreset.StretchBottom).Pivot(0.5f, 0).Pos(0, 40).Height(190).InsetX(36, 36).Under(panel).Node;
        Themed.Image("MaxCrest", TitleArt.Crest(3)).Anchor(AnchorPreset.Left).Pivot(0, 0.5f).Pos(24, 0).Size(130, 130).Under(max);
        var maxText = Themed.Label("SkillMaxText", "", TextRole.Title, TextAnchor.MiddleLeft).Fill().Stretch(170, 0, 16, 0).Under(max).Node.GetComponent<Text>()!;
        popup.skillMaxText = maxText;
        popup.maxGroup = max;

        var effect = UI.Node("LevelupEffect").Anchor(AnchorPreset.Center).Size(260, 260).Under(panel).Node;
        // The graphic is clear because it serves as a clock: the visible part is the Burst image,
        // which LevelUpBurst moves by this animation's time. Without a raycast target it takes no
        // clicks from what lies under it.
        popup.levelupEffect = effect.AddComponent(new SkeletonGraphic(LevelUpBurst.Data()) { RaycastTarget = false, Color = Color.Clear, StartingAnimation = LevelUpBurst.Animation });
        var burst = Themed.Image("Burst", new LayeredArt(new MaskArt(MaskShape.Glow, UiTheme.Colors.GoldLight), new MaskArt(MaskShape.Star, Color.White.Fade(0.8f), share: 0.5f)))
            .Fill().Under(effect).Node;
        effect.AddComponent(new LevelUpBurst { burst = burst });
        // Hidden until ShowLeveupEffect, which hides it again when the animation completes.
        effect.SetActive(false);
        return root;
    }

    static TacticSkillCell Cell(TemplateContext ctx, Node stage, UiTemplate line, string name, float x, string caption)
    {
        var node = TacticSkillCell.Build(ctx, line, true, tappable: false);
        node.Name = name;
        // Centre anchors make x count from the middle of the stage, which Setup relies on when it
        // moves the current cell to 0.
        node.AnchorMin = node.AnchorMax = new Vector2(0.5f, 0.5f);
        node.AnchoredPosition = new Vector2(x, 24);
        node.SetParent(stage);
        Themed.Label("Caption", caption, TextRole.Caption).Anchor(AnchorPreset.Bottom).Pivot(0.5f, 1).Pos(0, -40).Size(120, 26).Under(node);
        return node.GetComponent<TacticSkillCell>()!;
    }

    /// <summary>
    /// The caller gives the distance from the parent's lower edge; the text stays empty until Setup
    /// writes the tips.
    /// </summary>
    static Text Tips(Node parent, string name, float bottom)
    {
        var text = Themed.Label(name, "", TextRole.Caption, TextAnchor.MiddleLeft).Anchor(AnchorPreset.StretchBottom).Pivot(0.5f, 0).Pos(0, bottom).Height(34)
            .InsetX(18, 18).Under(parent).Node.GetComponent<Text>()!;
        text.Color = UiTheme.Colors.GoldLight;
        return text;
    }
}

public sealed partial class TacticSkillStatBar
{
    /// <summary>A row: the reach and stat on the left, the value, an arrow and the next value in green on the right.</summary>
    public static Node Build(TemplateContext ctx)
    {
        var row = Themed.Panel("TacticSkillStatBar", PanelStyle.Card).Size(400, 44).Node;
        // The column that stacks the rows reads the height from here, so keep it equal to the
        // panel's 44.
        row.AddComponent<LayoutElement>().PreferredHeight = 44;
        var bar = row.AddComponent<TacticSkillStatBar>();
        bar.statNameText = Themed.Label("StatNameText", "", TextRole.Secondary, TextAnchor.MiddleLeft).Fill().Stretch(16, 0, 180, 0).Under(row).Node.GetComponent<Text>();
        // The value ends 132 from the right edge, 14 short of the bonus group, which covers 10 to
        // 118.
        var value = Themed.Label("StatValueText", "", TextRole.Body, TextAnchor.MiddleRight).Anchor(AnchorPreset.Right).Pivot(1, 0.5f).Pos(-132, 0).Size(80, 40).Under(row).Node.GetComponent<Text>()!;
        bar.statValueText = value;
        var bonus = UI.Node("BonusGroup").Anchor(AnchorPreset.Right).Pivot(1, 0.5f).Pos(-10, 0).Size(108, 40).Under(row).Node;
        Themed.Image("Arrow", new MaskArt(MaskShape.Diamond, UiTheme.Colors.Positive)).Anchor(AnchorPreset.Left).Pivot(0, 0.5f).Pos(2, 0).Size(14, 18).Under(bonus);
        var text = Themed.Label("BonusText", "", TextRole.Body, TextAnchor.MiddleRight).Fill().Stretch(20, 0, 0, 0).Under(bonus).Node.GetComponent<Text>()!;
        text.Color = UiTheme.Colors.Positive;
        bar.bonusText = text;
        bar.bonusGroup = bonus;
        return row;
    }
}

/// <summary>The level-up burst: a skeleton stand-in with one animation, whose time swells and fades a glow.</summary>
public sealed class LevelUpBurst : Component
{
    /// <summary>
    /// Must match the animation's key in Data, or the graphic is asked for an animation its
    /// skeleton lacks.
    /// </summary>
    public const string Animation = "start";
    public Node? burst;
    SkeletonGraphic? _graphic;

    /// <summary>
    /// The skeleton has nothing to draw; its duration of 0.8 sets how long the burst lasts.
    /// </summary>
    public static SkeletonData Data() => SkeletonData.Parse("""{ "width": 260, "height": 260, "animations": { "start": { "duration": 0.8 } } }""", "TacticLevelUp");

    /// <summary>
    /// Looks on its own node, so Build adds the graphic before this component.
    /// </summary>
    protected override void Awake() => _graphic = Node.GetComponent<SkeletonGraphic>();

    protected override void Update()
    {
        if (burst == null || _graphic?.Player.GetCurrent(0) is not { IsEmpty: false } entry) return;
        // Progress from 0 to 1: at time 0.4 of 0.8, t is 0.5. The lower bound of 0.01 prevents a
        // division by zero.
        float t = Math.Clamp(entry.AnimationTime / Math.Max(entry.Duration, 0.01f), 0, 1);
        // Grows from 0.4 to 1.4 times the size, 0.9 at half time.
        burst.LocalScale = new Vector2(0.4f + t, 0.4f + t);
        // The square keeps the glow bright early and drops it late: alpha is 0.75 at half time and
        // 0 at the end.
        UiFx.SetFadeAlpha(burst, 1 - t * t);
    }
}

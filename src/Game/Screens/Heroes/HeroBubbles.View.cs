/*
 * Builds the node trees of the hero detail bubbles and of the bond cell. Each Build makes its
 * nodes, adds the popup or cell component through the template context, stores in that component's
 * fields the labels, images and containers to be filled, and returns the tree's root. Labels that
 * depend on a hero start empty, and Setup on the same component writes them, so Build has to run
 * first. Stats, passives and awakening skills have a fixed number of rows made here, while talent
 * levels and bonds only get a template that Setup instantiates per entry. BubbleParts holds the
 * frame, well, scroll column and label shared by the bubbles.
 */
using System.Numerics;
using Engine.Core;
using Engine.Ui;
using Game.Core;
using Game.Ui;
using Game.Ui.Common;
using Game.Ui.Theme;

namespace Game.Screens.Heroes;

// The bubbles' trees: a framed panel with its title ribbon and close button, and the bubble's own rows.
static class BubbleParts
{
    /// <summary>
    /// T is the popup component that drives the bubble. It is added to the root, not to the panel,
    /// and returned so that the caller can fill its fields; the caller parents its own content to
    /// the panel.
    /// </summary>
    public static (Node root, Node panel, T popup) Frame<T>(TemplateContext ctx, string name, string title, float width, float height) where T : PopupContainer
    {
        var (root, panel) = PopupParts.Frame(name, width, height);
        // The component has to exist before the close button is made, because the button is handed
        // the popup it closes.
        var popup = ctx.Add<T>(root);
        PopupParts.Title(panel).Value = title;
        PopupParts.Close(panel, popup);
        return (root, panel, popup);
    }

    /// <summary>A recessed well filling the panel below its title, for the rows.</summary>
    public static Node Well(Node panel, string name = "Well", float top = 60, float bottom = 28) =>
        Themed.Panel(name, PanelStyle.Inset).Fill().Stretch(24, bottom, 24, top).Under(panel).Node;

    /// <summary>A vertical scrolling column inside a parent (its content fits its rows).</summary>
    public static Node ScrollColumn(Node parent, string name, float spacing)
    {
        // The view is the fixed, clipping window and the content inside it is what moves. Rows
        // that run past the view's edges are cut off instead of drawn over the panel.
        var view = UI.Node(name + "View").Fill().Stretch(10, 10, 10, 10).Clip().Under(parent).Node;
        var scroll = view.AddComponent(new ScrollRect { Vertical = true, Horizontal = false });
        // The content hangs from the top edge with its pivot there, so it grows downwards. Its
        // height starts at 0 and is then fitted to the preferred height of its rows, so callers
        // add rows without computing a size.
        var content = UI.Column(name, spacing: spacing, alignment: TextAnchor.UpperCenter, controlSize: false).Anchor(AnchorPreset.StretchTop).Pivot(0.5f, 1)
            .Height(0).Fit(FitMode.Unconstrained, FitMode.PreferredSize).Under(view).Node;
        scroll.Content = content;
        // Callers get the content, to parent rows to. The ScrollRect is on its parent, the view.
        return content;
    }

    /// <summary>
    /// An empty label filling its parent except for the given insets. Mind their order: left,
    /// bottom, right, top. In a cell 276 wide, insets of 150 on the left and 14 on the right leave
    /// a label 112 wide.
    /// </summary>
    public static Text Text(Node parent, string name, TextRole role, TextAnchor alignment, float left, float bottom, float right, float top)
    {
        var text = Themed.Label(name, "", role, alignment).Fill().Stretch(left, bottom, right, top).Under(parent).Node.GetComponent<Text>()!;
        return text;
    }
}

public partial class HeroStateInfoBubble
{
    public static Node Build(TemplateContext ctx)
    {
        var (_, panel, popup) = BubbleParts.Frame<HeroStateInfoBubble>(ctx, nameof(HeroStateInfoBubble), HeroUi.Text("HeroStateInfoBubble_Title", "詳細屬性"), 640, 860);
        var root = panel.Parent!;
        var icon = new UiTemplate("HeroIcon", HeroIconController.Build).Instantiate(ctx.Services, panel);
        // Both anchors sit on the panel's top left corner, so the position below reads as 94 to
        // the right and 132 down, whatever the panel's size.
        icon.AnchorMin = icon.AnchorMax = new Vector2(0, 1);
        icon.AnchoredPosition = new Vector2(94, -132);
        popup.heroIconController = icon.GetComponent<HeroIconController>();
        popup.heroName = Themed.Label("HeroName", "", TextRole.Heading, TextAnchor.MiddleLeft).Anchor(AnchorPreset.StretchTop).Pivot(0.5f, 1).Pos(0, -78).Height(50)
            .InsetX(170, 30).Under(panel).Node.GetComponent<Text>();
        popup.heroName!.Color = UiTheme.Colors.GoldLight;
        popup.heroTypeCamsite = Themed.Label("HeroTypeCamsite", "", TextRole.Secondary, TextAnchor.MiddleLeft).Anchor(AnchorPreset.StretchTop).Pivot(0.5f, 1)
            .Pos(0, -130).Height(40).InsetX(170, 30).Under(panel).Node.GetComponent<Text>();

        // The well starts 206 below the panel's top to clear the header, whose camp and class line
        // ends at 130 + 40 = 170.
        var well = BubbleParts.Well(panel, top: 206);
        // Nineteen cells in two columns take ten rows: 10 × 44 plus 9 gaps of 8 is 512, inside the
        // height of 560. Two more stats would need 564 and no longer fit.
        var grid = UI.Grid("HeroStat", new Vector2(276, 44), new Vector2(12, 8), columns: 2).Anchor(AnchorPreset.StretchTop).Pivot(0.5f, 1).Pos(0, -14)
            .Height(560).InsetX(16, 16).Under(well).Node;
        // Cell i shows StateStats[i], and its value label goes to heroStat[i]. Setup writes the
        // values by that same index, so the order of StateStats decides which number lands beside
        // which name.
        for (var i = 0; i < HeroBubbleTexts.StateStats.Length; i++)
        {
            var id = HeroBubbleTexts.StateStats[i];
            var cell = Themed.Panel("Stat_" + id, PanelStyle.Card).Size(276, 44).Under(grid).Node;
            // The first four entries are the main stats and get a gold edge. The with expression
            // changes a copy, so other cards keep the theme's edge.
            if (i < 4) cell.GetComponent<ThemedImage>()!.Art = new PanelArt(UiTheme.Style(PanelStyle.Card) with { Edge = UiTheme.Colors.GoldDark });
            var name = HeroUi.Fit(BubbleParts.Text(cell, "Name", TextRole.Secondary, TextAnchor.MiddleLeft, 14, 0, 110, 0), UiTheme.TextSize.Small, 11);
            // The stat's name is the same for every hero, so it is written once here; Setup only
            // touches the value.
            name.Value = Localization.Get(id);
            popup.heroStat[i] = BubbleParts.Text(cell, "Value", i < 4 ? TextRole.Number : TextRole.Body, TextAnchor.MiddleRight, 150, 0, 14, 0);
            if (i < 4) popup.heroStat[i]!.Color = UiTheme.Colors.GoldLight;
        }
        return root;
    }
}

public partial class HeroAdvancedTalentBubble
{
    public static Node Build(TemplateContext ctx)
    {
        var (_, panel, popup) = BubbleParts.Frame<HeroAdvancedTalentBubble>(ctx, nameof(HeroAdvancedTalentBubble),
            HeroUi.Text("HeroAdvancedTalentBubble_Title", "天賦效果"), 580, 640);
        var well = BubbleParts.Well(panel, top: 64);
        popup.tagetTF = BubbleParts.ScrollColumn(well, "TagetTF", 8);
        // ScrollColumn returned the content, so the ScrollRect is read from its parent.
        popup.scrollRect = popup.tagetTF.Parent!.GetComponent<ScrollRect>();
        // Setup instantiates this once per talent level and finds the labels by position, not by
        // name: the first text gets the effect, the second the level. Effect must therefore be
        // created before Level, although it stands to the right of it.
        popup.heroAdvancedTalentCell = new UiTemplate("HeroAdvancedTalentCell", _ =>
        {
            var cell = Themed.Panel("HeroAdvancedTalentCell", PanelStyle.Card).Size(500, 60).Node;
            // One line, shrunk to fit: a level's four stats broke across two lines, a number left alone on the second.
            HeroUi.Fit(BubbleParts.Text(cell, "Effect", TextRole.Body, TextAnchor.MiddleLeft, 160, 0, 16, 0), UiTheme.TextSize.Body).Wrap = false;
            var level = BubbleParts.Text(cell, "Level", TextRole.Heading, TextAnchor.MiddleLeft, 18, 0, 350, 0);
            // This gold lasts only when the bubble is opened without a position's grade. With one,
            // Setup recolours both labels white or grey.
            level.Color = UiTheme.Colors.Gold;
            return cell;
        });
        return panel.Parent!;
    }
}

public partial class HeroKizunaBubble
{
    public static Node Build(TemplateContext ctx)
    {
        var (_, panel, popup) = BubbleParts.Frame<HeroKizunaBubble>(ctx, nameof(HeroKizunaBubble), HeroUi.Text("HeroKizunaBubble_Title", "羈絆"), 660, 920);
        var well = BubbleParts.Well(panel, top: 64);
        popup.cellTf = BubbleParts.ScrollColumn(well, "CellTf", 10);
        // Cells are made in Setup, one per bond, under cellTf. Setup returns at once if either of
        // these two fields is null, leaving the bubble empty.
        popup.cellPrefab = new UiTemplate(nameof(HeroKizunaBubbleCell), HeroKizunaBubbleCell.Build);
        return panel.Parent!;
    }
}

public partial class HeroKizunaBubbleCell
{
    public static Node Build(TemplateContext ctx)
    {
        var root = Themed.Panel(nameof(HeroKizunaBubbleCell), PanelStyle.Card).Size(580, 236).Node;
        var cell = ctx.Add<HeroKizunaBubbleCell>(root);
        // One template serves twice: here for the hero's own icon, and in Setup for each icon the
        // bond asks for.
        cell.HeroIcon = new UiTemplate("HeroIcon", HeroIconController.Build);
        var self = cell.HeroIcon.Instantiate(ctx.Services, root);
        // The new name tells the hero's own icon apart from the bond's icons made from the same
        // template.
        self.Name = "SelfHeroIcon";
        self.AnchorMin = self.AnchorMax = new Vector2(0, 1);
        self.AnchoredPosition = new Vector2(60, -58);
        cell.selfHeroIcon = self.GetComponent<HeroIconController>();
        cell.kizunaName = Themed.Label("KizunaName", "", TextRole.Heading, TextAnchor.MiddleLeft).Anchor(AnchorPreset.StretchTop).Pivot(0.5f, 1).Pos(0, -12)
            .Height(40).InsetX(122, 120).Under(root).Node.GetComponent<Text>();
        cell.activeText = Themed.Label("ActiveText", "", TextRole.Secondary, TextAnchor.MiddleRight).Anchor(AnchorPreset.TopRight).Pivot(1, 1).Pos(-16, -12)
            .Size(110, 40).Under(root).Node.GetComponent<Text>();
        cell.kizunaDescription = HeroUi.Fit(Themed.Label("KizunaDescription", "", TextRole.Body, TextAnchor.UpperLeft).Anchor(AnchorPreset.StretchTop)
            .Pivot(0.5f, 1).Pos(0, -56).Height(60).InsetX(122, 18).Under(root).Node.GetComponent<Text>()!, UiTheme.TextSize.Small);
        // The negative spacing makes neighbouring icons overlap by 18, so more fit in the row. The
        // row takes the bottom 4 + 110 = 114 of the cell's 236, just under the description, which
        // ends 56 + 60 = 116 from the top.
        cell.spkizunaTF = UI.Row("SpKizunaTF", spacing: -18, alignment: TextAnchor.MiddleLeft).Anchor(AnchorPreset.StretchBottom).Pivot(0.5f, 0).Pos(0, 4)
            .Height(110).InsetX(110, 8).Under(root).Node;
        return root;
    }
}

public partial class HeroStationBuffBubble
{
    public static Node Build(TemplateContext ctx)
    {
        var (_, panel, popup) = BubbleParts.Frame<HeroStationBuffBubble>(ctx, nameof(HeroStationBuffBubble), HeroUi.Text("HeroStationBuffBubble_Title", "營地加成"), 540, 520);
        var well = BubbleParts.Well(panel, top: 64);
        // A single label holds all the bonuses. Setup joins them with line breaks, the hero's own
        // first, hence the wider line spacing.
        popup.content = BubbleParts.Text(well, "Content", TextRole.Body, TextAnchor.UpperLeft, 26, 16, 26, 20);
        popup.content.LineSpacing = 1.35f;
        return panel.Parent!;
    }
}

public partial class HeroISkillInfoPopup
{
    public static Node Build(TemplateContext ctx)
    {
        // The popup is discarded because it has no fields to fill: its text is the same for every
        // hero and is written below.
        var (_, panel, _) = BubbleParts.Frame<HeroISkillInfoPopup>(ctx, nameof(HeroISkillInfoPopup), HeroUi.Text("HeroISkillInfoPopup_Title", "技能說明"), 580, 600);
        var well = BubbleParts.Well(panel, top: 64);
        var text = BubbleParts.Text(well, "Content", TextRole.Body, TextAnchor.UpperLeft, 24, 16, 24, 20);
        text.LineSpacing = 1.3f;
        text.Value = HeroUi.Text("HeroISkillInfoPopup_Content",
            "普攻：每回合自動施放的攻擊。\n神聖攻擊：能量集滿時施放的強力技能。\n被動：升星後依序解鎖，常駐生效。\n覺醒：SSR 以上的英雄於五星後覺醒，每兩級解鎖一項覺醒技能。");
        return panel.Parent!;
    }
}

public partial class HeroSkillBubble
{
    /// <summary>A skill bubble's look: the icon at the left, the name beside it and the text below.</summary>
    protected static Node Build<T>(TemplateContext ctx, string title) where T : HeroSkillBubble
    {
        // The node takes the name of the concrete bubble type, so the normal and holy attack
        // bubbles share this layout yet stay distinct in the tree.
        var (_, panel, popup) = BubbleParts.Frame<T>(ctx, typeof(T).Name, title, 580, 380);
        popup.skillIcon = Themed.Image("SkillIcon").Anchor(AnchorPreset.TopLeft).Pivot(0, 1).Pos(34, -76).Size(96, 96).Under(panel).Node.GetComponent<ThemedImage>();
        popup.skillName = Themed.Label("SkillName", "", TextRole.Heading, TextAnchor.MiddleLeft).Anchor(AnchorPreset.StretchTop).Pivot(0.5f, 1).Pos(0, -100)
            .Height(48).InsetX(150, 30).Under(panel).Node.GetComponent<Text>();
        popup.skillName!.Color = UiTheme.Colors.GoldLight;
        // The icon spans 76 to 76 + 96 = 172 from the top, so a well starting at 190 clears it.
        var well = BubbleParts.Well(panel, top: 190);
        popup.skillDescription = BubbleParts.Text(well, "SkillDescription", TextRole.Body, TextAnchor.UpperLeft, 22, 14, 22, 16);
        return panel.Parent!;
    }
}

public partial class HeroNormalAttackBubble
{
    /// <summary>
    /// The type argument picks the shared layout inherited from HeroSkillBubble, and decides which
    /// component is added to the root.
    /// </summary>
    public static Node Build(TemplateContext ctx) => Build<HeroNormalAttackBubble>(ctx, HeroUi.Text("HeroNormalAttackBubble_Title", "普通攻擊"));
}

public partial class HeroHolyAttackBubble
{
    public static Node Build(TemplateContext ctx) => Build<HeroHolyAttackBubble>(ctx, HeroUi.Text("HeroHolyAttackBubble_Title", "神聖攻擊"));
}

public partial class HeroPassiveBubble
{
    /// <summary>
    /// Setup takes its count from the icons made here, so this constant decides how many passives
    /// are shown. Four rows are passives 1 to 4, unlocked at stars 2 to 5.
    /// </summary>
    public const int Lines = 4;

    public static Node Build(TemplateContext ctx)
    {
        var (_, panel, popup) = BubbleParts.Frame<HeroPassiveBubble>(ctx, nameof(HeroPassiveBubble), HeroUi.Text("HeroPassiveBubble_Title", "被動技能"), 620, 780);
        var well = BubbleParts.Well(panel, top: 64);
        var column = UI.Column("RectTransform", spacing: 10, alignment: TextAnchor.UpperCenter).Fill().Stretch(12, 12, 12, 12).Under(well).Node;
        popup.rectTransform = column;
        // Each pass adds one entry to icons, skillName and skillDescription, so index i means the
        // same passive in all three, as Setup expects.
        for (var i = 0; i < Lines; i++)
        {
            var row = Themed.Panel("Passive" + (i + 1), PanelStyle.Card).Size(548, 152).Under(column).Node;
            popup.icons.Add(Themed.Image("Icon").Anchor(AnchorPreset.Left).Pivot(0, 0.5f).Pos(14, 0).Size(84, 84).Under(row).Node.GetComponent<ThemedImage>()!);
            var name = Themed.Label("SkillName", "", TextRole.Body, TextAnchor.MiddleLeft).Anchor(AnchorPreset.StretchTop).Pivot(0.5f, 1).Pos(0, -10).Height(40)
                .InsetX(114, 14).Under(row).Node.GetComponent<Text>()!;
            name.Color = UiTheme.Colors.GoldLight;
            popup.skillName.Add(name);
            popup.skillDescription.Add(HeroUi.Fit(BubbleParts.Text(row, "SkillDescription", TextRole.Secondary, TextAnchor.UpperLeft, 114, 12, 16, 54), UiTheme.TextSize.Small));
        }
        return panel.Parent!;
    }
}

public partial class HeroAwakeSkillBubble
{
    /// <summary>
    /// The number of awakening skills shown: Setup asks for as many lines as there are name labels.
    /// </summary>
    public const int Lines = 3;

    public static Node Build(TemplateContext ctx)
    {
        var (_, panel, popup) = BubbleParts.Frame<HeroAwakeSkillBubble>(ctx, nameof(HeroAwakeSkillBubble), HeroUi.Text("HeroAwakeSkillBubble_Title", "覺醒技能"), 620, 720);
        popup.skillIcon = Themed.Image("SkillIcon").Anchor(AnchorPreset.Top).Pivot(0.5f, 1).Pos(0, -70).Size(90, 90).Under(panel).Node.GetComponent<ThemedImage>();
        popup.skillName = Themed.Label("SkillName", "", TextRole.Heading).Anchor(AnchorPreset.StretchTop).Pivot(0.5f, 1).Pos(0, -164).Height(10).Active(false)
            .Under(panel).Node.GetComponent<Text>();
        var well = BubbleParts.Well(panel, top: 176);
        var column = UI.Column("Skills", spacing: 10, alignment: TextAnchor.UpperCenter).Fill().Stretch(12, 12, 12, 12).Under(well).Node;
        // The four lists grow together, one entry per row, because Setup addresses a skill's
        // diamond, name, unlock line and text by one index.
        for (var i = 0; i < Lines; i++)
        {
            var row = Themed.Panel("Awake" + HeroTrainingRules.AwakeSkillLevel(i), PanelStyle.Card).Size(548, 150).Under(column).Node;
            // The diamond marks the skill's state: Setup gives it the same lit or grey colour as
            // the row's texts.
            popup.skillPot.Add(Themed.Image("Pot", new MaskArt(MaskShape.Diamond, Color.White, UiTheme.Colors.NightDeep)).Anchor(AnchorPreset.TopLeft).Pivot(0, 1)
                .Pos(16, -16).Size(30, 30).Under(row).Node.GetComponent<ThemedImage>()!);
            popup.skillNames.Add(Themed.Label("SkillName", "", TextRole.Body, TextAnchor.MiddleLeft).Anchor(AnchorPreset.StretchTop).Pivot(0.5f, 1).Pos(0, -10)
                .Height(42).InsetX(56, 170).Under(row).Node.GetComponent<Text>()!);
            popup.skillUnlock.Add(Themed.Label("SkillUnlock", "", TextRole.Caption, TextAnchor.MiddleRight).Anchor(AnchorPreset.TopRight).Pivot(1, 1).Pos(-16, -10)
                .Size(160, 42).Under(row).Node.GetComponent<Text>()!);
            // The top inset of 56 puts the text below the name, which ends at 10 + 42 = 52.
            popup.skillDescription.Add(HeroUi.Fit(BubbleParts.Text(row, "SkillDescription", TextRole.Secondary, TextAnchor.UpperLeft, 56, 12, 16, 56), UiTheme.TextSize.Small));
        }
        return panel.Parent!;
    }
}

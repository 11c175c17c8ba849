/*
 * Builds the widget tree of the hero status panel and stores the widgets on the panel, its stat
 * block and its bond block, whose set-up methods fill them later. Build runs one helper per block;
 * the helper puts its block under the root column and returns it, and Build records it in listGo.
 * That list's order counts: Setup finds the layout container through the first entry, and
 * RebuildBlocks lays the entries out one per frame. Buttons are bound to the panel's click
 * handlers with the panel as owner, and those handlers read the hero at the time of the tap, so
 * the tree does not depend on which hero is shown.
 */
using System.Numerics;
using Engine.Core;
using Engine.Ui;
using Game.Data.Progression;
using Game.Ui;
using Game.Ui.Common;
using Game.Ui.Theme;

namespace Game.Screens.Heroes;

// The panel's tree, top to bottom in a fitted column: the stat block with the power, the skill buttons, the
// talent and potential buttons (where the screen has them), the special bond, the ordinary bonds and the campsite bonus.
public partial class HeroStatusInfo
{
    /// <summary>
    /// The panel, <paramref name="width"/> wide; its height follows its blocks. A screen that shows the stats and skills
    /// on its own (the formation level-up page) takes it <paramref name="withStats"/> false: the bonds and the campsite only.
    /// </summary>
    public static Node Build(TemplateContext ctx, float width, bool withStats = true)
    {
        // The height of 0 is only a start: the vertical fit takes the preferred size of the
        // blocks, while the width stays as given.
        var root = UI.Column("HeroStatusInfo", spacing: 12, alignment: TextAnchor.UpperCenter).Size(width, 0).Fit(FitMode.Unconstrained, FitMode.PreferredSize).Node;
        // The component comes before the blocks because the helpers store their widgets on it and
        // bind its handlers.
        var panel = ctx.Add<HeroStatusInfo>(root);
        // Without these two blocks heroStat stays null and the special bond becomes the first
        // entry of listGo, so callers must check heroStat before using it.
        if (withStats)
        {
            panel.listGo.Add(StatBlock(ctx, panel, root, width));
            panel.listGo.Add(SkillBlock(panel, root, width));
        }
        panel.listGo.Add(SpecialBond(ctx, panel, root, width));
        panel.listGo.Add(Bonds(panel, root, width));
        panel.listGo.Add(Campsite(panel, root, width));
        return root;
    }

    /// <summary>
    /// Creates the panel's HeroStatInfoBase and links it back to the panel; without that link its
    /// Setup returns at once and the block stays empty.
    /// </summary>
    static Node StatBlock(TemplateContext ctx, HeroStatusInfo panel, Node root, float width)
    {
        var block = Themed.Panel("StatBlock", PanelStyle.Card).Size(width, 214).Under(root).Node;
        var stat = panel.heroStat = new HeroStatInfoBase { heroStatusInfo = panel };
        stat.typeIcon = Themed.Image("TypeIcon").Anchor(AnchorPreset.TopLeft).Pivot(0, 1).Pos(16, -14).Size(46, 46).Under(block).Node.GetComponent<ThemedImage>();
        stat.type = Themed.Label("Type", "", TextRole.Heading, TextAnchor.MiddleLeft).Anchor(AnchorPreset.TopLeft).Pivot(0, 1).Pos(70, -14).Size(150, 46)
            .Under(block).Node.GetComponent<Text>();

        var chip = Themed.Panel("PowerChip", PanelStyle.Inset).Anchor(AnchorPreset.Top).Pivot(0.5f, 1).Pos(20, -12).Size(220, 50).Under(block).Node;
        Themed.Image("PowerIcon", new EmblemArt(MaskShape.Star, Color.Hex("#FF6A4D"), Color.Hex("#7E2212"), "力")).Anchor(AnchorPreset.Left).Pivot(0, 0.5f).Pos(6, 0)
            .Size(40, 40).Under(chip);
        stat.power = HeroUi.Label(chip, "Power", "", TextRole.Number, TextAnchor.MiddleLeft);
        // The text starts at 52, just past the icon, which ends at 6 + 40 = 46.
        stat.power.Node.Stretch(52, 0, 8, 0);
        stat.power.FontSize = UiTheme.TextSize.Heading;
        stat.power.Color = UiTheme.Colors.GoldLight;

        var detail = HeroUi.Button("StateInfoButton", HeroUi.Text("HeroStatusInfo_Detail", "詳細"), ButtonStyle.Secondary, 110, 50, UiTheme.TextSize.Small)
            .Anchor(AnchorPreset.TopRight).Pivot(1, 1).Pos(-14, -12).Under(block).Node;
        Clicks.Bind(detail, panel.OnClickHeroStateInfoBubble, panel);

        // Two insets and the column gap take 3 × 18 = 54 of the width, and 56 is subtracted, which
        // leaves 2 spare. At a width of 656 a cell is 300 wide, and 300 + 18 + 300 = 618 fits the
        // 620 inside the insets. The height of 96 is two rows of 44 with a gap of 8.
        var grid = UI.Grid("HeroStatList", new Vector2((width - 56) / 2, 44), new Vector2(18, 8), columns: 2).Anchor(AnchorPreset.StretchBottom).Pivot(0.5f, 0)
            .Pos(0, 18).Height(96).InsetX(18, 18).Under(block).Node;
        // Cells must be added in the order of BaseStats, since HeroStatInfoBase.Setup pairs cell
        // and stat by index.
        foreach (var type in HeroStatManager.BaseStats)
        {
            var cell = Themed.Panel("Stat_" + type, PanelStyle.Inset).Size((width - 56) / 2, 44).Under(grid).Node;
            var statCell = HeroStatCell.Build(ctx, type);
            statCell.Stretch(8, 0, 12, 0);
            statCell.SetParent(cell);
            stat.heroStatList.Add(statCell.GetComponent<HeroStatCell>()!);
        }
        return block;
    }

    /// <summary>
    /// The skill icons on the left and the talent and potential buttons on the right share this
    /// block, so the panel's width decides whether they stay apart.
    /// </summary>
    static Node SkillBlock(HeroStatusInfo panel, Node root, float width)
    {
        var block = HeroUi.Section(root, "SkillBlock", HeroUi.Text("HeroStatusInfo_Skill", "技能"), 182);
        // The section is made with a height only; the width is set here to match the other blocks.
        block.SizeDelta = new Vector2(width, 182);
        var help = HeroUi.Info(block, "SkillInfoButton");
        // Anchors and pivot share the top right corner, so the position below is the gap between
        // the two corners: 12 in from the right and 8 down.
        help.AnchorMin = help.AnchorMax = help.Pivot = new Vector2(1, 1);
        help.AnchoredPosition = new Vector2(-12, -8);
        Clicks.Bind(help, panel.OnClickHeroISkillInfoPopup, panel);

        // Four slots of 78 with three gaps of 14 take 354 and end 372 from the left edge. The
        // talent column takes 128 + 16 = 144 on the right, so a panel narrower than 516 makes the
        // two overlap.
        var row = UI.Row("Skills", spacing: 14, alignment: TextAnchor.MiddleLeft).Anchor(AnchorPreset.StretchTop).Pivot(0.5f, 1).Pos(0, -44).Height(104)
            .InsetX(18, 18).Under(block).Node;
        // The sprite names are fixed here and the panel's Setup does not change them; only the
        // bubble that opens depends on the hero.
        Skill(panel, row, "NormalAttackButton", HeroUi.Text("HeroStatusInfo_NormalAttack", "普攻"), "Skillicon_Hero_NormalAttack", panel.OnClickHeroNormalAttackBubble);
        Skill(panel, row, "HolyAttackButton", HeroUi.Text("HeroStatusInfo_HolyAttack", "神聖"), "Skillicon_Hero_HolyAttack", panel.OnClickHeroHolyAttackBubble);
        Skill(panel, row, "PassiveButton", HeroUi.Text("HeroStatusInfo_Passive", "被動"), "Skillicon_Hero_Passive1", panel.OnClickHeroPassiveBubble);
        Skill(panel, row, "AwakeSkillButton", HeroUi.Text("HeroStatusInfo_AwakeSkill", "覺醒"), "Skillicon_Hero_AwakeSkill", panel.OnClickHeroAwakeSkillBubble);

        // The height of 110 is exactly two buttons of 50 with the gap of 10.
        var talents = UI.Column("TalentButtons", spacing: 10, alignment: TextAnchor.MiddleRight).Anchor(AnchorPreset.Right).Pivot(1, 0.5f).Pos(-16, -16)
            .Size(128, 110).Under(block).Node;
        var talent = HeroUi.Button("TalentButton", HeroUi.Text("HeroStatusInfo_Talent", "天賦"), ButtonStyle.Secondary, 128, 50, UiTheme.TextSize.Small).Under(talents).Node;
        Clicks.Bind(talent, panel.OnClickHeroAdvancedTalentBubble, panel);
        var potential = HeroUi.Button("PotentialButton", HeroUi.Text("HeroStatusInfo_Potential", "潛能"), ButtonStyle.Primary, 128, 50, UiTheme.TextSize.Small).Under(talents).Node;
        Clicks.Bind(potential, panel.OnClickHeroInfoPotentialPopup, panel);
        return block;
    }

    /// <summary>
    /// Adds one skill slot to the row. The click is bound to the icon and not to the slot, so the
    /// label below is not part of the button.
    /// </summary>
    static void Skill(HeroStatusInfo panel, Node row, string name, string label, string sprite, Action click)
    {
        var slot = UI.Node(name).Size(78, 104).Under(row).Node;
        // The image starts without art, which is requested by name on the next line, and takes
        // raycasts because it is the tap target.
        var icon = Themed.Image("Icon", null, raycast: true).Anchor(AnchorPreset.Top).Pivot(0.5f, 1).Size(72, 72).Under(slot).Node;
        icon.GetComponent<ThemedImage>()!.Request(HeroUtility.SkillIcon, sprite);
        icon.AddComponent(new CommonButton { scaler = true, image = icon.GetComponent<ThemedImage>() });
        Clicks.Bind(icon, click, panel);
        Themed.Label("Label", label, TextRole.Caption).Anchor(AnchorPreset.StretchBottom).Pivot(0.5f, 0).Height(26).Under(slot);
    }

    /// <summary>
    /// Fills the special bond's half of heroStatsInfoKizuna, which the panel creates with itself,
    /// so it is there before any block is built.
    /// </summary>
    static Node SpecialBond(TemplateContext ctx, HeroStatusInfo panel, Node root, float width)
    {
        var block = Themed.Panel("SpecialBond", PanelStyle.Card).Size(width, 226).Under(root).Node;
        var k = panel.heroStatsInfoKizuna;
        // Start compares against this reference to leave the block's visibility alone; SetupKizuna
        // shows it only for a hero that has a special bond.
        k.specialBlock = block;
        // The right inset of 70 keeps a long name clear of the info button in the corner.
        k.kizunaName = Themed.Label("KizunaName", "", TextRole.Heading, TextAnchor.MiddleLeft).Anchor(AnchorPreset.StretchTop).Pivot(0.5f, 1).Height(40)
            .Pos(0, -8).InsetX(18, 70).Under(block).Node.GetComponent<Text>()!;
        k.kizunaName.Color = UiTheme.Colors.GoldLight;
        var info = HeroUi.Info(block, "KizunaInfoButton");
        info.AnchorMin = info.AnchorMax = info.Pivot = new Vector2(1, 1);
        info.AnchoredPosition = new Vector2(-12, -8);
        Clicks.Bind(info, panel.OnClickHeroKizunaBubble, panel);

        // The negative spacing makes neighbouring icons overlap by 18, so more of them fit in the
        // row.
        var icons = UI.Row("SpKizunaTF", spacing: -18, alignment: TextAnchor.MiddleLeft).Anchor(AnchorPreset.StretchTop).Pivot(0.5f, 1).Pos(0, -56).Height(104)
            .InsetX(4, 4).Under(block).Node;
        k.spkizunaTF = icons;
        // Used for the hero's own icon just below and again by SetupKizuna for the relation icons,
        // so a change to it shows in both.
        k.HeroIcon = new UiTemplate("HeroIcon", HeroIconController.Build);
        var self = k.HeroIcon.Instantiate(ctx.Services, icons);
        self.Name = "SelfIcon";
        // SetupKizuna clears the row on a new set-up but spares the node of this icon. Without the
        // reference it would destroy the icon along with the others.
        k.selfIcon = self.GetComponent<HeroIconController>();
        k.spkizunaDesc = HeroUi.Fit(Themed.Label("SpKizunaDesc", "", TextRole.Secondary, TextAnchor.UpperLeft).Anchor(AnchorPreset.StretchBottom).Pivot(0.5f, 0)
            .Height(52).InsetX(18, 18).Pos(0, 8).Under(block).Node.GetComponent<Text>()!, UiTheme.TextSize.Small);
        return block;
    }

    /// <summary>
    /// Fills the ordinary bonds' half of heroStatsInfoKizuna: an empty grid and the template
    /// SetupKizuna makes its cells from.
    /// </summary>
    static Node Bonds(HeroStatusInfo panel, Node root, float width)
    {
        var block = HeroUi.Section(root, "Bonds", HeroUi.Text("HeroStatusInfo_Kizuna", "羈絆"), 130);
        block.SizeDelta = new Vector2(width, 130);
        var k = panel.heroStatsInfoKizuna;
        k.bondsBlock = block;
        // Insets of 18 on both sides and the gap of 12 make 48, so at a width of 648 a cell is 300
        // wide. The height of 82 holds two rows of 38 with a gap of 6.
        k.kizunaTF = UI.Grid("KizunaTF", new Vector2((width - 48) / 2, 38), new Vector2(12, 6), columns: 2).Anchor(AnchorPreset.StretchTop).Pivot(0.5f, 1)
            .Height(82).InsetX(18, 18).Pos(0, -42).Under(block).Node;
        // Runs at each Instantiate, not here. It captures the width so that the cells match the
        // grid; the two size formulas have to change together.
        k.kizunaPrefab = new UiTemplate("HeroActiveKizunaCell", _ =>
        {
            var cell = UI.Node("HeroActiveKizunaCell").Size((width - 48) / 2, 38).Node;
            var bond = cell.AddComponent<HeroActiveKizunaCell>();
            // The mark is white because SetupKizuna colours it, bright or dim, by whether the
            // relation hero is unlocked.
            bond.Image = Themed.Image("Image", new MaskArt(MaskShape.Diamond, Color.White)).Anchor(AnchorPreset.Left).Pivot(0, 0.5f).Pos(2, 0).Size(18, 18)
                .Under(cell).Node.GetComponent<ThemedImage>();
            bond.content = HeroUi.Fit(HeroUi.Label(cell, "Content", "", TextRole.Body, TextAnchor.MiddleLeft), UiTheme.TextSize.Body);
            bond.content.Node.Stretch(28, 0, 0, 0);
            return cell;
        });
        return block;
    }

    static Node Campsite(HeroStatusInfo panel, Node root, float width)
    {
        var block = Themed.Panel("Campsite", PanelStyle.Card).Size(width, 64).Under(root).Node;
        var caption = HeroUi.Label(block, "CampsiteCaption", HeroUi.Text("HeroStatusInfo_Campsite", "營地加成"), TextRole.Secondary, TextAnchor.MiddleLeft);
        // The caption keeps to the left half, while the bonus box starts 60 before the middle: at
        // a width of 600 they span 18 to 300 and 240 to 536. The boxes overlap, but the texts are
        // aligned to opposite sides.
        caption.Node.Stretch(18, 0, width / 2, 0);
        caption.Color = UiTheme.Colors.Gold;
        // Stays empty until SetupCampsite writes the bonus; the right margin of 64 leaves room for
        // the info button.
        panel.campsiteBonus = HeroUi.Label(block, "CampsiteBonus", "", TextRole.Body, TextAnchor.MiddleRight);
        panel.campsiteBonus.Node.Stretch(width / 2 - 60, 0, 64, 0);
        var info = HeroUi.Info(block, "StationBuffButton");
        info.AnchorMin = info.AnchorMax = info.Pivot = new Vector2(1, 0.5f);
        info.AnchoredPosition = new Vector2(-12, 0);
        Clicks.Bind(info, panel.OnClickHeroStationBuffBubblePopup, panel);
        return block;
    }
}

/*
 * Builds the node trees of the horoscope page, its cost cell, its info popup and the popup's stat
 * row, and stores the created nodes, texts and templates in the components' public fields. Each
 * Build returns the root that carries its component; real values arrive later through the
 * components' Setup methods. Stars and their texts are stored by index, which the page reads as a
 * level's place within its group of five. Cost cells and stat rows are registered here as
 * templates and instantiated once their data is known.
 */
using System.Numerics;
using Engine.Core;
using Engine.Ui;
using Game.Core;
using Game.Core.Installers;
using Game.Ui;
using Game.Ui.Common;
using Game.Ui.Theme;
using Microsoft.Extensions.DependencyInjection;

namespace Game.Screens.Heroes.Horoscope;

// The horoscope's tree: the astrolabe with the page's five stars along its constellation and their stat texts, the
// page number at its heart, the info and help buttons; below it, the costs of one press over the level-up button.
public sealed partial class HoroscopePage
{
    public const float ChartSize = 620, ChartTop = 150, NodeSize = 96;

    /// <summary>The stars' places on the chart, as shares of its half size from the middle (y up).</summary>
    public static readonly Vector2[] NodePlaces = [new(-0.66f, -0.32f), new(-0.42f, 0.42f), new(0.08f, 0.66f), new(0.58f, 0.34f), new(0.5f, -0.4f)];

    public static Node Build(TemplateContext ctx)
    {
        // The component goes onto the root first, because the steps below fill its fields and bind
        // clicks to its methods.
        var root = PageParts.Root(nameof(HoroscopePage));
        var page = ctx.Add<HoroscopePage>(root);
        page.pageSignature = PageSignature.HoroscopePage;
        var header = PageParts.Header(root, page, Localization.Get("Horoscope_Title", "星盤")).Node.Parent!;
        Themed.Image("Stars", new StarFieldArt(Color.Hex("#3B5BB8"))).Fill().Stretch(0, 0, 0, PageParts.HeaderHeight).Under(root);

        var chart = Themed.Image("Astrolabe", new AstrolabeArt(NodePlaces)).Anchor(AnchorPreset.Top).Pivot(0.5f, 1).Pos(0, -ChartTop).Size(ChartSize, ChartSize).Under(root).Node;
        // The text here is a placeholder: the page's Setup overwrites it with the page number,
        // counted from 1.
        page.levelText = Themed.Label("LevelText", "LV\n1", TextRole.Display, TextAnchor.MiddleCenter).Anchor(AnchorPreset.Center).Size(180, 120).Under(chart).Node.GetComponent<Text>();
        page.levelText!.Color = UiTheme.Colors.GoldLight;
        // SetReached swaps a star between these two arts, so both must be set before UpdateUI
        // runs. Effect also falls back to activeTexture for a copy that has no art.
        page.activeTexture = HoroscopeStars.Lit;
        page.normalTexture = HoroscopeStars.Dim;
        // The order of NodePlaces is the order in which levels light up. At level 7 the page
        // starts at level 5, so UpdateUI gets 2 and stars 0 and 1 show as reached.
        for (int k = 0; k < NodePlaces.Length; k++)
        {
            // Turns shares of the half size into offsets from the chart's middle: the first star,
            // (-0.66, -0.32) times 310, lands at (-204.6, -99.2).
            var place = NodePlaces[k] * (ChartSize / 2);
            var node = Themed.Image("Horoscope" + k, HoroscopeStars.Dim).Anchor(AnchorPreset.Center).Pos(place.X, place.Y).Size(NodeSize, NodeSize).Under(chart).Node;
            page.horoscopeObj.Add(node);
            // The text sits below its star by half the star plus half its own height of 52: for
            // the first star, y is -99.2 - 48 - 26 = -173.2.
            var text = Themed.Label("StatsText" + k, "", TextRole.Caption, TextAnchor.UpperCenter).Anchor(AnchorPreset.Center).Pos(place.X, place.Y - NodeSize / 2 - 26).Size(150, 52)
                .Under(chart).Node.GetComponent<Text>()!;
            text.Color = UiTheme.Colors.Text;
            page.statsText.Add(text);
        }
        // Holds the animation copies. It fills the chart so that the anchors and position Effect
        // copies from a star put the copy exactly over that star.
        page.target = UI.Node("Target").Fill().Under(chart).Node;
        // Both templates give a bare image without size or place; Effect sets those from the star
        // on each instantiation.
        page.astrolabeAnimation = new UiTemplate("AstrolabeAnimation", _ => Themed.Image("AstrolabeAnimation", HoroscopeStars.Lit).Node);
        page.astrolabeAnimation2 = new UiTemplate("AstrolabeAnimation2", _ => Themed.Image("AstrolabeAnimation2", HoroscopeStars.Flash).Node);

        // x is the button's right edge, measured from the header's right edge. Help covers -84 to
        // -20, so info at -104 leaves a gap of 20 between them.
        var info = Corner(header, "InfoButton", "i", -104);
        Clicks.Bind(info, page.OnInfoClick, page);
        var help = Corner(header, "HelpButton", "?", -20);
        Clicks.Bind(help, page.OnClickHelpButton, page);

        var costs = Themed.Panel("CostPanel", PanelStyle.Dark).Anchor(AnchorPreset.StretchBottom).Pivot(0.5f, 0).Pos(0, 150).Height(180).InsetX(40, 40).Under(root).Node;
        Themed.Label("CostTitle", Localization.Get("Horoscope_Cost", "升級消耗"), TextRole.Secondary, TextAnchor.MiddleCenter).Anchor(AnchorPreset.StretchTop).Pivot(0.5f, 1)
            .Pos(0, -10).Height(34).Under(costs);
        // CheckMaxItemLevel destroys and refills the cells in this row on each run. Heights in the
        // panel add up to 174 of its 180: 18 + 112 for the row, 34 + 10 for the title.
        page.horoscopeTarget = UI.Row("HoroscopeTarget", spacing: 30, alignment: TextAnchor.MiddleCenter).Anchor(AnchorPreset.StretchBottom).Pivot(0.5f, 0).Pos(0, 18)
            .Height(112).InsetX(20, 20).Under(costs).Node;
        page.horoscopeCostCell = new UiTemplate(nameof(HoroscopeCostCell), HoroscopeCostCell.Build);

        var button = PopupParts.BottomButton(root, "LevelUPButton", Localization.Get("Horoscope_LevelUp", "點亮星辰"), ButtonStyle.Primary, 320, 88, 40);
        page.levelUPButton = button.GetComponent<CommonButton>();
        Clicks.Bind(button, page.OnClickLevelUP, page);

        // A popup without a registration leaves its field null; the page's click handlers test for
        // that and open nothing.
        page.horoscopeInfoPopup = Template(ctx, InjectedObjectID.HoroscopeInfoPopup);
        page.commonRedirectPopup = Template(ctx, InjectedObjectID.CommonRedirectPopup);
        page.commonDescriptionPopup = Template(ctx, InjectedObjectID.CommonDescriptionPopup);
        return root;
    }

    /// <summary>
    /// GetKeyedService returns null for an unregistered key, where GetRequiredKeyedService would
    /// throw and stop the whole page from being built.
    /// </summary>
    static UiTemplate? Template(TemplateContext ctx, string id) => ctx.Services.GetKeyedService<UiTemplate>(id);

    static Node Corner(Node header, string name, string glyph, float x)
    {
        var button = PopupParts.Button(name, glyph, ButtonStyle.Secondary, 64, 64);
        // Anchor and pivot share the right middle point, so the button keeps its distance from
        // that edge at any header width.
        button.AnchorMin = button.AnchorMax = button.Pivot = new Vector2(1, 0.5f);
        button.AnchoredPosition = new Vector2(x, 0);
        button.SetParent(header);
        return button;
    }
}

public sealed partial class HoroscopeCostCell
{
    public static Node Build(TemplateContext ctx)
    {
        var root = UI.Node(nameof(HoroscopeCostCell)).Size(270, 112).Node;
        // Gives the row's layout the cell's width. The pill takes 176 of the 270, leaving 94 for
        // the icon, which Setup scales by IconScale.
        root.AddComponent<LayoutElement>().PreferredWidth = 270;
        var cell = root.AddComponent<HoroscopeCostCell>();
        var icon = ItemIconController.Build(ctx);
        icon.AnchorMin = icon.AnchorMax = new Vector2(0, 0.5f);
        icon.Pivot = new Vector2(0, 0.5f);
        icon.SetParent(root);
        cell.icon = icon.GetComponent<ItemIconController>();
        var pill = Themed.Panel("AmountPill", PanelStyle.Light).Anchor(AnchorPreset.Right).Pivot(1, 0.5f).Size(176, 48).Under(root).Node;
        cell.amountText = Themed.Label("AmountText", "", TextRole.BodyOnLight, TextAnchor.MiddleCenter).Fill().Stretch(8, 0, 8, 0).Under(pill).Node.GetComponent<Text>();
        // CostText marks a shortage with color tags, which would show as plain characters without
        // rich text.
        cell.amountText!.RichText = true;
        // Lets long held / needed amounts shrink to size 14 to fit the pill, while short ones stay
        // at body size.
        cell.amountText.BestFit = true;
        cell.amountText.MinSize = 14;
        cell.amountText.MaxSize = UiTheme.TextSize.Body;
        return root;
    }
}

public sealed partial class HoroscopeInfoPopup
{
    public static Node Build(TemplateContext ctx)
    {
        var (root, panel, popup, _) = PopupParts.Titled<HoroscopeInfoPopup>(ctx, nameof(HoroscopeInfoPopup), 640, 820, Localization.Get("Horoscope_Info_Title", "星盤加成"));
        var column = UI.Column("Stats", spacing: 10, alignment: TextAnchor.UpperCenter).Control(true, true, expandWidth: true).Anchor(AnchorPreset.StretchTop).Pivot(0.5f, 1)
            .Pos(0, -60).Height(700).InsetX(30, 30).Under(panel).Node;
        // RebuildLayouts walks this list in order: the whole column first, then the monster-god
        // group inside it.
        popup.layoutGroups.Add(column);
        Themed.Label("TeamHeading", Localization.Get("Horoscope_Info_Team", "全隊屬性"), TextRole.Heading, TextAnchor.MiddleLeft).Layout(preferredHeight: 44).Under(column);
        popup.hp = Row(column, "Hp", HoroscopeRules.StatName("HP"));
        popup.atk = Row(column, "Atk", HoroscopeRules.StatName("ATK"));
        popup.phy_def = Row(column, "Phy_def", HoroscopeRules.StatName("PHY_DEF"));
        popup.mag_def = Row(column, "Mag_def", HoroscopeRules.StatName("MAG_DEF"));
        Themed.Label("GodHeading", Localization.Get("Horoscope_Info_MonsterGod", "神獸屬性"), TextRole.Heading, TextAnchor.MiddleLeft).Layout(preferredHeight: 44).Under(column);
        popup.mosterGodTotalText = Themed.Label("MosterGodTotalText", "", TextRole.Secondary, TextAnchor.MiddleLeft).Layout(preferredHeight: 36).Under(column).Node.GetComponent<Text>();
        popup.mosterGodTotalText!.RichText = true;
        var gods = UI.Column("MosterGodGroup", spacing: 4, alignment: TextAnchor.UpperCenter).Control(true, true, expandWidth: true).Under(column).Node;
        // Setup destroys all children of this group before adding rows, so nothing permanent may
        // be placed in it; that is why the heading and total are siblings in the column.
        popup.mosterGodGroup = gods;
        popup.layoutGroups.Add(gods);
        popup.statsCell = new UiTemplate(nameof(HoroscopeStatsCell), HoroscopeStatsCell.Build);
        return root;
    }

    // A stat of the team: its name on the left, the total and the horoscope's part on the right.
    static Text Row(Node column, string name, string label)
    {
        var row = Themed.Panel(name + "Row", PanelStyle.Card).Layout(preferredHeight: 52).Under(column).Node;
        Themed.Label("Name", label, TextRole.Body, TextAnchor.MiddleLeft).Fill().Stretch(20, 0, 20, 0).Under(row);
        var text = Themed.Label(name, "", TextRole.Number, TextAnchor.MiddleRight).Fill().Stretch(20, 0, 20, 0).Under(row).Node.GetComponent<Text>()!;
        // Show wraps the gain in a color tag, so this text needs rich text.
        text.RichText = true;
        return text;
    }
}

public sealed partial class HoroscopeStatsCell
{
    public static Node Build(TemplateContext ctx)
    {
        var root = UI.Node(nameof(HoroscopeStatsCell)).Layout(preferredHeight: 44).Node;
        var cell = root.AddComponent<HoroscopeStatsCell>();
        // Created before the two texts and switched off; the cell's Setup turns it on for every
        // other row.
        cell.background = Themed.Panel("Background", PanelStyle.Inset).Fill().Active(false).Under(root).Node;
        cell.nameText = Themed.Label("NameText", "", TextRole.Body, TextAnchor.MiddleLeft).Fill().Stretch(20, 0, 20, 0).Under(root).Node.GetComponent<Text>();
        cell.valueText = Themed.Label("ValueText", "", TextRole.Body, TextAnchor.MiddleRight).Fill().Stretch(20, 0, 20, 0).Under(root).Node.GetComponent<Text>();
        cell.valueText!.RichText = true;
        return root;
    }
}

/*
 * Builds the node tree of a rank card in code and hands its texts, images and groups to the card's
 * fields. Build lays the card out from top to bottom at fixed offsets and leaves the rank's own
 * texts and sprites empty, so a card means nothing until Setup has filled it with a rank. StatRow
 * is the template behind the bonus rows: Build gives it to the stat group, which holds it together
 * with the column the rows go into. TitleDetailPage builds two cards, one for the current rank and
 * one for the next.
 */
using Engine.Core;
using Engine.Ui;
using Game.Core;
using Game.Ui.Common;
using Game.Ui.Theme;

namespace Game.Screens.Heroes.Titles;

// A rank card, top to bottom: its caption, the tier crest with the stone row, badge and name, the bonus rows and,
// for the next rank, the ribbon of the tactic points it grants.
public sealed partial class TitleDetailCell
{
    /// <summary>
    /// The detail page sizes its no-rank and top-rank panels with these too, and places its lower
    /// panels by Height, so a change here moves the whole page.
    /// </summary>
    public const float Width = 272, Height = 600;

    /// <summary>
    /// The flag decides only the fixed look: the gold edge, the caption's panel and its text role.
    /// Whether the points ribbon shows is decided by Setup's isNext, so a caller must give both the
    /// same value.
    /// </summary>
    public static Node Build(TemplateContext ctx, string name, string caption, bool next)
    {
        var card = Themed.Panel(name, PanelStyle.Card).Size(Width, Height).Node;
        var cell = card.AddComponent<TitleDetailCell>();
        // The with expression copies the card style, so the gold edge stays on this card and the
        // shared style keeps its own.
        if (next) UiTheme.Panel(card, PanelStyle.Card).Art = new PanelArt(UiTheme.Style(PanelStyle.Card) with { Edge = UiTheme.Colors.GoldDark, EdgeWidth = 2 });

        // The pivot is the middle, 4 below the card's top, so the 40 high caption straddles the
        // edge: 16 above it and 24 inside.
        var head = Themed.Panel("Caption", next ? PanelStyle.Header : PanelStyle.Inset).Anchor(AnchorPreset.Top).Pivot(0.5f, 0.5f).Pos(0, -4).Size(170, 40).Under(card).Node;
        Themed.Label("CaptionText", caption, next ? TextRole.ButtonLabelOnGold : TextRole.Secondary).Fill().Under(head);

        // From here the parts stack by hand, measured from the top: crest 34 to 202, stones 204 to
        // 234, name 244 to 290, rule 298 to 300, stats 308 to 488. A taller part needs new offsets
        // for those below it.
        cell.largeIcon = Themed.Image("LargeIcon").Anchor(AnchorPreset.Top).Pivot(0.5f, 1).Pos(0, -34).Size(168, 168).Under(card).Node.GetComponent<ThemedImage>();
        cell.stoneGroup = UI.Row("StoneGroup", spacing: 4, alignment: TextAnchor.MiddleCenter).Anchor(AnchorPreset.Top).Pivot(0.5f, 1).Pos(0, -204).Size(220, 30).Under(card).Node;
        // Setup makes one of these per stone of the rank. Seven fill the 220 wide row exactly: 7 ×
        // 28 plus 6 gaps of 4.
        cell.stoneIcon = new UiTemplate("StoneIcon", _ => Themed.Image("Stone").Size(28, 28).Node);

        var nameRow = UI.Node("NameRow").Anchor(AnchorPreset.Top).Pivot(0.5f, 1).Pos(0, -244).Size(240, 46).Under(card).Node;
        cell.smallIcon = Themed.Image("SmallIcon").Anchor(AnchorPreset.Left).Pivot(0, 0.5f).Pos(4, 0).Size(42, 42).Under(nameRow).Node.GetComponent<ThemedImage>();
        // The left inset of 54 clears the badge, which ends at 46, and leaves 186 for the name.
        var title = Themed.Label("TitleNameText", "", TextRole.Heading, TextAnchor.MiddleLeft).Fill().Stretch(54, 0, 0, 0).Under(nameRow).Node.GetComponent<Text>()!;
        title.Color = UiTheme.Colors.GoldLight;
        // Rank names are localized and vary in length, so the size may drop from the heading size
        // to 16 to fit.
        title.BestFit = true;
        title.MinSize = 16;
        title.MaxSize = UiTheme.TextSize.Heading;
        cell.titleNameText = title;

        Themed.Panel("Rule", PanelStyle.Header).Anchor(AnchorPreset.Top).Pivot(0.5f, 1).Pos(0, -298).Size(220, 2).Under(card);
        var stats = UI.Column("StatGroup", spacing: 4).Anchor(AnchorPreset.Top).Pivot(0.5f, 1).Pos(0, -308).Size(244, 180).Under(card).Node;
        var group = ctx.Add<StatCellGroup>(stats);
        group.statObject = new UiTemplate("TitleStatRow", c => StatRow(c, 244));
        // The column is both the group's own node and the container of its rows. Four rows need 4
        // × 36 + 3 × 4 = 156 of its 180 height; a fifth would need 196.
        group.statCellContainer = stats;
        cell.statGroup = group;
        // It shares the area of the bonus rows, so Setup shows it only when the rank's stat
        // dictionary is empty.
        cell.noStatText = Themed.Label("NoStatText", Localization.Get("TitlePage_TitleDetail_NoStat", "此頭銜沒有屬性加成"), TextRole.Caption).Anchor(AnchorPreset.Top)
            .Pivot(0.5f, 1).Pos(0, -330).Size(240, 40).Under(card).Node.GetComponent<Text>();

        var reward = Themed.Panel("RewardPointGroup", PanelStyle.Inset).Anchor(AnchorPreset.Bottom).Pivot(0.5f, 0).Pos(0, 14).Size(240, 54).Under(card).Node;
        Themed.Image("PointIcon", TacticPointArt).Anchor(AnchorPreset.Left).Pivot(0, 0.5f).Pos(10, 0).Size(38, 38).Under(reward);
        Themed.Label("PointCaption", Localization.Get("TitlePage_TitleDetail_PointReward", "獲得戰法點"), TextRole.Secondary, TextAnchor.MiddleLeft).Fill().Stretch(56, 0, 70, 0).Under(reward);
        var points = Themed.Label("TacticPointText", "", TextRole.Number, TextAnchor.MiddleRight).Fill().Stretch(0, 0, 16, 0).Under(reward).Node.GetComponent<Text>()!;
        points.FontSize = UiTheme.TextSize.Heading;
        points.Color = UiTheme.Colors.Info;
        cell.tacticPointText = points;
        cell.rewardPointGroup = reward;
        // Hidden until Setup runs for a next rank.
        reward.SetActive(false);
        return card;
    }

    /// <summary>The emblem of the tactic points (item 1001).</summary>
    public static readonly Art TacticPointArt = new EmblemArt(MaskShape.Hexagon, UiTheme.Colors.Info, UiTheme.Colors.Darker(UiTheme.Colors.Info, 0.6f), "戰", UiTheme.Colors.NightDeep);

    /// <summary>A compact stat row of a card: the stat's name, its value and, when given, the gain.</summary>
    public static Node StatRow(TemplateContext ctx, float width)
    {
        // The width is the caller's, as the name and value below split the row by it; the cards
        // pass 244, the width of their stat column.
        var row = UI.Node("StatRow").Size(width, 36).Node;
        var cell = row.AddComponent<StatCell>();
        var bg = Themed.Image("Bg", new PanelArt(new ShapeStyle { Top = new Color(255, 255, 255, 16), Bottom = new Color(255, 255, 255, 8), Radius = 8 })).Fill().Under(row).Node;
        cell.bgImage = bg.GetComponent<ThemedImage>();
        Themed.Image("Mark", new MaskArt(MaskShape.Diamond, UiTheme.Colors.Gold)).Anchor(AnchorPreset.Left).Pivot(0, 0.5f).Pos(10, 0).Size(12, 12).Under(row);
        cell.statNameText = Themed.Label("Name", "", TextRole.Secondary, TextAnchor.MiddleLeft).Fill().Stretch(30, 0, width / 2, 0).Under(row).Node.GetComponent<Text>();
        // At a width of 244 the value spans 102 to 232 and the name 30 to 122. The shared 20 gives
        // long values more room, as the two align to opposite sides.
        var value = Themed.Label("Value", "", TextRole.Body, TextAnchor.MiddleRight).Fill().Stretch(width / 2 - 20, 0, 12, 0).Under(row).Node.GetComponent<Text>()!;
        value.FontSize = UiTheme.TextSize.Small;
        cell.statValueText = value;
        var add = UI.Node("AddValueGroup").Anchor(AnchorPreset.Right).Pivot(1, 0.5f).Pos(-8, 0).Size(90, 30).Under(row).Node;
        var addText = Themed.Label("AddValueText", "", TextRole.Body, TextAnchor.MiddleRight).Fill().Under(add).Node.GetComponent<Text>()!;
        addText.Color = UiTheme.Colors.Positive;
        addText.FontSize = UiTheme.TextSize.Small;
        cell.AddValueGroup = add;
        cell.AddValueText = addText;
        // A row starts without a gain.
        add.SetActive(false);
        return row;
    }
}

/*
 * Builds the detail sub-page's nodes and wires them to the page's fields and click handlers. Build
 * creates every alternative of the upper row at once, and updateSetting later picks the ones that
 * fit the rank by switching nodes on and off, so nothing is rebuilt when the rank changes. The
 * requirement panel and the promotion row hang below at offsets taken from the card height. The
 * promotion page is not made here: promotePage has to be set from elsewhere.
 */
using System.Numerics;
using Engine.Core;
using Engine.Ui;
using Game.Core;
using Game.Ui;
using Game.Ui.Common;
using Game.Ui.Theme;
using R3;

namespace Game.Screens.Heroes.Titles;

// The detail sub-page, top to bottom: the current card (or the no-rank card), the arrow and the next card (or the
// top-rank card); the requirement panel; the cost and the promotion button.
public sealed partial class TitleDetailPage
{
    /// <summary>
    /// Texts that depend on the rank stay empty here; the page's Setup must run before the result
    /// is worth showing.
    /// </summary>
    public static Node Build(TemplateContext ctx)
    {
        var root = UI.Node(nameof(TitleDetailPage)).Fill().Node;
        var page = ctx.Add<TitleDetailPage>(root);

        // The order of adding is the order in the row: no-rank panel, current card, arrow, next
        // card, top-rank card. With one panel on each side of the arrow the row is 272 + 28 + 272
        // = 572 wide.
        var upper = UI.Row("UpperGroupLayout", spacing: 0, alignment: TextAnchor.UpperCenter).Anchor(AnchorPreset.StretchTop).Pivot(0.5f, 1).Pos(0, -8)
            .Height(TitleDetailCell.Height).Under(root).Node;
        page.upperGroupLayout = upper;

        var none = Themed.Panel("NoRank", PanelStyle.Inset).Size(TitleDetailCell.Width, TitleDetailCell.Height).Under(upper).Node;
        Themed.Image("EmptyCrest", new MaskArt(MaskShape.Hexagon, UiTheme.Colors.WellEdge, UiTheme.Colors.Darker(UiTheme.Colors.WellEdge, 0.4f), 0.8f))
            .Anchor(AnchorPreset.Top).Pivot(0.5f, 1).Pos(0, -70).Size(150, 150).Under(none);
        var noRank = Themed.Label("NoRankText", Localization.Get("TitlePage_TitleDetail_NoRank", "尚未獲得頭銜"), TextRole.Heading).Anchor(AnchorPreset.Top)
            .Pivot(0.5f, 1).Pos(0, -250).Size(240, 44).Under(none).Node.GetComponent<Text>()!;
        noRank.Color = UiTheme.Colors.TextSecondary;
        Themed.Label("NoRankHint", Localization.Get("TitlePage_TitleDetail_NoRankHint", "達成條件即可晉升第一個頭銜"), TextRole.Caption).Anchor(AnchorPreset.Top)
            .Pivot(0.5f, 1).Pos(0, -300).Size(230, 60).Under(none).Node.GetComponent<Text>()!.Wrap = true;
        page.noRankText = noRank;
        // The card-sized panel goes and comes with its text.
        noRank.Node.SetParent(none);
        // Switching this panel, rather than the text alone, hides the empty crest and the hint as
        // well, so the current card can take its place in the row.
        page.noRankPanel = none;

        // The false here and the true for the next card match the isNext values updateSetting
        // passes to their Setup.
        var current = TitleDetailCell.Build(ctx, "CurrentRankDetail", Localization.Get("TitlePage_TitleDetail_Current", "當前頭銜"), false);
        current.SetParent(upper);
        page.currentRankDetail = current.GetComponent<TitleDetailCell>();

        // The arrow's node is as tall as a card because the row aligns its children at the top;
        // the image inside can then be placed from the cards' middle, 60 above it.
        var arrow = UI.Node("PromoteArrowIcon").Size(28, TitleDetailCell.Height).Under(upper).Node;
        Themed.Image("Arrow", new LayeredArt(new MaskArt(MaskShape.Glow, UiTheme.Colors.Glow), new MaskArt(MaskShape.Diamond, UiTheme.Colors.Gold, UiTheme.Colors.GoldDark)))
            .Anchor(AnchorPreset.Center).Pos(0, 60).Size(28, 40).Under(arrow);
        page.promoteArrowIcon = arrow;

        var next = TitleDetailCell.Build(ctx, "NextRankDetail", Localization.Get("TitlePage_TitleDetail_Next", "下一頭銜"), true);
        next.SetParent(upper);
        page.nextRankDetail = next.GetComponent<TitleDetailCell>();

        // Same size as the next card, whose place it takes at the top rank: updateSetting shows
        // one or the other.
        var max = Themed.Panel("RankMaxGroup", PanelStyle.Card).Size(TitleDetailCell.Width, TitleDetailCell.Height).Under(upper).Node;
        Themed.Image("MaxCrest", TitleArt.Crest(4)).Anchor(AnchorPreset.Top).Pivot(0.5f, 1).Pos(0, -70).Size(180, 180).Under(max);
        var maxText = Themed.Label("RankMaxText", Localization.Get("TitlePage_TitleDetail_RankMax", "已達最高頭銜"), TextRole.Title).Anchor(AnchorPreset.Top)
            .Pivot(0.5f, 1).Pos(0, -280).Size(250, 50).Under(max).Node.GetComponent<Text>()!;
        maxText.BestFit = true;
        maxText.MinSize = 18;
        maxText.MaxSize = UiTheme.TextSize.Title;
        page.rankMaxGroup = max;
        // Starts hidden, as only updateSetting knows whether the rank is the highest.
        max.SetActive(false);

        // The requirements of the next rank.
        var req = Themed.Panel("RequirementPanel", PanelStyle.Dark).Anchor(AnchorPreset.StretchTop).Pivot(0.5f, 1).Pos(0, -TitleDetailCell.Height - 30)
            .Height(270).Under(root).Node;
        // The panel spans 630 to 900 below the page's top, 22 under the cards, which end at 608.
        // The promotion row follows at 930 to 1080.
        var reqTitle = Themed.Label("PromoteRequirementText", Localization.Get("TitlePage_TitleDetail_Requirement", "晉升條件"), TextRole.Heading, TextAnchor.MiddleLeft)
            .Anchor(AnchorPreset.StretchTop).Pivot(0.5f, 1).Pos(0, -14).Height(40).InsetX(28, 28).Under(req).Node.GetComponent<Text>()!;
        reqTitle.Color = UiTheme.Colors.GoldLight;
        page.promoteRequirementText = reqTitle;
        Themed.Panel("Rule", PanelStyle.Header).Anchor(AnchorPreset.StretchTop).Pivot(0.5f, 1).Pos(0, -58).Height(2).InsetX(28, 28).Under(req);
        // The top inset of 72 keeps the text below the title and the rule, which ends at 60. It
        // wraps, as the requirement text's length depends on the rank and the language.
        var desc = Themed.Label("PromoteRequirementDescText", "", TextRole.Body, TextAnchor.UpperLeft).Fill().Stretch(28, 18, 28, 72).Under(req).Node.GetComponent<Text>()!;
        desc.Wrap = true;
        desc.LineSpacing = 1.35f;
        page.promoteRequirementDescText = desc;

        // The cost and the button.
        var bottom = UI.Node("PromoteRow").Anchor(AnchorPreset.StretchTop).Pivot(0.5f, 1).Pos(0, -TitleDetailCell.Height - 330).Height(150).Under(root).Node;
        var cost = Themed.Panel("CostGroup", PanelStyle.Inset).Anchor(AnchorPreset.Left).Pivot(0, 0.5f).Pos(0, 0).Size(270, 132).Under(bottom).Node;
        Themed.Label("CostCaption", Localization.Get("TitlePage_TitleDetail_Cost", "晉升消耗"), TextRole.Secondary, TextAnchor.MiddleLeft)
            .Anchor(AnchorPreset.Left).Pivot(0, 0.5f).Pos(130, 0).Size(130, 40).Under(cost);
        var icon = ItemIconController.Build(ctx);
        // Both anchors meet in one point, so the icon keeps its own size instead of stretching
        // with the group.
        icon.AnchorMin = icon.AnchorMax = new Vector2(0, 0.5f);
        // With the pivot on the left edge, the 0.8 scale below shrinks the icon towards that edge
        // and it stays 16 from the group's side.
        icon.Pivot = new Vector2(0, 0.5f);
        icon.AnchoredPosition = new Vector2(16, 0);
        icon.SetParent(cost);
        icon.LocalScale = new Vector2(0.8f, 0.8f);
        page.costItem = icon.GetComponent<ItemIconController>();
        page.costGroup = cost;

        var up = UI.Node("RankUpGroup").Anchor(AnchorPreset.Right).Pivot(1, 0.5f).Pos(0, 0).Size(280, 132).Under(bottom).Node;
        var button = Themed.Button("RankUpButton", ButtonStyle.Primary).Anchor(AnchorPreset.Center).Size(260, 96).Under(up).Node;
        var image = button.GetComponent<ThemedImage>()!;
        // The image has to take raycasts for the button to receive taps.
        image.RaycastTarget = true;
        var label = Themed.Label("Label", Localization.Get("TitlePage_TitleDetail_Promote", "晉升"), TextRole.Title).Fill().Under(button).Node.GetComponent<Text>()!;
        UiTheme.Button(button, ButtonStyle.Primary, label);
        // The component gets the same image and label that SetButton later restyles, so both must
        // be set for the disabled look to reach them.
        page.rankUpButton = button.AddComponent(new CommonConsumeButton { scaler = true, image = image, buttonText = label });
        // This tap and the one on the disabled button below both end in OnClickPromote. That
        // method checks the requirements again by itself, so a tap on the disabled button leads to
        // an alert and not to a request while something is missing.
        Clicks.Bind(button, page.OnClickPromote, page);
        // A tap on the disabled button says what is missing.
        page.rankUpButton.OnClickDisableAction.Subscribe(_ => page.OnClickPromote()).AddTo(page);
        page.rankUpGroup = up;
        return root;
    }

    /// <summary>The card-sized panel of the no-rank text.</summary>
    public Node? noRankPanel;
}

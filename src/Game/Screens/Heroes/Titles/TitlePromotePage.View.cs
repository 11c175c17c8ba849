/*
 * Builds the promotion page's node tree in code and hands the parts that change at run time to the
 * page component through its fields. The texts the page fills start empty; Setup writes them for
 * each promotion, while the banner heading and closing hint are fixed here. The returned root has
 * no parent yet: TitlePage.Build attaches it, switches it off and fills hideUIList, which Setup
 * hides and OnClickClose shows again.
 */
using System.Numerics;
using Engine.Core;
using Engine.Ui;
using Game.Core;
using Game.Ui;
using Game.Ui.Common;
using Game.Ui.Theme;

namespace Game.Screens.Heroes.Titles;

// The promotion page over the whole title page: the dimmed page, the home character, the banners, the new rank's
// badge and name, and a panel with the player, the team power before and after and the bonuses gained. A tap closes it.
public sealed partial class TitlePromotePage
{
    public static Node Build(TemplateContext ctx)
    {
        var root = UI.Node(nameof(TitlePromotePage)).Fill().Node;
        // Added before the children, because the click binding and the field assignments below
        // need the component.
        var page = ctx.Add<TitlePromotePage>(root);
        var dim = Themed.Image("TapToClose", new PanelArt(new ShapeStyle { Top = new Color(6, 8, 18, 236), Bottom = new Color(3, 4, 10, 246), Radius = 0 })).Fill().Under(root).Node;
        dim.GetComponent<ThemedImage>()!.RaycastTarget = true;
        // The tap on this layer is what ends the page: OnClickClose stops the banner sequence and
        // brings the hidden nodes back.
        Clicks.Bind(dim, page.OnClickClose, page);
        Themed.Image("Rays", new LayeredArt(new MaskArt(MaskShape.Glow, UiTheme.Colors.Glow), new MaskArt(MaskShape.Star, UiTheme.Colors.GoldLight.Fade(0.07f))))
            .Anchor(AnchorPreset.Top).Pivot(0.5f, 0.5f).Pos(0, -420).Size(900, 900).Under(root);

        // StandIn fits a generated figure to this size: one of 400 by 800 gets the scale min(1.4,
        // 0.7) * 0.95 = 0.665.
        page.heroBGHolder = UI.Node("HeroBGHolder").Anchor(AnchorPreset.Top).Pivot(0.5f, 1).Pos(0, -170).Size(560, 560).Under(root).Node;

        var banner = Themed.Panel("RankUpBanner", PanelStyle.Header).Anchor(AnchorPreset.Top).Pivot(0.5f, 1).Pos(0, -60).Size(420, 76).Under(root).Node;
        var bannerText = Themed.Label("BannerText", Localization.Get("TitlePage_Promote_Banner", "頭銜晉升"), TextRole.ButtonLabelOnGold).Fill().Under(banner).Node.GetComponent<Text>()!;
        bannerText.FontSize = UiTheme.TextSize.Title;
        // The order of adding is the order of play: showpowerinfo fades the first entry in and
        // out, and the next one follows without fades.
        page.popShowList.Add(banner);
        var points = CommonAlertBar.Build(ctx);
        // Top-anchored like the banner, which spans 60 to 136 below the top edge, so the bar at
        // 150 doesn't overlap it.
        points.AnchorMin = points.AnchorMax = new Vector2(0.5f, 1);
        points.Pivot = new Vector2(0.5f, 1);
        points.AnchoredPosition = new Vector2(0, -150);
        points.SetParent(root);
        page.popShowList.Add(points);

        var panel = Themed.Panel("InfoPanel", PanelStyle.Dark).Anchor(AnchorPreset.Bottom).Pivot(0.5f, 0).Pos(0, 96).Size(640, 470).Under(root).Node;
        // Centred on the panel's top edge, so 64 of its 128 units stand above the panel and the
        // name at 70 clears it.
        page.rankIconS = Themed.Image("RankIconS").Anchor(AnchorPreset.Top).Pivot(0.5f, 0.5f).Pos(0, 0).Size(128, 128).Under(panel).Node.GetComponent<ThemedImage>();
        var rank = Themed.Label("PromoteMessageText", "", TextRole.Display).Anchor(AnchorPreset.StretchTop).Pivot(0.5f, 1).Pos(0, -70).Height(60).Under(panel).Node.GetComponent<Text>()!;
        page.promoteMessageText = rank;
        var info = Themed.Label("PromoteInfoText", "", TextRole.Heading).Anchor(AnchorPreset.StretchTop).Pivot(0.5f, 1).Pos(0, -134).Height(38).Under(panel).Node.GetComponent<Text>()!;
        page.promoteInfoText = info;
        page.promoteDescText = Themed.Label("PromoteDescText", "", TextRole.Secondary).Anchor(AnchorPreset.StretchTop).Pivot(0.5f, 1).Pos(0, -172).Height(30).Under(panel).Node.GetComponent<Text>();

        var power = Themed.Panel("PowerRow", PanelStyle.Inset).Anchor(AnchorPreset.StretchTop).Pivot(0.5f, 1).Pos(0, -214).Height(64).InsetX(40, 40).Under(panel).Node;
        Themed.Image("PowerIcon", new EmblemArt(MaskShape.Star, Color.Hex("#FF6A4D"), Color.Hex("#7E2212"), "力")).Anchor(AnchorPreset.Left).Pivot(0, 0.5f).Pos(10, 0).Size(44, 44).Under(power);
        // Despite the names, Setup writes the power before the promotion here, the power after it
        // into promotePowerText, and the signed difference into popupPowerBonusText.
        page.popupPowerText = PowerText(power, "PopupPowerText", 62, UiTheme.Colors.TextSecondary);
        Themed.Image("PowerArrow", new MaskArt(MaskShape.Diamond, UiTheme.Colors.Gold)).Anchor(AnchorPreset.Left).Pivot(0.5f, 0.5f).Pos(232, 0).Size(18, 26).Under(power);
        page.promotePowerText = PowerText(power, "PromotePowerText", 252, UiTheme.Colors.GoldLight);
        page.popupPowerBonusText = PowerText(power, "PopupPowerBonusText", 418, UiTheme.Colors.Positive);

        var gains = UI.Column("PromoteStatGroup", spacing: 4).Anchor(AnchorPreset.StretchTop).Pivot(0.5f, 1).Pos(0, -292).Height(160).InsetX(60, 60).Under(panel).Node;
        var group = ctx.Add<StatCellGroup>(gains);
        group.statObject = new UiTemplate("GainRow", c =>
        {
            // The width matches the column: the panel's 640 less the inset of 60 on both sides.
            var row = TitleDetailCell.StatRow(c, 520);
            row.GetComponent<StatCell>()!.valueFormatKey = "TitlePage_Promote_GainFormat";
            return row;
        });
        group.statCellContainer = gains;
        page.promoteStatGroup = group;

        Themed.Label("CloseHint", Localization.Get("TitlePage_Promote_TapToClose", "點擊任意處關閉"), TextRole.Caption).Anchor(AnchorPreset.Bottom).Pivot(0.5f, 0).Pos(0, 44).Size(400, 30).Under(root);
        return root;
    }

    /// <summary>
    /// Size and colour are set after the label is made, so they replace what the Number role gives.
    /// </summary>
    static Text PowerText(Node row, string name, float x, Color color)
    {
        var text = Themed.Label(name, "", TextRole.Number, TextAnchor.MiddleLeft).Anchor(AnchorPreset.Left).Pivot(0, 0.5f).Pos(x, 0).Size(160, 50).Under(row).Node.GetComponent<Text>()!;
        text.FontSize = UiTheme.TextSize.Heading;
        text.Color = color;
        return text;
    }
}

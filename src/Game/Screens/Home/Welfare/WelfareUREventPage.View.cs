/*
 * Builds in code the node trees of the UR event page, its page-switch button, its quest row and
 * its reward cell, and stores the parts made in the fields of their components.
 * WelfareUREventPage.Build stacks its blocks from the top down by fixed offsets from the header's
 * height. The repeated parts are not placed there directly: the page and its progress bar get
 * templates that hold the Build methods of the other classes. No event data is read here, so the
 * texts start empty or with placeholders.
 */
using System.Numerics;
using Engine.Core;
using Engine.Ui;
using Game.Core;
using Game.Ui;
using Game.Ui.Common;
using Game.Ui.Lists;
using Game.Ui.Theme;

namespace Game.Screens.Home.Welfare;

// The UR event page's tree: the header with the gems, the event buttons, the showcase (the character's holder in a
// halo and the slogan), the point track in a dark panel, the quest kinds and their list.
public sealed partial class WelfareUREventPage
{
    /// <summary>
    /// Shared by the scroll list's cell size and WelfareURMissionRow.Build, so that a row fills its
    /// cell exactly.
    /// </summary>
    public const float RowWidth = 680, RowHeight = 150;

    public static Node Build(TemplateContext ctx)
    {
        var root = PageParts.Root(nameof(WelfareUREventPage));
        var page = ctx.Add<WelfareUREventPage>(root);
        // The node handed back lies inside the header; its parent is the bar the currencies are
        // put in.
        var header = PageParts.Header(root, page, Localization.Get("WelfareUR_Title", "UR 之路")).Node.Parent!;
        EventParts.Currencies(ctx, header);

        // Offsets below count from here: the buttons take 12 to 72, the showcase 84 to 364, the
        // track 376 to 626, the tabs start at 640 and the list's well at 712. Making one block
        // taller means shifting those that come after it.
        float top = PageParts.HeaderHeight;
        page.switchSkinGroupContent = UI.Row("SwitchSkinGroupContent", spacing: 12, alignment: TextAnchor.MiddleLeft).Anchor(AnchorPreset.StretchTop).Pivot(0.5f, 1)
            .Pos(0, -top - 12).Height(60).InsetX(20, 20).Under(root).Node;
        page.welfareURPageBtn = EventParts.Template(ctx, Game.Core.Installers.InjectedObjectID.WelfareURPageBtn, WelfareURPageBtn.Build);

        // The showcase.
        var show = Themed.Image("Showcase", new StageArt(Color.Hex("#2F5C8A"))).Anchor(AnchorPreset.StretchTop).Pivot(0.5f, 1).Pos(0, -top - 84).Height(280).InsetX(16, 16).Under(root).Node;
        // Centred 150 from the left with a width of 240, so it spans 30 to 270 of the showcase and
        // its full height of 280.
        var holder = UI.Node("CharacterHolder").Anchor(AnchorPreset.Left).Pivot(0.5f, 0.5f).Pos(150, 0).Size(240, 280).Under(show).Node;
        // Negative insets let the glow reach 40 beyond the holder on each side, 320 by 360 in all.
        Themed.Image("Halo", new MaskArt(MaskShape.Glow, UiTheme.Colors.Rarity.UR.Fade(0.55f))).Fill().Stretch(-40, -40, -40, -40).Under(holder);
        Themed.Image("Figure", new EmblemArt(MaskShape.Shield, Color.Hex("#5FE6FF"), Color.Hex("#1C5FA8"), "UR")).Fill().Stretch(20, 30, 20, 30).Under(holder);
        var slogan = Themed.Label("Slogan", Localization.Get("WelfareUR_Slogan", "培養英雄，累積點數，迎接專屬 UR 造型"), TextRole.Title, TextAnchor.MiddleLeft)
            .Anchor(AnchorPreset.Right).Pivot(1, 0.5f).Pos(-24, 40).Size(360, 120).Under(show).Node.GetComponent<Text>()!;
        slogan.Wrap = true;
        var points = Themed.Panel("PointBadge", PanelStyle.Toast).Anchor(AnchorPreset.BottomRight).Pivot(1, 0).Pos(-24, 24).Size(240, 54).Under(show).Node;
        Themed.Label("PointCaption", Localization.Get("WelfareUR_Point", "活動點數"), TextRole.Secondary, TextAnchor.MiddleLeft).Fill().Stretch(16, 0, 90, 0).Under(points);
        // Insets of 120 and 16 leave 104 of the badge's 240 for the number.
        page.pointText = Themed.Label("PointText", "0", TextRole.Number, TextAnchor.MiddleRight).Fill().Stretch(120, 0, 16, 0).Under(points).Node.GetComponent<Text>();
        page.pointText!.FontSize = UiTheme.TextSize.Heading;
        page.pointText.Color = UiTheme.Colors.GoldLight;

        // The point track.
        var track = Themed.Panel("TrackPanel", PanelStyle.Dark).Anchor(AnchorPreset.StretchTop).Pivot(0.5f, 1).Pos(0, -top - 376).Height(250).InsetX(16, 16).Under(root).Node;
        var bar = TreasureRewardProgressBarCustom.Build(ctx);
        bar.Name = "MissionRewardProgressBar";
        bar.AnchorMin = bar.AnchorMax = new Vector2(0.5f, 0.5f);
        // 44 below the middle of the track, which leaves room above for the rewards that each cell
        // holds 84 over its own centre.
        bar.AnchoredPosition = new Vector2(-10, -44);
        bar.SetParent(track);
        page.missionRewardProgressBar = bar.GetComponent<TreasureRewardProgressBarCustom>();
        page.missionRewardProgressBar!.rewardCurrentProgressTxt?.Node.SetActive(false);
        page.missionRewardProgressBar!.treasureRewardProgressCell = new UiTemplate("WelfareURProgressCell", WelfareURProgressCell.Build);

        // The quest kinds and the list.
        page.missionTabBar = EventParts.TopTabs(root, top + 640, [Localization.Get("WelfareUR_Kind_0", "升星任務"), Localization.Get("WelfareUR_Kind_1", "升階任務")], 220, 56, "MissionTabBar");
        var well = Themed.Panel("MissionWell", PanelStyle.Inset).Fill().Stretch(12, 16, 12, top + 712).Under(root).Node;
        // The width is the 680 of a row plus 4 of padding on each side; the height of 400 gives
        // way to the anchors set below.
        var list = UIScrollModule.Build(ctx, "MissionScrollModule", new Vector2(RowWidth + 8, 400), new Vector2(RowWidth, RowHeight), new Vector2(0, 10),
            new Padding(4, 4, 8, 8));
        list.Node.SetParent(well);
        list.Node.AnchorMin = new Vector2(0.5f, 0);
        list.Node.AnchorMax = new Vector2(0.5f, 1);
        // With the anchors at 0 and 1 in height, Y is a difference from the well's height: a well
        // of 500 gives a list of 492.
        list.Node.SizeDelta = new Vector2(RowWidth + 8, -8);
        list.Node.AnchoredPosition = Vector2.Zero;
        page.missionScrollModule = list;
        page.welfareURMissionRow = EventParts.Template(ctx, Game.Core.Installers.InjectedObjectID.WelfareURMissionRow, WelfareURMissionRow.Build);
        return root;
    }
}

public sealed partial class WelfareURPageBtn
{
    public static Node Build(TemplateContext ctx)
    {
        var root = UI.Node(nameof(WelfareURPageBtn)).Size(150, 56).Node;
        root.AddComponent<LayoutElement>().PreferredWidth = 150;
        var btn = root.AddComponent<WelfareURPageBtn>();
        btn.statusImages = [new PanelArt(UiTheme.Style(PanelStyle.Card)), new PanelArt(UiTheme.Style(PanelStyle.Header))];
        btn.image = Themed.Image("Image", btn.statusImages[0], raycast: true).Fill().Under(root).Node.GetComponent<ThemedImage>();
        btn.label = Themed.Label("Label", "", TextRole.Body).Fill().Under(root).Node.GetComponent<Text>();
        // The image takes the taps, which is why it was made with raycast: true.
        btn.button = PopupParts.Tappable(btn.image!.Node);
        return root;
    }
}

public sealed partial class WelfareURMissionRow
{
    public static Node Build(TemplateContext ctx)
    {
        var root = Themed.Panel(nameof(WelfareURMissionRow), PanelStyle.Card).Size(WelfareUREventPage.RowWidth, WelfareUREventPage.RowHeight).Node;
        var row = ctx.Add<WelfareURMissionRow>(root);
        // The label takes the top 50 of the row (10 + 40) and the rewards the lower 100 (8 + 92),
        // which fills the 150 with no overlap; a smaller RowHeight would make them collide.
        row.contentLabel = Themed.Label("ContentLabel", "", TextRole.Body, TextAnchor.MiddleLeft).Anchor(AnchorPreset.TopLeft).Pivot(0, 1).Pos(20, -10)
            .Size(440, 40).Under(root).Node.GetComponent<Text>();
        row.rewardGroup = UI.Row("RewardGroup", spacing: 6, alignment: TextAnchor.MiddleLeft).Anchor(AnchorPreset.BottomLeft).Pivot(0, 0).Pos(16, 8)
            .Size(440, 92).Under(root).Node;

        var bar = Themed.Panel("ProcessBar", PanelStyle.BarTrack).Anchor(AnchorPreset.TopRight).Pivot(1, 1).Pos(-20, -16).Size(180, 26).Under(root).Node;
        row.processText = Themed.Label("ProcessText", WelfareURMissionRow.NoProgress, TextRole.Number, TextAnchor.MiddleCenter).Fill().Under(bar).Node.GetComponent<Text>();
        row.processBar = bar;
        // Its left edge lies at 680 - 20 - 170 = 490, clear of the label, which ends at 460, and
        // of the rewards, which end at 456.
        var claim = EventParts.Button(root, "CommonButton", Localization.Get("WelfareUR_Claim", "領取"), ButtonStyle.Confirm, 170, 62, new Vector2(1, 0), new Vector2(-20, 20));
        row.commonButton = claim.GetComponent<CommonButton>();

        // Starts hidden, and is made after the row's contents so that it lies over them when
        // shown.
        var block = Themed.Panel("ClaimedBlock", PanelStyle.Dim).Fill().Active(false).Under(root).Node;
        block.GetComponent<ThemedImage>()!.Art = new PanelArt(new ShapeStyle { Top = new Color(6, 8, 16, 120), Bottom = new Color(6, 8, 16, 150), Radius = 14 });
        row.claimedBlock = block;
        row.claimedObj = EventParts.Stamp(root, Localization.Get("WelfareUR_Claimed", "已領取"));
        return root;
    }
}

public sealed partial class WelfareURProgressCell
{
    /// <summary>
    /// Hides the static Build of the base class, hence new; callers must name WelfareURProgressCell
    /// to get this one.
    /// </summary>
    public static new Node Build(TemplateContext ctx)
    {
        var node = UI.Node(nameof(WelfareURProgressCell)).Size(90, 150).Node;
        var cell = ctx.Add<WelfareURProgressCell>(node);
        ProgressParts.Dot("Point", node, UiTheme.Colors.GoldLight);
        var display = UI.Node("DisplayItem").Anchor(AnchorPreset.Center).Pos(0, 84).Size(UiTheme.Metrics.IconSize, UiTheme.Metrics.IconSize).Under(node).Node;
        cell.displayItem = display;
        // The same node serves as the item shown and as the place for the reward.
        cell.rewardDisplayPos = display;
        cell.itemIconController = new UiTemplate(Game.Core.Installers.InjectedObjectID.ItemIconController, ItemIconController.Build);
        cell.Temp_Sprite =
        [
            new EmblemArt(MaskShape.Diamond, Color.Hex("#8A6AC8"), Color.Hex("#3E2A6E"), "點"),
            new LayeredArt(new MaskArt(MaskShape.Glow, UiTheme.Colors.Rarity.UR.Fade(0.7f)), new EmblemArt(MaskShape.Shield, Color.Hex("#5FE6FF"), Color.Hex("#1C5FA8"), "衣")),
        ];
        cell.stepImage = Themed.Image("StepImage").Anchor(AnchorPreset.Center).Size(100, 100).Under(display).Node.GetComponent<ThemedImage>();
        cell.rewardAmountText = Themed.Label("RewardAmountText", "", TextRole.Number, TextAnchor.MiddleCenter).Anchor(AnchorPreset.Center).Pos(0, 22)
            .Size(90, 24).Under(node).Node.GetComponent<Text>();
        // Clear art keeps the button unseen; it is centred on the display node, 84 up, and covers
        // its StepImage of 100 by 100.
        cell.rewardBtn = ProgressParts.Button("RewardBtn", node, new PanelArt(new ShapeStyle { Top = Color.Clear, Bottom = Color.Clear }), new Vector2(0, 84), new Vector2(100, 100));
        cell.rewardProgressPointText = Themed.Label("PointText", "", TextRole.Number, TextAnchor.MiddleCenter).Anchor(AnchorPreset.Center).Pos(0, -30)
            .Size(80, 28).Under(node).Node.GetComponent<Text>();
        cell.noticePoint = ProgressParts.Notice(node, new Vector2(30, 92));
        return node;
    }
}

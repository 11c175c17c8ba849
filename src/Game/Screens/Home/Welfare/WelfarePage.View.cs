/*
 * Builds the tree of the welfare page and of the banner row that its list repeats. The page's
 * Build sets the side tabs and the list's well next to each other, then keeps the tab bar, the
 * list, the row template and the empty hint in fields for the page's logic. The row's Build stacks
 * a tappable banner, the reward strip, the time left, a hidden veil and a debug label, and keeps
 * the changeable parts in the cell's fields. Both methods share the size constants, so that a row
 * fits the list's cell.
 */
using System.Numerics;
using Engine.Core;
using Engine.Ui;
using Game.Core;
using Game.Core.Installers;
using Game.Net;
using Game.Ui;
using Game.Ui.Common;
using Game.Ui.Images;
using Game.Ui.Lists;
using Game.Ui.Theme;
using Microsoft.Extensions.DependencyInjection;

namespace Game.Screens.Home.Welfare;

// The welfare page's tree: the header, the four kinds as tall tabs down the left, and the banner rows in a
// well beside them; a hint stands in the well while a kind has no event.
public sealed partial class WelfarePage
{
    /// <summary>
    /// RowWidth and RowHeight size both the list's cells and the row's root. SideWidth sets the
    /// width of the tabs and, with 8 added, the left edge of the well.
    /// </summary>
    public const float SideWidth = 132, RowWidth = 548, RowHeight = 224;

    /// <summary>
    /// One entry per tab, shown in this order. The label is passed with its key as the text to fall
    /// back on.
    /// </summary>
    static readonly (string key, string label, string glyph, MaskShape shape, string color)[] Tabs =
    [
        ("Welfare_Tab_TimeLimit", "限時", "限", MaskShape.Diamond, "#E8574F"),
        ("Welfare_Tab_Once", "福利", "福", MaskShape.Circle, "#E8B54A"),
        ("Welfare_Tab_Weekly", "每週", "週", MaskShape.Hexagon, "#5B8CE0"),
        ("Welfare_Tab_Special", "特別", "特", MaskShape.Star, "#B065D6"),
    ];

    public static Node Build(TemplateContext ctx)
    {
        var root = PageParts.Root(nameof(WelfarePage));
        var page = ctx.Add<WelfarePage>(root);
        PageParts.Header(root, page, Localization.Get("Welfare_Title", "福利活動"));

        page.leftBar = EventParts.SideTabs(root, Tabs.Select(t => (Localization.Get(t.key, t.label), t.glyph, t.shape, Color.Hex(t.color))).ToList(),
            SideWidth, PageParts.HeaderHeight + 16);

        var well = Themed.Panel("ListWell", PanelStyle.Inset).Fill().Stretch(SideWidth + 8, 16, 12, PageParts.HeaderHeight + 16).Under(root).Node;
        // The list is 548 + 16 = 564 wide, which leaves 8 on either side of a row. The height of
        // 1000 gives way to the anchors set below.
        var list = UIScrollModule.Build(ctx, "WelfareList", new Vector2(RowWidth + 16, 1000), new Vector2(RowWidth, RowHeight), new Vector2(0, 14),
            new Padding(8, 8, 10, 10));
        var view = list.Node;
        view.SetParent(well);
        view.AnchorMin = new Vector2(0.5f, 0);
        view.AnchorMax = new Vector2(0.5f, 1);
        view.Pivot = new Vector2(0.5f, 0.5f);
        // The anchors meet in X and stretch in Y, so 564 is a true width while -8 makes the list 8
        // shorter than the well. With the centred pivot that leaves 4 above and 4 below.
        view.SizeDelta = new Vector2(RowWidth + 16, -8);
        view.AnchoredPosition = Vector2.Zero;
        page.uIScrollModule = list;
        page.welfarePageScrollCell = EventParts.Template(ctx, InjectedObjectID.WelfarePageScrollCell, WelfarePageScrollCell.Build);

        // Kept in a field because its visibility depends on whether the chosen kind has events.
        page.emptyHint = EventParts.EmptyHint(well, Localization.Get("Welfare_Empty", "目前沒有進行中的活動"));
        return root;
    }
}

public sealed partial class WelfarePageScrollCell
{
    public static Node Build(TemplateContext ctx)
    {
        var root = UI.Node(nameof(WelfarePageScrollCell)).Size(WelfarePage.RowWidth, WelfarePage.RowHeight).Node;
        var cell = ctx.Add<WelfarePageScrollCell>(root);
        // The banner takes raycasts because it is the tap target for the whole row.
        cell.bgImage = Themed.Image("Bg", WelfareBanners.StandIn(BonusEventType.Event_DailyBonus), raycast: true).Fill().Under(root).Node.GetComponent<ThemedImage>();
        // The options are set in the initializer, so they already hold when the component joins
        // the node.
        cell.bg = cell.bgImage!.Node.AddComponent(new ImageFromFile { awakeLoad = false, resizeBytexture = false });
        // Points the file loader at the banner image, so both work on the same picture.
        cell.bg.ui1 = cell.bgImage;
        cell.commonButton = PopupParts.Tappable(cell.bgImage.Node, inScrollList: true);

        // The rewards, bottom left, on a dark strip so they read over any banner.
        var rewards = Themed.Panel("RewardGroup", PanelStyle.Toast).Anchor(AnchorPreset.BottomLeft).Pivot(0, 0).Pos(14, 10).Size(270, 80).Under(root).Node;
        Themed.Label("RewardCaption", Localization.Get("Welfare_Row_Rewards", "獎勵"), TextRole.Caption, TextAnchor.MiddleCenter)
            .Anchor(AnchorPreset.Left).Pivot(0, 0.5f).Pos(8, 0).Size(40, 70).Under(rewards);
        // The items start clear of the caption: a reward icon is drawn a little left of its slot.
        var items = UI.Row("RewardItems", spacing: 6, alignment: TextAnchor.MiddleLeft).Fill().Stretch(62, 0, 6, 0).Under(rewards).Node;
        // Two levels are kept: the strip with its caption, to show or hide as a whole, and the
        // inner row that holds the icons alone.
        cell.rewardGroup = rewards;
        cell.rewardItemsTransform = items;
        cell.layoutGroup = [items];

        // The time left, bottom right.
        var remain = Themed.Panel("RemainTimeObj", PanelStyle.Toast).Anchor(AnchorPreset.BottomRight).Pivot(1, 0).Pos(-12, 12).Size(236, 44).Under(root).Node;
        Themed.Image("Clock", new EmblemArt(MaskShape.Circle, UiTheme.Colors.Info, UiTheme.Colors.Darker(UiTheme.Colors.Info, 0.5f), "時"))
            .Anchor(AnchorPreset.Left).Pivot(0, 0.5f).Pos(6, 0).Size(34, 34).Under(remain);
        cell.remainTimeLabel = Themed.Label("RemainTimeLabel", "", TextRole.Number, TextAnchor.MiddleRight).Fill().Stretch(44, 0, 14, 0).Under(remain).Node.GetComponent<Text>();
        cell.remainTimeLabel!.Color = UiTheme.Colors.GoldLight;
        // The text has 236 - 44 - 14 = 178 units of width, so a long time shrinks to fit, down to
        // size 12.
        cell.remainTimeLabel.BestFit = true;
        cell.remainTimeLabel.MinSize = 12;
        cell.remainTimeLabel.MaxSize = UiTheme.TextSize.Small;
        cell.remainTimeObj = remain;

        // Before the start or after the end, the row is veiled with its message.
        var locked = Themed.Panel("LockedPanel", PanelStyle.Dim).Fill().Under(root).Node;
        // Replaces the panel's own art with a gradient whose alpha runs from 140 to 175 out of
        // 255, so the banner still shows faintly through the veil.
        locked.GetComponent<ThemedImage>()!.Art = new PanelArt(new ShapeStyle { Top = new Color(6, 8, 16, 140), Bottom = new Color(6, 8, 16, 175), Radius = 16 });
        Themed.Image("Padlock", new EmblemArt(MaskShape.Shield, Color.Hex("#A8ADBD"), Color.Hex("#363A47"), "鎖", Color.Hex("#23262F")))
            .Anchor(AnchorPreset.Center).Pos(0, 26).Size(64, 64).Under(locked);
        cell.lockedPanelMsg = Themed.Label("LockedPanelMsg", "", TextRole.Heading, TextAnchor.MiddleCenter).Anchor(AnchorPreset.Center).Pos(0, -34).Size(500, 44).Under(locked).Node.GetComponent<Text>();
        cell.lockedPanel = locked;
        // The row starts unveiled; the message is empty until the cell's logic sets it.
        locked.SetActive(false);

        cell.debugText = Themed.Label("DebugText", "", TextRole.Caption, TextAnchor.UpperRight).Anchor(AnchorPreset.TopRight).Pivot(1, 1).Pos(-12, -8).Size(300, 24).Under(root).Node.GetComponent<Text>();
        // Shown only if the settings are registered and DeveloperControls is on. A missing service
        // gives null, which is not equal to true, so the label is hidden.
        cell.debugText!.Node.SetActive(ctx.Services.GetService<ClientSettings>()?.DeveloperControls == true);
        return root;
    }
}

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
    public const float SideWidth = 132, RowWidth = 548, RowHeight = 224;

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

        page.leftBar = WelfareParts.SideTabs(root, Tabs.Select(t => (Localization.Get(t.key, t.label), t.glyph, t.shape, Color.Hex(t.color))).ToList(),
            SideWidth, PageParts.HeaderHeight + 16);

        var well = Themed.Panel("ListWell", PanelStyle.Inset).Fill().Stretch(SideWidth + 8, 16, 12, PageParts.HeaderHeight + 16).Under(root).Node;
        var list = UIScrollModule.Build(ctx, "WelfareList", new Vector2(RowWidth + 16, 1000), new Vector2(RowWidth, RowHeight), new Vector2(0, 14),
            new Padding(8, 8, 10, 10));
        var view = list.Node;
        view.SetParent(well);
        view.AnchorMin = new Vector2(0.5f, 0);
        view.AnchorMax = new Vector2(0.5f, 1);
        view.Pivot = new Vector2(0.5f, 0.5f);
        view.SizeDelta = new Vector2(RowWidth + 16, -8);
        view.AnchoredPosition = Vector2.Zero;
        page.uIScrollModule = list;
        page.welfarePageScrollCell = ctx.Services.GetKeyedService<UiTemplate>(InjectedObjectID.WelfarePageScrollCell)
            ?? new UiTemplate(InjectedObjectID.WelfarePageScrollCell, WelfarePageScrollCell.Build);

        page.emptyHint = WelfareParts.EmptyHint(well, Localization.Get("Welfare_Empty", "目前沒有進行中的活動"));
        return root;
    }
}

public sealed partial class WelfarePageScrollCell
{
    public static Node Build(TemplateContext ctx)
    {
        var root = UI.Node(nameof(WelfarePageScrollCell)).Size(WelfarePage.RowWidth, WelfarePage.RowHeight).Node;
        var cell = ctx.Add<WelfarePageScrollCell>(root);
        cell.bgImage = Themed.Image("Bg", WelfareBanners.StandIn(BonusEventType.Event_DailyBonus), raycast: true).Fill().Under(root).Node.GetComponent<ThemedImage>();
        cell.bg = cell.bgImage!.Node.AddComponent(new ImageFromFile { awakeLoad = false, resizeBytexture = false });
        cell.bg.ui1 = cell.bgImage;
        cell.commonButton = PopupParts.Tappable(cell.bgImage.Node, inScrollList: true);

        // The rewards, bottom left, on a dark strip so they read over any banner.
        var rewards = Themed.Panel("RewardGroup", PanelStyle.Toast).Anchor(AnchorPreset.BottomLeft).Pivot(0, 0).Pos(14, 12).Size(270, 86).Under(root).Node;
        Themed.Label("RewardCaption", Localization.Get("Welfare_Row_Rewards", "獎勵"), TextRole.Caption, TextAnchor.MiddleCenter)
            .Anchor(AnchorPreset.Left).Pivot(0, 0.5f).Pos(8, 0).Size(40, 70).Under(rewards);
        var items = UI.Row("RewardItems", spacing: 6, alignment: TextAnchor.MiddleLeft).Fill().Stretch(48, 0, 6, 0).Under(rewards).Node;
        cell.rewardGroup = rewards;
        cell.rewardItemsTransform = items;
        cell.layoutGroup = [items];

        // The time left, bottom right.
        var remain = Themed.Panel("RemainTimeObj", PanelStyle.Toast).Anchor(AnchorPreset.BottomRight).Pivot(1, 0).Pos(-12, 12).Size(236, 44).Under(root).Node;
        Themed.Image("Clock", new EmblemArt(MaskShape.Circle, UiTheme.Colors.Info, UiTheme.Colors.Darker(UiTheme.Colors.Info, 0.5f), "時"))
            .Anchor(AnchorPreset.Left).Pivot(0, 0.5f).Pos(6, 0).Size(34, 34).Under(remain);
        cell.remainTimeLabel = Themed.Label("RemainTimeLabel", "", TextRole.Number, TextAnchor.MiddleRight).Fill().Stretch(44, 0, 14, 0).Under(remain).Node.GetComponent<Text>();
        cell.remainTimeLabel!.Color = UiTheme.Colors.GoldLight;
        cell.remainTimeLabel.BestFit = true;
        cell.remainTimeLabel.MinSize = 12;
        cell.remainTimeLabel.MaxSize = UiTheme.TextSize.Small;
        cell.remainTimeObj = remain;

        // Before the start or after the end, the row is veiled with its message.
        var locked = Themed.Panel("LockedPanel", PanelStyle.Dim).Fill().Under(root).Node;
        locked.GetComponent<ThemedImage>()!.Art = new PanelArt(new ShapeStyle { Top = new Color(6, 8, 16, 190), Bottom = new Color(6, 8, 16, 215), Radius = 16 });
        Themed.Image("Padlock", new EmblemArt(MaskShape.Shield, Color.Hex("#A8ADBD"), Color.Hex("#363A47"), "鎖", Color.Hex("#23262F")))
            .Anchor(AnchorPreset.Center).Pos(0, 26).Size(64, 64).Under(locked);
        cell.lockedPanelMsg = Themed.Label("LockedPanelMsg", "", TextRole.Heading, TextAnchor.MiddleCenter).Anchor(AnchorPreset.Center).Pos(0, -34).Size(500, 44).Under(locked).Node.GetComponent<Text>();
        cell.lockedPanel = locked;
        locked.SetActive(false);

        cell.debugText = Themed.Label("DebugText", "", TextRole.Caption, TextAnchor.UpperRight).Anchor(AnchorPreset.TopRight).Pivot(1, 1).Pos(-12, -8).Size(300, 24).Under(root).Node.GetComponent<Text>();
        cell.debugText!.Node.SetActive(ctx.Services.GetService<ClientSettings>()?.DeveloperControls == true);
        return root;
    }
}

/// <summary>The parts the bonus-event pages share.</summary>
static class WelfareParts
{
    /// <summary>
    /// Tall tabs down the left edge below <paramref name="top"/>: an emblem over its label on a card, gold when current.
    /// The bar's current tab starts empty; the page chooses one.
    /// </summary>
    public static TabBar SideTabs(Node root, List<(string label, string glyph, MaskShape shape, Color color)> tabs, float width, float top)
    {
        var side = UI.Column("LeftBar", spacing: 12, alignment: TextAnchor.UpperCenter).Node;
        side.SetParent(root);
        side.AnchorMin = new Vector2(0, 0);
        side.AnchorMax = new Vector2(0, 1);
        side.Pivot = new Vector2(0, 1);
        side.AnchoredPosition = new Vector2(6, -top);
        side.SizeDelta = new Vector2(width, -top - 16);
        var bar = side.AddComponent<TabBar>();
        bar.curTabbar = new R3.ReactiveProperty<TabBarCell?>(null);
        for (int i = 0; i < tabs.Count; i++)
        {
            var (label, glyph, shape, color) = tabs[i];
            var cell = TabCell("Tab" + i, label, glyph, shape, color, width - 10, 128);
            cell.SetParent(side);
            var tab = cell.GetComponent<TabBarCell>()!;
            bar.cells.Add(tab);
            tab.SetupEditor(bar);
        }
        return bar;
    }

    /// <summary>A tab card: normal and selected looks, an emblem and its label.</summary>
    public static Node TabCell(string name, string label, string glyph, MaskShape shape, Color color, float width, float height)
    {
        var node = UI.Node(name).Size(width, height).Node;
        node.AddComponent<LayoutElement>().PreferredHeight = height;
        var normal = Themed.Panel("Normal", PanelStyle.Card).Fill().Under(node).Node;
        normal.GetComponent<ThemedImage>()!.RaycastTarget = true;
        var selected = Themed.Panel("Selected", PanelStyle.Header).Fill().Active(false).Under(node).Node;
        selected.GetComponent<ThemedImage>()!.RaycastTarget = true;
        Themed.Image("Icon", new EmblemArt(shape, color, UiTheme.Colors.Darker(color, 0.5f), glyph)).Anchor(AnchorPreset.Top).Pivot(0.5f, 1).Pos(0, -12)
            .Size(64, 64).Under(node);
        var text = Themed.Label("Label", label, TextRole.Body, TextAnchor.MiddleCenter).Anchor(AnchorPreset.StretchBottom).Pivot(0.5f, 0).Pos(0, 10).Height(34)
            .Under(node).Node.GetComponent<Text>()!;
        var cell = node.AddComponent<TabBarCell>();
        cell.isChangeImage = true;
        cell.seletedImage = selected;
        cell.normalImage = normal;
        cell.text = text;
        cell.selectedColor = UiTheme.Colors.TextOnGold;
        cell.normalColor = UiTheme.Colors.Text;
        return node;
    }

    /// <summary>The currency bar at the right of a page header; the page adds its currencies when it starts.</summary>
    public static CurrencyNavbar Currencies(TemplateContext ctx, Node header)
    {
        var currencies = UI.Row("CurrencyNavbar", spacing: 10, alignment: TextAnchor.MiddleRight).Anchor(AnchorPreset.Right).Pivot(1, 0.5f)
            .Pos(-16, 0).Size(440, 60).Under(header).Node;
        var navbar = ctx.Add<CurrencyNavbar>(currencies);
        navbar.Content = currencies;
        navbar.currencyHolder = new UiTemplate(InjectedObjectID.CurrencyHolder, CurrencyHolder.Build);
        return navbar;
    }

    /// <summary>A quiet line in the middle of a well, for a list with nothing in it.</summary>
    public static Node EmptyHint(Node parent, string text)
    {
        var hint = UI.Node("EmptyHint").Anchor(AnchorPreset.Center).Size(420, 200).Under(parent).Node;
        Themed.Image("Glyph", new EmblemArt(MaskShape.Hexagon, UiTheme.Colors.PanelEdge, UiTheme.Colors.WellEdge, "空", UiTheme.Colors.TextMuted))
            .Anchor(AnchorPreset.Top).Pivot(0.5f, 1).Size(96, 96).Under(hint);
        Themed.Label("Text", text, TextRole.Secondary, TextAnchor.MiddleCenter).Anchor(AnchorPreset.StretchBottom).Pivot(0.5f, 0).Height(60).Under(hint);
        hint.SetActive(false);
        return hint;
    }

    /// <summary>An item host at a scale, centred in a slot of the scaled size, for rows of rewards.</summary>
    public static ItemIconController RewardIcon(TemplateContext ctx, Node parent, float scale, string name = "RewardSlot")
    {
        float size = UiTheme.Metrics.IconSize * scale;
        var slot = UI.Node(name).Size(size, size).Under(parent).Node;
        slot.AddComponent<LayoutElement>().PreferredWidth = size;
        var icon = ItemIconController.Build(ctx);
        icon.AnchorMin = icon.AnchorMax = new Vector2(0.5f, 0.5f);
        icon.SetParent(slot);
        return icon.GetComponent<ItemIconController>()!;
    }
}

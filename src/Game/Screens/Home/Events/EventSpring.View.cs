/*
 * Builds the node trees of the spring event's popup and page, and stores the nodes that behaviour
 * needs in the components' public fields. The page's Build makes the main sub-page with its three
 * Way cards, then calls SignIn, Missions and Store, which each add a sub-page under one shared
 * body and return its component. Names, prices and progress are fixed values written here, while
 * the reward icons get their content from the components' Fill methods or the popup's Setup. Lists
 * and arrays must be complete before Fill runs, since Fill only walks what is already there.
 */
using System.Numerics;
using Engine.Core;
using Engine.Ui;
using Game.Core;
using Game.Ui;
using Game.Ui.Common;
using Game.Ui.Theme;

namespace Game.Screens.Home.Events;

// The spring event's trees, in festive red and gold: the popup with its banner and three rewards; the page with its
// title over four sub-pages (the main one with its three ways in, the seven sign-in days, the missions, the store).
public sealed partial class EventSpringPopup
{
    /// <summary>
    /// Returns the popup's tree with the reward row still empty. Setup adds three icons to
    /// rewardHolder on each call and returns at once while that field is null, so it has to run
    /// after Build, and once per popup.
    /// </summary>
    public static Node Build(TemplateContext ctx)
    {
        var (root, panel) = PopupParts.Frame(nameof(EventSpringPopup), 620, 720);
        var popup = ctx.Add<EventSpringPopup>(root);
        PopupParts.Title(panel).Value = Localization.Get("EventSpringPopup_Title", "新春慶典");
        PopupParts.Close(panel, popup);
        // The parts are pinned by their top edges and stacked by hand: the banner covers 46 to 326
        // below the panel's top, the time strip 340 to 386, the caption 398 to 432 and the reward
        // row 440 to 530. A taller banner means moving each part below it.
        Themed.Image("Banner", SpringParts.Banner()).Anchor(AnchorPreset.StretchTop).Pivot(0.5f, 1).Pos(0, -46).Height(280).InsetX(16, 16).Under(panel);
        var remain = Themed.Panel("RemainTime", PanelStyle.Inset).Anchor(AnchorPreset.Top).Pivot(0.5f, 1).Pos(0, -340).Size(420, 46).Under(panel).Node;
        popup.remainTimeText = Themed.Label("RemainTimeText", Localization.Get("EventSpring_Remain", "活動期間：2月1日 ~ 2月15日"), TextRole.Number).Fill().Under(remain).Node.GetComponent<Text>();
        Themed.Label("RewardCaption", Localization.Get("EventSpring_Rewards", "登入即可領取"), TextRole.Secondary).Anchor(AnchorPreset.Top).Pivot(0.5f, 1).Pos(0, -398).Size(400, 34).Under(panel);
        popup.rewardHolder = UI.Row("RewardHolder", spacing: 20, alignment: TextAnchor.MiddleCenter).Anchor(AnchorPreset.StretchTop).Pivot(0.5f, 1).Pos(0, -440)
            .Height(90).InsetX(20, 20).Under(panel).Node;
        var go = EventParts.Button(panel, "RedirectButton", Localization.Get("EventSpring_Go", "前往活動"), ButtonStyle.Primary, 260, 72, new Vector2(0.5f, 0), new Vector2(0, 36));
        Clicks.Bind(go, popup.OnClickRedirect, popup);
        return root;
    }
}

public sealed partial class EventSpringMainPage
{
    /// <summary>
    /// Leaves currentPage null: the page's Start sees that and calls SwitchPage(MainIndex), which
    /// sets the title and records the main sub-page as current.
    /// </summary>
    public static Node Build(TemplateContext ctx)
    {
        var root = PageParts.Root(nameof(EventSpringMainPage));
        // Relies on PageParts.Root giving the root a first child that carries a ThemedImage;
        // without one this line throws. Radius 0 keeps the red gradient square at the corners.
        root.Children.First().GetComponent<ThemedImage>()!.Art = new PanelArt(new ShapeStyle { Top = Color.Hex("#3A1016"), Bottom = UiTheme.Colors.NightDeep, Radius = 0 });
        var page = ctx.Add<EventSpringMainPage>(root);
        // Kept in a field because SwitchPage rewrites the title for the sub-page it shows.
        page.pageTitle = PageParts.Header(root, page, Localization.Get("EventSpringMainPage_title", "新春慶典"));
        float top = PageParts.HeaderHeight;
        var remain = Themed.Panel("RemainTime", PanelStyle.Toast).Anchor(AnchorPreset.TopRight).Pivot(1, 1).Pos(-16, -top - 14).Size(320, 46).Under(root).Node;
        page.remainTimeText = Themed.Label("RemainTimeText", Localization.Get("EventSpring_Remain", "活動期間：2月1日 ~ 2月15日"), TextRole.Number).Fill().Under(remain).Node.GetComponent<Text>();
        // The time strip starts 14 below the header and is 46 high, so it ends at top + 60; the
        // body starts at top + 70 and leaves a gap of 10.
        var body = UI.Node("Body").Fill().Stretch(0, 0, 0, top + 70).Under(root).Node;

        // The main sub-page: the banner and the three ways in.
        var main = UI.Node("MainPage").Fill().Under(body).Node;
        Themed.Image("Banner", SpringParts.Banner()).Anchor(AnchorPreset.StretchTop).Pivot(0.5f, 1).Pos(0, -10).Height(380).InsetX(16, 16).Under(main);
        // Three cards of 150 with two gaps of 20 need 490 of the 560 available, so a fourth card
        // (660) would not fit without a larger height.
        var ways = UI.Column("Ways", spacing: 20, alignment: TextAnchor.UpperCenter).Anchor(AnchorPreset.StretchTop).Pivot(0.5f, 1).Pos(0, -420).Height(560).InsetX(40, 40).Under(main).Node;
        // Each index must match the sub-page's place in both SubPages and TitleKeys. MissionIndex
        // is 2, for example, so that card shows missionPage under the title key
        // "EventSpringMainPage_mission".
        Way(page, ways, "SignInButton", Localization.Get("EventSpringMainPage_signIn", "新春簽到"), "簽", EventSpringMainPage.SignInIndex);
        Way(page, ways, "MissionButton", Localization.Get("EventSpringMainPage_mission", "新春任務"), "任", EventSpringMainPage.MissionIndex);
        Way(page, ways, "StoreButton", Localization.Get("EventSpringMainPage_store", "新春商店"), "商", EventSpringMainPage.StoreIndex);
        // OnBackBtnClicked compares currentPage with this very node to decide between leaving the
        // page and returning to the main sub-page.
        page.mainPage = main;

        page.signInPage = SignIn(ctx, body);
        page.missionPage = Missions(ctx, body);
        page.storePage = Store(ctx, body);
        // SwitchPage hides only currentPage, which is null on the first call, so the three other
        // sub-pages must start hidden or they would lie over the main one.
        page.signInPage.Node.SetActive(false);
        page.missionPage.Node.SetActive(false);
        page.storePage.Node.SetActive(false);
        return root;
    }

    /// <summary>
    /// Makes one card that opens a sub-page. The handler looks up the sub-page only when tapped, so
    /// the cards can be made before signInPage, missionPage and storePage are assigned.
    /// </summary>
    static void Way(EventSpringMainPage page, Node parent, string name, string label, string glyph, int index)
    {
        var card = Themed.Panel(name, PanelStyle.Card).Size(640, 150).Under(parent).Node;
        card.AddComponent<LayoutElement>().PreferredHeight = 150;
        // The with expression changes a copy of the theme's card style, so other cards keep their
        // colours.
        card.GetComponent<ThemedImage>()!.Art = new PanelArt(UiTheme.Style(PanelStyle.Card) with { Top = Color.Hex("#7A1E28"), Bottom = Color.Hex("#3A1016"), Edge = UiTheme.Colors.Gold });
        Themed.Image("Emblem", new EmblemArt(MaskShape.Circle, UiTheme.Colors.Gold, UiTheme.Colors.GoldDark, glyph, UiTheme.Colors.TextOnGold)).Anchor(AnchorPreset.Left).Pivot(0, 0.5f)
            .Pos(24, 0).Size(104, 104).Under(card);
        // The emblem ends at 24 + 104 = 128, so the label starts at 150; its right inset of 80
        // keeps it off the arrow, which sits 30 from the edge.
        Themed.Label("Label", label, TextRole.Title, TextAnchor.MiddleLeft).Fill().Stretch(150, 0, 80, 0).Under(card);
        Themed.Label("Arrow", "▶", TextRole.Heading, TextAnchor.MiddleRight).Fill().Stretch(0, 0, 30, 0).Under(card);
        PopupParts.Tappable(card);
        Clicks.Bind(card, () => page.SwitchPage(index), page);
    }

    /// <summary>
    /// Builds seven day cells and returns the sub-page's component. Three columns take 3 * 200 + 2
    /// * 16 = 632 of the 640 width, and three rows take 3 * 250 + 2 * 18 = 786 of the 820 height,
    /// with the seventh day alone in the last row.
    /// </summary>
    static EventSpringSignInPage SignIn(TemplateContext ctx, Node body)
    {
        var node = UI.Node("SignInPage").Fill().Under(body).Node;
        var page = ctx.Add<EventSpringSignInPage>(node);
        var grid = UI.Grid("Days", new Vector2(200, 250), new Vector2(16, 18), 3).Anchor(AnchorPreset.Top).Pivot(0.5f, 1).Pos(0, -20).Size(640, 820).Under(node).Node;
        for (int i = 0; i < 7; i++)
        {
            // Node names count from 0 while the visible day numbers count from 1: "Day0" is shown
            // as day 1.
            var cell = Themed.Panel("Day" + i, PanelStyle.Card).Size(200, 250).Under(grid).Node;
            var day = cell.AddComponent<EventSpringDayPrefab>();
            var ribbon = Themed.Panel("Ribbon", PanelStyle.Header).Anchor(AnchorPreset.StretchTop).Pivot(0.5f, 1).Pos(0, -8).Height(40).InsetX(12, 12).Under(cell).Node;
            // Starts empty because Fill writes the day's text.
            day.dayText = Themed.Label("DayText", "", TextRole.ButtonLabelOnGold).Fill().Under(ribbon).Node.GetComponent<Text>();
            var icon = ItemIconController.Build(ctx);
            // Equal anchors pin the icon to the cell's middle instead of stretching it, and the
            // next line then lowers it by 4.
            icon.AnchorMin = icon.AnchorMax = new Vector2(0.5f, 0.5f);
            icon.AnchoredPosition = new Vector2(0, -4);
            icon.SetParent(cell);
            day.itemicon = icon.GetComponent<ItemIconController>();
            var button = EventParts.Button(cell, "Button", Localization.Get("EventSpring_SignIn", "簽到"), ButtonStyle.Confirm, 150, 52, new Vector2(0.5f, 0), new Vector2(0, 12), UiTheme.TextSize.Small);
            day.button = button.GetComponent<CommonButton>();
            day.getGroup = EventParts.Stamp(cell, Localization.Get("EventSpring_Got", "已簽到"));
            // Fill takes the day number from the position in this list, so cells must be added in
            // day order.
            page.days.Add(day);
        }
        // Has to follow the loop: run earlier, it would find no days and leave the titles and
        // icons unset.
        page.Fill();
        return page;
    }

    /// <summary>
    /// Builds the tab bar and one card per entry of names. Four cards with gaps of 14 take 642 of
    /// the list's 800 height, so a fifth (806) needs a taller list.
    /// </summary>
    static EventSpringMissionPage Missions(TemplateContext ctx, Node body)
    {
        var node = UI.Node("MissionPage").Fill().Under(body).Node;
        var page = node.AddComponent<EventSpringMissionPage>();
        page.tabBar = EventParts.TopTabs(node, 10, [Localization.Get("EventSpring_Daily", "每日"), Localization.Get("EventSpring_Event", "活動")], 220, 56);
        var list = UI.Column("Cells", spacing: 14, alignment: TextAnchor.UpperCenter).Anchor(AnchorPreset.StretchTop).Pivot(0.5f, 1).Pos(0, -90).Height(800).InsetX(20, 20).Under(node).Node;
        string[] names = ["登入遊戲 1 次", "完成 3 場戰鬥", "召喚英雄 1 次", "消耗 100 體力"];
        for (int i = 0; i < names.Length; i++)
        {
            var card = Themed.Panel("MissionCell" + i, PanelStyle.Card).Size(680, 150).Under(list).Node;
            card.AddComponent<LayoutElement>().PreferredHeight = 150;
            var cell = card.AddComponent<EventSpringMissionCell>();
            var point = Themed.Panel("Point", PanelStyle.Header).Anchor(AnchorPreset.Left).Pivot(0, 0.5f).Pos(16, 0).Size(84, 84).Under(card).Node;
            cell.pointText = Themed.Label("PointText", "+10", TextRole.ButtonLabelOnGold).Fill().Under(point).Node.GetComponent<Text>();
            cell.missionName = Themed.Label("MissionName", names[i], TextRole.Heading, TextAnchor.MiddleLeft).Anchor(AnchorPreset.TopLeft).Pivot(0, 1).Pos(116, -14)
                .Size(300, 40).Under(card).Node.GetComponent<Text>();
            var icons = UI.Row("Icons", spacing: 6, alignment: TextAnchor.MiddleLeft).Anchor(AnchorPreset.BottomLeft).Pivot(0, 0).Pos(112, 8).Size(200, 86).Under(card).Node;
            // The scale 0.7 is repeated in EventSpringMissionCell.Fill, so change both together.
            // The array replaces the cell's empty default and must be set before Fill is called
            // below.
            cell.itemIconControllers = [EventParts.RewardIcon(ctx, icons, 0.7f), EventParts.RewardIcon(ctx, icons, 0.7f)];
            var bar = Themed.Panel("ProgressBar", PanelStyle.BarTrack).Anchor(AnchorPreset.Right).Pivot(1, 0.5f).Pos(-24, 22).Size(200, 26).Under(card).Node;
            cell.progressText = Themed.Label("ProgressText", "0/1", TextRole.Number).Fill().Under(bar).Node.GetComponent<Text>();
            cell.progressBar = bar;
            var claim = EventParts.Button(card, "ClaimButton", Localization.Get("EventSpring_Claim", "領取"), ButtonStyle.Confirm, 160, 56, new Vector2(1, 0), new Vector2(-44, 14), UiTheme.TextSize.Small);
            Clicks.Bind(claim, cell.OnClickClaim, cell);
            cell.Fill();
            page.cells.Add(cell);
        }
        return page;
    }

    /// <summary>
    /// Builds the tab bar and one card per row of goods. Six goods in three columns make two rows,
    /// 2 * 260 + 18 = 538 of the grid's 560 height; a seventh would start a third row beyond it.
    /// </summary>
    static EventSpringStorePage Store(TemplateContext ctx, Node body)
    {
        var node = UI.Node("StorePage").Fill().Under(body).Node;
        var page = node.AddComponent<EventSpringStorePage>();
        page.tabBar = EventParts.TopTabs(node, 10, [Localization.Get("EventSpring_Limited", "限定"), Localization.Get("EventSpring_Props", "道具")], 220, 56);
        var grid = UI.Grid("Cells", new Vector2(200, 260), new Vector2(16, 18), 3).Anchor(AnchorPreset.Top).Pivot(0.5f, 1).Pos(0, -90).Size(640, 560).Under(node).Node;
        (string name, string glyph, string color, int price)[] goods = [("紅包禮盒", "禮", "#C0504D", 88), ("招財金幣", "金", "#E8B54A", 30), ("春節頭像框", "框", "#D96AA7", 120),
            ("經驗藥水", "藥", "#4F9A5A", 20), ("召喚券", "召", "#8064A2", 160), ("體力補給", "體", "#4BACC6", 40)];
        for (int i = 0; i < goods.Length; i++)
        {
            var (name, glyph, color, price) = goods[i];
            var card = Themed.Panel("StoreCell" + i, PanelStyle.Card).Size(200, 260).Under(grid).Node;
            // EventSpringStorePage keeps no list of its cells, so a cell is reached only through
            // the node tree.
            var cell = card.AddComponent<EventSpringStoreCell>();
            cell.nameText = Themed.Label("NameText", name, TextRole.Body).Anchor(AnchorPreset.StretchTop).Pivot(0.5f, 1).Pos(0, -10).Height(34).Under(card).Node.GetComponent<Text>();
            // The emblem's second colour is derived from the first, so a row of goods needs just
            // one colour.
            cell.itemImage = Themed.Image("ItemImage", new EmblemArt(MaskShape.Hexagon, Color.Hex(color), UiTheme.Colors.Darker(Color.Hex(color), 0.55f), glyph)).Anchor(AnchorPreset.Center)
                .Pos(0, 10).Size(100, 100).Under(card).Node.GetComponent<ThemedImage>();
            cell.limitText = Themed.Label("LimitText", Localization.Get("EventSpring_Limit", "限購 5"), TextRole.Caption).Anchor(AnchorPreset.Center).Pos(0, -56).Size(180, 24)
                .Under(card).Node.GetComponent<Text>();
            var cost = Themed.Panel("Cost", PanelStyle.Inset).Anchor(AnchorPreset.Bottom).Pivot(0.5f, 0).Pos(0, 12).Size(150, 42).Under(card).Node;
            cell.costIcon = Themed.Image("CostIcon", new EmblemArt(MaskShape.Circle, Color.Hex("#E8574F"), Color.Hex("#6E1A12"), "福")).Anchor(AnchorPreset.Left).Pivot(0, 0.5f)
                .Pos(10, 0).Size(30, 30).Under(cost).Node.GetComponent<ThemedImage>();
            // The left inset of 44 clears the cost icon, which ends at 10 + 30 = 40.
            cell.costText = Themed.Label("CostText", price.ToString(System.Globalization.CultureInfo.InvariantCulture), TextRole.Number, TextAnchor.MiddleRight).Fill()
                .Stretch(44, 0, 14, 0).Under(cost).Node.GetComponent<Text>();
        }
        return page;
    }
}

/// <summary>
/// Shared by the popup and the main sub-page so both show the same banner; each call makes a new
/// art object and looks its texts up again.
/// </summary>
static class SpringParts
{
    /// <summary>The spring banner: lanterns' red, gold title and a scatter of stars.</summary>
    public static Art Banner() => new BannerArt(Localization.Get("EventSpring_Banner", "新春慶典"), "春", Color.Hex("#C0392B"),
        Localization.Get("EventSpring_BannerText", "簽到、任務、限定商店，好禮一次拿"));
}

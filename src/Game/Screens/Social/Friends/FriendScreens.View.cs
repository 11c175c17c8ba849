/*
 * Builds the node trees of the friend screens in code and wires each button to a handler on the
 * screen's component. A Build method makes a root, attaches its component through the
 * TemplateContext, then fills the component's public fields, which the logic in the other half of
 * the partial class reads later. The main page builds no sub-page itself: it holds UiTemplates,
 * and SwitchPage instantiates the one for the chosen tab. The sub-pages share one list layout and
 * one row, FriendCell, which the delete popup reuses as well. Texts, visibility and enabled states
 * here are starting values that the Setup methods overwrite.
 */
using System.Numerics;
using Engine.Core;
using Engine.Ui;
using Game.Core;
using Game.Core.Installers;
using Game.Ui;
using Game.Ui.Common;
using Game.Ui.Common.Players;
using Game.Ui.Lists;
using Game.Ui.Theme;

namespace Game.Screens.Social.Friends;

// The friend screens' trees: the main page with its left tabs, the three sub-pages in the space beside them, the
// player row with every button a page may show, and the delete popup.
public sealed partial class FriendMainPage
{
    /// <summary>
    /// The bar sits 10 from the left edge, so it ends at 10 + 150 = 160, and the page container
    /// begins at TabWidth + 20 = 170. Changing the width moves both.
    /// </summary>
    public const float TabWidth = 150;

    /// <summary>
    /// Start subscribes to leftBar and SwitchPage needs pageContainer and the templates; both skip
    /// a null field silently, so a field left unset here shows up as an empty page and not as an
    /// error.
    /// </summary>
    public static Node Build(TemplateContext ctx)
    {
        var root = PageParts.Root(nameof(FriendMainPage));
        var page = ctx.Add<FriendMainPage>(root);
        page.pageSignature = PageSignature.FriendMainPage;
        // Header hands back something inside the header bar, so its parent is taken as the bar
        // itself; the help button is then placed against the bar's right edge.
        var header = PageParts.Header(root, page, Localization.Get("FriendPage_Title")).Node.Parent!;
        var help = SocialParts.Button(header, "HelpButton", "?", ButtonStyle.Secondary, 64, 64, new Vector2(1, 0.5f), new Vector2(-24, 0), page.OnClickHelp, page);
        var bar = UI.Node("LeftBarObject").Anchor(AnchorPreset.TopLeft).Pivot(0, 1).Pos(10, -(PageParts.HeaderHeight + 20)).Size(TabWidth, 300).Under(root).Node;
        page.leftBarObject = bar;
        // The order of the labels is a contract: SwitchPage casts the tab's index to TabBarPage,
        // so 0 must be the friend list, 1 adding friends and 2 the requests. A fourth label would
        // open the requests page, the default case there.
        var tabs = SocialParts.Tabs(bar, "LeftBar", [Localization.Get("FriendPage_Tab_Friend", "好友"), Localization.Get("FriendPage_Tab_Add", "添加好友"),
            Localization.Get("FriendPage_Tab_Request", "好友申請")], TabWidth, 90, vertical: true);
        // Anchors and pivot are one point, the bar's top left corner, so the size set next is
        // absolute. Three tabs of 90 take 270 of its 300 height.
        tabs.Node.AnchorMin = tabs.Node.AnchorMax = tabs.Node.Pivot = new Vector2(0, 1);
        tabs.Node.Size = new Vector2(TabWidth, 300);
        page.leftBar = tabs;
        // As far from the right edge as the tabs are from the left one.
        page.pageContainer = UI.Node("PageContainer").Fill().Stretch(TabWidth + 20, 0, 10, PageParts.HeaderHeight).Under(root).Node;
        // The templates carry the Build methods, which run when SwitchPage instantiates them.
        // Since it destroys the old sub-page first, whatever that page kept in fields, such as the
        // chosen order or a search result, is gone when the player comes back to the tab.
        page.friendPage = new UiTemplate(nameof(FriendPage), FriendPage.Build);
        page.addFriendPage = new UiTemplate(nameof(AddFriendPage), AddFriendPage.Build);
        page.friendRequsetConfirmPage = new UiTemplate(nameof(FriendRequsetConfirmPage), FriendRequsetConfirmPage.Build);
        return root;
    }
}

/// <summary>
/// Layout shared by the friend list, the add page and the requests page, so that their rows, lists
/// and empty hints line up.
/// </summary>
public static class FriendSubPageView
{
    /// <summary>
    /// Rows of buttons are sized against this width: three of 170 with gaps of 10 take 530, with
    /// gaps of 12 they take 534. CellHeight is used both by the scroll module and, as a preferred
    /// height, by the delete popup's rows.
    /// </summary>
    public const float Width = 540, CellHeight = 140;

    /// <summary>The list of a sub-page, <paramref name="top"/> below its top and <paramref name="bottom"/> above its foot.</summary>
    public static UIScrollModule List(TemplateContext ctx, Node root, float top, float height)
    {
        // The height is fixed, not stretched to the page, so a caller must choose it together with
        // top to leave room for the buttons at the foot. The view is 10 wider than a cell.
        var list = UIScrollModule.Build(ctx, "ScrollModule", new Vector2(Width + 10, height), new Vector2(Width, CellHeight), new Vector2(0, 10), new Padding(4, 4, 6, 6));
        list.Node.AnchorMin = list.Node.AnchorMax = list.Node.Pivot = new Vector2(0, 1);
        // Measured down from the parent's top left corner, hence the minus: a top of 230 gives y =
        // -230.
        list.Node.AnchoredPosition = new Vector2(0, -top);
        list.Node.SetParent(root);
        return list;
    }

    /// <summary>The word over an empty list, near its top; hidden until the list is known to be empty.</summary>
    public static Text EmptyHint(Node root, float top) =>
        Themed.Label("EmptyHint", "", TextRole.Secondary, TextAnchor.MiddleCenter).Anchor(AnchorPreset.TopLeft).Pivot(0, 1).Pos(0, -(top + 120))
            .Size(Width, 60).Active(false).Under(root).Node.GetComponent<Text>()!;

    public static UiTemplate Cell() => new(nameof(FriendCell), FriendCell.Build);
}

public sealed partial class FriendPage
{
    /// <summary>
    /// SwitchPage calls Setup right after instantiating this tree, which fills in the counts, the
    /// tab colours and the rows; until then the labels carry no values.
    /// </summary>
    public static Node Build(TemplateContext ctx)
    {
        Node root = UI.Node(nameof(FriendPage)).Fill();
        var page = ctx.Add<FriendPage>(root);
        page.pageSignature = PageSignature.FriendPage;
        page.friendCell = FriendSubPageView.Cell();
        // OnDeleteAllClick prefers this template and turns to the keyed service if it is null.
        page.friendDeletePopup = SocialParts.Template(ctx, InjectedObjectID.FriendDeletePopup, FriendDeletePopup.Build);
        // In the order of friendType, because the position of a label becomes the type its button
        // opens.
        string[] labels = [Localization.Get("FriendPage_Type_Friend", "好友"), Localization.Get("FriendPage_Type_Cross", "跨服好友"), Localization.Get("FriendPage_Type_Black", "黑名單")];
        var tabs = UI.Row("TabButtons", spacing: 10).Anchor(AnchorPreset.TopLeft).Pivot(0, 1).Pos(0, -16).Size(FriendSubPageView.Width, 60).Under(root).Node;
        // ToArray matters twice: Select is lazy, so the buttons are created by it, and
        // FriendCellSetup later compares the array index with the current type to paint that tab
        // as Primary.
        page.tabButtons = labels.Select((label, i) =>
        {
            // Declared inside the lambda, so each click handler captures its own value: the third
            // button, i = 2, opens BlackList.
            var type = (friendType)i;
            return SocialParts.RowButton(tabs, "TabButton" + i, label, ButtonStyle.Secondary, 170, 60, () => page.OnTabClick(type), page);
        }).ToArray();

        // The two upper counts share a line: 260 + 10 + 270 = 540, the full row width. The daily
        // count goes below, at 126, since this line ends at 88 + 36 = 124.
        page.sameServerPlayerCount = SocialParts.Label(root, "SameServerPlayerCount", TextRole.Body, 0, -88, 260, 36);
        page.friendshipCount = SocialParts.Label(root, "FriendshipCount", TextRole.Body, 270, -88, 270, 36, TextAnchor.MiddleRight);
        page.dailyFriendshipCount = SocialParts.Label(root, "DailyFriendshipCount", TextRole.Caption, 0, -126, FriendSubPageView.Width, 32);

        var orders = UI.Row("OrderButtons", spacing: 10).Anchor(AnchorPreset.TopLeft).Pivot(0, 1).Pos(0, -166).Size(FriendSubPageView.Width, 52).Under(root).Node;
        var arrows = new List<Node>();
        // The order power, guild, time must match the arrow numbers 0, 1 and 2 that OnPowerOrder,
        // OnGuildOrder and OnTimeOrder pass to OrderBy, as the arrows are collected in the same
        // sequence.
        foreach (var (name, label, action) in new (string, string, Action)[]
        {
            ("PowerOrder", Localization.Get("FriendPage_Order_Power", "戰力"), page.OnPowerOrder),
            ("GuildOrder", Localization.Get("FriendPage_Order_Guild", "公會"), page.OnGuildOrder),
            ("TimeOrder", Localization.Get("FriendPage_Order_Time", "上線"), page.OnTimeOrder),
        })
        {
            var b = SocialParts.RowButton(orders, name, label, ButtonStyle.Secondary, 170, 52, action, page);
            // Hidden because the page starts with SortOrder.None. A press shows the arrow of its
            // own button, hides the others and replaces the art by the direction chosen: pressing
            // guild leaves just orderIcon[1] visible.
            arrows.Add(Themed.Image("Arrow", FriendPage.OrderArrow(false)).Anchor(AnchorPreset.Right).Pivot(0.5f, 0.5f)
                .Pos(-24, 0).Size(24, 24).Active(false).Under(b).Node);
        }
        page.orderIcon = [.. arrows];

        // The order buttons end at 166 + 52 = 218, so a top of 230 leaves a gap of 12. The empty
        // hint needs the same top to land over this list; it adds 120 itself and sits at y = -350.
        page.scrollModule = FriendSubPageView.List(ctx, root, 230, 800);
        page.emptyHint = FriendSubPageView.EmptyHint(root, 230);
        var group = UI.Row("ButtonGroup", spacing: 12, alignment: TextAnchor.MiddleCenter).Anchor(AnchorPreset.BottomLeft).Pivot(0, 0).Pos(0, 20)
            .Size(FriendSubPageView.Width, 72).Under(root).Node;
        // The first two handlers send a request for the whole list, while the delete button merely
        // opens the popup where friends are picked.
        foreach (var (name, label, style, action) in new (string, string, ButtonStyle, Action)[]
        {
            ("SendAllButton", Localization.Get("FriendPage_SendAll", "一鍵贈送"), ButtonStyle.Primary, page.SendAllFriendPoint),
            ("ReceiveAllButton", Localization.Get("FriendPage_ReceiveAll", "一鍵領取"), ButtonStyle.Confirm, page.ReceiveAllFriendPoint),
            ("DeleteAllButton", Localization.Get("FriendPage_Delete", "刪除好友"), ButtonStyle.Danger, page.OnDeleteAllClick),
        })
            SocialParts.RowButton(group, name, label, style, 170, 68, action, page);
        // Kept as one node so that FriendCellSetup can hide the three buttons together on the
        // black list tab.
        page.buttonGroup = group;
        return root;
    }
}

public sealed partial class AddFriendPage
{
    /// <summary>
    /// The list serves both suggestions and search results; FriendCellSetup switches the caption
    /// and the empty hint between them through showingSearch.
    /// </summary>
    public static Node Build(TemplateContext ctx)
    {
        Node root = UI.Node(nameof(AddFriendPage)).Fill();
        var page = ctx.Add<AddFriendPage>(root);
        page.pageSignature = PageSignature.AddFriendPage;
        page.friendCell = FriendSubPageView.Cell();
        // Field and search button fill one row: 380 + 10 + 150 = 540.
        page.searchFriendInputField = SocialParts.Input(root, "SearchFriendInputField", Localization.Get("AddFriendPage_SearchHint", "輸入名稱或玩家 ID"), 0, -16, 380, 68);
        // Typing is limited to 20 * 2 = 40 here, while SearchText passes SearchMax itself, 20, to
        // InputLimits.Cap when it reads the field. The text searched for can therefore be shorter
        // than the text typed.
        page.searchFriendInputField.CharacterLimit = SearchMax * 2;
        var search = SocialParts.Button(root, "SearchButton", Localization.Get("AddFriendPage_Search", "搜尋"), ButtonStyle.Primary, 150, 68, new Vector2(0, 1), new Vector2(390, -16), page.OnSearchFriend, page);
        // Kept because Start, and after it each change of the field, disables the button while the
        // search text is empty.
        page.searchButton = search.GetComponent<CommonButton>();
        page.listCaption = Themed.Label("SuggestCaption", Localization.Get("AddFriendPage_Suggest", "推薦玩家"), TextRole.Heading, TextAnchor.MiddleLeft).Anchor(AnchorPreset.TopLeft).Pivot(0, 1)
            .Pos(0, -100).Size(300, 44).Under(root).Node.GetComponent<Text>();
        page.scrollModule = FriendSubPageView.List(ctx, root, 150, 880);
        page.emptyHint = FriendSubPageView.EmptyHint(root, 150);
        // Pressing this asks for suggestions and scrolls to the top, but the rows and caption stay
        // as they are until the reply arrives and clears showingSearch.
        var refresh = SocialParts.Button(root, "RefreshButton", Localization.Get("AddFriendPage_Refresh", "換一批"), ButtonStyle.Secondary, 200, 68, new Vector2(0, 0), new Vector2(60, 20), page.OnReflash, page);
        var all = SocialParts.Button(root, "AddAllButton", Localization.Get("AddFriendPage_AddAll", "全部申請"), ButtonStyle.Primary, 200, 68, new Vector2(0, 0), new Vector2(290, 20), page.OnAddAllFriend, page);
        // FriendCellSetup disables this button when ToAsk finds nobody left to ask. The refresh
        // button has no such state, so no field holds it.
        page.addAllButton = all.GetComponent<CommonButton>();
        return root;
    }
}

public sealed partial class FriendRequsetConfirmPage
{
    /// <summary>
    /// The rows come from the record's pendingList, and a player whose profile is not cached yet
    /// has no row until it arrives.
    /// </summary>
    public static Node Build(TemplateContext ctx)
    {
        Node root = UI.Node(nameof(FriendRequsetConfirmPage)).Fill();
        var page = ctx.Add<FriendRequsetConfirmPage>(root);
        page.friendCell = FriendSubPageView.Cell();
        Themed.Label("RequestCaption", Localization.Get("FriendRequestPage_Caption", "收到的好友申請"), TextRole.Heading, TextAnchor.MiddleLeft).Anchor(AnchorPreset.TopLeft)
            .Pivot(0, 1).Pos(0, -20).Size(400, 44).Under(root);
        page.scrollModule = FriendSubPageView.List(ctx, root, 80, 950);
        page.emptyHint = FriendSubPageView.EmptyHint(root, 80);
        // Both handlers go through the pending ids and send one request per id, not a single
        // request for the lot. They copy the list first, so a record replaced meanwhile does not
        // disturb the loop.
        var reject = SocialParts.Button(root, "RejectAllButton", Localization.Get("FriendRequestPage_RejectAll", "全部拒絕"), ButtonStyle.Secondary, 200, 68, new Vector2(0, 0), new Vector2(60, 20), page.AllRequsetReject, page);
        var accept = SocialParts.Button(root, "AcceptAllButton", Localization.Get("FriendRequestPage_AcceptAll", "全部同意"), ButtonStyle.Confirm, 200, 68, new Vector2(0, 0), new Vector2(290, 20), page.AllRequsetConfirm, page);
        // Stored so that FriendCellSetup can disable the pair while no request is pending.
        page.rejectAllButton = reject.GetComponent<CommonButton>();
        page.acceptAllButton = accept.GetComponent<CommonButton>();
        return root;
    }
}

public sealed partial class FriendCell
{
    /// <summary>
    /// Creates the buttons for every kind of owner at once, several in the same spot at the right
    /// edge. FriendCell.Setup then shows those that FriendRules.CellButtons grants for the page, so
    /// a new button needs a flag there and a SetActive in Setup, or it would cover the others.
    /// </summary>
    public static Node Build(TemplateContext ctx)
    {
        var card = Themed.Panel(nameof(FriendCell), PanelStyle.Card).Size(FriendSubPageView.Width, FriendSubPageView.CellHeight).Node;
        var cell = ctx.Add<FriendCell>(card);
        // The whole card is the info button. OnFriendClick does nothing without a friendPage, so
        // on the other pages and in the delete popup a tap on the card opens no profile.
        cell.infoButton = PopupParts.Tappable(card, inScrollList: true);
        Clicks.Bind(card, cell.OnFriendClick, cell);
        cell.playerIcon = SocialParts.Icon(ctx, card, 104, new Vector2(0, 0.5f), new Vector2(14, 0));
        // Ends at 130 + 212 = 342, just short of the message button, whose left edge is at 540 -
        // 126 - 64 = 350. A long name shrinks to fit, down to size 16.
        cell.playerName = SocialParts.Label(card, "PlayerName", TextRole.Heading, 130, -16, 212, 42);
        cell.playerName.BestFit = true;
        cell.playerName.MinSize = 16;
        Themed.Label("LevelCaption", "Lv.", TextRole.Caption, TextAnchor.MiddleLeft).Anchor(AnchorPreset.TopLeft).Pivot(0, 1).Pos(130, -62).Size(40, 30).Under(card);
        cell.levelText = SocialParts.Label(card, "LevelText", TextRole.Body, 168, -62, 70, 30);
        Themed.Label("AtkCaption", Localization.Get("FriendCell_Power", "戰力"), TextRole.Caption, TextAnchor.MiddleLeft).Anchor(AnchorPreset.TopLeft).Pivot(0, 1).Pos(130, -96).Size(60, 30).Under(card);
        cell.atk = SocialParts.Label(card, "Atk", TextRole.Number, 190, -96, 160, 30);

        var right = new Vector2(1, 0.5f);
        cell.addFriendButton = SocialParts.Button(card, "AddFriendButton", Localization.Get("FriendCell_Add", "申請"), ButtonStyle.Primary, 140, 64, right, new Vector2(-16, 0));
        Clicks.Bind(cell.addFriendButton, cell.OnAddFriend, cell);
        // Takes exactly the place and size of the add button, so Setup must not show both.
        cell.friendMark = Themed.Label("FriendMark", Localization.Get("FriendCell_AlreadyFriend", "已是好友"), TextRole.Secondary, TextAnchor.MiddleCenter)
            .Anchor(AnchorPreset.Right).Pivot(1, 0.5f).Pos(-16, 0).Size(140, 64).Active(false).Under(card).Node;
        // Accept and reject hang in one group that Setup toggles as a whole. Pinned to its top and
        // bottom, the two buttons of 54 leave 120 - 108 = 12 between them.
        var confirm = UI.Node("AddFriendConfirmGroup").Anchor(AnchorPreset.Right).Pivot(1, 0.5f).Pos(-16, 0).Size(170, 120).Under(card).Node;
        Clicks.Bind(SocialParts.Button(confirm, "AcceptButton", Localization.Get("FriendCell_Accept", "同意"), ButtonStyle.Confirm, 170, 54, new Vector2(0.5f, 1), Vector2.Zero), cell.OnAccept, cell);
        Clicks.Bind(SocialParts.Button(confirm, "RejectButton", Localization.Get("FriendCell_Reject", "拒絕"), ButtonStyle.Secondary, 170, 54, new Vector2(0.5f, 0), Vector2.Zero), cell.OnReject, cell);
        cell.AddFriendConfirmGroup = confirm;
        cell.removeBlackListButton = SocialParts.Button(card, "RemoveBlackListButton", Localization.Get("FriendCell_Unblock", "解除封鎖"), ButtonStyle.Secondary, 160, 64, right, new Vector2(-16, 0));
        Clicks.Bind(cell.removeBlackListButton, cell.OnUnblock, cell);
        // Leaves room for the send and receive buttons on its right: 16 margin + 100 width + 10
        // gap = 126.
        cell.massageButton = SocialParts.Button(card, "MassageButton", "✉", ButtonStyle.Secondary, 64, 64, right, new Vector2(-126, 0));
        Clicks.Bind(cell.massageButton, cell.OnMessage, cell);
        // Send is pinned to the card's top corner and receive to its bottom one: 140 - 2 * (12 +
        // 54) leaves 8 between them. Their CommonButtons are stored because Setup changes the
        // enabled state as well as the visibility.
        var send = SocialParts.Button(card, "SendFriendPointButton", Localization.Get("FriendCell_Send", "贈送"), ButtonStyle.Primary, 100, 54, new Vector2(1, 1), new Vector2(-16, -12));
        cell.sendFriendPointButton = send.GetComponent<CommonButton>();
        Clicks.Bind(send, cell.OnSendPoint, cell);
        var get = SocialParts.Button(card, "GetFriendPointButton", Localization.Get("FriendCell_Receive", "領取"), ButtonStyle.Confirm, 100, 54, new Vector2(1, 0), new Vector2(-16, 12));
        cell.getFriendPointButton = get.GetComponent<CommonButton>();
        Clicks.Bind(get, cell.OnReceivePoint, cell);

        // Setup shows the box when it is given a CheckBox, which the delete popup does and the
        // three pages do not.
        var box = Themed.Image("CheckBoxCell", new MaskArt(MaskShape.Circle, UiTheme.Colors.Well, UiTheme.Colors.PanelEdge), raycast: true).Anchor(AnchorPreset.Right).Pivot(1, 0.5f)
            .Pos(-24, 0).Size(64, 64).Under(card).Node;
        var tick = Themed.Image("Tick", new MaskArt(MaskShape.Check, UiTheme.Colors.Positive)).Fill().Stretch(8, 8, 8, 8).Active(false).Under(box).Node;
        // The cell is incomplete until FriendDeletePopup.Fill sets its index and Setup its
        // checkBox; the index is how a press is traced back to a row of friendList.
        cell.checkBoxCell = box.AddComponent(new CheckBoxCell { tickGO = tick, scaler = true });
        return card;
    }
}

public sealed partial class FriendDeletePopup
{
    /// <summary>
    /// Builds the frame and an empty column. The rows are created by Fill, at Setup and again after
    /// each later change of the record.
    /// </summary>
    public static Node Build(TemplateContext ctx)
    {
        var (root, panel, popup, _) = PopupParts.Titled<FriendDeletePopup>(ctx, nameof(FriendDeletePopup), 640, 1000, Localization.Get("FriendDeletePopup_Title", "刪除好友"));
        var well = Themed.Panel("Well", PanelStyle.Inset).Fill().Stretch(20, 120, 20, 70).Under(panel).Node;
        var scroll = UI.Node("Scroll").Fill().Stretch(6, 6, 6, 6).Clip().Under(well).Node;
        var view = scroll.AddComponent(new ScrollRect { Vertical = true, Horizontal = false });
        // Anchored and pivoted at the top, so the column grows downwards as rows are added and its
        // first row stays at the top of the view.
        var content = UI.Column("Content", spacing: 8, alignment: TextAnchor.UpperCenter).Anchor(AnchorPreset.StretchTop).Pivot(0.5f, 1).Under(scroll).Node;
        // Gives the content the height of its rows, which is what the ScrollRect scrolls over:
        // three rows need 3 * 140 + 2 * 8 = 436.
        content.AddComponent(new ContentSizeFitter { VerticalFit = FitMode.PreferredSize });
        view.Content = content;
        popup.content = content;
        // Multiple lets several friends be ticked at once. Setup listens to its cellSubject and
        // keeps selectedFriend in step by toggling the pressed row.
        popup.checkBox = panel.AddComponent(new CheckBox { type = CheckBox.CheckBoxType.Multiple });
        // The same row as on the pages, wrapped because the column lays its children out by
        // preferred height, whereas the scroll module is told the cell size directly. The root
        // must still carry the FriendCell that Fill looks up.
        popup.friendCell = new UiTemplate("FriendDeleteRow", c =>
        {
            var row = FriendCell.Build(c);
            row.AddComponent<LayoutElement>().PreferredHeight = FriendSubPageView.CellHeight;
            return row;
        });
        var remove = PopupParts.BottomButton(panel, "RemoveButton", Localization.Get("FriendDeletePopup_Remove", "移除"), ButtonStyle.Danger);
        Clicks.Bind(remove, popup.OnClickRemoveFriends, popup);
        // Fill disables it whenever the rows are rebuilt, and a press on a row enables it while
        // something is selected.
        popup.removeButton = remove.GetComponent<CommonButton>();
        return root;
    }
}

public sealed partial class FriendInfoPopup
{
    public static Node Build(TemplateContext ctx)
    {
        var (root, panel, popup, _) = PopupParts.Titled<FriendInfoPopup>(ctx, nameof(FriendInfoPopup), 600, 450, Localization.Get("FriendInfoPopup_Title", "好友資訊"));
        var card = Themed.Panel("InfoCard", PanelStyle.Inset).Anchor(AnchorPreset.StretchTop).Pivot(0.5f, 1).Pos(0, -60).Height(240).InsetX(30, 30).Under(panel).Node;
        popup.playerIcon = SocialParts.Icon(ctx, card, 130, new Vector2(0, 0.5f), new Vector2(24, 0));
        popup.playerName = SocialParts.Label(card, "PlayerName", TextRole.Title, 176, -20, 330, 50);
        popup.playerName.BestFit = true;
        popup.playerName.MinSize = 16;
        // Adds a caption and its value side by side, the caption from 176 to 276 and the value
        // from there on. Just the value is returned, since the caption never changes. Rows are 40
        // high and 46 apart, so the last, at -168, ends at 208 within the card's 240.
        Text Row(string name, string caption, float y, TextRole role)
        {
            SocialParts.Label(card, name + "Caption", TextRole.Caption, 176, y, 100, 40, TextAnchor.MiddleLeft, caption);
            return SocialParts.Label(card, name, role, 276, y, 230, 40);
        }
        popup.playerLevel = Row("PlayerLevel", Localization.Get("UserProfilePopup_Level", "等級"), -76, TextRole.Body);
        popup.atk = Row("Atk", Localization.Get("PlayerInfo_Power", "戰力"), -122, TextRole.Number);
        popup.server = Row("Server", Localization.Get("PlayerInfo_Server", "伺服器"), -168, TextRole.Body);
        // The handlers do nothing unless Setup gave the popup a friend with an id and a friends
        // page that still exists.
        var actions = UI.Row("Actions", spacing: 16, alignment: TextAnchor.MiddleCenter).Anchor(AnchorPreset.Bottom).Pivot(0.5f, 0).Pos(0, 40).Size(540, 76).Under(panel).Node;
        SocialParts.RowButton(actions, "BlackListButton", Localization.Get("FriendPage_BlackList"), ButtonStyle.Danger, 170, 72, popup.OnClickBlackList, popup);
        SocialParts.RowButton(actions, "ChatButton", Localization.Get("UserProfilePopup_Chat", "私聊"), ButtonStyle.Primary, 170, 72, popup.OnClickChat, popup);
        SocialParts.RowButton(actions, "UnfriendButton", Localization.Get("FriendPage_DeleteFriend"), ButtonStyle.Secondary, 170, 72, popup.OnClickUnfriend, popup);
        return root;
    }
}

public sealed partial class FriendBlackListPopup
{
    public static Node Build(TemplateContext ctx)
    {
        // The title is left blank because it depends on the case; Setup writes it through
        // titleText.
        var (root, panel, popup, title) = PopupParts.Titled<FriendBlackListPopup>(ctx, nameof(FriendBlackListPopup), 560, 440, "");
        popup.titleText = title;
        popup.icon = Themed.Image("Icon", new EmblemArt(MaskShape.Shield, UiTheme.Colors.Negative, UiTheme.Colors.Darker(UiTheme.Colors.Negative, 0.5f), "禁"))
            .Anchor(AnchorPreset.Top).Pivot(0.5f, 1).Pos(0, -56).Size(96, 96).Under(panel).Node;
        popup.blackListText = PopupParts.BodyText(panel, "BlackListText", 30, 130, 30, 170);
        // Called twice, for two rows in the same place that differ in the confirm button's label
        // and style. Both start active, so Setup(isBlackList) has to run to hide one of them.
        Node Group(string name, string confirm, ButtonStyle style)
        {
            var group = UI.Row(name, spacing: 24, alignment: TextAnchor.MiddleCenter).Anchor(AnchorPreset.Bottom).Pivot(0.5f, 0).Pos(0, 32).Size(500, 76).Under(panel).Node;
            SocialParts.RowButton(group, "CancelButton", Localization.Get("Common_Cancel", "取消"), ButtonStyle.Secondary, 200, 72, popup.OnClose, popup);
            // Both variants share this handler, which reads onConfirm at the time of the click. An
            // opener can thus assign the action after Setup, and what it does must fit the case
            // given to Setup.
            SocialParts.RowButton(group, "ConfirmButton", confirm, style, 200, 72, popup.OnClickConfirm, popup);
            return group;
        }
        popup.BlackListButtonGroup = Group("BlackListButtonGroup", Localization.Get("FriendPage_BlackList"), ButtonStyle.Danger);
        popup.RemoveBlackListButtonGroup = Group("RemoveBlackListButtonGroup", Localization.Get("FriendPage_RemoveBlackList"), ButtonStyle.Confirm);
        return root;
    }
}

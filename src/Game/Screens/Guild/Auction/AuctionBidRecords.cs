/*
 * Shows auction bid history in a popup with a personal and a guild tab, and lets a guild manager
 * look up the bids on one item. AuctionManager's streams deliver arrays of records, which the
 * popup stores and binds to AuctionBidRecordItemBar rows. A row's button raises a flag on that row
 * and requests the item's bids; when the reply comes, the popup finds the flagged row and passes
 * the bids to AuctionGuildBidRecordList, shown beside that button. That panel draws at once with
 * the names it has and redraws when profiles arrive. The static Build methods create the nodes and
 * fill the fields that the instance methods use.
 */
using System.Globalization;
using System.Numerics;
using Engine.Core;
using Engine.Ui;
using Game.Core;
using Game.Core.Installers;
using Game.Data.Guild;
using Game.Data.Guild.Events;
using Game.Data.Progression;
using Game.Net;
using Game.Settings;
using Game.Ui;
using Game.Ui.Common;
using Game.Ui.Lists;
using Game.Ui.Theme;
using R3;

namespace Game.Screens.Guild.Auction;

/// <summary>
/// The bid records: the player's recent bids and the guild's winning bids, each with its outcome. The guild's arrive
/// beside the player's and show at the next refresh (a tab change).
/// </summary>
public sealed class AuctionBidRecordPopup(IServiceProvider diContainer, AuctionManager auctionManager) : PopupContainer(diContainer)
{
    /// <summary>
    /// These double as tab cell ids: SwitchTab stores the selected cell's id as currentPage, so the
    /// captions given to AuctionViews.Tabs in Build must stay in this order.
    /// </summary>
    public const int PersonalPage = 0, GuildPage = 1;

    public readonly AuctionManager auctionManager = auctionManager;
    public UiTemplate? barTemplate;
    public SelectMenu? tabBar;
    public UIScrollModule? recordListScrollview;
    /// <summary>
    /// Both start empty rather than null, so Refresh can read Length before a reply; a reply
    /// replaces the whole array and adds nothing to the old one.
    /// </summary>
    public PersonalRecentAuctionBidRecords[] personalDatas = [], guildDatas = [];
    public int currentPage;
    public AuctionGuildBidRecordList? auctionGuildBidRecordList;
    public Node? emptyGroup;

    protected override void Start()
    {
        base.Start();
        auctionManager.getPersonalRecentAuctionBidRecords.Subscribe(r =>
        {
            (personalDatas, _personalIn) = (r, true);
            Refresh();
        }).AddTo(this);
        auctionManager.getGuildRecentAuctionBidRecords.Subscribe(r =>
        {
            (guildDatas, _guildIn) = (r, true);
            // With the personal tab open the guild's records are only stored, since a redraw would
            // rebind the same personal rows.
            if (currentPage == GuildPage) Refresh();
        }).AddTo(this);
        auctionManager.getAuctionItemBidRecord.Subscribe(OnItemBidRecords).AddTo(this);
        tabBar?.selectingCell.Subscribe(cell => SwitchTab(cell.id)).AddTo(this);
    }

    // Whether each tab's records have come: until then its list is not known to be empty.
    bool _personalIn, _guildIn;

    public void Refresh()
    {
        var records = currentPage != PersonalPage ? guildDatas : personalDatas;
        var guild = currentPage == GuildPage;
        // A personal reply with no records gives Length 0 and _personalIn true, so the notice
        // shows; before that reply Length is 0 as well, but the flag is false and the notice stays
        // hidden.
        emptyGroup?.SetActive(records.Length == 0 && (currentPage != PersonalPage ? _guildIn : _personalIn));
        // The binder hands its data over untyped, hence the cast, which holds for both tabs
        // because both arrays have the same element type. The callback captures the local guild,
        // so rows bound by this call keep the tab of this refresh.
        AuctionLists.Bind(recordListScrollview, barTemplate, records, (n, d) => n.GetComponent<AuctionBidRecordItemBar>()?.Setup((PersonalRecentAuctionBidRecords)d!, guild), true);
    }

    public void SwitchTab(int index)
    {
        // Must be set before Refresh, which picks the array and the row mode from it.
        currentPage = index;
        Refresh();
    }

    /// <summary>
    /// The handler receives bids without the item they belong to, so it takes the item from the row
    /// whose flag is up. It opens nothing when no row is flagged, when that row's record has no
    /// item, or when the panel has not been built.
    /// </summary>
    void OnItemBidRecords(AuctionItemBidRecord[] records)
    {
        var bar = recordListScrollview?.objectList.Select(n => n.GetComponent<AuctionBidRecordItemBar>()).FirstOrDefault(b => b is { isClickingGetGuildRecord: true });
        if (bar?.currentRecord?.auctionItem is not { } item || auctionGuildBidRecordList == null) return;
        // Once lowered, the flag keeps a later reply from matching this row until its button is
        // tapped again.
        bar.isClickingGetGuildRecord = false;
        // The flag is raised by the click handler that Build binds to this very button, which is
        // why the button is taken as present.
        auctionGuildBidRecordList.ShowBeside(bar.getGuildRecordButton!.Node);
        auctionGuildBidRecordList.Setup(records, item);
    }

    public static Node Build(TemplateContext ctx)
    {
        var (root, panel, popup, _) = PopupParts.Titled<AuctionBidRecordPopup>(ctx, nameof(AuctionBidRecordPopup), 700, 1100, Localization.Get("AuctionBidRecordPopupTitle", "競標紀錄"));
        popup.barTemplate = new UiTemplate(InjectedObjectID.AuctionBidRecordItemBar, AuctionBidRecordItemBar.Build);
        popup.tabBar = AuctionViews.Tabs(panel, "TabBar", 50, [Localization.Get("AuctionBidRecordPopupPersonal", "個人"), Localization.Get("AuctionBidRecordPopupGuild", "公會")], 200);
        popup.tabBar.selectFirstOnStart = true;
        popup.recordListScrollview = GuildViews.List(ctx, panel, "RecordListScrollview", new Vector2(670, 930), AuctionBidRecordItemBar.Size, -70);
        popup.emptyGroup = GuildViews.Empty(panel, "EmptyGroup", Localization.Get("AuctionBidRecordPopupEmpty", "暫無紀錄"), -70);
        // Parented to root and not to panel: the list's own node fills its parent, so it gets the
        // whole popup's area to place its card in.
        popup.auctionGuildBidRecordList = AuctionGuildBidRecordList.Build(ctx, root);
        return root;
    }
}

/// <summary>One bid record: the item, when, for how much, and how it ended; in the guild list a manager's way to the item's bids.</summary>
public sealed class AuctionBidRecordItemBar(ItemSettingManager itemSettingManager, AuctionManager auctionManager, UserGuildManager userGuildManager) : Component
{
    /// <summary>
    /// Used for the row in Build and as the cell size of the popup's list, so a change here moves
    /// both together; the width of 640 has to fit the list's 670.
    /// </summary>
    public static readonly Vector2 Size = new(640, 150);

    public readonly ItemSettingManager itemSettingManager = itemSettingManager;
    public readonly AuctionManager auctionManager = auctionManager;
    public readonly UserGuildManager userGuildManager = userGuildManager;

    public ItemIconController? itemIcon;
    public Text? itemNameText, transactionDateText, priceText, remarkText, bidStatusTagText;
    public Image? bidStatusTagImage;
    /// <summary>Element 0 for success, element 1 for failure and no bid.</summary>
    public Color[] bidStatusTagColors = [UiTheme.Colors.Positive, UiTheme.Colors.Negative];
    public CommonButton? getGuildRecordButton;
    /// <summary>
    /// Marks the row that is waiting for its item's bids. OnClickGetGuildRecord raises it and the
    /// popup's OnItemBidRecords lowers it.
    /// </summary>
    public bool isClickingGetGuildRecord;
    /// <summary>
    /// Kept from the last Setup, because the click handler and the popup's reply handler both read
    /// the auction item from it.
    /// </summary>
    public PersonalRecentAuctionBidRecords? currentRecord;

    /// <summary>
    /// Writes the record's own figures first and then lets the look for the item's status add to or
    /// replace them, so the order of the two parts matters for the price.
    /// </summary>
    public void Setup(PersonalRecentAuctionBidRecords data, bool isGuildRecord)
    {
        currentRecord = data;
        var item = data.auctionItem;
        itemIcon?.Setup(item?.itemData, null, null, 0.8f, 0.8f, true, true);
        // The invariant culture keeps the digits and the colon the same under any device language:
        // 5 March, 14:07 reads "03-05 14:07". The year is not shown.
        if (transactionDateText != null) transactionDateText.Value = data.bidTime.ToString("MM-dd HH:mm", CultureInfo.InvariantCulture);
        if (priceText != null) priceText.Value = data.bidAmount.ToString(CultureInfo.InvariantCulture);
        if (itemNameText != null) itemNameText.Value = item?.itemData?.GetLocalizatedName(true, false) ?? "";
        // Build places the tag's text under the tag's node, so this hides or shows the caption
        // along with the coloured panel.
        bidStatusTagImage?.Node.SetActive(!isGuildRecord);
        if (item != null)
        {
            var look = AuctionRules.RecordLook(item.status);
            if (remarkText != null) remarkText.Value = look.Remark;
            if (look.Success is { } success && bidStatusTagImage != null) bidStatusTagImage.Color = bidStatusTagColors[success ? 0 : 1];
            if (look.TagKey != null && bidStatusTagText != null) bidStatusTagText.Value = Localization.Get(look.TagKey);
            // Replaces the amount written above: a bid of 300 whose status has ZeroPrice set first
            // reads "300" and ends as "0".
            if (look.ZeroPrice && priceText != null) priceText.Value = "0";
        }
        // All three conditions must hold. A record without an auctionRecord passes the last one,
        // since null differs from SERVER_PREFIX.
        getGuildRecordButton?.Node.SetActive(isGuildRecord && userGuildManager.IsUserCanManageGuild() && data.auctionRecord?.auctionDomainType != AuctionDomainType.SERVER_PREFIX);
    }

    public void OnClickGetGuildRecord()
    {
        // Without an item id there is nothing to ask for, and returning here leaves the flag down,
        // so no row is marked as waiting for a reply that was never requested.
        if (currentRecord?.auctionItem?.auctionItemId is not { } id) return;
        // Raised before the request goes out, so the row can be found however soon the reply is
        // handled.
        isClickingGetGuildRecord = true;
        auctionManager.EmitGetAuctionItemBidRecords(id);
    }

    public static Node Build(TemplateContext ctx)
    {
        var root = GuildViews.Row(nameof(AuctionBidRecordItemBar), Size);
        var bar = ctx.Add<AuctionBidRecordItemBar>(root);
        bar.itemIcon = ModeParts.ItemIcon(ctx, root, "ItemIcon", 0.8f, new Vector2(0, 0.5f), new Vector2(20, 0));
        bar.itemNameText = GuildViews.Text(root, "ItemNameText", 150, -32, 300, 40, TextRole.Heading);
        bar.transactionDateText = GuildViews.Text(root, "TransactionDateText", 150, -76, 240, 34, TextRole.Secondary);
        bar.remarkText = GuildViews.Text(root, "RemarkText", 150, -116, 220, 34, TextRole.Body);
        // The bottom line is laid out by hand: the remark ends at 150 + 220 = 370, this caption
        // runs from 380 to 450, and the price starts at 450. Widening one means moving the next.
        var gem = GuildViews.Text(root, "PriceCaption", 380, -116, 70, 34, TextRole.Secondary);
        gem.Value = Localization.Get("common_itemName_GEM", "鑽石");
        bar.priceText = GuildViews.Text(root, "PriceText", 450, -116, 100, 34, TextRole.Number);
        var tag = Themed.Panel("BidStatusTag", PanelStyle.Header).Anchor(AnchorPreset.TopRight).Pivot(1, 1).Pos(-16, -16).Size(120, 40).Under(root).Node;
        bar.bidStatusTagImage = tag.GetComponent<ThemedImage>();
        bar.bidStatusTagText = Themed.Label("BidStatusTagText", "", TextRole.ButtonLabelOnGold, TextAnchor.MiddleCenter).Fill().Under(tag).Node.GetComponent<Text>();
        bar.getGuildRecordButton = GuildViews.Button(root, "GetGuildRecordButton", "≡", ButtonStyle.Secondary, -16, -30, 60, 60, AnchorPreset.Right);
        bar.getGuildRecordButton.Node.Pivot = new Vector2(1, 0.5f);
        Clicks.Bind(bar.getGuildRecordButton.Node, bar.OnClickGetGuildRecord, bar);
        return root;
    }
}

/// <summary>
/// Every bid on one auction item with its bidder's name, for guild managers: a panel placed beside the button that asked,
/// hidden until used. Names fill in as the bidders' profiles arrive.
/// </summary>
public sealed class AuctionGuildBidRecordList(AuctionManager auctionManager, UserProfileLiteManager userProfileLiteManager) : CommonBubblePopup
{
    public readonly AuctionManager auctionManager = auctionManager;
    public readonly UserProfileLiteManager userProfileLiteManager = userProfileLiteManager;
    public UiTemplate? cellTemplate;
    public UIScrollModule? recordScrollview;
    public Node? noRecordText;
    /// <summary>
    /// Setup keeps the bids and their item here so that Refresh can draw them again when names
    /// arrive, without a new request for bids.
    /// </summary>
    public AuctionItemBidRecord[] _currentRecords = [];
    public AuctionItemData? _auctionItemData;

    protected override void Start()
    {
        // Whichever profiles arrive, the whole list is redrawn; Refresh returns early while there
        // are no bids to name.
        userProfileLiteManager.receiveUserProfileLites.Subscribe(_ => Refresh()).AddTo(this);
    }

    public void Setup(AuctionItemBidRecord[] records, AuctionItemData auctionItemData)
    {
        // Stored before the empty check below: with an empty array in place, profiles that arrive
        // later cannot bring back the bids of the item shown before.
        _currentRecords = records;
        _auctionItemData = auctionItemData;
        noRecordText?.SetActive(records.Length == 0);
        recordScrollview?.Node.SetActive(records.Length > 0);
        if (records.Length == 0) return;
        var missing = new List<string>();
        // The returned profile is ignored here; the call is made for the ids it adds to missing,
        // which are then requested together.
        foreach (var r in records) userProfileLiteManager.GetUserProfileLite(r.userId, missing);
        if (missing.Count > 0) userProfileLiteManager.EmitGetProfileList(missing);
        // Does not wait for the requested profiles. Bidders without one show an empty name until
        // the subscription in Start draws the list again.
        Refresh();
    }

    public void Refresh()
    {
        if (_currentRecords.Length == 0 || _auctionItemData == null) return;
        // Passing null instead of a list means this lookup collects no ids, so a redraw caused by
        // arriving profiles does not send another request. The name is written into the record
        // itself, where the cell reads it.
        foreach (var r in _currentRecords) r.userName = userProfileLiteManager.GetUserProfileLite(r.userId, null)?.name ?? "";
        // The callback below indexes this local, so its positions keep pointing into the array
        // they were counted from even if Setup swaps the field.
        var records = _currentRecords;
        var reserve = _auctionItemData.reservePrice;
        // Positions are bound instead of records because BidCountText works from the whole array,
        // the bid's place in it and the reserve price. Three bids are bound as 0, 1 and 2.
        AuctionLists.Bind(recordScrollview, cellTemplate, Enumerable.Range(0, records.Length), (n, d) =>
            n.GetComponent<AuctionGuildBidRecordListCell>()?.Setup(records[(int)d!], AuctionRules.BidCountText(records, (int)d!, reserve)), true);
    }

    public void Close() => OnClose();

    /// <summary>Room left between the button that asked and the body, beyond the close button's overhang.</summary>
    public const float Gap = 20;

    /// <summary>
    /// Set in Build; CoverScreen does nothing without it.
    /// </summary>
    public Node? shade;

    /// <summary>
    /// Opens the panel to the left of <paramref name="button"/>, its top at the button's top, so that the button stays in
    /// sight; the shade is laid over the whole screen, as a popup's is: nothing below takes a tap while the panel is open,
    /// and a tap on the shade or on the panel closes it.
    /// </summary>
    public void ShowBeside(Node button)
    {
        // Build sets popup to the card, so the offset is worked out in the space of the card's
        // parent; the component's own node is only the fallback.
        var body = popup ?? Node;
        Span<Vector2> corners = stackalloc Vector2[4];
        button.GetWorldCorners(corners);
        // Stays zero when the body has no parent or a point cannot be converted, and the panel
        // then opens without the shift.
        var offset = Vector3.Zero;
        // Both points are converted to the parent's space, so the shift is in local units whatever
        // the scale. For the row's 60 by 60 button, whose pivot is at its right middle, the top
        // left corner lies 60 left of and 30 above the origin, which gives (-60 - 20, 30) = (-80,
        // 30) at equal scale.
        if (body.Parent is { } parent && parent.WorldToLocal(corners[1]) is { } topLeft && parent.WorldToLocal(Vector2.Transform(Vector2.Zero, button.LocalToWorld)) is { } origin)
            offset = new Vector3(topLeft.X - origin.X - Gap, topLeft.Y - origin.Y, 0);
        Show(button, offset);
        CoverScreen();
    }

    // The shade stretched from the panel's rect to the screen's (the screen scaler's, else the canvas's).
    void CoverScreen()
    {
        var area = Node.GetComponentInParent<Game.Ui.Lists.ScreenScaler>()?.rectTransform ?? Node.GetComponentInParent<Canvas>()?.Node;
        if (shade == null || area == null) return;
        Span<Vector2> corners = stackalloc Vector2[4];
        area.GetWorldCorners(corners);
        // Corners 0 and 2 are the opposite low and high ones, which is enough to describe the
        // rectangle. If either cannot be converted, the shade keeps the size it had.
        if (Node.WorldToLocal(corners[0]) is not { } low || Node.WorldToLocal(corners[2]) is not { } high) return;
        var r = Node.LocalRect;
        // Insets from the node's own edges, negative where the screen reaches further out. With
        // the node from -350 to 350 and the screen from -540 to 540, left is -540 + 350 = -190 and
        // right is 350 - 540 = -190.
        shade.Stretch(low.X - r.X, low.Y - r.Y, r.XMax - high.X, r.YMax - high.Y);
    }

    /// <summary>The panel, hidden, over <paramref name="parent"/> (a list page or the record popup).</summary>
    public static AuctionGuildBidRecordList Build(TemplateContext ctx, Node parent)
    {
        var root = UI.Node(nameof(AuctionGuildBidRecordList)).Fill().Active(false).Under(parent).Node;
        var list = ctx.Add<AuctionGuildBidRecordList>(root);
        var shade = list.shade = Themed.Panel("Shade", PanelStyle.Dark).Fill().Under(root).Node;
        shade.GetComponent<ThemedImage>()!.Color = new Color(0, 0, 0, 90);
        PopupParts.Tappable(shade);
        Clicks.Bind(shade, list.Close, list);
        // The pivot at the top right corner is what lets ShowBeside's offset put the card's right
        // edge a gap away from the button and its top level with the button's.
        var body = Themed.Panel("Body", PanelStyle.Card).Anchor(AnchorPreset.Center).Pivot(1, 1).Size(440, 460).Under(root).Node;
        body.GetComponent<ThemedImage>()!.RaycastTarget = true;
        // The panel only tells: a tap on it closes it as a tap beside it does, since it may lie over the page's own controls.
        Clicks.Bind(body, list.Close, list);
        list.popup = body;
        var title = GuildViews.Text(body, "Title", 0, -30, 400, 40, TextRole.Heading, TextAnchor.MiddleCenter, AnchorPreset.Top);
        title.Value = Localization.Get("AuctionGuildBidRecordListTitle", "競標明細");
        list.cellTemplate = new UiTemplate(InjectedObjectID.AuctionGuildBidRecordListCell, AuctionGuildBidRecordListCell.Build);
        list.recordScrollview = GuildViews.List(ctx, body, "RecordScrollview", new Vector2(420, 380), AuctionGuildBidRecordListCell.Size, -30, 6);
        list.noRecordText = GuildViews.Empty(body, "NoRecordText", Localization.Get("AuctionGuildBidRecordListEmpty", "尚無出價"), -20);
        var close = PopupParts.Close(body);
        Clicks.Bind(close, list.Close, list);
        return list;
    }
}

/// <summary>One bid of the guild bid list: the bidder, the bid's number (or the buy-out text) and the gems.</summary>
public sealed class AuctionGuildBidRecordListCell : Component
{
    public static readonly Vector2 Size = new(400, 56);

    public Text? _nameText, _countText, _gemText;
    public AuctionItemBidRecord? currentRecord;

    public void Setup(AuctionItemBidRecord record, string countText)
    {
        currentRecord = record;
        // Names are free text, so they are escaped to keep markup characters in them from being
        // read as rich text; a record not yet named shows an empty string.
        if (_nameText != null) _nameText.Value = RichText.Escape(record.userName ?? "");
        // Worked out by the list, since a cell holds a single bid and cannot tell its place among
        // the others.
        if (_countText != null) _countText.Value = countText;
        if (_gemText != null) _gemText.Value = record.amount.ToString(CultureInfo.InvariantCulture);
    }

    public static Node Build(TemplateContext ctx)
    {
        var root = Themed.Panel(nameof(AuctionGuildBidRecordListCell), PanelStyle.Inset).Size(Size.X, Size.Y).Node;
        // Added directly and not through the context, because this class has no constructor
        // parameters to be supplied.
        var cell = root.AddComponent<AuctionGuildBidRecordListCell>();
        cell._countText = GuildViews.Text(root, "CountText", 12, -28, 140, 40, TextRole.Secondary, anchor: AnchorPreset.TopLeft);
        cell._nameText = GuildViews.Text(root, "NameText", 162, -28, 140, 40, TextRole.Body, anchor: AnchorPreset.TopLeft);
        cell._gemText = GuildViews.Text(root, "GemText", -12, -28, 90, 40, TextRole.Number, TextAnchor.MiddleRight, AnchorPreset.TopRight);
        return root;
    }
}

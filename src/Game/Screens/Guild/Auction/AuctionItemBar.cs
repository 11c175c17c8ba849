/*
 * Shows auction items as bars and carries a tap on bid or buy-out through to the server. Setup
 * fills a bar from its item, taking tag and countdown from AuctionRules. A tap goes to Offer,
 * which checks the item's latest record and either shows a gem alert or opens AuctionConfirmPopup;
 * the popup's confirm then calls back into the bar to emit the bid. AuctionWishListPopup lists the
 * manager's wish list with the same bars. Popups and lists follow AuctionManager's bid pushes, so
 * Setup must cope with being run again on a bar that already shows its item.
 */
using System.Globalization;
using System.Numerics;
using Engine.Core;
using Engine.Ui;
using Game.Core;
using Game.Core.Installers;
using Game.Data.Guild;
using Game.Data.Guild.Events;
using Game.Net;
using Game.Ui;
using Game.Ui.Common;
using Game.Ui.Theme;
using R3;

namespace Game.Screens.Guild.Auction;

/// <summary>
/// One auction item of a list or of the wish list: its item, prices, countdown and tag, the wish toggle, and the bid,
/// buy-out and guild-record buttons. A recycled cell: everything is recomputed from the item at every set-up.
/// </summary>
public sealed class AuctionItemBar : Component
{
    /// <summary>
    /// The lists pass this same value as their cell size, so the root made by Build and the space a
    /// list reserves agree. Build's offsets are laid out for it too.
    /// </summary>
    public static readonly Vector2 Size = new(640, 170);

    public readonly UIManager uiManager;
    public readonly GameAccountManager gameAccountManager;
    public readonly AuctionManager auctionManager;
    public readonly UserGuildManager userGuildManager;
    readonly ScreenOpener _screens;

    public ItemIconController? itemIcon;
    public Text? itemName, bidPrice, buyPrice, countdownText;
    public Toggle? wishButton;
    public Node? leadingTag, bidingTag, notLeadingTag, soldTag, noBidTag;
    public CommonButton? bidButton, buyButton, getGuildRecordButton;
    public AuctionItemData? data;
    public Color inActiveColor = new(155, 155, 155, 255), normalColor = new(2, 139, 218, 255);
    /// <summary>The list or popup that holds the bar; the gem alert shows under its parent.</summary>
    public Node? _page;
    /// <summary>
    /// Marks the bar that asked for bid records, because the reply carries the records but not the
    /// bar. Set by the tap and cleared by AuctionLists.TakeAskingBar when a reply arrives.
    /// </summary>
    public bool isClickingGetGuildRecord;

    public AuctionItemBar(IServiceProvider services, UIManager uiManager, GameAccountManager gameAccountManager, AuctionManager auctionManager, UserGuildManager userGuildManager)
    {
        this.uiManager = uiManager;
        this.gameAccountManager = gameAccountManager;
        this.auctionManager = auctionManager;
        this.userGuildManager = userGuildManager;
        _screens = new ScreenOpener(services, uiManager);
    }

    /// <summary>
    /// Read anew at each use, so a bar follows the current account; null while there is no current
    /// user.
    /// </summary>
    string? OwnUserId => gameAccountManager.currentUser?.userId;

    protected override void Start()
    {
        wishButton?.OnValueChanged.Subscribe(OnWishToggle).AddTo(this);
    }

    public static bool _IsActive(AuctionItemData data) => AuctionRules.IsOpen(data);

    /// <summary>
    /// Runs when a cell is bound to an item and again for the same item on refreshes. Each visible
    /// part is written both ways, on and off, since a recycled cell still carries the state of the
    /// item it showed before.
    /// </summary>
    public void Setup(AuctionItemData data, Node? page)
    {
        // The icon and the name change only with the item: the countdown and the bid pushes set a bar up again each time.
        if (!ReferenceEquals(this.data, data))
        {
            itemIcon?.Setup(data.itemData, null, null, 0.8f, 0.8f, true, true);
            if (itemName != null) itemName.Value = data.itemData?.GetLocalizatedName(true, false) ?? "";
        }
        // Stored only after the comparison above. Set earlier, the comparison would find the same
        // item each time and a recycled cell would keep the old icon and name.
        this.data = data;
        _page = page;
        if (buyPrice != null) buyPrice.Value = data.reservePrice.ToString(CultureInfo.InvariantCulture);
        if (bidPrice != null) bidPrice.Value = data.currentBidPrice.ToString(CultureInfo.InvariantCulture);
        // Tag and countdown come from the item as passed in, while the buttons below are judged on
        // the record the manager returns for it.
        var state = AuctionRules.BarState(data, OwnUserId);
        if (countdownText != null)
        {
            countdownText.Value = state.Countdown;
            countdownText.Color = state.Active ? normalColor : inActiveColor;
        }
        // A button whose offer is not taken now (before the start, after the end, a bid while leading) is disabled
        // and greyed: its tap would do nothing. It reads the item's latest record, as the tap does.
        var latest = auctionManager.Current(data);
        // Pairs each button with its buyOut flag, so one rule decides both: false asks whether a
        // bid is taken, true whether a buy-out is.
        foreach (var (button, buyOut) in new[] { (bidButton, false), (buyButton, true) })
        {
            if (button == null) continue;
            button.SetEnable(AuctionRules.CanOffer(latest, OwnUserId, buyOut));
        }
        leadingTag?.SetActive(state.Tag == AuctionItemTag.Leading);
        bidingTag?.SetActive(state.Tag == AuctionItemTag.Biding);
        notLeadingTag?.SetActive(state.Tag == AuctionItemTag.NotLeading);
        soldTag?.SetActive(state.Tag == AuctionItemTag.Sold);
        noBidTag?.SetActive(state.Tag == AuctionItemTag.NoBid);
        // Set without notifying, so that binding a cell does not reach OnWishToggle as if the
        // player had tapped the star.
        wishButton?.SetIsOnWithoutNotify(data.isWishlisted);
        // Needs both a user who can manage the guild and an auction outside the server domain. An
        // item without a record compares null with SERVER_PREFIX, which counts as different, so a
        // manager still sees the button there.
        getGuildRecordButton?.Node.SetActive(userGuildManager.IsUserCanManageGuild() && data.auctionRecordData?.auctionDomainType != AuctionDomainType.SERVER_PREFIX);
    }

    public void OnClickBidButton() => Offer(false);

    public void OnClickBuyButton() => Offer(true);

    /// <summary>
    /// Handles both offer buttons. The rules are asked again at the tap, since the record may have
    /// changed after Setup last enabled the button.
    /// </summary>
    void Offer(bool buyOut)
    {
        if (data is not { } shown) return;
        var item = auctionManager.Current(shown);
        // A missing profile counts as 0 gems. An outcome other than the two cases below ends the
        // tap without a message.
        switch (AuctionRules.BidOutcome(item, OwnUserId, gameAccountManager.currentUserProfile?.gems ?? 0, buyOut))
        {
            case AuctionBidOutcome.NotEnoughGem:
                uiManager.ShowAlert(Localization.Get("AuctionItemBarNotEnoughGem"), 2, _page?.Parent);
                break;
            case AuctionBidOutcome.Confirm:
                var id = buyOut ? InjectedObjectID.AuctionBuyConfirmPopup : InjectedObjectID.AuctionBidConfirmPopup;
                // The price shown is the one sent: both read the item's latest record, which bid pushes keep current while the popup is open.
                int Price() { var now = auctionManager.Current(item); return buyOut ? now.reservePrice : now.currentBidPrice; }
                // Runs at the popup's confirm, not at the tap. It works on the locals captured at
                // the tap, so a bar recycled for another item in the meantime does not change
                // which item the offer is for.
                void Send()
                {
                    shown.userHasBid = true;
                    if (buyOut) auctionManager.EmitReserveBidItem(auctionManager.Current(item));
                    else auctionManager.EmitAuctionBidItem(auctionManager.Current(item));
                }
                // Price() is called once for the first text, while Price is handed over as a
                // function so that the popup can ask again after a bid push.
                _screens.OpenPopup(id, n => ScreenSetup.Call<AuctionConfirmPopup>(n, p => p.Setup(item, Price(), Send, Price)));
                break;
        }
    }

    void OnWishToggle(bool on)
    {
        // Sends only a real change: with isWishlisted true, turning the toggle on does nothing and
        // turning it off emits the removal. The item's flag is not written here; the next Setup
        // puts the toggle back to whatever the item then says.
        if (data is not { } item || on == item.isWishlisted) return;
        if (on) auctionManager.EmitAddWishlistItem(item);
        else auctionManager.EmitRemoveWishlistItem(item);
    }

    public void OnClickGetGuildRecord()
    {
        // Leaves before the flag is set when there is no item or no id, so a bar is not marked as
        // asking without a request having gone out.
        if (data?.auctionItemId is not { } id) return;
        // Set before the request, so the mark is in place whenever the reply is handled.
        isClickingGetGuildRecord = true;
        auctionManager.EmitGetAuctionItemBidRecords(id);
    }

    /// <summary>
    /// Makes the cell's node tree once and hands its parts to the component. Nothing here depends
    /// on an item; the texts, the icon and the visible tag are filled by Setup.
    /// </summary>
    public static Node Build(TemplateContext ctx)
    {
        var root = GuildViews.Row(nameof(AuctionItemBar), Size);
        var bar = ctx.Add<AuctionItemBar>(root);
        bar.itemIcon = ModeParts.ItemIcon(ctx, root, "ItemIcon", 0.8f, new Vector2(0, 0.5f), new Vector2(20, 8));
        bar.itemName = GuildViews.Text(root, "ItemName", 150, -30, 300, 40, TextRole.Heading);
        bar.countdownText = GuildViews.Text(root, "CountdownText", 150, -74, 300, 34, TextRole.Body);
        var bidCaption = GuildViews.Text(root, "BidCaption", 150, -118, 110, 34, TextRole.Secondary);
        bidCaption.Value = Localization.Get("AuctionItemBarBidPrice", "出價");
        bar.bidPrice = GuildViews.Text(root, "BidPrice", 230, -118, 120, 34, TextRole.Number);
        var buyCaption = GuildViews.Text(root, "BuyCaption", 150, -150, 110, 34, TextRole.Secondary);
        buyCaption.Value = Localization.Get("AuctionItemBarBuyPrice", "一口價");
        bar.buyPrice = GuildViews.Text(root, "BuyPrice", 230, -150, 120, 34, TextRole.Number);

        bar.bidButton = GuildViews.Button(root, "BidButton", Localization.Get("AuctionItemBarBid", "競標"), ButtonStyle.Secondary, -20, 36, 150, 60, AnchorPreset.Right);
        // With the pivot on the right edge, x is the gap to the bar's right side: the 150 wide
        // button covers -170 to -20. The record button starts at -184 and so leaves 14 between
        // them. Bid at y 36 and buy at -36, each 60 high, leave 12 between them.
        bar.bidButton.Node.Pivot = new Vector2(1, 0.5f);
        bar.buyButton = GuildViews.Button(root, "BuyButton", Localization.Get("AuctionItemBarBuy", "直購"), ButtonStyle.Primary, -20, -36, 150, 60, AnchorPreset.Right);
        bar.buyButton.Node.Pivot = new Vector2(1, 0.5f);
        bar.getGuildRecordButton = GuildViews.Button(root, "GetGuildRecordButton", "≡", ButtonStyle.Secondary, -184, -36, 60, 60, AnchorPreset.Right);
        bar.getGuildRecordButton.Node.Pivot = new Vector2(1, 0.5f);
        // Bound once per cell. The handlers read the bar's data at the tap, so they stay right
        // after the cell is recycled for another item.
        Clicks.Bind(bar.bidButton.Node, bar.OnClickBidButton, bar);
        Clicks.Bind(bar.buyButton.Node, bar.OnClickBuyButton, bar);
        Clicks.Bind(bar.getGuildRecordButton.Node, bar.OnClickGetGuildRecord, bar);

        // The star outlined, filled while wished: the filled one is the toggle's mark.
        var wish = UI.Toggle("WishButton").Anchor(AnchorPreset.TopRight).Pivot(1, 1).Pos(-184, -12).Size(60, 60).Under(root).Node;
        var box = wish.Find("Box")!;
        // The toggle's own box and checkmark are made transparent and not removed, because the two
        // star labels are placed inside the box. The names must match the nodes that UI.Toggle
        // makes, as the results of Find are used without a null check.
        box.GetComponent<Image>()!.Color = Color.Clear;
        box.Find("Checkmark")!.GetComponent<Image>()!.Color = Color.Clear;
        Themed.Label("Star", "☆", TextRole.Heading, TextAnchor.MiddleCenter).Fill().Under(box).Node.GetComponent<Text>()!.Color = UiTheme.Colors.GoldLight;
        var filled = Themed.Label("Wished", "★", TextRole.Heading, TextAnchor.MiddleCenter).Fill().Under(box).Node.GetComponent<Text>()!;
        filled.Color = UiTheme.Colors.Gold;
        wish.GetComponent<Toggle>()!.Checkmark = filled;
        bar.wishButton = wish.GetComponent<Toggle>();

        // Makes a hidden tag in the top left corner. The five share one spot, which works because
        // Setup compares each with a different value of the same state and so shows one at the
        // most.
        Node Tag(string name, string key, string text, Color color)
        {
            var tag = Themed.Image(name, new PanelArt(new ShapeStyle { Top = color, Bottom = UiTheme.Colors.Darker(color, 0.35f), Radius = 8 })).Anchor(AnchorPreset.TopLeft)
                .Pivot(0, 1).Pos(6, -6).Size(96, 32).Active(false).Under(root).Node;
            var label = Themed.Label("Text", Localization.Get(key, text), TextRole.ButtonLabel, TextAnchor.MiddleCenter).Fill().Under(tag).Node.GetComponent<Text>()!;
            label.FontSize = UiTheme.TextSize.Small;
            return tag;
        }
        bar.leadingTag = Tag("LeadingTag", "AuctionItemBarLeading", "領先", Color.Hex("#2E9E6A"));
        bar.bidingTag = Tag("BidingTag", "AuctionItemBarBiding", "競標中", Color.Hex("#2B7FC0"));
        bar.notLeadingTag = Tag("NotLeadingTag", "AuctionItemBarNotLeading", "被超越", Color.Hex("#C8423B"));
        bar.soldTag = Tag("SoldTag", "AuctionItemBarSold", "已售出", Color.Hex("#6B6F78"));
        bar.noBidTag = Tag("NoBidTag", "AuctionItemBarNoBid", "流標", Color.Hex("#6B6F78"));
        return root;
    }
}

/// <summary>The bid and buy-out confirmation: the item, the price, and a confirm that sends and closes.</summary>
public sealed class AuctionConfirmPopup(IServiceProvider diContainer, AuctionManager auctionManager) : PopupContainer(diContainer)
{
    public Text? priceText, itemNameText;
    public ItemIconController? itemIconController;
    public CommonButton? confirmButton, cancelButton;
    /// <summary>
    /// Null when Setup was given no currentPrice; the price text then stays at the value Setup
    /// wrote.
    /// </summary>
    Func<int>? _price;

    protected override void Start()
    {
        base.Start();
        // Another bid while the popup is open raises the price that a confirm would pay.
        auctionManager.updateAuctionItemBid.Subscribe(_ => { if (_price != null && priceText != null) priceText.Value = _price().ToString(CultureInfo.InvariantCulture); }).AddTo(this);
    }

    /// <param name="currentPrice">the price a confirm would pay at any moment, followed while the popup is open</param>
    public void Setup(AuctionItemData item, int price, Action? onConfirm, Func<int>? currentPrice = null)
    {
        _price = currentPrice;
        itemIconController?.Setup(item.itemData, null, null, 0.8f, 0.8f, true, true);
        if (priceText != null) priceText.Value = price.ToString(CultureInfo.InvariantCulture);
        if (itemNameText != null) itemNameText.Value = item.itemData?.GetLocalizatedName(true, false) ?? "";
        // Without a confirm button the callback is not stored either, so the texts are filled but
        // there is nothing to send.
        if (confirmButton == null) return;
        // Cleared before adding, so a second Setup does not leave two handlers on the button and
        // one tap cannot run the callback twice.
        confirmButton.RemoveAllListeners();
        _onConfirm = onConfirm;
        confirmButton.onClick += OnClickConfirmButton;
    }

    /// <summary>
    /// Replaced at each Setup. When null, the confirm button only closes the popup.
    /// </summary>
    Action? _onConfirm;

    /// <summary>The confirm button: sends what was confirmed, then closes.</summary>
    public void OnClickConfirmButton()
    {
        _onConfirm?.Invoke();
        OnClose();
    }

    /// <summary>
    /// Bid and buy-out share one view and differ in node name and title; what a confirm sends is
    /// decided by the callback given to Setup.
    /// </summary>
    public static Node BuildBid(TemplateContext ctx) => Build(ctx, InjectedObjectID.AuctionBidConfirmPopup, Localization.Get("AuctionBidConfirmPopupTitle", "確認出價"));

    public static Node BuildBuy(TemplateContext ctx) => Build(ctx, InjectedObjectID.AuctionBuyConfirmPopup, Localization.Get("AuctionBuyConfirmPopupTitle", "確認直購"));

    static Node Build(TemplateContext ctx, string name, string title)
    {
        var (root, panel, popup, _) = PopupParts.Titled<AuctionConfirmPopup>(ctx, name, 560, 520, title);
        popup.itemIconController = ModeParts.ItemIcon(ctx, panel, "ItemIcon", 0.8f, new Vector2(0.5f, 1), new Vector2(0, -70));
        popup.itemNameText = GuildViews.Text(panel, "ItemNameText", 0, -200, 480, 40, TextRole.Heading, TextAnchor.MiddleCenter, AnchorPreset.Top);
        var caption = GuildViews.Text(panel, "PriceCaption", -90, -256, 200, 40, TextRole.Secondary, TextAnchor.MiddleRight, AnchorPreset.Top);
        caption.Value = Localization.Get("AuctionConfirmPopupPrice", "花費鑽石");
        popup.priceText = GuildViews.Text(panel, "PriceText", 100, -256, 160, 40, TextRole.Number, TextAnchor.MiddleLeft, AnchorPreset.Top);
        var confirm = PopupParts.BottomButton(panel, "ConfirmButton", Localization.Get("Common_Confirm"), ButtonStyle.Primary, 200, 70);
        confirm.AnchoredPosition = new Vector2(120, 30);
        var cancel = PopupParts.BottomButton(panel, "CancelButton", Localization.Get("Common_Cancel"), ButtonStyle.Secondary, 200, 70);
        // The two buttons are 200 wide with their positions 240 apart, which leaves 40 between
        // them.
        cancel.AnchoredPosition = new Vector2(-120, 30);
        popup.confirmButton = confirm.GetComponent<CommonButton>();
        popup.cancelButton = cancel.GetComponent<CommonButton>();
        // Bound here because closing needs nothing from an item; the confirm handler waits for
        // Setup, which brings its callback.
        Clicks.Bind(cancel, popup.OnClose, popup);
        return root;
    }
}

/// <summary>The wish list: the wish-listed items in the manager's order, their countdowns running with the lists'.</summary>
public sealed class AuctionWishListPopup(IServiceProvider diContainer, AuctionManager auctionManager) : PopupContainer(diContainer)
{
    /// <summary>
    /// The initialiser reads the constructor parameter, while the methods below read this field,
    /// which hides the parameter of the same name.
    /// </summary>
    public readonly AuctionManager auctionManager = auctionManager;
    public UiTemplate? barTemplate;
    public Game.Ui.Lists.UIScrollModule? wishListScrollview;
    public Node? emptyGroup;

    protected override void Start()
    {
        base.Start();
        // Passes false so that a bid push updates the bars without moving the player's scroll
        // position.
        auctionManager.updateAuctionItemBid.Subscribe(_ => Refresh(false)).AddTo(this);
    }

    public void Refresh(bool resetPosition)
    {
        emptyGroup?.SetActive(auctionManager.myWishList.Count == 0);
        // Hands over a copy in the manager's order, without sorting. The bars get this popup's
        // node as their page, so a gem alert appears under the popup's parent.
        AuctionLists.Bind(wishListScrollview, barTemplate, [.. auctionManager.myWishList], (n, d) => n.GetComponent<AuctionItemBar>()?.Setup((AuctionItemData)d!, Node), resetPosition);
    }

    public static Node Build(TemplateContext ctx)
    {
        var (root, panel, popup, _) = PopupParts.Titled<AuctionWishListPopup>(ctx, nameof(AuctionWishListPopup), 700, 1100, Localization.Get("AuctionWishListPopupTitle", "願望清單"));
        // The template has its own id but the same builder as the auction lists, so a change to
        // AuctionItemBar.Build shows in both places.
        popup.barTemplate = new UiTemplate(InjectedObjectID.AuctionWishListItemBar, AuctionItemBar.Build);
        popup.wishListScrollview = GuildViews.List(ctx, panel, "WishListScrollview", new Vector2(670, 990), AuctionItemBar.Size, -20);
        popup.emptyGroup = GuildViews.Empty(panel, "EmptyGroup", Localization.Get("AuctionWishListPopupEmpty", "尚未加入願望清單"));
        return root;
    }
}

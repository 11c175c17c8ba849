/*
 * Lays out a grid of shop cells, fills them from the guild's offer and takes a purchase from the
 * tap to the reward label. Build makes the node tree and the cell template, Setup requests the
 * data and creates the cells, and the subscriptions made in Start paint them as answers arrive.
 * The offer and the member's purchases come separately and in either order, so each handler
 * combines its own news with what the other has left behind. A cell only reports taps; the page
 * decides from the cell's State whether to explain, confirm or do nothing.
 */
using System.Globalization;
using System.Numerics;
using Engine.Core;
using Engine.Ui;
using Game.Core;
using Game.Core.Installers;
using Game.Core.MainPage;
using Game.Data.Guild;
using Game.Data.Progression;
using Game.Net;
using Game.Net.Records;
using Game.Settings;
using Game.Ui;
using Game.Ui.Common;
using Game.Ui.Theme;
using R3;

namespace Game.Screens.Guild;

/// <summary>
/// The guild shop: six cells, the guild's offers of the day on sale or bought (once each per member, for guild coins),
/// and locked cells naming the shop level that opens them.
/// </summary>
public sealed class GuildShopPage : PageContainer, IRedirectSetup
{
    public const int CellCount = 6;

    readonly IServiceProvider _services;
    public readonly UserGuildManager userGuildManager;
    public readonly UserItemManager userItemManager;
    readonly ScreenOpener _screens;
    /// <summary>
    /// Keyed by event name alone, so one waiting purchase blocks a purchase of any other row too.
    /// </summary>
    readonly GuildRequestWatch _requests;

    public UiTemplate? shopItemRef;
    public Node? itemView;
    public CurrencyNavbar? currencyNavbar;
    /// <summary>
    /// The position in this list is the position in the offer: OnOffer writes the offer's i-th id
    /// to itemCells[i], so the order of creation must be kept.
    /// </summary>
    public List<GuildShopItemCell> itemCells = new();
    public GuildShopLevelSetting? shopSetting;
    /// <summary>
    /// The pool that turns an offered id into a row with item, price and discount. It has to be
    /// loaded before OnOffer runs, because an id without a row here fills no cell.
    /// </summary>
    public List<GuildShopPoolSetting> shopItems = new();
    public string[] avaliableItems = [], purchasedItems = [];

    public GuildShopPage(IServiceProvider services, UIManager uiManager, UserGuildManager userGuildManager, UserItemManager userItemManager, PendingRequests pending) : base(uiManager)
    {
        _services = services;
        this.userGuildManager = userGuildManager;
        this.userItemManager = userItemManager;
        _screens = new ScreenOpener(services, uiManager);
        // With a null parent from here, and no alertIn passed by Purchase, a refused or lost
        // purchase is alerted outside the page's own nodes.
        _requests = new GuildRequestWatch(pending, uiManager, () => null);
    }

    /// <summary>
    /// The interface wants a void method while the public Setup yields the page, so this explicit
    /// form forwards the call and drops the result.
    /// </summary>
    void IRedirectSetup.Setup() => Setup();

    /// <summary>Asks for the offer and the member record and lays out six locked cells; yields the page.</summary>
    public Observable<GuildShopPage> Setup()
    {
        userGuildManager.EmitGetShopItems();
        userGuildManager.EmitGetUserMemberData("");
        shopSetting = userGuildManager.GetShopLevelSetting(-1);
        shopItems = userGuildManager.GetGuildShopPoolSettings();
        itemCells = new List<GuildShopItemCell>();
        if (itemView != null && shopItemRef != null)
        {
            // The children are copied to an array first, so the loop does not walk the collection
            // that destroying them may change.
            foreach (var child in itemView.Children.ToArray()) child.Destroy();
            for (var index = 1; index <= CellCount; index++)
            {
                var cell = shopItemRef.Instantiate(_services, itemView).GetComponent<GuildShopItemCell>();
                if (cell == null) continue;
                itemCells.Add(cell);
                // The first pool row only gives the locked cell an icon and a live State
                // subscription, as StateUpdated does nothing without an icon. Lock is set on the
                // next line because the cell's Setup replaces State and would discard an earlier
                // value.
                if (shopItems.Count > 0) cell.Setup(shopItems[0], OnClickItemCell);
                cell.State.Value = GuildShopItemCell.PackageState.Lock;
                // What opens a cell is said once the offer is in: until then no cell is known to be shut.
                if (cell.lockText != null) cell.lockText.Value = "";
            }
        }
        return Observable.Return(this);
    }

    public void SetData() { }

    protected override void Start()
    {
        base.Start();
        // Ties the watch to the page, so closing the page releases a purchase still waiting and no
        // late outcome is alerted for it.
        _requests.AddTo(this);
        userGuildManager.availableShopItems.Subscribe(OnOffer).AddTo(this);
        userGuildManager.currentMemberData.Subscribe(member =>
        {
            // A record without a purchase list changes nothing. Otherwise this handler only moves
            // cells to Disable; going back to Normal is left to OnOffer, which sets each offered
            // cell afresh.
            if (member?.shopPurchased is not { } bought) return;
            purchasedItems = bought;
            foreach (var cell in itemCells)
                if (cell.shopPoolSetting?.uniqueId is { } id && GuildShopRules.IsBought(bought, id)) cell.State.Value = GuildShopItemCell.PackageState.Disable;
        }).AddTo(this);
        currencyNavbar?.AddDisplayCurrency((int)AssetType.GUILD_COIN, "", 0, () =>
            _screens.OpenPopup(InjectedObjectID.CommonRedirectPopup, n => ScreenSetup.Call<CommonRedirectPopup>(n, p => p.Setup(UserGuildManager.GuildCoin(0)))));
    }

    /// <summary>
    /// Paints the cells from an offer; a record without items leaves the page as it is. With six
    /// cells, offer [a, x, c] and no pool row for x, cells 0 and 2 get their rows, while cells 1,
    /// 3, 4 and 5 only get an unlock text.
    /// </summary>
    void OnOffer(GuildShopRecord? record)
    {
        if (record?.items is not { } items) return;
        avaliableItems = items;
        // Read at this moment, so purchases that arrived before the offer count; those arriving
        // later are marked by the member subscription.
        var bought = userGuildManager.currentMemberData.CurrentValue?.shopPurchased;
        // The filled indexes are remembered one by one, since an unknown id leaves a gap and a
        // plain count could not tell which cells were passed over.
        var offered = new HashSet<int>();
        foreach (var (i, row) in GuildShopRules.Offers(items, shopItems, itemCells.Count))
        {
            offered.Add(i);
            // Setup comes first because it creates a new State property, and the state chosen
            // below must land in that one.
            itemCells[i].Setup(row, OnClickItemCell);
            itemCells[i].State.Value = GuildShopRules.IsBought(bought, row.uniqueId) ? GuildShopItemCell.PackageState.Disable : GuildShopItemCell.PackageState.Normal;
        }
        // The list counts cells from 0 and the manager is asked from 1: index 3 asks for the
        // unlock level of cell 4. Only the text is written here, not State.
        for (var i = 0; i < itemCells.Count; i++)
            if (!offered.Contains(i) && itemCells[i].lockText is { } text)
                text.Value = Localization.Format("GuildShop_purchase_need_unlock", userGuildManager.GetGuildShopCellUnlockLevel(i + 1));
    }

    /// <summary>
    /// Picks the answer to a tap from the cell's current State. A locked cell whose text is still
    /// empty, a normal cell without a row and a State outside these cases match nothing, so the tap
    /// has no effect.
    /// </summary>
    public void OnClickItemCell(GuildShopItemCell cell)
    {
        switch (cell.State.Value)
        {
            case GuildShopItemCell.PackageState.Disable:
                uiManager.ShowAlert(Localization.Get("GuildShop_purchase_done"), 2);
                break;
            // A locked cell says what opens it.
            case GuildShopItemCell.PackageState.Lock when cell.lockText is { Value.Length: > 0 } reason:
                uiManager.ShowAlert(reason.Value, 2);
                break;
            case GuildShopItemCell.PackageState.Normal when cell.shopPoolSetting is { } row:
                // The row is captured at the tap, so the confirmation buys that row even if a new
                // offer sets the cell up again while the popup is open.
                _screens.OpenPopup(InjectedObjectID.CommonConfirmPopup, n => ScreenSetup.Call<CommonConfirmPopup>(n, p =>
                    p.Setup(Localization.Get("GuildShop_purchase_PopupTitle"), Localization.Format("GuildShop_purchase_Popup_content"), () => Purchase(row), null, true, true, 20, 600, 380)));
                break;
        }
    }

    /// <summary>
    /// Runs after the player confirms. The cost is checked before anything is sent, then a purchase
    /// already waiting ends the call, then the request goes out through the watch.
    /// </summary>
    void Purchase(GuildShopPoolSetting row)
    {
        if (!userItemManager.CheckEnoughCost(UserGuildManager.GuildCoin(row.cost)))
        {
            uiManager.ShowAlert(Localization.Get("GuildShop_purchase_cost_not_enoungh"), 2);
            return;
        }
        // A second confirmation while a purchase waits ends without an alert; the first one's
        // outcome is still to come.
        if (_requests.IsWaiting(UserGuildManager.PurchaseShopItem)) return;
        // Turns true when the manager's observable completes. It is read once, right after Send
        // returns, so only a completion during that call counts; a later one is the normal end of
        // a sent request.
        var ended = false;
        // Send registers its wait before it runs this lambda. Success only shows the reward label;
        // the cell turns to Disable when a member record or an offer is handled with the id among
        // the purchases.
        _requests.Send(UserGuildManager.PurchaseShopItem, () => userGuildManager.EmitPurchaseShopItem(row.uniqueId ?? "").Subscribe(ok =>
        {
            if (ok && row.item != null) GuildActivePointBar.ShowLabels(_screens, _services, this, [row.item.ToItemData()]);
        }, _ => ended = true).AddTo(this));
        if (!ended) return;
        // The manager sent nothing (the own member record is not here yet, or another purchase waits): a confirmed
        // purchase is never dropped in silence, and the record is asked for so the next tap goes through.
        _requests.Drop(UserGuildManager.PurchaseShopItem);
        uiManager.ShowAlert(Localization.Get(RequestAlert.FailedKey, "操作失敗，請稍後再試"), 2);
        if (!userGuildManager.IsActiveMember()) userGuildManager.EmitGetUserMemberData("");
    }

    /// <summary>
    /// Builds the tree and fills currencyNavbar, itemView and shopItemRef. Setup needs the last
    /// two: without them it sends its requests but creates no cells.
    /// </summary>
    public static Node Build(TemplateContext ctx)
    {
        var root = PageParts.Root(nameof(GuildShopPage));
        var page = ctx.Add<GuildShopPage>(root);
        page.pageSignature = PageSignature.GuildShopPage;
        var title = PageParts.Header(root, page, Localization.Get("GuildShopPageTitle", "公會商店"));
        page.currencyNavbar = GuildViews.HeaderCurrencies(ctx, title.Node.Parent!);
        title.Node.SizeDelta = new Vector2(260, title.Node.SizeDelta.Y);
        // The picture starts 20 below the header and is 180 high, so it ends at 200; the item view
        // starts at 220, leaving a gap of 20. Change these numbers together.
        Themed.Image("Keeper", new EmblemArt(MaskShape.Circle, Color.Hex("#D8902E"), UiTheme.Colors.Gold, "商")).Anchor(AnchorPreset.Top).Pivot(0.5f, 1)
            .Pos(0, -PageParts.HeaderHeight - 20).Size(180, 180).Under(root);
        var view = UI.Node("ItemView").Anchor(AnchorPreset.Top).Pivot(0.5f, 1).Pos(0, -PageParts.HeaderHeight - 220).Size(660, 860).Under(root).Node;
        // Three columns of 200 with two gaps of 18 take 636 of the view's 660. Six cells make two
        // rows, 2 x 270 + 18 = 558 of its 860.
        view.AddComponent(new GridLayoutGroup
        {
            CellSize = GuildShopItemCell.Size, Spacing = new Vector2(18, 18), Constraint = GridConstraint.FixedColumnCount, ConstraintCount = 3,
            ChildAlignment = TextAnchor.UpperCenter,
        });
        page.itemView = view;
        page.shopItemRef = new UiTemplate(InjectedObjectID.GuildShopItemCell, GuildShopItemCell.Build);
        return root;
    }
}

/// <summary>One offer of the guild shop: its item, name, price and discount, with the bought and locked overlays.</summary>
public sealed class GuildShopItemCell : Component
{
    /// <summary>
    /// Numbering starts at 1, so the 0 that State begins with is none of the named states:
    /// StateUpdated then only clears the overlays and shows the icon.
    /// </summary>
    public enum PackageState { Normal = 1, Disable = 2, Lock = 3, Hide = 4 }

    public static readonly Vector2 Size = new(200, 270);

    readonly IServiceProvider diContainer;
    public readonly UIManager uiManager;
    public readonly UserGuildManager userGuildManager;

    public UiTemplate? itemIconPrefab;
    public Action<GuildShopItemCell>? CellOnClick;
    /// <summary>
    /// Replaced on each Setup, so read it through the cell each time; a reference kept from before
    /// drives nothing any more.
    /// </summary>
    public ReactiveProperty<PackageState> State = new(0);
    public Node? itemobject, discountObject, disableObject, lockObject;
    public ItemIconController? itemIcon;
    public Text? itemNameText, discountText, lockText, priceText;
    public CurrencyHolder? holder;
    public GuildShopPoolSetting? shopPoolSetting;
    /// <summary>
    /// The subscription to the current State, disposed when Setup replaces that property so the old
    /// one can no longer repaint the cell.
    /// </summary>
    IDisposable? _state;

    public GuildShopItemCell(IServiceProvider diContainer, UIManager uiManager, UserGuildManager userGuildManager)
    {
        this.diContainer = diContainer;
        this.uiManager = uiManager;
        this.userGuildManager = userGuildManager;
        itemIconPrefab = new ScreenOpener(diContainer, uiManager).Template(InjectedObjectID.ItemIconController);
    }

    /// <summary>
    /// Binds the cell to a row and may be called again for another one. It leaves State at 0, so
    /// the caller must set the real state afterwards.
    /// </summary>
    public void Setup(GuildShopPoolSetting row, Action<GuildShopItemCell> onClick)
    {
        shopPoolSetting = row;
        _state?.Dispose();
        State = new ReactiveProperty<PackageState>(0);
        CellOnClick = onClick;
        if (itemobject != null && itemIconPrefab != null)
        {
            // Set up again, the cell shows the new row's icon in place of the old one.
            if (itemIcon != null && !itemIcon.IsDestroyed) itemIcon.Node.Destroy();
            itemIcon = itemIconPrefab.Instantiate(diContainer, itemobject).GetComponentInChildren<ItemIconController>(includeInactive: true);
            // The icon gets the same handler as the cell's root, so a tap on either reaches
            // CellOnClick.
            itemIcon?.Setup(row.item?.ToItemData(), null, ItemOnClick, 0.9f, 0.9f, true, true);
        }
        holder?.Setup(UserGuildManager.GuildCoin(row.cost));
        if (itemNameText != null) itemNameText.Value = Localization.Get("item_name_" + row.item?.assetId);
        if (discountObject != null && row.discount > 0) discountObject.SetActive(true);
        // A discount of 20 reads 20%off. The text is written for 0 as well, inside a panel that
        // Build leaves hidden.
        if (discountText != null) discountText.Value = string.Format(CultureInfo.InvariantCulture, "{0}%off", row.discount);
        // Kept last because subscribing calls StateUpdated at once with the current value, and
        // that call needs the icon created above.
        _state = State.Subscribe(StateUpdated).AddTo(this);
    }

    /// <summary>
    /// Each call first clears both overlays and then applies one state, so the look does not depend
    /// on which overlay was shown before.
    /// </summary>
    public void StateUpdated(PackageState state)
    {
        if (itemIcon == null) return;
        itemIcon.Node.SetActive(true);
        disableObject?.SetActive(false);
        lockObject?.SetActive(false);
        // The parent of the icon's box is the Content node, which also holds name, price and
        // discount, so one switch hides them all for a locked cell.
        var content = itemobject?.Parent;
        switch (state)
        {
            case PackageState.Normal:
                content?.SetActive(true);
                break;
            case PackageState.Disable:
                content?.SetActive(true);
                disableObject?.SetActive(true);
                break;
            case PackageState.Lock:
                lockObject?.SetActive(true);
                content?.SetActive(false);
                itemIcon.Node.SetActive(false);
                break;
            // Hide turns off the cell's own node. The resets at the top touch only the icon and
            // the overlays, so they do not turn it on again.
            case PackageState.Hide:
                itemIcon.Setup(null, null, null, 0.8f, 0.8f, true, true);
                Node.SetActive(false);
                break;
        }
    }

    public void ItemOnClick() => CellOnClick?.Invoke(this);

    public static Node Build(TemplateContext ctx)
    {
        var root = Themed.Panel(InjectedObjectID.GuildShopItemCell, PanelStyle.Card).Size(Size.X, Size.Y).Node;
        var cell = ctx.Add<GuildShopItemCell>(root);
        Clicks.Bind(root, cell.ItemOnClick, cell);
        PopupParts.Tappable(root);
        var content = UI.Node("Content").Fill().Under(root).Node;
        // The box starts 20 below the top and is 110 high, so its middle lies at 20 + 55 = 75, the
        // height at which the bought plate is placed. Move the two together.
        cell.itemobject = UI.Node("ItemObject").Anchor(AnchorPreset.Top).Pivot(0.5f, 1).Pos(0, -20).Size(110, 110).Under(content).Node;
        cell.itemNameText = GuildViews.Text(content, "ItemNameText", 0, -156, 180, 36, TextRole.Body, TextAnchor.MiddleCenter, AnchorPreset.Top);
        var price = CurrencyHolder.Build(ctx);
        price.Name = "Holder";
        price.AnchorMin = price.AnchorMax = price.Pivot = new Vector2(0.5f, 0);
        price.AnchoredPosition = new Vector2(0, 16);
        price.SizeDelta = new Vector2(170, 50);
        price.SetParent(content);
        cell.holder = price.GetComponent<CurrencyHolder>();
        // The holder only displays a price here, so its add button is switched off.
        cell.holder?.addButton?.SetActive(false);
        // The price's coin is part of the cell: a tap on it is a tap on the cell.
        if (cell.holder?.iconButton is { } coin)
        {
            coin.GetComponent<CommonButton>()?.SetEnable(false);
            if (coin.GetComponent<Image>() is { } art) art.RaycastTarget = false;
        }
        var discount = Themed.Panel("DiscountObject", PanelStyle.Header).Anchor(AnchorPreset.TopLeft).Pivot(0, 1).Pos(6, -6).Size(86, 30).Active(false).Under(content).Node;
        cell.discountText = Themed.Label("DiscountText", "", TextRole.ButtonLabelOnGold, TextAnchor.MiddleCenter).Fill().Under(discount).Node.GetComponent<Text>();
        cell.discountText!.FontSize = UiTheme.TextSize.Small;
        cell.discountObject = discount;

        var bought = Themed.Image("DisableObject", new PanelArt(new ShapeStyle { Top = new Color(0, 0, 0, 150), Bottom = new Color(0, 0, 0, 150), Radius = 12 })).Fill().Active(false).Under(root).Node;
        // The stamp lies on the icon, so the item's name below it stays readable.
        var plate = Themed.Panel("DisablePlate", PanelStyle.Toast).Anchor(AnchorPreset.Top).Pivot(0.5f, 0.5f).Pos(0, -75).Size(150, 46).Under(bought).Node;
        var stamp = Themed.Label("DisableText", Localization.Get("GuildShopItemCellBought", "已購買"), TextRole.Heading, TextAnchor.MiddleCenter).Fill().Under(plate).Node.GetComponent<Text>()!;
        stamp.Color = UiTheme.Colors.GoldLight;
        cell.disableObject = bought;
        // The lock overlay hangs on the root beside Content, not inside it; as a child it would
        // vanish when the Lock state hides Content.
        var locked = UI.Node("LockObject").Fill().Active(false).Under(root).Node;
        Themed.Image("LockIcon", new EmblemArt(MaskShape.Shield, UiTheme.Colors.PanelTop, UiTheme.Colors.NightDeep, "鎖", UiTheme.Colors.TextMuted)).Anchor(AnchorPreset.Center).Pos(0, 30).Size(90, 90).Under(locked);
        cell.lockText = GuildViews.Text(locked, "LockText", 0, -200, 180, 60, TextRole.Secondary, TextAnchor.MiddleCenter, AnchorPreset.Top);
        cell.lockText.Wrap = true;
        cell.lockObject = locked;
        return root;
    }
}

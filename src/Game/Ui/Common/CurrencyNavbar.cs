/*
 * Draws a row of currency counters and keeps it in step with the user's holdings. A screen calls
 * AddDisplayCurrency for a currency; the bar instantiates a CurrencyHolder from its template,
 * keeps it with its ItemData in a NavbarPair and refreshes the row. The subscriptions made in
 * Awake run the same refresh, which writes the user's count into each pair's data and lets the
 * pair choose how its holder draws it. Taps go the other way, from a holder's buttons to the
 * actions stored on it. Clear removes the nodes and the pairs together, because a refresh writes
 * to the holder of every listed pair.
 */
using System.Globalization;
using Engine.Core;
using Engine.Input;
using Engine.Ui;
using Game.Core;
using Game.Core.Installers;
using Game.Data.Progression;
using Game.Settings;
using Microsoft.Extensions.DependencyInjection;
using R3;

namespace Game.Ui.Common;

/// <summary>One counter of the currency bar: an icon, the amount and an optional plus button.</summary>
public partial class CurrencyHolder : Component
{
    readonly IUserItemCounts userItemManager;
    readonly ItemSettingManager itemSettingManager;
    readonly IUserAccount gameAccountManager;
    readonly IMultiBossProfile? multiBossManager;
    public Image? bg, icon;
    public Node? iconButton;
    Action<Node>? _pressIconAction;

    /// <summary>What a tap on the currency's icon does; with none the icon is only a picture, not a button.</summary>
    public Action<Node>? pressIconAction
    {
        get => _pressIconAction;
        set
        {
            _pressIconAction = value;
            // Only a button that is already assigned is switched here; setting iconButton after
            // the action leaves its active state as it was.
            iconButton?.SetActive(value != null);
        }
    }
    public Text? amountText;
    public Node? addButton;
    public Action? addButtonAction;
    public int assetType;
    public string? assetId;

    public CurrencyHolder(IUserItemCounts userItemManager, ItemSettingManager itemSettingManager, IUserAccount gameAccountManager, IMultiBossProfile? multiBossManager = null)
    {
        this.userItemManager = userItemManager;
        this.itemSettingManager = itemSettingManager;
        this.gameAccountManager = gameAccountManager;
        this.multiBossManager = multiBossManager;
    }

    protected override void Start()
    {
        // The handlers read the stored actions at the moment of the tap, so an action set or
        // replaced after Start still takes effect.
        Clicks.Bind(addButton, OnClickAddButton, this);
        Clicks.Bind(iconButton, OnClickIconButton, this);
    }

    public void Setup(ItemData data) => Setup((int)data.asset_type, data.asset_id ?? "", data.amount);

    /// <summary>Gems show the plain amount; everything else is abbreviated from a million.</summary>
    public void Setup(int itemAssetType, string asset_id, long amount)
    {
        assetType = itemAssetType;
        assetId = asset_id;
        SetAmountText(itemAssetType == (int)AssetType.GEM ? amount.ToString(CultureInfo.InvariantCulture) : CarryOverCurrency.CarryOverItem(amount, "0"));
        SetImage(itemAssetType, asset_id);
    }

    /// <summary>
    /// Replaces only the number, in plain digits; the icon, assetType and assetId keep their
    /// earlier values.
    /// </summary>
    public void Setup(long amount) => SetAmountText(amount.ToString(CultureInfo.InvariantCulture));

    void SetAmountText(string text)
    {
        if (amountText != null) amountText.Value = text;
    }

    public void SetImage(int type, string? id)
    {
        // An item takes its icon name from the settings, cut at the first dot: "Item_7.png" gives
        // "Item_7". A null or empty icon name gives "ITEM". Types without a case of their own,
        // gems among them, fall to "GEM".
        var sprite = (AssetType)type switch
        {
            AssetType.GOLD => "Gold",
            AssetType.USER_EXP => "mission_AccountExp",
            AssetType.USER_ENERGY => "Stamina",
            AssetType.ITEM => itemSettingManager.GetIcon(id) is { Length: > 0 } path ? path.Split('.')[0] : nameof(AssetType.ITEM),
            AssetType.DAILY_ACTIVITY_POINT => "mission_ActivityExp",
            AssetType.REAL_MONEY => "StarCoin",
            AssetType.GUILD_COIN => "Item_1005004",
            AssetType.BP => "Item_1004002",
            AssetType.FD_POINT => "CurrencyIcon_friendPoint",
            AssetType.POWER => "CurrencyIcon_power",
            AssetType.PVP_COIN => nameof(AssetType.PVP_COIN),
            AssetType.APOSTLE_ENERGY => nameof(AssetType.APOSTLE_ENERGY),
            _ => "GEM",
        };
        UiSprites.Load(UserItemIconController.ItemAtlas, sprite, icon);
    }

    /// <summary>The icon and the user's own balance of the asset.</summary>
    public void SetupUser(ItemData data, bool carryOver)
    {
        SetImage((int)data.asset_type, data.asset_id);
        assetType = (int)data.asset_type;
        assetId = data.asset_id;
        // The balance has three sources: BP is the stamina of the multi-boss profile, POWER comes
        // from the account profile, and the rest are item counts. data.amount is not read here,
        // and carryOver matters only in the default case.
        switch (data.asset_type)
        {
            case AssetType.BP:
                // Without a multi-boss manager, or before it has a profile, the counter reads "0".
                SetAmountText(multiBossManager?.multiBossUserProfile.CurrentValue is { } profile ? NumberHelper.SimplifyAsChinese(profile.stamina, "0.0") : "0");
                break;
            case AssetType.POWER:
                SetAmountText(NumberHelper.SimplifyAsChinese(gameAccountManager.currentUserProfile?.power ?? 0, "0.0"));
                break;
            default:
                var count = userItemManager.GetUserItemCount(data);
                SetAmountText(carryOver ? CarryOverCurrency.CarryOverItem(count, "0") : count.ToString(CultureInfo.InvariantCulture));
                break;
        }
    }

    public void OnClickAddButton() => addButtonAction?.Invoke();

    public void OnClickIconButton()
    {
        // The action receives the button's own node, so without that node there is nothing to pass
        // and the tap is ignored.
        if (iconButton != null) pressIconAction?.Invoke(iconButton);
    }
}

/// <summary>A holder of the bar with what it shows.</summary>
public sealed class NavbarPair(ItemData itemData, CurrencyHolder currencyHolder, bool isUser)
{
    public ItemData itemData = itemData;
    public CurrencyHolder currencyHolder = currencyHolder;
    public bool isUser = isUser;

    public void UpdateDisplay()
    {
        // User counters show item counts in full digits because carryOver is false; the other
        // branch draws itemData.amount through Setup, which abbreviates large amounts except gems.
        if (isUser) currencyHolder.SetupUser(itemData, false);
        else currencyHolder.Setup(itemData);
    }
}

/// <summary>
/// The strip of currency counters at the top of a screen. The screen adds the currencies it shows;
/// the bar then follows the user's counts by itself (backpack, profile and multi-boss profile changes).
/// </summary>
public partial class CurrencyNavbar : Component
{
    public const string EnergyItemId = "1004001";
    public const int PackageStorePage = 2;

    readonly IServiceProvider _diContainer;
    readonly IUserItemCounts userItemManager;
    readonly IUserAccount gameAccountManager;
    readonly IMultiBossProfile? multiBossManager;
    readonly UIManager uiManager;
    /// <summary>
    /// itemUsePopup and storePage may stay null, since Template fills them on first use.
    /// currencyHolder has no such fallback: while it is null, no counter is added.
    /// </summary>
    public UiTemplate? currencyHolder, itemUsePopup, storePage;
    public Node? Content;
    public readonly List<NavbarPair> currencyPairList = new();

    public CurrencyNavbar(IServiceProvider diContainer, IUserItemCounts userItemManager, IUserAccount gameAccountManager, UIManager uiManager,
        IMultiBossProfile? multiBossManager = null)
    {
        _diContainer = diContainer;
        this.userItemManager = userItemManager;
        this.gameAccountManager = gameAccountManager;
        this.uiManager = uiManager;
        this.multiBossManager = multiBossManager;
    }

    protected override void Awake()
    {
        // A subscription may deliver a value at once, before the screen has added a currency; the
        // count check makes that a no-op. AddTo ends the subscription with this component.
        userItemManager.onBackpackUpdated.Subscribe(_ => { if (currencyPairList.Count > 0) UpdateNavbarDisplay(); }).AddTo(this);
        gameAccountManager.OnUserProfileUpdated.Subscribe(_ => { if (currencyPairList.Count > 0) UpdateNavbarDisplay(); }).AddTo(this);
        multiBossManager?.multiBossUserProfile.Subscribe(_ =>
        {
            // BP is the one counter drawn from this profile, so a bar without it skips the
            // refresh.
            if (currencyPairList.Any(p => p.itemData.asset_type == AssetType.BP)) UpdateNavbarDisplay();
        }).AddTo(this);
    }

    public void AddDisplayCurrency(int asset_type, string asset_id, long amount, Action? addButtonAction = null, bool isUser = true,
        Action<Node>? pressIconAction = null, bool addDefaultAddButtonAction = false)
    {
        var data = new ItemData((AssetType)asset_type, asset_id, amount);
        // An item the settings tables do not name has no picture, no name and no count: it was drawn as the fallback 物
        // at 0, read as one of the page's currencies. The page shows the others. (An empty id names no item at all: the
        // guild boss demo page's sample amount keeps its place.)
        if (data.asset_type == AssetType.ITEM && asset_id.Length > 0 && _diContainer.GetService<ItemSettingManager>() is { } items && !items.ConfigMap.ContainsKey(asset_id))
        {
            Logger.Debug($"CurrencyNavbar leaves out the item {asset_id}: the item settings do not name it");
            return;
        }
        // Type and id together identify a counter, and the amount is not compared. Two ITEM
        // entries with different ids can coexist, while a second GEM entry with the same id is
        // logged and its actions are dropped.
        if (currencyPairList.Any(p => p.itemData.asset_type == data.asset_type && p.itemData.asset_id == asset_id))
        {
            Logger.Error($"CurrencyNavbar loaded duplicate data : {{ {data.asset_type} , {asset_id} , {amount} }}");
        }
        else if (currencyHolder != null)
        {
            var node = currencyHolder.Instantiate(_diContainer, Content ?? Node);
            // The template must contain a CurrencyHolder, active or not; the lines below use it
            // without a null check.
            var holder = node.GetComponentInChildren<CurrencyHolder>(includeInactive: true)!;
            // This replaces an action passed by the caller, and must come before the next line,
            // which shows the plus button only when an action exists.
            if (addDefaultAddButtonAction) addButtonAction = () => OnClickCurrencyPlusBtn(asset_type, asset_id);
            holder.addButton?.SetActive(addButtonAction != null);
            holder.iconButton?.SetActive(pressIconAction != null);
            holder.addButtonAction = addButtonAction;
            holder.pressIconAction = pressIconAction;
            currencyPairList.Add(new NavbarPair(data, holder, isUser));
        }
        UpdateNavbarDisplay();
    }

    /// <summary>Every holder shows the user's current count.</summary>
    public void UpdateNavbarDisplay()
    {
        foreach (var pair in currencyPairList)
        {
            // Overwrites the amount given to AddDisplayCurrency, whatever isUser says. BP and
            // POWER counters of the user ignore this value and read their profiles.
            pair.itemData.amount = userItemManager.GetUserItemCount(pair.itemData);
            pair.UpdateDisplay();
        }
    }

    public void Clear()
    {
        // Iterates over a copy because destroying a child can change Children during the loop. All
        // children of the container go, including any that the bar did not create.
        foreach (var child in (Content ?? Node).Children.ToArray()) child.Destroy();
        currencyPairList.Clear();
    }

    /// <summary>The default plus button: the energy item's use popup for action points, the package store for gems.</summary>
    public void OnClickCurrencyPlusBtn(int assetType, string itemId)
    {
        switch ((AssetType)assetType)
        {
            case AssetType.USER_ENERGY:
            {
                var item = userItemManager.GetUserItemById(EnergyItemId) ?? new UserItem(gameAccountManager.currentUser?.userId, EnergyItemId, 0);
                if (Template(ref itemUsePopup, InjectedObjectID.ItemUsePopup) is not { } template) return;
                uiManager.ShowPopup<IItemUsePopup>(template, AnimationType.FadeIn, AnimationType.FadeOut, true, null, true).Setup(item);
                break;
            }
            case AssetType.GEM:
            {
                if (Template(ref storePage, InjectedObjectID.StorePage) is not { } template) return;
                var page = uiManager.ShowPage(template, null, false, true);
                // A page without an IStorePage component still opens, just without the package tab
                // being selected.
                page.GetComponentInChildren<IStorePage>(includeInactive: true)?.Setup(PackageStorePage, true);
                break;
            }
        }
    }

    UiTemplate? Template(ref UiTemplate? field, string id)
    {
        if (field != null) return field;
        // The field is assigned only on success, so later taps reuse the template, while a failed
        // lookup leaves it null and is tried again on the next tap. The listed exceptions become a
        // log entry and a null result, on which callers open nothing; others propagate.
        try { return field = _diContainer.GetRequiredKeyedService<UiTemplate>(id); }
        catch (Exception e) when (e is ScreenTemplateNotBuiltException or InvalidOperationException or KeyNotFoundException)
        {
            Logger.Error($"CurrencyNavbar: {id} is not available ({e.Message})");
            return null;
        }
    }
}

using System.Collections;
using System.Globalization;
using System.Numerics;
using Engine.Core;
using Engine.Ui;
using Game.Core;
using Game.Core.Installers;
using Game.Core.Records;
using Game.Data.Economy;
using Game.Data.Progression;
using Game.Settings;
using Game.Ui;
using Game.Ui.Common;
using Game.Ui.Theme;
using R3;

namespace Game.Screens.Store.Packages;

/// <summary>One package before it is bought: its banner, name, limit, rewards and price; confirm runs the purchase.</summary>
public sealed class PackageConfirmPopup(IServiceProvider diContainer, UserPackageManager userPackageManager, ItemIconUtility itemIconUtility, UserItemManager userItemManager)
    : PopupContainer(diContainer)
{
    public Action? onConfirmAction;
    public ThemedImage? banner;
    public Text? nameText, limitText, costText;
    public Node? rewardHolder;
    public Image? costIcon;
    public UiTemplate? extensionSlot;
    public Node[] layoutGroup = [];

    public void Setup(MallPackageSetting setting, Action onConfirmAction) =>
        // The cell's rule: a sold-out package tells when it comes back, not "0 left".
        Setup(Localization.Get("PackageName_" + setting.packageId.ToString(CultureInfo.InvariantCulture), setting.name ?? ""),
            (setting.rewardList ?? []).Select(r => r.ToItemData()), setting.cost is { Length: > 0 } c && !setting.isFree ? c[0] : null,
            PackageRules.LimitText(userPackageManager.GetRemainLimit(setting.packageId), setting.resetDetail?.resetType ?? ResetType.Never), setting.bannerPath, onConfirmAction);

    /// <summary>
    /// Any purchase before it is made: its name, what it pays, a line under the banner and the price on the confirm
    /// button (free for no cost). Every real-money purchase asks here first, so none is made at one tap.
    /// </summary>
    public void Setup(string name, IEnumerable<ItemData> rewards, CostData? cost, string limit, string? bannerPath, Action onConfirmAction)
    {
        this.onConfirmAction = onConfirmAction;
        banner?.Node.SetActive(!string.IsNullOrEmpty(bannerPath));
        if (!string.IsNullOrEmpty(bannerPath)) UiSprites.Load("PackageIcon", bannerPath!, banner);
        if (nameText != null) nameText.Value = name;
        if (limitText != null) limitText.Value = limit;
        foreach (var item in rewards)
        {
            if (extensionSlot == null || rewardHolder == null) break;
            var slot = extensionSlot.Instantiate(_diContainer, rewardHolder).GetComponentInChildren<ExtensionSlot>(includeInactive: true);
            if (slot == null) continue;
            slot.SetName(item);
            slot.SetAmount(item.amount);
            itemIconUtility.CreateIconObject(item, slot.objectLoader ?? slot.Node, 0.8f, 0.8f, null, true);
        }
        costIcon?.Node.SetActive(cost != null);
        if (cost?.TryToItemData() is { } data) UiSprites.Load("ItemIcon", PackageStoreIcons.Name(userItemManager, data), costIcon);
        if (costText != null) costText.Value = cost == null ? Localization.Get("PackageCellFree") : cost.amount.ToString(CultureInfo.InvariantCulture);
        StartRoutine(PackageStoreIcons.Rebuild(layoutGroup));
    }

    public void OnClickConfirm()
    {
        onConfirmAction?.Invoke();
        OnClose();
    }

    /// <summary>Opens the confirmation of a purchase; <paramref name="confirm"/> runs on its confirm button only.</summary>
    public static void Open(IServiceProvider services, UIManager uiManager, string name, IEnumerable<ItemData> rewards, CostData? cost, Action confirm,
        string limit = "", string? bannerPath = null) =>
        new ScreenOpener(services, uiManager).OpenPopup(InjectedObjectID.PackageConfirmPopup,
            node => ScreenSetup.Call<PackageConfirmPopup>(node, p => p.Setup(name, rewards.ToList(), cost, limit, bannerPath, confirm)));
}

/// <summary>
/// The amount picker: the reward, how many are owned, the amount field and the live total cost, blue when affordable and
/// red when not; confirm buys the chosen amount, or alerts and stays open when it is not affordable.
/// </summary>
public sealed class PackageSelectionConfirmPopup(IServiceProvider diContainer, UserItemManager userItemManager, UserEnergyPurchaseManager userEnergyPurchaseManager,
    ItemIconUtility itemIconUtility) : PopupContainer(diContainer), IEnergyPurchasePopup
{
    public static readonly Color color_blue = Color.Hex("#7FC4FF"), color_red = Color.Hex("#FF5A5A");

    public CostData? costItem;
    public bool enoughCost;
    public Action<int>? onComfirmAction;
    public NumberSelectionField? inputField;
    public Node? iconHolder;
    public Text? nameText, descText, ownedText, costText;
    public Image? costIcon;
    public Node[] layoutGroup = [];
    IDisposable? _values;

    public void Setup(ItemData rewardItem, CostData costItem, int max, Action<int> onConfirmAction)
    {
        this.costItem = costItem;
        Show(rewardItem, rewardItem.ShownName(), userItemManager.GetUserItemCount(rewardItem).ToString(CultureInfo.InvariantCulture));
        CostIcon(costItem);
        onComfirmAction = onConfirmAction;
        Follow(1, max, 1, x =>
        {
            var total = new CostData(costItem.assetType, costItem.assetId, (int)Math.Min((long)costItem.amount * x, int.MaxValue));
            return ((long)costItem.amount * x, userItemManager.CheckEnoughCost(total));
        });
    }

    /// <summary>
    /// The energy picker: up to the day's remaining purchases (100 at once without a limit); sold out it offers nothing
    /// and confirming alerts, so a count below 1 is never sent. <paramref name="currAmount"/> −1 shows the owned amount.
    /// </summary>
    public void SetupEnergy(EnergyPurchaseSetting setting, Action<int> onConfirmAction, int currAmount)
    {
        var energy = setting.energy?.ToItemData() ?? new ItemData(AssetType.USER_ENERGY, "0", 0);
        var owned = currAmount == -1 ? userItemManager.GetUserItemCount(energy).ToString(CultureInfo.InvariantCulture) : currAmount.ToString(CultureInfo.InvariantCulture);
        Show(energy, PackageCell.EnergyName(setting), owned);
        CostIcon(setting.costs is { Length: > 0 } costs ? costs[0] : null);
        onComfirmAction = onConfirmAction;
        var bounds = PackageRules.EnergyPicker(userEnergyPurchaseManager.GetRemainLimit(setting.gameSystem));
        if (bounds is not { } b)
        {
            onComfirmAction = null;
            inputField?.Setup(0, 0, 0);
            inputField?.SetEnabled(false);
            enoughCost = false;
            if (costText != null) costText.Value = "0";
            return;
        }
        Follow(b.value, b.max, b.min, x =>
        {
            var cost = userEnergyPurchaseManager.GetCost(setting, (int)x);
            return (cost.Count > 0 ? cost[0].amount : 0, userItemManager.CheckEnoughCost(cost.ToArray()));
        });
    }

    void Show(ItemData item, string name, string owned)
    {
        if (iconHolder != null) itemIconUtility.CreateIconObject(item, iconHolder, 1, 1, null, true);
        if (nameText != null) nameText.Value = name;
        if (descText != null) descText.Value = Localization.Get(item.GetDescription());
        if (ownedText != null) ownedText.Value = owned;
    }

    void CostIcon(CostData? cost)
    {
        costIcon?.Node.SetActive(cost != null);
        if (cost?.TryToItemData() is { } data) UiSprites.Load("ItemIcon", PackageStoreIcons.Name(userItemManager, data), costIcon);
    }

    void Follow(long value, long max, long min, Func<long, (long total, bool enough)> price)
    {
        if (inputField == null) return;
        _values?.Dispose();
        _values = inputField.Setup(value, max, min).Subscribe(x =>
        {
            var (total, enough) = price(x);
            enoughCost = enough;
            if (costText != null)
            {
                costText.Value = total.ToString(CultureInfo.InvariantCulture);
                costText.Color = enough ? color_blue : color_red;
            }
            if (IsActiveAndEnabled) StartRoutine(PackageStoreIcons.Rebuild(layoutGroup));
        }).AddTo(this);
    }

    public int Amount => (int)(inputField?.inputValue.Value ?? 0);

    public void OnClickConfirm()
    {
        if (!enoughCost || onComfirmAction == null || Amount < 1)
        {
            uiManager.ShowAlert(Localization.Get(onComfirmAction == null ? "PackageCellReachLimit" : "PackageStoreCostNotEnough"), 2, Node);
            return;
        }
        onComfirmAction(Amount);
        OnClose();
    }
}

/// <summary>What the package cell and its popups share: the cost's icon name and the layout rebuild after a fill.</summary>
static class PackageStoreIcons
{
    public static string Name(UserItemManager items, ItemData item)
    {
        var name = items.GetAtlasIconName(item);
        return string.IsNullOrEmpty(name) ? item.asset_type.ToString() : name.Split('.')[0];
    }

    public static IEnumerator Rebuild(Node[] layoutGroup)
    {
        yield return null;
        foreach (var rect in layoutGroup) LayoutRebuilder.ForceRebuild(rect);
    }
}

using System.Numerics;
using Engine.Core;
using Engine.Ui;
using Game.Core;
using Game.Data.Progression;
using Game.Settings;
using Game.Ui;
using Game.Ui.Common;
using Game.Ui.Theme;
using R3;

namespace Game.Screens.Home.Items;

/// <summary>
/// Uses an item a chosen number of times (use mode), or confirms a cost paid with an item (cost mode, where
/// the opener takes the confirm button over). The rewards and new counts come back through the item manager.
/// </summary>
public sealed partial class ItemUsePopup(IServiceProvider diContainer, UserItemManager userItemManager, ItemSettingManager itemSettingManager)
    : PopupContainer(diContainer), IItemUsePopup, IItemCostPopup
{
    readonly UserItemManager userItemManager = userItemManager;
    readonly ItemSettingManager itemSettingManager = itemSettingManager;

    public ItemIconController? itemIcon;
    public Text? titleText, itemNameText, amountText;
    public NumberSelectionField? inputField;
    public CommonButton? confirmBtn;
    public UserItem? userItem;
    public ItemSetting? itemSetting;
    long _amount;
    IDisposable? _field;

    /// <summary>The number of uses chosen.</summary>
    public long Amount => _amount;

    public void Setup(UserItem userItem)
    {
        this.userItem = userItem;
        itemSetting = itemSettingManager.GetSetting(userItem.itemId);
        long owned = userItem.amount;
        itemIcon?.Setup(new ItemData(AssetType.ITEM, userItem.itemId, owned), null, null, 1, 1, true, true);
        if (itemNameText != null) itemNameText.Value = ItemUseRules.ColoredItemName(userItem.itemId, itemSetting);
        if (amountText != null) amountText.Value = Localization.Format("resources_own_amount", owned);
        bool usable = ItemUseRules.Usable(owned, itemSetting?.consumeAmount ?? 0);
        var (start, max) = ItemUseRules.UseRange(owned, itemSetting);
        if (inputField != null)
        {
            inputField.SetEnabled(usable);
            _field?.Dispose();
            _field = inputField.Setup(start, max, 1).Subscribe(v => _amount = v).AddTo(this);
        }
        else _amount = start;
        confirmBtn?.SetEnable(usable);
    }

    /// <summary>Cost mode: shows the cost and the owned count (red when short) under the opener's title; a given action runs on every confirm click.</summary>
    public void SetupCost(ItemData cost, UserItem userItem, string? title, Action? onClickConfirm)
    {
        itemIcon?.Setup(cost, null, null, 1, 1, true, true);
        this.userItem = userItem;
        itemSetting = itemSettingManager.GetSetting(userItem.itemId);
        if (itemNameText != null) itemNameText.Value = ItemUseRules.ColoredItemName(userItem.itemId, itemSetting);
        if (amountText != null) amountText.Value = ItemUseRules.CostAmountText(userItem.amount, cost.amount);
        if (!string.IsNullOrEmpty(title) && titleText != null)
        {
            if (titleText.Node.GetComponent<Game.Core.AutoGetLocalization>() is { } auto) auto.Enabled = false;
            titleText.Value = title;
        }
        if (onClickConfirm != null && confirmBtn != null) confirmBtn.onClick += onClickConfirm;
    }

    /// <summary>Takes every listener the template and the set-ups put on the confirm button off it; subscriptions to its click stream stay.</summary>
    public void removeConfirmAllListeners() => confirmBtn?.RemoveAllListeners();

    public void AddConfirmListener(Action onClickConfirm)
    {
        if (confirmBtn != null) confirmBtn.onClick += onClickConfirm;
    }

    public void SetConfirmEnabled(bool enabled) => confirmBtn?.SetEnable(enabled);

    public void ShowAmountField(bool show) => inputField?.Node.SetActive(show);

    public void OnClickConfirmBtn()
    {
        if (userItem == null) return;
        userItemManager.UseItem(userItem, (int)_amount);
        OnClose();
    }
}

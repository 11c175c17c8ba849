using Engine.Core;
using Engine.Ui;
using Game.Core;
using Game.Core.Installers;
using Game.Data.Progression;
using Game.Settings;
using Game.Ui;
using Game.Ui.Common;
using Game.Ui.Lists;
using Microsoft.Extensions.DependencyInjection;
using R3;

namespace Game.Screens.Home.Items;

/// <summary>
/// A choose-one box: the rewards by group on tabs, one reward selected across all tabs, and how many boxes to
/// open. Submitting asks first, then uses the boxes with the chosen reward.
/// </summary>
public sealed partial class TreasureBoxPopup(IServiceProvider diContainer, UserItemManager userItemManager, ItemSettingManager itemSettingManager,
    ItemUsageSettingManager itemUsageSettingManager, SoulSkillSettingManager soulSkillSettingManager) : PopupContainer(diContainer)
{
    public const int VisibleCells = 8;

    readonly UserItemManager userItemManager = userItemManager;

    public UiTemplate? tabbarCell, rewardCell, commonConfirmPopup;
    public TabBar? tabBar;
    public Node? tabBarContent;
    public UIScrollModule? scrollModule;
    public NumberSelectionField? inputField;
    public UserItem? userItem;
    public ItemSetting? itemSetting;
    public ItemUsageSetting[] itemUsageSettings = [];
    public List<TreasureBoxGroup> rewardDict = new();
    public RewardSetting? selectedReward;
    public TreasureBoxItem? selectedItem;
    public CommonButton? submitButton;
    public long maxAmount, inputValue;
    IDisposable? _field, _tabs;

    public void Setup(UserItem userItem)
    {
        this.userItem = userItem;
        itemSetting = itemSettingManager.GetSetting(userItem.itemId);
        itemUsageSettings = itemUsageSettingManager.GetUsageSettigsBy(userItem.itemId);
        rewardDict = TreasureBoxRules.Groups(itemSetting, itemUsageSettings, soulSkillSettingManager.ConfigMap.Values);
        BuildTabs();

        maxAmount = ItemUseRules.Uses(userItem.amount, itemSetting?.consumeAmount ?? 0);
        _field?.Dispose();
        if (inputField != null) _field = inputField.Setup(1, maxAmount, 1).Subscribe(v => inputValue = v).AddTo(this);
        else inputValue = 1;

        if (scrollModule != null && rewardCell != null)
            scrollModule.SetData(VisibleCells, rewardCell, GetItemDatas(rewardDict.FirstOrDefault()), Bind);
        ShowSubmittable();
    }

    /// <summary>The submit button looks pressable only with a reward chosen and a box to open; a tap on it greyed says what is missing.</summary>
    void ShowSubmittable() => submitButton?.SetEnable(selectedReward != null && userItem != null && maxAmount >= 1);

    public void OnClickDisabledSubmit() =>
        uiManager.ShowAlert(maxAmount < 1 ? Localization.Get("treasure_box_none_to_open", "沒有可開啟的寶箱") : Localization.Get("treasure_box_hint", "選擇一項獎勵"), 2);

    // The bar is made with its tabs, so that its first frame wires every one of them.
    void BuildTabs()
    {
        if (tabBarContent == null || tabbarCell == null) return;
        tabBar = tabBarContent.AddComponent<TabBar>();
        foreach (var (group, i) in rewardDict.Select((g, i) => (g, i)))
        {
            var cell = tabbarCell.Instantiate(_diContainer, tabBarContent).GetComponentInChildren<TabBarCell>(includeInactive: true);
            if (cell == null) continue;
            tabBar.cells.Add(cell);
            cell.SetupEditor(tabBar);
            cell.index = i;
            if (cell.text != null) cell.text.Value = group.Title;
        }
        tabBar.curTabbar ??= new ReactiveProperty<TabBarCell?>(null);
        tabBar.curTabbar.Value = tabBar.cells.FirstOrDefault();
        _tabs?.Dispose();
        _tabs = tabBar.curTabbar.Skip(1).Subscribe(cell => { if (cell != null) OnClickTabbarCell(cell.index); }).AddTo(this);
    }

    /// <summary>Shows the rewards of the group at <paramref name="index"/>.</summary>
    public void OnClickTabbarCell(int index)
    {
        if (index < 0 || index >= rewardDict.Count) return;
        scrollModule?.UpdateData(GetItemDatas(rewardDict[index]), Bind);
    }

    public List<object?> GetItemDatas(TreasureBoxGroup? group) => group?.Rewards.Cast<object?>().ToList() ?? new List<object?>();

    void Bind(Node go, object? data)
    {
        var cell = go.GetComponentInChildren<TreasureBoxItem>(includeInactive: true);
        if (cell == null || data is not RewardSetting reward) return;
        cell.Setup(reward, this);
        cell.SetSelected(reward == selectedReward);
        if (reward == selectedReward) selectedItem = cell;
    }

    /// <summary>One reward is selected at a time, across all tabs; a tap on the one selected lets it go.</summary>
    public void OnItemSelected(RewardSetting reward, TreasureBoxItem cell)
    {
        if (selectedItem != null && selectedReward != null) selectedItem.SetSelected(false);
        if (reward == selectedReward)
        {
            selectedReward = null;
            selectedItem = null;
        }
        else
        {
            selectedReward = reward;
            selectedItem = cell;
            cell.SetSelected(true);
        }
        ShowSubmittable();
    }

    /// <summary>Asks, then opens the chosen number of boxes for the selected reward; nothing without a reward or a box to open.</summary>
    public void OnClickSubmitBtn()
    {
        if (selectedReward is not { } reward || userItem is not { } item || maxAmount < 1) return;
        commonConfirmPopup ??= _diContainer.GetKeyedService<UiTemplate>(InjectedObjectID.CommonConfirmPopup);
        if (commonConfirmPopup == null) return;
        var amount = inputValue;
        uiManager.ShowPopup<CommonConfirmPopup>(commonConfirmPopup, AnimationType.FadeIn, AnimationType.FadeOut, true, null, true).Setup(
            Localization.Get("treasure_box_confirm_title"), Localization.Format("treasure_box_confirm_text", amount * reward.amount, RewardName(reward)),
            () =>
            {
                userItemManager.UseItem(item, (int)amount, reward);
                OnClose();
            }, null, true, true, 20, 600, 380);
    }

    string RewardName(RewardSetting reward)
    {
        var id = reward.assetId ?? "";
        return reward.assetType switch
        {
            AssetType.GOD => Localization.Get("monster_god_name_" + id),
            AssetType.GOD_SHARD => Localization.Format("item_name_hero_shard", Localization.Get("monster_god_name_" + id)),
            AssetType.HERO => Localization.Get("hero_name_" + id),
            AssetType.HERO_SHARD => Localization.Format("item_name_hero_shard", Localization.Get("hero_name_" + id)),
            AssetType.SOUL when TreasureBoxRules.ParseSoul(id) is { } soul => TreasureBoxRules.SoulName(soul, _diContainer.GetService<IUserSouls>()),
            AssetType.ITEM or AssetType.TALISMAN => Localization.Get("item_name_" + id),
            _ => ItemData.OtherRewardName(reward.assetType, id),
        };
    }
}

using System.Text.Json;
using Engine.Ui;
using Game.Core;
using Game.Core.Installers;
using Game.Core.Records;
using Game.Net;
using Game.Net.Records;
using Game.Settings;
using Game.Ui;
using Game.Ui.Common;
using Microsoft.Extensions.DependencyInjection;
using R3;

namespace Game.Data.Progression;

/// <summary>The friend points the player owns (the friend manager's record); the inventory reads 0 without it.</summary>
public interface IFriendPoints
{
    int friendPoint { get; }
}

/// <summary>One chosen outcome of an item whose outcome the player picks.</summary>
public class IUseItemChoise
{
    public string? id { get; set; }
    public int amount { get; set; }
}

/// <summary>The parameter of "UseItem".</summary>
public class UseItemParam
{
    public string? itemId { get; set; }
    public int amount { get; set; }
    public IUseItemChoise[]? choices { get; set; }
}

/// <summary>
/// The player's inventory as the server reports it: the item stacks, how much of any asset the player
/// owns, whether costs are affordable, local subtraction until the server's next push, item use and the
/// reward popup that follows it. The stacks change only through the server's pushes and local consumption.
/// </summary>
public sealed class UserItemManager : IUserItemCounts
{
    public const string SoulBoxRewardAssetIdFormat = "{0}::{1}::{2}";
    public const string GuildCoinItemId = "1005004";
    public const string UserItemUpdateEvent = "UserItemUpdate";
    public const string UseItemRewardPopupEvent = "UserItem:UseItemRewardPopup";

    readonly NodeSocket socket;
    readonly ItemSettingManager itemSettingManager;
    readonly Lazy<UIManager> uiManager;
    readonly GameAccountManager gameAccountManager;
    readonly IFriendPoints? userFriendManager;
    readonly UiTemplate commonRewardPopup;
    readonly Lazy<UserHeroManager>? userHeroManager;
    readonly Lazy<UserMonsterGodManager>? userMonsterGodManager;

    readonly Subject<bool> _onBackpackUpdated = new();
    readonly Subject<Dictionary<string, UserItem>> _onUserItemUpdataList = new();
    readonly Subject<bool> _onItemReward = new();

    public UserItemManager(NodeSocket socket, ItemSettingManager itemSettingManager, Lazy<UIManager> uiManager, GameAccountManager gameAccountManager,
        [FromKeyedServices(InjectedObjectID.CommonRewardPopup)] UiTemplate commonRewardPopup, IFriendPoints? userFriendManager = null,
        Lazy<UserHeroManager>? userHeroManager = null, Lazy<UserMonsterGodManager>? userMonsterGodManager = null)
    {
        this.userHeroManager = userHeroManager;
        this.userMonsterGodManager = userMonsterGodManager;
        this.socket = socket;
        this.itemSettingManager = itemSettingManager;
        this.uiManager = uiManager;
        this.gameAccountManager = gameAccountManager;
        this.commonRewardPopup = commonRewardPopup;
        this.userFriendManager = userFriendManager;
    }

    /// <summary>The owned stacks by item id, as the server last named them.</summary>
    public Dictionary<string, UserItem> userItemMap { get; } = new(StringComparer.Ordinal);

    public Observable<bool> onBackpackUpdated => _onBackpackUpdated;
    public Observable<Dictionary<string, UserItem>> onUserItemUpdataList => _onUserItemUpdataList;
    /// <summary>True after the reward popup of a used item was shown.</summary>
    public Observable<bool> onItemReward => _onItemReward;

    public void Register()
    {
        socket.SubscribeResponseForArray<UserItem>(UserItemUpdateEvent).Subscribe(items =>
        {
            if (items != null) UpdateItems(items);
        });
        socket.SubscribeResponseFor<UseItemRewardPopup>(UseItemRewardPopupEvent).Subscribe(record =>
        {
            if (record != null) OnUseItemRewardPopup(record);
        });
    }

    /// <summary>Asks for the stacks; they arrive as an inventory push.</summary>
    public void FetchUserItems() => socket.EmitAction("GetUserItemList", "", true);

    public void Reset() => userItemMap.Clear();

    public void UseItem(UserItem userItem, int useAmount) =>
        socket.EmitData("UseItem", new UseItemParam { itemId = userItem.itemId, amount = useAmount, choices = null });

    /// <summary>Uses an item whose outcome the player chose.</summary>
    public void UseItem(UserItem userItem, int useAmount, RewardSetting rewardSetting) =>
        socket.EmitData("UseItem", new UseItemParam
        {
            itemId = userItem.itemId,
            amount = useAmount,
            choices = [new IUseItemChoise { id = rewardSetting.assetId, amount = useAmount }],
        });

    // ---------------- counts ----------------

    /// <summary>The one answer to "how many of this asset does the player own": each currency is read where the server keeps it.</summary>
    public long GetUserItemCount(ItemData item)
    {
        var profile = gameAccountManager.currentUserProfile;
        return item.asset_type switch
        {
            AssetType.GEM => profile?.gems ?? 0,
            AssetType.GOLD => profile?.gold ?? 0,
            AssetType.USER_ENERGY => profile?.ap ?? 0,
            AssetType.USER_EXP => profile?.exp ?? 0,
            AssetType.REAL_MONEY => profile?.realMoney ?? 0,
            AssetType.VIP_EXP => profile?.vipExp ?? 0,
            AssetType.PVP_COIN => profile?.pvpCoin ?? 0,
            AssetType.GUILD_COIN => StackAmount(GuildCoinItemId),
            AssetType.FD_POINT => userFriendManager?.friendPoint ?? 0,
            // Shards are no stacks: they are counted on the hero's and the monster god's own records.
            AssetType.HERO_SHARD => userHeroManager?.Value.GetUserHero(item.asset_id)?.itemValue ?? 0,
            AssetType.GOD_SHARD => userMonsterGodManager?.Value.GetUserMonsterGod(item.asset_id)?.shards ?? 0,
            _ => StackAmount(item.asset_id),
        };
    }

    long StackAmount(string? itemId) => itemId != null && userItemMap.TryGetValue(itemId, out var stack) ? stack.amount : 0;

    public UserItem? GetUserItemById(string item_id) => userItemMap.GetValueOrDefault(item_id);

    /// <summary>The stacks with a positive amount among the items of that type, in map order; SOUL and SOULBOX give every such stack.</summary>
    public IEnumerable<UserItem> GetUserItemByType(ItemType itemType)
    {
        var list = itemType switch
        {
            ItemType.NORMAL => itemSettingManager.NormalItemList,
            ItemType.BOX => itemSettingManager.BoxList,
            ItemType.MATERIAL => itemSettingManager.MaterialList,
            ItemType.SPIRIT => itemSettingManager.SpiritList,
            ItemType.OTHER => itemSettingManager.SouvenirList,
            _ => null,
        };
        return userItemMap.Values.Where(s => s.amount > 0 && (list == null || (s.itemId != null && list.ContainsKey(s.itemId))));
    }

    // ---------------- costs ----------------

    /// <summary>True for no costs, else when every cost is owned in full; stops at the first short one.</summary>
    public bool CheckEnoughCost(ItemData[]? costs) => costs == null || costs.All(CheckEnoughCost);

    /// <summary>As for asset amounts; a cost whose type names no asset is not affordable.</summary>
    public bool CheckEnoughCost(CostData[]? costs) => costs == null || costs.All(CheckEnoughCost);

    public bool CheckEnoughCost(ItemData? cost) => cost == null || GetUserItemCount(cost) >= cost.amount;

    public bool CheckEnoughCost(CostData? cost)
    {
        if (cost == null) return true;
        var item = cost.TryToItemData();
        if (item == null)
        {
            Logger.Error($"unknown asset type in cost {cost}");
            return false;
        }
        return CheckEnoughCost(item);
    }

    /// <summary>
    /// Takes the costs off the stacks until the server's next push names them. Currencies are left to
    /// the profile push that follows the request; a stack that is short is logged and left as it is.
    /// </summary>
    public void LocalConsumeItems(CostData[] costs)
    {
        foreach (var cost in costs)
        {
            if (AssetTypeNames.TryParse(cost.assetType, out var type) && !IsStack(type)) continue;
            if (cost.assetId != null && userItemMap.TryGetValue(cost.assetId, out var stack) && stack.amount >= cost.amount)
                stack.amount -= cost.amount;
            else
                Logger.ErrorFormat("Not enough item to consume {0}", JsonSerializer.Serialize(cost));
        }
        _onBackpackUpdated.OnNext(true);
    }

    /// <summary>Tells the backpack's readers that stacks changed here (an amount given back after a refusal).</summary>
    public void NotifyBackpackChanged() => _onBackpackUpdated.OnNext(true);

    // The kinds whose amount is not an item stack.
    static bool IsStack(AssetType type) => type is not (AssetType.GEM or AssetType.GOLD or AssetType.USER_ENERGY or AssetType.USER_EXP
        or AssetType.REAL_MONEY or AssetType.VIP_EXP or AssetType.PVP_COIN or AssetType.FD_POINT);

    /// <summary>The sprite name of the asset in the item atlases.</summary>
    public string GetAtlasIconName(ItemData item) => item.asset_type switch
    {
        AssetType.GEM => "GEM",
        AssetType.GOLD => "Gold",
        AssetType.USER_EXP => "USER_EXP",
        AssetType.USER_ENERGY => "Stamina",
        AssetType.DAILY_ACTIVITY_POINT => "DAILY_ACTIVITY_POINT",
        AssetType.GUILD_COIN => "Item_1005004",
        AssetType.FD_POINT => "CurrencyIcon_friendPoint",
        _ => IconPathName(item),
    };

    string IconPathName(ItemData item)
    {
        var path = itemSettingManager.GetSetting(item.asset_id)?.iconPath;
        if (string.IsNullOrEmpty(path)) return item.asset_type.ToString();
        var dot = path.IndexOf('.');
        return dot >= 0 ? path[..dot] : path;
    }

    // ---------------- server pushes ----------------

    /// <summary>Applies an inventory push in order: a later record of the same id wins, in the map and in the change list.</summary>
    public void UpdateItems(UserItem[] userItems)
    {
        var changed = new Dictionary<string, UserItem>(StringComparer.Ordinal);
        foreach (var item in userItems)
        {
            if (item?.itemId == null) continue;
            if (item.amount > 0) userItemMap[item.itemId] = item;
            else userItemMap.Remove(item.itemId);
            changed[item.itemId] = item;
        }
        _onUserItemUpdataList.OnNext(changed);
        _onBackpackUpdated.OnNext(true);
    }

    /// <summary>The toast of a lone stamina reward: the amount regained.</summary>
    public const string StaminaGainedKey = "ItemUse_StaminaGained";

    /// <summary>
    /// Shows what a used item gave, leaving out red pockets. A lone stamina reward gets no popup but a toast of the
    /// amount: the screen the potion was used on may show no stamina count (the boss page's bar counts boss stamina).
    /// </summary>
    public void OnUseItemRewardPopup(UseItemRewardPopup record)
    {
        var rewards = record.rewardList;
        if (rewards == null || rewards.Length == 0) return;
        if (rewards.Length == 1 && rewards[0]?.assetType == AssetType.USER_ENERGY)
        {
            uiManager.Value.ShowAlert(Localization.Format(StaminaGainedKey, rewards[0]!.amount), 2);
            return;
        }
        var items = rewards.Where(r => r != null).Select(r => new ItemData(r)).Where(i => i.asset_type != AssetType.RED_POCKET).ToList();
        if (items.Count == 0) return;
        var popup = uiManager.Value.ShowPopup<CommonRewardPopup>(commonRewardPopup);
        popup?.Setup(items, "");
        _onItemReward.OnNext(true);
    }
}

/*
 * Holds the row types and lookup tables for gacha, stores, mall packages, payment events, month
 * cards, battle passes, energy, daily wishes and VIP levels. Each manager names its JSON path and
 * derives a row's key in ConvertKey, often from a field other than id. Four managers rebuild an
 * extra index in AfterLoad, clearing it first, and their getters give nothing useful before that
 * has run. The other searches scan ConfigMap on each call. Getters differ in what they return when
 * nothing matches, null or an empty collection, so check the one you call.
 */
using Game.Core;
using Game.Core.Records;
using Game.Data.Progression;

namespace Game.Settings;

public enum GachaType { NORMAL = 0, ASTROLOGY = 1, FRIENDSHIP = 2, TUTOR = 3 }

public enum PackageType { Normal = 0, Newbie = 1, StarStore = 2, Trigger = 3, BuyGem = 4 }

public enum Category { Normal = 0, Package = 1 }

/// <summary>
/// The exchange store filter tests the dates only for EventTime; AlwaysOpen and Trigger stores pass
/// it whatever their dates are.
/// </summary>
public enum TimeSlotType { AlwaysOpen = 0, EventTime = 1, Trigger = 2 }

public enum BattlePassType { NormalBattle = 0, HardBattle = 1, Tower = 2 }

public enum DailyWishRewardType { NORMAL = 0, SPECIAL = 1 }

public class GachaStepUpConfig
{
    public int step;
    public float chancePerStep;
}

public class GachaPreviewItemSetting
{
    public string? itemId;
    public float percent;
}

public class GachaSetting
{
    public string? id;
    public int sorting;
    public GachaType gachaType;
    public string? trackId;
    public string? gachaId;
    public string? name;
    public string? normalRewardGroup;
    public string? jackpotGroup;
    public float jackpotChance;
    public int maxJackpotCount;
    public AssetType gachaItemType;
    public string? gachaItemId;
    public int gachaItemAmount;
    public string? descriptionKey;
    public string? descriptionImg;
    public GachaStepUpConfig[]? stepUpConfig;
    public string? wishGroup;
    public int wishChance;
    public int wishItemCount;
    public RewardData[]? extraRewards;
    public GachaPreviewItemSetting[]? previewItems;
}

public class GachaRewardSetting
{
    public string? id;
    public string? groupId;
    public AssetType assetType;
    public string? assetId;
    public int amount;
    public int portion;
}

public class GachaTrackRewardSetting
{
    public string? id;
    public string? trackId;
    /// <summary>
    /// Together with trackId this forms the key; point is plain data, so a row cannot be looked up
    /// by its points.
    /// </summary>
    public int step;
    public int point;
    public RewardSetting[]? rewards;
}

public class GachaWishItemSetting
{
    public string? id;
    public string? groupId;
    public AssetType assetType;
    public string? assetId;
    public int amount;
}

public class TimeSlotDetail
{
    public TimeSlotType timeSlotType;
    /// <summary>
    /// Compared with the server time, so it has to be expressed in the same time zone as GameTime's
    /// ServerTime; DateTime comparison ignores the Kind.
    /// </summary>
    public DateTime startTime;
    public DateTime endTime;
    public int duration;
}

public class StoreSetting
{
    public string? id;
    /// <summary>
    /// The table key, and the value that StoreItemPoolSetting.storeId refers to when a store's
    /// items are collected.
    /// </summary>
    public int storeId;
    public string? storeName;
    public string? gameSystem;
    public int level;
    public ResetDetail? resetDetail;
    public bool allowManualReset;
    public int maxManualResetCount;
    public CostData[]? manualResetCost;
    public CostData[]? currencyAssetList;
    /// <summary>
    /// May be null, which the exchange store filter treats as no time limit: null differs from
    /// EventTime, so the dates are never read.
    /// </summary>
    public TimeSlotDetail? timeSlotDetail;
    public int maxItemCount;
    public string? bannerPath;
    /// <summary>
    /// An exchange store with this false is left out even while its time slot is open.
    /// </summary>
    public bool active;
    public int activeTime;
    public int sorting;
}

public class StoreItemPoolSetting
{
    public string? id;
    /// <summary>
    /// Needs to be unique only within its store, since the key puts storeId in front of it.
    /// </summary>
    public int storeItemId;
    public int storeId;
    public int level;
    public CostData[]? cost;
    public RewardData[]? rewardList;
    public bool isImportant;
    public int purchaseLimit;
    public int sorting;
    public int score;
    public ResetDetail? resetDetail;
}

public class MallPackageSetting
{
    public string? id;
    public int packageId;
    public PackageType packageType;
    public string? name;
    public GameSystem gameSystem;
    public Category category;
    public string? bannerPath;
    public string? url;
    public string? description;
    public int level;
    public int vipLevel;
    public int chapter;
    public int battleIndex;
    public int HChapter;
    public int HBattleIndex;
    public int afterServerDay;
    public int afterAccDay;
    public int groupId;
    public int unlockedBy;
    public int unlockedLimit;
    public int extraValue;
    public RewardData[]? rewardList;
    public bool isFree;
    public bool isDouble;
    public CostData[]? cost;
    public int purchaseLimit;
    public TimeSlotDetail? timeSlotDetail;
    public ResetDetail? resetDetail;
    public bool resetStep;
    public int minTransactionValue;
    public int maxTransactionValue;
    public bool isImportant;
    public bool active;
    public int sorting;
}

public class PackageOnceTriggerSetting
{
    public string? id;
    public int triggerId;
    public int triggerType;
    public string? name;
    public GameSystem gameSystem;
    public string? subGameSystem;
    public int param1;
    public int param2;
    public int param3;
    public int totalConut;
    public int[]? packageGroupList;
    public bool active;
}

public class PaymentEventRewardSetting
{
    public string? id;
    public string? eventName;
    /// <summary>
    /// Groups rows for GetSettingSetting. A request for step 0 has a special meaning there, so a
    /// row with step 0 is returned only if its step comes first in the table.
    /// </summary>
    public int step;
    public int day;
    public int amount;
    public int duration;
    public RewardData[]? rewards;
    public DateTime createTime;
}

public class MonthCardSetting
{
    public string? id;
    /// <summary>
    /// The key of the table and of MonthCardSettings; id is not used for lookups.
    /// </summary>
    public string? monthCardId;
    public string? cardType;
    public RewardSetting[]? purchaseRewards;
    public CostData? cost;
    public int duration;
    public RewardSetting[]? dailyRewards;
}

public class BattlePassSetting
{
    public string? id;
    public BattlePassType passType;
    /// <summary>
    /// Unlike the product table, which is searched for a single row, one grade of a pass type can
    /// hold many of these rows.
    /// </summary>
    public int grade;
    public int requireLevel;
    public RewardSetting? basicReward;
    public RewardSetting? unlockReward;
}

public class BattlePassProductSetting
{
    public string? id;
    public BattlePassType passType;
    public int grade;
    public string? productId;
    public RewardSetting[]? rewards;
    public float price;
}

public class BattlePassBenefitSetting
{
    public string? id;
    public string? settingId;
    public BattlePassType passType;
    /// <summary>
    /// Sets the order in which BattlePassBenefitSettingManager returns the rows of a pass type.
    /// </summary>
    public int requireCount;
    public RewardSetting[]? rewards;
}

public class EnergyPurchaseSetting
{
    public string? id;
    public GameSystem gameSystem;
    public int dailyFree;
    public RewardData? energy;
    public int purchaseLimit;
    public CostData[]? costs;
}

public class DailyWishRewardSetting
{
    public string? id;
    public int rewardId;
    public RewardSetting[]? rewards;
    public int drawCountRequire;
    public DailyWishRewardType rewardType;
}

public class VipSetting
{
    public string? id;
    public int vipLv;
    public int requireExp;
    public RewardData[]? rewardList;
    public string? iconPath;
}

public sealed class GachaSettingManager(SettingsSource source) : ISettingManager<GachaSetting>(source)
{
    public override string SettingPath => "/ConfigData/GachaSetting.json";
    /// <summary>
    /// Uses gachaId, not id, so a lookup with the row's id will not find it unless the two are
    /// equal.
    /// </summary>
    public override string ConvertKey(GachaSetting v) => v.gachaId!;
}

public sealed class GachaRewardSettingManager(SettingsSource source) : ISettingManager<GachaRewardSetting>(source)
{
    public override string SettingPath => "/ConfigData/GachaRewardGroup.json";
    public override string ConvertKey(GachaRewardSetting v) => v.id!;

    /// <summary>
    /// Collects a reward group by scanning the table with an exact, case-sensitive match. The
    /// result is a new list, empty when no row belongs to the group.
    /// </summary>
    public List<GachaRewardSetting> GetRewards(string groupId) =>
        ConfigMap.Values.Where(r => string.Equals(r.groupId, groupId, StringComparison.Ordinal)).ToList();
}

public sealed class GachaTrackRewardSettingManager(SettingsSource source) : ISettingManager<GachaTrackRewardSetting>(source)
{
    public override string SettingPath => "/ConfigData/GachaTrackRewardSetting.json";
    public override string ConvertKey(GachaTrackRewardSetting v) => ConvertKey(v.trackId, v.step);
    /// <summary>
    /// Track "t1" at step 3 becomes "t1-3". A null trackId formats as nothing and gives "-3"
    /// instead of throwing.
    /// </summary>
    public string ConvertKey(string? trackId, int step) => $"{trackId}-{Num(step)}";
    /// <summary>
    /// Goes through the same ConvertKey overload as the rows do, so a change to the format reaches
    /// both sides. The result is null when the track has no such step.
    /// </summary>
    public GachaTrackRewardSetting? GetSetting(string? trackId, int step) => GetSetting(ConvertKey(trackId, step));
}

public sealed class GachaWishItemSettingManager(SettingsSource source) : ISettingManager<GachaWishItemSetting>(source)
{
    public override string SettingPath => "/ConfigData/GachaWishGroup.json";
    public override string ConvertKey(GachaWishItemSetting v) => v.id!;

    /// <summary>
    /// Works as GetRewards does, but over the wish table: groupId is matched exactly, in table
    /// order, and an unknown group gives an empty list.
    /// </summary>
    public List<GachaWishItemSetting> GetWishList(string groupId) =>
        ConfigMap.Values.Where(r => string.Equals(r.groupId, groupId, StringComparison.Ordinal)).ToList();
}

public sealed class StoreSettingManager(SettingsSource source) : ISettingManager<StoreSetting>(source)
{
    public override string SettingPath => "/ConfigData/StoreSetting.json";
    public override string ConvertKey(StoreSetting v) => Num(v.storeId);

    /// <summary>
    /// Reads the server time once and passes it on, so all stores are judged at the same instant.
    /// Use the other overload to ask about a chosen time.
    /// </summary>
    public StoreSetting[] GetExchangeStoreSettings() => GetExchangeStoreSettings(GameTime.Instance.ServerTime);

    /// <summary>
    /// The exchange stores on offer, in table order: store ids above 2 that are active and, for event-time stores,
    /// open at <paramref name="serverTime"/> (both ends inclusive).
    /// </summary>
    public StoreSetting[] GetExchangeStoreSettings(DateTime serverTime) => ConfigMap.Values
        .Where(r => r.storeId > 2 && r.active)
        .Where(r => r.timeSlotDetail?.timeSlotType != TimeSlotType.EventTime
                    || (serverTime >= r.timeSlotDetail.startTime && serverTime <= r.timeSlotDetail.endTime))
        .ToArray();
}

public sealed class StoreItemPoolSettingManager(SettingsSource source) : ISettingManager<StoreItemPoolSetting>(source)
{
    /// <summary>
    /// Store id to its item rows, rebuilt by AfterLoad. A store without items has no entry at all,
    /// which is why GetStoreItemPoolSettings can return null.
    /// </summary>
    public readonly Dictionary<int, List<StoreItemPoolSetting>> storePoolDict = new();

    public override string SettingPath => "/ConfigData/StoreItemPoolSetting.json";
    /// <summary>
    /// Item 12 of store 3 becomes "3_12". The separator keeps it distinct from item 2 of store 31,
    /// "31_2".
    /// </summary>
    public override string ConvertKey(StoreItemPoolSetting v) => $"{Num(v.storeId)}_{Num(v.storeItemId)}";

    protected override void AfterLoad(StoreItemPoolSetting[] rows)
    {
        // The lists grow by appending, so without this a reload would list each store's items
        // twice.
        storePoolDict.Clear();
        foreach (var row in ConfigMap.Values) storePoolDict.Group(row.storeId, row);
    }

    /// <summary>A copy of the store's pool, or null (not an empty array) when the store has none.</summary>
    public StoreItemPoolSetting[]? GetStoreItemPoolSettings(int storeId) =>
        storePoolDict.TryGetValue(storeId, out var list) ? list.ToArray() : null;
}

public sealed class MallPackageSettingManager(SettingsSource source) : ISettingManager<MallPackageSetting>(source)
{
    public override string SettingPath => "/ConfigData/MallPackageSetting.json";
    public override string ConvertKey(MallPackageSetting v) => Num(v.packageId);

    /// <summary>
    /// Filters by type only: inactive packages and those outside their time slot are included, and
    /// the caller has to sort them out.
    /// </summary>
    public MallPackageSetting[] GetMallPackageSettings(PackageType packageType) => ConfigMap.Values.Where(r => r.packageType == packageType).ToArray();
}

public sealed class PackageOnceTriggerSettingManager(SettingsSource source) : ISettingManager<PackageOnceTriggerSetting>(source)
{
    public override string SettingPath => "/ConfigData/PackageOnceTriggerSetting.json";
    public override string ConvertKey(PackageOnceTriggerSetting v) => Num(v.triggerId);
}

public sealed class PaymentEventRewardSettingManager(SettingsSource source) : ISettingManager<PaymentEventRewardSetting>(source)
{
    /// <summary>Step to its rows in table order; steps in the order they first occur.</summary>
    public readonly OrderedDictionary<int, List<PaymentEventRewardSetting>> paymentEventRewardSettingByStep = new();

    public override string SettingPath => "/ConfigData/PaymentEventRewardSetting.json";
    /// <summary>
    /// Event "e" at step 2 and day 1 becomes "e_2_1". All three parts are needed, since a step can
    /// span several days and events.
    /// </summary>
    public override string ConvertKey(PaymentEventRewardSetting v) => $"{v.eventName}_{Num(v.step)}_{Num(v.day)}";

    protected override void AfterLoad(PaymentEventRewardSetting[] rows)
    {
        paymentEventRewardSettingByStep.Clear();
        // Groups by step alone, so rows of different events that share a step number land in the
        // same list.
        foreach (var row in ConfigMap.Values) paymentEventRewardSettingByStep.Group(row.step, row);
    }

    /// <summary>Null on an empty table; for step 0 the first step's rows; otherwise that step's rows (empty when it has none).</summary>
    public List<PaymentEventRewardSetting>? GetSettingSetting(int step)
    {
        // Has to come before the step 0 case, because GetAt(0) throws on an empty dictionary.
        if (paymentEventRewardSettingByStep.Count == 0) return null;
        // First means first met in the table, not the lowest number: with steps in the order 2, 1,
        // 3 a request for 0 returns the rows of step 2.
        if (step == 0) return paymentEventRewardSettingByStep.GetAt(0).Value;
        // A known step returns the index's own list, so callers should not change it; an unknown
        // one gets a new empty list.
        return paymentEventRewardSettingByStep.TryGetValue(step, out var list) ? list : new List<PaymentEventRewardSetting>();
    }
}

public sealed class MonthCardSettingManager(SettingsSource source) : ISettingManager<MonthCardSetting>(source)
{
    /// <summary>Month card id to row: the same content as the table itself.</summary>
    public readonly OrderedDictionary<string, MonthCardSetting> MonthCardSettings = new();

    public override string SettingPath => "/ConfigData/MonthCardSetting.json";
    public override string ConvertKey(MonthCardSetting v) => v.monthCardId!;

    protected override void AfterLoad(MonthCardSetting[] rows)
    {
        MonthCardSettings.Clear();
        // Add throws on a key that is already present, so the Clear above is what allows the table
        // to be loaded again.
        foreach (var (key, row) in ConfigMap) MonthCardSettings.Add(key, row);
    }

    /// <summary>
    /// The null test comes first because a dictionary lookup with a null key throws; a null id and
    /// an unknown id both give null.
    /// </summary>
    public MonthCardSetting? GetMonthCardSetting(string? id) => id != null && MonthCardSettings.TryGetValue(id, out var row) ? row : null;
}

public sealed class BattlePassSettingManager(SettingsSource source) : ISettingManager<BattlePassSetting>(source)
{
    /// <summary>Pass type to grade to rows, grades in the order they first occur, rows in table order.</summary>
    public readonly Dictionary<BattlePassType, OrderedDictionary<int, List<BattlePassSetting>>> ConfigMapByTypeAndGrade = new();

    public override string SettingPath => "/ConfigData/BattlePassSetting.json";
    /// <summary>
    /// Keyed by id because a pass type and grade can have several rows; the nested index serves
    /// searches by those two.
    /// </summary>
    public override string ConvertKey(BattlePassSetting v) => v.id!;

    protected override void AfterLoad(BattlePassSetting[] rows)
    {
        ConfigMapByTypeAndGrade.Clear();
        foreach (var row in ConfigMap.Values)
        {
            // The first row of a pass type creates its grade dictionary and stores it at once, so
            // later rows of that type join it.
            if (!ConfigMapByTypeAndGrade.TryGetValue(row.passType, out var byGrade)) ConfigMapByTypeAndGrade[row.passType] = byGrade = new();
            byGrade.Group(row.grade, row);
        }
    }

    /// <summary>
    /// Returns the live index for the pass type, so it should only be read. A type without rows
    /// gives null, not an empty dictionary.
    /// </summary>
    public OrderedDictionary<int, List<BattlePassSetting>>? GetSettingDict(BattlePassType passType) =>
        ConfigMapByTypeAndGrade.TryGetValue(passType, out var byGrade) ? byGrade : null;

    /// <summary>
    /// Null covers both a pass type without rows and a grade that the type lacks. A hit is the
    /// index's own list, not a copy.
    /// </summary>
    public List<BattlePassSetting>? GetSettingsByGrade(BattlePassType passType, int grade) =>
        GetSettingDict(passType) is { } byGrade && byGrade.TryGetValue(grade, out var list) ? list : null;
}

public sealed class BattlePassProductSettingManager(SettingsSource source) : ISettingManager<BattlePassProductSetting>(source)
{
    public override string SettingPath => "/ConfigData/BattlePassProductSetting.json";
    public override string ConvertKey(BattlePassProductSetting v) => v.id!;

    /// <summary>
    /// Scans the table and returns the first match in table order, so if two products share a pass
    /// type and grade the later one is not reachable here. No match gives null.
    /// </summary>
    public BattlePassProductSetting? GetSetting(BattlePassType passType, int grade) =>
        ConfigMap.Values.FirstOrDefault(r => r.passType == passType && r.grade == grade);
}

public sealed class BattlePassBenefitSettingManager(SettingsSource source) : ISettingManager<BattlePassBenefitSetting>(source)
{
    public override string SettingPath => "/ConfigData/BattlePassBenefitSetting.json";
    /// <summary>
    /// Keyed by settingId rather than id. The GetSetting overload that takes a pass type does not
    /// use the key but filters the rows.
    /// </summary>
    public override string ConvertKey(BattlePassBenefitSetting v) => v.settingId!;

    /// <summary>The pass type's rows by ascending require count, equal counts in table order.</summary>
    public List<BattlePassBenefitSetting> GetSetting(BattlePassType passType) =>
        ConfigMap.Values.Where(r => r.passType == passType).OrderBy(r => r.requireCount).ToList();
}

/// <summary>Energy purchases keyed by the game system's name ("MultiBoss", "Tower"), not its number.</summary>
public sealed class EnergyPurchaseSettingManager(SettingsSource source) : ISettingManager<EnergyPurchaseSetting>(source)
{
    public override string SettingPath => "/ConfigData/EnergyPurchaseSetting.json";
    public override string ConvertKey(EnergyPurchaseSetting v) => v.gameSystem.ToString();
}

public sealed class DailyWishRewardSettingManager(SettingsSource source) : ISettingManager<DailyWishRewardSetting>(source)
{
    public override string SettingPath => "/ConfigData/DailyWishRewardSetting.json";
    /// <summary>
    /// Built from rewardId, so look rows up by that number as text; id is not the key.
    /// </summary>
    public override string ConvertKey(DailyWishRewardSetting v) => Num(v.rewardId);
}

public sealed class VipSettingManager(SettingsSource source) : ISettingManager<VipSetting>(source)
{
    public override string SettingPath => "/ConfigData/VipSetting.json";
    /// <summary>
    /// The key is the VIP level itself. Finding the level for an amount of experience would mean
    /// comparing requireExp across the rows.
    /// </summary>
    public override string ConvertKey(VipSetting v) => Num(v.vipLv);
}

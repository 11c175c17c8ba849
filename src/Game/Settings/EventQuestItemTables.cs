/*
 * Turns the JSON tables for quests, achievements, login and event rewards, and items into typed
 * rows that game code can look up. The plain classes hold one row apiece; the managers give the
 * shared base class a file path and a ConvertKey that derives the row's key, and then query
 * ConfigMap, the base's map of rows by key. Two managers go further: AchievementSettingManager
 * replaces the load step and groups rows by category, while ItemSettingManager adds a step after
 * the load that sorts items by type. Queries before a load find nothing to return, and rows are
 * handed out as shared objects, so treat them as read-only.
 */
using System.Globalization;
using Game.Core;
using Game.Core.Records;
using Game.Data.Progression;

namespace Game.Settings;

/// <summary>
/// The numbers are spelled out because they identify the type in data, so add new members with new
/// numbers rather than renumbering. ItemSettingManager files SOULBOX together with BOX and puts
/// SOUL in none of its lists.
/// </summary>
public enum ItemType { NORMAL = 0, BOX = 1, MATERIAL = 2, SPIRIT = 3, OTHER = 4, SOUL = 5, SOULBOX = 6 }

/// <summary>
/// Numbered one higher than ItemUsageType for the shared names, because None takes 0. Convert
/// between the two by name and not by cast: 2 is Chosen here but Fixed there.
/// </summary>
public enum ItemUsagePopupType { None = 0, Random = 1, Chosen = 2, Fixed = 3, AP = 4 }

public enum ItemUsageType { Random = 0, Chosen = 1, Fixed = 2 }

public enum UrEventQuestType { HeroFixRarityToXStar = 0, HeroRarityToXRarity = 1 }

/// <summary>
/// The unlock condition of a quest. <see cref="BattleId"/> is the chapter battle to have passed
/// ("3-5", "H3-5" for hard mode; empty or "0" for none).
/// </summary>
public class QuestUnlockParam
{
    // Properties: a quest row's condition and the same record on the wire read alike.
    public string? BattleId { get; set; }
    public int UserLv { get; set; }
    public int CreateUserDay { get; set; }
    public bool IsJoinGuild { get; set; }
    public int TowerFloor { get; set; }
}

/// <summary>A daily or weekly quest.</summary>
public class QuestSetting
{
    public string? questId;
    public string? questName;
    public string? questDesc;
    public string? gameSystem;
    public string? subGameSystem;
    public int count;
    public RewardSetting[]? rewardList;
    public QuestUnlockParam? unlockParam;
    public int orderId;
}

public class AchievementSetting
{
    /// <summary>
    /// Neither LoadSetting nor GetSetting looks at this flag, so an inactive achievement is still
    /// returned and the caller has to check it.
    /// </summary>
    public bool active;
    public string? achievementId;
    public string? achievementName;
    public string? achievementDesc;
    public string? type;
    public string? gameSystem;
    public string? subGameSystem;
    public string? conditionType;
    public int paramCount;
    public string? param1;
    public string? param2;
    public string? param3;
    public string? param4;
    public int count;
    public RewardData[]? reward;
    public int catId;
    /// <summary>
    /// Sorts the achievement within its catId and, together with catId, finds it in GetSetting. It
    /// is an identifier to match exactly, not a position in the list.
    /// </summary>
    public int orderId;
}

public class DailyActivityRewardSetting
{
    public string? id;
    public int activityPoint;
    public RewardData[]? rewardList;
}

public class CheckInRewardSetting
{
    public int day;
    public int lateGetRequiredGem;
    public RewardData[]? rewards;
}

public class LoginRewardSetting
{
    public string? id;
    public int month;
    public int day;
    public RewardData[]? rewards;
}

public class UrEventQuestSetting
{
    public string? id;
    public string? eventId;
    public string? questId;
    public string? questName;
    public string? questDesc;
    public UrEventQuestType questType;
    public int count;
    public string? prarm1;
    public string? prarm2;
    public RewardSetting[]? rewardList;
    public int rewardPoint;
    public string? eventType;
    public DateTime startTime;
    public DateTime endTime;
    public long expiryTime;
    public int orderId;
}

public class UrEventQuestPointRewardSetting
{
    public string? id;
    public string? eventId;
    public int targetPoint;
    public RewardSetting[]? rewardList;
    public RewardSetting[]? expiryRewardList;
}

public class WelfareDailyDeliverSection
{
    public long from;
    public long to;
}

public class WelfareDailyAPBonusSetting
{
    public string? id;
    public string? settingId;
    public string[]? eventDays;
    public RewardSetting[]? rewards;
    public CostData[]? recoveryCost;
    public WelfareDailyDeliverSection[]? deliverSections;
    public long resetTime;
    public int priority;
    /// <summary>
    /// Kept as text and parsed anew on each read of EventEndAsDateTime. That parse keeps the kind
    /// of the time: a trailing "Z" gives a UTC value, while text without a zone gives an
    /// unspecified one. Check the kind before comparing, since DateTime comparison does not convert
    /// zones.
    /// </summary>
    public string? eventEndTime;

    /// <summary><see cref="eventEndTime"/> read as a date-time (the minimum value when it does not parse).</summary>
    public DateTime EventEndAsDateTime =>
        DateTime.TryParse(eventEndTime, CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind, out var t) ? t : DateTime.MinValue;
}

public class SkinEventSetting
{
    public string? id;
    public int eventId;
    public string? heroId;
    public int requireUserLevel;
    public long duration;
    public string? mailSettingId;
}

public class SkinEventRewardSetting
{
    public string? id;
    public int eventId;
    public int rewardId;
    public int require;
    public string? avgId;
    public RewardSetting[]? rewards;
}

public class ItemSetting
{
    public string? itemId;
    public string? name;
    public string? description;
    public int usableLevel;
    public ItemType itemType;
    public Rarity rarity;
    public string? iconPath;
    public int quality;
    public bool hidden;
    public ItemUsagePopupType ui;
    public int maxUsage;
    public int consumeAmount;
}

public class ItemUsageSetting
{
    public string? id;
    public string? itemId;
    public int rewardType;
    public int maxUsage;
    public int consumeAmount;
    public RewardSetting? reward;
    public ItemUsageType usageType;
    public int releaseDate;
    public string? tag;
}

public class NewbieQuestEventEventSetting
{
    public string? eventId;
    public DateTime startTime;
    public DateTime endTime;
}

public class NewbieQuestEventQuestSetting
{
    public string? eventId;
    public string? questId;
    public string? questType;
    public string? gameSystem;
    public string? subGameSystem;
    public int count;
    public int paramCount;
    public string? param1;
    public string? param2;
    public RewardData[]? rewardList;
    public int rewardPoint;
    public int catId;
    public int orderId;
}

public class NewbieQuestEventPointSetting
{
    public string? eventId;
    public int targetPoint;
    public RewardSetting[]? rewardList;
}

/// <summary>
/// Daily and weekly quests share the QuestSetting row, which has no field telling them apart; which
/// manager a row came from is the only sign.
/// </summary>
public sealed class DailyQuestSettingManager(SettingsSource source) : ISettingManager<QuestSetting>(source)
{
    public override string SettingPath => "/ConfigData/DailyQuestSettings.json";
    /// <summary>
    /// The "!" only quiets the compiler and checks nothing at run time, so the table is expected to
    /// give each row a questId. The same holds for the other managers that key on a text id.
    /// </summary>
    public override string ConvertKey(QuestSetting v) => v.questId!;
}

public sealed class WeeklyQuestSettingManager(SettingsSource source) : ISettingManager<QuestSetting>(source)
{
    public override string SettingPath => "/ConfigData/WeeklyQuestSettings.json";
    public override string ConvertKey(QuestSetting v) => v.questId!;
}

/// <summary>Achievements by category, each sorted by order id; the table lives only in <see cref="achievementDict"/>.</summary>
public sealed class AchievementSettingManager(SettingsSource source) : ISettingManager<AchievementSetting>(source)
{
    /// <summary>
    /// Replaced by a new dictionary on each load, so read it through the manager each time; a
    /// reference kept from before a reload still shows the old rows.
    /// </summary>
    public Dictionary<int, List<AchievementSetting>> achievementDict = new();

    public override string SettingPath => "/ConfigData/AchievementSettings.json";
    public override string ConvertKey(AchievementSetting v) => v.achievementId!;

    /// <summary>
    /// Replaces the base load because rows are grouped by category instead of keyed singly. Both
    /// maps are emptied before the file is read, so rows from an earlier load cannot survive a
    /// failed one. ReadRows runs outside the try; only errors from grouping and sorting are caught
    /// and passed to Fail.
    /// </summary>
    public override void LoadSetting()
    {
        var dict = new Dictionary<int, List<AchievementSetting>>();
        achievementDict = dict;
        ConfigMap = new();
        var rows = ReadRows(FullPath);
        try
        {
            // ReadRows may give null, which is treated as an empty table.
            foreach (var row in rows ?? []) dict.Group(row.catId, row);
            // The keys are copied first so the loop does not walk the dictionary it is assigning
            // into. OrderBy is stable, so rows with equal orderId keep their order within the
            // group; List.Sort would not promise that, and GetSetting returns the first match.
            foreach (var catId in dict.Keys.ToArray()) dict[catId] = dict[catId].OrderBy(r => r.orderId).ToList();
        }
        catch (Exception e) { Fail("load setting failed {0} ", e); }
        LogLoaded(FullPath, ConfigMap.Count);
    }

    /// <summary>
    /// Null for an unknown category as well as for an unknown order id. With order ids 1, 2 and 4,
    /// asking for 3 gives null and not the third row.
    /// </summary>
    public AchievementSetting? GetSetting(int catId, int orderId) =>
        achievementDict.TryGetValue(catId, out var list) ? list.Find(r => r.orderId == orderId) : null;
}

public sealed class DailyActivityRewardSettingManager(SettingsSource source) : ISettingManager<DailyActivityRewardSetting>(source)
{
    public override string SettingPath => "/ConfigData/DailyActivityRewardSettings.json";
    public override string ConvertKey(DailyActivityRewardSetting v) => v.id!;
}

public sealed class CheckInRewardSettingManager(SettingsSource source) : ISettingManager<CheckInRewardSetting>(source)
{
    public override string SettingPath => "/ConfigData/CheckinRewardSetting.json";
    public override string ConvertKey(CheckInRewardSetting v) => ConvertKey(v.day);
    /// <summary>
    /// Both the row's key and the lookup by day go through this method, so a change of key format
    /// cannot make them disagree.
    /// </summary>
    public string ConvertKey(int day) => Num(day);
    public CheckInRewardSetting? GetSetting(int day) => GetSetting(ConvertKey(day));
    /// <summary>
    /// A new list, in the map's own order and not sorted by day. Changing the list leaves the table
    /// alone, but its rows are the shared ones.
    /// </summary>
    public List<CheckInRewardSetting> GetAllSetting() => ConfigMap.Values.ToList();
}

public sealed class LoginRewardSettingManager(SettingsSource source) : ISettingManager<LoginRewardSetting>(source)
{
    public override string SettingPath => "/ConfigData/LoginRewardItemSetting.json";
    public override string ConvertKey(LoginRewardSetting v) => ConvertKey(v.month, v.day);
    /// <summary>
    /// The dash keeps pairs apart: month 1, day 11 gives "1-11" and month 11, day 1 gives "11-1",
    /// which would both be "111" without it.
    /// </summary>
    public string ConvertKey(int month, int day) => $"{Num(month)}-{Num(day)}";
    public LoginRewardSetting? GetSpecificSetting(int month, int day) => GetSetting(ConvertKey(month, day));
    /// <summary>
    /// Sorted here because the map promises no order by day. A month without rows gives an empty
    /// list, not null.
    /// </summary>
    public List<LoginRewardSetting> GetMonthSetting(int month) => ConfigMap.Values.Where(r => r.month == month).OrderBy(r => r.day).ToList();
}

public sealed class UrEventQuestSettingManager(SettingsSource source) : ISettingManager<UrEventQuestSetting>(source)
{
    public override string SettingPath => "/ConfigData/UrEventQuestSettings.json";
    public override string ConvertKey(UrEventQuestSetting v) => ConvertKey(v.eventId, v.questId);
    /// <summary>
    /// A quest id need only be unique within its event, since the event id is part of the key. The
    /// parts are joined unescaped, so choose ids that keep pairs distinct: "a-b" with "c" reads the
    /// same as "a" with "b-c". A null part counts as empty text.
    /// </summary>
    public string ConvertKey(string? eventId, string? questId) => $"{eventId}-{questId}";
    public UrEventQuestSetting? GetSetting(string? eventId, string? questId) => GetSetting(ConvertKey(eventId, questId));
    public List<UrEventQuestSetting> GetAllSettingList() => ConfigMap.Values.ToList();

    /// <summary>The event's quests ordered by quest id compared as text ("10" before "2").</summary>
    public List<UrEventQuestSetting> GetSettingList(string? eventId) =>
        ConfigMap.Values.Where(r => r.eventId == eventId).OrderBy(r => r.questId, StringComparer.Ordinal).ToList();
}

public sealed class UrEventQuestPointRewardSettingManager(SettingsSource source) : ISettingManager<UrEventQuestPointRewardSetting>(source)
{
    public override string SettingPath => "/ConfigData/UrEventQuestPointRewardSettings.json";
    public override string ConvertKey(UrEventQuestPointRewardSetting v) => v.id!;
    /// <summary>
    /// Ascending by targetPoint, so the first row above a player's points is the next goal. With
    /// targets 50, 100 and 200, a player at 120 has passed two and is heading for 200.
    /// </summary>
    public List<UrEventQuestPointRewardSetting> GetSettingList(string? eventId) =>
        ConfigMap.Values.Where(r => r.eventId == eventId).OrderBy(r => r.targetPoint).ToList();
}

public sealed class WelfareDailyAPBonusSettingManager(SettingsSource source) : ISettingManager<WelfareDailyAPBonusSetting>(source)
{
    public override string SettingPath => "/ConfigData/WelfareDailyAPBonusSetting.json";
    public override string ConvertKey(WelfareDailyAPBonusSetting v) => v.id!;
    public WelfareDailyAPBonusSetting? GetSetting() => FirstRow();
}

public sealed class SkinEventSettingManager(SettingsSource source) : ISettingManager<SkinEventSetting>(source)
{
    public override string SettingPath => "/ConfigData/NewbieSkinEventSetting.json";
    /// <summary>
    /// Keyed by the event number and not by the row's id, so there is one row per event.
    /// </summary>
    public override string ConvertKey(SkinEventSetting v) => Num(v.eventId);
}

public sealed class SkinEventRewardSettingManager(SettingsSource source) : ISettingManager<SkinEventRewardSetting>(source)
{
    public override string SettingPath => "/ConfigData/NewbieSkinEventRewardSetting.json";
    /// <summary>
    /// The key leaves out eventId, so reward ids have to be unique across all skin events and not
    /// just within one.
    /// </summary>
    public override string ConvertKey(SkinEventRewardSetting v) => Num(v.rewardId);
}

public sealed class ItemSettingManager(SettingsSource source) : ISettingManager<ItemSetting>(source)
{
    /// <summary>
    /// The private master copy from which the public dictionary is restored, and also the lock
    /// object for doing so. It must stay declared above ItemRarityColorCode: static initialisers
    /// run in textual order, and the dictionary's constructor would otherwise receive null.
    /// </summary>
    static readonly KeyValuePair<Rarity, string>[] RarityColors =
    [
        new(Rarity.GREEN, "#399666"), new(Rarity.BLUE, "#2288CC"), new(Rarity.PURPLE, "#9955CC"), new(Rarity.GOLD, "#EE8800"), new(Rarity.DIAMOND, "#00BBBB"),
    ];

    /// <summary>Item name colour by rarity, shared by all instances and made whole again after every load; NONE has none.</summary>
    public static readonly Dictionary<Rarity, string> ItemRarityColorCode = new(RarityColors);

    /// <summary>
    /// These five dictionaries are cleared and refilled in place, so a reference kept by a caller
    /// shows the new rows after a reload. They hold the same row objects as ConfigMap, under the
    /// same item id.
    /// </summary>
    public readonly Dictionary<string, ItemSetting> NormalItemList = new();
    public readonly Dictionary<string, ItemSetting> BoxList = new();
    public readonly Dictionary<string, ItemSetting> MaterialList = new();
    public readonly Dictionary<string, ItemSetting> SpiritList = new();
    public readonly Dictionary<string, ItemSetting> SouvenirList = new();

    public override string SettingPath => "/ConfigData/ItemSetting.json";
    public override string ConvertKey(ItemSetting v) => v.itemId!;

    /// <summary>
    /// Works from ConfigMap and not from the rows argument, so the lists agree with what a lookup
    /// by id returns. Clearing first matters on a reload: an item changed from BOX to MATERIAL
    /// would otherwise remain in both lists.
    /// </summary>
    protected override void AfterLoad(ItemSetting[] rows)
    {
        NormalItemList.Clear();
        BoxList.Clear();
        MaterialList.Clear();
        SpiritList.Clear();
        SouvenirList.Clear();
        foreach (var (itemId, row) in ConfigMap)
        {
            // SOUL and numbers outside the enum give null, so such items are left out of the lists
            // and found only through ConfigMap.
            var list = row.itemType switch
            {
                ItemType.NORMAL => NormalItemList,
                ItemType.BOX or ItemType.SOULBOX => BoxList,
                ItemType.MATERIAL => MaterialList,
                ItemType.SPIRIT => SpiritList,
                ItemType.OTHER => SouvenirList,
                _ => null,
            };
            if (list != null) list[itemId] = row;
        }
        // The dictionary is static, so two managers loading at once could otherwise mix their
        // clearing and refilling. Readers in other code are not held back by this lock.
        lock (RarityColors)
        {
            // The count catches added entries and the comparison catches missing or changed ones.
            // When all five match, returning early spares readers a moment with an empty
            // dictionary. The return leaves the whole method, so put any new load step before the
            // lock.
            if (ItemRarityColorCode.Count == RarityColors.Length && RarityColors.All(c => ItemRarityColorCode.GetValueOrDefault(c.Key) == c.Value)) return;
            ItemRarityColorCode.Clear();
            foreach (var (rarity, code) in RarityColors) ItemRarityColorCode[rarity] = code;
        }
    }

    /// <summary>The item's icon path, or null when the item has no row.</summary>
    public string? GetIcon(string? itemId) => GetSetting(itemId)?.iconPath;
}

public sealed class ItemUsageSettingManager(SettingsSource source) : ISettingManager<ItemUsageSetting>(source)
{
    public override string SettingPath => "/ConfigData/ItemUsageSetting.json";
    public override string ConvertKey(ItemUsageSetting v) => v.id!;
    /// <summary>
    /// One item can have several usage rows, as the table is keyed by the row's own id. Each call
    /// scans the table and builds a new array, empty when the item has none.
    /// </summary>
    public ItemUsageSetting[] GetUsageSettigsBy(string? itemId) => ConfigMap.Values.Where(r => r.itemId == itemId).ToArray();
}

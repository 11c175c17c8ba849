/*
 * Holds the data that economy calls exchange as JSON: quests, welfare, events, check-ins,
 * purchases, battle pass, gacha, daily wish and tutorial progress. The classes are plain
 * containers: Param classes are filled by the caller, mostly through a constructor, while response
 * classes wrap the record classes that screens read. Without a naming policy, System.Text.Json
 * uses the property names as keys, so renaming one changes the exchanged format. A key missing
 * from a reply leaves the property at its default: null for arrays and objects, 0 for numbers and
 * false for flags. The only conversions here are the welfare date readers and the battle pass
 * constructors, which turn an enum into its name.
 */
using System.Text.Json;
using System.Text.Json.Serialization;
using Game.Core;
using Game.Core.Records;
using Game.Data.Progression;
using Game.Settings;

namespace Game.Net.Records;

/// <summary>
/// The numbers are fixed explicitly, so inserting or reordering members must not shift them. They
/// are not a scale of progress: a test such as state &gt;= Confirmed also accepts Cancel (3),
/// Failed (6) and Expired (7), so compare against named members. Init is 0 and therefore also what
/// an unset state reads as.
/// </summary>
public enum PaymentState
{
    Init = 0,
    Pending = 1,
    Confirmed = 2,
    Cancel = 3,
    Success = 4,
    Claimed = 5,
    Failed = 6,
    Expired = 7,
}

// Quests and achievements

public class QuestRecord
{
    public string? questId { get; set; }
    /// <summary>
    /// The record carries no goal beside the count, so whether the quest is complete has to be
    /// decided with data from elsewhere.
    /// </summary>
    public int count { get; set; }
    public bool isClaimed { get; set; }
    public int orderId { get; set; }
}

public class DailyActivePointRecord
{
    public int activityPoint { get; set; }
}

/// <summary>The reply of the day's activity-point reward: what it gave.</summary>
public class DailyPointRewardResponse
{
    public RewardData[]? rewards { get; set; }
}

public class DailyQuestResponse
{
    /// <summary>
    /// Null when the reply leaves the list out, which differs from an empty array; check before
    /// looping.
    /// </summary>
    public QuestRecord[]? dailyQuestList { get; set; }
    public DailyActivePointRecord? dailyActivePointRecord { get; set; }
}

public class WeeklyQuestResponse
{
    public QuestRecord[]? weeklyQuestList { get; set; }
}

public class AchievementRecord
{
    public string? achievementId { get; set; }
    public bool isClaimed { get; set; }
}

public class AchievementResponse
{
    public AchievementRecord[]? achievementList { get; set; }
}

public class AchievementHistory
{
    public string? gameSystemKey { get; set; }
    public string? param1 { get; set; }
    public string? param2 { get; set; }
    public string? param3 { get; set; }
    public string? param4 { get; set; }
    /// <summary>
    /// A 64-bit count, unlike the int in QuestRecord. Narrowing it with an unchecked cast would
    /// wrap: 2147483648 becomes -2147483648.
    /// </summary>
    public long count { get; set; }
}

public class UserHeroHistory
{
    public string? heroId { get; set; }
    public int maxStar { get; set; }
    public int maxMight { get; set; }
    public HeroRarity rarity { get; set; }
    public int maxAwakening { get; set; }
}

public class AchievementHistoryResponse
{
    public AchievementHistory[]? userHistory { get; set; }
    public UserHeroHistory[]? userHeroHistory { get; set; }
}

public class ClaimQuestParam
{
    public string? questId { get; set; }
}

public class ClaimAllQuestParam
{
    /// <summary>
    /// Starts as null, not as an empty list, so assign a list before adding ids. The initializer
    /// questIdList = { "a" } only calls Add and would throw, while questIdList = new() { "a" }
    /// works.
    /// </summary>
    public List<string>? questIdList { get; set; }
}

public class ClaimAchievementParam
{
    public string? achievementId { get; set; }
}

// Welfare (daily action-point bonus)

public class WelfareDeliverSection
{
    /// <summary>
    /// Kept as the text that came, so the section can be written back unchanged; StartAsDateTime
    /// parses it anew on each read and follows any later change.
    /// </summary>
    public string? startTime { get; set; }
    public string? endTime { get; set; }
    public bool isDelivered { get; set; }

    /// <summary><see cref="startTime"/> read with the invariant culture as UTC; null when it is not a date-time.</summary>
    [JsonIgnore]
    public DateTime? StartAsDateTime => WireJson.ParseDate(startTime);

    /// <summary>
    /// JsonIgnore keeps this derived value out of the JSON, where it would otherwise appear as an
    /// extra key beside endTime. The result is nullable, and comparing null with a time yields
    /// false, so a section whose bound cannot be read fails both a "has started" and a "has not
    /// ended" test.
    /// </summary>
    [JsonIgnore]
    public DateTime? EndAsDateTime => WireJson.ParseDate(endTime);
}

public class DailyAPBonusDataResponse
{
    public WelfareDeliverSection[]? deliverSections { get; set; }
}

public class DailyAPBonusResponse
{
    /// <summary>
    /// Uses CostData, whereas the activity-point reply uses RewardData, so code that shows one does
    /// not accept the other without a conversion.
    /// </summary>
    public CostData[]? rewards { get; set; }
}

public class ClaimDailyBonusData
{
    /// <summary>
    /// Left unset, this is 0, which is also a valid array position, so set it explicitly.
    /// </summary>
    public int sectionIndex { get; set; }
    public CostData[]? costs { get; set; }
}

// Newbie quest event and the UR event

public class NewbieQuestEventEventRecord
{
    public string? eventId { get; set; }
    public DateTime startTime { get; set; }
    /// <summary>
    /// Not nullable, so a missing key leaves DateTime.MinValue (1 January of year 1). A comparison
    /// with the current time then reports the event as over.
    /// </summary>
    public DateTime endTime { get; set; }
}

public class NewbieQuestEventQuestRecord
{
    public string? eventId { get; set; }
    public string? questId { get; set; }
    public int orgCount { get; set; }
    public bool isClaim { get; set; }
    public DateTime endTime { get; set; }
}

public class NewbieQuestEventPointRecord
{
    public string? eventId { get; set; }
    public int point { get; set; }
    /// <summary>
    /// The targets are strings although point is an int; a numeric target has to be turned into
    /// text before it can be looked up here.
    /// </summary>
    public string[]? claimedTarget { get; set; }
}

public class NewbieQuestEventResponse
{
    public NewbieQuestEventEventRecord? userEventRecord { get; set; }
    public NewbieQuestEventQuestRecord[]? userQuestRecord { get; set; }
    public NewbieQuestEventPointRecord? userPointRecord { get; set; }
}

public class UR_Temp_Data
{
    public List<UR_Event_Data>? urEventData { get; set; }
}

/// <summary>
/// The missions come as four separate lists, each of which may be null on its own, so a loop over
/// all of them needs four checks. The entries of missionPointStep have no typed shape here, and a
/// reader must pick out their values by JSON property.
/// </summary>
public class UR_Event_Data
{
    public string? id { get; set; }
    public string? eventTitle { get; set; }
    /// <summary>Newbie quest event point rows of the settings tables, kept as the JSON that came.</summary>
    public JsonElement[]? missionPointStep { get; set; }
    public int missionStepProgress { get; set; }
    public List<UR_Mission_Data>? missionList_1 { get; set; }
    public List<UR_Mission_Data>? missionList_2 { get; set; }
    public List<UR_Mission_Data>? missionList_3 { get; set; }
    public List<UR_Mission_Data>? missionList_4 { get; set; }
}

public class UR_Mission_Data
{
    public int id { get; set; }
    public string? content { get; set; }
    public ItemData[]? rewards { get; set; }
    public bool isClaimed { get; set; }

    public UR_Mission_Data() { }

    /// <summary>
    /// Stores the reward array itself and not a copy, so later changes to the caller's array show
    /// up in this mission.
    /// </summary>
    public UR_Mission_Data(int id, string? content, ItemData[]? rewards, bool isClaimed)
    {
        this.id = id;
        this.content = content;
        this.rewards = rewards;
        this.isClaimed = isClaimed;
    }
}

public class UrEventRecordParam
{
    public string? eventId { get; set; }
}

public class UrEventUserQuestRecord
{
    public string? id { get; set; }
    public string? userId { get; set; }
    public string? eventId { get; set; }
    public string? questId { get; set; }
    public bool isClaimed { get; set; }
    public DateTime lastUpdate { get; set; }
    public DateTime createTime { get; set; }
}

public class UrEventRecord
{
    public UrEventUserQuestRecord[]? userQuestRecord { get; set; }
    /// <summary>
    /// Reuses the quest row class, so each entry has a questId and a claimed flag but no point
    /// number.
    /// </summary>
    public UrEventUserQuestRecord[]? userPointRecord { get; set; }
}

public class UrEventClaimRewardParam
{
    public string? eventId { get; set; }
    public string? questId { get; set; }
}

public class UrEventClaimReward
{
    public RewardSetting[]? rewardList { get; set; }
}

public class UrEventClaimPointRewardParam
{
    public string? eventId { get; set; }
    public int targetPoint { get; set; }
}

public class UrEventClaimPointReward
{
    public RewardSetting[]? rewardList { get; set; }
}

// Skin event

public class SkinEventUserRecord
{
    public string? id { get; set; }
    public string? userId { get; set; }
    public DateTime expiryTime { get; set; }
    public int process { get; set; }
    public int[]? claimRecord { get; set; }
    public bool sentMail { get; set; }
}

public class SkinEventResponse
{
    public SkinEventUserRecord? userRecord { get; set; }
    public RewardSetting[]? rewards { get; set; }
}

public class SkinEventClaimParam
{
    public int rewardId { get; set; }

    public SkinEventClaimParam() { }
    public SkinEventClaimParam(int rewardId) => this.rewardId = rewardId;
}

// Login rewards and check-in

public class DayData
{
    /// <summary>
    /// Only month and day are carried, without a year, so the same date in two years gives equal
    /// values.
    /// </summary>
    public int month { get; set; }
    public int day { get; set; }
}

public class DayParam
{
    public int month { get; set; }
    public int day { get; set; }

    public DayParam() { }

    public DayParam(int month, int day)
    {
        this.month = month;
        this.day = day;
    }
}

public class LoginRewardTodayReward
{
    public int month { get; set; }
    public int day { get; set; }
    public RewardData[]? rewards { get; set; }
}

public class LoginRewardTakenRecords
{
    public DayData[]? records { get; set; }
}

/// <summary>
/// The check-in classes identify a day by its number alone, while the login reward classes pair it
/// with a month; the two kinds of day are not interchangeable.
/// </summary>
public class CheckInTodayRewardParam
{
    public int day { get; set; }
    public int requriedGem { get; set; }

    public CheckInTodayRewardParam() { }

    /// <summary>
    /// Both arguments are ints, so swapping them still compiles. The day comes first: (5, 20) means
    /// day 5 with a requriedGem of 20.
    /// </summary>
    public CheckInTodayRewardParam(int day, int requriedGem)
    {
        this.day = day;
        this.requriedGem = requriedGem;
    }
}

public class CheckInRewardData
{
    public int day { get; set; }
    public int requriedGem { get; set; }
    public RewardData[]? rewards { get; set; }
}

public class CheckInTakenData
{
    public int day { get; set; }
}

public class CheckInTakenRecords
{
    public CheckInTakenData[]? records { get; set; }
}

// Item-use rewards

public class UseItemRewardPopup
{
    public string? itemId { get; set; }
    public RewardData[]? rewardList { get; set; }
}

// Energy purchases, package mall and payments

public class UserEnergyPurchaseRecord
{
    public string? id { get; set; }
    public string? userId { get; set; }
    public GameSystem gameSystem { get; set; }
    public int purchaseCount { get; set; }
    public DateTime lastUpdate { get; set; }
}

/// <summary>The three times are plain 64-bit numbers, not date-time texts.</summary>
public class UserMallPackageRecord
{
    public string? id { get; set; }
    public string? userId { get; set; }
    public int packageId { get; set; }
    public PackageType packageType { get; set; }
    public int purchaseCount { get; set; }
    public long lastResetTime { get; set; }
    public int purchaseLimit { get; set; }
    public long purchaseTime { get; set; }
    public long expiryTime { get; set; }
    public int purchaseTotal { get; set; }
}

public class TriggerOnceCountingRecord
{
    public string? id { get; set; }
    public string? userId { get; set; }
    public int triggerId { get; set; }
    public int count { get; set; }
    /// <summary>
    /// A plain 64-bit number like the times in UserMallPackageRecord, not a DateTime like
    /// lastUpdate in UserEnergyPurchaseRecord, so the two cannot be compared directly.
    /// </summary>
    public long nextResetTime { get; set; }
}

public class PaymentProductInfo
{
    public string? productId { get; set; }
    public string? productType { get; set; }
}

public class PaymentTransactionRecord
{
    public string? userId { get; set; }
    public string? serverPrefix { get; set; }
    public string? orderId { get; set; }
    public string? transactionId { get; set; }
    /// <summary>
    /// May be null, so check it before reading the product id.
    /// </summary>
    public PaymentProductInfo? info { get; set; }
    public PaymentState state { get; set; }
    public DateTime expiryTime { get; set; }
}

public class ClaimPaymentParam
{
    public string? orderId { get; set; }

    public ClaimPaymentParam() { }
    /// <summary>
    /// Expects the orderId of a PaymentTransactionRecord. Its transactionId is a string too, so the
    /// compiler will not notice a mix-up.
    /// </summary>
    public ClaimPaymentParam(string? orderId) => this.orderId = orderId;
}

public class ClaimPaymentTransactionResult
{
    public RewardData[]? rewards { get; set; }
}

// Battle pass

public class BattlePassUserRecord
{
    public string? userId { get; set; }
    public BattlePassType passType { get; set; }
    public int grade { get; set; }
    public bool purchased { get; set; }
    /// <summary>
    /// Claims are held in two separate arrays, this one and unlockRewardClaimed, so a claim check
    /// must look in the right one, and either may be null.
    /// </summary>
    public int[]? basicRewardClaimed { get; set; }
    public int[]? unlockRewardClaimed { get; set; }
    public bool isUpdateRecord { get; set; }
}

public class BattlePassBenefitStatus
{
    public BattlePassType passType { get; set; }
    public int purchaseCount { get; set; }
    public int[]? claimed { get; set; }
}

public class BattlePassClaimBenefitReward
{
    public BattlePassType passType { get; set; }
    public string? claimedSetting { get; set; }
}

/// <summary>
/// Has no members, so a reply read into it yields only an object; by default System.Text.Json skips
/// keys it has no property for.
/// </summary>
public class BattlePassClaimRewardResponse;

public class BattlePassGetRecordParam
{
    /// <summary>A <see cref="BattlePassType"/> member name.</summary>
    public string? passType { get; set; }
    public int grade { get; set; }

    /// <summary>
    /// Needed for reading the class from JSON: the other constructor takes an enum while the
    /// property is a string, and System.Text.Json cannot bind a constructor parameter whose type
    /// differs from its property.
    /// </summary>
    public BattlePassGetRecordParam() { }

    public BattlePassGetRecordParam(BattlePassType passType, int grade)
    {
        // Sends the member's name, not its number, so renaming an enum member changes the request.
        // A value with no defined member becomes its digits, for example "99".
        this.passType = passType.ToString();
        this.grade = grade;
    }
}

public class BattlePassClaimPassRewardParam
{
    public string? passType { get; set; }
    public int grade { get; set; }
    public int level { get; set; }

    public BattlePassClaimPassRewardParam() { }

    /// <summary>
    /// Grade precedes level and both are ints: (type, 1, 20) asks for level 20 of grade 1, and a
    /// swapped pair would still compile.
    /// </summary>
    public BattlePassClaimPassRewardParam(BattlePassType passType, int grade, int level)
    {
        this.passType = passType.ToString();
        this.grade = grade;
        this.level = level;
    }
}

public class BattlePassClaimBenefitRewardParam
{
    public string? passType { get; set; }
    public string? settingId { get; set; }

    public BattlePassClaimBenefitRewardParam() { }

    public BattlePassClaimBenefitRewardParam(BattlePassType passType, string? settingId)
    {
        this.passType = passType.ToString();
        this.settingId = settingId;
    }
}

public class BattlePassGetBenefitStatusParam
{
    public string? passType { get; set; }

    public BattlePassGetBenefitStatusParam() { }
    public BattlePassGetBenefitStatusParam(BattlePassType passType) => this.passType = passType.ToString();
}

// Gacha

public class GachaRecord
{
    public string? id { get; set; }
    public string? userId { get; set; }
    public string? gachaId { get; set; }
    public int gachaCount { get; set; }
    public int jackpotStep { get; set; }
    public string[]? obtainedWishRewardIds { get; set; }
    public string[]? wishRewardIds { get; set; }
    /// <summary>
    /// Reads as DateTime.MinValue when the reply omits it, which looks like a reset long past.
    /// </summary>
    public DateTime wishResetTime { get; set; }
    public DateTime gachaTime { get; set; }
}

public class GachaTrackRecord
{
    public string? id { get; set; }
    public string? userId { get; set; }
    public string? trackId { get; set; }
    public int point { get; set; }
    public int rewardStep { get; set; }
}

public class UserGachaRecord
{
    /// <summary>
    /// The two halves are independent objects and either may be null, so test each before use.
    /// </summary>
    public GachaRecord? record { get; set; }
    public GachaTrackRecord? trackRecord { get; set; }
}

public class GachaGetRecordParams
{
    public string? gachaId { get; set; }

    public GachaGetRecordParams() { }
    public GachaGetRecordParams(string? gachaId) => this.gachaId = gachaId;
}

public class GachaDrawParams
{
    public string? gachaId { get; set; }
    public int count { get; set; }

    public GachaDrawParams() { }

    public GachaDrawParams(string? gachaId, int count)
    {
        this.gachaId = gachaId;
        this.count = count;
    }
}

public class GachaDraw
{
    /// <summary>
    /// Rewards of a draw are spread over three arrays that nothing here merges; code that lists
    /// them must visit each and allow for null.
    /// </summary>
    public RewardData[]? gachaRewards { get; set; }
    public RewardData[]? bonusRewards { get; set; }
    public RewardData[]? autoClaimRewards { get; set; }
    public GachaTrackRecord? trackRecord { get; set; }
}

public class GachaSetWishItemsParams
{
    public string? gachaId { get; set; }
    public string[]? wishItems { get; set; }

    public GachaSetWishItemsParams() { }

    /// <summary>
    /// Keeps the given array by reference, so changing it before the request is serialized changes
    /// what is sent. Null and an empty array also differ in the JSON: null or no key for the first,
    /// [] for the second.
    /// </summary>
    public GachaSetWishItemsParams(string? gachaId, string[]? wishItems)
    {
        this.gachaId = gachaId;
        this.wishItems = wishItems;
    }
}

// Daily wish

public class DailyWishUserRecord
{
    public string? id { get; set; }
    public string? userId { get; set; }
    public int drawChance { get; set; }
    public int[]? drawRecord { get; set; }
    public int purchaseAmount { get; set; }
}

public class DailyWishReward
{
    public int rewardId { get; set; }
    /// <summary>
    /// One drawn reward can consist of several RewardSetting entries, although the spin response
    /// holds a single DailyWishReward.
    /// </summary>
    public RewardSetting[]? reward { get; set; }
}

public class DailyWishSpinResponse
{
    public DailyWishUserRecord? userRecord { get; set; }
    public DailyWishReward? reward { get; set; }
}

public class DailyWishGetUserRecordResponse
{
    public DailyWishUserRecord? userRecord { get; set; }
}

// Tutorial progress

public class UserProfileUpdateTutorialProgressParam
{
    public string? key { get; set; }
    public string? progress { get; set; }

    public UserProfileUpdateTutorialProgressParam() { }

    /// <summary>
    /// Both arguments are strings, with the key first; a numeric progress has to be formatted by
    /// the caller.
    /// </summary>
    public UserProfileUpdateTutorialProgressParam(string? key, string? progress)
    {
        this.key = key;
        this.progress = progress;
    }
}

public class UserProfileUpdateTutorialProgressResponse
{
    public UserProfile? userProfile { get; set; }
}

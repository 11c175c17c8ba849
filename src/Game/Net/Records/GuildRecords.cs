/*
 * Carries guild state from replies and the arguments of guild requests as plain mutable objects.
 * GuildData is the root: it holds arrays of members, notices, history entries and red pockets, and
 * several response classes wrap it or its parts. Parameter records are filled through the
 * constructor that takes arguments, or property by property after the empty one. The constructors
 * only store what they are given, so null, negative or mismatched values pass through and callers
 * must check first. Objects refer to each other by string ids or by nested objects, and nothing
 * here keeps two nested copies in step.
 */
using Game.Core.Records;

namespace Game.Net.Records;

/// <summary>
/// The numbers run from the top position down, so a smaller value is a higher position: VICE (1)
/// stands above ELITE (2). PRESIDENT is 0 and therefore also what GuildMember.positionType reads
/// before it is set, so test a member's position only once the record has been filled.
/// </summary>
public enum GuildPositionType
{
    PRESIDENT = 0,
    VICE = 1,
    ELITE = 2,
    BASIC = 3,
}

/// <summary>
/// The two waiting states differ in which side still has to answer: 1 waits for the guild, 2 for
/// the user. A GuildMember can carry a waiting or inactive status, so having a member object does
/// not prove membership; compare memberStatus with ACTIVE. ACTIVE is also the default of an unset
/// status.
/// </summary>
public enum GuildMemberStatus
{
    ACTIVE = 0,
    WAITING_GUILD_ACCPET = 1,
    WAITING_USER_ACCPET = 2,
    INACTIVE = 3,
}

/// <summary>Kinds of guild history entries.</summary>
public enum GuildMessType
{
    /// <summary>
    /// Keep these numbers fixed and append new kinds at the end. GuildRecord.messId holds the
    /// value, so renumbering would make an entry sent as 4 read as something other than GUILD_JOIN.
    /// </summary>
    GUILD_CREATE = 0,
    GUILD_PRESIDENT = 1,
    GUILD_VICE = 2,
    GUILD_ELITE = 3,
    GUILD_JOIN = 4,
    GUILD_QUIT = 5,
    GUILD_LV_UP = 6,
}

// The guild and its members

public class GuildData
{
    public string? guildId { get; set; }
    public string? serverPrefix { get; set; }
    public string? guildName { get; set; }
    public int guildIcon { get; set; }
    public int guildFund { get; set; }
    public int dailyActivePoint { get; set; }
    public int weeklyActivePoint { get; set; }
    /// <summary>
    /// Not nullable, so a guild for which no time was supplied reads as DateTime.MinValue
    /// (0001-01-01) rather than null. The same holds for the other DateTime properties here.
    /// </summary>
    public DateTime lastWorshipTime { get; set; }
    public int dailyWorship { get; set; }
    public string? description { get; set; }
    public string? descriptionShort { get; set; }
    public bool autoAccept { get; set; }
    /// <summary>The battle power required to join.</summary>
    public long mightRule { get; set; }
    /// <summary>The guild's level.</summary>
    public int hallLevel { get; set; }
    public int alchemyCourtLevel { get; set; }
    public int shopLevel { get; set; }
    public int worshipLevel { get; set; }
    public bool guildStatus { get; set; }
    /// <summary>
    /// This array and those below it have no initial value: they stay null until filled, so check
    /// for null before looping. Null and an empty array are different states.
    /// </summary>
    public GuildMember[]? members { get; set; }
    public GuildNotice[]? notices { get; set; }
    public GuildRecord[]? records { get; set; }
    public GuildShopRecord[]? shopRecords { get; set; }
    public GuildRedPocket[]? guildRedPocket { get; set; }
    public GuildWorshipMsg[]? worshipMsg { get; set; }
    public int guildCount { get; set; }
}

public class GuildMember
{
    public string? guildMemberId { get; set; }
    public string? guildId { get; set; }
    /// <summary>
    /// Together with GuildData.members this can form a cycle (guild to member and back to the same
    /// guild). System.Text.Json throws on such a cycle under its default settings, so fill only one
    /// direction in an object that will be serialized.
    /// </summary>
    public GuildData? guildData { get; set; }
    public string? userId { get; set; }
    public UserWithProfile? userData { get; set; }
    public string? serverPrefix { get; set; }
    public GuildPositionType positionType { get; set; }
    public bool mute { get; set; }
    /// <summary>
    /// The daily and weekly figures are separate stored numbers. Changing one leaves the others as
    /// they were, so code that adds points locally has to update each of them.
    /// </summary>
    public int dailyActivePoint { get; set; }
    public int lastWeeklyActive { get; set; }
    public int weeklyActivePoint { get; set; }
    public string[]? activeRewards { get; set; }
    public string[]? shopPurchased { get; set; }
    public DateTime lastGetActiveTime { get; set; }
    public DateTime lastGetActiveRewardTime { get; set; }
    public GuildMemberStatus memberStatus { get; set; }
    public DateTime joinTime { get; set; }
    public int obtainedRedPocket { get; set; }
    public int obtainedRedPocketValue { get; set; }
    /// <summary>
    /// The worship record also travels beside the member in GuildGetUserMemeberResponse and
    /// GuildWorshipResponse. Those are separate references, so after a worship reply this one stays
    /// old until it is assigned too.
    /// </summary>
    public GuildUserWorshipRecord? worshipRecord { get; set; }
    public string[]? gotRedPocket { get; set; }
}

public class GuildNotice
{
    public string? guildNoticeId { get; set; }
    public string? guildId { get; set; }
    public string? topic { get; set; }
    public string? content { get; set; }
    public bool status { get; set; }
}

/// <summary>A guild history entry.</summary>
public class GuildRecord
{
    public string? id { get; set; }
    public string? guildId { get; set; }
    public string? guildMemberId { get; set; }
    /// <summary>
    /// Selects how the strings in param are to be read. Nothing ties the kind to a number of
    /// arguments, so check the length of param before indexing it.
    /// </summary>
    public GuildMessType messId { get; set; }
    /// <summary>The entry's arguments.</summary>
    public string[]? param { get; set; }
    public DateTime datetime { get; set; }
}

public class GuildShopRecord
{
    public string? id { get; set; }
    public string? guildId { get; set; }
    public string[]? items { get; set; }
}

/// <summary>The reply to a guild creation.</summary>
public class GuildCreate
{
    public GuildData? guildData { get; set; }
    public GuildMember? memberData { get; set; }
    /// <summary>
    /// A separate number from guildData.guildCount; setting one does not change the other.
    /// </summary>
    public int guildCount { get; set; }
}

/// <summary>A guild search hit.</summary>
public class SearchGuild
{
    /// <summary>
    /// Resembles GuildData but is not interchangeable with it, because some names differ:
    /// todayActivePoint for dailyActivePoint, totalWorship for dailyWorship, status for
    /// guildStatus. Reading one shape as the other by property name would leave those at 0 or
    /// false, so map them by hand.
    /// </summary>
    public string? guildId { get; set; }
    public string? serverPrefix { get; set; }
    public string? guildName { get; set; }
    public int guildIcon { get; set; }
    public int guildFund { get; set; }
    public int todayActivePoint { get; set; }
    public DateTime lastWorshipTime { get; set; }
    public int totalWorship { get; set; }
    public string? description { get; set; }
    public string? descriptionShort { get; set; }
    public bool autoAccept { get; set; }
    public long mightRule { get; set; }
    public int hallLevel { get; set; }
    public int alchemyCourtLevel { get; set; }
    public int shopLevel { get; set; }
    public int worshipLevel { get; set; }
    public bool status { get; set; }
    public GuildMember[]? members { get; set; }
}

public class GuildGetUserMemeberResponse
{
    /// <summary>
    /// An array despite the singular name, and possibly null or empty; check its length before
    /// taking the first member.
    /// </summary>
    public GuildMember[]? member { get; set; }
    public GuildUserWorshipRecord? worshipRecord { get; set; }
}

public class GuildChatChannel
{
    public string? id { get; set; }
    public string? channelId { get; set; }
    /// <summary>
    /// Plain text rather than an enum, so a misspelt value compiles and only shows up when it is
    /// compared.
    /// </summary>
    public string? type { get; set; }
    public string? channelMemberId { get; set; }
    public string? userId { get; set; }
}

/// <summary>A plain outcome.</summary>
public class GuildAction
{
    /// <summary>
    /// False until set, so a reply that lacks this property reads as a failure.
    /// </summary>
    public bool success { get; set; }
}

// Worship

public class GuildUserWorshipRecord
{
    public string? id { get; set; }
    public string[]? rewarded { get; set; }
    public int dailyWorshipCount { get; set; }
    public int weeklyWorshipCount { get; set; }
}

public class GuildWorshipMsg
{
    public string? id { get; set; }
    public string? guildMemberId { get; set; }
    public string? guildId { get; set; }
    public int worshipValue { get; set; }
}

/// <summary>
/// Holds the same three values as GuildWorshipMsg but no id, so two of these messages with equal
/// content cannot be told apart.
/// </summary>
public class GuildMemberWorshipMsg
{
    public string? guildId { get; set; }
    public int worshipValue { get; set; }
    public string? guildMemberId { get; set; }
}

public class GuildUserWorshipReward
{
    public string? guildId { get; set; }
    public string? userId { get; set; }
    public string[]? rewarded { get; set; }
}

public class GuildWorshipResponse
{
    public GuildData? guild { get; set; }
    public GuildUserWorshipRecord? worshipRecord { get; set; }
}

// Red pockets

/// <summary>A red pocket opened in the guild.</summary>
public class GuildRedPocket
{
    /// <summary>
    /// Three ids meet here and are all strings, so the compiler does not catch a mix-up:
    /// guildRedPocketId names this opened pocket, userHaveRedPocketId the held pocket, and
    /// redPocketId is the id that GuildCreateAndUseRedPocketParam sends.
    /// </summary>
    public string? guildRedPocketId { get; set; }
    public string? userHaveRedPocketId { get; set; }
    public string? redPocketId { get; set; }
    public string? userId { get; set; }
    public string? guildId { get; set; }
    public GuildData? guildData { get; set; }
    public int netBalance { get; set; }
    /// <summary>
    /// A DateTime, whereas GuildUserHaveRedPocket.expireTime is a long, so the two cannot be
    /// compared without a conversion.
    /// </summary>
    public DateTime expired { get; set; }
    /// <summary>
    /// One entry per claim with its user and reward. To see whether a player has already claimed,
    /// search this array by userId, allowing for null.
    /// </summary>
    public GuildMemberGotRedPocket[]? memberGotRedPocket { get; set; }
}

public class GuildMemberGotRedPocket
{
    public string? userId { get; set; }
    public int reward { get; set; }
}

/// <summary>A red pocket the player holds.</summary>
public class GuildUserHaveRedPocket
{
    public string? userHaveRedPocketId { get; set; }
    public string? userId { get; set; }
    public string? redPocketId { get; set; }
    public bool canUse { get; set; }
    public long expireTime { get; set; }
    public GuildRedPocket? redPocketData { get; set; }
}

public class GuildUserHaveRedPocketResponse
{
    public GuildUserHaveRedPocket[]? userHaveRedPocket { get; set; }
}

/// <summary>
/// Returns both sides of one use, the held pocket and the opened one, so a caller can update the
/// player's list and the guild's list from the same reply.
/// </summary>
public class GuildUseRedPocketResponse
{
    public GuildUserHaveRedPocket? memberRedPocket { get; set; }
    public GuildRedPocket? guildRedPocket { get; set; }
}

public class GuildGetRedPocketRewardResponse
{
    public RewardData[]? rewards { get; set; }
    /// <summary>
    /// Mind the type: under this name comes a single claim (user and reward), while
    /// GuildUseRedPocketResponse.guildRedPocket is the whole pocket. Here the whole pocket is in
    /// gotRedPocketRecord.
    /// </summary>
    public GuildMemberGotRedPocket? guildRedPocket { get; set; }
    public GuildRedPocket? gotRedPocketRecord { get; set; }
}

// Activity and level rewards

public class GuildUserExpReward
{
    public string? id { get; set; }
    public string? guildId { get; set; }
    public string? userId { get; set; }
    public string[]? rewarded { get; set; }
}

public class GuildActiveRewardResponse
{
    public RewardData[]? rewards { get; set; }
    /// <summary>
    /// A whole member object, not a difference. Values in an older copy of the member remain
    /// unchanged until it is replaced or updated from this one.
    /// </summary>
    public GuildMember? member { get; set; }
}

public class GuildLevelRewardRecord
{
    public string? id { get; set; }
    public string? userId { get; set; }
    /// <summary>
    /// Numbers here, while the rewarded arrays of the worship and experience records hold strings,
    /// so code that looks up a claimed entry cannot be shared between them without converting.
    /// </summary>
    public int[]? rewarded { get; set; }
}

// Parameter records

public class GuildGetUserMemberParam
{
    public string? userId { get; set; }
    /// <summary>
    /// Must be written out because C# supplies no empty constructor once another one is declared.
    /// Object initializers and System.Text.Json use it, so keep it when adding constructors; the
    /// same goes for the parameter records below.
    /// </summary>
    public GuildGetUserMemberParam() { }
    public GuildGetUserMemberParam(string? userId) => this.userId = userId;
}

public class GuildGetGuildDataParam
{
    public string? guildId { get; set; }
    public GuildGetGuildDataParam() { }
    public GuildGetGuildDataParam(string? guildId) => this.guildId = guildId;
}

public class GuildCreateGuildParam
{
    public string? guildName { get; set; }
    public int guildIcon { get; set; }
    public string? description { get; set; }
    public GuildCreateGuildParam() { }
    public GuildCreateGuildParam(string? guildName, int guildIcon, string? description)
    {
        this.guildName = guildName;
        this.guildIcon = guildIcon;
        this.description = description;
    }
}

/// <summary>
/// Carries the name alone; the icon and description of GuildCreateGuildParam have no place here and
/// are lost if one is turned into the other.
/// </summary>
public class TempGuildCreateGuildParam
{
    public string? guildName { get; set; }
    public TempGuildCreateGuildParam() { }
    public TempGuildCreateGuildParam(string? guildName) => this.guildName = guildName;
}

public class GuildSearchGuildParam
{
    public string? searchName { get; set; }
    public GuildSearchGuildParam() { }
    public GuildSearchGuildParam(string? searchName) => this.searchName = searchName;
}

public class GuildMemberParam
{
    public string? memberId { get; set; }
    public GuildMemberParam() { }
    public GuildMemberParam(string? memberId) => this.memberId = memberId;
}

public class GuildAddNoticeParam
{
    public string? guildId { get; set; }
    public string? topic { get; set; }
    public string? content { get; set; }
    public GuildAddNoticeParam() { }
    /// <summary>
    /// Three strings in a row: swapping topic and content still compiles, so named arguments are
    /// the surer way to call this.
    /// </summary>
    public GuildAddNoticeParam(string? guildId, string? topic, string? content)
    {
        this.guildId = guildId;
        this.topic = topic;
        this.content = content;
    }
}

public class GuildDeleteNoticeParam
{
    public string? guildId { get; set; }
    public string? guildNoticeId { get; set; }
    public GuildDeleteNoticeParam() { }
    public GuildDeleteNoticeParam(string? guildId, string? guildNoticeId)
    {
        this.guildId = guildId;
        this.guildNoticeId = guildNoticeId;
    }
}

/// <summary>A guild settings change; an option without a value is written as null.</summary>
public class GuildUpdateInfoParam
{
    public string? guildId { get; set; }
    /// <summary>
    /// Nullable so that "no value" differs from a real 0. The same goes for autoAccept, where false
    /// is a setting and null is none, and for mightRule, where 0 is a requirement of zero.
    /// </summary>
    public int? icon { get; set; }
    public string? desForJoin { get; set; }
    public string? des { get; set; }
    public string? guildName { get; set; }
    public bool? autoAccept { get; set; }
    public long? mightRule { get; set; }
    public GuildUpdateInfoParam() { }
    /// <summary>
    /// Note that desForJoin comes before des. To change only the icon to 3, pass the guild id, 3
    /// and then five nulls.
    /// </summary>
    public GuildUpdateInfoParam(string? guildId, int? icon, string? desForJoin, string? des, string? guildName, bool? autoAccept, long? mightRule)
    {
        this.guildId = guildId;
        this.icon = icon;
        this.desForJoin = desForJoin;
        this.des = des;
        this.guildName = guildName;
        this.autoAccept = autoAccept;
        this.mightRule = mightRule;
    }
}

public class GuildInviteUserParam
{
    public string? guildId { get; set; }
    public string? inviteUserId { get; set; }
    public GuildInviteUserParam() { }
    public GuildInviteUserParam(string? guildId, string? inviteUserId)
    {
        this.guildId = guildId;
        this.inviteUserId = inviteUserId;
    }
}

public class GuildBuildingLvUpParam
{
    public string? guildId { get; set; }
    /// <summary>
    /// Free text that is not checked here, so the caller has to supply the exact building name
    /// expected by the receiver.
    /// </summary>
    public string? buildingType { get; set; }
    public int fund { get; set; }
    public GuildBuildingLvUpParam() { }
    public GuildBuildingLvUpParam(string? guildId, string? buildingType, int fund)
    {
        this.guildId = guildId;
        this.buildingType = buildingType;
        this.fund = fund;
    }
}

/// <summary>
/// Identifies the pocket by redPocketId only, with no guild id, unlike the three requests that
/// follow.
/// </summary>
public class GuildGetRedPocketParam
{
    public string? redPocketId { get; set; }
    public GuildGetRedPocketParam() { }
    public GuildGetRedPocketParam(string? redPocketId) => this.redPocketId = redPocketId;
}

public class GuildCreateAndUseRedPocketParam
{
    public string? guildId { get; set; }
    public string? redPocketId { get; set; }
    public GuildCreateAndUseRedPocketParam() { }
    public GuildCreateAndUseRedPocketParam(string? guildId, string? redPocketId)
    {
        this.guildId = guildId;
        this.redPocketId = redPocketId;
    }
}

/// <summary>
/// Takes the id of a pocket already held, whereas GuildCreateAndUseRedPocketParam takes a
/// redPocketId. Both are strings, so passing the wrong one compiles.
/// </summary>
public class GuildUseRedPocketParam
{
    public string? guildId { get; set; }
    public string? userHaveRedPocketId { get; set; }
    public GuildUseRedPocketParam() { }
    public GuildUseRedPocketParam(string? guildId, string? userHaveRedPocketId)
    {
        this.guildId = guildId;
        this.userHaveRedPocketId = userHaveRedPocketId;
    }
}

/// <summary>
/// Takes the id of a pocket already opened in the guild, as found in
/// GuildRedPocket.guildRedPocketId, not the id of a held one.
/// </summary>
public class GuildClaimRedPocketParam
{
    public string? guildId { get; set; }
    public string? guildRedPocketId { get; set; }
    public GuildClaimRedPocketParam() { }
    public GuildClaimRedPocketParam(string? guildId, string? guildRedPocketId)
    {
        this.guildId = guildId;
        this.guildRedPocketId = guildRedPocketId;
    }
}

public class GuildWorshipParam
{
    public string? guildId { get; set; }
    public int count { get; set; }
    public int gemCost { get; set; }
    public GuildWorshipParam() { }
    /// <summary>
    /// The cost is passed in and not derived from count, so the caller must work out both together.
    /// Both are ints, and swapping them compiles.
    /// </summary>
    public GuildWorshipParam(string? guildId, int count, int gemCost)
    {
        this.guildId = guildId;
        this.count = count;
        this.gemCost = gemCost;
    }
}

public class GuildGetWorshipRewardParam
{
    public string? guildId { get; set; }
    /// <summary>
    /// A number, while GuildUserWorshipRecord.rewarded holds strings; convert before checking
    /// whether this reward is already listed.
    /// </summary>
    public int index { get; set; }
    public GuildGetWorshipRewardParam() { }
    public GuildGetWorshipRewardParam(string? guildId, int index)
    {
        this.guildId = guildId;
        this.index = index;
    }
}

public class GuildGetActivePointParam
{
    public string? guildId { get; set; }
    public string? id { get; set; }
    public GuildGetActivePointParam() { }
    public GuildGetActivePointParam(string? guildId, string? id)
    {
        this.guildId = guildId;
        this.id = id;
    }
}

public class GuildPurchaseShopItemParam
{
    public string? uniqueId { get; set; }
    public GuildPurchaseShopItemParam() { }
    public GuildPurchaseShopItemParam(string? uniqueId) => this.uniqueId = uniqueId;
}

public class ClaimGuildLevelRewardParam
{
    /// <summary>
    /// An int like the entries of GuildLevelRewardRecord.rewarded, so it can be compared with them
    /// directly. An object made with the empty constructor asks for level 0.
    /// </summary>
    public int level { get; set; }
    public ClaimGuildLevelRewardParam() { }
    public ClaimGuildLevelRewardParam(int level) => this.level = level;
}

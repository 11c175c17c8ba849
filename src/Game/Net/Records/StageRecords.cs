/*
 * Plain data carriers for chapter rewards, blitz claims, the clan and campaign towers, campsites
 * and side stories, in the form WireJson reads and writes. Property names are the JSON keys,
 * matched by exact case, so renaming one changes the wire form. On reading, an int property below
 * 0 fails its record, since nothing here is marked WireSigned, and a list of records drops a
 * failing row instead of failing whole. The Param classes run the other way: a constructor fills
 * them from game values, and the empty constructor beside it serves the JSON reader.
 */
using System.Text.Json.Serialization;
using Game.Battle;
using Game.Core.Records;
using Game.Data.Progression;

namespace Game.Net.Records;

// Chapter rewards

public class ChapterProgressRewardHistory
{
    public string? userId { get; set; }
    public string? chapterId { get; set; }
    public int count { get; set; }
}

public class ChapterBonusRewardHistory
{
    public string? settingId { get; set; }
}

public class ClaimChapterProgressRewardResponse
{
    public ChapterProgressRewardHistory? history { get; set; }
}

public class ClaimChapterBonusRewardResponse
{
    public ChapterBonusRewardHistory? history { get; set; }
}

// Blitz

public class UserBlitzClaimParam
{
    public string? id { get; set; }
    public int count { get; set; }

    public UserBlitzClaimParam() { }

    /// <summary>
    /// Stores both values unchecked. The below-zero rule of WireJson runs only while reading, so a
    /// negative count given here would be written as it is.
    /// </summary>
    public UserBlitzClaimParam(string? id, int count)
    {
        this.id = id;
        this.count = count;
    }
}

/// <summary>
/// Here status is a JSON true or false, while the status of Response is text. Decoding one shape as
/// the other fails on this key.
/// </summary>
public class BlitzClaimResponse
{
    public bool status { get; set; }
    public string? msg { get; set; }

    public BlitzClaimResponse() { }

    public BlitzClaimResponse(bool status, string? msg)
    {
        this.status = status;
        this.msg = msg;
    }
}

// Clan tower

/// <summary>The chapter reached in one camp's tower.</summary>
public class ClanTowerUserChapterRecord
{
    public Campsite campsite { get; set; }
    public int chapterIndex { get; set; }
}

/// <summary>A treasure claimed.</summary>
public class ClanTowerUserClaimRecord
{
    public Campsite campsite { get; set; }
    public int chapterIndex { get; set; }
}

/// <summary>
/// The counts and times are held as the server sent them; nothing here derives one from the other.
/// A date-time that is null or missing on the wire becomes the default DateTime, so test for that
/// before computing an elapsed time.
/// </summary>
public class ClanTowerUserRecord
{
    public string? id { get; set; }
    public string? recordId { get; set; }
    public string? userId { get; set; }
    /// <summary>
    /// May hold null entries, because a JSON null in the list is kept as a row, and may be shorter
    /// than the list sent, because unreadable rows are left out. Look rows up by campsite, as
    /// SearchChapterRecord does, not by position.
    /// </summary>
    public ClanTowerUserChapterRecord[]? chapterRecord { get; set; }
    public int battleRemainingCount { get; set; }
    public DateTime lastBattleCountRefreshTime { get; set; }
    public int trailRemainingCount { get; set; }
    public DateTime lastTrailUpdateTime { get; set; }
    public int trailRefreshRemainingCount { get; set; }
    public DateTime lastTrailRefreshTime { get; set; }
    public int paidTrailRefreshRemainingCount { get; set; }
    public DateTime lastPaidRefreshTime { get; set; }
    public ClanTowerUserClaimRecord[]? claimRecord { get; set; }
    public string? trailingHeroId { get; set; }
    public string? spiritId { get; set; }
    public DateTime lastTrailHeroUpdateTime { get; set; }
    public DateTime createTime { get; set; }

    /// <summary>The first chapter record of the camp, or null when the server sent none for it.</summary>
    public ClanTowerUserChapterRecord? SearchChapterRecord(Campsite campsite) =>
        chapterRecord?.FirstOrDefault(r => r != null && r.campsite == campsite);
}

public class ClanTowerLobby
{
    public Campsite campsite { get; set; }
    public ClanTowerUserRecord? userData { get; set; }
}

public class ClanTowerChapterBattleParams
{
    /// <summary>
    /// The below-zero check looks at properties whose own type is a number, so the elements of this
    /// array are not range-checked.
    /// </summary>
    public int[]? teamId { get; set; }
    /// <summary>A <see cref="Campsite"/> member name.</summary>
    public string? campsite { get; set; }
    public int chapterIndex { get; set; }

    /// <summary>
    /// The JSON reader picks this constructor. The other one could not take its place, because its
    /// campsite parameter is a Campsite while the property of that name is a string.
    /// </summary>
    public ClanTowerChapterBattleParams() { }

    public ClanTowerChapterBattleParams(int[]? teamId, Campsite campsite, int chapterIndex)
    {
        this.teamId = teamId;
        // Stored as text so that the name goes out; a property typed as the enumeration would be
        // written as an integer by WireJson.
        this.campsite = campsite.ToString();
        this.chapterIndex = chapterIndex;
    }
}

public class ClanTowerChapterBattle
{
    public BattleLog[]? logs { get; set; }
    public bool isWin { get; set; }
}

public class ClanTowerRewardData
{
    public RewardData? fixedRewards { get; set; }
    public CostData? spiritReward { get; set; }
}

public class ClanTowerTreasureClaimParams
{
    /// <summary>A <see cref="Campsite"/> member name.</summary>
    public string? campsite { get; set; }
    public int chapterIndex { get; set; }

    public ClanTowerTreasureClaimParams() { }

    public ClanTowerTreasureClaimParams(Campsite campsite, int chapterIndex)
    {
        this.campsite = campsite.ToString();
        this.chapterIndex = chapterIndex;
    }
}

/// <summary>
/// Has no properties, and unmatched keys are skipped, so any JSON object decodes to an empty
/// instance. A non-null result says only that an object came.
/// </summary>
public class ClanTowerTreasureClaim;

public class ClanTowerTrailParams
{
    public string? heroId { get; set; }

    public ClanTowerTrailParams() { }
    public ClanTowerTrailParams(string? heroId) => this.heroId = heroId;
}

/// <summary>
/// Not interchangeable with ClanTowerRewardData: fixedRewards is a list here and a single object
/// there, and spiritReward is a RewardData here and a CostData there.
/// </summary>
public class ClanTowerTrailReward
{
    public RewardData[]? fixedRewards { get; set; }
    public RewardData? spiritReward { get; set; }
}

public class ClanTowerTrail
{
    public ClanTowerTrailReward? rewards { get; set; }
    public ClanTowerUserRecord? userRecord { get; set; }
}

public class ClanTowerTrailRefreshParams
{
    public string? heroId { get; set; }

    public ClanTowerTrailRefreshParams() { }
    public ClanTowerTrailRefreshParams(string? heroId) => this.heroId = heroId;
}

public class ClanTowerPaidTrailRefreshParams
{
    public string? heroId { get; set; }
    public CostData[]? costs { get; set; }

    public ClanTowerPaidTrailRefreshParams() { }

    public ClanTowerPaidTrailRefreshParams(string? heroId, CostData[]? costs)
    {
        this.heroId = heroId;
        // Keeps the caller's array itself, so a change made to it before encoding shows in the
        // request.
        this.costs = costs;
    }
}

/// <summary>
/// An extra layer around the user record: after a refresh it is reached through userRecord.data,
/// while ClanTowerTrail holds it directly in userRecord.
/// </summary>
public class ClanTowerTrailRefreshUserRecord
{
    public ClanTowerUserRecord? data { get; set; }
    public string? system { get; set; }
}

public class ClanTowerTrailRefresh
{
    public ClanTowerTrailRefreshUserRecord? userRecord { get; set; }
}

// Campaign tower

public class CampaignTowerRecord
{
    public int level { get; set; }
    public int drop_1003002 { get; set; }
    public DateTime QFResetTime { get; set; }
    public int QFCount { get; set; }
    public DateTime lastOfflineRewardTime { get; set; }
    /// <summary>
    /// This exact spelling is the key looked for. Under another spelling the property would stay
    /// null without an error, since unmatched keys are skipped.
    /// </summary>
    public RewardData[]? stackedOfflineReawrds { get; set; }
    public DateTime stackedOfflineTime { get; set; }
    public DateTime taskResetTime { get; set; }
}

public class CampaignTowerDispatchTaskRecord
{
    public string? id { get; set; }
    public string? taskId { get; set; }
    public DateTime taskEndTime { get; set; }
    /// <summary>
    /// Lists of strings are not read row by row, so one element of a wrong type fails the whole
    /// task record.
    /// </summary>
    public string[]? heroIds { get; set; }
    /// <summary>
    /// Read from the server, not worked out from taskEndTime, so the two can disagree once the
    /// local clock passes the end time.
    /// </summary>
    public bool finished { get; set; }
}

// Campsites

public class CampsiteRecord
{
    public string? id { get; set; }
    public string? campsiteId { get; set; }
    public string? profileId { get; set; }
    public CampsiteType campsiteType { get; set; }
    public int slotCount { get; set; }
    /// <summary>Hero ids; empty or null when a slot is free.</summary>
    public string? slot1 { get; set; }
    public string? slot2 { get; set; }
    public string? slot3 { get; set; }
    public string? slot4 { get; set; }
    public string? userCampsiteProfileId { get; set; }

    /// <summary>A new array of the four slots in order, nulls kept, whatever <see cref="slotCount"/> says.</summary>
    [JsonIgnore]
    public string?[] HeroIds => [slot1, slot2, slot3, slot4];
}

public class CampsiteUserProfile
{
    public string? profileId { get; set; }
    /// <summary>
    /// A campsite that cannot be read is left out and the later ones move up, so find one by its
    /// campsiteType and not by index.
    /// </summary>
    public CampsiteRecord[]? campsites { get; set; }
}

public class CampsiteProfileResponse
{
    public CampsiteUserProfile? campsiteProfile { get; set; }
}

public class UnlockSlotParam
{
    /// <summary>A <see cref="CampsiteType"/> member name.</summary>
    public string? campsiteType { get; set; }
    public CostData[]? costs { get; set; }

    /// <summary>
    /// Needed for reading: the parameters type and cost of the other constructor match no property
    /// name, so the JSON reader could not bind them.
    /// </summary>
    public UnlockSlotParam() { }

    public UnlockSlotParam(CampsiteType type, CostData[]? cost)
    {
        campsiteType = type.ToString();
        costs = cost;
    }
}

public class SetCampsiteParam
{
    /// <summary>A <see cref="CampsiteType"/> member name.</summary>
    public string? campsiteType { get; set; }
    public string? slot1 { get; set; }
    public string? slot2 { get; set; }
    public string? slot3 { get; set; }
    public string? slot4 { get; set; }

    public SetCampsiteParam() { }

    /// <summary>The slots take the hero ids in order; a slot past the end of the array is null.</summary>
    public SetCampsiteParam(CampsiteType campsite, string?[]? heroIds)
    {
        campsiteType = campsite.ToString();
        // Guards both a null array and a short one. With two ids, At(0) and At(1) return them and
        // At(2) and At(3) return null; with five ids the fifth is ignored. Null slots are still
        // written, as JSON nulls, so the request carries all four keys.
        string? At(int i) => heroIds != null && i < heroIds.Length ? heroIds[i] : null;
        slot1 = At(0);
        slot2 = At(1);
        slot3 = At(2);
        slot4 = At(3);
    }
}

// Side stories

public class SideStoryGetUserRecordResponse
{
    /// <summary>The side stories the player has done.</summary>
    public string[]? records { get; set; }
}

/// <summary>
/// Takes a single team number, where ClanTowerChapterBattleParams takes an array under the same
/// key.
/// </summary>
public class SideStoryBattleParam
{
    public int teamId { get; set; }
    public string? sideStoryId { get; set; }

    public SideStoryBattleParam() { }

    public SideStoryBattleParam(int teamId, string? sideStoryId)
    {
        this.teamId = teamId;
        this.sideStoryId = sideStoryId;
    }
}

/// <summary>
/// Carries one log and no win flag, unlike ClanTowerChapterBattle, which has a list of logs and
/// isWin.
/// </summary>
public class SideStoryBattleResponse
{
    public BattleLog? log { get; set; }
}

public class SideStoryClaimRewardParam
{
    public string? id { get; set; }

    public SideStoryClaimRewardParam() { }
    public SideStoryClaimRewardParam(string? id) => this.id = id;
}

public class SideStoryClaimRewardResponse
{
    public string? record { get; set; }
    /// <summary>
    /// Null when the server sent none, and entries may be null too, so check both before granting
    /// or drawing.
    /// </summary>
    public RewardData[]? rewards { get; set; }
}

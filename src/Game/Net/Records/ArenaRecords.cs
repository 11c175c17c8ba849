/*
 * Holds the data exchanged with the server for two modes, multi-player boss teams and the local
 * arena, with almost no logic of its own. Replies and state records come first in each half, and
 * the parameter records a request is filled from follow them. Replies share a few nested records:
 * MultiBossTeamRedisRecord for the state of a team, LocalArenaUserDataInfo for the arena counters.
 * Property names carry no JSON name override, so renaming a property changes the key it is
 * exchanged under, while a class name is free of that. Reference properties are nullable, and a
 * value missing from a reply leaves its property at the default.
 */
using System.Text.Json;
using System.Text.Json.Serialization;
using Game.Battle;
using Game.Core.Records;
using Game.Data.Progression;

namespace Game.Net.Records;

// Server records carry these as integers; parameter records carry the member name as text.

public enum MultiBossTeamVisibility
{
    /// <summary>
    /// Being zero, this is also what a record holds when no visibility was set.
    /// </summary>
    PUBLIC = 0,
    PRIVATE = 1,
}

public enum MultiBossTeamStatus
{
    PENDING = 0,
    BATTLING = 1,
    FINISHED = 2,
}

/// <summary>
/// Zero is SUCCESS, so a battleResult that was never filled reads as a win. Check the team's status
/// or the presence of the reply before trusting the value.
/// </summary>
public enum MultiBossBattleResult
{
    SUCCESS = 0,
    FAIL = 1,
}

public enum TeamMemberPosition
{
    p1 = 0,
    p2 = 1,
    p3 = 2,
    /// <summary>
    /// Not the default value: an unset position reads as p1 (0), so "no seat" has to be given
    /// explicitly as 3.
    /// </summary>
    none = 3,
}

// Multi-player boss teams

public class MultiBossTeam
{
    public string? id { get; set; }
    public string? teamId { get; set; }
    public string? leaderId { get; set; }
    public string? battleId { get; set; }
    /// <summary>
    /// An int here, but a long in MultiBossTeamRedisRecord and in the parameter records, so copying
    /// from those needs a narrowing conversion; values above 2,147,483,647 do not fit.
    /// </summary>
    public int requiredPower { get; set; }
    public MultiBossTeamVisibility visibility { get; set; }
    public int maxVacancy { get; set; }
    public int vacancy { get; set; }
    /// <summary>
    /// Each member is spread over three flat properties (id, ready, helper). Code that moves or
    /// clears a member has to handle the three together, or one player's flags end up beside
    /// another player's id.
    /// </summary>
    public string? member1Id { get; set; }
    public bool isMember1Ready { get; set; }
    public bool isMember1Helper { get; set; }
    public string? member2Id { get; set; }
    public bool isMember2Ready { get; set; }
    public bool isMember2Helper { get; set; }
    public string? member3Id { get; set; }
    public bool isMember3Ready { get; set; }
    public bool isMember3Helper { get; set; }
    public int duration { get; set; }
    public MultiBossBattleResult battleResult { get; set; }
    public MultiBossTeamStatus status { get; set; }
}

public class MultiBossTeamList
{
    /// <summary>
    /// Null when the reply had no list, which differs from an empty list; readers have to allow for
    /// both.
    /// </summary>
    public List<MultiBossTeam>? teams { get; set; }
}

/// <summary>The live state of a team.</summary>
public class MultiBossTeamRedisRecord
{
    public string? teamId { get; set; }
    public string? battleId { get; set; }
    public string? leaderId { get; set; }
    public string? member1Id { get; set; }
    public bool isMember1Ready { get; set; }
    public bool isMember1Helper { get; set; }
    public string? member2Id { get; set; }
    public bool isMember2Ready { get; set; }
    public bool isMember2Helper { get; set; }
    public string? member3Id { get; set; }
    public bool isMember3Ready { get; set; }
    public bool isMember3Helper { get; set; }
    /// <summary>
    /// Unlike MultiBossTeam, the live record has a status but no battle result, duration or
    /// vacancy. Free places have to be worked out from the member ids.
    /// </summary>
    public MultiBossTeamStatus status { get; set; }
    public MultiBossTeamVisibility visibility { get; set; }
    public long requiredPower { get; set; }
}

public class MultiBossReconnectRequired
{
    public string? message { get; set; }
    /// <summary>
    /// False when absent, so a reply without the flag reads as no reconnect. The team below is
    /// nullable on its own and needs its own check.
    /// </summary>
    public bool isReconnect { get; set; }
    public string? teamId { get; set; }
    public MultiBossTeamRedisRecord? team { get; set; }
}

public class MultiBossCreateTeam
{
    public string? message { get; set; }
    public string? teamId { get; set; }
    public MultiBossTeamRedisRecord? team { get; set; }
}

public class MultiBossJoinTeam
{
    public string? message { get; set; }
    public string? userId { get; set; }
    public string? teamId { get; set; }
    public MultiBossTeamRedisRecord? team { get; set; }
}

public class MultiBossLeaveTeam
{
    public string? message { get; set; }
    public string? userId { get; set; }
    public MultiBossTeamRedisRecord? team { get; set; }
}

public class MultiBossInviteToTeam
{
    public string? userId { get; set; }
    public string? teamId { get; set; }
    public MultiBossTeamRedisRecord? team { get; set; }
}

public class MultiBossInviteData
{
    public string? userId { get; set; }
    public int stamina { get; set; }
}

public class MultiBossListInvites
{
    /// <summary>
    /// Nothing here keeps a player out of both arrays, for example a friend in the same guild.
    /// Match on userId when the two are merged into one list.
    /// </summary>
    public MultiBossInviteData[]? onlineFriends { get; set; }
    public MultiBossInviteData[]? onlineGuildMembers { get; set; }
}

public class MultiBossKickFromTeam
{
    public string? userId { get; set; }
    public string? teamId { get; set; }
    public MultiBossTeamRedisRecord? team { get; set; }
    public TeamMemberPosition position { get; set; }
}

public class MultiBossFetchMemberPosition
{
    /// <summary>
    /// Reads as p1 when the reply lacks it, since p1 is zero; only an explicit 3 gives none.
    /// </summary>
    public TeamMemberPosition position { get; set; }
    public MultiBossTeamRedisRecord? team { get; set; }
}

public class MultiBossBattle
{
    public int duration { get; set; }
    public MultiBossBattleResult battleResult { get; set; }
    public BattleLog[]? battleLogs { get; set; }
    /// <summary>What the battle paid this member (none to a helper or when the boss stands); the local server's addition.</summary>
    public RewardData[]? rewards { get; set; }
    /// <summary>This member's profile after the battle, its stamina spent; the local server's addition.</summary>
    public MultiBossUserProfile? record { get; set; }
}

public class MultiBossPositionSwap
{
    public string? message { get; set; }
    /// <summary>
    /// The seating is given whole, as one user id for each of the three positions, and not as the
    /// pair that changed.
    /// </summary>
    public string? position1UserId { get; set; }
    public string? position2UserId { get; set; }
    public string? position3UserId { get; set; }
    public MultiBossTeamRedisRecord? team { get; set; }
}

public class MultiBossHelp
{
    public string? userId { get; set; }
    public bool isHelp { get; set; }
}

public class MultiBossVisibility
{
    public MultiBossTeamVisibility visibility { get; set; }
}

public class MultiBossSetPower
{
    public long power { get; set; }
}

public class MultiBossMessage
{
    public string? message { get; set; }
}

// Multi-player boss progress

public class MultiBossUserProfile
{
    public string? id { get; set; }
    public string? userId { get; set; }
    public int stamina { get; set; }
    /// <summary>A date-time as text.</summary>
    public string? staminaLastRegenAt { get; set; }
    /// <summary>
    /// Decoded as a date together with the record, while staminaLastRegenAt stays text and is
    /// parsed again at each read of StaminaLastRegenAt. Text that is no date therefore gives null
    /// there without affecting the other properties.
    /// </summary>
    public DateTime lastUpdate { get; set; }
    public DateTime createTime { get; set; }
    public int unlockIndex { get; set; }
    public int progressIndex { get; set; }
    public string[]? firstPassRewardClaimed { get; set; }
    public string[]? unlockRewardClaimed { get; set; }

    /// <summary><see cref="staminaLastRegenAt"/> read with the invariant culture as UTC; null when it is not a date-time.</summary>
    [JsonIgnore]
    public DateTime? StaminaLastRegenAt => WireJson.ParseDate(staminaLastRegenAt);
}

public class MultiBossTeamHeroPos
{
    public string? positionId { get; set; }
    public FormationPositionType position { get; set; }
}

public class MultiBossUnlockStage
{
    public BattleLog[]? logs { get; set; }
    public RewardData[]? rewards { get; set; }
    /// <summary>Whatever JSON value the server sent.</summary>
    public JsonElement? record { get; set; }
}

public class MultiBossClaimFirstPassReward
{
    public RewardData[]? rewards { get; set; }
    /// <summary>
    /// Untyped like the record of MultiBossUnlockStage: look at the element's ValueKind before
    /// reading members from it, as it need not be an object.
    /// </summary>
    public JsonElement? record { get; set; }
}

// Multi-player boss parameter records

public class MultiBossCreateTeamParams
{
    public string? battleId { get; set; }
    /// <summary>A <see cref="MultiBossTeamVisibility"/> member name.</summary>
    public string? visibility { get; set; }
    public long requiredPower { get; set; }

    /// <summary>
    /// Declaring the constructor below removes the implicit empty one, so this keeps object
    /// initializers and creation without arguments working. The other parameter records that have
    /// both constructors need it for the same reason.
    /// </summary>
    public MultiBossCreateTeamParams() { }

    /// <summary>
    /// Takes the enum so that callers cannot misspell the name: PRIVATE is stored as the text
    /// "PRIVATE", not as 1. Renaming an enum member therefore changes what is sent.
    /// </summary>
    public MultiBossCreateTeamParams(string? battleId, MultiBossTeamVisibility visibility, long requiredPower)
    {
        this.battleId = battleId;
        this.visibility = visibility.ToString();
        this.requiredPower = requiredPower;
    }
}

public class MultiBossTeamParams
{
    public string? teamId { get; set; }
    /// <summary>A <see cref="TeamMemberPosition"/> member name.</summary>
    public string? position { get; set; }

    public MultiBossTeamParams() { }

    /// <summary>
    /// The position is stored by name, so p2 becomes "p2" and none becomes "none". A number outside
    /// the enum would come out as its digits, for example 7 as "7".
    /// </summary>
    public MultiBossTeamParams(string? teamId, TeamMemberPosition position)
    {
        this.teamId = teamId;
        this.position = position.ToString();
    }
}

public class MultiBossKickFromTeamParams
{
    public string? teamId { get; set; }
    public string? userId { get; set; }
    /// <summary>
    /// A TeamMemberPosition member name, as the constructor writes it; the matching reply,
    /// MultiBossKickFromTeam, has the enum itself.
    /// </summary>
    public string? position { get; set; }

    public MultiBossKickFromTeamParams() { }

    public MultiBossKickFromTeamParams(string? teamId, string? userId, TeamMemberPosition position)
    {
        this.teamId = teamId;
        this.userId = userId;
        this.position = position.ToString();
    }
}

public class MultiBossEmitMemberPosition
{
    public string? teamId { get; set; }
    public string? position { get; set; }

    public MultiBossEmitMemberPosition() { }

    public MultiBossEmitMemberPosition(string? teamId, TeamMemberPosition position)
    {
        this.teamId = teamId;
        this.position = position.ToString();
    }
}

public class MultiBossListInvitesParams
{
    public string? guildId { get; set; }
}

public class MultiBossMassInviteParams
{
    public string? teamId { get; set; }
    public string? guildId { get; set; }
}

public class MultiBossBattleParams
{
    public string? teamId { get; set; }
}

/// <summary>
/// Fill in all three positions, including the one that stays. With players a, b and c seated in
/// that order, swapping the first two is sent as b, a, c.
/// </summary>
public class MultiBossPositionSwapParams
{
    public string? teamId { get; set; }
    public string? position1UserId { get; set; }
    public string? position2UserId { get; set; }
    public string? position3UserId { get; set; }
}

public class MultiBossHelpParams
{
    public string? teamId { get; set; }
    /// <summary>
    /// The key is isHelper here but isHelp in MultiBossHelp, so one record cannot be decoded in
    /// place of the other.
    /// </summary>
    public bool isHelper { get; set; }
}

/// <summary>
/// No constructor converts the enum here, so the caller writes the member name itself, for example
/// with ToString on the enum value.
/// </summary>
public class MultiBossVisibilityParams
{
    public string? teamId { get; set; }
    /// <summary>A <see cref="MultiBossTeamVisibility"/> member name.</summary>
    public string? visibility { get; set; }
}

public class MultiBossSetPowerParams
{
    public string? teamId { get; set; }
    public long power { get; set; }
}

public class MultiBossUnlockStageParams
{
    public string? stageId { get; set; }
    /// <summary>
    /// An int, unlike the text teamId of the team records above; the two are not interchangeable.
    /// </summary>
    public int teamId { get; set; }
    public MultiBossTeamHeroPos[]? p1Team { get; set; }
    public MultiBossTeamHeroPos[]? p2Team { get; set; }
    public MultiBossTeamHeroPos[]? p3Team { get; set; }
}

public class MultiBossClaimFirstPassRewardParams
{
    public string? stageId { get; set; }
}

// Local arena

public class LocalArenaUserDataInfo
{
    public string? serverPrefix { get; set; }
    public int battleCount { get; set; }
    public int purchaseBattle { get; set; }
    public int refreshCount { get; set; }
    public int highestRank { get; set; }
    public int lastClaimedRank { get; set; }
    public DateTime lastResetTime { get; set; }
}

/// <summary>
/// Pairs the current rank with the arena counters. The refresh, purchase and batch battle replies
/// return the counters without the rank, so they can replace userRecord but leave currentRanking as
/// it was.
/// </summary>
public class LocalArenaUserRecord
{
    public int currentRanking { get; set; }
    public LocalArenaUserDataInfo? userRecord { get; set; }
}

public class LocalArenaRankListData
{
    public string? serverPrefix { get; set; }
    public int rank { get; set; }
    public string? userId { get; set; }
    /// <summary>
    /// Tells a bot from a player here; this row has no botId, whereas an OpponentList slot does.
    /// </summary>
    public bool isBot { get; set; }
}

public class LocalArenaRankList
{
    public LocalArenaRankListData[]? rankList { get; set; }
}

/// <summary>One opponent slot: a bot (with <see cref="botId"/>) or a user.</summary>
public class OpponentList
{
    public string? botId { get; set; }
    public string? userId { get; set; }
    public int rank { get; set; }
}

public class OpponentListRespone
{
    public OpponentList[]? opponentList { get; set; }
}

public class RefreshOpponentRespone
{
    public OpponentList[]? opponentList { get; set; }
    public LocalArenaUserDataInfo? userRecord { get; set; }
}

/// <summary>
/// One hero's place, not a whole formation: OpponentDetail holds an array of these, and
/// formationType and teamId are repeated in each row to say which team it belongs to.
/// </summary>
public class OpponentFormation
{
    public string? userId { get; set; }
    public FormationType formationType { get; set; }
    public int teamId { get; set; }
    public string? heroId { get; set; }
    public FormationPositionType positionType { get; set; }
    public int formationGradeId { get; set; }
    public UserHero? userHeroData { get; set; }
    public UserFormationPositionGrade? positionGrade { get; set; }
    public UserSoulSlot? userSoulSlot { get; set; }
}

public class OpponentDetail
{
    public string? userId { get; set; }
    public string? name { get; set; }
    public int level { get; set; }
    public int icon { get; set; }
    public int iconBorder { get; set; }
    /// <summary>
    /// An int, while UserProfileLite has a long power, so filling this from a profile needs a
    /// narrowing conversion.
    /// </summary>
    public int power { get; set; }
    public int titleLevel { get; set; }
    public string? leaderId { get; set; }
    public string? serverPrefix { get; set; }
    public string? guildId { get; set; }
    public string? guildName { get; set; }
    public OpponentFormation[]? formation { get; set; }
}

/// <summary>
/// The query sends a list of ids, and each detail carries its own userId. Match on that id, since
/// nothing here promises the same order or count.
/// </summary>
public class OpponentDetailList
{
    public OpponentDetail[]? opponentDetailList { get; set; }
}

public class LocalAranaReplayUserInfo
{
    public string? name { get; set; }
    public string? serverPrefix { get; set; }
    public int level { get; set; }
    public int icon { get; set; }
    public int iconBorder { get; set; }
    public int power { get; set; }
    public int titleLevel { get; set; }
}

public class LocalArenaBattleStart
{
    public int currentRank { get; set; }
    public int opponentRank { get; set; }
}

public class LocalArenaBattleStartRespone
{
    public int replayId { get; set; }
    public LocalArenaUserDataInfo? userRecord { get; set; }
    public int claimRewardId { get; set; }
    public int[]? otherRewardList { get; set; }
    public bool win { get; set; }
    public BattleLog? log { get; set; }
    public LocalAranaReplayUserInfo? userInfo { get; set; }
    public LocalAranaReplayUserInfo? opponentInfo { get; set; }
}

public class LocalArenaReplayData
{
    public string? userId { get; set; }
    public int replayId { get; set; }
    public LocalAranaReplayUserInfo? userInfo { get; set; }
    public string? opponentId { get; set; }
    public LocalAranaReplayUserInfo? opponentInfo { get; set; }
    /// <summary>
    /// A plain int, not a MultiBossBattleResult, so do not read it by that enum's numbering, where
    /// 0 is SUCCESS.
    /// </summary>
    public int battleResult { get; set; }
    /// <summary>
    /// A difference can be negative, which is why this int has the WireSigned mark that the plain
    /// ranks and counts go without.
    /// </summary>
    [WireSigned] public int rankDiff { get; set; }
    public DateTime createTime { get; set; }
}

public class LocalArenaReplayListRespone
{
    public LocalArenaReplayData[]? replayLists { get; set; }
}

public class LocalArenaReplayDetail
{
    public BattleLog? log { get; set; }
    /// <summary>
    /// Uses the profile record, where the replay list has the smaller LocalAranaReplayUserInfo;
    /// code showing both has to map the two types separately.
    /// </summary>
    public UserProfileLite? userInfo { get; set; }
    public UserProfileLite? opponentInfo { get; set; }
}

public class LocalArenaClaimRankRewand
{
    public RewardData[]? rewards { get; set; }
}

public class LocalArenaPurchaseBattleCount
{
    public LocalArenaUserDataInfo? userRecord { get; set; }
}

public class LocalArenaBatchBattle
{
    public RewardData[]? rewardList { get; set; }
    public LocalArenaUserDataInfo? userRecord { get; set; }
}

public class EventRecord
{
    public DateTime startTime { get; set; }
    public DateTime endTime { get; set; }
}

public class ThreeDayArenaRecord
{
    public EventRecord? eventRecord { get; set; }
    /// <summary>
    /// Null when the reply had no list, so test for null before looking up a reward id in it.
    /// </summary>
    public int[]? claimedRewardList { get; set; }
}

// Local arena parameter records

public class LocalArenaOpponentDetailQuery
{
    public List<string>? opponentIdList { get; set; }
}

public class LocalArenaReplayDetailQuery
{
    public int replayId { get; set; }
    public string? userId { get; set; }
}

public class LocalArenaPurchaseBattleCountQuery
{
    public int amount { get; set; }
    /// <summary>
    /// Not derived from amount: the caller fills in both, and has to update the cost when the
    /// amount changes.
    /// </summary>
    public CostData[]? cost { get; set; }
}

public class LocalArenaBatchBattleQuery
{
    public int amount { get; set; }
}

public class ThreeDayArenaClaimPersonRewardQuery
{
    public int rewardId { get; set; }

    public ThreeDayArenaClaimPersonRewardQuery() { }
    public ThreeDayArenaClaimPersonRewardQuery(int rewardId) => this.rewardId = rewardId;
}

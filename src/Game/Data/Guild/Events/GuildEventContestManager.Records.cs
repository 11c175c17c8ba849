/*
 * Holds the contest's state as the client keeps it, together with the payload shapes that
 * GuildEventContestManager sends and receives over the socket. Members marked JsonIgnore stay out
 * of the JSON; the manager fills them after a payload arrives, so until then they hold their
 * defaults. The payload classes nested in the manager widen step by step through inheritance, from
 * a region to an action by a user to a reply or push with results. Player, boss and ranking
 * objects are mutable, and the manager patches them in place as pushes come in.
 */
using System.Text.Json.Serialization;
using Game.Net.Records;

namespace Game.Data.Guild.Events;

/// <summary>
/// PRE_READY is zero, so an object whose status was never set reads as PRE_READY.
/// </summary>
public enum GuildContestEventStatus { PRE_READY = 0, READY = 1, ATTACK = 2, NOT_ALL_BOSS_DEFEATED = 3, ALL_BOSS_DEFEATED = 4, END = 5 }

public class GuildConstestEventRecord
{
    public string? eventRecordId { get; set; }
    public string? groupId { get; set; }
    public DateTime startTime { get; set; }
    /// <summary>
    /// Phase pushes overwrite this after the record has arrived, so it follows the running event
    /// and not just the first reply.
    /// </summary>
    public GuildContestEventStatus status { get; set; }
    public bool isTesting { get; set; }
    /// <summary>
    /// Worked out by the manager as startTime plus the setting's readyDuration in seconds; the
    /// attack phase is counted from here.
    /// </summary>
    [JsonIgnore] public DateTime readyEndTime { get; set; }
    [JsonIgnore] public DateTime eventEndTime { get; set; }
}

/// <summary>The contest's event state: every stage.</summary>
public class GuildContestEventStage
{
    /// <summary>
    /// OnPhase writes new statuses into these entries, and boss deaths look up their stage here by
    /// name.
    /// </summary>
    public GuildContestEventStageInfo[]? stageStates { get; set; }
    public GuildContestEventDamageRanking[]? damageRankings { get; set; }
    public GuildEventOccupiedGatheredPosition? gatheredPosition { get; set; }
}

public class GuildContestEventStageInfo
{
    public string? stageName { get; set; }
    public GuildContestEventStatus status { get; set; }
    public float auctionBonusMultiplier { get; set; }
    public float damageBonusMultiplier { get; set; }
    /// <summary>
    /// A boss death in this region picks the real-boss chat message; a death in another region
    /// picks the fake one.
    /// </summary>
    public string? realBossRegion { get; set; }
    public string? fakeBossRegion { get; set; }
}

public class GuildContestEventStageState
{
    public string? stageName { get; set; }
    public GuildContestEventStatus status { get; set; }
    public GuildContestEventPlayerState[]? players { get; set; }
    public GuildContestEventBossState[]? bosses { get; set; }
    public GuildContestEventDamageRanking[]? damageRankings { get; set; }
    /// <summary>
    /// Working copy of players made when a snapshot arrives. Later arrivals and departures change
    /// this list and leave the array alone, so read the list for who is present.
    /// </summary>
    [JsonIgnore] public List<GuildContestEventPlayerState> playerList { get; set; } = new();
}

public class GuildContestEventPlayerState
{
    public string? userId { get; set; }
    public string? region { get; set; }
    public string? guildId { get; set; }
    public int troopPoints { get; set; }
    public int points { get; set; }
    /// <summary>
    /// Stays null until the profile is found in the cache or arrives in a later profile reply.
    /// </summary>
    [JsonIgnore] public UserProfileLite? userProfileLite { get; set; }
}

public class GuildContestEventBossState
{
    public string? region { get; set; }
    public float health { get; set; }
    /// <summary>
    /// The stage's damageRankings narrowed to this boss's region, then sorted and ranked; boss hits
    /// add to it and update it.
    /// </summary>
    [JsonIgnore] public List<GuildContestEventDamageRanking> damageRankingList { get; set; } = new();
}

public class GuildContestEventDamageRanking
{
    public string? stageName { get; set; }
    public string? region { get; set; }
    public string? guildId { get; set; }
    public float damage { get; set; }
    /// <summary>
    /// Position starting at 1, rewritten whenever SortDamageRankings runs on the list that holds
    /// this entry.
    /// </summary>
    public int rank { get; set; }
}

public sealed partial class GuildEventContestManager
{
    public class EventRecordIdQuery
    {
        public string? eventRecordId { get; set; }
    }

    public class stageNameQuery
    {
        public string? eventRecordId { get; set; }
        public string? stageName { get; set; }
    }

    public class RegionJson
    {
        public string? eventRecordId { get; set; }
        public string? stageName { get; set; }
        public string? region { get; set; }
    }

    public class ActionJson : RegionJson
    {
        public string? userId { get; set; }
    }

    public class MoveRegionResponse : ActionJson
    {
        public DateTime moveCooldownEndTime { get; set; }
    }

    public class ChallengePlayerResponse : ActionJson
    {
        public DateTime challengeCooldownEndTime { get; set; }
    }

    public class ChallengeBossResponse : ActionJson
    {
        public int points { get; set; }
        public DateTime contructionActionCooldownEndTime { get; set; }
    }

    public class ChallengeBossBoardcast : ChallengeBossResponse
    {
        /// <summary>
        /// The health left after the hit, not the amount taken off; the manager ignores it unless
        /// it is lower than the health it holds.
        /// </summary>
        public float bossHealth { get; set; }
        public string? guildId { get; set; }
        /// <summary>
        /// The guild's total on this boss, which replaces the held damage and is not added to it.
        /// </summary>
        public float guildDamage { get; set; }
    }

    public class ChallengePlayerQuery
    {
        public string? eventRecordId { get; set; }
        public string? stageName { get; set; }
        public string? targetUserId { get; set; }
    }

    public class ChallengePlayerBoardcast : RegionJson
    {
        public string? challengerUserId { get; set; }
        public string? targetUserId { get; set; }
        public string? winnerUserId { get; set; }
        public string? loserUserId { get; set; }
        /// <summary>
        /// Resulting troop points and points for the challenger, copied over the held values.
        /// </summary>
        public ChallengePlayerChangeBoardcast? challenger { get; set; }
        public ChallengePlayerChangeBoardcast? target { get; set; }
    }

    public class BossDeathBoardcast : RegionJson
    {
        public string? lastHitGuildId { get; set; }
    }

    /// <summary>
    /// Serves as the reply, the push and the manager's held gathering point.
    /// </summary>
    public class SetGatheredPositionBoardcast : RegionJson
    {
        public string? guildId { get; set; }
    }

    public class RespawnBoardcast
    {
        public string? eventRecordId { get; set; }
        public string? stageName { get; set; }
        public GuildContestEventPlayerState? member { get; set; }
    }

    public class PlayerConsecutiveWinBoardcast
    {
        public string? eventRecordId { get; set; }
        public string? stageName { get; set; }
        public string? userId { get; set; }
        public int consecutiveWinCount { get; set; }
    }

    public class GetAllStageMemberByGuildIdQuery
    {
        public string? eventRecordId { get; set; }
        public string? guildId { get; set; }
    }

    /// <summary>
    /// Shared by the pre-ready, ready, attack and end-of-event pushes, which concern the whole
    /// event and so carry no stage name.
    /// </summary>
    public class StartReadyPhaseBoardcast
    {
        public string? eventRecordId { get; set; }
        public GuildContestEventStatus status { get; set; }
        public DateTime endTime { get; set; }
    }

    public class EndAttackPhaseBoardcast
    {
        public string? eventRecordId { get; set; }
        public string? stageName { get; set; }
        public GuildContestEventStatus status { get; set; }
    }

    /// <summary>
    /// Extends the player state so that the received object can itself be added to the stage's
    /// player list. An empty userId marks the reply to the player's own request.
    /// </summary>
    public class EnterStageResponse : GuildContestEventPlayerState
    {
        public string? eventRecordId { get; set; }
        public string? stageName { get; set; }
    }
}

/*
 * Data shapes for the fight in one city: the state held for it, and the queries, replies and
 * pushes nested in the manager's partial class. RegionJson names event, city and region, and
 * ActionJson adds the acting user for the messages built on it. The city state arrives with
 * arrays; the manager copies players and damage rankings into lists and lets later pushes edit
 * those lists, the doors and the pillar in place. Properties marked JsonIgnore stay out of the
 * JSON and are filled locally.
 */
using System.Text.Json.Serialization;
using Game.Net.Records;

namespace Game.Data.Guild.Events;

public class GuildEventOccupiedGameCityState
{
    public string? cityName { get; set; }
    public GuildEventOccupiedEventStatus status { get; set; }
    public string? occupiedBy { get; set; }
    public string[]? declaredBy { get; set; }
    public GuildEventOccupiedPlayerState[]? players { get; set; }
    /// <summary>
    /// Used directly, without a list copy. Attack pushes change an element's health in place, and a
    /// door at 0 stays here but is no longer a target.
    /// </summary>
    public GuildEventOccupiedDoorState[]? doors { get; set; }
    /// <summary>
    /// May be null: a health push is then ignored, while a PillarDestroyed push creates the pillar.
    /// </summary>
    public GuildEventOccupiedPillarState? pillar { get; set; }
    public GuildEventOccupiedDamageRanking[]? damageRankings { get; set; }
    /// <summary>
    /// A shallow copy of players: the elements are shared with the array, but joins and leaves
    /// change only this list, so read membership here.
    /// </summary>
    [JsonIgnore] public List<GuildEventOccupiedPlayerState> playerList { get; set; } = new();
    /// <summary>
    /// Starts as a copy of damageRankings, is sorted again after each guild's damage push and is
    /// emptied when the pillar falls.
    /// </summary>
    [JsonIgnore] public List<GuildEventOccupiedDamageRanking> guildPillarDamageList { get; set; } = new();
}

public class GuildEventOccupiedPlayerState
{
    public string? userId { get; set; }
    public string? region { get; set; }
    public string? guildId { get; set; }
    /// <summary>
    /// At 0 the player drops out of the attack targets; a respawn push writes the new value.
    /// </summary>
    public int troopPoints { get; set; }
    public int points { get; set; }
    public int winCount { get; set; }
    /// <summary>
    /// Null while the profile is unknown; _OnReceiveUserProfiles fills it in when the profile
    /// arrives.
    /// </summary>
    [JsonIgnore] public UserProfileLite? userProfileLite { get; set; }
}

/// <summary>Door and pillar health run on a scale whose full value is 100.</summary>
public class GuildEventOccupiedDoorState
{
    public string? region { get; set; }
    public float health { get; set; }
}

public class GuildEventOccupiedPillarState
{
    public float health { get; set; }
    public string? occupiedBy { get; set; }
    public DateTime occupiedRequiredEndTime { get; set; }
}

public class GuildEventOccupiedDamageRanking
{
    public string? guildId { get; set; }
    public float damage { get; set; }
    /// <summary>
    /// Reassigned through the callback given to GuildEventRules.Rank whenever the list is sorted.
    /// </summary>
    public int rank { get; set; }
}

public sealed partial class GuildEventOccupiedGameManager
{
    public class RegionJson
    {
        public string? eventRecordId { get; set; }
        public string? cityName { get; set; }
        public string? region { get; set; }
    }

    public class ActionJson : RegionJson
    {
        public string? userId { get; set; }
    }

    public class MoveRegionResponse : ActionJson
    {
        /// <summary>
        /// An absolute time stored as received, unlike the challenge and construction cooldowns,
        /// which the manager computes from a settings duration.
        /// </summary>
        public DateTime moveCooldownEndTime { get; set; }
    }

    public class ChallengePlayerQuery
    {
        public string? eventRecordId { get; set; }
        public string? cityName { get; set; }
        public string? targetUserId { get; set; }
    }

    public class ChallengePlayerResponse : ActionJson
    {
        public DateTime challengeCooldownEndTime { get; set; }
    }

    public class AttackConstructionResponse : ActionJson
    {
        public int points { get; set; }
        public int troopPoints { get; set; }
        public DateTime contructionActionCooldownEndTime { get; set; }
    }

    /// <summary>
    /// Holds new totals, not differences: troop points, points and win count overwrite the player's
    /// old values.
    /// </summary>
    public class ChallengePlayerChangeBoardcast
    {
        public int consecutiveWinCount { get; set; }
        public int troopPoints { get; set; }
        public int points { get; set; }
        public int winCount { get; set; }
    }

    public class ChallengePlayerBoardcast : RegionJson
    {
        public string? challengerUserId { get; set; }
        public string? targetUserId { get; set; }
        public string? winnerUserId { get; set; }
        public string? loserUserId { get; set; }
        public ChallengePlayerChangeBoardcast? challenger { get; set; }
        public ChallengePlayerChangeBoardcast? target { get; set; }
    }

    public class AttackDoorBoardcast : RegionJson
    {
        public float doorHealth { get; set; }
    }

    public class AttackPillarBoardcast : RegionJson
    {
        public float pillarHealth { get; set; }
        /// <summary>The attacking guild; empty for a repair.</summary>
        public string? guildId { get; set; }
        /// <summary>
        /// The guild's running figure, not the size of this hit, as it replaces the held value: 30
        /// followed by 45 leaves 45, not 75.
        /// </summary>
        public float guildDamage { get; set; }
    }

    public class PillarDestroyBoardcast : RegionJson
    {
        public string? occupiedBy { get; set; }
        public DateTime occupiedRequiredEndTime { get; set; }
    }

    /// <summary>
    /// Only region, troop points and points are copied from member onto a held player; its win
    /// count and profile stay as they are.
    /// </summary>
    public class RespawnBoardcast
    {
        public string? eventRecordId { get; set; }
        public string? cityName { get; set; }
        public GuildEventOccupiedPlayerState? member { get; set; }
    }

    /// <summary>Its stage name holds the city.</summary>
    public class SetGatheredPositionBoardcast
    {
        public string? eventRecordId { get; set; }
        public string? stageName { get; set; }
        public string? region { get; set; }
        /// <summary>
        /// OnGatherPosition drops a message whose guild is not the player's own.
        /// </summary>
        public string? guildId { get; set; }
    }

    public class PlayerConsecutiveWinBoardcast
    {
        public string? eventRecordId { get; set; }
        public string? cityName { get; set; }
        public string? userId { get; set; }
        public int consecutiveWinCount { get; set; }
    }

    /// <summary>
    /// An empty userId marks the player's own entry and a filled one someone else's. In the second
    /// case this object itself joins playerList as that player's state.
    /// </summary>
    public class EnterCityResponse : GuildEventOccupiedPlayerState
    {
        public string? eventRecordId { get; set; }
        public string? cityName { get; set; }
    }
}

/*
 * Plain data classes for the messages the guild boss event manager exchanges through its socket.
 * The three query classes are filled by the manager's Emit methods and sent; the lobby and the two
 * challenge responses arrive and are handed to its receive handlers. Properties marked JsonIgnore
 * are skipped by System.Text.Json, so they are empty on arrival and the manager fills them before
 * it publishes the object to subscribers.
 */
using System.Text.Json.Serialization;
using Game.Battle;

namespace Game.Data.Guild.Events;

/// <summary>Carried on the wire; the phase shown follows from the record's times.</summary>
public enum GuildBossEventStatus { IDLE = 0, PREPARING = 1, STARTED = 2, ENDED = 3 }

// The guild boss event's wire records.
public sealed partial class GuildBossEventManager
{
    public class GuildIdQuery
    {
        public string? guildId { get; set; }
        /// <summary>
        /// System.Text.Json uses a public parameterless constructor when a class offers several, so
        /// this one keeps the type readable from JSON beside the convenience constructor.
        /// </summary>
        public GuildIdQuery() { }
        public GuildIdQuery(string? guildId) => this.guildId = guildId;
    }

    /// <summary>
    /// The id comes from the player's own entry in the latest lobby, so no such query can be built
    /// before a lobby has arrived.
    /// </summary>
    public class BossChallengeQuery
    {
        public string? memberRecordId { get; set; }
    }

    /// <summary>
    /// Names both sides: memberRecordId is the challenger's own record, the two target fields are
    /// copied from the chosen opponent's entry.
    /// </summary>
    public class UserChallengeQuery
    {
        public string? memberRecordId { get; set; }
        public string? targetUserId { get; set; }
        public string? targetMemberRecordId { get; set; }
    }

    public class GuildBossEventLobbyData
    {
        public DateTime nextStartTime { get; set; }
        public GuildBossEventRecord? eventRecord { get; set; }
        public GuildBossEventRecord? lastEventResultRecord { get; set; }
        public GuildBossEventMemberData[]? opponents { get; set; }
        public GuildBossEventGuildData[]? guilds { get; set; }
        public GuildBossEventDisplayMember[]? displayUsers { get; set; }
        /// <summary>
        /// Found among opponents by user id on each lobby reply; null when the player is not
        /// listed, and then neither challenge is sent.
        /// </summary>
        [JsonIgnore] public GuildBossEventMemberData? myMemberData { get; set; }
        /// <summary>
        /// Null when the player has no guild or the guild is not in guilds.
        /// </summary>
        [JsonIgnore] public GuildBossEventGuildData? myGuildData { get; set; }
    }

    public class GuildBossEventRecord
    {
        public string? eventRecordId { get; set; }
        /// <summary>
        /// The lobby refresh runs from prepTime to endTime, both included; it is decided by these
        /// times and not by status.
        /// </summary>
        public DateTime prepTime { get; set; }
        public DateTime startTime { get; set; }
        public DateTime endTime { get; set; }
        /// <summary>
        /// Key for the boss setting, from which the boss id and name are taken.
        /// </summary>
        public int eventIndex { get; set; }
        public GuildBossEventStatus status { get; set; }
    }

    public class BossChallengeResponse
    {
        public string? userId { get; set; }
        public long damage { get; set; }
        public long score { get; set; }
        public DateTime lastBossChallengeTime { get; set; }
        public BattleLog? battleLog { get; set; }
        /// <summary>
        /// This and the next two are written while the text line is built, so subscribers can show
        /// the result without looking names up again.
        /// </summary>
        [JsonIgnore] public string? userDisplayName { get; set; }
        [JsonIgnore] public string? bossDisplayName { get; set; }
        [JsonIgnore] public string? resultMessage { get; set; }
    }

    public class UserChallengeResponse
    {
        public string? userId { get; set; }
        public string? targetUserId { get; set; }
        public long damage { get; set; }
        public long score { get; set; }
        public DateTime lastUserChallengeTime { get; set; }
        public BattleLog? battleLog { get; set; }
        /// <summary>
        /// The challenger; user2DisplayName is the one challenged.
        /// </summary>
        [JsonIgnore] public string? user1DisplayName { get; set; }
        [JsonIgnore] public string? user2DisplayName { get; set; }
        [JsonIgnore] public string? resultMessage { get; set; }
    }

    public class GuildBossEventGuildData
    {
        public string? guildRecordId { get; set; }
        public string? guildId { get; set; }
        public long damage { get; set; }
        public long score { get; set; }
        public int ranking { get; set; }
        public string? guildName { get; set; }
        public int involverCount { get; set; }
    }

    public class GuildBossEventMemberData
    {
        public string? userId { get; set; }
        public string? memberRecordId { get; set; }
        public long damage { get; set; }
        public long score { get; set; }
        public long power { get; set; }
        public string? guildId { get; set; }
        public string? guildName { get; set; }
        /// <summary>
        /// Raw text as received; _GetName escapes it before it goes into a rich text line.
        /// </summary>
        public string? displayName { get; set; }
        public int ranking { get; set; }
        public DateTime lastBossChallengeTime { get; set; }
        public DateTime lastUserChallengeTime { get; set; }
        public DateTime lastChallengeByTime { get; set; }
        public string? lastChallengeBy { get; set; }
    }

    public class GuildBossEventDisplayMember
    {
        public string? userId { get; set; }
        public string? guildName { get; set; }
        public string? displayName { get; set; }
    }
}

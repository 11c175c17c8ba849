using System.Globalization;
using Game.Net.Records;

namespace Game.Screens.Guild;

/// <summary>What the guild screens decide themselves: the rejoin cooldown, the apply checks, the lists' filters and order, who sees which management button.</summary>
public static class GuildRules
{
    public const int RejoinCooldownSeconds = 3600;
    public const int NameLimit = 12, AnnouncementLimit = 100;
    public const int IconCount = 12;
    /// <summary>Whole days a server must have run before the guild events open.</summary>
    public const int EventsOpenAfterDays = Game.Data.Guild.Events.GuildEventRules.EventsOpenAfterDays;

    static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    /// <summary>Seconds left of the rejoin cooldown, from the stored time of the last leave ("0" or nothing: never left, a large negative figure).</summary>
    public static long CooldownLeft(string? leaveGuildTime, long serverUnixNow) =>
        (long.TryParse(leaveGuildTime, NumberStyles.Integer, Inv, out var left) ? left : 0) + RejoinCooldownSeconds - serverUnixNow;

    /// <summary>Hours, minutes and seconds, each at least two digits: 00:00:09.</summary>
    public static string Padded(long seconds) =>
        $"{(seconds / 3600).ToString("00", Inv)}:{(seconds % 3600 / 60).ToString("00", Inv)}:{(seconds % 60).ToString("00", Inv)}";

    /// <summary>Hours, minutes and seconds without padding: 0:5:9.</summary>
    public static string Unpadded(long seconds) => $"{seconds / 3600}:{seconds % 3600 / 60}:{seconds % 60}";

    public enum ApplyCheck { Send, CoolingDown, PowerTooLow }

    /// <summary>The join popup's checks before an application: the cooldown first, then the guild's might rule (equal power may apply).</summary>
    public static ApplyCheck CheckApply(long cooldownLeft, long power, long mightRule) =>
        cooldownLeft > 0 ? ApplyCheck.CoolingDown : power < mightRule ? ApplyCheck.PowerTooLow : ApplyCheck.Send;

    public enum JoinReply { Waiting, Joined, Nothing }

    /// <summary>What a join reply means: an application waiting for the guild, a membership at once, or nothing to show.</summary>
    public static JoinReply ReadJoinReply(GuildMember reply, bool needsGuildData = false) =>
        reply.memberStatus == GuildMemberStatus.WAITING_GUILD_ACCPET ? JoinReply.Waiting
        : reply.guildData != null || (!needsGuildData && !string.IsNullOrEmpty(reply.guildId)) ? JoinReply.Joined
        : JoinReply.Nothing;

    public static GuildMember[] Active(GuildMember[]? members) => members?.Where(m => m.memberStatus == GuildMemberStatus.ACTIVE).ToArray() ?? [];

    /// <summary>
    /// A join row's member count: green while the guild has room, red once it is full, as the row's power rule turns red
    /// when it keeps the player out.
    /// </summary>
    public static string MemberCount(int members, int limit) =>
        string.Format(CultureInfo.InvariantCulture, members >= limit ? "<color=#ee5555>{0}</color>/{1}" : "<color=#15BC3A>{0}</color>/{1}", members, limit);

    public static GuildMember? President(GuildMember[]? members) => members?.FirstOrDefault(m => m.positionType == GuildPositionType.PRESIDENT);

    /// <summary>The sum of the members' power; a member without a profile adds nothing.</summary>
    public static long Power(IEnumerable<GuildMember> members) => members.Sum(m => m.userData?.profile?.power ?? 0L);

    /// <summary>The list without full guilds when <paramref name="hideFull"/>; full counts every entry, pending ones too.</summary>
    public static List<SearchGuild> Shown(IReadOnlyList<SearchGuild> guilds, bool hideFull, Func<SearchGuild, bool> isFull) =>
        hideFull ? guilds.Where(g => !isFull(g)).ToList() : guilds.ToList();

    /// <summary>The news page's order, stable: position, then level, power, weekly and daily activity, the higher first.</summary>
    public static List<GuildMember> Sorted(IEnumerable<GuildMember> members) =>
        members.OrderBy(m => (int)m.positionType)
            .ThenByDescending(m => m.userData?.profile?.level ?? 0)
            .ThenByDescending(m => m.userData?.profile?.power ?? 0)
            .ThenByDescending(m => m.weeklyActivePoint)
            .ThenByDescending(m => m.dailyActivePoint)
            .ToList();

    /// <summary>Whether a member row shows its manage button to the player.</summary>
    public static bool RowManageShown(GuildPositionType user, GuildMember member, bool isOwnRow) =>
        !isOwnRow && (user == GuildPositionType.PRESIDENT
            || (user == GuildPositionType.VICE && member.positionType is GuildPositionType.ELITE or GuildPositionType.BASIC));

    /// <summary>The member bubble's buttons for a user acting on a target; null leaves a button as its template has it.</summary>
    public readonly record struct MemberBubble(bool MasterGroup, bool? AssignPresident, bool? AssignVice, bool? AssignViceEnabled, bool? Demote, bool? Kick);

    public static MemberBubble MemberBubbleFor(GuildPositionType user, GuildPositionType target, bool isReachedViceLimit)
    {
        bool lower = target is GuildPositionType.ELITE or GuildPositionType.BASIC;
        return user switch
        {
            GuildPositionType.PRESIDENT => new(true, target != GuildPositionType.PRESIDENT, lower, !isReachedViceLimit, target == GuildPositionType.VICE, null),
            GuildPositionType.VICE => new(false, null, null, null, null, lower),
            _ => new(false, null, null, null, null, null),
        };
    }

    /// <summary>The guild-wide bubble: disband for the president, quit for a vice president.</summary>
    public static (bool disband, bool quit) ManageBubbleFor(GuildPositionType user) =>
        (user == GuildPositionType.PRESIDENT, user == GuildPositionType.VICE);

    /// <summary>Whole days the server has run at <paramref name="serverNow"/>; the events stay closed while that is under three or unknown.</summary>
    public static bool ReleaseDateBlocks(DateTime? releaseDate, DateTime serverNow) => Game.Data.Guild.Events.GuildEventRules.ReleaseDateBlocks(releaseDate, serverNow);

    /// <summary>The sprite of an emblem index; an index outside the twelve names a sprite no atlas has, so the image shows its placeholder.</summary>
    public static string IconSprite(int index) => Game.Data.Guild.UserGuildManager.GuildIconSpriteName(index);
}

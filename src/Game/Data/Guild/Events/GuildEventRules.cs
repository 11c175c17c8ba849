using Game.Core;
using Game.Net;
using Game.Net.Records;

namespace Game.Data.Guild.Events;

/// <summary>What the guild events share: the server-age gate, and the city war's and the contest's player and ranking orders, fight alert and position post.</summary>
public static class GuildEventRules
{
    public const int EventsOpenAfterDays = 3;

    /// <summary>
    /// Whole days (truncated) the server has run at <paramref name="serverNow"/>; the events stay closed while that is under three,
    /// a clock before the release too, and while the server list has no release date for the server.
    /// </summary>
    public static bool ReleaseDateBlocks(DateTime? releaseDate, DateTime serverNow) =>
        releaseDate is not { } release || (int)(ToUtc(serverNow) - ToUtc(release)).TotalDays < EventsOpenAfterDays;

    static DateTime ToUtc(DateTime t) => t.Kind == DateTimeKind.Local ? t.ToUniversalTime() : DateTime.SpecifyKind(t, DateTimeKind.Utc);

    /// <summary>Players grouped by guild id (ordinal), the stronger first within a guild, then by user id.</summary>
    public static void SortPlayers<T>(List<T> players, Func<T, string?> guildId, Func<T, UserProfileLite?> profile, Func<T, string?> userId) =>
        players.Sort((x, y) =>
        {
            var byGuild = string.CompareOrdinal(guildId(x), guildId(y));
            if (byGuild != 0) return byGuild;
            var byPower = (profile(y)?.power ?? 0).CompareTo(profile(x)?.power ?? 0);
            return byPower != 0 ? byPower : string.CompareOrdinal(userId(x), userId(y));
        });

    /// <summary>Sorts a damage ranking by the given order and numbers it from 1.</summary>
    public static void Rank<T>(List<T> rankings, Comparison<T> order, Action<T, int> setRank)
    {
        rankings.Sort(order);
        for (int i = 0; i < rankings.Count; i++) setRank(rankings[i], i + 1);
    }

    /// <summary>
    /// The alert of a fight the player took part in: the player's own troop-point loss comes second, the opponent's
    /// third. Null when the player fought in neither place.
    /// </summary>
    public static string? ChallengeAlert(string ownUserId, string? challengerUserId, string? targetUserId, string? winnerUserId,
        Func<string?, string> nameOf, int winnerLoss, int loserLoss)
    {
        var won = winnerUserId == ownUserId;
        var (own, other) = won ? (winnerLoss, loserLoss) : (loserLoss, winnerLoss);
        if (challengerUserId == ownUserId)
            return Localization.Format(won ? "GuildEventOccupiedAttackAlert_SelfStart_Win" : "GuildEventOccupiedAttackAlert_SelfStart_Lose", nameOf(targetUserId), own, other);
        if (targetUserId == ownUserId)
            return Localization.Format(won ? "GuildEventOccupiedAttackAlert_OtherStart_Win" : "GuildEventOccupiedAttackAlert_OtherStart_Lose", nameOf(challengerUserId), own, other);
        return null;
    }

    /// <summary>Posts a region of the event on the guild channel as a position message.</summary>
    public static void PostPosition(ChatManager chatManager, ChatMessageContentSystemType type, string key, string? userName, string regionKey)
    {
        var inner = new ChatMessageContentSystemTypeContent_GuildEventOccupiedRegion(key, userName, regionKey, regionKey);
        var outer = new ChatMessageContentSystemTypeContent(type, WireJson.EncodeObject(inner));
        chatManager.EmitChatSendMessage(ChatChannelType.Guild, WireJson.EncodeObject(outer), ChatMessageContentType.CUSTOM, "");
    }

    /// <summary>A phase push belongs to the held event when it names the held record; without a record none does.</summary>
    public static bool IsOfHeldEvent(string? heldRecordId, string? pushedRecordId, string what)
    {
        if (heldRecordId != null && heldRecordId == pushedRecordId) return true;
        Logger.Warning($"{what} phase push of event {pushedRecordId} ignored: the held event is {heldRecordId ?? "none"}");
        return false;
    }
}

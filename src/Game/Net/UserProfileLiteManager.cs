using Game.Net.Records;
using R3;

namespace Game.Net;

/// <summary>What the lite-profile cache needs of the guild manager.</summary>
public interface IGuildDataSource
{
    /// <summary>Fires on every guild-data answer.</summary>
    Observable<GuildData> onGetGuildDataPermanent { get; }

    /// <summary>Asks the server for one guild's data.</summary>
    void EmitGetGuildData(string guildId);
}

/// <summary>The small guild summary other screens show beside a player.</summary>
public sealed class GuildDataLite
{
    public string? guildId;
    public string? guildName;
    public int guildIcon;
    public int guildLevel;

    public static GuildDataLite From(GuildData data) =>
        new() { guildId = data.guildId, guildName = data.guildName, guildIcon = data.guildIcon, guildLevel = data.hallLevel };
}

/// <summary>The parameter of "UserProfile:GetProfileList".</summary>
public class GetProfileListQuary
{
    public string[] userIds { get; set; } = [];
}

/// <summary>
/// The process-wide cache of other players' lite profiles by user id and of guild summaries by guild id.
/// Callers collect the ids that miss into a list, ask for them in one request and redraw on the answer.
/// </summary>
public sealed class UserProfileLiteManager(NodeSocket socket, GameAccountManager gameAccountManager, IGuildDataSource userGuildManager)
{
    public const string GetProfileListEvent = "UserProfile:GetProfileList";

    readonly Subject<UserProfileLite[]> _receiveUserProfileLites = new();
    readonly Subject<GuildData> _receiveGetGuildName = new();

    public Dictionary<string, UserProfileLite> userProfileLites { get; } = new(StringComparer.Ordinal);
    public Dictionary<string, GuildDataLite> guildDataLiteDictionary { get; } = new(StringComparer.Ordinal);

    // Guilds asked for and not answered yet: a list that redraws every frame must not ask again each time.
    readonly HashSet<string> _guildsAsked = new(StringComparer.Ordinal);

    /// <summary>Each answered batch, after the cache took it, in the server's order.</summary>
    public Observable<UserProfileLite[]> receiveUserProfileLites => _receiveUserProfileLites;
    public Observable<GuildData> receiveGetGuildName => _receiveGetGuildName;

    public void Register()
    {
        socket.SubscribeResponseFor<UserProfileLite[]>(GetProfileListEvent).Subscribe(p => _OnReceiveGetProfileList(p));
        userGuildManager.onGetGuildDataPermanent.Subscribe(_UpdateGuildName);
        if (gameAccountManager.currentUserProfile is { userId: { } id } own) userProfileLites[id] = own;
    }

    /// <summary>The cached profile, or null; a missing id is added once to <paramref name="userIdsNotExistList"/>.</summary>
    public UserProfileLite? GetUserProfileLite(string? userId, List<string>? userIdsNotExistList)
    {
        if (string.IsNullOrEmpty(userId)) return null;
        if (userProfileLites.TryGetValue(userId, out var p)) return p;
        if (userIdsNotExistList != null && !userIdsNotExistList.Contains(userId)) userIdsNotExistList.Add(userId);
        return null;
    }

    public void EmitGetProfileList(List<string> userIds) =>
        socket.EmitData(GetProfileListEvent, new GetProfileListQuary { userIds = [.. userIds] });

    /// <summary>The cached guild, or null after asking the server for it.</summary>
    public GuildDataLite? GetGuildDataLite(string guildId)
    {
        if (guildDataLiteDictionary.TryGetValue(guildId, out var g)) return g;
        if (_guildsAsked.Add(guildId)) userGuildManager.EmitGetGuildData(guildId);
        return null;
    }

    public string GetGuildName(string guildId) => GetGuildDataLite(guildId)?.guildName ?? "";

    public void _UpdateGuildName(GuildData? data)
    {
        if (data?.guildId == null) return;
        guildDataLiteDictionary[data.guildId] = GuildDataLite.From(data);
        _guildsAsked.Remove(data.guildId);
        _receiveGetGuildName.OnNext(data);
    }

    public void _OnReceiveGetProfileList(UserProfileLite[]? userProfiles)
    {
        if (userProfiles == null) return;
        foreach (var p in userProfiles)
            if (p?.userId != null) userProfileLites[p.userId] = p;
        _receiveUserProfileLites.OnNext(userProfiles);
    }
}

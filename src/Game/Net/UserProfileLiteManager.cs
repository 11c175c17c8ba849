using Game.Core;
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

/// <summary>
/// The guild source until the guild manager is bound in its place: it knows no guild and asks nothing, so
/// guild names stay empty while everything else of the lite profiles works.
/// </summary>
public sealed class NoGuildDataSource : IGuildDataSource
{
    public Observable<GuildData> onGetGuildDataPermanent => Observable.Never<GuildData>();
    public void EmitGetGuildData(string guildId) { }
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
public sealed class UserProfileLiteManager
{
    public const string GetProfileListEvent = "UserProfile:GetProfileList";
    /// <summary>A guild asked for and not answered is asked for again on the next need, at most this often.</summary>
    public static readonly TimeSpan GuildAskAgainAfter = TimeSpan.FromMinutes(1);

    readonly NodeSocket socket;
    readonly GameAccountManager gameAccountManager;
    readonly IGuildDataSource userGuildManager;
    readonly GameTime? _gameTime;

    public UserProfileLiteManager(NodeSocket socket, GameAccountManager gameAccountManager, IGuildDataSource userGuildManager)
        : this(socket, gameAccountManager, userGuildManager, null) { }

    internal UserProfileLiteManager(NodeSocket socket, GameAccountManager gameAccountManager, IGuildDataSource userGuildManager, GameTime? gameTime)
    {
        this.socket = socket;
        this.gameAccountManager = gameAccountManager;
        this.userGuildManager = userGuildManager;
        _gameTime = gameTime;
    }

    readonly Subject<UserProfileLite[]> _receiveUserProfileLites = new();
    readonly Subject<GuildData> _receiveGetGuildName = new();

    public Dictionary<string, UserProfileLite> userProfileLites { get; } = new(StringComparer.Ordinal);
    public Dictionary<string, GuildDataLite> guildDataLiteDictionary { get; } = new(StringComparer.Ordinal);

    // Guilds asked for and not answered yet, with when: a list that redraws every frame must not ask again each
    // time, and an answer that never came must not leave the name empty for the whole run.
    readonly Dictionary<string, DateTimeOffset> _guildsAsked = new(StringComparer.Ordinal);

    DateTimeOffset Now => (_gameTime ?? GameTime.Instance).Clock.GetUtcNow();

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
        var now = Now;
        if (_guildsAsked.TryGetValue(guildId, out var asked) && now - asked < GuildAskAgainAfter) return null;
        _guildsAsked[guildId] = now;
        userGuildManager.EmitGetGuildData(guildId);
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

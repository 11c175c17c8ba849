using Game.Core;
using Game.Data.Economy;
using Game.Net;
using Game.Net.Records;
using R3;

namespace Game.Data.Guild;

/// <summary>The server's ranking boards; a board request carries the name.</summary>
public enum RankingType
{
    RankingUserLevel = 0,
    RankingUserPower = 1,
    RankingUserHeroQuantity = 2,
    RankingUserHeroPower = 3,
    RankingUserFavorability = 4,
    RankingUserSpiritPower = 5,
    RankingNormalStage = 6,
    RankingHardStage = 7,
    RankingTower = 8,
    RankingLocalArena = 9,
    RankingMultiBossTeam = 10,
    RankingClanTowerOverall = 11,
    RankingClanTowerOlympus = 12,
    RankingClanTowerThebes = 13,
    RankingClanTowerUnderworld = 14,
    RankingClanTowerOcean = 15,
    RankingChaosTower = 16,
    RankingPetMaze = 17,
    RankingMiniGameTwo = 18,
    RankingMaze = 19,
}

/// <summary>One row of a ranking.</summary>
public class RankingData
{
    public string? id { get; set; }
    public string? rankingId { get; set; }
    public string? userId { get; set; }
    public string? guildId { get; set; }
    public float value { get; set; }
    public string? serverPrefix { get; set; }
    public string? createTime { get; set; }
    /// <summary>Numbered by the client from the row's place; -1 for the player's own row when it is not listed.</summary>
    [Game.Net.Records.WireSigned] public int rank { get; set; }
}

public class RankingResponse
{
    public RankingType rankingType { get; set; }
    public RankingData[]? rankingList { get; set; }
    public RankingData? userRanking { get; set; }
    [Game.Net.Records.WireSigned] public int? userRankNumber { get; set; }
}

/// <summary>A guild on the weekly board: the guild's record with its score.</summary>
public class GuildRank : GuildData
{
    public int guildScore { get; set; }
    public int rank { get; set; }
}

public class GuildRankingResponse
{
    public GuildRank[]? guildRank { get; set; }
    public GuildRank[]? guildLastRank { get; set; }
}

public class RankingTopUser
{
    public string? userId { get; set; }
    public string? content { get; set; }
    public int likeCount { get; set; }
}

public class RankingTopUsersResponse
{
    public RankingTopUser[]? users { get; set; }
}

public class RankingUserLikeRecord
{
    public string? id { get; set; }
    public string? recordId { get; set; }
    public string? userId { get; set; }
    public int likeRemaining { get; set; }
    public int likeCount { get; set; }
    public DateTime lastLikeTime { get; set; }
}

public class RankingLikeRecordRespone
{
    public RankingUserLikeRecord? likeRecord { get; set; }
}

/// <summary>The answer to a board request: the reply, or none with the refusal or time-out.</summary>
public readonly record struct RankingResult(RequestResult request, RankingResponse? response);

/// <summary>
/// The ranking boards, the guild ranking, the players shown on top and the player's likes. Each board type has
/// its own subject, fed only by the replies of that type, so two boards asked at once each get their own.
/// </summary>
public sealed class UserRankingManager
{
    public const string GetRankListEvent = "Ranking:GetRankList";
    public const string GetGuildRankEvent = "Ranking:GetGuildRank";
    public const string GetTopUsersEvent = "Ranking:GetTopUsers";
    public const string GetLikeRecordEvent = "Ranking:GetLikeRecord";
    public const string UserLikeEvent = "Ranking:UserLike";
    /// <summary>Likes a player has each game day.</summary>
    public const int DailyLikes = 5;

    public class GetRankingParam
    {
        public string? rankingType { get; set; }
    }

    public class RankingUserLikeParam
    {
        public string? targetUserId { get; set; }
    }

    readonly NodeSocket socket;
    readonly RequestSlots<RankingType, RankingResponse> _rankings;
    readonly ReactiveProperty<GuildRankingResponse?> _guildRankings = new(null, ReferenceEqualityComparer.Instance);
    readonly Subject<RankingTopUser[]> _topUsers = new();
    readonly ReactiveProperty<RankingUserLikeRecord?> _rankingUserLikeRecord = new(null, ReferenceEqualityComparer.Instance);

    public UserRankingManager(NodeSocket socket, PendingRequests pending, UserProfileLiteManager userProfileLiteManager)
    {
        this.socket = socket;
        this.userProfileLiteManager = userProfileLiteManager;
        _rankings = new RequestSlots<RankingType, RankingResponse>(pending, GetRankListEvent);
    }

    public UserProfileLiteManager userProfileLiteManager { get; }

    /// <summary>The rows of the last board answered.</summary>
    public RankingData[] rankingList { get; private set; } = [];
    public ReadOnlyReactiveProperty<GuildRankingResponse?> guildRankings => _guildRankings;
    public Observable<RankingTopUser[]> topUsers => _topUsers;
    public ReadOnlyReactiveProperty<RankingUserLikeRecord?> rankingUserLikeRecord => _rankingUserLikeRecord;

    public void Register()
    {
        socket.SubscribeResponseFor<RankingResponse>(GetRankListEvent).Subscribe(r => { if (r != null) FetchRankingData(r); });
        socket.SubscribeResponseFor<GuildRankingResponse>(GetGuildRankEvent).Subscribe(r => { if (r != null) FetchGuildRankingData(r); });
        socket.SubscribeResponseFor<RankingTopUsersResponse>(GetTopUsersEvent).Subscribe(r => { if (r != null) _topUsers.OnNext(r.users ?? []); });
        socket.SubscribeResponseFor<RankingLikeRecordRespone>(GetLikeRecordEvent).Subscribe(r => { if (r != null) _rankingUserLikeRecord.Value = r.likeRecord; });
    }

    /// <summary>Asks for a board; the stream gives that board's reply (or the refusal or time-out) once and completes.</summary>
    public Observable<RankingResult> EmitGetRankingList(RankingType rankingType)
    {
        var ended = new Subject<RankingResult>();
        var answer = _rankings.Begin(rankingType, () => socket.EmitData(GetRankListEvent, new GetRankingParam { rankingType = rankingType.ToString() }),
            r =>
            {
                ended.OnNext(new RankingResult(r, null));
                ended.OnCompleted();
            });
        return answer.Select(r => new RankingResult(new RequestResult(GetRankListEvent, RequestOutcome.Replied, null), r)).Merge(ended).Take(1);
    }

    public void EmitGetGuildRankingList() => socket.EmitAction(GetGuildRankEvent, "", true);

    public void EmitRankingTopUsers() => socket.EmitAction(GetTopUsersEvent, "", true);

    public void EmitGetLikeRecord() => socket.EmitAction(GetLikeRecordEvent, "", true);

    /// <summary>Likes the player; the top users and the like record are asked again at once.</summary>
    public void EmitUserLike(string targetUserId)
    {
        socket.EmitData(UserLikeEvent, new RankingUserLikeParam { targetUserId = targetUserId });
        EmitRankingTopUsers();
        EmitGetLikeRecord();
    }

    public void FetchRankingData(RankingResponse rankData)
    {
        var rows = rankData.rankingList ?? [];
        for (var i = 0; i < rows.Length; i++) rows[i].rank = i + 1;
        if (rankData.userRanking is { } own) own.rank = Array.Find(rows, r => r.userId == own.userId)?.rank ?? -1;
        rankingList = rows;
        _rankings.Answer(rankData.rankingType, rankData);
    }

    public void FetchGuildRankingData(GuildRankingResponse response)
    {
        Number(response.guildRank);
        Number(response.guildLastRank);
        _guildRankings.Value = response;
    }

    static void Number(GuildRank[]? ranks)
    {
        for (var i = 0; i < (ranks?.Length ?? 0); i++) ranks![i].rank = i + 1;
    }

    /// <summary>Likes left on the current game day: all of them after a day change, else the record's.</summary>
    public int GetTodayRemainLike()
    {
        if (_rankingUserLikeRecord.Value is not { } record) return DailyLikes;
        var time = GameTime.Instance;
        var dayStart = time.DailyResetTimeOf(time.ServerTime).AddDays(-1);
        return dayStart > record.lastLikeTime ? DailyLikes : record.likeRemaining;
    }
}

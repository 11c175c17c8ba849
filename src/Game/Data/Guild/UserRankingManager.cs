using Game.Net;
using R3;

namespace Game.Data.Guild;

/// <summary>The rankings the server keeps; the screens ask by type.</summary>
public enum RankingType
{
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
    public DateTime createTime { get; set; }
    public int rank { get; set; }
}

public class RankingResponse
{
    public int rankingType { get; set; }
    public RankingData[]? rankingList { get; set; }
    public RankingData? userRanking { get; set; }
    public int userRankNumber { get; set; }
}

public class GetRankListParams
{
    public string? rankingType { get; set; }
}

/// <summary>The answer to a ranking request: the reply, or none with the refusal or time-out.</summary>
public readonly record struct RankingResult(RequestResult request, RankingResponse? response);

/// <summary>Asks the server for a ranking.</summary>
public sealed class UserRankingManager(NodeSocket socket, PendingRequests pending)
{
    public const string GetRankListEvent = "Ranking:GetRankList";

    /// <summary>Sends the request (the type by its name); the stream gives one result and completes.</summary>
    public Observable<RankingResult> EmitGetRankingList(RankingType rankingType) =>
        Observable.Create<RankingResult>(observer =>
        {
            var done = false;
            void Finish(RankingResult r)
            {
                if (done) return;
                done = true;
                observer.OnNext(r);
                observer.OnCompleted();
            }
            var reply = socket.SubscribeResponseFor<RankingResponse>(GetRankListEvent).Subscribe(r =>
            {
                if (r != null) Finish(new RankingResult(new RequestResult(GetRankListEvent, RequestOutcome.Replied, null), r));
            });
            // The reply itself is delivered above; the hold only reports a refusal or a time-out.
            var hold = pending.Wait(GetRankListEvent, r =>
            {
                if (!r.IsReplied) Finish(new RankingResult(r, null));
            });
            socket.EmitData(GetRankListEvent, new GetRankListParams { rankingType = rankingType.ToString() });
            return Disposable.Combine(reply, hold);
        });
}

using Game.Core;
using Game.Net;
using R3;

namespace Game.Data.Economy;

static class Requests
{
    /// <summary>
    /// Sends a request whose caller waits for its answer. The hold is taken before the request goes out: the reply
    /// releases it (after the manager's own handler has applied it), a refusal ("error" naming the request, or a reply
    /// whose error is set) or the time-out releases it with a failure. The outcome is kept for a late subscriber.
    /// </summary>
    public static Observable<RequestResult> Send(this PendingRequests pending, string eventName, Action send)
    {
        var outcome = new ReplaySubject<RequestResult>(1);
        pending.Wait(eventName, r =>
        {
            if (!r.IsReplied) Logger.Warning($"{eventName}: {r.Outcome} {r.Error}");
            outcome.OnNext(r);
            outcome.OnCompleted();
        });
        send();
        return outcome;
    }

    /// <summary>The outcome of a request that was not sent (a failure the caller is released with at once).</summary>
    public static Observable<RequestResult> NotSent(string eventName, string reason)
    {
        Logger.Warning($"{eventName} not sent: {reason}");
        return Observable.Return(new RequestResult(eventName, RequestOutcome.Refused, reason));
    }
}

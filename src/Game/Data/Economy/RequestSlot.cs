using Game.Core;
using Game.Net;
using R3;

namespace Game.Data.Economy;

/// <summary>The outcome of a request that ended without its answer: refused, timed out, or not sent.</summary>
public sealed class RequestFailedException(RequestResult result) : Exception($"{result.EventName}: {result.Outcome} {result.Error}")
{
    public RequestResult Result { get; } = result;
}

/// <summary>
/// One kind of request whose caller waits for its one answer on a subject made for that call. The reply has no
/// request id, so only one request of the kind is out at a time: a second one while the first waits is not sent
/// and fails at once, so no caller's answer can go to another. The subject yields the answer and completes; a
/// refusal, a reply without data or the time-out of <see cref="PendingRequests"/> completes it with a
/// <see cref="RequestFailedException"/>, so whatever the caller holds (a blocker, a flag) is released.
/// </summary>
public sealed class RequestSlot<T>(PendingRequests pending, string eventName)
{
    Subject<T>? _current;

    public string EventName => eventName;

    /// <summary>True while a request of the kind waits for its answer.</summary>
    public bool IsPending => _current != null;

    /// <summary>
    /// Makes the call's subject, then runs <paramref name="send"/>; returns the subject. While another request
    /// waits nothing is sent and the result fails at once.
    /// </summary>
    public Observable<T> Begin(Action send)
    {
        if (_current != null) return Failed(new RequestResult(eventName, RequestOutcome.Refused, "a request of this kind is pending"));
        var subject = new Subject<T>();
        _current = subject;
        pending.Wait(eventName, r =>
        {
            // The reply handler answers first; a hold released on a reply that carried nothing ends the call too.
            if (_current != subject) return;
            _current = null;
            Logger.Warning($"{eventName}: {r.Outcome} {r.Error}");
            subject.OnCompleted(Result.Failure(new RequestFailedException(r.IsReplied ? r with { Outcome = RequestOutcome.Refused, Error = "no data" } : r)));
        });
        send();
        return subject;
    }

    /// <summary>Gives the reply to the waiting call, which completes; false when none waits (the reply is dropped).</summary>
    public bool Answer(T value)
    {
        var subject = _current;
        if (subject == null) return false;
        _current = null;
        subject.OnNext(value);
        subject.OnCompleted();
        return true;
    }

    /// <summary>A result that fails at once, for a request that is not sent.</summary>
    public static Observable<T> Failed(RequestResult result)
    {
        Logger.Warning($"{result.EventName} not sent: {result.Error}");
        return Observable.Throw<T>(new RequestFailedException(result));
    }
}

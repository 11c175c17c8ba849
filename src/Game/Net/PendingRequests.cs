using Engine.Core;
using R3;

namespace Game.Net;

public enum RequestOutcome
{
    /// <summary>The reply arrived without a refusal.</summary>
    Replied,
    /// <summary>The server refused: an "error" event naming the request, or a reply whose error is set.</summary>
    Refused,
    /// <summary>Nothing came in time, or nothing can come: the request was not sent or its answer was lost with the connection (its error is <see cref="PendingRequests.ConnectionLost"/>).</summary>
    TimedOut,
}

public readonly record struct RequestResult(string EventName, RequestOutcome Outcome, string? Error)
{
    public bool IsReplied => Outcome == RequestOutcome.Replied;
}

/// <summary>
/// What a screen or manager holds while it waits for a reply (an input blocker, an in-flight flag, a
/// loading overlay). The protocol has no request ids, so a hold is keyed by the event name: it is released
/// by the next reply on that name, by a refusal that names it, or after its time-out, whichever comes first,
/// exactly once, on the main thread. Holds made before a request goes out belong to that request: its answer
/// releases them together (a screen and the manager it calls may both wait on one draw). Holds of requests sent
/// one after another are released oldest first, one request's holds per arrival.
/// </summary>
public sealed class PendingRequests : IDisposable
{
    public static readonly TimeSpan DefaultTimeout = TimeSpan.FromSeconds(20);
    /// <summary>The error of a hold released because the connection is down (a localization key: the player reads why).</summary>
    public const string ConnectionLost = "Common_Connection_Lost";

    sealed class Hold : IDisposable
    {
        public required PendingRequests Owner;
        public required string EventName;
        public required string ReplyEvent;
        public required Action<RequestResult> Release;
        public ITimer? Timer;
        public bool Done;
        public bool Joint;
        /// <summary>The request this hold waits on, numbered as sent; 0 while none has gone out since the hold was made.</summary>
        public long Request;

        public void Dispose() => Owner.Remove(this, null);
    }

    readonly NodeSocket _socket;
    readonly TimeProvider _time;
    readonly MainThreadQueue _mainThread;
    readonly List<Hold> _holds = new();
    readonly IDisposable _subscriptions;
    long _sent;

    public PendingRequests(NodeSocket socket, GameLoop loop)
    {
        _socket = socket;
        _time = loop.UnscaledTimeProvider;
        _mainThread = loop.MainThread;
        _subscriptions = Disposable.Combine(
            socket.onArrival.Subscribe(OnArrival),
            socket.onRefused.Subscribe(OnRefused),
            socket.onSent.Subscribe(OnSent),
            socket.onNotSent.Subscribe(OnNotSent),
            socket.onDisconnected.Subscribe(_ => OnDisconnected()));
    }

    /// <summary>The time-out of holds made without one.</summary>
    public TimeSpan Timeout { get; set; } = DefaultTimeout;

    /// <summary>Holds that have not been released yet.</summary>
    public int Count => _holds.Count;

    public bool IsWaiting(string eventName) => _holds.Exists(h => h.EventName == eventName);

    /// <summary>
    /// Waits for the answer to <paramref name="eventName"/>; <paramref name="release"/> runs once with the
    /// outcome. <paramref name="replyEvent"/> names the answer when it is not the request's own name.
    /// Disposing the result before then drops the hold without calling <paramref name="release"/> (its owner went away).
    /// A <paramref name="joint"/> hold is released by any answer to its name, together with the hold that answer releases
    /// (the request's sender, when a screen in between waits on the same request).
    /// </summary>
    public IDisposable Wait(string eventName, Action<RequestResult> release, TimeSpan? timeout = null, string? replyEvent = null, bool joint = false)
    {
        var hold = new Hold { Owner = this, EventName = eventName, ReplyEvent = replyEvent ?? eventName, Release = release, Joint = joint };
        _socket.Watch(hold.ReplyEvent);
        _holds.Add(hold);
        var wait = timeout ?? Timeout;
        hold.Timer = _time.CreateTimer(_ => _mainThread.Post(() =>
        {
            // A request the server never answers is its fault or the network's: worth a line in the log either way.
            if (!hold.Done) Game.Core.Logger.Error($"no answer to {eventName} in {wait.TotalSeconds:0} s");
            Remove(hold, new RequestResult(eventName, RequestOutcome.TimedOut, null));
        }), null, wait, System.Threading.Timeout.InfiniteTimeSpan);
        return hold;
    }

    /// <summary>As <see cref="Wait"/>, as a stream of the one outcome.</summary>
    public Observable<RequestResult> WaitFor(string eventName, TimeSpan? timeout = null, string? replyEvent = null) =>
        Observable.Create<RequestResult>(observer => Wait(eventName, r =>
        {
            observer.OnNext(r);
            observer.OnCompleted();
        }, timeout, replyEvent));

    /// <summary>Sets <paramref name="inFlight"/> until the answer (or its refusal or time-out) comes.</summary>
    public IDisposable Flag(string eventName, ReactiveProperty<bool> inFlight, TimeSpan? timeout = null, string? replyEvent = null)
    {
        inFlight.Value = true;
        return Wait(eventName, _ => inFlight.Value = false, timeout, replyEvent);
    }

    void OnSent(string eventName)
    {
        var request = ++_sent;
        foreach (var hold in _holds)
            if (hold.Request == 0 && hold.EventName == eventName) hold.Request = request;
    }

    // A request that could not go out is answered at once, on the next frame, as a lost one.
    void OnNotSent(string eventName)
    {
        OnSent(eventName);
        var request = _sent;
        _mainThread.Post(() =>
        {
            foreach (var hold in _holds.Where(h => h.Request == request).ToList()) Remove(hold, Lost(hold));
        });
    }

    // The answers of requests that went out are lost with the connection; holds still waiting for their send stay.
    void OnDisconnected()
    {
        foreach (var hold in _holds.Where(h => h.Request != 0).ToList()) Remove(hold, Lost(hold));
    }

    static RequestResult Lost(Hold hold) => new(hold.EventName, RequestOutcome.TimedOut, ConnectionLost);

    void OnArrival(SocketArrival arrival)
    {
        // A joint hold goes with the hold the answer releases: the oldest one that is not joint, when there is one.
        var hold = _holds.Find(h => h.ReplyEvent == arrival.EventName && !h.Joint) ?? _holds.Find(h => h.ReplyEvent == arrival.EventName);
        if (hold == null) return;
        var outcome = arrival.Error == null ? RequestOutcome.Replied : RequestOutcome.Refused;
        ReleaseWith(hold, new RequestResult(hold.EventName, outcome, arrival.Error));
    }

    void OnRefused(SocketRefusal refusal)
    {
        var hold = _holds.Find(h => refusal.Names(h.EventName) && !h.Joint) ?? _holds.Find(h => refusal.Names(h.EventName));
        if (hold == null) return;
        ReleaseWith(hold, new RequestResult(hold.EventName, RequestOutcome.Refused, refusal.error));
    }

    // The hold an answer releases, every other hold of the same request, and the joint holds of its name with them.
    void ReleaseWith(Hold hold, RequestResult result)
    {
        Remove(hold, result);
        foreach (var other in _holds.Where(h => h.EventName == hold.EventName && (h.Joint || (hold.Request != 0 && h.Request == hold.Request))).ToList())
            Remove(other, result);
    }

    void Remove(Hold hold, RequestResult? result)
    {
        if (hold.Done) return;
        hold.Done = true;
        _holds.Remove(hold);
        hold.Timer?.Dispose();
        if (result is { } r)
        {
            try { hold.Release(r); }
            catch (Exception e) { Game.Core.Logger.LogException(e); }
        }
    }

    public void Dispose() => _subscriptions.Dispose();
}

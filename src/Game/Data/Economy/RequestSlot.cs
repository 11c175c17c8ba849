using Game.Core;
using Game.Net;
using R3;

namespace Game.Data.Economy;

/// <summary>
/// One kind of request whose caller waits for its one answer on a subject made for that call. The reply has no
/// request id, so only one request of the kind is out at a time: a second one while the first waits is not sent
/// and ends at once, so no caller's answer can go to another. The subject yields the answer and completes; a
/// refusal, a reply without data or the time-out of <see cref="PendingRequests"/> completes it without a value,
/// so whatever the caller holds (a blocker, a flag) is released. A refusal is an answer of the game, not a fault:
/// it is logged as a warning and the player sees it through the socket's error stream.
/// </summary>
public sealed class RequestSlot<T>(PendingRequests pending, string eventName)
{
    Subject<T>? _current;
    IDisposable? _hold;

    public string EventName => eventName;

    /// <summary>True while a request of the kind waits for its answer.</summary>
    public bool IsPending => _current != null;

    /// <summary>
    /// Makes the call's subject, then runs <paramref name="send"/>; returns the subject. While another request
    /// waits nothing is sent and the result ends at once.
    /// </summary>
    public Observable<T> Begin(Action send)
    {
        if (_current != null) return NotSent(eventName, "a request of this kind is pending");
        var subject = new Subject<T>();
        _current = subject;
        _hold = pending.Wait(eventName, r =>
        {
            // The reply handler answers first; a reply that carried nothing ends the call too.
            if (_current != subject) return;
            _current = null;
            _hold = null;
            Logger.Warning(r.IsReplied ? $"{eventName}: no data in the reply" : $"{eventName}: {r.Outcome} {r.Error}");
            subject.OnCompleted();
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
        // The answered call's hold goes with it, so that the reply releases the next one waiting on the event
        // (a screen's own), not a hold whose call is over.
        _hold?.Dispose();
        _hold = null;
        subject.OnNext(value);
        subject.OnCompleted();
        return true;
    }

    /// <summary>A result that ends at once without a value, for a request that is not sent.</summary>
    public static Observable<T> NotSent(string eventName, string reason)
    {
        Logger.Warning($"{eventName} not sent: {reason}");
        return Observable.Empty<T>();
    }
}

/// <summary>
/// One kind of request asked for several keys at once (a guild by its id, a board by its type): the reply names
/// its key, so each call gets the reply of its own key, whichever order the replies come in. Calls for one key
/// that wait together share the answer. A refusal, or the time-out with no reply of the key, completes a call
/// without a value; a reply of another key lets it wait on.
/// </summary>
public sealed class RequestSlots<TKey, T>(PendingRequests pending, string eventName) where TKey : notnull
{
    readonly Dictionary<TKey, Subject<T>> _waiting = new();
    readonly Dictionary<TKey, List<IDisposable>> _holds = new();

    public string EventName => eventName;

    public bool IsPending(TKey key) => _waiting.ContainsKey(key);

    /// <summary>
    /// Sends the request for <paramref name="key"/> and returns the subject of that key's answer;
    /// <paramref name="onEnded"/> hears a refusal or time-out before the subject completes empty.
    /// </summary>
    public Observable<T> Begin(TKey key, Action send, Action<RequestResult>? onEnded = null)
    {
        if (!_waiting.TryGetValue(key, out var subject)) _waiting[key] = subject = new Subject<T>();
        Hold(key, subject, onEnded);
        send();
        return subject;
    }

    void Hold(TKey key, Subject<T> subject, Action<RequestResult>? onEnded)
    {
        if (!_holds.TryGetValue(key, out var holds)) _holds[key] = holds = new List<IDisposable>();
        IDisposable? hold = null;
        hold = pending.Wait(eventName, r =>
        {
            holds.Remove(hold!);
            // The reply handler answers first; a reply of another key (or none) leaves this call waiting.
            if (!_waiting.TryGetValue(key, out var current) || current != subject) return;
            if (r.IsReplied)
            {
                Hold(key, subject, onEnded);
                return;
            }
            _waiting.Remove(key);
            DropHolds(key);
            Logger.Warning($"{eventName} {key}: {r.Outcome} {r.Error}");
            onEnded?.Invoke(r);
            subject.OnCompleted();
        });
        holds.Add(hold);
    }

    void DropHolds(TKey key)
    {
        if (!_holds.Remove(key, out var holds)) return;
        foreach (var hold in holds) hold.Dispose();
    }

    /// <summary>Gives the reply to the calls waiting for its key; false when none waits.</summary>
    public bool Answer(TKey key, T value)
    {
        if (!_waiting.Remove(key, out var subject)) return false;
        DropHolds(key);
        subject.OnNext(value);
        subject.OnCompleted();
        return true;
    }
}

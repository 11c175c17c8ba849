using Engine.Animation;
using Game.Core;
using R3;

namespace Game.Battle.Actions;

/// <summary>
/// The clip operations of an actor: each plays one clip on its skeleton and hands back a stream of every
/// event the actor's skeleton sends from then on, until the operation's own end event; then the actor
/// goes back to idle (unless told to hold) and the stream completes. End events are matched without
/// regard to case. A stream whose end event never comes completes at the clip's length plus
/// <see cref="Grace"/> seconds of the skeleton's time (logged), so that a missing event never holds the
/// replay; it sends the actor back to idle only when no later clip has replaced its own. Time is counted
/// by <see cref="Tick"/>.
/// </summary>
public sealed class ActorClips
{
    public const float Grace = 0.5f;

    sealed class Open
    {
        public required Subject<SkeletonEvent> Stream;
        public required Func<string, bool> IsEnd;
        public required Action? After;
        public required string Clip;
        public float Left;
        /// <summary>Which clip start this stream belongs to (a later start replaces the clip it played).</summary>
        public int Start;
        public IDisposable? Subscription;
        public bool Done;
    }

    readonly List<Open> _open = new();
    int _starts;
    readonly string _owner;
    Subject<SkeletonEvent> _events = new();

    public ActorClips(string owner) => _owner = owner;

    /// <summary>The actor's skeleton events (replaced when a new skeleton is bound).</summary>
    public Subject<SkeletonEvent> Events => _events;

    /// <summary>Streams still waiting for their end event.</summary>
    public int OpenCount => _open.Count;

    /// <summary>A new event stream for a new skeleton: streams opened on the old one only end by their time-out.</summary>
    public Subject<SkeletonEvent> Renew() => _events = new Subject<SkeletonEvent>();

    /// <summary>
    /// Opens a stream for a clip: <paramref name="play"/> starts it (nothing when there is no skeleton),
    /// <paramref name="isEnd"/> recognises its end event, <paramref name="after"/> runs at the end before the
    /// stream completes. <paramref name="length"/> is the clip's length in seconds.
    /// </summary>
    public Observable<SkeletonEvent> Play(string clip, float length, Func<string, bool> isEnd, Action? after, Action? play)
    {
        var open = new Open { Stream = new Subject<SkeletonEvent>(), IsEnd = isEnd, After = after, Clip = clip, Left = length + Grace, Start = ++_starts };
        open.Subscription = _events.Subscribe(e =>
        {
            if (open.Done) return;
            open.Stream.OnNext(e);
            if (open.IsEnd(e.Name)) Finish(open);
        });
        _open.Add(open);
        play?.Invoke();
        return open.Stream;
    }

    /// <summary>The end event of a clip that ends with "&lt;Clip&gt;End", in any case.</summary>
    public static Func<string, bool> EndsWith(string endEvent) => name => string.Equals(name, endEvent, StringComparison.OrdinalIgnoreCase);

    void Finish(Open open, bool runAfter = true)
    {
        if (open.Done) return;
        open.Done = true;
        open.Subscription?.Dispose();
        _open.Remove(open);
        if (runAfter)
        {
            try { open.After?.Invoke(); }
            catch (Exception e) { Logger.LogException(e); }
        }
        open.Stream.OnCompleted();
    }

    /// <summary>Counts down the open streams by <paramref name="seconds"/> of the skeleton's time.</summary>
    public void Tick(float seconds)
    {
        if (_open.Count == 0 || seconds <= 0) return;
        foreach (var open in _open.ToArray())
        {
            open.Left -= seconds;
            if (open.Left > 0) continue;
            // A clip that a later one replaced (a unit hit, then dying) never plays to its end event: only a clip still
            // playing that sent none is missing it. Either leaves the actor in the clip playing now.
            bool playing = open.Start == _starts;
            if (playing) Logger.Warning($"{_owner}: clip \"{open.Clip}\" sent no end event; its stream ends at its length plus {Grace} s");
            Finish(open, runAfter: playing);
        }
    }

    /// <summary>Ends every open stream at once, without going back to idle (the actor went away).</summary>
    public void CompleteAll()
    {
        foreach (var open in _open.ToArray()) Finish(open, runAfter: false);
    }
}

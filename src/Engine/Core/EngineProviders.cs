/*
 * Drives R3's frame work and timers from the game loop instead of the system clock. In each step,
 * after LateUpdate and before the Animate systems, the loop runs the frame provider, then the
 * scaled and unscaled time providers. Engine time advances once at the start of a step, so timers
 * checked in one pass see the same now. Exceptions from callbacks go to EngineErrors.
 */
using R3;

namespace Engine.Core;

/// <summary>R3's frame provider, stepped by the loop once per frame (EveryUpdate, ObserveOn(frame), …).</summary>
public sealed class EngineFrameProvider : FrameProvider
{
    readonly List<IFrameRunnerWorkItem> _items = new();
    readonly List<IFrameRunnerWorkItem> _added = new();
    readonly object _gate = new();
    long _frame;

    public override long GetFrameCount() => _frame;

    public override void Register(IFrameRunnerWorkItem callback)
    {
        // Waits in _added until the next Run, so a callback may register more work without
        // changing the list being walked.
        lock (_gate) _added.Add(callback);
    }

    internal void Run(long frame)
    {
        _frame = frame;
        lock (_gate) { _items.AddRange(_added); _added.Clear(); }
        for (int i = 0; i < _items.Count; i++)
        {
            bool keep;
            try { keep = _items[i].MoveNext(frame); }
            catch (Exception e) { EngineErrors.Report(e, null); keep = false; }
            // Finished or failed items are only blanked here, keeping indexes stable; the pass
            // after the loop removes them together.
            if (!keep) _items[i] = null!;
        }
        _items.RemoveAll(x => x == null);
    }
}

/// <summary>
/// A <see cref="TimeProvider"/> on engine time (scaled or unscaled): R3 timers and intervals made
/// with it fire on the loop thread, on the frame where engine time passes their due time.
/// </summary>
public sealed class EngineTimeProvider : TimeProvider
{
    static readonly DateTimeOffset Epoch = new(2000, 1, 1, 0, 0, 0, TimeSpan.Zero);
    readonly EngineTime _time;
    readonly bool _scaled;
    readonly List<EngineTimer> _timers = new();
    readonly object _gate = new();

    internal EngineTimeProvider(EngineTime time, bool scaled)
    {
        _time = time;
        _scaled = scaled;
    }

    double Now => _scaled ? _time.Time : _time.UnscaledTime;

    public override DateTimeOffset GetUtcNow() => Epoch + TimeSpan.FromSeconds(Now);
    public override long TimestampFrequency => TimeSpan.TicksPerSecond;
    public override long GetTimestamp() => (long)(Now * TimeSpan.TicksPerSecond);
    public override TimeZoneInfo LocalTimeZone => TimeZoneInfo.Utc;

    public override ITimer CreateTimer(TimerCallback callback, object? state, TimeSpan dueTime, TimeSpan period)
    {
        var t = new EngineTimer(this, callback, state);
        t.Change(dueTime, period);
        return t;
    }

    internal void Run()
    {
        EngineTimer[] due;
        lock (_gate)
        {
            if (_timers.Count == 0) return;
            // Callbacks run on this copy, outside the lock, so they may create or dispose timers;
            // a timer created now is first checked in the next Run.
            due = _timers.ToArray();
        }
        var now = Now;
        foreach (var t in due) t.FireIfDue(now);
    }

    sealed class EngineTimer : ITimer
    {
        readonly EngineTimeProvider _owner;
        readonly TimerCallback _callback;
        readonly object? _state;
        double _due = double.PositiveInfinity, _period;
        bool _disposed;

        public EngineTimer(EngineTimeProvider owner, TimerCallback callback, object? state)
        {
            _owner = owner; _callback = callback; _state = state;
        }

        public bool Change(TimeSpan dueTime, TimeSpan period)
        {
            if (_disposed) return false;
            lock (_owner._gate)
            {
                // The infinite value is itself negative, so it is tested before negative delays
                // are raised to zero. A zero delay fires at the next check, not inside Change.
                _due = dueTime == Timeout.InfiniteTimeSpan ? double.PositiveInfinity : _owner.Now + Math.Max(0, dueTime.TotalSeconds);
                _period = period == Timeout.InfiniteTimeSpan || period <= TimeSpan.Zero ? 0 : period.TotalSeconds;
                if (!_owner._timers.Contains(this)) _owner._timers.Add(this);
            }
            return true;
        }

        internal void FireIfDue(double now)
        {
            if (_disposed || now + 1e-9 < _due) return;
            // Rearmed before the callback, so a Change made inside it wins. The period is added to
            // the old due time, which avoids drift: due 1.0, period 0.1 and now 1.25 fires once
            // and leaves 1.1, to fire again next frame.
            if (_period > 0) _due += _period;
            else _due = double.PositiveInfinity;
            try { _callback(_state); }
            catch (Exception e) { EngineErrors.Report(e, null); }
        }

        public void Dispose()
        {
            // A copy taken by Run may still hold this timer; the flag makes FireIfDue skip it.
            _disposed = true;
            lock (_owner._gate) _owner._timers.Remove(this);
        }

        public ValueTask DisposeAsync() { Dispose(); return ValueTask.CompletedTask; }
    }
}

public static class MainThreadObservableExtensions
{
    /// <summary>Delivers values on the loop thread, in the next frame's pump when they come from elsewhere.</summary>
    public static Observable<T> ObserveOnMainThread<T>(this Observable<T> source, GameLoop? loop = null)
        => source.ObserveOn((loop ?? GameLoop.Main ?? throw new InvalidOperationException("no main loop")).MainThread);
}

using System.Collections;
using Engine.Core;

namespace Game.Ui;

/// <summary>
/// Runs page sequences (open, back, home) one after another, so that two sequences never interleave
/// on the same stack. A sequence starts at once when the queue is idle (it runs to its first wait
/// inside the call that queued it), otherwise when the one before it has ended.
/// </summary>
public sealed class TransitionQueue
{
    readonly Component _owner;
    readonly Queue<PageTransition> _pending = new();
    Routine? _runner;
    bool _running;

    public TransitionQueue(Component owner) { _owner = owner; }

    /// <summary>The sequence now running, or null.</summary>
    public PageTransition? Current { get; private set; }

    /// <summary>True while a sequence runs or waits.</summary>
    public bool Busy => Current != null || _pending.Count > 0;

    public int PendingCount => _pending.Count;

    /// <summary>Queues a sequence; <paramref name="onDone"/> runs when it has ended, thrown, or been dropped.</summary>
    public PageTransition Enqueue(string name, Func<IEnumerator> body, Action? onDone = null)
    {
        var t = new PageTransition(name, body, onDone);
        _pending.Enqueue(t);
        // A sequence that queues another (a page shown callback opening the next page) finds the runner
        // busy even while the runner's first step is still on the stack.
        if (_running && (_runner == null || !_runner.IsDone)) return t;
        _running = true;
        _runner = null;
        var r = _owner.StartRoutine(Run());
        if (_running) _runner = r;
        return t;
    }

    /// <summary>Drops the sequences that have not started (their waiters are released).</summary>
    public void DropPending()
    {
        while (_pending.TryDequeue(out var t)) t.End();
    }

    IEnumerator Run()
    {
        while (_pending.TryDequeue(out var t))
        {
            Current = t;
            // Each sequence is its own routine: one that throws ends alone and the queue goes on.
            var r = _owner.StartRoutine(t.Body());
            if (!r.IsDone) yield return r;
            Current = null;
            t.End();
        }
        _running = false;
        _runner = null;
    }
}

/// <summary>One queued page sequence; a routine can <c>yield return</c> it to wait for its end.</summary>
public sealed class PageTransition : IWait
{
    readonly Action? _onDone;

    internal PageTransition(string name, Func<IEnumerator> body, Action? onDone) { Name = name; Body = body; _onDone = onDone; }
    public string Name { get; }
    internal Func<IEnumerator> Body { get; }
    public bool IsDone { get; private set; }

    internal void End()
    {
        if (IsDone) return;
        IsDone = true;
        try { _onDone?.Invoke(); }
        catch (Exception e) { EngineErrors.Report(e, this); }
    }
    bool IWait.IsOver => IsDone;
    public override string ToString() => $"PageTransition({Name}{(IsDone ? ", done" : "")})";
}

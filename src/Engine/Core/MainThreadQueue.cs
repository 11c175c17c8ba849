using System.Collections.Concurrent;

namespace Engine.Core;

/// <summary>
/// The loop's main-thread queue and synchronization context: background threads (socket reader,
/// HTTP, downloads) post work here, and the loop runs it once per frame on its own thread, so an
/// <c>await</c> on the loop thread resumes there.
/// </summary>
public sealed class MainThreadQueue : SynchronizationContext
{
    readonly ConcurrentQueue<(SendOrPostCallback cb, object? state)> _queue = new();
    readonly ManualResetEventSlim _posted = new();
    int _ownerThread = -1;

    public bool IsMainThread => Environment.CurrentManagedThreadId == _ownerThread;

    public int Pending => _queue.Count;

    public void Post(Action action) => Post(static s => ((Action)s!)(), action);

    public override void Post(SendOrPostCallback d, object? state)
    {
        _queue.Enqueue((d, state));
        _posted.Set();
    }

    /// <summary>
    /// Blocks until something is posted or <paramref name="timeout"/> passes; true when work is waiting.
    /// For hosts that have nothing to do until a background thread answers (end-to-end tests).
    /// </summary>
    public bool WaitForWork(TimeSpan timeout) => !_queue.IsEmpty || _posted.Wait(timeout) || !_queue.IsEmpty;

    /// <summary>Runs inline on the main thread; elsewhere posts and blocks until the loop has run it.</summary>
    public override void Send(SendOrPostCallback d, object? state)
    {
        if (IsMainThread) { d(state); return; }
        using var done = new ManualResetEventSlim();
        Exception? error = null;
        Post(_ => { try { d(state); } catch (Exception e) { error = e; } finally { done.Set(); } }, null);
        done.Wait();
        if (error != null) throw new AggregateException(error);
    }

    public override SynchronizationContext CreateCopy() => this;

    /// <summary>The thread that steps the loop is the main thread; the context is current while a frame runs.</summary>
    internal void EnterFrame()
    {
        _ownerThread = Environment.CurrentManagedThreadId;
        SetSynchronizationContext(this);
    }

    /// <summary>Keeps this context current on the calling thread between frames too (the executable's main thread).</summary>
    public void InstallOnCurrentThread()
    {
        _ownerThread = Environment.CurrentManagedThreadId;
        SetSynchronizationContext(this);
    }

    /// <summary>Runs what was queued before this call; work posted while pumping waits for the next frame.</summary>
    internal void Pump()
    {
        _posted.Reset();
        var n = _queue.Count;
        while (n-- > 0 && _queue.TryDequeue(out var item))
        {
            try { item.cb(item.state); }
            catch (Exception e) { EngineErrors.Report(e, null); }
        }
    }
}

/// <summary>Static access to the main loop's queue, for code that has no loop at hand.</summary>
public static class MainThread
{
    public static void Post(Action action) =>
        (GameLoop.Main ?? throw new InvalidOperationException("no main loop")).MainThread.Post(action);
}

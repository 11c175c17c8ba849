using System.Collections;

namespace Engine.Core;

/// <summary>
/// A step routine: a C# iterator the loop resumes once per frame. Yield <c>null</c> to wait one
/// frame, or one of the wait objects below; yielding another iterator runs it to its end first.
/// </summary>
public sealed class Routine
{
    readonly Stack<IEnumerator> _stack = new();
    object? _waiting;
    double _waitUntil;

    internal Routine(IEnumerator body, Component? owner)
    {
        _stack.Push(body);
        Owner = owner;
    }

    public Component? Owner { get; }
    internal long StartFrame;
    public bool IsDone { get; private set; }
    /// <summary>Set when the routine's body threw; it ends there.</summary>
    public Exception? Error { get; private set; }

    public event Action? Completed;

    public void Stop()
    {
        if (IsDone) return;
        Finish();
    }

    void Finish()
    {
        IsDone = true;
        _stack.Clear();
        Owner?.Routines?.Remove(this);
        Completed?.Invoke();
    }

    /// <summary>Advances until the next wait that is not yet over. Returns false once done.</summary>
    internal bool Step(EngineTime time)
    {
        if (IsDone) return false;
        if (Owner != null && !Owner.IsActiveAndEnabled) { Finish(); return false; }
        if (!WaitOver(time)) return true;
        _waiting = null;
        while (_stack.Count > 0)
        {
            var top = _stack.Peek();
            bool moved;
            try { moved = top.MoveNext(); }
            catch (Exception e)
            {
                Error = e;
                Finish();
                EngineErrors.Report(e, Owner);
                return false;
            }
            if (IsDone) return false;
            if (!moved) { _stack.Pop(); continue; }
            var y = top.Current;
            switch (y)
            {
                case null:
                    _waiting = NextFrame.Instance;
                    return true;
                case IEnumerator nested:
                    _stack.Push(nested);
                    continue;
                case WaitForSeconds w:
                    _waiting = w; _waitUntil = time.Time + w.Seconds;
                    if (w.Seconds <= 0) { _waiting = NextFrame.Instance; }
                    return true;
                case WaitForSecondsRealtime w:
                    _waiting = w; _waitUntil = time.UnscaledTime + w.Seconds;
                    if (w.Seconds <= 0) { _waiting = NextFrame.Instance; }
                    return true;
                default:
                    _waiting = y;
                    return true;
            }
        }
        Finish();
        return false;
    }

    const double Epsilon = 1e-6;

    bool WaitOver(EngineTime time) => _waiting switch
    {
        null => true,
        NextFrame => true,
        WaitFrames f => f.Tick(),
        WaitForSeconds => time.Time + Epsilon >= _waitUntil,
        WaitForSecondsRealtime => time.UnscaledTime + Epsilon >= _waitUntil,
        WaitUntil u => u.Condition(),
        WaitWhile w => !w.Condition(),
        Routine r => r.IsDone,
        Task t => t.IsCompleted,
        IWait custom => custom.IsOver,
        _ => true,
    };
}

/// <summary>Custom wait: the routine resumes on the first frame where <see cref="IsOver"/> is true.</summary>
public interface IWait { bool IsOver { get; } }

sealed class NextFrame { public static readonly NextFrame Instance = new(); }

/// <summary>Waits scaled seconds (follows the time scale).</summary>
public sealed record WaitForSeconds(float Seconds);

/// <summary>Waits unscaled seconds (ignores the time scale).</summary>
public sealed record WaitForSecondsRealtime(float Seconds);

public sealed record WaitUntil(Func<bool> Condition);

public sealed record WaitWhile(Func<bool> Condition);

/// <summary>Waits the given number of frames (1 = the next frame).</summary>
public sealed class WaitFrames
{
    int _left;
    public WaitFrames(int frames) { _left = frames; }
    internal bool Tick() => --_left <= 0;
}

/// <summary>Runs routines: the loop steps every live one once per frame, in start order.</summary>
public sealed class RoutineRunner
{
    readonly List<Routine> _routines = new();
    readonly EngineTime _time;

    internal RoutineRunner(EngineTime time) { _time = time; }

    public int Count => _routines.Count;

    /// <summary>Starts a routine not owned by any component (services, flows); it ends with its body or <see cref="Routine.Stop"/>.</summary>
    public Routine Start(IEnumerator body)
    {
        var r = new Routine(body, null);
        Start(r);
        return r;
    }

    internal void Start(Routine r)
    {
        // Runs now to its first wait; a routine started during frame N first resumes in frame N+1.
        r.StartFrame = _time.FrameCount;
        if (r.Step(_time)) _routines.Add(r);
    }

    internal void StepAll()
    {
        var frame = _time.FrameCount;
        var count = _routines.Count; // routines started while stepping wait for the next frame
        for (int i = 0; i < count; i++)
        {
            var r = _routines[i];
            if (r.StartFrame == frame) continue;
            if (!r.Step(_time)) _routines[i] = null!;
        }
        _routines.RemoveAll(r => r == null || r.IsDone);
    }
}

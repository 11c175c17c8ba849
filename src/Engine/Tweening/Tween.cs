using System.Runtime.CompilerServices;
using Engine.Core;

namespace Engine.Tweening;

public enum LoopType
{
    /// <summary>Each loop starts again from the start value.</summary>
    Restart,
    /// <summary>Odd loops run backwards, so the value goes to the end and back.</summary>
    Yoyo,
}

/// <summary>
/// Something that plays over time: a value tween (<see cref="Tweener{T}"/>) or a <see cref="Sequence"/>.
/// Made through <see cref="Tweens"/> (or the node helpers), it plays at once, after its delay, and is
/// killed when it completes unless <see cref="AutoKill"/> is off (then it can still be played
/// backwards, rewound or restarted). A step routine can yield it, and async code can await it:
/// both resume when it completes or is killed.
/// </summary>
public abstract class Tween : IWait
{
    const double Eps = 1e-7;

    Action? _onStart, _onUpdate, _onStepComplete, _onComplete, _onKill, _onRewind;
    TaskCompletionSource? _done;
    double _position, _delayLeft;
    bool _killed, _complete, _finished;
    Node? _linkNode;

    internal Tween(Tweens manager) { Manager = manager; Ease = Tweens.DefaultEase; }

    public Tweens Manager { get; }
    /// <summary>The sequence this tween was put into; it is then driven by it, not by the manager.</summary>
    public Sequence? Parent { get; internal set; }
    internal Tween Root => Parent?.Root ?? this;

    /// <summary>Free key (string or object) to find it again: kill, rewind, play by id.</summary>
    public object? Id { get; internal set; }
    /// <summary>What it animates (a node or a component); with <see cref="Property"/> it is the key
    /// under which a newer tween replaces it.</summary>
    public object? Target { get; internal set; }
    public string? Property { get; internal set; }

    public float Delay { get; internal set; }
    /// <summary>Number of loops; -1 loops forever.</summary>
    public int Loops { get; internal set; } = 1;
    public LoopType LoopType { get; internal set; }
    public Ease Ease { get; internal set; }
    public Curve? Curve { get; internal set; }
    /// <summary>Plays on unscaled time (ignores the loop's time scale).</summary>
    public bool IsUnscaled { get; internal set; }
    public float TimeScale { get; set; } = 1f;
    public bool AutoKill { get; internal set; } = true;

    /// <summary>Length of one loop, without the delay.</summary>
    public abstract double Duration { get; }
    public double FullDuration => Duration <= 0 ? 0 : Loops < 0 ? double.PositiveInfinity : Duration * Loops;
    /// <summary>Time played, 0..<see cref="FullDuration"/>, without the delay.</summary>
    public double Position => _position;

    public bool IsActive => !_killed;
    public bool IsPlaying { get; private set; } = true;
    public bool IsBackwards { get; private set; }
    public bool HasStarted { get; private set; }
    /// <summary>Played forwards to its end (and not moved since).</summary>
    public bool IsComplete => _complete;
    public int CompletedLoops { get; private set; }

    bool IWait.IsOver => _killed || _finished;

    // ---------- playback ----------

    /// <summary>One frame from the manager (top-level tweens only).</summary>
    internal void Advance(double dt)
    {
        if (_killed || !IsPlaying) return;
        dt *= TimeScale;
        if (dt <= 0) return;
        if (IsBackwards)
        {
            MoveTo(_position - dt);
            return;
        }
        if (_delayLeft > 0)
        {
            _delayLeft -= dt;
            if (_delayLeft > Eps) return;
            dt = -_delayLeft;
            _delayLeft = 0;
        }
        MoveTo(_position + dt);
    }

    /// <summary>Driven by a parent sequence: <paramref name="time"/> counts from this tween's start, delay included.</summary>
    internal void GotoFromParent(double time)
    {
        if (_killed) return;
        if (time < Delay - Eps)
        {
            if (HasStarted) MoveTo(0);
            return;
        }
        MoveTo(time - Delay);
    }

    void MoveTo(double to)
    {
        if (_killed) return;
        var full = FullDuration;
        if (to >= full - Eps) to = full;
        if (to < Eps) to = 0;
        var first = !HasStarted;
        if (first)
        {
            HasStarted = true;
            if (Target != null && Property != null) Manager.Claim(this);
            OnFirstStart();
            _onStart?.Invoke();
            if (_killed) return;
        }
        var from = _position;
        if (!first && to == from) return;
        _position = to;
        var forward = to >= from;
        if (!forward || to < full) _complete = false;
        _finished = false;
        RenderSpan(from, to, first);
        if (_killed) return;
        _onUpdate?.Invoke();
        if (_killed) return;
        if (forward && to >= full) ReachedEnd();
        else if (!forward && to <= 0) ReachedStart();
    }

    void RenderSpan(double from, double to, bool inclusiveStart)
    {
        var d = Duration;
        if (d <= 0)
        {
            Render(0, 0, inclusiveStart || to > from, to < from);
            return;
        }
        var (fl, ft) = Split(from);
        var (tl, tt) = Split(to);
        if (fl == tl)
        {
            RenderLoop(fl, ft, tt, inclusiveStart);
            return;
        }
        if (to > from)
        {
            RenderLoop(fl, ft, d, inclusiveStart);
            for (var l = fl + 1; l <= tl; l++)
            {
                CompletedLoops = l;
                _onStepComplete?.Invoke();
                if (_killed) return;
                RenderLoop(l, 0, l == tl ? tt : d, true);
                if (_killed) return;
            }
        }
        else
        {
            RenderLoop(fl, ft, 0, false);
            for (var l = fl - 1; l >= tl && !_killed; l--) RenderLoop(l, d, l == tl ? tt : 0, false);
            CompletedLoops = tl;
        }
    }

    (int loop, double local) Split(double p)
    {
        var d = Duration;
        if (p >= FullDuration) return (Loops - 1, d);
        var loop = (int)Math.Floor(p / d + Eps);
        return (loop, Math.Max(0, p - loop * d));
    }

    void RenderLoop(int loop, double a, double b, bool inclusiveStart)
    {
        if (LoopType == LoopType.Yoyo && (loop & 1) == 1)
        {
            var d = Duration;
            (a, b) = (d - a, d - b);
            inclusiveStart = false;
        }
        Render(a, b, inclusiveStart, b < a);
    }

    /// <summary>Eased progress for a local time of one loop.</summary>
    protected float Eased(double local)
    {
        var d = Duration;
        var p = d > 0 ? (float)(local / d) : 1f;
        return Curve != null ? Curve.Evaluate(p) : Easing.Evaluate(Ease, p);
    }

    /// <summary>Captures start values: runs once, when the tween first plays (after its delay).</summary>
    protected virtual void OnFirstStart() { }

    /// <summary>Shows the state at local time <paramref name="to"/> of one loop, coming from <paramref name="from"/>.</summary>
    protected abstract void Render(double from, double to, bool inclusiveStart, bool backwards);

    void ReachedEnd()
    {
        _complete = true;
        _finished = true;
        if (Parent == null) IsPlaying = false;
        _onComplete?.Invoke();
        _done?.TrySetResult();
        if (Parent == null && AutoKill && !_killed) Kill();
    }

    void ReachedStart()
    {
        _finished = true;
        if (Parent == null) IsPlaying = false;
        _onRewind?.Invoke();
    }

    // ---------- control ----------

    public void Pause() => IsPlaying = false;

    /// <summary>Resumes in the current direction.</summary>
    public void Play()
    {
        if (_killed) return;
        if (IsBackwards ? HasStarted && _position > 0 : !_complete) IsPlaying = true;
    }

    public void PlayForward()
    {
        if (_killed) return;
        IsBackwards = false;
        Play();
    }

    /// <summary>Plays back towards the start, along the same path, in the same time.</summary>
    public void PlayBackwards()
    {
        if (_killed) return;
        IsBackwards = true;
        Play();
    }

    /// <summary>Back to the start values, delay included, and paused.</summary>
    public void Rewind()
    {
        if (_killed) return;
        _delayLeft = Delay;
        if (HasStarted && _position > 0)
        {
            IsBackwards = true;
            MoveTo(0);
        }
        IsBackwards = false;
        IsPlaying = false;
        _complete = false;
    }

    /// <summary>From the start again (delay included), forwards.</summary>
    public void Restart()
    {
        if (_killed) return;
        Rewind();
        if (_killed) return;
        IsPlaying = true;
        _finished = false;
        if (Delay <= 0) MoveTo(0);
    }

    /// <summary>Jumps to the end, firing what lies on the way and the completion. Tweens that loop forever are left alone.</summary>
    public void Complete()
    {
        if (_killed || FullDuration == double.PositiveInfinity) return;
        _delayLeft = 0;
        IsBackwards = false;
        if (_complete) return;
        if (Parent != null) { GotoFromParent(Delay + FullDuration); return; }
        IsPlaying = true;
        if (HasStarted && _position >= FullDuration) ReachedEnd();
        else MoveTo(FullDuration);
    }

    /// <summary>Moves to a time (delay not counted) without playing through the callbacks' order of a frame.</summary>
    public void Goto(float time, bool andPlay = false)
    {
        if (_killed) return;
        _delayLeft = 0;
        MoveTo(time);
        if (_killed) return;
        IsPlaying = andPlay && !_finished;
    }

    /// <summary>Stops it for good. With <paramref name="complete"/> it first jumps to its end.</summary>
    public void Kill(bool complete = false)
    {
        if (_killed) return;
        if (complete) Complete();
        if (!_killed) KillCore(silent: false);
    }

    /// <summary>Silent kills are for tweens whose node is gone: nothing calls back into it.</summary>
    internal virtual void KillCore(bool silent)
    {
        if (_killed) return;
        _killed = true;
        IsPlaying = false;
        if (Target != null && Property != null && HasStarted) Manager.Release(this);
        if (!silent) _onKill?.Invoke();
        _done?.TrySetResult();
    }

    internal void StartDelay() => _delayLeft = Delay;

    /// <summary>True once a node it animates (or is linked to) has been destroyed.</summary>
    internal virtual bool LinkDead => _linkNode is { IsDestroyed: true } || Target switch
    {
        Node n => n.IsDestroyed,
        Component c => c.IsRemoved,
        _ => false,
    };

    internal void SetLinkNode(Node node) => _linkNode = node;

    internal virtual bool Animates(object target) => ReferenceEquals(Target, target);

    // ---------- callbacks ----------

    internal void AddOnStart(Action a) => _onStart += a;
    internal void AddOnUpdate(Action a) => _onUpdate += a;
    internal void AddOnStepComplete(Action a) => _onStepComplete += a;
    internal void AddOnComplete(Action a) => _onComplete += a;
    internal void AddOnKill(Action a) => _onKill += a;
    internal void AddOnRewind(Action a) => _onRewind += a;

    /// <summary>Completes when the tween completes or is killed.</summary>
    public Task AsTask()
    {
        if (_killed || _complete) return Task.CompletedTask;
        return (_done ??= new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously)).Task;
    }

    public TaskAwaiter GetAwaiter() => AsTask().GetAwaiter();

    public override string ToString() => $"{GetType().Name}({Id ?? Target}{(Property != null ? "." + Property : "")})";
}

/// <summary>Fluent settings; each returns the tween itself so calls chain.</summary>
public static class TweenSettings
{
    public static T SetId<T>(this T t, object id) where T : Tween { t.Id = id; return t; }

    /// <summary>What the tween animates; a newer tween on the same target and property kills this one when it starts.</summary>
    public static T SetTarget<T>(this T t, object target, string? property = null) where T : Tween
    {
        if (t.HasStarted) throw new InvalidOperationException("set the target before the tween starts");
        t.Target = target;
        t.Property = property;
        return t;
    }

    /// <summary>Dies (without callbacks) when the node is destroyed.</summary>
    public static T SetLink<T>(this T t, Node node) where T : Tween { t.SetLinkNode(node); return t; }

    public static T SetDelay<T>(this T t, float seconds) where T : Tween
    {
        if (t.HasStarted) throw new InvalidOperationException("set the delay before the tween starts");
        t.Delay = Math.Max(0, seconds);
        t.StartDelay();
        return t;
    }

    /// <summary>Loops <paramref name="loops"/> times in all; -1 loops forever.</summary>
    public static T SetLoops<T>(this T t, int loops, LoopType type = LoopType.Restart) where T : Tween
    {
        if (loops == 0 || loops < -1) throw new ArgumentOutOfRangeException(nameof(loops));
        if (loops < 0 && t.Parent != null) throw new InvalidOperationException("a tween inside a sequence cannot loop forever");
        t.Loops = loops;
        t.LoopType = type;
        return t;
    }

    public static T SetEase<T>(this T t, Ease ease) where T : Tween { t.Ease = ease; t.Curve = null; return t; }
    public static T SetEase<T>(this T t, Curve curve) where T : Tween { t.Curve = curve; return t; }

    /// <summary>Plays on unscaled time (pause menus, screens shown while the game is slowed or stopped).</summary>
    public static T SetUnscaled<T>(this T t, bool unscaled = true) where T : Tween { t.IsUnscaled = unscaled; return t; }

    /// <summary>Keeps the tween after it completes, so it can be played backwards, rewound or restarted.</summary>
    public static T SetAutoKill<T>(this T t, bool autoKill) where T : Tween { t.AutoKill = autoKill; return t; }

    /// <summary>Made paused: it waits for <see cref="Tween.Play"/> or a play by id.</summary>
    public static T Paused<T>(this T t) where T : Tween { t.Pause(); return t; }

    public static T OnStart<T>(this T t, Action a) where T : Tween { t.AddOnStart(a); return t; }
    public static T OnUpdate<T>(this T t, Action a) where T : Tween { t.AddOnUpdate(a); return t; }
    /// <summary>At the end of every loop but the last.</summary>
    public static T OnStepComplete<T>(this T t, Action a) where T : Tween { t.AddOnStepComplete(a); return t; }
    public static T OnComplete<T>(this T t, Action a) where T : Tween { t.AddOnComplete(a); return t; }
    /// <summary>When killed: by a kill call, by a newer tween on the same property, or after completing.</summary>
    public static T OnKill<T>(this T t, Action a) where T : Tween { t.AddOnKill(a); return t; }
    /// <summary>When played backwards (or rewound) to its start.</summary>
    public static T OnRewind<T>(this T t, Action a) where T : Tween { t.AddOnRewind(a); return t; }
}

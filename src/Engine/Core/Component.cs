using System.Collections;
using R3;

namespace Engine.Core;

/// <summary>
/// Behaviour attached to a <see cref="Node"/>. The loop calls, in order: <see cref="Awake"/> once when
/// the node first becomes active in a live tree, <see cref="OnEnable"/> each time it becomes active
/// and enabled, <see cref="Start"/> once before its first <see cref="Update"/>, then
/// <see cref="Update"/> and <see cref="LateUpdate"/> every frame, <see cref="OnDisable"/> when it stops
/// being active and enabled, and <see cref="OnDestroy"/> when it is destroyed (if it was awake).
/// </summary>
public abstract class Component
{
    bool _enabled = true;
    bool _awake, _started, _enabledCalled;
    CompositeDisposable? _disposables;
    CancellationTokenSource? _destroyCts;
    internal List<Routine>? Routines;

    public Node Node { get; internal set; } = null!;
    public string Name => Node.Name;
    public GameLoop Loop => Node.Loop ?? throw new InvalidOperationException($"{GetType().Name} on '{Node.Name}' is not in a live tree");
    protected EngineTime Time => Loop.Time;

    public bool IsRemoved { get; private set; }
    public bool IsDestroyed => IsRemoved;
    public bool IsAwake => _awake;

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (this is IDrawnExtent) Node?.MarkBoundsDirty();
            Node?.InvalidateDrawing();
            if (Node == null || !Node.ActiveInHierarchy || !_awake) return;
            if (value) CallEnable(Node.Loop!);
            else CallDisable(Node.Loop!);
        }
    }

    public bool IsActiveAndEnabled => _enabled && Node != null && Node.ActiveInHierarchy && !IsRemoved;

    /// <summary>Subscriptions and handles disposed when this component is destroyed.</summary>
    public CompositeDisposable Disposables => _disposables ??= new CompositeDisposable();

    /// <summary>Cancelled when this component is destroyed.</summary>
    public CancellationToken DestroyCancellationToken => (_destroyCts ??= new CancellationTokenSource()).Token;

    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void Update() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }

    /// <summary>Removes this component from its node at the end of the frame.</summary>
    public void Destroy()
    {
        if (IsRemoved || Node == null) return;
        if (Node.Loop is { } loop) loop.QueueRemove(this);
        else Node.RemoveComponentNow(this);
    }

    // ---------- step routines ----------

    /// <summary>Starts a routine owned by this component: it runs now to its first yield, then once per frame.</summary>
    public Routine StartRoutine(IEnumerator routine)
    {
        if (!IsActiveAndEnabled || Node.Loop == null)
            throw new InvalidOperationException($"cannot start a routine on inactive {GetType().Name} of '{Node?.Name}'");
        var r = new Routine(routine, this);
        (Routines ??= new()).Add(r);
        Node.Loop.Routines.Start(r);
        return r;
    }

    /// <summary>The routines of this component still running.</summary>
    public int RunningRoutines => Routines?.Count(r => !r.IsDone) ?? 0;

    public void StopRoutine(Routine? routine)
    {
        if (routine == null || routine.Owner != this) return;
        routine.Stop();
    }

    public void StopAllRoutines()
    {
        if (Routines == null) return;
        foreach (var r in Routines.ToArray()) r.Stop();
        Routines.Clear();
    }

    // ---------- calls from Node / GameLoop ----------

    internal void Attached() { }

    internal void HierarchyActivated(GameLoop loop)
    {
        if (IsRemoved) return;
        if (!_awake)
        {
            _awake = true;
            Guard(static c => c.Awake());
            if (IsRemoved || !Node.ActiveInHierarchy) return;
        }
        if (_enabled) CallEnable(loop);
    }

    internal void HierarchyDeactivated(GameLoop loop)
    {
        if (_enabled && _awake) CallDisable(loop);
    }

    void CallEnable(GameLoop loop)
    {
        if (_enabledCalled) return;
        _enabledCalled = true;
        Guard(static c => c.OnEnable());
        if (!_started) loop.QueueStart(this);
        loop.Register(this);
    }

    void CallDisable(GameLoop loop)
    {
        if (!_enabledCalled) return;
        _enabledCalled = false;
        StopAllRoutines();
        loop.Unregister(this);
        Guard(static c => c.OnDisable());
    }

    internal void RunStart()
    {
        if (_started || !IsActiveAndEnabled) return;
        _started = true;
        Guard(static c => c.Start());
    }

    internal bool Started => _started;

    internal void Detached(GameLoop? activeLoop, bool destroyed = true)
    {
        if (IsRemoved) return;
        if (activeLoop != null) HierarchyDeactivated(activeLoop);
        IsRemoved = true;
        if (_awake) Guard(static c => c.OnDestroy());
        _disposables?.Dispose();
        _destroyCts?.Cancel();
        _destroyCts?.Dispose();
    }

    // Static callbacks: a bound method would be a new delegate on every enable and disable, and lists switch rows often.
    void Guard(Action<Component> call)
    {
        try { call(this); }
        catch (Exception e) { EngineErrors.Report(e, this); }
    }

    public override string ToString() => $"{GetType().Name}({Node?.Name})";
}

/// <summary>Where exceptions thrown by component calls, routines and posted work go. The game sets a sink.</summary>
public static class EngineErrors
{
    public static Action<Exception, object?> Sink { get; set; } = (e, _) => Console.Error.WriteLine(e);

    /// <summary>When set (tests), exceptions in component calls are rethrown instead of reported.</summary>
    [ThreadStatic] public static bool Rethrow;

    public static void Report(Exception e, object? source)
    {
        if (Rethrow) throw e;
        Sink(e, source);
    }
}

public static class DisposableExtensions
{
    /// <summary>Ties a subscription to the component's lifetime.</summary>
    public static T AddTo<T>(this T disposable, Component owner) where T : IDisposable
    {
        if (owner.IsRemoved) disposable.Dispose();
        else owner.Disposables.Add(disposable);
        return disposable;
    }
}

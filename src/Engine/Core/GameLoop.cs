using System.Numerics;
using R3;

namespace Engine.Core;

/// <summary>The stages of a frame, in the order they run.</summary>
public enum FramePhase
{
    /// <summary>Pointer and keyboard are read and dispatched.</summary>
    Input,
    /// <summary>After components' Update and the step routines, before LateUpdate.</summary>
    AfterUpdate,
    /// <summary>Tweens and animation players advance.</summary>
    Animate,
    /// <summary>Layout groups and size fitters settle the rect transforms.</summary>
    Layout,
    /// <summary>The tree is drawn.</summary>
    Draw,
}

/// <summary>Something that runs once per frame at a fixed phase (input, tweens, layout, drawing).</summary>
public interface IFrameSystem
{
    void OnFrame(GameLoop loop);
}

/// <summary>
/// The host loop. One frame: main-thread queue, input, Start of new components, Update, step
/// routines, LateUpdate, R3 frame work and timers, tweens, layout, draw, then the deferred
/// destroys. Tests drive it with <see cref="RunFrames"/> and a fixed frame length.
/// </summary>
public sealed class GameLoop : IDisposable
{
    readonly List<Component> _update = new();
    readonly HashSet<Component> _updateSet = new();
    readonly HashSet<Component> _inUpdateList = new();
    static readonly Dictionary<Type, bool> PerFrameTypes = new();
    readonly List<Component> _startQueue = new();
    readonly List<(Node node, double due)> _destroyQueue = new();
    readonly List<Component> _removeQueue = new();
    readonly SortedDictionary<FramePhase, List<IFrameSystem>> _systems = new();
    readonly Dictionary<Type, object> _services = new();
    bool _updateDirty;

    /// <summary>The loop of the running game (the desktop executable sets it; tests usually don't).</summary>
    public static GameLoop? Main { get; set; }

    public GameLoop(Vector2? screenSize = null, int? seed = null)
    {
        Random = seed is { } s ? new Random(s) : new Random();
        Time = new EngineTime();
        Routines = new RoutineRunner(Time);
        MainThread = new MainThreadQueue();
        FrameProvider = new EngineFrameProvider();
        TimeProvider = new EngineTimeProvider(Time, scaled: true);
        UnscaledTimeProvider = new EngineTimeProvider(Time, scaled: false);
        Root = new Node("Root");
        ScreenSize = screenSize ?? new Vector2(720, 1280);
        Root.AttachAsRoot(this);
        Scenes = new SceneManager(this);
    }

    public EngineTime Time { get; }
    /// <summary>
    /// The game's dice for what only looks random (a note's lane, a blink, a shake): one per loop and drawn on the loop's
    /// thread, so a loop given a seed plays a run the same way again.
    /// </summary>
    public Random Random { get; }
    public RoutineRunner Routines { get; }
    public MainThreadQueue MainThread { get; }
    public EngineFrameProvider FrameProvider { get; }
    /// <summary>Scaled engine time, for R3 timers that follow the time scale.</summary>
    public EngineTimeProvider TimeProvider { get; }
    public EngineTimeProvider UnscaledTimeProvider { get; }
    public SceneManager Scenes { get; }

    /// <summary>The invisible root: every top-level node of the scene is its child.</summary>
    public Node Root { get; }

    public bool InFrame { get; private set; }

    Vector2 _screenSize;
    /// <summary>The window's drawable size in pixels. The root rect spans it.</summary>
    public Vector2 ScreenSize
    {
        get => _screenSize;
        set
        {
            _screenSize = value;
            Root.SetLayoutOverride(new Rect(0, 0, value.X, value.Y), Matrix3x2.Identity);
            ScreenResized?.Invoke(value);
        }
    }

    public event Action<Vector2>? ScreenResized;

    /// <summary>Makes R3's default frame and time providers this loop's (the running game does this once).</summary>
    public void InstallAsR3Defaults()
    {
        ObservableSystem.DefaultFrameProvider = FrameProvider;
        ObservableSystem.DefaultTimeProvider = TimeProvider;
    }

    // ---------- services shared by engine layers (UI, tweens, renderer) ----------

    public void SetService<T>(T service) where T : class => _services[typeof(T)] = service;
    public T? GetService<T>() where T : class => _services.TryGetValue(typeof(T), out var s) ? (T)s : null;
    public T GetOrAddService<T>(Func<GameLoop, T> create) where T : class
    {
        if (GetService<T>() is { } s) return s;
        var made = create(this);
        SetService(made);
        return made;
    }

    public void AddSystem(FramePhase phase, IFrameSystem system)
    {
        if (!_systems.TryGetValue(phase, out var list)) _systems[phase] = list = new();
        if (!list.Contains(system)) list.Add(system);
    }

    public void RemoveSystem(FramePhase phase, IFrameSystem system)
    {
        if (_systems.TryGetValue(phase, out var list)) list.Remove(system);
    }

    // ---------- tree ----------

    /// <summary>Adds a top-level node to the current scene.</summary>
    public Node Add(Node node)
    {
        node.SetParent(Root);
        return node;
    }

    /// <summary>Finds by path from the root ("Canvas/Page/Title"); a leading '/' is allowed.</summary>
    public Node? Find(string path) => Root.Find(path);

    public Node? FindWithTag(string tag)
    {
        foreach (var n in Root.DescendantsAndSelf())
            if (n.Tag == tag && !n.IsDestroyed) return n;
        return null;
    }

    public List<Node> FindAllWithTag(string tag) => Root.DescendantsAndSelf().Where(n => n.Tag == tag).ToList();

    // ---------- frames ----------

    /// <summary>Runs one frame of the given unscaled length in seconds.</summary>
    public void Step(float unscaledDelta)
    {
        var previousContext = Enter();
        try
        {
            Time.Advance(unscaledDelta);
            MainThread.Pump();
            RunSystems(FramePhase.Input);
            RunStarts();
            CompactUpdateList();
            for (int i = 0; i < _update.Count; i++)
            {
                var c = _update[i];
                if (c.IsActiveAndEnabled && c.Started) Call(c, static x => x.Update());
            }
            Routines.StepAll();
            RunSystems(FramePhase.AfterUpdate);
            RunStarts();
            for (int i = 0; i < _update.Count; i++)
            {
                var c = _update[i];
                if (c.IsActiveAndEnabled && c.Started) Call(c, static x => x.LateUpdate());
            }
            FrameProvider.Run(Time.FrameCount);
            TimeProvider.Run();
            UnscaledTimeProvider.Run();
            RunSystems(FramePhase.Animate);
            RunSystems(FramePhase.Layout);
            RunSystems(FramePhase.Draw);
            EndOfFrame();
        }
        finally { Leave(previousContext); }
        ThrowFailure();
    }

    // Frame code runs with the loop's context current, so awaits inside it resume on the loop.
    SynchronizationContext? Enter()
    {
        InFrame = true;
        var previous = SynchronizationContext.Current;
        MainThread.EnterFrame();
        return previous;
    }

    void Leave(SynchronizationContext? previous)
    {
        InFrame = false;
        SynchronizationContext.SetSynchronizationContext(previous);
    }

    void ThrowFailure()
    {
        if (_failure is not { } failure) return;
        _failure = null;
        throw failure;
    }

    /// <summary>
    /// Runs what background threads posted, between frames and with no time passing: for a host that holds the clock
    /// while it waits for an answer (the robot player), so what comes in is taken in as if it came at once. What the
    /// work queues for a frame (a scene load, a destroy) is done by the next <see cref="Step"/>.
    /// </summary>
    public void RunPosted()
    {
        if (InFrame) throw new InvalidOperationException("RunPosted inside a frame");
        var previousContext = Enter();
        try { MainThread.Pump(); }
        finally { Leave(previousContext); }
        ThrowFailure();
    }

    Exception? _failure;

    /// <summary>Fails the frame: once it is done (every phase run), its step throws <paramref name="failure"/> (the first one).</summary>
    public void FailFrame(Exception failure) => _failure ??= failure;

    /// <summary>Runs <paramref name="frames"/> frames of <paramref name="delta"/> seconds each (tests' fake clock).</summary>
    public void RunFrames(int frames, float delta = 1f / 60f)
    {
        for (int i = 0; i < frames; i++) Step(delta);
    }

    /// <summary>Runs frames until the condition holds; fails after <paramref name="maxFrames"/>.</summary>
    public int RunUntil(Func<bool> condition, int maxFrames = 600, float delta = 1f / 60f, string because = "condition")
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return i;
            Step(delta);
        }
        if (condition()) return maxFrames;
        throw new TimeoutException($"{because} not reached within {maxFrames} frames");
    }

    /// <summary>Runs frames for the given span of unscaled seconds.</summary>
    public void RunSeconds(float seconds, float delta = 1f / 60f)
    {
        var end = Time.UnscaledTime + seconds - 1e-6;
        while (Time.UnscaledTime < end) Step(delta);
    }

    void RunSystems(FramePhase phase)
    {
        if (!_systems.TryGetValue(phase, out var list)) return;
        for (int i = 0; i < list.Count; i++)
        {
            try { list[i].OnFrame(this); }
            catch (Exception e) { EngineErrors.Report(e, list[i]); }
        }
    }

    void RunStarts()
    {
        while (_startQueue.Count > 0)
        {
            var batch = _startQueue.ToArray();
            _startQueue.Clear();
            foreach (var c in batch) c.RunStart();
        }
    }

    static void Call(Component c, Action<Component> call)
    {
        try { call(c); }
        catch (Exception e) { EngineErrors.Report(e, c); }
    }

    void EndOfFrame()
    {
        if (_removeQueue.Count > 0)
        {
            var removes = _removeQueue.ToArray();
            _removeQueue.Clear();
            foreach (var c in removes) c.Node?.RemoveComponentNow(c);
        }
        if (_destroyQueue.Count > 0)
        {
            var now = Time.Time;
            var due = _destroyQueue.Where(d => d.due <= now + 1e-6).ToList();
            _destroyQueue.RemoveAll(d => d.due <= now + 1e-6 || d.node.IsDestroyed);
            foreach (var (node, _) in due) node.DestroyNow();
        }
        Scenes.RunPendingLoad();
    }

    internal void QueueDestroy(Node node, float delay)
    {
        if (delay <= 0) node.PendingDestroy = true;
        _destroyQueue.Add((node, Time.Time + Math.Max(0, delay)));
    }

    internal void QueueRemove(Component c)
    {
        if (!_removeQueue.Contains(c)) _removeQueue.Add(c);
    }

    internal void QueueStart(Component c) => _startQueue.Add(c);

    internal void Register(Component c)
    {
        if (!HasPerFrameCalls(c.GetType())) return;
        _updateSet.Add(c);
        if (_inUpdateList.Add(c)) _update.Add(c);
    }

    // Components that override neither Update nor LateUpdate stay out of the per-frame list.
    static bool HasPerFrameCalls(Type t)
    {
        lock (PerFrameTypes)
        {
            if (PerFrameTypes.TryGetValue(t, out var has)) return has;
            const System.Reflection.BindingFlags flags = System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic;
            has = t.GetMethod(nameof(Component.Update), flags, Type.EmptyTypes)!.DeclaringType != typeof(Component)
               || t.GetMethod(nameof(Component.LateUpdate), flags, Type.EmptyTypes)!.DeclaringType != typeof(Component);
            PerFrameTypes[t] = has;
            return has;
        }
    }

    internal void Unregister(Component c)
    {
        if (_updateSet.Remove(c)) _updateDirty = true;
    }

    void CompactUpdateList()
    {
        if (!_updateDirty) return;
        _update.RemoveAll(c =>
        {
            if (_updateSet.Contains(c)) return false;
            _inUpdateList.Remove(c);
            return true;
        });
        _updateDirty = false;
    }

    public void Dispose()
    {
        foreach (var child in Root.Children.ToArray()) child.DestroyNow();
        if (Main == this) Main = null;
    }
}

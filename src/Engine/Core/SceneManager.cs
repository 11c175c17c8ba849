namespace Engine.Core;

/// <summary>
/// Named scene builders. Loading a scene destroys every top-level node not marked
/// <see cref="Node.SurvivesSceneLoad"/>, then runs the builder. A load asked for during a frame
/// takes effect at the end of that frame.
/// </summary>
public sealed class SceneManager
{
    readonly GameLoop _loop;
    readonly Dictionary<string, Action<GameLoop>> _builders = new();
    string? _pending;
    SceneLoadOperation? _pendingOp;

    internal SceneManager(GameLoop loop) { _loop = loop; }

    public string? ActiveScene { get; private set; }

    int _loading;

    /// <summary>Whether a load is on its way: asked for and not yet switched to (an <see cref="LoadAsync"/> over its frames).</summary>
    public bool Loading => _loading > 0 || _pending != null;

    /// <summary>Raised after a scene's builder ran, with the scene's name.</summary>
    public event Action<string>? SceneLoaded;

    public void Register(string name, Action<GameLoop> build) => _builders[name] = build;

    public bool Has(string name) => _builders.ContainsKey(name);

    public void Load(string name)
    {
        if (!_builders.ContainsKey(name)) throw new ArgumentException($"no scene named '{name}'");
        if (_loop.InFrame) _pending = name;
        else Activate(name);
    }

    /// <summary>
    /// Loads over frames: progress climbs to 0.9, then waits for <see cref="SceneLoadOperation.AllowSceneActivation"/>
    /// before the switch; <see cref="SceneLoadOperation.IsDone"/> is set after the scene-loaded event.
    /// </summary>
    public SceneLoadOperation LoadAsync(string name)
    {
        if (!_builders.ContainsKey(name)) throw new ArgumentException($"no scene named '{name}'");
        var op = new SceneLoadOperation(name);
        _loading++;
        _loop.Routines.Start(LoadRoutine(op));
        return op;
    }

    System.Collections.IEnumerator LoadRoutine(SceneLoadOperation op)
    {
        try
        {
            yield return null;
            op.Progress = 0.5f;
            yield return null;
            op.Progress = 0.9f;
            while (!op.AllowSceneActivation) yield return null;
            _pendingOp = op;
            _pending = op.Scene;
        }
        finally { _loading--; }
    }

    internal void RunPendingLoad()
    {
        if (_pending == null) return;
        var name = _pending;
        var op = _pendingOp;
        _pending = null;
        _pendingOp = null;
        Activate(name);
        if (op != null) { op.Progress = 1f; op.IsDone = true; }
    }

    void Activate(string name)
    {
        foreach (var node in _loop.Root.Children.ToArray())
            if (!node.SurvivesSceneLoad) node.DestroyNow();
        ActiveScene = name;
        _builders[name](_loop);
        SceneLoaded?.Invoke(name);
    }
}

public sealed class SceneLoadOperation : IWait
{
    internal SceneLoadOperation(string scene) { Scene = scene; }
    public string Scene { get; }
    public float Progress { get; internal set; }
    public bool AllowSceneActivation { get; set; } = true;
    public bool IsDone { get; internal set; }
    bool IWait.IsOver => IsDone;
}

using Engine.Core;
using Engine.Ui;

namespace Game.Core.Installers;

/// <summary>Asked for a screen template whose screen has not been built.</summary>
public sealed class ScreenTemplateNotBuiltException(string id, string path)
    : InvalidOperationException($"screen template '{id}' ({path}) is not built yet")
{
    public string Id { get; } = id;
    public string TemplatePath { get; } = path;
}

/// <summary>
/// The screen-template registry: each id names a template path, each path has at most one builder
/// (the C# code of its screen), and each path gives one <see cref="UiTemplate"/>, made on its first
/// request and named by its path.
/// </summary>
public sealed class ScreenTemplateRegistry
{
    readonly Dictionary<string, string> _pathById = new(StringComparer.Ordinal);
    readonly Dictionary<string, Func<TemplateContext, Node>> _builderByPath = new(StringComparer.Ordinal);
    readonly Dictionary<string, UiTemplate> _templateByPath = new(StringComparer.Ordinal);
    readonly HashSet<string> _withheld = new(StringComparer.Ordinal);
    readonly object _gate = new();

    /// <summary>
    /// Registers an id at a template path, with the builder of its screen once that exists. A builder
    /// supplied for the path before (a test's stand-in of the screen) is kept.
    /// </summary>
    public void Add(string id, string path, Func<TemplateContext, Node>? builder = null)
    {
        lock (_gate)
        {
            if (_pathById.TryGetValue(id, out var existing) && existing != path)
                throw new InvalidOperationException($"template id '{id}' is already registered at {existing}");
            _pathById[id] = path;
            if (builder != null && !_builderByPath.ContainsKey(path) && !_withheld.Contains(path)) SetBuilderLocked(path, builder);
        }
    }

    /// <summary>Leaves the screen at a template path unbuilt whatever builder comes later (a host without that screen).</summary>
    public void Withhold(string path)
    {
        lock (_gate)
        {
            _withheld.Add(path);
            _builderByPath.Remove(path);
        }
    }

    /// <summary>Supplies the builder of a template path (tests use it for screens built elsewhere), before its first use.</summary>
    public void SetBuilder(string path, Func<TemplateContext, Node> builder)
    {
        lock (_gate) SetBuilderLocked(path, builder);
    }

    void SetBuilderLocked(string path, Func<TemplateContext, Node> builder)
    {
        if (_templateByPath.ContainsKey(path))
            throw new InvalidOperationException($"template {path} is already in use");
        _builderByPath[path] = builder;
    }

    public IReadOnlyDictionary<string, string> Paths => _pathById;

    public bool IsRegistered(string id) => _pathById.ContainsKey(id);

    public bool IsBuilt(string id)
    {
        lock (_gate) return _pathById.TryGetValue(id, out var path) && _builderByPath.ContainsKey(path);
    }

    /// <summary>The template of an id; fails, naming the id, when its screen is not built yet.</summary>
    public UiTemplate Get(string id)
    {
        lock (_gate)
        {
            if (!_pathById.TryGetValue(id, out var path)) throw new KeyNotFoundException($"no screen template is registered under '{id}'");
            return TemplateLocked(path, id);
        }
    }

    /// <summary>The template at a path, for registrations that name the path (pools).</summary>
    public UiTemplate Template(string path)
    {
        lock (_gate) return TemplateLocked(path, path);
    }

    UiTemplate TemplateLocked(string path, string id)
    {
        if (_templateByPath.TryGetValue(path, out var template)) return template;
        if (!_builderByPath.TryGetValue(path, out var builder)) throw new ScreenTemplateNotBuiltException(id, path);
        template = new UiTemplate(path, builder);
        _templateByPath[path] = template;
        return template;
    }
}

using Engine.Core;
using Microsoft.Extensions.DependencyInjection;

namespace Engine.Ui;

/// <summary>
/// A named factory of a node tree with its components. Each instantiation builds a fresh tree;
/// components made through <see cref="TemplateContext.Create{T}"/> get their constructor's services
/// from the provider the template is instantiated with.
/// </summary>
public sealed class UiTemplate(string name, Func<TemplateContext, Node> build)
{
    public string Name { get; } = name;

    /// <summary>Every tree a template builds, with the template (tools that watch which screens were shown).</summary>
    public static event Action<UiTemplate, Node>? Built;

    /// <summary>Builds the tree (off-tree unless <paramref name="parent"/> is given, which it joins as last child).</summary>
    public Node Instantiate(IServiceProvider? services = null, Node? parent = null)
    {
        var ctx = new TemplateContext(services);
        var node = build(ctx);
        Built?.Invoke(this, node);
        if (parent != null) node.SetParent(parent);
        return node;
    }

    public override string ToString() => $"UiTemplate({Name})";
}

/// <summary>What a template builds with: the services to inject into its components.</summary>
public sealed class TemplateContext(IServiceProvider? services)
{
    public IServiceProvider Services { get; } = services ?? NoServices.Instance;

    /// <summary>A component made through its constructor: services from the provider, <paramref name="args"/> for the rest.</summary>
    public T Create<T>(params object[] args) where T : Component => ActivatorUtilities.CreateInstance<T>(Services, args);

    /// <summary>Makes a component and adds it to the node.</summary>
    public T Add<T>(Node node, params object[] args) where T : Component => node.AddComponent(Create<T>(args));

    sealed class NoServices : IServiceProvider
    {
        public static readonly NoServices Instance = new();
        public object? GetService(Type serviceType) => null;
    }
}

/// <summary>Templates by name.</summary>
public sealed class TemplateRegistry
{
    readonly Dictionary<string, UiTemplate> _templates = new(StringComparer.Ordinal);

    public UiTemplate Register(UiTemplate template)
    {
        if (!_templates.TryAdd(template.Name, template)) throw new InvalidOperationException($"template '{template.Name}' is already registered");
        return template;
    }

    public UiTemplate Register(string name, Func<TemplateContext, Node> build) => Register(new UiTemplate(name, build));

    public bool Contains(string name) => _templates.ContainsKey(name);
    public UiTemplate? Get(string name) => _templates.GetValueOrDefault(name);
    public IEnumerable<string> Names => _templates.Keys;

    public Node Instantiate(string name, IServiceProvider? services = null, Node? parent = null) =>
        (Get(name) ?? throw new KeyNotFoundException($"no template named '{name}'")).Instantiate(services, parent);
}

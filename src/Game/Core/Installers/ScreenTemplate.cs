using Engine.Core;
using Microsoft.Extensions.DependencyInjection;

namespace Game.Core.Installers;

/// <summary>Builds a fresh node tree of a screen, cell or widget, with its components and their injected services.</summary>
public delegate Node TemplateBuilder(IServiceProvider services);

/// <summary>
/// A screen template: a named builder that makes a fresh node tree each time it is instantiated.
/// One object per template path, shared by every id that names the path.
/// </summary>
public sealed class ScreenTemplate
{
    readonly TemplateBuilder _build;
    readonly IServiceProvider _services;

    public ScreenTemplate(string path, TemplateBuilder build, IServiceProvider services)
    {
        Path = path;
        _build = build;
        _services = services;
    }

    /// <summary>The template's path below the template root ("UI/Gacha/GachaMainPage").</summary>
    public string Path { get; }

    /// <summary>The file name of the path: the name of the root node it builds.</summary>
    public string Name => Path[(Path.LastIndexOf('/') + 1)..];

    /// <summary>Builds a fresh tree (not yet in any scene).</summary>
    public Node Instantiate()
    {
        var node = _build(_services);
        if (string.IsNullOrEmpty(node.Name) || node.Name == "Node") node.Name = Name;
        return node;
    }

    /// <summary>Builds a fresh tree and returns its component of class <typeparamref name="T"/>.</summary>
    public T Instantiate<T>() where T : class =>
        Instantiate().GetComponentInChildren<T>(includeInactive: true)
        ?? throw new InvalidOperationException($"template {Path} carries no {typeof(T).Name}");

    public override string ToString() => $"ScreenTemplate({Path})";
}

public static class InjectionExtensions
{
    /// <summary>Adds a component made by the container: its constructor's parameters are injected.</summary>
    public static T AddInjected<T>(this Node node, IServiceProvider services, params object[] extra) where T : Component =>
        node.AddComponent(ActivatorUtilities.CreateInstance<T>(services, extra));
}

using Engine.Core;
using Engine.Ui;
using Microsoft.Extensions.DependencyInjection;

namespace Game.Core.Installers;

/// <summary>How a bound service is made.</summary>
public enum BindingKind
{
    /// <summary>An interface bound to one implementation, made on first injection.</summary>
    Interface,
    /// <summary>Made right after the container is built, in binding order.</summary>
    Eager,
    /// <summary>A component taken from a node tree built from its template on first injection; the tree lives in the loop and is ticked every frame.</summary>
    Template,
    /// <summary>Made on first injection.</summary>
    Lazy,
}

public readonly record struct Binding(Type Service, BindingKind Kind);

/// <summary>
/// The single-instance bindings of the container, in the order they are made. Installers add to it;
/// <see cref="GameContainer"/> builds the container from it and then makes the eager services in order.
/// </summary>
public sealed class Bindings
{
    readonly List<Binding> _order = [];
    readonly List<Type> _eagerOrder = [];

    public Bindings(IServiceCollection services, GameLoop? loop)
    {
        Services = services;
        Loop = loop;
    }

    /// <summary>The underlying collection, for registrations of other shapes (keyed templates, pools).</summary>
    public IServiceCollection Services { get; }

    /// <summary>The loop that template services live in.</summary>
    public GameLoop? Loop { get; }

    public IReadOnlyList<Binding> Order => _order;

    /// <summary>
    /// Names the order the eager services are made in, whichever installer binds each: the connection's
    /// services are bound by their own installer, after the game's, yet made among the game's.
    /// </summary>
    public Bindings EagerOrder(params Type[] order)
    {
        _eagerOrder.AddRange(order);
        return this;
    }

    /// <summary>The eager services in the order they are made: those <see cref="EagerOrder"/> names first, in its order, then the others in binding order.</summary>
    public IEnumerable<Type> EagerServices
    {
        get
        {
            var eager = _order.Where(o => o.Kind == BindingKind.Eager).Select(o => o.Service).ToList();
            return _eagerOrder.Where(eager.Contains).Concat(eager.Where(t => !_eagerOrder.Contains(t)));
        }
    }

    /// <summary>A service made on first injection.</summary>
    public Bindings Single<T>() where T : class
    {
        Services.AddSingleton<T>();
        _order.Add(new(typeof(T), BindingKind.Lazy));
        return this;
    }

    /// <summary>A service made right after the container is built (see <see cref="EagerOrder"/>).</summary>
    public Bindings Eager<T>() where T : class
    {
        Services.AddSingleton<T>();
        _order.Add(new(typeof(T), BindingKind.Eager));
        return this;
    }

    /// <summary>An interface bound to one implementation; the implementation is not injectable by its own class.</summary>
    public Bindings Interface<TService, TImplementation>() where TService : class where TImplementation : class, TService
    {
        Services.AddSingleton<TService, TImplementation>();
        _order.Add(new(typeof(TService), BindingKind.Interface));
        return this;
    }

    /// <summary>
    /// A component made from a template on first injection: the template's tree is added to the loop,
    /// kept across scene loads, and its component of class <typeparamref name="T"/> is the service.
    /// </summary>
    public Bindings Template<T>(UiTemplate? template) where T : Component
    {
        var loop = Loop;
        Services.AddSingleton(sp =>
        {
            if (template == null) throw new InvalidOperationException($"the template of {typeof(T).Name} is not configured");
            if (loop == null) throw new InvalidOperationException($"{typeof(T).Name} needs a game loop to live in");
            var node = template.Instantiate(sp);
            node.SurvivesSceneLoad = true;
            var component = node.GetComponentInChildren<T>(includeInactive: true)
                ?? throw new InvalidOperationException($"the template of {typeof(T).Name} carries no {typeof(T).Name}");
            loop.Add(node);
            return component;
        });
        _order.Add(new(typeof(T), BindingKind.Template));
        return this;
    }
}

/// <summary>
/// <c>Lazy&lt;T&gt;</c> for any bound service: the far side of a reference cycle between services is
/// taken as <c>Lazy&lt;T&gt;</c> and resolved on first use.
/// </summary>
sealed class LazyService<T>(IServiceProvider services) : Lazy<T>(services.GetRequiredService<T>) where T : notnull;

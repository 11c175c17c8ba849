using Engine.Core;
using Microsoft.Extensions.DependencyInjection;

namespace Game.Core.Installers;

/// <summary>Something that adds bindings to the container.</summary>
public interface IInstaller
{
    void InstallBindings(Bindings b);
}

/// <summary>
/// The one container of the run: runs the installers in order, builds the container, then makes the
/// eager services in their order (<see cref="Bindings.EagerServices"/>).
/// </summary>
public sealed class GameContainer : IDisposable
{
    readonly ServiceProvider _provider;

    GameContainer(ServiceProvider provider, Bindings bindings, IReadOnlyList<Type> eagerMade)
    {
        _provider = provider;
        Bindings = bindings;
        EagerMade = eagerMade;
    }

    public IServiceProvider Services => _provider;
    public Bindings Bindings { get; }

    /// <summary>The eager services in the order the container made them.</summary>
    public IReadOnlyList<Type> EagerMade { get; }

    /// <summary>Builds the container from the installers; <paramref name="configure"/> adds outside services (the loop, the renderer) first.</summary>
    public static GameContainer Build(GameLoop? loop, IEnumerable<IInstaller> installers, Action<IServiceCollection>? configure = null)
    {
        var services = new ServiceCollection();
        if (loop != null) services.AddSingleton(loop);
        configure?.Invoke(services);
        services.AddTransient(typeof(Lazy<>), typeof(LazyService<>));
        var bindings = new Bindings(services, loop);
        foreach (var installer in installers) installer.InstallBindings(bindings);
        var provider = services.BuildServiceProvider();
        var made = new List<Type>();
        foreach (var service in bindings.EagerServices)
        {
            provider.GetRequiredService(service);
            made.Add(service);
        }
        return new GameContainer(provider, bindings, made);
    }

    public T Get<T>() where T : notnull => _provider.GetRequiredService<T>();

    public void Dispose() => _provider.Dispose();
}

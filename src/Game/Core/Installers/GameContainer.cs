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
/// eager services in binding order.
/// </summary>
public sealed class GameContainer : IDisposable
{
    readonly ServiceProvider _provider;

    GameContainer(ServiceProvider provider, Bindings bindings)
    {
        _provider = provider;
        Bindings = bindings;
    }

    public IServiceProvider Services => _provider;
    public Bindings Bindings { get; }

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
        foreach (var binding in bindings.Order)
            if (binding.Kind == BindingKind.Eager)
                provider.GetRequiredService(binding.Service);
        return new GameContainer(provider, bindings);
    }

    public T Get<T>() where T : notnull => _provider.GetRequiredService<T>();

    public void Dispose() => _provider.Dispose();
}

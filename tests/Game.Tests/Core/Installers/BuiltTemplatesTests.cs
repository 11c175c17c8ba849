using Engine.Core;
using Game.Core.Installers;
using Game.Tests.Net.LoginScene;

namespace Game.Tests.Core.Installers;

/// <summary>
/// Every screen template that has its builder is made with the game's own composition (its installers, as
/// the start-up runs them): a service a screen needs and nothing binds fails here, not in the player's hands.
/// </summary>
[Collection(CoreStatics.Name)]
public sealed class BuiltTemplatesTests : IDisposable
{
    readonly LoginSceneHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Every_registered_template_path_has_its_builder()
    {
        var registry = _host.Game.Get<ScreenTemplateRegistry>();
        Assert.Empty(registry.Paths.Where(p => !registry.IsBuilt(p.Key)).Select(p => $"{p.Key} ({p.Value})"));
    }

    [Fact]
    public void Every_built_screen_template_is_made_by_the_games_container()
    {
        var registry = _host.Game.Get<ScreenTemplateRegistry>();
        var built = registry.Paths.Keys.Where(registry.IsBuilt).Order(StringComparer.Ordinal).ToList();
        Assert.NotEmpty(built);
        var parent = new Node("Templates");
        _host.Loop.Add(parent);
        var failures = new List<string>();
        foreach (var id in built)
        {
            try
            {
                var node = registry.Get(id).Instantiate(_host.Game.Services, parent);
                _host.Frames(1);
                node.Destroy();
                _host.Frames(1);
            }
            catch (Exception e)
            {
                failures.Add($"{id}: {e.GetType().Name}: {e.Message}");
            }
        }
        Assert.True(failures.Count == 0, string.Join("\n", failures));
    }
}

/*
 * Checks the order in which the container constructs eager services, as recorded in EagerMade:
 * first with four marker types split over two installers, then with the client's real composition.
 * The class joins the CoreStatics collection, so xUnit does not run it in parallel with the
 * collection's other tests.
 */
using Game.Core.Installers;
using Game.Tests.Core;

namespace Game.Tests.Core.Installers;

[Collection(CoreStatics.Name)]
public sealed class EagerOrderTests
{
    sealed class Installer(Action<Bindings> install) : IInstaller
    {
        public void InstallBindings(Bindings b) => install(b);
    }

    public sealed class A;
    public sealed class B;
    public sealed class C;
    public sealed class D;

    [Fact]
    public void Eager_services_follow_the_named_order_across_installers_then_binding_order()
    {
        // The second installer binds B and D after the first bound A and C, yet B is named between them.
        using var container = GameContainer.Build(null,
        [
            new Installer(b => b.EagerOrder(typeof(A), typeof(B), typeof(C)).Eager<A>().Eager<C>()),
            new Installer(b => b.Eager<D>().Eager<B>()),
        ]);
        // Bindings arrive as A, C, D, B. The three named types come first in their named order,
        // and D, which is not named, follows although it was bound before B.
        Assert.Equal([typeof(A), typeof(B), typeof(C), typeof(D)], container.EagerMade);
    }

    [Fact]
    public void The_client_makes_its_eager_services_in_the_game_order()
    {
        using var host = new Game.Tests.Net.LoginScene.LoginSceneHost();
        var made = host.Game.Container.EagerMade.Select(t => t.Name).ToList();
        // Just the first 16 names are compared: a service inserted among them fails the test, one
        // made after them does not.
        Assert.Equal(["IconAnimationManager", "NodeSocket", "UIMemoryPool", "UserItemManager", "GameAccountManager", "BattleManager", "BattleServer",
            "DownloadAssetManager", "ServerSettingManager", "MultiBossManager", "GuildEventRaceManager", "PlayerPrefsManager", "UserGuildManager",
            "UserSkinEventManager", "SkinEventSettingManager", "SkinEventRewardSettingManager"], made.Take(16));
    }
}

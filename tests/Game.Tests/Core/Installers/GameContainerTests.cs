/*
 * Checks how the container turns bindings into services: when each is constructed, that it stays a
 * single instance, and how interfaces, cycles and templates resolve. Small nested types stand in
 * for game services, and those that take a Journal write to it on construction, which makes the
 * order visible. Most tests compose a container through Build with one lambda installer; the last
 * two run the game's own installers over a temporary folder. The tests share the CoreStatics
 * collection, so xUnit runs them one after another.
 */
using Engine.Core;
using Engine.Ui;
using Game.Core.Installers;
using Microsoft.Extensions.DependencyInjection;

namespace Game.Tests.Core.Installers;

[Collection(Game.Tests.Core.CoreStatics.Name)]
public sealed class GameContainerTests
{
    /// <summary>Records which services were constructed, in order.</summary>
    public sealed class Journal { public List<string> Made { get; } = []; }

    public sealed class EagerA { public EagerA(Journal j) => j.Made.Add("A"); }
    /// <summary>
    /// Asking for LazyX makes the container construct it before this body runs, so the journal
    /// receives X and then B.
    /// </summary>
    public sealed class EagerB { public EagerB(Journal j, LazyX x) => j.Made.Add("B"); }
    public sealed class LazyX { public LazyX(Journal j) => j.Made.Add("X"); }
    public sealed class EagerC { public EagerC(Journal j) => j.Made.Add("C"); }
    public sealed class HeroManager;
    public sealed class Screen(HeroManager heroes) { public HeroManager Heroes { get; } = heroes; }
    public sealed class ManagerUsingHeroes(HeroManager heroes) { public HeroManager Heroes { get; } = heroes; }

    public interface IPlatform;
    public sealed class DesktopPlatform : IPlatform;

    // A cycle: the guild manager needs the chat, the chat needs the guild manager.
    public sealed class Guild(Lazy<Chat> chat) { public Lazy<Chat> Chat { get; } = chat; }
    /// <summary>
    /// Takes the guild directly, which works because the guild holds its chat as a Lazy; with two
    /// direct parameters neither constructor could run first.
    /// </summary>
    public sealed class Chat(Guild guild) { public Guild Guild { get; } = guild; }

    sealed class Installer(Action<Bindings> install) : IInstaller
    {
        public void InstallBindings(Bindings b) => install(b);
    }

    /// <summary>
    /// Installs the lambda as the sole installer. A journal is registered even when the caller
    /// passes none, so a service with a Journal parameter still resolves; a test that wants to read
    /// the entries must pass its own.
    /// </summary>
    static GameContainer Build(Action<Bindings> install, GameLoop? loop = null, Journal? journal = null) =>
        GameContainer.Build(loop, [new Installer(install)], s => s.AddSingleton(journal ?? new Journal()));

    [Fact]
    public void Eager_services_are_made_right_after_the_build_in_binding_order()
    {
        var journal = new Journal();
        using var container = Build(b => b.Eager<EagerC>().Single<LazyX>().Eager<EagerA>().Eager<EagerB>(), journal: journal);

        // LazyX is made only because EagerB asks for it.
        Assert.Equal(["C", "A", "X", "B"], journal.Made);
        // Order keeps the declared sequence C, X, A, B with the lazy binding second, whereas
        // construction put X third.
        Assert.Equal([BindingKind.Eager, BindingKind.Lazy, BindingKind.Eager, BindingKind.Eager], container.Bindings.Order.Select(o => o.Kind));
    }

    [Fact]
    public void Lazy_services_wait_for_their_first_injection()
    {
        var journal = new Journal();
        using var container = Build(b => b.Single<LazyX>(), journal: journal);
        Assert.Empty(journal.Made);
        container.Get<LazyX>();
        Assert.Equal(["X"], journal.Made);
    }

    [Fact]
    public void Every_injection_point_gets_the_same_instance()
    {
        using var container = Build(b => b.Single<HeroManager>().Single<ManagerUsingHeroes>());
        // Screen is not bound: ActivatorUtilities makes a new one on each call and fills its
        // constructor from the container, so two separate screens must end up with the one
        // HeroManager.
        var first = ActivatorUtilities.CreateInstance<Screen>(container.Services);
        var second = ActivatorUtilities.CreateInstance<Screen>(container.Services);

        Assert.Same(first.Heroes, second.Heroes);
        Assert.Same(first.Heroes, container.Get<ManagerUsingHeroes>().Heroes);
    }

    [Fact]
    public void An_interface_binding_is_reachable_only_by_its_interface()
    {
        using var container = Build(b => b.Interface<IPlatform, DesktopPlatform>());
        Assert.IsType<DesktopPlatform>(container.Get<IPlatform>());
        Assert.Same(container.Get<IPlatform>(), container.Get<IPlatform>());
        // The concrete type itself is not registered. GetService answers null for an unknown type
        // instead of throwing, so the absence can be asserted.
        Assert.Null(container.Services.GetService<DesktopPlatform>());
    }

    [Fact]
    public void Services_in_a_cycle_take_the_far_side_lazily()
    {
        using var container = Build(b => b.Single<Guild>().Single<Chat>());
        var guild = container.Get<Guild>();
        // This has to precede the next line, where reading Value creates the chat.
        Assert.False(guild.Chat.IsValueCreated);
        // The chat made here receives the guild the container already holds, so the cycle closes
        // on one pair and not on a second guild.
        Assert.Same(guild, guild.Chat.Value.Guild);
        Assert.Same(container.Get<Chat>(), guild.Chat.Value);
    }

    public sealed class Ticking : Component
    {
        public int Updates;
        protected override void Update() => Updates++;
    }

    [Fact]
    public void A_template_service_is_made_from_its_template_on_first_injection_and_ticks()
    {
        using var loop = new GameLoop();
        var builds = 0;
        var template = new UiTemplate("AuctionManager", _ =>
        {
            builds++;
            var root = new Node("AuctionManager");
            // The component sits on a child, so the container has to look below the template's
            // root to find the service.
            root.AddChild(new Node("Body")).AddComponent<Ticking>();
            return root;
        });
        using var container = Build(b => b.Template<Ticking>(template), loop);

        // Building the container must not run the template; the count goes to 1 at the first Get
        // and stays there at the second.
        Assert.Equal(0, builds);
        Assert.Null(loop.Find("AuctionManager"));

        var service = container.Get<Ticking>();
        Assert.Same(service, container.Get<Ticking>());
        Assert.Equal(1, builds);
        var node = loop.Find("AuctionManager");
        Assert.NotNull(node);
        Assert.True(node.SurvivesSceneLoad);

        loop.RunFrames(3);
        // Asks for two updates out of three frames, so the test does not depend on whether the
        // component already updates in its first frame.
        Assert.True(service.Updates >= 2);
    }

    [Fact]
    public void An_unconfigured_template_fails_when_asked_for()
    {
        using var loop = new GameLoop();
        // A null template is accepted while binding and building; the error comes when the service
        // is requested, and its message names the type.
        using var container = Build(b => b.Template<Ticking>(null), loop);
        var error = Assert.Throws<InvalidOperationException>(() => container.Get<Ticking>());
        Assert.Contains("Ticking", error.Message);
    }

    // The game's installers as the start-up runs them, over a temporary data folder.
    static GameContainer GameContainerOf(GameLoop loop, TempDir temp) =>
        GameContainer.Build(loop, Game.Core.Startup.GameStartup.Installers(new Game.Ui.UIInstaller()),
            s => s.AddSingleton(new Engine.Storage.DataDirectory(temp.Path)));

    [Fact]
    public void The_game_installers_install()
    {
        // Using declarations dispose in reverse order: the container goes first, then the loop,
        // and the folder last, once nothing built over it remains.
        using var temp = new TempDir();
        using var loop = new GameLoop();
        using var container = GameContainerOf(loop, temp);
        Assert.NotNull(container.Get<ScreenTemplateRegistry>());
        // The container hands out the loop it was built with, not one of its own.
        Assert.Same(loop, container.Get<GameLoop>());
    }

    [Fact]
    public void Every_bound_service_resolves_to_one_instance()
    {
        using var temp = new TempDir();
        using var loop = new GameLoop();
        using var container = GameContainerOf(loop, temp);
        // The game installer's own bindings (the connection's wait in part for managers not built yet).
        var own = new Bindings(new ServiceCollection(), null);
        // This second run serves to list the service types; the instances checked below come from
        // the container.
        new GameInstaller().InstallBindings(own);
        // Without this check an empty list would let the loop below pass without testing anything.
        Assert.NotEmpty(own.Order);
        foreach (var binding in own.Order)
        {
            var first = container.Services.GetService(binding.Service);
            Assert.NotNull(first);
            Assert.Same(first, container.Services.GetService(binding.Service));
        }
        // The load controller fills the very managers the screens are given.
        var steps = container.Get<Game.Settings.SettingManagerController>().Steps.SelectMany(t => t);
        Assert.Contains(container.Get<Game.Settings.HeroSettingManager>(), steps);
    }
}

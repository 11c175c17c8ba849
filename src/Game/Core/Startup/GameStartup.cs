using Engine.Audio;
using Engine.Core;
using Engine.Input;
using Engine.Rendering;
using Engine.Storage;
using Engine.Ui;
using Engine.Web;
using Game.Core.Installers;
using Game.Core.Resources;
using Game.Core.Sound;
using Game.Net;
using Game.Net.LoginScene;
using Game.Ui;
using Microsoft.Extensions.DependencyInjection;

namespace Game.Core.Startup;

/// <summary>What the host hands the start-up.</summary>
public sealed class GameStartupOptions
{
    /// <summary>The run's data folder: downloads, lists and preferences live below it.</summary>
    public required DataDirectory Data { get; init; }
    public PreferenceStore? Preferences { get; init; }
    /// <summary>The engine's web requests; made on the loop when not given.</summary>
    public WebRequests? Web { get; init; }
    /// <summary>The deployment settings, with the host's "--server" already applied.</summary>
    public ClientSettings Settings { get; init; } = new();
    /// <summary>The window's input; none without a window.</summary>
    public IInputSource? Input { get; init; }
    /// <summary>Whether the UI begins and ends the renderer's frames itself (false when the host does).</summary>
    public bool UiManagesFrame { get; init; } = true;
    /// <summary>Outside services added before the installers run (tests bind fakes of the web and the socket here).</summary>
    public Action<IServiceCollection>? Services { get; init; }
    /// <summary>The login confirms the download and taps the start button by itself (demos and screenshots).</summary>
    public bool AutoLogin { get; init; }
    /// <summary>Where the resource manager reads its files; a worker thread's reads when not given.</summary>
    public IFileSource? Files { get; init; }
}

/// <summary>
/// The game's composition root: after the host made the loop and its engine services, it installs the
/// UI, makes the resource and sound managers, reads the built-in localization table, builds the one
/// container from every installer, and registers the three scenes. The host then loads
/// <see cref="LoginScene"/>.
/// </summary>
public sealed class GameStartup : IDisposable
{
    public const string LoginScene = "Login";
    public const string MainScene = "DemoScene";
    public const string BattleScene = "BattleScene";

    readonly GameContainer _container;

    GameStartup(GameLoop loop, UiSystem ui, GameContainer container, ResourceManager resources, SoundManager sound, GameStartupOptions options)
    {
        Loop = loop;
        Ui = ui;
        _container = container;
        Resources = resources;
        Sound = sound;
        Options = options;
        UIManager = container.Get<UIManager>();
        Scenes = new GameScenes(this);
    }

    public GameLoop Loop { get; }
    public UiSystem Ui { get; }
    public GameContainer Container => _container;
    public IServiceProvider Services => _container.Services;
    public ResourceManager Resources { get; }
    public SoundManager Sound { get; }
    public UIManager UIManager { get; }
    public GameScenes Scenes { get; }
    public GameStartupOptions Options { get; }

    public T Get<T>() where T : notnull => _container.Get<T>();

    /// <summary>The installers of the game, in binding order.</summary>
    public static IInstaller[] Installers(UIInstaller ui) => [new GameInstaller(), ui, new NetInstaller()];

    public static GameStartup Start(GameLoop loop, IRenderer renderer, GameStartupOptions options)
    {
        // An exception a subscriber throws ends up here rather than silently lost.
        R3.ObservableSystem.RegisterUnhandledExceptionHandler(Logger.LogException);

        // The settings tables and the asset update must agree on the download root.
        Config.UsePersistentDataPath(options.Data.Root);

        var ui = UiSystem.Install(loop, renderer, options.Input);
        ui.ManageFrame = options.UiManagesFrame;

        var resources = ResourceManager.Create(loop, renderer, options.Files ?? new BackgroundFileSource(loop.MainThread), loop.GetService<AudioSystem>());
        ResourceManager.UseInstance(resources);
        var preferences = options.Preferences ?? loop.GetService<PreferenceStore>() ?? new PreferenceStore(options.Data);
        var sound = SoundManager.Create(loop, resources, preferences);
        _ = Localization.Instance; // reads the built-in table

        var uiInstaller = new UIInstaller();
        LoginSceneTemplates.Register(uiInstaller.Screens.Registry);
        var container = GameContainer.Build(loop, Installers(uiInstaller), services =>
        {
            services.AddSingleton(options.Data);
            services.AddSingleton(preferences);
            services.AddSingleton(options.Settings);
            services.AddSingleton(options.Web ?? loop.GetService<WebRequests>() ?? new WebRequests(loop));
            services.AddSingleton(renderer);
            services.AddSingleton(resources);
            services.AddSingleton(sound);
            options.Services?.Invoke(services);
        });

        var startup = new GameStartup(loop, ui, container, resources, sound, options);
        startup.Scenes.Register();
        return startup;
    }

    public void Dispose() => _container.Dispose();
}

using Game.Core.Sound;
using System.Numerics;
using Engine.Core;
using Engine.Input;
using Engine.Rendering;
using Engine.Storage;
using Game.Net;
using Game.Tests.Net;
using Engine.Ui;
using Game.Core.Installers;
using Game.Settings;
using Game.Ui;
using TemplateRegistry = Game.Core.Installers.ScreenTemplateRegistry;
using Microsoft.Extensions.DependencyInjection;

namespace Game.Tests.TestHost;

/// <summary>What a <see cref="ScreenHost"/> is built with.</summary>
public sealed class ScreenHostOptions
{
    /// <summary>Screen builders and extra template ids, set before the container is built.</summary>
    public List<Action<TemplateRegistry>> Templates { get; } = new();

    /// <summary>Outside services (fakes of managers, a socket transport) added before the installers run.</summary>
    public List<Action<IServiceCollection>> Services { get; } = new();

    /// <summary>Installers run after the game's and the UI installer (a test's own).</summary>
    public List<IInstaller> Installers { get; } = new();

    /// <summary>Whether the game's installer binds its services first (as the game does).</summary>
    public bool UseGameInstaller { get; set; } = true;

    /// <summary>Whether the connection's services are bound (the socket over <see cref="ScreenHost.Wire"/>, a fake web client).</summary>
    public bool UseNet { get; set; } = true;

    /// <summary>Whether the main scene's own layers are built under the UI manager, as the client builds them (by default with the game's installer).</summary>
    public bool? MainSceneLayers { get; set; }

    /// <summary>Settings tables written into the host's assets folder before start: setting path ("/ConfigData/X.json") → JSON.</summary>
    public Dictionary<string, string> SettingsFiles { get; } = new();

    /// <summary>Registers a template under <paramref name="id"/> (its path is the id unless the registry knows it).</summary>
    public ScreenHostOptions Template(string id, Func<TemplateContext, Node> builder)
    {
        Templates.Add(r =>
        {
            if (KnownPaths.TryGetValue(id, out var path)) r.SetBuilder(path, builder);
            else r.Add(id, "Test/" + id, builder);
        });
        return this;
    }

    /// <summary>Leaves the screen of <paramref name="id"/> unbuilt in this host, as a screen not built yet.</summary>
    public ScreenHostOptions Without(string id)
    {
        Templates.Add(r => r.Withhold(KnownPaths[id]));
        return this;
    }

    /// <summary>The template paths of the game's ids, as the screen-template registry registers them.</summary>
    public static readonly IReadOnlyDictionary<string, string> KnownPaths = ReadKnownPaths();

    static IReadOnlyDictionary<string, string> ReadKnownPaths()
    {
        var installer = new MainPageUIInstaller();
        installer.InstallBindings(new Bindings(new ServiceCollection(), null));
        return installer.Registry.Paths.ToDictionary();
    }

    /// <summary>Registers a page template whose root carries a <typeparamref name="T"/> of the given kind.</summary>
    public ScreenHostOptions Page<T>(string id, PageSignature signature, Action<T, Node>? build = null) where T : PageContainer =>
        Template(id, ctx =>
        {
            Node node = UI.Node(id).Stretch();
            var page = ctx.Add<T>(node);
            page.pageSignature = signature;
            build?.Invoke(page, node);
            return node;
        });

    /// <summary>Registers a popup template whose root carries a <typeparamref name="T"/>.</summary>
    public ScreenHostOptions Popup<T>(string id, Action<T, Node>? build = null) where T : PopupContainerBase =>
        Template(id, ctx =>
        {
            Node node = UI.Node(id).Size(400, 300);
            var popup = ctx.Add<T>(node);
            build?.Invoke(popup, node);
            return node;
        });

    public ScreenHostOptions AddServices(Action<IServiceCollection> add)
    {
        Services.Add(add);
        return this;
    }
}

/// <summary>
/// A headless screen test host: a loop with the headless renderer and scripted input, the game's
/// container with the UI manager and the screen-template registry over the main scene's own layers, settings read from a temporary
/// assets folder, and UI sounds recorded. Screens are opened, found by name, clicked through the
/// input router and inspected; time moves only when the test runs frames.
/// </summary>
public sealed class ScreenHost : IDisposable
{
    public const float FrameTime = 1f / 60f;

    readonly GameContainer _container;

    /// <param name="renderer">A window's renderer for screenshots; headless when not given.</param>
    public ScreenHost(Action<ScreenHostOptions>? configure = null, IRenderer? renderer = null)
    {
        var options = new ScreenHostOptions();
        configure?.Invoke(options);

        AssetsDirectory = Path.Combine(Path.GetTempPath(), "screen-host-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(AssetsDirectory, "ConfigData"));
        foreach (var (path, json) in options.SettingsFiles) File.WriteAllText(AssetsDirectory + path, json);

        Renderer = renderer ?? new HeadlessRenderer(720, 1280);
        Loop = new GameLoop(new Vector2(Renderer.Width, Renderer.Height));
        Input = new FakeInputSource();
        Ui = UiSystem.Install(Loop, Renderer, Input);
        Driver = new UiTestDriver(Loop, Input) { FrameTime = FrameTime };
        Loop.SetService<IUiSoundPlayer>(Sounds);

        var uiInstaller = new UIInstaller();
        foreach (var t in options.Templates) t(uiInstaller.Screens.Registry);
        Templates = uiInstaller.Screens.Registry;

        var installers = new List<IInstaller>();
        if (options.UseGameInstaller) installers.Add(new GameInstaller());
        installers.Add(uiInstaller);
        if (options.UseNet) installers.Add(new NetInstaller());
        installers.AddRange(options.Installers);
        // Last, so that they win over the game's own bindings: the fixture's settings folder.
        installers.Add(new ServicesInstaller(services => services.AddSingleton(new SettingsSource(AssetsDirectory))));
        Web = new FakeWeb(Loop);
        _container = GameContainer.Build(Loop, installers, services =>
        {
            services.AddSingleton(new SettingsSource(AssetsDirectory));
            // The connection of the screens: every emit and reply goes through JSON on the fake wire.
            var data = new DataDirectory(AssetsDirectory);
            services.AddSingleton(data);
            services.AddSingleton(new PreferenceStore(data));
            services.AddSingleton<ISocketTransportFactory>(new FakeTransportFactory(Wire));
            services.AddSingleton<IWebClient>(Web);
            foreach (var type in SettingTableTypes)
                if (!services.Any(d => d.ServiceType == type)) services.AddSingleton(type);
            foreach (var add in options.Services) add(services);
        });
        UIManager = _container.Get<UIManager>();
        if (options.MainSceneLayers ?? options.UseGameInstaller) Game.Core.Startup.GameScenes.BuildMainLayers(Loop, Services);
        Loop.RunFrames(1);
    }

    static readonly Type[] SettingTableTypes = typeof(ISettingTable).Assembly.GetTypes()
        .Where(t => !t.IsAbstract && !t.IsGenericTypeDefinition && typeof(ISettingTable).IsAssignableFrom(t)).ToArray();

    public GameLoop Loop { get; }
    public IRenderer Renderer { get; }
    public FakeInputSource Input { get; }
    public UiSystem Ui { get; }
    /// <summary>Clicks, drags, wheel and typing through the real input router.</summary>
    public UiTestDriver Driver { get; }
    public UIManager UIManager { get; }
    public TemplateRegistry Templates { get; }
    public IServiceProvider Services => _container.Services;
    public RecordedSounds Sounds { get; } = new();
    /// <summary>The socket's wire: what the screens sent (<c>Sent</c>), and the server's side (<c>OnEmit</c>, <c>Receive</c>).</summary>
    public FakeSocketTransport Wire { get; } = new();
    public FakeWeb Web { get; }
    public string AssetsDirectory { get; }

    public T Get<T>() where T : notnull => _container.Get<T>();

    /// <summary>Connects the game's socket over the fake wire (the frame that delivers "connect" runs).</summary>
    public NodeSocket ConnectSocket()
    {
        if (string.IsNullOrEmpty(Game.Core.APIPath.SOCKET_SERVER_DOMAIN)) Game.Core.APIPath.SOCKET_SERVER_DOMAIN = "https://game.test";
        var socket = Get<NodeSocket>();
        socket.Connect();
        RunFrames(1);
        return socket;
    }

    /// <summary>A settings manager loaded from the files of the host's assets folder.</summary>
    public T Settings<T>() where T : ISettingTable
    {
        var manager = _container.Get<T>();
        manager.LoadSetting();
        return manager;
    }

    public UiTemplate Template(string id) => Services.GetRequiredKeyedService<UiTemplate>(id);

    // ---------- opening screens ----------

    /// <summary>Shows the page of template <paramref name="id"/> (its class name by default) and runs frames until it is current.</summary>
    public T Push<T>(string? id = null, bool rootPage = false, int maxFrames = 300) where T : PageContainer
    {
        var node = UIManager.ShowPage(Template(id ?? typeof(T).Name), rootPage: rootPage);
        var page = node.GetComponent<T>() ?? throw new InvalidOperationException($"{id ?? typeof(T).Name} is not a {typeof(T).Name}");
        RunUntil(() => UIManager.CurrentPage == page && !UIManager.Transitions.Busy, maxFrames, $"{typeof(T).Name} shown");
        return page;
    }

    /// <summary>Opens the popup of template <paramref name="id"/> (its class name by default) and runs frames until it has opened.</summary>
    public T ShowPopup<T>(string? id = null, bool moveBackgroundPopup = true) where T : PopupContainerBase
    {
        var popup = UIManager.ShowPopup<T>(Template(id ?? typeof(T).Name), moveBackgroundPopup: moveBackgroundPopup);
        RunSeconds(UIManager.PopupFadeTime + 0.05f);
        return popup;
    }

    // ---------- the server's side ----------

    /// <summary>A reply (or push) of <paramref name="name"/> on the wire, then one frame.</summary>
    public void Reply(string name, object? data)
    {
        Wire.Receive(name, NetHost.Envelope(data, name: name));
        RunFrames(1);
    }

    /// <summary>The "error" event refusing <paramref name="name"/>, then one frame.</summary>
    public void Refuse(string name, string error)
    {
        Wire.Receive("error", NetHost.Envelope(null, error: error, name: name));
        RunFrames(1);
    }

    // ---------- time ----------

    public void RunFrames(int frames = 1) => Loop.RunFrames(frames, FrameTime);

    public void RunSeconds(float seconds) => Loop.RunSeconds(seconds, FrameTime);

    /// <summary>Runs frames until the condition holds; fails after <paramref name="maxFrames"/> with the reason and a dump of the screen.</summary>
    public int RunUntil(Func<bool> condition, int maxFrames = 300, string because = "condition")
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return i;
            Loop.Step(FrameTime);
        }
        if (condition()) return maxFrames;
        throw new Xunit.Sdk.XunitException($"{because}: not reached within {maxFrames} frames\n{Dump()}");
    }

    // ---------- finding and clicking ----------

    /// <summary>The first active node of that name in the live tree; fails with a dump of the tree.</summary>
    public Node Find(string name, Node? under = null)
    {
        var root = under ?? Loop.Root;
        return root.DescendantsAndSelf().FirstOrDefault(n => n.Name == name && n.ActiveInHierarchy)
            ?? throw new Xunit.Sdk.XunitException($"no active node named '{name}' under {root.Name}\n{TreeDump.Of(root)}");
    }

    /// <summary>The first component of kind <typeparamref name="T"/> (matching <paramref name="where"/>) in the live tree; fails with a dump.</summary>
    public T Find<T>(Func<T, bool>? where = null) where T : Component
    {
        foreach (var n in Loop.Root.DescendantsAndSelf())
            if (n.ActiveInHierarchy && n.GetComponent<T>() is { } c && (where == null || where(c))) return c;
        throw new Xunit.Sdk.XunitException($"no active {typeof(T).Name} found\n{Dump()}");
    }

    public bool Exists(string name) => Loop.Root.DescendantsAndSelf().Any(n => n.Name == name && n.ActiveInHierarchy);

    /// <summary>Presses and releases the pointer on the node where it shows, through the input router; fails with a dump when it is hidden or covered.</summary>
    public void Click(Node node)
    {
        RunFrames(1); // layout settles before the hit test
        Driver.Click(node);
    }

    public void Click(string name) => Click(Find(name));

    public string Dump() => TreeDump.Of(Loop.Root);

    /// <summary>Runs a few frames and saves the last as a picture (meaningful with a window's renderer); returns its path.</summary>
    public string Screenshot(string path, int frames = 3)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        for (int i = 0; i < frames; i++)
        {
            if (i == frames - 1) Renderer.RequestScreenshot(path);
            Loop.Step(FrameTime);
        }
        return path;
    }

    public void Dispose()
    {
        Loop.Dispose();
        _container.Dispose();
        try { Directory.Delete(AssetsDirectory, recursive: true); } catch (IOException) { }
    }
}

/// <summary>An installer made of a few registrations.</summary>
public sealed class ServicesInstaller(Action<IServiceCollection> add) : IInstaller
{
    public void InstallBindings(Bindings b) => add(b.Services);
}

/// <summary>The UI sounds a host's screens played, in order.</summary>
public sealed class RecordedSounds : IUiSoundPlayer
{
    public List<SoundEffect> Played { get; } = new();
    public void PlayOneShot(SoundEffect effect) => Played.Add(effect);
}

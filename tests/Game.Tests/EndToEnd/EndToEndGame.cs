using System.Numerics;
using Engine.Core;
using Engine.Input;
using Engine.Rendering;
using Engine.Storage;
using Engine.Web;
using Game.Core.Resources;
using Game.Core.Startup;
using Game.Net;
using Game.Tests.Net;

namespace Game.Tests.EndToEnd;

/// <summary>
/// The client's own composition, headless, pointed at the local game server: a loop of its own as the main
/// loop, a temporary data folder and real HTTP. Disposing it puts the process-wide state back.
/// </summary>
sealed class EndToEndGame : IDisposable
{
    readonly ApiPathScope _apiPath = new();
    readonly GameLoop? _previousMain = GameLoop.Main;
    readonly DevServer _server;

    /// <param name="services">outside services added before the installers (stand-ins of managers other issues build)</param>
    /// <param name="renderer">a window's renderer to draw into (headless when not given)</param>
    /// <param name="account">the demo user the client logs in as (the one the server hands out when not given)</param>
    public EndToEndGame(DevServer server, IInputSource? input = null, bool autoLogin = false, Action<Microsoft.Extensions.DependencyInjection.IServiceCollection>? services = null,
        IRenderer? renderer = null, string? account = null)
    {
        _server = server;
        var settings = new ClientSettings();
        Assert.True(settings.UseServer(server.BaseUrl));
        GameLoop.Main = Loop;
        // The waits learn when the client awaits the server; the client's own HTTP time-out becomes a hang guard: a
        // loaded machine's server answers late, not never.
        var answers = Answers;
        RealTimeFrames.Track(Loop, answers);
        Game = GameStartup.Start(Loop, renderer ?? new HeadlessRenderer(720, 1280), new GameStartupOptions
        {
            Data = new DataDirectory(Folder),
            Settings = settings,
            Web = new WebRequests(Loop, account == null ? answers.Http() : new AccountLogin(server, account, answers.Http())) { RequestTimeout = DevServer.Timeout },
            Input = input,
            AutoLogin = autoLogin,
            Services = services,
        });
        var held = Game.Get<PendingRequests>();
        answers.Held = () => held.Count;
        _resources = ResourceManager.Instance;
    }

    readonly ResourceManager _resources;

    /// <summary>Makes this client the process's one (its loop the main loop, its resources and data folder the process's), for a test of two clients.</summary>
    public void Activate()
    {
        GameLoop.Main = Loop;
        ResourceManager.UseInstance(_resources);
        global::Game.Core.Config.UsePersistentDataPath(Folder);
    }

    /// <summary>Whether this client awaits the server, as its waits learn it.</summary>
    public AwaitedAnswers Answers { get; } = new();

    public string Folder { get; } = Directory.CreateTempSubdirectory("e2e-game-").FullName;
    public GameLoop Loop { get; } = new(new Vector2(720, 1280));
    public GameStartup Game { get; }

    /// <summary>Opens the login scene and steps frames until the automatic login has entered the main scene.</summary>
    public void EnterMainScene()
    {
        Activate();
        Loop.Scenes.Load(GameStartup.LoginScene);
        Until(() => Loop.Scenes.ActiveScene == GameStartup.MainScene, "the main scene");
    }

    /// <summary>Opens the login scene and steps frames until the automatic login has shown the home page.</summary>
    public void EnterHomePage()
    {
        Activate();
        Loop.Scenes.Load(GameStartup.LoginScene);
        Until(() => Game.UIManager.CurrentPage is Game.Screens.Home.MainPageBg, "the home page");
    }

    /// <summary>Steps frames while the server works until <paramref name="done"/> holds.</summary>
    public void Until(Func<bool> done, string what)
    {
        Activate();
        RealTimeFrames.StepUntil(Loop, done, () => $"{what}\n{_server.RecentOutput}");
    }

    /// <summary>Steps <paramref name="frames"/> frames, letting the server's answers in between them.</summary>
    public void Frames(int frames)
    {
        Activate();
        RealTimeFrames.Step(Loop, frames);
    }

    public void Dispose()
    {
        GameLoop.Main = _previousMain;
        ResourceManager.UseInstance(null);
        Game.Dispose();
        Loop.Dispose();
        _apiPath.Dispose();
        try { Directory.Delete(Folder, recursive: true); } catch (IOException) { }
    }
}

using System.Numerics;
using Engine.Core;
using Engine.Input;
using Engine.Rendering;
using Engine.Storage;
using Engine.Web;
using Game.Core.Resources;
using Game.Core.Startup;
using Game.Net;
using Game.Net.Login;
using Game.Tests.Net;

namespace Game.Tests.EndToEnd;

/// <summary>
/// The client's own composition, headless, with a temporary data folder, pointed at the local game server;
/// the login scene is loaded. Disposing it stops the game and puts the process-wide state back.
/// </summary>
public sealed class HeadlessGame : IDisposable
{
    readonly DevServer _server;
    readonly ApiPathScope _apiPath = new();
    readonly GameLoop? _previousMain = GameLoop.Main;

    public HeadlessGame(DevServer server)
    {
        _server = server;
        var settings = new ClientSettings();
        Assert.True(settings.UseServer(server.BaseUrl));
        Loop = new GameLoop(new Vector2(720, 1280));
        GameLoop.Main = Loop;
        Driver = new UiTestDriver(Loop, Input);
        Game = GameStartup.Start(Loop, new HeadlessRenderer(720, 1280), new GameStartupOptions
        {
            Data = new DataDirectory(Folder),
            Settings = settings,
            Web = new WebRequests(Loop),
            Input = Input,
        });
        Loop.Scenes.Load(GameStartup.LoginScene);
    }

    public string Folder { get; } = Directory.CreateTempSubdirectory("client-e2e-").FullName;
    public GameLoop Loop { get; }
    public FakeInputSource Input { get; } = new();
    public UiTestDriver Driver { get; }
    public GameStartup Game { get; }
    public LoginFlow Flow => Game.Scenes.LoginPage!.Flow;

    /// <summary>Steps frames while the server works, until the condition holds; fails with the login's stage and the server's output.</summary>
    public void Until(Func<bool> done, string what) =>
        RealTimeFrames.StepUntil(Loop, done, () => $"{what} (stage {Flow.Stage.CurrentValue})\n{_server.RecentOutput}");

    public void Dispose()
    {
        Game.Dispose();
        Loop.Dispose();
        GameLoop.Main = _previousMain;
        ResourceManager.UseInstance(null);
        _apiPath.Dispose();
        try { Directory.Delete(Folder, recursive: true); } catch (IOException) { }
    }
}

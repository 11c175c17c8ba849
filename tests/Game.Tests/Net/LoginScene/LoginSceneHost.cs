using System.Numerics;
using System.Security.Cryptography;
using System.Text;
using Engine.Core;
using Engine.Input;
using Engine.Rendering;
using Engine.Storage;
using Engine.Ui;
using Game.Core;
using Game.Core.Resources;
using Game.Core.Startup;
using Game.Net;
using Game.Net.Assets;
using Game.Net.Login;
using Game.Net.LoginScene;
using Game.Net.Records;
using Game.Tests.Net;
using Microsoft.Extensions.DependencyInjection;

namespace Game.Tests.Net.LoginScene;

/// <summary>
/// The game's own composition, headless, over fakes: five server-list hosts, the account login, an
/// asset list with its files, and a socket wire that answers "User:Login". Taps go through the input
/// router; time moves only when the test runs frames.
/// </summary>
public sealed class LoginSceneHost : IDisposable
{
    public const float FrameTime = 1f / 60f;
    public static readonly string[] Hosts = ["h1.test", "h2.test", "h3.test", "h4.test", "h5.test"];
    public static readonly object UserData = new { userId = "S1100001", serverPrefix = "S1", name = "玩家", accountId = "acc1", profile = new { userId = "S1100001", tutorialProgress = new { Msg_End = "1" } } };

    readonly ApiPathScope _apiPath = new();

    public GameLoop Loop { get; } = new(new Vector2(720, 1280));
    public IRenderer Renderer { get; }
    public FakeInputSource Input { get; } = new();
    public UiTestDriver Driver { get; }
    public FakeWeb Web { get; }
    public FakeSocketTransport Wire { get; } = new();
    public string Folder { get; } = Directory.CreateTempSubdirectory("login-scene-").FullName;
    public GameStartup Game { get; }

    /// <summary>The servers of the server-list answer: at first those the local game server lists.</summary>
    public List<object> Servers { get; } = [.. WorldList("servers")];
    /// <summary>The announcements of the server-list answer: at first those the local game server shows.</summary>
    public List<object> Announcements { get; } = [.. WorldList("announcements")];
    /// <summary>Per host: its answer to the server list (default: the answer).</summary>
    public Func<string, FakeAnswer?> ServerList { get; set; }
    public List<DownloadInfo> Latest { get; } = [];
    public Dictionary<string, byte[]> Bodies { get; } = new();
    /// <summary>The latest asset list answers with a server error.</summary>
    public bool LatestFails { get; set; }
    /// <summary>File downloads wait for <see cref="AnswerFiles"/>.</summary>
    public bool HoldFiles { get; set; }

    /// <param name="renderer">a window's renderer for pictures; headless by default</param>
    public LoginSceneHost(bool autoLogin = false, IRenderer? renderer = null)
    {
        Renderer = renderer ?? new HeadlessRenderer(720, 1280);
        APIPath.API_PROTO = "https://";
        APIPath.MAIN_DOMAINS = Hosts.ToArray();
        APIPath.API_MAIN_DOMAIN = "https://h1.test/";
        Driver = new UiTestDriver(Loop, Input) { FrameTime = FrameTime };
        Web = new FakeWeb(Loop) { Handler = Answer };
        ServerList = _ => FakeAnswer.Json(ServerAnswer());
        Wire.OnEmit = (name, _) => name == NodeSocket.UserLoginEvent ? [(name, NetHost.Envelope(UserData, name: name))] : [];
        Game = GameStartup.Start(Loop, Renderer, new GameStartupOptions
        {
            Data = new DataDirectory(Folder),
            Input = Input,
            AutoLogin = autoLogin,
            Services = s =>
            {
                s.AddSingleton<IWebClient>(Web);
                s.AddSingleton<ISocketTransportFactory>(new FakeTransportFactory(Wire));
            },
        });
    }

    public static object Server(string prefix, int sort, bool recommended = false) =>
        new { id = "id" + prefix, name = "server_name_" + prefix, serverPrefix = prefix, sort, recommended, releaseDate = "2025-01-01T00:00:00.000Z" };

    /// <summary>A list of the local game server's settings (its server list and announcements), as it answers them.</summary>
    public static IEnumerable<object> WorldList(string name)
    {
        var path = Path.Combine(global::Game.Tests.EndToEnd.DevServer.FindRepositoryRoot(), "devserver", "world", "servers.json");
        using var world = System.Text.Json.JsonDocument.Parse(File.ReadAllText(path));
        return world.RootElement.GetProperty(name).EnumerateArray().Select(e => (object)e.Clone()).ToList();
    }

    public object ServerAnswer() => new
    {
        serverDomain = "https://game.test",
        servers = Servers,
        announcements = Announcements,
        assetUrl = "https://game.test/files/",
        assetData = Array.Empty<object>(),
        maintainStatus = 0,
    };

    FakeAnswer? Answer(FakeRequest r)
    {
        if (r.Path == "/" + APIPath.GetServerInfos) return ServerList(new Uri(r.Url).Host);
        if (r.Path == "/" + APIPath.LoginGameAccountByPlatform) return FakeAnswer.Json(NetHost.LoginInfoJson());
        if (r.Path == "/api/game-data/hash/latest") return LatestFails ? FakeAnswer.Http(500) : FakeAnswer.Ok(WireJson.Encode(Latest.ToArray()));
        if (r.Path.StartsWith("/files/", StringComparison.Ordinal))
        {
            if (HoldFiles) return null;
            return FileAnswer(r);
        }
        return FakeAnswer.Http(404);
    }

    FakeAnswer FileAnswer(FakeRequest r)
    {
        var url = r.Url["https://game.test/files/".Length..];
        return Bodies.TryGetValue(url, out var b) ? FakeAnswer.Ok(b) : FakeAnswer.Http(404);
    }

    /// <summary>Adds a file to the latest asset list.</summary>
    public DownloadInfo AddFile(string fileName, int size)
    {
        var body = Encoding.UTF8.GetBytes(new string('x', size));
        var info = new DownloadInfo { fileName = fileName, hash = Convert.ToHexStringLower(SHA256.HashData(body)), size = size, url = fileName + "?v=1", timestamp = "2025-01-01T00:00:00.000Z" };
        Latest.Add(info);
        Bodies[info.url!] = body;
        return info;
    }

    /// <summary>Answers the held file downloads, the first <paramref name="count"/> of them (all by default).</summary>
    public int AnswerFiles(int count = int.MaxValue)
    {
        var held = Web.Requests.Where(r => r.Path.StartsWith("/files/", StringComparison.Ordinal) && !r.Response.IsDone).Take(count).ToList();
        foreach (var r in held) r.Answer(FileAnswer(r));
        return held.Count;
    }

    public LoginPage Page => Game.Scenes.LoginPage ?? throw new InvalidOperationException("no login page");
    public LoginFlow Flow => Page.Flow;

    public int ServerListRequests => Web.Requests.Count(r => r.Path == "/" + APIPath.GetServerInfos);
    public int LatestListRequests => Web.Requests.Count(r => r.Path == "/api/game-data/hash/latest");
    public int Sent(string name) => Wire.SentNames.Count(n => n == name);

    public void LoadLogin()
    {
        Loop.Scenes.Load(GameStartup.LoginScene);
        Frames(1);
    }

    public void Frames(int n = 1) => Loop.RunFrames(n, FrameTime);

    /// <summary>Draws a few frames and saves the last as a picture; returns its path.</summary>
    public string Capture(string path)
    {
        Frames(2);
        Renderer.RequestScreenshot(path);
        Frames(1);
        return path;
    }

    public void Until(Func<bool> condition, string because, int maxFrames = 900) => Loop.RunUntil(condition, maxFrames, FrameTime, because);

    public void Until(LoginStage stage, int maxFrames = 900) =>
        Until(() => Flow.Stage.CurrentValue == stage, $"stage {stage} (now {Flow.Stage.CurrentValue})", maxFrames);

    /// <summary>The first active node of that name, or a failure with the tree.</summary>
    public Node Find(string name) => Loop.Root.DescendantsAndSelf().FirstOrDefault(n => n.Name == name && n.ActiveInHierarchy)
        ?? throw new Xunit.Sdk.XunitException($"no active node '{name}'\n{TreeDump.Of(Loop.Root)}");

    public bool Shows(string name) => Loop.Root.DescendantsAndSelf().Any(n => n.Name == name && n.ActiveInHierarchy);

    public T Popup<T>() where T : Component => Loop.Root.DescendantsAndSelf().Select(n => n.GetComponent<T>()).FirstOrDefault(c => c is { IsRemoved: false } && c.Node.ActiveInHierarchy)
        ?? throw new Xunit.Sdk.XunitException($"no open {typeof(T).Name}\n{TreeDump.Of(Loop.Root)}");

    /// <summary>Taps the node where it shows, after the layout settled, through the input router.</summary>
    public void Click(Node node)
    {
        Frames(1);
        Driver.Click(node);
    }

    public void Click(string name) => Click(Find(name));

    /// <summary>Closes every popup and lets their close routines end.</summary>
    public void CloseAllPopups()
    {
        Game.UIManager.CloseAllPopup();
        Frames(10);
    }

    public void Dispose()
    {
        Game.Dispose();
        Loop.Dispose();
        ResourceManager.UseInstance(null);
        _apiPath.Dispose();
        try { Directory.Delete(Folder, recursive: true); } catch (IOException) { }
    }
}

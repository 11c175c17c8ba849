// Frame time of a battle replay: the local game server simulates the long demo stage (to the round limit),
// the client logs in, asks for it, stores speed 3 and replays it to its end in a window.
// Run: xvfb-run -a dotnet run -c Release --project bench/Battle.Bench [-- --headless] [--stage D-2] [--hide name ...]
// (--hide also takes bg, hud, units and hpbars: the scene's background, its HUD, the figures and their bars).
// --screenshot FILE keeps the window's picture of the replay's 900th frame.
using System.Diagnostics;
using Bench.Kit;
using System.Globalization;
using System.Numerics;
using System.Text.RegularExpressions;
using Engine.Core;
using Engine.Rendering;
using Engine.Storage;
using Engine.Web;
using Game.Battle;
using Game.Battle.Scene;
using Game.Core.Startup;
using Game.Net;
using Microsoft.Extensions.DependencyInjection;

var options = new BenchArgs(args);
string stage = options.Value("--stage") ?? "D-2";

var root = AppContext.BaseDirectory;
while (!File.Exists(Path.Combine(root, "Game.slnx"))) root = Path.GetDirectoryName(root) ?? throw new InvalidOperationException("run from the repository");

// The local game server on a free loopback port.
var start = new ProcessStartInfo("node") { RedirectStandardOutput = true, RedirectStandardError = true, RedirectStandardInput = true, WorkingDirectory = root };
foreach (var a in new[] { Path.Combine(root, "devserver", "server.js"), "--port", "0", "--content", Path.Combine(root, "content"), "--exit-on-stdin-close" })
    start.ArgumentList.Add(a);
using var server = Process.Start(start)!;
server.ErrorDataReceived += (_, _) => { };
server.BeginErrorReadLine();
string? line;
int port = 0;
while ((line = server.StandardOutput.ReadLine()) != null)
{
    var m = Regex.Match(line, @"listening on http://127\.0\.0\.1:(\d+)");
    if (m.Success) { port = int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture); break; }
}
if (port == 0) throw new InvalidOperationException("the local game server did not start");

var data = Directory.CreateTempSubdirectory("battle-bench-").FullName;
try
{
    IRenderer renderer = BenchWindow.Open(options, "battle bench", 540, 960);
    using var loop = new GameLoop(new Vector2(renderer.Width, renderer.Height));
    GameLoop.Main = loop;
    loop.InstallAsR3Defaults();
    var settings = new ClientSettings();
    settings.UseServer($"http://127.0.0.1:{port}");
    using var game = GameStartup.Start(loop, renderer, new GameStartupOptions
    {
        Data = new DataDirectory(data), Settings = settings, Web = new WebRequests(loop), AutoLogin = true,
    });

    void Until(Func<bool> done, string what, int seconds = 120)
    {
        var deadline = DateTime.UtcNow.AddSeconds(seconds);
        while (!done())
        {
            if (DateTime.UtcNow > deadline) throw new TimeoutException(what);
            loop.Step(1f / 60f);
            if (!done()) loop.MainThread.WaitForWork(TimeSpan.FromMilliseconds(2));
        }
    }

    loop.Scenes.Load(GameStartup.LoginScene);
    Until(() => loop.Scenes.ActiveScene == GameStartup.MainScene, "the main scene");
    game.Get<PlayerPrefsManager>().SaveFloat(true, CoreGameSystem.BattleTimeScaleKey, 3);
    ActivatorUtilities.CreateInstance<StageBattleStarter>(game.Services).Start(stage);
    Until(() => game.Scenes.CoreGameSystem is { battleStart: true }, "the battle's rounds");
    var scene = game.Scenes.CoreGameSystem!;
    var hide = options.Hide;
    if (hide.Contains("bg")) scene.bgImage?.SetActive(false);
    if (hide.Contains("hud")) scene.uICanvas?.SetActive(false);
    if (hide.Contains("units")) scene.petPanel?.SetActive(false);
    if (hide.Contains("hpbars")) scene.HpBarRoot?.SetActive(false);
    int rounds = game.Get<BattleManager>().battleLogs![0].roundLogs!.Count;

    // The replay, frame by frame, each frame 1/60 s of game time (times speed 3).
    var times = new FrameTimes(FloorMeasure.For(renderer, loop));
    times.Floor?.Take();
    int collections = GC.CollectionCount(0), frames = 0;
    while (scene.sequenceRoutine is not { IsDone: true })
    {
        BenchWindow.HideNodes(loop.Root, hide);
        if (frames == 899 && options.Value("--screenshot") is { } shot) renderer.RequestScreenshot(shot);
        times.Time("replay", () => loop.Step(1f / 60f));
        if (++frames % 600 == 0) times.NoteDraws("replay", renderer);
        if (frames > 60 * 60 * 10) throw new TimeoutException("the replay did not end");
    }
    collections = GC.CollectionCount(0) - collections;
    renderer.Dispose();
    GameLoop.Main = null;

    times.Print($"{(options.Headless ? "headless" : "window")}: stage {stage}, {rounds} rounds at speed 3", $"; {collections} collections");
    FloorMeasure.Print(times.All, times.Floor);
}
finally
{
    try { server.StandardInput.Close(); server.Kill(entireProcessTree: true); } catch (InvalidOperationException) { }
    try { Directory.Delete(data, recursive: true); } catch (IOException) { }
}

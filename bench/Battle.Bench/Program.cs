// Frame time of a battle replay: the local game server simulates the long demo stage (to the round limit),
// the client logs in, asks for it, stores speed 3 and replays it to its end in a window.
// Run: xvfb-run -a dotnet run -c Release --project bench/Battle.Bench [-- --headless] [--stage D-2] [--hide name ...]
// (--hide also takes bg, hud, units and hpbars: the scene's background, its HUD, the figures and their bars).
// --screenshot FILE keeps the window's picture of the replay's 900th frame. In a window it ends with what the frames over
// budget drew against all frames and how often each kept picture was made; headless, --fill-over N lists the largest draws
// of frames filling more than N windows, BENCH_ORDER=1 the draws in order (texture runs) and BENCH_NODES=1 the skeletons.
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

// The local game server on a free loopback port, handing out the veteran (the long stage is open to them); it runs on
// its npm packages, installed once.
if (!Directory.Exists(Path.Combine(root, "devserver", "node_modules")))
{
    Console.Error.WriteLine($"the local game server's npm packages are missing: run `npm ci --no-audit --no-fund` in {Path.Combine(root, "devserver")} (or ./test, which installs them)");
    Environment.Exit(2);
}
var start = new ProcessStartInfo("node") { RedirectStandardOutput = true, RedirectStandardError = true, RedirectStandardInput = true, WorkingDirectory = root };
foreach (var a in new[] { Path.Combine(root, "devserver", "server.js"), "--port", "0", "--content", Path.Combine(root, "content"), "--exit-on-stdin-close", "--user", "S1100001" })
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
if (port == 0)
{
    server.WaitForExit(2000);
    Console.Error.WriteLine("the local game server did not start" + (server.HasExited ? $" (it exited with {server.ExitCode}; try `npm ci --no-audit --no-fund` in devserver/)" : ""));
    if (!server.HasExited) server.Kill();
    Environment.Exit(2);
}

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
    int nextFillReport = 0;
    var kinds = new FrameKinds(renderer.Width * renderer.Height);
    while (scene.sequenceRoutine is not { IsDone: true })
    {
        BenchWindow.HideNodes(loop.Root, hide);
        if (frames == 899 && options.Value("--screenshot") is { } shot) renderer.RequestScreenshot(shot);
        double ms = times.Time("replay", () => loop.Step(1f / 60f));
        if (renderer is RaylibRenderer window) kinds.Add(ms, window.LastFrame);
        if (++frames % 600 == 0) times.NoteDraws("replay", renderer);
        if (frames % 600 == 0 && Environment.GetEnvironmentVariable("BENCH_NODES") != null) PrintSkeletons();
        if (frames % 600 == 0 && Environment.GetEnvironmentVariable("BENCH_ORDER") != null && renderer is HeadlessRenderer recorded) PrintOrder(recorded);
        if (options.Value("--fill-over") is { } over && renderer is HeadlessRenderer seen && frames >= nextFillReport)
        {
            double fill = seen.Calls.Sum(c => (c.Clip is { } clip ? c.Dest.Intersect(clip) : c.Dest) is { Width: > 0, Height: > 0 } r ? r.Width * r.Height : 0) / (renderer.Width * renderer.Height);
            if (fill > double.Parse(over, CultureInfo.InvariantCulture))
            {
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  frame {frames}: filled {fill:0.00} windows"));
                foreach (var l in BenchWindow.LargestDraws(renderer, 12)) Console.WriteLine("    " + l);
                nextFillReport = frames + 60;
            }
        }
        if (frames > 60 * 60 * 10) throw new TimeoutException("the replay did not end");
    }
    collections = GC.CollectionCount(0) - collections;
    var kept = string.Join("; ", loop.Root.GetComponentsInChildren<Engine.Ui.BufferedContainer>().GroupBy(c => c.Node.Name)
        .Select(g => $"{g.Key}{(g.Count() > 1 ? " x" + g.Count() : "")} made {g.Sum(c => c.Redraws)}, shown {g.Sum(c => c.Reuses)}"));
    renderer.Dispose();
    GameLoop.Main = null;

    times.Print($"{(options.Headless ? "headless" : "window")}: stage {stage}, {rounds} rounds at speed 3", $"; {collections} collections");
    FloorMeasure.Print(times.All, times.Floor, times.Processor);
    kinds.Print();
    Console.WriteLine($"  kept pictures at the end: {kept}");

    // BENCH_ORDER=1 (headless): the last frame's draws in order, a run of draws from one texture on a line: where the texture switches are.
    static void PrintOrder(HeadlessRenderer recorded)
    {
        string Source(DrawCall c) => c.Texture ?? (c.Kind is DrawKind.Text ? "font" : "shapes");
        for (int i = 0; i < recorded.Calls.Count;)
        {
            int j = i;
            while (j < recorded.Calls.Count && Source(recorded.Calls[j]) == Source(recorded.Calls[i]) && recorded.Calls[j].Target == recorded.Calls[i].Target) j++;
            var run = recorded.Calls.Skip(i).Take(j - i).ToList();
            Console.WriteLine($"  order: {Source(run[0])}{(run[0].Target is { } t ? " into " + t : "")} x{run.Count}: {string.Join(", ", run.GroupBy(c => c.Kind).Select(g => $"{g.Key} {g.Count()}"))} {string.Join(" ", run.Where(c => c.Text != null).Take(4).Select(c => c.Text))}");
            i = j;
        }
    }

    // BENCH_NODES=1: the skeletons on the field by parent and name, most numerous first, and the kept effects.
    void PrintSkeletons()
    {
        foreach (var g in loop.Root.DescendantsAndSelf().Where(n => n.ActiveInHierarchy && n.GetComponent<Engine.Animation.SkeletonGraphic>() != null)
                     .GroupBy(n => (n.Parent?.Name ?? "") + "/" + n.Name).OrderByDescending(g => g.Count()).Take(12))
            Console.WriteLine($"  skeletons: {g.Count()} {g.Key}");
        foreach (var g in scene.pendingDestroyGoList.GroupBy(e => e.effectId).OrderByDescending(g => g.Count()).Take(8))
            Console.WriteLine($"  kept effects: {g.Count()} {g.Key}");
    }
}
finally
{
    try { server.StandardInput.Close(); server.Kill(entireProcessTree: true); } catch (InvalidOperationException) { }
    try { Directory.Delete(data, recursive: true); } catch (IOException) { }
}

/// <summary>What the window drew in the frames over budget against all frames: where the slow frames' time goes.</summary>
sealed class FrameKinds(double window)
{
    readonly List<(double ms, double fill, int draws, int switches, int passes, int layouts)> _frames = [];

    public void Add(double ms, RenderCounters c) => _frames.Add((ms, c.PixelsFilled, c.TotalCalls, c.TextureSwitches, c.TargetPasses, c.TextLayouts));

    public void Print()
    {
        if (_frames.Count == 0) return;
        string Line(string name, IReadOnlyCollection<(double ms, double fill, int draws, int switches, int passes, int layouts)> f) => f.Count == 0 ? $"  {name}: none" :
            string.Create(CultureInfo.InvariantCulture, $"  {name}: {f.Count} frames, on average filled {f.Average(x => x.fill) / window:0.00} windows, {f.Average(x => x.draws):0} draws, {f.Average(x => x.switches):0} texture switches, {f.Average(x => x.passes):0.0} render-target passes, {f.Average(x => x.layouts):0.0} texts laid out; most filled {f.Max(x => x.fill) / window:0.00} windows");
        Console.WriteLine(Line("all frames", _frames));
        Console.WriteLine(Line("frames over 16 ms", _frames.Where(f => f.ms > FrameTimes.Budget).ToList()));
    }
}

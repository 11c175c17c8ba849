// Frame time of the home page in the game's own composition: idle, view mode, touches on the character,
// a currency push every 30 frames, and a reward popup (its first showing apart).
// Run: xvfb-run -a dotnet run -c Release --project bench/Home.Bench [-- --headless] [--frames N] [--hide name ...]
using System.Diagnostics;
using Bench.Kit;
using System.Globalization;
using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.Storage;
using Game.Core.Installers;
using Game.Core.Records;
using Game.Core.Startup;
using Game.Data.Progression;
using Game.Net;
using Game.Net.Records;
using Game.Screens.Home;
using Game.Settings;
using Game.Ui;
using Game.Ui.Common;
using Microsoft.Extensions.DependencyInjection;

var options = new BenchArgs(args);
// Idle, view mode and touches each run this many frames, and the popup runs take half, a quarter,
// half and a quarter of it. With 300 that is 900 + 150 + 75 + 150 + 75 = 1350 timed frames.
int phase = options.Int("--frames", 300);

IRenderer renderer = BenchWindow.Open(options, "home page bench");
using var loop = new GameLoop(new Vector2(renderer.Width, renderer.Height));
GameLoop.Main = loop;

// The demo's settings tables, where the game reads its downloads.
var folder = BenchData.Folder("home");

using var game = GameStartup.Start(loop, renderer, new GameStartupOptions { Data = new DataDirectory(folder) });
var settings = game.Get<SettingManagerController>();
// Loading is a routine of the loop, so the loop is stepped until it is done, before the login and
// the main scene.
var loading = loop.Routines.Start(settings.LoadRequiredSettings());
while (!loading.IsDone) loop.Step(1f / 60f);

var accounts = game.Get<GameAccountManager>();
var profile = new UserProfile
{
    userId = "S1100001", name = "見習英雄", level = 20, exp = 70000, chapter = 6, battleIndex = 2, gems = 1200, gold = 58000, ap = 96,
    icon = 1, iconBorder = 1, titleLevel = 1, power = 15230, serverPrefix = "S1", createTime = DateTime.UtcNow.AddDays(-30),
};
accounts.HandleUserLoginSucess(new UserWithProfile { userId = "S1100001", serverPrefix = "S1", name = profile.name, profile = profile });

loop.Scenes.Load(GameStartup.MainScene);
var ui = game.UIManager;
// Waits at most 600 steps, ten seconds of game time. If another page is current by then, the cast
// below throws.
for (int i = 0; i < 600 && ui.CurrentPage is not MainPageBg; i++) loop.Step(1f / 60f);
var page = (MainPageBg)ui.CurrentPage!;
for (int i = 0; i < 120; i++) loop.Step(1f / 60f); // warm-up: the page-in, the menus' fade-in, glyphs
// Done before the timing starts, so that popups opened during the warm-up are not part of the idle
// frames.
BenchGame.ClosePopups(ui, loop);
if (Environment.GetEnvironmentVariable("BENCH_TREE") != null) Console.WriteLine(Engine.Ui.TreeDump.Of(loop.Root, screenRects: true));

var times = new FrameTimes(FloorMeasure.For(renderer, loop));
times.Floor?.Take();
// Runs on across phases, so the pushes keep their rhythm instead of starting anew with each phase.
// With 300-frame phases the third popup run begins at frame 1125, and its first push comes 15
// frames in, at 1140.
int frame = 0;
// Only the loop step is inside the timed call. The phase's own action, the push and the hiding of
// nodes come before it and stay out of the frame time, though their allocations still count in the
// total below.
void Run(string name, int frames, Action<int>? each = null)
{
    for (int f = 0; f < frames; f++, frame++)
    {
        each?.Invoke(f);
        // The server's profile push, as a currency changes.
        if (frame % 30 == 0)
        {
            // The object given at login is changed in place and handed over again, not replaced by
            // a new one.
            profile.gems += 10;
            accounts.HandleUserProfileUpdate(profile);
        }
        BenchWindow.HideNodes(loop.Root, options.Hide);
        times.Time(name, () => loop.Step(1f / 60f));
    }
    times.NoteDraws(name, renderer);
}

// Counts this thread's allocations only, while the collection count is for the whole process.
long allocated = GC.GetAllocatedBytesForCurrentThread();
int collections = GC.CollectionCount(0);
Run("idle", phase);
page.OnClickZoomButton();
Run("view mode", phase);
page.FadeIn();
// A touch on frames 0, 40, 80 and so on: eight in a phase of 300.
Run("touches", phase, f => { if (f % 40 == 0) page.OnClickPetBg(); });

var rewards = game.Services.GetRequiredKeyedService<Engine.Ui.UiTemplate>(InjectedObjectID.CommonRewardPopup);
List<ItemData> items = [new(AssetType.GEM, "", 300), new(AssetType.GOLD, "", 50000), new(AssetType.ITEM, "1001001", 5)];
// The stopwatch covers creating the popup, filling it and one step. That step bypasses the frame
// times, so the one-off cost is reported apart.
var first = Stopwatch.StartNew();
var popup = ui.ShowPopup<CommonRewardPopup>(rewards);
popup.Setup(items, "");
loop.Step(1f / 60f);
first.Stop(); // the first showing: templates, icons and glyphs made once
Run("popup", phase / 2);
popup.OnClose();
Run("popup", phase / 4);
// This showing has no stopwatch: its first step is timed as an ordinary popup frame.
popup = ui.ShowPopup<CommonRewardPopup>(rewards);
popup.Setup(items, "");
Run("popup", phase / 2);
popup.OnClose();
Run("popup", phase / 4);
// Read before the nodes are counted and the report is built, so that their allocations stay out.
allocated = GC.GetAllocatedBytesForCurrentThread() - allocated;
collections = GC.CollectionCount(0) - collections;
int nodes = loop.Root.DescendantsAndSelf().Count();
renderer.Dispose();
// A folder that can't be deleted is left behind, and the results are still printed.
try { Directory.Delete(folder, true); } catch (IOException) { }

var all = times.All;
times.Print($"{(options.Headless ? "headless" : "window")}: home page, {all.Count} frames, {nodes} nodes, a currency push every 30 frames",
    string.Create(CultureInfo.InvariantCulture, $"; first popup showing {first.Elapsed.TotalMilliseconds:0.0} ms; {allocated / all.Count / 1024.0:0.0} KiB allocated per frame, {collections} collections"));
FloorMeasure.Print(all, times.Floor, times.Processor);

// Frame time of the hero list with 500 generated heroes in the game's own composition: the first showing, a scroll
// from end to end and back, every tab in turn, and hero updates (fragments and stars) arriving every few frames.
// Run: xvfb-run -a dotnet run -c Release --project bench/Heroes.Bench [-- --headless] [--heroes N] [--hide name ...]
// BENCH_SCREEN=1 with --headless: per phase, passes, screen draws and texture switches a frame (kept pictures on as in the
// window), the largest draws that reached the screen and the kept pictures made anew (BENCH_RUNS=1: the last frame's texture runs).
using System.Diagnostics;
using Bench.Kit;
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Engine.Core;
using Engine.Rendering;
using Engine.Storage;
using Game.Core.Installers;
using Game.Core.Records;
using Game.Core.Startup;
using Game.Data.Progression;
using Game.Net;
using Game.Net.Records;
using Game.Screens.Heroes;
using Game.Settings;
using Microsoft.Extensions.DependencyInjection;

var options = new BenchArgs(args);
int count = options.Int("--heroes", 500);

IRenderer renderer = BenchWindow.Open(options, "hero list bench");
using var loop = new GameLoop(new Vector2(renderer.Width, renderer.Height));
GameLoop.Main = loop;

// The demo's settings tables, with a hero table of `count` generated heroes over the four camps.
var folder = Directory.CreateTempSubdirectory("heroes-bench-").FullName;
var content = Path.GetFullPath(Path.Combine(AppContext.BaseDirectory, "../../../../../content/ConfigData"));
var config = Path.Combine(folder, "Assets", "ConfigData");
Directory.CreateDirectory(config);
foreach (var file in Directory.GetFiles(content, "*.json")) File.Copy(file, Path.Combine(config, Path.GetFileName(file)));
var rows = Enumerable.Range(0, count).Select(i => new Dictionary<string, object>
{
    ["id"] = (i + 1).ToString(CultureInfo.InvariantCulture), ["heroId"] = (3000 + i).ToString(CultureInfo.InvariantCulture), ["gender"] = i % 2,
    ["campsite"] = i % 4, ["heroType"] = i % 5, ["rarity"] = i % 4, ["hp"] = 1000, ["attack"] = 100, ["phyDef"] = 50, ["magicdef"] = 50,
    ["name"] = "英雄" + i.ToString(CultureInfo.InvariantCulture), ["itemValue"] = 10 + 10 * (i % 4), ["active"] = true, ["releaseDate"] = "2025-01-01T00:00:00Z",
}).ToList();
File.WriteAllText(Path.Combine(config, "HeroSettings.json"), JsonSerializer.Serialize(rows));

using var game = GameStartup.Start(loop, renderer, new GameStartupOptions { Data = new DataDirectory(folder) });
var settings = game.Get<SettingManagerController>();
var loading = loop.Routines.Start(settings.LoadRequiredSettings());
while (!loading.IsDone) loop.Step(1f / 60f);

var accounts = game.Get<GameAccountManager>();
var profile = new UserProfile { userId = "S1100001", name = "見習英雄", level = 20, chapter = 6, battleIndex = 2, gold = 58000, serverPrefix = "S1", createTime = DateTime.UtcNow };
accounts.HandleUserLoginSucess(new UserWithProfile { userId = "S1100001", serverPrefix = "S1", name = profile.name, profile = profile });

// Two heroes in three owned: a spread of stars, grades, awakenings and fragments.
var heroes = game.Get<UserHeroManager>();
var random = new Random(7);
foreach (var row in rows.Where((_, i) => i % 3 != 2))
{
    var id = (string)row["heroId"];
    var rarity = (HeroRarity)(int)row["rarity"];
    heroes.userHeroDic[id] = new UserHero
    {
        heroId = id, rarity = rarity, star = random.Next(0, 6), grade = random.Next(0, 6), itemValue = random.Next(0, 120),
        awakening = rarity >= HeroRarity.SSR && random.Next(3) == 0 ? random.Next(1, 4) : 0,
    };
}

loop.Scenes.Load(GameStartup.MainScene);
var ui = game.UIManager;
for (int i = 0; i < 600 && ui.CurrentPage == null; i++) loop.Step(1f / 60f);
var template = game.Services.GetRequiredKeyedService<Engine.Ui.UiTemplate>(InjectedObjectID.HeroListPage);
var firstShow = Stopwatch.StartNew();
var page = ui.ShowPage(template, null, false, true).GetComponent<HeroListPage>()!;
page.Setup();
loop.Step(1f / 60f);
firstShow.Stop();

// BENCH_SCREEN=1 (headless): kept pictures on as in the window, and per phase what reached the screen and which kept pictures were made anew.
bool screen = options.Headless && Environment.GetEnvironmentVariable("BENCH_SCREEN") != null;
if (screen) { game.Ui.KeepSubtreePictures = true; Game.Ui.Theme.ArtPictures.For(renderer).Enabled = true; }
var redraws = new Dictionary<Engine.Ui.BufferedContainer, int>();
// BENCH_SCREEN=1 in the window: per phase, the averages of what each frame asked of the renderer.
bool averages = !options.Headless && Environment.GetEnvironmentVariable("BENCH_SCREEN") != null;
var times = new FrameTimes(FloorMeasure.For(renderer, loop));
times.Floor?.Take();
int frame = 0;
var owned = heroes.userHeroDic.Keys.ToList();
void Run(string name, int frames, Action<int>? each = null)
{
    for (int f = 0; f < frames; f++, frame++)
    {
        each?.Invoke(f);
        BenchWindow.HideNodes(loop.Root, options.Hide);
        // A hero update every 10 frames: fragments gained, now and then a grade step.
        if (frame % 10 == 0)
        {
            var id = owned[random.Next(owned.Count)];
            var old = heroes.userHeroDic[id];
            var hero = new UserHero { heroId = id, rarity = old.rarity, star = old.star, grade = (old.grade + (frame % 30 == 0 ? 1 : 0)) % 6, itemValue = old.itemValue + 3, awakening = old.awakening };
            heroes.userHeroDic[id] = hero;
            heroes.userHeroUpdateSubject.OnNext(hero);
        }
        if (screen) ScreenDraws.Count(loop.Root, redraws, (HeadlessRenderer)renderer);
        // Read inside the timed frame: a floor frame follows some.
        times.Time(name, () =>
        {
            loop.Step(1f / 60f);
            if (averages) ScreenDraws.CountWindow(renderer);
        });
    }
    if (averages) ScreenDraws.PrintWindow(name);
    times.NoteDraws(name, renderer);
    if (screen) ScreenDraws.Print(name, (HeadlessRenderer)renderer, loop.Root, redraws);
}

long allocated = GC.GetAllocatedBytesForCurrentThread();
int collections = GC.CollectionCount(0);
Run("first show", 90);
var scroll = page.scrollRect!;
const int Sweep = 600;
Run("scroll", Sweep, f => scroll.VerticalNormalizedPosition = 1 - f / (float)(Sweep - 1));
Run("scroll", Sweep, f => scroll.VerticalNormalizedPosition = f / (float)(Sweep - 1));
foreach (var camp in new[] { Campsite.OLYMPUS, Campsite.THEBES, Campsite.OCEAN, Campsite.UNDERWORLD, Campsite.ALL })
{
    page.SwitchTab((int)camp);
    Run("tabs", 60);
}
Run("idle", 300);
allocated = GC.GetAllocatedBytesForCurrentThread() - allocated;
collections = GC.CollectionCount(0) - collections;
int cards = loop.Root.DescendantsAndSelf().Count(n => n.GetComponent<HeroListHeroCell>() != null);
renderer.Dispose();
try { Directory.Delete(folder, true); } catch (IOException) { }

var all = times.All;
times.Print($"{(options.Headless ? "headless" : "window")}: hero list of {count} heroes ({page.Shown.Count} listed), {cards} cards, {all.Count} frames, a hero update every 10 frames",
    string.Create(CultureInfo.InvariantCulture, $"; first showing {firstShow.Elapsed.TotalMilliseconds:0.0} ms; {allocated / all.Count / 1024.0:0.0} KiB allocated per frame, {collections} collections"));
FloorMeasure.Print(all, times.Floor, times.Processor);

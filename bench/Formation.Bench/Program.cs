// Frame time of the formation page in the game's own composition with 500 heroes: idle, then the hero list
// scrolled from one end to the other and back, a steady swipe a frame. With --editor: the battle core team
// editor instead, six enemy figures beside the team, its list open and scrolled, then one drag onto the grid.
// Run: xvfb-run -a dotnet run -c Release --project bench/Formation.Bench [-- --headless] [--frames N] [--editor] [--keep-cells] [--hide name ...]
// BENCH_SCREEN=1 with --headless: per phase, passes, screen draws and texture switches a frame (kept pictures on as in the
// window), the largest draws that reached the screen and the kept pictures made anew (BENCH_RUNS=1: the last frame's texture runs).
using Bench.Kit;
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Nodes;
using Engine.Core;
using Engine.Rendering;
using Engine.Storage;
using Game.Core.Installers;
using Game.Core.Startup;
using Game.Data.Progression;
using Game.Net;
using Game.Net.Records;
using Game.Screens.Formation;
using Game.Settings;
using Game.Ui;
using Microsoft.Extensions.DependencyInjection;

var options = new BenchArgs(args);
bool editor = options.Has("--editor");
int phase = options.Int("--frames", 600);
const int Heroes = 500;

IRenderer renderer = BenchWindow.Open(options, "formation page bench");
using var loop = new GameLoop(new Vector2(renderer.Width, renderer.Height));
GameLoop.Main = loop;

// The demo's settings tables where the game reads its downloads, the hero table grown to 500 rows (the demo's
// ten and copies of them under new ids, over the factions in turn).
var repo = Path.GetFullPath(Path.Combine(AppContext.BaseDirectory, "../../../../.."));
var folder = Directory.CreateTempSubdirectory("formation-bench-").FullName;
var configData = Path.Combine(folder, "Assets", "ConfigData");
Directory.CreateDirectory(configData);
foreach (var file in Directory.GetFiles(Path.Combine(repo, "content", "ConfigData"), "*.json")) File.Copy(file, Path.Combine(configData, Path.GetFileName(file)));
var rows = JsonNode.Parse(File.ReadAllText(Path.Combine(configData, "HeroSettings.json")))!.AsArray();
var demo = rows.Select(r => r!.DeepClone()).ToList();
for (int i = rows.Count; i < Heroes; i++)
{
    var row = demo[i % demo.Count]!.DeepClone().AsObject();
    row["id"] = (i + 1).ToString(CultureInfo.InvariantCulture);
    row["heroId"] = (5000 + i).ToString(CultureInfo.InvariantCulture);
    row["campsite"] = i % 4;
    rows.Add(row);
}
File.WriteAllText(Path.Combine(configData, "HeroSettings.json"), rows.ToJsonString());

using var game = GameStartup.Start(loop, renderer, new GameStartupOptions { Data = new DataDirectory(folder) });
var settings = game.Get<SettingManagerController>();
var loading = loop.Routines.Start(settings.LoadRequiredSettings());
while (!loading.IsDone) loop.Step(1f / 60f);

// The demo player: its profile and teams as the local server's world holds them, and 500 heroes.
var world = Path.Combine(repo, "devserver", "world", "users", "S1100001");
var profile = JsonSerializer.Deserialize<UserProfile>(File.ReadAllText(Path.Combine(world, "profile.json")), WireJson.Options)!;
var accounts = game.Get<GameAccountManager>();
accounts.HandleUserLoginSucess(new UserWithProfile { userId = "S1100001", serverPrefix = "S1", name = profile.name, profile = profile });
var heroes = game.Get<UserHeroManager>();
for (int i = 0; i < rows.Count; i++)
{
    var id = rows[i]!["heroId"]!.GetValue<string>();
    heroes.userHeroDic[id] = new UserHero { heroId = id, userId = "S1100001", rarity = (HeroRarity)rows[i]!["rarity"]!.GetValue<int>(), star = 1 + i % 5 };
}
var formations = game.Get<UserFormationManager>();
formations.OnFetchUserFormations(JsonSerializer.Deserialize<UserFormation[]>(File.ReadAllText(Path.Combine(world, "formations.json")), WireJson.Options)!);

loop.Scenes.Load(GameStartup.MainScene);
var ui = game.UIManager;
for (int i = 0; i < 600 && ui.CurrentPage == null; i++) loop.Step(1f / 60f);
Game.Ui.Lists.UIScrollModule list;
Game.Screens.Formation.TeamEdit.BattleCoreTeamEditPage? teamEdit = null;
if (editor)
{
    var editTemplate = game.Services.GetRequiredKeyedService<Engine.Ui.UiTemplate>(InjectedObjectID.BattleCoreTeamEditPage);
    teamEdit = ui.ShowPage(editTemplate, skipAnim: true).GetComponentInChildren<Game.Screens.Formation.TeamEdit.BattleCoreTeamEditPage>(includeInactive: true)!;
    var enemies = Enumerable.Range(0, 6).Select(i => new EnemySetting { heroId = rows[i]!["heroId"]!.GetValue<string>(), position = i }).ToArray();
    teamEdit.SetupSingleTeamBattle(enemies, true);
    teamEdit.OnClickPetListButton(true);
    for (int i = 0; i < 120; i++) loop.Step(1f / 60f);
    list = teamEdit.backpackScrollView!;
}
else
{
    var template = game.Services.GetRequiredKeyedService<Engine.Ui.UiTemplate>(InjectedObjectID.FormationMainPage);
    var node = ui.ShowPage(template, skipAnim: true);
    var page = node.GetComponentInChildren<FormationMainPage>(includeInactive: true)!;
    page.Setup(false);
    for (int i = 0; i < 120; i++) loop.Step(1f / 60f); // warm-up: the page-in, glyphs, the first icons
    list = page.backpackScrollView!;
}
// --keep-cells: the list's cells drawn from kept pictures, as a screen asks with keepCellPictures before filling it.
if (options.Has("--keep-cells")) KeptCells.Keep(list);
var scroll = list.scrollView;

// BENCH_SCREEN=1 (headless): kept pictures on as in the window, and per phase what reached the screen and which kept pictures were made anew.
bool screen = options.Headless && Environment.GetEnvironmentVariable("BENCH_SCREEN") != null;
if (screen) { game.Ui.KeepSubtreePictures = true; Game.Ui.Theme.ArtPictures.For(renderer).Enabled = true; }
var redraws = new Dictionary<Engine.Ui.BufferedContainer, int>();
// BENCH_SCREEN=1 in the window: per phase, the averages of what each frame asked of the renderer.
bool averages = !options.Headless && Environment.GetEnvironmentVariable("BENCH_SCREEN") != null;
var times = new FrameTimes(FloorMeasure.For(renderer, loop));
times.Floor?.Take();
void Run(string name, int frames, Action<int>? each = null)
{
    for (int f = 0; f < frames; f++)
    {
        each?.Invoke(f);
        BenchWindow.HideNodes(loop.Root, options.Hide);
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
Run("idle", phase / 4);
Run("to the end", phase, f => scroll.HorizontalNormalizedPosition = (f + 1) / (float)phase);
float atEnd = scroll.HorizontalNormalizedPosition;
Run("and back", phase, f => scroll.HorizontalNormalizedPosition = 1 - (f + 1) / (float)phase);
if (teamEdit?.hiddenCell?.dragDropCell is { } dragged && teamEdit.petCellDragDrop is { } grid)
{
    // One hero out of the hidden base onto the empty back right position, over thirty frames.
    teamEdit.hiddenCell.Setup(heroes.userHeroDic.Values.Last(), null);
    Run("drag", 30, f =>
    {
        if (f == 0) dragged.Drag();
        if (f == 29) dragged.DropTo(grid.commonDragDropBases[5]);
    });
}
allocated = GC.GetAllocatedBytesForCurrentThread() - allocated;
collections = GC.CollectionCount(0) - collections;
int nodes = loop.Root.DescendantsAndSelf().Count();
int listed = list.dataList.Count, cells = list.objectList.Count;
renderer.Dispose();
try { Directory.Delete(folder, true); } catch (IOException) { }

var all = times.All;
times.Print($"{(options.Headless ? "headless" : "window")}: {(editor ? "battle core team editor" : "formation page")}, {listed} heroes listed in {cells} cells, {all.Count} frames, {nodes} nodes, scrolled to {atEnd:0.00} and back",
    string.Create(CultureInfo.InvariantCulture, $"; {allocated / all.Count / 1024.0:0.0} KiB allocated per frame, {collections} collections"));
FloorMeasure.Print(all, times.Floor, times.Processor);

// Frame time of the store's wish list in the game's own composition: the astrology gacha's editor over the gacha page
// with 40 candidate heroes and their generated portraits, its first showing, a fling from the top to the end and back
// (taps during it dropped), the faction tabs in turn and a pick now and then.
// Run: xvfb-run -a dotnet run -c Release --project bench/Store.Bench [-- --headless] [--candidates N] [--keep-cells] [--hide name ...]
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Bench.Kit;
using Engine.Core;
using Engine.Rendering;
using Engine.Storage;
using Game.Core.Installers;
using Game.Core.Startup;
using Game.Data.Economy;
using Game.Net;
using Game.Net.Records;
using Game.Screens.Store.Gacha;
using Game.Settings;
using Microsoft.Extensions.DependencyInjection;

var options = new BenchArgs(args);
int count = options.Int("--candidates", 40);

IRenderer renderer = BenchWindow.Open(options, "wish list bench");

// The demo's tables, with `count` generated heroes over the four camps as the astrology gacha's wish group.
var folder = BenchData.Folder("store");
var config = Path.Combine(folder, "Assets", "ConfigData");
var heroRows = JsonSerializer.Deserialize<List<Dictionary<string, object>>>(File.ReadAllText(Path.Combine(config, "HeroSettings.json")))!;
var ids = Enumerable.Range(0, count).Select(i => (4000 + i).ToString(CultureInfo.InvariantCulture)).ToList();
heroRows.AddRange(ids.Select((id, i) => new Dictionary<string, object>
{
    ["id"] = "b" + id, ["heroId"] = id, ["gender"] = i % 2, ["campsite"] = i % 4, ["heroType"] = i % 5, ["rarity"] = i % 4, ["hp"] = 1000, ["attack"] = 100,
    ["phyDef"] = 50, ["magicdef"] = 50, ["name"] = "候選" + i.ToString(CultureInfo.InvariantCulture), ["itemValue"] = 50, ["active"] = true, ["releaseDate"] = "2025-01-01T00:00:00Z",
}));
File.WriteAllText(Path.Combine(config, "HeroSettings.json"), JsonSerializer.Serialize(heroRows));
File.WriteAllText(Path.Combine(config, "GachaWishGroup.json"),
    JsonSerializer.Serialize(ids.Select(id => new { id = "1003-" + id, groupId = "1003", assetType = 6, assetId = id, amount = 1 })));

using var bench = BenchGame.Start(renderer, folder);
var (loop, game, wire) = (bench.Loop, bench.Game, bench.Wire);
var settings = game.Get<SettingManagerController>();
game.Get<GachaWishItemSettingManager>().LoadSetting();

var accounts = game.Get<GameAccountManager>();
var profile = new UserProfile { userId = "S1100002", name = "老練的冒險者", level = 50, chapter = 12, battleIndex = 2, gold = 58000, serverPrefix = "S1", createTime = DateTime.UtcNow };
accounts.HandleUserLoginSucess(new UserWithProfile { userId = "S1100002", serverPrefix = "S1", name = profile.name, profile = profile });
game.Get<NodeSocket>().Connect();
game.Get<GachaManager>().Register();

loop.Scenes.Load(GameStartup.MainScene);
var ui = game.UIManager;
for (int i = 0; i < 600 && ui.CurrentPage == null; i++) loop.Step(1f / 60f);
var main = ui.ShowPage(game.Services.GetRequiredKeyedService<Engine.Ui.UiTemplate>(InjectedObjectID.GachaMainPage), null, false, true).GetComponent<GachaMainPage>()!;
main.Setup(1003);
for (int i = 0; i < 120; i++) loop.Step(1f / 60f);
var astrology = (GachaSubPageAstrology)main.CurrentSubPage!;

var firstShow = Stopwatch.StartNew();
astrology.OnClickSetWishListButton();
loop.Step(1f / 60f);
firstShow.Stop();
var popup = loop.Root.DescendantsAndSelf().Select(n => n.GetComponent<GachaWishListPopup>()).First(p => p != null)!;

var times = new FrameTimes(FloorMeasure.For(renderer, loop));
times.Floor?.Take();
// --keep-cells: the list's cells drawn from kept pictures, as a screen asks with keepCellPictures before filling it.
if (options.Has("--keep-cells")) KeptCells.Keep(popup.scrollview!);
var scroll = popup.scrollview!.scrollView;
int dropped = 0;
void Run(string name, int frames, Action<int>? each = null)
{
    for (int f = 0; f < frames; f++)
    {
        each?.Invoke(f);
        BenchWindow.HideNodes(loop.Root, options.Hide);
        times.Time(name, () => loop.Step(1f / 60f));
    }
    times.NoteDraws(name, renderer);
}

long allocated = GC.GetAllocatedBytesForCurrentThread();
int collections = GC.CollectionCount(0);
Run("first show", 60);
// A fling each way: the grid glides on its own velocity; a tap every 15 frames is dropped while it moves.
foreach (var v in new[] { 2600f, -2600f })
{
    scroll.Velocity = new Vector2(0, v);
    Run("fling", 150, f =>
    {
        if (f % 15 != 0) return;
        var before = popup.selection!.Selected;
        popup.OnTapHero(ids[f % ids.Count]);
        if (ReferenceEquals(before, popup.selection.Selected)) dropped++;
    });
}
foreach (var camp in new[] { 0, 1, 2, 3, -1 })
{
    popup.SwitchTab(camp);
    Run("tabs", 40);
}
Run("picks", 200, f =>
{
    if (f % 20 == 0 && !popup.Scrolling) popup.OnTapHero(ids[(f / 20) % ids.Count]);
});
allocated = GC.GetAllocatedBytesForCurrentThread() - allocated;
collections = GC.CollectionCount(0) - collections;
int cells = popup.scrollview.grid.Node.Children.Count;
renderer.Dispose();
try { Directory.Delete(folder, true); } catch (IOException) { }

var all = times.All;
times.Print($"{(options.Headless ? "headless" : "window")}: wish list of {count} candidates, {cells} cells, {all.Count} frames, {dropped} taps dropped during the flings",
    string.Create(CultureInfo.InvariantCulture, $"; first showing {firstShow.Elapsed.TotalMilliseconds:0.0} ms; {allocated / all.Count / 1024.0:0.0} KiB allocated per frame, {collections} collections"));
FloorMeasure.Print(all, times.Floor, times.Processor);

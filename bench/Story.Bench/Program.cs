// Frame time of the story player in the game's own composition: the demo story "1" at AutoX3 (choices taken as they
// come), then a story of three portraits whose one line carries every effect id. Frames after the preload only.
// Run: xvfb-run -a dotnet run -c Release --project bench/Story.Bench [-- --headless]
using System.Diagnostics;
using Bench.Kit;
using System.Globalization;
using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.Storage;
using Game.Core.Startup;
using Game.Data.Economy;
using Game.Screens.Story.Player;
using Game.Settings;

bool headless = args.Contains("--headless");
IRenderer renderer = BenchWindow.Open(new BenchArgs(args), "story bench");
using var loop = new GameLoop(new Vector2(renderer.Width, renderer.Height));
GameLoop.Main = loop;

var folder = BenchData.Folder("story");

using var game = GameStartup.Start(loop, renderer, new GameStartupOptions { Data = new DataDirectory(folder) });
var settings = game.Get<SettingManagerController>();
var loading = loop.Routines.Start(settings.LoadRequiredSettings());
while (!loading.IsDone) loop.Step(1f / 60f);
foreach (var table in new ISettingTable[] { game.Get<AVGSettingManager>(), game.Get<AVGConversationSettingManager>(), game.Get<AVGSpineSettingManager>() })
    if (table.LoadStatus != SettingLoadStatus.Loaded) table.LoadSetting();

// Three portraits and one line with every effect id.
var lines = game.Get<AVGConversationSettingManager>();
var every = "[" + string.Join(",", Enumerable.Range(1, 57).Select(id => $"{{\"id\":{id},\"effectParams\":{{\"atStart\":\"{id % 2}\",\"param1\":\"{(id is 32 or 33 ? "bench" : "1.2")}\"}}}}")) + "]";
for (int i = 0; i < 3; i++)
    lines.ConfigMap["bench_" + i] = new AVGConversationSetting
    {
        id = "bench_" + i, avgMode = AVGConversationMode.Basic, characterId = (1001 + i).ToString(CultureInfo.InvariantCulture), characterPosition = i, characterScale = 1,
        displayName = "角色" + i, aniName = "idle", loop = true, nextConversationId = i < 2 ? "bench_" + (i + 1) : "",
        messages = [new AVGMessageSetting { msg = "所有效果一起上場。", effect = i == 2 ? every : "" }],
    };
game.Get<AVGSettingManager>().ConfigMap["bench"] = new AVGSetting { id = "bench", background = "3", skipable = true, canAuto = true, conversationIds = ["bench_0", "bench_1", "bench_2"], startId = "bench_0" };

var avg = game.Get<AVGManager>();
var results = new List<(string name, List<double> ms)>();
foreach (var story in new[] { "1", "bench" })
{
    avg.PlayAVGById(story, null, null);
    var player = (AVGPlayer)avg.curPlayer!;
    for (int i = 0; i < 600 && player.Flow?.currentConversation == null; i++) loop.Step(1f / 60f);
    player.Flow!.SetCurrentAutoMode(AVGAutoMode.AutoX3);
    var ms = new List<double>();
    var sw = new Stopwatch();
    for (int f = 0; f < 60 * 90 && !player.IsRemoved; f++)
    {
        if (player.choiceGroup!.ActiveSelf) player.choiceButtons[0].Click();
        // Transitions and Beginnings wait for a tap even on auto.
        if (f % 120 == 119) player.OnClickContext();
        sw.Restart();
        loop.Step(1f / 60f);
        sw.Stop();
        ms.Add(sw.Elapsed.TotalMilliseconds);
    }
    results.Add((story, ms));
}

foreach (var (name, ms) in results)
{
    var sorted = ms.OrderBy(x => x).ToList();
    double P(double q) => sorted[Math.Min(sorted.Count - 1, (int)(q * sorted.Count))];
    Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
        $"story {name}: {ms.Count} frames, median {P(0.5):F2} ms, p99 {P(0.99):F2} ms, worst {sorted[^1]:F2} ms, over 16 ms {ms.Count(x => x > 16)}"));
}

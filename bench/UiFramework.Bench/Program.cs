// Frame time of a 5,000-row recycling list (a picture and a text per cell) while it scrolls end to end and back.
// Run: xvfb-run -a dotnet run -c Release --project bench/UiFramework.Bench [-- --headless] [--frames N]
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.Ui;
using Game.Core.Installers;
using Game.Ui;
using Game.Ui.Lists;

bool headless = args.Contains("--headless");
int frames = args.SkipWhile(a => a != "--frames").Skip(1).Select(int.Parse).FirstOrDefault(1200);
const int Rows = 5000;

IRenderer renderer = headless
    ? new HeadlessRenderer(720, 1280)
    : new RaylibRenderer(new WindowOptions { Width = 540, Height = 960, Title = "recycling list bench", TargetFps = 0, Resizable = false });
using var loop = new GameLoop(new Vector2(renderer.Width, renderer.Height));
var ui = UiSystem.Install(loop, renderer);

var ui2 = new UIInstaller();
// Registered before the container is built from this installer; the template is fetched below by
// the same key. The text starts empty because the callback given to SetData fills it per record.
ui2.Screens.Registry.Add("BenchCell", "Bench/BenchCell", _ =>
    UI.Image("Cell", new Color(60, 50, 40)).Size(680, 110).Children(
        UI.Image("Icon", new Color(200, 120, 60)).Anchor(AnchorPreset.Left).Pivot(0, 0.5f).Pos(12, 0).Size(86, 86),
        UI.Text("Name", "", 28, alignment: TextAnchor.MiddleLeft).Fill().Stretch(110, 0, 12, 0)));
using var container = GameContainer.Build(loop, [new GameInstaller(), new Game.Net.NetInstaller(), ui2]);
var services = container.Services;
var template = container.Get<ScreenTemplateRegistry>().Get("BenchCell");

// The second size repeats the 680 by 110 of the registered cell, so keep the two equal.
var list = UIScrollModule.Build(new TemplateContext(services), "List", new Vector2(680, 1200), new Vector2(680, 110), new Vector2(0, 8),
    new Padding(0, 0, 10, 10));
var canvas = UI.Canvas("Bench").Children(UI.Image("Background", new Color(20, 22, 30)).Fill()).Node;
list.Node.SetParent(canvas);
loop.Add(canvas);
loop.RunFrames(2);

// Each record is just its row index, boxed once here, and the labels are formatted in advance, so
// the callback that fills a cell while scrolling creates neither a box nor a string of its own.
var records = Enumerable.Range(0, Rows).Select(i => (object?)i).ToList();
var labels = Enumerable.Range(0, Rows).Select(i => $"第{i + 1}名　公會成員 {i * 7919 % 100000}").ToArray();
// The callback finds the child by the name given in the template and unboxes the index to pick its
// label; renaming the child there breaks the lookup here.
list.SetData(10, template, records, (cell, data) => cell.Find("Name")!.GetComponent<Text>()!.Value = labels[(int)data!]);
loop.RunFrames(5); // settle layout and glyphs

// Counted again after the run: equal figures show that scrolling left no additional nodes under
// the canvas.
int nodes = canvas.DescendantsAndSelf().Count();
var times = new List<double>(frames);
var sw = new Stopwatch();
long allocated = GC.GetAllocatedBytesForCurrentThread();
int collections = GC.CollectionCount(0);
var scroll = list.scrollView;
for (int f = 0; f < frames; f++)
{
    float t = f / (float)frames;
    // Down and back once: at 1200 frames the position is 1 at frame 0, 0 at 600 and 0.5 at 900.
    scroll.VerticalNormalizedPosition = 1 - (t < 0.5f ? t * 2 : 2 - t * 2);
    sw.Restart();
    loop.Step(1f / 60f);
    sw.Stop();
    times.Add(sw.Elapsed.TotalMilliseconds);
}
allocated = GC.GetAllocatedBytesForCurrentThread() - allocated;
collections = GC.CollectionCount(0) - collections;
int nodesAfter = canvas.DescendantsAndSelf().Count();
renderer.Dispose();

times.Sort();
// These index the sorted times: with 1200 frames the median is at 600, the 99th percentile at 1188
// and the worst at 1199.
double median = times[times.Count / 2], worst = times[^1], p99 = times[(int)(times.Count * 0.99)];
Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
    $"{(headless ? "headless" : "window")}: {Rows} rows in {list.objectList.Count} cells, {frames} frames scrolling: median {median:0.000} ms, 99th percentile {p99:0.000} ms, worst {worst:0.000} ms; {allocated / frames / 1024.0:0.0} KiB allocated per frame, {collections} collections, nodes {nodes} before and {nodesAfter} after"));

// Frame time of a scroll view of 1,000 rows (a picture and a text each) while it scrolls.
// Run: xvfb-run -a dotnet run -c Release --project bench/Ui.Bench [-- --headless] [--frames N]
using System.Diagnostics;
using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.Ui;

bool headless = args.Contains("--headless");
// SkipWhile and Skip(1) leave the arguments after the flag, and only the first of them is parsed.
// Without the flag, or with nothing after it, the sequence is empty and 600 applies; a value that
// is no integer throws.
int frames = args.SkipWhile(a => a != "--frames").Skip(1).Select(int.Parse).FirstOrDefault(600);
const int Rows = 1000;

IRenderer renderer = headless
    ? new HeadlessRenderer(540, 960)
    : new RaylibRenderer(new WindowOptions { Width = 540, Height = 960, Title = "ui bench", TargetFps = 0, Resizable = false });
using var loop = new GameLoop();
var ui = UiSystem.Install(loop, renderer);

// Four RGBA pixels: red, green, blue and white. The one sprite made from them is shared by all
// rows.
var icon = renderer.CreateTexture("icon", 2, 2, [255, 0, 0, 255, 0, 255, 0, 255, 0, 0, 255, 255, 255, 255, 255, 255]);
var iconSprite = new Sprite(icon);
loop.Add(UI.Canvas().Children(
    UI.Image("Background", new Color(20, 22, 30)).Fill(),
    UI.ScrollView("List", spacing: 8).Anchor(AnchorPreset.StretchAll).Stretch(20, 20, 20, 20).Out(out var list)
        .Items(Enumerable.Range(0, Rows).Select(i => UI.Image($"Row{i}", new Color(60, 50, 40)).Height(96).Children(
            UI.Image("Icon", sprite: iconSprite).Anchor(AnchorPreset.Left).Pivot(0, 0.5f).Pos(12, 0).Size(72, 72),
            UI.Text("Name", $"第{i + 1}名　公會成員 {i * 7919 % 100000}", 28, alignment: TextAnchor.MiddleLeft).Fill().Stretch(100, 0, 12, 0))))));

var scroll = list.GetComponent<ScrollRect>()!;
loop.RunFrames(5); // settle layout and glyphs

// Sized up front, so that adding times does not grow the list inside the allocation count below.
var times = new List<double>(frames);
var sw = new Stopwatch();
int rebuilds = ui.Layout.RebuildCount;
long allocated = GC.GetAllocatedBytesForCurrentThread();
int collections = GC.CollectionCount(0);
for (int f = 0; f < frames; f++)
{
    // One full pass down the list and back over the run.
    float t = f / (float)frames;
    // At 600 frames the position is 1 at frame 0, 0.5 at 150, 0 at 300 and 0.5 again at 450. It is
    // set before the clock restarts, so a time covers the step alone.
    scroll.VerticalNormalizedPosition = 1 - (t < 0.5f ? t * 2 : 2 - t * 2);
    sw.Restart();
    loop.Step(1f / 60f);
    sw.Stop();
    times.Add(sw.Elapsed.TotalMilliseconds);
}
allocated = GC.GetAllocatedBytesForCurrentThread() - allocated;
collections = GC.CollectionCount(0) - collections;
renderer.Dispose();

// Sorting turns ranks into indexes: of 600 times the median is at 300, the 99th percentile at 594.
times.Sort();
double median = times[times.Count / 2], worst = times[^1], p99 = times[(int)(times.Count * 0.99)];
Console.WriteLine($"{(headless ? "headless" : "window")}: {Rows} rows, {frames} frames scrolling: median {median:0.000} ms, 99th percentile {p99:0.000} ms, worst {worst:0.000} ms; {allocated / frames / 1024.0:0.0} KiB allocated per frame, {collections} collections, {ui.Layout.RebuildCount - rebuilds} layout rebuilds");

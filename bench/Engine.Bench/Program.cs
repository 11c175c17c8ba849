// What a scrolling screen costs: a grid of items (a panel, an icon and two texts each) in a scroll view,
// built with the UI toolkit (Image, Text, ScrollRect, GridLayoutGroup) and drawn through the raylib back
// end, against the same visible pictures and texts drawn by hand with the renderer's raylib calls (no nodes,
// no layout). One process, one window: every round runs a block of frames of each tree size in the engine,
// each followed by a block of the raw drawing, so that the machine's slow moments fall on all alike; the
// scroll follows the same path everywhere, so the visible work is the same.
// Run: xvfb-run -a dotnet run -c Release --project bench/Engine.Bench [-- --items 500,2000,8000] [--rounds 20]
//      [--frames 30] [--screenshot shot.png]
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.Ui;

int[] sizes = Arg("--items")?.Split(',').Select(s => int.Parse(s, CultureInfo.InvariantCulture)).ToArray() ?? [500, 2000, 8000];
int rounds = int.Parse(Arg("--rounds") ?? "20", CultureInfo.InvariantCulture);
int frames = int.Parse(Arg("--frames") ?? "30", CultureInfo.InvariantCulture);
string? screenshot = Arg("--screenshot");
const int WarmUpRounds = 5; // the runtime optimizes hot code after its first calls: these rounds are not counted

using var renderer = new RaylibRenderer(new WindowOptions { Width = 540, Height = 960, Title = "engine bench", TargetFps = 0, Resizable = false });
var icon = new Sprite(MakeIcon(renderer));
var grid = new GridGeometry(Columns: 4, Cell: new Vector2(130, 44), Spacing: new Vector2(4, 4), Padding: 4);
var background = new Color(16, 18, 26);
var panel = new Color(40, 46, 64);
var gold = new Color(255, 220, 120);
string[] names = ["烈焰劍士", "冰霜法師", "疾風弓手", "聖光祭司", "暗影刺客", "大地守衛"];

var screens = sizes.Select(BuildScreen).ToList();
var clock = new Stopwatch();
int frame = 0;
for (int round = 0; round < WarmUpRounds + rounds; round++)
{
    bool keep = round >= WarmUpRounds;
    int start = frame;
    foreach (var s in screens)
    {
        frame = start;
        var engine = new List<double>(frames);
        for (int f = 0; f < frames; f++, frame++)
        {
            clock.Restart();
            s.Content.AnchoredPosition = new Vector2(0, ScrollAt(frame));
            if (screenshot != null && round == WarmUpRounds + rounds - 1 && f == frames - 1 && s == screens[^1]) renderer.RequestScreenshot(screenshot);
            s.Loop.Step(1f / 60);
            engine.Add(clock.Elapsed.TotalMilliseconds);
        }
        frame = start;
        var raw = new List<double>(frames);
        for (int f = 0; f < frames; f++, frame++)
        {
            clock.Restart();
            DrawRaw(s.Items, ScrollAt(frame));
            raw.Add(clock.Elapsed.TotalMilliseconds);
        }
        if (!keep) continue;
        s.Engine.AddRange(engine);
        s.Raw.AddRange(raw);
        s.RoundRatios.Add(Median(engine) / Median(raw));
        s.RoundMedians.Add(Median(engine));
    }
}

Console.WriteLine($"540x960 window; {rounds} rounds of {frames} frames per mode and size (after {WarmUpRounds} warm-up rounds); items of a panel, an icon and two texts");
Console.WriteLine($"{"items",6} {"nodes",7} | {"engine median",13} {"p95",7} | {"raw median",10} {"p95",7} | {"ratio",5} {"per round",9}");
// ratio: engine median / raw median over all frames; per round: the median of each round's ratio.
foreach (var s in screens)
{
    double em = Median(s.Engine), rm = Median(s.Raw);
    Console.WriteLine($"{s.Items,6} {s.Nodes,7} | {em,10:F2} ms {P95(s.Engine),7:F2} | {rm,7:F2} ms {P95(s.Raw),7:F2} | {em / rm,5:F2} {Median(s.RoundRatios),9:F2}");
}
if (screens.Count > 1)
{
    // Per round, the sizes ran back to back: their difference there is free of the machine's drift.
    var growth = screens[^1].RoundMedians.Zip(screens[0].RoundMedians, (a, b) => a - b).ToList();
    Console.WriteLine($"engine median from {screens[0].Items} to {screens[^1].Items} items: {Median(screens[^1].Engine) - Median(screens[0].Engine):+0.00;-0.00} ms, " +
        $"per round {Median(growth):+0.00;-0.00} ms (raw, the same visible work: {Median(screens[^1].Raw) - Median(screens[0].Raw):+0.00;-0.00} ms)");
}
foreach (var s in screens) s.Loop.Dispose();
return 0;

// The scroll path: down and back over a fixed stretch, the same for every tree size.
static float ScrollAt(int frame)
{
    const float Span = 3000;
    float t = frame * 25f % (2 * Span);
    return t < Span ? t : 2 * Span - t;
}

// ---- the toolkit's screen: a canvas, a full-window scroll view, its content laid out by a 4-column grid.
Screen BuildScreen(int items)
{
    var loop = new GameLoop(new Vector2(renderer.Width, renderer.Height));
    UiSystem.Install(loop, renderer).ClearColor = background;
    var canvas = UI.Canvas("Canvas").Node;
    canvas.GetComponent<CanvasScaler>()!.Enabled = false; // layout units are pixels, as in the raw mode
    var scroll = UI.ScrollView("List").Fill().Under(canvas).Node;
    var content = scroll.GetComponent<ScrollRect>()!.Content!;
    content.GetComponent<VerticalLayoutGroup>()!.Destroy();
    content.AddComponent(new GridLayoutGroup
    {
        CellSize = grid.Cell, Spacing = grid.Spacing, Constraint = GridConstraint.FixedColumnCount, ConstraintCount = grid.Columns,
        Padding = Padding.All(grid.Padding),
    });
    for (int i = 0; i < items; i++)
    {
        UI.Image($"Item{i}", panel).Under(content).Children(
            UI.Image("Icon", sprite: icon).Anchor(AnchorPreset.TopLeft).Pos(2, -2).Size(40, 40).Raycast(false),
            UI.Text("Name", names[i % names.Length], 16, alignment: TextAnchor.UpperLeft).Anchor(AnchorPreset.TopLeft).Pos(46, -4).Size(82, 18),
            UI.Text("Power", Power(i), 13, gold, TextAnchor.UpperLeft).Anchor(AnchorPreset.TopLeft).Pos(46, -24).Size(82, 16));
    }
    loop.Add(canvas);
    loop.RunFrames(3); // layout, glyphs
    return new Screen(items, canvas.DescendantsAndSelf().Count(), loop, content);
}

// ---- the same visible pictures and texts, placed by hand.
void DrawRaw(int items, float scroll)
{
    renderer.BeginFrame(background);
    var view = new Rect(0, 0, renderer.Width, renderer.Height);
    renderer.PushClip(view);
    var font = renderer.DefaultFont;
    float rowHeight = grid.Cell.Y + grid.Spacing.Y;
    int rows = (items + grid.Columns - 1) / grid.Columns;
    for (int row = Math.Max(0, (int)((scroll - grid.Padding) / rowHeight)); row < rows; row++)
    {
        float y = grid.Padding + row * rowHeight - scroll;
        if (y >= view.YMax) break;
        for (int col = 0; col < grid.Columns; col++)
        {
            int i = row * grid.Columns + col;
            if (i >= items) break;
            float x = grid.Padding + col * (grid.Cell.X + grid.Spacing.X);
            renderer.FillRect(new Rect(x, y, grid.Cell.X, grid.Cell.Y), panel);
            renderer.DrawTexture(icon.Texture, icon.Source, new Rect(x + 2, y + 2, 40, 40), Color.White);
            renderer.DrawText(font, names[i % names.Length], new Vector2(x + 46, y + 4), 16, Color.White);
            renderer.DrawText(font, Power(i), new Vector2(x + 46, y + 24), 13, gold);
        }
    }
    renderer.PopClip();
    renderer.EndFrame();
}

static string Power(int i) => "戰力 " + (1000 + i * 7).ToString(CultureInfo.InvariantCulture);

static double Median(List<double> values)
{
    var sorted = values.Order().ToList();
    return sorted[sorted.Count / 2];
}

static double P95(List<double> values)
{
    var sorted = values.Order().ToList();
    return sorted[(int)(sorted.Count * 0.95)];
}

string? Arg(string name)
{
    int i = Array.IndexOf(args, name);
    return i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
}

static ITexture MakeIcon(IRenderer r)
{
    const int s = 32;
    var px = new byte[s * s * 4];
    for (int y = 0; y < s; y++)
    for (int x = 0; x < s; x++)
    {
        int o = (y * s + x) * 4;
        px[o] = (byte)(x * 8); px[o + 1] = (byte)(y * 8); px[o + 2] = 180; px[o + 3] = 255;
    }
    return r.CreateTexture("icon", s, s, px);
}

readonly record struct GridGeometry(int Columns, Vector2 Cell, Vector2 Spacing, float Padding);

sealed record Screen(int Items, int Nodes, GameLoop Loop, Node Content)
{
    public readonly List<double> Engine = [];
    public readonly List<double> Raw = [];
    public readonly List<double> RoundRatios = [];
    public readonly List<double> RoundMedians = [];
}

using System.Diagnostics;
using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.Text;

// Draws a scrolling list of 2,000 items (a picture and two texts each) held in a real node tree,
// through the raylib back end, and prints the median frame time. Run under a display (xvfb-run -a).
// The UI graphics components are not part of the engine yet, so two small components here stand in
// for them: each frame walks the tree and draws every active node's picture or text at its world rect.
// Everything is submitted every frame; the renderer drops what falls outside the clip (about 85 items
// are on screen at a time), and the scroll moves every rect transform each frame.

const int Items = 2000, Columns = 4, Warmup = 60, Measured = 300;
// Arguments: [frames] [screenshot.png]
int frames = args.Length > 0 && int.TryParse(args[0], out var f) ? f : Measured;
string? screenshot = args.Length > 1 ? args[1] : null;

using var renderer = new RaylibRenderer(new WindowOptions { Width = 540, Height = 960, Title = "bench", TargetFps = 0, Resizable = false });
var loop = new GameLoop(new Vector2(renderer.Width, renderer.Height));
var font = renderer.DefaultFont;

var icon = MakeIcon(renderer);
var list = loop.Add(new Node("List"));
list.AnchorMin = new Vector2(0, 1);
list.AnchorMax = new Vector2(1, 1);
list.Pivot = new Vector2(0.5f, 1);
list.SizeDelta = new Vector2(0, 48 * (Items / Columns));
string[] names = ["烈焰劍士", "冰霜法師", "疾風弓手", "聖光祭司", "暗影刺客", "大地守衛"];
for (int i = 0; i < Items; i++)
{
    var item = new Node($"Item{i}");
    item.SetParent(list);
    item.AnchorMin = item.AnchorMax = new Vector2(0, 1);
    item.Pivot = new Vector2(0, 1);
    item.SizeDelta = new Vector2(130, 44);
    item.AnchoredPosition = new Vector2(4 + (i % Columns) * 134, -(i / Columns) * 48);
    item.AddComponent(new Picture { Texture = null, Color = new Color(40, 46, 64) });
    var iconNode = Child(item, "Icon", new Vector2(2, -2), new Vector2(40, 40));
    iconNode.AddComponent(new Picture { Texture = icon, Color = Color.White });
    var name = Child(item, "Name", new Vector2(46, -4), new Vector2(82, 18));
    name.AddComponent(new Label { Text = names[i % names.Length], Size = 16, Color = Color.White });
    var power = Child(item, "Power", new Vector2(46, -24), new Vector2(82, 16));
    power.AddComponent(new Label { Text = $"戰力 {1000 + i * 7}", Size = 13, Color = new Color(255, 220, 120) });
}

var times = new List<double>();
var clock = new Stopwatch();
for (int frame = 0; frame < Warmup + frames; frame++)
{
    clock.Restart();
    renderer.BeginFrame(new Color(16, 18, 26));
    // Scroll a little every frame so every rect transform is recomputed.
    list.AnchoredPosition = new Vector2(0, frame % 600);
    loop.Step(1f / 60);
    renderer.PushClip(new Rect(0, 0, renderer.Width, renderer.Height));
    Draw(list);
    renderer.PopClip();
    if (screenshot != null && frame == Warmup + frames - 1) renderer.RequestScreenshot(screenshot);
    renderer.EndFrame();
    if (frame >= Warmup) times.Add(clock.Elapsed.TotalMilliseconds);
}

times.Sort();
Console.WriteLine($"{Items} items ({Items * 4} nodes: panel, picture, two texts), {frames} frames, 540x960 window");
Console.WriteLine($"median frame {times[times.Count / 2]:F2} ms, p95 {times[(int)(times.Count * 0.95)]:F2} ms, min {times[0]:F2} ms");
return 0;

void Draw(Node node)
{
    if (!node.ActiveSelf) return;
    // Node space is y-up from the bottom of the screen; the renderer's is y-down from the top.
    var world = node.WorldBounds;
    var rect = new Rect(world.X, renderer.Height - world.YMax, world.Width, world.Height);
    foreach (var c in node.Components)
    {
        switch (c)
        {
            case Picture p when p.Texture != null:
                renderer.DrawTexture(p.Texture, new Rect(0, 0, p.Texture.Width, p.Texture.Height), rect, p.Color);
                break;
            case Picture p:
                renderer.FillRect(rect, p.Color);
                break;
            case Label l:
                renderer.DrawText(font, l.Text, rect.Position, l.Size, l.Color);
                break;
        }
    }
    foreach (var child in node.Children) Draw(child);
}

static Node Child(Node parent, string name, Vector2 pos, Vector2 size)
{
    var n = new Node(name);
    n.SetParent(parent);
    n.AnchorMin = n.AnchorMax = new Vector2(0, 1);
    n.Pivot = new Vector2(0, 1);
    n.SizeDelta = size;
    n.AnchoredPosition = pos;
    return n;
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

sealed class Picture : Component
{
    public ITexture? Texture;
    public Color Color;
}

sealed class Label : Component
{
    public string Text = "";
    public float Size;
    public Color Color;
}

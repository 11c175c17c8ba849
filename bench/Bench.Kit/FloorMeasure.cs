using System.Diagnostics;
using System.Globalization;
using Engine.Core;
using Engine.Rendering;

namespace Bench.Kit;

/// <summary>
/// The floor of a page's frame: the page's own picture, taken from the window, drawn as one texture in the same
/// window. No renderer can show that picture for less, so a page's time over its floor holds from machine to machine
/// where its time alone does not. Floor frames are drawn between the page's frames (one after every few), so that the
/// machine's slow moments fall on both alike; the picture is taken anew at the end of every phase, so the last one
/// is the page's last frame.
/// </summary>
public sealed class FloorMeasure
{
    const int Every = 4;
    readonly IRenderer _renderer;
    readonly GameLoop _loop;
    readonly Stopwatch _clock = new();
    readonly string _shot = Path.Combine(Path.GetTempPath(), $"bench-floor-{Environment.ProcessId}.png");
    ITexture? _picture;
    int _pageFrames;

    FloorMeasure(IRenderer renderer, GameLoop loop) { _renderer = renderer; _loop = loop; }

    /// <summary>Null without a window.</summary>
    public static FloorMeasure? For(IRenderer renderer, GameLoop loop) => renderer.IsHeadless ? null : new FloorMeasure(renderer, loop);

    public List<double> Times { get; } = [];
    /// <summary>The processor time of each floor frame (see <see cref="ProcessorClock"/>).</summary>
    public List<double> Processor { get; } = [];

    /// <summary>Takes the loop's next frame (not timed) as the picture.</summary>
    public void Take()
    {
        _renderer.RequestScreenshot(_shot);
        _loop.Step(1f / 60f);
        var picture = _renderer.LoadTexture(_shot);
        File.Delete(_shot);
        if (!picture.IsValid) return;
        _picture?.Dispose();
        _picture = picture;
    }

    /// <summary>The floor frames drawn between the frames of each phase.</summary>
    public Dictionary<string, List<double>> ByPhase { get; } = new();

    /// <summary>Called before each timed page frame of <paramref name="phase"/>: every few, draws one timed floor frame.</summary>
    public void BeforePageFrame(string phase)
    {
        if (_picture == null || ++_pageFrames % Every != 0) return;
        double used = ProcessorClock.Milliseconds();
        _clock.Restart();
        _renderer.BeginFrame(Color.Black);
        _renderer.DrawTexture(_picture, new Rect(0, 0, _picture.Width, _picture.Height), new Rect(0, 0, _renderer.Width, _renderer.Height), Color.White);
        _renderer.EndFrame();
        _clock.Stop();
        Processor.Add(ProcessorClock.Milliseconds() - used);
        Times.Add(_clock.Elapsed.TotalMilliseconds);
        if (!ByPhase.TryGetValue(phase, out var times)) ByPhase[phase] = times = [];
        times.Add(_clock.Elapsed.TotalMilliseconds);
    }

    /// <summary>
    /// A phase's median over the floor's median: the floor of the frames drawn between that phase's (of all phases when it
    /// had too few of its own); null without a floor.
    /// </summary>
    public double? Ratio(string phase, IReadOnlyCollection<double> times)
    {
        var floor = ByPhase.TryGetValue(phase, out var own) && own.Count >= 8 ? own : Times;
        if (floor.Count == 0 || times.Count == 0) return null;
        return FrameTimes.Of(times).Median / FrameTimes.Of(floor).Median;
    }

    /// <summary>
    /// The page's median and 99th percentile beside the floor's, their ratios and the machine's load; given the page's
    /// processor times, their median beside the floor's, the ratio that a busy machine moves least.
    /// </summary>
    public static void Print(IReadOnlyCollection<double> page, FloorMeasure? floor, IReadOnlyCollection<double>? processor = null)
    {
        if (floor == null || floor.Times.Count == 0) return;
        var (pm, pp, _) = FrameTimes.Of(page);
        var (fm, fp, _) = FrameTimes.Of(floor.Times);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"  floor (the page's picture as one texture, {floor.Times.Count} frames between the page's): median {fm:0.000} ms, 99th percentile {fp:0.000} ms; page over floor: median {pm / fm:0.00}x, 99th percentile {pp / fp:0.00}x"));
        if (processor is { Count: > 0 } && floor.Processor.Count > 0 && !double.IsNaN(floor.Processor[0]))
        {
            var (cm, _, _) = FrameTimes.Of(processor);
            var (cf, _, _) = FrameTimes.Of(floor.Processor);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"  processor time (all the process's threads, the rasterizer's too): page median {cm:0.000} ms, floor median {cf:0.000} ms; page over floor: median {cm / cf:0.00}x"));
        }
        if (File.Exists("/proc/loadavg")) Console.WriteLine($"  load average {File.ReadAllText("/proc/loadavg").Trim()}");
    }
}

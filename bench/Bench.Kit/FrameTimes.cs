using System.Diagnostics;
using System.Globalization;
using Engine.Rendering;

namespace Bench.Kit;

/// <summary>Frame times by phase, in milliseconds, and their statistics; with a floor, its frames go between the page's.</summary>
public sealed class FrameTimes(FloorMeasure? floor = null)
{
    public const double Budget = 16;
    readonly Dictionary<string, List<double>> _phases = new();
    readonly List<double> _processor = [];
    readonly Dictionary<string, List<double>> _phaseProcessor = new();
    readonly Dictionary<string, string> _draws = new();
    readonly Dictionary<string, (long bytes, int frames)> _allocated = new();
    readonly Stopwatch _clock = new();
    readonly AllocationSampler? _samples = AllocationSampler.FromEnvironment();

    public IReadOnlyDictionary<string, List<double>> Phases => _phases;
    public FloorMeasure? Floor => floor;
    public List<double> All => _phases.Values.SelectMany(t => t).ToList();
    /// <summary>The processor time of every timed frame (see <see cref="ProcessorClock"/>).</summary>
    public IReadOnlyList<double> Processor => _processor;

    /// <summary>Times one frame under a phase.</summary>
    public double Time(string phase, Action frame)
    {
        // The floor's frames go before the page's, so that the renderer's last frame is always the page's.
        floor?.BeforePageFrame(phase);
        BenchEvents.Log.FrameStart(phase);
        _samples?.FrameStart();
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        double used = ProcessorClock.Milliseconds();
        _clock.Restart();
        frame();
        _clock.Stop();
        double cpu = ProcessorClock.Milliseconds() - used;
        _processor.Add(cpu);
        if (!_phaseProcessor.TryGetValue(phase, out var spent)) _phaseProcessor[phase] = spent = [];
        spent.Add(cpu);
        bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
        _samples?.FrameEnd(phase);
        BenchEvents.Log.FrameEnd();
        double ms = _clock.Elapsed.TotalMilliseconds;
        var (sum, n) = _allocated.GetValueOrDefault(phase);
        _allocated[phase] = (sum + bytes, n + 1);
        Add(phase, ms);
        return ms;
    }

    /// <summary>At the end of a phase: keeps what the renderer drew in its last frame (printed under the phase) and takes the floor's picture anew.</summary>
    public void NoteDraws(string phase, Engine.Rendering.IRenderer renderer)
    {
        // The counters first: taking the floor steps a frame of its own.
        if (BenchWindow.DrawsOfLastFrame(renderer) is { } d) _draws[phase] = d + Layers(renderer);
        if (Environment.GetEnvironmentVariable("BENCH_QUADS") != null && renderer is HeadlessRenderer h)
            foreach (var g in h.Calls.Where(c => c.Kind == DrawKind.Quad).GroupBy(c => (c.Value, c.Texture, c.Target)).OrderByDescending(g => g.Count()).Take(12))
                Console.WriteLine($"  {phase}: {g.Count()} quads in batches of {g.Key.Value} from {g.Key.Texture}{(g.Key.Target is { } t ? " into " + t : "")}");
        if (Environment.GetEnvironmentVariable("BENCH_ORDER") != null && renderer is HeadlessRenderer hh)
            foreach (var c in hh.Calls) Console.WriteLine($"  {phase}: {c.Kind} {c.Texture ?? c.Text} {c.Dest.X:0},{c.Dest.Y:0} {c.Dest.Width:0}x{c.Dest.Height:0} {c.Color}{(c.Target is { } tt ? " into " + tt : "")}");
        // The layers of the phase's last frame (BENCH_LAYERS=1): each picture and each part drawn directly, with its place.
        if (Environment.GetEnvironmentVariable("BENCH_LAYERS") != null && Engine.Core.GameLoop.Main?.GetService<Engine.Ui.UiSystem>() is { } layered)
            foreach (var line in layered.LayerReport.Split('\n', StringSplitOptions.RemoveEmptyEntries)) Console.WriteLine($"  {phase}: {line}");
        if (Environment.GetEnvironmentVariable("BENCH_FILLS") != null)
            foreach (var line in BenchWindow.LargestDraws(renderer)) Console.WriteLine($"  {phase}: {line}");
        floor?.Take();
    }

    int _layersMade;

    // The pictures of the frame's still layers made during the phase, and those kept at its end.
    string Layers(IRenderer renderer)
    {
        if (Engine.Core.GameLoop.Main?.GetService<Engine.Ui.UiSystem>() is not { } ui) return "";
        int made = ui.LayerPicturesMade - _layersMade;
        _layersMade = ui.LayerPicturesMade;
        var (kept, pixels) = ui.LayerPicturesKept;
        return string.Create(CultureInfo.InvariantCulture, $"; layer pictures: {made} made in the phase, {kept} kept ({pixels / (double)Math.Max(1, renderer.Width * renderer.Height):0.00} windows)");
    }

    public void Add(string phase, double ms)
    {
        if (!_phases.TryGetValue(phase, out var list)) _phases[phase] = list = [];
        list.Add(ms);
    }

    public static (double Median, double P99, double Worst) Of(IReadOnlyCollection<double> times)
    {
        var s = times.Order().ToList();
        return s.Count == 0 ? default : (s[s.Count / 2], s[Math.Min(s.Count - 1, (int)(s.Count * 0.99))], s[^1]);
    }

    public static string Stats(IReadOnlyCollection<double> times)
    {
        var (median, p99, worst) = Of(times);
        return string.Create(CultureInfo.InvariantCulture, $"median {median:0.000} ms, 99th percentile {p99:0.000} ms, worst {worst:0.000} ms");
    }

    public static int Over(IEnumerable<double> times) => times.Count(t => t > Budget);

    /// <summary>Bytes the main thread allocated per timed frame of a phase (of all phases: null).</summary>
    public double AllocatedPerFrame(string? phase = null)
    {
        var (bytes, frames) = phase != null ? _allocated.GetValueOrDefault(phase)
            : (_allocated.Values.Sum(a => a.bytes), _allocated.Values.Sum(a => a.frames));
        return frames == 0 ? 0 : bytes / (double)frames;
    }

    static string KiB(double bytes) => string.Create(CultureInfo.InvariantCulture, $"{bytes / 1024:0.0} KiB allocated a frame");

    /// <summary>One line per phase, then one for all frames with the count over the budget and <paramref name="extra"/>.</summary>
    public void Print(string title, string extra = "")
    {
        Console.WriteLine(title);
        int width = Math.Max(10, _phases.Keys.Select(k => k.Length).DefaultIfEmpty(0).Max());
        foreach (var (name, t) in _phases)
        {
            // The processor's median beside the wall's: on a busy machine the wall time waits, the processor time is the work.
            string cpu = _phaseProcessor.TryGetValue(name, out var spent) && spent.Count > 0 && !double.IsNaN(spent[0])
                ? string.Create(CultureInfo.InvariantCulture, $"; processor median {Of(spent).Median:0.0} ms") : "";
            string ratio = floor?.Ratio(name, t) is { } r ? string.Create(CultureInfo.InvariantCulture, $"; over floor: {r:0.00}x") : "";
            Console.WriteLine($"  {name.PadRight(width)} {t.Count,5} frames: {Stats(t)}; over 16 ms: {Over(t)}{ratio}; {KiB(AllocatedPerFrame(name))}{cpu}");
            if (_draws.TryGetValue(name, out var d)) Console.WriteLine($"  {"".PadRight(width)}   last frame: {d}");
        }
        // Which frames of a phase went over the budget (BENCH_SLOW=1): a first showing, a tween's start, or spread over all.
        if (Environment.GetEnvironmentVariable("BENCH_SLOW") != null)
            foreach (var (name, t) in _phases)
                if (t.Select((ms, i) => (ms, i)).Where(f => f.ms > Budget).ToList() is { Count: > 0 } slow)
                    Console.WriteLine($"  {name.PadRight(width)} over 16 ms at frames: {string.Join(", ", slow.Select(f => string.Create(CultureInfo.InvariantCulture, $"{f.i} ({f.ms:0.0})")))}");
        var all = All;
        Console.WriteLine($"  {"all".PadRight(width)} {all.Count,5} frames: {Stats(all)}; over 16 ms: {Over(all)}; {KiB(AllocatedPerFrame())}{extra}");
        _samples?.Print();
    }
}

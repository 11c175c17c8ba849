using System.Diagnostics.Tracing;
using System.Globalization;

namespace Bench.Kit;

/// <summary>
/// With BENCH_ALLOCS set: the runtime's allocation samples (one about every 100 KB allocated) taken during timed
/// frames, counted by type and phase, so that a bench shows what its frames allocate without a trace. The samples
/// arrive late, on another thread: they are put in their frames by time.
/// </summary>
public sealed class AllocationSampler : EventListener
{
    readonly List<(DateTime at, string type, long bytes)> _samples = [];
    readonly List<(DateTime start, DateTime end, string phase)> _frames = [];
    DateTime _start;

    public static AllocationSampler? FromEnvironment() => Environment.GetEnvironmentVariable("BENCH_ALLOCS") != null ? new AllocationSampler() : null;

    public void FrameStart() => _start = DateTime.UtcNow;

    public void FrameEnd(string phase) => _frames.Add((_start, DateTime.UtcNow, phase));

    protected override void OnEventSourceCreated(EventSource source)
    {
        if (source.Name == "Microsoft-Windows-DotNETRuntime") EnableEvents(source, EventLevel.Verbose, (EventKeywords)0x1);
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        if (e.EventName?.StartsWith("GCAllocationTick", StringComparison.Ordinal) != true || e.PayloadNames is not { } names) return;
        var type = names.IndexOf("TypeName") is int t and >= 0 ? e.Payload![t] as string ?? "?" : "?";
        var amount = names.IndexOf("AllocationAmount64") is int a and >= 0 ? Convert.ToInt64(e.Payload![a], CultureInfo.InvariantCulture) : 0;
        lock (_samples) _samples.Add((e.TimeStamp.ToUniversalTime(), type, amount));
    }

    public void Print(int top = 15)
    {
        var byPhase = new Dictionary<(string phase, string type), long>();
        lock (_samples)
            foreach (var (at, type, bytes) in _samples)
            {
                int i = _frames.BinarySearch((at, at, ""), Comparer<(DateTime start, DateTime end, string phase)>.Create((x, y) => x.start.CompareTo(y.start)));
                if (i < 0) i = ~i - 1;
                if (i < 0 || at > _frames[i].end) continue;
                var key = (_frames[i].phase, type);
                byPhase[key] = byPhase.GetValueOrDefault(key) + bytes;
            }
        foreach (var phase in byPhase.GroupBy(b => b.Key.phase))
        {
            Console.WriteLine($"  {phase.Key}: allocation samples by type (about 100 KiB each)");
            foreach (var (key, bytes) in phase.OrderByDescending(b => b.Value).Take(top)) Console.WriteLine($"    {bytes / 1024,8} KiB  {key.type}");
        }
    }
}

using System.Diagnostics.Tracing;

namespace Bench.Kit;

/// <summary>
/// Marks each timed frame in a trace (provider "Bench-Frames"), so that a profile of a bench run can be split by
/// phase and leave out the set-up and the floor's frames: <c>dotnet-trace collect --providers Bench-Frames ...</c>.
/// </summary>
[EventSource(Name = "Bench-Frames")]
public sealed class BenchEvents : EventSource
{
    public static readonly BenchEvents Log = new();

    [Event(1, Level = EventLevel.Informational)]
    public void FrameStart(string phase) { if (IsEnabled()) WriteEvent(1, phase); }

    [Event(2, Level = EventLevel.Informational)]
    public void FrameEnd() { if (IsEnabled()) WriteEvent(2); }
}

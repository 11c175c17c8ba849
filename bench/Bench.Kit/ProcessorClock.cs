using System.Runtime.InteropServices;

namespace Bench.Kit;

/// <summary>
/// The processor time this process has used, all its threads together (the software rasterizer's among them), in
/// milliseconds. On a machine shared with other work a frame's wall time grows with the queue for the processors, its
/// processor time far less: the work a frame asks for, where the wall time is the wait for it. NaN where it cannot be read.
/// </summary>
public static partial class ProcessorClock
{
    const int ProcessCpuTime = 2; // CLOCK_PROCESS_CPUTIME_ID

    [StructLayout(LayoutKind.Sequential)]
    struct TimeSpec { public long Seconds, Nanoseconds; }

    [LibraryImport("libc", EntryPoint = "clock_gettime")]
    private static partial int ClockGetTime(int clock, out TimeSpec time);

    public static double Milliseconds()
    {
        if (!OperatingSystem.IsLinux()) return double.NaN;
        try { return ClockGetTime(ProcessCpuTime, out var t) == 0 ? t.Seconds * 1e3 + t.Nanoseconds / 1e6 : double.NaN; }
        catch (DllNotFoundException) { return double.NaN; }
        catch (EntryPointNotFoundException) { return double.NaN; }
    }
}

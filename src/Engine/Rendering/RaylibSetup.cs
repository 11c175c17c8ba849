using Raylib_cs;

namespace Engine;

internal static class RaylibSetup
{
    static bool _quiet;

    /// <summary>raylib's own trace log prints every load at Info level; keep only its errors.</summary>
    public static void QuietLogs()
    {
        if (_quiet) return;
        _quiet = true;
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
    }
}

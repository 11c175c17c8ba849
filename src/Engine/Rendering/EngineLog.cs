using System.Collections.Concurrent;

namespace Engine;

public enum EngineLogLevel { Debug, Info, Warning, Error }

/// <summary>
/// The engine's log hook. The engine cannot see the game's logger, so the game sets <see cref="Sink"/>;
/// until it does, warnings and errors go to standard error.
/// </summary>
public static class EngineLog
{
    static readonly ConcurrentDictionary<string, byte> Reported = new();

    /// <summary>Receives every line; null means warnings and errors go to standard error.</summary>
    public static Action<EngineLogLevel, string>? Sink { get; set; }

    public static void Debug(string message) => Write(EngineLogLevel.Debug, message);
    public static void Info(string message) => Write(EngineLogLevel.Info, message);
    public static void Warning(string message) => Write(EngineLogLevel.Warning, message);
    public static void Error(string message) => Write(EngineLogLevel.Error, message);

    /// <summary>Logs a warning the first time a key is seen (a missing asset is reported once, not every frame).</summary>
    public static void WarningOnce(string key, string message)
    {
        if (Reported.TryAdd(key, 0)) Write(EngineLogLevel.Warning, message);
    }

    /// <summary>Forgets which keys were reported (tests use this).</summary>
    public static void ResetOnce() => Reported.Clear();

    static void Write(EngineLogLevel level, string message)
    {
        var sink = Sink;
        if (sink != null) { sink(level, message); return; }
        if (level >= EngineLogLevel.Warning) Console.Error.WriteLine($"[engine {level}] {message}");
    }
}

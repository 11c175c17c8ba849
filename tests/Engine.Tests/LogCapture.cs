namespace Engine.Tests;

/// <summary>Tests that read the engine log share its one static sink, so they run one at a time.</summary>
[CollectionDefinition(Name)]
public sealed class EngineLogCollection
{
    public const string Name = "engine log";
}

/// <summary>Captures engine log lines for the life of a test, starting with nothing reported yet.</summary>
public sealed class LogCapture : IDisposable
{
    readonly List<string> _lines = [];

    public LogCapture()
    {
        EngineLog.ResetOnce();
        EngineLog.Sink = (_, m) => { lock (_lines) _lines.Add(m); };
    }

    public IReadOnlyList<string> Lines { get { lock (_lines) return _lines.ToArray(); } }

    public void Dispose() => EngineLog.Sink = null;
}

using Game.Core;

namespace Game.Data.Progression;

/// <summary>
/// Writes each distinct error line once: the stat calculators run many times per power figure, and a row
/// missing from a table would otherwise fill the log with the same line.
/// </summary>
sealed class OnceLog
{
    readonly HashSet<string> _written = new(StringComparer.Ordinal);

    public void Error(string message)
    {
        if (_written.Add(message)) Logger.Error(message);
    }
}

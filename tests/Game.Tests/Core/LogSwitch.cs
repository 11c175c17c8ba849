using Game.Core;

namespace Game.Tests.Core;

/// <summary>
/// Holds the game's debug log on while any test needs its lines. Tests run in parallel and the switch is one for the
/// process: a test that turned it off when done silenced another test still reading, so it is off only when the last
/// holder lets go.
/// </summary>
public static class LogSwitch
{
    static readonly object Gate = new();
    static int _holders;

    public static IDisposable On()
    {
        lock (Gate)
        {
            if (_holders++ == 0 && !Logger.DebugEnabled) Logger.EnableDebugOutput(null);
        }
        return new Holder();
    }

    sealed class Holder : IDisposable
    {
        int _released;

        public void Dispose()
        {
            if (Interlocked.Exchange(ref _released, 1) != 0) return;
            lock (Gate)
            {
                if (--_holders == 0) Logger.DisableDebugOutput();
            }
        }
    }
}

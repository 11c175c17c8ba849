using Game.Data.Economy;
using Game.Net;
using Game.Ui;
using Game.Ui.Common;

namespace Game.Screens.Store.Gacha;

/// <summary>
/// The input blockers the gacha page raised for its draws, each held until the draw's result is shown. A blocker is let
/// go by the result (the item popup at once, the hero page a moment after it starts), by a refusal that names
/// "Gacha:Draw", by the time-out (with its alert), or when the draw was not sent. It lowers only blockers it raised, each once.
/// </summary>
public sealed class GachaDrawHold(UIManager uiManager, PendingRequests pending) : IDisposable
{
    readonly List<IDisposable> _waits = new();

    /// <summary>Blockers raised and not yet lowered.</summary>
    public int Raised { get; private set; }

    /// <summary>Raises a blocker for a draw about to be sent.</summary>
    public void Raise()
    {
        uiManager.AddAlphaBlocker();
        Raised++;
        IDisposable? wait = null;
        wait = pending.Wait(GachaManager.draw, r =>
        {
            if (wait != null) _waits.Remove(wait);
            // A reply is shown first; its path lowers the blocker when the result is on screen.
            if (r.IsReplied) return;
            Lower();
            if (r.Outcome == RequestOutcome.TimedOut) RequestAlert.Show(uiManager, r);
        });
        _waits.Add(wait);
    }

    /// <summary>Raises a blocker, runs the draw, and lets go at once when the draw was not sent.</summary>
    public bool Draw(Func<bool> emitDraw)
    {
        Raise();
        if (emitDraw()) return true;
        Lower();
        if (_waits.Count > 0)
        {
            _waits[^1].Dispose();
            _waits.RemoveAt(_waits.Count - 1);
        }
        return false;
    }

    /// <summary>Lowers one blocker this page raised; nothing when none is up.</summary>
    public void Lower()
    {
        if (Raised <= 0) return;
        Raised--;
        uiManager.lessAlphaBlocker();
    }

    /// <summary>The page went away: its waits end and its blockers come down.</summary>
    public void Dispose()
    {
        foreach (var w in _waits.ToList()) w.Dispose();
        _waits.Clear();
        while (Raised > 0) Lower();
    }
}

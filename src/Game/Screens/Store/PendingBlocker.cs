using Game.Data.Economy;
using Game.Net;
using Game.Ui;
using Game.Ui.Common;

namespace Game.Screens.Store;

/// <summary>
/// The input blockers a screen raised for its requests of one kind, each held until the screen has shown the answer.
/// A blocker is let go by the screen once the answer is on screen, by a refusal that names the request, by the
/// time-out (with its alert), or when the request was not sent. It lowers only blockers it raised, each once. A
/// joint hold also lets go of the hold of a manager that sends the request (see <see cref="PendingRequests.Wait"/>).
/// With <paramref name="alertRefusals"/> a refusal shows its alert too (for screens that do not show the socket's refusals).
/// While a blocker is up the loading blocker shows, which tells the player the game waits when the answer is late.
/// </summary>
public class PendingBlocker(UIManager uiManager, PendingRequests pending, string eventName, bool joint = false, bool alertRefusals = false) : IDisposable
{
    readonly List<IDisposable> _waits = new();

    /// <summary>Blockers raised and not yet lowered.</summary>
    public int Raised { get; private set; }

    public string EventName => eventName;

    /// <summary>Raises a blocker for a request about to be sent.</summary>
    public void Raise()
    {
        uiManager.AddAlphaBlocker();
        if (Raised == 0) uiManager.ShowLoadingBlocker();
        Raised++;
        IDisposable? wait = null;
        wait = pending.Wait(eventName, r =>
        {
            if (wait != null) _waits.Remove(wait);
            // A reply is shown first; its path lowers the blocker when the result is on screen.
            if (r.IsReplied) return;
            Lower();
            if (r.Outcome == RequestOutcome.TimedOut || alertRefusals) RequestAlert.Show(uiManager, r);
        }, joint: joint);
        _waits.Add(wait);
    }

    /// <summary>Raises a blocker, runs the send, and lets go at once when it was not sent.</summary>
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

    /// <summary>Lowers one blocker this screen raised; nothing when none is up.</summary>
    public void Lower()
    {
        if (Raised <= 0) return;
        Raised--;
        uiManager.lessAlphaBlocker();
        if (Raised == 0) uiManager.HideLoadingBlocker();
    }

    /// <summary>The screen went away: its waits end and its blockers come down.</summary>
    public void Dispose()
    {
        foreach (var w in _waits.ToList()) w.Dispose();
        _waits.Clear();
        while (Raised > 0) Lower();
    }
}

/// <summary>The gacha page's blockers for its draws, held until the draw's result shows (the item popup at once, the hero page a moment after it starts).</summary>
public sealed class GachaDrawHold(UIManager uiManager, PendingRequests pending) : PendingBlocker(uiManager, pending, GachaManager.draw);

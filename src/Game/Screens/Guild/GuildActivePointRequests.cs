using Engine.Core;
using Game.Net;
using Game.Ui;

namespace Game.Screens.Guild;

/// <summary>
/// Guild requests that raise the input blocker while they wait: the screen's own blocker goes down on the reply, the
/// refusal or the time-out of that request (with its alert), or when the screen goes, never on another's answer.
/// </summary>
public sealed class GuildBlockingRequests(PendingRequests pending, UIManager uiManager, Func<Node?> alertParent) : IDisposable
{
    readonly GuildRequestWatch _watch = new(pending, uiManager, alertParent);
    int _held;

    public bool IsWaiting(string eventName) => _watch.IsWaiting(eventName);

    /// <summary>Raises the blocker and sends, unless a request of the kind still waits; false when nothing was sent.</summary>
    public bool Send(string eventName, Action send, Action<RequestResult>? ended = null, Func<Node?>? alertIn = null)
    {
        if (_watch.IsWaiting(eventName)) return false;
        uiManager.AddAlphaBlocker();
        _held++;
        return _watch.Send(eventName, send, r =>
        {
            Release();
            ended?.Invoke(r);
        }, alertIn);
    }

    void Release()
    {
        if (_held == 0) return;
        _held--;
        uiManager.lessAlphaBlocker();
    }

    public void Dispose()
    {
        while (_held > 0) Release();
        _watch.Dispose();
    }
}

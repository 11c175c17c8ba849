using Engine.Core;
using Game.Net;
using Game.Ui;
using Game.Ui.Common;

namespace Game.Screens.Guild;

/// <summary>
/// The requests a guild screen waits on: one of a kind at a time (a second tap while it waits sends nothing), and
/// a refusal, a time-out or a send the lost connection could not carry shown as the two-second alert, inside the screen
/// or on the alert layer. It waits beside
/// the manager's own wait on the same request, so it never takes the manager's answer.
/// </summary>
public sealed class GuildRequestWatch(PendingRequests pending, UIManager uiManager, Func<Node?> alertParent) : IDisposable
{
    readonly Dictionary<string, IDisposable> _holds = new(StringComparer.Ordinal);

    public bool IsWaiting(string eventName) => _holds.ContainsKey(eventName);

    /// <summary>
    /// Sends unless a request of the kind still waits; <paramref name="ended"/> hears the outcome after the alert, which shows
    /// inside <paramref name="alertIn"/> when it is given and still there. False when nothing was sent.
    /// </summary>
    public bool Send(string eventName, Action send, Action<RequestResult>? ended = null, Func<Node?>? alertIn = null)
    {
        if (_holds.ContainsKey(eventName)) return false;
        // Held before the send, so that a send the connection cannot carry releases it at once, as lost; joint, so that an
        // answer finds the manager's own wait first and this one goes with it.
        _holds[eventName] = pending.Wait(eventName, r =>
        {
            _holds.Remove(eventName);
            if (!r.IsReplied) uiManager.ShowAlert(RequestAlert.Text(r), 2, alertIn?.Invoke() is { IsDestroyed: false } over ? over : alertParent());
            ended?.Invoke(r);
        }, joint: true);
        send();
        return true;
    }

    /// <summary>Lets go of the hold of a request that the manager did not send after all; false when none was held.</summary>
    public bool Drop(string eventName)
    {
        if (!_holds.Remove(eventName, out var hold)) return false;
        hold.Dispose();
        return true;
    }

    public void Dispose()
    {
        foreach (var hold in _holds.Values.ToList()) hold.Dispose();
        _holds.Clear();
    }
}

/// <summary>
/// The refusals of a screen's own requests shown as the common two-second alert, for requests the screen does not wait
/// on (several may be in flight, or the server answers some with a push only): an "error" event naming one of them, or
/// a reply to one of them whose error is set.
/// </summary>
public static class GuildRefusalAlerts
{
    /// <summary>Alerts every refusal of <paramref name="eventNames"/> until disposed (tie it to the screen's lifetime).</summary>
    public static IDisposable Show(NodeSocket socket, UIManager uiManager, Func<Node?> alertParent, params string[] eventNames)
    {
        void Alert(string? error)
        {
            if (uiManager.IsRemoved) return;
            uiManager.ShowAlert(RequestAlert.Text(new RequestResult("", RequestOutcome.Refused, error)), 2, alertParent() is { IsDestroyed: false } over ? over : null);
        }
        return R3.Disposable.Combine(
            R3.ObservableSubscribeExtensions.Subscribe(socket.onRefused, r => { if (Array.Exists(eventNames, r.Names)) Alert(r.error); }),
            R3.ObservableSubscribeExtensions.Subscribe(socket.onArrival, a => { if (a.Error != null && Array.IndexOf(eventNames, a.EventName) >= 0) Alert(a.Error); }));
    }
}

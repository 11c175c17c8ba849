using Game.Core;
using Game.Net;

namespace Game.Ui.Common;

/// <summary>The two-second alert of a request that did not go through: the server's refusal text, the time-out, or the lost connection.</summary>
public static class RequestAlert
{
    public const string TimeoutKey = "Common_Request_Timeout", FailedKey = "Common_Request_Failed";

    /// <summary>Shows the alert for a refused or timed-out request; nothing for one that was answered.</summary>
    public static void Show(UIManager uiManager, RequestResult result)
    {
        if (result.IsReplied) return;
        uiManager.ShowAlert(Text(result), 2);
    }

    /// <summary>
    /// Waits, beside whoever else waits on it, for the answer to a request just sent: a refusal or a time-out shows its
    /// alert. Disposing the result (its screen went away) drops the wait silently.
    /// </summary>
    public static IDisposable AlertOnRefusal(this PendingRequests pending, UIManager uiManager, string eventName) =>
        pending.Wait(eventName, r =>
        {
            if (!uiManager.IsRemoved) Show(uiManager, r);
        }, joint: true);

    /// <summary>A refusal's text is its error looked up as a localization key; an unknown one, and a time-out, have their own.</summary>
    public static string Text(RequestResult result)
    {
        if (result.Outcome == RequestOutcome.TimedOut)
            return result.Error == PendingRequests.ConnectionLost ? Localization.Get(PendingRequests.ConnectionLost, "與伺服器的連線中斷，請稍後再試") : Localization.Get(TimeoutKey, "連線逾時，請稍後再試");
        var failed = Localization.Get(FailedKey, "操作失敗，請稍後再試");
        // A transport's own error or a server's "Bad request: …" is no key of the table: the failure's text says it.
        return string.IsNullOrEmpty(result.Error) || !Localization.Exists(result.Error) ? failed : Localization.Get(result.Error);
    }
}

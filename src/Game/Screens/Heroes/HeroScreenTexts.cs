using System.Globalization;
using Engine.Core;
using Engine.Ui;
using Game.Core;
using Game.Net;
using Game.Ui;

namespace Game.Screens.Heroes;

/// <summary>The texts and request waits the collection screens share.</summary>
public static class HeroScreenTexts
{
    /// <summary>Shown when a request of these screens got no answer in time.</summary>
    public const string KeyTimeout = "Common_RequestTimeout";
    const string TimeoutText = "伺服器沒有回應，請稍後再試";

    /// <summary>The text of a key (or the built-in fallback) formatted with the arguments; the unformatted text when its format is broken.</summary>
    public static string Format(string key, string fallback, params object?[] args)
    {
        var format = Localization.Get(key, fallback);
        try { return string.Format(CultureInfo.InvariantCulture, format, args); }
        catch (FormatException)
        {
            Logger.Warning($"text {key} does not take {args.Length} arguments");
            return format;
        }
    }

    /// <summary>The alert of a refused or unanswered request: the refusal's text (a server text is drawn as typed), or the time-out text.</summary>
    public static string RefusalText(RequestResult result) => result.Outcome == RequestOutcome.TimedOut || string.IsNullOrEmpty(result.Error)
        ? Localization.Get(KeyTimeout, TimeoutText)
        : RichText.Escape(Localization.Get(result.Error, result.Error));

    /// <summary>
    /// Waits for the answer to <paramref name="eventName"/>: the reply runs <paramref name="onReply"/> (after the managers
    /// applied it); a refusal shows the server's text, a time-out a text of its own, in the common two-second alert, and
    /// runs <paramref name="onFail"/>. Disposing the result (its owner went away) drops the wait silently.
    /// </summary>
    public static IDisposable WaitOrAlert(this PendingRequests pending, UIManager uiManager, string eventName, Action? onReply, Action? onFail = null,
        Node? alertParent = null) =>
        pending.Wait(eventName, result =>
        {
            if (result.IsReplied)
            {
                onReply?.Invoke();
                return;
            }
            Logger.Warning($"{eventName}: {result.Outcome} {result.Error}");
            if (!uiManager.IsRemoved) uiManager.ShowAlert(RefusalText(result), 2, alertParent is { IsDestroyed: false } ? alertParent : null);
            onFail?.Invoke();
        });
}

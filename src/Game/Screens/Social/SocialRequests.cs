using Engine.Core;
using Game.Core.Installers;
using Game.Core.MainPage;
using Game.Net;
using Game.Net.Records;
using Game.Screens.Social.Chat;
using Game.Ui;
using Game.Ui.Common;

namespace Game.Screens.Social;

/// <summary>
/// The requests a social screen sends and waits on: one of each (event, player) at a time, so a double tap sends
/// once; a refusal or a time-out shows its alert and lets the request go again.
/// </summary>
public sealed class SocialRequests(PendingRequests pending, UIManager uiManager, Component owner)
{
    readonly HashSet<string> _inFlight = new(StringComparer.Ordinal);

    public bool IsWaiting(string eventName, string? id = null) => _inFlight.Contains(Key(eventName, id));

    /// <summary>
    /// Sends through <paramref name="emit"/> unless the same request is still waiting; false when it was not sent. A
    /// refusal shows its alert; an answer shows <paramref name="answeredText"/> when the request has nothing else to show.
    /// </summary>
    public bool Send(string eventName, string? id, Action emit, string? answeredText = null)
    {
        var key = Key(eventName, id);
        if (!_inFlight.Add(key)) return false;
        pending.Wait(eventName, result =>
        {
            _inFlight.Remove(key);
            if (owner.IsRemoved) return;
            if (result.IsReplied && answeredText != null) uiManager.ShowAlert(answeredText, 2);
            else RequestAlert.Show(uiManager, result);
        }).AddTo(owner);
        emit();
        return true;
    }

    static string Key(string eventName, string? id) => eventName + "\n" + id;
}

/// <summary>The private chat room with one player: in the chat overlay already open, else in a new one.</summary>
public static class ChatRooms
{
    public static void OpenPrivateRoom(UIManager uiManager, ScreenOpener screens, UserProfileLite partner)
    {
        var overlay = uiManager.overlayPageList.OfType<IChatOverlay>().FirstOrDefault();
        if (overlay == null)
        {
            var opened = screens.OpenOverlay(InjectedObjectID.ChatOverlay, n => ScreenSetup.Call<IRedirectSetup>(n, p => p.Setup()));
            overlay = opened as IChatOverlay ?? opened?.Node.GetComponent<ChatOverlay>();
        }
        overlay?.OnClickRoom(partner);
    }
}

/// <summary>Text limits of the player's inputs, in code points as the server counts them.</summary>
public static class InputLimits
{
    /// <summary>The first <paramref name="max"/> code points of <paramref name="text"/>.</summary>
    public static string Cap(string? text, int max)
    {
        if (string.IsNullOrEmpty(text)) return "";
        var runes = text.EnumerateRunes().ToList();
        return runes.Count <= max ? text : string.Concat(runes.Take(max).Select(r => r.ToString()));
    }

    public static int Length(string? text) => string.IsNullOrEmpty(text) ? 0 : text.EnumerateRunes().Count();
}

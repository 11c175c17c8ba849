using Engine.Core;
using Game.Ui;
using Game.Ui.Common;

namespace Game.Tests.TestHost;

/// <summary>The home page's buttons that open a page, popup or overlay, and the popups open, for tours of the pages.</summary>
public static class HomeEntries
{
    static readonly string[] Groups = ["SocialColumn", "ChatBtn", "EventColumn", "ModeRow", "DockSlots", "MainStoryButton"];

    /// <summary>The names of the home page's enabled buttons, group by group.</summary>
    public static List<string> Names(Node home)
    {
        var names = new List<string>();
        foreach (var group in Groups)
        {
            var node = home.DescendantsAndSelf().First(n => n.Name == group);
            if (node.GetComponent<CommonButton>() != null) { if (node.ActiveInHierarchy) names.Add(node.Name); continue; }
            foreach (var child in node.Children)
                if (child.ActiveInHierarchy && child.GetComponent<CommonButton>() is { isDisabled: false }) names.Add(child.Name);
        }
        return names;
    }

    /// <summary>A popup open and not closing, on either popup layer.</summary>
    public static Node? OpenPopup(UIManager ui)
    {
        foreach (var layer in new[] { ui.popupCanvas, ui.popup })
            foreach (var child in layer.Children)
                if (child.ActiveSelf && child.GetComponent<PopupContainerBase>() is { IsClosing: false }) return child;
        return null;
    }

    /// <summary>Closes the popups the login queued (a daily reward, a notice), <paramref name="frames"/> stepping the game between.</summary>
    public static void CloseQueuedPopups(UIManager ui, Action<int> frames)
    {
        for (int i = 0; i < 10 && OpenPopup(ui) != null; i++)
        {
            ui.CloseAllPopup();
            frames(60);
        }
    }
}

using Engine.Core;
using Engine.Ui;
using Game.Core;
using Game.Core.Installers;
using Game.Core.MainPage;
using Game.Ui;
using Microsoft.Extensions.DependencyInjection;

namespace Game.Ui;

/// <summary>
/// How a screen opens the screens of its buttons. Every screen is built: a template that cannot be had is
/// a fault of the build, logged as an error, and the button opens nothing.
/// </summary>
public sealed class ScreenOpener(IServiceProvider services, UIManager uiManager)
{
    /// <summary>The template of a screen, or null (logged as an error) when it cannot be had.</summary>
    public UiTemplate? Template(string id)
    {
        try { return services.GetRequiredKeyedService<UiTemplate>(id); }
        catch (Exception e) when (e is ScreenTemplateNotBuiltException or InvalidOperationException or KeyNotFoundException)
        {
            Logger.Error($"ScreenOpener: template {id} is not available ({e.Message})");
            return null;
        }
    }

    /// <summary>Opens a page as the home page's buttons do (not root, no change animation), then its set-up.</summary>
    public Node? OpenPage(string id, Action<Node>? setup = null, Action? onPageShown = null)
    {
        if (Template(id) is not { } template) return null;
        var node = uiManager.ShowPage(template, null, false, true, false, false, onPageShown);
        setup?.Invoke(node);
        return node;
    }

    /// <summary>Opens a popup with fade-in and fade-out, then its set-up.</summary>
    public PopupContainer? OpenPopup(string id, Action<Node>? setup = null)
    {
        if (Template(id) is not { } template) return null;
        var popup = uiManager.ShowPopup<PopupContainer>(template, AnimationType.FadeIn, AnimationType.FadeOut, true, null, true);
        setup?.Invoke(popup.Node);
        return popup;
    }

    /// <summary>
    /// The guild join popup, set up to ask the server for its guild list: the one way in for every
    /// caller (home page, raid hub, chat), so none opens it empty.
    /// </summary>
    public PopupContainer? OpenGuildJoinPopup() =>
        OpenPopup(InjectedObjectID.GuildJoinPopup, n => ScreenSetup.Call<IRedirectSetup>(n, p => p.Setup()));

    /// <summary>Shows an overlay with fade-in and fade-out, then its set-up.</summary>
    public OverlayContainer? OpenOverlay(string id, Action<Node>? setup = null)
    {
        if (Template(id) is not { } template) return null;
        var overlay = uiManager.ShowOverlay<OverlayContainer>(template, AnimationType.FadeIn, AnimationType.FadeOut, true, null);
        setup?.Invoke(overlay.Node);
        return overlay;
    }
}

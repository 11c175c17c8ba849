using Engine.Core;
using Engine.Ui;
using Game.Core;
using Game.Core.Installers;
using Game.Core.MainPage;
using Game.Ui;
using Microsoft.Extensions.DependencyInjection;

namespace Game.Ui;

/// <summary>
/// How a screen opens the screens of its buttons. A screen that is not built yet is still a
/// button the player can press: it shows the "not ready" alert instead, and nothing else happens.
/// </summary>
public sealed class ScreenOpener(IServiceProvider services, UIManager uiManager)
{
    public const string NotReadyKey = "MainPage_FeatureNotReady";
    const string NotReadyText = "此功能尚未開放";

    readonly ScreenTemplateRegistry? _registry = services.GetService<ScreenTemplateRegistry>();

    public bool IsBuilt(string id) => _registry?.IsBuilt(id) ?? false;

    /// <summary>The template of a built screen, or null (logged) when it is not built or not registered.</summary>
    public UiTemplate? Template(string id)
    {
        if (!IsBuilt(id)) return null;
        try { return services.GetRequiredKeyedService<UiTemplate>(id); }
        catch (Exception e) when (e is ScreenTemplateNotBuiltException or InvalidOperationException or KeyNotFoundException)
        {
            Logger.Error($"MainPageBg: template {id} is not available ({e.Message})");
            return null;
        }
    }

    /// <summary>The two-second alert of a feature whose screen is not built yet.</summary>
    public void ShowNotReady(string id)
    {
        Logger.Debug($"MainPageBg: {id} is not built yet");
        uiManager.ShowAlert(Localization.Get(NotReadyKey, NotReadyText), 2);
    }

    /// <summary>Opens a page as the home page's buttons do (not root, no change animation), then its set-up; the alert when it is not built.</summary>
    public Node? OpenPage(string id, Action<Node>? setup = null, Action? onPageShown = null)
    {
        if (Template(id) is not { } template)
        {
            ShowNotReady(id);
            return null;
        }
        var node = uiManager.ShowPage(template, null, false, true, false, false, onPageShown);
        setup?.Invoke(node);
        return node;
    }

    /// <summary>Opens a popup with fade-in and fade-out, then its set-up; the alert when it is not built.</summary>
    public PopupContainer? OpenPopup(string id, Action<Node>? setup = null)
    {
        if (Template(id) is not { } template)
        {
            ShowNotReady(id);
            return null;
        }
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

    /// <summary>Shows an overlay with fade-in and fade-out, then its set-up; the alert when it is not built.</summary>
    public OverlayContainer? OpenOverlay(string id, Action<Node>? setup = null)
    {
        if (Template(id) is not { } template)
        {
            ShowNotReady(id);
            return null;
        }
        var overlay = uiManager.ShowOverlay<OverlayContainer>(template, AnimationType.FadeIn, AnimationType.FadeOut, true, null);
        setup?.Invoke(overlay.Node);
        return overlay;
    }
}

using Engine.Ui;
using Game.Core;
using Game.Core.Installers;
using Microsoft.Extensions.DependencyInjection;

namespace Game.Ui;

/// <summary>
/// Screen templates looked up by id for screens that open other screens: a screen whose template is
/// not built yet (another part of the client) is a warning, and the caller opens nothing.
/// </summary>
public static class ScreenTemplates
{
    public static UiTemplate? TryGet(IServiceProvider services, string id)
    {
        try { return services.GetRequiredKeyedService<UiTemplate>(id); }
        catch (Exception e) when (e is ScreenTemplateNotBuiltException or InvalidOperationException or KeyNotFoundException)
        {
            Logger.Warning($"screen template {id} is not available ({e.Message})");
            return null;
        }
    }

    /// <summary>Opens the popup of template <paramref name="id"/> with the usual fades and returns its <typeparamref name="T"/>; none when it is not built.</summary>
    public static T? ShowPopup<T>(this UIManager uiManager, string id) where T : class =>
        TryGet(uiManager.Services, id) is { } template ? uiManager.ShowPopup<T>(template, AnimationType.FadeIn, AnimationType.FadeOut, true, null, true) : null;

    /// <summary>Shows the page of template <paramref name="id"/> without animation and returns its node; none when it is not built.</summary>
    public static Engine.Core.Node? ShowPage(this UIManager uiManager, string id) =>
        TryGet(uiManager.Services, id) is { } template ? uiManager.ShowPage(template, null, false, true) : null;
}

using Engine.Ui;
using Game.Core.Installers;
using Game.Data.Progression;
using Microsoft.Extensions.DependencyInjection;

namespace Game.Ui.Common;

public partial class CommonRewardPopup
{
    /// <summary>Opens the reward popup with fade-in and fade-out and fills it; none when its template is missing.</summary>
    public static CommonRewardPopup? Open(IServiceProvider services, UIManager uiManager, List<ItemData> rewards, string title = "")
    {
        if (services.GetKeyedService<UiTemplate>(InjectedObjectID.CommonRewardPopup) is not { } template) return null;
        var popup = uiManager.ShowPopup<CommonRewardPopup>(template, AnimationType.FadeIn, AnimationType.FadeOut, true, null, true);
        popup.Setup(rewards, title);
        return popup;
    }
}

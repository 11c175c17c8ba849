using System.Numerics;
using Engine.Core;
using Engine.Ui;
using Game.Core.Installers;
using Game.Data.Progression;
using Microsoft.Extensions.DependencyInjection;

namespace Game.Ui.Common;

/// <summary>Opens the common item detail popup for one item, placed beside the element that was tapped.</summary>
public static class ItemDetail
{
    /// <summary>The popup for <paramref name="item"/> beside <paramref name="at"/>, <paramref name="offsetX"/> across; none when its template is missing.</summary>
    public static CommonItemDetailPopup? Show(IServiceProvider services, UIManager uiManager, ItemData item, Node at, float offsetX = 0)
    {
        if (services.GetKeyedService<UiTemplate>(InjectedObjectID.CommonItemDetailPopup) is not { } template) return null;
        // One detail at a time: another item's tap while one is open shows that item in it. A second popup over the
        // first put the first away, to come back when the second closed, so one tap outside never closed them.
        var popup = uiManager.popupCanvas.Children.Select(c => c.GetComponent<CommonItemDetailPopup>()).OfType<CommonItemDetailPopup>()
                        .FirstOrDefault(p => p.Node.ActiveInHierarchy && !p.IsClosing)
                    ?? uiManager.ShowPopup<CommonItemDetailPopup>(template, AnimationType.FadeIn, AnimationType.FadeOut, true, null, true);
        popup.Setup(item, -1);
        popup.SetPosition(popup.ConvertElementPosition(at) + new Vector3(offsetX, 0, 0));
        return popup;
    }
}

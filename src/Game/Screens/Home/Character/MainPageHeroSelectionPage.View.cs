using System.Numerics;
using Engine.Core;
using Engine.Ui;
using Game.Core;
using Game.Core.Installers;
using Game.Screens.Heroes;
using Game.Ui.Common;
using Game.Ui.Theme;
using Microsoft.Extensions.DependencyInjection;

namespace Game.Screens.Home.Character;

// The chooser's tree: the pose page's, see-through where the character stands (it is on the character canvas
// behind), with the exchange and adjust buttons under the encounter button.
public sealed partial class MainPageHeroSelectionPage
{
    public static new Node Build(TemplateContext ctx)
    {
        var root = Build<MainPageHeroSelectionPage>(ctx, nameof(MainPageHeroSelectionPage));
        var page = root.GetComponent<MainPageHeroSelectionPage>()!;
        page.pageSignature = Game.Ui.PageSignature.Null;
        // The character shows through: the holder keeps taking the taps the controls leave.
        var ground = page.spineHolder!.GetComponent<ThemedImage>()!;
        ground.Art = null;
        ground.Color = Color.Clear;
        page.backdrop = new HomeBackdropArt();

        var content = page.content!;
        page.HideUIList.Add(content);
        var change = SideButton(content, "ChangeButton", Localization.Get("MainPageSelectHeroPage_Change", "換角"), -96);
        Clicks.Bind(change, page.OnClickChangeButton, page);
        var adjust = SideButton(content, "AdjustButton", Localization.Get("MainPageSelectHeroPage_Adjust", "調整"), -176);
        Clicks.Bind(adjust, page.OnClickAdjustButton, page);
        page.zoomController = ctx.Services.GetKeyedService<UiTemplate>(InjectedObjectID.HeroBGZoomController);
        page.heroSelectionPopup = ctx.Services.GetKeyedService<UiTemplate>(InjectedObjectID.MainPageHeroSelectionPopup);
        return root;
    }

    static Node SideButton(Node content, string name, string label, float y)
    {
        var button = PopupParts.Button(name, label, ButtonStyle.Secondary, 132, 64);
        button.AnchorMin = button.AnchorMax = button.Pivot = new Vector2(1, 1);
        button.AnchoredPosition = new Vector2(-18, y);
        button.SetParent(content);
        return button;
    }
}

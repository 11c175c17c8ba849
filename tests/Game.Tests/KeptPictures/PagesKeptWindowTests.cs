using Engine.Core;
using Engine.Ui;
using Game.Screens.Home;
using Game.Ui;
using Game.Ui.Common;
using Game.Tests.Ui.Theme;
using Game.Tests.TestHost;

namespace Game.Tests.Kept;

/// <summary>
/// The guild president opens every page, popup and overlay the home page's buttons open, in the real window against the
/// local game server: each, once it stands, looks from the kept pictures of the frame's still layers as it does drawn
/// directly (the check of every picture shown holding). Back on the home page, the pictures of the pages left are gone.
/// </summary>
[Collection(GameWindowCollection.Name)]
public sealed class PagesKeptWindowTests(GameWindowFixture window)
{
    [GameWindowFact]
    public void Every_page_the_home_page_opens_looks_from_its_kept_layers_as_drawn_directly()
    {
        using var walk = new KeptWalk(window, artCapacity: 384);
        var home = walk.Home();
        var ui = walk.Loop.GetService<UiSystem>()!;
        HomeEntries.CloseQueuedPopups(walk.Ui, walk.Frames);
        var (homePictures, _) = ui.LayerPicturesKept;
        var seen = new List<string>();
        foreach (var name in HomeEntries.Names(home.Node))
        {
            var entry = home.Node.DescendantsAndSelf().First(n => n.Name == name && n.ActiveInHierarchy);
            int overlays = walk.Ui.overlayPageList.Count;
            walk.Tap(entry, name);
            for (int i = 0; i < 240 && walk.Ui.CurrentPage == home && HomeEntries.OpenPopup(walk.Ui) == null && walk.Ui.overlayPageList.Count == overlays; i++) walk.Frames(1);
            walk.Until(() => !walk.Ui.Transitions.Busy, $"{name}: its page standing");
            walk.Frames(60);
            if (walk.Ui.CurrentPage == home && HomeEntries.OpenPopup(walk.Ui) == null && walk.Ui.overlayPageList.Count == overlays) continue;
            seen.Add(name);
            walk.Same(name);
            Back(walk, home, overlays);
        }
        Assert.True(seen.Count >= 12, "pages opened: " + string.Join(", ", seen));
        walk.Frames(30);
        // Only the home page's pictures are left.
        Assert.True(ui.LayerPicturesKept.Pictures <= homePictures + 1, $"{ui.LayerPicturesKept.Pictures} pictures kept back home, {homePictures} before");
        walk.Done();
    }

    static void Back(KeptWalk walk, MainPageBg home, int overlays)
    {
        var ui = walk.Ui;
        if (ui.overlayPageList.Count > overlays)
        {
            var overlay = ui.overlayPageList[^1].Node;
            walk.Driver.Click(overlay.DescendantsAndSelf().First(n => n.Name == "CloseBtn" && n.ActiveInHierarchy));
            walk.Until(() => ui.overlayPageList.Count == overlays && !ui.Transitions.Busy, "the overlay closed");
        }
        ui.CloseAllPopup();
        for (int i = 0; i < 6 && ui.CurrentPage != home; i++)
        {
            ui.Onback();
            walk.Until(() => !ui.Transitions.Busy, "the way back");
            walk.Frames(20);
            ui.CloseAllPopup();
        }
        walk.Frames(20);
    }
}

/*
 * Drives the gacha page through a real renderer and saves a picture at each stage: the page, a
 * banner picked in the left bar, a ten-draw from its animation to its cards, a single card and the
 * result popup. Two worlds run one after the other over the demo tables, and each draw is answered
 * by hand right after the click that asks for it. Apart from the awaited page states, the only
 * check is the size of the saved pictures.
 */
using Game.Data.Economy;
using Game.Data.Progression;
using Game.Screens.Store.Gacha;
using Game.Tests.TestHost;
using Game.Tests.Ui.Theme;

namespace Game.Tests.Screens.Store;

/// <summary>Pictures of the gacha page, its draw and its results over the demo world's tables, in the shared real window; SHEET_DIR keeps them for a look.</summary>
[Collection(GameWindowCollection.Name)]
public sealed class GachaSheetTests(GameWindowFixture window)
{
    [GameWindowFact]
    public void The_gacha_page_and_its_results_draw()
    {
        var dir = SheetFolder.For("gacha-screens");
        var shots = new List<string>();
        // Saves one picture and remembers its path in shots, which the check at the end walks; a
        // picture taken without this helper would go unchecked.
        string Shot(ScreenHost host, string name)
        {
            var path = host.Screenshot(Path.Combine(dir, name));
            shots.Add(path);
            return path;
        }

        using (var world = new GachaWorld(demoTables: true))
        {
            var host = world.Start(renderer: new PortraitWindow(window.Renderer));
            var page = world.Open();
            world.Reply(GachaManager.getRecord, GachaWorld.Record("1001", 42, 37, ["1301", "1202"], ["1202"], point: 6, rewardStep: 0));
            host.RunSeconds(0.5f);
            Shot(host, "gacha-page.png");

            host.Click(page.leftBar!.cells.First(c => c.index == 1003).Node);
            host.RunFrames(6);
            Shot(host, "gacha-locked-astrology.png");
            host.RunSeconds(2.5f);

            host.Click("TenDrawButton");
            world.Reply(GachaManager.draw, GachaWorld.Draw("1101", "1201", "1003", "1301", "1203", "1002", "1302", "1101", "1201", "1102"));
            host.RunUntil(() => page.resultPage != null, because: "result page");
            // resultPage is set while the page transition may still be on screen, so a picture
            // taken without this wait could show the transition instead.
            world.AwaitPageIn();
            host.RunSeconds(0.5f);
            Shot(host, "gacha-draw-animation.png");
            var result = page.resultPage!.GetComponent<GachaResultPage>()!;
            host.RunUntil(() => result.taps.View == ResultView.Encounter, because: "encounter");
            host.RunSeconds(0.45f);
            Shot(host, "gacha-encounter-flash.png");
            // Together with the 0.45 seconds above, this picture comes 2.65 seconds after the
            // encounter view is seen.
            host.RunSeconds(2.2f);
            Shot(host, "gacha-encounter.png");
            result.OnClickSkipButton();
            host.RunSeconds(1.6f);
            Shot(host, "gacha-ten-cards.png");
            result.OnClick();
            host.RunUntil(() => page.resultPage == null, because: "left");
            host.RunSeconds(0.6f);
            Shot(host, "gacha-track-rewards.png");
        }

        using (var world = new GachaWorld(demoTables: true))
        {
            var host = world.Start(renderer: new PortraitWindow(window.Renderer));
            var page = world.Open();
            host.Click("OneDrawButton");
            world.Reply(GachaManager.draw, GachaWorld.Draw("1301"));
            host.RunUntil(() => page.resultPage != null, because: "result page");
            world.AwaitPageIn();
            page.resultPage!.GetComponent<GachaResultPage>()!.OnClickSkipButton();
            host.RunSeconds(0.8f);
            Shot(host, "gacha-one-card.png");

            // The popup is handed its items directly, with no draw behind it. The H is only this
            // list's mark for a hero: "H1207" becomes a HERO with id "1207", and the other ids
            // stay items.
            var popup = host.ShowPopup<GachaResultPopup>();
            // An astrology ten-draw as the demo world's reward groups give it: two heroes among its items, no bonus.
            popup.Setup(new[] { "1005002", "1001003", "1005002", "H1207", "1001003", "1005002", "H1304", "1001003", "1005002", "1001003" }
                .Select(id => id[0] == 'H' ? new ItemData(AssetType.HERO, id[1..], 1) : new ItemData(AssetType.ITEM, id, 1)).ToList());
            host.RunSeconds(1f);
            Shot(host, "gacha-result-popup.png");
        }
        // Compares no pixels: a file of more than 10,000 bytes is taken as a drawn picture, and
        // the path is the failure message.
        foreach (var shot in shots) Assert.True(new FileInfo(shot).Length > 10_000, shot);
    }
}

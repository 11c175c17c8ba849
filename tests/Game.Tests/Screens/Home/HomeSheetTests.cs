/*
 * Draws the home page in several player states, with its popups, and checks that leaving out what
 * the backdrop hides does not change the frame. Open is the common start: it switches the event
 * popups off, pushes the page as root and lets it settle. The first test builds a new host for
 * each player state or window shape and only checks that the saved files are not nearly empty. The
 * second draws one still page twice, with and without the skipping, and compares the pictures
 * pixel by pixel.
 */
using System.Numerics;
using Engine.Core;
using Game.Core.Installers;
using Game.Core.Records;
using Game.Data.Economy;
using Game.Data.Progression;
using Game.Data.Tutorial;
using Game.Net.Records;
using Game.Screens.Home;
using Game.Tests.Net;
using Game.Tests.TestHost;
using Game.Tests.Ui.Theme;
using Game.Ui;
using Game.Ui.Common;

namespace Game.Tests.Screens.Home;

/// <summary>
/// Pictures of the home page and its popups drawn in the shared real window, as a phone sees them
/// (portrait, left part of the window) and once on the wide window. SHEET_DIR keeps them for a look.
/// </summary>
[Collection(GameWindowCollection.Name)]
public sealed class HomeSheetTests(GameWindowFixture window)
{
    static string Dir() => SheetFolder.For("home-screens");

    // The demo player's level and experience, in the demo level table's terms.
    static UserProfile DemoPlayer => HomeWorld.Player(20, 6, 2, exp: 70_000);

    /// <summary>
    /// Read from disk on each use; the tests read it once, into a LocalizationScope that lasts
    /// until the test ends.
    /// </summary>
    static string Texts => File.ReadAllText(Path.Combine(Game.Tests.Settings.DemoSettingsTests.DemoConfigData, "..", "Native", "Assets", "Localization.csv"));

    /// <summary>
    /// Changes the static popup flags before pushing the page and does not put them back; restoring
    /// them is left to the caller. The 1.2 seconds let the page finish opening before a shot or a
    /// click.
    /// </summary>
    static MainPageBg Open(ScreenHost host)
    {
        EventPopupFlags.Process = new EventPopupFlags { isShowLoginRewardPopup = false, isShowLocalArenaEventPopup = false, isShowEventSkinPopup = false, isShowSevenDaysLoginPopup = false, isShowTopupPopup = false };
        var page = host.Push<MainPageBg>(InjectedObjectID.MainPageBG, rootPage: true);
        host.RunSeconds(1.2f);
        return page;
    }

    static string Shot(ScreenHost host, string dir, string name) => host.Screenshot(Path.Combine(dir, name));

    [GameWindowFact]
    public void The_home_page_and_its_popups_draw()
    {
        var dir = Dir();
        var shots = new List<string>();
        using var texts = new Game.Tests.Core.LocalizationScope(Texts);
        try
        {
            using (var host = new HomeWorld { DemoData = true, Profile = DemoPlayer }.Host(renderer: new PortraitWindow(window.Renderer)))
            {
                var page = Open(host);
                // FakeChat starts with 0 unread messages, so the notice is switched on by hand to
                // have it in the picture.
                page.chatNoticeGameObject!.SetActive(true);
                shots.Add(Shot(host, dir, "home-level20.png"));

                host.Click("ZoomButton");
                host.RunSeconds(0.8f);
                shots.Add(Shot(host, dir, "home-view-mode.png"));
                // Leaves the view mode again, so that the reward popup below is drawn over the
                // normal page.
                host.Click(page.zoomInButton!);
                host.RunSeconds(1f);

                var popup = host.ShowPopup<CommonRewardPopup>(InjectedObjectID.CommonRewardPopup);
                popup.Setup([new ItemData(AssetType.GEM, "", 300), new ItemData(AssetType.GOLD, "", 50000), new ItemData(AssetType.ITEM, "1002001", 5)], "");
                host.RunSeconds(1f);
                shots.Add(Shot(host, dir, "home-reward-popup.png"));
            }

            var newPlayer = new HomeWorld { DemoData = true, Profile = HomeWorld.Player(1, 1, 1, name: "冒險者100002", exp: 60) };
            using (var host = newPlayer.Host(renderer: new PortraitWindow(window.Renderer)))
            {
                Open(host);
                shots.Add(Shot(host, dir, "home-new-player.png"));
            }

            // The step is put in place while the host is built, before the login reply arrives, so
            // the page opens with the tutorial already at Msg_Avg11.
            var tutorial = new HomeWorld { DemoData = true, TutorialStep = TutorNewbieStep.Msg_Avg11, Profile = HomeWorld.Player(3, 1, 4, name: "冒險者100002", exp: 520) };
            using (var host = tutorial.Host(renderer: new PortraitWindow(window.Renderer)))
            {
                Open(host);
                var manager = host.Get<NewbieTutorialManager>();
                manager.Next(); // on to the companion step
                host.RunSeconds(1f);
                // The tutorial opens this dialog itself, so the test has no reference to it and
                // searches the popup canvas; First throws when the step brought up no dialog.
                var dialog = host.UIManager.popupCanvas.Children.Select(c => c.GetComponent<TutorDialogPopup>()).First(p => p != null)!;
                dialog.SetDialog("這裡是夥伴的小屋，點擊進去看看吧！", new Vector2(0, -120));
                host.RunFrames(3);
                shots.Add(Shot(host, dir, "home-tutorial-dialog.png"));
            }

            using (var host = new HomeWorld { DemoData = true, Profile = DemoPlayer }.Host(renderer: new PortraitWindow(window.Renderer)))
            {
                Open(host);
                var name = host.ShowPopup<UsernameInputPopup>(InjectedObjectID.UserNameInputPopup);
                name.Setup();
                host.RunSeconds(0.5f);
                shots.Add(Shot(host, dir, "home-name-popup.png"));
                // Closed, with half a second to go away, so that the companion popup is drawn
                // without it.
                name.OnClose();
                host.RunSeconds(0.5f);

                var companion = host.UIManager.ShowPopup<SecretaryTutorialPopup>(new Engine.Ui.UiTemplate("SecretaryTutorialPopup", SecretaryTutorialPopup.Build));
                companion.Setup(null);
                host.RunSeconds(0.5f);
                shots.Add(Shot(host, dir, "home-companion-popup.png"));
            }

            // The one host that gets the window's renderer without PortraitWindow around it, which
            // gives the wide picture.
            using (var host = new HomeWorld { DemoData = true, Profile = DemoPlayer }.Host(renderer: window.Renderer))
            {
                Open(host);
                shots.Add(Shot(host, dir, "home-wide.png"));
            }
        }
        finally
        {
            // Undoes what Open set, also when a shot throws, because the flags are shared by the
            // whole test process.
            EventPopupFlags.Process = new EventPopupFlags();
        }
        foreach (var shot in shots) Assert.True(new FileInfo(shot).Length > 10_000, shot);
    }

    [GameWindowFact]
    public void The_home_backdrop_hides_what_lies_below_it_as_the_whole_frame_drawn_would()
    {
        using var texts = new Game.Tests.Core.LocalizationScope(Texts);
        using var host = new HomeWorld { DemoData = true, Profile = DemoPlayer }.Host(renderer: new PortraitWindow(window.Renderer));
        Open(host);
        // The figure moves from frame to frame: without it both frames stand still.
        host.Loop.FindWithTag(CharacterCanvasControl.CharacterCanvasTag)!.GetComponent<CharacterCanvasControl>()!.HideHero(CharacterCanvasControl.Type.MainPage);
        host.RunSeconds(0.3f);
        // A temporary folder with a unique name, deleted in the finally block: these two pictures
        // serve only the comparison and are not kept with the sheets.
        var dir = Directory.CreateTempSubdirectory("home-cover-").FullName;
        try
        {
            var skipped = new Engine.Tests.Rendering.PngPixels(Shot(host, dir, "skipped.png"));
            // Shows that the first frame did have a cover to skip below. Without this check, two
            // frames both drawn whole would match and prove nothing. It has to come before the
            // second shot, which draws a new frame.
            Assert.IsType<CachedArtImage>(host.Ui.LastCover);
            host.Ui.SkipHiddenBelow = false;
            var whole = new Engine.Tests.Rendering.PngPixels(Shot(host, dir, "whole.png"));
            int differ = 0;
            string? first = null;
            // Goes row by row and allows a difference of 1, so rounding does not count. The first
            // mismatch is kept for the message and the rest are only counted: with mismatches at
            // 3,0 and 1,2 the message says 2 pixels and names 3,0.
            for (int y = 0; y < whole.Height; y++)
                for (int x = 0; x < whole.Width; x++)
                    if (!Engine.Tests.Rendering.PngPixels.Near(skipped[x, y], whole[x, y], 1))
                    {
                        differ++;
                        first ??= $"at {x},{y}: {skipped[x, y]} with what lies below left out, {whole[x, y]} drawn whole";
                    }
            Assert.True(differ == 0, $"{differ} pixels differ, the first {first}");
        }
        finally { Directory.Delete(dir, true); }
    }
}

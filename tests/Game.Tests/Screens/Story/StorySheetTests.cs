/*
 * Plays the demo story in a real window and saves a picture of each kind of block, then does the
 * same for the album and the hero page. One test walks the whole way, because each picture depends
 * on the clicks before it. The file paths collect in a list, and the sizes are checked once both
 * hosts are gone.
 */
using Engine.Core;
using Engine.Rendering;
using Engine.Ui;
using Game.Core.Installers;
using Game.Data.Economy;
using Game.Screens.Story.Album;
using Game.Screens.Story.Player;
using Game.Tests.Settings;
using Game.Tests.TestHost;
using Game.Tests.Ui.Theme;

namespace Game.Tests.Screens.Story;

/// <summary>
/// Pictures of the demo story "1" in the shared real window: a Beginning, a Transition, Basic lines with one and two
/// portraits, the choices, the backlog and the CG; then the albums and the hero page. SHEET_DIR keeps them.
/// </summary>
[Collection(GameWindowCollection.Name)]
public sealed class StorySheetTests(GameWindowFixture window)
{
    /// <summary>
    /// Each call gives a fresh host on the demo tables. The files must be in the options before the
    /// managers load them, and the socket is connected before that.
    /// </summary>
    static ScreenHost Host(IRenderer renderer)
    {
        var host = new ScreenHost(o =>
        {
            foreach (var table in new[] { "AVGSetting", "AVGConversationSetting", "AVGSpineSetting", "AVGAlbumSetting" })
                o.SettingsFiles[$"/ConfigData/{table}.json"] = File.ReadAllText(Path.Combine(DemoSettingsTests.DemoConfigData, table + ".json"));
        }, renderer);
        host.ConnectSocket();
        host.Get<Game.Settings.AVGSettingManager>().LoadSetting();
        host.Get<Game.Settings.AVGConversationSettingManager>().LoadSetting();
        host.Get<Game.Settings.AVGSpineSettingManager>().LoadSetting();
        host.Get<Game.Settings.AVGAlbumSettingManager>().LoadSetting();
        return host;
    }

    [GameWindowFact]
    public void The_story_player_and_the_albums_draw()
    {
        var dir = SheetFolder.For("story-screens");
        var shots = new List<string>();
        string Shot(ScreenHost host, string name) => host.Screenshot(Path.Combine(dir, name));
        using (var host = Host(new PortraitWindow(window.Renderer)))
        {
            var avg = host.Get<AVGManager>();
            // Setting NOFLIP to 1 turns off the flip of one line in this host's loaded table, to
            // compare pictures; the file stays as it is.
            if (Environment.GetEnvironmentVariable("NOFLIP") == "1") host.Get<Game.Settings.AVGConversationSettingManager>().GetAVGConversationSetting("tut_1_c4")!.flipCharacter = false;
            avg.PlayAVGById("1", null, null);
            host.RunSeconds(0.5f);
            var player = (AVGPlayer)avg.curPlayer!;
            var flow = player.Flow!;
            shots.Add(Shot(host, "story-beginning.png"));
            // Clicks until the wanted line is current, since one line can take several clicks. It
            // gives up after 40, and the assert then names the line it stopped on. If the line is
            // already current, it doesn't click.
            void Until(string id)
            {
                for (int i = 0; i < 40 && flow.currentConversation?.id != id; i++)
                {
                    player.OnClickContext();
                    host.RunSeconds(0.3f);
                }
                Assert.Equal(id, flow.currentConversation?.id);
            }
            Until("tut_1_c2");
            // The waits before pictures let fades and typing move on; a shorter one may catch the
            // screen half drawn.
            host.RunSeconds(3.5f);
            shots.Add(Shot(host, "story-transition.png"));
            Until("tut_1_c3");
            host.RunSeconds(2f);
            shots.Add(Shot(host, "story-basic-one.png"));
            Until("tut_1_c4");
            host.RunSeconds(2.5f);
            shots.Add(Shot(host, "story-basic-two-dimmed.png"));
            Until("tut_1_c5");
            // Clicks through the line's pages, at most six times, and stops once the choices are
            // up.
            for (int i = 0; i < 6 && !player.choiceGroup!.ActiveSelf; i++)
            {
                host.RunSeconds(0.8f);
                player.OnClickContext();
            }
            host.RunSeconds(2.5f);
            shots.Add(Shot(host, "story-choices.png"));
            host.Click(player.logButton!.Node);
            host.RunSeconds(0.8f);
            shots.Add(Shot(host, "story-backlog.png"));
            // The backlog popup has to go before the choice below it is clicked.
            host.UIManager.CloseAllPopup();
            host.RunSeconds(0.5f);
            // The story goes on to tut_1_c6 only after a choice, so the first one is taken.
            host.Click(player.choiceButtons[0].Node);
            host.RunSeconds(0.3f);
            Until("tut_1_c6");
            host.RunSeconds(1.2f);
            shots.Add(Shot(host, "story-cg.png"));
        }
        using (var host = Host(new PortraitWindow(window.Renderer)))
        {
            // Plants a record of story "1" before the page's Setup, so the album has a played
            // story to show.
            host.Get<UserAvgRecordManager>().recordDict["1"] = new UserAvgRecord { avgId = "1" };
            var page = host.Push<AlbumMainPage>();
            page.Setup();
            host.RunSeconds(0.6f);
            shots.Add(Shot(host, "album.png"));
            var hero = host.UIManager.ShowPage(new UiTemplate("AlbumHeroPage", AlbumHeroPage.Build));
            host.RunSeconds(0.6f);
            host.Click("VoiceButton");
            host.RunSeconds(0.3f);
            shots.Add(Shot(host, "album-hero-page.png"));
            _ = hero;
        }
        // The size is only a rough sign that something was drawn. How the pictures look is not
        // compared.
        foreach (var shot in shots) Assert.True(new FileInfo(shot).Length > 10_000, shot);
    }
}

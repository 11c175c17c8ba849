/*
 * Draws the mode screens one after another in a real window and saves a picture of each. A single
 * test starts one ModesWorld host, loads the extra setting tables, registers the managers, then
 * pushes pages and popups, feeding each the server replies it shows. Shot lets the screen run,
 * captures it and remembers the path; the last assertion goes through the remembered files. The
 * steps share one host and its data, so their order matters: a later picture sees the records that
 * earlier replies left behind.
 */
using Engine.Core;
using Engine.Rendering;
using Game.Core.Installers;
using Game.Core.MainPage;
using Game.Data.Economy;
using Game.Data.Modes;
using Game.Data.Progression;
using Game.Net.Records;
using Game.Screens.Modes.CampaignTower;
using Game.Screens.Modes.Campsites;
using Game.Screens.Modes.Hubs;
using Game.Screens.Modes.MainGame;
using Game.Settings;
using Game.Tests.Core;
using Game.Tests.EndToEnd;
using Game.Tests.TestHost;
using Game.Tests.Ui.Theme;
using Game.Ui;
using Microsoft.Extensions.DependencyInjection;

namespace Game.Tests.Screens.Modes;

/// <summary>
/// Pictures of the hubs, the side content, the idle tower and its popups and the campsite, drawn in the shared real
/// window as a phone sees them, with the game's texts. SHEET_DIR keeps them for a look.
/// </summary>
[Collection(GameWindowCollection.Name)]
public sealed class ModesSheetTests(GameWindowFixture window)
{
    static readonly string Root = DevServer.FindRepositoryRoot();

    static string Dir() => SheetFolder.For("modes-screens");

    /// <summary>
    /// Reads the named tables from the repository's content folder and keys them by the path the
    /// host looks settings up under. A missing file or a name given twice throws before the host
    /// starts.
    /// </summary>
    static Dictionary<string, string> Demo(params string[] tables) =>
        tables.ToDictionary(t => "/ConfigData/" + t + ".json", t => File.ReadAllText(Path.Combine(Root, "content", "ConfigData", t + ".json")));

    /// <summary>
    /// ModesWorld.Start loads only its own tables, so these are loaded by the test itself. A table
    /// added here also needs its file name in the Demo call.
    /// </summary>
    static readonly Type[] Tables =
    [
        typeof(ClanTowerSettingManager), typeof(HoroscopeSettingManager), typeof(MiniGameSettingManager), typeof(MiniGameRewardSettingManager), typeof(VisitSettingManager),
        typeof(SideStorySettingManager), typeof(SideStoryBattleSettingManager), typeof(AVGSettingManager), typeof(CampsiteSettingManager), typeof(CampsiteBonusSettingManager),
        typeof(ItemSettingManager),
    ];

    readonly List<string> _shots = new();
    string _dir = "";

    /// <summary>
    /// The 0.6 seconds let opening animations move on before the capture. _dir must already be set,
    /// as the test does first.
    /// </summary>
    void Shot(ScreenHost host, string name)
    {
        host.RunSeconds(0.6f);
        _shots.Add(host.Screenshot(Path.Combine(_dir, name)));
    }

    [GameWindowFact]
    public void The_mode_screens_draw()
    {
        _dir = Dir();
        // Declared before the world so that it is disposed after it: the texts stay in place while
        // the host shuts down.
        using var texts = new LocalizationScope(File.ReadAllText(Path.Combine(Root, "content", "Native", "Assets", "Localization.csv")));
        using var world = new ModesWorld(40, 8, 2);
        // The seeded Random gives screens that resolve it the same sequence on each run, so
        // pictures can be compared between runs.
        var host = world.Start(o => o.AddServices(s => s.AddSingleton(new Random(3))), new PortraitWindow(window.Renderer),
            Demo("ClanTowerSetting", "HoroscopeSetting", "MiniGameSetting", "MiniGameRewardSetting", "VisitSetting", "SideStorySetting", "SideStoryBattleSetting", "AVGSetting",
                "CampsiteSetting", "CampsiteStatBonusSetting", "ItemSetting"));
        foreach (var t in Tables) ((ISettingTable)host.Services.GetRequiredService(t)).LoadSetting();
        // Start registers only the tower manager. These four are registered before any page opens
        // or any of their replies arrives.
        foreach (var register in new Action[] { host.Get<ClanTowerManager>().Register, host.Get<UserVisitManager>().Register, host.Get<UserSideStoryManager>().Register,
                     host.Get<CampsiteManager>().Register })
            register();

        var hub = host.Push<CampaignPage>(InjectedObjectID.CampaignPage);
        hub.Setup();
        host.RunSeconds(0.6f); // the hubs' tiles come in one by one: the picture is of the menu at rest
        Shot(host, "campaign-hub.png");
        var area = host.Push<AreaPage>(InjectedObjectID.AreaPage);
        area.Setup();
        // Together with the wait inside Shot the hub gets 1.2 seconds to settle.
        host.RunSeconds(0.6f);
        Shot(host, "area-hub.png");

        // One page serves the next three pictures; calling Setup again switches its sub-page
        // instead of pushing another page.
        var main = host.Push<MainGameMainPage>(InjectedObjectID.MainGameMainPage);
        main.Setup(MainGameSubPage.MiniGame);
        Shot(host, "main-game-minigames.png");
        main.Setup(MainGameSubPage.SideStory);
        // The sub-page gets two frames to open before its record arrives, the order a player's
        // client would see.
        host.RunFrames(2);
        world.Reply(UserSideStoryManager.GetUserRecord, new SideStoryGetUserRecordResponse { records = [] });
        Shot(host, "main-game-side-stories.png");
        main.Setup(MainGameSubPage.Visit);
        host.RunFrames(2);
        world.Reply(UserVisitManager.GetUserRecord, new UserVisitRecord { visitCount = 1, vistedList = ["1101"] });
        Shot(host, "main-game-visits.png");

        // The last offline reward lies 3 h 24 min 48 s before the world's noon, which is 12,288
        // seconds and under the 28,800 cap in the tower table.
        world.Reply(UserCampaignTowerManager.GetUserRecord, ModesWorld.Record(2, lastOffline: "2026-03-10T08:35:12Z", qf: 1, drop: 3));
        // Seen from 12:00, the four tasks cover different states: t1 has no heroes, t2 has 72
        // minutes to go, t3 ended an hour ago with its heroes still listed, and t4 is finished.
        world.Reply(UserCampaignTowerManager.GetDispatchTaskList, new[]
        {
            new CampaignTowerDispatchTaskRecord { id = "t1", taskId = "DT1", heroIds = [], taskEndTime = ModesWorld.T("2026-03-10T00:00:00Z") },
            new CampaignTowerDispatchTaskRecord { id = "t2", taskId = "DT2", heroIds = ["1001", "1002"], taskEndTime = ModesWorld.T("2026-03-10T13:12:00Z") },
            new CampaignTowerDispatchTaskRecord { id = "t3", taskId = "DT1", heroIds = ["1101", "1203"], taskEndTime = ModesWorld.T("2026-03-10T11:00:00Z") },
            new CampaignTowerDispatchTaskRecord { id = "t4", taskId = "DT1", heroIds = [], finished = true },
        });
        var tower = host.Push<CampaignTowerPage>(InjectedObjectID.CampaignTowerPage);
        host.RunSeconds(2.5f);
        Shot(host, "tower-page.png");
        tower.OnClickRewardButton();
        Shot(host, "tower-afk-popup.png");
        // Closes the popup before the next one opens, so that each picture holds a single popup.
        host.UIManager.CloseAllPopup();
        tower.OnClickSpeedUpButton();
        Shot(host, "tower-speedup-popup.png");
        host.UIManager.CloseAllPopup();
        tower.OnClickMissionButton();
        Shot(host, "tower-missions.png");
        host.UIManager.CloseAllPopup();
        var select = host.ShowPopup<CampaignTowerHeroSelectPopup>(InjectedObjectID.CampaignTowerHeroSelectPopup);
        select.SetData(host.Get<CampaignTowerDispatchTaskSettingManager>().GetSetting("DT1")!, "t1");
        select.OnClickAutoSend();
        Shot(host, "tower-hero-select.png");
        host.UIManager.CloseAllPopup();

        // Eight camps, one for each type value from 0 to 7. Camp 0 has four slots with two heroes
        // placed, camp 1 has two slots with one hero, and the rest have two empty slots.
        world.Reply(CampsiteManager.GetProfile, new CampsiteProfileResponse
        {
            campsiteProfile = new CampsiteUserProfile
            {
                profileId = "p",
                campsites = Enumerable.Range(0, 8).Select(i => new CampsiteRecord
                {
                    id = "c" + i, campsiteType = (CampsiteType)i, slotCount = i == 0 ? 4 : 2, slot1 = i == 0 ? "1001" : i == 1 ? "1101" : "", slot2 = i == 0 ? "1203" : "",
                }).ToArray(),
            },
        });
        host.Push<CampsitePage>(InjectedObjectID.CampsitePage);
        Shot(host, "campsite-page.png");
        var camp = host.ShowPopup<CampsitePopup>(InjectedObjectID.CampsitePopup);
        camp.Setup(0);
        Shot(host, "campsite-popup.png");
        // Camp 1 has only two slots against camp 0's four, so the same popup now shows locked
        // ones.
        camp.Setup(1);
        Shot(host, "campsite-popup-locked-slots.png");
        var chooser = host.ShowPopup<CampsiteSelectPopup>(InjectedObjectID.CampsiteSelectPopup);
        chooser.Setup(1, 1, null);
        Shot(host, "campsite-select.png");
        // This empties the shared hero data for good, so the picture that needs it comes last.
        host.Get<Game.Data.Progression.UserHeroManager>().userHeroDic.Clear(); // no hero held: no candidate
        chooser.Setup((int)CampsiteType.SUPPORT, 0, null);
        Shot(host, "campsite-select-no-candidates.png");

        // An almost blank picture compresses to very little, so the size limit catches screens
        // that drew nothing. It does not judge the layout. The path is the failure message.
        Assert.All(_shots, s => Assert.True(new FileInfo(s).Length > 10_000, s));
    }
}

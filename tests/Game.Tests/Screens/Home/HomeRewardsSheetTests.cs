/*
 * Draws the daily reward, framing, character and item screens on the shared window and saves a
 * picture of each. Each test builds its own world or host from demo tables, opens a screen, runs
 * the loop for a fraction of a second or more so that it settles, takes the shot and closes the
 * popup before the next one opens. The pictures are not compared with stored ones: a shot passes
 * when its file is larger than 10,000 bytes, and a few asserts check the state on the way.
 */
using Engine.Rendering;
using Game.Core.Installers;
using Game.Data.Economy;
using Game.Data.Progression;
using Game.Screens.Home;
using Game.Screens.Home.DailyRewards;
using Game.Screens.Home.Items;
using Game.Tests.EndToEnd;
using Game.Tests.Screens.Home.DailyRewards;
using Game.Tests.Screens.Home.Items;
using Game.Tests.TestHost;
using Game.Tests.Ui.Theme;
using Game.Ui.Common;

namespace Game.Tests.Screens.Home;

/// <summary>
/// Pictures of the daily reward, framing and item screens drawn in the shared real window as a phone sees them,
/// on the demo data's tables and texts. SHEET_DIR keeps them for a look.
/// </summary>
[Collection(GameWindowCollection.Name)]
public sealed class HomeRewardsSheetTests(GameWindowFixture window)
{
    static readonly string Root = DevServer.FindRepositoryRoot();
    /// <summary>
    /// Reads through Root, so it has to stay below it: static initialisers run in the order they
    /// are written, and Root would still be null if this came first.
    /// </summary>
    static readonly string Texts = File.ReadAllText(Path.Combine(Root, "content", "Native", "Assets", "Localization.csv"));

    static string Dir() => SheetFolder.For("home-screens");

    /// <summary>The demo data's setting files of these tables.</summary>
    static Dictionary<string, string> Demo(params string[] tables) =>
        tables.ToDictionary(t => "/ConfigData/" + t + ".json", t => File.ReadAllText(Path.Combine(Root, "content", "ConfigData", t + ".json")));

    /// <summary>
    /// Table names without folder or extension; Demo turns "ItemSetting" into the key
    /// "/ConfigData/ItemSetting.json" and reads the file of that name under content/ConfigData. A
    /// name without a file there makes the test throw.
    /// </summary>
    static readonly string[] RewardTables = ["LoginRewardItemSetting", "CheckinRewardSetting", "ItemSetting"];
    static readonly string[] ItemTables = ["ItemSetting", "ItemUsageSetting", "SoulSkillSetting", "HeroSettings", "HeroStarSettings", "HeroAwakeningCostSetting"];

    /// <summary>
    /// Each read wraps the shared window in a new PortraitWindow, so a test reads it once for each
    /// host it builds.
    /// </summary>
    IRenderer Phone => new PortraitWindow(window.Renderer);

    static string Shot(ScreenHost host, string dir, string name) => host.Screenshot(Path.Combine(dir, name));

    [GameWindowFact]
    public void The_daily_reward_screens_draw()
    {
        var dir = Dir();
        var shots = new List<string>();
        var now = new DateTime(2025, 3, 13, 12, 0, 0, DateTimeKind.Utc);
        // The clock stands at 13 March 12:00 UTC and the account dates from 11 March 10:00, which
        // puts the player two full days in, on day index 2 of the seven.
        using (var world = new DailyRewardsWorld(now, new DateTime(2025, 3, 11, 10, 0, 0, DateTimeKind.Utc), 80, Phone, Demo(RewardTables), Texts))
        {
            // The pairs leave out (3, 4) and (3, 9) and run up to (3, 13), the date the clock
            // shows, so the record has gaps in the middle and none at its end.
            world.Taken((3, 1), (3, 2), (3, 3), (3, 5), (3, 6), (3, 7), (3, 8), (3, 10), (3, 11), (3, 12), (3, 13));
            // Day index 0 only, which leaves index 1 as the missed day that the checks and the
            // late claim below need.
            world.CheckedIn(0);
            var page = world.Screen.Push<LoginRewardPage>(InjectedObjectID.LoginRewardPage);
            page.Setup();
            world.Screen.RunSeconds(0.5f);
            shots.Add(Shot(world.Screen, dir, "login-reward-page.png"));

            var popup = world.Screen.ShowPopup<LoginRewardPopup>(InjectedObjectID.LoginRewardPopup);
            popup.Setup();
            world.Screen.RunSeconds(0.5f);
            shots.Add(Shot(world.Screen, dir, "login-reward-popup.png"));
            popup.OnClose();
            // Time for the closed popup to go, so that it does not show in the next picture.
            world.Screen.RunSeconds(0.5f);

            // Made two days ago: day 0 taken, day 1 missed, day 2 running, the rest to come.
            world.At(new DateTime(2025, 3, 13, 16, 0, 0, DateTimeKind.Utc));
            var seven = world.Screen.ShowPopup<SevenDaysLoginPopup>(InjectedObjectID.SevenDaysLoginPopup);
            seven.SetData();
            world.Screen.RunSeconds(0.5f);
            // Index 0 was checked in above, index 1 passed without a check-in, index 2 is the
            // running day (two days and six hours after the account was made) and index 3 has not
            // come yet. A change to either date or to CheckedIn moves these states.
            Assert.Equal([CheckInCellState.Claimed, CheckInCellState.LateClaimable, CheckInCellState.Claimable, CheckInCellState.NotClaimable],
                seven.board.rewardCells.Take(4).Select(c => c.State));
            shots.Add(Shot(world.Screen, dir, "seven-days-popup.png"));
            seven.OnClose();
            world.Screen.RunSeconds(0.5f);

            var sevenPage = world.Screen.Push<SevenDaysLoginPage>(InjectedObjectID.SevenDaysLoginPage);
            sevenPage.SetData();
            world.Screen.RunSeconds(0.5f);
            shots.Add(Shot(world.Screen, dir, "seven-days-page.png"));

            // Cell 1 is the missed day, seen as LateClaimable in the popup above; the click relies
            // on its late claim button having been built.
            world.Screen.Click(sevenPage.board.rewardCells[1].lateClaimButton!);
            world.Screen.RunSeconds(0.5f);
            shots.Add(Shot(world.Screen, dir, "seven-days-late-claim.png"));
        }
        // Runs after the world is disposed, on the files alone. The size limit catches a missing
        // or nearly blank picture, not a wrong layout.
        foreach (var shot in shots) Assert.True(new FileInfo(shot).Length > 10_000, shot);
    }

    [GameWindowFact]
    public void The_framing_editor_draws_over_the_home_character()
    {
        var dir = Dir();
        // Has to be set before the page is pushed, so that the page finds the event popups
        // switched off when it opens.
        EventPopupFlags.Process = new EventPopupFlags { isShowLoginRewardPopup = false, isShowLocalArenaEventPopup = false, isShowEventSkinPopup = false, isShowSevenDaysLoginPopup = false, isShowTopupPopup = false };
        try
        {
            using var host = new HomeWorld { DemoData = true }.Host(renderer: Phone);
            var page = host.Push<MainPageBg>(InjectedObjectID.MainPageBG, rootPage: true);
            host.RunSeconds(1.2f);
            page.OnClickMoveButton();
            host.RunSeconds(0.5f);
            // Looks the editor up by node name, so the node has to carry the name of its class.
            Assert.True(host.Exists(nameof(Game.Screens.Home.Character.HeroBGZoomController)));
            Assert.True(new FileInfo(Shot(host, dir, "zoom-controller.png")).Length > 10_000);
        }
        finally
        {
            // The flags are static and outlive the host; a fresh instance keeps the switched-off
            // ones from reaching later tests, even when an assert fails.
            EventPopupFlags.Process = new EventPopupFlags();
        }
    }

    [GameWindowFact]
    public void The_character_popup_draws_on_a_faction_tab_and_on_the_skin_tab()
    {
        var dir = Dir();
        var shots = new List<string>();
        using var texts = new Game.Tests.Core.LocalizationScope(Texts);
        using var host = new Game.Tests.Data.Economy.EconomyHost(o =>
        {
            foreach (var (path, json) in Demo("HeroSettings", "CharacterSkinSetting", "ItemSetting")) o.SettingsFiles[path] = json;
        }, Phone);
        // Both managers register before the replies below, since a reply that arrives with no
        // handler registered would leave them without heroes or skins.
        host.Get<UserHeroManager>().Register();
        host.Get<UserPoseSkinManager>().Register();
        // Each pair is a hero id and its star count, from three stars down to none for 1102,
        // reshaped into the field names the reply uses.
        host.Reply(UserHeroManager.GetUserAllHeroEvent, new[] { ("1001", 3), ("1002", 2), ("1101", 1), ("1102", 0) }.Select(h => new { heroId = h.Item1, star = h.Item2 }));
        // Marks skin 1 of hero 1001 as obtained, the same skin the second setting below opens the
        // popup with.
        host.Reply(UserPoseSkinManager.GetRecordEvent, new[] { new { characterId = "1001", skinId = "1", poseId = 1, obtained = true } });
        // Same hero and pose in both rounds; only the skin id changes, from 0 to 1, and with it
        // the file name.
        foreach (var (setting, name) in new[]
        {
            (new Game.Core.MainPage.ZoomSetting { HeroId = "1001", skinId = "0", poseId = 1 }, "character-popup-faction.png"),
            (new Game.Core.MainPage.ZoomSetting { HeroId = "1001", skinId = "1", poseId = 1 }, "character-popup-skin.png"),
        })
        {
            var popup = host.Screen.ShowPopup<Game.Screens.Home.Character.MainPageHeroSelectionPopup>(InjectedObjectID.MainPageHeroSelectionPopup);
            popup.Setup(_ => { }, setting);
            host.Screen.RunSeconds(0.8f);
            // The second menu cell is clicked only where there is one; with a single cell the
            // popup is drawn as it opened.
            if (popup.selectMenu!.cells.Count > 1) host.Screen.Click(popup.selectMenu.cells[1].Node);
            host.Screen.RunFrames(2);
            shots.Add(Shot(host.Screen, dir, name));
            popup.OnClose();
            host.Screen.RunSeconds(0.4f);
        }
        foreach (var shot in shots) Assert.True(new FileInfo(shot).Length > 10_000, shot);
    }

    /// <summary>
    /// Item ids with their counts. The popups below look up 1006001, 1006002, 1006004 and 1005001
    /// here and take them as present, so removing one of these breaks the test, and the count of
    /// 1005001 matters to the cost popup.
    /// </summary>
    static readonly (string, int)[] Bag =
    [
        ("1004001", 6), ("1006001", 5), ("1006002", 3), ("1006003", 3), ("1006004", 2), ("1001001", 25), ("1001002", 8), ("1002001", 3),
        ("1002018", 30), ("1003001", 20), ("1005001", 12), ("1008001", 20), ("1009001", 3), ("1009002", 2), ("1011001", 5),
    ];

    [GameWindowFact]
    public void The_backpack_and_the_item_popups_draw()
    {
        var dir = Dir();
        var shots = new List<string>();
        using (var world = new ItemsWorld(Phone, 20, Demo(ItemTables), Texts, Bag))
        {
            var page = world.Screen.Push<ItemBackpackPage>(InjectedObjectID.ItemBackpackPage);
            page.Setup(0);
            world.Screen.RunSeconds(1.5f);
            shots.Add(Shot(world.Screen, dir, "backpack-items.png"));
            // Tab 0 was drawn by Setup(0) above; these are the remaining three.
            foreach (var (tab, name) in new[] { (1, "backpack-materials.png"), (2, "backpack-spirits.png"), (3, "backpack-empty.png") })
            {
                world.Screen.Click(page.sideMenu!.cells[tab].Node);
                world.Screen.RunSeconds(0.8f);
                // Checked before the shot, so a click that misses its tab fails here and does not
                // save the wrong tab under this name.
                Assert.Equal(tab, page.currTap);
                shots.Add(Shot(world.Screen, dir, name));
            }

            // Opens one popup, draws it, then closes all of them and waits, so that each picture
            // starts from the bare backpack page.
            void Popup(string name, Action<ItemsWorld> open)
            {
                open(world);
                world.Screen.RunSeconds(0.4f);
                shots.Add(Shot(world.Screen, dir, name));
                world.Screen.UIManager.CloseAllPopup();
                world.Screen.RunSeconds(0.35f);
            }
            Popup("item-use.png", w => w.Screen.ShowPopup<ItemUsePopup>(InjectedObjectID.ItemUsePopup).Setup(w.Items.GetUserItemById("1006001")!));
            // Built by hand with a count of 0, because the bag holds six of 1004001 and so cannot
            // show the popup for an item that has run out.
            Popup("item-use-energy-0.png", w => w.Screen.ShowPopup<ItemUsePopup>(InjectedObjectID.ItemUsePopup).Setup(new UserItem("S1100001", "1004001", 0)));
            Popup("item-use-cost.png", w =>
            {
                var cost = w.Screen.ShowPopup<ItemUsePopup>(InjectedObjectID.ItemUsePopup);
                // The cost is 20 of 1005001 while the bag holds 12, so the player is 8 short. The
                // steps after it, which drop the confirm listeners, hide the input field's parent
                // and disable the button, change what SetupCost has set up and so must follow it.
                cost.SetupCost(new ItemData(AssetType.ITEM, "1005001", 20), w.Items.GetUserItemById("1005001")!, Game.Core.Localization.Get("item_use_popup_cost_title"), null);
                cost.removeConfirmAllListeners();
                cost.inputField!.Node.Parent!.SetActive(false);
                cost.confirmBtn!.SetEnable(false);
            });
            Popup("treasure-box-tags.png", w =>
            {
                var box = w.Screen.ShowPopup<TreasureBoxPopup>(InjectedObjectID.TreasureBoxPopup);
                box.Setup(w.Items.GetUserItemById("1006002")!);
                // The list gets two frames to build its cells, since the next step takes the first
                // one from objectList.
                w.Screen.RunFrames(2);
                // Selects by direct call, passing the first reward of the first group together
                // with the first cell; the two have to belong to the same entry.
                box.OnItemSelected(box.rewardDict[0].Rewards[0], box.scrollModule!.objectList[0].GetComponent<TreasureBoxItem>()!);
            });
            Popup("treasure-box-soul.png", w => w.Screen.ShowPopup<TreasureBoxPopup>(InjectedObjectID.TreasureBoxPopup).Setup(w.Items.GetUserItemById("1006004")!));
            // This popup and the next are shown through UIManager with a template made from their
            // own Build method, not through an InjectedObjectID.
            Popup("item-reward.png", w => w.Screen.UIManager.ShowPopup<ItemRewardPopup>(new Engine.Ui.UiTemplate("ItemRewardPopup", ItemRewardPopup.Build))
                .Setup([new ItemData(AssetType.GEM, "0", 50), new ItemData(AssetType.GOLD, "0", 12000), new ItemData(AssetType.ITEM, "1001002", 5), new ItemData(AssetType.ITEM, "1005001", 2)]));
            Popup("item-source.png", w => w.Screen.UIManager.ShowPopup<ItemSourcePopup>(new Engine.Ui.UiTemplate("ItemSourcePopup", ItemSourcePopup.Build))
                .Setup(new ItemData(AssetType.ITEM, "1005001", 1), 20));
        }
        foreach (var shot in shots) Assert.True(new FileInfo(shot).Length > 10_000, shot);
    }
}

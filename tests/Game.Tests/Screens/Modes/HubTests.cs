/*
 * Drives the campaign hub and the area hub at chosen player levels and campaign positions and
 * checks what each tile does. Start builds a world with its own JSON settings, Open pushes a hub
 * and lets it run for a second, and Button finds a tile in its menu; the tests then read the lock,
 * click, and look at the alert or page that follows. The world is kept in _world, so Start has to
 * come before any alert check. The classes of one xUnit collection do not run in parallel with
 * each other.
 */
using Engine.Core;
using Game.Core.Installers;
using Game.Core.MainPage;
using Game.Data.Modes;
using Game.Net.Records;
using Game.Screens.Modes.CampaignTower;
using Game.Screens.Modes.Hubs;
using Game.Tests.Core;
using Game.Tests.TestHost;
using Game.Ui;
using Microsoft.Extensions.DependencyInjection;

namespace Game.Tests.Screens.Modes;

/// <summary>
/// Takes the maze page's place in the host and keeps the argument the hub passes to Setup, so a
/// test can check the hand-over without running the maze.
/// </summary>
sealed class FakeMazePage(UIManager uiManager) : PageContainer(uiManager), IMazePageRedirect
{
    /// <summary>
    /// Null until Setup is called. Assert.False rejects null, so checking this for false also
    /// proves that the hub called Setup.
    /// </summary>
    public bool? NextRound;
    public void Setup(bool nextRound) => NextRound = nextRound;
}

/// <summary>The two hubs: their menus on the perspective layer, each button's lock, alert or page.</summary>
[Collection(CoreStatics.Name)]
public sealed class HubTests : IDisposable
{
    /// <summary>
    /// Each row has its own wording, so the text of an alert or lock tells which key was used and
    /// which number was filled in.
    /// </summary>
    readonly LocalizationScope _texts = new("key,cn\ncampaign_lock,等級 {0} 開放\ncampaign_lock_stage,通關第 {0} 章後開放\ncampaign_lock_clanTower,等級 {0} 開放氏族之塔\n"
        + "system_function_locked,尚未開放\nmaze_level_alert,迷宮 {0} 級開放\nHoroscope_level_alert,星盤未開放\nAreaPage_TitleUnlock,6-3 後開放\nAreaPage_TitleAlert,稱號未開放\n"
        + "campaign_lock_level,等級達到 {0} 級後開放\n");
    /// <summary>
    /// Null until Start has run. A test that calls Start twice disposes the first world itself,
    /// because only the latest one is held here.
    /// </summary>
    ModesWorld? _world;

    /// <summary>
    /// Runs after each test case, also when it failed before Start; hence the null check on the
    /// world.
    /// </summary>
    public void Dispose()
    {
        _world?.Dispose();
        _texts.Dispose();
    }

    /// <summary>
    /// Opens the hubs' world with FakeMazePage registered under the maze page's id. The level
    /// tables are loaded by hand before the host is returned, so the hubs read the numbers below:
    /// tower 8, monster gods 10, maze 18, boss 20, horoscope 22, clan tower 35.
    /// </summary>
    ScreenHost Start(int level, int chapter, int battleIndex = 2)
    {
        _world = new ModesWorld(level, chapter, battleIndex);
        var host = _world.Start(o =>
        {
            o.Page<FakeMazePage>(InjectedObjectID.MazePage, PageSignature.MazePage);
            o.AddServices(s => s.AddSingleton<IIdleFigures>(new FakeFigures()));
        }, settings: new()
        {
            ["/ConfigData/ClanTowerSetting.json"] = """[{"id":"1","requiredUserLevel":35}]""",
            ["/ConfigData/HoroscopeSetting.json"] = """[{"id":"1","settingId":"H1","maxlevel":38},{"id":"2","settingId":"H2","maxlevel":10}]""",
            // The levels table, the one rule of what opens when.
            ["/ConfigData/GameSystemReqiureLevelSetting.json"] = """[{"systemKey":"Tower","requireLevel":8},{"systemKey":"MonsterGod","requireLevel":10},"""
                + """{"systemKey":"Maze","requireLevel":18},{"systemKey":"MultiBoss","requireLevel":20},{"systemKey":"Horoscope","requireLevel":22}]""",
        });
        ((Game.Settings.ISettingTable)host.Services.GetRequiredService(typeof(Game.Settings.GameSystemReqiureLevelSettingManager))).LoadSetting();
        ((Game.Settings.ISettingTable)host.Services.GetRequiredService(typeof(Game.Settings.ClanTowerSettingManager))).LoadSetting();
        ((Game.Settings.ISettingTable)host.Services.GetRequiredService(typeof(Game.Settings.HoroscopeSettingManager))).LoadSetting();
        host.Get<ClanTowerManager>().Register();
        return host;
    }

    /// <summary>
    /// Setup has to follow the push, and the second of running time lets the hub build its menu
    /// before a test searches it.
    /// </summary>
    T Open<T>(ScreenHost host, string id) where T : HubPage
    {
        var page = host.Push<T>(id);
        page.Setup();
        host.RunSeconds(1);
        return page;
    }

    /// <summary>
    /// Searches from menuObj because the menu hangs on the perspective layer and not under the
    /// page's node. Single throws when the name is missing or appears twice, so tile names must
    /// stay unique within a menu.
    /// </summary>
    static CampaignMenuButton Button(HubPage page, string name) => page.menuObj!.DescendantsAndSelf().Single(n => n.Name == name).GetComponent<CampaignMenuButton>()!;

    // The tower, the maze and the multi-player boss open at the levels of the levels table, whatever the chapter.
    [Theory]
    [InlineData(7, 6, false, false, false)]
    [InlineData(8, 2, true, false, false)]
    [InlineData(18, 3, true, true, false)]
    [InlineData(20, 3, true, true, true)]
    public void The_challenge_hub_locks_by_the_levels_table(int level, int chapter, bool towerOpen, bool mazeOpen, bool bossOpen)
    {
        var host = Start(level, chapter);
        var page = Open<CampaignPage>(host, InjectedObjectID.CampaignPage);
        Assert.Equal(host.UIManager.perspective, page.menuObj!.Parent);
        var maze = Button(page, "MazeButton");
        // The maze tile stays enabled while locked, unlike the boss and tower tiles below, so the
        // middle value is true in every row. The lock text is compared in the open rows too, so it
        // has to be filled in whatever the lock's state.
        Assert.Equal((!mazeOpen, true, "等級 18 開放"), (maze.lockGroup!.ActiveSelf, maze.button!.isDisabled == false, maze.lockText!.Value));
        var boss = Button(page, "MultiBossButton");
        Assert.Equal((!bossOpen, bossOpen, "等級 20 開放"), (boss.lockGroup!.ActiveSelf, boss.button!.isDisabled == false, boss.lockText!.Value));
        var tower = Button(page, "TowerButton");
        Assert.Equal((!towerOpen, towerOpen, "等級 8 開放"), (tower.lockGroup!.ActiveSelf, tower.button!.isDisabled == false, tower.lockText!.Value));
        Assert.False(Button(page, "FrontlineButton").button!.isDisabled == false);
        Assert.Equal("尚未開放", Button(page, "PetMazeButton").lockText!.Value);
        var clan = Button(page, "ClanTowerButton");
        // The highest level in the rows is 20 and the clan tower needs 35, so it is closed in each
        // of them and its notice dot stays hidden.
        Assert.False(clan.button!.isDisabled == false);
        Assert.False(clan.notice!.ActiveSelf);

        // A disabled tile still answers a click with the reason; the 35 comes from the clan
        // tower's own setting and not from the levels table.
        host.Click(clan.Node);
        Assert.Equal("等級 35 開放氏族之塔", _world!.Alert());
        host.Click(tower.Node);
        host.RunSeconds(1);
        // At level 7 the click gives the alert with the 8 filled in; at level 8 and above it leads
        // to the tower page. The alert uses another key than the tile's lock text.
        if (towerOpen) Assert.IsType<CampaignTowerPage>(host.UIManager.CurrentPage);
        else Assert.Equal("等級達到 8 級後開放", _world.Alert());
    }

    [Fact]
    public void The_maze_alerts_below_its_level_and_opens_on_the_next_round_unless_the_last_was_reached()
    {
        // Level 17 is one short of the 18 the maze needs, and chapter 6 does not make up for it.
        var host = Start(17, 6);
        var page = Open<CampaignPage>(host, InjectedObjectID.CampaignPage);
        host.Click(Button(page, "MazeButton").Node);
        Assert.Equal("迷宮 18 級開放", _world!.Alert());
        Assert.IsType<CampaignPage>(host.UIManager.CurrentPage);

        // The second half needs a fresh player, so the first world is disposed before Start
        // replaces the reference to it.
        _world.Dispose();
        host = Start(40, 6);
        // The record is stored before the hub is opened and clicked; with its level at 12 the hub
        // is expected to pass false to the maze page.
        host.Get<UserMazeManager>().mazeData = new MazeData { userRecord = new MazeUserRecord { level = 12 } };
        page = Open<CampaignPage>(host, InjectedObjectID.CampaignPage);
        host.Click(Button(page, "MazeButton").Node);
        host.RunSeconds(1);
        var maze = Assert.IsType<FakeMazePage>(host.UIManager.CurrentPage);
        Assert.False(maze.NextRound);
        // The hub's menu hides under another page and goes with its page.
        Assert.False(page.menuObj!.ActiveInHierarchy);
        // Kept in a local so the same menu object can be followed after its page has been
        // destroyed.
        var menu = page.menuObj;
        host.UIManager.Onback();
        host.RunSeconds(1);
        Assert.True(menu.ActiveInHierarchy);
        // The menu is no child of the page's node, so destroying that node does not remove it by
        // itself; the page has to take its menu along, or it would stay on the perspective layer.
        page.Node.Destroy();
        host.RunFrames(2);
        Assert.True(menu.IsDestroyed);
    }

    [Fact]
    public void The_multi_boss_button_opens_its_page_and_the_open_clan_tower_shows_its_dot()
    {
        var host = Start(36, 6);
        // Set before the hub opens: two remaining battles, together with level 36 against the
        // required 35, are what makes the notice dot appear.
        host.Get<ClanTowerManager>().lobbyResponse.Value = new ClanTowerLobby { userData = new ClanTowerUserRecord { battleRemainingCount = 2 } };
        var page = Open<CampaignPage>(host, InjectedObjectID.CampaignPage);
        var clan = Button(page, "ClanTowerButton");
        Assert.True(clan.button!.isDisabled == false);
        Assert.True(clan.notice!.ActiveSelf);
        var boss = Button(page, "MultiBossButton");
        Assert.True(boss.button!.isDisabled == false);
        host.Click(boss.Node);
        // Waits for the page itself instead of a fixed time, with a limit so that a page that
        // never comes fails the test.
        host.RunUntil(() => host.UIManager.CurrentPage is Game.Screens.Modes.MultiBoss.MultiBossPage, 120, "the boss page");
        Assert.Null(_world!.Alert());
    }

    [Theory]
    [InlineData(21, 6, 3, false, true)]
    [InlineData(22, 6, 4, true, false)]
    public void The_area_hub_locks_fate_by_the_levels_table_and_titles_by_the_campaign(int level, int chapter, int battleIndex, bool fateOpen, bool titleLocked)
    {
        // Both rows are in chapter 6. Battle index 3 still locks the titles and 4 opens them, so
        // 6-3 has to be behind the player, not merely reached.
        var host = Start(level, chapter, battleIndex);
        var page = Open<AreaPage>(host, InjectedObjectID.AreaPage);
        var fate = Button(page, "FateButton");
        Assert.Equal((!fateOpen, "等級 22 開放"), (fate.lockGroup!.ActiveSelf, fate.lockText!.Value));
        // The fate tile stays enabled at level 21 as well, so that a click can explain the lock.
        Assert.True(fate.button!.isDisabled == false);
        Assert.False(Button(page, "MonsterGodButton").lockGroup!.ActiveSelf);
        var title = Button(page, "TitleButton");
        Assert.Equal(titleLocked, title.lockGroup!.ActiveSelf);
        host.Click(title.Node);
        host.RunSeconds(0.5f);
        if (titleLocked) Assert.Equal("稱號未開放", _world!.Alert());
        else Assert.IsNotType<AreaPage>(host.UIManager.CurrentPage);
        // With titles open the click has already left the hub, so the fate alert is checked only
        // in the locked row, where level 21 is below 22.
        if (!titleLocked) return;
        host.Click(fate.Node);
        Assert.Equal("星盤未開放", _world!.Alert());
    }

    [Fact]
    public void The_monster_gods_open_at_the_level_the_level_up_popup_names()
    {
        var host = Start(9, 4);
        var page = Open<AreaPage>(host, InjectedObjectID.AreaPage);
        var gods = Button(page, "MonsterGodButton");
        // Level 9 is one short of 10. The tile's short text and the alert after the click come
        // from two different keys with the same number.
        Assert.Equal((true, "等級 10 開放"), (gods.lockGroup!.ActiveSelf, gods.lockText!.Value));
        host.Click(gods.Node);
        host.RunSeconds(0.5f);
        Assert.Equal("等級達到 10 級後開放", _world!.Alert());
        Assert.IsType<AreaPage>(host.UIManager.CurrentPage);
    }

    /// <summary>
    /// World bounds put parts with different parents into one space, so they can be compared
    /// directly.
    /// </summary>
    static Engine.Core.Rect Box(CampaignMenuButton button, string part) => button.Node.DescendantsAndSelf().Single(n => n.Name == part).WorldBounds;

    [Theory]
    [InlineData("CampaignPage", 2, "ClanTowerButton,TowerButton,MultiBossButton,MazeButton,FrontlineButton,PetMazeButton")]
    [InlineData("AreaPage", 1, "FateButton,MonsterGodButton,TitleButton")]
    public void A_locked_tile_shows_its_lock_and_reason_clear_of_its_emblem_and_name_and_the_tiles_line_up(string hub, int columns, string names)
    {
        // Everything locked at level 5 and chapter 3.
        var host = Start(5, 3);
        HubPage page = hub == "CampaignPage" ? Open<CampaignPage>(host, InjectedObjectID.CampaignPage) : Open<AreaPage>(host, InjectedObjectID.AreaPage);
        host.RunSeconds(1); // past the last tile's entry
        var buttons = names.Split(',').Select(n => Button(page, n)).ToArray();
        foreach (var b in buttons.Where(b => b.lockGroup!.ActiveSelf))
        {
            var card = b.Node.WorldBounds;
            foreach (var mark in new[] { "LockIcon", "LockText" })
            {
                var box = Box(b, mark);
                // An intersection equal to the box means the box lies wholly inside the card. The
                // width check is needed because an empty box could pass without showing anything.
                Assert.True(box.Width > 0 && card.Intersect(box) == box, $"{b.Node.Name}: {mark} leaves its card");
                foreach (var part in new[] { "Emblem", "Name" })
                    Assert.False(box.Overlaps(Box(b, part)), $"{b.Node.Name}: {mark} covers the {part}");
            }
            Assert.False(Box(b, "LockIcon").Overlaps(Box(b, "LockText")), $"{b.Node.Name}: the lock covers its reason");
        }
        // Makes sure the loop above looked at every tile: it visits locked ones only and would
        // pass without a check if none were locked.
        Assert.Equal(columns == 2 ? 6 : 3, buttons.Count(b => b.lockGroup!.ActiveSelf));
        // One size for every tile, one line for the tiles of a row, and each at rest after its entry.
        Assert.All(buttons, b => Assert.Equal(buttons[0].Node.WorldBounds.Size, b.Node.WorldBounds.Size));
        // A scale other than one would mean a tile is still in its entry animation, and the bounds
        // compared here would not be final.
        Assert.All(buttons, b => Assert.Equal(System.Numerics.Vector2.One, b.Node.LocalScale));
        // The index i - i % columns is the first tile of the row: with two columns, tiles 2 and 3
        // are compared with tile 2, and tiles 4 and 5 with tile 4.
        for (var i = 0; i < buttons.Length; i++)
            Assert.Equal(buttons[i - i % columns].Node.WorldBounds.Y, buttons[i].Node.WorldBounds.Y, 0.5f);
    }

    [Fact]
    public void Without_a_perspective_layer_the_hub_makes_no_menu()
    {
        var host = Start(40, 6);
        // Cleared before the page is pushed, since the hub looks for the layer when it builds its
        // menu. Opening must then get through Setup and a second of frames without one.
        host.UIManager.perspective = null;
        var page = Open<CampaignPage>(host, InjectedObjectID.CampaignPage);
        Assert.Null(page.menuObj);
        Assert.Null(page.menu);
    }
}

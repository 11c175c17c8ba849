/*
 * Walks the guild hall screens through one scripted session in a rendering window and saves a
 * picture of each settled state. The world and the membership come from the World and Join helpers
 * of GuildHallTabsTests, so its tables decide what is drawn. Each step opens or sets up a screen,
 * hands it the server answer it shows, lets time run until animations have moved on, and then
 * takes the shot. Later steps build on earlier ones, such as the bought item and the blessing
 * count given to Join. The closing loop checks the size of the files, not their content.
 */
using Game.Core.Installers;
using Game.Data.Guild;
using Game.Data.Progression;
using Game.Net.Records;
using Game.Screens.Guild;
using Game.Tests.TestHost;
using Game.Tests.Ui.Theme;

namespace Game.Tests.Screens.Guild;

/// <summary>Pictures of the hall's active-point and building tabs, the shop, the blessing popups, the log and the talisman popups in the shared real window.</summary>
[Collection(GameWindowCollection.Name)]
public sealed class GuildHallTabsSheetTests(GameWindowFixture window)
{
    const string Activities = "/ConfigData/GuildActivitySourceSetting.json";

    /// <summary>
    /// Climbs from the test binaries to the folder holding Game.slnx, so the tests must run from
    /// somewhere below it; past the root the directory becomes null and Path.Combine throws.
    /// </summary>
    static string DemoTable(string path)
    {
        var dir = AppContext.BaseDirectory;
        while (!File.Exists(Path.Combine(dir, "Game.slnx"))) dir = Path.GetDirectoryName(dir)!;
        // The leading slash has to go: Path.Combine drops the parts before a rooted path.
        return File.ReadAllText(Path.Combine(dir, "content", path.TrimStart('/')));
    }

    [GameWindowFact]
    public void The_hall_tabs_shop_blessing_log_and_talisman_draw()
    {
        var dir = SheetFolder.For("guild-hall-tabs");
        var shots = new List<string>();
        // Today's activities as the demo world has them, each with its own icon.
        using var w = GuildHallTabsTests.World(gems: 120, renderer: new PortraitWindow(window.Renderer), more: o => o.SettingsFiles[Activities] = DemoTable(Activities));
        string Shot(string name) => w.Host.Screenshot(Path.Combine(dir, name));
        // The extra 0.4 seconds let closing popups finish, so they don't show in the next picture.
        void CloseAll()
        {
            w.Host.UIManager.CloseAllPopup();
            w.Host.RunSeconds(0.4f);
        }
        // With 250 points and box 1 claimed, the boxes at 100, 200 and 300 show their claimed,
        // claimable and locked looks in one picture.
        GuildHallTabsTests.Join(w, GuildPositionType.VICE, fund: 6500, shop: 1, worship: 1, activePoints: 250, dailyWorship: 7, activeRewards: ["1"], bought: ["GS-2"],
            worshipRecord: new { dailyWorshipCount = 1, rewarded = new[] { "1" } });
        w.Host.Get<UserItemManager>().UpdateItems([new UserItem(GuildWorld.Own, UserItemManager.GuildCoinItemId, 480)]);

        var hall = w.Host.Push<GuildHallTabBarPage>(InjectedObjectID.GuildHallTabBarPage);
        hall.Setup(GuildHallTabBarPage.GuildHallPage.ActivePointPage);
        w.Host.RunFrames(3);
        w.Host.Reply(UserRankingManager.GetGuildRankEvent, new
        {
            guildRank = new[] { new { guildId = "other", rank = 1, guildScore = 900 }, new { guildId = GuildWorld.GuildId, rank = 2, guildScore = 420 } },
        });
        w.Host.RunSeconds(0.5f);
        shots.Add(Shot("hall-active-points.png"));

        hall.Setup(GuildHallTabBarPage.GuildHallPage.BuildingPage);
        w.Host.RunSeconds(0.5f);
        shots.Add(Shot("hall-building-hall.png"));
        var building = w.Host.Find<GuildHallBuildingPage>();
        building.tabBar!.curTabbar!.Value = building.tabBar.cells[3];
        w.Host.RunSeconds(0.3f);
        shots.Add(Shot("hall-building-worship.png"));
        building.tabBar.curTabbar.Value = building.tabBar.cells[1];
        w.Host.RunSeconds(0.3f);
        shots.Add(Shot("hall-building-alchemy.png"));
        // Back to the hall tab first, because the level rewards belong to the hall and not to the
        // alchemy court.
        building.tabBar.curTabbar.Value = building.tabBar.cells[0];
        w.Host.RunSeconds(0.3f);
        w.Host.Reply(UserGuildManager.GetGuildLevelRewardRecord, new { id = "r", rewarded = new[] { 1 } });
        building.OnClickRewardPopup();
        w.Host.RunSeconds(0.5f);
        shots.Add(Shot("hall-level-rewards.png"));
        CloseAll();

        hall.Setup(GuildHallTabBarPage.GuildHallPage.NewsPage);
        w.Host.RunSeconds(0.3f);
        w.Host.Find<GuildHallNewsPage>().OnClickActiveLogButton();
        w.Host.RunSeconds(0.5f);
        // The log the demo world keeps for its first guild, as the local server hands it out.
        using var world = System.Text.Json.JsonDocument.Parse(File.ReadAllText(Path.Combine(Game.Tests.EndToEnd.DevServer.FindRepositoryRoot(), "devserver", "world", "guilds.json")));
        // Clone detaches the records from the parsed document, so they don't depend on its
        // lifetime.
        var records = world.RootElement[0].GetProperty("records").Clone();
        w.Host.Reply(UserGuildManager.GetGuildData, new { guildId = GuildWorld.GuildId, guildName = "星辰之約", hallLevel = 3, shopLevel = 1, worshipLevel = 1, alchemyCourtLevel = 1, guildFund = 6500, records });
        w.Host.RunSeconds(0.5f);
        shots.Add(Shot("guild-activity-log.png"));

        var shop = w.Host.Push<GuildShopPage>(InjectedObjectID.GuildShopPage);
        shop.Setup();
        w.Host.RunFrames(2);
        w.Host.Reply(UserGuildManager.GetShopItems, new { id = "s", guildId = GuildWorld.GuildId, items = new[] { "GS-1", "GS-2", "GS-3", "GS-4" } });
        w.Host.RunSeconds(0.5f);
        shots.Add(Shot("guild-shop.png"));

        var blessing = w.Popup<GuildBlessingPopup>(InjectedObjectID.GuildBlessingPopup);
        blessing.Setup();
        w.Host.RunSeconds(0.3f);
        shots.Add(Shot("guild-blessing.png"));
        blessing.OnClickBlessing();
        w.Host.RunSeconds(0.4f);
        shots.Add(Shot("guild-blessing-usage-free.png"));
        // One of three free blessings is used, so the field starts at 2; adding 3 makes 5, of
        // which three are paid: 60 of the 120 gems.
        w.Host.Find<GuildBlessingUsagePopup>().blessingCountField!.OnClickAdd(3);
        w.Host.RunFrames(2);
        shots.Add(Shot("guild-blessing-usage-paid.png"));
        CloseAll();
        blessing = w.Popup<GuildBlessingPopup>(InjectedObjectID.GuildBlessingPopup);
        blessing.Setup();
        w.Host.RunSeconds(0.3f);
        // The third box needs 15 blessings and the guild has 7, so the tap opens the preview
        // instead of claiming.
        blessing.blessingProgressBar!.rewardProgressCells[2].rewardBtn!.Click();
        w.Host.RunSeconds(0.4f);
        shots.Add(Shot("guild-blessing-preview.png"));
        CloseAll();

        var talisman = w.Popup<GuildTalismanPopup>(InjectedObjectID.GuildTalismanPopup);
        talisman.Setup();
        talisman.OnClickArrowButton(true);
        talisman.OnClickCreateButton();
        w.Host.RunSeconds(0.2f);
        shots.Add(Shot("guild-talisman.png"));
        talisman.OnClickChanceButton();
        w.Host.RunSeconds(0.4f);
        shots.Add(Shot("guild-talisman-chance.png"));
        // The path doubles as the failure message and names the picture that came out too small.
        foreach (var shot in shots) Assert.True(new FileInfo(shot).Length > 10_000, shot);
    }
}

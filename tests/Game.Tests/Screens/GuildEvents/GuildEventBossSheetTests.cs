/*
 * Walks one world through the raid hub, the boss event page in three phases and its popups, and
 * saves a picture of each through Shot. The pictures build on each other: the lobby data set for
 * the preparing page is reused for the running one, and the popups open over that page. What the
 * screens look like is left to the eye; the only assertion is that each picture file has some
 * size.
 */
using Game.Core.Installers;
using Game.Data.Guild.Events;
using Game.Net.Records;
using Game.Screens.GuildEvents;
using Game.Tests.Core;
using Game.Tests.EndToEnd;
using Game.Tests.TestHost;
using Game.Tests.Ui.Theme;
using static Game.Data.Guild.Events.GuildBossEventManager;

namespace Game.Tests.Screens.GuildEvents;

/// <summary>
/// Pictures of the raid hub, the boss event page not started, preparing and running, and its challenge, log, ranking
/// and result popups, drawn in the shared real window with the game's texts. SHEET_DIR keeps them for a look.
/// </summary>
[Collection(GameWindowCollection.Name)]
public sealed class GuildEventBossSheetTests(GameWindowFixture window)
{
    static readonly string Root = DevServer.FindRepositoryRoot();
    /// <summary>
    /// Collects the path of each picture, so that the sizes are checked once at the end and a poor
    /// picture does not stop the later ones.
    /// </summary>
    readonly List<string> _shots = new();
    /// <summary>
    /// Empty until the test sets it, which must happen before the first Shot because the file paths
    /// are built from it.
    /// </summary>
    string _dir = "";

    /// <summary>
    /// Runs the loop for the settle time before capturing, so that opening animations and list
    /// updates are finished in the picture. The hub and the preparing page ask for 1.2 seconds.
    /// </summary>
    void Shot(ScreenHost host, string name, float settle = 0.6f)
    {
        host.RunSeconds(settle);
        _shots.Add(host.Screenshot(Path.Combine(_dir, name)));
    }

    /// <summary>
    /// Twelve names of different lengths, one with markup in it, so the pictures also show how long
    /// names and escaped tags are drawn.
    /// </summary>
    static readonly string[] Names = ["星月", "鐵衛", "晨光", "龍吟", "墨染青衣", "風行者", "赤焰", "青嵐", "<b>流雲</b>", "白夜", "紫電", "寒霜"];

    [GameWindowFact]
    public void The_raid_hub_and_the_boss_event_screens_draw()
    {
        _dir = SheetFolder.For("guild-boss-event");
        // The game's texts are loaded before the world is built and released after it, since using
        // declarations are disposed in reverse order.
        using var texts = new LocalizationScope(File.ReadAllText(Path.Combine(Root, "content", "Native", "Assets", "Localization.csv")));
        using var w = new GuildEventsWorld(renderer: new PortraitWindow(window.Renderer));
        var host = w.Host;
        var servers = host.Get<Game.Net.Login.ServerSettingManager>();
        servers.serverInfoList["S1"] = new Game.Net.Login.ServerInfo { serverPrefix = "S1", releaseDate = w.Now.AddDays(-30) };
        host.Get<Game.Net.GameAccountManager>().ServerPrefix = "S1";

        var hub = host.Push<RaidPage>(InjectedObjectID.RaidPage);
        hub.Setup();
        Shot(host, "raid-hub.png", 1.2f);

        var page = host.Push<GuildEventBossPage>(InjectedObjectID.GuildEventBossPage);
        // Half an hour ahead gives the not-started look; the same event 120 seconds ahead gives
        // the preparing one further down.
        w.Lobby(w.Event(startIn: 1800), []);
        Shot(host, "event-not-started.png");

        var guilds = new object[]
        {
            new { guildId = "g2", guildName = "鐵血軍團", ranking = 1, score = 2_450_000, involverCount = 18 },
            new { guildId = GuildEventsWorld.GuildId, guildName = "星辰之約", ranking = 2, score = 1_980_000, involverCount = 5 },
            new { guildId = "g3", guildName = "晨光旅團", ranking = 3, score = 640_000, involverCount = 1 },
            new { guildId = "g4", guildName = "龍吟閣", ranking = 4, score = 320_000, involverCount = 1 },
        };
        // The first name is the player. Every third member belongs to the player's guild and the
        // rest alternate between g3 and g4; scores fall by 61,000 from 900,000 to 229,000. U1 was
        // challenged 40 seconds ago, so the challenge list has a protected row.
        var members = Names.Select((n, i) => GuildEventsWorld.Member(i == 0 ? GuildEventsWorld.Own : "U" + i, n, i % 3 == 0 ? GuildEventsWorld.GuildId : "g" + (2 + i % 3), i + 1,
            900_000 - i * 61_000, i == 1 ? w.Now.AddSeconds(-40) : null)).ToArray();
        var display = Enumerable.Range(1, 6).Select(i => (object)new { userId = "M" + i, displayName = Names[i], guildName = "星辰之約" }).ToArray();
        w.Lobby(w.Event(startIn: 120), members, guilds, display);
        string[] leaders = ["1301", "1102", "1001", "1002", "1101", "1203", "1302"];
        // Supplies the profiles for the player and the markers M1 to M6, with names that match the
        // lobby's. The title level cycles through 0, 1 and 2, so different title looks appear side
        // by side.
        host.Reply(Game.Net.UserProfileLiteManager.GetProfileListEvent, Enumerable.Range(0, 7).Select(i => new UserProfileLite
        {
            userId = i == 0 ? GuildEventsWorld.Own : "M" + i, name = Names[i], level = 40, power = 50_000, serverPrefix = "S1", leaderId = leaders[i], titleLevel = i % 3,
        }).ToArray());
        Shot(host, "event-preparing.png", 1.2f);

        // Only the start time changes: 900 seconds ago puts the same members into the running
        // phase.
        w.Lobby(w.Event(startIn: -900), members, guilds, display);
        w.Host.Wire.Receive(BossChallengeBroadcast, new { userId = "U1", score = 52_000 });
        w.Host.Wire.Receive(UserChallengeBroadcast, new { userId = "U2", targetUserId = GuildEventsWorld.Own, score = 8_000 });
        Shot(host, "event-started.png");
        page.OnClickRankingTabBar(1, true);
        Shot(host, "event-started-guilds.png");

        var challenge = host.ShowPopup<GuildEventBossChallengePopup>(InjectedObjectID.GuildEventBossChallengePopup);
        challenge.Setup();
        Shot(host, "challenge-popup.png");
        challenge.OnClose();
        var log = host.ShowPopup<GuildEventBossLogPopup>(InjectedObjectID.GuildEventBossLogPopup);
        log.Refresh();
        Shot(host, "log-popup.png");
        log.OnClose();

        var result = host.ShowPopup<GuildEventBossResultPopup>(InjectedObjectID.GuildEventBossResultPopup);
        // Unlike the headless test, the rewards come from the game's own settings, passed as a
        // lookup. The broadcast holds three item rewards, so the popup has icons and amounts to
        // draw.
        result.Setup(GuildEventBossRules.ResultText(w.Boss.currentLobbyData, "星辰之約", host.Get<Game.Settings.GuildBossEventGuildRankGuildRewardSettingManager>().GetSetting),
            new CreateAuctionBoardcast
            {
                auctionRecord = new AuctionRecordData { sourceType = Game.Settings.AuctionSourceType.GUILD_BOSS },
                auctionItems = [.. new[] { ("1001001", 3), ("1005004", 200), ("1004001", 2) }.Select(i => new AuctionItemData { reward = new Game.Core.Records.RewardData { assetType = Game.Data.Progression.AssetType.ITEM, assetId = i.Item1, amount = i.Item2 } })],
            });
        Shot(host, "result-popup.png");
        result.OnClickRankingButton();
        host.RunSeconds(0.5f);
        // The ranking popup was opened by the result's button and not by this test, so it has to
        // be looked up in the tree.
        var ranking = host.Loop.Root.DescendantsAndSelf().Select(n => n.GetComponent<GuildEventBossRankingPopup>()).OfType<GuildEventBossRankingPopup>().Last();
        Shot(host, "ranking-popup-players.png");
        ranking.OnClickRankingTabBar(1);
        Shot(host, "ranking-popup-guilds.png");

        Assert.All(_shots, s => Assert.True(new FileInfo(s).Length > 10_000, s));
    }
}

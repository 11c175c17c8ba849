/*
 * Builds the world that the race tests run in: a GuildWorld with the race's tables, a clock set to
 * boarding time and a joined player. Tests first set up replies with Record and Profiles, then
 * move the race on with Second or EncounterSecond, each of which sends one RaceData message and
 * runs a frame. Items, Member and Ship build the pieces of those messages as anonymous objects, so
 * their property names are the field names on the wire. Disposing it disposes the GuildWorld,
 * whose host everything here uses.
 */
using System.Text.Json;
using Game.Core.Installers;
using Game.Data.Guild;
using Game.Data.Guild.Events;
using Game.Net.Records;
using Game.Tests.Screens.Guild;
using Game.Tests.Screens.Home;
using Game.Tests.TestHost;
using Game.Ui;
using Game.Net;
using Game.Ui.Common.GuildEvents;
using static Game.Data.Guild.Events.GuildEventRaceManager;

namespace Game.Tests.Screens.GuildEvents.Race;

/// <summary>
/// The player (S1100001) as a member of g1 「星辰之約」 with the real guild and race managers on a fake wire, the race
/// tables (start 20:35, end 20:50, distance 10,000, boosts 5 and 2, cheer 10,000 gold for 10 coins, 50 a guild a
/// day) and a fake clock at 20:10 UTC; the result popup is a stand-in that records its set-up.
/// </summary>
sealed class RaceWorld : IDisposable
{
    public const string Own = HomeWorld.UserId, OwnGuild = GuildWorld.GuildId;
    /// <summary>
    /// 20:10 is second 72,600 of the day, inside the table's boarding window of 72,000 to 73,800.
    /// Changing either one alone can move the tests out of boarding.
    /// </summary>
    public static readonly DateTimeOffset Boarding = new(2026, 3, 10, 20, 10, 0, TimeSpan.Zero);

    /// <summary>
    /// Times are seconds of the day: 74,100 divided by 3,600 is 20.58 hours, which is 20:35. The
    /// reward rows leave gaps that a test must allow for: no guild reward below rank 3, and no mail
    /// reward for ranks 2 to 10. The item ids AI1 to AI4 are the ones Items sends.
    /// </summary>
    static readonly Dictionary<string, string> Tables = new()
    {
        ["/ConfigData/AirshipRacingSetting.json"] = """
            [{"raceId":"1","boardingTimeSetting":{"startTime":72000,"endTime":73800},"racePrepTimeSetting":{"startTime":73800,"endTime":74100},
              "raceTimeSetting":{"startTime":74100,"endTime":75000},"requiredUserLevel":20,"requiredGuildLevel":2,"boatDefaultSpeed":100,
              "onBoardSpeedBoost":5,"cheerSpeedBoost":2,"distance":10000}]
            """,
        ["/ConfigData/AirshipRacingItemSetting.json"] = """
            [{"itemSettingId":"AI1","effectType":"DAMAGE","effectDuration":0},{"itemSettingId":"AI2","effectType":"SPEED_BOOST","effectDuration":10},
             {"itemSettingId":"AI3","effectType":"SPEED_REDUCE","effectDuration":8},{"itemSettingId":"AI4","effectType":"SHIELD","effectDuration":15}]
            """,
        ["/ConfigData/AirshipRacingCheerSetting.json"] = """
            [{"cheerSettingId":"1","userPerDayLimit":1,"guildPerDayLimit":50,"costs":[{"assetType":"GOLD","assetId":"0","amount":10000}],"rewards":[{"assetType":"ITEM","assetId":"1005004","amount":10}]}]
            """,
        ["/ConfigData/AirshipRacingGuildRankRewardSetting.json"] = """
            [{"fromRank":1,"toRank":1,"guildFund":5000,"activePoint":100},{"fromRank":2,"toRank":3,"guildFund":3000,"activePoint":80}]
            """,
        ["/ConfigData/AirshipRacingMailRewardSetting.json"] = """
            [{"fromRank":1,"toRank":1,"rewards":[{"assetType":0,"assetId":"0","amount":300}]},{"fromRank":11,"toRank":999,"rewards":[{"assetType":0,"assetId":"0","amount":50},{"assetType":10,"assetId":"1005004","amount":50}]}]
            """,
    };

    /// <summary>A bare page under the race's pages, for them to go back to.</summary>
    public const string HomeId = "RaceHome";

    public readonly GuildWorld World;
    public readonly GuildEventRaceManager Race;
    /// <summary>
    /// Looks through the tree on each read, so it follows the popup as it comes and goes and is
    /// null while none is found.
    /// </summary>
    public ResultStandIn? Result => Host.Loop.Root.GetComponentsInChildren<ResultStandIn>().FirstOrDefault();

    public RaceWorld(long gold = 50_000, Action<ScreenHostOptions>? more = null, Engine.Rendering.IRenderer? renderer = null)
    {
        World = new GuildWorld(o =>
        {
            // Assigning by path replaces a file already set under it, where Add would throw on a
            // duplicate key if this is a dictionary.
            foreach (var (path, json) in Tables) o.SettingsFiles[path] = json;
            o.Popup<ResultStandIn>(InjectedObjectID.GuildEventBossResultPopup);
            o.Page<PageContainer>(HomeId, PageSignature.MainPage);
            // Runs after the defaults, so a test can add to them or replace a table.
            more?.Invoke(o);
        }, renderer);
        // The clock is set before the race manager is fetched and registered, so that it starts
        // out in boarding time.
        World.Clock.SetUtcNow(Boarding);
        Host.Settings<Game.Settings.AirshipRacingSettingManager>();
        Host.Settings<Game.Settings.AirshipRacingItemSettingManager>();
        Host.Settings<Game.Settings.AirshipRacingCheerSettingManager>();
        Host.Settings<Game.Settings.AirshipRacingGuildRankRewardSettingManager>();
        Host.Settings<Game.Settings.AirshipRacingMailRewardSettingManager>();
        Race = Host.Get<GuildEventRaceManager>();
        // A fixed seed makes the race's random choices the same in each run; set it before
        // Register so that no draw comes from another generator.
        Race.random = new Random(3);
        Race.Register();
        Host.Get<UserProfileLiteManager>().Register();
        Host.Get<AuctionManager>().Register();
        // The managers above are registered before the profile is pushed and the guild joined, so
        // they are in place for whatever those two steps send. The gold must be set before the
        // push, because the push is what delivers the profile.
        var profile = HomeWorld.Player(45, 6, 2);
        profile.gold = gold;
        HomeWorld.Push(Host, profile);
        World.Join(GuildPositionType.BASIC);
    }

    public ScreenHost Host => World.Host;

    /// <summary>The result popup as the race page opens it by id.</summary>
    public sealed class ResultStandIn(IServiceProvider services) : PopupContainer(services), IGuildEventResultPopup
    {
        public string? description;
        public CreateAuctionBoardcast? broadcast;

        /// <summary>
        /// Does no more than keep its arguments for a test to read through Result; both fields stay
        /// null until the opener calls it.
        /// </summary>
        public void Setup(string description, CreateAuctionBoardcast broadcast) => (this.description, this.broadcast) = (description, broadcast);
    }

    /// <summary>
    /// Sets the reply to JoinObservation, so call it before the screen that asks for it opens.
    /// Leaving out cheered gives an empty list, not a null one.
    /// </summary>
    public void Record(string[] boarded, string[]? cheered = null) => Host.Reply(JoinObservation, new
    {
        guildRecord = new
        {
            guildId = OwnGuild,
            airshipRacingOnBoardRecords = boarded.Select(userId => new { userId }).ToArray(),
            airshipRacingCheerRecords = (cheered ?? []).Select(userId => new { userId }).ToArray(),
        },
    });

    /// <summary>
    /// Each profile gets level 30, whatever its power; a test that depends on level needs its own
    /// reply.
    /// </summary>
    public void Profiles(params (string userId, string name, long power)[] profiles) =>
        Host.Reply(UserProfileLiteManager.GetProfileListEvent, profiles.Select(p => new { p.userId, p.name, p.power, level = 30 }).ToArray());

    /// <summary>
    /// All four items are sent even at amount 0, so lasers: 0 means an AI3 entry with nothing left,
    /// not a missing entry.
    /// </summary>
    public static object Items(int missiles = 3, int boosts = 2, int lasers = 1, int shields = 1) => new object[]
    {
        new { itemId = "AI1", amount = missiles }, new { itemId = "AI2", amount = boosts },
        new { itemId = "AI3", amount = lasers }, new { itemId = "AI4", amount = shields },
    };

    /// <summary>
    /// Null items fall back to the default amounts of Items, so pass Items with zeros for a member
    /// who has none.
    /// </summary>
    public static object Member(string userId, object? items = null, int dead = 0) => new { userId, hp = 100, deadTimeRemaining = dead, damage = 0, items = items ?? Items() };

    /// <summary>
    /// Speed, health and shield are the same for every ship built here; a ship's place comes from
    /// location alone. Without users the crew is an empty array, while a missing bossMeetUp stays
    /// null.
    /// </summary>
    public static object Ship(string guildId, float location, int track, object[]? users = null, float duration = 0, int rank = 0, object? bossMeetUp = null) =>
        new { guildId, hp = 100, speed = 10, speedBoost = 0, location, isShieldsUp = false, users = users ?? [], trackNumber = track, onUseItems = Array.Empty<object>(), rank, duration, bossMeetUp };

    /// <summary>A race second with the own ship held by the boss until <paramref name="until"/>, its crew hitting it for <paramref name="damage"/> each.</summary>
    public void EncounterSecond(int time, float own, int until, int damage, params object[] others)
    {
        // Built by hand because Member fixes damage at 0. The hold spans from 0 to until, so a
        // time of 7 with until 20 lies inside it.
        var member = new { userId = Own, hp = 100, deadTimeRemaining = 0, damage, items = Items() };
        var boss = new { onBossMeetUp = true, meetUpRemainingTime = new[] { new { fromTime = 0f, toTime = (float)until } } };
        Host.Wire.Receive(RaceData, new { shipData = new[] { Ship(OwnGuild, own, 1, [member], bossMeetUp: boss) }.Concat(others).ToArray(), time });
        Host.RunFrames(1);
    }

    /// <summary>A race second's data: the own ship at <paramref name="own"/> with the player aboard, and the others.</summary>
    public void Second(int time, float own, object? ownItems = null, int dead = 0, params object[] others)
    {
        // The own ship comes first and on track 1, so the others should use tracks from 2 up. An
        // object array given as the last argument becomes the list of others itself, not one
        // nested entry. The frame run afterwards lets the screens take the data in.
        Host.Wire.Receive(RaceData, new { shipData = new[] { Ship(OwnGuild, own, 1, [Member(Own, ownItems, dead)]) }.Concat(others).ToArray(), time });
        Host.RunFrames(1);
    }

    public List<JsonElement> Sent(string name) => World.Sent(name);

    public void Dispose() => World.Dispose();
}

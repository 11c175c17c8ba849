/*
 * Sets up a host for the two guild war events, the stage contest and the city war, and plays the
 * server's part in them. The constructor loads the tables, gives the player a leader, wires the
 * clock into the managers, registers them and leaves the time half an hour before Start. After
 * that a test moves time with At, joins the guild with Join, and feeds state through the reply
 * helpers, whose payloads are built by Stage, Player and CityDeclare. Sent, SentRegions and Alert
 * then read back what the client asked for and showed.
 */
using System.Text.Json;
using Game.Data.Guild;
using Game.Data.Guild.Events;
using Game.Net;
using Game.Net.Records;
using Game.Tests.Screens.Guild;
using Game.Tests.TestHost;
using Microsoft.Extensions.DependencyInjection;
using Contest = Game.Data.Guild.Events.GuildEventContestManager;
using City = Game.Data.Guild.Events.GuildEventOccupiedGameManager;
using Declare = Game.Data.Guild.Events.GuildEventOccupiedDeclareWarManager;

namespace Game.Tests.Screens.GuildEvents;

/// <summary>
/// The guild world (the player S1100001 in guild g1) with the contest and city-war managers on the fake wire, their
/// tables (contest stages boss1 to boss6, boss4 on hard; Small Camp 1 on map 1, Ultimate Camp on map 2) and the clock.
/// The event starts at <see cref="Start"/>: ready for ten minutes, then thirty of attack.
/// </summary>
sealed class GuildWarWorld : IDisposable
{
    public const string Own = GuildWorld.Own, OwnGuild = GuildWorld.GuildId, Rival = "g2";
    /// <summary>
    /// One hour after the guild world's own start. With the tables below, the attack runs from 600
    /// to 2400 seconds after this moment.
    /// </summary>
    public static readonly DateTime Start = GuildWorld.Start.UtcDateTime.AddHours(1);

    /// <summary>
    /// Both events share the 600 and 1800 second phases and a maximum of 10 troop points, so the
    /// timing and the default troop counts used below hold for either one.
    /// </summary>
    static readonly Dictionary<string, string> Tables = new()
    {
        ["/ConfigData/GuildContestEventSetting.json"] = """
            [{"id":"1","readyDuration":600,"attackDuration":1800,"moveCooldownDuration":10,"challengePlayerCooldownDuration":30,"challengeBossCooldownDuration":60,
              "refillEnergyDuration":60,"maxTroopPoints":10,"challengeWinnerTroopPointReduction":1,"challengeLoserTroopPointReduction":2,"isTesting":false}]
            """,
        ["/ConfigData/GuildContestEventStageSetting.json"] = """
            [{"stageName":"boss1","difficulty":0},{"stageName":"boss2","difficulty":0},{"stageName":"boss3","difficulty":0},
             {"stageName":"boss4","difficulty":1},{"stageName":"boss5","difficulty":1},{"stageName":"boss6","difficulty":1}]
            """,
        ["/ConfigData/GuildOccupiedEventSetting.json"] = """
            [{"id":"1","readyDuration":600,"attackDuration":1800,"moveCooldownDuration":10,"constructionActionCooldownDuration":20,"challengeCooldownDuration":30,
              "refillEnergyDuration":60,"maxTroopPoints":10,"initialPillarDefendRequiredDuration":300,"pillarOccupiedDefendRequiredDuration":180,
              "challengeWinnerTroopPointReduction":1,"challengeLoserTroopPointReduction":2,"isTesting":false}]
            """,
        ["/ConfigData/GuildOccupiedEventCitySetting.json"] = """[{"cityName":"Small Camp 1","mapId":"1","level":1},{"cityName":"Ultimate Camp","mapId":"2","level":3}]""",
        ["/ConfigData/GuildOccupiedEventRegionSetting.json"] = """[{"mapId":"1","region":"area12","type":3},{"mapId":"2","region":"area12","type":3}]""",
    };

    public readonly GuildWorld Guild;
    public ScreenHost Host => Guild.Host;
    /// <summary>
    /// This field has the same name as the alias of its type, and C# accepts both readings:
    /// Contest.GetEventState is a member of the type, Contest.Clock one of this instance. Declare
    /// and City work the same way.
    /// </summary>
    public readonly Contest Contest;
    public readonly Declare Declare;
    public readonly City City;

    public GuildWarWorld(Engine.Rendering.IRenderer? renderer = null)
    {
        Guild = new GuildWorld(o =>
        {
            foreach (var (path, json) in Tables) o.SettingsFiles[path] = json;
            o.AddServices(s => s.AddSingleton<Game.Ui.Common.IHeroSpines>(new Game.Tests.Screens.Modes.ClanTower.FigureSpines()));
        }, renderer);
        Host.Settings<Game.Settings.GuildContestEventSettingManager>();
        Host.Settings<Game.Settings.GuildContestEventStageSettingManager>();
        Host.Settings<Game.Settings.GuildOccupiedEventSettingManager>();
        Host.Settings<Game.Settings.GuildOccupiedEventCitySettingManager>();
        Host.Settings<Game.Settings.GuildOccupiedEventRegionSettingManager>();
        // The contest and city managers below share this one time source, so a single clock move
        // is seen by both.
        var time = Host.Get<Game.Core.GameTime>();
        // The player leads with a hero, as every demo player does, so the own marker has a figure.
        Host.Get<Game.Net.GameAccountManager>().currentUserProfile!.leaderId ??= "1202";
        Host.Get<UserProfileLiteManager>().Register();
        Host.Get<ChatManager>().Register();
        Contest = Host.Get<Contest>();
        Declare = Host.Get<Declare>();
        City = Host.Get<City>();
        // The clocks are set before Register, so no reply is handled on another time source.
        Contest.Clock = time;
        City.Clock = time;
        Contest.Register();
        Declare.Register();
        City.Register();
        // Comes last, once the managers are registered, so they live through this move of the
        // clock as they do through later ones.
        At(Start.AddMinutes(-30));
    }

    /// <summary>Moves the clock to <paramref name="at"/> (never backwards).</summary>
    public void At(DateTime at)
    {
        // An equal or earlier time is ignored without an error. After At(Start), a call of
        // At(Start.AddMinutes(-5)) leaves the clock at Start, so tests must visit their moments in
        // rising order.
        var now = Guild.Clock.GetUtcNow().UtcDateTime;
        if (at > now) Guild.Clock.Advance(at - now);
    }

    public DateTime Now => Guild.Clock.GetUtcNow().UtcDateTime;

    /// <summary>The player in g1 as <paramref name="position"/> with these guild mates.</summary>
    public void Join(GuildPositionType position = GuildPositionType.PRESIDENT, params object[] others) => Guild.Join(position, others);

    /// <summary>
    /// Goes through the profile reply, so the manager handles it as it would a server message.
    /// Hero, icon and level are the same for each player; id, name and power are the parts a test
    /// can vary.
    /// </summary>
    public void Profiles(params (string id, string name, long power)[] players) =>
        Host.Reply(UserProfileLiteManager.GetProfileListEvent, players.Select(p => new { userId = p.id, name = p.name, power = p.power, leaderId = "1101", icon = 1101, level = 30 }).ToArray());

    /// <summary>
    /// Writes straight into the profile manager, without a reply, so the names are there as soon as
    /// the call returns.
    /// </summary>
    public void GuildNames(params (string id, string name)[] guilds)
    {
        foreach (var (id, name) in guilds) Host.Get<UserProfileLiteManager>()._UpdateGuildName(new GuildData { guildId = id, guildName = name });
    }

    /// <summary>
    /// The id c1 is repeated in EnterStage. Change both together, or the entered stage belongs to
    /// another event than the current record.
    /// </summary>
    public void ContestRecord(int status = 0) =>
        Host.Reply(Contest.GetCurrentEventRecord, new { eventRecordId = "c1", groupId = "S1", startTime = Start, status, isTesting = false });

    /// <summary>
    /// The real boss is placed in area8 and the fake one in area6. EnterStage reports the bosses'
    /// health under the same two regions, so the places must stay in step.
    /// </summary>
    public static object Stage(string name, int status, float auction = 1, float damage = 1) =>
        new { stageName = name, status, auctionBonusMultiplier = auction, damageBonusMultiplier = damage, realBossRegion = "area8", fakeBossRegion = "area6" };

    public void ContestState(object[] stages, object[]? rankings = null) => Host.Reply(Contest.GetEventState, new { stageStates = stages, damageRankings = rankings ?? [] });

    /// <summary>
    /// The default of 10 troop points equals maxTroopPoints in the tables, so a player is at full
    /// strength unless a test says otherwise.
    /// </summary>
    public static object Player(string id, string region, string guild = OwnGuild, int troops = 10, int points = 0, int wins = 0) =>
        new { userId = id, region, guildId = guild, troopPoints = troops, points, winCount = wins };

    /// <summary>The player enters <paramref name="stage"/> and the stage state with these players (the own one included by the caller) arrives.</summary>
    public void EnterStage(string stage, object[] players, float fakeHealth = 100, float realHealth = 100, object[]? rankings = null)
    {
        // The entry reply goes first, because the state that follows describes the stage the
        // player has just entered. The own player is put in area0 with full troops.
        Host.Reply(Contest.EnterStage, new { userId = "", stageName = stage, eventRecordId = "c1", region = "area0", guildId = OwnGuild, troopPoints = 10 });
        Host.Reply(Contest.GetEventStageState, new
        {
            stageName = stage, status = 2, players,
            bosses = new[] { new { region = "area6", health = fakeHealth }, new { region = "area8", health = realHealth } },
            damageRankings = rankings ?? [],
        });
    }

    /// <summary>
    /// The id o1 is repeated in both branches of EnterCity and has to match there.
    /// </summary>
    public void CityRecord() =>
        Host.Reply(Declare.GetCurrentEventRecord, new { eventRecordId = "o1", groupId = "S1", startTime = Start, status = 0, isTesting = false });

    public static object CityDeclare(string city, int status = 0, string occupiedBy = "", params string[] declaredBy) => new { cityName = city, status, occupiedBy, declaredBy };

    public void CityStates(params object[] cities) => Host.Reply(Declare.GetEventState, new { cityStates = cities });

    /// <summary>The player enters <paramref name="city"/> and its state arrives: doors area5 and area6 of map 1, the core held by <paramref name="holder"/>.</summary>
    public void EnterCity(string city, object[] players, float door1 = 100, float door2 = 100, string holder = Rival, bool spectator = false)
    {
        // A spectator's entry differs only in its blank region and its zero troop points; the city
        // state sent afterwards is the same for both.
        if (!spectator) Host.Reply(City.EnterCity, new { userId = "", cityName = city, eventRecordId = "o1", region = "area0", guildId = OwnGuild, troopPoints = 10 });
        else Host.Reply(City.EnterCity, new { userId = "", cityName = city, eventRecordId = "o1", region = "", guildId = OwnGuild, troopPoints = 0 });
        // The holder fills both the city's occupiedBy and the pillar's, so the two agree. The
        // pillar's end time of 900 seconds after Start is the 600 seconds of readying plus the 300
        // of initialPillarDefendRequiredDuration.
        Host.Reply(City.GetEventCityState, new
        {
            cityName = city, status = 2, occupiedBy = holder, declaredBy = new[] { OwnGuild }, players,
            doors = new[] { new { region = "area5", health = door1 }, new { region = "area6", health = door2 } },
            pillar = new { health = 100f, occupiedBy = holder, occupiedRequiredEndTime = Start.AddSeconds(900) },
            damageRankings = Array.Empty<object>(),
        });
    }

    public List<JsonElement> Sent(string name) => Guild.Sent(name);

    /// <summary>
    /// Keeps the order of sending. A request whose region is JSON null yields an empty string, but
    /// one that lacks the property makes GetProperty throw, so use it only for requests that carry
    /// a region.
    /// </summary>
    public List<string> SentRegions(string name) => Sent(name).Select(p => p.GetProperty("region").GetString() ?? "").ToList();

    /// <summary>
    /// Gives the latest alert, or null when none has been shown.
    /// </summary>
    public string? Alert() => Guild.Alerts.LastOrDefault();

    public void Dispose() => Guild.Dispose();
}

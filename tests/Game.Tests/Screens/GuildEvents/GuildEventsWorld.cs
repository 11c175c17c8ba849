/*
 * Builds the world that boss event tests run in: a GuildWorld host fed with the event's JSON
 * tables, with the managers the lobby draws on registered. The constructor does the work in a
 * fixed order: tables into the host options, settings managers, data managers, clock, then the
 * optional guild join and one frame. A test then shapes its event with Event and Member and hands
 * the pieces to Lobby, which plays them back as the server's reply. Times come from the fake clock
 * at the moment of the call, so advancing it later does not move an event already built.
 */
using Game.Data.Guild;
using Game.Data.Guild.Events;
using Game.Net;
using Game.Net.Records;
using Game.Tests.Screens.Guild;
using Game.Tests.TestHost;
using Microsoft.Extensions.DependencyInjection;

namespace Game.Tests.Screens.GuildEvents;

/// <summary>
/// The guild world (S1100001 in 星辰之約, hall level 3, on a fake clock) with the boss event's tables and its manager, the
/// auction and profile managers registered; lobbies are built relative to the clock.
/// </summary>
sealed class GuildEventsWorld : IDisposable
{
    public const string Own = GuildWorld.Own, GuildId = GuildWorld.GuildId;

    public static readonly Dictionary<string, string> Tables = new()
    {
        ["/ConfigData/GuildBossEventSetting.json"] = """
            [{"eventId":"GBE1","damageBonusSection":[{"from":0,"to":3600,"multiplier":2},{"from":3600,"to":86400,"multiplier":1}],
              "bossChallengeCooldown":300,"userChallengeCooldown":60,"userProtectionCooldown":120,"duration":172800,"requiredGuildLevel":2,"requiredUserLevel":20}]
            """,
        ["/ConfigData/GuildBossEventBossSetting.json"] = """[{"eventIndex":1,"bossId":"1301","enemyIconPath":"1301"}]""",
        ["/ConfigData/GuildBossEventGuildRankGuildRewardSetting.json"] = """[{"eventIndex":1,"fromRank":1,"toRank":3,"guildFund":5000,"activePoint":100}]""",
    };

    public GuildWorld Guild { get; }
    public ScreenHost Host => Guild.Host;
    public GuildBossEventManager Boss { get; }
    public DateTime Now => Guild.Clock.GetUtcNow().UtcDateTime;

    public GuildEventsWorld(Action<ScreenHostOptions>? more = null, Engine.Rendering.IRenderer? renderer = null, bool inGuild = true)
    {
        // The caller's options run last, so a test can replace one of the Tables entries or add
        // services on top of the defaults.
        Guild = new GuildWorld(o =>
        {
            foreach (var (path, json) in Tables) o.SettingsFiles[path] = json;
            o.AddServices(s => s.AddSingleton<Game.Ui.Common.IHeroSpines>(new Game.Tests.Screens.Modes.ClanTower.FigureSpines()));
            more?.Invoke(o);
        }, renderer);
        Host.Settings<Game.Settings.GuildBossEventSettingManager>();
        Host.Settings<Game.Settings.GuildBossEventBossSettingManager>();
        Host.Settings<Game.Settings.GuildBossEventGuildRankGuildRewardSettingManager>();
        Host.Get<UserProfileLiteManager>().Register();
        Host.Get<AuctionManager>().Register();
        Host.Get<ChatManager>().Register();
        Boss = Host.Get<GuildBossEventManager>();
        // Boss gets the host's game time before it is registered, so it reads the fake clock from
        // its first reply on.
        Boss.Clock = Host.Get<Game.Core.GameTime>();
        Boss.Register();
        if (inGuild) Guild.Join(GuildPositionType.BASIC);
        Host.RunFrames(1);
    }

    /// <summary>An event whose start is <paramref name="startIn"/> seconds away (preparation five minutes before it), ending <paramref name="endIn"/> after now.</summary>
    public object Event(int startIn, int endIn = 7200) => new
    {
        eventRecordId = "e1", eventIndex = 1, status = 1,
        prepTime = Now.AddSeconds(startIn - 300), startTime = Now.AddSeconds(startIn), endTime = Now.AddSeconds(endIn),
    };

    /// <summary>
    /// Score doubles as damage, and a guildId other than GuildId gets the second guild name.
    /// Without challengedAt, the last challenge against the member lies at the Unix epoch, as do
    /// both of the member's own challenge times.
    /// </summary>
    public static object Member(string userId, string name, string guildId, int ranking, long score, DateTime? challengedAt = null) => new
    {
        userId, memberRecordId = "r-" + userId, displayName = name, guildId, guildName = guildId == GuildId ? "星辰之約" : "鐵血軍團", ranking, score, damage = score, power = 40_000,
        lastBossChallengeTime = DateTime.UnixEpoch, lastUserChallengeTime = DateTime.UnixEpoch, lastChallengeByTime = challengedAt ?? DateTime.UnixEpoch,
    };

    /// <summary>
    /// A null eventRecord goes out as null, which gives a lobby without an event, while null guilds
    /// and displayUsers become empty arrays.
    /// </summary>
    public void Lobby(object? eventRecord, object[] opponents, object[]? guilds = null, object[]? displayUsers = null) =>
        Host.Reply(GuildBossEventManager.Lobby, new { nextStartTime = Now.AddHours(1), eventRecord, opponents, guilds = guilds ?? [], displayUsers = displayUsers ?? [] });

    public void Dispose() => Guild.Dispose();
}

/*
 * Builds the environment guild screen tests run in: a screen host over a home world, with the
 * guild tables, a fake clock and a registered guild manager. A test makes a world, calls Join to
 * queue the replies that put the player in a guild, then opens popups through it and reads back
 * what was sent and which alerts show. The static builders return anonymous objects shaped as
 * reply payloads. Disposing the world disposes its host.
 */
using System.Text.Json;
using Engine.Ui;
using Game.Data.Guild;
using Game.Net.Records;
using Game.Screens.Guild;
using Game.Tests.Screens.Home;
using Game.Tests.TestHost;
using Game.Ui.Common;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Time.Testing;

namespace Game.Tests.Screens.Guild;

/// <summary>
/// A logged-in player (S1100001, power 186,400, 2,480 gems) with the real guild manager on a fake wire, the guild
/// tables (founding 300 gems, hall levels 1 to 3 with 20, 25 and 30 members and one or two vices) and a fake clock.
/// </summary>
sealed class GuildWorld : IDisposable
{
    public const string Own = HomeWorld.UserId, GuildId = "g1";
    public static readonly DateTimeOffset Start = new(2025, 3, 1, 12, 0, 0, TimeSpan.Zero);

    /// <summary>
    /// Keyed by the path the host serves each table under. Hall level 3, the default of the Guild
    /// builder, is also the level the boss event row requires, so a default guild meets that
    /// condition.
    /// </summary>
    public static readonly Dictionary<string, string> Tables = new()
    {
        ["/ConfigData/GuildSetting.json"] = """
            [{"id":"1","settingId":"s1","createGuildCost":{"assetType":"GEM","assetId":"0","amount":300},"changeNameCost":{"assetType":"GEM","assetId":"0","amount":100},"unlockShopLevel":2}]
            """,
        ["/ConfigData/GuildMainTowerLevelSetting.json"] = """
            [{"level":1,"memberLimit":20,"viceLimit":1},{"level":2,"memberLimit":25,"viceLimit":1},{"level":3,"memberLimit":30,"viceLimit":2}]
            """,
        ["/ConfigData/GuildBossEventSetting.json"] = """[{"eventId":"e1","requiredGuildLevel":3,"requiredUserLevel":30}]""",
    };

    public readonly FakeTimeProvider Clock = new(Start);
    public readonly ScreenHost Host;
    public readonly UserGuildManager Manager;

    public GuildWorld(Action<ScreenHostOptions>? more = null, Engine.Rendering.IRenderer? renderer = null, int gems = 2480)
    {
        // Gems are set before the host is built from this world, so the first screen already sees
        // the amount.
        var world = new HomeWorld();
        world.Profile.gems = gems;
        Host = world.Host(o =>
        {
            foreach (var (path, json) in Tables) o.SettingsFiles[path] = json;
            o.AddServices(s =>
            {
                s.AddSingleton<TimeProvider>(Clock);
                s.AddSingleton(new Game.Core.GameTime(Clock));
            });
            // Runs after the tables and the clock are in place, so a test's own options can
            // replace a table under the same path or add services after these.
            more?.Invoke(o);
        }, renderer);
        // The three setting managers are brought up before the guild manager registers, so guild
        // code finds its tables; the frame at the end lets the host process what this started.
        Host.Settings<Game.Settings.GuildSettingManager>();
        Host.Settings<Game.Settings.GuildHallLevelSettingManager>();
        Host.Settings<Game.Settings.GuildBossEventSettingManager>();
        Manager = Host.Get<UserGuildManager>();
        Manager.Register();
        Host.RunFrames(1);
    }

    /// <summary>
    /// The id and name stand both on the outer object and in the nested profile, so the two must
    /// stay equal. The last login is two hours before Start, 10:00 UTC, in round-trip format.
    /// </summary>
    public static object Profile(string userId, string name, int level = 30, long power = 50_000, int title = 0) =>
        new { userId, name, profile = new { userId, name, level, power, titleLevel = title, icon = 1101, iconBorder = 1 }, lastLoginTime = Start.UtcDateTime.AddHours(-2).ToString("O") };

    public static object Member(string id, string userId, string name, GuildPositionType position = GuildPositionType.BASIC,
        GuildMemberStatus status = GuildMemberStatus.ACTIVE, long power = 50_000, int level = 30, object? guildData = null, string guildId = GuildId) =>
        new { guildMemberId = id, guildId, userId, positionType = (int)position, memberStatus = (int)status, userData = Profile(userId, name, level, power), guildData, weeklyActivePoint = 10, dailyActivePoint = 2 };

    public static object Guild(string id = GuildId, string name = "星辰之約", object[]? members = null, int hallLevel = 3, int icon = 2, long mightRule = 0) =>
        new { guildId = id, guildName = name, guildIcon = icon, hallLevel, guildFund = 12800, description = "歡迎各路英雄加入", mightRule, members = members ?? [] };

    /// <summary>The player as a member of g1 in <paramref name="position"/>, with the guild's members.</summary>
    public void Join(GuildPositionType position, params object[] others)
    {
        // This copy carries no guild data. It goes into the guild's member list, while the copy in
        // the reply below holds the guild; giving both the guild would nest it in itself.
        var own = Member("m-own", Own, "星辰旅人", position);
        object[] members = [own, .. others];
        // Both replies are built from the same members, so the player's own data and a later guild
        // fetch agree. Join only sets replies; the manager learns of them when it asks.
        Host.Reply(UserGuildManager.GetUserMemberData, new { member = new[] { Member("m-own", Own, "星辰旅人", position, guildData: Guild(members: members)) } });
        Host.Reply(UserGuildManager.GetGuildData, Guild(members: members));
    }

    /// <summary>
    /// Keeps the order of sending, so a test can index the payloads of repeated calls with one
    /// name.
    /// </summary>
    public List<JsonElement> Sent(string name) => Host.Wire.Sent.Where(s => s.name == name).Select(s => s.payload).ToList();

    /// <summary>The texts of the alerts on screen, newest last.</summary>
    public List<string> Alerts => Host.Loop.Root.DescendantsAndSelf().Where(n => n.ActiveInHierarchy && n.GetComponent<CommonAlertBar>() != null)
        .Select(n => n.GetComponent<CommonAlertBar>()!.contentText?.Value ?? "").ToList();

    /// <summary>Whether an alert shows inside <paramref name="popup"/> (not on the alert layer).</summary>
    public bool AlertInside(Engine.Core.Node popup, string text) =>
        popup.DescendantsAndSelf().Any(n => n.ActiveInHierarchy && n.GetComponent<CommonAlertBar>()?.contentText?.Value == text);

    public T Popup<T>(string id) where T : Game.Ui.PopupContainerBase => Host.ShowPopup<T>(id);

    public static string Text(string key) => Game.Core.Localization.Get(key);

    public void Dispose() => Host.Dispose();
}

/*
 * Sets up the host that the mode tests run their screens in, on a clock that moves only when a
 * test moves it. The constructor fixes the time and the player's profile; Start then builds the
 * host from HomeWorld, adds the setting files, loads the tables, registers the tower manager and
 * delivers the heroes. After that a test plays the server with Reply and Refuse and reads back
 * what the client did with Sent and Alert. GameTime is also installed through a static call, so
 * the world has to be disposed to take it out again.
 */
using System.Globalization;
using Engine.Core;
using Game.Core;
using Game.Data.Progression;
using Game.Net;
using Game.Net.Records;
using Game.Tests.Screens.Home;
using Game.Tests.Net;
using Game.Tests.TestHost;
using Game.Ui;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Time.Testing;

namespace Game.Tests.Screens.Modes;

/// <summary>
/// The mode screens' world: the home page's host with the tower, campsite and side-content tables, the player's heroes,
/// a server clock the test moves (given to the screens), and the server's replies on the wire.
/// </summary>
sealed class ModesWorld : IDisposable
{
    /// <summary>
    /// Both the clock's starting point and the default offline time in Record, so a default record
    /// has gathered no offline time until the clock advances.
    /// </summary>
    public const string Now = "2026-03-10T12:00:00Z";

    public HomeWorld Home { get; } = new();
    public FakeTimeProvider Clock { get; }
    public GameTime Time { get; }
    /// <summary>
    /// Null until Start has run. Dispose reads this one rather than Host, so a world that was never
    /// started can still be disposed.
    /// </summary>
    public ScreenHost? HostOrNull { get; private set; }
    public ScreenHost Host => HostOrNull ?? throw new InvalidOperationException("no host yet");

    public ModesWorld(int level = 40, int chapter = 6, int battleIndex = 2)
    {
        // The trailing Z makes this noon UTC, whatever zone the machine is in.
        Clock = new FakeTimeProvider(DateTimeOffset.Parse(Now, CultureInfo.InvariantCulture));
        Time = new GameTime(Clock) { lastLoginTime = Clock.GetUtcNow().UtcDateTime };
        // Code that reaches the time through the static instance and code that gets it injected by
        // Start see the same object, and so the same clock.
        GameTime.UseInstance(Time);
        Home.Profile = HomeWorld.Player(level, chapter, battleIndex);
    }

    /// <summary>
    /// Returns a UTC time: text without an offset is read as UTC, and text with one is converted to
    /// it.
    /// </summary>
    public static DateTime T(string iso) =>
        DateTime.Parse(iso, CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal);

    /// <summary>
    /// Moves the time only. No frame runs, so a screen reacts once the test runs the host again.
    /// </summary>
    public void Advance(TimeSpan span) => Clock.Advance(span);

    /// <summary>
    /// Small tables keyed by the path the host reads them from. Seven heroes are defined: 9001 and
    /// 9002 are inactive, and the other five are the ones the player holds in Heroes. The tower
    /// stops at level 3, but only levels 1 and 2 have conditions and enemies. Tests may depend on
    /// these numbers, so pass a changed file to Start rather than editing one here.
    /// </summary>
    public static readonly Dictionary<string, string> Settings = new()
    {
        ["/ConfigData/HeroSettings.json"] = """
            [{"heroId":"1001","active":true,"rarity":2,"heroType":1,"campsite":0,"gender":1},{"heroId":"1002","active":true,"rarity":1,"heroType":0,"campsite":1,"gender":0},
             {"heroId":"1101","active":true,"rarity":1,"heroType":3,"campsite":2,"gender":1},{"heroId":"1203","active":true,"rarity":0,"heroType":2,"campsite":0,"gender":0},
             {"heroId":"1306","active":true,"rarity":3,"heroType":2,"campsite":2,"gender":0},{"heroId":"9001","active":false,"rarity":0,"heroType":1,"campsite":3,"gender":0},
             {"heroId":"9002","active":false,"rarity":0,"heroType":0,"campsite":3,"gender":0}]
            """,
        ["/ConfigData/TowerSystemSetting.json"] = """
            [{"id":"1","offlineTickTime":600,"accumulateOfflineTimeCap":28800,"maxLevel":3,"qucikFinishTime":7200,"quickFinishCost":[0,50,100],"quickFinishDailyLimit":5,"quickFinishDailyResetTime":75600}]
            """,
        ["/ConfigData/TowerLevelSetting.json"] = """
            [{"towerLevel":1,"goldDrop":12,"background":"7","offline_reward_1005001":1,"offline_reward_1002018":2,"completeRewardList":[{"assetType":0,"assetId":"0","amount":20}]},
             {"towerLevel":2,"goldDrop":14,"background":"7b","offline_reward_1005001":1,"offline_reward_1002018":3,"completeRewardList":[{"assetType":0,"assetId":"0","amount":20}]},
             {"towerLevel":3,"goldDrop":16,"background":"8","offline_reward_1005001":2,"offline_reward_1002018":3,"completeRewardList":[{"assetType":0,"assetId":"0","amount":20}]}]
            """,
        ["/ConfigData/TowerLevelConditionSetting.json"] = """
            [{"winCondition":0,"winConParam":0,"teamCondition":0,"teamConParam":0,"towerLevel":1},{"winCondition":1,"winConParam":50,"teamCondition":0,"teamConParam":0,"towerLevel":2}]
            """,
        ["/ConfigData/TowerLevelEnemySetting.json"] = """
            [{"id":"T1-1","towerLevel":1,"heroId":"1203","level":7,"star":1,"position":1,"stat":{"hp":1724,"atk":145}},
             {"id":"T1-2","towerLevel":1,"heroId":"1001","level":7,"star":1,"position":0,"stat":{"hp":1724,"atk":145}},
             {"id":"T2-1","towerLevel":2,"heroId":"1002","level":9,"star":2,"position":0,"stat":{"hp":2000,"atk":160}}]
            """,
        ["/ConfigData/DispatchTaskSetting.json"] = """
            [{"taskId":"DT1","rarity":1,"star":1,"appearLevel":1,"disappearLevel":30,"taskDuration":5400,"rewardList":[{"assetType":1,"assetId":"0","amount":5000}],"extraRewardList":[{"assetType":10,"assetId":"1005001","amount":1}]},
             {"taskId":"DT2","rarity":3,"star":3,"appearLevel":1,"disappearLevel":30,"taskDuration":7200,"rewardList":[],"extraRewardList":[]}]
            """,
        ["/ConfigData/DispatchTaskConditionSetting.json"] = """
            [{"id":"DC1-1","taskId":"DT1","campsite":999,"heroRarity":0,"star":1},{"id":"DC2-1","taskId":"DT2","campsite":2,"heroRarity":3,"star":3}]
            """,
    };

    /// <summary>
    /// The managers behind the seven files in Settings, which Start loads explicitly. A new file
    /// there needs its manager here unless something else loads it.
    /// </summary>
    static readonly Type[] Tables =
    [
        typeof(Game.Settings.HeroSettingManager), typeof(Game.Settings.CampaignTowerSystemSettingManager), typeof(Game.Settings.CampaignTowerLevelSettingManager),
        typeof(Game.Settings.CampaignTowerLevelConditionSettingManager), typeof(Game.Settings.CampaignTowerEnemySettingManager),
        typeof(Game.Settings.CampaignTowerDispatchTaskSettingManager), typeof(Game.Settings.CampaignTowerDispatchTaskConditionSettingManager),
    ];

    /// <summary>The player's heroes: id, star, rarity (awakened when the fourth value is 1).</summary>
    public static readonly (string id, int star, HeroRarity rarity, int awakening)[] Heroes =
    [
        ("1001", 3, HeroRarity.SSR, 0), ("1002", 2, HeroRarity.SR, 0), ("1101", 1, HeroRarity.SR, 0), ("1203", 1, HeroRarity.R, 0), ("1306", 5, HeroRarity.SSR, 1),
    ];

    /// <summary>
    /// Call this before Reply, Refuse, Sent or Alert, which all go through Host. The optional
    /// arguments let a test add services, draw with a real renderer and supply further setting
    /// files.
    /// </summary>
    public ScreenHost Start(Action<ScreenHostOptions>? more = null, Engine.Rendering.IRenderer? renderer = null, Dictionary<string, string>? settings = null)
    {
        var host = Home.Host(o =>
        {
            foreach (var (path, json) in Settings) o.SettingsFiles[path] = json;
            // Written after the defaults, so a file under the same path replaces the whole default
            // table; rows are not merged.
            foreach (var (path, json) in settings ?? []) o.SettingsFiles[path] = json;
            o.AddServices(s => s.AddSingleton(Time));
            // Runs last, so the test's own options see, and can override, what was set above.
            more?.Invoke(o);
        }, renderer);
        // Must be set before the hero reply below, because Reply goes through Host, which throws
        // while this is null.
        HostOrNull = host;
        // The tables are in place before the manager registers and the heroes arrive, so whatever
        // handles those can already look settings up.
        foreach (var table in Tables) ((Game.Settings.ISettingTable)host.Services.GetRequiredService(table)).LoadSetting();
        host.Get<Game.Data.Modes.UserCampaignTowerManager>().Register();
        // Delivers the heroes as the server's answer on the wire instead of filling the manager's
        // dictionary, so the client's own handling of that event builds the list.
        Reply(UserHeroManager.GetUserAllHeroEvent, Heroes.Select(h => new UserHero { heroId = h.id, star = h.star, rarity = h.rarity, awakening = h.awakening, userId = HomeWorld.UserId }).ToArray());
        return host;
    }

    public void Reply(string name, object? data) => Host.Reply(name, data);

    public void Refuse(string name, string error) => Host.Refuse(name, error);

    /// <summary>
    /// Lists the payloads sent under this name, in sending order. A string payload comes back
    /// without its quotes, so "A" gives A; any other kind comes back as its raw JSON text.
    /// </summary>
    public List<string> Sent(string name) => Host.Wire.Sent.Where(s => s.name == name).Select(s => s.payload.ValueKind == System.Text.Json.JsonValueKind.String
        ? s.payload.GetString() ?? "" : s.payload.GetRawText()).ToList();

    /// <summary>The text of the alert shown last, or null.</summary>
    public string? Alert() => Host.Loop.Root.DescendantsAndSelf().Where(n => n.ActiveInHierarchy).Select(n => n.GetComponent<Game.Ui.Common.CommonAlertBar>())
        .OfType<Game.Ui.Common.CommonAlertBar>().LastOrDefault()?.contentText?.Value;

    /// <summary>The tower record the server would send.</summary>
    public static CampaignTowerRecord Record(int level, string lastOffline = Now, int qf = 0, int drop = 0) => new()
    {
        level = level, QFCount = qf, drop_1003002 = drop, lastOfflineRewardTime = T(lastOffline), QFResetTime = T("2026-03-10T21:00:00Z"),
        stackedOfflineTime = T(lastOffline), taskResetTime = T("2026-03-10T21:00:00Z"),
    };

    public void Dispose()
    {
        // The host goes first, while the test's time is still installed; only then is the static
        // instance cleared, so the next test does not inherit this clock.
        HostOrNull?.Dispose();
        GameTime.UseInstance(null);
    }
}

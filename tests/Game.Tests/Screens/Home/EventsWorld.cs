/*
 * Builds the shared setting for the event and quest screen tests: a player profile, a fake server
 * clock, small settings tables and a running ScreenHost. The constructor fixes the time and the
 * profile; Start must follow before Host, Reply, Refuse, Sent or Alert is used, since they work
 * through the host it creates. Start loads the tables and then registers the event managers, so
 * that the replies a test sends find them listening. The clock is also installed as the
 * process-wide GameTime, so two worlds must not be alive at once and Dispose has to run.
 */
using System.Globalization;
using Game.Core;
using Game.Data.Economy;
using Game.Data.Modes;
using Game.Net;
using Game.Net.Login;
using Game.Net.Records;
using Game.Tests.Net;
using Game.Tests.TestHost;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Time.Testing;

namespace Game.Tests.Screens.Home;

/// <summary>
/// The bonus-event and quest screens' world: the home page's host with the event, quest and story tables, a server
/// clock the test moves (given to the screens and made the process clock), and the server's replies on the wire.
/// </summary>
sealed class EventsWorld : IDisposable
{
    /// <summary>
    /// Half an hour into the first stamina section that Sections describes, so a world with the
    /// default clock has one section open and one still to come.
    /// </summary>
    public const string Now = "2025-03-13T12:30:00Z";

    public HomeWorld Home { get; } = new();
    public FakeTimeProvider Clock { get; }
    public GameTime Time { get; }
    /// <summary>
    /// Null until Start has run. Dispose reads this one and not Host, so a world that was never
    /// started can still be disposed.
    /// </summary>
    public ScreenHost? HostOrNull { get; private set; }
    /// <summary>
    /// Fails with a clear message when a test uses the host before Start, in place of a null
    /// reference further on.
    /// </summary>
    public ScreenHost Host => HostOrNull ?? throw new InvalidOperationException("no host yet");

    /// <summary>
    /// Parses the time once and gives clock, login time and process clock the same instant. The
    /// level comes from the caller; gold and creation time are fixed, so screens that show them
    /// look the same on each run.
    /// </summary>
    public EventsWorld(string now = Now, int level = 20)
    {
        Clock = new FakeTimeProvider(DateTimeOffset.Parse(now, CultureInfo.InvariantCulture));
        Time = new GameTime(Clock) { lastLoginTime = Clock.GetUtcNow().UtcDateTime };
        // Code that asks the process clock and code that gets GameTime from the services must see
        // the same time; this covers the first, and AddSingleton in Start the second.
        GameTime.UseInstance(Time);
        Home.Profile = HomeWorld.Player(level, 6, 2);
        Home.Profile.gold = 58000;
        // Fixed while the clock varies, so the account's age depends on the chosen time: four days
        // and two and a half hours with the default clock, zero at 10:00 on 9 March.
        Home.Profile.createTime = T("2025-03-09T10:00:00Z");
    }

    /// <summary>
    /// Reads a time as UTC and returns it as UTC. Without these styles DateTime.Parse would turn a
    /// text ending in Z into the machine's local time, and expected values would shift with the
    /// time zone. A text without an offset is taken as UTC as well.
    /// </summary>
    public static DateTime T(string iso) =>
        DateTime.Parse(iso, CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal);

    /// <summary>
    /// Read from the same GameTime the screens use, so it follows MoveTo.
    /// </summary>
    public DateTime ServerNow => Time.ServerTime;

    /// <summary>
    /// Moves forward only: FakeTimeProvider throws when asked to go back in time. Timers that fall
    /// due on the way are fired.
    /// </summary>
    public void MoveTo(string iso) => Clock.SetUtcNow(DateTimeOffset.Parse(iso, CultureInfo.InvariantCulture));

    /// <summary>
    /// The server's configuration files by path, cut down to the rows the tests need; expected
    /// values in the tests are worked out from them. The stamina sections count seconds from
    /// midnight: 43200 to 50400 is 12:00 to 14:00, and 64800 to 72000 is 18:00 to 20:00. The skin
    /// event's steps require stars 1, 3 and 5, and steps 2 and 3 name a story that exists in the
    /// AVG table. The dictionary is static and shared between worlds, so a test should change a
    /// file through Start's options and not here.
    /// </summary>
    public static readonly Dictionary<string, string> Settings = new()
    {
        ["/ConfigData/HeroSettings.json"] = """
            [{"heroId":"1001","rarity":2,"heroType":1,"campsite":0,"gender":1},{"heroId":"1205","rarity":2,"heroType":1,"campsite":0,"gender":1},
             {"heroId":"1401","rarity":3,"heroType":3,"campsite":2,"gender":0},{"heroId":"1202","rarity":3,"heroType":2,"campsite":1,"gender":0}]
            """,
        ["/ConfigData/WelfareDailyAPBonusSetting.json"] = """
            [{"id":"1","settingId":"W1","rewards":[{"assetType":3,"assetId":"0","amount":60}],"recoveryCost":[{"assetType":"GEM","assetId":"0","amount":50}],
              "deliverSections":[{"from":43200,"to":50400},{"from":64800,"to":72000}]}]
            """,
        ["/ConfigData/UrEventQuestSettings.json"] = """
            [{"id":"UR1-1","eventId":"UR1","questId":"1","questDesc":"UrQuest_Desc_1","questType":0,"count":1,"prarm1":"1202","prarm2":"3",
              "rewardList":[{"assetType":0,"assetId":"0","amount":50}],"rewardPoint":10,"orderId":2},
             {"id":"UR1-2","eventId":"UR1","questId":"2","questDesc":"UrQuest_Desc_2","questType":0,"count":1,"prarm1":"1202","prarm2":"5",
              "rewardList":[{"assetType":0,"assetId":"0","amount":80}],"rewardPoint":10,"orderId":1},
             {"id":"UR1-10","eventId":"UR1","questId":"10","questDesc":"UrQuest_Desc_10","questType":1,"count":1,"prarm1":"1202","prarm2":"3",
              "rewardList":[{"assetType":0,"assetId":"0","amount":50}],"rewardPoint":10,"orderId":1},
             {"id":"UR2-1","eventId":"UR2","questId":"1","questDesc":"UrQuest_Desc_1","questType":1,"count":2,"prarm1":"1205","prarm2":"4",
              "rewardList":[{"assetType":0,"assetId":"0","amount":30}],"rewardPoint":15,"orderId":1}]
            """,
        ["/ConfigData/UrEventQuestPointRewardSettings.json"] = """
            [{"id":"URP1","eventId":"UR1","targetPoint":10,"rewardList":[{"assetType":7,"assetId":"1202","amount":10}]},
             {"id":"URP2","eventId":"UR1","targetPoint":20,"rewardList":[{"assetType":7,"assetId":"1202","amount":20}]},
             {"id":"URP3","eventId":"UR1","targetPoint":30,"rewardList":[{"assetType":26,"assetId":"1202::1","amount":1}]}]
            """,
        ["/ConfigData/NewbieSkinEventSetting.json"] = """[{"id":"1","eventId":1,"heroId":"1001","requireUserLevel":5,"duration":604800}]""",
        ["/ConfigData/NewbieSkinEventRewardSetting.json"] = """
            [{"id":"1","eventId":1,"rewardId":1,"require":1,"avgId":"","rewards":[{"assetType":1,"assetId":"0","amount":10000}]},
             {"id":"2","eventId":1,"rewardId":2,"require":3,"avgId":"avg_skin_1","rewards":[{"assetType":10,"assetId":"1002001","amount":2}]},
             {"id":"3","eventId":1,"rewardId":3,"require":5,"avgId":"avg_skin_1","rewards":[{"assetType":26,"assetId":"1001::1","amount":1}]}]
            """,
        ["/ConfigData/AVGSetting.json"] = """[{"id":"avg_skin_1","name":"avg_skin_1_name","conversationIds":["c1"],"startId":"c1"}]""",
        ["/ConfigData/DailyQuestSettings.json"] = """
            [{"questId":"DQ1","gameSystem":"Profile","subGameSystem":"Login","count":1,"orderId":1,
              "rewardList":[{"assetType":14,"assetId":"0","amount":20},{"assetType":1,"assetId":"0","amountType":2,"amount":2000}]},
             {"questId":"DQ2","gameSystem":"Battle","subGameSystem":"BattleWin","count":3,"orderId":2,
              "rewardList":[{"assetType":14,"assetId":"0","amount":20},{"assetType":1,"assetId":"0","amount":3000},{"assetType":0,"assetId":"0","amount":10},
                            {"assetType":10,"assetId":"1002001","amount":1},{"assetType":2,"assetId":"0","amount":100}]},
             {"questId":"DQ3","gameSystem":"Hero","subGameSystem":"GradeUpHero","count":1,"orderId":3,
              "rewardList":[{"assetType":14,"assetId":"0","amount":20},{"assetType":1,"assetId":"0","amount":2000},{"assetType":0,"assetId":"0","amount":10},
                            {"assetType":10,"assetId":"1002001","amount":1}]}]
            """,
        ["/ConfigData/WeeklyQuestSettings.json"] = """
            [{"questId":"WQ1","gameSystem":"Battle","subGameSystem":"BattleWin","count":20,"orderId":1,"rewardList":[{"assetType":15,"assetId":"0","amount":20},{"assetType":0,"assetId":"0","amount":30}]},
             {"questId":"WQ2","gameSystem":"Shop","subGameSystem":"","count":5,"orderId":2,"rewardList":[{"assetType":15,"assetId":"0","amount":20},{"assetType":0,"assetId":"0","amount":30}]}]
            """,
        ["/ConfigData/DailyActivityRewardSettings.json"] = """
            [{"id":"1","activityPoint":40,"rewardList":[{"assetType":1,"assetId":"0","amount":5000}]},{"id":"2","activityPoint":80,"rewardList":[{"assetType":1,"assetId":"0","amount":10000}]}]
            """,
        ["/ConfigData/AchievementSettings.json"] = """
            [{"active":true,"achievementId":"AC1-1","gameSystem":"Profile","subGameSystem":"LevelUp","paramCount":0,"count":5,"reward":[{"assetType":0,"assetId":"0","amount":20}],"catId":1,"orderId":1},
             {"active":true,"achievementId":"AC2-1","gameSystem":"Battle","subGameSystem":"BattleWin","paramCount":0,"count":5,"reward":[{"assetType":0,"assetId":"0","amount":20}],"catId":2,"orderId":1},
             {"active":true,"achievementId":"AC2-2","gameSystem":"Battle","subGameSystem":"BattleWin","paramCount":0,"count":10,"reward":[{"assetType":0,"assetId":"0","amount":40}],"catId":2,"orderId":2}]
            """,
    };

    /// <summary>The host: the home page's world, these tables loaded, the clock given to the screens, the event managers listening.</summary>
    public ScreenHost Start(Action<ScreenHostOptions>? more = null, Engine.Rendering.IRenderer? renderer = null)
    {
        // The caller's options run last, after the tables and the clock, so a test can replace a
        // file or add a template of its own.
        var host = Home.Host(o =>
        {
            foreach (var (path, json) in Settings) o.SettingsFiles[path] = json;
            o.AddServices(s => s.AddSingleton(Time));
            more?.Invoke(o);
        }, renderer);
        HostOrNull = host;
        // Loads the tables by hand, before any manager is registered or screen opened. A file
        // added to Settings needs its table's type here too; a type the services do not know makes
        // GetRequiredService throw, and one that is not an ISettingTable fails the cast.
        foreach (var table in new[]
        {
            typeof(Game.Settings.HeroSettingManager), typeof(Game.Settings.WelfareDailyAPBonusSettingManager), typeof(Game.Settings.UrEventQuestSettingManager),
            typeof(Game.Settings.UrEventQuestPointRewardSettingManager), typeof(Game.Settings.SkinEventSettingManager), typeof(Game.Settings.SkinEventRewardSettingManager),
            typeof(Game.Settings.AVGSettingManager), typeof(Game.Settings.DailyQuestSettingManager), typeof(Game.Settings.WeeklyQuestSettingManager),
            typeof(Game.Settings.DailyActivityRewardSettingManager), typeof(Game.Settings.AchievementSettingManager),
        })
            ((Game.Settings.ISettingTable)host.Services.GetRequiredService(table)).LoadSetting();
        // Gives the managers a logged-in server, released well before the dates the tests use.
        host.Get<ServerSettingManager>().loggedInServerInfo = new ServerInfo { id = "S1", serverPrefix = "S1", releaseDate = T("2025-01-01T00:00:00Z") };
        // These four subscribe for the test's replies, so registration has to be finished before
        // Start returns the host.
        host.Get<WelfareManager>().Register();
        host.Get<UrEventManager>().Register();
        host.Get<UserSkinEventManager>().Register();
        host.Get<LocalArenaManager>().Register();
        return host;
    }

    /// <summary>The server's reply to <paramref name="name"/> with <paramref name="data"/>, delivered on the next frame.</summary>
    public void Reply(string name, object? data) => Host.Reply(name, data);

    /// <summary>The server's refusal of <paramref name="name"/> (the "error" event naming it).</summary>
    public void Refuse(string name, string error) => Host.Refuse(name, error);

    /// <summary>The requests of that name the screens sent, as JSON text.</summary>
    public List<string> Sent(string name) => Host.Wire.Sent.Where(s => s.name == name).Select(s => s.payload.GetRawText()).ToList();

    /// <summary>Today's two stamina sections, 12:00-14:00 and 18:00-20:00 of 2025-03-13, with the collected ones.</summary>
    public static DailyAPBonusDataResponse Sections(bool first = false, bool second = false) => new()
    {
        deliverSections =
        [
            new WelfareDeliverSection { startTime = "2025-03-13T12:00:00.000Z", endTime = "2025-03-13T14:00:00.000Z", isDelivered = first },
            new WelfareDeliverSection { startTime = "2025-03-13T18:00:00.000Z", endTime = "2025-03-13T20:00:00.000Z", isDelivered = second },
        ],
    };

    /// <summary>
    /// Gives the alert's text, or null when no alert bar is open, so a test can tell a missing
    /// alert from one with other words.
    /// </summary>
    public string? Alert() => Host.Exists("CommonAlertBar") ? Host.Find<Game.Ui.Common.CommonAlertBar>().contentText?.Value : null;

    /// <summary>
    /// Stops the host while the test clock is still installed, then takes the clock out so that it
    /// does not leak into the next test.
    /// </summary>
    public void Dispose()
    {
        HostOrNull?.Dispose();
        GameTime.UseInstance(null);
    }
}

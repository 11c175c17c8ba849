/*
 * Builds a stepped-time host in which tests can drive the maze screens without a server. The
 * constructor adds the maze JSON to the host that Home builds, asks for the setting managers, and
 * registers the user data managers and a counting battle scene. A test then usually puts a run in
 * place with Run, opens the page with Open, answers its requests with Reply or Refuse, and checks
 * Sent, Alert or BattleScenes. All of these work on the one Host, which Dispose ends.
 */
using System.Text.Json;
using Game.Core.Installers;
using Game.Data.Economy;
using Game.Data.Modes;
using Game.Net;
using Game.Net.Records;
using Game.Screens.Home;
using Game.Screens.Modes.Maze;
using Game.Tests.Net;
using Game.Tests.Screens.Home;
using Game.Tests.TestHost;
using Game.Ui.Common;

namespace Game.Tests.Screens.Modes.Maze;

/// <summary>
/// The maze screens' world: the home page's host with the maze tables, a battle scene that only counts its loads,
/// a run held by the maze manager, and the server's replies on the wire.
/// </summary>
sealed class MazeWorld : IDisposable
{
    public HomeWorld Home { get; } = new();
    public ScreenHost Host { get; }
    /// <summary>
    /// Goes up by one each time the battle scene's registered callback runs, so a test can tell
    /// that a battle was entered without playing one.
    /// </summary>
    public int BattleScenes { get; private set; }

    /// <summary>
    /// The constructor copies these entries into each host, and as the dictionary is static, a
    /// change made here would reach later worlds too; use the constructor's callback for one test's
    /// data. Shop prices agree with their discounts: MSH1 is 20000 less 50 percent, so 10000, and
    /// MSH2 is 15000 less 20 percent, so 12000. The star rewards stand in the order 6, 3, 9, so
    /// nothing may rely on the rows being sorted. BOT2's name carries a colour tag, which tests how
    /// a screen treats markup in names.
    /// </summary>
    public static readonly Dictionary<string, string> Settings = new()
    {
        ["/ConfigData/MazeSetting.json"] = """
            [{"settingId":"M1","availableLevel":10,"statBonusLevels":[2,5,8],"treasureRewardLevel":[3,6,9],"statBonusRandomAmount":3,"requiredUserLevel":18}]
            """,
        ["/ConfigData/MazeStarRewardSetting.json"] = """
            [{"id":"6","star":6,"rewards":[{"assetType":0,"assetId":"0","amount":120}]},{"id":"3","star":3,"rewards":[{"assetType":0,"assetId":"0","amount":60}]},
             {"id":"9","star":9,"rewards":[{"assetType":0,"assetId":"0","amount":180}]}]
            """,
        ["/ConfigData/MazeStatBonusSetting.json"] = """
            [{"id":"1","bonusId":"MB1","statBonus":{"statType":4,"multiplier":1.0,"value":10.0,"extraValue":0.0},"iconId":1},
             {"id":"2","bonusId":"MB2","statBonus":{"statType":1,"multiplier":1.0,"value":8.0,"extraValue":0.0},"iconId":2},
             {"id":"3","bonusId":"MB3","statBonus":{"statType":25,"multiplier":1.0,"value":8.0,"extraValue":0.0},"iconId":3}]
            """,
        ["/ConfigData/MazeShopSetting.json"] = """
            [{"id":"1","shopItemId":"MSH1","slot":1,"displayOriginalPrice":20000,"displayDiscount":50,"costs":[{"assetType":"GOLD","assetId":"0","amount":10000}],
              "rewards":[{"assetType":10,"assetId":"1001002","amount":5}]},
             {"id":"2","shopItemId":"MSH2","slot":2,"displayOriginalPrice":15000,"displayDiscount":20,"costs":[{"assetType":"GOLD","assetId":"0","amount":12000}],
              "rewards":[{"assetType":10,"assetId":"1001003","amount":2}]},
             {"id":"3","shopItemId":"MSH3","slot":3,"displayOriginalPrice":30000,"displayDiscount":0,"costs":[{"assetType":"GOLD","assetId":"0","amount":30000}],
              "rewards":[{"assetType":10,"assetId":"1005001","amount":2}]}]
            """,
        ["/ConfigData/BotSetting.json"] = """
            [{"botId":"BOT1","level":20,"power":9000,"name":"石像守衛"},{"botId":"BOT2","level":30,"power":30000,"name":"<color=red>影</color>"}]
            """,
    };

    public MazeWorld(Action<ScreenHostOptions>? more = null, Engine.Rendering.IRenderer? renderer = null)
    {
        Host = Home.Host(o =>
        {
            // Maze files go in by path first and the caller's callback runs last, so a test can
            // replace a single table or add pages of its own.
            foreach (var (path, json) in Settings) o.SettingsFiles[path] = json;
            o.Page<Game.Ui.PageContainer>(HomeId, Game.Ui.PageSignature.MainPage);
            more?.Invoke(o);
        }, renderer);
        Host.Settings<Game.Settings.MazeSettingManager>();
        Host.Settings<Game.Settings.MazeStarRewardSettingManager>();
        Host.Settings<Game.Settings.MazeStatBonusManager>();
        Host.Settings<Game.Settings.MazeShopSettingManager>();
        Host.Settings<Game.Settings.BotSettingManager>();
        Host.Get<UserMazeManager>().Register();
        Host.Get<UserProfileLiteManager>().Register();
        Host.Get<Game.Data.Guild.UserRankingManager>().Register();
        Host.Loop.Scenes.Register(Game.Core.Startup.GameStartup.BattleScene, _ => BattleScenes++);
    }

    public UserMazeManager Maze => Host.Get<UserMazeManager>();

    /// <summary>A run at round <paramref name="level"/>: opponents a bot, a cached player and an unknown player, one reset and two changes left.</summary>
    public MazeUserRecord Run(int level = 1, int star = 4, Action<MazeUserRecord>? change = null)
    {
        // The score follows the level, so level 3 gives 300. The shop offers only MSH1 and MSH2,
        // which leaves MSH3 as an item that is in the settings but not in this run.
        var rec = new MazeUserRecord
        {
            level = level, star = star, score = level * 100, power = 20000, resetRemaining = 1, changeOpponentRemaining = 2,
            rewardClaimedIndices = [], statBonusChoices = [], statBonusClaimed = [], purchasedShopItems = [], shopItems = ["MSH1", "MSH2"],
            nextOpponents = [new MazeOpponent { botId = "BOT1", star = 1 }, new MazeOpponent { userId = "S1100002", star = 2 }, new MazeOpponent { userId = "S1100009", star = 3 }],
        };
        // The caller's changes come before updateData, so the manager receives the finished record
        // and not the defaults.
        change?.Invoke(rec);
        Maze.updateData(new MazeData { userRecord = rec });
        return rec;
    }

    /// <summary>Other players' profiles the cache holds.</summary>
    public void Cache(params UserProfileLite[] lites) => Host.Get<UserProfileLiteManager>()._OnReceiveGetProfileList(lites);

    /// <summary>A bare page standing in for the home page, for a maze page that has somewhere to go back to.</summary>
    public const string HomeId = "MazeHome";

    /// <summary>
    /// Relies on the constructor having registered HomeId as a page. Push it before Open, so that
    /// the maze page lands on top of it.
    /// </summary>
    public Game.Ui.PageContainer PushHome() => Host.Push<Game.Ui.PageContainer>(HomeId, rootPage: true);

    /// <summary>
    /// Returns the page after 1.6 s of stepped time, not in its first frame, so a test of the
    /// opening moments has to push the page itself.
    /// </summary>
    public MazePage Open()
    {
        var page = Host.Push<MazePage>(InjectedObjectID.MazePage);
        page.Setup(false);
        Host.RunSeconds(1.6f);
        return page;
    }

    public void Reply(string name, object? data) => Host.Reply(name, data);

    public void Refuse(string name, string error) => Host.Refuse(name, error);

    /// <summary>
    /// Filters the wire's log by exact request name and keeps the sending order. The list is a
    /// snapshot, so call it again after more frames have run.
    /// </summary>
    public List<JsonElement> Sent(string name) => Host.Wire.Sent.Where(s => s.name == name).Select(s => s.payload).ToList();

    /// <summary>
    /// Looks for the bar before reading it, so null means that no alert is shown, or that the bar
    /// has no text component.
    /// </summary>
    public string? Alert() => Host.Exists("CommonAlertBar") ? Host.Find<CommonAlertBar>().contentText?.Value : null;

    /// <summary>
    /// Only builds the answer to a won battle, with an empty log and no star rewards; the manager
    /// learns of the next record when a test sends this through Reply.
    /// </summary>
    public static BattleResponse Win(MazeUserRecord next) => new() { isWin = true, userRecord = next, log = new Game.Battle.BattleLog(), starRewards = [] };

    public void Dispose() => Host.Dispose();
}

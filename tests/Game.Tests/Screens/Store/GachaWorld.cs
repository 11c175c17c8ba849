/*
 * Sets up a player, the settings tables and a host for tests of the gacha screens, then plays the
 * server for them. A test sets Tickets, Owned or the profile first, calls Start once to build the
 * host and seed the managers, then Open or DrawOne to bring up the page. From there Reply and
 * Refuse answer requests, with Draw and Record building the usual payloads, while Sent, Alert and
 * Blockers read back what the client did. Disposing the world disposes the host.
 */
using Game.Core.Installers;
using Game.Data.Economy;
using Game.Data.Progression;
using Game.Net.Records;
using Game.Screens.Store.Gacha;
using Game.Tests.Net;
using Game.Tests.Screens.Home;
using Game.Tests.TestHost;
using Game.Ui;

namespace Game.Tests.Screens.Store;

/// <summary>
/// The gacha screens' world: the home page's host with the gacha, track, hero and item tables, the draw items the
/// player holds, the heroes owned, and the server's replies on the wire.
/// </summary>
sealed class GachaWorld : IDisposable
{
    public HomeWorld Home { get; } = new();
    public ScreenHost? HostOrNull { get; private set; }
    /// <summary>
    /// Members that go through Host throw until Start has run, so a test that forgets it fails with
    /// a clear message and not with a null reference.
    /// </summary>
    public ScreenHost Host => HostOrNull ?? throw new InvalidOperationException("no host yet");

    /// <summary>Tickets of the hero gacha "1001" (one each), of the friendship gacha (points, ten each).</summary>
    public long Tickets { get; set; } = 20;
    public long FriendPoints { get; set; } = 100;
    /// <summary>
    /// Start copies these ids into the hero manager, so heroes added to the list later are not seen
    /// by the running host.
    /// </summary>
    public List<string> Owned { get; } = ["1201"];

    readonly bool _demoTables;

    /// <param name="demoTables">the demo world's tables (what the local server serves) in place of the fixture's, for pictures</param>
    public GachaWorld(int level = 20, int vip = 0, bool demoTables = false)
    {
        // The profile is put on Home before Start builds the host; level and vip are the only
        // parts a caller chooses here.
        Home.Profile = HomeWorld.Player(level, 6, 2);
        Home.Profile.vipLevel = vip;
        _demoTables = demoTables;
    }

    /// <summary>Every table of the demo world, by its settings path.</summary>
    public static Dictionary<string, string> DemoTables() =>
        Directory.GetFiles(Path.Combine(Game.Tests.EndToEnd.DevServer.FindRepositoryRoot(), "content", "ConfigData"), "*.json")
            .ToDictionary(f => "/ConfigData/" + Path.GetFileName(f), File.ReadAllText);

    /// <summary>
    /// The item id the "1001" row below charges, the one Start puts in the bag and the one Draw
    /// hands back as the automatic claim. The JSON repeats it as text, so a change here must be
    /// made there too.
    /// </summary>
    public const string Ticket = "1008001";

    /// <summary>
    /// Small tables keyed by the path the host serves them under. The gacha rows are out of order
    /// on purpose of their sorting values: sorted upwards they read 1000, 1001, 1004, 1003, 1002.
    /// Only track TR1 has reward steps, at 10 and 100 points; TR3 is named by a gacha but has no
    /// rows. The six heroes cover rarities 0 to 3, so a draw of an id outside them has no row here.
    /// </summary>
    public static readonly Dictionary<string, string> Settings = new()
    {
        ["/ConfigData/GachaSetting.json"] = """
            [{"id":"1","sorting":3,"gachaType":0,"trackId":"TR3","gachaId":"1003","name":"限定召喚","maxJackpotCount":80,"gachaItemType":10,"gachaItemId":"1008001","gachaItemAmount":150,"wishItemCount":3},
             {"id":"2","sorting":1,"gachaType":0,"trackId":"TR1","gachaId":"1001","name":"英雄召喚","maxJackpotCount":90,"gachaItemType":10,"gachaItemId":"1008001","gachaItemAmount":1,"wishItemCount":3,
              "extraRewards":[{"assetType":1,"assetId":"0","amount":100}]},
             {"id":"3","sorting":2,"gachaType":1,"trackId":"","gachaId":"1004","name":"星辰召喚","maxJackpotCount":60,"gachaItemType":0,"gachaItemId":"0","gachaItemAmount":300,"wishItemCount":1},
             {"id":"4","sorting":4,"gachaType":2,"trackId":"","gachaId":"1002","name":"友情召喚","maxJackpotCount":0,"gachaItemType":25,"gachaItemId":"0","gachaItemAmount":10,"wishItemCount":0},
             {"id":"5","sorting":0,"gachaType":3,"trackId":"","gachaId":"1000","name":"新手召喚","maxJackpotCount":0,"gachaItemType":10,"gachaItemId":"1008001","gachaItemAmount":0,"wishItemCount":0}]
            """,
        ["/ConfigData/GachaTrackRewardSetting.json"] = """
            [{"id":"TR1-1","trackId":"TR1","step":1,"point":10,"rewards":[{"assetType":10,"assetId":"1008001","amount":1}]},
             {"id":"TR1-2","trackId":"TR1","step":2,"point":100,"rewards":[{"assetType":10,"assetId":"1008001","amount":2}]}]
            """,
        ["/ConfigData/HeroSettings.json"] = """
            [{"heroId":"1101","rarity":0,"heroType":0,"campsite":0,"gender":1,"itemValue":5,"name":"艾拉"},{"heroId":"1201","rarity":1,"heroType":1,"campsite":1,"gender":0,"itemValue":10,"name":"奧丁"},
             {"heroId":"1301","rarity":2,"heroType":2,"campsite":2,"gender":1,"itemValue":30,"name":"莉莉絲"},{"heroId":"1202","rarity":3,"heroType":3,"campsite":3,"gender":0,"itemValue":0,"name":"黎明"},
             {"heroId":"1102","rarity":0,"heroType":4,"campsite":0,"gender":0,"itemValue":5,"name":"卡爾"},{"heroId":"1302","rarity":1,"heroType":0,"campsite":2,"gender":1,"itemValue":10,"name":"賽琳"}]
            """,
        ["/ConfigData/ItemSetting.json"] = """
            [{"itemId":"1008001","rarity":3,"iconPath":"Item_1008001.png","itemType":4},{"itemId":"1002001","rarity":3,"iconPath":"Item_1002001.png","itemType":2},
             {"itemId":"1091201","rarity":4,"iconPath":"Item_1091201.png","itemType":3}]
            """,
    };

    /// <summary>
    /// Builds the host and fills the managers. Both arguments are optional: more adjusts the host's
    /// options, and renderer is passed on to Home.Host.
    /// </summary>
    public ScreenHost Start(Action<ScreenHostOptions>? more = null, Engine.Rendering.IRenderer? renderer = null)
    {
        var host = Home.Host(o =>
        {
            // The tables go in first and more runs after them, so a test can replace a single
            // table by writing to the same path.
            foreach (var (path, json) in _demoTables ? DemoTables() : Settings) o.SettingsFiles[path] = json;
            more?.Invoke(o);
        }, renderer);
        HostOrNull = host;
        host.Settings<Game.Settings.GachaSettingManager>();
        host.Settings<Game.Settings.GachaTrackRewardSettingManager>();
        host.Settings<Game.Settings.HeroSettingManager>();
        host.Settings<Game.Settings.ItemSettingManager>();
        host.Get<GachaManager>().Register();
        var items = host.Get<UserItemManager>();
        // Tickets and heroes are written straight into the managers' maps, with no reply on the
        // wire. Tickets and Owned are therefore read only here, and changing them after Start has
        // no effect on the host.
        items.userItemMap[Ticket] = new UserItem(HomeWorld.UserId, Ticket, (int)Tickets);
        var heroes = host.Get<UserHeroManager>();
        foreach (var id in Owned) heroes.userHeroDic[id] = new UserHero { heroId = id, userId = HomeWorld.UserId };
        return host;
    }

    /// <summary>
    /// Pushes the page, hands it the gacha to show and runs three frames before the caller looks at
    /// it. No record is answered here; a test that needs one replies to GachaManager.getRecord
    /// itself, as the picture test does.
    /// </summary>
    public GachaMainPage Open(int gachaId = -1)
    {
        var page = Host.Push<GachaMainPage>(InjectedObjectID.GachaMainPage);
        page.Setup(gachaId);
        Host.RunFrames(3);
        return page;
    }

    /// <summary>The page opened, one draw of <paramref name="hero"/> answered, and its result page made.</summary>
    public (GachaMainPage Page, GachaResultPage Result) DrawOne(string hero = "1301")
    {
        var page = Open();
        Host.Click("OneDrawButton");
        Reply(GachaManager.draw, Draw(hero));
        // Returns as soon as the result page exists, which can be before its transition ends. A
        // caller that needs the settled page calls AwaitPageIn next.
        Host.RunUntil(() => page.resultPage != null, because: "result page made");
        return (page, page.resultPage!.GetComponent<GachaResultPage>()!);
    }

    public void Reply(string name, object? data) => Host.Reply(name, data);

    public void Refuse(string name, string error) => Host.Refuse(name, error);

    /// <summary>
    /// Gives the raw JSON of each request of this name, in the order of the wire's list. Tests
    /// compare the text exactly, so the order of properties and the spacing count.
    /// </summary>
    public List<string> Sent(string name) => Host.Wire.Sent.Where(s => s.name == name).Select(s => s.payload.GetRawText()).ToList();

    /// <summary>
    /// One hero reward of amount 1 for each id, in the given order and with repeats kept, so ten
    /// ids make a ten-draw. The rest is the same for any draw: no bonus, one ticket claimed
    /// automatically, and track TR1 at 10 points with reward step 1, which matches the first step
    /// of the fixture's track table.
    /// </summary>
    public static object Draw(params string[] heroes) => new
    {
        gachaRewards = heroes.Select(h => new { assetType = (int)AssetType.HERO, assetId = h, amount = 1 }).ToArray(),
        bonusRewards = Array.Empty<object>(),
        autoClaimRewards = new[] { new { assetType = (int)AssetType.ITEM, assetId = Ticket, amount = 1 } },
        trackRecord = new { trackId = "TR1", point = 10, rewardStep = 1 },
    };

    /// <summary>
    /// wishes and obtained stay null when left out, which is not the same record as one with empty
    /// lists. The track is TR1 whatever gachaId is given, so a record for another gacha still
    /// carries TR1's points.
    /// </summary>
    public static UserGachaRecord Record(string gachaId, int count, int step, string[]? wishes = null, string[]? obtained = null, int point = 0, int rewardStep = 0) => new()
    {
        record = new GachaRecord { gachaId = gachaId, gachaCount = count, jackpotStep = step, wishRewardIds = wishes, obtainedWishRewardIds = obtained },
        trackRecord = new GachaTrackRecord { trackId = "TR1", point = point, rewardStep = rewardStep },
    };

    /// <summary>Runs until the page-in transition of a result page is over.</summary>
    public void AwaitPageIn() => Host.RunUntil(() => !Host.Exists("PageIn") && !Host.Exists("PageOut"), because: "page-in over");

    /// <summary>
    /// Null means that no alert bar exists, or that the bar has no text component.
    /// </summary>
    public string? Alert() => Host.Exists("CommonAlertBar") ? Host.Find<Game.Ui.Common.CommonAlertBar>().contentText?.Value : null;

    public int Blockers => Host.UIManager.alphaBlockerCount;

    /// <summary>
    /// Does nothing when Start was never called, so a test that fails early can still dispose the
    /// world.
    /// </summary>
    public void Dispose() => HostOrNull?.Dispose();
}

/*
 * Hosts the store screens against a fake server whose clock, tables and answers the test controls.
 * Start must come first: it puts the gems and the clock in place, builds the host from the home
 * world, then registers the managers that keep package, energy and store records. After that a
 * test pushes records with Records or Reply, opens the page, and reads back what was sent and
 * which alert shows. GameTime is shared by the whole process, so Dispose has to run before another
 * world sets its own.
 */
using Game.Core;
using Game.Core.Installers;
using Game.Data.Economy;
using Game.Data.Progression;
using Game.Net.Records;
using Game.Screens.Store;
using Game.Tests.Net;
using Game.Tests.Screens.Home;
using Game.Tests.TestHost;
using Microsoft.Extensions.Time.Testing;

namespace Game.Tests.Screens.Store;

/// <summary>
/// The store screens' world: the home page's host with the package, energy and store tables, the player's gems and package
/// records, and a server clock that stands still until a test moves it (so an expiry made by a test is the one the screen reads).
/// Its tests belong to a collection that runs alone: the clock is the process-wide one.
/// </summary>
sealed class StoreWorld : IDisposable
{
    /// <summary>A Tuesday noon, hours from the day's reset at 21:00.</summary>
    public static readonly DateTimeOffset Now = new(2026, 3, 10, 12, 0, 0, TimeSpan.Zero);

    /// <summary>
    /// Moves only through Advance. Running the host's frames plays countdowns and animations but
    /// leaves the server time where it is.
    /// </summary>
    public FakeTimeProvider Clock { get; } = new(Now);

    public HomeWorld Home { get; } = new();
    /// <summary>
    /// Stays null until Start, which lets Dispose work on a world that was never started, while
    /// Host throws in that case.
    /// </summary>
    public ScreenHost? HostOrNull { get; private set; }
    public ScreenHost Host => HostOrNull ?? throw new InvalidOperationException("no host yet");
    /// <summary>
    /// Read once, in Start, so a later change does not reach the profile. The value is cast to int
    /// there and must fit one.
    /// </summary>
    public long Gems { get; set; } = 100;

    /// <summary>
    /// Six packages of types 0, 1, 2 and 4, and one energy offer. The rows cover free, gem and real
    /// money prices and limits from 0 to 5. Package 103 has a lower sorting than 101 although it
    /// comes later, so the order by sorting differs from the order of the rows.
    /// </summary>
    public static readonly Dictionary<string, string> Settings = new()
    {
        ["/ConfigData/MallPackageSetting.json"] = """
            [{"packageId":101,"groupId":101,"packageType":0,"name":"每日免費禮包","chapter":0,"battleIndex":-1,"HChapter":0,"HBattleIndex":-1,"isFree":true,"purchaseLimit":1,
              "resetDetail":{"resetType":1,"resetPeriod":1,"resetMaxLimit":1},"sorting":2,"rewardList":[{"assetType":1,"assetId":"0","amount":5000}],"cost":[],"isImportant":true},
             {"packageId":103,"groupId":103,"packageType":0,"name":"雙倍禮包","chapter":0,"battleIndex":-1,"HChapter":0,"HBattleIndex":-1,"isDouble":true,"purchaseLimit":1,
              "resetDetail":{"resetType":2,"resetPeriod":1,"resetMaxLimit":1},"sorting":1,"rewardList":[{"assetType":0,"assetId":"0","amount":300}],"cost":[{"assetType":"GEM","assetId":"0","amount":60}]},
             {"packageId":104,"groupId":104,"packageType":0,"name":"加值禮包","chapter":0,"battleIndex":-1,"HChapter":0,"HBattleIndex":-1,"extraValue":20,"purchaseLimit":3,
              "resetDetail":{"resetType":3,"resetPeriod":1,"resetMaxLimit":3},"sorting":3,"rewardList":[{"assetType":10,"assetId":"1002001","amount":5}],"cost":[{"assetType":"GEM","assetId":"0","amount":40}]},
             {"packageId":201,"groupId":201,"packageType":1,"name":"新手禮包","chapter":0,"battleIndex":-1,"HChapter":0,"HBattleIndex":-1,"purchaseLimit":1,
              "resetDetail":{"resetType":0},"sorting":201,"rewardList":[{"assetType":10,"assetId":"1008001","amount":5}],"cost":[{"assetType":"REAL_MONEY","assetId":"0","amount":30}]},
             {"packageId":401,"groupId":401,"packageType":4,"name":"一小袋鑽石","chapter":0,"battleIndex":-1,"HChapter":0,"HBattleIndex":-1,"purchaseLimit":0,
              "resetDetail":{"resetType":0},"sorting":401,"rewardList":[{"assetType":0,"assetId":"0","amount":60}],"cost":[{"assetType":"REAL_MONEY","assetId":"0","amount":30}]},
             {"packageId":501,"groupId":501,"packageType":2,"name":"體力藥水","chapter":0,"battleIndex":-1,"HChapter":0,"HBattleIndex":-1,"purchaseLimit":5,
              "resetDetail":{"resetType":1,"resetPeriod":1,"resetMaxLimit":5},"sorting":501,"rewardList":[{"assetType":10,"assetId":"1004001","amount":1}],"cost":[{"assetType":"GEM","assetId":"0","amount":30}]}]
            """,
        ["/ConfigData/EnergyPurchaseSetting.json"] = """
            [{"id":"1","gameSystem":0,"dailyFree":1,"energy":{"assetType":3,"assetId":"0","amount":60},"purchaseLimit":5,"costs":[{"assetType":"GEM","assetId":"0","amount":50},{"assetType":"GEM","assetId":"0","amount":100}]}]
            """,
    };

    public ScreenHost Start(Action<ScreenHostOptions>? more = null, Engine.Rendering.IRenderer? renderer = null)
    {
        Home.Profile.gems = (int)Gems;
        // Set before the host is built, so that whatever reads the time while starting already
        // gets the standing clock. The last login is put at the same instant.
        GameTime.UseInstance(new GameTime(Clock) { lastLoginTime = Now.UtcDateTime });
        var host = Home.Host(o =>
        {
            foreach (var (path, json) in Settings) o.SettingsFiles[path] = json;
            // The caller's options come after the default tables, so a test can replace one of
            // them by giving the same path.
            more?.Invoke(o);
        }, renderer);
        // Kept before the steps below, so Dispose can still release the host if one of them
        // throws.
        HostOrNull = host;
        host.Settings<Game.Settings.MallPackageSettingManager>();
        host.Settings<Game.Settings.EnergyPurchaseSettingManager>();
        host.Get<UserPackageManager>().Register();
        host.Get<UserEnergyPurchaseManager>().Register();
        host.Get<UserStoreManager>().Register();
        return host;
    }

    /// <summary>
    /// A negative total stands for "the same as count": a count of 1 gives purchaseTotal 1, while
    /// an explicit total of 0 stays 0. The last reset is stamped with the current server time in
    /// milliseconds since 1970, so call this after Start to get this world's clock.
    /// </summary>
    public static UserMallPackageRecord Record(int packageId, int type, int count, int limit, long expiryMs = 0, int total = -1) => new()
    {
        packageId = packageId, packageType = (Game.Settings.PackageType)type, purchaseCount = count, purchaseLimit = limit,
        lastResetTime = (long)(GameTime.Instance.ServerTime - Utility.date1970).TotalMilliseconds, expiryTime = expiryMs, purchaseTotal = total < 0 ? count : total,
    };

    /// <summary>
    /// Plays the server's answer to the user data request, with the records under userRecords.
    /// </summary>
    public void Records(params UserMallPackageRecord[] records) => Reply(UserPackageManager.GetUserData, new { userRecords = records });

    public StorePage Open(int page, bool topup = false)
    {
        var store = Host.Push<StorePage>(InjectedObjectID.StorePage);
        store.Setup(page, topup);
        // Gives the page a few frames after Setup, so that its content is built before the test
        // looks at it.
        Host.RunFrames(3);
        return store;
    }

    public void Reply(string name, object? data)
    {
        // Goes in through the wire in the server's envelope, so the normal receiving path handles
        // it. The frame that follows lets the screens react before the caller checks.
        Host.Wire.Receive(name, NetHost.Envelope(data, name: name));
        Host.RunFrames(1);
    }

    /// <summary>
    /// Returns the raw JSON of each matching request in the order sent. Tests compare it as text,
    /// so the order of the properties counts.
    /// </summary>
    public List<string> Sent(string name) => Host.Wire.Sent.Where(s => s.name == name).Select(s => s.payload.GetRawText()).ToList();

    /// <summary>
    /// Null means that no alert bar exists or that it has no text component, which is why tests
    /// wait for null before they expect a new alert.
    /// </summary>
    public string? Alert() => Host.Exists("CommonAlertBar") ? Host.Find<Game.Ui.Common.CommonAlertBar>().contentText?.Value : null;

    /// <summary>The server time <paramref name="seconds"/> from now, in the milliseconds of a package's expiry (the last millisecond of that second).</summary>
    public static long ExpiryIn(long seconds) => (GameTime.Instance.ServerUnixForCountDown + seconds) * 1000 + 999;

    /// <summary>
    /// The host closes while its clock is still in place. Clearing the instance then keeps the next
    /// test from reading this world's time.
    /// </summary>
    public void Dispose()
    {
        HostOrNull?.Dispose();
        GameTime.UseInstance(null);
    }
}

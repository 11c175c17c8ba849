/*
 * Extends StoreWorld with the tables and record managers that the battle pass, month card, top-up
 * and VIP tests need. Start puts the JSON from Settings into the host's options, lets the caller
 * change them, starts the store, and then fetches the setting managers and registers the record
 * managers. After that a test opens a page with Open, plays the server with Reply and reads what
 * the game sent with Sent. These calls pass straight on to the wrapped StoreWorld, which holds the
 * running state. Start has to come before the rest, because the managers are registered there.
 */
using Game.Data.Economy;
using Game.Screens.Store;
using Game.Tests.TestHost;

namespace Game.Tests.Screens.Store;

/// <summary>The store's world with the month-card, top-up, battle-pass and VIP tables and their managers registered.</summary>
sealed class PassCardWorld : IDisposable
{
    /// <summary>
    /// Created and owned by this world, and disposed with it. Tests reach through it to set the
    /// player's profile before Start.
    /// </summary>
    public StoreWorld Store { get; } = new();
    public ScreenHost Host => Store.Host;

    /// <summary>
    /// Maps a settings path to the JSON served for it. The tests lean on these numbers: grades
    /// change at levels 5 and 10, benefits need 10, 5 and 20 purchases, and top-up steps need 30,
    /// 150 and 490. The benefit rows are deliberately not in ascending order of count, so a test
    /// can't take table order for sorted order. An assetType is a number in a reward but a name in
    /// a cost. The dictionary is shared by all worlds, so change a single test through Start's
    /// callback, not here.
    /// </summary>
    public static readonly Dictionary<string, string> Settings = new()
    {
        ["/ConfigData/MonthCardSetting.json"] = """
            [{"id":"1","monthCardId":"MC1","cardType":"NORMAL","purchaseRewards":[{"assetType":0,"assetId":"0","amount":300}],"cost":{"assetType":"REAL_MONEY","assetId":"0","amount":150},
              "duration":30,"dailyRewards":[{"assetType":0,"assetId":"0","amount":100}]},
             {"id":"2","monthCardId":"MC2","cardType":"GOLD","purchaseRewards":[{"assetType":0,"assetId":"0","amount":980},{"assetType":28,"assetId":"0","amount":1}],
              "cost":{"assetType":"REAL_MONEY","assetId":"0","amount":490},"duration":30,"dailyRewards":[{"assetType":0,"assetId":"0","amount":150},{"assetType":3,"assetId":"0","amount":30}]}]
            """,
        ["/ConfigData/PaymentEventRewardSetting.json"] = """
            [{"id":"1-1","eventName":"E","step":1,"day":1,"amount":30,"duration":7,"rewards":[{"assetType":0,"assetId":"0","amount":30}]},
             {"id":"1-2","eventName":"E","step":1,"day":2,"amount":30,"duration":7,"rewards":[{"assetType":0,"assetId":"0","amount":31},{"assetType":1,"assetId":"0","amount":5000}]},
             {"id":"1-3","eventName":"E","step":1,"day":3,"amount":30,"duration":7,"rewards":[{"assetType":0,"assetId":"0","amount":32}]},
             {"id":"2-1","eventName":"E","step":2,"day":1,"amount":150,"duration":7,"rewards":[{"assetType":0,"assetId":"0","amount":150}]},
             {"id":"3-1","eventName":"E","step":3,"day":1,"amount":490,"duration":7,"rewards":[{"assetType":0,"assetId":"0","amount":490}]}]
            """,
        ["/ConfigData/MallPackageSetting.json"] = """
            [{"packageId":101,"groupId":101,"packageType":0,"name":"每日免費禮包","chapter":0,"battleIndex":-1,"HChapter":0,"HBattleIndex":-1,"isFree":true,"purchaseLimit":1,
              "resetDetail":{"resetType":1,"resetPeriod":1,"resetMaxLimit":1},"rewardList":[{"assetType":1,"assetId":"0","amount":5000}],"cost":[]},
             {"packageId":301,"groupId":301,"packageType":3,"name":"限時突破禮包","bannerPath":"../../etc/passwd","purchaseLimit":1,"resetDetail":{"resetType":0},
              "rewardList":[{"assetType":10,"assetId":"1005001","amount":10}],"cost":[{"assetType":"GEM","assetId":"0","amount":90}]},
             {"packageId":302,"groupId":302,"packageType":3,"name":"限時成長禮包","bannerPath":"pkg_302","purchaseLimit":1,"resetDetail":{"resetType":0},
              "rewardList":[{"assetType":0,"assetId":"0","amount":200},{"assetType":10,"assetId":"1008001","amount":3}],"cost":[{"assetType":"GEM","assetId":"0","amount":30}]}]
            """,
        ["/ConfigData/VipSetting.json"] = """
            [{"id":"0","vipLv":0,"requireExp":0,"rewardList":[]},{"id":"1","vipLv":1,"requireExp":60,"rewardList":[{"assetType":0,"assetId":"0","amount":50}]},
             {"id":"2","vipLv":2,"requireExp":300,"rewardList":[{"assetType":0,"assetId":"0","amount":100}]},
             {"id":"3","vipLv":3,"requireExp":1000,"rewardList":[{"assetType":0,"assetId":"0","amount":150}]}]
            """,
        ["/ConfigData/BattlePassSetting.json"] = """
            [{"id":"N1-5","passType":0,"grade":1,"requireLevel":5,"basicReward":{"assetType":1,"assetId":"0","amount":2000},"unlockReward":{"assetType":0,"assetId":"0","amount":30}},
             {"id":"N1-6","passType":0,"grade":1,"requireLevel":6,"basicReward":{"assetType":28,"assetId":"0","amount":1},"unlockReward":{"assetType":0,"assetId":"0","amount":40}},
             {"id":"N1-7","passType":0,"grade":1,"requireLevel":7,"basicReward":{"assetType":1,"assetId":"0","amount":3000},"unlockReward":{"assetType":0,"assetId":"0","amount":50}},
             {"id":"N2-10","passType":0,"grade":2,"requireLevel":10,"basicReward":{"assetType":1,"assetId":"0","amount":4000},"unlockReward":{"assetType":0,"assetId":"0","amount":60}},
             {"id":"T1-3","passType":2,"grade":1,"requireLevel":3,"basicReward":{"assetType":1,"assetId":"0","amount":2000},"unlockReward":{"assetType":0,"assetId":"0","amount":30}}]
            """,
        ["/ConfigData/BattlePassProductSetting.json"] = """
            [{"id":"P0-1","passType":0,"grade":1,"productId":"battlepass_0_1","rewards":[{"assetType":0,"assetId":"0","amount":300}],"price":150.0}]
            """,
        ["/ConfigData/BattlePassBenefitSetting.json"] = """
            [{"id":"B1","settingId":"B1","passType":0,"requireCount":10,"rewards":[{"assetType":0,"assetId":"0","amount":50},{"assetType":1,"assetId":"0","amount":1},{"assetType":1,"assetId":"0","amount":2},{"assetType":1,"assetId":"0","amount":3}]},
             {"id":"B2","settingId":"B2","passType":0,"requireCount":5,"rewards":[{"assetType":28,"assetId":"0","amount":1},{"assetType":28,"assetId":"0","amount":2},{"assetType":0,"assetId":"0","amount":100}]},
             {"id":"B3","settingId":"B3","passType":0,"requireCount":20,"rewards":[{"assetType":0,"assetId":"0","amount":150}]}]
            """,
    };

    public ScreenHost Start(Action<ScreenHostOptions>? more = null, Engine.Rendering.IRenderer? renderer = null)
    {
        var host = Store.Start(o =>
        {
            // Assigning by key replaces a file already set under the same path, where Add would
            // throw.
            foreach (var (path, json) in Settings) o.SettingsFiles[path] = json;
            // Runs last, so a caller can replace any of the tables above for its own host.
            more?.Invoke(o);
        }, renderer);
        // The returned managers are not used; the calls are made so that each table's manager is
        // fetched before the record manager that works with it registers. Keep the battle-pass
        // tables ahead of UserBattlePassManager and the VIP table ahead of UserVipRecordManager.
        host.Settings<Game.Settings.MonthCardSettingManager>();
        host.Settings<Game.Settings.PaymentEventRewardSettingManager>();
        host.Settings<Game.Settings.BattlePassSettingManager>();
        host.Settings<Game.Settings.BattlePassProductSettingManager>();
        host.Settings<Game.Settings.BattlePassBenefitSettingManager>();
        // Registration has to be done before a test calls Reply for one of this manager's events.
        host.Get<UserBattlePassManager>().Register();
        host.Settings<Game.Settings.VipSettingManager>();
        host.Get<UserVipRecordManager>().Register();
        host.Get<MonthCardManager>().Register();
        host.Get<PaymentEventRewardManager>().Register();
        return host;
    }

    /// <summary>
    /// StoreWorld takes the page as a number, so the enum's values must match the order of the
    /// store's tabs.
    /// </summary>
    public StorePage Open(StoreSubPage page) => Store.Open((int)page);

    public void Reply(string name, object? data) => Store.Reply(name, data);

    /// <summary>
    /// Gives the bodies sent under this name, so an empty list means that no request went out.
    /// </summary>
    public List<string> Sent(string name) => Store.Sent(name);

    /// <summary>
    /// Ends the wrapped world and its host; a test holds this object in a using so that it also
    /// happens when an assertion fails.
    /// </summary>
    public void Dispose() => Store.Dispose();
}

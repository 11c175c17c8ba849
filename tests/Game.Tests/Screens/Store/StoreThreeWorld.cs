/*
 * Layers the exchange stores, shop skins and daily wish wheel over a StoreWorld, which still owns
 * the host, the clock and the wire. The constructor does the whole set-up: it sets the gems,
 * starts the store with the extra tables, asks for the setting managers, registers the two user
 * managers and feeds in one skin record. A test can therefore open a page as soon as it has the
 * object. The remaining members pass calls on to the inner store or its host, so both worlds can
 * be driven in the same way.
 */
using Game.Data.Economy;
using Game.Data.Progression;
using Game.Net.Records;
using Game.Screens.Store;
using Game.Tests.TestHost;

namespace Game.Tests.Screens.Store;

/// <summary>
/// The store world with the exchange stores (3, 4, 5 on offer; 6 past its window), their pools, the shop skins (three,
/// one of them UR, one owned) and the wheel's twelve slots (two special).
/// </summary>
sealed class StoreThreeWorld : IDisposable
{
    /// <summary>
    /// Its Host throws until Start has run, which the constructor sees to before anything here asks
    /// for it.
    /// </summary>
    public StoreWorld Store { get; } = new();
    public ScreenHost Host => Store.Host;

    /// <summary>
    /// Makes one wheel row as JSON. With two dollar signs a single brace is literal and a double
    /// one is a hole, so Slot(6, "1002001", 6, 1) gives id "6" as text, rewardId 6 as a number,
    /// amount 6 and rewardType 1.
    /// </summary>
    static string Slot(int id, string item, int amount, int type) =>
        $$"""{"id":"{{id}}","rewardId":{{id}},"rewards":[{"assetType":10,"assetId":"{{item}}","amount":{{amount}}}],"drawCountRequire":0,"rewardType":{{type}}}""";

    /// <summary>
    /// Tables by the path the host reads them from. Several rows are out of order on purpose of the
    /// checks: store 6 stands before 5, and the items of store 3 run 3_2, 3_1, 3_3 when ordered by
    /// sorting. Store 6 closed in February 2020, long before StoreWorld.Now. Skin 1202_1 has no
    /// unlock cost, and 1002_1 is kept out of the shop. Wheel slots alternate between two items,
    /// slot n giving n of them, with rewardType 1 on slots 6 and 12.
    /// </summary>
    public static readonly Dictionary<string, string> Settings = new()
    {
        ["/ConfigData/StoreSetting.json"] = """
            [{"id":"2","storeId":2,"level":1,"active":true,"currencyAssetList":[{"assetType":"GEM","assetId":"0","amount":0}],"timeSlotDetail":{"timeSlotType":0}},
             {"id":"3","storeId":3,"level":1,"active":true,"currencyAssetList":[{"assetType":"PVP_COIN","assetId":"0","amount":0}],"timeSlotDetail":{"timeSlotType":0}},
             {"id":"4","storeId":4,"level":1,"active":true,"currencyAssetList":[{"assetType":"GOLD","assetId":"0","amount":0},{"assetType":"GEM","assetId":"0","amount":0}],"timeSlotDetail":{"timeSlotType":0}},
             {"id":"6","storeId":6,"level":1,"active":true,"currencyAssetList":[],"timeSlotDetail":{"timeSlotType":1,"startTime":"2020-01-01T00:00:00Z","endTime":"2020-02-01T00:00:00Z"}},
             {"id":"5","storeId":5,"level":1,"active":true,"currencyAssetList":[{"assetType":"ITEM","assetId":"1005001","amount":0}],"timeSlotDetail":{"timeSlotType":0}}]
            """,
        ["/ConfigData/StoreItemPoolSetting.json"] = """
            [{"id":"3_1","storeId":3,"storeItemId":1,"level":1,"sorting":2,"purchaseLimit":0,"cost":[{"assetType":"GEM","assetId":"0","amount":20}],"rewardList":[{"assetType":10,"assetId":"1002001","amount":1}]},
             {"id":"3_2","storeId":3,"storeItemId":2,"level":1,"sorting":1,"purchaseLimit":2,"resetDetail":{"resetType":0},"cost":[{"assetType":"GEM","assetId":"0","amount":30}],"rewardList":[{"assetType":10,"assetId":"1001001","amount":1}]},
             {"id":"3_3","storeId":3,"storeItemId":3,"level":1,"sorting":3,"purchaseLimit":0,"cost":[{"assetType":"GEM","assetId":"0","amount":10}],"rewardList":[{"assetType":10,"assetId":"1004001","amount":1}]},
             {"id":"4_1","storeId":4,"storeItemId":1,"level":1,"sorting":1,"purchaseLimit":0,"cost":[{"assetType":"GOLD","assetId":"0","amount":10}],"rewardList":[{"assetType":10,"assetId":"1004001","amount":1}]}]
            """,
        ["/ConfigData/CharacterSkinSetting.json"] = """
            [{"id":"1001_1","characterId":"1001","skinId":"1","rarity":2,"unlockCost":{"assetType":"GEM","assetId":"0","amount":980},"showInShop":true},
             {"id":"1002_1","characterId":"1002","skinId":"1","rarity":1,"unlockCost":{"assetType":"GEM","assetId":"0","amount":500},"showInShop":false},
             {"id":"1001_2","characterId":"1001","skinId":"2","rarity":3,"unlockCost":{"assetType":"GEM","assetId":"0","amount":1280},"showInShop":true},
             {"id":"1202_1","characterId":"1202","skinId":"1","rarity":2,"showInShop":true}]
            """,
        ["/ConfigData/DailyWishRewardSetting.json"] = "[" + string.Join(",", Enumerable.Range(1, 12).Select(i =>
            Slot(i, i % 2 == 0 ? "1002001" : "1001001", i, i is 6 or 12 ? 1 : 0))) + "]",
    };

    public StoreThreeWorld(long gems = 1000, Engine.Rendering.IRenderer? renderer = null)
    {
        // Has to come before Start, which copies the gems into the player's profile once.
        Store.Gems = gems;
        Store.Start(o =>
        {
            // StoreWorld.Start runs this after adding its own tables, so both sets are present,
            // and a path used by both would take its content from here.
            foreach (var (path, json) in Settings) o.SettingsFiles[path] = json;
        }, renderer);
        // These lookups and the registrations below need the host, which exists only once Start
        // has returned.
        Host.Settings<Game.Settings.StoreSettingManager>();
        Host.Settings<Game.Settings.StoreItemPoolSettingManager>();
        Host.Settings<Game.Settings.CharacterSkinSettingManager>();
        Host.Settings<Game.Settings.DailyWishRewardSettingManager>();
        Host.Get<UserDailyWishManager>().Register();
        Host.Get<UserPoseSkinManager>().Register();
        // Makes skin 1 of character 1202 the owned one. It is sent after its manager has been
        // registered, as an answer from the server would be.
        Reply(UserPoseSkinManager.GetRecordEvent, new[] { new PoseSkinUserRecord { characterId = "1202", skinId = "1", poseId = 0, obtained = true } });
    }

    public StorePage Open(StoreSubPage page) => Store.Open((int)page);

    public void Reply(string name, object? data) => Host.Reply(name, data);

    public List<string> Sent(string name) => Store.Sent(name);

    public string? Alert() => Store.Alert();

    /// <summary>Runs until no alert shows, so that the next one is the one read.</summary>
    public void ClearAlert() => Host.RunUntil(() => Alert() == null, because: "the alert gone");

    /// <summary>
    /// Read from the UI manager at each call, so a test can compare the count before and after a
    /// step.
    /// </summary>
    public int Blockers => Host.UIManager.alphaBlockerCount;

    /// <summary>
    /// The host and the process-wide clock both belong to the store, so disposing it ends this
    /// world too.
    /// </summary>
    public void Dispose() => Store.Dispose();
}

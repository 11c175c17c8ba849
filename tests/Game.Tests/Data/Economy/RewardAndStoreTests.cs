/*
 * Checks the managers for login rewards, check-ins, welfare, the store and energy purchases
 * against a simulated server. A test usually registers a manager so that replies reach it, plays a
 * reply, then reads the manager's state, its published values or the requests it sent. The host's
 * clock matters as much as the replies, because purchase limits depend on whether a buy falls in
 * the current period. Energy costs are checked against a case file kept with the local server.
 */
using System.Text.Json;
using Game.Core;
using Game.Core.Records;
using Game.Data.Economy;
using Game.Data.Progression;
using Game.Settings;
using Game.Tests.Core;
using Game.Tests.EndToEnd;
using R3;

namespace Game.Tests.Data.Economy;

[Collection(CoreStatics.Name)]
public sealed class RewardAndStoreTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so records and clock changes do
    /// not carry over from one case to the next.
    /// </summary>
    readonly EconomyHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void A_login_reward_claim_records_the_day_and_pushes_its_rewards()
    {
        var rewards = _host.Get<LoginRewardManager>();
        rewards.Register();
        Assert.Equal(500, rewards.GetSpecificSetting(3, 14)!.rewards![0].amount);
        // A player with no claims gets null from the server; the manager must turn that into an
        // empty list, not keep the null.
        _host.Reply(LoginRewardManager.GetTakenRecords, new { records = (object?)null });
        Assert.Empty(rewards.loginRewardTakenRecords.Value!);
        var pushed = new List<List<ItemData>>();
        rewards.todayRewards.Subscribe(pushed.Add);
        rewards.EmitGetTodayReward(3, 14);
        Assert.Equal("""{"month":3,"day":14}""", _host.Sent(LoginRewardManager.GetTodayReward).Single().GetRawText());
        _host.Reply(LoginRewardManager.GetTodayReward, new { month = 3, day = 14, rewards = new[] { new { assetType = 1, assetId = "0", amount = 500 } } });
        Assert.Equal((AssetType.GOLD, 500L), (pushed.Single().Single().asset_type, pushed.Single().Single().amount));
        // The reply to the claim marks the day as taken without the records being fetched again.
        // The month is part of the match, so day 14 of April stays open.
        Assert.True(rewards.IsTakenReward(3, 14));
        Assert.False(rewards.IsTakenReward(4, 14));
    }

    [Fact]
    public void A_check_in_claim_sends_the_late_price_and_makes_a_new_taken_list()
    {
        var checkIn = _host.Get<CheckInRewardManager>();
        checkIn.Register();
        Assert.Equal([1, 2, 3], checkIn.GetAllSetting().Select(r => r.day));
        _host.Reply(CheckInRewardManager.GetTakenRecords, new { records = new[] { new { day = 1 } } });
        var lists = new List<List<Game.Net.Records.CheckInTakenData>?>();
        checkIn.checkInTakenRecords.Subscribe(lists.Add);
        checkIn.EmitGetTodayReward(3, checkIn.GetSetting(3)!.lateGetRequiredGem);
        checkIn.EmitGetTodayReward(2, 0);
        // The misspelt key requriedGem is what goes over the wire, in the request and in the
        // reply, so it must not be corrected on one side only. Day 3 sends its late price of 30,
        // day 2 sends 0.
        Assert.Equal(["""{"day":3,"requriedGem":30}""", """{"day":2,"requriedGem":0}"""], _host.Sent(CheckInRewardManager.GetTodayReward).Select(p => p.GetRawText()));
        _host.Reply(CheckInRewardManager.GetTodayReward, new { day = 3, requriedGem = 30, rewards = Array.Empty<object>() });
        Assert.Equal([1, 3], checkIn.checkInTakenRecords.Value!.Select(d => d.day));
        // The subscriber receives the current list [1] on subscribing and [1, 3] after the claim.
        // The second must be a new object, as adding to the old one would also change what earlier
        // subscribers hold.
        Assert.Equal(2, lists.Count);
        Assert.NotSame(lists[0], lists[1]);
    }

    [Fact]
    public void A_stamina_claim_with_rewards_pushes_them_and_asks_for_the_sections_again()
    {
        var welfare = _host.Get<WelfareManager>();
        welfare.Register();
        Assert.Equal(50, welfare.dailyAPBonusSetting!.recoveryCost![0].amount);
        var pushed = new List<List<ItemData>>();
        welfare.dailyAPBonusRewards.Subscribe(pushed.Add);
        // A claim answered with no rewards must not trigger another request for the sections; only
        // the claim with 60 energy below does.
        _host.Reply(WelfareManager.ClaimBonus, new { rewards = Array.Empty<object>() });
        Assert.Empty(_host.Sent(WelfareManager.GetAllDailyBonusData));
        _host.Reply(WelfareManager.ClaimBonus, new { rewards = new[] { new { assetType = "USER_ENERGY", assetId = "0", amount = 60 } } });
        Assert.Equal(60L, pushed.Single().Single().amount);
        Assert.Single(_host.Sent(WelfareManager.GetAllDailyBonusData));

        _host.Reply(WelfareManager.NewbieQuestEventGetUserRecord, new
        {
            userEventRecord = new { eventId = "e1" },
            userQuestRecord = new[] { new { eventId = "e1", questId = "q1" }, new { eventId = "e1", questId = "q2" } },
        });
        // Quest records are keyed by event id and quest id joined with a hyphen, so the same quest
        // id can occur in two events. The reply has no point records, which leaves that dictionary
        // empty.
        Assert.Equal(["e1-q1", "e1-q2"], welfare.newbieQuestEventQuestRecordDict.Keys);
        Assert.Empty(welfare.newbieQuestEventPointRecordDict);
    }

    /// <summary>
    /// Store records carry their time as milliseconds from Utility.date1970. Subtracting DateTime
    /// values ignores their kind, so the argument must already be in UTC.
    /// </summary>
    static long Ms(DateTime t) => (long)(t - Utility.date1970).TotalMilliseconds;

    // The host's clock is Saturday 1 March 2025 12:00 UTC: the day began at the reset of 28 February 21:00.
    [Theory]
    [InlineData(1, 5, "2025-02-28T20:00:00Z", 5)]
    [InlineData(1, 5, "2025-02-28T22:00:00Z", 0)]
    [InlineData(1, 7, "2025-02-28T22:00:00Z", 0)]
    [InlineData(1, 2, "2025-03-01T11:00:00Z", 3)]
    [InlineData(2, 5, "2020-01-01T00:00:00Z", 0)]
    [InlineData(3, 5, "2025-02-28T22:00:00Z", -1)]
    [InlineData(4, 5, "2025-02-28T22:00:00Z", -3)]
    [InlineData(9, 5, "2025-02-28T22:00:00Z", 0)]
    public void Purchases_left_count_only_this_periods_buys(int storeItemId, int count, string bought, int left)
    {
        var store = _host.Get<UserStoreManager>();
        store.Register();
        _host.Reply(UserStoreManager.GetUserData, new { userRecords = new[] { new { storeId = 3, itemPool = new[]
        {
            new { storeItemId, count, lastResetTime = Ms(DateTime.Parse(bought).ToUniversalTime()) },
        } } } });
        // Item 1 has a limit of 5 that renews daily: 5 bought at 20:00, before the reset, leave 5,
        // but at 22:00 they leave 0. Buying 2 leaves 3, and 7 stops at 0 and does not give -2.
        // Item 2 still counts a buy from 2020, so its limit has not renewed. Items 3 and 4 return
        // negative numbers, so callers must not read the result as a plain quantity.
        Assert.Equal(left, store.GetRemainLimit(3, storeItemId));
    }

    [Fact]
    public void The_limit_renews_at_the_reset_while_the_player_stays_logged_in()
    {
        var store = _host.Get<UserStoreManager>();
        store.Register();
        _host.Reply(UserStoreManager.GetUserData, new { userRecords = new[] { new { storeId = 3, itemPool = new[]
        {
            new { storeItemId = 1, count = 5, lastResetTime = Ms(EconomyHost.Now.UtcDateTime) },
        } } } });
        Assert.Equal(0, store.GetRemainLimit(3, 1));
        // Noon plus 9 hours and 1 minute is 21:01, one minute into the new day. No new reply is
        // played, so the limit must be worked out from the clock when it is asked for, not when
        // the record arrives.
        _host.Clock.Advance(TimeSpan.FromHours(9) + TimeSpan.FromMinutes(1)); // past 21:00
        Assert.Equal(5, store.GetRemainLimit(3, 1));
    }

    [Fact]
    public void A_store_without_pool_entries_gives_every_item_its_full_limit_and_the_level_filters_the_pool()
    {
        var store = _host.Get<UserStoreManager>();
        store.Register();
        // The displayed pool is filtered by the player's level, so the profile has to be set
        // before the pool is read.
        _host.Profile(level: 20);
        _host.Reply(UserStoreManager.GetUserData, new { userRecords = new[] { new { storeId = 3, itemPool = (object?)null } } });
        Assert.Equal(5, store.GetRemainLimit(3, 1));
        // A reply without userRecords must neither throw nor leave store 3 without a record.
        _host.Reply(UserStoreManager.GetUserData, new { });
        Assert.NotNull(store.GetUserStoreRecord(3));
        Assert.Equal([1, 2, 3, 4], store.GetDisplayStorePool(3).Select(r => r.storeItemId));
        Assert.Empty(store.GetDisplayStorePool(77));
    }

    [Fact]
    public void A_purchase_reply_stores_its_record_before_the_subject_fires()
    {
        var store = _host.Get<UserStoreManager>();
        store.Register();
        int? seen = null;
        // Reads the manager from inside the callback: seen becomes 2 only if the record was stored
        // before the subject fired, and would stay null the other way round.
        store.OnPurchaseSubject.Subscribe(_ => seen = store.GetItemPoolRecord(3, 1)?.count);
        store.EmitStorePurchase(3, 1, 2, [new CostData("GEM", "0", 100)]);
        Assert.Equal("""{"storeId":3,"storeItemId":1,"amount":2,"cost":[{"assetType":"GEM","assetId":"0","amount":100}]}""",
            _host.Sent(UserStoreManager.PurchaseStore).Single().GetRawText());
        _host.Reply(UserStoreManager.PurchaseStore, new { userRecord = new { storeId = 3, itemPool = new[] { new { storeItemId = 1, count = 2 } } }, rewards = Array.Empty<object>() });
        Assert.Equal(2, seen);
    }

    /// <summary>
    /// Rows carry only the name of a case; the test reads the file again and finds the case by that
    /// name. Names must therefore be unique in the file, or Single throws.
    /// </summary>
    public static TheoryData<string> EnergyCases()
    {
        var data = new TheoryData<string>();
        foreach (var c in CostCases().EnumerateArray()) data.Add(c.GetProperty("name").GetString()!);
        return data;
    }

    static JsonElement CostCases() =>
        JsonDocument.Parse(File.ReadAllText(Path.Combine(DevServer.FindRepositoryRoot(), "devserver", "test", "cases", "energy-cost.json"))).RootElement.GetProperty("cases");

    [Theory]
    [MemberData(nameof(EnergyCases))]
    public void Energy_costs_follow_the_table_the_local_server_shares(string name)
    {
        var c = CostCases().EnumerateArray().Single(e => e.GetProperty("name").GetString() == name);
        var setting = new EnergyPurchaseSetting
        {
            dailyFree = c.GetProperty("dailyFree").GetInt32(),
            costs = c.GetProperty("costs").EnumerateArray().Select(g => new CostData("GEM", "0", g.GetInt32())).ToArray(),
        };
        var cost = UserEnergyPurchaseManager.GetCost(setting, c.GetProperty("input").GetInt32(), c.GetProperty("todayCount").GetInt32());
        var gems = c.GetProperty("gems").GetInt32();
        // A free purchase is an empty cost list, not an entry of 0 gems. Otherwise the whole price
        // is one single GEM entry.
        if (gems == 0) Assert.Empty(cost);
        else Assert.Equal(("GEM", gems), (Assert.Single(cost).assetType, cost[0].amount));
    }

    /// <summary>
    /// Here the day begins at 00:00 UTC, not at the store's 21:00. With the clock at noon on 1
    /// March, 5 purchases at 23:00 the evening before leave all 5, while 5 at 01:00 leave none.
    /// Going over the limit, 7 against 5, also gives 0.
    /// </summary>
    [Theory]
    [InlineData(0, 5, "2025-03-01T01:00:00Z", 0)]
    [InlineData(0, 5, "2025-02-28T23:00:00Z", 5)]
    [InlineData(0, 7, "2025-03-01T01:00:00Z", 0)]
    [InlineData(0, 2, "2025-03-01T01:00:00Z", 3)]
    [InlineData(15, 9, "2025-03-01T01:00:00Z", -1)]
    [InlineData(28, 0, "2025-03-01T01:00:00Z", 0)]
    public void Energy_purchases_left_today_count_from_the_servers_midnight(int system, int count, string lastUpdate, int left)
    {
        var energy = _host.Get<UserEnergyPurchaseManager>();
        energy.Register();
        _host.Reply(UserEnergyPurchaseManager.GetRecord, new[] { new { gameSystem = system, purchaseCount = count, lastUpdate } });
        Assert.Equal(left, energy.GetRemainLimit((GameSystem)system));
        // A null setting has to give an empty cost list and not throw.
        if (system == 28) Assert.Empty(energy.GetCost(null, 3));
    }

    [Fact]
    public void The_next_purchases_cost_from_todays_count()
    {
        var energy = _host.Get<UserEnergyPurchaseManager>();
        energy.Register();
        var setting = _host.Get<EnergyPurchaseSettingManager>().GetSetting("Profile")!;
        Assert.Empty(energy.GetCost(setting, 1));
        // With nothing bought today the first purchase was free. This record uses that up, so the
        // next two cost 100 gems together.
        _host.Reply(UserEnergyPurchaseManager.PurchaseEvent, new { record = new { gameSystem = 0, purchaseCount = 1, lastUpdate = "2025-03-01T11:00:00Z" } });
        Assert.Equal(100, energy.GetCost(setting, 2).Single().amount);
        energy.Purchase(GameSystem.MultiBoss, 2);
        // The request sends the system by its enum name, although the record in the reply above
        // gives it as a number.
        Assert.Equal("""{"gameSystem":"MultiBoss","count":2}""", _host.Sent(UserEnergyPurchaseManager.PurchaseEvent).Single().GetRawText());
    }
}

/*
 * Loads small JSON tables into the setting managers through a test host and checks what their
 * lookups return. The cases pin down details that callers depend on: whether range ends count,
 * which order lists come in, which of two duplicate rows wins, and whether a miss gives null or an
 * empty list. Each Load gives a manager filled from the text passed in, so the rows beside a check
 * are all it needs.
 */
using Game.Data.Progression;
using Game.Settings;

namespace Game.Tests.Settings;

/// <summary>Arenas, the economy tables, and the event, quest, reward and item tables.</summary>
public class EconomyAndEventTableTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so each gets its own host, which Dispose
    /// closes afterwards.
    /// </summary>
    readonly SettingsTestHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Rank 10 still belongs to the range 2 to 10 and rank 11 opens the next. Ranks outside the
    /// table, 0 and 51, give null rather than the nearest reward.
    /// </summary>
    [Theory]
    [InlineData(1, 1)]
    [InlineData(10, 2)]
    [InlineData(11, 3)]
    [InlineData(50, 3)]
    [InlineData(51, null)]
    [InlineData(0, null)]
    public void Rank_ranges_include_both_ends(int rank, int? rewardId)
    {
        var daily = _host.Load<LocalArenaDailyRankingRewardSettingManager>(
            """[{"from":1,"to":1,"rewardId":1},{"from":2,"to":10,"rewardId":2},{"from":11,"to":50,"rewardId":3}]""");
        Assert.Equal(rewardId, daily.GetSettingByRank(rank)?.rewardId);

        // The season table holds the same ranges and must answer the same for each rank, though
        // its lookup method has another name.
        var season = _host.Load<GlobalArenaSeasonRewardSettingManager>(
            """[{"rewardId":1,"from":1,"to":1},{"rewardId":2,"from":2,"to":10},{"rewardId":3,"from":11,"to":50}]""");
        Assert.Equal(rewardId, season.GetSetting(rank)?.rewardId);
    }

    /// <summary>
    /// A tier is reached when its count is not above the purchases, and the last such row wins, not
    /// the highest. With "6,1,3" and 9 purchases all three are reached and 3 is the answer; with 2
    /// only the 1 is. No purchase reaches no tier and gives null.
    /// </summary>
    [Theory]
    [InlineData("1,3,6", 0, null)]
    [InlineData("1,3,6", 2, 1)]
    [InlineData("1,3,6", 5, 3)]
    [InlineData("1,3,6", 9, 6)]
    [InlineData("6,1,3", 9, 3)]
    [InlineData("6,1,3", 2, 1)]
    public void The_battle_purchase_price_is_the_last_tier_reached_in_table_order(string counts, int purchases, int? tier)
    {
        // The doubled braces mark the inserted values, so single braces stay JSON. Row numbers
        // become the settingIds 1, 2 and 3.
        var rows = counts.Split(',').Select((c, i) => $$"""{"purchaseCount":{{c}},"settingId":{{i + 1}}}""");
        var table = _host.Load<LocalArenaBattleCountPurchaseSettingManager>("[" + string.Join(",", rows) + "]");
        Assert.Equal(tier, table.GetPurchaseSetting(purchases)?.purchaseCount);
    }

    [Fact]
    public void Arena_lists_are_sorted_by_their_ids_and_first_rows_stand_for_the_table()
    {
        // The rank group rewards come highest id first, while the two tables below come lowest
        // first.
        Assert.Equal([3, 2, 1], _host.Load<GlobalArenaRankGroupQuestRewardSettingManager>("""[{"rewardId":2},{"rewardId":1},{"rewardId":3}]""").GetAllSetting().Select(r => r.rewardId));
        Assert.Equal([1, 2, 3], _host.Load<GlobalArenaDailyQuestRewardSettingManager>("""[{"rewardId":2},{"rewardId":1},{"rewardId":3,"type":1}]""").GetAllSetting().Select(r => r.rewardId));
        Assert.Equal([1, 2, 3], _host.Load<GlobalArenaRankGroupSettingManager>("""[{"rankGroupId":3},{"rankGroupId":1},{"rankGroupId":2}]""").GetAllSetting().Select(r => r.rankGroupId));
        // Rank 3 is the upper end of the second row's range, so that row is found.
        Assert.Equal(2, _host.Load<ThreeDayArenaRewardSettingManager>("""[{"fromRank":1,"toRank":1},{"fromRank":2,"toRank":3}]""").GetSetting(3)!.fromRank);
        // The first row speaks for the table, not the smallest or the largest duration.
        Assert.Equal(7, _host.Load<ThreeDayArenaSettingManager>("""[{"duration":7},{"duration":3}]""").GetSetting()!.duration);
        // An empty table gives null for a single setting, but an empty list where a list is asked
        // for.
        Assert.Null(_host.Load<GlobalArenaSystemSettingManager>("[]").GetSetting());
        Assert.Empty(_host.Load<GlobalArenaSeasonRewardSettingManager>("[]").GetAllSetting());
    }

    /// <summary>
    /// A fixed time handed to the lookup keeps the result independent of the day the test runs.
    /// </summary>
    static readonly DateTime Now = new(2025, 6, 1, 12, 0, 0, DateTimeKind.Utc);

    [Fact]
    public void Exchange_stores_are_the_active_stores_above_two_open_at_the_server_time()
    {
        var table = _host.Load<StoreSettingManager>("""
            [
              {"storeId":2,"active":true},
              {"storeId":3,"active":true},
              {"storeId":4,"active":false},
              {"storeId":5,"active":true,"timeSlotDetail":{"timeSlotType":1,"startTime":"2025-05-01T00:00:00Z","endTime":"2025-06-01T12:00:00Z"}},
              {"storeId":6,"active":true,"timeSlotDetail":{"timeSlotType":1,"startTime":"2025-06-01T12:00:01Z","endTime":"2025-07-01T00:00:00Z"}},
              {"storeId":7,"active":true,"timeSlotDetail":{"timeSlotType":0,"startTime":"2020-01-01T00:00:00Z","endTime":"2020-02-01T00:00:00Z"}},
              {"storeId":8,"active":true,"timeSlotDetail":{"timeSlotType":2,"startTime":"2020-01-01T00:00:00Z","endTime":"2020-02-01T00:00:00Z"}},
              {"storeId":9,"active":true,"timeSlotDetail":{"timeSlotType":1,"startTime":"2025-06-01T12:00:00Z","endTime":"2025-06-02T00:00:00Z"}}
            ]
            """);
        // Store 2 is active but not above two, and store 4 is inactive. Only slot type 1 is held
        // to its times: 5 ends and 9 starts exactly at Now and both count, while 6 starts one
        // second later and doesn't. Stores 7 and 8 have other slot types, so their long past dates
        // don't matter.
        Assert.Equal([3, 5, 7, 8, 9], table.GetExchangeStoreSettings(Now).Select(s => s.storeId));
        Assert.Empty(_host.Load<StoreSettingManager>("[]").GetExchangeStoreSettings(Now));
    }

    [Fact]
    public void Load_time_groups_walk_the_table_so_a_duplicate_stands_once_in_its_first_place()
    {
        var pools = _host.Load<StoreItemPoolSettingManager>(
            """[{"storeId":3,"storeItemId":1,"level":1},{"storeId":3,"storeItemId":2},{"storeId":3,"storeItemId":1,"level":9},{"storeId":4,"storeItemId":1}]""");
        // The key is store id and item id. The second "3_1" keeps the first one's place but brings
        // its own values, hence level 9 at the front; the row without a level reads 0.
        Assert.Equal(["3_1", "3_2", "4_1"], pools.ConfigMap.Keys);
        Assert.Equal([9, 0], pools.GetStoreItemPoolSettings(3)!.Select(p => p.level));
        // The getter hands out another list than the one the manager stores.
        Assert.NotSame(pools.storePoolDict[3], pools.GetStoreItemPoolSettings(3));
        Assert.Null(pools.GetStoreItemPoolSettings(5));

        var payments = _host.Load<PaymentEventRewardSettingManager>(
            """[{"eventName":"E","step":2,"day":1},{"eventName":"E","step":1,"day":1},{"eventName":"E","step":2,"day":2}]""");
        // The argument is a position, not a step number. Step 2 appears first in the table, so
        // position 0 gives its two rows, days 1 and 2, and position 1 gives step 1.
        Assert.Equal([1, 2], payments.GetSettingSetting(0)!.Select(r => r.day));
        Assert.Equal([2, 1], payments.paymentEventRewardSettingByStep.Keys);
        Assert.Single(payments.GetSettingSetting(1)!);
        Assert.Null(_host.Load<PaymentEventRewardSettingManager>("[]").GetSettingSetting(0));

        var passes = _host.Load<BattlePassSettingManager>(
            """[{"id":"a","passType":2,"grade":3},{"id":"b","passType":2,"grade":1},{"id":"c","passType":2,"grade":3}]""");
        // Grades stand in the order they first appear, 3 before 1, and rows that share a grade
        // collect under it in table order.
        Assert.Equal([3, 1], passes.GetSettingDict(BattlePassType.Tower)!.Keys);
        Assert.Equal(["a", "c"], passes.GetSettingsByGrade(BattlePassType.Tower, 3)!.Select(p => p.id));
        // A pass type without rows and a grade without rows both give null, so callers must check
        // before they enumerate.
        Assert.Null(passes.GetSettingDict(BattlePassType.NormalBattle));
        Assert.Null(passes.GetSettingsByGrade(BattlePassType.Tower, 2));
    }

    [Fact]
    public void Benefits_sort_by_require_count_keeping_table_order_among_equals()
    {
        var table = _host.Load<BattlePassBenefitSettingManager>(
            """[{"settingId":"a","passType":0,"requireCount":10},{"settingId":"b","passType":0,"requireCount":5},{"settingId":"x","passType":1,"requireCount":1},{"settingId":"c","passType":0,"requireCount":10}]""");
        // Row b needs 5 and comes first; a and c both need 10 and keep their table order, which an
        // unstable sort could swap. Row x belongs to another pass type and is left out.
        Assert.Equal(["b", "a", "c"], table.GetSetting(BattlePassType.NormalBattle).Select(r => r.settingId));
    }

    [Fact]
    public void Economy_keys_by_name_and_by_id()
    {
        var energy = _host.Load<EnergyPurchaseSettingManager>("""[{"id":"1","gameSystem":15},{"id":"2","gameSystem":"Tower"}]""");
        // The game system may be written as a number or as a name, but the key is the name either
        // way: 15 becomes "MultiBoss".
        Assert.Equal(["MultiBoss", "Tower"], energy.ConfigMap.Keys);

        var track = _host.Load<GachaTrackRewardSettingManager>("""[{"trackId":"T","step":2,"point":20}]""");
        Assert.Equal(20, track.GetSetting("T", 2)!.point);
        // The key joins track id and step with a dash, and the lookup by both values finds that
        // row.
        Assert.Equal("T-2", track.ConvertKey("T", 2));

        var rewards = _host.Load<GachaRewardSettingManager>("""[{"id":"1","groupId":"G"},{"id":"2","groupId":"g"},{"id":"3","groupId":"G"}]""");
        // Group ids are case-sensitive, so "g" is a group apart from "G".
        Assert.Equal(["1", "3"], rewards.GetRewards("G").Select(r => r.id));

        var cards = _host.Load<MonthCardSettingManager>("""[{"monthCardId":"M1","duration":30},{"monthCardId":"M2"}]""");
        Assert.Equal(30, cards.GetMonthCardSetting("M1")!.duration);
        Assert.Equal(["M1", "M2"], cards.MonthCardSettings.Keys);
        Assert.Null(cards.GetMonthCardSetting("M3"));

        var mall = _host.Load<MallPackageSettingManager>("""[{"packageId":2,"packageType":4},{"packageId":1,"packageType":0},{"packageId":3,"packageType":4}]""");
        // Package type 4 is BuyGem. The matches keep table order, with 2 before 3.
        Assert.Equal([2, 3], mall.GetMallPackageSettings(PackageType.BuyGem).Select(p => p.packageId));
    }

    [Fact]
    public void Achievements_live_by_category_in_order_id_order_and_repeat_ids_stay()
    {
        var table = _host.Load<AchievementSettingManager>(
            """[{"achievementId":"x","catId":3,"orderId":2},{"achievementId":"y","catId":3,"orderId":1},{"achievementId":"x","catId":3,"orderId":5},{"achievementId":"z","catId":1,"orderId":1}]""");
        // Rows are listed by orderId within their category, and both rows with the id "x" stay.
        Assert.Equal([1, 2, 5], table.achievementDict[3].Select(a => a.orderId));
        Assert.Equal("x", table.GetSetting(3, 2)!.achievementId);
        // The second argument is an orderId, not a position: category 3 has three rows, but none
        // with orderId 3.
        Assert.Null(table.GetSetting(3, 3));
        Assert.Null(table.GetSetting(4, 1));
        // Because ids may repeat, nothing is stored in the map by id: a lookup by id gives null
        // and ConfigMap stays empty.
        Assert.Null(table.GetSetting("x"));
        Assert.Empty(table.ConfigMap);
    }

    [Fact]
    public void Reward_calendars_and_event_quests_are_ordered_as_their_screens_show_them()
    {
        var login = _host.Load<LoginRewardSettingManager>("""[{"month":5,"day":3},{"month":5,"day":1},{"month":6,"day":1},{"month":5,"day":2}]""");
        // Days are sorted within the month asked for, and the June row is left out.
        Assert.Equal([1, 2, 3], login.GetMonthSetting(5).Select(r => r.day));
        Assert.NotNull(login.GetSpecificSetting(6, 1));
        Assert.Null(login.GetSpecificSetting(6, 2));

        var checkIn = _host.Load<CheckInRewardSettingManager>("""[{"day":2},{"day":1}]""");
        // Unlike the login calendar, the check-in rows keep their table order.
        Assert.Equal([2, 1], checkIn.GetAllSetting().Select(r => r.day));
        Assert.NotNull(checkIn.GetSetting(1));

        var quests = _host.Load<UrEventQuestSettingManager>(
            """[{"eventId":"U","questId":"2"},{"eventId":"U","questId":"10"},{"eventId":"V","questId":"1"},{"eventId":"U","questId":"1"}]""");
        // Quest ids are sorted as text, so "10" comes before "2". Ids that should follow number
        // order would need equal lengths.
        Assert.Equal(["1", "10", "2"], quests.GetSettingList("U").Select(q => q.questId));
        Assert.NotNull(quests.GetSetting("U", "10"));
        Assert.Equal(4, quests.GetAllSettingList().Count);

        var points = _host.Load<UrEventQuestPointRewardSettingManager>(
            """[{"id":"a","eventId":"U","targetPoint":20},{"id":"b","eventId":"U","targetPoint":10},{"id":"c","eventId":"U","targetPoint":20}]""");
        // Sorted by target points, with a and c, both at 20, left in table order.
        Assert.Equal(["b", "a", "c"], points.GetSettingList("U").Select(p => p.id));
    }

    [Fact]
    public void Items_are_sorted_into_the_backpack_maps_by_type()
    {
        var table = _host.Load<ItemSettingManager>(
            """[{"itemId":"n","itemType":0,"iconPath":"Item_n"},{"itemId":"b","itemType":1},{"itemId":"sb","itemType":6},{"itemId":"m","itemType":2},{"itemId":"sp","itemType":3},{"itemId":"o","itemType":4},{"itemId":"s","itemType":5}]""");
        Assert.Equal(["n"], table.NormalItemList.Keys);
        // Item types 1 and 6 share the box map. Type 5 is in none of the maps checked here, but
        // GetSetting still finds it.
        Assert.Equal(["b", "sb"], table.BoxList.Keys);
        Assert.Equal(["m"], table.MaterialList.Keys);
        Assert.Equal(["sp"], table.SpiritList.Keys);
        Assert.Equal(["o"], table.SouvenirList.Keys);
        Assert.NotNull(table.GetSetting("s"));
        Assert.Equal("Item_n", table.GetIcon("n"));
        Assert.Null(table.GetIcon("none"));

        // Loading again without the file must not throw, and it must empty the maps instead of
        // keeping the old rows.
        File.Delete(table.FullPath);
        table.LoadSetting();
        Assert.Empty(table.BoxList);
        Assert.Equal(5, ItemSettingManager.ItemRarityColorCode.Count);
        Assert.Equal("#00BBBB", ItemSettingManager.ItemRarityColorCode[Rarity.DIAMOND]);
        // NONE has no colour, so code that indexes the table by rarity must check for it first.
        Assert.False(ItemSettingManager.ItemRarityColorCode.ContainsKey(Rarity.NONE));
    }

    [Fact]
    public void Item_usages_and_welfare_rows()
    {
        var usages = _host.Load<ItemUsageSettingManager>("""[{"id":"1","itemId":"A"},{"id":"2","itemId":"B"},{"id":"3","itemId":"A","usageType":1}]""");
        // One item may have several usages, and all of them come back in table order.
        Assert.Equal(["1", "3"], usages.GetUsageSettigsBy("A").Select(u => u.id));

        var welfare = _host.Load<WelfareDailyAPBonusSettingManager>("""[{"id":"1","eventEndTime":"2025-03-04T05:06:07Z"},{"id":"2"}]""");
        // With two rows in the table the first is returned. Both sides are brought to UTC because
        // DateTime equality compares the clock value and ignores the kind, so a local time would
        // fail outside UTC.
        Assert.Equal(new DateTime(2025, 3, 4, 5, 6, 7, DateTimeKind.Utc), welfare.GetSetting()!.EventEndAsDateTime.ToUniversalTime());
    }
}

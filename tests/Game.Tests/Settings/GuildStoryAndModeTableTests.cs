/*
 * Checks how the guild, companion, side story, mini-game and boss tables turn JSON rows into
 * lookups. Each test passes a few inline rows to the host's Load, which hands back the typed
 * table, and then asserts on the rows or values its methods return. The rows are chosen to show
 * edge rules: which duplicate wins, what a missing key gives, whether range ends count and whether
 * table order is kept. Companions is the one shared builder, and it loads two tables because the
 * companion stats draw on both.
 */
using Game.Core;
using Game.Data.Economy;
using Game.Data.Modes;
using Game.Data.Progression;
using Game.Settings;

namespace Game.Tests.Settings;

/// <summary>Guild and guild-event tables, stories and companions, side stories, mini-games and the multi-player boss.</summary>
public class GuildStoryAndModeTableTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so every InlineData row starts
    /// with its own host and Dispose ends it after that case.
    /// </summary>
    readonly SettingsTestHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Both ends of a range count, so rank 20 still belongs to the row 6 to 20. A rank outside the
    /// ranges, above (21) or below (0), gets the last row instead of null.
    /// </summary>
    [Theory]
    [InlineData(1, 1)]
    [InlineData(3, 2)]
    [InlineData(20, 6)]
    [InlineData(21, 6)]
    [InlineData(0, 6)]
    public void Weekly_ranking_rewards_fall_back_to_the_last_row(int rank, int expectedFrom)
    {
        var table = _host.Load<GuildWeeklyRankingRewardSettingManager>("""[{"rank":1,"rankTo":1},{"rank":2,"rankTo":5},{"rank":6,"rankTo":20}]""");
        Assert.Equal(expectedFrom, table.GetRankingRewardSetting(rank)!.rank);
    }

    /// <summary>
    /// 6 June 2025 is a Friday, the 7th a Saturday and the 2nd a Monday. Row a mixes a number and a
    /// name for its days, and 1 means Monday as in DayOfWeek. Rows c and d, with an empty and an
    /// absent day list, are open on no day. The late hour of 23:30 UTC makes a shift to a zone east
    /// of UTC show up as the wrong weekday.
    /// </summary>
    [Theory]
    [InlineData(2025, 6, 6, new[] { "a", "b" })]
    [InlineData(2025, 6, 7, new[] { "b" })]
    [InlineData(2025, 6, 2, new[] { "a", "b" })]
    public void Todays_activities_are_those_open_on_the_weekday_of_the_server_time(int year, int month, int day, string[] ids)
    {
        var table = _host.Load<GuildActivitySourceSettingManager>(
            """[{"id":"a","openDates":[1,"FRIDAY"]},{"id":"b","openDates":[0,1,2,3,4,5,6]},{"id":"c","openDates":[]},{"id":"d"}]""");
        Assert.Equal(ids, table.GetTodayActivities(new DateTime(year, month, day, 23, 30, 0, DateTimeKind.Utc)).Select(a => a.id));
    }

    [Fact]
    public void Guild_tables_take_their_last_or_first_row_and_group_their_rows()
    {
        // With several rows the last one is the guild setting; with no rows the result is null,
        // not an exception.
        Assert.Equal("2", _host.Load<GuildSettingManager>("""[{"id":"1"},{"id":"2"}]""").GetGuildSetting()!.id);
        Assert.Null(_host.Load<GuildSettingManager>("[]").GetGuildSetting());
        Assert.Null(_host.Load<AuctionSettingManager>("[]").GetSetting());
        // The fallback to the last row has nothing to fall back on here, so an empty table gives
        // null even for rank 1.
        Assert.Null(_host.Load<GuildWeeklyRankingRewardSettingManager>("[]").GetRankingRewardSetting(1));

        // The id r1 occurs under two settings. The map by setting keeps both rows apart, while the
        // lookup by id alone holds one row per id, so the later r1 with index 2 replaces the
        // first.
        var worship = _host.Load<GuildWorshipRewardSettingManager>(
            """[{"id":"r1","settingId":"A","index":1},{"id":"r1","settingId":"B","index":2},{"id":"r2","settingId":"A","index":3}]""");
        Assert.Equal(["r1", "r2"], worship.ConfigMapBySettingId["A"].Keys);
        Assert.Equal(2, worship.ConfigMapBySettingId["B"]["r1"].index);
        Assert.Equal(2, worship.GetSetting("r1")!.index);

        // Building type 2 is SHOP. The group holds rows 1 and 3 and skips the type 0 row between
        // them.
        var buildings = _host.Load<GuildBuildingSettingManager>("""[{"id":"1","buildingType":2,"level":1},{"id":"2","buildingType":0},{"id":"3","buildingType":2,"level":2}]""");
        Assert.Equal([1, 2], buildings.ConfigMapByBuildingType[GuildBuildingType.SHOP].Select(b => b.level));

        // The converted red pocket starts usable and without an owner: only its id comes from the
        // row, and userId stays null.
        var pocket = _host.Load<GuildRedPocketSettingManager>("""[{"redPocketId":"RP1","count":3}]""").GetSetting("RP1")!.AsGuildUserHaveRedPocket();
        Assert.Equal(("RP1", true, null), (pocket.redPocketId, pocket.canUse, pocket.userId));
    }

    /// <summary>
    /// A toRank of -1 means no upper end, so rank 500 lands in the row from 11. Rows are matched on
    /// the event index first: event 3 has none and gives null, although event 1 has an open row
    /// covering rank 5.
    /// </summary>
    [Theory]
    [InlineData(2, 500, 11)]
    [InlineData(2, 10, 4)]
    [InlineData(2, 1, 1)]
    [InlineData(3, 5, null)]
    public void Boss_event_rank_rewards_end_open_at_minus_one(int eventIndex, int rank, int? fromRank)
    {
        var table = _host.Load<GuildBossEventGuildRankGuildRewardSettingManager>(
            """[{"eventIndex":2,"fromRank":1,"toRank":3},{"eventIndex":2,"fromRank":4,"toRank":10},{"eventIndex":2,"fromRank":11,"toRank":-1},{"eventIndex":1,"fromRank":1,"toRank":-1}]""");
        Assert.Equal(fromRank, table.GetSetting(eventIndex, rank)?.fromRank);
    }

    /// <summary>
    /// Ranges include both ends, so 3 matches the row 2 to 3. Unlike the weekly guild ranking, a
    /// rank past the last row gives null. The guild and mail tables must agree on this.
    /// </summary>
    [Theory]
    [InlineData(4, 4)]
    [InlineData(3, 2)]
    [InlineData(11, null)]
    public void Airship_rank_rewards(int rank, int? fromRank)
    {
        Assert.Equal(fromRank, _host.Load<AirshipRacingGuildRankRewardSettingManager>(
            """[{"fromRank":1,"toRank":1},{"fromRank":2,"toRank":3},{"fromRank":4,"toRank":10}]""").GetSetting(rank)?.fromRank);
        Assert.Equal(fromRank, _host.Load<AirshipRacingMailRewardSettingManager>(
            """[{"fromRank":1,"toRank":1},{"fromRank":2,"toRank":3},{"fromRank":4,"toRank":10}]""").GetSetting(rank)?.fromRank);
    }

    /// <summary>
    /// The localization key is built from the position of the name in the city list, so reordering
    /// or inserting entries would give cities the wrong text. Comparing with Localization.Get keeps
    /// the test free of the translated wording.
    /// </summary>
    [Theory]
    [InlineData("Middle Camp 2", 7)]
    [InlineData("Ultimate Camp", 9)]
    [InlineData("Small Camp 1", 0)]
    public void City_names_are_looked_up_by_their_place_in_the_list(string city, int index) =>
        Assert.Equal(Localization.Get("GuildEventOccupied_map_" + index), GuildOccupiedEventCityName.GetCityDisplayName(city));

    [Fact]
    public void A_city_not_in_the_list_has_no_name() => Assert.Equal("", GuildOccupiedEventCityName.GetCityDisplayName("Nowhere"));

    [Fact]
    public void Pillars_and_airship_items_are_collected_while_keying_and_a_bad_row_stops_the_load()
    {
        // Type 3 marks a pillar region. Each map keeps its own pillar, and a map without one gives
        // an empty string rather than null.
        var regions = _host.Load<GuildOccupiedEventRegionSettingManager>(
            """[{"mapId":"A","region":"r1","type":0},{"mapId":"A","region":"p","type":3},{"mapId":"B","region":"q","type":3}]""");
        Assert.Equal(("p", "q", ""), (regions.GetPillarRegion("A"), regions.GetPillarRegion("B"), regions.GetPillarRegion("C")));

        // A second pillar on the same map stops the load at that row. The first row stays in the
        // map under its mapId-region key, the valid row for map B after it is not read, and the
        // status becomes Failed.
        var twoPillars = _host.Load<GuildOccupiedEventRegionSettingManager>(
            """[{"mapId":"A","region":"p","type":3},{"mapId":"A","region":"p2","type":3},{"mapId":"B","region":"x","type":0}]""");
        Assert.Equal(["A-p"], twoPillars.ConfigMap.Keys);
        Assert.Equal(SettingLoadStatus.Failed, twoPillars.LoadStatus);

        var items = _host.Load<AirshipRacingItemSettingManager>(
            """[{"itemSettingId":"i1","effectType":"SHIELD"},{"itemSettingId":"i2","effectType":"DAMAGE"}]""");
        Assert.Equal("i1", items.GetSetting(ItemEffectType.SHIELD)!.itemSettingId);
        Assert.Null(items.GetSetting(ItemEffectType.SPEED_BOOST));

        // The effect type must be one exact name: wrong case, a number and a comma list are
        // refused, though Enum.Parse can accept such numbers and lists. The last value is a valid
        // name but repeats the key of the first row, which also fails the load.
        foreach (var bad in new[] { "shield", "3", "SHIELD, DAMAGE", "DAMAGE" })
        {
            // The two dollar signs make double braces the placeholder, so the single braces of the
            // JSON stay literal.
            var table = _host.Load<AirshipRacingItemSettingManager>(
                $$"""[{"itemSettingId":"i1","effectType":"DAMAGE"},{"itemSettingId":"i2","effectType":"{{bad}}"}]""");
            Assert.Equal(["i1"], table.ConfigMap.Keys);
            Assert.Equal(SettingLoadStatus.Failed, table.LoadStatus);
        }
    }

    [Fact]
    public void Testing_rows_are_keyed_true_or_false()
    {
        // The key is the boolean turned into text, hence the capital first letter. Asking for a
        // testing row when only a live one exists gives null, not the live row.
        var table = _host.Load<GuildContestEventSettingManager>("""[{"id":"live","isTesting":false},{"id":"test","isTesting":true}]""");
        Assert.Equal(["False", "True"], table.ConfigMap.Keys);
        Assert.Equal("test", table.GetSetting(true)!.id);
        Assert.Null(_host.Load<GuildOccupiedEventSettingManager>("""[{"id":"live","isTesting":false}]""").GetSetting(true));
    }

    /// <summary>
    /// The obey levels are loaded although nothing here returns them, because the top companion
    /// stat takes its level from that table. The rows are out of order on purpose: the top level is
    /// the highest value, 10, not the last row's 4.
    /// </summary>
    ApostleSettingManager Companions()
    {
        _host.Load<ApostleObeyLevelManager>("""[{"level":1},{"level":10},{"level":4}]""");
        return _host.Load<ApostleSettingManager>("""[{"apostleId":"A","baseAtk":100,"lvAtk":10,"baseHP":1000,"lvHP":100,"relationStatMultiplier":[1.0,1.5]}]""");
    }

    /// <summary>
    /// Attack is (baseAtk + lvAtk * level) * multiplier, so level 3 gives 100 + 30 = 130, and
    /// relationship 2 takes the second multiplier: 130 * 1.5 = 195. Relationship 5 lies past the
    /// list and uses its last entry; 0 gives the same as 1.
    /// </summary>
    [Theory]
    [InlineData(2, 3, 195f)]
    [InlineData(1, 3, 130f)]
    [InlineData(5, 3, 195f)]
    [InlineData(0, 3, 130f)]
    public void Companion_stats_grow_with_level_and_the_relationship_multiplier(int relationship, int level, float atk)
    {
        var stats = Companions().GetHeroStat(new UserApostleRecord { apostleId = "A", level = level, relationshipLevel = relationship }).statDic;
        Assert.Equal(atk, stats[StatType.ATK]);
        // Both defences are present although the row sets neither, and the order of the keys is
        // part of the check.
        Assert.Equal([StatType.ATK, StatType.HP, StatType.PHY_DEF, StatType.MAG_DEF], stats.Keys);
    }

    [Fact]
    public void Companion_top_stats_and_unknown_companions()
    {
        var table = Companions();
        // Level 10 and the last multiplier give (100 + 100) * 1.5 = 300.
        Assert.Equal((100 + 10 * 10) * 1.5f, table.GetMaxLvHeroStat("A").statDic[StatType.ATK]);
        // An unknown companion yields an object with an empty dictionary, so callers can read
        // statDic without a null check.
        Assert.Empty(table.GetHeroStat(new UserApostleRecord { apostleId = "B", relationshipLevel = 1 }).statDic);
        Assert.Empty(table.GetMaxLvHeroStat("B").statDic);
    }

    [Fact]
    public void Companion_lines_are_picked_from_their_groups()
    {
        var gifts = _host.Load<ApostleGiftConversationManager>(
            """[{"id":"g1","apostleId":"A","giftRarity":1},{"id":"g2","apostleId":"A","giftRarity":2},{"id":"g3","apostleId":"A","giftRarity":2}]""");
        // Only g1 fits green, so repeated calls must keep returning it. Blue has two candidates,
        // and the next check accepts either because the pick within a group is not fixed.
        for (int i = 0; i < 5; i++) Assert.Equal("g1", gifts.GetConversation("A", Rarity.GREEN)!.id);
        Assert.Contains(gifts.GetConversation("A", Rarity.BLUE)!.id, new[] { "g2", "g3" });
        Assert.Null(gifts.GetConversation("A", Rarity.GOLD));
        Assert.Null(gifts.GetConversation("B", Rarity.GREEN));

        var greetings = _host.Load<ApostleGreetingConversationManager>("""[{"id":"1","apostleId":"A","relationLevel":2},{"id":"2","apostleId":"A","relationLevel":2}]""");
        Assert.Equal(["1", "2"], greetings.GetConversation("A", 2).Select(g => g.id));
        // Each call returns a separate list, so a caller that adds to or removes from one does not
        // alter another caller's.
        Assert.NotSame(greetings.GetConversation("A", 2), greetings.GetConversation("A", 2));
        Assert.Empty(greetings.GetConversation("A", 3));
        Assert.Empty(greetings.GetConversation("B", 2));

        // The level ranges include both ends and may overlap: level 3 closes the first and opens
        // the second, so both lines are returned.
        var talks = _host.Load<ApostleTalkConversationManager>("""[{"id":"1","apostleId":"A","minLevel":1,"maxLevel":3},{"id":"2","apostleId":"A","minLevel":3,"maxLevel":5}]""");
        Assert.Equal(["1", "2"], talks.GetApostleTalkConversation("A", 3).Select(t => t.id));
        Assert.Empty(talks.GetApostleTalkConversation("B", 3));

        var giftItems = _host.Load<ApostleGiftSettingManager>("""[{"itemId":"i1","minLevel":5,"maxLevel":5},{"itemId":"i2","minLevel":6,"maxLevel":9}]""");
        Assert.Equal(["i1"], giftItems.GetApostleGiftSettings(5).Select(g => g.itemId));

        // Chapters keep table order and are not sorted by number, while the single lookup matches
        // the chapter number, not the position.
        var chapters = _host.Load<ApostleChapterManager>("""[{"id":"c2","apostleId":"A","chapterId":2},{"id":"c1","apostleId":"A","chapterId":1}]""");
        Assert.Equal([2, 1], chapters.GetSettingByApostleId("A").Select(c => c.chapterId));
        Assert.Equal("c1", chapters.GetSetting("A", 1)!.id);
        Assert.Empty(chapters.GetSettingByApostleId("B"));

        var poses = _host.Load<ApostleChapterPoseConversationManager>("""[{"id":"p1","apostleId":"A","chapterId":1},{"id":"p2","apostleId":"A","chapterId":2}]""");
        Assert.Equal(["p2"], poses.GetPoseConversation("A", 2).Select(p => p.id));
        Assert.Empty(poses.GetPoseConversation("A", 3));
    }

    [Fact]
    public void Side_stories_are_listed_by_the_ids_given_or_without_the_completed_ones()
    {
        var table = _host.Load<SideStorySettingManager>("""[{"id":"a"},{"id":"b"},{"id":"c"}]""");
        // An unknown id keeps its place in the result as null, so results line up with the ids
        // asked for. The filter below works from the table instead and ignores an unknown
        // completed id such as z.
        Assert.Equal(["a", null, "b"], table.GetSideStorySetting(["a", "x", "b"]).Select(s => s?.id));
        Assert.Equal(["a", "b", "c"], table.FilterUserCompletedSideStory([]).Select(s => s.id));
        Assert.Equal(["b"], table.FilterUserCompletedSideStory(["a", "c", "z"]).Select(s => s.id));
        Assert.Empty(table.FilterUserCompletedSideStory(["a", "b", "c"]));

        // With an empty table the list is empty rather than holding a null for each id, unlike the
        // unknown id above.
        var empty = _host.Load<SideStorySettingManager>("[]");
        Assert.Empty(empty.GetSideStorySetting(["a"]));
        Assert.Null(empty.GetSideStorySetting("a"));

        var battles = _host.Load<SideStoryBattleSettingManager>("""[{"id":"b1","stat":{"statDic":{"ATK":12.5,"HP":100}}}]""");
        Assert.Equal(12.5f, battles.GetSetting("b1")!.stat!.statDic[StatType.ATK]);
    }

    [Fact]
    public void Boss_and_mini_game_lists_are_sorted_or_first_found()
    {
        // The S rows are stored as 3, 1, 2 and come back sorted by index. The single lookup takes
        // the battle id and not the stage id, which is why S with index 1 finds nothing.
        var unlock = _host.Load<MultiBossUnlockStageSettingManager>(
            """[{"stageId":"S","index":3,"battleId":"b3"},{"stageId":"S","index":1,"battleId":"b1"},{"stageId":"T","index":0,"battleId":"t"},{"stageId":"S","index":2,"battleId":"b2"}]""");
        Assert.Equal([1, 2, 3], unlock.GetSettingList("S").Select(u => u.index));
        Assert.Equal("b1", unlock.GetSetting("b1", 1)!.battleId);
        Assert.Null(unlock.GetSetting("S", 1));

        var skills = _host.Load<MultiBossSkillDetailManager>("""[{"id":"2","bossId":"X","skillIndex":2},{"id":"1","bossId":"X","skillIndex":1}]""");
        Assert.Equal(["1", "2"], skills.GetSettingList("X").Select(s => s.id));

        var battle = _host.Load<MultiBossBattleSettingManager>(
            """[{"id":"e2","battleId":"B","position":2,"level":40,"star":5,"stat":{"atk":3}},{"id":"e1","battleId":"B","position":0}]""");
        var enemies = battle.GetSettingList("B");
        Assert.Equal(["e1", "e2"], enemies.Select(e => e.id));
        var enemy = enemies[1].ToEnemySetting();
        Assert.Equal((40, 5, 2), (enemy.level, enemy.star, enemy.position));
        // The stat object is shared, not copied, so changing it on the enemy setting changes the
        // table row too.
        Assert.Same(enemies[1].stat, enemy.stat);

        // Unlike the unlock stages, this list keeps table order: index 2 stays ahead of 1.
        var stages = _host.Load<MultiBossStageSettingManager>("""[{"stageId":"S","index":2},{"stageId":"S","index":1}]""");
        Assert.Equal(["S-2", "S-1"], stages.GetSettingList().Select(s => stages.ConvertKey(s)));
        Assert.NotNull(stages.GetSetting("S", 1));

        // The argument type selects the lookup: a number finds the first game of that type, b
        // before c, and a string finds the game by id.
        var games = _host.Load<MiniGameSettingManager>("""[{"id":"a","gameType":1},{"id":"b","gameType":2},{"id":"c","gameType":2}]""");
        Assert.Equal("b", games.GetMiniGameSetting(2)!.id);
        Assert.Equal("c", games.GetMiniGameSetting("c")!.id);
        Assert.Null(games.GetMiniGameSetting(3));
        Assert.Null(_host.Load<MultiBossSettingManager>("[]").GetSetting());
    }
}

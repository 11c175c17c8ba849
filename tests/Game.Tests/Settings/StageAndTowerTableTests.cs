/*
 * Pins down how the settings managers for chapters, bots, sweeps, towers, the campsite and the
 * maze sort, key and search their rows. Most tests write a small JSON table through the host, let
 * the manager load it, and then compare its lookups and map order with the rows given. Two tests
 * build a setting object directly, because the rule they check lives on the row itself. The tables
 * are shaped so that file order, sort order and duplicate keys give different answers, so changing
 * a row's order or values can empty a test of its meaning.
 */
using Game.Data.Progression;
using Game.Net.Records;
using Game.Settings;

namespace Game.Tests.Settings;

/// <summary>Chapters, bots and sweeps; the campaign tower; the clan tower, campsite and maze.</summary>
public class StageAndTowerTableTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so every case gets its own
    /// folder and container. Within one case the managers are singletons: loading the same type
    /// twice reloads the same object.
    /// </summary>
    readonly SettingsTestHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Writes the rows in descending order, so an ascending result can only come from the manager's
    /// sorting. A count of 3 gives sorting 3, 2, 1 with ids s0-3, s0-2, s0-1. With the $$ prefix,
    /// double braces interpolate and single ones stay JSON.
    /// </summary>
    static string BonusRows(int count, int mode = 0) => "[" + string.Join(",", Enumerable.Range(1, count).Reverse()
        .Select(i => $$"""{"settingId":"s{{mode}}-{{i}}","sorting":{{i}},"mode":{{mode}},"requiredChapter":{{i}}}""")) + "]";

    /// <summary>
    /// The expected groups fit chapter / 6 in whole numbers, held to the last group. With 14 rows,
    /// chapter 3 gives group 0 (1 to 6), chapter 6 gives group 1 (7 to 12), and chapter 20 gives 3,
    /// held to group 2 (13 and 14).
    /// </summary>
    [Theory]
    [InlineData(14, 3, new[] { 1, 2, 3, 4, 5, 6 })]
    [InlineData(14, 6, new[] { 7, 8, 9, 10, 11, 12 })]
    [InlineData(14, 0, new[] { 1, 2, 3, 4, 5, 6 })]
    [InlineData(14, 12, new[] { 13, 14 })]
    [InlineData(14, 20, new[] { 13, 14 })]
    [InlineData(6, 1, new[] { 1, 2, 3, 4, 5, 6 })]
    [InlineData(6, 99, new[] { 1, 2, 3, 4, 5, 6 })]
    public void Bonus_rewards_come_in_groups_of_six_by_sorting(int rows, int chapter, int[] expected)
    {
        var table = _host.Load<ChapterBonusRewardSettingManager>(BonusRows(rows));
        Assert.Equal(expected, table.GetSettingGroup(ChapterDifficulty.NORMAL, chapter)!.Select(r => r.requiredChapter));
    }

    [Fact]
    public void Bonus_rewards_of_a_mode_without_rows_and_text_lookups_give_null()
    {
        var table = _host.Load<ChapterBonusRewardSettingManager>(BonusRows(3));
        Assert.Null(table.GetSettingGroup(ChapterDifficulty.HARD, 1));
        Assert.Null(table.GetSetting(ChapterDifficulty.HARD, 1));
        Assert.Equal("s0-2", table.GetSetting(ChapterDifficulty.NORMAL, 2)!.settingId);
        // The id exists in the table, yet the lookup by text finds nothing; rows are reached by
        // difficulty and number only.
        Assert.Null(table.GetSetting("s0-2"));
        Assert.Equal([1, 2, 3], table.rewardDict[ChapterDifficulty.NORMAL].Values.Select(r => r.sorting));
    }

    [Fact]
    public void Progress_rewards_keep_every_row_of_a_chapter_in_file_order()
    {
        var table = _host.Load<ChapterProgressRewardSettingManager>(
            """[{"chapterId":"1","count":3,"rewards":[{"assetType":0,"assetId":"0","amount":5}]},{"chapterId":"2","count":3},{"chapterId":"1","count":3,"rewards":[]}]""");
        Assert.Equal(2, table.GetSettingList("1").Count);
        // Two rows match chapter 1 and count 3. The first must win: the second has an empty reward
        // array, so indexing it would throw.
        Assert.Equal(5, table.GetSetting("1", 3)!.rewards![0].amount);
        Assert.Null(table.GetSetting("1", 4));
        Assert.Empty(table.GetSettingList("9"));
        Assert.Null(table.GetSetting("1"));
        // The rows are held only in the per-chapter lists, which is why the lookup by a single key
        // above gives null.
        Assert.Empty(table.ConfigMap);
    }

    /// <summary>
    /// Only an empty or null id falls back to the first row; an unknown id such as b9 gives null.
    /// </summary>
    [Theory]
    [InlineData("", "b1")]
    [InlineData(null, "b1")]
    [InlineData("b2", "b2")]
    [InlineData("b9", null)]
    public void A_bot_is_the_first_row_for_an_empty_id(string? botId, string? expected)
    {
        var table = _host.Load<BotSettingManager>("""[{"botId":"b1"},{"botId":"b2"}]""");
        Assert.Equal(expected, table.GetBotSetting(botId)?.botId);
    }

    [Fact]
    public void Empty_tables_give_null_where_the_first_row_would_stand_in()
    {
        Assert.Null(_host.Load<BotSettingManager>("[]").GetBotSetting(""));
        // An empty table gives null here, while a filled table without the item gives an empty
        // result, so callers have to handle both.
        Assert.Null(_host.Load<BlitzManager>("[]").FindSettingByItemId("1001001"));
        Assert.Null(_host.Load<MazeShopSettingManager>("[]").GetSettingSetting(""));
        Assert.Null(_host.Load<ClanTowerSettingManager>("[]").GetSetting());
        Assert.Null(_host.Load<CampsiteSettingManager>("[]").GetSetting());
    }

    [Fact]
    public void Sweeps_of_an_item_are_listed_in_table_order()
    {
        // Row 4 has a lower-case id to show that item ids are matched by case.
        var table = _host.Load<BlitzManager>("""[{"id":"1","itemId":"A"},{"id":"2","itemId":"B"},{"id":"3","itemId":"A"},{"id":"4","itemId":"a"}]""");
        Assert.Equal(["1", "3"], table.FindSettingByItemId("A")!.Select(r => r.id));
        Assert.Empty(table.FindSettingByItemId("C")!);
    }

    [Fact]
    public void Bot_teams_and_system_levels_are_indexed_in_table_order()
    {
        var bots = _host.Load<BotTeamDetailManager>("""[{"id":"1","botId":"B","position":3},{"id":"2","botId":"A"},{"id":"3","botId":"B","position":-1}]""");
        Assert.Equal(["1", "3"], bots.settingDic["B"].Select(r => r.id));
        // The -1 in the file reads as NONE.
        Assert.Equal(FormationPositionType.NONE, bots.settingDic["B"][1].position);

        // Levels are sorted ascending, and equal levels keep their file order: c and d both need
        // 20, and c comes first in the file.
        var levels = _host.Load<GameSystemReqiureLevelSettingManager>(
            """[{"systemKey":"c","requireLevel":20},{"systemKey":"a","requireLevel":10},{"systemKey":"d","requireLevel":20},{"systemKey":"b","requireLevel":5}]""");
        Assert.Equal(["b", "a", "c", "d"], levels.ConfigMap.Keys);
        Assert.Equal(10, levels.GetSetting("a")!.requireLevel);
    }

    HeroSettingManager Heroes() =>
        _host.Load<HeroSettingManager>("""[{"heroId":"h1","campsite":1},{"heroId":"h2","campsite":0,"active":false}]""");

    static UserHero Hero(string id, HeroRarity rarity, int star, int awakening = 0) => new() { heroId = id, rarity = rarity, star = star, awakening = awakening };

    /// <summary>
    /// A hero's camp is found through the hero table, so an unknown id fails a named camp even at
    /// UR with 5 stars, but passes ALL. Rarity and star are minimums that must both hold. Awakening
    /// counts towards rarity: an SR hero awakened once meets UR, while an SSR hero without
    /// awakening does not.
    /// </summary>
    public static TheoryData<Campsite, HeroRarity, int, UserHero, bool> DispatchCases => new()
    {
        { Campsite.ALL, HeroRarity.SR, 2, Hero("unknown", HeroRarity.SR, 2), true },
        { Campsite.THEBES, HeroRarity.R, 1, Hero("unknown", HeroRarity.UR, 5), false },
        { Campsite.THEBES, HeroRarity.R, 1, Hero("h1", HeroRarity.R, 1), true },
        { Campsite.OLYMPUS, HeroRarity.R, 1, Hero("h1", HeroRarity.UR, 5), false },
        { Campsite.ALL, HeroRarity.UR, 1, Hero("h1", HeroRarity.SR, 1, awakening: 1), true },
        { Campsite.ALL, HeroRarity.UR, 1, Hero("h1", HeroRarity.SSR, 5), false },
        { Campsite.ALL, HeroRarity.R, 3, Hero("h1", HeroRarity.SSR, 2), false },
    };

    [Theory]
    [MemberData(nameof(DispatchCases))]
    public void A_dispatch_condition_needs_one_hero_of_the_camp_rarity_and_star(Campsite camp, HeroRarity rarity, int star, UserHero hero, bool met)
    {
        // Called for its effect: it fills the hero table in the same container, which the camp
        // check depends on.
        Heroes();
        var table = _host.Get<CampaignTowerDispatchTaskConditionSettingManager>();
        var condition = new CampaignTowerDispatchTaskConditionSetting { campsite = camp, heroRarity = rarity, star = star };
        Assert.Equal(met, table.CheckCondition([hero], condition));
        // The added hero has 0 stars and fails every case, so the unchanged result shows that the
        // search goes on past a hero who does not fit.
        Assert.Equal(met, table.CheckCondition([Hero("other", HeroRarity.R, 0), hero], condition));
        Assert.False(table.CheckCondition([], condition));
    }

    [Fact]
    public void Dispatch_conditions_stay_in_their_task_list_even_when_their_id_repeats()
    {
        var table = _host.Load<CampaignTowerDispatchTaskConditionSettingManager>(
            """[{"id":"c1","taskId":"T","star":1},{"id":"c2","taskId":"U"},{"id":"c1","taskId":"T","star":2}]""");
        Assert.Equal([1, 2], table.GetConditionSettings("T").Select(c => c.star));
        // In the map by id the later row replaces the earlier one but keeps its place in the key
        // order, while the task list holds both.
        Assert.Equal(2, table.GetSetting("c1")!.star);
        Assert.Equal(["c1", "c2"], table.ConfigMap.Keys);
        Assert.Empty(table.GetConditionSettings("none"));
    }

    /// <summary>
    /// The count of finishes is the index into the prices: 0 costs 10 and 2 costs 50. From 3 on,
    /// the index is past the end and the last price stays.
    /// </summary>
    [Theory]
    [InlineData(0, 10)]
    [InlineData(2, 50)]
    [InlineData(3, 50)]
    [InlineData(9, 50)]
    public void Quick_finishes_past_the_price_list_cost_its_last_price(int finishedToday, int price)
    {
        var row = new CampaignTowerSystemSetting { quickFinishCost = [10, 20, 50] };
        Assert.Equal(price, row.GetQuickFinishCost(finishedToday));
    }

    [Fact]
    public void Tower_levels_and_conditions_are_keyed_by_level_in_decimal()
    {
        var conditions = _host.Load<CampaignTowerLevelConditionSettingManager>(
            """[{"winCondition":2,"winConParam":10,"teamCondition":1,"teamConParam":4,"towerLevel":7}]""");
        var row = conditions.GetSetting("7")!;
        Assert.Equal((BattleWinCondition.PassWithinRound, 10, BttleTeamCondition.HeroLimit, 4), (row.winCondition, row.winConParam, row.teamCondition, row.teamConParam));
    }

    [Fact]
    public void Clan_tower_campsite_and_maze_keys_and_lookups()
    {
        var chapters = _host.Load<ClanTowerChapterSettingManager>(
            """[{"id":"a","campsite":1,"chapterIndex":3},{"id":"b","campsite":0,"chapterIndex":1},{"id":"c","campsite":1,"chapterIndex":1}]""");
        // Keys join the camp's enum name and the chapter index, and stay in file order.
        Assert.Equal(["THEBES-3", "OLYMPUS-1", "THEBES-1"], chapters.ConfigMap.Keys);
        Assert.Equal("a", chapters.GetSetting(Campsite.THEBES, 3)!.id);
        Assert.Equal(["a", "c"], chapters.GetSettings(Campsite.THEBES).Select(c => c.id));

        var enemies = _host.Load<ClanTowerEnemySettingManager>(
            """[{"id":"e1","campsite":2,"chapterIndex":1,"battleIndex":2,"level":30,"star":4},{"id":"e2","campsite":2,"chapterIndex":1,"battleIndex":1},{"id":"e3","campsite":2,"chapterIndex":1,"battleIndex":2}]""");
        // e1 and e3 share camp, chapter and battle, so this lookup returns a list; each row is
        // also reachable by its own id.
        Assert.Equal(["e1", "e3"], enemies.GetSettings(Campsite.OCEAN, 1, 2).Select(e => e.id));
        Assert.Empty(enemies.GetSettings(Campsite.OCEAN, 1, 3));
        var enemy = enemies.GetSetting("e1")!.ToEnemySetting();
        Assert.Equal((30, 4, null, null), (enemy.level, enemy.star, enemy.enemyId, enemy.battleId));

        var bonus = _host.Load<CampsiteBonusSettingManager>("""[{"rarity":1,"star":4,"bonusValue":1.5}]""");
        Assert.Equal(1.5f, bonus.GetSetting(HeroRarity.SR, 4)!.bonusValue);
        Assert.Equal(["SR-4"], bonus.ConfigMap.Keys);

        var maze = _host.Load<MazeSettingManager>("""[{"settingId":"first","availableLevel":5},{"settingId":"second","availableLevel":9}]""");
        Assert.Equal("second", maze.GetSettingSetting("0")!.settingId);
        // Both rows land under one key whatever their settingId, so the later row replaces the
        // first.
        Assert.Single(maze.ConfigMap);

        var shop = _host.Load<MazeShopSettingManager>("""[{"shopItemId":"x"},{"shopItemId":"y"}]""");
        Assert.Equal("x", shop.GetSettingSetting("")!.shopItemId);
        Assert.Equal("y", shop.GetSettingSetting("y")!.shopItemId);
        Assert.Null(shop.GetSettingSetting("z"));
    }

    [Fact]
    public void Clan_tower_camp_days_are_searched_in_array_order()
    {
        // Day 0 marks an opened camp. OCEAN comes first but has day 2, so it is passed over, and
        // THEBES wins over OLYMPUS by array position alone.
        var row = new ClanTowerSetting
        {
            campsiteOpenServerDay = [new() { campsite = Campsite.OCEAN, dayIndex = 2 }, new() { campsite = Campsite.THEBES, dayIndex = 0 }, new() { campsite = Campsite.OLYMPUS, dayIndex = 0 }],
        };
        Assert.Equal(Campsite.THEBES, row.SearchOpenedCampsite()!.campsite);
        Assert.Equal(2, row.SearchOpenServerDay(Campsite.OCEAN)!.dayIndex);
        Assert.Null(row.SearchOpenServerDay(Campsite.UNDERWORLD));
        // A row whose day array was not set gives null instead of throwing.
        Assert.Null(new ClanTowerSetting().SearchOpenedCampsite());
    }
}

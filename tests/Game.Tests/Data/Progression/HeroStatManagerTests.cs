using Game.Core.Records;
using Game.Data.Progression;
using Game.Net.Records;
using Game.Tests.Settings;

namespace Game.Tests.Data.Progression;

[Collection(LogCaptureCollection.Name)]
public class HeroStatManagerTests : IDisposable
{
    // Warrior "h" (table rarity SSR): HP 1000; rarity rows SSR (HP 40 a level) and UR (HP 50 a level, an extra CRIT 5);
    // talent 1 gives HP 20; the SSR star rows give HP 30 (star 5) and 3 (star 1); UR star rows exist only to be passed over;
    // awakening 1 of warriors is +10 %. The bond of "h" with "r" (owned) is HP multiplier 5 and extra 7; with "q" (owned) a CRIT
    // bond, which the four stats do not take; with "d" (not owned) HP 1000.
    static readonly Dictionary<string, string> Tables = new()
    {
        ["/ConfigData/HeroSettings.json"] = """
            [{"heroId":"h","heroType":1,"rarity":2,"hp":1000,"attack":100,"phyDef":50,"magicdef":40},
             {"heroId":"r","heroType":0,"rarity":0,"hp":10,"attack":1,"phyDef":1,"magicdef":1},
             {"heroId":"d","heroType":1,"rarity":2,"hp":500,"attack":50,"phyDef":5,"magicdef":5}]
            """,
        ["/ConfigData/HeroRaritySettings.json"] = """
            [{"rarity":2,"heroType":1,"hp":40,"attack":4,"phyDef":0,"magicDef":0},
             {"rarity":3,"heroType":1,"hp":50,"attack":5,"phyDef":0,"magicDef":0,"statModify":[{"statType":35,"value":5,"multiplier":3}]},
             {"rarity":0,"heroType":0,"hp":0,"attack":0,"phyDef":0,"magicDef":0}]
            """,
        ["/ConfigData/HeroTalentStatSettings.json"] = """[{"heroTalent":1,"hp":20,"atk":2,"phyDef":0,"magicDef":0}]""",
        ["/ConfigData/HeroStarSettings.json"] = """
            [{"oriRarity":2,"rarity":2,"star":5,"grade":0,"hp":30,"atk":3,"phyDef":0,"magicDef":0},
             {"oriRarity":2,"rarity":2,"star":1,"grade":0,"hp":3,"atk":0,"phyDef":0,"magicDef":0},
             {"oriRarity":3,"rarity":3,"star":5,"grade":0,"hp":9000,"atk":0,"phyDef":0,"magicDef":0},
             {"oriRarity":0,"rarity":0,"star":1,"grade":0,"hp":0,"atk":0,"phyDef":0,"magicDef":0}]
            """,
        ["/ConfigData/HeroAwakeningSetting.json"] = """[{"heroType":1,"awakening":1,"hp":10,"atk":0,"phyDef":0,"magicDef":0}]""",
        ["/ConfigData/HeroRelationSettings.json"] = """
            [{"heroId":"h","id":"K1","relationHeroId":"r","statModify":{"statType":1,"value":0,"multiplier":5,"extraValue":7}},
             {"heroId":"h","id":"K2","relationHeroId":"d","statModify":{"statType":1,"value":1000}},
             {"heroId":"h","id":"K3","relationHeroId":"q","statModify":{"statType":35,"value":99}}]
            """,
    };

    readonly PlayerDataHost _host = new(Tables);
    readonly HeroStatManager _stats;

    public HeroStatManagerTests()
    {
        _host.LoadAllTables();
        _host.Get<UserFormationManager>().Register();
        _host.Get<UserHeroManager>().Register();
        _host.Receive(UserHeroManager.GetUserAllHeroEvent, new[]
        {
            new UserHero { heroId = "h", rarity = HeroRarity.SSR, star = 7, grade = 0, awakening = 1 },
            new UserHero { heroId = "r", rarity = HeroRarity.R, star = 1 },
            new UserHero { heroId = "q", rarity = HeroRarity.R, star = 1 },
        });
        _stats = _host.Get<HeroStatManager>();
    }

    public void Dispose() => _host.Dispose();

    static StatModify Bond(float value, float multiplier, float extra) => new() { statType = StatType.HP, value = value, multiplier = multiplier, extraValue = extra };

    [Theory]
    [InlineData(1000f, 500f, 20f, 30f, 10f, 0f, 5f, 7f, 1797f)] // 1797.2498779296875 in single precision before rounding
    [InlineData(100.5f, 0f, 0f, 0f, 0f, 0f, 0f, 0f, 100f)]
    [InlineData(101.5f, 0f, 0f, 0f, 0f, 0f, 0f, 0f, 102f)]
    [InlineData(-2.5f, 0f, 0f, 0f, 0f, 0f, 0f, 0f, -2f)]
    [InlineData(100f, 0f, 0f, 0f, 0f, 10f, 50f, 0.5f, 166f)] // (100 + 10) × 1.5 + 0.5 = 165.5
    public void The_formula_works_in_single_precision_and_rounds_half_to_even(float basic, float rarity, float talent, float star, float awake,
        float value, float multiplier, float extra, float expected) =>
        Assert.Equal(expected, HeroStatManager.Formula(basic, rarity, talent, star, awake, Bond(value, multiplier, extra)));

    static UserFormationPosition At(string heroId, int level, int talent) =>
        new() { heroId = heroId, positionGrade = new UserFormationPositionGrade { heroLevel = level, heroTalent = talent } };

    [Fact]
    public void An_awakened_hero_takes_the_UR_rarity_row_the_SSR_star_row_of_star_five_and_its_bonds()
    {
        // (1000 + 50 × 10 + 20 + 30) × 1.1 × 1.05 + 7; the bond with "d" (not owned) and the CRIT bond do not count
        Assert.Equal(1797f, _stats.GetStatDic(At("h", 10, 1)).GetStat(StatType.HP));
        Assert.Equal([StatType.HP, StatType.ATK, StatType.PHY_DEF, StatType.MAG_DEF], _stats.GetStatDic(At("h", 10, 1)).statDic.Keys);
        var kizuna = _stats.GetKizuna("h");
        Assert.Equal((0f, 5f, 7f), (kizuna[StatType.HP].value, kizuna[StatType.HP].multiplier, kizuna[StatType.HP].extraValue));
    }

    [Fact]
    public void A_hero_not_owned_is_computed_at_star_one_grade_zero_and_its_table_rarity()
    {
        // 500 + 40 × 2 (SSR rarity row) + 3 (SSR star 1); no talent row 0, no awakening
        Assert.Equal(583f, _stats.GetStatDic("d", 2, 0).GetStat(StatType.HP));
    }

    [Fact]
    public void A_hero_known_but_not_unlocked_counts_as_not_owned_and_logs_nothing()
    {
        // Its shards gathered, "d" is in the roster at star 0: the star table has no row for it.
        _host.Receive(UserHeroManager.GetUserAllHeroEvent, new[] { new UserHero { heroId = "d", rarity = HeroRarity.SSR, star = 0, grade = 0 } });
        using var log = new LogCapture();
        Assert.Equal(583f, _stats.GetStatDic("d", 2, 0).GetStat(StatType.HP));
        Assert.Equal(583f, _stats.GetStatDic(At("d", 2, 0)).GetStat(StatType.HP));
        Assert.Empty(log.Errors(l => l.Contains("hero stats")));
    }

    [Fact]
    public void A_missing_row_gives_no_stats_and_one_log_line()
    {
        using var log = new LogCapture();
        Assert.Empty(_stats.GetStatDic(At("nobody", 1, 0)).statDic);
        Assert.Empty(_stats.GetStatDic(At("nobody", 5, 0)).statDic);
        Assert.Empty(_stats.GetStatDic("h", 1, HeroRarity.SR, 0, 1, 0, 0).statDic); // no SR rarity row for warriors
        Assert.Equal(2, log.Errors(l => l.Contains("hero stats")).Length);
    }

    [Fact]
    public void All_stats_add_the_rarity_rows_extra_values_and_the_gear()
    {
        var all = _stats.GetAllStat(At("h", 10, 1));
        Assert.Equal(1797f, all[StatType.HP]);
        Assert.Equal(5f, all[StatType.CRIT_RATE]); // the value only, not its multiplier
    }

    [Fact]
    public void Compare_keeps_the_types_of_the_first_map_that_differ()
    {
        Assert.Equal(new Dictionary<StatType, float> { [StatType.HP] = 5 },
            HeroStatManager.Compare(new() { [StatType.ATK] = 10, [StatType.HP] = 5 }, new() { [StatType.ATK] = 10 }));
        Assert.Empty(HeroStatManager.Compare(new() { [StatType.ATK] = 0 }, new()));
        Assert.Equal(new Dictionary<StatType, float> { [StatType.ATK] = -3 }, HeroStatManager.Compare(new() { [StatType.ATK] = 7 }, new() { [StatType.ATK] = 10, [StatType.HP] = 1 }));
    }
}

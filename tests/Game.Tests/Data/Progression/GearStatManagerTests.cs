/*
 * Checks how gear ranks turn into hero stats, against small setting tables that the constructor
 * loads into a test host before it creates the GearStatManager. One test covers a single gear's
 * rarity, value, upgrade and talent rows, one the sum over a formation position's gears, and one
 * the master bonus for a set of gears. Expected results are mostly strings of stat names and
 * values, so they fix the order in which stats are added as well as their sums.
 */
using Game.Data.Progression;
using Game.Net.Records;
using Game.Tests.Settings;

namespace Game.Tests.Data.Progression;

public class GearStatManagerTests : IDisposable
{
    readonly SettingsTestHost _host = new();
    readonly GearStatManager _stats;

    public GearStatManagerTests()
    {
        // HELMET: rarity 2 gives HP 10 (+2 per level rank) and ATK 5 (+1), value 3 gives HP 7, upgrade 1 gives
        // MAG_DEF 4, value talents at 2 (CRIT 1) and 4 (CRIT 2).
        Load<Game.Settings.GearRaritySettingManager>("""
            [{"gearType":0,"rank":2,"growthStats":[{"statType":1,"value":10,"multiplier":2},{"statType":4,"value":5,"multiplier":1}]}]
            """);
        // The multiplier of 99 must not reach the result: a gear at rarity 2, level 3, value 3 has
        // HP 10 + 2 × 3 + 7 = 23, so the level rank scales the rarity row only.
        Load<Game.Settings.GearValueSettingManager>("""[{"gearType":0,"rank":3,"growthStats":[{"statType":1,"value":7,"multiplier":99}]}]""");
        Load<Game.Settings.GearUpgradeSettingManager>("""[{"gearType":0,"rank":1,"growthStats":[{"statType":27,"value":4}]}]""");
        Load<Game.Settings.GearValueTalentSettingManager>("""
            [{"valueTalentId":"a","gearType":0,"requiredValue":2,"growthStats":[{"statType":35,"value":1}]},
             {"valueTalentId":"b","gearType":0,"requiredValue":4,"growthStats":[{"statType":35,"value":2}]}]
            """);
        // Master tiers: level 5, rarity 2, value 3; the upgrade table has no tier reached below rank 9.
        Load<Game.Settings.GearMasterLevelUpSettingManager>("""
            [{"masterId":"L1","requiredLevel":5,"growthStats":[{"statType":1,"value":40}]},{"masterId":"L2","requiredLevel":10,"growthStats":[{"statType":1,"value":80}]}]
            """);
        Load<Game.Settings.GearMasterRaritySettingManager>("""[{"masterId":"R1","requiredRarity":2,"growthStats":[{"statType":4,"value":4}]}]""");
        Load<Game.Settings.GearMasterValueSettingManager>("""[{"masterId":"V1","requiredValue":3,"growthStats":[{"statType":1,"value":1}]}]""");
        Load<Game.Settings.GearMasterUpgradeSettingManager>("""[{"masterId":"U1","requiredUpgrade":9,"growthStats":[{"statType":25,"value":9}]}]""");
        _stats = _host.Create<GearStatManager>();
    }

    void Load<T>(string json) where T : Game.Settings.ISettingTable => _host.Load<T>(json);

    public void Dispose() => _host.Dispose();

    static UserGear Gear(int rarity, int level, int value, int upgrade, GearType type = GearType.HELMET) =>
        new() { gearType = type, rarityRank = rarity, levelRank = level, valueRank = value, upgradeRank = upgrade };

    /// <summary>
    /// Prints the entries in the dictionary's own order, without sorting, so a change in the order
    /// of adding breaks the expected strings even when the sums still match.
    /// </summary>
    static string Show(HeroStat s) => string.Join(" ", s.statDic.Select(e => $"{e.Key}={e.Value}"));

    [Theory]
    [InlineData(2, 3, 3, 1, "HP=23 ATK=8 MAG_DEF=4 CRIT_RATE=1")] // rarity values and level effects first, then value, upgrade, talent
    [InlineData(2, 0, 0, 0, "HP=10 ATK=5")] // level rank 0: the rarity row's values only
    [InlineData(1, 5, 4, 1, "MAG_DEF=4 CRIT_RATE=2")] // no rarity row: no level effect; no value row 4, the talent of 4
    [InlineData(9, 9, 9, 9, "CRIT_RATE=2")]
    public void A_gear_adds_its_rows_in_order_and_missing_rows_add_nothing(int rarity, int level, int value, int upgrade, string expected) =>
        Assert.Equal(expected, Show(_stats.GetGearStat(Gear(rarity, level, value, upgrade))));

    [Fact]
    public void A_grade_sums_its_gears_in_array_order()
    {
        // The first gear has no row for rarity 1 or value 1 and brings only MAG_DEF 4 from its
        // upgrade; the second gives HP 10 + 2 × 1 and ATK 5 + 1 × 1. MAG_DEF therefore comes first
        // in the text.
        var grade = new UserFormationPositionGrade { userGears = [Gear(1, 0, 1, 1), Gear(2, 1, 0, 0)] };
        Assert.Equal("MAG_DEF=4 HP=12 ATK=6", Show(_stats.GetGearStat(grade)));
        // A position without a grade gives an empty stat set, not a failure.
        Assert.Empty(_stats.GetGearStat(new UserFormationPosition()).statDic);
    }

    [Fact]
    public void The_master_bonus_needs_four_gears_and_takes_the_lowest_rank_of_each_track()
    {
        UserFormationPosition With(params UserGear[] gears) => new() { positionGrade = new UserFormationPositionGrade { userGears = gears } };
        // The lowest ranks come from different gears, level and rarity from the second, value and
        // upgrade from the first. HP is then 40 from L1 plus 1 from V1.
        var four = With(Gear(7, 12, 3, 8), Gear(2, 6, 5, 20), Gear(3, 30, 4, 10), Gear(5, 9, 9, 9, GearType.BOOTS));
        // lowest level 6 -> L1, lowest rarity 2 -> R1, lowest value 3 -> V1, lowest upgrade 8 -> none
        Assert.Equal("HP=41 ATK=4", Show(_stats.GetGearMasterStat(four)));
        // Each of these three gears reaches the tiers of all four tracks, so only the number of
        // gears can explain the empty result.
        Assert.Empty(_stats.GetGearMasterStat(With(Gear(7, 20, 9, 20), Gear(7, 20, 9, 20), Gear(7, 20, 9, 20))).statDic);
    }
}

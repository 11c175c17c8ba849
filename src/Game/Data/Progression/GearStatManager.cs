using Game.Core.Records;
using Game.Net.Records;
using Game.Settings;

namespace Game.Data.Progression;

/// <summary>
/// The stats that gears give: one gear from its four track ranks, a grade's gears summed, and the gear-master
/// bonus of a position whose four gears all reached a tier. Holds no state; reads only the gear tables.
/// </summary>
public sealed class GearStatManager(
    GearRaritySettingManager gearRaritySettingManager,
    GearValueSettingManager gearValueSettingManager,
    GearUpgradeSettingManager gearUpgradeSettingManager,
    GearMasterRaritySettingManager gearMasterRaritySettingManager,
    GearMasterLevelUpSettingManager gearMasterLevelUpSettingManager,
    GearMasterValueSettingManager gearMasterValueSettingManager,
    GearMasterUpgradeSettingManager gearMasterUpgradeSettingManager,
    GearValueTalentSettingManager gearValueTalentSettingManager,
    GearUpgradeTalentSettingManager gearUpgradeTalentSettingManager)
{
    // Held with the gear family; no stat of these operations comes from the upgrade talents.
    public readonly GearUpgradeTalentSettingManager gearUpgradeTalentSettingManager = gearUpgradeTalentSettingManager;

    /// <summary>
    /// One gear: its rarity row's values, each followed by the row's multiplier times the level rank (the level
    /// track's only effect), then the value, upgrade and reached value-talent rows. A missing row adds nothing.
    /// </summary>
    public HeroStat GetGearStat(UserGear gear)
    {
        var stat = new HeroStat();
        foreach (var s in gearRaritySettingManager.GetSetting(gear.gearType, gear.rarityRank)?.growthStats ?? [])
        {
            stat.AddStat(s.statType, s.value);
            stat.AddStat(s.statType, s.multiplier * gear.levelRank);
        }
        AddValues(stat, gearValueSettingManager.GetSetting(gear.gearType, gear.valueRank)?.growthStats);
        AddValues(stat, gearUpgradeSettingManager.GetSetting(gear.gearType, gear.upgradeRank)?.growthStats);
        AddValues(stat, gearValueTalentSettingManager.GetGearValueTalentSetting(gear.gearType, gear.valueRank)?.growthStats);
        return stat;
    }

    /// <summary>The grade's gears, each computed alone and added in array order.</summary>
    public HeroStat GetGearStat(UserFormationPositionGrade? grade)
    {
        var stat = new HeroStat();
        foreach (var gear in grade?.userGears ?? [])
            if (gear != null) stat.AddStat(GetGearStat(gear).statDic);
        return stat;
    }

    public HeroStat GetGearStat(UserFormationPosition? position) => GetGearStat(position?.positionGrade);

    /// <summary>
    /// The bonus of a grade with exactly four gears: the master rows reached by the lowest level, rarity, value and
    /// upgrade rank among them, in that order. Fewer or more gears give nothing.
    /// </summary>
    public HeroStat GetGearMasterStat(UserFormationPosition? position)
    {
        var stat = new HeroStat();
        var gears = position?.positionGrade?.userGears;
        if (gears == null || gears.Length != 4 || gears.Any(g => g == null)) return stat;
        AddValues(stat, gearMasterLevelUpSettingManager.GetSetting(gears.Min(g => g.levelRank))?.growthStats);
        AddValues(stat, gearMasterRaritySettingManager.GetSetting(gears.Min(g => g.rarityRank))?.growthStats);
        AddValues(stat, gearMasterValueSettingManager.GetSetting(gears.Min(g => g.valueRank))?.growthStats);
        AddValues(stat, gearMasterUpgradeSettingManager.GetSetting(gears.Min(g => g.upgradeRank))?.growthStats);
        return stat;
    }

    static void AddValues(HeroStat stat, StatModify[]? stats)
    {
        foreach (var s in stats ?? []) stat.AddStat(s.statType, s.value);
    }
}

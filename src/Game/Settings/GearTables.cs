/*
 * Defines the gear progression tables and the two ways of finding a row in them. Tables with one
 * row per gear type and rank derive from GearRankSettingManager and are asked for an exact key,
 * while the talent and master tables hold tiers, for which GearTiers scans the rows for the best
 * one reached or the next one ahead. The talent managers narrow the rows to a gear type before
 * that scan; the master managers scan their whole table with a rank given by the caller. Colours
 * take a separate path: a rank becomes a RarityColorGrade, and ToColor turns that into a palette
 * colour. Requirements in the rows are data only, and enforcing them is left to callers.
 */
using Engine.Core;
using Game.Core;
using Game.Core.Records;
using Game.Data.Progression;

namespace Game.Settings;

/// <summary>The five rarity colours of the common palette (N, R, SR, SSR, UR), as the gear ranks map onto them.</summary>
public enum RarityColorGrade { N, R, SR, SSR, UR }

public static class RarityColorGrades
{
    /// <summary>
    /// Indexed by the enum's number, so the order must follow RarityColorGrade: SR is 2 and takes
    /// the third entry, #CC00FF. A new grade needs a colour at the same position, or ToColor
    /// throws. This palette is separate from ItemSettingManager's item colours and differs from it,
    /// for instance in blue.
    /// </summary>
    static readonly Color[] Colors =
        [Color.Hex("#399666"), Color.Hex("#2277EE"), Color.Hex("#CC00FF"), Color.Hex("#FF7700"), Color.Hex("#93ECFF")];

    /// <summary>The palette colour of a grade.</summary>
    public static Color ToColor(this RarityColorGrade grade) => Colors[(int)grade];
}

public class GearLevelSetting
{
    public GearType gearType;
    public string? levelId;
    /// <summary>
    /// Together with gearType this forms the lookup key; levelId takes no part in it.
    /// </summary>
    public int rank;
    public int requiredUserLevel;
    public CostData[]? rankUpCosts;
}

public class GearRaritySetting
{
    public string? _id;
    public string? rarityId;
    public GearType gearType;
    public int rank;
    public int requiredUserLevel;
    public CostData[]? rankUpCosts;
    /// <summary>
    /// GetRarityProvidedStat returns this very array and not a copy, so a caller that adds stats up
    /// must do so in its own objects.
    /// </summary>
    public StatModify[]? growthStats;
}

public class GearValueSetting
{
    public string? _id;
    public string? valueId;
    public GearType gearType;
    public int rank;
    public int requiredUserLevel;
    public int requiredExp;
    public int requiredTotalExp;
    /// <summary>
    /// Not checked by GetValueProvidedStat, which returns the stats of a rank whatever the gear's
    /// rarity.
    /// </summary>
    public int requiredRarity;
    public StatModify[]? growthStats;
}

public class GearValueUpgradeItemSetting
{
    public string? _id;
    public string? itemId;
    public GearType gearType;
    public int exp;
    public int amount;
    public int rank;

    /// <summary>
    /// Builds a new cost on each call from the item id and amount only; exp is what the row holds
    /// besides and has to be read separately.
    /// </summary>
    public CostData ToCostData() => new("ITEM", itemId, amount);
}

public class GearUpgradeSetting
{
    public string? _id;
    public string? upgradeId;
    public GearType gearType;
    public int rank;
    public int requiredUserLevel;
    public int requiredRarity;
    public CostData[]? rankUpCosts;
    public StatModify[]? growthStats;
}

public class GearValueTalentSetting
{
    public string? _id;
    public string? valueTalentId;
    public GearType gearType;
    public int requiredValue;
    public StatModify[]? growthStats;
}

public class GearUpgradeTalentSetting
{
    public string? _id;
    public string? upgradeTalentId;
    public GearType gearType;
    public int requiredUpgradeRank;
    public StatModify[]? growthStats;
}

public class GearValueRankUpCritWeightSetting
{
    /// <summary>
    /// Serves as the table key, so there is one weight per multiplier.
    /// </summary>
    public int multiplier;
    public int weight;
}

public class GearMasterLevelUpSetting
{
    public string? _id;
    public string? masterId;
    /// <summary>
    /// The tier's own number, which the tier lookup ignores. It compares requiredLevel instead, so
    /// a tier of rank 2 may well require level 20.
    /// </summary>
    public int rank;
    public int requiredLevel;
    public StatModify[]? growthStats;
}

public class GearMasterRaritySetting
{
    public string? _id;
    public string? masterId;
    public int rank;
    public int requiredRarity;
    public StatModify[]? growthStats;
}

public class GearMasterValueSetting
{
    public string? _id;
    public string? masterId;
    public int rank;
    public int requiredValue;
    public StatModify[]? growthStats;
}

public class GearMasterUpgradeSetting
{
    public string? _id;
    public string? masterId;
    public int rank;
    public int requiredUpgrade;
    public StatModify[]? growthStats;
}

public class GearQualitySetting
{
    public string? _id;
    public string? qualityId;
    public GearType gearType;
    public int requiredRarity;
    public StatModify[]? growthStats;
}

/// <summary>The gear tables keyed by gear type name and rank (BOOTS-3).</summary>
public abstract class GearRankSettingManager<T>(SettingsSource source) : ISettingManager<T>(source) where T : class
{
    /// <summary>
    /// Uses the enum member's name, so the text changes if a GearType member is renamed. Row keys
    /// and lookups both come through here and stay in step, but a key written out by hand elsewhere
    /// would not.
    /// </summary>
    public string ConvertKey(GearType gearType, int rank) => $"{gearType}-{Num(rank)}";
    /// <summary>
    /// Asks for exactly this rank and does not fall back to a lower one, unlike the GearTiers
    /// lookups.
    /// </summary>
    public T? GetSetting(GearType gearType, int rank) => GetSetting(ConvertKey(gearType, rank));
}

/// <summary>The tier rules shared by the gear master and talent tables.</summary>
static class GearTiers
{
    /// <summary>Of the rows whose requirement is at most <paramref name="rank"/>, the one with the highest requirement (the first of equals).</summary>
    public static T? AtMost<T>(IEnumerable<T> rows, Func<T, int> requirement, int rank) where T : class
    {
        // The rows may come in any order, since the best so far is kept while scanning. With
        // requirements 10, 30 and 20 and rank 25, the scan takes 10, passes over 30 and ends on
        // 20.
        T? best = null;
        foreach (var row in rows)
        {
            int r = requirement(row);
            // The strict comparison is what keeps the first of equal rows; with >= the last would
            // win.
            if (r <= rank && (best == null || r > requirement(best))) best = row;
        }
        // Still null when there are no rows or the rank is below the lowest requirement, meaning
        // that no tier has been reached.
        return best;
    }

    /// <summary>Of the rows whose requirement is above <paramref name="rank"/>, the one with the lowest requirement (the first of equals).</summary>
    public static T? Above<T>(IEnumerable<T> rows, Func<T, int> requirement, int rank) where T : class
    {
        // The counterpart of AtMost. With requirements 10, 20 and 30, rank 20 gives 30, because a
        // requirement just met counts as reached. The two methods therefore never return the same
        // row for the same rank.
        T? best = null;
        foreach (var row in rows)
        {
            int r = requirement(row);
            if (r > rank && (best == null || r < requirement(best))) best = row;
        }
        // Null means nothing is left to reach: the rank meets the highest requirement, or there
        // are no rows.
        return best;
    }
}

public sealed class GearLevelSettingManager(SettingsSource source) : GearRankSettingManager<GearLevelSetting>(source)
{
    public override string SettingPath => "/ConfigData/gearLevelSetting.json";
    public override string ConvertKey(GearLevelSetting v) => ConvertKey(v.gearType, v.rank);

    /// <summary>The highest rank of that gear type, 0 when it has no rows.</summary>
    public int GetMaxLevel(GearType gearType) => ConfigMap.Values.Where(r => r.gearType == gearType).Select(r => r.rank).DefaultIfEmpty(0).Max();
}

public sealed class GearRaritySettingManager(SettingsSource source) : GearRankSettingManager<GearRaritySetting>(source)
{
    public override string SettingPath => "/ConfigData/gearRaritySetting.json";
    public override string ConvertKey(GearRaritySetting v) => ConvertKey(v.gearType, v.rank);

    /// <summary>
    /// Null both when the rank has no row and when the row has no stats, so callers cannot tell the
    /// two apart here.
    /// </summary>
    public StatModify[]? GetRarityProvidedStat(GearType gearType, int rank) => GetSetting(gearType, rank)?.growthStats;

    /// <summary>
    /// Ranks 4, 5 and 6 share SSR through the default arm, which also takes 0 and negative ranks.
    /// Rank 3 gives SR and rank 7 or more gives UR.
    /// </summary>
    public RarityColorGrade GetRarityColor(int rarityRank) => rarityRank switch
    {
        1 => RarityColorGrade.N,
        2 => RarityColorGrade.R,
        3 => RarityColorGrade.SR,
        >= 7 => RarityColorGrade.UR,
        _ => RarityColorGrade.SSR,
    };
}

public sealed class GearValueSettingManager(SettingsSource source) : GearRankSettingManager<GearValueSetting>(source)
{
    public override string SettingPath => "/ConfigData/gearValueSetting.json";
    public override string ConvertKey(GearValueSetting v) => ConvertKey(v.gearType, v.rank);

    public StatModify[]? GetValueProvidedStat(GearType gearType, int rank) => GetSetting(gearType, rank)?.growthStats;
}

public sealed class GearValueUpgradeItemSettingManager(SettingsSource source) : GearRankSettingManager<GearValueUpgradeItemSetting>(source)
{
    public override string SettingPath => "/ConfigData/gearValueUpgradeItemSetting.json";
    /// <summary>
    /// With gear type and rank as the key, there is room for one upgrade item per pair.
    /// </summary>
    public override string ConvertKey(GearValueUpgradeItemSetting v) => ConvertKey(v.gearType, v.rank);
}

public sealed class GearUpgradeSettingManager(SettingsSource source) : GearRankSettingManager<GearUpgradeSetting>(source)
{
    public override string SettingPath => "/ConfigData/gearUpgradeSetting.json";
    public override string ConvertKey(GearUpgradeSetting v) => ConvertKey(v.gearType, v.rank);

    public StatModify[]? GetUpgradeProvidedStat(GearType gearType, int rank) => GetSetting(gearType, rank)?.growthStats;

    /// <summary>
    /// The arms are tried from the top, so the thresholds must stay in falling order. Rank 0 gives
    /// N, 3 gives R, 7 gives SR, 12 gives SSR and 15 gives UR. Unlike GetRarityColor, the default
    /// here is R, for ranks 1 to 4 and negative ones.
    /// </summary>
    public RarityColorGrade GetUpgradeColor(int upgradeRank) => upgradeRank switch
    {
        0 => RarityColorGrade.N,
        >= 15 => RarityColorGrade.UR,
        >= 10 => RarityColorGrade.SSR,
        >= 5 => RarityColorGrade.SR,
        _ => RarityColorGrade.R,
    };
}

public sealed class GearValueTalentSettingManager(SettingsSource source) : ISettingManager<GearValueTalentSetting>(source)
{
    public override string SettingPath => "/ConfigData/gearValueTalentSetting.json";
    /// <summary>
    /// Keyed by its own id and not by gear type and rank, because a talent covers a span of ranks
    /// and is found by scanning.
    /// </summary>
    public override string ConvertKey(GearValueTalentSetting v) => v.valueTalentId!;

    /// <summary>
    /// A new list in table order, empty for a gear type without talents. The tier lookups below
    /// accept both cases.
    /// </summary>
    public List<GearValueTalentSetting> GetGearValueTalentSettings(GearType gearType) => ConfigMap.Values.Where(r => r.gearType == gearType).ToList();

    /// <summary>
    /// Narrows to the gear type first, so another type's thresholds cannot win. With talents at 10
    /// and 20, value rank 15 gives the one at 10, and rank 9 gives null.
    /// </summary>
    public GearValueTalentSetting? GetGearValueTalentSetting(GearType gearType, int rank) =>
        GearTiers.AtMost(GetGearValueTalentSettings(gearType), r => r.requiredValue, rank);

    /// <summary>
    /// Subtracting rank from the result's requiredValue gives the ranks still missing. Null when
    /// the last talent has been reached.
    /// </summary>
    public GearValueTalentSetting? GetNextValueTalentSetting(GearType gearType, int rank) =>
        GearTiers.Above(GetGearValueTalentSettings(gearType), r => r.requiredValue, rank);
}

public sealed class GearUpgradeTalentSettingManager(SettingsSource source) : ISettingManager<GearUpgradeTalentSetting>(source)
{
    public override string SettingPath => "/ConfigData/GearUpgradeTalentSetting.json";
    public override string ConvertKey(GearUpgradeTalentSetting v) => v.upgradeTalentId!;

    public List<GearUpgradeTalentSetting> GetGearUpgradeTalentSettings(GearType gearType) => ConfigMap.Values.Where(r => r.gearType == gearType).ToList();

    /// <summary>
    /// Works like the value talents but measures against requiredUpgradeRank, so pass the gear's
    /// upgrade rank and not its value rank.
    /// </summary>
    public GearUpgradeTalentSetting? GetGearUpgradeTalentSetting(GearType gearType, int rank) =>
        GearTiers.AtMost(GetGearUpgradeTalentSettings(gearType), r => r.requiredUpgradeRank, rank);

    public GearUpgradeTalentSetting? GetNextGearUpgradeTalentSetting(GearType gearType, int rank) =>
        GearTiers.Above(GetGearUpgradeTalentSettings(gearType), r => r.requiredUpgradeRank, rank);
}

public sealed class GearValueRankUpCritWeightSettingManager(SettingsSource source) : ISettingManager<GearValueRankUpCritWeightSetting>(source)
{
    public override string SettingPath => "/ConfigData/GearValueRankUpCritWeightSetting.json";
    /// <summary>
    /// Rows sharing a multiplier would share a key, so the multipliers in the table have to differ.
    /// </summary>
    public override string ConvertKey(GearValueRankUpCritWeightSetting v) => Num(v.multiplier);

    /// <summary>All rows in table order; the refine roll walks them in this order, so the order is part of the result.</summary>
    public GearValueRankUpCritWeightSetting[] GetCritWeightSettings() => ConfigMap.Values.ToArray();
}

public sealed class GearMasterLevelUpSettingManager(SettingsSource source) : ISettingManager<GearMasterLevelUpSetting>(source)
{
    public override string SettingPath => "/ConfigData/gearMasterLevelUpSetting.json";
    public override string ConvertKey(GearMasterLevelUpSetting v) => v.masterId!;
    /// <summary>
    /// An int argument selects this tier search, while a string goes to the inherited lookup by
    /// masterId: GetSetting(20) and GetSetting("20") ask different questions. The caller works out
    /// the lowest rank; nothing here derives it from the gear. Null means no tier is reached yet.
    /// </summary>
    public GearMasterLevelUpSetting? GetSetting(int lowestRank) => GearTiers.AtMost(ConfigMap.Values, r => r.requiredLevel, lowestRank);
    /// <summary>
    /// Shares the boundary with GetSetting: at exactly requiredLevel a tier counts as current, and
    /// this moves on to the following one.
    /// </summary>
    public GearMasterLevelUpSetting? GetNextSetting(int lowestRank) => GearTiers.Above(ConfigMap.Values, r => r.requiredLevel, lowestRank);
}

public sealed class GearMasterRaritySettingManager(SettingsSource source) : ISettingManager<GearMasterRaritySetting>(source)
{
    public override string SettingPath => "/ConfigData/gearMasterRaritySetting.json";
    public override string ConvertKey(GearMasterRaritySetting v) => v.masterId!;
    /// <summary>
    /// Measures against requiredRarity, so the argument is a rarity rank. The four master tables
    /// differ in this requirement and take a plain int, so the compiler will not catch a rank of
    /// the wrong kind.
    /// </summary>
    public GearMasterRaritySetting? GetSetting(int lowestRank) => GearTiers.AtMost(ConfigMap.Values, r => r.requiredRarity, lowestRank);
    public GearMasterRaritySetting? GetNextSetting(int lowestRank) => GearTiers.Above(ConfigMap.Values, r => r.requiredRarity, lowestRank);
}

public sealed class GearMasterValueSettingManager(SettingsSource source) : ISettingManager<GearMasterValueSetting>(source)
{
    public override string SettingPath => "/ConfigData/gearMasterValueSetting.json";
    public override string ConvertKey(GearMasterValueSetting v) => v.masterId!;
    /// <summary>
    /// Takes a value rank, compared with requiredValue.
    /// </summary>
    public GearMasterValueSetting? GetSetting(int lowestRank) => GearTiers.AtMost(ConfigMap.Values, r => r.requiredValue, lowestRank);
    public GearMasterValueSetting? GetNextSetting(int lowestRank) => GearTiers.Above(ConfigMap.Values, r => r.requiredValue, lowestRank);
}

public sealed class GearMasterUpgradeSettingManager(SettingsSource source) : ISettingManager<GearMasterUpgradeSetting>(source)
{
    public override string SettingPath => "/ConfigData/gearMasterUpgradeSetting.json";
    public override string ConvertKey(GearMasterUpgradeSetting v) => v.masterId!;
    /// <summary>
    /// Takes an upgrade rank, compared with requiredUpgrade.
    /// </summary>
    public GearMasterUpgradeSetting? GetSetting(int lowestRank) => GearTiers.AtMost(ConfigMap.Values, r => r.requiredUpgrade, lowestRank);
    public GearMasterUpgradeSetting? GetNextSetting(int lowestRank) => GearTiers.Above(ConfigMap.Values, r => r.requiredUpgrade, lowestRank);
}

/// <summary>Exists for completeness of the gear family; nothing loads it, so its table stays empty.</summary>
public sealed class GearQualitySettingManager(SettingsSource source) : ISettingManager<GearQualitySetting>(source)
{
    public override string SettingPath => "/ConfigData/gearQualitySetting.json";
    /// <summary>
    /// Keyed by qualityId alone; gearType and requiredRarity play no part in the key.
    /// </summary>
    public override string ConvertKey(GearQualitySetting v) => v.qualityId!;
}

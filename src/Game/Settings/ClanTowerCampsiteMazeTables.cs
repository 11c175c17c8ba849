/*
 * Defines the clan tower, campsite and maze tables as row classes, with managers that give each
 * table its path and key. Where a row is found by two values, a second ConvertKey overload builds
 * the joined key, and both the row key and the lookup go through it so that they agree. Clan tower
 * enemies and a camp's chapters are scanned for instead, as several rows can match. The maze
 * managers share FirstOrKey, through which a null or empty key means the first row.
 */
using Game.Core;
using Game.Core.Records;
using Game.Data.Progression;

namespace Game.Settings;

public class ClanTowerServerDay
{
    public Campsite campsite;
    /// <summary>
    /// Counted from 0, so 0 is the first server day.
    /// </summary>
    public int dayIndex;
}

public class ClanTowerSetting
{
    public string? id;
    public string? settingId;
    public int requiredUserLevel;
    public int dailyBattleCount;
    public int accAfterServerDay;
    public int accumulateLimit;
    public int dailyTrailLimit;
    public int trailRefreshLimit;
    public int paidTrailRefreshLimit;
    public CostData[]? paidTrailRefreshCosts;
    public string? trailRewardPoolId;
    public RewardSetting[]? trailFixedRewards;
    public int quickPassRequiredBattle;
    /// <summary>
    /// May be null; both searches below then give null instead of throwing. Entry order matters:
    /// the first match wins if a camp is listed twice or several camps open on day 0.
    /// </summary>
    public ClanTowerServerDay[]? campsiteOpenServerDay;

    /// <summary>The first entry of that camp, or null.</summary>
    public ClanTowerServerDay? SearchOpenServerDay(Campsite campsite) =>
        campsiteOpenServerDay?.FirstOrDefault(d => d.campsite == campsite);

    /// <summary>The first entry open from the first server day, or null.</summary>
    public ClanTowerServerDay? SearchOpenedCampsite() =>
        campsiteOpenServerDay?.FirstOrDefault(d => d.dayIndex == 0);
}

public class ClanTowerChapterSetting
{
    public string? id;
    public string? settingId;
    public Campsite campsite;
    public int chapterIndex;
    public string? chapterType;
    public RewardSetting[]? fixedRewards;
    public RewardSetting[]? treasureRewards;
}

public class ClanTowerRewardSetting
{
    public string? id;
    public string? settingId;
    public string? rewardPoolId;
    public string? spiritId;
    public int weight;
    public int appearAfterServerDay;
    public int disappearAfterServerDay;
}

/// <summary>
/// One hero of an enemy team: camp, chapter index and battle index together name the battle, so
/// rows sharing the three form the team.
/// </summary>
public class ClanTowerEnemySetting
{
    public string? id;
    public string? settingId;
    public Campsite campsite;
    public int chapterIndex;
    public int battleIndex;
    public string? heroId;
    public int level;
    public int star;
    public int position;
    public EnemyStat? stat;

    /// <summary>The enemy as battles take it; its enemy and battle ids stay empty.</summary>
    public EnemySetting ToEnemySetting() => new() { heroId = heroId, level = level, star = star, position = position, stat = stat };
}

public class CampsiteSystemSetting
{
    public string? settingId;
    public int matchTypeMultiplier;
    public int initialSlotCount;
    public int maxSlotCount;
    /// <summary>
    /// Costs converts this into a new array on each read, so keep its result in a local when
    /// looping.
    /// </summary>
    public CostData[]? slotUnlockCosts;
    public float postSlotUnlockExtraBonus;
    public int campsiteRequiredChapterIndex;
    public int campsiteRequiredBattleIndex;
    public int heroTypeRequiredUserLevel;

    /// <summary>The slot prices as item amounts; null when the row has none.</summary>
    public ItemData[]? Costs => slotUnlockCosts?.Select(c => c.ToItemData()).ToArray();
}

public class CampsiteSystemBonusSetting
{
    public HeroRarity rarity;
    public int star;
    public float bonusValue;
}

public class AssignmentRules
{
    public int star;
    public int minPowerPercentage;
    public int maxPowerPercentage;
}

public class MazeSettingData
{
    public string? settingId;
    public int availableLevel;
    public int[]? statBonusLevels;
    public int[]? treasureRewardLevel;
    public int statBonusRandomAmount;
    public int requiredUserLevel;
    public AssignmentRules[]? opponentAssignmentRules;
}

public class MazeShopSettingData
{
    public string? id;
    public string? shopItemId;
    public int slot;
    public int weight;
    public int displayOriginalPrice;
    public int displayDiscount;
    public CostData[]? costs;
    public RewardData[]? rewards;
    public DateTime createTime;
}

public class MazeStarRewardData
{
    public string? id;
    public string? settingId;
    public int star;
    public RewardData[]? rewards;
}

public class MazeStatBonusData
{
    public string? id;
    public string? bonusId;
    public StatModify? statBonus;
    public int iconId;
}

public sealed class ClanTowerSettingManager(SettingsSource source) : ISettingManager<ClanTowerSetting>(source)
{
    public override string SettingPath => "/ConfigData/ClanTowerSetting.json";
    public override string ConvertKey(ClanTowerSetting v) => v.id!;

    /// <summary>The first row, or null for an empty table.</summary>
    public ClanTowerSetting? GetSetting() => FirstRow();
}

public sealed class ClanTowerChapterSettingManager(SettingsSource source) : ISettingManager<ClanTowerChapterSetting>(source)
{
    public override string SettingPath => "/ConfigData/ClanTowerChapterSetting.json";
    /// <summary>
    /// The key joins camp and chapter index; id and settingId take no part, so rows for the same
    /// camp and chapter under two settings would share a key.
    /// </summary>
    public override string ConvertKey(ClanTowerChapterSetting v) => ConvertKey(v.campsite, v.chapterIndex);
    /// <summary>
    /// An enum in an interpolated string gives its name, so ALL with index 3 gives "ALL-3".
    /// Renaming a Campsite member changes the keys, but row key and lookup change together because
    /// both use this method.
    /// </summary>
    public string ConvertKey(Campsite campsite, int chapterIndex) => $"{campsite}-{Num(chapterIndex)}";

    public ClanTowerChapterSetting? GetSetting(Campsite campsite, int chapterIndex) => GetSetting(ConvertKey(campsite, chapterIndex));

    /// <summary>
    /// Scans the values, since the key needs a chapter index as well. The result is a new list in
    /// table order, empty when the camp has no chapters.
    /// </summary>
    public List<ClanTowerChapterSetting> GetSettings(Campsite campsite) => ConfigMap.Values.Where(r => r.campsite == campsite).ToList();
}

public sealed class ClanTowerRewardSettingManager(SettingsSource source) : ISettingManager<ClanTowerRewardSetting>(source)
{
    public override string SettingPath => "/ConfigData/ClanTowerRewardSetting.json";
    public override string ConvertKey(ClanTowerRewardSetting v) => v.id!;

    /// <summary>
    /// A new list in table order; no filter by weight, pool or server day is applied here.
    /// </summary>
    public List<ClanTowerRewardSetting> GetSettings() => ConfigMap.Values.ToList();
}

public sealed class ClanTowerEnemySettingManager(SettingsSource source) : ISettingManager<ClanTowerEnemySetting>(source)
{
    public override string SettingPath => "/ConfigData/ClanTowerEnemySetting.json";
    /// <summary>
    /// The id only keeps rows apart; a battle's team is collected by GetSettings below, which
    /// compares camp, chapter and battle and returns an empty list when none match.
    /// </summary>
    public override string ConvertKey(ClanTowerEnemySetting v) => v.id!;

    /// <summary>The enemy heroes of one clan tower battle, in table order.</summary>
    public List<ClanTowerEnemySetting> GetSettings(Campsite campsite, int chapterIndex, int battleIndex) =>
        ConfigMap.Values.Where(r => r.campsite == campsite && r.chapterIndex == chapterIndex && r.battleIndex == battleIndex).ToList();
}

public sealed class CampsiteSettingManager(SettingsSource source) : ISettingManager<CampsiteSystemSetting>(source)
{
    public override string SettingPath => "/ConfigData/CampsiteSetting.json";
    public override string ConvertKey(CampsiteSystemSetting v) => v.settingId!;

    public CampsiteSystemSetting? GetSetting() => FirstRow();
}

public sealed class CampsiteBonusSettingManager(SettingsSource source) : ISettingManager<CampsiteSystemBonusSetting>(source)
{
    public override string SettingPath => "/ConfigData/CampsiteStatBonusSetting.json";
    public override string ConvertKey(CampsiteSystemBonusSetting v) => ConvertKey(v.rarity, v.star);
    /// <summary>
    /// The rarity goes in by name and the star as a number; the row key and GetSetting share this
    /// form, so a change here reaches both.
    /// </summary>
    public string ConvertKey(HeroRarity rarity, int star) => $"{rarity}-{Num(star)}";

    /// <summary>
    /// Needs a row for exactly this rarity and star; no lower star is tried.
    /// </summary>
    public CampsiteSystemBonusSetting? GetSetting(HeroRarity rarity, int star) => GetSetting(ConvertKey(rarity, star));
}

/// <summary>The maze tables share one lookup: null on an empty table, the first row for an empty key, else the row of the key.</summary>
public abstract class MazeSettingManagerBase<T>(SettingsSource source) : ISettingManager<T>(source) where T : class
{
    /// <summary>
    /// Only a null or empty key falls back to the first row; a key that matches nothing goes to
    /// GetSetting and does not fall back.
    /// </summary>
    protected T? FirstOrKey(string? key) => ConfigMap.Count == 0 ? null : string.IsNullOrEmpty(key) ? FirstRow() : GetSetting(key);
}

public sealed class MazeStarRewardSettingManager(SettingsSource source) : MazeSettingManagerBase<MazeStarRewardData>(source)
{
    public override string SettingPath => "/ConfigData/MazeStarRewardSetting.json";
    /// <summary>
    /// Keyed by star, so callers pass the star as text, such as "3", and rows with equal stars
    /// under different settingId values share a key.
    /// </summary>
    public override string ConvertKey(MazeStarRewardData v) => Num(v.star);
    public MazeStarRewardData? GetRewardSettingSetting(string? star) => FirstOrKey(star);
}

public sealed class MazeStatBonusManager(SettingsSource source) : MazeSettingManagerBase<MazeStatBonusData>(source)
{
    public override string SettingPath => "/ConfigData/MazeStatBonusSetting.json";
    public override string ConvertKey(MazeStatBonusData v) => v.bonusId!;
    public MazeStatBonusData? GetStatSettingSetting(string? bonusId) => FirstOrKey(bonusId);
}

/// <summary>One row under the constant key "0": the last row of the file.</summary>
public sealed class MazeSettingManager(SettingsSource source) : MazeSettingManagerBase<MazeSettingData>(source)
{
    public override string SettingPath => "/ConfigData/MazeSetting.json";
    /// <summary>
    /// Ignores the row, so the rows of the table land on the same entry. A lookup with null, an
    /// empty key or "0" reaches it, while the row's own settingId is not its key.
    /// </summary>
    public override string ConvertKey(MazeSettingData v) => "0";
    public MazeSettingData? GetSettingSetting(string? key) => FirstOrKey(key);
}

public sealed class MazeShopSettingManager(SettingsSource source) : MazeSettingManagerBase<MazeShopSettingData>(source)
{
    public override string SettingPath => "/ConfigData/MazeShopSetting.json";
    /// <summary>
    /// The shop item id is the key, so the lookup below expects it and not the row's id or slot.
    /// </summary>
    public override string ConvertKey(MazeShopSettingData v) => v.shopItemId!;
    public MazeShopSettingData? GetSettingSetting(string? shopItemId) => FirstOrKey(shopItemId);
}

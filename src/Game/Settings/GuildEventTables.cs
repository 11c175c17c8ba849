/*
 * Holds the rows and lookups of the config tables behind the guild boss, contest and occupied-city
 * events and the airship race. A manager names its JSON path and turns a row into a string key;
 * the inherited load keeps the keyed rows in ConfigMap. Lookups then rebuild the same key, take
 * the first row, or scan ConfigMap for a rank range. The region and airship item managers also
 * fill a side dictionary through OnKeyed while the base load runs, so LoadSetting must have run
 * before those dictionaries can answer.
 */
using Game.Core;
using Game.Core.Records;
using Game.Data.Progression;

namespace Game.Settings;

public enum GuildContestEventStageDifficulty { NORMAL = 0, HARD = 1 }

public enum GuildOccupiedEventRegionSettingType { NORMAL = 0, ATTACK_SPAWN_POINT = 1, DOOR = 2, PILLAR = 3, DEFENSE_SPAWN_POINT = 4 }

/// <summary>
/// The member names are data as well: AirshipRacingItemSettingManager matches them letter for
/// letter against effectType, so renaming a member makes the load refuse rows that still carry the
/// old name.
/// </summary>
public enum ItemEffectType { DAMAGE = 0, SPEED_BOOST = 1, SPEED_REDUCE = 2, SHIELD = 3 }

public class GuildBossEventSetting
{
    public class DamageBonusSection
    {
        public int from;
        public int to;
        public int multiplier;
    }

    public string? eventId;
    public DamageBonusSection[]? damageBonusSection;
    public int bossChallengeCooldown;
    public int userChallengeCooldown;
    public int userProtectionCooldown;
    public int duration;
    public int requiredGuildLevel;
    public int requiredUserLevel;
}

public class GuildBossEventBossSetting
{
    public int eventIndex;
    public string? bossId;
    public string? enemyIconPath;
}

public class GuildBossEventGuildRankGuildRewardSetting
{
    public int eventIndex;
    public int fromRank;
    /// <summary>-1: no upper end.</summary>
    public int toRank;
    public int guildFund;
    public int activePoint;
}

public class GuildContestEventSetting
{
    public string? id;
    public int readyDuration;
    public int attackDuration;
    public int moveCooldownDuration;
    public int moveAnimationDuration;
    public int challengePlayerCooldownDuration;
    public int challengeBossCooldownDuration;
    public int refillEnergyDuration;
    public int everydayStartTime;
    public int challengeWinnerTroopPointReduction;
    public int challengeLoserTroopPointReduction;
    public int challengeWinnerPointGain;
    public int challengeLoserPointGain;
    public int maxTroopPoints;
    public int attackDoorPointGain;
    public int attackPillarPointGain;
    public int consecutiveWinAnnounceStep;
    /// <summary>
    /// Doubles as the table key, as the text "True" or "False", so the table can address one live
    /// and one testing row.
    /// </summary>
    public bool isTesting;
}

public class GuildContestEventStageSetting
{
    public string? stageName;
    public GuildContestEventStageDifficulty difficulty;
}

public class GuildOccupiedEventSetting
{
    public string? id;
    public int everydayStartTime;
    public int readyDuration;
    public int attackDuration;
    public float doorDamagePerAttack;
    public float pillarDamagePerAttack;
    public float pillarHealthIncrementPerRepair;
    public float pillarFullHealth;
    public float doorFullHealth;
    public int consecutiveWinAnnounceStep;
    public int maxTroopPoints;
    public int challengeWinnerPointGain;
    public int challengeLoserPointGain;
    public int attackDoorPointGain;
    public int attackPillarPointGain;
    public int finalOccupiedPoints;
    public int moveCooldownDuration;
    public int moveAnimationDuration;
    public int constructionActionCooldownDuration;
    public int challengeCooldownDuration;
    public int refillEnergyDuration;
    public int initialPillarDefendRequiredDuration;
    public int pillarOccupiedDefendRequiredDuration;
    public int challengeWinnerTroopPointReduction;
    public int challengeLoserTroopPointReduction;
    public bool isTesting;
}

public class GuildOccupiedEventCitySetting
{
    public string? cityName;
    public string? mapId;
    public int level;
}

public class GuildOccupiedEventRegionSetting
{
    public string? mapId;
    public string? region;
    public GuildOccupiedEventRegionSettingType type;
}

/// <summary>Seconds of the server day.</summary>
public class DateTimeInterval
{
    public int startTime;
    public int endTime;
}

public class AirshipRacingSetting
{
    public string? raceId;
    public DateTimeInterval? boardingTimeSetting;
    public DateTimeInterval? racePrepTimeSetting;
    public DateTimeInterval? raceTimeSetting;
    public int requiredUserLevel;
    public int requiredGuildLevel;
    public int boatDefaultSpeed;
    public int onBoardSpeedBoost;
    public int cheerSpeedBoost;
    public float speedThreshold;
    public int defaultBoatHp;
    public int defaultUserHp;
    public int distance;
}

public class AirshipRacingItemSetting
{
    public string? itemSettingId;
    /// <summary>The name of an <see cref="ItemEffectType"/> value.</summary>
    public string? effectType;
    public int effectDelay;
    public int effectDuration;
}

public class AirshipRacingCheerSetting
{
    public string? cheerSettingId;
    public int userPerDayLimit;
    public int guildPerDayLimit;
    public CostData[]? costs;
    public CostData[]? rewards;
}

public class AirshipRacingGuildRankRewardSetting
{
    public int fromRank;
    /// <summary>
    /// Last rank covered, inclusive. Unlike toRank in the guild boss rewards, -1 does not mean an
    /// open end here: a row from 11 to -1 would match no rank.
    /// </summary>
    public int toRank;
    public int guildFund;
    public int activePoint;
}

public class AirshipRacingMailRewardSetting
{
    public int fromRank;
    public int toRank;
    public RewardData[]? rewards;
}

/// <summary>The ten cities of the occupied-city war; a city's place in the list is its number.</summary>
public static class GuildOccupiedEventCityName
{
    /// <summary>
    /// The order is part of the data: the zero-based index goes into the localization key, from 0
    /// for "Small Camp 1" to 9 for "Ultimate Camp". Inserting or moving a name changes the text
    /// shown for the cities it shifts.
    /// </summary>
    public static readonly IReadOnlyList<string> CityName =
    [
        "Small Camp 1", "Small Camp 2", "Small Camp 3", "Small Camp 4", "Small Camp 5", "Small Camp 6",
        "Middle Camp 1", "Middle Camp 2", "Middle Camp 3", "Ultimate Camp",
    ];

    /// <summary>The localized name of a city; the empty text for a name not in the list.</summary>
    public static string GetCityDisplayName(string? cityName)
    {
        // The comparison is exact, case included. "Middle Camp 1" stands at index 6, so its text
        // comes from GuildEventOccupied_map_6; null equals no entry and falls through.
        for (int i = 0; i < CityName.Count; i++)
            if (CityName[i] == cityName) return Localization.Get("GuildEventOccupied_map_" + i);
        return "";
    }
}

public sealed class GuildBossEventSettingManager(SettingsSource source) : ISettingManager<GuildBossEventSetting>(source)
{
    public override string SettingPath => "/ConfigData/GuildBossEventSetting.json";
    public override string ConvertKey(GuildBossEventSetting v) => v.eventId!;
    /// <summary>
    /// Ignores the eventId key and hands out the first row, so the table is used as if it held a
    /// single event.
    /// </summary>
    public GuildBossEventSetting? GetSetting() => FirstRow();
}

public sealed class GuildBossEventBossSettingManager(SettingsSource source) : ISettingManager<GuildBossEventBossSetting>(source)
{
    public override string SettingPath => "/ConfigData/GuildBossEventBossSetting.json";
    public override string ConvertKey(GuildBossEventBossSetting v) => Num(v.eventIndex);
    /// <summary>
    /// Converts the number with the same Num call as ConvertKey, so both arrive at the same key
    /// text for the string overload.
    /// </summary>
    public GuildBossEventBossSetting? GetSetting(int eventIndex) => GetSetting(Num(eventIndex));
}

public sealed class GuildBossEventGuildRankGuildRewardSettingManager(SettingsSource source) : ISettingManager<GuildBossEventGuildRankGuildRewardSetting>(source)
{
    public override string SettingPath => "/ConfigData/GuildBossEventGuildRankGuildRewardSetting.json";
    /// <summary>
    /// Both parts are needed, since two events may each have a row that starts at rank 1.
    /// </summary>
    public override string ConvertKey(GuildBossEventGuildRankGuildRewardSetting v) => $"{Num(v.eventIndex)}-{Num(v.fromRank)}";

    /// <summary>
    /// Scans in table order, so an earlier row wins where ranges overlap. With rows 1 to 1, 2 to 5
    /// and 6 to -1 for an event, rank 4 takes the second and rank 900 the third; rank 0 lies below
    /// them and gives null.
    /// </summary>
    public GuildBossEventGuildRankGuildRewardSetting? GetSetting(int eventIndex, int rank) =>
        ConfigMap.Values.FirstOrDefault(r => r.eventIndex == eventIndex && r.fromRank <= rank && (r.toRank == -1 || rank <= r.toRank));
}

public sealed class GuildContestEventSettingManager(SettingsSource source) : ISettingManager<GuildContestEventSetting>(source)
{
    public override string SettingPath => "/ConfigData/GuildContestEventSetting.json";
    public override string ConvertKey(GuildContestEventSetting v) => v.isTesting.ToString();

    /// <summary>The live or the testing row; null (logged) when the table lacks it.</summary>
    public GuildContestEventSetting? GetSetting(bool isTesting) => IsTestingRow.Find(this, isTesting);
}

public sealed class GuildContestEventStageSettingManager(SettingsSource source) : ISettingManager<GuildContestEventStageSetting>(source)
{
    public override string SettingPath => "/ConfigData/GuildContestEventStageSetting.json";
    /// <summary>
    /// The stage name is the whole key and difficulty is left out, so a normal and a hard stage
    /// need different names to have separate keys.
    /// </summary>
    public override string ConvertKey(GuildContestEventStageSetting v) => v.stageName!;
}

public sealed class GuildOccupiedEventSettingManager(SettingsSource source) : ISettingManager<GuildOccupiedEventSetting>(source)
{
    public override string SettingPath => "/ConfigData/GuildOccupiedEventSetting.json";
    public override string ConvertKey(GuildOccupiedEventSetting v) => v.isTesting.ToString();

    /// <summary>The live or the testing row; null (logged) when the table lacks it.</summary>
    public GuildOccupiedEventSetting? GetSetting(bool isTesting) => IsTestingRow.Find(this, isTesting);
}

static class IsTestingRow
{
    /// <summary>
    /// Relies on the table's ConvertKey returning isTesting.ToString(); if either side changed its
    /// format alone, the search would miss. Callers have to handle the null themselves.
    /// </summary>
    public static T? Find<T>(ISettingManager<T> table, bool isTesting) where T : class
    {
        var row = table.GetSetting(isTesting.ToString());
        if (row == null) Logger.ErrorFormat("{0} has no row for isTesting {1}", table.SettingPath, isTesting);
        return row;
    }
}

public sealed class GuildOccupiedEventCitySettingManager(SettingsSource source) : ISettingManager<GuildOccupiedEventCitySetting>(source)
{
    public override string SettingPath => "/ConfigData/GuildOccupiedEventCitySetting.json";
    public override string ConvertKey(GuildOccupiedEventCitySetting v) => v.cityName!;
}

public sealed class GuildOccupiedEventRegionSettingManager(SettingsSource source) : ISettingManager<GuildOccupiedEventRegionSetting>(source)
{
    /// <summary>Map id to the region of that map's pillar.</summary>
    public readonly Dictionary<string, string?> pillarRegions = new();

    public override string SettingPath => "/ConfigData/GuildOccupiedEventRegionSetting.json";
    public override string ConvertKey(GuildOccupiedEventRegionSetting v) => $"{v.mapId}-{v.region}";

    public override void LoadSetting()
    {
        // Clearing has to come before the base load, because that load calls OnKeyed, which fills
        // the dictionary. Left uncleared, a second load would meet the maps of the first and Add
        // would throw.
        pillarRegions.Clear();
        base.LoadSetting();
    }

    /// <summary>A second pillar for one map stops the load at that row.</summary>
    protected override void OnKeyed(GuildOccupiedEventRegionSetting row, string key)
    {
        // Add, unlike the indexer, throws on a map already present, which is what enforces one
        // pillar per map. A pillar row with a null mapId throws too, while other region types are
        // passed over.
        if (row.type == GuildOccupiedEventRegionSettingType.PILLAR) pillarRegions.Add(row.mapId!, row.region);
    }

    /// <summary>
    /// Gives empty text for a null map id, a map without a pillar row, and a pillar row whose
    /// region is null. The null test comes first because TryGetValue throws on a null key.
    /// </summary>
    public string GetPillarRegion(string? mapId) => mapId != null && pillarRegions.TryGetValue(mapId, out var region) ? region ?? "" : "";
}

public sealed class AirshipRacingSettingManager(SettingsSource source) : ISettingManager<AirshipRacingSetting>(source)
{
    public override string SettingPath => "/ConfigData/AirshipRacingSetting.json";
    public override string ConvertKey(AirshipRacingSetting v) => v.raceId!;
    public AirshipRacingSetting? GetSetting() => FirstRow();
}

public sealed class AirshipRacingItemSettingManager(SettingsSource source) : ISettingManager<AirshipRacingItemSetting>(source)
{
    readonly Dictionary<ItemEffectType, AirshipRacingItemSetting> _itemEffectTypeDictionary = new();

    public override string SettingPath => "/ConfigData/AirshipRacingItemSetting.json";
    public override string ConvertKey(AirshipRacingItemSetting v) => v.itemSettingId!;

    public override void LoadSetting()
    {
        // Emptied before the base load for the same reason as pillarRegions: entries from an
        // earlier load would count as duplicates in OnKeyed.
        _itemEffectTypeDictionary.Clear();
        base.LoadSetting();
    }

    /// <summary>An effect type that names no value, or a second item of one effect, stops the load at that row.</summary>
    protected override void OnKeyed(AirshipRacingItemSetting row, string key)
    {
        // The name test is stricter than Enum.Parse, which also accepts numbers: "1" would parse
        // as SPEED_BOOST but is refused here, and so is "shield" because case counts. The error
        // names the item, which makes the bad row easy to find.
        if (row.effectType == null || !Enum.GetNames<ItemEffectType>().Contains(row.effectType))
            throw new InvalidDataException($"airship item {row.itemSettingId} has the unknown effect type \"{row.effectType}\"");
        // The text is a known member name by now, so Parse succeeds; Add still throws when another
        // row already claimed the effect, for example two SHIELD items.
        _itemEffectTypeDictionary.Add(Enum.Parse<ItemEffectType>(row.effectType), row);
    }

    /// <summary>
    /// Gives null for an effect that no row carries, so callers need a null check even after a
    /// complete load.
    /// </summary>
    public AirshipRacingItemSetting? GetSetting(ItemEffectType type) => _itemEffectTypeDictionary.GetValueOrDefault(type);
}

public sealed class AirshipRacingCheerSettingManager(SettingsSource source) : ISettingManager<AirshipRacingCheerSetting>(source)
{
    public override string SettingPath => "/ConfigData/AirshipRacingCheerSetting.json";
    public override string ConvertKey(AirshipRacingCheerSetting v) => v.cheerSettingId!;
    public AirshipRacingCheerSetting? GetSetting() => FirstRow();
}

public sealed class AirshipRacingGuildRankRewardSettingManager(SettingsSource source) : ISettingManager<AirshipRacingGuildRankRewardSetting>(source)
{
    public override string SettingPath => "/ConfigData/AirshipRacingGuildRankRewardSetting.json";
    public override string ConvertKey(AirshipRacingGuildRankRewardSetting v) => Num(v.fromRank);
    public AirshipRacingGuildRankRewardSetting? GetSetting(int rank) => ConfigMap.Values.FirstOrDefault(r => r.fromRank <= rank && rank <= r.toRank);
}

public sealed class AirshipRacingMailRewardSettingManager(SettingsSource source) : ISettingManager<AirshipRacingMailRewardSetting>(source)
{
    public override string SettingPath => "/ConfigData/AirshipRacingMailRewardSetting.json";
    /// <summary>
    /// Keyed by the start of the range, so a rank inside it has no key of its own: rank 7 in a row
    /// from 4 to 10 is found by the scan below.
    /// </summary>
    public override string ConvertKey(AirshipRacingMailRewardSetting v) => Num(v.fromRank);
    public AirshipRacingMailRewardSetting? GetSetting(int rank) => ConfigMap.Values.FirstOrDefault(r => r.fromRank <= rank && rank <= r.toRank);
}

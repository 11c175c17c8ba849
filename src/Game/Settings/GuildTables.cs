/*
 * Describes the guild's own config tables: hall, buildings, worship, red pockets, shop,
 * activities, weekly ranking and auction. A manager gives its JSON path and a row's string key,
 * and the inherited load puts the keyed rows into ConfigMap. AfterLoad in the building and worship
 * reward managers then rebuilds a second, grouped dictionary, so those groupings are complete once
 * a load has finished. Other lookups pick from the loaded rows by position for the guild and
 * auction settings, by weekday for activities and by rank range for the weekly rewards.
 */
using Game.Core;
using Game.Core.Records;
using Game.Data.Progression;
using Game.Net.Records;

namespace Game.Settings;

public enum GuildBuildingType { HALL = 0, ALCHEMY_COURT = 1, SHOP = 2, WORSHIP = 3 }

public enum GuildRedPocketType { Achievement = 0, Normal = 1 }

public enum GuildRedPocketResetType { Never = 0, Daily = 1 }

/// <summary>
/// The numbers must stay equal to those of System.DayOfWeek, Sunday 0 to Saturday 6, because
/// GetTodayActivities casts one enum to the other.
/// </summary>
public enum DayOfWeekInCap { SUNDAY = 0, MONDAY = 1, TUESDAY = 2, WEDNESDAY = 3, THURSDAY = 4, FRIDAY = 5, SATURDAY = 6 }

public enum GuildActivitySystem { AirShip = 0, Worship = 1, GuildEventBoss = 2 }

public enum AuctionSourceType { AIRSHIP = 0, GUILD_BOSS = 1, GUILD_OCCUPIED = 2, GUILD_CONTEST = 3, SERVER = 4 }

public class GuildSetting
{
    public string? settingId;
    public string? id;
    public CostData? createGuildCost;
    public CostData? changeNameCost;
    public int dailyResetTime;
    public int weeklyResetTime;
    public int recordLimit;
    public int redPocketLimit;
    public int unlockShopLevel;
}

/// <summary>One guild hall level.</summary>
public class GuildMainTowerLevelSetting
{
    public int level;
    public int fundCost;
    public int memberLimit;
    public int viceLimit;
    public int elitLimit;
    public RewardSetting[]? rewards;
}

public class GuildBuildingSetting
{
    public string? id;
    public GuildBuildingType buildingType;
    public int level;
    public int fund;
}

/// <summary>One blessing level.</summary>
public class GuildWorshipLevelSetting
{
    public int level;
    public int requireGuildLevel;
    public int fundCost;
    public int dailyFree;
    public int gemCost;
    public int pointGain;
    public int fundGain;
    public int activePoint;
    public int maxActivePoint;
    public string? dailyWorshipRewardSetting;
}

public class GuildWorshipRewardSetting
{
    public string? id;
    /// <summary>
    /// Names the reward set. In the grouping by set, an id has to be unique within its set, not
    /// across the table.
    /// </summary>
    public string? settingId;
    public int index;
    public int requireWorship;
    public RewardSetting[]? rewards;
}

public class GuildRedPocketSetting
{
    public string? redPocketId;
    public GuildRedPocketType guildRedPocketType;
    public string? gameSystem;
    public string? subGameSystem;
    public int paramCount;
    public string? param1;
    public string? param2;
    public string? param3;
    public string? param4;
    public int count;
    public GuildRedPocketResetType resetType;
    public RewardSetting? getReward;
    public int numOfReleases;

    /// <summary>The row standing in for a red pocket the player holds and has not sent yet.</summary>
    public GuildUserHaveRedPocket AsGuildUserHaveRedPocket() => new() { redPocketId = redPocketId, canUse = true };
}

public class GuildShopLevelSetting
{
    public int level;
    public int requireGuildLevel;
    public int fundCost;
    public string? shopPool;
    public int shopItemLimit;
}

public class GuildShopPoolSetting
{
    public string? id;
    public string? poolId;
    public string? uniqueId;
    public RewardData? item;
    public int portion;
    public int cost;
    public int discount;
}

public class GuildActiveRewardSetting
{
    public string? id;
    public int requireActivePoint;
    public RewardSetting[]? rewards;
}

public class GuildActivitySourceSetting
{
    public string? id;
    public int sorting;
    /// <summary>
    /// Null or empty means the activity is open on no day, not on every day.
    /// </summary>
    public DayOfWeekInCap[]? openDates;
    public GuildActivitySystem systemId;
    public int times;
    public int pointGain;
}

public class GuildWeeklyRankingRewardSetting
{
    public int rank;
    public int rankTo;
    /// <summary>
    /// GetRankingRewardSetting does not test this; it picks a row by rank alone.
    /// </summary>
    public int requireActivePoint;
    public RewardSetting[]? rewards;
}

public class AuctionSetting
{
    public class SourceGemBaseAmount
    {
        public AuctionSourceType sourceType;
        public int amount;
    }

    public string? id;
    public SourceGemBaseAmount[]? eachSourceGemBaseAmounts;
}

/// <summary>
/// GetGuildSetting tests the count first, because an empty table would make it ask GetAt for index
/// -1. With three rows it reads index 2, whatever that row's id.
/// </summary>
public sealed class GuildSettingManager(SettingsSource source) : ISettingManager<GuildSetting>(source)
{
    public override string SettingPath => "/ConfigData/GuildSetting.json";
    public override string ConvertKey(GuildSetting v) => v.id!;

    /// <summary>The last row in table order, or null.</summary>
    public GuildSetting? GetGuildSetting() => ConfigMap.Count > 0 ? ConfigMap.GetAt(ConfigMap.Count - 1).Value : null;
}

public sealed class GuildHallLevelSettingManager(SettingsSource source) : ISettingManager<GuildMainTowerLevelSetting>(source)
{
    public override string SettingPath => "/ConfigData/GuildMainTowerLevelSetting.json";
    public override string ConvertKey(GuildMainTowerLevelSetting v) => Num(v.level);
}

public sealed class GuildBuildingSettingManager(SettingsSource source) : ISettingManager<GuildBuildingSetting>(source)
{
    /// <summary>
    /// Holds the same row objects as ConfigMap, grouped by type in table order. A type without rows
    /// has no entry, so read it with TryGetValue.
    /// </summary>
    public readonly Dictionary<GuildBuildingType, List<GuildBuildingSetting>> ConfigMapByBuildingType = new();

    public override string SettingPath => "/ConfigData/GuildBuildingSettings.json";
    public override string ConvertKey(GuildBuildingSetting v) => v.id!;

    protected override void AfterLoad(GuildBuildingSetting[] rows)
    {
        // Without this a second load would append to the lists of the first and show the buildings
        // twice.
        ConfigMapByBuildingType.Clear();
        // Builds from ConfigMap rather than from the rows argument, so the lists hold exactly the
        // rows that have a key there.
        foreach (var row in ConfigMap.Values) ConfigMapByBuildingType.Group(row.buildingType, row);
    }
}

public sealed class GuildWorshipSettingManager(SettingsSource source) : ISettingManager<GuildWorshipLevelSetting>(source)
{
    public override string SettingPath => "/ConfigData/GuildWorshipLevelSetting.json";
    public override string ConvertKey(GuildWorshipLevelSetting v) => Num(v.level);
}

public sealed class GuildWorshipRewardSettingManager(SettingsSource source) : ISettingManager<GuildWorshipRewardSetting>(source)
{
    /// <summary>Reward set id to (id to row), in file order; the same id may stand in several sets.</summary>
    public readonly Dictionary<string, OrderedDictionary<string, GuildWorshipRewardSetting>> ConfigMapBySettingId = new();

    public override string SettingPath => "/ConfigData/GuildWorshipRewardSetting.json";
    public override string ConvertKey(GuildWorshipRewardSetting v) => v.id!;

    protected override void AfterLoad(GuildWorshipRewardSetting[] rows)
    {
        ConfigMapBySettingId.Clear();
        // Reads the raw rows, since ConfigMap is keyed by id alone and has one place per id. If
        // sets A and B both contain id 1, ConfigMap can hold one of the two, while this grouping
        // keeps both.
        foreach (var row in rows)
        {
            // The first row of a set creates its dictionary; a null settingId throws here.
            if (!ConfigMapBySettingId.TryGetValue(row.settingId!, out var set)) ConfigMapBySettingId[row.settingId!] = set = new();
            // Add throws when one id comes twice within a set. That ends AfterLoad midway, with
            // the sets read so far already filled.
            set.Add(row.id!, row);
        }
    }
}

public sealed class GuildRedPocketSettingManager(SettingsSource source) : ISettingManager<GuildRedPocketSetting>(source)
{
    public override string SettingPath => "/ConfigData/GuildRedPocketSettings.json";
    public override string ConvertKey(GuildRedPocketSetting v) => v.redPocketId!;
}

public sealed class GuildShopLevelSettingManager(SettingsSource source) : ISettingManager<GuildShopLevelSetting>(source)
{
    public override string SettingPath => "/ConfigData/GuildShopLevelSetting.json";
    public override string ConvertKey(GuildShopLevelSetting v) => Num(v.level);
}

public sealed class GuildShopPoolSettingManager(SettingsSource source) : ISettingManager<GuildShopPoolSetting>(source)
{
    public override string SettingPath => "/ConfigData/GuildShopPoolSetting.json";
    /// <summary>
    /// The key is uniqueId, not id or poolId, so those two may repeat between rows.
    /// </summary>
    public override string ConvertKey(GuildShopPoolSetting v) => v.uniqueId!;
}

public sealed class GuildActiveRewardSettingManager(SettingsSource source) : ISettingManager<GuildActiveRewardSetting>(source)
{
    public override string SettingPath => "/ConfigData/GuildActiveRewardSetting.json";
    public override string ConvertKey(GuildActiveRewardSetting v) => v.id!;
}

public sealed class GuildActivitySourceSettingManager(SettingsSource source) : ISettingManager<GuildActivitySourceSetting>(source)
{
    public override string SettingPath => "/ConfigData/GuildActivitySourceSetting.json";
    public override string ConvertKey(GuildActivitySourceSetting v) => v.id!;

    /// <summary>The activities open on the weekday of the server time (not shifted by the daily reset), in table order.</summary>
    public List<GuildActivitySourceSetting> GetTodayActivities() => GetTodayActivities(GameTime.Instance.ServerTime);

    /// <summary>
    /// Takes the time as an argument, so a caller can ask about a day other than the current one. A
    /// call builds a new list, which can be changed without touching the table, though the rows in
    /// it are the table's own.
    /// </summary>
    public List<GuildActivitySourceSetting> GetTodayActivities(DateTime serverTime)
    {
        // The cast goes by number: DayOfWeek.Wednesday is 3, which becomes WEDNESDAY.
        var today = (DayOfWeekInCap)(int)serverTime.DayOfWeek;
        // IndexOf gives -1 for a day that is not listed; the null test keeps it from throwing on a
        // row without openDates.
        return ConfigMap.Values.Where(r => r.openDates != null && Array.IndexOf(r.openDates, today) >= 0).ToList();
    }
}

/// <summary>
/// Ranges are inclusive at both ends. With rows 1 to 1, 2 to 10 and 11 to 50, rank 5 takes the
/// second row and rank 200 falls back to the third. Rank 0 also gets the last row, so a result does
/// not prove that the rank lies in its range.
/// </summary>
public sealed class GuildWeeklyRankingRewardSettingManager(SettingsSource source) : ISettingManager<GuildWeeklyRankingRewardSetting>(source)
{
    public override string SettingPath => "/ConfigData/GuildWeeklyRankingRewardSetting.json";
    public override string ConvertKey(GuildWeeklyRankingRewardSetting v) => Num(v.rank);

    /// <summary>The first row whose range holds the rank; the last row when none does; null on an empty table.</summary>
    public GuildWeeklyRankingRewardSetting? GetRankingRewardSetting(int rank) =>
        ConfigMap.Values.FirstOrDefault(r => r.rank <= rank && rank <= r.rankTo) ?? ConfigMap.Values.LastOrDefault();
}

public sealed class AuctionSettingManager(SettingsSource source) : ISettingManager<AuctionSetting>(source)
{
    public override string SettingPath => "/ConfigData/AuctionSetting.json";
    public override string ConvertKey(AuctionSetting v) => v.id!;
    public AuctionSetting? GetSetting() => FirstRow();
}

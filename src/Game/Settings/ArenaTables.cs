/*
 * Describes the arena tables: row classes with public fields, and managers that name each table's
 * JSON path and turn a row into its key. The inherited ISettingManager supplies ConfigMap, which
 * the lookups here read, so a table has to be loaded before they can find a row. Lookups take the
 * first row, scan for a rank band or purchase tier, or return a sorted copy. A scan stops at the
 * first or last match in table order, so row order matters where rows overlap.
 */
using Game.Core;
using Game.Core.Records;
using Game.Data.Progression;

namespace Game.Settings;

public class LocalArenaSystemSetting
{
    public string? id;
    public int settingId;
    public int rankDisplayLimit;
    public int battleCountLimit;
    public int dailyRefreshOpponentLimit;
}

public class LocalArenaRankingRewardSetting
{
    public int rewardId;
    public int requireRank;
    public RewardData[]? rewardList;
}

/// <summary>
/// A reward for a band of ranks; from and to both belong to the band, so from 4 to 10 covers seven
/// ranks and a single rank has equal ends.
/// </summary>
public class LocalArenaDailyRankingRewardSetting
{
    public int from;
    public int to;
    public int rewardId;
    public RewardData[]? rewardList;
}

public class LocalArenaBattleWinRewardSetting
{
    public int rewardId;
    public RewardData[]? rewardList;
    public int score;
}

public class LocalArenaBattleCountPurchaseSetting
{
    public CostData[]? costList;
    public int purchaseCount;
    public int settingId;
}

public class ThreeDayArenaSetting
{
    public int duration;
    public int endTime;
}

public class ThreeDayArenaRewardSetting
{
    public int fromRank;
    public int toRank;
    public RewardData[]? rewardList;
}

public class ThreeDayArenaPersonRewardSetting
{
    public int rewardId;
    public int requiredRank;
    public RewardData[]? rewardList;
}

public class GlobalArenaSystemSetting
{
    public int settingId;
    public int levelLimit;
}

public class GlobalArenaRankGroupSetting
{
    public int rankGroupId;
    public int minElo;
    public int maxElo;
    public int groupLimit;
    public int iconId;
}

/// <summary>
/// The rewardList holds CostData, as in the other global arena rewards, while the local and
/// three-day rewards hold RewardData.
/// </summary>
public class GlobalArenaRankGroupQuestRewardSetting
{
    public int rewardId;
    public int requireRankGroup;
    public CostData[]? rewardList;
}

public class GlobalArenaDailyQuestRewardSetting
{
    public enum QuestType { BATTLE_COUNT = 0, WIN_COUNT = 1 }

    public int rewardId;
    public QuestType type;
    public int count;
    public CostData[]? rewardList;
}

public class GlobalArenaSeasonRewardSetting
{
    public int rewardId;
    public int from;
    public int to;
    public CostData[]? rewardList;
}

public sealed class LocalArenaSystemSettingManager(SettingsSource source) : ISettingManager<LocalArenaSystemSetting>(source)
{
    public override string SettingPath => "/ConfigData/LocalArenaSystemSetting.json";
    public override string ConvertKey(LocalArenaSystemSetting v) => Num(v.settingId);
}

public sealed class LocalArenaRankingRewardSettingManager(SettingsSource source) : ISettingManager<LocalArenaRankingRewardSetting>(source)
{
    public override string SettingPath => "/ConfigData/LocalArenaRankingRewardSetting.json";
    public override string ConvertKey(LocalArenaRankingRewardSetting v) => Num(v.rewardId);
}

public sealed class LocalArenaDailyRankingRewardSettingManager(SettingsSource source) : ISettingManager<LocalArenaDailyRankingRewardSetting>(source)
{
    public override string SettingPath => "/ConfigData/LocalArenaDailyRankingRewardSetting.json";
    public override string ConvertKey(LocalArenaDailyRankingRewardSetting v) => Num(v.rewardId);

    /// <summary>
    /// Scans for the first band that holds the rank, ends included; a rank outside the bands gives
    /// null. With bands 1-1, 2-3 and 4-10, rank 3 gives the second; if two bands overlap, the
    /// earlier row wins.
    /// </summary>
    public LocalArenaDailyRankingRewardSetting? GetSettingByRank(int rank) => ConfigMap.Values.FirstOrDefault(r => r.from <= rank && rank <= r.to);
}

public sealed class LocalArenaBattleWinRewardSettingManager(SettingsSource source) : ISettingManager<LocalArenaBattleWinRewardSetting>(source)
{
    public override string SettingPath => "/ConfigData/LocalArenaBattleWinRewardSetting.json";
    public override string ConvertKey(LocalArenaBattleWinRewardSetting v) => Num(v.rewardId);
}

/// <summary>
/// Rows are keyed by settingId but searched by purchase count, taking the last match, so the table
/// must list its tiers in ascending purchaseCount. With tiers 0, 3 and 5, a count of 4 gives tier 3
/// and 9 gives tier 5; listed as 0, 5, 3, a count of 9 would give tier 3. A count below the lowest
/// tier gives null.
/// </summary>
public sealed class LocalArenaBattleCountPurchaseSettingManager(SettingsSource source) : ISettingManager<LocalArenaBattleCountPurchaseSetting>(source)
{
    public override string SettingPath => "/ConfigData/LocalArenaBattleCountPurchaseSetting.json";
    public override string ConvertKey(LocalArenaBattleCountPurchaseSetting v) => Num(v.settingId);

    /// <summary>The last row in table order whose purchase count is at most <paramref name="purchaseCount"/>: the price tier reached.</summary>
    public LocalArenaBattleCountPurchaseSetting? GetPurchaseSetting(int purchaseCount) => ConfigMap.Values.LastOrDefault(r => r.purchaseCount <= purchaseCount);
}

public sealed class ThreeDayArenaSettingManager(SettingsSource source) : ISettingManager<ThreeDayArenaSetting>(source)
{
    public override string SettingPath => "/ConfigData/ThreeDayArenaSetting.json";
    /// <summary>
    /// The row carries no id, so the duration serves as its key; GetSetting ignores the key and
    /// takes the first row.
    /// </summary>
    public override string ConvertKey(ThreeDayArenaSetting v) => Num(v.duration);
    public ThreeDayArenaSetting? GetSetting() => FirstRow();
}

public sealed class ThreeDayArenaRewardSettingManager(SettingsSource source) : ISettingManager<ThreeDayArenaRewardSetting>(source)
{
    public override string SettingPath => "/ConfigData/ThreeDayArenaRewardSetting.json";
    /// <summary>
    /// The first rank of the band is the key, so bands need distinct fromRank values to keep
    /// separate entries.
    /// </summary>
    public override string ConvertKey(ThreeDayArenaRewardSetting v) => Num(v.fromRank);
    /// <summary>
    /// Scans instead of using the key, because a rank inside a band, such as 5 in 4-10, is not
    /// itself a key; a rank beyond the last band gives null.
    /// </summary>
    public ThreeDayArenaRewardSetting? GetSetting(int rank) => ConfigMap.Values.FirstOrDefault(r => r.fromRank <= rank && rank <= r.toRank);
}

public sealed class ThreeDayArenaPersonRewardSettingManager(SettingsSource source) : ISettingManager<ThreeDayArenaPersonRewardSetting>(source)
{
    public override string SettingPath => "/ConfigData/ThreeDayArenaPersonRewardSetting.json";
    public override string ConvertKey(ThreeDayArenaPersonRewardSetting v) => Num(v.rewardId);
    /// <summary>
    /// Takes the first row whatever its requiredRank; no rank is compared here.
    /// </summary>
    public ThreeDayArenaPersonRewardSetting? GetSetting() => FirstRow();
}

public sealed class GlobalArenaSystemSettingManager(SettingsSource source) : ISettingManager<GlobalArenaSystemSetting>(source)
{
    public override string SettingPath => "/ConfigData/GlobalArenaSystemSetting.json";
    public override string ConvertKey(GlobalArenaSystemSetting v) => Num(v.settingId);
    public GlobalArenaSystemSetting? GetSetting() => FirstRow();
}

public sealed class GlobalArenaRankGroupSettingManager(SettingsSource source) : ISettingManager<GlobalArenaRankGroupSetting>(source)
{
    public override string SettingPath => "/ConfigData/GlobalArenaRankGroupSetting.json";
    public override string ConvertKey(GlobalArenaRankGroupSetting v) => Num(v.rankGroupId);
    /// <summary>
    /// Sorts by id on each call into a new list, so the caller may reorder the list without
    /// touching ConfigMap; the row objects are shared.
    /// </summary>
    public List<GlobalArenaRankGroupSetting> GetAllSetting() => ConfigMap.Values.OrderBy(r => r.rankGroupId).ToList();
}

public sealed class GlobalArenaRankGroupQuestRewardSettingManager(SettingsSource source) : ISettingManager<GlobalArenaRankGroupQuestRewardSetting>(source)
{
    public override string SettingPath => "/ConfigData/GlobalArenaRankGroupQuestRewardSetting.json";
    public override string ConvertKey(GlobalArenaRankGroupQuestRewardSetting v) => Num(v.rewardId);
    /// <summary>
    /// Highest rewardId first, the reverse of the other GetAllSetting lists.
    /// </summary>
    public List<GlobalArenaRankGroupQuestRewardSetting> GetAllSetting() => ConfigMap.Values.OrderByDescending(r => r.rewardId).ToList();
}

public sealed class GlobalArenaDailyQuestRewardSettingManager(SettingsSource source) : ISettingManager<GlobalArenaDailyQuestRewardSetting>(source)
{
    public override string SettingPath => "/ConfigData/GlobalArenaDailyQuestRewardSetting.json";
    public override string ConvertKey(GlobalArenaDailyQuestRewardSetting v) => Num(v.rewardId);
    public List<GlobalArenaDailyQuestRewardSetting> GetAllSetting() => ConfigMap.Values.OrderBy(r => r.rewardId).ToList();
}

public sealed class GlobalArenaSeasonRewardSettingManager(SettingsSource source) : ISettingManager<GlobalArenaSeasonRewardSetting>(source)
{
    public override string SettingPath => "/ConfigData/GlobalArenaSeasonRewardSetting.json";
    public override string ConvertKey(GlobalArenaSeasonRewardSetting v) => Num(v.rewardId);
    public List<GlobalArenaSeasonRewardSetting> GetAllSetting() => ConfigMap.Values.OrderBy(r => r.rewardId).ToList();
    /// <summary>
    /// Searches in table order, not in the rewardId order of GetAllSetting, so for overlapping
    /// bands the first row in the table wins; null when no band holds the rank.
    /// </summary>
    public GlobalArenaSeasonRewardSetting? GetSetting(int rank) => ConfigMap.Values.FirstOrDefault(r => r.from <= rank && rank <= r.to);
}

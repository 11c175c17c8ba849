/*
 * Defines the chapter, battle requirement, display, bot, sweep and level tables, with managers
 * that load and search them. Three loading paths occur. Plain tables keep the inherited load into
 * ConfigMap; the two grouped reward tables override LoadSetting, leave ConfigMap empty and fill
 * rewardDict; the bot teams and system levels use AfterLoad to derive a grouping or a new order
 * from the finished ConfigMap. Grouped rewards must therefore be read through rewardDict and its
 * lookups, since ConfigMap holds none of them.
 */
using Game.Core;
using Game.Core.Records;
using Game.Data.Progression;

namespace Game.Settings;

public enum ChapterDifficulty { NORMAL = 0, HARD = 1 }

public enum BuffType { Buff = 0, Debuff = 1 }

public class ChapterSetting
{
    public string? chapterId;
    public string? background;
    public int index;
    public ChapterDifficulty difficulty;
    public string? bgm;
    public int pathDesign;
    public RewardData[]? completeReward;
}

/// <summary>
/// One chapter can own several of these rows, told apart by count. A reward is found only at
/// exactly its count, so progress 7 does not find a row with count 5.
/// </summary>
public class ChapterProgressReward
{
    public string? chapterId;
    public int count;
    public RewardData[]? rewards;
}

/// <summary>
/// Looked up by mode and requiredChapter; sorting sets only the place in the list, and settingId
/// takes no part.
/// </summary>
public class ChapterBonusReward
{
    public string? settingId;
    public int sorting;
    public ChapterDifficulty mode;
    public int requiredChapter;
    public RewardData[]? rewards;
}

/// <summary>
/// One requirement guarding a battle (<see cref="chapterId"/> holds the battle id). A pair is active when both
/// its values are above 0; only the first active condition, in field order, is tested by the chapter manager.
/// </summary>
public class ChapterUnlockRequirement
{
    public string? chapterId;
    public int heroQuality;
    public int qualityCount;
    public int userLevel;
    public int eqLevel;
    public int eqLevelCount;
    public int eqQuality;
    public int eqQualityCount;
    public int eqValue;
    public int eqValueCount;
}

public class SkillDisplaySetting
{
    public string? id;
    public string? skillId;
    public string? clipId;
    public string? name;
    public string? iconPath;
    public string? visual;
}

public class BuffDisplaySetting
{
    public string? buffId;
    public string? name;
    public string? iconPath;
    public BuffType buffType;
    public string? visual;
}

public class BotSetting
{
    public string? botId;
    public int level;
    public int power;
    public string? name;
    public int titleGrade;
    public string? leader;
    public int icon;
}

public class BotTeamDetailHeroStat
{
    public int acc;
    public int atk;
    public int critDmg;
    public int critRate;
    public int def;
    public int dmgIncrease;
    public int dmgReduction;
    public int dodge;
    public int hp;
    public int mDef;
}

public class BotTeamDetail
{
    public string? botId;
    public string? heroId;
    public string? id;
    public int level;
    public FormationPositionType position;
    public int star;
    public BotTeamDetailHeroStat? stat;
}

public class BlitzSetting
{
    public string? id;
    public string? itemId;
    public string? name;
    public ChapterDifficulty unlockDifficulty;
    public int stage;
    public int chapter;
    public int stamina;
    public int gold;
    public RewardSetting[]? fixedRewards;
}

public class UserLevelSetting
{
    public int level;
    public int totalExp;
    public int staminaMax;
    public int levelUpStamina;
}

public class GameSystemReqiureLevelSetting
{
    public string? systemKey;
    public int requireLevel;
}

public sealed class ChapterSettingManager(SettingsSource source) : ISettingManager<ChapterSetting>(source)
{
    public override string SettingPath => "/ConfigData/ChapterSetting.json";
    public override string ConvertKey(ChapterSetting v) => v.chapterId!;
}

/// <summary>Progress rewards grouped by chapter; the table lives only in <see cref="rewardDict"/>.</summary>
public sealed class ChapterProgressRewardSettingManager(SettingsSource source) : ISettingManager<ChapterProgressReward>(source)
{
    /// <summary>
    /// Replaced by a new dictionary on each load, so a reference held from before a reload keeps
    /// showing the old rows.
    /// </summary>
    public Dictionary<string, List<ChapterProgressReward>> rewardDict = new();

    public override string SettingPath => "/ConfigData/ChapterProgressReward.json";
    public override string ConvertKey(ChapterProgressReward v) => v.chapterId!;

    public override void LoadSetting()
    {
        // A chapterId can repeat between rows, so a map by that key could not hold the table; it
        // is left empty and rewardDict serves instead.
        ConfigMap = new();
        var dict = new Dictionary<string, List<ChapterProgressReward>>();
        // Published before the read, so when ReadRows gives null the dictionary is empty and the
        // rows of the last load are gone.
        rewardDict = dict;
        var rows = ReadRows(FullPath);
        if (rows != null)
        {
            // An exception ends the loop, so rows grouped before it stay available and the rest
            // are missing.
            try
            {
                foreach (var row in rows) dict.Group(row.chapterId!, row);
            }
            catch (Exception e) { Fail("load setting failed {0} ", e); }
        }
        LogLoaded(FullPath, rows?.Length ?? 0);
    }

    /// <summary>The first row of the chapter whose count equals <paramref name="progress"/>, or null.</summary>
    public ChapterProgressReward? GetSetting(string chapterId, int progress) =>
        rewardDict.TryGetValue(chapterId, out var list) ? list.Find(r => r.count == progress) : null;

    /// <summary>The chapter's stored row list, or a new empty list.</summary>
    public List<ChapterProgressReward> GetSettingList(string chapterId) =>
        rewardDict.TryGetValue(chapterId, out var list) ? list : new List<ChapterProgressReward>();
}

/// <summary>Bonus rewards by difficulty, then required chapter, each difficulty iterated by <c>sorting</c>.</summary>
public sealed class ChapterBonusRewardSettingManager(SettingsSource source) : ISettingManager<ChapterBonusReward>(source)
{
    const int GroupSize = 6;

    public Dictionary<ChapterDifficulty, OrderedDictionary<int, ChapterBonusReward>> rewardDict = new();

    public override string SettingPath => "/ConfigData/ChapterBonusRewardSetting.json";
    public override string ConvertKey(ChapterBonusReward v) => v.settingId!;

    public override void LoadSetting()
    {
        ConfigMap = new();
        var dict = new Dictionary<ChapterDifficulty, OrderedDictionary<int, ChapterBonusReward>>();
        rewardDict = dict;
        var rows = ReadRows(FullPath);
        if (rows != null)
        {
            // One catch covers grouping and sorting: a failure while grouping skips the sort, and
            // the rows taken so far stay in file order.
            try
            {
                foreach (var row in rows)
                {
                    if (!dict.TryGetValue(row.mode, out var byChapter)) dict[row.mode] = byChapter = new();
                    // The indexer overwrites, so of two rows with the same mode and chapter the
                    // later one wins; Add would throw.
                    byChapter[row.requiredChapter] = row;
                }
                // Sorting waits until the rows are grouped, because an OrderedDictionary iterates
                // in insertion order: each mode is rebuilt by adding its rows by ascending
                // sorting. OrderBy is stable, so equal sorting values keep their earlier order.
                foreach (var mode in dict.Keys.Order().ToArray())
                {
                    var sorted = new OrderedDictionary<int, ChapterBonusReward>();
                    foreach (var (chapter, row) in dict[mode].OrderBy(e => e.Value.sorting)) sorted.Add(chapter, row);
                    dict[mode] = sorted;
                }
            }
            catch (Exception e) { Fail("load setting failed {0} ", e); }
        }
        LogLoaded(FullPath, rows?.Length ?? 0);
    }

    /// <summary>
    /// Matches the required chapter exactly; an absent mode or chapter gives null.
    /// </summary>
    public ChapterBonusReward? GetSetting(ChapterDifficulty mode, int chapter) =>
        rewardDict.TryGetValue(mode, out var byChapter) && byChapter.TryGetValue(chapter, out var row) ? row : null;

    /// <summary>
    /// The rows of the mode in <c>sorting</c> order, cut into groups of six: the first group holding a row whose
    /// required chapter is above <paramref name="chapter"/>, else the last group; null when the mode has no rows.
    /// </summary>
    public List<ChapterBonusReward>? GetSettingGroup(ChapterDifficulty mode, int chapter)
    {
        if (!rewardDict.TryGetValue(mode, out var byChapter) || byChapter.Count == 0) return null;
        var rows = byChapter.Values.ToList();
        // Strictly above, so a row whose chapter equals the argument counts as reached; -1 means
        // that no row lies ahead.
        int firstAhead = rows.FindIndex(r => r.requiredChapter > chapter);
        // Integer division turns a row index into a group number. With 14 rows for chapters 1 to
        // 14, chapter 7 finds index 7, so group 1, rows 7 to 12; chapter 20 finds none, so the
        // last index, 13, gives group 2.
        int group = (firstAhead >= 0 ? firstAhead : rows.Count - 1) / GroupSize;
        // The last group may be short: in that example group 2 starts at index 12 and Math.Min
        // cuts its length to 2, as GetRange throws when asked past the end.
        return rows.GetRange(group * GroupSize, Math.Min(GroupSize, rows.Count - group * GroupSize));
    }
}

public sealed class ChapterUnlockRequirementManager(SettingsSource source) : ISettingManager<ChapterUnlockRequirement>(source)
{
    public override string SettingPath => "/ConfigData/ChapterUnlockRequirement.json";
    /// <summary>
    /// The key is a battle id, which chapterId holds, so a requirement is looked up by battle and
    /// not by chapter.
    /// </summary>
    public override string ConvertKey(ChapterUnlockRequirement v) => v.chapterId!;
}

public sealed class SkillDisplaySettingManager(SettingsSource source) : ISettingManager<SkillDisplaySetting>(source)
{
    public override string SettingPath => "/ConfigData/SkillDisplaySetting.json";
    public override string ConvertKey(SkillDisplaySetting v) => v.skillId!;
}

public sealed class BuffDisplaySettingManager(SettingsSource source) : ISettingManager<BuffDisplaySetting>(source)
{
    public override string SettingPath => "/ConfigData/BuffDisplaySetting.json";
    public override string ConvertKey(BuffDisplaySetting v) => v.buffId!;
}

public sealed class BotSettingManager(SettingsSource source) : ISettingManager<BotSetting>(source)
{
    public override string SettingPath => "/ConfigData/BotSetting.json";
    public override string ConvertKey(BotSetting v) => v.botId!;

    /// <summary>Null on an empty table; the first bot for a null or empty id; else the bot of that id or null.</summary>
    public BotSetting? GetBotSetting(string? botId) =>
        ConfigMap.Count == 0 ? null : string.IsNullOrEmpty(botId) ? FirstRow() : GetSetting(botId);
}

public sealed class BotTeamDetailManager(SettingsSource source) : ISettingManager<BotTeamDetail>(source)
{
    /// <summary>Bot id to its team rows in table order.</summary>
    public readonly Dictionary<string, List<BotTeamDetail>> settingDic = new();

    public override string SettingPath => "/ConfigData/BotTeamDetail.json";
    public override string ConvertKey(BotTeamDetail v) => v.id!;

    /// <summary>
    /// Groups from the finished ConfigMap, not from the rows argument, so the teams hold the same
    /// rows as the table by id. Clearing first keeps a reload from doubling them; a row with a null
    /// botId stays in ConfigMap but joins no team.
    /// </summary>
    protected override void AfterLoad(BotTeamDetail[] rows)
    {
        settingDic.Clear();
        foreach (var row in ConfigMap.Values)
            if (row.botId != null) settingDic.Group(row.botId, row);
    }
}

/// <summary>
/// Keyed by the sweep's id; the search by item scans the table, because several sweeps can yield
/// one item, and in a filled table an item without a sweep gives an empty array, not null.
/// </summary>
public sealed class BlitzManager(SettingsSource source) : ISettingManager<BlitzSetting>(source)
{
    public override string SettingPath => "/ConfigData/BlitzSetting.json";
    public override string ConvertKey(BlitzSetting v) => v.id!;

    /// <summary>Null on an empty table; else the sweeps that yield the item, in table order.</summary>
    public BlitzSetting[]? FindSettingByItemId(string itemId) =>
        ConfigMap.Count == 0 ? null : ConfigMap.Values.Where(r => string.Equals(r.itemId, itemId, StringComparison.Ordinal)).ToArray();
}

public sealed class UserLevelSettingManager(SettingsSource source) : ISettingManager<UserLevelSetting>(source)
{
    public override string SettingPath => "/ConfigData/UserLevelSetting.json";
    public override string ConvertKey(UserLevelSetting v) => Num(v.level);
}

/// <summary>The level at which each game system opens; <see cref="ISettingManager{T}.ConfigMap"/> iterates by ascending level.</summary>
public sealed class GameSystemReqiureLevelSettingManager(SettingsSource source) : ISettingManager<GameSystemReqiureLevelSetting>(source)
{
    public override string SettingPath => "/ConfigData/GameSystemReqiureLevelSetting.json";
    public override string ConvertKey(GameSystemReqiureLevelSetting v) => v.systemKey!;

    /// <summary>
    /// The map iterates in insertion order, so it is rebuilt by adding the rows by ascending level.
    /// Add cannot meet a duplicate, since the keys come from the old map, and systems with equal
    /// levels keep their table order.
    /// </summary>
    protected override void AfterLoad(GameSystemReqiureLevelSetting[] rows)
    {
        var sorted = new OrderedDictionary<string, GameSystemReqiureLevelSetting>();
        foreach (var (key, row) in ConfigMap.OrderBy(e => e.Value.requireLevel)) sorted.Add(key, row);
        ConfigMap = sorted;
    }
}

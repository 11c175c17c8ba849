/*
 * Holds the rows and managers of the side story, visit, gadget, mini game and multi boss tables.
 * Each manager supplies a file path and a rule for building a row's key; the inherited LoadSetting
 * uses both to fill ConfigMap, and lookups then work on that map in memory. Before a load the map
 * is empty, so lookups give null or an empty list. Lookups hand out the table's own row objects,
 * so a change made to a returned row is seen by later callers. List methods build a new list on
 * each call, which a caller may sort or trim without touching the table.
 */
using Game.Core;
using Game.Core.Records;
using Game.Data.Progression;

namespace Game.Settings;

public enum GadgetType { BORDER = 0 }

public enum GadgetTagType { NORMAL = 0, PVP = 1 }

public enum SpeedType { REMAIN_CHANCE = 0, SCORE = 1, GREAT_COUNT = 2 }

public class SideStorySetting
{
    public string? id;
    public string? name;
    public string? description;
    public string? icon;
    public string? avgId;
    public RewardSetting[]? rewards;
    public int unlockChapter;
    public int unlockStage;
    public int unlockHChapter;
    public int unlockHStage;
}

public class SideStoryBattleSetting
{
    public string? id;
    public string? sideStoryId;
    public string? heroId;
    public int level;
    public int star;
    public int position;
    public HeroStat? stat;
}

public class VisitSetting
{
    public string? heroId;
    public string? avgId;
    public int afterServerDay;
    public int unlockChapter;
    public int unlockStage;
    public int unlockHChapter;
    public int unlockHStage;
    public int shardAmount;
    public RewardData[]? rewards;
}

public class GadgetSetting
{
    public string? id;
    public int index;
    public Rarity rarity;
    public GadgetType gadgetType;
    public GadgetTagType tag;
}

public class Conversation
{
    public string? message;
    public string? voicePath;
}

public class MiniGamePortion
{
    public int portion;
    public int optionId;
}

public class MiniGameSpeed
{
    public SpeedType type;
    public int param;
    public float value;
}

public class MiniGameNotePosition
{
    public float xPos;
    public float yPos;
}

public class MiniGameSetting
{
    public string? id;
    public int gameType;
    public int[]? playCountTime;
    public int basicResetCount;
    public Conversation[]? idleConversation;
    public Conversation[]? endConversation;
    public int feverTrigger;
    public int maxScore;
    public float sec;
    public int timePerGame;
    public MiniGamePortion[]? portion;
    public MiniGameSpeed[]? speed;
    public MiniGameNotePosition[]? notePosition;
}

public class MiniGameOptionSetting
{
    public string? id;
    public int gameType;
    public int optionId;
    public string? scoreKey;
    public int score;
    public Conversation[]? conversation;
}

public class MiniGameRewardSetting
{
    public string? id;
    public int gameType;
    public int score;
    public RewardSetting[]? rewards;
}

public class MultiBossSetting
{
    public string? id;
    public string? settingId;
    public int maxStamina;
    public int maxAutoRegen;
    public int regenPeriod;
    public int regenAmount;
    public int consumeForBattle;
}

public class MultiBossStageSetting
{
    /// <summary>
    /// First part of the table key; the index below is the second, so one stage id may appear on
    /// several rows.
    /// </summary>
    public string? stageId;
    public int index;
    public string? bossId;
    public string? difficulty;
    public int unlockChapter;
    public int unlockBattle;
    public int unlockHChapter;
    public int unlockHBattle;
    public RewardData[]? normalRewards;
    public RewardData[]? unlockRewards;
    public RewardData[]? firstKillRewards;
}

public class MultiBossUnlockStageSetting
{
    public string? stageId;
    public int index;
    public int heroLimit;
    /// <summary>
    /// Forms the table key together with the index; the stage id above is used for filtering
    /// instead.
    /// </summary>
    public string? battleId;
    public string? displayHero;
}

public class MultiBossSkillDetail
{
    public string? id;
    public string? bossId;
    public string? skillIcon;
    public int skillIndex;
    public string? skillId;
}

public class MultiBossBattleSetting
{
    public string? id;
    public string? battleId;
    public string? heroId;
    public int level;
    public int star;
    public int position;
    public EnemyStat? stat;

    /// <summary>The enemy as battles take it (the stat record itself); its enemy and battle ids stay empty.</summary>
    public EnemySetting ToEnemySetting() => new() { heroId = heroId, level = level, star = star, position = position, stat = stat };
}

public sealed class SideStorySettingManager(SettingsSource source) : ISettingManager<SideStorySetting>(source)
{
    public override string SettingPath => "/ConfigData/SideStorySetting.json";
    /// <summary>
    /// The "!" only quiets the compiler. A row without an id gives a null key, which makes
    /// LoadSetting stop there with status Failed, keeping the rows stored before it.
    /// </summary>
    public override string ConvertKey(SideStorySetting v) => v.id!;

    /// <summary>
    /// Null for an empty table, a null id or an id without a row.
    /// </summary>
    public SideStorySetting? GetSideStorySetting(string? settingId) => ConfigMap.Count == 0 ? null : GetSetting(settingId);

    /// <summary>One entry per id, in the given order; an id without a row gives a null entry.</summary>
    public List<SideStorySetting?> GetSideStorySetting(IEnumerable<string?> settingIds) =>
        ConfigMap.Count == 0 ? new List<SideStorySetting?>() : settingIds.Select(GetSetting).ToList();

    /// <summary>The side stories, in table order, whose id is not among <paramref name="settingIds"/> (the completed ones).</summary>
    public List<SideStorySetting> FilterUserCompletedSideStory(IEnumerable<string?> settingIds)
    {
        // Repeated ids collapse in the set, and a null id is accepted but matches nothing, since
        // stored keys are never null. With rows a, b, c and the ids b, null, b the result is a, c.
        // A null sequence throws.
        var done = new HashSet<string?>(settingIds);
        return ConfigMap.Where(e => !done.Contains(e.Key)).Select(e => e.Value).ToList();
    }
}

public sealed class SideStoryBattleSettingManager(SettingsSource source) : ISettingManager<SideStoryBattleSetting>(source)
{
    public override string SettingPath => "/ConfigData/SideStoryBattleSetting.json";
    /// <summary>
    /// Keyed by the row's own id, not by sideStoryId, so GetSetting does not find rows by their
    /// side story.
    /// </summary>
    public override string ConvertKey(SideStoryBattleSetting v) => v.id!;
}

public sealed class VisitSettingManager(SettingsSource source) : ISettingManager<VisitSetting>(source)
{
    public override string SettingPath => "/ConfigData/VisitSetting.json";
    /// <summary>
    /// One visit is kept per hero: with rows for h1, h2 and h1 again, the map holds the second h1
    /// row in first place, then h2.
    /// </summary>
    public override string ConvertKey(VisitSetting v) => v.heroId!;
}

public sealed class GadgetSettingManager(SettingsSource source) : ISettingManager<GadgetSetting>(source)
{
    public override string SettingPath => "/ConfigData/GadgetSetting.json";
    public override string ConvertKey(GadgetSetting v) => v.id!;
}

public sealed class MiniGameSettingManager(SettingsSource source) : ISettingManager<MiniGameSetting>(source)
{
    public override string SettingPath => "/ConfigData/MiniGameSetting.json";
    public override string ConvertKey(MiniGameSetting v) => v.id!;
    /// <summary>
    /// Walks the rows instead of using the key, but finds the same row as GetSetting because the
    /// key is the id. A null id gives null, as a row without an id is not stored.
    /// </summary>
    public MiniGameSetting? GetMiniGameSetting(string? id) => ConfigMap.Values.FirstOrDefault(r => r.id == id);
    /// <summary>
    /// The game type is not the key, so several rows may share one; the first in table order wins,
    /// and null means no row has it.
    /// </summary>
    public MiniGameSetting? GetMiniGameSetting(int gameType) => ConfigMap.Values.FirstOrDefault(r => r.gameType == gameType);
}

public sealed class MiniGameOptionSettingManager(SettingsSource source) : ISettingManager<MiniGameOptionSetting>(source)
{
    public override string SettingPath => "/ConfigData/MiniGameOptionSetting.json";
    public override string ConvertKey(MiniGameOptionSetting v) => v.id!;
    /// <summary>
    /// Matches the row id, not optionId, which is a separate number in the row.
    /// </summary>
    public MiniGameOptionSetting? GetMiniGameSetting(string? id) => ConfigMap.Values.FirstOrDefault(r => r.id == id);
}

public sealed class MiniGameRewardSettingManager(SettingsSource source) : ISettingManager<MiniGameRewardSetting>(source)
{
    public override string SettingPath => "/ConfigData/MiniGameRewardSetting.json";
    public override string ConvertKey(MiniGameRewardSetting v) => v.id!;
}

public sealed class MultiBossSettingManager(SettingsSource source) : ISettingManager<MultiBossSetting>(source)
{
    public override string SettingPath => "/ConfigData/MultiBossSetting.json";
    public override string ConvertKey(MultiBossSetting v) => v.id!;
    /// <summary>
    /// Treats the table as a single configuration: the first row is returned whatever its id, or
    /// null when the table is empty.
    /// </summary>
    public MultiBossSetting? GetSetting() => FirstRow();
}

public sealed class MultiBossStageSettingManager(SettingsSource source) : ISettingManager<MultiBossStageSetting>(source)
{
    public override string SettingPath => "/ConfigData/MultiBossStageSetting.json";
    /// <summary>
    /// Unlike a plain id, this key is never null: a row without a stage id and with index 2 is
    /// stored under "-2" and does not stop the load.
    /// </summary>
    public override string ConvertKey(MultiBossStageSetting v) => ConvertKey(v.stageId, v.index);
    /// <summary>
    /// Shared by loading and lookup, so both must keep using it if the format changes. Stage "s1"
    /// with index 2 gives "s1-2".
    /// </summary>
    public string ConvertKey(string? stageId, int index) => $"{stageId}-{Num(index)}";
    public MultiBossStageSetting? GetSetting(string? stageId, int index) => GetSetting(ConvertKey(stageId, index));
    /// <summary>
    /// Rows come in table order and are not sorted by index.
    /// </summary>
    public List<MultiBossStageSetting> GetSettingList() => ConfigMap.Values.ToList();
}

/// <summary>
/// Unlock battles of the boss stages, keyed by battle id and index. The two-argument lookup builds the key the
/// same way, so its first argument is a battle id.
/// </summary>
public sealed class MultiBossUnlockStageSettingManager(SettingsSource source) : ISettingManager<MultiBossUnlockStageSetting>(source)
{
    public override string SettingPath => "/ConfigData/MultiBossUnlockStageSetting.json";
    /// <summary>
    /// Two rows with the same battle id and index collide even when their stages differ: "b7" with
    /// index 1 under stages s1 and s2 gives "b7-1" twice, and the later row replaces the earlier.
    /// </summary>
    public override string ConvertKey(MultiBossUnlockStageSetting v) => ConvertKey(v.battleId, v.index);
    public string ConvertKey(string? battleId, int index) => $"{battleId}-{Num(index)}";
    public MultiBossUnlockStageSetting? GetSetting(string? id, int index) => GetSetting(ConvertKey(id, index));
    /// <summary>
    /// The stage id is not part of the key, so this scans the whole table. Rows with equal index
    /// keep table order, and an unknown stage gives an empty list, not null.
    /// </summary>
    public List<MultiBossUnlockStageSetting> GetSettingList(string? stageId) =>
        ConfigMap.Values.Where(r => r.stageId == stageId).OrderBy(r => r.index).ToList();
}

public sealed class MultiBossSkillDetailManager(SettingsSource source) : ISettingManager<MultiBossSkillDetail>(source)
{
    public override string SettingPath => "/ConfigData/MultiBossSkillDetail.json";
    public override string ConvertKey(MultiBossSkillDetail v) => v.id!;
    /// <summary>
    /// Orders a boss's skills by skillIndex whatever their order in the file: 3, 1, 2 comes back as
    /// 1, 2, 3. An unknown boss gives an empty list.
    /// </summary>
    public List<MultiBossSkillDetail> GetSettingList(string? bossId) =>
        ConfigMap.Values.Where(r => r.bossId == bossId).OrderBy(r => r.skillIndex).ToList();
}

public sealed class MultiBossBattleSettingManager(SettingsSource source) : ISettingManager<MultiBossBattleSetting>(source)
{
    public override string SettingPath => "/ConfigData/MultiBossBattleSetting.json";
    public override string ConvertKey(MultiBossBattleSetting v) => v.id!;
    /// <summary>
    /// Gathers the enemies of one battle, since each row holds a single hero. Positions 2, 1, 2
    /// come back as 1, 2, 2, with the two equal ones in table order; an unknown battle gives an
    /// empty list.
    /// </summary>
    public List<MultiBossBattleSetting> GetSettingList(string? battleId) =>
        ConfigMap.Values.Where(r => r.battleId == battleId).OrderBy(r => r.position).ToList();
}

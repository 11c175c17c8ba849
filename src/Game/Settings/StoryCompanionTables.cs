/*
 * Holds the rows of the story and companion tables and the managers that load them from JSON and
 * look them up by key. Most managers only name their file and key. Those for chapters, greetings,
 * gift replies, talks and chapter poses also group their rows by companion in AfterLoad, and most
 * of their lookups read these groups, so a load must come first. ApostleSettingManager works out a
 * companion's stats from its row, a level and a relationship multiplier; for the top stats it also
 * reads the obedience level table, which must be loaded by then.
 */
using Game.Core;
using Game.Core.Records;
using Game.Data.Economy;
using Game.Data.Modes;
using Game.Data.Progression;

namespace Game.Settings;

public enum AVGConversationMode { Basic = 0, Transition = 1, Beginning = 2, CG = 3 }

public enum ApostleChapterGameMode { AVG = 0, TAP_GAME = 1 }

public enum ApostleTalkCatalog { INFORMATION = 0, DAILY_LIFE = 1, INTEREST = 2, SOCIAL = 3, PREFERENCE = 4, IDEAL = 5, ROMANCE = 6 }

/// <summary>One story.</summary>
public class AVGSetting
{
    public string? id;
    public string? name;
    public string? background;
    public string? bgm;
    public bool skipable;
    public bool canAuto;
    public string[]? conversationIds;
    public string? startId;
}

public class AVGMessageSetting
{
    public string? msg;
    public string? vocal;
    /// <summary>Empty, or the text of a JSON array of effects that the story player runs for the line.</summary>
    public string? effect;
}

/// <summary>One step of a story.</summary>
public class AVGConversationSetting
{
    public string? id;
    public AVGConversationMode avgMode;
    public int avgModeType;
    public string? avgSpine;
    public string? characterId;
    public int characterPosition;
    public float characterScale;
    public bool flipCharacter;
    public string? displayName;
    public string? image;
    public AVGMessageSetting[]? messages;
    public string? changeBG;
    public bool hideSpine;
    public bool loop;
    public string? nextConversationId;
    public string[]? optionIds;
    public string? aniName;
    public string[]? loopAni;
}

public class AVGSpineSetting
{
    public string? id;
    public float scale;
}

public class AVGAlbumSetting
{
    public string? avgId;
    public string? icon;
    public int index;
}

/// <summary>One companion.</summary>
public class ApostleSetting
{
    public string? id;
    public string? apostleId;
    public string? introAVG;
    /// <summary>
    /// The base values are the stats before any level is counted; the lv values below are added
    /// once per level, and the sum is then scaled by the relationship multiplier.
    /// </summary>
    public long baseAtk;
    public long baseHP;
    public long baseDef;
    public long baseMDef;
    public long lvAtk;
    public long lvHP;
    public long lvDef;
    public long lvMDef;
    /// <summary>One multiplier per relationship level, index 0 for level 1.</summary>
    public float[]? relationStatMultiplier;
}

public class ApostleSystemSetting
{
    public string? id;
    public int maxConversationEnergy;
    public int conversationEnergyCost;
    public int regenPeriod;
    public int regenAmount;
    public int maxEnPurchase;
    public int[]? purchaseCost;
}

public class ApostleChapterSetting
{
    public string? id;
    public string? apostleId;
    public int chapterId;
    public int requireRelationshipLevel;
    public int requireObeyLevel;
    public CostData? unlockCost;
    public string? beginAVG;
    public string? endingAVG;
    public int unlockRelationshipLevel;
    public ApostleChapterGameMode gameMode;
    public CostData? gameCost;
    public int gameTargetScore;
    public int gameScoreEarn;
    public int phase2Score;
    public RewardData[]? completeReward;
}

public class ApostleObeyLevelSetting
{
    public int level;
    public int expRequired;
}

public class ApostleGiftSetting
{
    public string? itemId;
    /// <summary>
    /// Both bounds are inclusive: a gift with 2 and 4 is returned for levels 2, 3 and 4.
    /// </summary>
    public int minLevel;
    public int maxLevel;
    public int expProvide;
}

public class ApostleGreetingConversation
{
    public string? id;
    public string? apostleId;
    public int relationLevel;
    public string? message;
    public string? voice;
}

public class ApostleGiftConversation
{
    public string? id;
    public string? apostleId;
    public Rarity giftRarity;
    public string? message;
    public string? voice;
}

public class ApostleTalkConversation
{
    public string? id;
    public string? apostleId;
    public string? conversationId;
    /// <summary>
    /// An inclusive range, tested against the level passed to GetApostleTalkConversation. Ranges of
    /// different lines may overlap, and then all matching lines are returned.
    /// </summary>
    public int minLevel;
    public int maxLevel;
    public ApostleTalkCatalog messageCat;
    public string? message;
    public string? voice;
    public int expProvide;
}

public class ApostleChapterPoseConversation
{
    public string? id;
    public string? apostleId;
    public int chapterId;
    public int pose;
    public string? messageId;
    public string? message;
    public string? voice;
}

public sealed class AVGSettingManager(SettingsSource source) : ISettingManager<AVGSetting>(source)
{
    public override string SettingPath => "/ConfigData/AVGSetting.json";
    public override string ConvertKey(AVGSetting v) => v.id!;
    public AVGSetting? GetAVGSetting(string? id) => GetSetting(id);
}

public sealed class AVGConversationSettingManager(SettingsSource source) : ISettingManager<AVGConversationSetting>(source)
{
    public override string SettingPath => "/ConfigData/AVGConversationSetting.json";
    public override string ConvertKey(AVGConversationSetting v) => v.id!;
    public AVGConversationSetting? GetAVGConversationSetting(string? id) => GetSetting(id);
}

public sealed class AVGSpineSettingManager(SettingsSource source) : ISettingManager<AVGSpineSetting>(source)
{
    public override string SettingPath => "/ConfigData/AVGSpineSetting.json";
    public override string ConvertKey(AVGSpineSetting v) => v.id!;
    public AVGSpineSetting? GetAVGSpineSetting(string? id) => GetSetting(id);
}

public sealed class AVGAlbumSettingManager(SettingsSource source) : ISettingManager<AVGAlbumSetting>(source)
{
    public override string SettingPath => "/ConfigData/AVGAlbumSetting.json";
    /// <summary>
    /// Keyed by the story's id, so an album entry is found straight from its story.
    /// </summary>
    public override string ConvertKey(AVGAlbumSetting v) => v.avgId!;
}

public sealed class ApostleObeyLevelManager(SettingsSource source) : ISettingManager<ApostleObeyLevelSetting>(source)
{
    public override string SettingPath => "/ConfigData/ApostleObeyLevelSetting.json";
    /// <summary>
    /// Keyed by level number. ApostleSettingManager reads the highest level from the rows
    /// themselves, so the order of the table does not matter.
    /// </summary>
    public override string ConvertKey(ApostleObeyLevelSetting v) => Num(v.level);
}

/// <summary>
/// Takes the obedience level manager only for GetMaxLvHeroStat, which reads its rows at the time of
/// the call and so sees the latest load.
/// </summary>
public sealed class ApostleSettingManager(SettingsSource source, ApostleObeyLevelManager apostleObeyLevelManager) : ISettingManager<ApostleSetting>(source)
{
    public override string SettingPath => "/ConfigData/ApostleSetting.json";
    /// <summary>
    /// Keyed by apostleId, not by the row's own id; pass the former to GetSetting.
    /// </summary>
    public override string ConvertKey(ApostleSetting v) => v.apostleId!;

    /// <summary>The companion's ATK, HP, PHY_DEF and MAG_DEF at the record's level and relationship level.</summary>
    public HeroStat GetHeroStat(UserApostleRecord record)
    {
        var row = GetSetting(record.apostleId);
        // An unknown companion gives a stat set with no entries rather than null, so callers need
        // no null check.
        if (row == null) return new HeroStat(new Dictionary<StatType, float>());
        return Stats(row, record.level, Multiplier(row, record.relationshipLevel));
    }

    /// <summary>The same stats at the top obedience level and the largest relationship multiplier; empty when either is unknown.</summary>
    public HeroStat GetMaxLvHeroStat(string? apostleId)
    {
        var row = GetSetting(apostleId);
        var levels = apostleObeyLevelManager.ConfigMap.Values;
        // Any one of three things stops the calculation: no row, no obedience levels, or no
        // multipliers. The check also protects the two Max calls below, which throw on an empty
        // sequence.
        if (row == null || levels.Count == 0 || row.relationStatMultiplier is not { Length: > 0 } multipliers)
        {
            Logger.ErrorFormat("no companion {0} or no obedience levels for its top stats", apostleId);
            return new HeroStat(new Dictionary<StatType, float>());
        }
        // Takes the largest multiplier by value, not the last in the list, so the result holds
        // even if the multipliers do not rise with the level.
        return Stats(row, levels.Max(l => l.level), multipliers.Max());
    }

    /// <summary>The multiplier of a relationship level, held to the levels the row has.</summary>
    static float Multiplier(ApostleSetting row, int relationshipLevel)
    {
        var multipliers = row.relationStatMultiplier;
        if (multipliers == null || multipliers.Length == 0)
        {
            Logger.ErrorFormat("companion {0} has no relationship multipliers", row.apostleId);
            // A multiplier of 0 turns all four stats into 0, while the entries themselves are
            // still present.
            return 0f;
        }
        // Relationship levels count from 1 and the array from 0.
        int index = relationshipLevel - 1;
        if (index < 0 || index >= multipliers.Length)
        {
            Logger.WarningFormat("relationship level {0} is outside the {1} levels of companion {2}", relationshipLevel, multipliers.Length, row.apostleId);
            // With five multipliers, level 0 uses the first and level 9 uses the fifth, each with
            // a warning, instead of failing on the index.
            index = Math.Clamp(index, 0, multipliers.Length - 1);
        }
        return multipliers[index];
    }

    /// <summary>
    /// Adds base and level growth as whole numbers and converts to float before scaling. Base 100,
    /// growth 10, level 5 and multiplier 1.5 give (100 + 50) * 1.5 = 225. Growth counts from level
    /// 1 on, so a level 1 companion already has one step above its base. Very large sums lose their
    /// last digits in the float.
    /// </summary>
    static HeroStat Stats(ApostleSetting row, long level, float m) => new(new Dictionary<StatType, float>
    {
        [StatType.ATK] = (float)(row.baseAtk + row.lvAtk * level) * m,
        [StatType.HP] = (float)(row.baseHP + row.lvHP * level) * m,
        [StatType.PHY_DEF] = (float)(row.baseDef + row.lvDef * level) * m,
        [StatType.MAG_DEF] = (float)(row.baseMDef + row.lvMDef * level) * m,
    });
}

public sealed class ApostleSystemSettingManager(SettingsSource source) : ISettingManager<ApostleSystemSetting>(source)
{
    public override string SettingPath => "/ConfigData/ApostleSystemSetting.json";
    public override string ConvertKey(ApostleSystemSetting v) => v.id!;
}

public sealed class ApostleChapterManager(SettingsSource source) : ISettingManager<ApostleChapterSetting>(source)
{
    /// <summary>
    /// Chapters by companion id. The dictionary object stays the same across loads and only its
    /// content is replaced, so a reference to it remains usable.
    /// </summary>
    public readonly Dictionary<string, List<ApostleChapterSetting>> ConfigMapByApostleId = new();

    public override string SettingPath => "/ConfigData/ApostleChapterSetting.json";
    public override string ConvertKey(ApostleChapterSetting v) => v.id!;

    protected override void AfterLoad(ApostleChapterSetting[] rows)
    {
        // Without this, a second load would add the same chapters to the existing groups again.
        ConfigMapByApostleId.Clear();
        // Reads the keyed map rather than the rows argument, so that the groups hold the same rows
        // as lookups by id. Rows without a companion are left out, because a dictionary key cannot
        // be null.
        foreach (var row in ConfigMap.Values)
            if (row.apostleId != null) ConfigMapByApostleId.Group(row.apostleId, row);
    }

    /// <summary>
    /// Scans the whole table instead of using the groups, so a null id matches the rows that have
    /// no companion. The result is a new array, empty when nothing matches.
    /// </summary>
    public ApostleChapterSetting[] GetSettingByApostleId(string? apostleId) => ConfigMap.Values.Where(r => r.apostleId == apostleId).ToArray();

    /// <summary>
    /// Finds a chapter by its number within a companion, unlike the inherited lookup, which takes
    /// the row's id. The first match wins if two rows share both values, and the result is null
    /// when there is none.
    /// </summary>
    public ApostleChapterSetting? GetSetting(string? apostleId, int chapterId) =>
        ConfigMap.Values.FirstOrDefault(r => r.apostleId == apostleId && r.chapterId == chapterId);
}

public sealed class ApostleGiftSettingManager(SettingsSource source) : ISettingManager<ApostleGiftSetting>(source)
{
    public override string SettingPath => "/ConfigData/ApostleGiftSetting.json";
    public override string ConvertKey(ApostleGiftSetting v) => v.itemId!;
    /// <summary>
    /// Returns all gifts whose inclusive range contains the level; the array is empty when none
    /// does.
    /// </summary>
    public ApostleGiftSetting[] GetApostleGiftSettings(int level) => ConfigMap.Values.Where(r => r.minLevel <= level && level <= r.maxLevel).ToArray();
}

public sealed class ApostleGreetingConversationManager(SettingsSource source) : ISettingManager<ApostleGreetingConversation>(source)
{
    /// <summary>
    /// Two steps: companion id, then relationship level, then the greetings for exactly that level.
    /// </summary>
    public readonly Dictionary<string, Dictionary<int, List<ApostleGreetingConversation>>> ConfigMapByApostleId = new();

    public override string SettingPath => "/ConfigData/ApostleGreetingConversation.json";
    public override string ConvertKey(ApostleGreetingConversation v) => v.id!;

    protected override void AfterLoad(ApostleGreetingConversation[] rows)
    {
        ConfigMapByApostleId.Clear();
        foreach (var row in ConfigMap.Values)
        {
            if (row.apostleId == null) continue;
            // The inner dictionary is created when the companion's first row appears and is stored
            // in the outer one at once, so the grouping below fills the stored object.
            if (!ConfigMapByApostleId.TryGetValue(row.apostleId, out var byLevel)) ConfigMapByApostleId[row.apostleId] = byLevel = new();
            byLevel.Group(row.relationLevel, row);
        }
    }

    /// <summary>
    /// The level must match exactly; there is no fallback to a lower one. The list returned is a
    /// copy, so a caller can shuffle or trim it without changing the groups, and an unknown
    /// companion or level gives an empty list, not null.
    /// </summary>
    public List<ApostleGreetingConversation> GetConversation(string? apostleId, int relationLevel) =>
        apostleId != null && ConfigMapByApostleId.TryGetValue(apostleId, out var byLevel) && byLevel.TryGetValue(relationLevel, out var list)
            ? new List<ApostleGreetingConversation>(list)
            : new List<ApostleGreetingConversation>();
}

public sealed class ApostleGiftConversationManager(SettingsSource source) : ISettingManager<ApostleGiftConversation>(source)
{
    /// <summary>
    /// Replies of a companion for all rarities together; GetConversation filters by rarity on each
    /// call.
    /// </summary>
    public readonly Dictionary<string, List<ApostleGiftConversation>> ConfigMapByApostleId = new();

    public override string SettingPath => "/ConfigData/ApostleGiftConversation.json";
    public override string ConvertKey(ApostleGiftConversation v) => v.id!;

    protected override void AfterLoad(ApostleGiftConversation[] rows)
    {
        ConfigMapByApostleId.Clear();
        foreach (var row in ConfigMap.Values)
            if (row.apostleId != null) ConfigMapByApostleId.Group(row.apostleId, row);
    }

    /// <summary>One of the companion's replies to a gift of that rarity, picked at random; null when there is none.</summary>
    public ApostleGiftConversation? GetConversation(string? apostleId, Rarity rarity)
    {
        // The null test comes first because TryGetValue throws on a null key.
        if (apostleId == null || !ConfigMapByApostleId.TryGetValue(apostleId, out var list)) return null;
        // ToList makes a separate list, so the shuffle below reorders only this copy and the
        // stored group keeps its order.
        var matching = list.Where(r => r.giftRarity == rarity).ToList();
        // Needed before taking the first element, which would throw on an empty list.
        if (matching.Count == 0) return null;
        matching.Shuffle();
        return matching[0];
    }
}

public sealed class ApostleTalkConversationManager(SettingsSource source) : ISettingManager<ApostleTalkConversation>(source)
{
    /// <summary>
    /// Grouped by companion alone, since a talk line covers a range of levels and has no single
    /// level to group under.
    /// </summary>
    public readonly Dictionary<string, List<ApostleTalkConversation>> ConfigMapByApostleId = new();

    public override string SettingPath => "/ConfigData/ApostleTalkConversation.json";
    public override string ConvertKey(ApostleTalkConversation v) => v.id!;

    protected override void AfterLoad(ApostleTalkConversation[] rows)
    {
        ConfigMapByApostleId.Clear();
        foreach (var row in ConfigMap.Values)
            if (row.apostleId != null) ConfigMapByApostleId.Group(row.apostleId, row);
    }

    /// <summary>
    /// Returns all lines open at the level, in stored order, and leaves the choice among them to
    /// the caller. A null or unknown companion gives an empty array.
    /// </summary>
    public ApostleTalkConversation[] GetApostleTalkConversation(string? apostleId, int level) =>
        apostleId != null && ConfigMapByApostleId.TryGetValue(apostleId, out var list)
            ? list.Where(r => r.minLevel <= level && level <= r.maxLevel).ToArray()
            : [];
}

public sealed class ApostleChapterPoseConversationManager(SettingsSource source) : ISettingManager<ApostleChapterPoseConversation>(source)
{
    /// <summary>
    /// Companion id, then chapter number, then the lines for that chapter, with all poses in one
    /// list.
    /// </summary>
    public readonly Dictionary<string, Dictionary<int, List<ApostleChapterPoseConversation>>> ConfigMapByApostleId = new();

    public override string SettingPath => "/ConfigData/ApostleChapterPoseConversation.json";
    public override string ConvertKey(ApostleChapterPoseConversation v) => v.id!;

    protected override void AfterLoad(ApostleChapterPoseConversation[] rows)
    {
        ConfigMapByApostleId.Clear();
        foreach (var row in ConfigMap.Values)
        {
            // A row without a companion could not be stored, as the outer dictionary refuses null
            // keys.
            if (row.apostleId == null) continue;
            if (!ConfigMapByApostleId.TryGetValue(row.apostleId, out var byChapter)) ConfigMapByApostleId[row.apostleId] = byChapter = new();
            byChapter.Group(row.chapterId, row);
        }
    }

    /// <summary>
    /// The lines are not filtered by pose, so the caller picks by the pose field. Like the
    /// greetings, the result is a fresh list, empty when the companion or chapter is unknown.
    /// </summary>
    public List<ApostleChapterPoseConversation> GetPoseConversation(string? apostleId, int chapterId) =>
        apostleId != null && ConfigMapByApostleId.TryGetValue(apostleId, out var byChapter) && byChapter.TryGetValue(chapterId, out var list)
            ? new List<ApostleChapterPoseConversation>(list)
            : new List<ApostleChapterPoseConversation>();
}

/*
 * Holds the row types and lookup tables for hero gallery bonuses, horoscope levels, character
 * skins and poses, and monster gods. Each manager gives its JSON path in SettingPath and turns a
 * row into its table key in ConvertKey; lookups that take separate values build the same key text
 * again, so the two sides must change together. Three managers also override AfterLoad to build a
 * second index from ConfigMap, which has to be filled by then. Those indexes share their row
 * objects with the table and stay empty until AfterLoad has run.
 */
using Game.Core;
using Game.Core.Records;
using Game.Data.Progression;

namespace Game.Settings;

/// <summary>
/// The member names, not the numbers, go into the keys of the talent level and level-up cost
/// tables, so renaming a member changes those keys.
/// </summary>
public enum MonsterGodTalentType { INITIAL = 0, INTERMEDIATE = 1, ADVANCED = 2 }

/// <summary>The gallery bonus of a hero by starting rarity, current rarity and star.</summary>
public class HeroGallerySetting
{
    public HeroRarity oriRarity;
    public HeroRarity rarity;
    /// <summary>
    /// Not part of the gallery key, so two rows that differ only in level get the same key.
    /// </summary>
    public int level;
    public int star;
    public float hp;
    public float atk;
    public float def;
    public float magicDef;
}

public class HoroscopeSetting
{
    public string? id;
    public string? settingId;
    public int maxlevel;
}

public class HoroscopeBonusStats
{
    public int hp;
    public int atk;
    public int pDef;
    public int mDef;
    public int monsterGodAtk;
    public int monsterGodCritRate;
    public int monsterGodCritDmg;
    public int monsterGodDmgRes;
    public int monsterGodDmgIncr;
    public int monsterGodAtkPercentage;
}

/// <summary>
/// Keyed by level alone: id and settingId play no part in the lookup, so a level is expected to
/// occur once in the whole table.
/// </summary>
public class HoroscopeLevelSetting
{
    public string? id;
    public string? settingId;
    public int level;
    public CostData[]? costs;
    /// <summary>
    /// Can be null on a row that came from the table; only the fallback row made by
    /// GetRewardSettingSetting is sure to have it set.
    /// </summary>
    public HoroscopeBonusStats? bonusStats;
}

/// <summary>A line of a pose.</summary>
public class CharacterPoseConversation
{
    public string? text;
    public string? voice;
}

public class CharacterSkinSetting
{
    public string? id;
    public string? skinId;
    public string? characterId;
    public string? skinName;
    public string? skinIcon;
    public HeroRarity rarity;
    public CostData? unlockCost;
    public bool showInShop;
    public int appearAfterServerDay;
    public CharacterPoseConversation[]? poseConversations;
}

public class CharacterPoseConversationSetting
{
    public string? characterId;
    public int poseId;
    public string? iconPath;
    public CharacterPoseConversation[]? poseConversations;
}

/// <summary>What unlocks one pose; the rarities are <see cref="HeroRarity"/> names, also for monster gods.</summary>
public class CharacterPoseUnlockSetting
{
    public string? id;
    public int awakeningRequirement;
    public PoseSkinType characterType;
    /// <summary>
    /// Enters the key as plain text, so it has to be spelled exactly as the enum member that
    /// GetHeroSetting or GetMonsterGodSetting formats.
    /// </summary>
    public string? originRarity;
    public int poseId;
    public string? rarityRequirement;
    public int starRequirement;
    public int unlockItemAmount;
    public string? unlockItemId;
}

public class MonsterGodSetting
{
    public string? monsterGodId;
    public string? name;
    public MonsterGodRarity rarity;
    public int star;
    /// <summary>
    /// Starts as an empty dictionary, so a row created without stats can be read and enumerated
    /// without a null check.
    /// </summary>
    public Dictionary<string, float> stats = new();
}

public class MonsterGodEnhancementSetting
{
    public string? settingId;
    public int costAmount;
    public MonsterGodRarity originalRarity;
    public MonsterGodRarity targetRarity;
    public int requiredStar;
    public int star;
}

/// <summary>
/// Only monsterGodId takes part in the resonance serial key; rows that ask for different stars of
/// the same members are therefore grouped together.
/// </summary>
public class MonsterGodResonanceListCell
{
    public string? monsterGodId;
    public int star;
}

public class MonsterGodResonanceSetting
{
    public string? settingId;
    /// <summary>
    /// The order of the cells matters, because the serial key joins their ids in this order.
    /// </summary>
    public MonsterGodResonanceListCell[]? monsterGods;
    public StatModify[]? statsBonus;
}

public class MonsterGodSystemSetting
{
    public string? settingId;
    public int rarityUpRequiredStar;
    public int requiredUserLevel;
    public int starMaxLevel;
    public int talentMaxLevel;
}

public class MonsterGodTalentLevelSetting
{
    public int level;
    public StatModify[]? stats;
    public MonsterGodTalentType type;
}

/// <summary>
/// Has no level of its own: the table holds one row per talent type, keyed by the type's name.
/// </summary>
public class MonsterGodTalentLevelupCostSetting
{
    public CostData[]? costs;
    public MonsterGodTalentType talentType;
}

public class MonsterGodUpperBounds
{
    public int level;
    public MonsterGodTalentType type;
}

public class MonsterGodTalentSetting
{
    public int grade;
    public StatModify[]? statsBonus;
    public MonsterGodUpperBounds[]? upperBounds;
}

public sealed class HeroGallerySettingManager(SettingsSource source) : ISettingManager<HeroGallerySetting>(source)
{
    public override string SettingPath => "/ConfigData/GallerySetting.json";
    public override string ConvertKey(HeroGallerySetting v) => ConvertKey(v.oriRarity, v.rarity, v.star);
    /// <summary>
    /// Shared by the table key and the lookup, so both agree. The order is original, current, star;
    /// swapping the two rarities gives the key of a different row.
    /// </summary>
    public string ConvertKey(HeroRarity original, HeroRarity current, int star) => $"{original}-{current}-{Num(star)}";
    public HeroGallerySetting? GetSetting(HeroRarity original, HeroRarity current, int star) => GetSetting(ConvertKey(original, current, star));
}

public sealed class HoroscopeSettingManager(SettingsSource source) : ISettingManager<HoroscopeSetting>(source)
{
    public override string SettingPath => "/ConfigData/HoroscopeSetting.json";
    public override string ConvertKey(HoroscopeSetting v) => v.id!;
}

public sealed class HoroscopeLevelSettingManager(SettingsSource source) : ISettingManager<HoroscopeLevelSetting>(source)
{
    public override string SettingPath => "/ConfigData/HoroscopeLevelSetting.json";
    /// <summary>
    /// The level is the whole key, which is what lets GetRewardSettingSetting find a row from
    /// nothing but a number.
    /// </summary>
    public override string ConvertKey(HoroscopeLevelSetting v) => Num(v.level);

    /// <summary>The row of that horoscope level; a new empty row with zero bonuses for level 0, an empty table or a level the table lacks.</summary>
    public HoroscopeLevelSetting GetRewardSettingSetting(int star)
    {
        // Level 0 skips the lookup even if the table has such a row, and the pattern test lets a
        // missing level fall through to the empty row instead of returning null.
        if (ConfigMap.Count > 0 && star != 0 && GetSetting(Num(star)) is { } row) return row;
        // A fresh object is made on each call, so a caller that changes it affects nobody else.
        // Its level stays 0 whatever was asked for, and its costs and ids are null; only
        // bonusStats is filled.
        return new HoroscopeLevelSetting { bonusStats = new HoroscopeBonusStats() };
    }
}

public sealed class CharacterSkinSettingManager(SettingsSource source) : ISettingManager<CharacterSkinSetting>(source)
{
    public override string SettingPath => "/ConfigData/CharacterSkinSetting.json";
    /// <summary>
    /// Joins the hero and the skin, so skinId needs to be unique only within one character. The
    /// row's own id is not used.
    /// </summary>
    public override string ConvertKey(CharacterSkinSetting v) => $"{v.characterId}_{v.skinId}";

    /// <summary>The skins the skin store lists, in table order.</summary>
    public CharacterSkinSetting[] GetStoreDisplaySkinSettings() => ConfigMap.Values.Where(r => r.showInShop).ToArray();

    /// <summary>
    /// Scans the whole table and returns a new list, empty for an unknown hero. The list may be
    /// changed freely, but its rows are the table's own objects.
    /// </summary>
    public List<CharacterSkinSetting> GetCharacterSkinSetting(string heroId) => ConfigMap.Values.Where(r => r.characterId == heroId).ToList();
}

public sealed class CharacterPoseConversationSettingManager(SettingsSource source) : ISettingManager<CharacterPoseConversationSetting>(source)
{
    public override string SettingPath => "/ConfigData/CharacterPoseConversationSetting.json";
    public override string ConvertKey(CharacterPoseConversationSetting v) => ConvertKey(v.characterId!, v.poseId);
    /// <summary>
    /// Pose 2 of hero "h1" becomes "h1_2". Pose ids can repeat between characters because the
    /// character id comes first.
    /// </summary>
    public string ConvertKey(string heroId, int poseId) => $"{heroId}_{Num(poseId)}";

    /// <summary>
    /// Gathers every pose row of one character by scanning the table, in table order; an unknown id
    /// gives an empty list, not null.
    /// </summary>
    public List<CharacterPoseConversationSetting> GetPoseSetting(string characterId) => ConfigMap.Values.Where(r => r.characterId == characterId).ToList();
}

public sealed class CharacterPoseUnlockSettinggManager(SettingsSource source) : ISettingManager<CharacterPoseUnlockSetting>(source)
{
    public override string SettingPath => "/ConfigData/CharacterPoseUnlockSetting.json";
    /// <summary>
    /// The character type comes first so that a hero row and a monster-god row with the same rarity
    /// and pose stay apart. The two getters below write this format out again by hand, so a change
    /// here must be repeated in both.
    /// </summary>
    public override string ConvertKey(CharacterPoseUnlockSetting v) => $"{v.characterType}-{v.originRarity}-{Num(v.poseId)}";

    public CharacterPoseUnlockSetting? GetHeroSetting(HeroRarity origRarity, int poseId) => GetSetting($"{PoseSkinType.HERO}-{origRarity}-{Num(poseId)}");

    /// <summary>
    /// Takes a HeroRarity, not a MonsterGodRarity, because the table spells monster-god rarities
    /// with HeroRarity names; passing the other enum's text could miss the row.
    /// </summary>
    public CharacterPoseUnlockSetting? GetMonsterGodSetting(HeroRarity rarity, int poseId) => GetSetting($"{PoseSkinType.MONSTERGOD}-{rarity}-{Num(poseId)}");
}

public sealed class MonsterGodSettingManager(SettingsSource source) : ISettingManager<MonsterGodSetting>(source)
{
    /// <summary>Monster-god id to rarity to star to row, every level in load order.</summary>
    public readonly OrderedDictionary<string, OrderedDictionary<MonsterGodRarity, OrderedDictionary<int, MonsterGodSetting>>> monsterGodDic = new();

    public override string SettingPath => "/ConfigData/MonsterGodSetting.json";
    public override string ConvertKey(MonsterGodSetting v) => KeyFormat(v.monsterGodId!, v.rarity, v.star);
    /// <summary>
    /// Static, so other code can form a key without a manager. Id "m1" at star 3 gives "m1-", the
    /// rarity name, then "-3".
    /// </summary>
    public static string KeyFormat(string monsterGodId, MonsterGodRarity rarity, int star) => $"{monsterGodId}-{rarity}-{Num(star)}";

    /// <summary>
    /// Builds the nested index from ConfigMap and leaves the rows argument unread, so the index
    /// covers just what the table itself holds.
    /// </summary>
    protected override void AfterLoad(MonsterGodSetting[] rows)
    {
        // Without this, a second load would leave entries of the earlier table beside the new
        // ones.
        monsterGodDic.Clear();
        foreach (var row in ConfigMap.Values)
        {
            // A null id cannot be a dictionary key and would throw in the lookup below, so such a
            // row is left out of the index.
            if (row.monsterGodId == null) continue;
            // The inner dictionary is created when an id is first met and stored at once, so the
            // following rows of that id add to the same one. The next line does the same for
            // rarity.
            if (!monsterGodDic.TryGetValue(row.monsterGodId, out var byRarity)) monsterGodDic[row.monsterGodId] = byRarity = new();
            if (!byRarity.TryGetValue(row.rarity, out var byStar)) byRarity[row.rarity] = byStar = new();
            // Assigning through the indexer means a repeated star replaces the earlier row, where
            // Add would throw.
            byStar[row.star] = row;
        }
    }
}

public sealed class MonsterGodEnhancementSettingManager(SettingsSource source) : ISettingManager<MonsterGodEnhancementSetting>(source)
{
    public override string SettingPath => "/ConfigData/MonsterGodEnhancementSetting.json";
    public override string ConvertKey(MonsterGodEnhancementSetting v) => KeyFormat(v.originalRarity, v.targetRarity, v.star);
    /// <summary>
    /// Reads as from, to, star: the same two rarities in reverse order name another row. Neither
    /// requiredStar nor costAmount is part of the key.
    /// </summary>
    public static string KeyFormat(MonsterGodRarity originalRarity, MonsterGodRarity targetRarity, int star) => $"{originalRarity}-{targetRarity}-{Num(star)}";
}

public sealed class MonsterGodResonanceSettingManager(SettingsSource source) : ISettingManager<MonsterGodResonanceSetting>(source)
{
    /// <summary>Serial key (member ids joined with "-") to the resonance rows of those members, in table order.</summary>
    public readonly Dictionary<string, List<MonsterGodResonanceSetting>> settingDic = new();

    public override string SettingPath => "/ConfigData/MonsterGodResonanceSetting.json";
    /// <summary>
    /// Rows are keyed by settingId because several of them can have the same members; settingDic
    /// covers the search by members.
    /// </summary>
    public override string ConvertKey(MonsterGodResonanceSetting v) => v.settingId!;

    /// <summary>
    /// Ids are joined in the order given and not sorted: "a", "b" gives "a-b" while "b", "a" gives
    /// "b-a", so callers must pass members in table order. A null id adds an empty piece rather
    /// than throwing.
    /// </summary>
    public string Key(IEnumerable<string?> monsterGodIds) => string.Join("-", monsterGodIds);
    /// <summary>
    /// A row without a monsterGods array is treated as having no members, so AfterLoad can still
    /// group it.
    /// </summary>
    public string Key(MonsterGodResonanceSetting setting) => Key(setting.monsterGods?.Select(m => m.monsterGodId) ?? []);

    /// <summary>
    /// Finds the rows that have the same members as the given one; when that row is from this
    /// table, it is in the result too.
    /// </summary>
    public List<MonsterGodResonanceSetting> GetListByMonsterId(MonsterGodResonanceSetting setting) => GetList(Key(setting));
    public List<MonsterGodResonanceSetting> GetListByMonsterId(IEnumerable<string> monsterGodIds) => GetList(Key(monsterGodIds));

    /// <summary>
    /// On a hit this is the index's own list, so changing it changes later lookups; on a miss it is
    /// a new empty list, never null.
    /// </summary>
    List<MonsterGodResonanceSetting> GetList(string key) => settingDic.TryGetValue(key, out var list) ? list : new List<MonsterGodResonanceSetting>();

    protected override void AfterLoad(MonsterGodResonanceSetting[] rows)
    {
        settingDic.Clear();
        // Rows whose members match in the same order end up in one list, for example several rows
        // for the same pair that differ in the stars they need.
        foreach (var row in ConfigMap.Values) settingDic.Group(Key(row), row);
    }
}

public sealed class MonsterGodSystemSettingManager(SettingsSource source) : ISettingManager<MonsterGodSystemSetting>(source)
{
    public override string SettingPath => "/ConfigData/MonsterGodSystemSetting.json";
    public override string ConvertKey(MonsterGodSystemSetting v) => v.settingId!;
}

public sealed class MonsterGodTalentLevelSettingManager(SettingsSource source) : ISettingManager<MonsterGodTalentLevelSetting>(source)
{
    /// <summary>Talent type to level to row.</summary>
    public readonly Dictionary<MonsterGodTalentType, Dictionary<int, MonsterGodTalentLevelSetting>> settingDic = new();

    public override string SettingPath => "/ConfigData/MonsterGodTalentLevelSetting.json";

    /// <summary>The type's name followed directly by the level, as INITIAL3.</summary>
    public override string ConvertKey(MonsterGodTalentLevelSetting v) => $"{v.type}{Num(v.level)}";

    /// <summary>
    /// Regroups the flat table by type and then level, so a level can be found without building a
    /// text key. It clears first so that a reload drops old levels.
    /// </summary>
    protected override void AfterLoad(MonsterGodTalentLevelSetting[] rows)
    {
        settingDic.Clear();
        foreach (var row in ConfigMap.Values)
        {
            if (!settingDic.TryGetValue(row.type, out var byLevel)) settingDic[row.type] = byLevel = new();
            // A later row with the same type and level takes the place of the earlier one.
            byLevel[row.level] = row;
        }
    }
}

public sealed class MonsterGodTalentLevelupCostSettingManager(SettingsSource source) : ISettingManager<MonsterGodTalentLevelupCostSetting>(source)
{
    public override string SettingPath => "/ConfigData/MonsterGodTalentLevelupCostSetting.json";
    /// <summary>
    /// The bare type name, such as INITIAL, with no level after it, unlike the keys of the talent
    /// level table.
    /// </summary>
    public override string ConvertKey(MonsterGodTalentLevelupCostSetting v) => v.talentType.ToString();
}

public sealed class MonsterGodTalentSettingManager(SettingsSource source) : ISettingManager<MonsterGodTalentSetting>(source)
{
    public override string SettingPath => "/ConfigData/MonsterGodTalentSetting.json";
    /// <summary>
    /// The grade is the only key, so each grade has one row carrying its bonuses and the upper
    /// bounds per talent type.
    /// </summary>
    public override string ConvertKey(MonsterGodTalentSetting v) => Num(v.grade);
}

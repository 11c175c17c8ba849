/*
 * Holds the rows of the soul, tactic and title tables and the managers that load them from JSON
 * and look them up. Each manager gives its file path and turns a row into a text key; lookups
 * rebuild that key and ask the base class for the row. The soul level and soul feeding managers
 * also derive data during a load: LoadSetting resets it, OnKeyed gathers from the rows, and
 * AfterLoad finishes it, so their results mean something only after LoadSetting has run. The title
 * and tactic rows compute names, prerequisites and bonuses from their own fields on each read.
 */
using Game.Core;
using Game.Core.Records;
using Game.Data.Progression;
using Game.Net.Records;

namespace Game.Settings;

/// <summary>Which positions a tactic bonus reaches; there is no value 0.</summary>
public enum AffectTargetType
{
    ALL = 1, FRONT = 2, BACK = 3, TANK = 4, SUPPORT = 5, WARRIOR = 6, RANGER = 7, OLYMPUS = 8, OCEAN = 9, THEBES = 10, UNDERWORLD = 11,
}

public class SoulSetting
{
    public string? soulId;
    public SoulPositionType soulPosition;
    public int rank;
    public int levelUpLimit;
    public bool isRankUpReset;
    public StatModify[]? growthStats;
}

public class SoulLevelSetting
{
    public string? soulLevelId;
    public int level;
    public int requiredExp;
    public SoulPositionType soulPosition;
    public CostData[]? awakenCosts;
}

/// <summary>What one feeding material is worth.</summary>
public class SoulExpSetting
{
    public string? expId;
    public CostData[]? costs;
    public int exp;
}

public class SoulMergeSetting
{
    public int rank;
    public CostData[]? costs;
}

public class SoulRandomEffectSetting
{
    public string? effectId;
    public SoulPositionType soulPosition;
    public int rank;
    public int allowAmount;
    public int allowExtra;
    public StatModify[]? growthStats;
    public StatModify[]? growthStatsExtra;
}

public class SoulSetEffectSetting
{
    public string? effectId;
    public int requiredNumberOfSoul;
    public StatModify[]? growthStats;
}

public class SoulSkillSetting
{
    public string? skillId;
    public int rank;
    public string? typeId;
    public StatModify[]? growthStats;

    /// <summary>
    /// The name depends on the type alone, so all ranks of a type share one text: typeId "3" asks
    /// for SoulName_Type_3.
    /// </summary>
    public string displayName => Localization.Get(string.Format("SoulName_Type_{0}", typeId));
    /// <summary>
    /// The description also varies by rank: typeId "3" at rank 2 asks for SoulSkill_Type_3_Rank_2.
    /// The invariant culture keeps the number in the key the same on every device language.
    /// </summary>
    public string displayDesc => Localization.Get(string.Format(System.Globalization.CultureInfo.InvariantCulture, "SoulSkill_Type_{0}_Rank_{1}", typeId, rank));
}

/// <summary>
/// A prerequisite counts only when titleAbilityName has text; TacticSkillSetting ignores the level
/// of an entry without a name.
/// </summary>
public class RequireCertainSkill
{
    public string? groupId;
    public string? titleAbilityName;
    public int level;
}

public struct TacticSkillStat
{
    /// <summary>
    /// A struct left at its default holds 0 here, which matches no named target, so this must be
    /// set from the row.
    /// </summary>
    public AffectTargetType target;
    public StatType statType;
    /// <summary>
    /// This amount and the three below are nullable, so an amount the row leaves out (null) can be
    /// told from one given as 0.
    /// </summary>
    public float? percentageIncrease;
    public float? valueIncrease;
    public float? multiplier;
    public float? value;
}

public struct TacticPointCost
{
    public int level;
    public int pointsRequired;
}

/// <summary>One title ability.</summary>
public class TacticSkillSetting
{
    public string? id;
    public string? titleAbilityName;
    public string? iconUrl;
    public string? groupId;
    public int maxLevel;
    public RequireCertainSkill? requiredCertainTitleAbilityLevel;
    public TacticSkillStat[]? attributeBonuses;
    public TacticPointCost[]? requiredTitleAbilityPointEachLevel;

    /// <summary>
    /// Covers both a missing prerequisite object and one with an empty name. The two properties
    /// below rely on it before they use the object with "!".
    /// </summary>
    bool HasRequirement => !string.IsNullOrEmpty(requiredCertainTitleAbilityLevel?.titleAbilityName);

    /// <summary>The ability that must be learnt first, or null.</summary>
    public string? requireSkillId => HasRequirement ? requiredCertainTitleAbilityLevel!.titleAbilityName : null;

    /// <summary>
    /// Gives 0 without a prerequisite, even if the row carries a level: an empty name with level 5
    /// still yields 0.
    /// </summary>
    public int requireSkillLevel => HasRequirement ? requiredCertainTitleAbilityLevel!.level : 0;
}

public class RequireCertainGroup
{
    public string? groupId;
    public int point;
}

/// <summary>One title ability group.</summary>
public class TacticSetting
{
    public const string KeySkillNamePrefix = "TitlePage_TacticSkillName_";
    public const string KeyGroupNamePrefix = "TitlePage_TacticGroupName_";

    public string? id;
    public string? groupId;
    public string? groupName;
    public RequireCertainGroup? requiredPointInGroup;

    /// <summary>
    /// The group prerequisite follows the same rule as the ability one: no object or an empty
    /// groupId means that nothing is required.
    /// </summary>
    bool HasRequirement => !string.IsNullOrEmpty(requiredPointInGroup?.groupId);

    public string? requiredGroupId => HasRequirement ? requiredPointInGroup!.groupId : null;

    /// <summary>
    /// The point figure is read only together with a named group; otherwise it is 0.
    /// </summary>
    public int requiredGroupSpendPoint => HasRequirement ? requiredPointInGroup!.point : 0;
}

public class ItemInfo
{
    public string? item;
    public int count;
}

/// <summary>One title rank. Ranks fall in four tiers: 1 to 3, 4 to 7, 8 to 10, 11 and above.</summary>
public class TitleSetting
{
    public const string KeyTitleNamePrefix = "TitleRankName_";
    public const string KeyTitleIconPrefix = "title_rank_";
    public const string KeyTitleLogoPrefix = "title_rank_logo_";
    public const string KeyTitleStonePrefix = "title_rank_stone_";

    public string? name;
    public int titleRank;
    public int obtainedTitleAbilityPoint;
    public long requiredPower;
    public int requiredLevel;
    public ItemInfo[]? requiredItems;
    public int atkBonus;
    public int hpBonus;
    public int defBonus;
    public int mDefBonus;

    /// <summary>
    /// Pads to at least two digits: 3 gives "03", 12 gives "12", and 100 stays "100".
    /// </summary>
    static string TwoDigits(int n) => n.ToString("00", System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>
    /// The arms are tested from the top, so each needs only its upper bound. Rank 0 or below lands
    /// in tier 1.
    /// </summary>
    static int Tier(int rank) => rank switch { <= 3 => 1, <= 7 => 2, <= 10 => 3, _ => 4 };

    /// <summary>
    /// The last rank before the tier begins, which stoneCount subtracts. Rank 9 is in tier 3, which
    /// starts after 7, so its stoneCount is 2. The bounds must match those in Tier, or the stone
    /// picture and the count would disagree.
    /// </summary>
    static int TierStart(int rank) => rank switch { <= 3 => 0, <= 7 => 3, <= 10 => 7, _ => 10 };

    /// <summary>
    /// Ranks below 1 take the icon of rank 1, so 0 gives title_rank_01.
    /// </summary>
    public static string TitleIconName(int rank) => KeyTitleIconPrefix + TwoDigits(Math.Max(1, rank));

    /// <summary>
    /// Logos exist per tier, not per rank: ranks 4 to 7 all give title_rank_logo_02.
    /// </summary>
    public static string TitleLogoName(int rank) => KeyTitleLogoPrefix + TwoDigits(Tier(rank));

    public static string TitleStoneName(int rank) => KeyTitleStonePrefix + TwoDigits(Tier(rank));

    public string icon => KeyTitleIconPrefix + TwoDigits(titleRank);

    public string largeIcon => TitleLogoName(titleRank);

    public string stoneIcon => TitleStoneName(titleRank);

    /// <summary>The rank's place within its tier.</summary>
    public int stoneCount => titleRank - TierStart(titleRank);

    /// <summary>
    /// Builds a new array on each read, in row order, so keep the result when it is needed
    /// repeatedly. A missing list and an empty one both give null, so callers have one case to
    /// test.
    /// </summary>
    public ItemData[]? requiredItemdata => requiredItems == null || requiredItems.Length == 0
        ? null
        : requiredItems.Select(i => new ItemData(AssetType.ITEM, i.item, i.count)).ToArray();

    /// <summary>The bonuses above 0 by stat name, in the order HP, ATK, PHY_DEF, MAG_DEF.</summary>
    public Dictionary<string, float> StatDict
    {
        // Each read fills a new dictionary, so a caller may change the result without touching the
        // row. A bonus of 0 or less has no entry, so look a stat up with TryGetValue.
        get
        {
            var stats = new Dictionary<string, float>();
            if (hpBonus > 0) stats["HP"] = hpBonus;
            if (atkBonus > 0) stats["ATK"] = atkBonus;
            if (defBonus > 0) stats["PHY_DEF"] = defBonus;
            if (mDefBonus > 0) stats["MAG_DEF"] = mDefBonus;
            return stats;
        }
    }
}

public sealed class SoulSettingManager(SettingsSource source) : ISettingManager<SoulSetting>(source)
{
    public override string SettingPath => "/ConfigData/SoulSetting.json";
    public override string ConvertKey(SoulSetting v) => ConvertKey(v.soulPosition, v.rank);
    /// <summary>
    /// The key of the loaded row and the key of a lookup both come from here, which keeps them
    /// equal. Change the format in this one place.
    /// </summary>
    public string ConvertKey(SoulPositionType soulPosition, int rank) => $"{soulPosition}-{Num(rank)}";

    public SoulSetting? GetSetting(UserSoul userSoul) => GetSetting(userSoul.soulPosition, userSoul.rank);
    public SoulSetting? GetSetting(SoulPositionType soulPosition, int rank) => GetSetting(ConvertKey(soulPosition, rank));
}

/// <summary>Soul levels by position and level, with each position's experience curve built at load.</summary>
public sealed class SoulLevelSettingManager(SettingsSource source) : ISettingManager<SoulLevelSetting>(source)
{
    /// <summary>Accumulated experience of a level that the table cannot reach (a gap in its levels).</summary>
    const int Unreachable = int.MaxValue;

    /// <summary>
    /// The highest level seen for each position while rows are keyed. AfterLoad takes the array
    /// sizes from it.
    /// </summary>
    readonly Dictionary<SoulPositionType, int> _maxLevel = new();
    /// <summary>
    /// Indexed by level: the experience that level itself costs. Index 0 is a filler so that level
    /// and index agree.
    /// </summary>
    readonly Dictionary<SoulPositionType, int[]> _expAtEachLevelDictionary = new();
    /// <summary>
    /// Same length and indexing as the array above, but holds the total needed from the start up to
    /// that level.
    /// </summary>
    readonly Dictionary<SoulPositionType, int[]> _expAccumAtLevelDictionary = new();

    public override string SettingPath => "/ConfigData/SoulLevelSetting.json";
    public override string ConvertKey(SoulLevelSetting v) => ConvertKey(v.soulPosition, v.level);
    public string ConvertKey(SoulPositionType soulPosition, int level) => $"{soulPosition}-{Num(level)}";

    public override void LoadSetting()
    {
        // Must come before the base load, because OnKeyed fills the map during it. Without the
        // reset, a reload with fewer levels would keep the old maximum and report gaps that are
        // not in the new table.
        _maxLevel.Clear();
        base.LoadSetting();
    }

    protected override void OnKeyed(SoulLevelSetting row, string key)
    {
        // Rows may arrive in any order; the first one for a position sets the maximum and later
        // ones can only raise it.
        if (!_maxLevel.TryGetValue(row.soulPosition, out var max) || row.level > max) _maxLevel[row.soulPosition] = row.level;
    }

    protected override void AfterLoad(SoulLevelSetting[] rows)
    {
        _expAtEachLevelDictionary.Clear();
        _expAccumAtLevelDictionary.Clear();
        foreach (var (position, maxLevel) in _maxLevel)
        {
            // One slot more than the top level because of the unused index 0. Math.Max keeps the
            // size at 1 or more should the table hold only negative levels.
            var each = new int[Math.Max(0, maxLevel) + 1];
            var accum = new int[each.Length];
            // A long, so that adding one more level cannot overflow before the total is capped
            // below.
            long sum = 0;
            for (int level = 1; level < each.Length; level++)
            {
                var row = GetSetting(ConvertKey(position, level));
                // True at the first missing level and for all levels after it, even those that
                // have a row. With levels 1, 2 and 4 costing 0, 100 and 200, the totals for levels
                // 1 to 4 are 0, 100, Unreachable, Unreachable, and one error is logged, for level
                // 3.
                if (row == null || sum == Unreachable)
                {
                    // A gap: the levels from here on cannot be reached.
                    if (sum != Unreachable) LogError("soul level table has no level {0} for {1}", level, position);
                    each[level] = row?.requiredExp ?? 0;
                    accum[level] = Unreachable;
                    sum = Unreachable;
                    continue;
                }
                each[level] = row.requiredExp;
                // Capped one below Unreachable, so that a very large real total is not taken for a
                // gap on the next pass.
                sum = Math.Min(sum + row.requiredExp, Unreachable - 1);
                accum[level] = (int)sum;
            }
            _expAtEachLevelDictionary[position] = each;
            _expAccumAtLevelDictionary[position] = accum;
        }
    }

    /// <summary>
    /// The soul's level for its total experience: the highest level up to <paramref name="levelUpLimit"/> whose
    /// accumulated experience is reached (at least 1), the experience left over, and the experience of the next
    /// level (-1 at the limit). A limit beyond the table is held to the table's highest level; the levels after a
    /// gap in the table cannot be reached.
    /// </summary>
    public void GetLevel(SoulPositionType positionType, int exp, int levelUpLimit, out int level, out int remainExp, out int nextLevelExp)
    {
        // These defaults are also the answer for a position without levels: level 1, all
        // experience left over, no next level.
        level = 1;
        remainExp = exp;
        nextLevelExp = -1;
        if (!_expAccumAtLevelDictionary.TryGetValue(positionType, out var accum))
        {
            LogError("soul level table has no levels for {0}", positionType);
            return;
        }
        var each = _expAtEachLevelDictionary[positionType];
        int highest = accum.Length - 1;
        if (levelUpLimit > highest)
        {
            LogWarning("soul level limit {0} is above the table's highest level {1} for {2}", levelUpLimit, highest, positionType);
            // Keeps the loop and the look at the next level inside the arrays.
            levelUpLimit = highest;
        }
        // With costs 0, 100 and 200 the totals are 0, 100 and 300. Experience 150 at limit 3
        // passes levels 1 and 2 and stops at 3, giving level 2, 50 left over and 200 for the next
        // level. If even level 1 is not reached, the defaults above stand.
        for (int i = 1; i <= levelUpLimit; i++)
        {
            if (accum[i] > exp) break;
            level = i;
            remainExp = exp - accum[i];
        }
        // The limit is tested first, so level + 1 is a valid index when the total is read. A next
        // level behind a gap also gives -1.
        nextLevelExp = level < levelUpLimit && accum[level + 1] != Unreachable ? each[level + 1] : -1;
    }
}

/// <summary>Soul feeding materials, keyed by the asset id of their first SOUL or ITEM cost.</summary>
public sealed class SoulExpSettingManager(SettingsSource source) : ISettingManager<SoulExpSetting>(source)
{
    /// <summary>The rows keyed by an ITEM cost, most experience first.</summary>
    public List<SoulExpSetting> itemTypeSettingList = new();

    public override string SettingPath => "/ConfigData/SoulExpSetting.json";
    public override string ConvertKey(SoulExpSetting v) => KeyCost(v)?.assetId ?? "";

    /// <summary>
    /// The order of costs in the row matters: other asset types are skipped and the first SOUL or
    /// ITEM decides both the key and whether the row joins the item list.
    /// </summary>
    static CostData? KeyCost(SoulExpSetting v) => v.costs?.FirstOrDefault(c => c.assetType is "SOUL" or "ITEM");

    public override void LoadSetting()
    {
        // Emptied before the base load, since OnKeyed appends during it; otherwise a reload would
        // list the rows twice.
        itemTypeSettingList = new List<SoulExpSetting>();
        base.LoadSetting();
    }

    protected override void OnKeyed(SoulExpSetting row, string key)
    {
        if (KeyCost(row)?.assetType == "ITEM") itemTypeSettingList.Add(row);
    }

    /// <summary>
    /// The sort is stable, so materials worth the same experience keep their load order. It puts a
    /// new list in the field, so read the field again after a reload.
    /// </summary>
    protected override void AfterLoad(SoulExpSetting[] rows) =>
        itemTypeSettingList = itemTypeSettingList.OrderByDescending(r => r.exp).ToList();
}

public sealed class SoulMergeSettingManager(SettingsSource source) : ISettingManager<SoulMergeSetting>(source)
{
    public override string SettingPath => "/ConfigData/SoulMergeSetting.json";
    public override string ConvertKey(SoulMergeSetting v) => Num(v.rank);
}

public sealed class SoulRandomEffectSettingManager(SettingsSource source) : ISettingManager<SoulRandomEffectSetting>(source)
{
    public override string SettingPath => "/ConfigData/SoulRandomEffectSetting.json";
    /// <summary>
    /// Keyed by effect id rather than position and rank, so several effects can share a position
    /// and rank.
    /// </summary>
    public override string ConvertKey(SoulRandomEffectSetting v) => v.effectId!;
}

public sealed class SoulSetEffectSettingManager(SettingsSource source) : ISettingManager<SoulSetEffectSetting>(source)
{
    public override string SettingPath => "/ConfigData/SoulSetEffectSetting.json";
    /// <summary>
    /// The key is the number of souls, not effectId, so a lookup finds the effect for exactly that
    /// number.
    /// </summary>
    public override string ConvertKey(SoulSetEffectSetting v) => Num(v.requiredNumberOfSoul);

    /// <summary>
    /// The list is a copy and may be sorted or filtered freely, but the row objects in it are the
    /// shared ones.
    /// </summary>
    public List<SoulSetEffectSetting> GetAllSetting() => ConfigMap.Values.ToList();
}

public sealed class SoulSkillSettingManager(SettingsSource source) : ISettingManager<SoulSkillSetting>(source)
{
    public override string SettingPath => "/ConfigData/SoulSkillSetting.json";
    public override string ConvertKey(SoulSkillSetting v) => ConvertKey(v.typeId, v.rank);
    /// <summary>
    /// A skill is found by type and rank together; a null typeId is written as empty text, so rank
    /// 3 gives "-3".
    /// </summary>
    public string ConvertKey(string? typeId, int rank) => $"{typeId}-{Num(rank)}";

    public SoulSkillSetting? GetSetting(UserSoul userSoul) => GetSetting(userSoul.typeId, userSoul.rank);
    public SoulSkillSetting? GetSetting(string? typeId, int rank) => GetSetting(ConvertKey(typeId, rank));
}

public sealed class TacticSkillSettingManager(SettingsSource source) : ISettingManager<TacticSkillSetting>(source)
{
    public override string SettingPath => "/ConfigData/TitleAbilitySetting.json";
    /// <summary>
    /// Keyed by ability name, not id. TacticSkillSetting.requireSkillId returns such a name, so it
    /// can be used directly to look up the prerequisite.
    /// </summary>
    public override string ConvertKey(TacticSkillSetting v) => v.titleAbilityName!;
}

public sealed class TacticGroupSettingManager(SettingsSource source) : ISettingManager<TacticSetting>(source)
{
    public override string SettingPath => "/ConfigData/TitleAbilityGroupSetting.json";
    /// <summary>
    /// Keyed by groupId, the same kind of value that requiredGroupId returns.
    /// </summary>
    public override string ConvertKey(TacticSetting v) => v.groupId!;
}

public sealed class TitleSettingManager(SettingsSource source) : ISettingManager<TitleSetting>(source)
{
    public override string SettingPath => "/ConfigData/TitleUpgradeSetting.json";
    /// <summary>
    /// Keyed by rank number, so the row of the following rank is found with titleRank + 1.
    /// </summary>
    public override string ConvertKey(TitleSetting v) => Num(v.titleRank);
}

/*
 * Covers the hero config tables: base values, talents, stars, awakening, potentials, rarity,
 * levels and bonds. Where a table is addressed by several values, its manager joins them into one
 * string key with a public helper, and a lookup finds the row by building that same text again.
 * Four managers also override AfterLoad to turn ConfigMap into nested or grouped dictionaries
 * named settingDic, for access by hero or hero type. Those dictionaries are emptied and refilled
 * on a load, and they share their row objects with ConfigMap.
 */
using Game.Core;
using Game.Core.Records;
using Game.Data.Progression;

namespace Game.Settings;

public class HeroSetting
{
    public string? id;
    /// <summary>
    /// The table key, unlike id, and also the tail of both localization keys: hero "12" gives
    /// "hero_name_12" and "full_hero_name_12".
    /// </summary>
    public string? heroId;
    public HeroGender gender;
    public Campsite campsite;
    public HeroType heroType;
    public HeroRarity rarity;
    public float hp;
    public float attack;
    public float phyDef;
    public float magicdef;
    public string? name;
    public int itemValue;
    public bool active;
    public DateTime releaseDate;

    /// <summary>Localization key of the short name.</summary>
    public string KeyHeroName => "hero_name_" + heroId;

    /// <summary>Localization key of the full name.</summary>
    public string FullKeyHeroName => "full_hero_name_" + heroId;
}

public class HeroTalentSetting
{
    public string? heroId;
    public int heroTalent;
    public StatModify? statModify;
}

public class HeroTalentUpgradeSetting
{
    public int heroTalent;
    public int requireLevel;
    /// <summary>
    /// Starts as an empty array instead of null, so a row that is never given costs can still be
    /// looped over.
    /// </summary>
    public CostData[] costs = [];
}

public class HeroStarSetting
{
    public HeroRarity rarity;
    /// <summary>
    /// The rarity the hero started with, as against its present rarity in the field above. Both go
    /// into the key, so one star and grade may have several rows.
    /// </summary>
    public HeroRarity oriRarity;
    public int grade;
    public int star;
    public int hp;
    public int atk;
    public int phyDef;
    public int magicDef;
    public int upgradeChip;
}

public class HeroAwakeningSetting
{
    public HeroType heroType;
    public int awakening;
    public int hp;
    public int atk;
    public int phyDef;
    public int magicDef;
}

public class HeroAwakeningCostSetting
{
    public HeroRarity rarity;
    public int awakening;
    public int fragment;
    public CostData[]? costs;
}

public class HeroPotentialSetting
{
    public string? heroPotentialId;
    public HeroType heroType;
    public int heroTalent;
    public string? icon;
    public int potentialIndex;
}

public class HeroTalentStatSetting
{
    public int heroTalent;
    public int hp;
    public int atk;
    public int phyDef;
    public int magicDef;
}

public class HeroRaritySetting
{
    public HeroRarity rarity;
    /// <summary>
    /// Not part of the key, which joins rarity and heroType, so two rows that differ in oriRarity
    /// alone share a key.
    /// </summary>
    public HeroRarity oriRarity;
    public HeroType heroType;
    public float hp;
    public float attack;
    public float phyDef;
    public float magicDef;
    public StatModify[]? statModify;
}

public class HeroLevelSetting
{
    public int heroLevel;
    public int exp;
    public float statGrowth;
}

public class HeroLevelExpCostSetting
{
    public CostData? expCost;
    public int costExp;
}

/// <summary>A bond between two heroes.</summary>
public class HeroKizunaSetting
{
    public string? heroId;
    public string? id;
    public string? name;
    /// <summary>
    /// The index files the bond under heroId alone; to be found there from this hero's side, it
    /// needs a second row with the two ids exchanged.
    /// </summary>
    public string? relationHeroId;
    public StatModify? statModify;
}

/// <summary>A bond of a hero with a group of heroes.</summary>
public class HeroSpecialKizunaSetting
{
    public string? heroId;
    public HeroKizunaType heroRelationType;
    public string? heroSpecialRelationId;
    public string? relationValue;
    public StatModify[]? statModify;
}

public sealed class HeroSettingManager(SettingsSource source) : ISettingManager<HeroSetting>(source)
{
    public override string SettingPath => "/ConfigData/HeroSettings.json";
    public override string ConvertKey(HeroSetting v) => v.heroId!;
}

public sealed class HeroTalentSettingManager(SettingsSource source) : ISettingManager<HeroTalentSetting>(source)
{
    /// <summary>Hero id to talent grade to row.</summary>
    public readonly Dictionary<string, Dictionary<int, HeroTalentSetting>> settingDic = new();

    public override string SettingPath => "/ConfigData/HeroTalentSettings.json";
    public override string ConvertKey(HeroTalentSetting v) => Key(v.heroId!, v.heroTalent);
    public string Key(string heroId, int heroTalent) => $"{heroId}-{Num(heroTalent)}";

    protected override void AfterLoad(HeroTalentSetting[] rows)
    {
        settingDic.Clear();
        foreach (var row in ConfigMap.Values)
        {
            // A null cannot be a dictionary key, so such a row is left out of the index.
            if (row.heroId == null) continue;
            if (!settingDic.TryGetValue(row.heroId, out var byTalent)) settingDic[row.heroId] = byTalent = new();
            byTalent[row.heroTalent] = row;
        }
    }
}

public sealed class HeroTalentUpgradeSettingManager(SettingsSource source) : ISettingManager<HeroTalentUpgradeSetting>(source)
{
    public override string SettingPath => "/ConfigData/HeroTalentUpgradeSettings.json";
    public override string ConvertKey(HeroTalentUpgradeSetting v) => Num(v.heroTalent);
}

public sealed class HeroStarSettingManager(SettingsSource source) : ISettingManager<HeroStarSetting>(source)
{
    /// <summary>
    /// Exclusive bound in the chip sum from star 1 up: grade 6 is the last that counts.
    /// </summary>
    const int MaxGrade = 7;

    public override string SettingPath => "/ConfigData/HeroStarSettings.json";
    public override string ConvertKey(HeroStarSetting v) => ConvertKey(v.oriRarity, v.rarity, v.star, v.grade);
    /// <summary>
    /// Starting rarity comes first. The two rarities have the same type, so exchanging them still
    /// compiles and yields the key of a different row.
    /// </summary>
    public string ConvertKey(HeroRarity oriRarity, HeroRarity rarity, int star, int grade) => $"{oriRarity}-{rarity}-{Num(star)}-{Num(grade)}";

    /// <summary>The row of a hero still at its starting rarity.</summary>
    public HeroStarSetting? GetSetting(HeroRarity rarity, int star, int grade) => GetSetting(ConvertKey(rarity, rarity, star, grade));

    public HeroStarSetting? GetSetting(HeroRarity oriRarity, HeroRarity rarity, int star, int grade) => GetSetting(ConvertKey(oriRarity, rarity, star, grade));

    /// <summary>A new row holding the four stats of the three-argument lookup (zeros when there is none).</summary>
    public HeroStarSetting GetSumSetting(HeroRarity rarity, int star, int grade)
    {
        // Reads one row; nothing is added up over lower stars or grades.
        var row = GetSetting(rarity, star, grade);
        // Copies into a new object, so the caller may change the result without altering the
        // table. The other fields keep their defaults: star, grade and upgradeChip are 0 even when
        // a row was found.
        return new HeroStarSetting { hp = row?.hp ?? 0, atk = row?.atk ?? 0, phyDef = row?.phyDef ?? 0, magicDef = row?.magicDef ?? 0 };
    }

    /// <summary>
    /// The shards still needed to reach the next star: at star 0 the chips of star 1 at the current grade; otherwise the
    /// chips of the grades above the current one (below 7) at the current star. The current rarity is not compared.
    /// </summary>
    public int GetNextStarTotalUpgradeChip(HeroRarity originalRarity, int currentStar, int currentGrade)
    {
        int sum = 0;
        // Walks the whole table instead of using keys, as a key would need the present rarity,
        // which is not passed in.
        foreach (var row in ConfigMap.Values)
        {
            if (row.oriRarity != originalRarity) continue;
            // At star 2, grade 4, the rows of star 2 with grades 5 and 6 count; with chips 10 and
            // 20 the result is 30. At grade 6 or above nothing is left and the sum is 0. From star
            // 0 the grade must match exactly and the bound of 7 does not apply.
            bool counts = currentStar == 0
                ? row.star == 1 && row.grade == currentGrade
                : row.star == currentStar && row.grade > currentGrade && row.grade < MaxGrade;
            // Rows alike in star and grade but different in present rarity are all added, since
            // the filter above looks at starting rarity alone.
            if (counts) sum += row.upgradeChip;
        }
        return sum;
    }
}

public sealed class HeroAwakeningSettingManager(SettingsSource source) : ISettingManager<HeroAwakeningSetting>(source)
{
    public override string SettingPath => "/ConfigData/HeroAwakeningSetting.json";
    public override string ConvertKey(HeroAwakeningSetting v) => ConvertKey(v.heroType, v.awakening);
    /// <summary>
    /// Serves both loading and lookup, so a change to the format reaches both at once.
    /// </summary>
    public string ConvertKey(HeroType heroType, int awakening) => $"{heroType}-{Num(awakening)}";
    public HeroAwakeningSetting? GetSetting(HeroType heroType, int awakening) => GetSetting(ConvertKey(heroType, awakening));
}

public sealed class HeroPotentialSettingManager(SettingsSource source) : ISettingManager<HeroPotentialSetting>(source)
{
    /// <summary>Hero type to talent grade to potential index to row; the first row of a triple stays.</summary>
    public readonly Dictionary<HeroType, Dictionary<int, Dictionary<int, HeroPotentialSetting>>> settingDic = new();

    public override string SettingPath => "/ConfigData/HeroPotentialSettings.json";
    public override string ConvertKey(HeroPotentialSetting v) => v.heroPotentialId!;

    protected override void AfterLoad(HeroPotentialSetting[] rows)
    {
        // TryAdd below keeps what is already there, so without clearing, a reload would go on
        // serving the old rows.
        settingDic.Clear();
        foreach (var row in ConfigMap.Values)
        {
            // An inner dictionary is created when its first row arrives, so a type or grade
            // without rows has no entry and readers must test before going deeper.
            if (!settingDic.TryGetValue(row.heroType, out var byTalent)) settingDic[row.heroType] = byTalent = new();
            if (!byTalent.TryGetValue(row.heroTalent, out var byIndex)) byTalent[row.heroTalent] = byIndex = new();
            // Keeps the earlier row when type, grade and index repeat, the opposite of the bond
            // table, where the later row wins. The order of rows in the table therefore decides
            // the outcome.
            byIndex.TryAdd(row.potentialIndex, row);
        }
    }
}

public sealed class HeroTalentStatSettingManager(SettingsSource source) : ISettingManager<HeroTalentStatSetting>(source)
{
    public override string SettingPath => "/ConfigData/HeroTalentStatSettings.json";
    public override string ConvertKey(HeroTalentStatSetting v) => Num(v.heroTalent);
}

public sealed class HeroRaritySettingManager(SettingsSource source) : ISettingManager<HeroRaritySetting>(source)
{
    public override string SettingPath => "/ConfigData/HeroRaritySettings.json";
    public override string ConvertKey(HeroRaritySetting v) => ConvertKey(v.rarity, v.heroType);
    public string ConvertKey(HeroRarity rarity, HeroType heroType) => $"{rarity}-{heroType}";
    public HeroRaritySetting? GetSetting(HeroRarity rarity, HeroType heroType) => GetSetting(ConvertKey(rarity, heroType));
}

public sealed class HeroLevelSettingManager(SettingsSource source) : ISettingManager<HeroLevelSetting>(source)
{
    public override string SettingPath => "/ConfigData/HeroLevelSetting.json";
    public override string ConvertKey(HeroLevelSetting v) => Num(v.heroLevel);
}

public sealed class HeroLevelExpCostSettingManager(SettingsSource source) : ISettingManager<HeroLevelExpCostSetting>(source)
{
    public override string SettingPath => "/ConfigData/HeroLevelExpCostSettings.json";
    /// <summary>
    /// Keyed by the costExp number, not by the similarly named expCost, which is a CostData.
    /// </summary>
    public override string ConvertKey(HeroLevelExpCostSetting v) => Num(v.costExp);
}

public sealed class HeroAwakeningCostSettingManager(SettingsSource source) : ISettingManager<HeroAwakeningCostSetting>(source)
{
    public override string SettingPath => "/ConfigData/HeroAwakeningCostSetting.json";
    public override string ConvertKey(HeroAwakeningCostSetting v) => ConvertKey(v.rarity, v.awakening);
    public string ConvertKey(HeroRarity rarity, int awakening) => $"{rarity}-{Num(awakening)}";
    public HeroAwakeningCostSetting? GetSetting(HeroRarity rarity, int awakening) => GetSetting(ConvertKey(rarity, awakening));
}

public sealed class HeroKizunaSettingManager(SettingsSource source) : ISettingManager<HeroKizunaSetting>(source)
{
    /// <summary>Hero id to bonded hero id to row; a later row of the same pair replaces the earlier.</summary>
    public readonly Dictionary<string, Dictionary<string, HeroKizunaSetting>> settingDic = new();

    public override string SettingPath => "/ConfigData/HeroRelationSettings.json";
    public override string ConvertKey(HeroKizunaSetting v) => v.id!;

    protected override void AfterLoad(HeroKizunaSetting[] rows)
    {
        settingDic.Clear();
        foreach (var row in ConfigMap.Values)
        {
            // A row with either hero id missing cannot be filed under a pair, so it has to be
            // reached by its own id instead.
            if (row.heroId == null || row.relationHeroId == null) continue;
            if (!settingDic.TryGetValue(row.heroId, out var byHero)) settingDic[row.heroId] = byHero = new();
            // Two rows can have different ids and still join the same two heroes; ConfigMap then
            // has a key for both, while this index keeps the later.
            byHero[row.relationHeroId] = row;
        }
    }
}

public sealed class HeroHeroSpecialKizunaSettingManager(SettingsSource source) : ISettingManager<HeroSpecialKizunaSetting>(source)
{
    /// <summary>Hero id to its special bonds in table order.</summary>
    public readonly Dictionary<string, List<HeroSpecialKizunaSetting>> settingDic = new();

    public override string SettingPath => "/ConfigData/HeroSpecialRelationSettings.json";
    public override string ConvertKey(HeroSpecialKizunaSetting v) => v.heroSpecialRelationId!;

    protected override void AfterLoad(HeroSpecialKizunaSetting[] rows)
    {
        // The lists grow row by row, so those left from an earlier load would otherwise hold their
        // bonds twice.
        settingDic.Clear();
        // A hero without a special bond gets no entry rather than an empty list.
        foreach (var row in ConfigMap.Values)
            if (row.heroId != null) settingDic.Group(row.heroId, row);
    }
}

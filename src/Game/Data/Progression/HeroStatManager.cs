using Game.Core.Records;
using Game.Net.Records;
using Game.Settings;

namespace Game.Data.Progression;

/// <summary>
/// A hero's four base stats, which the server never sends: computed from the tables, the hero's record
/// (rarity, star, grade, awakening), the level and talent of the position that holds it and the bonds the
/// collection has switched on. Holds no state: every call reads the current tables and player data.
/// </summary>
public sealed class HeroStatManager(
    HeroSettingManager heroSettingManager,
    HeroRaritySettingManager heroRaritySettingManager,
    HeroStarSettingManager heroStarSettingManager,
    HeroAwakeningSettingManager heroAwakeningSettingManager,
    HeroTalentStatSettingManager heroTalentStatSettingManager,
    UserHeroManager userHeroManager,
    UserFormationManager userFormationManager,
    HeroKizunaSettingManager heroKizunaSettingManager,
    HeroHeroSpecialKizunaSettingManager heroSpecialKizunaSettingManager,
    GearStatManager gearStatManager)
{
    /// <summary>The stats produced, in their order.</summary>
    public static readonly StatType[] BaseStats = [StatType.HP, StatType.ATK, StatType.PHY_DEF, StatType.MAG_DEF];

    readonly OnceLog _log = new();

    /// <summary>
    /// One stat, every step single precision in this order: the base sum of the five terms and the bond value,
    /// the awakening and bond percentages applied, the bond's extra value added; then the widened result rounded
    /// to the nearest integer, a tie going to the even one.
    /// </summary>
    public static float Formula(float basic, float rarity, float talent, float starGrade, float awake, StatModify Kizuna)
    {
        float s = basic + rarity;
        s += talent;
        s += starGrade;
        s += Kizuna.value;
        float a = awake / 100f + 1f;
        float m = Kizuna.multiplier / 100f + 1f;
        float p = a * s;
        p *= m;
        float r = Kizuna.extraValue + p;
        return (float)Math.Round((double)r, MidpointRounding.ToEven);
    }

    /// <summary>
    /// The four stats of a hero at a level and talent. A missing hero, rarity or star row (or awakening row of an
    /// awakened hero) gives no stats at all, and one log line.
    /// </summary>
    public HeroStat GetStatDic(string? heroId, int formationLevel, HeroRarity rarity, int talent, int star, int grade, int awakeStar)
    {
        var kizuna = GetKizuna(heroId);
        var hero = heroSettingManager.GetSetting(heroId);
        if (hero == null) return Missing($"no hero setting {heroId}");
        var rarityRow = heroRaritySettingManager.GetSetting(rarity, hero.heroType);
        if (rarityRow == null) return Missing($"no rarity setting {rarity}/{hero.heroType} for hero {heroId}");
        var talentRow = heroTalentStatSettingManager.GetSetting(talent.ToString(System.Globalization.CultureInfo.InvariantCulture)) ?? new HeroTalentStatSetting();
        var starRarity = rarity == HeroRarity.UR ? HeroRarity.SSR : rarity;
        var starRow = heroStarSettingManager.GetSetting(starRarity, star, grade);
        if (starRow == null) return Missing($"no star setting {starRarity}/{star}/{grade} for hero {heroId}");
        var awakeRow = new HeroAwakeningSetting();
        if (awakeStar != 0)
        {
            var row = heroAwakeningSettingManager.GetSetting(hero.heroType, awakeStar);
            if (row == null) return Missing($"no awakening setting {hero.heroType}/{awakeStar} for hero {heroId}");
            awakeRow = row;
        }
        float level = formationLevel;
        var stat = new HeroStat();
        stat.AddStat(StatType.HP, Formula(hero.hp, rarityRow.hp * level, talentRow.hp, starRow.hp, awakeRow.hp, kizuna[StatType.HP]));
        stat.AddStat(StatType.ATK, Formula(hero.attack, rarityRow.attack * level, talentRow.atk, starRow.atk, awakeRow.atk, kizuna[StatType.ATK]));
        stat.AddStat(StatType.PHY_DEF, Formula(hero.phyDef, rarityRow.phyDef * level, talentRow.phyDef, starRow.phyDef, awakeRow.phyDef, kizuna[StatType.PHY_DEF]));
        stat.AddStat(StatType.MAG_DEF, Formula(hero.magicdef, rarityRow.magicDef * level, talentRow.magicDef, starRow.magicDef, awakeRow.magicDef, kizuna[StatType.MAG_DEF]));
        return stat;
    }

    HeroStat Missing(string message)
    {
        _log.Error("hero stats: " + message);
        return new HeroStat();
    }

    /// <summary>An owned hero at the level and talent of the position that holds it (see <see cref="GradeOf"/>).</summary>
    public HeroStat GetStatDic(UserHero userHero) => Stats(userHero, GradeOf(userHero));

    /// <summary>The hero of a position (the default record when not owned) at the position's level and talent.</summary>
    public HeroStat GetStatDic(UserFormationPosition userFormation) => Stats(HeroOf(userFormation.heroId), userFormation.positionGrade);

    public HeroStat GetStatDic(UserFormationPositionGrade? userFormationGrade, string? heroId) => Stats(HeroOf(heroId), userFormationGrade);

    /// <summary>A hero at an explicit level and talent (the previews of the next level or talent).</summary>
    public HeroStat GetStatDic(string? heroId, int heroLevel, int heroTalent) => Stats(HeroOf(heroId), heroLevel, heroTalent);

    HeroStat Stats(UserHero hero, UserFormationPositionGrade? grade) => Stats(hero, grade?.heroLevel ?? 0, grade?.heroTalent ?? 0);

    // A hero the roster knows but has not activated (star 0: its shards gathered, not yet unlocked) is not owned: it is
    // shown as the default record, as it will stand once unlocked. The star table has no row below star 1.
    HeroStat Stats(UserHero hero, int level, int talent)
    {
        if (hero.star < 1) hero = Default(hero.heroId);
        return GetStatDic(hero.heroId, level, hero.heroRarity, talent, Math.Min(hero.star, 5), hero.grade, hero.awakening);
    }

    /// <summary>The owned record, or the default one.</summary>
    UserHero HeroOf(string? heroId) => userHeroManager.GetUserHero(heroId) ?? Default(heroId);

    /// <summary>The record of a hero not owned: the table rarity, grade 0, star 1, no awakening.</summary>
    UserHero Default(string? heroId) =>
        new() { heroId = heroId, rarity = heroSettingManager.GetSetting(heroId)?.rarity ?? HeroRarity.R, grade = 0, star = 1, awakening = 0 };

    /// <summary>
    /// The grade an owned hero is shown at: of the first current position holding it; else, walking the saved
    /// positions, the lowest-level grade (a grade at level 0 is passed over; the first wins a tie); none without any.
    /// </summary>
    UserFormationPositionGrade? GradeOf(UserHero userHero)
    {
        foreach (var position in userFormationManager.curFormationPostion.Values)
            if (position != null && position.heroId == userHero.heroId) return position.positionGrade;
        UserFormationPositionGrade? taken = null;
        foreach (var position in userFormationManager.formationPostionSaveAlldata.Values)
        {
            var grade = position?.positionGrade;
            if (grade == null) continue;
            if (taken == null || taken.heroLevel == 0 || grade.heroLevel < taken.heroLevel) taken = grade;
        }
        return taken;
    }

    /// <summary>The summed bond bonus of each of the four stats: the bonds with one hero and the special bonds that are on.</summary>
    public Dictionary<StatType, StatModify> GetKizuna(string? heroId)
    {
        var kizuna = new Dictionary<StatType, StatModify>();
        foreach (var type in BaseStats) kizuna[type] = new StatModify { statType = type };
        if (string.IsNullOrEmpty(heroId)) return kizuna;
        if (heroKizunaSettingManager.settingDic.TryGetValue(heroId, out var bonds))
            foreach (var row in bonds.Values)
                if (row.statModify != null && kizuna.ContainsKey(row.statModify.statType) && userHeroManager.GetKizunaActive(row))
                    Add(kizuna, row.statModify);
        if (heroSpecialKizunaSettingManager.settingDic.TryGetValue(heroId, out var special))
            foreach (var row in special)
                if (userHeroManager.GetSpKizunaActive(row))
                    foreach (var m in row.statModify ?? [])
                        if (m != null && kizuna.ContainsKey(m.statType)) Add(kizuna, m);
        return kizuna;

        static void Add(Dictionary<StatType, StatModify> kizuna, StatModify m)
        {
            var sum = kizuna[m.statType];
            sum.value += m.value;
            sum.multiplier += m.multiplier;
            sum.extraValue += m.extraValue;
        }
    }

    /// <summary>Everything a position shows: the hero stats, the values of its rarity row's extra stats and the gear stats.</summary>
    public Dictionary<StatType, float> GetAllStat(UserFormationPosition userFormationPosition)
    {
        var hero = HeroOf(userFormationPosition.heroId);
        var stat = new HeroStat();
        stat.AddStat(GetStatDic(userFormationPosition).statDic);
        var heroRow = heroSettingManager.GetSetting(hero.heroId);
        var rarityRow = heroRow == null ? null : heroRaritySettingManager.GetSetting(hero.heroRarity, heroRow.heroType);
        foreach (var m in rarityRow?.statModify ?? []) stat.AddStat(m.statType, m.value);
        stat.AddStat(gearStatManager.GetGearStat(userFormationPosition).statDic);
        return stat.statDic;
    }

    /// <summary>What <paramref name="v1"/> has over <paramref name="v2"/>, per type of v1; zero differences are left out.</summary>
    public static Dictionary<StatType, float> Compare(Dictionary<StatType, float> v1, Dictionary<StatType, float> v2)
    {
        var result = new Dictionary<StatType, float>();
        foreach (var (type, value) in v1)
        {
            var diff = v2.TryGetValue(type, out var other) ? value - other : value;
            if (diff != 0) result[type] = diff;
        }
        return result;
    }
}

using System.Globalization;
using Game.Core;
using Game.Core.Records;
using Game.Net;
using Game.Settings;
using R3;

namespace Game.Data.Progression;

public class HoroscopeProfile
{
    public string? id { get; set; }
    public string? settingId { get; set; }
    /// <summary>0 until the first level is raised.</summary>
    public int level { get; set; }
}

/// <summary>The data of both horoscope replies.</summary>
public class DataProfile
{
    public HoroscopeProfile? profile { get; set; }
}

public class HoroscopeLevelUpData
{
    public int currentLevel { get; set; }
    public int desiredLevel { get; set; }
    public CostData[]? costs { get; set; }
}

/// <summary>A stat's display name and an amount, for the horoscope page.</summary>
public class Stats
{
    public string? statsName { get; set; }
    public int index { get; set; }

    public Stats() { }

    public Stats(string? statsName, int index)
    {
        this.statsName = statsName;
        this.index = index;
    }
}

/// <summary>
/// The player-wide horoscope: its profile as the server reports it, the profile and level-up requests, and the
/// bonus of the current level (totals of the level, not increments) as stats of every hero.
/// </summary>
public sealed class HoroscopeManager(NodeSocket socket, HoroscopeLevelSettingManager horoscopeLevelSettingManager)
{
    public const string ProfileEvent = "Horoscope:Profile";
    public const string LevelUpEvent = "Horoscope:LevelUp";

    readonly OnceLog _log = new();

    /// <summary>Null until the first reply; each reply replaces it whole.</summary>
    public HoroscopeProfile? horoscopeProfile { get; private set; }

    public void Register()
    {
        socket.SubscribeResponseFor<DataProfile>(ProfileEvent).Subscribe(OnEmitProfile);
        socket.SubscribeResponseFor<DataProfile>(LevelUpEvent).Subscribe(OnEmitProfile);
    }

    public void EmitProfile() => socket.EmitAction(ProfileEvent, "", true);

    public void EmitLevelUp(int currentLevel, int desiredLevel, CostData[] costs) =>
        socket.EmitData(LevelUpEvent, new HoroscopeLevelUpData { currentLevel = currentLevel, desiredLevel = desiredLevel, costs = costs });

    /// <summary>Takes the profile of a reply (one a screen received itself, too); a reply without one changes nothing.</summary>
    public void OnEmitProfile(DataProfile? data)
    {
        if (data?.profile == null) return;
        horoscopeProfile = data.profile;
    }

    /// <summary>The non-zero bonuses of the current level; nothing at level 0 or before the first reply.</summary>
    public HeroStat GetHeroStat()
    {
        var level = horoscopeProfile?.level ?? 0;
        if (level == 0) return new HeroStat();
        if (horoscopeLevelSettingManager.ConfigMap.Count > 0 && horoscopeLevelSettingManager.GetSetting(level.ToString(CultureInfo.InvariantCulture)) == null)
            _log.Error($"horoscope: no row of level {level}");
        return horoscopeLevelSettingManager.GetRewardSettingSetting(level).bonusStats?.StatsToHeroStat() ?? new HeroStat();
    }
}

/// <summary>The horoscope bonus record as stats: its fields in their fixed order, with their stat types and display names.</summary>
public static class HoroscopeBonusStatsExtensions
{
    static readonly (Func<HoroscopeBonusStats, int> value, StatType type, string name)[] Fields =
    [
        (s => s.hp, StatType.HP, "HP"),
        (s => s.atk, StatType.ATK, "ATK"),
        (s => s.pDef, StatType.PHY_DEF, "PHY_DEF"),
        (s => s.mDef, StatType.MAG_DEF, "MAG_DEF"),
        (s => s.monsterGodAtk, StatType.MG_ATK, "MG_ATK"),
        (s => s.monsterGodCritRate, StatType.MG_CRIT, "MG_CRIT_RATE"),
        (s => s.monsterGodCritDmg, StatType.MG_CRIT_DMG, "MG_CRIT_DMG"),
        (s => s.monsterGodDmgRes, StatType.MG_DMG_RES, "MG_RES"),
        (s => s.monsterGodDmgIncr, StatType.MG_DMG_INC, "MG_DMGR"),
        (s => s.monsterGodAtkPercentage, StatType.MG_ATK_RATE, "MG_ATK_RATE"),
    ];

    /// <summary>The monster-god fields are the last six.</summary>
    const int FirstMonsterGodField = 4;

    /// <summary>The non-zero fields as stats, in field order.</summary>
    public static HeroStat StatsToHeroStat(this HoroscopeBonusStats stats)
    {
        var result = new HeroStat();
        foreach (var (value, type, _) in Fields)
            if (value(stats) != 0) result.AddStat(type, value(stats));
        return result;
    }

    /// <summary>The first field that differs from <paramref name="nextTarget"/>'s, with the gain; {"No Data", 0} when none does.</summary>
    public static Stats CompareStats(this HoroscopeBonusStats stats, HoroscopeBonusStats nextTarget)
    {
        foreach (var (value, _, name) in Fields)
            if (value(stats) != value(nextTarget)) return new Stats(name, value(nextTarget) - value(stats));
        return new Stats("No Data", 0);
    }

    /// <summary>The non-zero monster-god fields with their display names.</summary>
    public static List<Stats> GetMosterStats(this HoroscopeBonusStats stats) =>
        Fields.Skip(FirstMonsterGodField).Where(f => f.value(stats) != 0).Select(f => new Stats(f.name, f.value(stats))).ToList();

    /// <summary>Every field that differs, as this value minus <paramref name="nextTarget"/>'s.</summary>
    public static Dictionary<StatType, float> CompareStatsToDictionary(this HoroscopeBonusStats stats, HoroscopeBonusStats nextTarget)
    {
        var result = new Dictionary<StatType, float>();
        foreach (var (value, type, _) in Fields)
            if (value(stats) != value(nextTarget)) result[type] = value(stats) - value(nextTarget);
        return result;
    }
}

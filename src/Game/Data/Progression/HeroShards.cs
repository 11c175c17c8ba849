using Game.Net.Records;
using Game.Settings;

namespace Game.Data.Progression;

/// <summary>What a hero's held fragments are measured against, wherever a screen shows "held/needed".</summary>
public static class HeroShards
{
    /// <summary>
    /// The fragments a held hero's next step asks, as its training page asks them: the next grade of its star (of its
    /// current rarity), or at five stars for SSR and UR the next awakening's, when the table has that row; zero when
    /// nothing is left to collect for. A hero not held, or held as fragments only, is measured against its row's worth,
    /// what its activation takes.
    /// </summary>
    public static int Need(HeroSetting row, UserHero? hero, HeroStarSettingManager stars, HeroAwakeningCostSettingManager awakeningCosts)
    {
        if (hero == null || hero.star <= 0) return row.itemValue;
        if (hero.star == 5 && hero.heroRarity >= HeroRarity.SSR && awakeningCosts.GetSetting(row.rarity, hero.awakening + 1) is { } next)
            return next.fragment;
        return stars.GetSetting(hero.heroRarity, hero.star, hero.grade + 1)?.upgradeChip ?? 0;
    }
}

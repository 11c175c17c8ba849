using Game.Net.Records;
using Game.Settings;

namespace Game.Data.Progression;

/// <summary>What a hero's held fragments are measured against, wherever a screen shows "held/needed".</summary>
public static class HeroShards
{
    /// <summary>
    /// The fragments still needed for the next star of a hero the player holds, or at five stars for SSR and UR the next
    /// awakening's, when the table has that row; zero when nothing is left to collect for. A hero not held at all is
    /// measured against its row's worth.
    /// </summary>
    public static int Need(HeroSetting row, UserHero? hero, HeroStarSettingManager stars, HeroAwakeningCostSettingManager awakeningCosts)
    {
        if (hero == null) return row.itemValue;
        var need = stars.GetNextStarTotalUpgradeChip(row.rarity, hero.star, hero.grade);
        if (hero.star == 5 && hero.heroRarity >= HeroRarity.SSR && awakeningCosts.GetSetting(row.rarity, hero.awakening + 1) is { } next)
            need = next.fragment;
        return need;
    }
}

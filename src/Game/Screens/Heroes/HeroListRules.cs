using System.Globalization;
using Game.Data.Progression;
using Game.Net.Records;
using Game.Settings;

namespace Game.Screens.Heroes;

/// <summary>
/// What the hero list decides without a screen: the camp groups of the hero table, the display order, and a
/// card's lock and fragment progress.
/// </summary>
public static class HeroListRules
{
    /// <summary>The tab of every camp.</summary>
    public const Campsite All = Campsite.ALL;

    /// <summary>The tabs in the order the menu shows them: all camps first.</summary>
    public static readonly Campsite[] Tabs = [Campsite.ALL, Campsite.OLYMPUS, Campsite.THEBES, Campsite.OCEAN, Campsite.UNDERWORLD];

    /// <summary>Every active row under its camp and under <see cref="All"/>, in table order.</summary>
    public static Dictionary<Campsite, List<HeroSetting>> Groups(IEnumerable<HeroSetting> rows)
    {
        var groups = new Dictionary<Campsite, List<HeroSetting>>();
        foreach (var row in rows)
        {
            if (!row.active) continue;
            if (!groups.TryGetValue(row.campsite, out var list)) groups[row.campsite] = list = new();
            list.Add(row);
            if (!groups.TryGetValue(All, out var all)) groups[All] = all = new();
            all.Add(row);
        }
        return groups;
    }

    /// <summary>
    /// The display order: heroes of the current formation, then owned heroes with stars, then heroes known by their
    /// fragments only, then heroes not owned; in each group by base rarity, then by the row's id as text.
    /// </summary>
    public static List<HeroSetting> Sort(IEnumerable<HeroSetting> rows, IReadOnlySet<string> inFormation, Func<string?, UserHero?> userHero) =>
        rows.OrderBy(row => Group(row, inFormation, userHero))
            .ThenBy(row => row.rarity)
            .ThenBy(row => row.id, StringComparer.Ordinal)
            .ToList();

    static int Group(HeroSetting row, IReadOnlySet<string> inFormation, Func<string?, UserHero?> userHero)
    {
        if (row.heroId != null && inFormation.Contains(row.heroId)) return 0;
        return userHero(row.heroId) switch
        {
            { star: > 0 } => 1,
            not null => 2,
            null => 3,
        };
    }

    /// <summary>
    /// The fragments a card measures the held ones against: those still needed for the next star, or at five stars
    /// for SSR and UR the next awakening's, when the table has that row. Zero when nothing is left to collect for.
    /// </summary>
    public static int Need(HeroSetting row, UserHero hero, HeroStarSettingManager stars, HeroAwakeningCostSettingManager awakeningCosts) =>
        HeroShards.Need(row, hero, stars, awakeningCosts);

    /// <summary>The bar's fill and the text of a card: held of needed, or the count alone (and a full bar) when nothing is needed.</summary>
    public static (float fill, string text) Progress(int held, int need) =>
        need != 0 ? ((float)held / need, N(held) + "/" + N(need)) : (1f, N(held));

    /// <summary>Grey until activated; the "can be activated" mark when the held fragments reach the row's.</summary>
    public static (bool locked, bool canUnlock) Lock(HeroSetting row, UserHero? hero) =>
        hero == null ? (true, false) : (hero.star <= 0, hero.itemValue >= row.itemValue);

    static string N(int n) => n.ToString(CultureInfo.InvariantCulture);
}

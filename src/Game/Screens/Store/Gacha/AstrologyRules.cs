using System.Globalization;
using Game.Settings;
using Game.Ui.Common;

namespace Game.Screens.Store.Gacha;

/// <summary>One side prize of the astrology gacha and its chance (a share of 1).</summary>
public readonly record struct SideChance(string ItemId, double Chance);

/// <summary>
/// The astrology page's arithmetic: the side prizes' chances and the main prize's (what they leave), the percent
/// text, where the wish hero's figure comes from, and which candidate the wish list preselects.
/// </summary>
public static class AstrologyRules
{
    /// <summary>A chance as a percent with two decimals, the same in every culture: 0.9 gives "90.00%".</summary>
    public static string Percent(double chance) => (chance * 100).ToString("0.00", CultureInfo.InvariantCulture) + "%";

    /// <summary>
    /// The side prizes shown (as many as there are icons) and the main prize's chance, 1 less the shown ones; none when
    /// that falls outside [0, 1] (side prizes over 100 %).
    /// </summary>
    public static (List<SideChance> sides, double? main) Chances(GachaPreviewItemSetting[]? items, int iconCount)
    {
        var sides = new List<SideChance>();
        double rest = 1;
        for (int i = 0; i < iconCount && i < (items?.Length ?? 0); i++)
        {
            var p = Math.Round(items![i].percent * 0.01, 6);
            rest -= p;
            sides.Add(new SideChance(items[i].itemId ?? "", p));
        }
        rest = Math.Round(rest, 6);
        return (sides, rest is >= 0 and <= 1 ? rest : null);
    }

    /// <summary>The figure's hero: the first four characters of the id, the whole id when shorter.</summary>
    public static string FigureId(string heroId) => GachaRules.EncounterHeroId(heroId);

    /// <summary>The figure's bundle path of a wish hero, from its first four characters; "" for an id that would leave the asset folder.</summary>
    public static string FigurePath(string heroId) => HeroUtility.GetHeroBGSpinePath(FigureId(heroId), 1, "0");

    /// <summary>The wish list's first pick: the wish hero while it is a candidate, else the first candidate; none without candidates.</summary>
    public static HeroSetting? Preselect(IReadOnlyList<HeroSetting> candidates, string? wishHeroId) =>
        candidates.FirstOrDefault(h => !string.IsNullOrEmpty(wishHeroId) && h.heroId == wishHeroId) ?? candidates.FirstOrDefault();
}

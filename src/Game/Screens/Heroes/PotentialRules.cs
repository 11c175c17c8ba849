using Game.Net.Records;
using Game.Settings;

namespace Game.Screens.Heroes;

/// <summary>
/// A talent level's potentials as the potential popup shows them: locked until a formation position's talent
/// reaches the level, chosen when the hero holds one of the level's potentials.
/// </summary>
public static class PotentialRules
{
    /// <summary>
    /// The cell's status and chosen place for one level: without a grade every level is locked; with one, locked below
    /// the level's talent, else open, and chosen when the first of the hero's potentials that one of the level's rows
    /// names (same id and talent) is found. A hero's choice is shown even on a level the position has not reached.
    /// </summary>
    public static (HeroInfoPotentialCell.Status status, int? selectedIndex) Of(IReadOnlyDictionary<int, HeroPotentialSetting> rows,
        UserFormationPositionGrade? grade, UserHero? hero)
    {
        if (grade == null) return (HeroInfoPotentialCell.Status.Lock, null);
        var talent = rows.Values.FirstOrDefault()?.heroTalent ?? 0;
        var status = grade.heroTalent < talent ? HeroInfoPotentialCell.Status.Lock : HeroInfoPotentialCell.Status.Unlock;
        if (hero != null && Chosen(rows, hero) is { } chosen) return (HeroInfoPotentialCell.Status.Selected, chosen.potentialIndex - 1);
        return (status, null);
    }

    /// <summary>The level's row that the first matching potential of the hero names, or none.</summary>
    public static HeroPotentialSetting? Chosen(IReadOnlyDictionary<int, HeroPotentialSetting> rows, UserHero hero)
    {
        foreach (var p in hero.heroPotential ?? [])
        {
            if (p == null) continue;
            foreach (var row in rows.Values)
                if (row.heroPotentialId == p.heroPotentialId && row.heroTalent == p.heroTalent) return row;
        }
        return null;
    }

    /// <summary>The levels of a hero type, in ascending talent (the table's order is not the screen's).</summary>
    public static IEnumerable<(int talent, Dictionary<int, HeroPotentialSetting> rows)> Levels(HeroPotentialSettingManager potentials, Game.Data.Progression.HeroType type) =>
        potentials.settingDic.TryGetValue(type, out var byTalent)
            ? byTalent.Select(kv => (kv.Value.Values.FirstOrDefault()?.heroTalent ?? kv.Key, kv.Value)).OrderBy(l => l.Item1)
            : [];
}

using Game.Data.Progression;

namespace Game.Core.Records;

public static class StatModifyHelper
{
    /// <summary>
    /// Sorts by stat type and folds every flat entry (multiplier exactly 0) into the entry in front
    /// of it when both have the same type. An entry with a multiplier is never removed, but it
    /// absorbs the flat entries after it. Changes the list and the entries that absorb.
    /// </summary>
    public static void SimplifyList(List<StatModify> list)
    {
        ArgumentNullException.ThrowIfNull(list);
        var sorted = list.OrderBy(x => x.statType).ToList();
        list.Clear();
        list.AddRange(sorted);
        for (var i = list.Count - 1; i >= 1; i--)
        {
            var entry = list[i];
            var before = list[i - 1];
            if (entry.multiplier == 0 && before.statType == entry.statType)
            {
                before.value += entry.value;
                before.extraValue += entry.extraValue;
                list.RemoveAt(i);
            }
        }
    }

    public static StatModify? FindStatModifyInList(IEnumerable<StatModify>? list, StatType statType) =>
        list?.FirstOrDefault(x => x.statType == statType);

    public static float GetStatModifyValueInList(IEnumerable<StatModify>? list, StatType statType) =>
        FindStatModifyInList(list, statType)?.value ?? 0;

    /// <summary>
    /// How <paramref name="first"/> differs from <paramref name="second"/>: per entry of the first
    /// list, a new entry with the differences when its counterpart of the same type differs, else the
    /// entry itself unless all its numbers are 0. Entries only in the second list do not appear.
    /// </summary>
    public static List<StatModify> Compare(IEnumerable<StatModify> first, IEnumerable<StatModify>? second)
    {
        ArgumentNullException.ThrowIfNull(first);
        var result = new List<StatModify>();
        foreach (var e in first)
        {
            var f = FindStatModifyInList(second, e.statType);
            if (f != null)
            {
                var dValue = e.value - f.value;
                var dMultiplier = e.multiplier - f.multiplier;
                var dExtra = e.extraValue - f.extraValue;
                if (dValue != 0 || dMultiplier != 0 || dExtra != 0)
                {
                    result.Add(new StatModify { statType = e.statType, value = dValue, multiplier = dMultiplier, extraValue = dExtra });
                    continue;
                }
            }
            if (e.value == 0 && e.multiplier == 0 && e.extraValue == 0) continue;
            result.Add(e);
        }
        return result;
    }
}

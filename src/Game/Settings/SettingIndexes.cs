namespace Game.Settings;

/// <summary>Small helpers for the grouped indexes the managers build at load.</summary>
static class SettingIndexes
{
    /// <summary>Appends <paramref name="row"/> to the list of <paramref name="key"/>, creating it at the first row.</summary>
    public static void Group<TKey, TRow>(this IDictionary<TKey, List<TRow>> index, TKey key, TRow row) where TKey : notnull
    {
        if (!index.TryGetValue(key, out var list)) index[key] = list = new List<TRow>();
        list.Add(row);
    }
}

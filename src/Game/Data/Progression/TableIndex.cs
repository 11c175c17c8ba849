using Game.Settings;

namespace Game.Data.Progression;

/// <summary>
/// A lookup built from a settings table on first use and built again after the table was loaded anew (a load
/// replaces the manager's map), so that the player-data calculators read rows by key instead of scanning.
/// </summary>
sealed class TableIndex<TRow, TIndex>(ISettingManager<TRow> table, Func<IEnumerable<TRow>, TIndex> build) where TRow : class
{
    object? _builtFrom;
    TIndex? _index;

    public TIndex Value
    {
        get
        {
            var map = table.ConfigMap;
            if (!ReferenceEquals(map, _builtFrom))
            {
                _index = build(map.Values);
                _builtFrom = map;
            }
            return _index!;
        }
    }
}

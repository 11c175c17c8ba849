using Game.Settings;

namespace Game.Screens.Guild;

/// <summary>Which shop cell shows which offer, and what the member has bought.</summary>
public static class GuildShopRules
{
    /// <summary>
    /// The cells the offer fills: the offer's i-th id goes to cell i when the pool has a row for it; unknown ids leave their
    /// cell as it is, and offers past the last cell are not shown.
    /// </summary>
    public static IEnumerable<(int index, GuildShopPoolSetting row)> Offers(IReadOnlyList<string> offered, IReadOnlyList<GuildShopPoolSetting> pool, int cells)
    {
        for (var i = 0; i < offered.Count && i < cells; i++)
            if (pool.FirstOrDefault(p => p.uniqueId == offered[i]) is { } row) yield return (i, row);
    }

    public static bool IsBought(string[]? bought, string? uniqueId) => bought != null && uniqueId != null && Array.IndexOf(bought, uniqueId) >= 0;
}

using Game.Core;
using Game.Core.Records;
using Game.Data.Progression;
using Game.Settings;

namespace Game.Screens.Heroes.Horoscope;

/// <summary>What one press of the level-up button does: how many levels it raises, for what, or that it sends to the item's sources.</summary>
public sealed record HoroscopeCostWalk(int maxLevelup, bool isRedirect, IReadOnlyList<CostData> costDatas)
{
    /// <summary>A level the walk needed has no row: the press can do nothing.</summary>
    public bool missingRow { get; init; }
}

/// <summary>The horoscope's rules: its pages of five levels, the cost walk of one press and the node texts.</summary>
public static class HoroscopeRules
{
    public const int PageSize = 5;

    /// <summary>The page of five nodes a level is shown on (from 0).</summary>
    public static int PageOf(int level) => level / PageSize;

    /// <summary>The last level of the table, in table order; 0 for an empty table.</summary>
    public static int LastLevel(IEnumerable<HoroscopeLevelSetting> rows) => rows.LastOrDefault()?.level ?? 0;

    /// <summary>
    /// The walk over the levels one press could raise, from the next level to the end of the current page of five
    /// (and no further than <paramref name="lastLevel"/>), summing their costs while the player's holdings cover them.
    /// A level is taken when every cost of it is covered so far; an item held not at all, before anything is taken,
    /// makes the press send to that item's sources. A level the table lacks ends the walk (none at all: nothing to do).
    /// </summary>
    public static HoroscopeCostWalk CheckMaxItemLevel(int nowLevel, int lastLevel, Func<int, HoroscopeLevelSetting?> rowOf, Func<CostData, long> held)
    {
        var costs = new List<CostData>();
        int maxLevelup = 0;
        bool isRedirect = false;
        int steps = (PageOf(nowLevel) + 1) * PageSize - nowLevel;
        for (int k = 1; k <= steps; k++)
        {
            int level = nowLevel + k;
            if (level > lastLevel) break;
            if (rowOf(level) is not { } row)
            {
                if (k == 1) return new HoroscopeCostWalk(0, false, costs) { missingRow = true };
                break;
            }
            var levelCosts = row.costs ?? [];
            foreach (var cost in levelCosts)
            {
                var have = Math.Max(0, held(cost));
                if (costs.Count == 0 && have == 0)
                    return new HoroscopeCostWalk(k - 1, true, [new CostData(cost)]);
                if (Find(costs, cost) is { } sum && sum.amount + cost.amount > have)
                    return new HoroscopeCostWalk(k - 1, isRedirect, costs);
            }
            maxLevelup = k;
            foreach (var cost in levelCosts)
            {
                if (Find(costs, cost) is { } sum) sum.amount += cost.amount;
                else costs.Add(new CostData(cost));
            }
            foreach (var cost in levelCosts)
            {
                var have = Math.Max(0, held(cost));
                if (have == 0 || have < Find(costs, cost)!.amount) isRedirect = true;
            }
        }
        return new HoroscopeCostWalk(maxLevelup, isRedirect, costs);
    }

    static CostData? Find(List<CostData> costs, CostData cost) =>
        costs.Find(c => string.Equals(c.assetType, cost.assetType, StringComparison.OrdinalIgnoreCase) && c.assetId == cost.assetId);

    /// <summary>
    /// The texts of the five nodes of the page starting at <paramref name="baseLevel"/>: node a names the first stat
    /// that rises from level base + a to base + a + 1, and by how much. None for a node whose next level has no row.
    /// </summary>
    public static string?[] NodeTexts(int baseLevel, Func<int, HoroscopeLevelSetting?> rowOf, Func<string, string> statName)
    {
        var texts = new string?[PageSize];
        for (int a = 0; a < PageSize; a++)
        {
            int level = baseLevel + a;
            var now = level == 0 ? new HoroscopeBonusStats() : rowOf(level)?.bonusStats;
            var next = rowOf(level + 1)?.bonusStats;
            if (now == null || next == null) continue;
            var gain = now.CompareStats(next);
            texts[a] = statName(gain.statsName ?? "") + "\n+" + gain.index.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
        return texts;
    }

    /// <summary>The localized name of a horoscope stat (its display name is the key).</summary>
    public static string StatName(string name) => Localization.Get(name, name switch
    {
        "HP" => "生命", "ATK" => "攻擊", "PHY_DEF" => "物防", "MAG_DEF" => "魔防", "MG_ATK" => "神獸攻擊", "MG_CRIT_RATE" => "神獸暴擊",
        "MG_CRIT_DMG" => "神獸暴傷", "MG_RES" => "神獸抗性", "MG_DMGR" => "神獸增傷", "MG_ATK_RATE" => "神獸攻擊加成", _ => name,
    });

    /// <summary>The text of a cost cell: held / needed, both red when the player holds too little.</summary>
    public static string CostText(long held, int needed, bool enough)
    {
        var h = held.ToString(System.Globalization.CultureInfo.InvariantCulture);
        var n = needed.ToString(System.Globalization.CultureInfo.InvariantCulture);
        return enough ? h + "/" + n : "<color=#FF0018>" + h + "</color><color=#FF0018>/<color=#2E395B>" + n + "</color><color=#2E395B>";
    }
}

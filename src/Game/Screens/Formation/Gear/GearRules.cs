using System.Globalization;
using Game.Core.Records;
using Game.Data.Progression;
using Game.Net.Records;
using Game.Settings;

namespace Game.Screens.Formation.Gear;

/// <summary>The gear screens' arithmetic without a screen: level walks, tier ends, the refining roll and the gear-master tiers.</summary>
public static class GearRules
{
    /// <summary>GLOVES, HELMET, ARMOR, BOOTS: the order of the slots on every gear screen.</summary>
    public static readonly GearType[] DisplayOrder = [GearType.GLOVES, GearType.HELMET, GearType.ARMOR, GearType.BOOTS];

    /// <summary>
    /// The combined costs of the rows <paramref name="from"/> + 1 .. <paramref name="to"/> of a rank table and the last
    /// rank reached: a missing row ends the walk (the gear cannot pass a gap in its table).
    /// </summary>
    public static (int reached, CostData[] costs) Walk(Func<int, CostData[]?> rowCosts, int from, int to)
    {
        var costs = Array.Empty<CostData>();
        var reached = from;
        for (var k = from + 1; k <= to; k++)
        {
            if (rowCosts(k) is not { } row) break;
            costs = CostData.Combine(costs, row);
            reached = k;
        }
        return (reached, costs);
    }

    /// <summary>How many further ranks are affordable, walking up to <paramref name="to"/>; a missing row ends the walk.</summary>
    public static int Affordable(Func<int, CostData[]?> rowCosts, int from, int to, Func<CostData[], bool> enough)
    {
        var costs = Array.Empty<CostData>();
        var n = 0;
        for (var k = from + 1; k <= to; k++)
        {
            if (rowCosts(k) is not { } row) break;
            var next = CostData.Combine(costs, row);
            if (!enough(next)) break;
            costs = next;
            n++;
        }
        return n;
    }

    /// <summary>
    /// The multi-gear default: for each rank k above the lowest level m, every gear below k adds its row of k; the
    /// affordable ranks counted, at least one. A gear without a row for k ends the collection for that k.
    /// </summary>
    public static CostData[] MultiGearCosts(IReadOnlyList<UserGear> gears, int m, int target, Func<GearType, int, CostData[]?> rowCosts)
    {
        var costs = Array.Empty<CostData>();
        for (var k = m + 1; k <= target; k++)
            foreach (var g in gears)
            {
                if (g.levelRank >= k) continue;
                if (rowCosts(g.gearType, k) is not { } row) break;
                costs = CostData.Combine(costs, row);
            }
        return costs;
    }

    public static int MultiGearDefault(IReadOnlyList<UserGear> gears, int cap, Func<GearType, int, CostData[]?> rowCosts, Func<CostData[], bool> enough)
    {
        if (gears.Count == 0) return 1;
        var m = gears.Min(g => g.levelRank);
        if (m >= cap) return 1;
        var n = 0;
        for (var k = m + 1; k <= cap; k++)
        {
            if (!enough(MultiGearCosts(gears, m, k, rowCosts))) break;
            n++;
        }
        return Math.Max(1, n);
    }

    /// <summary>The end of the inscription tier from rank <paramref name="r"/>: the next multiple of five, one further from 19 on.</summary>
    public static int TierEnd(int r) => r <= 18 ? r / 5 * 5 + 5 : r / 5 * 5 + 10;

    /// <summary>The gem bar's fill for a count of lit gems.</summary>
    public static float GemFill(int count) => count switch
    {
        0 => 0,
        1 => 0.22f,
        2 => 0.36f,
        3 => 0.5f,
        4 => 0.64f,
        _ => 1f,
    };

    /// <summary>((value - 1) x 100) without decimals, then "%".</summary>
    public static string MultiplierToPercentageString(float value) => ((value - 1) * 100).ToString("0", CultureInfo.InvariantCulture) + "%";

    /// <summary>One refining roll of a seed's <paramref name="k"/>-th use: the agreement both sides compute.</summary>
    public static int Roll(string seed, int k, IEnumerable<GearValueRankUpCritWeightSetting> weights) => PseudoRandom.ValueMultiplier(seed, k, weights);

    /// <summary>The lowest rank of a track over the gears.</summary>
    public static int Lowest(IEnumerable<UserGear> gears, Func<UserGear, int> rank) => gears.Select(rank).DefaultIfEmpty(0).Min();
}

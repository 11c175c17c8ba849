using System.Globalization;
using Game.Core;
using Game.Core.Records;
using Game.Net.Records;
using Game.Settings;

namespace Game.Screens.Store.Packages;

/// <summary>What a cell's bonus shows: nothing, the first purchase's double, or the lasting bonus percent.</summary>
public enum BonusKind { None, Double, Bonus }

/// <summary>The price a cell shows: free, or the cost (its first entry).</summary>
public readonly record struct CellPrice(bool Free, CostData? Cost);

/// <summary>
/// The store cells' arithmetic: the limit text of a remaining count, the bonus, the price of a package and of the day's
/// next energy purchase, how many the amount picker allows, the countdown text and the package list's order.
/// </summary>
public static class PackageRules
{
    /// <summary>Without a limit the picker still offers at most this many at once.</summary>
    public const int UnlimitedCap = 100;

    /// <summary>The limit text: n left in the reset period, the reset hint when sold out, nothing without a limit.</summary>
    public static string LimitText(int remain, ResetType resetType)
    {
        var name = resetType.ToString();
        if (remain > 0) return Localization.Format("PackageCellLimitCount", Localization.Get("PackageCell_" + name), remain);
        if (remain == 0) return Localization.Get("PackageCellResetHints_" + name);
        return "";
    }

    public static bool NeverBought(UserMallPackageRecord? record) => record == null || record.purchaseTotal == 0;

    /// <summary>The bonus: double before the first purchase of a doubling package, else the extra percent when it has one.</summary>
    public static BonusKind Bonus(MallPackageSetting setting, UserMallPackageRecord? record)
    {
        if (setting.isDouble && NeverBought(record)) return BonusKind.Double;
        return setting.extraValue > 0 ? BonusKind.Bonus : BonusKind.None;
    }

    public static string BonusText(MallPackageSetting setting, BonusKind kind) => kind switch
    {
        BonusKind.Double => Localization.Format("PackageCellDouble"),
        BonusKind.Bonus => Localization.Format("PackageCellBonus", setting.extraValue.ToString(CultureInfo.InvariantCulture) + "%"),
        _ => "",
    };

    /// <summary>A package's price: free when it is free or has no cost.</summary>
    public static CellPrice Price(MallPackageSetting setting) =>
        setting.isFree || setting.cost is not { Length: > 0 } cost ? new CellPrice(true, null) : new CellPrice(false, cost[0]);

    /// <summary>
    /// The price of the day's next energy purchase: free while the daily free ones last, then the entry of the paid
    /// purchase's number (the last entry repeating); free without any cost entry.
    /// </summary>
    public static CellPrice EnergyPrice(EnergyPurchaseSetting setting, int remain)
    {
        var used = setting.purchaseLimit - remain;
        if (used < setting.dailyFree || setting.costs is not { Length: > 0 } costs) return new CellPrice(true, null);
        return new CellPrice(false, costs[Math.Min(used - setting.dailyFree, costs.Length - 1)]);
    }

    /// <summary>The picker's cap from a remaining limit: the limit, or <see cref="UnlimitedCap"/> without one.</summary>
    public static int Cap(int remain) => remain < 0 ? UnlimitedCap : remain;

    /// <summary>How many the amount picker allows: what is affordable within the cap (a free cost affords none).</summary>
    public static long PickerMax(int remain, long owned, long costAmount)
    {
        var affordable = costAmount <= 0 ? 0 : owned / costAmount;
        return Math.Min(affordable, Cap(remain));
    }

    /// <summary>
    /// The energy picker's bounds (default, minimum, maximum) for a remaining limit: from 1 to the limit, to
    /// <see cref="UnlimitedCap"/> without one; none when sold out, so that no count below 1 is ever offered.
    /// </summary>
    public static (int value, int min, int max)? EnergyPicker(int remain) => remain == 0 ? null : (1, 1, Cap(remain));

    /// <summary>The countdown's text: days, hours, minutes, seconds from a day on, else hours, minutes, seconds; zero once passed.</summary>
    public static string Countdown(long seconds) => seconds <= 0 ? "00:00:00:00" : Utility.TimeLeftString(seconds, false, false, false);

    /// <summary>The list's order: by <c>sorting</c>, then the sold-out rows after the others (unlimited ones count as available).</summary>
    public static List<MallPackageSetting> Order(IEnumerable<MallPackageSetting> rows, Func<int, int> remain) =>
        rows.OrderBy(r => r.sorting).ToList().OrderBy(r => remain(r.packageId) == 0 ? 1 : 0).ToList();
}

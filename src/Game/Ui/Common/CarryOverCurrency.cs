using System.Globalization;
using Game.Core;

namespace Game.Ui.Common;

/// <summary>The two abbreviations of large amounts: items and holders, and value bars.</summary>
public static class CarryOverCurrency
{
    /// <summary>Below a million the plain number; from a million on, millions in <paramref name="format"/> with the million unit.</summary>
    public static string CarryOverItem(long number, string format)
    {
        if (number < 1_000_000) return number.ToString(CultureInfo.InvariantCulture);
        return (number / 1_000_000d).ToString(format, CultureInfo.InvariantCulture) + Localization.Get("cash_short_cut_2");
    }

    /// <summary>Up to 100,000 the plain number; then thousands, millions, and from a thousand millions on thousand millions.</summary>
    public static string CarryOver(long number)
    {
        if (number < 100_001) return number.ToString(CultureInfo.InvariantCulture);
        if (number < 1_000_000) return (number / 1_000d).ToString("0", CultureInfo.InvariantCulture) + Localization.Get("cash_short_cut_1");
        if (number < 1_000_000_000) return (number / 1_000_000d).ToString("0", CultureInfo.InvariantCulture) + Localization.Get("cash_short_cut_2");
        return (number / 1_000_000_000d).ToString("0.00", CultureInfo.InvariantCulture) + Localization.Get("cash_short_cut_3");
    }
}

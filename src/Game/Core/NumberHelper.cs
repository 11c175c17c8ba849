using System.Globalization;

namespace Game.Core;

/// <summary>Compact texts of large figures and clock-style texts of durations.</summary>
public static class NumberHelper
{
    /// <summary>Compact text of a figure with the Chinese units (ten thousand, a billion); English units when the language is "en".</summary>
    public static string SimplifyAsChinese(long number, string format = "0.0")
    {
        if (Localization.language == "en") return SimplifyAsEnglish(number, format);
        if (number >= 1_000_000_000) return (number / 1_000_000_000d).ToString(format, CultureInfo.InvariantCulture) + Localization.Get("PowerUnit_3");
        if (number >= 100_000) return (number / 10_000d).ToString(format, CultureInfo.InvariantCulture) + Localization.Get("PowerUnit_1");
        return number.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Compact text of a figure with the English units (thousand, million, billion).</summary>
    public static string SimplifyAsEnglish(long number, string format = "0.0")
    {
        if (number >= 10_000_000_000) return (number / 1_000_000_000d).ToString(format, CultureInfo.InvariantCulture) + Localization.Get("cash_short_cut_3");
        if (number >= 10_000_000) return (number / 1_000_000d).ToString(format, CultureInfo.InvariantCulture) + Localization.Get("cash_short_cut_2");
        if (number >= 10_000) return (number / 1_000d).ToString(format, CultureInfo.InvariantCulture) + Localization.Get("cash_short_cut_1");
        return number.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>"hh:mm:ss" or "mm:ss" of a number of seconds; negative counts as 0, minutes may exceed 59 without hours.</summary>
    public static string ToRemainTimeString(long remainTime, bool includeHour)
    {
        if (remainTime < 0) remainTime = 0;
        static string D2(long v) => v.ToString("00", CultureInfo.InvariantCulture);
        return includeHour
            ? $"{D2(remainTime / 3600)}:{D2(remainTime % 3600 / 60)}:{D2(remainTime % 60)}"
            : $"{D2(remainTime / 60)}:{D2(remainTime % 60)}";
    }

    /// <summary>Whole seconds since 0001-01-01 00:00.</summary>
    public static long ToTotalSeconds(DateTime dateTime) => dateTime.Ticks / 10_000_000;
}

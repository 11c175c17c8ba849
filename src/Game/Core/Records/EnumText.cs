using System.Globalization;

namespace Game.Core.Records;

/// <summary>Enumeration values that travel as text in records and settings rows.</summary>
public static class EnumText
{
    /// <summary>
    /// The member with exactly this (case-sensitive) name, or with this number in decimal.
    /// Unlike <see cref="Enum.TryParse{TEnum}(string, out TEnum)"/> it refuses other cases, blanks,
    /// comma lists and numbers that name no member.
    /// </summary>
    public static bool TryParse<TEnum>(string? text, out TEnum value) where TEnum : struct, Enum
    {
        value = default;
        if (string.IsNullOrEmpty(text)) return false;
        if (text.All(char.IsAsciiDigit))
        {
            if (!long.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var n)) return false;
            var candidate = (TEnum)Enum.ToObject(typeof(TEnum), n);
            if (!Enum.IsDefined(candidate)) return false;
            value = candidate;
            return true;
        }
        foreach (var name in Enum.GetNames<TEnum>())
        {
            if (string.Equals(name, text, StringComparison.Ordinal))
            {
                value = Enum.Parse<TEnum>(name);
                return true;
            }
        }
        return false;
    }
}

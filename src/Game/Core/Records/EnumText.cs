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
        if (AllDigits(text))
        {
            if (!long.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var n)) return false;
            var candidate = (TEnum)Enum.ToObject(typeof(TEnum), n);
            if (!Enum.IsDefined(candidate)) return false;
            value = candidate;
            return true;
        }
        var names = Members<TEnum>.Names;
        for (int i = 0; i < names.Length; i++)
        {
            if (string.Equals(names[i], text, StringComparison.Ordinal))
            {
                value = Members<TEnum>.Values[i];
                return true;
            }
        }
        return false;
    }

    static bool AllDigits(string text)
    {
        foreach (char c in text)
            if (!char.IsAsciiDigit(c)) return false;
        return true;
    }

    // Records read their enumerations on every access: the names are looked up once per type.
    static class Members<TEnum> where TEnum : struct, Enum
    {
        public static readonly string[] Names = Enum.GetNames<TEnum>();
        public static readonly TEnum[] Values = Array.ConvertAll(Names, Enum.Parse<TEnum>);
    }
}

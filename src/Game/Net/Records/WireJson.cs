using System.Globalization;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;
using System.Text.Unicode;
using Game.Core;

namespace Game.Net.Records;

/// <summary>The least value a number read from the server may hold (counts, levels, balances: 0); a record with less is refused.</summary>
[AttributeUsage(AttributeTargets.Property)]
public sealed class WireMinAttribute(double min = 0) : Attribute
{
    public double Min { get; } = min;
}

/// <summary>
/// The JSON form of every record exchanged with the game server: keys are the property names as
/// declared, nulls are written, enumerations are written as integers and read from an integer or a
/// member name, date-times are ISO 8601 UTC with milliseconds and "Z".
/// </summary>
public static class WireJson
{
    public static JsonSerializerOptions Options { get; } = CreateOptions();

    static JsonSerializerOptions CreateOptions()
    {
        var options = new JsonSerializerOptions
        {
            PropertyNamingPolicy = null,
            PropertyNameCaseInsensitive = false,
            DefaultIgnoreCondition = JsonIgnoreCondition.Never,
            IgnoreReadOnlyProperties = true,
            IncludeFields = false,
            // Keeps Chinese names readable in payloads and logs; still escapes HTML-sensitive characters.
            Encoder = JavaScriptEncoder.Create(UnicodeRanges.All),
            TypeInfoResolver = new DefaultJsonTypeInfoResolver { Modifiers = { CheckRanges } },
        };
        options.Converters.Add(new LenientEnumConverterFactory());
        options.Converters.Add(new UtcDateTimeConverter());
        options.MakeReadOnly();
        return options;
    }

    // A property marked with WireMin refuses a value below it while it is read: the record fails as a
    // wrongly typed one does (a JsonException naming the type, the key and the value), so it is never drawn.
    static void CheckRanges(JsonTypeInfo type)
    {
        if (type.Kind != JsonTypeInfoKind.Object) return;
        foreach (var property in type.Properties)
        {
            if (property.Set is not { } set || property.AttributeProvider?.GetCustomAttributes(typeof(WireMinAttribute), true) is not [WireMinAttribute min, ..]) continue;
            var name = type.Type.Name + "." + property.Name;
            property.Set = (record, value) =>
            {
                if (value != null && Convert.ToDouble(value, CultureInfo.InvariantCulture) < min.Min)
                    throw new JsonException($"{name} is {Convert.ToString(value, CultureInfo.InvariantCulture)}, below its least value {min.Min.ToString(CultureInfo.InvariantCulture)}");
                set(record, value);
            };
        }
    }

    public static string Encode<T>(T value) => JsonSerializer.Serialize(value, Options);

    /// <summary>Writes a value by its runtime type (for records held as <see cref="object"/>).</summary>
    public static string EncodeObject(object? value) =>
        value == null ? "null" : JsonSerializer.Serialize(value, value.GetType(), Options);

    /// <summary>
    /// Reads a record; a payload that is empty, malformed or does not fit the type is logged and
    /// gives null (the type's default for value types), never an exception.
    /// </summary>
    public static T? Decode<T>(string? json)
    {
        if (TryDecode<T>(json, out var value, out var error)) return value;
        Logger.Error($"Parse Error on {typeof(T).Name} for data: \n{json}");
        if (error != null) Logger.LogException(error);
        return default;
    }

    /// <summary>As <see cref="Decode{T}"/> without logging; false for null JSON and every failure.</summary>
    public static bool TryDecode<T>(string? json, out T? value, out Exception? error)
    {
        value = default;
        error = null;
        if (string.IsNullOrWhiteSpace(json))
            return false;
        try
        {
            value = JsonSerializer.Deserialize<T>(json, Options);
            return value != null;
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException or ArgumentException or FormatException)
        {
            error = e;
            return false;
        }
    }

    /// <summary>The written form of a date-time: UTC, milliseconds, "Z".</summary>
    public static string FormatDate(DateTime value) =>
        ToUtc(value).ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture);

    /// <summary>
    /// Reads an ISO 8601 date-time with the invariant culture as UTC (a text without a zone is taken
    /// as UTC); null for text that is not a date-time.
    /// </summary>
    public static DateTime? ParseDate(string? text)
    {
        if (string.IsNullOrWhiteSpace(text)) return null;
        return DateTime.TryParse(text, CultureInfo.InvariantCulture,
            DateTimeStyles.AssumeUniversal | DateTimeStyles.AdjustToUniversal, out var value)
            ? DateTime.SpecifyKind(value, DateTimeKind.Utc)
            : null;
    }

    // A date-time with no kind is taken as already UTC: records read from the wire are UTC.
    static DateTime ToUtc(DateTime value) => value.Kind switch
    {
        DateTimeKind.Local => value.ToUniversalTime(),
        DateTimeKind.Unspecified => DateTime.SpecifyKind(value, DateTimeKind.Utc),
        _ => value,
    };

    sealed class UtcDateTimeConverter : JsonConverter<DateTime>
    {
        public override bool HandleNull => true;

        public override DateTime Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            if (reader.TokenType == JsonTokenType.Null) return default;
            if (reader.TokenType != JsonTokenType.String)
                throw new JsonException($"Expected a date-time text, got {reader.TokenType}");
            return ParseDate(reader.GetString()) ?? throw new JsonException($"Not a date-time: {reader.GetString()}");
        }

        public override void Write(Utf8JsonWriter writer, DateTime value, JsonSerializerOptions options) =>
            writer.WriteStringValue(FormatDate(value));
    }

    sealed class LenientEnumConverterFactory : JsonConverterFactory
    {
        public override bool CanConvert(Type typeToConvert) => typeToConvert.IsEnum;

        public override JsonConverter CreateConverter(Type typeToConvert, JsonSerializerOptions options) =>
            (JsonConverter)Activator.CreateInstance(typeof(LenientEnumConverter<>).MakeGenericType(typeToConvert))!;
    }

    /// <summary>Writes the integer; reads an integer (kept even when no member has it) or a member name.</summary>
    sealed class LenientEnumConverter<TEnum> : JsonConverter<TEnum> where TEnum : struct, Enum
    {
        public override TEnum Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            switch (reader.TokenType)
            {
                case JsonTokenType.Number:
                    if (reader.TryGetInt64(out var n)) return (TEnum)Enum.ToObject(typeof(TEnum), n);
                    break;
                case JsonTokenType.String:
                    var text = reader.GetString();
                    if (text != null && TryParseName(text, out var value)) return value;
                    break;
            }
            throw new JsonException($"Not a {typeof(TEnum).Name} value");
        }

        static bool TryParseName(string text, out TEnum value)
        {
            value = default;
            var trimmed = text.Trim();
            if (trimmed.Length == 0) return false;
            if (long.TryParse(trimmed, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var n))
            {
                value = (TEnum)Enum.ToObject(typeof(TEnum), n);
                return true;
            }
            // Exact names first; some enumerations hold names that differ only in case.
            foreach (var name in Enum.GetNames<TEnum>())
                if (name == trimmed) { value = Enum.Parse<TEnum>(name); return true; }
            foreach (var name in Enum.GetNames<TEnum>())
                if (string.Equals(name, trimmed, StringComparison.OrdinalIgnoreCase)) { value = Enum.Parse<TEnum>(name); return true; }
            return false;
        }

        public override void Write(Utf8JsonWriter writer, TEnum value, JsonSerializerOptions options) =>
            writer.WriteNumberValue(Convert.ToInt64(value, CultureInfo.InvariantCulture));
    }
}

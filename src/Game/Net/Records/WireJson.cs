using System.Globalization;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;
using System.Text.Unicode;
using Game.Core;

namespace Game.Net.Records;

/// <summary>
/// The least value a number read from the server may hold when it is not 0; a record with less is refused. Every
/// other number of a record is a count, a level, a balance or an id, and is refused below 0 unless it is <see cref="WireSignedAttribute"/>.
/// </summary>
[AttributeUsage(AttributeTargets.Property)]
public sealed class WireMinAttribute(double min = 0) : Attribute
{
    public double Min { get; } = min;
}

/// <summary>A number of a record that may be below 0: a change (a score's difference), a sentinel (-1 for "none") or a coordinate.</summary>
[AttributeUsage(AttributeTargets.Property)]
public sealed class WireSignedAttribute : Attribute;

/// <summary>A row of a list that could not be read and was left out: the list's element type, its place, its id when it has one, and why.</summary>
public sealed record WireDroppedRow(string Type, int Index, string? Id, string Reason)
{
    public override string ToString() => $"{Type} row {Index}{(Id == null ? "" : $" ({Id})")} left out: {Reason}";
}

/// <summary>
/// The JSON form of every record exchanged with the game server: keys are the property names as
/// declared, nulls are written, enumerations are written as integers and read from an integer or a
/// member name, date-times are ISO 8601 UTC with milliseconds and "Z". Reading checks every record by one rule: a
/// number is not below 0 (or its <see cref="WireMinAttribute"/>) unless it is <see cref="WireSignedAttribute"/>, and every
/// value has its property's type. A list of records with a row that fails the check leaves that row out, logged, and
/// keeps the rest.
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
        options.Converters.Add(new RowListConverterFactory());
        options.Converters.Add(new LenientEnumConverterFactory());
        options.Converters.Add(new UtcDateTimeConverter());
        options.MakeReadOnly();
        return options;
    }

    // Every number of a record refuses a value below its least one while it is read: the record fails as a wrongly typed
    // one does (a JsonException naming the type, the key and the value), so it is never drawn.
    static void CheckRanges(JsonTypeInfo type)
    {
        if (type.Kind != JsonTypeInfoKind.Object) return;
        foreach (var property in type.Properties)
        {
            if (property.Set is not { } set || !IsNumber(property.PropertyType)) continue;
            var attributes = property.AttributeProvider?.GetCustomAttributes(true) ?? [];
            if (attributes.OfType<WireSignedAttribute>().Any()) continue;
            var least = attributes.OfType<WireMinAttribute>().FirstOrDefault()?.Min ?? 0;
            var name = type.Type.Name + "." + property.Name;
            property.Set = (record, value) =>
            {
                if (value != null && Convert.ToDouble(value, CultureInfo.InvariantCulture) < least)
                    throw new JsonException($"{name} is {Convert.ToString(value, CultureInfo.InvariantCulture)}, below its least value {least.ToString(CultureInfo.InvariantCulture)}");
                set(record, value);
            };
        }
    }

    static bool IsNumber(Type type)
    {
        var t = Nullable.GetUnderlyingType(type) ?? type;
        return t == typeof(int) || t == typeof(long) || t == typeof(short) || t == typeof(sbyte) || t == typeof(float) || t == typeof(double) || t == typeof(decimal);
    }

    [ThreadStatic] static List<WireDroppedRow>? _dropped;

    /// <summary>Collects the rows left out by the reads on this thread until the result is disposed.</summary>
    public static IDisposable CollectDroppedRows(out IReadOnlyList<WireDroppedRow> rows)
    {
        var outer = _dropped;
        var mine = new List<WireDroppedRow>();
        _dropped = mine;
        rows = mine;
        return new DropScope(outer, mine);
    }

    sealed class DropScope(List<WireDroppedRow>? outer, List<WireDroppedRow> mine) : IDisposable
    {
        public void Dispose()
        {
            _dropped = outer;
            outer?.AddRange(mine);
        }
    }

    static void Dropped(WireDroppedRow row)
    {
        Logger.Error("a row that cannot be read: " + row);
        _dropped?.Add(row);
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

    // Lists and arrays of records: each row is read on its own, and one that fails is left out and logged.
    sealed class RowListConverterFactory : JsonConverterFactory
    {
        public override bool CanConvert(Type typeToConvert) => Row(typeToConvert) != null;

        static Type? Row(Type type)
        {
            var row = type.IsArray && type.GetArrayRank() == 1 ? type.GetElementType()
                : type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>) ? type.GetGenericArguments()[0] : null;
            return row != null && row.IsClass && row != typeof(string) && row != typeof(object) && !typeof(System.Collections.IEnumerable).IsAssignableFrom(row) ? row : null;
        }

        public override JsonConverter CreateConverter(Type typeToConvert, JsonSerializerOptions options) =>
            (JsonConverter)Activator.CreateInstance(typeof(RowListConverter<,>).MakeGenericType(typeToConvert, Row(typeToConvert)!))!;
    }

    sealed class RowListConverter<TList, TRow> : JsonConverter<TList> where TList : class, IEnumerable<TRow?>
    {
        public override TList? Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            if (reader.TokenType == JsonTokenType.Null) return null;
            if (reader.TokenType != JsonTokenType.StartArray) throw new JsonException($"Expected a list of {typeof(TRow).Name}, got {reader.TokenType}");
            var rows = new List<TRow?>();
            var index = 0;
            while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
            {
                var start = reader;
                try { rows.Add(JsonSerializer.Deserialize<TRow>(ref reader, options)); }
                catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException or OverflowException or NotSupportedException or ArgumentException)
                {
                    reader = start;
                    using var row = JsonDocument.ParseValue(ref reader);
                    Dropped(new WireDroppedRow(typeof(TRow).Name, index, IdOf(row.RootElement), e.Message));
                }
                index++;
            }
            return typeof(TList).IsArray ? (TList)(object)rows.ToArray() : (TList)(object)rows;
        }

        // The row's own id, when it has one, so that the log names the row a player would miss.
        static string? IdOf(JsonElement row)
        {
            if (row.ValueKind != JsonValueKind.Object) return null;
            foreach (var p in row.EnumerateObject())
                if ((p.Name == "id" || p.Name.EndsWith("Id", StringComparison.Ordinal)) && p.Value.ValueKind is JsonValueKind.String or JsonValueKind.Number)
                    return p.Name + " " + p.Value;
            return null;
        }

        public override void Write(Utf8JsonWriter writer, TList value, JsonSerializerOptions options)
        {
            writer.WriteStartArray();
            foreach (var row in value) JsonSerializer.Serialize(writer, row, options);
            writer.WriteEndArray();
        }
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

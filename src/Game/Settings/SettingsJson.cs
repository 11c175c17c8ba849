using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;

namespace Game.Settings;

/// <summary>
/// The reader of the table files: keys match fields by name, letter case aside; enums are read from their
/// number or their name; unknown keys are dropped. Row types known at build time use generated metadata
/// (no reflection or warm-up cost on the login frames); any other type falls back to reflection.
/// </summary>
public static class SettingsJson
{
    public static readonly JsonSerializerOptions Options = CreateOptions();

    static JsonSerializerOptions CreateOptions()
    {
        var options = new JsonSerializerOptions
        {
            IncludeFields = true,
            PropertyNameCaseInsensitive = true,
            ReadCommentHandling = JsonCommentHandling.Skip,
            AllowTrailingCommas = true,
            TypeInfoResolver = JsonTypeInfoResolver.Combine(SettingsJsonContext.Default, new DefaultJsonTypeInfoResolver()),
        };
        options.Converters.Add(new JsonStringEnumConverter());
        options.MakeReadOnly();
        return options;
    }

    static readonly byte[] Bom = [0xEF, 0xBB, 0xBF];

    static ReadOnlySpan<byte> WithoutBom(ReadOnlySpan<byte> utf8) => utf8.StartsWith(Bom) ? utf8[Bom.Length..] : utf8;

    public static T[] ParseArray<T>(ReadOnlySpan<byte> utf8)
    {
        var info = (JsonTypeInfo<T[]>)Options.GetTypeInfo(typeof(T[]));
        return JsonSerializer.Deserialize(WithoutBom(utf8), info) ?? throw new JsonException("the table file holds null, not an array");
    }

    public static T? ParseRow<T>(ReadOnlySpan<byte> utf8)
    {
        var info = (JsonTypeInfo<T>)Options.GetTypeInfo(typeof(T));
        return JsonSerializer.Deserialize(WithoutBom(utf8), info);
    }
}

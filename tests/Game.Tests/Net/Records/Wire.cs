using System.Text.Json;
using Game.Net.Records;

namespace Game.Tests.Net.Records;

/// <summary>Round-trip helpers over the shared wire options.</summary>
static class Wire
{
    /// <summary>The JSON text without insignificant white space.</summary>
    public static string Minify(string json)
    {
        using var doc = JsonDocument.Parse(json);
        return JsonSerializer.Serialize(doc.RootElement);
    }

    /// <summary>Reads the sample and checks that writing it back gives the same keys, order and values.</summary>
    public static T RoundTrip<T>(string json) where T : class
    {
        var value = JsonSerializer.Deserialize<T>(json, WireJson.Options);
        Assert.NotNull(value);
        Assert.Equal(Minify(json), Minify(WireJson.Encode(value)));
        return value!;
    }

    public static JsonElement Parse(string json)
    {
        using var doc = JsonDocument.Parse(json);
        return doc.RootElement.Clone();
    }

    /// <summary>The written form of a value as a JSON element, for checking single keys.</summary>
    public static JsonElement Written<T>(T value) => Parse(WireJson.Encode(value));

    public static string[] Keys(JsonElement obj) => obj.EnumerateObject().Select(p => p.Name).ToArray();
}

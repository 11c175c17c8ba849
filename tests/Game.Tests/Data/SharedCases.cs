using System.Text.Json;
using Game.Tests.EndToEnd;

namespace Game.Tests.Data;

/// <summary>The tables of cases in tests/shared, which the local server's tests read as well.</summary>
static class SharedCases
{
    public static JsonElement Read(string fileName) =>
        JsonDocument.Parse(File.ReadAllText(Path.Combine(DevServer.FindRepositoryRoot(), "tests", "shared", fileName))).RootElement;

    /// <summary>One theory row per entry of the array <paramref name="key"/>: its index (shown) and the entry.</summary>
    public static TheoryData<int, string> Rows(string fileName, string key)
    {
        var data = new TheoryData<int, string>();
        var i = 0;
        foreach (var entry in Read(fileName).GetProperty(key).EnumerateArray()) data.Add(i++, entry.GetRawText());
        return data;
    }
}

using System.Text.Json;
using Game.Net.Records;
using Game.Tests.EndToEnd;
using Game.Tests.Settings;
using Game.Tests.TestHost;

namespace Game.Tests.Screens.Social;

/// <summary>
/// The local server's demo world and the demo tables, read as the server gives them, so that a sheet shows the
/// players, messages and mails a player of the demo world sees (names, icons, frames and heroes that the tables know).
/// </summary>
static class DemoWorld
{
    static string World => Path.Combine(DevServer.FindRepositoryRoot(), "devserver", "world");

    public static T Read<T>(params string[] path) => JsonSerializer.Deserialize<T>(File.ReadAllText(Path.Combine([World, .. path])), WireJson.Options)!;

    /// <summary>The moment the world's files are written as of; the local server moves their history to its own start.</summary>
    public static readonly DateTime SeedNow = new(2025, 1, 5, 10, 0, 0, DateTimeKind.Utc);

    /// <summary>A seeded moment of the world's history as the local server serves it when it starts at <paramref name="now"/>: as long before.</summary>
    public static DateTime AsOf(DateTime seeded, DateTime now) => seeded + (now - SeedNow);

    /// <summary>A demo user's file (profile, heroes, mails...) as <typeparamref name="T"/>.</summary>
    public static T User<T>(string userId, string file) => Read<T>("users", userId, file + ".json");

    public static T Profile<T>(string userId) where T : UserProfileLite => User<T>(userId, "profile");

    public static IReadOnlyList<string> UserIds =>
        [.. Directory.GetDirectories(Path.Combine(World, "users")).Select(Path.GetFileName).OfType<string>().Order(StringComparer.Ordinal)];

    /// <summary>The demo chat's messages of one channel, in their order.</summary>
    public static List<JsonElement> ChatMessages(string channelId) =>
        [.. Read<JsonElement>("chat.json").GetProperty("messages").EnumerateArray().Where(m => m.GetProperty("channelId").GetString() == channelId)];

    /// <summary>Writes the demo tables of <paramref name="tables"/> into the host's settings.</summary>
    public static void Tables(ScreenHostOptions o, params string[] tables)
    {
        foreach (var table in tables)
            o.SettingsFiles[$"/ConfigData/{table}.json"] = File.ReadAllText(Path.Combine(DemoSettingsTests.DemoConfigData, table + ".json"));
    }
}

using System.Text.Json;
using Game.Data.Progression;
using Game.Net.Records;
using Game.Settings;
using Game.Tests.EndToEnd;
using Game.Tests.Settings;
using Game.Tests.TestHost;

namespace Game.Tests.Data;

/// <summary>
/// A <see cref="PlayerDataHost"/> over the demo settings tables (with a case's own tables in place of the demo's of
/// the same name) whose managers have registered and been fed a player's state as the local server keeps it
/// (heroes, formations, souls, gallery, spirit, horoscope, monster gods, title), through the replies of the login's fetches.
/// </summary>
sealed class PlayerWorld : IDisposable
{
    public PlayerWorld(JsonElement? tables = null, JsonElement? player = null, Action<ScreenHostOptions>? more = null, Engine.Rendering.IRenderer? renderer = null)
    {
        var files = new Dictionary<string, string>();
        foreach (var file in Directory.GetFiles(Path.Combine(DevServer.FindRepositoryRoot(), "content", "ConfigData"), "*.json"))
            files["/ConfigData/" + Path.GetFileName(file)] = File.ReadAllText(file);
        if (tables is { ValueKind: JsonValueKind.Object } own)
            foreach (var table in own.EnumerateObject()) files[$"/ConfigData/{table.Name}.json"] = table.Value.GetRawText();
        Host = new PlayerDataHost(files, more, renderer);
        Host.LoadAllTables();
        Host.Get<UserHeroManager>().Register();
        Host.Get<UserFormationManager>().Register();
        Host.Get<UserSoulManager>().Register();
        Host.Get<HeroGalleryManager>().Register();
        Host.Get<HoroscopeManager>().Register();
        Host.Get<UserSpiritManager>().Register();
        Host.Get<UserMonsterGodManager>().Register();
        Host.Get<TitleManager>().Register();
        Host.Get<TacticSkillManager>().Register();
        if (player is { } p) Feed(p);
    }

    public PlayerDataHost Host { get; }

    public T Get<T>() where T : notnull => Host.Get<T>();

    /// <summary>The replies of the login's fetches, carrying the player's state.</summary>
    public void Feed(JsonElement player)
    {
        JsonElement? Part(string name) => player.TryGetProperty(name, out var v) && v.ValueKind != JsonValueKind.Null ? v : null;
        Host.Receive(UserHeroManager.GetUserAllHeroEvent, Part("heroes") ?? default(JsonElement?));
        if (Part("souls") is { } souls) Host.Receive(UserSoulManager.ListEvent, new { userSouls = souls });
        if (Part("gallery") is { } gallery) Host.Receive(HeroGalleryManager.GetUserRecord, new { records = gallery });
        if (Part("spirit") is { } spirit) Host.Receive(UserSpiritManager.ProfileEvent, new { userSpiritProfile = spirit });
        if (Part("horoscope") is { } horoscope) Host.Receive(HoroscopeManager.ProfileEvent, new { profile = horoscope });
        if (Part("title") is { } title) Host.Receive(TitleManager.userRecord, title);
        if (Part("monsterGods") is { } gods)
        {
            if (gods.TryGetProperty("records", out var records)) Host.Receive(UserMonsterGodManager.GetUserRecordsEvent, records);
            if (gods.TryGetProperty("profiles", out var profiles)) Host.Receive(UserMonsterGodManager.GetAllProfileEvent, profiles);
            if (gods.TryGetProperty("resonance", out var resonance))
                Host.Receive(UserMonsterGodManager.GetUserResonanceProfileEvent, new { userMonsterGodResonanceProfile = resonance });
        }
        if (Part("formations") is { } formations) Host.Receive(UserFormationManager.GetUserAllFormationEvent, formations);
    }

    public void Dispose() => Host.Dispose();
}

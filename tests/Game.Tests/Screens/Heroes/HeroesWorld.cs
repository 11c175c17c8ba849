using System.Text.Json;
using System.Text.Json.Nodes;
using Engine.Rendering;
using Game.Data.Progression;
using Game.Net;
using Game.Tests.Core;
using Game.Tests.EndToEnd;
using Game.Tests.Net;
using Game.Tests.TestHost;

namespace Game.Tests.Screens.Heroes;

/// <summary>
/// The hero screens on the game's container headless (or in a window for pictures): the demo settings tables and
/// texts, and the demo player as the local server seeds it (profile, heroes, items, poses, horoscope, gallery,
/// monster gods), fed through the replies of the login's fetches. A case may change a part of the player first.
/// </summary>
public sealed class HeroesWorld : IDisposable
{
    public const string UserId = "S1100001";
    public static readonly string Root = DevServer.FindRepositoryRoot();
    static readonly string Texts = File.ReadAllText(Path.Combine(Root, "content", "Native", "Assets", "Localization.csv"));

    readonly LocalizationScope _texts;

    /// <param name="player">changes to the player's parts (file name → JSON) before they are sent</param>
    /// <param name="tables">setting tables in place of the demo's of the same name (table name → JSON)</param>
    public HeroesWorld(IRenderer? renderer = null, Action<Dictionary<string, JsonNode?>>? player = null, Dictionary<string, string>? tables = null,
        Action<ScreenHostOptions>? options = null)
    {
        _texts = new LocalizationScope(Texts);
        Screen = new ScreenHost(o =>
        {
            foreach (var file in Directory.GetFiles(Path.Combine(Root, "content", "ConfigData"), "*.json"))
                o.SettingsFiles["/ConfigData/" + Path.GetFileName(file)] = File.ReadAllText(file);
            foreach (var (name, json) in tables ?? []) o.SettingsFiles[$"/ConfigData/{name}.json"] = json;
            options?.Invoke(o);
        }, renderer);
        Screen.ConnectSocket();
        foreach (var type in Game.Tests.Settings.SettingsTestHost.ManagerTypes)
            if (Screen.Services.GetService(type) is Game.Settings.ISettingTable table) table.LoadSetting();
        Get<UserHeroManager>().Register();
        Get<UserItemManager>().Register();
        Get<UserPoseSkinManager>().Register();
        Get<HoroscopeManager>().Register();
        Get<HeroGalleryManager>().Register();
        Get<UserMonsterGodManager>().Register();

        var parts = new Dictionary<string, JsonNode?>();
        foreach (var file in Directory.GetFiles(Path.Combine(Root, "devserver", "world", "users", UserId), "*.json"))
            parts[Path.GetFileNameWithoutExtension(file)] = JsonNode.Parse(File.ReadAllText(file));
        player?.Invoke(parts);
        Parts = parts;
        Receive(NodeSocket.UserLoginEvent, new { userId = UserId, serverPrefix = "S1", name = "見習英雄", profile = parts["profile"] });
        Receive(UserHeroManager.GetUserAllHeroEvent, parts["heroes"]);
        Receive(UserItemManager.UserItemUpdateEvent, parts["items"]);
        Receive(UserPoseSkinManager.GetRecordEvent, parts["poses"]);
        if (parts.GetValueOrDefault("horoscope") is { } horoscope) Receive(HoroscopeManager.ProfileEvent, new { profile = horoscope });
        if (parts.GetValueOrDefault("gallery") is { } gallery) Receive(HeroGalleryManager.GetUserRecord, new { records = gallery });
        if (parts["monsterGods"]?["records"] is { } gods) Receive(UserMonsterGodManager.GetUserRecordsEvent, gods);
    }

    public ScreenHost Screen { get; }
    public IReadOnlyDictionary<string, JsonNode?> Parts { get; }

    public T Get<T>() where T : notnull => Screen.Get<T>();

    /// <summary>The server sends <paramref name="data"/> on <paramref name="name"/>; the frame that handles it runs.</summary>
    public void Receive(string name, object? data, string? error = null)
    {
        Screen.Wire.Receive(name, NetHost.Envelope(data, error, name: name));
        Screen.RunFrames(1);
    }

    /// <summary>The server refuses the request <paramref name="name"/> with the "error" event.</summary>
    public void Refuse(string name, string error) => Screen.Refuse(name, error);

    public JsonElement[] Sent(string name) => Screen.Wire.Sent.Where(s => s.name == name).Select(s => s.payload).ToArray();

    public void Dispose()
    {
        Screen.Dispose();
        _texts.Dispose();
    }
}

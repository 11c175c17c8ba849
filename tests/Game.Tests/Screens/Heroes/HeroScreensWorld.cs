using System.Text.Json;
using System.Text.Json.Nodes;
using Game.Core.Installers;
using Game.Data.Progression;
using Game.Net;
using Game.Net.Records;
using Game.Screens.Heroes;
using Game.Settings;
using Game.Tests.Net;
using Game.Tests.Screens.Home;
using Game.Tests.TestHost;
using Game.Ui;

namespace Game.Tests.Screens.Heroes;

/// <summary>
/// The hero screens' world: the demo settings tables, the demo player's heroes, formations and skin records
/// (as the local server's world files hold them, each test free to change them first), and a screen host with
/// the managers registered and those records received as the server sends them.
/// </summary>
sealed class HeroScreensWorld
{
    public static string Repo()
    {
        var dir = AppContext.BaseDirectory;
        while (!File.Exists(Path.Combine(dir, "Game.slnx"))) dir = Path.GetDirectoryName(dir)!;
        return dir;
    }

    static JsonArray WorldFile(string name) =>
        JsonNode.Parse(File.ReadAllText(Path.Combine(Repo(), "devserver/world/users/S1100001", name)))!.AsArray();

    /// <summary>The player's hero records, by id (change them before <see cref="Host"/>).</summary>
    public Dictionary<string, JsonObject> Heroes { get; } = WorldFile("heroes.json").Select(n => n!.AsObject()).ToDictionary(h => (string)h["heroId"]!);

    public JsonArray Formations { get; } = WorldFile("formations.json");
    public JsonArray Poses { get; } = WorldFile("poses.json");

    /// <summary>Settings files that replace the demo's of the same path ("/ConfigData/X.json").</summary>
    public Dictionary<string, string> Tables { get; } = new();

    static readonly Type[] Loaded =
    [
        typeof(HeroSettingManager), typeof(HeroStarSettingManager), typeof(HeroAwakeningSettingManager), typeof(HeroAwakeningCostSettingManager),
        typeof(HeroRaritySettingManager), typeof(HeroTalentSettingManager), typeof(HeroTalentStatSettingManager), typeof(HeroPotentialSettingManager),
        typeof(HeroKizunaSettingManager), typeof(HeroHeroSpecialKizunaSettingManager), typeof(CharacterSkinSettingManager), typeof(CampsiteBonusSettingManager),
        typeof(CampsiteSettingManager), typeof(HeroLevelSettingManager), typeof(ItemSettingManager), typeof(UserLevelSettingManager),
    ];

    public ScreenHost Host(Action<ScreenHostOptions>? more = null, Engine.Rendering.IRenderer? renderer = null)
    {
        var host = new ScreenHost(o =>
        {
            foreach (var file in Directory.GetFiles(Path.Combine(Repo(), "content/ConfigData"), "*.json"))
                o.SettingsFiles["/ConfigData/" + Path.GetFileName(file)] = File.ReadAllText(file);
            foreach (var (path, json) in Tables) o.SettingsFiles[path] = json;
            more?.Invoke(o);
        }, renderer);
        foreach (var type in Loaded) ((ISettingTable)host.Services.GetService(type)!).LoadSetting();
        host.ConnectSocket();
        host.Get<UserItemManager>().Register();
        host.Get<UserHeroManager>().Register();
        host.Get<UserFormationManager>().Register();
        host.Get<UserPoseSkinManager>().Register();
        HomeWorld.LogIn(host, HomeWorld.Player(20, 6, 2));
        Receive(host, UserFormationManager.GetUserAllFormationEvent, Formations);
        Receive(host, UserPoseSkinManager.GetRecordEvent, Poses);
        Receive(host, UserHeroManager.GetUserAllHeroEvent, new JsonArray(Heroes.Values.Select(h => (JsonNode)h.DeepClone()).ToArray()));
        return host;
    }

    public static void Receive(ScreenHost host, string eventName, JsonNode? data)
    {
        host.Wire.Receive(eventName, NetHost.Envelope(data, name: eventName));
        host.RunFrames(1);
    }

    /// <summary>A reply of one hero request carrying the record (the server's answer to a promotion).</summary>
    public static void Reply(ScreenHost host, string eventName, UserHero hero) =>
        Receive(host, eventName, JsonSerializer.SerializeToNode(hero, Game.Net.Records.WireJson.Options));

    /// <summary>The server's refusal of a request.</summary>
    public static void Refuse(ScreenHost host, string eventName, string error)
    {
        host.Wire.Receive("error", NetHost.Envelope(null, error: error, name: eventName));
        host.RunFrames(1);
    }

    /// <summary>Opens the hero info page on a hero's tab, as the hero list does, and lets it start.</summary>
    public static HeroInfoPage OpenInfo(ScreenHost host, string heroId, HeroInfoPage.HeroInfoPageSubPage tab = HeroInfoPage.HeroInfoPageSubPage.Info)
    {
        var node = host.UIManager.ShowPage(host.Template(InjectedObjectID.HeroInfoPage), null, false, true);
        var page = node.GetComponent<HeroInfoPage>()!;
        page.Setup(heroId, tab, true);
        host.RunUntil(() => host.UIManager.CurrentPage == page && !host.UIManager.Transitions.Busy, because: "the hero info page");
        host.RunSeconds(0.5f);
        return page;
    }

    public static HeroListPage OpenList(ScreenHost host)
    {
        var node = host.UIManager.ShowPage(host.Template(InjectedObjectID.HeroListPage), null, false, true);
        var page = node.GetComponent<HeroListPage>()!;
        page.Setup();
        host.RunUntil(() => host.UIManager.CurrentPage == page && !host.UIManager.Transitions.Busy, because: "the hero list");
        host.RunSeconds(0.8f);
        return page;
    }
}

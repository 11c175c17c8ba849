using System.Text.Json;
using System.Text.Json.Nodes;
using Engine.Rendering;
using Game.Data.Economy;
using Game.Data.Progression;
using Game.Net;
using Game.Net.Records;
using Game.Screens.Formation;
using Game.Settings;
using Game.Tests.Net;
using Game.Tests.Settings;
using Game.Tests.TestHost;

namespace Game.Tests.Screens.Formation;

/// <summary>
/// The game's container headless (or in a window) with the demo settings tables, connected and logged in as the
/// local server's demo player: its profile, heroes, formations and items as the world holds them, each changeable
/// before it is sent. The formation, hero, item and sweep managers are registered.
/// </summary>
sealed class FormationHost : IDisposable
{
    public const string UserId = "S1100001";

    static readonly string Repo = Path.GetFullPath(Path.Combine(DemoSettingsTests.DemoConfigData, "..", ".."));
    static readonly string WorldDir = Path.Combine(Repo, "devserver", "world", "users", UserId);

    public FormationHost(IRenderer? renderer = null, Action<JsonObject>? profile = null, Action<JsonArray>? heroes = null, Action<JsonArray>? formations = null,
        Action<JsonArray>? items = null, Action<ScreenHostOptions>? more = null)
    {
        Host = new ScreenHost(o =>
        {
            foreach (var file in Directory.GetFiles(DemoSettingsTests.DemoConfigData, "*.json"))
                o.SettingsFiles["/ConfigData/" + Path.GetFileName(file)] = File.ReadAllText(file);
            more?.Invoke(o);
        }, renderer);
        var controller = Host.Get<SettingManagerController>();
        controller.LoadAgain(controller.Steps.SelectMany(s => s));
        Host.ConnectSocket();
        Profile = World<JsonObject>("profile.json");
        profile?.Invoke(Profile);
        Receive(NodeSocket.UserLoginEvent, new { userId = UserId, serverPrefix = "S1", name = "見習英雄", profile = Profile });
        Formations = Get<UserFormationManager>();
        Heroes = Get<UserHeroManager>();
        Items = Get<UserItemManager>();
        Formations.Register();
        Heroes.Register();
        Items.Register();
        Get<UserBlitzManager>().Register();
        Get<UserSoulManager>().Register();
        Get<UserGearManager>().Register();
        Receive(UserSoulManager.ListEvent, new { userSouls = World<JsonArray>("souls.json") });
        var heroList = World<JsonArray>("heroes.json");
        heroes?.Invoke(heroList);
        Receive(UserHeroManager.GetUserAllHeroEvent, heroList);
        var teams = World<JsonArray>("formations.json");
        formations?.Invoke(teams);
        Receive(UserFormationManager.GetUserAllFormationEvent, teams);
        var stacks = World<JsonArray>("items.json");
        items?.Invoke(stacks);
        Receive(UserItemManager.UserItemUpdateEvent, stacks);
    }

    /// <summary>
    /// Scrolls the formation page's hero list (some five columns of two in view) so that the hero's column sits in the
    /// middle of the view; whether it moved (the list redraws on the next frame).
    /// </summary>
    public static bool ScrollListTo(FormationMainPage page, string heroId)
    {
        var list = page.backpackScrollView!;
        var index = list.dataList.FindIndex(d => d is UserHero h && h.heroId == heroId);
        var scroll = list.scrollView;
        var range = scroll.ContentSize.X - scroll.ViewSize.X;
        if (index < 0 || range <= 0) return false;
        var column = index / list.grid.ConstraintCount;
        var centre = list.grid.Padding.Left + column * (list.grid.CellSize.X + list.grid.Spacing.X) + list.grid.CellSize.X / 2;
        var position = Math.Clamp((centre - scroll.ViewSize.X / 2) / range, 0, 1);
        if (MathF.Abs(scroll.HorizontalNormalizedPosition - position) < 1e-4f) return false;
        scroll.HorizontalNormalizedPosition = position;
        return true;
    }

    /// <summary>The shown icon of a hero in the formation page's list: the one in the view (a recycled cell outside it may carry the hero too).</summary>
    public static Engine.Core.Node? ListIcon(FormationMainPage page, string heroId)
    {
        var view = page.backpackScrollView?.scrollView.Node.WorldBounds;
        return page.backpackScrollView?.objectList.Where(n => n.ActiveInHierarchy && n.UserData is UserHero h && h.heroId == heroId)
            .OrderBy(n => view is { } v && v.Contains(n.WorldBounds.Center) ? 0 : 1).FirstOrDefault();
    }

    /// <summary>A file of the demo player in the local server's world.</summary>
    public static T World<T>(string file) where T : JsonNode => (T)JsonNode.Parse(File.ReadAllText(Path.Combine(WorldDir, file)))!;

    public ScreenHost Host { get; }
    public JsonObject Profile { get; }
    public UserFormationManager Formations { get; }
    public UserHeroManager Heroes { get; }
    public UserItemManager Items { get; }
    public FakeSocketTransport Wire => Host.Wire;

    public T Get<T>() where T : notnull => Host.Get<T>();

    /// <summary>The server sends <paramref name="data"/> on <paramref name="name"/>; the frame that handles it runs.</summary>
    public void Receive(string name, object? data, string? error = null)
    {
        Wire.Receive(name, NetHost.Envelope(data, error, name: name));
        Host.RunFrames(1);
    }

    /// <summary>The server refuses the request <paramref name="name"/> with the "error" event.</summary>
    public void Refuse(string name, string error = "refused")
    {
        Wire.Receive("error", NetHost.Envelope(null, error, name: name));
        Host.RunFrames(1);
    }

    public JsonElement[] Sent(string name) => Wire.Sent.Where(s => s.name == name).Select(s => s.payload).ToArray();

    public void Dispose() => Host.Dispose();
}

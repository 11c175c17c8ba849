using System.Text.Json;
using System.Text.Json.Nodes;
using Game.Data.Progression;
using Game.Net;
using Game.Net.Records;
using Game.Tests.Data;
using Game.Tests.EndToEnd;
using Game.Tests.TestHost;
using Game.Ui.Common;
using Microsoft.Extensions.DependencyInjection;

namespace Game.Tests.Screens.Heroes;

/// <summary>
/// The demo player of the local server's world (its heroes, team, items, title and spirits) over the demo settings
/// tables, in a screen host whose managers have registered and been fed that state as the login's replies bring it.
/// A test changes the state before it is fed (<see cref="Edit"/>) or sends replies and pushes afterwards.
/// </summary>
sealed class HeroWorld : IDisposable
{
    public const string UserId = "S1100001";

    /// <param name="tables">settings tables in place of the demo's of the same name: {name: rows}</param>
    public HeroWorld(Action<JsonObject>? edit = null, Engine.Rendering.IRenderer? renderer = null, JsonObject? tables = null)
    {
        var state = Player();
        edit?.Invoke(state);
        State = state;
        World = new PlayerWorld(tables == null ? null : JsonDocument.Parse(tables.ToJsonString()).RootElement,
            more: o => o.AddServices(s => s.AddSingleton<ItemIconUtility>()), renderer: renderer);
        Host.Get<UserItemManager>().Register();
        World.Feed(JsonDocument.Parse(state.ToJsonString()).RootElement);
        Receive(UserItemManager.UserItemUpdateEvent, state["items"]);
        var profile = state["profile"]!.AsObject();
        profile["power"] = (long)World.Get<TotlePowerManager>().power;
        PushProfile(profile);
    }

    /// <summary>The player's state as the world files hold it.</summary>
    public static JsonObject Player()
    {
        var dir = Path.Combine(DevServer.FindRepositoryRoot(), "devserver", "world", "users", UserId);
        var state = new JsonObject();
        foreach (var key in new[] { "heroes", "formations", "souls", "gallery", "spirit", "horoscope", "monsterGods", "title", "items", "profile" })
            state[key] = JsonNode.Parse(File.ReadAllText(Path.Combine(dir, key + ".json")));
        return state;
    }

    public JsonObject State { get; }
    public PlayerWorld World { get; }
    public ScreenHost Host => World.Host.Host;
    public T Get<T>() where T : notnull => Host.Get<T>();

    public void Receive(string name, object? data, string? error = null) => World.Host.Receive(name, data, error);

    public void Refuse(string name, string error) => World.Host.Refuse(name, error);

    /// <summary>A "UserProfileUpdate" push of the profile with these fields changed.</summary>
    public void PushProfile(JsonObject profile) => Receive("UserProfileUpdate", profile);

    public void PushProfile(Action<JsonObject> change)
    {
        var profile = (JsonObject)State["profile"]!.DeepClone();
        profile["power"] = Get<GameAccountManager>().currentUserProfile?.power ?? 0;
        change(profile);
        State["profile"] = profile.DeepClone();
        PushProfile(profile);
    }

    /// <summary>The requests of that name the screens sent.</summary>
    public JsonElement[] Sent(string name) => World.Host.Sent(name);

    public void Dispose() => World.Dispose();
}

/// <summary>What the collection screens' tests read of a host.</summary>
static class HeroScreens
{
    /// <summary>The texts of the common alerts on screen.</summary>
    public static List<string> Alerts(Engine.Core.Node root) =>
        root.DescendantsAndSelf().Select(n => n.GetComponent<CommonAlertBar>()).Where(a => a is { IsRemoved: false, contentText: not null } && a.Node.ActiveInHierarchy)
            .Select(a => a!.contentText!.Value).ToList();

    public static List<string> Alerts(ScreenHost host) => Alerts(host.Loop.Root);

    /// <summary>The folder of a sheet's pictures: SHEET_DIR to keep them, else a temporary one.</summary>
    public static string SheetDir() => SheetFolder.For("hero-screens");

    /// <summary>With a window's font: no text of the screen runs out of its box or over another, as the robot player checks in a window.</summary>
    public static void NoCrowdedText(Engine.Core.Node screen)
    {
        var texts = screen.DescendantsAndSelf().Where(n => n.ActiveInHierarchy).Select(n => n.GetComponent<Engine.Ui.Text>())
            .OfType<Engine.Ui.Text>().Where(t => !string.IsNullOrEmpty(t.VisibleText)).ToList();
        Assert.Empty(global::Crawler.Checks.Crowded(texts, new Engine.Core.Rect(0, 0, 720, 1280)));
    }
}

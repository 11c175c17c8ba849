using System.Text.Json;
using Game.Net;
using Game.Tests.Net;
using Game.Tests.TestHost;

namespace Game.Tests.Data;

/// <summary>
/// The game's container headless (its own installers, the socket over a JSON wire), connected and logged
/// in as S1100001 with 100 gems, 5000 gold and 60 stamina; settings tables from the given files.
/// </summary>
sealed class PlayerDataHost : IDisposable
{
    public const string UserId = "S1100001";

    public PlayerDataHost(Dictionary<string, string>? settings = null, Action<ScreenHostOptions>? more = null, Engine.Rendering.IRenderer? renderer = null)
    {
        Host = new ScreenHost(o =>
        {
            foreach (var (path, json) in settings ?? []) o.SettingsFiles[path] = json;
            more?.Invoke(o);
        }, renderer);
        Host.ConnectSocket();
        Receive(NodeSocket.UserLoginEvent, new { userId = UserId, serverPrefix = "S1", name = "玩家", profile = new { userId = UserId, gems = 100, gold = 5000, ap = 60, level = 10 } });
    }

    public ScreenHost Host { get; }
    public FakeSocketTransport Wire => Host.Wire;

    public T Get<T>() where T : notnull => Host.Get<T>();

    /// <summary>Loads every settings table from the host's files (a table without its file is empty).</summary>
    public void LoadAllTables()
    {
        foreach (var type in Game.Tests.Settings.SettingsTestHost.ManagerTypes)
            if (Host.Services.GetService(type) is Game.Settings.ISettingTable table) table.LoadSetting();
    }

    /// <summary>A settings table loaded from the host's files.</summary>
    public T Table<T>() where T : Game.Settings.ISettingTable => Host.Settings<T>();

    /// <summary>The server sends <paramref name="data"/> on <paramref name="name"/> in the reply envelope; the frame that handles it runs.</summary>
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

using System.Text.Json;
using Game.Core;
using Game.Net;
using Game.Net.Platform;
using Game.Tests.TestHost;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Time.Testing;
using Game.Tests.Net;
using R3;

namespace Game.Tests.Data.Economy;

/// <summary>A platform SDK whose payments the test answers one by one.</summary>
sealed class FakePaymentSdk : IPlatformSDK
{
    public readonly List<(string order, string name, string image, string price, string description, string callback)> Purchases = new();
    Subject<PlatformPaymentStatus>? _current;

    public string UserId { get; set; } = "";
    public string Token { get; set; } = "";
    public void Init() { }
    public Observable<PlatformAccountInfo> Login() => Observable.Empty<PlatformAccountInfo>();

    public Observable<PlatformPaymentStatus> Purchase(string transaction, string name, string imageUrl, string price, string description, string callbackUrl)
    {
        Purchases.Add((transaction, name, imageUrl, price, description, callbackUrl));
        return _current = new Subject<PlatformPaymentStatus>();
    }

    public void Answer(bool success, string status = "SUCCESS")
    {
        _current!.OnNext(new PlatformPaymentStatus("tx", status, "", success));
        _current.OnCompleted();
    }

    public void Fail(string message) => _current!.OnCompleted(Result.Failure(new PlatformSdkException(message)));
}

/// <summary>
/// The player-data host with the economy's fakes: the platform's payments answered by the test, and the server
/// clock stopped at a known time (the process-wide game time is swapped for the test's and put back after).
/// </summary>
sealed class EconomyHost : IDisposable
{
    public static readonly DateTimeOffset Start = new(2025, 3, 3, 10, 0, 0, TimeSpan.Zero);

    readonly GameTime _previousTime = GameTime.Instance;
    readonly PlayerDataHost _data;

    public EconomyHost(Dictionary<string, string>? tables = null, Action<ScreenHostOptions>? more = null)
    {
        GameTime.UseInstance(new GameTime(Clock));
        _data = new PlayerDataHost(tables, o =>
        {
            o.Installers.Add(new ServicesInstaller(s => s.AddSingleton<IPlatformSDK>(Sdk)));
            more?.Invoke(o);
        });
        foreach (var path in (tables ?? []).Keys) LoadTable(path);
    }

    public FakeTimeProvider Clock { get; } = new(Start);
    public FakePaymentSdk Sdk { get; } = new();
    public ScreenHost Host => _data.Host;
    public FakeSocketTransport Wire => _data.Wire;

    public T Get<T>() where T : notnull => _data.Get<T>();

    /// <summary>A manager from the container with its socket handlers registered.</summary>
    public T Registered<T>(Action<T> register) where T : notnull
    {
        var manager = Get<T>();
        register(manager);
        return manager;
    }

    // Every settings table of the host's files is loaded into its manager, found by the table's path.
    void LoadTable(string path)
    {
        foreach (var type in typeof(Game.Settings.ISettingTable).Assembly.GetTypes())
        {
            if (type.IsAbstract || !typeof(Game.Settings.ISettingTable).IsAssignableFrom(type)) continue;
            if (Host.Services.GetService(type) is Game.Settings.ISettingTable table && table.SettingPath == path) table.LoadSetting();
        }
    }

    public void Receive(string name, object? data, string? error = null) => _data.Receive(name, data, error);

    public void Refuse(string name, string error = "refused") => _data.Refuse(name, error);

    public JsonElement[] Sent(string name) => _data.Sent(name);

    public int SentCount(string name) => Sent(name).Length;

    /// <summary>The player's profile as a profile push sends it (the user login's fields plus these).</summary>
    public void Profile(object profile) => Receive("UserProfileUpdate", profile);

    public void Frames(int n = 1) => Host.RunFrames(n);

    public void Dispose()
    {
        _data.Dispose();
        GameTime.UseInstance(_previousTime);
    }
}

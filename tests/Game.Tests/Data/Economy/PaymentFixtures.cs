using Game.Net.Platform;
using Game.Tests.TestHost;
using Microsoft.Extensions.DependencyInjection;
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

/// <summary>The economy host set up for the purchase, quest and event managers' tests.</summary>
static class EconomyFixtures
{
    /// <summary>A Monday morning, two days after the host's own start.</summary>
    public static readonly DateTimeOffset Monday = new(2025, 3, 3, 10, 0, 0, TimeSpan.Zero);

    /// <summary>A host with these tables (over the fixture's), the platform's payments answered by <paramref name="sdk"/>, the clock on <see cref="Monday"/>.</summary>
    public static EconomyHost Host(Dictionary<string, string> tables, FakePaymentSdk? sdk = null, Action<ScreenHostOptions>? more = null)
    {
        var host = new EconomyHost(o =>
        {
            foreach (var (path, json) in tables) o.SettingsFiles[path] = json;
            o.Installers.Add(new ServicesInstaller(s => s.AddSingleton<IPlatformSDK>(sdk ?? new FakePaymentSdk())));
            more?.Invoke(o);
        });
        host.Clock.SetUtcNow(Monday);
        return host;
    }

    /// <summary>A manager from the container with its socket handlers registered.</summary>
    public static T Registered<T>(this EconomyHost host, Action<T> register) where T : notnull
    {
        var manager = host.Get<T>();
        register(manager);
        return manager;
    }

    /// <summary>The player's profile as the server pushes it.</summary>
    public static void PushProfile(this EconomyHost host, object profile) => host.Reply("UserProfileUpdate", profile);
}

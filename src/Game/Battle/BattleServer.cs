using System.IO.Compression;
using System.Text;
using System.Text.Json;
using System.Text.RegularExpressions;
using Engine.Core;
using Engine.Web;
using Game.Core;
using Game.Net;
using R3;

namespace Game.Battle;

/// <summary>
/// Where the debug battle fetch goes and as whom: read from "debug-battle.json" in the data directory (a
/// developer's own file, never in the repository). Missing values stay empty; the local server is the
/// client's own game server.
/// </summary>
public sealed class DebugBattleSettings
{
    public const string FileName = "debug-battle.json";

    /// <summary>The debug battle server (host, optional port and path) of the parameterised fetch.</summary>
    public string? server { get; set; }
    /// <summary>The debug server of the scene's button; the client's game server when not given.</summary>
    public string? localServer { get; set; }
    public string? userId { get; set; }
    public string? sessionId { get; set; }
    public string? deviceId { get; set; }

    public static DebugBattleSettings Load(string? dataDirectory)
    {
        if (string.IsNullOrEmpty(dataDirectory)) return new DebugBattleSettings();
        var path = Path.Combine(dataDirectory, FileName);
        try
        {
            return File.Exists(path) ? JsonSerializer.Deserialize<DebugBattleSettings>(File.ReadAllText(path)) ?? new() : new();
        }
        catch (Exception e) when (e is IOException or JsonException or UnauthorizedAccessException)
        {
            Logger.Warning($"battle server: {FileName} is not readable ({e.GetType().Name})");
            return new DebugBattleSettings();
        }
    }
}

/// <summary>
/// Fetches battle logs from a debug battle server and unwraps the compressed document (its logs as a
/// base64 text of their zlib compression). The fetch works in debug builds only; the unwrapping always.
/// Plain http goes to a loopback host only; the ids travel URL-encoded and never reach a log.
/// </summary>
public sealed class BattleServer
{
    public const float TimeoutSeconds = 30;
    const string Prefix = "{\"battleLogs\":\"";
    static readonly Regex Base64 = new(@"^[a-zA-Z0-9\+/]*={0,3}$", RegexOptions.Compiled);

#if DEBUG
    public const bool IsDebugBuild = true;
#else
    public const bool IsDebugBuild = false;
#endif

    public readonly GameAccountManager? gameAccountManager;
    readonly IWebClient? _web;
    readonly GameLoop? _loop;

    public BattleServer(IWebClient? web = null, GameLoop? loop = null, GameAccountManager? gameAccountManager = null)
    {
        _web = web;
        _loop = loop;
        this.gameAccountManager = gameAccountManager;
    }

    /// <summary>Whether the fetch may run (debug builds; tests turn it on).</summary>
    public bool FetchEnabled { get; init; } = IsDebugBuild;

    DebugBattleSettings? _settings;
    public DebugBattleSettings Settings
    {
        get => _settings ??= DebugBattleSettings.Load(Config.PersistentDataPath);
        set => _settings = value;
    }

    /// <summary>The parameterised fetch from the debug battle server: the debug account's ids, the battle and the server prefix.</summary>
    public Observable<string> StartBattle(string path, string battleId, string prefix, bool isDebugAsPvp)
    {
        var s = Settings;
        var host = s.server ?? "";
        if (!host.EndsWith('/')) host += "/";
        var url = Address(host) + path + "?" + Query(s, battleId, prefix, isDebugAsPvp);
        return Fetch(url, path);
    }

    /// <summary>The same fetch from an address as it stands.</summary>
    public Observable<string> StartBattle(string url) => Fetch(url, PathOf(url));

    /// <summary>The pairs of the parameterised fetch, in order, each value URL-encoded.</summary>
    public static string Query(DebugBattleSettings s, string battleId, string prefix, bool isDebugAsPvp)
    {
        var pairs = new List<(string, string?)>
        {
            ("user_id", s.userId), ("session_id", s.sessionId), ("server_prefix", prefix), ("device_type", "android"),
            ("battleId", battleId), ("serverPrefix", prefix), ("device_id", s.deviceId),
        };
        if (isDebugAsPvp) pairs.Add(("isDebugAsPvp", "true"));
        return string.Join("&", pairs.Select(p => p.Item1 + "=" + Uri.EscapeDataString(p.Item2 ?? "")));
    }

    /// <summary>https for any host; a loopback host keeps plain http (the local game server).</summary>
    public static string Address(string host)
    {
        var loopback = "http://" + host;
        return Endpoints.TryParse(loopback, out var uri) && uri.IsLoopback ? loopback : "https://" + host;
    }

    /// <summary>The address without its query, for the logs.</summary>
    public static string PathOf(string url)
    {
        var q = url.IndexOf('?');
        return q < 0 ? url : url[..q];
    }

    Observable<string> Fetch(string url, string logPath)
    {
        Observable<string> Fail(string message)
        {
            Logger.Warning("err " + message);
            return Observable.Throw<string>(new InvalidOperationException(message));
        }
        if (!FetchEnabled) return Fail("Debug battle fetch is off in this build: " + PathOf(logPath));
        if (_web == null) return Fail("Network Error On " + PathOf(logPath) + ", with error: no web client");
        if (Endpoints.Check(url) is { } refused) return Fail("Network Error On " + PathOf(logPath) + ", with error: " + refused);
        return Observable.Create<string>(observer =>
        {
            var request = _web.Get(url);
            void Failed(string message)
            {
                Logger.Warning("err " + message);
                observer.OnCompleted(Result.Failure(message.StartsWith("Time-out", StringComparison.Ordinal)
                    ? new TimeoutException(message) : new InvalidOperationException(message)));
            }
            var timer = _loop?.UnscaledTimeProvider.CreateTimer(_ =>
            {
                if (request.IsDone) return;
                request.Abort();
                Failed("Time-out after " + TimeoutSeconds + " s on " + PathOf(logPath));
            }, null, TimeSpan.FromSeconds(TimeoutSeconds), Timeout.InfiniteTimeSpan);
            var answer = request.AsObservable().Subscribe(r =>
            {
                timer?.Dispose();
                switch (r.Outcome)
                {
                    case WebOutcome.Succeeded:
                        observer.OnNext(Unwrap(r.Text));
                        observer.OnCompleted();
                        break;
                    case WebOutcome.HttpError: Failed("Response Error: " + r.StatusCode); break;
                    case WebOutcome.Aborted: break;
                    default: Failed("Network Error On " + PathOf(logPath) + ", with error: " + r.Error); break;
                }
            });
            return Disposable.Create(() =>
            {
                timer?.Dispose();
                answer.Dispose();
                request.Abort();
            });
        });
    }

    /// <summary>The unwrapping alone.</summary>
    public Observable<string> StartBattleWithLog(string battleLogs) => Observable.Return(Unwrap(battleLogs));

    /// <summary>A document whose logs are a base64 text comes back with the inflated logs in their place; anything else as it is.</summary>
    public static string Unwrap(string t)
    {
        if (!t.Contains(Prefix, StringComparison.Ordinal) || t.Length < Prefix.Length + 2) return t;
        var candidate = t[Prefix.Length..^2];
        if (!IsBase64String(candidate)) return t;
        return "{\"battleLogs\":" + ZlibInflate(candidate) + "}";
    }

    public static bool IsBase64String(string? s)
    {
        if (s == null) return false;
        s = s.Trim();
        return s.Length % 4 == 0 && Base64.IsMatch(s);
    }

    public static string? ZlibInflate(string? compressedString)
    {
        if (string.IsNullOrEmpty(compressedString)) return compressedString;
        byte[] bytes;
        try { bytes = Convert.FromBase64String(compressedString); }
        catch (FormatException)
        {
            Logger.Warning("battle server: the battle logs are not base64");
            return compressedString;
        }
        return Encoding.UTF8.GetString(ZlibInflater(bytes));
    }

    /// <summary>Inflates a zlib stream in steps of up to 1024 bytes; a stream that breaks off gives what was inflated before.</summary>
    public static byte[] ZlibInflater(byte[] inputByte)
    {
        using var output = new MemoryStream();
        try
        {
            using var zlib = new ZLibStream(new MemoryStream(inputByte), CompressionMode.Decompress);
            var buffer = new byte[1024];
            int n;
            while ((n = zlib.Read(buffer, 0, buffer.Length)) > 0) output.Write(buffer, 0, n);
        }
        catch (Exception e) when (e is InvalidDataException or IOException)
        {
            Logger.Warning("battle server: the battle logs broke off while inflating (" + e.GetType().Name + ")");
        }
        return output.ToArray();
    }
}

using System.Diagnostics;
using System.Net.Http.Headers;
using System.Net.Http.Json;
using System.Security.Cryptography;
using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;

namespace Game.Tests.EndToEnd;

/// <summary>
/// The local game server of devserver/, started on a free loopback port for one test
/// (or one test class through <see cref="DevServerFixture"/>), with its control calls.
/// Disposing it kills the process tree, so a failing test leaves nothing running.
/// </summary>
public sealed partial class DevServer : IAsyncDisposable
{
    /// <summary>Guards against hangs only; nothing waits for it in a passing run, however loaded the machine (the server caps its waits at two minutes).</summary>
    public static readonly TimeSpan Timeout = TimeSpan.FromMinutes(3);

    static readonly JsonSerializerOptions Json = new() { IncludeFields = true };

    Process _process;
    readonly ProcessStartInfo _start;
    readonly HttpClient _http;
    readonly Queue<string> _stderr;

    /// <summary>The level-33 player at stage 6-2 with the tutorial finished, whom the end-to-end tests play unless they name a user.</summary>
    public const string VeteranUser = "S1100001";
    /// <summary>The new player at level 1 whose tutorial has not begun: the account <c>./play</c> hands out.</summary>
    public const string NewPlayer = "S1100006";

    public int Port { get; }
    public Uri BaseUri { get; }
    /// <summary>"http://127.0.0.1:PORT", no trailing slash.</summary>
    public string BaseUrl => $"http://127.0.0.1:{Port}";

    DevServer(Process process, ProcessStartInfo start, int port, string token, Queue<string> stderr)
    {
        _process = process;
        _start = start;
        _stderr = stderr;
        Port = port;
        BaseUri = new Uri($"http://127.0.0.1:{port}/");
        _http = new HttpClient { BaseAddress = BaseUri, Timeout = Timeout };
        _http.DefaultRequestHeaders.Authorization = new AuthenticationHeaderValue("Bearer", token);
    }

    /// <param name="contentDir">folder of the files it serves; the repository's content/ by default</param>
    /// <param name="seed">seed of the world's random (the world's own by default)</param>
    /// <param name="user">the demo user the account login hands out: the level-33 player S1100001 unless named (the server's own default is the new player)</param>
    /// <param name="save">save file of the world (in memory by default)</param>
    /// <param name="listenPort">the loopback port to listen on (a free one by default; a server started again on its save takes its former one)</param>
    public static async Task<DevServer> StartAsync(string? contentDir = null, int? seed = null, string? user = null, string? save = null, int? listenPort = null)
    {
        var root = FindRepositoryRoot();
        var serverDir = Path.Combine(root, "devserver");
        if (!Directory.Exists(Path.Combine(serverDir, "node_modules")))
            throw new InvalidOperationException($"{serverDir}/node_modules is missing: run `npm ci` in devserver/ (./test does).");

        var token = Convert.ToHexString(RandomNumberGenerator.GetBytes(16));
        var start = new ProcessStartInfo("node")
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = root,
        };
        foreach (var arg in new[] { Path.Combine(serverDir, "server.js"), "--port", (listenPort ?? 0).ToString(System.Globalization.CultureInfo.InvariantCulture), "--content", contentDir ?? Path.Combine(root, "content"), "--token", token, "--exit-on-stdin-close" })
            start.ArgumentList.Add(arg);
        void Option(string name, string? value)
        {
            if (value is null) return;
            start.ArgumentList.Add(name);
            start.ArgumentList.Add(value);
        }
        Option("--seed", seed?.ToString(System.Globalization.CultureInfo.InvariantCulture));
        Option("--user", user ?? VeteranUser);
        Option("--save", save);

        var stderr = new Queue<string>();
        var (process, port) = await LaunchAsync(start, stderr);
        return new DevServer(process, start, port, token, stderr);
    }

    /// <summary>Starts the server process; returns it with the port of its first line (it is killed when it does not get there).</summary>
    static async Task<(Process, int)> LaunchAsync(ProcessStartInfo start, Queue<string> stderr)
    {
        var port = new TaskCompletionSource<int>(TaskCreationOptions.RunContinuationsAsynchronously);
        var process = new Process { StartInfo = start, EnableRaisingEvents = true };
        process.OutputDataReceived += (_, e) =>
        {
            if (e.Data is null) return;
            var m = PortLine().Match(e.Data);
            if (m.Success) port.TrySetResult(int.Parse(m.Groups[1].Value));
        };
        process.ErrorDataReceived += (_, e) =>
        {
            if (e.Data is null) return;
            lock (stderr)
            {
                stderr.Enqueue(e.Data);
                if (stderr.Count > 200) stderr.Dequeue();
            }
        };
        process.Exited += (_, _) => port.TrySetException(new InvalidOperationException($"devserver exited with code {process.ExitCode} before it listened:\n{Tail(stderr)}"));

        try
        {
            process.Start();
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            throw new InvalidOperationException("`node` was not found on PATH; the local game server needs Node.js 20.", e);
        }
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        try
        {
            return (process, await port.Task.WaitAsync(Timeout));
        }
        catch
        {
            KillTree(process);
            process.Dispose();
            throw;
        }
    }

    /// <summary>
    /// Stops the server process and starts it again with the same options on the same port, so that the clients find
    /// it where it was: on its save, holding what it answered before (without a save, the seed world again). A stop
    /// writes the pending save as a player's quit does; <paramref name="kill"/> kills it instead, as a crash would.
    /// Login tokens are issued anew, as by any new server run.
    /// </summary>
    public async Task RestartAsync(bool kill = false)
    {
        await GoAsync(kill);
        await ComeBackAsync();
    }

    /// <summary>The first half of a restart: the process stops (its save written, unless killed) and nothing listens on the port.</summary>
    public async Task GoAsync(bool kill = false)
    {
        await StopAsync(_process, kill);
        _process.Dispose();
    }

    /// <summary>The second half of a restart: the server starts again with the same options on the same port.</summary>
    public async Task ComeBackAsync()
    {
        var again = new ProcessStartInfo(_start.FileName)
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = _start.WorkingDirectory,
        };
        var args = _start.ArgumentList.ToList();
        args[args.IndexOf("--port") + 1] = Port.ToString(System.Globalization.CultureInfo.InvariantCulture);
        foreach (var a in args) again.ArgumentList.Add(a);
        var (process, port) = await LaunchAsync(again, _stderr);
        _process = process;
        if (port != Port) throw new InvalidOperationException($"the restarted devserver listened on {port}, not on {Port}");
    }

    /// <summary>The server's recent console lines, for failure messages.</summary>
    public string RecentOutput => Tail(_stderr);

    // ---- control calls ----

    /// <summary>
    /// Scripts the answer to <paramref name="event"/>: <paramref name="reply"/> (null: no reply at all),
    /// then each of <paramref name="push"/>. Once-scripts are used in the order given, before the standing one.
    /// </summary>
    public Task ScriptAsync(string @event, DevEmit? reply, bool once = false, params DevEmit[] push) =>
        PostAsync("script", new JsonObject
        {
            ["event"] = @event,
            ["once"] = once,
            ["reply"] = reply?.ToJson(),
            ["push"] = new JsonArray(push.Select(p => (JsonNode)p.ToJson()).ToArray()),
        });

    public Task ScriptReplyAsync(string @event, object? data, bool once = false) => ScriptAsync(@event, DevEmit.Reply(data), once);

    /// <summary>Scripts a refusal: the "error" event whose envelope names the request.</summary>
    public Task ScriptErrorAsync(string @event, string error, bool once = false) => ScriptAsync(@event, DevEmit.Refusal(error), once);

    /// <summary>Sends the emits to every connected client now; returns how many clients got them.</summary>
    public async Task<int> PushAsync(params DevEmit[] emits)
    {
        var r = await PostAsync("push", new JsonArray(emits.Select(e => (JsonNode)e.ToJson()).ToArray()));
        return r.GetProperty("delivered").GetInt32();
    }

    /// <summary>Drops every client connection from the server side; returns how many there were.</summary>
    public async Task<int> DisconnectAsync() => (await PostAsync("disconnect", new JsonObject())).GetProperty("disconnected").GetInt32();

    /// <summary>What the server received, in order: socket events, HTTP requests and connections.</summary>
    public async Task<IReadOnlyList<DevLogEntry>> GetLogAsync(long since = 0) =>
        Entries(await SendAsync(HttpMethod.Get, $"log?since={since}", null));

    /// <summary>Waits until the server has received <paramref name="count"/> of <paramref name="event"/>; fails after the time-out.</summary>
    public async Task<IReadOnlyList<DevLogEntry>> WaitForAsync(string @event, int count = 1, string? kind = null) =>
        Entries(await PostAsync("wait", new JsonObject
        {
            ["event"] = @event,
            ["count"] = count,
            ["kind"] = kind,
            ["timeoutMs"] = (int)Timeout.TotalMilliseconds,
        }));

    /// <summary>Reloads the world from its files (top-level keys of <paramref name="world"/> replace theirs); clears scripts, switches and the log.</summary>
    public Task ResetAsync(object? world = null) =>
        PostAsync("reset", new JsonObject { ["world"] = world is null ? null : JsonSerializer.SerializeToNode(world, Json) });

    /// <summary>
    /// Switches the HTTP answers: servers "ok" | "update" | "maintenance" | "fail"; login "ok" | "refuse";
    /// assets "files" | "pack" | "fail"; download "ok" | "truncate" | "missing", for every file or only <paramref name="downloadFile"/>;
    /// payment "ok" | "fail" | "cancel" for the next payment callback only.
    /// </summary>
    public Task SetHttpAsync(string? servers = null, string? login = null, string? assets = null, string? download = null, string? downloadFile = null,
        string? payment = null)
    {
        var body = new JsonObject();
        if (servers is not null) body["servers"] = servers;
        if (login is not null) body["login"] = login;
        if (assets is not null) body["assets"] = assets;
        if (download is not null) body["download"] = download;
        if (downloadFile is not null) body["downloadFile"] = downloadFile;
        if (payment is not null) body["payment"] = payment;
        return PostAsync("http", body);
    }

    /// <summary>The login of a demo user (the first one that is not the player by default), for a second connection.</summary>
    public async Task<DevLogin> LoginOfAsync(string? userId = null)
    {
        var l = (await PostAsync("login", new JsonObject { ["userId"] = userId })).GetProperty("login");
        return new DevLogin(l.GetProperty("accountId").GetString()!, l.GetProperty("token").GetString()!, l.GetProperty("prefix").GetString()!, l.GetProperty("userId").GetString()!);
    }

    /// <summary>Sets the server clock to <paramref name="set"/>, then moves it by <paramref name="advance"/>; <paramref name="frozen"/> stops or restarts it. Returns its time.</summary>
    public async Task<DateTime> SetClockAsync(DateTime? set = null, TimeSpan? advance = null, bool? frozen = null)
    {
        var body = new JsonObject();
        if (frozen is not null) body["frozen"] = frozen;
        if (set is not null) body["set"] = set.Value.ToUniversalTime().ToString("yyyy-MM-ddTHH:mm:ss.fffZ", System.Globalization.CultureInfo.InvariantCulture);
        if (advance is not null) body["advanceMs"] = advance.Value.TotalMilliseconds;
        return (await PostAsync("clock", body)).GetProperty("now").GetDateTime().ToUniversalTime();
    }

    /// <summary>
    /// The answer one request would get, computed on a copy of the world (nothing changes):
    /// {reply: envelope or null, error: text or null, pushes: [{userId, event, data}]}.
    /// </summary>
    public async Task<JsonElement> DryRunAsync(string @event, object? payload = null, string? userId = null) =>
        (await PostAsync("dryrun", new JsonObject
        {
            ["event"] = @event,
            ["payload"] = payload is null ? null : JsonSerializer.SerializeToNode(payload, Json),
            ["userId"] = userId,
        })).Clone();

    /// <summary>The whole world as the server holds it now.</summary>
    /// <summary>Sets the amount of a user's item stack in the world (no push: the client learns it from its next fetch).</summary>
    public Task SetItemAsync(string userId, string itemId, int amount) =>
        PostAsync("item", new JsonObject { ["userId"] = userId, ["itemId"] = itemId, ["amount"] = amount });

    public async Task<JsonElement> GetWorldAsync() => (await SendAsync(HttpMethod.Get, "world", null)).GetProperty("world");

    /// <summary>Offers a triggered package to the player now (the table's first one unless named), as a level-up does.</summary>
    public Task TriggerAsync(int? packageId = null) => PostAsync("trigger", packageId is { } id ? new JsonObject { ["packageId"] = id } : new JsonObject());

    Task<JsonElement> PostAsync(string route, JsonNode body) => SendAsync(HttpMethod.Post, route, body);

    async Task<JsonElement> SendAsync(HttpMethod method, string route, JsonNode? body)
    {
        using var request = new HttpRequestMessage(method, "_control/" + route);
        if (body is not null) request.Content = JsonContent.Create(body);
        using var response = await _http.SendAsync(request);
        var json = await response.Content.ReadFromJsonAsync<JsonElement>();
        if (!response.IsSuccessStatusCode)
            throw new InvalidOperationException($"devserver control {route}: {(int)response.StatusCode} {json}");
        return json;
    }

    static IReadOnlyList<DevLogEntry> Entries(JsonElement r) =>
        r.GetProperty("entries").EnumerateArray().Select(e => new DevLogEntry(
            e.GetProperty("seq").GetInt64(),
            e.GetProperty("kind").GetString()!,
            e.GetProperty("event").GetString()!,
            e.GetProperty("payload").Clone(),
            e.TryGetProperty("userId", out var u) && u.ValueKind == JsonValueKind.String ? u.GetString() : null)).ToList();

    // ---- process ----

    public async ValueTask DisposeAsync()
    {
        _http.Dispose();
        await StopAsync(_process, kill: false);
        _process.Dispose();
    }

    /// <summary>Stops the process: closing its stdin stops the server as a player's quit does (it writes its save, then exits); then, or at once with <paramref name="kill"/>, a kill.</summary>
    static async Task StopAsync(Process process, bool kill)
    {
        if (!kill)
        {
            try { process.StandardInput.Close(); } catch (Exception e) when (e is InvalidOperationException or IOException) { }
            using var stopped = new CancellationTokenSource(Timeout);
            try { await process.WaitForExitAsync(stopped.Token); } catch (OperationCanceledException) { }
        }
        KillTree(process);
        using var wait = new CancellationTokenSource(Timeout);
        try { await process.WaitForExitAsync(wait.Token); } catch (OperationCanceledException) { }
    }

    static void KillTree(Process process)
    {
        try
        {
            if (!process.HasExited) process.Kill(entireProcessTree: true);
        }
        catch (InvalidOperationException) { } // already gone
    }

    internal static string FindRepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "devserver", "server.js")))
                return dir.FullName;
        throw new InvalidOperationException($"no devserver/server.js above {AppContext.BaseDirectory}");
    }

    static string Tail(Queue<string> lines)
    {
        lock (lines) return string.Join('\n', lines);
    }

    [GeneratedRegex(@"^devserver listening on http://127\.0\.0\.1:(\d+)$")]
    private static partial Regex PortLine();
}

/// <summary>What "User:Login" needs to log a connection in as a demo user.</summary>
public sealed record DevLogin(string AccountId, string Token, string Prefix, string UserId);

/// <summary>One entry of the server's request log. Kind is "socket", "http" or "connection".</summary>
/// <summary>One entry of the server's request log; <paramref name="UserId"/> is the sender of a logged-in socket request.</summary>
public sealed record DevLogEntry(long Seq, string Kind, string Event, JsonElement Payload, string? UserId = null);

/// <summary>One event the server sends: a reply in the envelope, a refusal, or a bare payload.</summary>
public sealed class DevEmit
{
    static readonly JsonSerializerOptions Json = new() { IncludeFields = true };

    readonly JsonObject _json;
    DevEmit(JsonObject json) => _json = json;

    /// <summary>The envelope with <paramref name="data"/>; the event defaults to the request's name (needed for pushes).</summary>
    public static DevEmit Reply(object? data, string? @event = null) => new(With(@event, new JsonObject { ["data"] = Node(data) }));

    /// <summary>The "error" event, its envelope naming the request (or <paramref name="event"/>) and carrying the text.</summary>
    public static DevEmit Refusal(string error, string? @event = null) => new(With(@event, new JsonObject { ["error"] = error }));

    /// <summary>A reply on the request's own name whose envelope has <c>error</c> set (and <paramref name="data"/>, null by default).</summary>
    public static DevEmit ReplyWithError(string error, object? data = null, string? @event = null) =>
        new(With(@event, new JsonObject { ["data"] = Node(data), ["error"] = error }));

    /// <summary>The payload as it is, without the envelope.</summary>
    public static DevEmit Bare(object? payload, string? @event = null) => new(With(@event, new JsonObject { ["raw"] = Node(payload) }));

    internal JsonObject ToJson() => (JsonObject)_json.DeepClone();

    static JsonNode? Node(object? value) => value is JsonNode n ? n.DeepClone() : JsonSerializer.SerializeToNode(value, Json);

    static JsonObject With(string? @event, JsonObject o)
    {
        if (@event is not null) o["event"] = @event;
        return o;
    }
}

/// <summary>One server for a whole test class: reset it at the start of each test.</summary>
public sealed class DevServerFixture : IAsyncLifetime
{
    public DevServer Server { get; private set; } = null!;
    public async Task InitializeAsync() => Server = await DevServer.StartAsync();
    public async Task DisposeAsync()
    {
        if (Server is not null) await Server.DisposeAsync();
    }
}

using System.Text;
using System.Text.Json;
using Engine.Core;
using Game.Net;

namespace Game.Tests.Net;

/// <summary>
/// An in-memory Socket.IO wire: every emit and every incoming event goes through JSON exactly as the
/// packet array [name, payload] would, so encoding faults show up here. Events are raised on the
/// caller's thread; the socket moves them to the loop's next frame.
/// </summary>
public sealed class FakeSocketTransport : ISocketTransport
{
    readonly Dictionary<string, Action<string>> _handlers = new(StringComparer.Ordinal);

    public bool IsConnected { get; private set; }
    public bool Connecting { get; private set; }
    /// <summary>Connect at once when asked.</summary>
    public bool AutoConnect { get; set; } = true;
    public List<string> ConnectCalls { get; } = new();
    /// <summary>What was sent, as the server would read it.</summary>
    public List<(string name, JsonElement payload)> Sent { get; } = new();
    /// <summary>Answers emits like a server: (name, payload) → events to send back.</summary>
    public Func<string, JsonElement, IEnumerable<(string name, object? payload)>>? OnEmit { get; set; }
    public IReadOnlyCollection<string> HandledNames => _handlers.Keys;
    public bool Disposed { get; private set; }

    public event Action? Connected;
    public event Action<string>? Disconnected;
    public event Action<string>? ConnectError;

    public void On(string eventName, Action<string> handler)
    {
        if (_handlers.ContainsKey(eventName)) throw new InvalidOperationException($"a second handler for {eventName}");
        _handlers[eventName] = handler;
    }

    public void Connect(string url)
    {
        if (IsConnected || Connecting) return;
        ConnectCalls.Add(url);
        Connecting = true;
        if (AutoConnect) ServerAccepts();
    }

    public void Emit(string eventName, string data, bool plainText)
    {
        var packet = JsonSerializer.Serialize(new object[] { eventName, SocketPayload.ToWire(data, plainText) });
        using var doc = JsonDocument.Parse(packet);
        var payload = doc.RootElement[1].Clone();
        Sent.Add((eventName, payload));
        foreach (var (name, reply) in OnEmit?.Invoke(eventName, payload) ?? []) Receive(name, reply);
    }

    /// <summary>The server sends <paramref name="payload"/> (serialised as the server would) on <paramref name="eventName"/>.</summary>
    public void Receive(string eventName, object? payload)
    {
        var packet = JsonSerializer.Serialize(new[] { eventName, payload });
        using var doc = JsonDocument.Parse(packet);
        Deliver(eventName, doc.RootElement.GetArrayLength() > 1 ? doc.RootElement[1] : null);
    }

    /// <summary>The server sends a JSON string holding <paramref name="text"/> (how malformed text reaches a handler).</summary>
    public void ReceiveText(string eventName, string text) => Receive(eventName, text);

    /// <summary>The server sends the event with no payload.</summary>
    public void ReceiveNothing(string eventName) => Deliver(eventName, null);

    void Deliver(string eventName, JsonElement? arg)
    {
        if (_handlers.TryGetValue(eventName, out var h)) h(SocketPayload.ToText(arg));
    }

    public void ServerAccepts()
    {
        Connecting = false;
        IsConnected = true;
        Connected?.Invoke();
    }

    public void Drop(string reason = "transport close")
    {
        IsConnected = false;
        Connecting = false;
        Disconnected?.Invoke(reason);
    }

    public void Refuse(string text)
    {
        Connecting = false;
        ConnectError?.Invoke(text);
    }

    public IEnumerable<string> SentNames => Sent.Select(s => s.name);

    public void Dispose() => Disposed = true;
}

public sealed class FakeTransportFactory(FakeSocketTransport transport) : ISocketTransportFactory
{
    public int Created { get; private set; }

    public ISocketTransport Create()
    {
        Created++;
        return transport;
    }
}

/// <summary>One request the fake web client got.</summary>
public sealed class FakeRequest(string method, string url, IReadOnlyList<KeyValuePair<string, string>>? fields, WebResponse response)
{
    public string Method { get; } = method;
    public string Url { get; } = url;
    public IReadOnlyList<KeyValuePair<string, string>>? Fields { get; } = fields;
    public WebResponse Response { get; } = response;
    public string Path => new Uri(Url).AbsolutePath;
    public string? Query(string name) => System.Web.HttpUtility.ParseQueryString(new Uri(Url).Query)[name];

    public void Answer(FakeAnswer a) => Response.Complete(a.Outcome, a.Status, a.Body, a.Error);
}

public sealed record FakeAnswer(WebOutcome Outcome, int Status, byte[]? Body, string? Error)
{
    public static FakeAnswer Ok(string text) => new(WebOutcome.Succeeded, 200, Encoding.UTF8.GetBytes(text), null);
    public static FakeAnswer Ok(byte[] bytes) => new(WebOutcome.Succeeded, 200, bytes, null);
    public static FakeAnswer Json(object value) => Ok(JsonSerializer.Serialize(value));
    public static FakeAnswer Http(int status, string body = "") => new(WebOutcome.HttpError, status, Encoding.UTF8.GetBytes(body), $"HTTP {status}");
    public static FakeAnswer Down(string error = "Connection refused") => new(WebOutcome.ConnectionError, 0, null, error);
}

/// <summary>
/// Answers HTTP requests on the loop's next frame, from <see cref="Handler"/>; a null answer holds the
/// request until the test answers it.
/// </summary>
public sealed class FakeWeb(GameLoop loop) : IWebClient
{
    public List<FakeRequest> Requests { get; } = new();
    public Func<FakeRequest, FakeAnswer?> Handler { get; set; } = _ => FakeAnswer.Http(404);

    public WebResponse Get(string url, IReadOnlyDictionary<string, string>? headers = null) => Start("GET", url, null);
    public WebResponse PostForm(string url, IReadOnlyList<KeyValuePair<string, string>> fields) => Start("POST", url, fields);
    public WebResponse Download(string url) => Start("GET", url, null);

    WebResponse Start(string method, string url, IReadOnlyList<KeyValuePair<string, string>>? fields)
    {
        var response = new WebResponse(url);
        var request = new FakeRequest(method, url, fields, response);
        Requests.Add(request);
        if (Handler(request) is { } answer) loop.MainThread.Post(() => request.Answer(answer));
        return response;
    }

    public IEnumerable<FakeRequest> To(string path) => Requests.Where(r => r.Path.EndsWith(path, StringComparison.Ordinal));
}

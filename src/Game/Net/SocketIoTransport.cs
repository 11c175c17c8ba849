/*
 * Keeps one current Socket.IO client, and a table of handlers that outlives it. Connect builds a
 * client, gives it the handlers, swaps it in under _gate and connects in the background; its
 * connection events count only while it is still current. Emit queues each message with the client
 * of that moment, and SendLoop sends the queue until Dispose completes it. Events and handlers are
 * called outside _gate.
 */
using System.Text.Json;
using System.Threading.Channels;
using Game.Core;
using SocketIOClient;

namespace Game.Net;

/// <summary>
/// <see cref="ISocketTransport"/> over SocketIOClient. Each connection attempt uses a fresh client that
/// gets every registered handler; emits go out one at a time, in order, from a single sender.
/// </summary>
public sealed class SocketIoTransport : ISocketTransport
{
    static readonly TimeSpan ConnectTimeout = TimeSpan.FromSeconds(20);

    readonly object _gate = new();
    readonly Dictionary<string, Action<string>> _handlers = new(StringComparer.Ordinal);
    /// <summary>
    /// Each message carries its client, so one queued before a reconnect is not sent over the new
    /// connection. SingleReader holds because only SendLoop reads, and it is started once.
    /// </summary>
    readonly Channel<(SocketIO client, string name, JsonElement payload)> _outbox = Channel.CreateUnbounded<(SocketIO, string, JsonElement)>(new UnboundedChannelOptions { SingleReader = true });
    SocketIO? _client;
    bool _connecting;
    bool _disposed;

    public SocketIoTransport()
    {
        _ = Task.Run(SendLoop);
    }

    public bool IsConnected
    {
        get { lock (_gate) return _client is { Connected: true }; }
    }

    public event Action? Connected;
    public event Action<string>? Disconnected;
    public event Action<string>? ConnectError;

    public void On(string eventName, Action<string> handler)
    {
        SocketIO? client;
        lock (_gate)
        {
            // Registering a name again replaces the entry, so later clients get only the newest
            // handler.
            _handlers[eventName] = handler;
            client = _client;
        }
        client?.On(eventName, r => Deliver(handler, r));
    }

    public void Connect(string url)
    {
        SocketIO client;
        SocketIO? old;
        lock (_gate)
        {
            if (_disposed || _connecting || _client is { Connected: true }) return;
            // With Reconnection off the library does not retry; another attempt needs another
            // Connect call.
            client = new SocketIO(url, new SocketIOOptions { Reconnection = false, EIO = 4, ConnectionTimeout = ConnectTimeout });
            foreach (var (name, handler) in _handlers)
                client.On(name, r => Deliver(handler, r));
            old = _client;
            _client = client;
            _connecting = true;
        }
        // One failed attempt can arrive both through OnError and as an exception from
        // ConnectAsync; the exchange lets only the first raise ConnectError.
        var failed = 0;
        void Fail(string text)
        {
            if (Interlocked.Exchange(ref failed, 1) != 0) return;
            lock (_gate) { if (_client == client) _connecting = false; else return; }
            ConnectError?.Invoke(text);
        }
        client.OnConnected += (_, _) =>
        {
            lock (_gate) { if (_client != client) return; _connecting = false; }
            Connected?.Invoke();
        };
        client.OnDisconnected += (_, reason) =>
        {
            lock (_gate) { if (_client != client) return; }
            Disconnected?.Invoke(reason ?? "");
        };
        client.OnError += (_, e) => Fail(e ?? "");
        // Closed after the swap, so its disconnect event finds another current client and is not
        // passed on.
        if (old != null) Dispose(old);
        _ = ConnectAsync(client, Fail);
    }

    static async Task ConnectAsync(SocketIO client, Action<string> fail)
    {
        try { await client.ConnectAsync().ConfigureAwait(false); }
        catch (Exception e) { fail(e.Message); }
    }

    public void Emit(string eventName, string data, bool plainText)
    {
        SocketIO? client;
        lock (_gate) client = _client;
        if (client is not { Connected: true })
        {
            Logger.Warning($"not connected: {eventName} was not sent");
            return;
        }
        _outbox.Writer.TryWrite((client, eventName, SocketPayload.ToWire(data, plainText)));
    }

    async Task SendLoop()
    {
        await foreach (var (client, name, payload) in _outbox.Reader.ReadAllAsync().ConfigureAwait(false))
        {
            // Caught per message, because an exception leaving the loop would end all sending.
            try { await client.EmitAsync(name, payload).ConfigureAwait(false); }
            catch (Exception e) { Logger.Warning($"sending {name} failed: {e.Message}"); }
        }
    }

    static void Deliver(Action<string> handler, SocketIOResponse response)
    {
        // Stays null when there is no argument or it cannot be read; the handler is called even
        // then.
        JsonElement? first = null;
        try { if (response.Count > 0) first = response.GetValue(0); }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException or JsonException) { }
        handler(SocketPayload.ToText(first));
    }

    static void Dispose(SocketIO client)
    {
        try { client.Dispose(); }
        catch (Exception e) { Logger.Warning($"closing the socket client: {e.Message}"); }
    }

    public void Dispose()
    {
        SocketIO? client;
        lock (_gate)
        {
            if (_disposed) return;
            _disposed = true;
            client = _client;
            // Cleared before the client is closed, so the events of that closing are ignored.
            _client = null;
        }
        _outbox.Writer.TryComplete();
        if (client != null) Dispose(client);
    }
}

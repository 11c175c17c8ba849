/*
 * Stands in for the game's socket in a bench: it is both the factory and the single transport that
 * factory returns, so the bench holds the same object the game listens on. The game registers
 * handlers by event name, and the bench calls them synchronously through the two deliver methods.
 */
using System.Globalization;
using System.Text.Json;
using Game.Net;

namespace Bench.Kit;

/// <summary>A wire with no server behind it: the bench hands the page its replies and pushes.</summary>
public sealed class BenchTransport : ISocketTransport, ISocketTransportFactory
{
    readonly Dictionary<string, Action<string>> _handlers = new();
    public bool IsConnected { get; private set; }
    public event Action? Connected;
    public event Action<string>? Disconnected;
    public event Action<string>? ConnectError;
    public ISocketTransport Create() => this;
    /// <summary>
    /// A second handler for the same name replaces the first.
    /// </summary>
    public void On(string eventName, Action<string> handler) => _handlers[eventName] = handler;

    public void Connect(string url)
    {
        IsConnected = true;
        Connected?.Invoke();
        _ = Disconnected;
        _ = ConnectError;
    }

    public void Emit(string eventName, string data, bool plainText) { }

    public void Deliver(string name, object data)
    {
        // The name splits at its first colon: "a:b:c" gives system "a" and event "b:c".
        var envelope = new { system = name.Split(':')[0], @event = name[(name.IndexOf(':') + 1)..], status = "success", data, error = (string?)null,
            serverTime = DateTime.UtcNow.ToString("o", CultureInfo.InvariantCulture) };
        if (_handlers.TryGetValue(name, out var handler)) handler(JsonSerializer.Serialize(envelope));
    }

    /// <summary>A push that travels as its record alone, without the reply envelope.</summary>
    public void DeliverBare(string name, object data)
    {
        if (_handlers.TryGetValue(name, out var handler)) handler(JsonSerializer.Serialize(data));
    }

    public void Dispose() { }
}

using System.Text.Json;

namespace Game.Net;

/// <summary>
/// The game connection's wire: one Socket.IO client with its own reconnection off. Its events may be
/// raised on any thread; <see cref="NodeSocket"/> moves them to the main thread.
/// </summary>
public interface ISocketTransport : IDisposable
{
    bool IsConnected { get; }

    event Action? Connected;
    /// <summary>The reason text of the loss.</summary>
    event Action<string>? Disconnected;
    /// <summary>The raw text of a failed connection attempt.</summary>
    event Action<string>? ConnectError;

    /// <summary>The one handler of an event name; it receives the payload text (see <see cref="SocketPayload.ToText"/>).</summary>
    void On(string eventName, Action<string> handler);

    /// <summary>Starts connecting to <paramref name="url"/>; nothing happens while connected or already connecting.</summary>
    void Connect(string url);

    /// <summary>Sends one event packet [name, payload] without acknowledgement; emits are sent in call order.</summary>
    void Emit(string eventName, string data, bool plainText);
}

public interface ISocketTransportFactory
{
    ISocketTransport Create();
}

public sealed class SocketIoTransportFactory : ISocketTransportFactory
{
    public ISocketTransport Create() => new SocketIoTransport();
}

/// <summary>How payloads look on the wire and to the handlers, shared by every transport.</summary>
public static class SocketPayload
{
    /// <summary>
    /// The text a handler receives for the first argument of an event: a JSON string's own text, any other
    /// JSON value as its JSON text, the empty text when the event carries nothing.
    /// </summary>
    public static string ToText(JsonElement? argument)
    {
        if (argument is not { } e || e.ValueKind == JsonValueKind.Undefined) return "";
        return e.ValueKind == JsonValueKind.String ? e.GetString() ?? "" : e.GetRawText();
    }

    /// <summary>
    /// The value sent for a payload: plain text travels as a JSON string, anything else is JSON text sent as
    /// the JSON value itself (never as a string holding JSON). Throws <see cref="JsonException"/> for bad JSON.
    /// </summary>
    public static JsonElement ToWire(string data, bool plainText)
    {
        if (plainText) return JsonSerializer.SerializeToElement(data ?? "");
        using var doc = JsonDocument.Parse(data);
        return doc.RootElement.Clone();
    }
}

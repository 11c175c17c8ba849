using System.Globalization;
using System.Text.Json;
using Engine.Core;
using Game.Core;
using Game.Net.Records;
using R3;

namespace Game.Net;

/// <summary>A refusal sent as the "error" event; its envelope names the refused request.</summary>
public sealed record SocketRefusal(string? system, string? @event, string? error)
{
    /// <summary>The refused request's name: the envelope's system and event joined with ':'.</summary>
    public string EventName => string.IsNullOrEmpty(system) ? @event ?? "" : system + ":" + @event;

    public bool Names(string eventName) => EventName == eventName || @event == eventName;
}

/// <summary>An event whose lists had rows that could not be read: the rest was taken, these were left out.</summary>
public sealed record SocketPartlyRead(string EventName, IReadOnlyList<WireDroppedRow> Rows);

/// <summary>An event that arrived on a name the client listens to, with its envelope's refusal text if any.</summary>
public readonly record struct SocketArrival(string EventName, string? Error);

/// <summary>
/// The one connection to the game server. Incoming events are queued by the socket's thread and handled
/// on the main thread, once per frame; each event name is decoded once per arrival, whatever the number of
/// subscribers. Handlers are registered once per process, so a repeated <see cref="Connect"/> never doubles
/// them. After a loss (or a failed attempt) it connects again by itself, soon and then every second, so a server
/// that comes back is found within a second or two; it logs the user in again when the player was logged in. A
/// request made while the connection is down is not sent, and says so at once (<see cref="onNotSent"/>).
/// </summary>
public sealed class NodeSocket : IDisposable
{
    public const string UserLoginEvent = "User:Login";
    const string ErrorEvent = "error";
    /// <summary>The refusal text of a reply that could not be read (malformed, wrongly typed or out of range).</summary>
    public const string UnreadableReply = "unreadable reply";
    static readonly TimeSpan FirstReconnectDelay = TimeSpan.FromSeconds(0.5);
    public static readonly TimeSpan MaxReconnectDelay = TimeSpan.FromSeconds(1);

    delegate (bool envelope, string? error) Handler(string payload);

    readonly GameLoop _loop;
    readonly Lazy<GameAccountManager> _gameAccountManager;
    readonly ISocketTransportFactory _transports;
    readonly GameTime? _gameTime;
    readonly TimeProvider _timers;

    readonly Subject<bool> _onConnected = new();
    readonly Subject<string> _onDisconnected = new();
    readonly Subject<string?> _onError = new();
    readonly Subject<SocketRefusal> _onRefused = new();
    readonly Subject<SocketArrival> _onArrival = new();
    readonly Subject<SocketPartlyRead> _onPartlyRead = new();
    readonly Subject<string> _onSent = new();
    readonly Subject<string> _onNotSent = new();

    readonly Dictionary<string, object> eventMap = new(StringComparer.Ordinal);
    readonly Dictionary<string, object> arrEventMap = new(StringComparer.Ordinal);
    // The handlers of each name in registration order; the transport holds one handler per name that runs them.
    readonly Dictionary<string, List<Handler>> _handlers = new(StringComparer.Ordinal);

    int _nameCount;
    bool _registered;
    bool _wantConnected;
    int _reconnectAttempts;
    ITimer? _reconnectTimer;
    bool _disposed;

    public NodeSocket(GameLoop loop, Lazy<GameAccountManager> gameAccountManager, ISocketTransportFactory transports)
        : this(loop, gameAccountManager, transports, null) { }

    /// <param name="gameTime">the clock whose server offset replies set; the process-wide one when null</param>
    internal NodeSocket(GameLoop loop, Lazy<GameAccountManager> gameAccountManager, ISocketTransportFactory transports, GameTime? gameTime)
    {
        _loop = loop;
        _gameAccountManager = gameAccountManager;
        _transports = transports;
        _gameTime = gameTime;
        _timers = loop.UnscaledTimeProvider;
    }

    /// <summary>The Socket.IO client; absent before the first <see cref="Connect"/>.</summary>
    public ISocketTransport? socket { get; private set; }

    /// <summary>The engine object that carries the client across scene loads.</summary>
    public Node? socketObject { get; private set; }

    /// <summary>Set by the login scene once every manager has registered its handlers; never cleared.</summary>
    public bool eventRegistered;

    /// <summary>Set when a connection came back after a loss while logged in (the user login was sent again).</summary>
    public bool isReconnecting;

    /// <summary>Set by a loss to whether an account was logged in; cleared by the next connection.</summary>
    public bool isDisconnected;

    public bool IsConnected => socket?.IsConnected ?? false;

    /// <summary>True on every connection.</summary>
    public Observable<bool> onConnected => _onConnected;
    public Observable<string> onDisconnected => _onDisconnected;
    /// <summary>The text of every "error" event (null when its envelope has none) and the raw text of every failed connection.</summary>
    public Observable<string?> onError => _onError;
    /// <summary>Every "error" event, naming the refused request.</summary>
    public Observable<SocketRefusal> onRefused => _onRefused;
    /// <summary>Every arrival on a listened name, after its subscribers had it.</summary>
    public Observable<SocketArrival> onArrival => _onArrival;
    /// <summary>Every arrival that was taken without some of its rows, after its subscribers had the rest.</summary>
    public Observable<SocketPartlyRead> onPartlyRead => _onPartlyRead;
    /// <summary>The name of every request handed to the transport, as it goes.</summary>
    public Observable<string> onSent => _onSent;
    /// <summary>The name of every request that was not sent because the connection is down, as it is refused.</summary>
    public Observable<string> onNotSent => _onNotSent;

    // ---------------- connection ----------------

    public Observable<bool> Connect()
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (socket == null)
        {
            var n = _nameCount++;
            socketObject = new Node("NodeSocket_" + n.ToString(CultureInfo.InvariantCulture)) { SurvivesSceneLoad = true };
            _loop.Add(socketObject);
            var transport = _transports.Create();
            socket = transport;
            transport.Connected += () => Post(HandleConnect);
            transport.Disconnected += reason => Post(() => HandleDisconnected(reason));
            transport.ConnectError += error => Post(() => HandleConnectError(error));
            foreach (var name in _handlers.Keys) RegisterOnTransport(name);
        }
        if (!_registered)
        {
            _registered = true;
            _gameAccountManager.Value.Register(this);
            AddHandler(ErrorEvent, HandleError);
        }
        _wantConnected = true;
        StopReconnectTimer();
        ConnectNow();
        return onConnected;
    }

    void ConnectNow()
    {
        if (_disposed || socket == null) return;
        var address = EndpointRules.Secure(APIPath.SOCKET_SERVER_DOMAIN);
        if (address == null)
        {
            Post(() => HandleConnectError("no usable socket address"));
            return;
        }
        socket.Connect(address);
    }

    void HandleConnect()
    {
        Logger.Debug("connect\n");
        _reconnectAttempts = 0;
        if (isDisconnected)
        {
            _gameAccountManager.Value.LoginUser();
            isReconnecting = true;
            isDisconnected = false;
        }
        _onConnected.OnNext(true);
    }

    public void HandleDisconnected(string data)
    {
        Logger.Debug("disconnected\n" + data);
        isDisconnected = _gameAccountManager.Value.loginInfo != null;
        _onDisconnected.OnNext(data);
        ScheduleReconnect();
    }

    public void HandleConnectError(string error)
    {
        Logger.Debug("connect error\n" + error);
        _onError.OnNext(error);
        ScheduleReconnect();
    }

    (bool, string?) HandleError(string payload)
    {
        Logger.Debug("error\n" + payload);
        switch (TryDecode<Response>(payload, out var envelope, out var e))
        {
            case DecodeFailure.Mapping:
                Logger.LogException(e!);
                return (false, null);
            case DecodeFailure.Other:
                Logger.Error(e!.ToString());
                return (false, null);
        }
        _onError.OnNext(envelope!.error);
        _onRefused.OnNext(new SocketRefusal(envelope.system, envelope.@event, envelope.error));
        return (true, envelope.error);
    }

    void ScheduleReconnect()
    {
        if (!_wantConnected || _disposed || _reconnectTimer != null) return;
        var delay = _reconnectAttempts == 0 ? FirstReconnectDelay : MaxReconnectDelay;
        _reconnectAttempts++;
        Logger.Debug($"connecting again in {delay.TotalSeconds:0.#} s");
        _reconnectTimer = _timers.CreateTimer(_ => Post(() =>
        {
            StopReconnectTimer();
            if (!IsConnected) ConnectNow();
        }), null, delay, Timeout.InfiniteTimeSpan);
    }

    void StopReconnectTimer()
    {
        _reconnectTimer?.Dispose();
        _reconnectTimer = null;
    }

    // ---------------- sending ----------------

    /// <summary>Sends <paramref name="action"/> with its payload: plain text, or JSON text sent as the JSON value.</summary>
    public void EmitAction(string action, string data, bool DataIsPlainText)
    {
        // The user login carries the account token: its payload stays out of the log.
        var shown = action == UserLoginEvent ? "" : data;
        Logger.Debug($"> [ EmitAction ] action : {action} // data: {shown} // DataIsPlainText : {(DataIsPlainText ? "True" : "False")}");
        if (socket == null)
        {
            Logger.Error($"{action} sent before Connect");
            return;
        }
        _capture?.Add(action);
        if (!socket.IsConnected)
        {
            // Nothing can answer it: its waits are released now rather than at their time-out.
            Logger.Warning($"not connected: {action} was not sent");
            _onNotSent.OnNext(action);
            return;
        }
        try { socket.Emit(action, data ?? "", DataIsPlainText); }
        catch (JsonException e)
        {
            Logger.Error($"{action}: the payload is not JSON: {e.Message}");
            return;
        }
        _onSent.OnNext(action);
    }

    List<string>? _capture;

    /// <summary>Runs <paramref name="action"/> and returns the names of the events it sent, in order.</summary>
    internal IReadOnlyList<string> CaptureEmits(Action action)
    {
        var outer = _capture;
        var sent = _capture = new List<string>();
        try { action(); }
        finally
        {
            _capture = outer;
            outer?.AddRange(sent);
        }
        return sent;
    }

    /// <summary>Sends a parameter record as a JSON object (its runtime type's fields, declared order).</summary>
    public void EmitData<T>(string action, T data) => EmitAction(action, WireJson.EncodeObject(data), false);

    // ---------------- subscribing ----------------

    /// <summary>Replies in the envelope whose data is one T; applies the envelope's server time.</summary>
    public Observable<T?> SubscribeResponseFor<T>(string eventName) =>
        Subscribe<T?>(eventMap, eventName, subject => payload =>
        {
            Logger.Debug("receiveData: " + payload);
            var failure = TryDecode<Response<T>>(payload, out var r, out var e);
            if (failure != DecodeFailure.None)
            {
                LogResponseFailure(failure, typeof(T), payload, e!);
                return (true, UnreadableReply);
            }
            if (r!.HasServerTime) ApplyServerTime(r.serverTime);
            if (r.error != null) Logger.ErrorFormat("Error on response:{0}", r.error);
            Logger.Debug("EventName: " + eventName);
            subject.OnNext(r.data);
            return (true, r.error);
        });

    /// <summary>Replies in the envelope whose data is an array of T; the server time is not applied.</summary>
    public Observable<T[]?> SubscribeResponseForArray<T>(string eventName) =>
        Subscribe<T[]?>(arrEventMap, eventName, subject => payload =>
        {
            Logger.Debug("receiveData: " + payload);
            var failure = TryDecode<Response<T[]>>(payload, out var r, out var e);
            if (failure != DecodeFailure.None)
            {
                LogResponseFailure(failure, typeof(T), payload, e!);
                return (true, UnreadableReply);
            }
            if (r!.error != null) Logger.ErrorFormat("Error on response:{0}", r.error);
            subject.OnNext(r.data);
            return (true, r.error);
        });

    /// <summary>Pushes whose payload is a T itself, without the envelope.</summary>
    public Observable<T?> SubscribeFor<T>(string eventName) =>
        Subscribe<T?>(eventMap, eventName, subject => payload =>
        {
            Logger.Debug("receiveData: " + payload);
            switch (TryDecode<T>(payload, out var value, out var e))
            {
                case DecodeFailure.Mapping:
                    Logger.LogException(new InvalidDataException(Message("Parse Error on response of {0} for data: \n{1}", typeof(T), payload), e));
                    return (false, UnreadableReply);
                case DecodeFailure.Other:
                    Logger.Error(Message("Parse Error on {0} for data: \n{1}", typeof(T), payload) + "\n" + e);
                    return (false, UnreadableReply);
            }
            subject.OnNext(value);
            return (false, null);
        });

    /// <summary>Pushes whose payload is a bare JSON array of T.</summary>
    public Observable<T[]?> SubscribeForArray<T>(string eventName) =>
        Subscribe<T[]?>(arrEventMap, eventName, subject => payload =>
        {
            Logger.Debug("receiveData: " + payload);
            if (TryDecode<T[]>(payload, out var value, out var e) != DecodeFailure.None)
            {
                Logger.Error(Message("Parse Error on {0} for array data: \n{1}", typeof(T), payload) + "\n" + e);
                return (false, UnreadableReply);
            }
            subject.OnNext(value);
            return (false, null);
        });

    /// <summary>Events whose payload is ignored: every arrival gives the empty text.</summary>
    public Observable<string> SubscribeForEmptyData(string eventName) =>
        Subscribe<string>(eventMap, eventName, subject => payload =>
        {
            Logger.Debug("receiveData: " + payload);
            subject.OnNext("");
            return (false, null);
        });

    /// <summary>A handler that receives the payload text unlogged (it may hold credentials).</summary>
    internal void RegisterRaw(string eventName, Action<string> handler)
    {
        RequireClient(eventName);
        AddHandler(eventName, payload =>
        {
            handler(payload);
            return (false, null);
        });
    }

    /// <summary>Makes arrivals on <paramref name="eventName"/> reach <see cref="onArrival"/> even when nothing subscribes it.</summary>
    public void Watch(string eventName)
    {
        if (_handlers.ContainsKey(eventName)) return;
        _handlers[eventName] = new();
        if (socket != null) RegisterOnTransport(eventName);
    }

    Observable<TElement> Subscribe<TElement>(Dictionary<string, object> map, string eventName, Func<Subject<TElement>, Handler> makeHandler)
    {
        RequireClient(eventName);
        // The first subscriber fixes the element type; a later one of another type fails here with an invalid cast.
        if (map.TryGetValue(eventName, out var existing)) return (Subject<TElement>)existing;
        var subject = new Subject<TElement>();
        map[eventName] = subject;
        AddHandler(eventName, makeHandler(subject));
        return subject;
    }

    void RequireClient(string eventName)
    {
        if (socket == null) throw new InvalidOperationException($"subscribing {eventName} before the socket client exists (call Connect first)");
    }

    void AddHandler(string eventName, Handler handler)
    {
        if (!_handlers.TryGetValue(eventName, out var list))
        {
            _handlers[eventName] = list = new();
            if (socket != null) RegisterOnTransport(eventName);
        }
        list.Add(handler);
    }

    void RegisterOnTransport(string eventName) =>
        socket!.On(eventName, payload => Post(() => Dispatch(eventName, payload)));

    void Dispatch(string eventName, string payload)
    {
        if (!_handlers.TryGetValue(eventName, out var list)) return;
        var sawEnvelope = false;
        string? error = null;
        IReadOnlyList<WireDroppedRow> dropped;
        using (WireJson.CollectDroppedRows(out dropped))
        {
            foreach (var handler in list.ToArray())
            {
                var (envelope, e) = handler(payload);
                sawEnvelope |= envelope;
                error ??= e;
            }
        }
        if (dropped.Count > 0) _onPartlyRead.OnNext(new SocketPartlyRead(eventName, dropped));
        if (!sawEnvelope && error == null) error = EnvelopeError(payload);
        _onArrival.OnNext(new SocketArrival(eventName, error));
    }

    void Post(Action action) => _loop.MainThread.Post(() =>
    {
        if (!_disposed) action();
    });

    void ApplyServerTime(DateTime serverTime)
    {
        var clock = _gameTime ?? GameTime.Instance;
        clock.SetServerTime(serverTime);
        if (!Logger.DebugEnabled) return;
        Logger.Debug($"{clock.Clock.GetUtcNow().UtcDateTime.ToString("o", CultureInfo.InvariantCulture)}, Server Time : {serverTime.ToString("o", CultureInfo.InvariantCulture)}");
        Logger.Debug("Diff : " + clock.timeDiff.ToString(CultureInfo.InvariantCulture));
    }

    // ---------------- decoding ----------------

    enum DecodeFailure { None, Mapping, Other }

    // A mapping failure is well-formed JSON with a value that does not fit; anything else (malformed, empty, null) is "other".
    static DecodeFailure TryDecode<TValue>(string payload, out TValue? value, out Exception? error)
    {
        value = default;
        error = null;
        if (string.IsNullOrWhiteSpace(payload))
        {
            error = new JsonException("empty payload");
            return DecodeFailure.Other;
        }
        try
        {
            value = JsonSerializer.Deserialize<TValue>(payload, WireJson.Options);
        }
        catch (JsonException e)
        {
            error = e;
            return IsWellFormed(payload) ? DecodeFailure.Mapping : DecodeFailure.Other;
        }
        catch (Exception e) when (e is NotSupportedException or InvalidOperationException or ArgumentException or FormatException or OverflowException)
        {
            error = e;
            return DecodeFailure.Mapping;
        }
        if (value is null)
        {
            error = new JsonException("null payload");
            return DecodeFailure.Other;
        }
        return DecodeFailure.None;
    }

    static bool IsWellFormed(string text)
    {
        try
        {
            using var _ = JsonDocument.Parse(text);
            return true;
        }
        catch (JsonException) { return false; }
    }

    static string? EnvelopeError(string payload)
    {
        if (payload.Length == 0 || payload[0] != '{') return null;
        try
        {
            using var doc = JsonDocument.Parse(payload);
            return doc.RootElement.TryGetProperty("error", out var e) && e.ValueKind == JsonValueKind.String ? e.GetString() : null;
        }
        catch (JsonException) { return null; }
    }

    static void LogResponseFailure(DecodeFailure failure, Type type, string payload, Exception e)
    {
        var format = failure == DecodeFailure.Mapping ? "Parse Error on response of {0} for data: \n{1}" : "Exception on response of {0} for data: \n{1}";
        Logger.Error(Message(format, type, payload) + "\n" + e);
    }

    static string Message(string format, Type type, string payload) => string.Format(CultureInfo.InvariantCulture, format, type.Name, payload);

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        _wantConnected = false;
        StopReconnectTimer();
        socket?.Dispose();
    }
}

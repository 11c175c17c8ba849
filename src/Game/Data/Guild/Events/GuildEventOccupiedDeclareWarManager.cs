/*
 * Holds the current city-war event record and the state of its cities, and turns socket messages
 * into observables. Register has to run first, so that replies find their handlers. A received
 * record then gets its phase end times, and the manager joins the channel and asks for the city
 * states, which arrive in a second reply and replace the held state. Replies to declaring or
 * giving up only trigger another state request, while phase pushes rewrite the held statuses in
 * place. Apart from the request for the record itself, each request needs a held record id.
 */
using Game.Net;
using Game.Settings;
using R3;

namespace Game.Data.Guild.Events;

/// <summary>
/// The numbers are written out, so reordering the names leaves each value as it is. A status that
/// was never set reads as 0, WAR_DECLARATION.
/// </summary>
public enum GuildEventOccupiedEventStatus { WAR_DECLARATION = 0, READY = 1, ATTACKING = 2, END = 3 }

public class GuildEventOccupiedEventRecord
{
    public string? eventRecordId { get; set; }
    public string? groupId { get; set; }
    public DateTime startTime { get; set; }
    public GuildEventOccupiedEventStatus status { get; set; }
    /// <summary>
    /// Chooses the settings row that GetEventSetting returns, and so the durations behind both end
    /// times.
    /// </summary>
    public bool isTesting { get; set; }
    /// <summary>
    /// Computed by _OnReceiveEventRecord, and the default DateTime until then. A start at 12:00:00
    /// with a readyDuration of 600 gives 12:10:00.
    /// </summary>
    [System.Text.Json.Serialization.JsonIgnore] public DateTime readyEndTime { get; set; }
    /// <summary>
    /// Counted from readyEndTime, not from startTime: a 12:00:00 start with durations of 600 and
    /// 1800 seconds gives 12:40:00.
    /// </summary>
    [System.Text.Json.Serialization.JsonIgnore] public DateTime eventEndTime { get; set; }
}

public class GuildEventOccupiedEventState
{
    public GuildEventOccupiedDeclareCityState[]? cityStates { get; set; }
    public GuildEventOccupiedGatheredPosition? gatheredPosition { get; set; }
}

public class GuildEventOccupiedDeclareCityState
{
    public string? cityName { get; set; }
    public GuildEventOccupiedEventStatus status { get; set; }
    public string? occupiedBy { get; set; }
    /// <summary>
    /// Guild ids, not names; each is passed to GetGuildName when the state arrives.
    /// </summary>
    public string[]? declaredBy { get; set; }
}

/// <summary>A guild's gathering point; the contest's event state carries the same record.</summary>
public class GuildEventOccupiedGatheredPosition
{
    public string? cityName { get; set; }
    public string? region { get; set; }
}

/// <summary>
/// The occupied-city war's event record and city states: declaring war on a city or giving it up, and the phase
/// pushes. The two phase end times are the settings row's durations after the start.
/// </summary>
public sealed class GuildEventOccupiedDeclareWarManager(NodeSocket socket, UserProfileLiteManager userProfileLiteManager,
    GuildOccupiedEventSettingManager guildOccupiedEventSettingManager)
{
    public const string GetCurrentEventRecord = "GuildOccupiedEvent:GetCurrentEventRecord";
    public const string GetEventState = "GuildOccupiedEvent:GetEventState";
    public const string JoinChannel = "GuildOccupiedEvent:JoinChannel";
    public const string LeaveChannel = "GuildOccupiedEvent:LeaveChannel";
    public const string DeclareWar = "GuildOccupiedEvent:DeclareWar";
    public const string GiveUpCity = "GuildOccupiedEvent:GiveUpCity";
    /// <summary>
    /// The names with this prefix are pushes: the manager subscribes to them and does not emit
    /// them.
    /// </summary>
    public const string StartReadyPhase = "GuildOccupiedEventSystem:StartReadyPhase";
    public const string StartAttackPhase = "GuildOccupiedEventSystem:StartAttackPhase";
    public const string EndAttackPhase = "GuildOccupiedEventSystem:EndAttackPhase";
    public const string EndEvent = "GuildOccupiedEventSystem:EndEvent";

    public class EventRecordIdQuery
    {
        public string? eventRecordId { get; set; }
    }

    public class CityNameQuery
    {
        public string? eventRecordId { get; set; }
        public string? cityName { get; set; }
    }

    /// <summary>
    /// Also the shape read for StartAttackPhase and EndEvent. It names no city, so these pushes
    /// change the status of every held city.
    /// </summary>
    public class StartReadyPhaseBoardcast
    {
        public string? eventRecordId { get; set; }
        public GuildEventOccupiedEventStatus status { get; set; }
        public DateTime endTime { get; set; }
    }

    public class EndAttackPhaseBoardcast
    {
        public string? eventRecordId { get; set; }
        /// <summary>
        /// Limits the status change to one city. A null becomes empty text, which
        /// _UpdateEventStatus takes as every city.
        /// </summary>
        public string? cityName { get; set; }
        public GuildEventOccupiedEventStatus status { get; set; }
    }

    /// <summary>
    /// Used for replies where the arrival itself is the news; nothing is read from the body.
    /// </summary>
    public class EmptyResponse { }

    /// <summary>
    /// Carries the held state object itself, or null when a phase push is accepted before any state
    /// has been received.
    /// </summary>
    readonly Subject<GuildEventOccupiedEventState?> _onEventStateUpdate = new();
    readonly Subject<string> _onStartReadyPhase = new();
    readonly Subject<string> _onStartAttackPhase = new();
    readonly Subject<string> _onEndAttackPhase = new();
    readonly Subject<string> _onEndEvent = new();

    public Observable<GuildEventOccupiedEventState?> onEventStateUpdate => _onEventStateUpdate;
    public Observable<string> onStartReadyPhase => _onStartReadyPhase;
    public Observable<string> onStartAttackPhase => _onStartAttackPhase;
    /// <summary>The city whose attack phase ended.</summary>
    public Observable<string> onEndAttackPhase => _onEndAttackPhase;
    public Observable<string> onEndEvent => _onEndEvent;

    /// <summary>
    /// Null until the first record reply; a null reply leaves the earlier record in place.
    /// </summary>
    public GuildEventOccupiedEventRecord? currentEventRecord { get; private set; }
    public GuildEventOccupiedEventState? currentEventState { get; private set; }

    /// <summary>
    /// Each call adds a full set of subscriptions, so a second call would have every message
    /// handled twice. Call it once, before EmitGetCurrentEventRecord.
    /// </summary>
    public void Register()
    {
        socket.SubscribeResponseFor<GuildEventOccupiedEventRecord>(GetCurrentEventRecord).Subscribe(_OnReceiveEventRecord);
        socket.SubscribeResponseFor<GuildEventOccupiedEventState>(GetEventState).Subscribe(_OnReceiveEventState);
        // The reply says nothing about the city, so the states are read again from the server
        // instead of being patched here.
        socket.SubscribeResponseFor<EmptyResponse>(DeclareWar).Subscribe(_ => EmitGetEventState());
        socket.SubscribeResponseFor<EmptyResponse>(GiveUpCity).Subscribe(_ => EmitGetEventState());
        socket.SubscribeResponseFor<StartReadyPhaseBoardcast>(StartReadyPhase).Subscribe(r => OnPhase(r?.eventRecordId, r?.status, "", _onStartReadyPhase));
        socket.SubscribeResponseFor<StartReadyPhaseBoardcast>(StartAttackPhase).Subscribe(r => OnPhase(r?.eventRecordId, r?.status, "", _onStartAttackPhase));
        // The city is passed twice: as the filter for the status change and as the value to
        // publish, so listeners get the city and not the record id.
        socket.SubscribeResponseFor<EndAttackPhaseBoardcast>(EndAttackPhase).Subscribe(r => OnPhase(r?.eventRecordId, r?.status, r?.cityName ?? "", _onEndAttackPhase, r?.cityName));
        socket.SubscribeResponseFor<StartReadyPhaseBoardcast>(EndEvent).Subscribe(r => OnPhase(r?.eventRecordId, r?.status, "", _onEndEvent));
    }

    /// <summary>The live row, or the testing one while the held event is a test.</summary>
    public GuildOccupiedEventSetting? GetEventSetting() => guildOccupiedEventSettingManager.GetSetting(currentEventRecord?.isTesting ?? false);

    // ---------------- requests ----------------

    public void EmitGetCurrentEventRecord() => socket.EmitAction(GetCurrentEventRecord, "", true);

    public void EmitGetEventState() => WithRecord(id => socket.EmitData(GetEventState, new EventRecordIdQuery { eventRecordId = id }));

    public void EmitJoinChannel() => WithRecord(id => socket.EmitData(JoinChannel, new EventRecordIdQuery { eventRecordId = id }));

    public void EmitLeaveChannel() => WithRecord(id => socket.EmitData(LeaveChannel, new EventRecordIdQuery { eventRecordId = id }));

    public void EmitDeclareWar(string cityName) => WithRecord(id => socket.EmitData(DeclareWar, new CityNameQuery { eventRecordId = id, cityName = cityName }));

    public void EmitGiveUpCity(string cityName) => WithRecord(id => socket.EmitData(GiveUpCity, new CityNameQuery { eventRecordId = id, cityName = cityName }));

    /// <summary>
    /// Runs send only when a record id is held. A request made earlier is dropped without an error
    /// and is not queued for later.
    /// </summary>
    void WithRecord(Action<string> send)
    {
        if (currentEventRecord?.eventRecordId is { } id) send(id);
    }

    // ---------------- replies and pushes ----------------

    void _OnReceiveEventRecord(GuildEventOccupiedEventRecord? res)
    {
        if (res == null) return;
        // Stored first, because GetEventSetting reads isTesting from the held record and both
        // emits below read its id.
        currentEventRecord = res;
        var row = GetEventSetting();
        // A missing settings row counts as zero seconds, so both end times then equal the start
        // time.
        res.readyEndTime = res.startTime.AddSeconds(row?.readyDuration ?? 0);
        res.eventEndTime = res.readyEndTime.AddSeconds(row?.attackDuration ?? 0);
        EmitJoinChannel();
        EmitGetEventState();
    }

    void _OnReceiveEventState(GuildEventOccupiedEventState? res)
    {
        if (res == null) return;
        currentEventState = res;
        // Null arrays count as empty. A guild that declared war on two cities is passed twice.
        foreach (var city in res.cityStates ?? [])
            foreach (var guildId in city.declaredBy ?? [])
                userProfileLiteManager.GetGuildName(guildId);
        _onEventStateUpdate.OnNext(res);
    }

    /// <summary>
    /// Common path of the four phase pushes. A push without a status, or one that IsOfHeldEvent
    /// refuses, changes nothing and publishes nothing.
    /// </summary>
    void OnPhase(string? recordId, GuildEventOccupiedEventStatus? status, string cityName, Subject<string> subject, string? value = null)
    {
        if (status is not { } s || !GuildEventRules.IsOfHeldEvent(currentEventRecord?.eventRecordId, recordId, "city war")) return;
        // Comes before the notifications so that listeners already read the new status.
        _UpdateEventStatus(s, cityName);
        // Takes the first non-null of value, record id and empty text: an attack-end push for city
        // A emits A, one without a city emits the record id.
        subject.OnNext(value ?? recordId ?? "");
        // This is the same object as before with changed statuses, so comparing references does
        // not reveal the change.
        _onEventStateUpdate.OnNext(currentEventState);
    }

    /// <summary>
    /// An empty name matches every city and any other name must match exactly. The record's own
    /// status is set in both cases.
    /// </summary>
    void _UpdateEventStatus(GuildEventOccupiedEventStatus status, string cityName)
    {
        if (currentEventRecord != null) currentEventRecord.status = status;
        foreach (var city in currentEventState?.cityStates ?? [])
            if (cityName.Length == 0 || city.cityName == cityName) city.status = status;
    }
}

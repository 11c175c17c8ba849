/*
 * Tracks the fight in the city the player has entered and publishes each change. Register connects
 * the socket; the player's own enter reply then sets city, map and pillar region and asks for the
 * city state, whose reply replaces currentCityState. Pushes about players, doors and the pillar
 * are dropped when they name another city, and otherwise edit that state before listeners are
 * told. The event record and the settings row come from the declare-war manager, which must hold a
 * record before any request here is sent. A push about a player missing from the list makes the
 * manager ask for the whole city again.
 */
using Game.Core;
using Game.Net;
using Game.Net.Records;
using Game.Settings;
using R3;
using DeclareWar = Game.Data.Guild.Events.GuildEventOccupiedDeclareWarManager;

namespace Game.Data.Guild.Events;

/// <summary>
/// The fight inside one city of the city war: its regions as names, the players in them, the doors, the pillar and
/// its holder, the guilds' damage on the pillar, the player's cooldowns and the guild's gathering point. The server
/// decides every move, fight and health; the manager keeps the city in step with its pushes.
/// </summary>
public sealed partial class GuildEventOccupiedGameManager(NodeSocket socket, GuildEventOccupiedDeclareWarManager guildEventOccupiedDeclareWarManager,
    GameAccountManager gameAccountManager, UserProfileLiteManager userProfileLiteManager, UserGuildManager userGuildManager,
    GuildOccupiedEventCitySettingManager guildOccupiedEventCitySettingManager, GuildOccupiedEventRegionSettingManager guildOccupiedEventRegionSettingManager,
    ChatManager chatManager)
{
    /// <summary>
    /// Request marks the player's own requests and their replies, Push the server's broadcasts.
    /// MoveRegion exists with both, and there the two reach different handlers.
    /// </summary>
    const string Request = "GuildOccupiedEvent:", Push = "GuildOccupiedEventSystem:";
    public const string EnterCity = Request + "EnterCity";
    public const string GetEventCityState = Request + "GetEventCityState";
    public const string LeaveCity = Request + "LeaveCity";
    public const string MoveRegion = Request + "MoveRegion";
    public const string ChallengePlayer = Request + "ChallengePlayer";
    public const string AttackDoor = Request + "AttackDoor";
    public const string AttackPillar = Request + "AttackPillar";
    public const string RepairPillar = Request + "RepairPillar";
    public const string SetGatheredPosition = Request + "SetGatheredPosition";
    public const string UnsetGatheredPosition = Request + "UnsetGatheredPosition";
    public const string GetGatheredPosition = Request + "GetGatheredPosition";

    /// <summary>The full health of a door or the pillar; a fallen pillar starts again at it for its new holder.</summary>
    public const float FullHealth = 100;

    readonly Subject<EnterCityResponse> _onUserEnterCity = new();
    readonly Subject<EnterCityResponse> _onOtherEnterCity = new();
    readonly Subject<EnterCityResponse> _onOtherLeaveCity = new();
    readonly Subject<GuildEventOccupiedGameCityState> _onCityStateUpdate = new();
    readonly Subject<ActionJson> _onUserMoveRegion = new();
    readonly Subject<ActionJson> _onOtherMoveRegion = new();
    /// <summary>
    /// The handlers emit null: it is only a signal that the attack targets may have changed and
    /// GetAttackTargetList should be read again.
    /// </summary>
    readonly Subject<ActionJson?> _refreshAttackPanel = new();
    readonly Subject<GuildEventOccupiedDoorState> _refreshDoorState = new();
    readonly Subject<RegionJson> _onDoorDestroy = new();
    readonly Subject<GuildEventOccupiedPillarState> _refreshPillarState = new();
    readonly Subject<PillarDestroyBoardcast> _onPillarDestroy = new();
    readonly Subject<ActionJson> _onPlayerDie = new();
    readonly Subject<GuildEventOccupiedPlayerState> _onPlayerRespawned = new();
    readonly Subject<string> _onSetGatheredPosition = new();
    /// <summary>
    /// Follows the reply to the player's own request, whereas _onSetGatheredPosition follows the
    /// guild's pushes and the position query.
    /// </summary>
    readonly Subject<string> _onSelfSetGatheredPosition = new();
    readonly Subject<PlayerConsecutiveWinBoardcast> _onPlayerConsecutiveWin = new();
    readonly Subject<string> _onShowChallengeResult = new();

    public Observable<EnterCityResponse> onUserEnterCity => _onUserEnterCity;
    public Observable<EnterCityResponse> onOtherEnterCity => _onOtherEnterCity;
    public Observable<EnterCityResponse> onOtherLeaveCity => _onOtherLeaveCity;
    public Observable<GuildEventOccupiedGameCityState> onCityStateUpdate => _onCityStateUpdate;
    public Observable<ActionJson> onUserMoveRegion => _onUserMoveRegion;
    public Observable<ActionJson> onOtherMoveRegion => _onOtherMoveRegion;
    public Observable<ActionJson?> refreshAttackPanel => _refreshAttackPanel;
    public Observable<GuildEventOccupiedDoorState> refreshDoorState => _refreshDoorState;
    public Observable<RegionJson> onDoorDestroy => _onDoorDestroy;
    public Observable<GuildEventOccupiedPillarState> refreshPillarState => _refreshPillarState;
    public Observable<PillarDestroyBoardcast> onPillarDestroy => _onPillarDestroy;
    public Observable<ActionJson> onPlayerDie => _onPlayerDie;
    public Observable<GuildEventOccupiedPlayerState> onPlayerRespawned => _onPlayerRespawned;
    /// <summary>The own guild's gathering region; empty when cleared.</summary>
    public Observable<string> onSetGatheredPosition => _onSetGatheredPosition;
    public Observable<string> onSelfSetGatheredPosition => _onSelfSetGatheredPosition;
    public Observable<PlayerConsecutiveWinBoardcast> onPlayerConsecutiveWin => _onPlayerConsecutiveWin;
    public Observable<string> onShowChallengeResult => _onShowChallengeResult;

    /// <summary>
    /// Read through to the declare-war manager, so a new record there is seen here at once and no
    /// second copy has to be kept in step.
    /// </summary>
    public GuildEventOccupiedEventRecord? currentEventRecord => guildEventOccupiedDeclareWarManager.currentEventRecord;
    public GuildEventOccupiedEventState? currentEventState => guildEventOccupiedDeclareWarManager.currentEventState;

    /// <summary>
    /// Set by the player's own enter reply. InCity compares pushes with it, and most requests send
    /// it as their city.
    /// </summary>
    public string currentCityName { get; private set; } = "";
    /// <summary>
    /// Empty when the city has no settings row. It selects the pillar region and is part of every
    /// region text key.
    /// </summary>
    public string currentMapId { get; private set; } = "";
    public string pillarRegion { get; private set; } = "";
    /// <summary>
    /// Null until the first city state reply; handlers that edit the city do nothing before that.
    /// </summary>
    public GuildEventOccupiedGameCityState? currentCityState { get; private set; }
    /// <summary>
    /// Empty when the guild has no gathering point; EmitUnsetGatheredPosition sends it back as the
    /// region to clear.
    /// </summary>
    public string currentGatherPosition { get; private set; } = "";
    public DateTime moveCooldownEndTime { get; private set; }
    public DateTime attackPlayerCooldownEndTime { get; set; }
    /// <summary>
    /// Server time at the reply plus a settings duration: a reply at 12:00:00 with a duration of 30
    /// gives 12:00:30.
    /// </summary>
    public DateTime attackContructionCooldownEndTime { get; private set; }
    /// <summary>
    /// Set when a zero-troop push names the player itself; the deaths of others leave it alone.
    /// </summary>
    public DateTime deathEndTime { get; private set; }

    /// <summary>The server's clock; tests give their own.</summary>
    public GameTime? Clock { get; set; }
    /// <summary>
    /// Server time keeps the end times computed here on the same clock as those received in
    /// messages.
    /// </summary>
    DateTime Now => (Clock ?? GameTime.Instance).ServerTime;

    string OwnUserId => gameAccountManager.currentUser?.userId ?? "";
    /// <summary>
    /// Null without guild data. OnGatherPosition and GetMyGuildMember test for that, because two
    /// null ids would otherwise count as the same guild.
    /// </summary>
    string? OwnGuildId => userGuildManager.currentGuildData.CurrentValue?.guildId;
    /// <summary>
    /// Looked up on each use, since the row depends on whether the event held at that moment is a
    /// test.
    /// </summary>
    GuildOccupiedEventSetting? Setting => guildEventOccupiedDeclareWarManager.GetEventSetting();

    // ---------------- registration ----------------

    public void Register()
    {
        // Reply and push share one handler, which tells the player's own entry from another's by
        // userId. Register adds new subscriptions on every call, so call it once.
        socket.SubscribeResponseFor<EnterCityResponse>(EnterCity).Subscribe(_OnUserEnterCity);
        socket.SubscribeResponseFor<EnterCityResponse>(Push + "EnterCity").Subscribe(_OnUserEnterCity);
        socket.SubscribeResponseFor<EnterCityResponse>(Push + "LeaveCity").Subscribe(_OnOtherLeaveCity);
        socket.SubscribeResponseFor<GuildEventOccupiedGameCityState>(GetEventCityState).Subscribe(_UpdateCityState);
        socket.SubscribeResponseFor<MoveRegionResponse>(MoveRegion).Subscribe(_OnUserMoveRegion);
        socket.SubscribeResponseFor<ActionJson>(Push + "MoveRegion").Subscribe(_OnOtherMoveRegion);
        socket.SubscribeResponseFor<ChallengePlayerResponse>(ChallengePlayer).Subscribe(r =>
        {
            if (r != null) attackPlayerCooldownEndTime = Now.AddSeconds(Setting?.challengeCooldownDuration ?? 0);
        });
        socket.SubscribeResponseFor<ChallengePlayerBoardcast>(Push + "ChallengePlayer").Subscribe(_OnChallengePlayerBoardcast);
        // All three actions write the same end time, so attacking a door also restarts the
        // cooldown that applies to a pillar repair.
        foreach (var construction in new[] { AttackDoor, AttackPillar, RepairPillar })
            socket.SubscribeResponseFor<AttackConstructionResponse>(construction).Subscribe(r =>
            {
                if (r != null) attackContructionCooldownEndTime = Now.AddSeconds(Setting?.constructionActionCooldownDuration ?? 0);
            });
        socket.SubscribeResponseFor<AttackDoorBoardcast>(Push + "AttackDoor").Subscribe(_OnAttackDoorBoardcast);
        socket.SubscribeResponseFor<AttackPillarBoardcast>(Push + "AttackPillar").Subscribe(_OnAttackPillarBoardcast);
        // A repair can use the attack handler because its empty guildId keeps it out of the damage
        // ranking.
        socket.SubscribeResponseFor<AttackPillarBoardcast>(Push + "RepairPillar").Subscribe(_OnAttackPillarBoardcast);
        // Writes no health, which comes with the AttackDoor push; this only announces the fall and
        // refreshes the targets.
        socket.SubscribeResponseFor<RegionJson>(Push + "DoorDestroyed").Subscribe(r =>
        {
            if (r == null || !InCity(r.cityName) || currentCityState == null) return;
            _onDoorDestroy.OnNext(r);
            _refreshAttackPanel.OnNext(null);
        });
        socket.SubscribeResponseFor<PillarDestroyBoardcast>(Push + "PillarDestroyed").Subscribe(_OnPillarDestroyBoardcast);
        socket.SubscribeResponseFor<ActionJson>(Push + "PlayerWithZeroTroopPoint").Subscribe(_OnPlayerWithZeroTroopPoint);
        socket.SubscribeResponseFor<RespawnBoardcast>(Push + "PlayerRespawned").Subscribe(_OnPlayerRespawned);
        // Posts the position to chat and signals it, but leaves currentGatherPosition to
        // OnGatherPosition, which checks the guild first.
        socket.SubscribeResponseFor<SetGatheredPositionBoardcast>(SetGatheredPosition).Subscribe(r =>
        {
            if (r == null) return;
            _SendChatRegionPositionMessage("GuildEventOccupied_Chat_GatherPosition", r.region ?? "");
            _onSelfSetGatheredPosition.OnNext(r.region ?? "");
        });
        // This and the next two subscriptions differ in the region handed on: an unset passes
        // empty text, whatever region the message names.
        socket.SubscribeResponseFor<SetGatheredPositionBoardcast>(Push + "SetGatheredPosition").Subscribe(r => OnGatherPosition(r, r?.region ?? ""));
        socket.SubscribeResponseFor<SetGatheredPositionBoardcast>(Push + "UnsetGatheredPosition").Subscribe(r => OnGatherPosition(r, ""));
        socket.SubscribeResponseFor<SetGatheredPositionBoardcast>(GetGatheredPosition).Subscribe(r => OnGatherPosition(r, r?.region ?? ""));
        socket.SubscribeResponseFor<PlayerConsecutiveWinBoardcast>(Push + "PlayerConsecutiveWin").Subscribe(r =>
        {
            if (r != null && InCity(r.cityName)) _onPlayerConsecutiveWin.OnNext(r);
        });
        userProfileLiteManager.receiveUserProfileLites.Subscribe(_OnReceiveUserProfiles);
    }

    /// <summary>
    /// An exact comparison; a null name never matches, because currentCityName is never null.
    /// </summary>
    bool InCity(string? cityName) => cityName == currentCityName;

    // ---------------- requests ----------------

    void WithRecord(Action<string> send)
    {
        if (currentEventRecord?.eventRecordId is { } id) send(id);
    }

    /// <summary>
    /// Fills in the entered city, so the region actions built on it make sense only after the
    /// player's own enter reply.
    /// </summary>
    void SendRegion(string eventName, string region) =>
        WithRecord(id => socket.EmitData(eventName, new RegionJson { eventRecordId = id, cityName = currentCityName, region = region }));

    /// <summary>
    /// Takes the city as an argument because currentCityName changes only when the reply arrives.
    /// </summary>
    public void EmitEnterCity(string cityName) => WithRecord(id => socket.EmitData(EnterCity, new DeclareWar.CityNameQuery { eventRecordId = id, cityName = cityName }));

    public void EmitGetEventCityState(string cityName) => WithRecord(id => socket.EmitData(GetEventCityState, new DeclareWar.CityNameQuery { eventRecordId = id, cityName = cityName }));

    public void EmitLeaveCity() => WithRecord(id => socket.EmitData(LeaveCity, new DeclareWar.CityNameQuery { eventRecordId = id, cityName = currentCityName }));

    public void EmitMoveRegion(string regionName) => SendRegion(MoveRegion, regionName);

    public void EmitChallengePlayer(string targetUserId) =>
        WithRecord(id => socket.EmitData(ChallengePlayer, new ChallengePlayerQuery { eventRecordId = id, cityName = currentCityName, targetUserId = targetUserId }));

    public void EmitAttackDoor(string regionName) => SendRegion(AttackDoor, regionName);

    /// <summary>
    /// The region stays empty: a city state has a single pillar, so event and city are enough to
    /// name it.
    /// </summary>
    public void EmitAttackPillar() => SendRegion(AttackPillar, "");

    public void EmitRepairPillar() => SendRegion(RepairPillar, "");

    public void EmitSetGatheredPosition(string regionName) => SendRegion(SetGatheredPosition, regionName);

    public void EmitUnsetGatheredPosition() => SendRegion(UnsetGatheredPosition, currentGatherPosition);

    public void EmitGetGatheredPosition(string regionName = "") => SendRegion(GetGatheredPosition, "");

    // ---------------- replies and pushes ----------------

    void _OnUserEnterCity(EnterCityResponse? res)
    {
        if (res == null) return;
        if (string.IsNullOrEmpty(res.userId))
        {
            res.userProfileLite = gameAccountManager.currentUserProfile;
            // The order matters: the map is looked up by city, the pillar region by map, and the
            // position request below sends currentCityName.
            currentCityName = res.cityName ?? "";
            currentMapId = guildOccupiedEventCitySettingManager.GetSetting(currentCityName)?.mapId ?? "";
            pillarRegion = guildOccupiedEventRegionSettingManager.GetPillarRegion(currentMapId);
            EmitGetEventCityState(currentCityName);
            EmitGetGatheredPosition();
            // The city state has only just been requested, so wait for onCityStateUpdate before
            // reading players, doors or the pillar.
            _onUserEnterCity.OnNext(res);
            return;
        }
        // Ignored while no state is held, for another city, or for a player already listed, so a
        // repeated push adds no duplicate.
        if (currentCityState is not { } state || !InCity(res.cityName) || state.playerList.Exists(p => p.userId == res.userId)) return;
        res.userProfileLite = userProfileLiteManager.GetUserProfileLite(res.userId, null);
        // The player is added even without a profile; _OnReceiveUserProfiles fills it in later.
        if (res.userProfileLite == null) userProfileLiteManager.EmitGetProfileList([res.userId!]);
        state.playerList.Add(res);
        _SortPlayerList();
        _onOtherEnterCity.OnNext(res);
    }

    void _OnOtherLeaveCity(EnterCityResponse? res)
    {
        // A push about the player itself is ignored, so its own entry stays in the list.
        if (res == null || currentCityState is not { } state || res.userId == OwnUserId || !InCity(res.cityName)) return;
        // Listeners hear of it only if someone was removed, so a repeated push stays silent.
        if (state.playerList.RemoveAll(p => p.userId == res.userId) > 0) _onOtherLeaveCity.OnNext(res);
    }

    void _UpdateCityState(GuildEventOccupiedGameCityState? cityState)
    {
        if (cityState == null) return;
        currentCityState = cityState;
        // Both lists must be filled before the profile loop and the sorts, which work on them;
        // null arrays give empty lists.
        cityState.playerList = [.. cityState.players ?? []];
        cityState.guildPillarDamageList = [.. cityState.damageRankings ?? []];
        // Every lookup is handed this list, and the ids it holds afterwards are requested in one
        // call instead of one per player.
        var missing = new List<string>();
        foreach (var p in cityState.playerList) p.userProfileLite = userProfileLiteManager.GetUserProfileLite(p.userId, missing);
        if (missing.Count > 0) userProfileLiteManager.EmitGetProfileList(missing);
        _SortPlayerList();
        _SortGuildPillarDamage();
        _onCityStateUpdate.OnNext(cityState);
    }

    void _SortPlayerList()
    {
        // Has to run again after a player is added, as the shared ordering uses guild, profile and
        // user id.
        if (currentCityState is { } s) GuildEventRules.SortPlayers(s.playerList, p => p.guildId, p => p.userProfileLite, p => p.userId);
    }

    void _SortGuildPillarDamage()
    {
        if (currentCityState is not { } s) return;
        GuildEventRules.Rank(s.guildPillarDamageList, (x, y) =>
        {
            // Comparing y with x puts the highest damage first. Ties go by ordinal guild id, so
            // the order does not jump between refreshes: A 50, B 80 and C 50 become B, A, C.
            var byDamage = y.damage.CompareTo(x.damage);
            return byDamage != 0 ? byDamage : string.CompareOrdinal(x.guildId, y.guildId);
        }, (r, rank) => r.rank = rank);
    }

    void _OnUserMoveRegion(MoveRegionResponse? res)
    {
        if (res == null) return;
        // Stored before the lookup, so the cooldown holds even when the player is not in the list
        // yet.
        moveCooldownEndTime = res.moveCooldownEndTime;
        if (GetPlayerState(OwnUserId, true, false) is { } own) own.region = res.region;
        _onUserMoveRegion.OnNext(res);
    }

    void _OnOtherMoveRegion(ActionJson? res)
    {
        if (res == null || !InCity(res.cityName)) return;
        // An unlisted player causes a new city request, yet the move is still published, so
        // listeners may get a userId that has no state.
        if (GetPlayerState(res.userId, false, true) is { } player) player.region = res.region;
        _onOtherMoveRegion.OnNext(res);
    }

    void _OnPlayerWithZeroTroopPoint(ActionJson? res)
    {
        if (res == null || !InCity(res.cityName)) return;
        if (GetPlayerState(res.userId, false, true) is { } player)
        {
            // Written before onPlayerDie fires, so a listener that reads the attack targets no
            // longer finds this player.
            player.troopPoints = 0;
            player.region = res.region;
        }
        // Does not depend on the lookup above, so the timer starts even if the player is not
        // listed. Without a settings row it ends at once.
        if (res.userId == OwnUserId) deathEndTime = Now.AddSeconds(Setting?.refillEnergyDuration ?? 0);
        _onPlayerDie.OnNext(res);
    }

    void _OnPlayerRespawned(RespawnBoardcast? res)
    {
        if (res?.member is not { } member || !InCity(res.cityName)) return;
        if (GetPlayerState(member.userId, false, true) is { } player)
        {
            // Copied field by field into the held object, so its guild, profile and win count
            // survive and references to it stay valid.
            player.region = member.region;
            player.troopPoints = member.troopPoints;
            player.points = member.points;
        }
        // Publishes the received member, not the held player, so its profile is not filled in; use
        // GetPlayerState to get that.
        _onPlayerRespawned.OnNext(member);
    }

    void _OnChallengePlayerBoardcast(ChallengePlayerBoardcast? res)
    {
        if (res == null || !InCity(res.cityName)) return;
        // Each side is handled on its own: an unlisted player or a missing change skips only that
        // side.
        Apply(GetPlayerState(res.challengerUserId, false, true), res.challenger);
        Apply(GetPlayerState(res.targetUserId, false, true), res.target);
        var alert = GuildEventRules.ChallengeAlert(OwnUserId, res.challengerUserId, res.targetUserId, res.winnerUserId, NameOf,
            Setting?.challengeWinnerTroopPointReduction ?? 0, Setting?.challengeLoserTroopPointReduction ?? 0);
        // A null alert means there is nothing to show. The targets are refreshed either way, since
        // troop points may have reached 0 or risen.
        if (alert != null) _onShowChallengeResult.OnNext(alert);
        _refreshAttackPanel.OnNext(null);

        // Overwrites with the values sent and adds nothing, so applying the same push twice gives
        // the same result.
        static void Apply(GuildEventOccupiedPlayerState? player, ChallengePlayerChangeBoardcast? change)
        {
            if (player == null || change == null) return;
            player.troopPoints = change.troopPoints;
            player.points = change.points;
            player.winCount = change.winCount;
        }
    }

    /// <summary>
    /// Names are escaped because they go into alert text, where markup characters in a name would
    /// otherwise be read as formatting.
    /// </summary>
    string NameOf(string? userId) => Engine.Ui.RichText.Escape(userProfileLiteManager.GetUserProfileLite(userId, null)?.name);

    void _OnAttackDoorBoardcast(AttackDoorBoardcast? res)
    {
        // A region without a door, or no city state yet, ends here and nothing is published.
        if (res == null || !InCity(res.cityName) || GetDoorState(res.region) is not { } door) return;
        door.health = res.doorHealth;
        _refreshAttackPanel.OnNext(null);
        _refreshDoorState.OnNext(door);
    }

    void _OnAttackPillarBoardcast(AttackPillarBoardcast? res)
    {
        // The pattern asks for both a held state and a pillar in it, and binds the two for use
        // below.
        if (res == null || !InCity(res.cityName) || currentCityState is not { pillar: { } pillar } state) return;
        pillar.health = res.pillarHealth;
        if (!string.IsNullOrEmpty(res.guildId))
        {
            // Keeps one entry per guild: the first damage push adds it and later ones replace its
            // figure.
            var entry = state.guildPillarDamageList.FirstOrDefault(d => d.guildId == res.guildId);
            if (entry == null) state.guildPillarDamageList.Add(entry = new GuildEventOccupiedDamageRanking { guildId = res.guildId });
            entry.damage = res.guildDamage;
            _SortGuildPillarDamage();
        }
        _refreshAttackPanel.OnNext(null);
        _refreshPillarState.OnNext(pillar);
    }

    void _OnPillarDestroyBoardcast(PillarDestroyBoardcast? res)
    {
        if (res == null || !InCity(res.cityName) || currentCityState is not { } state) return;
        // Damage dealt to the fallen pillar must not count against the one that now belongs to the
        // new holder.
        state.guildPillarDamageList.Clear();
        // A state received without a pillar gets one here, so that the new holder and the full
        // health can be recorded.
        state.pillar ??= new GuildEventOccupiedPillarState();
        state.pillar.health = FullHealth;
        state.pillar.occupiedBy = res.occupiedBy;
        state.pillar.occupiedRequiredEndTime = res.occupiedRequiredEndTime;
        _onPillarDestroy.OnNext(res);
        _refreshAttackPanel.OnNext(null);
    }

    void OnGatherPosition(SetGatheredPositionBoardcast? res, string region)
    {
        // The null test covers a player without a guild, for whom a message lacking a guildId
        // would pass the first comparison.
        if (res == null || res.guildId != OwnGuildId || OwnGuildId == null) return;
        currentGatherPosition = region;
        // A position that arrives before the city state is kept but not published, so read
        // currentGatherPosition once the state is there.
        if (currentCityState != null) _onSetGatheredPosition.OnNext(region);
    }

    void _OnReceiveUserProfiles(UserProfileLite[] lites)
    {
        if (currentCityState is not { } state) return;
        // Profiles of users who are not in this city are passed over.
        foreach (var lite in lites)
            if (state.playerList.FirstOrDefault(p => p.userId == lite.userId) is { } player) player.userProfileLite = lite;
    }

    // ---------------- queries ----------------

    /// <summary>A player of the city; an unknown other player asks for the city again when <paramref name="emitGetCityStateIfNull"/>.</summary>
    public GuildEventOccupiedPlayerState? GetPlayerState(string? userId, bool isSelf, bool emitGetCityStateIfNull)
    {
        if (currentCityState is not { } state) return null;
        // With isSelf the userId argument is ignored, so callers may pass anything there.
        var id = isSelf ? OwnUserId : userId;
        var found = state.playerList.FirstOrDefault(p => p.userId == id);
        // The answer comes later through _UpdateCityState, so this call still returns null. An
        // absent own player triggers no request.
        if (found == null && !isSelf && emitGetCityStateIfNull) EmitGetEventCityState(currentCityName);
        return found;
    }

    /// <summary>
    /// Null without a state, without doors or for an unknown region. The result is the held object,
    /// so changes to it show in the city state.
    /// </summary>
    public GuildEventOccupiedDoorState? GetDoorState(string? region) => currentCityState?.doors?.FirstOrDefault(d => d.region == region);

    public string GetPillarRegion() => pillarRegion;

    /// <summary>What the player can attack where it stands: live doors, the pillar of its region, then other guilds' players with troops.</summary>
    public List<object> GetAttackTargetList()
    {
        var targets = new List<object>();
        var region = GetPlayerState(OwnUserId, true, false)?.region ?? "";
        // Without this exit an empty region would equal an empty pillarRegion and offer the pillar
        // to a player who stands nowhere. Callers get an empty list, never null.
        if (region.Length == 0 || currentCityState is not { } state) return targets;
        targets.AddRange((state.doors ?? []).Where(d => d.region == region && d.health > 0));
        // Health is not tested here as it is for doors, because a destroyed pillar goes straight
        // back to full health.
        if (region == pillarRegion && state.pillar != null) targets.Add(state.pillar);
        var own = OwnGuildId;
        // For a player of guild A, others in the same region with A and 5 troops, B and 5, and B
        // and 0 leave only the second.
        targets.AddRange(state.playerList.Where(p => p.region == region && p.guildId != own && p.troopPoints > 0));
        return targets;
    }

    public List<GuildEventOccupiedPlayerState> GetMyGuildMember()
    {
        var own = OwnGuildId;
        // The null test keeps a player without a guild from being grouped with others whose
        // guildId is null. No state gives an empty list.
        return currentCityState?.playerList.Where(p => own != null && p.guildId == own).ToList() ?? [];
    }

    public string GetRegionDisplayName(string region) => Localization.Get(RegionKey(region));

    /// <summary>
    /// Joins map and region into a text key: map m1 and region r2 give
    /// GuildEventOccupied_map_m1_r2. It relies on currentMapId, so it fits only regions of the
    /// entered city.
    /// </summary>
    string RegionKey(string region) => string.Format(System.Globalization.CultureInfo.InvariantCulture, "GuildEventOccupied_map_{0}_{1}", currentMapId, region);

    /// <summary>
    /// Posts nothing unless the player's own entry is in the held state and has a region; it does
    /// not request the state.
    /// </summary>
    public void SendSelfPositionInChat()
    {
        if (GetPlayerState(OwnUserId, true, false)?.region is { } region) _SendChatRegionPositionMessage("GuildEventOccupied_Chat_SelfPosition", region);
    }

    /// <summary>
    /// Hands over the region as its text key, not as the localised name that GetRegionDisplayName
    /// returns.
    /// </summary>
    void _SendChatRegionPositionMessage(string key, string region) =>
        GuildEventRules.PostPosition(chatManager, ChatMessageContentSystemType.GUILD_EVENT_OCCUPIED_REGION, key, gameAccountManager.currentUserProfile?.name, RegionKey(region));
}

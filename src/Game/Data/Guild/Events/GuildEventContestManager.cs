/*
 * Keeps a client-side picture of the guild contest by sending requests over the socket and
 * applying the replies and pushes to shared state. Register has to run first;
 * EmitGetCurrentEventRecord then fetches the record whose id the other requests need, and its
 * arrival triggers joining the channel and loading the event state. The reply to entering a stage
 * sets currentStageName and asks for the stage snapshot, which becomes currentStageState. Later
 * pushes patch that snapshot in place, and those for other stages are mostly filtered out by
 * InStage. Handlers generally change the state first and then publish through a subject, so
 * listeners can read the manager's properties when notified.
 */
using System.Globalization;
using Game.Core;
using Game.Net;
using Game.Net.Records;
using Game.Settings;
using R3;

namespace Game.Data.Guild.Events;

/// <summary>
/// The guild contest: the event record, every stage's state, the state of the stage the player is in, the player's
/// cooldowns and the guild's gathering point. The server decides every move, fight and health; the manager sends the
/// player's actions, keeps the stage in step with the pushes, and writes boss deaths and positions into the chat.
/// </summary>
public sealed partial class GuildEventContestManager(NodeSocket socket, UserProfileLiteManager userProfileLiteManager, UserGuildManager userGuildManager,
    ChatManager chatManager, GameAccountManager gameAccountManager, GuildContestEventSettingManager guildContestEventSettingManager,
    GuildContestEventStageSettingManager guildContestEventStageSettingManager)
{
    /// <summary>
    /// A reply comes back under the same name as its request, while pushes use the second prefix.
    /// Names such as EnterStage exist under both, so the prefix tells the two apart.
    /// </summary>
    const string Request = "GuildContestEvent:", Push = "GuildContestEventSystem:";
    public const string GetCurrentEventRecord = Request + "GetCurrentEventRecord";
    public const string GetEventState = Request + "GetEventState";
    public const string JoinChannel = Request + "JoinChannel";
    public const string LeaveChannel = Request + "LeaveChannel";
    public const string EnterStage = Request + "EnterStage";
    public const string GetEventStageState = Request + "GetEventStageState";
    public const string LeaveStage = Request + "LeaveStage";
    public const string MoveRegion = Request + "MoveRegion";
    public const string ChallengePlayer = Request + "ChallengePlayer";
    public const string ChallengeBoss = Request + "ChallengeBoss";
    public const string SetGatheredPosition = Request + "SetGatheredPosition";
    public const string UnsetGatheredPosition = Request + "UnsetGatheredPosition";
    public const string GetGatheredPosition = Request + "GetGatheredPosition";
    public const string GetAllStageMemberByGuildId = Request + "GetAllStageMemberByGuildId";

    /// <summary>The region where the server places a player with no troops: nothing is attacked from it.</summary>
    public const string SpawnRegion = "area0";

    /// <summary>
    /// The subjects stay private and are exposed as observables, so publishing is left to this
    /// class. They do not replay: a late subscriber has to read the current properties for what it
    /// missed.
    /// </summary>
    readonly Subject<GuildContestEventStage?> _onEventStateUpdate = new();
    readonly Subject<string> _onStartReadyPhase = new();
    readonly Subject<string> _onStartAttackPhase = new();
    readonly Subject<string> _onEndAttackPhase = new();
    readonly Subject<string> _onEndEvent = new();
    readonly Subject<EnterStageResponse> _onUserEnterStage = new();
    readonly Subject<EnterStageResponse> _onOtherEnterStage = new();
    readonly Subject<EnterStageResponse> _onOtherLeaveStage = new();
    readonly Subject<GuildContestEventStageState> _onStageStateUpdate = new();
    readonly Subject<ActionJson> _onUserMoveRegion = new();
    readonly Subject<ActionJson> _onOtherMoveRegion = new();
    /// <summary>
    /// The challenge handlers publish null here, so a listener should reread the targets and not
    /// rely on the payload.
    /// </summary>
    readonly Subject<ActionJson?> _refreshAttackPanel = new();
    readonly Subject<BossDeathBoardcast> _onBossDeath = new();
    readonly Subject<GuildContestEventBossState> _refreshBossState = new();
    readonly Subject<ActionJson> _onPlayerDie = new();
    readonly Subject<GuildContestEventPlayerState> _onPlayerRespawned = new();
    readonly Subject<SetGatheredPositionBoardcast?> _onSetGatheredPosition = new();
    readonly Subject<string> _onSelfSetGatheredPosition = new();
    readonly Subject<PlayerConsecutiveWinBoardcast> _onPlayerConsecutiveWin = new();
    readonly Subject<string> _onShowChallengeResult = new();

    /// <summary>
    /// Can deliver null, because a phase push publishes currentEventState even when no event state
    /// has been loaded.
    /// </summary>
    public Observable<GuildContestEventStage?> onEventStateUpdate => _onEventStateUpdate;
    /// <summary>
    /// Carries the event record id and fires for the pre-ready phase as well as the ready phase.
    /// </summary>
    public Observable<string> onStartReadyPhase => _onStartReadyPhase;
    public Observable<string> onStartAttackPhase => _onStartAttackPhase;
    /// <summary>The stage whose attack phase ended.</summary>
    public Observable<string> onEndAttackPhase => _onEndAttackPhase;
    public Observable<string> onEndEvent => _onEndEvent;
    public Observable<EnterStageResponse> onUserEnterStage => _onUserEnterStage;
    public Observable<EnterStageResponse> onOtherEnterStage => _onOtherEnterStage;
    public Observable<EnterStageResponse> onOtherLeaveStage => _onOtherLeaveStage;
    public Observable<GuildContestEventStageState> onStageStateUpdate => _onStageStateUpdate;
    public Observable<ActionJson> onUserMoveRegion => _onUserMoveRegion;
    public Observable<ActionJson> onOtherMoveRegion => _onOtherMoveRegion;
    public Observable<ActionJson?> refreshAttackPanel => _refreshAttackPanel;
    public Observable<BossDeathBoardcast> onBossDeath => _onBossDeath;
    public Observable<GuildContestEventBossState> refreshBossState => _refreshBossState;
    public Observable<ActionJson> onPlayerDie => _onPlayerDie;
    /// <summary>
    /// Delivers the member object from the push, not the one in playerList, so its profile may be
    /// null even when the listed player has one.
    /// </summary>
    public Observable<GuildContestEventPlayerState> onPlayerRespawned => _onPlayerRespawned;
    /// <summary>The own guild's gathering point; null when cleared.</summary>
    public Observable<SetGatheredPositionBoardcast?> onSetGatheredPosition => _onSetGatheredPosition;
    public Observable<string> onSelfSetGatheredPosition => _onSelfSetGatheredPosition;
    public Observable<PlayerConsecutiveWinBoardcast> onPlayerConsecutiveWin => _onPlayerConsecutiveWin;
    public Observable<string> onShowChallengeResult => _onShowChallengeResult;

    public GuildConstestEventRecord? currentEventRecord { get; private set; }
    public GuildContestEventStage? currentEventState { get; private set; }
    /// <summary>
    /// Set when the reply to our own EnterStage arrives and emptied by EmitLeaveChannel. InStage
    /// compares pushes with it, and stage requests send it.
    /// </summary>
    public string currentStageName { get; private set; } = "";
    /// <summary>
    /// Replaced as a whole by each snapshot, so player and boss objects taken from an earlier one
    /// stop receiving updates.
    /// </summary>
    public GuildContestEventStageState? currentStageState { get; private set; }
    /// <summary>
    /// Null when no point is known or the guild has cleared it; it may lie in a stage other than
    /// the current one.
    /// </summary>
    public SetGatheredPositionBoardcast? currentGatherPosition { get; private set; }
    public DateTime moveCooldownEndTime { get; private set; }
    /// <summary>
    /// Set from the challenge reply, but also writable from outside, unlike the other cooldowns.
    /// </summary>
    public DateTime attackPlayerCooldownEndTime { get; set; }
    public DateTime attackBossCooldownEndTime { get; private set; }
    public DateTime deathEndTime { get; private set; }
    /// <summary>A chat link's target the screens keep while they enter a stage to walk there.</summary>
    public string autoMoveTargetLink { get; set; } = "";
    /// <summary>
    /// Own guild's members by first sighting, including members in other stages. Later pushes for
    /// the same user do not replace the entry.
    /// </summary>
    readonly List<GuildContestEventPlayerState> _myGuildMemberList = new();

    /// <summary>The server's clock; tests give their own.</summary>
    public GameTime? Clock { get; set; }
    DateTime Now => (Clock ?? GameTime.Instance).ServerTime;

    /// <summary>
    /// Falls back to an empty string while no account is loaded, so comparisons with user ids need
    /// no null check.
    /// </summary>
    string OwnUserId => gameAccountManager.currentUser?.userId ?? "";
    /// <summary>
    /// Null for a player without a guild. Callers test for that, since null would otherwise equal
    /// the null guildId of another guildless player.
    /// </summary>
    string? OwnGuildId => userGuildManager.currentGuildData.CurrentValue?.guildId;

    // ---------------- registration ----------------

    public void Register()
    {
        // Call Register once per manager: the subscriptions are not disposed here, and a second
        // call would make each handler run twice, posting chat messages double.
        socket.SubscribeResponseFor<GuildConstestEventRecord>(GetCurrentEventRecord).Subscribe(_OnReceiveEventRecord);
        socket.SubscribeResponseFor<GuildContestEventStage>(GetEventState).Subscribe(r =>
        {
            // A null reply leaves the state already held in place.
            if (r == null) return;
            currentEventState = r;
            _onEventStateUpdate.OnNext(r);
        });
        // A null push turns into a null status, which OnPhase rejects, so these lambdas need no
        // check of their own.
        socket.SubscribeResponseFor<StartReadyPhaseBoardcast>(Push + "StartPreReadyPhase").Subscribe(r => OnPhase(r?.eventRecordId, r?.status, "", _onStartReadyPhase));
        socket.SubscribeResponseFor<StartReadyPhaseBoardcast>(Push + "StartReadyPhase").Subscribe(r => OnPhase(r?.eventRecordId, r?.status, "", _onStartReadyPhase));
        socket.SubscribeResponseFor<StartReadyPhaseBoardcast>(Push + "StartAttackPhase").Subscribe(r => OnPhase(r?.eventRecordId, r?.status, "", _onStartAttackPhase));
        // The stage name is passed twice: once to limit which stages change, once as the published
        // value. Without a name, all stages change and the record id is published instead.
        socket.SubscribeResponseFor<EndAttackPhaseBoardcast>(Push + "EndAttackPhase").Subscribe(r => OnPhase(r?.eventRecordId, r?.status, r?.stageName ?? "", _onEndAttackPhase, r?.stageName));
        socket.SubscribeResponseFor<StartReadyPhaseBoardcast>(Push + "EndEvent").Subscribe(r => OnPhase(r?.eventRecordId, r?.status, "", _onEndEvent));
        // The reply and the push share one handler, which tells them apart by whether userId is
        // filled.
        socket.SubscribeResponseFor<EnterStageResponse>(EnterStage).Subscribe(_OnUserEnterStage);
        socket.SubscribeResponseFor<EnterStageResponse>(Push + "EnterStage").Subscribe(_OnUserEnterStage);
        socket.SubscribeResponseFor<EnterStageResponse>(Push + "LeaveStage").Subscribe(_OnOtherLeaveStage);
        socket.SubscribeResponseFor<GuildContestEventStageState>(GetEventStageState).Subscribe(_UpdateStageState);
        socket.SubscribeResponseFor<MoveRegionResponse>(MoveRegion).Subscribe(r =>
        {
            if (r == null) return;
            moveCooldownEndTime = r.moveCooldownEndTime;
            // Looks up our own row without asking for a snapshot if it is missing; the cooldown
            // and the event go through either way.
            if (GetPlayerState(OwnUserId, true, false) is { } own) own.region = r.region;
            _onUserMoveRegion.OnNext(r);
        });
        socket.SubscribeResponseFor<ActionJson>(Push + "MoveRegion").Subscribe(r =>
        {
            if (r == null || !InStage(r.stageName)) return;
            // An unknown mover means the held list is out of step, so the lookup asks for a fresh
            // snapshot. The move is still published.
            if (GetPlayerState(r.userId, false, true) is { } player) player.region = r.region;
            _onOtherMoveRegion.OnNext(r);
        });
        socket.SubscribeResponseFor<ChallengePlayerResponse>(ChallengePlayer).Subscribe(r =>
        {
            // Counted from the server clock at the moment the reply arrives. With a duration of
            // 30, a reply at 12:00:00 gives 12:00:30; with no setting row the cooldown ends at
            // once.
            if (r != null) attackPlayerCooldownEndTime = Now.AddSeconds(GetEventSetting()?.challengePlayerCooldownDuration ?? 0);
        });
        socket.SubscribeResponseFor<ChallengePlayerBoardcast>(Push + "ChallengePlayer").Subscribe(_OnChallengePlayerBoardcast);
        socket.SubscribeResponseFor<ChallengeBossResponse>(ChallengeBoss).Subscribe(r =>
        {
            if (r != null) attackBossCooldownEndTime = Now.AddSeconds(GetEventSetting()?.challengeBossCooldownDuration ?? 0);
        });
        socket.SubscribeResponseFor<ChallengeBossBoardcast>(Push + "ChallengeBoss").Subscribe(_OnChallengeBossBoardcast);
        socket.SubscribeResponseFor<ActionJson>(Push + "PlayerWithZeroTroopPoint").Subscribe(r =>
        {
            if (r == null || !InStage(r.stageName)) return;
            if (GetPlayerState(r.userId, false, true) is { } player)
            {
                // The push carries no troop count, so zero follows from the event itself;
                // GetAttackTargetList then drops this player.
                player.troopPoints = 0;
                player.region = r.region;
            }
            // The wait for revival is tracked for our own player alone.
            if (r.userId == OwnUserId) deathEndTime = Now.AddSeconds(GetEventSetting()?.refillEnergyDuration ?? 0);
            _onPlayerDie.OnNext(r);
        });
        socket.SubscribeResponseFor<RespawnBoardcast>(Push + "PlayerRespawned").Subscribe(r =>
        {
            if (r?.member is not { } member || !InStage(r.stageName)) return;
            if (GetPlayerState(member.userId, false, true) is { } player)
            {
                // Values are copied into the held object instead of swapping it, which keeps its
                // profile and its place in the list.
                player.region = member.region;
                player.troopPoints = member.troopPoints;
                player.points = member.points;
            }
            _onPlayerRespawned.OnNext(member);
        });
        socket.SubscribeResponseFor<SetGatheredPositionBoardcast>(SetGatheredPosition).Subscribe(r =>
        {
            if (r == null) return;
            // Runs for the player who set the point, so the chat line is posted by that client and
            // not by each guild member. The held position is updated in OnGatherPosition.
            _SendChatRegionPositionMessage("GuildEventOccupied_Chat_GatherPosition", r.region ?? "");
            _onSelfSetGatheredPosition.OnNext(r.region ?? "");
        });
        socket.SubscribeResponseFor<SetGatheredPositionBoardcast>(Push + "SetGatheredPosition").Subscribe(r => OnGatherPosition(r, r));
        // The push is still needed for its guild check, while null is passed as the new position
        // to clear it.
        socket.SubscribeResponseFor<SetGatheredPositionBoardcast>(Push + "UnsetGatheredPosition").Subscribe(r => OnGatherPosition(r, null));
        socket.SubscribeResponseFor<SetGatheredPositionBoardcast>(GetGatheredPosition).Subscribe(r => OnGatherPosition(r, r));
        socket.SubscribeResponseFor<PlayerConsecutiveWinBoardcast>(Push + "PlayerConsecutiveWin").Subscribe(r =>
        {
            if (r != null && InStage(r.stageName)) _onPlayerConsecutiveWin.OnNext(r);
        });
        socket.SubscribeResponseFor<BossDeathBoardcast>(Push + "BossDeath").Subscribe(_OnBossDeathBoardcast);
        socket.SubscribeForEmptyData(GetAllStageMemberByGuildId).Subscribe(_ => { });
        // Profiles missing when a player was listed arrive later and are attached here by user id.
        // This step raises no stage event of its own.
        userProfileLiteManager.receiveUserProfileLites.Subscribe(lites =>
        {
            if (currentStageState is not { } state) return;
            foreach (var lite in lites)
                if (state.playerList.FirstOrDefault(p => p.userId == lite.userId) is { } player) player.userProfileLite = lite;
        });
    }

    /// <summary>
    /// A null name never matches, because currentStageName is an empty string when no stage is
    /// entered.
    /// </summary>
    bool InStage(string? stageName) => stageName == currentStageName;

    /// <summary>The live row, or the testing one while the held event is a test.</summary>
    public GuildContestEventSetting? GetEventSetting() => guildContestEventSettingManager.GetSetting(currentEventRecord?.isTesting ?? false);

    // ---------------- requests ----------------

    void WithRecord(Action<string> send)
    {
        // Without a held record id the request is silently dropped, so callers get no error when
        // they send too early.
        if (currentEventRecord?.eventRecordId is { } id) send(id);
    }

    void SendRegion(string eventName, string stageName, string region) =>
        WithRecord(id => socket.EmitData(eventName, new RegionJson { eventRecordId = id, stageName = stageName, region = region }));

    void SendStage(string eventName, string stageName) => WithRecord(id => socket.EmitData(eventName, new stageNameQuery { eventRecordId = id, stageName = stageName }));

    /// <summary>
    /// Goes out without a record id, because its reply is what supplies the id for the other
    /// requests.
    /// </summary>
    public void EmitGetCurrentEventRecord() => socket.EmitAction(GetCurrentEventRecord, "", true);

    public void EmitGetEventState() => WithRecord(id => socket.EmitData(GetEventState, new EventRecordIdQuery { eventRecordId = id }));

    public void EmitJoinChannel() => WithRecord(id => socket.EmitData(JoinChannel, new EventRecordIdQuery { eventRecordId = id }));

    public void EmitLeaveChannel()
    {
        // Cleared before sending and even when nothing can be sent, so late pushes naming the old
        // stage fail InStage from this moment.
        currentStageName = "";
        WithRecord(id => socket.EmitData(LeaveChannel, new EventRecordIdQuery { eventRecordId = id }));
    }

    /// <summary>
    /// currentStageName does not change here but when the reply arrives, so calls made in between
    /// still address the previous stage.
    /// </summary>
    public void EmitEnterStage(string stageName) => SendStage(EnterStage, stageName);

    public void EmitGetEventStageState(string stageName) => SendStage(GetEventStageState, stageName);

    public void EmitLeaveStage() => SendStage(LeaveStage, currentStageName);

    public void EmitMoveRegion(string regionName) => SendRegion(MoveRegion, currentStageName, regionName);

    public void EmitChallengePlayer(string targetUserId) =>
        WithRecord(id => socket.EmitData(ChallengePlayer, new ChallengePlayerQuery { eventRecordId = id, stageName = currentStageName, targetUserId = targetUserId }));

    public void EmitChallengeBoss(string regionName) => SendRegion(ChallengeBoss, currentStageName, regionName);

    public void EmitSetGatheredPosition(string regionName) => SendRegion(SetGatheredPosition, currentStageName, regionName);

    public void EmitUnsetGatheredPosition()
    {
        // Uses the stage stored with the point, not the current one, so a point can be cleared
        // from elsewhere. Nothing is sent when no point is held.
        if (currentGatherPosition is { } gather) SendRegion(UnsetGatheredPosition, gather.stageName ?? "", gather.region ?? "");
    }

    /// <summary>
    /// Stage and region are left empty since the question is where the point is; the answer goes
    /// through OnGatherPosition.
    /// </summary>
    public void EmitGetGatheredPosition() => SendRegion(GetGatheredPosition, "", "");

    public void EmitGetAllStageMemberByGuildId() =>
        WithRecord(id => socket.EmitData(GetAllStageMemberByGuildId, new GetAllStageMemberByGuildIdQuery { eventRecordId = id, guildId = OwnGuildId }));

    // ---------------- replies and pushes ----------------

    void _OnReceiveEventRecord(GuildConstestEventRecord? res)
    {
        if (res == null) return;
        // Stored before anything else: GetEventSetting reads isTesting from it, and the requests
        // below take their id from it.
        currentEventRecord = res;
        var row = GetEventSetting();
        // Each phase is counted from the end of the one before. A start at 12:00:00 with a
        // readyDuration of 600 and an attackDuration of 1800 gives 12:10:00 here and 12:40:00 for
        // the event's end. A missing row counts as zero seconds.
        res.readyEndTime = res.startTime.AddSeconds(row?.readyDuration ?? 0);
        res.eventEndTime = res.readyEndTime.AddSeconds(row?.attackDuration ?? 0);
        EmitJoinChannel();
        EmitGetEventState();
        EmitGetAllStageMemberByGuildId();
    }

    /// <summary>
    /// Common path of the phase pushes: checks that the push belongs to the held event, writes the
    /// status, then publishes. An empty stageName means the whole event.
    /// </summary>
    void OnPhase(string? recordId, GuildContestEventStatus? status, string stageName, Subject<string> subject, string? value = null)
    {
        if (status is not { } s || !GuildEventRules.IsOfHeldEvent(currentEventRecord?.eventRecordId, recordId, "contest")) return;
        if (currentEventRecord != null) currentEventRecord.status = s;
        // With "s1" as the name only that stage changes, with an empty name each one does. The
        // record above takes the status in both cases.
        foreach (var stage in currentEventState?.stageStates ?? [])
            if (stageName.Length == 0 || stage.stageName == stageName) stage.status = s;
        // Published after the statuses are written, the specific event first and the general
        // update second, so listeners of either see the new phase.
        subject.OnNext(value ?? recordId ?? "");
        _onEventStateUpdate.OnNext(currentEventState);
    }

    void _OnUserEnterStage(EnterStageResponse? res)
    {
        if (res == null) return;
        // No userId means this answers our own request, so the id and profile are filled in from
        // the account.
        if (string.IsNullOrEmpty(res.userId))
        {
            res.userId = OwnUserId;
            res.userProfileLite = gameAccountManager.currentUserProfile;
            // Must precede the snapshot request, which sends this name, and lets InStage accept
            // pushes for the new stage.
            currentStageName = res.stageName ?? "";
            // Fires before the snapshot is requested, so currentStageState may still be null or
            // belong to the previous stage; wait for onStageStateUpdate to read players and
            // bosses.
            _onUserEnterStage.OnNext(res);
            AddGuildMember(res);
            EmitGetEventStageState(currentStageName);
            EmitGetGatheredPosition();
            return;
        }
        if (currentStageState is not { } state) return;
        // Comes before the stage test so that guild members entering other stages are recorded
        // too.
        if (res.guildId != null && res.guildId == OwnGuildId) AddGuildMember(res);
        // A repeated push, or one for a player the snapshot already listed, must not add a second
        // row.
        if (!InStage(res.stageName) || state.playerList.Exists(p => p.userId == res.userId)) return;
        res.userProfileLite = userProfileLiteManager.GetUserProfileLite(res.userId, null);
        // The profile is requested singly and attached by the profile subscription in Register;
        // until then the player is listed without one.
        if (res.userProfileLite == null) userProfileLiteManager.EmitGetProfileList([res.userId!]);
        state.playerList.Add(res);
        _SortPlayerList();
        _onOtherEnterStage.OnNext(res);
    }

    void AddGuildMember(GuildContestEventPlayerState player)
    {
        // The first object for a user wins, so entering again adds no duplicate.
        if (!_myGuildMemberList.Exists(m => m.userId == player.userId)) _myGuildMemberList.Add(player);
    }

    void _OnOtherLeaveStage(EnterStageResponse? res)
    {
        // Our own departure is ignored here, so this push never removes our own row.
        if (res == null || currentStageState is not { } state || res.userId == OwnUserId || !InStage(res.stageName)) return;
        // The event fires only if a row was really removed, which keeps repeated pushes quiet.
        if (state.playerList.RemoveAll(p => p.userId == res.userId) > 0) _onOtherLeaveStage.OnNext(res);
    }

    void _UpdateStageState(GuildContestEventStageState? stageState)
    {
        if (stageState == null) return;
        // Set before the sort at the end, because _SortPlayerList works on currentStageState.
        currentStageState = stageState;
        // A new list over the same player objects; a missing array gives an empty list, so later
        // code need not test for null.
        stageState.playerList = [.. stageState.players ?? []];
        var missing = new List<string>();
        // The lookup gets the missing list to collect ids without a known profile, so they can be
        // requested together below instead of one by one.
        foreach (var p in stageState.playerList) p.userProfileLite = userProfileLiteManager.GetUserProfileLite(p.userId, missing);
        foreach (var boss in stageState.bosses ?? [])
        {
            // Rankings arrive as one list for the stage; each boss takes the entries of its own
            // region. A boss nobody has hit gets an empty list.
            boss.damageRankingList = (stageState.damageRankings ?? []).Where(r => r.region == boss.region).ToList();
            SortDamageRankings(boss.damageRankingList);
        }
        if (missing.Count > 0) userProfileLiteManager.EmitGetProfileList(missing);
        // Runs after the profiles are attached, since the ordering reads them.
        _SortPlayerList();
        _onStageStateUpdate.OnNext(stageState);
    }

    void _SortPlayerList()
    {
        if (currentStageState is { } s) GuildEventRules.SortPlayers(s.playerList, p => p.guildId, p => p.userProfileLite, p => p.userId);
    }

    /// <summary>Most damage first; equal damage by guild, stage and region (ordinal); then numbered from 1.</summary>
    public static void SortDamageRankings(List<GuildContestEventDamageRanking> list) =>
        GuildEventRules.Rank(list, (x, y) =>
        {
            // Comparing y with x reverses the order and puts the highest damage first.
            var c = y.damage.CompareTo(x.damage);
            // The further keys make ties come out the same on each run. Guild b with 50, a with 50
            // and c with 80 end up as c, a, b.
            if (c == 0) c = string.CompareOrdinal(x.guildId, y.guildId);
            if (c == 0) c = string.CompareOrdinal(x.stageName, y.stageName);
            if (c == 0) c = string.CompareOrdinal(x.region, y.region);
            return c;
        }, (r, rank) => r.rank = rank);

    void _OnChallengePlayerBoardcast(ChallengePlayerBoardcast? res)
    {
        if (res == null || !InStage(res.stageName)) return;
        // A fighter missing from the list triggers a snapshot request, and the change for that
        // fighter is then skipped here.
        Apply(GetPlayerState(res.challengerUserId, false, true), res.challenger);
        Apply(GetPlayerState(res.targetUserId, false, true), res.target);
        var row = GetEventSetting();
        // Names are escaped because the alert is shown as rich text, where markup in a name would
        // take effect. The point losses come from the event setting, or zero without a row.
        var alert = GuildEventRules.ChallengeAlert(OwnUserId, res.challengerUserId, res.targetUserId, res.winnerUserId,
            id => Engine.Ui.RichText.Escape(userProfileLiteManager.GetUserProfileLite(id, null)?.name),
            row?.challengeWinnerTroopPointReduction ?? 0, row?.challengeLoserTroopPointReduction ?? 0);
        if (alert != null) _onShowChallengeResult.OnNext(alert);
        // Sent even when there is no alert: a fight between others can bring a player to zero
        // troops and so change the target list.
        _refreshAttackPanel.OnNext(null);

        // Writes final values, not differences: held troop points of 5 and a change of 3 give 3. A
        // null on either side leaves the player as is.
        static void Apply(GuildContestEventPlayerState? player, ChallengePlayerChangeBoardcast? change)
        {
            if (player == null || change == null) return;
            player.troopPoints = change.troopPoints;
            player.points = change.points;
        }
    }

    void _OnChallengeBossBoardcast(ChallengeBossBoardcast? res)
    {
        if (res == null || !InStage(res.stageName) || currentStageState is not { } state) return;
        // Health may only fall, which filters out late and repeated pushes. With 400 held, 350 is
        // applied; a 380 arriving afterwards is dropped together with its guild damage.
        if (state.bosses?.FirstOrDefault(b => b.region == res.region) is not { } boss || boss.health <= res.bossHealth) return;
        boss.health = res.bossHealth;
        var entry = boss.damageRankingList.FirstOrDefault(r => r.guildId == res.guildId);
        // A guild's first hit on this boss creates its row, which gets its damage and rank just
        // below.
        if (entry == null) boss.damageRankingList.Add(entry = new GuildContestEventDamageRanking { region = res.region, guildId = res.guildId, stageName = "" });
        // The push holds the running total, so it is assigned; adding it would count earlier hits
        // again.
        entry.damage = res.guildDamage;
        SortDamageRankings(boss.damageRankingList);
        _refreshAttackPanel.OnNext(null);
        _refreshBossState.OnNext(boss);
    }

    void _OnBossDeathBoardcast(BossDeathBoardcast? res)
    {
        // Looks the stage up in the event state instead of using InStage, so deaths in other
        // stages are announced too. Before the event state is loaded the push is dropped.
        if (res == null || GetEventStageInfo(res.stageName) is not { } stage) return;
        var key = res.region == stage.realBossRegion ? "GuildEventContest_boss_real_death" : "GuildEventContest_boss_fake_death";
        // The suffix is appended to the chosen key, for example
        // "GuildEventContest_boss_real_death_lastHit". The null test keeps guildless players from
        // matching a push without a guild.
        if (res.lastHitGuildId != null && res.lastHitGuildId == OwnGuildId) key += "_lastHit";
        chatManager.WriteLocalCustomMessage(Localization.Format(key, GetStageName(res.stageName)), false, ChatChannelType.System);
        _onBossDeath.OnNext(res);
    }

    void OnGatherPosition(SetGatheredPositionBoardcast? res, SetGatheredPositionBoardcast? position)
    {
        // Other guilds' points are ignored, and a player without a guild accepts none.
        if (res == null || OwnGuildId == null || res.guildId != OwnGuildId) return;
        // Stored even outside a stage, while the event below needs a loaded stage; screens opened
        // later read the property.
        currentGatherPosition = position;
        if (currentStageState != null) _onSetGatheredPosition.OnNext(position);
    }

    // ---------------- queries ----------------

    public GuildContestEventPlayerState? GetPlayerState(string? userId, bool isSelf, bool emitGetStageStateIfNull)
    {
        if (currentStageState is not { } state) return null;
        // With isSelf set, the userId argument is ignored.
        var id = isSelf ? OwnUserId : userId;
        var found = state.playerList.FirstOrDefault(p => p.userId == id);
        // The request is answered later through _UpdateStageState, so this call still returns null
        // and the caller must cope with that.
        if (found == null && !isSelf && emitGetStageStateIfNull) EmitGetEventStageState(currentStageName);
        return found;
    }

    public GuildContestEventStageInfo? GetEventStageInfo(string? stageName) => currentEventState?.stageStates?.FirstOrDefault(s => s.stageName == stageName);

    public GuildContestEventBossState? GetBossState(string? region) => currentStageState?.bosses?.FirstOrDefault(b => b.region == region);

    /// <summary>Where the player stands: live bosses (not while getting ready), then other guilds' players with troops.</summary>
    public List<object> GetAttackTargetList()
    {
        var targets = new List<object>();
        var region = GetPlayerState(OwnUserId, true, false)?.region ?? "";
        // Without a known own position, or from the spawn region, the result is an empty list,
        // never null.
        if (region.Length == 0 || region == SpawnRegion || currentStageState is not { } state) return targets;
        // Bosses come before players in the result, so callers have to test each element's type.
        if (currentEventRecord?.status != GuildContestEventStatus.READY)
            targets.AddRange((state.bosses ?? []).Where(b => b.region == region && b.health > 0));
        // With no guild this is null, which leaves out other guildless players and keeps those who
        // have a guild.
        var own = OwnGuildId;
        targets.AddRange(state.playerList.Where(p => p.region == region && p.guildId != own && p.troopPoints > 0));
        return targets;
    }

    /// <summary>
    /// Returns the live list, not a copy: it grows as members enter, and changing it changes the
    /// manager's state.
    /// </summary>
    public List<GuildContestEventPlayerState> GetMyGuildMember() => _myGuildMemberList;

    public List<GuildContestEventPlayerState> GetMyGuildMemberInSameStageInRegion(string region)
    {
        // Gives a new list holding the shared player objects, empty without a guild or a loaded
        // stage. Our own player is included when standing in the region.
        var own = OwnGuildId;
        return currentStageState?.playerList.Where(p => own != null && p.guildId == own && p.region == region).ToList() ?? [];
    }

    public static string GetStageName(string? stageName) => Localization.Get("GuildEventContest_" + stageName);

    /// <summary>
    /// Regions share the key prefix with stages, so "area0" is looked up as
    /// "GuildEventContest_area0".
    /// </summary>
    public static string GetRegionName(string? region) => Localization.Get("GuildEventContest_" + region);

    public static string GetRegionFullName(string? stageName, string? region) =>
        Localization.Format("GuildEventContest_PositionFormat", GetStageName(stageName), GetRegionName(region));

    /// <summary>
    /// An identifier for chat links, so it is built from raw names and not translated: stage "s1"
    /// and region "area0" give "GuildEventContest_s1_area0".
    /// </summary>
    public static string GetRegionLinkId(string? stageName, string? region) => string.Format(CultureInfo.InvariantCulture, "GuildEventContest_{0}_{1}", stageName, region);

    public string GetStageNameWithDifficulty(string stageName)
    {
        // A stage without a setting row is labelled normal, like any difficulty other than HARD.
        var hard = guildContestEventStageSettingManager.GetSetting(stageName)?.difficulty == GuildContestEventStageDifficulty.HARD;
        return Localization.Format("GuildEventContest_BossNameWithDifficulty", GetStageName(stageName),
            Localization.Get(hard ? "GuildEventContest_Difficulty_Hard" : "GuildEventContest_Difficulty_Normal"));
    }

    public void SendSelfPositionInChat()
    {
        // Posts nothing when no stage is loaded or our own row or region is missing.
        if (GetPlayerState(OwnUserId, true, false)?.region is { } region) _SendChatRegionPositionMessage("GuildEventOccupied_Chat_SelfPosition", region);
    }

    /// <summary>
    /// The link takes the stage from currentStageName at the time of posting, so the region passed
    /// in has to belong to that stage.
    /// </summary>
    void _SendChatRegionPositionMessage(string key, string region) =>
        GuildEventRules.PostPosition(chatManager, ChatMessageContentSystemType.GUILD_EVENT_CONTEST_REGION, key, gameAccountManager.currentUserProfile?.name,
            GetRegionLinkId(currentStageName, region));
}

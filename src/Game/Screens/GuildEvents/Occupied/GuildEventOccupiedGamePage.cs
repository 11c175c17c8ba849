/*
 * Runs the live view of one war city: it turns the game manager's events into markers, gates,
 * health bars, move highlights and the attack menu. Build and BuildCityMap make the templates;
 * Setup then lays the chosen city map into the scrolled content, and Start subscribes to the
 * managers and replays a city state that is already there. _OnCityStateUpdate redraws everything
 * from the manager's current state, while the smaller handlers touch only what one event changed.
 * Two flags steer it all: _isViewOnly, set from whether an own state exists, and _isNotStarted,
 * recomputed each second from the event record. Moves and auto walks need both to be false.
 */
using System.Numerics;
using Engine.Core;
using Engine.Tweening;
using Engine.Ui;
using Game.Core;
using Game.Core.Installers;
using Game.Data.Guild;
using Game.Data.Guild.Events;
using Game.Net;
using Game.Screens.GuildEvents.Contest;
using Game.Screens.GuildEvents.Map;
using Game.Settings;
using Game.Ui;
using Game.Ui.Common;
using Game.Ui.Theme;
using R3;
using static Game.Data.Guild.Events.GuildEventOccupiedGameManager;

namespace Game.Screens.GuildEvents.Occupied;

/// <summary>
/// One city of the war: its map with every player as a marker, the doors and the core with their health, the core's
/// holder and defence time, the guilds' damage on the core, moves (a standing door stops attackers), the attack
/// menu, the gather position, the walk to a linked region, and the end popup. A spectator (no own state in the city)
/// sees the map and the markers only.
/// </summary>
public sealed class GuildEventOccupiedGamePage : GuildEventMapPage, IOccupiedGamePage, IGuildEventOccupiedMapPage
{
    /// <summary>The banner of a core that changed hands stays this long in real time.</summary>
    public const float PillarAlertSeconds = 5;

    public readonly GuildEventOccupiedGameManager guildEventOccupiedGameManager;
    public readonly GuildEventOccupiedDeclareWarManager guildEventOccupiedDeclareWarManager;
    public readonly GuildOccupiedEventCitySettingManager guildOccupiedEventCitySettingManager;

    public Node? bottomBtns, pillarOwnedEndTimeObj, pillarDestroyAlert;
    public Text? coreHPText, pillarOwnedGuildNameText, pillarOwnedEndTimeText, pillarDestroyAlertText;
    /// <summary>Said in the damage list's place while no guild has struck the core.</summary>
    public Text? noDamageText;
    /// <summary>
    /// Null until Setup has laid a map. Until then NodeOf answers null and AllNodes is empty, so
    /// handlers that look nodes up simply find none.
    /// </summary>
    public GuildEventOccupiedCityMap? map;
    /// <summary>
    /// _isNotStarted begins true, so no moves are highlighted until the start event or the first
    /// RefreshSecond finds the attack phase running.
    /// </summary>
    public bool _isViewOnly, _isNotStarted = true;
    /// <summary>The city's end and the event's end both end the visit: one end popup tells it.</summary>
    bool _endShown;
    /// <summary>
    /// The pending timer that hides the capture banner. It is kept so that a new capture can cancel
    /// it.
    /// </summary>
    IDisposable? _pillarAlertHide;
    readonly Game.Net.NodeSocket _socket;

    public GuildEventOccupiedGamePage(UIManager uiManager, IServiceProvider diContainer, GuildEventOccupiedGameManager guildEventOccupiedGameManager,
        GuildEventOccupiedDeclareWarManager guildEventOccupiedDeclareWarManager, GuildOccupiedEventCitySettingManager guildOccupiedEventCitySettingManager,
        UserProfileLiteManager userProfileLiteManager, GameAccountManager gameAccountManager, UserGuildManager userGuildManager, Game.Net.NodeSocket socket,
        GameTime? gameTime = null)
        : base(uiManager, diContainer, userProfileLiteManager, gameAccountManager, userGuildManager, gameTime)
    {
        this.guildEventOccupiedGameManager = guildEventOccupiedGameManager;
        _socket = socket;
        this.guildEventOccupiedDeclareWarManager = guildEventOccupiedDeclareWarManager;
        this.guildOccupiedEventCitySettingManager = guildOccupiedEventCitySettingManager;
        pageSignature = PageSignature.GuildEventOccupiedGamePage;
    }

    GuildEventOccupiedGameManager M => guildEventOccupiedGameManager;
    /// <summary>
    /// Looked up anew on each use, so it follows the manager's state. Null means the user takes no
    /// part in this city, which is what makes the page view-only.
    /// </summary>
    GuildEventOccupiedPlayerState? OwnState => M.GetPlayerState(OwnUserId, true, false);
    /// <summary>
    /// Looked up by the manager's current map id on each use, so door checks follow the city being
    /// shown.
    /// </summary>
    GuildEventMapGraph Graph => GuildEventMapFile.City(M.currentMapId);

    protected override string PlayerTemplateId => InjectedObjectID.GuildEventOccupiedPlayer;
    public override GuildEventNode? NodeOf(string? region) => region == null ? null : map?.GetNode(region);
    protected override IEnumerable<GuildEventNode> AllNodes => map?.nodes ?? [];
    protected override IEnumerable<GuildEventNode> Neighbours(GuildEventNode node) => node is GuildEventOccupiedNode o ? o.connectedNode : [];
    protected override DateTime MoveCooldownEndTime => M.moveCooldownEndTime;
    protected override DateTime DeathEndTime => M.deathEndTime;
    protected override string? OwnRegion => OwnState?.region;
    protected override void EmitMoveRegion(string region) => M.EmitMoveRegion(region);
    protected override void EmitUnsetGatheredPosition() => M.EmitUnsetGatheredPosition();
    /// <summary>
    /// The base's walking and the highlighted moves both ask _IsDoorBlock, so they agree on which
    /// doors stop the user.
    /// </summary>
    protected override bool IsStepBlocked(string from, string to) => _IsDoorBlock(from, to);

    /// <summary>
    /// Each subscription is tied to this page through AddTo, so a new one needs the same or it
    /// would outlive the page.
    /// </summary>
    protected override void Start()
    {
        base.Start();
        var m = M;
        var declare = guildEventOccupiedDeclareWarManager;
        m.onCityStateUpdate.Subscribe(_ => _OnCityStateUpdate()).AddTo(this);
        m.onOtherEnterCity.Subscribe(p =>
        {
            if (MarkerFor(p.userId, p.guildId).marker is { } marker) UpdateMarker(marker, p);
            RefreshMemberCount();
        }).AddTo(this);
        // A leaver may have been an attack target, so the attack menu is rebuilt as well as the
        // marker removed.
        m.onOtherLeaveCity.Subscribe(p =>
        {
            RemoveMarker(p.userId);
            RefreshMemberCount();
            _UpdateAttackMenu();
        }).AddTo(this);
        m.onUserMoveRegion.Subscribe(_OnUserMoveRegion).AddTo(this);
        m.onOtherMoveRegion.Subscribe(_OnOtherMoveRegion).AddTo(this);
        m.refreshAttackPanel.Subscribe(_ => _UpdateAttackMenu()).AddTo(this);
        m.refreshDoorState.Subscribe(_UpdateDoorState).AddTo(this);
        m.refreshPillarState.Subscribe(_UpdatePillarState).AddTo(this);
        m.onDoorDestroy.Subscribe(_OnDoorDestroy).AddTo(this);
        m.onPillarDestroy.Subscribe(_OnPillarDestroy).AddTo(this);
        m.onPlayerDie.Subscribe(_OnPlayerDie).AddTo(this);
        m.onPlayerRespawned.Subscribe(_OnPlayerRespawned).AddTo(this);
        m.onSetGatheredPosition.Subscribe(_UpdateGatherPosition).AddTo(this);
        m.onSelfSetGatheredPosition.Subscribe(_SetGatherPositionComplete).AddTo(this);
        m.onPlayerConsecutiveWin.Subscribe(r => ShowWinningStreak(r.userId, r.consecutiveWinCount)).AddTo(this);
        m.onShowChallengeResult.Subscribe(_ShowChallengeResult).AddTo(this);
        declare.onStartAttackPhase.Subscribe(_ => _OnReceiveStartAttackPhase()).AddTo(this);
        Game.Screens.Guild.GuildRefusalAlerts.Show(_socket, uiManager, () => null, GuildEventOccupiedGameManager.MoveRegion, GuildEventOccupiedGameManager.ChallengePlayer,
            GuildEventOccupiedGameManager.AttackDoor, GuildEventOccupiedGameManager.AttackPillar, GuildEventOccupiedGameManager.RepairPillar,
            GuildEventOccupiedGameManager.SetGatheredPosition, GuildEventOccupiedGameManager.UnsetGatheredPosition).AddTo(this);
        declare.onEndAttackPhase.Subscribe(_OnReceiveEndAttackPhase).AddTo(this);
        declare.onEndEvent.Subscribe(_ => _ShowEndPopup()).AddTo(this);
        userProfileLiteManager.receiveUserProfileLites.Subscribe(_OnReceiveUserProfiles).AddTo(this);
        if (damageRankingScroll != null && screens.Template(InjectedObjectID.GuildEventContestDamageRankingBar) is { } bar)
            damageRankingScroll.SetData(4, bar, [], _OnCellUpdateRankingBar);
        // A state that came before these subscriptions would otherwise not be drawn until the next
        // update, so it is replayed here, after everything is wired.
        if (m.currentCityState != null) _OnCityStateUpdate();
    }

    /// <summary>Names the city and lays its map (map 2 or map 1) under the scrolled content.</summary>
    public void Setup()
    {
        if (titleText != null) titleText.Value = GuildOccupiedEventCityName.GetCityDisplayName(M.currentCityName);
        attackMenu?.SetPower();
        // Only a setting of exactly "2" picks map 2; a missing setting or any other value falls
        // back to map 1.
        var mapId = guildOccupiedEventCitySettingManager.GetSetting(M.currentCityName)?.mapId == "2" ? "2" : "1";
        var id = mapId == "2" ? InjectedObjectID.GuildEventOccupiedCityMap2 : InjectedObjectID.GuildEventOccupiedCityMap1;
        if (scrollViewContent == null || screens.Template(id) is not { } template) return;
        // The old map goes only once the new template is known to exist, so a missing template
        // leaves the page as it was. Calling Setup again swaps the map rather than stacking a
        // second one.
        if (map != null) map.Node.Destroy();
        var node = template.Instantiate(diContainer, scrollViewContent);
        node.AnchoredPosition = Vector2.Zero;
        // First among the siblings, so the markers in the same content are drawn over the map.
        node.SiblingIndex = 0;
        map = node.GetComponentInChildren<GuildEventOccupiedCityMap>(includeInactive: true);
        // The content takes the map's own size, so the scrolling range matches the map that was
        // laid.
        scrollViewContent.Size = GuildEventMapFile.City(mapId).size;
    }

    void _OnCellUpdateRankingBar(Node cell, object? data)
    {
        if (data is GuildEventOccupiedDamageRanking ranking)
            cell.GetComponentInChildren<GuildEventContestDamageRankingBar>(includeInactive: true)?.SetGuildEventOccupiedDamageRankingData(ranking);
    }

    // ---------------- city state and pushes ----------------

    public void _OnCityStateUpdate()
    {
        // Redraws the whole city from the manager's state and may run many times in one visit. The
        // view-only flag is settled first, because the move nodes and the attack menu further down
        // read it.
        if (M.currentCityState is not { } state) return;
        _lastUpdateTime = long.MinValue;
        var own = OwnState;
        _isViewOnly = own == null;
        gatherGroup?.SetActive(own != null);
        attackMenu?.Node.Parent?.SetActive(!_isViewOnly);
        bottomBtns?.SetActive(!_isViewOnly);
        SetMapToFoot(_isViewOnly);
        // A spectator never reaches _UpdateMoveNode in the loop below, so highlights left from
        // before are cleared here.
        if (_isViewOnly)
            foreach (var node in AllNodes) node.SetState(GuildEventNode.State.None);
        foreach (var player in state.playerList)
        {
            var (marker, created) = MarkerFor(player.userId, player.guildId);
            if (marker == null) continue;
            UpdateMarker(marker, player);
            if (player.userId != OwnUserId) continue;
            _UpdateMoveNode(player.region);
            // The map centres on the own marker only when that marker was just created. Later
            // state updates therefore do not pull the map away from where the user has scrolled.
            if (created) MapMoveTo(marker.myRect ?? marker.Node);
        }
        _UpdateAttackMenu();
        // Doors may be null in the state, which counts as none; a missing core likewise leaves its
        // strip untouched.
        foreach (var door in state.doors ?? []) _UpdateDoorState(door);
        if (state.pillar != null) _UpdatePillarState(state.pillar);
        RefreshMemberCount();
        _UpdateGatherPosition(M.currentGatherPosition);
        if (!_isViewOnly) ShowReviveAlert();
        // A spectator has no marker of its own to centre on: the core is what there is to watch.
        else MapMoveTo(NodeOf(M.pillarRegion)?.Node);
    }

    void UpdateMarker(GuildEventContestPlayer marker, GuildEventOccupiedPlayerState player, string? region = null)
    {
        // The region argument wins over the player's stored one when given, and both the place and
        // the animation then use it.
        region ??= player.region;
        Place(marker, region);
        Animate(marker, player, region);
    }

    /// <summary>Attacking at the core (holders repair there), or at a standing door of a city the player's guild does not hold.</summary>
    void Animate(GuildEventContestPlayer marker, GuildEventOccupiedPlayerState? player, string? region)
    {
        var state = M.currentCityState;
        // For example, in a city held by guild A, a door with 30 health makes a player of guild B
        // standing there attack, while a player of guild A stays idle. At 0 health both are idle.
        // A null player counts as having no guild.
        var atDoor = player?.guildId != state?.occupiedBy && (state?.doors ?? []).Any(d => d.region == region && d.health > 0);
        if (region == M.pillarRegion || atDoor) marker.ToAttack();
        else marker.ToIdle();
    }

    void RefreshAllAnimations()
    {
        // Places stay as they are; only the animations are chosen again. Players without a marker
        // are passed over.
        foreach (var player in M.currentCityState?.playerList ?? [])
            if (FindMarker(player.userId) is { } marker) Animate(marker, player, player.region);
    }

    void RefreshMemberCount()
    {
        if (playerCountText != null) playerCountText.Value = Localization.Format("GuildEventOccupiedGuildMemberCount", M.GetMyGuildMember().Count);
    }

    public bool _IsDoorBlock(string fromRegion, string toRegion) => GuildEventOccupiedRules.IsDoorBlock(Graph, M.currentCityState, OwnGuildId, fromRegion, toRegion);

    public void _UpdateMoveNode(string? currentRegion)
    {
        // Cleared before the checks below, so highlights also vanish when the phase is not running
        // or the user only watches.
        foreach (var node in AllNodes) node.SetState(GuildEventNode.State.None);
        if (_isNotStarted || _isViewOnly) return;
        ShowMoves(currentRegion, _IsDoorBlock);
    }

    public override void _UpdateCurrentMoveNode()
    {
        if (OwnState is { } own) _UpdateMoveNode(own.region);
    }

    public void _UpdateAttackMenu()
    {
        // The one place that fills the attack menu: own troops, score and targets. Handlers call
        // it after any change that can alter who is in reach. Without an event setting the troop
        // maximum is shown as 0.
        if (_isViewOnly || attackMenu == null || OwnState is not { } own) return;
        attackMenu.SetSelfHp(own.troopPoints, guildEventOccupiedDeclareWarManager.GetEventSetting()?.maxTroopPoints ?? 0);
        attackMenu.SetMyScore(own.points);
        attackMenu.SetAttackTargets(M.GetAttackTargetList(), false);
    }

    public void _UpdateDoorState(GuildEventOccupiedDoorState door)
    {
        // A region that has no node on the laid map is ignored. Action may run again for a fallen
        // door on every update, since the prop remembers that it is open; health above zero does
        // not close the gate here.
        if (NodeOf(door.region) is not GuildEventOccupiedNode node) return;
        node.bossHp = door.health;
        node.SetHpBar(door.health);
        if (door.health <= 0) node.doorProp?.Action();
    }

    /// <summary>
    /// A fallen door can free a way and ends the attack on it, so moves and animations are worked
    /// out again. Animate reads the door's health from the city state, which must hold the new
    /// value by now for attackers to go idle.
    /// </summary>
    void _OnDoorDestroy(RegionJson res)
    {
        (NodeOf(res.region) as GuildEventOccupiedNode)?.doorProp?.Action();
        _UpdateCurrentMoveNode();
        RefreshAllAnimations();
    }

    public void _UpdatePillarState(GuildEventOccupiedPillarState pillar)
    {
        // Refreshes the health bar over the core's node and the whole strip: holder, defence time,
        // damage list and health text. The damage list comes from the city state, not from the
        // argument, so both need to be current.
        if (NodeOf(M.pillarRegion) is GuildEventOccupiedNode node)
        {
            node.bossHp = pillar.health;
            node.SetHpBar(pillar.health);
        }
        // Without a holder the "no timer" text stands in the name's place. Guild names are escaped
        // because the label reads rich text, where markup characters in a name would otherwise
        // take effect.
        if (pillarOwnedGuildNameText != null)
            pillarOwnedGuildNameText.Value = Localization.Get("GuildEventOccupiedOccupiedGuildTitle")
                + (string.IsNullOrEmpty(pillar.occupiedBy) ? Localization.Get("GuildEventOccupiedNoTimer") : RichText.Escape(userProfileLiteManager.GetGuildName(pillar.occupiedBy)));
        _UpdatePillarRemainTime(pillar);
        var damage = M.currentCityState?.guildPillarDamageList.Select(r => (object?)r).ToList() ?? [];
        damageRankingScroll?.UpdateData(damage, null, true, true);
        // The list and this text share the same place, so the text shows only at zero rows.
        noDamageText?.Node.SetActive(damage.Count == 0);
        // The invariant culture keeps a point as the decimal mark in every language: 50 reads
        // "50.0%".
        if (coreHPText != null)
            coreHPText.Value = Localization.Get("GuildEventIOccupiedCoreHPTitle") + pillar.health.ToString("0.0", System.Globalization.CultureInfo.InvariantCulture) + "%";
    }

    public void _UpdatePillarRemainTime(GuildEventOccupiedPillarState pillar)
    {
        // An unset time may come as the default DateTime or as the Unix epoch; both hide the line,
        // as does a core without a holder. A later time with a holder shows it again.
        if (pillar.occupiedRequiredEndTime.Ticks == 0 || string.IsNullOrEmpty(pillar.occupiedBy) || pillar.occupiedRequiredEndTime <= DateTime.UnixEpoch)
        {
            pillarOwnedEndTimeObj?.SetActive(false);
            return;
        }
        pillarOwnedEndTimeObj?.SetActive(true);
        // RefreshSecond calls this method again with the same core state, so the text counts down
        // without a new state from the server.
        var seconds = GuildEventContestRules.Whole(pillar.occupiedRequiredEndTime) - GuildEventContestRules.Whole(Now);
        if (pillarOwnedEndTimeText != null)
            pillarOwnedEndTimeText.Value = Localization.Get("GuildEventOccupiedDefenceTimeTitle") + NumberHelper.ToRemainTimeString(seconds, false);
    }

    void _OnPillarDestroy(PillarDestroyBoardcast res)
    {
        // The strip is brought up to date before the banner shows, so both name the new holder
        // when the state already has it.
        if (M.currentCityState?.pillar is { } pillar) _UpdatePillarState(pillar);
        if (pillarDestroyAlertText != null)
            pillarDestroyAlertText.Value = Localization.Format("GuildEventOccupiedCoreCaptureAlert", RichText.Escape(userProfileLiteManager.GetGuildName(res.occupiedBy ?? "")));
        pillarDestroyAlert?.SetActive(true);
        // Real time: the banner goes after five seconds however the game's time runs.
        _pillarAlertHide?.Dispose();
        // Since the earlier timer was cancelled, the time runs from the latest capture: captures
        // at 0 s and 3 s hide the banner at 8 s, not at 5 s.
        _pillarAlertHide = Observable.Timer(TimeSpan.FromSeconds(PillarAlertSeconds), Loop.UnscaledTimeProvider)
            .Subscribe(_ => pillarDestroyAlert?.SetActive(false)).AddTo(this);
    }

    /// <summary>
    /// Applies the user's own move. The region comes from the message for the marker, the animation
    /// and the moves alike, so these three do not depend on when the own state is updated.
    /// </summary>
    void _OnUserMoveRegion(ActionJson res)
    {
        TeleportTo(userPlayerObj, res.region);
        ConfirmStep(res.region);
        if (userPlayerObj != null) Animate(userPlayerObj, OwnState, res.region);
        _UpdateAttackMenu();
        _UpdateMoveNode(res.region);
    }

    void _OnOtherMoveRegion(ActionJson res)
    {
        // A mover without a marker is skipped, yet the attack menu is still refreshed, as the move
        // can change who may be attacked.
        if (otherPlayerObjs.FirstOrDefault(p => p.userId == res.userId) is { } marker)
        {
            TeleportTo(marker, res.region);
            Animate(marker, M.GetPlayerState(res.userId, false, false), res.region);
        }
        _UpdateAttackMenu();
    }

    /// <summary>
    /// The marker is set idle directly instead of through Animate, which would make it attack if
    /// the region it is put in is the core's or has a standing door.
    /// </summary>
    void _OnPlayerDie(ActionJson res)
    {
        var marker = FindMarker(res.userId);
        if (res.userId == OwnUserId && !_isViewOnly)
        {
            ShowReviveAlert();
            _UpdateMoveNode(res.region);
        }
        TeleportTo(marker, res.region);
        marker?.ToIdle();
    }

    void _OnPlayerRespawned(GuildEventOccupiedPlayerState state)
    {
        var marker = FindMarker(state.userId);
        // Only the user's own respawn moves the map and the highlights; for others just the
        // animation changes.
        if (state.userId == OwnUserId)
        {
            MapMoveTo(marker?.myRect ?? marker?.Node);
            _UpdateMoveNode(state.region);
        }
        marker?.ToIdle();
    }

    void _OnReceiveStartAttackPhase()
    {
        // Set before the refresh, because _UpdateMoveNode shows nothing while this flag is true.
        // RefreshSecond sets the flag again from the event record each second, so the record has
        // the last word.
        _isNotStarted = false;
        _UpdateCurrentMoveNode();
    }

    void _OnReceiveEndAttackPhase(string cityName)
    {
        // The event names the city whose attack phase ended; the end of any other city is not this
        // page's concern.
        if (cityName == M.currentCityName) _ShowEndPopup();
    }

    /// <summary>Who holds the city now and how: no winner, held long enough, or held when the time ran out.</summary>
    public void _ShowEndPopup()
    {
        // The flag is not reset, so a page shows at most one end popup in its life, whichever of
        // the two end events comes first.
        if (_endShown) return;
        _endShown = true;
        var city = GuildOccupiedEventCityName.GetCityDisplayName(M.currentCityName);
        var holder = M.currentCityState?.pillar?.occupiedBy;
        var record = guildEventOccupiedDeclareWarManager.currentEventRecord;
        var setting = guildEventOccupiedDeclareWarManager.GetEventSetting();
        // The rules choose the text key and the minutes from who holds the core, the event's times
        // and the two defence durations. Missing record, core or setting values are passed as
        // defaults instead of stopping the popup.
        var (key, minutes) = GuildEventOccupiedRules.EndText(!string.IsNullOrEmpty(holder), record?.readyEndTime ?? default, record?.eventEndTime ?? default,
            M.currentCityState?.pillar?.occupiedRequiredEndTime ?? default, setting?.initialPillarDefendRequiredDuration ?? 0,
            setting?.pillarOccupiedDefendRequiredDuration ?? 0, Now);
        // The argument order differs by case: without a holder the text takes only the city as
        // {0}; with one it takes guild, minutes and city as {0}, {1} and {2}.
        var content = string.IsNullOrEmpty(holder) ? Localization.Format(key, city)
            : Localization.Format(key, RichText.Escape(userProfileLiteManager.GetGuildName(holder)), minutes, city);
        screens.OpenPopup(InjectedObjectID.GuildEventOccupiedEndPopup, n => ScreenSetup.Call<GuildEventOccupiedEndPopup>(n, p => p.Setup(content, this)));
    }

    // ---------------- gather ----------------

    public void _UpdateGatherPosition(string? region)
    {
        // A null or empty region means no gather position: the flag call still runs so it can
        // react, and the text is emptied.
        ShowGatherFlag(region);
        var has = !string.IsNullOrEmpty(region);
        ShowGather(has, has ? Localization.Format("GuildEventOccupiedGatherPosition_Region", region, M.GetRegionDisplayName(region!)) : "");
    }

    /// <summary>
    /// This link carries only the region id, unlike the four-part chat link, so the current map's
    /// id is supplied and the map check passes.
    /// </summary>
    protected override void FollowGatherLink(string linkId) => StartAutoMove(linkId, M.currentMapId);

    // ---------------- walking ----------------

    /// <summary>A chat link "GuildEventOccupied_map_{map}_{region}" walks to its region of this city's map; other texts are not this page's.</summary>
    public override bool StartAutoMove(string linkId)
    {
        // "GuildEventOccupied_map_2_X" gives four parts, with map "2" in p[2] and region "X" in
        // p[3]. A region containing an underscore would make five parts and be refused. The result
        // says whether the link was recognised, not whether a walk began: a link to another map
        // still returns true.
        var p = linkId.Split('_');
        if (p.Length != 4 || p[0] != "GuildEventOccupied" || p[1] != "map" || !GuildEventContestRules.IsRegion(p[3])) return false;
        StartAutoMove(p[3], p[2]);
        return true;
    }

    /// <summary>Walks to a region of this city; nothing for a spectator, outside the attack phase, on another map, or to the own region.</summary>
    public void StartAutoMove(string targetRegion, string mapId)
    {
        if (_isViewOnly || _isNotStarted || mapId != M.currentMapId || !GuildEventContestRules.IsRegion(targetRegion)) return;
        if (OwnRegion is not { } own || own == targetRegion) return;
        // A step through a blocking door weighs 100 instead of being forbidden. A detour of 8 free
        // steps (8) beats 3 steps with one such door (102), yet a target reachable only through
        // the door can still be planned for.
        PlanWalk(targetRegion, (a, b) => _IsDoorBlock(a, b) ? 100 : 1);
    }

    // ---------------- per second ----------------

    protected override void RefreshSecond(DateTime now)
    {
        // The countdown rules give the title, the seconds left and whether the attack phase runs.
        // At the end stage the title stands alone, without a time.
        var phase = GuildEventOccupiedRules.GameCountdown(guildEventOccupiedDeclareWarManager.currentEventRecord, now);
        var wasNotStarted = _isNotStarted;
        _isNotStarted = !phase.running;
        if (eventCountDownText != null)
            eventCountDownText.Value = phase.titleKey == "GuildEventOccupiedEndStage" ? Localization.Get(phase.titleKey)
                : Localization.Get(phase.titleKey!) + ":" + NumberHelper.ToRemainTimeString(phase.seconds, false);
        // Highlights are rebuilt only when the phase flips, not every second.
        if (wasNotStarted != _isNotStarted) _UpdateCurrentMoveNode();
        if (M.currentCityState?.pillar is { } pillar) _UpdatePillarRemainTime(pillar);
    }

    // ---------------- buttons ----------------

    public void OnClickRankingButton() =>
        screens.OpenPopup(InjectedObjectID.GuildEventOccupiedRankingPopup, n => ScreenSetup.Call<GuildEventOccupiedRankingPopup>(n, p => p.Setup()));

    public override void OnClickSendCoodinate() => M.SendSelfPositionInChat();

    public override void OnBackBtnClicked()
    {
        base.OnBackBtnClicked();
        // Leaving the page also tells the manager that the user leaves the city.
        M.EmitLeaveCity();
    }

    // ---------------- view ----------------

    /// <summary>The core's strip: its lines at the left, two rows of the guilds' damage on it at the right.</summary>
    public const float CoreStripHeight = 148;

    /// <summary>
    /// Makes the page's template, with labels empty and the changing parts hidden until state
    /// arrives. The frame starts with map 1's size; Setup replaces it with that of the map really
    /// used.
    /// </summary>
    public static Node Build(TemplateContext ctx)
    {
        var root = PageParts.Root(nameof(GuildEventOccupiedGamePage));
        var page = ctx.Add<GuildEventOccupiedGamePage>(root);
        // The core's panel is a strip above the map, which starts below it, so no region lies under the panel.
        BuildFrame(ctx, root, page, "", GuildEventMapFile.City("1").size, out var buttons, CoreStripHeight);
        page.bottomBtns = buttons;
        CornerButton(buttons, page, "RankingButton", Localization.Get("GuildEventOccupiedRankingButton", "排行"), ButtonStyle.Primary, page.OnClickRankingButton);
        var core = Themed.Panel("DamageRankingGroup", PanelStyle.Dark).Anchor(AnchorPreset.StretchTop).Pivot(0.5f, 1).Pos(0, -InfoTop).Height(CoreStripHeight).InsetX(6, 6)
            .Under(root).Node;
        // Takes the alert's place among the siblings and so pushes the alert behind it in the
        // order, which draws the alert over the strip.
        core.SiblingIndex = page.autoMovingAlert!.SiblingIndex;
        // Changed only when the core's state or the damage does: kept as one picture between (room for the panel's shadow).
        core.AddComponent<BufferedContainer>().Margin = 26;
        // The width of the strip's left column, where the damage list begins. Labels start at 16
        // and are info - 20 = 280 wide, so they end at 296, just short of the list. Their rows end
        // at 50, 88 and 126, inside the strip's height of 148.
        const float info = 300;
        page.coreHPText = ModeParts.Label(core, "CoreHPText", "", TextRole.Body, new Vector2(0, 1), new Vector2(16, -10), new Vector2(info - 20, 40), TextAnchor.MiddleLeft);
        page.pillarOwnedGuildNameText = ModeParts.Label(core, "PillarOwnedGuildNameText", "", TextRole.Secondary, new Vector2(0, 1), new Vector2(16, -54), new Vector2(info - 20, 34),
            TextAnchor.MiddleLeft);
        // A wrapper that is switched as a whole, hidden until _UpdatePillarRemainTime finds a
        // defence time to show.
        var end = UI.Node("PillarOwnedEndTimeObj").Anchor(AnchorPreset.TopLeft).Pivot(0, 1).Pos(16, -92).Size(info - 20, 34).Active(false).Under(core).Node;
        page.pillarOwnedEndTimeObj = end;
        page.pillarOwnedEndTimeText = ModeParts.Label(end, "PillarOwnedEndTimeText", "", TextRole.Secondary, new Vector2(0, 0.5f), Vector2.Zero, new Vector2(info - 20, 34),
            TextAnchor.MiddleLeft);
        // Two rows of 54 with 4 between them take 112 of the 136 left inside the strip's 6
        // margins; a taller row must be checked against CoreStripHeight.
        page.damageRankingScroll = ModeParts.List(ctx, core, "DamageRankingScroll", info, 6, 6, 6, new Vector2(356, 54), new Vector2(0, 4));
        var empty = UI.Node("NoDamage").Fill().Stretch(info, 6, 6, 6).Under(core).Node;
        page.noDamageText = ModeParts.Label(empty, "NoDamageText", Localization.Get("GuildEventOccupiedNoCoreDamage", "尚無公會攻擊核心"), TextRole.Secondary,
            new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(340, 50));

        // Added to the root after the core's strip and hidden; _OnPillarDestroy fills and shows
        // it.
        var banner = Themed.Panel("PillarDestroyAlert", PanelStyle.Header).Anchor(AnchorPreset.Center).Pos(0, 160).Size(640, 90).Active(false).Under(root).Node;
        page.pillarDestroyAlert = banner;
        page.pillarDestroyAlertText = ModeParts.Label(banner, "PillarDestroyAlertText", "", TextRole.ButtonLabelOnGold, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(620, 80));
        return root;
    }

    /// <summary>A city map's template: its nodes from the map file, each with its ordered neighbours and its door's far side, and the paths.</summary>
    public static Node BuildCityMap(TemplateContext ctx, string mapId)
    {
        var graph = GuildEventMapFile.City(mapId);
        var mapNode = UI.Node("GuildEventOccupiedCityMap" + mapId).Fill().Node;
        var map = ctx.Add<GuildEventOccupiedCityMap>(mapNode);
        // Drawn before the nodes are added, so the paths lie beneath them.
        DrawPaths(mapNode, graph);
        // The nodes keep the order of graph.regions, and the loops below pair both by index, so
        // nothing may filter or sort here. A kind that does not parse becomes Region_1.
        var nodes = graph.regions.Select(r => GuildEventMapParts.OccupiedNode(ctx, mapNode, r.Index,
            Enum.TryParse<GuildEventOccupiedNode.NodeType>(r.kind, out var t) ? t : GuildEventOccupiedNode.NodeType.Region_1, r.position)).ToArray();
        GuildEventOccupiedNode? Find(string? region) => nodes.FirstOrDefault(x => x.regionName == region);
        for (int i = 0; i < nodes.Length; i++)
        {
            // Linking waits until all nodes exist, since a neighbour may come later in the list.
            // The neighbours keep the file's order, and ids without a node are dropped.
            nodes[i].connectedNode = graph.regions[i].neighbours.Select(Find).OfType<GuildEventOccupiedNode>().ToArray();
            nodes[i].connectedNodePassDoor = Find(graph.regions[i].passDoor);
            // The region's name as the city's texts give it: on the doors' and the core's plates, else under the node
            // (a region id is no word for a player).
            var text = Localization.Get(string.Format(System.Globalization.CultureInfo.InvariantCulture, "GuildEventOccupied_map_{0}_{1}", mapId, nodes[i].regionName));
            if (nodes[i].buildingNameText is { } name) name.Value = text;
            nodes[i].regionText = nodes[i].type is GuildEventOccupiedNode.NodeType.Door_1 or GuildEventOccupiedNode.NodeType.Door_2 or GuildEventOccupiedNode.NodeType.Core
                ? "" : text;
        }
        // The node itself is left out of the others by index, so that only other nodes' ground can
        // count as crowding.
        for (int i = 0; i < nodes.Length; i++)
            if (PlateCrowded(graph.regions[i].position, graph.regions.Where((_, j) => j != i).Select(r => r.position))) GuildEventMapParts.PlateBelow(nodes[i]);
        map.nodes = nodes;
        return mapNode;
    }

    /// <summary>
    /// Whether the name plate and health bar over a node at <paramref name="at"/> would lie on another node's ground (the
    /// core right under the defenders' start): the plate then hangs below its node, where a plated node has no name.
    /// </summary>
    public static bool PlateCrowded(Vector2 at, IEnumerable<Vector2> others)
    {
        // One overlap is enough; with no other nodes the answer is false.
        var plate = GuildEventMapParts.PlateAbove(at);
        return others.Any(o => plate.Overlaps(GuildEventMapParts.GroundRect(o)));
    }
}

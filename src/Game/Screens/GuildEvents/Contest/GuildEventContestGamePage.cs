/*
 * Shows one contest stage on the shared event map and keeps it in step with the manager, which
 * holds the stage state. Start subscribes to the manager's events: a full stage state goes through
 * _OnStageStateUpdate and refreshes everything, while the smaller events touch only the markers,
 * masks, menu or ranking they affect. The overrides at the top supply the base page with regions,
 * neighbours, cooldowns and the calls that send a move. A move is only requested here; the own
 * marker changes place when the manager reports the result. A link into another stage waits in the
 * manager until that stage's state arrives.
 */
using System.Numerics;
using Engine.Core;
using Engine.Ui;
using Game.Core;
using Game.Core.Installers;
using Game.Data.Guild;
using Game.Data.Guild.Events;
using Game.Net;
using Game.Screens.GuildEvents.Map;
using Game.Ui;
using Game.Ui.Common;
using Game.Ui.Theme;
using R3;
using static Game.Data.Guild.Events.GuildEventContestManager;

namespace Game.Screens.GuildEvents.Contest;

/// <summary>
/// One contest stage: the stage map with every player of the stage as a marker and the bosses on their nodes, the
/// moves around the own region, the attack menu, the guild damage ranking of the boss where the player stands, the
/// gather position, and the walk to a region a chat link names. The manager keeps the stage between visits.
/// </summary>
public sealed class GuildEventContestGamePage : GuildEventMapPage, IContestGamePage, IGuildEventContestMapPage
{
    public readonly GuildEventContestManager guildEventContestManager;
    /// <summary>
    /// Set in Build, which also gives it its nodes. Readers treat a missing map as one without
    /// nodes.
    /// </summary>
    public GuildEventContestStageMap? map;
    /// <summary>
    /// Used only to show alerts for refused actions, in Start.
    /// </summary>
    readonly Game.Net.NodeSocket _socket;

    public GuildEventContestGamePage(UIManager uiManager, IServiceProvider diContainer, GuildEventContestManager guildEventContestManager,
        UserProfileLiteManager userProfileLiteManager, GameAccountManager gameAccountManager, UserGuildManager userGuildManager, Game.Net.NodeSocket socket,
        GameTime? gameTime = null)
        : base(uiManager, diContainer, userProfileLiteManager, gameAccountManager, userGuildManager, gameTime)
    {
        this.guildEventContestManager = guildEventContestManager;
        _socket = socket;
        pageSignature = PageSignature.GuildEventContestGamePage;
    }

    GuildEventContestManager M => guildEventContestManager;
    /// <summary>
    /// Looked up again at each read and null while the manager has no state for the own player, so
    /// callers test it first.
    /// </summary>
    GuildContestEventPlayerState? OwnState => M.GetPlayerState(OwnUserId, true, false);
    /// <summary>
    /// False without an event record too, in which case boss health is shown and markers may take
    /// the attack pose.
    /// </summary>
    bool Ready => M.currentEventRecord?.status == GuildContestEventStatus.READY;

    protected override string PlayerTemplateId => InjectedObjectID.GuildEventContestPlayer;
    public override GuildEventNode? NodeOf(string? region) => region == null ? null : map?.GetNode(region);
    protected override IEnumerable<GuildEventNode> AllNodes => map?.nodes ?? [];
    /// <summary>
    /// The links come from the second pass in Build; a node of another type counts as having none.
    /// </summary>
    protected override IEnumerable<GuildEventNode> Neighbours(GuildEventNode node) => node is GuildEventContestNode c ? c.connectedNode : [];
    protected override DateTime MoveCooldownEndTime => M.moveCooldownEndTime;
    protected override DateTime DeathEndTime => M.deathEndTime;
    protected override string? OwnRegion => OwnState?.region;
    protected override void EmitMoveRegion(string region) => M.EmitMoveRegion(region);
    protected override void EmitUnsetGatheredPosition() => M.EmitUnsetGatheredPosition();

    protected override void Start()
    {
        base.Start();
        var m = M;
        m.onStageStateUpdate.Subscribe(_ => _OnStageStateUpdate()).AddTo(this);
        m.onUserEnterStage.Subscribe(_ => Setup()).AddTo(this);
        // The member count is refreshed even if no marker could be had for the player, as it is
        // read from the manager and not from the markers.
        m.onOtherEnterStage.Subscribe(p =>
        {
            if (MarkerFor(p.userId, p.guildId).marker is { } marker) UpdateMarker(marker, p);
            RefreshMemberCount();
        }).AddTo(this);
        m.onOtherLeaveStage.Subscribe(_OnOtherLeaveStage).AddTo(this);
        m.onUserMoveRegion.Subscribe(_OnUserMoveRegion).AddTo(this);
        m.onOtherMoveRegion.Subscribe(_OnOtherMoveRegion).AddTo(this);
        m.refreshAttackPanel.Subscribe(_ => _UpdateAttackMenu()).AddTo(this);
        m.refreshBossState.Subscribe(_UpdateBossState).AddTo(this);
        m.onBossDeath.Subscribe(_ => RefreshAllAnimations()).AddTo(this);
        m.onPlayerDie.Subscribe(_OnPlayerDie).AddTo(this);
        m.onPlayerRespawned.Subscribe(_OnPlayerRespawned).AddTo(this);
        m.onSetGatheredPosition.Subscribe(_UpdateGatherPosition).AddTo(this);
        m.onSelfSetGatheredPosition.Subscribe(_SetGatherPositionComplete).AddTo(this);
        m.onPlayerConsecutiveWin.Subscribe(r => ShowWinningStreak(r.userId, r.consecutiveWinCount)).AddTo(this);
        m.onShowChallengeResult.Subscribe(_ShowChallengeResult).AddTo(this);
        m.onStartAttackPhase.Subscribe(_ => _OnReceiveStartAttackPhase()).AddTo(this);
        // Only the actions named here are covered, so a new action sent from this page needs
        // adding to the list.
        Game.Screens.Guild.GuildRefusalAlerts.Show(_socket, uiManager, () => null, GuildEventContestManager.MoveRegion, GuildEventContestManager.ChallengePlayer,
            GuildEventContestManager.ChallengeBoss, GuildEventContestManager.SetGatheredPosition, GuildEventContestManager.UnsetGatheredPosition).AddTo(this);
        userProfileLiteManager.receiveUserProfileLites.Subscribe(_OnReceiveUserProfiles).AddTo(this);
        userProfileLiteManager.receiveGetGuildName.Subscribe(_OnReceiveGetGuildName).AddTo(this);
        // Sets the row template and callback once, with no rows. It must come before the stage
        // state is applied below, because _UpdateBossDamageRanking only replaces the data.
        if (damageRankingScroll != null && screens.Template(InjectedObjectID.GuildEventContestDamageRankingBar) is { } bar)
            damageRankingScroll.SetData(4, bar, [], _OnCellUpdateRankingBar);
        // A stage the manager already holds (the page opened after the entry's state) shows at once.
        if (m.currentStageState != null) _OnStageStateUpdate();
    }

    /// <summary>
    /// The title and all nodes with a name text show the same stage name, so this has to run again
    /// whenever the player enters a stage.
    /// </summary>
    public void Setup()
    {
        var name = GetStageName(M.currentStageName);
        if (titleText != null) titleText.Value = name;
        attackMenu?.SetPower();
        foreach (var node in map?.nodes ?? [])
            if (node.buildingNameText != null) node.buildingNameText.Value = name;
    }

    void _OnCellUpdateRankingBar(Node cell, object? data)
    {
        if (data is GuildContestEventDamageRanking ranking) cell.GetComponentInChildren<GuildEventContestDamageRankingBar>(includeInactive: true)?.SetGuildContestEventDamageRanking(ranking);
    }

    // ---------------- stage state and pushes ----------------

    public void _OnStageStateUpdate()
    {
        if (M.currentStageState is not { } state) return;
        _lastUpdateTime = long.MinValue;
        foreach (var player in state.playerList)
        {
            var (marker, created) = MarkerFor(player.userId, player.guildId);
            if (marker == null) continue;
            UpdateMarker(marker, player);
            if (player.userId != OwnUserId) continue;
            _UpdateMoveNode(player.region);
            _UpdateBossMask();
            // The map centres on the own marker only when that marker is new, so later state
            // updates leave the map's position alone. UpdateMarker has already placed it by then.
            if (created) MapMoveTo(marker.myRect ?? marker.Node);
        }
        _UpdateAttackMenu();
        // Each call also redraws the damage ranking, which depends on the own region and not on
        // the boss passed in.
        foreach (var boss in state.bosses ?? []) _UpdateBossState(boss);
        RefreshMemberCount();
        _UpdateGatherPosition(M.currentGatherPosition);
        ShowReviveAlert();
        if (M.autoMoveTargetLink.Length > 0)
        {
            var link = M.autoMoveTargetLink;
            // Cleared before the walk starts: a link left here would start the walk again at the
            // next state update, and StartAutoMove may itself store a link that clearing
            // afterwards would lose.
            M.autoMoveTargetLink = "";
            StartAutoMove(link);
        }
    }

    void UpdateMarker(GuildEventContestPlayer marker, GuildContestEventPlayerState player, string? region = null)
    {
        region ??= player.region;
        Place(marker, region);
        Animate(marker, region);
    }

    void Animate(GuildEventContestPlayer marker, string? region)
    {
        // The attack pose needs a boss with health left in the same region and a status other than
        // READY. With the boss at 0 health, the marker goes idle.
        var fighting = !Ready && (M.currentStageState?.bosses ?? []).Any(b => b.region == region && b.health > 0);
        if (fighting) marker.ToAttack();
        else marker.ToIdle();
    }

    void RefreshAllAnimations()
    {
        foreach (var player in M.currentStageState?.playerList ?? [])
            if (FindMarker(player.userId) is { } marker) Animate(marker, player.region);
    }

    void RefreshMemberCount()
    {
        if (playerCountText != null) playerCountText.Value = Localization.Format("GuildEventOccupiedGuildMemberCount", M.GetMyGuildMember().Count);
    }

    public void _UpdateMoveNode(string? currentRegion) => ShowMoves(currentRegion);

    /// <summary>
    /// Redraws the possible moves from the region the manager holds; nothing happens while the own
    /// state is missing.
    /// </summary>
    public override void _UpdateCurrentMoveNode()
    {
        if (OwnState is { } own) _UpdateMoveNode(own.region);
    }

    public void _UpdateBossMask()
    {
        // A node's mask is on while at least one member of the own guild stands in its region, so
        // this must follow each move, death or new state.
        foreach (var node in map?.nodes ?? [])
            if (node.bossMask != null) node.SetBossMask(M.GetMyGuildMemberInSameStageInRegion(node.regionName).Count > 0);
    }

    public void _UpdateBossState(GuildContestEventBossState boss)
    {
        // During READY the bar is given -1 in place of the health. _OnReceiveStartAttackPhase
        // passes the bosses through here again to bring in the real values.
        NodeOf(boss.region)?.SetHpBar(Ready ? -1 : boss.health);
        _UpdateBossDamageRanking();
    }

    /// <summary>
    /// Shows the ranking of the boss in the player's own region. With no boss there, the list is
    /// given no rows, which removes those of the region just left.
    /// </summary>
    public void _UpdateBossDamageRanking()
    {
        if (M.currentStageState is not { } state || damageRankingScroll == null) return;
        var region = OwnState?.region ?? "";
        // If several bosses share the region, the last one in the state's list supplies the
        // ranking.
        var boss = (state.bosses ?? []).LastOrDefault(b => b.region == region);
        damageRankingScroll.UpdateData(boss?.damageRankingList.Select(r => (object?)r).ToList() ?? [], null, true, true);
    }

    /// <summary>
    /// Without an own state the menu keeps its last values. Without an event setting the maximum
    /// troop points are given as 0.
    /// </summary>
    public void _UpdateAttackMenu()
    {
        if (attackMenu == null || OwnState is not { } own) return;
        attackMenu.SetSelfHp(own.troopPoints, M.GetEventSetting()?.maxTroopPoints ?? 0);
        attackMenu.SetMyScore(own.points);
        attackMenu.SetAttackTargets(M.GetAttackTargetList(), false);
    }

    void _OnUserMoveRegion(ActionJson res)
    {
        TeleportTo(userPlayerObj, res.region);
        ConfirmStep(res.region);
        if (userPlayerObj != null) Animate(userPlayerObj, res.region);
        _UpdateAttackMenu();
        _UpdateMoveNode(res.region);
        _UpdateBossMask();
        // Takes the region from OwnState and not from the message, so the manager must have stored
        // the move before raising this event.
        _UpdateBossDamageRanking();
    }

    void _OnOtherMoveRegion(ActionJson res)
    {
        // A mover without a marker is skipped, yet the menu and masks below are still updated,
        // since the move can change the targets and where guild members stand.
        if (otherPlayerObjs.FirstOrDefault(p => p.userId == res.userId) is { } marker)
        {
            TeleportTo(marker, res.region);
            Animate(marker, res.region);
        }
        _UpdateAttackMenu();
        _UpdateBossMask();
    }

    void _OnOtherLeaveStage(EnterStageResponse res)
    {
        RemoveMarker(res.userId);
        RefreshMemberCount();
        _UpdateAttackMenu();
    }

    void _OnPlayerDie(ActionJson res)
    {
        var marker = FindMarker(res.userId);
        // Only the own death changes the revive alert, the moves and the ranking; the mask and the
        // marker are updated for any player.
        if (res.userId == OwnUserId)
        {
            ShowReviveAlert();
            _UpdateMoveNode(res.region);
            _UpdateBossDamageRanking();
        }
        _UpdateBossMask();
        // The marker is moved first, so that the death is shown in the region the message names.
        TeleportTo(marker, res.region);
        marker?.ToDie();
    }

    void _OnPlayerRespawned(GuildContestEventPlayerState state)
    {
        var marker = FindMarker(state.userId);
        if (state.userId == OwnUserId)
        {
            // The marker is not moved in this handler; the map goes to where it already stands.
            MapMoveTo(marker?.myRect ?? marker?.Node);
            _UpdateMoveNode(state.region);
            _UpdateBossDamageRanking();
        }
        marker?.ToRespawn();
    }

    /// <summary>
    /// Relies on the status having left READY before the event is raised, since the health bars and
    /// poses both depend on it.
    /// </summary>
    void _OnReceiveStartAttackPhase()
    {
        foreach (var boss in M.currentStageState?.bosses ?? []) _UpdateBossState(boss);
        RefreshAllAnimations();
        _UpdateAttackMenu();
    }

    // ---------------- gather ----------------

    public void _UpdateGatherPosition(SetGatheredPositionBoardcast? res)
    {
        // The flag needs the gather position to be in the current stage, while the link only needs
        // a position to exist. With the player in boss1 and the position in boss2, the flag is
        // cleared but the link is shown.
        var here = res != null && res.stageName == M.currentStageName ? res.region : "";
        ShowGatherFlag(here);
        var has = res != null && !string.IsNullOrEmpty(res.stageName);
        var link = has ? Localization.Format("GuildEventOccupiedGatherPosition_Region", GetRegionLinkId(res!.stageName, res.region), GetRegionFullName(res.stageName, res.region)) : "";
        ShowGather(has, link);
    }

    protected override void FollowGatherLink(string linkId) => StartAutoMove(linkId);

    // ---------------- walking ----------------

    /// <summary>
    /// Walks to a contest link's region: a link to another stage enters that stage first and walks from its state; a
    /// link to the own region does nothing. Any other text is not this page's.
    /// </summary>
    public override bool StartAutoMove(string linkId)
    {
        if (GuildEventContestRules.ParseLink(linkId) is not { } link) return false;
        if (link.stage != M.currentStageName)
        {
            // Stored before the request is sent, so that _OnStageStateUpdate finds it when the new
            // stage's state arrives and calls this method again.
            M.autoMoveTargetLink = linkId;
            M.EmitEnterStage(link.stage);
            return true;
        }
        // While the own region is unknown the link still counts as handled, but no walk is
        // planned.
        if (OwnRegion is not { } own || own == link.region) return true;
        PlanWalk(link.region);
        return true;
    }

    // ---------------- per second ----------------

    protected override void RefreshSecond(DateTime now)
    {
        // Both forms below need a titleKey. A running phase shows the title, a colon and the
        // remaining time; otherwise the title stands alone.
        var phase = GuildEventContestRules.GameCountdown(M.currentEventRecord, now);
        if (eventCountDownText != null)
            eventCountDownText.Value = phase.running ? Localization.Get(phase.titleKey!) + ":" + NumberHelper.ToRemainTimeString(phase.seconds, false) : Localization.Get(phase.titleKey!);
    }

    // ---------------- buttons ----------------

    public void OnClickBattlefieldStatusPopup() =>
        screens.OpenPopup(InjectedObjectID.GuildEventContestBattlefieldStatusPopup, n => ScreenSetup.Call<GuildEventContestBattlefieldStatusPopup>(n, p => p.Setup()));

    public override void OnClickSendCoodinate() => M.SendSelfPositionInChat();

    public override void OnBackBtnClicked()
    {
        base.OnBackBtnClicked();
        // Closing the page does not by itself tell the manager, so the request to leave the stage
        // is sent from here.
        M.EmitLeaveStage();
    }

    // ---------------- view ----------------

    public static Node Build(TemplateContext ctx)
    {
        var root = PageParts.Root(nameof(GuildEventContestGamePage));
        var page = ctx.Add<GuildEventContestGamePage>(root);
        var graph = GuildEventMapFile.Stage;
        var holder = BuildFrame(ctx, root, page, "", graph.size, out var buttons);
        var mapNode = UI.Node("StageMap").Fill().Under(holder).Node;
        page.map = ctx.Add<GuildEventContestStageMap>(mapNode);
        // Drawn before the nodes are added, so that the nodes lie over the path lines.
        DrawPaths(mapNode, graph);
        // A kind that is not a NodeType name falls back to Region1. ToArray makes each node once;
        // a lazy query would build them again on every pass.
        var nodes = graph.regions.Select(r => GuildEventMapParts.ContestNode(ctx, mapNode, r.Index,
            Enum.TryParse<GuildEventContestNode.NodeType>(r.kind, out var t) ? t : GuildEventContestNode.NodeType.Region1, r.position)).ToArray();
        // A second pass is needed because a neighbour may come later in the list. Index i means
        // the same region in both arrays, and a neighbour name without a node is dropped.
        for (int i = 0; i < nodes.Length; i++)
            nodes[i].connectedNode = graph.regions[i].neighbours.Select(n => nodes.FirstOrDefault(x => x.regionName == n)).OfType<GuildEventContestNode>().ToArray();
        page.map.nodes = nodes;

        CornerButton(buttons, page, "BattlefieldStatusButton", Localization.Get("GuildEventContestBattlefieldStatusButton", "戰況"), ButtonStyle.Primary,
            page.OnClickBattlefieldStatusPopup);
        var ranking = RankingPanel(root, page, 236);
        ModeParts.Label(ranking, "Title", Localization.Get("GuildEventContestDamageRankingTitle", "公會傷害"), TextRole.Secondary, new Vector2(0.5f, 1), new Vector2(0, -6),
            new Vector2(360, 36));
        // The list stays without a row template until Start supplies it.
        page.damageRankingScroll = RankingList(ctx, ranking, 46);
        return root;
    }
}

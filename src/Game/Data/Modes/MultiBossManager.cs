using Engine.Ui;
using Game.Battle;
using Game.Core;
using Game.Core.Installers;
using Game.Core.Records;
using Game.Data.Guild;
using Game.Data.Progression;
using Game.Net;
using Game.Net.Records;
using Game.Settings;
using Game.Ui;
using Game.Ui.Common;
using Microsoft.Extensions.DependencyInjection;
using R3;

namespace Game.Data.Modes;

/// <summary>A member of the current team as the lobby asks for it.</summary>
public sealed class TeamMember
{
    public TeamMemberPosition pos = TeamMemberPosition.p1;
    public string userId = "";
    public bool isReady;
    public bool isHelper;
    public bool isLeader;
}

/// <summary>The counts of the current team the lobby enables its buttons by.</summary>
public sealed class TeamDetail
{
    public int memberCount;
    public int memberReadyCount;
    public int memberHelperCount;

    public bool IsTeamFull() => memberCount == 3;

    public (bool allReady, int readyCount) ReadyCheck() => (memberCount == memberReadyCount, memberReadyCount);

    public (bool fewerHelpers, int helperCount) HelperCountCheck() => (memberHelperCount < memberCount, memberHelperCount);

    public bool IsAllowBattle() => ReadyCheck().allReady && HelperCountCheck().fewerHelpers;
}

/// <summary>
/// The client side of the multi-player boss: the open teams, the team the player is in (the server's record,
/// pushed to every member on each change) with its members by position, the player's multi-boss record, the
/// battle logs of team and unlock battles, and the auto-use energy preferences. The server decides membership,
/// readiness and results; the counting operations only enable the lobby's buttons.
/// </summary>
public sealed class MultiBossManager : IMultiBossProfile
{
    public const string PPKey_AutoUseEnergySetting = "MultiBossAutoUseEnergySetting";
    public const string PPKey_AutoUseEnergyCount = "MultiBossAutoUseEnergyCount";

    public const string listTeams = "MultiBoss:ListTeams";
    public const string reconnectRequired = "MultiBoss:ReconnectRequired";
    public const string createTeam = "MultiBoss:CreateTeam";
    public const string joinTeam = "MultiBoss:JoinTeam";
    public const string leaveTeam = "MultiBoss:LeaveTeam";
    public const string invite = "MultiBoss:Invite";
    public const string InviteToTeam = "MultiBoss:InviteToTeam";
    public const string listInvites = "MultiBoss:ListInvites";
    public const string massInvite = "MultiBoss:MassInvite";
    public const string kick = "MultiBoss:Kick";
    public const string ready = "MultiBoss:Ready";
    public const string unReady = "MultiBoss:UnReady";
    public const string battle = "MultiBoss:Battle";
    public const string positionSwap = "MultiBoss:PositionSwap";
    public const string help = "MultiBoss:Help";
    public const string visibility = "MultiBoss:Visibility";
    public const string setPower = "MultiBoss:SetPower";
    public const string getProfile = "MultiBoss:GetProfile";
    public const string unlockStageBattle = "MultiBoss:UnlockStageBattle";
    public const string claimFirstpassReward = "MultiBoss:ClaimFirstpassReward";

    /// <summary>Longest chat content an invite link is read from; a team id is 24 hexadecimal digits.</summary>
    const int MaxInviteContent = 1024;
    const int MaxTeamId = 64;

    readonly NodeSocket socket;
    readonly PlayerPrefsManager playerPrefsManager;
    readonly GameAccountManager gameAccountManager;
    readonly IChatSender chatManager;
    readonly MultiBossSettingManager multiBossSettingManager;
    readonly MultiBossStageSettingManager multiBossStageSettingManager;
    readonly MultiBossUnlockStageSettingManager multiBossUnlockStageSettingManager;
    readonly MultiBossSkillDetailManager multiBossSkillDetailManager;
    readonly MultiBossBattleSettingManager multiBossBattleSettingManager;
    readonly Lazy<UIManager> uiManager;
    readonly UiTemplate commonConfirmPopup;

    public MultiBossManager(NodeSocket socket, PlayerPrefsManager playerPrefsManager, GameAccountManager gameAccountManager, IChatSender chatManager,
        MultiBossSettingManager multiBossSettingManager, MultiBossStageSettingManager multiBossStageSettingManager,
        MultiBossUnlockStageSettingManager multiBossUnlockStageSettingManager, MultiBossSkillDetailManager multiBossSkillDetailManager,
        MultiBossBattleSettingManager multiBossBattleSettingManager, Lazy<UIManager> uiManager,
        [FromKeyedServices(InjectedObjectID.CommonConfirmPopup)] UiTemplate commonConfirmPopup)
    {
        this.socket = socket;
        this.playerPrefsManager = playerPrefsManager;
        this.gameAccountManager = gameAccountManager;
        this.chatManager = chatManager;
        this.multiBossSettingManager = multiBossSettingManager;
        this.multiBossStageSettingManager = multiBossStageSettingManager;
        this.multiBossUnlockStageSettingManager = multiBossUnlockStageSettingManager;
        this.multiBossSkillDetailManager = multiBossSkillDetailManager;
        this.multiBossBattleSettingManager = multiBossBattleSettingManager;
        this.uiManager = uiManager;
        this.commonConfirmPopup = commonConfirmPopup;
    }

    /// <summary>The last team list; null while a new list is asked for.</summary>
    public ReactiveProperty<MultiBossTeamList?> multiBossTeamList { get; } = new(null);
    /// <summary>The team the player is in; null in none.</summary>
    public ReactiveProperty<MultiBossTeamRedisRecord?> currTeamRedisRecord { get; } = new(null);
    public ReactiveProperty<MultiBossUserProfile?> multiBossUserProfile { get; } = new(null);
    ReadOnlyReactiveProperty<MultiBossUserProfile?> IMultiBossProfile.multiBossUserProfile => multiBossUserProfile;
    public Subject<MultiBossListInvites> onlineMemberList { get; } = new();
    /// <summary>An invitation to another's team, pushed by the server to the invitee while he is online.</summary>
    public Subject<MultiBossInviteToTeam> invitedToTeam { get; } = new();
    public Subject<BattleLog[]> battleLogsResponse { get; } = new();

    /// <summary>What the last team battle paid the player, set before <see cref="battleLogsResponse"/> fires.</summary>
    public RewardData[] battleRewards { get; private set; } = [];
    public Subject<BattleLog[]> unlockStageBattleLogsResponse { get; } = new();
    /// <summary>What the last unlock battles paid (the stage's unlock reward, once), set before <see cref="unlockStageBattleLogsResponse"/> fires.</summary>
    public RewardData[] unlockStageBattleRewards { get; private set; } = [];
    public ReactiveProperty<List<ItemData>?> firstPassRewards { get; } = new(null);
    /// <summary>Keys 1, 2, 3: the members at p1, p2, p3 (an empty id for a free place).</summary>
    public Dictionary<int, User> currTeamUsersData { get; } = new();
    public ReactiveProperty<MultiBossSetting?> multiBossSetting { get; } = new(null);
    /// <summary>Battle ids of the unlock battles played since the last stage unlock.</summary>
    public ReactiveProperty<List<string>> unlockedStageBattleIds { get; } = new(new List<string>());
    public Subject<bool> autoUseEnergySettingUpdate { get; } = new();
    /// <summary>The boss stage the boss page shows (set by the page).</summary>
    public int currBossIndex = -1;
    /// <summary>Whether the lobby warns before a battle with a team that is not full.</summary>
    public bool temeMemberRemind = true;
    public List<string> PowerLimitTags { get; } = ["不限", "10萬+", "100萬+", "1000萬+", "1億+"];
    public List<long> PowerLimitValues { get; } = [0, 100000, 1000000, 10000000, 100000000];

    string MyId => gameAccountManager.currentUser?.userId ?? "";

    public void Register()
    {
        multiBossSetting.Value = multiBossSettingManager.GetSetting();
        socket.SubscribeResponseFor<MultiBossTeamList>(listTeams).Subscribe(list => multiBossTeamList.Value = list);
        // A member who connects again gets its team back: the members are rebuilt as after any team update.
        socket.SubscribeResponseFor<MultiBossReconnectRequired>(reconnectRequired).Subscribe(r =>
        {
            if (r?.team != null) TeamUpdate(r.team);
        });
        socket.SubscribeResponseFor<MultiBossCreateTeam>(createTeam).Subscribe(r => TeamUpdate(r?.team));
        socket.SubscribeResponseFor<MultiBossJoinTeam>(joinTeam).Subscribe(r => TeamUpdate(r?.team));
        socket.SubscribeResponseFor<MultiBossLeaveTeam>(leaveTeam).Subscribe(OnLeave);
        socket.SubscribeResponseFor<MultiBossInviteToTeam>(InviteToTeam).Subscribe(r => { if (r?.teamId is { Length: > 0 }) invitedToTeam.OnNext(r); });
        socket.SubscribeResponseFor<MultiBossListInvites>(listInvites).Subscribe(r =>
        {
            if (r != null) onlineMemberList.OnNext(r);
        });
        socket.SubscribeResponseFor<MultiBossKickFromTeam>(kick).Subscribe(OnKick);
        socket.SubscribeResponseFor<MultiBossFetchMemberPosition>(ready).Subscribe(r => SetRecord(r?.team));
        socket.SubscribeResponseFor<MultiBossFetchMemberPosition>(unReady).Subscribe(r => SetRecord(r?.team));
        socket.SubscribeResponseFor<MultiBossBattle>(battle).Subscribe(r =>
        {
            if (r == null) return;
            // The stamina the battle spent shows at once, and the result page shows what the battle paid.
            if (r.record != null) multiBossUserProfile.Value = r.record;
            battleRewards = r.rewards ?? [];
            if (r.battleLogs != null) battleLogsResponse.OnNext(r.battleLogs);
        });
        socket.SubscribeResponseFor<MultiBossPositionSwap>(positionSwap).Subscribe(r => TeamUpdate(r?.team));
        socket.SubscribeResponseFor<MultiBossHelp>(help).Subscribe(OnHelp);
        socket.SubscribeResponseFor<MultiBossVisibility>(visibility).Subscribe(r =>
        {
            if (r == null || currTeamRedisRecord.Value is not { } team) return;
            team.visibility = r.visibility;
            currTeamRedisRecord.ForceNotify();
        });
        socket.SubscribeResponseFor<MultiBossSetPower>(setPower).Subscribe(r =>
        {
            if (r == null || currTeamRedisRecord.Value is not { } team) return;
            team.requiredPower = r.power;
            currTeamRedisRecord.ForceNotify();
        });
        socket.SubscribeResponseFor<MultiBossUserProfile>(getProfile).Subscribe(p => multiBossUserProfile.Value = p);
        socket.SubscribeResponseFor<MultiBossUnlockStage>(unlockStageBattle).Subscribe(r =>
        {
            if (r == null) return;
            unlockStageBattleRewards = r.rewards ?? [];
            unlockStageBattleLogsResponse.OnNext(r.logs ?? []);
        });
        socket.SubscribeResponseFor<MultiBossClaimFirstPassReward>(claimFirstpassReward).Subscribe(r =>
        {
            if (r != null) firstPassRewards.Value = Items(r.rewards ?? []);
        });
        socket.onRefused.Subscribe(r => OnRefused(Array.Find(AlertedRequests, r.Names), r.error));
        socket.onArrival.Subscribe(a =>
        {
            if (a.Error != null) OnRefused(Array.Find(AlertedRequests, e => e == a.EventName), a.Error);
        });
    }

    /// <summary>
    /// The requests whose refusal the manager tells the player, wherever the request came from (a popup, the lobby, a chat
    /// link, a leave sent as the lobby closed). The team battle and the unlock battle are left to the pages that wait on them.
    /// </summary>
    static readonly string[] AlertedRequests =
        [createTeam, joinTeam, leaveTeam, invite, listInvites, massInvite, kick, ready, unReady, positionSwap, help, visibility, setPower, claimFirstpassReward];

    void OnRefused(string? request, string? error)
    {
        if (request == null) return;
        var ui = uiManager.Value;
        if (!ui.IsRemoved) ui.ShowAlert(RequestAlert.Text(new RequestResult(request, RequestOutcome.Refused, error)), 2);
        // A refused swap already moved the members locally (and the lobby holds its input until the next record); a refused
        // helper toggle already shows on: the record as it stands puts both back.
        if (request is positionSwap or help && currTeamRedisRecord.Value is { } team)
        {
            TeamUpdate(team);
            currTeamRedisRecord.ForceNotify();
        }
    }

    static List<ItemData> Items(RewardData[] rewards) => rewards.Where(r => r != null).Select(r => r.ToItemData()).ToList();

    // ---------------- requests ----------------

    public void EmitListTeams()
    {
        multiBossTeamList.Value = null;
        socket.EmitAction(listTeams, "", true);
    }

    public void EmitCreateTeam(string battleId, MultiBossTeamVisibility visibility, long requiredPower) =>
        socket.EmitData(createTeam, new MultiBossCreateTeamParams(battleId, visibility, requiredPower));

    /// <summary>The server places the joiner: the position always goes as "none".</summary>
    public void EmitJoinTeam(string teamId, TeamMemberPosition position) =>
        socket.EmitData(joinTeam, new MultiBossTeamParams(teamId, TeamMemberPosition.none));

    /// <summary>Leaves the current team; the team is let go when the server answers, so a refusal keeps it.</summary>
    public void EmitLeaveTeam()
    {
        if (currTeamRedisRecord.Value is not { } team) return;
        socket.EmitData(leaveTeam, new MultiBossTeamParams(team.teamId, SearchTeamMember(MyId).pos));
    }

    public void EmitInvite(string teamId, string userId) =>
        socket.EmitData(invite, new MultiBossInviteToTeam { userId = userId, teamId = teamId, team = null });

    public void EmitListInvites(string guildId) => socket.EmitData(listInvites, new MultiBossListInvitesParams { guildId = guildId });

    public void EmitMassInvite(string teamId, string guildId) =>
        socket.EmitData(massInvite, new MultiBossMassInviteParams { teamId = teamId, guildId = guildId });

    public void EmitKick(string teamId, string userId, TeamMemberPosition position) =>
        socket.EmitData(kick, new MultiBossKickFromTeamParams(teamId, userId, position));

    public void EmitReady(string teamId, TeamMemberPosition position) => socket.EmitData(ready, new MultiBossEmitMemberPosition(teamId, position));

    public void EmitUnReady(string teamId, TeamMemberPosition position) => socket.EmitData(unReady, new MultiBossEmitMemberPosition(teamId, position));

    public void EmitBattleStart(string teamId) => socket.EmitData(battle, new MultiBossBattleParams { teamId = teamId });

    public void EmitPositionSwap(string teamId, string position1UserId, string position2UserId, string position3UserId) =>
        socket.EmitData(positionSwap, new MultiBossPositionSwapParams
        {
            teamId = teamId, position1UserId = position1UserId, position2UserId = position2UserId, position3UserId = position3UserId,
        });

    public void EmitHelp(string teamId, bool isHelper) => socket.EmitData(help, new MultiBossHelpParams { teamId = teamId, isHelper = isHelper });

    public void EmitVisibility(string teamId, MultiBossTeamVisibility visibilityType) =>
        socket.EmitData(visibility, new MultiBossVisibilityParams { teamId = teamId, visibility = visibilityType.ToString() });

    public void EmitSetPower(string teamId, long power) => socket.EmitData(setPower, new MultiBossSetPowerParams { teamId = teamId, power = power });

    public void EmitGetProfile() => socket.EmitAction(getProfile, "", true);

    public void EmitUnlockStageBattle(MultiBossUnlockStageParams param) => socket.EmitData(unlockStageBattle, param);

    public void EmitClaimFirstPassReward(string stageId) =>
        socket.EmitData(claimFirstpassReward, new MultiBossClaimFirstPassRewardParams { stageId = stageId });

    // ---------------- replies ----------------

    /// <summary>Create, join, swap, kick of another member, the leave of another and the reconnect: the members follow the record.</summary>
    void TeamUpdate(MultiBossTeamRedisRecord? team)
    {
        if (team == null) return;
        currTeamUsersData.Clear();
        currTeamUsersData[1] = new User { userId = team.member1Id ?? "" };
        currTeamUsersData[2] = new User { userId = team.member2Id ?? "" };
        currTeamUsersData[3] = new User { userId = team.member3Id ?? "" };
        currTeamRedisRecord.Value = team;
    }

    void SetRecord(MultiBossTeamRedisRecord? team)
    {
        if (team != null) currTeamRedisRecord.Value = team;
    }

    void LeaveTeamLocally()
    {
        currTeamUsersData.Clear();
        currTeamRedisRecord.Value = null;
    }

    void OnLeave(MultiBossLeaveTeam? r)
    {
        if (r == null) return;
        if (r.userId == MyId) LeaveTeamLocally();
        else TeamUpdate(r.team);
    }

    void OnKick(MultiBossKickFromTeam? r)
    {
        if (r?.team == null) return;
        if (r.userId != MyId) TeamUpdate(r.team);
        else if (currTeamRedisRecord.Value != null) LeaveTeamLocally();
    }

    void OnHelp(MultiBossHelp? r)
    {
        if (r == null || currTeamRedisRecord.Value is not { } team) return;
        if (IdChecker(team.member1Id, r.userId)) team.isMember1Helper = r.isHelp;
        if (IdChecker(team.member2Id, r.userId)) team.isMember2Helper = r.isHelp;
        if (IdChecker(team.member3Id, r.userId)) team.isMember3Helper = r.isHelp;
        currTeamRedisRecord.ForceNotify();
    }

    // ---------------- queries ----------------

    public MultiBossStageSetting? GetStageSetting(string stageId, int index) => multiBossStageSettingManager.GetSetting(stageId, index);

    public List<MultiBossStageSetting> GetStageSettingList() => multiBossStageSettingManager.GetSettingList();

    public MultiBossUnlockStageSetting? GetUnlockStageSetting(string stageId, int index) => multiBossUnlockStageSettingManager.GetSetting(stageId, index);

    public List<MultiBossUnlockStageSetting> GetUnlockStageSettingList(string? stageId) => multiBossUnlockStageSettingManager.GetSettingList(stageId);

    public List<MultiBossSkillDetail> GetSkillDetailList(string? bossId) => multiBossSkillDetailManager.GetSettingList(bossId);

    public List<MultiBossBattleSetting> GetBattleSetting(string? battleId) => multiBossBattleSettingManager.GetSettingList(battleId);

    public List<MultiBossTeam> SearchVisibilityTeam() =>
        (multiBossTeamList.Value?.teams ?? []).Where(t => t != null && t.visibility == MultiBossTeamVisibility.PUBLIC).ToList();

    public MultiBossTeam? SearchTeamByLeaderId(string userId) => multiBossTeamList.Value?.teams?.FirstOrDefault(t => t?.leaderId == userId);

    public MultiBossTeam? SearchTeamByTeamId(string teamId) => multiBossTeamList.Value?.teams?.FirstOrDefault(t => t?.teamId == teamId);

    /// <summary>The member of that id in the current team; the default member (p1, empty id) when there is none or no team.</summary>
    public TeamMember SearchTeamMember(string userId) => SearchTeamMember(currTeamRedisRecord.Value, userId);

    /// <summary>The member of that id in <paramref name="t"/>; the default member (p1, empty id) when there is none or no team.</summary>
    public static TeamMember SearchTeamMember(MultiBossTeamRedisRecord? t, string userId)
    {
        var member = new TeamMember();
        if (string.IsNullOrEmpty(userId) || t == null) return member;
        var slots = new[]
        {
            (TeamMemberPosition.p1, t.member1Id, t.isMember1Ready, t.isMember1Helper),
            (TeamMemberPosition.p2, t.member2Id, t.isMember2Ready, t.isMember2Helper),
            (TeamMemberPosition.p3, t.member3Id, t.isMember3Ready, t.isMember3Helper),
        };
        foreach (var (pos, id, isReady, isHelper) in slots)
        {
            if (id != userId) continue;
            member.pos = pos;
            member.userId = userId;
            member.isReady = isReady;
            member.isHelper = isHelper;
            member.isLeader = userId == t.leaderId;
            break;
        }
        return member;
    }

    public static bool IdChecker(string? targetId, string? compareId) => !string.IsNullOrEmpty(targetId) && targetId == compareId;

    /// <summary>The counts of the current team; the ready and helper flags of free places do not count.</summary>
    public TeamDetail TeamStatusChecker() => TeamStatusChecker(currTeamRedisRecord.Value);

    /// <summary>The counts of <paramref name="t"/>; the ready and helper flags of free places do not count (no record: all 0).</summary>
    public static TeamDetail TeamStatusChecker(MultiBossTeamRedisRecord? t)
    {
        var detail = new TeamDetail();
        if (t == null) return detail;
        foreach (var (id, isReady, isHelper) in new[]
                 {
                     (t.member1Id, t.isMember1Ready, t.isMember1Helper),
                     (t.member2Id, t.isMember2Ready, t.isMember2Helper),
                     (t.member3Id, t.isMember3Ready, t.isMember3Helper),
                 })
        {
            if (string.IsNullOrEmpty(id)) continue;
            detail.memberCount++;
            if (isReady) detail.memberReadyCount++;
            if (isHelper) detail.memberHelperCount++;
        }
        return detail;
    }

    /// <summary>Swaps the members at the two keys of <paramref name="posList"/> and sends the new order; nothing when a key is missing.</summary>
    public void SwapTeamMemberPosition(List<int> posList)
    {
        if (posList.Count < 2 || currTeamRedisRecord.Value is not { } team) return;
        if (!currTeamUsersData.TryGetValue(posList[0], out var first) || !currTeamUsersData.TryGetValue(posList[1], out var second)) return;
        currTeamUsersData[posList[0]] = Copy(second);
        currTeamUsersData[posList[1]] = Copy(first);
        string At(int key) => currTeamUsersData.TryGetValue(key, out var u) ? u.userId ?? "" : "";
        EmitPositionSwap(team.teamId ?? "", At(1), At(2), At(3));
    }

    static User Copy(User u) => new() { userId = u.userId, serverPrefix = u.serverPrefix, name = u.name, accountId = u.accountId };

    /// <summary>Publishes the played unlock battles with one more (repeats kept).</summary>
    public void AddUnlockedStageBattleIds(string battleId) => unlockedStageBattleIds.Value = [.. unlockedStageBattleIds.Value, battleId];

    /// <summary>Empties the played unlock battles without telling anyone.</summary>
    public void ClearUnlockedStageBattleIds() => unlockedStageBattleIds.Value.Clear();

    /// <summary>True (and the played list emptied) when every unlock battle of the stage has been played, also when it has none.</summary>
    public bool CheckStageUnlock(int stageId)
    {
        var stage = multiBossStageSettingManager.GetSetting(stageId.ToString(System.Globalization.CultureInfo.InvariantCulture), stageId);
        var unlocks = multiBossUnlockStageSettingManager.GetSettingList(stage?.stageId);
        var played = unlockedStageBattleIds.Value;
        if (unlocks.Count(u => played.Contains(u.battleId ?? "")) != unlocks.Count) return false;
        ClearUnlockedStageBattleIds();
        return true;
    }

    // ---------------- chat ----------------

    /// <summary>The invite the server chat shows for the current team.</summary>
    public string InviteChatContent()
    {
        var team = currTeamRedisRecord.Value;
        var invite = new ChatMessageContentSystemTypeContent_MultiBossInvite(gameAccountManager.currentUserProfile?.name, team?.teamId, team?.battleId);
        return WireJson.Encode(new ChatMessageContentSystemTypeContent(ChatMessageContentSystemType.MULTIBOSS_INVITE, (object)invite));
    }

    public void SendInviteChatMessage() =>
        chatManager.EmitChatSendMessage(ChatChannelType.Server, InviteChatContent(), ChatMessageContentType.CUSTOM, "");

    /// <summary>
    /// Reads a chat message's invite: content of bounded length whose kind is a multi-boss invite and whose team id
    /// is a plain id. Other players write these messages, so nothing else is accepted.
    /// </summary>
    public static bool TryReadInvite(string? content, out ChatMessageContentSystemTypeContent_MultiBossInvite invite)
    {
        invite = new ChatMessageContentSystemTypeContent_MultiBossInvite();
        if (content == null || content.Length > MaxInviteContent) return false;
        if (!WireJson.TryDecode<ChatMessageContentSystemTypeContent>(content, out var wrapper, out _) || wrapper == null) return false;
        if (wrapper.type != ChatMessageContentSystemType.MULTIBOSS_INVITE) return false;
        if (!WireJson.TryDecode<ChatMessageContentSystemTypeContent_MultiBossInvite>(wrapper.content, out var inner, out _) || inner == null) return false;
        var id = inner.teamId;
        if (string.IsNullOrEmpty(id) || id.Length > MaxTeamId || !id.All(char.IsAsciiLetterOrDigit)) return false;
        invite = inner;
        return true;
    }

    /// <summary>The chat's invite link: asks the player first (the inviter's name shown as plain text), then joins.</summary>
    /// <summary>
    /// Asks the player to confirm joining the team of a chat invite; <paramref name="sent"/> runs once the join is sent,
    /// so that nothing waits for an answer to a join the player cancelled.
    /// </summary>
    public bool JoinFromInvite(string? content, Action? sent = null)
    {
        if (!TryReadInvite(content, out var invite))
        {
            Logger.Warning("MultiBoss: a chat invite that is not one was ignored");
            return false;
        }
        var popup = uiManager.Value.ShowPopup<CommonConfirmPopup>(commonConfirmPopup);
        popup?.Setup(Localization.Get("MultiBossInviteJoinConfirmTitle"),
            Localization.Format("MultiBossInviteJoinConfirm", RichText.Escape(invite.userName),
                RichText.Escape(ChatRecord.MultiBossStageName?.Invoke(invite.battleId ?? "") ?? invite.battleId)),
            () =>
            {
                EmitJoinTeam(invite.teamId!, TeamMemberPosition.none);
                sent?.Invoke();
            });
        return popup != null;
    }

    // ---------------- preferences ----------------

    public void SetAutoUseEnergySetting(bool isOn)
    {
        playerPrefsManager.SaveBool(true, PPKey_AutoUseEnergySetting, isOn);
        autoUseEnergySettingUpdate.OnNext(GetAutoUseEnergySetting());
    }

    public bool GetAutoUseEnergySetting() => playerPrefsManager.LoadBool(PPKey_AutoUseEnergySetting, false);

    public void SetAutoUseEnergyCount(int value) => playerPrefsManager.SaveInt(true, PPKey_AutoUseEnergyCount, value);

    public int GetAutoUseEnergyCount() => playerPrefsManager.LoadInt(PPKey_AutoUseEnergyCount, 0);
}

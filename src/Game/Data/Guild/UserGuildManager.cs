/*
 * Keeps the player's guild state in step with the server and sends the guild requests. Register
 * subscribes the reply handlers once; after that an Emit method sends a request, and the handler
 * for the same event name stores what the reply brings and answers the waiting caller. Requests
 * that need a guild go through AsMember, which checks the held guild and own member record before
 * anything is sent. Loss of the guild is found indirectly: a not-a-member error or a member list
 * without the player makes CheckMembership ask for the own records, and an answer without an
 * active one clears the guild and raises onRemovedFromGuild.
 */
using Game.Core;
using Game.Core.Records;
using Game.Data.Economy;
using Game.Data.Guild.Events;
using Game.Net;
using Game.Data.Progression;
using Game.Net.Records;
using Game.Settings;
using Game.Ui.Common;
using Game.Ui.Images;
using R3;

namespace Game.Data.Guild;

/// <summary>
/// The player's guild as the server last reported it, every "Guild:" request and the guild rule queries.
/// Each request that waits for its answer gets its own subject (one request of a kind at a time, except the
/// guild data, asked per guild); a refusal, an empty reply or the time-out ends it empty. A guild held without
/// the player's own member record (removed by others) offers no management, hall or red-pocket request.
/// </summary>
public sealed partial class UserGuildManager : IGuildDataSource, IGuildMembership
{
    /// <summary>
    /// Each name serves as the key for sending, for subscribing to the reply and for the request
    /// slot, so the strings have to stay exactly as the server spells them, odd spellings included.
    /// </summary>
    public const string GetGuildData = "Guild:GetGuildData";
    public const string GetGuildUserData = "Guild:GetGuildUserData";
    public const string GetUserMemberData = "Guild:GetUserMemberData";
    public const string GetNoticeData = "Guild:GetNoticeData";
    public const string GetRecordData = "Guild:GetRecordData";
    /// <summary>
    /// This constant, like SearchGuild below, shares its name with a reply type. The compiler tells
    /// them apart by position: between angle brackets it is the type, as an argument it is the
    /// string.
    /// </summary>
    public const string GuildCreate = "Guild:GuildCreate";
    public const string SearchGuild = "Guild:SearchGuild";
    public const string GetGuildWaitUserData = "Guild:GetGuildWaitUserData";
    public const string GetGuildUserExpRewardData = "Guild:GetGuildUserExpRewardData";
    public const string JoinGuild = "Guild:JoinGuild";
    public const string KickMember = "Guild:KickMember";
    public const string RejectMember = "Guild:RejectMember";
    public const string AccpetMember = "Guild:AccpetMember";
    public const string TriggerVice = "Guild:TriggerVice";
    public const string ChangePresident = "Guild:ChangePresident";
    public const string AddNotice = "Guild:AddNotice";
    public const string EditNotice = "Guild:EditNotice";
    public const string DeleteNotice = "Guild:DeleteNotice";
    public const string UpdateInfo = "Guild:UpdateInfo";
    public const string TakeExpReward = "Guild:TakeExpReward";
    public const string DisbandGuild = "Guild:DisbandGuild";
    public const string AccpetInvite = "Guild:AccpetInvite";
    public const string RejectInvite = "Guild:RejectInvite";
    /// <summary>
    /// The string is spelled differently from the constant; correcting it would send an event name
    /// the other handlers of this protocol do not share.
    /// </summary>
    public const string BuildingLvUp = "Guild:BuilingLvUp";
    public const string Impeach = "Guild:Impeach";
    public const string MemberGetRedPocket = "Guild:MemberGetRedPocket";
    public const string UseRedPocket = "Guild:UseRedPocket";
    public const string CreateAndUseRedPocket = "Guild:CreateAndUseRedPocket";
    public const string GetRedPocketReward = "Guild:GetRedPocketReward";
    public const string Worship = "Guild:Worship";
    public const string GetWorshipMsg = "Guild:GetWorshipMsg";
    public const string GetWorshipReward = "Guild:GetWorshipReward";
    public const string GetActiveReward = "Guild:GetActiveReward";
    public const string GetWithoutGuildUsers = "Guild:GetWithoutGuildUsers";
    public const string GetShopItems = "Guild:GetShopItems";
    public const string PurchaseShopItem = "Guild:PurchaseShopItem";
    public const string GetUserHaveRedPocket = "Guild:GetUserHaveRedPocket";
    /// <summary>
    /// The constant names the receiving side while the string says SendRedPocket; search for both
    /// when tracing this event.
    /// </summary>
    public const string ReceiveOthersRedPocket = "Guild:SendRedPocket";
    public const string UserRedPocketUpdate = "UserRedPocket";
    public const string GetGuildLevelRewardRecord = "Guild:GetGuildLevelRewardRecord";
    public const string ClaimGuildLevelReward = "Guild:ClaimGuildLevelReward";
    public const string InviteUser = "Guild:InviteUser";

    /// <summary>Players offered to invite at a time.</summary>
    public const int WithoutGuildUsersShown = 10;

    readonly NodeSocket socket;
    readonly GameAccountManager gameAccountManager;
    /// <summary>
    /// The Lazy managers are built at the first use of Value, so constructing this manager does not
    /// construct them.
    /// </summary>
    readonly Lazy<ChatManager> chatManager;
    readonly Lazy<GuildEventRaceManager> guildEventRaceManager;
    readonly Lazy<GuildBossEventManager> guildBossEventManager;

    /// <summary>
    /// Compares by reference, so a freshly decoded reply notifies subscribers even if its content
    /// equals the old one. The reverse matters when editing: changing a held list in place and
    /// assigning it again notifies nobody, so a new list has to be assigned.
    /// </summary>
    static ReactiveProperty<T?> Value<T>() where T : class => new(null, ReferenceEqualityComparer.Instance);

    readonly ReactiveProperty<GuildData?> _currentGuildData = Value<GuildData>();
    readonly ReactiveProperty<GuildMember?> _currentMemberData = Value<GuildMember>();
    readonly ReactiveProperty<List<GuildMember>?> _currentGuildMemberData = Value<List<GuildMember>>();
    readonly ReactiveProperty<GuildUserWorshipRecord?> _worshipRecord = Value<GuildUserWorshipRecord>();
    readonly ReactiveProperty<GuildShopRecord?> _availableShopItems = Value<GuildShopRecord>();
    readonly ReactiveProperty<List<GuildUserHaveRedPocket>?> _userRedPockets = Value<List<GuildUserHaveRedPocket>>();
    readonly ReactiveProperty<List<GuildRedPocket>?> _guildRedPockets = Value<List<GuildRedPocket>>();
    readonly ReactiveProperty<GuildLevelRewardRecord?> _guildLevelRewardRecord = Value<GuildLevelRewardRecord>();
    readonly ReactiveProperty<GuildRecord[]?> _guildActivityRecords = Value<GuildRecord[]>();
    /// <summary>
    /// Invitations and applications start as empty lists instead of null, so the handlers can
    /// spread or filter the current value without a null check.
    /// </summary>
    readonly ReactiveProperty<List<GuildMember>> _guildInvitations = new([], ReferenceEqualityComparer.Instance);
    readonly ReactiveProperty<List<GuildMember>> _guildApplications = new([], ReferenceEqualityComparer.Instance);

    /// <summary>
    /// Gets every guild reply, of the own guild or another, whoever asked; the keyed slot below
    /// serves just the caller that asked for that guild.
    /// </summary>
    readonly Subject<GuildData> _onGetGuildDataPermanent = new();
    readonly Subject<GuildCreate> _onCreateGuild = new();
    readonly Subject<GuildMember> _onJoinGuild = new();
    readonly Subject<List<UserProfile>> _onGetWithoutGuildUsers = new();
    readonly Subject<GuildRemoval> _onRemovedFromGuild = new();
    // The user the membership records being asked for belong to: an empty answer of the own user means no guild.
    string? _memberDataAskedOf;

    /// <summary>
    /// Keyed by guild id, so replies for two guilds asked at the same time cannot reach the wrong
    /// caller.
    /// </summary>
    readonly RequestSlots<string, GuildData> _onGetGuildData;
    readonly RequestSlot<List<SearchGuild>> _guildList;
    readonly RequestSlot<List<GuildMember>> _onGetUserMemberData;
    readonly RequestSlot<GuildData> _onUpdateInfo;
    readonly RequestSlot<List<GuildMember>> _onGetGuildWaitUser;
    readonly RequestSlot<GuildMember> _onTriggerVice;
    readonly RequestSlot<GuildMember> _onChangePresident;
    /// <summary>
    /// The bool slots carry the outcome: false is a real answer from the server, while a request
    /// that got no answer ends without a value.
    /// </summary>
    readonly RequestSlot<bool> _onKick;
    readonly RequestSlot<bool> _onRejectMember;
    readonly RequestSlot<bool> _onAcceptMember;
    readonly RequestSlot<bool> _onRejectInvite;
    readonly RequestSlot<bool> _onAcceptInvite;
    readonly RequestSlot<bool> _onDisband;
    readonly RequestSlot<bool> _onInviteUser;

    /// <summary>
    /// Stores the services and builds the slots, which need the shared pending requests and so
    /// cannot be field initialisers. No reply is listened to until Register runs.
    /// </summary>
    public UserGuildManager(NodeSocket socket, PendingRequests pending, GameAccountManager gameAccountManager, Lazy<ChatManager> chatManager,
        Lazy<GuildEventRaceManager> guildEventRaceManager, Lazy<GuildBossEventManager> guildBossEventManager,
        Lazy<RedPocketAchievements> redPocketAchievements, GuildRedPocketSettingManager guildRedPocketSettingManager,
        GuildSettingManager guildSettingManager, GuildHallLevelSettingManager guildHallLevelSettingManager,
        GuildWorshipSettingManager guildWorshipSettingManager, GuildShopLevelSettingManager guildShopLevelSettingManager,
        GuildActiveRewardSettingManager guildActiveRewardSettingManager, GuildWorshipRewardSettingManager guildWorshipRewardSettingManager,
        GuildShopPoolSettingManager guildShopPoolSettingManager, GuildActivitySourceSettingManager guildActivitySourceSettingManager)
    {
        this.socket = socket;
        this.gameAccountManager = gameAccountManager;
        this.chatManager = chatManager;
        this.guildEventRaceManager = guildEventRaceManager;
        this.guildBossEventManager = guildBossEventManager;
        this.redPocketAchievements = redPocketAchievements;
        this.guildRedPocketSettingManager = guildRedPocketSettingManager;
        _onUseRedPocket = new(pending, UseRedPocket);
        _onCreateAndUseRedPocket = new(pending, CreateAndUseRedPocket);
        _onClaimRedPocket = new(pending, GetRedPocketReward);
        this.guildSettingManager = guildSettingManager;
        this.guildHallLevelSettingManager = guildHallLevelSettingManager;
        this.guildWorshipSettingManager = guildWorshipSettingManager;
        this.guildShopLevelSettingManager = guildShopLevelSettingManager;
        this.guildActiveRewardSettingManager = guildActiveRewardSettingManager;
        this.guildWorshipRewardSettingManager = guildWorshipRewardSettingManager;
        this.guildShopPoolSettingManager = guildShopPoolSettingManager;
        this.guildActivitySourceSettingManager = guildActivitySourceSettingManager;
        _onGetGuildData = new(pending, GetGuildData);
        _guildList = new(pending, SearchGuild);
        _onGetUserMemberData = new(pending, GetUserMemberData);
        _onUpdateInfo = new(pending, UpdateInfo);
        _onGetGuildWaitUser = new(pending, GetGuildWaitUserData);
        _onTriggerVice = new(pending, TriggerVice);
        _onChangePresident = new(pending, ChangePresident);
        _onKick = new(pending, KickMember);
        _onRejectMember = new(pending, RejectMember);
        _onAcceptMember = new(pending, AccpetMember);
        _onRejectInvite = new(pending, RejectInvite);
        _onAcceptInvite = new(pending, AccpetInvite);
        _onDisband = new(pending, DisbandGuild);
        _onInviteUser = new(pending, InviteUser);
        _onGetActiveReward = new(pending, GetActiveReward);
        _onGetWorshipReward = new(pending, GetWorshipReward);
        _onWorship = new(pending, Worship);
        _onPurchaseShopItem = new(pending, PurchaseShopItem);
        _onBuildingLvUp = new(pending, BuildingLvUp);
        _onGetGuildLevelRewardRecord = new(pending, GetGuildLevelRewardRecord);
        _onClaimGuildLevelReward = new(pending, ClaimGuildLevelReward);
    }

    // ---------------- state ----------------

    public GuildSetting? currentGuildSetting { get; private set; }
    /// <summary>
    /// Read-only views: other classes can observe and read the state, but changes go through this
    /// class.
    /// </summary>
    public ReadOnlyReactiveProperty<GuildData?> currentGuildData => _currentGuildData;
    public ReadOnlyReactiveProperty<GuildMember?> currentMemberData => _currentMemberData;
    public ReadOnlyReactiveProperty<List<GuildMember>?> currentGuildMemberData => _currentGuildMemberData;
    public ReadOnlyReactiveProperty<GuildUserWorshipRecord?> worshipRecord => _worshipRecord;
    public ReadOnlyReactiveProperty<GuildShopRecord?> availableShopItems => _availableShopItems;
    public ReadOnlyReactiveProperty<List<GuildUserHaveRedPocket>?> userRedPockets => _userRedPockets;
    public ReadOnlyReactiveProperty<List<GuildRedPocket>?> guildRedPockets => _guildRedPockets;
    public ReadOnlyReactiveProperty<GuildLevelRewardRecord?> guildLevelRewardRecord => _guildLevelRewardRecord;
    public ReadOnlyReactiveProperty<GuildRecord[]?> guildActivityRecords => _guildActivityRecords;
    /// <summary>The guilds' invitations waiting for the player, as the own membership records last said.</summary>
    public ReadOnlyReactiveProperty<List<GuildMember>> guildInvitations => _guildInvitations;
    /// <summary>The player's applications waiting for a guild's answer, as the own membership records and the applies since said.</summary>
    public ReadOnlyReactiveProperty<List<GuildMember>> guildApplications => _guildApplications;

    /// <summary>
    /// These are plain event streams without a last value, so a listener has to subscribe before
    /// the reply arrives. State that must be readable later is in the properties above.
    /// </summary>
    public Observable<GuildData> onGetGuildDataPermanent => _onGetGuildDataPermanent;
    public Observable<GuildCreate> onCreateGuild => _onCreateGuild;
    public Observable<GuildMember> onJoinGuild => _onJoinGuild;
    public Observable<List<UserProfile>> onGetWithoutGuildUsers => _onGetWithoutGuildUsers;
    /// <summary>
    /// The server showed that the player is no member of the guild held any more (kicked, or the guild gone): the guild
    /// is forgotten first. Nothing tells the client of a kick, so this comes from the next answer that says so.
    /// </summary>
    public Observable<GuildRemoval> onRemovedFromGuild => _onRemovedFromGuild;

    /// <summary>
    /// Falls back to an empty id while no user is known. The handlers test for that before they
    /// conclude that the player was removed from a guild.
    /// </summary>
    string OwnUserId => gameAccountManager.currentUser?.userId ?? "";
    string? OwnGuildId => _currentGuildData.Value?.guildId;

    // ---------------- registration ----------------

    public void Register()
    {
        // Run Register once: a second run would subscribe every handler again, and one join reply
        // would then add the same application twice.
        currentGuildSetting = guildSettingManager.GetGuildSetting();
        socket.SubscribeResponseFor<GuildData>(GetGuildData).Subscribe(OnGetGuildData);
        // A null list is ignored and the held members stay, but an empty list is taken as a real
        // one without the player in it.
        socket.SubscribeResponseForArray<GuildMember>(GetGuildUserData).Subscribe(list => { if (list != null) UpdateMemberList(list); });
        socket.SubscribeResponseFor<GuildGetUserMemeberResponse>(GetUserMemberData).Subscribe(OnGetUserMemberData);
        socket.SubscribeResponseFor<GuildCreate>(GuildCreate).Subscribe(r =>
        {
            if (r == null) return;
            // Guild and own record are both set before the event goes out, so a listener of
            // onCreateGuild already sees an active member.
            _currentGuildData.Value = r.guildData;
            _currentMemberData.Value = r.memberData;
            _onCreateGuild.OnNext(r);
        });
        // A null list does not answer the slot here; the caller's request is then ended by the
        // slot's own handling of empty replies and time-outs.
        socket.SubscribeResponseForArray<SearchGuild>(SearchGuild).Subscribe(list => { if (list != null) _guildList.Answer([.. list]); });
        socket.SubscribeResponseForArray<GuildMember>(GetGuildWaitUserData).Subscribe(list => { if (list != null) _onGetGuildWaitUser.Answer([.. list]); });
        socket.SubscribeResponseFor<GuildMember>(JoinGuild).Subscribe(r =>
        {
            if (r == null) return;
            // Only an application still waiting for the guild is added. It builds a new list,
            // since adding to the held one would not notify: with two applications held, the third
            // reply publishes a new list of three.
            if (r.memberStatus == GuildMemberStatus.WAITING_GUILD_ACCPET) _guildApplications.Value = [.. _guildApplications.Value, r];
            // Raised before the guild is taken over, so a listener that reads currentGuildData
            // inside this event still sees the earlier value.
            _onJoinGuild.OnNext(r);
            if (r.memberStatus == GuildMemberStatus.ACTIVE && r.guildData != null) UpdateCurrentGuild(r.guildData);
        });
        // Only the outcome is passed on; the held member list does not change until a new list
        // arrives.
        socket.SubscribeResponseFor<GuildAction>(KickMember).Subscribe(r => { if (r != null) _onKick.Answer(r.success); });
        socket.SubscribeResponseFor<GuildAction>(RejectMember).Subscribe(r => { if (r != null) _onRejectMember.Answer(r.success); });
        // The reply is a member record and has no success flag, so its presence is the success: a
        // null reply answers false instead of leaving the caller waiting.
        socket.SubscribeResponseFor<GuildMember>(AccpetMember).Subscribe(r => _onAcceptMember.Answer(r != null));
        socket.SubscribeResponseFor<GuildMember>(TriggerVice).Subscribe(r => { if (r != null) _onTriggerVice.Answer(r); });
        socket.SubscribeResponseFor<GuildMember>(ChangePresident).Subscribe(r => { if (r != null) _onChangePresident.Answer(r); });
        socket.SubscribeResponseFor<GuildData>(UpdateInfo).Subscribe(r =>
        {
            if (r == null) return;
            // The state is updated before the caller is answered, so code that continues on the
            // answer reads the new guild data.
            UpdateCurrentGuild(r);
            _onUpdateInfo.Answer(r);
        });
        socket.SubscribeResponseFor<GuildAction>(DisbandGuild).Subscribe(r =>
        {
            if (r == null) return;
            // A refused disbanding keeps the guild. A successful one clears it without raising
            // onRemovedFromGuild, because the player chose it.
            if (r.success) ClearGuild();
            _onDisband.Answer(r.success);
        });
        socket.SubscribeResponseFor<GuildMember>(InviteUser).Subscribe(r => _onInviteUser.Answer(r != null));
        socket.SubscribeResponseFor<GuildMember>(AccpetInvite).Subscribe(r =>
        {
            if (r == null) return;
            // The reply is the player's own new member record. It is stored even when it carries
            // no guild data, and then OnGetGuildData recognises the guild later by the record's
            // guildId.
            if (r.guildData != null) UpdateCurrentGuild(r.guildData);
            _currentMemberData.Value = r;
            _guildInvitations.Value = []; // a member's other invitations are dropped
            _onAcceptInvite.Answer(true);
        });
        socket.SubscribeResponseFor<GuildAction>(RejectInvite).Subscribe(r => { if (r != null) _onRejectInvite.Answer(r.success); });
        socket.SubscribeResponseForArray<UserProfile>(GetWithoutGuildUsers).Subscribe(list =>
        {
            if (list == null) return;
            // Shuffles a copy and takes the first ten, so asking again can offer other players: of
            // 25 received ten are shown, of 4 all four.
            var shuffled = list.ToList();
            shuffled.Shuffle();
            _onGetWithoutGuildUsers.OnNext(shuffled.Take(WithoutGuildUsersShown).ToList());
        });
        // Answers the client does not use.
        socket.SubscribeResponseFor<GuildNotice>(GetNoticeData).Subscribe(_ => { });
        socket.SubscribeResponseFor<GuildRecord>(GetRecordData).Subscribe(_ => { });
        socket.SubscribeResponseFor<GuildUserExpReward>(GetGuildUserExpRewardData).Subscribe(_ => { });
        socket.SubscribeResponseFor<GuildNotice>(AddNotice).Subscribe(_ => { });
        socket.SubscribeResponseFor<GuildNotice>(EditNotice).Subscribe(_ => { });
        socket.SubscribeResponseFor<GuildAction>(DeleteNotice).Subscribe(_ => { });
        socket.SubscribeResponseFor<GuildData>(Impeach).Subscribe(_ => { });
        RegisterHall();
        RegisterRedPockets();
        // The error can surface as a refusal or on an arrival, so both streams are watched. If
        // both fire for one reply, the second check finds the request already pending and sends
        // nothing.
        socket.onRefused.Subscribe(r => { if (r.error == NotMember) CheckMembership(); });
        socket.onArrival.Subscribe(a => { if (a.Error == NotMember) CheckMembership(); });
    }

    /// <summary>The server's refusal of a guild request by a player who is no member (any more).</summary>
    public const string NotMember = "Guild_NotMember";

    /// <summary>Asks for the own membership records again while a guild is held; an answer without an active one ends it.</summary>
    /// <summary>Asks for the own membership records (a guild's invitations among them) unless they are being asked for.</summary>
    public void CheckInvitations()
    {
        // Unlike CheckMembership this asks without a guild too, since a player outside any guild
        // is the one who may have invitations. Null stands for the own user.
        if (!_onGetUserMemberData.IsPending) EmitGetUserMemberData(null);
    }

    /// <summary>
    /// Once the answer has cleared the guild, IsInGuild is false and further not-a-member errors
    /// start no new request, so the check cannot loop.
    /// </summary>
    public void CheckMembership()
    {
        // A request already out answers the same (the own one), or is followed by the next check.
        if (IsInGuild() && !_onGetUserMemberData.IsPending) EmitGetUserMemberData(null);
    }

    /// <summary>
    /// Serves whoever asked first and touches the held state only afterwards, and only for the own
    /// guild; looking at another guild must not replace it.
    /// </summary>
    void OnGetGuildData(GuildData? guild)
    {
        if (guild == null) return;
        _onGetGuildData.Answer(guild.guildId ?? "", guild);
        _onGetGuildDataPermanent.OnNext(guild);
        // The own guild is known from the held data or, before that has arrived, from the member
        // record. With a record for guild g1 and no data held, a reply for g1 is stored while one
        // for g2 reaches only its caller.
        if ((OwnGuildId != null && OwnGuildId == guild.guildId) || (_currentMemberData.Value?.guildId is { } own && own == guild.guildId))
            UpdateCurrentGuild(guild);
        // OwnGuildId is read again because the line above may just have set it. Missing or empty
        // members are skipped, since an empty list would drop the own record and start a
        // membership check.
        if (OwnGuildId != null && OwnGuildId == guild.guildId && guild.members is { Length: > 0 } members) UpdateMemberList(members);
    }

    /// <summary>
    /// Sorts the reply into active guild, invitations and applications. Because an empty reply
    /// names no user, it relies on _memberDataAskedOf, set when the request was sent.
    /// </summary>
    void OnGetUserMemberData(GuildGetUserMemeberResponse? response)
    {
        if (response == null) return;
        var records = response.member ?? [];
        var own = OwnUserId;
        // True if the own user was asked for, or if all records are the player's. The length test
        // is needed because All is true for an empty array: an empty answer about another user
        // must not count as the player having no guild.
        var ofOwn = _memberDataAskedOf == own || (records.Length > 0 && records.All(m => m.userId == own));
        // Forgotten after one use, so a later reply that nobody asked for is judged by its records
        // alone.
        _memberDataAskedOf = null;
        if (records.FirstOrDefault(m => m.memberStatus == GuildMemberStatus.ACTIVE) is { } active)
        {
            // A record without guild data leaves the held guild as it is and replaces just the
            // member record.
            if (active.guildData != null) UpdateCurrentGuild(active.guildData);
            _currentMemberData.Value = active;
        }
        else if (ofOwn && own != "" && IsInGuild()) RemovedFromGuild();
        if (ofOwn)
        {
            // Both lists are replaced whole, so invitations withdrawn and applications answered
            // since the last reply disappear. The status tells who has to act: the user for an
            // invitation, the guild for an application.
            _guildInvitations.Value = records.Where(m => m.memberStatus == GuildMemberStatus.WAITING_USER_ACCPET).ToList();
            _guildApplications.Value = records.Where(m => m.memberStatus == GuildMemberStatus.WAITING_GUILD_ACCPET).ToList();
        }
        if (response.worshipRecord != null) _worshipRecord.Value = response.worshipRecord;
        // Answered last, so the caller finds the state above already updated.
        _onGetUserMemberData.Answer([.. records]);
    }

    /// <summary>The own guild takes the reply; its red pockets and log follow when the reply carries them.</summary>
    void UpdateCurrentGuild(GuildData guild)
    {
        _currentGuildData.Value = guild;
        // Null means the reply did not carry this part and the held one stays; an empty array does
        // replace it.
        if (guild.guildRedPocket != null) _guildRedPockets.Value = [.. guild.guildRedPocket];
        if (guild.records != null) _guildActivityRecords.Value = guild.records;
    }

    /// <summary>
    /// Finds the own record in the list by user id. If it is missing, IsActiveMember turns false at
    /// once and member requests stop, while the guild itself stays held until the own records
    /// confirm the removal.
    /// </summary>
    void UpdateMemberList(IReadOnlyList<GuildMember> members)
    {
        var own = OwnUserId;
        _currentMemberData.Value = members.FirstOrDefault(m => m.userId == own);
        _currentGuildMemberData.Value = [.. members];
        // A member list without the player: removed by others, which the own records confirm.
        if (_currentMemberData.Value == null && own != "") CheckMembership();
    }

    /// <summary>
    /// Clears silently, for leaving and disbanding; RemovedFromGuild adds the event for a removal
    /// by others. With both values null, IsInGuild and IsActiveMember are false.
    /// </summary>
    void ClearGuild()
    {
        _currentGuildData.Value = null;
        _currentMemberData.Value = null;
    }

    void RemovedFromGuild()
    {
        // Read before clearing, because the event needs the id and name. The guild is cleared
        // before the event, so listeners already see the player without one.
        var guild = _currentGuildData.Value;
        ClearGuild();
        _onRemovedFromGuild.OnNext(new GuildRemoval(guild?.guildId ?? "", guild?.guildName ?? ""));
    }

    // ---------------- requests ----------------

    /// <summary>Asks for one guild; the call gets the reply of that guild, whatever else is asked meanwhile.</summary>
    public Observable<GuildData> EmitGetGuildData(string guildId) =>
        _onGetGuildData.Begin(guildId ?? "", () => socket.EmitData(GetGuildData, new GuildGetGuildDataParam(guildId)));

    /// <summary>
    /// The interface version returns nothing; its callers get the result through
    /// onGetGuildDataPermanent or the held guild.
    /// </summary>
    void IGuildDataSource.EmitGetGuildData(string guildId) => EmitGetGuildData(guildId);

    public void EmitGetGuildUserData()
    {
        // Without a guild nothing is sent and the caller is not told. The reply arrives through
        // UpdateMemberList.
        if (OwnGuildId is not { } guildId) return;
        socket.EmitData(GetGuildUserData, new GuildGetGuildDataParam(guildId));
    }

    /// <summary>Every membership record of the user (own id when none is given): the own guild, applications, invitations.</summary>
    public Observable<List<GuildMember>> EmitGetUserMemberData(string? userId)
    {
        var id = string.IsNullOrEmpty(userId) ? OwnUserId : userId;
        return _onGetUserMemberData.Begin(() =>
        {
            // Set together with the send, so OnGetUserMemberData can tell whose records an empty
            // reply is about.
            _memberDataAskedOf = id;
            socket.EmitData(GetUserMemberData, new GuildGetUserMemberParam(id));
        });
    }

    void IGuildMembership.EmitGetUserMemberData(string userId) => EmitGetUserMemberData(userId);

    /// <summary>
    /// The reply is dropped by an empty handler in Register, so this call changes no held state.
    /// </summary>
    public void EmitGuildNoticeData()
    {
        if (OwnGuildId is { } guildId) socket.EmitData(GetNoticeData, new GuildGetGuildDataParam(guildId));
    }

    public void EmitGuildRecordData()
    {
        if (OwnGuildId is { } guildId) socket.EmitData(GetRecordData, new GuildGetGuildDataParam(guildId));
    }

    /// <summary>
    /// Uses no slot: the result is published by onCreateGuild and in the held guild and member
    /// record.
    /// </summary>
    public void EmitCreateGuild(GuildCreateGuildParam param) => socket.EmitData(GuildCreate, param);

    public Observable<List<SearchGuild>> EmitSearchGuild(string guildName) =>
        _guildList.Begin(() => socket.EmitData(SearchGuild, new GuildSearchGuildParam(guildName)));

    /// <summary>
    /// Shares event and slot with the search, so listing and searching count as the same kind of
    /// request.
    /// </summary>
    public Observable<List<SearchGuild>> EmitGetGuildList() => EmitSearchGuild("");

    /// <summary>
    /// The guild's waiting applications. An ask made while one is out shares its answer: the recruiting page's two tabs
    /// both want the list, and a tab opened before the other's answer came would get none.
    /// </summary>
    public Observable<List<GuildMember>> EmitGetGuildWaitUserList()
    {
        // The kept observable is shared only while its request is out. After the answer, or after
        // an ask that was not sent for lack of a guild, the next call asks afresh.
        if (_onGetGuildWaitUser.IsPending && _waitUserAsk != null) return _waitUserAsk;
        return _waitUserAsk = AsMember(_onGetGuildWaitUser, g => socket.EmitData(GetGuildWaitUserData, new GuildGetGuildDataParam(g)));
    }

    /// <summary>
    /// Not reset when the request ends; whether it is still usable is decided by IsPending.
    /// </summary>
    Observable<List<GuildMember>>? _waitUserAsk;

    /// <summary>
    /// Does not go through AsMember, since the player is not in that guild yet. The outcome comes
    /// by onJoinGuild: active at once, or waiting for the guild.
    /// </summary>
    public void EmitJoinGuild(string guildId) => socket.EmitData(JoinGuild, new GuildGetGuildDataParam(guildId));

    /// <summary>
    /// The guild id from AsMember is not needed because the member id names the record, but the
    /// membership check still applies.
    /// </summary>
    public Observable<bool> EmitKickMember(string memberId) => AsMember(_onKick, _ => socket.EmitData(KickMember, new GuildMemberParam(memberId)));

    public Observable<bool> EmitRejectMember(string memberId) => AsMember(_onRejectMember, _ => socket.EmitData(RejectMember, new GuildMemberParam(memberId)));

    public Observable<bool> EmitAcceptMember(string memberId) => AsMember(_onAcceptMember, _ => socket.EmitData(AccpetMember, new GuildMemberParam(memberId)));

    /// <summary>
    /// The answer is the changed member record; the held member list keeps the old position until a
    /// new list is received.
    /// </summary>
    public Observable<GuildMember> EmitTriggerVice(string memberId) => AsMember(_onTriggerVice, _ => socket.EmitData(TriggerVice, new GuildMemberParam(memberId)));

    public Observable<GuildMember> EmitChangePresident(string memberId) =>
        AsMember(_onChangePresident, _ => socket.EmitData(ChangePresident, new GuildMemberParam(memberId)));

    /// <summary>
    /// Index 0 is the first emblem and thus a valid choice, which is why the other updates pass
    /// null for the icon and not 0.
    /// </summary>
    public Observable<GuildData> EmitUpdateIcon(int iconIndex) => EmitUpdateInfo(g => new GuildUpdateInfoParam(g, iconIndex, "", "", "", null, null));

    public Observable<GuildData> EmitUpdateGuildName(string guildName) => EmitUpdateInfo(g => new GuildUpdateInfoParam(g, null, "", "", guildName, null, null));

    public Observable<GuildData> EmitUpdateGuildAnnouncement(string des) => EmitUpdateInfo(g => new GuildUpdateInfoParam(g, null, "", des, "", null, null));

    public Observable<GuildData> EmitUpdateGuildMightRule(long might) => EmitUpdateInfo(g => new GuildUpdateInfoParam(g, null, "", "", "", null, might));

    public Observable<GuildData> EmitUpdateGuildAutoAccept(bool isAuto) => EmitUpdateInfo(g => new GuildUpdateInfoParam(g, null, "", "", "", isAuto, null));

    /// <summary>
    /// Icon, name, announcement, might rule and auto-accept share one slot, so they count as one
    /// kind of request even though they change different fields.
    /// </summary>
    Observable<GuildData> EmitUpdateInfo(Func<string, GuildUpdateInfoParam> param) =>
        AsMember(_onUpdateInfo, g => socket.EmitData(UpdateInfo, param(g)));

    public Observable<bool> EmitDisbandGuild() => AsMember(_onDisband, g => socket.EmitData(DisbandGuild, new GuildGetGuildDataParam(g)));

    public Observable<bool> EmitInviteUser(string inviteUserId) =>
        AsMember(_onInviteUser, g => socket.EmitData(InviteUser, new GuildInviteUserParam(g, inviteUserId)));

    /// <summary>
    /// Goes straight to the slot: an invited player has no guild yet, and AsMember would refuse the
    /// request.
    /// </summary>
    public Observable<bool> EmitAcceptInvite(string guildMemberId) =>
        _onAcceptInvite.Begin(() => socket.EmitData(AccpetInvite, new GuildMemberParam(guildMemberId)));

    /// <summary>
    /// The removal from the list is done here because the id is known here. Do runs per
    /// subscription, so the caller has to subscribe for the invitation to disappear from
    /// guildInvitations.
    /// </summary>
    public Observable<bool> EmitRejectInvite(string guildMemberId) =>
        _onRejectInvite.Begin(() => socket.EmitData(RejectInvite, new GuildMemberParam(guildMemberId))).Do(ok =>
        {
            if (ok) _guildInvitations.Value = _guildInvitations.Value.Where(m => m.guildMemberId != guildMemberId).ToList();
        });

    public void EmitGetWithoutGuildUsers() => socket.EmitAction(GetWithoutGuildUsers, "", true);

    /// <summary>Posts the guild's recruitment text on the Server channel as a recruitment message.</summary>
    public void EmitPostRecruitment(string text)
    {
        // The second test adds no case of its own, as an active member has a guild; it gives the
        // compiler a non-null guild to use below.
        if (!IsActiveMember() || _currentGuildData.Value is not { } guild)
        {
            Logger.Warning("recruitment not posted: not a member of a guild");
            return;
        }
        // The text is wrapped twice: the inner content holds guild id, name and text, the outer
        // one the message type that tells a reader how to decode it. The whole is sent as JSON in
        // a custom chat message.
        var inner = new ChatMessageContentSystemTypeContent_GuildRecruitment(guild.guildId, guild.guildName, text);
        var wrapper = new ChatMessageContentSystemTypeContent(ChatMessageContentSystemType.GUILD_RECRUITMENT, (object)inner);
        chatManager.Value.EmitChatSendMessage(ChatChannelType.Server, WireJson.EncodeObject(wrapper), ChatMessageContentType.CUSTOM, "");
    }

    /// <summary>Forgets the guild after the player left it (the server was told by the kick of the own record).</summary>
    public void LeaveGuild() => ClearGuild();

    /// <summary>
    /// Sends a request of a member of the own guild: without the guild or the own record (removed by others) it
    /// is not sent and ends at once.
    /// </summary>
    Observable<T> AsMember<T>(RequestSlot<T> slot, Action<string> send)
    {
        // The guild id is taken in the same check and handed to send, so the callbacks never deal
        // with a missing one. A refused call still returns an observable, so callers need no
        // special case.
        if (!IsActiveMember() || OwnGuildId is not { } guildId) return RequestSlot<T>.NotSent(slot.EventName, "not a member of a guild");
        return slot.Begin(() => send(guildId));
    }

    // ---------------- queries ----------------

    public bool IsInGuild() => _currentGuildData.Value != null;

    /// <summary>In a guild with the own member record held: what every member action needs.</summary>
    public bool IsActiveMember() => _currentGuildData.Value != null && _currentMemberData.Value != null;

    /// <summary>
    /// Without a member record the answer is BASIC, so callers need no null check; use
    /// IsActiveMember to tell the two cases apart.
    /// </summary>
    public GuildPositionType GetUserPositionType() => _currentMemberData.Value?.positionType ?? GuildPositionType.BASIC;

    /// <summary>
    /// Depends on the numeric order of the positions: values 0 and 1 may manage, 2 and above may
    /// not. Renumbering the enum would change who has the right; without a member record the result
    /// is false.
    /// </summary>
    public bool IsUserCanManageGuild() => _currentMemberData.Value is { } m && (int)m.positionType < 2;

    /// <summary>
    /// Null until Register has read the setting.
    /// </summary>
    public string? GetCurrentSettingId() => currentGuildSetting?.settingId;

    /// <summary>The guild coin as the shop, main page and blessing count it.</summary>
    public static ItemData GuildCoin(int amount) => new(AssetType.ITEM, UserItemManager.GuildCoinItemId, amount);

    public const string GuildIconAtlas = "GuildIcon";

    /// <summary>The sprite of guild emblem <paramref name="index"/> (0-based): icon 0 is the sprite ending in 01.</summary>
    public static string GuildIconSpriteName(int index) => "Guild_Icon_GuildIcon_" + (index + 1).ToString("00", System.Globalization.CultureInfo.InvariantCulture);

    public static void LoadGuildIconFromFile(int index, Engine.Ui.Image image)
    {
        // The atlas manager belongs to the image's loop, so an image not yet attached to one is
        // left unchanged. Index 4 loads the sprite Guild_Icon_GuildIcon_05.
        if (image.Node?.Loop is { } loop) AtlasManager.For(loop).LoadSpriteFromAtlas(GuildIconAtlas, GuildIconSpriteName(index), image);
    }
}

/// <summary>The guild the player was found to be no member of any more; the first screen that tells the player marks it told.</summary>
public sealed class GuildRemoval(string guildId, string guildName)
{
    /// <summary>
    /// Id and name are kept here because the guild data is already cleared when listeners receive
    /// this object.
    /// </summary>
    public string guildId { get; } = guildId;
    public string guildName { get; } = guildName;
    /// <summary>
    /// Starts false. All listeners receive the same object, so a screen that sets it keeps the
    /// others from telling the player again, provided they check it first.
    /// </summary>
    public bool told { get; set; }
}

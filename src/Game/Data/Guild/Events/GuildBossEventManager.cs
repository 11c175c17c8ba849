/*
 * Connects the guild boss event's socket messages to observables that other code subscribes to.
 * Register must run first, and only once, since each call adds another set of subscriptions and
 * would double lines and counts. A reply or push goes to its OnReceive method, which updates the
 * state and fills the derived fields before raising the matching subject. The latest lobby is the
 * shared state: challenges take the own member record from it, and text lines take opponent and
 * boss names from it, so a lobby has to arrive before a challenge can be sent. Each lobby reply
 * also decides whether Update keeps asking for the next one.
 */
using Engine.Core;
using Engine.Ui;
using Game.Core;
using Game.Net;
using Game.Net.Records;
using Game.Settings;
using R3;

namespace Game.Data.Guild.Events;

/// <summary>
/// The guild boss event as the client sees it: the lobby (event record, participants, guilds), the join and the
/// two challenges, the challenge broadcasts and phase pushes, one text line per challenge in two histories and the
/// System chat, and a lobby refresh once a second from the preparation to the end of the running event. The
/// server decides every fight, score and ranking.
/// </summary>
public sealed partial class GuildBossEventManager(NodeSocket socket, UserGuildManager userGuildManager, GameAccountManager gameAccountManager,
    ChatManager chatManager, UserProfileLiteManager userProfileLiteManager, GuildBossEventBossSettingManager guildBossEventBossSettingManager)
    : Component
{
    /// <summary>
    /// This and the next three name both the request and its reply; the remaining names are only
    /// listened to.
    /// </summary>
    public const string Lobby = "GuildBossEvent:Lobby";
    public const string Join = "GuildBossEvent:Join";
    public const string UserChallenge = "GuildBossEvent:UserChallenge";
    public const string BossChallenge = "GuildBossEvent:BossChallenge";
    public const string UserChallengeBroadcast = "GuildBossEvent:UserChallengeBroadcast";
    public const string BossChallengeBroadcast = "GuildBossEvent:BossChallengeBroadcast";
    public const string EventPrep = "GuildBossEventSystem:EventPrep";
    public const string EventStart = "GuildBossEventSystem:EventStart";
    public const string EventEnd = "GuildBossEventSystem:EventEnd";

    /// <summary>
    /// Localization key shown in place of a boss name when no boss id can be found.
    /// </summary>
    public const string UnknownBossKey = "GuildEventBossPageUnknownBoss";

    /// <summary>The manager's template: a node carrying the component, for the per-frame refresh.</summary>
    public static Node BuildTemplate(TemplateContext ctx)
    {
        var node = new Node(nameof(GuildBossEventManager));
        ctx.Add<GuildBossEventManager>(node);
        return node;
    }

    /// <summary>
    /// An R3 Subject does not replay, so a late subscriber misses earlier values and should read
    /// currentLobbyData for the present state.
    /// </summary>
    readonly Subject<string> _eventPrep = new();
    readonly Subject<string> _eventStart = new();
    readonly Subject<string> _eventEnd = new();
    readonly Subject<GuildBossEventLobbyData> _guildBossEventLobbyDataUpdate = new();
    readonly Subject<BossChallengeResponse> _onBossChallenge = new();
    readonly Subject<UserChallengeResponse> _onUserChallenge = new();
    readonly Subject<BossChallengeResponse> _onOtherBossChallenge = new();
    readonly Subject<UserChallengeResponse> _onOtherUserChallenge = new();

    public Observable<string> eventPrep => _eventPrep;
    public Observable<string> eventStart => _eventStart;
    public Observable<string> eventEnd => _eventEnd;
    public Observable<GuildBossEventLobbyData> guildBossEventLobbyDataUpdate => _guildBossEventLobbyDataUpdate;
    public Observable<BossChallengeResponse> onBossChallenge => _onBossChallenge;
    public Observable<UserChallengeResponse> onUserChallenge => _onUserChallenge;
    public Observable<BossChallengeResponse> onOtherBossChallenge => _onOtherBossChallenge;
    public Observable<UserChallengeResponse> onOtherUserChallenge => _onOtherUserChallenge;

    /// <summary>
    /// Null until the first reply, then replaced as a whole by each one; an entry held from an
    /// older lobby no longer changes.
    /// </summary>
    public GuildBossEventLobbyData? currentLobbyData { get; private set; }
    /// <summary>
    /// One line for each challenge, own or broadcast, in order of arrival.
    /// </summary>
    public List<string> messageHistory { get; } = new();
    /// <summary>The lines of the own challenges and of challenges aimed at the player.</summary>
    public List<string> myMessageHistory { get; } = new();
    /// <summary>Who challenged the player, one entry per challenge.</summary>
    public List<string> userIdThatChallengedMe { get; } = new();

    /// <summary>
    /// In seconds of unscaled running time, the same scale as the argument of Refresh.
    /// </summary>
    float _lastLobbyUpdateTime;
    bool _doNeedUpdateLobby;
    /// <summary>
    /// User id of the latest opponent challenged, kept from the request because the line for the
    /// own challenge takes its target from here and not from the reply.
    /// </summary>
    string? _myChallengeTargetId;
    /// <summary>
    /// Length of the opponent list when its profiles were last looked up. This and the next two
    /// counts are compared with each new lobby, so the lookups are not repeated every second.
    /// </summary>
    public int lastOppCount { get; private set; }
    public int lastDisplayUserCount { get; private set; }
    public int lastGuildCount { get; private set; }
    /// <summary>
    /// Reused for each lobby reply: emptied, passed to the profile lookups, then sent as one
    /// request if anything was put in.
    /// </summary>
    readonly List<string> _userIdsNotExistList = new();

    int _challengeBossCount;
    /// <summary>
    /// The minimum value makes the first check fall in the reset branch, which sets a real reset
    /// time at the first counted challenge.
    /// </summary>
    DateTime _challengeBossCountResetAt = DateTime.MinValue;

    /// <summary>The server's clock; tests give their own.</summary>
    public GameTime? Clock { get; set; }
    DateTime Now => (Clock ?? GameTime.Instance).ServerTime;

    /// <summary>True while the lobby is asked for once a second (from the event's preparation to its end).</summary>
    public bool IsRefreshingLobby => _doNeedUpdateLobby;

    /// <summary>
    /// Empty when no user is signed in, so code comparing ids with it must rule out an empty match.
    /// </summary>
    string OwnUserId => gameAccountManager.currentUser?.userId ?? "";
    string? OwnGuildId => userGuildManager.currentGuildData.CurrentValue?.guildId;

    // ---------------- registration ----------------

    public void Register()
    {
        socket.SubscribeResponseFor<GuildBossEventLobbyData>(Lobby).Subscribe(OnReceiveGuildBossEventLobbyData);
        // The join reply carries no lobby, so the handler asks for one to get the player's new
        // member record.
        socket.SubscribeForEmptyData(Join).Subscribe(_ => OnReceiveJoinSuccess());
        socket.SubscribeResponseFor<UserChallengeResponse>(UserChallenge).Subscribe(OnReceiveUserChallenge);
        socket.SubscribeResponseFor<BossChallengeResponse>(BossChallenge).Subscribe(OnReceiveBossChallenge);
        socket.SubscribeFor<UserChallengeResponse>(UserChallengeBroadcast).Subscribe(OnReceiveOtherUserChallenge);
        socket.SubscribeFor<BossChallengeResponse>(BossChallengeBroadcast).Subscribe(OnReceiveOtherBossChallenge);
        socket.SubscribeForEmptyData(EventPrep).Subscribe(_ => _eventPrep.OnNext(""));
        socket.SubscribeForEmptyData(EventStart).Subscribe(_ => _eventStart.OnNext(""));
        socket.SubscribeForEmptyData(EventEnd).Subscribe(_ => _eventEnd.OnNext(""));
    }

    // ---------------- per frame ----------------

    protected override void Update() => Refresh((float)Loop.Time.UnscaledTime);

    /// <summary>Asks for the lobby when the refresh is on and a second has passed since it last did.</summary>
    public void Refresh(float runningTime)
    {
        // Exactly one second is enough: after a request at 10.0, a call at 10.9 returns and one at
        // 11.0 asks again.
        if (!_doNeedUpdateLobby || runningTime - _lastLobbyUpdateTime < 1f) return;
        // Set before the request and even when the player has no guild and nothing is sent, so the
        // next attempt still waits a second.
        _lastLobbyUpdateTime = runningTime;
        EmitGetLobby();
    }

    // ---------------- requests ----------------

    public void EmitGetLobby()
    {
        // Without a guild nothing is sent and the caller is not told.
        if (OwnGuildId is { } id) socket.EmitData(Lobby, new GuildIdQuery(id));
    }

    public void EmitJoin()
    {
        if (OwnGuildId is { } id) socket.EmitData(Join, new GuildIdQuery(id));
    }

    public void EmitBossChallenge()
    {
        // Stops silently before the first lobby, or when the player is not among its opponents.
        if (currentLobbyData?.myMemberData?.memberRecordId is not { } own) return;
        socket.EmitData(BossChallenge, new BossChallengeQuery { memberRecordId = own });
    }

    public void EmitUserChallenge(GuildBossEventMemberData memberData)
    {
        if (currentLobbyData?.myMemberData?.memberRecordId is not { } own) return;
        // Stored before sending, so that the target is known by the time the reply is turned into
        // a line.
        _myChallengeTargetId = memberData.userId;
        socket.EmitData(UserChallenge, new UserChallengeQuery
        {
            memberRecordId = own,
            targetUserId = memberData.userId,
            targetMemberRecordId = memberData.memberRecordId,
        });
    }

    public void OnReceiveJoinSuccess() => EmitGetLobby();

    // ---------------- replies and pushes ----------------

    void OnReceiveGuildBossEventLobbyData(GuildBossEventLobbyData? data)
    {
        // An empty reply leaves the previous lobby and the refresh state as they were.
        if (data == null) return;
        currentLobbyData = data;
        var me = OwnUserId;
        // Both own entries are searched anew for each reply, because they are not part of the JSON
        // and the previous lobby object is dropped.
        data.myMemberData = data.opponents?.FirstOrDefault(o => o.userId == me);
        var guildId = OwnGuildId;
        data.myGuildData = guildId == null ? null : data.guilds?.FirstOrDefault(g => g.guildId == guildId);
        var now = Now;
        // Both ends count: with preparation at 18:00 and the end at 20:00, a reply handled at
        // 20:00:00 keeps the refresh on and one at 20:00:01 stops it. No event record also stops
        // it. Since this is only set here, the first lobby must be asked for by a caller or a
        // join, not by Refresh.
        _doNeedUpdateLobby = data.eventRecord is { } e && e.prepTime <= now && now <= e.endTime;

        _userIdsNotExistList.Clear();
        // Only a changed length starts the lookups: going from 30 to 31 opponents looks up all 31,
        // while another reply with 31 looks up none.
        if (data.opponents is { } opponents && opponents.Length != lastOppCount)
        {
            lastOppCount = opponents.Length;
            foreach (var o in opponents) userProfileLiteManager.GetUserProfileLite(o.userId, _userIdsNotExistList);
        }
        if (data.displayUsers is { } shown && shown.Length != lastDisplayUserCount)
        {
            lastDisplayUserCount = shown.Length;
            foreach (var u in shown) userProfileLiteManager.GetUserProfileLite(u.userId, _userIdsNotExistList);
        }
        // The ids are copied into a new collection, so clearing the reused list at the next reply
        // cannot alter what was handed over.
        if (_userIdsNotExistList.Count > 0) userProfileLiteManager.EmitGetProfileList([.. _userIdsNotExistList]);
        if (data.guilds is { } guilds && guilds.Length != lastGuildCount)
        {
            lastGuildCount = guilds.Length;
            foreach (var g in guilds)
                if (g.guildId != null) userProfileLiteManager.GetGuildDataLite(g.guildId);
        }
        // Raised last, so subscribers already see the own entries, the counts and the refresh
        // state of this lobby.
        _guildBossEventLobbyDataUpdate.OnNext(data);
    }

    void OnReceiveBossChallenge(BossChallengeResponse? res)
    {
        if (res == null) return;
        // Counted before the subject is raised, so a subscriber reading challengeBossCount gets
        // the number including this challenge.
        CountBossChallenge();
        // Also fills the display names and message on res, which subscribers receive below.
        var line = _AddBossChallengeRecord(res, true);
        chatManager.WriteLocalCustomMessage(line, true, ChatChannelType.System);
        myMessageHistory.Add(line);
        _onBossChallenge.OnNext(res);
    }

    void OnReceiveUserChallenge(UserChallengeResponse? res)
    {
        if (res == null) return;
        var line = _AddUserChallengeRecord(res, true);
        chatManager.WriteLocalCustomMessage(line, true, ChatChannelType.System);
        myMessageHistory.Add(line);
        _onUserChallenge.OnNext(res);
    }

    void OnReceiveOtherBossChallenge(BossChallengeResponse? res)
    {
        if (res == null) return;
        // Broadcast boss challenges go to the general history only, not to the chat or the
        // player's own history.
        _AddBossChallengeRecord(res, false);
        _onOtherBossChallenge.OnNext(res);
    }

    void OnReceiveOtherUserChallenge(UserChallengeResponse? res)
    {
        if (res == null) return;
        var line = _AddUserChallengeRecord(res, false);
        // The empty check matters when no user is signed in: the own id is then empty too, and a
        // broadcast with an empty target would otherwise count as aimed at the player.
        if (res.targetUserId == OwnUserId && !string.IsNullOrEmpty(res.targetUserId))
        {
            // A missing challenger id is stored as empty text, which keeps one entry per
            // challenge.
            userIdThatChallengedMe.Add(res.userId ?? "");
            chatManager.WriteLocalCustomMessage(line, true, ChatChannelType.System);
            myMessageHistory.Add(line);
        }
        _onOtherUserChallenge.OnNext(res);
    }

    // ---------------- lines ----------------

    string _AddBossChallengeRecord(BossChallengeResponse res, bool isSelf)
    {
        var attacker = _GetName(res.userId, isSelf);
        var boss = GetBossName();
        var line = Localization.Format("GuildEventBoss_Message_BossChallenge", attacker, boss, NumberHelper.SimplifyAsChinese(res.score, "0.0"));
        messageHistory.Add(line);
        res.userDisplayName = attacker;
        res.bossDisplayName = boss;
        res.resultMessage = line;
        return line;
    }

    string _AddUserChallengeRecord(UserChallengeResponse res, bool isSelf)
    {
        var challenger = _GetName(res.userId, isSelf);
        // An own challenge uses the target remembered when it was sent, a broadcast the one in the
        // message. The false makes _GetName search the opponents instead of returning the player's
        // name.
        var target = _GetName(isSelf ? _myChallengeTargetId : res.targetUserId, false);
        // A score of 0 or less gets the text without a number; from 1 up the boss challenge text
        // is reused, with the opponent in the boss's place.
        var line = res.score <= 0
            ? Localization.Format("GuildEventBoss_Message_UserChallenge_NoPoint", challenger, target)
            : Localization.Format("GuildEventBoss_Message_BossChallenge", challenger, target, NumberHelper.SimplifyAsChinese(res.score, "0.0"));
        messageHistory.Add(line);
        res.user1DisplayName = challenger;
        res.user2DisplayName = target;
        res.resultMessage = line;
        return line;
    }

    /// <summary>A player's name for a line, escaped: players choose their names, and the lines are rich text.</summary>
    public string _GetName(string? userId, bool isSelf)
    {
        // The own name comes from the profile, or from the account while the profile has none.
        // Other names are found only among the current lobby's opponents, so an id missing there
        // gives null.
        var name = isSelf
            ? gameAccountManager.currentUserProfile?.name ?? gameAccountManager.currentUser?.name
            : currentLobbyData?.opponents?.FirstOrDefault(o => o.userId == userId)?.displayName;
        return Engine.Ui.RichText.Escape(name);
    }

    // ---------------- queries ----------------

    /// <summary>The hero id standing for the current event's boss; empty without a current event.</summary>
    public string GetBossId()
    {
        if (currentLobbyData?.eventRecord is not { } record) return "";
        // An event index without a setting, or a setting without an icon path, also gives an empty
        // id, which GetBossName turns into the unknown boss text.
        return guildBossEventBossSettingManager.GetSetting(record.eventIndex)?.enemyIconPath ?? "";
    }

    public string GetBossName()
    {
        var id = GetBossId();
        // The id is appended to a fixed prefix to form the localization key, so an id of "abc"
        // looks up "full_hero_name_abc".
        return id.Length == 0 ? Localization.Get(UnknownBossKey) : Localization.Get("full_hero_name_" + id);
    }

    /// <summary>The own boss challenges answered in the current game day; the daily reset starts the count again.</summary>
    public int GetChallengeBossCount()
    {
        // Lets the count drop to 0 once the reset time passes, even if no further challenge is
        // made. The reset time itself is moved only by CountBossChallenge.
        if (Now >= _challengeBossCountResetAt) _challengeBossCount = 0;
        return _challengeBossCount;
    }

    public int challengeBossCount => GetChallengeBossCount();

    void CountBossChallenge()
    {
        // Read once, so the comparison and the new reset time rest on the same moment.
        var now = Now;
        // With a count of 3 and the reset time reached, the count goes to 0, a new reset time is
        // taken, and this challenge makes it 1; before the reset time it would become 4.
        if (now >= _challengeBossCountResetAt)
        {
            _challengeBossCount = 0;
            _challengeBossCountResetAt = (Clock ?? GameTime.Instance).DailyResetTimeOf(now);
        }
        _challengeBossCount++;
    }

    /// <summary>True when the player scored in the event of the server's current date (the current one, else the last).</summary>
    public bool HasCompleteDailyMission()
    {
        // Also false without a lobby or an own entry, since the pattern does not match null.
        if (currentLobbyData is not { myMemberData: { score: >= 1 } } lobby) return false;
        var today = Now.Date;
        // Compares calendar dates of the start, not the daily reset time: an event begun at 23:00
        // stops counting at midnight. A missing record gives a null date, which never equals
        // today.
        return lobby.eventRecord?.startTime.Date == today || lobby.lastEventResultRecord?.startTime.Date == today;
    }
}

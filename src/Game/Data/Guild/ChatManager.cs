/*
 * Turns the socket's chat replies and pushes into per-channel record lists and tells the screens
 * through observables. Register subscribes the handlers and must run before any request is sent.
 * The channel list reply names the channels and then asks for the login history; a channel's own
 * history is asked for when GetChatMessages finds it not loaded. Live messages enter their list at
 * once but are published when the sender's lite profile is cached, so OnProfilesArrived finishes
 * what OnLiveMessage and OnChannelHistory left waiting. The receive mask decides which channels
 * are taken in at all.
 */
using System.Globalization;
using System.Text.RegularExpressions;
using Engine.Core;
using Game.Core;
using Game.Net;
using Game.Net.Records;
using Game.Ui;
using Game.Ui.Common;
using R3;

namespace Game.Data.Guild;

/// <summary>One chat channel as the client keeps it.</summary>
public sealed class ChannelData
{
    /// <summary>The server's id; empty until the server names the channel.</summary>
    public string channelId = "";
    /// <summary>
    /// True once chatRecords may be shown as it stands: after a channel history reply, after a
    /// local System message, or for a private channel the player has just opened. The login history
    /// does not set it, so GetChatMessages still asks for the channel's history after login.
    /// </summary>
    public bool hasGotHistory;
    /// <summary>Whether its history was asked for: until it comes the channel is not known to be empty.</summary>
    public bool historyAsked;
    /// <summary>Oldest first; every time is the server's clock (UTC).</summary>
    public List<ChatRecord> chatRecords = new();
    /// <summary>
    /// Holds the same record objects as chatRecords. In a private channel these are the partner's
    /// messages; in the others, live messages that quote one of the player's own.
    /// </summary>
    public List<ChatRecord> unreadRecords = new();
    /// <summary>
    /// Set from the channel list and by the server's hide reply; sending to the partner or a live
    /// message in the conversation clears it.
    /// </summary>
    public bool isHidden;
    /// <summary>
    /// Refreshed by GetPrivateChannelList just before it sorts; between calls it may lag behind the
    /// last record.
    /// </summary>
    public DateTime latestMessageTime;
}

/// <summary>
/// The chat: the player's channels, their histories and live messages, private conversations, unread counts,
/// the three chat settings and the bullet-screen layer. Records keep the server's clock (UTC) throughout, so
/// history, live and local messages sort together; screens convert with <see cref="ToDisplayTime"/>.
/// </summary>
public sealed partial class ChatManager : IChatSender, IChatUnread
{
    /// <summary>
    /// Requests and their replies share one name: what is emitted under it is answered to the
    /// handler Register subscribed for it.
    /// </summary>
    public const string ChannelListAndJoin = "Chat:ChannelListAndJoin";
    public const string GetLoginMessageHistory = "Chat:GetLoginMessageHistory";
    public const string GetChannelMessages = "Chat:GetChannelMessages";
    public const string SendMessage = "Chat:SendMessage";
    /// <summary>
    /// Answered under JoinChannel, where OnJoinChannel picks up the new channel's id.
    /// </summary>
    public const string JoinPrivateChannel = "Chat:JoinPrivateChannel";
    public const string JoinChannel = "Chat:JoinChannel";
    public const string HideChannel = "Chat:HideChannel";
    public const string Message = "Chat:Message";

    public const string ChatReceiveChannel = "ChatReceiveChannel";
    public const string ChatShowBulletScreenPage = "ChatShowBulletScreenPage";
    public const string ChatShowBulletScreenChannel = "ChatShowBulletScreenChannel";
    /// <summary>
    /// A prefix: the partner's user id follows it, so each conversation has its own key.
    /// </summary>
    public const string ChatPrivateLastReadTime = "ChatPrivateLastReadTime_";
    /// <summary>
    /// Splits on "::" like a server id, so its first segment still names the System type.
    /// </summary>
    public const string LocalSystemChannelId = "System::Local";

    readonly NodeSocket socket;
    readonly GameAccountManager gameAccountManager;
    readonly PlayerPrefsManager playerPrefsManager;
    readonly UserProfileLiteManager userProfileLiteManager;
    readonly UserGuildManager userGuildManager;
    readonly GameLoop? loop;
    /// <summary>
    /// Lazy, so the UI manager is not asked for until DoShowBulletScreenPage first reads it.
    /// </summary>
    readonly Lazy<UIManager>? uiManager;

    readonly Lazy<IBulletScreenContent>? _bulletScreenContent;
    readonly Subject<ChatRecord> _receiveTopAnnouncement = new();
    readonly Subject<ChatRecord> _receiveMessage = new();
    /// <summary>
    /// A bare signal: the value sent is 0 in every case, and listeners read the counts from the
    /// GetUnread methods.
    /// </summary>
    readonly Subject<int> _unreadCountUpdate = new();
    /// <summary>
    /// Carries the type whose list changed, or Others when the last history record waiting for a
    /// profile is released, which may concern more than one channel.
    /// </summary>
    readonly Subject<ChatChannelType> _getChannelHistory = new();
    readonly Subject<int> _privateChannelListUpdate = new();

    readonly Dictionary<ChatChannelType, ChannelData> _channelsDataList = new();
    /// <summary>
    /// Keyed by the partner's user id, not by channel id, so a conversation can exist here before
    /// the server has named its channel.
    /// </summary>
    readonly Dictionary<string, ChannelData> _myPrivateChannelDataList = new(StringComparer.Ordinal);

    /// <summary>
    /// The last three arguments are optional. Without a loop no bullet-screen layer is made, and
    /// without a UI manager the page check falls back to the bit for other pages.
    /// </summary>
    public ChatManager(NodeSocket socket, GameAccountManager gameAccountManager, PlayerPrefsManager playerPrefsManager,
        UserProfileLiteManager userProfileLiteManager, UserGuildManager userGuildManager, GameLoop? loop = null, Lazy<UIManager>? uiManager = null,
        Lazy<IBulletScreenContent>? bulletScreenContent = null)
    {
        _bulletScreenContent = bulletScreenContent;
        this.socket = socket;
        this.gameAccountManager = gameAccountManager;
        this.playerPrefsManager = playerPrefsManager;
        this.userProfileLiteManager = userProfileLiteManager;
        this.userGuildManager = userGuildManager;
        this.loop = loop;
        this.uiManager = uiManager;
    }

    public Observable<ChatRecord> receiveTopAnnouncement => _receiveTopAnnouncement;
    public Observable<ChatRecord> receiveMessage => _receiveMessage;
    public Observable<int> unreadCountUpdate => _unreadCountUpdate;
    public Observable<ChatChannelType> getChannelHistory => _getChannelHistory;
    public Observable<int> privateChannelListUpdate => _privateChannelListUpdate;

    /// <summary>Live messages waiting for their sender's lite profile.</summary>
    public readonly List<ChatRecord> noProfileChatNewMessage = new();
    /// <summary>History records waiting for their sender's lite profile.</summary>
    public readonly List<ChatRecord> noProfileChatHistorys = new();
    /// <summary>
    /// Partners who opened a conversation with the player and whose profile is awaited.
    /// OnJoinChannel adds them; OnProfilesArrived moves them to the list below and asks for the
    /// history.
    /// </summary>
    public readonly List<string> firstTimeReceivePrivateChatUserIdList_GetProfile = new();
    /// <summary>
    /// Partners whose first history is awaited; when it comes, OnChannelHistory counts its new
    /// records as unread and publishes them.
    /// </summary>
    public readonly List<string> firstTimeReceivePrivateChatUserIdList_ShowBullet = new();

    /// <summary>
    /// The first message to a partner without a channel. Until the channel opens, its channelId
    /// holds the partner's user id, which OnJoinChannel compares to find it.
    /// </summary>
    SendMessageQuary? _waitPrivateRoomCreateSendMessageQuary;

    /// <summary>
    /// A bit mask, see ReceiveBit: 63 is binary 111111, so all six kinds are received by default.
    /// </summary>
    public int chatReceiveChannel { get; private set; } = 63;
    /// <summary>
    /// A bit per group of pages, see BulletScreenPages: 60 is binary 111100, so by default the
    /// first two groups are off, and the other three and the remaining pages are on.
    /// </summary>
    public int chatShowBulletScreenPage { get; private set; } = 60;
    /// <summary>
    /// Bit n stands for the channel type with value n + 1: 31 is binary 11111, so types 1 to 5 are
    /// all shown by default.
    /// </summary>
    public int chatShowBulletScreenChannel { get; private set; } = 31;

    /// <summary>
    /// The newest message over all channels. TakeLatest moves it forward by time; Publish sets it
    /// whatever the time.
    /// </summary>
    public ChatRecord? latestMessageRecord { get; private set; }

    /// <summary>Whole seconds (server clock) of the player's last send on ServerArea or Server; the overlay's cool-down.</summary>
    public long lastServerChannelSendMessageTime;

    /// <summary>The layer the bullet screen flies on, once registered.</summary>
    public BulletScreenLayer? bulletScreen { get; private set; }

    /// <summary>
    /// Empty when no user is known, so comparisons with sender ids need no null check.
    /// </summary>
    string OwnUserId => gameAccountManager.currentUser?.userId ?? "";

    static GameTime Time => GameTime.Instance;

    // ---------------- set-up ----------------

    public void Register()
    {
        // The layer needs the game loop; without one bulletScreen stays null.
        if (loop != null) bulletScreen = BulletScreenLayer.Create(loop);
        if (bulletScreen != null) AttachBulletScreen(bulletScreen);
        // A static hook, so it serves every ChatRecord; it gives null while the sender's profile
        // is not cached.
        ChatRecord.SenderName = id => userProfileLiteManager.GetUserProfileLite(id, null)?.name;
        // Loaded before the handlers are subscribed, because they ask DoReceiveMessage whether to
        // keep a message.
        UpdateSetting();
        socket.SubscribeResponseFor<ChannelListResponse>(ChannelListAndJoin).Subscribe(r => { if (r != null) OnChannelList(r); });
        socket.SubscribeResponseFor<ChatHistoryResponse>(GetLoginMessageHistory).Subscribe(r => { if (r != null) OnLoginHistory(r); });
        socket.SubscribeResponseFor<GetChannelMessagesResponse>(GetChannelMessages).Subscribe(r => { if (r != null) OnChannelHistory(r); });
        socket.SubscribeResponseFor<ChatMessagesResponse>(Message).Subscribe(r => { if (r != null) OnLiveMessage(r); });
        socket.SubscribeResponseFor<JoinChannelResponse>(JoinChannel).Subscribe(r => { if (r != null) OnJoinChannel(r); });
        socket.SubscribeResponseFor<ChannelIdQuary>(HideChannel).Subscribe(r => { if (r != null) OnHideChannel(r); });
        // A guild value that comes before the first channel list is ignored by FollowGuild, since
        // _listedGuild is still null then.
        userGuildManager.currentGuildData.Subscribe(g => FollowGuild(g?.guildId));
        userProfileLiteManager.receiveUserProfileLites.Subscribe(_ => OnProfilesArrived());
    }

    // The guild whose channel the last channel list gave ("" for none); null until a list came.
    string? _listedGuild;

    /// <summary>
    /// The guild channel follows the player's guild: joining one (created, applied to, invited to) lists the channels
    /// again, which names the new guild's channel; leaving one (left, kicked, disbanded) drops its channel and what it held.
    /// </summary>
    void FollowGuild(string? guildId)
    {
        // No guild and an empty id count as the same, matching the "" that OnChannelList sets when
        // the list has no guild channel.
        guildId ??= "";
        // Before the first list there is nothing to correct, and an unchanged guild must not cause
        // another list request.
        if (_listedGuild == null || _listedGuild == guildId) return;
        // A held channel that already belongs to the new guild is kept with its messages; for
        // guild 7 that is the id "Guild::7".
        if (GetChannelData(ChatChannelType.Guild) is { channelId.Length: > 0 } held && held.channelId != GuildChannelId(guildId))
        {
            // A fresh object drops the id, records, unread messages and history flags together. A
            // list that GetChatMessages handed out earlier is detached from the channel from here
            // on.
            _channelsDataList[ChatChannelType.Guild] = new ChannelData();
            // Otherwise the newest message could still be one from the guild the player has left.
            if (latestMessageRecord?.channelId == held.channelId) latestMessageRecord = null;
            _unreadCountUpdate.OnNext(0);
            _getChannelHistory.OnNext(ChatChannelType.Guild);
        }
        // Set before the request, so a repeated guild update with the same id does not ask again
        // while the reply is on its way.
        _listedGuild = guildId;
        if (guildId != "") EmitChannelListAndJoin();
    }

    /// <summary>
    /// Must match the ids the server gives guild channels, as FollowGuild compares the two. An
    /// empty guild gives "", which no held channel id equals there.
    /// </summary>
    static string GuildChannelId(string guildId) => guildId == "" ? "" : "Guild::" + guildId;

    // The bullet screen's content is the screens' business; without it the layer stays empty.
    void AttachBulletScreen(BulletScreenLayer layer)
    {
        // An InvalidOperationException from creating the content or attaching it is logged and
        // chat set-up goes on; other exceptions pass through.
        try { _bulletScreenContent?.Value.Attach(layer); }
        catch (InvalidOperationException e) { Logger.Debug($"Chat: no bullet screen on the layer ({e.Message})"); }
    }

    /// <summary>
    /// Reads the three masks from the preferences, with the same defaults as the properties. A mask
    /// changed in the preferences takes effect here after this call.
    /// </summary>
    public void UpdateSetting()
    {
        chatReceiveChannel = playerPrefsManager.LoadInt(ChatReceiveChannel, 63);
        chatShowBulletScreenChannel = playerPrefsManager.LoadInt(ChatShowBulletScreenChannel, 31);
        chatShowBulletScreenPage = playerPrefsManager.LoadInt(ChatShowBulletScreenPage, 60);
    }

    // ---------------- requests ----------------

    public void EmitChannelListAndJoin() => socket.EmitAction(ChannelListAndJoin, "", true);

    /// <summary>
    /// OnChannelList sends this after each channel list, so a list asked for again on a guild
    /// change also brings the login history again.
    /// </summary>
    public void EmitGetLoginMessageHistory() => socket.EmitAction(GetLoginMessageHistory, "", true);

    /// <summary>Asks for the channel's history; nothing while the channel has no id.</summary>
    public void EmitGetChannelMessages(ChatChannelType type, string? partnerUserId)
    {
        var id = GetChannelId(type, partnerUserId);
        // Returning before historyAsked is set keeps AwaitsHistory false for a channel that cannot
        // be asked for.
        if (string.IsNullOrEmpty(id)) return;
        (type == ChatChannelType.Private ? GetPrivateChannelData(partnerUserId ?? "") : GetChannelData(type)).historyAsked = true;
        socket.EmitData(GetChannelMessages, new GetChannelMessagesQuary { channelId = id, take = 0 });
    }

    /// <summary>
    /// Sends at once when the channel has an id. A private message to a partner without one is held
    /// while the channel is opened; for other types the message is logged and dropped.
    /// </summary>
    public void EmitChatSendMessage(ChatChannelType type, string content, ChatMessageContentType contentType, string privateChannelUserId)
    {
        var query = new SendMessageQuary { channelId = GetChannelId(type, privateChannelUserId), message = new ChatMessage(content, contentType, type) };
        if (!string.IsNullOrEmpty(query.channelId))
        {
            // Writing to a hidden conversation brings it back into the private list.
            if (!string.IsNullOrEmpty(privateChannelUserId)) GetPrivateChannelData(privateChannelUserId).isHidden = false;
            socket.EmitData(SendMessage, query);
            return;
        }
        if (type == ChatChannelType.Private && !string.IsNullOrEmpty(privateChannelUserId))
        {
            // The first message to a new partner waits for the channel the server opens.
            query.channelId = privateChannelUserId;
            // Stored before the join request goes out, so the reply finds it. OnJoinChannel then
            // puts in the real channel id and sends it.
            _waitPrivateRoomCreateSendMessageQuary = query;
            EmitChatJoinPrivateChannel(privateChannelUserId);
            return;
        }
        Logger.Debug($"{SendMessage}: no {type} channel, not sent");
    }

    public void EmitChatJoinPrivateChannel(string partnerUserId) =>
        socket.EmitData(JoinPrivateChannel, new SendJoinPrivateChannelQuary { user1Id = OwnUserId, user2Id = partnerUserId });

    /// <summary>
    /// Does not hide the conversation itself: isHidden changes when the server's reply reaches
    /// OnHideChannel.
    /// </summary>
    public void EmitHideChannel(string partnerUserId)
    {
        var id = GetPrivateChannelData(partnerUserId).channelId;
        if (string.IsNullOrEmpty(id)) return;
        socket.EmitData(HideChannel, new ChannelIdQuary { channelId = id });
    }

    // ---------------- queries ----------------

    public ChannelData GetChannelData(ChatChannelType type)
    {
        // Creates the channel on first access, so callers need no null check and an id learned
        // later lands in the same object.
        if (!_channelsDataList.TryGetValue(type, out var data)) _channelsDataList[type] = data = new ChannelData();
        return data;
    }

    public ChannelData GetPrivateChannelData(string partnerUserId)
    {
        // Even a query adds an entry for an unknown partner. Such an entry has no records, so
        // GetPrivateChannelList leaves it out.
        if (!_myPrivateChannelDataList.TryGetValue(partnerUserId, out var data)) _myPrivateChannelDataList[partnerUserId] = data = new ChannelData();
        return data;
    }

    public IReadOnlyDictionary<string, ChannelData> privateChannels => _myPrivateChannelDataList;

    /// <summary>
    /// An empty string means there is no channel to address yet; the senders test for it before
    /// they emit.
    /// </summary>
    public string GetChannelId(ChatChannelType type, string? partnerUserId) =>
        type == ChatChannelType.Private
            ? string.IsNullOrEmpty(partnerUserId) ? "" : GetPrivateChannelData(partnerUserId).channelId
            : GetChannelData(type).channelId;

    /// <summary>The channel type the id's first segment names; throws on a name that is none.</summary>
    public static ChatChannelType GetChannelType(string? channelId) =>
        TryGetChannelType(channelId, out var type) ? type : throw new FormatException($"'{channelId}' names no chat channel type");

    public static bool TryGetChannelType(string? channelId, out ChatChannelType type)
    {
        type = default;
        var first = (channelId ?? "").Split("::")[0];
        // Enum.TryParse also accepts numbers, so "3::x" would pass as a type without the letter
        // test. IsDefined refuses a comma-separated list of names whose combined value is no
        // member. Case matters: "guild" is not "Guild".
        return first.Length > 0 && char.IsLetter(first[0]) && Enum.TryParse(first, false, out type) && Enum.IsDefined(type);
    }

    public string GetTargetUserIdFromPrivateChannelId(string? channelId)
    {
        var parts = (channelId ?? "").Split("::");
        // A private id is "Private::a::b" with both users in either order. With two segments the
        // second is taken as the partner; with one there is no partner and the result is "".
        if (parts.Length < 3) return parts.Length == 2 ? parts[1] : "";
        return parts[1] == OwnUserId ? parts[2] : parts[1];
    }

    /// <summary>
    /// Types above 5 have no switch and are received regardless. With the mask at 62 (binary
    /// 111110) bit 0 is clear, so ServerArea messages are dropped.
    /// </summary>
    public bool DoReceiveMessage(ChatChannelType type) => (int)type > 5 || (chatReceiveChannel & (1 << ReceiveBit(type))) != 0;

    // The receive mask's bits: ServerArea 0 .. Private 4, System 5.
    static int ReceiveBit(ChatChannelType type) => type == ChatChannelType.System ? 5 : (int)type - 1;

    /// <summary>
    /// Types outside 1 to 5 have no bit and are shown regardless. The bit is the type's value less
    /// 1, without the System case of the receive mask.
    /// </summary>
    public bool DoShowBulletScreenChannel(ChatChannelType type) =>
        (int)type <= 0 || (int)type > 5 || (chatShowBulletScreenChannel & (1 << ((int)type - 1))) != 0;

    // Pages whose bit of "ChatShowBulletScreenPage" decides, in the order they are looked for.
    static readonly string[][] BulletScreenPages =
    [
        ["MultiBossLobbyPage"],
        ["GuildEventRaceMainPage", "GuildEventRaceGamePage"],
        ["GuildEventBossPage"],
        ["GuildEventContestMainPage", "GuildEventContestGamePage"],
        ["GuildEventOccupiedMainPage", "GuildEventOccupiedGamePage"],
    ];

    public bool DoShowBulletScreenPage()
    {
        // Pages are matched by class name, so renaming a page class means changing
        // BulletScreenPages too. Without a UI manager no page counts as open.
        var open = uiManager?.Value.basicUIPageList.Select(p => p.GetType().Name).ToHashSet() ?? [];
        // The first group with an open page decides alone. With the default 60, an open
        // GuildEventBossPage has bit 2 (60 & 4 = 4) and shows; MultiBossLobbyPage has bit 0 (60 &
        // 1 = 0) and does not, even if both are open.
        for (var bit = 0; bit < BulletScreenPages.Length; bit++)
            if (BulletScreenPages[bit].Any(open.Contains)) return (chatShowBulletScreenPage & (1 << bit)) != 0;
        // Bit 5 speaks for all other pages; it comes right after the five groups, so a sixth group
        // would collide with it.
        return (chatShowBulletScreenPage & (1 << 5)) != 0;
    }

    /// <summary>
    /// Hidden conversations keep their unread records but do not add to this total.
    /// </summary>
    public int GetUnreadMessageCount() =>
        _channelsDataList.Values.Sum(c => c.unreadRecords.Count) + _myPrivateChannelDataList.Values.Where(c => !c.isHidden).Sum(c => c.unreadRecords.Count);

    public int GetUnreadMessageCountForChannel(ChatChannelType type) =>
        type == ChatChannelType.Private ? _myPrivateChannelDataList.Values.Sum(c => c.unreadRecords.Count) : GetChannelData(type).unreadRecords.Count;

    public int GetUnreadMessageCountForPrivateChannel(string? partnerUserId) =>
        string.IsNullOrEmpty(partnerUserId) ? 0 : GetPrivateChannelData(partnerUserId).unreadRecords.Count;

    /// <summary>The messages of a channel for display: the channel's own list once loaded, else an empty list after asking.</summary>
    public List<ChatRecord> GetChatMessages(ChatChannelType type, string? partnerUserId)
    {
        ChannelData channel;
        if (type == ChatChannelType.Private)
        {
            if (string.IsNullOrEmpty(partnerUserId)) return new List<ChatRecord>();
            channel = GetPrivateChannelData(partnerUserId);
            // Opening a conversation counts as reading it, even while its history is still on the
            // way. The next login history compares the partner's messages with this time.
            SaveLastReadTime(partnerUserId, Time.ServerTime);
        }
        else channel = GetChannelData(type);
        if (channel.hasGotHistory)
        {
            // Handing out the loaded list marks it read, so call this to show a channel and not
            // merely to look into it.
            channel.unreadRecords.Clear();
            _unreadCountUpdate.OnNext(0);
            return channel.chatRecords;
        }
        // A channel switched off in the receive mask is not asked for. For the others
        // getChannelHistory tells when to call again.
        if ((int)type > 5 || DoReceiveMessage(type)) EmitGetChannelMessages(type, partnerUserId);
        return new List<ChatRecord>();
    }

    /// <summary>Whether a channel's messages are asked for and not in yet: its list is not known to be empty.</summary>
    public bool AwaitsHistory(ChatChannelType type, string? partnerUserId)
    {
        if (type == ChatChannelType.Private && string.IsNullOrEmpty(partnerUserId)) return false;
        var channel = type == ChatChannelType.Private ? GetPrivateChannelData(partnerUserId!) : GetChannelData(type);
        return channel.historyAsked && !channel.hasGotHistory;
    }

    /// <summary>The partners of the visible private conversations, newest first; null where a profile is not cached yet.</summary>
    public List<UserProfileLite?> GetPrivateChannelList()
    {
        // A conversation without messages is left out, which also makes reading the last record
        // below valid.
        var listed = _myPrivateChannelDataList.Where(p => p.Value.chatRecords.Count > 0 && !p.Value.isHidden).ToList();
        foreach (var (_, channel) in listed) channel.latestMessageTime = channel.chatRecords[^1].createTime;
        listed.Sort((a, b) =>
        {
            var byTime = b.Value.latestMessageTime.CompareTo(a.Value.latestMessageTime);
            // List.Sort does not keep the order of equal entries, so equal times are settled by
            // channel id to keep the list steady between calls.
            return byTime != 0 ? byTime : string.CompareOrdinal(a.Value.channelId, b.Value.channelId);
        });
        var missing = new List<string>();
        var profiles = listed.Select(p => userProfileLiteManager.GetUserProfileLite(p.Key, missing)).ToList();
        if (listed.Count > 0) userProfileLiteManager.EmitGetProfileList(listed.Select(p => p.Key).ToList());
        return profiles;
    }

    /// <summary>A record's time as the player's clock shows it.</summary>
    public static DateTime ToDisplayTime(DateTime serverTime) =>
        DateTime.SpecifyKind(serverTime, DateTimeKind.Utc).AddSeconds(Time.timeDiff).ToLocalTime();

    // ---------------- local messages ----------------

    public void WriteLocalCustomMessage(string text, bool doSkipBulletScreen, ChatChannelType channelType)
    {
        var channel = GetChannelData(channelType);
        string channelId;
        if (channelType == ChatChannelType.System)
        {
            channelId = LocalSystemChannelId;
            // The local System channel has no server history to wait for; without this
            // GetChatMessages would return an empty list.
            channel.hasGotHistory = true;
        }
        else channelId = channel.channelId;
        var record = new ChatRecord
        {
            channelId = channelId,
            senderId = "",
            chatRecordId = "",
            content = WireJson.EncodeObject(new ChatMessageContentSystemTypeContent(ChatMessageContentSystemType.TEXT, text)),
            contentType = nameof(ChatMessageContentType.CUSTOM),
            doSkipBulletScreen = doSkipBulletScreen,
            createTime = DateTime.SpecifyKind(Time.ServerTime, DateTimeKind.Utc),
        };
        // Stored first, so a listener that reads the channel when it is told finds the record
        // there. The empty sender means there is no profile to wait for.
        Append(channel, record);
        Publish(record);
    }

    /// <summary>
    /// Goes to the announcement listeners and into no channel, so it leaves no trace in the history
    /// or the unread counts.
    /// </summary>
    public void WriteLocalTopAnnouncement(string text) =>
        _receiveTopAnnouncement.OnNext(new ChatRecord { content = text, contentType = nameof(ChatMessageContentType.TEXT) });

    // ---------------- replies ----------------

    void OnChannelList(ChannelListResponse response)
    {
        var partners = new List<string>();
        // Now a list has come, so FollowGuild may act. It stays "" unless a guild channel is found
        // below.
        _listedGuild = "";
        // Remembered to tell at the end whether this list changed the guild channel's id.
        var guildChannel = GetChannelData(ChatChannelType.Guild).channelId;
        foreach (var entry in response.channels ?? [])
        {
            try
            {
                // Throws on an unknown type; the catch inside the loop then skips that entry and
                // the others are still taken.
                var type = GetChannelType(entry.channelId);
                var id = entry.channelId!;
                // Only a plain guild channel has its place here: "Guild::7" has two segments and
                // is taken, "Guild::7::x" has three and is skipped.
                if (type == ChatChannelType.Guild && id.Split("::").Length > 2) continue;
                if (type == ChatChannelType.Private)
                {
                    var partner = GetTargetUserIdFromPrivateChannelId(id);
                    var channel = GetPrivateChannelData(partner);
                    channel.channelId = id;
                    channel.isHidden = entry.hidden;
                    if (!partners.Contains(partner)) partners.Add(partner);
                }
                else GetChannelData(type).channelId = id;
                if (type == ChatChannelType.Guild) _listedGuild = id.Split("::")[1];
            }
            catch (Exception e) { Logger.Debug($"{ChannelListAndJoin}: channel {entry.channelId} skipped: {e.Message}"); }
        }
        if (partners.Count > 0) userProfileLiteManager.EmitGetProfileList(partners);
        // A guild channel named anew (a new member's) is read when a screen shows it: they are told it is there.
        if (GetChannelData(ChatChannelType.Guild).channelId != guildChannel) _getChannelHistory.OnNext(ChatChannelType.Guild);
        EmitGetLoginMessageHistory();
    }

    void OnLoginHistory(ChatHistoryResponse response)
    {
        var missing = new List<string>();
        // Records are gathered per channel first, so Merge builds its set of held ids once for
        // each channel rather than for every record.
        var byChannel = new Dictionary<ChannelData, List<ChatRecord>>();
        foreach (var record in response.chatHistory ?? [])
        {
            try
            {
                var type = GetChannelType(record.channelId);
                if ((int)type <= 5 && !DoReceiveMessage(type)) continue;
                ChannelData channel;
                if (type == ChatChannelType.Private)
                {
                    var partner = GetTargetUserIdFromPrivateChannelId(record.channelId);
                    channel = GetPrivateChannelData(partner);
                    // Unread is a partner's message newer than the last reading. With no stored
                    // time LoadLastReadTime gives 0, so all the partner's messages count.
                    if (record.senderId != OwnUserId && LoadLastReadTime(record.senderId) < ToUtc(record.createTime).Ticks)
                        channel.unreadRecords.Add(record);
                }
                else channel = GetChannelData(type);
                if (!byChannel.TryGetValue(channel, out var batch)) byChannel[channel] = batch = new List<ChatRecord>();
                batch.Add(record);
                TakeLatest(record);
                userProfileLiteManager.GetUserProfileLite(record.senderId, missing);
            }
            catch (Exception e) { Logger.Debug($"{GetLoginMessageHistory}: record {record.chatRecordId} skipped: {e.Message}"); }
        }
        foreach (var (channel, batch) in byChannel) Merge(channel, batch);
        if (missing.Count > 0) userProfileLiteManager.EmitGetProfileList(missing);
        _unreadCountUpdate.OnNext(0);
    }

    /// <summary>
    /// Other channels wait for missing sender profiles before they are announced; a private channel
    /// is announced at once.
    /// </summary>
    void OnChannelHistory(GetChannelMessagesResponse response)
    {
        var type = GetChannelType(response.channelId);
        var messages = response.messages ?? [];
        if (type != ChatChannelType.Private)
        {
            var channel = GetChannelData(type);
            var missing = new List<string>();
            Merge(channel, messages);
            foreach (var record in messages)
            {
                TakeLatest(record);
                // These records are already in the channel; the list only remembers that their
                // names are missing.
                if (!string.IsNullOrEmpty(record.senderId) && userProfileLiteManager.GetUserProfileLite(record.senderId, missing) == null)
                    noProfileChatHistorys.Add(record);
            }
            // History joins at the end of the list, behind live messages that came earlier, so the
            // time order and date lines must be made anew.
            Sort(channel.chatRecords);
            channel.hasGotHistory = true;
            // With profiles missing the signal is left to OnProfilesArrived, which sends Others
            // once no history record waits any more.
            if (missing.Count == 0) _getChannelHistory.OnNext(type);
            else userProfileLiteManager.EmitGetProfileList(missing);
            return;
        }
        var partner = GetTargetUserIdFromPrivateChannelId(response.channelId);
        var conversation = GetPrivateChannelData(partner);
        var added = Merge(conversation, messages);
        foreach (var record in messages) TakeLatest(record);
        conversation.hasGotHistory = true;
        Sort(conversation.chatRecords);
        _getChannelHistory.OnNext(ChatChannelType.Private);
        // Remove gives true just once for a partner who opened the conversation, so later history
        // replies are not announced as new messages.
        if (firstTimeReceivePrivateChatUserIdList_ShowBullet.Remove(partner))
        {
            // A message that came live meanwhile was told then: one message, one notice.
            foreach (var record in added)
            {
                conversation.unreadRecords.Add(record);
                _receiveMessage.OnNext(record);
            }
            _unreadCountUpdate.OnNext(0);
        }
    }

    void OnLiveMessage(ChatMessagesResponse push)
    {
        var message = push.message ?? new ChatMessage();
        var record = new ChatRecord(push.channelId, push.senderId, message, push.chatRecordId);
        // An announcement without a sender goes to the announcement listeners and is not stored.
        // One with a sender is treated as ordinary text in its channel.
        if (record.chatMessageContentType == ChatMessageContentType.TOP_ANNOUNCEMENT)
        {
            if (string.IsNullOrEmpty(record.senderId))
            {
                _receiveTopAnnouncement.OnNext(record);
                return;
            }
            record.contentType = nameof(ChatMessageContentType.TEXT);
        }
        var type = GetChannelType(push.channelId);
        if ((int)type <= 5 && !DoReceiveMessage(type)) return;
        // The player's own messages come through here as well; they are stored and published but
        // not counted as unread.
        var fromOther = record.senderId != OwnUserId;
        if (type == ChatChannelType.Private)
        {
            var channel = GetPrivateChannelData(GetTargetUserIdFromPrivateChannelId(push.channelId));
            // Read with the conversation's history already (a first message to a new partner): told then.
            if (!string.IsNullOrEmpty(record.chatRecordId) && channel.chatRecords.Any(r => r.chatRecordId == record.chatRecordId)) return;
            if (string.IsNullOrEmpty(channel.channelId)) channel.channelId = push.channelId ?? "";
            Append(channel, record);
            if (fromOther)
            {
                channel.unreadRecords.Add(record);
                _unreadCountUpdate.OnNext(0);
            }
            // A new message brings a hidden conversation back.
            channel.isHidden = false;
        }
        else
        {
            var channel = GetChannelData(type);
            Append(channel, record);
            // In shared channels only a message quoting one of the player's own counts as unread;
            // the rest are stored without a count.
            if (fromOther && record.chatReferenceContent?.referenceSenderId is { } quoted && quoted == OwnUserId)
            {
                channel.unreadRecords.Add(record);
                _unreadCountUpdate.OnNext(0);
            }
        }
        // A message without a sender has no profile to wait for.
        if (string.IsNullOrEmpty(record.senderId) || userProfileLiteManager.GetUserProfileLite(record.senderId, null) != null)
        {
            Publish(record);
            return;
        }
        // The record is already in its channel's list; only the notice waits until
        // OnProfilesArrived finds the profile.
        noProfileChatNewMessage.Add(record);
        userProfileLiteManager.EmitGetProfileList([record.senderId]);
    }

    void OnProfilesArrived()
    {
        // Runs backwards because RemoveAt shifts the entries behind the removed one, which have
        // been visited already.
        for (var i = firstTimeReceivePrivateChatUserIdList_GetProfile.Count - 1; i >= 0; i--)
        {
            var partner = firstTimeReceivePrivateChatUserIdList_GetProfile[i];
            if (userProfileLiteManager.GetUserProfileLite(partner, null) == null) continue;
            firstTimeReceivePrivateChatUserIdList_GetProfile.RemoveAt(i);
            // Noted before the history is asked for, so OnChannelHistory knows the reply's new
            // records are to be announced.
            firstTimeReceivePrivateChatUserIdList_ShowBullet.Add(partner);
            EmitGetChannelMessages(ChatChannelType.Private, partner);
        }
        // Every arrival releases what waited for a sender now cached, held history or not.
        foreach (var record in noProfileChatNewMessage.Where(Cached).ToList())
        {
            noProfileChatNewMessage.Remove(record);
            Publish(record);
        }
        // RemoveAll gives the number released, so the signal goes out once, when the last waiting
        // record leaves, and not on later profile arrivals.
        if (noProfileChatHistorys.RemoveAll(Cached) > 0 && noProfileChatHistorys.Count == 0)
            _getChannelHistory.OnNext(ChatChannelType.Others);
    }

    bool Cached(ChatRecord record) => userProfileLiteManager.GetUserProfileLite(record.senderId, null) != null;

    void OnJoinChannel(JoinChannelResponse response)
    {
        try
        {
            if (response.type != nameof(ChatChannelType.Private)) return;
            var id = response.channelId ?? "";
            var partner = GetTargetUserIdFromPrivateChannelId(id);
            var channel = GetPrivateChannelData(partner);
            // The player's own join answers EmitChatJoinPrivateChannel. Any other user id means a
            // partner opened the conversation, which starts the chain of profile, history and
            // notices.
            if (response.userId == OwnUserId)
            {
                if (string.IsNullOrEmpty(channel.channelId))
                {
                    channel.channelId = id;
                    // A conversation opened just now has no earlier messages to fetch.
                    channel.hasGotHistory = true;
                }
                else Logger.Debug("already join the channel");
                // Sent only if the opened channel is with the partner the message was written to;
                // another partner's channel leaves it waiting.
                if (_waitPrivateRoomCreateSendMessageQuary is { } held && held.channelId == partner)
                {
                    held.channelId = id;
                    _waitPrivateRoomCreateSendMessageQuary = null;
                    channel.isHidden = false;
                    socket.EmitData(SendMessage, held);
                }
                return;
            }
            channel.channelId = id;
            // Queued before the profile is requested, so its arrival finds the partner; the check
            // keeps a repeated join from queueing the partner twice.
            if (!firstTimeReceivePrivateChatUserIdList_GetProfile.Contains(partner)) firstTimeReceivePrivateChatUserIdList_GetProfile.Add(partner);
            socket.EmitData(JoinChannel, new ChannelIdQuary { channelId = id });
            userProfileLiteManager.EmitGetProfileList([partner]);
        }
        catch (Exception e) { Logger.Debug($"{JoinChannel}: {e.Message}"); }
    }

    void OnHideChannel(ChannelIdQuary response)
    {
        var partner = GetTargetUserIdFromPrivateChannelId(response.channelId);
        GetPrivateChannelData(partner).isHidden = true;
        _privateChannelListUpdate.OnNext(0);
    }

    // ---------------- lists ----------------

    void TakeLatest(ChatRecord record)
    {
        // For history, which may arrive after newer live messages: an older record, or one of the
        // same time, does not replace the latest.
        if (latestMessageRecord == null || ToUtc(record.createTime) > ToUtc(latestMessageRecord.createTime)) latestMessageRecord = record;
    }

    /// <summary>
    /// The last step for live and local messages; latestMessageRecord is set first, so listeners
    /// already see the new one.
    /// </summary>
    void Publish(ChatRecord record)
    {
        latestMessageRecord = record;
        _receiveMessage.OnNext(record);
    }

    /// <summary>History records join the channel at its end, a record already held (same id) not again; returns those that joined.</summary>
    public static List<ChatRecord> Merge(ChannelData channel, IReadOnlyList<ChatRecord> records)
    {
        var added = new List<ChatRecord>();
        var held = new HashSet<string>(StringComparer.Ordinal);
        foreach (var r in channel.chatRecords)
            if (!string.IsNullOrEmpty(r.chatRecordId)) held.Add(r.chatRecordId);
        foreach (var record in records)
        {
            // Adding to the set also catches repeats within the batch: with a and b held, the
            // records b, c, c add c once. Records without an id cannot be compared and join every
            // time.
            if (!string.IsNullOrEmpty(record.chatRecordId) && !held.Add(record.chatRecordId)) continue;
            // Changes the record itself, so the list holds UTC times from here on.
            record.createTime = ToUtc(record.createTime);
            channel.chatRecords.Add(record);
            added.Add(record);
        }
        return added;
    }

    /// <summary>Live and local records join at the end; a date line above the first of a day.</summary>
    public static void Append(ChannelData channel, ChatRecord record)
    {
        var list = channel.chatRecords;
        // Compares with the last record alone, which relies on the list being oldest first.
        record.ui_ShowDate = list.Count == 0 || DisplayDate(list[^1]) != DisplayDate(record);
        list.Add(record);
    }

    /// <summary>Oldest first, ties by record id; the times stay the server's, the date lines follow the player's calendar.</summary>
    public static void Sort(List<ChatRecord> list)
    {
        list.Sort((a, b) =>
        {
            var byTime = ToUtc(a.createTime).CompareTo(ToUtc(b.createTime));
            return byTime != 0 ? byTime : string.CompareOrdinal(a.chatRecordId, b.chatRecordId);
        });
        DateTime previous = default;
        for (var i = 0; i < list.Count; i++)
        {
            var date = DisplayDate(list[i]);
            // Set for every record, also to false: older history placed before a record may take
            // its date line away.
            list[i].ui_ShowDate = i == 0 || date != previous;
            previous = date;
        }
    }

    /// <summary>
    /// The day is the player's, not UTC's. At UTC+2 with no clock difference, 21:30 and 22:30 UTC
    /// become 23:30 and 00:30 and get separate date lines.
    /// </summary>
    static DateTime DisplayDate(ChatRecord record) => ToDisplayTime(record.createTime).Date;

    /// <summary>
    /// A time without a kind is taken as server time and only labelled UTC, its ticks unchanged; a
    /// local time is really converted. Comparisons ignore the kind, so both sides go through here
    /// first.
    /// </summary>
    static DateTime ToUtc(DateTime time) => time.Kind switch
    {
        DateTimeKind.Local => time.ToUniversalTime(),
        DateTimeKind.Unspecified => DateTime.SpecifyKind(time, DateTimeKind.Utc),
        _ => time,
    };

    // ---------------- last-read times ----------------

    [GeneratedRegex("^[0-9A-Za-z_-]{1,64}$")]
    private static partial Regex PartnerIdPattern();

    /// <summary>Whether a partner id may name a preference key; other ids are never read or stored.</summary>
    public static bool IsPreferenceSafeId(string? id) => id != null && PartnerIdPattern().IsMatch(id);

    /// <summary>The server-clock ticks at which the player last read the conversation; 0 when never (or the id is unsafe).</summary>
    public long LoadLastReadTime(string? partnerUserId)
    {
        if (!IsPreferenceSafeId(partnerUserId)) return 0;
        var text = playerPrefsManager.LoadString(ChatPrivateLastReadTime + partnerUserId, "0");
        // Text that is not a whole number counts as never read, so the partner's messages show as
        // unread rather than the load failing.
        return long.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var ticks) ? ticks : 0;
    }

    void SaveLastReadTime(string partnerUserId, DateTime serverTime)
    {
        if (!IsPreferenceSafeId(partnerUserId)) return;
        // Written as UTC ticks in the invariant culture, the form LoadLastReadTime parses, so a
        // change of the device's language does not matter.
        playerPrefsManager.SaveString(true, ChatPrivateLastReadTime + partnerUserId, ToUtc(serverTime).Ticks.ToString(CultureInfo.InvariantCulture));
    }
}

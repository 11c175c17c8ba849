using System.Text.Json.Serialization;
using Game.Core;
using Game.Core.Records;

namespace Game.Net.Records;

/// <summary>Travels as the member name in <see cref="ChatMessage.contentType"/> and <see cref="ChatRecord.contentType"/>.</summary>
public enum ChatMessageContentType
{
    TEXT = 0,
    STICKER = 1,
    REFERENCE = 2,
    INVITE = 3,
    SYSTEM = 4,
    CUSTOM = 5,
    TOP_ANNOUNCEMENT = 6,
}

/// <summary>The kind of a custom message's nested document; an integer in it.</summary>
public enum ChatMessageContentSystemType
{
    TEXT = 0,
    GUILD_EVENT_OCCUPIED_REGION = 1,
    GUILD_EVENT_CONTEST_REGION = 2,
    MULTIBOSS_INVITE = 3,
    GUILD_RECRUITMENT = 4,
    GLOBAL_ARENA_REPLAY = 5,
    NONE = 6,
}

public enum TopAnnouncementType
{
    PvpTopUserLogin = 0,
    NONE = 1,
}

/// <summary>Chat channels; <see cref="ChatMessage.channelType"/> carries the member name.</summary>
public enum ChatChannelType
{
    System = 0,
    ServerArea = 1,
    Server = 2,
    Guild = 3,
    MultiBossTeam = 4,
    Private = 5,
    Others = 6,
    UI_SelectRoom = 99,
}

public enum MailType
{
    SYSTEM = 0,
    DAILY_MAIL = 1,
    GUILD = 2,
    EVENT = 3,
    ANNOUNCEMENT = 4,
}

public class ChatChannel
{
    public string? channelId { get; set; }
    public string? type { get; set; }
}

/// <summary>What the client sends to a chat channel.</summary>
public class ChatMessage
{
    public string? content { get; set; }
    /// <summary>A <see cref="ChatMessageContentType"/> member name.</summary>
    public string? contentType { get; set; }
    /// <summary>A <see cref="ChatChannelType"/> member name.</summary>
    public string? channelType { get; set; }

    public ChatMessage() { }

    public ChatMessage(string? content, ChatMessageContentType contentType, ChatChannelType chatChannelType)
    {
        this.content = content;
        this.contentType = contentType.ToString();
        channelType = chatChannelType.ToString();
    }
}

/// <summary>
/// A stored or received chat message. Its content means different things by content type; the
/// record turns it into the line the chat shows (<see cref="message"/>).
/// </summary>
public class ChatRecord
{
    public string? chatRecordId { get; set; }
    public string? senderId { get; set; }
    public string? channelId { get; set; }
    public string? content { get; set; }
    /// <summary>A <see cref="ChatMessageContentType"/> member name.</summary>
    public string? contentType { get; set; }
    public DateTime createTime { get; set; }
    public bool ui_ShowDate { get; set; }
    public bool doSkipBulletScreen { get; set; }

    // Client-side caches, not part of the exchanged JSON.
    ChatMessageContentSystemType _chatMessageContentSystemType = ChatMessageContentSystemType.NONE;
    ChatReferenceContent? _chatReferenceContent;

    /// <summary>
    /// Applied to every text another player chose (typed text, quotes, the values of a nested document,
    /// raw content that could not be read) before it is shown or placed into a localized text, whose own
    /// tags are ours. Rich-text markup then shows as written.
    /// </summary>
    public static Func<string, string> EscapePlayerText { get; set; } = ChatText.Sanitize;

    /// <summary>
    /// The cached name of a sender. A position call or an invite is shown with its sender's own name, never with
    /// the name written into the message; the chat model sets this when it starts.
    /// </summary>
    public static Func<string, string?>? SenderName { get; set; }

    /// <summary>
    /// The name a multi-boss stage goes by on the team screens, from the stage id an invite carries; the invite handler
    /// sets this when it starts. Without it, or for a stage no setting names, the id is shown.
    /// </summary>
    public static Func<string, string?>? MultiBossStageName { get; set; }

    /// <summary>The two sentences a guild event's position call may use; any other key is shown as the raw content.</summary>
    public static readonly IReadOnlySet<string> RegionKeys = new HashSet<string>(StringComparer.Ordinal)
    {
        "GuildEventOccupied_Chat_GatherPosition",
        "GuildEventOccupied_Chat_SelfPosition",
    };

    public ChatRecord() { }

    /// <summary>A live message as it arrives, stamped with the server's clock (UTC), the clock of every stored record.</summary>
    public ChatRecord(string? channelId, string? senderId, ChatMessage chatMessage, string? chatRecordId)
    {
        this.channelId = channelId;
        this.senderId = senderId;
        this.chatRecordId = chatRecordId;
        content = chatMessage.content;
        contentType = chatMessage.contentType;
        createTime = DateTime.SpecifyKind(GameTime.Instance.ServerTime, DateTimeKind.Utc);
    }

    /// <summary>The content type by name; text that names none is shown as plain text.</summary>
    [JsonIgnore]
    public ChatMessageContentType chatMessageContentType =>
        EnumText.TryParse<ChatMessageContentType>(contentType, out var type) ? type : ChatMessageContentType.TEXT;

    /// <summary>The kind of a custom message (read once from its content); NONE for other messages.</summary>
    [JsonIgnore]
    public ChatMessageContentSystemType chatMessageContentSystemType
    {
        get
        {
            if (chatMessageContentType != ChatMessageContentType.CUSTOM) return ChatMessageContentSystemType.NONE;
            if (_chatMessageContentSystemType == ChatMessageContentSystemType.NONE
                && WireJson.TryDecode<ChatMessageContentSystemTypeContent>(content, out var wrapper, out _))
                _chatMessageContentSystemType = wrapper!.type;
            return _chatMessageContentSystemType;
        }
    }

    /// <summary>The quoted reply of a REFERENCE message (read once); null for other messages or bad content.</summary>
    [JsonIgnore]
    public ChatReferenceContent? chatReferenceContent
    {
        get
        {
            if (chatMessageContentType != ChatMessageContentType.REFERENCE) return null;
            if (_chatReferenceContent == null && WireJson.TryDecode<ChatReferenceContent>(content, out var reference, out _))
                _chatReferenceContent = reference;
            return _chatReferenceContent;
        }
    }

    /// <summary>The text the chat shows.</summary>
    [JsonIgnore]
    public string message => ChatText.IsOversize(content) ? ChatText.Sanitize(content) : chatMessageContentType switch
    {
        ChatMessageContentType.STICKER => "[" + StickerName() + "]",
        ChatMessageContentType.REFERENCE => Esc(chatReferenceContent?.message ?? content),
        ChatMessageContentType.CUSTOM => CustomMessage(),
        ChatMessageContentType.TOP_ANNOUNCEMENT => TopAnnouncementMessage(),
        _ => Esc(content),
    };

    // A sticker's key names one of our texts; a key the table lacks (another client's sticker) is shown as written.
    string StickerName()
    {
        var key = content ?? "";
        return Localization.Exists(key) ? Localization.Get(key) : Esc(key);
    }

    /// <summary>
    /// Guild recruitment posts and shared arena replays are drawn in the sender's own bubble; so is any other
    /// custom message a player sent that is not a position call or an invite, so that no player can write a
    /// line that looks like the game's own.
    /// </summary>
    public bool IsCustomContentTypeUsingPlayerBubble()
    {
        if (chatMessageContentType != ChatMessageContentType.CUSTOM) return false;
        if (_chatMessageContentSystemType == ChatMessageContentSystemType.NONE) _ = message;
        return _chatMessageContentSystemType switch
        {
            ChatMessageContentSystemType.GUILD_RECRUITMENT or ChatMessageContentSystemType.GLOBAL_ARENA_REPLAY => true,
            ChatMessageContentSystemType.GUILD_EVENT_OCCUPIED_REGION or ChatMessageContentSystemType.GUILD_EVENT_CONTEST_REGION
                or ChatMessageContentSystemType.MULTIBOSS_INVITE => false,
            _ => !string.IsNullOrEmpty(senderId),
        };
    }

    // The poster's name: the sender's cached name when the message has a sender, else the one it carries.
    string PosterName(string? written) =>
        string.IsNullOrEmpty(senderId) ? Esc(written) : Esc(SenderName?.Invoke(senderId) ?? "");

    string CustomMessage()
    {
        var raw = Esc(content);
        try
        {
            var wrapper = Nested<ChatMessageContentSystemTypeContent>(content);
            _chatMessageContentSystemType = wrapper.type;
            switch (wrapper.type)
            {
                case ChatMessageContentSystemType.GUILD_EVENT_OCCUPIED_REGION:
                {
                    var d = Region(wrapper.content);
                    return Localization.Format(d.key!, PosterName(d.userName), CheckedLinkId(d.linkId), Esc(Localization.Get(d.regionKey ?? "")));
                }
                case ChatMessageContentSystemType.GUILD_EVENT_CONTEST_REGION:
                {
                    var d = Region(wrapper.content);
                    // "GuildEventContest_<stage>_<region>"
                    var parts = (d.regionKey ?? "").Split('_');
                    if (parts.Length < 3) throw new FormatException($"Contest region key '{d.regionKey}' has fewer than three parts");
                    return Localization.Format(d.key!, PosterName(d.userName), CheckedLinkId(d.linkId), Esc(ContestRegionFullName(parts[1], parts[2])));
                }
                case ChatMessageContentSystemType.MULTIBOSS_INVITE:
                {
                    var d = Nested<ChatMessageContentSystemTypeContent_MultiBossInvite>(wrapper.content);
                    return Localization.Format("MultiBossInviteChatMessage", PosterName(d.userName), Esc(MultiBossStageName?.Invoke(d.battleId ?? "") ?? d.battleId),
                        LinkId(ChatMessageContentSystemType.MULTIBOSS_INVITE, d.teamId));
                }
                case ChatMessageContentSystemType.GUILD_RECRUITMENT:
                {
                    var d = Nested<ChatMessageContentSystemTypeContent_GuildRecruitment>(wrapper.content);
                    return Localization.Format("GuildPostRecruitment_ChatMessage", Esc(d.guildName), Esc(d.recruitmentMessage),
                        LinkId(ChatMessageContentSystemType.GUILD_RECRUITMENT, d.guildId));
                }
                case ChatMessageContentSystemType.GLOBAL_ARENA_REPLAY:
                {
                    var d = Nested<ChatMessageContentSystemTypeContent_GlobalArenaReplay>(wrapper.content);
                    return Localization.Format("GlobalArena_ShareReplay", Esc(d.userName), Esc(d.oppName),
                        LinkId(ChatMessageContentSystemType.GLOBAL_ARENA_REPLAY, d.link));
                }
                default:
                    // Our own local notices carry our texts; a player's plain custom text is escaped like any typed text.
                    return string.IsNullOrEmpty(senderId) ? wrapper.content ?? "" : Esc(wrapper.content);
            }
        }
        catch (FormatException e)
        {
            Logger.Debug($"Chat record {chatRecordId}: custom content not shown as a system message: {e.Message}");
            return raw;
        }
    }

    string TopAnnouncementMessage()
    {
        var raw = Esc(content);
        try
        {
            var announcement = Nested<TopAnnouncementTypeContent>(content);
            if (announcement.topAnnouncementType != TopAnnouncementType.PvpTopUserLogin) return raw;
            var d = Nested<TopAnnouncementTypeContent_PvpTopUserLogin>(content);
            return Localization.Format("Chat_TopAnnouncement_PvpTopUserLogin", Esc(d.userName));
        }
        catch (FormatException e)
        {
            Logger.Debug($"Chat record {chatRecordId}: top announcement not shown: {e.Message}");
            return raw;
        }
    }

    /// <summary>The link id the chat screens act on when the line is tapped: the kind's name, "_" and an id.</summary>
    static string LinkId(ChatMessageContentSystemType type, string? id) => CheckedLinkId(type + "_" + id);

    // A link id that has none of the known shapes makes no link: the sentence is shown with an empty one, which acts on nothing.
    static string CheckedLinkId(string? id) => ChatText.IsValidLinkId(id) ? id! : "";

    /// <summary>A contest position as the contest screens name it: "GuildEventContest_PositionFormat" of stage and region names.</summary>
    static string ContestRegionFullName(string stageName, string region) =>
        Localization.Format("GuildEventContest_PositionFormat",
            Localization.Get("GuildEventContest_" + stageName),
            Localization.Get("GuildEventContest_" + region));

    static string Esc(string? text) => EscapePlayerText(text ?? "");

    // A position call names the sentence it is shown with: only the two region sentences are taken.
    static ChatMessageContentSystemTypeContent_GuildEventOccupiedRegion Region(string? json)
    {
        var d = Nested<ChatMessageContentSystemTypeContent_GuildEventOccupiedRegion>(json);
        return d.key != null && RegionKeys.Contains(d.key) ? d : throw new FormatException($"'{d.key}' is not a position sentence");
    }

    static T Nested<T>(string? json) where T : class =>
        WireJson.TryDecode<T>(json, out var value, out var error)
            ? value!
            : throw new FormatException($"Not a {typeof(T).Name}: {json}", error);
}

/// <summary>The content of a REFERENCE message: a reply that quotes another message.</summary>
public class ChatReferenceContent
{
    public string? message { get; set; }
    public string? referenceMessage { get; set; }
    public string? referenceSticker { get; set; }
    public string? referenceSenderId { get; set; }

    public ChatReferenceContent() { }

    /// <summary>Quotes a sticker by its key, any other message by the text it shows.</summary>
    public ChatReferenceContent(string? message, ChatRecord referenceRecord)
    {
        this.message = message;
        if (referenceRecord.chatMessageContentType == ChatMessageContentType.STICKER)
            referenceSticker = referenceRecord.content;
        else
            referenceMessage = referenceRecord.message;
        referenceSenderId = referenceRecord.senderId;
    }
}

/// <summary>The content of a CUSTOM message: a kind and that kind's document as JSON text.</summary>
public class ChatMessageContentSystemTypeContent
{
    public ChatMessageContentSystemType type { get; set; }
    public string? content { get; set; }

    public ChatMessageContentSystemTypeContent() { }

    public ChatMessageContentSystemTypeContent(ChatMessageContentSystemType type, string? content)
    {
        this.type = type;
        this.content = content;
    }

    /// <summary>The document written as JSON text.</summary>
    public ChatMessageContentSystemTypeContent(ChatMessageContentSystemType type, object? contentObj)
    {
        this.type = type;
        content = WireJson.EncodeObject(contentObj);
    }
}

/// <summary>A guild event call (kinds 1 and 2).</summary>
public class ChatMessageContentSystemTypeContent_GuildEventOccupiedRegion
{
    /// <summary>A localization key.</summary>
    public string? key { get; set; }
    public string? userName { get; set; }
    public string? regionKey { get; set; }
    public string? linkId { get; set; }

    public ChatMessageContentSystemTypeContent_GuildEventOccupiedRegion() { }

    public ChatMessageContentSystemTypeContent_GuildEventOccupiedRegion(string? key, string? userName, string? regionKey, string? linkId)
    {
        this.key = key;
        this.userName = userName;
        this.regionKey = regionKey;
        this.linkId = linkId;
    }
}

public class ChatMessageContentSystemTypeContent_MultiBossInvite
{
    public string? userName { get; set; }
    public string? teamId { get; set; }
    public string? battleId { get; set; }

    public ChatMessageContentSystemTypeContent_MultiBossInvite() { }

    public ChatMessageContentSystemTypeContent_MultiBossInvite(string? userName, string? teamId, string? battleId)
    {
        this.userName = userName;
        this.teamId = teamId;
        this.battleId = battleId;
    }
}

public class ChatMessageContentSystemTypeContent_GuildRecruitment
{
    public string? guildId { get; set; }
    public string? guildName { get; set; }
    public string? recruitmentMessage { get; set; }

    public ChatMessageContentSystemTypeContent_GuildRecruitment() { }

    public ChatMessageContentSystemTypeContent_GuildRecruitment(string? guildId, string? guildName, string? recruitmentMessage)
    {
        this.guildId = guildId;
        this.guildName = guildName;
        this.recruitmentMessage = recruitmentMessage;
    }
}

public class ChatMessageContentSystemTypeContent_GlobalArenaReplay
{
    public string? userName { get; set; }
    public string? oppName { get; set; }
    public string? link { get; set; }

    public ChatMessageContentSystemTypeContent_GlobalArenaReplay() { }

    public ChatMessageContentSystemTypeContent_GlobalArenaReplay(string? userName, string? oppName, string? link)
    {
        this.userName = userName;
        this.oppName = oppName;
        this.link = link;
    }
}

/// <summary>The content of a TOP_ANNOUNCEMENT message.</summary>
public class TopAnnouncementTypeContent
{
    public TopAnnouncementType topAnnouncementType { get; set; }
}

public class TopAnnouncementTypeContent_PvpTopUserLogin
{
    public TopAnnouncementType topAnnouncementType { get; set; }
    public string? userName { get; set; }
}

// Mail

public class UserMail
{
    public string? mailId { get; set; }
    public string? userId { get; set; }
    public MailType mailType { get; set; }
    public string? settingId { get; set; }
    public string? mailTitle { get; set; }
    public string? mailContent { get; set; }
    public RewardData[]? rewardList { get; set; }
    public bool isNew { get; set; }
    public bool isRead { get; set; }
    public bool claimed { get; set; }
    public bool isExpired { get; set; }
    public DateTime expireTime { get; set; }
    public DateTime lastUpdate { get; set; }
    public DateTime createTime { get; set; }
}

// Chat requests and replies

/// <summary>One channel of the channel list.</summary>
public class ChannelListEntry
{
    public string? channelId { get; set; }
    public bool hidden { get; set; }
}

public class ChannelListResponse
{
    public ChannelListEntry[]? channels { get; set; }
}

public class ChatHistoryResponse
{
    public ChatRecord[]? chatHistory { get; set; }
}

public class GetChannelMessagesQuary
{
    public string? channelId { get; set; }
    public int take { get; set; }
    public string? cursor { get; set; }
}

public class GetChannelMessagesResponse
{
    public string? channelId { get; set; }
    public ChatRecord[]? messages { get; set; }
    public string? cursor { get; set; }
}

/// <summary>One live message ("Chat:Message").</summary>
public class ChatMessagesResponse
{
    public string? channelId { get; set; }
    public string? senderId { get; set; }
    public ChatMessage? message { get; set; }
    public string? chatRecordId { get; set; }
}

public class SendMessageQuary
{
    public string? channelId { get; set; }
    public ChatMessage? message { get; set; }
}

public class SendJoinPrivateChannelQuary
{
    public string? user1Id { get; set; }
    public string? user2Id { get; set; }
}

public class ChannelIdQuary
{
    public string? channelId { get; set; }
}

public class JoinChannelResponse
{
    public string? channelId { get; set; }
    public string? type { get; set; }
    public string? userId { get; set; }
}

/// <summary>The mailbox, the data of every mail reply.</summary>
public class UserMailResponse
{
    public UserMail[]? mailList { get; set; }
}

/*
 * Checks how a ChatRecord turns its content type and content into the line the chat shows, and how
 * chat records and mail travel as JSON. A custom message is nested: the content is a JSON text
 * with a type and a second JSON text inside, and the message getter unpacks both before filling a
 * localized sentence. The tests depend on static hooks on ChatRecord, on localized texts and on
 * the game clock, so each one that is changed is put back afterwards. The class runs in the
 * CoreStatics collection, so it does not run in parallel with other classes of that collection.
 */
using Game.Net.Records;
using Game.Tests.Core;

namespace Game.Tests.Net.Records;

[Collection(CoreStatics.Name)]
public class ChatRecordsTests : IDisposable
{
    /// <summary>
    /// Saved when the instance is built, before a test can replace the hook, so that Dispose can
    /// restore it. The hook is static, and a replacement left in place would change the expected
    /// lines of later tests.
    /// </summary>
    readonly Func<string, string> _savedEscape = ChatRecord.EscapePlayerText;
    readonly Func<string, string?>? _savedNames = ChatRecord.SenderName;

    /// <summary>
    /// The first line names the columns, and each later one gives a key and its sentence. In the
    /// sentences with a link, the link id and the visible name are separate placeholders, so a
    /// wrong argument order shows up in the expected text.
    /// </summary>
    readonly LocalizationScope _texts = new("""
        key,cn
        sticker_smile,微笑
        GuildEventOccupied_Chat_GatherPosition,{0} 召集到 <link={1}>{2}</link>
        GuildEventOccupied_Call,{0} 在 {2}
        Region_North,北境
        GuildEventContest_PositionFormat,{0}-{1}
        GuildEventContest_Stage1,第一關
        GuildEventContest_A,甲區
        MultiBossInviteChatMessage,{0} 邀請挑戰 {1} <link={2}>加入</link>
        GuildPostRecruitment_ChatMessage,{0}招募:{1} <link={2}>申請</link>
        GlobalArena_ShareReplay,{0} vs {1} <link={2}>觀看</link>
        Chat_TopAnnouncement_PvpTopUserLogin,榜首 {0} 上線了
        """);

    // Position calls and invites name their sender by the sender's cached profile.
    public ChatRecordsTests() => ChatRecord.SenderName = id => id == "S1100004" ? "宙斯" : null;

    /// <summary>
    /// Runs after each test case, even a failed one, so the texts and both hooks do not leak into
    /// the next.
    /// </summary>
    public void Dispose()
    {
        _texts.Dispose();
        ChatRecord.EscapePlayerText = _savedEscape;
        ChatRecord.SenderName = _savedNames;
    }

    static string Json(object value) => WireJson.EncodeObject(value);

    /// <summary>
    /// Builds content the way a sender does: the document becomes JSON text inside the wrapper, and
    /// the wrapper is encoded again. The result is the string that belongs in ChatRecord.content.
    /// </summary>
    static string Custom(ChatMessageContentSystemType type, object document) =>
        Json(new ChatMessageContentSystemTypeContent(type, document));

    /// <summary>
    /// The sender here is S1000002, for whom the name hook returns null. Tests that need a resolved
    /// sender name build their own record with S1100004.
    /// </summary>
    static ChatRecord Record(ChatMessageContentType type, string? content) =>
        new() { chatRecordId = "c1", senderId = "S1000002", content = content, contentType = type.ToString() };

    /// <summary>
    /// Each row holds a content type, the content and the line expected from it. Content that
    /// cannot be read, or whose type is not known, falls back to the raw content, escaped. The
    /// region key GuildEventContest_Stage1_A is looked up as GuildEventContest_Stage1 and
    /// GuildEventContest_A, which the position format joins as 第一關-甲區. The boss invite carries the
    /// name 赫拉 but shows 宙斯, because the sender's name comes from the hook. In link ids, the kind
    /// is put before the carried id, as in MULTIBOSS_INVITE_ followed by the team id.
    /// </summary>
    public static TheoryData<string, string?, string> Lines => new()
    {
        { "TEXT", "你好", "你好" },
        { "INVITE", "inv", "inv" },
        { "SYSTEM", "sys", "sys" },
        { "STICKER", "sticker_smile", "[微笑]" },
        { "STICKER", "sticker_missing", "[sticker_missing]" },
        { "REFERENCE", Json(new ChatReferenceContent { message = "同意", referenceMessage = "出發?" }), "同意" },
        { "REFERENCE", "{broken", "{broken" },
        { "CUSTOM", "{broken", "{broken" },
        { "CUSTOM", Json(new ChatMessageContentSystemTypeContent(ChatMessageContentSystemType.TEXT, "內文")), "內文" },
        { "CUSTOM", Custom(ChatMessageContentSystemType.GUILD_EVENT_OCCUPIED_REGION,
            new ChatMessageContentSystemTypeContent_GuildEventOccupiedRegion("GuildEventOccupied_Chat_GatherPosition", "宙斯", "Region_North", "GuildEventOccupied_map_3_North")),
            "宙斯 召集到 <link=GuildEventOccupied_map_3_North>北境</link>" },
        { "CUSTOM", Custom(ChatMessageContentSystemType.GUILD_EVENT_CONTEST_REGION,
            new ChatMessageContentSystemTypeContent_GuildEventOccupiedRegion("GuildEventOccupied_Chat_GatherPosition", "宙斯", "GuildEventContest_Stage1_A", "GuildEventContest_Stage1_A")),
            "宙斯 召集到 <link=GuildEventContest_Stage1_A>第一關-甲區</link>" },
        { "CUSTOM", Custom(ChatMessageContentSystemType.GUILD_EVENT_CONTEST_REGION,
            new ChatMessageContentSystemTypeContent_GuildEventOccupiedRegion("GuildEventOccupied_Call", "宙斯", "GuildEventContest_Stage1", "x")),
            Custom(ChatMessageContentSystemType.GUILD_EVENT_CONTEST_REGION,
            new ChatMessageContentSystemTypeContent_GuildEventOccupiedRegion("GuildEventOccupied_Call", "宙斯", "GuildEventContest_Stage1", "x")) },
        { "CUSTOM", Custom(ChatMessageContentSystemType.MULTIBOSS_INVITE, new ChatMessageContentSystemTypeContent_MultiBossInvite("赫拉", "665f0a1b2c3d4e5f6076b001", "mb-3")),
            "宙斯 邀請挑戰 mb-3 <link=MULTIBOSS_INVITE_665f0a1b2c3d4e5f6076b001>加入</link>" },
        { "CUSTOM", Custom(ChatMessageContentSystemType.GUILD_RECRUITMENT, new ChatMessageContentSystemTypeContent_GuildRecruitment("665f0a1b2c3d4e5f6075a001", "眾神殿", "歡迎")),
            "眾神殿招募:歡迎 <link=GUILD_RECRUITMENT_665f0a1b2c3d4e5f6075a001>申請</link>" },
        { "CUSTOM", Custom(ChatMessageContentSystemType.GLOBAL_ARENA_REPLAY, new ChatMessageContentSystemTypeContent_GlobalArenaReplay("雅典娜", "阿瑞斯", "S1100002|3|1|0")),
            "雅典娜 vs 阿瑞斯 <link=GLOBAL_ARENA_REPLAY_S1100002|3|1|0>觀看</link>" },
        { "CUSTOM", Json(new ChatMessageContentSystemTypeContent(ChatMessageContentSystemType.MULTIBOSS_INVITE, "not json")),
            Json(new ChatMessageContentSystemTypeContent(ChatMessageContentSystemType.MULTIBOSS_INVITE, "not json")) },
        { "TOP_ANNOUNCEMENT", """{"topAnnouncementType":0,"userName":"波賽頓"}""", "榜首 波賽頓 上線了" },
        { "TOP_ANNOUNCEMENT", """{"topAnnouncementType":1,"userName":"x"}""", """{"topAnnouncementType":1,"userName":"x"}""" },
        { "TOP_ANNOUNCEMENT", "oops", "oops" },
        { "NOT_A_TYPE", "raw", "raw" },
        { "TEXT", null, "" },
        // Whatever another player chose shows as written, markup included.
        { "TEXT", "<color=#FF0000>集合</color>", "&lt;color=#FF0000>集合&lt;/color>" },
        { "INVITE", "<b>來</b>", "&lt;b>來&lt;/b>" },
        { "SYSTEM", "a&b", "a&amp;b" },
        { "STICKER", "<b>", "[&lt;b>]" },
        { "REFERENCE", Json(new ChatReferenceContent { message = "<i>同意", referenceMessage = "出發?" }), "&lt;i>同意" },
        { "CUSTOM", "{<broken", "{&lt;broken" },
        { "CUSTOM", Json(new ChatMessageContentSystemTypeContent(ChatMessageContentSystemType.TEXT, "<b>內文")), "&lt;b>內文" },
        { "TOP_ANNOUNCEMENT", "<b>", "&lt;b>" },
        // A position call shows only as one of the two position sentences; any other key is the raw content, escaped.
        { "CUSTOM", Custom(ChatMessageContentSystemType.GUILD_EVENT_OCCUPIED_REGION,
            new ChatMessageContentSystemTypeContent_GuildEventOccupiedRegion("GuildEventOccupied_Call", "<b>宙斯", "Region_North", "r7")),
            Custom(ChatMessageContentSystemType.GUILD_EVENT_OCCUPIED_REGION,
            new ChatMessageContentSystemTypeContent_GuildEventOccupiedRegion("GuildEventOccupied_Call", "<b>宙斯", "Region_North", "r7")).Replace("<", "&lt;") },
    };

    [Theory]
    [MemberData(nameof(Lines))]
    public void Message_is_the_line_the_chat_shows(string contentType, string? content, string expected)
    {
        // The name hook knows this sender, which the position and invite rows rely on.
        var record = new ChatRecord { senderId = "S1100004", content = content, contentType = contentType };
        Assert.Equal(expected, record.message);
    }

    [Fact]
    public void Malformed_custom_content_leaves_the_kind_unknown_and_shows_in_its_senders_bubble()
    {
        var record = Record(ChatMessageContentType.CUSTOM, "{broken");
        // The failed parse must not throw: the raw text is shown and the kind stays NONE.
        Assert.Equal("{broken", record.message);
        Assert.Equal(ChatMessageContentSystemType.NONE, record.chatMessageContentSystemType);
        Assert.True(record.IsCustomContentTypeUsingPlayerBubble());
        // Without a sender there is no player whose bubble could hold the line, so the same
        // content loses it.
        record.senderId = "";
        Assert.False(record.IsCustomContentTypeUsingPlayerBubble());
    }

    [Theory]
    [InlineData(ChatMessageContentSystemType.TEXT, true)] // a player's own text, never a system line
    [InlineData(ChatMessageContentSystemType.GUILD_EVENT_OCCUPIED_REGION, false)]
    [InlineData(ChatMessageContentSystemType.GUILD_EVENT_CONTEST_REGION, false)]
    [InlineData(ChatMessageContentSystemType.MULTIBOSS_INVITE, false)]
    [InlineData(ChatMessageContentSystemType.GUILD_RECRUITMENT, true)]
    [InlineData(ChatMessageContentSystemType.GLOBAL_ARENA_REPLAY, true)]
    public void Recruitment_and_replays_use_the_player_bubble(ChatMessageContentSystemType type, bool playerBubble)
    {
        // The document is only an empty object, so the bubble has to follow from the wrapper's
        // type and not from what the document holds.
        var record = Record(ChatMessageContentType.CUSTOM, Json(new ChatMessageContentSystemTypeContent(type, "{}")));
        Assert.Equal(playerBubble, record.IsCustomContentTypeUsingPlayerBubble());
        Assert.Equal(type, record.chatMessageContentSystemType);
    }

    [Theory]
    [InlineData(ChatMessageContentType.TEXT)]
    [InlineData(ChatMessageContentType.STICKER)]
    [InlineData(ChatMessageContentType.TOP_ANNOUNCEMENT)]
    public void Other_messages_have_no_kind_and_no_player_bubble(ChatMessageContentType type)
    {
        // The content would count as guild recruitment in a CUSTOM record. With any of these
        // content types it must not be read as a wrapper at all.
        var record = Record(type, Json(new ChatMessageContentSystemTypeContent(ChatMessageContentSystemType.GUILD_RECRUITMENT, "{}")));
        Assert.False(record.IsCustomContentTypeUsingPlayerBubble());
        Assert.Equal(ChatMessageContentSystemType.NONE, record.chatMessageContentSystemType);
        Assert.Null(record.chatReferenceContent);
    }

    [Fact]
    public void Reference_content_is_read_once_and_cached()
    {
        var record = Record(ChatMessageContentType.REFERENCE, Json(new ChatReferenceContent { message = "好", referenceSenderId = "S1" }));
        // The first read parses the content and keeps the object.
        var first = record.chatReferenceContent;
        // Changing content afterwards has no effect on the parsed reference: the same object comes
        // back, and message still shows the old text. A caller that needs new content therefore
        // has to make a new record.
        record.content = Json(new ChatReferenceContent { message = "changed" });
        Assert.Same(first, record.chatReferenceContent);
        Assert.Equal("好", record.message);
    }

    [Fact]
    public void A_reply_quotes_a_sticker_by_key_and_other_messages_by_their_text()
    {
        var sticker = Record(ChatMessageContentType.STICKER, "sticker_smile");
        var quoteSticker = new ChatReferenceContent("哈", sticker);
        // For a sticker only the key is stored and the message stays null, so whoever shows the
        // quote can look the sticker up again.
        Assert.Equal(("sticker_smile", null as string, "S1000002"), (quoteSticker.referenceSticker, quoteSticker.referenceMessage, quoteSticker.referenceSenderId));

        var invite = Record(ChatMessageContentType.CUSTOM, Custom(ChatMessageContentSystemType.GUILD_RECRUITMENT,
            new ChatMessageContentSystemTypeContent_GuildRecruitment("665f0a1b2c3d4e5f6075a001", "眾神殿", "歡迎")));
        var quoteInvite = new ChatReferenceContent("我要加入", invite);
        // For other messages the quote stores the finished line, link included, and not the nested
        // JSON it was made from.
        Assert.Equal("眾神殿招募:歡迎 <link=GUILD_RECRUITMENT_665f0a1b2c3d4e5f6075a001>申請</link>", quoteInvite.referenceMessage);
        Assert.Null(quoteInvite.referenceSticker);
    }

    [Fact]
    public void Nested_documents_travel_as_json_text_two_levels_deep()
    {
        // Two levels are needed because each content field is a string on the wire, not an object.
        // The checks below parse one level at a time.
        var message = new ChatMessage(
            Custom(ChatMessageContentSystemType.GUILD_RECRUITMENT, new ChatMessageContentSystemTypeContent_GuildRecruitment("g1", "n", "m")),
            ChatMessageContentType.CUSTOM, ChatChannelType.Server);
        var sent = Wire.Written(message);
        // The content type and channel are sent as names, unlike the wrapper's type, which is a
        // number.
        Assert.Equal(("CUSTOM", "Server"), (sent.GetProperty("contentType").GetString(), sent.GetProperty("channelType").GetString()));
        var wrapper = Wire.Parse(sent.GetProperty("content").GetString()!);
        // The kind travels as its integer value, 4 for GUILD_RECRUITMENT, so renumbering the
        // enumeration would change how sent messages are read.
        Assert.Equal(4, wrapper.GetProperty("type").GetInt32());
        var inner = Wire.Parse(wrapper.GetProperty("content").GetString()!);
        // The innermost document is compared as exact text, so its key order is fixed too.
        Assert.Equal("""{"guildId":"g1","guildName":"n","recruitmentMessage":"m"}""", inner.GetRawText());
    }

    [Fact]
    public void A_live_message_is_stamped_with_the_server_clock()
    {
        var device = new DateTimeOffset(2025, 3, 1, 12, 0, 0, TimeSpan.Zero);
        // The fake clock stands at 12:00:00 and timeDiff is 90 seconds, which is subtracted, so
        // the record must be stamped 11:58:30 UTC. The instance is static and must be set before
        // the record is constructed.
        Game.Core.GameTime.UseInstance(new Game.Core.GameTime(new Microsoft.Extensions.Time.Testing.FakeTimeProvider(device)) { timeDiff = 90 });
        try
        {
            var record = new ChatRecord("ch1", "S1000001", new ChatMessage("嗨", ChatMessageContentType.TEXT, ChatChannelType.Guild), "local-1");
            Assert.Equal(("ch1", "S1000001", "local-1", "嗨", "TEXT"), (record.channelId, record.senderId, record.chatRecordId, record.content, record.contentType));
            Assert.Equal(DateTimeKind.Utc, record.createTime.Kind);
            // The device time alone would be 90 seconds too late.
            Assert.Equal(device.UtcDateTime.AddSeconds(-90), record.createTime);
        }
        finally { Game.Core.GameTime.UseInstance(null); }
    }

    [Fact]
    public void Record_round_trips_without_its_caches()
    {
        // The document lists the fields that belong on the wire. Values the record works out for
        // itself, such as the parsed kind and reference, must not be written with them.
        var record = Wire.RoundTrip<ChatRecord>("""
            {"chatRecordId":"c1","senderId":"S1","channelId":"ch","content":"x","contentType":"TEXT","createTime":"2023-05-11T08:25:18.464Z","ui_ShowDate":true,"doSkipBulletScreen":false}
            """);
        // The wire holds the type as text, and this property gives the matching enumeration
        // member.
        Assert.Equal(ChatMessageContentType.TEXT, record.chatMessageContentType);
        Wire.RoundTrip<ChatChannel>("""{"channelId":"ch","type":"Guild"}""");
    }

    [Fact]
    public void Values_from_other_players_pass_through_the_escape_but_our_texts_do_not()
    {
        // Replaces the escape with one that only touches the opening bracket. Dispose puts the
        // real one back.
        ChatRecord.EscapePlayerText = s => s.Replace("<", "&lt;");
        // Two hostile values in one message: a player name with markup and a link id that tries to
        // close the tag. The name must come out escaped, while the template's own link tag stays
        // intact.
        var record = Record(ChatMessageContentType.CUSTOM, Custom(ChatMessageContentSystemType.GLOBAL_ARENA_REPLAY,
            new ChatMessageContentSystemTypeContent_GlobalArenaReplay("<b>宙斯", "阿瑞斯", "x><evil")));
        // A link id of no known shape makes no link.
        Assert.Equal("&lt;b>宙斯 vs 阿瑞斯 <link=>觀看</link>", record.message);
    }

    [Fact]
    public void Mail_round_trips()
    {
        var mail = Wire.RoundTrip<UserMail>("""
            {"mailId":"m1","userId":"u","mailType":2,"settingId":"s","mailTitle":"t","mailContent":"c","rewardList":[{"assetType":0,"assetId":"","amount":100}],
             "isNew":true,"isRead":false,"claimed":false,"isExpired":false,"expireTime":"2023-06-01T00:00:00.000Z","lastUpdate":"2023-05-11T08:25:18.464Z","createTime":"2023-05-11T08:25:18.464Z"}
            """);
        // The integer 2 stands for GUILD.
        Assert.Equal(MailType.GUILD, mail.mailType);
    }
}

/*
 * Exercises ChatText directly and then through ChatRecord.message. Sanitize escapes text and cuts
 * it when it is too large, IsValidLinkId accepts only a few exact id shapes, and Cut and
 * CodePoints count whole code points instead of chars. The Display rows then show these rules
 * combined with the sender's name and the localized sentences. As the name hook and the texts are
 * static, the constructor sets them and Dispose restores them for each case.
 */
using Game.Net.Records;
using Game.Tests.Core;

namespace Game.Tests.Net.Records;

/// <summary>What of another player's text may draw as markup, how long it may be, and which link ids are acted on.</summary>
[Collection(CoreStatics.Name)]
public sealed class ChatTextTests : IDisposable
{
    readonly Func<string, string?>? _savedNames = ChatRecord.SenderName;
    /// <summary>
    /// These sentences build their links with an a tag, so the expected lines differ in markup from
    /// templates that use a link tag.
    /// </summary>
    readonly LocalizationScope _texts = new("""
        key,cn
        GuildEventOccupied_Chat_GatherPosition,{0} 召集到 <a href={1}>{2}</a>
        Region_North,北境
        MultiBossInviteChatMessage,{0} 邀請挑戰 {1} <a href={2}>加入</a>
        """);

    /// <summary>
    /// The one known sender resolves to 真名, chosen to differ from the 假名 carried in a message, so
    /// the expected line shows which of the two was used.
    /// </summary>
    public ChatTextTests() => ChatRecord.SenderName = id => id == "S1100004" ? "真名" : null;

    public void Dispose()
    {
        _texts.Dispose();
        ChatRecord.SenderName = _savedNames;
    }

    /// <summary>
    /// A sprite tag survives only in its exact form, with a number from 0 to 24: a space, a leading
    /// zero, another attribute, capitals or a missing bracket make it plain text. Ampersands are
    /// escaped as well, so a typed &amp;lt; becomes &amp;amp;lt; and cannot turn into a bracket
    /// when drawn. The closing bracket is left alone.
    /// </summary>
    [Theory]
    [InlineData("你好", "你好")]
    [InlineData("<b>粗</b>", "&lt;b>粗&lt;/b>")]
    [InlineData("a&b &lt;", "a&amp;b &amp;lt;")]
    [InlineData("笑<sprite=3>!", "笑<sprite=3>!")]
    [InlineData("<sprite=0><sprite=24>", "<sprite=0><sprite=24>")]
    [InlineData("<sprite=25>", "&lt;sprite=25>")]
    [InlineData("<sprite= 3>", "&lt;sprite= 3>")]
    [InlineData("<sprite=03>", "&lt;sprite=03>")]
    [InlineData("<sprite=3", "&lt;sprite=3")]
    [InlineData("<sprite=3 name=x>", "&lt;sprite=3 name=x>")]
    [InlineData("<SPRITE=3>", "&lt;SPRITE=3>")]
    [InlineData("<sprite=1234>", "&lt;sprite=1234>")]
    [InlineData("<a href=GUILD_RECRUITMENT_665f0a1b2c3d4e5f6075a001>入</a>", "&lt;a href=GUILD_RECRUITMENT_665f0a1b2c3d4e5f6075a001>入&lt;/a>")]
    [InlineData("", "")]
    [InlineData(null, "")]
    public void Sanitize_escapes_everything_but_exact_emoji_tags(string? text, string expected) =>
        Assert.Equal(expected, ChatText.Sanitize(text));

    [Fact]
    public void Text_over_4_KB_is_not_parsed_but_escaped_and_cut_to_200_code_points_without_splitting_a_pair()
    {
        // Ten ASCII characters and 1,100 emoji make 2,210 chars but 4,410 bytes in UTF-8, so a
        // limit of 4,096 counted in chars would miss this text.
        var text = "<sprite=3>" + string.Concat(Enumerable.Repeat("😀", 1100));
        var shown = ChatText.Sanitize(text);
        // Even a valid sprite tag is escaped here, since oversized text is not searched for tags.
        Assert.StartsWith("&lt;sprite=3>", shown);
        // The escape is undone before counting because the cut comes first: 10 code points for the
        // tag and 190 emoji make 200, and the escape then lengthens the string.
        Assert.Equal(200, ChatText.CodePoints(shown.Replace("&lt;", "<")));
        Assert.False(char.IsHighSurrogate(shown[^1]));
        // The JSON is well formed but too large, so the record must show the start of the raw
        // content and not the inner text of x's. It has nothing to escape, so the plain cut is the
        // expected line.
        var record = new ChatRecord { senderId = "S1100004", contentType = "CUSTOM", content = "{\"type\":0,\"content\":\"" + new string('x', 5000) + "\"}" };
        Assert.Equal(ChatText.Cut(record.content, 200), record.message);
    }

    /// <summary>
    /// Map ids need a number and a plain region name, contest ids exactly two parts. Invite and
    /// recruitment ids need 24 lowercase hexadecimal digits, and a replay id ends in a field that
    /// is 0 or 1. Trailing characters are refused too, so an accepted id cannot close the tag it is
    /// placed in.
    /// </summary>
    [Theory]
    [InlineData("GuildEventOccupied_map_3_North", true)]
    [InlineData("GuildEventOccupied_map_x_North", false)]
    [InlineData("GuildEventOccupied_map_3_No-rth", false)]
    [InlineData("GuildEventOccupied_3_North", false)]
    [InlineData("GuildEventContest_Stage1_A", true)]
    [InlineData("GuildEventContest_Stage1_A_B", false)]
    [InlineData("MULTIBOSS_INVITE_665f0a1b2c3d4e5f6076b001", true)]
    [InlineData("MULTIBOSS_INVITE_665F0A1B2C3D4E5F6076B001", false)]
    [InlineData("MULTIBOSS_INVITE_665f0a1b2c3d4e5f6076b0", false)]
    [InlineData("GUILD_RECRUITMENT_665f0a1b2c3d4e5f6075a001", true)]
    [InlineData("GUILD_RECRUITMENT_665f0a1b2c3d4e5f6075a001>", false)]
    [InlineData("GLOBAL_ARENA_REPLAY_S1100002|3|1|0", true)]
    [InlineData("GLOBAL_ARENA_REPLAY_S1100002|3|1|1", true)]
    [InlineData("GLOBAL_ARENA_REPLAY_S1100002|3|1|2", false)]
    [InlineData("GLOBAL_ARENA_REPLAY_S1100002|3|1", false)]
    [InlineData("GLOBAL_ARENA_REPLAY_S1 100002|3|1|0", false)]
    [InlineData("https://example.invalid/", false)]
    [InlineData("", false)]
    public void Link_ids_have_strict_shapes(string id, bool valid) => Assert.Equal(valid, ChatText.IsValidLinkId(id));

    [Fact]
    public void A_link_id_over_128_characters_is_refused()
    {
        // The prefix has 18 characters, so this id is 18 + 60 + 1 + 60 = 139 long. The next one
        // has the same shape and 83 characters, which shows that the length alone causes the
        // refusal.
        Assert.False(ChatText.IsValidLinkId("GuildEventContest_" + new string('A', 60) + "_" + new string('B', 60)));
        Assert.True(ChatText.IsValidLinkId("GuildEventContest_" + new string('A', 32) + "_" + new string('B', 32)));
    }

    static string Custom(ChatMessageContentSystemType type, object document) =>
        WireJson.EncodeObject(new ChatMessageContentSystemTypeContent(type, document));

    /// <summary>
    /// Each row holds the sender, the content, the expected line and whether the player's bubble is
    /// used. An unknown type number such as 42 is treated like plain text from a player: escaped
    /// and in the bubble. Only content without a sender keeps its markup.
    /// </summary>
    public static TheoryData<string?, string, string, bool> Display => new()
    {
        // A position call names its sender by the cached profile, not the name it carries.
        { "S1100004", Custom(ChatMessageContentSystemType.GUILD_EVENT_OCCUPIED_REGION,
            new ChatMessageContentSystemTypeContent_GuildEventOccupiedRegion("GuildEventOccupied_Chat_GatherPosition", "假名", "Region_North", "GuildEventOccupied_map_3_North")),
            "真名 召集到 <a href=GuildEventOccupied_map_3_North>北境</a>", false },
        // A forged link id makes no link.
        { "S1100004", Custom(ChatMessageContentSystemType.MULTIBOSS_INVITE, new ChatMessageContentSystemTypeContent_MultiBossInvite("x", "t1><b", "mb")),
            "真名 邀請挑戰 mb <a href=>加入</a>", false },
        // A foreign sentence key is shown as the raw content, escaped.
        { "S1100004", Custom(ChatMessageContentSystemType.GUILD_EVENT_OCCUPIED_REGION,
            new ChatMessageContentSystemTypeContent_GuildEventOccupiedRegion("MultiBossInviteChatMessage", "x", "Region_North", "GuildEventOccupied_map_3_North")),
            Custom(ChatMessageContentSystemType.GUILD_EVENT_OCCUPIED_REGION,
            new ChatMessageContentSystemTypeContent_GuildEventOccupiedRegion("MultiBossInviteChatMessage", "x", "Region_North", "GuildEventOccupied_map_3_North")).Replace("<", "&lt;"), false },
        // A player's plain custom text: escaped, in the player's bubble; the same from nobody is our own notice.
        { "S1100004", WireJson.EncodeObject(new ChatMessageContentSystemTypeContent(ChatMessageContentSystemType.TEXT, "<color=red>系統</color>")), "&lt;color=red>系統&lt;/color>", true },
        { "", WireJson.EncodeObject(new ChatMessageContentSystemTypeContent(ChatMessageContentSystemType.TEXT, "<color=#ffcc00>公告</color>")), "<color=#ffcc00>公告</color>", false },
        { "S1100004", WireJson.EncodeObject(new ChatMessageContentSystemTypeContent(ChatMessageContentSystemType.NONE, "<b>x")), "&lt;b>x", true },
        { "S1100004", "{\"type\":42,\"content\":\"<b>x\"}", "&lt;b>x", true },
        { "S1100004", "not json <b>", "not json &lt;b>", true },
    };

    [Theory]
    [MemberData(nameof(Display))]
    public void Custom_lines_by_sender_and_type(string? sender, string content, string expected, bool playerBubble)
    {
        var record = new ChatRecord { senderId = sender, contentType = "CUSTOM", content = content };
        Assert.Equal(expected, record.message);
        // Checked on the same record as the line, so the text and the bubble must agree on who is
        // speaking.
        Assert.Equal(playerBubble, record.IsCustomContentTypeUsingPlayerBubble());
    }

    [Fact]
    public void Cut_counts_code_points_and_never_splits_a_pair()
    {
        Assert.Equal("ab", ChatText.Cut("abc", 2));
        // Each emoji takes two chars, so the result has four; cutting by chars would have kept
        // only one emoji.
        Assert.Equal("😀😀", ChatText.Cut("😀😀😀", 2));
        // Four chars, but the surrogate pair counts once.
        Assert.Equal(3, ChatText.CodePoints("a😀b"));
    }
}

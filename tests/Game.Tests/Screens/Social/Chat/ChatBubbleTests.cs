/*
 * Checks how chat records become bubbles and what a tap on their links does. The bubble tests
 * instantiate a message cell from its template, give it a record through Setup and read the
 * layout, texts and click handler it ends up with. The invite and position tests register small
 * pages of their own, so they can see whether a link opened a lobby or started a walk. Requests
 * are observed in the recorded wire traffic, answers are supplied by the test, and frames must be
 * run before popups and pages appear. All three classes are in the CoreStatics collection, so
 * xUnit runs their tests one after another.
 */
using Engine.Core;
using Engine.Ui;
using Game.Core.Installers;
using Game.Data.Guild;
using Game.Net;
using Game.Net.Records;
using Game.Screens.Social.Chat;
using Game.Tests.Core;
using Game.Ui;
using Game.Ui.Common;

namespace Game.Tests.Screens.Social.Chat;

/// <summary>Bubbles by record kind, the width rule, the strip, the settings popup and the link taps.</summary>
[Collection(CoreStatics.Name)]
public sealed class ChatBubbleTests
{
    /// <summary>
    /// Wraps a typed document in the system-message envelope and encodes both together as the
    /// record's content string.
    /// </summary>
    static string Custom(ChatMessageContentSystemType type, object document) =>
        WireJson.EncodeObject(new ChatMessageContentSystemTypeContent(type, document));

    /// <summary>
    /// Both ids are 24 hexadecimal characters; the link test below appends one letter to such an id
    /// to make it unacceptable.
    /// </summary>
    const string Team = "665f0a1b2c3d4e5f6076b001", GuildId = "665f0a1b2c3d4e5f6075a002";

    /// <summary>
    /// Builds a cell the way the chat shows it, but from a single record. Whether the record is the
    /// player's own is passed in and not derived from the sender, so callers must keep the two in
    /// step.
    /// </summary>
    ChatOverlayMessageCell Cell(ChatWorld w, ChatRecord record, bool isSelf, Game.Ui.Theme.Art? sprite = null, UserProfileLite? quoted = null)
    {
        var node = w.Host.Template(InjectedObjectID.ChatOverlayMessageCell).Instantiate(w.Host.Services, w.Host.UIManager.Node);
        var cell = node.GetComponent<ChatOverlayMessageCell>()!;
        // The instantiated cell gets one frame before it is filled.
        w.Host.RunFrames(1);
        cell.Setup(record, w.Host.Get<UserProfileLiteManager>().GetUserProfileLite(record.senderId, null), isSelf, sprite, quoted);
        return cell;
    }

    // The record, its layout, and whether its line follows a link (a system line with none takes no tap).
    public static TheoryData<string, string, string, int, bool> Kinds => new()
    {
        { "TEXT", ChatWorld.Mate, "嗨", 0, false },
        { "TEXT", ChatWorld.Own, "嗨", 1, false },
        { "STICKER", ChatWorld.Mate, "Sticker_0_1", 0, false },
        { "CUSTOM", "", WireJson.EncodeObject(new ChatMessageContentSystemTypeContent(ChatMessageContentSystemType.TEXT, "首領已被擊倒")), 2, false },
        { "CUSTOM", ChatWorld.Mate, WireJson.EncodeObject(new ChatMessageContentSystemTypeContent(ChatMessageContentSystemType.TEXT, "假系統")), 0, false },
        { "CUSTOM", ChatWorld.Mate, Custom(ChatMessageContentSystemType.MULTIBOSS_INVITE, new ChatMessageContentSystemTypeContent_MultiBossInvite("x", Team, "MB1")), 2, true },
        { "CUSTOM", ChatWorld.Mate, Custom(ChatMessageContentSystemType.GUILD_RECRUITMENT, new ChatMessageContentSystemTypeContent_GuildRecruitment(GuildId, "眾神殿", "歡迎")), 0, true },
    };

    /// <summary>
    /// Layout 0 is another player's message, 1 the player's own and 2 a system line. A custom TEXT
    /// counts as a system line only with an empty sender; the same content sent by a player stays
    /// in layout 0, so nobody can pass off a message as a system notice. A team invite takes layout
    /// 2 even with a sender, while a guild recruitment keeps the player layout.
    /// </summary>
    [Theory]
    [MemberData(nameof(Kinds))]
    public void Each_record_takes_its_layout_and_only_a_players_message_bubble_is_a_control(string type, string sender, string content, int unit, bool linked)
    {
        using var w = new ChatWorld();
        var cell = Cell(w, new ChatRecord { senderId = sender, contentType = type, content = content, channelId = ChatWorld.Server }, sender == ChatWorld.Own);
        Assert.Equal(unit, cell.shownUnit);
        // Collects the active ones among the three layouts, so a second layout left visible fails
        // as surely as a wrong one.
        Assert.Equal([unit], Enumerable.Range(0, 3).Where(i => cell.units[i].Node.ActiveSelf));
        var handler = cell.units[unit].clickHandler!;
        Assert.Equal(linked, handler.Enabled);
        // The message menu is for a player's text or sticker: a system line's bubble takes no tap it would ignore.
        Assert.Equal(type != "CUSTOM", cell.units[unit].bubbleButton!.Enabled);
    }

    [Fact]
    public void A_long_text_wraps_at_350_and_a_short_one_keeps_its_width()
    {
        using var w = new ChatWorld();
        // Forty wide characters exceed the limit, so the text's width stops exactly at the maximum
        // and the cell grows in height instead. The one-character message keeps a narrow box,
        // which shows the maximum is a cap and not a fixed width.
        var wide = Cell(w, new ChatRecord { senderId = ChatWorld.Mate, contentType = "TEXT", content = new string('長', 40) }, false);
        Assert.Equal(ChatOverlayMessageCellUnit.MaxTextWidth, wide.units[0].messageText!.Node.SizeDelta.X);
        var narrow = Cell(w, new ChatRecord { senderId = ChatWorld.Mate, contentType = "TEXT", content = "短" }, false);
        Assert.True(narrow.units[0].messageText!.Node.SizeDelta.X < 100);
        Assert.True(wide.Node.SizeDelta.Y > narrow.Node.SizeDelta.Y);
    }

    [Fact]
    public void A_quote_of_a_sticker_shows_the_quoted_sticker_and_no_quote_text()
    {
        using var w = new ChatWorld();
        // A distinct art object stands for the quoted sticker, so the identity check below proves
        // that the cell shows what it was handed.
        var art = new Game.Ui.Theme.MaskArt(Game.Ui.Theme.MaskShape.Circle, Color.Red);
        // The content carries both the reply's own text and the quoted sticker. The reply must
        // still appear in the message text, while the quote area swaps its text for the picture.
        var content = WireJson.EncodeObject(new ChatReferenceContent { message = "好可愛", referenceSticker = "Sticker_0_1", referenceSenderId = ChatWorld.Other });
        var cell = Cell(w, new ChatRecord { senderId = ChatWorld.Mate, contentType = "REFERENCE", content = content }, false, art,
            w.Host.Get<UserProfileLiteManager>().GetUserProfileLite(ChatWorld.Other, null));
        var unit = cell.units[0];
        Assert.True(unit.referenceStickerGameObject!.ActiveSelf);
        Assert.Same(art, unit.referenceSticker!.Art);
        Assert.False(unit.referenceText!.Node.ActiveSelf);
        Assert.Contains("好可愛", unit.messageText!.Value);
    }

    [Fact]
    public void The_strip_shows_the_latest_line_and_99_plus_and_a_local_system_notice_has_no_sender()
    {
        using var w = new ChatWorld();
        // The strip is given its own canvas in the host's loop, since it is built directly here
        // and not opened as part of a page.
        var parent = UI.Canvas("StripCanvas").Node;
        w.Host.Loop.Add(parent);
        var strip = new UiTemplate("strip", ctx => ChatGroup.Build(ctx, parent, 460).Node).Instantiate(w.Host.Services, parent).GetComponent<ChatGroup>()!;
        w.Host.RunFrames(1);
        // The flag that keeps a notice off the bullet screen does not keep it off this strip.
        w.Chat.WriteLocalCustomMessage("公會首領已被擊倒", true, ChatChannelType.System);
        Assert.Equal("<color=#F5C542>[系統]</color> 公會首領已被擊倒", strip.messageText!.Value);
        w.Live(ChatWorld.Server, ChatWorld.Mate, "<b>嗨</b>");
        // The player's opening brackets come out as &lt; so the tags are shown as typed, while the
        // strip's own colour tag around the channel name stays live markup.
        Assert.Equal("<color=#8BE28B>[本服]</color> 雷霆戰神：&lt;b>嗨&lt;/b>", strip.messageText.Value);
        Assert.False(strip.chatNoticeGameObject!.ActiveSelf);
        // A private message raises the unread notice, which the public server line just before it
        // did not.
        w.Live("Private::" + ChatWorld.Own + "::" + ChatWorld.Mate, ChatWorld.Mate, "私下問一下");
        w.Host.RunFrames(1);
        Assert.True(strip.chatNoticeGameObject.ActiveSelf);
        Assert.Empty(Game.Tests.TestHost.Legible.Unreadable(w.Host.Loop, strip.chatNoticeGameObject));
    }

    [Fact]
    public void Settings_start_from_the_defaults_and_all_off_stores_zero_for_each_key()
    {
        using var w = new ChatWorld();
        var popup = w.Host.ShowPopup<ChatSettingPopup>(InjectedObjectID.ChatSettingPopup);
        popup.Setup();
        w.Host.RunFrames(2);
        // The defaults differ by group: all channels are received and may fly, but the first two
        // of the six page switches start off.
        Assert.Equal([true, true, true, true, true, true], popup.receiveChannelToggles.Select(t => t.IsOn));
        Assert.Equal([false, false, true, true, true, true], popup.showBulletScreenPageToggles.Select(t => t.IsOn));
        Assert.Equal([true, true, true, true, true], popup.showBulletScreenChannelToggles.Select(t => t.IsOn));
        // Turning the toggles off is followed by a confirm, and the stored values are read after
        // it.
        foreach (var t in popup.receiveChannelToggles.Concat(popup.showBulletScreenPageToggles).Concat(popup.showBulletScreenChannelToggles)) t.IsOn = false;
        popup.OnClickConfirm();
        var prefs = w.Host.Get<PlayerPrefsManager>();
        // The fallback of -1 tells a stored 0 apart from a key that was never written.
        Assert.Equal((0, 0, 0), (prefs.LoadInt(ChatManager.ChatReceiveChannel, -1), prefs.LoadInt(ChatManager.ChatShowBulletScreenPage, -1), prefs.LoadInt(ChatManager.ChatShowBulletScreenChannel, -1)));
        // Even with an empty channel mask, system lines may still fly; the guild channel obeys its
        // cleared bit.
        Assert.True(w.Chat.DoShowBulletScreenChannel(ChatChannelType.System));
        Assert.False(w.Chat.DoShowBulletScreenChannel(ChatChannelType.Guild));
    }

    [Fact]
    public void Link_taps_act_only_on_checked_ids()
    {
        using var w = new ChatWorld();
        var cell = Cell(w, new ChatRecord { senderId = ChatWorld.Mate, contentType = "CUSTOM", content = Custom(ChatMessageContentSystemType.GUILD_RECRUITMENT,
            new ChatMessageContentSystemTypeContent_GuildRecruitment(GuildId, "眾神殿", "歡迎")) }, false);
        var handler = cell.units[0].clickHandler!;
        // Compared with the count from before the taps, because building the world and the cell
        // may already have sent requests of their own.
        var before = w.Host.Wire.Sent.Count;
        // The right prefix is not enough: one extra character after the guild id makes the link be
        // ignored, just like a text of an unknown form.
        handler.OnLink("GUILD_RECRUITMENT_" + GuildId + "x");
        handler.OnLink("javascript:alert(1)");
        Assert.Equal(before, w.Host.Wire.Sent.Count);

        // A well-formed replay link sends exactly one request, counted over both request names
        // together.
        handler.OnLink("GLOBAL_ARENA_REPLAY_S1100002|3|1|1");
        Assert.Single(w.Sent("GlobalArena:GetReplayDetail").Concat(w.Sent("GlobalArena:ReplayDetail")));
        w.Host.Refuse("GlobalArena:ReplayDetail", "GlobalArena_ReplayNotFound");
        w.Host.RunFrames(2);
        Assert.Equal("找不到此戰鬥回放", w.Alert); // a replay no longer kept says so
        // Three seconds set the replay's alert apart from the guild alert checked next.
        w.Host.RunSeconds(3);

        handler.OnLink("GUILD_RECRUITMENT_" + GuildId);
        Assert.Single(w.Sent(UserGuildManager.GetGuildData));
        // The guild answer with a false status leads to the dissolved alert, so the tap ends in a
        // message to the player.
        w.Receive(UserGuildManager.GetGuildData, new { guildId = GuildId, guildName = "眾神殿", guildStatus = false });
        Assert.Equal("此公會已解散", w.Alert);
    }

    [Fact]
    public void A_link_is_found_under_the_pointer_among_the_texts_glyphs()
    {
        using var w = new ChatWorld();
        var cell = Cell(w, new ChatRecord { senderId = ChatWorld.Mate, contentType = "CUSTOM", content = Custom(ChatMessageContentSystemType.GUILD_RECRUITMENT,
            new ChatMessageContentSystemTypeContent_GuildRecruitment(GuildId, "眾神殿", "歡迎")) }, false);
        w.Host.RunFrames(2);
        var handler = cell.units[0].clickHandler!;
        // Each glyph comes with its place on screen and a link number, where 0 marks text outside
        // a link. Taking one glyph of each sort gives points surely on and surely off the link.
        var glyphs = cell.units[0].messageText!.GetGlyphScreenRects();
        var linked = glyphs.First(g => g.glyph.Link > 0);
        var plain = glyphs.First(g => g.glyph.Link == 0);
        // LinkAt is strict and returns null beside the link, whereas the click handler below is
        // lenient when the line has just one link.
        Assert.Equal("GUILD_RECRUITMENT_" + GuildId, handler.LinkAt(linked.screen.Center));
        Assert.Null(handler.LinkAt(plain.screen.Center));

        // A tap on the line beside its one link still means the link.
        handler.OnPointerClick(new Engine.Input.PointerEvent { Position = plain.screen.Center, Hit = handler.Node });
        // Looking links up sent nothing, so the single request comes from the click.
        Assert.Single(w.Sent(UserGuildManager.GetGuildData));
    }
}

/// <summary>An invite link: confirmed first, then the lobby opens once, on the first record of that team.</summary>
[Collection(CoreStatics.Name)]
public sealed class ChatInviteLinkTests
{
    /// <summary>
    /// A bare lobby page that counts its Setup calls, which lets a test tell a page merely opened
    /// from one set up, and set up once from twice.
    /// </summary>
    public sealed class Lobby(UIManager ui) : PageContainer(ui), Game.Core.MainPage.IRedirectSetup
    {
        public int SetUp;
        public void Setup() => SetUp++;
    }

    /// <summary>
    /// The same id goes into the invite, the tapped link and the later team record; the lobby opens
    /// only when they agree.
    /// </summary>
    const string Team = "665f0a1b2c3d4e5f6076b001";

    // A team invite line in the chat (from another player unless named), its link tapped: the join's confirm is up.
    static ChatWorld InviteTapped(string sender = ChatWorld.Other) => InviteTapped(sender, out _);

    /// <summary>
    /// Leaves the world as it is after the tap, before any confirmation. The handler is handed out
    /// for tests that question the link itself; the caller disposes the world.
    /// </summary>
    static ChatWorld InviteTapped(string sender, out ChatOverlayMessageCellPointerClickHandler handler)
    {
        // The lobby page is registered under the real page's id and signature, so the link's
        // normal way of opening it arrives here.
        var w = new ChatWorld(more: o => o.Page<Lobby>(InjectedObjectID.MultiBossLobbyPage, PageSignature.MultiBossLobbyPage));
        var content = WireJson.EncodeObject(new ChatMessageContentSystemTypeContent(ChatMessageContentSystemType.MULTIBOSS_INVITE,
            (object)new ChatMessageContentSystemTypeContent_MultiBossInvite("月影", Team, "1")));
        var node = w.Host.Template(InjectedObjectID.ChatOverlayMessageCell).Instantiate(w.Host.Services, w.Host.UIManager.Node);
        var cell = node.GetComponent<ChatOverlayMessageCell>()!;
        w.Host.RunFrames(1);
        cell.Setup(new ChatRecord { senderId = sender, contentType = "CUSTOM", content = content }, null, sender == ChatWorld.Own, null, null);
        // Invites use the system layout, hence index 2, whoever sent them.
        handler = cell.units[2].clickHandler!;
        // Calls the handler directly, past its Enabled state, so for the player's own invite this
        // also checks that the link itself does nothing.
        handler.OnLink("MULTIBOSS_INVITE_" + Team);
        w.Host.RunFrames(3);
        return w;
    }

    [Fact]
    public void The_players_own_invite_is_no_link_and_a_tap_on_it_joins_nothing()
    {
        // The sender is the player, so the line is disabled, the link leads nowhere, no
        // confirmation appears and no join is sent.
        using var w = InviteTapped(ChatWorld.Own, out var handler);
        Assert.False(handler.Enabled);
        Assert.False(handler.Leads("MULTIBOSS_INVITE_" + Team));
        Assert.False(w.Host.Exists("CommonConfirmPopup"));
        Assert.Empty(w.Sent(Game.Data.Modes.MultiBossManager.joinTeam));
    }

    [Fact]
    public void The_joined_lobby_opens_with_the_chat_closed_over_it()
    {
        using var w = InviteTapped();
        // The chat is opened only after the tap, so it lies open as an overlay when the join is
        // confirmed and must be closed by the lobby's arrival.
        w.Open();
        Assert.NotEmpty(w.Host.UIManager.overlayPageList.OfType<ChatOverlay>());
        w.Host.Find<CommonConfirmPopup>().OnClickConfirmButton();
        w.Host.RunFrames(3);
        // Setting the manager's team record plays the part of a successful join; the waiting link
        // reacts to that value.
        w.Host.Get<Game.Data.Modes.MultiBossManager>().currTeamRedisRecord.Value = new MultiBossTeamRedisRecord { teamId = Team };
        w.Host.RunSeconds(1);
        Assert.Single(w.Host.UIManager.basicUIPageList.OfType<Lobby>());
        Assert.Empty(w.Host.UIManager.overlayPageList.OfType<ChatOverlay>());
    }

    [Fact]
    public void The_lobby_opens_once_after_the_confirmed_join_and_a_later_team_record_opens_nothing()
    {
        using var w = InviteTapped();
        // The tap alone must not join: the request appears only after the confirm button.
        Assert.Empty(w.Sent(Game.Data.Modes.MultiBossManager.joinTeam));
        w.Host.Find<CommonConfirmPopup>().OnClickConfirmButton();
        w.Host.RunFrames(3);
        Assert.Single(w.Sent(Game.Data.Modes.MultiBossManager.joinTeam));

        var boss = w.Host.Get<Game.Data.Modes.MultiBossManager>();
        // A record of some other team, differing only at the end of its id, must not open the
        // lobby.
        boss.currTeamRedisRecord.Value = new MultiBossTeamRedisRecord { teamId = "665f0a1b2c3d4e5f6076b0ff" };
        w.Host.RunFrames(3);
        Assert.Empty(w.Host.UIManager.basicUIPageList.OfType<Lobby>());
        boss.currTeamRedisRecord.Value = new MultiBossTeamRedisRecord { teamId = Team };
        w.Host.RunSeconds(1);
        // A new record object with the same team id counts as another change of value. The wait
        // for the team must be over by now, or a second lobby or a second Setup would follow.
        boss.currTeamRedisRecord.Value = new MultiBossTeamRedisRecord { teamId = Team };
        w.Host.RunSeconds(1);
        // Set up as the multi-boss page sets it up (its seats, its stamina's purchase).
        Assert.Equal(1, Assert.Single(w.Host.UIManager.basicUIPageList.OfType<Lobby>()).SetUp);
    }

    [Fact]
    public void A_cancelled_join_sends_nothing_and_waits_for_no_answer()
    {
        using var w = InviteTapped();
        w.Host.Find<CommonConfirmPopup>().OnClickCancelButton();
        w.Host.RunFrames(3);
        Assert.Empty(w.Sent(Game.Data.Modes.MultiBossManager.joinTeam));
        // No request may be left pending, since one without an answer would later run into its
        // time-out and raise an alert.
        Assert.Equal(0, w.Host.Get<PendingRequests>().Count);
        // Past the answer's time-out: no alert that the join got no answer.
        w.Host.RunSeconds(25);
        Assert.False(w.Host.Exists("CommonAlertBar"));
    }
}

/// <summary>A position call in the chat: a system line whose link walks on an open event map, and takes no tap without one.</summary>
[Collection(CoreStatics.Name)]
public sealed class ChatPositionLinkTests
{
    /// <summary>
    /// An event map page that walks nowhere but records each link it is asked to walk to, so a test
    /// can check both the target and the number of walks.
    /// </summary>
    public sealed class Map(UIManager ui) : PageContainer(ui), IRegionAutoMove
    {
        public readonly List<string> Walks = [];
        /// <summary>
        /// Returning true reports that the walk was started.
        /// </summary>
        public bool StartAutoMove(string linkId)
        {
            Walks.Add(linkId);
            return true;
        }
    }

    /// <summary>
    /// One text serves as the link in the message, the link expected in the text's layout and the
    /// target the map should receive.
    /// </summary>
    const string Link = "GuildEventOccupied_map_1_area10";

    /// <summary>
    /// The inner document is encoded to a string first and then encoded again inside the envelope,
    /// unlike the invites above, whose document goes in as an object.
    /// </summary>
    static string Call() => WireJson.EncodeObject(new ChatMessageContentSystemTypeContent(ChatMessageContentSystemType.GUILD_EVENT_OCCUPIED_REGION,
        WireJson.EncodeObject(new ChatMessageContentSystemTypeContent_GuildEventOccupiedRegion("GuildEventOccupied_Chat_GatherPosition", "", Link, Link))));

    [Fact]
    public void A_position_line_takes_no_tap_without_an_event_map_and_walks_there_once_one_is_open()
    {
        using var w = new ChatWorld(more: o => o.Page<Map>(InjectedObjectID.GuildEventOccupiedGamePage, PageSignature.GuildEventOccupiedGamePage));
        // The history is filled before the chat opens, and its empty sender makes the record a
        // system line.
        w.History[ChatWorld.Server] = [w.Record(ChatWorld.Server, "", Call(), "CUSTOM")];
        var overlay = w.Open();
        w.Tab(overlay, ChatChannelType.Server);
        var row = Assert.Single(ChatWorld.Rows(overlay));
        Assert.Equal(2, row.shownUnit);
        var unit = row.units[2];
        // Nothing on screen could walk: the line is no control (neither its link nor its bubble), and its place is not drawn as a link.
        Assert.False(unit.clickHandler!.Enabled);
        Assert.False(unit.bubbleButton!.Enabled);
        Assert.Empty(unit.messageText!.Layout.Links);
        Assert.DoesNotContain("#7FD4FF", unit.messageText.Value);

        // The map opens while the row is already on screen. The same unit is checked again
        // afterwards, so it must refresh in place, without the row being set up anew by the test.
        var map = w.Host.Push<Map>(InjectedObjectID.GuildEventOccupiedGamePage);
        w.Host.RunFrames(2);
        Assert.True(unit.clickHandler.Enabled);
        // Once the map is open the link enters the text's layout and gains its colour, both of
        // which were absent before.
        Assert.Equal([Link], unit.messageText.Layout.Links);
        Assert.Contains("#7FD4FF", unit.messageText.Value);
        // A click on the text's node goes through the host's input this time, and exactly one walk
        // to the link's target must come of it.
        w.Host.Click(unit.messageText.Node);
        Assert.Equal([Link], map.Walks);
    }
}

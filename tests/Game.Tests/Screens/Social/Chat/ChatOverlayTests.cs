/*
 * Checks the chat overlay's behaviour and layout, together with the pure rules behind its
 * cool-down, badges, setting bits and sticker names. Most tests build a ChatWorld, put records
 * into History before opening the overlay, pick a channel tab, then act through simulated clicks,
 * direct handler calls or messages pushed in as if from the server. Frames are run between an
 * action and the check so that layout and button states can follow. Results are read from the
 * rows, from node bounds and from the requests the world collected. World bounds grow downward,
 * while anchored positions of rows grow upward, so rows further down have more negative Y.
 */
using Engine.Core;
using Engine.Ui;
using Game.Data.Guild;
using Game.Net.Records;
using Game.Screens.Social.Chat;
using Game.Tests.Core;
using Game.Tests.Net;

using Game.Ui.Common;

namespace Game.Tests.Screens.Social.Chat;

/// <summary>The chat overlay driven headless: channels, sending with its cool-down, quotes, stickers, emoji, refusals.</summary>
[Collection(CoreStatics.Name)]
public sealed class ChatOverlayTests
{
    /// <summary>
    /// The cool-down lasts 10 s counted from the last stamp: 4 s after it 6 s are left, 9 s after
    /// it 1 s is left, and at exactly 10 s the send goes through. Guild at 4 s and Private at 0 s
    /// show that the stamp does not hold those channels back.
    /// </summary>
    [Theory]
    [InlineData(ChatChannelType.Server, 4, 1000, ChatSendDecision.CoolingDown, 6)] // 4 s after a ServerArea send
    [InlineData(ChatChannelType.ServerArea, 9, 1000, ChatSendDecision.CoolingDown, 1)]
    [InlineData(ChatChannelType.Server, 10, 1000, ChatSendDecision.Send, 0)]
    [InlineData(ChatChannelType.Guild, 4, 1000, ChatSendDecision.Send, 0)]
    [InlineData(ChatChannelType.Private, 0, 1000, ChatSendDecision.Send, 0)]
    [InlineData(ChatChannelType.Server, 30, 0, ChatSendDecision.Send, 0)]
    public void The_send_decision_cools_down_only_the_server_wide_channels(ChatChannelType channel, int afterSeconds, long stamp, ChatSendDecision expected, int left)
    {
        // The current time comes before the last send's stamp, both in seconds. Swapping the two
        // would make the elapsed time negative.
        Assert.Equal(expected, ChatRules.Decide(channel, "嗨", stamp + afterSeconds, stamp, out var secondsLeft));
        Assert.Equal(left, secondsLeft);
        // Guild has no cool-down, so the Empty result here can come only from the text being
        // nothing but spaces.
        Assert.Equal(ChatSendDecision.Empty, ChatRules.Decide(ChatChannelType.Guild, "   ", 0, 0, out _));
    }

    /// <summary>
    /// Null stands for a hidden badge, and a negative count is treated like 0. The pair 99 and 100
    /// pins the exact point where the number gives way to the capped text.
    /// </summary>
    [Theory]
    [InlineData(0, null)]
    [InlineData(-3, null)]
    [InlineData(1, "1")]
    [InlineData(99, "99")]
    [InlineData(100, "99+")]
    [InlineData(1234, "99+")]
    public void Badges_show_the_count_99_plus_from_100_and_hide_at_0(int count, string? text) => Assert.Equal(text, CountBadge.Text(count));

    /// <summary>
    /// Toggle i stands for bit i, lowest first. 60 is 4 + 8 + 16 + 32, so toggles 2 to 5 are on and
    /// 0 and 1 are off; 5 is 4 + 1, so toggles 0 and 2 are on. The count sets the array's length,
    /// even when the value is 0.
    /// </summary>
    [Theory]
    [InlineData(63, 6, new[] { true, true, true, true, true, true })]
    [InlineData(60, 6, new[] { false, false, true, true, true, true })]
    [InlineData(31, 5, new[] { true, true, true, true, true })]
    [InlineData(5, 5, new[] { true, false, true, false, false })]
    [InlineData(0, 5, new[] { false, false, false, false, false })]
    public void Setting_bits_and_toggles_turn_into_each_other(int value, int count, bool[] toggles)
    {
        Assert.Equal(toggles, ChatRules.ToToggles(value, count));
        // Converting back must give the same number, so a change of bit order in one direction
        // alone fails here.
        Assert.Equal(value, ChatRules.FromToggles(toggles));
    }

    [Fact]
    public void A_rooms_unread_count_stands_clear_of_the_name_and_the_hide_button()
    {
        using var w = new ChatWorld();
        // The cell is built from its own template straight under the loop's root, so its layout is
        // tested without opening the overlay.
        var root = new UiTemplate("Room", ChatOverlayRoomCell.Build).Instantiate(w.Host.Services, w.Host.Loop.Root);
        var cell = root.GetComponent<ChatOverlayRoomCell>()!;
        // Twelve wide characters and a count above 99 put pressure on the row from both sides: a
        // long name next to a badge with three characters.
        cell.Setup(new UserProfileLite { userId = ChatWorld.Mate, name = "墨染青衣墨染青衣墨染青衣" }, 120);
        w.Host.RunFrames(1);
        var badge = cell.notiGameObject!;
        Assert.True(badge.ActiveSelf);
        Assert.Equal("99+", cell.notiText!.Value);
        foreach (var other in new[] { cell.nameText!.Node, w.Host.Find("HideBtn", root) })
            Assert.False(badge.WorldBounds.Overlaps(other.WorldBounds), $"the count covers {other.Name}");
    }

    [Fact]
    public void It_opens_on_system_without_input_and_a_server_tab_lists_its_history_under_cached_names()
    {
        using var w = new ChatWorld();
        // The first record is another player's and the second the player's own, because the two
        // kinds are drawn by different units of a row. The typed b tags check that a player's
        // markup is not obeyed.
        w.History[ChatWorld.Server] = [w.Record(ChatWorld.Server, ChatWorld.Mate, "大家好"), w.Record(ChatWorld.Server, ChatWorld.Own, "<b>哈囉</b>", minutes: 1)];
        var overlay = w.Open();
        Assert.Equal(ChatChannelType.System, overlay.currentChatChannelType);
        Assert.False(overlay.sendMessageGroup!.ActiveSelf);
        Assert.Equal("系統頻道無法發言", overlay.notSendMessageText!.Value);

        w.Tab(overlay, ChatChannelType.Server);
        Assert.True(overlay.sendMessageGroup.ActiveSelf);
        var rows = ChatWorld.Rows(overlay).ToList();
        Assert.Equal(2, rows.Count);
        // Unit 0 draws another player's message and unit 1 the player's own. Reading the wrong
        // unit would give the texts of a layout that is not shown.
        Assert.Equal(0, rows[0].shownUnit);
        // Only the beginning is compared: the sender's name, two spaces and the opening bracket.
        // What follows the bracket is left open.
        Assert.StartsWith("雷霆戰神  [", rows[0].units[0].nameText!.Value);
        Assert.Equal("大家好", rows[0].units[0].messageText!.Value);
        Assert.Equal(1, rows[1].shownUnit);
        // The opening angle bracket is escaped, which is enough to make the tag show as letters
        // instead of turning the text bold.
        Assert.Equal("&lt;b>哈囉&lt;/b>", rows[1].units[1].messageText!.Value);
    }

    // A long channel: stickers, one-line texts and texts of several lines (taller than the list's first guess).
    static List<object> Long(ChatWorld w, int count) =>
    [
        .. Enumerable.Range(0, count).Select(i => i % 5 == 0
            ? w.Record(ChatWorld.Server, ChatWorld.Other, "Sticker_0_1", "STICKER", i - count)
            : w.Record(ChatWorld.Server, i % 3 == 0 ? ChatWorld.Own : ChatWorld.Mate,
                i % 2 == 0 ? "第 " + i + " 則" : "第 " + i + " 則：這是一段很長的訊息，會在泡泡的寬度換行，讓這一列比一行的訊息高出許多，看看列表怎麼排。", minutes: i - count)),
    ];

    /// <summary>
    /// Checks that rows follow one another without holes or overlaps, to one decimal place. A row's
    /// top must equal the previous top minus that row's height minus the gap: after a top of -100
    /// and a height of 60, the next is at -160 minus the gap. The rows must come in order from top
    /// to bottom, and a list of fewer than two passes without checking anything.
    /// </summary>
    static void Contiguous(List<ChatOverlayMessageCell> rows)
    {
        for (var i = 1; i < rows.Count; i++)
                Assert.Equal(rows[i - 1].Node.AnchoredPosition.Y - rows[i - 1].Node.SizeDelta.Y - ChatMessageList.Gap, rows[i].Node.AnchoredPosition.Y, 1);
    }

    [Fact]
    public void A_channel_of_1000_messages_builds_only_the_rows_in_view_at_the_bottom_and_the_same_rows_show_its_top()
    {
        using var w = new ChatWorld();
        w.History[ChatWorld.Server] = Long(w, 1000);
        var overlay = w.Open();
        w.Tab(overlay, ChatChannelType.Server);
        var scroll = overlay.messageScollRect!;
        var rows = ChatWorld.Rows(overlay).ToList();
        var built = overlay.messageCellList.Count;
        // The number of cells built must follow the height of the view and not the 1000 records.
        // The lower bound rules out a view that is nearly empty.
        Assert.InRange(built, 3, 24);
        // At the bottom: the last message's row ends the content, and the view shows the content's end.
        Assert.Equal(w.Chat.GetChatMessages(ChatChannelType.Server, "")[^1], rows[^1].record);
        // The bottom edge of the last row is its negated Y plus its height. With a top at -5000
        // and a height of 60 the row ends at 5060, and the content must be one gap taller than
        // that.
        Assert.Equal(scroll.ContentSize.Y, -rows[^1].Node.AnchoredPosition.Y + rows[^1].Node.SizeDelta.Y + ChatMessageList.Gap, 1);
        // At the bottom, the content's offset is the part of its height that does not fit in the
        // view: 5000 px of content in a 600 px view gives 4400.
        Assert.Equal(scroll.ContentSize.Y - scroll.ViewSize.Y, scroll.Content!.AnchoredPosition.Y, 1);
        Contiguous(rows);

        // Position 1 is the top of the content. This jumps over nearly the whole list at once, so
        // the rows cannot get there by being bound one after another.
        scroll.VerticalNormalizedPosition = 1;
        w.Host.RunFrames(2);
        rows = ChatWorld.Rows(overlay).ToList();
        Assert.Equal(w.Chat.GetChatMessages(ChatChannelType.Server, "")[0], rows[0].record);
        // Both the first row and the content must be back at 0, within half a pixel. The comparer
        // is needed because laid-out heights are floats and exact equality would be too strict.
        Assert.Equal((0f, 0f), (rows[0].Node.AnchoredPosition.Y, scroll.Content.AnchoredPosition.Y), (a, b) => Math.Abs(a.Item1 - b.Item1) < 0.5f && Math.Abs(a.Item2 - b.Item2) < 0.5f);
        Contiguous(rows);
        // The pool may not have shrunk and must still be under the cap, which shows that the jump
        // reused the cells instead of building a new set.
        Assert.InRange(overlay.messageCellList.Count, built, 24);
    }

    /// <summary>
    /// A probe put on row nodes that counts how often they are switched off, which is how the test
    /// tells rebinding a live row from hiding and showing it again.
    /// </summary>
    sealed class Sleeps : Component
    {
        /// <summary>
        /// Shared by the probes on all rows, so it holds one total. It also outlives a test, so it
        /// must be set to 0 before measuring.
        /// </summary>
        public static int Count;
        protected override void OnDisable() => Count++;
    }

    [Fact]
    public void Scrolling_binds_the_row_that_left_the_view_to_the_one_coming_in_without_switching_it_off_and_hides_the_rows_left_over()
    {
        using var w = new ChatWorld();
        w.History[ChatWorld.Server] = Long(w, 1000);
        var overlay = w.Open();
        w.Tab(overlay, ChatChannelType.Server);
        var list = overlay.MessageList!;
        var scroll = overlay.messageScollRect!;
        // The probes go onto the cells that exist at this moment. A cell built later, during the
        // scroll, would carry none and not be counted.
        foreach (var row in overlay.messageCellList) row.Node.AddComponent<Sleeps>();
        Sleeps.Count = 0;
        // Binds is a running total that already includes the opening of the channel, so the scroll
        // is measured as a difference from here.
        var binds = list.Binds;
        // 40 steps of 60 px move the view 2400 px in all. Small steps with a frame after each make
        // rows leave at one edge while others come in at the other.
        for (var f = 0; f < 40; f++)
        {
            // The view starts at the bottom, where the offset is largest, so lowering it moves
            // towards older messages.
            scroll.Content!.AnchoredPosition -= new System.Numerics.Vector2(0, 60);
            w.Host.RunFrames(1);
        }
        // Guards the next check: if no rows had been bound, a low count of switched-off rows would
        // prove nothing.
        Assert.True(list.Binds - binds >= 10, $"{list.Binds - binds} rows came into view");
        // Only rows the view no longer needs are put to sleep: a few at most, not one per row bound.
        Assert.InRange(Sleeps.Count, 0, 4);
        // Every row shown is bound, every row bound is shown.
        Assert.Equal(overlay.ShownRows.Count(), overlay.messageCellList.Count(r => r.Node.ActiveInHierarchy));
    }

    [Fact]
    public void Dragging_into_rows_not_laid_out_yet_keeps_the_rows_in_view_where_the_pointer_holds_them_and_in_line()
    {
        using var w = new ChatWorld();
        w.History[ChatWorld.Server] = Long(w, 200);
        var overlay = w.Open();
        w.Tab(overlay, ChatChannelType.Server);
        var list = overlay.MessageList!;
        var content = overlay.messageScollRect!.Content!;
        // The first row wholly in view: the drag carries it down the view, and it stays bound to its record.
        var held = ChatWorld.Rows(overlay).First(r => r.Node.AnchoredPosition.Y + content.AnchoredPosition.Y <= 0);
        // Kept so that the loop can tell whether the held cell is still showing the same message.
        // A cell rebound during the drag would make the measured position meaningless.
        var record = held.record;
        // The row's top measured from the view's top edge, where 0 is the edge and negative is
        // below it. A row at -4700 under a content offset of 4600 gives -100, which is 100 px down
        // the view.
        float InView() => held.Node.AnchoredPosition.Y + content.AnchoredPosition.Y;
        var binds = list.Binds;
        // The press lands on the bubble of the unit shown, so the drag starts on something that
        // also takes taps, as a player's finger would.
        var from = w.Host.Driver.PointOn(held.units[held.shownUnit].bubble!);
        w.Host.Input.Press(from);
        w.Host.RunFrames(1);
        // 16 steps of 30 px drag the list 480 px down, which brings in older rows from above.
        for (var i = 1; i <= 16; i++)
        {
            var before = InView();
            // The target is counted from the starting point and not from the last position, so
            // rounding errors do not add up over the steps.
            w.Host.Input.MoveTo(from + new System.Numerics.Vector2(0, 30 * i));
            w.Host.RunFrames(1);
            // The rows above grow from their guess as they are laid out; the held row moves with the pointer, no more.
            Assert.Same(record, held.record);
            // A step of 30 px downward must change the position by -30, give or take 3. If a row
            // above grows by 40 px when laid out and the content's offset does not make up for it,
            // the held row jumps by that much and fails here.
            Assert.InRange(InView() - before, -33f, -27f);
            Contiguous(ChatWorld.Rows(overlay).ToList());
        }
        // The corrections made to the content during the drag must not have ended it.
        Assert.True(overlay.messageScollRect!.IsDragging);
        // Makes sure the drag really reached rows that had not been laid out; otherwise the steady
        // position above would have been easy to keep.
        Assert.True(list.Binds > binds + 2, "rows above came into view");
        w.Host.Input.Release();
        // Gives the list time to settle after the release before the rows are checked once more.
        w.Host.RunSeconds(2);
        Contiguous(ChatWorld.Rows(overlay).ToList());
        var first = ChatWorld.Rows(overlay).First();
        // The first row shown must start inside the content, neither above its top at 0 nor beyond
        // its full height.
        Assert.InRange(-first.Node.AnchoredPosition.Y, 0, overlay.messageScollRect.ContentSize.Y);
    }

    [Fact]
    public void A_send_goes_out_stamps_the_cool_down_and_a_second_send_3_s_later_only_alerts()
    {
        using var w = new ChatWorld();
        var overlay = w.Open();
        w.Tab(overlay, ChatChannelType.Server);
        Assert.True(overlay.sendButton!.isDisabled); // nothing typed yet
        // The spaces around the text are deliberate: blankness is judged on the text, yet what
        // goes out must still carry them.
        overlay.inputText!.Value = "  出發！ ";
        w.Host.RunFrames(1);
        Assert.False(overlay.sendButton.isDisabled);
        w.Host.Click("SendBtn");
        w.Host.RunFrames(1);
        // Single fails on none as well as on two, so one click that sent twice would be caught.
        var sent = Assert.Single(w.Sent(ChatManager.SendMessage));
        Assert.Equal(ChatWorld.Server, sent.GetProperty("channelId").GetString());
        Assert.Equal("  出發！ ", sent.GetProperty("message").GetProperty("content").GetString());
        Assert.Equal("TEXT", sent.GetProperty("message").GetProperty("contentType").GetString());
        Assert.Equal("", overlay.inputText.Value);

        // Less than the 10 s window, so the second send must be held back with 10 - 3 = 7 s left,
        // the number in the alert below.
        w.Clock.Advance(TimeSpan.FromSeconds(3));
        overlay.inputText.Value = "再一次";
        // Lets the button's own click cool-down pass. Otherwise the second click could be dropped
        // by the button, and the chat's rule would never be reached.
        w.Host.RunSeconds(0.5f);
        w.Host.Click("SendBtn");
        w.Host.RunFrames(1);
        // The list of sent requests keeps growing over the test, so still finding one means that
        // the second click sent nothing.
        Assert.Single(w.Sent(ChatManager.SendMessage));
        Assert.Equal("發言太頻繁，請在 7 秒後於本服頻道再次發言", w.Alert);
    }

    [Fact]
    public void Blank_text_sends_nothing_and_starts_no_cool_down()
    {
        using var w = new ChatWorld();
        var overlay = w.Open();
        w.Tab(overlay, ChatChannelType.ServerArea);
        overlay.inputText!.Value = "    ";
        w.Host.RunFrames(1);
        Assert.True(overlay.sendButton!.isDisabled); // a blank input has nothing to send, and the button shows it
        // The handler is called directly because a disabled button would not pass a click on. It
        // has to refuse blank text by itself.
        overlay.OnClickSendBtn();
        Assert.Empty(w.Sent(ChatManager.SendMessage));
        // A stamp of 0 means that no send was counted. ServerArea is used because a text sent
        // there would have set it.
        Assert.Equal(0, w.Chat.lastServerChannelSendMessageTime);
    }

    [Fact]
    public void Pasted_text_is_cut_to_200_code_points_without_splitting_a_pair()
    {
        using var w = new ChatWorld();
        var overlay = w.Open();
        w.Tab(overlay, ChatChannelType.Server);
        // This character takes one UTF-16 unit, so here the cap of 200 code points is also a
        // Length of 200.
        overlay.inputText!.Value = new string('字', 250);
        w.Host.RunFrames(1);
        Assert.Equal(200, overlay.inputText.Value.Length);
        overlay.inputText.Value = string.Concat(Enumerable.Repeat("😀", 201));
        // Each emoji is a surrogate pair of two units, so 200 code points make a Length of 400; a
        // cap counted in units would have kept only 100 emoji. No frame is run in between, so the
        // cut has to happen when the value is set.
        Assert.Equal(400, overlay.inputText.Value.Length);
        // An emoji tag the cap would cut is left out whole, not shown as the letters of its first half.
        overlay.inputText.Value = new string('字', 195) + ChatText.EmojiTag(3) + "好";
        // 195 characters leave room for five more, fewer than the tag needs. The tag is dropped,
        // and the character after it goes too, even though it would have fitted.
        Assert.Equal(new string('字', 195), overlay.inputText.Value);
    }

    [Fact]
    public void A_new_message_in_the_shown_channel_keeps_the_quote_and_the_old_rows_and_another_channel_only_counts()
    {
        using var w = new ChatWorld();
        w.History[ChatWorld.Server] = [w.Record(ChatWorld.Server, ChatWorld.Mate, "第一則<sprite=2>")];
        var overlay = w.Open();
        w.Tab(overlay, ChatChannelType.Server);
        var first = ChatWorld.Rows(overlay).Single();
        var firstRecord = first.record;
        // Two steps make a quote: the tap chooses the message, then the menu's action turns the
        // chosen message into the reference.
        overlay.OnClickMessage(firstRecord!, first.Node);
        overlay.OnClickMessageReference();
        Assert.Same(firstRecord, overlay.referenceMessage);

        w.Live(ChatWorld.Server, ChatWorld.Other, "第二則");
        var rows = ChatWorld.Rows(overlay).ToList();
        Assert.Equal(2, rows.Count);
        // The same cell with the same record must still be in first place. A list rebuilt for each
        // new message would fail here.
        Assert.Same(first, rows[0]);
        Assert.Same(firstRecord, rows[0].record);
        Assert.Same(firstRecord, overlay.referenceMessage);
        Assert.True(overlay.referenceTextGroup!.ActiveSelf);
        // The quote sits as a strip at the foot of the messages, clear of the channel tabs above them.
        w.Host.RunFrames(1);
        var quote = overlay.referenceTextGroup.WorldBounds;
        var tabs = overlay.Node.Find("ChatPanel/ChannelTabBar")!.WorldBounds;
        Assert.InRange(quote.Height, 40, 56);
        // World Y grows downward, so the strip's top must be at or below the bottom edge of the
        // tabs.
        Assert.True(quote.Y >= tabs.Y + tabs.Height, $"quote {quote} over the tabs {tabs}");

        // A quoted reply goes out as a REFERENCE of the quoted message.
        overlay.inputText!.Value = "同意";
        overlay.OnClickSendBtn();
        var content = Assert.Single(w.Sent(ChatManager.SendMessage)).GetProperty("message");
        Assert.Equal("REFERENCE", content.GetProperty("contentType").GetString());
        // The content of a REFERENCE is itself JSON held in a string, so it needs a second parse
        // after the request's own.
        var reference = Game.Tests.Net.Records.Wire.Parse(content.GetProperty("content").GetString()!);
        // The reply's text, the quoted text with its emoji tag intact, and the quoted sender's id
        // travel as separate fields.
        Assert.Equal(("同意", "第一則<sprite=2>", ChatWorld.Mate), (reference.GetProperty("message").GetString(), reference.GetProperty("referenceMessage").GetString(), reference.GetProperty("referenceSenderId").GetString()));
        // Sending uses up the quote, so the next message goes out plain unless another one is
        // picked.
        Assert.Null(overlay.referenceMessage);
        // The reply comes back: its quote keeps the quoted line's emoji.
        w.Live(ChatWorld.Server, ChatWorld.Own, content.GetProperty("content").GetString()!, "REFERENCE");
        var reply = ChatWorld.Rows(overlay).Last();
        Assert.Contains("第一則<sprite=2>", reply.units[reply.shownUnit].referenceText!.Value);

        w.Live(ChatWorld.ServerArea, ChatWorld.Other, "別處");
        // The three are the first message, the second and the reply. The message for ServerArea
        // must not add a row to the Server list.
        Assert.Equal(3, ChatWorld.Rows(overlay).Count());
    }

    [Fact]
    public void A_channel_whose_messages_are_still_on_their_way_does_not_say_it_has_none()
    {
        using var w = new ChatWorld();
        // Keeps the world's own answers before the handler is replaced, so that the other requests
        // made while opening are still served.
        var answer = w.Host.Wire.OnEmit!;
        // The server's channel history is held back: only what else is asked is answered.
        w.Host.Wire.OnEmit = (name, payload) => name == ChatManager.GetChannelMessages ? [] : answer(name, payload);
        var overlay = w.Open();
        w.Tab(overlay, ChatChannelType.Server);
        Assert.Empty(ChatWorld.Rows(overlay));
        // No rows is not enough for the hint: until the history has come, the overlay cannot know
        // whether the channel is empty.
        Assert.False(w.Host.Exists("EmptyHint"), "no messages said before the channel's history came");
        // The held-back answer, delivered by hand. It has no messages and no cursor, so the
        // channel is now known to be empty.
        w.Receive(ChatManager.GetChannelMessages, new { channelId = ChatWorld.Server, messages = Array.Empty<object>(), cursor = (string?)null });
        Assert.Equal("目前沒有訊息", w.Host.Find("EmptyHint", overlay.messageScollRect!.Node).GetComponent<Engine.Ui.Text>()!.Value);
    }

    [Fact]
    public void An_empty_channel_and_an_empty_room_list_say_so_and_only_while_they_are_empty()
    {
        using var w = new ChatWorld();
        var overlay = w.Open();
        w.Tab(overlay, ChatChannelType.Server);
        Assert.Empty(ChatWorld.Rows(overlay));
        Assert.Equal("目前沒有訊息", w.Host.Find("EmptyHint", overlay.messageScollRect!.Node).GetComponent<Engine.Ui.Text>()!.Value);

        w.Live(ChatWorld.Server, ChatWorld.Mate, "有人嗎");
        Assert.Single(ChatWorld.Rows(overlay));
        Assert.False(w.Host.Exists("EmptyHint"), "the word stays over the rows");

        w.Tab(overlay, ChatChannelType.UI_SelectRoom);
        Assert.True(overlay.roomGroup!.ActiveSelf);
        // The search is limited to the room group because the message list has a hint of the same
        // name.
        Assert.Equal("目前沒有聊天室", w.Host.Find("EmptyHint", overlay.roomGroup).GetComponent<Engine.Ui.Text>()!.Value);

        // A private message opens a room: the list has it, and no longer says there is none.
        w.Live("Private::" + ChatWorld.Own + "::" + ChatWorld.Mate, ChatWorld.Mate, "私下問一下");
        // Leaving the rooms tab lets the badge on it be looked at from another channel, with the
        // room's message still unread.
        w.Tab(overlay, ChatChannelType.Server);
        // The unread count on the rooms tab reads on its badge.
        w.Host.RunFrames(1);
        // Exactly one tab may show a badge, as a private message must not be counted on a second
        // channel.
        var counted = Assert.Single(overlay.channelUnreadNotiGameObject, b => b.ActiveInHierarchy);
        Assert.Empty(Game.Tests.TestHost.Legible.Unreadable(w.Host.Loop, counted));
        w.Tab(overlay, ChatChannelType.UI_SelectRoom);
        Assert.Single(overlay.currentPrivateRoomList!);
        Assert.False(w.Host.Exists("EmptyHint"), "the word stays over the rooms");
    }

    // The list open while the message comes gains its room at once: it stayed without it until another tab and back.
    [Fact]
    public void The_open_room_list_gains_the_room_of_a_new_partner_s_message_with_its_count()
    {
        using var w = new ChatWorld();
        var overlay = w.Open();
        w.Tab(overlay, ChatChannelType.UI_SelectRoom);
        Assert.Empty(overlay.currentPrivateRoomList!);

        // The channel id holds both players' ids. The room belongs to the one who is not the
        // player, so the list must gain Mate.
        w.Live("Private::" + ChatWorld.Own + "::" + ChatWorld.Mate, ChatWorld.Mate, "私下問一下");
        // The partner's profile arrives after the message, so the room's cell must pick up the
        // name in a later update.
        w.Profiles((ChatWorld.Mate, "墨染青衣", 3));
        w.Host.RunFrames(2);
        Assert.Equal([ChatWorld.Mate], overlay.currentPrivateRoomList!.Select(p => p?.userId));
        Assert.False(w.Host.Exists("EmptyHint"), "the word goes with the first room");
        // Cells that are hidden or have no profile are left out, and Single then fails if the
        // partner got two rooms or none.
        var room = overlay.roomGroup!.DescendantsAndSelf().Select(n => n.GetComponent<ChatOverlayRoomCell>()).OfType<ChatOverlayRoomCell>()
            .Single(c => c.Node.ActiveInHierarchy && c.userProfile != null);
        Assert.Equal("墨染青衣", room.nameText!.Value);
        Assert.Equal("1", room.notiText!.Value);
    }

    [Fact]
    public void A_private_rooms_tab_shows_its_partners_name_on_one_line()
    {
        using var w = new ChatWorld();
        var overlay = w.Open();
        overlay.OnClickRoom(new UserProfileLite { userId = ChatWorld.Mate, name = "見習英雄" });
        w.Host.RunFrames(2);
        var name = overlay.currentPrivateChatTargetNameText!;
        Assert.Equal("見習英雄", name.Value);
        // The text alone would be equal even if it wrapped, so the laid-out lines are counted.
        Assert.Single(name.Layout.Lines);
    }

    [Fact]
    public void The_guild_tab_without_a_guild_shows_the_join_button_instead_of_messages()
    {
        using var w = new ChatWorld();
        var overlay = w.Open();
        w.Tab(overlay, ChatChannelType.Guild);
        Assert.True(overlay.noGuildGroup!.ActiveSelf);
        // The whole list is switched off here. Its empty hint would be the wrong message for a
        // player who has no guild to chat in.
        Assert.False(overlay.messageScollRect!.Node.ActiveSelf);
        Assert.Equal("加入公會後即可在公會頻道聊天", overlay.notSendMessageText!.Value);
    }

    [Fact]
    public void A_refused_send_alerts_and_puts_the_text_back_into_an_empty_input()
    {
        using var w = new ChatWorld();
        var overlay = w.Open();
        w.Tab(overlay, ChatChannelType.Server);
        overlay.inputText!.Value = "被拒絕的話";
        overlay.OnClickSendBtn();
        // The error carries the name of the request it refuses, which is how the overlay can tell
        // a failed send from another failure. The input is empty at this point, so the text can
        // return without overwriting anything newly typed.
        w.Host.Wire.Receive("error", NetHost.Envelope(null, error: "ChatSendTooOften", name: ChatManager.SendMessage));
        w.Host.RunFrames(1);
        Assert.Equal("被拒絕的話", overlay.inputText.Value);
        Assert.NotNull(w.Alert);
    }

    [Fact]
    public void A_sticker_sends_at_once_without_cool_down_and_an_emoji_goes_into_the_input()
    {
        using var w = new ChatWorld();
        var overlay = w.Open();
        w.Tab(overlay, ChatChannelType.Server);
        overlay.ShowStickerPopup(true);
        overlay.OnStickerTapBtn(2);
        w.Host.RunFrames(1);
        overlay.OnClickStickerCell("Sticker_1_3");
        // Picking a sticker closes the panel, in contrast to the emoji further down.
        Assert.False(overlay.stickerPopup!.ActiveSelf);
        var sent = Assert.Single(w.Sent(ChatManager.SendMessage)).GetProperty("message");
        Assert.Equal(("Sticker_1_3", "STICKER"), (sent.GetProperty("content").GetString(), sent.GetProperty("contentType").GetString()));
        // Server is a channel with a cool-down, so a stamp still at 0 shows that a sticker leaves
        // the wait for texts untouched.
        Assert.Equal(0, w.Chat.lastServerChannelSendMessageTime);

        overlay.inputText!.Value = "笑";
        overlay.ShowStickerPopup(true);
        overlay.OnClickEmojiCell("<sprite=3>");
        // The tag is added after the text that is already there and does not replace it.
        Assert.Equal("笑<sprite=3>", overlay.inputText.Value);
        Assert.True(overlay.stickerPopup.ActiveSelf); // an emoji keeps the picker open for the next
        w.Tab(overlay, ChatChannelType.ServerArea);
        Assert.False(overlay.stickerPopup.ActiveSelf); // another channel's tab closes it, off that channel's messages
    }

    /// <summary>
    /// A name is the prefix, a set and a place in that set. Set 2 ends at place 7, so 2_8 is one
    /// past its end, and 3 and -1 are outside the sets. Numbers that do not parse, a prefix in
    /// another case and null must give no picture rather than throw.
    /// </summary>
    [Theory]
    [InlineData("Sticker_0_0", true)]
    [InlineData("Sticker_2_7", true)]
    [InlineData("Sticker_2_8", false)]
    [InlineData("Sticker_3_0", false)]
    [InlineData("Sticker_-1_0", false)]
    [InlineData("Sticker_a_b", false)]
    [InlineData("sticker_0_0", false)]
    [InlineData(null, false)]
    public void Sticker_names_find_a_picture_only_inside_their_set(string? name, bool found)
    {
        var holder = TempChatStickerHolder.Build(new Engine.Core.Node("Root"));
        Assert.Equal(found, holder.GetStickerSprite(name) != null);
    }

    [Fact]
    public void The_message_menu_opens_beside_the_tapped_message_on_the_list_clear_of_its_name_and_date()
    {
        using var w = new ChatWorld();
        // Three rows for three cases: the first has a date above it, the second falls on the same
        // day and has none, and the third, 24 * 60 minutes later, starts a new day.
        w.History[ChatWorld.Server] = [w.Record(ChatWorld.Server, ChatWorld.Mate, "第一則"), w.Record(ChatWorld.Server, ChatWorld.Other, "第二則"),
            w.Record(ChatWorld.Server, ChatWorld.Own, "第三則", minutes: 24 * 60)];
        var overlay = w.Open();
        w.Tab(overlay, ChatChannelType.Server);
        w.Host.RunFrames(2);
        var list = overlay.messageScollRect!.Node.WorldBounds;
        var rows = ChatWorld.Rows(overlay).ToList();
        Assert.Equal([true, false, true], rows.Select(r => r.dateGameObject!.ActiveSelf));
        foreach (var row in rows)
        {
            var unit = row.units[row.shownUnit];
            var bubble = unit.bubbleButton!.Node;
            w.Host.Click(bubble);
            w.Host.RunFrames(2);
            var menu = overlay.messagePopup!;
            Assert.True(menu.ActiveSelf);
            var (m, b) = (menu.WorldBounds, bubble.WorldBounds);
            // Above the message (its date, name line and bubble) or below its bubble, a gap away.
            var header = MathF.Min(b.Y, unit.nameText!.Node.WorldBounds.Y);
            // The date counts as part of the message only where it is shown. The header is then
            // the highest of date, name and bubble, since a smaller Y is further up.
            if (row.dateText!.Node.ActiveInHierarchy) header = MathF.Min(header, row.dateText.Node.WorldBounds.Y);
            // Above the bubble, the gap runs from the menu's bottom to the header: a header at 300
            // and a menu ending at 292 give 8. Otherwise it runs from the bubble's bottom to the
            // menu's top. A menu lying across the bubble takes the second way and comes out
            // negative, which the next check rejects.
            var gap = m.YMax <= b.Y ? header - m.YMax : m.Y - b.YMax;
            Assert.True(gap >= 0 && gap <= 2 * ChatOverlay.MessagePopupGap + 1, $"the menu {m} is {gap} px from the message {b}");
            Assert.True(m.Y >= list.Y - 1 && m.YMax <= list.YMax + 1, $"the menu {m} leaves the list {list}");
            foreach (var text in new[] { unit.nameText.Node, row.dateText!.Node }.Where(n => n.ActiveInHierarchy))
                Assert.False(m.Overlaps(text.WorldBounds), $"the menu {m} lies over {text.Name} {text.WorldBounds}");
            // Closed before the next row, because with a menu open the next tap would go to
            // closing it instead of opening one for that row.
            overlay.ShowMessagePopup(false);
        }

        // Another channel's tab closes the menu of this channel's message.
        w.Host.Click(rows[0].units[0].bubbleButton!.Node);
        w.Tab(overlay, ChatChannelType.ServerArea);
        Assert.False(overlay.messagePopup!.ActiveSelf);
    }

    [Fact]
    public void A_quote_strip_lifts_the_messages_above_it_and_the_last_message_stays_in_view_and_in_reach()
    {
        using var w = new ChatWorld();
        // Twelve messages, alternating between the two sides, so that the last ones sit at the
        // foot of the view, where the strip will appear.
        w.History[ChatWorld.Server] = [.. Enumerable.Range(0, 12).Select(i => w.Record(ChatWorld.Server, i % 2 == 0 ? ChatWorld.Mate : ChatWorld.Own, "第" + i + "則", minutes: i))];
        var overlay = w.Open();
        w.Tab(overlay, ChatChannelType.Server);
        w.Host.RunSeconds(1); // the overlay has come in
        var view = overlay.messageScollRect!.Node;
        // The view's bounds without a quote, kept to check at the end that removing the quote
        // gives back exactly this area.
        var full = view.WorldBounds;
        // Looks the last row up afresh on each call, since its place changes when the strip comes
        // in. The unit is found by which one is active, so it works for either side's messages.
        Bubble Last()
        {
            var bubble = ChatWorld.Rows(overlay).Last().units.First(u => u.Node.ActiveSelf).bubble!;
            return new(bubble, bubble.WorldBounds);
        }
        var before = Last();
        Assert.True(before.Bounds.YMax <= full.YMax + 0.5f, "the last message is in view to start with");
        w.Host.Click(before.Node);
        w.Host.Click("MessageReferenceBtn");
        w.Host.RunFrames(2);
        var strip = overlay.referenceTextGroup!.WorldBounds;
        Assert.True(view.WorldBounds.YMax <= strip.Y + 0.5f, $"the messages {view.WorldBounds} run under the quote {strip}");
        var last = Last();
        // Both edges count: the bubble must end above the strip and must not have been pushed out
        // over the view's top.
        Assert.True(last.Bounds.YMax <= strip.Y + 0.5f && last.Bounds.Y >= view.WorldBounds.Y, $"the last message {last.Bounds} is not wholly above the quote {strip}");
        // A tap on the last message reaches it, not the strip.
        var ui = w.Host.Loop.GetService<UiSystem>()!;
        // The point is 4 px above the bubble's lower edge, the part nearest to the strip and the
        // first to be covered if the two overlapped.
        var hit = ui.Raycast(new System.Numerics.Vector2(last.Bounds.Center.X, last.Bounds.YMax - 4));
        // A hit on a child of the bubble counts as well. A ray that hits nothing fails the
        // pattern, so it fails the check too.
        Assert.True(hit is { } h && (h.Node == last.Node || h.Node.IsDescendantOf(last.Node)), $"a tap on the last message hits {hit?.Node.Path}");
        w.Host.Click("RemoveReferenceBtn");
        w.Host.RunFrames(2);
        Assert.Equal(full, view.WorldBounds);
    }

    /// <summary>
    /// A bubble's node with its bounds at the time of the look-up: the node to click and compare
    /// with, the bounds to measure.
    /// </summary>
    readonly record struct Bubble(Node Node, Rect Bounds);

    [Fact]
    public void With_a_quote_the_sticker_panel_opens_above_it_and_its_remove_button_stays_in_reach()
    {
        using var w = new ChatWorld();
        w.History[ChatWorld.Server] = [w.Record(ChatWorld.Server, ChatWorld.Mate, "第一則")];
        var overlay = w.Open();
        w.Tab(overlay, ChatChannelType.Server);
        w.Host.Click(Assert.Single(ChatWorld.Rows(overlay)).units[0].bubbleButton!.Node);
        w.Host.Click("MessageReferenceBtn");
        w.Host.Click("StickerBtn");
        Assert.False(overlay.stickerPopup!.WorldBounds.Overlaps(overlay.referenceTextGroup!.WorldBounds), "the sticker panel lies over the quote");
        // A real click and not a handler call, so it also proves that the open panel does not
        // cover the button.
        w.Host.Click("RemoveReferenceBtn");
        Assert.Null(overlay.referenceMessage);
        Assert.True(overlay.stickerPopup.ActiveSelf);
        Assert.Equal(ChatOverlay.StickerPopupFloor, overlay.stickerPopup.AnchoredPosition.Y); // back down without the quote
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_tap_on_the_messages_beside_an_open_menu_or_sticker_panel_closes_it(bool menu)
    {
        using var w = new ChatWorld();
        w.History[ChatWorld.Server] = [.. Enumerable.Range(0, 8).Select(i => w.Record(ChatWorld.Server, i % 2 == 0 ? ChatWorld.Mate : ChatWorld.Other, "第" + i + "則", minutes: i))];
        var overlay = w.Open();
        w.Tab(overlay, ChatChannelType.Server);
        var rows = ChatWorld.Rows(overlay).ToList();
        var popup = menu ? overlay.messagePopup! : overlay.stickerPopup!;
        // The menu is opened from the last message, through whichever unit that row shows; the
        // sticker panel has a button of its own.
        if (menu) w.Host.Click(rows[^1].units[rows[^1].shownUnit].bubbleButton!.Node);
        else w.Host.Click("StickerBtn");
        Assert.True(popup.ActiveSelf);
        // A point of the list that the popup leaves bare.
        var list = overlay.messageScollRect!.Node.WorldBounds;
        // Two candidates on the list's centre line, 20 px inside its top and bottom edges. First
        // throws if the popup covers both, so the test cannot tap the popup by mistake.
        var bare = new[] { new System.Numerics.Vector2(list.Center.X, list.Y + 20), new System.Numerics.Vector2(list.Center.X, list.YMax - 20) }
            .First(p => !popup.WorldBounds.Contains(p));
        // Clicks a point rather than a node, so whatever lies on top there receives the tap, as on
        // a device.
        w.Host.Driver.Click(bare);
        w.Host.RunFrames(1);
        Assert.False(popup.ActiveSelf);
        // A shade left on after its popup had closed would go on taking the taps meant for the
        // messages.
        Assert.False(overlay.popupShade!.ActiveSelf);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_tap_on_the_bare_body_of_the_menu_or_sticker_panel_over_the_messages_closes_it_and_its_own_parts_act(bool menu)
    {
        using var w = new ChatWorld();
        w.History[ChatWorld.Server] = [.. Enumerable.Range(0, 8).Select(i => w.Record(ChatWorld.Server, i % 2 == 0 ? ChatWorld.Mate : ChatWorld.Other, "第" + i + "則", minutes: i))];
        var overlay = w.Open();
        w.Tab(overlay, ChatChannelType.Server);
        w.Host.RunFrames(2);
        var rows = ChatWorld.Rows(overlay).ToList();
        var popup = menu ? overlay.messagePopup! : overlay.stickerPopup!;
        // Opens the popup the way a player does. The wait lets the button's click cool-down pass,
        // so that the test can call this a second time after closing.
        void Open()
        {
            w.Host.Click(menu ? rows[^1].units[rows[^1].shownUnit].bubbleButton!.Node : w.Host.Find("StickerBtn"));
            w.Host.RunSeconds(0.5f);
            Assert.True(popup.ActiveSelf);
        }
        Open();
        // The sticker panel over a player's icon; the menu beside its buttons, over the list.
        var point = menu ? new System.Numerics.Vector2(popup.WorldBounds.X + 6, popup.WorldBounds.Center.Y)
            : rows.Select(r => r.units[r.shownUnit].playerIcon!.Node.WorldBounds.Center).First(popup.WorldBounds.Contains);
        var ui = w.Host.Loop.GetService<UiSystem>()!;
        // Proves that the tap lands on the popup itself. If it fell through to the list, the popup
        // would close for the reason covered by the test before this one.
        Assert.True(ui.Raycast(point) is { } hit && (hit.Node == popup || hit.Node.IsDescendantOf(popup)), $"the tap at {point} misses the popup");
        w.Host.Driver.Click(point);
        w.Host.RunFrames(1);
        Assert.False(popup.ActiveSelf);
        Assert.False(overlay.popupShade!.ActiveSelf);

        // Their own buttons, tabs and cells act as themselves.
        Open();
        if (menu)
        {
            // The menu's case ends with this button: the click must do its work and set a
            // reference, not just close the menu as bare space does.
            w.Host.Click("MessageReferenceBtn");
            Assert.NotNull(overlay.referenceMessage);
            return;
        }
        // The first tab holds the emoji, and it is chosen by a click so that the tab proves to act
        // as a tab and leaves the panel open.
        w.Host.Click(overlay.stickerTabBar!.cells[0].Node);
        w.Host.RunSeconds(0.5f);
        w.Host.Click(overlay.emojiScrollModule!.objectList[3]);
        w.Host.RunSeconds(0.5f);
        Assert.Equal(ChatText.EmojiTag(3), overlay.inputText!.Value);
        Assert.True(popup.ActiveSelf); // an emoji keeps the panel open for the next
    }

    [Fact]
    public void Copying_a_message_puts_its_text_into_the_input_as_typed_with_its_emoji_as_tags()
    {
        using var w = new ChatWorld();
        // One text with the kinds that could be changed on the way: an emoji tag, a typed markup
        // tag, an ampersand and an emoji made of a surrogate pair.
        w.History[ChatWorld.Server] = [w.Record(ChatWorld.Server, ChatWorld.Mate, "好<sprite=3> <b>&\ud83d\ude00")];
        var overlay = w.Open();
        w.Tab(overlay, ChatChannelType.Server);
        w.Host.Click(Assert.Single(ChatWorld.Rows(overlay)).units[0].bubbleButton!.Node);
        w.Host.Click("MessageCopyBtn");
        // The row shows an escaped form of this text, so the copy has to come from the record;
        // otherwise the escapes would end up in the input.
        Assert.Equal("好<sprite=3> <b>&\ud83d\ude00", overlay.inputText!.Value);
        // Glyphs of emoji pictures have code points counted up from SpriteBase, so the tag is
        // drawn as picture 3 and not as its letters.
        Assert.Contains(overlay.inputText.TextComponent!.Layout.Glyphs, g => g.Codepoint == RichText.SpriteBase + 3);
    }

    /// <summary>
    /// The three lines are a short one, a long one ending in an emoji, and a long one of plain
    /// characters. The flag says whether the line is wider than the field and so has to shift.
    /// </summary>
    [Theory]
    [InlineData("你好<sprite=3>", false)]
    [InlineData("跨服的朋友們好～有人在打競技場嗎？<sprite=12>", true)]
    [InlineData("一二三四五六七八九十一二三四五六七八九十一二三四五六七八九十", true)]
    public void A_line_longer_than_the_input_shows_its_end_inside_the_field_and_never_under_the_send_button(string line, bool longer)
    {
        using var w = new ChatWorld();
        var overlay = w.Open();
        w.Tab(overlay, ChatChannelType.Server);
        overlay.inputText!.Value = line;
        w.Host.RunFrames(2);
        var text = overlay.inputText.TextComponent!;
        var glyphs = text.Layout.Glyphs;
        var width = text.Node.LocalRect.Width;
        // The last glyph must end within the field's width, with 1 px allowed, so that the player
        // sees what is being typed.
        Assert.True(glyphs[^1].Rect.XMax <= width + 1, $"the end of the line ({glyphs[^1].Rect}) runs past the field ({width})");
        // A long line is moved to the left, which takes its first glyph below 0. A short line must
        // not move.
        Assert.Equal(longer, glyphs[0].Rect.X < 0); // a short line starts at the left
        Assert.NotNull(overlay.inputText.Node.GetComponent<RectMask>()); // the start of a long one is cut at the field's edge
        Assert.False(overlay.inputText.Node.WorldBounds.Overlaps(overlay.sendButton!.Node.WorldBounds));
    }

    [Fact]
    public void A_picked_emoji_goes_into_the_input_which_keeps_the_keyboard()
    {
        using var w = new ChatWorld();
        var overlay = w.Open();
        w.Tab(overlay, ChatChannelType.Server);
        w.Host.Click("StickerBtn");
        w.Host.RunFrames(2);
        overlay.OnStickerTapBtn(0);
        w.Host.RunFrames(2);
        w.Host.Click(overlay.emojiScrollModule!.objectList[3]);
        w.Host.RunFrames(2);
        Assert.Equal(ChatText.EmojiTag(3), overlay.inputText!.Value);
        Assert.True(overlay.inputText.IsFocused, "the field keeps the keyboard after an emoji");
        // The caret counts the characters of the stored value, so it stands after the whole tag
        // although the field draws a single glyph for it.
        Assert.Equal(overlay.inputText.Value.Length, overlay.inputText.CaretPosition);
        // The field shows the picture, as the sent message will: one character, not the tag's letters.
        var shown = Assert.Single(overlay.inputText.TextComponent!.Layout.Glyphs);
        Assert.Equal(RichText.SpriteBase + 3, shown.Codepoint);
    }
    [Fact]
    public void After_a_send_with_the_emoji_panel_open_each_tap_on_the_smiley_shuts_or_opens_the_panel()
    {
        using var w = new ChatWorld();
        var overlay = w.Open();
        w.Tab(overlay, ChatChannelType.Server);
        // Each tap waits out the buttons' click cool-down, as a player's taps do.
        void Tap(Engine.Core.Node node)
        {
            // Clicks by node, so the same helper serves the smiley, the emoji cell and the send
            // button.
            w.Host.Click(node);
            w.Host.RunSeconds(0.5f);
        }
        Tap(w.Host.Find("StickerBtn"));
        Tap(overlay.emojiScrollModule!.objectList[3]);
        Tap(w.Host.Find("SendBtn"));
        Assert.Single(w.Sent(ChatManager.SendMessage));
        // The sent message comes back from the server as a live one. Neither the send nor this
        // arrival may close the panel.
        w.Live(ChatWorld.Server, ChatWorld.Own, ChatText.EmojiTag(3));
        w.Host.RunFrames(2);
        Assert.True(overlay.stickerPopup!.ActiveSelf);
        // One tap must shut the panel. If the send had left the button out of step with what is
        // shown, this tap would seem to do nothing.
        Tap(w.Host.Find("StickerBtn"));
        Assert.False(overlay.stickerPopup.ActiveSelf);
        Tap(w.Host.Find("StickerBtn"));
        Assert.True(overlay.stickerPopup.ActiveSelf);
        // The system channel takes no message: its emoji would go nowhere, so the panel goes with the input.
        w.Tab(overlay, ChatChannelType.System);
        w.Host.RunFrames(2);
        // Looks at the whole hierarchy, because the panel may be hidden through a parent while its
        // own switch stays on.
        Assert.False(overlay.stickerPopup.ActiveInHierarchy);
    }
}

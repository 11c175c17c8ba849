/*
 * Tests ChatManager by playing the server: channel lists, histories, live messages and profile
 * answers go in through the host, and the tests read channels, unread counts and sent requests.
 * The constructor sets a device clock 60 seconds ahead of the server, registers the profile, guild
 * and chat managers and then subscribes recorders for live messages, loaded histories and unread
 * updates. A recurring path is the wait for a sender's profile: a message from an unknown sender
 * is held, the profile is asked for, and its arrival releases the message. Tests that are not
 * about this wait call Profiles first.
 */
using Game.Core;
using Game.Data.Guild;
using Game.Net;
using Game.Net.Records;
using Game.Tests.Core;
using Microsoft.Extensions.Time.Testing;
using R3;

namespace Game.Tests.Data.Guild;

/// <summary>Channels, histories, live messages, private conversations and unread counts of the chat.</summary>
[Collection(CoreStatics.Name)]
public sealed class ChatManagerTests : IDisposable
{
    const string Own = PlayerDataHost.UserId;
    const string Partner = "S1100002";
    /// <summary>
    /// A private channel is named after its two users, here with the player first. The manager
    /// finds the partner from this id.
    /// </summary>
    const string PrivateId = "Private::" + Own + "::" + Partner;

    static readonly DateTimeOffset Device = new(2025, 3, 1, 12, 0, 0, TimeSpan.Zero);

    readonly FakeTimeProvider _clock = new(Device);
    readonly PlayerDataHost _host;
    readonly ChatManager _chat;
    /// <summary>
    /// The three recorders below are filled by the subscriptions made in the constructor, so they
    /// also see what a test's own setup causes. Tests compare against an earlier count or clear the
    /// list where that matters.
    /// </summary>
    readonly List<ChatRecord> _live = new();
    readonly List<ChatChannelType> _histories = new();
    int _unreadUpdates;

    public ChatManagerTests()
    {
        // The device runs 60 s ahead of the server.
        GameTime.UseInstance(new GameTime(_clock) { timeDiff = 60 });
        // Built after the clock is installed, so the managers see the fake time from their first
        // read.
        _host = new PlayerDataHost();
        _host.Get<UserProfileLiteManager>().Register();
        _host.Get<UserGuildManager>().Register();
        _chat = _host.Get<ChatManager>();
        _chat.Register();
        // The chat manager is already registered at this point, so the recorders start with what
        // the test itself brings about.
        _chat.receiveMessage.Subscribe(_live.Add);
        _chat.getChannelHistory.Subscribe(_histories.Add);
        _chat.unreadCountUpdate.Subscribe(_ => _unreadUpdates++);
    }

    public void Dispose()
    {
        _host.Dispose();
        // GameTime is shared by the whole process, and a clock left behind would reach later
        // tests.
        GameTime.UseInstance(null);
    }

    /// <summary>
    /// The device's noon less the 60 seconds of timeDiff, 11:59 UTC. It is computed from the
    /// constant and does not follow the clock, which no test here moves.
    /// </summary>
    static DateTime ServerNow => Device.UtcDateTime.AddSeconds(-60);

    /// <summary>
    /// The server's answer with the player's channels, each with its hidden flag.
    /// </summary>
    void Channels(params (string id, bool hidden)[] channels) =>
        _host.Receive(ChatManager.ChannelListAndJoin, new { channels = channels.Select(c => new { channelId = c.id, hidden = c.hidden }).ToArray() });

    /// <summary>
    /// Makes these users known. It also releases messages held for them, so where it stands in a
    /// test matters: before a message it prevents the wait, after it ends the wait.
    /// </summary>
    void Profiles(params string[] ids) =>
        _host.Receive(UserProfileLiteManager.GetProfileListEvent, ids.Select(id => new { userId = id, name = "n" + id }).ToArray());

    /// <summary>
    /// A live push carries no time, so the manager has to stamp it. The channel type is the part of
    /// the id before the first "::", as in "Guild" for "Guild::g1".
    /// </summary>
    void Live(string channelId, string senderId, string content, string type = "TEXT", string id = "") =>
        _host.Receive(ChatManager.Message, new { channelId, senderId, message = new { content, contentType = type, channelType = channelId.Split("::")[0] }, chatRecordId = id });

    /// <summary>
    /// A stored message as histories deliver it, with its own time. The "O" format keeps full
    /// precision and the UTC mark, so times can be compared for equality afterwards.
    /// </summary>
    static object Record(string id, string channelId, string senderId, DateTime time, string content = "hi", string type = "TEXT") =>
        new { chatRecordId = id, senderId, channelId, content, contentType = type, createTime = time.ToString("O") };

    /// <summary>
    /// The user ids of all profile requests so far, in order and with repeats, so asking twice for
    /// the same user would fail a comparison.
    /// </summary>
    string[] ProfileAsks() => _host.Sent(UserProfileLiteManager.GetProfileListEvent).SelectMany(p => p.GetProperty("userIds").EnumerateArray().Select(e => e.GetString()!)).ToArray();

    [Fact]
    public void The_channel_list_names_the_channels_skips_a_foreign_guild_and_asks_for_partners_then_the_login_history()
    {
        // Besides the guild and server channels the list holds a second guild id, a hidden private
        // channel and an unknown prefix. The last must be passed over without stopping the rest.
        Channels(("Guild::g1", false), ("Guild::g2::x", false), ("Server::S1", false), (PrivateId, true), ("Nope::1", false));
        Assert.Equal(("Guild::g1", "Server::S1"), (_chat.GetChannelId(ChatChannelType.Guild, null), _chat.GetChannelId(ChatChannelType.Server, null)));
        Assert.Equal(PrivateId, _chat.GetChannelId(ChatChannelType.Private, Partner));
        Assert.True(_chat.GetPrivateChannelData(Partner).isHidden);
        // The partner's profile is asked for even though the conversation is hidden.
        Assert.Equal([Partner], ProfileAsks());
        Assert.Single(_host.Sent(ChatManager.GetLoginMessageHistory));
    }

    [Fact]
    public void With_system_switched_off_its_history_is_skipped_and_the_rest_stored_with_private_unread_from_the_last_read()
    {
        // 63 has the six lowest bits set. Clearing bit 5, the one for System, leaves 31, and the
        // other channels stay on.
        _host.Get<PlayerPrefsManager>().SaveInt(false, ChatManager.ChatReceiveChannel, 63 & ~(1 << 5));
        _chat.UpdateSetting();
        // The last visit to this partner was five minutes ago, stored as ticks in text form under
        // a key that ends in the partner's id.
        _host.Get<PlayerPrefsManager>().SaveString(true, ChatManager.ChatPrivateLastReadTime + Partner, ServerNow.AddMinutes(-5).Ticks.ToString());
        var before = _unreadUpdates;
        _host.Receive(ChatManager.GetLoginMessageHistory, new
        {
            chatHistory = new[]
            {
                Record("s1", "System::S1", "", ServerNow.AddMinutes(-9)),
                Record("p1", PrivateId, Partner, ServerNow.AddMinutes(-8)), // read before the last visit
                Record("p2", PrivateId, Partner, ServerNow.AddMinutes(-1)),
                Record("p3", PrivateId, Own, ServerNow), // own: never unread
                Record("g1", "Guild::g1", "S1100009", ServerNow.AddMinutes(-2)),
            },
        });
        Assert.Empty(_chat.GetChannelData(ChatChannelType.System).chatRecords);
        Assert.Equal(["p1", "p2", "p3"], _chat.GetPrivateChannelData(Partner).chatRecords.Select(r => r.chatRecordId));
        // The message from 8 minutes ago is older than the visit and the one from 1 minute ago is
        // newer. The player's own p3 is newer still but does not count.
        Assert.Equal(["p2"], _chat.GetPrivateChannelData(Partner).unreadRecords.Select(r => r.chatRecordId));
        Assert.Single(_chat.GetChannelData(ChatChannelType.Guild).chatRecords);
        // A guild history message is stored but does not become unread, in contrast to the private
        // one.
        Assert.Empty(_chat.GetChannelData(ChatChannelType.Guild).unreadRecords);
        Assert.Equal("p3", _chat.latestMessageRecord?.chatRecordId);
        // Neither the player nor the empty system sender is asked for, and the partner with two
        // messages is asked for once.
        Assert.Equal([Partner, "S1100009"], ProfileAsks());
        // The whole batch gives one unread update, not one per record.
        Assert.Equal(before + 1, _unreadUpdates);
    }

    /// <summary>
    /// The second row quotes the player, which makes even a guild message count as unread. Its
    /// content is JSON, and the test reads the message type off the leading brace.
    /// </summary>
    public static TheoryData<string, string, string, bool, bool> LiveCases => new()
    {
        // channel, sender, content, stored, counted unread
        { "Guild::g1", "S1100009", "hi", true, false },
        { "Guild::g1", "S1100009", WireJson.EncodeObject(new ChatReferenceContent { message = "re", referenceSenderId = Own }), true, true },
        { PrivateId, Partner, "hi", true, true },
        { PrivateId, Own, "mine", true, false },
        { "Others::x", "S1100009", "hi", true, false },
    };

    [Theory]
    [MemberData(nameof(LiveCases))]
    public void A_live_message_counts_unread_only_from_the_partner_or_when_it_quotes_the_player(string channelId, string sender, string content, bool stored, bool unread)
    {
        // With both senders known nothing is held back, so the counts below follow from the
        // message alone.
        Profiles("S1100009", Partner);
        // Hidden beforehand, so the last assertion can show that a private message brings its
        // conversation back.
        _chat.GetPrivateChannelData(Partner).isHidden = true;
        var type = content.StartsWith('{') ? "REFERENCE" : "TEXT";
        Live(channelId, sender, content, type, "r1");
        var channel = channelId.StartsWith("Private") ? _chat.GetPrivateChannelData(Partner) : _chat.GetChannelData(ChatManager.GetChannelType(channelId));
        Assert.Equal(stored, channel.chatRecords.Count == 1);
        Assert.Equal(unread ? 1 : 0, channel.unreadRecords.Count);
        Assert.Single(_live);
        // The push had no time. The stamp is the server's 11:59 and not the device's 12:00.
        Assert.Equal(ServerNow, _live[0].createTime);
        if (channelId.StartsWith("Private")) Assert.False(channel.isHidden);
    }

    [Fact]
    public void A_live_message_of_a_switched_off_channel_is_neither_stored_nor_published()
    {
        // Clears bit 2, the guild's: 63 - 4 = 59.
        _host.Get<PlayerPrefsManager>().SaveInt(false, ChatManager.ChatReceiveChannel, 63 & ~(1 << 2));
        _chat.UpdateSetting();
        // An empty sender needs no profile, so the message cannot be missing merely because it
        // waits for one.
        Live("Guild::g1", "", "hi");
        Assert.Empty(_chat.GetChannelData(ChatChannelType.Guild).chatRecords);
        Assert.Empty(_live);
    }

    [Fact]
    public void Held_live_messages_are_released_by_a_profile_arrival_even_with_no_history_held_and_an_empty_sender_is_shown_at_once()
    {
        Live("Server::S1", "S1100010", "one", id: "a");
        Live("Server::S1", "", "announce", id: "b");
        // The later message is out first: it has no sender to wait for, while the earlier one is
        // held.
        Assert.Equal(["b"], _live.Select(r => r.chatRecordId));
        Assert.Equal(["S1100010"], ProfileAsks());
        Profiles("S1100010");
        Assert.Equal(["b", "a"], _live.Select(r => r.chatRecordId));
        Assert.Empty(_chat.noProfileChatNewMessage);
    }

    [Fact]
    public void Held_history_records_are_released_as_their_senders_arrive_and_the_overlay_is_told_once_all_are()
    {
        Channels(("Guild::g1", false));
        Assert.Equal([ChatChannelType.Guild], _histories); // the guild channel named: a screen on it asks for its messages
        _histories.Clear();
        // Both senders are unknown, so both records are held and no screen is told about a history
        // yet.
        _host.Receive(ChatManager.GetChannelMessages, new
        {
            channelId = "Guild::g1",
            messages = new[] { Record("1", "Guild::g1", "S1100009", ServerNow.AddMinutes(-3)), Record("2", "Guild::g1", "S1100010", ServerNow.AddMinutes(-2)) },
        });
        Assert.Empty(_histories);
        Profiles("S1100009");
        Assert.Equal(["2"], _chat.noProfileChatHistorys.Select(r => r.chatRecordId));
        // One record still waits, so the signal is withheld although the other has been released.
        Assert.Empty(_histories);
        Profiles("S1100010");
        // One signal for the release as a whole, with the Others type and not the guild's.
        Assert.Equal([ChatChannelType.Others], _histories);
        Assert.True(_chat.GetChannelData(ChatChannelType.Guild).hasGotHistory);
    }

    [Fact]
    public void Two_sorts_keep_the_server_times_and_a_record_already_held_is_not_added_twice()
    {
        Channels(("Guild::g1", false));
        Profiles("S1100009");
        Live("Guild::g1", "S1100009", "live", id: "L");
        // Given newest first, so the ascending order below has to come from the manager. Sending
        // it twice makes it sort again and meet ids it already holds.
        object[] history = [Record("h2", "Guild::g1", "S1100009", ServerNow.AddHours(-1)), Record("h1", "Guild::g1", "S1100009", ServerNow.AddHours(-2))];
        _host.Receive(ChatManager.GetChannelMessages, new { channelId = "Guild::g1", messages = history });
        _host.Receive(ChatManager.GetChannelMessages, new { channelId = "Guild::g1", messages = history });
        var records = _chat.GetChannelData(ChatChannelType.Guild).chatRecords;
        Assert.Equal(["h1", "h2", "L"], records.Select(r => r.chatRecordId));
        // Equal to the server's times after repeated sorting: a conversion applied to the stored
        // value would add up with every pass.
        Assert.Equal([ServerNow.AddHours(-2), ServerNow.AddHours(-1), ServerNow], records.Select(r => r.createTime));
        Assert.True(records[0].ui_ShowDate);
        // The 60 seconds are added for display and the result is in local time, so the user sees
        // the message at the device's own time.
        Assert.Equal(ServerNow.AddSeconds(60).ToLocalTime(), ChatManager.ToDisplayTime(records[2].createTime));
    }

    [Fact]
    public void The_first_message_to_a_new_partner_waits_for_the_channel_the_server_opens()
    {
        _chat.EmitChatSendMessage(ChatChannelType.Private, "你好", ChatMessageContentType.TEXT, "S1100013");
        // There is no channel with this partner yet, so the text is kept back and a request to
        // open one goes out in its place.
        Assert.Empty(_host.Sent(ChatManager.SendMessage));
        var join = _host.Sent(ChatManager.JoinPrivateChannel).Single();
        Assert.Equal((Own, "S1100013"), (join.GetProperty("user1Id").GetString(), join.GetProperty("user2Id").GetString()));
        var id = "Private::" + Own + "::S1100013";
        // The answer carries the player's own id, which tells it apart from a partner opening a
        // channel. It gives the waiting text its channel id.
        _host.Receive(ChatManager.JoinChannel, new { channelId = id, type = "Private", userId = Own });
        var sent = _host.Sent(ChatManager.SendMessage).Single();
        Assert.Equal((id, "你好"), (sent.GetProperty("channelId").GetString(), sent.GetProperty("message").GetProperty("content").GetString()));
        // Marked as loaded without a history request.
        Assert.True(_chat.GetPrivateChannelData("S1100013").hasGotHistory);
    }

    [Fact]
    public void A_partner_opening_a_channel_brings_its_history_live_and_unread_once_the_profile_arrives()
    {
        // The joining user is the partner this time, so the client joins the channel in turn and
        // asks for the unknown profile.
        _host.Receive(ChatManager.JoinChannel, new { channelId = PrivateId, type = "Private", userId = Partner });
        Assert.Equal(PrivateId, _host.Sent(ChatManager.JoinChannel).Single().GetProperty("channelId").GetString());
        Assert.Equal([Partner], ProfileAsks());
        Profiles(Partner);
        // The history is asked for once the profile is there, so its messages can be shown with
        // their sender at once.
        Assert.Equal(PrivateId, _host.Sent(ChatManager.GetChannelMessages).Single().GetProperty("channelId").GetString());
        _host.Receive(ChatManager.GetChannelMessages, new { channelId = PrivateId, messages = new[] { Record("p1", PrivateId, Partner, ServerNow) } });
        // History records are normally not published as live. Here they are, since the partner's
        // first message would otherwise go unnoticed.
        Assert.Equal(["p1"], _live.Select(r => r.chatRecordId));
        Assert.Equal(1, _chat.GetUnreadMessageCountForPrivateChannel(Partner));
    }

    [Fact]
    public void A_first_message_that_came_live_before_the_partners_history_is_told_and_counted_once()
    {
        _host.Receive(ChatManager.JoinChannel, new { channelId = PrivateId, type = "Private", userId = Partner });
        Live(PrivateId, Partner, "在嗎", id: "p1"); // before the partner's profile: held
        Profiles(Partner);
        // Brings p1 a second time, by history after the live push. The id decides that it is the
        // same message.
        _host.Receive(ChatManager.GetChannelMessages, new { channelId = PrivateId, messages = new[] { Record("p1", PrivateId, Partner, ServerNow) } });
        Assert.Equal(["p1"], _live.Select(r => r.chatRecordId));
        Assert.Equal(1, _chat.GetUnreadMessageCountForPrivateChannel(Partner));

        // And the other way round: read with the history first, the same message live is no second notice.
        _host.Receive(ChatManager.GetChannelMessages, new { channelId = PrivateId, messages = new[] { Record("p1", PrivateId, Partner, ServerNow), Record("p2", PrivateId, Partner, ServerNow) } });
        // The text differs from the history's "hi" but the id p2 is already held, so it counts as
        // the same message and is dropped.
        Live(PrivateId, Partner, "還在嗎", id: "p2");
        Assert.Equal(["p1"], _live.Select(r => r.chatRecordId));
        Assert.Single(_chat.GetPrivateChannelData(Partner).chatRecords, r => r.chatRecordId == "p2");
    }

    [Fact]
    public void Reading_a_loaded_channel_empties_only_its_unread_and_a_channel_not_loaded_is_asked_for()
    {
        Channels(("Guild::g1", false), (PrivateId, false));
        Profiles(Partner);
        Live(PrivateId, Partner, "hi", id: "p");
        // The guild's history has not been loaded, so the call returns nothing for now and sends
        // the request for it.
        Assert.Empty(_chat.GetChatMessages(ChatChannelType.Guild, null));
        Assert.Single(_host.Sent(ChatManager.GetChannelMessages));
        // Reading the guild leaves the private message unread.
        Assert.Equal(1, _chat.GetUnreadMessageCount());
        // Set by hand to stand for a loaded history; otherwise this read would ask the server too
        // and return nothing.
        _chat.GetPrivateChannelData(Partner).hasGotHistory = true;
        Assert.Single(_chat.GetChatMessages(ChatChannelType.Private, Partner));
        Assert.Equal(0, _chat.GetUnreadMessageCount());
        // Reading also stores the time of the visit, in server time, from which a later login
        // decides what is unread.
        Assert.Equal(ServerNow.Ticks, _chat.LoadLastReadTime(Partner));
    }

    [Fact]
    public void Unread_counts_leave_hidden_conversations_out_of_the_badge_only()
    {
        Profiles(Partner, "S1100012");
        Live(PrivateId, Partner, "a", id: "1");
        Live("Private::" + Own + "::S1100012", "S1100012", "b", id: "2");
        // Hiding keeps the conversation's unread message. The total drops to 1 while the count for
        // private channels stays at 2.
        _host.Receive(ChatManager.HideChannel, new { channelId = PrivateId });
        Assert.Equal((1, 2), (_chat.GetUnreadMessageCount(), _chat.GetUnreadMessageCountForChannel(ChatChannelType.Private)));
        // An empty partner id counts as nothing unread and does not throw.
        Assert.Equal(0, _chat.GetUnreadMessageCountForPrivateChannel(""));
    }

    [Fact]
    public void Private_conversations_are_listed_newest_first_ties_by_channel_id_without_empty_or_hidden_ones()
    {
        // The list returns the partners' profiles, so these have to be known first.
        Profiles("S3", "S4", "S5");
        foreach (var (partner, minutes) in new[] { ("S3", 1), ("S4", 5), ("S5", 5) })
        {
            var channel = _chat.GetPrivateChannelData(partner);
            channel.channelId = "Private::" + Own + "::" + partner;
            // Appended straight to the channel, past the live path, so the test can choose times
            // and no message is published.
            ChatManager.Append(channel, new ChatRecord { chatRecordId = partner, createTime = ServerNow.AddMinutes(minutes) });
        }
        _chat.GetPrivateChannelData("S6"); // empty
        var hidden = _chat.GetPrivateChannelData("S7");
        ChatManager.Append(hidden, new ChatRecord { createTime = ServerNow.AddHours(1) });
        // S7 has the newest message of all, so it would lead the list if hidden conversations were
        // not left out.
        hidden.isHidden = true;
        // S4 and S5 tie at 5 minutes and are put in order by channel id; S3 at 1 minute comes
        // last.
        Assert.Equal(["S4", "S5", "S3"], _chat.GetPrivateChannelList().Select(p => p?.userId));
    }

    /// <summary>
    /// The id becomes part of a preference key. Letters, digits, underscore and hyphen pass; dots
    /// with slashes, a space and an empty id do not, and their time then reads back as 0.
    /// </summary>
    [Theory]
    [InlineData("S1100002", true)]
    [InlineData("a_b-C9", true)]
    [InlineData("../../x", false)]
    [InlineData("", false)]
    [InlineData("a b", false)]
    public void A_last_read_time_is_kept_only_for_ids_a_preference_key_may_hold(string partner, bool kept)
    {
        // Only the read of a loaded channel stores a time, so without this line the accepted ids
        // would read back 0 as well.
        _chat.GetPrivateChannelData(partner).hasGotHistory = true;
        _chat.GetChatMessages(ChatChannelType.Private, partner);
        Assert.Equal(kept ? ServerNow.Ticks : 0, _chat.LoadLastReadTime(partner));
        Assert.Equal(kept, ChatManager.IsPreferenceSafeId(partner));
    }

    [Fact]
    public void A_local_system_notice_is_stored_on_its_own_channel_and_shown_but_never_sent()
    {
        _chat.WriteLocalCustomMessage("首領倒下", true, ChatChannelType.System);
        var system = _chat.GetChannelData(ChatChannelType.System);
        // The local notice opens its own channel and marks it as loaded, so opening it does not
        // wait for a server history.
        Assert.Equal((ChatManager.LocalSystemChannelId, true), (system.chatRecords.Single().channelId, system.hasGotHistory));
        Assert.Equal("首領倒下", _live.Single().message);
        // This is the second argument of the call above: the notice appears in the chat but asks
        // to be left off the bullet screen.
        Assert.True(_live.Single().doSkipBulletScreen);
        Assert.Empty(_host.Sent(ChatManager.SendMessage));
    }

    [Fact]
    public void A_public_send_without_a_channel_is_dropped_and_top_announcements_go_to_their_own_line()
    {
        var top = new List<string>();
        _chat.receiveTopAnnouncement.Subscribe(r => top.Add(r.message));
        // No channel list came in, so the guild has no channel id. Unlike a first private message
        // this one is not kept for later.
        _chat.EmitChatSendMessage(ChatChannelType.Guild, "hi", ChatMessageContentType.TEXT, "");
        Assert.Empty(_host.Sent(ChatManager.SendMessage));
        Live("Server::S1", "", """{"topAnnouncementType":1}""", "TOP_ANNOUNCEMENT");
        _chat.WriteLocalTopAnnouncement("榜首上線");
        // One announcement came over the wire and one was written locally. Both reach the same
        // subject and neither counts as a live message.
        Assert.Equal(2, top.Count);
        Assert.Empty(_live);
    }

    /// <summary>
    /// With a mask of 0 the guild's bit is unset; 31 sets the five lowest bits, the guild's among
    /// them. System and Others ignore the mask.
    /// </summary>
    [Theory]
    [InlineData(ChatChannelType.System, 0, true)]
    [InlineData(ChatChannelType.Others, 0, true)]
    [InlineData(ChatChannelType.Guild, 0, false)]
    [InlineData(ChatChannelType.Guild, 31, true)]
    public void Bullet_screen_channels_follow_their_bit_and_system_and_others_always_fly(ChatChannelType type, int mask, bool shown)
    {
        _host.Get<PlayerPrefsManager>().SaveInt(false, ChatManager.ChatShowBulletScreenChannel, mask);
        // Switches off every receive bit, to show in the last assertion that Others is received
        // regardless.
        _host.Get<PlayerPrefsManager>().SaveInt(false, ChatManager.ChatReceiveChannel, 0);
        _chat.UpdateSetting();
        Assert.Equal(shown, _chat.DoShowBulletScreenChannel(type));
        Assert.True(_chat.DoReceiveMessage(ChatChannelType.Others));
    }

    [Fact]
    public void The_bullet_screen_layer_draws_above_everything_and_survives_scene_loads()
    {
        var built = new List<(string Template, Engine.Core.Node Node)>();
        // A named function, so the same handler can be removed from the static event again.
        void OnBuilt(Engine.Ui.UiTemplate t, Engine.Core.Node n) => built.Add((t.Name, n));
        Engine.Ui.UiTemplate.Built += OnBuilt;
        Game.Ui.BulletScreenLayer made;
        // Removed in the finally block, since a static event would keep calling this handler in
        // later tests if Create threw.
        try { made = Game.Ui.BulletScreenLayer.Create(_host.Host.Loop); }
        finally { Engine.Ui.UiTemplate.Built -= OnBuilt; }
        // The canvas comes from its template, like every other screen part.
        Assert.Contains(built, b => b.Template == Game.Core.Installers.InjectedObjectID.BulletScreenCanvas && b.Node == made.canvas);
        // This layer existed only to watch its building. The assertions below look at the one the
        // chat manager made for itself.
        made.canvas.Destroy();

        var layer = _chat.bulletScreen!;
        Assert.True(layer.canvas.SurvivesSceneLoad);
        // It hangs directly under the loop's root, outside any scene's own nodes.
        Assert.Same(_host.Host.Loop.Root, layer.canvas.Parent);
        Assert.True(layer.canvas.GetComponent<Engine.Ui.Canvas>()!.SortingOrder > Game.Ui.UIManager.SortingOrder);
        Assert.Equal(BulletLayerName, layer.container.Name);
    }

    const string BulletLayerName = Game.Ui.BulletScreenLayer.ContainerName;
}

/*
 * Exercises the friend rules directly, then the friend pages and popups in a SocialWorld where the
 * test itself plays the server. A typical test opens the page with Open or OpenWithPopups, clicks
 * a node, checks what was sent, answers with Reply or Refuse, and checks the rows again. Record
 * builds the starting friend record, and tests change a copy of it to form the server's next
 * answer. Rows and Row search the node tree on each call, so they show the list as it stands after
 * the latest answer. The opening helpers hand the world to the test, which has to dispose it.
 */
using Game.Ui.Theme;
using Game.Core.Installers;
using Game.Data.Guild;
using Game.Net.Records;
using Game.Screens.Social.Chat;
using Game.Screens.Social.Friends;
using Game.Tests.Core;
using Game.Ui.Common;
using static Game.Data.Guild.UserFriendManager;

namespace Game.Tests.Screens.Social.Friends;

/// <summary>The friend screens driven headless: the lists and their order, each row's buttons, finding and asking players, removal after a confirm.</summary>
[Collection(CoreStatics.Name)]
public sealed class FriendScreensTests
{
    /// <summary>
    /// In the starting record A, B and C are friends on the same server and D is a cross-server
    /// friend. The last two digits become part of the player's name, so B is 玩家05.
    /// </summary>
    const string A = "S1100004", B = "S1100005", C = "S1100006", D = "S1100007", Blocked = "S1100008", Asker = "S1100003";

    /// <summary>
    /// The id doubles as the name, a null guild leaves guildInfo null, and minutes counts from a
    /// fixed midnight, so a larger number means seen more recently.
    /// </summary>
    static UserProfileLite P(string id, long power, string? guild, int minutes) => new()
    {
        userId = id, name = id, power = power, guildInfo = guild == null ? null : new GuildInfoLite { guildName = guild }, lastUpdate = new DateTime(2025, 3, 1).AddMinutes(minutes),
    };

    /// <summary>
    /// Descending is not ascending read backwards: a and d both have power 200 and stay in record
    /// order both ways, giving c, a, d, b and then b, a, d, c. The same goes for b and d, which
    /// have no guild. By time the minutes 10, 20, 30, 40 give d, c, a, b.
    /// </summary>
    [Theory]
    [InlineData(SortOrder.None, new[] { "a", "b", "c", "d" })]
    [InlineData(SortOrder.Power, new[] { "c", "a", "d", "b" })] // a and d tie: record order
    [InlineData(SortOrder.PowerDescending, new[] { "b", "a", "d", "c" })]
    [InlineData(SortOrder.Guild, new[] { "b", "d", "c", "a" })] // no guild sorts as an empty name, b before d; names in text order
    [InlineData(SortOrder.GuildDescending, new[] { "a", "c", "b", "d" })]
    [InlineData(SortOrder.OnlineTime, new[] { "d", "c", "a", "b" })]
    [InlineData(SortOrder.OnlineTimeDescending, new[] { "b", "a", "c", "d" })]
    public void The_list_sorts_stably_by_power_guild_and_time(SortOrder order, string[] expected)
    {
        UserProfileLite[] rows = [P("a", 200, "月光", 30), P("b", 900, null, 40), P("c", 100, "星辰", 20), P("d", 200, null, 10)];
        Assert.Equal(expected, FriendRules.Sort(rows, order).Select(p => p.userId));
    }

    [Fact]
    public void An_order_button_sorts_ascending_then_descending_then_ascending()
    {
        var order = SortOrder.None;
        var seen = new List<(SortOrder, bool)>();
        for (var i = 0; i < 3; i++)
        {
            // Press takes the current order and the pressed button's ascending order, and returns
            // the next order with a flag that is true when it is descending. Each result is fed
            // into the next press, so the loop walks None, Power, PowerDescending and Power again.
            var (next, turned) = FriendRules.Press(order, SortOrder.Power);
            seen.Add((order = next, turned));
        }
        Assert.Equal([(SortOrder.Power, false), (SortOrder.PowerDescending, true), (SortOrder.Power, false)], seen);
        // Pressing another column starts that column ascending, even when the previous one was
        // descending.
        Assert.Equal((SortOrder.Guild, false), FriendRules.Press(SortOrder.PowerDescending, SortOrder.Guild));
    }

    /// <summary>
    /// A new object on each call, so a test may change it without touching another answer. A has
    /// been sent a point today and B's point waits to be claimed. C stands both among the friends
    /// and in waitingList, so taking C out of friendIds turns C into a player who is asked but not
    /// yet a friend.
    /// </summary>
    static FriendRecord Record() => new()
    {
        userId = SocialWorld.Own, friendIds = [A, B, C], crossFriendIds = [D], blackList = [Blocked], pendingList = [Asker], waitingList = [C],
        FP_SendList = [A], FP_ReceiveList = [B], maxFriend = 30, maxCrossFriend = 10, maxBlackList = 20, friendPoint = 40, dailyFriendPoint = 10,
    };

    static (SocialWorld w, FriendMainPage page) Open()
    {
        var w = new SocialWorld();
        // The players are made known before the record is answered, because rows appear only once
        // the profiles of the listed ids have come.
        foreach (var (id, power) in new[] { (A, 500L), (B, 900L), (C, 100L), (D, 300L), (Blocked, 50L), (Asker, 70L) }) w.Player(id, "玩家" + id[^2..], power);
        var page = w.Host.Push<FriendMainPage>(InjectedObjectID.FriendMainPage);
        // Answers after the page has asked, and returns when three rows stand, so callers can read
        // rows at once. Three is A, B and C; D belongs to the cross-server tab and Blocked to the
        // black list.
        w.Host.RunUntil(() => w.Sent(GetFriendRecord).Count > 0, because: "the friend record asked on open");
        w.Host.Reply(GetFriendRecord, Record());
        w.Host.RunUntil(() => Rows(w).Count == 3, because: "the friends listed once their profiles came");
        return (w, page);
    }

    /// <summary>
    /// Keeps the active cells that have been given a profile and sit directly under a "Content"
    /// node, which leaves out hidden lists and unfilled cells. They come in tree order, which is
    /// the order the sorting checks compare.
    /// </summary>
    static List<FriendCell> Rows(SocialWorld w) => w.Host.Loop.Root.DescendantsAndSelf()
        .Where(n => n.ActiveInHierarchy && n.GetComponent<FriendCell>() is { userProfileLite: not null } && n.Parent?.Name == "Content").Select(n => n.GetComponent<FriendCell>()!).ToList();

    /// <summary>
    /// Single makes this a check as well: it throws when the player is missing from the list or
    /// listed twice.
    /// </summary>
    static FriendCell Row(SocialWorld w, string id) => Rows(w).Single(r => r.userProfileLite!.userId == id);

    /// <summary>
    /// The index is a place in the main page's left bar: 1 is finding players and 2 the requests.
    /// The nodes TabButton0 to TabButton2 are different tabs, inside the friend list: friends,
    /// cross-server friends and black list.
    /// </summary>
    static void Tab(SocialWorld w, FriendMainPage page, int index)
    {
        page.leftBar!.curTabbar!.Value = page.leftBar.cells[index];
        w.Host.RunFrames(2);
    }

    [Fact]
    public void The_friend_list_shows_the_counts_and_each_rows_point_buttons_and_the_black_list_only_unblock()
    {
        var (w, page) = Open();
        using var _ = w;
        var list = w.Host.Find<FriendPage>();
        Assert.Equal("好友 3/30", list.sameServerPlayerCount!.Value);
        Assert.Equal([A, B, C], Rows(w).Select(r => r.userProfileLite!.userId));
        Assert.True(Row(w, A).sendFriendPointButton!.isDisabled); // already sent today
        Assert.False(Row(w, B).sendFriendPointButton!.isDisabled);
        Assert.False(Row(w, B).getFriendPointButton!.isDisabled); // B's point waits
        Assert.True(Row(w, A).getFriendPointButton!.isDisabled);

        // Powers are A 500, B 900 and C 100, so the first press gives C, A, B and the second B, A,
        // C.
        w.Host.Click("PowerOrder");
        Assert.Equal([C, A, B], Rows(w).Select(r => r.userProfileLite!.userId));
        w.Host.RunFrames(20);
        w.Host.Click("PowerOrder");
        Assert.Equal([B, A, C], Rows(w).Select(r => r.userProfileLite!.userId));

        w.Host.Click("TabButton2");
        Assert.Equal(FriendPage.friendType.BlackList, list.type);
        Assert.Equal([Blocked], Rows(w).Select(r => r.userProfileLite!.userId));
        Assert.False(list.buttonGroup!.ActiveSelf);
        var blocked = Row(w, Blocked);
        Assert.True(blocked.removeBlackListButton!.ActiveSelf);
        Assert.False(blocked.massageButton!.ActiveSelf || blocked.sendFriendPointButton!.Node.ActiveSelf || blocked.getFriendPointButton!.Node.ActiveSelf);
        // Unblocking is sent by the click itself, with no confirm popup between, unlike blocking
        // and unfriending from the info card.
        w.Host.Click(blocked.removeBlackListButton);
        Assert.Equal(Blocked, w.Sent(UnblockFriend).Single().GetProperty("friendId").GetString());
        w.Host.Click("TabButton1");
        Assert.Equal([D], Rows(w).Select(r => r.userProfileLite!.userId));
    }

    [Fact]
    public void A_send_holds_until_its_answer_a_refusal_alerts_and_lets_it_go_again()
    {
        var (w, _) = Open();
        using var __ = w;
        w.Host.Click(Row(w, B).sendFriendPointButton!.Node);
        w.Host.RunFrames(20);
        // The first send has no answer yet, so this click must add nothing. Twenty frames have
        // passed, so it is the pending request and not a quick double press that is put to the
        // test.
        w.Host.Click(Row(w, B).sendFriendPointButton!.Node);
        Assert.Single(w.Sent(SendFriendPoint));
        w.Host.Refuse(SendFriendPoint, "FriendPointAlreadySent");
        Assert.NotNull(w.Alert);
        w.Host.RunFrames(20);
        w.Host.Click(Row(w, B).sendFriendPointButton!.Node);
        // The count covers the whole test: the first send and the one after the refusal. The click
        // that was held back left no trace.
        Assert.Equal(2, w.Sent(SendFriendPoint).Count);
        var after = Record();
        // With B in the send list of the answer, the button stays dark for a new reason: the point
        // has been sent, where before a request was merely pending.
        after.FP_SendList = [A, B];
        w.Host.Reply(SendFriendPoint, after);
        Assert.True(Row(w, B).sendFriendPointButton!.isDisabled);
    }

    [Fact]
    public void The_message_button_opens_that_friends_private_room()
    {
        var (w, _) = Open();
        using var __ = w;
        // Open does not register the chat manager, so a test that leads into chat does it before
        // clicking.
        w.Host.Get<ChatManager>().Register();
        w.Host.Click(Row(w, B).massageButton!);
        w.Host.RunFrames(5);
        var overlay = w.Host.UIManager.overlayPageList.OfType<ChatOverlay>().Single();
        Assert.Equal(B, overlay.currentPrivateChatTarget?.userId);
    }

    [Fact]
    public void Finding_players_a_search_of_at_most_20_characters_replaces_the_suggestions_and_asked_players_cannot_be_asked_again()
    {
        var (w, page) = Open();
        using var _ = w;
        var asked = Record();
        asked.friendIds = [A, B]; // C asked, not a friend yet
        // Replaces the record that Open delivered. Without this C would still count as a friend,
        // and suggestions leave friends out.
        w.Host.Reply(GetFriendRecord, asked);
        w.Host.Reply(GetSuggestedFriend, new[] { w.Profiles[C], w.Profiles[Asker] });
        Tab(w, page, 1);
        Assert.Equal([C, Asker], Rows(w).Select(r => r.userProfileLite!.userId));
        Assert.True(Row(w, C).addFriendButton!.GetComponent<Game.Ui.CommonButton>()!.isDisabled); // already asked
        w.Host.Click("AddAllButton");
        // C is passed over because a request to C is already waiting, so asking everyone sends one
        // request, to Asker.
        Assert.Equal([Asker], w.Sent(RequestFriend).Select(p => p.GetProperty("friendId").GetString()));
        w.Host.Reply(RequestFriend, new FriendRecord { userId = SocialWorld.Own, waitingList = [C, Asker] });
        w.Host.RunFrames(2);
        Assert.Equal("已送出好友申請", w.Alert); // the answer says the request went
        Assert.True(w.Host.Find<AddFriendPage>().addAllButton!.isDisabled, "everyone listed is asked: 全部申請 looks on and sends nothing");

        var add = w.Host.Find<AddFriendPage>();
        add.searchFriendInputField!.Value = "";
        w.Host.RunFrames(1);
        Assert.True(add.searchButton!.isDisabled); // nothing to search for: it looks it
        w.Host.Click("SearchButton");
        Assert.Empty(w.Sent(SearchFriend));
        // The character lies outside the basic plane and takes two chars, so 25 of them make a
        // string of length 50. The limit counts whole characters: 20 runes, or 40 chars, must be
        // sent, where a cut at 20 chars would leave 10.
        add.searchFriendInputField.Value = string.Concat(Enumerable.Repeat("𠀋", 25));
        w.Host.RunFrames(20);
        Assert.False(add.searchButton.isDisabled);
        w.Host.Click("SearchButton");
        Assert.Equal(20, w.Sent(SearchFriend).Single().GetProperty("text").GetString()!.EnumerateRunes().Count());
        w.Host.Reply(SearchFriend, new[] { w.Profiles[D] });
        Assert.Equal([D], Rows(w).Select(r => r.userProfileLite!.userId));
        w.Host.Click("RefreshButton");
        // Single holds for the whole test: the tab was opened with suggestions already delivered
        // and sent no request of its own, so the refresh click accounts for the one request.
        Assert.Single(w.Sent(GetSuggestedFriend));
        w.Host.Reply(GetSuggestedFriend, new[] { w.Profiles[C], w.Profiles[Asker] });
        Assert.Equal([C, Asker], Rows(w).Select(r => r.userProfileLite!.userId));
    }

    [Fact]
    public void Requests_are_accepted_one_by_one_and_the_answer_redraws_the_list()
    {
        var (w, page) = Open();
        using var _ = w;
        Tab(w, page, 2);
        var row = Row(w, Asker);
        Assert.True(row.AddFriendConfirmGroup!.ActiveSelf);
        w.Host.Click(row.AddFriendConfirmGroup.Find("AcceptButton")!);
        Assert.Equal(Asker, w.Sent(AcceptFriend).Single().GetProperty("friendId").GetString());
        // The answer moves Asker from pendingList to friendIds. The request list must then be
        // empty, and the manager must hold the new record, not just the page.
        var after = Record();
        after.pendingList = [];
        after.friendIds = [A, B, C, Asker];
        w.Host.Reply(AcceptFriend, after);
        Assert.Empty(Rows(w));
        Assert.Contains(Asker, w.Host.Get<UserFriendManager>().record!.friendIds!);
    }

    [Fact]
    public void Remove_in_the_delete_popup_asks_first_then_unfriends_the_picked_in_their_order()
    {
        var (w, _) = Open();
        using var __ = w;
        w.Host.Click("DeleteAllButton");
        w.Host.RunSeconds(0.5f);
        var popup = w.Host.Find<FriendDeletePopup>();
        // The popup's order is A, B, C, D, so the indexes 2, 0 and 1 clicked below are C, A and B.
        Assert.Equal(4, popup.friendList.Count); // friends, then cross-server friends
        Assert.True(popup.removeButton!.isDisabled); // none picked yet
        w.Host.Click(popup.friendList[2].checkBoxCell!.Node);
        Assert.False(popup.removeButton.isDisabled);
        w.Host.Click(popup.friendList[0].checkBoxCell!.Node);
        w.Host.Click(popup.friendList[1].checkBoxCell!.Node);
        w.Host.Click(popup.friendList[1].checkBoxCell!.Node); // picked and unpicked
        w.Host.Click("RemoveButton");
        w.Host.RunSeconds(0.5f);
        Assert.Empty(w.Sent(Unfriend));
        var confirm = w.Host.Find<CommonConfirmPopup>();
        w.Host.Click(confirm.confirmBtn!);
        // The requests go out in the order of picking, C before A, not in list order, and B is
        // absent because its second click took it back. Nothing was sent until the confirm.
        Assert.Equal([C, A], w.Sent(Unfriend).Select(p => p.GetProperty("friendId").GetString()));
        Assert.True(popup.Node.ActiveInHierarchy);
    }

    /// <summary>
    /// Gives the text of the first visible "EmptyHint" in the whole tree, or null when none shows,
    /// which is how a test sees that a list has something in it.
    /// </summary>
    static string? Hint(SocialWorld w) => w.Host.Loop.Root.DescendantsAndSelf()
        .FirstOrDefault(n => n.Name == "EmptyHint" && n.ActiveInHierarchy)?.GetComponent<Engine.Ui.Text>()?.Value;

    [Fact]
    public void With_no_friend_and_no_request_the_lists_say_so_and_the_all_buttons_look_disabled_the_current_tab_looks_chosen()
    {
        // Set up by hand, because Open waits for three rows and this record has none.
        var w = new SocialWorld();
        using var _ = w;
        var page = w.Host.Push<FriendMainPage>(InjectedObjectID.FriendMainPage);
        w.Host.RunUntil(() => w.Sent(GetFriendRecord).Count > 0, because: "the friend record asked on open");
        w.Host.Reply(GetFriendRecord, new FriendRecord { userId = SocialWorld.Own, friendIds = [], crossFriendIds = [], blackList = [], pendingList = [], maxFriend = 30 });
        w.Host.RunFrames(3);
        Assert.Equal("目前沒有好友", Hint(w));
        // Tabs are compared by text colour, with no fixed colour named. The chosen tab must differ
        // from the others, and after the switch the two colours must have changed places between
        // tabs 0 and 2.
        var tabs = w.Host.Find<FriendPage>().tabButtons.Select(t => t.GetComponent<Game.Ui.CommonButton>()!.buttonText!.Color).ToList();
        Assert.NotEqual(tabs[1], tabs[0]); // the current tab stands out
        Assert.Equal(tabs[1], tabs[2]);
        w.Host.Click("TabButton2");
        Assert.Equal("黑名單中沒有玩家", Hint(w));
        var after = w.Host.Find<FriendPage>().tabButtons.Select(t => t.GetComponent<Game.Ui.CommonButton>()!.buttonText!.Color).ToList();
        Assert.Equal(tabs[0], after[2]);
        Assert.Equal(tabs[1], after[0]);

        // Nothing chosen in the delete popup: its remove looks disabled.
        w.Host.Click("TabButton0");
        w.Host.Click("DeleteAllButton");
        w.Host.RunSeconds(0.5f);
        Assert.True(w.Host.Find<FriendDeletePopup>().removeButton!.isDisabled);
        w.Host.Find<FriendDeletePopup>().OnClose();
        w.Host.RunSeconds(0.5f);

        Tab(w, page, 2);
        Assert.Equal("目前沒有好友申請", Hint(w));
        var requests = w.Host.Find<FriendRequsetConfirmPage>();
        Assert.True(requests.acceptAllButton!.isDisabled);
        Assert.True(requests.rejectAllButton!.isDisabled);
        // Asker has to be known to the world before the record names him. One pending request is
        // then enough to remove the hint and wake both buttons.
        w.Player(Asker, "玩家03");
        w.Host.Reply(GetFriendRecord, new FriendRecord { userId = SocialWorld.Own, friendIds = [], pendingList = [Asker], maxFriend = 30 });
        w.Host.RunFrames(3);
        Assert.Null(Hint(w));
        Assert.False(requests.acceptAllButton.isDisabled);
        Assert.False(requests.rejectAllButton.isDisabled);
    }

    /// <summary>
    /// Reaches the same state as Open, with templates for the info card and the black list popup
    /// added and each player at level 41, which the info card's test reads back. The caller owns
    /// the world here too.
    /// </summary>
    static (SocialWorld w, FriendMainPage page) OpenWithPopups()
    {
        var w = new SocialWorld(o => o.Template(InjectedObjectID.FriendInfoPopup, FriendInfoPopup.Build).Template(InjectedObjectID.FriendBlackListPopup, FriendBlackListPopup.Build));
        foreach (var (id, power) in new[] { (A, 500L), (B, 900L), (C, 100L), (D, 300L), (Blocked, 50L), (Asker, 70L) }) w.Player(id, "玩家" + id[^2..], power, level: 41);
        var page = w.Host.Push<FriendMainPage>(InjectedObjectID.FriendMainPage);
        w.Host.RunUntil(() => w.Sent(GetFriendRecord).Count > 0, because: "the friend record asked on open");
        w.Host.Reply(GetFriendRecord, Record());
        w.Host.RunUntil(() => Rows(w).Count == 3, because: "the friends listed once their profiles came");
        return (w, page);
    }

    /// <summary>
    /// The card is given the open FriendPage along with the profile, so the friend page must be
    /// showing before this is called.
    /// </summary>
    static FriendInfoPopup InfoOf(SocialWorld w, string id)
    {
        var popup = w.Host.ShowPopup<FriendInfoPopup>(InjectedObjectID.FriendInfoPopup);
        popup.Setup(w.Profiles[id], w.Host.Find<FriendPage>());
        w.Host.RunFrames(1);
        return popup;
    }

    /// <summary>
    /// Both buttons follow the same path, so each case gives just the node to click and the message
    /// expected after the confirm.
    /// </summary>
    [Theory]
    [InlineData("BlackListButton", BlockFriend)]
    [InlineData("UnfriendButton", Unfriend)]
    public void The_info_card_shows_the_friend_and_blocking_or_unfriending_closes_it_asks_then_sends(string button, string sent)
    {
        var (w, _) = OpenWithPopups();
        using var __ = w;
        var popup = InfoOf(w, B);
        Assert.Equal(("玩家05", "41", "900", "S1"), (popup.playerName!.Value, popup.playerLevel!.Value, popup.atk!.Value, popup.server!.Value));
        Assert.Equal(("IconHero", "1203"), ((Game.Ui.Theme.ThemedImage)popup.playerIcon!.icon!).SpriteKey);

        // The button is searched for under the popup's own node, so that one of the same name
        // elsewhere in the tree cannot be clicked instead. The 0.6 seconds let the card close.
        w.Host.Click(w.Host.Find(button, popup.Node));
        w.Host.RunSeconds(0.6f);
        // Closing may destroy the popup or just hide it; either counts. Nothing may have been sent
        // yet, as the confirm popup is still waiting.
        Assert.True(popup.IsDestroyed || !popup.Node.ActiveInHierarchy);
        Assert.Empty(w.Sent(sent));
        w.Host.Click(w.Host.Find<CommonConfirmPopup>().confirmBtn!);
        Assert.Equal(B, w.Sent(sent).Single().GetProperty("friendId").GetString());
    }

    [Fact]
    public void The_info_cards_chat_closes_it_and_opens_the_friends_private_room()
    {
        var (w, _) = OpenWithPopups();
        using var __ = w;
        // Has to be registered before the chat button is clicked, as OpenWithPopups leaves the
        // chat manager alone.
        w.Host.Get<ChatManager>().Register();
        var popup = InfoOf(w, C);
        w.Host.Click(w.Host.Find("ChatButton", popup.Node));
        w.Host.RunSeconds(0.6f);
        Assert.False(popup.Node is { IsDestroyed: false, ActiveInHierarchy: true });
        Assert.Equal(C, w.Host.UIManager.overlayPageList.OfType<ChatOverlay>().Single().currentPrivateChatTarget?.userId);
    }

    [Theory]
    [InlineData(true, "加入黑名單", "BlackListButtonGroup")]
    [InlineData(false, "移出黑名單", "RemoveBlackListButtonGroup")]
    public void The_black_list_popup_titles_and_offers_the_one_case_and_confirm_runs_its_openers_action(bool isBlackList, string title, string group)
    {
        var (w, _) = OpenWithPopups();
        using var __ = w;
        var popup = w.Host.ShowPopup<FriendBlackListPopup>(InjectedObjectID.FriendBlackListPopup);
        var confirmed = 0;
        // The popup sends nothing itself as far as this test goes: it runs the action its opener
        // gave it. A counter is used so that running it twice would fail as well as not at all.
        popup.onConfirm = () => confirmed++;
        popup.Setup(isBlackList);
        w.Host.RunFrames(1);
        Assert.Equal(title, popup.titleText!.Value);
        Assert.NotEqual("", popup.blackListText!.Value);
        // Keeps the active groups of the two, so the comparison fails if both show, if neither
        // does, or if the wrong one does.
        Assert.Equal([group], new[] { popup.BlackListButtonGroup!, popup.RemoveBlackListButtonGroup! }.Where(g => g.ActiveSelf).Select(g => g.Name));
        // Looks for the confirm button inside the expected group, so the click cannot land on the
        // other case's button.
        w.Host.Click(w.Host.Find("ConfirmButton", w.Host.Find(group)));
        w.Host.RunSeconds(0.6f);
        Assert.Equal(1, confirmed);
        Assert.False(popup.Node is { IsDestroyed: false, ActiveInHierarchy: true });
    }

    [Fact]
    public void The_count_line_follows_the_tab_and_a_claimed_point_goes_dark_and_claiming_all_with_none_waiting_says_so()
    {
        var (w, _) = Open();
        using var __ = w;
        var list = w.Host.Find<FriendPage>();
        var lines = new List<string>();
        // Ends on TabButton0 on purpose: the claim below needs B's row, which is in the friends
        // list.
        foreach (var tab in new[] { "TabButton1", "TabButton2", "TabButton0" })
        {
            w.Host.Click(tab);
            lines.Add(list.sameServerPlayerCount!.Value);
        }
        Assert.Equal(["跨服好友 1/10", "黑名單 1/20", "好友 3/30"], lines);

        w.Host.Click(Row(w, B).getFriendPointButton!.Node);
        var claimed = Record();
        // B stays in FP_ReceiveList, so that list alone would still show a point waiting. The
        // claim list is what has to turn the button dark.
        claimed.FP_ClaimList = [B]; // the server keeps the sender in the receive list
        claimed.friendPoint = 50;
        w.Host.Reply(ReceiveFriendPoint, claimed);
        Assert.True(Row(w, B).getFriendPointButton!.isDisabled);

        w.Host.RunFrames(60);
        w.Host.Click("ReceiveAllButton");
        // The client decides this from its record: with B claimed nothing is left, so it shows the
        // message and sends no request.
        Assert.Empty(w.Sent(ReceiveAllFriendPoint));
        Assert.Equal("目前沒有可以領取的友情點", w.Alert);
    }

    [Fact]
    public void A_removal_takes_the_removed_friends_out_of_the_delete_popup_with_nothing_left_picked()
    {
        var (w, _) = Open();
        using var __ = w;
        w.Host.Click("DeleteAllButton");
        w.Host.RunSeconds(0.5f);
        var popup = w.Host.Find<FriendDeletePopup>();
        w.Host.Click(popup.friendList[2].checkBoxCell!.Node);
        w.Host.Click("RemoveButton");
        w.Host.RunSeconds(0.5f);
        w.Host.Click(w.Host.Find<CommonConfirmPopup>().confirmBtn!);
        Assert.Equal([C], w.Sent(Unfriend).Select(p => p.GetProperty("friendId").GetString()));
        var after = Record();
        after.friendIds = [A, B];
        w.Host.Reply(Unfriend, after);
        w.Host.RunFrames(2);
        // The popup stays open over the answer. Destroyed cells are filtered out before comparing,
        // and D remains because the answer changed only the same-server friends.
        Assert.Equal([A, B, D], popup.friendList.Where(c => !c.IsDestroyed).Select(c => c.userProfileLite!.userId));
        // C was the one picked, so its removal must also clear the selection; otherwise the remove
        // button would stay lit for a player who is gone.
        Assert.Empty(popup.selectedFriend);
        Assert.True(popup.removeButton!.isDisabled);
        Assert.All(popup.friendList, c => Assert.False(c.checkBoxCell!.tickGO!.ActiveSelf));
    }

    [Fact]
    public void Suggestions_leave_out_friends_and_a_search_says_so_and_offers_no_request_to_a_friend()
    {
        var (w, page) = Open();
        using var __ = w;
        // The record still lists A as a friend, so the suggestion list must drop A and show Asker
        // alone.
        w.Host.Reply(GetSuggestedFriend, new[] { w.Profiles[A], w.Profiles[Asker] }); // A became a friend since
        Tab(w, page, 1);
        var add = w.Host.Find<AddFriendPage>();
        Assert.Equal([Asker], Rows(w).Select(r => r.userProfileLite!.userId));
        Assert.Equal("推薦玩家", add.listCaption!.Value);

        add.searchFriendInputField!.Value = "玩家";
        w.Host.RunFrames(2);
        w.Host.Click("SearchButton");
        w.Host.Reply(SearchFriend, new[] { w.Profiles[A], w.Profiles[Asker] });
        Assert.Equal("搜尋結果", add.listCaption.Value);
        // A search treats friends differently from suggestions: A stays in the result, marked as a
        // friend and without the request button.
        Assert.Equal([A, Asker], Rows(w).Select(r => r.userProfileLite!.userId));
        Assert.Equal((false, true), (Row(w, A).addFriendButton!.ActiveSelf, Row(w, A).friendMark!.ActiveSelf)); // a friend: said so, no 申請
        Assert.Equal((true, false), (Row(w, Asker).addFriendButton!.ActiveSelf, Row(w, Asker).friendMark!.ActiveSelf));
        w.Host.Click("AddAllButton");
        // Asking everyone must also pass over the friend in the search result, so Asker gets the
        // one request.
        Assert.Equal([Asker], w.Sent(RequestFriend).Select(p => p.GetProperty("friendId").GetString()));
    }

    [Fact]
    public void The_help_says_how_friends_work_and_a_turned_order_arrow_stays_in_its_button()
    {
        var (w, page) = Open();
        using var __ = w;
        // The page is given the help popup's template here, before the help is opened.
        page.commonDescriptionPopup = new Engine.Ui.UiTemplate(nameof(CommonDescriptionPopup), CommonDescriptionPopup.Build);
        page.OnClickHelp();
        w.Host.RunSeconds(0.5f);
        // The texts of all the popup's nodes are joined into one string, so the check does not
        // depend on which node holds the word.
        Assert.Contains("友情點", w.Host.Find<CommonDescriptionPopup>().Node.DescendantsAndSelf().Select(n => n.GetComponent<Engine.Ui.Text>()?.Value ?? "")
            .Aggregate("", string.Concat));
        w.Host.Find<CommonDescriptionPopup>().OnClose();
        w.Host.RunSeconds(0.5f);

        // A second press turns the order, and its arrow over: art draws upright whatever its node's turn, so the turned
        // arrow is a shape of its own.
        foreach (var (name, turned) in new[] { ("PowerOrder", false), ("PowerOrder", true), ("GuildOrder", false), ("GuildOrder", true) })
        {
            w.Host.Click(name);
            w.Host.RunFrames(20);
            // Single also checks that the arrow of the column left behind has been hidden.
            var arrow = w.Host.Find<FriendPage>().orderIcon.Single(a => a.ActiveSelf);
            Assert.Equal(turned ? MaskShape.DropTurned : MaskShape.Drop, ((EmblemArt)arrow.GetComponent<ThemedImage>()!.Art!).Shape);
            var button = arrow.Parent!.WorldBounds;
            var bounds = arrow.WorldBounds;
            // Compares the left and right edges only, so the arrow's height is not checked.
            Assert.True(bounds.X >= button.X && bounds.XMax <= button.XMax, $"{name}: the arrow {bounds} leaves its button {button}");
        }
    }
}

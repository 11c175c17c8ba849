using Engine.Core;
using Game.Core.Installers;
using Game.Core.MainPage;
using Game.Data.Guild;
using Game.Net.Records;
using Game.Screens.Social.BulletScreen;
using Game.Screens.Social.Chat;
using Game.Screens.Social.Friends;
using Game.Tests.Core;
using Game.Ui;
using R3;

namespace Game.Tests.EndToEnd;

/// <summary>
/// Friends between two clients on one local server: a player (S1100008) asks the veteran (S1100001), who accepts on
/// his requests page and sends a friendship point from his list; the other claims it from his own list, where its
/// 領取 goes dark. Then they talk in private, each way: one message, one notice on the receiver's screen, none on the
/// sender's.
/// </summary>
[Collection(CoreStatics.Name)]
public sealed class FriendTwoPlayersEndToEndTests
{
    const string Veteran = DevServer.VeteranUser, Swordsman = "S1100008";

    [Fact]
    public async Task A_request_is_accepted_a_point_sent_and_claimed_and_private_messages_go_both_ways_with_one_notice_each()
    {
        await using var server = await DevServer.StartAsync(user: Veteran);
        using var two = new TwoPlayers(server, Veteran, Swordsman);
        var (a, b) = (two.A, two.B);
        var (friendsA, friendsB) = (a.Game.Get<UserFriendManager>(), b.Game.Get<UserFriendManager>());
        two.Until(() => friendsA.record != null && friendsB.record != null, "both friend records");

        // B asks A; A's requests page, asked again as it opens, lists him; A accepts there.
        two.Use(b);
        friendsB.EmitRequestFriend(Veteran);
        await server.WaitForAsync(UserFriendManager.RequestFriend);
        var pageA = OpenFriends(two, a);
        two.Use(a);
        pageA.leftBar!.curTabbar!.Value = pageA.leftBar.cells[(int)FriendMainPage.TabBarPage.FriendRequsetConfirmPage];
        FriendCell? asker = null;
        two.Until(() => (asker = Rows(a).FirstOrDefault(r => r.userProfileLite?.userId == Swordsman)) != null, "the request on A's page");
        two.Tap(a, asker!.AddFriendConfirmGroup!.Find("AcceptButton")!);
        two.Until(() => friendsA.IsFriend(Swordsman), "the friendship at A");

        // A sends the day's point from his list.
        two.Use(a);
        pageA.leftBar.curTabbar.Value = pageA.leftBar.cells[(int)FriendMainPage.TabBarPage.FriendPage];
        FriendCell? rowA = null;
        two.Until(() => (rowA = Rows(a).FirstOrDefault(r => r.userProfileLite?.userId == Swordsman)) is { sendFriendPointButton.isDisabled: false }, "B on A's list");
        two.Tap(a, rowA!.sendFriendPointButton!.Node);
        two.Until(() => friendsA.record!.FP_SendList!.Contains(Swordsman) && rowA.sendFriendPointButton.isDisabled, "the point sent");

        // B opens his list: A is a friend there, his point waits; claimed, its 領取 goes dark and the balance grows.
        OpenFriends(two, b);
        FriendCell? rowB = null;
        two.Until(() => (rowB = Rows(b).FirstOrDefault(r => r.userProfileLite?.userId == Veteran)) is { getFriendPointButton.isDisabled: false }, "A's point at B");
        var points = friendsB.friendPoint;
        two.Tap(b, rowB!.getFriendPointButton!.Node);
        two.Until(() => friendsB.friendPoint == points + 10, "the claimed point");
        two.Frames(2);
        Assert.True(Rows(b).Single(r => r.userProfileLite?.userId == Veteran).getFriendPointButton!.isDisabled);

        // A writes to B from his list's message button; B is told once, A not at all.
        var (chatA, chatB) = (a.Game.Get<ChatManager>(), b.Game.Get<ChatManager>());
        var (bulletsA, bulletsB) = (Bullets(a), Bullets(b));
        var heardByB = new List<ChatRecord>();
        using var hearing = chatB.receiveMessage.Subscribe(heardByB.Add);
        two.Tap(a, rowA.massageButton!);
        ChatOverlay? overlay = null;
        two.Until(() => (overlay = a.Game.UIManager.overlayPageList.OfType<ChatOverlay>().FirstOrDefault()) is { currentPrivateChatTarget: not null }
            && overlay.sendButton!.Node.ActiveInHierarchy, "A's private room with B");
        two.Use(a);
        overlay!.inputText!.Value = "明天一起打首領？";
        two.Frames(2);
        two.Tap(a, overlay.sendButton!.Node);
        two.Until(() => chatB.GetPrivateChannelData(Veteran).hasGotHistory && heardByB.Count > 0, "the message and its conversation at B");
        two.Frames(30);
        Assert.Equal(["明天一起打首領？"], heardByB.Select(r => r.message));
        Assert.Equal(1, bulletsB.InAir);
        Assert.Equal(0, bulletsA.InAir);
        Assert.Equal(1, chatB.GetUnreadMessageCountForPrivateChannel(Veteran));

        // B answers; A, his room open, gets it.
        var heardByA = new List<ChatRecord>();
        using var answered = chatA.receiveMessage.Subscribe(heardByA.Add);
        two.Use(b);
        chatB.EmitChatSendMessage(ChatChannelType.Private, "好，晚上見", ChatMessageContentType.TEXT, Veteran);
        two.Until(() => heardByA.Any(r => r.message == "好，晚上見"), "the answer at A");
        two.Until(() => ChatRows(overlay).Contains("好，晚上見"), "the answer in A's open room");
        Assert.Single(heardByA, r => r.message == "好，晚上見");
        Assert.Single(heardByB, r => r.message == "明天一起打首領？");
    }

    static FriendMainPage OpenFriends(TwoPlayers two, EndToEndGame game)
    {
        two.Use(game);
        var node = new ScreenOpener(game.Game.Services, game.Game.UIManager).OpenPage(InjectedObjectID.FriendMainPage)!;
        two.Until(() => game.Game.UIManager.CurrentPage?.Node == node && !game.Game.UIManager.Transitions.Busy, "the friend page");
        return node.GetComponent<FriendMainPage>()!;
    }

    static List<FriendCell> Rows(EndToEndGame game) => game.Loop.Root.DescendantsAndSelf()
        .Where(n => n.ActiveInHierarchy && n.Parent?.Name == "Content").Select(n => n.GetComponent<FriendCell>()).OfType<FriendCell>()
        .Where(c => !c.IsDestroyed && c.userProfileLite != null).ToList();

    static List<string> ChatRows(ChatOverlay overlay) => overlay.ShownRows.Select(r => r.record?.message ?? "").ToList();

    static BulletScreenContainer Bullets(EndToEndGame game) =>
        game.Game.Get<BulletScreenHost>().container ?? throw new InvalidOperationException("no bullet screen");
}

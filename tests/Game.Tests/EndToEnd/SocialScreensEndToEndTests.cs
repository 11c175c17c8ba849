/*
 * Plays a friendship and a mail claim between two players on one local server: A is a full game
 * client driven by clicks, B only a raw socket connection. The steps build on each other, since B
 * can accept only what A has requested, and A's reopened page can list B only after that. Each
 * step waits on the client's state through Until before the next one acts, and the server's log
 * and world then confirm what was sent and kept. Tap relies on Takes to know when a node can be
 * clicked, and Rows reads the friend cells on show.
 */
using Engine.Core;
using Engine.Input;
using Game.Core.Startup;
using Game.Data.Guild;
using Game.Net;
using Game.Screens.Home;
using Game.Screens.Social.Friends;
using Game.Screens.Social.Mail;
using Game.Tests.Core;
using R3;

namespace Game.Tests.EndToEnd;

/// <summary>
/// The friend and mail screens against the local game server: the veteran finds a stranger by name and asks; the
/// stranger accepts on a raw connection; the friends page, opened again, asks for the record and lists the new
/// friend; a reward mail is claimed from the mail page, its items arrive and the panel offers delete at once.
/// </summary>
[Collection(CoreStatics.Name)]
public sealed class SocialScreensEndToEndTests
{
    const string A = "S1100002", B = "S1100013", BName = "孤星", RewardMail = "665f0a1b2c3d4e5f6002e001";

    [Fact]
    public async Task A_asks_a_stranger_by_name_the_stranger_accepts_and_a_reward_mail_is_claimed_from_the_mail_page()
    {
        // Declarations with using are disposed in reverse order, so the raw connection and the
        // game close before the server they talk to.
        await using var server = await DevServer.StartAsync(user: A);
        using var quiet = new DailyPopupsOff();
        var input = new FakeInputSource();
        using var e2e = new EndToEndGame(server, input, autoLogin: true);
        var (loop, game) = (e2e.Loop, e2e.Game);
        var driver = new UiTestDriver(loop, input);
        loop.Scenes.Load(GameStartup.LoginScene);
        var friends = game.Get<UserFriendManager>();
        // The home page being current does not prove that its data has arrived, and later steps
        // need both the record and the mailbox.
        e2e.Until(() => game.UIManager.CurrentPage is MainPageBg && friends.record != null && game.Get<UserMailManager>().userMail.Count > 0,
            "the home page with the friend record and the mailbox");
        var home = (MainPageBg)game.UIManager.CurrentPage!;
        e2e.Until(() => !game.UIManager.Node.DescendantsAndSelf().Any(n => n.Name == "LoadingScreen" && n.ActiveInHierarchy), "the loading screen gone");

        // Clicks only once a raycast at the node's centre reaches it, because a click sent while
        // something covers it would land on the cover. The two frames let the game handle the
        // input.
        void Tap(Node node, string what)
        {
            e2e.Until(() => Takes(loop, node), what + " taking input");
            driver.Click(node.WorldBounds.Center);
            e2e.Frames(2);
        }
        // First throws when no active node has the name, so this is called only after the page
        // holding it has been waited for.
        Node Named(Node under, string name) => under.DescendantsAndSelf().First(n => n.Name == name && n.ActiveInHierarchy);

        // A opens the friends page from the home page and finds B by name on the add tab.
        Tap(Named(home.Node, "FriendButton"), "the friend button");
        FriendMainPage? page = null;
        e2e.Until(() => (page = game.UIManager.CurrentPage as FriendMainPage) != null && !game.UIManager.Transitions.Busy, "the friends page");
        page!.leftBar!.curTabbar!.Value = page.leftBar.cells[1];
        AddFriendPage? add = null;
        e2e.Until(() => (add = page.Node.GetComponentInChildren<AddFriendPage>()) != null, "the add tab");
        add!.searchFriendInputField!.Value = BName;
        Tap(Named(add.Node, "SearchButton"), "the search button");
        FriendCell? row = null;
        // The search goes by name but the row is matched by user id, so another player in the
        // results cannot be taken for B.
        e2e.Until(() => (row = Rows(add.Node).FirstOrDefault(r => r.userProfileLite?.userId == B)) != null, "B among the search results");
        Tap(row!.addFriendButton!, "B's add button");
        e2e.Until(() => friends.record?.waitingList?.Contains(B) == true, "the request in A's waiting list");

        // B accepts on its own connection.
        var demo = await server.LoginOfAsync(B);
        using var b = await DevServerTests.ConnectAsync(server);
        // The inbox is set up for both events before either is sent, so a quick answer is not
        // missed.
        var inbox = new DevServerTests.Inbox(b, "User:Login", "Friend:AcceptFriend");
        await b.EmitAsync("User:Login", new { prefix = demo.Prefix, token = demo.Token, accountId = demo.AccountId, deviceId = "b", deviceType = "desktop", platformType = "ANDROID" });
        await inbox.Next("User:Login");
        await b.EmitAsync("Friend:AcceptFriend", new { userId = B, friendId = A });
        var accepted = await inbox.Next("Friend:AcceptFriend");
        Assert.Contains(A, accepted.GetProperty("data").GetProperty("friendIds").EnumerateArray().Select(e => e.GetString()));
        // This snapshot is taken after the accept was answered. Single fails on none and on two,
        // so one click that sent the request twice would be caught.
        var log = (await server.GetLogAsync()).Where(e => e.Kind == "socket").ToList();
        Assert.Single(log, e => e.Event == "Friend:RequestFriend");
        Assert.Single(log, e => e.Event == "Friend:AcceptFriend");
        var users = (await server.GetWorldAsync()).GetProperty("users");
        // The friendship must be kept on both sides: B in A's list and A in B's.
        Assert.Contains(B, users.GetProperty(A).GetProperty("friends").GetProperty("friendIds").EnumerateArray().Select(e => e.GetString()));
        Assert.Contains(A, users.GetProperty(B).GetProperty("friends").GetProperty("friendIds").EnumerateArray().Select(e => e.GetString()));

        // A goes back and opens the friends page again: it asks for the record, and B is listed.
        var asked = log.Count(e => e.Event == "Friend:GetFriendRecord");
        page.OnBackBtnClicked();
        e2e.Until(() => game.UIManager.CurrentPage is MainPageBg && !game.UIManager.Transitions.Busy, "back on the home page");
        Tap(Named(home.Node, "FriendButton"), "the friend button");
        // While the home page is current the cast gives null, so the wait cannot end on the page
        // left before.
        e2e.Until(() => (page = game.UIManager.CurrentPage as FriendMainPage) != null && !game.UIManager.Transitions.Busy, "the friends page again");
        e2e.Until(() => Rows(page!.Node).Any(r => r.userProfileLite?.userId == B), "B on the friend list");
        // Exactly one more than before reopening: with 1 logged earlier, 2 is expected; 1 would
        // mean no new request, 3 a doubled one.
        Assert.Equal(asked + 1, (await server.GetLogAsync()).Count(e => e.Kind == "socket" && e.Event == "Friend:GetFriendRecord"));

        // The mail page: the reward mail shows first; one claim, its items arrive, delete shows at once.
        page!.OnBackBtnClicked();
        e2e.Until(() => game.UIManager.CurrentPage is MainPageBg && !game.UIManager.Transitions.Busy, "back on the home page");
        var account = game.Get<GameAccountManager>();
        // Balances are read before the claim, so the checks hold for any starting amount.
        var (gems, gold) = (account.currentUserProfile!.gems, account.currentUserProfile.gold);
        Tap(Named(home.Node, "MailButton"), "the mail button");
        MailPage? mails = null;
        // Waiting for this mail's id keeps the tap from claiming a different mail.
        e2e.Until(() => (mails = game.UIManager.CurrentPage?.Node.GetComponentInChildren<MailPage>()) != null && mails.nowMailID == RewardMail
            && mails.claimItemButton!.ActiveInHierarchy, "the mail page on the reward mail");
        Tap(mails!.claimItemButton!, "the claim button");
        e2e.Until(() => account.currentUserProfile!.gems == gems + 100 && account.currentUserProfile.gold == gold + 20000, "the mail's gems and gold");
        e2e.Until(() => mails.deleteMailGroup!.ActiveInHierarchy && !mails.claimItemButton!.ActiveInHierarchy, "delete in place of claim");
        Assert.Single(await server.GetLogAsync(), e => e.Kind == "socket" && e.Event == "Mail:ClaimMail");

        var outcomes = new List<RequestOutcome>();
        // The claim button is gone by now, so the repeat goes through the manager, with the
        // subscription in place before the request leaves.
        using var second = game.Get<PendingRequests>().WaitFor(UserMailManager.ClaimMail).Subscribe(r => outcomes.Add(r.Outcome));
        game.Get<UserMailManager>().EmitClaimMail(RewardMail);
        e2e.Until(() => outcomes.Count == 1, "the second claim's answer");
        Assert.Equal(RequestOutcome.Refused, outcomes[0]);
        // Ten more frames give a wrongly granted second reward time to show: gems must stay at
        // +100, not +200.
        e2e.Frames(10);
        Assert.Equal((gems + 100, gold + 20000), (account.currentUserProfile!.gems, account.currentUserProfile.gold));
    }

    /// <summary>
    /// Only cells directly under a node named "Content" count as rows. The query is lazy, so each
    /// call inside a wait reads the tree afresh.
    /// </summary>
    static IEnumerable<FriendCell> Rows(Node under) => under.DescendantsAndSelf()
        .Where(n => n.ActiveInHierarchy && n.Parent?.Name == "Content" && n.GetComponent<FriendCell>() != null).Select(n => n.GetComponent<FriendCell>()!);

    /// <summary>
    /// A hit on a descendant counts too, such as a label inside a button. No UI system, no hit or a
    /// hit that is not interactable gives false.
    /// </summary>
    static bool Takes(GameLoop loop, Node node) =>
        loop.GetService<Engine.Ui.UiSystem>()?.Raycast(node.WorldBounds.Center) is { Interactable: true } hit && (hit.Node == node || hit.Node.IsDescendantOf(node));
}

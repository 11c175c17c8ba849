using System.Text.Json;
using Game.Core.Startup;
using Game.Data.Guild;
using Game.Net;
using Game.Net.Records;
using Game.Screens.Home;
using Game.Tests.Core;
using R3;

namespace Game.Tests.EndToEnd;

/// <summary>
/// The friend and private-chat rules the server holds, through the client's own managers against the local game
/// server: a friend request to a player whose friend list is full is refused when sent, and once the partner blocks
/// the player, the player's next private message is refused and never reaches the partner.
/// </summary>
[Collection(CoreStatics.Name)]
public sealed class FriendChatRulesEndToEndTests
{
    const string Player = "S1100002", Partner = "S1100004", Full = "S1100013", Open = "S1100005";

    [Fact]
    public async Task A_request_to_a_full_friend_list_and_a_private_message_after_a_block_are_refused()
    {
        await using var server = await DevServer.StartAsync(user: Player);
        // 孤星 already has the 30 friends a list holds.
        await server.ResetAsync(new { users = new Dictionary<string, object> { [Full] = new { friends = new { friendIds = Enumerable.Range(0, 30).Select(i => $"F{i}").ToArray() } } } });
        using var quiet = new DailyPopupsOff();
        using var e2e = new EndToEndGame(server, autoLogin: true);
        var (loop, game) = (e2e.Loop, e2e.Game);
        e2e.EnterHomePage();
        var friends = game.Get<UserFriendManager>();
        var chat = game.Get<ChatManager>();
        var pending = game.Get<PendingRequests>();
        var refusals = new List<SocketRefusal>();
        using var refused = game.Get<NodeSocket>().onRefused.Subscribe(refusals.Add);
        e2e.Until(() => friends.record != null && chat.GetChannelId(ChatChannelType.Server, null) != "", "the friend record and the chat's channels");

        // The full list refuses the request as it is sent; a player with room takes it.
        RequestResult Request(string friendId)
        {
            RequestResult? answer = null;
            using var wait = pending.WaitFor(UserFriendManager.RequestFriend).Subscribe(r => answer = r);
            friends.EmitRequestFriend(friendId);
            e2e.Until(() => answer != null, $"the answer to the request to {friendId}");
            return answer!.Value;
        }
        var outcomes = new[] { Request(Full), Request(Open) };
        Assert.Equal([(RequestOutcome.Refused, "FriendListFull"), (RequestOutcome.Replied, null)], outcomes.Select(o => (o.Outcome, o.Error)));
        var users = (await server.GetWorldAsync()).GetProperty("users");
        Assert.Equal<IEnumerable<string?>>([Open], Ids(users.GetProperty(Player).GetProperty("friends"), "waitingList"));
        Assert.DoesNotContain(Player, Ids(users.GetProperty(Full).GetProperty("friends"), "pendingList"));

        // The partner on a second connection: a first private message opens the channel and arrives.
        var login = await server.LoginOfAsync(Partner);
        using var partner = await DevServerTests.ConnectAsync(server);
        var inbox = new DevServerTests.Inbox(partner, "User:Login", "Chat:Message", "Friend:BlockFriend", "Friend:GetFriendRecord");
        await partner.EmitAsync("User:Login", new { prefix = login.Prefix, token = login.Token, accountId = login.AccountId, deviceId = "partner", deviceType = "desktop", platformType = "ANDROID" });
        await inbox.Next("User:Login");
        var first = inbox.Next("Chat:Message");
        chat.EmitChatSendMessage(ChatChannelType.Private, "在嗎？", ChatMessageContentType.TEXT, Partner);
        e2e.Until(() => first.IsCompleted, "the first private message on the partner's connection");
        Assert.Equal("在嗎？", (await first).GetProperty("data").GetProperty("message").GetProperty("content").GetString());
        e2e.Until(() => chat.GetPrivateChannelData(Partner).channelId != "", "the private channel on the client");

        // The partner blocks the player: the next message is refused and goes nowhere.
        await partner.EmitAsync("Friend:BlockFriend", new { userId = Partner, friendId = Player });
        await inbox.Next("Friend:BlockFriend");
        var second = inbox.Next("Chat:Message");
        chat.EmitChatSendMessage(ChatChannelType.Private, "還在嗎？", ChatMessageContentType.TEXT, Partner);
        e2e.Until(() => refusals.Any(r => r.EventName == ChatManager.SendMessage), "the refusal of the private message");
        Assert.Equal("FriendBlocked", refusals.Single(r => r.EventName == ChatManager.SendMessage).error);
        // Whatever the server sends the partner after the refusal comes after it: the message never does.
        await partner.EmitAsync("Friend:GetFriendRecord", "");
        await inbox.Next("Friend:GetFriendRecord");
        Assert.False(second.IsCompleted, "the refused message reached the partner");
        var stored = (await server.GetWorldAsync()).GetProperty("chat").GetProperty("messages").EnumerateArray()
            .Where(m => m.GetProperty("channelId").GetString() == $"Private::{Player}::{Partner}").Select(m => m.GetProperty("content").GetString());
        Assert.Equal(["在嗎？"], stored);
    }

    static string?[] Ids(JsonElement record, string list) =>
        record.TryGetProperty(list, out var ids) ? ids.EnumerateArray().Select(x => x.GetString()).ToArray() : [];
}

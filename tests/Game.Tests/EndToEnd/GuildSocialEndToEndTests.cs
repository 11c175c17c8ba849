/*
 * Exercises the client's managers directly, without going through screens, and checks each effect
 * on the server or on a second connection. Login fills the managers, then chat passes in both
 * directions, then one mail is claimed twice. Client-side results are polled with e2e.Until,
 * because the client only advances while frames are stepped. The chat part needs the guild channel
 * that login brought, and the mail part needs the loaded mailbox and profile.
 */
using Game.Core.Startup;
using Game.Data.Guild;
using Game.Net;
using Game.Net.Records;
using Game.Screens.Home;
using Game.Tests.Core;
using R3;

namespace Game.Tests.EndToEnd;

/// <summary>
/// The guild and social data through the game's own composition against the local game server: the veteran's
/// login fetches its guild, chat, mail, friends and likes; a guild mate on a second connection and the client
/// talk on the guild channel; a reward mail is claimed once.
/// </summary>
[Collection(CoreStatics.Name)]
public sealed class GuildSocialEndToEndTests
{
    const string Veteran = "S1100002";
    /// <summary>
    /// Has to belong to the same guild as the veteran, since both talk on that guild's channel.
    /// </summary>
    const string Mate = "S1100004";
    const string StarGuild = "665f0a1b2c3d4e5f6075a001";
    /// <summary>
    /// Must be unclaimed at the start and worth 100 gems, the amount the first claim is checked
    /// against.
    /// </summary>
    const string RewardMail = "665f0a1b2c3d4e5f6002e001";

    [Fact]
    public async Task The_veteran_talks_with_a_guild_mate_on_the_guild_channel_and_claims_a_reward_mail_once()
    {
        await using var server = await DevServer.StartAsync(user: Veteran);
        using var quiet = new DailyPopupsOff();
        using var e2e = new EndToEndGame(server, autoLogin: true);
        var (loop, game) = (e2e.Loop, e2e.Game);
        e2e.EnterHomePage();

        var guild = game.Get<UserGuildManager>();
        var chat = game.Get<ChatManager>();
        var mail = game.Get<UserMailManager>();
        // Each condition is filled by its own reply, in no fixed order, so all are awaited
        // together; an empty channel id means the guild channel is not known yet.
        e2e.Until(() => guild.IsActiveMember() && chat.GetChannelId(ChatChannelType.Guild, null) != "" && mail.userMail.Count > 0
            && game.Get<UserFriendManager>().record != null, "the guild, the chat's channels, the mailbox and the friends");
        Assert.Equal((StarGuild, GuildPositionType.PRESIDENT), (guild.currentGuildData.CurrentValue?.guildId, guild.GetUserPositionType()));
        Assert.Equal("Guild::" + StarGuild, chat.GetChannelId(ChatChannelType.Guild, null));
        Assert.True(mail.CheckAnyMail());
        // Takes the log from the server's start, so requests made during login count. Only
        // presence is checked, not order or number.
        var fetched = (await server.GetLogAsync()).Where(e => e.Kind == "socket").Select(e => e.Event).ToList();
        foreach (var e in new[] { "Mail:AllMail", "Guild:GetUserMemberData", "Chat:ChannelListAndJoin", "Chat:GetLoginMessageHistory",
                     "Friend:GetFriendRecord", "Friend:GetSuggestedFriend", "Ranking:GetLikeRecord" })
            Assert.Contains(e, fetched);

        // The guild mate logs in on a second connection and calls the guild together.
        var demo = await server.LoginOfAsync(Mate);
        using var mate = await DevServerTests.ConnectAsync(server);
        var inbox = new DevServerTests.Inbox(mate, "User:Login", "Chat:Message");
        await mate.EmitAsync("User:Login", new { prefix = demo.Prefix, token = demo.Token, accountId = demo.AccountId, deviceId = "mate", deviceType = "desktop", platformType = "ANDROID" });
        await inbox.Next("User:Login");
        // Collects messages from both senders, which is why later checks filter by senderId.
        // Subscribing before the mate sends keeps the first message from being missed.
        var received = new List<ChatRecord>();
        using var listening = chat.receiveMessage.Subscribe(received.Add);
        await mate.EmitAsync("Chat:SendMessage", new
        {
            channelId = "Guild::" + StarGuild,
            message = new { content = "<color=#FF0000>集合</color>", contentType = "TEXT", channelType = "Guild" },
        });
        var own = inbox.Next("Chat:Message"); // the sender's connection gets its own message too
        // Waiting for own as well uses up the mate's copy of its own message; otherwise the next
        // inbox.Next could return that one instead of the client's answer.
        e2e.Until(() => received.Any(r => r.senderId == Mate) && own.IsCompleted, "the mate's message on the client");
        var call = received.Single(r => r.senderId == Mate);
        // The markup arrives as harmless text: each < has become &lt; while > is unchanged, so the
        // colour tag is shown and not applied.
        Assert.Equal("&lt;color=#FF0000>集合&lt;/color>", call.message);
        Assert.Contains(call, chat.GetChannelData(ChatChannelType.Guild).chatRecords);

        // The client answers; the mate's connection gets it as "Chat:Message".
        chat.EmitChatSendMessage(ChatChannelType.Guild, "收到，馬上到", ChatMessageContentType.TEXT, "");
        var answer = inbox.Next("Chat:Message");
        // Polled instead of awaited, so the client's frames go on while the message travels; the
        // await below then returns at once.
        e2e.Until(() => answer.IsCompleted, "the client's message on the mate's connection");
        var pushed = (await answer).GetProperty("data");
        Assert.Equal((Veteran, "收到，馬上到", "Guild::" + StarGuild), (pushed.GetProperty("senderId").GetString(),
            pushed.GetProperty("message").GetProperty("content").GetString(), pushed.GetProperty("channelId").GetString()));
        e2e.Until(() => received.Any(r => r.senderId == Veteran), "the client's own message back");
        var sends = (await server.GetLogAsync()).Where(e => e.Kind == "socket" && e.Event == "Chat:SendMessage").ToList();
        // One send from the mate and one from the client; a message sent twice would make three.
        Assert.Equal(2, sends.Count);

        // A reward mail: claimed once, its gems arrive; a second claim is refused and changes nothing.
        var account = game.Get<GameAccountManager>();
        var gems = account.currentUserProfile!.gems;
        var pending = game.Get<PendingRequests>();
        var outcomes = new List<RequestOutcome>();
        // Subscribed before the claim is emitted, so its outcome cannot slip by. The outcome and
        // the gems are awaited together, as either may show first.
        using var first = pending.WaitFor(UserMailManager.ClaimMail).Subscribe(r => outcomes.Add(r.Outcome));
        mail.EmitClaimMail(RewardMail);
        e2e.Until(() => outcomes.Count == 1 && account.currentUserProfile!.gems == gems + 100, "the mail's gems");
        // Snapshot of the veteran's whole server record after the first claim, kept as text so
        // that a change to any field by the second claim shows up.
        var world = (await server.GetWorldAsync()).GetProperty("users").GetProperty(Veteran).ToString();
        using var second = pending.WaitFor(UserMailManager.ClaimMail).Subscribe(r => outcomes.Add(r.Outcome));
        mail.EmitClaimMail(RewardMail);
        e2e.Until(() => outcomes.Count == 2, "the second claim's answer");
        // Order matters: the first claim is answered, the second refused.
        Assert.Equal([RequestOutcome.Replied, RequestOutcome.Refused], outcomes);
        Assert.Equal(world, (await server.GetWorldAsync()).GetProperty("users").GetProperty(Veteran).ToString());
        Assert.Equal(gems + 100, account.currentUserProfile!.gems);
        mail.EmitFetchUserMail();
        // The mailbox is fetched again so that the claimed flag is checked on the server's current
        // data; a missing mail just keeps the wait going.
        e2e.Until(() => mail.userMail.TryGetValue(RewardMail, out var m) && m.claimed, "the mailbox with the claimed mail");
    }
}

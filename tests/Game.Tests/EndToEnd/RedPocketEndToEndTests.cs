/*
 * Plays the sender through the full client and the receiver through a bare socket connection, both
 * logged in to one server. The pocket id in the server's broadcast links the two sides: it must
 * match the id the sender's client holds, and the mate's claims are made with it. The mate has to
 * be logged in before the pocket is sent, since the test then waits for that broadcast in its
 * inbox. Gem balances are read from the server's world, as the mate has no client state to
 * inspect.
 */
using Game.Core.Startup;
using Game.Data.Guild;
using Game.Net;
using Game.Screens.Home;
using Game.Tests.Core;
using R3;

namespace Game.Tests.EndToEnd;

/// <summary>
/// A red pocket through the game's own composition against the local game server: the veteran finds the achievement
/// pocket the world has reached, creates and sends it; a guild mate on a second connection is told, claims a share
/// once, and a second claim is refused with nothing changed.
/// </summary>
[Collection(CoreStatics.Name)]
public sealed class RedPocketEndToEndTests
{
    const string Veteran = "S1100002";
    const string Mate = "S1100004";
    const string StarGuild = "665f0a1b2c3d4e5f6075a001";

    [Fact]
    public async Task The_veteran_sends_the_reached_pocket_and_a_guild_mate_claims_one_share_once()
    {
        await using var server = await DevServer.StartAsync(user: Veteran);
        using var quiet = new DailyPopupsOff();
        using var e2e = new EndToEndGame(server, autoLogin: true);
        var (loop, game) = (e2e.Loop, e2e.Game);
        e2e.EnterHomePage();
        var guild = game.Get<UserGuildManager>();
        // The pockets are asked for only once the client knows its guild membership.
        e2e.Until(() => guild.IsActiveMember(), "the guild");
        guild.EmitGetUserHaveRedPocket();
        e2e.Until(() => guild.userRedPockets.CurrentValue != null, "the owned red pockets");
        Assert.Equal(["RP3"], guild.GetUserHaveRedPockets().Select(r => r.redPocketId));

        var demo = await server.LoginOfAsync(Mate);
        using var mate = await DevServerTests.ConnectAsync(server);
        // The inbox is attached before the login is emitted, so that no answer to it is missed.
        var inbox = new DevServerTests.Inbox(mate, "User:Login", "Guild:SendRedPocket", "Guild:GetRedPocketReward", "error");
        await mate.EmitAsync("User:Login", new { prefix = demo.Prefix, token = demo.Token, accountId = demo.AccountId, deviceId = "mate", deviceType = "desktop", platformType = "ANDROID" });
        await inbox.Next("User:Login");

        var outcomes = new List<RequestOutcome>();
        // The wait is registered before the request goes out, and the test reads the outcome here
        // rather than from the observable the emit returns.
        using var sending = game.Get<PendingRequests>().WaitFor(UserGuildManager.CreateAndUseRedPocket).Subscribe(r => outcomes.Add(r.Outcome));
        guild.EmitCreateAndUseRedPocket("RP3").Subscribe(_ => { });
        e2e.Until(() => outcomes.Count == 1, "the send's answer");
        Assert.Equal([RequestOutcome.Replied], outcomes);
        Assert.Contains("Guild:CreateAndUseRedPocket", (await server.GetLogAsync()).Where(e => e.Kind == "socket").Select(e => e.Event));
        // A sent pocket stays in userRedPockets with canUse false, while GetUserHaveRedPockets
        // leaves it out.
        var used = guild.userRedPockets.CurrentValue!.Single(p => p.redPocketId == "RP3");
        Assert.False(used.canUse);
        // Nobody has claimed yet, so the full 300 is still there.
        Assert.Equal(300, used.redPocketData!.netBalance);
        Assert.DoesNotContain("RP3", guild.GetUserHaveRedPockets().Select(r => r.redPocketId));

        var told = (await inbox.Next("Guild:SendRedPocket")).GetProperty("data");
        var pocketId = told.GetProperty("guildRedPocketId").GetString();
        Assert.Equal((Veteran, used.redPocketData.guildRedPocketId), (told.GetProperty("userId").GetString(), pocketId));

        int MateGems(System.Text.Json.JsonElement world) => world.GetProperty("users").GetProperty(Mate).GetProperty("profile").GetProperty("gems").GetInt32();
        var before = MateGems(await server.GetWorldAsync());
        await mate.EmitAsync("Guild:GetRedPocketReward", new { guildId = StarGuild, guildRedPocketId = pocketId });
        var share = (await inbox.Next("Guild:GetRedPocketReward")).GetProperty("data").GetProperty("guildRedPocket").GetProperty("reward").GetInt32();
        var afterClaim = await server.GetWorldAsync();
        // The share's size is not fixed, so only its range is checked; the gems must then rise by
        // exactly that share, for example by 40 for a share of 40.
        Assert.InRange(share, 1, 300);
        Assert.Equal(before + share, MateGems(afterClaim));

        await mate.EmitAsync("Guild:GetRedPocketReward", new { guildId = StarGuild, guildRedPocketId = pocketId });
        Assert.Equal("Guild_RedPocketClaimed", (await inbox.Next("error")).GetProperty("error").GetString());
        // Comparing the whole JSON text of users and guilds catches any change the refused claim
        // might make, not just one to the mate's gems.
        Assert.Equal(afterClaim.GetProperty("users").ToString(), (await server.GetWorldAsync()).GetProperty("users").ToString());
        Assert.Equal(afterClaim.GetProperty("guilds").ToString(), (await server.GetWorldAsync()).GetProperty("guilds").ToString());
    }
}

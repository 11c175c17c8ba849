/*
 * Checks the cache of short player profiles and guild names that screens read from. A profile
 * lookup only answers from the cache and notes missing ids in the caller's list, which the caller
 * then sends in one request. A guild lookup asks by itself and holds back repeats until an answer
 * comes or the waiting time is over. Start builds the logged-in host, the manager and a guild
 * source that the tests answer by hand.
 */
using Game.Net;
using Game.Net.Records;
using Game.Tests.Core;
using R3;

namespace Game.Tests.Net;

[Collection(CoreStatics.Name)]
public class UserProfileLiteManagerTests
{
    /// <summary>
    /// Requests are only noted, and an answer comes only when a test pushes one into Answers, so a
    /// test can look at the time in between.
    /// </summary>
    sealed class Guilds : IGuildDataSource
    {
        public readonly Subject<GuildData> Answers = new();
        public readonly List<string> Asked = new();
        public Observable<GuildData> onGetGuildDataPermanent => Answers;
        public void EmitGetGuildData(string guildId) => Asked.Add(guildId);
    }

    /// <summary>
    /// The login reply is handled before the manager is built, so the player's own profile is known
    /// from the start. The caller has to dispose the returned host.
    /// </summary>
    static (NetHost, UserProfileLiteManager, Guilds) Start()
    {
        var host = new NetHost();
        host.Connect();
        host.Wire.Receive(NodeSocket.UserLoginEvent, NetHost.Envelope(new { userId = "S1100001", profile = new { userId = "S1100001", name = "me" } }));
        host.Frame();
        var guilds = new Guilds();
        var lite = new UserProfileLiteManager(host.Socket, host.Accounts, guilds, host.GameTime);
        lite.Register();
        return (host, lite, guilds);
    }

    [Fact]
    public void Missing_ids_are_collected_once_and_asked_for_in_one_request()
    {
        var (host, lite, _) = Start();
        using var _h = host;
        Assert.Equal("me", lite.GetUserProfileLite("S1100001", null)!.name); // the player's own entry
        var missing = new List<string>();
        // An empty id is not collected, the second lookup of S1100002 adds no duplicate, and a
        // null list means the miss is not noted at all.
        Assert.Null(lite.GetUserProfileLite("", missing));
        Assert.Null(lite.GetUserProfileLite("S1100002", missing));
        Assert.Null(lite.GetUserProfileLite("S1100002", missing));
        Assert.Null(lite.GetUserProfileLite("S1100003", null));
        Assert.Equal(["S1100002"], missing);
        // Lookups send nothing themselves; the request goes out only with EmitGetProfileList.
        Assert.Empty(host.Wire.Sent);
        lite.EmitGetProfileList(missing);
        var (name, payload) = Assert.Single(host.Wire.Sent);
        Assert.Equal(UserProfileLiteManager.GetProfileListEvent, name);
        Assert.Equal(["S1100002"], payload.GetProperty("userIds").EnumerateArray().Select(e => e.GetString()));
    }

    [Fact]
    public void An_answer_replaces_cached_entries_and_fires_once_in_the_servers_order()
    {
        var (host, lite, _) = Start();
        using var _h = host;
        var batches = new List<string?[]>();
        lite.receiveUserProfileLites.Subscribe(b => batches.Add(b.Select(p => p.userId).ToArray()));
        host.Wire.Receive(UserProfileLiteManager.GetProfileListEvent, NetHost.Envelope(new object[]
        {
            new { userId = "S1100003", name = "c" },
            new { userId = "S1100001", name = "me again" },
        }, serverTime: "2025-03-01T11:59:00.000Z"));
        host.Frame();
        // The batch keeps the order of the answer, S1100003 first, although S1100001 was cached
        // before it.
        Assert.Equal([["S1100003", "S1100001"]], batches);
        Assert.Equal("me again", lite.GetUserProfileLite("S1100001", null)!.name);
        // The serverTime of the envelope also reaches the game clock, with the difference held in
        // seconds.
        Assert.Equal(60, host.GameTime.timeDiff, 3);
    }

    [Fact]
    public void An_uncached_guild_name_is_empty_and_asked_for_once_until_its_answer()
    {
        var (host, lite, guilds) = Start();
        using var _h = host;
        Assert.Equal("", lite.GetGuildName("g1"));
        Assert.Equal("", lite.GetGuildName("g1")); // a redraw before the answer does not ask again
        Assert.Equal(["g1"], guilds.Asked);
        guilds.Answers.OnNext(new GuildData { guildId = "g1", guildName = "公會", guildIcon = 3, hallLevel = 4 });
        Assert.Equal("公會", lite.GetGuildName("g1"));
        // The guild's hallLevel of 4 is what the short form gives as guildLevel.
        Assert.Equal(4, lite.GetGuildDataLite("g1")!.guildLevel);
        Assert.Single(guilds.Asked);
    }

    [Fact]
    public void A_guild_never_answered_is_asked_for_again_on_the_next_need_at_most_once_a_minute()
    {
        var (host, lite, guilds) = Start();
        using var _h = host;
        lite.GetGuildName("g1");
        // One second short of the limit no new request goes out. The next second reaches it
        // exactly, and that is enough. The new request starts the wait again, so the second of the
        // last two lookups adds nothing.
        host.Clock.Advance(UserProfileLiteManager.GuildAskAgainAfter - TimeSpan.FromSeconds(1));
        lite.GetGuildName("g1");
        Assert.Equal(["g1"], guilds.Asked);
        host.Clock.Advance(TimeSpan.FromSeconds(1));
        lite.GetGuildName("g1");
        lite.GetGuildName("g1");
        Assert.Equal(["g1", "g1"], guilds.Asked);
    }
}

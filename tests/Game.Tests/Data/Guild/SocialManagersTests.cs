/*
 * Tests the ranking, friend and mail managers against a PlayerDataHost, which records the requests
 * they send and lets a test play the server through Receive and Refuse. A test subscribes or emits
 * first, then feeds a reply, and checks the stream, the held state or the follow-up requests. The
 * managers are registered in the constructor, so a reply can also be fed without a request before
 * it. GameTime is a static instance fixed to one moment here, which is why the class belongs to
 * the CoreStatics collection and Dispose sets the instance back to null.
 */
using Game.Core;
using Game.Data.Guild;
using Game.Net;
using Game.Net.Records;
using Game.Tests.Core;
using Microsoft.Extensions.Time.Testing;
using R3;

namespace Game.Tests.Data.Guild;

/// <summary>The ranking boards and likes, the friend record and the mailbox.</summary>
[Collection(CoreStatics.Name)]
public sealed class SocialManagersTests : IDisposable
{
    // A Saturday noon; the game day starts at 21:00.
    static readonly DateTimeOffset Now = new(2025, 3, 1, 12, 0, 0, TimeSpan.Zero);

    readonly PlayerDataHost _host;

    public SocialManagersTests()
    {
        // The fixed clock goes in before the host and its managers exist, so that nothing they
        // read from GameTime during set-up is the real time.
        GameTime.UseInstance(new GameTime(new FakeTimeProvider(Now)));
        _host = new PlayerDataHost();
        _host.Get<UserProfileLiteManager>().Register();
        _host.Get<UserRankingManager>().Register();
        _host.Get<UserFriendManager>().Register();
        _host.Get<UserMailManager>().Register();
    }

    public void Dispose()
    {
        _host.Dispose();
        GameTime.UseInstance(null);
    }

    /// <summary>
    /// Builds a board reply in which each rank is 99, so a rank of 1, 2 or -1 in a result can only
    /// have been worked out by the manager. A null own sends no ranking row for the player.
    /// </summary>
    static object Board(RankingType type, string[] users, string? own) => new
    {
        rankingType = (int)type,
        rankingList = users.Select(u => new { userId = u, value = 1f, rank = 99 }).ToArray(),
        userRanking = own == null ? null : new { userId = own, rank = 99 },
    };

    [Fact]
    public void Two_boards_asked_at_once_each_get_their_own_reply_numbered_from_one()
    {
        var ranking = _host.Get<UserRankingManager>();
        var got = new List<string>();
        ranking.EmitGetRankingList(RankingType.RankingUserLevel).Subscribe(r => got.Add("level " + string.Join(",", r.response!.rankingList!.Select(x => x.rank)) + " " + r.response.userRanking!.rank));
        ranking.EmitGetRankingList(RankingType.RankingMaze).Subscribe(r => got.Add("maze " + string.Join(",", r.response!.rankingList!.Select(x => x.rank)) + " " + r.response.userRanking!.rank));
        // Both requests are out before either is answered. The type is sent as the enum's name,
        // while the reply carries it as a number.
        Assert.Equal(["RankingUserLevel", "RankingMaze"], _host.Sent(UserRankingManager.GetRankListEvent).Select(p => p.GetProperty("rankingType").GetString()));
        // The replies come in the opposite order to the requests, so they can only be matched by
        // the rankingType inside them. The own rank is the place in the list: "Z" is not there and
        // gets -1, while in the next reply the player stands second and gets 2.
        _host.Receive(UserRankingManager.GetRankListEvent, Board(RankingType.RankingMaze, ["A", "B", "C"], "Z")); // absent: -1
        _host.Receive(UserRankingManager.GetRankListEvent, Board(RankingType.RankingUserLevel, ["A", PlayerDataHost.UserId, "C"], PlayerDataHost.UserId));
        Assert.Equal(["maze 1,2,3 -1", "level 1,2,3 2"], got);
    }

    [Fact]
    public void A_refused_board_ends_with_the_refusal()
    {
        var results = new List<RankingResult>();
        _host.Get<UserRankingManager>().EmitGetRankingList(RankingType.RankingUserPower).Subscribe(results.Add);
        _host.Refuse(UserRankingManager.GetRankListEvent, "Ranking_Closed");
        // A refusal reaches the subscriber as an ordinary value with a null response. Single also
        // fails the test if nothing or more than one result comes.
        Assert.Equal((RequestOutcome.Refused, null), (results.Single().request.Outcome, results.Single().response));
    }

    [Fact]
    public void Guild_boards_are_numbered_each_from_one()
    {
        var ranking = _host.Get<UserRankingManager>();
        // Guild "b" is second on one board and first on the other, so a count running on across
        // both lists would give it 3 instead of 1.
        _host.Receive(UserRankingManager.GetGuildRankEvent, new { guildRank = new[] { new { guildId = "a" }, new { guildId = "b" } }, guildLastRank = new[] { new { guildId = "b" } } });
        var boards = ranking.guildRankings.CurrentValue!;
        Assert.Equal([1, 2], boards.guildRank!.Select(g => g.rank));
        Assert.Equal([1], boards.guildLastRank!.Select(g => g.rank));
    }

    [Theory]
    [InlineData(null, 0, 5)] // no record yet
    [InlineData("2025-02-28T20:00:00Z", 0, 5)] // before today's game day began (Feb 28 21:00)
    [InlineData("2025-02-28T22:00:00Z", 0, 0)]
    [InlineData("2025-03-01T11:00:00Z", 3, 3)]
    public void Likes_left_today_start_again_each_game_day(string? lastLike, int remaining, int expected)
    {
        // With a null lastLike no reply is fed, and a manager without a record must answer the
        // full five. A stored remainder counts only if the last like falls in the current game
        // day: 0 left at 20:00 becomes 5 again, 0 left at 22:00 stays 0.
        var ranking = _host.Get<UserRankingManager>();
        if (lastLike != null)
            _host.Receive(UserRankingManager.GetLikeRecordEvent, new { likeRecord = new { likeRemaining = remaining, lastLikeTime = lastLike } });
        Assert.Equal(expected, ranking.GetTodayRemainLike());
    }

    [Fact]
    public void A_like_asks_again_for_the_top_users_and_the_like_record()
    {
        // No reply to the like is fed, so the two follow-up requests must go out with the like
        // itself and not wait for its answer.
        _host.Get<UserRankingManager>().EmitUserLike("S1100002");
        Assert.Equal("S1100002", _host.Sent(UserRankingManager.UserLikeEvent).Single().GetProperty("targetUserId").GetString());
        Assert.Single(_host.Sent(UserRankingManager.GetTopUsersEvent));
        Assert.Single(_host.Sent(UserRankingManager.GetLikeRecordEvent));
    }

    [Fact]
    public void A_friend_record_asks_once_for_the_profiles_it_names_that_are_not_cached()
    {
        // Puts S2 into the profile cache. The number of requests sent up to here is kept, so the
        // slice below looks only at what the friend record causes.
        _host.Receive(UserProfileLiteManager.GetProfileListEvent, new[] { new { userId = "S2" } });
        var asked = _host.Sent(UserProfileLiteManager.GetProfileListEvent).Length;
        // S3 is both a friend and pending but may be asked for only once, and S2 is left out as
        // cached. W1 on the waiting list is not among the expected ids either.
        _host.Receive(UserFriendManager.GetFriendRecord, new
        {
            userId = PlayerDataHost.UserId, friendPoint = 12, friendIds = new[] { "S2", "S3" }, pendingList = new[] { "S3", "S4" },
            crossFriendIds = new[] { "X1" }, blackList = new[] { "B1" }, waitingList = new[] { "W1" },
        });
        var friends = _host.Get<UserFriendManager>();
        // The blocked players too: the black list shows only cached profiles.
        Assert.Equal(["S3", "S4", "X1", "B1"], _host.Sent(UserProfileLiteManager.GetProfileListEvent)[asked..].Single().GetProperty("userIds").EnumerateArray().Select(e => e.GetString()));
        // The friend points of the record are read back through the item manager, as the count of
        // the FD_POINT asset.
        Assert.Equal(12, _host.Get<Game.Data.Progression.UserItemManager>().GetUserItemCount(new Game.Data.Progression.ItemData(Game.Data.Progression.AssetType.FD_POINT, null, 1)));
        Assert.True(friends.IsFriend("X1"));
        friends.EmitSendFriendPoint("S2");
        var sent = _host.Sent(UserFriendManager.SendFriendPoint).Single();
        Assert.Equal((PlayerDataHost.UserId, "S2"), (sent.GetProperty("userId").GetString(), sent.GetProperty("friendId").GetString()));
    }

    /// <summary>
    /// The second row shows that a read mail does not wait even with an unclaimed reward. The
    /// fourth is unread but claimed and the fifth unread but expired, so being unread is not enough
    /// by itself.
    /// </summary>
    public static TheoryData<object[], bool> Mailboxes => new()
    {
        { [], false },
        { [new { mailId = "1", isRead = true }, new { mailId = "2", isRead = true, rewardList = new[] { new { assetType = 0, amount = 5 } } }], false },
        { [new { mailId = "1", isRead = false }], true },
        { [new { mailId = "1", isRead = false, claimed = true, rewardList = new[] { new { assetType = 0, amount = 5 } } }], false },
        { [new { mailId = "1", isRead = false, isExpired = true }], false },
    };

    [Theory]
    [MemberData(nameof(Mailboxes))]
    public void A_mail_waits_when_unread_unexpired_and_without_claimed_rewards(object[] mails, bool waiting)
    {
        var mail = _host.Get<UserMailManager>();
        var updates = 0;
        mail.onMailUpdate.Subscribe(_ => updates++);
        // The unread "old" mail would make CheckAnyMail true in each row if the next list were
        // merged into this one. The second list must replace it, and an empty list must raise an
        // update too.
        _host.Receive(UserMailManager.AllMail, new { mailList = new[] { new { mailId = "old", isRead = false } } });
        _host.Receive(UserMailManager.AllMail, new { mailList = mails });
        Assert.Equal(waiting, mail.CheckAnyMail());
        Assert.Equal(mails.Length, mail.userMail.Count);
        Assert.Equal(2, updates);
    }

    [Fact]
    public void A_claim_reply_leaves_the_mailbox_to_the_next_fetch()
    {
        var mail = _host.Get<UserMailManager>();
        _host.Receive(UserMailManager.AllMail, new { mailList = new[] { new { mailId = "1", isRead = false } } });
        mail.EmitClaimMail("1");
        // The payload is the bare mail id as a JSON string, not an object with a field.
        Assert.Equal("\"1\"", _host.Sent(UserMailManager.ClaimMail).Single().GetRawText());
        // The empty list in this reply must not clear the mailbox, so the one mail fetched before
        // is still held.
        _host.Receive(UserMailManager.ClaimMail, new { mailList = Array.Empty<object>() });
        Assert.Single(mail.userMail);
    }
}

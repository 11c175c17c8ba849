/*
 * Drives the guild boss event manager through a player data host: replies and pushes are fed in as
 * wire messages, and the tests read back the manager's state, its message histories and the
 * requests it sent. The constructor builds a fresh host on a fake clock for each test. Most tests
 * first call JoinGuild and then ReceiveLobby, because the manager holds back its requests until it
 * knows the guild and, for challenges, the own member record. The game clock is a static that the
 * tests replace, so the class shares an xUnit collection, whose tests do not run in parallel.
 */
using Game.Core;
using Game.Data.Guild;
using Game.Data.Guild.Events;
using Game.Net;
using Game.Net.Records;
using Game.Tests.Core;
using Microsoft.Extensions.Time.Testing;
using R3;
using static Game.Data.Guild.Events.GuildBossEventManager;

namespace Game.Tests.Data.Guild;

/// <summary>The guild boss event's lobby, its refresh window, the challenge lines and the daily boss-challenge count.</summary>
[Collection(CoreStatics.Name)]
public sealed class GuildBossEventManagerTests : IDisposable
{
    const string Own = PlayerDataHost.UserId;
    const string OwnGuild = "g1";

    static readonly DateTimeOffset Now = new(2026, 5, 4, 12, 0, 0, TimeSpan.Zero);

    /// <summary>
    /// The row's eventIndex 2 matches the one sent by Event, and its icon H07 leads to the text key
    /// full_hero_name_H07, which is how the tests arrive at the boss name 炎龍.
    /// </summary>
    static readonly Dictionary<string, string> Tables = new()
    {
        ["/ConfigData/GuildBossEventBossSetting.json"] = """[{"eventIndex":2,"bossId":"b2","enemyIconPath":"H07"}]""",
    };

    readonly LocalizationScope _texts = new("key,cn\n"
        + "GuildEventBoss_Message_BossChallenge,{0}對{1}造成{2}分\n"
        + "GuildEventBoss_Message_UserChallenge_NoPoint,{0}挑戰{1}未得分\n"
        + "GuildEventBossPageUnknownBoss,未知首領\n"
        + "full_hero_name_H07,炎龍\n");
    readonly FakeTimeProvider _clock = new(Now);
    readonly PlayerDataHost _host;
    readonly GuildBossEventManager _boss;

    /// <summary>
    /// The fake clock goes in before the host exists and the tables are loaded before the managers
    /// register, so nothing is set up against the real time or missing settings.
    /// </summary>
    public GuildBossEventManagerTests()
    {
        GameTime.UseInstance(new GameTime(_clock));
        _host = new PlayerDataHost(Tables);
        _host.LoadAllTables();
        _host.Get<UserGuildManager>().Register();
        _host.Get<ChatManager>().Register();
        _boss = _host.Get<GuildBossEventManager>();
        _boss.Register();
    }

    /// <summary>
    /// The static clock outlives the test instance, so it has to be cleared here or a later test
    /// would still see this one's time.
    /// </summary>
    public void Dispose()
    {
        _host.Dispose();
        GameTime.UseInstance(null);
        _texts.Dispose();
    }

    void JoinGuild() => _host.Receive(UserGuildManager.GetUserMemberData, new
    {
        member = new[] { new { guildMemberId = "m1", guildId = OwnGuild, userId = Own, memberStatus = 0, guildData = new { guildId = OwnGuild, guildName = "星辰之約" } } },
    });

    /// <summary>
    /// Times are offsets in seconds from Now, and the start lies 30 seconds after preparation. The
    /// defaults give an event prepared a minute ago, started 30 seconds ago and ending in ten
    /// minutes.
    /// </summary>
    static object Event(int prepFromNow = -60, int endFromNow = 600) => new
    {
        eventRecordId = "e1", eventIndex = 2, status = 1,
        prepTime = Now.AddSeconds(prepFromNow).UtcDateTime, startTime = Now.AddSeconds(prepFromNow + 30).UtcDateTime, endTime = Now.AddSeconds(endFromNow).UtcDateTime,
    };

    static object Opponent(string userId, string name, string guildId = "g2", long score = 0) =>
        new { userId, memberRecordId = "r-" + userId, displayName = name, guildId, score };

    /// <summary>
    /// The default lobby puts the player first and S2 second, so opponents[1] is S2. S2's name
    /// carries markup on purpose, for the escaping test. A null eventRecord stands for a lobby
    /// without an event.
    /// </summary>
    void ReceiveLobby(object? eventRecord, object[]? opponents = null, object[]? guilds = null) =>
        _host.Receive(GuildBossEventManager.Lobby, new
        {
            eventRecord,
            opponents = opponents ?? [Opponent(Own, "我", OwnGuild, 3), Opponent("S2", "<b>阿明</b>")],
            guilds = guilds ?? [new { guildId = OwnGuild, ranking = 2 }, new { guildId = "g2", ranking = 1 }],
            displayUsers = Array.Empty<object>(),
        });

    /// <summary>
    /// The name is read once before the lobby arrives, to pin the fallback text for an event that
    /// is not known yet.
    /// </summary>
    [Fact]
    public void A_lobby_finds_the_own_member_and_guild_and_the_boss()
    {
        JoinGuild();
        Assert.Equal("未知首領", _boss.GetBossName());
        ReceiveLobby(Event());
        var lobby = _boss.currentLobbyData!;
        Assert.Equal(("r-" + Own, 2), (lobby.myMemberData!.memberRecordId, lobby.myGuildData!.ranking));
        Assert.Equal(("H07", "炎龍"), (_boss.GetBossId(), _boss.GetBossName()));
        Assert.True(_boss.HasCompleteDailyMission());
    }

    /// <summary>
    /// The row 0, 0 puts preparation and end at the current instant and still expects refreshing,
    /// so both bounds are inclusive. In the rows that refresh, 2.5 seconds yield two requests, one
    /// per full second.
    /// </summary>
    [Theory]
    [InlineData(false, -60, 600, false)]
    [InlineData(true, 10, 600, false)]
    [InlineData(true, -600, -1, false)]
    [InlineData(true, 0, 0, true)]
    [InlineData(true, -60, 600, true)]
    public void The_lobby_refreshes_once_a_second_only_from_preparation_to_end(bool hasEvent, int prepFromNow, int endFromNow, bool refreshes)
    {
        JoinGuild();
        ReceiveLobby(hasEvent ? Event(prepFromNow, endFromNow) : null);
        Assert.Equal(refreshes, _boss.IsRefreshingLobby);
        // Counted after the lobby has arrived, so requests sent earlier do not enter the
        // difference.
        var before = _host.Sent(Lobby).Length;
        _host.Host.RunSeconds(2.5f);
        Assert.Equal(refreshes ? 2 : 0, _host.Sent(Lobby).Length - before);
    }

    /// <summary>
    /// The second lobby swaps S2 for S3 but still has two opponents, so no second profile request
    /// follows: the count is the trigger, not the ids.
    /// </summary>
    [Fact]
    public void Profiles_are_asked_for_only_when_the_opponent_count_changes()
    {
        JoinGuild();
        ReceiveLobby(Event(), [Opponent(Own, "我", OwnGuild), Opponent("S2", "阿明")]);
        ReceiveLobby(Event(), [Opponent(Own, "我", OwnGuild), Opponent("S3", "小華")]);
        var asked = _host.Sent(UserProfileLiteManager.GetProfileListEvent).Select(p => p.GetProperty("userIds").EnumerateArray().Select(e => e.GetString()).ToArray()).ToList();
        Assert.Single(asked);
        Assert.Contains("S2", asked[0]);
    }

    /// <summary>
    /// Only the opening bracket is expected as an entity; the closing one stays as it is. Score 0
    /// selects the NoPoint text, and 12000 is printed without a thousands separator. The player
    /// appears as 玩家, not under the lobby's display name 我.
    /// </summary>
    [Fact]
    public void Challenge_lines_name_both_sides_escaped_and_a_challenge_without_score_says_so()
    {
        JoinGuild();
        ReceiveLobby(Event());
        var mine = new List<UserChallengeResponse>();
        _boss.onUserChallenge.Subscribe(mine.Add);
        _boss.EmitUserChallenge(_boss.currentLobbyData!.opponents![1]);
        var sent = _host.Sent(UserChallenge).Single();
        Assert.Equal(("r-" + Own, "S2", "r-S2"), (sent.GetProperty("memberRecordId").GetString(), sent.GetProperty("targetUserId").GetString(), sent.GetProperty("targetMemberRecordId").GetString()));

        _host.Receive(UserChallenge, new { userId = Own, targetUserId = "S2", score = 0 });
        _host.Receive(UserChallenge, new { userId = Own, targetUserId = "S2", score = 12000 });
        Assert.Equal(["玩家挑戰&lt;b>阿明&lt;/b>未得分", "玩家對&lt;b>阿明&lt;/b>造成12000分"], mine.Select(m => m.resultMessage));
        Assert.Equal(mine.Select(m => m.resultMessage), _boss.myMessageHistory);
    }

    /// <summary>
    /// Three user broadcasts and one boss broadcast make four history lines, two of them aimed at
    /// the player. S2 is listed twice because repeated challenges are not merged. The boss
    /// broadcast comes from S2, so the own boss count stays 0.
    /// </summary>
    [Fact]
    public void Broadcasts_aimed_at_the_player_are_kept_once_per_challenge_and_others_only_in_the_history()
    {
        JoinGuild();
        ReceiveLobby(Event());
        void Broadcast(string target) { _host.Host.Wire.Receive(UserChallengeBroadcast, new { userId = "S2", targetUserId = target, score = 5 }); _host.Host.RunFrames(1); }
        Broadcast(Own);
        Broadcast("S9");
        Broadcast(Own);
        _host.Host.Wire.Receive(BossChallengeBroadcast, new { userId = "S2", score = 5 });
        _host.Host.RunFrames(1);
        Assert.Equal(["S2", "S2"], _boss.userIdThatChallengedMe);
        Assert.Equal((4, 2), (_boss.messageHistory.Count, _boss.myMessageHistory.Count));
        Assert.Equal(0, _boss.GetChallengeBossCount());
    }

    /// <summary>
    /// Nine hours from noon is exactly 21:00, so that instant already belongs to the new game day
    /// and the count reads 0 without any message arriving. The next own reply starts again at 1,
    /// although the lobby's event ended at 12:10.
    /// </summary>
    [Fact]
    public void The_boss_challenge_count_is_the_own_replies_of_the_game_day()
    {
        JoinGuild();
        ReceiveLobby(Event());
        _host.Receive(BossChallenge, new { userId = Own, score = 10 });
        _host.Receive(BossChallenge, new { userId = Own, score = 10 });
        Assert.Equal(2, _host.Get<UserGuildManager>().CheckGuildActivityCompleteness(Game.Settings.GuildActivitySystem.GuildEventBoss));
        Assert.Equal("玩家對炎龍造成10分", _boss.myMessageHistory[0]);
        _clock.Advance(TimeSpan.FromHours(9)); // past the daily reset at 21:00
        Assert.Equal(0, _boss.GetChallengeBossCount());
        _host.Receive(BossChallenge, new { userId = Own, score = 10 });
        Assert.Equal(1, _boss.GetChallengeBossCount());
    }

    /// <summary>
    /// Four kinds of call are dropped in turn: lobby and join without a guild, a boss challenge
    /// without a lobby, and one with a lobby that does not list the player. Once the guild is known
    /// a join goes out, and its reply triggers the lobby request.
    /// </summary>
    [Fact]
    public void Requests_need_the_guild_and_challenges_the_own_member_record()
    {
        _boss.EmitGetLobby();
        _boss.EmitJoin();
        JoinGuild();
        _boss.EmitBossChallenge();
        ReceiveLobby(Event(), [Opponent("S2", "阿明")]);
        _boss.EmitBossChallenge();
        Assert.Equal((0, 0, 0), (_host.Sent(Lobby).Length, _host.Sent(Join).Length, _host.Sent(BossChallenge).Length));
        _boss.EmitJoin();
        _host.Receive(Join, new { });
        Assert.Equal((1, 1), (_host.Sent(Join).Length, _host.Sent(Lobby).Length));
    }
}

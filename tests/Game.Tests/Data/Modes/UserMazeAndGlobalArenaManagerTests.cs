/*
 * Exercises the maze and global arena managers against a headless, logged-in client. Each
 * constructor resolves its manager and calls Register, so that the replies a test delivers through
 * PlayerDataHost.Receive can change the manager's state. Requests go the other way: a test calls
 * an Emit method and then reads the JSON payload back from the fake wire by event name. The arena
 * tests also replace the chat sender and the battle scene with recorders, which show what was
 * shared and which battle was started.
 */
using System.Text.Json;
using Game.Battle;
using Game.Data.Economy;
using Game.Data.Guild;
using Game.Data.Modes;
using Game.Net.Records;
using Game.Settings;
using Game.Tests.Core;
using Game.Ui;
using Microsoft.Extensions.DependencyInjection;
using static Game.Data.Modes.GlobalArenaManager;

namespace Game.Tests.Data.Modes;

[Collection(CoreStatics.Name)]
public sealed class UserMazeManagerTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for every test case, so each case has its own host,
    /// held record and list of sent messages, and disposes of them at its end.
    /// </summary>
    readonly PlayerDataHost _host = new();
    readonly UserMazeManager _maze;

    public UserMazeManagerTests()
    {
        _maze = _host.Get<UserMazeManager>();
        _maze.Register();
    }

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Requests_without_parameters_send_an_empty_text_a_battle_names_the_chosen_bot_its_place_and_the_round()
    {
        _maze.EmitFetchMaze();
        _maze.EmitMazeChangeOpponents();
        _maze.EmitMazeReset();
        // The payload of a request without parameters is a JSON string of length zero, which
        // prints as two quote marks; it is neither null nor an empty object.
        Assert.All(_host.Wire.Sent, s => Assert.Equal("\"\"", s.payload.GetRawText()));

        // Only the second opponent has a botId, so the row chosen below shows the bot id being
        // used where the other rows would fall back to userId.
        _host.Receive(UserMazeManager.LobbyEvent, new
        {
            userRecord = new { level = 3, nextOpponents = new[] { new { botId = "", userId = "S1100002", star = 1 }, new { botId = "BOT2", userId = "", star = 2 }, new { botId = "", userId = "S1100004", star = 3 } } },
        });
        // The page's round 4, its second opponent.
        var record = _maze.mazeData!.userRecord!;
        var chosen = record.nextOpponents![1];
        // The record holds level 3 and the request names the round to be fought, 3 + 1 = 4. The
        // star is that of the second opponent, 2.
        _maze.EmitMazeBattle("0", string.IsNullOrEmpty(chosen.botId) ? chosen.userId! : chosen.botId, 2, record.level + 1);
        var battle = _host.Sent(UserMazeManager.BattleEvent).Single();
        Assert.Equal("""{"userTeamId":"0","opponentId":"BOT2","star":2,"level":4}""", battle.GetRawText());
    }

    [Fact]
    public void The_lobby_change_and_purchase_replies_replace_the_record_the_page_replaces_its_run()
    {
        // Each reply carries a different level, so a match proves that this reply replaced the
        // record and that the value was not left over from the one before.
        foreach (var (name, level) in new[] { (UserMazeManager.LobbyEvent, 1), (UserMazeManager.ChangeOpponentsEvent, 2), (UserMazeManager.PurchaseItemEvent, 3) })
        {
            _host.Receive(name, new { userRecord = new { level } });
            Assert.Equal(level, _maze.mazeData!.userRecord!.level);
        }
        // Level 9 must not show up in the manager: the purchase reply's 3 stays until
        // updateUserRecord is called, which is how the caller stores a battle's result.
        _host.Receive(UserMazeManager.BattleEvent, new { isWin = true, userRecord = new { level = 9 } });
        Assert.Equal(3, _maze.mazeData!.userRecord!.level); // the battle reply is the page's
        _maze.updateUserRecord(new MazeUserRecord { level = 4 });
        Assert.Equal(4, _maze.mazeData.userRecord!.level);

        // The request repeats the shop item's whole cost list in its order, one amount per cost.
        _maze.EmitMazePurchaseItem(new MazeShopSettingData { shopItemId = "MSH1", costs = [new("GOLD", "0", 10000), new("GEM", "0", 5)] });
        var sent = _host.Sent(UserMazeManager.PurchaseItemEvent).Single();
        Assert.Equal("MSH1", sent.GetProperty("shopItemId").GetString());
        Assert.Equal([10000, 5], sent.GetProperty("costs").EnumerateArray().Select(c => c.GetProperty("amount").GetInt32()));
    }
}

/// <summary>Records what the arena hands the battle scene.</summary>
sealed class RecordedHandOff : IBattleReplayHandOff
{
    public string? atkPlayerName { get; set; }
    public string? defPlayerName { get; set; }
    public object? resultPageExtraData { get; set; }
    public string? battleSerialId { get; set; }
    public bool isAuto { get; set; }
    public bool isTutor { get; set; }
    /// <summary>
    /// One entry per StartBattle call, in call order. Tests read it with Single, which also proves
    /// that the battle was started exactly once.
    /// </summary>
    public readonly List<(BattleLog[] logs, BattleType type, bool isReplay)> Started = new();

    /// <summary>
    /// Does not exchange any teams. It returns a log marked "swapped", with isWin inverted only if
    /// asked, so a test can tell from the log both that the swap was called and with which flag: a
    /// won log with swapIsWin true comes out as lost.
    /// </summary>
    public BattleLog SwapBattleLogAttackAndDefenceSide(BattleLog battleLog, bool swapIsWin) => new() { isWin = swapIsWin ? !battleLog.isWin : battleLog.isWin, battleId = "swapped" };

    public void StartBattle(BattleLog[] battleLogs, BattleType battleType, BattleSetting? battleSetting, bool isReplay) => Started.Add((battleLogs, battleType, isReplay));
}

[Collection(CoreStatics.Name)]
public sealed class GlobalArenaManagerTests : IDisposable
{
    const string Me = PlayerDataHost.UserId;
    /// <summary>
    /// These recorders must exist before the host is built, because the constructor registers the
    /// same instances as singletons that the tests read afterwards.
    /// </summary>
    readonly RecordedChat _chat = new();
    readonly RecordedHandOff _battle = new();
    readonly PlayerDataHost _host;
    readonly GlobalArenaManager _arena;

    public GlobalArenaManagerTests()
    {
        // Five daily quests and ten rank groups, with ids counting from 1. The expected notices
        // below depend on these counts.
        var daily = string.Join(",", Enumerable.Range(1, 5).Select(i => $$"""{"rewardId":{{i}}}"""));
        var groups = string.Join(",", Enumerable.Range(1, 10).Select(i => $$"""{"rewardId":{{i}}}"""));
        _host = new PlayerDataHost(new()
        {
            ["/ConfigData/GlobalArenaDailyQuestRewardSetting.json"] = $"[{daily}]",
            ["/ConfigData/GlobalArenaRankGroupQuestRewardSetting.json"] = $"[{groups}]",
        }, o => o.AddServices(s => s.AddSingleton<IChatSender>(_chat).AddSingleton<IBattleReplayHandOff>(_battle)));
        // The tables are loaded before the arena is used, since the notice is worked out from
        // their rows as well as from the player's record.
        _host.Table<GlobalArenaDailyQuestRewardSettingManager>();
        _host.Table<GlobalArenaRankGroupQuestRewardSettingManager>();
        _arena = _host.Get<GlobalArenaManager>();
        _arena.Register();
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// A smaller group number is a better rank. With ten groups, a best group of 8 has earned 10, 9
    /// and 8, which makes three rewards, while 11 lies outside the table and earns none.
    /// </summary>
    public static TheoryData<int[], int, int[], bool> Notices => new()
    {
        // claimed quests, best group, claimed group rewards, notice
        { [1, 2, 3, 4, 5], 8, [10, 9], true }, // 3 groups earned, 2 claimed
        { [1, 2, 3, 4, 5], 8, [10, 9, 8], false },
        { [1, 2, 3], 10, [], true }, // a daily quest waits
        { [1, 2, 3, 4, 5], 11, [], false }, // no group reached
    };

    [Theory, MemberData(nameof(Notices))]
    public void The_red_dot_counts_daily_quests_then_earned_rank_groups(int[] quests, int maxGroup, int[] claimed, bool shown)
    {
        Assert.False(_arena.DoShowRewardNoti()); // no record yet
        _host.Receive(UserRecordEvent, new
        {
            rankRecord = new { elo = 1200 },
            rankGroupRecord = new { maxRankGroup = maxGroup, claimedRewards = claimed },
            dailyRewardRecord = new { battleCount = 1, winCount = 0, claimedQuest = quests },
        });
        Assert.Equal(shown, _arena.DoShowRewardNoti());
    }

    /// <summary>
    /// The names stay with the roles, 攻 for the attacker and 守 for the defender, whoever the ids
    /// belong to, so an exchange of sides shows up as an exchange of names.
    /// </summary>
    static ReplayDetail Replay(string attacker, string defender) => new()
    {
        userId = attacker, seasonId = 15, replayIndex = 7, opponentId = defender,
        userInfo = new GlobalArenaPlayerInfo { name = "攻" }, opponentInfo = new GlobalArenaPlayerInfo { name = "守" }, actionLog = new BattleLog { isWin = true, battleId = "log" },
    };

    [Fact]
    public void A_share_links_the_replay_with_the_sharers_side_and_puts_the_sharers_name_first()
    {
        _arena.EmitPostReplay(Replay(Me, "S1100002"), ChatChannelType.Guild, "");
        _arena.EmitPostReplay(Replay("S1100002", Me), ChatChannelType.Guild, "");
        var shares = _chat.Sent.Select(s =>
        {
            Assert.Equal((ChatChannelType.Guild, ChatMessageContentType.CUSTOM), (s.channel, s.type));
            using var doc = JsonDocument.Parse(s.content);
            // The message is JSON within JSON: the outer object's content property is itself a
            // string of JSON, so it has to be parsed a second time to reach the share.
            Assert.Equal(5, doc.RootElement.GetProperty("type").GetInt32());
            return JsonSerializer.Deserialize<ChatMessageContentSystemTypeContent_GlobalArenaReplay>(doc.RootElement.GetProperty("content").GetString()!)!;
        }).ToList();
        // The link reads attacker id, season, replay index and side, where the side is 0 if the
        // sharer attacked and 1 if the sharer defended. The id remains the attacker's in both
        // cases; only the names change places.
        Assert.Equal([("攻", "守", $"{Me}|15|7|0"), ("守", "攻", $"S1100002|15|7|1")], shares.Select(s => (s.userName, s.oppName, s.link)));
    }

    /// <summary>
    /// Apart from the two valid links, each row breaks a rule: the count of parts, a numeric and
    /// non-negative season and index that fit an int (99999999999 does not), a side of 0 or 1, and
    /// a non-empty plain id.
    /// </summary>
    public static TheoryData<string?, bool> Links => new()
    {
        { "S1100002|15|7|1", true },
        { "S1100002|15|7|0", true },
        { "S1100002|15|7", false },
        { "S1100002|15|7|1|9", false },
        { "S1100002|x|7|1", false },
        { "S1100002|15|-7|1", false },
        { "S1100002|15|7|2", false },
        { "../S1|15|7|1", false },
        { "|15|7|1", false },
        { "S1100002|15|99999999999|1", false },
        { "", false },
        { null, false },
    };

    [Theory, MemberData(nameof(Links))]
    public void A_replay_link_is_sent_only_when_it_has_exactly_its_four_parts(string? link, bool sent)
    {
        // The return value and the wire have to agree: a refused link returns false and sends
        // nothing.
        Assert.Equal(sent, _arena.EmitReplayDetail(link));
        var asked = _host.Sent(ReplayDetailEvent);
        Assert.Equal(sent ? 1 : 0, asked.Length);
        // The side flag is checked but not sent, so links ending in 0 and in 1 give the same
        // request.
        if (sent) Assert.Equal("""{"userId":"S1100002","seasonId":15,"replayIndex":7}""", asked[0].GetRawText());
    }

    [Theory]
    [InlineData("S1100002", Me, true)] // the viewer defended: teams exchanged, the result inverted
    [InlineData(Me, "S1100002", false)]
    [InlineData("S1100002", "S1100003", false)] // someone else's battle plays as it was fought
    public void A_fetched_replay_plays_from_the_viewers_side_as_the_server_says_not_as_the_link_says(string attacker, string defender, bool swapped)
    {
        Assert.True(_arena.EmitReplayDetail($"{attacker}|15|7|{(swapped ? 0 : 1)}")); // the link's flag says the opposite
        // The side to show is taken from the ids in this reply, compared with the logged-in user.
        // Were the link's flag used instead, each of these cases would come out the other way
        // round.
        _host.Receive(ReplayDetailEvent, new { replayDetail = Replay(attacker, defender) });
        var (logs, type, isReplay) = _battle.Started.Single();
        Assert.Equal((BattleType.GlobalArenaReplay, false), (type, isReplay));
        // The replay's log is a win called "log". A viewer who defended gets the recorder's
        // "swapped" log with the win turned into a loss; other viewers get the log untouched.
        Assert.Equal(swapped ? ("swapped", false) : ("log", true), (logs.Single().battleId, logs[0].isWin));
        Assert.Equal(swapped ? ("守", "攻") : ("攻", "守"), (_battle.atkPlayerName, _battle.defPlayerName));
        Assert.Equal(PageSignature.MainPage, _battle.resultPageExtraData);
    }

    [Fact]
    public void Rank_lists_find_the_player_and_keep_each_type_a_battle_sends_the_held_elo_claims_replace_their_part()
    {
        // With myRank null the player's own row is looked up in the list by user id, which gives
        // rank 2. The type arrives here as a name and in the next reply as a number, and both must
        // be read.
        _host.Receive(CurrentRankListEvent, new { rankType = "GLOBAL", rankList = new[] { new { userId = "X", rank = 1 }, new { userId = Me, rank = 2 } }, myRank = (object?)null });
        Assert.Equal((2, Me), (_arena.currentLocalRank, _arena.globalRankListCache!.myRank!.userId));
        // This list goes to the server cache, so the global one is kept. A myRank that is present
        // is taken as sent, and currentLocalRank stays at 2 despite the 5 in this reply.
        _host.Receive(CurrentRankListEvent, new { rankType = 0, rankList = new[] { new { userId = "X", rank = 1 } }, myRank = new { userId = "Y", rank = 5 } });
        Assert.Equal((2, "Y"), (_arena.currentLocalRank, _arena.serverRankListCache!.myRank!.userId));

        // The request must state the player's current elo, so without a record nothing is sent.
        // After the record arrives, the same call sends its 1234.
        _arena.EmitBattleStart();
        Assert.Empty(_host.Sent(BattleStartEvent)); // no record yet
        _host.Receive(UserRecordEvent, new { rankRecord = new { elo = 1234 }, rankGroupRecord = new { maxRankGroup = 3, claimedRewards = Array.Empty<int>() }, dailyRewardRecord = new { claimedQuest = Array.Empty<int>() } });
        _arena.EmitBattleStart();
        Assert.Equal(1234, _host.Sent(BattleStartEvent).Single().GetProperty("currentElo").GetInt32());
        _arena.EmitCurrentRankList(RankType.GLOBAL);
        _arena.EmitReplayList(ReplayType.OWN);
        Assert.Equal(("GLOBAL", "OWN"), (_host.Sent(CurrentRankListEvent).Single().GetProperty("type").GetString(), _host.Sent(ReplayListEvent).Single().GetProperty("type").GetString()));

        // Each claim reply carries one part of the record. The rank groups are checked after the
        // daily reply has also come in, so neither claim may wipe out the other's part.
        _host.Receive(ClaimRankRewardEvent, new { rewardList = Array.Empty<object>(), rankGroupRecord = new { maxRankGroup = 3, claimedRewards = new[] { 1 } } });
        _host.Receive(ClaimDailyQuestEvent, new { rewardList = Array.Empty<object>(), dailyRewardRecord = new { battleCount = 1, claimedQuest = new[] { 1 } } });
        Assert.Equal([1], _arena.currentUserRecord!.rankGroupRecord!.claimedRewards!);
        Assert.Equal([1], _arena.currentUserRecord.dailyRewardRecord!.claimedQuest!);
        // The display name is looked up under GlobalArenaRankingTitle followed by the group
        // number. The scope supplies that text until it is disposed at the end of the test.
        using var _ = new LocalizationScope("key,cn\nGlobalArenaRankingTitle3,黃金組\n");
        Assert.Equal("黃金組", GetRankGroupDisplayName(3));
    }
}

/*
 * Tests LocalArenaManager through a PlayerDataHost: what its requests carry, how replies change
 * the held user record, opponents, replays and three-day record, and what its subjects tell.
 * Several replies are handled differently depending on whether a record is held, so tests feed a
 * user or three-day record first, or leave it out on purpose. Waits are driven by running the host
 * for a number of seconds. Chat announcements go to a RecordedChat that is put into the services
 * as the IChatSender.
 */
using System.Text.Json;
using Game.Data.Economy;
using Game.Data.Guild;
using Game.Data.Modes;
using Game.Net;
using Game.Net.Records;
using Game.Tests.Core;
using Microsoft.Extensions.DependencyInjection;
using R3;

namespace Game.Tests.Data.Modes;

[Collection(CoreStatics.Name)]
public sealed class LocalArenaManagerTests : IDisposable
{
    const string Me = PlayerDataHost.UserId;
    readonly RecordedChat _chat = new();
    readonly PlayerDataHost _host;
    readonly LocalArenaManager _arena;

    public LocalArenaManagerTests()
    {
        // The recorder has to be in the services before the manager is fetched from the host, so
        // that announcements land in _chat where the test can count them.
        _host = new PlayerDataHost(more: o => o.AddServices(s => s.AddSingleton<IChatSender>(_chat)));
        _arena = _host.Get<LocalArenaManager>();
        _arena.Register();
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// A user record reply with the rank beside the nested record, not inside it. That is why a
    /// partial update, which carries only the nested part, has no rank.
    /// </summary>
    static object Record(int rank, int battleCount = 0) => new { currentRanking = rank, userRecord = new { serverPrefix = "S1", battleCount } };

    /// <summary>
    /// Each row gives a method, the event it must send and the kind of JSON body. Two methods share
    /// the refresh event, and only the three-day record sends a string.
    /// </summary>
    public static TheoryData<string, string, JsonValueKind> Bodies => new()
    {
        { nameof(LocalArenaManager.FetchUserData), LocalArenaManager.GetUserRecordEvent, JsonValueKind.Array },
        { nameof(LocalArenaManager.FetchOpponentList), LocalArenaManager.OpponentListEvent, JsonValueKind.Array },
        { nameof(LocalArenaManager.RefreshOpponentList), LocalArenaManager.RefreshOpponentEvent, JsonValueKind.Array },
        { nameof(LocalArenaManager.RefreshRankList), LocalArenaManager.RefreshOpponentEvent, JsonValueKind.Array },
        { nameof(LocalArenaManager.FetchRankList), LocalArenaManager.RankListEvent, JsonValueKind.Array },
        { nameof(LocalArenaManager.GetReplayList), LocalArenaManager.ReplayListEvent, JsonValueKind.Array },
        { nameof(LocalArenaManager.ClaimRankReward), LocalArenaManager.RankRewardEvent, JsonValueKind.Array },
        { nameof(LocalArenaManager.EmitThreeDayArenaGetRecord), LocalArenaManager.ThreeDayArenaGetRecordEvent, JsonValueKind.String },
    };

    [Theory, MemberData(nameof(Bodies))]
    public void Requests_without_parameters_send_an_empty_list_the_three_day_record_an_empty_text(string call, string eventName, JsonValueKind kind)
    {
        // The method is found by name and called without arguments, so a row works only for a
        // public method that has no parameters and no overloads.
        typeof(LocalArenaManager).GetMethod(call)!.Invoke(_arena, null);
        // Single also shows that registering the manager sent nothing by itself.
        var (name, payload) = _host.Wire.Sent.Single();
        Assert.Equal((eventName, kind), (name, payload.ValueKind));
        Assert.Equal(kind == JsonValueKind.Array ? "[]" : "\"\"", payload.GetRawText());
    }

    [Fact]
    public void The_opponent_map_keeps_a_bot_and_a_player_of_one_rank_the_first_of_an_id_and_the_players_own_entry()
    {
        var maps = new List<Dictionary<string, OpponentList>>();
        _arena.opponentListSubject.Subscribe(maps.Add);
        // Both entries have rank 4, so a map keyed by rank would lose one. The key is the bot's id
        // for a bot and the user's id for a player.
        _host.Receive(LocalArenaManager.OpponentListEvent, new { opponentList = new[] { new { botId = "B1", userId = "", rank = 4 }, new { botId = "", userId = "U1", rank = 4 } } });
        Assert.Equal(["B1", "U1"], maps[0].Keys); // no own entry without a record

        _host.Receive(LocalArenaManager.GetUserRecordEvent, Record(9));
        // U1 comes twice, and the first one with rank 4 stays. The player's own entry is put last,
        // with rank 9 from the record fed just before.
        _host.Receive(LocalArenaManager.OpponentListEvent, new
        {
            opponentList = new[] { new { botId = "B1", userId = "", rank = 4 }, new { botId = "", userId = "U1", rank = 4 }, new { botId = "", userId = "U1", rank = 7 } },
        });
        Assert.Equal(["B1", "U1", Me], _arena.opponentList.Keys);
        Assert.Equal((4, 9), (_arena.opponentList["U1"].rank, _arena.opponentList[Me].rank));
    }

    [Fact]
    public void One_battle_start_at_a_time_its_refusal_or_time_out_ends_the_wait_a_win_takes_the_opponents_rank()
    {
        _host.Receive(LocalArenaManager.GetUserRecordEvent, Record(9));
        var failed = new List<string>();
        var logs = new List<bool>();
        _arena.battleStartFailedSubject.Subscribe(failed.Add);
        _arena.BattleStartLogSubject.Subscribe(l => logs.Add(l.isWin));
        _arena.BattleStart(new LocalArenaBattleStart { currentRank = 9, opponentRank = 5 });
        // The first start is still unanswered, so this one is dropped without being sent and
        // without telling a failure.
        _arena.BattleStart(new LocalArenaBattleStart { currentRank = 9, opponentRank = 6 });
        Assert.Single(_host.Sent(LocalArenaManager.BattleStartEvent));
        Assert.True(_arena.battleApiBlock);

        // The refusal lifts the block and hands its key to the failure subject. The rank stays 9,
        // because a rank only moves on a win.
        _host.Refuse(LocalArenaManager.BattleStartEvent, "LocalArena_BattleCountNotEnough");
        Assert.False(_arena.battleApiBlock);
        Assert.Equal(9, _arena.userDataInfo.Value!.currentRanking);

        _arena.BattleStart(new LocalArenaBattleStart { currentRank = 9, opponentRank = 6 });
        // Runs one second past the default time-out, so the wait is certain to have run out
        // without a reply.
        _host.Host.RunSeconds((float)PendingRequests.DefaultTimeout.TotalSeconds + 1);
        Assert.False(_arena.battleApiBlock); // nothing came: the wait ends anyway
        Assert.Equal(["LocalArena_BattleCountNotEnough", LocalArenaManager.BattleStartTimedOutKey], failed);

        _arena.BattleStart(new LocalArenaBattleStart { currentRank = 9, opponentRank = 5 });
        // The reply has no rank in it. On a win the manager takes the opponentRank of its own
        // request, so 9 becomes 5, and the battle count comes from the reply.
        _host.Receive(LocalArenaManager.BattleStartEvent, new { replayId = 1, userRecord = new { battleCount = 1 }, claimRewardId = 1, win = true, log = new { isWin = true } });
        Assert.False(_arena.battleApiBlock);
        Assert.Equal((5, 1), (_arena.userDataInfo.Value!.currentRanking, _arena.userDataInfo.Value.userRecord!.battleCount));
        _arena.BattleStart(new LocalArenaBattleStart { currentRank = 5, opponentRank = 3 });
        // Without a win in the reply the rank stays 5 and does not become 3, but the battle count
        // and the last response are still taken over.
        _host.Receive(LocalArenaManager.BattleStartEvent, new { replayId = 2, userRecord = new { battleCount = 2 }, claimRewardId = 2, log = new { isWin = false } });
        Assert.Equal(5, _arena.userDataInfo.Value!.currentRanking);
        Assert.Equal([true, false], logs); // the log stream outlives the failures
        Assert.Equal(2, failed.Count);
        Assert.Equal(2, _arena.curBattleStartRespone!.claimRewardId);
        // Five starts were called and the one made during the first wait was dropped, which leaves
        // four sent.
        Assert.Equal(4, _host.Sent(LocalArenaManager.BattleStartEvent).Length);
    }

    [Fact]
    public void A_partial_update_changes_the_held_record_in_place_and_without_one_asks_for_the_record()
    {
        // A partial record cannot be applied while none is held, so the manager asks for the full
        // record instead.
        _host.Receive(LocalArenaManager.PurchaseBattleCountEvent, new { userRecord = new { purchaseBattle = 2 } });
        Assert.Single(_host.Sent(LocalArenaManager.GetUserRecordEvent));
        _host.Receive(LocalArenaManager.GetUserRecordEvent, Record(9));
        var held = _arena.userDataInfo.Value;
        var told = new List<LocalArenaUserRecord>();
        _arena.updateUserRecordSubject.Subscribe(told.Add);
        // The update is written into the object already held, so code that kept a reference to it
        // sees the new count. The subject must pass on that same object.
        _host.Receive(LocalArenaManager.BatchBattleEvent, new { rewardList = Array.Empty<object>(), userRecord = new { battleCount = 3 } });
        Assert.Same(held, _arena.userDataInfo.Value);
        Assert.Equal(3, held!.userRecord!.battleCount);
        Assert.Same(held, told.Single());
    }

    [Fact]
    public void A_replay_list_keeps_the_later_of_one_id_and_fires_the_whole_list()
    {
        var fired = new List<int>();
        _arena.replayListSubject.Subscribe(l => fired.Add(l.Length));
        // Id 4 comes twice. The subject gets the array as sent, with 3 entries, while the map has
        // 2, and there the later entry with rankDiff 2 wins, unlike the opponent map, which keeps
        // the first.
        _host.Receive(LocalArenaManager.ReplayListEvent, new { replayLists = new[] { new { replayId = 4, rankDiff = 1 }, new { replayId = 4, rankDiff = 2 }, new { replayId = 5, rankDiff = 3 } } });
        Assert.Equal([3], fired);
        Assert.Equal([4, 5], _arena.replayList.Keys);
        Assert.Equal(2, _arena.replayList[4].rankDiff);
    }

    [Fact]
    public void A_first_place_record_announces_the_player_once_five_seconds_later_in_real_time()
    {
        // Supplies the announcement text for this test only; the scope ends with the method.
        using var _ = new LocalizationScope("key,cn\nChat_TopAnnouncement_PvpTopUserLogin,第一名 {0} 上線\n");
        // The name contains markup, so that the test can see what reaches the chat.
        _host.Receive("UserProfileUpdate", new { userId = Me, name = "<b>王</b>" });
        _host.Host.Loop.Time.TimeScale = 0.5f; // the game's time scale does not stretch it
        _host.Receive(LocalArenaManager.GetUserRecordEvent, Record(1));
        // 4.9 seconds is just short of the delay, and the further 0.2 takes it to 5.1. At half
        // time scale a scaled wait would only be about half over by then.
        _host.Host.RunSeconds(4.9f);
        Assert.Empty(_chat.Announcements);
        _host.Host.RunSeconds(0.2f);
        // Only the "<" signs are turned into entities; the ">" signs stay as they are.
        Assert.Equal(["第一名 &lt;b>王&lt;/b> 上線"], _chat.Announcements);
        // The same first place arrives again, and another six seconds are more than the delay, so
        // a second announcement would have shown up by now.
        _host.Receive(LocalArenaManager.GetUserRecordEvent, Record(1));
        _host.Host.RunSeconds(6);
        Assert.Single(_chat.Announcements);
    }

    [Fact]
    public void The_three_day_claim_marks_the_held_record_and_tells_its_rewards()
    {
        var rewards = new List<int>();
        _arena.claimThreeDayArenaRewardSubject.Subscribe(r => rewards.Add(r.Single().amount));
        _host.Receive(LocalArenaManager.ThreeDayArenaClaimPersonRewardEvent, new { rewards = new[] { new { assetType = 1, assetId = "0", amount = 10 } } });
        Assert.Empty(rewards); // no record held: dropped
        // The record starts with an empty claimed list, so whatever is in it at the end was added
        // by the claim.
        _host.Receive(LocalArenaManager.ThreeDayArenaGetRecordEvent, new { eventRecord = new { startTime = "2025-01-01T00:00:00.000Z", endTime = "2025-01-04T21:00:00.000Z" }, claimedRewardList = Array.Empty<int>() });
        _arena.EmitThreeDayArenaClaimPersonReward(2);
        Assert.Equal(2, _host.Sent(LocalArenaManager.ThreeDayArenaClaimPersonRewardEvent).Single().GetProperty("rewardId").GetInt32());
        // The reply has rewards but no reward id, so what to mark must come from the request. A
        // claim sent with id 2 leaves 1 in the held list.
        _host.Receive(LocalArenaManager.ThreeDayArenaClaimPersonRewardEvent, new { rewards = new[] { new { assetType = 1, assetId = "0", amount = 10 } } });
        Assert.Equal([10], rewards);
        Assert.Equal([1], _arena.threeDayArenaRecord.Value!.claimedRewardList!);
    }
}

using Engine.Core;
using Engine.Ui;
using Game.Battle;
using Game.Core;
using Game.Core.Records;
using Game.Data.Guild;
using Game.Net;
using Game.Net.Records;
using R3;

namespace Game.Data.Modes;

/// <summary>
/// The client side of the server-local ranked arena and of the three-day arena on its ranking: the player's
/// arena record, the offered opponents and their details, the rank list, replays, single and batch battles,
/// bought battle counts, the daily rank reward, and the three-day record with its personal reward.
/// </summary>
public sealed class LocalArenaManager(NodeSocket socket, GameAccountManager gameAccountManager, IChatSender chatManager,
    PendingRequests pendingRequests, GameLoop loop)
{
    public const string GetUserRecordEvent = "LocalArena:GetUserRecord";
    public const string OpponentListEvent = "LocalArena:OpponentList";
    public const string RefreshOpponentEvent = "LocalArena:RefreshOpponent";
    public const string RankListEvent = "LocalArena:RankList";
    public const string OpponentDetailEvent = "LocalArena:OpponentDetail";
    public const string BattleStartEvent = "LocalArena:BattleStart";
    public const string ReplayListEvent = "LocalArena:ReplayList";
    public const string ReplayDetailEvent = "LocalArena:ReplayDetail";
    public const string PurchaseBattleCountEvent = "LocalArena:PurchaseBattleCount";
    public const string RankRewardEvent = "LocalArena:RankReward";
    public const string BatchBattleEvent = "LocalArena:BatchBattle";
    public const string ThreeDayArenaGetRecordEvent = "ThreeDayArena:GetRecord";
    public const string ThreeDayArenaClaimPersonRewardEvent = "ThreeDayArena:ClaimPersonReward";

    /// <summary>How long after the first-place record arrives the login announcement shows, in real time.</summary>
    public static readonly TimeSpan LoginAnnouncementDelay = TimeSpan.FromSeconds(5);

    /// <summary>The failure key of a battle start that got no answer in time.</summary>
    public const string BattleStartTimedOutKey = "LocalArena_BattleStartTimedOut";

    // The arena's requests without parameters send an empty JSON list.
    const string EmptyList = "[]";

    public ReactiveProperty<LocalArenaUserRecord?> userDataInfo { get; } = new(null);
    public ReactiveProperty<LocalArenaRankList?> rankList { get; } = new(null);
    public ReactiveProperty<ThreeDayArenaRecord?> threeDayArenaRecord { get; } = new(null);
    /// <summary>The offered opponents by user id or bot id, with the player's own entry.</summary>
    public Dictionary<string, OpponentList> opponentList { get; private set; } = new();
    public Dictionary<string, OpponentDetail> opponentDetailList { get; private set; } = new();
    public Dictionary<int, LocalArenaReplayData> replayList { get; } = new();
    public Subject<LocalArenaReplayData[]> replayListSubject { get; } = new();
    public Subject<LocalArenaReplayDetail> replayDetailSubject { get; } = new();
    public Subject<List<RewardData>> claimRankRewardSubject { get; } = new();
    public Subject<List<RewardData>> claimThreeDayArenaRewardSubject { get; } = new();
    /// <summary>The opponent's rank of the battle start waiting for its answer.</summary>
    public int battleOppponentRank;
    /// <summary>Each won or lost battle start's log; a failed start never ends it (see <see cref="battleStartFailedSubject"/>).</summary>
    public Subject<BattleLog> BattleStartLogSubject { get; } = new();
    /// <summary>The key of each battle start that failed: the server's refusal, or <see cref="BattleStartTimedOutKey"/>.</summary>
    public Subject<string> battleStartFailedSubject { get; } = new();
    public Subject<Dictionary<string, OpponentList>> opponentListSubject { get; } = new();
    public Subject<Dictionary<string, OpponentDetail>> opponentDetailListSubject { get; } = new();
    /// <summary>The last battle start answer (the result page reads its rewards and both sides).</summary>
    public LocalArenaBattleStartRespone? curBattleStartRespone;
    public Subject<LocalArenaBatchBattle> batchSubject { get; } = new();
    /// <summary>Fires with the held record after each partial update.</summary>
    public Subject<LocalArenaUserRecord> updateUserRecordSubject { get; } = new();
    bool _hasShowLoginAnnouncement;
    IDisposable? _battleHold;

    /// <summary>A battle start waits for its answer; its refusal or time-out ends the wait as the answer does.</summary>
    public bool battleApiBlock => _battleHold != null;

    public void Register()
    {
        socket.SubscribeResponseFor<LocalArenaUserRecord>(GetUserRecordEvent).Subscribe(r =>
        {
            if (r != null) FullUserRecordUpdate(r);
        });
        socket.SubscribeResponseFor<OpponentListRespone>(OpponentListEvent).Subscribe(r => OpponentMapUpdate(r?.opponentList));
        socket.SubscribeResponseFor<RefreshOpponentRespone>(RefreshOpponentEvent).Subscribe(r =>
        {
            if (r == null) return;
            PartialUserRecordUpdate(r.userRecord);
            OpponentMapUpdate(r.opponentList);
        });
        socket.SubscribeResponseFor<LocalArenaRankList>(RankListEvent).Subscribe(r => rankList.Value = r);
        socket.SubscribeResponseFor<OpponentDetailList>(OpponentDetailEvent).Subscribe(r =>
        {
            var map = new Dictionary<string, OpponentDetail>(StringComparer.Ordinal);
            foreach (var d in r?.opponentDetailList ?? [])
                if (d?.userId != null) map.TryAdd(d.userId, d);
            opponentDetailList = map;
            opponentDetailListSubject.OnNext(map);
        });
        socket.SubscribeResponseFor<LocalArenaBattleStartRespone>(BattleStartEvent).Subscribe(r =>
        {
            if (r != null) OnBattleStart(r);
        });
        socket.SubscribeResponseFor<LocalArenaReplayListRespone>(ReplayListEvent).Subscribe(r =>
        {
            var list = r?.replayLists ?? [];
            replayList.Clear();
            foreach (var replay in list) if (replay != null) replayList[replay.replayId] = replay;
            replayListSubject.OnNext(list);
        });
        socket.SubscribeResponseFor<LocalArenaReplayDetail>(ReplayDetailEvent).Subscribe(r =>
        {
            if (r != null) replayDetailSubject.OnNext(r);
        });
        socket.SubscribeResponseFor<LocalArenaPurchaseBattleCount>(PurchaseBattleCountEvent).Subscribe(r => PartialUserRecordUpdate(r?.userRecord));
        socket.SubscribeResponseFor<LocalArenaClaimRankRewand>(RankRewardEvent).Subscribe(r => claimRankRewardSubject.OnNext((r?.rewards ?? []).ToList()));
        socket.SubscribeResponseFor<LocalArenaBatchBattle>(BatchBattleEvent).Subscribe(r =>
        {
            if (r == null) return;
            PartialUserRecordUpdate(r.userRecord);
            batchSubject.OnNext(r);
        });
        socket.SubscribeResponseFor<ThreeDayArenaRecord>(ThreeDayArenaGetRecordEvent).Subscribe(r => threeDayArenaRecord.Value = r);
        socket.SubscribeResponseFor<LocalArenaClaimRankRewand>(ThreeDayArenaClaimPersonRewardEvent).Subscribe(r =>
        {
            if (r == null || threeDayArenaRecord.Value is not { } record) return;
            record.claimedRewardList = [1];
            claimThreeDayArenaRewardSubject.OnNext((r.rewards ?? []).ToList());
        });
    }

    // ---------------- requests ----------------

    public void FetchUserData() => socket.EmitAction(GetUserRecordEvent, EmptyList, false);

    public void FetchOpponentList() => socket.EmitAction(OpponentListEvent, EmptyList, false);

    public void RefreshOpponentList() => socket.EmitAction(RefreshOpponentEvent, EmptyList, false);

    /// <summary>The rank list's refresh button asks for new opponents, as the refresh does.</summary>
    public void RefreshRankList() => socket.EmitAction(RefreshOpponentEvent, EmptyList, false);

    public void FetchRankList() => socket.EmitAction(RankListEvent, EmptyList, false);

    public void GetOpponentDetail(LocalArenaOpponentDetailQuery query) => socket.EmitData(OpponentDetailEvent, query);

    /// <summary>Starts a battle unless one waits for its answer. The wait ends with the answer, its refusal or its time-out.</summary>
    public void BattleStart(LocalArenaBattleStart query)
    {
        if (battleApiBlock) return;
        battleOppponentRank = query.opponentRank;
        _battleHold = pendingRequests.Wait(BattleStartEvent, result =>
        {
            _battleHold = null;
            if (result.IsReplied) return;
            Logger.Warning($"{BattleStartEvent}: {result.Outcome} {result.Error}");
            var key = result.Outcome == RequestOutcome.TimedOut || string.IsNullOrEmpty(result.Error) ? BattleStartTimedOutKey : result.Error;
            battleStartFailedSubject.OnNext(key);
        });
        socket.EmitData(BattleStartEvent, query);
    }

    public void GetReplayList() => socket.EmitAction(ReplayListEvent, EmptyList, false);

    public void GetReplayDetail(LocalArenaReplayDetailQuery query) => socket.EmitData(ReplayDetailEvent, query);

    public void PurchaseBattleCount(LocalArenaPurchaseBattleCountQuery query) => socket.EmitData(PurchaseBattleCountEvent, query);

    public void ClaimRankReward() => socket.EmitAction(RankRewardEvent, EmptyList, false);

    public void BatchBattle(LocalArenaBatchBattleQuery query) => socket.EmitData(BatchBattleEvent, query);

    public void EmitThreeDayArenaGetRecord() => socket.EmitAction(ThreeDayArenaGetRecordEvent, "", true);

    public void EmitThreeDayArenaClaimPersonReward(int rewardId) =>
        socket.EmitData(ThreeDayArenaClaimPersonRewardEvent, new ThreeDayArenaClaimPersonRewardQuery { rewardId = rewardId });

    // ---------------- replies ----------------

    void FullUserRecordUpdate(LocalArenaUserRecord record)
    {
        userDataInfo.Value = record;
        if (record.currentRanking != 1 || _hasShowLoginAnnouncement) return;
        _hasShowLoginAnnouncement = true;
        var name = RichText.Escape(gameAccountManager.currentUserProfile?.name);
        Observable.Timer(LoginAnnouncementDelay, loop.UnscaledTimeProvider).Subscribe(_ =>
            chatManager.WriteLocalTopAnnouncement(Localization.Format("Chat_TopAnnouncement_PvpTopUserLogin", name)));
    }

    /// <summary>
    /// Replaces the held record's counters in place and tells it. Without a held record there is nothing to
    /// change, so the whole record is asked for again.
    /// </summary>
    void PartialUserRecordUpdate(LocalArenaUserDataInfo? info)
    {
        if (info == null) return;
        if (userDataInfo.Value is not { } held)
        {
            FetchUserData();
            return;
        }
        held.userRecord = info;
        updateUserRecordSubject.OnNext(held);
    }

    /// <summary>A new map of the offered opponents by id (the first entry of an id wins), with the player's own entry.</summary>
    void OpponentMapUpdate(OpponentList[]? entries)
    {
        var map = new Dictionary<string, OpponentList>(StringComparer.Ordinal);
        foreach (var e in entries ?? [])
        {
            if (e == null) continue;
            if (!string.IsNullOrEmpty(e.userId)) map.TryAdd(e.userId, e);
            if (!string.IsNullOrEmpty(e.botId)) map.TryAdd(e.botId, e);
        }
        var me = gameAccountManager.currentUser?.userId;
        if (userDataInfo.Value is { } held && !string.IsNullOrEmpty(me))
            map.TryAdd(me, new OpponentList { userId = me, rank = held.currentRanking, botId = "" });
        opponentList = map;
        opponentListSubject.OnNext(map);
    }

    void OnBattleStart(LocalArenaBattleStartRespone reply)
    {
        if (userDataInfo.Value is { } held)
        {
            if (reply.userRecord != null) held.userRecord = reply.userRecord;
            if (reply.log?.isWin == true) held.currentRanking = battleOppponentRank;
        }
        else
        {
            FetchUserData();
        }
        curBattleStartRespone = reply;
        if (reply.log != null) BattleStartLogSubject.OnNext(reply.log);
    }
}

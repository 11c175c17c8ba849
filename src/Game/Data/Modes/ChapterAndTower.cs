using Game.Battle;
using Game.Core.Records;
using Game.Data.Economy;
using Game.Data.Progression;
using Game.Net;
using Game.Net.Records;
using Game.Settings;
using R3;

namespace Game.Data.Modes;

/// <summary>
/// The story campaign's claimed chapter rewards (progress rewards per battle, bonus rewards per chapter), the
/// rewards of progress claims not yet shown, the outcome and difficulty of the last stage battle, and whether a
/// battle is still locked by its unlock requirement.
/// </summary>
public sealed class UserChapterManager(NodeSocket nodeSocket, PendingRequests pending, ChapterProgressRewardSettingManager chapterProgressRewardSettingManager,
    ChapterUnlockRequirementManager chapterUnlockRequirementManager, GameAccountManager gameAccountManager, UserFormationManager userFormationManager)
{
    public const string GetChapterClaimRewardHistory = "Chapter:GetChapterClaimRewardHistory";
    public const string GetChapterBonusHistory = "Chapter:GetChapterBonusHistory";
    public const string ClaimChapterProgressReward = "Chapter:ClaimChapterProgressReward";
    public const string ClaimChapterBonusReward = "Chapter:ClaimChapterBonusReward";

    public class ChapterIdQuery
    {
        public string? chapterId { get; set; }
    }

    public class ClaimProgressRewardQuery
    {
        public string? chapterId { get; set; }
        public int count { get; set; }
    }

    public class ClaimBonusRewardQuery
    {
        public string? settingId { get; set; }
    }

    readonly Subject<bool> _onProgressRewardHistoryUpdate = new();
    readonly Subject<bool> _onBonusRewardHistoryUpdate = new();

    /// <summary>Set after a won stage battle's end reply; the stage page reads it and sets it back.</summary>
    public bool isWinLastBattle;

    public ChapterDifficulty lastBattleDifficulty = ChapterDifficulty.NORMAL;

    /// <summary>Rewards of progress claims not yet shown; the stage page replaces the list once it showed them.</summary>
    public List<RewardData> claimedProgressReward = new();

    /// <summary>Chapters whose history was asked for in this process; never emptied.</summary>
    public List<string> progressRewardHistoryChapterList { get; } = new();

    /// <summary>Claimed progress rewards by chapter id, "-" and count.</summary>
    public Dictionary<string, ChapterProgressRewardHistory> progressRewardHistoryDict { get; } = new(StringComparer.Ordinal);

    /// <summary>Setting ids of the claimed bonus rewards.</summary>
    public Dictionary<string, bool> bonusRewardHistoryDict { get; } = new(StringComparer.Ordinal);

    public Observable<bool> onProgressRewardHistoryUpdate => _onProgressRewardHistoryUpdate;
    public Observable<bool> onBonusRewardHistoryUpdate => _onBonusRewardHistoryUpdate;

    public static string HistoryKey(string? chapterId, int count) => chapterId + "-" + count.ToString(System.Globalization.CultureInfo.InvariantCulture);

    public void Register()
    {
        nodeSocket.SubscribeResponseForArray<ChapterProgressRewardHistory>(GetChapterClaimRewardHistory).Subscribe(list =>
        {
            foreach (var h in list ?? []) StoreHistory(h);
            _onProgressRewardHistoryUpdate.OnNext(true);
        });
        nodeSocket.SubscribeResponseForArray<string>(GetChapterBonusHistory).Subscribe(ids =>
        {
            foreach (var id in ids ?? []) if (id != null) bonusRewardHistoryDict[id] = true;
            _onBonusRewardHistoryUpdate.OnNext(true);
        });
        nodeSocket.SubscribeResponseFor<ClaimChapterProgressRewardResponse>(ClaimChapterProgressReward).Subscribe(r =>
        {
            if (r?.history is not { } history) return;
            if (history.chapterId != null && chapterProgressRewardSettingManager.GetSetting(history.chapterId, history.count) is { rewards: { } rewards })
                claimedProgressReward.AddRange(rewards);
            StoreHistory(history);
            _onProgressRewardHistoryUpdate.OnNext(true);
        });
        nodeSocket.SubscribeResponseFor<ClaimChapterBonusRewardResponse>(ClaimChapterBonusReward).Subscribe(r =>
        {
            if (r?.history?.settingId is not { } id) return;
            bonusRewardHistoryDict[id] = true;
            _onBonusRewardHistoryUpdate.OnNext(true);
        });
    }

    void StoreHistory(ChapterProgressRewardHistory? h)
    {
        if (h != null) progressRewardHistoryDict[HistoryKey(h.chapterId, h.count)] = h;
    }

    public void EmitGetBonusRewardHistory() => nodeSocket.EmitAction(GetChapterBonusHistory, "", true);

    /// <summary>Asks for a chapter's progress-reward history once per process.</summary>
    public void EmitGetProgressRewardHistory(string chapterId)
    {
        if (progressRewardHistoryChapterList.Contains(chapterId)) return;
        progressRewardHistoryChapterList.Add(chapterId);
        nodeSocket.EmitData(GetChapterClaimRewardHistory, new ChapterIdQuery { chapterId = chapterId });
    }

    /// <summary>Claims the progress reward of a won battle; the server decides whether there is one.</summary>
    public Observable<RequestResult> ClaimProgressReward(string chapterId, int progress) =>
        pending.Send(ClaimChapterProgressReward, () => nodeSocket.EmitData(ClaimChapterProgressReward, new ClaimProgressRewardQuery { chapterId = chapterId, count = progress }));

    public Observable<RequestResult> ClaimBonusReward(string settingId) =>
        pending.Send(ClaimChapterBonusReward, () => nodeSocket.EmitData(ClaimChapterBonusReward, new ClaimBonusRewardQuery { settingId = settingId }));

    /// <summary>
    /// Whether the battle is locked by its requirement row. Only the first condition that is set decides, in the
    /// order hero quality, user level, gear level, gear rarity, gear value; an empty formation counts zero.
    /// </summary>
    public bool IsBattleLocked(BattleSetting? battleSetting)
    {
        if (battleSetting == null || chapterUnlockRequirementManager.GetSetting(battleSetting.battleId) is not { } req) return false;
        var grades = userFormationManager.curFormationGrade.Values.Where(g => g != null).ToList();
        if (req.heroQuality > 0 && req.qualityCount > 0)
            return grades.Count(g => g.heroTalent >= req.heroQuality) < req.qualityCount;
        if (req.userLevel > 0)
            return (gameAccountManager.currentUserProfile?.level ?? 0) < req.userLevel;
        var gears = grades.SelectMany(g => g.userGears ?? []).Where(g => g != null).ToList();
        if (req.eqLevel > 0 && req.eqLevelCount > 0) return gears.Count(g => g.levelRank >= req.eqLevel) < req.eqLevelCount;
        if (req.eqQuality > 0 && req.eqQualityCount > 0) return gears.Count(g => g.rarityRank >= req.eqQuality) < req.eqQualityCount;
        if (req.eqValue > 0 && req.eqValueCount > 0) return gears.Count(g => g.valueRank >= req.eqValue) < req.eqValueCount;
        return false;
    }
}

public class CampaignTowerDispatchTaskParam
{
    public string? id { get; set; }
    public string[]? heroIds { get; set; }
}

public class CampaignTowerBattleStartParam
{
    /// <summary>The tower screen always sends "0".</summary>
    public string? teamId { get; set; }
    public int[]? heroIndex { get; set; }
}

public class CampaignTowerBattleStartResponse
{
    public BattleLog? log { get; set; }
    public RewardSetting[]? rewards { get; set; }
}

/// <summary>The campaign (idle) tower's record and its dispatch tasks with the heroes they occupy.</summary>
public sealed class UserCampaignTowerManager(NodeSocket socket, PendingRequests pending)
{
    public const string GetUserRecord = "Tower:GetUserRecord";
    public const string GetDispatchTaskList = "Tower:GetDispatchTaskList";
    public const string DispatchTask = "Tower:DispatchTask";
    public const string ClaimTask = "Tower:ClaimTask";

    public class TaskIdQuery
    {
        public string? id { get; set; }
    }

    readonly Subject<bool> _onTowerRecordUpdated = new();
    readonly Subject<bool> _onTaskRecordUpdated = new();

    /// <summary>Null until the first reply.</summary>
    public CampaignTowerRecord? towerRecord { get; private set; }

    /// <summary>The dispatch tasks by record id, in the mission list's order.</summary>
    public OrderedDictionary<string, CampaignTowerDispatchTaskRecord> taskRecordDict { get; private set; } = new(StringComparer.Ordinal);

    /// <summary>Heroes out on any task, each once.</summary>
    public List<string> taskUsedHero { get; private set; } = new();

    public Observable<bool> onTowerRecordUpdated => _onTowerRecordUpdated;
    public Observable<bool> onTaskRecordUpdated => _onTaskRecordUpdated;

    public void Register()
    {
        socket.SubscribeResponseFor<CampaignTowerRecord>(GetUserRecord).Subscribe(r =>
        {
            if (r == null) return;
            towerRecord = r;
            _onTowerRecordUpdated.OnNext(true);
        });
        socket.SubscribeResponseForArray<CampaignTowerDispatchTaskRecord>(GetDispatchTaskList).Subscribe(list => UpdateTasks(list ?? []));
        socket.SubscribeResponseFor<CampaignTowerDispatchTaskRecord>(DispatchTask).Subscribe(r => UpdateTasks(r == null ? [] : [r]));
        socket.SubscribeResponseFor<CampaignTowerDispatchTaskRecord>(ClaimTask).Subscribe(r => UpdateTasks(r == null ? [] : [r]));
    }

    public void EmitGetUserRecord()
    {
        socket.EmitAction(GetUserRecord, "", true);
        EmitGetDispatchTaskList();
    }

    public void EmitGetDispatchTaskList() => socket.EmitAction(GetDispatchTaskList, "", true);

    public Observable<RequestResult> EmitDispatchTask(string id, string[] heroIds) =>
        pending.Send(DispatchTask, () => socket.EmitData(DispatchTask, new CampaignTowerDispatchTaskParam { id = id, heroIds = heroIds }));

    public Observable<RequestResult> EmitClaimTask(string id) =>
        pending.Send(ClaimTask, () => socket.EmitData(ClaimTask, new TaskIdQuery { id = id }));

    /// <summary>Stores the records, then orders the list: unfinished first, more heroes first, then by id descending.</summary>
    public void UpdateTasks(IEnumerable<CampaignTowerDispatchTaskRecord?> records)
    {
        var map = taskRecordDict;
        foreach (var r in records)
            if (r?.id != null) map[r.id] = r;
        var used = new List<string>();
        foreach (var r in map.Values)
            foreach (var hero in r.heroIds ?? [])
                if (hero != null && !used.Contains(hero)) used.Add(hero);
        taskUsedHero = used;
        var sorted = new OrderedDictionary<string, CampaignTowerDispatchTaskRecord>(StringComparer.Ordinal);
        foreach (var r in map.Values.OrderBy(r => r.finished).ThenByDescending(r => r.heroIds?.Length ?? 0).ThenByDescending(r => r.id, StringComparer.Ordinal))
            sorted.Add(r.id!, r);
        taskRecordDict = sorted;
        _onTaskRecordUpdated.OnNext(true);
    }
}

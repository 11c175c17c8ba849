using Game.Battle;
using Game.Core;
using Game.Core.Records;
using Game.Net;
using Game.Net.Records;
using Game.Settings;
using R3;

namespace Game.Data.Economy;

/// <summary>Whether the player's campaign progress unlocks a feature row: a hard requirement, when it has one, decides alone.</summary>
public static class CampaignUnlock
{
    public static bool IsUnlocked(UserProfile? profile, int unlockChapter, int unlockStage, int unlockHChapter, int unlockHStage)
    {
        if (profile == null) return false;
        if (unlockHStage != 0 || unlockHChapter != 0)
            return profile.HChapter > unlockHChapter || (profile.HChapter == unlockHChapter && profile.HBattleIndex > unlockHStage);
        return profile.HasCompletedChapter(unlockChapter, unlockStage);
    }
}

/// <summary>
/// The UR event: claiming a quest's reward earns its points, and point targets give further rewards. The welfare
/// page fetches the record; the login does not.
/// </summary>
public sealed class UrEventManager(NodeSocket socket, UrEventQuestSettingManager urEventQuestSettingManager,
    UrEventQuestPointRewardSettingManager urEventQuestPointRewardSettingManager)
{
    public const string GetUserRecord = "UrEvent:GetUserRecord";
    public const string ClaimReward = "UrEvent:ClaimReward";
    public const string ClaimPointReward = "UrEvent:ClaimPointReward";

    readonly ReactiveProperty<UrEventRecord?> _userUrEventRecord = new(null, ReferenceEqualityComparer.Instance);
    readonly Subject<RewardSetting[]> _claimedRewards = new();

    public ReadOnlyReactiveProperty<UrEventRecord?> userUrEventRecord => _userUrEventRecord;

    /// <summary>The rewards of each quest or point claim.</summary>
    public Observable<RewardSetting[]> claimedRewards => _claimedRewards;

    public void Register()
    {
        socket.SubscribeResponseFor<UrEventRecord>(GetUserRecord).Subscribe(r =>
        {
            if (r != null) _userUrEventRecord.Value = r;
        });
        socket.SubscribeResponseFor<UrEventClaimReward>(ClaimReward).Subscribe(r =>
        {
            if (r != null) _claimedRewards.OnNext(r.rewardList ?? []);
        });
        socket.SubscribeResponseFor<UrEventClaimPointReward>(ClaimPointReward).Subscribe(r =>
        {
            if (r != null) _claimedRewards.OnNext(r.rewardList ?? []);
        });
    }

    public void EmitGetUserRecord(string eventId) => socket.EmitData(GetUserRecord, new UrEventRecordParam { eventId = eventId });

    public void EmitClaimReward(string eventId, string questId) => socket.EmitData(ClaimReward, new UrEventClaimRewardParam { eventId = eventId, questId = questId });

    public void EmitClaimPointReward(string eventId, int targetPoint) =>
        socket.EmitData(ClaimPointReward, new UrEventClaimPointRewardParam { eventId = eventId, targetPoint = targetPoint });

    /// <summary>The points of the event's claimed quests; a claimed record whose quest row is missing counts 0.</summary>
    public int GetUrEventQuestPoint(string eventId)
    {
        if (_userUrEventRecord.Value is not { } record) return 0;
        return (record.userPointRecord ?? [])
            .Where(r => r != null && r.eventId == eventId && r.isClaimed)
            .Sum(r => GetQuestSetting(r.eventId, r.questId)?.rewardPoint ?? 0);
    }

    /// <summary>True when the event's points reach the sum of its own quests' points.</summary>
    public bool IsUrEventComplete(string eventId) =>
        GetUrEventQuestPoint(eventId) >= urEventQuestSettingManager.GetSettingList(eventId).Sum(r => r.rewardPoint);

    public UrEventQuestSetting? GetQuestSetting(string? eventId, string? questId) => urEventQuestSettingManager.GetSetting(eventId, questId);

    public List<UrEventQuestSetting> GetQuestSettingList(string eventId) => urEventQuestSettingManager.GetSettingList(eventId);

    public List<UrEventQuestSetting> GetAllQuestSettingList() => urEventQuestSettingManager.GetAllSettingList();

    public List<UrEventQuestPointRewardSetting> GetQuestPointRewardSettingList(string eventId) => urEventQuestPointRewardSettingManager.GetSettingList(eventId);
}

public class UserVisitRecord
{
    public string? id { get; set; }
    public string? userId { get; set; }
    public int visitCount { get; set; }
    public DateTime visitResetTime { get; set; }
    public string[]? vistedList { get; set; }
}

public class VisitHeroParam
{
    public string? heroId { get; set; }
}

/// <summary>Hero visits: a short story with a hero, three a day, once campaign progress unlocks the hero's visit.</summary>
public sealed class UserVisitManager
{
    public const string GetUserRecord = "Visit:GetUserRecord";
    public const string VisitHero = "Visit:VisitHero";
    public const int tempVisitLimit = 3;

    readonly NodeSocket socket;
    readonly GameAccountManager gameAccountManager;
    readonly ReactiveProperty<UserVisitRecord?> _userRecord = new(null, ReferenceEqualityComparer.Instance);
    readonly RequestSlot<bool> _onVisited;

    public UserVisitManager(NodeSocket socket, PendingRequests pending, VisitSettingManager visitSettingManager, GameAccountManager gameAccountManager)
    {
        this.socket = socket;
        this.visitSettingManager = visitSettingManager;
        this.gameAccountManager = gameAccountManager;
        _onVisited = new RequestSlot<bool>(pending, VisitHero);
    }

    /// <summary>The visit page reads the visits through it.</summary>
    public VisitSettingManager visitSettingManager { get; }

    /// <summary>Today's visits; null until fetched.</summary>
    public ReadOnlyReactiveProperty<UserVisitRecord?> userRecord => _userRecord;

    public void Register()
    {
        socket.SubscribeResponseFor<UserVisitRecord>(GetUserRecord).Subscribe(r =>
        {
            if (r != null) _userRecord.Value = r;
        });
        socket.SubscribeResponseFor<UserVisitRecord>(VisitHero).Subscribe(r =>
        {
            if (r == null) return;
            _userRecord.Value = r;
            _onVisited.Answer(true);
        });
    }

    public void EmitGetUserRecord() => socket.EmitAction(GetUserRecord, "", true);

    /// <summary>Visits the hero; yields true once the new record is held.</summary>
    public Observable<bool> EmitVisitHero(string heroId) => _onVisited.Begin(() => socket.EmitData(VisitHero, new VisitHeroParam { heroId = heroId }));

    public bool IsReachedVisitLimit() => _userRecord.Value is { } r && r.visitCount > tempVisitLimit - 1;

    public int GetRemainVisitCount() => _userRecord.Value is { } r ? tempVisitLimit - r.visitCount : tempVisitLimit;

    public bool IsUserUnlockedVisit(VisitSetting setting) =>
        CampaignUnlock.IsUnlocked(gameAccountManager.currentUserProfile, setting.unlockChapter, setting.unlockStage, setting.unlockHChapter, setting.unlockHStage);
}

public class SideStoryGetUserRecordResponse
{
    public string[]? records { get; set; }
}

public class SideStoryClaimRewardParam
{
    public string? id { get; set; }
}

public class SideStoryClaimRewardResponse
{
    public string? record { get; set; }
    public RewardData[]? rewards { get; set; }
}

public class SideStoryBattleParam
{
    public int teamId { get; set; }
    public string? sideStoryId { get; set; }
}

public class SideStoryBattleResponse
{
    public BattleLog? log { get; set; }
}

/// <summary>
/// Side stories: story battles with fixed heroes that campaign progress unlocks and that give a one-time reward
/// when won. The reward is claimed when the side-story page comes back from a won battle.
/// </summary>
public sealed class UserSideStoryManager
{
    public const string GetUserRecord = "SideStory:GetUserRecord";
    public const string Claim = "SideStory:Claim";
    public const string Battle = "SideStory:Battle";

    readonly NodeSocket socket;
    readonly SideStorySettingManager sideStorySettingManager;
    readonly SideStoryBattleSettingManager sideStoryBattleSettingManager;
    readonly GameAccountManager gameAccountManager;
    readonly ReactiveProperty<List<SideStorySetting>> _userRecords = new(new List<SideStorySetting>(), ReferenceEqualityComparer.Instance);
    readonly RequestSlot<SideStoryClaimRewardResponse> _onClaimReward;
    readonly RequestSlot<SideStoryBattleResponse> _onBattle;

    public UserSideStoryManager(NodeSocket socket, PendingRequests pending, SideStorySettingManager sideStorySettingManager,
        SideStoryBattleSettingManager sideStoryBattleSettingManager, GameAccountManager gameAccountManager)
    {
        this.socket = socket;
        this.sideStorySettingManager = sideStorySettingManager;
        this.sideStoryBattleSettingManager = sideStoryBattleSettingManager;
        this.gameAccountManager = gameAccountManager;
        _onClaimReward = new RequestSlot<SideStoryClaimRewardResponse>(pending, Claim);
        _onBattle = new RequestSlot<SideStoryBattleResponse>(pending, Battle);
    }

    /// <summary>Set by the battle scene when a side-story battle ends: true when it was won.</summary>
    public static bool isBackFromBattle;

    /// <summary>The side stories that are unlocked and not completed yet.</summary>
    public ReadOnlyReactiveProperty<List<SideStorySetting>> userRecords => _userRecords;

    /// <summary>The side story of the last battle request; empty after a claim.</summary>
    public string curSideStoryId { get; set; } = "";

    public void Register()
    {
        socket.SubscribeResponseFor<SideStoryGetUserRecordResponse>(GetUserRecord).Subscribe(r =>
        {
            if (r == null) return;
            _userRecords.Value = sideStorySettingManager.FilterUserCompletedSideStory(r.records ?? []).Where(IsUserUnlockedSideStory).ToList();
        });
        socket.SubscribeResponseFor<SideStoryClaimRewardResponse>(Claim).Subscribe(r =>
        {
            if (r == null) return;
            curSideStoryId = "";
            EmitGetUserRecord();
            _onClaimReward.Answer(r);
        });
        socket.SubscribeResponseFor<SideStoryBattleResponse>(Battle).Subscribe(r =>
        {
            if (r?.log != null) _onBattle.Answer(r);
        });
    }

    public void EmitGetUserRecord() => socket.EmitAction(GetUserRecord, "", true);

    /// <summary>Claims the reward of a won side story; the list is asked for again before the answer is given.</summary>
    public Observable<SideStoryClaimRewardResponse> EmitClaimReward(string id) =>
        _onClaimReward.Begin(() => socket.EmitData(Claim, new SideStoryClaimRewardParam { id = id }));

    /// <summary>Fights the side story with the team; yields the battle log.</summary>
    public Observable<SideStoryBattleResponse> EmitBattle(int teamId, string sideStoryId) =>
        _onBattle.Begin(() =>
        {
            curSideStoryId = sideStoryId;
            socket.EmitData(Battle, new SideStoryBattleParam { teamId = teamId, sideStoryId = sideStoryId });
        });

    public bool IsUserUnlockedSideStory(SideStorySetting setting) =>
        CampaignUnlock.IsUnlocked(gameAccountManager.currentUserProfile, setting.unlockChapter, setting.unlockStage, setting.unlockHChapter, setting.unlockHStage);

    public List<SideStoryBattleSetting> GetBattleSetting(string sideStoryId) =>
        sideStoryBattleSettingManager.ConfigMap.Values.Where(r => r.sideStoryId == sideStoryId).ToList();

    public bool IsBackFromBattle() => isBackFromBattle;
}

using Game.Core;
using Game.Core.Records;
using Game.Data.Progression;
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

/// <summary>The newbie skin event: the player's progress on one target hero unlocks a series of rewards, the last one a skin.</summary>
public sealed class UserSkinEventManager
{
    public const string GetUserData = "NewbieSkinEvent:GetUserData";
    public const string Claim = "NewbieSkinEvent:Claim";

    readonly NodeSocket socket;
    readonly UserHeroManager userHeroManager;
    readonly HeroSettingManager heroSettingManager;
    readonly UserPoseSkinManager? userPoseSkinManager;
    readonly ReactiveProperty<SkinEventUserRecord?> _userRecord = new(null, ReferenceEqualityComparer.Instance);
    readonly RequestSlot<SkinEventResponse> _onClaim;

    public UserSkinEventManager(NodeSocket socket, PendingRequests pending, SkinEventSettingManager skinEventSettingManager,
        SkinEventRewardSettingManager skinEventRewardSettingManager, UserHeroManager userHeroManager, HeroSettingManager heroSettingManager,
        UserPoseSkinManager? userPoseSkinManager = null)
    {
        this.userPoseSkinManager = userPoseSkinManager;
        this.socket = socket;
        this.skinEventSettingManager = skinEventSettingManager;
        this.skinEventRewardSettingManager = skinEventRewardSettingManager;
        this.userHeroManager = userHeroManager;
        this.heroSettingManager = heroSettingManager;
        _onClaim = new RequestSlot<SkinEventResponse>(pending, Claim);
    }

    /// <summary>The skin event page reads the event and its rewards through these.</summary>
    public SkinEventSettingManager skinEventSettingManager { get; }
    public SkinEventRewardSettingManager skinEventRewardSettingManager { get; }

    /// <summary>Null until fetched, and while the event has not started for the player.</summary>
    public ReadOnlyReactiveProperty<SkinEventUserRecord?> userRecord => _userRecord;

    public void Register()
    {
        socket.SubscribeResponseFor<SkinEventResponse>(GetUserData).Subscribe(r =>
        {
            if (r != null) _userRecord.Value = r.userRecord;
        });
        socket.SubscribeResponseFor<SkinEventResponse>(Claim).Subscribe(r =>
        {
            if (r == null) return;
            _userRecord.Value = r.userRecord;
            userPoseSkinManager?.FetchAfterGrant(r.rewards);
            _onClaim.Answer(r);
        });
    }

    public void EmitGetUserData() => socket.EmitAction(GetUserData, "", true);

    /// <summary>Claims a reward; yields the reply once the new record is held.</summary>
    public Observable<SkinEventResponse> EmitClaim(int rewardId) => _onClaim.Begin(() => socket.EmitData(Claim, new SkinEventClaimParam(rewardId)));

    static string Key(int eventId) => eventId.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>The player's hero the event is about; null (with the error logged) without the event or the hero.</summary>
    public UserHero? GetEventTargetHero(int eventId)
    {
        if (skinEventSettingManager.GetSetting(Key(eventId)) is not { } row)
        {
            Logger.Error("Event not found");
            return null;
        }
        if (userHeroManager.GetUserHero(row.heroId) is not { } hero)
        {
            Logger.Error("Hero not found");
            return null;
        }
        return hero;
    }

    /// <summary>The settings row of the event's hero; null (with the error logged) without the event or the row.</summary>
    public HeroSetting? GetEventTargetHeroSetting(int eventId)
    {
        if (skinEventSettingManager.GetSetting(Key(eventId)) is not { } row)
        {
            Logger.Error("Event not found");
            return null;
        }
        if (heroSettingManager.GetSetting(row.heroId) is not { } setting)
        {
            Logger.Error("Hero Setting not found");
            return null;
        }
        return setting;
    }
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
    public Observable<bool> EmitVisitHero(string heroId) => _onVisited.Begin(() => socket.EmitData(VisitHero, new VisitHeroParam(heroId)));

    public bool IsReachedVisitLimit() => _userRecord.Value is { } r && r.visitCount > tempVisitLimit - 1;

    public int GetRemainVisitCount() => _userRecord.Value is { } r ? tempVisitLimit - r.visitCount : tempVisitLimit;

    public bool IsUserUnlockedVisit(VisitSetting setting) =>
        CampaignUnlock.IsUnlocked(gameAccountManager.currentUserProfile, setting.unlockChapter, setting.unlockStage, setting.unlockHChapter, setting.unlockHStage);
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
        _onClaimReward.Begin(() => socket.EmitData(Claim, new SideStoryClaimRewardParam(id)));

    /// <summary>Fights the side story with the team; yields the battle log.</summary>
    public Observable<SideStoryBattleResponse> EmitBattle(int teamId, string sideStoryId) =>
        _onBattle.Begin(() =>
        {
            curSideStoryId = sideStoryId;
            socket.EmitData(Battle, new SideStoryBattleParam(teamId, sideStoryId));
        });

    public bool IsUserUnlockedSideStory(SideStorySetting setting) =>
        CampaignUnlock.IsUnlocked(gameAccountManager.currentUserProfile, setting.unlockChapter, setting.unlockStage, setting.unlockHChapter, setting.unlockHStage);

    public List<SideStoryBattleSetting> GetBattleSetting(string sideStoryId) =>
        sideStoryBattleSettingManager.ConfigMap.Values.Where(r => r.sideStoryId == sideStoryId).ToList();

    public bool IsBackFromBattle() => isBackFromBattle;
}

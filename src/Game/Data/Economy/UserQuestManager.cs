using System.Globalization;
using Game.Core;
using Game.Data.Modes;
using Game.Data.Progression;
using Game.Core.Records;
using Game.Net;
using Game.Net.Records;
using Game.Settings;
using Game.Ui.Common;
using R3;

namespace Game.Data.Economy;

/// <summary>The player's monster gods (the monster god manager); none without it.</summary>
public interface IUserMonsterGods
{
    IReadOnlyDictionary<string, UserMonsterGod> userMonsterGodDic { get; }
}

/// <summary>The player's horoscope level (the horoscope manager); null before its profile came.</summary>
public interface IHoroscopeLevel
{
    int? HoroscopeLevel { get; }
}

/// <summary>
/// The player's daily quests, weekly quests, achievements and achievement history with the day's activity
/// points: the claims, which daily quests the player may see, the progress of achievements computed from the
/// player's own data, and where the quest notice dots belong.
/// </summary>
public sealed class UserQuestManager
{
    public const string GetDailyQuestList = "DailyQuest:GetDailyQuestList";
    public const string GetWeeklyQuestList = "WeeklyQuest:GetWeeklyQuestList";
    public const string GetAchievementList = "Achievement:GetAchievementList";
    public const string GetUserHistory = "Achievement:GetUserHistory";
    public const string ClaimDailyReward = "DailyQuest:ClaimReward";
    public const string ClaimDailyMultiReward = "DailyQuest:ClaimMultiReward";
    public const string ClaimDailyPointReward = "DailyQuest:ClaimPointReward";
    public const string ClaimWeeklyReward = "WeeklyQuest:ClaimReward";
    public const string ClaimAchievementReward = "Achievement:ClaimReward";

    readonly NodeSocket socket;
    readonly DailyQuestSettingManager dailyQuestSettingManager;
    readonly DailyActivityRewardSettingManager dailyActivityRewardSettingManager;
    readonly WeeklyQuestSettingManager weeklyQuestSettingManager;
    readonly AchievementSettingManager achievementSettingManager;
    readonly HeroSettingManager heroSettingManager;
    readonly GameAccountManager gameAccountManager;
    readonly UserFormationManager userFormationManager;
    readonly UserHeroManager userHeroManager;
    readonly UserCampaignTowerManager userCampaignTowerManager;
    readonly IUserSouls? userSoulManager;
    readonly IUserMonsterGods? userMonsterGodManager;
    readonly IHoroscopeLevel? horoscopeManager;

    readonly Subject<bool> _onAllRecordUpdate = new();
    readonly Subject<bool> _onDailyQuestUpdate = new();
    readonly Subject<bool> _onDailyActivePointUpdate = new();
    readonly Subject<bool> _onWeeklyQuestUpdate = new();
    readonly Subject<bool> _onAchievementUpdate = new();
    readonly Subject<bool> _onAchievementHistoryUpdate = new();
    readonly Subject<RewardData[]> _onDailyPointRewardClaimed = new();

    public UserQuestManager(NodeSocket socket, DailyQuestSettingManager dailyQuestSettingManager, DailyActivityRewardSettingManager dailyActivityRewardSettingManager,
        WeeklyQuestSettingManager weeklyQuestSettingManager, AchievementSettingManager achievementSettingManager, HeroSettingManager heroSettingManager,
        GameAccountManager gameAccountManager, UserFormationManager userFormationManager, UserHeroManager userHeroManager,
        UserCampaignTowerManager userCampaignTowerManager, IUserSouls? userSoulManager = null, IUserMonsterGods? userMonsterGodManager = null,
        IHoroscopeLevel? horoscopeManager = null, PlayerPrefsManager? prefs = null)
    {
        this.prefs = prefs;
        this.socket = socket;
        this.dailyQuestSettingManager = dailyQuestSettingManager;
        this.dailyActivityRewardSettingManager = dailyActivityRewardSettingManager;
        this.weeklyQuestSettingManager = weeklyQuestSettingManager;
        this.achievementSettingManager = achievementSettingManager;
        this.heroSettingManager = heroSettingManager;
        this.gameAccountManager = gameAccountManager;
        this.userFormationManager = userFormationManager;
        this.userHeroManager = userHeroManager;
        this.userCampaignTowerManager = userCampaignTowerManager;
        this.userSoulManager = userSoulManager;
        this.userMonsterGodManager = userMonsterGodManager;
        this.horoscopeManager = horoscopeManager;
    }

    /// <summary>The clock of the account-day unlock; the process-wide one unless set.</summary>
    public GameTime? Clock { get; set; }

    public bool isDailyUpdated { get; private set; }
    public bool isWeeklyUpdated { get; private set; }
    public bool isAchievementUpdated { get; private set; }
    public bool isHistoryUpdated { get; private set; }

    /// <summary>Fires after any list reply once all four lists have come at least once.</summary>
    public Observable<bool> onAllRecordUpdate => _onAllRecordUpdate;
    public Observable<bool> onDailyQuestUpdate => _onDailyQuestUpdate;
    public Observable<bool> onDailyActivePointUpdate => _onDailyActivePointUpdate;
    public Observable<bool> onWeeklyQuestUpdate => _onWeeklyQuestUpdate;
    public Observable<bool> onAchievementUpdate => _onAchievementUpdate;
    public Observable<bool> onAchievementHistoryUpdate => _onAchievementHistoryUpdate;
    /// <summary>The rewards of an accepted activity-point claim.</summary>
    public Observable<RewardData[]> onDailyPointRewardClaimed => _onDailyPointRewardClaimed;

    /// <summary>The daily quests in display order.</summary>
    public OrderedDictionary<string, QuestRecord> dailyQuestDict { get; private set; } = new(StringComparer.Ordinal);

    /// <summary>Null until a daily reply carries one.</summary>
    public DailyActivePointRecord? dailyActivePointRecord { get; private set; }

    public OrderedDictionary<string, QuestRecord> weeklyQuestDict { get; private set; } = new(StringComparer.Ordinal);
    public Dictionary<string, AchievementRecord> achievementDict { get; private set; } = new(StringComparer.Ordinal);
    public Dictionary<string, List<AchievementHistory>> achievementHistoryDict { get; private set; } = new(StringComparer.Ordinal);
    public Dictionary<string, UserHeroHistory> userHeroHistoryDict { get; private set; } = new(StringComparer.Ordinal);

    public void Register()
    {
        isDailyUpdated = isWeeklyUpdated = isAchievementUpdated = isHistoryUpdated = false;
        socket.SubscribeResponseFor<DailyQuestResponse>(GetDailyQuestList).Subscribe(OnDailyQuest);
        socket.SubscribeResponseFor<WeeklyQuestResponse>(GetWeeklyQuestList).Subscribe(OnWeeklyQuest);
        socket.SubscribeResponseFor<AchievementResponse>(GetAchievementList).Subscribe(OnAchievement);
        socket.SubscribeResponseFor<AchievementHistoryResponse>(GetUserHistory).Subscribe(OnHistory);
        socket.SubscribeResponseFor<DailyPointRewardResponse>(ClaimDailyPointReward).Subscribe(r =>
        {
            CountPointRewardClaimed();
            _onDailyPointRewardClaimed.OnNext(r?.rewards ?? []);
        });
        // The claims change the records only through the next list replies.
        socket.Watch(ClaimDailyReward);
        socket.Watch(ClaimDailyMultiReward);
        socket.Watch(ClaimWeeklyReward);
        socket.Watch(ClaimAchievementReward);
    }

    /// <summary>Empties the lists (the point record stays) and asks for all four.</summary>
    public void EmitGetUserQuest()
    {
        dailyQuestDict = new(StringComparer.Ordinal);
        weeklyQuestDict = new(StringComparer.Ordinal);
        achievementDict = new(StringComparer.Ordinal);
        achievementHistoryDict = new(StringComparer.Ordinal);
        userHeroHistoryDict = new(StringComparer.Ordinal);
        socket.EmitAction(GetDailyQuestList, "", true);
        socket.EmitAction(GetWeeklyQuestList, "", true);
        socket.EmitAction(GetAchievementList, "", true);
        socket.EmitAction(GetUserHistory, "", true);
    }

    /// <summary>Asks for one list again, keeping the others (the claims' replies are not read: the next list reply is).</summary>
    public void EmitGetDailyQuestList() => socket.EmitAction(GetDailyQuestList, "", true);

    public void EmitGetWeeklyQuestList() => socket.EmitAction(GetWeeklyQuestList, "", true);

    public void EmitGetAchievementList() => socket.EmitAction(GetAchievementList, "", true);

    public void ClaimDailyQuest(string questId) => socket.EmitData(ClaimDailyReward, new ClaimQuestParam { questId = questId });

    public void ClaimAllDailyQuest(List<string> questIds) => socket.EmitData(ClaimDailyMultiReward, new ClaimAllQuestParam { questIdList = questIds });

    public void ClaimDailyActivePointReward() => socket.EmitAction(ClaimDailyPointReward, "", true);

    public void ClaimWeeklyQuest(string questId) => socket.EmitData(ClaimWeeklyReward, new ClaimQuestParam { questId = questId });

    public void ClaimAchievement(string achievementId) => socket.EmitData(ClaimAchievementReward, new ClaimAchievementParam { achievementId = achievementId });

    // ---------------- replies ----------------

    void OnDailyQuest(DailyQuestResponse? r)
    {
        if (r == null) return;
        var list = (r.dailyQuestList ?? []).Where(q => q?.questId != null).ToList();
        foreach (var q in list) dailyQuestDict[q.questId!] = q;
        if (list.Count > 0)
            dailyQuestDict = Sorted(dailyQuestDict, q => q.isClaimed, q => !IsComplete(q, dailyQuestSettingManager), q => q.orderId);
        _onDailyQuestUpdate.OnNext(true);
        if (r.dailyActivePointRecord != null)
        {
            dailyActivePointRecord = r.dailyActivePointRecord;
            _onDailyActivePointUpdate.OnNext(true);
        }
        isDailyUpdated = true;
        AllUpdated();
    }

    void OnWeeklyQuest(WeeklyQuestResponse? r)
    {
        if (r == null) return;
        var list = (r.weeklyQuestList ?? []).Where(q => q?.questId != null).ToList();
        foreach (var q in list) weeklyQuestDict[q.questId!] = q;
        if (list.Count > 0) weeklyQuestDict = Sorted(weeklyQuestDict, q => q.isClaimed, _ => false, q => q.orderId);
        _onWeeklyQuestUpdate.OnNext(true);
        isWeeklyUpdated = true;
        AllUpdated();
    }

    void OnAchievement(AchievementResponse? r)
    {
        if (r == null) return;
        foreach (var a in r.achievementList ?? [])
            if (a?.achievementId != null) achievementDict[a.achievementId] = a;
        _onAchievementUpdate.OnNext(true);
        isAchievementUpdated = true;
        AllUpdated();
    }

    void OnHistory(AchievementHistoryResponse? r)
    {
        if (r == null) return;
        var history = new Dictionary<string, List<AchievementHistory>>(StringComparer.Ordinal);
        foreach (var h in r.userHistory ?? [])
        {
            if (h?.gameSystemKey == null) continue;
            if (!history.TryGetValue(h.gameSystemKey, out var list)) history[h.gameSystemKey] = list = new();
            list.Add(h);
        }
        achievementHistoryDict = history;
        userHeroHistoryDict = (r.userHeroHistory ?? []).Where(h => h?.heroId != null).GroupBy(h => h.heroId!).ToDictionary(g => g.Key, g => g.Last(), StringComparer.Ordinal);
        _onAchievementHistoryUpdate.OnNext(true);
        isHistoryUpdated = true;
        AllUpdated();
    }

    void AllUpdated()
    {
        if (isDailyUpdated && isWeeklyUpdated && isAchievementUpdated && isHistoryUpdated) _onAllRecordUpdate.OnNext(true);
    }

    // A stable sort: ties keep their former order.
    static OrderedDictionary<string, QuestRecord> Sorted(OrderedDictionary<string, QuestRecord> map, Func<QuestRecord, bool> first, Func<QuestRecord, bool> second,
        Func<QuestRecord, int> third)
    {
        var sorted = new OrderedDictionary<string, QuestRecord>(StringComparer.Ordinal);
        foreach (var (key, q) in map.OrderBy(e => first(e.Value)).ThenBy(e => second(e.Value)).ThenBy(e => third(e.Value))) sorted.Add(key, q);
        return sorted;
    }

    static bool IsComplete(QuestRecord q, ISettingManager<QuestSetting> table) => table.GetSetting(q.questId) is { } row && q.count >= row.count;

    // ---------------- queries ----------------

    /// <summary>The daily quests the player may see now, in display order; each takes its row's order id.</summary>
    public List<QuestRecord> GetUserDailyQuest()
    {
        var p = gameAccountManager.currentUserProfile;
        var list = new List<QuestRecord>();
        foreach (var q in dailyQuestDict.Values)
        {
            if (dailyQuestSettingManager.GetSetting(q.questId) is not { } row) continue;
            q.orderId = row.orderId;
            if (p != null && IsUnlocked(row.unlockParam, p)) list.Add(q);
        }
        return list;
    }

    bool IsUnlocked(QuestUnlockParam? unlock, UserProfile p)
    {
        if (unlock == null) return true;
        if (!string.IsNullOrEmpty(unlock.BattleId) && unlock.BattleId != "0")
        {
            var parts = unlock.BattleId.Replace("H", "", StringComparison.Ordinal).Split('-');
            if (!int.TryParse(parts[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out var chapter)
                || !int.TryParse(parts[^1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var battle))
                return false;
            var hard = unlock.BattleId.StartsWith('H');
            var (c, b) = hard ? (p.HChapter, p.HBattleIndex) : (p.chapter, p.battleIndex);
            if (c < chapter || (c == chapter && b <= battle)) return false;
        }
        if (p.level < unlock.UserLv) return false;
        if ((Clock ?? GameTime.Instance).CountDateResetDays(p.createTime) < unlock.CreateUserDay) return false;
        // The profile says whether the player is in a guild.
        if (unlock.IsJoinGuild && !p.joinGuild) return false;
        return (userCampaignTowerManager.towerRecord?.level ?? 0) >= unlock.TowerFloor;
    }

    /// <summary>The daily quests to claim with the claim-all button: not claimed and complete, in display order.</summary>
    public List<string> GetCanClaimDailyQuestIds() =>
        dailyQuestDict.Values.Where(q => !q.isClaimed && IsComplete(q, dailyQuestSettingManager)).Select(q => q.questId!).ToList();

    /// <summary>
    /// A daily quest to claim, or the day's points at the first activity reward. With no activity reward table
    /// or no point record yet only the quests count.
    /// </summary>
    public bool CheckDailyQuestNotice()
    {
        if (dailyQuestDict.Values.Any(q => !q.isClaimed && IsComplete(q, dailyQuestSettingManager))) return true;
        var next = NextPointReward;
        return next != null && dailyActivePointRecord != null && dailyActivePointRecord.activityPoint >= next.activityPoint;
    }

    // ---------------- activity point rewards ----------------

    // The point record carries only the day's points: which rewards were taken is counted here. The server
    // hands them out lowest first, one per claim, so the count names the next one.
    // The count is kept in the preferences, for the day it counts, so a restart does not offer a reward taken.
    int _pointRewardsClaimed;
    DateTime _pointRewardsResetAt = DateTime.MinValue;
    readonly PlayerPrefsManager? prefs;
    string? _pointRewardsUser;

    const string PointRewardsKey = "DailyActivityRewardsTaken_";

    GameTime QuestClock => Clock ?? GameTime.Instance;

    /// <summary>The day's activity rewards, lowest points first.</summary>
    public List<DailyActivityRewardSetting> PointRewards() =>
        dailyActivityRewardSettingManager.ConfigMap.Values.OrderBy(r => r.activityPoint).ToList();

    /// <summary>How many of the day's activity rewards are taken; none once the daily reset has passed.</summary>
    public int PointRewardsClaimed
    {
        get
        {
            RestorePointRewards();
            if (_pointRewardsClaimed > 0 && QuestClock.ServerTime >= _pointRewardsResetAt) _pointRewardsClaimed = 0;
            return _pointRewardsClaimed;
        }
    }

    /// <summary>Reads the kept count once per player: "reset ticks:count" (ticks of the server clock), which lapses at its reset.</summary>
    void RestorePointRewards()
    {
        var user = gameAccountManager.currentUser?.userId;
        if (prefs == null || user == null || user == _pointRewardsUser) return;
        _pointRewardsUser = user;
        _pointRewardsClaimed = 0;
        _pointRewardsResetAt = DateTime.MinValue;
        var kept = prefs.LoadString(PointRewardsKey + user, "").Split(':');
        if (kept.Length == 2 && long.TryParse(kept[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out var ticks)
            && int.TryParse(kept[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var count) && ticks > 0 && count > 0)
        {
            _pointRewardsResetAt = new DateTime(ticks);
            _pointRewardsClaimed = count;
        }
    }

    /// <summary>The day's next activity reward to take; null when every one is taken (or there is none).</summary>
    public DailyActivityRewardSetting? NextPointReward
    {
        get
        {
            var rows = PointRewards();
            var claimed = PointRewardsClaimed;
            return claimed < rows.Count ? rows[claimed] : null;
        }
    }

    void SetPointRewardsClaimed(int count)
    {
        RestorePointRewards();
        _pointRewardsClaimed = Math.Min(count, PointRewards().Count);
        _pointRewardsResetAt = QuestClock.DailyResetTimeOf(QuestClock.ServerTime);
        if (prefs != null && _pointRewardsUser is { } user)
            prefs.SaveString(true, PointRewardsKey + user, string.Create(CultureInfo.InvariantCulture, $"{_pointRewardsResetAt.Ticks}:{_pointRewardsClaimed}"));
    }

    void CountPointRewardClaimed() => SetPointRewardsClaimed(PointRewardsClaimed + 1);

    /// <summary>
    /// The server found no reward to give at the day's points: every reward within them was taken already (by an
    /// earlier session). The box and the notice follow that.
    /// </summary>
    public void OnNoPointReward()
    {
        int points = dailyActivePointRecord?.activityPoint ?? 0;
        int within = PointRewards().Count(r => r.activityPoint <= points);
        if (within > PointRewardsClaimed) SetPointRewardsClaimed(within);
        _onDailyActivePointUpdate.OnNext(true);
    }

    public bool CheckWeeklyQuestNotice() => weeklyQuestDict.Values.Any(q => !q.isClaimed && IsComplete(q, weeklyQuestSettingManager));

    /// <summary>Active achievements not claimed, groups in table order, each by order id; then those reached first (stable).</summary>
    public List<AchievementSetting> GetActiveAchievementList()
    {
        var rows = achievementSettingManager.achievementDict.Values.SelectMany(g => g)
            .Where(r => r.active && !(r.achievementId != null && achievementDict.TryGetValue(r.achievementId, out var a) && a.isClaimed))
            .ToList();
        return rows.OrderBy(r => GetUserAchievementProgress(r) >= r.count ? 0 : 1).ThenBy(r => r.orderId).ToList();
    }

    public bool CheckAchievementNotice() => GetActiveAchievementList().Any(r => GetUserAchievementProgress(r) >= r.count);

    public bool CheckQuestPageNotice() => CheckDailyQuestNotice() || CheckWeeklyQuestNotice() || CheckAchievementNotice();

    // ---------------- achievement progress ----------------

    static int? Int(string? text) => int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) ? n : null;

    static long CountAtLeast<T>(IEnumerable<T> items, Func<T, int> value, int? p) => p is { } min ? items.Count(x => value(x) >= min) : 0;

    /// <summary>
    /// An achievement's progress: computed from the player's data for the systems that have a rule, otherwise
    /// the counted actions of the history. The local server checks claims by the same rules.
    /// </summary>
    public long GetUserAchievementProgress(AchievementSetting row)
    {
        var p1 = Int(row.param1);
        var p2 = Int(row.param2);
        var grades = userFormationManager.curFormationGrade.Values.Where(g => g != null).ToList();
        switch ((row.gameSystem, row.subGameSystem))
        {
            case (nameof(GameSystem.Gear), nameof(GearSubSystem.EquipGearRarity)):
                return CountAtLeast(grades.SelectMany(g => g.userGears ?? []).Where(g => g != null), g => g.rarityRank, p1);
            case (nameof(GameSystem.Gear), nameof(GearSubSystem.EquipGearUpgrade)):
                return CountAtLeast(grades.SelectMany(g => g.userGears ?? []).Where(g => g != null), g => g.upgradeRank, p1);
            case (nameof(GameSystem.Soul), nameof(SoulSubSystem.Equip)):
                return CountAtLeast(EquippedSouls(), s => s.rank, p1);
            case (nameof(GameSystem.Hero), nameof(HeroSubSystem.GradeUpHero)):
                return CountAtLeast(userHeroHistoryDict.Values, h => h.maxStar, p2);
            case (nameof(GameSystem.Hero), nameof(HeroSubSystem.OrgRarity)):
                return CountAtLeast(userHeroManager.userHeroDic.Values.Select(h => heroSettingManager.GetSetting(h.heroId)).OfType<HeroSetting>(), s => (int)s.rarity + 1, p1);
            case (nameof(GameSystem.MonsterGod), nameof(MonsterGodSubSystem.Skin)):
                return 0;
            case (nameof(GameSystem.MonsterGod), nameof(MonsterGodSubSystem.OwnMonsterGodStar)):
                return CountAtLeast(MonsterGods(), g => g.star, p1);
            case (nameof(GameSystem.MonsterGod), nameof(MonsterGodSubSystem.TalentTargetLevel)):
                return CountAtLeast(MonsterGods(), g => g.talentGrade, p1);
            case (nameof(GameSystem.Horoscope), nameof(HoroscopeSubSystem.Level)):
                return (horoscopeManager?.HoroscopeLevel ?? 0) / 5;
            case (nameof(GameSystem.Formation), nameof(FormationSubSystem.Level)):
                return CountAtLeast(grades, g => g.heroLevel, p1);
            case (nameof(GameSystem.Title), nameof(TitleSubSystem.Rank)) when p1 is { } rank:
                return (gameAccountManager.currentUserProfile?.titleLevel ?? 0) >= rank ? 1 : 0;
            default:
                return HistoryProgress(row);
        }
    }

    IEnumerable<UserSoul> EquippedSouls()
    {
        if (userSoulManager == null) yield break;
        foreach (var position in userFormationManager.curFormationPostion.Values)
        {
            if (position?.userSoulSlot is not { } slot) continue;
            foreach (var id in new[] { slot.p1UserSoulId, slot.p2UserSoulId, slot.p3UserSoulId, slot.p4UserSoulId })
                if (!string.IsNullOrEmpty(id) && userSoulManager.userSoulMap.TryGetValue(id, out var soul)) yield return soul;
        }
    }

    IEnumerable<UserMonsterGod> MonsterGods() => userMonsterGodManager?.userMonsterGodDic.Values.Where(g => g != null) ?? [];

    long HistoryProgress(AchievementSetting row)
    {
        if (!achievementHistoryDict.TryGetValue(row.gameSystem + "|" + row.subGameSystem, out var list)) return 0;
        bool Same(string? a, string? b) => string.Equals(a ?? "", b ?? "", StringComparison.Ordinal);
        return row.paramCount switch
        {
            0 => list.Sum(h => h.count),
            1 => list.Where(h => Same(h.param1, row.param1)).Sum(h => h.count),
            2 => list.Where(h => Same(h.param1, row.param1) && Same(h.param2, row.param2)).Sum(h => h.count),
            3 => list.Where(h => Same(h.param1, row.param1) && Same(h.param2, row.param2) && Same(h.param3, row.param3)).Sum(h => h.count),
            4 => list.Where(h => Same(h.param1, row.param1) && Same(h.param2, row.param2) && Same(h.param3, row.param3) && Same(h.param4, row.param4)).Sum(h => h.count),
            _ => 0,
        };
    }
}

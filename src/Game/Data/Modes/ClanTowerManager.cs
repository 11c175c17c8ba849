using Game.Core;
using Game.Core.Records;
using Game.Data.Economy;
using Game.Data.Progression;
using Game.Net;
using Game.Net.Records;
using Game.Settings;
using R3;

namespace Game.Data.Modes;

/// <summary>
/// The clan tower: one tower of chapters per camp, the player's progress record, chapter battles with the treasure
/// of every fifth chapter, and the daily trial with its free and paid refreshes.
/// </summary>
public sealed class ClanTowerManager(NodeSocket socket, PendingRequests pending, ClanTowerSettingManager clanTowerSettingManager,
    ClanTowerChapterSettingManager clanTowerChapterSettingManager, ClanTowerRewardSettingManager clanTowerRewardSettingManager,
    ClanTowerEnemySettingManager clanTowerEnemySettingManager)
{
    public const string lobby = "ClanTower:Lobby";
    public const string chapterBattle = "ClanTower:ChapterBattle";
    public const string treasureClaim = "ClanTower:TreasureClaim";
    public const string trail = "ClanTower:Trail";
    public const string trailRefresh = "ClanTower:TrailRefresh";
    public const string paidTrailRefresh = "ClanTower:PaidTrailRefresh";

    /// <summary>Every fifth chapter gives a treasure.</summary>
    public const int TreasureChapterStep = 5;

    readonly Subject<ClanTowerTrailReward> _trialRewardsResponse = new();
    readonly Subject<ClanTowerChapterBattle> _chapterBattleResponse = new();

    /// <summary>The one settings row, taken at registration; null when the table is empty.</summary>
    public ClanTowerSetting? setting { get; private set; }

    public List<ClanTowerRewardSetting> rewardSetting { get; private set; } = new();

    /// <summary>The current camp and the player's record; null before the first lobby. Always a new record, so subscribers hear each.</summary>
    public ReactiveProperty<ClanTowerLobby?> lobbyResponse { get; } = new(null);

    public Observable<ClanTowerTrailReward> trialRewardsResponse => _trialRewardsResponse;
    public Observable<ClanTowerChapterBattle> chapterBattleResponse => _chapterBattleResponse;

    /// <summary>Treasure rewards waiting to be shown; the page empties it with <see cref="ClearTreasureClaim"/>.</summary>
    public List<ItemData> chapterTreasureReward { get; } = new();

    /// <summary>The chapter just completed by a won battle.</summary>
    public ClanTowerUserChapterRecord? _completedChapter { get; private set; }

    public void Register()
    {
        setting = clanTowerSettingManager.GetSetting();
        rewardSetting = clanTowerRewardSettingManager.GetSettings();
        socket.SubscribeResponseFor<ClanTowerLobby>(lobby).Subscribe(r =>
        {
            if (r != null) lobbyResponse.Value = r;
        });
        socket.SubscribeResponseFor<ClanTowerChapterBattle>(chapterBattle).Subscribe(OnChapterBattle);
        socket.SubscribeResponseFor<ClanTowerTreasureClaim>(treasureClaim).Subscribe(_ => OnTreasureClaim());
        socket.SubscribeResponseFor<ClanTowerTrail>(trail).Subscribe(r =>
        {
            if (r == null) return;
            NewLobby(r.userRecord);
            if (r.rewards != null) _trialRewardsResponse.OnNext(r.rewards);
        });
        // The paid refresh answers like the free one: the lobby shows the new trial hero at once.
        socket.SubscribeResponseFor<ClanTowerTrailRefresh>(trailRefresh).Subscribe(r => NewLobby(r?.userRecord?.data));
        socket.SubscribeResponseFor<ClanTowerTrailRefresh>(paidTrailRefresh).Subscribe(r => NewLobby(r?.userRecord?.data));
    }

    void NewLobby(ClanTowerUserRecord? record)
    {
        if (record == null) return;
        lobbyResponse.Value = new ClanTowerLobby { campsite = lobbyResponse.Value?.campsite ?? default, userData = record };
    }

    void OnChapterBattle(ClanTowerChapterBattle? reply)
    {
        if (reply == null) return;
        _chapterBattleResponse.OnNext(reply);
        if (!reply.isWin) return;
        var held = lobbyResponse.Value;
        if (held?.userData?.SearchChapterRecord(held.campsite) is not { } record) return;
        var completed = new ClanTowerUserChapterRecord { campsite = record.campsite, chapterIndex = record.chapterIndex + 1 };
        _completedChapter = completed;
        // The lobby stays as it was: the page fetches it again.
        if (completed.chapterIndex % TreasureChapterStep == 0) EmitTreasureClaim(completed.campsite, completed.chapterIndex);
    }

    void OnTreasureClaim()
    {
        if (_completedChapter is not { } done) return;
        var row = clanTowerChapterSettingManager.GetSetting(done.campsite, done.chapterIndex);
        foreach (var r in row?.treasureRewards ?? []) chapterTreasureReward.Add(r.ToItemData());
    }

    public void EmitLobby() => socket.EmitAction(lobby, "", true);

    public Observable<RequestResult> EmitChapterBattle(int[] teamId, Campsite campsite, int chapterIndex) =>
        pending.Send(chapterBattle, () => socket.EmitData(chapterBattle, new ClanTowerChapterBattleParams(teamId, campsite, chapterIndex)));

    public void EmitTreasureClaim(Campsite campsite, int chapterIndex) =>
        socket.EmitData(treasureClaim, new ClanTowerTreasureClaimParams(campsite, chapterIndex));

    public Observable<RequestResult> EmitTrail(string heroId) =>
        pending.Send(trail, () => socket.EmitData(trail, new ClanTowerTrailParams(heroId)));

    public Observable<RequestResult> EmitTrailRefresh(string heroId) =>
        pending.Send(trailRefresh, () => socket.EmitData(trailRefresh, new ClanTowerTrailRefreshParams(heroId)));

    /// <summary>The paid refresh; the server charges the table's price and refuses when the sent one is lower.</summary>
    public Observable<RequestResult> EmitPaidTrailRefresh(string heroId, CostData[]? costs) =>
        pending.Send(paidTrailRefresh, () => socket.EmitData(paidTrailRefresh, new ClanTowerPaidTrailRefreshParams(heroId, costs)));

    public Campsite GetCampsite() => lobbyResponse.Value?.campsite ?? default;

    public ClanTowerUserRecord? GetUserRecord() => lobbyResponse.Value?.userData;

    public ClanTowerChapterSetting? GetChapterSetting(Campsite campsite, int chapterIndex) => clanTowerChapterSettingManager.GetSetting(campsite, chapterIndex);

    public List<ClanTowerChapterSetting> GetChapterSettingList(Campsite campsite) => clanTowerChapterSettingManager.GetSettings(campsite);

    public List<ClanTowerEnemySetting> GetEnemySetting(Campsite campsite, int chapterIndex, int battleIndex) =>
        clanTowerEnemySettingManager.GetSettings(campsite, chapterIndex, battleIndex);

    /// <summary>Whether the current camp's tower is done; right after a won battle (before the lobby is fetched again) count it in.</summary>
    public bool IsCurrStageFinish(bool beforeUpdate)
    {
        var held = lobbyResponse.Value;
        if (held?.userData?.SearchChapterRecord(held.campsite) is not { } record) return false;
        var n = record.chapterIndex + (beforeUpdate ? 1 : 0);
        return n >= GetChapterSettingList(held.campsite).Count;
    }

    public void ClearTreasureClaim() => chapterTreasureReward.Clear();
}

/// <summary>
/// The campsite: eight camps (four factions, four hero classes), each with up to four hero slots whose heroes give
/// stat bonuses; the bonuses, whether a better free hero exists for a camp, and when the campsite opens.
/// Heroes match camps by enum name: the three enums number the same names differently.
/// </summary>
public sealed class CampsiteManager(NodeSocket socket, PendingRequests pending, CampsiteSettingManager settingManager,
    CampsiteBonusSettingManager bonusSettingManager, GameAccountManager gameAccountManager, HeroSettingManager heroSettingManager,
    UserHeroManager userHeroManager)
{
    public const string GetProfile = "Campsite:GetProfile";
    public const string SetCampsite = "Campsite:SetCampsite";
    public const string UnlockSlot = "Campsite:UnlockSlot";

    /// <summary>Added to a camp's bonus once its fourth slot is open.</summary>
    public const float FullCampBonus = 2.0f;

    readonly Subject<bool> _onCampsiteUpdate = new();
    IDisposable? userHeroUpdate;

    /// <summary>The player's camps; null until the first reply.</summary>
    public ReactiveProperty<CampsiteUserProfile?> userProfile { get; } = new(null);

    /// <summary>Per camp record, in profile order: -1 when no better free hero exists, else the best free bonus.</summary>
    public ReactiveProperty<List<float>> optimizeNotice { get; } = new(new List<float>());

    /// <summary>Fires after each change the player made (set or unlock).</summary>
    public Observable<bool> onCampsiteUpdate => _onCampsiteUpdate;

    public void Register()
    {
        socket.SubscribeResponseFor<CampsiteProfileResponse>(GetProfile).Subscribe(r => OnProfile(r, false));
        socket.SubscribeResponseFor<CampsiteProfileResponse>(SetCampsite).Subscribe(r => OnProfile(r, true));
        socket.SubscribeResponseFor<CampsiteProfileResponse>(UnlockSlot).Subscribe(r => OnProfile(r, true));
        userHeroUpdate?.Dispose();
        userHeroUpdate = userHeroManager.userHerosUpdatedAll.Subscribe(_ => OptimizeCheck());
    }

    void OnProfile(CampsiteProfileResponse? reply, bool playerChange)
    {
        if (reply?.campsiteProfile is not { } profile) return;
        userProfile.Value = profile;
        OptimizeCheck();
        if (playerChange) _onCampsiteUpdate.OnNext(true);
    }

    public void EmitGetProfile() => socket.EmitAction(GetProfile, "", true);

    /// <summary>Puts the first four ids in the camp's slots (missing ones null).</summary>
    public Observable<RequestResult> EmitSetCampsite(CampsiteType campsite, string?[] HeroIds) =>
        pending.Send(SetCampsite, () => socket.EmitData(SetCampsite, new SetCampsiteParam(campsite, HeroIds)));

    /// <summary>Opens the camp's next slot; sends the whole price list, the server charges the next slot's price.</summary>
    public Observable<RequestResult> EmitUnlockSlot(CampsiteType campsite) =>
        pending.Send(UnlockSlot, () => socket.EmitData(UnlockSlot, new UnlockSlotParam(campsite, SystemSetting()?.slotUnlockCosts)));

    public void UpdateUserProfile(CampsiteUserProfile? profile) => userProfile.Value = profile;

    IReadOnlyDictionary<string, UserHero> Heroes => userHeroManager.userHeroDic;

    /// <summary>Null without camps; else the camp of that type, or a new empty record when the profile has none of it.</summary>
    public CampsiteRecord? GetCampsiteRecord(CampsiteType type)
    {
        if (userProfile.Value?.campsites is not { Length: > 0 } camps) return null;
        return camps.FirstOrDefault(c => c != null && c.campsiteType == type) ?? new CampsiteRecord { campsiteType = type };
    }

    /// <summary>The bonus row of the hero's effective rarity and star (may be null); a hero of star 0 gives a row of 0.</summary>
    public CampsiteSystemBonusSetting? GetBonusSetting(UserHero userHero) =>
        userHero.star != 0 ? GetBonusSetting(userHero.heroRarity, userHero.star) : new CampsiteSystemBonusSetting { bonusValue = 0 };

    public CampsiteSystemBonusSetting? GetBonusSetting(HeroRarity rarity, int star) => bonusSettingManager.GetSetting(rarity, star);

    /// <summary>A placed hero's bonus; a hero not owned or without a bonus row counts 0.</summary>
    float BonusOf(string heroId) => Heroes.TryGetValue(heroId, out var hero) ? GetBonusSetting(hero)?.bonusValue ?? 0 : 0;

    static IEnumerable<string> Placed(CampsiteRecord record) => record.HeroIds.Where(id => !string.IsNullOrEmpty(id))!;

    /// <summary>The bonus of the camp's placed heroes, plus 2.0 once four slots are open.</summary>
    public float GetTotalBonus(CampsiteType campsite)
    {
        if (GetCampsiteRecord(campsite) is not { } record) return 0;
        var sum = Placed(record).Sum(BonusOf);
        if (record.slotCount > 3) sum += FullCampBonus;
        return sum;
    }

    /// <summary>Every camp's bonus, multiplied for the camps the hero matches.</summary>
    public Dictionary<CampsiteType, float> GetAllCampsiteBonus(string? heroId)
    {
        var multiplier = SystemSetting()?.matchTypeMultiplier ?? 1;
        var result = new Dictionary<CampsiteType, float>();
        for (var type = CampsiteType.OLYMPUS; type <= CampsiteType.RANGER; type++)
        {
            var bonus = GetTotalBonus(type);
            if (!string.IsNullOrEmpty(heroId) && IsMatchCampsite(heroId, type)) bonus *= multiplier;
            result[type] = bonus;
        }
        return result;
    }

    public bool IsMatchCampsite(string heroId, CampsiteType type)
    {
        if (heroSettingManager.GetSetting(heroId) is not { } row) return false;
        var name = type.ToString();
        return row.campsite.ToString() == name || row.heroType.ToString() == name;
    }

    /// <summary>The owned active heroes whose class or faction is the camp's, in table order.</summary>
    public List<string> GetHeroIdsForCampsite(CampsiteType campsiteIndex)
    {
        var name = campsiteIndex.ToString();
        var heroes = Heroes;
        return heroSettingManager.ConfigMap.Values
            .Where(r => r.active && r.heroId != null && (r.heroType.ToString() == name || r.campsite.ToString() == name))
            .Select(r => r.heroId!).Distinct().Where(heroes.ContainsKey).ToList();
    }

    /// <summary>The slot values (empty ones too) of every camp but the one of type <paramref name="exceptType"/> (none left out when negative).</summary>
    public List<string?> GetHeroIdInUsed(int exceptType)
    {
        var list = new List<string?>();
        foreach (var camp in userProfile.Value?.campsites ?? [])
            if (camp != null && (exceptType < 0 || (int)camp.campsiteType != exceptType)) list.AddRange(camp.HeroIds);
        return list;
    }

    /// <summary>The type of the first camp holding the hero, or -1.</summary>
    public int GetCampsiteIndexUsed(string heroId) =>
        (userProfile.Value?.campsites ?? []).FirstOrDefault(c => c != null && c.HeroIds.Contains(heroId)) is { } camp ? (int)camp.campsiteType : -1;

    public CampsiteSystemSetting? SystemSetting() => settingManager.GetSetting();

    /// <summary>Open once the normal progress reaches the required battle; with <paramref name="allUnlock"/> the class camps' level too.</summary>
    public bool SystemIsReady(bool allUnlock)
    {
        if (SystemSetting() is not { } s || gameAccountManager.currentUserProfile is not { } p) return false;
        var reached = p.chapter > s.campsiteRequiredChapterIndex
                      || (p.chapter == s.campsiteRequiredChapterIndex && p.battleIndex >= s.campsiteRequiredBattleIndex);
        return reached && (!allUnlock || p.level >= s.heroTypeRequiredUserLevel);
    }

    /// <summary>Recomputes <see cref="optimizeNotice"/>: for each camp, the best free matching hero's bonus when it would improve the camp.</summary>
    public void OptimizeCheck()
    {
        if (userProfile.Value?.campsites is not { } camps) return;
        var used = new HashSet<string>(camps.Where(c => c != null).SelectMany(c => c.HeroIds).OfType<string>(), StringComparer.Ordinal);
        var free = Heroes.Values.Where(h => h.heroId != null && !used.Contains(h.heroId)).ToList();
        var notice = new List<float>();
        foreach (var camp in camps)
        {
            if (camp == null) continue;
            var candidates = free.Where(h => h.star > 0 && IsMatchCampsite(h.heroId!, camp.campsiteType))
                .Select(h => GetBonusSetting(h)?.bonusValue ?? 0).ToList();
            if (candidates.Count == 0)
            {
                notice.Add(-1);
                continue;
            }
            var best = candidates.Max();
            var placed = Placed(camp).ToList();
            if (placed.Count > 0 && placed.Count == camp.slotCount && best <= placed.Min(BonusOf)) best = -1;
            notice.Add(best);
        }
        optimizeNotice.Value = notice;
    }
}

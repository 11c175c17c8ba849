using Game.Core;
using Game.Net;
using Game.Net.Records;
using Game.Settings;
using Game.Ui;
using R3;

namespace Game.Data.Progression;

/// <summary>
/// The player's monster gods, the gods placed on each team and the activated resonances, as the server reports
/// them; the monster-god requests; the talent stats of a god and the upgrade hints of the monster-god screens.
/// </summary>
public sealed class UserMonsterGodManager(
    NodeSocket socket,
    MonsterGodSettingManager monsterGodSettingManager,
    MonsterGodTalentSettingManager talentSettingManager,
    MonsterGodTalentLevelSettingManager talentLevelSettingManager,
    MonsterGodResonanceSettingManager resonanceSettingManager,
    MonsterGodEnhancementSettingManager enhancementSettingManager,
    Lazy<TotlePowerManager> totlePowerManager,
    Lazy<UIManager> uiManager)
{
    public const string GetUserRecordsEvent = "UserMonsterGod:GetUserRecords";
    public const string GetAllProfileEvent = "UserMonsterGod:GetAllProfile";
    public const string GetUserResonanceProfileEvent = "UserMonsterGod:GetUserResonanceProfile";
    public const string EnhancementEvent = "UserMonsterGod:Enhancement";
    public const string TalentLevelUpEvent = "UserMonsterGod:TalentLevelUp";
    public const string SetProfileEvent = "UserMonsterGod:SetProfile";
    public const string ActivateResonanceEvent = "UserMonsterGod:ActivateResonance";
    public const string UserMonsterGodUpdateEvent = "UserMonsterGodUpdate";

    // Held with the family's tables; no operation here reads the talent grades.
    public readonly MonsterGodTalentSettingManager talentSetting = talentSettingManager;

    /// <summary>The records of each update push, by id.</summary>
    public Subject<Dictionary<string, UserMonsterGod>> onUserMonsterGodUpdateList { get; } = new();
    public Dictionary<string, UserMonsterGod> userMonsterGodDic { get; } = new(StringComparer.Ordinal);
    /// <summary>Team number (as text) to the gods placed on that team.</summary>
    public Dictionary<string, UserMonsterGodProfile> userProfile { get; } = new(StringComparer.Ordinal);
    /// <summary>The records of each record reply.</summary>
    public Subject<List<UserMonsterGod>> userMonsterSubject { get; } = new();
    public Subject<Dictionary<string, UserMonsterGodProfile>> userProfileSubject { get; } = new();
    public List<string> activatedResonance { get; private set; } = new();
    /// <summary>The resonance just activated, or the empty text.</summary>
    public Subject<string> activatedResonanceSubject { get; } = new();

    public void Register()
    {
        socket.SubscribeResponseForArray<UserMonsterGod>(UserMonsterGodUpdateEvent).Subscribe(records =>
        {
            if (records != null) OnUpdatePush(records);
        });
        socket.SubscribeResponseForArray<UserMonsterGod>(GetUserRecordsEvent).Subscribe(records =>
        {
            if (records != null) OnRecords(records);
        });
        socket.SubscribeResponseFor<MonsterGodTalentUpData>(TalentLevelUpEvent).Subscribe(reply =>
        {
            if (reply?.userMonsterGod != null) OnTalentLevelUp(reply.userMonsterGod);
        });
        socket.SubscribeResponseFor<MonsterGodTalentUpData>(EnhancementEvent).Subscribe(reply =>
        {
            if (reply?.userMonsterGod != null) OnRecords([reply.userMonsterGod]);
        });
        socket.SubscribeResponseForArray<UserMonsterGodProfile>(GetAllProfileEvent).Subscribe(profiles =>
        {
            if (profiles != null) OnProfiles(profiles);
        });
        socket.SubscribeResponseFor<UserMonsterGodProfile>(SetProfileEvent).Subscribe(profile =>
        {
            if (profile != null) OnProfiles([profile]);
        });
        foreach (var name in new[] { GetUserResonanceProfileEvent, ActivateResonanceEvent })
            socket.SubscribeResponseFor<UserMonsterGodResonanceProfileData>(name).Subscribe(reply =>
            {
                if (reply?.userMonsterGodResonanceProfile != null) OnResonance(reply.userMonsterGodResonanceProfile.activatedResonance ?? []);
            });
    }

    // ---------------- requests ----------------

    public void FetchUserRecord()
    {
        socket.EmitAction(GetUserRecordsEvent, "[]", false);
        socket.EmitAction(GetAllProfileEvent, "[]", false);
        socket.EmitAction(GetUserResonanceProfileEvent, "[]", false);
    }

    public void Enhancement(EnhancementMonsterGodQuery query) => socket.EmitData(EnhancementEvent, query);

    public void OnTalentLevelUp(UserMonsterGodOnTalentLevelUpQuery query) => socket.EmitData(TalentLevelUpEvent, query);

    public void SetProfile(UserMonsterGodProfile userProfile) => socket.EmitData(SetProfileEvent, userProfile);

    public void ActivateUserResonance(UserMonsterGodResonanceProfileQuery query) => socket.EmitData(ActivateResonanceEvent, query);

    // ---------------- replies ----------------

    /// <summary>Each pushed record replaces its id's (of several records of one id, the last wins); the power is not announced.</summary>
    void OnUpdatePush(UserMonsterGod[] records)
    {
        var pushed = new Dictionary<string, UserMonsterGod>(StringComparer.Ordinal);
        foreach (var record in records)
            if (record?.monsterGodId != null) pushed[record.monsterGodId] = record;
        foreach (var (id, record) in pushed) userMonsterGodDic[id] = record;
        onUserMonsterGodUpdateList.OnNext(pushed);
    }

    void OnRecords(UserMonsterGod[] records)
    {
        var list = records.Where(r => r?.monsterGodId != null).ToList();
        foreach (var record in list) userMonsterGodDic[record.monsterGodId!] = record;
        userMonsterSubject.OnNext(list);
        totlePowerManager.Value.powerChange.OnNext(true);
    }

    void OnTalentLevelUp(UserMonsterGod record)
    {
        var before = GetMonsterGodTalentStat(record.monsterGodId);
        OnRecords([record]);
        var after = GetMonsterGodTalentStat(record.monsterGodId);
        uiManager.Value.ShowBattlePowerBar(HeroStatManager.Compare(after, before));
    }

    void OnProfiles(UserMonsterGodProfile[] profiles)
    {
        foreach (var profile in profiles)
            if (profile?.formationId != null) userProfile[profile.formationId] = profile;
        userProfileSubject.OnNext(userProfile);
    }

    void OnResonance(string[] ids)
    {
        var announced = ids.LastOrDefault(id => !activatedResonance.Contains(id)) ?? "";
        activatedResonance = ids.ToList();
        activatedResonanceSubject.OnNext(announced);
    }

    // ---------------- questions ----------------

    /// <summary>The owned record; for a god only the table knows, a default one (its first row's rarity, star 0, nothing else); null otherwise.</summary>
    public UserMonsterGod? GetUserMonsterGod(string? id)
    {
        if (id == null) return null;
        if (userMonsterGodDic.TryGetValue(id, out var owned) && owned != null) return owned;
        var first = FirstRow(id);
        return first == null ? null : new UserMonsterGod { monsterGodId = id, rarity = first.rarity, star = 0, shards = 0, talentGrade = 0 };
    }

    MonsterGodSetting? FirstRow(string id) =>
        monsterGodSettingManager.monsterGodDic.TryGetValue(id, out var byRarity) && byRarity.Count > 0 && byRarity.GetAt(0).Value.Count > 0
            ? byRarity.GetAt(0).Value.GetAt(0).Value
            : null;

    /// <summary>The table row of the god's current rarity and star; null when any level is missing.</summary>
    public MonsterGodSetting? GetCurMonsterGodSetting(string? id)
    {
        var god = GetUserMonsterGod(id);
        if (god == null || !monsterGodSettingManager.monsterGodDic.TryGetValue(id!, out var byRarity)) return null;
        return byRarity.TryGetValue(god.rarity, out var byStar) && byStar.TryGetValue(god.star, out var row) ? row : null;
    }

    /// <summary>The talent bonuses: each talent-level row of the god's grade (INITIAL, ADVANCED, INTERMEDIATE) times its talent value.</summary>
    public Dictionary<StatType, float> GetMonsterGodTalentStat(string? id)
    {
        var stat = new HeroStat();
        var god = GetUserMonsterGod(id);
        if (god == null) return stat.statDic;
        foreach (var (type, value) in new[]
                 {
                     (MonsterGodTalentType.INITIAL, god.initialTalentValue),
                     (MonsterGodTalentType.ADVANCED, god.advancedTalentValue),
                     (MonsterGodTalentType.INTERMEDIATE, god.intermediateTalentValue),
                 })
        {
            if (!talentLevelSettingManager.settingDic.TryGetValue(type, out var byLevel) || !byLevel.TryGetValue(god.talentGrade, out var row)) continue;
            foreach (var m in row.stats ?? []) stat.AddStat(m.statType, m.value * value);
        }
        return stat.statDic;
    }

    /// <summary>The stat bonuses of every activated resonance, in their order (an id without a row adds nothing).</summary>
    public List<Game.Core.Records.StatModify> GetActivatedResonanceStat() =>
        activatedResonance.SelectMany(id => resonanceSettingManager.GetSetting(id)?.statsBonus ?? []).ToList();

    /// <summary>Whether some resonance (table order) is not activated yet and every member god has its star.</summary>
    public bool GetResonanceTip() =>
        resonanceSettingManager.ConfigMap.Values.Any(row =>
            !activatedResonance.Contains(row.settingId ?? "")
            && (row.monsterGods ?? []).All(m => m != null && (GetUserMonsterGod(m.monsterGodId)?.star ?? 0) >= m.star));

    /// <summary>The gods whose next star (or, without one, next rarity) is affordable with their shards.</summary>
    public List<string> GetMonsterGodTip()
    {
        var ids = new List<string>();
        foreach (var id in monsterGodSettingManager.monsterGodDic.Keys)
        {
            var god = GetUserMonsterGod(id);
            var original = FirstRow(id);
            if (god == null || original == null) continue;
            var nextStar = enhancementSettingManager.GetSetting(MonsterGodEnhancementSettingManager.KeyFormat(original.rarity, god.rarity, god.star + 1));
            var step = nextStar ?? enhancementSettingManager.GetSetting(MonsterGodEnhancementSettingManager.KeyFormat(original.rarity, god.rarity + 1, god.star));
            if (step != null && god.shards >= step.costAmount) ids.Add(id);
        }
        return ids;
    }
}

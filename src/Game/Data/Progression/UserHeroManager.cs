using System.Globalization;
using Engine.Core;
using Game.Core;
using Game.Net;
using Game.Net.Records;
using Game.Settings;
using R3;

namespace Game.Data.Progression;

public class HeroGradeUpQuery
{
    public string? heroId { get; set; }
    public int heroStar { get; set; }
    public int heroGrade { get; set; }
}

public class HeroRarityUpQuery
{
    public string? heroId { get; set; }
}

public class HeroAwekeningUpQuery
{
    public string? heroId { get; set; }
}

public class HeroSetPotentialQuery
{
    public string? heroId { get; set; }
    public string? heroPotentialId { get; set; }
}

/// <summary>The parameter of "Hero:ActivateHero".</summary>
public class HeroActivateQuery
{
    public string? heroId { get; set; }
}

/// <summary>
/// The player's hero roster as the server reports it: upgrade requests (one blocking request in flight
/// at most), merges of replies and pushes, and the questions hero, formation and stat code ask of it.
/// </summary>
public sealed class UserHeroManager
{
    public const string GetUserAllHeroEvent = "Hero:GetUserAllHero";
    public const string UserHeroUpdateEvent = "UserHeroUpdate";
    public const string GradeUpEvent = "Hero:GradeUp";
    public const string RarityUpEvent = "Hero:RarityUp";
    public const string AwakeningUpEvent = "Hero:AwakeningUp";
    public const string SetPotentialEvent = "Hero:SetPotential";
    public const string ActivateHeroEvent = "Hero:ActivateHero";

    readonly GameAccountManager gameAccountManager;
    readonly UserFormationManager userFormationManager;
    readonly HeroSettingManager heroSettingManager;
    readonly NodeSocket socket;
    readonly Lazy<TotlePowerManager> totlePowerManager;
    readonly UserPoseSkinManager userPoseSkinManager;
    readonly CharacterPoseUnlockSettinggManager characterPoseUnlockSettinggManager;
    readonly PendingRequests pendingRequests;

    // The hold of the blocking request in flight; the reply, its refusal or its time-out drops it.
    IDisposable? _block;

    public UserHeroManager(GameAccountManager gameAccountManager, UserFormationManager userFormationManager, HeroSettingManager heroSettingManager,
        NodeSocket socket, Lazy<TotlePowerManager> totlePowerManager, UserPoseSkinManager userPoseSkinManager,
        CharacterPoseUnlockSettinggManager characterPoseUnlockSettinggManager, PendingRequests pendingRequests)
    {
        this.gameAccountManager = gameAccountManager;
        this.userFormationManager = userFormationManager;
        this.heroSettingManager = heroSettingManager;
        this.socket = socket;
        this.totlePowerManager = totlePowerManager;
        this.userPoseSkinManager = userPoseSkinManager;
        this.characterPoseUnlockSettinggManager = characterPoseUnlockSettinggManager;
        this.pendingRequests = pendingRequests;
    }

    /// <summary>The heroes of each push, by hero id.</summary>
    public Subject<Dictionary<string, UserHero>> onUserHeroUpdateList { get; } = new();
    public ReactiveDictionary<string, UserHero> userHeroDic { get; } = new(StringComparer.Ordinal);
    /// <summary>A hero added or replaced by a reply.</summary>
    public Subject<UserHero> userHeroUpdateSubject { get; } = new();
    /// <summary>True after a whole list (or a push) was merged.</summary>
    public Subject<bool> userHerosUpdatedAll { get; } = new();
    public Subject<string> activateHeroSubject { get; } = new();

    /// <summary>A blocking hero request is waiting for its answer.</summary>
    public bool apiBlock => _block != null;

    readonly Subject<RequestResult> _blockingFailed = new();

    /// <summary>A blocking hero request the server refused or did not answer in time (the block is already free).</summary>
    public Observable<RequestResult> onBlockingRequestFailed => _blockingFailed;

    public void Register()
    {
        socket.SubscribeResponseForArray<UserHero>(UserHeroUpdateEvent).Subscribe(heroes =>
        {
            if (heroes != null) OnPush(heroes);
        });
        socket.SubscribeResponseForArray<UserHero>(GetUserAllHeroEvent).Subscribe(heroes =>
        {
            Merge(heroes);
            userHerosUpdatedAll.OnNext(true);
        });
        foreach (var name in new[] { GradeUpEvent, RarityUpEvent, AwakeningUpEvent })
            socket.SubscribeResponseFor<UserHero>(name).Subscribe(hero => Merge(hero == null ? null : [hero]), _ => ClearBlock(), _ => { });
        socket.SubscribeResponseFor<UserHeroPotential>(SetPotentialEvent).Subscribe(potential =>
        {
            if (potential != null) OnSetPotential(potential);
        });
        socket.SubscribeResponseFor<UserHero>(ActivateHeroEvent).Subscribe(hero =>
        {
            Merge(hero == null ? null : [hero]);
            if (hero?.heroId != null) activateHeroSubject.OnNext(hero.heroId);
        }, _ => ClearBlock(), _ => { });
    }

    // ---------------- requests ----------------

    public void FetchUserHeros() => socket.EmitData(GetUserAllHeroEvent, new UserIdQuery(gameAccountManager.currentUser?.userId));

    public void HeroGradeUp(string heroId, int heroStar, int heroGrade) =>
        SendBlocking(GradeUpEvent, new HeroGradeUpQuery { heroId = heroId, heroStar = heroStar, heroGrade = heroGrade });

    public void HeroRarityUp(string heroId) => SendBlocking(RarityUpEvent, new HeroRarityUpQuery { heroId = heroId });

    public void HeroAwakeUp(string heroId) => SendBlocking(AwakeningUpEvent, new HeroAwekeningUpQuery { heroId = heroId });

    /// <summary>Activates a known hero that has no stars yet; nothing for an unknown or already activated one.</summary>
    public void HeroActivateHero(string heroId)
    {
        if (GetUserHero(heroId) is not { star: 0 }) return;
        SendBlocking(ActivateHeroEvent, new HeroActivateQuery { heroId = heroId });
    }

    /// <summary>Not blocked and not blocking.</summary>
    public void HeroSetPotential(string heroId, string heroPotential) =>
        socket.EmitData(SetPotentialEvent, new HeroSetPotentialQuery { heroId = heroId, heroPotentialId = heroPotential });

    void SendBlocking<T>(string eventName, T query)
    {
        if (apiBlock) return;
        IDisposable? hold = null;
        hold = pendingRequests.Wait(eventName, result =>
        {
            if (_block != hold) return;
            _block = null;
            if (result.IsReplied) return;
            Logger.Warning($"{eventName}: {result.Outcome} {result.Error}; hero requests are free again");
            _blockingFailed.OnNext(result);
        });
        _block = hold;
        socket.EmitData(eventName, query);
    }

    void ClearBlock()
    {
        _block?.Dispose();
        _block = null;
    }

    // ---------------- replies ----------------

    /// <summary>A reply's heroes replace their entries; an id holding a comma is not a hero. Every merge frees the block.</summary>
    void Merge(UserHero[]? heroes)
    {
        ClearBlock();
        if (heroes == null) return;
        foreach (var hero in heroes)
        {
            if (hero?.heroId == null || hero.heroId.Contains(',')) continue;
            userHeroDic[hero.heroId] = hero;
            userHeroUpdateSubject.OnNext(hero);
        }
        Logger.Debug("user hero length:" + heroes.Length.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>A push replaces the heroes it names; a hero named twice takes its last record.</summary>
    void OnPush(UserHero[] heroes)
    {
        var pushed = new Dictionary<string, UserHero>(StringComparer.Ordinal);
        foreach (var hero in heroes)
            if (hero?.heroId != null) pushed[hero.heroId] = hero;
        foreach (var (id, hero) in pushed) userHeroDic[id] = hero;
        onUserHeroUpdateList.OnNext(pushed);
        userHerosUpdatedAll.OnNext(true);
    }

    void OnSetPotential(UserHeroPotential potential)
    {
        if (potential.heroId == null || !userHeroDic.TryGetValue(potential.heroId, out var hero)) return;
        var list = (hero.heroPotential ?? []).ToList();
        var at = list.FindLastIndex(p => p != null && p.heroTalent == potential.heroTalent);
        if (at >= 0) list.RemoveAt(at);
        list.Add(potential);
        hero.heroPotential = [.. list];
        userHeroUpdateSubject.OnNext(hero);
        totlePowerManager.Value.powerChange.OnNext(true);
    }

    // ---------------- questions ----------------

    public UserHero? GetUserHero(string? heroId) => heroId != null && userHeroDic.TryGetValue(heroId, out var hero) ? hero : null;

    /// <summary>Owned: in the roster with at least one star.</summary>
    public bool IsUserHeroUnlocked(string? heroId) => GetUserHero(heroId) is { star: > 0 };

    /// <summary>Each id's entry or null, in the ids' order; null for no ids.</summary>
    public List<UserHero?>? GetUserHeros(IReadOnlyList<string>? heroIds) =>
        heroIds == null || heroIds.Count == 0 ? null : heroIds.Select(GetUserHero).ToList();

    public bool GetKizunaActive(HeroKizunaSetting heroKizunaSetting) => IsUserHeroUnlocked(heroKizunaSetting.relationHeroId);

    public bool GetSpKizunaActive(HeroKizunaType type, string? value, string? heroId) =>
        GetSpKizunaActive(new HeroSpecialKizunaSetting { heroRelationType = type, relationValue = value, heroId = heroId });

    /// <summary>Active when the current formation counts enough heroes of the bond's kind (one named hero for a hero bond).</summary>
    public bool GetSpKizunaActive(HeroSpecialKizunaSetting heroSpecialKizunaSetting)
    {
        var count = GetSpKizunaActiveCount(heroSpecialKizunaSetting);
        if (heroSpecialKizunaSetting.heroRelationType == HeroKizunaType.HERO) return count > 0;
        return int.TryParse(heroSpecialKizunaSetting.relationValue, NumberStyles.Integer, CultureInfo.InvariantCulture, out var needed) && count >= needed;
    }

    /// <summary>The positions of the current formation that count towards a special bond.</summary>
    public int GetSpKizunaActiveCount(HeroSpecialKizunaSetting setting)
    {
        var owner = heroSettingManager.GetSetting(setting.heroId);
        var kind = setting.heroRelationType;
        var count = 0;
        foreach (var position in userFormationManager.curFormationPostion.Values)
        {
            var heroId = position?.heroId;
            if (kind == HeroKizunaType.HERO)
            {
                if (heroId == setting.relationValue) count++;
                continue;
            }
            if (string.IsNullOrEmpty(heroId) || heroSettingManager.GetSetting(heroId) is not { } hero) continue;
            var isOwner = heroId == setting.heroId;
            var counts = kind switch
            {
                HeroKizunaType.DIFF_CAMPSITE => owner != null && hero.campsite != owner.campsite,
                HeroKizunaType.DIFF_HERO_TYPE => owner != null && hero.heroType != owner.heroType,
                HeroKizunaType.OLYMPUS or HeroKizunaType.OCEAN or HeroKizunaType.THEBES or HeroKizunaType.UNDERWORLD =>
                    !isOwner && Enum.TryParse<Campsite>(kind.ToString(), out var camp) && hero.campsite == camp,
                HeroKizunaType.TANK or HeroKizunaType.SUPPORT or HeroKizunaType.WARRIOR or HeroKizunaType.RANGER =>
                    !isOwner && Enum.TryParse<HeroType>(kind.ToString(), out var type) && hero.heroType == type,
                HeroKizunaType.M or HeroKizunaType.F =>
                    !isOwner && Enum.TryParse<HeroGender>(kind.ToString(), out var gender) && hero.gender == gender,
                _ => false,
            };
            if (counts) count++;
        }
        return count;
    }

    /// <summary>True when some roster hero's icon is not in the account's seen list yet.</summary>
    public bool CheckNewHeroIcon()
    {
        var seen = gameAccountManager.LoadIconSeenList().ToHashSet(StringComparer.Ordinal);
        return userHeroDic.Keys.Any(id => !seen.Contains(id));
    }

    /// <summary>The hero has the pose of its default look, obtained.</summary>
    public bool OwnedPose(string heroId, int poseId) =>
        userPoseSkinManager.GetRecord(heroId, "0").Any(r => r.poseId == poseId && r.obtained);

    public bool CanUnlockPose(string heroId, int poseId)
    {
        if (OwnedPose(heroId, poseId)) return false;
        var hero = GetUserHero(heroId);
        var baseRarity = heroSettingManager.GetSetting(heroId)?.rarity;
        if (hero == null || baseRarity == null) return false;
        var row = characterPoseUnlockSettinggManager.GetHeroSetting(baseRarity.Value, poseId);
        if (row == null) return false;
        var name = Enum.GetNames<HeroRarity>().FirstOrDefault(n => string.Equals(n, row.rarityRequirement, StringComparison.OrdinalIgnoreCase));
        var required = name != null ? Enum.Parse<HeroRarity>(name) : HeroRarity.R;
        if (name == null)
        {
            Logger.Debug("pose unlockSetting rarity parse error : " + row.rarityRequirement);
        }
        return hero.heroRarity >= required && hero.star >= row.starRequirement && hero.awakening >= row.awakeningRequirement;
    }
}

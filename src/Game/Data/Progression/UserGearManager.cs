using Game.Core;
using Game.Core.Records;
using Game.Net;
using Game.Net.Records;
using Game.Settings;
using R3;

namespace Game.Data.Progression;

/// <summary>The tabs of the gear page, one per rank track.</summary>
public enum GearPageTab
{
    Rarity = 0,
    Level = 1,
    Value = 2,
    Upgrade = 3,
}

// The gear requests. Gear types travel as their member names.

public class GearForgingQuery
{
    public int formationGradeId { get; set; }
    public string? gearType { get; set; }
    public CostData[]? costs { get; set; }
}

public class GearRank
{
    public int rank { get; set; }

    public GearRank() { }
    public GearRank(int rank) => this.rank = rank;
}

public class GearValueRank
{
    public int rank { get; set; }
    public int exp { get; set; }

    public GearValueRank() { }

    public GearValueRank(int rank, int exp)
    {
        this.rank = rank;
        this.exp = exp;
    }
}

public class GearRarityState
{
    public GearRank? rarity { get; set; }
}

public class GearLevelState
{
    public GearRank? level { get; set; }
}

public class GearValueState
{
    public GearValueRank? value { get; set; }
}

public class GearUpgradeState
{
    public GearRank? upgrade { get; set; }
}

public class GearRankUpBaseQuery
{
    public string? userGearId { get; set; }
    public string? gearType { get; set; }
    public CostData[]? costs { get; set; }
}

public class GearRarityRankUpQuery : GearRankUpBaseQuery
{
    public GearRarityState? desiredState { get; set; }
    public GearRarityState? gearState { get; set; }
}

public class GearLevelRankUpQuery : GearRankUpBaseQuery
{
    public GearLevelState? desiredState { get; set; }
    public GearLevelState? gearState { get; set; }
}

public class GearValueRankUpQuery : GearRankUpBaseQuery
{
    public GearValueState? desiredState { get; set; }
    public GearValueState? gearState { get; set; }
    public int[]? multipliers { get; set; }
    public string? seed { get; set; }
}

public class GearUpgradeRankUpQuery : GearRankUpBaseQuery
{
    public GearUpgradeState? desiredState { get; set; }
    public GearUpgradeState? gearState { get; set; }
}

public class UserGearResponse
{
    public UserGear? userGear { get; set; }
}

public class UserGearSwapResponse
{
    public SwapGearData[]? originalUserGears { get; set; }
    public UserGear[]? userGears { get; set; }
}

/// <summary>Declared by the protocol; no request sends it.</summary>
public class GearSwapingQuery
{
    public int formationGradeId { get; set; }
    public string? userGearId { get; set; }
}

/// <summary>Declared by the protocol; no request sends it.</summary>
public class GearSwapingResponse
{
    public UserGear[]? resultUserGear { get; set; }
}

/// <summary>
/// The gears of the formation grades: the forging, rank-up and swap requests, the server's gear replies placed
/// into the stored formations, and the gear screens' questions (notice points, level cap, refining experience).
/// A rank-up shows its new rank at once; a refusal or no answer puts the old rank back and asks for the items again,
/// since the screen took the costs from the local stacks.
/// </summary>
public sealed class UserGearManager
{
    public const string ForgingEvent = "Gear:Forging";
    public const string LevelRankUpEvent = "Gear:LevelRankUp";
    public const string RarityRankUpEvent = "Gear:RarityRankUp";
    public const string ValueRankUpEvent = "Gear:ValueRankUp";
    public const string UpgradeRankUpEvent = "Gear:UpgradeRankUp";
    public const string SwapEvent = "Gear:Swap";

    readonly GameAccountManager gameAccountManager;
    readonly GearSettingManager gearSettingManager;
    readonly UserFormationManager userFormationManager;
    readonly GearValueSettingManager gearValueSettingManager;
    readonly UserItemManager userItemManager;
    readonly NodeSocket socket;
    readonly PendingRequests pendingRequests;

    public UserGearManager(GameAccountManager gameAccountManager, GearSettingManager gearSettingManager, UserFormationManager userFormationManager,
        GearValueSettingManager gearValueSettingManager, UserItemManager userItemManager, NodeSocket socket, PendingRequests pendingRequests)
    {
        this.gameAccountManager = gameAccountManager;
        this.gearSettingManager = gearSettingManager;
        this.userFormationManager = userFormationManager;
        this.gearValueSettingManager = gearValueSettingManager;
        this.userItemManager = userItemManager;
        this.socket = socket;
        this.pendingRequests = pendingRequests;
    }

    /// <summary>Every gear placed from a reply (and a gear whose rank was put back after a refusal).</summary>
    public Subject<UserGear> userGearSubject { get; } = new();

    int UserLevel => gameAccountManager.currentUserProfile?.level ?? 0;

    public void Register()
    {
        foreach (var name in new[] { ForgingEvent, LevelRankUpEvent, RarityRankUpEvent, ValueRankUpEvent, UpgradeRankUpEvent })
            socket.SubscribeResponseFor<UserGearResponse>(name).Subscribe(reply =>
            {
                if (reply?.userGear != null) OnGearUpdate(reply.userGear);
            });
        socket.SubscribeResponseFor<UserGearSwapResponse>(SwapEvent).Subscribe(reply =>
        {
            if (reply != null) SwapGearUpdata(reply);
        });
    }

    // ---------------- requests ----------------

    public void GearForging(int formationGradeId, GearType gearType, CostData[] costs) =>
        socket.EmitData(ForgingEvent, new GearForgingQuery { formationGradeId = formationGradeId, gearType = gearType.ToString(), costs = costs });

    public void GearRarityRankUp(UserGear userGear, CostData[] costs, int desiredRarity, int gearRarity, Action? onRefused = null) =>
        RankUp(RarityRankUpEvent, userGear, costs, new GearRarityRankUpQuery
        {
            desiredState = new GearRarityState { rarity = new GearRank(desiredRarity) },
            gearState = new GearRarityState { rarity = new GearRank(gearRarity) },
        }, g => g.rarityRank, (g, v) => g.rarityRank = v, desiredRarity, onRefused);

    public void GearLevelRankUp(UserGear userGear, CostData[] costs, int desiredLevel, int gearLevel, Action? onRefused = null) =>
        RankUp(LevelRankUpEvent, userGear, costs, new GearLevelRankUpQuery
        {
            desiredState = new GearLevelState { level = new GearRank(desiredLevel) },
            gearState = new GearLevelState { level = new GearRank(gearLevel) },
        }, g => g.levelRank, (g, v) => g.levelRank = v, desiredLevel, onRefused);

    public void GearUpgradeRankUp(UserGear userGear, CostData[] costs, int desiredUpgradeRank, int gearUpgradeRank, Action? onRefused = null) =>
        RankUp(UpgradeRankUpEvent, userGear, costs, new GearUpgradeRankUpQuery
        {
            desiredState = new GearUpgradeState { upgrade = new GearRank(desiredUpgradeRank) },
            gearState = new GearUpgradeState { upgrade = new GearRank(gearUpgradeRank) },
        }, g => g.upgradeRank, (g, v) => g.upgradeRank = v, desiredUpgradeRank, onRefused);

    /// <summary>Refining: the multipliers rolled with <paramref name="seed"/> (see <see cref="PseudoRandom"/>) go with it.</summary>
    public void GearValueRankUp(UserGear userGear, CostData[] costs, int[] multipliers, string seed, int desiredValueRank, int desiredValueExp,
        int gearValueRank, int gearValueExp, Action? onRefused = null) =>
        RankUp(ValueRankUpEvent, userGear, costs, new GearValueRankUpQuery
        {
            desiredState = new GearValueState { value = new GearValueRank(desiredValueRank, desiredValueExp) },
            gearState = new GearValueState { value = new GearValueRank(gearValueRank, gearValueExp) },
            multipliers = multipliers,
            seed = seed,
        }, g => (g.valueRank, g.valueExp), (g, v) => (g.valueRank, g.valueExp) = v, (desiredValueRank, desiredValueExp), onRefused);

    /// <summary>
    /// Sends the rank-up and shows the desired state at once. When the server refuses it or does not answer, the old
    /// state comes back (unless a reply changed the gear since), <paramref name="onRefused"/> runs (the caller gives back what it
    /// took off locally) and the item stacks are fetched again.
    /// </summary>
    void RankUp<TState>(string eventName, UserGear gear, CostData[] costs, GearRankUpBaseQuery query, Func<UserGear, TState> read, Action<UserGear, TState> write,
        TState desired, Action? onRefused)
    {
        query.userGearId = gear.userGearId;
        query.gearType = gear.gearType.ToString();
        query.costs = costs;
        var old = read(gear);
        socket.EmitData(eventName, query);
        write(gear, desired);
        pendingRequests.Wait(eventName, result =>
        {
            if (result.IsReplied) return;
            Logger.Warning($"{eventName}: {result.Outcome} {result.Error}; the gear's rank is put back");
            if (EqualityComparer<TState>.Default.Equals(read(gear), desired))
            {
                write(gear, old);
                userGearSubject.OnNext(gear);
            }
            onRefused?.Invoke();
            userItemManager.FetchUserItems();
        });
    }

    /// <summary>Exchanges the grades of two gears (both must be given).</summary>
    public void SwapFormationGradeGear(UserGear gear_a, UserGear gear_b)
    {
        var current = new[] { new SwapGearData(gear_a), new SwapGearData(gear_b) };
        var desired = new[]
        {
            new SwapGearData(gear_a) { formationGradeId = gear_b.formationGradeId },
            new SwapGearData(gear_b) { formationGradeId = gear_a.formationGradeId },
        };
        userFormationManager.FormationSwapGear(current, desired);
    }

    // ---------------- replies ----------------

    /// <summary>Puts the gear into the grade of every NORMAL formation's position with its grade id, replacing the gear of its type.</summary>
    public void OnGearUpdate(UserGear newUserGear)
    {
        foreach (var (key, formation) in userFormationManager.allFormation)
        {
            if (!key.Contains("NORMAL", StringComparison.Ordinal)) continue;
            foreach (var position in formation.formationPosition ?? [])
            {
                var grade = position?.positionGrade;
                if (grade == null || position!.formationGradeId != newUserGear.formationGradeId) continue;
                var gears = grade.userGears ?? [];
                var i = Array.FindIndex(gears, g => g != null && g.gearType == newUserGear.gearType);
                if (i >= 0) gears[i] = newUserGear;
                else grade.userGears = [.. gears, newUserGear];
            }
        }
        userFormationManager.UpdateNormalCurFormation();
        userGearSubject.OnNext(newUserGear);
    }

    /// <summary>Removes both gears from their old grades in every formation, then places each in its new grade.</summary>
    public void SwapGearUpdata(UserGearSwapResponse reply)
    {
        foreach (var original in reply.originalUserGears ?? [])
        {
            if (original == null) continue;
            foreach (var formation in userFormationManager.allFormation.Values)
                foreach (var position in formation.formationPosition ?? [])
                {
                    var grade = position?.positionGrade;
                    if (grade?.userGears == null || position!.formationGradeId != original.formationGradeId) continue;
                    grade.userGears = grade.userGears.Where(g => g?.userGearId != original.userGearId).ToArray();
                }
        }
        foreach (var gear in reply.userGears ?? [])
            if (gear != null) OnGearUpdate(gear);
    }

    // ---------------- questions ----------------

    /// <summary>Whether an upgrade of that track is available and affordable now.</summary>
    public bool GetNoticePoint(UserGear gear, GearPageTab gearPageTab)
    {
        var type = gear.gearType;
        switch (gearPageTab)
        {
            case GearPageTab.Rarity:
                return gearSettingManager.gearRaritySettingManager.GetSetting(type, gear.rarityRank + 1) is { } rarity
                    && userItemManager.CheckEnoughCost(rarity.rankUpCosts);
            case GearPageTab.Level:
                return gearSettingManager.gearLevelSettingManager.GetSetting(type, gear.levelRank + 1) is { } level
                    && UserLevel >= level.requiredUserLevel
                    && userItemManager.CheckEnoughCost(level.rankUpCosts);
            case GearPageTab.Value:
                return gearValueSettingManager.GetSetting(type, gear.valueRank + 1) is { } value
                    && gear.rarityRank >= value.requiredRarity
                    && UserLevel >= value.requiredUserLevel
                    && gearSettingManager.gearValueUpgradeItemSettingManager.GetSetting(type, gear.valueRank) is { } item
                    && userItemManager.CheckEnoughCost(item.ToCostData());
            case GearPageTab.Upgrade:
                return gearSettingManager.gearUpgradeSettingManager.GetSetting(type, gear.upgradeRank + 1) is { } upgrade
                    && userItemManager.CheckEnoughCost(upgrade.rankUpCosts);
            default:
                return false;
        }
    }

    static readonly GearPageTab[] Tabs = [GearPageTab.Rarity, GearPageTab.Level, GearPageTab.Value, GearPageTab.Upgrade];

    public bool GetNoticePoint(UserGear gear) => Tabs.Any(tab => GetNoticePoint(gear, tab));

    public bool GetNoticePoint(UserFormationPosition formationPosition, GearPageTab page) =>
        (formationPosition.positionGrade?.userGears ?? []).Any(g => g != null && GetNoticePoint(g, page));

    public bool GetNoticePoint(UserFormationPosition formationPosition) =>
        (formationPosition.positionGrade?.userGears ?? []).Any(g => g != null && GetNoticePoint(g));

    /// <summary>Any position of the current formation.</summary>
    public bool GetNoticePoint() =>
        (userFormationManager.curUserFormation.Value?.formationPosition ?? []).Any(p => p != null && GetNoticePoint(p));

    /// <summary>Whether forging a gear of that type into an empty slot is affordable: the first rarity rank's costs.</summary>
    public bool GetEmptySlotNoticePoint(GearType gearType) =>
        gearSettingManager.gearRaritySettingManager.GetSetting(gearType, 1) is { } first && userItemManager.CheckEnoughCost(first.rankUpCosts);

    /// <summary>The smaller of twice the user level and the type's last level rank.</summary>
    public int GetGearLevelMax(GearType gearType) => Math.Min(2 * UserLevel, gearSettingManager.gearLevelSettingManager.GetMaxLevel(gearType));

    /// <summary>The refining experience within the current value rank (the row of that rank must exist).</summary>
    public int GetGearDisplayValueExp(int exp, UserGear userGear) =>
        exp - gearValueSettingManager.GetSetting(userGear.gearType, userGear.valueRank)!.requiredTotalExp;
}

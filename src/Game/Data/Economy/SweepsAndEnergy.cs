using System.Text.Json;
using Game.Core;
using Game.Core.Records;
using Game.Net;
using Game.Net.Records;
using Game.Settings;
using R3;

namespace Game.Data.Economy;

/// <summary>Sends sweeps: a sweep row swept a number of times at once for its fixed rewards, paid in stamina.</summary>
public sealed class UserBlitzManager(NodeSocket socket, PendingRequests pending)
{
    public const string BlitzClaim = "Blitz:Claim";

    readonly Subject<BlitzClaimResponse> _onBlitzResponse = new();

    /// <summary>One answer per sweep sent: success on a reply without error, else false with the refusal's error.</summary>
    public Observable<BlitzClaimResponse> onBlitzResponse => _onBlitzResponse;

    /// <summary>Whether a sweep waits for its answer.</summary>
    public bool IsPending => pending.IsWaiting(BlitzClaim);

    public void Register() =>
        socket.SubscribeResponseFor<JsonElement>(BlitzClaim).Subscribe(data => Logger.DebugFormat("Blitz data : {0}", data.ToString()));

    /// <summary>Sends the sweep; false (nothing sent) while the previous sweep still waits for its answer.</summary>
    public bool EmitStartBlitz(string id, int count)
    {
        if (IsPending)
        {
            Logger.Warning("a sweep is already waiting for its answer");
            return false;
        }
        pending.Wait(BlitzClaim, r =>
        {
            if (r.IsReplied) FetchClaimData();
            else OnError(r.Error ?? r.Outcome.ToString());
        });
        socket.EmitData(BlitzClaim, new UserBlitzClaimParam(id, count));
        return true;
    }

    void FetchClaimData() => _onBlitzResponse.OnNext(new BlitzClaimResponse(true, ""));

    public void OnError(string msg) => _onBlitzResponse.OnNext(new BlitzClaimResponse(false, msg));
}

/// <summary>
/// Today's energy purchases per game system: how many remain and what the next ones cost, and the purchase.
/// Today starts at the server date's midnight; the local server counts by the server date too.
/// </summary>
public sealed class UserEnergyPurchaseManager(NodeSocket socket, PendingRequests pending, EnergyPurchaseSettingManager energyPurchaseSettingManager)
{
    public const string GetRecord = "EnergyPurchase:GetRecord";
    public const string PurchaseEvent = "EnergyPurchase:Purchase";

    public class EnergyPurchaseQuery
    {
        /// <summary>The game system's name ("MultiBoss").</summary>
        public string? gameSystem { get; set; }
        public int count { get; set; }
    }

    public class EnergyPuschaseResponse
    {
        public UserEnergyPurchaseRecord? record { get; set; }
        public RewardData[]? rewards { get; set; }
    }

    readonly Subject<RewardData[]> _onPurchaseSubject = new();

    public Dictionary<GameSystem, UserEnergyPurchaseRecord> recordDict { get; } = new();

    /// <summary>The rewards of every purchase reply that has some.</summary>
    public Observable<RewardData[]> OnPurchaseSubject => _onPurchaseSubject;

    /// <summary>The clock "today" is read from; the process-wide one unless set.</summary>
    public GameTime? Clock { get; set; }

    public void Register()
    {
        socket.SubscribeResponseForArray<UserEnergyPurchaseRecord>(GetRecord).Subscribe(records =>
        {
            foreach (var r in records ?? []) OnPurchaseRecord(r);
        });
        socket.SubscribeResponseFor<EnergyPuschaseResponse>(PurchaseEvent).Subscribe(r =>
        {
            if (r == null) return;
            OnPurchaseRecord(r.record);
            if (r.rewards != null) _onPurchaseSubject.OnNext(r.rewards);
        });
    }

    void OnPurchaseRecord(UserEnergyPurchaseRecord? record)
    {
        if (record != null) recordDict[record.gameSystem] = record;
    }

    public void EmitGetUserRecord() => socket.EmitAction(GetRecord, "", true);

    public UserEnergyPurchaseRecord? GetEnergyPurchaseRecord(GameSystem gameSystem) => recordDict.GetValueOrDefault(gameSystem);

    /// <summary>Buys <paramref name="count"/> purchases; the rewards come on <see cref="OnPurchaseSubject"/>, the outcome releases the caller.</summary>
    public Observable<RequestResult> Purchase(GameSystem gameSystem, int count) =>
        pending.Send(PurchaseEvent, () => socket.EmitData(PurchaseEvent, new EnergyPurchaseQuery { gameSystem = gameSystem.ToString(), count = count }));

    /// <summary>Today's purchases of the system: the record's count when it was last updated after the server's midnight.</summary>
    public int TodayCount(GameSystem gameSystem)
    {
        var record = GetEnergyPurchaseRecord(gameSystem);
        return record != null && record.lastUpdate > (Clock ?? GameTime.Instance).ServerMidnight ? record.purchaseCount : 0;
    }

    /// <summary>Purchases left today: -1 without a limit, a negative limit as it is; a system without a row has none.</summary>
    public int GetRemainLimit(GameSystem gameSystem)
    {
        var setting = energyPurchaseSettingManager.GetSetting(gameSystem.ToString());
        if (setting == null) return 0;
        if (setting.purchaseLimit == 0) return -1;
        if (setting.purchaseLimit < 0) return setting.purchaseLimit;
        return Math.Max(setting.purchaseLimit - TodayCount(gameSystem), 0);
    }

    /// <summary>The combined cost of the next <paramref name="input"/> purchases; none for a system without a row.</summary>
    public List<CostData> GetCost(EnergyPurchaseSetting? setting, int input) =>
        setting == null ? new List<CostData>() : GetCost(setting, input, TodayCount(setting.gameSystem));

    /// <summary>
    /// The cost of <paramref name="input"/> purchases after <paramref name="todayCount"/> of today: the daily free ones
    /// cost nothing, then the k-th paid purchase costs entry k of the row's costs, the last entry beyond the list.
    /// </summary>
    public static List<CostData> GetCost(EnergyPurchaseSetting setting, int input, int todayCount)
    {
        var total = Array.Empty<CostData>();
        var n = todayCount;
        for (var i = 0; i < input; i++, n++)
        {
            var k = n - setting.dailyFree;
            if (k < 0 || setting.costs is not { Length: > 0 } costs) continue;
            total = CostData.Combine(total, [costs[Math.Min(k, costs.Length - 1)]]);
        }
        return total.ToList();
    }
}

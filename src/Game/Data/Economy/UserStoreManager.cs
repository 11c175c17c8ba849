using Game.Core;
using Game.Core.Records;
using Game.Net;
using Game.Settings;
using R3;

namespace Game.Data.Economy;

/// <summary>The player's record of one store: what was bought since when, and the manual resets used.</summary>
public class UserStoreRecord
{
    public string? id { get; set; }
    public string? userId { get; set; }
    public int storeId { get; set; }
    public StoreItemPoolRecord[]? itemPool { get; set; }
    public int resetCount { get; set; }
    /// <summary>Milliseconds since 1970-01-01 UTC.</summary>
    public long lastResetTime { get; set; }
}

public class StoreItemPoolRecord
{
    public int storeItemId { get; set; }
    /// <summary>Bought since <see cref="lastResetTime"/>.</summary>
    public int count { get; set; }
    /// <summary>Milliseconds since 1970-01-01 UTC.</summary>
    public long lastResetTime { get; set; }
}

/// <summary>
/// The exchange stores: the player's record of each, the stores and items the player's level allows, the
/// purchases left of an item in its reset period, and the purchase and manual-reset requests.
/// </summary>
public sealed class UserStoreManager(NodeSocket socket, PendingRequests pending, StoreSettingManager storeSettingManager,
    StoreItemPoolSettingManager storeItemPoolSettingManager, GameAccountManager gameAccountManager)
{
    public const string GetUserData = "Store:GetUserData";
    public const string GetUserDataByStoreId = "Store:GetUserDataByStoreId";
    public const string PurchaseStore = "Store:PurchaseStore";
    public const string ManualResetStore = "Store:ManualResetStore";

    public class UserStoreRecordResponse
    {
        public UserStoreRecord[]? userRecords { get; set; }
    }

    public class StorePurchaseResponse
    {
        public UserStoreRecord? userRecord { get; set; }
        public RewardData[]? rewards { get; set; }
    }

    public class GetUserDataByStoreIdQuery
    {
        public int storeId { get; set; }
    }

    public class StorePurchaseQuery
    {
        public int storeId { get; set; }
        public int storeItemId { get; set; }
        public int amount { get; set; }
        /// <summary>The total the screen showed; the server charges its own price and refuses a higher one.</summary>
        public CostData[]? cost { get; set; }
    }

    public class StoreResetQuery
    {
        public int storeId { get; set; }
        public CostData[]? resetCost { get; set; }
    }

    readonly Subject<StorePurchaseResponse> _onPurchaseSubject = new();

    /// <summary>Store id to the player's record; a newer record replaces the older.</summary>
    public Dictionary<int, UserStoreRecord> userStoreRecordDict { get; } = new();

    /// <summary>Every purchase reply, after its record is stored.</summary>
    public Observable<StorePurchaseResponse> OnPurchaseSubject => _onPurchaseSubject;

    public void Register()
    {
        socket.SubscribeResponseFor<UserStoreRecordResponse>(GetUserData).Subscribe(r =>
        {
            if (r?.userRecords == null) return;
            foreach (var record in r.userRecords) Store(record);
        });
        socket.SubscribeResponseFor<UserStoreRecord>(GetUserDataByStoreId).Subscribe(Store);
        socket.SubscribeResponseFor<StorePurchaseResponse>(PurchaseStore).Subscribe(r =>
        {
            if (r == null) return;
            Store(r.userRecord);
            _onPurchaseSubject.OnNext(r);
        });
        socket.SubscribeResponseFor<UserStoreRecord>(ManualResetStore).Subscribe(Store);
    }

    void Store(UserStoreRecord? record)
    {
        if (record != null) userStoreRecordDict[record.storeId] = record;
    }

    public void EmitStoreGetUserData() => socket.EmitAction(GetUserData, "", true);

    public void EmitStoreGetUserData(int storeId) => socket.EmitData(GetUserDataByStoreId, new GetUserDataByStoreIdQuery { storeId = storeId });

    public Observable<RequestResult> EmitStorePurchase(int storeId, int storeItemId, int amount, CostData[]? cost) =>
        pending.Send(PurchaseStore, () => socket.EmitData(PurchaseStore,
            new StorePurchaseQuery { storeId = storeId, storeItemId = storeItemId, amount = amount, cost = cost }));

    public Observable<RequestResult> EmitStoreReset(int storeId, CostData[]? resetCost) =>
        pending.Send(ManualResetStore, () => socket.EmitData(ManualResetStore, new StoreResetQuery { storeId = storeId, resetCost = resetCost }));

    int PlayerLevel => gameAccountManager.currentUserProfile?.level ?? 0;

    /// <summary>The exchange stores on offer that the player's level allows, in table order.</summary>
    public List<StoreSetting> GetDisplayStores() =>
        storeSettingManager.GetExchangeStoreSettings().Where(s => s.level <= PlayerLevel).ToList();

    /// <summary>The store's pool rows the player's level allows, in table order; empty for a store without rows.</summary>
    public List<StoreItemPoolSetting> GetDisplayStorePool(int storeId)
    {
        var rows = storeItemPoolSettingManager.GetStoreItemPoolSettings(storeId);
        if (rows == null)
        {
            Logger.Warning($"UserStoreManager: store {storeId} has no item pool");
            return new List<StoreItemPoolSetting>();
        }
        return rows.Where(r => r.level <= PlayerLevel).ToList();
    }

    public UserStoreRecord? GetUserStoreRecord(int storeId) => userStoreRecordDict.GetValueOrDefault(storeId);

    public StoreItemPoolRecord? GetItemPoolRecord(int storeId, int storeItemId) =>
        GetUserStoreRecord(storeId)?.itemPool?.FirstOrDefault(p => p != null && p.storeItemId == storeItemId);

    /// <summary>
    /// Purchases left of the item: -1 without a limit, a negative limit as it is, else the limit less this period's
    /// purchases (never below 0). The period is the one that holds the server's now, so a player who stays logged in
    /// across a reset gets the new period's limit. An item without a pool row has nothing left.
    /// </summary>
    public int GetRemainLimit(int storeId, int storeItemId)
    {
        var row = storeItemPoolSettingManager.GetSetting($"{storeId}_{storeItemId}");
        if (row == null)
        {
            Logger.Warning($"UserStoreManager: no pool row {storeId}_{storeItemId}");
            return 0;
        }
        if (row.purchaseLimit == 0) return -1;
        if (row.purchaseLimit < 0) return row.purchaseLimit;
        var left = row.purchaseLimit;
        var entry = GetItemPoolRecord(storeId, storeItemId);
        // A row without a reset detail never resets.
        if (entry != null && Utility.IsTimeAfterResetPeriod(row.resetDetail?.resetType ?? ResetType.Never, entry.lastResetTime))
            left -= entry.count;
        return Math.Max(left, 0);
    }

    /// <summary>The exchange tab never shows a notice dot.</summary>
    public bool ExchangeTapHasNoticePoint() => false;
}

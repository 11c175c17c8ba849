using Game.Core;
using Game.Core.Records;
using Game.Net;
using Game.Settings;
using R3;

namespace Game.Data.Economy;

public enum MonthCardCardType
{
    NORMAL = 0,
    GOLD = 1,
}

public class MonthCardRecord
{
    public string? id { get; set; }
    public string? userId { get; set; }
    public string? monthCardId { get; set; }
    public DateTime purchaseTime { get; set; }
    public DateTime expiryTime { get; set; }
    public bool dailyClaimed { get; set; }
}

public class CardId
{
    public string? cardId { get; set; }
}

/// <summary>The player's month cards (a card bought with real money pays a daily reward while it lasts), the daily claim and the purchase.</summary>
public sealed class MonthCardManager(NodeSocket socket, MonthCardSettingManager monthCardSettingManager, UserPaymentManager userPaymentManager)
{
    public const string GetAllRecord = "MonthCard:GetAllRecord";
    public const string GetRecord = "MonthCard:GetRecord";
    public const string ClaimDaily = "MonthCard:ClaimDaily";

    readonly Subject<MonthCardSetting> _onPurchasePass = new();

    /// <summary>The records by month card id.</summary>
    public Dictionary<string, MonthCardRecord> monthCardRecords { get; } = new(StringComparer.Ordinal);

    /// <summary>The card row of every completed purchase.</summary>
    public Observable<MonthCardSetting> onPurchasePass => _onPurchasePass;

    public MonthCardSettingManager MonthCardSettings => monthCardSettingManager;

    public void Register()
    {
        socket.SubscribeResponseForArray<MonthCardRecord>(GetAllRecord).Subscribe(OnEmitData);
        socket.SubscribeResponseFor<MonthCardRecord>(GetRecord).Subscribe(OnEmitData);
        socket.SubscribeResponseFor<MonthCardRecord>(ClaimDaily).Subscribe(OnEmitData);
    }

    public void EmitGetAllRecord() => socket.EmitAction(GetAllRecord, "", true);

    public void EmitGetRecord() => socket.EmitAction(GetRecord, "", true);

    public void EmitClaimDaily(string id) => socket.EmitData(ClaimDaily, new CardId { cardId = id });

    public void OnEmitData(MonthCardRecord[]? monthCards)
    {
        foreach (var card in monthCards ?? []) OnEmitData(card);
    }

    public void OnEmitData(MonthCardRecord? monthCard)
    {
        if (monthCard?.monthCardId != null) monthCardRecords[monthCard.monthCardId] = monthCard;
    }

    /// <summary>Buys a card on the real-money road; the card row goes to <see cref="onPurchasePass"/> before the rewards go to the result.</summary>
    public Observable<RewardData[]> PurchaseMonthCard(string id)
    {
        var row = monthCardSettingManager.GetMonthCardSetting(id);
        if (row == null) return Observable.Throw<RewardData[]>(new InvalidOperationException(UserPackageManager.ProductSettingNotFound));
        return userPaymentManager.PurchaseWithRealMoney(row.monthCardId ?? "", ProductType.MonthlyCard, row.cost?.amount ?? 0,
            order => new RealMoneyProduct(Localization.Get("MonthCard_" + order.info?.productId), order.info?.productType ?? ""),
            _ => _onPurchasePass.OnNext(row));
    }
}

public class UserVipRecord
{
    public string? id { get; set; }
    public string? userId { get; set; }
    public int[]? vipClaim { get; set; }
}

/// <summary>Which VIP levels' one-time rewards the player has claimed, and the claim.</summary>
public sealed class UserVipRecordManager
{
    public const string GetRecordEvent = "UserProfile:GetUserVipRewardRecord";
    public const string ClaimEvent = "UserProfile:ClaimUserVipReward";

    public class ClaimVipRewardQuery
    {
        public int vipLevel { get; set; }
    }

    public class ClaimVipRewardResponse
    {
        public RewardData[]? rewards { get; set; }
    }

    readonly NodeSocket socket;
    readonly ReactiveProperty<UserVipRecord?> _vipRecord = new(null, ReferenceEqualityComparer.Instance);
    readonly Subject<UserVipRecord?> _onRecordUpdate = new();
    readonly RequestSlot<RewardData[]> _onClaimReward;

    public UserVipRecordManager(NodeSocket socket, PendingRequests pending)
    {
        this.socket = socket;
        _onClaimReward = new RequestSlot<RewardData[]>(pending, ClaimEvent);
    }

    /// <summary>Null until the first reply; a reply without a claim list holds an empty one.</summary>
    public ReadOnlyReactiveProperty<UserVipRecord?> vipRecord => _vipRecord;

    /// <summary>Every record reply as it came (null included).</summary>
    public Observable<UserVipRecord?> OnRecordUpdate => _onRecordUpdate;

    public void Register()
    {
        socket.SubscribeResponseFor<UserVipRecord>(GetRecordEvent).Subscribe(OnRecord);
        socket.SubscribeResponseFor<ClaimVipRewardResponse>(ClaimEvent).Subscribe(r =>
        {
            if (r == null) return;
            EmitGetRecord();
            _onClaimReward.Answer(r.rewards ?? []);
        });
    }

    void OnRecord(UserVipRecord? record)
    {
        _vipRecord.Value = record?.vipClaim != null ? record : new UserVipRecord { id = record?.id, userId = record?.userId, vipClaim = [] };
        _onRecordUpdate.OnNext(record);
    }

    public void EmitGetRecord() => socket.EmitAction(GetRecordEvent, "", true);

    /// <summary>Claims a VIP level's reward; yields the rewards once, after a fresh record was asked for.</summary>
    public Observable<RewardData[]> EmitClaim(int vipLevel) =>
        _onClaimReward.Begin(() => socket.EmitData(ClaimEvent, new ClaimVipRewardQuery { vipLevel = vipLevel }));

    public bool IsRewardClaimed(int vipLv) => _vipRecord.Value?.vipClaim?.Contains(vipLv) == true;
}

using Game.Core;
using Game.Core.Records;
using Game.Data.Modes;
using Game.Data.Progression;
using Game.Net;
using Game.Net.Records;
using Game.Settings;
using R3;

namespace Game.Data.Economy;

/// <summary>
/// The three battle passes (normal chapters, hard chapters, campaign tower): records and claims, the server-wide
/// benefits, the purchase of a grade on the real-money road, and the pass level and grade from the player's progress.
/// </summary>
public sealed class UserBattlePassManager
{
    public const string GetRecord = "BattlePass:GetRecord";
    public const string ClaimPassReward = "BattlePass:ClaimPassReward";
    public const string ClaimPremiumReward = "BattlePass:ClaimPremiumReward";
    public const string ClaimBenefitReward = "BattlePass:ClaimBenefitReward";
    public const string GetBenefitStatus = "BattlePass:GetBenefitStatus";

    readonly NodeSocket socket;
    readonly GameAccountManager gameAccountManager;
    readonly UserPaymentManager userPaymentManager;
    readonly BattlePassSettingManager battlePassSettingManager;
    readonly BattlePassProductSettingManager battlePassProductSettingManager;
    readonly UserCampaignTowerManager userCampaignTowerManager;
    readonly Subject<BattlePassUserRecord> _userRecord = new();
    readonly Subject<BattlePassBenefitStatus> _benefitStatus = new();
    readonly Subject<BattlePassProductSetting> _onPurchasePass = new();
    // The basic and deluxe claims answer with the same record: one claim of either kind at a time.
    readonly RequestSlot<bool> _onClaim;
    readonly RequestSlot<bool> _onClaimPremium;
    readonly RequestSlot<BattlePassClaimBenefitReward> _onClaimBenefitReward;

    public UserBattlePassManager(NodeSocket socket, PendingRequests pending, GameAccountManager gameAccountManager, UserPaymentManager userPaymentManager,
        BattlePassSettingManager battlePassSettingManager, BattlePassBenefitSettingManager battlePassBenefitSettingManager,
        BattlePassProductSettingManager battlePassProductSettingManager, UserCampaignTowerManager userCampaignTowerManager)
    {
        this.socket = socket;
        this.gameAccountManager = gameAccountManager;
        this.userPaymentManager = userPaymentManager;
        this.battlePassSettingManager = battlePassSettingManager;
        this.battlePassBenefitSettingManager = battlePassBenefitSettingManager;
        this.battlePassProductSettingManager = battlePassProductSettingManager;
        this.userCampaignTowerManager = userCampaignTowerManager;
        _onClaim = new RequestSlot<bool>(pending, ClaimPassReward);
        _onClaimPremium = new RequestSlot<bool>(pending, ClaimPremiumReward);
        _onClaimBenefitReward = new RequestSlot<BattlePassClaimBenefitReward>(pending, ClaimBenefitReward);
    }

    public BattlePassBenefitSettingManager battlePassBenefitSettingManager { get; }

    /// <summary>Every record reply and every claim reply.</summary>
    public Observable<BattlePassUserRecord> userRecord => _userRecord;

    public Observable<BattlePassBenefitStatus> benefitStatus => _benefitStatus;

    /// <summary>The product row of every completed purchase.</summary>
    public Observable<BattlePassProductSetting> onPurchasePass => _onPurchasePass;

    public void Register()
    {
        socket.SubscribeResponseFor<BattlePassUserRecord>(GetRecord).Subscribe(r =>
        {
            if (r != null) _userRecord.OnNext(r);
        });
        socket.SubscribeResponseFor<BattlePassUserRecord>(ClaimPassReward).Subscribe(r => OnClaimed(r, _onClaim));
        socket.SubscribeResponseFor<BattlePassUserRecord>(ClaimPremiumReward).Subscribe(r => OnClaimed(r, _onClaimPremium));
        socket.SubscribeResponseFor<BattlePassClaimBenefitReward>(ClaimBenefitReward).Subscribe(r =>
        {
            if (r != null) _onClaimBenefitReward.Answer(r);
        });
        socket.SubscribeResponseFor<BattlePassBenefitStatus>(GetBenefitStatus).Subscribe(r =>
        {
            if (r != null) _benefitStatus.OnNext(r);
        });
    }

    void OnClaimed(BattlePassUserRecord? record, RequestSlot<bool> claim)
    {
        if (record == null) return;
        record.isUpdateRecord = true;
        _userRecord.OnNext(record);
        claim.Answer(true);
    }

    public Observable<BattlePassUserRecord> EmitGetRecord(BattlePassType passType, int grade)
    {
        socket.EmitData(GetRecord, new BattlePassGetRecordParam(passType, grade));
        return userRecord;
    }

    /// <summary>Claims a level's basic reward; yields true once the claimed record has been published.</summary>
    public Observable<bool> EmitClaimPassReward(BattlePassType passType, int grade, int level) => StartClaim(_onClaim, ClaimPassReward, passType, grade, level);

    /// <summary>Claims a level's deluxe reward.</summary>
    public Observable<bool> EmitClaimPremiumReward(BattlePassType passType, int grade, int level) => StartClaim(_onClaimPremium, ClaimPremiumReward, passType, grade, level);

    Observable<bool> StartClaim(RequestSlot<bool> claim, string eventName, BattlePassType passType, int grade, int level)
    {
        if (_onClaim.IsPending || _onClaimPremium.IsPending)
            return RequestSlot<bool>.NotSent(eventName, "a claim is pending");
        return claim.Begin(() => socket.EmitData(eventName, new BattlePassClaimPassRewardParam(passType, grade, level)));
    }

    public Observable<BattlePassClaimBenefitReward> EmitClaimBenefitReward(BattlePassType passType, string settingId) =>
        _onClaimBenefitReward.Begin(() => socket.EmitData(ClaimBenefitReward, new BattlePassClaimBenefitRewardParam(passType, settingId)));

    public Observable<BattlePassBenefitStatus> EmitGetBenefitStatus(BattlePassType passType)
    {
        socket.EmitData(GetBenefitStatus, new BattlePassGetBenefitStatusParam(passType));
        return benefitStatus;
    }

    /// <summary>
    /// Buys a grade's deluxe rewards on the real-money road. The collected rewards go to the result after the
    /// product row went to <see cref="onPurchasePass"/>; the purchase popup shows them.
    /// </summary>
    public Observable<RewardData[]> PurchaseBattlePass(BattlePassType passType, int grade)
    {
        var row = battlePassProductSettingManager.GetSetting(passType, grade);
        if (row == null) return Observable.Throw<RewardData[]>(new InvalidOperationException(UserPackageManager.ProductSettingNotFound));
        return userPaymentManager.PurchaseWithRealMoney(row.productId ?? "", ProductType.BattlePass, (decimal)row.price,
            order => new RealMoneyProduct(Localization.Get("BattlePass_" + order.info?.productId), order.info?.productType ?? ""),
            _ => _onPurchasePass.OnNext(row));
    }

    /// <summary>The pass level: the normal chapter, the hard chapter or the tower floor reached.</summary>
    public int GetCurrentLevel(BattlePassType passType) => passType switch
    {
        BattlePassType.NormalBattle => gameAccountManager.currentUserProfile?.chapter ?? 0,
        BattlePassType.HardBattle => gameAccountManager.currentUserProfile?.HChapter ?? 0,
        BattlePassType.Tower => userCampaignTowerManager.towerRecord?.level ?? 0,
        _ => 0,
    };

    /// <summary>The last grade, in table order, whose smallest required level the player has reached; 1 at least.</summary>
    public int GetUserCurrentGrade(BattlePassType passType)
    {
        var level = GetCurrentLevel(passType);
        if (battlePassSettingManager.GetSettingDict(passType) is not { } byGrade) return 1;
        var grade = 1;
        foreach (var (_, rows) in byGrade)
        {
            if (rows.Count == 0 || rows.Min(r => r.requireLevel) > level) break;
            grade = rows[^1].grade;
        }
        return grade;
    }

    /// <summary>The grade's deluxe reward asset with the amount of all its levels.</summary>
    /// <summary>The product that sells a grade's pass (its price, and the rewards the purchase pays at once); null for a grade not sold.</summary>
    public BattlePassProductSetting? GetProduct(BattlePassType passType, int grade) => battlePassProductSettingManager.GetSetting(passType, grade);

    public ItemData GetTotalDeluxeRewardAmount(BattlePassType passType, int grade) => DeluxeAmount(passType, grade, int.MaxValue);

    /// <summary>The grade's deluxe reward asset with the amount of the levels reached (what buying now gives at once).</summary>
    public ItemData GetInstantDeluxeRewardAmount(BattlePassType passType, int grade) => DeluxeAmount(passType, grade, GetCurrentLevel(passType));

    ItemData DeluxeAmount(BattlePassType passType, int grade, int upToLevel)
    {
        var rows = battlePassSettingManager.GetSettingsByGrade(passType, grade);
        if (rows is not [{ unlockReward: { } first }, ..]) return new ItemData();
        var amount = rows.Where(r => r.requireLevel <= upToLevel).Sum(r => (long)(r.unlockReward?.amount ?? 0));
        return new ItemData(first.assetType, first.assetId, amount);
    }
}

/*
 * Sells battle pass grades and pays out the benefits a track earns as its purchase count grows.
 * Each popup's Setup comes first, because it stores the track that later taps send to
 * UserBattlePassManager. In the benefits popup, each status that arrives refills the scroll list,
 * OnCellUpdate turns a setting row into a BattlePassServerRewardBar, and a tap on the bar comes
 * back through its callback to ClaimBenefitReward. That method redraws the same bar from the reply
 * and shows the rewards.
 */
using System.Globalization;
using Engine.Core;
using Engine.Ui;
using Game.Core;
using Game.Data.Economy;
using Game.Data.Progression;
using Game.Net;
using Game.Net.Records;
using Game.Settings;
using Game.Ui;
using Game.Ui.Common;
using Game.Ui.Lists;
using R3;

namespace Game.Screens.Store.BattlePass;

/// <summary>Sells one grade's pass of a track: what all its levels give and what the levels reached give at once.</summary>
public sealed partial class BattlePassPurchasePopup(IServiceProvider diContainer, UserBattlePassManager userBattlePassManager, ItemIconUtility itemIconUtility)
    : PopupContainer(diContainer)
{
    public BattlePassType passType;
    public int grade;
    public Text? titleText, priceText;
    public Node? totalIcon, instantIcon;
    /// <summary>
    /// True from the tap until the purchase stream completes, so tapping again meanwhile starts no
    /// second purchase.
    /// </summary>
    bool _buying;

    public void Setup(BattlePassType passType, int grade)
    {
        this.passType = passType;
        this.grade = grade;
        if (titleText != null) titleText.Value = Localization.Get(string.Format(CultureInfo.InvariantCulture, "BattlePassTitle_{0}_Grade_{1}", passType, grade));
        // What the purchase pays is the product's rewards; the deluxe rewards of the grade's levels are claimed level by level.
        var product = userBattlePassManager.GetProduct(passType, grade);
        // With no product this list is empty: the instant icons get nothing, the total holds just
        // the deluxe rewards, and the price text is left as it was.
        var paid = RewardGrant.Combine((product?.rewards ?? []).Select(r => r?.ToItemData()));
        Icons(totalIcon, RewardGrant.Combine([.. paid, userBattlePassManager.GetTotalDeluxeRewardAmount(passType, grade)]));
        Icons(instantIcon, paid);
        if (priceText != null && product != null) priceText.Value = Localization.Format("BattlePassPurchaseButton", product.price);
    }

    void Icons(Node? holder, List<ItemData> items)
    {
        if (holder != null) StoreSubViews.RewardIcons(itemIconUtility, holder, items, items.Count > 1 ? 0.6f : 0.8f);
    }

    /// <summary>
    /// Buys the pass on the real-money road. Paid: the rewards without red pockets, and the popup closes; stopped short
    /// (refused, failed, cancelled, no answer): the loading blocker goes and the popup stays.
    /// </summary>
    public void OnClickPurchaseButton()
    {
        if (_buying) return;
        _buying = true;
        // The second callback gets R3's completion result, on success as well as failure, so the
        // flag and the blocker are released either way and only a failure is logged. Rewards
        // arrive through the first callback, the only one that closes the popup.
        userBattlePassManager.PurchaseBattlePass(passType, grade).Subscribe(rewards =>
        {
            uiManager.HideLoadingBlocker();
            Logger.Debug($"BattlePass[{passType}] - Grade{grade} purchase success.");
            StoreRewards.Show(_diContainer, uiManager, rewards.Select(r => r.ToItemData()));
            OnClose();
        }, done =>
        {
            _buying = false;
            uiManager.HideLoadingBlocker();
            if (done.IsFailure) Logger.Warning($"BattlePass[{passType}] - Grade{grade} not bought: {done.Exception.Message}");
        }).AddTo(this);
    }
}

/// <summary>A track's benefits: a bar per purchase-count threshold, claimable once the server's count reaches it.</summary>
public sealed partial class BattlePassServerRewardPopup(IServiceProvider diContainer, PendingRequests pending, UserBattlePassManager userBattlePassManager)
    : PopupContainer(diContainer)
{
    public BattlePassType passType;
    /// <summary>
    /// The last status received for this track. OnCellUpdate reads it, so it has to be stored
    /// before the list is filled; while null it counts as zero purchases and nothing claimed.
    /// </summary>
    public BattlePassBenefitStatus? status;
    public Text? purchaseCountText;
    public UIScrollModule? scrollview;
    public UiTemplate? barPrefab;
    /// <summary>
    /// _filled tells the first status, which sets the list up with SetData, from later ones, which
    /// go through UpdateData. _claiming is shared by the whole popup, so one claim at a time runs
    /// across its bars.
    /// </summary>
    bool _filled, _claiming;
    IDisposable? _claim;

    public void Setup(BattlePassType passType)
    {
        this.passType = passType;
        userBattlePassManager.EmitGetBenefitStatus(passType);
        // Statuses of other tracks are dropped here. Each call of Setup adds a subscription that
        // lasts as long as the popup.
        userBattlePassManager.benefitStatus.Where(s => s.passType == passType).Subscribe(s =>
        {
            status = s;
            if (purchaseCountText != null) purchaseCountText.Value = s.purchaseCount.ToString(CultureInfo.InvariantCulture);
            var rows = userBattlePassManager.battlePassBenefitSettingManager.GetSetting(passType).Cast<object?>().ToList();
            if (scrollview == null || barPrefab == null) return;
            if (!_filled)
            {
                _filled = true;
                scrollview.SetData(4, barPrefab, rows, OnCellUpdate);
            }
            else scrollview.UpdateData(rows, OnCellUpdate, true, true);
        }).AddTo(this);
    }

    public void OnCellUpdate(Node node, object? data)
    {
        if (data is not BattlePassBenefitSetting row || node.GetComponentInChildren<BattlePassServerRewardBar>(includeInactive: true) is not { } bar) return;
        // The threshold itself counts as reached: with requireCount 100, a count of 100 opens the
        // bar and 99 does not. Claimed rows are looked up by requireCount, although the claim
        // request sends settingId.
        bar.Setup(row, (status?.purchaseCount ?? 0) >= row.requireCount, status?.claimed?.Contains(row.requireCount) == true);
        // The callback holds the bar, not the row, so a bar refilled with another row claims the
        // one it shows when tapped.
        bar.RegisterClaimCallback(() => ClaimBenefitReward(bar));
    }

    public void ClaimBenefitReward(BattlePassServerRewardBar bar)
    {
        // Without a setting or a settingId nothing is sent. The row is kept in tapped because the
        // bar may show another setting by the time the reply comes.
        if (bar.setting is not { settingId: { } settingId } tapped || _claiming) return;
        _claiming = true;
        _claim?.Dispose();
        _claim = StoreRewards.Request(pending, uiManager, UserBattlePassManager.ClaimBenefitReward,
            () => userBattlePassManager.EmitClaimBenefitReward(passType, settingId), reply =>
            {
                var row = BattlePassRules.ClaimedRow(userBattlePassManager.battlePassBenefitSettingManager.GetSetting(passType), reply.claimedSetting, tapped);
                // Marks the bar claimed straight from the reply, without waiting for a new status.
                bar.Setup(row, true, true);
                StoreRewards.Show(_diContainer, uiManager, (row.rewards ?? []).Select(r => r.ToItemData()));
            }, () => _claiming = false);
    }

    protected override void OnDestroy()
    {
        _claim?.Dispose();
        base.OnDestroy();
    }
}

/// <summary>One benefit threshold: its title, rewards (as many as it has icons), and the claim button, "unfinished" or "claimed" mark.</summary>
public sealed partial class BattlePassServerRewardBar(ItemIconUtility itemIconUtility) : Component
{
    public BattlePassBenefitSetting? setting;
    public Text? titleText;
    public Node[] rewardIcons = [];
    public Node? claimButton, unfinishedMark, claimedMark;
    public BenefitBarView View { get; private set; }
    Action? _onClaim;

    public void Setup(BattlePassBenefitSetting setting, bool isReached, bool isClaimed)
    {
        this.setting = setting;
        if (titleText != null) titleText.Value = Localization.Format("BattlePassServerRewardBarTitle", setting.requireCount);
        var rewards = setting.rewards ?? [];
        // Runs over the icon holders, not the rewards: with three holders, two rewards hide the
        // third holder, and a fourth reward would not be drawn.
        for (var i = 0; i < rewardIcons.Length; i++)
        {
            // Setup runs again on the same bar, so old icons go first or they would pile up.
            // ToList takes a copy, since destroying a child can change the collection being
            // walked.
            foreach (var child in rewardIcons[i].Children.ToList()) child.Destroy();
            rewardIcons[i].SetActive(i < rewards.Length);
            if (i < rewards.Length) itemIconUtility.CreateIconObject(rewards[i].ToItemData(), rewardIcons[i], 0.8f, 0.8f, null, true);
        }
        View = BattlePassRules.Bar(isReached, isClaimed);
        claimButton?.SetActive(View.claimButton);
        unfinishedMark?.SetActive(View.unfinished);
        claimedMark?.SetActive(View.claimed);
    }

    /// <summary>The claim button's taps go to this one action from now on.</summary>
    public void RegisterClaimCallback(Action action) => _onClaim = action;

    public void OnClickClaim() => _onClaim?.Invoke();
}

using System.Globalization;
using System.Numerics;
using Engine.Core;
using Engine.Ui;
using Game.Core;
using Game.Data.Economy;
using Game.Data.Progression;
using Game.Net;
using Game.Settings;
using Game.Ui;
using Game.Ui.Common;
using Game.Screens.Store.Packages;
using Game.Ui.Images;
using Game.Ui.Theme;
using R3;

namespace Game.Screens.Store.MonthCard;

/// <summary>
/// The store's month-card tab: the normal and the gold card, each not purchased, claimable today or claimed today, with
/// the days left. A purchase takes the real-money road; the daily claim is one request whose reply shows the daily reward.
/// </summary>
public sealed class MonthlyCardPage(IServiceProvider services, UIManager uiManager, NodeSocket socket, MonthCardManager monthCardManager, GameTime? gameTime = null)
    : Component
{
    public enum MonthlyCardStatus { NotPurchased = 0, NotClaimed = 1, Claimed = 2 }

    public MonthlyCardCell? normalMonthlyCard, deluxeMonthlyCard;
    public Node? noticeBar;

    internal IServiceProvider Services => services;
    internal UIManager Ui => uiManager;
    internal MonthCardManager Cards => monthCardManager;
    DateTime Now => (gameTime ?? GameTime.Instance).ServerTime;

    protected override void Start()
    {
        // An empty notice hides the bar; a missing key shows the key, as any text does.
        if (Localization.Get("MonthlyCardPageNotice") == "") noticeBar?.SetActive(false);
        socket.SubscribeResponseFor<MonthCardRecord>(MonthCardManager.ClaimDaily).Subscribe(OnEmitData).AddTo(this);
    }

    public void Setup()
    {
        foreach (var row in monthCardManager.MonthCardSettings.MonthCardSettings.Values)
        {
            var cell = row.cardType == nameof(MonthCardCardType.NORMAL) ? normalMonthlyCard : deluxeMonthlyCard;
            var record = row.monthCardId != null ? monthCardManager.monthCardRecords.GetValueOrDefault(row.monthCardId) : null;
            cell?.Setup(this, row, MonthCardRules.Status(record, Now), MonthCardRules.RemainDays(record, Now));
        }
    }

    public void OnEmitData(MonthCardRecord? monthCard)
    {
        if (monthCard == null) return;
        monthCardManager.OnEmitData(monthCard);
        var row = monthCardManager.MonthCardSettings.GetMonthCardSetting(monthCard.monthCardId);
        StoreRewards.Show(services, uiManager, (row?.dailyRewards ?? []).Select(r => r.ToItemData()));
        Setup();
    }

    public void ClaimCard(string id) => monthCardManager.EmitClaimDaily(id);
}

/// <summary>One card: its rewards and price before the purchase, the daily reward, days left and the claim after it.</summary>
public sealed partial class MonthlyCardCell(ItemIconUtility itemIconUtility, PendingRequests pending, UserItemManager userItemManager) : Component
{
    public MonthCardSetting? monthCardSetting;
    public MonthlyCardPage? monthlyCardPage;
    public Node? notPurchasedGroup, activatedGroup, claimedGroup, claimButton, purchaseButton;
    public Text? activatedRemainCountText, priceText;
    /// <summary>The reward lines, each an icon and an amount per asset: instant, daily and in all before the purchase, daily after it.</summary>
    public Node? instantRewardRow, dailyRewardRow, totalRewardRow, activatedDailyRewardRow;
    /// <summary>The price's currency, drawn as the package cells draw theirs.</summary>
    public Image? priceIcon;
    public MonthlyCardPage.MonthlyCardStatus Status { get; private set; }
    public int RemainTime { get; private set; }
    IDisposable? _claim, _purchase;

    public bool Claiming => _claim != null;

    public void Setup(MonthlyCardPage page, MonthCardSetting setting, MonthlyCardPage.MonthlyCardStatus status, int RemainTime)
    {
        monthCardSetting = setting;
        monthlyCardPage = page;
        this.RemainTime = RemainTime;
        Amounts(instantRewardRow, MonthCardRules.Instant(setting));
        Amounts(dailyRewardRow, MonthCardRules.Daily(setting));
        Amounts(totalRewardRow, MonthCardRules.Total(setting));
        Amounts(activatedDailyRewardRow, MonthCardRules.Daily(setting));
        if (priceText != null) priceText.Value = (setting.cost?.amount ?? 0).ToString(CultureInfo.InvariantCulture);
        // The currency's token, as on the package cells: the item icon's picture carried its own tiny amount and read as a smudge on gold.
        if (priceIcon != null && setting.cost?.TryToItemData() is { } price) UiSprites.Load("ItemIcon", PackageStoreIcons.Name(userItemManager, price), priceIcon);
        if (activatedRemainCountText != null)
            activatedRemainCountText.Value = Localization.Format("MonthlyCardRemainDayCount", MonthCardRules.ShownDays(setting, RemainTime));
        SetupUI(status);
    }

    /// <summary>The amounts shown on a reward line, in its order.</summary>
    public static IEnumerable<string> AmountsOf(Node? row) =>
        row == null ? [] : row.Children.Where(c => !c.IsDestroyed).Select(c => c.FindDeep("RewardAmount")?.GetComponent<Text>()?.Value ?? "");

    // A line's rewards: one icon and amount per asset, side by side.
    void Amounts(Node? row, List<ItemData> items)
    {
        if (row == null) return;
        foreach (var child in row.Children.ToList()) child.Destroy();
        foreach (var item in items)
        {
            var pair = UI.Node("Reward").Size(PairWidth, 48).Under(row).Node;
            pair.AddComponent<LayoutElement>().PreferredWidth = PairWidth;
            var holder = StoreSubViews.Holder(pair, "Icon", AnchorPreset.Left, 0, 0, 48);
            Icon(holder, item, false);
            StoreSubViews.Label(pair, "RewardAmount", item.amount.ToString(CultureInfo.InvariantCulture), TextRole.Number, AnchorPreset.Left, 52, 0, PairWidth - 52, 44, TextAnchor.MiddleLeft);
        }
    }

    const float PairWidth = 112;

    void Icon(Node? holder, ItemData? item, bool showAmount)
    {
        if (holder == null) return;
        foreach (var child in holder.Children.ToList()) child.Destroy();
        if (item == null) return;
        var icon = itemIconUtility.CreateIconObject(item, holder, 0.4f, 0.4f, null, true);
        if (icon is UserItemIconController u)
        {
            u.SetFrameVisible(false);
            if (!showAmount) u.amountText?.Node.SetActive(false);
        }
    }

    public void SetupUI(MonthlyCardPage.MonthlyCardStatus status)
    {
        Status = status;
        switch (status)
        {
            case MonthlyCardPage.MonthlyCardStatus.NotPurchased:
                notPurchasedGroup?.SetActive(true);
                activatedGroup?.SetActive(false);
                break;
            case MonthlyCardPage.MonthlyCardStatus.NotClaimed:
                notPurchasedGroup?.SetActive(false);
                activatedGroup?.SetActive(true);
                claimButton?.SetActive(true);
                claimedGroup?.SetActive(false);
                break;
            case MonthlyCardPage.MonthlyCardStatus.Claimed:
                notPurchasedGroup?.SetActive(false);
                activatedGroup?.SetActive(true);
                claimButton?.SetActive(false);
                claimedGroup?.SetActive(true);
                break;
        }
    }

    /// <summary>
    /// Buys the card with the loading blocker up until the road ends: with the rewards (the card turns claimable and
    /// the records are asked for), or without them (a refusal, a failed payment, the time-out): the blocker goes.
    /// </summary>
    public void OnClickPurchaseButton()
    {
        if (monthCardSetting is not { monthCardId: { } id } setting || monthlyCardPage is not { } page || _purchase != null) return;
        PackageConfirmPopup.Open(page.Services, page.Ui, Localization.Get("MonthCard_" + id), MonthCardRules.Instant(setting), setting.cost, Purchase);
    }

    void Purchase()
    {
        if (monthCardSetting?.monthCardId is not { } id || monthlyCardPage is not { } page || _purchase != null || IsDestroyed) return;
        page.Ui.ShowLoadingBlocker();
        _purchase = page.Cards.PurchaseMonthCard(id).Subscribe(rewards =>
        {
            page.Ui.HideLoadingBlocker();
            SetupUI(MonthlyCardPage.MonthlyCardStatus.NotClaimed);
            page.Cards.EmitGetAllRecord();
            StoreRewards.Show(page.Services, page.Ui, rewards.Select(r => r.ToItemData()));
        }, done =>
        {
            _purchase = null;
            page.Ui.HideLoadingBlocker();
            if (done.IsFailure) Logger.Warning($"month card {id} not bought: {done.Exception.Message}");
        });
    }

    /// <summary>Sends the day's claim once; until its answer a tap sends nothing. A refusal alerts and the card stays as it was.</summary>
    public void OnClickClaimButton()
    {
        if (monthCardSetting?.monthCardId is not { } id || monthlyCardPage is not { } page || _claim != null) return;
        page.ClaimCard(id);
        _claim = StoreRewards.AlertOnRefusal(pending, page.Ui, MonthCardManager.ClaimDaily, _ => _claim = null);
    }

    protected override void OnDestroy()
    {
        _claim?.Dispose();
        _purchase?.Dispose();
        if (_purchase != null) monthlyCardPage?.Ui.HideLoadingBlocker();
    }
}

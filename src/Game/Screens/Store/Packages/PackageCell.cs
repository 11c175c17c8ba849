/*
 * Binds one reusable store cell to a row and carries out the purchase its tap starts. Setup,
 * SetupStoreItem and SetupEnergy each call Bind first, read the remaining limit, draw the row, and
 * last subscribe to the manager's subject so that the cell binds itself again after a change. Bind
 * keeps one of the three settings, and OnClick follows whichever is set. Remain is shared state:
 * it must be read before ShowPrice, and the purchased group drawn from it is what blocks a tap on
 * a sold-out row.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Engine.Core;
using Engine.Ui;
using Game.Core;
using Game.Core.Installers;
using Game.Core.Records;
using Game.Data.Economy;
using Game.Data.Progression;
using Game.Net.Records;
using Game.Settings;
using Game.Ui;
using Game.Ui.Common;
using Game.Ui.Images;
using Game.Ui.Theme;
using Microsoft.Extensions.DependencyInjection;
using R3;

namespace Game.Screens.Store.Packages;

/// <summary>
/// The one cell of the store lists, bound to a mall package, an exchange-store item or a daily energy purchase: the row,
/// its remaining limit and price, and on a tap the purchase road (sold-out alert, free claim, direct purchase, amount
/// picker or confirmation), one request through the economy managers. Rewards of plain replies are the host screen's to show.
/// </summary>
public sealed partial class PackageCell : Component
{
    readonly IServiceProvider _services;
    readonly UIManager uiManager;
    readonly UserPackageManager userPackageManager;
    readonly UserStoreManager userStoreManager;
    readonly UserEnergyPurchaseManager userEnergyPurchaseManager;
    readonly UserItemManager userItemManager;
    readonly ItemIconUtility itemIconUtility;
    readonly GameTime? _gameTime;
    readonly ScreenOpener _screens;

    // ---- the bound row
    public MallPackageSetting? packageSetting;
    public StoreItemPoolSetting? storeSetting;
    public EnergyPurchaseSetting? energySetting;
    public UserMallPackageRecord? packageRecord;
    public StoreItemPoolRecord? storeRecord;
    /// <summary>
    /// Invoked by the countdown once it has passed zero; null when the host has nothing to do then.
    /// </summary>
    public Action? eventTimeEndCallback;

    // ---- set by the template
    public Art[] packageCellBgs = [];
    /// <summary>
    /// Background takes index 1 for important rows and 0 for the others.
    /// </summary>
    public ThemedImage? bgImg, mainImg;
    public Node? iconHolder, costGroup, bonusGroup, purchasedGroup, purchasedBonusGroup, timerGroup;
    public Text? titleText, limitCountText, bonusText, priceText, timerText;
    public Image? costIcon;
    public Node[] layoutGroup = [];

    // ---- state
    public IconBase? iconBase;
    /// <summary>
    /// Three lifetimes: onPurchasePackage refreshes the row and is replaced at the end of each
    /// setup, OnTransactionPurchasePackage watches a purchase started from the confirmation popup,
    /// and timer drives the countdown. Bind drops the last two.
    /// </summary>
    public IDisposable? onPurchasePackage, OnTransactionPurchasePackage, timer;
    /// <summary>
    /// Only 0 is treated as sold out in this class; any other value shows the price.
    /// </summary>
    public int Remain { get; private set; }

    public PackageCell(IServiceProvider services, UIManager uiManager, UserPackageManager userPackageManager, UserStoreManager userStoreManager,
        UserEnergyPurchaseManager userEnergyPurchaseManager, UserItemManager userItemManager, ItemIconUtility itemIconUtility, GameTime? gameTime = null)
    {
        _services = services;
        this.uiManager = uiManager;
        this.userPackageManager = userPackageManager;
        this.userStoreManager = userStoreManager;
        this.userEnergyPurchaseManager = userEnergyPurchaseManager;
        this.userItemManager = userItemManager;
        this.itemIconUtility = itemIconUtility;
        _gameTime = gameTime;
        _screens = new ScreenOpener(services, uiManager);
    }

    /// <summary>
    /// Resolved at each use, so the shared instance is looked up only when no clock was injected.
    /// </summary>
    GameTime Clock => _gameTime ?? GameTime.Instance;

    /// <summary>
    /// Callers pass exactly one setting and null for the rest. Clearing the others matters, because
    /// lists reuse cells and OnClick takes the first setting that is not null.
    /// </summary>
    void Bind(MallPackageSetting? package, StoreItemPoolSetting? store, EnergyPurchaseSetting? energy)
    {
        packageSetting = package;
        storeSetting = store;
        energySetting = energy;
        // A new binding drops what the previous one waited for: a late result opens nothing from this cell.
        OnTransactionPurchasePackage?.Dispose();
        OnTransactionPurchasePackage = null;
        timer?.Dispose();
        timer = null;
    }

    public void Setup(MallPackageSetting setting, Action? eventTimeEndCallback)
    {
        Bind(setting, null, null);
        this.eventTimeEndCallback = eventTimeEndCallback;
        packageRecord = userPackageManager.GetUserRecord(setting.packageId);
        Remain = userPackageManager.GetRemainLimit(setting.packageId);
        Background(setting.isImportant);
        // Without a banner the first reward stands for the package; with one the icon is removed
        // and the banner drawn instead, so a reused cell never shows both.
        if (string.IsNullOrEmpty(setting.bannerPath))
        {
            var first = setting.rewardList is { Length: > 0 } rewards ? rewards[0].ToItemData() : null;
            Icon(first);
            // An amount of 0 would print a meaningless number. This must follow Icon, which
            // replaces iconBase.
            if (first is { amount: 0 } && iconBase is UserItemIconController item) item.amountText?.Node.SetActive(false);
            mainImg?.Node.SetActive(false);
        }
        else
        {
            Icon(null, none: true);
            mainImg?.Node.SetActive(true);
            UiSprites.Load("PackageIcon", setting.bannerPath!, mainImg);
        }
        purchasedGroup?.SetActive(Remain == 0);
        if (titleText != null) titleText.Value = Localization.Get("PackageName_" + setting.packageId.ToString(CultureInfo.InvariantCulture), setting.name ?? "");
        var bonus = PackageRules.Bonus(setting, packageRecord);
        bonusGroup?.SetActive(bonus != BonusKind.None);
        if (bonusText != null) bonusText.Value = PackageRules.BonusText(setting, bonus);
        // A second bonus badge for the sold-out look, shown only when both conditions hold.
        purchasedBonusGroup?.SetActive(Remain == 0 && bonus != BonusKind.None);
        ShowPrice(PackageRules.Price(setting), 0.44f);
        if (limitCountText != null) limitCountText.Value = PackageRules.LimitText(Remain, setting.resetDetail?.resetType ?? ResetType.Never);
        var newbie = setting.packageType == PackageType.Newbie && packageRecord != null;
        timerGroup?.SetActive(newbie);
        // expiryTime is in milliseconds and the clock in seconds; the integer division drops the
        // fraction. An expiry of 1000090500 at clock 1000000 gives 1000090 - 1000000 = 90 seconds.
        if (newbie) SetTimer(packageRecord!.expiryTime / 1000 - Clock.ServerUnixForCountDown);
        Rebuild();
        // The old subscription goes before the new one is made; since the handler calls Setup
        // again, leaving it would add a refresh with every update.
        onPurchasePackage?.Dispose();
        onPurchasePackage = userPackageManager.OnRecordUpdateSubject.Where(r => r.packageId == setting.packageId).Subscribe(_ => Setup(setting, null)).AddTo(this);
    }

    public void SetupStoreItem(StoreItemPoolSetting setting)
    {
        Bind(null, setting, null);
        storeRecord = userStoreManager.GetItemPoolRecord(setting.storeId, setting.storeItemId);
        Remain = userStoreManager.GetRemainLimit(setting.storeId, setting.storeItemId);
        Background(setting.isImportant);
        var first = setting.rewardList is { Length: > 0 } rewards ? rewards[0].ToItemData() : null;
        Icon(first);
        mainImg?.Node.SetActive(false);
        purchasedGroup?.SetActive(Remain == 0);
        if (titleText != null) titleText.Value = first == null ? "" : first.ShownName();
        bonusGroup?.SetActive(false);
        purchasedBonusGroup?.SetActive(false);
        // Only the first cost is shown, and a row without one is drawn as free.
        ShowPrice(setting.cost is { Length: > 0 } cost ? new CellPrice(false, cost[0]) : new CellPrice(true, null), 0.44f);
        if (limitCountText != null) limitCountText.Value = PackageRules.LimitText(Remain, setting.resetDetail?.resetType ?? ResetType.Never);
        timerGroup?.SetActive(false);
        Rebuild();
        onPurchasePackage?.Dispose();
        // Not filtered by item, unlike the package subscription: any exchange purchase makes this
        // cell read its record and limit again.
        onPurchasePackage = userStoreManager.OnPurchaseSubject.Subscribe(_ => SetupStoreItem(setting)).AddTo(this);
    }

    public void SetupEnergy(EnergyPurchaseSetting setting)
    {
        Bind(null, null, setting);
        Remain = userEnergyPurchaseManager.GetRemainLimit(setting.gameSystem);
        Background(true);
        Icon(setting.energy?.ToItemData());
        mainImg?.Node.SetActive(false);
        purchasedGroup?.SetActive(Remain == 0);
        if (titleText != null) titleText.Value = EnergyName(setting);
        bonusGroup?.SetActive(false);
        purchasedBonusGroup?.SetActive(false);
        // The price depends on how many purchases remain today, so Remain is read first. The free
        // text is used only if the rules call this purchase free.
        ShowPrice(PackageRules.EnergyPrice(setting, Remain), 0.4f, Localization.Get("PackageCellFirstFree"));
        if (limitCountText != null) limitCountText.Value = PackageRules.LimitText(Remain, ResetType.Daily);
        timerGroup?.SetActive(false);
        Rebuild();
        onPurchasePackage?.Dispose();
        onPurchasePackage = userEnergyPurchaseManager.OnPurchaseSubject.Subscribe(_ => SetupEnergy(setting)).AddTo(this);
    }

    /// <summary>The name of an energy purchase: its item's, or the currency's package name.</summary>
    public static string EnergyName(EnergyPurchaseSetting setting) => setting.energy is not { } energy ? ""
        : energy.assetType == AssetType.ITEM ? energy.ToItemData().ShownName() : Localization.Get("PackageName_" + energy.assetType);

    void Background(bool important)
    {
        // With fewer than two pictures the background is left as it is.
        if (bgImg != null && packageCellBgs.Length > 1) bgImg.Art = packageCellBgs[important ? 1 : 0];
    }

    void Icon(ItemData? reward, bool none = false)
    {
        // The old icon is destroyed even when no new one follows, or a reused cell would keep the
        // previous row's picture.
        iconBase?.Node.Destroy();
        iconBase = null;
        // A row without rewards shows no icon.
        if (none || reward == null || iconHolder == null) return;
        // OnClick is passed on so that a tap on the icon acts like a tap on the cell.
        iconBase = itemIconUtility.CreateIconObject(reward, iconHolder, 0.88f, 0.88f, OnClick, true);
    }

    /// <summary>
    /// Draws a price or the free text. Callers must have set Remain, since a sold-out row hides the
    /// whole cost group, and a price that is not free must carry a Cost.
    /// </summary>
    void ShowPrice(CellPrice price, float iconScale, string? freeText = null)
    {
        costGroup?.SetActive(Remain != 0);
        costIcon?.Node.SetActive(!price.Free);
        if (price.Free)
        {
            if (priceText != null) priceText.Value = freeText ?? Localization.Get("PackageCellFree");
            return;
        }
        if (price.Cost?.TryToItemData() is { } cost) UiSprites.Load("ItemIcon", PackageStoreIcons.Name(userItemManager, cost), costIcon);
        // Scales are given relative to 0.44, the size used for packages and exchange items: 0.44
        // draws at 1, the energy row's 0.4 at about 0.91.
        if (costIcon != null) costIcon.Node.LocalScale = new Vector2(iconScale / 0.44f);
        if (priceText != null) priceText.Value = price.Cost!.amount.ToString(CultureInfo.InvariantCulture);
    }

    public void SetTimer(long remainTime)
    {
        timer?.Dispose();
        timer = null;
        // A time already over shows zero and starts no timer, so the end callback is not called.
        if (remainTime <= 0)
        {
            if (timerText != null) timerText.Value = PackageRules.Countdown(0);
            return;
        }
        var count = remainTime;
        // The first tick comes at once, so the text never waits a second. With remainTime 3 the
        // ticks show 3, 2, 1 and 0, and the tick after that invokes the callback.
        timer = Observable.Timer(TimeSpan.Zero, TimeSpan.FromSeconds(1), Loop.UnscaledTimeProvider).Subscribe(_ =>
        {
            if (count < 0) eventTimeEndCallback?.Invoke();
            else
            {
                if (timerText != null) timerText.Value = PackageRules.Countdown(count);
                count--;
            }
            Rebuild();
        }).AddTo(this);
    }

    void Rebuild()
    {
        // Routines are started only on an active cell, so one bound while hidden skips the layout
        // pass.
        if (Node.ActiveInHierarchy && IsActiveAndEnabled) StartRoutine(ForceRebuildLayout());
    }

    public IEnumerator ForceRebuildLayout() => PackageStoreIcons.Rebuild(layoutGroup);

    // ---------------- the purchase road ----------------

    public void OnClick()
    {
        // Sold out is read from the group the setup methods switch on at Remain 0, so the tap
        // agrees with what the player sees.
        if (purchasedGroup?.ActiveSelf == true)
        {
            uiManager.ShowAlert(Localization.Get("PackageCellReachLimit"), 2);
            return;
        }
        if (packageSetting is { } package) ClickPackage(package);
        else if (storeSetting is { } store) ClickStoreItem(store);
        else if (energySetting is { } energy) ClickEnergy(energy);
    }

    static string Id(MallPackageSetting p) => p.packageId.ToString(CultureInfo.InvariantCulture);

    void ClickPackage(MallPackageSetting package)
    {
        if (package.isFree)
        {
            // A free package is claimed without asking. The empty second handler takes the
            // completion, so a failure ends here instead of going to R3's unhandled-exception
            // handler; the row itself refreshes through the record subscription.
            userPackageManager.PurchasePackage(Id(package), 1).Subscribe(_ => { }, _ => { });
            return;
        }
        switch (package.packageType)
        {
            case PackageType.StarStore:
                // The picker needs a reward to show and a unit price to count with; without either
                // the tap does nothing.
                if (package.rewardList is not { Length: > 0 } rewards || package.cost is not { Length: > 0 } costs) return;
                OpenPicker(rewards[0].ToItemData(), costs[0], userPackageManager.GetRemainLimit(package.packageId),
                    n => userPackageManager.PurchasePackage(Id(package), n).Subscribe(_ => { }, _ => { }).AddTo(this));
                return;
        }
        // Every other package, gems for real money too, asks first with its rewards and price; the payment road shows the
        // collected rewards itself (only the server's collect grants them).
        _screens.OpenPopup(InjectedObjectID.PackageConfirmPopup, node => ScreenSetup.Call<PackageConfirmPopup>(node, p => p.Setup(package, () =>
        {
            var first = package.cost is { Length: > 0 } c ? c[0] : null;
            // Checked on confirming, not on opening, so the balance is the one held at that
            // moment. Real money is not among the user's items, so such a price skips the check.
            if (first?.assetTypeAsEnum != AssetType.REAL_MONEY && !userItemManager.CheckEnoughCost(package.cost))
            {
                uiManager.ShowAlert(Localization.Get("PackageStoreCostNotEnough"), 2);
                return;
            }
            // Kept, unlike the free claim, so that binding the cell to another row drops it.
            Keep(userPackageManager.PurchasePackage(Id(package), 1));
        })));
    }

    // The result of a purchase started here, dropped by the next binding.
    void Keep(Observable<RewardData[]> purchase)
    {
        // One watched purchase at a time: a new one replaces the last.
        OnTransactionPurchasePackage?.Dispose();
        OnTransactionPurchasePackage = purchase.Subscribe(_ => { }, _ => { }).AddTo(this);
    }

    void ClickStoreItem(StoreItemPoolSetting store)
    {
        if (store.rewardList is not { Length: > 0 } rewards || store.cost is not { Length: > 0 } costs) return;
        var unit = costs[0];
        // The exchange request carries the total cost for the count chosen: a unit price of 30
        // taken 4 times sends 120. The reply is passed to RequestAlert here, while ExchangeStore
        // shows the rewards.
        OpenPicker(rewards[0].ToItemData(), unit, userStoreManager.GetRemainLimit(store.storeId, store.storeItemId), n =>
            userStoreManager.EmitStorePurchase(store.storeId, store.storeItemId, n, [new CostData(unit.assetType, unit.assetId, unit.amount * n)])
                .Subscribe(r => RequestAlert.Show(uiManager, r)).AddTo(this));
    }

    void OpenPicker(ItemData reward, CostData cost, int remain, Action<int> confirm)
    {
        // The upper bound comes from the remaining limit, the amount owned of the cost's item and
        // the unit price.
        var max = PackageRules.PickerMax(remain, userItemManager.GetUserItemCount(cost.ToItemData()), cost.amount);
        // Clamped before the cast, because a bound above the int range, such as 3000000000, would
        // not survive it; it becomes 2147483647.
        _screens.OpenPopup(InjectedObjectID.PackageSelectionConfirmPopup, node =>
            ScreenSetup.Call<PackageSelectionConfirmPopup>(node, p => p.Setup(reward, cost, (int)Math.Min(max, int.MaxValue), confirm)));
    }

    /// <summary>
    /// Uses the same picker popup through its own setup, with no reward, unit cost or bound worked
    /// out here. The confirmed count goes to the energy manager, whose purchase subject then
    /// refreshes the cell.
    /// </summary>
    void ClickEnergy(EnergyPurchaseSetting energy) =>
        _screens.OpenPopup(InjectedObjectID.PackageSelectionConfirmPopup, node =>
            ScreenSetup.Call<PackageSelectionConfirmPopup>(node, p => p.SetupEnergy(energy, n =>
                userEnergyPurchaseManager.Purchase(energy.gameSystem, n).Subscribe(r => RequestAlert.Show(uiManager, r)).AddTo(this), -1)));

    protected override void OnDestroy()
    {
        // Each field holds the latest subscription, so disposing the three stops ticks and
        // refreshes from reaching a destroyed cell.
        timer?.Dispose();
        OnTransactionPurchasePackage?.Dispose();
        onPurchasePackage?.Dispose();
    }
}

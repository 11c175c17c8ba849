using System.Collections;
using System.Globalization;
using Engine.Core;
using Engine.Storage;
using Engine.Ui;
using Game.Core;
using Game.Core.Installers;
using Game.Data.Economy;
using Game.Data.Progression;
using Game.Screens.Store.Packages;
using Game.Settings;
using Game.Ui;
using Game.Ui.Common;
using Game.Ui.Images;
using Game.Ui.Theme;
using R3;

namespace Game.Screens.Store.TriggerPackage;

/// <summary>
/// The store's first tab: the triggered packages on offer, a tab each when there are several. When the shown one ends
/// (time up, or its reward popup closed) the list is read again; with none left the store turns to its package store.
/// </summary>
public sealed partial class TriggerPackage(UserPackageManager userPackageManager) : Component
{
    public MallPackageSetting[] packages = [];
    public IStorePage? storePage;
    public TabBar? tabBar;
    public Node? tabContainer;
    public TriggerPackageContent? content;
    IDisposable? _tabs;

    public void Setup(IStorePage? storePage)
    {
        this.storePage = storePage;
        packages = userPackageManager.GetDisplayTriggerPackage(PackageType.Trigger);
        if (tabBar == null || tabContainer == null) return;
        tabContainer.SetActive(packages.Length > 1);
        if (packages.Length == 0) return;
        if (packages.Length == 1)
        {
            content?.Setup(packages[0], EventTimeEndCallback);
            return;
        }
        foreach (var cell in tabBar.cells) cell.Node.Destroy();
        tabBar.cells.Clear();
        foreach (var row in packages)
        {
            var tab = PopupParts.TextTab("TriggerTab" + tabBar.cells.Count, Localization.Get("TriggerPackage_tab_name_" + row.packageId.ToString(CultureInfo.InvariantCulture)), 150, 56);
            tab.Node.SetParent(tabContainer);
            tabBar.cells.Add(tab);
            tab.SetupEditor(tabBar);
            tab.Setup();
        }
        tabBar.curTabbar ??= new ReactiveProperty<TabBarCell?>(null);
        _tabs?.Dispose();
        _tabs = tabBar.curTabbar.Subscribe(cell =>
        {
            if (cell != null) SwitchPage(cell.index);
        });
        if (tabBar.curTabbar.Value == tabBar.cells[0]) SwitchPage(0);
        else tabBar.curTabbar.Value = tabBar.cells[0];
    }

    public void SwitchPage(int index)
    {
        if (index >= 0 && index < packages.Length) content?.Setup(packages[index], EventTimeEndCallback);
    }

    public void EventTimeEndCallback()
    {
        if (userPackageManager.GetDisplayTriggerPackage(PackageType.Trigger).Length > 0) Setup(storePage);
        else storePage?.Setup((int)StoreSubPage.PackageStore, false);
    }

    protected override void OnDestroy() => _tabs?.Dispose();
}

/// <summary>
/// One triggered package: its banner (the downloaded picture, or a themed banner with its first reward), the countdown
/// to its expiry, its rewards, the talk box and the price. A purchase's rewards, once their popup closes, end the offer.
/// </summary>
public sealed partial class TriggerPackageContent(IServiceProvider services, UIManager uiManager, UserPackageManager userPackageManager,
    ItemIconUtility itemIconUtility, GameTime? gameTime = null) : Component
{
    public const string BannerFolder = "/Images/TriggerBanner/";

    public MallPackageSetting? setting;
    public Action? eventTimeEndCallback;
    public ImageFromFile? bannerImage;
    public Node? fallbackBanner, fallbackIconHolder, rewardHolder, costIcon, purchaseButton;
    public Text? countdownText, talkText, costText;
    public Node[] layoutGroup = [];
    public long Remain { get; private set; }
    IDisposable? _timer, _onPurchase, _purchase;
    Routine? _waitClose;

    GameTime Clock => gameTime ?? GameTime.Instance;

    /// <summary>The banner's file, or null for a banner path that is not one plain file name.</summary>
    public static string? BannerPath(string? bannerPath) => SafePath.IsPlainName(bannerPath) ? BannerFolder + bannerPath : null;

    public void Setup(MallPackageSetting setting, Action? eventTimeEndCallback)
    {
        // Another package shown: the latch of the one before comes down, so its button is not left dead.
        ReleasePurchase();
        this.setting = setting;
        this.eventTimeEndCallback = eventTimeEndCallback;
        if (userPackageManager.GetUserRecord(setting.packageId) is not { } record) return;
        var first = setting.rewardList is [var reward, ..] ? reward.ToItemData() : null;
        Icons(fallbackIconHolder, first == null ? [] : [first], 1.1f);
        if (BannerPath(setting.bannerPath) is { } path) bannerImage?.LoadTex(path);
        SetTimer(record.expiryTime / 1000 - Clock.ServerUnixForCountDown);
        Icons(rewardHolder, (setting.rewardList ?? []).Select(r => r.ToItemData()), 0.94f);
        if (talkText != null) talkText.Value = Localization.Get("TriggerPackagePopup_TalkBox_" + setting.packageId.ToString(CultureInfo.InvariantCulture));
        var cost = setting.cost is [var c, ..] ? c : null;
        if (costIcon != null)
        {
            foreach (var child in costIcon.Children.ToList()) child.Destroy();
            if (cost?.TryToItemData() is { } item && itemIconUtility.CreateIconObject(item, costIcon, 0.4f, 0.4f, null, true) is UserItemIconController icon)
            {
                icon.SetFrameVisible(false);
                icon.amountText?.Node.SetActive(false);
            }
        }
        if (costText != null) costText.Value = (cost?.amount ?? 0).ToString(CultureInfo.InvariantCulture);
        Rebuild();
        // Only the answer for this package is this block's: another package's purchase is another screen's to show.
        _onPurchase?.Dispose();
        _onPurchase = userPackageManager.OnPurchaseSubject.Where(r => r.userRecord?.packageId == setting.packageId).Subscribe(r =>
        {
            var popup = StoreRewards.Show(services, uiManager, (r.rewards ?? []).Select(x => x.ToItemData()));
            if (popup != null) popup.onCloseDelegate += () => eventTimeEndCallback?.Invoke();
            else eventTimeEndCallback?.Invoke();
        }).AddTo(this);
    }

    void Icons(Node? holder, IEnumerable<ItemData> items, float scale)
    {
        if (holder == null) return;
        foreach (var child in holder.Children.ToList()) child.Destroy();
        foreach (var item in items) itemIconUtility.CreateIconObject(item, holder, scale, scale, null, true);
    }

    void Rebuild() => StartRoutine(RebuildAtFrameEnd());

    // Texts change size: the layout groups are rebuilt once the frame's changes are in.
    IEnumerator RebuildAtFrameEnd()
    {
        yield return null;
        foreach (var group in layoutGroup) LayoutRebuilder.ForceRebuild(group);
    }

    /// <summary>Counts R, R − 1, …, 0 once a second from now, and ends on the tick after 0; nothing left at the start shows the end text only.</summary>
    public void SetTimer(long remainTime)
    {
        _timer?.Dispose();
        _timer = null;
        Remain = remainTime;
        if (remainTime <= 0)
        {
            if (countdownText != null) countdownText.Value = Localization.Format("TriggerPackagePopup_end");
            return;
        }
        _timer = Observable.Timer(TimeSpan.Zero, TimeSpan.FromSeconds(1), Loop.UnscaledTimeProvider).Subscribe(_ =>
        {
            if (Remain < 0) SetTimeUp();
            else
            {
                if (countdownText != null) countdownText.Value = Localization.Format("TirggerPackagePopup_remain_time", Utility.TimeLeftString(Remain, false, false, false));
                Remain--;
            }
            Rebuild();
        }).AddTo(this);
    }

    public void SetTimeUp()
    {
        _timer?.Dispose();
        _timer = null;
        if (countdownText != null) countdownText.Value = Localization.Format("TriggerPackagePopup_end");
        eventTimeEndCallback?.Invoke();
    }

    /// <summary>True while a purchase started here waits for its answer; the button does nothing meanwhile.</summary>
    public bool Purchasing => _purchase != null;

    /// <summary>
    /// Buys the package; real money yields its rewards (their popup opened by the purchase road), whose close ends the offer.
    /// The latch holds until the purchase ends: answered, refused, timed out, or another package shown.
    /// </summary>
    public void OnClickPurchase()
    {
        if (setting is not { } package || _purchase != null) return;
        // Real money is spent only once its confirmation, naming the price, is confirmed.
        if (package.cost is [{ assetTypeAsEnum: AssetType.REAL_MONEY }, ..] && !package.isFree)
            new ScreenOpener(services, uiManager).OpenPopup(InjectedObjectID.PackageConfirmPopup,
                node => ScreenSetup.Call<PackageConfirmPopup>(node, p => p.Setup(package, () => Purchase(package))));
        else Purchase(package);
    }

    void Purchase(MallPackageSetting package)
    {
        if (setting != package || _purchase != null || IsDestroyed) return;
        var ended = false;
        var purchase = userPackageManager.PurchasePackage(package.packageId.ToString(CultureInfo.InvariantCulture), 1).Subscribe(_ =>
        {
            StopRoutine(_waitClose);
            _waitClose = StartRoutine(EndWhenRewardsClosed());
        }, _ =>
        {
            ended = true;
            _purchase = null;
        });
        if (!ended) _purchase = purchase;
    }

    void ReleasePurchase()
    {
        _purchase?.Dispose();
        _purchase = null;
    }

    // The purchase road opened the reward popup itself; the offer ends when it is closed.
    IEnumerator EndWhenRewardsClosed()
    {
        yield return null;
        while (uiManager.popup.DescendantsAndSelf().Any(n => n.GetComponent<CommonRewardPopup>() is { IsRemoved: false })) yield return null;
        eventTimeEndCallback?.Invoke();
    }

    protected override void OnDestroy()
    {
        _timer?.Dispose();
        ReleasePurchase();
    }
}

/// <summary>The popup of a newly triggered package; the offer's end closes it.</summary>
public sealed partial class TriggerPackagePopup(IServiceProvider diContainer) : PopupContainer(diContainer), ITriggerPackagePopup
{
    public TriggerPackageContent? content;

    public void Setup(MallPackageSetting packageSetting) => content?.Setup(packageSetting, OnClose);
}

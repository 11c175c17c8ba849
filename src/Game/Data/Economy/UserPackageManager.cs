using System.Collections;
using Engine.Ui;
using Game.Core;
using Game.Core.Installers;
using Game.Core.Records;
using Game.Data.Progression;
using Game.Net;
using Game.Net.Login;
using Game.Net.Records;
using Game.Settings;
using Game.Ui;
using Game.Ui.Common;
using R3;

namespace Game.Data.Economy;

/// <summary>The popup that offers one triggered package (a store screen).</summary>
public interface ITriggerPackagePopup
{
    void Setup(MallPackageSetting setting);
}

/// <summary>
/// The player's purchase records of the package mall: which packages are on display and how many purchases
/// of each are left, the purchase on its three roads (free, in-game currency, real money), the triggered
/// packages and their popups, and the store's notice dots.
/// </summary>
public sealed class UserPackageManager : ITriggerPackages
{
    public const string GetUserData = "Package:GetUserData";
    public const string PurchasePackageEvent = "Package:PurchasePackage";
    public const string PackageUserData = "PackageUserData";
    public const string ProductSettingNotFound = "Product setting not found";

    public class PurchasePackageQuery
    {
        public int packageId { get; set; }
        public int amount { get; set; }
    }

    public class UserPackageRecordResponse
    {
        public UserMallPackageRecord[]? userRecords { get; set; }
    }

    public class PurchasePackageResponse
    {
        public UserMallPackageRecord? userRecord { get; set; }
        public RewardData[]? rewards { get; set; }
    }

    readonly Lazy<UIManager> uiManager;
    readonly UserPaymentManager userPaymentManager;
    readonly NodeSocket socket;
    readonly PendingRequests pending;
    readonly GameAccountManager gameAccountManager;
    readonly MallPackageSettingManager mallPackageSettingManager;
    readonly EnergyPurchaseSettingManager energyPurchaseSettingManager;
    readonly UserEnergyPurchaseManager userEnergyPurchaseManager;
    readonly ServerSettingManager serverSettingManager;
    readonly ScreenTemplateRegistry templates;

    readonly Subject<PurchasePackageResponse> _onPurchaseSubject = new();
    readonly Subject<MallPackageSetting> _onTransactionPurchasePackage = new();
    readonly Subject<UserMallPackageRecord> _onRecordUpdateSubject = new();
    readonly Subject<int> _onTriggerPackageAdded = new();
    readonly List<int> _triggerPackageCollection = new();
    readonly PlayerPrefsManager? playerPrefsManager;

    /// <summary>The preference that keeps, across restarts, the offer of a triggered package whose popup was shown (its expiry).</summary>
    public const string ViewedTriggerKeyPrefix = "viewedTriggerPackage_";

    public UserPackageManager(Lazy<UIManager> uiManager, UserPaymentManager userPaymentManager, NodeSocket socket, PendingRequests pending, GameAccountManager gameAccountManager,
        MallPackageSettingManager mallPackageSettingManager, EnergyPurchaseSettingManager energyPurchaseSettingManager, UserEnergyPurchaseManager userEnergyPurchaseManager,
        ServerSettingManager serverSettingManager, ScreenTemplateRegistry templates, PlayerPrefsManager? playerPrefsManager = null)
    {
        this.playerPrefsManager = playerPrefsManager;
        this.uiManager = uiManager;
        this.userPaymentManager = userPaymentManager;
        this.socket = socket;
        this.pending = pending;
        this.gameAccountManager = gameAccountManager;
        this.mallPackageSettingManager = mallPackageSettingManager;
        this.energyPurchaseSettingManager = energyPurchaseSettingManager;
        this.serverSettingManager = serverSettingManager;
        this.templates = templates;
        this.userEnergyPurchaseManager = userEnergyPurchaseManager;
    }

    /// <summary>The clock of the limits and offers; the process-wide one unless set.</summary>
    public GameTime? Clock { get; set; }

    GameTime Time => Clock ?? GameTime.Instance;

    /// <summary>The player's package records by package id; a newer record replaces the older one.</summary>
    public Dictionary<int, UserMallPackageRecord> userMallPackageRecordDict { get; } = new();

    /// <summary>Every answer of a free or in-game-currency purchase.</summary>
    public Observable<PurchasePackageResponse> OnPurchaseSubject => _onPurchaseSubject;

    /// <summary>The package of every completed real-money purchase.</summary>
    public Observable<MallPackageSetting> OnTransactionPurchasePackage => _onTransactionPurchasePackage;

    /// <summary>Every record stored, from any source.</summary>
    public Observable<UserMallPackageRecord> OnRecordUpdateSubject => _onRecordUpdateSubject;

    /// <summary>Triggered packages still on offer that were not shown yet; ids are only ever added.</summary>
    public IReadOnlyList<int> triggerPackageCollection => _triggerPackageCollection;

    public Observable<int> onTriggerPackageAdded => _onTriggerPackageAdded;

    /// <summary>Packages whose trigger popup was opened in this process (the preferences keep the offers shown before).</summary>
    public List<int> viewedTrigger { get; } = new();

    public void Register()
    {
        socket.SubscribeResponseForArray<UserMallPackageRecord>(PackageUserData).Subscribe(records => Store(records));
        socket.SubscribeResponseFor<UserPackageRecordResponse>(GetUserData).Subscribe(r => Store(r?.userRecords));
        socket.SubscribeResponseFor<PurchasePackageResponse>(PurchasePackageEvent).Subscribe(r =>
        {
            if (r == null) return;
            if (r.userRecord != null) OnRecordUpdate(r.userRecord);
            _onPurchaseSubject.OnNext(r);
        });
    }

    public void EmitGetRecord() => socket.EmitAction(GetUserData, "", true);

    public UserMallPackageRecord? GetRecord(int packageId) => userMallPackageRecordDict.GetValueOrDefault(packageId);

    public UserMallPackageRecord? GetUserRecord(int packageId) => GetRecord(packageId);

    MallPackageSetting? Setting(int packageId) => mallPackageSettingManager.GetSetting(packageId.ToString(System.Globalization.CultureInfo.InvariantCulture));

    void Store(UserMallPackageRecord?[]? records)
    {
        foreach (var r in records ?? [])
            if (r != null) OnRecordUpdate(r);
    }

    /// <summary>Stores the record; a triggered package still on offer and not yet shown joins the popup queue.</summary>
    public void OnRecordUpdate(UserMallPackageRecord record)
    {
        userMallPackageRecordDict[record.packageId] = record;
        if (record.packageType == PackageType.Trigger && Setting(record.packageId) != null && FromMs(record.expiryTime) > Time.ServerTime
            && !Viewed(record) && !_triggerPackageCollection.Contains(record.packageId))
        {
            _triggerPackageCollection.Add(record.packageId);
            _onTriggerPackageAdded.OnNext(record.packageId);
        }
        _onRecordUpdateSubject.OnNext(record);
    }

    static DateTime FromMs(long ms) => Utility.date1970.AddMilliseconds(ms);

    static string ViewedKey(int packageId) => ViewedTriggerKeyPrefix + packageId.ToString(System.Globalization.CultureInfo.InvariantCulture);

    static string Offer(UserMallPackageRecord record) => record.expiryTime.ToString(System.Globalization.CultureInfo.InvariantCulture);

    // An offer's popup shows once, whatever restarts come before it ends; the same package triggered again (a new expiry) shows again.
    bool Viewed(UserMallPackageRecord record) =>
        viewedTrigger.Contains(record.packageId) || playerPrefsManager?.LoadString(ViewedKey(record.packageId), "") == Offer(record);

    // ---------------- purchase ----------------

    /// <summary>
    /// Buys <paramref name="amount"/> of a package. A free or in-game-currency package sends the purchase; its answer
    /// comes on <see cref="OnPurchaseSubject"/> and the result ends without a value once it is in, refused (its alert
    /// shown) or timed out, so that a caller's latch comes down. A real-money package takes the real-money road, one
    /// unit per order; the result yields the rewards after the reward popup opened. The cost check before an in-game
    /// purchase is the screen's.
    /// </summary>
    public Observable<RewardData[]> PurchasePackage(string packageId, int amount)
    {
        var row = mallPackageSettingManager.GetSetting(packageId);
        if (row == null) return Observable.Throw<RewardData[]>(new InvalidOperationException(ProductSettingNotFound));
        var firstCost = row.cost is { Length: > 0 } costs ? costs[0] : null;
        if (row.isFree || firstCost == null || !AssetTypeNames.TryParse(firstCost.assetType, out var type) || type != AssetType.REAL_MONEY)
        {
            var answered = new ReplaySubject<RewardData[]>(1);
            pending.Wait(PurchasePackageEvent, r =>
            {
                RequestAlert.Show(uiManager.Value, r);
                answered.OnCompleted();
            });
            socket.EmitData(PurchasePackageEvent, new PurchasePackageQuery { packageId = row.packageId, amount = amount });
            return answered;
        }
        var id = row.packageId.ToString(System.Globalization.CultureInfo.InvariantCulture);
        return userPaymentManager.PurchaseWithRealMoney(id, ProductType.Package, firstCost.amount, _ => new RealMoneyProduct(row.name ?? "", row.description ?? ""),
            rewards =>
            {
                EmitGetRecord();
                ShowRewards(rewards);
                _onTransactionPurchasePackage.OnNext(row);
            });
    }

    void ShowRewards(RewardData[] rewards)
    {
        var popup = uiManager.Value.ShowPopup<CommonRewardPopup>(templates.Get(InjectedObjectID.CommonRewardPopup));
        popup.Setup(rewards.Select(r => new ItemData(r)).ToList(), "");
    }

    // ---------------- purchases left ----------------

    /// <summary>
    /// Purchases of the package left now; -1 for an unlimited one. Purchases not made in past reset periods
    /// accumulate up to the row's <c>resetMaxLimit</c>.
    /// </summary>
    public int GetRemainLimit(int packageId)
    {
        var row = Setting(packageId);
        if (row == null) return 0;
        if (row.purchaseLimit == 0) return -1;
        var start = Utility.date1970;
        if (row.afterServerDay != 0 && serverSettingManager.loggedInServerInfo is { } server)
            start = Max(start, Time.DailyResetTimeOf(server.releaseDate.AddDays(row.afterServerDay - 1)).AddDays(-1));
        if (row.afterAccDay != 0 && gameAccountManager.currentUserProfile is { } profile)
            start = Max(start, Time.DailyResetTimeOf(profile.createTime.AddDays(row.afterAccDay - 1)).AddDays(-1));
        if (row.timeSlotDetail is { } slot && slot.startTime > start) start = slot.startTime;
        int left;
        if (GetRecord(packageId) is { } record)
        {
            start = FromMs(record.lastResetTime);
            left = record.purchaseLimit - record.purchaseCount;
        }
        else left = row.purchaseLimit;
        var reset = row.resetDetail ?? new ResetDetail();
        left += GetResetCount(reset, start) * row.purchaseLimit;
        if (reset.resetType != ResetType.Never) left = Math.Min(left, reset.resetMaxLimit);
        return Math.Max(left, 0);
    }

    static DateTime Max(DateTime a, DateTime b) => a > b ? a : b;

    /// <summary>The number of limit refills since <paramref name="lastResetTime"/>; none before the first daily reset has passed.</summary>
    public int GetResetCount(ResetDetail resetDetail, DateTime lastResetTime)
    {
        var time = Time;
        if (time.CountDateResetDays(lastResetTime) < 1) return 0;
        var period = resetDetail.resetPeriod;
        if (period <= 0) return 0;
        switch (resetDetail.resetType)
        {
            case ResetType.Daily:
                var days = time.CountDateResetDays(lastResetTime);
                return days >= period ? days / period : 0;
            case ResetType.Weekly:
                var weeks = time.CountDateResetWeeks(time.ServerTime, lastResetTime, 1);
                return weeks >= period ? weeks / period : 0;
            case ResetType.Monthly:
                var months = time.CountDateResetMonths(time.ServerTime, lastResetTime, 1);
                return months > period ? months / period : 0;
            default:
                return 0;
        }
    }

    // ---------------- display ----------------

    /// <summary>
    /// The packages of the type the player may see now, one per group (the largest package id), groups in the
    /// order of their first row. Day counts run from the daily reset that starts the current server day.
    /// </summary>
    public MallPackageSetting[] GetDisplayPackages(PackageType packageType)
    {
        if (gameAccountManager.currentUserProfile is not { } p) return [];
        var time = Time;
        var today = time.DailyResetTimeOf(time.ServerTime);
        int DayOf(DateTime from) => (int)Math.Floor((today - time.DailyResetTimeOf(from)).TotalDays) + 1;
        var serverDay = serverSettingManager.loggedInServerInfo is { } server ? DayOf(server.releaseDate) : 1;
        var accountDay = DayOf(p.createTime);
        var groups = new List<(int groupId, MallPackageSetting row)>();
        foreach (var row in mallPackageSettingManager.GetMallPackageSettings(packageType))
        {
            if (p.level < row.level || p.vipLevel < row.vipLevel) continue;
            if (!Beyond(p.chapter, p.battleIndex, row.chapter, row.battleIndex) || !Beyond(p.HChapter, p.HBattleIndex, row.HChapter, row.HBattleIndex)) continue;
            if (serverDay < row.afterServerDay || accountDay < row.afterAccDay) continue;
            if (!Unlocked(row)) continue;
            var i = groups.FindIndex(g => g.groupId == row.groupId);
            if (i < 0) groups.Add((row.groupId, row));
            else if (row.packageId > groups[i].row.packageId) groups[i] = (row.groupId, row);
        }
        return groups.Select(g => g.row).ToArray();
    }

    static bool Beyond(int chapter, int battle, int needChapter, int needBattle) =>
        chapter > needChapter || (chapter == needChapter && battle > needBattle);

    // The package that unlocks this one must have been bought often enough in its current reset period.
    bool Unlocked(MallPackageSetting row)
    {
        if (row.unlockedBy == 0 || row.unlockedLimit == 0) return true;
        if (GetRecord(row.unlockedBy) is not { } record) return false;
        var reset = Setting(row.unlockedBy)?.resetDetail ?? new ResetDetail();
        return Utility.IsTimeAfterResetPeriod(reset, record.purchaseTime) && record.purchaseCount >= row.unlockedLimit;
    }

    /// <summary>The triggered packages of the type on offer to the player now, in record order.</summary>
    public MallPackageSetting[] GetDisplayTriggerPackage(PackageType packageType)
    {
        var now = Time.ServerTime;
        var list = new List<MallPackageSetting>();
        foreach (var record in userMallPackageRecordDict.Values)
        {
            if (record.packageType != packageType || Setting(record.packageId) is not { } row) continue;
            if (GetRemainLimit(record.packageId) == 0) continue;
            if (FromMs(record.expiryTime) > now) list.Add(row);
        }
        return list.ToArray();
    }

    /// <summary>
    /// Opens the popup of each queued triggered package still on offer and not yet shown, one after the other,
    /// waiting for each to close. It walks the queue as it was when it started: an id queued meanwhile waits for the next run.
    /// </summary>
    public IEnumerator ShowTriggerPackagePopup()
    {
        var offered = GetDisplayTriggerPackage(PackageType.Trigger);
        foreach (var id in _triggerPackageCollection.ToArray())
        {
            if (viewedTrigger.Contains(id) || offered.FirstOrDefault(r => r.packageId == id) is not { } row) continue;
            var popup = uiManager.Value.ShowPopup<PopupContainerBase>(templates.Get(InjectedObjectID.TriggerPackagePopup));
            popup.Node.GetComponentInChildren<ITriggerPackagePopup>(includeInactive: true)?.Setup(row);
            viewedTrigger.Add(id);
            if (GetRecord(id) is { } record) playerPrefsManager?.SaveString(true, ViewedKey(id), Offer(record));
            while (!popup.Node.IsDestroyed) yield return null;
        }
    }

    // ---------------- notice dots ----------------

    /// <summary>True when a free package with purchases left is on display, or, for the star store, the next energy purchase is free.</summary>
    public bool HasNoticePoint(PackageType packageType)
    {
        if (GetDisplayPackages(packageType).Any(r => r.isFree && GetRemainLimit(r.packageId) > 0)) return true;
        if (packageType != PackageType.StarStore) return false;
        var row = energyPurchaseSettingManager.GetSetting(nameof(GameSystem.Profile));
        return userEnergyPurchaseManager.GetRemainLimit(GameSystem.Profile) >= 1 && row != null && userEnergyPurchaseManager.GetCost(row, 1).Count == 0;
    }

    public bool PackageStoreTapHasNoticePoint() => HasNoticePoint(PackageType.Normal) || HasNoticePoint(PackageType.StarStore);
}

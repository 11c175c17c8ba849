/*
 * Runs the battle-pass tab: choosing a track, showing its grades and levels, claiming rewards and
 * opening the purchase. The page reacts to its current tab by replacing the block, and the block
 * reacts to its grade tab through SwitchPage, which shows cached rows or requests the grade's
 * record. Records come back through UserBattlePassManager.userRecord to OnRecord, which builds or
 * updates the row holders and passes them to the scroll list. A cell draws one holder and sends
 * claims; its claimed marks change when a later record updates that holder. Setup must set the
 * track and the current grade before the tabs are built, because the record filter and the first
 * selection read them.
 */
using System.Collections;
using System.Globalization;
using Engine.Core;
using Engine.Ui;
using Game.Core;
using Game.Core.Installers;
using Game.Data.Economy;
using Game.Data.Progression;
using Game.Net;
using Game.Net.Records;
using Game.Settings;
using Game.Ui;
using Game.Ui.Common;
using Game.Ui.Images;
using Game.Ui.Lists;
using Game.Ui.Theme;
using R3;

namespace Game.Screens.Store.BattlePass;

/// <summary>The store's battle-pass tab: a tab per track (blocked for a track without rows), each shown by a new <see cref="BattlePass"/> block.</summary>
public sealed partial class BattlePassPage(IServiceProvider services, BattlePassSettingManager battlePassSettingManager) : Component
{
    public TabBar? tabBar;
    public Node? blockHolder;
    public UiTemplate? battlePassPrefab;
    public BattlePass? battlePass;

    /// <summary>
    /// Blocks the tabs without rows first, so that the default choice below can skip them, and only
    /// then starts listening to the current tab.
    /// </summary>
    protected override void Start()
    {
        if (tabBar == null) return;
        foreach (var cell in tabBar.cells)
            if (battlePassSettingManager.GetSettingDict((BattlePassType)cell.index) is not { Count: > 0 }) cell.state.Value = TabbarCellState.Block;
        tabBar.curTabbar ??= new ReactiveProperty<TabBarCell?>(null);
        // Subscribing to a ReactiveProperty delivers its present value at once, so a tab that is
        // already current gets its block here without a click. Null means no tab and is ignored.
        tabBar.curTabbar.Subscribe(cell =>
        {
            if (cell != null) Setup((BattlePassType)cell.index);
        }).AddTo(this);
        // Runs only when nothing is selected yet. Assigning the value triggers Setup through the
        // subscription above; if every tab is blocked it stays null and no block is made.
        if (tabBar.curTabbar.Value == null) tabBar.curTabbar.Value = tabBar.cells.FirstOrDefault(c => c.state.Value != TabbarCellState.Block);
    }

    /// <summary>Shows a track in a new block. It lowers no input blocker: the block's own entry animation holds and releases its own.</summary>
    public void Setup(BattlePassType battlePassId)
    {
        // Only one block lives at a time. Destroying the old one also ends its subscriptions, so
        // it stops reacting to records meant for its successor.
        battlePass?.Node.Destroy();
        battlePass = null;
        if (battlePassPrefab == null || blockHolder == null) return;
        battlePass = battlePassPrefab.Instantiate(services, blockHolder).GetComponentInChildren<BattlePass>(includeInactive: true);
        battlePass?.Setup(battlePassId);
    }
}

/// <summary>
/// One track: a tab per grade, the grade's rows (built once per grade from its first record, then updated in place by
/// claims), the purchase of the grade's pass and the track's benefits.
/// </summary>
public sealed partial class BattlePass(IServiceProvider services, UIManager uiManager, PendingRequests pending, UserBattlePassManager userBattlePassManager,
    BattlePassSettingManager battlePassSettingManager, BattlePassProductSettingManager battlePassProductSettingManager) : Component
{
    /// <summary>
    /// Set first in Setup; the handlers compare incoming products, statuses and records with it and
    /// drop those of other tracks.
    /// </summary>
    public BattlePassType passType;
    public int currentGrade = 1;
    public OrderedDictionary<int, List<BattlePassSetting>>? settingDict;
    /// <summary>
    /// Rows by grade, kept while the block lives. A grade missing here has not had its rows built
    /// yet, which is what makes SwitchPage request its record.
    /// </summary>
    public readonly Dictionary<int, List<BattlePassCellHolder>> holderDict = new();
    /// <summary>
    /// The last record received for each grade, including grades not on screen, so that SwitchPage
    /// can tell at once whether the pass is purchased.
    /// </summary>
    public readonly Dictionary<int, BattlePassUserRecord> recordDict = new();
    /// <summary>
    /// The product of the grade on screen, or null when that grade is not sold; ShowPurchased
    /// depends on it being current.
    /// </summary>
    public BattlePassProductSetting? productSetting;
    public TabBar? gradeBar;
    public Node? gradeContainer, purchaseButton, purchasedButton;
    public Text? purchaseCountText, currentTabText, hintsText, bannerText;
    public ImageFromFile? bannerImage;
    public UIScrollModule? scrollview;
    public UiTemplate? cellPrefab;
    /// <summary>
    /// Whether the list has had its one SetData call; later lists go through UpdateData.
    /// </summary>
    bool _filled;
    /// <summary>
    /// Held apart from the AddTo subscriptions because SetupTabBar may run again and must end the
    /// earlier one itself.
    /// </summary>
    IDisposable? _gradeTabs;
    Routine? _entry;

    internal UIManager Ui => uiManager;
    internal IServiceProvider Services => services;
    internal PendingRequests Pending => pending;
    internal UserBattlePassManager Passes => userBattlePassManager;
    /// <summary>
    /// The rows last handed to SetupScrollview, recorded even when there is no scroll view to draw
    /// them.
    /// </summary>
    public List<BattlePassCellHolder> Shown { get; private set; } = new();

    protected override void Awake()
    {
        // A purchase changes both the grade's record and the track's purchase count, so both are
        // requested again. The product's own grade is used, since it need not be the one on
        // screen.
        userBattlePassManager.onPurchasePass.Subscribe(product =>
        {
            if (product.passType != passType) return;
            userBattlePassManager.EmitGetRecord(product.passType, product.grade);
            userBattlePassManager.EmitGetBenefitStatus(product.passType);
        }).AddTo(this);
        userBattlePassManager.benefitStatus.Subscribe(status =>
        {
            if (status.passType == passType && purchaseCountText != null) purchaseCountText.Value = Localization.Format("BattlePassServerRewardCount", status.purchaseCount);
        }).AddTo(this);
        userBattlePassManager.userRecord.Subscribe(OnRecord).AddTo(this);
    }

    /// <summary>
    /// Looked up on each use, so a hint or a set of rows uses the level known at the time it is
    /// made.
    /// </summary>
    int Level => userBattlePassManager.GetCurrentLevel(passType);

    /// <summary>
    /// Fills the block for a track. The grade is read before SetupTabBar because that method
    /// selects the tab matching currentGrade; a track without settings gets an empty tab list.
    /// </summary>
    public void Setup(BattlePassType passType)
    {
        this.passType = passType;
        userBattlePassManager.EmitGetBenefitStatus(passType);
        currentGrade = userBattlePassManager.GetUserCurrentGrade(passType);
        settingDict = battlePassSettingManager.GetSettingDict(passType);
        SetupTabBar(settingDict?.Keys.ToList() ?? []);
        var name = passType.ToString();
        bannerImage?.LoadTex(string.Format(CultureInfo.InvariantCulture, "/Images/BattlePass/BattlePass_banner_{0}.png", name));
        if (bannerText != null) bannerText.Value = Localization.Get("BattlePassTitle_" + name);
        Hints();
    }

    void Hints()
    {
        if (hintsText != null) hintsText.Value = Localization.Format(string.Format(CultureInfo.InvariantCulture, "BattlePass{0}Notice", passType), Level);
    }

    /// <summary>
    /// Serves both the tab's caption and the heading above the list, so the two read the same text.
    /// Grade 2 of a track gives "BattlePassSubTab_", the track's name and "_2".
    /// </summary>
    static string TabKey(BattlePassType passType, int grade) => string.Format(CultureInfo.InvariantCulture, "BattlePassSubTab_{0}_{1}", passType, grade);

    /// <summary>
    /// Rebuilds the grade tabs and ends by showing currentGrade, whether or not a tab for it
    /// exists.
    /// </summary>
    public void SetupTabBar(List<int> grades)
    {
        if (gradeBar == null || gradeContainer == null) return;
        foreach (var cell in gradeBar.cells) cell.Node.Destroy();
        gradeBar.cells.Clear();
        foreach (var grade in grades)
        {
            var tab = PopupParts.TextTab("GradeTab" + grade.ToString(CultureInfo.InvariantCulture), Localization.Get(TabKey(passType, grade)), 104, 54);
            tab.Node.SetParent(gradeContainer);
            gradeBar.cells.Add(tab);
            tab._tabBar = gradeBar;
            // The index is the grade number and not the position: grades 1 and 3 give indices 1
            // and 3, and SwitchPage takes the index as a grade directly.
            tab.index = grade;
            tab.Setup();
        }
        gradeBar.curTabbar ??= new ReactiveProperty<TabBarCell?>(null);
        // The previous subscription has to end first, or a later tab change would call SwitchPage
        // once for each rebuild.
        _gradeTabs?.Dispose();
        _gradeTabs = gradeBar.curTabbar.Subscribe(cell =>
        {
            if (cell != null) SwitchPage(cell.index);
        });
        // Three cases lead to SwitchPage. If the matching tab is already current, assigning it
        // again would not notify, so the call is direct. If another value is current, the
        // assignment notifies the subscription. If no tab matches, the value becomes null, which
        // the subscription ignores, so the last line makes the call.
        var current = gradeBar.cells.FirstOrDefault(c => c.index == currentGrade);
        if (current != null && gradeBar.curTabbar.Value == current) SwitchPage(currentGrade);
        else gradeBar.curTabbar.Value = current;
        if (current == null) SwitchPage(currentGrade);
    }

    /// <summary>
    /// Shows a grade. The product is looked up before ShowPurchased, which reads it, and
    /// currentGrade is set before any request, because OnRecord draws only rows of the current
    /// grade.
    /// </summary>
    public void SwitchPage(int grade)
    {
        productSetting = battlePassProductSettingManager.GetSetting(passType, grade);
        if (productSetting != null && purchaseButton?.FindDeep("Label")?.GetComponent<Text>() is { } label)
            label.Value = Localization.Format("BattlePassPurchaseButton", productSetting.price);
        ShowPurchased(recordDict.TryGetValue(grade, out var record) && record.purchased);
        currentGrade = grade;
        if (currentTabText != null) currentTabText.Value = Localization.Get(TabKey(passType, grade));
        // A grade without levels clears the list and sends no request.
        if (battlePassSettingManager.GetSettingsByGrade(passType, grade) is not { Count: > 0 })
        {
            SetupScrollview([], false);
            return;
        }
        // Rows built earlier are shown straight away; otherwise the record is requested and
        // OnRecord fills the list when it arrives.
        if (holderDict.TryGetValue(grade, out var holders)) SetupScrollview(holders, false);
        else userBattlePassManager.EmitGetRecord(passType, grade);
    }

    // A grade the product table does not sell has no purchase button: there is no price to show nor product to pay.
    void ShowPurchased(bool purchased)
    {
        // Not purchased and sold shows the purchase button, purchased shows the purchased one, and
        // not purchased with no product hides both.
        purchaseButton?.SetActive(!purchased && productSetting != null);
        purchasedButton?.SetActive(purchased);
    }

    /// <summary>A record of this track: a claim's marks its rows in place; a fresh one builds the grade's rows.</summary>
    public void OnRecord(BattlePassUserRecord? record)
    {
        // A null record names no grade, so it is taken as the current grade having no progress:
        // rows are built without a record and kept in holderDict, while recordDict is left alone.
        if (record == null)
        {
            var rows = battlePassSettingManager.GetSettingsByGrade(passType, currentGrade) ?? [];
            holderDict[currentGrade] = BattlePassRules.Holders(rows, null, Level);
            ShowPurchased(false);
            SetupScrollview(holderDict[currentGrade], false);
            return;
        }
        if (record.passType != passType) return;
        recordDict[record.grade] = record;
        if (record.grade == currentGrade) ShowPurchased(record.purchased);
        // An update needs rows to mark. If the grade has none yet, the record falls through and
        // builds them like a fresh one.
        if (record.isUpdateRecord && holderDict.TryGetValue(record.grade, out var holders))
        {
            BattlePassRules.ApplyClaim(holders, record);
            if (record.grade == currentGrade) SetupScrollview(holders, true);
            return;
        }
        // A fresh record may come with a changed level, and the hint contains the level, so it is
        // written again before the rows are built.
        Hints();
        var fresh = BattlePassRules.Holders(battlePassSettingManager.GetSettingsByGrade(passType, record.grade) ?? [], record, Level);
        holderDict[record.grade] = fresh;
        if (record.grade == currentGrade) SetupScrollview(fresh, false);
    }

    /// <summary>
    /// Draws a list of rows. With isUpdate true the rows are refreshed where they are; with false
    /// the entry animation starts over.
    /// </summary>
    public void SetupScrollview(List<BattlePassCellHolder> list, bool isUpdate)
    {
        Shown = list;
        if (scrollview == null || cellPrefab == null) return;
        var data = list.Cast<object?>().ToList();
        if (!_filled)
        {
            _filled = true;
            scrollview.SetData(6, cellPrefab, data, OnCellUpdate);
        }
        else scrollview.UpdateData(data, OnCellUpdate, true, !isUpdate);
        if (isUpdate) return;
        // An entry still running from the last grade is stopped first, so two routines do not move
        // the same rows.
        StopRoutine(_entry);
        _entry = StartRoutine(Entry());
    }

    // The rows slide in once no other blocker is up; the block holds its own blocker while they move.
    IEnumerator Entry()
    {
        var content = scrollview?.scrollView?.Content;
        if (content == null) yield break;
        // Rows are made invisible before the wait, otherwise they would be seen in place and then
        // jump to the start of the slide.
        foreach (var child in content.Children) child.GetOrAddComponent<FadeGroup>().Alpha = 0;
        while (uiManager.alphaBlockerCount > 0) yield return null;
        yield return null;
        // Raised only after the wait, since a blocker of its own would keep the loop above from
        // ending. The finally block lowers it when the iterator finishes or is disposed, keeping
        // raises and lowers paired.
        uiManager.AddAlphaBlocker();
        var raised = true;
        try
        {
            yield return Utility.DoCellAnimateMoveHorizontal(content, null, 200);
        }
        finally
        {
            if (raised) uiManager.lessAlphaBlocker();
        }
    }

    void OnCellUpdate(Node node, object? data)
    {
        if (data is BattlePassCellHolder holder) node.GetComponentInChildren<BattlePassCell>(includeInactive: true)?.Setup(this, holder);
    }

    public void OnClickPurchaseButton() => OpenPurchase(passType, currentGrade);

    /// <summary>Whether the product table sells the pass of that track and grade.</summary>
    internal bool Sells(BattlePassType type, int grade) => battlePassProductSettingManager.GetSetting(type, grade) != null;

    /// <summary>
    /// Checks the product again because it is reached both from the purchase button and from a
    /// cell's confirm popup; an unsold grade opens nothing.
    /// </summary>
    internal void OpenPurchase(BattlePassType type, int grade)
    {
        if (!Sells(type, grade)) return;
        new ScreenOpener(services, uiManager).OpenPopup(InjectedObjectID.BattlePassPurchasePopup, n => n.GetComponentInChildren<BattlePassPurchasePopup>(includeInactive: true)?.Setup(type, grade));
    }

    public void OnClickServerRewardButton() =>
        new ScreenOpener(services, uiManager).OpenPopup(InjectedObjectID.BattlePassServerRewardPopup, n => n.GetComponentInChildren<BattlePassServerRewardPopup>(includeInactive: true)?.Setup(passType));

    /// <summary>
    /// The other subscriptions were tied to the component with AddTo; only the grade tab one needs
    /// ending by hand.
    /// </summary>
    protected override void OnDestroy()
    {
        _gradeTabs?.Dispose();
    }
}

/// <summary>One level: its title, the free and deluxe rewards (tapped to claim), the lock cover, the deluxe lock and the claimed marks.</summary>
public sealed partial class BattlePassCell(ItemIconUtility itemIconUtility) : Component
{
    public BattlePassCellHolder? holder;
    public BattlePass? battlePass;
    public Text? titleText;
    public Node? basicIconHolder, deluxeIconHolder, lockCover, deluxeLock, basicClaimed, deluxeClaimed;
    IDisposable? _claim;
    /// <summary>
    /// True from sending a claim until the request's last callback, so further taps on either
    /// reward of this cell send nothing.
    /// </summary>
    bool _claiming;

    /// <summary>
    /// Draws a level from its holder. The list can call it again on the same cell, so each text,
    /// icon and mark is set anew in both directions instead of only being switched on.
    /// </summary>
    public void Setup(BattlePass battlePass, BattlePassCellHolder holder)
    {
        this.battlePass = battlePass;
        this.holder = holder;
        var s = holder.setting;
        if (titleText != null) titleText.Value = Localization.Format("BattlePassCellTitle_" + s.passType, s.requireLevel);
        Icon(basicIconHolder, s.basicReward, OnClickClaimNormalReward);
        Icon(deluxeIconHolder, s.unlockReward, OnClickClaimDeluxeReward);
        lockCover?.SetActive(!holder.isUnlocked);
        deluxeLock?.SetActive(!holder.isPurchased);
        basicClaimed?.SetActive(holder.basicRewardClaimed);
        // The deluxe mark needs the purchase as well as the claim, so without the pass the slot
        // shows its lock and no check.
        deluxeClaimed?.SetActive(holder.unlockRewardClaimed && holder.isPurchased);
    }

    /// <summary>
    /// Replaces the slot's icon. The children are copied to a list first because destroying them
    /// can change the collection being walked; a level without this reward leaves the slot empty.
    /// </summary>
    void Icon(Node? parent, RewardSetting? reward, Action onClick)
    {
        if (parent == null) return;
        foreach (var child in parent.Children.ToList()) child.Destroy();
        if (reward != null) itemIconUtility.CreateIconObject(reward.ToItemData(), parent, 0.8f, 0.8f, onClick, true);
    }

    public void OnClickClaimNormalReward() => Claim(false);

    public void OnClickClaimDeluxeReward() => Claim(true);

    /// <summary>
    /// BattlePassRules.Claim decides what a tap means. Locked, already claimed and unpurchased end
    /// in an alert or a popup, and only the remaining outcome goes on to send a request.
    /// </summary>
    void Claim(bool deluxe)
    {
        if (holder is not { } h || battlePass is not { } pass) return;
        var s = h.setting;
        switch (BattlePassRules.Claim(h, deluxe))
        {
            case BattlePassClaimAction.Locked:
                OnClickLockButton();
                return;
            case BattlePassClaimAction.AlreadyClaimed:
                pass.Ui.ShowAlert(Localization.Get("BattlePassRewardClaimedAlert"), 2);
                return;
            // Has to stand before the plain GoPurchase case, which would otherwise take the unsold
            // grades too.
            case BattlePassClaimAction.GoPurchase when !pass.Sells(s.passType, s.grade):
                // A grade the product table does not sell cannot be bought: no way to a purchase that cannot be made.
                pass.Ui.ShowAlert(Localization.Get("BattlePass_NotPurchased"), 2);
                return;
            case BattlePassClaimAction.GoPurchase:
                var title = Localization.Get(string.Format(CultureInfo.InvariantCulture, "BattlePassTitle_{0}_Grade_{1}", s.passType, s.grade));
                // On yes, the purchase opens for the track and grade captured here, even if the
                // block has moved to another grade meanwhile.
                new ScreenOpener(pass.Services, pass.Ui).OpenPopup(InjectedObjectID.CommonConfirmPopup, n => n.GetComponent<CommonConfirmPopup>()?.Setup(
                    title, Localization.Format("BattlePassGoToPurchasePopupContent", title), () => pass.OpenPurchase(s.passType, s.grade), null, true, true, 20, 600, 380));
                return;
        }
        if (_claiming) return;
        _claiming = true;
        // Taken before sending, so the reward popup shows what was tapped even if the list gives
        // this cell another level before the answer.
        var reward = deluxe ? s.unlockReward : s.basicReward;
        _claim?.Dispose();
        // The same flag picks the event waited on and the request emitted, so the two stay
        // matched. The answer only shows the reward; the row's claimed mark waits for the updated
        // record.
        _claim = StoreRewards.Request(pass.Pending, pass.Ui, deluxe ? UserBattlePassManager.ClaimPremiumReward : UserBattlePassManager.ClaimPassReward,
            () => deluxe ? pass.Passes.EmitClaimPremiumReward(s.passType, s.grade, s.requireLevel) : pass.Passes.EmitClaimPassReward(s.passType, s.grade, s.requireLevel),
            _ => StoreRewards.Show(pass.Services, pass.Ui, reward == null ? [] : [reward.ToItemData()]), () => _claiming = false);
    }

    /// <summary>
    /// Reached from the lock cover and from a claim judged Locked. The alert's key contains the
    /// track's name, so each track has its own wording.
    /// </summary>
    public void OnClickLockButton()
    {
        if (holder is { } h && battlePass is { } pass)
            pass.Ui.ShowAlert(Localization.Get(string.Format(CultureInfo.InvariantCulture, "BattlePass{0}NotUnlockAlert", h.setting.passType)), 2);
    }

    /// <summary>
    /// Drops the wait for a claim still unanswered when the cell goes.
    /// </summary>
    protected override void OnDestroy() => _claim?.Dispose();
}

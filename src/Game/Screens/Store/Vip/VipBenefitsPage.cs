/*
 * Shows the VIP levels as a scrolling list and lets the player claim each level's reward. The
 * page's Setup sorts the settings and hands them to the scroll view, which calls OnCellUpdate per
 * cell, and that fills a VipBenefitsPrefab. The row reads the player's profile and claim record,
 * asks VipRules what to show, and runs its own Setup again on each record update, so a claim needs
 * no refresh from the page. The help popup is separate: it draws a table computed by
 * VipRules.HelpRow and shares no state with the rows.
 */
using System.Globalization;
using Engine.Core;
using Engine.Ui;
using Game.Core;
using Game.Core.Installers;
using Game.Core.MainPage;
using Game.Data.Economy;
using Game.Net;
using Game.Settings;
using Game.Ui;
using Game.Ui.Common;
using Game.Ui.Lists;
using Game.Ui.Theme;
using R3;

namespace Game.Screens.Store.Vip;

/// <summary>Every VIP level with the experience it needs, the player's progress toward it and its one-time reward.</summary>
public sealed partial class VipBenefitsPage : PageContainer, IRedirectSetup
{
    readonly IServiceProvider _services;
    readonly VipSettingManager vipSettingManager;
    readonly UserVipRecordManager userVipRecordManager;
    public UIScrollModule? scrollView;
    public UiTemplate? benefitPrefab;
    public List<VipSetting> Rows { get; private set; } = new();
    /// <summary>
    /// _setUp turns true as soon as Setup begins and keeps Start from running it again. _filled
    /// turns true only when the scroll view gets its first data, so a Setup that returned early for
    /// a missing view can still do the first fill later.
    /// </summary>
    bool _filled, _setUp;

    public VipBenefitsPage(UIManager uiManager, IServiceProvider services, VipSettingManager vipSettingManager, UserVipRecordManager userVipRecordManager) : base(uiManager)
    {
        _services = services;
        this.vipSettingManager = vipSettingManager;
        this.userVipRecordManager = userVipRecordManager;
        pageSignature = PageSignature.VipBenefitsPage;
    }

    // A caller that opens the page without its set-up still gets the rows.
    protected override void Start()
    {
        if (!_setUp) Setup();
    }

    public void Setup()
    {
        _setUp = true;
        // Rows are built without waiting for this request; each one subscribes to OnRecordUpdate
        // and redraws when the record changes.
        if (userVipRecordManager.vipRecord.CurrentValue == null) userVipRecordManager.EmitGetRecord();
        Rows = vipSettingManager.ConfigMap.Values.OrderBy(r => r.vipLv).ToList();
        if (scrollView == null || benefitPrefab == null) return;
        var data = Rows.Cast<object?>().ToList();
        if (!_filled)
        {
            _filled = true;
            scrollView.SetData(3, benefitPrefab, data, OnCellUpdate);
        }
        else scrollView.UpdateData(data, OnCellUpdate, true, true);
    }

    public void OnCellUpdate(Node cell, object? row)
    {
        if (row is VipSetting setting) cell.GetComponentInChildren<VipBenefitsPrefab>(includeInactive: true)?.Setup(setting);
    }

    public void OnClickHelp() => new ScreenOpener(_services, uiManager).OpenPopup(InjectedObjectID.VipBenefitsHelpPopup,
        n => n.GetComponentInChildren<VipBenefitsHelpPopup>(includeInactive: true)?.Setup());
}

/// <summary>One VIP level: the heart with the level, the bar and its text, the reward and the button of its state.</summary>
public sealed partial class VipBenefitsPrefab(IServiceProvider services, UIManager uiManager, PendingRequests pending, GameAccountManager gameAccountManager,
    UserVipRecordManager userVipRecordManager, ItemIconUtility itemIconUtility) : Component
{
    public static readonly Color color_gray = Color.Hex("#7C7C88"), color_normal = Color.Hex("#FF5C8A");

    public VipSetting? setting;
    public Text? icon, iconLevel, levelText, fillText;
    public ThemedImage? fillBar;
    public Node? itemHolder, lockGroup, progressGroup, redirectButtonObj, claimButtonObj, lockButton, alreadyClaimObj;
    public VipRowView View { get; private set; }
    public float Fill { get; private set; }
    /// <summary>
    /// OnRecordUpdate is this row's subscription to the manager's stream of the same name; _claim
    /// is the handle of the latest claim request.
    /// </summary>
    IDisposable? OnRecordUpdate, _claim;
    bool _claiming;

    public void Setup(VipSetting setting)
    {
        this.setting = setting;
        if (iconLevel != null) iconLevel.Value = setting.vipLv.ToString(CultureInfo.InvariantCulture);
        if (levelText != null) levelText.Value = Localization.Format("VipBenefits_level", setting.vipLv);
        // Without a profile the player counts as level 0 with 0 experience, so levels from 2 up
        // show as locked.
        var profile = gameAccountManager.currentUserProfile;
        int exp = profile?.vipExp ?? 0, level = profile?.vipLevel ?? 0;
        // With 150 experience and a need of 200 the bar is 0.75 full, while the text below keeps
        // the unclamped numbers, such as 250/200.
        Fill = VipRules.Fill(exp, setting.requireExp);
        if (fillBar != null) fillBar.FillAmount = Fill;
        if (fillText != null) fillText.Value = exp.ToString(CultureInfo.InvariantCulture) + "/" + setting.requireExp.ToString(CultureInfo.InvariantCulture);
        if (itemHolder != null)
        {
            // Setup runs again on record updates, so the old icons must go first or they would
            // pile up. ToList takes a snapshot, so destroying a child can't disturb the
            // enumeration.
            foreach (var child in itemHolder.Children.ToList()) child.Destroy();
            foreach (var reward in setting.rewardList ?? [])
            {
                var item = reward.ToItemData();
                // Declared before the call because the tap callback captures it: by the time of a
                // tap it holds the created icon, and itemHolder is used if none was made. It hides
                // the row's own icon field inside this loop.
                IconBase? icon = null;
                // A reward's icon tells what it is when tapped.
                icon = itemIconUtility.CreateIconObject(item, itemHolder, 0.6f, 0.6f, () => ItemDetail.Show(services, uiManager, item, icon?.Node ?? itemHolder), true);
            }
        }
        // The lock compares levels, while claim and redirect compare experience. For a player at
        // level 2 with 150 experience, level 3 needing 200 gives redirect and progress (2 + 1 < 3
        // is false), and level 4 gives only the lock.
        View = VipRules.Row(setting.vipLv, setting.requireExp, exp, level, userVipRecordManager.IsRewardClaimed(setting.vipLv), setting.rewardList is { Length: > 0 });
        claimButtonObj?.SetActive(View.claim);
        redirectButtonObj?.SetActive(View.redirect);
        lockButton?.SetActive(View.locked);
        lockGroup?.SetActive(View.locked);
        progressGroup?.SetActive(View.progress);
        alreadyClaimObj?.SetActive(View.alreadyClaimed);
        if (icon != null) icon.Color = View.locked ? color_gray : color_normal;
        // The old subscription is dropped before a new one is made. Otherwise each update would
        // add one more, and a cell reused for another level would still redraw its former one.
        OnRecordUpdate?.Dispose();
        OnRecordUpdate = userVipRecordManager.OnRecordUpdate.Subscribe(_ => Setup(setting)).AddTo(this);
    }

    /// <summary>Claims the level's reward once; a refusal shows its alert and the row stays.</summary>
    public void OnClickClaim()
    {
        // _claiming blocks further taps from the moment the request starts until the last callback
        // given to Request clears it. The row isn't redrawn here; that is left to the
        // OnRecordUpdate subscription.
        if (setting is not { } row || _claiming) return;
        _claiming = true;
        _claim?.Dispose();
        _claim = StoreRewards.Request(pending, uiManager, UserVipRecordManager.ClaimEvent, () => userVipRecordManager.EmitClaim(row.vipLv),
            rewards => StoreRewards.Show(services, uiManager, rewards.Select(r => r.ToItemData())), () => _claiming = false);
    }

    public const string RedirectAlertKey = "VipBenefits_RedirectAlert";

    /// <summary>The redirect button of a level not reached, and the lock of one further on, say how much VIP experience is missing and where it comes from.</summary>
    public void OnClickRedirect()
    {
        if (setting is not { } row) return;
        // A need of 200 with 150 experience reports 50; Max keeps the number from going negative
        // once the need is met.
        var missing = Math.Max(0, row.requireExp - (gameAccountManager.currentUserProfile?.vipExp ?? 0));
        uiManager.ShowAlert(Localization.Format(RedirectAlertKey, missing.ToString(CultureInfo.InvariantCulture), row.vipLv.ToString(CultureInfo.InvariantCulture)), 2);
    }

    protected override void OnDestroy() => _claim?.Dispose();
}

/// <summary>The VIP score help: a tab with the fixed table of ratios and a tab of text.</summary>
public sealed partial class VipBenefitsHelpPopup(IServiceProvider diContainer) : PopupContainer(diContainer)
{
    public TabBar? tabBar;
    public Node? scoreRatioGroup, textGroup, scrollContent;
    public UiTemplate? rowPrefab;
    public readonly List<VipBenefitsScoreRatioRow> rows = new();

    /// <summary>
    /// Meant for one call per popup, as each call adds a tab subscription and twelve more rows.
    /// </summary>
    public void Setup()
    {
        tabBar?.curTabbar?.Subscribe(cell =>
        {
            // A null cell equals neither index, so both groups are hidden while no tab is
            // selected.
            scoreRatioGroup?.SetActive(cell?.index == 0);
            textGroup?.SetActive(cell?.index == 1);
        }).AddTo(this);
        if (rowPrefab == null || scrollContent == null) return;
        for (var k = 1; k <= 12; k++)
        {
            var row = rowPrefab.Instantiate(_diContainer, scrollContent).GetComponentInChildren<VipBenefitsScoreRatioRow>(includeInactive: true);
            // Row 1 reads 6, 7.5, 1.5, 4.9 and row 12 reads 72, 90, 17.8, 58.8 after Score rounds
            // to one decimal.
            row?.Setup(VipRules.HelpRow(k));
            if (row != null) rows.Add(row);
        }
    }
}

/// <summary>One row of the ratio table.</summary>
public sealed partial class VipBenefitsScoreRatioRow : Component
{
    public Text[] scoreTexts = [];

    public void Setup(double[] scores)
    {
        // The loop follows the text fields, not the scores: spare fields are blanked and surplus
        // scores are ignored.
        for (var i = 0; i < scoreTexts.Length; i++) scoreTexts[i].Value = i < scores.Length ? VipRules.Score(scores[i]) : "";
    }
}

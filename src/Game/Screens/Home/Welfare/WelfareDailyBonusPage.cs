/*
 * Runs the daily bonus page from the sections held by WelfareManager. The page's Setup makes a
 * schedule row and a claim block for each section, and hands each block the page's sectionIndex
 * method as its click action. A tap goes from the block to sectionIndex, which asks
 * DailyBonusRules for a decision and then shows an alert, claims, or opens a confirmation that
 * leads to Claim. Fresh data and rewards come back through two subscriptions on the manager, apart
 * from the claim's own answer. Each block also checks its state on a timer, so it changes without
 * a tap.
 */
using System.Collections;
using System.Globalization;
using Engine.Core;
using Engine.Ui;
using Game.Core;
using Game.Core.Installers;
using Game.Core.MainPage;
using Game.Core.Records;
using Game.Data.Economy;
using Game.Data.Progression;
using Game.Net;
using Game.Net.Records;
using Game.Settings;
using Game.Ui;
using Game.Ui.Common;
using Microsoft.Extensions.DependencyInjection;
using R3;

namespace Game.Screens.Home.Welfare;

/// <summary>
/// The daily stamina bonus: the day's delivery sections, each claimed for free inside its window, or later for
/// the recovery cost once the player confirms it. Every decision reads the server time. A claim holds on its
/// answer; a refusal or a time-out shows its alert, and the section's block keeps following the server's data.
/// </summary>
public sealed partial class WelfareDailyBonusPage : PageContainer, IRedirectSetup
{
    /// <summary>
    /// Both prefixes are completed with the section's number counted from 1, so the section at
    /// index 0 reads the key ending in 1.
    /// </summary>
    public const string TimePeriodKey = "Welfare_DailyBonus_TimePeriod_", TimePeriodShortKey = "Welfare_DailyBonus_TimePeriod_short_";
    public const string AlreadyClaimKey = "Welfare_DailyBonus_alert_alreadyClaim", NotYetClaimKey = "Welfare_DailyBonus_alert_notYetClaim";
    public const string NotEnoughCostKey = "Welfare_DailyBonus_alert_notEnoughCost";
    public const string ClaimWithCostTitleKey = "Welfare_DailyBonus_claimWithCost_title", ClaimWithCostContentKey = "Welfare_DailyBonus_claimWithCost_content";

    readonly IServiceProvider _services;
    readonly WelfareManager welfareManager;
    readonly GameAccountManager gameAccountManager;
    readonly GameTime? _gameTime;

    // ---- set by the template
    public Node? timePeriodGroup, buttonSetGroup, schedulePanel;
    public UiTemplate? timePeriodObject, buttonSetObject, commonConfirmPopup;
    public CurrencyNavbar? currencyNavbar;

    // ---- state
    public readonly List<WelfareTimePeriodObj> periodRows = new();
    public readonly List<WelfareButtonSetObj> buttonSets = new();
    public WelfareDailyAPBonusSetting? dailyAPBonusSetting;
    /// <summary>
    /// The running claim's subscription, which doubles as the page's busy flag: it is null when no
    /// claim is waiting.
    /// </summary>
    IDisposable? _claim;
    /// <summary>
    /// Set by the first Setup, so that a later one rebuilds the blocks without subscribing again.
    /// </summary>
    bool _subscribed;

    public WelfareDailyBonusPage(UIManager uiManager, IServiceProvider services, WelfareManager welfareManager, GameAccountManager gameAccountManager,
        GameTime? gameTime = null) : base(uiManager)
    {
        _services = services;
        this.welfareManager = welfareManager;
        this.gameAccountManager = gameAccountManager;
        _gameTime = gameTime;
        pageSignature = PageSignature.WelfareDailyBonusPage;
    }

    DateTime Now => (_gameTime ?? GameTime.Instance).ServerTime;

    /// <summary>True while a claim waits for its answer.</summary>
    public bool IsClaiming => _claim != null;

    /// <summary>One period row and one claim block per section of the day, in section order.</summary>
    public void Setup()
    {
        dailyAPBonusSetting = welfareManager.dailyAPBonusSetting;
        // Setup can run again, so the old nodes are destroyed before the lists that hold them are
        // cleared.
        foreach (var row in periodRows) row.Node.Destroy();
        foreach (var set in buttonSets) set.Node.Destroy();
        periodRows.Clear();
        buttonSets.Clear();
        // Without data there are no sections; the page then has no rows or blocks, and the
        // schedule shrinks to 40 + 20 = 60.
        var sections = welfareManager.dailyAPBonusData?.deliverSections ?? [];
        for (int i = 0; i < sections.Length; i++)
        {
            var section = sections[i];
            // A null entry gets no row and no block, while the numbering still counts it: after a
            // null at 0, the next section keeps index 1 and the label key ending in 2.
            if (section == null) continue;
            int index = i;
            if (timePeriodObject != null && timePeriodGroup != null)
            {
                var row = timePeriodObject.Instantiate(_services, timePeriodGroup).GetComponentInChildren<WelfareTimePeriodObj>(includeInactive: true)!;
                row.Setup(Localization.Get(TimePeriodKey + (i + 1).ToString(CultureInfo.InvariantCulture)), Period(section));
                periodRows.Add(row);
            }
            if (buttonSetObject != null && buttonSetGroup != null)
            {
                var set = buttonSetObject.Instantiate(_services, buttonSetGroup).GetComponentInChildren<WelfareButtonSetObj>(includeInactive: true)!;
                // The block hands its index back to sectionIndex on a tap, so this must be the
                // place in the manager's array.
                set.Setup(index, section, dailyAPBonusSetting?.rewards, dailyAPBonusSetting?.recoveryCost, sectionIndex);
                if (set.titleLabel != null) set.titleLabel.Value = Localization.Get(TimePeriodShortKey + (i + 1).ToString(CultureInfo.InvariantCulture));
                buttonSets.Add(set);
            }
        }
        FitSchedule(periodRows.Count);
        // A second subscription would open the reward popup twice for one claim. The handlers
        // below read the page's fields when they run, so they reach the blocks of the latest
        // Setup.
        if (_subscribed) return;
        _subscribed = true;
        welfareManager.dailyAPBonusDataUpdate.Subscribe(data =>
        {
            var fresh = data.deliverSections ?? [];
            // Stops at the shorter of the two lists; a null entry leaves its block as it was.
            for (int i = 0; i < buttonSets.Count && i < fresh.Length; i++)
                if (fresh[i] != null) buttonSets[i].UpdateClaimStatus(fresh[i]);
        }).AddTo(this);
        welfareManager.dailyAPBonusRewards.Subscribe(ShowRewards).AddTo(this);
    }

    // The schedule grows with the day's sections; the claim blocks follow below it.
    void FitSchedule(int rows)
    {
        if (schedulePanel == null || buttonSetGroup == null) return;
        // Two rows give 40 + 2 * 60 + 20 = 180.
        float height = ScheduleTop + rows * ScheduleRow + 20;
        // Only Y changes: the panel is stretched across its parent, so X holds the side insets and
        // not a width.
        schedulePanel.SizeDelta = schedulePanel.SizeDelta with { Y = height };
        // Y runs downwards as negative numbers, so the height and the gap are subtracted from the
        // panel's top edge.
        buttonSetGroup.AnchoredPosition = buttonSetGroup.AnchoredPosition with { Y = schedulePanel.AnchoredPosition.Y - height - 28 };
    }

    static string Period(WelfareDeliverSection s) =>
        Hours(s.StartAsDateTime) + " - " + Hours(s.EndAsDateTime);

    /// <summary>
    /// A missing time shows as dashes, so a section from 12:00 with no end reads "12:00 - --:--".
    /// </summary>
    static string Hours(DateTime? t) => t?.ToString("HH:mm", CultureInfo.InvariantCulture) ?? "--:--";

    void ShowRewards(List<ItemData> rewards) => CommonRewardPopup.Open(_services, uiManager, rewards);

    void Alert(string key) => uiManager.ShowAlert(Localization.Get(key), 2);

    /// <summary>The claim button of section <paramref name="index"/>: the decision on the server time and the profile's gems and gold.</summary>
    public void sectionIndex(int index)
    {
        // One claim at a time for the whole page; a tap on another block is dropped while an
        // answer is due.
        if (_claim != null) return;
        var sections = welfareManager.dailyAPBonusData?.deliverSections;
        // Reads the manager's data again instead of the block's copy, and drops the tap if the
        // section is no longer there.
        if (sections == null || index < 0 || index >= sections.Length || sections[index] is not { } section) return;
        var profile = gameAccountManager.currentUserProfile;
        var cost = dailyAPBonusSetting?.recoveryCost;
        // Decided afresh at the tap, because the block's display can be up to a minute behind. A
        // missing profile counts as no gems and no gold.
        switch (DailyBonusRules.Decide(section, Now, cost, profile?.gems ?? 0, profile?.gold ?? 0))
        {
            case BonusClaimDecision.AlreadyClaimed: Alert(AlreadyClaimKey); break;
            case BonusClaimDecision.NotYet: Alert(NotYetClaimKey); break;
            case BonusClaimDecision.NotEnoughCost: Alert(NotEnoughCostKey); break;
            case BonusClaimDecision.Free: Claim(index); break;
            case BonusClaimDecision.ConfirmCost: ConfirmLateClaim(index, cost); break;
        }
    }

    void ConfirmLateClaim(int index, CostData[]? cost)
    {
        // Looked up on first use and then kept; without a template no popup opens and nothing is
        // claimed.
        commonConfirmPopup ??= _services.GetKeyedService<UiTemplate>(InjectedObjectID.CommonConfirmPopup);
        if (commonConfirmPopup == null) return;
        // The text names the first non-null cost, or 0 if there is none.
        var amount = cost?.FirstOrDefault(c => c != null)?.amount ?? 0;
        uiManager.ShowPopup<CommonConfirmPopup>(commonConfirmPopup, AnimationType.FadeIn, AnimationType.FadeOut, true, null, true).Setup(
            Localization.Get(ClaimWithCostTitleKey), Localization.Format(ClaimWithCostContentKey, amount), () => Claim(index), null, true, true, 20, 600, 380);
    }

    // The body keeps the recovery cost, also for a free claim, as the protocol defines it; the server charges its own.
    void Claim(int index)
    {
        // Checked again because the popup's confirm button calls this later, when another claim
        // may be running or the page may be gone.
        if (_claim != null || IsGone) return;
        // Held in a local so that the block locked here is the one unlocked by the answer.
        var set = index < buttonSets.Count ? buttonSets[index] : null;
        set?.SetClaiming(true);
        _claim = welfareManager.ClaimDailyAPBonus(index, dailyAPBonusSetting?.recoveryCost).Subscribe(result =>
        {
            // Cleared before the result is shown, so the page takes claims again after a refusal
            // as well as a success.
            _claim = null;
            set?.SetClaiming(false);
            RequestAlert.Show(uiManager, result);
        }).AddTo(this);
    }
}

/// <summary>A line of the day's schedule: the section's name and its hours.</summary>
public sealed partial class WelfareTimePeriodObj : Component
{
    public Text? titleLabel, periodLabel;

    public void Setup(string title, string period)
    {
        if (titleLabel != null) titleLabel.Value = title;
        if (periodLabel != null) periodLabel.Value = period;
    }
}

/// <summary>
/// A section's claim block: the reward, and either the not-yet mark, the claim button (with the cost after the
/// section) or the claimed mark, checked at once and every minute on the server time.
/// </summary>
public sealed partial class WelfareButtonSetObj(GameTime? gameTime = null) : Component
{
    /// <summary>
    /// Seconds between checks, so a block may follow its window's start or end up to a minute late.
    /// </summary>
    public const float CheckEvery = 60;

    public CommonButton? claimButton;
    public Text? titleLabel, claimButtonText, costValue;
    public ItemIconController? itemIcon;
    public Node? costObj, alreadyClaimObj, notYetClaimObj;
    public Engine.Ui.Image? costIcon;
    public Node[] layoutGroup = [];

    public int sectionIndex;
    public WelfareDeliverSection? deliverSections;
    public RewardSetting[]? rewards;
    public CostData[]? recoveryCost;
    Action<int>? _claimAction;
    Routine? _timer;
    /// <summary>
    /// Kept apart from State, so a check during a claim can change what is shown without unlocking
    /// the button.
    /// </summary>
    bool _claiming;

    public BonusSectionState State { get; private set; }

    protected override void Awake()
    {
        // Bound once, so claimButton must be set before Awake runs. The action and the index are
        // read at the tap, so a later Setup needs no new binding.
        if (claimButton != null) claimButton.onClick += () =>
        {
            if (!_claiming) _claimAction?.Invoke(sectionIndex);
        };
    }

    public void Setup(int sectionIndex, WelfareDeliverSection deliverSections, RewardSetting[]? rewards, CostData[]? recoveryCost, Action<int> claimAction)
    {
        this.sectionIndex = sectionIndex;
        this.deliverSections = deliverSections;
        this.rewards = rewards;
        this.recoveryCost = recoveryCost;
        // Only the first non-null reward is drawn; with none, the icon is left untouched.
        if (rewards?.FirstOrDefault(r => r != null) is { } first) itemIcon?.Setup(first.ToItemData(), null, null, 0.8f, 0.8f, true, true);
        if (recoveryCost?.FirstOrDefault(c => c != null) is { } cost)
        {
            if (costValue != null) costValue.Value = cost.amount.ToString(CultureInfo.InvariantCulture);
            UiSprites.Load(UserItemIconController.ItemAtlas, cost.assetType ?? "", costIcon);
        }
        _claimAction = claimAction;
        // Stops the earlier timer, or a second Setup would leave two running.
        StopRoutine(_timer);
        // An inactive block starts no timer here; OnEnable does it later, since deliverSections is
        // now set.
        _timer = IsActiveAndEnabled ? StartRoutine(EveryMinute()) : null;
        // Called directly as well, so that an inactive block also has the right state before it is
        // first shown.
        TimeCheck();
        if (IsActiveAndEnabled) StartRoutine(RebuildLayout());
    }

    protected override void OnEnable()
    {
        // Before Setup there is no section to check, so the timer waits for one.
        if (deliverSections != null && _timer == null) _timer = StartRoutine(EveryMinute());
    }

    /// <summary>
    /// Forgets the handle, so that the next OnEnable starts a new timer, whose first step is a
    /// check.
    /// </summary>
    protected override void OnDisable() => _timer = null;

    IEnumerator EveryMinute()
    {
        while (true)
        {
            TimeCheck();
            yield return new WaitForSeconds(CheckEvery);
        }
    }

    IEnumerator RebuildLayout()
    {
        // Waits one frame before the rebuild. With the default empty layoutGroup there is nothing
        // to rebuild.
        yield return null;
        foreach (var group in layoutGroup) LayoutRebuilder.ForceRebuild(group);
    }

    /// <summary>Shows the state of the section at the server time now.</summary>
    public void TimeCheck()
    {
        if (deliverSections == null) return;
        State = DailyBonusRules.StateOf(deliverSections, (gameTime ?? GameTime.Instance).ServerTime);
        notYetClaimObj?.SetActive(State == BonusSectionState.NotYet);
        alreadyClaimObj?.SetActive(State == BonusSectionState.Claimed);
        // Both claim states show the button; the price and the other label belong to ClaimWithCost
        // alone.
        var claimable = State is BonusSectionState.Claim or BonusSectionState.ClaimWithCost;
        claimButton?.Node.SetActive(claimable);
        costObj?.SetActive(State == BonusSectionState.ClaimWithCost);
        var label = Localization.Get(State == BonusSectionState.ClaimWithCost ? "Welfare_DailyBonus_btn_claimWithCost" : "Welfare_DailyBonus_btn_claim");
        if (claimButtonText != null) claimButtonText.Value = label;
        // Keeps the button locked when a timed check or fresh data arrives during a claim.
        claimButton?.SetEnable(!_claiming);
    }

    public void UpdateClaimStatus(WelfareDeliverSection section)
    {
        // The new section replaces the old one, so later timed checks use it too.
        deliverSections = section;
        TimeCheck();
    }

    /// <summary>While the claim waits for its answer the button takes no tap.</summary>
    public void SetClaiming(bool claiming)
    {
        _claiming = claiming;
        claimButton?.SetEnable(!claiming);
    }
}

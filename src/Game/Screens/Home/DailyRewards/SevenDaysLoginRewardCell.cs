/*
 * Runs one day of the check-in: SetData stores the row, the end of its period and whether it is
 * taken, and a one-second routine then works out the state and shows the button that fits it. The
 * click handlers test the state again before they act; a late claim also passes a confirm popup
 * and a gem check before it reaches Claim. While a claim waits for its answer, _claiming overrides
 * the worked-out state, so a second click is turned away. Ticks and clicks do nothing until
 * SetData has stored a row.
 */
using System.Collections;
using Engine.Core;
using Engine.Ui;
using Game.Core;
using Game.Core.Installers;
using Game.Data.Economy;
using Game.Settings;
using Game.Ui;
using Game.Ui.Common;
using Microsoft.Extensions.DependencyInjection;
using R3;

namespace Game.Screens.Home.DailyRewards;

/// <summary>
/// One day of the check-in: its reward and the one button of its state, checked every second so a period
/// that starts or ends while the cell is shown changes the button. A claim shows the day claimed at once and
/// holds on the claim's answer; a refusal or a time-out gives the cell its button back.
/// </summary>
public sealed partial class SevenDaysLoginRewardCell(IServiceProvider services, UIManager uiManager, CheckInRewardManager checkInRewardManager,
    IUserAccount gameAccountManager) : Component
{
    public const float AlertDelay = 0.25f;

    readonly UIManager uiManager = uiManager;
    readonly CheckInRewardManager checkInRewardManager = checkInRewardManager;
    readonly IUserAccount gameAccountManager = gameAccountManager;

    public UiTemplate? commonConfirmPopup;
    public Text? dayText, lateClaimPriceText;
    public ItemIconController? rewardIcon;
    public Node? notClaimButton, claimButton, lateClaimButton, claimedButton;
    CheckInRewardSetting? _rewardSetting;
    /// <summary>
    /// The end of the day's period, not its start. With an end at 21:00 on the 8th, 20:00 on the
    /// 7th is 25 hours ahead and gives NotClaimable, 22:00 on the 7th gives Claimable, and 21:30 on
    /// the 8th gives LateClaimable.
    /// </summary>
    DateTime _targetDay;
    bool _isClaimed, _claiming;
    /// <summary>
    /// Null means no routine is held, which is what lets OnEnable start one.
    /// </summary>
    Routine? secTimer;
    IDisposable? alertDisposable;

    public CheckInRewardSetting? RewardSetting => _rewardSetting;

    /// <summary>The state the cell shows now.</summary>
    public CheckInCellState State => _claiming ? CheckInCellState.Claimed : SevenDaysLoginRules.StateOf(_targetDay, GameTime.Instance.ServerTime, _isClaimed);

    public void SetData(CheckInRewardSetting rewardSetting, DateTime targetDay, bool isClaimed)
    {
        _rewardSetting = rewardSetting;
        _targetDay = targetDay;
        _isClaimed = isClaimed;
        // Only a taken day ends the hold here. An update that still lists the day as untaken
        // leaves a waiting claim shown as claimed.
        if (isClaimed) _claiming = false;
        // The row's day counts from 0, so day 0 reads as day 1.
        if (dayText != null) dayText.Value = Localization.Format("SevenDaysLoginDay", rewardSetting.day + 1);
        if (lateClaimPriceText != null) lateClaimPriceText.Value = rewardSetting.lateGetRequiredGem.ToString(System.Globalization.CultureInfo.InvariantCulture);
        // The cell has one icon, so only the first reward is shown; a null or empty array gives
        // the icon null.
        var first = rewardSetting.rewards is { Length: > 0 } rewards ? rewards[0]?.ToItemData() : null;
        rewardIcon?.Setup(first, null, null, 0.66f, 0.66f, true, true);
        // Null equals none of the states, so all four buttons are hidden until the next Tick.
        Show(null);
        // The old routine stops first, or each new taken list would leave one more timer ticking.
        StopRoutine(secTimer);
        secTimer = IsActiveAndEnabled ? StartRoutine(EverySecond()) : null;
        // An inactive cell gets no routine, so one direct Tick sets its button.
        if (secTimer == null) Tick();
    }

    protected override void OnEnable()
    {
        if (_rewardSetting != null && secTimer == null) secTimer = StartRoutine(EverySecond());
    }

    protected override void OnDisable() => secTimer = null;

    IEnumerator EverySecond()
    {
        while (true)
        {
            Tick();
            yield return new WaitForSeconds(1);
        }
    }

    /// <summary>Shows the button of the current state and hides the others.</summary>
    public void Tick()
    {
        if (_rewardSetting != null) Show(State);
    }

    void Show(CheckInCellState? state)
    {
        notClaimButton?.SetActive(state == CheckInCellState.NotClaimable);
        claimButton?.SetActive(state == CheckInCellState.Claimable);
        lateClaimButton?.SetActive(state == CheckInCellState.LateClaimable);
        claimedButton?.SetActive(state == CheckInCellState.Claimed);
    }

    public void OnClickClaimButton()
    {
        if (_rewardSetting == null || State != CheckInCellState.Claimable) return;
        Claim(0);
    }

    public void OnClickLateClaimButton()
    {
        if (_rewardSetting is not { } row || State != CheckInCellState.LateClaimable) return;
        commonConfirmPopup ??= services.GetKeyedService<UiTemplate>(InjectedObjectID.CommonConfirmPopup);
        if (commonConfirmPopup == null) return;
        uiManager.ShowPopup<CommonConfirmPopup>(commonConfirmPopup, AnimationType.FadeIn, AnimationType.FadeOut, true, null, true).Setup(
            Localization.Get("SevenDaysLoginLateClaimTitle"), Localization.Format("SevenDaysLoginLateClaimContent", row.lateGetRequiredGem),
            () => OnLateClaimConfirmed(row), null, true, true, 20, 600, 380);
    }

    void OnLateClaimConfirmed(CheckInRewardSetting row)
    {
        // The popup may be answered after the cell is gone or holds another row; the price agreed
        // to belongs to the captured row only.
        if (IsRemoved || row != _rewardSetting) return;
        // A missing profile counts as 0 gems. Holding exactly the price is enough: 50 gems pay a
        // price of 50.
        if (SevenDaysLoginRules.CanPayLate(gameAccountManager.currentUserProfile?.gems ?? 0, row.lateGetRequiredGem))
        {
            Claim(row.lateGetRequiredGem);
            return;
        }
        // Dropping a pending alert keeps quick repeated confirms from showing several.
        alertDisposable?.Dispose();
        alertDisposable = Observable.Timer(TimeSpan.FromSeconds(AlertDelay), Loop.UnscaledTimeProvider)
            .Subscribe(_ => uiManager.ShowAlert(Localization.Get("SevenDaysLogin_Warning_NotEnoughGems"), 2)).AddTo(this);
    }

    void Claim(int requriedGem)
    {
        _claiming = true;
        Show(CheckInCellState.Claimed);
        checkInRewardManager.EmitGetTodayReward(_rewardSetting!.day, requriedGem).Subscribe(result =>
        {
            _claiming = false;
            // The answer itself is not read: Tick goes back to _isClaimed, which only SetData
            // changes, so a refused claim shows its button again.
            if (!IsRemoved) Tick();
        }).AddTo(this);
    }
}

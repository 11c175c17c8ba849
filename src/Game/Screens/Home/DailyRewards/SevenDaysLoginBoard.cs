using System.Collections;
using Engine.Core;
using Engine.Ui;
using Game.Core;
using Game.Core.Installers;
using Game.Data.Economy;
using Game.Data.Progression;
using Game.Ui;
using Game.Ui.Common;
using Microsoft.Extensions.DependencyInjection;
using R3;

namespace Game.Screens.Home.DailyRewards;

/// <summary>
/// What the check-in page and popup share: the countdown to the event's end, the day cells drawn again from
/// every taken list, and the reward popup of each claim. It lives as long as the screen that owns it.
/// </summary>
public sealed class SevenDaysLoginBoard(Component owner, IServiceProvider services, CheckInRewardManager checkInRewardManager)
{
    public Text? remainTimeText;
    public List<SevenDaysLoginRewardCell> rewardCells = new();
    UiTemplate? _commonRewardPopup;
    IDisposable? _subscriptions;
    Routine? _countdown;

    public void SetData()
    {
        _subscriptions?.Dispose();
        owner.StopRoutine(_countdown);
        _countdown = owner.IsActiveAndEnabled ? owner.StartRoutine(Countdown()) : null;
        if (_countdown == null) UpdateCountdown();
        _subscriptions = Disposable.Combine(
            checkInRewardManager.checkInTakenRecords.Subscribe(taken =>
            {
                var days = (taken ?? []).Select(t => t.day).ToHashSet();
                for (int i = 0; i < rewardCells.Count; i++)
                    if (checkInRewardManager.GetSetting(i) is { } row)
                        rewardCells[i].SetData(row, checkInRewardManager.PeriodEnd(row.day), days.Contains(row.day));
            }),
            checkInRewardManager.takenRewards.Subscribe(items => ShowRewards(items))).AddTo(owner);
    }

    /// <summary>Starts the countdown again when the screen is shown again (its routines end while it is hidden).</summary>
    public void Resume()
    {
        if (_subscriptions != null && owner.IsActiveAndEnabled && _countdown is not { IsDone: false }) _countdown = owner.StartRoutine(Countdown());
    }

    IEnumerator Countdown()
    {
        while (true)
        {
            UpdateCountdown();
            yield return new WaitForSeconds(1);
        }
    }

    void UpdateCountdown()
    {
        if (remainTimeText != null) remainTimeText.Value = SevenDaysLoginRules.RemainText(checkInRewardManager.EventEndTime - GameTime.Instance.ServerTime);
    }

    void ShowRewards(List<ItemData> items)
    {
        _commonRewardPopup ??= services.GetKeyedService<UiTemplate>(InjectedObjectID.CommonRewardPopup);
        if (_commonRewardPopup == null) return;
        services.GetRequiredService<UIManager>().ShowPopup<CommonRewardPopup>(_commonRewardPopup, AnimationType.FadeIn, AnimationType.FadeOut, true, null, true)
            .Setup(items, "");
    }
}

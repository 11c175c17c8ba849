using System.Globalization;
using Engine.Core;
using Engine.Ui;
using Game.Core;
using Game.Core.Installers;
using Game.Core.MainPage;
using Game.Data.Economy;
using Game.Data.Progression;
using Game.Ui;
using Game.Ui.Common;
using Microsoft.Extensions.DependencyInjection;
using R3;

namespace Game.Screens.Home.DailyRewards;

/// <summary>
/// The first popup of the home page's daily chain: the rewards of today and the coming days. Opening it
/// claims today's reward when it is not taken yet; what the claim gave opens in the common reward popup.
/// </summary>
public sealed partial class LoginRewardPopup(IServiceProvider diContainer, LoginRewardManager loginRewardManager)
    : PopupContainer(diContainer), IRedirectSetup
{
    readonly LoginRewardManager loginRewardManager = loginRewardManager;

    public UiTemplate? commonRewardPopup;
    public Text? monthText, monthTextENG, periodText;
    public ItemIconController[] rewardIcons = [];
    /// <summary>The second reward of each coming day, under the first (hidden when the day has one).</summary>
    public ItemIconController[] secondRewardIcons = [];
    /// <summary>The date under each reward icon.</summary>
    public Text?[] rewardDates = [];
    IDisposable? _rewards;

    public void Setup()
    {
        var now = GameTime.Instance.ServerTime;
        var (month, eng, period) = LoginRewardCalendar.Header(now);
        if (monthText != null) monthText.Value = month;
        if (monthTextENG != null) monthTextENG.Value = eng;
        if (periodText != null) periodText.Value = period;
        var days = LoginRewardCalendar.ComingDays(now, rewardIcons.Length).ToArray();
        for (int i = 0; i < rewardIcons.Length; i++)
        {
            float x = rewardIcons[i].Node.AnchoredPosition.X;
            LoginRewardCalendar.ShowRewards([rewardIcons[i], i < secondRewardIcons.Length ? secondRewardIcons[i] : null],
                LoginRewardCalendar.RewardsOf(loginRewardManager, days[i].Month, days[i].Day), new System.Numerics.Vector2(x, IconY), 0.82f, PairScale,
                LoginRewardCalendar.Detail(_diContainer, uiManager));
            if (i < rewardDates.Length && rewardDates[i] is { } date)
                date.Value = i == 0 ? Localization.Get("LoginReward_today", "今天") : days[i].ToString("M/d", CultureInfo.InvariantCulture);
        }
        _days = days;
        MarkTaken();
        _rewards?.Dispose();
        _rewards = loginRewardManager.todayRewards.Subscribe(items =>
        {
            MarkTaken();
            ShowRewards(items);
        }).AddTo(this);
        LoginRewardCalendar.ClaimToday(loginRewardManager, now);
    }

    DateTime[] _days = [];

    /// <summary>A day whose reward is taken shows its rewards claimed (today once its claim is answered).</summary>
    void MarkTaken()
    {
        for (int i = 0; i < rewardIcons.Length && i < _days.Length; i++)
        {
            var taken = loginRewardManager.IsTakenReward(_days[i].Month, _days[i].Day);
            Mark(rewardIcons[i], taken);
            if (i < secondRewardIcons.Length) Mark(secondRewardIcons[i], taken);
        }
    }

    // The claimed overlay with its tick on a taken day; nothing on the others.
    static void Mark(IconBase icon, bool taken)
    {
        if (taken) icon.SetClaimed(true);
        else icon.claimed?.SetActive(false);
    }

    void ShowRewards(List<ItemData> items)
    {
        commonRewardPopup ??= _diContainer.GetKeyedService<UiTemplate>(InjectedObjectID.CommonRewardPopup);
        if (commonRewardPopup == null) return;
        uiManager.ShowPopup<CommonRewardPopup>(commonRewardPopup, AnimationType.FadeIn, AnimationType.FadeOut, true, null, true).Setup(items, "");
    }
}

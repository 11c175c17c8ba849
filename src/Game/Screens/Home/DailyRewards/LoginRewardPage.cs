using System.Globalization;
using Engine.Core;
using Engine.Ui;
using Game.Core;
using Game.Core.MainPage;
using Game.Data.Economy;
using Game.Data.Progression;
using Game.Ui;
using Game.Ui.Common;
using R3;

namespace Game.Screens.Home.DailyRewards;

/// <summary>
/// The calendar of the month's login rewards, one cell per day. Opening it on a day whose reward is not
/// taken yet claims it; the calendar is drawn again when the answer arrives.
/// </summary>
public sealed partial class LoginRewardPage(UIManager uiManager, IServiceProvider diContainer, LoginRewardManager loginRewardManager)
    : PageContainer(uiManager), IRedirectSetup
{
    readonly IServiceProvider diContainer = diContainer;
    readonly LoginRewardManager loginRewardManager = loginRewardManager;

    public UiTemplate? dayPrefab;
    public Text? monthText, monthTextENG, periodText;
    public Node? daysGrid;
    public DateTime today;
    public int daysInMonth;
    IDisposable? _rewards;

    /// <summary>Fills the header and the calendar, and claims today's reward when it is not taken.</summary>
    public void Setup()
    {
        today = GameTime.Instance.ServerTime;
        daysInMonth = DateTime.DaysInMonth(today.Year, today.Month);
        var (month, eng, period) = LoginRewardCalendar.Header(today);
        if (monthText != null) monthText.Value = month;
        if (monthTextENG != null) monthTextENG.Value = eng;
        if (periodText != null) periodText.Value = period;
        LoadRewards();
        _rewards?.Dispose();
        _rewards = loginRewardManager.todayRewards.Subscribe(_ => LoadRewards()).AddTo(this);
        LoginRewardCalendar.ClaimToday(loginRewardManager, today);
    }

    /// <summary>Draws the calendar again: a cell per day of the month with the day's first reward.</summary>
    public void LoadRewards()
    {
        if (daysGrid == null || dayPrefab == null) return;
        foreach (var child in daysGrid.Children.ToArray()) child.DestroyNow();
        for (int day = 1; day <= daysInMonth; day++)
        {
            var cell = dayPrefab.Instantiate(diContainer, daysGrid).GetComponentInChildren<LoginRewardDayPrefab>(includeInactive: true);
            cell?.Setup(day, LoginRewardCalendar.RewardsOf(loginRewardManager, today.Month, day), today.Day >= day,
                loginRewardManager.IsTakenReward(today.Month, day), LoginRewardCalendar.Detail(diContainer, uiManager));
        }
    }
}

/// <summary>One day of the calendar: its number, its reward, whether it has come and whether its reward was taken.</summary>
public sealed partial class LoginRewardDayPrefab : Component
{
    public Text? dayText;
    public ItemIconController? itemIcon;
    /// <summary>The day's second reward, under the first (hidden when the day has one).</summary>
    public ItemIconController? itemIcon2;
    public Node? getMaskObj, getIcon;

    public void Setup(int day, ItemData? itemData, bool isDayPass, bool isGet) => Setup(day, itemData == null ? [] : [itemData], isDayPass, isGet);

    /// <summary>The day with every reward of its row (two at most fit the cell).</summary>
    public void Setup(int day, List<ItemData> rewards, bool isDayPass, bool isGet, Action<ItemData, Node>? onTap = null)
    {
        if (dayText != null) dayText.Value = day.ToString("00", CultureInfo.InvariantCulture);
        LoginRewardCalendar.ShowRewards([itemIcon, itemIcon2], rewards, IconCenter, 0.65f, PairScale, onTap);
        getMaskObj?.SetActive(isDayPass);
        getIcon?.SetActive(isGet);
    }
}

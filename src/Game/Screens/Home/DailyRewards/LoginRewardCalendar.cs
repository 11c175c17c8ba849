using System.Globalization;
using Engine.Core;
using Game.Core;
using Game.Data.Economy;
using Game.Data.Progression;
using Game.Ui;
using Game.Ui.Common;

namespace Game.Screens.Home.DailyRewards;

/// <summary>
/// The monthly login calendar as both screens show it: the header of a month, its days, and the
/// reward of a day, looked up by its month and day (never by its place in the month's rows).
/// </summary>
public static class LoginRewardCalendar
{
    /// <summary>The header texts of the month of <paramref name="now"/>: its name, its English abbreviation, the period from the 1st to its last day.</summary>
    public static (string month, string monthEng, string period) Header(DateTime now)
    {
        int days = DateTime.DaysInMonth(now.Year, now.Month);
        return (Localization.Get("LoginReward_month_" + now.Month.ToString(CultureInfo.InvariantCulture)),
            CultureInfo.InvariantCulture.DateTimeFormat.GetAbbreviatedMonthName(now.Month).ToUpperInvariant(),
            Localization.Format("LoginReward_periodFormat", now.Month, 1, now.Month, days));
    }

    /// <summary>The first reward of the day's row, or none when the row is missing or has no reward.</summary>
    public static ItemData? RewardOf(LoginRewardManager manager, int month, int day) => RewardsOf(manager, month, day).FirstOrDefault();

    /// <summary>Every reward of the day's row, in its order; none when the row is missing.</summary>
    public static List<ItemData> RewardsOf(LoginRewardManager manager, int month, int day) =>
        (manager.GetSpecificSetting(month, day)?.rewards ?? []).Where(r => r != null).Select(r => r.ToItemData()).ToList();

    /// <summary>A day shows this many of its rewards at most (its cell has room for two).</summary>
    public const int RewardsShown = 2;

    /// <summary>
    /// Lays out a day's reward icons in its cell: one reward at full size at <paramref name="center"/>, two at
    /// <paramref name="pairScale"/> one above the other; the icons without a reward are hidden (with one reward
    /// the first stays, empty, when the day has none).
    /// </summary>
    public static void ShowRewards(IReadOnlyList<ItemIconController?> icons, List<ItemData> rewards, System.Numerics.Vector2 center, float scale, float pairScale,
        Action<ItemData, Node>? onTap = null)
    {
        int shown = Math.Clamp(rewards.Count, 1, Math.Min(RewardsShown, icons.Count));
        float step = Game.Ui.Theme.UiTheme.Metrics.IconSize * pairScale + 4;
        for (int i = 0; i < icons.Count; i++)
        {
            if (icons[i] is not { } icon) continue;
            icon.Node.SetActive(i < shown);
            if (i >= shown) continue;
            float s = shown == 1 ? scale : pairScale;
            icon.Node.AnchoredPosition = shown == 1 ? center : center + new System.Numerics.Vector2(0, step / 2 - step * i);
            var item = i < rewards.Count ? rewards[i] : null;
            // A reward's icon tells what it is when tapped, as every reward icon does.
            icon.Setup(item, null, item == null || onTap == null ? null : () => onTap(item, icon.Node), s, s, true, true);
        }
    }

    /// <summary>The detail of a tapped reward beside its icon.</summary>
    public static Action<ItemData, Node> Detail(IServiceProvider services, UIManager uiManager) => (item, at) => ItemDetail.Show(services, uiManager, item, at);

    /// <summary>The dates of the coming days, today first; they may run into the next month.</summary>
    public static IEnumerable<DateTime> ComingDays(DateTime now, int count) =>
        Enumerable.Range(0, Math.Max(0, count)).Select(i => now.Date.AddDays(i));

    /// <summary>Claims today's reward once it is not taken; the manager sends one request while one waits.</summary>
    public static void ClaimToday(LoginRewardManager manager, DateTime now)
    {
        if (!manager.IsTakenReward(now.Month, now.Day)) manager.EmitGetTodayReward(now.Month, now.Day);
    }
}

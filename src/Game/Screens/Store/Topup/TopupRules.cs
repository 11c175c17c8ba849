using Game.Core;
using Game.Data.Economy;
using static Game.Data.Economy.PaymentEventRewardManager;

namespace Game.Screens.Store.Topup;

/// <summary>What the claim button of a step's panel shows, and which day it claims.</summary>
public readonly record struct TopupClaimView(int claimIndex, bool claimShown, bool claimEnabled, bool noticeShown, bool buyShown);

/// <summary>The top-up screens' rules: which tabs show, the claim walk over a step's days, the time left and the progress.</summary>
public static class TopupRules
{
    /// <summary>The hero of a tab or a step: the first top-up's for the first, the general one after.</summary>
    public static string Hero(bool first) => first ? "1401" : "1101";

    /// <summary>
    /// A tab is hidden when its step has nothing left to claim and the payment does not reach it; a step from 3 on is
    /// hidden too when the payment does not reach it and the time to reach it has run out.
    /// </summary>
    public static bool TabHidden(int step, bool allClaimed, bool paymentReaches, bool expired) =>
        !paymentReaches && (allClaimed || (step > 2 && expired));

    /// <summary>
    /// Walks the days in order: claimed days are passed by, the first claimable one is offered, the first still to buy
    /// shows the buy button; with every day claimed the disabled button stays on the last day.
    /// </summary>
    public static TopupClaimView Walk(IReadOnlyList<(int day, claimState state)> days)
    {
        var view = new TopupClaimView(0, true, false, false, false);
        foreach (var (day, state) in days)
        {
            switch (state)
            {
                case claimState.claimed:
                    view = new TopupClaimView(day, true, false, false, false);
                    continue;
                case claimState.canClaim:
                    return new TopupClaimView(day, true, true, true, false);
                default:
                    return new TopupClaimView(day, false, false, false, true);
            }
        }
        return view;
    }

    /// <summary>The end of the time to reach a step: the previous step's accomplishment (the earliest time without one) plus the step's duration.</summary>
    public static DateTime RemainEnd(DateTime previousAccomplishedOn, int duration) =>
        previousAccomplishedOn == DateTime.MinValue ? DateTime.MinValue.AddDays(duration) : previousAccomplishedOn.AddDays(duration);

    /// <summary>The time left: days and hours from a whole day, hours and minutes from an hour, else minutes (never below 0).</summary>
    public static string RemainText(TimeSpan left)
    {
        var seconds = (long)Math.Floor(left.TotalSeconds);
        if (seconds >= 86400) return Localization.Format("TimeFormat_1", seconds / 86400, seconds % 86400 / 3600);
        if (seconds >= 3600) return Localization.Format("TimeFormat_2", seconds / 3600, seconds % 3600 / 60);
        return Localization.Format("TimeFormat_3", Math.Max(0, seconds / 60));
    }

    /// <summary>The progress text's number and the bar: the total paid, shown at most at the step's amount.</summary>
    public static (int shown, int max, int value) Progress(int total, int amount) => (Math.Min(total, amount), amount, total);
}

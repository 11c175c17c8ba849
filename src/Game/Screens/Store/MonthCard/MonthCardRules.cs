using Game.Data.Economy;
using Game.Settings;

namespace Game.Screens.Store.MonthCard;

/// <summary>A card's state and its numbers, on the server clock.</summary>
public static class MonthCardRules
{
    /// <summary>No record, or one that has run out, is not purchased; else claimed or not today.</summary>
    public static MonthlyCardPage.MonthlyCardStatus Status(MonthCardRecord? record, DateTime serverNow) =>
        record == null || record.expiryTime <= serverNow ? MonthlyCardPage.MonthlyCardStatus.NotPurchased
        : record.dailyClaimed ? MonthlyCardPage.MonthlyCardStatus.Claimed : MonthlyCardPage.MonthlyCardStatus.NotClaimed;

    /// <summary>The whole days left; a day not claimed yet counts too. 0 for a card not purchased.</summary>
    public static int RemainDays(MonthCardRecord? record, DateTime serverNow)
    {
        var status = Status(record, serverNow);
        if (status == MonthlyCardPage.MonthlyCardStatus.NotPurchased) return 0;
        var days = (int)Math.Truncate((record!.expiryTime - serverNow).TotalDays);
        return status == MonthlyCardPage.MonthlyCardStatus.NotClaimed ? days + 1 : days;
    }

    public static long Instant(MonthCardSetting row) => row.purchaseRewards is [var first, ..] ? first.amount : 0;

    public static long Daily(MonthCardSetting row) => row.dailyRewards is [var first, ..] ? first.amount : 0;

    /// <summary>What the card pays in all: the instant reward and the daily one on every day of its duration.</summary>
    public static long Total(MonthCardSetting row) => Instant(row) + Daily(row) * row.duration;

    /// <summary>The day count shown: the days left, or the card's duration for none.</summary>
    public static int ShownDays(MonthCardSetting row, int remainTime) => remainTime == 0 ? row.duration : remainTime;
}

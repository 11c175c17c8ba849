using Game.Data.Economy;
using Game.Data.Progression;
using Game.Settings;
using Game.Ui.Common;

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

    public static List<ItemData> Instant(MonthCardSetting row) => RewardGrant.Combine((row.purchaseRewards ?? []).Select(r => r?.ToItemData()));

    public static List<ItemData> Daily(MonthCardSetting row) => RewardGrant.Combine((row.dailyRewards ?? []).Select(r => r?.ToItemData()));

    /// <summary>What the card pays in all, per asset: the instant rewards and every daily reward on each day of its duration.</summary>
    public static List<ItemData> Total(MonthCardSetting row) =>
        RewardGrant.Combine([.. Instant(row), .. Daily(row).Select(d => new ItemData(d.asset_type, d.asset_id, d.amount * row.duration))]);

    /// <summary>The day count shown: the days left, or the card's duration for none.</summary>
    public static int ShownDays(MonthCardSetting row, int remainTime) => remainTime == 0 ? row.duration : remainTime;
}

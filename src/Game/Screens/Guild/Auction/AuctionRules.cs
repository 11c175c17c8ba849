using Game.Core;
using Game.Data.Guild.Events;
using Game.Settings;

namespace Game.Screens.Guild.Auction;

/// <summary>The one tag an auction item bar shows, or none.</summary>
public enum AuctionItemTag { None, Leading, Biding, NotLeading, Sold, NoBid }

/// <summary>What a tap on a bar's bid or buy-out button leads to.</summary>
public enum AuctionBidOutcome { Nothing, NotEnoughGem, Confirm }

/// <summary>How an auction item bar shows its item now: the countdown text, whether it is open (the normal colour), its tag.</summary>
public readonly record struct AuctionItemBarState(string Countdown, bool Active, AuctionItemTag Tag);

/// <summary>A bid record row by its item's status: the remark, the tag (success, failure, or unchanged) and whether the price shows 0.</summary>
public readonly record struct AuctionBidRecordLook(string Remark, bool? Success, string? TagKey, bool ZeroPrice);

/// <summary>The auction screens' arithmetic and states, without a tree.</summary>
public static class AuctionRules
{
    public const int ServerTabCount = 4;

    public static bool IsOpen(AuctionItemData item) => item.status is AuctionItemStatus.PENDING or AuctionItemStatus.BIDDING;

    public static bool HasHighestBid(AuctionItemData item) => item.currentMaxBid is { userId.Length: > 0 };

    public static bool IsLeading(AuctionItemData item, string? ownUserId) =>
        HasHighestBid(item) && !string.IsNullOrEmpty(ownUserId) && item.currentMaxBid!.userId == ownUserId;

    /// <summary>Minutes and seconds, two digits each; the minutes may pass 59.</summary>
    public static string MinutesSeconds(int seconds) => NumberHelper.ToRemainTimeString(seconds, false);

    /// <summary>The bar's countdown, colour and tag from the item and its auction's times (kept by the manager's countdown).</summary>
    public static AuctionItemBarState BarState(AuctionItemData item, string? ownUserId)
    {
        var record = item.auctionRecordData;
        var before = record?.timeBeforeStart ?? 0;
        var left = record?.timeLeft ?? 0;
        if (before > 0) return new(Localization.Format("AuctionItemBarTimeBefore", MinutesSeconds(before)), false, AuctionItemTag.None);
        if (left <= 0) return new(Localization.Get("AuctionItemBarTimeEnd"), false, HasHighestBid(item) ? AuctionItemTag.Sold : AuctionItemTag.NoBid);
        if (!IsOpen(item)) return new(Localization.Get("AuctionItemBarTimeEnd"), false, AuctionItemTag.Sold);
        var countdown = Localization.Format("AuctionItemBarTime", MinutesSeconds(left));
        if (!HasHighestBid(item)) return new(countdown, true, AuctionItemTag.None);
        var tag = IsLeading(item, ownUserId) ? AuctionItemTag.Leading : item.userHasBid ? AuctionItemTag.NotLeading : AuctionItemTag.Biding;
        return new(countdown, true, tag);
    }

    /// <summary>
    /// A bid (or, with <paramref name="buyOut"/>, a buy-out): nothing outside the running time or on a closed item, nothing
    /// for a bid when the player leads already, the gem alert when the price is more than the player holds.
    /// </summary>
    public static AuctionBidOutcome BidOutcome(AuctionItemData item, string? ownUserId, long gems, bool buyOut)
    {
        if (!CanOffer(item, ownUserId, buyOut)) return AuctionBidOutcome.Nothing;
        return gems < (buyOut ? item.reservePrice : item.currentBidPrice) ? AuctionBidOutcome.NotEnoughGem : AuctionBidOutcome.Confirm;
    }

    /// <summary>
    /// Whether a bid (or a buy-out) is taken now, gems aside: only while the item's auction runs and the item is open,
    /// and a bid not while the player leads. The bar's button is disabled when not, so that its tap says so.
    /// </summary>
    public static bool CanOffer(AuctionItemData item, string? ownUserId, bool buyOut)
    {
        var record = item.auctionRecordData;
        if ((record?.timeBeforeStart ?? 0) > 0 || (record?.timeLeft ?? 0) <= 0 || !IsOpen(item)) return false;
        return buyOut || !IsLeading(item, ownUserId);
    }

    /// <summary>The server auction's four tabs from its sorted items: heroes and their shards, gods and theirs, items, the rest.</summary>
    public static List<AuctionItemData>[] ServerTabs(IEnumerable<AuctionItemData> sorted)
    {
        var tabs = new List<AuctionItemData>[ServerTabCount];
        for (int i = 0; i < tabs.Length; i++) tabs[i] = new();
        foreach (var item in sorted)
            tabs[item.itemTypeSortOrder switch { 0 or 1 => 0, 2 or 3 => 1, 4 => 2, _ => 3 }].Add(item);
        return tabs;
    }

    /// <summary>
    /// The count text of the bid at <paramref name="index"/> of an item's bids (highest first): the buy-out text for a bid at the
    /// buy-out price, else the bid's number counted from the lowest (1).
    /// </summary>
    public static string BidCountText(IReadOnlyList<AuctionItemBidRecord> records, int index, int reservePrice) =>
        records[index].amount == reservePrice
            ? Localization.Get("AuctionWishListPopupBuyPrice")
            : Localization.Format("AuctionGuildBidRecordList_Count", records.Count - index);

    /// <summary>A bid record's remark and tag by its item's status; another status shows its own text and leaves the tag as it is.</summary>
    public static AuctionBidRecordLook RecordLook(AuctionItemStatus status) => status switch
    {
        AuctionItemStatus.RESERVE_PURCHASED => new(Localization.Get("AuctionWishListPopupBuyPrice"), true, "AuctionBidRecordPopupSuccess", false),
        AuctionItemStatus.BID_PURCHASED => new(Localization.Get("AuctionWishListPopupBidPrice"), true, "AuctionBidRecordPopupSuccess", false),
        AuctionItemStatus.BID_LOSS => new(Localization.Get("AuctionBidRecordPopupBidFail"), false, "AuctionBidRecordPopupFail", false),
        AuctionItemStatus.NO_BID => new(Localization.Get("AuctionBidRecordPopupNoBid"), false, "AuctionBidRecordPopupNoBid", true),
        _ => new(Localization.Get(StatusKey(status)), null, null, false),
    };

    /// <summary>The text key of an item status the server sends (the status itself is no text for the player).</summary>
    public static string StatusKey(AuctionItemStatus status) => "AuctionItemStatus_" + status;

    /// <summary>The dividend a card shows before its event's auctions end: the first settings row's base for the kind, or 0.</summary>
    public static int BaseDividend(AuctionSetting? row, AuctionSourceType sourceType) =>
        row?.eachSourceGemBaseAmounts?.FirstOrDefault(b => b.sourceType == sourceType)?.amount ?? 0;

    /// <summary>Which card a dividend goes on: the race card for AIRSHIP, the other card for every other kind.</summary>
    public static bool IsRaceCard(AuctionSourceType sourceType) => sourceType == AuctionSourceType.AIRSHIP;
}

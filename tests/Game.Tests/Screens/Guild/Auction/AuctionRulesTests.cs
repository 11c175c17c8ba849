/*
 * Tests AuctionRules, which turns an auction item, the viewer's id and their gems into what the
 * auction screens show and allow. Item builds the items and the theory tables vary one or two of
 * its values at a time, so each row can be read against the defaults. Expected texts are taken
 * from Localization by key, which keeps the rows independent of the wording.
 */
using Game.Core;
using Game.Data.Guild.Events;
using Game.Screens.Guild.Auction;
using Game.Tests.Core;

namespace Game.Tests.Screens.Guild.Auction;

/// <summary>The auction bars' states and choices, the guild bid numbering and the server tabs, without a tree.</summary>
[Collection(CoreStatics.Name)]
public sealed class AuctionRulesTests
{
    /// <summary>
    /// The viewer's user id. An item whose highest bid carries it counts as led by the viewer; "S2"
    /// in the tables is a rival.
    /// </summary>
    const string Me = "S1";

    /// <summary>
    /// The defaults describe an open item without bids, at a price of 120 and a reserve of 150. No
    /// leader means a bid record with an empty userId, not a null record, and a leader's amount
    /// stays 110 whatever the price.
    /// </summary>
    static AuctionItemData Item(int timeLeft, int beforeStart = 0, AuctionItemStatus status = AuctionItemStatus.BIDDING, string? leader = null,
        bool userHasBid = false, int price = 120, int reserve = 150) => new()
    {
        status = status, userHasBid = userHasBid, currentBidPrice = price, reservePrice = reserve,
        currentMaxBid = leader == null ? new AuctionManager.BidRecord { amount = 0, userId = "" } : new AuctionManager.BidRecord { amount = 110, userId = leader },
        auctionRecordData = new AuctionRecordData { timeLeft = timeLeft, timeBeforeStart = beforeStart },
    };

    /// <summary>
    /// Minutes are not folded into hours: 3725 seconds are 62 times 60 plus 5, so "62:05". A time
    /// before the start wins over the time left, so 125 is counted down instead of 900. At zero an
    /// item still marked BIDDING has ended too, and its leader decides between Sold and NoBid.
    /// </summary>
    public static TheoryData<AuctionItemData, string, bool, AuctionItemTag> Bars => new()
    {
        { Item(timeLeft: 125), Localization.Format("AuctionItemBarTime", "02:05"), true, AuctionItemTag.None },
        { Item(timeLeft: 3725), Localization.Format("AuctionItemBarTime", "62:05"), true, AuctionItemTag.None },
        { Item(timeLeft: 900, beforeStart: 125), Localization.Format("AuctionItemBarTimeBefore", "02:05"), false, AuctionItemTag.None },
        { Item(timeLeft: 125, leader: Me), Localization.Format("AuctionItemBarTime", "02:05"), true, AuctionItemTag.Leading },
        { Item(timeLeft: 125, leader: "S2"), Localization.Format("AuctionItemBarTime", "02:05"), true, AuctionItemTag.Biding },
        { Item(timeLeft: 125, leader: "S2", userHasBid: true), Localization.Format("AuctionItemBarTime", "02:05"), true, AuctionItemTag.NotLeading },
        { Item(timeLeft: 125, status: AuctionItemStatus.RESERVE_SOLD, leader: "S2"), Localization.Get("AuctionItemBarTimeEnd"), false, AuctionItemTag.Sold },
        { Item(timeLeft: 0, leader: "S2"), Localization.Get("AuctionItemBarTimeEnd"), false, AuctionItemTag.Sold },
        { Item(timeLeft: 0), Localization.Get("AuctionItemBarTimeEnd"), false, AuctionItemTag.NoBid },
    };

    [Theory, MemberData(nameof(Bars))]
    public void A_bar_shows_its_countdown_colour_and_tag(AuctionItemData item, string countdown, bool active, AuctionItemTag tag) =>
        Assert.Equal(new AuctionItemBarState(countdown, active, tag), AuctionRules.BarState(item, Me));

    /// <summary>
    /// The third column is the bid and the fourth the buy-out: 120 gems cover the price of 120 but
    /// not the reserve of 150. The rows with 1000 gems show that it is the state of the item, not
    /// the money, that gives Nothing. Leading stops only the bid.
    /// </summary>
    public static TheoryData<AuctionItemData, long, AuctionBidOutcome, AuctionBidOutcome> Offers => new()
    {
        { Item(timeLeft: 125), 120, AuctionBidOutcome.Confirm, AuctionBidOutcome.NotEnoughGem },
        { Item(timeLeft: 125), 150, AuctionBidOutcome.Confirm, AuctionBidOutcome.Confirm },
        { Item(timeLeft: 125), 119, AuctionBidOutcome.NotEnoughGem, AuctionBidOutcome.NotEnoughGem },
        { Item(timeLeft: 125, leader: Me), 1000, AuctionBidOutcome.Nothing, AuctionBidOutcome.Confirm },
        { Item(timeLeft: 900, beforeStart: 5), 1000, AuctionBidOutcome.Nothing, AuctionBidOutcome.Nothing },
        { Item(timeLeft: 0), 1000, AuctionBidOutcome.Nothing, AuctionBidOutcome.Nothing },
        { Item(timeLeft: 125, status: AuctionItemStatus.BID_SOLD, leader: "S2"), 1000, AuctionBidOutcome.Nothing, AuctionBidOutcome.Nothing },
    };

    [Theory, MemberData(nameof(Offers))]
    public void A_bid_and_a_buy_out_open_the_confirmation_only_when_running_open_and_affordable(AuctionItemData item, long gems, AuctionBidOutcome bid, AuctionBidOutcome buy)
    {
        Assert.Equal(bid, AuctionRules.BidOutcome(item, Me, gems, buyOut: false));
        Assert.Equal(buy, AuctionRules.BidOutcome(item, Me, gems, buyOut: true));
    }

    [Fact]
    public void Three_bids_under_a_reserve_of_150_number_from_the_lowest_and_the_buy_out_shows_its_text()
    {
        // The bids come highest first, so the number is counted from the end: index 2 is bid 1 and
        // index 1 is bid 2. The 150 at index 0 reaches the reserve and shows the buy-out text in
        // place of a number.
        AuctionItemBidRecord[] bids = [new() { amount = 150 }, new() { amount = 120 }, new() { amount = 100 }];
        Assert.Equal([Localization.Get("AuctionWishListPopupBuyPrice"), Localization.Format("AuctionGuildBidRecordList_Count", 2), Localization.Format("AuctionGuildBidRecordList_Count", 1)],
            Enumerable.Range(0, 3).Select(i => AuctionRules.BidCountText(bids, i, 150)));
    }

    [Fact]
    public void The_server_tabs_split_the_sorted_items_by_kind_keeping_their_order()
    {
        // Orders 0 and 1 share the first tab, 2 and 3 the second, 4 has the third and 5 the
        // fourth. Item i2 has order 3 and i3 order 2, yet i2 stays first: the split does not sort
        // again.
        var items = new[] { 0, 1, 3, 2, 4, 5, 1, 4 }.Select((order, i) => new AuctionItemData { auctionItemId = "i" + i, itemTypeSortOrder = order }).ToList();
        var tabs = AuctionRules.ServerTabs(items);
        Assert.Equal([["i0", "i1", "i6"], ["i2", "i3"], ["i4", "i7"], ["i5"]], tabs.Select(t => t.Select(i => i.auctionItemId!).ToArray()));
        Assert.All(AuctionRules.ServerTabs([]), t => Assert.Empty(t));
    }

    /// <summary>
    /// The columns are the remark, the success flag, the tag's key and whether the price reads
    /// zero. An item still in bidding has neither success nor failure, so its flag and tag are
    /// null.
    /// </summary>
    public static TheoryData<AuctionItemStatus, string, bool?, string?, bool> Records => new()
    {
        { AuctionItemStatus.RESERVE_PURCHASED, Localization.Get("AuctionWishListPopupBuyPrice"), true, "AuctionBidRecordPopupSuccess", false },
        { AuctionItemStatus.BID_PURCHASED, Localization.Get("AuctionWishListPopupBidPrice"), true, "AuctionBidRecordPopupSuccess", false },
        { AuctionItemStatus.BID_LOSS, Localization.Get("AuctionBidRecordPopupBidFail"), false, "AuctionBidRecordPopupFail", false },
        { AuctionItemStatus.NO_BID, Localization.Get("AuctionBidRecordPopupNoBid"), false, "AuctionBidRecordPopupNoBid", true },
        { AuctionItemStatus.BIDDING, Localization.Get("AuctionItemStatus_BIDDING"), null, null, false },
    };

    [Theory, MemberData(nameof(Records))]
    public void A_bid_record_reads_its_outcome_from_the_item_status(AuctionItemStatus status, string remark, bool? success, string? tag, bool zero) =>
        Assert.Equal(new AuctionBidRecordLook(remark, success, tag, zero), AuctionRules.RecordLook(status));
}

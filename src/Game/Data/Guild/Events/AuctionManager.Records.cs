/*
 * Holds the data that auction requests, replies and pushes carry, together with the state the
 * client keeps beside it. System.Text.Json neither reads nor writes members marked JsonIgnore, so
 * they start at their defaults on each received object and are filled in locally. AuctionManager
 * links items to their auction, works out prices and sort keys, and then changes the same objects
 * in place as pushes arrive.
 */
using System.Text.Json.Serialization;
using Game.Core.Records;
using Game.Data.Progression;
using Game.Settings;

namespace Game.Data.Guild.Events;

public enum AuctionDomainType { GUILD = 0, SERVER_PREFIX = 1 }

/// <summary>An auction item is open while PENDING or BIDDING; every later status is sold or closed.</summary>
public enum AuctionItemStatus { PENDING = 0, BIDDING = 1, BID_SOLD = 2, RESERVE_SOLD = 3, UNSOLD = 4, RESERVE_PURCHASED = 5, BID_LOSS = 6, BID_PURCHASED = 7, NO_BID = 8 }

public class AuctionRecordData
{
    public string? auctionRecordId { get; set; }
    public AuctionDomainType auctionDomainType { get; set; }
    public DateTime startTime { get; set; }
    public DateTime endTime { get; set; }
    public string? sourceId { get; set; }
    public AuctionSourceType sourceType { get; set; }
    /// <summary>
    /// Set when the join reply names this record; EmitJoinChannel skips records that have it. A new
    /// list of upcoming auctions brings new records, which start as not joined.
    /// </summary>
    [JsonIgnore] public bool hasJoinChannel { get; set; }
    /// <summary>
    /// Whole seconds up to endTime, negative once that has passed. Only records held through
    /// auctionDataList are counted down, not those in auctionRecordDataList.
    /// </summary>
    [JsonIgnore] public int timeLeft { get; set; }
    [JsonIgnore] public int timeBeforeStart { get; set; }
}

public class AuctionItemData
{
    public string? auctionItemId { get; set; }
    public RewardData? reward { get; set; }
    public int reservePrice { get; set; }
    public int openingBid { get; set; }
    public int bonusMultiplier { get; set; }
    /// <summary>
    /// Null, or a record with an empty userId, counts as no bid yet, and the next price then comes
    /// from openingBid.
    /// </summary>
    public AuctionManager.BidRecord? currentMaxBid { get; set; }
    public AuctionItemStatus status { get; set; }
    public bool isWishlisted { get; set; }
    public int bidIncrement { get; set; }
    [JsonIgnore] public ItemData? itemData { get; set; }
    /// <summary>The next bid: one increment over the highest bid, or the opening bid; never past the buy-out price.</summary>
    [JsonIgnore] public int currentBidPrice { get; set; }
    /// <summary>
    /// Set by _SetupItemData. Bid requests and Current read the auction's id through it, so an item
    /// that skipped that step names no auction.
    /// </summary>
    [JsonIgnore] public AuctionRecordData? auctionRecordData { get; set; }
    /// <summary>
    /// Becomes true when a bid is sent, before the server has answered.
    /// </summary>
    [JsonIgnore] public bool userHasBid { get; set; }
    [JsonIgnore] public int itemTypeSortOrder { get; set; }
    [JsonIgnore] public bool sortingIsSold { get; set; }
}

public class AuctionData
{
    public AuctionRecordData? auctionRecord { get; set; }
    public AuctionItemData[]? auctionItems { get; set; }
    /// <summary>
    /// The same item objects as auctionItems, in display order. A bid push changes an item here
    /// without moving it.
    /// </summary>
    [JsonIgnore] public List<AuctionItemData> sortedAuctionItemList { get; set; } = new();
}

public class CreateAuctionBoardcast
{
    public AuctionRecordData? auctionRecord { get; set; }
    public AuctionItemData[]? auctionItems { get; set; }
}

public class AuctionItemBidRecord
{
    public string? auctionItemId { get; set; }
    public string? userId { get; set; }
    public int amount { get; set; }
    public DateTime bidTime { get; set; }
    [JsonIgnore] public string? userName { get; set; }
}

/// <summary>
/// Serves both the player's own bid history and the guild's.
/// </summary>
public class PersonalRecentAuctionBidRecords
{
    public DateTime bidTime { get; set; }
    public int bidAmount { get; set; }
    public AuctionRecordData? auctionRecord { get; set; }
    public AuctionItemData? auctionItem { get; set; }
}

/// <summary>A dividend: the base for taking part and the share of the bids, both the server's.</summary>
public class AuctionEndBonusInfo
{
    public AuctionRecordData? auctionRecord { get; set; }
    public int baseAmount { get; set; }
    public int amount { get; set; }
    public bool isTaken { get; set; }
}

public sealed partial class AuctionManager
{
    public class BidRecord
    {
        public int amount { get; set; }
        public string? userId { get; set; }
    }

    /// <summary>
    /// Carries both a new bid and the end of an item; the status tells them apart.
    /// </summary>
    public class UpdateAuctionItemBidBoardCast
    {
        public string? auctionRecordId { get; set; }
        public string? auctionItemId { get; set; }
        public BidRecord? currentMaxBid { get; set; }
        public AuctionItemStatus status { get; set; }
    }

    public class AuctionRecordIdQuery
    {
        public string? auctionRecordId { get; set; }
    }

    public class AuctionItemIdQuery
    {
        public string? auctionItemId { get; set; }
    }

    /// <summary>
    /// Used for ordinary bids and for buy-outs: bidAmount is the next bid price in the first case
    /// and the reserve price in the second.
    /// </summary>
    public class AuctionBidItemQuery
    {
        public string? auctionRecordId { get; set; }
        public string? auctionItemId { get; set; }
        public int bidAmount { get; set; }
    }

    /// <summary>The claim; the server pays its own amounts and refuses a request naming others.</summary>
    public class AuctionTakeAuctionEndBonusJson
    {
        public string? auctionRecordId { get; set; }
        public int baseAmount { get; set; }
        public int amount { get; set; }
    }
}

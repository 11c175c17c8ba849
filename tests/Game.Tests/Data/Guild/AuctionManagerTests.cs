/*
 * Checks AuctionManager's handling of server messages about auctions, bids, recent records and
 * dividends. The constructor installs a fake clock as the process-wide GameTime, builds the host,
 * loads the tables and registers the guild and chat managers before the auction manager. Tests
 * feed messages built by Record, Item and Bid, with times given in seconds from Now, and then read
 * the manager's lists, its subjects or the messages it sent. Dispose takes the clock and the texts
 * down again, because both reach beyond a single test.
 */
using Game.Core;
using Game.Data.Guild;
using Game.Data.Guild.Events;
using Game.Net.Records;
using Game.Tests.Core;
using Microsoft.Extensions.Time.Testing;
using R3;
using static Game.Data.Guild.Events.AuctionManager;

namespace Game.Tests.Data.Guild;

/// <summary>The auctions: next prices, outbids, the item order, the countdown, bid records, dividends and the creation notice.</summary>
[Collection(CoreStatics.Name)]
public sealed class AuctionManagerTests : IDisposable
{
    const string Own = PlayerDataHost.UserId;
    /// <summary>
    /// Noon UTC, so an offset of a few minutes stays within the day and one of -86400 seconds lands
    /// on the day before.
    /// </summary>
    static readonly DateTimeOffset Now = new(2026, 5, 4, 12, 0, 0, TimeSpan.Zero);

    static readonly Dictionary<string, string> Tables = new()
    {
        ["/ConfigData/AirshipRacingGuildRankRewardSetting.json"] = """[{"fromRank":1,"toRank":3,"guildFund":500,"activePoint":30},{"fromRank":4,"toRank":999,"guildFund":100,"activePoint":5}]""",
    };

    readonly LocalizationScope _texts = new("key,cn\nGuildEventRace_Result_SystemMessage,第{0}名 資金{1} 活躍{2}：{3}\nGuildEventRace_Result_SystemMessage_Join,、\n");
    readonly FakeTimeProvider _clock = new(Now);
    readonly PlayerDataHost _host;
    readonly AuctionManager _auction;

    public AuctionManagerTests()
    {
        // GameTime is static state, so the fake clock goes in before the host and the managers
        // that read it are built.
        GameTime.UseInstance(new GameTime(_clock));
        _host = new PlayerDataHost(Tables);
        _host.LoadAllTables();
        // A created auction is announced in the guild's chat, so the chat manager is registered
        // here too; the last test reads the notice from it.
        _host.Get<UserGuildManager>().Register();
        _host.Get<ChatManager>().Register();
        _auction = _host.Get<AuctionManager>();
        _auction.Register();
    }

    public void Dispose()
    {
        _host.Dispose();
        // Leaves no fake clock behind for the tests that run after this one.
        GameTime.UseInstance(null);
        _texts.Dispose();
    }

    /// <summary>
    /// An auction that started ten minutes before Now and ends ten minutes after it, unless told
    /// otherwise. The times are sent as UTC, so they do not shift with the machine's zone.
    /// </summary>
    static object Record(string id, int sourceType = 1, int startFromNow = -600, int endFromNow = 600, int domain = 0) => new
    {
        auctionRecordId = id, auctionDomainType = domain, sourceType, sourceId = "s",
        startTime = Now.AddSeconds(startFromNow).UtcDateTime, endTime = Now.AddSeconds(endFromNow).UtcDateTime,
    };

    /// <summary>
    /// An open item (status 1 is BIDDING) with an opening bid of 100, steps of 10 and a buy-out at
    /// the reserve price of 150. A null bid means nobody has bid yet.
    /// </summary>
    static object Item(string id, int assetType = 7, string assetId = "1001", int reserve = 150, int status = 1, object? bid = null, int opening = 100, int increment = 10) => new
    {
        auctionItemId = id, reward = new { assetType, assetId, amount = 1 }, reservePrice = reserve, openingBid = opening, bidIncrement = increment,
        currentMaxBid = bid, status, isWishlisted = false, bonusMultiplier = 1,
    };

    static object Bid(int amount, string userId) => new { amount, userId };

    void Info(object record, params object[] items) => _host.Receive(GetAuctionInfo, new { auctionRecord = record, auctionItems = items });

    /// <summary>
    /// Looks through the auctions held and throws unless exactly one item has the id. Tests call it
    /// again after a push, so they see the current state and not an object fetched earlier.
    /// </summary>
    AuctionItemData Held(string id) => _auction.auctionDataList.SelectMany(d => d.sortedAuctionItemList).Single(i => i.auctionItemId == id);

    /// <summary>
    /// Goes to auction a1, so a test must have received an Info for a1 first if the bid is to reach
    /// an item.
    /// </summary>
    void BidPush(string itemId, int amount, string userId, int status = 1) =>
        _host.Receive(UpdateAuctionItemBid, new { auctionRecordId = "a1", auctionItemId = itemId, currentMaxBid = Bid(amount, userId), status });

    /// <summary>
    /// Without a bid the price is the opening 100. After 145 it would be 155 and after 150 it would
    /// be 160, and both are held at the buy-out of 150.
    /// </summary>
    [Fact]
    public void The_next_bid_is_one_increment_over_the_highest_and_never_past_the_buy_out()
    {
        Info(Record("a1"), Item("i1"));
        var prices = new List<int> { Held("i1").currentBidPrice };
        BidPush("i1", 145, "S2");
        prices.Add(Held("i1").currentBidPrice);
        BidPush("i1", 150, "S2");
        prices.Add(Held("i1").currentBidPrice);
        Assert.Equal([100, 150, 150], prices);

        // The bid amount is not passed in: the manager sends the item's current price, 150 at this
        // point.
        _auction.EmitAuctionBidItem(Held("i1"));
        var sent = _host.Sent(BidItem).Single();
        Assert.Equal(("a1", "i1", 150), (sent.GetProperty("auctionRecordId").GetString(), sent.GetProperty("auctionItemId").GetString(), sent.GetProperty("bidAmount").GetInt32()));
        // Set by the sending itself; no server answer has come in yet.
        Assert.True(Held("i1").userHasBid);
    }

    /// <summary>
    /// The player leads at 100 and raises to 110, which is no outbid. S2 at 120 takes the lead and
    /// fires the subject. S3 at 130 overtakes S2, not the player, so nothing more fires.
    /// </summary>
    [Fact]
    public void The_outbid_subject_fires_once_when_another_user_takes_the_lead_from_the_player()
    {
        Info(Record("a1"), Item("i1", bid: Bid(100, Own)));
        var outbid = new List<string?>();
        var refreshed = new List<string>();
        _auction.myAuctionItemBidUpdate.Subscribe(i => outbid.Add(i.auctionItemId));
        _auction.updateAuctionItemBid.Subscribe(refreshed.Add);
        BidPush("i1", 110, Own);
        BidPush("i1", 120, "S2");
        BidPush("i1", 130, "S3");
        // A bid in an auction that is not held changes no item, but the refresh subject still
        // passes its id on.
        _host.Receive(UpdateAuctionItemBid, new { auctionRecordId = "zz", auctionItemId = "i1", currentMaxBid = Bid(1, "S2"), status = 1 });
        Assert.Equal(["i1"], outbid);
        Assert.Equal(["a1", "a1", "a1", "zz"], refreshed);
    }

    /// <summary>
    /// Status comes first, then the kind of asset: sold-hero is last despite being a hero, and
    /// god-shard trails the heroes despite its 900. Among the three heroes at 100 the asset id
    /// decides before the item id, and "1001" sorts before "a" by ordinal, so hero-cheap precedes a
    /// and b.
    /// </summary>
    [Fact]
    public void Open_items_come_first_then_heroes_to_others_then_the_dearer_then_ordinal_ids()
    {
        Info(Record("a1"),
            Item("sold-hero", assetType: 6, status: 2),
            Item("god-shard", assetType: 5, reserve: 900),
            Item("hero-cheap", assetType: 6, reserve: 100),
            Item("hero-dear", assetType: 6, reserve: 200),
            Item("b", assetType: 6, assetId: "a", reserve: 100),
            Item("a", assetType: 6, assetId: "a", reserve: 100));
        Assert.Equal(["hero-dear", "hero-cheap", "a", "b", "god-shard", "sold-hero"], _auction.auctionDataList.Single().sortedAuctionItemList.Select(i => i.auctionItemId));
    }

    [Fact]
    public void The_countdown_runs_once_a_server_second_while_an_auction_is_fetched()
    {
        var signals = 0;
        _auction.updateAuctionItemBid.Subscribe(_ => signals++);
        // Nothing is fetched yet. This call, the fetch and the two calls after it fall in the same
        // second and together give one signal.
        _auction.CountDown();
        Info(Record("a1", startFromNow: 30, endFromNow: 90));
        _auction.CountDown();
        _auction.CountDown();
        var record = _auction.auctionDataList[0].auctionRecord!;
        Assert.Equal((1, 90, 30), (signals, record.timeLeft, record.timeBeforeStart));
        // The next second allows one more step: the time left goes from 90 to 89 and the signals
        // from 1 to 2.
        _clock.Advance(TimeSpan.FromSeconds(1));
        _auction.CountDown();
        Assert.Equal((2, 89), (signals, record.timeLeft));
    }

    /// <summary>
    /// The first countdown has used up the current second before a2 arrives, and the clock does not
    /// move. The second call therefore has no step to take, and a2 needs its 125 and 30 seconds
    /// from the fetch itself.
    /// </summary>
    [Fact]
    public void An_auction_fetched_after_the_step_of_its_second_has_its_times_at_once()
    {
        Info(Record("a1"));
        _auction.CountDown();
        Info(Record("a2", startFromNow: 30, endFromNow: 125));
        _auction.CountDown();
        var record = _auction.auctionDataList.Single(d => d.auctionRecord!.auctionRecordId == "a2").auctionRecord!;
        Assert.Equal((125, 30), (record.timeLeft, record.timeBeforeStart));
    }

    [Fact]
    public void Personal_records_mark_a_lost_bid_and_the_guild_list_keeps_winning_bids_and_items_without_bids()
    {
        PersonalRecentAuctionBidRecords[]? personal = null, guildList = null;
        _auction.getPersonalRecentAuctionBidRecords.Subscribe(r => personal = r);
        _auction.getGuildRecentAuctionBidRecords.Subscribe(r => guildList = r);
        // One bid record. A highest bid of 0 leaves the item without a bid; otherwise the highest
        // bidder is S2, so whether a bid was lost is told by the amounts and not by the user.
        object Entry(string item, int bid, int highest, int status = 1, int secondsAgo = 10) => new
        {
            bidTime = Now.AddSeconds(-secondsAgo).UtcDateTime, bidAmount = bid, auctionRecord = Record("a1"),
            auctionItem = Item(item, status: status, bid: highest > 0 ? Bid(highest, "S2") : null),
        };
        var records = new[] { Entry("lost", 120, 130, secondsAgo: 20), Entry("kept", 130, 130, secondsAgo: 5), Entry("none", 0, 0, status: 8) };
        _host.Receive(GetPersonalRecentAuctionBidRecords, records);
        _host.Receive(GetGuildRecentAuctionBidRecords, records);
        // Newest first: 5, 10 and 20 seconds ago. Only lost changes status, as its 120 is below
        // the highest bid of 130; kept equals the highest and stays BIDDING.
        Assert.Equal([("kept", AuctionItemStatus.BIDDING), ("none", AuctionItemStatus.NO_BID), ("lost", AuctionItemStatus.BID_LOSS)],
            personal!.Select(r => (r.auctionItem!.auctionItemId!, r.auctionItem.status)));
        // The same three records without the lost one: the guild list shows what was won or had no
        // bids.
        Assert.Equal(["kept", "none"], guildList!.Select(r => r.auctionItem!.auctionItemId));
    }

    /// <summary>
    /// Both a1 and a2 have source type 1, so a2 can hold a1's dividend back. An end up to 5 seconds
    /// ahead counts as over and 6 seconds does not. In the first row a1 ended a day ago, which
    /// hides it although a2 is over.
    /// </summary>
    [Theory]
    [InlineData(-86400, 0, false)]
    [InlineData(-60, 6, false)]
    [InlineData(-60, 5, true)]
    [InlineData(-60, -100, true)]
    public void A_dividend_shows_once_its_event_kind_has_ended_today(int endedFromNow, int otherEndsFromNow, bool shown)
    {
        // Arrives before the dividends, which are checked against these auctions. The a3 auction
        // ends far ahead but has another source type, so it must not delay a1.
        _host.Receive(GetUpcomingAuctions, new[] { Record("a1", endFromNow: endedFromNow), Record("a2", endFromNow: otherEndsFromNow), Record("a3", sourceType: 0, endFromNow: 9999) });
        List<AuctionEndBonusInfo>? listed = null;
        _auction.onGetAuctionEndBonusInfo.Subscribe(l => listed = l);
        _host.Receive(GetAuctionEndBonusInfo, new[] { new { auctionRecord = Record("a1", endFromNow: endedFromNow), baseAmount = 50, amount = 12, isTaken = false } });
        Assert.Equal(shown, listed!.Count == 1);
    }

    [Fact]
    public void A_taken_dividend_is_marked_and_shows_the_amounts_the_server_paid()
    {
        _host.Receive(GetUpcomingAuctions, new[] { Record("a1", endFromNow: -60) });
        _host.Receive(GetAuctionEndBonusInfo, new[] { new { auctionRecord = Record("a1", endFromNow: -60), baseAmount = 50, amount = 12, isTaken = false } });
        var info = _auction.auctionEndBonusInfoList.Single();
        _auction.EmitTakeAuctionEndBonus(info);
        var sent = _host.Sent(TakeAuctionEndBonus).Single();
        // The request repeats the amounts the dividend was listed with.
        Assert.Equal(("a1", 50, 12), (sent.GetProperty("auctionRecordId").GetString(), sent.GetProperty("baseAmount").GetInt32(), sent.GetProperty("amount").GetInt32()));
        AuctionEndBonusInfo? taken = null;
        _auction.onTakeAuctionEndBonus.Subscribe(i => taken = i);
        // The server pays 15 where 12 was listed, so the result can only be right if the reply's
        // amount replaces the held one.
        _host.Receive(TakeAuctionEndBonus, new { auctionRecordId = "a1", baseAmount = 50, amount = 15 });
        Assert.Equal((true, 50, 15), (taken!.isTaken, taken.baseAmount, taken.amount));
    }

    [Fact]
    public void A_city_auction_posts_its_items_and_server_or_shipless_race_auctions_post_nothing()
    {
        var created = new List<string?>();
        _auction.onCreateAuctionBoardcast.Subscribe(c => created.Add(c.auctionRecord?.auctionRecordId));
        // Delivers the message and runs one frame, so what the manager does with it has happened
        // before the next assertion.
        void Create(string id, int source) { _host.Wire.Receive(CreateAuction, new { auctionRecord = Record(id, source), auctionItems = new[] { Item("x") } }); _host.Host.RunFrames(1); }
        Create("s1", 4);
        Create("r1", 0); // no race ship known yet
        Assert.Empty(created);
        Create("o1", 2);
        Assert.Equal(["o1"], created);
        // The two auctions that post nothing are still kept in the record list; the silence
        // concerns the notice alone.
        Assert.Equal(3, _auction.auctionRecordDataList.Count);
        // The notice sits in the guild channel with an empty sender, which marks it as no player's
        // message.
        Assert.Contains(_host.Get<ChatManager>().GetChannelData(ChatChannelType.Guild).chatRecords, r => r.senderId == "");
    }
}

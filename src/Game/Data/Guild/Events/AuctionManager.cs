/*
 * Keeps the client's picture of the gem auctions in step with the server. Register wires each
 * route to a handler. The list of upcoming auctions comes first, because the info and join
 * requests loop over it; each info reply then adds or replaces one entry in auctionDataList, and
 * bid pushes change the items of that entry in place. Pages listen to the observables and send
 * their actions through the Emit methods, while CountDown refreshes the remaining times from the
 * server's clock.
 */
using Engine.Core;
using Engine.Ui;
using Game.Core;
using Game.Data.Progression;
using Game.Net;
using Game.Net.Records;
using Game.Settings;
using R3;

namespace Game.Data.Guild.Events;

/// <summary>
/// The gem auctions: the known auctions and their items with each item's next bid and status kept current from the
/// server's pushes, a countdown once a server second, the wish list, bid records, dividends, the guild notice when an
/// auction is created, and every auction request. The server prices every bid and pays every dividend.
/// </summary>
public sealed partial class AuctionManager(NodeSocket socket, GameAccountManager gameAccountManager, ChatManager chatManager,
    GuildEventRaceManager guildEventRaceManager, AirshipRacingGuildRankRewardSettingManager airshipRacingGuildRankRewardSettingManager,
    GuildBossEventManager guildBossEventManager, GuildBossEventGuildRankGuildRewardSettingManager guildBossEventGuildRankGuildRewardSettingManager)
    : Component
{
    /// <summary>
    /// Route names. Where a route has both a request and a reply, the Emit method and the
    /// subscription in Register share one constant, so a change here moves both together.
    /// </summary>
    public const string CreateAuction = "AuctionSystem:CreateAuction";
    public const string GetUpcomingAuctions = "Auction:GetUpcomingAuctions";
    public const string GetAuctionInfo = "Auction:GetAuctionInfo";
    public const string JoinChannel = "Auction:JoinChannel";
    public const string BidItem = "Auction:BidItem";
    public const string ReserveBidItem = "Auction:ReserveBidItem";
    public const string GetPersonalRecentAuctionBidRecords = "Auction:GetPersonalRecentAuctionBidRecords";
    public const string GetGuildRecentAuctionBidRecords = "Auction:GetGuildRecentAuctionBidRecords";
    public const string GetAuctionItemBidRecords = "Auction:GetAuctionItemBidRecords";
    public const string EndAuction = "Auction:AuctionSystem:EndAuction";
    public const string UpdateAuctionItemBid = "AuctionSystem:UpdateAuctionItemBid";
    public const string EndAuctionItem = "AuctionSystem:EndAuctionItem";
    public const string AddWishlistItem = "Auction:AddWishlistItem";
    public const string RemoveWishlistItem = "Auction:RemoveWishlistItem";
    public const string GetAuctionEndBonusInfo = "Auction:GetAuctionEndBonusInfo";
    public const string TakeAuctionEndBonus = "Auction:TakeAuctionEndBonus";

    /// <summary>A race ship that has not finished is rewarded as this rank in the notice.</summary>
    public const int UnfinishedRaceRank = 999;

    public static Node BuildTemplate(TemplateContext ctx)
    {
        var node = new Node(nameof(AuctionManager));
        ctx.Add<AuctionManager>(node);
        return node;
    }

    /// <summary>
    /// The subjects stay private so that only this class can publish; others see them as plain
    /// observables. A Subject does not replay, so a page that subscribes late misses earlier
    /// values, which is the gap TakeRecent covers for new auctions.
    /// </summary>
    readonly Subject<CreateAuctionBoardcast> _onCreateAuctionBoardcast = new();
    readonly Subject<string> _updateAuctionItemBid = new();
    readonly Subject<AuctionItemData> _myAuctionItemBidUpdate = new();
    readonly Subject<PersonalRecentAuctionBidRecords[]> _getPersonalRecentAuctionBidRecords = new();
    readonly Subject<PersonalRecentAuctionBidRecords[]> _getGuildRecentAuctionBidRecords = new();
    readonly Subject<AuctionItemBidRecord[]> _getAuctionItemBidRecord = new();
    readonly Subject<List<AuctionEndBonusInfo>> _onGetAuctionEndBonusInfo = new();
    readonly Subject<AuctionEndBonusInfo> _onTakeAuctionEndBonus = new();

    public Observable<CreateAuctionBoardcast> onCreateAuctionBoardcast => _onCreateAuctionBoardcast;
    /// <summary>A record id after a bid push; the empty text after a countdown step.</summary>
    public Observable<string> updateAuctionItemBid => _updateAuctionItemBid;
    /// <summary>An auction item on which the player was outbid.</summary>
    public Observable<AuctionItemData> myAuctionItemBidUpdate => _myAuctionItemBidUpdate;
    public Observable<PersonalRecentAuctionBidRecords[]> getPersonalRecentAuctionBidRecords => _getPersonalRecentAuctionBidRecords;
    public Observable<PersonalRecentAuctionBidRecords[]> getGuildRecentAuctionBidRecords => _getGuildRecentAuctionBidRecords;
    public Observable<AuctionItemBidRecord[]> getAuctionItemBidRecord => _getAuctionItemBidRecord;
    public Observable<List<AuctionEndBonusInfo>> onGetAuctionEndBonusInfo => _onGetAuctionEndBonusInfo;
    public Observable<AuctionEndBonusInfo> onTakeAuctionEndBonus => _onTakeAuctionEndBonus;

    /// <summary>
    /// The known auctions, without their items. A reply replaces the whole list object, so read it
    /// through this property and do not hold on to a reference.
    /// </summary>
    public List<AuctionRecordData> auctionRecordDataList { get; private set; } = new();
    /// <summary>
    /// One entry for each auction whose info reply has arrived; a later reply for the same id takes
    /// the earlier one's place.
    /// </summary>
    public List<AuctionData> auctionDataList { get; } = new();
    public List<AuctionEndBonusInfo> auctionEndBonusInfoList { get; } = new();
    /// <summary>
    /// Holds the item objects of the latest info replies, not copies, so price and status changes
    /// from bid pushes show here too.
    /// </summary>
    public List<AuctionItemData> myWishList { get; } = new();
    /// <summary>
    /// The server second of the last countdown step. The starting value matches no real second, so
    /// the first step runs at once.
    /// </summary>
    long _lastUpdateSecond = long.MinValue;

    /// <summary>The server's clock; tests give their own.</summary>
    public GameTime? Clock { get; set; }
    GameTime ServerClock => Clock ?? GameTime.Instance;

    string OwnUserId => gameAccountManager.currentUser?.userId ?? "";

    // ---------------- registration ----------------

    public void Register()
    {
        // Each call of Register adds another full set of subscriptions, so call it once for a
        // manager; a second call would handle every message twice.
        socket.SubscribeFor<CreateAuctionBoardcast>(CreateAuction).Subscribe(OnCreateAuctionBoardcast);
        // A null reply leaves the known auctions as they are, while an empty one clears them.
        socket.SubscribeResponseForArray<AuctionRecordData>(GetUpcomingAuctions).Subscribe(r => { if (r != null) auctionRecordDataList = [.. r]; });
        socket.SubscribeResponseFor<AuctionData>(GetAuctionInfo).Subscribe(OnGetAuctionInfo);
        socket.SubscribeResponseFor<AuctionRecordIdQuery>(JoinChannel).Subscribe(r =>
        {
            foreach (var record in auctionRecordDataList)
                if (r != null && record.auctionRecordId == r.auctionRecordId) record.hasJoinChannel = true;
        });
        // The reply to a bid or buy-out changes nothing here: the leader, price and status move
        // only when the bid push arrives.
        socket.SubscribeResponseFor<AuctionBidItemQuery>(BidItem).Subscribe(_ => { });
        socket.SubscribeResponseFor<AuctionBidItemQuery>(ReserveBidItem).Subscribe(_ => { });
        socket.SubscribeResponseForArray<PersonalRecentAuctionBidRecords>(GetPersonalRecentAuctionBidRecords).Subscribe(r =>
        {
            if (r != null) _getPersonalRecentAuctionBidRecords.OnNext(ProcessBidRecords(r));
        });
        socket.SubscribeResponseForArray<PersonalRecentAuctionBidRecords>(GetGuildRecentAuctionBidRecords).Subscribe(r =>
        {
            if (r == null) return;
            // Keeps items nobody bid on and, for the others, the record that matches the highest
            // bid. With bids of 100, 120 and 150 on one item only the 150 stays. A record without
            // an item is dropped, and so is one whose item has no highest bid unless its status is
            // NO_BID.
            var kept = r.Where(x => x.auctionItem is { } item && (item.status == AuctionItemStatus.NO_BID || x.bidAmount == item.currentMaxBid?.amount));
            _getGuildRecentAuctionBidRecords.OnNext(ProcessBidRecords(kept));
        });
        socket.SubscribeResponseForArray<AuctionItemBidRecord>(GetAuctionItemBidRecords).Subscribe(r =>
        {
            // Highest bid first; equal amounts keep the order of the reply.
            if (r != null) _getAuctionItemBidRecord.OnNext([.. r.OrderByDescending(x => x.amount)]);
        });
        socket.SubscribeForEmptyData(EndAuction).Subscribe(_ => { });
        socket.SubscribeResponseFor<UpdateAuctionItemBidBoardCast>(UpdateAuctionItemBid).Subscribe(OnUpdateAuctionItemBidBoardCast);
        // An item's end has the same shape as a bid push, so one handler stores the final bid and
        // status for both.
        socket.SubscribeResponseFor<UpdateAuctionItemBidBoardCast>(EndAuctionItem).Subscribe(OnUpdateAuctionItemBidBoardCast);
        socket.SubscribeResponseForArray<AuctionEndBonusInfo>(GetAuctionEndBonusInfo).Subscribe(_OnGetAuctionEndBonusInfo);
        socket.SubscribeResponseFor<AuctionTakeAuctionEndBonusJson>(TakeAuctionEndBonus).Subscribe(r =>
        {
            if (r == null) return;
            // The gems shown are the ones the server paid.
            foreach (var info in auctionEndBonusInfoList.Where(i => i.auctionRecord?.auctionRecordId == r.auctionRecordId))
            {
                // The entry is changed in place, so pages that already hold this object from the
                // dividend list see it as taken.
                info.isTaken = true;
                info.baseAmount = r.baseAmount;
                info.amount = r.amount;
                _onTakeAuctionEndBonus.OnNext(info);
            }
        });
    }

    // ---------------- per frame ----------------

    protected override void Update() => CountDown();

    /// <summary>Once a server second while any auction is fetched: the times left, then one refresh signal.</summary>
    public void CountDown()
    {
        // With nothing fetched there is nothing to refresh, so no signal goes out either.
        if (auctionDataList.Count == 0) return;
        var now = Seconds(ServerClock.ServerTime);
        // Update runs each frame, but the times change only once a second. Testing for a different
        // second, not a later one, lets the times follow a server clock that is set back.
        if (now == _lastUpdateSecond) return;
        _lastUpdateSecond = now;
        foreach (var data in auctionDataList) SetTimes(data.auctionRecord, now);
        _updateAuctionItemBid.OnNext("");
    }

    static void SetTimes(AuctionRecordData? record, long now)
    {
        if (record == null) return;
        // Both moments are cut to whole seconds before subtracting, so the value falls by exactly
        // one per server second. With an end at 12:00:10 and a clock at 12:00:07.6 the result is
        // 10 - 7 = 3.
        record.timeLeft = (int)(Seconds(record.endTime) - now);
        record.timeBeforeStart = (int)(Seconds(record.startTime) - now);
    }

    /// <summary>
    /// SpecifyKind only relabels the time and does not convert it, so the difference of two results
    /// is right only when both times are on the same clock, as the server's times are meant to be
    /// here.
    /// </summary>
    static long Seconds(DateTime t) => (long)Math.Floor((DateTime.SpecifyKind(t, DateTimeKind.Utc) - DateTime.UnixEpoch).TotalSeconds);

    // ---------------- requests ----------------

    public void EmitGetUpcomingAuctions(bool forceGet = false) => socket.EmitAction(GetUpcomingAuctions, "", true);

    public void EmitGetAllAuctionInfo()
    {
        // Sends one request per known auction, and so sends nothing until the upcoming auctions
        // have arrived.
        foreach (var record in auctionRecordDataList) socket.EmitData(GetAuctionInfo, new AuctionRecordIdQuery { auctionRecordId = record.auctionRecordId });
    }

    public void EmitGetAuctionInfo(AuctionDomainType type)
    {
        foreach (var record in auctionRecordDataList.Where(r => r.auctionDomainType == type))
            socket.EmitData(GetAuctionInfo, new AuctionRecordIdQuery { auctionRecordId = record.auctionRecordId });
    }

    public void EmitJoinChannel(AuctionDomainType type)
    {
        // The joined flag is set by the reply, not here, so a second call before the reply sends
        // the request again.
        foreach (var record in auctionRecordDataList.Where(r => r.auctionDomainType == type && !r.hasJoinChannel))
            socket.EmitData(JoinChannel, new AuctionRecordIdQuery { auctionRecordId = record.auctionRecordId });
    }

    /// <summary>
    /// Returns a new list holding the shared entries: changing the list is harmless to the manager,
    /// but changing an entry is not. Entries without an auction record match no type.
    /// </summary>
    public List<AuctionData> GetAuctionDataList(AuctionDomainType type) =>
        auctionDataList.Where(d => d.auctionRecord?.auctionDomainType == type).ToList();

    /// <summary>Bids the next price; the server charges its own next price and refuses a lower one.</summary>
    public void EmitAuctionBidItem(AuctionItemData item)
    {
        // The mark is set without waiting for the server. The price sent is the one stored on this
        // very object, so pass an item through Current first if it may come from an earlier reply.
        item.userHasBid = true;
        socket.EmitData(BidItem, new AuctionBidItemQuery { auctionRecordId = item.auctionRecordData?.auctionRecordId, auctionItemId = item.auctionItemId, bidAmount = item.currentBidPrice });
    }

    public void EmitReserveBidItem(AuctionItemData item)
    {
        item.userHasBid = true;
        // A buy-out offers the full reserve price, whatever the highest bid is.
        socket.EmitData(ReserveBidItem, new AuctionBidItemQuery { auctionRecordId = item.auctionRecordData?.auctionRecordId, auctionItemId = item.auctionItemId, bidAmount = item.reservePrice });
    }

    public void EmitAddWishlistItem(AuctionItemData item)
    {
        item.isWishlisted = true;
        // Contains compares objects, not ids. The local list changes before the request is sent,
        // and no handler in Register waits for a reply on this route.
        if (!myWishList.Contains(item)) myWishList.Add(item);
        socket.EmitData(AddWishlistItem, new AuctionItemIdQuery { auctionItemId = item.auctionItemId });
    }

    public void EmitRemoveWishlistItem(AuctionItemData item)
    {
        item.isWishlisted = false;
        // Matches the object itself, so the item must be the one from the latest info reply, which
        // Current returns.
        myWishList.Remove(item);
        socket.EmitData(RemoveWishlistItem, new AuctionItemIdQuery { auctionItemId = item.auctionItemId });
    }

    public void EmitGetPersonalRecentAuctionBidRecords() => socket.EmitAction(GetPersonalRecentAuctionBidRecords, "", true);

    public void EmitGetGuildRecentAuctionBidRecords() => socket.EmitAction(GetGuildRecentAuctionBidRecords, "", true);

    public void EmitGetAuctionEndBonusInfo() => socket.EmitAction(GetAuctionEndBonusInfo, "", true);

    public void EmitGetAuctionItemBidRecords(string auctionItemId) =>
        socket.EmitData(GetAuctionItemBidRecords, new AuctionItemIdQuery { auctionItemId = auctionItemId });

    /// <summary>Claims a dividend with the amounts shown; the gems granted are the reply's (the server refuses other amounts).</summary>
    public void EmitTakeAuctionEndBonus(AuctionEndBonusInfo info) =>
        socket.EmitData(TakeAuctionEndBonus, new AuctionTakeAuctionEndBonusJson { auctionRecordId = info.auctionRecord?.auctionRecordId, baseAmount = info.baseAmount, amount = info.amount });

    // ---------------- auction items ----------------

    static void _SetupItemData(AuctionItemData item, AuctionRecordData? record)
    {
        // An item without a reward gets no item data and falls into the last sort group, 5.
        item.itemData = item.reward?.ToItemData();
        // The sort group: a lower number is listed earlier, with heroes at 0 and everything not
        // named here at 5.
        item.itemTypeSortOrder = item.itemData?.asset_type switch
        {
            AssetType.HERO => 0,
            AssetType.HERO_SHARD => 1,
            AssetType.GOD => 2,
            AssetType.GOD_SHARD => 3,
            AssetType.ITEM => 4,
            _ => 5,
        };
        UpdatePrice(item);
        // Gives the item the way back to its auction that the bid requests and Current depend on.
        item.auctionRecordData = record;
    }

    /// <summary>
    /// The latest record of <paramref name="item"/>: the one the last info reply brought and bid pushes keep current (a list or
    /// popup may still hold one from an earlier reply); the item itself when no reply holds it.
    /// </summary>
    public AuctionItemData Current(AuctionItemData item)
    {
        foreach (var data in auctionDataList)
        {
            // Both the auction and the item are matched by id, because each info reply brings new
            // objects for the same auction.
            if (data.auctionRecord?.auctionRecordId != item.auctionRecordData?.auctionRecordId) continue;
            if (data.sortedAuctionItemList.FirstOrDefault(i => i.auctionItemId == item.auctionItemId) is { } latest) return latest;
        }
        return item;
    }

    /// <summary>
    /// Must run again after any change to the highest bid, the increment or the status, since both
    /// values it sets are stored and not worked out on reading.
    /// </summary>
    static void UpdatePrice(AuctionItemData item)
    {
        // With a bid of 100, an increment of 10 and a reserve price of 105, the next bid is
        // min(110, 105) = 105. Without a bidder an opening bid of 50 gives min(50, 105) = 50.
        item.currentBidPrice = item.currentMaxBid is { } bid && !string.IsNullOrEmpty(bid.userId)
            ? Math.Min(bid.amount + item.bidIncrement, item.reservePrice)
            : Math.Min(item.openingBid, item.reservePrice);
        // Anything but PENDING or BIDDING counts as closed for sorting, including UNSOLD and
        // NO_BID.
        item.sortingIsSold = item.status is not (AuctionItemStatus.PENDING or AuctionItemStatus.BIDDING);
    }

    /// <summary>Open items first, then heroes to others, the dearer buy-out first, then by asset id and item id (ordinal).</summary>
    public static void SortAuctionItemList(List<AuctionItemData> list) => list.Sort(CompareItems);

    static int CompareItems(AuctionItemData x, AuctionItemData y)
    {
        if (x.sortingIsSold != y.sortingIsSold) return x.sortingIsSold ? 1 : -1;
        if (x.itemTypeSortOrder != y.itemTypeSortOrder) return x.itemTypeSortOrder.CompareTo(y.itemTypeSortOrder);
        // The operands are swapped to put the higher price first.
        if (x.reservePrice != y.reservePrice) return y.reservePrice.CompareTo(x.reservePrice);
        var byAsset = string.CompareOrdinal(x.reward?.assetId, y.reward?.assetId);
        // List.Sort does not keep equal items in order, so the ids settle ties and the list looks
        // the same after each reply. A missing id sorts before any other.
        return byAsset != 0 ? byAsset : string.CompareOrdinal(x.auctionItemId, y.auctionItemId);
    }

    void OnGetAuctionInfo(AuctionData? res)
    {
        if (res == null) return;
        // Its times from now at once: until the next countdown step it would show as ended.
        SetTimes(res.auctionRecord, Seconds(ServerClock.ServerTime));
        // Copies the items into a list of its own, empty when the reply has none, so sorting
        // leaves auctionItems in the server's order.
        res.sortedAuctionItemList = [.. res.auctionItems ?? []];
        // Must come before the sort, which compares the type group and sold flag that are set
        // here.
        foreach (var item in res.sortedAuctionItemList) _SetupItemData(item, res.auctionRecord);
        SortAuctionItemList(res.sortedAuctionItemList);
        foreach (var item in res.sortedAuctionItemList)
        {
            // A wish already listed takes the fresh record: bid pushes update only the records of the latest reply.
            var listed = myWishList.FindIndex(w => w.auctionItemId == item.auctionItemId);
            // Replacing the entry at its index keeps the wish's place in the list.
            if (listed >= 0) myWishList[listed] = item;
            else if (item.isWishlisted) myWishList.Add(item);
        }
        var replaced = false;
        for (int i = 0; i < auctionDataList.Count; i++)
        {
            if (auctionDataList[i].auctionRecord?.auctionRecordId != res.auctionRecord?.auctionRecordId) continue;
            // The new entry takes the old one's place, so the order of auctions does not change on
            // a refresh.
            auctionDataList[i] = res;
            replaced = true;
        }
        if (!replaced) auctionDataList.Add(res);
    }

    void OnCreateAuctionBoardcast(CreateAuctionBoardcast? res)
    {
        if (res?.auctionRecord is not { } record) return;
        // From now on the info and join requests cover this auction too. Its items enter
        // auctionDataList only with an info reply.
        auctionRecordDataList.Add(record);
        var items = res.auctionItems ?? [];
        // Fills itemData, from which the names in the notice are read just below.
        foreach (var item in items) _SetupItemData(item, record);
        var names = string.Join(Localization.Get("GuildEventRace_Result_SystemMessage_Join"), items.Select(i => i.itemData?.GetLocalizatedName(true, false) ?? ""));
        // Stays null when the source has no notice or when the guild's result or its reward row is
        // missing.
        string? notice = null;
        switch (record.sourceType)
        {
            case AuctionSourceType.GUILD_OCCUPIED:
            case AuctionSourceType.GUILD_CONTEST:
                notice = names;
                break;
            case AuctionSourceType.GUILD_BOSS:
                // The event index comes from the running event, else from the last result, else it
                // is 0. Together with the guild's ranking it selects the reward row.
                if (guildBossEventManager.currentLobbyData is { myGuildData: { } guild } lobby
                    && guildBossEventGuildRankGuildRewardSettingManager.GetSetting(lobby.eventRecord?.eventIndex ?? lobby.lastEventResultRecord?.eventIndex ?? 0, guild.ranking) is { } bossRow)
                    notice = Localization.Format("GuildEventBoss_Result_SystemMessage", guild.ranking, bossRow.guildFund, bossRow.activePoint, names);
                break;
            case AuctionSourceType.AIRSHIP:
                // A ship without a finished result looks up its reward row by UnfinishedRaceRank,
                // while the text still shows the ship's own rank.
                if (guildEventRaceManager.playerShipData is { } ship
                    && airshipRacingGuildRankRewardSettingManager.GetSetting(ship.finishedResult != null ? ship.rank : UnfinishedRaceRank) is { } raceRow)
                    notice = Localization.Format("GuildEventRace_Result_SystemMessage", ship.rank, raceRow.guildFund, raceRow.activePoint, names);
                break;
        }
        // Without a notice the auction is not announced to pages or kept for TakeRecent either,
        // though its record is already in the list.
        if (notice == null) return;
        chatManager.WriteLocalCustomMessage(notice, false, ChatChannelType.Guild);
        // Stored before publishing, because subscribers run inside OnNext: a page that shows the
        // auction there can call TakeRecent and clear it. Only the newest auction is held.
        _latest = (res, ServerClock.ServerTime);
        _onCreateAuctionBoardcast.OnNext(res);
    }

    (CreateAuctionBoardcast? broadcast, DateTime at) _latest;

    /// <summary>How long an auction's opening stays news for a page that opens after it (its result shown on entry).</summary>
    public static readonly TimeSpan RecentAuction = TimeSpan.FromSeconds(10);

    /// <summary>
    /// The auction of <paramref name="source"/> opened in the last moments and not yet taken: a result page opened by the
    /// same pushes that brought it (the race's lobby turning into its race page as the race ends) shows it all the same.
    /// Taking it, as the page does with each one it shows, keeps it from being shown twice.
    /// </summary>
    public CreateAuctionBoardcast? TakeRecent(AuctionSourceType source)
    {
        // An auction of another source stays stored for its own page. An age of exactly ten
        // seconds still counts as recent, and anything older gives null.
        if (_latest.broadcast is not { } b || b.auctionRecord?.sourceType != source || ServerClock.ServerTime - _latest.at > RecentAuction) return null;
        _latest = default;
        return b;
    }

    void OnUpdateAuctionItemBidBoardCast(UpdateAuctionItemBidBoardCast? res)
    {
        if (res == null) return;
        var me = OwnUserId;
        foreach (var data in auctionDataList.Where(d => d.auctionRecord?.auctionRecordId == res.auctionRecordId))
        {
            if (data.sortedAuctionItemList.FirstOrDefault(i => i.auctionItemId == res.auctionItemId) is not { } item) continue;
            // Has to be read before the new highest bid overwrites the old one, or the player who
            // was just outbid could not be told.
            var led = (item.currentMaxBid?.userId ?? "") == me;
            item.currentMaxBid = res.currentMaxBid;
            item.status = res.status;
            // Runs after both the bid and the status are stored, since the next price and the sold
            // flag come from them. The list itself is not sorted again here.
            UpdatePrice(item);
            // Signals only when a named bidder other than the player now leads; a raise of the
            // player's own bid, or a push without a bidder, sends nothing.
            if (led && res.currentMaxBid?.userId is { Length: > 0 } leader && leader != me) _myAuctionItemBidUpdate.OnNext(item);
        }
        // Sent once per push, even when the item is not among the fetched auctions.
        _updateAuctionItemBid.OnNext(res.auctionRecordId ?? "");
    }

    PersonalRecentAuctionBidRecords[] ProcessBidRecords(IEnumerable<PersonalRecentAuctionBidRecords> records)
    {
        // Runs the caller's query once, before the loop below changes the status that the guild
        // filter tests.
        var list = records.ToList();
        foreach (var r in list)
        {
            if (r.auctionItem is not { } item) continue;
            _SetupItemData(item, r.auctionRecord);
            // Shifts the time in place, so each record must pass through here only once; the
            // records of each reply are new ones.
            r.bidTime = r.bidTime.AddSeconds(ServerClock.timeDiff);
            // A bid of 120 on an item whose highest bid is 150 is marked BID_LOSS, while the bid
            // of 150 keeps the status the server sent.
            if (item.currentMaxBid is { userId.Length: > 0 } bid && r.bidAmount != bid.amount) item.status = AuctionItemStatus.BID_LOSS;
        }
        list.Sort((a, b) =>
        {
            // Newest first; bids made at the same time are ordered by item id so that the order
            // stays the same between replies.
            var byTime = b.bidTime.CompareTo(a.bidTime);
            return byTime != 0 ? byTime : string.CompareOrdinal(a.auctionItem?.auctionItemId, b.auctionItem?.auctionItemId);
        });
        return [.. list];
    }

    /// <summary>Dividends of auctions ended today whose whole event kind has ended (or ends within five seconds).</summary>
    void _OnGetAuctionEndBonusInfo(AuctionEndBonusInfo[]? res)
    {
        if (res == null) return;
        auctionEndBonusInfoList.Clear();
        var now = ServerClock.ServerTime;
        foreach (var info in res)
        {
            // Compares calendar days on the server's clock, not a span of 24 hours: just after
            // midnight, the auctions of the evening before are left out.
            if (info.auctionRecord is not { } record || record.endTime.Date != now.Date) continue;
            // At 20:00:00 an auction ending at 20:00:05 already counts as ended, but one ending at
            // 20:00:06 holds back the dividends of its whole kind. When no known auction has this
            // source the test passes, so the dividend is kept.
            if (auctionRecordDataList.Where(r => r.sourceType == record.sourceType).All(r => r.endTime.AddSeconds(-5) <= now)) auctionEndBonusInfoList.Add(info);
        }
        // Subscribers get their own list, which the next reply's Clear does not empty. The entries
        // are shared, so a later claim still updates them.
        _onGetAuctionEndBonusInfo.OnNext([.. auctionEndBonusInfoList]);
    }

    /// <summary>The localized title of an event kind; empty for server auctions.</summary>
    public static string GetAuctionTypeDisplayName(AuctionSourceType sourceType) => sourceType switch
    {
        AuctionSourceType.AIRSHIP => Localization.Get("GuildEventRaceMainPageTitle"),
        AuctionSourceType.GUILD_BOSS => Localization.Get("GuildEventBossPageTitle"),
        AuctionSourceType.GUILD_OCCUPIED => Localization.Get("GuildEventOccupiedMainPageTitle"),
        AuctionSourceType.GUILD_CONTEST => Localization.Get("GuildEventContestMainPageTitle"),
        _ => "",
    };
}

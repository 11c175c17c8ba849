'use strict';
// Gem auctions: a GUILD auction is its guild's members' to see and bid on, a server one everyone's.
// A bid is charged the server's next price (one increment over the highest bid, or the opening bid,
// never past the buy-out) and refused when the sent amount is below it or the bidder already leads;
// the gems are held and the outbid leader refunded. A buy-out is charged the buy-out price (a leader
// too, its held bid refunded). A bid reaching the buy-out, a buy-out and the auction's end close the
// item, which goes to its last bidder. Every change is pushed to the connections joined to the auction.
// When the auction has ended its guild's members take a dividend once: the row's base for the event
// kind plus an even share of a tenth of what the items sold for.

const A = require('../auctions');
const G = require('../guilds');

const BID_SOLD = 2;
const RESERVE_SOLD = 3;
const NO_BID = 8;
const DIVIDEND_SHARE = 0.1;

// A guild auction's channel is named apart, so that a member who leaves the guild leaves it (lib/guilds.js).
const channel = (auction) => `${auction.auctionRecord.auctionDomainType === A.GUILD_DOMAIN ? G.GUILD_AUCTION_CHANNEL : 'Auction:'}${auction.auctionRecord.auctionRecordId}`;
const gem = (amount) => [{ assetType: 'GEM', assetId: '0', amount }];

function visible(ctx, auction) {
  if (auction.auctionRecord.auctionDomainType !== A.GUILD_DOMAIN) return true;
  return G.membership(ctx)?.guild.guildId === auction.auctionRecord.guildId;
}

function auctionOf(ctx, id) {
  const auction = A.all(ctx).find((a) => a.auctionRecord.auctionRecordId === id);
  if (!auction || !visible(ctx, auction)) ctx.refuse('Auction_NotFound');
  return auction;
}

function running(ctx, auction) {
  const now = ctx.clock.nowMs();
  if (now < Date.parse(auction.auctionRecord.startTime) || now >= Date.parse(auction.auctionRecord.endTime)) ctx.refuse('Auction_NotRunning');
}

function openItem(ctx, auction) {
  const item = auction.auctionItems.find((i) => i.auctionItemId === ctx.params.auctionItemId);
  if (!item) ctx.refuse('Auction_ItemNotFound');
  if (item.status > A.BIDDING) ctx.refuse('Auction_ItemClosed');
  return item;
}

/** The next bid the server takes: one increment over the highest, or the opening bid; never past the buy-out. */
const nextPrice = (item) => Math.min(item.currentMaxBid.userId ? item.currentMaxBid.amount + item.bidIncrement : item.openingBid, item.reservePrice);

function refundLeader(ctx, item) {
  const leader = ctx.userOf(item.currentMaxBid.userId);
  if (leader && item.currentMaxBid.amount > 0) ctx.grant(gem(item.currentMaxBid.amount), leader);
}

function bidPush(auction, item) {
  return { auctionRecordId: auction.auctionRecord.auctionRecordId, auctionItemId: item.auctionItemId, currentMaxBid: item.currentMaxBid, status: item.status };
}

/** Closes an item with `status`; a winner gets what it bought. */
function close(ctx, auction, item, status) {
  item.status = status;
  const winner = ctx.userOf(item.currentMaxBid.userId);
  if (winner) ctx.grant([item.reward], winner);
  ctx.toChannel(channel(auction), 'AuctionSystem:EndAuctionItem', bidPush(auction, item));
}

function dividendOf(ctx, auction) {
  const r = auction.auctionRecord;
  const base = (ctx.settings.table('AuctionSetting')[0]?.eachSourceGemBaseAmounts || []).find((b) => b.sourceType === r.sourceType)?.amount ?? 0;
  const sold = auction.auctionItems.filter((i) => i.currentMaxBid.userId).reduce((sum, i) => sum + i.currentMaxBid.amount, 0);
  const amount = r.participants.length ? Math.floor((sold * DIVIDEND_SHARE) / r.participants.length) : 0;
  return { auctionRecord: A.recordOut(r), baseAmount: base, amount, isTaken: r.bonusTaken.includes(ctx.userId) };
}

function bidRecords(ctx, auctions, own) {
  const out = [];
  for (const a of auctions)
    for (const item of a.auctionItems)
      for (const bid of item.bids)
        if (!own || bid.userId === ctx.userId)
          out.push({ bidTime: bid.bidTime, bidAmount: bid.amount, auctionRecord: A.recordOut(a.auctionRecord), auctionItem: A.itemOut(item, ctx.userId) });
  return out;
}

// The world's standing auctions (`world.auctionSchedule`, the demo's): each entry opens one auction in every
// slot of `periodSeconds` of the clock, running `runSeconds` from the slot's start with the entry's lots and
// their earlier bids (seeded: nobody is charged for them). They open when a player asks for the auctions,
// closed at once when the slot's run is over; those of the days before are dropped.
function openStanding(ctx) {
  const now = ctx.clock.nowMs();
  const since = ctx.clock.dayStart();
  for (const entry of ctx.world.auctionSchedule || []) {
    const period = entry.periodSeconds * 1000;
    const startMs = Math.floor(now / period) * period;
    const sourceId = `${entry.id}@${new Date(startMs).toISOString()}`;
    ctx.world.auctions = A.all(ctx).filter((a) => !(a.auctionRecord.sourceId.startsWith(`${entry.id}@`) && Date.parse(a.auctionRecord.endTime) < since));
    if (A.all(ctx).some((a) => a.auctionRecord.sourceId === sourceId)) continue;
    const guild = entry.guildId ? G.guildById(ctx, entry.guildId) : null;
    if (entry.guildId && !guild) continue;
    const lots = entry.lots.map(({ bids, ...lot }) => lot);
    A.create(ctx, { sourceType: entry.sourceType, sourceId, guild, lots, startMs, endMs: startMs + entry.runSeconds * 1000, notify: false });
    const auction = A.all(ctx).at(-1);
    entry.lots.forEach((lot, i) => {
      const item = auction.auctionItems[i];
      (lot.bids || []).forEach(([userId, amount], k) => {
        item.bids.push({ auctionItemId: item.auctionItemId, userId, amount, bidTime: new Date(startMs + (k + 1) * 60_000).toISOString() });
        item.currentMaxBid = { amount, userId };
        item.status = A.BIDDING;
      });
    });
    if (now >= Date.parse(auction.auctionRecord.endTime))
      for (const item of auction.auctionItems) close(ctx, auction, item, item.currentMaxBid.userId ? BID_SOLD : NO_BID);
  }
}

module.exports = {
  'Auction:GetUpcomingAuctions': (ctx) => {
    openStanding(ctx);
    const since = ctx.clock.dayStart();
    return A.all(ctx).filter((a) => visible(ctx, a) && Date.parse(a.auctionRecord.endTime) >= since).map((a) => A.recordOut(a.auctionRecord));
  },

  'Auction:GetAuctionInfo': (ctx) => {
    const auction = auctionOf(ctx, ctx.text('auctionRecordId', 64));
    return { auctionRecord: A.recordOut(auction.auctionRecord), auctionItems: auction.auctionItems.map((i) => A.itemOut(i, ctx.userId)) };
  },

  'Auction:JoinChannel': (ctx) => {
    const auction = auctionOf(ctx, ctx.text('auctionRecordId', 64));
    ctx.joinChannel(channel(auction));
    return { auctionRecordId: auction.auctionRecord.auctionRecordId };
  },

  'Auction:BidItem': (ctx) => {
    const auction = auctionOf(ctx, ctx.text('auctionRecordId', 64));
    running(ctx, auction);
    const item = openItem(ctx, auction);
    if (item.currentMaxBid.userId === ctx.userId) ctx.refuse('Auction_AlreadyLeading');
    const price = nextPrice(item);
    if (ctx.int('bidAmount') < price) ctx.refuse('Auction_PriceChanged');
    ctx.pay(gem(price), 'Auction_NotEnoughGem');
    refundLeader(ctx, item);
    item.currentMaxBid = { amount: price, userId: ctx.userId };
    item.bids.push({ auctionItemId: item.auctionItemId, userId: ctx.userId, amount: price, bidTime: ctx.clock.iso() });
    item.status = A.BIDDING;
    ctx.toChannel(channel(auction), 'AuctionSystem:UpdateAuctionItemBid', bidPush(auction, item));
    if (price >= item.reservePrice) close(ctx, auction, item, BID_SOLD);
    return { auctionRecordId: auction.auctionRecord.auctionRecordId, auctionItemId: item.auctionItemId, bidAmount: price };
  },

  'Auction:ReserveBidItem': (ctx) => {
    const auction = auctionOf(ctx, ctx.text('auctionRecordId', 64));
    running(ctx, auction);
    const item = openItem(ctx, auction);
    if (ctx.int('bidAmount') < item.reservePrice) ctx.refuse('Auction_PriceChanged');
    ctx.pay(gem(item.reservePrice), 'Auction_NotEnoughGem');
    refundLeader(ctx, item);
    item.currentMaxBid = { amount: item.reservePrice, userId: ctx.userId };
    item.bids.push({ auctionItemId: item.auctionItemId, userId: ctx.userId, amount: item.reservePrice, bidTime: ctx.clock.iso() });
    close(ctx, auction, item, RESERVE_SOLD);
    return { auctionRecordId: auction.auctionRecord.auctionRecordId, auctionItemId: item.auctionItemId, bidAmount: item.reservePrice };
  },

  'Auction:AddWishlistItem': (ctx) => {
    const item = A.all(ctx).filter((a) => visible(ctx, a)).flatMap((a) => a.auctionItems).find((i) => i.auctionItemId === ctx.params.auctionItemId);
    if (!item) ctx.refuse('Auction_ItemNotFound');
    if (!item.wishlistedBy.includes(ctx.userId)) item.wishlistedBy.push(ctx.userId);
    return { auctionItemId: item.auctionItemId };
  },

  'Auction:RemoveWishlistItem': (ctx) => {
    for (const a of A.all(ctx)) for (const i of a.auctionItems) if (i.auctionItemId === ctx.params.auctionItemId) i.wishlistedBy = i.wishlistedBy.filter((u) => u !== ctx.userId);
    return { auctionItemId: ctx.params.auctionItemId ?? '' };
  },

  'Auction:GetPersonalRecentAuctionBidRecords': (ctx) => bidRecords(ctx, A.all(ctx).filter((a) => visible(ctx, a)), true),

  'Auction:GetGuildRecentAuctionBidRecords': (ctx) => {
    const guildId = G.membership(ctx)?.guild.guildId;
    return bidRecords(ctx, A.all(ctx).filter((a) => guildId && a.auctionRecord.guildId === guildId), false);
  },

  'Auction:GetAuctionItemBidRecords': (ctx) => {
    const item = A.all(ctx).filter((a) => visible(ctx, a)).flatMap((a) => a.auctionItems).find((i) => i.auctionItemId === ctx.params.auctionItemId);
    if (!item) ctx.refuse('Auction_ItemNotFound');
    return item.bids;
  },

  'Auction:GetAuctionEndBonusInfo': (ctx) => A.all(ctx)
    .filter((a) => a.auctionRecord.participants.includes(ctx.userId) && visible(ctx, a))
    .map((a) => dividendOf(ctx, a)),

  'Auction:TakeAuctionEndBonus': (ctx) => {
    const auction = auctionOf(ctx, ctx.text('auctionRecordId', 64));
    const r = auction.auctionRecord;
    if (!r.participants.includes(ctx.userId)) ctx.refuse('Auction_NoDividend');
    if (ctx.clock.nowMs() < Date.parse(r.endTime)) ctx.refuse('Auction_NotEnded');
    if (r.bonusTaken.includes(ctx.userId)) ctx.refuse('Auction_DividendTaken');
    const { baseAmount, amount } = dividendOf(ctx, auction);
    if (ctx.params.baseAmount !== baseAmount || ctx.params.amount !== amount) ctx.refuse('Auction_DividendChanged');
    ctx.grant(gem(baseAmount + amount));
    r.bonusTaken.push(ctx.userId);
    return { auctionRecordId: r.auctionRecordId, baseAmount, amount };
  },

  // Closes the open items of every auction whose end the span crosses.
  tick(ctx, fromMs, toMs) {
    for (const auction of A.all(ctx)) {
      const end = Date.parse(auction.auctionRecord.endTime);
      if (!(fromMs < end && end <= toMs)) continue;
      for (const item of auction.auctionItems)
        if (item.status <= A.BIDDING) close(ctx, auction, item, item.currentMaxBid.userId ? BID_SOLD : NO_BID);
    }
  },
};

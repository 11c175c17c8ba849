'use strict';
// What the guild events share of the auctions: opening one when an event ends. The bidding itself is
// the Auction module's (systems/Auction.js).

const { copy } = require('./journal');

const AIRSHIP = 0;
const GUILD_BOSS = 1;
const GUILD_OCCUPIED = 2;
const GUILD_CONTEST = 3;
const SERVER = 4;
const GUILD_DOMAIN = 0;
const SERVER_DOMAIN = 1;
const PENDING = 0;
const BIDDING = 1;
const DURATION_MS = 60 * 60 * 1000;

// What an event's auction offers: a stack of guild coins and hero shards.
const LOTS = [
  { reward: { assetType: 10, assetId: '1005004', amount: 50 }, openingBid: 50, bidIncrement: 10, reservePrice: 200 },
  { reward: { assetType: 7, assetId: '1001', amount: 10 }, openingBid: 100, bidIncrement: 20, reservePrice: 500 },
];

const all = (ctx) => (ctx.world.auctions ||= []);

/**
 * Opens an auction of an event's lots for `guild` (a GUILD auction) and tells its members, bare. The world's
 * standing auctions give their own lots and times and tell nobody (`notify` false).
 */
function create(ctx, { sourceType, sourceId, guild, lots = LOTS, startMs = ctx.clock.nowMs(), endMs = startMs + DURATION_MS, notify = true }) {
  const auctionRecord = {
    auctionRecordId: ctx.newId(), auctionDomainType: guild ? GUILD_DOMAIN : SERVER_DOMAIN, startTime: new Date(startMs).toISOString(),
    endTime: new Date(endMs).toISOString(), sourceId, sourceType, guildId: guild?.guildId ?? null,
    participants: guild ? guild.members.map((m) => m.userId) : [], bonusTaken: [],
  };
  const auctionItems = lots.map((lot) => ({
    auctionItemId: ctx.newId(), ...copy(lot), bonusMultiplier: 1, currentMaxBid: { amount: 0, userId: '' }, status: PENDING, wishlistedBy: [], bids: [],
  }));
  all(ctx).push({ auctionRecord, auctionItems });
  const out = { auctionRecord: recordOut(auctionRecord), auctionItems: auctionItems.map((i) => itemOut(i, null)) };
  if (notify) for (const userId of auctionRecord.participants) ctx.pushBare(userId, 'AuctionSystem:CreateAuction', out);
  return out;
}

/** An auction record as the wire carries it. */
function recordOut(r) {
  const { guildId, participants, bonusTaken, ...out } = r;
  return out;
}

/** An auction item as the wire carries it to `userId` (its wish mark is that user's). */
function itemOut(i, userId) {
  const { wishlistedBy, bids, ...out } = i;
  return { ...out, isWishlisted: !!userId && wishlistedBy.includes(userId) };
}

module.exports = { AIRSHIP, GUILD_BOSS, GUILD_OCCUPIED, GUILD_CONTEST, SERVER, GUILD_DOMAIN, SERVER_DOMAIN, PENDING, BIDDING, all, create, recordOut, itemOut };

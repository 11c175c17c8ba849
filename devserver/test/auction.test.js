'use strict';
const test = require('node:test');
const assert = require('node:assert/strict');
const { serverAt, request, assertRefusedAs: refused } = require('../test-support/requests');
const A = require('../lib/auctions');
const G = require('../lib/guilds');

const STAR = '665f0a1b2c3d4e5f6075a001';
/**
 * The frozen start time of these tests. Later steps set the clock relative to it, and it also
 * falls exactly on the start of a two-hour slot.
 */
const T0 = Date.parse('2026-03-10T12:00:00.000Z');

/** A server with one GUILD_BOSS auction of the star guild, opened at T0 for an hour. */
function withAuction() {
  const server = serverAt(T0);
  server.runTicks();
  // Runs the creation inside a server context, as a member of the star guild, because A.create and
  // G.guildById both work on a context.
  server.run({ userId: 'S1100002' }, 'open', null, (ctx) => {
    A.create(ctx, { sourceType: A.GUILD_BOSS, sourceId: 'e', guild: G.guildById(ctx, STAR) });
  });
  // The auction just created must be the first in the world's list. Its items keep their order, so
  // callers can unpack them as coins and shards.
  const [auction] = server.world.auctions;
  return { server, recordId: auction.auctionRecord.auctionRecordId, items: auction.auctionItems.map((i) => i.auctionItemId) };
}

/**
 * Looks the balance up on each call, so it can be taken before and after a request.
 */
const gems = (server, userId) => server.world.users[userId].profile.gems;
const bid = (server, userId, auctionRecordId, auctionItemId, bidAmount) => request(server, 'Auction:BidItem', { auctionRecordId, auctionItemId, bidAmount }, userId);

test('auction refusals: other guilds, prices below the next, the leader bidding again, closed items and dividends', () => {
  const { server, recordId, items: [coins, shards] } = withAuction();
  // Leaves S1100002 leading at 50, which makes 60 the next accepted price for the coins.
  bid(server, 'S1100002', recordId, coins, 50);
  // Buys the shards out at 500, so that this lot is closed while the auction itself is still
  // running.
  request(server, 'Auction:ReserveBidItem', { auctionRecordId: recordId, auctionItemId: shards, bidAmount: 500 }, 'S1100004');
  const cases = [
    ['S1100014', 'Auction:GetAuctionInfo', { auctionRecordId: recordId }, 'Auction_NotFound'],
    ['S1100014', 'Auction:BidItem', { auctionRecordId: recordId, auctionItemId: coins, bidAmount: 60 }, 'Auction_NotFound'],
    ['S1100004', 'Auction:BidItem', { auctionRecordId: recordId, auctionItemId: coins, bidAmount: 59 }, 'Auction_PriceChanged'],
    ['S1100002', 'Auction:BidItem', { auctionRecordId: recordId, auctionItemId: coins, bidAmount: 60 }, 'Auction_AlreadyLeading'],
    ['S1100004', 'Auction:ReserveBidItem', { auctionRecordId: recordId, auctionItemId: coins, bidAmount: 199 }, 'Auction_PriceChanged'],
    ['S1100003', 'Auction:BidItem', { auctionRecordId: recordId, auctionItemId: shards, bidAmount: 500 }, 'Auction_ItemClosed'],
    ['S1100002', 'Auction:TakeAuctionEndBonus', { auctionRecordId: recordId, baseAmount: 80, amount: 0 }, 'Auction_NotEnded'],
  ];
  // The cases share one server. This works because each is refused and so changes nothing: the
  // price stays at 60 and S1100002 stays the leader, which is why 59 fails for one user and 60
  // fails for the leader. A buy-out of 199 misses the price of 200.
  for (const [userId, event, payload, message] of cases) refused(server, userId, event, payload, message);
  // The bid of 60 is a valid next price from a user who is not leading, so with 10 gems left only
  // the balance can refuse it.
  server.world.users.S1100003.profile.gems = 10;
  refused(server, 'S1100003', 'Auction:BidItem', { auctionRecordId: recordId, auctionItemId: coins, bidAmount: 60 }, 'Auction_NotEnoughGem');
});

test('gems are held by the leader, refunded when outbid, and the buy-out and the end close items for their bidders', () => {
  const { server, recordId, items: [coins] } = withAuction();
  // Balances before any bid. The later ones are compared with these, so each held or refunded
  // amount shows up.
  const [a, b] = [gems(server, 'S1100002'), gems(server, 'S1100004')];
  const first = bid(server, 'S1100002', recordId, coins, 50);
  assert.ok(first.pushes.some((p) => p.event === 'AuctionSystem:UpdateAuctionItemBid'));
  bid(server, 'S1100004', recordId, coins, 60);
  // The 50 held from S1100002 come back in full as soon as the bid of 60 takes the lead.
  assert.equal(gems(server, 'S1100002'), a);
  assert.equal(gems(server, 'S1100004'), b - 60);
  // The buyer already has 60 held. That is returned and 200 is taken, so the total is b - 200;
  // without the refund it would be b - 260.
  const buy = request(server, 'Auction:ReserveBidItem', { auctionRecordId: recordId, auctionItemId: coins, bidAmount: 200 }, 'S1100004');
  assert.equal(gems(server, 'S1100004'), b - 200, 'the leader buying out gets its held bid back');
  assert.ok(buy.pushes.some((p) => p.event === 'AuctionSystem:EndAuctionItem' && p.data.status === 3));

  // The auction ends exactly one hour after T0. Ending is done by the tick and not by the clock
  // change, so runTicks has to follow.
  server.world.clock.frozenMs = T0 + 3600 * 1000;
  const ended = server.runTicks().filter((s) => s.event === 'AuctionSystem:EndAuctionItem');
  // A single push is expected: the coins were closed by the buy-out and must not be closed a
  // second time.
  assert.deepEqual(ended.map((s) => s.data.status), [8], 'the unbid item closes without a bid');
});

test('a dividend is the row base plus a share of the sales, taken once with the server amounts', () => {
  const { server, recordId, items: [coins] } = withAuction();
  // One sale of 50 gems is what the share is taken from. Without sales there would be only the
  // base.
  bid(server, 'S1100004', recordId, coins, 50);
  // A dividend can be taken only after the auction has ended, so time is moved to its end and the
  // tick closes it.
  server.world.clock.frozenMs = T0 + 3600 * 1000;
  server.runTicks();
  const info = request(server, 'Auction:GetAuctionEndBonusInfo', '', 'S1100002').data.find((d) => d.auctionRecord.auctionRecordId === recordId);
  assert.deepEqual([info.baseAmount, info.amount, info.isTaken], [80, 1, false]);
  // The client sends back the amounts it was shown. A base of 800 differs from the server's 80, so
  // the claim is refused before anything is paid.
  refused(server, 'S1100002', 'Auction:TakeAuctionEndBonus', { auctionRecordId: recordId, baseAmount: 800, amount: 1 }, 'Auction_DividendChanged');
  const before = gems(server, 'S1100002');
  request(server, 'Auction:TakeAuctionEndBonus', { auctionRecordId: recordId, baseAmount: 80, amount: 1 }, 'S1100002');
  // The base of 80 and the share of 1 are both paid in gems, 81 together.
  assert.equal(gems(server, 'S1100002'), before + 81);
  refused(server, 'S1100002', 'Auction:TakeAuctionEndBonus', { auctionRecordId: recordId, baseAmount: 80, amount: 1 }, 'Auction_DividendTaken');
});

test('the standing auctions open in each slot when asked for, with their seeded bids, the race one closed once its run is over', () => {
  const slot = 2 * 3600 * 1000;
  // Rounds down to the start of the two-hour slot. The server then starts 45 minutes into it, so
  // the auctions must be dated back to the slot's start and not to the time of the request.
  const start = Math.floor(T0 / slot) * slot;
  const server = serverAt(start + 45 * 60 * 1000);
  // The request itself opens the slot's auctions when they are missing, so calling this has an
  // effect beyond listing them.
  const ids = (userId) => request(server, 'Auction:GetUpcomingAuctions', '', userId).data.map((r) => [r.sourceType, r.auctionDomainType]);
  assert.deepEqual(ids('S1100002'), [[4, 1], [1, 0], [0, 0]]);
  assert.deepEqual(ids('S1100014'), [[4, 1]], 'another guild sees the server auction only');
  // Two users have asked by now. The count of 3 shows that the second request found the auctions
  // and did not open them again.
  assert.equal(server.world.auctions.length, 3, 'opened once a slot');

  // The list holds the server auction first, then the boss one and the race one; the assertions
  // below rely on that order.
  const [srv, boss, race] = server.world.auctions;
  assert.deepEqual([srv.auctionRecord.startTime, srv.auctionRecord.endTime], [new Date(start).toISOString(), new Date(start + slot).toISOString()]);
  assert.deepEqual(boss.auctionItems[0].currentMaxBid, { amount: 60, userId: 'S1100004' });
  assert.deepEqual(race.auctionItems.map((i) => [i.status, i.currentMaxBid.userId]), [[2, 'S1100004'], [2, 'S1100003']], 'closed for their last bidders');
  const lost = request(server, 'Auction:GetPersonalRecentAuctionBidRecords', '', 'S1100002').data;
  assert.ok(lost.some((r) => r.bidAmount === 100 && r.auctionItem.currentMaxBid.amount === 120), 'the president was outbid in the race auction');
  // The race auction is already over within this slot, so its dividend is on offer at once and not
  // yet taken.
  const dividend = request(server, 'Auction:GetAuctionEndBonusInfo', '', 'S1100002').data.find((d) => d.auctionRecord.sourceType === 0);
  assert.equal(dividend.isTaken, false);

  // A bid on a seeded lot is charged the next price, the seeded leader refunded.
  const before = server.world.users.S1100004.profile.gems;
  // The seeded leader stands at 60, so 70 is the next price. The seeded bid is treated like a real
  // one, and its 60 gems go back to S1100004.
  bid(server, 'S1100002', boss.auctionRecord.auctionRecordId, boss.auctionItems[0].auctionItemId, 70);
  assert.equal(server.world.users.S1100004.profile.gems, before + 60);

  // 26 hours are 13 whole slots, so the new time is itself the start of a slot and equals the
  // expected start of the new auctions.
  server.world.clock.frozenMs = start + 26 * 3600 * 1000;
  // The answer is not used. The call is made so that the old auctions are dropped and the new slot
  // is opened.
  ids('S1100002');
  assert.equal(server.world.auctions.length, 3, "the days before are dropped, the slot's opened");
  assert.ok(server.world.auctions.every((a) => Date.parse(a.auctionRecord.startTime) === start + 26 * 3600 * 1000));
});

'use strict';
const test = require('node:test');
const assert = require('node:assert/strict');
const { serverAt, request, assertRefusedAs: refused } = require('../test-support/requests');

// 星辰之約: hall 3, shop 2, worship 2 (1 free, 20 gems, 10 coins each), fund 12,800, 90 active points and 3 worships of an old day.
const STAR = '665f0a1b2c3d4e5f6075a001';
const T0 = Date.parse('2026-03-10T12:00:00.000Z');
const DAY = 24 * 3600 * 1000;
const VETERAN = 'S1100002'; // the president
const VICE = 'S1100003';
const BASIC = 'S1100009';

/**
 * Returns the guild object of the running world, so a test that assigns to its fields changes what
 * the next request sees.
 */
const star = (server) => server.world.guilds.find((g) => g.guildId === STAR);
/**
 * A player without a stack of item 1005004 has 0 coins; a stack that was never given is not an
 * error.
 */
const coins = (server, userId) => server.world.users[userId].items.find((s) => s.itemId === '1005004')?.amount || 0;
const ok = (server, event, payload, userId) => {
  const out = request(server, event, payload, userId);
  assert.equal(out.error, undefined, `${event}: ${out.error}`);
  return out.data;
};

test('buildings rise by their own tables for managers, within the guild level and the fund shown', () => {
  const server = serverAt(T0);
  // The fund sent is the most the client expects to pay. With 99,999 that check cannot be the one
  // that refuses, which leaves the rule named in the row; 4,499 is one below the price of 4,500.
  const cases = [
    [BASIC, { buildingType: 'WORSHIP', fund: 99999 }, 'Guild_NoRight'],
    [VICE, { buildingType: 'ALCHEMY_COURT', fund: 99999 }, 'GuildBuildingNoLevels'],
    [VICE, { buildingType: 'SHOP', fund: 99999 }, 'GuildBuildingNeedHallLevel'], // shop 3 asks for guild level 4
    [VICE, { buildingType: 'WORSHIP', fund: 4499 }, 'GuildFundCostChanged'],
    [VICE, { buildingType: 'TOWER', fund: 99999 }, 'Bad request: buildingType'],
  ];
  for (const [userId, payload, message] of cases) refused(server, userId, 'Guild:BuilingLvUp', { guildId: STAR, ...payload }, message);

  const out = ok(server, 'Guild:BuilingLvUp', { guildId: STAR, buildingType: 'WORSHIP', fund: 4500 }, VICE);
  // 12,800 − 4,500 = 8,300, which also shows that the refused requests above cost nothing.
  assert.deepEqual([out.worshipLevel, out.guildFund], [3, 8300]);
  // The newest record stands first, and its parameters are text, the level included.
  assert.deepEqual([out.records[0].messId, out.records[0].param], [6, ['WORSHIP', '3']]);
  // Worship stands at 3 after the rise above, and that is the end of its table.
  refused(server, VICE, 'Guild:BuilingLvUp', { guildId: STAR, buildingType: 'WORSHIP', fund: 99999 }, 'GuildBuildingMaxLevel');
  // One below the price of hall 4. The request shows 99,999, so the guild's real fund is what
  // falls short, with another message than a price above the fund shown.
  star(server).guildFund = 7999;
  refused(server, VETERAN, 'Guild:BuilingLvUp', { guildId: STAR, buildingType: 'HALL', fund: 99999 }, 'GuildFundNotEnough'); // hall 4 costs 8,000
  star(server).guildFund = 8000;
  assert.equal(ok(server, 'Guild:BuilingLvUp', { guildId: STAR, buildingType: 'HALL', fund: 8000 }, VETERAN).hallLevel, 4);
  assert.equal(star(server).guildFund, 0, 'a fund equal to the cost is enough');
});

test('the log keeps the newest records up to the table limit', () => {
  const server = serverAt(T0);
  // A full log, newest first: r0 is the latest and r49 the oldest.
  star(server).records = Array.from({ length: 50 }, (_, i) => ({ id: `r${i}`, messId: 4, param: ['x'], datetime: '2025-01-01T00:00:00.000Z' }));
  const out = ok(server, 'Guild:BuilingLvUp', { guildId: STAR, buildingType: 'WORSHIP', fund: 4500 }, VETERAN);
  assert.equal(out.records.length, 50);
  // The new record takes the first place and r49 drops out, so r48 is now the last.
  assert.deepEqual([out.records[0].param, out.records.at(-1).id], [['WORSHIP', '3'], 'r48']);
});

test('hall-level rewards: a reached level once per member', () => {
  const server = serverAt(T0);
  const before = coins(server, BASIC);
  // The hall is at 3, so this is the highest level that can be claimed; level 4 is refused below.
  assert.deepEqual(ok(server, 'Guild:ClaimGuildLevelReward', { level: 3 }, BASIC).rewarded, [3]);
  assert.equal(coins(server, BASIC), before + 150);
  refused(server, BASIC, 'Guild:ClaimGuildLevelReward', { level: 3 }, 'GuildLevelRewardTaken');
  refused(server, BASIC, 'Guild:ClaimGuildLevelReward', { level: 4 }, 'GuildLevelRewardNotReached');
  // BASIC has already taken this level and VICE still can: the claim is kept per member and not
  // per guild.
  ok(server, 'Guild:ClaimGuildLevelReward', { level: 3 }, VICE);
});

test('worship: the free ones first, then the row price; coins, fund, worships and active points of the day rise', () => {
  const server = serverAt(T0);
  // Exactly the price of five worships: 1 free and 4 × 20 = 80. The 79 offered below is one gem
  // short of it.
  server.world.users[VETERAN].profile.gems = 80;
  const coinsBefore = coins(server, VETERAN);
  refused(server, VETERAN, 'Guild:Worship', { guildId: STAR, count: 5, gemCost: 79 }, 'GuildWorshipCostChanged');
  refused(server, VETERAN, 'Guild:Worship', { guildId: STAR, count: 0, gemCost: 0 }, 'Bad request: count');
  // 99,999 covers any price the client could have been shown here, so the count is what refuses.
  refused(server, VETERAN, 'Guild:Worship', { guildId: STAR, count: 101, gemCost: 99999 }, 'GuildWorshipLimit');
  // Has to be read before today's first worship, while the old day's record is all the guild has.
  assert.deepEqual(ok(server, 'Guild:GetWorshipMsg', { guildId: STAR }, VETERAN), [], 'the old day\'s record goes with its count');
  const out = ok(server, 'Guild:Worship', { guildId: STAR, count: 5, gemCost: 80 }, VETERAN);
  // The day's count starts from 0 and not from the old 3. The fund gains 1,000 for five worships,
  // 200 each: 12,800 to 13,800.
  assert.deepEqual([out.worshipRecord.dailyWorshipCount, out.guild.dailyWorship, out.guild.guildFund, out.guild.dailyActivePoint], [5, 5, 13800, 140],
    'the old day\'s three worships are gone');
  assert.deepEqual(out.guild.worshipMsg.map((m) => m.worshipValue), [5], 'the day\'s record holds today\'s worship alone');
  assert.equal(server.world.users[VETERAN].profile.gems, 0);
  // Five worships at 10 coins each, the free one included.
  assert.equal(coins(server, VETERAN), coinsBefore + 50);
  // The free worship is used up, so a sixth costs 20 gems and none are left.
  refused(server, VETERAN, 'Guild:Worship', { guildId: STAR, count: 1, gemCost: 20 }, 'GuildWorshipGemNotEnough');
  assert.equal(ok(server, 'Guild:Worship', { guildId: STAR, count: 1, gemCost: 0 }, VICE).guild.dailyWorship, 6, 'another member\'s free one');
});

test('worship and active-point boxes: reached by the guild\'s day, once per member per day', () => {
  const server = serverAt(T0);
  // The three worships of the old day do not open a box today.
  refused(server, VICE, 'Guild:GetWorshipReward', { guildId: STAR, index: 1 }, 'GuildWorshipRewardNotReached');
  ok(server, 'Guild:Worship', { guildId: STAR, count: 5, gemCost: 80 }, VETERAN);
  const before = coins(server, VICE);
  // The box is asked for by number and recorded as text.
  assert.deepEqual(ok(server, 'Guild:GetWorshipReward', { guildId: STAR, index: 1 }, VICE).worshipRecord.rewarded, ['1']);
  assert.equal(coins(server, VICE), before + 20);
  refused(server, VICE, 'Guild:GetWorshipReward', { guildId: STAR, index: 1 }, 'GuildWorshipRewardTaken');
  // Five worships by the guild reach the first box but not the second. VICE has not worshipped at
  // all, so a member may open boxes that others filled.
  refused(server, VICE, 'Guild:GetWorshipReward', { guildId: STAR, index: 2 }, 'GuildWorshipRewardNotReached');
  refused(server, VICE, 'Guild:GetWorshipReward', { guildId: STAR, index: 9 }, 'Bad request: index');

  // 140 active points of the guild: the boxes of 30, 60 and 100; a member's own points do not count.
  assert.deepEqual(ok(server, 'Guild:GetActiveReward', { guildId: STAR, id: '3' }, BASIC).member.activeRewards, ['3']);
  refused(server, BASIC, 'Guild:GetActiveReward', { guildId: STAR, id: '3' }, 'GuildActiveRewardTaken');
  // One point below the box of 60, where the comparison turns.
  star(server).dailyActivePoint = 59;
  refused(server, BASIC, 'Guild:GetActiveReward', { guildId: STAR, id: '2' }, 'GuildActivePointNotEnough');

  server.world.clock.frozenMs = T0 + DAY;
  assert.deepEqual(ok(server, 'Guild:GetActiveReward', { guildId: STAR, id: '1' }, BASIC).member.activeRewards, ['1'], 'a new day');
  // No one has worshipped on the new day yet, so the box that was open yesterday is closed again.
  refused(server, VICE, 'Guild:GetWorshipReward', { guildId: STAR, index: 1 }, 'GuildWorshipRewardNotReached');
});

test('the shop: from the unlock level, today\'s drawn offer, each bought once per member for guild coins', () => {
  const server = serverAt(T0);
  const offer = ok(server, 'Guild:GetShopItems', {}, BASIC);
  // Sorted in a copy, because the order of the draw is not fixed by the rule and the next check
  // still compares the untouched offer.
  assert.deepEqual([...offer.items].sort(), ['GS2-1', 'GS2-2', 'GS2-3'], 'the limit of shop level 2 takes its whole pool');
  assert.deepEqual(ok(server, 'Guild:GetShopItems', {}, VICE).items, offer.items, 'one offer a day for the whole guild');

  // Exactly the price of GS2-2, as the 0 left over below shows, and too little for GS2-3.
  server.world.users[BASIC].items = [{ itemId: '1005004', amount: 150 }];
  // An item outside today's offer is a bad request and not a matter of coins.
  refused(server, BASIC, 'Guild:PurchaseShopItem', { uniqueId: 'GS1-1' }, 'Bad request: uniqueId');
  refused(server, BASIC, 'Guild:PurchaseShopItem', { uniqueId: 'GS2-3' }, 'GuildCoinNotEnough');
  assert.deepEqual(ok(server, 'Guild:PurchaseShopItem', { uniqueId: 'GS2-2' }, BASIC).shopPurchased, ['GS2-2']);
  assert.equal(coins(server, BASIC), 0, 'a price equal to the coins is affordable');
  // Coins are refilled so that the second purchase can fail for being a repeat and not for its
  // price.
  server.world.users[BASIC].items = [{ itemId: '1005004', amount: 500 }];
  refused(server, BASIC, 'Guild:PurchaseShopItem', { uniqueId: 'GS2-2' }, 'GuildShopSoldOut');

  server.world.clock.frozenMs = T0 + DAY;
  ok(server, 'Guild:GetShopItems', {}, BASIC);
  // The list holds today's purchase alone; yesterday's entry for the same item no longer blocks
  // it.
  assert.deepEqual(ok(server, 'Guild:PurchaseShopItem', { uniqueId: 'GS2-2' }, BASIC).shopPurchased, ['GS2-2'], 'a new offer, new purchases');

  // The hall level is checked at the request, so a drop closes both the list and the purchase,
  // even with today's offer already drawn.
  star(server).hallLevel = 1;
  refused(server, BASIC, 'Guild:GetShopItems', {}, 'GuildShopLocked');
  refused(server, BASIC, 'Guild:PurchaseShopItem', { uniqueId: 'GS2-1' }, 'GuildShopLocked');
});

'use strict';
/**
 * Plays the airship race on a server inside this process whose clock is frozen, so a test decides
 * when each second passes. Requests go straight to the handlers, and `moveTo` shifts the clock and
 * returns the messages that the shift caused. Most tests start from `racing`, which boards two
 * members and runs to the third second; boarding has to come before the clock leaves its window.
 * Each test has its own server, and many edit its `world.airshipRace` directly to reach a case
 * that would otherwise take long play.
 */
const test = require('node:test');
const assert = require('node:assert/strict');
const { serverAt, request, assertRefusedAs: refused } = require('../test-support/requests');

/**
 * STAR is the guild the tests' players board and cheer for; IRON and DAWN serve as rivals, whose
 * crews come from the world.
 */
const STAR = '665f0a1b2c3d4e5f6075a001';
const IRON = '665f0a1b2c3d4e5f6114a001';
const DAWN = '665f0a1b2c3d4e5f6115a001';
// Boarding runs 20:00-20:30 UTC, the countdown from 20:30, the race 20:35-20:50.
const BOARDING = Date.parse('2026-03-10T20:10:00.000Z');
/**
 * A cheer request repeats the costs and rewards of its row, and the server compares them: 9999
 * gold or 100 items is refused as changed.
 */
const COSTS = [{ assetType: 'GOLD', assetId: '0', amount: 10000 }];
const REWARDS = [{ assetType: 'ITEM', assetId: '1005004', amount: 10 }];

/**
 * Gives event, payload and user in the order `request` takes them after the server. `refused`
 * wants the user first, so its callers cut the list with `slice(0, 2)`.
 */
const cheer = (userId, costs = COSTS, rewards = REWARDS, guildId = STAR) => ['AirshipRacing:Cheer', { guildId, costs, rewards }, userId];
/**
 * Gives event and payload only; the caller names the user. `guildId` is the user's own side,
 * `targetGuildId` the ship aimed at.
 */
const use = (itemId, targetGuildId, amount = 1) => ['AirshipRacing:UseItem', { guildId: STAR, targetGuildId, itemId, amount }];

function moveTo(server, iso) {
  // Settles what is due at the old time and drops those messages, so the returned list holds only
  // what the move to `iso` brought.
  server.runTicks();
  server.world.clock.frozenMs = Date.parse(iso);
  return server.runTicks();
}

test('boarding and cheering refusals: the window, boarding twice, another guild, the cheer row and its daily limits', () => {
  const server = serverAt(BOARDING);
  // Must come before the cases: the first of them expects this member to be aboard already.
  request(server, 'AirshipRacing:OnBoard', { guildId: STAR }, 'S1100002');
  const cases = [
    ['S1100002', 'AirshipRacing:OnBoard', { guildId: STAR }, 'AirshipRacing_AlreadyOnBoard'],
    ['S1100002', 'AirshipRacing:OnBoard', { guildId: IRON }, 'Guild_NotMember'],
    ['S1100001', 'AirshipRacing:OnBoard', { guildId: STAR }, 'Guild_NotMember'],
    ['S1100004', 'AirshipRacing:Cheer', { guildId: STAR, costs: [{ assetType: 'GOLD', assetId: '0', amount: 9999 }], rewards: REWARDS }, 'AirshipRacing_CostChanged'],
    ['S1100004', 'AirshipRacing:Cheer', { guildId: STAR, costs: COSTS, rewards: [{ assetType: 'ITEM', assetId: '1005004', amount: 100 }] }, 'AirshipRacing_RewardChanged'],
    ['S1100004', 'AirshipRacing:UseItem', { guildId: STAR, targetGuildId: IRON, itemId: 'AI1', amount: 1 }, 'AirshipRacing_NotRacing'],
  ];
  for (const [userId, event, payload, message] of cases) refused(server, userId, event, payload, message);
  // The one cheer that is accepted. It uses up this member's day, so the same request right after
  // is refused.
  assert.ok(request(server, ...cheer('S1100002')).data.rewardData.length);
  refused(server, 'S1100002', ...cheer('S1100002').slice(0, 2), 'AirshipRacing_CheerLimit');
  // One gold short of the cost of 10000.
  server.world.users.S1100009.profile.gold = 9999;
  refused(server, 'S1100009', ...cheer('S1100009').slice(0, 2), 'AirshipRacing_CostNotEnough');
  // With the accepted cheer of S1100002 these 49 make 50, the guild's limit. S1100010 has not
  // cheered yet, so only the guild's count can refuse him.
  server.world.airshipRace.guilds[STAR].cheers.push(...Array(49).fill('x'));
  refused(server, 'S1100010', ...cheer('S1100010').slice(0, 2), 'AirshipRacing_GuildCheerLimit');
  server.world.clock.frozenMs = Date.parse('2026-03-10T20:31:00.000Z');
  refused(server, 'S1100004', 'AirshipRacing:OnBoard', { guildId: STAR }, 'AirshipRacing_NotBoardingTime');
  // The guild still stands at its 50 cheers, yet the answer is the closed window: the time is
  // checked before the limit.
  server.world.clock.frozenMs = Date.parse('2026-03-10T20:50:00.000Z');
  refused(server, 'S1100004', ...cheer('S1100004').slice(0, 2), 'AirshipRacing_CheerClosed');
});

test('a cheer charges the row and grants its rewards; the record lists the cheerer and the crews of the world board by themselves', () => {
  const server = serverAt(BOARDING);
  const gold = server.world.users.S1100004.profile.gold;
  const out = request(server, ...cheer('S1100004'));
  assert.equal(server.world.users.S1100004.profile.gold, gold - 10000);
  assert.deepEqual(out.data.rewardData.map((r) => [r.assetId, r.amount]), [['1005004', 10]]);
  const record = request(server, 'AirshipRacing:JoinObservation', { guildId: STAR }, 'S1100002').data.guildRecord;
  assert.deepEqual(record.airshipRacingCheerRecords, [{ userId: 'S1100004' }]);
  // Nobody boarded for STAR here, while DAWN below has a crew member aboard without any boarding
  // request.
  assert.deepEqual(record.airshipRacingOnBoardRecords, []);
  const dawn = request(server, 'AirshipRacing:JoinObservation', { guildId: DAWN }, 'S1100015').data.guildRecord;
  assert.deepEqual(dawn.airshipRacingOnBoardRecords, [{ userId: 'S1100015' }]);
});

/** The veteran's guild boards two, the world's crews theirs; the clock runs to the race's third second. */
function racing(seed = 7) {
  const server = serverAt(BOARDING);
  // The seed is kept in the world, so a new server with the same seed and the same steps repeats
  // the race exactly.
  server.world.random = { seed };
  request(server, 'AirshipRacing:OnBoard', { guildId: STAR }, 'S1100002');
  request(server, 'AirshipRacing:OnBoard', { guildId: STAR }, 'S1100004');
  const countdown = moveTo(server, '2026-03-10T20:30:00.000Z').filter((s) => s.to === 'S1100002' && s.event.startsWith('AirshipRacing')).map((s) => s.event);
  moveTo(server, '2026-03-10T20:35:00.000Z');
  // One move per second, because a single jump to 20:35:03 would send only the last second's data.
  const seconds = [1, 2, 3].map((s) => moveTo(server, `2026-03-10T20:35:0${s}.000Z`));
  const raceData = seconds.map((sends) => sends.find((s) => s.to === 'S1100002' && s.event === 'AirshipRacingSystem:RaceData').data);
  return { server, countdown, raceData };
}

/**
 * The live object in the server's world, not a copy: a change to it counts for the next request or
 * tick.
 */
const star = (server) => server.world.airshipRace.guilds[STAR].ship;
const stockOf = (server, userId, itemId) => star(server).users.find((u) => u.userId === userId).items.find((i) => i.itemId === itemId).amount;

test('one seed gives one race: the countdown once, a race second per clock second with each member\'s own ship and record', () => {
  const a = racing();
  assert.deepEqual(a.countdown, ['AirshipRacingSystem:StartCountDown']);
  assert.deepEqual(a.raceData.map((d) => d.time), [1, 2, 3]);
  assert.equal(a.raceData[0].shipData.length, 4);
  assert.equal(a.raceData[0].myShipData.guildId, STAR);
  assert.equal(a.raceData[0].myUser.userId, 'S1100002');
  // The starting stock, in the order AI1, AI2, AI3, AI4. The amounts in the item tests below
  // follow from it.
  assert.deepEqual(a.raceData[0].myUser.items.map((i) => i.amount), [3, 2, 1, 1]);
  // Ships are matched by guild, so the check does not depend on their order in the list.
  assert.ok(a.raceData[2].shipData.every((s) => s.location > a.raceData[0].shipData.find((x) => x.guildId === s.guildId).location));
  assert.deepEqual(racing().raceData, a.raceData);
  // A jump of the clock runs every second crossed and sends only the last one's data.
  const jump = moveTo(a.server, '2026-03-10T20:35:10.000Z').filter((s) => s.to === 'S1100002' && s.event === 'AirshipRacingSystem:RaceData');
  assert.deepEqual(jump.map((s) => s.data.time), [10]);
});

test('item refusals while racing: amounts, targets, fallen members, finished ships', () => {
  const { server } = racing();
  // The amounts are set against the starting stock: 4 of AI1 with 3 in hand, 2 of AI3 with 1. AI1
  // may not hit the own ship and AI2 may not go to another's.
  const cases = [
    ['S1100009', use('AI1', IRON), 'AirshipRacing_NotOnBoard'],
    ['S1100002', use('AI9', IRON), 'Bad request: itemId'],
    ['S1100002', use('AI1', IRON, 4), 'Bad request: amount'],
    ['S1100002', use('AI1', IRON, 0), 'Bad request: amount'],
    ['S1100002', use('AI3', IRON, 2), 'Bad request: amount'],
    ['S1100002', use('AI1', STAR), 'AirshipRacing_WrongTarget'],
    ['S1100002', use('AI2', IRON), 'AirshipRacing_WrongTarget'],
    ['S1100002', use('AI1', 'nobody'), 'AirshipRacing_TargetNotFound'],
  ];
  for (const [userId, [event, payload], message] of cases) refused(server, userId, event, payload, message);
  // A `duration` marks a ship as finished. The edits from here on add up, so the later requests
  // aim at DAWN, which still races, and the last one comes from S1100002, who has not fallen.
  server.world.airshipRace.guilds[IRON].ship.duration = 2;
  refused(server, 'S1100002', ...use('AI1', IRON), 'AirshipRacing_TargetFinished');
  star(server).users.find((u) => u.userId === 'S1100004').deadTimeRemaining = 5;
  refused(server, 'S1100004', ...use('AI1', DAWN), 'AirshipRacing_FellOff');
  star(server).duration = 3;
  refused(server, 'S1100002', ...use('AI1', DAWN), 'AirshipRacing_Finished');
});

test('a use takes the stock and tells the racers, with no reply; the next race data holds the stock left', () => {
  const { server } = racing();
  const out = request(server, ...use('AI1', IRON, 2), 'S1100002');
  assert.equal(out.data, null);
  assert.deepEqual([...new Set(out.pushes.map((p) => p.event))], ['AirshipRacingSystem:RaceUseItem', 'AirshipRacingSystem:UseItemTarget']);
  assert.equal(stockOf(server, 'S1100002', 'AI1'), 1);
  request(server, ...use('AI2', STAR, 2), 'S1100002');
  assert.equal(stockOf(server, 'S1100002', 'AI2'), 0);
  // An empty stock has its own refusal, unlike asking for more than is left, which is a bad
  // amount.
  refused(server, 'S1100002', ...use('AI2', STAR), 'AirshipRacing_NoItem');
  const next = moveTo(server, '2026-03-10T20:35:04.000Z').find((s) => s.to === 'S1100002' && s.event === 'AirshipRacingSystem:RaceData').data;
  assert.deepEqual(next.myUser.items.map((i) => i.amount), [1, 0, 1, 1]);
});

test('missiles knock a member off, who climbs back; the ship meets the boss on its way', () => {
  const { server } = racing();
  const fallen = () => server.world.airshipRace.guilds[IRON].ship.users.filter((u) => u.deadTimeRemaining > 0).length;
  // Hit points low enough for a single missile to knock a member off; the count of one shows that
  // it does not clear the whole deck.
  server.world.airshipRace.guilds[IRON].ship.users.forEach((u) => (u.hp = 40));
  request(server, ...use('AI1', IRON), 'S1100002');
  assert.equal(fallen(), 1);
  // Eleven seconds after the hit, enough for the fallen member to be back.
  moveTo(server, '2026-03-10T20:35:14.000Z');
  assert.equal(fallen(), 0);
  moveTo(server, '2026-03-10T20:36:30.000Z');
  assert.ok(star(server).bossMeetUp.count >= 1);
  assert.ok(star(server).users.some((u) => u.damage > 0));
});

test('the end, once: the rank\'s fund, each boarded member\'s mail (rank 999 unfinished), an AIRSHIP auction per guild', () => {
  const { server } = racing();
  const fund = server.world.guilds.find((g) => g.guildId === STAR).guildFund;
  // Without speed DAWN never arrives, so its member is paid from the row for rank 999.
  server.world.airshipRace.guilds[DAWN].ship.speed = 0;
  // Past the race's end at 20:50, in one jump from the third second; the finishes and the end come
  // out of the same move.
  const end = moveTo(server, '2026-03-10T20:51:00.000Z');
  assert.ok(end.some((s) => s.to === 'S1100002' && s.event === 'AirshipRacingSystem:RaceShipEnd'));
  assert.ok(end.some((s) => s.event === 'AirshipRacingSystem:RaceShipFinish'));
  assert.deepEqual(server.world.auctions.map((x) => x.auctionRecord.sourceType), [0, 0, 0, 0]);
  const ship = star(server);
  const rows = server.settings.table('AirshipRacingGuildRankRewardSetting');
  // The reward row is the one whose range holds the rank STAR reached, so the check holds whatever
  // place the seed gives.
  assert.equal(server.world.guilds.find((g) => g.guildId === STAR).guildFund, fund + rows.find((r) => r.fromRank <= ship.rank && ship.rank <= r.toRank).guildFund);
  const mails = (userId) => (server.world.users[userId].mails || []).filter((m) => m.settingId === 'AirshipRacing');
  assert.equal(mails('S1100002').length, 1);
  // S1100003 never boarded and gets no mail.
  assert.equal(mails('S1100003').length, 0);
  const dawnMail = mails('S1100015')[0].rewardList;
  const row999 = server.settings.table('AirshipRacingMailRewardSetting').find((r) => r.toRank === 999);
  assert.deepEqual(dawnMail.map((r) => r.amount), row999.rewards.map((r) => r.amount));
  // A further minute must bring no second end: no race message, and still one mail.
  assert.deepEqual(moveTo(server, '2026-03-10T20:52:00.000Z').filter((s) => s.event.startsWith('AirshipRacingSystem:')), []);
  assert.equal(mails('S1100002').length, 1);
});

test('the world\'s crews race only against a guild of players', () => {
  // No player boards here, so the crews of the world are alone and no race message is sent, even
  // five seconds after the start.
  const server = serverAt(BOARDING);
  moveTo(server, '2026-03-10T20:35:00.000Z');
  assert.deepEqual(moveTo(server, '2026-03-10T20:35:05.000Z').filter((s) => s.event.startsWith('AirshipRacingSystem:')), []);
});

test('a laser and a shield go one at a time, however many are in stock; other items up to ten', () => {
  const { server } = racing();
  // Twelve of everything, so that a refusal below comes from the limit per use and not from the
  // stock.
  for (const i of star(server).users.find((u) => u.userId === 'S1100002').items) i.amount = 12;
  refused(server, 'S1100002', ...use('AI3', IRON, 2), 'Bad request: amount');
  refused(server, 'S1100002', ...use('AI4', STAR, 2), 'Bad request: amount');
  refused(server, 'S1100002', ...use('AI1', IRON, 11), 'Bad request: amount');
  assert.equal(request(server, ...use('AI3', IRON, 1), 'S1100002').error, undefined);
  assert.equal(request(server, ...use('AI4', STAR, 1), 'S1100002').error, undefined);
  assert.equal(request(server, ...use('AI1', IRON, 10), 'S1100002').error, undefined);
  // Only accepted uses are charged: 12 - 10 = 2 for AI1, 12 - 1 = 11 for AI3 and AI4, and AI2
  // untouched.
  assert.deepEqual(['AI1', 'AI2', 'AI3', 'AI4'].map((id) => stockOf(server, 'S1100002', id)), [2, 12, 11, 11]);
});

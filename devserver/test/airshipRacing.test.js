'use strict';
const test = require('node:test');
const assert = require('node:assert/strict');
const { serverAt, request, assertRefusedAs: refused } = require('../test-support/requests');

const STAR = '665f0a1b2c3d4e5f6075a001';
const IRON = '665f0a1b2c3d4e5f6114a001';
// Boarding runs 20:00-20:30 UTC, the countdown from 20:30, the race 20:35-20:50.
const BOARDING = Date.parse('2026-03-10T20:10:00.000Z');
const COSTS = [{ assetType: 'GOLD', assetId: '0', amount: 10000 }];
const REWARDS = [{ assetType: 'ITEM', assetId: '1005004', amount: 10 }];

const cheer = (userId, costs = COSTS, rewards = REWARDS, guildId = STAR) => ['AirshipRacing:Cheer', { guildId, costs, rewards }, userId];

function moveTo(server, iso) {
  server.runTicks();
  server.world.clock.frozenMs = Date.parse(iso);
  return server.runTicks();
}

test('race refusals: the boarding window, boarding twice, the cheer row and its daily limit', () => {
  const server = serverAt(BOARDING);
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
  for (let i = 0; i < 3; i++) assert.ok(request(server, ...cheer('S1100002')).data.rewardData.length);
  refused(server, 'S1100002', ...cheer('S1100002').slice(0, 2), 'AirshipRacing_CheerLimit');
  server.world.users.S1100009.profile.gold = 9999;
  refused(server, 'S1100009', ...cheer('S1100009').slice(0, 2), 'AirshipRacing_CostNotEnough');
  server.world.clock.frozenMs = Date.parse('2026-03-10T20:31:00.000Z');
  refused(server, 'S1100004', 'AirshipRacing:OnBoard', { guildId: STAR }, 'AirshipRacing_NotBoardingTime');
  server.world.clock.frozenMs = Date.parse('2026-03-10T20:50:00.000Z');
  refused(server, 'S1100004', ...cheer('S1100004').slice(0, 2), 'AirshipRacing_CheerClosed');
});

test('a cheer charges the row and grants its rewards', () => {
  const server = serverAt(BOARDING);
  const gold = server.world.users.S1100004.profile.gold;
  const out = request(server, ...cheer('S1100004'));
  assert.equal(server.world.users.S1100004.profile.gold, gold - 10000);
  assert.deepEqual(out.data.rewardData.map((r) => [r.assetId, r.amount]), [['1005004', 10]]);
  const record = request(server, 'AirshipRacing:JoinObservation', { guildId: STAR }, 'S1100002').data.guildRecord;
  assert.deepEqual(record.airshipRacingCheerRecords, [{ userId: 'S1100004' }]);
});

/** Two guilds board, the clock runs through the race; what the members were sent. */
function race(seed) {
  const server = serverAt(BOARDING);
  server.world.random = { seed };
  request(server, 'AirshipRacing:OnBoard', { guildId: STAR }, 'S1100002');
  request(server, 'AirshipRacing:OnBoard', { guildId: STAR }, 'S1100004');
  request(server, 'AirshipRacing:OnBoard', { guildId: IRON }, 'S1100014');
  const events = (sends) => sends.filter((s) => s.to === 'S1100002').map((s) => s.event);
  const countdown = events(moveTo(server, '2026-03-10T20:30:00.000Z'));
  moveTo(server, '2026-03-10T20:35:00.000Z');
  const seconds = [1, 2, 3].map((s) => moveTo(server, `2026-03-10T20:35:0${s}.000Z`));
  const shipData = seconds.map((sends) => sends.find((s) => s.to === 'S1100002' && s.event === 'AirshipRacingSystem:RaceData').data);
  request(server, 'AirshipRacing:UseItem', { guildId: STAR, targetGuildId: IRON, itemId: 'AI1', amount: 1 }, 'S1100002');
  const end = moveTo(server, '2026-03-10T20:51:00.000Z');
  return { server, countdown, shipData, end };
}

test('one seed gives one race: the countdown once, a race second per clock second, the end with an auction per guild', () => {
  const a = race(7);
  assert.deepEqual(a.countdown, ['AirshipRacingSystem:StartCountDown']);
  assert.deepEqual(a.shipData.map((d) => d.time), [1, 2, 3]);
  assert.equal(a.shipData[0].shipData.length, 2);
  assert.ok(a.shipData[2].shipData.every((s) => s.location > a.shipData[0].shipData.find((x) => x.guildId === s.guildId).location));
  assert.deepEqual(race(7).shipData, a.shipData);
  assert.ok(a.end.some((s) => s.to === 'S1100002' && s.event === 'AirshipRacingSystem:RaceShipEnd'));
  assert.ok(a.end.some((s) => s.event === 'AirshipRacingSystem:RaceShipFinish'));
  assert.deepEqual(a.server.world.auctions.map((x) => x.auctionRecord.sourceType), [0, 0]);
  assert.deepEqual(moveTo(a.server, '2026-03-10T20:52:00.000Z').filter((s) => s.event.startsWith('AirshipRacingSystem:')), []);
});

'use strict';
const test = require('node:test');
const assert = require('node:assert/strict');
const { serverAt, request, assertRefusedAs: refused } = require('../test-support/requests');

const STAR = '665f0a1b2c3d4e5f6075a001';
const IRON = '665f0a1b2c3d4e5f6114a001';
// In the fighting time of the event prepared on 2026-03-08T21:00Z, which ends 2026-03-10T20:00Z.
const T0 = Date.parse('2026-03-10T12:00:00.000Z');

const join = (server, userId, guildId = STAR) => request(server, 'GuildBossEvent:Join', { guildId }, userId);
const lobby = (server, userId, guildId = STAR) => request(server, 'GuildBossEvent:Lobby', { guildId }, userId).data;
const own = (server, userId, guildId) => lobby(server, userId, guildId).opponents.find((o) => o.userId === userId);

function moveTo(server, iso) {
  server.runTicks();
  server.world.clock.frozenMs = Date.parse(iso);
  return server.runTicks().map((s) => s.event);
}

test('guild boss refusals: guild, joining, cooldowns, own guild targets and protection', () => {
  const server = serverAt(T0);
  join(server, 'S1100002');
  join(server, 'S1100004');
  join(server, 'S1100014', IRON);
  const mine = own(server, 'S1100002', STAR);
  const mate = own(server, 'S1100004', STAR);
  const iron = own(server, 'S1100014', IRON);
  request(server, 'GuildBossEvent:BossChallenge', { memberRecordId: mine.memberRecordId }, 'S1100002');
  const cases = [
    ['S1100002', 'GuildBossEvent:Lobby', { guildId: IRON }, 'Guild_NotMember'],
    ['S1100001', 'GuildBossEvent:Join', { guildId: STAR }, 'Guild_NotMember'],
    ['S1100003', 'GuildBossEvent:BossChallenge', { memberRecordId: mine.memberRecordId }, 'GuildBossEvent_NotJoined'],
    ['S1100002', 'GuildBossEvent:BossChallenge', { memberRecordId: mine.memberRecordId }, 'GuildBossEvent_Cooldown'],
    ['S1100002', 'GuildBossEvent:UserChallenge', { memberRecordId: mine.memberRecordId, targetUserId: 'S1100004', targetMemberRecordId: mate.memberRecordId }, 'GuildBossEvent_SameGuild'],
    ['S1100002', 'GuildBossEvent:UserChallenge', { memberRecordId: mine.memberRecordId, targetUserId: 'S1100004', targetMemberRecordId: iron.memberRecordId }, 'GuildBossEvent_TargetNotFound'],
  ];
  for (const [userId, event, payload, message] of cases) refused(server, userId, event, payload, message);
  request(server, 'GuildBossEvent:UserChallenge', { memberRecordId: mate.memberRecordId, targetUserId: 'S1100014', targetMemberRecordId: iron.memberRecordId }, 'S1100004');
  refused(server, 'S1100002', 'GuildBossEvent:UserChallenge', { memberRecordId: mine.memberRecordId, targetUserId: 'S1100014', targetMemberRecordId: iron.memberRecordId }, 'GuildBossEvent_TargetProtected');

  server.world.clock.frozenMs = Date.parse('2026-03-10T20:30:00.000Z');
  refused(server, 'S1100002', 'GuildBossEvent:Join', { guildId: STAR }, 'GuildBossEvent_NotOpen');
});

test('a boss challenge scores for the member and its guild and is broadcast bare to the other participants only', () => {
  const server = serverAt(T0);
  join(server, 'S1100002');
  join(server, 'S1100004');
  const event = 'GuildBossEvent:BossChallenge';
  const out = server.run({ userId: 'S1100002' }, event, { memberRecordId: own(server, 'S1100002', STAR).memberRecordId }, server.handlerOf(event));
  assert.ok(out.data.damage > 0);
  const broadcast = out.sends.filter((s) => s.event === 'GuildBossEvent:BossChallengeBroadcast').map((s) => [s.to, s.bare]);
  assert.deepEqual(broadcast, [['S1100004', true]]);
  const after = lobby(server, 'S1100004');
  assert.equal(after.guilds.find((g) => g.guildId === STAR).score, out.data.damage);
  assert.equal(after.eventRecord.eventIndex, 2);
});

test('a clock move through the windows sends each phase push once and opens an auction for each guild that fought', () => {
  const server = serverAt(T0);
  join(server, 'S1100002');
  join(server, 'S1100014', IRON);
  assert.deepEqual(moveTo(server, '2026-03-10T19:59:00.000Z'), []);
  const crossed = moveTo(server, '2026-03-11T00:00:00.000Z');
  assert.deepEqual(crossed.filter((e) => e.startsWith('GuildBossEventSystem:')), ['GuildBossEventSystem:EventEnd', 'GuildBossEventSystem:EventPrep', 'GuildBossEventSystem:EventStart']);
  assert.equal(crossed.filter((e) => e === 'AuctionSystem:CreateAuction').length, 5 + 30);
  assert.equal(server.world.auctions.length, 2);
  assert.deepEqual(moveTo(server, '2026-03-11T00:00:30.000Z'), []);
  assert.equal(lobby(server, 'S1100002').lastEventResultRecord.status, 3);
});

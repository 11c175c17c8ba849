'use strict';
const test = require('node:test');
const assert = require('node:assert/strict');
const { serverAt, request, assertRefusedAs: refused } = require('../test-support/requests');

const STAR = '665f0a1b2c3d4e5f6075a001';
const RP2_OWNED = '665f0a1b2c3d4e5f6077a001';
const T0 = Date.parse('2026-03-10T12:00:00.000Z');

const gems = (server, userId) => server.world.users[userId].profile.gems;
const claim = (server, userId, guildRedPocketId) => request(server, 'Guild:GetRedPocketReward', { guildId: STAR, guildRedPocketId }, userId);

test('red-pocket refusals: membership, ownership, reached rows, empty and claimed pockets, the daily limit', () => {
  const server = serverAt(T0);
  const sent = request(server, 'Guild:UseRedPocket', { guildId: STAR, userHaveRedPocketId: RP2_OWNED }, 'S1100002').data.guildRedPocket;
  const cases = [
    ['S1100001', 'Guild:UseRedPocket', { guildId: STAR, userHaveRedPocketId: RP2_OWNED }, 'Guild_NotMember'],
    ['S1100004', 'Guild:UseRedPocket', { guildId: STAR, userHaveRedPocketId: RP2_OWNED }, 'Guild_RedPocketNotFound'],
    ['S1100002', 'Guild:UseRedPocket', { guildId: STAR, userHaveRedPocketId: RP2_OWNED }, 'Guild_RedPocketUsed'],
    ['S1100002', 'Guild:CreateAndUseRedPocket', { guildId: STAR, redPocketId: 'RP1' }, 'Guild_RedPocketNotReached'],
    ['S1100002', 'Guild:CreateAndUseRedPocket', { guildId: STAR, redPocketId: 'RP2' }, 'Guild_RedPocketNotReached'],
    ['S1100002', 'Guild:CreateAndUseRedPocket', { guildId: 'other', redPocketId: 'RP3' }, 'Guild_NotMember'],
    ['S1100001', 'Guild:GetRedPocketReward', { guildId: STAR, guildRedPocketId: sent.guildRedPocketId }, 'Guild_NotMember'],
    ['S1100004', 'Guild:GetRedPocketReward', { guildId: STAR, guildRedPocketId: 'none' }, 'Guild_RedPocketNotFound'],
  ];
  for (const [userId, event, payload, message] of cases) refused(server, userId, event, payload, message);
  assert.ok(claim(server, 'S1100004', sent.guildRedPocketId).data);
  refused(server, 'S1100004', 'Guild:GetRedPocketReward', { guildId: STAR, guildRedPocketId: sent.guildRedPocketId }, 'Guild_RedPocketClaimed');

  const member = server.world.guilds[0].members.find((m) => m.userId === 'S1100003');
  Object.assign(member, { obtainedRedPocket: 20, redPocketClaimDay: Date.parse('2026-03-09T21:00:00.000Z') });
  refused(server, 'S1100003', 'Guild:GetRedPocketReward', { guildId: STAR, guildRedPocketId: sent.guildRedPocketId }, 'Guild_RedPocketLimit');
  member.redPocketClaimDay = Date.parse('2026-03-08T21:00:00.000Z');
  assert.ok(claim(server, 'S1100003', sent.guildRedPocketId).data, 'yesterday\'s claims do not count');
});

test('a reached pocket is created once, told to every member, and its gems go out in shares that sum to the row', () => {
  const server = serverAt(T0);
  const out = request(server, 'Guild:CreateAndUseRedPocket', { guildId: STAR, redPocketId: 'RP3' }, 'S1100002');
  const pocket = out.data.guildRedPocket;
  assert.equal(out.data.memberRedPocket.canUse, false);
  assert.equal(pocket.netBalance, 300);
  const told = out.pushes.filter((p) => p.event === 'Guild:SendRedPocket');
  assert.equal(told.length, server.world.guilds[0].members.length);
  refused(server, 'S1100002', 'Guild:CreateAndUseRedPocket', { guildId: STAR, redPocketId: 'RP3' }, 'Guild_RedPocketUsed');

  const members = server.world.guilds[0].members.map((m) => m.userId);
  let total = 0;
  for (const userId of members) {
    const before = gems(server, userId);
    const got = claim(server, userId, pocket.guildRedPocketId).data.guildRedPocket.reward;
    assert.ok(got >= 1);
    assert.equal(gems(server, userId), before + got);
    total += got;
  }
  const after = server.world.guilds[0].guildRedPocket[0];
  assert.equal(after.netBalance, 300 - total);
  assert.ok(!JSON.stringify(request(server, 'Guild:GetGuildData', { guildId: STAR }, 'S1100002').data).includes('shares'));
});

test('one seed gives one split', () => {
  const shares = () => {
    const server = serverAt(T0);
    const id = request(server, 'Guild:CreateAndUseRedPocket', { guildId: STAR, redPocketId: 'RP3' }, 'S1100002').data.guildRedPocket.guildRedPocketId;
    return server.world.redPocketShares[id];
  };
  const a = shares();
  assert.deepEqual(a, shares());
  assert.equal(a.length, 10);
  assert.equal(a.reduce((x, y) => x + y, 0), 300);
});

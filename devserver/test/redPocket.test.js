'use strict';
const test = require('node:test');
const assert = require('node:assert/strict');
const { serverAt, request, assertRefusedAs: refused } = require('../test-support/requests');

const STAR = '665f0a1b2c3d4e5f6075a001';
const RP2_OWNED = '665f0a1b2c3d4e5f6077a001';
/**
 * The day resets at 21:00 UTC, so at this noon the current claim day began at 2026-03-09T21:00,
 * the value written to redPocketClaimDay below.
 */
const T0 = Date.parse('2026-03-10T12:00:00.000Z');

const gems = (server, userId) => server.world.users[userId].profile.gems;
const claim = (server, userId, guildRedPocketId) => request(server, 'Guild:GetRedPocketReward', { guildId: STAR, guildRedPocketId }, userId);

test('red-pocket refusals: membership, ownership, reached rows, empty and claimed pockets, the daily limit', () => {
  const server = serverAt(T0);
  // Sent before the cases run, so the same owned pocket serves for the 'used' refusal and gives
  // the claims a pocket to aim at.
  const sent = request(server, 'Guild:UseRedPocket', { guildId: STAR, userHaveRedPocketId: RP2_OWNED }, 'S1100002').data.guildRedPocket;
  // S1100004 belongs to the guild but does not own the pocket, and is told that it was not found.
  // RP3 can be reached by S1100002, as the next test shows, so its refusal here comes from the
  // guild id alone.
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
  // The claim has to succeed once for the repeat below to be refused as already claimed.
  assert.ok(claim(server, 'S1100004', sent.guildRedPocketId).data);
  refused(server, 'S1100004', 'Guild:GetRedPocketReward', { guildId: STAR, guildRedPocketId: sent.guildRedPocketId }, 'Guild_RedPocketClaimed');

  const member = server.world.guilds[0].members.find((m) => m.userId === 'S1100003');
  // 20 claims on the current day reach the limit, so a pocket this member has never claimed is
  // refused.
  Object.assign(member, { obtainedRedPocket: 20, redPocketClaimDay: Date.parse('2026-03-09T21:00:00.000Z') });
  refused(server, 'S1100003', 'Guild:GetRedPocketReward', { guildId: STAR, guildRedPocketId: sent.guildRedPocketId }, 'Guild_RedPocketLimit');
  // The count stays at 20 and only its day moves back, so the claim passes because the count is
  // tied to its day.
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
  // One push for each member, the sender's own membership included in the number.
  assert.equal(told.length, server.world.guilds[0].members.length);
  refused(server, 'S1100002', 'Guild:CreateAndUseRedPocket', { guildId: STAR, redPocketId: 'RP3' }, 'Guild_RedPocketUsed');

  // The ids are collected first because every claim changes the world while the loop runs.
  const members = server.world.guilds[0].members.map((m) => m.userId);
  let total = 0;
  for (const userId of members) {
    const before = gems(server, userId);
    const got = claim(server, userId, pocket.guildRedPocketId).data.guildRedPocket.reward;
    assert.ok(got >= 1);
    assert.equal(gems(server, userId), before + got);
    total += got;
  }
  const after = server.world.guilds[0].guildRedPocket.find((p) => p.guildRedPocketId === pocket.guildRedPocketId);
  // Compared with what was really handed out, so the test holds even if the members do not empty
  // the pocket.
  assert.equal(after.netBalance, 300 - total);
  // The drawn shares stay on the server. In the guild data they would tell members what the coming
  // claims will give.
  assert.ok(!JSON.stringify(request(server, 'Guild:GetGuildData', { guildId: STAR }, 'S1100002').data).includes('shares'));
});

test('shares come from what the pocket still holds: one seed gives one split and the last share takes the rest', () => {
  // Each call builds its own server at the same time and sends the same pocket, so nothing but
  // chance could make two splits differ.
  const split = () => {
    const server = serverAt(T0);
    const id = request(server, 'Guild:UseRedPocket', { guildId: STAR, userHaveRedPocketId: RP2_OWNED }, 'S1100002').data.guildRedPocket.guildRedPocketId;
    // The claims go in member order, which matters because the comparison is by position: the same
    // shares in another order would fail.
    const got = server.world.guilds[0].members.map((m) => claim(server, m.userId, id).data.guildRedPocket.reward);
    return { got, after: server.world.guilds[0].guildRedPocket.find((p) => p.guildRedPocketId === id) };
  };
  const a = split();
  assert.deepEqual(a.got, split().got);
  assert.equal(a.got.length, 5);
  assert.ok(a.got.every((r) => r >= 1));
  assert.equal(a.got.reduce((x, y) => x + y, 0), 100, 'the five shares of the row are its 100 gems');
  assert.equal(a.after.netBalance, 0);
});

test('a pocket seeded without drawn shares is claimed from its balance, and 19 claims of 20 still claim', () => {
  const server = serverAt(T0);
  const guild = server.world.guilds[0];
  // The pocket has no shares and no expiry. Its figures fit the row's 100 gems: 98 are taken and 2
  // are left.
  guild.guildRedPocket.push({ guildRedPocketId: 'seeded', redPocketId: 'RP2', userId: 'S1100003', guildId: STAR, netBalance: 2, memberGotRedPocket: [{ userId: 'S1100004', reward: 98 }] });
  // With 19 claims today this member has exactly one left, and the claim raises the count to 20.
  Object.assign(guild.members.find((m) => m.userId === 'S1100009'), { obtainedRedPocket: 19, redPocketClaimDay: Date.parse('2026-03-09T21:00:00.000Z') });
  const first = claim(server, 'S1100009', 'seeded').data.guildRedPocket.reward;
  assert.ok(first >= 1 && first <= 2);
  assert.equal(server.world.guilds[0].members.find((m) => m.userId === 'S1100009').obtainedRedPocket, 20);
  const rest = claim(server, 'S1100010', 'seeded').data;
  // The two claims together give out the 2 remaining gems, however the first one was drawn.
  assert.equal(first + rest.guildRedPocket.reward, 2);
  assert.equal(rest.gotRedPocketRecord.netBalance, 0);
  // This member has not claimed the pocket, so the refusal comes from the empty balance.
  refused(server, 'S1100002', 'Guild:GetRedPocketReward', { guildId: STAR, guildRedPocketId: 'seeded' }, 'Guild_RedPocketEmpty');
});

test('a granted red pocket is owned unsent and told to its owner', () => {
  const server = serverAt(T0);
  // The grant runs directly in a server change instead of through a request, so its messages are
  // read from sends, where each names its receiver.
  const out = server.run({ userId: 'S1100004' }, 'grant', null, (ctx) => {
    ctx.grant([{ assetType: 'RED_POCKET', assetId: 'RP2', amount: 1 }]);
    return {};
  });
  const told = out.sends.filter((s) => s.event === 'UserRedPocket');
  // canUse true marks the pocket as not yet sent, and the only message goes to the owner.
  assert.deepEqual(told.map((s) => [s.to, s.data.userHaveRedPocket[0].redPocketId, s.data.userHaveRedPocket[0].canUse]), [['S1100004', 'RP2', true]]);
  const id = told[0].data.userHaveRedPocket[0].userHaveRedPocketId;
  // The id from the message must be enough to send the pocket.
  assert.ok(request(server, 'Guild:UseRedPocket', { guildId: STAR, userHaveRedPocketId: id }, 'S1100004').data);
});

test('a pocket is claimed until its expiry, 24 hours after it was sent; then the claim is refused and the guild no longer lists it', () => {
  const server = serverAt(T0);
  const sent = request(server, 'Guild:UseRedPocket', { guildId: STAR, userHaveRedPocketId: RP2_OWNED }, 'S1100002').data.guildRedPocket;
  assert.equal(sent.expired, new Date(T0 + 24 * 3600 * 1000).toISOString());
  const listed = () => request(server, 'Guild:GetGuildData', { guildId: STAR }, 'S1100004').data.guildRedPocket.map((p) => p.guildRedPocketId);
  // The last millisecond before the expiry still counts as open.
  server.world.clock.frozenMs = Date.parse(sent.expired) - 1;
  assert.ok(claim(server, 'S1100004', sent.guildRedPocketId).data, 'the last moment');
  const open = listed();
  assert.ok(open.includes(sent.guildRedPocketId));
  // At the expiry itself the pocket is closed: a claim needs a time strictly before it.
  server.world.clock.frozenMs = Date.parse(sent.expired);
  // Another member than before, since S1100004 has already claimed and could be refused for that
  // instead.
  refused(server, 'S1100003', 'Guild:GetRedPocketReward', { guildId: STAR, guildRedPocketId: sent.guildRedPocketId }, 'Guild_RedPocketExpired');
  assert.deepEqual(listed(), open.filter((id) => id !== sent.guildRedPocketId), 'the others stay listed');
});

test('a granted red pocket is sent within its own 24 hours; after them it is refused and stays unsent', () => {
  const server = serverAt(T0);
  const grant = () => server.run({ userId: 'S1100004' }, 'grant', null, (ctx) => {
    ctx.grant([{ assetType: 'RED_POCKET', assetId: 'RP2', amount: 1 }]);
    return {};
  }).sends.find((s) => s.event === 'UserRedPocket').data.userHaveRedPocket[0].userHaveRedPocketId;
  // One pocket for each side of the limit, both granted at T0, because a pocket that has been sent
  // cannot be tried again.
  const [early, late] = [grant(), grant()];
  server.world.clock.frozenMs = T0 + 24 * 3600 * 1000 - 1;
  assert.ok(request(server, 'Guild:UseRedPocket', { guildId: STAR, userHaveRedPocketId: early }, 'S1100004').data, 'just within its 24 hours');
  // Exactly 24 hours after the grant is already too late, as with the expiry of a sent pocket.
  server.world.clock.frozenMs = T0 + 24 * 3600 * 1000;
  refused(server, 'S1100004', 'Guild:UseRedPocket', { guildId: STAR, userHaveRedPocketId: late }, 'Guild_RedPocketExpired');
  // The refused pocket keeps its unsent mark, so the refusal comes from the time and is not
  // recorded as a use.
  assert.equal(server.world.users.S1100004.redPockets.find((r) => r.userHaveRedPocketId === late).canUse, true);
});

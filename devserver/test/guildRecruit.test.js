'use strict';
const test = require('node:test');
const assert = require('node:assert/strict');
const { serverAt, request, assertRefusedAs: refused } = require('../test-support/requests');

const STAR = '665f0a1b2c3d4e5f6075a001';
const T0 = Date.parse('2026-03-10T12:00:00.000Z');

test('the joining power is a step of ten thousand within the recruiting field, set by a manager only', () => {
  const server = serverAt(T0);
  // 15000, 9999 and 2.5 are not whole steps of 10000. The other two are, but -10000 lies below
  // zero and 10010000 is one step above the top.
  for (const mightRule of [15000, 9999, -10000, 10010000, 2.5])
    refused(server, 'S1100002', 'Guild:UpdateInfo', { guildId: STAR, mightRule }, 'Bad request: mightRule');
  refused(server, 'S1100009', 'Guild:UpdateInfo', { guildId: STAR, mightRule: 10000 }, 'Guild_NoRight');
  // Checked after both kinds of refusal, the bad values and the missing right, and before the
  // accepted updates change the field.
  assert.equal(server.world.guilds[0].mightRule, 20000, 'a refused update changes nothing');
  // Both ends of the range, 0 and 10000000, are accepted.
  for (const mightRule of [0, 10000, 10000000])
    assert.equal(request(server, 'Guild:UpdateInfo', { guildId: STAR, mightRule }, 'S1100003').data.mightRule, mightRule);
});

test('each guild of the weekly ranking carries its president with the player, and nobody else', () => {
  const server = serverAt(T0);
  const { guildRank, guildLastRank } = request(server, 'Ranking:GetGuildRank', '', 'S1100001').data;
  const star = guildRank.find((g) => g.guildId === STAR);
  // Comparing the whole list also fails when any further member is sent along with the president.
  assert.deepEqual(star.members.map((m) => [m.userId, m.positionType]), [['S1100002', 0]]);
  assert.ok(star.members[0].userData?.name);
  assert.ok(guildLastRank.every((g) => g.members.length === 1));
  // Each board shows its own week's active points.
  for (const g of guildLastRank) assert.equal(g.weeklyActivePoint, server.world.guilds.find((w) => w.guildId === g.guildId).lastWeeklyActivePoint || 0);
  // Without a guild whose two weeks differ, the comparison above would also pass if both boards
  // showed the same week's points.
  assert.ok(guildLastRank.some((g) => g.weeklyActivePoint !== guildRank.find((r) => r.guildId === g.guildId).weeklyActivePoint), 'the demo weeks differ');
});

test('the demo guild holds red pockets of other members that the veteran can claim', () => {
  const server = serverAt(T0);
  // Leaves out the veteran's own pockets and the emptied ones, so the first one left can be
  // claimed.
  const pockets = server.world.guilds[0].guildRedPocket.filter((p) => p.userId !== 'S1100002' && p.netBalance > 0);
  assert.ok(pockets.length >= 2);
  // Read as a number before the claim, since the claim lowers the balance.
  const before = pockets[0].netBalance;
  const got = request(server, 'Guild:GetRedPocketReward', { guildId: STAR, guildRedPocketId: pockets[0].guildRedPocketId }, 'S1100002').data;
  // The size of the reward is not fixed here; the test asks for at least 1 and for the balance to
  // fall by exactly that amount.
  assert.ok(got.guildRedPocket.reward >= 1);
  assert.equal(got.gotRedPocketRecord.netBalance, before - got.guildRedPocket.reward);
});

test('recruiting offers only players whose guild is open, and an invitation to a locked one is refused', () => {
  const server = serverAt(T0);
  // The level comes from the game's own table, so the test follows a change of the requirement
  // there.
  const required = JSON.parse(require('fs').readFileSync(require('path').join(__dirname, '../../content/ConfigData/GameSystemReqiureLevelSetting.json'), 'utf8'))
    .find((r) => r.systemKey === 'Guild').requireLevel;
  const offered = request(server, 'Guild:GetWithoutGuildUsers', '', 'S1100002').data;
  // every() is true for an empty list, so the check below means something only when somebody is
  // offered.
  assert.ok(offered.length > 0);
  assert.ok(offered.every((u) => u.level >= required), JSON.stringify(offered.map((u) => [u.userId, u.level])));
  assert.ok(!offered.some((u) => u.userId === 'S1100012'), 'level 19, with no guild');
  // Being left out of the offers is not enough: an invitation that names the locked player
  // directly must be refused as well.
  refused(server, 'S1100002', 'Guild:InviteUser', { guildId: STAR, inviteUserId: 'S1100012' }, 'Guild_TargetLocked');
  assert.equal(request(server, 'Guild:InviteUser', { guildId: STAR, inviteUserId: 'S1100013' }, 'S1100002').data.memberStatus, 2);
});

test('a member shows as in the game from the server: a connected one now, another at its last login', () => {
  const server = serverAt(T0);
  // Replaces the server's own check, so that S1100003 alone counts as connected. It has to be set
  // before the request that reads it.
  server.isOnline = (id) => id === 'S1100003';
  const members = request(server, 'Guild:GetGuildUserData', { guildId: STAR }, 'S1100002').data;
  const seen = Object.fromEntries(members.map((m) => [m.userId, m.userData.lastLoginTime]));
  assert.equal(seen.S1100003, new Date(T0).toISOString());
  // Shows that the last login differs from the current time; otherwise the next check could not
  // tell the two sources apart.
  assert.notEqual(seen.S1100004, new Date(T0).toISOString());
  assert.equal(seen.S1100004, server.world.users.S1100004.user.lastLoginTime);
});

// The chat's rooms and the friends' online order read a lite profile's lastUpdate: it stood at the seed's 2025 for
// everyone, so a partner in the game that moment read 731天前.
test('a lite profile tells when its player was last in the game: now while connected, else at the last login', () => {
  const server = serverAt(T0);
  server.isOnline = (id) => id === 'S1100003';
  // One connected and one absent player in the same request, so both sources of lastUpdate are
  // covered by one reply.
  const lites = request(server, 'UserProfile:GetProfileList', { userIds: ['S1100003', 'S1100004'] }, 'S1100002').data;
  const seen = Object.fromEntries(lites.map((p) => [p.userId, p.lastUpdate]));
  assert.equal(seen.S1100003, new Date(T0).toISOString());
  assert.equal(seen.S1100004, server.world.users.S1100004.user.lastLoginTime);
  // The friend search builds its answer through another request, which must give the connected
  // player the same current time.
  const friends = request(server, 'Friend:SearchFriend', { text: 'S1100003' }, 'S1100002').data;
  assert.equal(friends[0].lastUpdate, new Date(T0).toISOString());
});

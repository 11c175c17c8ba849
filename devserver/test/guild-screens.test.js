'use strict';
// What the guild screens rely on the server to decide: the founding charge, limits and defaults, who may do
// what to whom, that an update changes only what it carries, and whose invitations a player may answer.
const test = require('node:test');
const assert = require('node:assert/strict');
const { serverAt, request, assertRefusedAs: refused } = require('../test-support/requests');

const STAR = '665f0a1b2c3d4e5f6075a001';
const DAWN = '665f0a1b2c3d4e5f6115a001';
/**
 * The tests set this instant on the server's clock, so waits such as the rejoin hour can be
 * checked to the millisecond.
 */
const T0 = Date.parse('2026-03-10T12:00:00.000Z');

const guild = (server, id) => server.world.guilds.find((g) => g.guildId === id);
/**
 * Looks the id up in the live member list, so a guild or player that is not there throws a
 * TypeError here. Read an id before the request that removes its member.
 */
const memberId = (server, id, userId) => guild(server, id).members.find((m) => m.userId === userId).guildMemberId;

test('founding charges the table fee, keeps to the create popup limits and starts closed to auto-joins with no might rule', () => {
  const server = serverAt(T0);
  // Taken before the two refusals, so the same figure shows that they cost nothing and that the
  // accepted founding costs 300.
  const gems = server.world.users.S1100008.profile.gems;
  // Both refused texts are one character over the limit: 13 for a name and 101 for a description.
  // The accepted request below sends exactly 12 and 100, which pins the limits from both sides.
  refused(server, 'S1100008', 'Guild:GuildCreate', { guildName: '破'.repeat(13), guildIcon: 0, description: '' }, 'GuildNameTooLong');
  refused(server, 'S1100008', 'Guild:GuildCreate', { guildName: '破曉之盟', guildIcon: 0, description: '盟'.repeat(101) }, 'GuildDescriptionTooLong');
  assert.equal(server.world.users.S1100008.profile.gems, gems, 'a refusal charges nothing');

  const out = request(server, 'Guild:GuildCreate', { guildName: '破'.repeat(12), guildIcon: 3, description: '盟'.repeat(100) }, 'S1100008');
  assert.equal(out.error, undefined);
  const created = guild(server, out.data.guildData.guildId);
  assert.deepEqual([created.autoAccept, created.mightRule, created.guildIcon], [false, 0, 3]);
  assert.equal(server.world.users.S1100008.profile.gems, gems - 300);
  assert.equal(server.world.guildRequests.some((r) => r.userId === 'S1100008'), false, 'the founder\'s invitation is dropped');
});

test('rights: the presidency goes to a vice only, an elite kicks no one, a vice kicks only elite and basic members', () => {
  const server = serverAt(T0);
  const star = (userId) => memberId(server, STAR, userId);
  refused(server, 'S1100002', 'Guild:ChangePresident', { memberId: star('S1100009') }, 'GuildChangePresidentNotVice');
  refused(server, 'S1100002', 'Guild:ChangePresident', { memberId: star('S1100004') }, 'GuildChangePresidentNotVice');
  refused(server, 'S1100004', 'Guild:KickMember', { memberId: star('S1100009') }, 'Guild_NoRight');
  refused(server, 'S1100003', 'Guild:KickMember', { memberId: star('S1100002') }, 'Guild_NoRight');
  // This kick takes S1100004 off the member list, so the refusals above that look up the same
  // player have to come first.
  assert.equal(request(server, 'Guild:KickMember', { memberId: star('S1100004') }, 'S1100003').data.success, true, 'a vice kicks an elite');

  // The handover comes last because it changes who holds which right. The reply is the new
  // president's record, at position 0, and the old president takes the vice's position 1.
  const handed = request(server, 'Guild:ChangePresident', { memberId: star('S1100003') }, 'S1100002').data;
  assert.equal(handed.positionType, 0);
  assert.equal(guild(server, STAR).members.find((m) => m.userId === 'S1100002').positionType, 1);
});

test('an update changes only what it carries: a rename keeps the announcement, an announcement keeps the name', () => {
  const server = serverAt(T0);
  const before = guild(server, STAR).description;
  // Null and blank fields count as not sent. A vice sends this one and the president the next, so
  // both positions may update. Icon 2 and might rule 20000 are what the guild had before the
  // request.
  const renamed = request(server, 'Guild:UpdateInfo', { guildId: STAR, icon: null, desForJoin: '', des: '', guildName: '星辰', autoAccept: null, mightRule: null }, 'S1100003').data;
  assert.deepEqual([renamed.guildName, renamed.description, renamed.guildIcon, renamed.mightRule], ['星辰', before, 2, 20000]);
  // The name expected here is the one the previous update stored, so this also shows that the
  // rename lasted.
  const announced = request(server, 'Guild:UpdateInfo', { guildId: STAR, icon: null, desForJoin: '', des: '新公告', guildName: '', autoAccept: null, mightRule: null }, 'S1100002').data;
  assert.deepEqual([announced.guildName, announced.description], ['星辰', '新公告']);
  refused(server, 'S1100002', 'Guild:UpdateInfo', { guildId: STAR, icon: 12, desForJoin: '', des: '', guildName: '', autoAccept: null, mightRule: null }, 'Bad request: icon');
});

test('invitations: a player answers only its own; accepting one waits out the rejoin hour and needs room', () => {
  const server = serverAt(T0);
  // The id belongs to a real invitation, made out to S1100008. Another player who names it gets
  // the same answer as for an invitation that does not exist.
  const invitation = server.world.guildRequests.find((r) => r.userId === 'S1100008').guildMemberId;
  refused(server, 'S1100013', 'Guild:RejectInvite', { memberId: invitation }, 'Guild_RequestNotFound');
  refused(server, 'S1100013', 'Guild:AccpetInvite', { memberId: invitation }, 'Guild_RequestNotFound');

  // Leaving is a kick aimed at one's own record, and it starts the rejoin wait.
  assert.equal(request(server, 'Guild:KickMember', { memberId: memberId(server, STAR, 'S1100004') }, 'S1100004').data.success, true);
  // An invitation may be sent while the player is still waiting. It is the accepting that the wait
  // holds back.
  const invite = request(server, 'Guild:InviteUser', { guildId: DAWN, inviteUserId: 'S1100004' }, 'S1100015').data;
  refused(server, 'S1100004', 'Guild:AccpetInvite', { memberId: invite.guildMemberId }, 'GuildJoinCooldown');
  // Exactly one hour after leaving, the wait is already over, so the next refusal is about room.
  server.world.clock.frozenMs = T0 + 3600 * 1000;
  const dawn = guild(server, DAWN);
  const members = dawn.members;
  // Forty copies of an existing member fill the guild. Each has its own user and record id, so no
  // two fillers share an identity.
  dawn.members = [...members, ...Array.from({ length: 40 }, (_, i) => ({ ...members[0], userId: `X${i}`, guildMemberId: `x${i}`, positionType: 3 }))];
  refused(server, 'S1100004', 'Guild:AccpetInvite', { memberId: invite.guildMemberId }, 'Guild_Full');
  // With the real list back, the same invitation is accepted, which shows that the two earlier
  // refusals did not use it up.
  dawn.members = members;
  const joined = request(server, 'Guild:AccpetInvite', { memberId: invite.guildMemberId }, 'S1100004').data;
  assert.deepEqual([joined.memberStatus, joined.guildId], [0, DAWN]);
});

'use strict';
/**
 * Sends guild requests to a development server and checks both the replies and the world behind
 * them: membership, pending requests, positions, prices and the guild details kept on player
 * profiles. Each test builds its own server at the same fixed instant, so what one test kicks,
 * renames or disbands does not reach the next. Within a test the order counts, because later
 * requests use the members, vices and clock that earlier ones left. Expected refusals go through
 * one helper that takes the player, event, payload and message.
 */
const test = require('node:test');
const assert = require('node:assert/strict');
const { serverAt, request, assertRefusedAs: refused } = require('../test-support/requests');

const STAR = '665f0a1b2c3d4e5f6075a001';
const IRON = '665f0a1b2c3d4e5f6114a001';
const DAWN = '665f0a1b2c3d4e5f6115a001';
const DRAGON = '665f0a1b2c3d4e5f6116a001';
/**
 * The fixed start of each server's clock. The rejoin test adds exactly one hour to it.
 */
const T0 = Date.parse('2026-03-10T12:00:00.000Z');

const world = () => serverAt(T0);

const guild = (server, id) => server.world.guilds.find((g) => g.guildId === id);
const memberId = (server, id, userId) => guild(server, id).members.find((m) => m.userId === userId).guildMemberId;
/**
 * Applications and invitations share one list, so this finds either kind. It returns the player's
 * first entry and throws if there is none. The id sits in guildMemberId, the same field as on a
 * member record.
 */
const requestId = (server, userId) => server.world.guildRequests.find((r) => r.userId === userId).guildMemberId;


test('guild refusals: rights, room, the might rule, names, descriptions, icons, costs and own records', () => {
  const server = world();
  const star = (userId) => memberId(server, STAR, userId);
  // The ids in this table are looked up while it is built, before any request runs. The cases
  // share one server, so they rely on a refusal changing nothing. Several sit right on an edge:
  // the long name has 13 characters against a limit of 12, the description 101 against 100, and
  // icon 12 is the first number past the accepted 11.
  const cases = [
    ['S1100005', 'Guild:JoinGuild', { guildId: STAR }, 'GuildJoinMightNotEnough'],
    ['S1100001', 'Guild:JoinGuild', { guildId: DRAGON }, 'GuildJoinMightNotEnough'],
    ['S1100001', 'Guild:JoinGuild', { guildId: IRON }, 'Guild_Full'],
    ['S1100002', 'Guild:JoinGuild', { guildId: DAWN }, 'Guild_AlreadyInGuild'],
    ['S1100002', 'Guild:GuildCreate', { guildName: '新公會', guildIcon: 0, description: '' }, 'Guild_AlreadyInGuild'],
    ['S1100013', 'Guild:GuildCreate', { guildName: '   ', guildIcon: 0, description: '' }, 'GuildNameInvalid'],
    ['S1100013', 'Guild:GuildCreate', { guildName: '一二三四五六七八九十壹貳參', guildIcon: 0, description: '' }, 'GuildNameTooLong'],
    ['S1100013', 'Guild:GuildCreate', { guildName: '孤\u0007星', guildIcon: 0, description: '' }, 'GuildNameInvalid'],
    ['S1100013', 'Guild:GuildCreate', { guildName: ' 星辰之約 ', guildIcon: 0, description: '' }, 'GuildNameUsed'],
    ['S1100013', 'Guild:GuildCreate', { guildName: '孤星會', guildIcon: 12, description: '' }, 'Bad request: guildIcon'],
    ['S1100013', 'Guild:GuildCreate', { guildName: '孤星會', guildIcon: 0, description: '字'.repeat(101) }, 'GuildDescriptionTooLong'],
    ['S1100009', 'Guild:AccpetMember', { memberId: requestId(server, 'S1100011') }, 'Guild_NoRight'],
    ['S1100009', 'Guild:KickMember', { memberId: star('S1100010') }, 'Guild_NoRight'],
    ['S1100003', 'Guild:KickMember', { memberId: star('S1100002') }, 'Guild_NoRight'],
    ['S1100002', 'Guild:KickMember', { memberId: star('S1100002') }, 'GuildPresidentCannotLeave'],
    ['S1100014', 'Guild:KickMember', { memberId: star('S1100009') }, 'Guild_MemberNotFound'],
    ['S1100004', 'Guild:UpdateInfo', { guildId: STAR, des: '新公告' }, 'Guild_NoRight'],
    ['S1100002', 'Guild:UpdateInfo', { guildId: IRON, des: '新公告' }, 'Guild_NotMember'],
    ['S1100003', 'Guild:TriggerVice', { memberId: star('S1100009') }, 'Guild_NoRight'],
    ['S1100003', 'Guild:ChangePresident', { memberId: star('S1100003') }, 'Guild_NoRight'],
    ['S1100003', 'Guild:DisbandGuild', { guildId: STAR }, 'Guild_NoRight'],
    ['S1100009', 'Guild:InviteUser', { guildId: STAR, inviteUserId: 'S1100013' }, 'Guild_NoRight'],
    ['S1100002', 'Guild:InviteUser', { guildId: STAR, inviteUserId: 'S1100014' }, 'Guild_TargetInGuild'],
    ['S1100014', 'Guild:InviteUser', { guildId: IRON, inviteUserId: 'S1100013' }, 'Guild_Full'],
    ['S1100001', 'Guild:AccpetInvite', { memberId: requestId(server, 'S1100008') }, 'Guild_RequestNotFound'],
    ['S1100001', 'Guild:GetGuildUserData', { guildId: STAR }, 'Guild_NotMember'],
    ['S1100002', 'Guild:BuilingLvUp', { guildId: STAR, buildingType: 'WORSHIP', fund: 1 }, 'GuildFundCostChanged'],
    ['S1100002', 'Guild:Worship', { guildId: STAR, count: 3, gemCost: 0 }, 'GuildWorshipCostChanged'],
  ];
  for (const [userId, event, payload, message] of cases) refused(server, userId, event, payload, message);
  // One gem short of the price of 300. It is set after the loop so that the other founding cases
  // for this player run with the purse as it was.
  server.world.users.S1100013.profile.gems = 299;
  // The name is free and the icon and description are in range, which leaves the cost as the one
  // reason to refuse.
  refused(server, 'S1100013', 'Guild:GuildCreate', { guildName: '孤星會', guildIcon: 0, description: '' }, 'GuildCreateCostNotEnough');
});

test('a guild is created for its table cost by a guildless player, whose invitation then goes', () => {
  const server = world();
  // The price is checked as a difference, so the test does not depend on how many gems the player
  // starts with.
  const gems = server.world.users.S1100008.profile.gems;
  // The name is sent with spaces around it and expected back without them. Icon 11 is the highest
  // accepted number.
  const out = request(server, 'Guild:GuildCreate', { guildName: ' 劍客之家 ', guildIcon: 11, description: '歡迎' }, 'S1100008');
  assert.equal(out.error, undefined);
  assert.equal(out.data.guildData.guildName, '劍客之家');
  assert.deepEqual([out.data.memberData.positionType, out.data.memberData.userData.name], [0, '流浪劍客']);
  assert.equal(server.world.users.S1100008.profile.gems, gems - 300);
  assert.equal(server.world.guildRequests.some((r) => r.userId === 'S1100008'), false);
  // The player's profile keeps the guild's name as well, so founding has to write there besides
  // the guild list.
  assert.equal(server.world.users.S1100008.profile.guildInfo.guildName, '劍客之家');
});

test('applications wait for a manager, auto-accepting guilds take a player at once and drop the other pending ones', () => {
  const server = world();
  // A vice may accept an applicant. The reply is the new member's record, where memberStatus 0
  // means joined; in these tests 1 is a waiting application and 2 an invitation.
  const accepted = request(server, 'Guild:AccpetMember', { memberId: requestId(server, 'S1100011') }, 'S1100003');
  assert.deepEqual([accepted.data.memberStatus, accepted.data.userId], [0, 'S1100011']);
  assert.ok(guild(server, STAR).members.some((m) => m.userId === 'S1100011'));
  // With one application accepted and this one rejected, the invitation to S1100008 is the last
  // entry in the list. The length of 0 checked below depends on that.
  assert.deepEqual(request(server, 'Guild:RejectMember', { memberId: requestId(server, 'S1100012') }, 'S1100002').data, { success: true });

  // This guild accepts automatically, so the reply is already a full membership with the guild
  // attached. Joining also drops the player's invitation from the other guild.
  const joined = request(server, 'Guild:JoinGuild', { guildId: DAWN }, 'S1100008').data;
  assert.deepEqual([joined.memberStatus, joined.guildData.guildId], [0, DAWN]);
  assert.equal(server.world.guildRequests.length, 0, 'the invitation to the other guild is gone');

  const applied = request(server, 'Guild:JoinGuild', { guildId: DRAGON }, 'S1100013');
  assert.equal(applied.error, 'GuildJoinMightNotEnough');
  // Lifting the might rule on the live guild object removes the reason for the refusal just above.
  // The same request then becomes a waiting application, because this guild does not accept by
  // itself.
  server.world.guilds.find((g) => g.guildId === DRAGON).mightRule = 0;
  const waiting = request(server, 'Guild:JoinGuild', { guildId: DRAGON }, 'S1100013').data;
  assert.equal(waiting.memberStatus, 1);
  // The first application is still pending, so a second one to the same guild is refused instead
  // of adding another entry.
  refused(server, 'S1100013', 'Guild:JoinGuild', { guildId: DRAGON }, 'GuildJoinAlreadyApplied');
});

test('a member who leaves waits an hour before joining again; the president kicks, appoints vices within the limit and hands over', () => {
  const server = world();
  // A member leaves by kicking its own record, and the hour counts from this moment.
  assert.deepEqual(request(server, 'Guild:KickMember', { memberId: memberId(server, STAR, 'S1100009') }, 'S1100009').data, { success: true });
  refused(server, 'S1100009', 'Guild:JoinGuild', { guildId: DAWN }, 'GuildJoinCooldown');
  // At exactly 3600 seconds the wait has ended; the edge belongs to the allowed side.
  server.world.clock.frozenMs = T0 + 3600 * 1000;
  assert.equal(request(server, 'Guild:JoinGuild', { guildId: DAWN }, 'S1100009').data.memberStatus, 0);

  assert.equal(request(server, 'Guild:KickMember', { memberId: memberId(server, STAR, 'S1100010') }, 'S1100003').data.success, true, 'a vice kicks a basic member');
  // S1100003 is already a vice, so this appointment makes two.
  assert.equal(request(server, 'Guild:TriggerVice', { memberId: memberId(server, STAR, 'S1100004') }, 'S1100002').data.positionType, 1);
  // Accepting the applicant supplies a member who is not yet a vice. Trying to appoint that member
  // as the third is what meets the limit.
  const limitReached = request(server, 'Guild:AccpetMember', { memberId: requestId(server, 'S1100011') }, 'S1100002').data;
  refused(server, 'S1100002', 'Guild:TriggerVice', { memberId: limitReached.guildMemberId }, 'GuildViceFull');
  // S1100004 can receive the presidency because it was made vice above. The two positions are
  // swapped, so the number of vices stays the same.
  const handed = request(server, 'Guild:ChangePresident', { memberId: memberId(server, STAR, 'S1100004') }, 'S1100002').data;
  assert.equal(handed.positionType, 0);
  assert.equal(guild(server, STAR).members.find((m) => m.userId === 'S1100002').positionType, 1, 'the positions are swapped');
  // The disbanding is sent by the new president, which shows that the rights moved with the
  // position.
  assert.deepEqual(request(server, 'Guild:DisbandGuild', { guildId: STAR }, 'S1100004').data, { success: true });
  assert.equal(guild(server, STAR), undefined);
  // Disbanding also clears the guild flag on the profile of a member who did not send the request.
  assert.equal(server.world.users.S1100002.profile.joinGuild, false);
});

test('an update changes only the fields sent with a value; a rename costs the table price', () => {
  const server = world();
  const gems = server.world.users.S1100002.profile.gems;
  // Two fields carry a value here, the name and the might rule. The gem check below expects 100 in
  // total, so the rename is charged and the might rule adds nothing.
  const out = request(server, 'Guild:UpdateInfo', { guildId: STAR, icon: null, desForJoin: '', des: '', guildName: '星辰', autoAccept: null, mightRule: 5000000 }, 'S1100002');
  assert.deepEqual([out.data.guildName, out.data.mightRule, out.data.description], ['星辰', 5000000, '歡迎各路英雄加入，一起挑戰首領！']);
  assert.equal(server.world.users.S1100002.profile.gems, gems - 100);
  // The new name must reach the profiles of the other members too, not just the sender's.
  assert.equal(server.world.users.S1100009.profile.guildInfo.guildName, '星辰');
});

test('member records carry their players; the own member data carries its guild, the invitations and the worship counters', () => {
  const server = world();
  // An invited player has no membership yet, but the invitation is listed as a member entry with
  // status 2 and the inviting guild's data.
  const mine = request(server, 'Guild:GetUserMemberData', { userId: 'S1100008' }, 'S1100008').data;
  assert.deepEqual(mine.member.map((m) => [m.memberStatus, m.guildData.guildName]), [[2, '星辰之約']]);
  const veteran = request(server, 'Guild:GetUserMemberData', { userId: 'S1100002' }, 'S1100002').data;
  assert.equal(veteran.member[0].guildData.members.length, 5);
  assert.equal(veteran.worshipRecord.dailyWorshipCount, 0);
  const data = request(server, 'Guild:GetGuildData', { guildId: STAR }, 'S1100001').data;
  // The comparison includes the order of the list, so sorting the members differently would fail
  // here.
  assert.deepEqual(data.members.map((m) => m.userData.name), ['星月', '風行者', '墨染青衣', '青嵐', '赤焰']);
  // The profile itself must still be sent, since reading gems from a missing profile would throw.
  assert.equal(data.members[0].userData.profile.gems, undefined, 'no one reads another player\'s purse');
  assert.equal(request(server, 'Guild:SearchGuild', { searchName: '' }, 'S1100001').data.length, 4);
});

test('worship: the free ones first, then the table price, which a higher shown cost does not raise', () => {
  const server = world();
  const gems = server.world.users.S1100002.profile.gems;
  // The three worships cost 40 gems in total, although the client showed 999. A shown cost below
  // the table price is refused instead: the refusal table sends the same count with 0 and gets
  // GuildWorshipCostChanged.
  const out = request(server, 'Guild:Worship', { guildId: STAR, count: 3, gemCost: 999 }, 'S1100002').data;
  assert.equal(out.worshipRecord.dailyWorshipCount, 3);
  assert.equal(server.world.users.S1100002.profile.gems, gems - 40);
});

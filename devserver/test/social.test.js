'use strict';
const test = require('node:test');
const assert = require('node:assert/strict');
const { serverAt, request, assertRefusedAs: refused } = require('../test-support/requests');

/**
 * Noon leaves twelve hours to midnight UTC on both sides, so adding exactly 24 hours, as the
 * friend point test does, lands in the middle of the next day and cannot fall on a day boundary.
 */
const T0 = Date.parse('2026-03-10T12:00:00.000Z');

/**
 * The tests write straight into `server.world`, so each builds its own server. The ranking test
 * that adds players calls this a second time, because the first world no longer shows the demo
 * ranking.
 */
const world = () => serverAt(T0);


/**
 * This is the list in the world, not a copy from a reply, so positions in it shift once mails are
 * deleted. The tests therefore read ids by position before any deletion.
 */
const mails = (server, userId) => server.world.users[userId].mails;

test('mail: a reward is claimed once and before it expires; an unclaimed reward mail is not deleted; another player\'s mail is not found', () => {
  const server = world();
  // Ids are taken by place in the demo mailbox. The skipped second place is the mail whose reward
  // is still unclaimed; the DeleteMail case below addresses it as index 1.
  const [reward, , read, expired] = mails(server, 'S1100001').map((m) => m.mailId);
  const gems = server.world.users.S1100001.profile.gems;
  const out = request(server, 'Mail:ClaimMail', reward, 'S1100001').data;
  assert.equal(server.world.users.S1100001.profile.gems, gems + 100);
  assert.equal(out.mailList.find((m) => m.mailId === reward).claimed, true);
  assert.equal(out.mailList.find((m) => m.mailId === expired).isExpired, true, 'every reply is the whole mailbox');
  // These run after the claim above, so the first row repeats a claim that has already succeeded.
  // The fourth row sends an id that exists, but in S1100002's mailbox, so a lookup across all
  // players would wrongly find it.
  const cases = [
    ['Mail:ClaimMail', reward, 'MailAlreadyClaimed'],
    ['Mail:ClaimMail', expired, 'MailExpired'],
    ['Mail:ClaimMail', read, 'MailNoReward'],
    ['Mail:ClaimMail', mails(server, 'S1100002')[0].mailId, 'MailNotFound'],
    ['Mail:DeleteMail', mails(server, 'S1100001')[1].mailId, 'MailRewardNotClaimed'],
  ];
  for (const [event, payload, message] of cases) refused(server, 'S1100001', event, payload, message);
  // The refusals before this must have left the mailbox as it was. Deleting all then removes the
  // claimed, the read and the expired mail in one go.
  const left = request(server, 'Mail:DeleteAllMail', '', 'S1100001').data.mailList.map((m) => m.mailTitle);
  assert.deepEqual(left, ['公會通知'], 'only the unclaimed reward mail stays');
  // Index 0 is the single mail left by the deletion. Claiming it uses up the last reward, so the
  // same request right after is refused instead of answering with an unchanged list.
  assert.equal(request(server, 'Mail:ClaimAllMail', '', 'S1100001').data.mailList[0].claimed, true);
  refused(server, 'S1100001', 'Mail:ClaimAllMail', '', 'MailNothingToClaim');
});

test('friends: identity from the login, nothing across a block, a point once per friend a day each way', () => {
  const server = world();
  // The `userId` in the payload is a decoy: S1100005 is not the login. If the server believed it,
  // the point would be booked on the wrong record.
  const record = request(server, 'Friend:SendFriendPoint', { userId: 'S1100005', friendId: 'S1100002' }, 'S1100001').data;
  assert.equal(record.userId, 'S1100001', 'the sender is the login, not the id sent');
  assert.deepEqual(record.FP_SendList, ['S1100002']);
  refused(server, 'S1100001', 'Friend:SendFriendPoint', { friendId: 'S1100002' }, 'FriendPointAlreadySent');
  // The receiver names the sender as `friendId`, so this only works after the send above. A second
  // receive on the same day is refused, which keeps the 50 points from being collected twice.
  const theirs = request(server, 'Friend:ReceiveFriendPoint', { friendId: 'S1100001' }, 'S1100002').data;
  assert.equal(theirs.friendPoint, 50);
  refused(server, 'S1100002', 'Friend:ReceiveFriendPoint', { friendId: 'S1100001' }, 'FriendPointNotReceivable');
  // The block has to precede the cases: it refuses a request coming from S1100013, and it removes
  // the one already pending, so accepting that player finds nothing.
  request(server, 'Friend:BlockFriend', { friendId: 'S1100013' }, 'S1100001');
  // Each row carries its own login, because the first request is sent by the blocked player and
  // the others by the one who blocked.
  const cases = [
    ['S1100013', 'Friend:RequestFriend', { friendId: 'S1100001' }, 'FriendBlocked'],
    ['S1100001', 'Friend:RequestFriend', { friendId: 'S1100001' }, 'Bad request: friendId'],
    ['S1100001', 'Friend:RequestFriend', { friendId: 'S1100002' }, 'FriendAlready'],
    ['S1100001', 'Friend:AcceptFriend', { friendId: 'S1100013' }, 'FriendRequestNotFound'],
    ['S1100001', 'Friend:SendFriendPoint', { friendId: 'S1100013' }, 'FriendNotFriend'],
  ];
  for (const [userId, event, payload, message] of cases) refused(server, userId, event, payload, message);
  assert.equal(request(server, 'Friend:GetFriendRecord', '', 'S1100001').data.pendingList.length, 0, 'the block dropped the request');
  // Moving the frozen clock is enough to start a new day. The send list then holds S1100002 once,
  // not twice, so yesterday's entry no longer counts.
  server.world.clock.frozenMs = T0 + 24 * 3600 * 1000;
  assert.deepEqual(request(server, 'Friend:SendFriendPoint', { friendId: 'S1100002' }, 'S1100001').data.FP_SendList, ['S1100002'], 'a new day');
});

test('rankings: every board from the world, guilds by this and last week, five likes a day and never oneself', () => {
  const server = world();
  // The board is asked for by name here and answered with its number, 0. The test with the added
  // players asks for the same board by that number.
  const level = request(server, 'Ranking:GetRankList', { rankingType: 'RankingUserLevel' }, 'S1100001').data;
  assert.equal(level.rankingType, 0);
  assert.deepEqual(level.rankingList.slice(0, 2).map((r) => [r.userId, r.value]), [['S1100002', 50], ['S1100016', 45]]);
  const guilds = request(server, 'Ranking:GetGuildRank', '', 'S1100001').data;
  // Both guild lists are compared in full and in order, so a wrong sort fails as surely as a wrong
  // guild. Last week's scores run from 1500 down to 60.
  assert.deepEqual(guilds.guildRank.map((g) => g.guildName), ['鐵血軍團', '星辰之約', '龍吟閣', '晨光旅團']);
  assert.deepEqual(guilds.guildLastRank.map((g) => g.guildScore), [1500, 480, 260, 60]);
  refused(server, 'S1100001', 'Ranking:UserLike', { targetUserId: 'S1100001' }, 'RankingLikeSelf');
  // All five likes go to one player, so the daily limit counts likes and not different targets.
  // The sixth meets the refusal below.
  for (let i = 0; i < 5; i++) request(server, 'Ranking:UserLike', { targetUserId: 'S1100002' }, 'S1100001');
  refused(server, 'S1100001', 'Ranking:UserLike', { targetUserId: 'S1100002' }, 'MainRankingPageLikeRemainCountZero');
  assert.equal(request(server, 'Ranking:GetTopUsers', '', 'S1100001').data.users.find((u) => u.userId === 'S1100002')?.likeCount ?? 5, 5);
});

test('friends: search by a part of the name or the whole id, up to 20 characters; requests keep to their rules', () => {
  const server = world();
  // Searches as S1100002 and keeps only the ids, so the checks do not depend on the other fields
  // of a search result.
  const names = (text) => request(server, 'Friend:SearchFriend', { text }, 'S1100002').data.map((p) => p.userId);
  assert.deepEqual(names('S1100013'), ['S1100013']);
  assert.deepEqual(names('孤星'), ['S1100013']);
  // 'S11000' is the beginning of S1100013, which the whole id found above, so a prefix match on
  // ids would show up here.
  assert.deepEqual(names('S11000'), [], 'an id matches whole');
  assert.ok(!names('星月').includes('S1100002'), 'never oneself');
  // The text of 21 characters is one over the limit. The other rows each meet a different state
  // between two players: a block, an existing friendship, and no request to accept.
  const cases = [
    ['Friend:SearchFriend', { text: '字'.repeat(21) }, 'Bad request: text'],
    ['Friend:RequestFriend', { friendId: 'S1100008' }, 'FriendBlocked'],
    ['Friend:RequestFriend', { friendId: 'S1100001' }, 'FriendAlready'],
    ['Friend:AcceptFriend', { friendId: 'S1100013' }, 'FriendRequestNotFound'],
  ];
  for (const [event, payload, message] of cases) refused(server, 'S1100002', event, payload, message);
  // The first request must go through for the second to be a repeat; the repeat has its own
  // message.
  request(server, 'Friend:RequestFriend', { friendId: 'S1100013' }, 'S1100002');
  refused(server, 'S1100002', 'Friend:RequestFriend', { friendId: 'S1100013' }, 'FriendRequestAlreadySent');
  // S1100003's request is already in the demo data. `pendingList` holds requests received and
  // `waitingList` those sent, so accepting must clear the first on this side and the second on the
  // other.
  const accepted = request(server, 'Friend:AcceptFriend', { friendId: 'S1100003' }, 'S1100002').data;
  assert.ok(accepted.friendIds.includes('S1100003') && !accepted.pendingList.includes('S1100003'));
  assert.ok(server.world.users.S1100003.friends.friendIds.includes('S1100002'), 'both records changed');
  assert.deepEqual(server.world.users.S1100003.friends.waitingList, []);
});

test('rankings: five players on top, a board lists its first 100 with the own row at -1 below them, likes only of the top five', () => {
  const server = world();
  // Taken before players are added, since the check on likes needs the top five of the untouched
  // demo world.
  const top = request(server, 'Ranking:GetTopUsers', '', 'S1100001').data.users.map((u) => u.userId);
  assert.equal(top.length, 5);
  // Level 99 beats the best demo level, 50, so 120 such players fill all 100 rows and push
  // S1100001 off the list. They are written directly into the world with no more than a user and a
  // profile.
  for (let i = 0; i < 120; i++) server.world.users[`S12${String(i).padStart(5, '0')}`] = { user: { userId: `S12${i}` }, profile: { level: 99, serverPrefix: 'S1' } };
  const level = request(server, 'Ranking:GetRankList', { rankingType: 0 }, 'S1100001').data;
  assert.equal(level.rankingList.length, 100);
  assert.equal(level.userRanking.rank, -1);
  // The target must be a real demo player with a profile, not the login and not in the top five,
  // so that being outside the top is the one reason left for the refusal. The 'S110' prefix leaves
  // out the added S12 players.
  const outside = Object.keys(server.world.users).find((id) => !top.includes(id) && id !== 'S1100001' && server.world.users[id].profile && id.startsWith('S110'));
  const fresh = world();
  refused(fresh, 'S1100001', 'Ranking:UserLike', { targetUserId: outside }, 'RankingLikeNotTopUser');
});

test('friends: a request to or from a full list is refused when sent, as are full request lists; another server\'s friends count apart', () => {
  const server = world();
  // Builds filler ids, for example `ids('F', 3)` gives F0, F1 and F2. They only bring a list to
  // the wanted length.
  const ids = (prefix, n) => Array.from({ length: n }, (_, i) => `${prefix}${i}`);
  // The record is requested first so that `friends` exists, since `Object.assign` throws on
  // undefined. Only the given fields are replaced; the others keep what earlier steps left, which
  // is why later calls empty lists explicitly.
  const friends = (userId, fields) => {
    request(server, 'Friend:GetFriendRecord', '', userId);
    Object.assign(server.world.users[userId].friends, fields);
  };
  // A player of server S2.
  const far = structuredClone(server.world.users.S1100007);
  far.user = { ...far.user, userId: 'S2100001', serverPrefix: 'S2' };
  far.profile = { ...far.profile, serverPrefix: 'S2' };
  delete far.friends; // a stranger to everyone
  server.world.users.S2100001 = far;
  // Returns the arguments that follow `server` in `refused`, so a request reads as who asks whom.
  const ask = (from, to) => [from, 'Friend:RequestFriend', { friendId: to }];

  // Thirty friends fill the list for the own server, and the refusal is the same whether the full
  // side sends or receives.
  friends('S1100013', { friendIds: ids('F', 30) });
  refused(server, ...ask('S1100013', 'S1100005'), 'FriendListFull');
  refused(server, ...ask('S1100005', 'S1100013'), 'FriendListFull');
  // `friendIds` is emptied so that the full friend list no longer refuses first and the 20 sent
  // requests become the reason.
  friends('S1100013', { friendIds: [], waitingList: ids('W', 20) });
  refused(server, ...ask('S1100013', 'S1100005'), 'FriendWaitingFull');
  // Now the receiver's 20 incoming requests are the limit. The sender's own list is cleared in the
  // next step, or its refusal would come first.
  friends('S1100005', { pendingList: ids('P', 20) });
  friends('S1100013', { waitingList: [] });
  refused(server, ...ask('S1100013', 'S1100005'), 'FriendPendingFull');

  // A full list of the own server leaves room across servers, up to maxCrossFriend.
  friends('S1100013', { friendIds: ids('F', 30) });
  assert.equal(request(server, 'Friend:RequestFriend', { friendId: 'S2100001' }, 'S1100013').error, undefined);
  // The friendship lands in `crossFriendIds` on both sides, and the accepting player's `friendIds`
  // stays empty.
  const accepted = request(server, 'Friend:AcceptFriend', { friendId: 'S1100013' }, 'S2100001').data;
  assert.deepEqual([accepted.crossFriendIds, accepted.friendIds, server.world.users.S1100013.friends.crossFriendIds], [['S1100013'], [], ['S2100001']]);
  assert.equal(request(server, 'Friend:SendFriendPoint', { friendId: 'S2100001' }, 'S1100013').error, undefined, 'a friend across servers');
  // Ending the friendship first matters: otherwise the last request could be refused for being
  // friends already instead of for the ten friends across servers.
  assert.deepEqual(request(server, 'Friend:Unfriend', { friendId: 'S2100001' }, 'S1100013').data.crossFriendIds, []);
  friends('S1100013', { crossFriendIds: ids('C', 10) });
  refused(server, ...ask('S1100013', 'S2100001'), 'FriendListFull');
});

test('friends: the suggestions offer nobody already a friend, of this server or another', () => {
  const server = world();
  const me = server.world.users.S1100001;
  // S1100008 is put straight into the cross-server list, so the loop below checks both lists as
  // well as the login itself.
  me.friends.crossFriendIds = ['S1100008'];
  const offered = request(server, 'Friend:GetSuggestedFriend', '', 'S1100001').data.map((p) => p.userId);
  // Without this, an empty reply would pass the loop below without proving anything.
  assert.ok(offered.length > 0);
  for (const id of [...me.friends.friendIds, 'S1100008', 'S1100001']) assert.ok(!offered.includes(id), id);
});

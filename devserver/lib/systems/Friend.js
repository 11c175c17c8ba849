'use strict';
// Friends. The player is the login's, whatever `userId` a request carries. Requests, friends and blocks
// keep to the record's `max...` limits: a friend of another server counts in `crossFriendIds` against
// `maxCrossFriend`, one of the own server in `friendIds` against `maxFriend`, and a request to or from a
// player whose list of that kind is full is refused when sent. Nothing passes a block either way.
// Friendship points go once per friend a day each way: a sent point waits in the friend's receive list
// until claimed.

const { liteProfile } = require('../pvp');
const { blockedEitherWay } = require('../friends');
const assets = require('../assets');

const LIMITS = { maxFriend: 30, maxCrossFriend: 10, maxBlackList: 20, maxWaiting: 20, maxPending: 20 };
const POINT = 10;
const SUGGESTED = 10;
const SEARCH_MAX = 20;
const SEARCH_RESULTS = 20;
const LISTS = ['friendIds', 'crossFriendIds', 'blackList', 'pendingList', 'waitingList', 'FP_SendList', 'FP_ReceiveList', 'FP_ClaimList'];

/** The user's friend record, its point lists started again each day. */
function recordOf(ctx, user) {
  const r = (user.friends ||= {});
  for (const list of LISTS) r[list] ||= [];
  r.friendPoint ||= 0;
  r.dailyFriendPoint ||= 0;
  const reset = Date.parse(r.lastFriendPointReset || '') || 0;
  if (!ctx.clock.isToday(reset)) {
    r.FP_SendList = [];
    r.FP_ReceiveList = [];
    r.FP_ClaimList = [];
    r.dailyFriendPoint = 0;
    r.lastFriendPointReset = new Date(ctx.clock.dayStart()).toISOString();
  }
  return r;
}

const out = (ctx, user = ctx.user) => ({ userId: user.user.userId, ...recordOf(ctx, user), ...LIMITS });

// Friendship points (the FD_POINT asset: a draw's bonus, the friend gacha's cost) are the friend record's balance,
// where the client counts them: a change sends the record as the answer of "Friend:GetFriendRecord".
assets.addRule('FD_POINT', {
  owned: (user) => user.friends?.friendPoint || 0,
  add(ctx, user, n) {
    recordOf(ctx, user).friendPoint += n;
    ctx.pushTo(user.user.userId, 'Friend:GetFriendRecord', out(ctx, user));
  },
});
const own = (ctx) => recordOf(ctx, ctx.user);
const drop = (list, id) => list.filter((x) => x !== id);

/** The other player a request names, with its record. */
function other(ctx) {
  const id = ctx.text('friendId', 64);
  const user = ctx.userOf(id);
  if (!user?.profile || id === ctx.userId) ctx.refuse('Bad request: friendId');
  return { id, user, record: recordOf(ctx, user) };
}

/** The list two players' friendship goes in, and its limit: the cross-server one for players of different servers. */
function kindOf(ctx, user) {
  return user.user.serverPrefix === ctx.user.user.serverPrefix ? ['friendIds', LIMITS.maxFriend] : ['crossFriendIds', LIMITS.maxCrossFriend];
}

const isFriend = (record, id) => record.friendIds.includes(id) || record.crossFriendIds.includes(id);

function mustHaveRoom(ctx, me, them, user) {
  const [list, max] = kindOf(ctx, user);
  if (me[list].length >= max || them[list].length >= max) ctx.refuse('FriendListFull');
}

function befriend(ctx, me, them, id) {
  const user = ctx.userOf(id);
  mustHaveRoom(ctx, me, them, user);
  const [list] = kindOf(ctx, user);
  me[list].push(id);
  them[list].push(ctx.userId);
  me.pendingList = drop(me.pendingList, id);
  me.waitingList = drop(me.waitingList, id);
  them.pendingList = drop(them.pendingList, ctx.userId);
  them.waitingList = drop(them.waitingList, ctx.userId);
}

function sendPoint(ctx, me, id) {
  if (me.FP_SendList.includes(id)) return false;
  me.FP_SendList.push(id);
  const them = recordOf(ctx, ctx.userOf(id));
  if (!them.FP_ReceiveList.includes(ctx.userId)) them.FP_ReceiveList.push(ctx.userId);
  return true;
}

function receivePoint(me, id) {
  if (!me.FP_ReceiveList.includes(id) || me.FP_ClaimList.includes(id)) return false;
  me.FP_ClaimList.push(id);
  me.friendPoint += POINT;
  me.dailyFriendPoint += POINT;
  return true;
}

module.exports = {
  'Friend:GetFriendRecord': (ctx) => out(ctx),

  'Friend:GetSuggestedFriend': (ctx) => {
    const me = own(ctx);
    const known = new Set([ctx.userId, ...me.friendIds, ...me.crossFriendIds, ...me.blackList, ...me.waitingList, ...me.pendingList]);
    return Object.keys(ctx.world.users).filter((id) => !known.has(id) && ctx.world.users[id].profile
      && !recordOf(ctx, ctx.world.users[id]).blackList.includes(ctx.userId)).sort().slice(0, SUGGESTED).map((id) => liteProfile(ctx.world.users[id], ctx));
  },

  // By a part of the name or the whole user id, up to 20 players; the text is at most 20 characters.
  'Friend:SearchFriend': (ctx) => {
    const text = ctx.text('text', 80);
    if (Array.from(text).length > SEARCH_MAX) ctx.refuse('Bad request: text');
    return Object.keys(ctx.world.users).filter((id) => id !== ctx.userId && ctx.world.users[id].profile
      && (id === text || ctx.world.users[id].profile.name?.includes(text)))
      .sort().slice(0, SEARCH_RESULTS).map((id) => liteProfile(ctx.world.users[id], ctx));
  },

  'Friend:RequestFriend': (ctx) => {
    const me = own(ctx);
    const { id, user, record: them } = other(ctx);
    if (blockedEitherWay(ctx.user, user)) ctx.refuse('FriendBlocked');
    if (isFriend(me, id)) ctx.refuse('FriendAlready');
    if (me.waitingList.includes(id)) ctx.refuse('FriendRequestAlreadySent');
    // A request that could never be accepted is not sent.
    mustHaveRoom(ctx, me, them, user);
    if (me.pendingList.includes(id)) befriend(ctx, me, them, id); // both asked: friends
    else {
      if (me.waitingList.length >= LIMITS.maxWaiting) ctx.refuse('FriendWaitingFull');
      if (them.pendingList.length >= LIMITS.maxPending) ctx.refuse('FriendPendingFull');
      me.waitingList.push(id);
      them.pendingList.push(ctx.userId);
    }
    return out(ctx);
  },

  'Friend:AcceptFriend': (ctx) => {
    const me = own(ctx);
    const { id, user, record: them } = other(ctx);
    if (!me.pendingList.includes(id)) ctx.refuse('FriendRequestNotFound');
    if (blockedEitherWay(ctx.user, user)) ctx.refuse('FriendBlocked');
    befriend(ctx, me, them, id);
    return out(ctx);
  },

  'Friend:RejectFriend': (ctx) => {
    const me = own(ctx);
    const { id, record: them } = other(ctx);
    if (!me.pendingList.includes(id)) ctx.refuse('FriendRequestNotFound');
    me.pendingList = drop(me.pendingList, id);
    them.waitingList = drop(them.waitingList, ctx.userId);
    return out(ctx);
  },

  'Friend:BlockFriend': (ctx) => {
    const me = own(ctx);
    const { id, record: them } = other(ctx);
    if (me.blackList.includes(id)) ctx.refuse('FriendAlreadyBlocked');
    if (me.blackList.length >= LIMITS.maxBlackList) ctx.refuse('FriendBlackListFull');
    me.blackList.push(id);
    for (const list of ['friendIds', 'crossFriendIds', 'pendingList', 'waitingList', 'FP_ReceiveList']) {
      me[list] = drop(me[list], id);
      them[list] = drop(them[list], ctx.userId);
    }
    return out(ctx);
  },

  'Friend:UnblockFriend': (ctx) => {
    const me = own(ctx);
    const { id } = other(ctx);
    if (!me.blackList.includes(id)) ctx.refuse('FriendNotBlocked');
    me.blackList = drop(me.blackList, id);
    return out(ctx);
  },

  'Friend:Unfriend': (ctx) => {
    const me = own(ctx);
    const { id, record: them } = other(ctx);
    if (!isFriend(me, id)) ctx.refuse('FriendNotFriend');
    for (const list of ['friendIds', 'crossFriendIds']) {
      me[list] = drop(me[list], id);
      them[list] = drop(them[list], ctx.userId);
    }
    return out(ctx);
  },

  'Friend:SendFriendPoint': (ctx) => {
    const me = own(ctx);
    const { id } = other(ctx);
    if (!isFriend(me, id)) ctx.refuse('FriendNotFriend');
    if (!sendPoint(ctx, me, id)) ctx.refuse('FriendPointAlreadySent');
    return out(ctx);
  },

  'Friend:SendAllFriendPoint': (ctx) => {
    const me = own(ctx);
    for (const id of [...me.friendIds, ...me.crossFriendIds]) if (ctx.userOf(id)) sendPoint(ctx, me, id);
    return out(ctx);
  },

  'Friend:ReceiveFriendPoint': (ctx) => {
    const me = own(ctx);
    const { id } = other(ctx);
    if (!receivePoint(me, id)) ctx.refuse('FriendPointNotReceivable');
    return out(ctx);
  },

  'Friend:ReceiveAllFriendPoint': (ctx) => {
    const me = own(ctx);
    for (const id of [...me.FP_ReceiveList]) receivePoint(me, id);
    return out(ctx);
  },
};

'use strict';
// The demo world: one account with one user on server "S1", kept in memory and
// seeded from the JSON files of the world folder (one top-level key per file).
// The handlers answer the events the client sends with what a real server
// would plausibly answer; the rules of the game stay in the client.

const fs = require('node:fs');
const path = require('node:path');
const crypto = require('node:crypto');

class Refusal extends Error {}

function loadWorld(dir, overrides) {
  const world = {};
  if (dir && fs.existsSync(dir)) {
    for (const file of fs.readdirSync(dir).sort()) {
      if (!file.endsWith('.json')) continue;
      world[path.basename(file, '.json')] = JSON.parse(fs.readFileSync(path.join(dir, file), 'utf8'));
    }
  }
  Object.assign(world, overrides || {});
  world.account = { ...(world.account || {}) };
  // The login token is issued per run, as a real account login would.
  if (!world.account.token) world.account.token = crypto.randomBytes(16).toString('hex');
  return world;
}

function userRecord(world) {
  const { userId, serverPrefix, name, accountId, lastLoginTime } = world.user;
  return { userId, serverPrefix, name, accountId, lastLoginTime };
}

function fullProfile(world) {
  return { ...world.profile, user: userRecord(world), userSouls: world.souls || [] };
}

/** LoginInfo {account} of the HTTP account login. */
function loginInfo(world) {
  const { id, loginId, token, lastLoginServer } = world.account;
  return { account: { id, loginId, token, lastLoginServer, users: world.user ? [userRecord(world)] : [] } };
}

function field(payload, name) {
  return payload && typeof payload === 'object' ? payload[name] : undefined;
}

const reply = (data) => [{ data }];

// event name -> (world, session, payload) => emits; `session.userId` is set by "User:Login".
const handlers = {
  'User:Login'(world, session, p) {
    const account = world.account;
    if (!account || field(p, 'token') !== account.token) throw new Refusal('Invalid login token');
    if (field(p, 'accountId') !== account.id) throw new Refusal('Account not found');
    const prefix = field(p, 'prefix');
    if (!(world.servers?.servers || []).some((s) => s.serverPrefix === prefix)) throw new Refusal(`Server not found: ${prefix}`);
    if (!world.user || world.user.serverPrefix !== prefix || world.user.accountId !== account.id)
      throw new Refusal(`No user on server ${prefix}`);
    world.user.lastLoginTime = new Date().toISOString();
    session.userId = world.user.userId;
    const u = userRecord(world);
    return reply({
      userId: u.userId,
      serverPrefix: u.serverPrefix,
      name: u.name,
      accountId: u.accountId,
      profile: fullProfile(world),
      lastLoginTime: u.lastLoginTime,
    });
  },
  'UserProfile:GetGadgetInfo': (w) => reply(w.gadget),
  // No reply under this name: the stacks arrive as the inventory push.
  GetUserItemList: (w) => [{ event: 'UserItemUpdate', data: w.items || [] }],
  'Hero:GetUserAllHero': (w, s, p) => reply(ownRecords(s, p, w.heroes)),
  'Soul:List': (w) => reply({ userSouls: w.souls || [] }),
  'Formation:GetUserAllFormation': (w, s, p) => reply(ownRecords(s, p, w.formations)),
  'UserTitle:GetMyTitle': (w) => reply(w.title),
  'UserSpirit:Profile': (w) => reply({ userSpiritProfile: w.spirit }),
  'Horoscope:Profile': (w) => reply({ profile: w.horoscope }),
  'UserMonsterGod:GetUserRecords': (w) => reply(w.monsterGods?.records || []),
  'UserMonsterGod:GetAllProfile': (w) => reply(w.monsterGods?.profiles || []),
  'UserMonsterGod:GetUserResonanceProfile': (w) =>
    reply({ userMonsterGodResonanceProfile: w.monsterGods?.resonance || { activatedResonance: [] } }),
};

// Collections are only handed to their owner.
function ownRecords(session, payload, records) {
  const asked = field(payload, 'userId');
  if (asked !== session.userId) throw new Refusal('userId does not match the logged-in user');
  return records || [];
}

/**
 * The emits that answer a request, or null when the world has no answer for it.
 * Every event but "User:Login" needs a logged-in session.
 */
function answer(world, session, event, payload) {
  const handler = Object.hasOwn(handlers, event) ? handlers[event] : null;
  const canned = world.replies && Object.hasOwn(world.replies, event);
  if (!handler && !canned) return null;
  try {
    if (event !== 'User:Login' && !session.userId) throw new Refusal('Not logged in');
    return handler ? handler(world, session, payload) : reply(world.replies[event]);
  } catch (e) {
    if (e instanceof Refusal) return [{ error: e.message }];
    throw e;
  }
}

/**
 * Payment callback: grants an order the world knows, once.
 * @returns {{status: number, body: object, granted?: object}}
 */
function payOrder(world, params) {
  const orderId = params.transactionId || params.orderId;
  const order = (world.orders || []).find((o) => o.id === orderId);
  if (!orderId || !order) return { status: 404, body: { success: false, error: 'Unknown order' } };
  if (order.status === 'PAID') return { status: 200, body: { success: true, transactionId: orderId, alreadyPaid: true } };
  order.status = 'PAID';
  order.paidTime = new Date().toISOString();
  const grant = order.grant || {};
  if (grant.gems) world.profile.gems += grant.gems;
  const changed = [];
  for (const g of grant.items || []) {
    let stack = (world.items ||= []).find((i) => i.itemId === g.itemId);
    if (!stack) world.items.push((stack = { userId: world.user.userId, itemId: g.itemId, amount: 0 }));
    stack.amount += g.amount;
    changed.push(stack);
  }
  const pushes = [];
  if (grant.gems) pushes.push({ event: 'UserProfileUpdate', data: fullProfile(world) });
  if (changed.length) pushes.push({ event: 'UserItemUpdate', data: changed });
  return { status: 200, body: { success: true, transactionId: orderId }, pushes, userId: order.userId };
}

module.exports = { loadWorld, answer, loginInfo, payOrder, fullProfile };

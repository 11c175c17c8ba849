'use strict';
// What a handler gets for one request. It works on the world through the server's write journal:
// the server keeps the writes and sends the reply and pushes only when the handler returns;
// a refusal or a throw puts the writes back, so the world stays exactly as it was.

const crypto = require('node:crypto');
const assets = require('./assets');
const { Clock } = require('./clock');
const { Random } = require('./random');
const { fullProfile } = require('./world');
const { ownValue } = require('./payload');

/** A request the rules refuse: answered with the "error" event carrying `message`; `keep` keeps the writes. */
class Refusal extends Error {
  constructor(message, keep = false) {
    // A refusal is an answer, not a fault: it takes no stack, which would cost more than the rest of a refused request.
    const limit = Error.stackTraceLimit;
    Error.stackTraceLimit = 0;
    super(message);
    Error.stackTraceLimit = limit;
    this.keep = keep;
  }
}

/** Marks a handler that answers connections that have not logged in (only the login itself). */
function withoutLogin(handler) {
  handler.withoutLogin = true;
  return handler;
}

/** The connection that sent the request, for pushes to a user that has no id yet. */
const SELF = Symbol('self');

class Context {
  /**
   * @param {{world: object, session: {userId: string|null}, settings: import('./settings').Settings,
   *          event: string, payload: any, print?: (line: string) => void}} o
   */
  constructor(o) {
    this.world = o.world;
    this.session = o.session;
    this.settings = o.settings;
    this.event = o.event;
    this.payload = o.payload;
    this.print = o.print || (() => {});
    this.isOnline = o.online || (() => false);
    this.rates = o.rates || new Map();
    this.clock = new Clock((this.world.clock ||= {}));
    this.random = new Random((this.world.random ||= { seed: 1 }));
    this.replied = false;
    this.data = undefined;
    this.sends = []; // [{to: userId | SELF | null (everyone) , except?, event, data}]
    this.channelLeaves = []; // [{userId, prefixes}]: channels every connection of that user leaves
    this.changes = new Map(); // userId -> {profile, gadget, items: Map, heroes: Map}
  }

  /** The logged-in user's id, or null. */
  get userId() {
    return this.session.userId;
  }

  /** The logged-in user's state (world.users[userId]), or null. */
  get user() {
    return this.userOf(this.userId);
  }

  /** Whether that user has a logged-in connection now. */
  online(userId) {
    return this.isOnline(userId);
  }

  /**
   * Counts one use of `key` by this user and tells whether it is allowed: false, and not counted, when `limit`
   * uses fell within the last `windowMs`. Held in memory (never saved, never undone with a refusal), so that a
   * flood of requests is turned away without writing the world.
   */
  allowRate(key, limit, windowMs) {
    const id = `${this.userId}\n${key}`;
    const now = this.clock.nowMs();
    const recent = (this.rates.get(id) || []).filter((ms) => ms <= now && now - ms < windowMs);
    if (recent.length >= limit) {
      this.rates.set(id, recent);
      return false;
    }
    recent.push(now);
    this.rates.set(id, recent);
    return true;
  }

  /** Another user's state, or null. */
  userOf(userId) {
    return ownValue(this.world.users, userId) || null;
  }

  // ---- answers ----

  /** Ends the request with a refusal: the "error" event whose `error` is `message` (a localization key where screens show it). */
  refuse(message) {
    throw new Refusal(message);
  }

  /** Refuses as `refuse` does but keeps what the handler changed (a record closed for good with the reason); no pushes go. */
  refuseKeeping(message) {
    throw new Refusal(message, true);
  }

  /** The reply's data (a handler may also return it). */
  reply(data) {
    this.replied = true;
    this.data = data;
  }

  /** Sends `event` to this user's connections after the reply. */
  push(event, data) {
    this.sends.push({ to: this.userId || SELF, event, data });
  }

  /** Sends `event` to every connection of that user, if any. */
  pushTo(userId, event, data) {
    this.sends.push({ to: userId, event, data });
  }

  /** Sends `event` to every logged-in connection; with `others`, not to this user's. */
  broadcast(event, data, { others = false } = {}) {
    this.sends.push({ to: null, except: others ? this.userId : null, event, data });
  }

  /** Sends `event` to that user's connections as the bare record, without the reply envelope. */
  pushBare(userId, event, data) {
    this.sends.push({ to: userId, event, data, bare: true });
  }

  // ---- channels: joined per connection, the joins kept with the connection's session ----

  /** Joins this connection to `channel`. */
  joinChannel(channel) {
    const joined = this.session.channels || [];
    if (!joined.includes(channel)) this.session.channels = [...joined, channel];
  }

  leaveChannel(channel) {
    this.session.channels = (this.session.channels || []).filter((c) => c !== channel);
  }

  /**
   * Takes every connection of `userId` (this one too) out of the channels whose names begin with one of
   * `prefixes`, when the request is kept: a player who leaves a group stops hearing its channels.
   */
  leaveChannelsOf(userId, prefixes) {
    this.channelLeaves.push({ userId, prefixes });
    if (userId === this.userId) this.session.channels = (this.session.channels || []).filter((c) => !prefixes.some((p) => c.startsWith(p)));
  }

  /** Sends `event` to every connection joined to `channel`; `bare` without the envelope; `except` not to that user's. */
  toChannel(channel, event, data, { bare = false, except = null } = {}) {
    this.sends.push({ channel, except, event, data, bare });
  }

  // ---- payload ----

  /** The payload when it is a JSON object, else {} (a plain-text payload has no fields). */
  get params() {
    const p = this.payload;
    return p && typeof p === 'object' && !Array.isArray(p) ? p : {};
  }

  /** The payload's field as a non-empty text of at most `max` characters; refuses otherwise. */
  text(name, max = 200) {
    const v = this.params[name];
    if (typeof v !== 'string' || !v || v.length > max) this.refuse(`Bad request: ${name}`);
    return v;
  }

  /** The payload's field as an integer in [min, max]; refuses otherwise. */
  int(name, min = 0, max = 1e9) {
    const v = this.params[name];
    if (!Number.isInteger(v) || v < min || v > max) this.refuse(`Bad request: ${name}`);
    return v;
  }

  /** The payload's field as an array of at most `max` entries; refuses otherwise. */
  list(name, max = 100) {
    const v = this.params[name];
    if (!Array.isArray(v) || v.length > max) this.refuse(`Bad request: ${name}`);
    return v;
  }

  /** Refuses unless the payload's `userId` field names the logged-in user. */
  ownUserId(name = 'userId') {
    if (this.params[name] !== this.userId) this.refuse('userId does not match the logged-in user');
  }

  // ---- costs and rewards (lib/assets.js); `user` defaults to the logged-in one ----

  /** What the user owns of one asset amount. */
  owned(item, user = this.user) {
    return assets.owned(user, assets.toItem(item));
  }

  canPay(costs, user = this.user) {
    return assets.canPay(user, costs);
  }

  /** Takes the costs, or refuses with `message` before anything changes. */
  pay(costs, message = 'Not enough cost', user = this.user) {
    return assets.pay(this, user, costs, message);
  }

  /** Gives the rewards; returns them as RewardData for the reply. */
  grant(rewards, user = this.user) {
    return assets.grant(this, user, rewards);
  }

  /** Refuses with `message` when the server's cost is higher than the one the client showed. */
  checkShownCost(shown, costs, message = 'Cost changed') {
    assets.checkShownCost(this, shown, costs, message);
  }

  // Changes the context sends once per user after the reply ("UserProfileUpdate",
  // "UserItemUpdate", "UserHeroUpdate", "UserProfile:GetGadgetInfo").
  profileChanged(user = this.user) {
    this.changesOf(user).profile = true;
  }

  gadgetChanged(user = this.user) {
    this.changesOf(user).gadget = true;
  }

  itemChanged(stack, user = this.user) {
    this.changesOf(user).items.set(stack.itemId, stack);
  }

  heroChanged(hero, user = this.user) {
    this.changesOf(user).heroes.set(hero.heroId, hero);
  }

  changesOf(user) {
    const id = user.user.userId;
    if (!this.changes.has(id)) this.changes.set(id, { profile: false, gadget: false, items: new Map(), heroes: new Map() });
    return this.changes.get(id);
  }

  /** A new record id: 24 hexadecimal digits from the world's counter. */
  newId() {
    this.world.nextId = (this.world.nextId || 0) + 1;
    return 'dd' + this.world.nextId.toString(16).padStart(22, '0');
  }

  /** A record id nobody can guess (24 hexadecimal digits, random): for a record a caller outside the game names, as an order. */
  unguessableId() {
    return crypto.randomBytes(12).toString('hex');
  }

  /** The pushes of the noted changes, then the handler's own, in order. */
  allSends() {
    const updates = [];
    for (const [userId, c] of this.changes) {
      const user = this.userOf(userId);
      if (c.profile) updates.push({ to: userId, event: 'UserProfileUpdate', data: fullProfile(user) });
      if (c.items.size) updates.push({ to: userId, event: 'UserItemUpdate', data: [...c.items.values()].map((s) => ({ ...s, amount: Math.max(s.amount, 0) })) });
      if (c.heroes.size) updates.push({ to: userId, event: 'UserHeroUpdate', data: [...c.heroes.values()] });
      if (c.gadget) updates.push({ to: userId, event: 'UserProfile:GetGadgetInfo', data: user.gadget });
    }
    return [...updates, ...this.sends];
  }
}

module.exports = { Context, Refusal, withoutLogin, SELF };

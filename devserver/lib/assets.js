'use strict';
// Costs and rewards: amounts of one asset, taken from and given to a user's state.
// An asset comes as an ItemData {asset_type, asset_id, amount} (what the client sends)
// or as a RewardData/CostData {assetType, assetId, amount} (settings rows, server
// records; the type as its number or its name); helpers return the RewardData shape
// {assetType: number, assetId: text, amount}, which is what replies carry.
// Every change is noted in the request's context, which sends each user's
// "UserProfileUpdate", "UserItemUpdate" and "UserHeroUpdate" once, after the reply.

const NAMES = [
  'GEM', 'GOLD', 'USER_EXP', 'USER_ENERGY', 'GOD', 'GOD_SHARD', 'HERO', 'HERO_SHARD', 'SPIRIT', 'PET',
  'ITEM', 'TALISMAN', 'SOUL', 'GEAR', 'DAILY_ACTIVITY_POINT', 'WEEKLY_ACTIVITY_POINT', 'REAL_MONEY', 'VIP_EXP', 'PVP_COIN', 'GUILD_COIN',
  'PROFILE_ICON', 'PROFILE_ICON_BORDER', 'CHAT_BUBBLE', 'CHAT_STICKER', 'BP', 'FD_POINT', 'SKIN', 'APOSTLE_ENERGY', 'RED_POCKET', 'POWER',
];
/** AssetType name -> number, as the client's enum. */
const AssetType = Object.freeze(Object.fromEntries(NAMES.map((n, i) => [n, i])));

// Where an asset lives in a user's state. Kinds not listed here are item stacks keyed
// by the asset id (the client counts them so), except those of RECORDS.
const PROFILE = { GEM: 'gems', GOLD: 'gold', USER_EXP: 'exp', USER_ENERGY: 'ap', REAL_MONEY: 'realMoney', VIP_EXP: 'vipExp', PVP_COIN: 'pvpCoin' };
const GADGET = { PROFILE_ICON: 'icon', PROFILE_ICON_BORDER: 'border', CHAT_BUBBLE: 'bubble', CHAT_STICKER: 'sticker' };
const GUILD_COIN_ITEM = '1005004';
// Kinds with records of their own: the module that owns the records adds their rule here.
const RECORDS = new Set(['GOD', 'SPIRIT', 'SOUL', 'GEAR', 'SKIN']);
// Kinds kept in a module's own record (companion energy, multi-boss stamina): the module adds a rule
// {owned(user), add(ctx, user, n)} with addRule when it loads.
const RULES = new Map();

/** Keeps the asset kind `name` where the rule says instead of in an item stack. */
function addRule(name, rule) {
  if (!Object.hasOwn(AssetType, name)) throw new Error(`no asset type ${name}`);
  RULES.set(name, rule);
}
const RANDOM_AMOUNT = 1; // RewardSetting.amountType RANDOM: minAmount..maxAmount

/** The RewardData form of an asset amount; fails on anything that is not one. */
function toItem(x, random) {
  if (!x || typeof x !== 'object') throw new TypeError(`not an asset amount: ${JSON.stringify(x)}`);
  const raw = x.assetType ?? x.asset_type;
  const type = typeof raw === 'string' && Object.hasOwn(AssetType, raw) ? AssetType[raw] : raw;
  if (!Number.isInteger(type) || !NAMES[type]) throw new TypeError(`not an asset type: ${JSON.stringify(raw)}`);
  const amount = x.amountType === RANDOM_AMOUNT && random ? random.int(x.minAmount, x.maxAmount) : x.amount;
  if (!Number.isSafeInteger(amount) || amount < 0) throw new TypeError(`not an amount: ${JSON.stringify(x.amount)}`);
  const id = x.assetId ?? x.asset_id;
  return { assetType: type, assetId: id == null ? '' : String(id), amount };
}

const sameAsset = (a, b) => a.assetType === b.assetType && a.assetId === b.assetId;

/** The amounts summed per asset, in order of first appearance; amounts of 0 dropped. */
function combine(items) {
  const out = [];
  for (const it of items) {
    const same = out.find((o) => sameAsset(o, it));
    if (same) same.amount += it.amount;
    else out.push({ ...it });
  }
  return out.filter((it) => it.amount > 0);
}

function kind(item) {
  const name = NAMES[item.assetType];
  if (RECORDS.has(name)) throw new Error(`no rule yet for ${name} assets: add it in lib/assets.js`);
  return name;
}

const stackId = (item) => (kind(item) === 'GUILD_COIN' ? GUILD_COIN_ITEM : item.assetId);
const findHero = (user, heroId) => (user.heroes || []).find((h) => h.heroId === heroId) || null;

/** What the user owns of the asset. */
function owned(user, item) {
  const name = kind(item);
  if (RULES.has(name)) return RULES.get(name).owned(user);
  if (PROFILE[name]) return user.profile[PROFILE[name]] || 0;
  if (name === 'HERO') return findHero(user, item.assetId)?.star > 0 ? 1 : 0;
  if (name === 'HERO_SHARD') return findHero(user, item.assetId)?.itemValue || 0;
  if (GADGET[name]) return (user.gadget?.[GADGET[name]] || []).includes(item.assetId) ? 1 : 0;
  return (user.items || []).find((s) => s.itemId === stackId(item))?.amount || 0;
}

/** True when the user owns every cost (summed per asset). */
function canPay(user, costs) {
  return combine(costs.map((c) => toItem(c))).every((c) => owned(user, c) >= c.amount);
}

/** Takes the costs; refuses with `message` before anything changes when one is short. */
function pay(ctx, user, costs, message) {
  const items = combine(costs.map((c) => toItem(c)));
  for (const c of items) if (owned(user, c) < c.amount) ctx.refuse(message);
  for (const c of items) add(ctx, user, c, -c.amount);
  return items;
}

/** Gives the rewards (a RANDOM amount drawn from the world's random); returns what was given. */
function grant(ctx, user, rewards) {
  const items = combine(rewards.map((r) => toItem(r, ctx.random)));
  for (const r of items) {
    if (NAMES[r.assetType] === 'HERO') for (let i = 0; i < r.amount; i++) grantHero(ctx, user, r.assetId);
    else add(ctx, user, r, r.amount);
  }
  return items;
}

function add(ctx, user, item, n) {
  const name = kind(item);
  const p = user.profile;
  if (RULES.has(name)) {
    RULES.get(name).add(ctx, user, n);
  } else if (PROFILE[name]) {
    p[PROFILE[name]] = (p[PROFILE[name]] || 0) + n;
    if (name === 'USER_EXP') levelUp(ctx, p);
    if (name === 'VIP_EXP') vipUp(ctx, p);
    ctx.profileChanged(user);
  } else if (name === 'HERO_SHARD') {
    const hero = findHero(user, item.assetId) || newHero(ctx, user, item.assetId, 0);
    hero.itemValue = (hero.itemValue || 0) + n;
    ctx.heroChanged(hero, user);
  } else if (GADGET[name]) {
    if (n < 0) throw new Error(`${name} cannot be paid`);
    const list = ((user.gadget ||= { icon: [], border: [], bubble: [], sticker: [] })[GADGET[name]] ||= []);
    if (!list.includes(item.assetId)) list.push(item.assetId);
    ctx.gadgetChanged(user);
  } else if (name === 'HERO') {
    throw new Error('heroes cannot be paid');
  } else {
    const items = (user.items ||= []);
    const id = stackId(item);
    let stack = items.find((s) => s.itemId === id);
    if (!stack) items.push((stack = { userId: user.user.userId, itemId: id, amount: 0 }));
    stack.amount += n;
    if (stack.amount <= 0) items.splice(items.indexOf(stack), 1);
    ctx.itemChanged(stack, user);
  }
}

/** A hero reward: a new hero, the activation of one held as shards, or its shards when owned. */
function grantHero(ctx, user, heroId) {
  const setting = ctx.settings.row('HeroSettings', { heroId });
  if (!setting) throw new Error(`no hero ${heroId} in HeroSettings`);
  const hero = findHero(user, heroId) || newHero(ctx, user, heroId, 0);
  if (hero.star > 0) hero.itemValue = (hero.itemValue || 0) + (setting.itemValue || 0);
  else hero.star = 1;
  ctx.heroChanged(hero, user);
}

function newHero(ctx, user, heroId, star) {
  const setting = ctx.settings.row('HeroSettings', { heroId });
  if (!setting) throw new Error(`no hero ${heroId} in HeroSettings`);
  const hero = {
    id: ctx.newId(), userId: user.user.userId, heroId, rarity: setting.rarity, grade: 0, star, skinId: '0',
    itemValue: 0, might: 0, awakening: 0, heroPotential: [], fomationPosition: [],
  };
  (user.heroes ||= []).push(hero);
  return hero;
}

// The level follows the experience total through UserLevelSetting; each level reached adds its energy.
function levelUp(ctx, p) {
  for (;;) {
    const next = ctx.settings.row('UserLevelSetting', { level: p.level + 1 });
    if (!next || p.exp < next.totalExp) return;
    p.level = next.level;
    p.ap = (p.ap || 0) + (next.levelUpStamina || 0);
  }
}

function vipUp(ctx, p) {
  for (;;) {
    const next = ctx.settings.row('VipSetting', { vipLv: (p.vipLevel || 0) + 1 });
    if (!next || p.vipExp < next.requireExp) return;
    p.vipLevel = next.vipLv;
  }
}

/**
 * Refuses with `message` when the server's cost of an asset is higher than the cost the
 * client showed (and sent); a lower one is fine: the player never pays more than shown.
 */
function checkShownCost(ctx, shown, costs, message) {
  let client;
  try {
    client = combine((Array.isArray(shown) ? shown : [shown]).map((c) => toItem(c)));
  } catch {
    ctx.refuse('Bad request');
  }
  for (const c of combine(costs.map((x) => toItem(x)))) {
    if ((client.find((s) => sameAsset(s, c))?.amount || 0) < c.amount) ctx.refuse(message);
  }
}

module.exports = { AssetType, NAMES, toItem, combine, owned, canPay, pay, grant, checkShownCost, addRule, GUILD_COIN_ITEM };

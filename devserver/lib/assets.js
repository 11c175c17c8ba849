'use strict';
// Costs and rewards: amounts of one asset, taken from and given to a user's state.
// An asset comes as an ItemData {asset_type, asset_id, amount} (what the client sends)
// or as a RewardData/CostData {assetType, assetId, amount} (settings rows, server
// records; the type as its number or its name); helpers return the RewardData shape
// {assetType: number, assetId: text, amount}, which is what replies carry.
// Every change is noted in the request's context, which sends each user's
// "UserProfileUpdate", "UserItemUpdate" and "UserHeroUpdate" once, after the reply.

const { ownValue } = require('./payload');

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
// Kinds with records of their own: the module that owns the records adds their rule here (RECORD_RULES below).
const RECORDS = new Set(['GOD', 'SOUL', 'GEAR', 'SKIN']);
// Kinds kept somewhere else than an item stack: {owned(user, item), add(ctx, user, n, item)}. The record kinds'
// rules are below; a module keeping a kind in its own record (companion energy, multi-boss stamina) adds one
// with addRule when it loads.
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
  const type = typeof raw === 'string' ? ownValue(AssetType, raw) : raw;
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
  if (RECORDS.has(name) && !RULES.has(name)) throw new Error(`no rule yet for ${name} assets: add it in lib/assets.js`);
  return name;
}

const stackId = (item) => (kind(item) === 'GUILD_COIN' ? GUILD_COIN_ITEM : item.assetId);
const findHero = (user, heroId) => (user.heroes || []).find((h) => h.heroId === heroId) || null;

/** What the user owns of the asset. */
function owned(user, item) {
  const name = kind(item);
  if (RULES.has(name)) return RULES.get(name).owned(user, item);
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
  // Amounts summed past 2^53 are no longer exact: such a request is malformed, not unaffordable.
  if (items.some((c) => !Number.isSafeInteger(c.amount))) ctx.refuse('Bad request: amount');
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
    RULES.get(name).add(ctx, user, n, item);
  } else if (PROFILE[name]) {
    p[PROFILE[name]] = (p[PROFILE[name]] || 0) + n;
    if (name === 'USER_EXP') {
      const from = p.level;
      levelUp(ctx, p);
      // Loaded here: the trigger rules read the package rules, which read this file.
      if (p.level > from) {
        require('./triggers').onLevelUp(ctx, user, from, p.level);
        require('./systems/NewbieSkinEvent').start(ctx, user);
      }
    }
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

// ---- the kinds kept as records: {owned(user, item), add(ctx, user, item, n)} ----

const godRecord = (user, id) => (user.monsterGods?.records || []).find((g) => g.monsterGodId === id) || null;

/** A god record of the table's first rarity of the god at star 0 (held as shards until its first star). */
function newGod(ctx, user, id) {
  const row = ctx.settings.row('MonsterGodSetting', { monsterGodId: id });
  if (!row) throw new Error(`no monster god ${id} in MonsterGodSetting`);
  const god = { monsterGodId: id, rarity: row.rarity, star: 0, talentGrade: 0, initialTalentValue: 0, intermediateTalentValue: 0, advancedTalentValue: 0, shards: 0 };
  ((user.monsterGods ||= { records: [], profiles: [], resonance: { activatedResonance: [] } }).records ||= []).push(god);
  return god;
}

const skinRecord = (user, assetId) => {
  const [characterId, skinId] = String(assetId).split('::');
  return (user.poses || []).find((p) => p.characterId === characterId && p.skinId === skinId && p.skinId !== '0') || null;
};

/** A soul reward's id: "rank::position::typeId" (the position as its number or "p1".."p4"). */
function soulOfReward(assetId) {
  const [rank, position, typeId] = String(assetId).split('::');
  const pos = /^p[1-4]$/.test(position || '') ? Number(position.slice(1)) : Number(position);
  if (!/^\d+$/.test(rank || '') || !(pos >= 1 && pos <= 4) || !/^0[1-8]$/.test(typeId || '')) {
    throw new Error(`a soul reward names rank::position::type, not ${JSON.stringify(assetId)}`);
  }
  return { rank: Number(rank), soulPosition: pos, typeId };
}

const RECORD_RULES = {
  // A monster god: its first star (a record is made when there is none); an owned one gives the shards of a first star.
  GOD: {
    owned: (user, item) => (godRecord(user, item.assetId)?.star > 0 ? 1 : 0),
    add(ctx, user, n, item) {
      if (n < 0) throw new Error('monster gods cannot be paid');
      for (let i = 0; i < n; i++) {
        const god = godRecord(user, item.assetId) || newGod(ctx, user, item.assetId);
        if (god.star > 0) {
          const first = ctx.settings.table('MonsterGodEnhancementSetting').find((r) => r.originalRarity === god.rarity && r.targetRarity === god.rarity && r.star === 1);
          god.shards += first?.costAmount || 0;
        } else god.star = 1;
        ctx.push('UserMonsterGodUpdate', [god]);
      }
    },
  },
  // Shards live on the god's record (a star-0 record holds them before the god is owned).
  GOD_SHARD: {
    owned: (user, item) => godRecord(user, item.assetId)?.shards || 0,
    add(ctx, user, n, item) {
      const god = godRecord(user, item.assetId) || newGod(ctx, user, item.assetId);
      god.shards += n;
      ctx.push('UserMonsterGodUpdate', [god]);
    },
  },
  // Souls by rank: what a cost counts; a reward makes new level-1 souls.
  SOUL: {
    owned: (user, item) => (user.souls || []).filter((s) => String(s.rank) === item.assetId).length,
    add(ctx, user, n, item) {
      if (n < 0) throw new Error('souls are paid by their ids, in their own requests');
      const made = [];
      for (let i = 0; i < n; i++) {
        const soul = { userSoulId: ctx.newId(), ...soulOfReward(item.assetId), level: 1, exp: 0, createTime: ctx.clock.iso(), soulRandomEffects: [], isLocked: false };
        (user.souls ||= []).push(soul);
        made.push(soul);
      }
      if (made.length) ctx.push('UserSoulUpdate', made);
    },
  },
  // A skin, "characterId::skinId": the character's skin record of the pose list (pose 0), obtained.
  SKIN: {
    owned: (user, item) => (skinRecord(user, item.assetId)?.obtained ? 1 : 0),
    add(ctx, user, n, item) {
      if (n < 0) throw new Error('skins cannot be paid');
      if (n === 0) return;
      const [characterId, skinId] = String(item.assetId).split('::');
      if (!characterId || !skinId) throw new Error(`a skin reward names character::skin, not ${JSON.stringify(item.assetId)}`);
      let r = skinRecord(user, item.assetId);
      if (!r) (user.poses ||= []).push((r = { characterId, poseId: 0, skinId, obtained: false }));
      r.obtained = true;
    },
  },
  // Gears exist only in a formation grade: they are forged there, never owned or granted as assets.
  GEAR: {
    owned: () => 0,
    add() {
      throw new Error('gears are forged into a grade ("Gear:Forging"), not granted');
    },
  },
};
for (const [name, rule] of Object.entries(RECORD_RULES)) addRule(name, rule);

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

/**
 * True when the costs a client sent are exactly the server's (summed per asset, in any order); a sent
 * list that is not a list of asset amounts is never equal.
 */
function sameCosts(sent, costs) {
  if (!Array.isArray(sent)) return false;
  let a;
  try {
    a = combine(sent.map((c) => toItem(c)));
  } catch {
    return false;
  }
  const b = combine(costs.map((c) => toItem(c)));
  return a.length === b.length && b.every((c) => a.some((x) => sameAsset(x, c) && x.amount === c.amount));
}

module.exports = { AssetType, NAMES, toItem, combine, owned, canPay, pay, grant, checkShownCost, sameCosts, addRule, GUILD_COIN_ITEM };

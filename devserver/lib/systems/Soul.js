'use strict';
// The user's souls and the soul slots of the formation positions: equipping, taking off and swapping,
// locking, levelling up with materials, recycling and merging. The state the client sends is the
// server's, experience, gold, levels and returns are recomputed from the tables, and only the
// user's own souls take part. A soul in any slot is equipped: it cannot be a material.

const { sameCosts } = require('../assets');
const { soulRow, SOUL_POSITION_NAMES } = require('../power');

const SOCKETS = ['p1UserSoulId', 'p2UserSoulId', 'p3UserSoulId', 'p4UserSoulId'];
const MERGE_SIZE = 3;
const MAX_MATERIALS = 200;

const souls = (ctx) => (ctx.user.souls ||= []);

function soulOf(ctx, id) {
  const soul = typeof id === 'string' && souls(ctx).find((s) => s.userSoulId === id);
  if (!soul) ctx.refuse('Soul_NotFound');
  return soul;
}

/** The position number of a socket name ("p1".."p4"), or refuses. */
function socketOf(ctx, name, field = 'position') {
  const p = SOUL_POSITION_NAMES.indexOf(name);
  if (p < 1) ctx.refuse(`Bad request: ${field}`);
  return p;
}

/** Every soul slot of the user's formations: [{formation, slot}]. */
function allSlots(ctx) {
  const out = [];
  for (const formation of ctx.user.formations || []) {
    for (const position of formation.formationPosition || []) if (position.userSoulSlot) out.push({ formation, slot: position.userSoulSlot });
  }
  return out;
}

function slotOf(ctx, soulSlotId) {
  const found = typeof soulSlotId === 'string' && soulSlotId && allSlots(ctx).find((s) => s.slot.soulSlotId === soulSlotId);
  if (!found) ctx.refuse('Soul_SlotNotFound');
  return found;
}

const holds = (slot, id) => SOCKETS.some((k) => slot[k] === id);
const equipped = (ctx, id) => allSlots(ctx).some(({ slot }) => holds(slot, id));

// ---- tables ----

/** Experience rows by the asset id of their first SOUL or ITEM cost (a later row of one id wins). */
function expRows(ctx) {
  const map = new Map();
  for (const row of ctx.settings.table('SoulExpSetting')) {
    const key = (row.costs || []).find((c) => c.assetType === 'SOUL' || c.assetType === 'ITEM');
    if (key) map.set(`${key.assetType}:${key.assetId}`, row);
  }
  return map;
}
const goldOf = (row) => [...(row?.costs || [])].reverse().find((c) => c.assetType === 'GOLD')?.amount || 0;

/** The item rows (keyed by an ITEM cost), most experience first. */
function itemRows(ctx) {
  return [...expRows(ctx).entries()].filter(([k]) => k.startsWith('ITEM:')).map(([, r]) => r).map((r, i) => ({ r, i }))
    .sort((a, b) => b.r.exp - a.r.exp || a.i - b.i).map((x) => x.r);
}

/**
 * The level a soul's position reaches with `exp`, capped at `limit` and at the table's last level: the highest
 * level whose accumulated experience is reached (at least 1); the levels after a gap cannot be reached.
 */
function levelAt(ctx, position, exp, limit) {
  const rows = new Map(ctx.settings.rows('SoulLevelSetting', { soulPosition: position }).map((r) => [r.level, r]));
  let level = 1;
  let sum = 0;
  const highest = Math.max(0, ...rows.keys());
  for (let i = 1; i <= Math.min(limit, highest); i++) {
    const row = rows.get(i);
    if (!row) break;
    sum += row.requiredExp;
    if (sum > exp) break;
    level = i;
  }
  return level;
}

function capOf(ctx, position, rank) {
  const row = soulRow(ctx.settings.byName, position, rank);
  if (!row) ctx.refuse('Soul_NoSetting');
  return row.levelUpLimit + 1;
}

/** What recycling returns: the souls' experience (with their rank rows') in item rows, largest first. */
function recycleReturn(ctx, list) {
  const rows = expRows(ctx);
  let total = list.reduce((sum, s) => sum + s.exp + (rows.get(`SOUL:${s.rank}`)?.exp || 0), 0);
  const out = [];
  for (const row of itemRows(ctx)) {
    if (!(row.exp > 0)) continue;
    const n = Math.floor(total / row.exp);
    if (n <= 0) continue;
    total -= n * row.exp;
    for (const c of row.costs || []) {
      const same = out.find((o) => o.assetType === c.assetType && o.assetId === c.assetId);
      if (same) same.amount += c.amount * n;
      else out.push({ assetType: c.assetType, assetId: c.assetId, amount: c.amount * n });
    }
  }
  return out;
}

/** Distinct own souls that no slot holds, or refuses. */
function freeSouls(ctx, ids, max) {
  if (!Array.isArray(ids) || !ids.length || ids.length > max || new Set(ids).size !== ids.length) ctx.refuse('Bad request: userSoulIds');
  return ids.map((id) => {
    const soul = soulOf(ctx, id);
    if (equipped(ctx, id)) ctx.refuse('Soul_Equipped');
    return soul;
  });
}

const remove = (ctx, gone) => {
  const ids = new Set(gone.map((s) => s.userSoulId));
  ctx.user.souls = souls(ctx).filter((s) => !ids.has(s.userSoulId));
};

const lock = (locked) => (ctx) => {
  const soul = soulOf(ctx, ctx.params.userSoulId);
  soul.isLocked = locked;
  return { userSoul: soul };
};

module.exports = {
  'Soul:List': (ctx) => ({ userSouls: ctx.user.souls || [] }),

  // The soul goes into the socket of its own position; a soul the formation holds elsewhere leaves that socket.
  'Soul:Equip': (ctx) => {
    const soul = soulOf(ctx, ctx.params.userSoulId);
    const { formation, slot } = slotOf(ctx, ctx.params.soulSlotId);
    if (formation.id !== ctx.params.formationId) ctx.refuse('Bad request: formationId');
    if (socketOf(ctx, ctx.params.position) !== soul.soulPosition) ctx.refuse('Soul_WrongSocket');
    const changed = [];
    for (const position of formation.formationPosition || []) {
      const other = position.userSoulSlot;
      if (!other || other === slot || !holds(other, soul.userSoulId)) continue;
      for (const k of SOCKETS) if (other[k] === soul.userSoulId) other[k] = '';
      changed.push(other);
    }
    slot[SOCKETS[soul.soulPosition - 1]] = soul.userSoulId;
    return { userSoulSlots: [...changed, slot] };
  },

  'Soul:Disrobe': (ctx) => {
    const { slot } = slotOf(ctx, ctx.params.soulSlotId);
    const key = SOCKETS[socketOf(ctx, ctx.params.position) - 1];
    if (!slot[key]) ctx.refuse('Soul_NotEquipped');
    slot[key] = '';
    return { userSoulSlot: slot };
  },

  // The souls of a formation's slots change places; each stays in a socket of its own position.
  // The souls of two slots change places socket by socket; what is sent as current must be the world's.
  'Soul:Swap': (ctx) => {
    const curr = ctx.list('currSoulPositions', 2);
    const desired = ctx.list('desiredSoulPositions', 2);
    if (curr.length !== 2 || curr[0]?.soulSlotId === curr[1]?.soulSlotId) ctx.refuse('Bad request: currSoulPositions');
    const targets = curr.map((c) => {
      const found = slotOf(ctx, c?.soulSlotId);
      if (found.formation.id !== ctx.params.formationId) ctx.refuse('Bad request: formationId');
      if (SOCKETS.some((k) => (found.slot[k] || '') !== (c[k] || ''))) ctx.refuse('Soul_StateChanged');
      return found.slot;
    });
    const ids = (slots) => slots.flatMap((s) => SOCKETS.map((k) => s?.[k] || '')).filter(Boolean).sort();
    if (desired.length !== curr.length || JSON.stringify(ids(curr)) !== JSON.stringify(ids(desired))) ctx.refuse('Bad request: desiredSoulPositions');
    const bySlot = new Map(targets.map((s) => [s.soulSlotId, s]));
    for (const d of desired) {
      const slot = bySlot.get(d?.soulSlotId);
      if (!slot) ctx.refuse('Bad request: desiredSoulPositions');
      SOCKETS.forEach((k, i) => {
        if (d[k] && soulOf(ctx, d[k]).soulPosition !== i + 1) ctx.refuse('Soul_WrongSocket');
      });
    }
    for (const d of desired) SOCKETS.forEach((k) => (bySlot.get(d.soulSlotId)[k] = d[k] || ''));
    return { userSoulSlots: targets };
  },

  'Soul:Lock': lock(true),
  'Soul:Unlock': lock(false),

  // Souls come from rewards, merges and the game's own grants; a client cannot make one.
  'Soul:Create': (ctx) => ctx.refuse('Soul_CreateNotAllowed'),

  // Experience of materials (souls no slot holds, item units) and their gold, recomputed; the sent states must match.
  'Soul:LevelUp': (ctx) => {
    const soul = soulOf(ctx, ctx.params.userSoulId);
    if (socketOf(ctx, ctx.params.soulPosition, 'soulPosition') !== soul.soulPosition) ctx.refuse('Bad request: soulPosition');
    const curr = ctx.params.currSoulState;
    if (curr?.rank !== soul.rank || curr?.exp !== soul.exp || curr?.level !== soul.level) ctx.refuse('Soul_StateChanged');
    const costs = ctx.list('levelUpCosts', MAX_MATERIALS);
    const rows = expRows(ctx);
    let gain = 0;
    let gold = 0;
    let sentGold = 0;
    const items = [];
    const materials = [];
    for (const c of costs) {
      if (c?.assetType === 'GOLD') {
        sentGold += Number.isInteger(c.amount) ? c.amount : NaN;
      } else if (c?.userSoulId) {
        if (c.assetType !== 'SOUL' || c.amount !== 1 || c.userSoulId === soul.userSoulId || materials.some((m) => m.userSoulId === c.userSoulId)) ctx.refuse('Bad request: levelUpCosts');
        const material = soulOf(ctx, c.userSoulId);
        if (equipped(ctx, material.userSoulId)) ctx.refuse('Soul_Equipped');
        if (String(material.rank) !== String(c.assetId)) ctx.refuse('Bad request: levelUpCosts');
        const row = rows.get(`SOUL:${material.rank}`);
        gain += (row?.exp || 0) + material.exp;
        gold += goldOf(row);
        materials.push(material);
      } else {
        const row = c?.assetType === 'ITEM' && rows.get(`ITEM:${c.assetId}`);
        if (!row || !Number.isInteger(c.amount) || c.amount < 0) ctx.refuse('Bad request: levelUpCosts');
        gain += row.exp * c.amount;
        gold += goldOf(row) * c.amount;
        if (c.amount > 0) items.push({ assetType: 'ITEM', assetId: c.assetId, amount: c.amount });
      }
    }
    if (gain <= 0) ctx.refuse('Bad request: levelUpCosts');
    if (sentGold !== gold) ctx.refuse('Bad request: costs');
    const exp = soul.exp + gain;
    const level = levelAt(ctx, soul.soulPosition, exp, capOf(ctx, soul.soulPosition, soul.rank));
    const desired = ctx.params.desiredSoulState;
    if (desired?.rank !== soul.rank || desired?.exp !== exp || desired?.level !== level) ctx.refuse('Bad request: desiredSoulState');
    ctx.pay([...items, ...(gold ? [{ assetType: 'GOLD', assetId: '0', amount: gold }] : [])], 'Soul_NotEnoughCost');
    remove(ctx, materials);
    soul.exp = exp;
    soul.level = level;
    return { userSoul: soul };
  },

  // Souls of rank 5 or more that no slot holds, paid back in items for their experience.
  'Soul:Recycle': (ctx) => {
    const list = freeSouls(ctx, ctx.params.userSoulIds, MAX_MATERIALS);
    if (list.some((s) => s.rank < 5)) ctx.refuse('Soul_RankTooLow');
    const back = recycleReturn(ctx, list);
    // Souls worth nothing are kept: destroying them would pay nothing back.
    if (!back.length) ctx.refuse('Soul_NothingBack');
    remove(ctx, list);
    ctx.grant(back);
    return { returnCosts: back };
  },

  // Three souls of a rank that no slot holds become one of the chosen type, socket and rank, with their experience.
  'Soul:Merge': (ctx) => {
    const list = freeSouls(ctx, ctx.params.userSoulIds, MERGE_SIZE);
    const result = ctx.params.mergeResult || {};
    if (list.length !== MERGE_SIZE || list.some((s) => s.rank !== result.rank)) ctx.refuse('Bad request: userSoulIds');
    if (typeof result.typeId !== 'string' || !/^0[1-8]$/.test(result.typeId)) ctx.refuse('Bad request: mergeResult');
    const position = socketOf(ctx, result.soulPosition, 'mergeResult');
    const exp = list.reduce((sum, s) => sum + s.exp, 0);
    const level = levelAt(ctx, position, exp, capOf(ctx, position, result.rank));
    if (result.exp !== exp || result.level !== level) ctx.refuse('Bad request: mergeResult');
    const row = ctx.settings.row('SoulMergeSetting', { rank: result.rank });
    if (!row) ctx.refuse('Soul_NoMerge');
    if (!sameCosts(ctx.params.costs, row.costs || [])) ctx.refuse('Bad request: costs');
    ctx.pay(row.costs || [], 'Soul_NotEnoughCost');
    remove(ctx, list);
    const soul = {
      userSoulId: ctx.newId(), soulPosition: position, typeId: result.typeId, rank: result.rank, level, exp,
      createTime: ctx.clock.iso(), soulRandomEffects: [], isLocked: false,
    };
    souls(ctx).push(soul);
    return { userSoul: soul };
  },
};

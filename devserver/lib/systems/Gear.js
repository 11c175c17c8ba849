'use strict';
// Gears of the formation grades: forging into an empty slot, the four rank tracks (rarity, level,
// value or refining, upgrade or inscription) and the exchange of two gears between grades. A gear lives
// in the grade record of every formation position holding its grade id; all copies change together.
// The state the client sends is checked against the server's and every cost against the tables.

const { sameCosts } = require('../assets');
const { valueMultiplier, SEED_PATTERN } = require('../pseudoRandom');
const { GEAR_TYPE_NAMES } = require('../power');

const NORMAL = 0;
const POSITION_NAMES = ['FRONT_LEFT', 'FRONT_CENTRE', 'FRONT_RIGHT', 'BACK_LEFT', 'BACK_CENTRE', 'BACK_RIGHT'];
const MAX_ROLLS = 1000;
const SEEDS_KEPT = 1000;

const gearTypeOf = (ctx, name = 'gearType') => {
  const type = GEAR_TYPE_NAMES.indexOf(ctx.params[name]);
  if (type < 0) ctx.refuse(`Bad request: ${name}`);
  return type;
};

/** Every copy of the gear in the user's formations: [{gear, grade}]; refuses when the user has none. */
function copiesOf(ctx, userGearId) {
  if (typeof userGearId !== 'string' || !userGearId) ctx.refuse('Bad request: userGearId');
  const copies = [];
  for (const formation of ctx.user.formations || []) {
    for (const position of formation.formationPosition || []) {
      const grade = position.positionGrade;
      for (const gear of grade?.userGears || []) if (gear.userGearId === userGearId) copies.push({ gear, grade });
    }
  }
  if (!copies.length) ctx.refuse('Gear_NotFound');
  return copies;
}

/** The grade records of the NORMAL formations' positions with that grade id, with their positions. */
function normalGrades(ctx, formationGradeId) {
  const out = [];
  for (const formation of ctx.user.formations || []) {
    if (formation.formationType !== NORMAL) continue;
    for (const position of formation.formationPosition || []) {
      if (position.formationGradeId === formationGradeId && position.positionGrade) out.push({ position, grade: position.positionGrade });
    }
  }
  return out;
}

/** Puts a copy of the gear into each grade: replacing the gear of its type there, else appended. */
function place(grades, gear) {
  for (const { grade } of grades) {
    const gears = (grade.userGears ||= []);
    const i = gears.findIndex((g) => g.gearType === gear.gearType);
    if (i >= 0) gears[i] = { ...gear };
    else gears.push({ ...gear });
  }
}

function row(ctx, table, gearType, rank) {
  return ctx.settings.row(table, { gearType, rank });
}

/** The gear the request names, with the sent type matching it; `change` is applied to every copy. */
function gearOf(ctx) {
  const copies = copiesOf(ctx, ctx.params.userGearId);
  const gear = copies[0].gear;
  if (gearTypeOf(ctx) !== gear.gearType) ctx.refuse('Bad request: gearType');
  return { gear, change: (fields) => copies.forEach((c) => Object.assign(c.gear, fields)), reply: () => ({ userGear: { ...gear } }) };
}

/** The rank of a track in the sent state record ({rarity: {rank}} ...). */
function sentRank(ctx, state, track) {
  const v = ctx.params[state]?.[track]?.rank;
  if (!Number.isInteger(v)) ctx.refuse(`Bad request: ${state}`);
  return v;
}

const userLevel = (ctx) => ctx.user.profile.level || 0;

/** The next-rank step of a track whose rows carry `rankUpCosts`. */
function rankUp(ctx, track, table, field, check = () => {}) {
  const { gear, change, reply } = gearOf(ctx);
  if (sentRank(ctx, 'gearState', track) !== gear[field]) ctx.refuse('Gear_StateChanged');
  const desired = sentRank(ctx, 'desiredState', track);
  if (desired !== gear[field] + 1) ctx.refuse('Bad request: desiredState');
  const next = row(ctx, table, gear.gearType, desired);
  if (!next) ctx.refuse('FormationGearPage_NoNextLevelAlert');
  if (userLevel(ctx) < (next.requiredUserLevel || 0)) ctx.refuse('FormationGearPage_RequiredUserLevelAlert');
  check(gear, next);
  if (!sameCosts(ctx.params.costs, next.rankUpCosts || [])) ctx.refuse('Bad request: costs');
  ctx.pay(next.rankUpCosts || [], 'FormationGearPage_NotEnoughCostAlert');
  change({ [field]: desired });
  return reply();
}

module.exports = {
  // A new gear of rarity 1 in an empty slot of the grade, for the rarity table's first rank-up costs.
  'Gear:Forging': (ctx) => {
    const gradeId = ctx.int('formationGradeId', 0, 1e6);
    const gearType = gearTypeOf(ctx);
    const grades = normalGrades(ctx, gradeId);
    if (!grades.length) ctx.refuse('Bad request: formationGradeId');
    if (grades.some(({ grade }) => (grade.userGears || []).some((g) => g.gearType === gearType))) ctx.refuse('Gear_SlotNotEmpty');
    const first = row(ctx, 'gearRaritySetting', gearType, 1);
    if (!first) ctx.refuse('Gear_NoForging');
    if (userLevel(ctx) < (first.requiredUserLevel || 0)) ctx.refuse('FormationGearPage_RequiredUserLevelAlert');
    if (!sameCosts(ctx.params.costs, first.rankUpCosts || [])) ctx.refuse('Bad request: costs');
    ctx.pay(first.rankUpCosts || [], 'FormationGearPage_NotEnoughCostAlert');
    const id = ctx.newId();
    const gear = {
      id, userGearId: id, userId: ctx.userId, formationGradeId: gradeId, positionType: POSITION_NAMES[grades[0].position.positionType] ?? '',
      gearType, levelRank: 0, rarityRank: 1, valueRank: 0, valueExp: 0, upgradeRank: 0, qualityRank: 0, createTime: ctx.clock.iso(),
    };
    place(grades, gear);
    return { userGear: gear };
  },

  'Gear:RarityRankUp': (ctx) => rankUp(ctx, 'rarity', 'gearRaritySetting', 'rarityRank'),

  // Several levels at once, for the summed costs of every rank passed; capped at twice the user level and at the
  // table's last rank, and a rank without a row ends the track (a gap in the table cannot be passed).
  'Gear:LevelRankUp': (ctx) => {
    const { gear, change, reply } = gearOf(ctx);
    if (sentRank(ctx, 'gearState', 'level') !== gear.levelRank) ctx.refuse('Gear_StateChanged');
    const desired = sentRank(ctx, 'desiredState', 'level');
    if (desired <= gear.levelRank) ctx.refuse('Bad request: desiredState');
    if (desired > 2 * userLevel(ctx)) ctx.refuse('FormationGearPage_LevelMaxAlert');
    const costs = [];
    for (let rank = gear.levelRank + 1; rank <= desired; rank++) {
      const next = row(ctx, 'gearLevelSetting', gear.gearType, rank);
      if (!next) ctx.refuse('FormationGearPage_NoNextLevelAlert');
      if (userLevel(ctx) < (next.requiredUserLevel || 0)) ctx.refuse('FormationGearPage_RequiredUserLevelAlert');
      costs.push(...(next.rankUpCosts || []));
    }
    if (!sameCosts(ctx.params.costs, costs)) ctx.refuse('Bad request: costs');
    ctx.pay(costs, 'FormationGearPage_NotEnoughCostAlert');
    change({ levelRank: desired });
    return reply();
  },

  // Inscription: one rank, or several up to the end of a tier, for the summed costs of every rank passed.
  'Gear:UpgradeRankUp': (ctx) => {
    const { gear, change, reply } = gearOf(ctx);
    if (sentRank(ctx, 'gearState', 'upgrade') !== gear.upgradeRank) ctx.refuse('Gear_StateChanged');
    const desired = sentRank(ctx, 'desiredState', 'upgrade');
    if (desired <= gear.upgradeRank || desired > gear.upgradeRank + 10) ctx.refuse('Bad request: desiredState');
    const costs = [];
    for (let rank = gear.upgradeRank + 1; rank <= desired; rank++) {
      const next = row(ctx, 'gearUpgradeSetting', gear.gearType, rank);
      if (!next) ctx.refuse('FormationGearPage_NoNextLevelAlert');
      if (gear.rarityRank < (next.requiredRarity || 0)) ctx.refuse('FormationGearPage_RequiredRarityAlert');
      if (userLevel(ctx) < (next.requiredUserLevel || 0)) ctx.refuse('FormationGearPage_RequiredUserLevelAlert');
      costs.push(...(next.rankUpCosts || []));
    }
    if (!sameCosts(ctx.params.costs, costs)) ctx.refuse('Bad request: costs');
    ctx.pay(costs, 'FormationGearPage_NotEnoughCostAlert');
    change({ upgradeRank: desired });
    return reply();
  },

  // Refining: the multipliers are rolled again from the seed; the stones, the experience and the rank follow from them.
  'Gear:ValueRankUp': (ctx) => {
    const { gear, change, reply } = gearOf(ctx);
    const seed = ctx.params.seed;
    if (typeof seed !== 'string' || !SEED_PATTERN.test(seed)) ctx.refuse('Bad request: seed');
    const multipliers = ctx.list('multipliers', MAX_ROLLS);
    if (!multipliers.length) ctx.refuse('Bad request: multipliers');
    const weights = ctx.settings.table('GearValueRankUpCritWeightSetting');
    multipliers.forEach((m, k) => {
      if (m !== valueMultiplier(seed, k, weights)) ctx.refuse('Bad request: multipliers');
    });
    const state = ctx.params.gearState?.value;
    if (state?.rank !== gear.valueRank || state?.exp !== gear.valueExp) ctx.refuse('Gear_StateChanged');
    const item = row(ctx, 'gearValueUpgradeItemSetting', gear.gearType, gear.valueRank);
    const next = row(ctx, 'gearValueSetting', gear.gearType, gear.valueRank + 1);
    if (!item || !next) ctx.refuse('FormationGearPage_NoNextLevelAlert');
    if (gear.rarityRank < (next.requiredRarity || 0)) ctx.refuse('FormationGearPage_RequiredRarityAlert');
    const cost = [{ assetType: 'ITEM', assetId: item.itemId, amount: item.amount * multipliers.length }];
    if (!sameCosts(ctx.params.costs, cost)) ctx.refuse('Bad request: costs');
    const exp = gear.valueExp + multipliers.reduce((sum, m) => sum + item.exp * m, 0);
    const rank = exp >= next.requiredTotalExp ? next.rank : gear.valueRank;
    const desired = ctx.params.desiredState?.value;
    if (desired?.rank !== rank || desired?.exp !== exp) ctx.refuse('Bad request: desiredState');
    // A seed is good for one accepted refine: replaying a lucky one is refused (the last SEEDS_KEPT are kept).
    const seeds = (ctx.user.gearValueSeeds ||= []);
    if (seeds.includes(seed)) ctx.refuse('Gear_SeedUsed');
    ctx.pay(cost, 'FormationGearPage_NotEnoughCostAlert');
    seeds.push(seed);
    if (seeds.length > SEEDS_KEPT) seeds.splice(0, seeds.length - SEEDS_KEPT);
    change({ valueRank: rank, valueExp: exp });
    return reply();
  },

  // Two of the user's gears of one type change grades: each leaves its old grade everywhere and joins the other's.
  // Like pieces change places between two grades: what is sent as current must be the world's, each piece
  // goes to the other grade, and afterwards no grade holds two pieces of one type.
  'Gear:Swap': (ctx) => {
    const curr = ctx.list('currGears', 8);
    const desired = ctx.list('desiredGears', 8);
    if (!curr.length) ctx.refuse('Bad request: currGears');
    if (desired.length !== curr.length) ctx.refuse('Bad request: desiredGears');
    const moving = curr.map((c) => {
      const copies = copiesOf(ctx, c?.userGearId);
      const gear = copies[0].gear;
      if (gear.formationGradeId !== c.formationGradeId || GEAR_TYPE_NAMES[gear.gearType] !== c.gearType) ctx.refuse('Gear_StateChanged');
      return gear;
    });
    if (new Set(moving.map((g) => g.userGearId)).size !== moving.length) ctx.refuse('Bad request: currGears');
    const want = new Map();
    for (const d of desired) {
      if (typeof d?.userGearId !== 'string' || want.has(d.userGearId) || !Number.isInteger(d.formationGradeId)) ctx.refuse('Bad request: desiredGears');
      want.set(d.userGearId, d);
    }
    const grades = new Set();
    for (const gear of moving) {
      const d = want.get(gear.userGearId);
      if (!d || d.gearType !== GEAR_TYPE_NAMES[gear.gearType] || d.formationGradeId === gear.formationGradeId) ctx.refuse('Bad request: desiredGears');
      grades.add(gear.formationGradeId);
      grades.add(d.formationGradeId);
    }
    if (grades.size !== 2) ctx.refuse('Bad request: desiredGears');
    for (const id of grades) if (!normalGrades(ctx, id).length) ctx.refuse('FormationGradeNotFound');
    // The pieces after the exchange, per grade and type: one at most.
    const after = new Map();
    for (const id of grades) {
      for (const gear of normalGrades(ctx, id)[0].grade.userGears || []) {
        if (moving.some((m) => m.userGearId === gear.userGearId)) continue;
        after.set(`${id}-${gear.gearType}`, (after.get(`${id}-${gear.gearType}`) || 0) + 1);
      }
    }
    for (const gear of moving) {
      const key = `${want.get(gear.userGearId).formationGradeId}-${gear.gearType}`;
      after.set(key, (after.get(key) || 0) + 1);
    }
    if ([...after.values()].some((n) => n > 1)) ctx.refuse('Bad request: desiredGears');
    const ids = new Set(moving.map((g) => g.userGearId));
    for (const formation of ctx.user.formations || []) {
      for (const position of formation.formationPosition || []) {
        const grade = position.positionGrade;
        if (grade?.userGears) grade.userGears = grade.userGears.filter((g) => !ids.has(g.userGearId));
      }
    }
    const moved = moving.map((gear) => {
      const target = want.get(gear.userGearId).formationGradeId;
      const placed = { ...gear, formationGradeId: target };
      const at = normalGrades(ctx, target);
      placed.positionType = POSITION_NAMES[at[0].position.positionType] ?? gear.positionType;
      place(at, placed);
      return placed;
    });
    return {
      originalUserGears: curr.map((c) => ({ userGearId: c.userGearId, formationGradeId: c.formationGradeId, gearType: c.gearType })),
      userGears: moved,
    };
  },
};

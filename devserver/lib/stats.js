'use strict';
// Hero stats, the server's copy of what the client's stat panels show: the four base stats of a hero
// from the settings tables, the hero record, the formation position's level and talent, and the bonds
// the roster and the formation switch on. Every step is single precision in the client's order and the
// result is rounded half to even, so both sides agree to the last digit. The battle power and the
// battle simulator build on this one file.

const f = Math.fround;

const HP = 1, ATK = 4, PHY_DEF = 25, MAG_DEF = 27;
const R = 0, SSR = 2, UR = 3;
/** The four stats in their order, with their field in the hero, rarity, talent, star and awakening rows. */
const FIELDS = [
  [HP, 'hp', 'hp', 'hp', 'hp', 'hp'],
  [ATK, 'attack', 'attack', 'atk', 'atk', 'atk'],
  [PHY_DEF, 'phyDef', 'phyDef', 'phyDef', 'phyDef', 'phyDef'],
  [MAG_DEF, 'magicdef', 'magicDef', 'magicDef', 'magicDef', 'magicDef'],
];
const STAT_TYPES = FIELDS.map((s) => s[0]);

/** Nearest integer; a fraction of exactly one half goes to the even neighbour. */
function roundHalfEven(x) {
  const floor = Math.floor(x);
  const frac = x - floor;
  if (frac < 0.5) return floor;
  if (frac > 0.5) return floor + 1;
  return floor % 2 === 0 ? floor : floor + 1;
}

const ZERO_MODIFY = Object.freeze({ value: 0, multiplier: 0, extraValue: 0 });

/** One stat from its five terms and its bond bonus ({value, multiplier, extraValue}). */
function formula(basic, rarity, talent, starGrade, awake, kizuna = ZERO_MODIFY) {
  let s = f(f(basic) + f(rarity));
  s = f(s + f(talent));
  s = f(s + f(starGrade));
  s = f(s + f(kizuna.value));
  const a = f(f(f(awake) / 100) + 1);
  const m = f(f(f(kizuna.multiplier) / 100) + 1);
  let p = f(a * s);
  p = f(p * m);
  const r = f(f(kizuna.extraValue) + p);
  return f(roundHalfEven(r));
}

// Row lookups, built once per table array.
const indexes = new WeakMap();
function indexed(rows, keyOf) {
  let byFn = indexes.get(rows);
  if (!byFn) indexes.set(rows, (byFn = new Map()));
  let map = byFn.get(keyOf);
  if (!map) {
    map = new Map();
    for (const row of rows) {
      const key = keyOf(row);
      if (!map.has(key)) map.set(key, row);
    }
    byFn.set(keyOf, map);
  }
  return map;
}
function table(tables, name) {
  const rows = tables[name];
  if (!Array.isArray(rows)) throw new Error(`settings table ${name} is missing`);
  return rows;
}
const heroKey = (r) => r.heroId;
const rarityKey = (r) => `${r.rarity}-${r.heroType}`;
const talentKey = (r) => String(r.heroTalent);
const starKey = (r) => `${r.rarity}-${r.oriRarity}-${r.star}-${r.grade}`;
const awakeKey = (r) => `${r.heroType}-${r.awakening}`;

function heroSetting(tables, heroId) {
  return indexed(table(tables, 'HeroSettings'), heroKey).get(heroId) || null;
}

function required(row, what) {
  if (!row) throw new Error(`no ${what}`);
  return row;
}

/** UR once awakened, else the stored rarity. */
function effectiveRarity(userHero) {
  return userHero.awakening > 0 ? UR : userHero.rarity;
}

/** The record used for a hero the player does not own. */
function defaultHero(tables, heroId) {
  const row = required(heroSetting(tables, heroId), `hero setting ${heroId}`);
  return { heroId, rarity: row.rarity, grade: 0, star: 1, awakening: 0 };
}

/**
 * The four stats {1: HP, 4: ATK, 25: PHY_DEF, 27: MAG_DEF} of a hero at a level and talent.
 * `kizuna` maps a stat type to its summed bond bonus (see `kizunaOf`); absent types add nothing.
 * Throws when the hero, rarity or star row (or the awakening row of an awakened hero) is missing.
 */
function statDic(tables, { heroId, level, rarity, talent, star, grade, awakening }, kizuna = {}) {
  const hero = required(heroSetting(tables, heroId), `hero setting ${heroId}`);
  const rarityRow = required(indexed(table(tables, 'HeroRaritySettings'), rarityKey).get(`${rarity}-${hero.heroType}`),
    `rarity setting ${rarity}/${hero.heroType}`);
  const talentRow = indexed(table(tables, 'HeroTalentStatSettings'), talentKey).get(String(talent)) || {};
  const starRarity = rarity === UR ? SSR : rarity;
  const starRow = required(indexed(table(tables, 'HeroStarSettings'), starKey).get(`${starRarity}-${starRarity}-${star}-${grade}`),
    `star setting ${starRarity}/${star}/${grade}`);
  const awakeRow = awakening !== 0
    ? required(indexed(table(tables, 'HeroAwakeningSetting'), awakeKey).get(`${hero.heroType}-${awakening}`),
      `awakening setting ${hero.heroType}/${awakening}`)
    : {};
  const out = {};
  for (const [type, heroF, rarityF, talentF, starF, awakeF] of FIELDS) {
    out[type] = formula(
      f(hero[heroF]),
      f(f(rarityRow[rarityF]) * f(level)),
      talentRow[talentF] || 0,
      starRow[starF] || 0,
      awakeRow[awakeF] || 0,
      kizuna[type] || ZERO_MODIFY,
    );
  }
  return out;
}

/**
 * Counts the formation positions that switch a special bond on (an empty position counts only for
 * a bond with one named hero).
 */
const CAMP_BY_KIND = { 2: 0, 3: 2, 4: 1, 5: 3 }; // OLYMPUS, OCEAN, THEBES, UNDERWORLD by name
const JOB_BY_KIND = { 6: 0, 7: 3, 8: 1, 9: 2 }; // TANK, SUPPORT, WARRIOR, RANGER by name
const GENDER_BY_KIND = { 10: 0, 11: 1 }; // M, F
function specialBondCount(tables, row, formationHeroIds) {
  const owner = heroSetting(tables, row.heroId);
  const kind = row.heroRelationType;
  let count = 0;
  for (const id of formationHeroIds) {
    if (kind === 0) {
      if (id === row.relationValue) count++;
      continue;
    }
    if (!id) continue;
    const other = heroSetting(tables, id);
    if (!other || !owner) continue;
    if (kind === 1) count += other.campsite !== owner.campsite ? 1 : 0;
    else if (kind === 12) count += other.heroType !== owner.heroType ? 1 : 0;
    else if (id === row.heroId) continue;
    else if (kind in CAMP_BY_KIND) count += other.campsite === CAMP_BY_KIND[kind] ? 1 : 0;
    else if (kind in JOB_BY_KIND) count += other.heroType === JOB_BY_KIND[kind] ? 1 : 0;
    else if (kind in GENDER_BY_KIND) count += other.gender === GENDER_BY_KIND[kind] ? 1 : 0;
  }
  return count;
}

/**
 * The bonds that are on for a hero: `roster` is the player's hero records (a bond with one hero needs
 * that hero unlocked, star above 0), `formationHeroIds` the hero ids of the formation's positions
 * (special bonds count them). Returns {bonus: {statType: {value, multiplier, extraValue}}, names}, with
 * the names of the bonds with one hero that are on, in table order.
 */
function kizunaOf(tables, heroId, roster = [], formationHeroIds = []) {
  const bonus = {};
  for (const type of STAT_TYPES) bonus[type] = { value: 0, multiplier: 0, extraValue: 0 };
  const names = [];
  if (!heroId) return { bonus, names };
  const add = (m) => {
    if (!m || !(m.statType in bonus)) return;
    const b = bonus[m.statType];
    // Single-precision sums, as the client adds them.
    b.value = f(b.value + f(m.value));
    b.multiplier = f(b.multiplier + f(m.multiplier));
    b.extraValue = f(b.extraValue + f(m.extraValue));
  };
  const unlocked = new Set(roster.filter((h) => h && h.star > 0).map((h) => h.heroId));
  for (const row of tables.HeroRelationSettings || []) {
    if (row.heroId !== heroId || !unlocked.has(row.relationHeroId)) continue;
    if (!row.statModify || !(row.statModify.statType in bonus)) continue;
    add(row.statModify);
    names.push(row.name);
  }
  for (const row of tables.HeroSpecialRelationSettings || []) {
    if (row.heroId !== heroId) continue;
    const count = specialBondCount(tables, row, formationHeroIds);
    const on = row.heroRelationType === 0 ? count > 0 : count >= parseInt(row.relationValue, 10);
    if (!on) continue;
    for (const m of row.statModify || []) add(m);
  }
  return { bonus, names };
}

/**
 * Stats of the hero on a formation position ({heroId, positionGrade: {heroLevel, heroTalent}}), with
 * the owned record from `roster` or the default record. The star is capped at 5.
 */
function positionStats(tables, position, roster = [], formationHeroIds = []) {
  const heroId = position.heroId;
  const owned = roster.find((h) => h && h.heroId === heroId);
  const hero = owned || defaultHero(tables, heroId);
  const grade = position.positionGrade || {};
  return statDic(tables, {
    heroId,
    level: grade.heroLevel || 0,
    rarity: effectiveRarity(hero),
    talent: grade.heroTalent || 0,
    star: Math.min(hero.star, 5),
    grade: hero.grade,
    awakening: hero.awakening,
  }, kizunaOf(tables, heroId, roster, formationHeroIds).bonus);
}

/**
 * The hero's stat map of a position: the hero stats plus the `value` of each extra stat of the hero's
 * rarity row. The gear's stats are lib/power.js's (the simulator adds them).
 */
function allStats(tables, position, roster = [], formationHeroIds = []) {
  const out = { ...positionStats(tables, position, roster, formationHeroIds) };
  const owned = roster.find((h) => h && h.heroId === position.heroId) || defaultHero(tables, position.heroId);
  const hero = heroSetting(tables, position.heroId);
  const rarityRow = indexed(table(tables, 'HeroRaritySettings'), rarityKey).get(`${effectiveRarity(owned)}-${hero.heroType}`);
  for (const m of rarityRow.statModify || []) out[m.statType] = f((out[m.statType] || 0) + f(m.value));
  return out;
}

module.exports = {
  HP, ATK, PHY_DEF, MAG_DEF, R, SSR, UR,
  roundHalfEven, formula, statDic, kizunaOf, positionStats, allStats, effectiveRarity, defaultHero, heroSetting,
};

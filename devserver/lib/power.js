'use strict';
// Battle power, the server's one copy of the client's figure, with every stat input it adds up: the hero
// stats of lib/stats.js, gear and the gear-master bonus, the souls of a position's slot, the player-wide
// gallery, spirit and horoscope bonuses, the team's monster gods with their talents and resonances, the
// title and the tactic skills. Every step is single precision (Math.fround) in the client's order, so
// both sides agree to the last digit; requirements read the profile's `power`, kept current by
// `refreshPower` after each request.
//
// A player here is {heroes, souls, gallery, spirit, horoscope, monsterGods, title} as a user's state
// holds them; the power is that of one formation (the player's NORMAL team 0 for the profile).

const stats = require('./stats');

const f = Math.fround;
const { HP, ATK, PHY_DEF, MAG_DEF } = stats;
const NORMAL = 0;
const FACTORS = [[ATK, f(0.7)], [HP, f(1)], [PHY_DEF, f(0.55)], [MAG_DEF, f(0.55)]];
/** The key of a stat in a monster god's `stats` map. */
const GOD_STAT_KEY = { [HP]: 'hp', [ATK]: 'atk', [PHY_DEF]: 'def', [MAG_DEF]: 'def' };
const SOCKETS = ['p1UserSoulId', 'p2UserSoulId', 'p3UserSoulId', 'p4UserSoulId'];
const SOUL_POSITION_NAMES = ['Any', 'p1', 'p2', 'p3', 'p4'];
const GEAR_TYPE_NAMES = ['HELMET', 'ARMOR', 'GLOVES', 'BOOTS'];

// ---- table lookups: a row by key, the last row of a key winning as in the client's tables ----

const indexes = new WeakMap();
function byKey(tables, name, keyOf) {
  const rows = tables[name] || [];
  let perFn = indexes.get(rows);
  if (!perFn) indexes.set(rows, (perFn = new Map()));
  let map = perFn.get(keyOf);
  if (!map) {
    map = new Map();
    for (const row of rows) map.set(keyOf(row), row);
    perFn.set(keyOf, map);
  }
  return map;
}
const rankKey = (r) => `${r.gearType}-${r.rank}`;

/** Of the rows whose requirement is at most `rank`, the one with the highest requirement (the first of equals). */
function atMost(rows, requirement, rank) {
  let best = null;
  for (const row of rows) {
    const r = row[requirement];
    if (r <= rank && (best === null || r > best[requirement])) best = row;
  }
  return best;
}

/** A stat bag: {statType: value}; `add` sums in single precision. */
function add(bag, type, value) {
  bag[type] = type in bag ? f(bag[type] + f(value)) : f(value);
}
const addValues = (bag, list) => {
  for (const s of list || []) add(bag, s.statType, s.value);
};
const at = (bag, type) => bag[type] || 0;

// ---- gear ----

/** One gear: rarity values each followed by multiplier × level rank, then value, upgrade and reached value-talent rows. */
function gearStats(tables, gear) {
  const bag = {};
  const rarity = byKey(tables, 'gearRaritySetting', rankKey).get(`${gear.gearType}-${gear.rarityRank}`);
  for (const s of rarity?.growthStats || []) {
    add(bag, s.statType, s.value);
    add(bag, s.statType, f(f(s.multiplier) * gear.levelRank));
  }
  addValues(bag, byKey(tables, 'gearValueSetting', rankKey).get(`${gear.gearType}-${gear.valueRank}`)?.growthStats);
  addValues(bag, byKey(tables, 'gearUpgradeSetting', rankKey).get(`${gear.gearType}-${gear.upgradeRank}`)?.growthStats);
  const talents = (tables.gearValueTalentSetting || []).filter((r) => r.gearType === gear.gearType);
  addValues(bag, atMost(talents, 'requiredValue', gear.valueRank)?.growthStats);
  return bag;
}

/** The gears of a position's grade, each computed alone and added in array order. */
function gradeGearStats(tables, position) {
  const bag = {};
  for (const gear of position?.positionGrade?.userGears || []) {
    if (!gear) continue;
    for (const [type, value] of Object.entries(gearStats(tables, gear))) add(bag, type, value);
  }
  return bag;
}

/** The gear-master bonus of a grade of exactly four gears: the tiers its lowest level, rarity, value and upgrade reach. */
function gearMasterStats(tables, position) {
  const bag = {};
  const gears = position?.positionGrade?.userGears;
  if (!Array.isArray(gears) || gears.length !== 4 || gears.some((g) => !g)) return bag;
  const lowest = (field) => Math.min(...gears.map((g) => g[field]));
  addValues(bag, atMost(tables.gearMasterLevelUpSetting || [], 'requiredLevel', lowest('levelRank'))?.growthStats);
  addValues(bag, atMost(tables.gearMasterRaritySetting || [], 'requiredRarity', lowest('rarityRank'))?.growthStats);
  addValues(bag, atMost(tables.gearMasterValueSetting || [], 'requiredValue', lowest('valueRank'))?.growthStats);
  addValues(bag, atMost(tables.gearMasterUpgradeSetting || [], 'requiredUpgrade', lowest('upgradeRank'))?.growthStats);
  return bag;
}

// ---- souls ----

const soulRow = (tables, position, rank) =>
  byKey(tables, 'SoulSetting', (r) => `${r.soulPosition}-${r.rank}`).get(`${position}-${rank}`) || null;

/** A settings modifier at a level: value + multiplier × level, multiplier 0, the extra value kept. */
const levelled = (m, level) => ({ statType: m.statType, value: f(f(m.value) + f(f(m.multiplier) * level)), multiplier: 0, extraValue: f(m.extraValue || 0) });

/** Souls of one type counted in a slot: four entries {typeId, count, lowest}; the major type has the highest count (the first on a tie). */
function tally() {
  const entries = [0, 1, 2, 3].map(() => ({ typeId: null, count: 0, lowest: 0 }));
  return {
    entries,
    feed(soul) {
      const same = entries.find((e) => e.typeId !== null && e.typeId === soul.typeId);
      if (same) {
        same.count++;
        same.lowest = Math.min(same.lowest, soul.rank);
      } else {
        const free = entries.find((e) => e.typeId === null);
        if (free) Object.assign(free, { typeId: soul.typeId, count: 1, lowest: soul.rank });
      }
    },
    major() {
      return entries.reduce((best, e) => (e.count > best.count ? e : best), entries[0]);
    },
  };
}

/** Sorted by stat type (stable); each flat entry folded into the one before it when both have one type, from the end. */
function simplify(list) {
  const out = list.map((m, i) => ({ m, i })).sort((a, b) => a.m.statType - b.m.statType || a.i - b.i).map((x) => x.m);
  for (let i = out.length - 1; i >= 1; i--) {
    const e = out[i];
    const before = out[i - 1];
    if (e.multiplier === 0 && before.statType === e.statType) {
      before.value = f(before.value + e.value);
      before.extraValue = f(before.extraValue + e.extraValue);
      out.splice(i, 1);
    }
  }
  return out;
}

/**
 * Everything a soul slot gives, as one list: each socketed soul's levelled row stats and random effects
 * (simplified), the set effects the major type triggers, and the type skill of a full set. A socket
 * holding a soul that is not in `souls` (or a soul without its row) gives an empty list.
 */
function soulSlotStats(tables, souls, slot) {
  if (!slot) return [];
  const t = tally();
  let basic = [];
  for (const key of SOCKETS) {
    const id = slot[key];
    if (!id) continue;
    const soul = (souls || []).find((s) => s.userSoulId === id);
    const row = soul && soulRow(tables, soul.soulPosition, soul.rank);
    if (!soul || !row) return [];
    for (const m of row.growthStats || []) basic.push(levelled(m, soul.level - 1));
    for (const e of soul.soulRandomEffects || []) if (e?.statModify) basic.push(levelled(e.statModify, e.rank));
    t.feed(soul);
  }
  basic = simplify(basic);
  const major = t.major();
  const sets = (tables.SoulSetEffectSetting || []).map((r, i) => ({ r, i }))
    .sort((a, b) => a.r.requiredNumberOfSoul - b.r.requiredNumberOfSoul || a.i - b.i).map((x) => x.r);
  for (const set of sets) if (major.count >= set.requiredNumberOfSoul) basic.push(...(set.growthStats || []));
  if (major.count === 4) {
    const skill = byKey(tables, 'SoulSkillSetting', (r) => `${r.typeId}-${r.rank}`).get(`${major.typeId}-${major.lowest}`);
    basic.push(...(skill?.growthStats || []));
  }
  return basic;
}

// ---- player-wide bonuses ----

const GALLERY_FIELDS = [[HP, 'hp'], [ATK, 'atk'], [PHY_DEF, 'def'], [MAG_DEF, 'magicDef']];

// Original rarity and level to the row; the first row of a level on a ladder stays, as the client's ladder keeps it.
const ladderIndexes = new WeakMap();
function galleryLadders(tables) {
  const rows = tables.GallerySetting || [];
  let map = ladderIndexes.get(rows);
  if (!map) {
    map = new Map();
    for (const r of rows) if (!map.has(`${r.oriRarity}-${r.level}`)) map.set(`${r.oriRarity}-${r.level}`, r);
    ladderIndexes.set(rows, map);
  }
  return map;
}

/** The claimed levels' rows of the gallery, summed in record order: always the four stats. */
function galleryStats(tables, records) {
  const total = { [HP]: 0, [ATK]: 0, [PHY_DEF]: 0, [MAG_DEF]: 0 };
  const ladders = galleryLadders(tables);
  for (const record of records || []) {
    const hero = stats.heroSetting(tables, record.heroId);
    const row = hero && ladders.get(`${hero.rarity}-${record.level}`);
    if (!row) continue;
    for (const [type, field] of GALLERY_FIELDS) total[type] = f(total[type] + f(row[field]));
  }
  return total;
}

/** Every completed star level of each spirit entry (its rows up to the entry's star). */
function spiritStats(tables, profile) {
  const bag = {};
  for (const entry of profile?.spiritEntries || []) {
    const id = entryIdOf(entry?.userSpiritEntryId);
    if (id === null) continue;
    for (const row of tables.SpiritEntrySetting || []) if (row.entryId === id && row.star <= entry.star) addValues(bag, row.stats);
  }
  return bag;
}

/** The entry id of a spirit entry record's id: after its first "-", up to a further one; null without "-". */
function entryIdOf(userSpiritEntryId) {
  const text = userSpiritEntryId || '';
  const dash = text.indexOf('-');
  if (dash < 0) return null;
  const rest = text.slice(dash + 1);
  const end = rest.indexOf('-');
  return end < 0 ? rest : rest.slice(0, end);
}

const HOROSCOPE_FIELDS = [[HP, 'hp'], [ATK, 'atk'], [PHY_DEF, 'pDef'], [MAG_DEF, 'mDef'], [62, 'monsterGodAtk'], [63, 'monsterGodCritRate'],
  [64, 'monsterGodCritDmg'], [66, 'monsterGodDmgRes'], [65, 'monsterGodDmgIncr'], [67, 'monsterGodAtkPercentage']];

/** The non-zero bonuses of the horoscope's level (totals of the level); none at level 0 or for a level without a row. */
function horoscopeStats(tables, horoscope) {
  const bag = {};
  const level = horoscope?.level || 0;
  if (!level) return bag;
  const row = byKey(tables, 'HoroscopeLevelSetting', (r) => String(r.level)).get(String(level));
  for (const [type, field] of HOROSCOPE_FIELDS) if (row?.bonusStats?.[field]) add(bag, type, row.bonusStats[field]);
  return bag;
}

// ---- monster gods ----

/** The owned record, or the default one of a god the table knows (its first row's rarity, star 0, no shards or talents). */
function monsterGod(tables, gods, id) {
  const owned = (gods?.records || []).find((r) => r.monsterGodId === id);
  if (owned) return owned;
  const row = (tables.MonsterGodSetting || []).find((r) => r.monsterGodId === id);
  return row ? { monsterGodId: id, rarity: row.rarity, star: 0, shards: 0, talentGrade: 0, initialTalentValue: 0, intermediateTalentValue: 0, advancedTalentValue: 0 } : null;
}

function monsterGodSetting(tables, gods, id) {
  const g = monsterGod(tables, gods, id);
  return g ? byKey(tables, 'MonsterGodSetting', (r) => `${r.monsterGodId}-${r.rarity}-${r.star}`).get(`${id}-${g.rarity}-${g.star}`) || null : null;
}

const TALENTS = [[0, 'initialTalentValue'], [2, 'advancedTalentValue'], [1, 'intermediateTalentValue']];

/** A god's talent stats: each talent-level row of its grade, by type INITIAL, ADVANCED, INTERMEDIATE, times the talent value. */
function monsterGodTalentStats(tables, gods, id) {
  const bag = {};
  const g = monsterGod(tables, gods, id);
  if (!g) return bag;
  const rows = byKey(tables, 'MonsterGodTalentLevelSetting', (r) => `${r.type}-${r.level}`);
  for (const [type, field] of TALENTS) {
    for (const m of rows.get(`${type}-${g.talentGrade}`)?.stats || []) add(bag, m.statType, f(f(m.value) * (g[field] || 0)));
  }
  return bag;
}

/** The stat bonuses of the activated resonances, in their order. */
function resonanceStats(tables, gods) {
  const rows = byKey(tables, 'MonsterGodResonanceSetting', (r) => r.settingId);
  return (gods?.resonance?.activatedResonance || []).flatMap((id) => rows.get(id)?.statsBonus || []);
}

/** The god ids in a team's three slots (empty slots left out); the profile of a team is filed under its team number. */
function teamGods(gods, teamId) {
  const profile = (gods?.profiles || []).find((p) => p.formationId === String(teamId));
  return profile ? [profile.slot1, profile.slot2, profile.slot3].filter((s) => s) : null;
}

// ---- title and tactic skills ----

const TITLE_FIELDS = { [HP]: 'hpBonus', [ATK]: 'atkBonus', [PHY_DEF]: 'defBonus', [MAG_DEF]: 'mDefBonus' };

function titleValue(tables, title, type) {
  if (!title) return 0;
  const row = byKey(tables, 'TitleUpgradeSetting', (r) => String(r.titleRank)).get(String(title.titleRank));
  const v = row?.[TITLE_FIELDS[type]] || 0;
  return v > 0 ? v : 0;
}

/**
 * The user's title record: the stored one; for a profile that holds a rank without one (a demo user seeded with its
 * rank only), that rank's record: the points every rank up to it grants, no ability learned; null without either.
 */
function titleRecord(tables, user) {
  if (user?.title) return user.title;
  const rank = Math.max(0, Math.floor(user?.profile?.titleLevel || 0));
  if (rank === 0) return null;
  const points = (tables.TitleUpgradeSetting || []).filter((r) => r.titleRank <= rank).reduce((sum, r) => sum + (r.obtainedTitleAbilityPoint || 0), 0);
  return { titleRank: rank, titleAbilityPoint: points, titleAbilities: [] };
}

/** The learned skills, name to level, in the record's order (a later duplicate name overwrites in place). */
function learnedSkills(title) {
  const map = new Map();
  for (const a of title?.titleAbilities || []) if (a?.titleAbilityName != null) map.set(a.titleAbilityName, a.level);
  return map;
}

/** A skill's bonuses at a level, scaled by level / maxLevel (clamped to 0..1) and floored. */
function skillStats(tables, name, level) {
  const row = byKey(tables, 'TitleAbilitySetting', (r) => r.titleAbilityName).get(name);
  if (!row) return [];
  let k = f(level / row.maxLevel);
  k = Number.isNaN(k) ? 0 : Math.min(Math.max(k, 0), 1);
  return (row.attributeBonuses || []).map((b) => ({
    target: b.target,
    statType: b.statType,
    percentageIncrease: b.percentageIncrease == null ? null : Math.floor(f(k * f(b.percentageIncrease))),
    valueIncrease: b.valueIncrease == null ? null : Math.floor(f(f(b.valueIncrease) * k)),
  }));
}

// ---- campsite ----

function campsiteBonus(tables, player, heroId) {
  const hero = heroId ? (player.heroes || []).find((h) => h && h.heroId === heroId) : null;
  if (!hero || !hero.star) return 0;
  const rarity = stats.effectiveRarity(hero);
  const row = byKey(tables, 'CampsiteStatBonusSetting', (r) => `${r.rarity}-${r.star}`).get(`${rarity}-${hero.star}`);
  return f(row?.bonusValue || 0);
}

// ---- the power ----

/** The hero term of a position: its four stats, none when a row of the hero is missing. */
function heroStats(tables, player, position, formationHeroIds) {
  try {
    return stats.positionStats(tables, position, player.heroes || [], formationHeroIds);
  } catch {
    return {};
  }
}

/** A position's stat of one type: hero, gear, gallery, spirit and horoscope, and the last soul entry of the type. */
function positionStat(tables, player, position, type, shared) {
  if (!position?.heroId) return 0;
  const hero = at(heroStats(tables, player, position, shared.formationHeroIds), type);
  const gear = at(gradeGearStats(tables, position), type);
  let s = { value: 0, multiplier: 0, extraValue: 0 };
  if (position.userSoulSlot) for (const m of soulSlotStats(tables, player.souls, position.userSoulSlot)) if (m.statType === type) s = m;
  let sum = f(hero + gear);
  sum = f(sum + at(shared.gallery, type));
  sum = f(sum + at(shared.spirit, type));
  sum = f(sum + at(shared.horoscope, type));
  sum = f(sum + f(s.value));
  return f(f(s.extraValue) + f(sum * f(f(s.multiplier) + 1)));
}

/** The team bonuses of one type: {value, multiplier, extraValue}, the multiplier in percent. */
function teamBonus(tables, player, formation, type, slots) {
  const positions = formation.formationPosition || [];
  let gm = 0;
  for (const p of positions) gm = f(gm + at(gearMasterStats(tables, p), type));
  const g = { value: 0, multiplier: 0, extraValue: 0 };
  const title = titleRecord(tables, player);
  g.value = f(g.value + titleValue(tables, title, type));
  for (const [name, level] of learnedSkills(title)) {
    for (const s of skillStats(tables, name, level)) {
      if (s.statType !== type) continue;
      g.multiplier = f(g.multiplier + (s.percentageIncrease || 0));
      g.value = f(g.value + (s.valueIncrease || 0));
    }
  }
  for (const id of slots || []) g.value = f(g.value + at(monsterGodTalentStats(tables, player.monsterGods, id), type));
  for (const m of resonanceStats(tables, player.monsterGods)) {
    if (m.statType !== type) continue;
    g.value = f(g.value + f(m.value));
    g.multiplier = f(g.multiplier + f(m.multiplier));
    g.extraValue = f(g.extraValue + f(m.extraValue));
  }
  // The campsite bonus of each position's hero, by its rarity and star (none for a hero not owned or at star 0).
  for (const p of positions) g.multiplier = f(g.multiplier + campsiteBonus(tables, player, p?.heroId));
  g.value = f(g.value + f(gm * positions.length));
  return g;
}

/** The team's sum of one type, with the team bonuses, times the type's factor. */
function formationStat(tables, player, formation, type, factor, shared) {
  const slots = teamGods(player.monsterGods, formation.teamId);
  const key = GOD_STAT_KEY[type];
  let sum = 0;
  for (const position of formation.formationPosition || []) {
    sum = f(sum + positionStat(tables, player, position, type, shared));
    if (!slots || !key) continue;
    for (const id of slots) sum = f(sum + f(monsterGodSetting(tables, player.monsterGods, id)?.stats?.[key] || 0));
  }
  const g = teamBonus(tables, player, formation, type, slots);
  return f(f(f(g.extraValue) + f(f(sum + g.value) * f(f(g.multiplier / 100) + 1))) * factor);
}

/** The battle power of a formation of the player: the ceiling of the four weighted team stats' sum; 0 without a formation. */
function formationPower(tables, player, formation) {
  if (!formation) return 0;
  const shared = {
    formationHeroIds: (formation.formationPosition || []).map((p) => p.heroId),
    gallery: galleryStats(tables, player.gallery),
    spirit: spiritStats(tables, player.spirit),
    horoscope: horoscopeStats(tables, player.horoscope),
  };
  let total = 0;
  for (const [type, factor] of FACTORS) total = f(total + formationStat(tables, player, formation, type, factor, shared));
  return Math.ceil(total);
}

/** The player's NORMAL team 0 (the team the profile's power is of), or null. */
function profileFormation(user) {
  const userId = user.user?.userId;
  return (user.formations || []).find((fm) => fm.userId === userId && fm.formationType === NORMAL && fm.teamId === 0) || null;
}

/** The power of a user's state, as the profile shows it. */
function userPower(tables, user) {
  return formationPower(tables, user, profileFormation(user));
}

/** Sets the profile's power to the user's power; true (and the profile change noted) when it moved. */
function refreshPower(ctx, user = ctx.user) {
  if (!user?.profile) return false;
  const power = userPower(ctx.settings.byName, user);
  if (user.profile.power === power) return false;
  user.profile.power = power;
  ctx.profileChanged(user);
  return true;
}

module.exports = {
  formationPower, userPower, refreshPower, profileFormation,
  gearStats, gradeGearStats, gearMasterStats, soulSlotStats, soulRow, galleryStats, spiritStats, entryIdOf, horoscopeStats,
  monsterGod, monsterGodSetting, monsterGodTalentStats, resonanceStats, teamGods, skillStats, learnedSkills, titleRecord,
  SOUL_POSITION_NAMES, GEAR_TYPE_NAMES,
};

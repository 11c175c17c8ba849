'use strict';
// Teams for the simulator, built from a player's formation or from a stage's enemy rows.
//
// Team: {teamId, teamPower, units: [Unit], gods: [God]}
// Unit: {serialId?, heroId, enemyId?, position 0-5, level, star, rarity, skinId, name, sex, camp, job,
//        stats: {hp, atk, phyDef, magDef, speed, critRate, critDmg, hit, dodge, dmgIncrease, dmgReduction},
//        skills: {active: {skillId, kind} | null, passive: {skillId, kind} | null}, bonds: [bond name]}
// God:  {serialId?, godId, name, rarity, star, cd, requiredGodSP, hp, atk, skillId}
// Serial ids left out are drawn by the simulator. Percentages (critRate, critDmg, hit, dodge,
// dmgIncrease, dmgReduction) are whole percent.

const stats = require('../stats');
const power = require('../power');

const NORMAL = 0;

/** What a hero's skills do, by class (TANK, WARRIOR, RANGER, SUPPORT, BREAKER). */
const ACTIVE_BY_JOB = ['guard', 'burn', 'volley', 'heal', 'stun'];
const PASSIVE_BY_JOB = ['protect', 'fury', null, null, null];
const SPEED_BY_JOB = [90, 105, 120, 100, 110];
/** Hero stats the tables do not give. */
const HERO_COMBAT = { critRate: 10, critDmg: 150, hit: 100, dodge: 5, dmgIncrease: 0, dmgReduction: 0 };
/** Gods: the tables give no cool-down or cost. */
const GOD_CD = 2;
const GOD_SP_COST = 50;

/** Monster gods of the stages that have one (the enemy rows hold heroes only). */
const STAGE_GODS = Object.freeze({ 'D-1': [{ godId: '2002', rarity: 3, star: 2 }] });

function skillsOf(heroId, job) {
  return {
    active: ACTIVE_BY_JOB[job] ? { skillId: `${heroId}2`, kind: ACTIVE_BY_JOB[job] } : null,
    passive: PASSIVE_BY_JOB[job] ? { skillId: `${heroId}3`, kind: PASSIVE_BY_JOB[job] } : null,
  };
}

function heroRow(tables, heroId) {
  const row = stats.heroSetting(tables, heroId);
  if (!row) throw new Error(`no hero setting ${heroId}`);
  return row;
}

function god(tables, { godId, rarity, star }) {
  const row = (tables.MonsterGodSetting || []).find((r) => r.monsterGodId === godId && r.rarity === rarity && r.star === star);
  if (!row) throw new Error(`no monster god setting ${godId}/${rarity}/${star}`);
  return {
    godId, name: row.name, rarity, star, cd: GOD_CD, requiredGodSP: GOD_SP_COST,
    hp: row.stats.hp, atk: row.stats.atk, skillId: `${godId}1`,
  };
}

/**
 * The team of a player's formation.
 * @param {object} player {formation: UserFormation, heroes: UserHero[] (the roster),
 *   monsterGods?: {records: [{monsterGodId, rarity, star}], profiles: [{formationId, slot1, slot2, slot3}]}}
 *   (a profile's `formationId` is the team number as text), and for the team's power the rest of the
 *   player's state that lib/power.js reads (souls, gallery, spirit, horoscope, title)
 * @param {object} tables settings tables by name (rows as in content/ConfigData)
 */
function teamFromFormation({ formation, heroes = [], monsterGods, ...rest }, tables) {
  const positions = (formation.formationPosition || []).filter((p) => p.heroId);
  const formationHeroIds = (formation.formationPosition || []).map((p) => p.heroId);
  const units = positions.map((p) => {
    const row = heroRow(tables, p.heroId);
    const hero = heroes.find((h) => h && h.heroId === p.heroId) || stats.defaultHero(tables, p.heroId);
    // The position's full stats: the hero's and its grade's gears.
    const s = stats.allStats(tables, p, heroes, formationHeroIds);
    for (const [type, value] of Object.entries(power.gradeGearStats(tables, p))) s[type] = Math.fround((s[type] || 0) + value);
    return {
      heroId: p.heroId,
      position: p.positionType,
      level: p.positionGrade?.heroLevel ?? 1,
      star: hero.star,
      rarity: stats.effectiveRarity(hero),
      skinId: hero.skinId ?? '0',
      name: row.name,
      sex: row.gender,
      camp: row.campsite,
      job: row.heroType,
      stats: {
        hp: s[stats.HP], atk: s[stats.ATK], phyDef: s[stats.PHY_DEF], magDef: s[stats.MAG_DEF],
        speed: SPEED_BY_JOB[row.heroType] + Math.min(hero.star, 5), ...HERO_COMBAT,
      },
      skills: skillsOf(p.heroId, row.heroType),
      bonds: stats.kizunaOf(tables, p.heroId, heroes, formationHeroIds).names,
    };
  });
  const profile = (monsterGods?.profiles || []).find((pr) => pr.formationId === String(formation.teamId));
  const gods = [];
  for (const godId of profile ? [profile.slot1, profile.slot2, profile.slot3] : []) {
    const record = godId && (monsterGods.records || []).find((r) => r.monsterGodId === godId);
    if (record) gods.push(god(tables, { godId, rarity: record.rarity, star: record.star }));
  }
  return { teamId: formation.id, teamPower: power.formationPower(tables, { heroes, monsterGods, ...rest }, formation), units, gods };
}

/**
 * The enemy team of a stage: its EnemySetting rows in file order, and its monster gods.
 * @param {object} tables settings tables by name
 * @param {string} battleId e.g. "1-1"
 * @param {object} [options] {gods: [{godId, rarity, star}]} overrides the stage's gods
 */
function teamFromStage(tables, battleId, options = {}) {
  const rows = (tables.EnemySetting || []).filter((e) => e.battleId === battleId);
  if (!rows.length) throw new Error(`stage ${battleId} has no enemies`);
  const units = rows.map((e) => {
    const row = heroRow(tables, e.heroId);
    const s = e.stat;
    return {
      heroId: e.heroId,
      enemyId: e.enemyId,
      position: e.position,
      level: e.level,
      star: e.star,
      rarity: row.rarity,
      skinId: '0',
      name: row.name,
      sex: row.gender,
      camp: row.campsite,
      job: row.heroType,
      stats: {
        hp: s.hp, atk: s.atk, phyDef: s.def, magDef: s.mDef, speed: SPEED_BY_JOB[row.heroType] + Math.min(e.star, 5),
        critRate: s.critRate, critDmg: s.critDmg, hit: s.acc, dodge: s.dodge, dmgIncrease: s.dmgIncrease,
        dmgReduction: s.dmgReduction,
      },
      skills: skillsOf(e.heroId, row.heroType),
      bonds: [],
    };
  });
  const gods = (options.gods ?? STAGE_GODS[battleId] ?? []).map((g) => god(tables, g));
  return { teamId: battleId, teamPower: 0, units, gods };
}

/** The NORMAL formation of a team id among a user's formations, or null. */
function normalFormation(formations, userId, teamId) {
  return (formations || []).find((f) => f.userId === userId && f.formationType === NORMAL && f.teamId === teamId) || null;
}

module.exports = { teamFromFormation, teamFromStage, normalFormation, STAGE_GODS };

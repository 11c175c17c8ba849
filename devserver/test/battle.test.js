'use strict';
const test = require('node:test');
const assert = require('node:assert/strict');
const { simulate, teamFromFormation, teamFromStage, MAX_ROUNDS, records } = require('../lib/battle');
const { demoTables, demoPlayer, seededRandom } = require('../test-support/battle');

const { ActionDisplayType: A, InfoSkillType: K, DAMAGE_KINDS, END_REASON } = records;
/**
 * BattleEnd and the god actions stay out of this set, because checkLog demands that the executor
 * of these types is a unit and has a state entry.
 */
const ACTING = new Set([A.Attack, A.Skill, A.PassiveSkill, A.TriggerSkill]);
const tables = demoTables();

/**
 * The extra values are spread last, so a caller can override any of the defaults.
 */
const stats = (hp, atk, extra = {}) => ({
  hp, atk, phyDef: 40, magDef: 40, speed: 100, critRate: 30, critDmg: 150, hit: 100, dodge: 20, dmgIncrease: 0, dmgReduction: 0, ...extra,
});
/**
 * Skill ids come from the hero id plus a digit: '1001' gets the active skill '10012' and the
 * passive '10013'. Without a passive kind the passive stays null instead of becoming an object
 * with an empty kind.
 */
const unit = (heroId, position, job, s, active, passive = null) => ({
  heroId, position, level: 5, star: 2, rarity: 1, skinId: '0', name: heroId, sex: 0, camp: 0, job, stats: s,
  skills: { active: { skillId: `${heroId}2`, kind: active }, passive: passive && { skillId: `${heroId}3`, kind: passive } },
  bonds: [],
});
const god = (godId) => ({ godId, name: godId, rarity: 1, star: 1, cd: 2, requiredGodSP: 50, hp: 400, atk: 40, skillId: `${godId}1` });

/** A small fixed pair: a warrior and a healer with a god, against a guarding tank and a stunning breaker. */
function smallPair() {
  // Each call builds new objects, so a test may edit its pair, as the serial id test does, without
  // changing the teams of another test. Positions 0 and 2 leave a gap in the defending line.
  return [
    { teamId: 'A', teamPower: 0, units: [unit('1001', 0, 1, stats(1500, 160), 'burn', 'fury'), unit('1203', 1, 3, stats(1200, 110), 'heal')], gods: [god('2001')] },
    { teamId: 'D', teamPower: 0, units: [unit('1302', 0, 0, stats(1700, 90), 'guard', 'protect'), unit('1102', 2, 4, stats(1100, 130), 'stun')], gods: [] },
  ];
}

/**
 * A new random source is made from the seed on every call, so earlier battles cannot shift the
 * draws of this one. The extra options come last and may replace battleId or add maxRounds.
 */
function play(attack, defense, seed, extra = {}) {
  return simulate(attack, defense, { tables, random: seededRandom(seed), battleId: 'x', ...extra });
}
/**
 * Only the defenders depend on battleId; the attackers are the demo player's formation on every
 * stage.
 */
const stage = (battleId, seed) => play(teamFromFormation(demoPlayer(), tables), teamFromStage(tables, battleId), seed, { battleId });

/**
 * Replays a log's numbers the way the client adds them up and fails on the first one that does not:
 * HP stays within 0 and the maximum, no damage above the HP left and no heal above the HP missing,
 * each action's states hold what its infos did, the total is the sum of the hits, the dead never act
 * or get hit, every death has its Death action, and the log ends with one BattleEnd.
 */
function checkLog(log) {
  // The units map holds the running HP that the replay below changes, while side holds the serial
  // ids of units and gods together. One id used twice fails, even when a unit and a god of
  // opposite teams share it.
  const units = new Map();
  const side = new Map();
  for (const [team, isAttack] of [[log.attackTeam, true], [log.defenseTeam, false]]) {
    for (const h of team.heroes) {
      assert.ok(!units.has(h.serialId) && !side.has(h.serialId), `serial id ${h.serialId} twice`);
      units.set(h.serialId, { hp: h.stat.CURRENT_HP, max: h.stat.MAX_HP, dead: false });
      side.set(h.serialId, isAttack);
    }
    for (const g of team.gods) {
      assert.ok(!side.has(g.serialId), `serial id ${g.serialId} twice`);
      side.set(g.serialId, isAttack);
    }
  }
  // Remembers the first unit each buff serial id was seen on, across all rounds.
  const buffOwner = new Map();
  assert.equal(log.roundLogs[0].round, 0, 'round 0 first');
  log.roundLogs.forEach((r, i) => assert.equal(r.round, i, 'rounds in order'));
  // The rounds are joined into one list because HP, deaths and buff owners carry over from one
  // round to the next.
  const all = log.roundLogs.flatMap((r) => r.actions);
  const ends = all.filter((a) => a.displayType === A.BattleEnd);
  assert.equal(ends.length, 1, 'one BattleEnd');
  assert.equal(all.at(-1), ends[0], 'BattleEnd last');
  // Units whose state showed 0 HP and whose Death action has not come yet. The next action that is
  // not a Death fails while this set is filled, so deaths must follow directly, though several may
  // come in a row. BattleEnd is last and passes the same check, so a death missing at the very end
  // is found too.
  let pendingDeaths = new Set();

  for (const a of all) {
    const where = `action ${all.indexOf(a)} (${a.displayType})`;
    if (a.displayType === A.Death) {
      const u = units.get(a.executor);
      assert.ok(u && u.hp === 0 && !u.dead, `${where}: a Death of a unit at 0 HP, once`);
      u.dead = true;
      pendingDeaths.delete(a.executor);
      continue;
    }
    assert.equal(pendingDeaths.size, 0, `${where}: a unit at 0 HP without its Death action`);
    if (ACTING.has(a.displayType)) assert.ok(units.has(a.executor), `${where}: a unit acts`);
    // Checked before the infos are applied, so a unit may still fall through its own action.
    // Executors that are no units, such as a god or the end reason in BattleEnd, are skipped.
    if (units.has(a.executor)) assert.ok(units.get(a.executor).hp > 0, `${where}: the executor is alive`);
    let sum = 0;
    for (const info of a.infos) {
      const t = units.get(info.targetSerialId);
      if (DAMAGE_KINDS.has(info.skillType)) {
        assert.ok(t && t.hp > 0, `${where}: damage on a living unit`);
        // Each hit is measured against the HP left after the hits before it. On a unit with 100 HP
        // a hit of 60 leaves 40, so a second hit of 50 in the same action fails and may show 40 at
        // most.
        assert.ok(Number.isInteger(info.amount) && info.amount >= 0 && info.amount <= t.hp, `${where}: ${info.amount} of ${t.hp} HP`);
        t.hp -= info.amount;
        sum += info.amount;
      } else if (info.skillType === K.Heal) {
        assert.ok(t && t.hp > 0, `${where}: a heal on a living unit`);
        // A heal must already be cut to the missing HP: at 90 of 100 HP an amount of 15 fails and
        // 10 passes.
        assert.ok(Number.isInteger(info.amount) && info.amount >= 0 && t.hp + info.amount <= t.max, `${where}: heal ${info.amount}`);
        t.hp += info.amount;
        sum += info.amount;
      } else if (info.skillType === K.Evade) {
        assert.equal(info.amount, 0, `${where}: an evade has no amount`);
      }
    }
    // Damage and heals go into one total without a sign, so 50 damage and a heal of 20 make 70.
    assert.equal(a.amount, sum, `${where}: the total is the sum of the hits`);
    const stated = new Set(a.state.map((s) => s.ID));
    // Since each unit that is a target must have a state, a unit brought to 0 HP cannot escape the
    // loop below that records pending deaths.
    for (const info of a.infos) if (units.has(info.targetSerialId)) assert.ok(stated.has(info.targetSerialId), `${where}: target state`);
    if (ACTING.has(a.displayType)) assert.ok(stated.has(a.executor), `${where}: executor state`);
    for (const s of a.state) {
      const u = units.get(s.ID);
      // The states are compared after all infos of the action, so they must hold the HP at its end
      // and not after a single hit.
      assert.equal(s.CURRENT_HP, u.hp, `${where}: state HP of ${s.ID}`);
      assert.ok(s.CURRENT_HP >= 0 && s.CURRENT_HP <= s.MAX_HP, `${where}: HP within bounds`);
      assert.ok(s.CURRENT_SP >= 0 && s.CURRENT_SP <= s.MAX_SP, `${where}: SP within bounds`);
      if (s.CURRENT_HP === 0) assert.deepEqual(s.Buffs, [], `${where}: the dead keep no buffs`);
      for (const b of s.Buffs) {
        assert.ok(!side.has(b.serialId), `${where}: a buff serial id is a unit's`);
        // The fallback to the unit's own id lets a buff pass when it is seen for the first time;
        // from then on it must stay on that unit.
        assert.equal(buffOwner.get(b.serialId) ?? s.ID, s.ID, `${where}: a buff serial id on two units`);
        buffOwner.set(b.serialId, s.ID);
        // Passive buffs are exempt, as they may be listed without rounds left.
        assert.ok(b.isPassive || b.roundLeft > 0, `${where}: an expired buff still listed`);
      }
      if (u.hp === 0 && !u.dead) pendingDeaths.add(s.ID);
    }
    if (a.displayType === A.GodSkill || a.displayType === A.GodSPRegen) {
      assert.ok(a.teamState.length > 0, `${where}: team states`);
      for (const ts of a.teamState) assert.ok(ts.godSP >= 0 && ts.godSP <= 120, `${where}: god SP`);
    }
  }
  for (const r of log.roundLogs) {
    for (const st of [r.attackTeamState, r.defenseTeamState]) {
      assert.ok(st && Array.isArray(st.heroes) && Array.isArray(st.gods), 'round-end states');
    }
  }
  // BattleEnd carries the end reason in its executor field, not a serial id.
  const reason = ends[0].executor;
  // Judged by the replayed HP, so the result is tested against the hits themselves. A team counts
  // as alive while one of its units is above 0.
  const alive = (team) => team.heroes.some((h) => units.get(h.serialId).hp > 0);
  assert.equal(log.isWin, reason === END_REASON.atkWin);
  if (reason === END_REASON.atkWin) assert.ok(!alive(log.defenseTeam) && alive(log.attackTeam));
  else if (reason === END_REASON.defWin) assert.ok(!alive(log.attackTeam) && alive(log.defenseTeam));
  else {
    assert.equal(reason, END_REASON.roundLimit);
    assert.ok(alive(log.attackTeam) && alive(log.defenseTeam));
  }
  return reason;
}

const cases = [
  ['the small pair', (seed) => play(...smallPair(), seed)],
  ['the small pair, 3 rounds at most', (seed) => play(...smallPair(), seed, { maxRounds: 3 })],
  ['demo team against 1-1', (seed) => stage('1-1', seed)],
  ['demo team against 3-6', (seed) => stage('3-6', seed)],
  ['demo team against the showcase', (seed) => stage('D-1', seed)],
  ['demo team against the long stage', (seed) => stage('D-2', seed)],
];
for (const [name, run] of cases) {
  test(`every number of the log adds up: ${name}`, () => {
    // Three seeds for each of the six cases give 18 logs.
    for (const seed of [1, 2, 3]) checkLog(run(seed));
  });
}

test('the same inputs and seed give the same log; another seed another log', () => {
  for (const run of [(s) => play(...smallPair(), s), (s) => stage('D-1', s)]) {
    // Both runs build their teams anew, so equal logs cannot come from a shared object.
    assert.deepEqual(run(11), run(11));
    // Without this line a simulation that ignored its random source would pass.
    assert.notDeepEqual(run(11), run(12));
  }
});

test('round 0 places both teams and plays the passives and bonds', () => {
  const log = stage('D-1', 5);
  const round0 = log.roundLogs[0];
  // The length is tested first because every() is true for an empty list.
  assert.ok(round0.actions.length > 0 && round0.actions.every((a) => a.displayType === A.PassiveSkill));
  const banners = round0.actions.flatMap((a) => a.infos.map((i) => i.displayBattleEffectType));
  assert.ok(banners.includes('PassiveSkill') && banners.includes('Kizuna'));
  assert.equal(log.attackTeam.heroes.length, 5);
  assert.deepEqual(log.defenseTeam.heroes.map((h) => h.position), [0, 1, 2, 3, 4]);
  assert.equal(log.attackTeam.gods[0].godInfo.godId, '2001');
  assert.equal(log.defenseTeam.gods[0].godInfo.godId, '2002');
});

test('the showcase stage holds every kind the replay shows', () => {
  const log = stage('D-1', 7);
  // A god action names only its executor, so the side is found through the serial ids of the
  // attacking gods.
  const attackGods = new Set(log.attackTeam.gods.map((g) => g.serialId));
  const seen = new Set();
  log.roundLogs.forEach((r, i) => {
    for (const a of r.actions) {
      seen.add(`action ${a.displayType}`);
      if (a.displayType === A.GodSkill) seen.add(attackGods.has(a.executor) ? 'attacker god' : 'defender god');
      // Deaths in the last round and in earlier rounds get different keys, and the list below
      // demands both.
      if (a.displayType === A.Death) seen.add(i === log.roundLogs.length - 1 ? 'death at the end' : 'death mid-battle');
      if (a.displayType === A.Skill && a.skillId) seen.add(`skill ${tables.SkillDisplaySetting.find((s) => s.skillId === a.skillId)?.clipId}`);
      for (const info of a.infos) {
        seen.add(`info ${info.skillType}`);
        if (info.isCrit) seen.add('crit');
        if (info.immunedBuff) seen.add('immunity');
        if (info.buffGranted) seen.add(`buff ${info.buffGranted.buffId}`);
        if (info.buffRemoved.length) seen.add(`removal in ${a.displayType}`);
        if (info.displayBattleEffectType) seen.add(`banner ${info.displayBattleEffectType}`);
      }
    }
  });
  // All of these must occur in the one battle with seed 7. A change that shifts its course can
  // therefore fail here although the log is still consistent.
  const expected = [
    `action ${A.Attack}`, `action ${A.Skill}`, `action ${A.PassiveSkill}`, `action ${A.GodSkill}`, `action ${A.GodSPRegen}`,
    `action ${A.DOT}`, `action ${A.Heal}`, `action ${A.RemoveBuff}`, 'attacker god', 'defender god', 'skill skill1',
    `info ${K.Physical}`, `info ${K.Magical}`, `info ${K.Direct}`, `info ${K.PercentageDOT}`, `info ${K.Heal}`, `info ${K.GodDamage}`,
    `info ${K.SharedDamage}`, `info ${K.Evade}`, 'crit', 'immunity', `removal in ${A.Skill}`, `removal in ${A.RemoveBuff}`,
    'death mid-battle', 'death at the end',
    ...['B001', 'B002', 'B003', 'B004', 'B101', 'B102', 'B103'].map((b) => `buff ${b}`),
    ...['ActiveSkill', 'PassiveSkill', 'Kizuna', 'Buff', 'Debuff'].map((b) => `banner ${b}`),
  ];
  // Comparing the missing keys with an empty list makes a failure print exactly what did not
  // occur.
  assert.deepEqual(expected.filter((k) => !seen.has(k)), []);
  // Effect names are plain names (the client builds bundle paths of them); skills, buffs and banners name rows the client has.
  const plain = /^[A-Za-z0-9_-]*$/;
  // The pattern accepts an empty name, but no slash, dot or space. A value that is not a string
  // fails as well.
  for (const info of log.roundLogs.flatMap((r) => r.actions).flatMap((a) => a.infos)) {
    for (const name of [info.effectId, info.displayEffect, info.displayEffectOnTarget]) assert.match(name, plain);
  }
  const skillIds = new Set(tables.SkillDisplaySetting.map((s) => s.skillId));
  const buffIds = new Set(tables.BuffDisplaySetting.map((b) => b.buffId));
  for (const a of log.roundLogs.flatMap((r) => r.actions)) {
    if (a.skillId) assert.ok(skillIds.has(a.skillId), a.skillId);
    for (const info of a.infos) if (info.buffGranted) assert.ok(buffIds.has(info.buffGranted.buffId));
  }
});

test('the long stage ends on the round limit', () => {
  const log = stage('D-2', 3);
  // Round 0 has its own entry in front of the fought rounds, hence the one more.
  assert.equal(log.roundLogs.length, MAX_ROUNDS + 1);
  assert.equal(log.roundLogs.at(-1).actions.at(-1).executor, END_REASON.roundLimit);
  // Reaching the limit with both sides alive does not count as a win for the attacker.
  assert.equal(log.isWin, false);
});

test('serial ids given by the caller are kept and must be unique', () => {
  // The same two teams are edited step by step below, so the order of these checks matters.
  const [a, d] = smallPair();
  a.units[0].serialId = 'hero-a';
  d.gods = [{ ...god('2002'), serialId: 'god-d' }];
  const log = play(a, d, 1);
  assert.equal(log.attackTeam.heroes[0].serialId, 'hero-a');
  assert.equal(log.defenseTeam.gods[0].serialId, 'god-d');
  // The attacker already holds this id, which shows that uniqueness spans both teams and not just
  // one.
  d.units[0].serialId = 'hero-a';
  assert.throws(() => play(a, d, 1), /used twice/);
  // Emptying the units also takes the duplicate away, so only the missing unit is left to complain
  // about.
  assert.throws(() => play(a, { ...d, units: [] }, 1), /needs a unit/);
  assert.throws(() => teamFromStage(tables, 'no-such-stage'), /no enemies/);
});

'use strict';
// The battle simulator: two teams in, one complete battle log out. Pure: it reads only its arguments
// and draws every chance from the random function it is given, so the same inputs and the same random
// sequence give the same log.
//
// Rules, kept simple and complete:
// - Round 0 places both teams and plays the passives (permanent buffs) and the bond banners.
// - Each round: every side with gods gains god SP, then the next god of each side in rotation casts
//   when it is ready (cool-down 0) and the side can pay; then the living units act once each, fastest
//   first (ties: the attacking side, then the lower position). A stunned unit skips its turn. A unit
//   with full SP casts its active skill, otherwise it attacks the front-most living enemy and gains SP.
// - Round end: damage over time and regeneration tick, every buff loses a round and expires at 0,
//   gods cool down.
// - A unit that reaches 0 HP dies at once (a Death action follows the action that killed it) and loses
//   its buffs; the battle ends as soon as one side has nobody left, or after the last round.
// Every amount is a whole number no larger than the HP it takes or the HP missing, and every action
// lists the states of the units it touched after it.

const R = require('./records');
const { ActionDisplayType: A, InfoSkillType: K, BattleEffectType: B, BattleEffectDisplayPhase: PHASE } = R;

const MAX_ROUNDS = 15;
const MAX_SP = 100;
const START_SP = 50;
const ATTACK_SP = 50;
const GOD_SP_REGEN = 25;
const GOD_SP_MAX = 120;
const SHARE_RATE = 0.3;
const BANNER_SECONDS = 1.5;
const BUFF_BANNER_SECONDS = 1;

// What each buff does; the display rows (names, buff or debuff) come from BuffDisplaySetting.
const BUFF = Object.freeze({
  atkUp: 'B001', // ATK + buff %
  defUp: 'B002', // both defences + buff %
  guard: 'B003', // shares damage taken by allies, immune to debuffs
  regen: 'B004', // heals buff HP at round end
  burn: 'B101', // buff damage at round end
  stun: 'B102', // skips turns
  poison: 'B103', // buff % of maximum HP at round end
});
/** What a heal cleanses: the stun; damage over time runs out by itself. */
const CLEANSED = new Set([BUFF.stun]);

const SUPPORT = 3;
const STAT_KEYS = ['hp', 'atk', 'phyDef', 'magDef', 'speed', 'critRate', 'critDmg', 'hit', 'dodge', 'dmgIncrease', 'dmgReduction'];

/** Serial ids in UUID form, drawn from the battle's random and unique within the battle. */
function serialIds(random, taken) {
  const hex = (n) => Math.floor(random() * 16 ** n).toString(16).padStart(n, '0');
  return () => {
    for (;;) {
      const y = (8 + Math.floor(random() * 4)).toString(16);
      const id = `${hex(8)}-${hex(4)}-4${hex(3)}-${y}${hex(3)}-${hex(6)}${hex(6)}`;
      if (!taken.has(id)) {
        taken.add(id);
        return id;
      }
    }
  };
}

function reserve(taken, id) {
  if (!id) return null;
  if (taken.has(id)) throw new Error(`serial id ${id} is used twice`);
  taken.add(id);
  return id;
}

function buildSide(team, isAttack, taken) {
  const units = (team.units || []).map((u) => {
    for (const k of STAT_KEYS) {
      if (!Number.isFinite(u.stats?.[k])) throw new Error(`unit ${u.heroId} has no ${k}`);
    }
    return {
      serialId: reserve(taken, u.serialId),
      isAttack,
      heroId: u.heroId,
      enemyId: u.enemyId || '',
      position: u.position,
      level: u.level,
      star: u.star,
      rarity: u.rarity,
      skinId: u.skinId ?? '0',
      name: u.name ?? '',
      sex: u.sex ?? 0,
      camp: u.camp ?? 0,
      job: u.job ?? 0,
      maxHp: u.stats.hp,
      hp: u.stats.hp,
      maxSp: MAX_SP,
      sp: START_SP,
      ...Object.fromEntries(STAT_KEYS.slice(1).map((k) => [k, u.stats[k]])),
      active: u.skills?.active || null,
      passive: u.skills?.passive || null,
      bonds: u.bonds || [],
      buffs: [],
      acted: false,
    };
  });
  const positions = new Set();
  for (const u of units) {
    if (!(u.position >= 0 && u.position <= 5) || positions.has(u.position)) throw new Error(`bad position ${u.position}`);
    positions.add(u.position);
  }
  units.sort((a, b) => a.position - b.position);
  const gods = (team.gods || []).map((g, i) => ({
    serialId: reserve(taken, g.serialId),
    godId: g.godId,
    name: g.name ?? '',
    rarity: g.rarity ?? 0,
    star: g.star ?? 0,
    cd: g.cd,
    requiredGodSP: g.requiredGodSP,
    maxHp: g.hp ?? 0,
    atk: g.atk ?? 0,
    skillId: g.skillId ?? '',
    position: i,
    roundLeft: 0,
  }));
  return { teamId: team.teamId, teamPower: team.teamPower ?? 0, isAttack, units, gods, godSP: 0, nextGod: 0 };
}

/**
 * Simulates one battle.
 * @param {object} attack team shown on the left (see teams.js for the shape)
 * @param {object} defense team shown on the right
 * @param {object} options {tables, random, battleId?, background?, maxRounds?, outcome?}: `random` returns floats in [0, 1);
 *   an `outcome` object gets the end the log shows only in its actions: {rounds, attack: [{hp, maxHp}], defense: [...]}
 * @returns {object} the battle log (BattleLog)
 */
function simulate(attack, defense, options) {
  const { tables = {}, random } = options;
  if (typeof random !== 'function') throw new Error('simulate needs a random function');
  const maxRounds = options.maxRounds ?? MAX_ROUNDS;
  const taken = new Set();
  const sides = [buildSide(attack, true, taken), buildSide(defense, false, taken)];
  const newId = serialIds(random, taken);
  for (const side of sides) {
    for (const u of side.units) u.serialId ||= newId();
    for (const g of side.gods) g.serialId ||= newId();
  }
  if (!sides[0].units.length || !sides[1].units.length) throw new Error('each team needs a unit');
  const battle = new Battle(sides, tables, random, newId);
  const log = {
    isWin: false,
    userDetail: null,
    opponentDetail: null,
    background: options.background ?? '',
    battleId: options.battleId ?? '',
    attackTeam: R.teamLog(sides[0]),
    defenseTeam: R.teamLog(sides[1]),
    roundLogs: [],
  };
  battle.play(maxRounds, log.roundLogs);
  log.isWin = battle.winner === 0;
  if (options.outcome) {
    const units = (side) => side.units.map((u) => ({ hp: Math.max(0, u.hp), maxHp: u.maxHp }));
    Object.assign(options.outcome, { rounds: log.roundLogs.length - 1, attack: units(sides[0]), defense: units(sides[1]) });
  }
  return log;
}

class Battle {
  constructor(sides, tables, random, newId) {
    this.sides = sides;
    this.random = random;
    this.newId = newId;
    this.skillNames = byKey(tables.SkillDisplaySetting, 'skillId');
    this.buffRows = byKey(tables.BuffDisplaySetting, 'buffId');
    this.winner = null;
    this.actions = null;
  }

  play(maxRounds, rounds) {
    this.actions = [];
    this.openingRound();
    rounds.push(this.closeRound(0));
    for (let round = 1; round <= maxRounds && this.winner === null; round++) {
      this.actions = [];
      this.playRound();
      if (this.winner === null) this.roundEnd();
      if (this.winner === null && round === maxRounds) this.end(1, R.END_REASON.roundLimit);
      rounds.push(this.closeRound(round));
    }
  }

  closeRound(round) {
    return {
      round,
      actions: this.actions,
      attackTeamState: R.roundEndTeamState(this.sides[0]),
      defenseTeamState: R.roundEndTeamState(this.sides[1]),
    };
  }

  // ---------------------------------------------------------------------------------------- round 0

  openingRound() {
    for (const side of this.sides) {
      for (const u of side.units) {
        const infos = [];
        if (u.passive) {
          const buff = this.passiveBuff(u);
          infos.push(R.actionInfo({
            sourceSerialId: u.serialId, targetSerialId: u.serialId, skillId: u.passive.skillId, skillType: K.SPDebuff,
            displayEffect: u.passive.kind === 'protect' ? 'fx_guard' : 'fx_fury',
            displayBattleEffectType: B.PassiveSkill, displayBattleEffectText: this.skillName(u.passive.skillId),
            displayBattleEffectPhase: PHASE.Instant, displayBattleEffectDuration: BANNER_SECONDS,
            buffGranted: buff, buffId: buff.buffId,
          }));
        }
        for (const name of u.bonds) {
          infos.push(R.actionInfo({
            sourceSerialId: u.serialId, targetSerialId: u.serialId, skillType: K.SPDebuff,
            displayBattleEffectType: B.Kizuna, displayBattleEffectText: name,
            displayBattleEffectPhase: PHASE.Instant, displayBattleEffectDuration: BANNER_SECONDS,
          }));
        }
        if (!infos.length) continue;
        this.push({
          executor: u.serialId, source: u.serialId, targets: [u.serialId], displayType: A.PassiveSkill,
          skillId: u.passive?.skillId ?? '', infos, state: [u],
        });
      }
    }
  }

  passiveBuff(u) {
    // Passive buffs last the whole battle; their rounds left only time their effect on screen.
    if (u.passive.kind === 'protect') return this.grant(u, u, BUFF.guard, 0, 99, true);
    return this.grant(u, u, BUFF.atkUp, 15, 99, true);
  }

  // ---------------------------------------------------------------------------------------- rounds

  playRound() {
    for (const side of this.sides) if (side.gods.length) this.godSpRegen(side);
    for (const side of this.sides) {
      if (this.winner !== null) return;
      this.godTurn(side);
    }
    const order = this.living().sort((a, b) =>
      b.speed - a.speed || (a.isAttack === b.isAttack ? 0 : a.isAttack ? -1 : 1) || a.position - b.position);
    for (const u of order) u.acted = false;
    for (const u of order) {
      if (this.winner !== null) return;
      if (u.hp <= 0) continue;
      if (!this.has(u, BUFF.stun)) {
        if (u.sp >= u.maxSp && u.active) this.castSkill(u);
        else this.attack(u);
      }
      u.acted = true;
    }
  }

  roundEnd() {
    const order = this.living();
    for (const u of order) {
      if (u.hp > 0) this.dotTick(u);
      if (this.winner !== null) return;
    }
    for (const u of order) if (u.hp > 0) this.regenTick(u);
    for (const u of order) if (u.hp > 0) this.expire(u);
    for (const side of this.sides) for (const g of side.gods) if (g.roundLeft > 0) g.roundLeft--;
  }

  // ---------------------------------------------------------------------------------------- gods

  godSpRegen(side) {
    side.godSP = Math.min(GOD_SP_MAX, side.godSP + GOD_SP_REGEN);
    this.push({
      executor: side.gods[side.nextGod].serialId, displayType: A.GodSPRegen, teamState: this.teamStates(),
    });
  }

  godTurn(side) {
    if (!side.gods.length) return;
    const god = side.gods[side.nextGod];
    if (god.roundLeft > 0 || side.godSP < god.requiredGodSP) return;
    const targets = this.enemiesOf(side).filter((u) => u.hp > 0);
    if (!targets.length) return;
    side.godSP -= god.requiredGodSP;
    god.roundLeft = god.cd;
    side.nextGod = (side.nextGod + 1) % side.gods.length;
    const infos = [];
    for (const t of targets) {
      const amount = Math.min(Math.max(1, Math.floor(4 * god.atk * (300 / (300 + t.phyDef)) * this.spread())), t.hp);
      t.hp -= amount;
      infos.push(R.actionInfo({
        sourceSerialId: god.serialId, targetSerialId: t.serialId, skillId: god.skillId, skillType: K.GodDamage,
        displayEffectOnTarget: `fx_god_${god.godId}`, amount,
      }));
    }
    const dead = targets.filter((t) => t.hp <= 0);
    for (const t of dead) this.dies(t);
    this.push({
      executor: god.serialId, source: god.serialId, targets: targets.map((t) => t.serialId), displayType: A.GodSkill,
      showAnimation: true, skillId: god.skillId, infos, state: targets, teamState: this.teamStates(),
    });
    this.afterDeaths(dead, god.serialId);
  }

  teamStates() {
    return this.sides.filter((s) => s.gods.length).map(R.teamStateLog);
  }

  // ---------------------------------------------------------------------------------------- units

  attack(u) {
    const target = this.front(u);
    if (!target) return;
    u.sp = Math.min(u.maxSp, u.sp + ATTACK_SP);
    const hit = this.strike(u, target, 1, '');
    this.finishAction(u, A.Attack, '', hit.infos, hit.touched);
  }

  castSkill(u) {
    const skill = u.active;
    const infos = [R.actionInfo({
      sourceSerialId: u.serialId, targetSerialId: u.serialId, skillId: skill.skillId, skillType: K.SPDebuff, amount: u.sp,
      displayBattleEffectType: B.ActiveSkill, displayBattleEffectText: this.skillName(skill.skillId),
      displayBattleEffectPhase: PHASE.Instant, displayBattleEffectDuration: BANNER_SECONDS,
    })];
    u.sp = 0;
    const touched = [];
    const onEnemy = (target, mult, effect, debuff) => {
      const hit = this.strike(u, target, mult, skill.skillId, effect);
      if (!hit.evaded && debuff && target.hp > 0) this.debuff(u, target, debuff, hit.infos[0], !!debuff.banner);
      infos.push(...hit.infos);
      touched.push(...hit.touched);
    };
    switch (skill.kind) {
      case 'burn': {
        const t = this.front(u);
        if (t) onEnemy(t, 2, 'fx_fire_hit', { buffId: BUFF.burn, buff: Math.floor(0.3 * this.atkOf(u)), rounds: 2, banner: true });
        break;
      }
      case 'stun': {
        const t = this.front(u);
        if (t) onEnemy(t, 1.5, 'fx_stun_hit', { buffId: BUFF.stun, buff: 0, rounds: t.acted ? 2 : 1, banner: true });
        break;
      }
      case 'volley':
        for (const t of this.enemiesOf(u).filter((e) => e.hp > 0)) {
          if (t.hp > 0) onEnemy(t, 0.7, 'fx_arrow_hit', { buffId: BUFF.poison, buff: 5, rounds: 2 });
        }
        break;
      case 'guard': {
        const t = this.front(u);
        if (t) onEnemy(t, 1.2, 'fx_shield_hit', null);
        const buff = this.grant(u, u, BUFF.defUp, 30, 2, false);
        infos.push(R.actionInfo({
          sourceSerialId: u.serialId, targetSerialId: u.serialId, skillId: skill.skillId, skillType: K.SPDebuff,
          displayEffect: 'fx_guard', buffGranted: buff, buffId: buff.buffId, ...this.banner(buff.buffId),
        }));
        touched.push(u);
        break;
      }
      case 'heal':
        for (const ally of this.alliesOf(u).filter((a) => a.hp > 0)) {
          const amount = Math.min(Math.floor(1.2 * this.atkOf(u) * this.spread()), ally.maxHp - ally.hp);
          ally.hp += amount;
          const removed = ally.buffs.filter((b) => CLEANSED.has(b.buffId));
          ally.buffs = ally.buffs.filter((b) => !CLEANSED.has(b.buffId));
          const regen = this.grant(u, ally, BUFF.regen, Math.floor(0.4 * this.atkOf(u)), 2, false);
          infos.push(R.actionInfo({
            sourceSerialId: u.serialId, targetSerialId: ally.serialId, skillId: skill.skillId, skillType: K.Heal, amount,
            displayEffectOnTarget: 'fx_heal', buffGranted: regen, buffRemoved: removed, buffId: regen.buffId,
          }));
          touched.push(ally);
        }
        break;
      default:
        throw new Error(`unknown skill kind ${skill.kind}`);
    }
    this.finishAction(u, A.Skill, skill.skillId, infos, touched);
  }

  /** Pushes an action of `u` with the states of every unit it touched, then the deaths it caused. */
  finishAction(u, displayType, skillId, infos, touched) {
    const units = unique([u, ...touched]);
    const dead = units.filter((t) => t.hp <= 0 && !t.dead);
    for (const t of dead) this.dies(t);
    const targets = unique(touched.filter((t) => t !== u || displayType === A.Skill)).map((t) => t.serialId);
    this.push({
      executor: u.serialId, source: u.serialId, targets, displayType, showAnimation: true, skillId, infos, state: units,
    });
    this.afterDeaths(dead, u.serialId);
  }

  /**
   * One hit: an evade, or damage (critical or not) of which a guarding ally takes a share.
   * Returns {evaded, infos, touched}; the HP is already taken off.
   */
  strike(u, target, mult, skillId, effect = '') {
    const base = { sourceSerialId: u.serialId, targetSerialId: target.serialId, skillId, displayEffectOnTarget: effect };
    const evade = Math.max(0, Math.min(60, target.dodge - (u.hit - 100))) / 100;
    if (this.random() < evade) {
      return { evaded: true, infos: [R.actionInfo({ ...base, skillType: K.Evade, displayEffectOnTarget: '' })], touched: [target] };
    }
    const magical = u.job === SUPPORT;
    const def = this.defOf(target, magical);
    let raw = this.atkOf(u) * mult * (300 / (300 + def)) * (1 + (u.dmgIncrease - target.dmgReduction) / 100) * this.spread();
    const isCrit = this.random() < u.critRate / 100;
    if (isCrit) raw = (raw * u.critDmg) / 100;
    raw = Math.max(1, Math.floor(raw));
    const guardian = this.alliesOf(target).find((a) => a !== target && a.hp > 0 && this.has(a, BUFF.guard));
    const shared = guardian ? Math.floor(raw * SHARE_RATE) : 0;
    const amount = Math.min(raw - shared, target.hp);
    target.hp -= amount;
    const infos = [R.actionInfo({ ...base, skillType: magical ? K.Magical : K.Physical, amount, isCrit })];
    const touched = [target];
    if (guardian && shared > 0) {
      const part = Math.min(shared, guardian.hp);
      guardian.hp -= part;
      infos.push(R.actionInfo({
        sourceSerialId: u.serialId, targetSerialId: guardian.serialId, skillId: guardian.passive?.skillId ?? '',
        skillType: K.SharedDamage, amount: part, isCrit,
      }));
      touched.push(guardian);
    }
    return { evaded: false, infos, touched };
  }

  /** Puts a debuff on the info's target, or records the target's immunity on the info. */
  debuff(u, target, { buffId, buff, rounds }, info, banner) {
    if (this.has(target, BUFF.guard)) {
      info.immunedBuff = buffId;
      info.buffId = buffId;
      Object.assign(info, {
        displayBattleEffectType: B.Buff, displayBattleEffectText: '免疫', displayBattleEffectPhase: PHASE.AttackEnd,
        displayBattleEffectDuration: BUFF_BANNER_SECONDS,
      });
      return;
    }
    const granted = this.grant(u, target, buffId, buff, rounds, false);
    info.buffGranted = R.buffInfo(granted);
    info.buffId = buffId;
    if (banner) Object.assign(info, this.banner(buffId));
  }

  banner(buffId) {
    const row = this.buffRows.get(buffId);
    return {
      displayBattleEffectType: row?.buffType === 1 ? B.Debuff : B.Buff,
      displayBattleEffectText: row?.name ?? buffId,
      displayBattleEffectPhase: PHASE.AttackEnd,
      displayBattleEffectDuration: BUFF_BANNER_SECONDS,
    };
  }

  /** Adds a buff instance, or renews the one of that id the unit has (same serial id). */
  grant(source, target, buffId, buff, roundLeft, isPassive) {
    let b = target.buffs.find((x) => x.buffId === buffId);
    if (b) Object.assign(b, { buff, roundLeft, source: source.serialId });
    else target.buffs.push((b = { buff, buffId, serialId: this.newId(), roundLeft, isPassive, source: source.serialId }));
    return b;
  }

  // ---------------------------------------------------------------------------------------- round end

  dotTick(u) {
    const infos = [];
    for (const b of u.buffs) {
      if (u.hp <= 0) break;
      let amount;
      let kind;
      if (b.buffId === BUFF.burn) [amount, kind] = [b.buff, K.Direct];
      else if (b.buffId === BUFF.poison) [amount, kind] = [Math.floor((u.maxHp * b.buff) / 100), K.PercentageDOT];
      else continue;
      amount = Math.min(Math.max(1, amount), u.hp);
      u.hp -= amount;
      infos.push(R.actionInfo({
        sourceSerialId: b.source, targetSerialId: u.serialId, skillType: kind, amount, buffId: b.buffId,
        effectId: b.buffId,
      }));
    }
    if (!infos.length) return;
    const dead = u.hp <= 0 ? [u] : [];
    for (const t of dead) this.dies(t);
    this.push({
      executor: u.serialId, source: infos[0].sourceSerialId, targets: [u.serialId], displayType: A.DOT, infos, state: [u],
    });
    this.afterDeaths(dead, infos[0].sourceSerialId);
  }

  regenTick(u) {
    const regen = u.buffs.find((b) => b.buffId === BUFF.regen);
    if (!regen) return;
    const amount = Math.min(regen.buff, u.maxHp - u.hp);
    if (amount <= 0) return;
    u.hp += amount;
    this.push({
      executor: u.serialId, source: regen.source, targets: [u.serialId], displayType: A.Heal,
      infos: [R.actionInfo({
        sourceSerialId: regen.source, targetSerialId: u.serialId, skillType: K.Heal, amount, buffId: regen.buffId,
        effectId: regen.buffId,
      })],
      state: [u],
    });
  }

  expire(u) {
    const removed = [];
    for (const b of u.buffs) {
      if (b.isPassive) continue;
      b.roundLeft--;
      if (b.roundLeft <= 0) removed.push(b);
    }
    if (!removed.length) return;
    u.buffs = u.buffs.filter((b) => !removed.includes(b));
    this.push({
      executor: u.serialId, source: u.serialId, targets: [u.serialId], displayType: A.RemoveBuff,
      infos: [R.actionInfo({
        sourceSerialId: u.serialId, targetSerialId: u.serialId, skillType: K.SPDebuff,
        buffRemoved: removed.map((b) => ({ ...b, roundLeft: 0 })), buffId: removed[0].buffId,
      })],
      state: [u],
    });
  }

  // ---------------------------------------------------------------------------------------- deaths and the end

  dies(u) {
    u.hp = 0;
    u.sp = 0;
    u.buffs = [];
    u.dead = true;
  }

  afterDeaths(dead, source) {
    for (const u of dead) {
      this.push({ executor: u.serialId, source, targets: [u.serialId], displayType: A.Death, state: [u] });
    }
    if (this.winner !== null) return;
    if (this.sides[1].units.every((u) => u.hp <= 0)) this.end(0, R.END_REASON.atkWin);
    else if (this.sides[0].units.every((u) => u.hp <= 0)) this.end(1, R.END_REASON.defWin);
  }

  end(winner, reason) {
    this.winner = winner;
    this.push({ executor: reason, displayType: A.BattleEnd });
  }

  // ---------------------------------------------------------------------------------------- helpers

  push(o) {
    this.actions.push(R.actionLog({
      ...o,
      state: (o.state || []).map(R.statLog),
      infos: o.infos || [],
    }));
  }

  living() {
    return this.sides.flatMap((s) => s.units).filter((u) => u.hp > 0);
  }

  /** The units of a unit's own side (or of a side). */
  alliesOf(u) {
    return this.sides[u.isAttack ? 0 : 1].units;
  }

  enemiesOf(u) {
    return this.sides[u.isAttack ? 1 : 0].units;
  }

  front(u) {
    return this.enemiesOf(u).find((e) => e.hp > 0) || null;
  }

  has(u, buffId) {
    return u.buffs.some((b) => b.buffId === buffId);
  }

  atkOf(u) {
    const up = u.buffs.find((b) => b.buffId === BUFF.atkUp);
    return u.atk * (1 + (up ? up.buff : 0) / 100);
  }

  defOf(u, magical) {
    const up = u.buffs.find((b) => b.buffId === BUFF.defUp);
    return (magical ? u.magDef : u.phyDef) * (1 + (up ? up.buff : 0) / 100);
  }

  /** A damage or heal roll between 95 % and 105 %. */
  spread() {
    return 0.95 + 0.1 * this.random();
  }

  skillName(skillId) {
    return this.skillNames.get(skillId)?.name ?? skillId;
  }
}

function byKey(rows, key) {
  const map = new Map();
  for (const row of rows || []) if (!map.has(row[key])) map.set(row[key], row);
  return map;
}

function unique(list) {
  return [...new Set(list)];
}

module.exports = { simulate, MAX_ROUNDS, MAX_SP, BUFF };

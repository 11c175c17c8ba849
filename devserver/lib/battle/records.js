'use strict';
// The battle-log records as the client reads them: every key present, in the client's declared order,
// enums as integers. Only these constructors build log objects, so a log always has one shape.

const ActionDisplayType = Object.freeze({
  Attack: 0, Skill: 1, BattleEnd: 2, PassiveSkill: 3, TriggerSkill: 4, GodSkill: 5, PetSkill: 6, DOT: 7, Heal: 8,
  Aura: 9, Death: 10, Shield: 11, Strengthen: 12, Evade: 13, SyncStat: 14, GodSPRegen: 15, AddBuff: 16,
  RemoveBuff: 17, SPRegen: 18,
});

/**
 * DAMAGE_KINDS below lists these values as bare numbers, so renumbering a kind here without
 * changing that set would make shownTotal add up the wrong amounts.
 */
const InfoSkillType = Object.freeze({
  Physical: 0, Magical: 1, TrueDamage: 2, ReflectDamage: 3, Direct: 4, Shield: 5, Heal: 6, SPRegen: 7,
  SPDebuff: 8, PercentageDOT: 9, GodDamage: 10, SharedDamage: 11, Evade: 12,
});

/** Kinds whose amount takes HP off the target. */
const DAMAGE_KINDS = new Set([0, 1, 2, 3, 4, 9, 10, 11]);

/**
 * Unlike the integer enums above, the values are the names themselves as text; actionInfo uses ''
 * when an effect has none of them.
 */
const BattleEffectType = Object.freeze({
  Kizuna: 'Kizuna', Soul: 'Soul', Buff: 'Buff', Debuff: 'Debuff', ActiveSkill: 'ActiveSkill',
  PassiveSkill: 'PassiveSkill', Line: 'Line',
});

const BattleEffectDisplayPhase = Object.freeze({ Instant: 0, AttackEnd: 1 });

const END_REASON = Object.freeze({ atkWin: 'Atk Win', defWin: 'Def Win', roundLimit: 'Over round limit' });

/**
 * Copies the fields into a new object, so a later countdown of the buff's roundLeft leaves entries
 * already logged unchanged.
 */
function buffInfo(b) {
  return { buff: b.buff, buffId: b.buffId, serialId: b.serialId, roundLeft: b.roundLeft, isPassive: b.isPassive };
}

/**
 * Reads HP, SP and buffs at the moment of the call, so it has to be called again after each change
 * that a log should show.
 */
function statLog(unit) {
  return {
    ID: unit.serialId,
    MAX_HP: unit.maxHp,
    CURRENT_HP: unit.hp,
    MAX_SP: unit.maxSp,
    CURRENT_SP: unit.sp,
    Buffs: unit.buffs.map(buffInfo),
  };
}

/**
 * The stat block has the keys of statLog but mostly fixed values: current HP repeats maxHp, SP is
 * 0 and the buff list is empty.
 */
function godLog(god) {
  return {
    godInfo: {
      godId: god.godId,
      name: god.name,
      rarity: god.rarity,
      star: god.star,
      CD: god.cd,
      requiredGodSP: god.requiredGodSP,
    },
    serialId: god.serialId,
    position: god.position,
    roundLeft: god.roundLeft,
    stat: { ID: god.serialId, MAX_HP: god.maxHp, CURRENT_HP: god.maxHp, MAX_SP: 0, CURRENT_SP: 0, Buffs: [] },
  };
}

function heroLog(unit) {
  return {
    heroInfo: {
      heroId: unit.heroId,
      rarity: unit.rarity,
      star: unit.star,
      skinId: unit.skinId,
      name: unit.name,
      sex: unit.sex,
      camp: unit.camp,
      job: unit.job,
    },
    serialId: unit.serialId,
    position: unit.position,
    stat: statLog(unit),
  };
}

/**
 * `bosses` stays an empty list so that the key is present even though no boss is ever filled in
 * here.
 */
function teamLog(side) {
  return {
    teamId: side.teamId,
    teamPower: side.teamPower,
    heroes: side.units.map(heroLog),
    bosses: [],
    gods: side.gods.map(godLog),
  };
}

function teamStateLog(side) {
  return { teamId: side.teamId, godSP: side.godSP, gods: side.gods.map(godLog) };
}

/**
 * Slimmer than teamLog: heroes carry only their buffs and gods only their roundLeft, with no HP or
 * SP.
 */
function roundEndTeamState(side) {
  return {
    heroes: side.units.map((u) => ({ heroId: u.heroId, serialId: u.serialId, buffs: u.buffs.map(buffInfo) })),
    gods: side.gods.map((g) => ({ godId: g.godId, serialId: g.serialId, roundLeft: g.roundLeft })),
    bosses: [],
  };
}

/** One effect on one target; fields not given stay empty. */
function actionInfo(o) {
  // The defaults use ??, so a given 0, false or '' is kept and only null or undefined is replaced.
  // skillType has no default: left out, it stays undefined, JSON drops the key and shownTotal
  // skips the amount.
  return {
    effectId: o.effectId ?? '',
    sourceSerialId: o.sourceSerialId ?? '',
    targetSerialId: o.targetSerialId ?? '',
    skillId: o.skillId ?? '',
    skillType: o.skillType,
    displayEffect: o.displayEffect ?? '',
    displayEffectAttachJoint: o.displayEffectAttachJoint ?? '',
    displayEffectOnTarget: o.displayEffectOnTarget ?? '',
    displayEffectOnTargetAttachJoint: o.displayEffectOnTargetAttachJoint ?? '',
    displayBattleEffectType: o.displayBattleEffectType ?? '',
    displayBattleEffectText: o.displayBattleEffectText ?? '',
    displayBattleEffectPhase: o.displayBattleEffectPhase ?? BattleEffectDisplayPhase.Instant,
    displayBattleEffectDuration: o.displayBattleEffectDuration ?? 0,
    immunedBuff: o.immunedBuff ?? '',
    amount: o.amount ?? 0,
    addTarget: o.addTarget ?? false,
    isCrit: o.isCrit ?? false,
    buffGranted: o.buffGranted ? buffInfo(o.buffGranted) : null,
    buffRemoved: (o.buffRemoved || []).map(buffInfo),
    buffId: o.buffId ?? '',
  };
}

/** The amount an action shows in total: its damage and heal amounts. */
function shownTotal(infos) {
  // Damage and healing add up without sign, and other kinds are skipped: Physical 120, Heal 30 and
  // Shield 50 give 150.
  let sum = 0;
  for (const i of infos) if (DAMAGE_KINDS.has(i.skillType) || i.skillType === InfoSkillType.Heal) sum += i.amount;
  return sum;
}

function actionLog(o) {
  // The list is kept, not copied, while its total is taken now: an info pushed to it afterwards
  // would show in `infos` but not in `amount`.
  const infos = o.infos || [];
  return {
    executor: o.executor,
    source: o.source ?? '',
    targets: o.targets || [],
    displayType: o.displayType,
    showAnimation: o.showAnimation ?? false,
    skillId: o.skillId ?? '',
    infos,
    amount: shownTotal(infos),
    state: o.state || [],
    teamState: o.teamState || [],
  };
}

module.exports = {
  ActionDisplayType, InfoSkillType, DAMAGE_KINDS, BattleEffectType, BattleEffectDisplayPhase, END_REASON,
  buffInfo, statLog, godLog, heroLog, teamLog, teamStateLog, roundEndTeamState, actionInfo, actionLog, shownTotal,
};

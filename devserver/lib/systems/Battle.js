'use strict';
// Battles: the server simulates both teams and hands back the whole battle log; the client only replays it.
// "Battle:NormalBattle" (a stage battle): the player's NORMAL team against the stage's enemies; the result
// waits, as the user's pending battle, for the battle's end to be claimed ("Battle:NormalBattleEnd"); the campaign's
// rules (current stage, stamina, unlock requirements, win grants) are in lib/stages.js.
// "Battle:TutorBattle" (the newbie tutorial's scripted battle): a fixed demo team, strong enough to win,
// against the first stage's enemies, simulated once; only before the tutorial's battle is done.

const { simulate, teamFromFormation, teamFromStage, normalFormation } = require('../battle');
const { TUTORIAL_STEPS } = require('../economy');
const stages = require('../stages');
const { countBattles } = require('../quests');

const STAGE_BATTLE_TYPE = '0';
const NORMAL = 'NORMAL';

const TUTOR_STAGE = '1-1';
const TUTOR_LEVEL = 60;
const TUTOR_STAR = 5;
const TUTOR_HEROES = ['1001', '1102', '1301', '1002', '1203'];

/**
 * The stage's rows, or a refusal: an unknown stage, a hard one while hard chapters are locked, a stage other than
 * the player's current one (no skipping, no replays; the demo chapter excepted), and a stage whose unlock
 * requirement the team does not meet.
 */
function playableStage(ctx, battleId, formation) {
  const rows = stages.stageRows(ctx.settings, battleId);
  if (!rows) ctx.refuse('Battle_StageNotFound');
  if (stages.isDemo(rows.chapter)) return rows;
  const p = ctx.user.profile;
  if (rows.chapter.difficulty === stages.HARD && (p.level || 0) <= stages.HARD_LEVEL) ctx.refuse('ChapterHardLockedTips');
  if (!stages.isCurrent(p, rows)) ctx.refuse('Battle_StageLocked');
  if (stages.isBattleLocked(ctx.settings, p, formation, battleId)) ctx.refuse('BattleUnlockRequirementTips');
  return rows;
}

/** The tutorial's team: a formation of the fixed heroes at the top level and star. */
function tutorTeam(tables) {
  const rows = tables.HeroSettings || [];
  const heroes = TUTOR_HEROES.map((heroId) => {
    const row = rows.find((r) => r.heroId === heroId);
    if (!row) throw new Error(`no hero setting ${heroId} for the tutorial battle`);
    return { heroId, rarity: row.rarity, grade: 0, star: TUTOR_STAR, awakening: 0 };
  });
  const formation = {
    id: 'tutor',
    formationPosition: heroes.map((h, i) => ({ heroId: h.heroId, positionType: i, positionGrade: { heroLevel: TUTOR_LEVEL, heroTalent: 5 } })),
  };
  return teamFromFormation({ formation, heroes }, tables);
}

module.exports = {
  // BattleStartParam {battleId, battleType, formationType, teamId} → BattleStartResponse {record, log}.
  'Battle:NormalBattle': (ctx) => {
    const battleId = ctx.text('battleId', 40);
    if (ctx.params.battleType !== STAGE_BATTLE_TYPE) ctx.refuse('Bad request: battleType');
    if (ctx.params.formationType !== NORMAL) ctx.refuse('Bad request: formationType');
    const teamId = ctx.int('teamId', 0, 99);
    const formation = normalFormation(ctx.user.formations, ctx.userId, teamId);
    const { stage } = playableStage(ctx, battleId, formation);
    stages.regenerateAp(ctx);
    if ((ctx.user.profile.ap || 0) < stages.staminaCost()) ctx.refuse('Battle_NotEnoughAp');
    if (!formation || !(formation.formationPosition || []).some((p) => p.heroId)) ctx.refuse('Battle_TeamEmpty');

    const tables = ctx.settings.byName;
    const attack = teamFromFormation({ formation, heroes: ctx.user.heroes || [], monsterGods: ctx.user.monsterGods }, tables);
    const defense = teamFromStage(tables, battleId);
    const log = simulate(attack, defense, { tables, random: () => ctx.random.float(), battleId, background: stage.background });

    const now = ctx.clock.iso();
    const battles = (ctx.user.battles ??= { pending: null, challengeCount: {} });
    const challengeCount = (battles.challengeCount[battleId] = (battles.challengeCount[battleId] || 0) + 1);
    const heroIds = new Set(attack.units.map((u) => u.heroId));
    const record = {
      id: ctx.newId(),
      userId: ctx.userId,
      battleId,
      battleResult: log.isWin,
      battlePower: attack.teamPower,
      challengeCount,
      heroList: (ctx.user.heroes || []).filter((h) => heroIds.has(h.heroId)),
      lastUpdate: now,
      createTime: now,
    };
    // Kept for the claim of the battle's end (a new battle replaces an unclaimed one).
    battles.pending = { id: record.id, battleId, isWin: log.isWin, createTime: now };
    return { record, log };
  },

  // BattleEndParam {battleId} → BattleEndResponse {expGain, rewards}: the pending battle's end, claimed once.
  // The battle counts for the quests, won or lost. A win takes the stamina, grants the stage's (or its chapter's) experience and rewards (and the chapter's
  // completeReward after its last stage) and moves the progress on; a loss changes nothing and costs nothing.
  'Battle:NormalBattleEnd': (ctx) => {
    const battleId = ctx.text('battleId', 40);
    const battles = ctx.user.battles;
    const pending = battles?.pending;
    if (!pending || pending.battleId !== battleId) ctx.refuse('Battle_NoPendingBattle');
    battles.pending = null;
    countBattles(ctx, [pending]);
    const rows = stages.stageRows(ctx.settings, battleId);
    if (!pending.isWin || !rows || stages.isDemo(rows.chapter)) return { expGain: 0, rewards: [] };

    const p = ctx.user.profile;
    stages.regenerateAp(ctx);
    ctx.pay([{ assetType: 'USER_ENERGY', assetId: '0', amount: stages.staminaCost() }], 'Battle_NotEnoughAp');
    const grant = stages.winGrant(battleId, rows.chapter.chapterId);
    const last = rows.stage.index >= stages.lastStageIndex(ctx.settings, rows.chapter.chapterId);
    const rewards = [...(grant.rewards || [])];
    if (last) rewards.push(...(rows.chapter.completeReward || []));
    if (grant.exp > 0) ctx.grant([{ assetType: 'USER_EXP', assetId: '0', amount: grant.exp }]);
    const given = ctx.grant(rewards);
    stages.advance(p, rows, last);
    ctx.profileChanged();
    return { expGain: grant.exp, rewards: given };
  },

  'Battle:TutorBattle': (ctx) => {
    const progress = ctx.user.profile.tutorialProgress || {};
    const battleStep = TUTORIAL_STEPS.indexOf('Tutorial_Battle');
    if (Object.keys(progress).some((k) => TUTORIAL_STEPS.indexOf(k) >= battleStep)) ctx.refuse('Tutorial battle already fought');
    const tables = ctx.settings.byName;
    const log = simulate(tutorTeam(tables), teamFromStage(tables, TUTOR_STAGE), { tables, random: () => ctx.random.float(), battleId: 'Tutor' });
    return { log };
  },
};

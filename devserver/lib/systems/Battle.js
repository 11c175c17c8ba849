'use strict';
// Battles: the server simulates both teams and hands back the whole battle log; the client only replays it.
// "Battle:NormalBattle" (a stage battle): the player's NORMAL team against the stage's enemies; the result
// waits, as the user's pending battle, for the battle's end to be claimed.
// "Battle:TutorBattle" (the newbie tutorial's scripted battle): a fixed demo team, strong enough to win,
// against the first stage's enemies, simulated once; only before the tutorial's battle is done.

const { simulate, teamFromFormation, teamFromStage, normalFormation } = require('../battle');
const { TUTORIAL_STEPS } = require('../economy');

const STAGE_BATTLE_TYPE = '0';
const NORMAL = 'NORMAL';

const TUTOR_STAGE = '1-1';
const TUTOR_LEVEL = 60;
const TUTOR_STAR = 5;
const TUTOR_HEROES = ['1001', '1102', '1301', '1002', '1203'];

/** The stage's row, or a refusal: unknown stages and stages beyond the player's progress are refused. */
function playableStage(ctx, battleId) {
  const stage = ctx.settings.row('BattleSetting', { battleId });
  if (!stage) ctx.refuse('Battle_StageNotFound');
  const chapter = ctx.settings.row('ChapterSetting', { chapterId: stage.chapterId });
  if (!chapter) ctx.refuse('Battle_StageNotFound');
  // Progress names the stage to play next: chapter N, stage index I (hard chapters keep their own).
  const hard = chapter.difficulty === 1;
  const p = ctx.user.profile || {};
  const [progressChapter, progressIndex] = hard ? [p.HChapter ?? 0, p.HBattleIndex ?? 0] : [p.chapter ?? 0, p.battleIndex ?? 0];
  if (chapter.index > progressChapter || (chapter.index === progressChapter && stage.index > progressIndex)) ctx.refuse('Battle_StageLocked');
  return stage;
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
    const stage = playableStage(ctx, battleId);
    const formation = normalFormation(ctx.user.formations, ctx.userId, teamId);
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

  'Battle:TutorBattle': (ctx) => {
    const progress = ctx.user.profile.tutorialProgress || {};
    const battleStep = TUTORIAL_STEPS.indexOf('Tutorial_Battle');
    if (Object.keys(progress).some((k) => TUTORIAL_STEPS.indexOf(k) >= battleStep)) ctx.refuse('Tutorial battle already fought');
    const tables = ctx.settings.byName;
    const log = simulate(tutorTeam(tables), teamFromStage(tables, TUTOR_STAGE), { tables, random: () => ctx.random.float(), battleId: 'Tutor' });
    return { log };
  },
};

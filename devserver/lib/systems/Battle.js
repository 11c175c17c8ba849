'use strict';
// Battles: the server simulates both teams and hands back the whole battle log; the client only replays it.
// "Battle:NormalBattle" (a stage battle): the player's NORMAL team against the stage's enemies; the result
// waits, as the user's pending battle, for the battle's end to be claimed.
// "Battle:NormalBattleEnd" claims the pending battle's end once: a win grants the stage's rewards and
// experience (world.stageRewards, by stage, else its "default") and moves the progress on a first clear.
// "Battle:TutorBattle" (the newbie tutorial's scripted battle): a fixed demo team, strong enough to win,
// against the first stage's enemies, simulated once; only before the tutorial's battle is done.

const { simulate, teamFromFormation, teamFromStage, normalFormation } = require('../battle');
const { TUTORIAL_STEPS } = require('../economy');
const { grant, AssetType } = require('../assets');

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

/** The stage after `stage` in play order: the next of its chapter, else the first of the next chapter of the same difficulty. */
function nextStage(ctx, stage, chapter) {
  const same = ctx.settings.row('BattleSetting', { chapterId: stage.chapterId, index: stage.index + 1 });
  if (same) return { chapter: chapter.index, index: same.index };
  const next = (ctx.settings.byName.ChapterSetting || []).find((c) => c.index === chapter.index + 1 && c.difficulty === chapter.difficulty);
  return next ? { chapter: next.index, index: 1 } : null;
}

/** A first clear of the stage the progress names moves the progress to the stage after it. */
function advanceProgress(ctx, battleId) {
  const stage = ctx.settings.row('BattleSetting', { battleId });
  const chapter = stage && ctx.settings.row('ChapterSetting', { chapterId: stage.chapterId });
  if (!chapter) return;
  const p = ctx.user.profile;
  const [c, b] = chapter.difficulty === 1 ? ['HChapter', 'HBattleIndex'] : ['chapter', 'battleIndex'];
  if ((p[c] ?? 0) !== chapter.index || (p[b] ?? 0) !== stage.index) return;
  const next = nextStage(ctx, stage, chapter);
  if (!next) return;
  p[c] = next.chapter;
  p[b] = next.index;
  ctx.profileChanged();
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

  // BattleEndParam {battleId} → BattleEndResponse {expGain, rewards}. Only the pending battle of that id, once.
  'Battle:NormalBattleEnd': (ctx) => {
    const battleId = ctx.text('battleId', 40);
    const battles = ctx.user.battles;
    const pending = battles?.pending;
    if (!pending || pending.battleId !== battleId) ctx.refuse('Battle_NoPendingBattle');
    battles.pending = null;
    if (!pending.isWin) return { expGain: 0, rewards: [] };
    const table = ctx.world.stageRewards || {};
    const row = table[battleId] || table.default || { exp: 0, rewards: [] };
    const rewards = grant(ctx, ctx.user, row.rewards || []);
    const expGain = row.exp || 0;
    if (expGain > 0) grant(ctx, ctx.user, [{ assetType: AssetType.USER_EXP, assetId: '0', amount: expGain }]);
    advanceProgress(ctx, battleId);
    return { expGain, rewards };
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

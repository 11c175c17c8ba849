'use strict';
// Stage battles: the server simulates the player's team against the stage's enemies and hands back the
// whole battle log; the client only replays it. The result waits, as the user's pending battle, for the
// battle's end to be claimed.

const { simulate, teamFromFormation, teamFromStage, normalFormation } = require('../battle');

const STAGE_BATTLE_TYPE = '0';
const NORMAL = 'NORMAL';

/** The stage's chapter row, or a refusal: unknown stages and stages beyond the player's progress are refused. */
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
};

'use strict';
// The campaign's chapter rewards: a progress reward for a battle the player has passed, a bonus reward
// for a chapter completed; each once.

const { hasPassed } = require('../economy');

const HARD = 1;

const stateOf = (ctx) => (ctx.user.chapter ||= { progress: [], bonus: [] });

module.exports = {
  'Chapter:GetChapterBonusHistory': (ctx) => ctx.user.chapter?.bonus || [],

  'Chapter:GetChapterClaimRewardHistory': (ctx) => {
    const chapterId = ctx.text('chapterId', 32);
    return (ctx.user.chapter?.progress || []).filter((h) => h.chapterId === chapterId);
  },

  // A passed battle's claim, once: one without a reward row is recorded and grants nothing (the battle scene
  // claims after every win).
  'Chapter:ClaimChapterProgressReward': (ctx) => {
    const chapterId = ctx.text('chapterId', 32);
    const count = ctx.int('count', 0, 1000);
    const chapter = ctx.settings.row('ChapterSetting', { chapterId });
    if (!chapter) ctx.refuse('Bad request: chapterId');
    if (!hasPassed(ctx.user.profile, chapter.index, count, chapter.difficulty === HARD)) ctx.refuse('Chapter_StageNotPassed');
    const history = { userId: ctx.userId, chapterId, count };
    const progress = (stateOf(ctx).progress ||= []);
    if (progress.some((h) => h.chapterId === chapterId && h.count === count)) ctx.refuse('Chapter_ProgressClaimed');
    const row = ctx.settings.row('ChapterProgressReward', { chapterId, count });
    if (row) ctx.grant(row.rewards || []);
    progress.push(history);
    return { history };
  },

  'Chapter:ClaimChapterBonusReward': (ctx) => {
    const settingId = ctx.text('settingId', 32);
    const row = ctx.settings.row('ChapterBonusRewardSetting', { settingId });
    if (!row) ctx.refuse('Bad request: settingId');
    const p = ctx.user.profile;
    const reached = (row.mode === HARD ? p.HChapter : p.chapter) || 0;
    if (reached <= row.requiredChapter) ctx.refuse('Chapter_NotReached');
    const bonus = (stateOf(ctx).bonus ||= []);
    if (bonus.includes(settingId)) ctx.refuse('Chapter_BonusClaimed');
    ctx.grant(row.rewards || []);
    bonus.push(settingId);
    return { history: { settingId } };
  },
};

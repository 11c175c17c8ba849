'use strict';
// Achievements: progress by the client's rules (lib/quests.js), each reward once.

const { questState, heroHistory, achievementHistory, achievementProgress, progressData } = require('../quests');

/**
 * Only active rows are listed, so an id claimed earlier whose row is now inactive drops out of the
 * reply though it stays in the claimed array.
 */
const list = (ctx) => {
  const claimed = questState(ctx).achievements;
  return { achievementList: ctx.settings.table('AchievementSettings').filter((r) => r.active).map((r) => ({ achievementId: r.achievementId, isClaimed: claimed.includes(r.achievementId) })) };
};

module.exports = {
  'Achievement:GetAchievementList': (ctx) => list(ctx),

  'Achievement:GetUserHistory': (ctx) => ({ userHistory: achievementHistory(ctx), userHeroHistory: heroHistory(ctx) }),

  'Achievement:ClaimReward': (ctx) => {
    const row = ctx.settings.row('AchievementSettings', { achievementId: ctx.text('achievementId', 50) });
    // The steps below read `row` unguarded, so they rely on `refuse` not returning.
    if (!row || !row.active) ctx.refuse('Achievement_NotFound');
    const q = questState(ctx);
    if (q.achievements.includes(row.achievementId)) ctx.refuse('Achievement_Claimed');
    // Progress is worked out afresh at the claim: with a count of 10, 9 is refused and 10 passes.
    if (achievementProgress(progressData(ctx), row) < row.count) ctx.refuse('Achievement_NotComplete');
    // The duplicate check above reads this array, and so does the list sent back.
    q.achievements.push(row.achievementId);
    ctx.grant(row.reward || []);
    return list(ctx);
  },
};

'use strict';
// Weekly quests: a quest's reward once its count is reached and its unlock met, once a week.

const { questState, grantQuestRewards, questUnlocked } = require('../quests');

/**
 * Quests come from the settings table, so one without a progress record is still listed, with
 * count 0 and unclaimed.
 */
const response = (ctx) => {
  const q = questState(ctx);
  return {
    weeklyQuestList: ctx.settings.table('WeeklyQuestSettings').map((row) => ({
      questId: row.questId, count: q.weekly[row.questId]?.count || 0, isClaimed: !!q.weekly[row.questId]?.isClaimed, orderId: row.orderId,
    })),
  };
};

module.exports = {
  'WeeklyQuest:GetWeeklyQuestList': (ctx) => response(ctx),

  'WeeklyQuest:ClaimReward': (ctx) => {
    const row = ctx.settings.row('WeeklyQuestSettings', { questId: ctx.text('questId', 50) });
    if (!row) ctx.refuse('Quest_NotFound');
    if (!questUnlocked(ctx, row)) ctx.refuse('Quest_Locked');
    const record = questState(ctx).weekly[row.questId];
    if (record?.isClaimed) ctx.refuse('Quest_Claimed');
    // A quest with no record has no progress yet and is refused like one whose count is short;
    // past this line the record exists.
    if (!record || record.count < row.count) ctx.refuse('Quest_NotComplete');
    // Marked before the reply is built, so the returned list already shows this quest as claimed.
    record.isClaimed = true;
    grantQuestRewards(ctx, row.rewardList || []);
    return response(ctx);
  },
};

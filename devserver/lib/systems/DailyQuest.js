'use strict';
// Daily quests and the day's activity points: a quest's reward once its count is reached, once a
// day; each activity point reward once the day's points reach it, one claim at a time. Counters in lib/quests.js.

const { questState, grantQuestRewards, questUnlocked } = require('../quests');

const rowOf = (ctx, questId) => ctx.settings.row('DailyQuestSettings', { questId });

/** The day's quests in table order, and the day's activity points. */
function response(ctx) {
  const q = questState(ctx);
  return {
    dailyQuestList: ctx.settings.table('DailyQuestSettings').map((row) => ({
      questId: row.questId, count: q.daily[row.questId]?.count || 0, isClaimed: !!q.daily[row.questId]?.isClaimed, orderId: row.orderId,
    })),
    dailyActivePointRecord: { activityPoint: q.activityPoint },
  };
}

function claim(ctx, questIds) {
  const q = questState(ctx);
  const rows = questIds.map((id) => (typeof id === 'string' && rowOf(ctx, id)) || ctx.refuse('Quest_NotFound'));
  if (new Set(questIds).size !== questIds.length) ctx.refuse('Bad request: questIdList');
  for (const row of rows) {
    const record = q.daily[row.questId];
    if (!questUnlocked(ctx, row)) ctx.refuse('Quest_Locked');
    if (record?.isClaimed) ctx.refuse('Quest_Claimed');
    if (!record || record.count < row.count) ctx.refuse('Quest_NotComplete');
  }
  for (const row of rows) {
    q.daily[row.questId].isClaimed = true;
    grantQuestRewards(ctx, row.rewardList || []);
  }
  return response(ctx);
}

module.exports = {
  'DailyQuest:GetDailyQuestList': (ctx) => response(ctx),
  'DailyQuest:ClaimReward': (ctx) => claim(ctx, [ctx.text('questId', 50)]),
  'DailyQuest:ClaimMultiReward': (ctx) => {
    const ids = ctx.list('questIdList', 100);
    if (!ids.length) ctx.refuse('Bad request: questIdList');
    return claim(ctx, ids);
  },

  // The next activity reward not taken today, once the day's points reach it (the lowest first).
  'DailyQuest:ClaimPointReward': (ctx) => {
    const q = questState(ctx);
    const next = [...ctx.settings.table('DailyActivityRewardSettings')].sort((a, b) => a.activityPoint - b.activityPoint)
      .find((r) => !q.claimedPoints.includes(r.id));
    if (!next || next.activityPoint > q.activityPoint) ctx.refuse('Quest_NoPointReward');
    q.claimedPoints.push(next.id);
    return { rewards: ctx.grant(next.rewardList || []) };
  },
};

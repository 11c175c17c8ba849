'use strict';
// Daily quests and the day's activity points: a quest's reward once its count is reached, once a
// day; activity point rewards once the day's points reach them. Counters in lib/quests.js.

const { questState, grantQuestRewards } = require('../quests');
const { hasPassed } = require('../economy');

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

/** Whether the player may see the quest: past its battle, at its level, account day, guild and tower floor (the client's rule). */
function unlocked(ctx, row) {
  const u = row.unlockParam || {};
  const p = ctx.user.profile;
  if (u.BattleId && u.BattleId !== '0') {
    const parts = u.BattleId.replaceAll('H', '').split('-').map(Number);
    if (!Number.isInteger(parts[0]) || !Number.isInteger(parts.at(-1))) return false;
    if (!hasPassed(p, parts[0], parts.at(-1), u.BattleId.startsWith('H'))) return false;
  }
  if ((p.level || 0) < (u.UserLv || 0)) return false;
  if (u.CreateUserDay && (!p.createTime || ctx.clock.daysSince(Date.parse(p.createTime)) < u.CreateUserDay)) return false;
  if (u.IsJoinGuild && !p.joinGuild) return false;
  return (ctx.user.tower?.level || 0) >= (u.TowerFloor || 0);
}

function claim(ctx, questIds) {
  const q = questState(ctx);
  const rows = questIds.map((id) => (typeof id === 'string' && rowOf(ctx, id)) || ctx.refuse('Quest_NotFound'));
  if (new Set(questIds).size !== questIds.length) ctx.refuse('Bad request: questIdList');
  for (const row of rows) {
    const record = q.daily[row.questId];
    if (!unlocked(ctx, row)) ctx.refuse('Quest_Locked');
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

  // Every activity reward the day's points reach and not yet taken today.
  'DailyQuest:ClaimPointReward': (ctx) => {
    const q = questState(ctx);
    const rows = ctx.settings.table('DailyActivityRewardSettings').filter((r) => r.activityPoint <= q.activityPoint && !q.claimedPoints.includes(r.id));
    if (!rows.length) ctx.refuse('Quest_NoPointReward');
    q.claimedPoints.push(...rows.map((r) => r.id));
    return { rewards: ctx.grant(rows.flatMap((r) => r.rewardList || [])) };
  },
};

'use strict';
// The three-day arena (lib/threeDayArena.js): after the event of the player's server ends, the player claims
// one personal reward, once, whose `requiredRank` the rank held at the end meets.

const { windowOf, keepEndedRanks, finalRank } = require('../threeDayArena');

const iso = (ms) => new Date(ms).toISOString();
const record = (ctx) => (ctx.user.threeDayArena ??= { claimedRewardList: [] });

module.exports = {
  'ThreeDayArena:GetRecord': (ctx) => {
    const w = windowOf(ctx, ctx.user.profile.serverPrefix);
    return { eventRecord: { startTime: iso(w.startMs), endTime: iso(w.endMs) }, claimedRewardList: record(ctx).claimedRewardList };
  },

  'ThreeDayArena:ClaimPersonReward': (ctx) => {
    const rewardId = ctx.int('rewardId', 0, 1e6);
    const rec = record(ctx);
    const rank = finalRank(ctx, ctx.user);
    if (rank === null) ctx.refuse('ThreeDayArena_EventNotEnded');
    if (rec.claimedRewardList.length) ctx.refuse('ThreeDayArena_RewardClaimed');
    const row = ctx.settings.row('ThreeDayArenaPersonRewardSetting', { rewardId });
    if (!row) ctx.refuse('Bad request: rewardId');
    if (rank > row.requiredRank) ctx.refuse('ThreeDayArena_RankNotEnough');
    rec.claimedRewardList = [rewardId];
    return { rewards: ctx.grant(row.rewardList) };
  },

  // The ladder is kept as the end passes, whatever request comes next.
  tick(ctx, fromMs, toMs) {
    for (const s of ctx.world.servers?.servers || []) {
      const { endMs } = windowOf(ctx, s.serverPrefix);
      if (fromMs < endMs && endMs <= toMs) keepEndedRanks(ctx);
    }
  },
};

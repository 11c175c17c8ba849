'use strict';
// The three-day arena: an event over the local arena's ladder that runs for `duration` days from the
// server's opening and ends at `endTime` seconds into its last day. After it ends, the player claims
// one personal reward, once, whose `requiredRank` the player's rank meets.

const { ownRank } = require('../ladder');

const DAY_MS = 24 * 3600 * 1000;

function eventWindow(ctx) {
  const s = ctx.settings.table('ThreeDayArenaSetting')[0] || { duration: 3, endTime: 75600 };
  const server = (ctx.world.servers?.servers || []).find((x) => x.serverPrefix === ctx.user.profile.serverPrefix);
  const start = Date.parse(server?.releaseDate ?? '2025-01-01T00:00:00.000Z');
  const midnight = start - (start % DAY_MS);
  return { startTime: new Date(start).toISOString(), endTime: new Date(midnight + s.duration * DAY_MS + s.endTime * 1000).toISOString() };
}

const record = (ctx) => (ctx.user.threeDayArena ??= { claimedRewardList: [] });

module.exports = {
  'ThreeDayArena:GetRecord': (ctx) => ({ eventRecord: eventWindow(ctx), claimedRewardList: record(ctx).claimedRewardList }),

  'ThreeDayArena:ClaimPersonReward': (ctx) => {
    const rewardId = ctx.int('rewardId', 0, 1e6);
    const rec = record(ctx);
    if (ctx.clock.nowMs() < Date.parse(eventWindow(ctx).endTime)) ctx.refuse('ThreeDayArena_EventNotEnded');
    if (rec.claimedRewardList.length) ctx.refuse('ThreeDayArena_RewardClaimed');
    const row = ctx.settings.row('ThreeDayArenaPersonRewardSetting', { rewardId });
    if (!row) ctx.refuse('Bad request: rewardId');
    if (ownRank(ctx) > row.requiredRank) ctx.refuse('ThreeDayArena_RankNotEnough');
    rec.claimedRewardList = [rewardId];
    return { rewards: ctx.grant(row.rewardList) };
  },
};

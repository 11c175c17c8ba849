'use strict';
// The newbie skin event: once the player reaches the event's level it runs for its duration;
// the target hero's stars are the progress, and each reward is claimed once its requirement is met.

function setting(ctx) {
  return ctx.settings.table('NewbieSkinEventSetting')[0] || null;
}

/** The record {id, userId, expiryTime, process, claimRecord, sentMail}, or null before the event starts for the player. */
function eventRecord(ctx) {
  const row = setting(ctx);
  if (!row) return null;
  let r = ctx.user.skinEvent;
  if (!r) {
    if ((ctx.user.profile.level || 0) < row.requireUserLevel) return null;
    r = ctx.user.skinEvent = {
      id: ctx.newId(), userId: ctx.userId, expiryTime: new Date(ctx.clock.nowMs() + row.duration * 1000).toISOString(), process: 0, claimRecord: [], sentMail: false,
    };
  }
  const hero = (ctx.user.heroes || []).find((h) => h.heroId === row.heroId);
  r.process = hero?.star || 0;
  return r;
}

module.exports = {
  'NewbieSkinEvent:GetUserData': (ctx) => ({ userRecord: eventRecord(ctx), rewards: [] }),

  'NewbieSkinEvent:Claim': (ctx) => {
    const rewardId = ctx.int('rewardId', 0, 1e6);
    const record = eventRecord(ctx);
    const row = ctx.settings.row('NewbieSkinEventRewardSetting', { rewardId });
    if (!record || !row || row.eventId !== setting(ctx).eventId) ctx.refuse('SkinEvent_NotFound');
    if (Date.parse(record.expiryTime) <= ctx.clock.nowMs()) ctx.refuse('SkinEvent_Expired');
    if (record.claimRecord.includes(rewardId)) ctx.refuse('SkinEvent_Claimed');
    if (record.process < row.require) ctx.refuse('SkinEvent_NotReached');
    record.claimRecord.push(rewardId);
    return { userRecord: record, rewards: ctx.grant(row.rewards || []).map((r) => ({ ...r, amountType: 0, minAmount: 0, maxAmount: 0 })) };
  },
};

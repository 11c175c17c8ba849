'use strict';
// The new player's check-in: day 1 is the day of the account's creation, counted by daily resets,
// for eight days. Today's day is free; a past day not taken costs its row's gems; a future day waits.

const EVENT_MS = 691200 * 1000;

module.exports = {
  'CheckinReward:GetTakenRecords': (ctx) => ({ records: (ctx.user.checkinReward?.taken || []).map((day) => ({ day })) }),

  'CheckinReward:GetTodayReward': (ctx) => {
    const day = ctx.int('day', 1, 1000);
    const shown = ctx.int('requriedGem', 0, 1e9);
    const created = Date.parse(ctx.user.profile.createTime);
    if (!Number.isFinite(created) || ctx.clock.nowMs() - created > EVENT_MS) ctx.refuse('CheckIn_EventEnded');
    const row = ctx.settings.row('CheckinRewardSetting', { day });
    if (!row) ctx.refuse('Bad request: day');
    const todayIndex = ctx.clock.daysSince(created) + 1;
    if (day > todayIndex) ctx.refuse('CheckIn_NotYet');
    const taken = ((ctx.user.checkinReward ||= { taken: [] }).taken ||= []);
    if (taken.includes(day)) ctx.refuse('CheckIn_AlreadyTaken');
    const gems = day === todayIndex ? 0 : row.lateGetRequiredGem;
    // No one pays more than the page showed.
    if (shown < gems) ctx.refuse('CheckIn_CostChanged');
    if (gems > 0) ctx.pay([{ assetType: 'GEM', assetId: '0', amount: gems }], 'CheckIn_NotEnoughGem');
    taken.push(day);
    return { day, requriedGem: gems, rewards: ctx.grant(row.rewards || []) };
  },
};

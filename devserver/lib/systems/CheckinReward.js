'use strict';
// The new player's check-in. Day 0 is the daily period (21:00 to 21:00 UTC) in which the account
// was made, day n the n-th one after it. A day is free during its own period, and afterwards, until
// the event ends, claimed late for its row's gems. The event ends at the last daily reset before
// 691200 s (eight days) after the creation, the same moment the client counts down to.

const { dayStart, DAY } = require('../clock');

const EVENT_MS = 691200 * 1000;

/** The end of day n's period: T(n). */
const periodEnd = (created, day) => dayStart(created + (day + 1) * DAY);

/** The end of the event: E. */
const eventEnd = (created) => dayStart(created + EVENT_MS);

module.exports = {
  'CheckinReward:GetTakenRecords': (ctx) => ({ records: (ctx.user.checkinReward?.taken || []).map((day) => ({ day })) }),

  'CheckinReward:GetTodayReward': (ctx) => {
    const day = ctx.int('day', 0, 1000);
    const shown = ctx.int('requriedGem', 0, 1e9);
    const created = Date.parse(ctx.user.profile.createTime);
    const now = ctx.clock.nowMs();
    if (!Number.isFinite(created) || now >= eventEnd(created)) ctx.refuse('CheckIn_EventEnded');
    const row = ctx.settings.row('CheckinRewardSetting', { day });
    if (!row) ctx.refuse('Bad request: day');
    const end = periodEnd(created, day);
    if (now < end - DAY) ctx.refuse('CheckIn_NotYet');
    const taken = ((ctx.user.checkinReward ||= { taken: [] }).taken ||= []);
    if (taken.includes(day)) ctx.refuse('CheckIn_AlreadyTaken');
    const gems = now <= end ? 0 : row.lateGetRequiredGem || 0;
    // The server's price; no one pays more than the page showed.
    if (shown < gems) ctx.refuse('CheckIn_CostChanged');
    if (gems > 0) ctx.pay([{ assetType: 'GEM', assetId: '0', amount: gems }], 'CheckIn_NotEnoughGem');
    taken.push(day);
    const rewards = ctx.grant(row.rewards || []);
    ctx.profileChanged();
    return { day, requriedGem: gems, rewards };
  },
};

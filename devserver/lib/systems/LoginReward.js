'use strict';
// The monthly login calendar: today's reward (the server's date), once; the reward of the day's row.

/** Today's month and day on the server's calendar. */
function today(ctx) {
  const now = ctx.clock.now();
  return { year: now.getUTCFullYear(), month: now.getUTCMonth() + 1, day: now.getUTCDate() };
}

module.exports = {
  // The calendar of this month: a new month starts with nothing taken.
  'LoginReward:GetTakenRecords': (ctx) => {
    const { year, month } = today(ctx);
    const taken = (ctx.user.loginReward?.taken || []).filter((t) => t.month === month && new Date(t.time).getUTCFullYear() === year);
    return { records: taken.map(({ month, day }) => ({ month, day })) };
  },

  'LoginReward:GetTodayReward': (ctx) => {
    const month = ctx.int('month', 1, 12);
    const day = ctx.int('day', 1, 31);
    const t = today(ctx);
    if (month !== t.month || day !== t.day) ctx.refuse('LoginReward_NotToday');
    const state = (ctx.user.loginReward ||= { taken: [] });
    const taken = (state.taken ||= []);
    if (taken.some((e) => e.month === month && e.day === day && new Date(e.time).getUTCFullYear() === t.year)) ctx.refuse('LoginReward_AlreadyTaken');
    const row = ctx.settings.row('LoginRewardItemSetting', { month, day });
    if (!row) ctx.refuse('LoginReward_NoReward');
    const rewards = ctx.grant(row.rewards || []);
    taken.push({ month, day, time: ctx.clock.iso() });
    return { month, day, rewards };
  },
};

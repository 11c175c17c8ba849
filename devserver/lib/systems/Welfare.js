'use strict';
// The welfare page's daily stamina bonus: the day's sections (times of the settings row, counted from
// midnight of the game day's date), each collected once: free inside its window, bought back after it.

const { NAMES } = require('../assets');

/** The first row of the table, or null. */
const settingOf = (ctx) => ctx.settings.table('WelfareDailyAPBonusSetting')[0] || null;

/** The sections of the current game day: [{from, to}] in milliseconds. */
function sections(ctx, row) {
  const dayEnd = ctx.clock.nextDay();
  const midnight = Date.UTC(new Date(dayEnd).getUTCFullYear(), new Date(dayEnd).getUTCMonth(), new Date(dayEnd).getUTCDate());
  return (row?.deliverSections || []).map((s) => ({ from: midnight + s.from * 1000, to: midnight + s.to * 1000 }));
}

/** The section indexes collected this game day. */
function collected(ctx) {
  const w = ctx.user.welfare;
  return w && ctx.clock.isToday(Date.parse(w.day)) ? w.collected : [];
}

module.exports = {
  'Welfare:DailyAPBonusData': (ctx) => {
    const done = collected(ctx);
    return {
      deliverSections: sections(ctx, settingOf(ctx)).map((s, i) => ({
        startTime: new Date(s.from).toISOString(), endTime: new Date(s.to).toISOString(), isDelivered: done.includes(i),
      })),
    };
  },

  'Welfare:DailyAPBonus': (ctx) => {
    const row = settingOf(ctx);
    const index = ctx.int('sectionIndex', 0, 100);
    const section = sections(ctx, row)[index];
    if (!section) ctx.refuse('Bad request: sectionIndex');
    if (collected(ctx).includes(index)) ctx.refuse('Welfare_AlreadyDelivered');
    const now = ctx.clock.nowMs();
    if (now < section.from) ctx.refuse('Welfare_NotYet');
    // A missed section is bought back at the row's price. The page sends the costs it showed, also for a
    // free claim; they are not read: the table decides.
    if (now > section.to) ctx.pay(row.recoveryCost || [], 'Welfare_NotEnoughGem');
    const w = ctx.user.welfare;
    if (!w || !ctx.clock.isToday(Date.parse(w.day))) ctx.user.welfare = { day: new Date(ctx.clock.dayStart()).toISOString(), collected: [] };
    ctx.user.welfare.collected.push(index);
    // The reply's rewards are CostData: the asset type travels by name.
    return { rewards: ctx.grant(row.rewards || []).map((r) => ({ assetType: NAMES[r.assetType], assetId: r.assetId, amount: r.amount })) };
  },
};

'use strict';
// Top-up events: the totals come from the player's paid orders since the event began; a step is
// reached by the payment whose total crossed its amount, a step from 3 on only within its `duration`
// days after the step before it was reached; each reward day opens on its date (the step's date plus
// the days before it) and is claimed once.

const { paidOrders } = require('../payment');
const { DAY } = require('../clock');

/** The events of the table: {eventName, start, steps: [{step, amount, duration, rows}]}, in table order. */
function events(ctx) {
  const out = [];
  for (const row of ctx.settings.table('PaymentEventRewardSetting')) {
    let e = out.find((x) => x.eventName === row.eventName);
    if (!e) out.push((e = { eventName: row.eventName, start: Date.parse(row.createTime) || 0, steps: [] }));
    let s = e.steps.find((x) => x.step === row.step);
    if (!s) e.steps.push((s = { step: row.step, amount: row.amount, duration: row.duration, rows: [] }));
    s.rows.push(row);
  }
  return out;
}

const claimedOf = (ctx) => ((ctx.user.paymentEvent ??= {}).claimed ??= []);

/** The event's total and the time each step was reached. */
function progress(ctx, e) {
  let total = 0;
  const reached = new Map();
  for (const order of paidOrders(ctx).filter((o) => Date.parse(o.paidTime) >= e.start)) {
    total += order.price;
    for (const s of e.steps) {
      if (reached.has(s.step) || total < s.amount) continue;
      if (s.step >= 3) {
        const before = reached.get(s.step - 1);
        if (!before || Date.parse(order.paidTime) > Date.parse(before) + s.duration * DAY) continue;
      }
      reached.set(s.step, order.paidTime);
    }
  }
  return { total, reached };
}

function profileData(ctx, e) {
  const { total, reached } = progress(ctx, e);
  const claimed = claimedOf(ctx).filter((c) => c.eventName === e.eventName);
  return {
    eventName: e.eventName,
    totalPaymentAmount: total,
    stepData: e.steps.filter((s) => reached.has(s.step)).map((s) => ({
      step: s.step, accomplishedOn: reached.get(s.step), claimedRecords: claimed.filter((c) => c.step === s.step),
    })),
  };
}

module.exports = {
  'PaymentEvent:Profile': (ctx) => ({ profileData: events(ctx).map((e) => profileData(ctx, e)) }),

  'PaymentEvent:Claim': (ctx) => {
    const eventName = ctx.text('eventName', 100);
    const step = ctx.int('step', 0, 1000);
    const day = ctx.int('day', 1, 1000);
    const e = events(ctx).find((x) => x.eventName === eventName);
    const s = e?.steps.find((x) => x.step === step);
    const row = s?.rows.find((r) => r.day === day);
    if (!row) ctx.refuse('PaymentEvent_NotFound');
    const reachedOn = progress(ctx, e).reached.get(step);
    if (!reachedOn) ctx.refuse('PaymentEvent_StepNotReached');
    const now = ctx.clock.nowMs();
    const reached = Date.parse(reachedOn);
    // A reward day opens at the daily reset that starts its game day.
    if (now < ctx.clock.dayStart(reached) + (day - 1) * DAY) ctx.refuse('PaymentEvent_DayNotOpen');
    const claimed = claimedOf(ctx);
    if (claimed.some((c) => c.eventName === eventName && c.step === step && c.day === day)) ctx.refuse('PaymentEvent_Claimed');
    claimed.push({ id: ctx.newId(), recordId: row.id, userId: ctx.userId, eventName, step, day, createTime: ctx.clock.iso() });
    return { rewards: ctx.grant(row.rewards || []) };
  },
};

'use strict';
// The daily wish wheel: spins come back with the daily reset ("DailyWishRecordUpdate" tells the
// client when a request finds them refilled); a prize is uniform among the wheel's rows whose
// `drawCountRequire` is no more than the spins made so far (the table has no weights).

const SPINS_PER_DAY = 1;

/** The record {id, userId, drawChance, drawRecord, purchaseAmount}, refilled after a daily reset. */
function wishRecord(ctx) {
  const today = ctx.clock.dayStart();
  let s = ctx.user.dailyWish;
  if (!s) {
    s = ctx.user.dailyWish = { id: ctx.newId(), userId: ctx.userId, drawChance: SPINS_PER_DAY, drawRecord: [], purchaseAmount: 0, day: today };
  } else if (s.day !== today) {
    s.day = today;
    s.drawChance = Math.max(s.drawChance, SPINS_PER_DAY);
    ctx.push('DailyWishRecordUpdate', { userRecord: wire(s) });
  }
  return s;
}

const wire = (s) => ({ id: s.id, userId: s.userId, drawChance: s.drawChance, drawRecord: s.drawRecord, purchaseAmount: s.purchaseAmount });

module.exports = {
  'DailyWish:GetUserData': (ctx) => ({ userRecord: wire(wishRecord(ctx)) }),

  'DailyWish:Spin': (ctx) => {
    const s = wishRecord(ctx);
    if (s.drawChance < 1) ctx.refuse('DailyWish_NoChance');
    const rows = ctx.settings.table('DailyWishRewardSetting').filter((r) => r.drawCountRequire <= s.drawRecord.length);
    if (!rows.length) ctx.refuse('DailyWish_NoReward');
    const row = rows[ctx.random.int(0, rows.length - 1)];
    s.drawChance -= 1;
    s.drawRecord.push(row.rewardId);
    ctx.grant(row.rewards || []);
    return { userRecord: wire(s), reward: { rewardId: row.rewardId, reward: row.rewards || [] } };
  },
};

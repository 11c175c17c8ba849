'use strict';
// The daily wish wheel: each spin draws one of the wheel's rows not drawn yet today whose
// `drawCountRequire` is no more than the spins made so far (uniform: the table has no weights); once
// every row is drawn the wheel refuses. The daily reset empties the drawn slots and refills the spins
// to the world's daily count; "DailyWishRecordUpdate" tells the client when a request finds it so.

const RULES = require('../../world/rules/dailyWish.json');

/** The record {id, userId, drawChance, drawRecord, purchaseAmount}, reset after a daily reset. */
function wishRecord(ctx) {
  const today = ctx.clock.dayStart();
  let s = ctx.user.dailyWish;
  if (!s) {
    s = ctx.user.dailyWish = { id: ctx.newId(), userId: ctx.userId, drawChance: RULES.spinsPerDay, drawRecord: [], purchaseAmount: 0, day: today };
  } else if (s.day !== today) {
    s.day = today;
    s.drawRecord = [];
    s.drawChance = Math.max(s.drawChance, RULES.spinsPerDay);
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
    const rows = ctx.settings.table('DailyWishRewardSetting')
      .filter((r) => !s.drawRecord.includes(r.rewardId) && r.drawCountRequire <= s.drawRecord.length);
    if (!rows.length) ctx.refuse('DailyWish_NoReward');
    const row = rows[ctx.random.int(0, rows.length - 1)];
    s.drawChance -= 1;
    s.drawRecord.push(row.rewardId);
    ctx.grant(row.rewards || []);
    return { userRecord: wire(s), reward: { rewardId: row.rewardId, reward: row.rewards || [] } };
  },
};

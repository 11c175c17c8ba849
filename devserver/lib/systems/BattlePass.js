'use strict';
// Battle passes: a pass level comes from the profile (normal or hard chapter) or the campaign
// tower; each level of a grade has a basic reward, and a deluxe one once the grade is bought
// (through Payment). Benefits unlock by the server-wide purchase count of the pass.

const { PASS_TYPES, passLevel, passRecord, passPurchases } = require('../payment');

function passTypeOf(ctx) {
  const i = PASS_TYPES.indexOf(ctx.text('passType', 20));
  if (i < 0) ctx.refuse('Bad request: passType');
  return i;
}

const wire = (ctx, r) => ({
  userId: ctx.userId, passType: r.passType, grade: r.grade, purchased: r.purchased,
  basicRewardClaimed: r.basicRewardClaimed, unlockRewardClaimed: r.unlockRewardClaimed, isUpdateRecord: false,
});

const benefitRows = (ctx, passType) => ctx.settings.table('BattlePassBenefitSetting').filter((r) => r.passType === passType);

/** Claims a level's basic or deluxe reward: the level reached, the deluxe bought, each once. */
function claim(ctx, deluxe) {
  const passType = passTypeOf(ctx);
  const grade = ctx.int('grade', 0, 1000);
  const level = ctx.int('level', 0, 1e6);
  const row = ctx.settings.table('BattlePassSetting').find((r) => r.passType === passType && r.grade === grade && r.requireLevel === level);
  if (!row) ctx.refuse('BattlePass_NotFound');
  if (passLevel(ctx.user, passType) < level) ctx.refuse('BattlePass_LevelNotReached');
  const record = passRecord(ctx, passType, grade);
  if (deluxe && !record.purchased) ctx.refuse('BattlePass_NotPurchased');
  const claimed = deluxe ? record.unlockRewardClaimed : record.basicRewardClaimed;
  if (claimed.includes(level)) ctx.refuse('BattlePass_Claimed');
  claimed.push(level);
  ctx.grant([deluxe ? row.unlockReward : row.basicReward].filter(Boolean));
  return wire(ctx, record);
}

module.exports = {
  'BattlePass:GetRecord': (ctx) => wire(ctx, passRecord(ctx, passTypeOf(ctx), ctx.int('grade', 0, 1000))),
  'BattlePass:ClaimPassReward': (ctx) => claim(ctx, false),
  'BattlePass:ClaimPremiumReward': (ctx) => claim(ctx, true),

  // `claimed` lists the `requireCount` of each of the pass's benefits this player took, as the client matches them.
  'BattlePass:GetBenefitStatus': (ctx) => {
    const passType = passTypeOf(ctx);
    const taken = (ctx.user.battlePassBenefits ||= {})[passType] || [];
    const rows = benefitRows(ctx, passType).filter((r) => taken.includes(r.settingId));
    return { passType, purchaseCount: passPurchases(ctx.world)[passType] || 0, claimed: rows.map((r) => r.requireCount) };
  },

  'BattlePass:ClaimBenefitReward': (ctx) => {
    const passType = passTypeOf(ctx);
    const settingId = ctx.text('settingId', 100);
    const row = benefitRows(ctx, passType).find((r) => r.settingId === settingId);
    if (!row) ctx.refuse('BattlePass_NotFound');
    if ((passPurchases(ctx.world)[passType] || 0) < row.requireCount) ctx.refuse('BattlePass_BenefitLocked');
    const taken = ((ctx.user.battlePassBenefits ??= {})[passType] ??= []);
    if (taken.includes(settingId)) ctx.refuse('BattlePass_Claimed');
    taken.push(settingId);
    ctx.grant(row.rewards || []);
    return { passType, claimedSetting: settingId };
  },
};

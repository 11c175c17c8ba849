'use strict';
// Sweeps: a sweep row of a stage the player has passed, swept `count` times at once for its rewards,
// paying the row's stamina per sweep.

const { hasPassed, times } = require('../economy');
const { regenerateAp } = require('../stages');

const HARD = 1;

module.exports = {
  'Blitz:Claim': (ctx) => {
    const row = ctx.settings.row('BlitzSetting', { id: ctx.text('id', 32) });
    if (!row) ctx.refuse('Bad request: id');
    const count = ctx.int('count', 1, 99);
    if (!hasPassed(ctx.user.profile, row.chapter, row.stage, row.unlockDifficulty === HARD)) ctx.refuse('Blitz_StageNotPassed');
    regenerateAp(ctx);
    ctx.pay([{ assetType: 'USER_ENERGY', assetId: '0', amount: row.stamina * count }], 'Blitz_NotEnoughAp');
    return { rewards: ctx.grant(times(row.fixedRewards, count)) };
  },
};

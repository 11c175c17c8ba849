'use strict';
// Energy purchases per game system and server date: the day's free ones, then the row's prices,
// within its daily limit. The price rule is the client's (lib/economy.js energyCost).

const { GAME_SYSTEMS, energyCost } = require('../economy');

/** Purchases of the record made on today's server date. */
function todayCount(ctx, record) {
  return record && new Date(record.lastUpdate).toISOString().slice(0, 10) === ctx.clock.iso().slice(0, 10) ? record.purchaseCount : 0;
}

module.exports = {
  'EnergyPurchase:GetRecord': (ctx) => ctx.user.energyPurchase?.records || [],

  'EnergyPurchase:Purchase': (ctx) => {
    const gameSystem = GAME_SYSTEMS.indexOf(ctx.text('gameSystem', 32));
    const setting = gameSystem >= 0 && ctx.settings.row('EnergyPurchaseSetting', { gameSystem });
    if (!setting) ctx.refuse('Bad request: gameSystem');
    const count = ctx.int('count', 1, 99);
    const records = ((ctx.user.energyPurchase ||= { records: [] }).records ||= []);
    let record = records.find((r) => r.gameSystem === gameSystem);
    const today = todayCount(ctx, record);
    if (setting.purchaseLimit < 0 || (setting.purchaseLimit > 0 && today + count > setting.purchaseLimit)) ctx.refuse('EnergyPurchase_LimitReached');
    ctx.pay(energyCost(setting, count, today), 'EnergyPurchase_NotEnoughGem');
    const rewards = setting.energy ? ctx.grant([{ ...setting.energy, amount: setting.energy.amount * count }]) : [];
    if (!record) records.push((record = { id: ctx.newId(), userId: ctx.userId, gameSystem, purchaseCount: 0, lastUpdate: ctx.clock.iso() }));
    record.purchaseCount = today + count;
    record.lastUpdate = ctx.clock.iso();
    return { record, rewards };
  },
};

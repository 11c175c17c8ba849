'use strict';
// The exchange stores: an item of an open store the player's level allows, within its limit of the
// item's reset period, at the table's price times the amount; a manual reset within the store's count.

const { inPeriod, times } = require('../economy');
const { countAction } = require('../quests');

const EVENT_TIME = 1;

/**
 * Shared gate of purchase and manual reset. The checks rely on `ctx.refuse` not returning, since
 * the lines after it read `store` directly.
 */
function storeOf(ctx, storeId) {
  const store = ctx.settings.row('StoreSetting', { storeId });
  if (!store) ctx.refuse('Bad request: storeId');
  if (!store.active) ctx.refuse('Store_Closed');
  const slot = store.timeSlotDetail;
  const now = ctx.clock.nowMs();
  // Both ends of the time slot are inclusive, and slots of another type are not checked against
  // the clock.
  if (slot?.timeSlotType === EVENT_TIME && (now < Date.parse(slot.startTime) || now > Date.parse(slot.endTime))) ctx.refuse('Store_Closed');
  if ((ctx.user.profile.level || 0) < store.level) ctx.refuse('Store_Locked');
  return store;
}

/** The user's record of the store, made on first use. */
function recordOf(ctx, storeId) {
  // The record found or made here is the live one in `ctx.user.store`, so callers change it in
  // place.
  const records = ((ctx.user.store ||= { records: [] }).records ||= []);
  let record = records.find((r) => r.storeId === storeId);
  if (!record) records.push((record = { id: ctx.newId(), userId: ctx.userId, storeId, itemPool: [], resetCount: 0, lastResetTime: 0 }));
  return record;
}

module.exports = {
  'Store:GetUserData': (ctx) => ({ userRecords: ctx.user.store?.records || [] }),

  'Store:GetUserDataByStoreId': (ctx) => {
    const storeId = ctx.int('storeId', 0, 1e6);
    if (!ctx.settings.row('StoreSetting', { storeId })) ctx.refuse('Bad request: storeId');
    // Only the store's existence is checked, so a closed or level-locked store can still be read.
    return recordOf(ctx, storeId);
  },

  'Store:PurchaseStore': (ctx) => {
    const storeId = ctx.int('storeId', 0, 1e6);
    const storeItemId = ctx.int('storeItemId', 0, 1e6);
    const amount = ctx.int('amount', 1, 999);
    storeOf(ctx, storeId);
    const row = ctx.settings.row('StoreItemPoolSetting', { storeId, storeItemId });
    if (!row) ctx.refuse('Bad request: storeItemId');
    if ((ctx.user.profile.level || 0) < row.level) ctx.refuse('Store_Locked');
    const record = recordOf(ctx, storeId);
    let entry = record.itemPool.find((e) => e.storeItemId === storeItemId);
    if (!entry) record.itemPool.push((entry = { storeItemId, count: 0, lastResetTime: 0 }));
    const resetType = row.resetDetail?.resetType ?? 0;
    // A count from an earlier period stays in the entry but is read as 0 here.
    const bought = inPeriod(ctx.clock, resetType, entry.lastResetTime) ? entry.count : 0;
    // A limit of 0 means unlimited and a negative one refuses every purchase. With a limit of 5
    // and 3 bought, an amount of 2 passes and 3 is refused.
    if (row.purchaseLimit < 0 || (row.purchaseLimit > 0 && bought + amount > row.purchaseLimit)) ctx.refuse('Store_LimitReached');
    const price = times(row.cost, amount);
    // The sent cost is only compared; what is paid comes from the table.
    if (ctx.params.cost !== undefined) ctx.checkShownCost(ctx.params.cost, price, 'Store_CostChanged');
    // Payment comes before the count and the grant, so a refused payment uses up none of the
    // limit.
    ctx.pay(price, 'Store_NotEnoughCost');
    // A purchase in a new period starts that period's count.
    if (bought === 0) entry.lastResetTime = ctx.clock.nowMs();
    entry.count = bought + amount;
    countAction(ctx, 'Shop', '', [storeId], amount);
    return { userRecord: record, rewards: ctx.grant(times(row.rewardList, amount)) };
  },

  'Store:ManualResetStore': (ctx) => {
    const storeId = ctx.int('storeId', 0, 1e6);
    const store = storeOf(ctx, storeId);
    if (!store.allowManualReset) ctx.refuse('Store_NoManualReset');
    const record = recordOf(ctx, storeId);
    const used = inPeriod(ctx.clock, store.resetDetail?.resetType ?? 0, record.lastResetTime) ? record.resetCount : 0;
    // With a maximum of 2, `used` at 0 or 1 passes and 2 is refused.
    if (used >= store.maxManualResetCount) ctx.refuse('Store_ResetLimitReached');
    const price = store.manualResetCost || [];
    if (ctx.params.resetCost !== undefined) ctx.checkShownCost(ctx.params.resetCost, price, 'Store_CostChanged');
    ctx.pay(price, 'Store_NotEnoughCost');
    record.resetCount = used + 1;
    record.lastResetTime = ctx.clock.nowMs();
    // Dropping the entries restarts every item's purchase limit, even in the middle of its own
    // reset period.
    record.itemPool = [];
    return record;
  },
};

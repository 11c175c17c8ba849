'use strict';
// The price of bought local arena battles, as the client shows it: the unit cost is the first cost of
// the last row (table order) whose `purchaseCount` is at most the battles bought today; every battle of
// one purchase costs the same. Pinned with the client by test/cases/arena-purchase.json.

/** The unit CostData, or null when no row applies. */
function unitCost(rows, purchaseBattle) {
  let found = null;
  for (const row of rows) if (row.purchaseCount <= purchaseBattle) found = row;
  return (found && found.costList && found.costList[0]) || null;
}

/** The largest amount that can be bought: min(limit, owned / unit, battles used); 0 without a unit cost. */
function maxAmount(unit, owned, battleCountLimit, battleCount) {
  if (!unit) return 0;
  const affordable = unit.amount > 0 ? Math.floor(owned / unit.amount) : 0;
  return Math.max(0, Math.min(battleCountLimit, affordable, battleCount));
}

module.exports = { unitCost, maxAmount };

'use strict';
// The package mall: the player's purchase records and the purchase of free and in-game-currency
// packages (real-money ones go through Payment). Rules in lib/packages.js.

const packages = require('../packages');
const { countAction } = require('../quests');

module.exports = {
  'Package:GetUserData': (ctx) => ({ userRecords: packages.recordsOf(ctx.user) }),

  // A package shown to the player, within its limit, paid with its cost times the amount.
  'Package:PurchasePackage': (ctx) => {
    const amount = ctx.int('amount', 1, 999);
    const row = packages.packageRow(ctx, ctx.int('packageId', 0, 1e9));
    if (!row) ctx.refuse('Payment_ProductNotFound');
    if (packages.isRealMoney(row)) ctx.refuse('Payment_RealMoneyOnly');
    if (!packages.isShown(ctx, row)) ctx.refuse('Package_NotAvailable');
    const left = packages.remainLimit(ctx, row);
    if (left >= 0 && amount > left) ctx.refuse('Store_LimitReached');
    if (!row.isFree) ctx.pay((row.cost || []).map((c) => ({ ...c, amount: c.amount * amount })), 'PackageStoreCostNotEnough');
    const userRecord = packages.recordPurchase(ctx, row, amount);
    const rewards = ctx.grant((row.rewardList || []).map((r) => ({ ...r, amount: r.amount * amount })));
    countAction(ctx, 'Shop', '', [row.packageId], amount);
    return { userRecord, rewards };
  },
};

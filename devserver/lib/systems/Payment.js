'use strict';
// The player's side of payments: the paid orders not collected yet, and their collection.

const { transactionRecord, PAID, CLAIMED } = require('../payment');

const orderOf = (ctx, orderId) => (ctx.world.orders || []).find((o) => o.id === orderId) || null;

module.exports = {
  // This user's paid orders whose rewards were not collected, oldest payment first.
  'Payment:GetPendingTransaction': (ctx) => (ctx.world.orders || [])
    .filter((o) => o.userId === ctx.userId && o.status === PAID)
    .sort((a, b) => String(a.paidTime || '').localeCompare(String(b.paidTime || '')))
    .map((o) => transactionRecord(o, ctx.user)),

  // Grants a paid order of this user once; unknown, foreign, unpaid and collected orders are refused.
  'Payment:CollectTransaction': (ctx) => {
    const order = orderOf(ctx, ctx.text('orderId', 100));
    if (!order || order.userId !== ctx.userId) ctx.refuse('PaymentOrderNotFound');
    if (order.status === CLAIMED) ctx.refuse('PaymentOrderAlreadyClaimed');
    if (order.status !== PAID) ctx.refuse('PaymentOrderNotPaid');
    const rewards = ctx.grant(order.rewards || []);
    order.status = CLAIMED;
    order.claimTime = ctx.clock.iso();
    return { rewards };
  },
};

'use strict';
// Real-money orders: opened at the table's price, paid through the payment callback
// (lib/payment.js), collected once.

const { State, PRODUCTS, transactionRecord, closeOrder } = require('../payment');
const { ownValue } = require('../payload');

const ownOrder = (ctx) => {
  const orderId = ctx.text('orderId', 100);
  const order = (ctx.world.orders || []).find((o) => o.id === orderId);
  if (!order || order.userId !== ctx.userId) ctx.refuse('Payment_OrderNotFound');
  return order;
};

module.exports = {
  // Opens an order for a product the player may buy; the price is the table's, never the client's.
  'Payment:CreateTransaction': (ctx) => {
    const productType = ctx.text('productType', 20);
    const productId = ctx.text('productId', 100);
    const product = ownValue(PRODUCTS, productType) || ctx.refuse('Payment_ProductNotFound');
    const { price } = product.find(ctx, productId);
    // The payment callback names the order: a guessable id would let anyone who reaches the port mark one paid.
    const order = {
      id: ctx.unguessableId(), userId: ctx.userId, serverPrefix: ctx.user.user.serverPrefix, productId, productType, price,
      state: State.Pending, createTime: ctx.clock.iso(),
    };
    (ctx.world.orders ??= []).push(order);
    return transactionRecord(order);
  },

  // Delivers a paid order's product once, with its pushes, and answers its rewards; one that can no
  // longer be delivered is closed with its reason instead, nothing granted.
  'Payment:CollectTransaction': (ctx) => {
    const order = ownOrder(ctx);
    if (order.state === State.Claimed) ctx.refuse('Payment_OrderClaimed');
    if (order.state !== State.Success) ctx.refuse('Payment_OrderNotPaid');
    const reason = PRODUCTS[order.productType].undeliverable(ctx, order);
    if (reason) {
      closeOrder(order, reason);
      ctx.refuseKeeping(reason);
    }
    const rewards = PRODUCTS[order.productType].deliver(ctx, order);
    // What was paid counts towards the VIP level, a point a unit, whatever it bought; the profile's push shows it.
    ctx.grant([{ assetType: 'VIP_EXP', assetId: '0', amount: Math.max(Math.round(Number(order.price) || 0), 0) }]);
    order.state = State.Claimed;
    order.claimTime = ctx.clock.iso();
    return { rewards };
  },

  // This user's paid orders not collected yet.
  'Payment:GetPendingTransaction': (ctx) =>
    (ctx.world.orders || []).filter((o) => o.userId === ctx.userId && o.state === State.Success).map(transactionRecord),
};

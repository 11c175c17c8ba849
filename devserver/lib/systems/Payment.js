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
    const order = {
      id: ctx.newId(), userId: ctx.userId, serverPrefix: ctx.user.user.serverPrefix, productId, productType, price,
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
    order.state = State.Claimed;
    order.claimTime = ctx.clock.iso();
    return { rewards };
  },

  // This user's paid orders not collected yet.
  'Payment:GetPendingTransaction': (ctx) =>
    (ctx.world.orders || []).filter((o) => o.userId === ctx.userId && o.state === State.Success).map(transactionRecord),
};

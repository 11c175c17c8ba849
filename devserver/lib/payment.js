'use strict';
// The payment callback: grants an order of the world once, to the order's user.
// Orders are world data: {id, userId, productId, rewards: [asset amounts], status?}.

/** Runs as a handler with the order's user logged in; the callback found the order. */
function payOrder(ctx, params) {
  const orderId = params.transactionId || params.orderId;
  const order = ctx.world.orders.find((o) => o.id === orderId);
  if (order.status === 'PAID') return { success: true, transactionId: orderId, alreadyPaid: true };
  order.status = 'PAID';
  order.paidTime = ctx.clock.iso();
  ctx.grant(order.rewards || []);
  return { success: true, transactionId: orderId };
}

module.exports = { payOrder };

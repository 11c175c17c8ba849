'use strict';
// Payments: the platform's callback marks an order paid; the player then collects it in the game
// ("Payment:CollectTransaction"), which grants its rewards once. Orders are world data:
// {id, userId, productId, productType?, rewards: [asset amounts], status?: 'PAID' | 'CLAIMED', paidTime?, claimTime?}.

const PAID = 'PAID';
const CLAIMED = 'CLAIMED';
// PaymentState as the client numbers it.
const STATE = { Pending: 1, Success: 4, Claimed: 5 };

/** The callback (run as the order's user): marks a known order paid; a repeated receipt changes nothing. */
function payOrder(ctx, params) {
  const orderId = params.transactionId || params.orderId;
  const order = ctx.world.orders.find((o) => o.id === orderId);
  if (order.status === PAID || order.status === CLAIMED) return { success: true, transactionId: orderId, alreadyPaid: true };
  order.status = PAID;
  order.paidTime = ctx.clock.iso();
  return { success: true, transactionId: orderId };
}

/** An order as the client's PaymentTransactionRecord. */
function transactionRecord(order, user) {
  return {
    userId: order.userId,
    serverPrefix: user?.user?.serverPrefix || '',
    orderId: order.id,
    transactionId: order.id,
    info: { productId: order.productId || '', productType: order.productType || '' },
    state: order.status === CLAIMED ? STATE.Claimed : order.status === PAID ? STATE.Success : STATE.Pending,
    expiryTime: order.expiryTime || null,
  };
}

module.exports = { payOrder, transactionRecord, PAID, CLAIMED };

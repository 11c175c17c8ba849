'use strict';
// Real-money orders (world.orders) and the products they buy. "Payment:CreateTransaction"
// opens an order at the table's price; the payment callback only marks a known order paid;
// "Payment:CollectTransaction" then delivers its product once. A product's limit is checked again
// when the order is paid and when it is collected: an order that can no longer be delivered is
// closed with its reason, nothing granted. Order: {id, userId, serverPrefix, productId, productType,
// price, state, createTime, paidTime?, claimTime?, transactionId, closeReason?}.

const packages = require('./packages');

/** PaymentState as the client numbers it. */
const State = Object.freeze({ Init: 0, Pending: 1, Confirmed: 2, Cancel: 3, Success: 4, Claimed: 5, Failed: 6, Expired: 7 });
const ORDER_LIFE_MS = 24 * 3600 * 1000;

const PASS_TYPES = ['NormalBattle', 'HardBattle', 'Tower'];

/** The pass level: the normal or hard chapter reached, or the campaign tower floor. */
function passLevel(user, passType) {
  const p = user.profile;
  if (passType === 0) return p.chapter || 0;
  if (passType === 1) return p.HChapter || 0;
  if (passType === 2) return user.tower?.level || 0;
  return 0;
}

/** The user's record of a pass grade, made on first use. */
function passRecord(ctx, passType, grade, user = ctx.user) {
  const list = (user.battlePass ??= []);
  let r = list.find((x) => x.passType === passType && x.grade === grade);
  if (!r) list.push((r = { passType, grade, purchased: false, basicRewardClaimed: [], unlockRewardClaimed: [] }));
  return r;
}

/** The server-wide purchases of each pass (world.battlePass.purchaseCount, by pass type number). */
function passPurchases(world) {
  return ((world.battlePass ??= {}).purchaseCount ??= {});
}

/** This user's other orders of the product that are paid and not collected yet: each takes one purchase. */
const paidUncollected = (ctx, order) =>
  (ctx.world.orders || []).filter((o) => o.id !== order.id && o.userId === order.userId && o.productType === order.productType
    && o.productId === order.productId && o.state === State.Success).length;

/** Whether the user's month card is still running: a card is bought again only once it has run out. */
function cardRunning(ctx, monthCardId) {
  const card = (ctx.user.monthCards || []).find((c) => c.monthCardId === monthCardId);
  return !!card && Date.parse(card.expiryTime) > ctx.clock.nowMs();
}

// What each product type sells: `find` checks the product (refusing what cannot be bought) and
// gives its price; `undeliverable` tells why a paid order cannot be delivered (null when it can);
// `deliver` grants it and returns the rewards.
const PRODUCTS = {
  Package: {
    find(ctx, productId) {
      const row = packages.packageRow(ctx, Number(productId));
      if (!row || !packages.isRealMoney(row)) ctx.refuse('Payment_ProductNotFound');
      if (!packages.isShown(ctx, row)) ctx.refuse('Package_NotAvailable');
      if (packages.remainLimit(ctx, row) === 0) ctx.refuse('Store_LimitReached');
      return { price: row.cost[0].amount };
    },
    undeliverable(ctx, order, { counted = false } = {}) {
      const row = packages.packageRow(ctx, Number(order.productId));
      if (!row) return 'Payment_ProductNotFound';
      const left = packages.remainLimit(ctx, row);
      return left >= 0 && left - (counted ? paidUncollected(ctx, order) : 0) <= 0 ? 'Store_LimitReached' : null;
    },
    deliver(ctx, order) {
      const row = packages.packageRow(ctx, Number(order.productId));
      const record = packages.recordPurchase(ctx, row, 1);
      ctx.push('PackageUserData', [record]);
      return ctx.grant(row.rewardList || []);
    },
  },
  MonthlyCard: {
    find(ctx, productId) {
      const row = ctx.settings.row('MonthCardSetting', { monthCardId: productId });
      if (!row) ctx.refuse('Payment_ProductNotFound');
      if (cardRunning(ctx, productId)) ctx.refuse('MonthCard_StillActive');
      return { price: row.cost?.amount || 0 };
    },
    // Orders opened before either was paid: the first paid holds the card, the others are closed.
    undeliverable(ctx, order, { counted = false } = {}) {
      if (!ctx.settings.row('MonthCardSetting', { monthCardId: order.productId })) return 'Payment_ProductNotFound';
      return cardRunning(ctx, order.productId) || (counted && paidUncollected(ctx, order) > 0) ? 'MonthCard_StillActive' : null;
    },
    deliver(ctx, order) {
      const row = ctx.settings.row('MonthCardSetting', { monthCardId: order.productId });
      const cards = (ctx.user.monthCards ??= []);
      let card = cards.find((c) => c.monthCardId === row.monthCardId);
      const now = ctx.clock.nowMs();
      if (!card) cards.push((card = { id: ctx.newId(), userId: ctx.userId, monthCardId: row.monthCardId, lastClaimTime: null }));
      const from = card.expiryTime && Date.parse(card.expiryTime) > now ? Date.parse(card.expiryTime) : ctx.clock.dayStart(now);
      card.purchaseTime = ctx.clock.iso();
      // A card without a duration lasts for good.
      card.expiryTime = new Date(row.duration > 0 ? from + row.duration * 24 * 3600 * 1000 : Date.UTC(2099, 11, 31)).toISOString();
      return ctx.grant(row.purchaseRewards || []);
    },
  },
  BattlePass: {
    find(ctx, productId) {
      const row = ctx.settings.row('BattlePassProductSetting', { productId });
      if (!row) ctx.refuse('Payment_ProductNotFound');
      if (passRecord(ctx, row.passType, row.grade).purchased) ctx.refuse('BattlePass_AlreadyPurchased');
      return { price: row.price };
    },
    undeliverable(ctx, order, { counted = false } = {}) {
      const row = ctx.settings.row('BattlePassProductSetting', { productId: order.productId });
      if (!row) return 'Payment_ProductNotFound';
      return passRecord(ctx, row.passType, row.grade).purchased || (counted && paidUncollected(ctx, order) > 0) ? 'BattlePass_AlreadyPurchased' : null;
    },
    deliver(ctx, order) {
      const row = ctx.settings.row('BattlePassProductSetting', { productId: order.productId });
      const record = passRecord(ctx, row.passType, row.grade);
      record.purchased = true;
      const counts = passPurchases(ctx.world);
      counts[row.passType] = (counts[row.passType] || 0) + 1;
      return ctx.grant(row.rewards || []);
    },
  },
};

/** The client's PaymentTransactionRecord of an order. */
function transactionRecord(order) {
  return {
    userId: order.userId,
    serverPrefix: order.serverPrefix,
    orderId: order.id,
    transactionId: order.transactionId || '',
    info: { productId: order.productId, productType: order.productType },
    state: order.state,
    expiryTime: new Date(Date.parse(order.createTime) + ORDER_LIFE_MS).toISOString(),
  };
}

const isPaid = (order) => order.state === State.Success || order.state === State.Claimed;

/** Closes a paid order that cannot be delivered: it is failed with its reason and never granted. */
function closeOrder(order, reason) {
  order.state = State.Failed;
  order.closeReason = reason;
  return { success: false, transactionId: order.id, error: reason };
}

/**
 * The payment callback, run as the order's user: marks a known pending order paid (a repeated receipt
 * changes nothing and answers success again). A cancelled, failed or expired order (24 h after it was
 * opened) is refused; a paid order whose product can no longer be delivered (a package past its limit,
 * counting the other paid orders not collected yet; a pass or a running month card, owned or paid for) is closed with its reason.
 * `outcome` "fail" or "cancel" (the control switch) makes the platform's payment fail instead.
 */
function payOrder(ctx, params, outcome = 'ok') {
  const orderId = params.transactionId || params.orderId;
  const order = ctx.world.orders.find((o) => o.id === orderId);
  if (isPaid(order)) return { success: true, transactionId: orderId, alreadyPaid: true };
  if (order.state !== State.Pending) ctx.refuse('Payment_OrderClosed');
  if (ctx.clock.nowMs() > Date.parse(order.createTime) + ORDER_LIFE_MS) ctx.refuse('Payment_OrderExpired');
  if (outcome !== 'ok') {
    if (order.state === State.Pending) order.state = outcome === 'cancel' ? State.Cancel : State.Failed;
    return { success: false, transactionId: orderId, error: outcome === 'cancel' ? 'Payment cancelled' : 'Payment failed' };
  }
  const reason = PRODUCTS[order.productType]?.undeliverable(ctx, order, { counted: true });
  if (reason) return closeOrder(order, reason);
  order.state = State.Success;
  order.paidTime = ctx.clock.iso();
  order.transactionId = `tx-${orderId}`;
  return { success: true, transactionId: orderId };
}

/** This user's paid orders in paid order (what the top-up events total). */
function paidOrders(ctx, user = ctx.user) {
  return (ctx.world.orders || []).filter((o) => o.userId === user.user.userId && isPaid(o)).sort((a, b) => Date.parse(a.paidTime) - Date.parse(b.paidTime));
}

module.exports = { State, PRODUCTS, closeOrder, PASS_TYPES, transactionRecord, payOrder, paidOrders, passLevel, passRecord, passPurchases, isPaid };

'use strict';
// Real-money orders (world.orders) and the products they buy. "Payment:CreateTransaction"
// opens an order at the table's price; the payment callback only marks a known order paid;
// "Payment:CollectTransaction" then delivers its product once. Order:
// {id, userId, serverPrefix, productId, productType, price, state, createTime, paidTime?, claimTime?, transactionId}.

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

// What each product type sells: `find` checks the product (refusing what cannot be bought) and
// gives its price; `deliver` grants it and returns the rewards.
const PRODUCTS = {
  Package: {
    find(ctx, productId) {
      const row = packages.packageRow(ctx, Number(productId));
      if (!row || !packages.isRealMoney(row)) ctx.refuse('Payment_ProductNotFound');
      if (!packages.isShown(ctx, row)) ctx.refuse('Package_NotAvailable');
      if (packages.remainLimit(ctx, row) === 0) ctx.refuse('Store_LimitReached');
      return { price: row.cost[0].amount };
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
      return { price: row.cost?.amount || 0 };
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
    deliver(ctx, order) {
      const row = ctx.settings.row('BattlePassProductSetting', { productId: order.productId });
      const record = passRecord(ctx, row.passType, row.grade);
      if (record.purchased) ctx.refuse('BattlePass_AlreadyPurchased');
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

/**
 * The payment callback, run as the order's user: marks a known order paid (a repeated receipt
 * changes nothing and answers success again). `outcome` "fail" or "cancel" (the control switch)
 * makes the platform's payment fail instead.
 */
function payOrder(ctx, params, outcome = 'ok') {
  const orderId = params.transactionId || params.orderId;
  const order = ctx.world.orders.find((o) => o.id === orderId);
  if (isPaid(order)) return { success: true, transactionId: orderId, alreadyPaid: true };
  if (outcome !== 'ok') {
    if (order.state === State.Pending) order.state = outcome === 'cancel' ? State.Cancel : State.Failed;
    return { success: false, transactionId: orderId, error: outcome === 'cancel' ? 'Payment cancelled' : 'Payment failed' };
  }
  order.state = State.Success;
  order.paidTime = ctx.clock.iso();
  order.transactionId = `tx-${orderId}`;
  return { success: true, transactionId: orderId };
}

/** This user's paid orders in paid order (what the top-up events total). */
function paidOrders(ctx, user = ctx.user) {
  return (ctx.world.orders || []).filter((o) => o.userId === user.user.userId && isPaid(o)).sort((a, b) => Date.parse(a.paidTime) - Date.parse(b.paidTime));
}

module.exports = { State, PRODUCTS, PASS_TYPES, transactionRecord, payOrder, paidOrders, passLevel, passRecord, passPurchases, isPaid };

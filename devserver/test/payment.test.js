'use strict';
const test = require('node:test');
const assert = require('node:assert/strict');
const { start, ask, next } = require('../test-support/helpers');

/**
 * One day in milliseconds (86,400,000), the step by which the tests move the stopped clock.
 */
const DAY = 24 * 3600 * 1000;
/**
 * The user's stored profile, read once and shared through the module cache. Tests that need
 * another chapter spread it into a new object, so that no change leaks into a later test.
 */
const PROFILE = require('../world/users/S1100001/profile.json');

/** A server with the clock stopped, the player logged in, and a helper that pays an order through the callback. */
async function shop(t, seed) {
  // Each call starts a server of its own, so a test that calls shop twice has two separate worlds.
  // The order of the steps matters: the seed replaces the world first, then the clock is set, and
  // the login comes last and sees both.
  const s = await start(t);
  if (seed) await s.control('POST', 'reset', { world: seed });
  // With the clock frozen, daily limits, card expiry and order age change only when a test
  // advances it, whatever the real date is.
  await s.control('POST', 'clock', { set: '2025-03-03T10:00:00.000Z', frozen: true });
  const { socket } = await s.login();
  // Pays over plain HTTP and not over the socket, and returns just the parsed body. A refusal is
  // therefore read from success and error, not from the HTTP status.
  const pay = async (orderId, query = '') =>
    (await fetch(`${s.base}/api/payment/paymentCallback${query}`, { method: 'POST', headers: { 'Content-Type': 'application/json' }, body: JSON.stringify({ transactionId: orderId }) })).json();
  // Returns the whole answer, so a caller takes either data.orderId or error from it.
  const order = async (productId, productType) => (await ask(socket, 'Payment:CreateTransaction', { productId, productType }));
  // Fetches a fresh copy of the world at each call. A copy taken earlier stays as it was, which
  // the comparisons of before and after rely on.
  const world = async () => (await s.control('GET', 'world')).body.world;
  return { ...s, socket, pay, order, world };
}

test('an order takes the table price; only a paid order is collected, once, by its own user', async (t) => {
  const { socket, pay, order, world, loginAs } = await shop(t);
  const created = (await order('102', 'Package')).data;
  // State 1 is an order created and not yet paid. Payment takes it to 4, and collection takes it
  // from 4 to 5. A refused payment or delivery closes it with 6.
  assert.deepEqual([created.info.productId, created.info.productType, created.state], ['102', 'Package', 1]);
  // The client sends no price: the 30 comes from the server's own tables.
  assert.equal((await world()).orders[0].price, 30);

  const collect = (s, orderId) => ask(s, 'Payment:CollectTransaction', { orderId });
  assert.equal((await collect(socket, created.orderId)).error, 'Payment_OrderNotPaid');
  assert.equal((await pay(created.orderId)).success, true);
  assert.deepEqual((await pay(created.orderId)).alreadyPaid, true, 'a repeated receipt answers success again');
  // The pending list holds orders that are paid and not collected. It has this order now, and is
  // empty again once the order is collected below.
  assert.deepEqual((await ask(socket, 'Payment:GetPendingTransaction', '')).data.map((o) => o.orderId), [created.orderId]);

  const other = await loginAs('S1100002');
  // Another user gets the same kind of answer as for an id that does not exist, and the order must
  // stay collectable by its owner, which the next collection proves.
  assert.equal((await collect(other.socket, created.orderId)).error, 'Payment_OrderNotFound', 'a foreign order');
  // The wait for the push is opened before the request that causes it and awaited after the
  // answer, so the push cannot slip by in between.
  const record = next(socket, 'PackageUserData');
  const got = await collect(socket, created.orderId);
  assert.deepEqual(got.data.rewards, [{ assetType: 0, assetId: '0', amount: 300 }, { assetType: 10, assetId: '1001002', amount: 10 }]);
  // The record carries the package id as the number 102, while the order carries its product id as
  // the string '102'. The strict comparison tells the two apart.
  assert.deepEqual(((await record).data).map((r) => [r.packageId, r.purchaseCount]), [[102, 1]]);
  assert.equal((await collect(socket, created.orderId)).error, 'Payment_OrderClaimed');
  assert.deepEqual((await ask(socket, 'Payment:GetPendingTransaction', '')).data, []);
  const w = await world();
  // The package's 300 gems on top of the starting 1200 give 1500, and the order rests in state 5.
  assert.deepEqual([w.users.S1100001.profile.gems, w.orders[0].state], [1500, 5]);

  // The one purchase counted above uses up the limit, so the server refuses to create the order at
  // all and no payment can follow.
  assert.equal((await order('102', 'Package')).error, 'Store_LimitReached', 'the package has no purchases left');
  assert.equal((await order('101', 'Package')).error, 'Payment_ProductNotFound', 'a free package is not sold for money');
  // Here the package is known but not on offer to this player, hence an error different from that
  // of an unknown product.
  assert.equal((await order('301', 'Package')).error, 'Package_NotAvailable', 'a trigger package without an offer');
  assert.equal((await order('MC9', 'MonthlyCard')).error, 'Payment_ProductNotFound');
  assert.equal((await order('x', 'Gem')).error, 'Payment_ProductNotFound');
});

test('a failed or cancelled payment leaves its order unpaid and uncollectable', async (t) => {
  const { socket, pay, order, control } = await shop(t);
  const id = (await order('MC1', 'MonthlyCard')).data.orderId;
  // Arms a failure for the next payment only. The order made after it is paid normally without the
  // switch being reset.
  await control('POST', 'http', { payment: 'fail' });
  assert.deepEqual(await pay(id), { success: false, transactionId: id, error: 'Payment failed' });
  assert.equal((await ask(socket, 'Payment:CollectTransaction', { orderId: id })).error, 'Payment_OrderNotPaid');
  // An order whose payment failed does not appear as pending, since nothing was paid that could be
  // collected.
  assert.deepEqual((await ask(socket, 'Payment:GetPendingTransaction', '')).data, []);
  const second = (await order('MC1', 'MonthlyCard')).data.orderId;
  assert.equal((await pay(second)).success, true, 'the switch held for one payment only');
});

test('free and in-game packages: shown rows within their limits, paid times the amount; daily limits refill', async (t) => {
  const { socket, world, control } = await shop(t);
  const buy = (packageId, amount = 1) => ask(socket, 'Package:PurchasePackage', { packageId, amount });
  const first = (await buy(101)).data;
  assert.deepEqual([first.userRecord.packageId, first.userRecord.purchaseCount, first.rewards], [101, 1, [{ assetType: 1, assetId: '0', amount: 5000 }]]);
  assert.equal((await buy(101)).error, 'Store_LimitReached');
  // A package with a money price cannot be taken through the in-game purchase; it has to go
  // through an order and the callback.
  assert.equal((await buy(102)).error, 'Payment_RealMoneyOnly');
  assert.equal((await buy(999)).error, 'Payment_ProductNotFound');
  await control('POST', 'clock', { advanceMs: DAY });
  // The count is 1 and not 2: the new day starts the count afresh. The list read next still has a
  // single record for the package, not one for each day.
  assert.equal((await buy(101)).data.userRecord.purchaseCount, 1, 'the next day the limit is back');
  assert.deepEqual((await ask(socket, 'Package:GetUserData', '')).data.userRecords.map((r) => r.packageId), [101]);
  // Two purchases, one on each day, bring 5000 gold each: 58000 + 10000 = 68000. The refused
  // attempts between them add nothing.
  assert.equal((await world()).users.S1100001.profile.gold, 58000 + 10000);
});

test('top-up steps come from paid orders; a day opens on its date and is claimed once', async (t) => {
  const { socket, pay, order, control } = await shop(t);
  const empty = (await ask(socket, 'PaymentEvent:Profile', '')).data.profileData;
  assert.deepEqual(empty.map((e) => [e.eventName, e.totalPaymentAmount, e.stepData.length]), [['TopUp1', 0, 0]]);
  const id = (await order('102', 'Package')).data.orderId;
  const claim = (step) => ask(socket, 'PaymentEvent:Claim', { eventName: 'TopUp1', step, day: 1 });
  // The order exists but is unpaid, so the total is still 0 and step 1 stays shut.
  assert.equal((await claim(1)).error, 'PaymentEvent_StepNotReached', 'an open order counts nothing');
  await pay(id);
  const profile = (await ask(socket, 'PaymentEvent:Profile', '')).data.profileData[0];
  // The payment alone counts. This test never collects the order, yet the total is 30 and step 1
  // is reached.
  assert.deepEqual([profile.totalPaymentAmount, profile.stepData.map((s) => s.step)], [30, [1]]);
  assert.deepEqual((await claim(1)).data.rewards, [{ assetType: 0, assetId: '0', amount: 30 }, { assetType: 10, assetId: '1008001', amount: 1 }]);
  assert.equal((await claim(1)).error, 'PaymentEvent_Claimed');
  assert.equal((await claim(2)).error, 'PaymentEvent_StepNotReached');
  // Day 2 of step 1 exists but its date has not come under the frozen clock. Day 4, asked for
  // next, has no entry, so it gets a different error.
  assert.equal((await ask(socket, 'PaymentEvent:Claim', { eventName: 'TopUp1', step: 1, day: 2 })).error, 'PaymentEvent_DayNotOpen');
  assert.equal((await ask(socket, 'PaymentEvent:Claim', { eventName: 'TopUp1', step: 1, day: 4 })).error, 'PaymentEvent_NotFound');
  const after = (await ask(socket, 'PaymentEvent:Profile', '')).data.profileData[0].stepData[0].claimedRecords;
  assert.deepEqual(after.map((c) => [c.step, c.day]), [[1, 1]]);
});

test('month card: bought through an order, its daily reward once a day while it lasts', async (t) => {
  const { socket, pay, order, control, world } = await shop(t);
  const claim = () => ask(socket, 'MonthCard:ClaimDaily', { cardId: 'MC1' });
  assert.equal((await claim()).error, 'MonthCard_NotActive');
  const id = (await order('MC1', 'MonthlyCard')).data.orderId;
  await pay(id);
  // Collecting the order gives the 300 gems of the purchase and starts the card. The daily reward
  // is separate and has to be claimed by its own event.
  assert.deepEqual((await ask(socket, 'Payment:CollectTransaction', { orderId: id })).data.rewards, [{ assetType: 0, assetId: '0', amount: 300 }]);
  const cards = (await ask(socket, 'MonthCard:GetAllRecord', '')).data;
  assert.deepEqual(cards.map((c) => [c.monthCardId, c.dailyClaimed]), [['MC1', false]]);
  assert.equal((await claim()).data.dailyClaimed, true);
  assert.equal((await claim()).error, 'MonthCard_Claimed');
  await control('POST', 'clock', { advanceMs: DAY });
  assert.equal((await ask(socket, 'MonthCard:GetRecord', '')).data.dailyClaimed, false);
  assert.equal((await claim()).data.dailyClaimed, true);
  // 1200 at the start, 300 from the purchase and 100 for each of the two daily claims make 1700.
  // The claim refused in between pays nothing.
  assert.equal((await world()).users.S1100001.profile.gems, 1200 + 300 + 200);
  // With the day advanced before, the clock is now 31 days past the purchase, beyond the end of
  // the 30-day card.
  await control('POST', 'clock', { advanceMs: 30 * DAY });
  assert.equal((await claim()).error, 'MonthCard_NotActive');
});

test('battle pass: levels from the chapters, deluxe only when bought, benefits by the server-wide count', async (t) => {
  // Chapter 6 is enough for the pass reward at level 5 but not for the one at level 10, so both
  // sides of the level check are covered below.
  const profile = { ...PROFILE, chapter: 6 };
  // The server-wide count for pass type 0 starts at 4, one short of the 5 that the benefit needs.
  // The player's own purchase then supplies the fifth.
  const { socket, pay, order } = await shop(t, { battlePass: { purchaseCount: { 0: 4 } }, users: { S1100001: { profile } } });
  const claim = (event, level) => ask(socket, event, { passType: 'NormalBattle', grade: 1, level });
  // Level 4 has no reward entry, so the answer is not found rather than level not reached.
  assert.equal((await claim('BattlePass:ClaimPassReward', 4)).error, 'BattlePass_NotFound');
  const basic = (await claim('BattlePass:ClaimPassReward', 5)).data;
  // The request names the pass NormalBattle, while answers give its type as the number 0.
  assert.deepEqual([basic.passType, basic.basicRewardClaimed, basic.purchased], [0, [5], false]);
  assert.equal((await claim('BattlePass:ClaimPassReward', 5)).error, 'BattlePass_Claimed');
  // Having reached the level is not enough for the premium reward; the same claim succeeds further
  // down, once the pass is bought and its order collected.
  assert.equal((await claim('BattlePass:ClaimPremiumReward', 5)).error, 'BattlePass_NotPurchased');
  assert.equal((await ask(socket, 'BattlePass:ClaimPassReward', { passType: 'NormalBattle', grade: 2, level: 10 })).error, 'BattlePass_LevelNotReached');

  const benefit = (settingId) => ask(socket, 'BattlePass:ClaimBenefitReward', { passType: 'NormalBattle', settingId });
  assert.equal((await benefit('BB0-1')).error, 'BattlePass_BenefitLocked', '4 purchases of 5');
  const id = (await order('battlepass_0_1', 'BattlePass')).data.orderId;
  await pay(id);
  assert.deepEqual((await ask(socket, 'Payment:CollectTransaction', { orderId: id })).data.rewards, [{ assetType: 0, assetId: '0', amount: 300 }]);
  assert.equal((await order('battlepass_0_1', 'BattlePass')).error, 'BattlePass_AlreadyPurchased');
  assert.equal((await ask(socket, 'BattlePass:GetRecord', { passType: 'NormalBattle', grade: 1 })).data.purchased, true);
  assert.deepEqual((await claim('BattlePass:ClaimPremiumReward', 5)).data.unlockRewardClaimed, [5]);
  assert.deepEqual((await benefit('BB0-1')).data, { passType: 0, claimedSetting: 'BB0-1' });
  assert.equal((await benefit('BB0-1')).error, 'BattlePass_Claimed');
  // The status lists the claimed benefit as the number 5, not by its id BB0-1.
  assert.deepEqual((await ask(socket, 'BattlePass:GetBenefitStatus', { passType: 'NormalBattle' })).data, { passType: 0, purchaseCount: 5, claimed: [5] });
  assert.equal((await ask(socket, 'BattlePass:GetRecord', { passType: 'Other', grade: 1 })).error, 'Bad request: passType');
});

test('VIP rewards up to the VIP level, each once', async (t) => {
  const { socket } = await shop(t);
  assert.deepEqual((await ask(socket, 'UserProfile:GetUserVipRewardRecord', '')).data.vipClaim, []);
  const claim = (vipLevel) => ask(socket, 'UserProfile:ClaimUserVipReward', { vipLevel });
  // The starting profile is at VIP level 1. That opens the first reward, leaves level 2 known but
  // out of reach, and level 99 has no entry at all.
  assert.deepEqual((await claim(1)).data.rewards, [{ assetType: 0, assetId: '0', amount: 50 }]);
  assert.equal((await claim(1)).error, 'Vip_Claimed');
  assert.equal((await claim(2)).error, 'Vip_LevelNotReached');
  assert.equal((await claim(99)).error, 'Vip_NotFound');
  assert.deepEqual((await ask(socket, 'UserProfile:GetUserVipRewardRecord', '')).data.vipClaim, [1]);
});

test('a limited package paid twice: the order past the limit is closed with its reason, on payment and on collection', async (t) => {
  const { socket, pay, order, world } = await shop(t);
  const collect = (orderId) => ask(socket, 'Payment:CollectTransaction', { orderId });
  const first = (await order('102', 'Package')).data.orderId;
  // An open order does not use up the limit, so a second one can be created while neither is paid.
  // The limit has to be checked again on payment.
  const second = (await order('102', 'Package')).data.orderId;
  assert.equal((await pay(first)).success, true);
  // The first order is paid but not collected, so its purchase is not yet in the user's record.
  // The payment check must count paid orders as well, or both would pass.
  assert.deepEqual(await pay(second), { success: false, transactionId: second, error: 'Store_LimitReached' }, 'the first paid order holds the only purchase');
  assert.deepEqual((await world()).orders.map((o) => [o.state, o.closeReason]), [[4, undefined], [6, 'Store_LimitReached']]);
  // A closed order is in state 6, not 4, so collection treats it as unpaid.
  assert.equal((await collect(second)).error, 'Payment_OrderNotPaid');
  assert.equal((await collect(first)).error, null);

  // Two orders paid before the limit was checked on payment: the second is closed when collected.
  const { socket: s2, world: w2, control } = await shop(t);
  // Builds an order already in state 4 and puts it straight into the world. The callback would
  // refuse the second payment, so this state cannot be reached through pay.
  const paid = (id) => ({ id, userId: 'S1100001', serverPrefix: 'S1', productId: '102', productType: 'Package', price: 30, state: 4,
    createTime: '2025-03-03T09:00:00.000Z', paidTime: '2025-03-03T09:01:00.000Z', transactionId: `tx-${id}` });
  await control('POST', 'reset', { world: { orders: [paid('o1'), paid('o2')] } });
  // The clock is set again after the reset, in the same order as in shop. The socket opened before
  // the reset stays in use.
  await control('POST', 'clock', { set: '2025-03-03T10:00:00.000Z', frozen: true });
  assert.equal((await ask(s2, 'Payment:CollectTransaction', { orderId: 'o1' })).error, null);
  // Taken after the first delivery. The package contains 10 of an item, so a second delivery would
  // show up in this list.
  const items = JSON.stringify((await w2()).users.S1100001.items);
  assert.equal((await ask(s2, 'Payment:CollectTransaction', { orderId: 'o2' })).error, 'Store_LimitReached');
  const after = await w2();
  assert.deepEqual([after.orders[1].state, after.orders[1].closeReason], [6, 'Store_LimitReached']);
  assert.equal(JSON.stringify(after.users.S1100001.items), items, 'nothing granted');
  assert.deepEqual((await ask(s2, 'Payment:GetPendingTransaction', '')).data, []);
});

test('the payment callback refuses cancelled, failed and expired orders and changes nothing', async (t) => {
  const { pay, order, world, control } = await shop(t);
  const closed = (id, state) => ({ id, userId: 'S1100001', serverPrefix: 'S1', productId: 'MC1', productType: 'MonthlyCard', price: 30, state,
    createTime: '2025-03-03T09:00:00.000Z' });
  // These three orders are refused for their state alone, 3, 6 or 7, however old they are.
  await control('POST', 'reset', { world: { orders: [closed('c', 3), closed('f', 6), closed('e', 7)] } });
  await control('POST', 'clock', { set: '2025-03-03T10:00:00.000Z', frozen: true });
  const late = (await order('MC1', 'MonthlyCard')).data.orderId;
  // The last order is still open and is refused for its age: a day and a second after its creation
  // it has expired.
  await control('POST', 'clock', { advanceMs: DAY + 1000 });
  const before = JSON.stringify(await world());
  for (const [id, error] of [['c', 'Payment_OrderClosed'], ['f', 'Payment_OrderClosed'], ['e', 'Payment_OrderClosed'], [late, 'Payment_OrderExpired']]) {
    // The strict comparison also demands that these refusals carry no transactionId, unlike a
    // failed payment or an order closed on payment.
    assert.deepEqual(await pay(id), { success: false, error }, id);
  }
  // Compares the whole world as text, so even a new closeReason or a changed state on a refused
  // order would fail here.
  assert.equal(JSON.stringify(await world()), before);
});

test('a second paid order of a battle pass is closed with its reason, not left pending', async (t) => {
  const { socket, pay, order, world } = await shop(t, { users: { S1100001: { profile: { ...PROFILE, chapter: 6 } } } });
  const first = (await order('battlepass_0_1', 'BattlePass')).data.orderId;
  const second = (await order('battlepass_0_1', 'BattlePass')).data.orderId;
  // All three orders are made while none is paid. The second then meets a pass that is paid but
  // not collected, and the third one that is already delivered, so both checks are exercised.
  const third = (await order('battlepass_0_1', 'BattlePass')).data.orderId;
  assert.equal((await pay(first)).success, true);
  assert.equal((await pay(second)).error, 'BattlePass_AlreadyPurchased', 'an order paid and not collected holds the pass');
  assert.equal((await ask(socket, 'Payment:CollectTransaction', { orderId: first })).error, null);
  assert.equal((await pay(third)).error, 'BattlePass_AlreadyPurchased');
  assert.deepEqual((await world()).orders.map((o) => [o.state, o.closeReason ?? '']), [[5, ''], [6, 'BattlePass_AlreadyPurchased'], [6, 'BattlePass_AlreadyPurchased']]);
  assert.deepEqual((await ask(socket, 'Payment:GetPendingTransaction', '')).data, []);
});

test('a month card from two open orders is delivered once: the second is closed on payment, or on collection when both were paid', async (t) => {
  const { socket, pay, order, world } = await shop(t);
  // Takes the socket as a parameter because this test talks to two servers, one after the other.
  const collect = (s, orderId) => ask(s, 'Payment:CollectTransaction', { orderId });
  const first = (await order('MC1', 'MonthlyCard')).data.orderId;
  const second = (await order('MC1', 'MonthlyCard')).data.orderId;
  assert.equal((await pay(first)).success, true);
  assert.deepEqual(await pay(second), { success: false, transactionId: second, error: 'MonthCard_StillActive' }, 'the first paid order holds the card');
  assert.equal((await collect(socket, first)).error, null);
  // Once the card runs, even creating an order is refused, so the world keeps just the two orders.
  const third = (await order('MC1', 'MonthlyCard')).error;
  assert.equal(third, 'MonthCard_StillActive');
  const w = await world();
  assert.deepEqual(w.orders.map((o) => [o.state, o.closeReason ?? '']), [[5, ''], [6, 'MonthCard_StillActive']]);
  // The expiry is not 30 times 24 hours after 10:00 on 3 March. It falls on 21:00 UTC, 30 whole
  // days after the 21:00 that came before the purchase, so the day of purchase counts as the
  // first.
  assert.equal(w.users.S1100001.monthCards[0].expiryTime, '2025-04-01T21:00:00.000Z', 'one card of 30 days');

  // Two orders paid before payment checked the card: the second is closed when collected, nothing granted.
  const { socket: s2, world: w2, control } = await shop(t);
  const paid = (id) => ({ id, userId: 'S1100001', serverPrefix: 'S1', productId: 'MC1', productType: 'MonthlyCard', price: 30, state: 4,
    createTime: '2025-03-03T09:00:00.000Z', paidTime: '2025-03-03T09:01:00.000Z', transactionId: `tx-${id}` });
  await control('POST', 'reset', { world: { orders: [paid('o1'), paid('o2')] } });
  await control('POST', 'clock', { set: '2025-03-03T10:00:00.000Z', frozen: true });
  assert.equal((await collect(s2, 'o1')).error, null);
  // Read after the first card is delivered, so the later comparison shows only what the second
  // order would have added: gems or a longer card.
  const before = (await w2()).users.S1100001;
  assert.equal((await collect(s2, 'o2')).error, 'MonthCard_StillActive');
  const after = await w2();
  assert.deepEqual([after.orders[1].state, after.orders[1].closeReason], [6, 'MonthCard_StillActive']);
  assert.deepEqual([after.users.S1100001.profile.gems, after.users.S1100001.monthCards], [before.profile.gems, before.monthCards]);
});

test('order ids are random; the callback takes the client\'s form and refuses what a page of another site sends', async (t) => {
  const { base, order, world, socket } = await shop(t);
  const ids = [(await order('401', 'Package')).data.orderId, (await order('401', 'Package')).data.orderId];
  // Twelve bytes written as 24 hex digits.
  for (const id of ids) assert.match(id, /^[0-9a-f]{24}$/);
  // Ids from a counter would differ only in their last digits and share the first 20. Comparing
  // that prefix tells random ids from counted ones.
  assert.notEqual(ids[0].slice(0, 20), ids[1].slice(0, 20), 'not one counter');
  // Sends a form body where shop's pay sends JSON, so the callback is shown to read both. The
  // extra headers let a call add an Origin.
  const post = (id, headers = {}) => fetch(`${base}/api/payment/paymentCallback`, {
    method: 'POST', headers: { 'Content-Type': 'application/x-www-form-urlencoded', ...headers }, body: new URLSearchParams({ transactionId: id }).toString(),
  });
  const state = async (id) => (await world()).orders.find((o) => o.id === id).state;
  // Covers another site, the literal null that browsers send for an opaque origin, the local host
  // on another port, and a name that begins with the server's own base. The last is refused only
  // if the whole origin is compared, not its beginning.
  for (const origin of ['http://example.com', 'null', 'http://127.0.0.1:1', `${base}.evil.example`]) {
    const refused = await post(ids[0], { Origin: origin });
    assert.equal(refused.status, 403, origin);
    assert.equal((await refused.json()).success, false);
  }
  // The refusals must come before the order is touched: after four of them it is still in state 1
  // and can be paid below.
  assert.equal(await state(ids[0]), 1, 'still pending');
  assert.equal((await (await post(ids[0])).json()).success, true, 'the form the client posts, without an Origin');
  assert.equal((await (await post(ids[1], { Origin: base })).json()).success, true, 'a page of the server itself');
  assert.deepEqual([await state(ids[0]), await state(ids[1])], [4, 4]);
  assert.deepEqual((await ask(socket, 'Payment:CollectTransaction', { orderId: ids[0] })).data.rewards, [{ assetType: 0, assetId: '0', amount: 60 }]);
});

test('a top-up gives what its row says and a point of VIP experience for each unit paid, raising the VIP level', async (t) => {
  const { socket, pay, order, world } = await shop(t);
  const before = (await world()).users.S1100001.profile;
  assert.deepEqual([before.gems, before.vipExp, before.vipLevel], [1200, 60, 1]);
  const collect = async (productId) => {
    const id = (await order(productId, 'Package')).data.orderId;
    await pay(id);
    // The wait opens after the payment and before the collection, so that the profile it catches
    // holds the gems and VIP experience of this order.
    const profile = next(socket, 'UserProfileUpdate');
    const rewards = (await ask(socket, 'Payment:CollectTransaction', { orderId: id })).data.rewards;
    return { rewards, profile: (await profile).data };
  };
  const small = await collect('401');
  assert.deepEqual(small.rewards, [{ assetType: 0, assetId: '0', amount: 60 }]);
  // The product costs 30, so VIP experience goes from 60 to 90 while gems rise by the 60 of the
  // reward. The two amounts are independent.
  assert.deepEqual([small.profile.gems, small.profile.vipExp, small.profile.vipLevel], [1260, 90, 1]);
  const box = await collect('402');
  assert.deepEqual(box.rewards, [{ assetType: 0, assetId: '0', amount: 330 }]);
  // This product adds 150 experience, 90 to 240, and 330 gems, 1260 to 1590. The VIP level stays
  // 1, as 240 is below 300.
  assert.deepEqual([box.profile.gems, box.profile.vipExp, box.profile.vipLevel], [1590, 240, 1]);
  await collect('401');
  await collect('401');
  const after = (await world()).users.S1100001.profile;
  // Two more small top-ups add 2 × 30 experience and 2 × 60 gems. Experience lands exactly on 300,
  // which shows that the threshold itself already counts as reached.
  assert.deepEqual([after.gems, after.vipExp, after.vipLevel], [1710, 300, 2], 'VIP 2 at 300');
});

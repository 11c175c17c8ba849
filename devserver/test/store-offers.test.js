'use strict';
/**
 * Drives a running server through what it sells for a limited time or against a threshold: battle
 * pass benefits, month cards, top-up steps and triggered packages. Each test has its own server,
 * frozen at ten in the morning UTC, and time moves only through advance, so expiries and the game
 * day's start at 21:00 UTC are hit exactly. A purchase is an order, a payment callback and a
 * collect, in that order. Refusals are read from the order or from the later claim.
 */
const test = require('node:test');
const assert = require('node:assert/strict');
const { start, ask, next } = require('../test-support/helpers');

const DAY = 24 * 3600 * 1000;
/**
 * Spread into the seed of the level test, so that only level and exp differ from the player's
 * usual profile.
 */
const PROFILE = require('../world/users/S1100001/profile.json');

/** A server with the clock stopped at a morning, the player logged in, and the payment road of one order. */
async function shop(t, seed) {
  const s = await start(t);
  if (seed) await s.control('POST', 'reset', { world: seed });
  // Frozen before the login, so the login and the purchases up to the first advance share one
  // instant.
  await s.control('POST', 'clock', { set: '2025-03-03T10:00:00.000Z', frozen: true });
  const { socket } = await s.login();
  // Plays the payment provider: the callback takes the order's id as its transactionId.
  const pay = (orderId) =>
    fetch(`${s.base}/api/payment/paymentCallback`, { method: 'POST', headers: { 'Content-Type': 'application/json' }, body: JSON.stringify({ transactionId: orderId }) });
  const order = (productId, productType) => ask(socket, 'Payment:CreateTransaction', { productId, productType });
  // For orders that must succeed, as the id is read from the answer unchecked; tests of a refusal
  // use order alone. The callback has to be awaited before the collect, and the collect's answer
  // carries the rewards.
  const buy = async (productId, productType) => {
    const id = (await order(productId, productType)).data.orderId;
    await pay(id);
    return ask(socket, 'Payment:CollectTransaction', { orderId: id });
  };
  const advance = (ms) => s.control('POST', 'clock', { advanceMs: ms });
  return { ...s, socket, order, buy, advance };
}

test('benefit status lists the requireCount of each benefit taken, against the count of every user', async (t) => {
  // Nine purchases are seeded, so the one bought next makes ten: enough for the thresholds 5 and
  // 10, but not for the third benefit.
  const { socket, buy, loginAs } = await shop(t, { battlePass: { purchaseCount: { 0: 9 } } });
  assert.ok((await buy('battlepass_0_1', 'BattlePass')).data.rewards);
  const other = await loginAs('S1100002');
  const status = (s) => ask(s, 'BattlePass:GetBenefitStatus', { passType: 'NormalBattle' });
  assert.deepEqual((await status(other.socket)).data, { passType: 0, purchaseCount: 10, claimed: [] }, 'the count is every player\'s');
  for (const settingId of ['BB0-1', 'BB0-2']) assert.ok((await ask(socket, 'BattlePass:ClaimBenefitReward', { passType: 'NormalBattle', settingId })).data);
  assert.equal((await ask(socket, 'BattlePass:ClaimBenefitReward', { passType: 'NormalBattle', settingId: 'BB0-3' })).error, 'BattlePass_BenefitLocked');
  assert.deepEqual((await status(socket)).data.claimed, [5, 10], 'the thresholds, in table order');
  assert.deepEqual((await status(other.socket)).data.claimed, [], 'claims are each player\'s own');
});

test('a month card is sold again only once it has run out; its claim is refused after expiry on the moved clock', async (t) => {
  const { socket, order, buy, advance } = await shop(t);
  assert.equal((await buy('MC2', 'MonthlyCard')).data.rewards[0].amount, 980);
  const [card] = (await ask(socket, 'MonthCard:GetAllRecord', '')).data;
  // Ten in the morning belongs to the game day that began at 21:00 the evening before, so the
  // thirty days count from there and not from the moment of purchase.
  assert.equal(Date.parse(card.expiryTime) - Date.parse('2025-03-02T21:00:00.000Z'), 30 * DAY, 'thirty days from the game day it was bought');
  assert.equal((await order('MC2', 'MonthlyCard')).error, 'MonthCard_StillActive');
  assert.ok((await order('MC1', 'MonthlyCard')).data, 'the other card is sold');
  // Thirty days after the purchase is 13 hours past the expiry, as the card's days began 13 hours
  // before it was bought.
  await advance(30 * DAY);
  assert.equal((await ask(socket, 'MonthCard:ClaimDaily', { cardId: 'MC2' })).error, 'MonthCard_NotActive');
  assert.ok((await order('MC2', 'MonthlyCard')).data.orderId, 'run out: sold again');
});

test('top-up: a step from 3 is reached only within its duration after the step before; reward days open by game day', async (t) => {
  const { socket, buy, advance } = await shop(t);
  await buy('MC2', 'MonthlyCard'); // 490 at once: steps 1, 2 and 3 together
  const steps = async () => (await ask(socket, 'PaymentEvent:Profile', '')).data.profileData[0].stepData.map((s) => s.step);
  assert.deepEqual(await steps(), [1, 2, 3]);
  const claim = (step, day) => ask(socket, 'PaymentEvent:Claim', { eventName: 'TopUp1', step, day });
  assert.ok((await claim(1, 1)).data.rewards);
  // Step 1 is reached, but its second reward day has not begun.
  assert.equal((await claim(1, 2)).error, 'PaymentEvent_DayNotOpen');
  // 10:00 plus 11 hours lands exactly on the boundary, which already counts as the new day.
  await advance(11 * 3600 * 1000); // 21:00: the next game day
  assert.ok((await claim(1, 2)).data.rewards);
  await advance(40 * DAY);
  assert.ok((await claim(1, 3)).data.rewards, 'no claim window closes a reached step');
  assert.ok((await claim(3, 2)).data.rewards);
});

test('top-up: a step 3 total paid after its window does not reach it', async (t) => {
  const { socket, buy, advance } = await shop(t);
  await buy('battlepass_0_1', 'BattlePass'); // 150: steps 1 and 2
  await advance(8 * DAY);
  await buy('MC2', 'MonthlyCard'); // 640 in all, eight days after step 2, whose successor lasts seven
  const profile = (await ask(socket, 'PaymentEvent:Profile', '')).data.profileData[0];
  // The late payment still counts in the total (150 + 490 = 640), while the step list stays as it
  // was.
  assert.deepEqual([profile.totalPaymentAmount, profile.stepData.map((s) => s.step)], [640, [1, 2]]);
  assert.equal((await ask(socket, 'PaymentEvent:Claim', { eventName: 'TopUp1', step: 3, day: 1 })).error, 'PaymentEvent_StepNotReached');
});

test('reaching level 10 offers the level-up row\'s packages for 24 hours, once; the control call offers one now', async (t) => {
  // The way to gain experience here: each mail gives 3000, and the first one lifts level 9 at 7680
  // to level 10. Two mails with different ids allow a second gain after the offer was made.
  const mail = {
    mailId: 'm1', userId: 'S1100001', mailType: 0, settingId: '', mailTitle: 'exp', mailContent: '', rewardList: [{ assetType: 2, assetId: '0', amount: 3000 }],
    isNew: true, isRead: false, claimed: false, isExpired: false, expireTime: '2099-01-01T00:00:00.000Z', lastUpdate: '2025-01-01T00:00:00.000Z', createTime: '2025-01-01T00:00:00.000Z',
  };
  const seed = { users: { S1100001: { profile: { ...PROFILE, level: 9, exp: 7680 }, mails: [mail, { ...mail, mailId: 'm2' }] } } };
  const { socket, order, control, advance } = await shop(t, seed);
  assert.equal((await order('301', 'Package')).error, 'Package_NotAvailable', 'no offer before the level');
  // The listener goes on before the claim that causes the push, or the push could arrive unheard.
  const offered = next(socket, 'PackageUserData');
  await ask(socket, 'Mail:ClaimMail', 'm1');
  const records = (await offered).data;
  // Here expiryTime is a number of milliseconds, unlike the month card's, which is parsed from
  // text.
  assert.deepEqual(records.map((r) => [r.packageId, r.packageType, r.expiryTime - Date.parse('2025-03-03T10:00:00.000Z')]), [[301, 3, DAY], [302, 3, DAY]]);
  assert.ok((await order('301', 'Package')).data.orderId, 'on offer now');
  await ask(socket, 'Mail:ClaimMail', 'm2'); // level 10 again cannot be reached, and the row offers once
  assert.deepEqual((await ask(socket, 'Package:GetUserData', '')).data.userRecords.filter((r) => r.packageType === 3).length, 2);
  // The clock now equals the expiryTime exactly, and that already counts as expired.
  await advance(DAY);
  assert.equal((await order('302', 'Package')).error, 'Package_NotAvailable', 'expired');
  const pushed = next(socket, 'PackageUserData');
  // The control call is not bound by the once-only rule: 302 was offered before and has run out,
  // yet it gets a new record and can be ordered again.
  const granted = await control('POST', 'trigger', { packageId: 302 });
  assert.deepEqual(granted.body.records.map((r) => r.packageId), [302]);
  assert.equal((await pushed).data[0].packageId, 302);
  assert.ok((await order('302', 'Package')).data.orderId);
  assert.equal((await control('POST', 'trigger', { packageId: 101 })).status, 400, 'not a triggered package');
});

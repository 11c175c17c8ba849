'use strict';
/**
 * Checks which package and energy purchases the server refuses, and that a newbie package can be
 * ordered only under a record still running. The server keeps real time here, so the seeded
 * expiries are set against Date.now().
 */
const test = require('node:test');
const assert = require('node:assert/strict');
const { start, ask } = require('../test-support/helpers');

/**
 * An optional world is seeded by a reset before the login, so the player logs in to the seeded
 * state.
 */
async function player(t, world) {
  const s = await start(t, {});
  if (world) await s.control('POST', 'reset', { world });
  const { socket } = await s.login();
  return { ...s, socket, buy: (packageId, amount) => ask(socket, 'Package:PurchasePackage', { packageId, amount }) };
}

test('package purchases of no amount, over the limit, and energy purchases of none are refused', async (t) => {
  const { socket, buy } = await player(t);
  assert.equal((await buy(101, 0)).error, 'Bad request: amount');
  // Six at once is refused whole: the next purchase of 2 brings the count to 2.
  assert.equal((await buy(501, 6)).error, 'Store_LimitReached', 'five a day');
  assert.equal((await buy(501, 2)).data.userRecord.purchaseCount, 2);
  assert.equal((await ask(socket, 'EnergyPurchase:Purchase', { gameSystem: 'Profile', count: 0 })).error, 'Bad request: count');
});

test('a newbie package is on offer only with the player\'s unexpired record', async (t) => {
  const order = (s) => ask(s.socket, 'Payment:CreateTransaction', { productId: '201', productType: 'Package' });
  const without = await player(t);
  assert.equal((await order(without)).error, 'Package_NotAvailable');
  // An expiryTime of 1 is one millisecond after the epoch, long past; the held record ends three
  // days ahead.
  const record = (expiryTime) => ({ users: { S1100001: { packages: [{ id: 'n1', userId: 'S1100001', packageId: 201, packageType: 1, purchaseCount: 0,
    lastResetTime: 0, purchaseLimit: 1, purchaseTime: 0, expiryTime, purchaseTotal: 0 }] } } });
  const expired = await player(t, record(1));
  assert.equal((await order(expired)).error, 'Package_NotAvailable');
  const held = await player(t, record(Date.now() + 3 * 86400000));
  assert.equal((await order(held)).error, null);
});

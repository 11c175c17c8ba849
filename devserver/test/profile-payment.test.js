'use strict';
const test = require('node:test');
const assert = require('node:assert/strict');
const { serverWith, request, assertRefused, player } = require('../test-support/requests');

test("a new name is 1 to 12 characters once trimmed, without control characters, and no other user's", () => {
  const server = serverWith();
  // Names that are blank, too long or hold a forbidden character share one message here. Only a
  // wrong payload and a taken name are told apart from them.
  for (const [name, message] of [
    ['', 'Bad request: name'],
    ['   ', 'PlayerProfile_Error_UpdateName'],
    ['一二三四五六七八九十壹貳參', 'PlayerProfile_Error_UpdateName'], // 13
    ['tab\there', 'PlayerProfile_Error_UpdateName'],
    ['zero\u200bwidth', 'PlayerProfile_Error_UpdateName'],
    ['星月', 'PlayerProfile_Error_NameTaken'], // S1100002's
    [42, 'Bad request: name'],
  ]) assertRefused(server, 'UserProfile:UpdateName', { name }, message);

  const out = request(server, 'UserProfile:UpdateName', { name: '  星辰旅人一二三四五六七八  ' }); // 12 once trimmed
  // The answer is the trimmed name alone, compared as a whole object, so an added field would fail
  // here.
  assert.deepEqual(out.data, { name: '星辰旅人一二三四五六七八' });
  assert.equal(player(server).profile.name, '星辰旅人一二三四五六七八');
  assert.equal(player(server).user.name, '星辰旅人一二三四五六七八');
  assert.deepEqual(out.pushes.map((p) => [p.event, p.data.name]), [['UserProfileUpdate', '星辰旅人一二三四五六七八']]);
  assert.equal(request(server, 'UserProfile:UpdateName', { name: '星辰旅人一二三四五六七八' }).data.name, '星辰旅人一二三四五六七八'); // one's own name again
});

/**
 * Builds an order that differs between tests only in what matters to them. An undefined status
 * stands for an order not yet paid, and id comes back as orderId in the answers.
 */
const order = (id, status, userId = 'S1100001', paidTime = '2025-01-02T00:00:00.000Z') =>
  ({ id, userId, productId: 'gems_60', rewards: [{ assetType: 0, assetId: '0', amount: 60 }], status, paidTime });

test("pending payments are this user's paid, uncollected orders; a collect grants a paid one once and refuses the rest", () => {
  // 'late' is listed first but was paid a day after 'paid', so the expected order below can only
  // come from the paid time.
  const server = serverWith({ orders: [
    order('late', 'PAID', 'S1100001', '2025-01-03T00:00:00.000Z'), order('paid', 'PAID'), order('unpaid', undefined),
    order('done', 'CLAIMED'), order('foreign', 'PAID', 'S1100002'),
  ] });
  assert.deepEqual(request(server, 'Payment:GetPendingTransaction', '').data.map((o) => [o.orderId, o.userId, o.serverPrefix, o.state]),
    [['paid', 'S1100001', 'S1', 4], ['late', 'S1100001', 'S1', 4]]);

  // Another user's order gets the same answer as one that does not exist. '__proto__' must be
  // treated as an unknown id and not find something inherited by a plain object.
  for (const [orderId, message] of [
    ['nope', 'PaymentOrderNotFound'], ['foreign', 'PaymentOrderNotFound'], ['unpaid', 'PaymentOrderNotPaid'],
    ['done', 'PaymentOrderAlreadyClaimed'], ['__proto__', 'PaymentOrderNotFound'],
  ]) assertRefused(server, 'Payment:CollectTransaction', { orderId }, message);
  assertRefused(server, 'Payment:CollectTransaction', {}, 'Bad request: orderId');

  const out = request(server, 'Payment:CollectTransaction', { orderId: 'paid' });
  assert.deepEqual(out.data.rewards, [{ assetType: 0, assetId: '0', amount: 60 }]);
  // The starting 1200 gems plus the order's 60.
  assert.equal(player(server).profile.gems, 1260);
  assert.deepEqual(out.pushes.map((p) => p.event), ['UserProfileUpdate']);
  assertRefused(server, 'Payment:CollectTransaction', { orderId: 'paid' }, 'PaymentOrderAlreadyClaimed');
  // Collecting one order leaves the other one pending.
  assert.deepEqual(request(server, 'Payment:GetPendingTransaction', '').data.map((o) => o.orderId), ['late']);
});

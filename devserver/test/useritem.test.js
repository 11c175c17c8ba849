'use strict';
const test = require('node:test');
const assert = require('node:assert/strict');
const { serverWith, request, assertRefused, player, stack, hero } = require('../test-support/requests');

test('using an item is refused, with the world unchanged, unless the stack, the level, the amount and the choice allow it', () => {
  const server = serverWith({ users: { S1100001: { items: [
    { userId: 'S1100001', itemId: '1006001', amount: 5 }, { userId: 'S1100001', itemId: '1006002', amount: 2 }, { userId: 'S1100001', itemId: '1001001', amount: 3 },
  ] } } });
  for (const [payload, message] of [
    [{ itemId: '1006001', amount: 0 }, 'Bad request: amount'],
    [{ itemId: '1006001', amount: 100 }, 'Bad request: amount'], // above maxUsage
    [{ itemId: '1006001', amount: 6 }, 'ItemNotEnough'],
    [{ itemId: '1006001', amount: '1' }, 'Bad request: amount'],
    [{ itemId: '9999999', amount: 1 }, 'ItemCannotBeUsed'],
    [{ itemId: '1001001', amount: 1 }, 'ItemCannotBeUsed'], // no usage rows
    [{ itemId: '1006002', amount: 1, choices: null }, 'Bad request: choices'],
    [{ itemId: '1006002', amount: 1, choices: [{ id: '2001', amount: 1 }] }, 'Bad request: choices'], // not among its rows
    [{ itemId: '1006002', amount: 1, choices: [{ id: '1001', amount: 2 }] }, 'Bad request: choices'],
  ]) assertRefused(server, 'UseItem', payload, message);

  const low = serverWith({ users: { S1100001: { profile: { ...player(server).profile, level: 4 } } } });
  assertRefused(low, 'UseItem', { itemId: '1006001', amount: 1 }, 'ItemUsableLevelNotReached');
});

test('a random box takes its stacks and gives one drawn row per use; the pushes tell the stacks, the profile and the draw', () => {
  const server = serverWith();
  const gold = player(server).profile.gold;
  const exp = stack(server, '1001001');
  const out = request(server, 'UseItem', { itemId: '1006001', amount: 3 });
  assert.equal(out.data, null);
  assert.equal(stack(server, '1006001'), 2);
  const popup = out.pushes.find((p) => p.event === 'UserItem:UseItemRewardPopup').data;
  assert.equal(popup.itemId, '1006001');
  const got = (type, id) => popup.rewardList.find((r) => r.assetType === type && r.assetId === id)?.amount || 0;
  assert.equal(player(server).profile.gold - gold, got(1, '0'));
  assert.equal(stack(server, '1001001') - exp, got(10, '1001001'));
  assert.ok(got(1, '0') + got(10, '1001001') > 0);
  const draws = popup.rewardList.map((r) => r.amount);
  assert.ok(draws.every((n) => n > 0));
  const items = out.pushes.find((p) => p.event === 'UserItemUpdate').data;
  assert.ok(items.some((s) => s.itemId === '1006001' && s.amount === 2));
  assert.equal(out.pushes.at(-1).event, 'UserItem:UseItemRewardPopup');

  // The last boxes: the stack leaves, pushed as 0.
  const last = request(server, 'UseItem', { itemId: '1006001', amount: 2 });
  assert.ok(last.pushes.find((p) => p.event === 'UserItemUpdate').data.some((s) => s.itemId === '1006001' && s.amount === 0));
  assert.ok(!player(server).items.some((s) => s.itemId === '1006001'));
});

test('a chosen box gives the chosen row once per use; hero shards land on the hero record', () => {
  const server = serverWith();
  const out = request(server, 'UseItem', { itemId: '1006002', amount: 2, choices: [{ id: '1001', amount: 2 }] });
  assert.equal(hero(server, '1001').itemValue, 20);
  assert.equal(stack(server, '1006002'), 0);
  assert.deepEqual(out.pushes.find((p) => p.event === 'UserItem:UseItemRewardPopup').data.rewardList, [{ assetType: 7, assetId: '1001', amount: 20 }]);
  assert.equal(out.pushes.find((p) => p.event === 'UserHeroUpdate').data[0].heroId, '1001');
});

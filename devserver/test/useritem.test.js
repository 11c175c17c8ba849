'use strict';
/**
 * Uses items through requests that return their answer and pushes directly, with no socket in
 * between, and compares the stacks, the profile and the pushes. The first test covers refusals;
 * the others take one kind of item each: a random box, a chosen box, a soul box and an energy
 * potion. Each test builds its own server, so stacks and the random sequence start afresh. Amounts
 * are read before a use and compared after it, since the handler changes the same world the test
 * looks at.
 */
const test = require('node:test');
const assert = require('node:assert/strict');
const { Clock } = require('../lib/clock');
const { serverWith, request, assertRefused, player, stack, hero } = require('../test-support/requests');

test('using an item is refused, with the world unchanged, unless the stack, the level, the amount and the choice allow it', () => {
  const server = serverWith({ users: { S1100001: { items: [
    { userId: 'S1100001', itemId: '1006001', amount: 5 }, { userId: 'S1100001', itemId: '1006002', amount: 2 }, { userId: 'S1100001', itemId: '1001001', amount: 3 },
  ] } } });
  // The order of the checks decides the message: 100 is more than the stack of 5 as well, yet it
  // is refused as a bad amount, while 6 passes that check and fails on the stack. In the last case
  // the chosen amount of 2 does not match the one use.
  for (const [payload, message] of [
    [{ itemId: '1006001', amount: 0 }, 'Bad request: amount'],
    [{ itemId: '1006001', amount: 100 }, 'Bad request: amount'], // above maxUsage
    [{ itemId: '1006001', amount: 6 }, 'ItemNotEnough'],
    [{ itemId: '1006001', amount: '1' }, 'Bad request: amount'],
    [{ itemId: '9999999', amount: 1 }, 'ItemCannotBeUsed'],
    [{ itemId: '1001001', amount: 1 }, 'ItemCannotBeUsed'], // no usage rows
    [{ itemId: '1006002', amount: 1, choices: null }, 'Bad request: choices'],
    [{ itemId: '1006002', amount: 1, choices: [{ id: '1202', amount: 1 }] }, 'Bad request: choices'], // not among its rows
    [{ itemId: '1006002', amount: 1, choices: [{ id: '1001', amount: 2 }] }, 'Bad request: choices'],
  ]) assertRefused(server, 'UseItem', payload, message);

  // The profile is copied with just the level changed, so the level is what refuses a use that
  // otherwise works.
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
  // An asset that was not drawn counts as 0, so the comparisons below hold whichever rows come up.
  const got = (type, id) => popup.rewardList.find((r) => r.assetType === type && r.assetId === id)?.amount || 0;
  assert.equal(player(server).profile.gold - gold, got(1, '0'));
  assert.equal(stack(server, '1001001') - exp, got(10, '1001001'));
  // Either asset may be missing from three draws, but not both.
  assert.ok(got(1, '0') + got(10, '1001001') > 0);
  const draws = popup.rewardList.map((r) => r.amount);
  assert.ok(draws.every((n) => n > 0));
  const items = out.pushes.find((p) => p.event === 'UserItemUpdate').data;
  assert.ok(items.some((s) => s.itemId === '1006001' && s.amount === 2));
  // The popup comes last, after the pushes that update the stacks and the profile.
  assert.equal(out.pushes.at(-1).event, 'UserItem:UseItemRewardPopup');

  // The last boxes: the stack leaves, pushed as 0.
  const last = request(server, 'UseItem', { itemId: '1006001', amount: 2 });
  assert.ok(last.pushes.find((p) => p.event === 'UserItemUpdate').data.some((s) => s.itemId === '1006001' && s.amount === 0));
  // A used-up stack is taken out of the list, not kept with amount 0; the pushed 0 is what tells
  // the client that it is gone.
  assert.ok(!player(server).items.some((s) => s.itemId === '1006001'));
});

test('a chosen box gives the chosen row once per use; hero shards land on the hero record', () => {
  const server = serverWith();
  const out = request(server, 'UseItem', { itemId: '1006002', amount: 2, choices: [{ id: '1001', amount: 2 }] });
  // Two uses of a row worth 10 shards make 20, and the popup below shows them as one entry, not
  // two.
  assert.equal(hero(server, '1001').itemValue, 20);
  assert.equal(stack(server, '1006002'), 0);
  assert.deepEqual(out.pushes.find((p) => p.event === 'UserItem:UseItemRewardPopup').data.rewardList, [{ assetType: 7, assetId: '1001', amount: 20 }]);
  assert.equal(out.pushes.find((p) => p.event === 'UserHeroUpdate').data[0].heroId, '1001');
});

test('a soul box offers one soul of its rank per position and soul type: the choice must be one of them, and each use makes a soul', () => {
  const server = serverWith();
  // An id joins rank, position and soul type: '3::p2::04' is rank 3, position 2, type '04'. The
  // last two cases name souls on offer but add up to 2 for a single use.
  for (const [choices, message] of [
    [[{ id: '4::p1::01', amount: 1 }], 'Bad request: choices'], // another rank
    [[{ id: '3::p5::01', amount: 1 }], 'Bad request: choices'], // no such position
    [[{ id: '3::p1::9', amount: 1 }], 'Bad request: choices'], // no such soul type
    [[{ id: '3', amount: 1 }], 'Bad request: choices'], // the row's own asset id is no soul
    [[{ id: '3::p1::01', amount: 2 }], 'Bad request: choices'],
    [[{ id: '3::p1::01', amount: 1 }, { id: '3::p2::01', amount: 1 }], 'Bad request: choices'],
  ]) assertRefused(server, 'UseItem', { itemId: '1006004', amount: 1, choices }, message);
  // The choice is valid and matches the amount, so the refusal comes from the stack, which holds
  // 2.
  assertRefused(server, 'UseItem', { itemId: '1006004', amount: 3, choices: [{ id: '3::p2::04', amount: 3 }] }, 'ItemNotEnough');

  const souls = player(server).souls.length;
  const out = request(server, 'UseItem', { itemId: '1006004', amount: 2, choices: [{ id: '3::p2::04', amount: 2 }] });
  assert.equal(stack(server, '1006004'), 0);
  // New souls are appended, so everything past the old length was made by this request.
  const made = player(server).souls.slice(souls);
  assert.deepEqual(made.map((s) => [s.rank, s.soulPosition, s.typeId, s.level]), [[3, 2, '04', 1], [3, 2, '04', 1]]);
  // Two equal souls are still two records with ids of their own.
  assert.notEqual(made[0].userSoulId, made[1].userSoulId);
  assert.deepEqual(out.pushes.map((p) => p.event), ['UserProfileUpdate', 'UserItemUpdate', 'UserSoulUpdate', 'UserItem:UseItemRewardPopup']);
  assert.deepEqual(out.pushes.at(-1).data.rewardList, [{ assetType: 12, assetId: '3::p2::04', amount: 2 }]);
});

test('an energy potion adds its stamina per use; a box draw follows the world seed', () => {
  const server = serverWith();
  const ap = player(server).profile.ap;
  // The server's own clock setting is used here, because the world's time need not be the
  // machine's.
  player(server).profile.apRecoveryTime = new Date(new Clock(server.world.clock).nowMs()).toISOString(); // no regeneration in between
  const out = request(server, 'UseItem', { itemId: '1004001', amount: 4 });
  // Four potions at 30 stamina each.
  assert.equal(player(server).profile.ap, ap + 120);
  assert.equal(stack(server, '1004001'), 2);
  assert.equal(out.pushes.find((p) => p.event === 'UserProfileUpdate').data.ap, ap + 120);

  // The same seed draws the same rows and amounts; each amount inside its row's range.
  const draw = () => request(serverWith(), 'UseItem', { itemId: '1006001', amount: 5 }).pushes.at(-1).data.rewardList;
  // Each call of draw builds a new server, so both start at the same point of the sequence.
  const first = draw();
  assert.deepEqual(draw(), first);
  const gold = first.find((r) => r.assetType === 1)?.amount ?? 0;
  const potions = first.find((r) => r.assetType === 10)?.amount ?? 0;
  // The bounds are for five uses together: one gold draw gives at least 1000 and five give at most
  // 5 × 5000; for potions it is 1 and 5 × 3. Zero means that the row was not drawn.
  assert.ok(gold === 0 || (gold >= 1000 && gold <= 25000), `gold ${gold}`);
  assert.ok(potions === 0 || (potions >= 1 && potions <= 15), `potions ${potions}`);
  assert.ok(gold + potions > 0);
});

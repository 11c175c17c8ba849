'use strict';
const test = require('node:test');
const assert = require('node:assert/strict');
const { start, ask, next } = require('../test-support/helpers');

const ITEMS = require('../world/users/S1100001/items.json');
const DRAW_ITEM = '1008001';
const withItems = (amount) => ({ users: { S1100001: { items: [...ITEMS.filter((s) => s.itemId !== DRAW_ITEM), { userId: 'S1100001', itemId: DRAW_ITEM, amount }] } } });
const gachaState = (record) => ({ records: [{ id: 'r1', userId: 'S1100001', gachaId: '1001', gachaCount: 0, jackpotStep: 0, obtainedWishRewardIds: [], wishRewardIds: [], wishResetTime: '', gachaTime: '', ...record }], tracks: [] });

async function player(t, opts = {}) {
  const s = await start(t, { seed: opts.seed ?? 7 });
  if (opts.world) await s.control('POST', 'reset', { world: opts.world });
  const { socket } = await s.login();
  return { ...s, socket, draw: (count, gachaId = '1001') => ask(socket, 'Gacha:Draw', { gachaId, count }) };
}

test('one seed gives one outcome, and the dry run predicts the draw without changing anything', async (t) => {
  const a = await player(t);
  const b = await player(t);
  const before = JSON.stringify((await a.control('GET', 'world')).body.world);
  const predicted = (await a.control('POST', 'dryrun', { event: 'Gacha:Draw', payload: { gachaId: '1001', count: 10 } })).body;
  assert.equal(predicted.error, null);
  assert.equal(JSON.stringify((await a.control('GET', 'world')).body.world), before);
  const first = (await a.draw(10)).data;
  assert.deepEqual(first, predicted.reply.data);
  assert.deepEqual((await b.draw(10)).data.gachaRewards, first.gachaRewards, 'the same seed draws the same');
  assert.ok(predicted.pushes.some((p) => p.event === 'UserHeroUpdate'), 'drawn heroes come as the hero push');
});

test('a draw pays the draw item times the count, counts the draws and claims each track step reached once', async (t) => {
  const { socket, draw, control } = await player(t);
  const got = (await draw(10)).data;
  assert.equal(got.gachaRewards.length, 10);
  assert.deepEqual(got.bonusRewards, [{ assetType: 25, assetId: '0', amount: 100 }]);
  assert.deepEqual([got.trackRecord.point, got.trackRecord.rewardStep, got.autoClaimRewards], [10, 1, [{ assetType: 10, assetId: DRAW_ITEM, amount: 1 }]]);
  const record = (await ask(socket, 'Gacha:GetRecord', { gachaId: '1001' })).data.record;
  assert.equal(record.gachaCount, 10);
  const items = (await control('GET', 'world')).body.world.users.S1100001.items;
  assert.equal(items.find((s) => s.itemId === DRAW_ITEM).amount, 20 - 10 + 1);
  for (let i = 0; i < 9; i++) assert.equal((await draw(1)).data.autoClaimRewards.length, 0, 'up to 19 points reach no new step');
  assert.equal((await draw(10)).error, 'GachaNormalNotEnoughCostAlert', '10 draws with 2 items; after the refusal nothing changed');
  assert.equal((await control('GET', 'world')).body.world.users.S1100001.items.find((s) => s.itemId === DRAW_ITEM).amount, 2);
  for (const count of [0, 2, 11, -1]) assert.equal((await draw(count)).error, 'Bad request: count', `a draw of ${count}`);
  assert.equal((await draw(1, 'nope')).error, 'Gacha_NotFound');
});

test('pity alone brings the jackpot: with no jackpot chance the draw one before the count is normal, the one reaching it a jackpot', (t) => {
  const { serverWithTables, demoRows, request, player } = require('../test-support/requests');
  // The demo gacha with a jackpot chance of 0, so that only the pity count can give its jackpot.
  const tables = { GachaSetting: demoRows('GachaSetting').map((r) => (r.gachaId === '1001' ? { ...r, jackpotChance: 0 } : r)) };
  const groups = demoRows('GachaRewardGroup');
  const jackpots = groups.filter((r) => r.groupId === 'JACKPOT1').map((r) => r.assetId);
  assert.ok(groups.filter((r) => r.groupId === 'NORMAL1').every((r) => !jackpots.includes(r.assetId)), 'the groups share no reward');
  const server = serverWithTables(t, tables, { users: { S1100001: { gacha: gachaState({ jackpotStep: 47 }) } } });
  const step = () => player(server).gacha.records[0].jackpotStep;
  const drawn = () => request(server, 'Gacha:Draw', { gachaId: '1001', count: 1 }).data.gachaRewards[0];
  for (const expected of [48, 49]) {
    assert.ok(!jackpots.includes(drawn().assetId), `draw ${expected} of 50 is normal`);
    assert.equal(step(), expected);
  }
  const got = drawn();
  assert.ok(jackpots.includes(got.assetId) && got.assetType === 6, JSON.stringify(got));
  assert.equal(step(), 0, 'the count starts again');
  assert.ok(!jackpots.includes(drawn().assetId), 'and the next draw is normal again');
});

test('a jackpot with wishes set is one of the wishes at the wish chance; wishes are distinct ids of the wish group', async (t) => {
  const { socket, draw } = await player(t, { world: { users: { S1100001: { gacha: gachaState({ jackpotStep: 49 }) } } } });
  const wish = (wishItems) => ask(socket, 'Gacha:SetWishItems', { gachaId: '1001', wishItems });
  assert.equal((await wish(['WISH1-1001', 'WISH1-1001'])).error, 'Gacha_WishTooMany');
  assert.equal((await wish(['NORMAL1-1002'])).error, 'Gacha_WishNotFound');
  assert.equal((await wish(['WISH1-1001', 'WISH1-1102', 'WISH1-1301', 'WISH1-1001'])).error, 'Gacha_WishTooMany');
  assert.deepEqual((await wish(['WISH1-1102'])).data.wishRewardIds, ['WISH1-1102']);
  // With seed 7 the wish roll of this jackpot is below 50 %.
  const got = (await draw(1)).data.gachaRewards[0];
  assert.deepEqual(got, { assetType: 6, assetId: '1102', amount: 1 });
  assert.deepEqual((await ask(socket, 'Gacha:GetRecord', { gachaId: '1001' })).data.record.obtainedWishRewardIds, ['WISH1-1102']);
});

test('a gacha without a jackpot group never gives a jackpot', async (t) => {
  const fd = { users: { S1100001: { items: [...ITEMS, { userId: 'S1100001', itemId: '0', amount: 1000 }] } } };
  const { draw } = await player(t, { world: fd });
  for (let i = 0; i < 6; i++) {
    const got = (await draw(10, '1002')).data.gachaRewards;
    assert.ok(got.every((r) => ['1003', '1203', '1302'].includes(r.assetId)), JSON.stringify(got));
  }
});

test('a duplicate hero comes as shards', async (t) => {
  const { draw, control } = await player(t, { world: withItems(50) });
  const heroes = new Map();
  for (let i = 0; i < 4; i++) for (const r of (await draw(10)).data.gachaRewards) if (r.assetType === 6) heroes.set(r.assetId, (heroes.get(r.assetId) || 0) + 1);
  const twice = [...heroes].find(([, n]) => n > 1);
  assert.ok(twice, 'some hero drawn twice in 40 draws');
  const hero = (await control('GET', 'world')).body.world.users.S1100001.heroes.find((h) => h.heroId === twice[0]);
  assert.ok(hero.star >= 1 && hero.itemValue > 0, JSON.stringify(hero));
});

test('daily wish: one spin a day, a prize among the rows its spins unlock; the reset refills and says so', async (t) => {
  const { socket, control } = await player(t);
  await control('POST', 'clock', { set: '2025-03-03T10:00:00.000Z', frozen: true });
  const record = (await ask(socket, 'DailyWish:GetUserData', '')).data.userRecord;
  assert.deepEqual([record.drawChance, record.drawRecord], [1, []]);
  const spin = (await ask(socket, 'DailyWish:Spin', '')).data;
  assert.ok([1, 2].includes(spin.reward.rewardId), 'the prize of 7 spins is not open yet');
  assert.deepEqual([spin.userRecord.drawChance, spin.userRecord.drawRecord], [0, [spin.reward.rewardId]]);
  assert.equal((await ask(socket, 'DailyWish:Spin', '')).error, 'DailyWish_NoChance');
  await control('POST', 'clock', { advanceMs: 24 * 3600 * 1000 });
  const update = next(socket, 'DailyWishRecordUpdate');
  const again = (await ask(socket, 'DailyWish:GetUserData', '')).data.userRecord;
  assert.deepEqual([(await update).data.userRecord.drawChance, again.drawChance], [1, 1]);
});

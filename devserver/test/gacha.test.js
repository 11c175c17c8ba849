'use strict';
const test = require('node:test');
const assert = require('node:assert/strict');
const { start, ask, next } = require('../test-support/helpers');

const ITEMS = require('../world/users/S1100001/items.json');
const DRAW_ITEM = '1008001';
/**
 * Drops the saved stack of the draw item before adding the new one, so there is a single stack
 * with exactly this amount. The player's other items stay.
 */
const withItems = (amount) => ({ users: { S1100001: { items: [...ITEMS.filter((s) => s.itemId !== DRAW_ITEM), { userId: 'S1100001', itemId: DRAW_ITEM, amount }] } } });
/**
 * A full record for gacha 1001 with nothing drawn and no wishes; the caller's fields come last and
 * override these defaults, for instance jackpotStep 49.
 */
const gachaState = (record) => ({ records: [{ id: 'r1', userId: 'S1100001', gachaId: '1001', gachaCount: 0, jackpotStep: 0, obtainedWishRewardIds: [], wishRewardIds: [], wishResetTime: '', gachaTime: '', ...record }], tracks: [] });

/**
 * Resets the world before the login when one is given, otherwise the demo world is used as it
 * stands. The returned draw() gives back the whole answer, so a test can read either data or
 * error.
 */
async function player(t, opts = {}) {
  const s = await start(t, { seed: opts.seed ?? 7 });
  if (opts.world) await s.control('POST', 'reset', { world: opts.world });
  const { socket } = await s.login();
  return { ...s, socket, draw: (count, gachaId = '1001') => ask(socket, 'Gacha:Draw', { gachaId, count }) };
}

test('one seed gives one outcome, and the dry run predicts the draw without changing anything', async (t) => {
  const a = await player(t);
  // A second server with the same default seed and a random state of its own, so draws on one do
  // not move the other.
  const b = await player(t);
  // A stopped clock: the once-a-second step would otherwise change the world between the readings.
  await a.control('POST', 'clock', { frozen: true });
  const before = JSON.stringify((await a.control('GET', 'world')).body.world);
  const predicted = (await a.control('POST', 'dryrun', { event: 'Gacha:Draw', payload: { gachaId: '1001', count: 10 } })).body;
  assert.equal(predicted.error, null);
  // Compares the whole world and not only the player, before the real draw is made.
  assert.equal(JSON.stringify((await a.control('GET', 'world')).body.world), before);
  const first = (await a.draw(10)).data;
  // The real draw matches the prediction in full, so the dry run must not use up random numbers:
  // had it moved the generator on, this draw would differ.
  assert.deepEqual(first, predicted.reply.data);
  // The clock of b was not stopped, so the comparison is held to the rewards.
  assert.deepEqual((await b.draw(10)).data.gachaRewards, first.gachaRewards, 'the same seed draws the same');
  assert.ok(predicted.pushes.some((p) => p.event === 'UserHeroUpdate'), 'drawn heroes come as the hero push');
});

test('a draw pays the draw item times the count, counts the draws and claims each track step reached once', async (t) => {
  const { socket, draw, control } = await player(t);
  const got = (await draw(10)).data;
  assert.equal(got.gachaRewards.length, 10);
  assert.deepEqual(got.bonusRewards, [{ assetType: 25, assetId: '0', amount: 100 }]);
  // Ten draws make ten track points, which reach step 1. Its reward, one draw item, is paid out
  // with the draw and needs no claim request.
  assert.deepEqual([got.trackRecord.point, got.trackRecord.rewardStep, got.autoClaimRewards], [10, 1, [{ assetType: 10, assetId: DRAW_ITEM, amount: 1 }]]);
  const record = (await ask(socket, 'Gacha:GetRecord', { gachaId: '1001' })).data.record;
  assert.equal(record.gachaCount, 10);
  const items = (await control('GET', 'world')).body.world.users.S1100001.items;
  // The player starts with 20, pays 10 and gets 1 back from the track step, which leaves 11.
  assert.equal(items.find((s) => s.itemId === DRAW_ITEM).amount, 20 - 10 + 1);
  // Nine single draws take the points from 10 to 19 and the items from 11 to 2. An empty reward
  // list each time shows that step 1 is not paid again.
  for (let i = 0; i < 9; i++) assert.equal((await draw(1)).data.autoClaimRewards.length, 0, 'up to 19 points reach no new step');
  assert.equal((await draw(10)).error, 'GachaNormalNotEnoughCostAlert', '10 draws with 2 items; after the refusal nothing changed');
  assert.equal((await control('GET', 'world')).body.world.users.S1100001.items.find((s) => s.itemId === DRAW_ITEM).amount, 2);
  // Of these counts 2 is affordable, with two items left, and is still refused: a draw is of one
  // or ten, and the count is judged before the cost.
  for (const count of [0, 2, 11, -1]) assert.equal((await draw(count)).error, 'Bad request: count', `a draw of ${count}`);
  assert.equal((await draw(1, 'nope')).error, 'Gacha_NotFound');
});

test('pity alone brings the jackpot: with no jackpot chance the draw one before the count is normal, the one reaching it a jackpot', (t) => {
  const { serverWithTables, demoRows, request, player } = require('../test-support/requests');
  // The demo gacha with a jackpot chance of 0, so that only the pity count can give its jackpot.
  const tables = { GachaSetting: demoRows('GachaSetting').map((r) => (r.gachaId === '1001' ? { ...r, jackpotChance: 0 } : r)) };
  const groups = demoRows('GachaRewardGroup');
  const jackpots = groups.filter((r) => r.groupId === 'JACKPOT1').map((r) => r.assetId);
  // The two groups must not overlap, because the checks below tell a jackpot from a normal reward
  // by its asset id alone.
  assert.ok(groups.filter((r) => r.groupId === 'NORMAL1').every((r) => !jackpots.includes(r.assetId)), 'the groups share no reward');
  // Starts at 47 so that three draws cover the edge: they bring the count to 48, 49 and 50, and
  // the pity strikes at 50.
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
  // With the chance at 0 and the count back at 0, a second jackpot here would mean that the pity
  // had not been used up.
  assert.ok(!jackpots.includes(drawn().assetId), 'and the next draw is normal again');
});

test('a jackpot with wishes set is one of the wishes at the wish chance; wishes are distinct hero ids of the wish group', async (t) => {
  // The pity count stands at 49, so the next draw is a jackpot without luck, and 100 earlier draws
  // open the wish list.
  const { socket, draw } = await player(t, { world: { users: { S1100001: { gacha: gachaState({ jackpotStep: 49, gachaCount: 100 }) } } } });
  const wish = (wishItems) => ask(socket, 'Gacha:SetWishItems', { gachaId: '1001', wishItems });
  // A repeated id is answered as too many, the same error as for the longer list below.
  assert.equal((await wish(['1001', '1001'])).error, 'Gacha_WishTooMany');
  assert.equal((await wish(['1002'])).error, 'Gacha_WishNotFound', 'a hero of the normal group is no wish');
  assert.equal((await wish(['1001-1001'])).error, 'Gacha_WishNotFound', 'a row id is no hero id');
  assert.equal((await wish(['1001', '1102', '1301', '1001'])).error, 'Gacha_WishTooMany');
  assert.deepEqual((await wish(['1102'])).data.wishRewardIds, ['1102']);
  // With seed 7 the wish roll of this jackpot is below 50 %.
  const got = (await draw(1)).data.gachaRewards[0];
  assert.deepEqual(got, { assetType: 6, assetId: '1102', amount: 1 });
  assert.deepEqual((await ask(socket, 'Gacha:GetRecord', { gachaId: '1001' })).data.record.obtainedWishRewardIds, ['1102']);
  assert.equal((await wish(['1001'])).error, 'NormalGachaWishListHeroRecruitedAlert', 'an obtained wish stays on the list');
  // Hero 1102 has been obtained and must stay in the new list; 1301 can join it. The list without
  // 1102 was refused just above.
  assert.deepEqual((await wish(['1301', '1102'])).data.wishRewardIds, ['1301', '1102']);
});

test('wish lists: the hero gacha opens its list at 100 draws; the astrology gacha takes one hero, at level 50 or VIP 10, and draws only with it', () => {
  const { serverWith, request, assertRefused, assertRefusedAs } = require('../test-support/requests');
  // Builds on gachaState() but sets gachaId after the spread, so the record belongs to the
  // astrology gacha 1003.
  const astro = (record) => ({ records: [{ ...gachaState(record).records[0], gachaId: '1003' }], tracks: [] });
  // One draw short of the 100 that open the list.
  const low = serverWith({ users: { S1100001: { gacha: gachaState({ gachaCount: 99 }) } } });
  assertRefused(low, 'Gacha:SetWishItems', { gachaId: '1001', wishItems: ['1001'] }, 'Gacha_WishListLocked');
  // The player is level 20 with VIP 3: the astrology gacha stays shut to both requests.
  assertRefused(low, 'Gacha:SetWishItems', { gachaId: '1003', wishItems: ['1207'] }, 'AstrologyGachaNotUnlockAlert');
  assertRefused(low, 'Gacha:Draw', { gachaId: '1003', count: 1 }, 'AstrologyGachaNotUnlockAlert');
  // The level stays at 20 here and VIP 10 alone opens the gacha, so either condition is enough.
  const vip = serverWith({ users: { S1100001: { profile: { ...require('../world/users/S1100001/profile.json'), vipLevel: 10 } } } });
  assert.deepEqual(request(vip, 'Gacha:SetWishItems', { gachaId: '1003', wishItems: ['1207'] }).data.wishRewardIds, ['1207']);

  const veteran = serverWith({ users: { S1100002: { gacha: astro({}) } } });
  // This player gets past the unlock check, and the missing wish is now what stops the draw.
  assertRefusedAs(veteran, 'S1100002', 'Gacha:Draw', { gachaId: '1003', count: 1 }, 'GachaAstrologyWishListNotSetAlert');
  // Exactly one hero of the right group is accepted: an empty list, two heroes and a hero from
  // elsewhere each have their own error.
  for (const [ids, error] of [[[], 'Gacha_WishOneHero'], [['1207', '1006'], 'Gacha_WishTooMany'], [['1001'], 'Gacha_WishNotFound']])
    assertRefusedAs(veteran, 'S1100002', 'Gacha:SetWishItems', { gachaId: '1003', wishItems: ids }, error);
  assert.deepEqual(request(veteran, 'Gacha:SetWishItems', { gachaId: '1003', wishItems: ['1207'] }, 'S1100002').data.wishRewardIds, ['1207']);
  const drawn = request(veteran, 'Gacha:Draw', { gachaId: '1003', count: 10 }, 'S1100002').data.gachaRewards;
  assert.equal(drawn.length, 10);
  // A hero among the ten can be no other than the wished 1207. The remaining rewards are the two
  // listed items or something of type 7.
  assert.ok(drawn.every((r) => (r.assetType === 6 && r.assetId === '1207') || ['1005002', '1001003'].includes(r.assetId) || r.assetType === 7), JSON.stringify(drawn));
});

test('a gacha without a jackpot group never gives a jackpot', async (t) => {
  const fd = { users: { S1100001: { friends: { ...require('../world/users/S1100001/friends.json'), friendPoint: 1000 } } } };
  const { draw } = await player(t, { world: fd });
  // Sixty draws in all, more than the 50 at which the pity of gacha 1001 strikes, so a pity count
  // that ignored the missing group would show.
  for (let i = 0; i < 6; i++) {
    const got = (await draw(10, '1002')).data.gachaRewards;
    assert.ok(got.every((r) => ['1003', '1203', '1302'].includes(r.assetId)), JSON.stringify(got));
  }
});

test('a duplicate hero comes as shards', async (t) => {
  // Fifty items pay for the four draws of ten below with some to spare.
  const { draw, control } = await player(t, { world: withItems(50) });
  const heroes = new Map();
  for (let i = 0; i < 4; i++) for (const r of (await draw(10)).data.gachaRewards) if (r.assetType === 6) heroes.set(r.assetId, (heroes.get(r.assetId) || 0) + 1);
  const twice = [...heroes].find(([, n]) => n > 1);
  // Guards the test itself: whether a hero comes twice depends on the seed, and without a
  // duplicate the check on shards would have no subject.
  assert.ok(twice, 'some hero drawn twice in 40 draws');
  const hero = (await control('GET', 'world')).body.world.users.S1100001.heroes.find((h) => h.heroId === twice[0]);
  // The second copy does not add another hero; it shows as a positive itemValue on the one that is
  // owned.
  assert.ok(hero.star >= 1 && hero.itemValue > 0, JSON.stringify(hero));
});

test('daily wish: the spins of the day, each a prize not drawn yet among the rows its spins unlock; the reset empties the wheel and refills', async (t) => {
  const { socket, control } = await player(t);
  await control('POST', 'clock', { set: '2025-03-03T10:00:00.000Z', frozen: true });
  const record = (await ask(socket, 'DailyWish:GetUserData', '')).data.userRecord;
  assert.deepEqual([record.drawChance, record.drawRecord], [3, []]);
  const special = [6, 12];
  const drawn = [];
  for (let i = 0; i < 3; i++) {
    const spin = (await ask(socket, 'DailyWish:Spin', '')).data;
    // Slots 6 and 12 are barred for the first two spins. The third may land on them, so it goes
    // unchecked.
    if (i < 2) assert.ok(!special.includes(spin.reward.rewardId), 'the special slots open after two spins');
    drawn.push(spin.reward.rewardId);
    // The chances fall 2, 1, 0, and the record keeps the prizes in the order they were drawn.
    assert.deepEqual([spin.userRecord.drawChance, spin.userRecord.drawRecord], [2 - i, drawn]);
  }
  assert.equal(new Set(drawn).size, 3, 'no slot twice in a day');
  assert.equal((await ask(socket, 'DailyWish:Spin', '')).error, 'DailyWish_NoChance');
  await control('POST', 'clock', { advanceMs: 24 * 3600 * 1000 });
  // Listens before the request is sent: reading the data on the new day is what brings the push,
  // and it could arrive before a later listener was in place.
  const update = next(socket, 'DailyWishRecordUpdate');
  const again = (await ask(socket, 'DailyWish:GetUserData', '')).data.userRecord;
  assert.deepEqual([(await update).data.userRecord.drawChance, again.drawChance, again.drawRecord], [3, 3, []]);
});

test('daily wish: a wheel drawn whole is refused, with nothing taken', () => {
  const { serverWith, request, assertRefused } = require('../test-support/requests');
  // Twenty chances against twelve slots leave eight over, so the refusal at the end comes from the
  // empty wheel and not from a lack of chances.
  const server = serverWith({ users: { S1100001: { dailyWish: { id: 'w', userId: 'S1100001', drawChance: 20, drawRecord: [], purchaseAmount: 0, day: null } } } });
  request(server, 'DailyWish:GetUserData', '');
  const seen = [];
  for (let i = 0; i < 12; i++) seen.push(request(server, 'DailyWish:Spin', '').data.reward.rewardId);
  // Sorts a copy by number, as the default sort would put 10 before 2. The twelve spins must have
  // given each slot once.
  assert.deepEqual([...seen].sort((a, b) => a - b), [1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12]);
  assertRefused(server, 'DailyWish:Spin', '', 'DailyWish_NoReward');
});

test("the new player holds the tutorial's first single draw: it is answered with one reward and finishes its step; a second is refused by its cost", async (t) => {
  const s = await start(t, { seed: 7, user: 'S1100006' });
  const { socket } = await s.login();
  // Finishes the two tutorial steps before the draw, in order, so that the draw meets the player
  // at the draw step.
  for (const key of ['Msg_Main_Page', 'Msg_Gacha_Intro']) await ask(socket, 'UserProfile:UpdateTutorialProgress', { key, progress: '1' });
  const first = await ask(socket, 'Gacha:Draw', { gachaId: '1001', count: 1 });
  assert.equal(first.error, null);
  assert.equal(first.data.gachaRewards.length, 1);
  const me = (await s.control('GET', 'world')).body.world.users.S1100006;
  // The stack may be gone or may stand at 0; both read as 0 here.
  assert.equal(me.items.find((i) => i.itemId === DRAW_ITEM)?.amount ?? 0, 0, 'the draw item is spent');
  assert.equal(me.profile.tutorialProgress.Msg_Gacha_First_Draw, '1', 'the draw finishes the tutorial\'s draw step');
  // The player held the cost of one draw and no more, so the cost refuses the second and not the
  // tutorial.
  assert.equal((await ask(socket, 'Gacha:Draw', { gachaId: '1001', count: 1 })).error, 'GachaNormalNotEnoughCostAlert');
});

test('a draw outside the tutorial records no tutorial step', async (t) => {
  const s = await player(t);
  await s.draw(1);
  // Msg_End is what the demo player already had. Comparing the full list of keys shows that the
  // draw added no step.
  assert.deepEqual(Object.keys((await s.control('GET', 'world')).body.world.users.S1100001.profile.tutorialProgress), ['Msg_End']);
});

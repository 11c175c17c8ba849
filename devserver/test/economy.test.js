'use strict';
// The economy systems: daily rewards, stores, sweeps, energy, chapter rewards, the idle tower's
// dispatch, the clan tower, the campsite, mini-games, stories and the tutorial. Each refusal leaves
// the world as it was; daily limits start again on the moved clock.
const test = require('node:test');
const assert = require('node:assert/strict');
const fs = require('node:fs');
const path = require('node:path');
const { start, ask, next, WORLD_DIR } = require('../test-support/helpers');
const { energyCost } = require('../lib/economy');
const { canPlay } = require('../lib/miniGames');

const PLAYER = 'S1100001';
/**
 * The file is read and parsed again on each call, so a test may edit the object it gets (the
 * treasure test does) without changing what the next call returns.
 */
const seed = (userId, key) => JSON.parse(fs.readFileSync(path.join(WORLD_DIR, 'users', userId, `${key}.json`), 'utf8'));

// The player these tests were written for (the demo player moves on): level 12, stage 2-3.
const PLAYER_AT = { level: 12, exp: 17000, chapter: 2, battleIndex: 3 };

/** A server with the player logged in and the clock stopped at `at`; `profile` changes fields of the player's profile, `state` replaces keys of its state. */
async function session(t, { at = '2025-03-13T12:00:00.000Z', profile, state = {} } = {}) {
  const s = await start(t);
  // Later spreads win: the seed profile, then PLAYER_AT, then the test's own fields. A `profile`
  // key inside `state` would be overwritten here, so profile changes have to go through the
  // `profile` option.
  const changed = { ...state, profile: { ...seed(PLAYER, 'profile'), ...PLAYER_AT, ...(profile || {}) } };
  if (Object.keys(changed).length) await s.control('POST', 'reset', { world: { users: { [PLAYER]: changed } } });
  // The world and the clock are both set before the login, so whatever the login itself reads or
  // writes already belongs to the moment `at`.
  await s.control('POST', 'clock', { set: at, frozen: true });
  const { socket } = await s.login();
  const world = async () => (await s.control('GET', 'world')).body.world;
  // Each call asks the server again, and tests that compare before with after rely on getting a
  // separate snapshot each time.
  const me = async () => (await world()).users[PLAYER];
  const clock = (body) => s.control('POST', 'clock', body);
  /** Asks and expects a refusal with `error`, the world unchanged. */
  const refused = async (event, payload, error) => {
    // The whole world is compared, not just this player. It is turned into a string before the
    // request so that the later comparison is with the state of that moment.
    const before = JSON.stringify(await world());
    const a = await ask(socket, event, payload);
    assert.deepEqual([a.status, a.error], ['error', error], `${event} ${JSON.stringify(payload)}`);
    // This is strict about side effects: a handler that first stores a daily reset or creates a
    // missing record and then refuses fails here, even if no currency moved.
    assert.equal(JSON.stringify(await world()), before, `${event} changed nothing`);
  };
  // The counterpart of `refused`: it demands an error of exactly null, then hands back only the
  // data, so callers can go straight to the fields. The message carries the payload and the
  // server's error.
  const ok = async (event, payload) => {
    const a = await ask(socket, event, payload);
    assert.equal(a.error, null, `${event} ${JSON.stringify(payload)}: ${a.error}`);
    return a.data;
  };
  return { ...s, socket, world, me, clock, refused, ok };
}

// The clock jumps between months and years here, because a claim is asked for by month and day
// only and the year has to come from the record's time.
test('the login reward: today only, once, from its row; a new month starts an empty list', async (t) => {
  const s = await session(t, { state: { loginReward: { taken: [
    { month: 2, day: 27, time: '2025-02-27T12:00:00.000Z' }, { month: 3, day: 12, time: '2025-03-12T12:00:00.000Z' }] } } });
  // Both seeded records are in the state, but February's is left out and March's comes back
  // without its time.
  assert.deepEqual(await s.ok('LoginReward:GetTakenRecords', ''), { records: [{ month: 3, day: 12 }] });
  // 12 March is both past and already taken, and the answer is NotToday, so the date is checked
  // before the records. Month 13 and day 0 are no dates at all and fail earlier, as bad requests.
  for (const [payload, error] of [
    [{ month: 3, day: 14 }, 'LoginReward_NotToday'],
    [{ month: 3, day: 12 }, 'LoginReward_NotToday'],
    [{ month: 2, day: 13 }, 'LoginReward_NotToday'],
    [{ month: 13, day: 1 }, 'Bad request: month'],
    [{ month: 3, day: 0 }, 'Bad request: day'],
  ]) await s.refused('LoginReward:GetTodayReward', payload, error);
  const gold = (await s.me()).profile.gold;
  // The wait for the push starts before the request that causes it. Started afterwards, it could
  // miss an event that arrives together with the reply.
  const pushed = next(s.socket, 'UserProfileUpdate');
  assert.deepEqual((await s.ok('LoginReward:GetTodayReward', { month: 3, day: 13 })).rewards, [{ assetType: 1, assetId: '0', amount: 26000 }]);
  // The push carries the new total, not the amount gained.
  assert.equal((await pushed).data.gold, gold + 26000);
  await s.refused('LoginReward:GetTodayReward', { month: 3, day: 13 }, 'LoginReward_AlreadyTaken');
  await s.clock({ set: '2025-03-14T12:00:00.000Z' });
  await s.ok('LoginReward:GetTodayReward', { month: 3, day: 14 });
  assert.deepEqual((await s.ok('LoginReward:GetTakenRecords', '')).records, [{ month: 3, day: 12 }, { month: 3, day: 13 }, { month: 3, day: 14 }]);
  await s.clock({ set: '2025-04-01T12:00:00.000Z' });
  // Three March records are stored by now, and none of them counts for April.
  assert.deepEqual(await s.ok('LoginReward:GetTakenRecords', ''), { records: [] });
  await s.clock({ set: '2026-03-13T12:00:00.000Z' });
  assert.deepEqual(await s.ok('LoginReward:GetTakenRecords', ''), { records: [] }); // the same month a year on
  // The 2025 claim for the same month and day does not block this one.
  await s.ok('LoginReward:GetTodayReward', { month: 3, day: 13 });
  // The clock goes back a year here, so the 2025 records are the current month again.
  await s.clock({ set: '2025-03-29T12:00:00.000Z' });
  await s.ok('LoginReward:GetTodayReward', { month: 3, day: 29 }); // every day of the year has its row
  await s.refused('LoginReward:GetTodayReward', { month: 3, day: 29 }, 'LoginReward_AlreadyTaken');
});

// Made at 10:00 on 12 March: day 0 runs to 21:00 that day, day n to 21:00 n days later; the event ends
// at 21:00 on 19 March (the last reset before eight days). Late prices are 10 × (day + 1) gems.
const CREATED = '2025-03-12T10:00:00.000Z';

test('the check-in: a day is free inside its period, late after it for the table price, refused before it, taken or after the end', async (t) => {
  // At 16:00 on 13 March day 1 is open (from 21:00 on the 12th), day 0 is late and day 2 has not
  // begun. The 30 gems are chosen for the whole test: 30 - 10 for day 0 = 20, + 50 from day 6 =
  // 70, - 50 for day 4 = 20, which is less than the 40 of day 3.
  const s = await session(t, { at: '2025-03-13T16:00:00.000Z', profile: { createTime: CREATED, gems: 30 }, state: { checkinReward: null } });
  for (const [payload, error] of [
    [{ day: 2, requriedGem: 0 }, 'CheckIn_NotYet'], // its period starts at 21:00 today
    [{ day: 0, requriedGem: 0 }, 'CheckIn_CostChanged'], // late: 10 gems, the client showed none
    [{ day: 0, requriedGem: 9 }, 'CheckIn_CostChanged'],
    [{ day: 7, requriedGem: 0 }, 'Bad request: day'], // no row
    [{ day: -1, requriedGem: 0 }, 'Bad request: day'],
    [{ day: 1, requriedGem: -5 }, 'Bad request: requriedGem'],
  ]) await s.refused('CheckinReward:GetTodayReward', payload, error);

  // Registered before the claim for the same reason as in the login reward test. The push is
  // expected even though a free claim leaves the gems at 30.
  const pushed = next(s.socket, 'UserProfileUpdate');
  const free = await s.ok('CheckinReward:GetTodayReward', { day: 1, requriedGem: 0 });
  assert.deepEqual([free.day, free.requriedGem], [1, 0]);
  assert.equal((await pushed).data.gems, 30);
  await s.refused('CheckinReward:GetTodayReward', { day: 1, requriedGem: 0 }, 'CheckIn_AlreadyTaken');
  // A higher shown price is fine: the server charges its own.
  assert.equal((await s.ok('CheckinReward:GetTodayReward', { day: 0, requriedGem: 50 })).requriedGem, 10);
  // 30 - 10: the 50 sent with the claim was only an upper bound.
  assert.equal((await s.me()).profile.gems, 20);
  // The records keep the order of the claims, not the order of the days.
  assert.deepEqual((await s.ok('CheckinReward:GetTakenRecords', '')).records, [{ day: 1 }, { day: 0 }]);

  // Exactly the start of day 2's period, and the end of the event.
  await s.clock({ set: '2025-03-13T21:00:00.000Z' });
  // The start of a period belongs to it: at 21:00:00 sharp day 2 is no longer CheckIn_NotYet.
  assert.equal((await s.ok('CheckinReward:GetTodayReward', { day: 2, requriedGem: 0 })).requriedGem, 0);
  await s.clock({ set: '2025-03-18T21:00:00.000Z' }); // the last moment of day 6's period
  // The end belongs to the period as well. One moment later day 6 would be late and cost 10 × 7 =
  // 70 gems, and a shown price of 0 would be refused as CheckIn_CostChanged.
  assert.equal((await s.ok('CheckinReward:GetTodayReward', { day: 6, requriedGem: 0 })).requriedGem, 0);
  // One second before the event ends, late days can still be bought.
  await s.clock({ set: '2025-03-19T20:59:59.000Z' });
  assert.equal((await s.ok('CheckinReward:GetTodayReward', { day: 4, requriedGem: 50 })).requriedGem, 50); // 70 gems: day 6 gave 50
  await s.refused('CheckinReward:GetTodayReward', { day: 3, requriedGem: 40 }, 'CheckIn_NotEnoughGem'); // 20 gems
  await s.clock({ set: '2025-03-19T21:00:00.000Z' });
  // The gems are still 20, yet the answer is no longer CheckIn_NotEnoughGem: the end of the event
  // is checked before the price can be paid. Unlike a day's period, the event excludes its end
  // moment.
  await s.refused('CheckinReward:GetTodayReward', { day: 3, requriedGem: 40 }, 'CheckIn_EventEnded');
});

test('the stamina bonus: a section in its window free, a missed one bought back at the table price whatever the costs sent, each once a day', async (t) => {
  // 12:30 lies in section 0's window, 12:00 to 14:00; section 1 opens at 18:00.
  const s = await session(t, { at: '2025-03-13T12:30:00.000Z' });
  const before = (await s.me()).profile;
  // The costs of the body are the page's; a free claim sends the recovery price too and is not charged.
  assert.deepEqual((await s.ok('Welfare:DailyAPBonus', { sectionIndex: 0, costs: [{ assetType: 'GEM', assetId: '0', amount: 50 }] })).rewards,
    [{ assetType: 'USER_ENERGY', assetId: '0', amount: 60 }]);
  const after = (await s.me()).profile;
  assert.deepEqual([after.ap, after.gems], [before.ap + 60, before.gems]);
  // A second claim of section 0 is refused although its window is still open. Section 1 has not
  // started, so it can be neither taken nor bought back yet. An index without a section, or no
  // index, is a bad request.
  for (const [payload, error] of [
    [{ sectionIndex: 0, costs: [] }, 'Welfare_AlreadyDelivered'],
    [{ sectionIndex: 1, costs: [] }, 'Welfare_NotYet'],
    [{ sectionIndex: 5, costs: [] }, 'Bad request: sectionIndex'],
    [{ sectionIndex: -1, costs: [] }, 'Bad request: sectionIndex'],
    [{ costs: [] }, 'Bad request: sectionIndex'],
  ]) await s.refused('Welfare:DailyAPBonus', payload, error);

  // Half an hour after section 1 closed at 20:00, so this claim is a buy-back. It sends a cost of
  // 1 gem to show that the sent cost has no influence.
  await s.clock({ set: '2025-03-13T20:30:00.000Z' });
  const gems = (await s.me()).profile.gems;
  await s.ok('Welfare:DailyAPBonus', { sectionIndex: 1, costs: [{ assetType: 'GEM', assetId: '0', amount: 1 }] });
  assert.equal((await s.me()).profile.gems, gems - 50, 'the table price, not the one sent');
  // A section that was bought back is reported as delivered, just like one taken free.
  const data = await s.ok('Welfare:DailyAPBonusData', '');
  assert.deepEqual(data.deliverSections, [
    { startTime: '2025-03-13T12:00:00.000Z', endTime: '2025-03-13T14:00:00.000Z', isDelivered: true },
    { startTime: '2025-03-13T18:00:00.000Z', endTime: '2025-03-13T20:00:00.000Z', isDelivered: true },
  ]);
  // Past the 21:00 reset a new server day runs, although the UTC date is still the 13th: both
  // windows are now those of the 14th and undelivered.
  await s.clock({ set: '2025-03-13T21:30:00.000Z' });
  assert.deepEqual((await s.ok('Welfare:DailyAPBonusData', '')).deliverSections.map((x) => [x.startTime.slice(0, 10), x.isDelivered]),
    [['2025-03-14', false], ['2025-03-14', false]]);
});

test('the stamina bonus: a missed section without the gems is refused and nothing changes', async (t) => {
  // 49 is one gem below the buy-back price of 50, and at 15:00 section 0 is an hour past its
  // window.
  const s = await session(t, { at: '2025-03-13T15:00:00.000Z', profile: { gems: 49 } });
  await s.refused('Welfare:DailyAPBonus', { sectionIndex: 0, costs: [] }, 'Welfare_NotEnoughGem');
});

test('the store: its price times the amount, never above the shown cost, within the daily limit, which starts again at the reset', async (t) => {
  const s = await session(t);
  const gold = (await s.me()).profile.gold;
  const shown = (amount) => [{ assetType: 'GOLD', assetId: '0', amount }];
  // One purchase of this item costs 2000 gold and gives 5 pieces, so three cost 6000 and give 15.
  const bought = await s.ok('Store:PurchaseStore', { storeId: 1, storeItemId: 1, amount: 3, cost: shown(6000) });
  assert.deepEqual(bought.rewards, [{ assetType: 10, assetId: '1001001', amount: 15 }]);
  assert.equal(bought.userRecord.itemPool[0].count, 3);
  assert.equal((await s.me()).profile.gold, gold - 6000);
  // The daily limit is 5. With 3 bought, another 3 would make 6, and the request is refused whole
  // rather than filled with the 2 that are left.
  await s.refused('Store:PurchaseStore', { storeId: 1, storeItemId: 1, amount: 3, cost: shown(6000) }, 'Store_LimitReached');
  // The item costs more than the 100 shown. The server refuses instead of charging more than the
  // player saw.
  await s.refused('Store:PurchaseStore', { storeId: 1, storeItemId: 2, amount: 1, cost: shown(100) }, 'Store_CostChanged');
  await s.refused('Store:PurchaseStore', { storeId: 1, storeItemId: 9, amount: 1, cost: shown(100) }, 'Bad request: storeItemId');
  await s.refused('Store:PurchaseStore', { storeId: 4, storeItemId: 1, amount: 1, cost: [] }, 'Store_Locked');
  await s.refused('Store:PurchaseStore', { storeId: 1, storeItemId: 1, amount: 0, cost: [] }, 'Bad request: amount');
  // One second past the 21:00 reset; the 3 bought earlier no longer count, so the full 5 fit
  // below.
  await s.clock({ set: '2025-03-13T21:00:01.000Z' });
  await s.ok('Store:PurchaseStore', { storeId: 1, storeItemId: 1, amount: 5, cost: shown(10000) });
  // The first reset clears the 5 just bought. The next two find an empty pool and still succeed,
  // so a manual reset does not need any purchases, and each one uses up one of the day's three.
  for (let i = 0; i < 3; i++) assert.deepEqual((await s.ok('Store:ManualResetStore', { storeId: 1, resetCost: [{ assetType: 'GEM', assetId: '0', amount: 20 }] })).itemPool, []);
  await s.refused('Store:ManualResetStore', { storeId: 1, resetCost: [{ assetType: 'GEM', assetId: '0', amount: 20 }] }, 'Store_ResetLimitReached');
  await s.refused('Store:ManualResetStore', { storeId: 2, resetCost: [] }, 'Store_NoManualReset');
});

test('a sweep: a passed stage, stamina per sweep, rewards per sweep', async (t) => {
  const s = await session(t);
  const ap = (await s.me()).profile.ap;
  // Per sweep this is 2 items, 600 gold and 6 stamina. The rewards come back added up, one entry
  // per asset, not one list per sweep.
  const swept = await s.ok('Blitz:Claim', { id: 'BZ1', count: 2 });
  assert.deepEqual(swept.rewards, [{ assetType: 10, assetId: '1001001', amount: 4 }, { assetType: 1, assetId: '0', amount: 1200 }]);
  assert.equal((await s.me()).profile.ap, ap - 12);
  await s.refused('Blitz:Claim', { id: 'BZ4', count: 1 }, 'Blitz_StageNotPassed');
  await s.refused('Blitz:Claim', { id: 'BZ1', count: 0 }, 'Bad request: count');
  // 99 sweeps would take 99 × 6 = 594 stamina, more than the player has.
  await s.refused('Blitz:Claim', { id: 'BZ1', count: 99 }, 'Blitz_NotEnoughAp');
  await s.refused('Blitz:Claim', { id: 'nope', count: 1 }, 'Bad request: id');
});

// This calls energyCost directly, without a server. The cases live in a JSON file, so a new case
// needs no change here.
test('energy costs follow the table the client shares', () => {
  const { cases } = JSON.parse(fs.readFileSync(path.join(__dirname, 'cases', 'energy-cost.json'), 'utf8'));
  for (const c of cases) {
    // The cases list bare gem amounts; they are wrapped here into the asset form that energyCost
    // takes.
    const setting = { dailyFree: c.dailyFree, costs: c.costs.map((amount) => ({ assetType: 'GEM', assetId: '0', amount })) };
    const cost = energyCost(setting, c.input, c.todayCount);
    // The setting names the asset 'GEM', while the result must carry the number 0. A free purchase
    // is an empty list, not an entry with amount 0.
    assert.deepEqual(cost, c.gems ? [{ assetType: 0, assetId: '0', amount: c.gems }] : [], c.name);
  }
});

test('energy purchases: the free one, then the price, within the limit of the server date', async (t) => {
  // 22:00 is already past the 21:00 reset that the stores use. These purchases are counted by
  // calendar date, so the limit only starts again at midnight; the choice of hour is what tells
  // the two rules apart.
  const s = await session(t, { at: '2025-03-13T22:00:00.000Z' });
  const p = (await s.me()).profile;
  const first = await s.ok('EnergyPurchase:Purchase', { gameSystem: 'Profile', count: 1 });
  assert.deepEqual([first.record.purchaseCount, first.rewards], [1, [{ assetType: 3, assetId: '0', amount: 60 }]]);
  await s.ok('EnergyPurchase:Purchase', { gameSystem: 'Profile', count: 2 });
  // Three purchases give 3 × 60 = 180 stamina. The first was free, so only the two of the second
  // request cost gems, 100 together.
  assert.deepEqual([(await s.me()).profile.gems, (await s.me()).profile.ap], [p.gems - 100, p.ap + 180]);
  await s.refused('EnergyPurchase:Purchase', { gameSystem: 'Profile', count: 3 }, 'EnergyPurchase_LimitReached');
  await s.refused('EnergyPurchase:Purchase', { gameSystem: 'Nothing', count: 1 }, 'Bad request: gameSystem');
  await s.clock({ set: '2025-03-14T00:00:01.000Z' });
  // The count is 3 and not 6: the purchases made two hours earlier belong to the 13th.
  assert.equal((await s.ok('EnergyPurchase:Purchase', { gameSystem: 'Profile', count: 3 })).record.purchaseCount, 3);
  // Requests name the system 'Profile', while the stored record holds its number, 0.
  assert.equal((await s.ok('EnergyPurchase:GetRecord', '')).find((r) => r.gameSystem === 0).purchaseCount, 3);
});

test('chapter rewards: a passed battle once (a rowless one is recorded), a completed chapter once', async (t) => {
  // The default player stands at 2-3: all of chapter 1 is passed, and battle 4 of chapter 2 is
  // not.
  const s = await session(t);
  const gems = (await s.me()).profile.gems;
  assert.deepEqual(await s.ok('Chapter:ClaimChapterProgressReward', { chapterId: '1', count: 6 }), { history: { userId: PLAYER, chapterId: '1', count: 6 } });
  assert.equal((await s.me()).profile.gems, gems + 120);
  await s.refused('Chapter:ClaimChapterProgressReward', { chapterId: '1', count: 6 }, 'Chapter_ProgressClaimed');
  // Battle 1 has no reward row. The claim succeeds and is remembered, but the gems stay where the
  // previous claim left them.
  await s.ok('Chapter:ClaimChapterProgressReward', { chapterId: '1', count: 1 });
  assert.equal((await s.me()).profile.gems, gems + 120);
  await s.refused('Chapter:ClaimChapterProgressReward', { chapterId: '2', count: 4 }, 'Chapter_StageNotPassed');
  await s.refused('Chapter:ClaimChapterProgressReward', { chapterId: 'nope', count: 1 }, 'Bad request: chapterId');
  // 2 and 4 come from the seeded state; 6 and 1 follow in the order they were claimed, so the list
  // is not sorted.
  assert.deepEqual((await s.ok('Chapter:GetChapterClaimRewardHistory', { chapterId: '1' })).map((h) => h.count), [2, 4, 6, 1]);
  // A chapter reward pays what its popup shows, the row's first reward, and nothing besides.
  const before = (await s.me()).profile;
  assert.deepEqual(await s.ok('Chapter:ClaimChapterBonusReward', { settingId: 'CB01' }), { history: { settingId: 'CB01' } });
  const after = (await s.me()).profile;
  assert.deepEqual([after.gems - before.gems, after.gold - before.gold], [150, 0]);
  await s.refused('Chapter:ClaimChapterBonusReward', { settingId: 'CB01' }, 'Chapter_BonusClaimed');
  await s.refused('Chapter:ClaimChapterBonusReward', { settingId: 'CB02' }, 'Chapter_NotReached');
  assert.deepEqual(await s.ok('Chapter:GetChapterBonusHistory', ''), ['CB01']);
});

test('dispatch: an idle task, two owned free heroes; met conditions earn the extra reward; claimed after its time', async (t) => {
  const s = await session(t);
  const tasks = await s.ok('Tower:GetDispatchTaskList', '');
  assert.deepEqual(tasks.map((x) => x.taskId), ['DT1', 'DT2', 'DT3', 'DT4']);
  // The requests want the id of the task instance, not its taskId. The instance id is also what
  // shows, after the reset, that a kept task is the same one.
  const id = (taskId) => tasks.find((x) => x.taskId === taskId).id;
  const sent = await s.ok('Tower:DispatchTask', { id: id('DT1'), heroIds: ['1001', '1002'] });
  assert.equal(sent.taskEndTime, '2025-03-13T13:00:00.000Z');
  await s.refused('Tower:DispatchTask', { id: id('DT1'), heroIds: ['1101', '1203'] }, 'Tower_TaskNotIdle');
  // 1101 is free, but one busy hero is enough to refuse the pair.
  await s.refused('Tower:DispatchTask', { id: id('DT2'), heroIds: ['1001', '1101'] }, 'Tower_HeroBusy');
  await s.refused('Tower:DispatchTask', { id: id('DT2'), heroIds: ['1301', '1101'] }, 'Tower_HeroNotOwned');
  // The three bad lists are too short, a repeated hero and too long: a task takes exactly two
  // different heroes.
  await s.refused('Tower:DispatchTask', { id: id('DT2'), heroIds: ['1101'] }, 'Bad request: heroIds');
  await s.refused('Tower:DispatchTask', { id: id('DT2'), heroIds: ['1101', '1101'] }, 'Bad request: heroIds');
  await s.refused('Tower:DispatchTask', { id: id('DT2'), heroIds: ['1101', '1203', '1201'] }, 'Bad request: heroIds');
  // DT3 wants a THEBES hero of SR with two stars: sent anyway, without its extra reward.
  const short = await s.ok('Tower:DispatchTask', { id: id('DT3'), heroIds: ['1101', '1203'] });
  // DT2 is sent and never claimed in this test, so that it is still under way when the day's list
  // is renewed.
  await s.ok('Tower:DispatchTask', { id: id('DT2'), heroIds: ['1201', '1102'] });
  await s.refused('Tower:ClaimTask', { id: id('DT1') }, 'Tower_TaskNotFinished');
  await s.refused('Tower:ClaimTask', { id: id('DT4') }, 'Tower_TaskNotDispatched');
  // One hour from 12:00 is exactly DT1's taskEndTime of 13:00, and a task can be claimed at that
  // very moment.
  await s.clock({ advanceMs: 3600 * 1000 });
  const before = await s.me();
  // A player without a stack of the item counts as 0, so differences can be taken before the first
  // piece arrives.
  const count = (u, itemId) => u.items.find((i) => i.itemId === itemId)?.amount || 0;
  // A claim frees the heroes and marks the task finished; every other field stays as the dispatch
  // returned it.
  assert.deepEqual(await s.ok('Tower:ClaimTask', { id: id('DT1') }), { ...sent, heroIds: [], finished: true });
  await s.refused('Tower:ClaimTask', { id: id('DT1') }, 'Tower_TaskNotDispatched');
  let after = await s.me();
  // DT1 pays 5000 gold, and the one extra item 1005001 shows that its conditions were met.
  assert.deepEqual([after.profile.gold - before.profile.gold, count(after, '1005001') - count(before, '1005001')], [5000, 1]);
  await s.clock({ advanceMs: 3 * 3600 * 1000 });
  await s.ok('Tower:ClaimTask', { id: short.id });
  const last = await s.me();
  assert.equal(count(last, '1005001'), count(after, '1005001'), 'no extra without the conditions');
  // The day's list stays; tasks under way stay after the reset, the rest are new.
  assert.equal((await s.ok('Tower:GetDispatchTaskList', '')).length, 4);
  await s.clock({ set: '2025-03-13T21:00:01.000Z' });
  const fresh = await s.ok('Tower:GetDispatchTaskList', '');
  // DT2, sent and unclaimed, is kept beside four other tasks. DT1 and DT3 were claimed and DT4
  // stayed idle, so none of them is carried over.
  assert.equal(fresh.length, 5);
  assert.ok(fresh.some((x) => x.id === id('DT2') && x.heroIds[0] === '1201'));
  assert.equal((await s.ok('Tower:GetUserRecord', '')).level, 5);
});

test('the clan tower: locked below its level; the trial hero of the record, drawn again after each challenge and refresh; paid after free at the table price', async (t) => {
  // At level 12 the lobby still answers with a record, while the trial itself is refused.
  const s = await session(t);
  const lobby = await s.ok('ClanTower:Lobby', '');
  assert.equal(lobby.userData.chapterRecord[0].chapterIndex, 2);
  await s.refused('ClanTower:Trail', { heroId: lobby.userData.trailingHeroId }, 'ClanTower_Locked');

  // 30 gems allow one paid refresh at 20 and leave 10, too few for a second.
  const u = await session(t, { profile: { level: 20, gems: 30 } });
  let rec = (await u.ok('ClanTower:Lobby', '')).userData;
  // A hero entry with star 0 is in the list but not owned.
  const owned = new Set((await u.me()).heroes.filter((h) => h.star > 0).map((h) => h.heroId));
  assert.ok(owned.has(rec.trailingHeroId));
  // Owning the hero is not enough: it has to be the one the record has drawn.
  await u.refused('ClanTower:Trail', { heroId: [...owned].find((h) => h !== rec.trailingHeroId) }, 'ClanTower_WrongTrialHero');
  for (let i = 0; i < 3; i++) {
    const trial = await u.ok('ClanTower:Trail', { heroId: rec.trailingHeroId });
    assert.equal(trial.rewards.fixedRewards[0].amount, 5000);
    assert.equal(trial.rewards.spiritReward.assetType, 10);
    assert.equal(trial.userRecord.trailRemainingCount, 2 - i);
    assert.notEqual(trial.userRecord.trailingHeroId, rec.trailingHeroId, 'a new trial hero');
    // The record has to be taken over after each trial. Sending the old hero again would be
    // refused as ClanTower_WrongTrialHero.
    rec = trial.userRecord;
  }
  await u.refused('ClanTower:Trail', { heroId: rec.trailingHeroId }, 'ClanTower_NoTrailCount');
  const paid = [{ assetType: 'GEM', assetId: '0', amount: 20 }];
  // Paying is refused as long as free refreshes are left, so no gems are spent by mistake.
  await u.refused('ClanTower:PaidTrailRefresh', { heroId: rec.trailingHeroId, costs: paid }, 'ClanTower_FreeRefreshLeft');
  // A refresh wraps the record one level deeper than a trial does: userRecord.data here,
  // userRecord itself there.
  for (let i = 0; i < 3; i++) rec = (await u.ok('ClanTower:TrailRefresh', { heroId: rec.trailingHeroId })).userRecord.data;
  assert.equal(rec.trailRefreshRemainingCount, 0);
  await u.refused('ClanTower:TrailRefresh', { heroId: rec.trailingHeroId }, 'ClanTower_NoRefreshCount');
  // Unlike the stamina bonus, this request must show the right price: an empty list and an amount
  // below 20 are both refused.
  await u.refused('ClanTower:PaidTrailRefresh', { heroId: rec.trailingHeroId, costs: [] }, 'ClanTower_CostChanged');
  await u.refused('ClanTower:PaidTrailRefresh', { heroId: rec.trailingHeroId, costs: [{ assetType: 'GEM', assetId: '0', amount: 1 }] }, 'ClanTower_CostChanged');
  const refreshed = await u.ok('ClanTower:PaidTrailRefresh', { heroId: rec.trailingHeroId, costs: paid });
  assert.equal(refreshed.userRecord.system, 'ClanTower');
  assert.equal((await u.me()).profile.gems, 10);
  await u.refused('ClanTower:PaidTrailRefresh', { heroId: refreshed.userRecord.data.trailingHeroId, costs: paid }, 'ClanTower_NotEnoughGem');
  // 24 hours always pass one daily reset, which fills all three counters again: 3 trials, 3 free
  // refreshes and 5 paid ones.
  await u.clock({ advanceMs: 24 * 3600 * 1000 });
  const next = (await u.ok('ClanTower:Lobby', '')).userData;
  assert.deepEqual([next.trailRemainingCount, next.trailRefreshRemainingCount, next.paidTrailRefreshRemainingCount], [3, 3, 5]);
});

test('clan tower chapters: the first open camp, in order, two distinct teams; each try uses a battle; unused battles carry over to the limit', async (t) => {
  const u = await session(t, { profile: { level: 20 } });
  const lobby = await u.ok('ClanTower:Lobby', '');
  assert.equal(lobby.campsite, 0, 'the first camp whose opening day is 0');
  assert.equal(lobby.userData.battleRemainingCount, 10);
  // The last chapter completed in camp 0, OLYMPUS. The cases below are built relative to it, so
  // they do not depend on the seeded number.
  const done = lobby.userData.chapterRecord.find((c) => c.campsite === 0).chapterIndex;
  // Only `done + 1` may be fought: skipping ahead and repeating a chapter are both refused. The
  // team list needs two different ids, and each must have heroes in it, which team 7 has not.
  const cases = [
    [{ teamId: [0, 1], campsite: 'THEBES', chapterIndex: 2 }, 'ClanTower_CampClosed'],
    [{ teamId: [0, 1], campsite: 'OLYMPUS', chapterIndex: done + 2 }, 'ClanTower_WrongChapter'],
    [{ teamId: [0, 1], campsite: 'OLYMPUS', chapterIndex: done }, 'ClanTower_WrongChapter'],
    [{ teamId: [0], campsite: 'OLYMPUS', chapterIndex: done + 1 }, 'Bad request: teamId'],
    [{ teamId: [0, 0], campsite: 'OLYMPUS', chapterIndex: done + 1 }, 'Bad request: teamId'],
    [{ teamId: [0, 7], campsite: 'OLYMPUS', chapterIndex: done + 1 }, 'ClanTower_EmptyTeam'],
    [{ teamId: [0, 1], campsite: 'ATLANTIS', chapterIndex: done + 1 }, 'Bad request: campsite'],
  ];
  for (const [payload, error] of cases) await u.refused('ClanTower:ChapterBattle', payload, error);
  const battle = await u.ok('ClanTower:ChapterBattle', { teamId: [0, 1], campsite: 'OLYMPUS', chapterIndex: done + 1 });
  assert.ok(battle.logs.length >= 1 && battle.logs.length <= 2);
  // The test leaves the result of the fight open. A win takes two fights, both won; a single log
  // therefore always means a loss.
  assert.equal(battle.isWin, battle.logs.length === 2 && battle.logs.every((l) => l.isWin));
  let after = (await u.me()).clanTower;
  // The battle is used up whether it was won or lost; only a win moves the chapter on, as the next
  // check shows.
  assert.equal(after.battleRemainingCount, 9);
  assert.equal(after.chapterRecord.find((c) => c.campsite === 0).chapterIndex, done + (battle.isWin ? 1 : 0));

  // Beyond the camp's last chapter, and without battles left.
  const world = (await u.world());
  const ct = world.users[PLAYER].clanTower;
  ct.chapterRecord.find((c) => c.campsite === 0).chapterIndex = 5;
  // The edited record goes back in through a reset, with the rest of the world sent as it was
  // read. The socket from the first login stays in use afterwards.
  await u.control('POST', 'reset', { world: { ...world, users: { [PLAYER]: { ...world.users[PLAYER], clanTower: ct } } } });
  // Chapter 6 would be next in order after 5, so it is not ClanTower_WrongChapter that answers but
  // the end of the tower.
  await u.refused('ClanTower:ChapterBattle', { teamId: [0, 1], campsite: 'OLYMPUS', chapterIndex: 6 }, 'ClanTower_TowerCompleted');
  // With chapter 1 done, chapter 2 is the right one to ask for, which leaves the battle count of 0
  // as the only reason to refuse.
  ct.chapterRecord.find((c) => c.campsite === 0).chapterIndex = 1;
  ct.battleRemainingCount = 0;
  await u.control('POST', 'reset', { world: { ...world, users: { [PLAYER]: { ...world.users[PLAYER], clanTower: ct } } } });
  await u.refused('ClanTower:ChapterBattle', { teamId: [0, 1], campsite: 'OLYMPUS', chapterIndex: 2 }, 'ClanTower_NoBattleCount');
  // One daily reset adds the day's 5; three more reach the limit of 10 and stay there.
  await u.clock({ advanceMs: 24 * 3600 * 1000 });
  assert.equal((await u.ok('ClanTower:Lobby', '')).userData.battleRemainingCount, 5);
  await u.clock({ advanceMs: 3 * 24 * 3600 * 1000 });
  // 5 + 3 × 5 would be 20 without the limit.
  assert.equal((await u.ok('ClanTower:Lobby', '')).userData.battleRemainingCount, 10);
});

const CAMPSITE_NAME = (c) => ['OLYMPUS', 'THEBES', 'OCEAN', 'UNDERWORLD'][c];

test('the clan tower treasure: every fifth completed chapter, once', async (t) => {
  const s = await session(t, { profile: { level: 20 } });
  const record = seed(PLAYER, 'clanTower');
  // Entry 1 is the THEBES record. OLYMPUS keeps its seeded chapter, so its treasure at 5 stays out
  // of reach below.
  record.chapterRecord[1].chapterIndex = 5;
  // This reset replaces the state that session() prepared. PLAYER_AT is not applied again, so the
  // profile is the seed's with only the level changed.
  await s.control('POST', 'reset', { world: { users: { [PLAYER]: { profile: { ...seed(PLAYER, 'profile'), level: 20 }, clanTower: record } } } });
  await s.clock({ set: '2025-03-13T12:00:00.000Z', frozen: true });
  const { socket } = await s.login();
  // The `ok` and `refused` of the session are bound to the socket of its first login. This asks
  // over the new one.
  const a = (event, payload) => ask(socket, event, payload);
  assert.equal((await a('ClanTower:TreasureClaim', { campsite: 'THEBES', chapterIndex: 5 })).error, null);
  assert.equal((await a('ClanTower:TreasureClaim', { campsite: 'THEBES', chapterIndex: 5 })).error, 'ClanTower_TreasureClaimed');
  // 3 is not a multiple of five, so there is nothing to claim. OLYMPUS 5 does have a treasure but
  // is not completed, hence its different error.
  assert.equal((await a('ClanTower:TreasureClaim', { campsite: 'THEBES', chapterIndex: 3 })).error, 'ClanTower_NoTreasure');
  assert.equal((await a('ClanTower:TreasureClaim', { campsite: 'OLYMPUS', chapterIndex: 5 })).error, 'ClanTower_ChapterNotCompleted');
  const stack = (await s.me()).items.find((i) => i.itemId === '1005001');
  // A lower bound, because the stack may already have held some before the claim.
  assert.ok(stack.amount >= 5);
});

test('the campsite: open at its battle, owned matching heroes in one camp each within the open slots; a slot for the next price', async (t) => {
  const s = await session(t);
  await s.refused('Campsite:SetCampsite', { campsiteType: 'OCEAN', slot1: '1203' }, 'Campsite_Locked');
  // Standing at 7-6 opens OCEAN but not yet SUPPORT. The 60000 gold cover one slot at 50000.
  const u = await session(t, { profile: { chapter: 7, battleIndex: 6, gold: 60000 } });
  // All eight camps are listed, including those still locked, such as SUPPORT.
  assert.equal((await u.ok('Campsite:GetProfile', '')).campsiteProfile.campsites.length, 8);
  await u.ok('Campsite:SetCampsite', { campsiteType: 'OCEAN', slot1: '1202', slot2: null, slot3: null, slot4: null });
  await u.refused('Campsite:SetCampsite', { campsiteType: 'OCEAN', slot1: '1001' }, 'Campsite_HeroNotMatched');
  await u.refused('Campsite:SetCampsite', { campsiteType: 'OCEAN', slot1: '1301' }, 'Campsite_HeroNotOwned');
  await u.refused('Campsite:SetCampsite', { campsiteType: 'OLYMPUS', slot1: '1001', slot2: '1001' }, 'Campsite_SameHeroTwice');
  // Two slots are open at first, so a hero in slot3 is refused.
  await u.refused('Campsite:SetCampsite', { campsiteType: 'OCEAN', slot1: '1202', slot3: '1203' }, 'Campsite_SlotLocked');
  await u.refused('Campsite:SetCampsite', { campsiteType: 'OCEAN', slot1: '1203', slot2: '1203' }, 'Campsite_SameHeroTwice');
  await u.refused('Campsite:SetCampsite', { campsiteType: 'OLYMPUS', slot1: '1202' }, 'Campsite_HeroNotMatched');
  // 1110 is a Thebes hero whose row is not active.
  u.server.world.users[PLAYER].heroes.push({ ...(await u.me()).heroes[0], heroId: '1110', star: 1 });
  // The hero was just added to the player's list with a star, so it counts as owned and the
  // refusal comes from its inactive row.
  await u.refused('Campsite:SetCampsite', { campsiteType: 'THEBES', slot1: '1110' }, 'Campsite_HeroNotMatched');
  await u.refused('Campsite:SetCampsite', { campsiteType: 'SUPPORT', slot1: '1203' }, 'Campsite_Locked');
  await u.refused('Campsite:UnlockSlot', { campsiteType: 'OCEAN', costs: [] }, 'Campsite_CostChanged');
  // Three prices are sent, but one slot is opened for one price: the gold falls by 50000, the
  // first entry.
  const all = [{ assetType: 'GOLD', assetId: '0', amount: 50000 }, { assetType: 'GEM', assetId: '0', amount: 200 }, { assetType: 'GEM', assetId: '0', amount: 500 }];
  const opened = await u.ok('Campsite:UnlockSlot', { campsiteType: 'OCEAN', costs: all });
  // OCEAN in a request is campsiteType 1 in the record.
  assert.equal(opened.campsiteProfile.campsites.find((c) => c.campsiteType === 1).slotCount, 3);
  assert.equal((await u.me()).profile.gold, 10000);
  await u.ok('Campsite:SetCampsite', { campsiteType: 'OCEAN', slot1: '1202', slot2: '1203', slot3: null });

  const v = await session(t, { profile: { chapter: 8, battleIndex: 1, level: 25 }, state: { campsite: null } });
  await v.ok('Campsite:SetCampsite', { campsiteType: 'SUPPORT', slot1: '1203' });
  // A hero stationed elsewhere moves to the camp it is put in.
  const moved = (await v.ok('Campsite:SetCampsite', { campsiteType: 'OCEAN', slot1: '1203' })).campsiteProfile.campsites;
  // Entry 1 is OCEAN and entry 5 is SUPPORT. The slot the hero left becomes an empty string, not
  // null.
  assert.deepEqual([moved[1].slot1, moved[5].slot1], ['1203', '']);
});

test('mini-games: plays of the day by playCountTime, each after its second of the day; a new day starts again', async (t) => {
  // 21:00 UTC is the daily reset: 20 s into the day the first play (at 30 s) has not come yet.
  const s = await session(t, { at: '2025-03-12T21:00:20.000Z', state: { miniGame: null } });
  // Three PERFECT at 100 each make 300; the score has to match this sum or the play is refused for
  // its score instead of its time.
  const play = { gameType: 1, score: 300, optionData: ['PERFECT', 'PERFECT', 'PERFECT'] };
  await s.refused('MiniGame:ActionFinish', play, 'MiniGameReachDailyLimit');
  // 31 s into the day the first play has come, but the second has not, so only one succeeds here.
  await s.clock({ set: '2025-03-12T21:00:31.000Z' });
  assert.equal((await s.ok('MiniGame:ActionFinish', play)).userRecord.playCount, 1);
  await s.refused('MiniGame:ActionFinish', play, 'MiniGameReachDailyLimit');
  // At 61 s the second play has come too.
  await s.clock({ set: '2025-03-12T21:01:01.000Z' });
  const gold = (await s.me()).profile.gold;
  assert.equal((await s.ok('MiniGame:ActionFinish', play)).userRecord.playCount, 2);
  assert.ok((await s.me()).profile.gold > gold);
  // Nearly a full day later, but still before 21:00: both plays are used and no further one
  // appears.
  await s.clock({ set: '2025-03-13T20:59:00.000Z' });
  await s.refused('MiniGame:ActionFinish', play, 'MiniGameReachDailyLimit');
  await s.clock({ set: '2025-03-13T21:05:00.000Z' });
  const next = (await s.ok('MiniGame:ActionFinish', play)).userRecord;
  // lastResetTime is the time of the day's first play, 21:05, not the reset at 21:00.
  assert.deepEqual([next.playCount, next.lastResetTime], [1, '2025-03-13T21:05:00.000Z']);
});

test('mini-game scores out of bounds are refused and count no play', async (t) => {
  // At the default time of 12:00 the day is 15 hours old, so the time gate is open and only the
  // score can cause the refusals.
  const s = await session(t, { state: { miniGame: null } });
  // Game 1: five shots at most, known names only, the score their sum (Fail 0, Nice 50, Perfect 100).
  for (const [score, optionData] of [
    [150, ['PERFECT', 'NICE', 'FAIL', 'FAIL', 'FAIL', 'FAIL']],
    [100, ['PERFECT', 'GREAT']],
    [151, ['PERFECT', 'NICE']],
    [50, null],
    [50, 'NICE'],
  ]) await s.refused('MiniGame:ActionFinish', { gameType: 1, score, optionData }, 'MiniGame_ScoreOutOfBounds');
  // Game 2: 20 notes at 10 and a fever tap every 0.05 s of 30 s at 2.
  await s.refused('MiniGame:ActionFinish', { gameType: 2, score: 1401, optionData: null }, 'MiniGame_ScoreOutOfBounds');
  // 12.5 is within the bounds, but a score has to be a whole number, which is checked as part of
  // the request.
  await s.refused('MiniGame:ActionFinish', { gameType: 2, score: 12.5, optionData: null }, 'Bad request: score');
  assert.equal((await s.ok('MiniGame:ActionFinish', { gameType: 1, score: 150, optionData: ['PERFECT', 'FAIL', 'NICE'] })).userRecord.playCount, 1);
  // 20 × 10 + (30 / 0.05) × 2 = 200 + 1200 = 1400 is the highest score accepted, one less than the
  // refused 1401. What is stored is capped at 1000.
  assert.equal((await s.ok('MiniGame:ActionFinish', { gameType: 2, score: 1400, optionData: null })).userRecord.highestScore, 1000);
});

test('the mini-games\' daily gate follows the table the client shares', () => {
  const table = JSON.parse(fs.readFileSync(path.join(__dirname, 'cases', 'mini-game-gate.json'), 'utf8'));
  for (const c of table.cases) {
    const record = { playCount: c.plays, lastResetTime: c.lastReset };
    // canPlay is called directly with times in milliseconds, so the table's ISO strings are parsed
    // first; lastReset goes in as the table has it.
    assert.equal(canPlay(record, table.playCountTime, Date.parse(table.periodStart), Date.parse(c.now)), c.allowed, c.name);
  }
});

test('mini-games cap the score and give the reached step; stories are read once; tutorial steps by name only', async (t) => {
  const s = await session(t);
  const game = await s.ok('MiniGame:ActionFinish', { gameType: 2, score: 1400, optionData: null });
  assert.deepEqual([game.userRecord.highestScore, game.rewards], [1000, [{ assetType: 1, assetId: '0', amount: 10000 }]]);
  // 100 points are accepted and count as a play, but reach no reward step.
  assert.deepEqual((await s.ok('MiniGame:ActionFinish', { gameType: 1, score: 100, optionData: ['PERFECT'] })).rewards, []);
  await s.refused('MiniGame:ActionFinish', { gameType: 9, score: 1 }, 'Bad request: gameType');
  assert.equal((await s.ok('MiniGame:GetUserData', '')).userRecords.length, 2);

  const read = await s.ok('UserAvg:Read', { avgId: 'avg_side_1' });
  // Reading a story again is no error and returns the same answer as the first time.
  assert.deepEqual(await s.ok('UserAvg:Read', { avgId: 'avg_side_1' }), read);
  await s.refused('UserAvg:Read', { avgId: 'nope' }, 'Bad request: avgId');
  assert.equal((await s.ok('UserAvg:GetUserData', '')).userRecord.length, 16);

  const saved = await s.ok('UserProfile:UpdateTutorialProgress', { key: 'Msg_Avg1_0', progress: 'anything' });
  // Whatever progress the client sends, the stored value is '1'. Msg_End comes from the seed and
  // is kept.
  assert.deepEqual(saved.userProfile.tutorialProgress, { Msg_End: '1', Msg_Avg1_0: '1' });
  // Every plain object inherits a `constructor` property, so a careless lookup in a table of step
  // names would accept this key.
  await s.refused('UserProfile:UpdateTutorialProgress', { key: 'constructor', progress: '1' }, 'Bad request: key');
  await s.refused('Battle:TutorBattle', '', 'Tutorial battle already fought');
});

test('the new player: level 1 at 1-1 with its starting heroes, made at its first login; its tutorial battle is won', async (t) => {
  // This uses start() and not session(), because the player must not exist before the login: the
  // profile seeded by session() would hide how the server makes one.
  const s = await start(t, { user: 'S1100006' });
  // The clock has to be set before the login, since createTime is the moment of that first login.
  await s.control('POST', 'clock', { set: '2025-03-13T12:00:00.000Z', frozen: true });
  const { socket, reply } = await s.login();
  const p = reply.data.profile;
  assert.deepEqual([reply.data.userId, p.level, p.chapter, p.battleIndex, p.tutorialProgress, p.createTime],
    ['S1100006', 1, 1, 1, {}, '2025-03-13T12:00:00.000Z']);
  const heroes = (await ask(socket, 'Hero:GetUserAllHero', { userId: 'S1100006' })).data;
  assert.deepEqual(heroes.map((h) => h.heroId), ['1003', '1203', '1302']);
  const battle = await ask(socket, 'Battle:TutorBattle', '');
  assert.equal(battle.error, null);
  assert.equal(battle.data.log.isWin, true);
  assert.equal(battle.data.log.roundLogs.at(-1).actions.at(-1).displayType, require('../lib/battle').records.ActionDisplayType.BattleEnd);
  await ask(socket, 'UserProfile:UpdateTutorialProgress', { key: 'Tutorial_Battle', progress: '1' });
  // Once the Tutorial_Battle step is saved, the battle cannot be asked for again.
  assert.equal((await ask(socket, 'Battle:TutorBattle', '')).error, 'Tutorial battle already fought');
  // Created at 12:00, the player is still inside day 0, which runs to 21:00, so the claim is free.
  assert.equal((await ask(socket, 'CheckinReward:GetTodayReward', { day: 0, requriedGem: 0 })).error, null);
});

test('a clan tower chapter without enemy rows is refused: no battle, no win, no battle count used', (t) => {
  const { serverWithTables, demoRows, request, assertRefused, player } = require('../test-support/requests');
  // The demo rows without those of OLYMPUS chapter 3; the other chapters keep their enemies.
  const tables = { ClanTowerEnemySetting: demoRows('ClanTowerEnemySetting').filter((e) => !(e.campsite === 0 && e.chapterIndex === 3)) };
  const server = serverWithTables(t, tables);
  player(server).profile.level = 20;
  const lobby = request(server, 'ClanTower:Lobby', '').data;
  assert.equal(lobby.campsite, 0);
  const done = lobby.userData.chapterRecord.find((c) => c.campsite === 0).chapterIndex;
  // A guard for the test itself: if the seed moved on, chapter 3 would be out of order and the
  // refusal below would have another cause.
  assert.equal(done, 2, 'the next chapter is the one without enemies');
  // An empty team list gets the same answer as a valid one, so the missing enemies are noticed
  // before the teams are looked at.
  for (const teamId of [[], [0, 1]]) assertRefused(server, 'ClanTower:ChapterBattle', { teamId, campsite: 'OLYMPUS', chapterIndex: 3 }, 'ClanTower_TowerCompleted');
});

'use strict';
/**
 * Plays the tower's events over a real socket against a started server, from refusals through wins
 * to offline and quick claims. The tower helper puts one player into a known state on a frozen
 * clock, so time moves just when a test moves it and rewards can be checked as exact tick counts.
 * Requests go out through ask when a refusal is expected and through changed when the record
 * should change. Tests also read and edit the server's world directly, to reach states that would
 * take many requests.
 */
const test = require('node:test');
const assert = require('node:assert/strict');
const { start, ask, next } = require('../test-support/helpers');
const { strengthen, setProfile, refusal } = require('../test-support/modes');

const MIN = 60 * 1000;
const T0 = Date.parse('2026-03-10T12:00:00.000Z');

// A player in chapter 5 who has not fought the tower yet.
async function tower(t) {
  const s = await start(t, { seed: 5 });
  // The user's tower is set to null before the login, so each test starts without a record and the
  // first win has to create it.
  await s.control('POST', 'reset', { world: { users: { S1100001: { tower: null } } } });
  // With the clock frozen, real time spent in the test adds no ticks and timestamps can be
  // compared for equality.
  await s.control('POST', 'clock', { set: new Date(T0).toISOString(), frozen: true });
  const { socket } = await s.login();
  setProfile(s.server, 'S1100001', { chapter: 5, battleIndex: 1 });
  strengthen(s.server, 'S1100001');
  // Looked up on each call, so a test sees the state after its latest request.
  const user = () => s.server.world.users.S1100001;
  const a = (event, payload = '') => ask(socket, event, payload);
  // A change answers and then pushes the new record.
  const changed = async (event, payload) => {
    // The wait for the push is set up before the event is sent; set up after the answer, it could
    // miss a push that had already arrived.
    const pushed = next(socket, 'Tower:GetUserRecord');
    const answer = await a(event, payload);
    assert.equal(answer.error, null, `${event}: ${answer.error}`);
    return { data: answer.data, record: (await pushed).data };
  };
  const advance = (ms) => s.control('POST', 'clock', { advanceMs: ms });
  const item = (id) => user().items.find((i) => i.itemId === id)?.amount || 0;
  // win checks that the battle was answered without an error and that a record was pushed, not
  // that the battle was won; the tests see that from the level.
  return { ...s, socket, ask: a, changed, advance, user, item, win: () => changed('Tower:Battle', { teamId: '0', heroIndex: [0, 1, 2, 3, 4] }) };
}

test('refusals: the battle positions, the top, claims before the first clear or before a tick, the quick-claim price, limit and gems', async (t) => {
  const s = await tower(t);
  assert.equal((await s.ask('Tower:GetUserRecord')).data.level, 0);
  assert.deepEqual((await s.ask('Tower:GetDispatchTaskList')).data, [], 'no tasks before the first clear');
  // A team id must be the string '0', so the number 0 is refused too. Position 5 is a valid index
  // with no hero in it, hence its own error, while 6 is outside the range.
  const battles = [
    [{ teamId: '1', heroIndex: [0] }, 'Bad request: teamId'],
    [{ teamId: 0, heroIndex: [0] }, 'Bad request: teamId'],
    [{ teamId: '0', heroIndex: [] }, 'Bad request: heroIndex'],
    [{ teamId: '0', heroIndex: [0, 0] }, 'Bad request: heroIndex'],
    [{ teamId: '0', heroIndex: [6] }, 'Bad request: heroIndex'],
    [{ teamId: '0', heroIndex: [0, 5] }, 'Tower_EmptyPosition'],
  ];
  for (const [payload, error] of battles) assert.equal(refusal(await s.ask('Tower:Battle', payload)), error, JSON.stringify(payload));
  assert.equal(refusal(await s.ask('Tower:ClaimOfflineReward')), 'Tower_NotCleared');
  assert.equal(refusal(await s.ask('Tower:QuickClaim', { cost: 0 })), 'Tower_NotCleared');

  await s.win();
  // The win started the idle time and the frozen clock has not moved since, so zero ticks are due.
  assert.equal(refusal(await s.ask('Tower:ClaimOfflineReward')), 'Tower_NoOfflineReward');
  // This is the live record in the server's world, so the assignments below change what the next
  // request is judged by.
  const r = s.user().tower.record;
  const claims = [
    [{ QFCount: 1 }, { cost: 0 }, 'Tower_CostChanged'],
    [{ QFCount: 1 }, {}, 'Tower_CostChanged'],
    [{ QFCount: 9 }, { cost: 100 }, 'CampaignTowerSpeedupRewardPopupLimit'],
  ];
  for (const [state, payload, error] of claims) {
    Object.assign(r, state);
    assert.equal(refusal(await s.ask('Tower:QuickClaim', payload)), error, JSON.stringify(state));
  }
  // The second claim is past and the next costs 100; with 99 gems the shown price is right and the
  // purse is one short.
  Object.assign(r, { QFCount: 2 });
  setProfile(s.server, 'S1100001', { gems: 99 });
  assert.equal(refusal(await s.ask('Tower:QuickClaim', { cost: 100 })), 'Tower_NotEnoughGem');
  Object.assign(r, { level: 30 });
  assert.equal(refusal(await s.ask('Tower:Battle', { teamId: '0', heroIndex: [0] })), 'Tower_TopReached');
});

test('a win raises the level and grants its rewards; the idle time starts then; a claim counts whole ticks and keeps the rest', async (t) => {
  const s = await tower(t);
  const gems = s.user().profile.gems;
  const { data, record } = await s.win();
  assert.equal(data.log.isWin, true);
  assert.deepEqual(data.rewards, [{ assetType: 0, assetId: '0', amount: 20 }, { assetType: 1, assetId: '0', amount: 1000 }]);
  assert.deepEqual([record.level, record.lastOfflineRewardTime, s.user().profile.gems], [1, new Date(T0).toISOString(), gems + 20]);

  // At one tick a minute this is 130 whole ticks and half a tick over.
  await s.advance(130 * MIN + 30 * 1000);
  // The amount of this drop is not fixed by the test, so it is read before the claim, which must
  // then hand out exactly what was shown.
  const shown = (await s.ask('Tower:GetUserRecord')).data.drop_1003002;
  const gold = s.user().profile.gold;
  const { data: rewards, record: after } = await s.changed('Tower:ClaimOfflineReward', '');
  // A drop of zero gets no entry in the rewards.
  const drop = shown > 0 ? [{ assetType: 10, assetId: '1003002', amount: shown }] : [];
  assert.deepEqual(rewards, [{ assetType: 10, assetId: '1002018', amount: 130 }, { assetType: 1, assetId: '0', amount: 12 * 130 }, ...drop]);
  assert.equal(s.user().profile.gold, gold + 1560);
  // The start moves on by the 130 paid ticks, not to now, so the next tick is due after another 30
  // seconds.
  assert.equal(after.lastOfflineRewardTime, new Date(T0 + 130 * MIN).toISOString(), 'the half tick stays');
  assert.equal(after.drop_1003002, 0);
});

test('offline ticks across a level-up keep the old rate; past the cap the period restarts at now', async (t) => {
  const s = await tower(t);
  await s.win();
  await s.advance(10 * MIN);
  const { record } = await s.win();
  assert.equal(record.level, 2);
  // The ten ticks of level 1 are stacked at 12 gold each, 120 in all, before the rate changes.
  assert.deepEqual(record.stackedOfflineReawrds, [{ assetType: 10, assetId: '1002018', amount: 10 }, { assetType: 1, assetId: '0', amount: 120 }]);
  await s.advance(5 * MIN);
  const { data } = await s.changed('Tower:ClaimOfflineReward', '');
  // The stacked 120 gold is joined by five ticks at level 2's rate of 14, giving 190; the stones
  // come at one a tick on both levels. The varying drop is filtered out.
  assert.deepEqual(data.filter((x) => x.assetId !== '1003002'), [{ assetType: 10, assetId: '1002018', amount: 15 }, { assetType: 1, assetId: '0', amount: 120 + 5 * 14 }]);

  // Thirteen hours are 780 ticks, 60 more than the 720 that are paid.
  await s.advance(13 * 3600 * 1000);
  const capped = await s.changed('Tower:ClaimOfflineReward', '');
  assert.equal(capped.data.find((x) => x.assetType === 1).amount, 720 * 14, 'twelve hours of ticks');
  assert.equal(capped.record.lastOfflineRewardTime, new Date(T0 + (15 * 60 + 13 * 3600) * 1000).toISOString());
});

test('quick claims: the day\'s price by count, its ticks at the level\'s rate, a new count after the reset on the moved clock', async (t) => {
  const s = await tower(t);
  await s.win();
  const first = await s.changed('Tower:QuickClaim', { cost: 0 });
  assert.deepEqual(first.data, [{ assetType: 10, assetId: '1002018', amount: 120 }, { assetType: 1, assetId: '0', amount: 12 * 120 }]);
  assert.equal(first.record.QFCount, 1);
  const gems = s.user().profile.gems;
  const stones = s.item('1002018');
  // A higher shown price is accepted; the server's price is charged.
  await s.changed('Tower:QuickClaim', { cost: 80 });
  // With one claim already made the price is 50, although 80 was shown.
  assert.equal(s.user().profile.gems, gems - 50);
  assert.equal(s.item('1002018'), stones + 120);
  s.user().tower.record.QFCount = 5;
  assert.equal(refusal(await s.ask('Tower:QuickClaim', { cost: 100 })), 'CampaignTowerSpeedupRewardPopupLimit');
  // 21:00 UTC is the daily reset, so reading the record there already shows a count of 0 and the
  // next reset a day later.
  await s.control('POST', 'clock', { set: '2026-03-10T21:00:00.000Z' });
  const reset = (await s.ask('Tower:GetUserRecord')).data;
  assert.deepEqual([reset.QFCount, reset.QFResetTime], [0, '2026-03-11T21:00:00.000Z']);
  assert.equal((await s.changed('Tower:QuickClaim', { cost: 0 })).record.QFCount, 1);
});

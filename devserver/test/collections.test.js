'use strict';
const test = require('node:test');
const assert = require('node:assert/strict');
const { serverWith, request, assertRefused, player, stack } = require('../test-support/requests');

/**
 * Sends one request that has to succeed. A refusal fails the test with the event's name and the
 * error text, and the whole answer is returned so that callers can read both its data and its
 * pushes.
 */
const ok = (server, event, payload) => {
  const out = request(server, event, payload);
  assert.equal(out.error, undefined, `${event}: ${out.error}`);
  return out;
};

test('gallery claims go one level up to a row the hero has reached', () => {
  // The calls below share this one server, so each builds on the claims before it and their order
  // matters.
  const server = serverWith();
  // 1001 (SSR, star 3) holds level 2 (SSR star 2); level 3 is SSR star 3, level 4 asks for star 4
  assertRefused(server, 'Gallery:ClaimHero', { heroId: '1001', level: 4 }, 'Gallery_NotNextLevel');
  assert.deepEqual(ok(server, 'Gallery:ClaimHero', { heroId: '1001', level: 3 }).data, { heroId: '1001', level: 3 });
  assertRefused(server, 'Gallery:ClaimHero', { heroId: '1001', level: 4 }, 'Gallery_NotReached');
  assertRefused(server, 'Gallery:ClaimHero', { heroId: '1002', level: 2 }, 'Gallery_NotNextLevel'); // nothing claimed yet
  assertRefused(server, 'Gallery:ClaimHero', { heroId: '1301', level: 1 }, 'HeroNotOwned'); // shards only
  assertRefused(server, 'Gallery:ClaimHero', { heroId: '9999', level: 1 }, 'HeroNotOwned');
  assertRefused(server, 'Gallery:ClaimHero', { heroId: '1002', level: 0 }, 'Bad request: level');
  assert.deepEqual(ok(server, 'Gallery:ClaimHero', { heroId: '1002', level: 1 }).data, { heroId: '1002', level: 1 });
  assert.deepEqual(ok(server, 'Gallery:ClaimHero', { heroId: '1002', level: 2 }).data, { heroId: '1002', level: 2 }); // SR star 2
  assertRefused(server, 'Gallery:ClaimHero', { heroId: '1002', level: 3 }, 'Gallery_NotReached'); // SR star 3 next, 1002 has 2
  // The refused claims added no record. 1001 keeps its place at its new level, and the record made
  // by 1002's first claim stands last.
  assert.deepEqual(ok(server, 'Gallery:GetUserRecord', '').data.records.map((r) => [r.heroId, r.level]), [['1001', 3], ['1202', 1], ['1002', 2]]);
});

test('the horoscope rises to the end of its page of five for the summed rows; the sent costs are shown, never charged', () => {
  // Builds a server whose player stands at a chosen horoscope level. Further fields of the user,
  // such as an empty item list, go in through more.
  const at = (level, more = {}) => serverWith({ users: { S1100001: { horoscope: { id: 'h', settingId: 'H1', level }, ...more } } });
  const cost = (gold, shards) => [{ assetType: 'GOLD', assetId: '0', amount: gold }, { assetType: 'ITEM', assetId: '1005002', amount: shards }];
  const server = serverWith(); // level 2, 58000 gold, 18 star shards
  // The rows for levels 3, 4 and 5 add up to 24000 gold and 12 shards.
  const three = cost(6000 + 8000 + 10000, 3 + 4 + 5);
  // These cases run against one server, which must still be at level 2 with its full balance when
  // the successful request comes.
  for (const [payload, message] of [
    [{ currentLevel: 1, desiredLevel: 5, costs: three }, 'Horoscope_StateChanged'],
    [{ currentLevel: 2, desiredLevel: 2, costs: [] }, 'Bad request: desiredLevel'],
    [{ currentLevel: 2, desiredLevel: 6, costs: cost(36000, 18) }, 'Bad request: desiredLevel'], // past the page of five
    [{ currentLevel: 2, desiredLevel: 5, costs: cost(24000, 11) }, 'Horoscope_CostChanged'], // shows less than the rows
    [{ currentLevel: 2, desiredLevel: 5, costs: cost(23999, 12) }, 'Horoscope_CostChanged'],
    [{ currentLevel: 2, desiredLevel: 5, costs: 'free' }, 'Bad request'],
  ]) assertRefused(server, 'Horoscope:LevelUp', payload, message);
  // The costs sent match the rows, so the refusal can only come from what the player owns: the
  // item list is empty.
  assertRefused(at(2, { items: [] }), 'Horoscope:LevelUp', { currentLevel: 2, desiredLevel: 5, costs: three }, 'Horoscope_NotEnoughCost');
  // An empty cost list is not what gets refused here: at the last level the level check answers
  // before any cost is compared.
  assertRefused(at(10), 'Horoscope:LevelUp', { currentLevel: 10, desiredLevel: 11, costs: [] }, 'Horoscope_LevelMax');

  // A client that shows more than the price pays the price.
  const up = ok(server, 'Horoscope:LevelUp', { currentLevel: 2, desiredLevel: 5, costs: cost(99999, 99) });
  assert.equal(up.data.profile.level, 5);
  // Only the price of the rows is taken, leaving 34000 gold and 6 shards, although the request
  // showed 99999 and 99.
  assert.deepEqual([player(server).profile.gold, stack(server, '1005002')], [58000 - 24000, 18 - 12]);
  // Sorting keeps the check independent of the order in which the two updates are sent.
  assert.deepEqual(up.pushes.map((p) => p.event).sort(), ['UserItemUpdate', 'UserProfileUpdate']);
  assert.equal(up.pushes.find((p) => p.event === 'UserProfileUpdate').data.power, player(server).profile.power);
  // The next page starts at level 6.
  assertRefused(server, 'Horoscope:LevelUp', { currentLevel: 5, desiredLevel: 7, costs: cost(26000, 13) }, 'Horoscope_NotEnoughCost');
  // The 6 shards left pay for level 6 exactly, while the refused request for level 7 showed 13.
  assert.equal(ok(server, 'Horoscope:LevelUp', { currentLevel: 5, desiredLevel: 6, costs: cost(12000, 6) }).data.profile.level, 6);
});

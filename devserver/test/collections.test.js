'use strict';
const test = require('node:test');
const assert = require('node:assert/strict');
const { serverWith, request, assertRefused, player, stack } = require('../test-support/requests');

const ok = (server, event, payload) => {
  const out = request(server, event, payload);
  assert.equal(out.error, undefined, `${event}: ${out.error}`);
  return out;
};

test('gallery claims go one level up to a row the hero has reached; the horoscope one level for its costs', () => {
  const server = serverWith();
  // 1001 (SSR, star 3) holds level 2 (SSR star 3); level 3 asks for star 5
  assertRefused(server, 'Gallery:ClaimHero', { heroId: '1001', level: 3 }, 'Gallery_NotReached');
  assertRefused(server, 'Gallery:ClaimHero', { heroId: '1001', level: 4 }, 'Gallery_NotNextLevel');
  assertRefused(server, 'Gallery:ClaimHero', { heroId: '1301', level: 1 }, 'HeroNotOwned'); // shards only
  assert.deepEqual(ok(server, 'Gallery:ClaimHero', { heroId: '1002', level: 1 }).data, { heroId: '1002', level: 1 });
  assert.equal(ok(server, 'Gallery:GetUserRecord', '').data.records.length, 3);

  const costs = [{ assetType: 'GOLD', assetId: '0', amount: 20000 }, { assetType: 'ITEM', assetId: '1005001', amount: 2 }];
  assertRefused(server, 'Horoscope:LevelUp', { currentLevel: 0, desiredLevel: 1, costs }, 'Horoscope_StateChanged');
  assertRefused(server, 'Horoscope:LevelUp', { currentLevel: 1, desiredLevel: 3, costs }, 'Bad request: desiredLevel');
  assertRefused(server, 'Horoscope:LevelUp', { currentLevel: 1, desiredLevel: 2, costs: costs.slice(1) }, 'Bad request: costs');
  const up = ok(server, 'Horoscope:LevelUp', { currentLevel: 1, desiredLevel: 2, costs });
  assert.equal(up.data.profile.level, 2);
  const update = up.pushes.find((p) => p.event === 'UserProfileUpdate');
  assert.ok(update && update.data.power === player(server).profile.power && update.data.gold === 58000 - 20000, 'the power follows the bonus');
  const top = serverWith({ users: { S1100001: { horoscope: { id: 'h', settingId: 'H1', level: 10 } } } });
  assertRefused(top, 'Horoscope:LevelUp', { currentLevel: 10, desiredLevel: 11, costs: [] }, 'Horoscope_LevelMax');
});

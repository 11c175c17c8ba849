'use strict';
const test = require('node:test');
const assert = require('node:assert/strict');
const { Context, Refusal } = require('../lib/context');
const { Settings } = require('../lib/settings');
const { loadWorld } = require('../lib/world');
const { WORLD_DIR, SETTINGS_DIR } = require('../test-support/helpers');

const settings = new Settings(SETTINGS_DIR);
/**
 * Builds a context for one user without a server. Each call loads the world again, so tests can
 * change balances and heroes on their own context.
 */
const context = (userId = 'S1100001') => new Context({ world: loadWorld(WORLD_DIR), session: { userId }, settings, event: 'Test:X', payload: {} });
/**
 * Runs fn and gives the message of a Refusal, or null when nothing was thrown. Other errors are
 * thrown on, so a programming error cannot pass for a refusal.
 */
const refusal = (fn) => {
  try {
    fn();
  } catch (e) {
    if (e instanceof Refusal) return e.message;
    throw e;
  }
  return null;
};

test('counts every kind the helper keeps: profile currencies, stacks, the guild coin, heroes and their shards, gadgets, skins', () => {
  const ctx = context();
  // Counts an asset through either spelling of its fields: assetType and assetId for rewards,
  // asset_type and asset_id for the item shape. owned has to accept both, and also type names such
  // as GOLD.
  const count = (assetType, assetId, shape = 'reward') =>
    ctx.owned(shape === 'item' ? { asset_type: assetType, asset_id: assetId, amount: 1 } : { assetType, assetId, amount: 1 });
  assert.equal(count(0, '0'), 1200);
  assert.equal(count('GOLD', ''), 58000);
  assert.equal(count(3, '', 'item'), 96);
  assert.equal(count(10, '1001001', 'item'), 25);
  assert.equal(count(10, '9999999'), 0);
  // The guild coin has one stack whatever asset id is sent, so the id is ignored for this type.
  assert.equal(count(19, 'anything'), 150, 'the guild coin is the stack of item 1005004');
  assert.equal(count(6, '1001'), 1);
  assert.equal(count(6, '1003'), 0);
  // Hero 1001 is owned, as type 6 shows above, but has no shards: the hero and its shards are
  // counted apart.
  assert.equal(count(7, '1001'), 0);
  assert.equal(count(20, '2'), 1);
  assert.deepEqual([count(26, '1002::1'), count(26, '1001::1'), count(26, '1001::0')], [1, 0, 0], 'skins are the pose list\'s skin records');
  assert.throws(() => count(99, '1'), /not an asset type/);
  assert.throws(() => ctx.owned({ assetType: 0, assetId: '0', amount: -1 }), /not an amount/);
});

test('pay checks every summed cost before taking any; grant adds exp with level-ups, heroes, shards and stacks', () => {
  const ctx = context();
  const user = ctx.user;
  user.heroes = user.heroes.filter((h) => h.heroId !== '1102'); // a hero the player has not met yet
  // The exp total at which a level starts, read from the settings so that the numbers below follow
  // the table.
  const total = (level) => ctx.settings.row('UserLevelSetting', { level }).totalExp;
  Object.assign(user.profile, { level: 12, exp: total(12) }); // this test's player, whatever the demo player's level
  // Each row alone is covered by the 58000 gold, but together they ask for 60000. Checking row by
  // row would let the first 30000 be taken before the second one failed.
  assert.equal(refusal(() => ctx.pay([{ assetType: 1, amount: 30000 }, { assetType: 1, amount: 30000 }], 'Short')), 'Short');
  assert.equal(user.profile.gold, 58000);
  // A refused payment must also leave no change marks behind, or the player would be recorded as
  // changed for nothing.
  assert.equal(ctx.changes.size, 0);

  // One payment mixes both field spellings and two kinds of asset: 58000 - 8000 leaves 50000 gold,
  // and 150 - 50 leaves 100 guild coins.
  ctx.pay([{ assetType: 'GOLD', assetId: '0', amount: 8000 }, { asset_type: 19, asset_id: '', amount: 50 }]);
  assert.equal(user.profile.gold, 50000);
  assert.equal(user.items.find((s) => s.itemId === '1005004').amount, 100);

  // From level 12 past level 13's and 14's totals (+33 and +34 energy), short of level 15's.
  ctx.grant([{ assetType: 2, assetId: '0', amount: total(14) + 20 - total(12) }]);
  // Two levels are gained in one grant and each pays its own energy: 96 + 33 + 34 = 163. exp stays
  // a running total and is not reset at a level-up.
  assert.deepEqual([user.profile.level, user.profile.exp, user.profile.ap], [14, total(14) + 20, 96 + 33 + 34]);
  ctx.grant([{ assetType: 17, assetId: '0', amount: 240 }]);
  assert.equal(user.profile.vipLevel, 2);

  // Three cases in one grant: 1003 is new and gets a record, 1001 is owned and turns into 50
  // shards, and 1102 gets shards before the hero itself.
  ctx.grant([{ assetType: 6, assetId: '1003', amount: 1 }, { assetType: 6, assetId: '1001', amount: 1 }, { assetType: 7, assetId: '1102', amount: 4 }]);
  const hero = (id) => user.heroes.find((h) => h.heroId === id);
  assert.deepEqual([hero('1003').star, hero('1003').rarity, hero('1003').itemValue], [1, 0, 0], 'a new hero');
  assert.equal(hero('1001').itemValue, 50, 'an owned hero comes as its shards');
  assert.deepEqual([hero('1102').star, hero('1102').itemValue], [0, 4], 'shards of a hero not owned');
  assert.match(hero('1003').id, /^[0-9a-f]{24}$/);
  // The star-0 record made by the shards is raised to star 1 and keeps its 4 shards; no second
  // record may appear for the same hero.
  ctx.grant([{ assetType: 6, assetId: '1102', amount: 1 }]);
  assert.deepEqual([hero('1102').star, hero('1102').itemValue], [1, 4], 'the hero reward activates it');
  ctx.pay([{ assetType: 7, assetId: '1102', amount: 4 }]);
  assert.equal(hero('1102').itemValue, 0);

  // Changes are kept per user, and per item and hero within it. The keys stand in the order of
  // first touch, so the later grant and payment for 1102 do not add or move an entry.
  const changes = ctx.changes.get('S1100001');
  assert.deepEqual([changes.profile, [...changes.items.keys()], [...changes.heroes.keys()]], [true, ['1005004'], ['1003', '1001', '1102']]);
});

test('a random amount is drawn from the world random; the shown cost check refuses only a higher server cost', () => {
  // Two contexts over separately loaded worlds, each making its first draw. An extra draw on one
  // side before the comparison would put the two out of step.
  const a = context();
  const b = context();
  // With amountType 1 the amount of 0 is not used; the result is drawn between minAmount and
  // maxAmount, both included.
  const row = { assetType: 1, assetId: '0', amountType: 1, amount: 0, minAmount: 10, maxAmount: 20 };
  const got = a.grant([row]);
  assert.deepEqual(b.grant([row]), got, 'one seed, one draw');
  assert.ok(got[0].amount >= 10 && got[0].amount <= 20);

  const server = [{ assetType: 'GEM', assetId: '0', amount: 100 }];
  // The client sends the cost it displayed and the server compares it with its own 100 gems. A
  // shown 120 passes since the real cost is lower, and 90 is refused.
  const check = (shown) => refusal(() => a.checkShownCost(shown, server, 'PackageStoreCostNotEnough'));
  assert.equal(check([{ asset_type: 0, asset_id: '0', amount: 100 }]), null);
  assert.equal(check({ assetType: 0, assetId: '0', amount: 120 }), null);
  assert.equal(check([{ asset_type: 0, asset_id: '0', amount: 90 }]), 'PackageStoreCostNotEnough');
  // The amount matches but the type is gold, so the server's gem cost counts as not shown at all.
  assert.equal(check([{ asset_type: 1, asset_id: '0', amount: 100 }]), 'PackageStoreCostNotEnough');
  // Malformed costs get a different answer from a price mismatch: null, a plain string, an unknown
  // type name, and an amount sent as text.
  for (const bad of [null, 'x', [{ asset_type: 'GEMS', amount: 100 }], [{ asset_type: 0, amount: '100' }]]) assert.equal(check(bad), 'Bad request', JSON.stringify(bad));
});

'use strict';
// Each currency has one place, the one the client counts it in: a reward of it lands there and says so, never in an
// item stack named by its asset id "0" (which the item screens would then count for some other currency).

const test = require('node:test');
const assert = require('node:assert/strict');
const { serverWith, request, player } = require('../test-support/requests');
const { AssetType, NAMES, owned } = require('../lib/assets');

/** Every asset amount of every settings table: [type number, asset id]. */
function tableAssets(settings) {
  const found = new Map();
  const visit = (v) => {
    if (Array.isArray(v)) v.forEach(visit);
    else if (v && typeof v === 'object') {
      if ('assetType' in v && 'amount' in v) {
        const type = typeof v.assetType === 'string' ? AssetType[v.assetType] : v.assetType;
        if (NAMES[type]) found.set(`${type}/${v.assetId}`, [type, String(v.assetId ?? '')]);
      }
      Object.values(v).forEach(visit);
    }
  };
  for (const rows of Object.values(settings.byName)) visit(rows);
  return [...found.values()];
}

/** Runs `fn(ctx)` as a request of the user: {data, sends}. */
const asRequest = (server, userId, fn) => server.run({ userId }, 'Test:Grant', {}, fn);

test('a reward of any currency the tables name goes where the client counts it, never into an item stack', () => {
  const server = serverWith();
  // Activity points are the quests' counters, given by the quest rules; records (heroes, souls, skins...) are their own.
  const skip = new Set(['ITEM', 'HERO', 'HERO_SHARD', 'GOD', 'GOD_SHARD', 'SOUL', 'SKIN', 'GEAR', 'SPIRIT', 'DAILY_ACTIVITY_POINT', 'WEEKLY_ACTIVITY_POINT',
    'PROFILE_ICON', 'PROFILE_ICON_BORDER', 'CHAT_BUBBLE', 'CHAT_STICKER']);
  // Stamina kinds regenerate (and the multi-boss stamina stops at its cap) as they are given: only their place is checked.
  const REGENERATING = new Set(['USER_ENERGY', 'APOSTLE_ENERGY', 'BP']);
  const items = new Set(server.settings.table('ItemSetting').map((r) => r.itemId));
  const faults = [];
  const currencies = tableAssets(server.settings).filter(([type]) => !skip.has(NAMES[type]));
  assert.ok(currencies.some(([type]) => NAMES[type] === 'FD_POINT'), 'the tables give friendship points');
  for (const [type, assetId] of currencies) {
    const user = player(server);
    const reward = { assetType: type, assetId, amount: 3 };
    const before = owned(user, reward);
    const out = asRequest(server, 'S1100001', (ctx) => ctx.grant([reward]));
    if (out.error !== undefined) { faults.push(`${NAMES[type]} ${assetId}: ${out.error}`); continue; }
    const stray = (user.items || []).filter((s) => !items.has(s.itemId)).map((s) => s.itemId);
    if (stray.length) faults.push(`${NAMES[type]} ${assetId}: item stacks ${stray}`);
    if (!REGENERATING.has(NAMES[type]) && owned(user, reward) !== before + 3) faults.push(`${NAMES[type]} ${assetId}: counted ${owned(user, reward)} after ${before} + 3`);
    if (out.sends.some((s) => s.event === 'UserItemUpdate' && s.data.some((it) => !items.has(it.itemId)))) faults.push(`${NAMES[type]} ${assetId}: pushed as an item`);
  }
  assert.deepEqual(faults, []);
});

test("a hero draw's friendship points go to the friend record and are sent as it; the friend gacha pays from it", () => {
  const server = serverWith();
  const user = player(server);
  user.items.find((s) => s.itemId === '1008001').amount = 10;
  const before = user.friends?.friendPoint || 0;
  const out = request(server, 'Gacha:Draw', { gachaId: '1001', count: 1 });
  const bonus = server.settings.row('GachaSetting', { gachaId: '1001' }).extraRewards[0].amount;
  assert.deepEqual(out.data.bonusRewards, [{ assetType: AssetType.FD_POINT, assetId: '0', amount: bonus }]);
  assert.equal(user.friends.friendPoint, before + bonus);
  assert.ok(!user.items.some((s) => s.itemId === '0'));
  const record = out.pushes.find((p) => p.event === 'Friend:GetFriendRecord');
  assert.equal(record?.data.friendPoint, before + bonus, 'the client hears the new balance');
  assert.ok(!out.pushes.some((p) => p.event === 'UserItemUpdate' && p.data.some((s) => s.itemId === '0')));

  // The friend gacha's cost is the same balance.
  const price = server.settings.row('GachaSetting', { gachaId: '1002' }).gachaItemAmount;
  user.friends.friendPoint = price;
  assert.equal(request(server, 'Gacha:Draw', { gachaId: '1002', count: 1 }).error, undefined);
  assert.equal(user.friends.friendPoint, 0);
  assert.equal(request(server, 'Gacha:Draw', { gachaId: '1002', count: 1 }).error, 'GachaFriendshipNotEnoughCostAlert');
});

test('friendship points an older save kept as the item stack "0" move to the friend record at the login', () => {
  const server = serverWith();
  const user = player(server);
  user.items.push({ userId: 'S1100001', itemId: '0', amount: 230 });
  const before = user.friends?.friendPoint || 0;
  const { account } = user;
  assert.equal(request(server, 'User:Login', { accountId: account.id, token: account.token, prefix: user.user.serverPrefix }).error, undefined);
  assert.equal(user.friends.friendPoint, before + 230);
  assert.ok(!user.items.some((s) => s.itemId === '0'));
});

'use strict';
const test = require('node:test');
const assert = require('node:assert/strict');
const { Context } = require('../lib/context');
const { Settings } = require('../lib/settings');
const { loadWorld } = require('../lib/world');
const { WORLD_DIR, SETTINGS_DIR } = require('../test-support/helpers');

const settings = new Settings(SETTINGS_DIR);
/**
 * Builds a context by hand for one user, with no server or socket. Each call loads the world from
 * its directory again.
 */
const context = () => new Context({ world: loadWorld(WORLD_DIR), session: { userId: 'S1100001' }, settings, event: 'Test:X', payload: {} });

test('gods, god shards, souls and spirits are granted to their records; gears are never assets', () => {
  const ctx = context();
  const user = ctx.user;
  // Reads the list through user on each call, so it also sees the new array that the filter below
  // assigns.
  const god = (id) => user.monsterGods.records.find((g) => g.monsterGodId === id);
  assert.equal(ctx.owned({ assetType: 'GOD', assetId: '2001', amount: 1 }), 1);
  assert.equal(ctx.owned({ assetType: 'GOD', assetId: '2002', amount: 1 }), 0);

  // Removes any record of god 2002, so the shard grant has to create one rather than add to one.
  user.monsterGods.records = user.monsterGods.records.filter((g) => g.monsterGodId !== '2002');
  const shards = god('2001').shards;
  ctx.grant([{ assetType: 'GOD_SHARD', assetId: '2002', amount: 7 }]);
  assert.deepEqual([god('2002').star, god('2002').shards, god('2002').rarity], [0, 7, 2], 'shards of a god not owned: a star-0 record');
  // The same kind of reward ends in two ways: 2002 has a star-0 record and is raised to star 1,
  // while 2001 is already owned and becomes 5 shards.
  ctx.grant([{ assetType: 'GOD', assetId: '2002', amount: 1 }, { assetType: 'GOD', assetId: '2001', amount: 1 }]);
  assert.equal(god('2002').star, 1);
  assert.equal(god('2001').shards, shards + 5, 'an owned god gives the shards of a first star');
  // Pays exactly what is there, the old shards plus the 5 just granted. The record must survive at
  // 0 shards, since the next line still reads it.
  ctx.pay([{ assetType: 'GOD_SHARD', assetId: '2001', amount: shards + 5 }]);
  assert.equal(god('2001').shards, 0);

  // The id reads as rank 5, position 2 and type 03. An amount of 2 makes two separate soul
  // records, each at level 1 with no exp.
  ctx.grant([{ assetType: 'SOUL', assetId: '5::p2::03', amount: 2 }]);
  const made = user.souls.filter((s) => s.rank === 5 && s.soulPosition === 2);
  assert.deepEqual(made.map((s) => [s.soulPosition, s.typeId, s.level, s.exp]), [[2, '03', 1, 0], [2, '03', 1, 0]]);
  // A bare rank is enough for counting and matches souls of any position or type. Granting needs
  // all three parts, because a new soul must have them.
  assert.equal(ctx.owned({ assetType: 'SOUL', assetId: '5', amount: 1 }), user.souls.filter((s) => s.rank === 5).length);
  assert.throws(() => ctx.grant([{ assetType: 'SOUL', assetId: '5', amount: 1 }]), /rank::position::type/);
  // Souls are single records, so a rank and an amount do not say which ones to take; pay throws
  // instead of choosing.
  assert.throws(() => ctx.pay([{ assetType: 'SOUL', assetId: '5', amount: 1 }]), /paid by their ids/);

  ctx.grant([{ assetType: 'SPIRIT', assetId: '1009001', amount: 2 }]);
  // The world gives this player 3, and the 2 granted join the same count.
  assert.equal(ctx.owned({ assetType: 'SPIRIT', assetId: '1009001', amount: 1 }), 3 + 2, 'spirits are item stacks');

  assert.equal(ctx.owned({ assetType: 'GEAR', assetId: '0', amount: 1 }), 0);
  assert.throws(() => ctx.grant([{ assetType: 'GEAR', assetId: '0', amount: 1 }]), /forged/);

  // The grants and payments above also queue their pushes on the context, and the client learns of
  // the changed gods and souls from these.
  const pushed = ctx.allSends().map((s) => s.event);
  assert.ok(pushed.includes('UserMonsterGodUpdate') && pushed.includes('UserSoulUpdate'));
});

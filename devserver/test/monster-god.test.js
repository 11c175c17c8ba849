'use strict';
const test = require('node:test');
const assert = require('node:assert/strict');
const { serverWith, request, assertRefused, player, stack } = require('../test-support/requests');

// The player's gods: 2001 (SR, star 1, 12 shards) on team 0; 2002 held as 20 shards (star 0, SSR).
const god = (server, id) => player(server).monsterGods.records.find((g) => g.monsterGodId === id);
const shards = (id, amount) => [{ assetType: 'GOD_SHARD', assetId: id, amount }];
const ok = (server, event, payload) => {
  const out = request(server, event, payload);
  assert.equal(out.error, undefined, `${event}: ${out.error}`);
  return out;
};

test('enhancement takes the next star for the row\'s shards, then the next rarity', () => {
  const server = serverWith();
  const up = (target, star, amount, id = '2001', original = 'SR') => ({ monsterGodId: id, originalRarity: original, targetRarity: target, star, costs: shards(id, amount) });
  assertRefused(server, 'UserMonsterGod:Enhancement', up('SR', 3, 15), 'MonsterGod_NotNextStep');
  assertRefused(server, 'UserMonsterGod:Enhancement', up('SR', 2, 9), 'Bad request: costs');
  assertRefused(server, 'UserMonsterGod:Enhancement', up('SR', 2, 10, '2001', 'R'), 'Bad request: originalRarity');
  assertRefused(server, 'UserMonsterGod:Enhancement', up('SSR', 1, 5, '5003'), 'MonsterGod_NotOwned');
  const out = ok(server, 'UserMonsterGod:Enhancement', up('SR', 2, 10));
  assert.deepEqual([out.data.userMonsterGod.star, out.data.userMonsterGod.shards], [2, 2]);
  assertRefused(server, 'UserMonsterGod:Enhancement', up('SR', 3, 15), 'MonsterGod_NotEnoughShard');
  // a god held as shards gets its first star
  assert.equal(ok(server, 'UserMonsterGod:Enhancement', up('SSR', 1, 5, '2002', 'SSR')).data.userMonsterGod.star, 1);
});

test('a talent rises one level within its grade\'s bound for its table costs', () => {
  const server = serverWith();
  const costs = [{ assetType: 'GOLD', assetId: '0', amount: 5000 }, { assetType: 'ITEM', assetId: '1005001', amount: 1 }];
  const up = (current, desired, over = {}) => ({ monsterGodId: '2001', talentType: 'INITIAL', currentLevel: current, desiredLevel: desired, costs, ...over });
  assertRefused(server, 'UserMonsterGod:TalentLevelUp', up(1, 2), 'MonsterGod_StateChanged');
  assertRefused(server, 'UserMonsterGod:TalentLevelUp', up(0, 2), 'Bad request: desiredLevel');
  assertRefused(server, 'UserMonsterGod:TalentLevelUp', up(0, 1, { costs: costs.slice(0, 1) }), 'Bad request: costs');
  assertRefused(server, 'UserMonsterGod:TalentLevelUp', up(0, 1, { monsterGodId: '2002' }), 'MonsterGod_NotOwned');
  for (let level = 1; level <= 3; level++) ok(server, 'UserMonsterGod:TalentLevelUp', up(level - 1, level));
  assertRefused(server, 'UserMonsterGod:TalentLevelUp', up(3, 4), 'MonsterGod_TalentMax'); // grade 0 bounds INITIAL at 3
  assert.equal(god(server, '2001').initialTalentValue, 3);
  assert.equal(stack(server, '1005001'), 12 - 3);
});

test('a team takes distinct owned gods; a resonance opens when its members have their stars', () => {
  const server = serverWith();
  assertRefused(server, 'UserMonsterGod:SetProfile', { formationId: '0', slot1: '2001', slot2: '2001', slot3: '' }, 'MonsterGod_Repeated');
  assertRefused(server, 'UserMonsterGod:SetProfile', { formationId: '0', slot1: '2002', slot2: '', slot3: '' }, 'MonsterGod_NotOwned');
  assertRefused(server, 'UserMonsterGod:SetProfile', { formationId: '9', slot1: '2001', slot2: '', slot3: '' }, 'Bad request: formationId');
  assert.equal(ok(server, 'UserMonsterGod:SetProfile', { formationId: '1', slot1: '', slot2: '2001', slot3: '' }).data.slot2, '2001');
  assert.equal(player(server).monsterGods.profiles.length, 2);

  assertRefused(server, 'UserMonsterGod:ActivateResonance', { resonanceSettingId: 'MR2' }, 'MonsterGod_ResonanceNotMet'); // 2001 needs star 3
  assert.deepEqual(ok(server, 'UserMonsterGod:ActivateResonance', { resonanceSettingId: 'MR1' }).data.userMonsterGodResonanceProfile.activatedResonance, ['MR1']);
  assertRefused(server, 'UserMonsterGod:ActivateResonance', { resonanceSettingId: 'MR1' }, 'MonsterGod_ResonanceActivated');
  assertRefused(server, 'UserMonsterGod:ActivateResonance', { resonanceSettingId: 'NOPE' }, 'Bad request: resonanceSettingId');
});

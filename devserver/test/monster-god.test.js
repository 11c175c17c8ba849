'use strict';
const test = require('node:test');
const assert = require('node:assert/strict');
const { serverWith, request, assertRefused, player, stack } = require('../test-support/requests');

// The player (level 20) and its gods: 2001 (SR, star 1, 12 shards) on team 0; 2002 held as 20 shards
// (star 0, SSR); 2003 at the rarity step (SR, star 5, 8 shards); 2004 short of shards (SSR, star 2, 3).
const god = (server, id) => player(server).monsterGods.records.find((g) => g.monsterGodId === id);
const shards = (id, amount) => [{ assetType: 'GOD_SHARD', assetId: id, amount }];
/**
 * Sends a request that must succeed and returns the whole result, so callers can read both the
 * reply's `data` and the `pushes`. On an error the assertion names the event and the message.
 */
const ok = (server, event, payload) => {
  const out = request(server, event, payload);
  assert.equal(out.error, undefined, `${event}: ${out.error}`);
  return out;
};
/**
 * A server whose player differs in level alone: a throwaway server supplies the full profile, and
 * `level` comes last in the spread to replace the value there.
 */
const atLevel = (level) => serverWith({ users: { S1100001: { profile: { ...player(serverWith()).profile, level } } } });

test('UserMonsterGod:Enhancement: the stored record\'s next step for its shards', () => {
  // `original` is the rarity the client believes the god has, while `target` and `star` name the
  // state after the step. The costs are shards of the same god, so they can't be paid with
  // another's.
  const up = (id, original, target, star, amount) => ({ monsterGodId: id, originalRarity: original, targetRarity: target, star, costs: shards(id, amount) });
  // God 2001 stands at SR star 1, so its one valid step is SR star 2 for 10 shards. Star 3 skips a
  // step, SSR jumps the rarity, and 9 or 11 shards miss the exact cost. At the rarity step of 2003
  // the star stays 5 and the rarity changes, for 30 shards against the 8 held.
  const refused = [
    [up('2001', 'SR', 'SR', 3, 15), 'MonsterGod_NotNextStep'],
    [up('2001', 'SR', 'SSR', 2, 10), 'MonsterGod_NotNextStep'],
    [up('2001', 'R', 'SR', 2, 10), 'Bad request: originalRarity'],
    [up('2001', 'SR', 'SR', 2, 9), 'Bad request: costs'], // below the row's cost
    [up('2001', 'SR', 'SR', 2, 11), 'Bad request: costs'],
    [up('2004', 'SSR', 'SSR', 3, 15), 'MonsterGod_NotEnoughShard'],
    [up('2003', 'SR', 'SSR', 5, 30), 'MonsterGod_NotEnoughShard'], // the rarity step
    [up('5003', 'SSR', 'SSR', 1, 5), 'MonsterGod_NotOwned'],
  ];
  const server = serverWith();
  for (const [payload, message] of refused) assertRefused(server, 'UserMonsterGod:Enhancement', payload, message);

  // Works out on the server that refused the cases above, and leaves 12 - 10 = 2 shards. Had a
  // refusal taken shards, this would fail.
  const star = ok(server, 'UserMonsterGod:Enhancement', up('2001', 'SR', 'SR', 2, 10));
  assert.deepEqual([star.data.userMonsterGod.star, star.data.userMonsterGod.shards], [2, 2]);
  assert.deepEqual(star.pushes.filter((p) => p.event === 'UserMonsterGodUpdate').map((p) => [p.data[0].monsterGodId, p.data[0].star]), [['2001', 2]]);
  // Unlocking is the same request as a star step, from star 0 to star 1: 20 - 5 = 15 shards are
  // left.
  const unlock = ok(server, 'UserMonsterGod:Enhancement', up('2002', 'SSR', 'SSR', 1, 5));
  assert.deepEqual([unlock.data.userMonsterGod.star, god(server, '2002').shards], [1, 15]);

  // A god of the table with no record yet holds no shards: its unlock is short of shards, and stores nothing.
  const none = serverWith({ users: { S1100001: { monsterGods: { records: [], profiles: [], resonance: { activatedResonance: [] } } } } });
  assertRefused(none, 'UserMonsterGod:Enhancement', up('2002', 'SSR', 'SSR', 1, 5), 'MonsterGod_NotEnoughShard');
  assert.deepEqual(player(none).monsterGods.records, []);
});

test('UserMonsterGod:TalentLevelUp: levels up to the grade\'s first bound, each for the cost row, paid at once', () => {
  // The cost is linear in the levels gained: from 0 to 2 it is 10000 gold and two of item 1005001,
  // sent as one sum.
  const row = (n) => [{ assetType: 'GOLD', assetId: '0', amount: 5000 * n }, { assetType: 'ITEM', assetId: '1005001', amount: n }];
  // The costs follow from the two levels, and `over` is spread last, so a case can spoil one field
  // and keep the rest valid.
  const up = (current, desired, over = {}) => ({ monsterGodId: '2001', talentType: 'INITIAL', currentLevel: current, desiredLevel: desired, costs: row(desired - current), ...over });
  const server = serverWith();
  // The stored level is 0, so a request that claims to start at 1 is out of date. In the jump from
  // 0 to 4 the costs are right, which leaves the grade's bound as the reason.
  const refused = [
    [up(1, 2), 'MonsterGod_StateChanged'],
    [up(0, 0), 'Bad request: desiredLevel'],
    [up(0, 2, { costs: row(1) }), 'Bad request: costs'],
    [up(0, 1, { costs: row(1).slice(0, 1) }), 'Bad request: costs'],
    [up(0, 4), 'MonsterGod_TalentMax'], // grade 0 bounds INITIAL at 3
    [up(0, 1, { monsterGodId: '2002' }), 'MonsterGod_NotOwned'],
    [up(0, 1, { talentType: 'NOPE' }), 'Bad request: talentType'],
  ];
  for (const [payload, message] of refused) assertRefused(server, 'UserMonsterGod:TalentLevelUp', payload, message);
  // The request is the valid one from level 0 to 1. One player level below 20 is enough to block
  // it.
  assertRefused(atLevel(19), 'UserMonsterGod:TalentLevelUp', up(0, 1), 'MonsterGodEnhancement_Block20');

  const gold = player(server).profile.gold;
  const out = ok(server, 'UserMonsterGod:TalentLevelUp', up(0, 2));
  assert.equal(out.data.userMonsterGod.initialTalentValue, 2);
  assert.deepEqual([stack(server, '1005001'), player(server).profile.gold], [12 - 2, gold - 10000]);
  // Two levels in one request still send one push for the items and one for the profile. The names
  // are sorted because their order is not part of the check.
  assert.deepEqual(out.pushes.map((p) => p.event).sort(), ['UserItemUpdate', 'UserProfileUpdate']);
  // Goes from 2 to exactly 3, the bound, which is allowed. The next line asks for one more and is
  // refused.
  ok(server, 'UserMonsterGod:TalentLevelUp', up(2, 3));
  assertRefused(server, 'UserMonsterGod:TalentLevelUp', up(3, 4), 'MonsterGod_TalentMax');
});

test('UserMonsterGod:SetProfile: a team by its number takes distinct owned gods', () => {
  const server = serverWith();
  // An unused slot is an empty string, not a missing field, and the replies are compared in that
  // same form.
  const profile = (formationId, slot1, slot2 = '', slot3 = '') => ({ formationId, slot1, slot2, slot3 });
  const refused = [
    [profile('0', '2001', '2001'), 'MonsterGod_Repeated'],
    [profile('0', '2002'), 'MonsterGod_NotOwned'], // shards only
    [profile('0', '9999'), 'MonsterGod_NotOwned'],
    [profile('9', '2001'), 'Bad request: formationId'],
    [{ ...profile('0', '2001'), slot2: 7 }, 'Bad request: slot'],
  ];
  for (const [payload, message] of refused) assertRefused(server, 'UserMonsterGod:SetProfile', payload, message);
  assert.deepEqual(ok(server, 'UserMonsterGod:SetProfile', profile('0', '2003', '2001')).data, profile('0', '2003', '2001'));
  // Slot 1 may stay empty while slot 2 is filled. God 2001 is also still in team 0, so gods have
  // to be distinct within a team, not across teams.
  assert.equal(ok(server, 'UserMonsterGod:SetProfile', profile('1', '', '2001')).data.slot2, '2001');
  // Saving team 0 replaced its existing entry, and team 1 added its own, so there is one entry for
  // each team number.
  assert.deepEqual(player(server).monsterGods.profiles.map((p) => p.formationId), ['0', '1']);
});

test('UserMonsterGod:ActivateResonance: every member at its star, once', () => {
  const server = serverWith();
  const refused = [
    ['MR2', 'MonsterGod_ResonanceNotMet'], // 2001 needs star 3
    ['MR3', 'MonsterGod_ResonanceNotMet'], // 2002 is not owned
    ['NOPE', 'Bad request: resonanceSettingId'],
  ];
  for (const [id, message] of refused) assertRefused(server, 'UserMonsterGod:ActivateResonance', { resonanceSettingId: id }, message);
  // The refused attempts left nothing behind: the list holds MR1 alone.
  assert.deepEqual(ok(server, 'UserMonsterGod:ActivateResonance', { resonanceSettingId: 'MR1' }).data.userMonsterGodResonanceProfile.activatedResonance, ['MR1']);
  assertRefused(server, 'UserMonsterGod:ActivateResonance', { resonanceSettingId: 'MR1' }, 'MonsterGod_ResonanceActivated');
});

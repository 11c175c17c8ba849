'use strict';
const test = require('node:test');
const assert = require('node:assert/strict');
const { serverWith, request, assertRefused, player, stack } = require('../test-support/requests');

// The player's souls: 401 (p1, type 01, rank 3) sits in slot 602 of NORMAL-0 grade 2; 402 (p2, rank 2, locked),
// 403 and 404 (p3 and p4, rank 5), 405 (p1, rank 1, 10 exp), 406 (p2, rank 2, 60 exp). Slot 601 is grade 1's, empty.
const S = (n) => `665f0a1b2c3d4e5f6071${n}`;
const FORMATION = S(8500);
/**
 * Gives undefined for a soul that is gone, which the tests use to show that a material was
 * consumed.
 */
const soul = (server, n) => player(server).souls.find((s) => s.userSoulId === S(n));
/**
 * Looks only in the first formation and passes over positions without a slot. An unknown slot
 * number throws here instead of returning undefined.
 */
const slot = (server, n) => player(server).formations[0].formationPosition.find((p) => p.userSoulSlot?.soulSlotId === S(n)).userSoulSlot;
const ok = (server, event, payload) => {
  const out = request(server, event, payload);
  assert.equal(out.error, undefined, `${event}: ${out.error}`);
  return out;
};

test('the demo souls and soul skills carry the soul record type ids, "01" to "08"', () => {
  const server = serverWith();
  // The ids all have two digits, so the plain string sort also puts them in numeric order.
  const types = [...new Set(server.settings.rows('SoulSkillSetting', {}).map((r) => r.typeId))].sort();
  assert.deepEqual(types, ['01', '02', '03', '04', '05', '06', '07', '08']);
  for (const u of Object.values(server.world.users)) for (const s of u.souls || []) assert.ok(types.includes(s.typeId), `${s.userSoulId}: ${s.typeId}`);
});

test('equip, take off and swap keep each soul in a socket of its own position and move it within a formation', () => {
  const server = serverWith();
  // Builds a request for the right formation unless told otherwise, so each refusal below has one
  // wrong field.
  const equip = (id, slotId, position, formationId = FORMATION) => ({ userSoulId: S(id), soulSlotId: S(slotId), position, formationId });
  assertRefused(server, 'Soul:Equip', equip(8405, 8601, 'p2'), 'Soul_WrongSocket');
  assertRefused(server, 'Soul:Equip', equip(8405, 8601, 'p1', 'other'), 'Bad request: formationId');
  assertRefused(server, 'Soul:Equip', equip(8405, 8699, 'p1'), 'Soul_SlotNotFound');
  assertRefused(server, 'Soul:Equip', equip(8499, 8601, 'p1'), 'Soul_NotFound');
  // The soul exists but belongs to another player, and the answer is the same as for an id that
  // does not exist.
  assert.equal(request(server, 'Soul:Equip', equip(8405, 8601, 'p1'), 'S1100002').error, 'Soul_NotFound');
  // 401 leaves slot 602 for slot 601: both slots come back
  const moved = ok(server, 'Soul:Equip', equip(8401, 8601, 'p1'));
  // The slot that was left comes first, then the one that was filled. An empty string marks an
  // empty position.
  assert.deepEqual(moved.data.userSoulSlots.map((s) => [s.soulSlotId, s.p1UserSoulId]), [[S(8602), ''], [S(8601), S(8401)]]);

  assertRefused(server, 'Soul:Disrobe', { soulSlotId: S(8602), position: 'p1' }, 'Soul_NotEquipped');
  // The slots are sent twice, as they are and as they should become; here 401 goes back from 601
  // to 602. The spreads copy them, so the request does not change along with the world.
  const swap = {
    formationId: FORMATION,
    currSoulPositions: [{ ...slot(server, 8601) }, { ...slot(server, 8602) }],
    desiredSoulPositions: [{ ...slot(server, 8601), p1UserSoulId: '' }, { ...slot(server, 8602), p1UserSoulId: S(8401) }],
  };
  assertRefused(server, 'Soul:Swap', { ...swap, desiredSoulPositions: [{ ...slot(server, 8601), p1UserSoulId: '' }, { ...slot(server, 8602), p2UserSoulId: S(8401) }] }, 'Soul_WrongSocket');
  // 601 keeps 401 while 602 would gain 405, which is in neither of the current slots. A swap may
  // only rearrange the souls it starts with.
  assertRefused(server, 'Soul:Swap', { ...swap, desiredSoulPositions: [{ ...slot(server, 8601) }, { ...slot(server, 8602), p1UserSoulId: S(8405) }] }, 'Bad request: desiredSoulPositions');
  assertRefused(server, 'Soul:Swap', { ...swap, currSoulPositions: [swap.currSoulPositions[0]], desiredSoulPositions: [swap.desiredSoulPositions[1]] },
    'Bad request: currSoulPositions'); // one slot
  // Naming one slot twice does not make two slots, so this is refused like the single one above.
  assertRefused(server, 'Soul:Swap', { ...swap, currSoulPositions: [swap.currSoulPositions[0], swap.currSoulPositions[0]] }, 'Bad request: currSoulPositions');
  // This still describes the current slots, so the refused swaps before it must have moved
  // nothing.
  ok(server, 'Soul:Swap', swap);
  assert.equal(slot(server, 8602).p1UserSoulId, S(8401));
  assert.equal(ok(server, 'Soul:Disrobe', { soulSlotId: S(8602), position: 'p1' }).data.userSoulSlot.p1UserSoulId, '');

  assert.equal(ok(server, 'Soul:Lock', { userSoulId: S(8405) }).data.userSoul.isLocked, true);
  assert.equal(ok(server, 'Soul:Unlock', { userSoulId: S(8402) }).data.userSoul.isLocked, false);
  assertRefused(server, 'Soul:Create', { soulPosition: 'p1', rank: 5, typeId: '01' }, 'Soul_CreateNotAllowed');
});

test('a level-up recomputes experience, gold and the capped level from its materials, which must be free', () => {
  const server = serverWith();
  // 405 (p1, rank 1, cap level 4) fed two soul dusts (50 each) and 406 (rank 2: 60 of its row + its own 60, 300 gold)
  const costs = (over = []) => [{ assetType: 'ITEM', assetId: '1003001', amount: 2, userSoulId: '' }, { assetType: 'SOUL', assetId: '2', amount: 1, userSoulId: S(8406) },
    { assetType: 'GOLD', assetId: '', amount: 300, userSoulId: '' }, ...over];
  // The request is valid as it stands, and each refusal overrides one part of it, so a wrong
  // message points at that part.
  const query = (over = {}) => ({ userSoulId: S(8405), soulPosition: 'p1', levelUpCosts: costs(), currSoulState: { rank: 1, exp: 10, level: 1 },
    desiredSoulState: { rank: 1, exp: 230, level: 4 }, ...over });
  // The client says what it believes the soul has; 0 does not match the stored 10, so the request
  // is refused as out of date.
  assertRefused(server, 'Soul:LevelUp', query({ currSoulState: { rank: 1, exp: 0, level: 1 } }), 'Soul_StateChanged');
  // The experience is right, but rank 1 ends at level 4.
  assertRefused(server, 'Soul:LevelUp', query({ desiredSoulState: { rank: 1, exp: 230, level: 5 } }), 'Bad request: desiredSoulState');
  assertRefused(server, 'Soul:LevelUp', query({ levelUpCosts: costs().map((c) => (c.assetType === 'GOLD' ? { ...c, amount: 0 } : c)) }), 'Bad request: costs');
  // 401 sits in slot 602, so it cannot be used up. The next case feeds the soul to itself, and the
  // one after pays gold without any material.
  assertRefused(server, 'Soul:LevelUp', query({ levelUpCosts: costs([{ assetType: 'SOUL', assetId: '3', amount: 1, userSoulId: S(8401) }]) }), 'Soul_Equipped');
  assertRefused(server, 'Soul:LevelUp', query({ levelUpCosts: costs([{ assetType: 'SOUL', assetId: '1', amount: 1, userSoulId: S(8405) }]) }), 'Bad request: levelUpCosts');
  assertRefused(server, 'Soul:LevelUp', query({ levelUpCosts: [{ assetType: 'GOLD', assetId: '', amount: 0 }] }), 'Bad request: levelUpCosts');
  // The same request succeeds only now, after six refusals. The stock and gold checked below show
  // one payment, so the refused attempts took nothing.
  const out = ok(server, 'Soul:LevelUp', query());
  assert.deepEqual([out.data.userSoul.exp, out.data.userSoul.level], [230, 4]);
  assert.equal(soul(server, 8406), undefined, 'the material soul is gone');
  assert.equal(stack(server, '1003001'), 18);
  assert.equal(player(server).profile.gold, 58000 - 300);
});

test('recycling returns the souls\' experience in items; merging three souls makes one with their experience', () => {
  const server = serverWith();
  assertRefused(server, 'Soul:Recycle', { userSoulIds: [S(8403), S(8405)] }, 'Soul_RankTooLow');
  // The same soul listed twice is refused, as it would otherwise pay its experience back twice.
  assertRefused(server, 'Soul:Recycle', { userSoulIds: [S(8403), S(8403)] }, 'Bad request: userSoulIds');
  // A soul without experience pays nothing back, and is kept.
  assertRefused(server, 'Soul:Recycle', { userSoulIds: [S(8404)] }, 'Soul_NothingBack');
  assert.ok(soul(server, 8404));
  // 800 + 0 experience: two of the 300 row, four of the 50 row
  const back = ok(server, 'Soul:Recycle', { userSoulIds: [S(8403), S(8404)] }).data.returnCosts;
  // The larger item is used first: 2 × 300 = 600, and the remaining 200 is 4 × 50. Soul 404 adds
  // nothing but is accepted beside one that does.
  assert.deepEqual(back.map((c) => [c.assetId, c.amount]), [['1011001', 2], ['1003001', 4]]);
  assert.equal(stack(server, '1011001'), 5 + 2);
  assert.equal(soul(server, 8403), undefined);

  // A new server is needed because 403 and 404 are gone from the first. The demo souls are listed
  // again before the extra one, which gives the player a third soul of rank 2.
  const merging = serverWith({ users: { S1100001: { souls: [...player(serverWith()).souls,
    { userSoulId: 'extra', soulPosition: 4, typeId: '02', rank: 2, level: 1, exp: 30, createTime: '2025-01-01T00:00:00.000Z', soulRandomEffects: [], isLocked: false }] } } });
  // Soul 406 brings 60 and the extra one 30, so 402 adds none and the result must say 90. Type and
  // position are picked by the request and need not match any of the three.
  const merge = (over = {}) => ({ userSoulIds: [S(8402), S(8406), 'extra'], mergeResult: { rank: 2, level: 2, exp: 90, typeId: '05', soulPosition: 'p3' },
    costs: [{ assetType: 'GOLD', assetId: '0', amount: 10000 }], ...over });
  assertRefused(merging, 'Soul:Merge', merge({ userSoulIds: [S(8402), S(8406)] }), 'Bad request: userSoulIds');
  // One point too many is enough for a refusal: the stated experience must equal the sum.
  assertRefused(merging, 'Soul:Merge', merge({ mergeResult: { rank: 2, level: 2, exp: 91, typeId: '05', soulPosition: 'p3' } }), 'Bad request: mergeResult');
  assertRefused(merging, 'Soul:Merge', merge({ costs: [] }), 'Bad request: costs');
  const made = ok(merging, 'Soul:Merge', merge()).data.userSoul;
  // The request writes the position as 'p3', while the stored soul has the number 3.
  assert.deepEqual([made.soulPosition, made.typeId, made.rank, made.exp, made.level], [3, '05', 2, 90, 2]);
  // There were three souls of rank 2, and the one left is the new soul, so all three materials
  // were removed.
  assert.equal(player(merging).souls.filter((s) => s.rank === 2).length, 1);
});

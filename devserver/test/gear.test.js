'use strict';
const test = require('node:test');
const assert = require('node:assert/strict');
const { serverWith, request, assertRefused, player, stack } = require('../test-support/requests');
const { valueMultiplier } = require('../lib/pseudoRandom');

// The player's NORMAL-0 grades: grade 1 holds four gears (HELMET 8901 rarity 2, level 3, upgrade 1;
// ARMOR 8902; GLOVES 8903 at value 1; BOOTS 8904), grade 2 one HELMET 8905 at value 0.
const G = (n) => `665f0a1b2c3d4e5f6071${n}`;
/**
 * Sixty-four characters, capitals and digits alone. The refining test shows that the lower-case
 * form and a 63-character cut are both refused, so a replacement must keep the length and the
 * case.
 */
const SEED = 'ABCDEFGHIJKLMNOPQRSTUVWXYZ0123456789ABCDEFGHIJKLMNOPQRSTUVWXYZ01';
/**
 * One cost entry for item 1002018, which refining pays with. The accepted requests below send one
 * stone per roll: 3 stones for 3 multipliers, 1 for 1.
 */
const stones = (n) => ({ assetType: 'ITEM', assetId: '1002018', amount: n });
/**
 * 100 of item 1002001 cover the rank-ups (6 + 5 = 11), while 2 of item 1002018 are one short of a
 * three-stone refining, so the same world also serves the refusal for lack of stock.
 */
const plenty = { users: { S1100001: { items: [{ userId: 'S1100001', itemId: '1002001', amount: 100 }, { userId: 'S1100001', itemId: '1002018', amount: 2 }] } } };

/** The rule table's view of one server: accepted requests, refused ones and the player. */
function rules(world) {
  // The closures below share this one server, so an accepted request changes what the next one
  // meets, and the order of calls within a test matters. A test that needs the starting state
  // again calls rules() again.
  const server = serverWith(world);
  return {
    refused: (event, payload, message) => assertRefused(server, event, payload, message),
    ok: (event, payload) => {
      const out = request(server, event, payload);
      // The event and the server's error go into the failure message, because a test makes many
      // requests and the bare assertion would not tell which one failed.
      assert.equal(out.error, undefined, `${event}: ${out.error}`);
      return out;
    },
    // Asserts nothing and can ask as another user, for cases where the caller checks the result
    // itself.
    request: (event, payload, userId) => request(server, event, payload, userId),
    // Looks the player up at the time of the call, so what it returns reflects the requests made
    // so far.
    user: () => player(server),
    stack: (id) => stack(server, id),
    tables: server.settings.byName,
  };
}

/**
 * Looks in the first formation alone and throws when the grade is missing there, which makes a
 * wrong grade id fail loudly instead of giving an empty list.
 */
const gearsOf = (user, gradeId) => user.formations[0].formationPosition.find((p) => p.formationGradeId === gradeId).positionGrade.userGears;
/**
 * Searches the grades of all formations, so a piece is found wherever it has moved. A position
 * without a grade counts as an empty list, and an unknown number gives undefined.
 */
const gear = (user, n) => user.formations.flatMap((f) => f.formationPosition.flatMap((p) => p.positionGrade?.userGears || [])).find((g) => g.userGearId === G(n));

test('forging makes a rarity-1 gear in an empty slot of the grade for the first rarity costs', () => {
  const r = rules();
  const costs = [{ assetType: 'GOLD', assetId: '0', amount: 3000 }, { assetType: 'ITEM', assetId: '1002001', amount: 2 }];
  // Grade 2 already holds HELMET 8905, and the costs are the right ones, so the taken slot is the
  // one reason left to refuse.
  r.refused('Gear:Forging', { formationGradeId: 2, gearType: 'HELMET', costs }, 'Gear_SlotNotEmpty');
  // The gold is right but the item entry is left out: the costs must match in full, not just in
  // the entries that are sent.
  r.refused('Gear:Forging', { formationGradeId: 2, gearType: 'ARMOR', costs: [costs[0]] }, 'Bad request: costs');
  r.refused('Gear:Forging', { formationGradeId: 99, gearType: 'ARMOR', costs }, 'Bad request: formationGradeId');
  r.refused('Gear:Forging', { formationGradeId: 2, gearType: 'SHIELD', costs }, 'Bad request: gearType');
  const out = r.ok('Gear:Forging', { formationGradeId: 2, gearType: 'ARMOR', costs });
  // The type goes in as a name and comes back as a number: ARMOR is 1, and the next check shows
  // HELMET as 0.
  assert.deepEqual([out.data.userGear.gearType, out.data.userGear.rarityRank, out.data.userGear.positionType], [1, 1, 'FRONT_CENTRE']);
  // The new piece comes after the one the grade already had.
  assert.deepEqual(gearsOf(r.user(), 2).map((g) => g.gearType), [0, 1]);
  // One forging is paid, 58,000 − 3,000 = 55,000, so the four refused requests before it took no
  // gold.
  assert.equal(r.user().profile.gold, 58000 - 3000);
  assert.deepEqual(out.pushes.map((p) => p.event), ['UserProfileUpdate', 'UserItemUpdate']);
});

test('rarity, level and upgrade rank-ups: the sent state is the server\'s, the next rank exists and its costs are paid', () => {
  const r = rules(plenty);
  const base = { userGearId: G(8901), gearType: 'HELMET' };
  // Names one track in both states. The from rank is what the client believes the gear has, and
  // the to rank is what it asks for, so each can be made wrong on its own.
  const rarity = (from, to, costs) => ({ ...base, costs, gearState: { rarity: { rank: from } }, desiredState: { rarity: { rank: to } } });
  const costs3 = [{ assetType: 'GOLD', assetId: '0', amount: 9000 }, { assetType: 'ITEM', assetId: '1002001', amount: 6 }];
  // The gear stands at rarity 2, so a request that starts from 1 is out of date and is refused
  // although its step is a single rank.
  r.refused('Gear:RarityRankUp', rarity(1, 2, costs3), 'Gear_StateChanged');
  // Rarity rises one rank at a time: 2 to 4 skips rank 3 and is refused, unlike the upgrade track
  // below, which takes two ranks in one request.
  r.refused('Gear:RarityRankUp', rarity(2, 4, costs3), 'Bad request: desiredState');
  r.refused('Gear:RarityRankUp', { ...rarity(2, 3, costs3), gearType: 'ARMOR' }, 'Bad request: gearType');
  r.refused('Gear:RarityRankUp', rarity(2, 3, [costs3[0]]), 'Bad request: costs');
  r.refused('Gear:RarityRankUp', { ...rarity(2, 3, costs3), userGearId: 'nope' }, 'Gear_NotFound');
  assert.equal(r.ok('Gear:RarityRankUp', rarity(2, 3, costs3)).data.userGear.rarityRank, 3);

  const level = (from, to, amount) => ({ ...base, costs: [{ assetType: 'GOLD', assetId: '0', amount }], gearState: { level: { rank: from } }, desiredState: { level: { rank: to } } });
  // The price of level 4 is 2,000 gold, which continues the 500, 1,000 and 1,500 that levels 1 to
  // 3 cost in the strengthening test.
  assert.equal(r.ok('Gear:LevelRankUp', level(3, 4, 2000)).data.userGear.levelRank, 4);

  // Inscription buys up to a tier end at once: ranks 2 and 3 for both rows' costs.
  const upgrade = (to, costs) => ({ ...base, costs, gearState: { upgrade: { rank: 1 } }, desiredState: { upgrade: { rank: to } } });
  // The sum for ranks 2 and 3 together. The next request offers 4,000 gold and 2 items for the
  // same two ranks and is refused.
  const two = [{ assetType: 'GOLD', assetId: '0', amount: 10000 }, { assetType: 'ITEM', assetId: '1002001', amount: 5 }];
  r.refused('Gear:UpgradeRankUp', upgrade(3, [{ assetType: 'GOLD', assetId: '0', amount: 4000 }, { assetType: 'ITEM', assetId: '1002001', amount: 2 }]), 'Bad request: costs');
  // Asking for the rank the gear already has is an error, even with nothing to pay, and not a
  // request that succeeds without effect.
  r.refused('Gear:UpgradeRankUp', upgrade(1, []), 'Bad request: desiredState');
  assert.equal(r.ok('Gear:UpgradeRankUp', upgrade(3, two)).data.userGear.upgradeRank, 3);
  // Read from the world rather than from a response: the three ranks stand side by side, so
  // raising one track has not reset another.
  assert.deepEqual([gear(r.user(), 8901).rarityRank, gear(r.user(), 8901).levelRank, gear(r.user(), 8901).upgradeRank], [3, 4, 3]);
});

test('the level track stops at twice the user level and at the user level its row asks', () => {
  // The profile is spread into a new object because require returns the same cached object to
  // other callers; setting the level on it directly would leak into them.
  const r = rules({ users: { S1100001: { profile: { ...require('../world/users/S1100001/profile.json'), level: 1 } } } });
  // Level 4 is above the cap of 2 × 1 = 2. The pattern accepts either of two refusals, so the test
  // does not fix which level check runs first.
  r.refused('Gear:LevelRankUp', {
    userGearId: G(8901), gearType: 'HELMET', costs: [{ assetType: 'GOLD', assetId: '0', amount: 2000 }],
    gearState: { level: { rank: 3 } }, desiredState: { level: { rank: 4 } },
  }, /Required|LevelMax/);
});

test('refining rolls the multipliers again from the seed; stones, experience and rank follow from them', () => {
  const r = rules();
  const weights = r.tables.GearValueRankUpCritWeightSetting;
  // The expected rolls are worked out with the server's own function and weight table, k being the
  // place of the roll in the request. A change to the weights therefore changes both sides
  // together.
  const rolls = [0, 1, 2].map((k) => valueMultiplier(SEED, k, weights));
  // A roll is worth 50 experience times its multiplier: multipliers of 1, 2 and 1 would give 50 ×
  // 4 = 200.
  const exp = 50 * rolls.reduce((a, b) => a + b, 0);
  // A valid request by default. The argument is spread last and replaces whole top-level fields,
  // so a refusal below differs from the accepted request in one field. Rank 1 is fixed by hand and
  // fits this seed's total; another SEED may need another rank.
  const query = (over = {}) => ({
    userGearId: G(8905), gearType: 'HELMET', costs: [stones(3)], multipliers: rolls, seed: SEED,
    gearState: { value: { rank: 0, exp: 0 } }, desiredState: { value: { rank: 1, exp } }, ...over,
  });
  r.refused('Gear:ValueRankUp', query({ multipliers: rolls.map((m) => m + 1) }), 'Bad request: multipliers');
  // Four multipliers against three stones, the fourth an invented 1. Either field may be named in
  // the refusal, as they disagree with each other.
  r.refused('Gear:ValueRankUp', query({ multipliers: [...rolls, 1, 1, 1, 1].slice(0, 4) }), /multipliers|costs/);
  r.refused('Gear:ValueRankUp', query({ seed: SEED.toLowerCase() }), 'Bad request: seed');
  r.refused('Gear:ValueRankUp', query({ seed: SEED.slice(1) }), 'Bad request: seed');
  r.refused('Gear:ValueRankUp', query({ costs: [stones(2)] }), 'Bad request: costs');
  // The experience is 50 above what the rolls give: the client's result is compared with the
  // server's own sum and not taken over.
  r.refused('Gear:ValueRankUp', query({ desiredState: { value: { rank: 1, exp: exp + 50 } } }), 'Bad request: desiredState');
  r.refused('Gear:ValueRankUp', query({ gearState: { value: { rank: 0, exp: 10 } } }), 'Gear_StateChanged');
  // The same seed was sent in refused requests above and is still accepted here, so a refusal does
  // not use it up.
  const out = r.ok('Gear:ValueRankUp', query());
  // valueExp keeps the full total after the rank rises; what the rank needed is not subtracted.
  assert.deepEqual([out.data.userGear.valueRank, out.data.userGear.valueExp], [1, exp]);
  assert.equal(r.stack('1002018'), 30 - 3);

  const short = rules(plenty);
  // The request that was accepted above now meets a stock of 2 stones, so the shortage alone
  // refuses it.
  short.refused('Gear:ValueRankUp', query(), 'FormationGearPage_NotEnoughCostAlert');
});

test('a swap moves like pieces between two grades: the sent state is the world\'s and no grade ends with two of one type', () => {
  const r = rules();
  const data = (n, grade, type) => ({ userGearId: G(n), formationGradeId: grade, gearType: type });
  // Sends the same two pieces with their grades exchanged. Both are labelled HELMET, which is what
  // makes the 8902 case below a wrong claim about the world.
  const swap = (a, ga, b, gb) => ({ currGears: [data(a, ga, 'HELMET'), data(b, gb, 'HELMET')], desiredGears: [data(a, gb, 'HELMET'), data(b, ga, 'HELMET')] });
  r.refused('Gear:Swap', swap(8901, 1, 8902, 1), 'Gear_StateChanged'); // 8902 is armour
  // The types are right but 8901 is on grade 1, so a wrong place is refused in the same way as a
  // wrong type.
  r.refused('Gear:Swap', swap(8901, 2, 8905, 2), 'Gear_StateChanged');
  // The desired state repeats the current one, so nothing would move.
  r.refused('Gear:Swap', { ...swap(8901, 1, 8905, 2), desiredGears: swap(8901, 1, 8905, 2).currGears }, 'Bad request: desiredGears');
  r.refused('Gear:Swap', { currGears: [], desiredGears: [] }, 'Bad request: currGears');
  r.refused('Gear:Swap', { currGears: [data(8901, 1, 'HELMET')], desiredGears: [data(8901, 2, 'HELMET')] }, 'Bad request: desiredGears'); // two helmets on 2
  r.refused('Gear:Swap', { currGears: [data(8902, 1, 'ARMOR')], desiredGears: [data(8902, 99, 'ARMOR')] }, 'FormationGradeNotFound');
  r.refused('Gear:Swap', { currGears: [data(8902, 1, 'ARMOR'), data(8905, 2, 'HELMET')], desiredGears: [data(8902, 3, 'ARMOR'), data(8905, 1, 'HELMET')] },
    'Bad request: desiredGears'); // three grades
  // A well-formed swap sent by another user: the pieces are not among that user's gears and so
  // count as not found.
  assert.equal(r.request('Gear:Swap', swap(8901, 1, 8905, 2), 'S1100002').error, 'Gear_NotFound');
  const out = r.ok('Gear:Swap', swap(8901, 1, 8905, 2));
  // The answer lists the pieces in the order of the request, with their new grades.
  assert.deepEqual(out.data.userGears.map((g) => [g.userGearId, g.formationGradeId]), [[G(8901), 2], [G(8905), 1]]);
  // Sorted before comparing, because the order within a grade is not part of the rule.
  assert.deepEqual(gearsOf(r.user(), 1).map((g) => g.userGearId).sort(), [G(8902), G(8903), G(8904), G(8905)]);
  assert.deepEqual(gearsOf(r.user(), 2).map((g) => g.userGearId), [G(8901)]);

  // A piece only one grade has moves alone; a whole set goes across with the other grade's pieces back.
  const single = rules();
  single.ok('Gear:Swap', { currGears: [data(8902, 1, 'ARMOR')], desiredGears: [data(8902, 2, 'ARMOR')] });
  assert.deepEqual(gearsOf(single.user(), 2).map((g) => g.userGearId).sort(), [G(8902), G(8905)]);
  const whole = rules();
  const set = [data(8901, 1, 'HELMET'), data(8902, 1, 'ARMOR'), data(8903, 1, 'GLOVES'), data(8904, 1, 'BOOTS'), data(8905, 2, 'HELMET')];
  // Both helmets cross in one request. Moving 8901 first would put two helmets on grade 2 for a
  // moment, so the rule of one piece per type has to be judged on the end state.
  whole.ok('Gear:Swap', { currGears: set, desiredGears: set.map((d) => ({ ...d, formationGradeId: d.formationGradeId === 1 ? 2 : 1 })) });
  assert.deepEqual(gearsOf(whole.user(), 1).map((g) => g.userGearId), [G(8905)]);
  assert.deepEqual(gearsOf(whole.user(), 2).map((g) => g.userGearId).sort(), [G(8901), G(8902), G(8903), G(8904)]);
});

test('strengthening takes several levels at once for every row passed, up to twice the user level', () => {
  const r = rules();
  const base = { userGearId: G(8905), gearType: 'HELMET', gearState: { level: { rank: 0 } } };
  const gold = (amount) => [{ assetType: 'GOLD', assetId: '0', amount }];
  // Levels 1 and 2 cost 500 + 1,000 = 1,500, so 500 pays for the first row alone.
  r.refused('Gear:LevelRankUp', { ...base, costs: gold(500), desiredState: { level: { rank: 2 } } }, 'Bad request: costs');
  r.refused('Gear:LevelRankUp', { ...base, costs: gold(500), desiredState: { level: { rank: 0 } } }, 'Bad request: desiredState');
  const cap = 2 * r.user().profile.level;
  // 500 gold is not the price of that many levels either, so this message also shows that the cap
  // is checked before the costs.
  r.refused('Gear:LevelRankUp', { ...base, costs: gold(500), desiredState: { level: { rank: cap + 1 } } }, 'FormationGearPage_LevelMaxAlert');
  const out = r.ok('Gear:LevelRankUp', { ...base, costs: gold(500 + 1000 + 1500), desiredState: { level: { rank: 3 } } });
  assert.equal(out.data.userGear.levelRank, 3);
  assert.equal(r.user().profile.gold, 58000 - 3000);
});

test('a refining seed is accepted once: replaying it is refused and a refused request records nothing', () => {
  const r = rules();
  const weights = r.tables.GearValueRankUpCritWeightSetting;
  const roll = valueMultiplier(SEED, 0, weights);
  // Builds a matching desired state from the experience sent. Rank 1 starts at 100: from 0, a
  // multiplier of 1 gives 50 and stays at rank 0, while 2 gives 100 and reaches rank 1.
  const query = (gearState) => ({
    userGearId: G(8905), gearType: 'HELMET', costs: [stones(1)], multipliers: [roll], seed: SEED,
    gearState: { value: gearState }, desiredState: { value: { rank: gearState.exp + 50 * roll >= 100 ? 1 : 0, exp: gearState.exp + 50 * roll } },
  });
  r.refused('Gear:ValueRankUp', { ...query({ rank: 0, exp: 0 }), costs: [stones(2)] }, 'Bad request: costs');
  // The list does not exist until a refining is accepted, hence undefined and not an empty array.
  assert.equal(r.user().gearValueSeeds, undefined);
  r.ok('Gear:ValueRankUp', query({ rank: 0, exp: 0 }));
  // The experience sent is what the first refining left and the desired state follows from it, so
  // the repeated seed is what gets refused.
  r.refused('Gear:ValueRankUp', query({ rank: 0, exp: 50 * roll }), 'Gear_SeedUsed');
  assert.deepEqual(r.user().gearValueSeeds, [SEED]);
  // One stone of 30 is gone: neither the refused first request nor the replay took any.
  assert.equal(r.stack('1002018'), 29);
});

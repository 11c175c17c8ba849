'use strict';
const test = require('node:test');
const assert = require('node:assert/strict');
const { serverWith, request, assertRefused, player, hero } = require('../test-support/requests');

// The player's heroes with some changed ({heroId: fields}), the profile's fields and the talent of the
// formation positions that hold a hero ({heroId: talent}).
function world({ heroes = {}, profile = {}, talents = {} } = {}) {
  const seed = player(serverWith());
  const formations = seed.formations.map((f) => ({
    ...f,
    formationPosition: f.formationPosition.map((p) =>
      p.heroId in talents ? { ...p, positionGrade: { ...p.positionGrade, heroTalent: talents[p.heroId] } } : p),
  }));
  return serverWith({
    users: {
      S1100001: {
        heroes: seed.heroes.map((h) => ({ ...h, ...(heroes[h.heroId] || {}) })),
        profile: { ...seed.profile, ...profile },
        formations,
      },
    },
  });
}

test('hero requests the tables refuse change nothing', () => {
  const seed = world();
  const cases = [
    // One grade step of the hero's own star: 1002 is SR at star 2, grade 1, with 40 shards.
    [seed, 'Hero:GradeUp', { heroId: '1002', heroStar: 3, heroGrade: 2 }, 'HeroGradeUpNotAvailable'], // not its star
    [seed, 'Hero:GradeUp', { heroId: '1002', heroStar: 2, heroGrade: 1 }, 'HeroGradeUpNotAvailable'], // the grade it has
    [seed, 'Hero:GradeUp', { heroId: '1002', heroStar: 2, heroGrade: 3 }, 'HeroGradeUpNotAvailable'], // a step skipped
    [seed, 'Hero:GradeUp', { heroId: '1002', heroStar: 2, heroGrade: 7 }, 'HeroGradeUpNotAvailable'], // no such row
    [seed, 'Hero:GradeUp', { heroId: '1301', heroStar: 0, heroGrade: 1 }, 'HeroNotOwned'], // known by its shards only
    [seed, 'Hero:GradeUp', { heroId: '1010', heroStar: 1, heroGrade: 1 }, 'HeroNotOwned'], // not in the roster
    [seed, 'Hero:GradeUp', { heroId: '1202', heroStar: 5, heroGrade: 3 }, 'HeroGradeUpNotAvailable'], // five stars
    [seed, 'Hero:GradeUp', { heroId: '1306', heroStar: 3, heroGrade: 6 }, 'HeroShardNotEnough'], // 20 of the 21 shards
    [seed, 'Hero:GradeUp', { heroId: 1002, heroStar: 2, heroGrade: 2 }, 'Bad request: heroId'],
    // Rarity: five stars and below SSR; the raised rarity's row names the shards.
    [seed, 'Hero:RarityUp', { heroId: '1101' }, 'HeroRarityUpNotAvailable'], // one star
    [seed, 'Hero:RarityUp', { heroId: '1207' }, 'HeroRarityUpNotAvailable'], // already SSR
    [world({ heroes: { 1105: { itemValue: 44 } } }), 'Hero:RarityUp', { heroId: '1105' }, 'HeroShardNotEnough'], // row SR-SSR-5-0: 45
    // Awakening: five stars, SSR or UR, the cost row's shards and its gold.
    [seed, 'Hero:AwakeningUp', { heroId: '1105' }, 'HeroAwakeningNotAvailable'], // SR
    [seed, 'Hero:AwakeningUp', { heroId: '1001' }, 'HeroAwakeningNotAvailable'], // three stars
    [seed, 'Hero:AwakeningUp', { heroId: '1207' }, 'HeroAwakeningCostNotEnough'], // 58000 gold of 60000
    [world({ heroes: { 1207: { itemValue: 39 } }, profile: { gold: 100000 } }), 'Hero:AwakeningUp', { heroId: '1207' }, 'HeroShardNotEnough'],
    [world({ heroes: { 1202: { awakening: 5 } } }), 'Hero:AwakeningUp', { heroId: '1202' }, 'HeroAwakeningNotAvailable'], // the last level
    // Potentials: the hero's class, a talent level some formation position holding the hero has reached.
    [seed, 'Hero:SetPotential', { heroId: '1001', heroPotentialId: '011' }, 'HeroPotentialNotAvailable'], // a tank's (1001 is a warrior)
    [seed, 'Hero:SetPotential', { heroId: '1001', heroPotentialId: 'x' }, 'HeroPotentialNotAvailable'],
    [seed, 'Hero:SetPotential', { heroId: '1001', heroPotentialId: '111' }, 'HeroPotentialLocked'], // talent 0
    [seed, 'Hero:SetPotential', { heroId: '1105', heroPotentialId: '111' }, 'HeroPotentialLocked'], // in no formation
    [seed, 'Hero:SetPotential', { heroId: '1301', heroPotentialId: '111' }, 'HeroNotOwned'],
    // Activation: star 0 and the row's shards.
    [seed, 'Hero:ActivateHero', { heroId: '1001' }, 'HeroActivateNotAvailable'],
    [seed, 'Hero:ActivateHero', { heroId: '1010' }, 'HeroActivateNotAvailable'],
    [seed, 'Hero:ActivateHero', { heroId: '1309' }, 'HeroShardNotEnough'], // 10 of an SR's 30
  ];
  for (const [server, event, payload, message] of cases) assertRefused(server, event, payload, message);
});

test('accepted hero requests pay their rows and answer with the record', () => {
  const accepted = [
    // [world, event, payload, fields of the reply, pushes]
    [world(), 'Hero:GradeUp', { heroId: '1002', heroStar: 2, heroGrade: 2 }, { star: 2, grade: 2, itemValue: 28 }], // row SR-SR-2-2: 12
    [world({ heroes: { 1306: { itemValue: 21 } } }), 'Hero:GradeUp', { heroId: '1306', heroStar: 3, heroGrade: 6 }, { star: 4, grade: 0, itemValue: 0 }], // the last step
    [world(), 'Hero:RarityUp', { heroId: '1105' }, { rarity: 2, star: 5, itemValue: 15 }],
    [world({ profile: { gold: 100000 } }), 'Hero:AwakeningUp', { heroId: '1207' }, { awakening: 1, itemValue: 40 }],
    [world(), 'Hero:ActivateHero', { heroId: '1004' }, { star: 1, grade: 0, itemValue: 2 }], // an R's 10 shards
  ];
  for (const [server, event, payload, fields] of accepted) {
    const out = request(server, event, payload);
    assert.equal(out.error, undefined, `${event} ${JSON.stringify(payload)}`);
    for (const [k, v] of Object.entries(fields)) assert.equal(out.data[k], v, `${event}: ${k}`);
    assert.deepEqual(hero(server, payload.heroId), out.data);
    assert.ok(out.pushes.some((p) => p.event === 'UserHeroUpdate' && p.data.some((h) => h.heroId === payload.heroId)));
  }

  // The gold of an awakening goes out as a profile update before the hero's.
  const rich = world({ profile: { gold: 100000 } });
  const awake = request(rich, 'Hero:AwakeningUp', { heroId: '1207' });
  assert.equal(player(rich).profile.gold, 100000 - 60000);
  assert.deepEqual(awake.pushes.map((p) => p.event), ['UserProfileUpdate', 'UserHeroUpdate']);

  // A potential fills its talent level's slot: a later pick of the same level replaces the earlier one.
  const trained = world({ talents: { 1001: 2 } });
  request(trained, 'Hero:SetPotential', { heroId: '1001', heroPotentialId: '111' });
  request(trained, 'Hero:SetPotential', { heroId: '1001', heroPotentialId: '121' });
  const set = request(trained, 'Hero:SetPotential', { heroId: '1001', heroPotentialId: '112' });
  assert.deepEqual(set.data, { userId: 'S1100001', heroId: '1001', heroTalent: 1, heroPotentialId: '112' });
  assert.deepEqual(hero(trained, '1001').heroPotential.map((p) => [p.heroTalent, p.heroPotentialId]), [[2, '121'], [1, '112']]);
  assertRefused(trained, 'Hero:SetPotential', { heroId: '1001', heroPotentialId: '131' }, 'HeroPotentialLocked');
});

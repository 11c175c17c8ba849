'use strict';
const test = require('node:test');
const assert = require('node:assert/strict');
const { serverWith, request, assertRefused, player, hero } = require('../test-support/requests');

// The player's heroes with some changed: {heroId: fields}.
function heroes(changes) {
  const seed = serverWith();
  return player(seed).heroes.map((h) => ({ ...h, ...(changes[h.heroId] || {}) }));
}
const world = (changes, profile = {}) => serverWith({ users: { S1100001: { heroes: heroes(changes), profile: { ...player(serverWith()).profile, ...profile } } } });

test('a grade step must name the hero star and its next grade and pays the step row shards; the last step completes the star', () => {
  const server = world({ 1101: { itemValue: 20 } }); // SR, star 1, grade 0
  for (const [payload, message] of [
    [{ heroId: '1101', heroStar: 2, heroGrade: 1 }, 'HeroGradeUpNotAvailable'],
    [{ heroId: '1101', heroStar: 1, heroGrade: 0 }, 'HeroGradeUpNotAvailable'],
    [{ heroId: '1101', heroStar: 1, heroGrade: 2 }, 'HeroGradeUpNotAvailable'],
    [{ heroId: '1301', heroStar: 0, heroGrade: 1 }, 'HeroNotOwned'], // known by its shards only
    [{ heroId: '1202', heroStar: 5, heroGrade: 3 }, 'HeroGradeUpNotAvailable'], // five stars
    [{ heroId: '1203', heroStar: 1, heroGrade: 1 }, 'HeroShardNotEnough'],
    [{ heroId: 1101, heroStar: 1, heroGrade: 1 }, 'Bad request: heroId'],
  ]) assertRefused(server, 'Hero:GradeUp', payload, message);

  const out = request(server, 'Hero:GradeUp', { heroId: '1101', heroStar: 1, heroGrade: 1 });
  assert.deepEqual([out.data.star, out.data.grade, out.data.itemValue], [1, 1, 14]); // row SR-SR-1-1: 6 shards
  assert.ok(out.pushes.some((p) => p.event === 'UserHeroUpdate')); // after the power's profile update: the hero is on the team

  const last = world({ 1101: { grade: 5, itemValue: 20 } });
  const done = request(last, 'Hero:GradeUp', { heroId: '1101', heroStar: 1, heroGrade: 6 });
  assert.deepEqual([done.data.star, done.data.grade, done.data.itemValue], [2, 0, 9]);
});

test('rarity and awakening need five stars and pay their rows; potentials and activation follow their tables', () => {
  const server = world({ 1002: { star: 5, grade: 0, itemValue: 100 }, 1001: { star: 5, grade: 0, itemValue: 100 } });
  assertRefused(server, 'Hero:RarityUp', { heroId: '1101' }, 'HeroRarityUpNotAvailable'); // one star
  assertRefused(server, 'Hero:RarityUp', { heroId: '1001' }, 'HeroRarityUpNotAvailable'); // already SSR
  assertRefused(server, 'Hero:AwakeningUp', { heroId: '1002' }, 'HeroAwakeningNotAvailable'); // SR
  const up = request(server, 'Hero:RarityUp', { heroId: '1002' });
  assert.deepEqual([up.data.rarity, up.data.itemValue], [2, 55]); // row SR-SSR-5-0: 45 shards

  const awake = request(server, 'Hero:AwakeningUp', { heroId: '1001' });
  assert.deepEqual([awake.data.awakening, awake.data.itemValue], [1, 60]); // SSR awakening 1: 40 shards and 20000 gold
  assert.equal(player(server).profile.gold, 58000 - 20000);
  assert.deepEqual(awake.pushes.map((p) => p.event), ['UserProfileUpdate', 'UserHeroUpdate']);
  const poor = world({ 1001: { star: 5, itemValue: 100 } }, { gold: 100 });
  assertRefused(poor, 'Hero:AwakeningUp', { heroId: '1001' }, 'HeroShardNotEnough');

  // Potentials: 1001 is a warrior (class 1); ids are class, talent slot, index.
  assertRefused(server, 'Hero:SetPotential', { heroId: '1001', heroPotentialId: '011' }, 'HeroPotentialNotAvailable');
  assertRefused(server, 'Hero:SetPotential', { heroId: '1001', heroPotentialId: 'x' }, 'HeroPotentialNotAvailable');
  request(server, 'Hero:SetPotential', { heroId: '1001', heroPotentialId: '111' });
  request(server, 'Hero:SetPotential', { heroId: '1001', heroPotentialId: '121' });
  const set = request(server, 'Hero:SetPotential', { heroId: '1001', heroPotentialId: '112' });
  assert.deepEqual(set.data, { userId: 'S1100001', heroId: '1001', heroTalent: 1, heroPotentialId: '112' });
  assert.deepEqual(hero(server, '1001').heroPotential.map((p) => [p.heroTalent, p.heroPotentialId]), [[2, '121'], [1, '112']]);

  assertRefused(server, 'Hero:ActivateHero', { heroId: '1001' }, 'HeroActivateNotAvailable');
  assertRefused(world({ 1301: { itemValue: 4 } }), 'Hero:ActivateHero', { heroId: '1301' }, 'HeroShardNotEnough');
  const active = request(server, 'Hero:ActivateHero', { heroId: '1301' });
  assert.deepEqual([active.data.star, active.data.grade, active.data.itemValue], [1, 0, 15]); // SSR first star: 5 shards
});

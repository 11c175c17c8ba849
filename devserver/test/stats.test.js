'use strict';
/**
 * Checks the stat arithmetic against numbers worked out by hand, from the inside out. The bare
 * formula comes first, then positionStats, which feeds it from tables and a roster, then kizunaOf,
 * whose bonuses positionStats adds in. The tables are built here with small distinct values, so a
 * wrong row shows up as a wrong total.
 */
const test = require('node:test');
const assert = require('node:assert/strict');
const { formula, positionStats, kizunaOf, HP, ATK } = require('../lib/stats');

/**
 * A value joins the base before the percentage in multiplier applies; extraValue is added after
 * it.
 */
const mod = (value, multiplier = 0, extraValue = 0) => ({ value, multiplier, extraValue });

test('the formula rounds its single-precision result half to even', () => {
  // First row: (1000 + 500 + 20 + 30) × 1.10 = 1705, then × 1.05 + 7 = 1797.25, which single
  // precision holds as slightly less. The next three are exact halves and go to the even
  // neighbour: 100, 102 and -2.
  for (const [args, expected] of [
    [[1000, Math.fround(50 * 10), 20, 30, 10, mod(0, 5, 7)], 1797], // 1797.2498779296875 before rounding
    [[100.5, 0, 0, 0, 0], 100],
    [[101.5, 0, 0, 0, 0], 102],
    [[-2.5, 0, 0, 0, 0], -2],
    [[100, 0, 0, 0, 0, mod(10, 50, 0.5)], 166], // (100 + 10) × 1.5 + 0.5 = 165.5
  ]) assert.equal(formula(...args), expected, JSON.stringify(args));
});

// One warrior "h" (table rarity SSR); star rows of SSR and UR differ so the row taken shows.
const tables = {
  HeroSettings: [
    { heroId: 'h', heroType: 1, rarity: 2, campsite: 0, gender: 1, hp: 1000, attack: 100, phyDef: 50, magicdef: 40 },
    { heroId: 'r', heroType: 0, rarity: 0, campsite: 0, gender: 0, hp: 1, attack: 1, phyDef: 1, magicdef: 1 },
  ],
  HeroRaritySettings: [2, 3].map((rarity) => ({ rarity, oriRarity: rarity, heroType: 1, hp: rarity - 1, attack: 0, phyDef: 0, magicDef: 0 })),
  HeroTalentStatSettings: [{ heroTalent: 1, hp: 3, atk: 3, phyDef: 2, magicDef: 2 }],
  HeroStarSettings: [[2, 1, 100], [2, 5, 500], [3, 5, 900]].map(([rarity, star, hp]) =>
    ({ rarity, oriRarity: rarity, star, grade: 0, hp, atk: 0, phyDef: 0, magicDef: 0 })),
  HeroAwakeningSetting: [{ heroType: 1, awakening: 1, hp: 10, atk: 0, phyDef: 0, magicDef: 0 }],
  HeroRelationSettings: [
    { heroId: 'h', relationHeroId: 'r', name: 'with r', statModify: { statType: HP, ...mod(50) } },
    { heroId: 'h', relationHeroId: 'r', name: 'crit', statModify: { statType: 35, ...mod(99) } },
  ],
  HeroSpecialRelationSettings: [{ heroId: 'h', heroRelationType: 0, relationValue: 'r', statModify: [{ statType: ATK, ...mod(7) }] }],
};
/**
 * The position gives only level and talent; star, grade and awakening come from the roster.
 */
const at = (level, talent = 0) => ({ heroId: 'h', positionGrade: { heroLevel: level, heroTalent: talent } });

test('a position takes the hero record, effective rarity, capped star, level and talent', () => {
  // Growth is the rarity row's hp times the level: 2 × 10 when awakened, otherwise 1 × 10. The
  // awakened case is 1520 × 1.1 = 1672; the UR star row's 900 would give 2112.
  const cases = [
    // an awakened SSR takes the UR rarity row but the SSR star row; star 7 reads star 5
    ['awakened, star 7', [{ heroId: 'h', rarity: 2, star: 7, grade: 0, awakening: 1 }], at(10), Math.round((1000 + 2 * 10 + 500) * 1.1)],
    // not owned: table rarity, star 1, grade 0, no awakening
    ['not owned', [], at(10), 1000 + 1 * 10 + 100],
    ['talent 1', [], at(10, 1), 1000 + 10 + 3 + 100],
  ];
  for (const [name, roster, position, hp] of cases) assert.equal(positionStats(tables, position, roster)[HP], hp, name);
});

test('bonds count only when their hero is unlocked or in the formation, and only for the four stats', () => {
  // A roster record at star 0 does not count as unlocked, and the formation holds only "h".
  const none = kizunaOf(tables, 'h', [{ heroId: 'r', star: 0 }], ['h']);
  assert.deepEqual([none.bonus[HP].value, none.bonus[ATK].value, none.names], [0, 0, []]);
  const both = kizunaOf(tables, 'h', [{ heroId: 'r', star: 1 }], ['h', 'r']);
  assert.deepEqual([both.bonus[HP].value, both.bonus[ATK].value, both.names, 35 in both.bonus], [50, 7, ['with r'], false]);
  // Here "r" is unlocked but outside the formation, and its bond still adds 50.
  assert.equal(positionStats(tables, at(10), [{ heroId: 'r', star: 1 }], ['h'])[HP], 1000 + 10 + 100 + 50);
});

'use strict';
// The user's heroes and their promotions. A hero's shards are its record's `itemValue`;
// every promotion pays them (and its other costs) from the tables, never from the request.
// Stars are climbed one grade step at a time: the last step of a star completes it.

const RARITY = { R: 0, SR: 1, SSR: 2, UR: 3 };
const MAX_STAR = 5;
const MAX_GRADE = 6;

const heroOf = (ctx, heroId) => (ctx.user.heroes || []).find((h) => h.heroId === heroId) || null;
const effectiveRarity = (hero) => (hero.awakening > 0 ? RARITY.UR : hero.rarity);
const shards = (heroId, amount) => ({ assetType: 'HERO_SHARD', assetId: heroId, amount });

/** The owned (activated) hero the request names, with its settings row; refuses otherwise. */
function ownedHero(ctx) {
  const hero = heroOf(ctx, ctx.text('heroId', 40));
  if (!hero || !(hero.star > 0)) ctx.refuse('HeroNotOwned');
  const setting = ctx.settings.row('HeroSettings', { heroId: hero.heroId });
  if (!setting) ctx.refuse('HeroNotOwned');
  return { hero, setting };
}

function starRow(ctx, oriRarity, rarity, star, grade) {
  return ctx.settings.row('HeroStarSettings', { oriRarity, rarity, star, grade });
}

/** The shards a hero of that base rarity needs for its next star (the client's count): at star 0, the first star's row. */
function nextStarShards(ctx, oriRarity, star, grade) {
  return ctx.settings
    .table('HeroStarSettings')
    .filter((r) => r.oriRarity === oriRarity && (star === 0 ? r.star === 1 && r.grade === grade : r.star === star && r.grade > grade && r.grade <= MAX_GRADE))
    .reduce((sum, r) => sum + r.upgradeChip, 0);
}

function promoted(ctx, hero) {
  ctx.heroChanged(hero);
  return hero;
}

module.exports = {
  'Hero:GetUserAllHero': (ctx) => {
    ctx.ownUserId();
    return ctx.user.heroes || [];
  },

  // One grade step of the current star: the request names the hero's star and the step's grade.
  'Hero:GradeUp': (ctx) => {
    const { hero } = ownedHero(ctx);
    const star = ctx.int('heroStar', 0, MAX_STAR);
    const grade = ctx.int('heroGrade', 0, MAX_GRADE);
    if (star !== hero.star || grade !== hero.grade + 1 || hero.star >= MAX_STAR) ctx.refuse('HeroGradeUpNotAvailable');
    const rarity = effectiveRarity(hero);
    const row = starRow(ctx, rarity, rarity, star, grade);
    if (!row) ctx.refuse('HeroGradeUpNotAvailable');
    ctx.pay([shards(hero.heroId, row.upgradeChip)], 'HeroShardNotEnough');
    if (grade >= MAX_GRADE) {
      hero.star += 1;
      hero.grade = 0;
    } else {
      hero.grade = grade;
    }
    return promoted(ctx, hero);
  },

  // At five stars an R or SR hero rises one rarity, paying the shards of the raised rarity's row.
  'Hero:RarityUp': (ctx) => {
    const { hero, setting } = ownedHero(ctx);
    const rarity = effectiveRarity(hero);
    if (hero.star < MAX_STAR || rarity >= RARITY.SSR) ctx.refuse('HeroRarityUpNotAvailable');
    const row = starRow(ctx, setting.rarity, rarity + 1, hero.star, hero.grade);
    if (!row || !ctx.settings.row('HeroRaritySettings', { oriRarity: setting.rarity, rarity: rarity + 1, heroType: setting.heroType })) {
      ctx.refuse('HeroRarityUpNotAvailable');
    }
    ctx.pay([shards(hero.heroId, row.upgradeChip)], 'HeroShardNotEnough');
    hero.rarity = rarity + 1;
    return promoted(ctx, hero);
  },

  // At five stars an SSR or UR hero awakens one level: the cost row's shards (`fragment`) and costs.
  'Hero:AwakeningUp': (ctx) => {
    const { hero, setting } = ownedHero(ctx);
    if (hero.star < MAX_STAR || effectiveRarity(hero) < RARITY.SSR) ctx.refuse('HeroAwakeningNotAvailable');
    const next = (hero.awakening || 0) + 1;
    const row = ctx.settings.row('HeroAwakeningCostSetting', { rarity: setting.rarity, awakening: next });
    if (!row) ctx.refuse('HeroAwakeningNotAvailable');
    ctx.pay([shards(hero.heroId, row.fragment), ...(row.costs || [])], 'HeroShardNotEnough');
    hero.awakening = next;
    return promoted(ctx, hero);
  },

  // A potential of the hero's class fills the talent slot it belongs to, replacing the slot's earlier one.
  'Hero:SetPotential': (ctx) => {
    const { hero, setting } = ownedHero(ctx);
    const row = ctx.settings.row('HeroPotentialSettings', { heroPotentialId: ctx.text('heroPotentialId', 40) });
    if (!row || row.heroType !== setting.heroType) ctx.refuse('HeroPotentialNotAvailable');
    const potential = { userId: ctx.userId, heroId: hero.heroId, heroTalent: row.heroTalent, heroPotentialId: row.heroPotentialId };
    hero.heroPotential = [...(hero.heroPotential || []).filter((p) => p.heroTalent !== row.heroTalent), potential];
    ctx.heroChanged(hero);
    return potential;
  },

  // A hero known by its shards only (star 0) becomes owned for the shards of its first star.
  'Hero:ActivateHero': (ctx) => {
    const hero = heroOf(ctx, ctx.text('heroId', 40));
    const setting = hero && ctx.settings.row('HeroSettings', { heroId: hero.heroId });
    if (!hero || !setting || hero.star !== 0) ctx.refuse('HeroActivateNotAvailable');
    ctx.pay([shards(hero.heroId, nextStarShards(ctx, setting.rarity, 0, hero.grade || 0))], 'HeroShardNotEnough');
    hero.star = 1;
    hero.grade = 0;
    return promoted(ctx, hero);
  },
};

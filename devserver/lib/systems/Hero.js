'use strict';
// The user's heroes and their promotions. A hero's shards are its record's `itemValue`;
// every promotion pays them (and its other costs) from the tables, never from the request.
// Stars are climbed one grade step at a time: the server completes the star on its last step.

const RARITY = { R: 0, SR: 1, SSR: 2, UR: 3 };
const MAX_STAR = 5;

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

/** The highest talent level of the user's formation positions that hold the hero (-1 when none does). */
function heroTalentOf(ctx, heroId) {
  let talent = -1;
  for (const f of ctx.user.formations || []) {
    for (const p of f.formationPosition || []) {
      if (p.heroId === heroId) talent = Math.max(talent, p.positionGrade?.heroTalent ?? 0);
    }
  }
  return talent;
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

  // One grade step of the current star: the request names the hero's star and its next grade row.
  'Hero:GradeUp': (ctx) => {
    const { hero } = ownedHero(ctx);
    const star = ctx.int('heroStar', 0, MAX_STAR);
    const grade = ctx.int('heroGrade', 0, 100);
    const rarity = effectiveRarity(hero);
    const row = starRow(ctx, rarity, rarity, star, grade);
    if (star !== hero.star || grade !== hero.grade + 1 || hero.star >= MAX_STAR || !row) ctx.refuse('HeroGradeUpNotAvailable');
    ctx.pay([shards(hero.heroId, row.upgradeChip)], 'HeroShardNotEnough');
    // The star's last grade row completes it.
    if (!starRow(ctx, rarity, rarity, star, grade + 1)) {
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
    if (!row) ctx.refuse('HeroRarityUpNotAvailable');
    ctx.pay([shards(hero.heroId, row.upgradeChip)], 'HeroShardNotEnough');
    hero.rarity = rarity + 1;
    return promoted(ctx, hero);
  },

  // At five stars an SSR or UR hero awakens one level: the cost row's shards (`fragment`) and every cost,
  // each checked before anything is taken, all taken in one step.
  'Hero:AwakeningUp': (ctx) => {
    const { hero, setting } = ownedHero(ctx);
    if (hero.star < MAX_STAR || effectiveRarity(hero) < RARITY.SSR) ctx.refuse('HeroAwakeningNotAvailable');
    const next = (hero.awakening || 0) + 1;
    const row = ctx.settings.row('HeroAwakeningCostSetting', { rarity: setting.rarity, awakening: next });
    if (!row) ctx.refuse('HeroAwakeningNotAvailable');
    const fragment = shards(hero.heroId, row.fragment);
    if (!ctx.canPay([fragment])) ctx.refuse('HeroShardNotEnough');
    const costs = row.costs || [];
    if (!ctx.canPay(costs)) ctx.refuse('HeroAwakeningCostNotEnough');
    ctx.pay([fragment, ...costs], 'HeroAwakeningCostNotEnough');
    hero.awakening = next;
    return promoted(ctx, hero);
  },

  // A potential of the hero's class fills its talent level's slot, replacing the slot's earlier one, once a
  // formation position holding the hero has reached that talent level.
  'Hero:SetPotential': (ctx) => {
    const { hero, setting } = ownedHero(ctx);
    const row = ctx.settings.row('HeroPotentialSettings', { heroPotentialId: ctx.text('heroPotentialId', 40) });
    if (!row || row.heroType !== setting.heroType) ctx.refuse('HeroPotentialNotAvailable');
    if (heroTalentOf(ctx, hero.heroId) < row.heroTalent) ctx.refuse('HeroPotentialLocked');
    const potential = { userId: ctx.userId, heroId: hero.heroId, heroTalent: row.heroTalent, heroPotentialId: row.heroPotentialId };
    hero.heroPotential = [...(hero.heroPotential || []).filter((p) => p.heroTalent !== row.heroTalent), potential];
    ctx.heroChanged(hero);
    return potential;
  },

  // A hero known by its shards only (star 0) becomes owned for the shards its settings row asks.
  'Hero:ActivateHero': (ctx) => {
    const hero = heroOf(ctx, ctx.text('heroId', 40));
    const setting = hero && ctx.settings.row('HeroSettings', { heroId: hero.heroId });
    if (!hero || !setting || hero.star !== 0) ctx.refuse('HeroActivateNotAvailable');
    ctx.pay([shards(hero.heroId, setting.itemValue)], 'HeroShardNotEnough');
    hero.star = 1;
    hero.grade = 0;
    return promoted(ctx, hero);
  },
};

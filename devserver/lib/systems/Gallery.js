'use strict';
// The hero gallery: the level claimed for each hero. A claim goes one level up the ladder of the hero's
// original rarity, and only to a row the hero's rarity and stars have reached.

const records = (ctx) => (ctx.user.gallery ||= []);

/** Whether the hero's progress (its rarity, SSR once awakened, and awakening + star) has reached the row. */
function reached(hero, row) {
  const current = hero.awakening > 0 ? 2 : hero.rarity;
  const star = (hero.awakening || 0) + hero.star;
  return current > row.rarity || (current === row.rarity && star >= row.star); // rarity values rise with the rarity
}

module.exports = {
  'Gallery:GetUserRecord': (ctx) => ({ records: records(ctx) }),

  'Gallery:ClaimHero': (ctx) => {
    const heroId = ctx.text('heroId', 50);
    const level = ctx.int('level', 1, 1000);
    const hero = (ctx.user.heroes || []).find((h) => h.heroId === heroId && h.star > 0);
    const setting = ctx.settings.row('HeroSettings', { heroId });
    if (!hero || !setting) ctx.refuse('HeroNotOwned');
    const record = records(ctx).find((r) => r.heroId === heroId);
    if (level !== (record?.level || 0) + 1) ctx.refuse('Gallery_NotNextLevel');
    const row = ctx.settings.row('GallerySetting', { oriRarity: setting.rarity, level });
    if (!row || !reached(hero, row)) ctx.refuse('Gallery_NotReached');
    if (record) record.level = level;
    else records(ctx).push({ heroId, level });
    return { heroId, level };
  },
};

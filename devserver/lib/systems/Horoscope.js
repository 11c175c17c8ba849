'use strict';
// The user's horoscope level. One request raises it up to the end of the current page of five levels (and
// the table's maximum), for the summed costs of the level rows passed; the client's own amounts are never
// charged, and a request that showed less than the table's price is refused.

const PAGE = 5;

module.exports = {
  'Horoscope:Profile': (ctx) => ({ profile: ctx.user.horoscope }),

  'Horoscope:LevelUp': (ctx) => {
    const profile = (ctx.user.horoscope ||= { id: ctx.newId(), settingId: '', level: 0 });
    if (ctx.params.currentLevel !== profile.level) ctx.refuse('Horoscope_StateChanged');
    const level = ctx.params.desiredLevel;
    const pageEnd = (Math.floor(profile.level / PAGE) + 1) * PAGE;
    if (!Number.isInteger(level) || level <= profile.level || level > pageEnd) ctx.refuse('Bad request: desiredLevel');
    const settings = ctx.settings.table('HoroscopeSetting');
    const setting = settings.find((s) => s.settingId === profile.settingId) || settings[0];
    if (!setting || level > setting.maxlevel) ctx.refuse('Horoscope_LevelMax');
    const costs = [];
    for (let l = profile.level + 1; l <= level; l++) {
      const row = ctx.settings.row('HoroscopeLevelSetting', { level: l });
      if (!row) ctx.refuse('Horoscope_LevelMax');
      costs.push(...(row.costs || []));
    }
    ctx.checkShownCost(ctx.params.costs, costs, 'Horoscope_CostChanged');
    ctx.pay(costs, 'Horoscope_NotEnoughCost');
    profile.level = level;
    return { profile };
  },
};

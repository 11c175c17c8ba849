'use strict';
// The user's horoscope level: one level at a time up to the setting's maximum, for the level row's costs.

const { sameCosts } = require('../assets');

module.exports = {
  'Horoscope:Profile': (ctx) => ({ profile: ctx.user.horoscope }),

  'Horoscope:LevelUp': (ctx) => {
    const profile = (ctx.user.horoscope ||= { id: ctx.newId(), settingId: '', level: 0 });
    if (ctx.params.currentLevel !== profile.level) ctx.refuse('Horoscope_StateChanged');
    const level = ctx.params.desiredLevel;
    if (level !== profile.level + 1) ctx.refuse('Bad request: desiredLevel');
    const settings = ctx.settings.table('HoroscopeSetting');
    const setting = settings.find((s) => s.settingId === profile.settingId) || settings[0];
    const row = ctx.settings.row('HoroscopeLevelSetting', { level });
    if (!setting || level > setting.maxlevel || !row) ctx.refuse('Horoscope_LevelMax');
    if (!sameCosts(ctx.params.costs, row.costs || [])) ctx.refuse('Bad request: costs');
    ctx.pay(row.costs || [], 'Horoscope_NotEnoughCost');
    profile.level = level;
    return { profile };
  },
};

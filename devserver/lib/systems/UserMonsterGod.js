'use strict';
// The user's monster gods, their formation slots and the activated resonances.

const gods = (ctx) => ctx.user.monsterGods || {};

module.exports = {
  'UserMonsterGod:GetUserRecords': (ctx) => gods(ctx).records || [],
  'UserMonsterGod:GetAllProfile': (ctx) => gods(ctx).profiles || [],
  'UserMonsterGod:GetUserResonanceProfile': (ctx) => ({
    userMonsterGodResonanceProfile: gods(ctx).resonance || { activatedResonance: [] },
  }),
};

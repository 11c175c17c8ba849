'use strict';
// The user's formations: six positions, each with its level, talent, gear and souls.

module.exports = {
  'Formation:GetUserAllFormation': (ctx) => {
    ctx.ownUserId();
    return ctx.user.formations || [];
  },
};

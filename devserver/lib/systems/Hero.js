'use strict';
// The user's heroes.

module.exports = {
  'Hero:GetUserAllHero': (ctx) => {
    ctx.ownUserId();
    return ctx.user.heroes || [];
  },
};

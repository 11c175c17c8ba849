'use strict';
// The user's spirits.

module.exports = {
  'UserSpirit:Profile': (ctx) => ({ userSpiritProfile: ctx.user.spirit }),
};

'use strict';
// The user's souls.

module.exports = {
  'Soul:List': (ctx) => ({ userSouls: ctx.user.souls || [] }),
};

'use strict';
// The user's title rank and title abilities.

module.exports = {
  'UserTitle:GetMyTitle': (ctx) => ctx.user.title,
};

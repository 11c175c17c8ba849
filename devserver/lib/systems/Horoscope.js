'use strict';
// The user's horoscope level.

module.exports = {
  'Horoscope:Profile': (ctx) => ({ profile: ctx.user.horoscope }),
};

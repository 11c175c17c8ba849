'use strict';
// The player's profile and gadgets (icons, borders, chat bubbles, stickers).

module.exports = {
  'UserProfile:GetGadgetInfo': (ctx) => ctx.user.gadget,
};

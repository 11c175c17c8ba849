'use strict';
// The player's profile and gadgets (icons, borders, chat bubbles, stickers), and the newbie tutorial's progress.

const { fullProfile } = require('../world');
const { TUTORIAL_STEPS } = require('../economy');

module.exports = {
  'UserProfile:GetGadgetInfo': (ctx) => ctx.user.gadget,

  // A finished tutorial step: only the steps' names are kept, each as finished ("1").
  'UserProfile:UpdateTutorialProgress': (ctx) => {
    const key = ctx.text('key', 64);
    if (!TUTORIAL_STEPS.includes(key)) ctx.refuse('Bad request: key');
    (ctx.user.profile.tutorialProgress ||= {})[key] = '1';
    return { userProfile: fullProfile(ctx.user) };
  },
};

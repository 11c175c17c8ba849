'use strict';
// The player's profile and gadgets (icons, borders, chat bubbles, stickers), the newbie tutorial's progress
// and the one-time VIP level rewards.

const { fullProfile } = require('../world');
const { TUTORIAL_STEPS } = require('../economy');

const vipRecord = (ctx) => (ctx.user.vip ??= { id: ctx.newId(), userId: ctx.userId, vipClaim: [] });

module.exports = {
  'UserProfile:GetGadgetInfo': (ctx) => ctx.user.gadget,

  // A finished tutorial step: only the steps' names are kept, each as finished ("1").
  'UserProfile:UpdateTutorialProgress': (ctx) => {
    const key = ctx.text('key', 64);
    if (!TUTORIAL_STEPS.includes(key)) ctx.refuse('Bad request: key');
    (ctx.user.profile.tutorialProgress ||= {})[key] = '1';
    return { userProfile: fullProfile(ctx.user) };
  },

  'UserProfile:GetUserVipRewardRecord': (ctx) => vipRecord(ctx),

  // A level's reward, for a level the player has reached, once.
  'UserProfile:ClaimUserVipReward': (ctx) => {
    const vipLevel = ctx.int('vipLevel', 0, 1000);
    const row = ctx.settings.row('VipSetting', { vipLv: vipLevel });
    if (!row) ctx.refuse('Vip_NotFound');
    if ((ctx.user.profile.vipLevel || 0) < vipLevel) ctx.refuse('Vip_LevelNotReached');
    const record = vipRecord(ctx);
    if (record.vipClaim.includes(vipLevel)) ctx.refuse('Vip_Claimed');
    record.vipClaim.push(vipLevel);
    return { rewards: ctx.grant(row.rewardList || []) };
  },
};

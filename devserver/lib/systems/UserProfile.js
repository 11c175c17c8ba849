'use strict';
// The player's profile and gadgets (icons, borders, chat bubbles, stickers), the newbie tutorial's progress,
// the one-time VIP level rewards and the player's name.

const { fullProfile } = require('../world');
const { liteProfile } = require('../pvp');
const { TUTORIAL_STEPS } = require('../economy');

const NAME_MAX = 12;
// C0 and C1 control characters, DEL, and the invisible marks that change how text runs or joins.
const CONTROL = /[\u0000-\u001F\u007F-\u009F\u200B-\u200F\u2028-\u202E\u2060-\u2064\uFEFF]/u;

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

  // Other players' lite profiles; unknown ids are left out.
  'UserProfile:GetProfileList': (ctx) => {
    const ids = ctx.list('userIds', 100);
    return ids.filter((id) => typeof id === 'string' && ctx.world.users[id]?.profile).map((id) => liteProfile(ctx.world.users[id]));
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

  // A new name: 1 to 12 characters once trimmed, no control characters, no other user's name.
  'UserProfile:UpdateName': (ctx) => {
    const raw = ctx.text('name', 200);
    const name = raw.trim();
    const length = Array.from(name).length;
    if (length < 1 || length > NAME_MAX || CONTROL.test(name)) ctx.refuse('PlayerProfile_Error_UpdateName');
    const taken = Object.values(ctx.world.users).some((u) => u !== ctx.user && (u.profile?.name === name || u.user?.name === name));
    if (taken) ctx.refuse('PlayerProfile_Error_NameTaken');
    ctx.user.profile.name = name;
    if (ctx.user.user) ctx.user.user.name = name;
    ctx.profileChanged();
    return { name };
  },
};

'use strict';
// The player's profile and gadgets (icons, borders, chat bubbles, stickers), the newbie tutorial's progress,
// the one-time VIP level rewards and the player's own edits: name and description (free while the stored
// value is empty, else world/rules/profile.json's price, charged here; the name chosen at the tutorial's naming
// step is free too), avatar, border and leader hero.

const { fullProfile } = require('../world');
const { regenerateAp } = require('../stages');
const { liteProfile } = require('../pvp');
const { TUTORIAL_STEPS } = require('../economy');

const RULES = require('../../world/rules/profile.json');

const NAME_MAX = RULES.nameMax;
// C0 and C1 control characters, DEL, and the invisible marks that change how text runs or joins.
const CONTROL = /[\u0000-\u001F\u007F-\u009F\u200B-\u200F\u2028-\u202E\u2060-\u2064\uFEFF]/u;

/** Charges the change's price unless the value it replaces is empty; refuses before anything changes. */
function chargeChange(ctx, stored) {
  if (stored) ctx.pay(RULES.changeCost, 'PlayerInfoEditName_Warning_NotEnoughGems');
}

// The tutorial's naming step; a player whose progress has not reached it names the account for the first time.
const NAMING_STEP = TUTORIAL_STEPS.indexOf('Player_Enter_Name');

/** True while the name is still the one the account was made with: no finished step at or past the naming step. */
function namingPending(profile) {
  return !Object.keys(profile.tutorialProgress || {}).some((k) => TUTORIAL_STEPS.indexOf(k) >= NAMING_STEP);
}

const ownsHero = (ctx, heroId, minStar = 0) => (ctx.user.heroes || []).some((h) => h.heroId === heroId && (h.star || 0) >= minStar);

/** The edit's reply; the profile follows by its push. */
function edited(ctx, extra = {}) {
  ctx.profileChanged();
  return { result: true, ...extra };
}

const vipRecord = (ctx) => (ctx.user.vip ??= { id: ctx.newId(), userId: ctx.userId, vipClaim: [] });

module.exports = {
  'UserProfile:GetGadgetInfo': (ctx) => ctx.user.gadget,

  // A finished tutorial step: only the steps' names are kept, each as finished ("1").
  'UserProfile:UpdateTutorialProgress': (ctx) => {
    const key = ctx.text('key', 64);
    if (!TUTORIAL_STEPS.includes(key)) ctx.refuse('Bad request: key');
    (ctx.user.profile.tutorialProgress ||= {})[key] = '1';
    regenerateAp(ctx);
    return { userProfile: fullProfile(ctx.user) };
  },

  // Other players' lite profiles; unknown ids are left out.
  'UserProfile:GetProfileList': (ctx) => {
    const ids = ctx.list('userIds', 100);
    return ids.filter((id) => typeof id === 'string' && ctx.world.users[id]?.profile).map((id) => liteProfile(ctx.world.users[id], ctx));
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
    if (length < 1) ctx.refuse('PlayerProfile_Error_UpdateName');
    if (length > NAME_MAX) ctx.refuse('PlayerProfile_Error_NameTooLong');
    if (CONTROL.test(name)) ctx.refuse('PlayerProfile_Error_NameInvalidChar');
    const taken = Object.values(ctx.world.users).some((u) => u !== ctx.user && (u.profile?.name === name || u.user?.name === name));
    if (taken) ctx.refuse('PlayerProfile_Error_NameTaken');
    const profile = ctx.user.profile;
    const first = namingPending(profile);
    if (name === profile.name && !first) return edited(ctx, { name });
    if (!first) chargeChange(ctx, profile.name);
    profile.name = name;
    if (ctx.user.user) ctx.user.user.name = name;
    // The first name finishes the naming step: a restart before the client saves it does not ask (and charge) again.
    if (first) (profile.tutorialProgress ||= {}).Player_Enter_Name = '1';
    return edited(ctx, { name });
  },

  // Up to 100 characters without control characters; an empty text clears it.
  'UserProfile:UpdateDescription': (ctx) => {
    const description = ctx.params.description;
    if (typeof description !== 'string' || Array.from(description).length > RULES.descriptionMax || CONTROL.test(description.replace(/\n/g, ''))) {
      ctx.refuse('PlayerProfile_Error_UpdateDesc');
    }
    if (description === (ctx.user.profile.description || '')) return edited(ctx);
    chargeChange(ctx, ctx.user.profile.description);
    ctx.user.profile.description = description;
    return edited(ctx);
  },

  // The portrait of a hero the player owns.
  'UserProfile:UpdateIcon': (ctx) => {
    const iconId = ctx.int('iconId', 1, 1e9);
    if (!ownsHero(ctx, String(iconId))) ctx.refuse('PlayerProfile_Error_UpdateIcon');
    ctx.user.profile.icon = iconId;
    return edited(ctx);
  },

  // Border 0, or one the player's gadgets hold.
  'UserProfile:UpdateIconBorder': (ctx) => {
    const borderId = ctx.int('borderId', 0, 1e9);
    if (borderId !== 0 && !(ctx.user.gadget?.border || []).includes(String(borderId))) ctx.refuse('PlayerProfile_Error_UpdateIconBorder');
    ctx.user.profile.iconBorder = borderId;
    return edited(ctx);
  },

  // A hero the player owns with at least one star.
  'UserProfile:UpdateLeaderId': (ctx) => {
    const leaderId = ctx.text('leaderId', 16);
    if (!ownsHero(ctx, leaderId, 1)) ctx.refuse('PlayerProfile_Error_UpdateLeaderId');
    ctx.user.profile.leaderId = leaderId;
    return edited(ctx);
  },
};

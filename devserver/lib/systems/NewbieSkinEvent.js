'use strict';
// The newbie skin event: once the player reaches the event's level it runs for its duration;
// the target hero's stars are the progress, and each reward is claimed once its requirement is met.

const Mail = require('./Mail');
const { AssetType } = require('../assets');

const SKIN = AssetType.SKIN;

function setting(ctx) {
  return ctx.settings.table('NewbieSkinEventSetting')[0] || null;
}

/**
 * Starts the event for a player who has reached its level: the record, and once the mail that tells of it (the
 * event's `mailSettingId`, naming the skin its steps give). Null before the level, or without the event.
 */
function start(ctx, user = ctx.user) {
  const row = setting(ctx);
  if (!row) return null;
  let r = user.skinEvent;
  if (!r) {
    if ((user.profile.level || 0) < row.requireUserLevel) return null;
    r = user.skinEvent = {
      id: ctx.newId(), userId: user.user.userId, expiryTime: new Date(ctx.clock.nowMs() + row.duration * 1000).toISOString(), process: 0, claimRecord: [], sentMail: false,
    };
  }
  if (!r.sentMail) {
    r.sentMail = true;
    const skin = ctx.settings.table('NewbieSkinEventRewardSetting').filter((s) => s.eventId === row.eventId)
      .flatMap((s) => s.rewards || []).find((x) => x.assetType === SKIN || x.assetType === 'SKIN');
    const [characterId, skinId] = String(skin?.assetId || '').split('::');
    const name = ctx.settings.row('CharacterSkinSetting', { characterId, skinId })?.skinName;
    Mail.send(ctx, user.user.userId, {
      title: '新手造型活動開始', settingId: row.mailSettingId || '', mailType: 4,
      content: `活動期間提升活動英雄的星級，即可免費獲得限定造型${name ? `「${name}」` : ''}！活動為期 ${Math.round(row.duration / 86400)} 天。`,
    });
  }
  return r;
}

/** The record {id, userId, expiryTime, process, claimRecord, sentMail}, or null before the event starts for the player. */
function eventRecord(ctx) {
  const row = setting(ctx);
  const r = start(ctx);
  if (!r) return null;
  const hero = (ctx.user.heroes || []).find((h) => h.heroId === row.heroId);
  r.process = hero?.star || 0;
  return r;
}

module.exports = {
  'NewbieSkinEvent:GetUserData': (ctx) => ({ userRecord: eventRecord(ctx), rewards: [] }),

  'NewbieSkinEvent:Claim': (ctx) => {
    const rewardId = ctx.int('rewardId', 0, 1e6);
    const record = eventRecord(ctx);
    const row = ctx.settings.row('NewbieSkinEventRewardSetting', { rewardId });
    if (!record || !row || row.eventId !== setting(ctx).eventId) ctx.refuse('SkinEvent_NotFound');
    if (Date.parse(record.expiryTime) <= ctx.clock.nowMs()) ctx.refuse('SkinEvent_Expired');
    if (record.claimRecord.includes(rewardId)) ctx.refuse('SkinEvent_Claimed');
    if (record.process < row.require) ctx.refuse('SkinEvent_NotReached');
    record.claimRecord.push(rewardId);
    return { userRecord: record, rewards: ctx.grant(row.rewards || []).map((r) => ({ ...r, amountType: 0, minAmount: 0, maxAmount: 0 })) };
  },
};

// The level-up hook (lib/assets.js) starts the event the moment its level is reached: not a socket event, so kept off the handler list.
Object.defineProperty(module.exports, 'start', { enumerable: false, value: start });

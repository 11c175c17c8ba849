'use strict';
// Gacha: the records per gacha, the draw and the wish list. Each draw, from the world's seeded
// random: the pity step moves on; a jackpot comes when the step reaches `maxJackpotCount` or a roll
// in [0, 1) is below `jackpotChance` (never without a jackpot group or with a count of 0). A jackpot
// resets the step and is, with wishes set and a roll below `wishChance` %, one of the wishes
// (uniform), else a jackpot-group row by `portion`; other draws are normal-group rows by `portion`.
// Every draw adds a point on the gacha's reward track; each track step reached is claimed at once.
// Wishes are hero ids, the `assetId`s of the gacha's wish rows. The astrology gacha opens at level 50
// or VIP 10 and draws only with its one wish hero set; the hero gacha's wish list opens after 100
// draws and keeps every wish already obtained.

const { TUTORIAL_STEPS } = require('../economy');
const { AssetType } = require('../assets');

const HERO = AssetType.HERO;

// The newbie tutorial's first draw: the draw itself finishes that step, so that a restart before the client
// saves it does not ask again for a draw the player can no longer pay.
const FIRST_DRAW_STEP = 'Msg_Gacha_First_Draw';

/** Whether a single draw of the hero gacha now is the tutorial's first draw (its step reached, not yet done). */
function isFirstDraw(profile, row, count) {
  if (row.gachaType !== NORMAL || count !== 1 || !profile) return false;
  const progress = profile.tutorialProgress || {};
  const reached = Object.keys(progress).some((k) => TUTORIAL_STEPS.indexOf(k) >= TUTORIAL_STEPS.indexOf(FIRST_DRAW_STEP));
  return !reached && TUTORIAL_STEPS.indexOf(highestStep(progress)) >= TUTORIAL_STEPS.indexOf('Msg_Main_Page');
}

function finishFirstDrawStep(profile) {
  (profile.tutorialProgress ||= {})[FIRST_DRAW_STEP] = '1';
}

const highestStep = (progress) => Object.keys(progress).reduce((a, k) => (TUTORIAL_STEPS.indexOf(k) > TUTORIAL_STEPS.indexOf(a) ? k : a), '');

const NORMAL = 0, ASTROLOGY = 1;
const COST_ALERT = ['GachaNormalNotEnoughCostAlert', 'GachaAstrologyNotEnoughCostAlert', 'GachaFriendshipNotEnoughCostAlert'];
// A draw is one or ten: the pages offer nothing else.
const DRAW_COUNTS = [1, 10];
const ASTROLOGY_LEVEL = 50, ASTROLOGY_VIP = 10, WISH_UNLOCK_DRAWS = 100;

function checkAstrologyOpen(ctx, row) {
  const p = ctx.user.profile || {};
  if (row.gachaType === ASTROLOGY && (p.level || 0) < ASTROLOGY_LEVEL && (p.vipLevel || 0) < ASTROLOGY_VIP) ctx.refuse('AstrologyGachaNotUnlockAlert');
}

const wishRows = (ctx, row) => ctx.settings.rows('GachaWishGroup', { groupId: row.wishGroup || '' });

function gachaRow(ctx) {
  const row = ctx.settings.row('GachaSetting', { gachaId: ctx.text('gachaId', 50) });
  if (!row) ctx.refuse('Gacha_NotFound');
  return row;
}

const state = (ctx) => (ctx.user.gacha ??= { records: [], tracks: [] });

function recordOf(ctx, row) {
  const s = state(ctx);
  let r = s.records.find((x) => x.gachaId === row.gachaId);
  if (!r) {
    s.records.push((r = {
      id: ctx.newId(), userId: ctx.userId, gachaId: row.gachaId, gachaCount: 0, jackpotStep: 0, obtainedWishRewardIds: [],
      wishRewardIds: [], wishResetTime: new Date(0).toISOString(), gachaTime: new Date(0).toISOString(),
    }));
  }
  return r;
}

function trackOf(ctx, row) {
  if (!row.trackId) return null;
  const s = state(ctx);
  let t = s.tracks.find((x) => x.trackId === row.trackId);
  if (!t) s.tracks.push((t = { id: ctx.newId(), userId: ctx.userId, trackId: row.trackId, point: 0, rewardStep: 0 }));
  return t;
}

const asReward = (r) => ({ assetType: r.assetType, assetId: r.assetId, amount: r.amount });

/**
 * One draw's reward row, moving the record's pity step. `fresh` (the tutorial's draw, which the tutorial then puts in
 * the team as a new partner) keeps to heroes the player does not own, while the pool has any.
 */
function drawOne(ctx, row, record, fresh = false) {
  record.jackpotStep += 1;
  const canJackpot = !!row.jackpotGroup && row.maxJackpotCount > 0;
  const jackpot = canJackpot && (record.jackpotStep >= row.maxJackpotCount || ctx.random.float() < row.jackpotChance);
  let pool = ctx.settings.rows('GachaRewardGroup', { groupId: row.normalRewardGroup });
  if (jackpot) {
    record.jackpotStep = 0;
    const wishes = record.wishRewardIds;
    if (wishes.length && ctx.random.float() < row.wishChance / 100) {
      const id = wishes[ctx.random.int(0, wishes.length - 1)];
      const wish = wishRows(ctx, row).find((w) => w.assetId === id);
      if (wish) {
        if (!record.obtainedWishRewardIds.includes(id)) record.obtainedWishRewardIds.push(id);
        return asReward(wish);
      }
    }
    pool = ctx.settings.rows('GachaRewardGroup', { groupId: row.jackpotGroup });
  }
  if (fresh) {
    const owned = new Set((ctx.user.heroes || []).filter((h) => h.star > 0).map((h) => h.heroId));
    const unowned = pool.filter((r) => r.assetType !== HERO || !owned.has(r.assetId));
    if (unowned.length) pool = unowned;
  }
  const picked = ctx.random.pick(pool, (r) => r.portion);
  if (!picked) ctx.refuse('Gacha_NotFound');
  return asReward(picked);
}

module.exports = {
  'Gacha:GetRecord': (ctx) => {
    const row = gachaRow(ctx);
    return { record: recordOf(ctx, row), trackRecord: trackOf(ctx, row) };
  },

  'Gacha:Draw': (ctx) => {
    const row = gachaRow(ctx);
    const count = ctx.int('count', 1, 10);
    if (!DRAW_COUNTS.includes(count)) ctx.refuse('Bad request: count');
    checkAstrologyOpen(ctx, row);
    if (row.gachaType === ASTROLOGY && !recordOf(ctx, row).wishRewardIds.length) ctx.refuse('GachaAstrologyWishListNotSetAlert');
    ctx.pay([{ assetType: row.gachaItemType, assetId: row.gachaItemId, amount: row.gachaItemAmount * count }], COST_ALERT[row.gachaType] || 'Not enough cost');
    const record = recordOf(ctx, row);
    const first = isFirstDraw(ctx.user.profile, row, count);
    const drawn = [];
    for (let i = 0; i < count; i++) drawn.push(drawOne(ctx, row, record, first));
    // Each draw stays its own entry: a hero drawn twice is two entries (the second one comes as shards).
    const gachaRewards = drawn.flatMap((r) => ctx.grant([r]));
    const bonusRewards = ctx.grant((row.extraRewards || []).map((r) => ({ ...r, amount: r.amount * count })));
    record.gachaCount += count;
    record.gachaTime = ctx.clock.iso();
    if (first) finishFirstDrawStep(ctx.user.profile);
    const track = trackOf(ctx, row);
    const autoClaimRewards = [];
    if (track) {
      track.point += count;
      for (;;) {
        const step = ctx.settings.row('GachaTrackRewardSetting', { trackId: track.trackId, step: track.rewardStep + 1 });
        if (!step || track.point < step.point) break;
        track.rewardStep = step.step;
        autoClaimRewards.push(...ctx.grant(step.rewards || []));
      }
    }
    return { gachaRewards, bonusRewards, autoClaimRewards, trackRecord: track };
  },

  'Gacha:SetWishItems': (ctx) => {
    const row = gachaRow(ctx);
    const ids = ctx.list('wishItems', 50);
    checkAstrologyOpen(ctx, row);
    const group = wishRows(ctx, row);
    if (!ids.every((id) => typeof id === 'string' && group.some((g) => g.assetId === id))) ctx.refuse('Gacha_WishNotFound');
    if (new Set(ids).size !== ids.length || ids.length > row.wishItemCount) ctx.refuse('Gacha_WishTooMany');
    const record = recordOf(ctx, row);
    if (row.gachaType === ASTROLOGY && ids.length !== 1) ctx.refuse('Gacha_WishOneHero');
    if (row.gachaType === NORMAL) {
      if (record.gachaCount < WISH_UNLOCK_DRAWS) ctx.refuse('Gacha_WishListLocked');
      if (!record.obtainedWishRewardIds.every((id) => ids.includes(id))) ctx.refuse('NormalGachaWishListHeroRecruitedAlert');
    }
    record.wishRewardIds = [...ids];
    record.wishResetTime = ctx.clock.iso();
    return record;
  },
};

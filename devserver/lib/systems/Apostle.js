'use strict';
// The companions. Conversation energy (the APOSTLE_ENERGY asset) regenerates `regenAmount` every
// `regenPeriod` seconds up to `maxConversationEnergy`; a talk costs `conversationEnergyCost` and gives
// the talk line's exp, a gift takes one item and gives its exp; exp raises the obey level by
// ApostleObeyLevelSetting (`expRequired` of the next level, exp counted within a level). Chapters
// unlock in order at their required levels for `unlockCost`; a tap-game chapter scores
// `gameScoreEarn` per scoring tap, each paid with `gameCost`, and is finished at `gameTargetScore`.
// Finishing a chapter raises the relationship to its `unlockRelationshipLevel`; its reward is claimed once.
// A story chapter finishes once both its stories are read, a tap game once it reached its target.

const assets = require('../assets');
const { regenerate } = require('../regen');

const TAP_GAME = 1;
const MAX_TAPS = 100; // scoring taps one request may report (the client sends every 5 s)

const system = (ctx) => ctx.settings.table('ApostleSystemSetting')[0];

function state(ctx, user = ctx.user) {
  const s = (user.apostle ??= { system: null, apostles: [], games: [] });
  if (!s.system) {
    s.system = { id: ctx.newId(), userId: user.user.userId, energy: system(ctx).maxConversationEnergy, lastRegenTime: ctx.clock.iso(), dailyEnPurchase: 0, lastENPurchaseTime: ctx.clock.iso() };
  }
  regen(ctx, s.system);
  for (const row of ctx.settings.table('ApostleSetting')) {
    if (!s.apostles.some((a) => a.apostleId === row.apostleId)) {
      s.apostles.push({ id: ctx.newId(), apostleId: row.apostleId, level: 1, exp: 0, relationshipLevel: 1, chapter: 0, rewardClaimed: [] });
    }
  }
  return s;
}

function regen(ctx, rec) {
  const { maxConversationEnergy: max, regenPeriod, regenAmount: amount } = system(ctx);
  regenerate(ctx, rec, { valueKey: 'energy', timeKey: 'lastRegenTime', max, periodMs: regenPeriod * 1000, amount });
}

// Companion energy is an asset: energy purchases and costs pay and grant it through the reward helper.
assets.addRule('APOSTLE_ENERGY', {
  owned: (user) => user.apostle?.system?.energy ?? 0,
  add: (ctx, user, n) => {
    state(ctx, user).system.energy += n;
  },
});

function companion(ctx, s) {
  const apostleId = ctx.text('apostleId', 40);
  const rec = s.apostles.find((a) => a.apostleId === apostleId);
  if (!rec) ctx.refuse('Bad request: apostleId');
  return rec;
}

const nextLevel = (ctx, level) => ctx.settings.row('ApostleObeyLevelSetting', { level: level + 1 });

/** Adds exp and the levels it reaches; nothing is kept at the top level. */
function addExp(ctx, rec, exp) {
  rec.exp += exp;
  for (let next = nextLevel(ctx, rec.level); ; next = nextLevel(ctx, rec.level)) {
    if (!next) {
      rec.exp = 0;
      return;
    }
    if (rec.exp < next.expRequired) return;
    rec.exp -= next.expRequired;
    rec.level = next.level;
  }
}

function chapterRow(ctx, rec) {
  const chapterId = ctx.int('chapterId', 1, 1e4);
  const row = ctx.settings.row('ApostleChapterSetting', { apostleId: rec.apostleId, chapterId });
  if (!row) ctx.refuse('Bad request: chapterId');
  return row;
}

function unlockedChapter(ctx, rec) {
  const row = chapterRow(ctx, rec);
  if (rec.chapter < row.chapterId) ctx.refuse('Apostle_ChapterLocked');
  return row;
}

function gameOf(ctx, s, rec, row) {
  let game = s.games.find((g) => g.apostleId === rec.apostleId && g.chapter === row.chapterId);
  if (!game) {
    game = { id: ctx.newId(), userId: ctx.userId, apostleId: rec.apostleId, chapter: row.chapterId, score: 0, finished: false, finshTime: null };
    s.games.push(game);
  }
  return game;
}

function tapGame(ctx, s, rec) {
  const row = unlockedChapter(ctx, rec);
  if (row.gameMode !== TAP_GAME) ctx.refuse('Apostle_NotATapGame');
  return { row, game: gameOf(ctx, s, rec, row) };
}

/** Whether the chapter is played through: a story once finished, a tap game at its target. */
function finished(ctx, s, rec, row) {
  if (row.gameMode === TAP_GAME) return !!s.games.find((g) => g.apostleId === rec.apostleId && g.chapter === row.chapterId)?.finished;
  return rec.relationshipLevel >= row.unlockRelationshipLevel;
}

module.exports = {
  'Apostle:GetRecord': (ctx) => {
    const s = state(ctx);
    return { userRecord: s.system, apostles: s.apostles };
  },

  'Apostle:FinishTalk': (ctx) => {
    const s = state(ctx);
    const rec = companion(ctx, s);
    const conversationId = ctx.text('conversationId', 40);
    const line = ctx.settings.row('ApostleTalkConversation', { apostleId: rec.apostleId, conversationId });
    if (!line) ctx.refuse('Bad request: conversationId');
    if (rec.level < line.minLevel || rec.level > line.maxLevel) ctx.refuse('Apostle_TalkNotOpen');
    const cost = system(ctx).conversationEnergyCost;
    if (s.system.energy < cost) ctx.refuse('ApostleEnergyNotEnough');
    s.system.energy -= cost;
    addExp(ctx, rec, line.expProvide);
    return { userRecord: s.system, userApostle: rec };
  },

  'Apostle:SendGift': (ctx) => {
    const s = state(ctx);
    const rec = companion(ctx, s);
    const itemId = ctx.text('itemId', 40);
    const gift = ctx.settings.row('ApostleGiftSetting', { itemId });
    if (!gift || rec.level < gift.minLevel || rec.level > gift.maxLevel) ctx.refuse('Apostle_GiftNotTaken');
    if (!nextLevel(ctx, rec.level)) ctx.refuse('Apostle_TopLevel');
    ctx.pay([{ assetType: 'ITEM', assetId: itemId, amount: 1 }], 'Apostle_GiftNotOwned');
    addExp(ctx, rec, gift.expProvide);
    return { userRecord: s.system, userApostle: rec };
  },

  'Apostle:UnlockChapter': (ctx) => {
    const s = state(ctx);
    const rec = companion(ctx, s);
    const row = chapterRow(ctx, rec);
    if (row.chapterId !== rec.chapter + 1) ctx.refuse('Apostle_ChapterNotNext');
    if (rec.relationshipLevel < row.requireRelationshipLevel || rec.level < row.requireObeyLevel) ctx.refuse('Apostle_LevelNotEnough');
    ctx.pay([row.unlockCost], 'Apostle_UnlockCostNotEnough');
    rec.chapter = row.chapterId;
    return { userApostle: rec, gameRecord: row.gameMode === TAP_GAME ? gameOf(ctx, s, rec, row) : null };
  },

  'Apostle:GetGameRecord': (ctx) => {
    const s = state(ctx);
    return { gameRecords: tapGame(ctx, s, companion(ctx, s)).game };
  },

  // Only the taps that still count towards the target are paid and scored; the game is finished at the target.
  'Apostle:AddGameScore': (ctx) => {
    const s = state(ctx);
    const { row, game } = tapGame(ctx, s, companion(ctx, s));
    const sent = ctx.int('count', 1, MAX_TAPS);
    if (game.finished) ctx.refuse('Apostle_GameFinished');
    const earn = Math.max(1, row.gameScoreEarn);
    const taps = Math.min(sent, Math.max(0, Math.ceil((row.gameTargetScore - game.score) / earn)));
    if (taps > 0 && row.gameCost?.amount > 0) ctx.pay([{ ...row.gameCost, amount: row.gameCost.amount * taps }], 'Apostle_GameCostNotEnough');
    game.score = Math.min(row.gameTargetScore, game.score + taps * earn);
    if (game.score >= row.gameTargetScore) {
      game.finished = true;
      game.finshTime = ctx.clock.iso();
    }
    return { gameRecord: game };
  },

  'Apostle:FinishChapter': (ctx) => {
    const s = state(ctx);
    const rec = companion(ctx, s);
    const row = unlockedChapter(ctx, rec);
    if (rec.relationshipLevel >= row.unlockRelationshipLevel) ctx.refuse('Apostle_ChapterFinished');
    if (row.gameMode === TAP_GAME) {
      const game = gameOf(ctx, s, rec, row);
      if (game.score < row.gameTargetScore) ctx.refuse('Apostle_GameNotDone');
      if (!game.finished) game.finshTime = ctx.clock.iso();
      game.finished = true;
    } else {
      const read = new Set((ctx.user.avg?.records || []).map((r) => r.avgId));
      if (![row.beginAVG, row.endingAVG].every((id) => !id || read.has(id))) ctx.refuse('Apostle_StoryNotRead');
    }
    rec.relationshipLevel = row.unlockRelationshipLevel;
    return { rewards: [], userApostle: rec };
  },

  'Apostle:ClaimChapterReward': (ctx) => {
    const s = state(ctx);
    const rec = companion(ctx, s);
    const row = unlockedChapter(ctx, rec);
    if (!finished(ctx, s, rec, row)) ctx.refuse('Apostle_ChapterNotFinished');
    if (rec.rewardClaimed.includes(row.chapterId)) ctx.refuse('Apostle_RewardClaimed');
    rec.rewardClaimed.push(row.chapterId);
    return { rewards: ctx.grant(row.completeReward), userApostle: rec };
  },
};

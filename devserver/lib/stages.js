'use strict';
// The campaign's rules: which stage a player may fight next, stamina and its regeneration, unlock
// requirements, and what a won stage grants. The grants live in a server-only rule file
// (world/rules/stages.json): no settings table holds a stage's win reward.

const RULES = require('../world/rules/stages.json');
const assets = require('./assets');

const HARD = 1;
/** The chapter that holds the demo battles: off the map, playable at any time, it grants and advances nothing. */
const DEMO_CHAPTER_INDEX = 0;
/** Hard chapters open above this level (the client's function lock). */
const HARD_LEVEL = 54;

const staminaCost = () => RULES.staminaCost;

/** What a won stage grants {exp, rewards}: the stage's own row, else its chapter's; nothing for one in neither. */
const winGrant = (battleId, chapterId) => RULES.stages[battleId] || RULES.chapters[chapterId] || { exp: 0, rewards: [] };

/**
 * Adds the regenerated stamina since `apRecoveryTime` up to the level's `staminaMax`, keeping the part of a period
 * waited; at or above the cap (a potion may take it there) the clock of the next point starts when it is below again.
 * Run before every read and change of the stamina (the login, the profile's pushes, the user tick, every grant
 * and cost of it), so that no waited time is lost to a change made first. Without `push` the change sends no
 * profile update (for an answer that carries the profile itself).
 */
function regenerateAp(ctx, user = ctx.user, { push = true } = {}) {
  const p = user.profile;
  const now = ctx.clock.nowMs();
  const since = Date.parse(p.apRecoveryTime);
  const max = ctx.settings.row('UserLevelSetting', { level: p.level })?.staminaMax ?? 0;
  const period = RULES.staminaRecovery.minutes * 60000;
  if (!Number.isFinite(since) || (p.ap || 0) >= max) {
    p.apRecoveryTime = new Date(now).toISOString();
    return;
  }
  const steps = Math.floor((now - since) / period);
  if (steps <= 0) return;
  const before = p.ap || 0;
  p.ap = Math.min(max, before + steps * RULES.staminaRecovery.amount);
  p.apRecoveryTime = new Date(since + steps * period).toISOString();
  if (p.ap !== before && push) ctx.profileChanged(user);
}

/** Whether the user's stamina is below its cap with a whole period waited: a regeneration would add to it. */
function apDue(ctx, user) {
  const p = user.profile;
  const max = ctx.settings.row('UserLevelSetting', { level: p.level })?.staminaMax ?? 0;
  const since = Date.parse(p.apRecoveryTime);
  return (p.ap || 0) < max && Number.isFinite(since) && ctx.clock.nowMs() - since >= RULES.staminaRecovery.minutes * 60000;
}

// Stamina is the profile's `ap`; every grant or cost of it first adds what regenerated until then.
assets.addRule('USER_ENERGY', {
  owned: (user) => user.profile.ap || 0,
  add(ctx, user, n) {
    regenerateAp(ctx, user);
    user.profile.ap = (user.profile.ap || 0) + n;
    ctx.profileChanged(user);
  },
});

/** The player's next stage of a difficulty: [chapter index, stage index]; a progress of 0 (no hard battle yet) is the first stage. */
function progressOf(profile, hard) {
  const [c, b] = hard ? [profile.HChapter, profile.HBattleIndex] : [profile.chapter, profile.battleIndex];
  return [Math.max(1, c || 0), Math.max(1, b || 0)];
}

/** The stage's and its chapter's rows, or null. */
function stageRows(settings, battleId) {
  const stage = settings.row('BattleSetting', { battleId });
  const chapter = stage && settings.row('ChapterSetting', { chapterId: stage.chapterId });
  return stage && chapter ? { stage, chapter } : null;
}

const isDemo = (chapter) => chapter.index === DEMO_CHAPTER_INDEX;

/** Whether the stage is the player's current one of its difficulty. */
function isCurrent(profile, { stage, chapter }) {
  const [c, b] = progressOf(profile, chapter.difficulty === HARD);
  return chapter.index === c && stage.index === b;
}

/**
 * Whether the stage's unlock requirement (ChapterUnlockRequirement, keyed by the stage id) holds the team back.
 * As the client's check: only the first condition the row sets decides, in the order hero talent, user level,
 * gear level, gear rarity, gear value; counted over the team's positions.
 */
function isBattleLocked(settings, profile, formation, battleId) {
  const req = settings.row('ChapterUnlockRequirement', { chapterId: battleId });
  if (!req) return false;
  const grades = (formation?.formationPosition || []).map((p) => p.positionGrade).filter(Boolean);
  if (req.heroQuality > 0 && req.qualityCount > 0) return grades.filter((g) => (g.heroTalent || 0) >= req.heroQuality).length < req.qualityCount;
  if (req.userLevel > 0) return (profile.level || 0) < req.userLevel;
  const gears = grades.flatMap((g) => g.userGears || []).filter(Boolean);
  const count = (key, rank) => gears.filter((g) => (g[key] || 0) >= rank).length;
  if (req.eqLevel > 0 && req.eqLevelCount > 0) return count('levelRank', req.eqLevel) < req.eqLevelCount;
  if (req.eqQuality > 0 && req.eqQualityCount > 0) return count('rarityRank', req.eqQuality) < req.eqQualityCount;
  if (req.eqValue > 0 && req.eqValueCount > 0) return count('valueRank', req.eqValue) < req.eqValueCount;
  return false;
}

/** The stage index of a chapter's last stage. */
function lastStageIndex(settings, chapterId) {
  return Math.max(0, ...settings.rows('BattleSetting', { chapterId }).map((r) => r.index));
}

/** Moves the player's progress past the stage: the next stage, or after a chapter's last stage the next chapter's first. */
function advance(profile, { stage, chapter }, last) {
  const hard = chapter.difficulty === HARD;
  const [c, b] = last ? [chapter.index + 1, 1] : [chapter.index, stage.index + 1];
  if (hard) [profile.HChapter, profile.HBattleIndex] = [c, b];
  else [profile.chapter, profile.battleIndex] = [c, b];
}

module.exports = { HARD, HARD_LEVEL, staminaCost, winGrant, regenerateAp, apDue, stageRows, isDemo, isCurrent, isBattleLocked, lastStageIndex, advance };

'use strict';
// The clan tower: a tower of chapters per camp, the camp in play (the first one open from the first
// server day), daily counts of battles (accumulating up to a limit), trials and refreshes, chapter
// battles (one simulated battle per round, each with its own team) that move the camp's progress on a
// win, the treasure of every fifth chapter once, and the daily trial: a hero and its spirit reward, both
// drawn again after each challenge and each free or paid refresh.

const { DAY } = require('../clock');
const { CAMPSITE } = require('../economy');
const { simulate, teamFromFormation, teamFromStage, normalFormation } = require('../battle');
const { countBattles } = require('../quests');

const CAMPS = [0, 1, 2, 3];
const ITEM = 10;
const TREASURE_STEP = 5;

const settingOf = (ctx) => ctx.settings.table('ClanTowerSetting')[0] || null;

/** Days since the player's server opened. */
function serverDay(ctx) {
  const prefix = ctx.user.user.serverPrefix;
  const release = Date.parse((ctx.world.servers?.servers || []).find((s) => s.serverPrefix === prefix)?.releaseDate);
  return Number.isFinite(release) ? Math.max(0, Math.floor((ctx.clock.nowMs() - release) / DAY)) : 0;
}

/** The camp in play: the first one whose opening day is 0. */
function currentCamp(setting) {
  return (setting?.campsiteOpenServerDay || []).find((d) => d.dayIndex === 0)?.campsite ?? 0;
}

/** A trial hero other than the current one, uniformly among the heroes the player owns. */
function drawHero(ctx, current) {
  const owned = (ctx.user.heroes || []).filter((h) => h.star > 0).map((h) => h.heroId);
  const others = owned.filter((id) => id !== current);
  const pool = others.length ? others : owned;
  return pool.length ? pool[ctx.random.int(0, pool.length - 1)] : '';
}

function drawSpirit(ctx, setting) {
  const day = serverDay(ctx);
  const pool = ctx.settings.rows('ClanTowerRewardSetting', { rewardPoolId: setting?.trailRewardPoolId })
    .filter((r) => r.appearAfterServerDay <= day && (!r.disappearAfterServerDay || day < r.disappearAfterServerDay));
  return pool.length ? ctx.random.pick(pool, (r) => r.weight).spiritId : '';
}

/** The user's record, made on first use, with the day's counts refilled after each daily reset. */
function recordOf(ctx) {
  const s = settingOf(ctx);
  const now = ctx.clock.iso();
  const r = (ctx.user.clanTower ||= {
    id: ctx.newId(), recordId: ctx.newId(), userId: ctx.userId, chapterRecord: CAMPS.map((campsite) => ({ campsite, chapterIndex: 0 })),
    battleRemainingCount: 0, lastBattleCountRefreshTime: new Date(0).toISOString(), trailRemainingCount: 0, lastTrailUpdateTime: new Date(0).toISOString(),
    trailRefreshRemainingCount: 0, lastTrailRefreshTime: new Date(0).toISOString(), paidTrailRefreshRemainingCount: 0,
    lastPaidRefreshTime: new Date(0).toISOString(), claimRecord: [], trailingHeroId: '', spiritId: '', lastTrailHeroUpdateTime: now, createTime: now,
  });
  const refill = (countKey, timeKey, n) => {
    if (ctx.clock.isToday(Date.parse(r[timeKey]))) return;
    r[countKey] = n;
    r[timeKey] = now;
  };
  // Unused battles carry over: each daily reset adds the day's battles, up to the limit.
  const days = Math.max(0, ctx.clock.daysSince(Date.parse(r.lastBattleCountRefreshTime)));
  if (days > 0) {
    const limit = Math.max(s?.accumulateLimit || 0, s?.dailyBattleCount || 0);
    r.battleRemainingCount = Math.min(limit, r.battleRemainingCount + days * (s?.dailyBattleCount || 0));
    r.lastBattleCountRefreshTime = now;
  }
  refill('trailRemainingCount', 'lastTrailUpdateTime', s?.dailyTrailLimit || 0);
  refill('trailRefreshRemainingCount', 'lastTrailRefreshTime', s?.trailRefreshLimit || 0);
  refill('paidTrailRefreshRemainingCount', 'lastPaidRefreshTime', s?.paidTrailRefreshLimit || 0);
  if (!r.trailingHeroId) r.trailingHeroId = drawHero(ctx, '');
  if (!r.spiritId) r.spiritId = drawSpirit(ctx, s);
  return r;
}

/** The record of an open clan tower; refuses below its level. */
function openRecord(ctx) {
  const s = settingOf(ctx);
  if (!s || (ctx.user.profile.level || 0) < s.requiredUserLevel) ctx.refuse('ClanTower_Locked');
  return recordOf(ctx);
}

function campOf(ctx, name) {
  const camp = CAMPS.find((c) => CAMPSITE[c] === name);
  if (camp === undefined) ctx.refuse('Bad request: campsite');
  return camp;
}

/** The request names the current trial hero (a stale page is refused rather than acting on another hero). */
function checkTrialHero(ctx, r) {
  if (ctx.text('heroId', 32) !== r.trailingHeroId) ctx.refuse('ClanTower_WrongTrialHero');
}

/** A new trial: another hero and a newly drawn spirit. */
function refresh(ctx, r) {
  r.trailingHeroId = drawHero(ctx, r.trailingHeroId);
  r.spiritId = drawSpirit(ctx, settingOf(ctx));
  r.lastTrailHeroUpdateTime = ctx.clock.iso();
  return { userRecord: { data: r, system: 'ClanTower' } };
}

module.exports = {
  'ClanTower:Lobby': (ctx) => ({ campsite: currentCamp(settingOf(ctx)), userData: recordOf(ctx) }),

  'ClanTower:ChapterBattle': (ctx) => {
    const r = openRecord(ctx);
    const camp = campOf(ctx, ctx.text('campsite', 16));
    if (camp !== currentCamp(settingOf(ctx))) ctx.refuse('ClanTower_CampClosed');
    const progress = r.chapterRecord.find((c) => c.campsite === camp);
    const chapterIndex = ctx.int('chapterIndex', 1, 1000);
    if (chapterIndex !== progress.chapterIndex + 1) ctx.refuse('ClanTower_WrongChapter');
    const chapter = ctx.settings.row('ClanTowerChapterSetting', { campsite: camp, chapterIndex });
    if (!chapter) ctx.refuse('ClanTower_TowerCompleted');
    if (r.battleRemainingCount <= 0) ctx.refuse('ClanTower_NoBattleCount');
    const enemies = ctx.settings.rows('ClanTowerEnemySetting', { campsite: camp, chapterIndex });
    // A chapter without enemy rows has no battle to win.
    if (!enemies.length) ctx.refuse('ClanTower_TowerCompleted');
    const rounds = [...new Set(enemies.map((e) => e.battleIndex))].sort((a, b) => a - b);
    const teamIds = ctx.list('teamId', 10);
    if (teamIds.length !== rounds.length || new Set(teamIds).size !== teamIds.length) ctx.refuse('Bad request: teamId');
    const tables = ctx.settings.byName;
    const teams = teamIds.map((teamId) => {
      const formation = Number.isInteger(teamId) && normalFormation(ctx.user.formations, ctx.userId, teamId);
      if (!formation || !(formation.formationPosition || []).some((p) => p.heroId)) ctx.refuse('ClanTower_EmptyTeam');
      return teamFromFormation({ formation, heroes: ctx.user.heroes, monsterGods: ctx.user.monsterGods }, tables);
    });
    r.battleRemainingCount -= 1;
    const logs = [];
    let isWin = true;
    for (const [i, round] of rounds.entries()) {
      const battleId = `CT-${CAMPSITE[camp]}-${chapterIndex}-${round}`;
      const rows = enemies.filter((e) => e.battleIndex === round).map((e) => ({ ...e, enemyId: e.id, battleId }));
      const log = simulate(teams[i], teamFromStage({ ...tables, EnemySetting: rows }, battleId), { tables, random: () => ctx.random.float(), battleId });
      logs.push(log);
      if (!log.isWin) {
        isWin = false;
        break;
      }
    }
    if (isWin) {
      progress.chapterIndex = chapterIndex;
      ctx.grant(chapter.fixedRewards || []);
    }
    countBattles(ctx, logs);
    return { logs, isWin };
  },

  'ClanTower:TreasureClaim': (ctx) => {
    const r = openRecord(ctx);
    const camp = campOf(ctx, ctx.text('campsite', 16));
    const chapterIndex = ctx.int('chapterIndex', 1, 1000);
    if (chapterIndex % TREASURE_STEP !== 0) ctx.refuse('ClanTower_NoTreasure');
    if (r.chapterRecord.find((c) => c.campsite === camp).chapterIndex < chapterIndex) ctx.refuse('ClanTower_ChapterNotCompleted');
    if (r.claimRecord.some((c) => c.campsite === camp && c.chapterIndex === chapterIndex)) ctx.refuse('ClanTower_TreasureClaimed');
    const chapter = ctx.settings.row('ClanTowerChapterSetting', { campsite: camp, chapterIndex });
    if (!chapter) ctx.refuse('ClanTower_NoTreasure');
    ctx.grant(chapter.treasureRewards || []);
    r.claimRecord.push({ campsite: camp, chapterIndex });
    return {};
  },

  'ClanTower:Trail': (ctx) => {
    const r = openRecord(ctx);
    checkTrialHero(ctx, r);
    if (r.trailRemainingCount <= 0) ctx.refuse('ClanTower_NoTrailCount');
    r.trailRemainingCount -= 1;
    const fixedRewards = ctx.grant(settingOf(ctx).trailFixedRewards || []);
    // The demo's spirits are item stacks.
    const spiritReward = r.spiritId ? ctx.grant([{ assetType: ITEM, assetId: r.spiritId, amount: 1 }])[0] : null;
    refresh(ctx, r);
    return { rewards: { fixedRewards, spiritReward }, userRecord: r };
  },

  'ClanTower:TrailRefresh': (ctx) => {
    const r = openRecord(ctx);
    checkTrialHero(ctx, r);
    if (r.trailRefreshRemainingCount <= 0) ctx.refuse('ClanTower_NoRefreshCount');
    r.trailRefreshRemainingCount -= 1;
    return refresh(ctx, r);
  },

  'ClanTower:PaidTrailRefresh': (ctx) => {
    const r = openRecord(ctx);
    checkTrialHero(ctx, r);
    // The paid refreshes come after the free ones.
    if (r.trailRefreshRemainingCount > 0) ctx.refuse('ClanTower_FreeRefreshLeft');
    if (r.paidTrailRefreshRemainingCount <= 0) ctx.refuse('ClanTower_NoRefreshCount');
    const price = settingOf(ctx).paidTrailRefreshCosts || [];
    ctx.checkShownCost(ctx.params.costs ?? [], price, 'ClanTower_CostChanged');
    ctx.pay(price, 'ClanTower_NotEnoughGem');
    r.paidTrailRefreshRemainingCount -= 1;
    return refresh(ctx, r);
  },
};

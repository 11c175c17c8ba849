'use strict';
// The maze: a run of `availableLevel` rounds. Each round offers three opponents (bots and other users),
// one per star rule of `opponentAssignmentRules`, drawn by power relative to the player's power at the
// start of the run. A win over the opponent of star k adds k stars; reaching a star step of
// MazeStarRewardSetting grants its rewards; winning a round of `statBonusLevels` offers
// `statBonusRandomAmount` stat bonuses to choose one of, which strengthen the player's team for the
// rest of the run; each round of `treasureRewardLevel` reached opens one treasure, once (treasure i
// gives the rewards of star step i). The run's shop offers one item per slot, drawn by weight.
// Opponent changes and resets are counted per day; those counts, the score per star, the rewards of each
// won round and the demo users' ranking scores are the rules of world/rules/maze.json.

const pvp = require('../pvp');

const RULES = require('../../world/rules/maze.json');
const { countBattles } = require('../quests');
// Stat bonuses applied to the team: percentages of these stats, points of the others.
const PERCENT_STATS = { 1: 'hp', 4: 'atk', 25: 'phyDef', 27: 'magDef' };
const POINT_STATS = { 35: 'critRate', 47: 'hit', 49: 'dodge' };

const setting = (ctx) => ctx.settings.table('MazeSetting')[0];
const starSteps = (ctx) => [...ctx.settings.table('MazeStarRewardSetting')].sort((a, b) => a.star - b.star);

function candidates(ctx) {
  const bots = ctx.settings.table('BotSetting').map((b) => ({ botId: b.botId, userId: '', power: b.power }));
  const users = pvp.otherUserIds(ctx).map((id) => ({ botId: '', userId: id, power: ctx.userOf(id).profile.power || 0 }));
  return [...bots, ...users];
}

/** One opponent per star rule: a random one within the rule's power window, else the nearest in power. */
function assignOpponents(ctx, power) {
  const rules = [...(setting(ctx).opponentAssignmentRules || [])].sort((a, b) => a.star - b.star);
  const all = candidates(ctx);
  const out = [];
  for (const rule of rules) {
    let free = all.filter((c) => !out.some((o) => o.botId === c.botId && o.userId === c.userId));
    if (!free.length) free = all;
    const lo = (power * rule.minPowerPercentage) / 100;
    const hi = (power * rule.maxPowerPercentage) / 100;
    const fit = free.filter((c) => c.power >= lo && c.power <= hi);
    const mid = (lo + hi) / 2;
    const pick = fit.length
      ? fit[ctx.random.int(0, fit.length - 1)]
      : free.reduce((best, c) => (Math.abs(c.power - mid) < Math.abs(best.power - mid) ? c : best));
    out.push({ botId: pick.botId, userId: pick.userId, star: rule.star });
  }
  return out;
}

function drawShop(ctx) {
  const bySlot = new Map();
  for (const row of ctx.settings.table('MazeShopSetting')) {
    if (!bySlot.has(row.slot)) bySlot.set(row.slot, []);
    bySlot.get(row.slot).push(row);
  }
  return [...bySlot.keys()].sort((a, b) => a - b).map((slot) => ctx.random.pick(bySlot.get(slot), (r) => r.weight).shopItemId);
}

function newRun(ctx, rec) {
  const power = ctx.user.profile.power || 0;
  Object.assign(rec, {
    level: 0, star: 0, rewardClaimedIndices: [], statBonusChoices: [], statBonusClaimed: [], purchasedShopItems: [],
    nextOpponents: assignOpponents(ctx, power), shopItems: drawShop(ctx), score: 0, power,
  });
}

/** The user's MazeUserRecord, with the day's changes and resets given back after a daily reset. */
function record(ctx) {
  let rec = ctx.user.maze;
  if (!rec) {
    rec = ctx.user.maze = { id: ctx.newId(), userid: ctx.userId, level: 0, star: 0, lastReset: ctx.clock.iso() };
    newRun(ctx, rec);
    Object.assign(rec, { resetRemaining: RULES.resetsPerDay, changeOpponentRemaining: RULES.changesPerDay });
  }
  if (!ctx.clock.isToday(Date.parse(rec.lastReset))) {
    Object.assign(rec, { lastReset: ctx.clock.iso(), resetRemaining: RULES.resetsPerDay, changeOpponentRemaining: RULES.changesPerDay });
  }
  return rec;
}

const mazeData = (rec) => ({ userRecord: rec });
const cleared = (ctx, rec) => rec.level >= setting(ctx).availableLevel;

function strengthen(team, bonuses) {
  for (const unit of team.units) {
    for (const b of bonuses) {
      const pct = PERCENT_STATS[b.statType];
      const pt = POINT_STATS[b.statType];
      if (pct) unit.stats[pct] = Math.round(unit.stats[pct] * (1 + b.value / 100));
      else if (pt) unit.stats[pt] += Math.round(b.value);
    }
  }
  return team;
}

module.exports = {
  'Maze:Lobby': (ctx) => mazeData(record(ctx)),

  'Maze:ChangeOpponents': (ctx) => {
    pvp.checkLevel(ctx, setting(ctx).requiredUserLevel, 'Maze_LevelNotEnough');
    const rec = record(ctx);
    if (rec.changeOpponentRemaining <= 0) ctx.refuse('Maze_NoChangeLeft');
    if (cleared(ctx, rec)) ctx.refuse('Maze_Cleared');
    rec.changeOpponentRemaining -= 1;
    rec.nextOpponents = assignOpponents(ctx, rec.power);
    return mazeData(rec);
  },

  'Maze:Reset': (ctx) => {
    pvp.checkLevel(ctx, setting(ctx).requiredUserLevel, 'Maze_LevelNotEnough');
    const rec = record(ctx);
    if (rec.resetRemaining <= 0) ctx.refuse('Maze_NoResetLeft');
    rec.resetRemaining -= 1;
    newRun(ctx, rec);
    return mazeData(rec);
  },

  'Maze:Battle': (ctx) => {
    const s = setting(ctx);
    pvp.checkLevel(ctx, s.requiredUserLevel, 'Maze_LevelNotEnough');
    const rec = record(ctx);
    if (cleared(ctx, rec)) ctx.refuse('Maze_Cleared');
    if (ctx.int('level', 1, 1e4) !== rec.level + 1) ctx.refuse('Bad request: level');
    const place = ctx.int('star', 1, 3);
    if (rec.statBonusChoices.length) ctx.refuse('Maze_ChooseBonusFirst');
    const opponent = rec.nextOpponents[place - 1];
    const opponentId = ctx.text('opponentId', 40);
    if (!opponent || (opponent.botId || opponent.userId) !== opponentId) ctx.refuse('Maze_OpponentNotOffered');
    const teamId = Number(ctx.text('userTeamId', 10));
    const formation = (ctx.user.formations || []).find((f) => f.formationType === pvp.NORMAL && f.teamId === teamId);
    const mine = formation && pvp.playerTeam(ctx, ctx.user, formation);
    if (!mine) ctx.refuse('Maze_NoTeam');
    const theirs = pvp.opponentTeam(ctx, opponentId);
    if (!theirs) ctx.refuse('Maze_OpponentHasNoTeam');
    const log = pvp.fight(ctx, strengthen(mine, rec.statBonusClaimed), theirs);
    let starRewards = [];
    let mazeClearRewards = [];
    if (log.isWin) {
      const before = rec.star;
      rec.level += 1;
      rec.star += opponent.star;
      rec.score += opponent.star * RULES.scorePerStar;
      mazeClearRewards = ctx.grant(RULES.mazeClearRewards);
      const reached = starSteps(ctx).filter((r) => r.star > before && r.star <= rec.star).flatMap((r) => r.rewards);
      starRewards = reached.length ? ctx.grant(reached) : [];
      if ((s.statBonusLevels || []).includes(rec.level)) {
        const pool = ctx.settings.table('MazeStatBonusSetting').map((b) => b.bonusId);
        const choices = [];
        while (choices.length < s.statBonusRandomAmount && pool.length) choices.push(pool.splice(ctx.random.int(0, pool.length - 1), 1)[0]);
        rec.statBonusChoices = choices;
      }
      rec.nextOpponents = cleared(ctx, rec) ? [] : assignOpponents(ctx, rec.power);
    }
    countBattles(ctx, [log]);
    return { isWin: log.isWin, userRecord: rec, starRewards, mazeClearRewards, log };
  },

  'Maze:BonusStatsSelect': (ctx) => {
    const rec = record(ctx);
    const bonusId = ctx.text('bonusId', 40);
    if (!rec.statBonusChoices.includes(bonusId)) ctx.refuse('Maze_BonusNotOffered');
    const row = ctx.settings.row('MazeStatBonusSetting', { bonusId });
    rec.statBonusClaimed.push({ ...row.statBonus });
    rec.statBonusChoices = [];
    return mazeData(rec);
  },

  'Maze:Treasure': (ctx) => {
    pvp.checkLevel(ctx, setting(ctx).requiredUserLevel, 'Maze_LevelNotEnough');
    const rec = record(ctx);
    const level = ctx.int('treasureLevelIndex', 0, 1e4);
    const index = (setting(ctx).treasureRewardLevel || []).indexOf(level);
    if (index < 0) ctx.refuse('Bad request: treasureLevelIndex');
    if (rec.level < level) ctx.refuse('Maze_TreasureNotReached');
    if (rec.rewardClaimedIndices.includes(level)) ctx.refuse('Maze_TreasureClaimed');
    const steps = starSteps(ctx);
    const rewards = steps[Math.min(index, steps.length - 1)]?.rewards || [];
    rec.rewardClaimedIndices.push(level);
    // A treasure is never empty: the page waits for its rewards to go on.
    return { userRecord: rec, rewards: ctx.grant(rewards.length ? rewards : RULES.treasureFallbackRewards) };
  },

  'Maze:PurchaseItem': (ctx) => {
    pvp.checkLevel(ctx, setting(ctx).requiredUserLevel, 'Maze_LevelNotEnough');
    const rec = record(ctx);
    const shopItemId = ctx.text('shopItemId', 40);
    if (!rec.shopItems.includes(shopItemId)) ctx.refuse('Maze_ItemNotOffered');
    if (rec.purchasedShopItems.includes(shopItemId)) ctx.refuse('Maze_ItemSold');
    const row = ctx.settings.row('MazeShopSetting', { shopItemId });
    if (ctx.params.costs !== undefined) {
      pvp.noteMismatch(ctx, 'costs', ctx.params.costs, row.costs);
      ctx.checkShownCost(ctx.params.costs, row.costs, 'Maze_CostChanged');
    }
    ctx.pay(row.costs, 'Maze_NotEnoughCost');
    ctx.grant(row.rewards);
    rec.purchasedShopItems.push(shopItemId);
    return mazeData(rec);
  },
};

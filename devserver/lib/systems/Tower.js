'use strict';
// The campaign (idle) tower: its levels are fought with chosen positions of team 0; every cleared level
// earns idle rewards per tick of absence (up to a cap) at the rate of the highest cleared level, claimed
// at once or bought as a quick claim for gems a few times a day. A level-up first stacks what the old
// rate earned, so past time keeps its rate. Its dispatch tasks (from the first clear) send two owned heroes
// that are on no other task away for the task's time; meeting the task's conditions earns its extra reward.

const { CAMPSITE } = require('../economy');
const { simulate, teamFromFormation, teamFromStage, normalFormation } = require('../battle');
const RULES = require('../../world/rules/tower.json');
const { countBattles } = require('../quests');

const ALL_CAMPS = 999;
const TASK_HEROES = 2;
const POSITIONS = 6;
const DAY_MS = 24 * 3600 * 1000;
const DROP_ITEM = { assetType: 10, assetId: '1003002' };
const EPOCH = new Date(0).toISOString();

const systemOf = (ctx) => ctx.settings.table('TowerSystemSetting')[0] || null;
const levelRow = (ctx, level) => ctx.settings.row('TowerLevelSetting', { towerLevel: level });

/** The next quick-claim reset after `ms`: the daily moment `quickFinishDailyResetTime` seconds after 00:00 UTC. */
function nextQuickReset(ctx, ms) {
  const at = (systemOf(ctx)?.quickFinishDailyResetTime ?? 0) * 1000;
  const d = new Date(ms);
  const today = Date.UTC(d.getUTCFullYear(), d.getUTCMonth(), d.getUTCDate()) + at;
  return today > ms ? today : today + DAY_MS;
}

function towerOf(ctx) {
  const t = (ctx.user.tower ||= {});
  t.record ||= {
    level: 0, drop_1003002: 0, QFResetTime: EPOCH, QFCount: 0, lastOfflineRewardTime: ctx.clock.iso(),
    stackedOfflineReawrds: [], stackedOfflineTime: ctx.clock.iso(), taskResetTime: EPOCH,
  };
  t.tasks ||= [];
  t.metConditions ||= [];
  const r = t.record;
  const now = ctx.clock.nowMs();
  if (now >= Date.parse(r.QFResetTime)) {
    r.QFCount = 0;
    r.QFResetTime = new Date(nextQuickReset(ctx, now)).toISOString();
  }
  rollDrops(ctx, t);
  return t;
}

// ---- idle rewards ----

/** Whole ticks from the period start to now, within the cap. */
function ticksNow(ctx, r) {
  const s = systemOf(ctx);
  if (!s || !(s.offlineTickTime > 0)) return 0;
  const elapsed = Math.max(0, ctx.clock.nowMs() - Date.parse(r.lastOfflineRewardTime));
  return Math.floor(Math.min(elapsed, s.accumulateOfflineTimeCap * 1000) / (s.offlineTickTime * 1000));
}

/** Ticks of the period already stacked at an older rate. */
function stackedTicks(ctx, r) {
  const s = systemOf(ctx);
  if (!s || !(s.offlineTickTime > 0)) return 0;
  return Math.max(0, Math.floor((Date.parse(r.stackedOfflineTime) - Date.parse(r.lastOfflineRewardTime)) / (s.offlineTickTime * 1000)));
}

/** What `n` ticks earn at a level's rate. */
function tickRewards(row, n) {
  if (!row || n <= 0) return [];
  return [
    { assetType: 10, assetId: '1005001', amount: (row.offline_reward_1005001 || 0) * n },
    { assetType: 10, assetId: '1002018', amount: (row.offline_reward_1002018 || 0) * n },
    { assetType: 1, assetId: '0', amount: (row.goldDrop || 0) * n },
  ].filter((x) => x.amount > 0);
}

/** The seeded chance of the extra item, drawn once for every tick of the period as it passes. */
function rollDrops(ctx, t) {
  const r = t.record;
  if (r.level <= 0) return;
  const n = ticksNow(ctx, r);
  const rule = RULES.drop_1003002 || {};
  for (let i = t.droppedTicks || 0; i < n; i++) if (ctx.random.chance(rule.chancePerTick || 0)) r.drop_1003002 += rule.amount || 1;
  t.droppedTicks = Math.max(t.droppedTicks || 0, n);
}

/** Adds the ticks not stacked yet at the current level's rate to the stack. */
function stackOffline(ctx, t) {
  const r = t.record;
  const s = systemOf(ctx);
  const done = stackedTicks(ctx, r);
  const n = ticksNow(ctx, r) - done;
  if (n <= 0 || !s) return;
  r.stackedOfflineReawrds = mergeRewards([...r.stackedOfflineReawrds, ...tickRewards(levelRow(ctx, r.level), n)]);
  r.stackedOfflineTime = new Date(Date.parse(r.lastOfflineRewardTime) + (done + n) * s.offlineTickTime * 1000).toISOString();
}

function mergeRewards(list) {
  const out = [];
  for (const x of list) {
    const same = out.find((o) => o.assetType === x.assetType && o.assetId === x.assetId);
    if (same) same.amount += x.amount;
    else out.push({ ...x });
  }
  return out;
}

/** Starts a new idle period at `ms`. */
function newPeriod(t, ms) {
  const iso = new Date(ms).toISOString();
  Object.assign(t.record, { lastOfflineRewardTime: iso, stackedOfflineTime: iso, stackedOfflineReawrds: [], drop_1003002: 0 });
  t.droppedTicks = 0;
}

/** The record pushed after a change, so the page shows the new level, box time and quick-claim price. */
function pushRecord(ctx, t) {
  ctx.push('Tower:GetUserRecord', t.record);
}

// ---- dispatch tasks ----

/** The day's tasks (none before the first clear): a new list after each reset; tasks under way stay. */
function tasksOf(ctx) {
  const t = towerOf(ctx);
  const level = t.record.level;
  if (level < 1) return [];
  if (t.tasks.length && ctx.clock.nowMs() < Date.parse(t.record.taskResetTime)) return t.tasks;
  const busy = t.tasks.filter((r) => r.heroIds.length && !r.finished);
  const fresh = ctx.settings.table('DispatchTaskSetting')
    .filter((s) => s.appearLevel <= level && level <= s.disappearLevel)
    .map((s) => ({ id: ctx.newId(), taskId: s.taskId, taskEndTime: EPOCH, heroIds: [], finished: false }));
  t.tasks = [...busy, ...fresh];
  t.metConditions = t.metConditions.filter((id) => busy.some((r) => r.id === id));
  t.record.taskResetTime = new Date(ctx.clock.nextDay()).toISOString();
  return t.tasks;
}

function taskOf(ctx) {
  const id = ctx.text('id', 64);
  const task = tasksOf(ctx).find((r) => r.id === id);
  if (!task) ctx.refuse('Bad request: id');
  return task;
}

const rarityOf = (hero) => (hero.awakening > 0 ? 3 : hero.rarity);

function meets(ctx, condition, heroes) {
  return heroes.some((h) => {
    const row = ctx.settings.row('HeroSettings', { heroId: h.heroId });
    const camp = condition.campsite === ALL_CAMPS || (row && CAMPSITE[row.campsite] === CAMPSITE[condition.campsite]);
    return camp && rarityOf(h) >= condition.heroRarity && h.star >= condition.star;
  });
}

// A level's conditions (TowerLevelConditionSetting): a team of at most `teamConParam` heroes (HeroLimit), and the way
// the battle must be won. A battle won otherwise is lost, its end naming the unmet condition as "key::value" (the
// result page's "失敗原因" line reads it).
const WIN = Object.freeze({ DefeatAll: 0, HPRemain: 1, PassWithinRound: 2, DeathCountBelow: 3, AllServive: 4 });
const HERO_LIMIT = 1;
const BATTLE_END = 2; // ActionDisplayType.BattleEnd

/** The reason a won battle misses the level's win condition, or null when it meets it. */
function unmetCondition(cond, outcome) {
  const team = outcome.attack;
  const param = cond?.winConParam || 0;
  const deaths = team.filter((u) => u.hp <= 0).length;
  switch (cond?.winCondition) {
    case WIN.HPRemain: {
      const max = team.reduce((n, u) => n + u.maxHp, 0);
      return max > 0 && (100 * team.reduce((n, u) => n + u.hp, 0)) / max > param ? null : `HPRemain::${param}`;
    }
    case WIN.PassWithinRound: return outcome.rounds <= param ? null : `Round::${param}`;
    case WIN.DeathCountBelow: return deaths < param ? null : `DeathCountBelow::${param}`;
    case WIN.AllServive: return deaths === 0 ? null : 'AllServive::';
    default: return null;
  }
}

/** Turns a won log into a loss for the reason: its outcome and its last action, the battle's end. */
function loseFor(log, reason) {
  log.isWin = false;
  const end = log.roundLogs.at(-1)?.actions?.findLast((a) => a.displayType === BATTLE_END);
  if (end) end.executor = reason;
}

module.exports = {
  'Tower:GetUserRecord': (ctx) => towerOf(ctx).record,

  'Tower:Battle': (ctx) => {
    const t = towerOf(ctx);
    const r = t.record;
    const next = r.level + 1;
    const row = levelRow(ctx, next);
    const enemies = ctx.settings.rows('TowerLevelEnemySetting', { towerLevel: next });
    if (!row || !enemies.length) ctx.refuse('Tower_TopReached');
    if (ctx.params.teamId !== '0') ctx.refuse('Bad request: teamId');
    const index = ctx.list('heroIndex', POSITIONS);
    if (!index.length || new Set(index).size !== index.length || !index.every((i) => Number.isInteger(i) && i >= 0 && i < POSITIONS))
      ctx.refuse('Bad request: heroIndex');
    const formation = normalFormation(ctx.user.formations, ctx.userId, 0);
    const positions = (formation?.formationPosition || []).filter((p) => p.heroId && index.includes(p.positionType));
    if (positions.length !== index.length) ctx.refuse('Tower_EmptyPosition');
    const cond = ctx.settings.row('TowerLevelConditionSetting', { towerLevel: next });
    if (cond?.teamCondition === HERO_LIMIT && positions.length > cond.teamConParam) ctx.refuse('CampaignTowerWinConditionNotMeet');
    const tables = ctx.settings.byName;
    const battleId = `Tower_${next}`;
    const outcome = {};
    const log = simulate(
      teamFromFormation({ formation: { ...formation, formationPosition: positions }, heroes: ctx.user.heroes, monsterGods: ctx.user.monsterGods }, tables),
      teamFromStage({ ...tables, EnemySetting: enemies.map((e) => ({ ...e, enemyId: e.id, battleId })) }, battleId),
      { tables, random: () => ctx.random.float(), battleId, outcome },
    );
    const unmet = log.isWin ? unmetCondition(cond, outcome) : null;
    if (unmet) loseFor(log, unmet);
    let rewards = [];
    if (log.isWin) {
      // Time before the first clear earns nothing; later time keeps the rate it was earned at.
      if (r.level === 0) newPeriod(t, ctx.clock.nowMs());
      else stackOffline(ctx, t);
      r.level = next;
      rewards = ctx.grant(row.completeRewardList || []);
    }
    countBattles(ctx, [log], 'Tower');
    pushRecord(ctx, t);
    return { log, rewards };
  },

  'Tower:ClaimOfflineReward': (ctx) => {
    const t = towerOf(ctx);
    const r = t.record;
    const s = systemOf(ctx);
    if (r.level < 1 || !s || !(s.offlineTickTime > 0)) ctx.refuse('Tower_NotCleared');
    const n = ticksNow(ctx, r);
    if (n <= 0) ctx.refuse('Tower_NoOfflineReward');
    const fresh = tickRewards(levelRow(ctx, r.level), n - stackedTicks(ctx, r));
    const drop = r.drop_1003002 > 0 ? [{ ...DROP_ITEM, amount: r.drop_1003002 }] : [];
    const rewards = ctx.grant(mergeRewards([...r.stackedOfflineReawrds, ...fresh, ...drop]));
    const now = ctx.clock.nowMs();
    const capped = now - Date.parse(r.lastOfflineRewardTime) >= s.accumulateOfflineTimeCap * 1000;
    newPeriod(t, capped ? now : Date.parse(r.lastOfflineRewardTime) + n * s.offlineTickTime * 1000);
    pushRecord(ctx, t);
    return rewards;
  },

  'Tower:QuickClaim': (ctx) => {
    const t = towerOf(ctx);
    const r = t.record;
    const s = systemOf(ctx);
    if (r.level < 1 || !s || !(s.offlineTickTime > 0)) ctx.refuse('Tower_NotCleared');
    if (r.QFCount >= s.quickFinishDailyLimit) ctx.refuse('CampaignTowerSpeedupRewardPopupLimit');
    const prices = s.quickFinishCost || [];
    const price = prices.length ? prices[Math.min(r.QFCount, prices.length - 1)] : 0;
    const sent = ctx.params.cost;
    if (!Number.isInteger(sent) || sent < price) ctx.refuse('Tower_CostChanged');
    ctx.pay(price > 0 ? [{ assetType: 0, assetId: '0', amount: price }] : [], 'Tower_NotEnoughGem');
    r.QFCount += 1;
    const rewards = ctx.grant(tickRewards(levelRow(ctx, r.level), Math.floor(s.qucikFinishTime / s.offlineTickTime)));
    pushRecord(ctx, t);
    return rewards;
  },

  'Tower:GetDispatchTaskList': (ctx) => tasksOf(ctx),

  'Tower:DispatchTask': (ctx) => {
    const task = taskOf(ctx);
    const t = towerOf(ctx);
    if (task.heroIds.length || task.finished) ctx.refuse('Tower_TaskNotIdle');
    const setting = ctx.settings.row('DispatchTaskSetting', { taskId: task.taskId });
    if (!setting) ctx.refuse('Bad request: id');
    const ids = ctx.list('heroIds', TASK_HEROES);
    if (ids.length !== TASK_HEROES || new Set(ids).size !== ids.length) ctx.refuse('Bad request: heroIds');
    const busy = new Set(tasksOf(ctx).flatMap((r) => (r.finished ? [] : r.heroIds)));
    const heroes = ids.map((id) => {
      const hero = typeof id === 'string' && (ctx.user.heroes || []).find((h) => h.heroId === id && h.star > 0);
      if (!hero) ctx.refuse('Tower_HeroNotOwned');
      if (busy.has(id)) ctx.refuse('Tower_HeroBusy');
      return hero;
    });
    const conditions = ctx.settings.rows('DispatchTaskConditionSetting', { taskId: task.taskId });
    if (conditions.every((c) => meets(ctx, c, heroes))) t.metConditions.push(task.id);
    task.heroIds = [...ids];
    task.taskEndTime = new Date(ctx.clock.nowMs() + setting.taskDuration * 1000).toISOString();
    return task;
  },

  'Tower:ClaimTask': (ctx) => {
    const task = taskOf(ctx);
    const t = towerOf(ctx);
    if (!task.heroIds.length || task.finished) ctx.refuse('Tower_TaskNotDispatched');
    if (ctx.clock.nowMs() < Date.parse(task.taskEndTime)) ctx.refuse('Tower_TaskNotFinished');
    const setting = ctx.settings.row('DispatchTaskSetting', { taskId: task.taskId });
    const extra = t.metConditions.includes(task.id) ? setting?.extraRewardList || [] : [];
    ctx.grant([...(setting?.rewardList || []), ...extra]);
    t.metConditions = t.metConditions.filter((id) => id !== task.id);
    task.finished = true;
    task.heroIds = [];
    return task;
  },
};

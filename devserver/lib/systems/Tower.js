'use strict';
// The campaign (idle) tower's record and its dispatch tasks: an idle task takes owned heroes that are on
// no other task and meet its conditions; it can be claimed once its time is over.

const { CAMPSITE } = require('../economy');

const ALL_CAMPS = 999;
const MAX_HEROES = 5;

function towerOf(ctx) {
  const t = (ctx.user.tower ||= {});
  t.record ||= {
    level: 1, drop_1003002: 0, QFResetTime: ctx.clock.iso(), QFCount: 0, lastOfflineRewardTime: ctx.clock.iso(),
    stackedOfflineReawrds: [], stackedOfflineTime: ctx.clock.iso(), taskResetTime: new Date(ctx.clock.nextDay()).toISOString(),
  };
  t.tasks ||= [];
  return t;
}

/** The day's tasks: a new list after each daily reset; tasks under way stay. */
function tasksOf(ctx) {
  const t = towerOf(ctx);
  if (t.tasks.length && ctx.clock.nowMs() < Date.parse(t.record.taskResetTime)) return t.tasks;
  const busy = t.tasks.filter((r) => r.heroIds.length && !r.finished);
  const level = t.record.level;
  const fresh = ctx.settings.table('DispatchTaskSetting')
    .filter((s) => s.appearLevel <= level && level <= s.disappearLevel)
    .map((s) => ({ id: ctx.newId(), taskId: s.taskId, taskEndTime: new Date(0).toISOString(), heroIds: [], finished: false }));
  t.tasks = [...busy, ...fresh];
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

module.exports = {
  'Tower:GetUserRecord': (ctx) => towerOf(ctx).record,

  'Tower:GetDispatchTaskList': (ctx) => tasksOf(ctx),

  'Tower:DispatchTask': (ctx) => {
    const task = taskOf(ctx);
    if (task.heroIds.length || task.finished) ctx.refuse('Tower_TaskNotIdle');
    const setting = ctx.settings.row('DispatchTaskSetting', { taskId: task.taskId });
    if (!setting) ctx.refuse('Bad request: id');
    const ids = ctx.list('heroIds', MAX_HEROES);
    if (!ids.length || new Set(ids).size !== ids.length) ctx.refuse('Bad request: heroIds');
    const busy = new Set(tasksOf(ctx).flatMap((r) => (r.finished ? [] : r.heroIds)));
    const heroes = ids.map((id) => {
      const hero = typeof id === 'string' && (ctx.user.heroes || []).find((h) => h.heroId === id && h.star > 0);
      if (!hero) ctx.refuse('Tower_HeroNotOwned');
      if (busy.has(id)) ctx.refuse('Tower_HeroBusy');
      return hero;
    });
    for (const c of ctx.settings.rows('DispatchTaskConditionSetting', { taskId: task.taskId })) {
      const met = heroes.some((h) => {
        const row = ctx.settings.row('HeroSettings', { heroId: h.heroId });
        return (c.campsite === ALL_CAMPS || CAMPSITE[row?.campsite] === CAMPSITE[c.campsite]) && rarityOf(h) >= c.heroRarity && h.star >= c.star;
      });
      if (!met) ctx.refuse('Tower_ConditionNotMet');
    }
    task.heroIds = [...ids];
    task.taskEndTime = new Date(ctx.clock.nowMs() + setting.taskDuration * 1000).toISOString();
    return task;
  },

  'Tower:ClaimTask': (ctx) => {
    const task = taskOf(ctx);
    if (!task.heroIds.length || task.finished) ctx.refuse('Tower_TaskNotDispatched');
    if (ctx.clock.nowMs() < Date.parse(task.taskEndTime)) ctx.refuse('Tower_TaskNotFinished');
    const setting = ctx.settings.row('DispatchTaskSetting', { taskId: task.taskId });
    ctx.grant([...(setting?.rewardList || []), ...(setting?.extraRewardList || [])]);
    task.finished = true;
    task.heroIds = [];
    return task;
  },
};


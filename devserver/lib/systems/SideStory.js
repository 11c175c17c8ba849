'use strict';
// Side stories: battles against the story's fixed heroes, fought by the battle simulator with
// one of the player's teams; a won side story gives its reward once.

const { simulate, teamFromFormation, teamFromStage, normalFormation } = require('../battle');
const { unlocked } = require('../economy');
const { countBattles } = require('../quests');

const state = (ctx) => (ctx.user.sideStory ??= { completed: [], won: [] });

function storyRow(ctx, id) {
  const row = ctx.settings.row('SideStorySetting', { id });
  if (!row) ctx.refuse('SideStory_NotFound');
  return row;
}

// The story's heroes as the stage builder takes enemies.
const enemies = (ctx, sideStoryId) =>
  ctx.settings.rows('SideStoryBattleSetting', { sideStoryId }).map((r) => {
    const s = r.stat?.statDic || {};
    return {
      battleId: sideStoryId, enemyId: r.id, heroId: r.heroId, level: r.level, star: r.star, position: r.position,
      stat: { hp: s.HP || 1, atk: s.ATK || 0, def: s.PHY_DEF || 0, mDef: s.MAG_DEF || 0, acc: 100, dodge: 5, critRate: 10, critDmg: 150, dmgIncrease: 0, dmgReduction: 0 },
    };
  });

module.exports = {
  'SideStory:GetUserRecord': (ctx) => ({ records: state(ctx).completed }),

  'SideStory:Battle': (ctx) => {
    const row = storyRow(ctx, ctx.text('sideStoryId', 50));
    const teamId = ctx.int('teamId', 0, 100);
    const s = state(ctx);
    if (!unlocked(ctx.user.profile, row)) ctx.refuse('SideStory_Locked');
    if (s.completed.includes(row.id)) ctx.refuse('SideStory_Completed');
    const formation = normalFormation(ctx.user.formations, ctx.userId, teamId);
    if (!formation || !(formation.formationPosition || []).some((p) => p.heroId)) ctx.refuse('SideStory_NoTeam');
    const rows = enemies(ctx, row.id);
    if (!rows.length) ctx.refuse('SideStory_NotFound');
    const tables = ctx.settings.byName;
    const log = simulate(
      teamFromFormation({ formation, heroes: ctx.user.heroes, monsterGods: ctx.user.monsterGods }, tables),
      teamFromStage({ ...tables, EnemySetting: rows }, row.id),
      { tables, random: () => ctx.random.float(), battleId: row.id },
    );
    if (log.isWin && !s.won.includes(row.id)) s.won.push(row.id);
    countBattles(ctx, [log]);
    return { log };
  },

  // The reward of an unlocked side story not claimed yet; one with a battle only once the battle was won.
  'SideStory:Claim': (ctx) => {
    const row = storyRow(ctx, ctx.text('id', 50));
    const s = state(ctx);
    if (!unlocked(ctx.user.profile, row)) ctx.refuse('SideStory_Locked');
    if (s.completed.includes(row.id)) ctx.refuse('SideStory_Completed');
    if (enemies(ctx, row.id).length && !s.won.includes(row.id)) ctx.refuse('SideStory_NotWon');
    s.completed.push(row.id);
    return { record: row.id, rewards: ctx.grant(row.rewards || []) };
  },
};

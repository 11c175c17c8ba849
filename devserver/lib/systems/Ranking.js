'use strict';
// Rankings. The maze's (type 19, "RankingMaze") ranks every user by the score of their maze run: the
// player's own record, the other users' record or, for the demo users without one, the score that
// world/rules/maze.json gives them.

const { guildOf } = require('../pvp');
const MAZE_RULES = require('../../world/rules/maze.json');

const RANKING_MAZE = 19;
const TYPES = { [RANKING_MAZE]: 'RankingMaze' };

function rankingType(ctx) {
  const t = ctx.params.rankingType;
  const type = Object.keys(TYPES).map(Number).find((n) => t === n || t === TYPES[n] || t === String(n));
  if (type === undefined) ctx.refuse('Bad request: rankingType');
  return type;
}

function mazeScore(ctx, userId) {
  const maze = ctx.world.users[userId].maze;
  if (maze) return maze.score || 0;
  return userId === ctx.userId ? 0 : MAZE_RULES.rankingScores?.[userId] ?? 0;
}

module.exports = {
  'Ranking:GetRankList': (ctx) => {
    const type = rankingType(ctx);
    const ids = Object.keys(ctx.world.users).filter((id) => ctx.world.users[id].profile);
    const rows = ids.map((userId) => ({ userId, value: mazeScore(ctx, userId) }))
      .sort((a, b) => b.value - a.value || a.userId.localeCompare(b.userId))
      .map((r, i) => ({
        id: `${type}-${r.userId}`, rankingId: String(type), userId: r.userId, guildId: guildOf(ctx, r.userId)?.guildId ?? '',
        value: r.value, serverPrefix: ctx.world.users[r.userId].profile.serverPrefix ?? '', createTime: ctx.clock.iso(), rank: i + 1,
      }));
    const userRanking = rows.find((r) => r.userId === ctx.userId) ?? null;
    return { rankingType: type, rankingList: rows, userRanking, userRankNumber: userRanking?.rank ?? 0 };
  },
};

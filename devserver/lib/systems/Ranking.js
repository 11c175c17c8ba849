'use strict';
// Rankings of the world's players. A board ranks every user by its value: level, the server's power
// (lib/power.js), heroes owned, the strongest hero's level and star, campaign progress, the tower's
// level, the mini-game's best and the maze run's score (the player's own record, the other users'
// record or, for the demo users without one, world/rules/maze.json's score); boards the world keeps no
// value for rank every user at 0. Guilds rank by this week's active points, last week's board kept.
// A board lists its first 100; the player's own row has rank -1 below them. Likes: 5 a game day, only
// of the players on top (the power board's first five), never oneself.

const { guildOf } = require('../pvp');
const { serverPower, memberOut, PRESIDENT } = require('../guilds');
const MAZE_RULES = require('../../world/rules/maze.json');

const NAMES = ['RankingUserLevel', 'RankingUserPower', 'RankingUserHeroQuantity', 'RankingUserHeroPower', 'RankingUserFavorability',
  'RankingUserSpiritPower', 'RankingNormalStage', 'RankingHardStage', 'RankingTower', 'RankingLocalArena', 'RankingMultiBossTeam',
  'RankingClanTowerOverall', 'RankingClanTowerOlympus', 'RankingClanTowerThebes', 'RankingClanTowerUnderworld', 'RankingClanTowerOcean',
  'RankingChaosTower', 'RankingPetMaze', 'RankingMiniGameTwo', 'RankingMaze'];
const DAILY_LIKES = 5;
const TOP_USERS = 5;
const LISTED = 100;

function rankingType(ctx) {
  const t = ctx.params.rankingType;
  const type = NAMES.findIndex((name, n) => t === n || t === name || t === String(n));
  if (type < 0) ctx.refuse('Bad request: rankingType');
  return type;
}

function mazeScore(ctx, userId) {
  const maze = ctx.world.users[userId].maze;
  if (maze) return maze.score || 0;
  return userId === ctx.userId ? 0 : MAZE_RULES.rankingScores?.[userId] ?? 0;
}

const VALUES = {
  RankingUserLevel: (ctx, u) => u.profile.level || 0,
  RankingUserPower: (ctx, u) => serverPower(ctx, u),
  RankingUserHeroQuantity: (ctx, u) => (u.heroes || []).length,
  RankingUserHeroPower: (ctx, u) => Math.max(0, ...(u.heroes || []).map((h) => (h.level || 1) * 10 + (h.star || 0))),
  RankingNormalStage: (ctx, u) => (u.profile.chapter || 0) * 100 + (u.profile.battleIndex || 0),
  RankingHardStage: (ctx, u) => (u.profile.HChapter || 0) * 100 + (u.profile.HBattleIndex || 0),
  RankingTower: (ctx, u) => u.tower?.level || 0,
  RankingMiniGameTwo: (ctx, u) => u.miniGame?.best || 0,
  RankingMaze: (ctx, u, userId) => mazeScore(ctx, userId),
};

function board(ctx, type) {
  const value = VALUES[NAMES[type]] || (() => 0);
  const ids = Object.keys(ctx.world.users).filter((id) => ctx.world.users[id].profile);
  return ids.map((userId) => ({ userId, value: value(ctx, ctx.world.users[userId], userId) }))
    .sort((a, b) => b.value - a.value || a.userId.localeCompare(b.userId))
    .map((r, i) => ({
      id: `${type}-${r.userId}`, rankingId: String(type), userId: r.userId, guildId: guildOf(ctx, r.userId)?.guildId ?? '',
      value: r.value, serverPrefix: ctx.world.users[r.userId].profile.serverPrefix ?? '', createTime: ctx.clock.iso(), rank: i + 1,
    }));
}

const topUsers = (ctx) => board(ctx, 1).slice(0, TOP_USERS);

/** The user's like record, its likes given back on a new game day. */
function likeRecord(ctx, user = ctx.user) {
  const r = (user.rankingLike ||= { id: `like-${user.user.userId}`, recordId: `like-${user.user.userId}`, userId: user.user.userId,
    likeRemaining: DAILY_LIKES, likeCount: 0, lastLikeTime: new Date(0).toISOString() });
  if (!ctx.clock.isToday(Date.parse(r.lastLikeTime) || 0)) r.likeRemaining = DAILY_LIKES;
  return r;
}

// A board's guild carries only its president, with the player, for the row's name and title, and the week's active
// points of its board: last week's board shows last week's.
function guildBoard(ctx, guilds, score) {
  const president = (g) => (g.members || []).filter((m) => m.positionType === PRESIDENT).slice(0, 1).map((m) => memberOut(ctx, m));
  return guilds.map((g) => ({ ...g, members: president(g), weeklyActivePoint: score(g), guildScore: score(g) })).sort((a, b) => b.guildScore - a.guildScore || a.guildId.localeCompare(b.guildId))
    .map((g, i) => ({ ...g, rank: i + 1 }));
}

module.exports = {
  'Ranking:GetRankList': (ctx) => {
    const type = rankingType(ctx);
    const rows = board(ctx, type);
    const own = rows.find((r) => r.userId === ctx.userId);
    const userRanking = own ? { ...own, rank: own.rank <= LISTED ? own.rank : -1 } : null;
    return { rankingType: type, rankingList: rows.slice(0, LISTED), userRanking, userRankNumber: userRanking?.rank ?? 0 };
  },

  'Ranking:GetGuildRank': (ctx) => {
    const guilds = ctx.world.guilds || [];
    return { guildRank: guildBoard(ctx, guilds, (g) => g.weeklyActivePoint || 0), guildLastRank: guildBoard(ctx, guilds, (g) => g.lastWeeklyActivePoint || 0) };
  },

  'Ranking:GetTopUsers': (ctx) => ({
    users: topUsers(ctx).map((r) => ({
      userId: r.userId, content: ctx.world.users[r.userId].profile.description || '', likeCount: ctx.world.users[r.userId].rankingLike?.likeCount || 0,
    })),
  }),

  'Ranking:GetLikeRecord': (ctx) => ({ likeRecord: likeRecord(ctx) }),

  'Ranking:UserLike': (ctx) => {
    const target = ctx.text('targetUserId', 64);
    if (target === ctx.userId) ctx.refuse('RankingLikeSelf');
    const other = ctx.userOf(target);
    if (!other?.profile) ctx.refuse('Bad request: targetUserId');
    if (!topUsers(ctx).some((r) => r.userId === target)) ctx.refuse('RankingLikeNotTopUser');
    const mine = likeRecord(ctx);
    if (mine.likeRemaining <= 0) ctx.refuse('MainRankingPageLikeRemainCountZero');
    mine.likeRemaining -= 1;
    mine.lastLikeTime = ctx.clock.iso();
    likeRecord(ctx, other).likeCount += 1;
    return { likeRecord: mine };
  },
};

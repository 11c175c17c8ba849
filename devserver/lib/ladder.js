'use strict';
// The local arena's ladder, which the three-day arena ranks by too: world.localArena.ranks lists the
// holders of ranks 1, 2, ... in order, each {userId} or {botId}. A user takes the bottom rank on its
// first arena request.

function ladder(ctx) {
  return (ctx.world.localArena ??= { ranks: [], replays: [], nextReplayId: 1 });
}

const holderId = (entry) => entry.userId || entry.botId;

/** The rank of a user id or a bot id, or 0 when it holds none. */
function rankOf(ctx, id) {
  return ladder(ctx).ranks.findIndex((e) => holderId(e) === id) + 1;
}

/** The logged-in user's rank; the bottom one is added for it when it holds none. */
function ownRank(ctx) {
  const l = ladder(ctx);
  let rank = rankOf(ctx, ctx.userId);
  if (!rank) {
    l.ranks.push({ userId: ctx.userId });
    rank = l.ranks.length;
  }
  return rank;
}

/** The holder of a rank, or null. */
function holderOf(ctx, rank) {
  return ladder(ctx).ranks[rank - 1] || null;
}

/** The two holders change ranks; a three-day arena that has ended keeps the ranks from before. */
function swap(ctx, a, b) {
  require('./threeDayArena').keepEndedRanks(ctx);
  const ranks = ladder(ctx).ranks;
  [ranks[a - 1], ranks[b - 1]] = [ranks[b - 1], ranks[a - 1]];
}

module.exports = { ladder, holderId, rankOf, ownRank, holderOf, swap };

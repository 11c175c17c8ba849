'use strict';
// The global arena: players and bots ranked by ELO in monthly seasons, sorted into the rank groups of
// GlobalArenaRankGroupSetting (group 1 is the top). A battle is matched by the server's own ELO (the one
// the client sends is only logged) against the nearest other user or bot; both ELOs move by the usual
// rule (bots keep theirs). Daily battle quests and rank-group rewards are claimed once; replays are
// kept in the world (the last ones of each attacker), addressed by (userId, seasonId, replayIndex).

const pvp = require('../pvp');

const START_ELO = 1000;
/**
 * Caps the ELO one battle can move: the change is K times the result (1 or 0) less the expected
 * score, so it stays within 32 points either way.
 */
const K = 32;
const BOT_ELO_PER_POWER = 1 / 12; // a bot's fixed ELO from its power
const LISTED = 100;
const REPLAYS_KEPT = 100;
const REPLAYS_LISTED = 20;
const RANK_TYPES = ['LOCAL', 'GLOBAL'];
const REPLAY_TYPES = ['OWN', 'GLOBAL', 'ALL', 'LOCAL'];

function season(ctx) {
  const start = ctx.clock.monthStart();
  // The month is read a day after the season's start, so a month start that falls on the last UTC
  // day of the previous month still gives the right number. March 2025 gives 0 * 12 + 2 + 1 = 3,
  // January 2026 gives 13.
  const d = new Date(ctx.clock.monthStart() + 24 * 3600 * 1000);
  return {
    seasonId: (d.getUTCFullYear() - 2025) * 12 + d.getUTCMonth() + 1,
    startTime: new Date(start).toISOString(),
    endTime: new Date(ctx.clock.nextMonth()).toISOString(),
  };
}

const world = (ctx) => (ctx.world.globalArena ??= { replays: [] });

/** A user's record of the current season (a new season starts it over); made on first use. */
function record(ctx, user) {
  const seasonId = season(ctx).seasonId;
  let rec = user.globalArena;
  // A record of another season is replaced whole, so claimed rewards are cleared and the replay
  // index restarts at 1. Handlers reach the record through here before they read or change it.
  if (!rec || rec.seasonId !== seasonId) {
    rec = user.globalArena = {
      seasonId, elo: START_ELO, totalWin: 0, totalBattle: 0, maxRankGroup: groupOf(ctx, START_ELO), claimedRewards: [],
      daily: null, nextReplayIndex: 1, lastSeasonRank: 0,
    };
  }
  // The daily part is replaced when its day differs, which zeroes the counters and reopens the
  // quests. It also fills the null left by a record made just above.
  const today = new Date(ctx.clock.dayStart()).toISOString();
  if (!rec.daily || rec.daily.day !== today) rec.daily = { day: today, battleCount: 0, winCount: 0, claimedQuest: [] };
  return rec;
}

/**
 * Both bounds are inclusive, which suits the whole-number ELOs that the rounding elsewhere
 * produces. An ELO that no row covers gives the number of rows as its group.
 */
function groupOf(ctx, elo) {
  const rows = ctx.settings.table('GlobalArenaRankGroupSetting');
  const row = rows.find((r) => r.minElo <= elo && elo <= r.maxElo);
  return row ? row.rankGroupId : rows.length;
}

const isBot = (ctx, id) => !!pvp.botRow(ctx, id);

/** The ELO of a user or a bot without making a record. */
function eloOf(ctx, id) {
  const row = pvp.botRow(ctx, id);
  if (row) return Math.round(row.power * BOT_ELO_PER_POWER);
  // A user without a record of this season counts as START_ELO, the value record() would give, so
  // listing or matching them needs no write. A bot of power 6000 has 500.
  const rec = ctx.userOf(id)?.globalArena;
  return rec && rec.seasonId === season(ctx).seasonId ? rec.elo : START_ELO;
}

/**
 * The id and prefix come from the request's user, so rec must be that user's own record.
 */
function rankRecord(ctx, rec) {
  return { seasonId: rec.seasonId, userId: ctx.userId, prefix: ctx.user.profile.serverPrefix, elo: rec.elo, totalWin: rec.totalWin, totalBattle: rec.totalBattle };
}

const daily = (rec) => ({ battleCount: rec.daily.battleCount, winCount: rec.daily.winCount, claimedQuest: rec.daily.claimedQuest });
const groupRecord = (rec) => ({ maxRankGroup: rec.maxRankGroup, claimedRewards: rec.claimedRewards });

/** Everyone ranked: users (of the prefix when given) and bots, by ELO, best first. */
function ranking(ctx, prefix) {
  // Users without a profile are left out. The prefix narrows the users only: bots appear in every
  // list. Equal ELOs are ordered by id and still get separate ranks, so 1200, 1000, 1000 become 1,
  // 2, 3.
  const users = Object.keys(ctx.world.users).filter((id) => ctx.world.users[id].profile && (!prefix || ctx.world.users[id].profile.serverPrefix === prefix));
  const bots = ctx.settings.table('BotSetting').map((b) => b.botId);
  return [...users, ...bots]
    .map((id) => ({ id, elo: eloOf(ctx, id) }))
    .sort((a, b) => b.elo - a.elo || (a.id < b.id ? -1 : 1))
    .map((e, i) => ({ ...e, rank: i + 1 }));
}

function rankData(ctx, { id, elo, rank }) {
  const p = pvp.liteOf(ctx, id);
  const user = ctx.userOf(id);
  // An id with no user behind it is reported as a bot, with empty guild fields and an empty
  // formation. For users, positions without a hero are dropped.
  const guild = user ? pvp.guildOf(ctx, id) : null;
  const f = user ? pvp.fightingFormation(user) : null;
  return {
    userId: id, serverPrefix: p.serverPrefix, name: p.name, level: p.level, icon: p.icon, iconBorder: p.iconBorder,
    guildId: guild?.guildId ?? '', guildName: guild?.guildName ?? '', elo, rankGroup: groupOf(ctx, elo), rank, power: p.power,
    formation: ((f && f.formationPosition) || []).filter((x) => x.heroId)
      .map((x) => ({ positionType: x.positionType, UserHeroData: (user.heroes || []).find((h) => h.heroId === x.heroId) || null })),
    isBot: !user, titleLevel: p.titleLevel,
  };
}

function playerInfo(ctx, id) {
  const p = pvp.liteOf(ctx, id);
  return { name: p.name, serverPrefix: p.serverPrefix, level: p.level, icon: p.icon, iconBorder: p.iconBorder, power: p.power, titleLevel: p.titleLevel, leaderId: p.leaderId };
}

/** The other user or bot whose ELO is nearest the player's; ties are drawn. */
function match(ctx, elo) {
  // Only candidates with a team remain, which lets BattleStart hand the chosen one's team straight
  // to the fight. For ELO 1000 against 990, 1010 and 1050 the gaps are 10, 10 and 50, and one of
  // the first two is drawn.
  const all = [...pvp.otherUserIds(ctx), ...ctx.settings.table('BotSetting').map((b) => b.botId)]
    .filter((id) => pvp.opponentTeam(ctx, id))
    .map((id) => ({ id, gap: Math.abs(eloOf(ctx, id) - elo) }));
  if (!all.length) ctx.refuse('GlobalArena_NoOpponent');
  const best = Math.min(...all.map((c) => c.gap));
  const nearest = all.filter((c) => c.gap === best);
  return nearest[ctx.random.int(0, nearest.length - 1)].id;
}

/**
 * Keeps the last REPLAYS_LISTED replays of each attacker (as many as a replay list shows) and the last
 * REPLAYS_KEPT of all: a replay holds a whole battle log, and a player who keeps fighting must not grow the world.
 */
function trimReplays(replays, attackerId) {
  let own = 0;
  // Replays are stored oldest first. Walking from the end counts the newest first, and a removal
  // shifts only entries already visited.
  for (let i = replays.length - 1; i >= 0; i--) {
    if (replays[i].userId !== attackerId) continue;
    if (++own > REPLAYS_LISTED) replays.splice(i, 1);
  }
  // The overall limit can leave an attacker fewer than REPLAYS_LISTED: five attackers with 20 each
  // already fill the 100.
  if (replays.length > REPLAYS_KEPT) replays.splice(0, replays.length - REPLAYS_KEPT);
}

/**
 * Accepts the index or the name and returns the index: 'GLOBAL' in RANK_TYPES gives 1. An unknown
 * name becomes -1 and is refused.
 */
function enumName(ctx, field, names) {
  const v = ctx.params[field];
  const i = typeof v === 'number' ? v : names.indexOf(v);
  if (!Number.isInteger(i) || i < 0 || i >= names.length) ctx.refuse(`Bad request: ${field}`);
  return i;
}

module.exports = {
  'GlobalArena:UserRecord': (ctx) => {
    const rec = record(ctx, ctx.user);
    return {
      currentSeason: season(ctx), rankRecord: rankRecord(ctx, rec), rankGroupRecord: groupRecord(rec), dailyRewardRecord: daily(rec),
      currentRankGroup: groupOf(ctx, rec.elo), lastSeasonRank: rec.lastSeasonRank,
    };
  },

  'GlobalArena:CurrentRankList': (ctx) => {
    const type = enumName(ctx, 'type', RANK_TYPES);
    record(ctx, ctx.user);
    const all = ranking(ctx, type === 0 ? ctx.user.profile.serverPrefix : null);
    // Searched before the list is cut to LISTED, so a player ranked 250th still gets their own
    // entry.
    const mine = all.find((e) => e.id === ctx.userId);
    return { rankType: type, rankList: all.slice(0, LISTED).map((e) => rankData(ctx, e)), myRank: mine ? rankData(ctx, mine) : null };
  },

  'GlobalArena:BattleStart': (ctx) => {
    const limit = ctx.settings.table('GlobalArenaSystemSetting')[0]?.levelLimit ?? 0;
    pvp.checkLevel(ctx, limit, 'GlobalArena_LevelNotEnough');
    const rec = record(ctx, ctx.user);
    pvp.noteMismatch(ctx, 'currentElo', ctx.params.currentElo, rec.elo);
    const mine = pvp.playerTeam(ctx, ctx.user);
    if (!mine) ctx.refuse('GlobalArena_NoTeam');
    const opponentId = match(ctx, rec.elo);
    const log = pvp.fight(ctx, mine, pvp.opponentTeam(ctx, opponentId));
    // Both ELOs are taken before either changes; the expected score, the reply and the replay all
    // use these values.
    const before = { user: rec.elo, opponent: eloOf(ctx, opponentId) };
    const beforeGroups = { user: groupOf(ctx, before.user), opponent: groupOf(ctx, before.opponent) };
    // Equal ELOs expect 0.5, so a win gives +16 and a loss -16. Against an opponent 400 points
    // higher the expectation is 1/11: a win gives +29, a loss -3.
    const expected = 1 / (1 + 10 ** ((before.opponent - before.user) / 400));
    const delta = Math.round(K * ((log.isWin ? 1 : 0) - expected));
    rec.elo = Math.max(0, rec.elo + delta);
    rec.totalBattle += 1;
    rec.daily.battleCount += 1;
    if (log.isWin) {
      rec.totalWin += 1;
      rec.daily.winCount += 1;
    }
    // Lower numbers are better, so this keeps the best group of the season and later losses don't
    // take it back.
    rec.maxRankGroup = Math.min(rec.maxRankGroup, groupOf(ctx, rec.elo));
    if (!isBot(ctx, opponentId)) {
      // The opponent's record may be created or restarted here, at the same START_ELO that eloOf
      // reported. Their totals move, but their daily counters don't: defending doesn't advance
      // daily quests.
      const theirs = record(ctx, ctx.userOf(opponentId));
      theirs.elo = Math.max(0, theirs.elo - delta);
      theirs.totalBattle += 1;
      if (!log.isWin) theirs.totalWin += 1;
    }
    const replays = world(ctx).replays;
    // eloDiff holds the computed change, which can be larger than the real one when an ELO stops
    // at 0. The player details are stored as they are at the time of the battle.
    replays.push({
      userId: ctx.userId, seasonId: rec.seasonId, replayIndex: rec.nextReplayIndex++, prefix: ctx.user.profile.serverPrefix,
      userInfo: playerInfo(ctx, ctx.userId), opponentInfo: playerInfo(ctx, opponentId), opponentId, battleResult: log.isWin,
      eloDiff: delta, userElo: before.user, opponentElo: before.opponent, actionLog: log, createTime: ctx.clock.iso(),
    });
    // Runs after the push, so the new replay counts towards the limits and, being the newest, is
    // kept.
    trimReplays(replays, ctx.userId);
    return {
      userInfo: pvp.liteOf(ctx, ctx.userId), opponentInfo: pvp.liteOf(ctx, opponentId), rankRecord: rankRecord(ctx, rec),
      currentRankGroup: groupOf(ctx, rec.elo), log, beforeUserRankGroup: beforeGroups.user, beforeOpponentRankGroup: beforeGroups.opponent,
      beforeUserElo: before.user, beforeOpponentElo: before.opponent,
    };
  },

  'GlobalArena:ClaimDailyQuest': (ctx) => {
    const rec = record(ctx, ctx.user);
    const rewardId = ctx.int('rewardId', 0, 1e6);
    const row = ctx.settings.row('GlobalArenaDailyQuestRewardSetting', { rewardId });
    if (!row) ctx.refuse('Bad request: rewardId');
    if (rec.daily.claimedQuest.includes(rewardId)) ctx.refuse('GlobalArena_QuestClaimed');
    // Type 1 quests count today's wins, other types today's battles, won or lost.
    if ((row.type === 1 ? rec.daily.winCount : rec.daily.battleCount) < row.count) ctx.refuse('GlobalArena_QuestNotDone');
    rec.daily.claimedQuest.push(rewardId);
    return { rewardList: ctx.grant(row.rewardList), dailyRewardRecord: daily(rec) };
  },

  'GlobalArena:ClaimRankReward': (ctx) => {
    const rec = record(ctx, ctx.user);
    const rewardId = ctx.int('rewardId', 0, 1e6);
    const row = ctx.settings.row('GlobalArenaRankGroupQuestRewardSetting', { rewardId });
    if (!row) ctx.refuse('Bad request: rewardId');
    if (rec.claimedRewards.includes(rewardId)) ctx.refuse('GlobalArena_RewardClaimed');
    // A larger number is a worse group: with 3 required, a best group of 4 is refused and 2
    // passes.
    if (rec.maxRankGroup > row.requireRankGroup) ctx.refuse('GlobalArena_RankGroupNotReached');
    rec.claimedRewards.push(rewardId);
    return { rewardList: ctx.grant(row.rewardList), rankGroupRecord: groupRecord(rec) };
  },

  'GlobalArena:ReplayList': (ctx) => {
    const type = enumName(ctx, 'type', REPLAY_TYPES);
    const prefix = ctx.user.profile.serverPrefix;
    // OWN takes battles the player started or was matched into, LOCAL goes by the attacker's
    // prefix, and the other two types take everything.
    const keep = {
      0: (r) => r.userId === ctx.userId || r.opponentId === ctx.userId,
      3: (r) => r.prefix === prefix,
    }[type] || (() => true);
    // Filtering comes before the cut, so the newest 20 matching replays are listed, newest first.
    // The reversal works on a new array and leaves the stored order, which trimReplays depends on.
    return { type, replayList: world(ctx).replays.filter(keep).slice(-REPLAYS_LISTED).reverse() };
  },

  'GlobalArena:ReplayDetail': (ctx) => {
    const userId = ctx.text('userId', 40);
    const seasonId = ctx.int('seasonId', 0, 1e6);
    const replayIndex = ctx.int('replayIndex', 0, 1e9);
    // All three parts are needed, since indexes count per attacker and restart each season.
    const replay = world(ctx).replays.find((r) => r.userId === userId && r.seasonId === seasonId && r.replayIndex === replayIndex);
    if (!replay) ctx.refuse('GlobalArena_ReplayNotFound');
    return { replayDetail: replay };
  },
};

'use strict';
// The local arena: a ladder of players, demo users and bots. The player challenges one of the opponents
// the server offered; a win over a better rank swaps the two ranks. Battles left are `battleCountLimit`
// minus `battleCount`; a purchase gives used battles back (lowers `battleCount`). Counts reset at the
// daily reset. Replays are kept in the world.

const assets = require('../assets');
const { ladder, holderId, ownRank, holderOf, swap } = require('../ladder');
const pvp = require('../pvp');
const purchase = require('../arenaPurchase');

const OFFERED = 4; // opponents offered at a time
const REFRESH_WINDOW = 10; // a refresh draws among this many better ranks
const REPLAYS_KEPT = 50;
const REPLAYS_LISTED = 20;
const WIN_REWARD = 1; // LocalArenaBattleWinRewardSetting rows of a won and a lost battle
const LOSS_REWARD = 2;
const BATCH_MAX = 5;

const system = (ctx) => ctx.settings.table('LocalArenaSystemSetting')[0] || { battleCountLimit: 5, dailyRefreshOpponentLimit: 10, rankDisplayLimit: 100 };

/** The user's arena record, its counters reset when a daily reset passed since they were last. */
function record(ctx) {
  const rank = ownRank(ctx);
  const rec = (ctx.user.localArena ??= {
    battleCount: 0, purchaseBattle: 0, refreshCount: 0, highestRank: rank, lastClaimedRank: 0,
    lastResetTime: new Date(ctx.clock.dayStart()).toISOString(), rankRewardDay: null, offered: [],
  });
  if (!ctx.clock.isToday(Date.parse(rec.lastResetTime))) {
    Object.assign(rec, { battleCount: 0, purchaseBattle: 0, refreshCount: 0, lastResetTime: new Date(ctx.clock.dayStart()).toISOString() });
  }
  return rec;
}

/** LocalArenaUserDataInfo */
function info(ctx, rec) {
  const { battleCount, purchaseBattle, refreshCount, highestRank, lastClaimedRank, lastResetTime } = rec;
  return { serverPrefix: ctx.user.profile.serverPrefix, battleCount, purchaseBattle, refreshCount, highestRank, lastClaimedRank, lastResetTime };
}

const battlesLeft = (ctx, rec) => system(ctx).battleCountLimit - rec.battleCount;

/** The nearest better ranks; at the top, the nearest worse ones. */
function nearestOffer(ctx, rank) {
  const total = ladder(ctx).ranks.length;
  const out = [];
  for (let r = rank - 1; r >= 1 && out.length < OFFERED; r--) out.push(r);
  for (let r = rank + 1; r <= total && out.length < OFFERED; r++) out.push(r);
  return out.sort((a, b) => a - b);
}

/** A random draw of better ranks (worse ones at the top) within the refresh window. */
function drawnOffer(ctx, rank) {
  const total = ladder(ctx).ranks.length;
  const pool = [];
  for (let r = Math.max(1, rank - REFRESH_WINDOW); r < rank; r++) pool.push(r);
  for (let r = rank + 1; pool.length < OFFERED && r <= total; r++) pool.push(r);
  const out = [];
  while (out.length < OFFERED && pool.length) out.push(pool.splice(ctx.random.int(0, pool.length - 1), 1)[0]);
  return out.sort((a, b) => a - b);
}

/** The offered opponents as OpponentList entries, offering the nearest ranks when nothing is offered. */
function offerList(ctx, rec) {
  const own = ownRank(ctx);
  rec.offered = rec.offered.filter((r) => r !== own && holderOf(ctx, r));
  if (!rec.offered.length) rec.offered = nearestOffer(ctx, own);
  return rec.offered.map((rank) => {
    const e = holderOf(ctx, rank);
    return { botId: e.botId || '', userId: e.userId || '', rank };
  });
}

/** LocalAranaReplayUserInfo of a user or a bot. */
function replayUser(ctx, id) {
  const p = pvp.liteOf(ctx, id);
  return { name: p.name, serverPrefix: p.serverPrefix, level: p.level, icon: p.icon, iconBorder: p.iconBorder, power: p.power, titleLevel: p.titleLevel };
}

function teamOf(ctx, id) {
  const team = pvp.opponentTeam(ctx, id);
  if (!team) ctx.refuse(id === ctx.userId ? 'LocalArena_NoTeam' : 'LocalArena_OpponentHasNoTeam');
  return team;
}

function winReward(ctx, win) {
  return ctx.settings.row('LocalArenaBattleWinRewardSetting', { rewardId: win ? WIN_REWARD : LOSS_REWARD });
}

function checkBattle(ctx, rec, count) {
  pvp.checkLevel(ctx, pvp.requiredLevel(ctx, 'LocalArena'), 'LocalArena_LevelNotEnough');
  if (battlesLeft(ctx, rec) < count) ctx.refuse('LocalArena_BattleCountNotEnough');
}

/** OpponentFormation entries of a user's fighting formation. */
function opponentFormation(user) {
  const f = pvp.fightingFormation(user);
  return ((f && f.formationPosition) || []).filter((p) => p.heroId).map((p) => ({
    userId: user.user.userId, formationType: f.formationType, teamId: f.teamId, heroId: p.heroId, positionType: p.positionType,
    formationGradeId: p.formationGradeId, userHeroData: (user.heroes || []).find((h) => h.heroId === p.heroId) || null,
    positionGrade: p.positionGrade || null, userSoulSlot: p.userSoulSlot || null,
  }));
}

module.exports = {
  'LocalArena:GetUserRecord': (ctx) => {
    const rec = record(ctx);
    return { currentRanking: ownRank(ctx), userRecord: info(ctx, rec) };
  },

  'LocalArena:OpponentList': (ctx) => ({ opponentList: offerList(ctx, record(ctx)) }),

  'LocalArena:RefreshOpponent': (ctx) => {
    const rec = record(ctx);
    if (rec.refreshCount >= system(ctx).dailyRefreshOpponentLimit) ctx.refuse('LocalArena_RefreshLimit');
    rec.refreshCount += 1;
    rec.offered = drawnOffer(ctx, ownRank(ctx));
    return { opponentList: offerList(ctx, rec), userRecord: info(ctx, rec) };
  },

  'LocalArena:RankList': (ctx) => {
    record(ctx);
    const prefix = ctx.user.profile.serverPrefix;
    return {
      rankList: ladder(ctx).ranks.slice(0, system(ctx).rankDisplayLimit).map((e, i) => ({ serverPrefix: prefix, rank: i + 1, userId: holderId(e), isBot: !!e.botId })),
    };
  },

  'LocalArena:OpponentDetail': (ctx) => {
    const ids = ctx.list('opponentIdList', 10);
    const out = [];
    for (const id of ids) {
      const user = typeof id === 'string' ? ctx.userOf(id) : null;
      if (!user || out.some((d) => d.userId === id)) continue;
      const p = user.profile;
      const guild = pvp.guildOf(ctx, id);
      out.push({
        userId: id, name: p.name, level: p.level, icon: p.icon, iconBorder: p.iconBorder, power: p.power, titleLevel: p.titleLevel,
        leaderId: p.leaderId, serverPrefix: p.serverPrefix, guildId: guild?.guildId ?? '', guildName: guild?.guildName ?? '',
        formation: opponentFormation(user),
      });
    }
    return { opponentDetailList: out };
  },

  'LocalArena:BattleStart': (ctx) => {
    const rec = record(ctx);
    const own = ownRank(ctx);
    pvp.noteMismatch(ctx, 'currentRank', ctx.params.currentRank, own);
    const target = ctx.int('opponentRank', 1, 1e6);
    checkBattle(ctx, rec, 1);
    if (!offerList(ctx, rec).some((o) => o.rank === target)) ctx.refuse('LocalArena_OpponentNotOffered');
    const opponentId = holderId(holderOf(ctx, target));
    const log = pvp.fight(ctx, teamOf(ctx, ctx.userId), teamOf(ctx, opponentId));
    rec.battleCount += 1;
    let rankDiff = 0;
    if (log.isWin && target < own) {
      swap(ctx, own, target);
      rankDiff = own - target;
      // Rank milestones reached for the first time.
      for (const row of ctx.settings.table('LocalArenaRankingRewardSetting')) {
        if (row.requireRank >= target && row.requireRank < rec.highestRank) {
          ctx.grant(row.rewardList);
        }
      }
      rec.highestRank = Math.min(rec.highestRank, target);
      rec.offered = [];
    }
    const reward = winReward(ctx, log.isWin);
    if (reward) ctx.grant(reward.rewardList);
    // The other rows of the win table are shown beside the granted one, not granted.
    const otherRewardList = ctx.settings.table('LocalArenaBattleWinRewardSetting')
      .map((row) => row.rewardId).filter((id) => !reward || id !== reward.rewardId);
    const l = ladder(ctx);
    const replayId = l.nextReplayId++;
    const replay = {
      userId: ctx.userId, replayId, userInfo: replayUser(ctx, ctx.userId), opponentId, opponentInfo: replayUser(ctx, opponentId),
      battleResult: log.isWin ? 1 : 0, rankDiff, createTime: ctx.clock.iso(), log,
    };
    // The cut-scene before the battle shows both players from the log.
    log.userDetail = replay.userInfo;
    log.opponentDetail = replay.opponentInfo;
    l.replays.push(replay);
    l.replays.splice(0, Math.max(0, l.replays.length - REPLAYS_KEPT));
    return {
      replayId, userRecord: info(ctx, rec), claimRewardId: reward ? reward.rewardId : 0, otherRewardList, win: log.isWin, log,
      userInfo: replay.userInfo, opponentInfo: replay.opponentInfo,
    };
  },

  'LocalArena:BatchBattle': (ctx) => {
    const rec = record(ctx);
    const amount = ctx.int('amount', 1, BATCH_MAX);
    checkBattle(ctx, rec, amount);
    // Quick challenges fight the weakest offered opponent and leave the ranks as they are.
    const offer = offerList(ctx, rec);
    const opponentId = holderId(holderOf(ctx, offer[offer.length - 1]?.rank));
    const mine = teamOf(ctx, ctx.userId);
    const theirs = teamOf(ctx, opponentId);
    // The reply lists each battle's reward apart, in battle order: the client counts the battles by its entries.
    const rewards = [];
    for (let i = 0; i < amount; i++) {
      const reward = winReward(ctx, pvp.fight(ctx, mine, theirs).isWin);
      if (reward) rewards.push(...reward.rewardList.map((r) => assets.toItem(r)));
      rec.battleCount += 1;
    }
    ctx.grant(rewards);
    return { rewardList: rewards, userRecord: info(ctx, rec) };
  },

  'LocalArena:PurchaseBattleCount': (ctx) => {
    const rec = record(ctx);
    const amount = ctx.int('amount', 1, 100);
    const unit = purchase.unitCost(ctx.settings.table('LocalArenaBattleCountPurchaseSetting'), rec.purchaseBattle);
    if (!unit) ctx.refuse('LocalArena_PurchaseLimit');
    if (amount > rec.battleCount) ctx.refuse('LocalArena_PurchaseLimit');
    const total = [assets.toItem({ ...unit, amount: unit.amount * amount })];
    pvp.noteMismatch(ctx, 'cost', ctx.params.cost, total);
    ctx.checkShownCost(ctx.params.cost ?? [], total, 'LocalArena_CostChanged');
    ctx.pay(total, 'LocalArena_PurchaseNotEnoughCost');
    rec.battleCount -= amount;
    rec.purchaseBattle += amount;
    return { userRecord: info(ctx, rec) };
  },

  'LocalArena:RankReward': (ctx) => {
    const rec = record(ctx);
    const today = new Date(ctx.clock.dayStart()).toISOString();
    if (rec.rankRewardDay === today) ctx.refuse('LocalArena_RankRewardClaimed');
    const rank = ownRank(ctx);
    const row = ctx.settings.table('LocalArenaDailyRankingRewardSetting').find((r) => r.from <= rank && rank <= r.to);
    if (!row) ctx.refuse('LocalArena_NoRankReward');
    rec.rankRewardDay = today;
    rec.lastClaimedRank = rank;
    return { rewards: ctx.grant(row.rewardList) };
  },

  'LocalArena:ReplayList': (ctx) => ({
    replayLists: ladder(ctx).replays.filter((r) => r.userId === ctx.userId || r.opponentId === ctx.userId)
      .slice(-REPLAYS_LISTED).reverse().map(({ log, ...entry }) => entry),
  }),

  'LocalArena:ReplayDetail': (ctx) => {
    const replayId = ctx.int('replayId', 1, 1e9);
    const userId = ctx.text('userId', 40);
    // Only a battle the user fought in, on either side.
    const replay = ladder(ctx).replays.find((r) => r.replayId === replayId && r.userId === userId
      && (r.userId === ctx.userId || r.opponentId === ctx.userId));
    if (!replay) ctx.refuse('LocalArena_ReplayNotFound');
    return { log: replay.log, userInfo: pvp.liteOf(ctx, replay.userId), opponentInfo: pvp.liteOf(ctx, replay.opponentId) };
  },
};

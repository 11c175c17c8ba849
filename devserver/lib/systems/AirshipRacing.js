'use strict';
// The daily airship race, in the windows of `AirshipRacingSetting` (seconds of the server's UTC day):
// members of guilds of the required level board in the boarding window; anyone of a guild cheers for
// it until the race ends, charged the cheer row's costs and granted its rewards within the row's daily
// limits. The guilds of the world's race crews (`airshipRaceCrews`) board by themselves each day. The
// race runs one race second per clock second: a guild's ship moves its speed boosted by its members
// still on board, its cheers and the items in force, slowed while it meets the boss; missiles knock
// members off (they climb back after a while). The race data goes bare to the racing guilds' members
// every second, each with its own ship and member record; the ranked ships, the finishes and the end
// follow. Boarded members hold the crews' item stock and use it on their ship or at another. At the end,
// once, every racing guild gets its rank's fund, its members the rank's mail and the guild an AIRSHIP
// auction.

const A = require('../auctions');
const G = require('../guilds');
const assets = require('../assets');
const { ownValue } = require('../payload');
const Mail = require('./Mail');

const DAY_MS = 24 * 3600 * 1000;
const STOCK = { DAMAGE: 3, SPEED_BOOST: 2, SPEED_REDUCE: 1, SHIELD: 1 };
const BOOST_PER_ITEM = 20;
const MISSILE_SLOWDOWN = 5;
const MISSILE_SHIP_DAMAGE = 20;
const MISSILE_USER_DAMAGE = 40;
// Seconds a member who fell off the ship needs to climb back.
const FALL_SECONDS = 10;
// The boss waits at these shares of the distance and holds a ship this many seconds at half speed.
const BOSS_AT = [0.3, 0.65];
const BOSS_SECONDS = 10;
const BOSS_HIT = 50;
const UNFINISHED_RANK = 999;

const row = (ctx) => ctx.settings.table('AirshipRacingSetting')[0] || null;
const cheerRow = (ctx) => ctx.settings.table('AirshipRacingCheerSetting')[0] || ctx.refuse('AirshipRacing_NotOpen');
const itemRows = (ctx) => ctx.settings.table('AirshipRacingItemSetting');
const itemOfKind = (ctx, kind) => itemRows(ctx).find((r) => r.effectType === kind) || null;

/** The UTC midnight of the day of `ms`, from which the windows count. */
const dayOf = (ms) => Math.floor(ms / DAY_MS) * DAY_MS;

function windows(ctx, ms) {
  const r = row(ctx);
  const day = dayOf(ms);
  const at = (s) => day + s * 1000;
  return {
    day, boardFrom: at(r.boardingTimeSetting.startTime), boardTo: at(r.boardingTimeSetting.endTime),
    prepFrom: at(r.racePrepTimeSetting.startTime), raceFrom: at(r.raceTimeSetting.startTime), raceTo: at(r.raceTimeSetting.endTime),
  };
}

/** Today's race: the guilds' records and ships. */
function raceOf(ctx, ms = ctx.clock.nowMs()) {
  const day = dayOf(ms);
  const race = ctx.world.airshipRace;
  if (race?.day === day) return race;
  const fresh = { day, guilds: {}, time: 0, ended: false };
  for (const [guildId, crew] of Object.entries(crews(ctx).boarded || {}))
    guildRecord(fresh, guildId).airshipRacingOnBoardRecords.push(...crew.map((userId) => ({ userId })));
  return (ctx.world.airshipRace = fresh);
}

const crews = (ctx) => ctx.world.airshipRaceCrews || {};
const stockOf = (ctx) => crews(ctx).stock || STOCK;

function guildRecord(race, guildId) {
  return (race.guilds[guildId] ||= {
    guildId, airshipRacingOnBoardRecords: [], airshipRacingCheerRecords: [], cheers: [],
    ship: null,
  });
}

function ownGuild(ctx) {
  const own = G.ownMembership(ctx);
  if (ctx.params.guildId !== own.guild.guildId) ctx.refuse('Guild_NotMember');
  return own;
}

const recordOut = ({ guildId, airshipRacingOnBoardRecords, airshipRacingCheerRecords }) => ({ guildId, airshipRacingOnBoardRecords, airshipRacingCheerRecords });

/** The ships at the start: one per guild with boarded members, on tracks in boarding order. */
function launch(ctx, race) {
  const r = row(ctx);
  // The world's crews race only against a guild of players: a day nobody boarded has no race.
  const crewGuilds = new Set(Object.keys(crews(ctx).boarded || {}));
  if (!Object.values(race.guilds).some((g) => !crewGuilds.has(g.guildId) && g.airshipRacingOnBoardRecords.length)) return;
  let track = 0;
  for (const g of Object.values(race.guilds)) {
    if (!g.airshipRacingOnBoardRecords.length) continue;
    const speedBoost = g.airshipRacingOnBoardRecords.length * r.onBoardSpeedBoost + g.airshipRacingCheerRecords.length * r.cheerSpeedBoost;
    g.ship = {
      guildId: g.guildId, hp: r.defaultBoatHp, speed: r.boatDefaultSpeed, speedBoost, location: 0, isShieldsUp: false, shieldUntil: 0,
      users: g.airshipRacingOnBoardRecords.map(({ userId }) => ({
        userId, hp: r.defaultUserHp, deadTimeRemaining: 0, damage: 0,
        items: Object.entries(stockOf(ctx)).map(([kind, amount]) => ({ itemId: itemOfKind(ctx, kind)?.itemSettingId ?? kind, amount })),
      })),
      trackNumber: ++track, onUseItems: [], bossMeetUp: { meetUpRemainingTime: [], count: 0, damages: [], onBossMeetUp: false }, rank: 0, duration: 0,
      cheers: g.airshipRacingCheerRecords.length,
    };
  }
}

const ships = (race) => Object.values(race.guilds).map((g) => g.ship).filter(Boolean);

function rankShips(race) {
  const sorted = ships(race).sort((a, b) => (a.duration > 0) !== (b.duration > 0) ? (a.duration > 0 ? -1 : 1)
    : a.duration > 0 ? a.duration - b.duration : b.location - a.location || a.trackNumber - b.trackNumber);
  sorted.forEach((s, i) => (s.rank = i + 1));
  return sorted;
}

const shipOut = ({ shieldUntil, cheers, ...ship }) => ship;

const onBoard = (ship) => ship.users.filter((u) => u.deadTimeRemaining <= 0);

/** Members who fell climb back; the boss meeting starts at its share of the distance and hits back each two seconds. */
function crew(ctx, race, ship) {
  const r = row(ctx);
  for (const u of ship.users) {
    if (u.deadTimeRemaining <= 0) continue;
    u.deadTimeRemaining -= 1;
    if (u.deadTimeRemaining <= 0) Object.assign(u, { deadTimeRemaining: 0, hp: r.defaultUserHp });
  }
  const boss = ship.bossMeetUp;
  const meeting = boss.meetUpRemainingTime.find((m) => m.fromTime <= race.time && race.time <= m.toTime);
  if (!meeting && boss.count < BOSS_AT.length && ship.location >= r.distance * BOSS_AT[boss.count]) {
    boss.meetUpRemainingTime.push({ fromTime: race.time, toTime: race.time + BOSS_SECONDS });
    boss.count += 1;
    boss.damages.push(0);
  }
  boss.onBossMeetUp = boss.meetUpRemainingTime.some((m) => m.fromTime <= race.time && race.time <= m.toTime);
  if (!boss.onBossMeetUp || race.time % 2) return;
  for (const u of onBoard(ship)) {
    const hit = Math.round(BOSS_HIT * (0.5 + ctx.random.float()));
    u.damage += hit;
    boss.damages[boss.damages.length - 1] += hit;
  }
}

/** One race second: every unfinished ship moves; finishes are noted. Returns the ships that finished. */
function step(ctx, race) {
  const r = row(ctx);
  race.time += 1;
  const finished = [];
  for (const ship of ships(race)) {
    ship.onUseItems = ship.onUseItems.filter((u) => u.toTime >= race.time);
    ship.isShieldsUp = ship.shieldUntil >= race.time;
    if (ship.duration > 0) continue;
    crew(ctx, race, ship);
    ship.speedBoost = onBoard(ship).length * r.onBoardSpeedBoost + ship.cheers * r.cheerSpeedBoost;
    const itemBoost = ship.onUseItems.filter((u) => u.fromTime <= race.time).reduce((sum, u) => sum + u.speedBoost, 0);
    const factor = Math.max(0.1, 1 + (ship.speedBoost + itemBoost) / 100) * (ship.bossMeetUp.onBossMeetUp ? 0.5 : 1);
    ship.location = Math.min(r.distance, ship.location + ship.speed * factor * (0.9 + 0.2 * ctx.random.float()));
    if (ship.location >= r.distance) {
      ship.duration = race.time;
      finished.push(ship);
    }
  }
  rankShips(race);
  return finished;
}

function members(ctx, guildId) {
  return G.guildById(ctx, guildId)?.members.map((m) => m.userId) || [];
}

/** The race data (with each member's own ship and record) and rank list, bare, to every member of every racing guild. */
function broadcast(ctx, race, finished) {
  const all = ships(race).map(shipOut);
  for (const ship of ships(race)) {
    const myShipData = all.find((s) => s.guildId === ship.guildId);
    for (const userId of members(ctx, ship.guildId)) {
      const myUser = myShipData.users.find((u) => u.userId === userId) || null;
      ctx.pushBare(userId, 'AirshipRacingSystem:RaceData', { shipData: all, time: race.time, myShipData, myUser });
      ctx.pushBare(userId, 'AirshipRacingSystem:RankListData', { rankList: all });
      if (finished.length) ctx.pushBare(userId, 'AirshipRacingSystem:RaceShipFinish', finished.map((s) => ({ guildId: s.guildId, duration: s.duration, rank: s.rank })));
    }
  }
}

const rowOfRank = (ctx, table, rank) => ctx.settings.table(table).find((x) => x.fromRank <= rank && rank <= x.toRank) || null;

/** Once: each racing guild's fund of its rank, its boarded members' mail (an unfinished ship's of rank 999), its auction. */
function finish(ctx, race) {
  if (race.ended) return;
  race.ended = true;
  for (const ship of rankShips(race)) {
    const guild = G.guildById(ctx, ship.guildId);
    if (!guild) continue;
    const fund = rowOfRank(ctx, 'AirshipRacingGuildRankRewardSetting', ship.duration > 0 ? ship.rank : UNFINISHED_RANK);
    if (fund) guild.guildFund = (guild.guildFund ?? 0) + fund.guildFund;
    const mail = rowOfRank(ctx, 'AirshipRacingMailRewardSetting', ship.duration > 0 ? ship.rank : UNFINISHED_RANK);
    if (mail) for (const { userId } of ship.users)
      Mail.send(ctx, userId, { title: '飛艇競速獎勵', content: `${guild.guildName}在今日的飛艇競速中獲得第${ship.rank}名。`, rewardList: mail.rewards, settingId: 'AirshipRacing' });
    for (const userId of members(ctx, ship.guildId)) ctx.pushBare(userId, 'AirshipRacingSystem:RaceShipEnd', null);
    A.create(ctx, { sourceType: A.AIRSHIP, sourceId: `race${race.day}`, guild });
  }
}

/** Missiles that land: the ship loses ground and hull, a member on board is hit and may fall off. */
function hit(ctx, target, amount) {
  target.location = Math.max(0, target.location - MISSILE_SLOWDOWN * amount);
  target.hp = Math.max(0, target.hp - MISSILE_SHIP_DAMAGE * amount);
  const aboard = onBoard(target);
  if (!aboard.length) return;
  const member = aboard[Math.floor(ctx.random.float() * aboard.length)];
  member.hp = Math.max(0, member.hp - MISSILE_USER_DAMAGE * amount);
  if (member.hp === 0) member.deadTimeRemaining = FALL_SECONDS;
}

module.exports = {
  'AirshipRacing:JoinObservation': (ctx) => {
    const { guild } = ownGuild(ctx);
    return { guildRecord: recordOut(guildRecord(raceOf(ctx), guild.guildId)) };
  },

  'AirshipRacing:OnBoard': (ctx) => {
    const { guild } = ownGuild(ctx);
    const r = row(ctx) || ctx.refuse('AirshipRacing_NotOpen');
    const now = ctx.clock.nowMs();
    const w = windows(ctx, now);
    if (now < w.boardFrom || now >= w.boardTo) ctx.refuse('AirshipRacing_NotBoardingTime');
    if ((ctx.user.profile?.level ?? 0) < r.requiredUserLevel) ctx.refuse('AirshipRacing_LevelNotEnough');
    if ((guild.hallLevel ?? 0) < r.requiredGuildLevel) ctx.refuse('AirshipRacing_GuildLevelNotEnough');
    const record = guildRecord(raceOf(ctx), guild.guildId);
    if (record.airshipRacingOnBoardRecords.some((b) => b.userId === ctx.userId)) ctx.refuse('AirshipRacing_AlreadyOnBoard');
    record.airshipRacingOnBoardRecords.push({ userId: ctx.userId });
    return {};
  },

  'AirshipRacing:Cheer': (ctx) => {
    const { guild } = ownGuild(ctx);
    if (!row(ctx)) ctx.refuse('AirshipRacing_NotOpen');
    const cheer = cheerRow(ctx);
    const now = ctx.clock.nowMs();
    if (now >= windows(ctx, now).raceTo) ctx.refuse('AirshipRacing_CheerClosed');
    ctx.checkShownCost(ctx.params.costs, cheer.costs, 'AirshipRacing_CostChanged');
    if (!assets.sameCosts(ctx.params.rewards, cheer.rewards)) ctx.refuse('AirshipRacing_RewardChanged');
    const race = raceOf(ctx);
    const record = guildRecord(race, guild.guildId);
    const mine = Object.values(race.guilds).flatMap((g) => g.cheers).filter((c) => c === ctx.userId).length;
    if (mine >= cheer.userPerDayLimit) ctx.refuse('AirshipRacing_CheerLimit');
    if (record.cheers.length >= cheer.guildPerDayLimit) ctx.refuse('AirshipRacing_GuildCheerLimit');
    ctx.pay(cheer.costs, 'AirshipRacing_CostNotEnough');
    record.cheers.push(ctx.userId);
    if (!record.airshipRacingCheerRecords.some((c) => c.userId === ctx.userId)) record.airshipRacingCheerRecords.push({ userId: ctx.userId });
    return { rewardData: ctx.grant(cheer.rewards) };
  },

  // No reply: the racers learn of the use from its pushes, the sender's stock from the next race data.
  'AirshipRacing:UseItem': (ctx) => {
    const { guild } = ownGuild(ctx);
    const race = raceOf(ctx);
    const own = race.guilds[guild.guildId]?.ship;
    if (!own || race.ended || race.time === 0) ctx.refuse('AirshipRacing_NotRacing');
    const user = own.users.find((u) => u.userId === ctx.userId) || ctx.refuse('AirshipRacing_NotOnBoard');
    if (user.deadTimeRemaining > 0) ctx.refuse('AirshipRacing_FellOff');
    if (own.duration > 0) ctx.refuse('AirshipRacing_Finished');
    const itemRow = itemRows(ctx).find((r) => r.itemSettingId === ctx.params.itemId) || ctx.refuse('Bad request: itemId');
    const stock = user.items.find((i) => i.itemId === itemRow.itemSettingId);
    if (!stock || stock.amount < 1) ctx.refuse('AirshipRacing_NoItem');
    const single = itemRow.effectType === 'SPEED_REDUCE' || itemRow.effectType === 'SHIELD';
    const amount = ctx.int('amount', 1, single ? 1 : Math.min(10, stock.amount));
    const targetId = ctx.params.targetGuildId || guild.guildId;
    const target = ownValue(race.guilds, targetId)?.ship || ctx.refuse('AirshipRacing_TargetNotFound');
    const onOther = itemRow.effectType === 'DAMAGE' || itemRow.effectType === 'SPEED_REDUCE';
    if (onOther === (target === own)) ctx.refuse('AirshipRacing_WrongTarget');
    if (target.duration > 0) ctx.refuse('AirshipRacing_TargetFinished');
    stock.amount -= amount;
    const shielded = target.isShieldsUp;
    const use = { itemId: itemRow.itemSettingId, fromTime: race.time + itemRow.effectDelay, toTime: race.time + itemRow.effectDelay + itemRow.effectDuration, speedBoost: 0 };
    switch (itemRow.effectType) {
      case 'SPEED_BOOST': own.onUseItems.push({ ...use, speedBoost: BOOST_PER_ITEM * amount }); break;
      case 'SPEED_REDUCE': if (!shielded) target.onUseItems.push({ ...use, speedBoost: -BOOST_PER_ITEM * amount }); break;
      case 'SHIELD': own.shieldUntil = race.time + itemRow.effectDuration; own.isShieldsUp = true; break;
      case 'DAMAGE': if (!shielded) hit(ctx, target, amount); break;
    }
    const item = { guildId: guild.guildId, targetGuildId: targetId, itemId: itemRow.itemSettingId, amount };
    const told = new Set([...members(ctx, guild.guildId), ...members(ctx, targetId)]);
    for (const userId of told) {
      ctx.pushBare(userId, 'AirshipRacingSystem:RaceUseItem', { data: [{ item, isTargetShieldsUp: shielded }] });
      ctx.pushBare(userId, 'AirshipRacingSystem:UseItemTarget', { ...item, itemEffectType: ['DAMAGE', 'SPEED_BOOST', 'SPEED_REDUCE', 'SHIELD'].indexOf(itemRow.effectType) });
    }
  },

  // The countdown at the end of the boarding, one race second per clock second, the end.
  tick(ctx, fromMs, toMs) {
    if (!row(ctx)) return;
    for (let day = dayOf(fromMs); day <= dayOf(toMs); day += DAY_MS) {
      const w = windows(ctx, day);
      const crossed = (ms) => fromMs < ms && ms <= toMs;
      const race = raceOf(ctx, day);
      if (crossed(w.prepFrom))
        for (const g of Object.values(race.guilds))
          for (const userId of members(ctx, g.guildId)) ctx.pushBare(userId, 'AirshipRacingSystem:StartCountDown', { seconds: Math.round((w.raceFrom - w.prepFrom) / 1000) });
      if (crossed(w.raceFrom)) launch(ctx, race);
      const from = Math.max(fromMs, w.raceFrom);
      const to = Math.min(toMs, w.raceTo);
      const last = Math.floor((to - w.raceFrom) / 1000);
      const first = Math.max(race.time + 1, Math.floor((from - w.raceFrom) / 1000) + 1);
      // A clock jump runs every race second crossed and sends the last one's data.
      const finished = [];
      for (let s = first; s <= last && !race.ended; s++) finished.push(...step(ctx, race));
      if (first <= last && !race.ended) broadcast(ctx, race, finished);
      if (crossed(w.raceTo)) finish(ctx, race);
    }
  },
};

'use strict';
// What the city war and the contest share of their fields: the region maps of content/Data/GuildEventMaps.json,
// the players standing in the regions with their troop points, moves to a neighbouring region after the
// cooldown, fights between players of different guilds in one region, and the respawn after the refill time.

const fs = require('node:fs');
const path = require('node:path');
const { serverPower } = require('./guilds');
const { ownValue } = require('./payload');

const MAPS_FILE = path.join(__dirname, '..', '..', 'content', 'Data', 'GuildEventMaps.json');
let maps = null;

/** The maps: {occupied: {mapId: {size, regions}}, contest: {default: {size, regions}}}; a region {type, kind, neighbours, position, passDoor}. */
function allMaps() {
  maps ||= JSON.parse(fs.readFileSync(MAPS_FILE, 'utf8'));
  return maps;
}

/** The regions of city map `mapId` (none for an unknown id), and those of the contest's stage map. */
const cityMap = (mapId) => allMaps().occupied[mapId]?.regions || {};
const stageMap = () => allMaps().contest.default.regions;

const regionOf = (map, type) => Object.keys(map).find((r) => map[r].type === type) || null;

/** Refuses unless `to` neighbours the player's region and the player may move now; returns the cooldown end. */
function move(ctx, map, player, to, cooldownSeconds, blocked = () => false) {
  if (player.troopPoints <= 0) ctx.refuse('GuildEvent_NoTroops');
  if (!ownValue(map, to) || !ownValue(map, player.region)?.neighbours.includes(to)) ctx.refuse('GuildEvent_NotNeighbour');
  if (blocked(player.region, to)) ctx.refuse('GuildEvent_DoorClosed');
  const now = ctx.clock.nowMs();
  if (player.moveCooldownEndMs && now < player.moveCooldownEndMs) ctx.refuse('GuildEvent_MoveCooldown');
  player.region = to;
  player.moveCooldownEndMs = now + cooldownSeconds * 1000;
  return new Date(player.moveCooldownEndMs).toISOString();
}

/**
 * A fight of the player against `target` in the same region: the stronger wins more often (the world random);
 * the winner and the loser lose the row's troop points and gain its points. Returns the push record's fields;
 * a fighter left without troops is sent to `spawnOf(player)` and revives after the refill time.
 */
function fight(ctx, players, challenger, target, setting, spawnOf) {
  if (!target || target.guildId === challenger.guildId) ctx.refuse('GuildEvent_TargetNotFound');
  if (target.region !== challenger.region) ctx.refuse('GuildEvent_NotSameRegion');
  if (challenger.troopPoints <= 0 || target.troopPoints <= 0) ctx.refuse('GuildEvent_NoTroops');
  const now = ctx.clock.nowMs();
  if (challenger.challengeCooldownEndMs && now < challenger.challengeCooldownEndMs) ctx.refuse('GuildEvent_ChallengeCooldown');
  const own = serverPower(ctx, ctx.userOf(challenger.userId));
  const other = serverPower(ctx, ctx.userOf(target.userId));
  const won = ctx.random.float() < own / Math.max(1, own + other);
  const [winner, loser] = won ? [challenger, target] : [target, challenger];
  winner.troopPoints = Math.max(0, winner.troopPoints - setting.challengeWinnerTroopPointReduction);
  loser.troopPoints = Math.max(0, loser.troopPoints - setting.challengeLoserTroopPointReduction);
  winner.points += setting.challengeWinnerPointGain;
  loser.points += setting.challengeLoserPointGain;
  winner.winCount = (winner.winCount ?? 0) + 1;
  winner.consecutiveWinCount = (winner.consecutiveWinCount ?? 0) + 1;
  loser.consecutiveWinCount = 0;
  const fallen = [];
  for (const p of [challenger, target]) {
    if (p.troopPoints > 0) continue;
    p.region = spawnOf(p);
    p.respawnAtMs = now + setting.refillEnergyDuration * 1000;
    fallen.push(p);
  }
  const change = (p) => ({ consecutiveWinCount: p.consecutiveWinCount ?? 0, troopPoints: p.troopPoints, points: p.points, winCount: p.winCount ?? 0 });
  return {
    record: {
      region: challenger.region, challengerUserId: challenger.userId, targetUserId: target.userId, winnerUserId: winner.userId,
      loserUserId: loser.userId, challenger: change(challenger), target: change(target),
    },
    winner, fallen,
  };
}

/** The players whose refill time the span crosses get their troops back. */
function respawned(players, fromMs, toMs, maxTroopPoints) {
  const back = [];
  for (const p of players) {
    if (!p.respawnAtMs || !(fromMs < p.respawnAtMs && p.respawnAtMs <= toMs)) continue;
    p.troopPoints = maxTroopPoints;
    p.respawnAtMs = 0;
    back.push(p);
  }
  return back;
}

const DAY_MS = 24 * 3600 * 1000;

/** The UTC midnight of the day of `ms`, from which the daily events count their start. */
const dayOf = (ms) => Math.floor(ms / DAY_MS) * DAY_MS;

/** A daily event's phases from its row: the start at `everydayStartTime`, the ready and the attack durations after it. */
function dailyTimes(row, day) {
  const start = day + row.everydayStartTime * 1000;
  const readyEnd = start + row.readyDuration * 1000;
  return { start, readyEnd, end: readyEnd + row.attackDuration * 1000 };
}

/** A player as the wire carries it. */
const playerOut = ({ userId, region, guildId, troopPoints, points, winCount }) => ({ userId, region, guildId, troopPoints, points, winCount: winCount ?? 0 });

module.exports = { DAY_MS, dayOf, dailyTimes, allMaps, cityMap, stageMap, regionOf, move, fight, respawned, playerOut };
